using System.Numerics;
using Vornhalt.Engine;
using Vornhalt.State;

namespace Vornhalt.UI;

/// <summary>The notice of a newly reached highest rank, with its picture and name.</summary>
public sealed class RankUnlockPopup : Popup
{
    public Image rankImage = null!;
    public Label rankText = null!;
    public Image[] radialImages = [];

    public static Popup Build(Transform parent)
    {
        var p = PopupFrame.Build<RankUnlockPopup>(parent, "RankUnlockPopup", new Vector2(880, 860), Texts.Key("POPUP_RANK_UNLOCK_TITLE"));
        // Centred behind the insignia (320 high, its top 170 below the popup's top).
        var glow = UIFactory.SpinningGlow("Radial", p.Transform, UIFactory.Top, new Vector2(0, -330), new Vector2(520, 520), UIFactory.Ui("guide_glow"));
        p.radialImages = [glow];
        p.rankImage = UIFactory.Image("Rank", p.Transform, UIFactory.Top, new Vector2(0, -170), new Vector2(320, 320), null);
        p.rankImage.PreserveAspect = true;
        p.rankText = PopupFrame.Body(p, "RankText", -520, new Vector2(800, 100), "", 56);
        UIFactory.Button<CloseButton>("OkButton", p.Transform, UIFactory.Bottom, new Vector2(0, 50), new Vector2(420, 140),
            UIFactory.Ui("buttonColorGreen"), Texts.Key("COMMON_OK"), 54).popup = p;
        return p;
    }

    public void SetPopup()
    {
        int rank = GameUtils.GetHighestRank();
        rankImage.Sprite = SpriteManager.Instance?.CheckAndLoadSprite(GameUtils.GetRankImageNameByLang(rank));
        rankText.Text = LocalizationText.GetRankText(rank) ?? "";
        var colours = SpriteManager.HasInstance ? SpriteManager.Instance!.jewelColors : [];
        int tier = (rank - 1) / 6;
        if (tier >= 0 && tier < colours.Length)
            foreach (var img in radialImages) img.Color = colours[tier];
    }
}
