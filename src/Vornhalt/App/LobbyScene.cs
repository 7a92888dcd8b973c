/*
 * Assembles the whole interface in code and hands the finished pieces to the managers that run
 * them. Build creates the canvas and the scene-bound managers switched off, lets the private
 * builders fill one area each and store what they create in the fields of UIControlManager,
 * MapManager, GameBoardPanel and EffectManager, then switches on the canvas, then the managers,
 * and adds the battle board last. The order of the calls matters twice: some builders read fields
 * that earlier ones set, and later siblings draw over earlier ones. The popups and scroll lists
 * are not shown here; they are registered as builders or kept as inactive templates.
 */
using System.Numerics;
using Vornhalt.Battle;
using Vornhalt.Economy;
using Vornhalt.Engine;
using Vornhalt.Lobby;
using Vornhalt.State;
using Vornhalt.UI;
using static Vornhalt.UI.UIFactory;

namespace Vornhalt.App;

/// <summary>
/// Builds the one scene of the game: the managers, the title, the lobby with its merge board, the top bar, the
/// shutter, the popup layer and the effect layer. Start-up itself runs when the scene's first frame starts.
/// </summary>
public static class LobbyScene
{
    /// <summary>
    /// Seven cells and the six gaps between them give the board's side. The drop mark is built from
    /// the same cell size, so a change here reaches both.
    /// </summary>
    public const float CellSize = 160, CellSpacing = 7;

    private static readonly Color Backdrop = Color.FromHex("#26331f");
    private static readonly Color BarColor = Color.FromHex("#141b12");

    public static void Build(Scene scene)
    {
        Scene.Current = scene;
        var canvasObj = new SceneObject(scene, "Canvas", null, ui: true);
        // Kept off while the tree is under construction, so nothing on it starts with half its
        // references missing.
        canvasObj.SetActive(false);
        canvasObj.AddComponent<Canvas>();
        var root = canvasObj.RectTransform!;

        // Services that need no scene references start at once; the pictures are needed while building.
        var services = scene.Find(GameApp.ManagersName) ?? new SceneObject(scene, GameApp.ManagersName);
        Add<SpriteManager>(services);
        Add<SoundEffectManager>(services);
        Add<BgmManager>(services);
        Add<GameDataManager>(services);
        Add<AdManager>(services);
        Add<IRVManager>(services);

        var managers = new SceneObject(scene, "LobbyManagers");
        // These managers receive panels, templates and roots in the lines below, so they stay off
        // until all of that is assigned.
        managers.SetActive(false);
        var fx = Add<EffectManager>(managers);
        var popups = Add<PopupManager>(managers);
        var map = Add<MapManager>(managers);
        var ui = Add<UIControlManager>(managers);
        Add<GameFlowManager>(managers);
        // Its Init refreshes the interface through the instances of SpriteManager and
        // UIControlManager, so both are added ahead of it.
        Add<GameStart>(managers);

        // The lobby's backdrop belongs to the lobby board: the battle board is drawn by the camera beneath the canvas.
        var boardObj = Fill("GameBoardPanel", root).SceneObject;
        boardObj.SetActive(false);
        Image(Fill("Background", boardObj.Transform), Ui("white_square"), Backdrop, raycast: true);
        var deco = Image("Deco", boardObj.Transform, Bottom, new Vector2(0, 0), new Vector2(ReferenceScreen.Width, 800), Resources.LoadSprite("theme_deco_1"), new Color(1, 1, 1, 0.35f));
        // The decoration is stretched over the full width and 800 units of height rather than
        // fitted in.
        deco.PreserveAspect = false;
        var board = boardObj.AddComponent<GameBoardPanel>();
        BuildBoard(board, map);

        // Comes after the board panel under the same root, so the lobby controls, top bar and
        // shutter draw over the board.
        var main = Fill("MainPanel", root);
        main.SceneObject.SetActive(false);
        var gameUI = Fill("GameUIPanel", main);
        gameUI.SceneObject.SetActive(false);
        ui.gameBoardPanel = board;
        ui.mainPanel = main;
        ui.gameUIPanel = gameUI;
        // Has to run before the next two calls: it creates topLeftUI and bottomUI, which the menu
        // buttons and the buff row take as parents.
        BuildLobbyUI(ui, gameUI);
        BuildMenuButtons(ui, board, ui.topLeftUI.Transform);
        BuffRow.Build(ui, ui.bottomUI.Transform);
        BuildBattleGroups(ui, main);
        BuildTopBar(ui, fx, main);
        // Goes after the lobby controls and the top bar in the same parent, so the closed leaves
        // cover them all.
        BuildShutter(ui, main);

        var popupRoot = Fill("PopupRoot", root);
        var dimmer = Fill("Dimmer", popupRoot);
        // The dimmer is the popup root's first child, so popups added later draw over it, and it
        // accepts pointer hits so that presses do not reach the lobby beneath while it is shown.
        Image(dimmer, Ui("white_square"), new Color(0, 0, 0, 0.72f), raycast: true);
        dimmer.SceneObject.SetActive(false);
        popups.popupRoot = popupRoot;
        popups.background = dimmer.SceneObject;
        RegisterPopups(popups.popupList);

        // A later sibling than the popup root, which puts effects above open popups.
        fx.effectRoot = Fill("EffectRoot", root);
        DropMark.Build(root, CellSize);
        // The desktop's rewarded video covers everything, the effect layer too.
        IntermissionScreen.Build(root);

        // The canvas goes first, so the managers start with a live interface and every field above
        // assigned.
        canvasObj.SetActive(true);
        managers.SetActive(true);
        BuildBattle(scene, ui);
    }

