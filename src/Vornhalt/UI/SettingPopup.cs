/*
 * Builds the settings dialog: the player's statistics on top and a scrolling grid of buttons
 * below. Build creates the widgets and wires them to the popup's fields; Start then sizes the
 * scrolled content, restores the last scroll position and fills in the statistics. The position is
 * saved in a static field when the popup is disabled, so a newly built popup picks it up too. Two
 * small buttons complete the path: one opens this popup from the lobby, the other leaves it for
 * the information list.
 */
using System.Numerics;
using Vornhalt.Engine;
using Vornhalt.Lobby;
using Vornhalt.State;

namespace Vornhalt.UI;

/// <summary>Settings: a grid of switches over the player's statistics; remembers where it was scrolled to.</summary>
public sealed class SettingPopup : Popup
{
    /// <summary>Last vertical scroll position (1 = top), kept across openings.</summary>
    public static float normalizedPosY = 1f;

    public Label statText = null!;
    public RectTransform grid = null!;
    public RectTransform? contentRt;
    public ScrollRect? scroll;
    public SceneObject? bannerImage;

    public static Popup Build(Transform parent)
    {
        // The frame is asked for no button row, so the row it returns is dropped here.
        var (p, _, body, _) = PopupFrame.Build<SettingPopup>(parent, "SettingPopup", new Vector2(940, 1000), Texts.Key("POPUP_SETTING_TITLE"), buttons: false);
        p.statText = PopupFrame.Body(body, "StatText", 220, "", 44);
        p.statText.Alignment = TextAnchor.MiddleLeft;

        var viewport = UIFactory.Rect("Viewport", body, UIFactory.Top, Vector2.Zero, new Vector2(860, ViewportHeight));
        // The backing takes the pointer, so a drag that begins between two buttons still scrolls
        // the grid.
        UIFactory.Image(viewport, UIFactory.Ui("panel_dark"), new Color(1, 1, 1, 0.35f), raycast: true);
        viewport.SceneObject.AddComponent<RectMask2D>();
        var scroll = viewport.SceneObject.AddComponent<ScrollRect>();
        var content = UIFactory.Rect("Content", viewport, UIFactory.Top, Vector2.Zero, new Vector2(0, 260));
        // Anchored to both sides of the viewport's top edge, the content takes its width from the
        // viewport: a SizeDelta of 0 across means equally wide, and only the second number is a
        // real size. The 260 is the height of one row and holds until Start works out the real
        // one.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.SizeDelta = new Vector2(0, 260);
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        p.scroll = scroll;
        p.contentRt = content;

        var grid = UIFactory.Rect("Grid", content, UIFactory.Top, new Vector2(0, -20), new Vector2(840, 220));
        var layout = grid.SceneObject.AddComponent<GridLayoutGroup>();
        // Three cells and two gaps take 3 * 260 + 2 * 20 = 820, which fits the grid's 840; a
        // fourth cell would not. A row takes 200 + 20 = 220, the figure GetContentHeight counts
        // with, so change them together.
        layout.CellSize = new Vector2(260, 200);
        layout.Spacing = new Vector2(20, 20);
        layout.ChildAlignment = TextAnchor.UpperCenter;
        p.grid = grid;
        Switch<SoundButton>(grid, "SoundButton", "sound_icon", Texts.Key("SOUND"));
        Switch<BgmButton>(grid, "BgmButton", "bgm_icon", Texts.Key("MUSIC"));
        RemoveAdSwitch(grid);
        var info = Cell<SettingPopupInfoButton>(grid, "SettingPopupInfoButton", UIFactory.Ui("buttonColorBlue"), Texts.Key("INFORMATION"));
        UIFactory.Image("Icon", info.Transform, UIFactory.Center, new Vector2(0, 25), new Vector2(110, 110), Resources.LoadSprite("info_1")).PreserveAspect = true;
        return p;
    }

    /// <summary>Two rows of buttons show without scrolling; more scroll.</summary>
    public const float ViewportHeight = 480;

    private static T Cell<T>(RectTransform grid, string name, Sprite? face, Caption caption) where T : ButtonBase, new()
    {
        // The position stays zero because the grid layout places its children itself.
        var b = UIFactory.Button<T>(name, grid, UIFactory.Top, Vector2.Zero, new Vector2(260, 200), face);
        UIFactory.Text("Label", b.Transform, UIFactory.Bottom, new Vector2(0, 14), new Vector2(240, 60), caption, 40);
        return b;
    }

