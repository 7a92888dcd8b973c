using System.Numerics;
using Vornhalt.Engine;
using Vornhalt.UI;
using static Vornhalt.UI.UIFactory;

namespace Vornhalt.Lobby;

/// <summary>
/// Builds the lobby's buffs: the row of switches and dials between the board and the enlist button, and the icons of
/// the running rewards between the enlist row and the battle button. Sizes are reference-canvas units.
/// </summary>
public static class BuffRow
{
    /// <summary>The row's top edge from the top of the screen (just under the board) and its widgets' size.</summary>
    public const float Top = 1638, WidgetWidth = 160, WidgetHeight = 172, Gap = 12;
    /// <summary>The centre of the running-reward icons above the screen's bottom (between the enlist row and the battle button).</summary>
    public const float PassiveCentre = 475;

    private static readonly Color DialColor = new(0.36f, 0.78f, 0.33f, 0.75f);

    public static void RegisterPopups(PopupList list)
    {
        list.popups[PopupType.CommonBuffPopup] = CommonBuffPopup.Build;
        list.popups[PopupType.GoldLuckyBoxUnlockPopup] = GoldLuckyBoxUnlockPopup.Build;
        list.popups[PopupType.AcademyBuffPopup] = AcademyBuffPopup.Build;
    }

    public static void Build(UIControlManager ui, Transform parent)
    {
        var row = Rect("BuffRow", parent, UIFactory.Top, new Vector2(0, -Top), new Vector2(ReferenceScreen.Width - 20, WidgetHeight));
        Line(row, Gap);
        ui.buffRow = row.SceneObject;
        var size = new Vector2(WidgetWidth, WidgetHeight);

        var academies = Button<AcademyLobbyButton>("AcademyLobbyButton", row, Center, Vector2.Zero, size, Ui("buttonColorBlue"));
        // The three schools fanned out: the button is about all of them, not the one switched on.
        for (int step = 1; step <= 3; step++)
            Image("School" + step, academies.Transform, Center, new Vector2((step - 2) * 40, 22 + (step == 2 ? 8 : 0)), new Vector2(76, 76),
                Resources.LoadSprite(SpriteManager.ShopIconAtlas, "school_" + step + "_1")).PreserveAspect = true;
        Caption(academies.Transform, Texts.Key("ACADEMY_BUTTON"));

        ui.academyToggle = AcademyGroup(row, WidgetWidth, WidgetHeight);
        ui.bootCampBuff = ui.academyToggle.bootCampBuff;
        ui.nCOAcademyBuff = ui.academyToggle.ncoAcademyBuff;
        ui.militaryAcademyBuff = ui.academyToggle.militaryAcademyBuff;

        var order = Dial<MobilizationOrderBuff>("MobilizationOrderBuff", row, size, null, out var orderIcon);
        order.iconImage = orderIcon;
        ui.mobilizationOrderBuff = order;
        Dial<SupplyLiftBuff>("SupplyLiftBuff", row, size, Ui("jewelLuckyBoxIcon"), out _);
        Dial<GoldLuckyBoxBuff>("GoldLuckyBoxBuff", row, size, Ui("coinLuckyBoxIcon"), out _);

        ui.passiveBuffController = Passives(parent);
    }

    /// <summary>The three academy switches as children of <paramref name="row"/>, which lays them out and holds their group.</summary>
    public static AcademyToggle AcademyGroup(RectTransform row, float width, float? height = null)
    {
        if (row.SceneObject.GetComponent<HorizontalLayoutGroup>() is null) Line(row, Gap * 2);
        var group = row.SceneObject.AddComponent<AcademyToggle>();
        var size = new Vector2(width, height ?? width);
        T Academy<T>(string name) where T : AcademyBuff, new()
        {
            var b = Button<T>(name, row, Center, Vector2.Zero, size, Ui("panel_dark"));
            b.progress = Progress(b.Transform, size, FillMethod.Vertical);
            b.image = Icon(b.Transform, null, size.X * 0.72f, 0);
            b.academyToggle = group;
            return b;
        }
        group.bootCampBuff = Academy<BootCampBuff>("BootCampBuff");
        group.ncoAcademyBuff = Academy<NCOAcademyBuff>("NCOAcademyBuff");
        group.militaryAcademyBuff = Academy<MilitaryAcademyBuff>("MilitaryAcademyBuff");
        return group;
    }