    /// <summary>The battle board, hidden until a stage is entered.</summary>
    private static void BuildBattle(Scene scene, UIControlManager ui)
    {
        var gm = BattleScene.Build(scene);
        // If the scene has no object called "Battle", an empty one is made, so battleBoardPanel is
        // set either way and can be switched without a check.
        ui.battleBoardPanel = (scene.Find("Battle") ?? new SceneObject(scene, "Battle")).Transform;
        ui.battleBoardPanel.SceneObject.SetActive(false);
        // The battle's own buttons draw under the lobby's canvas, so popups cover them.
        if (scene.Find("BattleCanvas") is { } battleCanvas)
        {
            battleCanvas.GetComponent<Canvas>()!.SortOrder = -1;
            battleCanvas.SetActive(false);
            ui.battleCanvas = battleCanvas;
        }
        // Tells the stage title's room which button it has to share the top with. The search
        // includes inactive objects because BuildBattleGroups left the group switched off.
        if (gm.stageTitleRoom is { } room) room.obstacle = ui.topRightBattleUI.GetComponentInChildren<GameButton>(true)?.RectTransform;
    }

    // A manager the composition root already made is used as it is.
    private static T Add<T>(SceneObject holder) where T : Component, new() =>
        holder.Scene.FindObjectOfType<T>(includeInactive: true) ?? holder.AddComponent<T>();

    /// <summary>
    /// Fills the table from popup type to the method that builds it; nothing is built here.
    /// Assigning by key means a second registration of the same type replaces the first. The stage,
    /// buff and offer popups add their own entries through the last three calls, so a new popup
    /// type needs an entry here or in one of those.
    /// </summary>
    public static void RegisterPopups(PopupList list)
    {
        list.popups[PopupType.CommonPopup] = CommonPopup.Build;
        list.popups[PopupType.CommonUnlockPopup] = CommonUnlockPopup.Build;
        list.popups[PopupType.QuitPopup] = QuitPopup.Build;
        list.popups[PopupType.SettingPopup] = SettingPopup.Build;
        list.popups[PopupType.RankUnlockPopup] = RankUnlockPopup.Build;
        list.popups[PopupType.RemoveInsigniaPopup] = RemoveInsigniaPopup.Build;
        list.popups[PopupType.CommonBuyConfirmPopup] = CommonBuyConfirmPopup.Build;
        Stages.StageSelectPopup.Register(list);
        BuffRow.RegisterPopups(list);
        Economy.OfferPopup.Register(list);
    }