    // The ad-free rewards switch: the ad picture over the on/off pill.
    private static void RemoveAdSwitch(RectTransform grid)
    {
        var b = Cell<GeneralMobilizationButton>(grid, "RemoveAdButton", UIFactory.Ui("buttonColorPurple"), Texts.Key("AD_FREE"));
        UIFactory.Image("Icon", b.Transform, UIFactory.Center, new Vector2(-50, 30), new Vector2(90, 90), UIFactory.Ui("adWhiteSpr")).PreserveAspect = true;
        // The pill starts with the off picture whatever the player's state; nothing here reads
        // that state, so the button needs this reference to show it.
        b.bgImage = UIFactory.Image("Switch", b.Transform, UIFactory.Center, new Vector2(60, 30), new Vector2(110, 60), UIFactory.Ui("weaponToggleOff"));
        b.bgImage.PreserveAspect = true;
        b.type = ShopToggleType.RemoveAd;
    }

    private static void Switch<T>(RectTransform grid, string name, string icon, Caption caption) where T : SwitchButton, new()
    {
        var b = UIFactory.Button<T>(name, grid, UIFactory.Top, Vector2.Zero, new Vector2(260, 200), UIFactory.Ui("buttonColorPurple"));
        // The background is the image on the button's own object, while icon, overlay and label
        // are children. The overlay has the icon's place and size and is made after it, so it
        // draws on top.
        b.background = b.SceneObject.GetComponent<Image>();
        b.icon = UIFactory.Image("Icon", b.Transform, UIFactory.Center, new Vector2(0, 25), new Vector2(100, 100), UIFactory.Ui(icon));
        b.offOverlay = UIFactory.Image("Off", b.Transform, UIFactory.Center, new Vector2(0, 25), new Vector2(100, 100), UIFactory.Ui("off_overlay"));
        b.label = UIFactory.Text("Label", b.Transform, UIFactory.Bottom, new Vector2(0, 14), new Vector2(240, 60), caption, 40);
    }

    protected override void Start()
    {
        bannerImage?.SetActive(false);
        if (contentRt is not null)
        {
            // Counts by each button's buttonCount, not by the number of cells. A sum of 4 gives 3
            // / 3 + 1 = 2 rows and a height of 480, just the viewport's; a sum of 7 gives 3 rows
            // and 700, which scrolls.
            int n = grid.SceneObject.GetComponentsInChildren<ButtonBase>().Sum(b => b.buttonCount);
            contentRt.SizeDelta = new Vector2(0, GetContentHeight(n));
            // Set after the height, because a normalized position is a share of the distance the
            // content can scroll.
            if (scroll is not null) scroll.VerticalNormalizedPosition = normalizedPosY;
        }
        Refresh();
    }

    /// <summary>Three buttons a row, 220 a row plus a margin.</summary>
    public static float GetContentHeight(int buttons) => (Math.Max(1, buttons - 1) / 3 + 1) * 220 + 40;

    public void Refresh()
    {
        // The figures are read inside the function, so each run of it shows the values of that
        // moment.
        statText.Compose(() => Texts.Get("FIRE_POWER") + " : " + GameUtils.FormatComma(GameUtils.GetFirePower()) + "\n"
            + Texts.Get("COMBAT_POWER") + " : " + GameUtils.FormatComma(GameDataManager.combatPower) + "\n"
            + Texts.Get("REPUTATION") + " : " + GameUtils.FormatComma(GameDataManager.reputation));
    }

    protected override void OnDisable()
    {
        if (scroll is not null) normalizedPosY = scroll.VerticalNormalizedPosition;
    }
}

/// <summary>Opens the information list from the settings, unless it is the list already open.</summary>
public sealed class SettingPopupInfoButton : ButtonBase
{
    public override void OnClick()
    {
        PopupManager.Instance!.HideCurrentPopup();
        var board = UIControlManager.Instance!.gameBoardPanel;
        // The type counts only while there is a current panel; with none, the list is spawned
        // whatever type was last noted. The popup is hidden in either case.
        if (board.currentScrollPanel is not null && board.currentScrollPanelType == ScrollPanelType.InfoScrollPanel) return;
        board.SpawnScrollPanel(ScrollPanelType.InfoScrollPanel);
    }
}

/// <summary>The cog of the lobby: opens the settings.</summary>
public sealed class OptionButton : ButtonBase
{
    public override void OnClick() => PopupManager.Instance!.ShowPopup(PopupType.SettingPopup);
}
