using System.Numerics;
using Vornhalt.Engine;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Lobby;

/// <summary>The academies side by side, switched here as in the lobby, and what rank the recruits then get.</summary>
public sealed class AcademyBuffPopup : Popup
{
    public AcademyToggle academyToggle = null!;
    public Label popupTitleText = null!, infoText = null!, descText = null!;

    public static Popup Build(Transform parent)
    {
        var (p, title, body, _) = PopupFrame.Build<AcademyBuffPopup>(parent, "AcademyBuffPopup", new Vector2(960, 900), "", bodyTop: 190, buttons: false);
        p.popupTitleText = title;
        p.infoText = PopupFrame.Body(body, "Info", 90, "", 44);
        var row = PopupFrame.Holder(body, "Academies", new Vector2(body.SizeDelta.X, 240));
        p.academyToggle = BuffRow.AcademyGroup(row, 240);
        p.descText = PopupFrame.Body(body, "Desc", 220, "", 44);
        return p;
    }

    protected override void Start()
    {
        academyToggle.onSwitched = OnClick;
        academyToggle.Refresh();
        Refresh();
    }

    /// <summary>A switch in the popup: the lobby's row follows, then the texts.</summary>
    public void OnClick()
    {
        UIControlManager.Instance!.RefreshAcademyToggle();
        Refresh();
    }

    // Yellow is lost on the light panel; this amber reads as the same highlight.
    private const string Highlight = "<color=#b86e00>";

    public void Refresh()
    {
        popupTitleText.Text = Texts.Get("JEWEL_MINE");
        infoText.Text = Texts.Get("ACADEMY_BUFF_POPUP_INFO");
        string rank = Texts.Get("ACADEMY_BUFF_POPUP_DESC_JEWEL")
            .Replace("{0}", Highlight + (LocalizationText.GetRankText(EnlistButton.GetEnlistRank()) ?? "") + "</color>");
        var on = academyToggle.Buffs.FirstOrDefault(b => b.State == GameDataManager.academyToggleState);
        if (on is null)
        {
            descText.Text = Texts.Get("ACADEMY_BUFF_POPUP_DESC_NONE") + "\n" + rank;
            return;
        }
        string school = Texts.Get(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"SCHOOL_TITLE_{on.Step}_{on.Level - 1}"));
        descText.Text = Texts.Get("ACADEMY_BUFF_POPUP_DESC_MINE").Replace("{0}", Highlight + school + "</color>") + "\n" + rank;
    }
}