    private static void BuildBoard(GameBoardPanel board, MapManager map)
    {
        // 7 × 160 + 6 × 7 = 1162 units, and the frame adds 60, a border of 30 on each side. The 7
        // and 6 here must agree with the grid's column count below, or the cells no longer fill
        // the sheet.
        float side = CellSize * 7 + CellSpacing * 6;
        var frame = Image("BoardFrame", board.Transform, Top, new Vector2(0, -400), new Vector2(side + 60, side + 60), Ui("panel_dark"));
        var sheet = Rect("Sheet", frame.Transform, Center, Vector2.Zero, new Vector2(side, side));
        var grid = sheet.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(CellSize, CellSize);
        grid.Spacing = new Vector2(CellSpacing, CellSpacing);
        grid.Constraint = GridLayoutGroup.ConstraintMode.FixedColumnCount;
        grid.ConstraintCount = 7;
        map.sheet = sheet;

        var templates = new SceneObject("Templates", board.Transform, ui: true);
        // Only the holder is switched off; the templates under it keep their own active state.
        // They serve as patterns for MapManager and the lobby board and are not drawn themselves.
        templates.SetActive(false);
        var cellRt = Rect("Cell", templates.Transform, Center, Vector2.Zero, new Vector2(CellSize, CellSize));
        var cell = cellRt.SceneObject.AddComponent<DragAndDropCell>();
        cell.image = Image(cellRt, Ui("cellFullSpr"), Color.FromHex("#8fa07f"), raycast: true);
        map.cellTemplate = cellRt.SceneObject;

        // 26 smaller than the cell, which leaves a margin of 13 around a centred item.
        var itemRt = Rect("Item", templates.Transform, Center, Vector2.Zero, new Vector2(CellSize - 26, CellSize - 26));
        // No picture yet: the template stands for any rank. The image still accepts pointer hits,
        // which dragging needs.
        var itemImage = Image(itemRt, null, raycast: true);
        itemImage.PreserveAspect = true;
        itemRt.SceneObject.AddComponent<DragAndDropItem>().image = itemImage;
        map.itemTemplate = itemRt.SceneObject;

        // Created after the board frame, so an open list lies over the merge board.
        board.scrollPanelRoot = ListArea(board.Transform);
        BuildScrollPanels(board, templates.Transform);
    }

    /// <summary>Top of the lists: under the menu row. Bottom: above the enlist row, which stays in reach.</summary>
    public const float ListTop = 385, ListBottom = 880;

    private static RectTransform ListArea(Transform parent)
    {
        var rt = Fill("ScrollPanelRoot", parent);
        // The area stretches with its parent, so its size is given as a difference: 385 + 880 =
        // 1265 less than the parent's height. Shrinking alone would take 632.5 off each end;
        // moving the centre up by (880 - 385) / 2 = 247.5 turns that into 385 at the top and 880
        // at the bottom.
        rt.SizeDelta = new Vector2(0, -(ListTop + ListBottom));
        rt.AnchoredPosition = new Vector2(0, (ListBottom - ListTop) / 2);
        return rt;
    }

    /// <summary>One template per list, spawned from the pool by the lobby board.</summary>
    private static void BuildScrollPanels(GameBoardPanel board, Transform templates)
    {
        void Panel<T>() where T : ScrollPanel, new()
        {
            var rt = Fill(typeof(T).Name, templates);
            // Accepts pointer hits, so presses on an open list do not fall through to the cells
            // behind it.
            Image(rt, Ui("white_square"), new Color(0.08f, 0.1f, 0.07f, 0.94f), raycast: true);
            var panel = rt.SceneObject.AddComponent<T>();
            // The key is read straight after the component is added, under an inactive holder. A
            // panel therefore has to know its scrollPanelType without having started, and each
            // type must be different, or one template overwrites another.
            board.scrollPanelTemplates[panel.scrollPanelType] = rt.SceneObject;
        }
        Panel<TrainingScrollPanel>();
        Panel<UpgradeScrollPanel>();
        Panel<MedalScrollPanel>();
        Panel<PresentScrollPanel>();
        Panel<QuestScrollPanel>();
        Panel<InfoScrollPanel>();
    }

