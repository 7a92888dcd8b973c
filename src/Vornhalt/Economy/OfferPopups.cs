using System.Numerics;
using Vornhalt.Battle;
using Vornhalt.Engine;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Economy;

/// <summary>
/// What the two automatic offers share: a picture on its glow, a text, the ad button of the offer's reward, and
/// the throttle. Each close that leaves the offer untaken is a decline (the corner button, the back key); at the
/// second decline the offer stops until the game next goes to the background.
/// </summary>
public abstract class OfferPopup : Popup
{
    public Image iconImage = null!;
    public Label titleText = null!, descText = null!;
    public AdButton adButton = null!;

    protected abstract TimeType Reward { get; }

    public static void Register(PopupList list)
    {
        list.popups[PopupType.DoubleGoldPopup] = DoubleGoldPopup.Build;
        list.popups[PopupType.MobilizationRewardPopup] = MobilizationRewardPopup.Build;
    }

    protected static T BuildOffer<T>(Transform parent, string name, string titleKey, TimeType reward) where T : OfferPopup, new()
    {
        var (p, title, body, row) = PopupFrame.Build<T>(parent, name, new Vector2(900, 980), Texts.Key(titleKey));
        p.titleText = title;
        p.iconImage = PopupFrame.GlowPicture(body, "Icon", 280, 460, 260).picture;
        p.descText = PopupFrame.Body(body, "Desc", 250, "", 46);
        p.adButton = UIFactory.Button<AdButton>("AdButton", row, UIFactory.Center, Vector2.Zero, new Vector2(460, PopupFrame.ButtonRowHeight),
            UIFactory.Ui("buttonColorGreen"), Texts.Key("WATCH"), 54);
        p.adButton.timeType = reward;
        return p;
    }

    protected override void OnDestroy()
    {
        if (AdManager.Instance is not { } ads || ads.GetRemainTimeSec(Reward) > 0) return;
        Decline();
    }

    protected abstract void Decline();

    /// <summary>One more decline; the second turns the offer off and starts the count again.</summary>
    protected static void CountDecline(ref int passCount, ref bool enabled)
    {
        passCount++;
        if (passCount <= 1) return;
        enabled = false;
        passCount = 0;
    }
}

/// <summary>Double gold from destroyed blocks for a while, offered at the start of some battles.</summary>
public sealed class DoubleGoldPopup : OfferPopup
{
    protected override TimeType Reward => TimeType.DoubleGoldReward;

    public static Popup Build(Transform parent)
    {
        var p = BuildOffer<DoubleGoldPopup>(parent, "DoubleGoldPopup", "POPUP_DOUBLE_GOLD_TITLE", TimeType.DoubleGoldReward);
        p.iconImage.Sprite = UIFactory.Ui("goldSpr");
        int minutes = AdManager.Instance!.gapTimes[(int)TimeType.DoubleGoldReward] / 60;
        p.descText.Compose(() => Texts.Get("POPUP_DOUBLE_GOLD_DESC").Replace("{0}", minutes.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // The aim waits while the offer is up.
        GameManager.Instance!.isDuringDoubleGold = true;
        return p;
    }

    protected override void OnDestroy()
    {
        if (GameManager.Instance is { } gm) gm.isDuringDoubleGold = false;
        base.OnDestroy();
    }

    protected override void Decline() =>
        CountDecline(ref GameDataManager.enableAdDoubleGoldPassCount, ref GameDataManager.enableAdDoubleGold);
}

/// <summary>A mobilization order for an ad, offered on the way back to the lobby.</summary>
public sealed class MobilizationRewardPopup : OfferPopup
{
    protected override TimeType Reward => TimeType.MobilizationReward;

    public static Popup Build(Transform parent)
    {
        bool general = GameDataManager.generalMobilizationOn;
        var p = BuildOffer<MobilizationRewardPopup>(parent, "MobilizationRewardPopup",
            general ? "POPUP_MOBILIZATION_REWARD_TITLE_2" : "POPUP_MOBILIZATION_REWARD_TITLE", TimeType.MobilizationReward);
        var sprites = SpriteManager.Instance!;
        p.iconImage.Sprite = general ? sprites.generalMobilizationIcon : sprites.mobilizationIcon;
        p.descText.BindKey(general ? "POPUP_MOBILIZATION_REWARD_DESC_2" : "POPUP_MOBILIZATION_REWARD_DESC");
        return p;
    }

    protected override void Decline() =>
        CountDecline(ref GameDataManager.enableAdMobilizationRewardPassCount, ref GameDataManager.enableAdMobilizationReward);
}