    private static void Line(RectTransform row, float spacing)
    {
        var line = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        line.Spacing = spacing;
        line.ChildAlignment = TextAnchor.MiddleCenter;
    }

    private static T Dial<T>(string name, RectTransform row, Vector2 size, Sprite? icon, out Image iconImage) where T : CooldownBuff, new()
    {
        var b = Button<T>(name, row, Center, Vector2.Zero, size, Ui("panel_dark"));
        b.progress = Progress(b.Transform, size, FillMethod.Radial360);
        iconImage = Icon(b.Transform, icon, 104, 18);
        b.timeText = Caption(b.Transform, "");
        return b;
    }

    /// <summary>The fill behind a widget's picture: how far its cooldown has run, or whether its academy is on.</summary>
    private static Image Progress(Transform widget, Vector2 size, FillMethod method)
    {
        var img = Image("Progress", widget, Center, Vector2.Zero, size - new Vector2(16, 16), Ui("white_square"), DialColor);
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = method == FillMethod.Radial360 ? FillOrigins.RadialTop : FillOrigins.Bottom;
        return img;
    }

    private static Image Icon(Transform widget, Sprite? sprite, float side, float lift)
    {
        var img = Image("Icon", widget, Center, new Vector2(0, lift), new Vector2(side, side), sprite);
        img.PreserveAspect = true;
        return img;
    }

    private static Label Caption(Transform widget, Caption text)
    {
        var label = Text("Label", widget, Bottom, new Vector2(0, 6), new Vector2(WidgetWidth - 8, 44), text, 32);
        label.Wrap = false;
        return label;
    }

    /// <summary>The running-reward icons, each shown only while its reward runs.</summary>
    private static PassiveBuffController Passives(Transform parent)
    {
        var holder = Rect("PassiveBuffs", parent, Bottom, new Vector2(0, PassiveCentre), new Vector2(ReferenceScreen.Width - 40, 130), Center);
        Line(holder, 30);
        var c = holder.SceneObject.AddComponent<PassiveBuffController>();
        (SceneObject, Label, Image) Passive(string name, Sprite? icon, float width = 300)
        {
            var back = Image(name, holder, Center, Vector2.Zero, new Vector2(width, 120), Ui("panel_dark"));
            var img = Image("Icon", back.Transform, new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(96, 96), icon);
            img.RectTransform.Pivot = Center;
            img.PreserveAspect = true;
            var time = Text("Time", back.Transform, Center, new Vector2(60, 0), new Vector2(170, 90), "", 50);
            time.Wrap = false;
            back.SceneObject.SetActive(false);
            return (back.SceneObject, time, img);
        }
        (c.buffTwiceGold, c.buffTwiceGoldText, var gold) = Passive("BuffTwiceGold", Ui("goldSpr"));
        Image("Tag", gold.Transform, new Vector2(1, 0), new Vector2(10, -6), new Vector2(72, 48), Ui("saleTag_EN_x2")).PreserveAspect = true;
        (c.buffRemoveAds, c.buffRemoveAdsText, var ad) = Passive("BuffRemoveAds", Ui("adWhiteSpr"), width: 140);
        Image("Off", ad.Transform, Center, Vector2.Zero, new Vector2(96, 96), Ui("off_overlay"));
        (c.buffMobilizationOrderPassive, c.buffMobilizationOrderPassiveText, c.buffMobilizationOrderPassiveIcon) =
            Passive("BuffMobilizationOrderPassive", Ui("mobilizationIcon"));
        return c;
    }
}