    /// <summary>
    /// One button and its gap take 160 + 14 = 174 units, so the six slots sit at 190, 364, 538,
    /// 712, 886 and 1060 from the left.
    /// </summary>
    public const float MenuButtonWidth = 160, MenuButtonHeight = 170, MenuTop = 200, MenuLeft = 190, MenuGap = 14;

    /// <summary>The six list buttons in a row beside the options button, above the board.</summary>
    private static void BuildMenuButtons(UIControlManager ui, GameBoardPanel board, Transform parent)
    {
        var size = new Vector2(MenuButtonWidth, MenuButtonHeight);
        // Counted up by each Menu call below, so the order of those calls is the order of the
        // buttons from left to right.
        int slot = 0;
        T Menu<T>(string name, Sprite? icon, Caption caption) where T : ScrollMenuButton, new()
        {
            var pos = new Vector2(MenuLeft + slot++ * (MenuButtonWidth + MenuGap), -MenuTop);
            var b = Button<T>(name, parent, new Vector2(0, 1), pos, size, Ui("panel_dark"));
            var img = Image("Icon", b.Transform, Top, new Vector2(0, -10), new Vector2(112, 112), icon);
            img.PreserveAspect = true;
            Text("Label", b.Transform, Bottom, new Vector2(0, 4), new Vector2(MenuButtonWidth - 10, 46), caption, 30);
            // The lobby board finds a button by the list it opens, so Opens must be fixed by the
            // button's type and differ between buttons.
            board.menuButtons[b.Opens] = b.SceneObject;
            return b;
        }
        // The only button kept in a variable, because the exclamation badge is attached to it.
        var training = Menu<TrainingButton>("TrainingButton", Shop("quest_9"), Texts.Key("TRAINING"));
        Menu<UpgradeButton>("UpgradeButton", Shop("upgrade_3"), Texts.Key("UPGRADE"));
        Menu<MedalButton>("MedalButton", Resources.LoadSprite(SpriteManager.MedalAtlas, "icon_medal_buy"), Texts.Key("MENU_MEDAL"));
        Menu<PresentButton>("PresentButton", Shop("present_1"), Texts.Key("MENU_PRESENT"));
        Menu<QuestButton>("QuestButton", Shop("quest_4"), Texts.Key("MENU_QUEST"));
        Menu<InfoButton>("InfoButton", Shop("info_1"), Texts.Key("MENU_INFO"));
        var badge = Image("Exclamation", training.Transform, new Vector2(1, 1), new Vector2(14, 14), new Vector2(60, 60), Ui("exclamation"));
        // With its top right corner as pivot, the offset of 14 makes the badge stick out 14 units
        // past the button's corner in both directions.
        badge.RectTransform.Pivot = new Vector2(1, 1);
        ui.trainingExclamation = badge.SceneObject;
    }

    private static Sprite? Shop(string name) => Resources.LoadSprite(SpriteManager.ShopIconAtlas, name);

    /// <summary>
    /// A container as large as its parent, which lets UIControlManager show or hide everything
    /// inside with one switch and lets children anchor to the screen's edges.
    /// </summary>
    private static SceneObject Group(string name, Transform parent) => Fill(name, parent).SceneObject;

