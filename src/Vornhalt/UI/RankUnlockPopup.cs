/*
 * Shows the player's highest rank as a picture on a coloured glow, with its name below. Build lays
 * out the frame once and leaves the name blank, so SetPopup has to run before each showing to fill
 * in the current rank.
 */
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
        var (p, _, body, row) = PopupFrame.Build<RankUnlockPopup>(parent, "RankUnlockPopup", new Vector2(880, 860), Texts.Key("POPUP_RANK_UNLOCK_TITLE"));
        // The insignia on its glow, both centred in one place of the column.
        var (glow, rank) = PopupFrame.GlowPicture(body, "Rank", 320, 520, 320);
        p.radialImages = [glow];
        p.rankImage = rank;
        p.rankText = PopupFrame.Body(body, "RankText", 100, "", 56);
        UIFactory.Button<CloseButton>("OkButton", row, UIFactory.Center, Vector2.Zero, new Vector2(420, PopupFrame.ButtonRowHeight),
            UIFactory.Ui("buttonColorGreen"), Texts.Key("COMMON_OK"), 54).popup = p;
        return p;
    }

    public void SetPopup()
    {
        int rank = GameUtils.GetHighestRank();
        rankImage.Sprite = SpriteManager.Instance!.CheckAndLoadSprite(GameUtils.GetRankImageNameByLang(rank));
        rankText.Text = LocalizationText.GetRankText(rank) ?? "";
        var colours = SpriteManager.Instance!.jewelColors;
        // Six ranks share a glow colour: ranks 1 to 6 give tier 0, rank 7 gives 6 / 6 = 1. A tier
        // past the end of the colour list leaves the glow as it was.
        int tier = (rank - 1) / 6;
        if (tier >= 0 && tier < colours.Length)
            foreach (var img in radialImages) img.Color = colours[tier];
    }
}
