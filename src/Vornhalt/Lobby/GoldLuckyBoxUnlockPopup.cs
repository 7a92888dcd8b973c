using System.Collections;
using System.Numerics;
using Vornhalt.Economy;
using Vornhalt.Engine;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Lobby;

/// <summary>Shows what the gold lucky box gave and offers it once more for a rewarded video.</summary>
public sealed partial class GoldLuckyBoxUnlockPopup : Popup
{
    /// <summary>The last box's amount; the double claim pays it twice more.</summary>
    public static long addGold = 1000;

    public Image goldImage = null!;
    public Label desc = null!;

    public static Popup Build(Transform parent)
    {
        var (p, _, body, row) = PopupFrame.Build<GoldLuckyBoxUnlockPopup>(parent, "GoldLuckyBoxUnlockPopup", new Vector2(920, 960),
            Texts.Key("POPUP_GOLD_LUCKY_BOX_TITLE"), closeButton: false, bodyTop: 190);
        p.goldImage = PopupFrame.GlowPicture(body, "Gold", 340, 520, 300).picture;
        p.desc = PopupFrame.Body(body, "Desc", 150, "", 52);
        PopupFrame.RowButton(row, "ClaimButton", 340, UIFactory.Ui("buttonColorGreen"), Texts.Key("BUTTON_CLAIM"), p.OnClickClaim);
        var ad = PopupFrame.RowButton(row, "AdButton", 380, UIFactory.Ui("buttonColorPurple"), Texts.Key("POPUP_GOLD_LUCKY_BOX_DOUBLE"), p.OnClickAd);
        UIFactory.Image("AdIcon", ad.Transform, new Vector2(0, 0.5f), new Vector2(58, 0), new Vector2(70, 70), UIFactory.Ui("adWhiteSpr"))
            .RectTransform.Pivot = UIFactory.Center;
        // The caption moves right of the video mark.
        var caption = ad.SceneObject.GetComponentInChildren<Label>()!.RectTransform;
        caption.AnchoredPosition += new Vector2(45, 0);
        caption.SizeDelta -= new Vector2(90, 0);
        return p;
    }

    /// <summary>Draws the box's gold: one to four times the base reward, with the picture of that pile.</summary>
    public void SetPopup()
    {
        int k = GameRandom.Range(0, 4);
        addGold = GameUtils.GetGoldLuckyBoxReward() * (k + 1);
        desc.Text = Texts.Get("POPUP_GOLD_LUCKY_BOX_UNLOCK_DESC").Replace("{0}", GameUtils.FormatComma(addGold));
        var piles = SpriteManager.Instance!.goldRewardSprs;
        if (k < piles.Length) goldImage.Sprite = piles[k];
    }

    public void OnClickClaim()
    {
        // The row button's own click sound has played.
        EffectManager.Instance!.ShowTextEffect(Texts.Get("TEXT_EFFECT_GOLD_LUCKY_BOX_REWARD").Replace("{0}", GameUtils.FormatComma(addGold)), Color.green, 0.7f);
        EffectManager.Instance!.ShowGoldEffectGroup(UIControlManager.Instance!.jewelCreatePoint.Transform.Position, addGold, 5, 0);
        PopupManager.Instance!.HideCurrentPopup();
    }

    /// <summary>
    /// The double claim goes through the rewarded video like every other offer: ad-free players get it a frame later,
    /// others when the video has paid; the reward itself closes the popup.
    /// </summary>
    public void OnClickAd()
    {
        if (GameDataManager.removeAdOn) StartRoutine(ClaimNextFrame());
        else AdManager.Instance!.ShowRewardAds(TimeType.GoldLuckyBoxClaim);
    }

    private static IEnumerator ClaimNextFrame()
    {
        yield return null;
        AdManager.Instance!.StartTimeData(TimeType.GoldLuckyBoxClaim);
    }
}