    private static void BuildLobbyUI(UIControlManager ui, Transform gameUI)
    {
        ui.bottomUI = Group("BottomUI", gameUI);
        ui.topLeftUI = Group("TopLeftUI", gameUI);
        ui.topRightGameUI = Group("TopRightGameUI", gameUI);
        ui.bottomLeftUI = Group("BottomLeftUI", gameUI);
        ui.bottomRightUI = Group("BottomRightUI", gameUI);

        var enlist = Button<EnlistButton>("EnlistButton", ui.bottomUI.Transform, Bottom, new Vector2(0, 560), new Vector2(560, 300), Ui("enlistButtonNormalSpr"));
        enlist.backgroundImage = enlist.SceneObject.GetComponent<Image>()!;
        // The shadow and the progress icon share place, size and picture. The shadow is drawn
        // first and darkened, so it shows through wherever the icon above is not yet filled.
        enlist.progressShadow = Image("ProgressShadow", enlist.Transform, new Vector2(0, 0.5f), new Vector2(40, 10), new Vector2(150, 150), Ui("enlistIconNormalSpr"), new Color(0, 0, 0, 0.45f));
        enlist.progress = Image("Progress", enlist.Transform, new Vector2(0, 0.5f), new Vector2(40, 10), new Vector2(150, 150), Ui("enlistIconNormalSpr"));
        // Filled vertically from the bottom, so the icon appears to rise over its shadow as the
        // fill amount grows.
        enlist.progress.Type = ImageType.Filled;
        enlist.progress.FillMethod = FillMethod.Vertical;
        enlist.progress.FillOrigin = FillOrigins.Bottom;
        Text("Caption", enlist.Transform, Center, new Vector2(80, 50), new Vector2(340, 90), Texts.Key("ENLIST"), 64);
        enlist.enlistText = Text("Count", enlist.Transform, Center, new Vector2(80, -45), new Vector2(340, 90), "", 60);
        ui.enlistButtonObj = enlist.SceneObject;

        var battle = Button<Stages.BattleButton>("BattleButton", ui.bottomUI.Transform, Bottom, new Vector2(0, 140), new Vector2(760, 250),
            Ui("buttonColorGreen"));
        battle.caption = Text("Caption", battle.Transform, Center, new Vector2(0, 30), new Vector2(700, 110), Texts.Key("BATTLE"), 80);
        battle.stageText = Text("Stage", battle.Transform, Center, new Vector2(0, -55), new Vector2(700, 70), "", 48);
        ui.battleButton = battle.SceneObject;
        // Has the battle button's exact place and size. As the later sibling it would cover that
        // button, so the two depend on UIControlManager switching them.
        var close = Button<ClosePopupButton>("ClosePopupButton", ui.bottomUI.Transform, Bottom, new Vector2(0, 140), new Vector2(760, 250),
            Ui("buttonColorGray"), Texts.Key("CLOSE"), 80);
        ui.closePopupButton = close.SceneObject;

        Button<OptionButton>("OptionButton", ui.topLeftUI.Transform, new Vector2(0, 1), new Vector2(40, -250), new Vector2(120, 120), Ui("buttonMore"));

        // This button and the jewel panel mirror each other at 440 left and right of the middle.
        // The enlist button is 560 wide and they are 240, so 440 - 120 - 280 leaves a gap of 40 on
        // both sides.
        var remove = Button<RemoveInsigniaButton>("RemoveInsigniaButton", ui.bottomLeftUI.Transform, Bottom, new Vector2(-440, 560),
            new Vector2(240, 240), Ui("buttonColorBlue"));
        Image("Icon", remove.Transform, Center, new Vector2(0, 28), new Vector2(120, 120), Resources.LoadSprite("insignia_us", "rank_1"));
        Text("Label", remove.Transform, Bottom, new Vector2(0, 16), new Vector2(230, 60), Texts.Key("DISMISS"), 40);

        var jewelHolder = Image("LobbyJewelBack", ui.bottomRightUI.Transform, Bottom, new Vector2(440, 560), new Vector2(240, 240), Ui("panel_dark"));
        ui.lobbyJewel = Image("LobbyJewel", jewelHolder.Transform, Center, Vector2.Zero, new Vector2(150, 150), Ui("lobbyJewelStep1"));
    }

