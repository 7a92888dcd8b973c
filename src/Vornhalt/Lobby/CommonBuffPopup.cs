using System.Globalization;
using System.Numerics;
using Vornhalt.Economy;
using Vornhalt.Engine;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Lobby;

/// <summary>
/// What a buff of the lobby gives and when: its picture, its description, and one button that waits out the
/// cooldown and then pays (the mobilization order, the supply lift's jewels, the gold lucky box).
/// </summary>
public sealed class CommonBuffPopup : Popup
{
    public CommonBuffType type;
    public Label openText = null!, timeText = null!, popupTitleText = null!, descText = null!;
    public Image iconImage = null!, buttonImage = null!;
    public int supplyQuantity;

    private readonly ShownSeconds shown = new();

    public static Popup Build(Transform parent)
    {
        var (p, title, body, row) = PopupFrame.Build<CommonBuffPopup>(parent, "CommonBuffPopup", new Vector2(900, 1000), "", bodyTop: 190);
        p.popupTitleText = title;
        p.iconImage = PopupFrame.GlowPicture(body, "Icon", 300, 440, 260).picture;
        p.descText = PopupFrame.Body(body, "Desc", 190, "", 44);
        p.timeText = PopupFrame.Body(body, "Time", 70, "", 52);
        var button = PopupFrame.RowButton(row, "OpenButton", 460, UIFactory.Ui("buttonColorGray"), "", p.OnClick);
        p.buttonImage = button.SceneObject.GetComponent<Image>()!;
        p.openText = button.SceneObject.GetComponentInChildren<Label>()!;
        return p;
    }

    /// <summary>The cooldown of a buff in seconds, from the game state.</summary>
    public static float Cooldown(CommonBuffType t) => t switch
    {
        CommonBuffType.Mobilization => GameDataManager.mobilizationOrderTickGap,
        CommonBuffType.JewelLuckyBox => GameDataManager.supplyLiftTickGap,
        _ => GameDataManager.goldLuckyBoxTickGap,
    };

    public static TimeType CooldownTimer(CommonBuffType t) => t switch
    {
        CommonBuffType.Mobilization => TimeType.MobilizationCoolTime,
        CommonBuffType.JewelLuckyBox => TimeType.Airdrop,
        _ => TimeType.GoldLuckyBox,
    };

    /// <summary>A fractional remaining time as whole seconds, halves to even.</summary>
    public static int WholeSeconds(float remaining) => (int)Math.Round(remaining, MidpointRounding.ToEven);

    /// <summary>The time left as hours, minutes and seconds, or the ready text once it is over.</summary>
    public static string TimeLeftText(int s, bool compact = false)
    {
        if (s <= 0) return Texts.Get("FREE");
        return compact && s < 3600 ? GameUtils.MakeTimeFormatMS(s) : GameUtils.MakeTimeFormatHMS(s);
    }

    public void SetType(CommonBuffType t)
    {
        type = t;
        shown.Clear();
        Refresh();
        var sprites = SpriteManager.Instance!;
        switch (t)
        {
            case CommonBuffType.Mobilization:
                bool general = GameDataManager.generalMobilizationOn;
                iconImage.Sprite = MobilizationOrderBuff.MobilizationIcon();
                popupTitleText.Text = Texts.Get(general ? "BUFF_POPUP_TITLE_GENERAL_MOBILIZATION" : "BUFF_POPUP_TITLE_MOBILIZATION");
                descText.Text = Texts.Get(general ? "BUFF_POPUP_DESC_GENERAL_MOBILIZATION" : "BUFF_POPUP_DESC_MOBILIZATION")
                    .Replace("{0}", SpecDataManager.GetUpgradeStats((int)UpgradeLevelType.MobilizationOrderCoolTimeLevel))
                    .Replace("{1}", SpecDataManager.GetUpgradeStats((int)UpgradeLevelType.MobilizationOrderLevel));
                break;
            case CommonBuffType.JewelLuckyBox:
                iconImage.Sprite = sprites.jewelLuckyBoxIcon;
                popupTitleText.Text = Texts.Get("BUFF_SUPPLY");
                supplyQuantity = int.Parse(SpecDataManager.GetUpgradeStats((int)UpgradeLevelType.SupplyQuantityLevel), CultureInfo.CurrentCulture);
                descText.Text = Texts.Get("POPUP_AIRDROP_DESC")
                    .Replace("{0}", GameDataManager.supplyLiftTickGap.ToString(CultureInfo.CurrentCulture))
                    .Replace("{1}", supplyQuantity.ToString(CultureInfo.CurrentCulture));
                break;
            case CommonBuffType.CoinLuckyBox:
                iconImage.Sprite = sprites.coinLuckyBoxIcon;
                popupTitleText.Text = Texts.Get("POPUP_GOLD_LUCKY_BOX_TITLE");
                descText.Text = Texts.Get("POPUP_GOLD_LUCKY_BOX_DESC");
                break;
        }
    }

    protected override void Update() => Refresh();

    public int RemainingSeconds() =>
        AdManager.Instance is { } ads ? WholeSeconds(ads.GetRemainTimeSecFloat(CooldownTimer(type))) : 0;

    public void Refresh()
    {
        int s = RemainingSeconds();
        if (!shown.Changed(s)) return;
        var sprites = SpriteManager.Instance!;
        bool ready = s <= 0;
        openText.Text = Texts.Get(ready ? "BUTTON_CLAIM" : "WAITING");
        timeText.Text = TimeLeftText(s);
        buttonImage.Sprite = ready ? sprites.buttonNormal_Type3 : sprites.buttonColorGray;
        // Dark on the light face, as on the lists' buy buttons.
        openText.Color = ready ? PopupFrame.Ink : Color.white;
    }

    public void OnClick()
    {
        // The row button's own click sound has played.
        if (RemainingSeconds() > 0) return;
        var ads = AdManager.Instance!;
        var popups = PopupManager.Instance!;
        switch (type)
        {
            case CommonBuffType.Mobilization:
                ads.StartTimeData(TimeType.MobilizationOrderActive);
                ads.StartTimeData(TimeType.MobilizationCoolTime);
                // The order's own reward closes the current popup; this one only when it is still on top.
                if (popups.currentPopup == this) popups.HideCurrentPopup();
                break;
            case CommonBuffType.JewelLuckyBox:
                GameDataManager.supplyLiftTick = 0;
                EffectManager.Instance!.ShowDiamondEffect(UIControlManager.Instance!.jewelCreatePoint.Transform.Position, DestTarget.JewelImage, supplyQuantity);
                ads.StartTimeData(TimeType.Airdrop);
                SoundEffectManager.Instance!.PlayAirSupply();
                popups.HideCurrentPopup();
                break;
            case CommonBuffType.CoinLuckyBox:
                ads.StartTimeData(TimeType.GoldLuckyBox);
                popups.HideCurrentPopup();
                if (popups.ShowPopup(PopupType.GoldLuckyBoxUnlockPopup) is GoldLuckyBoxUnlockPopup box) box.SetPopup();
                SoundEffectManager.Instance!.PlaySoundWin();
                break;
        }
    }
}

/// <summary>
/// The whole seconds a label shows, in which language, so a text is composed again only when either changed
/// (these labels are refreshed every frame).
/// </summary>
public sealed class ShownSeconds
{
    private int? last;
    private string? language;

    public bool Changed(int seconds)
    {
        var now = LocalizationText.GetLanguage();
        if (last == seconds && ReferenceEquals(language, now)) return false;
        (last, language) = (seconds, now);
        return true;
    }

    public void Clear() => last = null;
}
