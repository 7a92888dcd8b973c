using System.Numerics;
using Vornhalt.Economy;
using Vornhalt.Engine;
using Vornhalt.State;

namespace Vornhalt.UI;

/// <summary>What a caller fills a common popup with; empty texts leave the template's text.</summary>
public sealed class CommonPopupData
{
    public string? title, desc, buttonDesc;
    public bool isDisableCloudPopup;
    public bool isRadialOn;
    public Action? buttonAction;
}

/// <summary>A notice with a title, a text and one button whose action the caller gives.</summary>
public sealed class CommonPopup : Popup
{
    public Label titleText = null!, descText = null!, buttonText = null!;
    public Button button = null!;
    public SceneObject radialRootObj = null!;
    public CommonPopupData? data;

    public static Popup Build(Transform parent)
    {
        var size = new Vector2(900, 760);
        var (p, title, body, row) = PopupFrame.Build<CommonPopup>(parent, "CommonPopup", size, "");
        var glow = UIFactory.SpinningGlow("Radial", p.Transform, UIFactory.Center, Vector2.Zero, new Vector2(1100, 1100), UIFactory.Ui("guide_glow"));
        glow.Transform.SetAsFirstSibling();
        p.radialRootObj = glow.SceneObject;
        p.titleText = title;
        p.descText = PopupFrame.Body(body, "Desc", 360, "");
        p.button = PopupFrame.RowButton(row, "Button", 460, UIFactory.Ui("buttonColorGreen"), Texts.Key("COMMON_OK"), () => { });
        p.buttonText = p.button.SceneObject.GetComponentInChildren<Label>()!;
        return p;
    }

    public void SetData(CommonPopupData d)
    {
        data = d;
        if (d.buttonAction is { } action) button.OnClick.AddListener(action);
        if (!string.IsNullOrEmpty(d.title)) titleText.Text = d.title;
        if (!string.IsNullOrEmpty(d.desc)) descText.Text = d.desc;
        if (!string.IsNullOrEmpty(d.buttonDesc)) buttonText.Text = d.buttonDesc;
        radialRootObj.SetActive(d.isRadialOn);
    }

    protected override void Update()
    {
        if (data is not { isDisableCloudPopup: true } || AdManager.Instance is not { } ads) return;
        descText.Text = Texts.Get("POPUP_DISABLE_CLOUD_LOAD_DESC") + "\n" + Texts.Get("COMMON_REMAIN_TIME") + " : "
            + GameUtils.MakeTimeFormatMS(ads.GetRemainTimeSec(TimeType.DisableCloudLoad));
    }
}

/// <summary>Asks before leaving the game; quitting saves through the normal quit.</summary>
public sealed class QuitPopup : Popup
{
    public static Popup Build(Transform parent) =>
        PopupFrame.Confirm<QuitPopup>(parent, "QuitPopup", Texts.Key("POPUP_QUIT_TITLE"),
            Texts.Key("POPUP_QUIT_DESC"),
            Texts.Key("POPUP_QUIT_BUTTON"), p => p.OnClickQuit, Texts.Key("POPUP_QUIT_STAY"));

    public void OnClickQuit() => AppLifecycle.RequestQuit();
}

/// <summary>What a caller fills an unlock popup with; empty texts and missing pictures leave the template's.</summary>
public sealed class CommonUnlockPopupData
{
    public string? popupTitle, title, desc, buttonDesc;
    public Sprite? unlockSpr, bgSpr;
    public Color? radialColor;
    public Action? buttonAction;
}

/// <summary>The notice of something unlocked: its picture on a glow, a title, a text and one button.</summary>
public sealed class CommonUnlockPopup : Popup
{
    public Label popupTitleText = null!, titleText = null!, descText = null!, buttonText = null!;
    public Image unlockImage = null!, bgImage = null!;
    public Image[] radialImages = [];
    public Button button = null!;
    public CommonUnlockPopupData? data;

    public static Popup Build(Transform parent)
    {
        var (p, title, body, row) = PopupFrame.Build<CommonUnlockPopup>(parent, "CommonUnlockPopup", new Vector2(900, 1000), "", bodyTop: 190);
        p.popupTitleText = title;
        // The picture on its background and glow, all centred in one place of the column.
        var picture = PopupFrame.Holder(body, "Picture", new Vector2(280, 280));
        var glow = UIFactory.SpinningGlow("Radial", picture, UIFactory.Center, Vector2.Zero, new Vector2(420, 420), UIFactory.Ui("guide_glow"));
        p.radialImages = [glow];
        p.bgImage = UIFactory.Image("Bg", picture, UIFactory.Center, Vector2.Zero, new Vector2(280, 280), UIFactory.Ui("itemBgSpr"));
        p.unlockImage = UIFactory.Image("Unlock", picture, UIFactory.Center, Vector2.Zero, new Vector2(220, 220), null);
        p.unlockImage.PreserveAspect = true;
        p.titleText = PopupFrame.Body(body, "TitleText", 80, "", 52);
        p.descText = PopupFrame.Body(body, "Desc", 200, "", 42);
        p.button = PopupFrame.RowButton(row, "Button", 460, UIFactory.Ui("buttonColorGreen"), Texts.Key("COMMON_OK"), () => { });
        p.buttonText = p.button.SceneObject.GetComponentInChildren<Label>()!;
        return p;
    }

    public void SetData(CommonUnlockPopupData d)
    {
        data = d;
        if (d.buttonAction is { } action) button.OnClick.AddListener(action);
        if (!string.IsNullOrEmpty(d.popupTitle)) popupTitleText.Text = d.popupTitle;
        if (!string.IsNullOrEmpty(d.title)) titleText.Text = d.title;
        if (!string.IsNullOrEmpty(d.desc)) descText.Text = d.desc;
        // A notice with a text and no title (a lucky box's rank) shows the text where the title would be.
        titleText.SceneObject.SetActive(!string.IsNullOrEmpty(titleText.Text));
        if (!string.IsNullOrEmpty(d.buttonDesc)) buttonText.Text = d.buttonDesc;
        if (d.unlockSpr is { } unlock) unlockImage.Sprite = unlock;
        if (d.bgSpr is { } bg) bgImage.Sprite = bg;
        var colour = d.radialColor ?? SpriteManager.Instance!.ridialGreenColor;
        foreach (var img in radialImages) img.Color = colour;
    }
}