    private static void BuildBattleGroups(UIControlManager ui, Transform main)
    {
        // The battle groups hang under the main panel beside GameUIPanel, not inside it, so they
        // can be shown while the lobby's own controls are off.
        ui.topRightBattleUI = Group("TopRightBattleUI", main);
        ui.bottomRightBattleUI = Group("BottomRightBattleUI", main);
        ui.bottomLeftBattleUI = Group("BottomLeftBattleUI", main);
        // Under the top bar's right end, where the lobby has its own menus.
        Button<GameButton>("GameButton", ui.topRightBattleUI.Transform, new Vector2(1, 1), new Vector2(-40, -250), new Vector2(120, 120),
            Ui("buttonColorGray"), "X", 60);
        // All three start hidden, since the game opens on the title and the lobby.
        foreach (var g in new[] { ui.topRightBattleUI, ui.bottomRightBattleUI, ui.bottomLeftBattleUI }) g.SetActive(false);
    }

    private static void BuildTopBar(UIControlManager ui, EffectManager fx, Transform main)
    {
        // A child of the main panel rather than of GameUIPanel, so the bar does not disappear when
        // the lobby controls are switched off.
        var top = Image("TopUI", main, Top, Vector2.Zero, new Vector2(ReferenceScreen.Width, 190), Ui("white_square"), BarColor);
        ui.topUI = top.SceneObject;
        Label Counter(string name, float x, Sprite? icon, out RectTransform iconRt)
        {
            var back = Image(name, top.Transform, Center, new Vector2(x, -5), new Vector2(370, 120), Ui("panel_dark"));
            var img = Image("Icon", back.Transform, new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(100, 100), icon);
            // Recentred so that the offset of 50 marks the icon's middle: at 100 wide it covers
            // the first 100 units of the panel. The icons also go to EffectManager, for which the
            // transform's position is now the middle of the picture.
            img.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
            iconRt = img.RectTransform;
            var amount = Text("Text", back.Transform, Center, new Vector2(45, 0), new Vector2(260, 100), "0", 56, alignment: TextAnchor.MiddleRight);
            // An amount is one line: a large one shrinks rather than breaking at a separator.
            amount.Wrap = false;
            return amount;
        }
        // At -400, 0 and 400 with panels 370 wide, neighbours are 30 apart. The supply icon is
        // discarded because EffectManager takes only the coin and the jewel.
        ui.coinText = Counter("Gold", -400, Ui("goldSpr"), out var coinIcon);
        ui.jewelText = Counter("Jewel", 0, Ui("jewelSpr"), out var jewelIcon);
        ui.supplyText = Counter("Supply", 400, Resources.LoadSprite("insignia_us", "rank_2"), out _);
        fx.coinImage = coinIcon;
        fx.jewelImage = jewelIcon;
        // An empty marker 200 below the screen's middle; it has no image and only supplies a
        // position.
        ui.jewelCreatePoint = Rect("JewelCreatePoint", main, Center, new Vector2(0, -200), new Vector2(10, 10)).SceneObject;
    }

    /// <summary>Four half-screen leaves; the front pair carries the title art and covers the screen while the title shows.</summary>
    private static void BuildShutter(UIControlManager ui, Transform main)
    {
        var shutter = Fill("Shutter", main);
        var back = Color.FromHex("#1c2419");
        var front = Color.FromHex("#2f3d2a");
        var leaves = new RectTransform[4];
        // Back pair first so the front pair draws over it.
        foreach (int i in new[] { 2, 3, 0, 1 })
        {
            // Even leaves are left and odd ones right, while 0 and 1 are the front pair and 2 and
            // 3 the back pair. A left leaf has its pivot on its right edge and a right leaf on its
            // left edge, so all four meet at the screen's middle when closed.
            bool left = i % 2 == 0;
            var leaf = Rect("Area" + i, shutter, Center, Vector2.Zero, new Vector2(ReferenceScreen.Width / 2f, ReferenceScreen.Height), new Vector2(left ? 1 : 0, 0.5f));
            Image(leaf, Ui("white_square"), i < 2 ? front : back, raycast: true);
            leaf.SceneObject.AddComponent<RectMask2D>();
            // Stored by number, not by creation order, so ui.area reads front left, front right,
            // back left, back right although the back pair was made first.
            leaves[i] = leaf;
        }
        ui.area = [leaves[0], leaves[1], leaves[2], leaves[3]];

        // The title art is split over the two front leaves, so opening them splits the title down the middle.
        var art = new SceneObject("TitleArt", shutter, ui: true);
        art.RectTransform!.Stretch();
        foreach (int i in new[] { 0, 1 })
        {
            // Each half is a full-screen copy of the art, centred on the leaf's inner edge, which
            // is the screen's middle while the shutter is closed. The leaf's mask cuts off the
            // other side, so the two copies look like one picture until the leaves move.
            var half = Rect("TitleArt" + i, leaves[i], new Vector2(i == 0 ? 1 : 0, 0.5f), Vector2.Zero, ReferenceScreen.Size, Center);
            // BuildTitleArt returns the logo image, so titleImages holds two logos, one for each
            // leaf; a change of title picture has to be applied to both.
            ui.titleImages.Add(BuildTitleArt(half));
        }
        ui.titleArt = art;

        // Added after the shutter and not attached to a leaf, so it draws over the title art and
        // does not travel with the doors.
        var startRt = Rect("StartButton", main, Bottom, new Vector2(0, 330), new Vector2(720, 240));
        var startImg = Image(startRt, Resources.LoadSprite("start_us"), raycast: true);
        var button = startRt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = startImg;
        button.PressedScale = 0.95f;
        var title = startRt.SceneObject.AddComponent<MainPanel>();
        // The click goes from StartButton to MainPanel, which ignores it until its opening delay
        // has passed and then asks GameFlowManager for the lobby.
        startRt.SceneObject.AddComponent<StartButton>().mainPanel = title;
        startRt.TweenScale(1.06f, 0.7f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        ui.startButtonObj = startRt.SceneObject;
        // A child of the start control, so the version text pulses along with it.
        Text("AppVersionText", startRt, Bottom, new Vector2(0, -150), new Vector2(600, 60), AppVersionText(), 36, new Color(1, 1, 1, 0.6f));
    }

    /// <summary>"ver." and the build's version, under the start control.</summary>
    public static string AppVersionText()
    {
        // An assembly without a version counts as 1.0.0. Version reports an undefined build number
        // as -1, which is raised to 0 below: 1.2 becomes "ver.1.2.0". The revision is left out.
        var v = typeof(LobbyScene).Assembly.GetName().Version ?? new Version(1, 0, 0);
        return $"ver.{v.Major}.{v.Minor}.{Math.Max(0, v.Build)}";
    }

    /// <summary>
    /// Draws from back to front: sky, glow, tank, guide, logo. The logo is created without a
    /// picture and returned so the caller can register it to be filled later.
    /// </summary>
    private static Image BuildTitleArt(RectTransform half)
    {
        Image(Fill("Sky", half), Ui("white_square"), Color.FromHex("#33452c"));
        Image("Glow", half, Top, new Vector2(0, -420), new Vector2(1400, 1400), Ui("guide_glow"), new Color(1, 1, 1, 0.55f));
        Image("Tank", half, Center, new Vector2(-120, -120), new Vector2(1000, 1000), Resources.LoadSprite("title_illust_3")).PreserveAspect = true;
        Image("Guide", half, Center, new Vector2(330, -520), new Vector2(560, 600), Resources.LoadSprite("title_illust_4")).PreserveAspect = true;
        var logo = Image("Logo", half, Top, new Vector2(0, -260), new Vector2(1160, 464), null);
        logo.PreserveAspect = true;
        return logo;
    }
}

/// <summary>The title's start control.</summary>
public sealed class StartButton : ButtonBase
{
    /// <summary>
    /// Set by BuildShutter; while it is null, a click does nothing.
    /// </summary>
    public MainPanel? mainPanel;
    public override void OnClick() => mainPanel?.OnClickMenu1();
}
