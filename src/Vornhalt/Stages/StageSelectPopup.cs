/*
 * Lets the player choose a battle and writes the choice into GameDataManager before the battle
 * panel opens. StageSelectPopup builds its tab buttons and pages around one shared index, and
 * ShowTab keeps the page of that index active. The stage page has a row per episode: a click on
 * the row plays the episode's first stage, while its more button opens MorePopup with ten stages,
 * some of them for jewels. Either way the steps are the same: an Enter method sets the run state,
 * the popups are hidden and GoToBattle switches the panel.
 */
using System.Numerics;
using Vornhalt.Engine;
using Vornhalt.State;
using Vornhalt.UI;
using static Vornhalt.UI.UIFactory;

namespace Vornhalt.Stages;

/// <summary>Stage selection: three tabs (stages, special operations, bosses); the stage tab lists the episodes.</summary>
public sealed class StageSelectPopup : Popup
{
    /// <summary>Which tab the next opened copy starts on, and where the operations list starts (set by the announcements).</summary>
    public static int nextInitToggleIndex;

    public int initToggleIndex;
    public Toggle stageToggle = null!, specialOperationToggle = null!, bossToggle = null!;
    public StageContent stageContent = null!;
    public SpecialOperationContent specialOperationContent = null!;
    public BossContent bossContent = null!;
    public SceneObject[] tabContents = new SceneObject[3];

    /// <summary>
    /// Ties the popup types of the stage flow, the result popups included, to the static Build
    /// methods that create them. Another popup of this group needs its own entry here.
    /// </summary>
    public static void Register(PopupList list)
    {
        list.popups[PopupType.StageSelectPopup] = Build;
        list.popups[PopupType.MorePopup] = MorePopup.Build;
        list.popups[PopupType.FailedPopup] = FailedPopup.Build;
        list.popups[PopupType.BossClearPopup] = BossClearPopup.Build;
        list.popups[PopupType.RetryPopup] = RetryPopup.Build;
        list.popups[PopupType.QuitBattlePopup] = QuitBattleConfirmPopup.Build;
    }

    /// <summary>Opens the popup on a tab (the operation announcements open it on the operations tab).</summary>
    public static void OpenOnTab(int index, float normalizedPosY)
    {
        // Both statics must be set before ShowPopup, because Build reads the tab index and the
        // operations list reads its position when it is enabled.
        nextInitToggleIndex = index;
        SpecialOperationContent.normalizedPosY = normalizedPosY;
        PopupManager.Instance!.ShowPopup(PopupType.StageSelectPopup);
    }

    public static Popup Build(Transform parent)
    {
        var size = new Vector2(1000, 1900);
        var (p, _, column, _) = PopupFrame.Build<StageSelectPopup>(parent, "StageSelectPopup", size, Texts.Key("POPUP_STAGE_SELECT_TITLE"),
            bodyTop: 150, bodySpacing: 10, buttons: false);
        // The request is used once. Taking it and resetting it to 0 makes the next copy start on
        // the stage tab unless OpenOnTab asks again.
        p.initToggleIndex = nextInitToggleIndex;
        nextInitToggleIndex = 0;

        var tabs = Rect("Tabs", column, Top, Vector2.Zero, new Vector2(920, 130));
        var group = tabs.SceneObject.AddComponent<ToggleGroup>();
        var row = tabs.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 14;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.ChildControlHeight = row.ChildForceExpandHeight = false;
        // Captions, toggles, tabContents and the index of each tab share one order: stages 0,
        // operations 1, bosses 2. ShowTab and RefreshInitToggle depend on it.
        Caption[] names = [Texts.Key("STAGE"), Texts.Key("SPECIAL_OPERATION"), Texts.Key("BOSS")];
        var toggles = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            var rt = Rect("Tab" + i, tabs, Center, Vector2.Zero, new Vector2(296, 120), Center);
            var face = Image(rt, Ui("buttonColorGray"), raycast: true);
            var on = Image("On", rt, Center, Vector2.Zero, new Vector2(296, 120), Ui("buttonColorBlue"));
            var label = Text("Label", rt, Center, new Vector2(0, 10), new Vector2(280, 100), names[i], 46);
            // The toggle has to be on the object before the look component, because
            // StageToggleButton searches for it in its first OnEnable and does not search again.
            var toggle = rt.SceneObject.AddComponent<Toggle>();
            toggle.TargetGraphic = face;
            toggle.Graphic = on;
            toggle.Group = group;
            toggles[i] = toggle;
            StageToggleButton look = i switch
            {
                1 => rt.SceneObject.AddComponent<SpecialOperationToggleButton>(),
                2 => rt.SceneObject.AddComponent<BossToggleButton>(),
                _ => rt.SceneObject.AddComponent<StageToggleButton>(),
            };
            // These are filled in after the component exists, and ToggleValueChanged needs the
            // label and image. So no toggle may be switched before this point; Build switches none
            // and leaves that to Start.
            look.text = label;
            look.image = face;
            look.index = i;
            look.popup = p;
        }
        p.stageToggle = toggles[0];
        p.specialOperationToggle = toggles[1];
        p.bossToggle = toggles[2];

        var body = Rect("Body", column, Top, Vector2.Zero, new Vector2(920, 1560));
        p.stageContent = StageContent.Build(body, p);
        p.tabContents[0] = p.stageContent.SceneObject;
        p.specialOperationContent = SpecialOperationContent.Build(body, p);
        p.tabContents[1] = p.specialOperationContent.SceneObject;
        // Built hidden, so the stage page is the one showing until Start picks the requested tab
        // through ShowTab.
        p.tabContents[1].SetActive(false);
        p.bossContent = BossContent.Build(body);
        p.bossContent.SceneObject.SetActive(false);
        p.tabContents[2] = p.bossContent.SceneObject;
        return p;
    }

    protected override void Start() => RefreshInitToggle();

    /// <summary>
    /// Only stores the index. The tab changes when RefreshInitToggle runs afterwards, from Start or
    /// by a direct call.
    /// </summary>
    public void SetInitToggle(int index) => initToggleIndex = index;

    /// <summary>
    /// An index outside 0 to 2 means the stage tab, for the toggle and for the page alike.
    /// </summary>
    public void RefreshInitToggle()
    {
        var toggle = initToggleIndex switch { 1 => specialOperationToggle, 2 => bossToggle, _ => stageToggle };
        toggle.IsOn = true;
        // Called directly as well as through the toggle's listener, so the page is right even when
        // the toggle was already on and reports no change.
        ShowTab(initToggleIndex is >= 0 and <= 2 ? initToggleIndex : 0);
    }

    /// <summary>
    /// Activates the page with this index and deactivates the rest. An index without a page would
    /// hide them all, which is why RefreshInitToggle limits it first.
    /// </summary>
    internal void ShowTab(int index)
    {
        for (int i = 0; i < tabContents.Length; i++) tabContents[i].SetActive(i == index);
    }

    /// <summary>
    /// Checks and takes no price, which suits the episode rows because an episode's first stage is
    /// free. PartStageButton takes its price first and then runs the same steps itself.
    /// </summary>
    public void OnClickStartStage(int level)
    {
        EnterStage(level);
        PopupManager.Instance!.HideCurrentPopup();
        GoToBattle();
    }

    /// <summary>
    /// Looks at neither lock, cooldown nor jewels; those are left to the caller.
    /// </summary>
    public void StartOperation(SpecialOperationType type)
    {
        EnterOperation(type);
        PopupManager.Instance!.HideCurrentPopup();
        GoToBattle();
    }

    /// <summary>Special operations play at the player's highest stage, capped at the end of the ladder.</summary>
    internal static void EnterOperation(SpecialOperationType type)
    {
        // With a highest stage of 500 the operation plays at 500, or at the endless maximum if
        // that is lower.
        GameDataManager.currentStage = Math.Min(GameDataManager.stage, GameUtils.GetEndlessMaxStage());
        // This flag sends FailedPopup.GetResult to the operation results instead of the plain
        // stage statistics.
        GameDataManager.isEndless = true;
        GameDataManager.isJewelDungeon = type == SpecialOperationType.DiamondSupply;
        GameDataManager.specialOperationType = type;
    }

    /// <summary>
    /// Writes the same four fields as EnterOperation, so nothing is left from an earlier operation.
    /// A leftover isEndless would make a lost stage pay out like an operation.
    /// </summary>
    internal static void EnterStage(int level)
    {
        GameDataManager.currentStage = level;
        GameDataManager.isEndless = false;
        GameDataManager.isJewelDungeon = false;
        GameDataManager.specialOperationType = SpecialOperationType.None;
    }

    /// <summary>
    /// Passes nothing to the battle panel, so EnterStage or EnterOperation must have set the run
    /// state already.
    /// </summary>
    internal static void GoToBattle()
    {
        UIControlManager.Instance!.ChangePanel(PanelType.BATTLE);
        SoundEffectManager.Instance!.PlayForBattleStart();
    }

    /// <summary>The first stage of each row's episode: 108 episodes, the last one following a player beyond the list.</summary>
    public static List<int> GetEpisodeLevels(int stage)
    {
        var data = new List<int>(108);
        // Rows 0 to 106 give 1, 11, 21 and so on up to 1061, the first stages of episodes 1 to
        // 107.
        for (int i = 0; i < 107; i++) data.Add(i * 10 + 1);
        // The last row is normally 1071, the start of episode 108. For a player beyond the maximum
        // stage it becomes the player's own episode: 150 gives 150 * 10 - 9 = 1491, and the cap of
        // 999 holds it at 9981.
        data.Add(stage > GameUtils.GetMaxStage() ? Math.Min(999, GameUtils.GetEpisode(stage)) * 10 - 9 : 1071);
        return data;
    }

    /// <summary>The jewels a stage costs to enter: free for an episode's first stage and for episodes already passed.</summary>
    public static int GetPrice(int level)
    {
        int inEpisode = GameUtils.GetStageInEpisode(level);
        if (inEpisode == 1 || GameUtils.GetEpisode(level) < GameUtils.GetHighestEpisode()) return 0;
        // Five jewels for each stage skipped within the episode: the second stage costs 5, the
        // third 10 and the tenth 45.
        return 5 * inEpisode - 5;
    }
}

/// <summary>A tab of the stage selection: its label drops when on, its face hides.</summary>
public class StageToggleButton : Component
{
    public Label text = null!;
    public Image image = null!;
    public int index;
    public StageSelectPopup? popup;
    /// <summary>
    /// Keeps the listener to one registration, as OnEnable can run again whenever the tab is shown.
    /// A second one would play the sound twice per change.
    /// </summary>
    private bool hooked;

    protected override void OnEnable()
    {
        if (hooked) return;
        hooked = true;
        GetComponent<Toggle>()?.OnValueChanged.AddListener(ToggleValueChanged);
    }

    /// <summary>
    /// Runs for a tab turned off as well as for one turned on. Both adjust their label and face,
    /// but only the one turned on changes the page.
    /// </summary>
    public void ToggleValueChanged(bool on)
    {
        SoundEffectManager.Instance!.PlayButtonClick();
        // The off position of 10 matches where Build puts the label, so a tab not yet touched
        // looks like one that was turned off.
        text.RectTransform.AnchoredPosition = new Vector2(0, on ? -10 : 10);
        image.Enabled = !on;
        if (on) popup?.ShowTab(index);
    }
}

/// <summary>The episode list: a recycling list whose rows are episode buttons.</summary>
public sealed class StageContent : TabContent<StartStageButton>
{
    /// <summary>Each row's slot: a 200-unit button and 20 units of space, 10 above and 10 below.</summary>
    public const float RowHeight = 220;
    internal const float RowGap = 20;

    public StageSelectPopup stageSelectPopup = null!;
    public List<int> data = new();

    /// <summary>Every row view made so far; the active ones show the episodes in view.</summary>

    internal static StageContent Build(RectTransform body, StageSelectPopup popup)
    {
        var c = TabList.Create<StageContent, StartStageButton>(body, "StageContent", RowHeight, RowGap, content => StartStageButton.Build(content, popup));
        c.stageSelectPopup = popup;
        // Must be set before LoadLargeData gives the scroller its count, as BindRow turns an index
        // into an episode.
        c.scroller.Bind = c.BindRow;
        return c;
    }

    protected override void Start() => LoadLargeData();

    public void LoadLargeData()
    {
        data = StageSelectPopup.GetEpisodeLevels(GameDataManager.stage);
        scroller.SetItemCount(data.Count);
        // The player's current episode in view: a normalized position counted from the top.
        int e = (GameDataManager.stage - 1) / 10;
        // Stages 1 to 10 have e = 0, which the inner Max turns into 0, the top of the list. At
        // stage 305, e is 30 and f is 29.4 / 105.8, about 0.28. From e = 107 the quotient passes 1
        // and the clamp holds the list at its end.
        float f = Math.Clamp(Math.Max(e - 1 + 0.4f, 0) / 105.8f, 0, 1);
        // This position counts from the top and is used as it is. The one in
        // SpecialOperationContent counts from the bottom and is first taken from 1.
        scroller.ScrollOffset = f * scroller.MaxScrollOffset;
    }

    private void BindRow(SceneObject obj, int index)
    {
        // A row view is used for other episodes as the list scrolls, so index, name and content
        // are all set again on each bind.
        var row = obj.GetComponent<StartStageButton>()!;
        row.dataIndex = index;
        obj.Name = "Cell " + index;
        row.SetLevel(data[index], stageSelectPopup);
    }
}

/// <summary>One episode row: plays the episode's first stage, or opens the episode's ten stages.</summary>
public sealed class StartStageButton : Component
{
    public StageSelectPopup? stageSelectPopup;
    /// <summary>
    /// The level is the first stage of the row's episode, and a dataIndex of -1 means that no
    /// episode has been bound yet.
    /// </summary>
    public int level, dataIndex = -1;
    public bool isOpened;
    public SceneObject lockImageObj = null!, moreButtonObj = null!;
    public Label stageText = null!;
    public Image face = null!, moreImage = null!;

    internal static StartStageButton Build(RectTransform content, StageSelectPopup popup)
    {
        var rt = Rect("Cell", content, Top, Vector2.Zero, new Vector2(880, 200));
        var row = rt.SceneObject.AddComponent<StartStageButton>();
        row.stageSelectPopup = popup;
        row.face = Image(rt, Ui("buttonNormal_Type3"), raycast: true);
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = row.face;
        button.OnClick.AddListener(row.OnClickStartStage);
        Text("Episode", rt, new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(300, 120), Texts.Key("EPISODE"), 44, Color.black, TextAnchor.MiddleLeft)
            .RectTransform.Pivot = new Vector2(0, 0.5f);
        row.stageText = Text("StageText", rt, Center, new Vector2(-40, 0), new Vector2(300, 150), "", 86, Color.black);
        row.lockImageObj = Image("Lock", rt, Center, Vector2.Zero, new Vector2(110, 110), Ui("lockWhiteSpr")).SceneObject;
        var more = Rect("MoreButton", rt, new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(150, 150));
        row.moreImage = Image(more, Ui("buttonMore"), raycast: true);
        var moreButton = more.SceneObject.AddComponent<Button>();
        moreButton.TargetGraphic = row.moreImage;
        moreButton.OnClick.AddListener(row.OnClickMore);
        row.moreButtonObj = more.SceneObject;
        return row;
    }

    public void SetLevel(int newLevel, StageSelectPopup? popup)
    {
        level = newLevel;
        stageSelectPopup = popup;
        // An episode opens as soon as the player reaches its first stage.
        isOpened = GameDataManager.stage >= level;
        // Reset on each bind, since the view may last have shown the white number of an episode
        // beyond 108.
        stageText.Color = Color.black;
        var sprites = SpriteManager.Instance!;
        if (isOpened)
        {
            // Relies on level being a first stage, ending in 1: 1 gives episode 1 and 1071 gives
            // 108. A tenth stage such as 10 would come out as 2.
            stageText.Text = (level / 10 + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            lockImageObj.SetActive(false);
            // With the levels from GetEpisodeLevels this can be true for the last row only, the
            // one that follows the player past episode 108.
            bool beyond = GameUtils.GetEpisode(level) > 108;
            face.Sprite = beyond ? sprites.buttonNormal_Type2 : sprites.buttonNormal_Type3;
            if (beyond) stageText.Color = Color.white;
            moreImage.Sprite = beyond ? sprites.buttonMoreGreen : sprites.buttonMore;
            moreButtonObj.SetActive(true);
        }
        else
        {
            stageText.Text = "";
            lockImageObj.SetActive(true);
            face.Sprite = sprites.buttonColorGray;
            moreButtonObj.SetActive(false);
        }
    }

    public void OnClickStartStage()
    {
        // A locked row ignores the click, without even the sound.
        if (!isOpened) return;
        SoundEffectManager.Instance!.PlayButtonClick();
        stageSelectPopup?.OnClickStartStage(level);
    }

    public void OnClickMore()
    {
        SoundEffectManager.Instance!.PlayButtonClick();
        // Build leaves the stage buttons blank, so SetPopup must follow to fill them. If ShowPopup
        // returns null or a popup of another type, the pattern does not match and the step is
        // skipped.
        if (PopupManager.Instance!.ShowPopup(PopupType.MorePopup) is MorePopup more) more.SetPopup(level);
    }
}

/// <summary>The ten stages of an episode, with the jewel price of skipping ahead.</summary>
public sealed class MorePopup : Popup
{
    public static bool needDelay;
    public PartStageButton[] partStageButtons = [];
    public Label? title;

    public static Popup Build(Transform parent)
    {
        var (p, title, body, _) = PopupFrame.Build<MorePopup>(parent, "MorePopup", new Vector2(940, 1240), Texts.Key("EPISODE"), buttons: false);
        p.title = title;
        var grid = Rect("Stages", body, Top, Vector2.Zero, new Vector2(860, 1020));
        var cells = grid.SceneObject.AddComponent<GridLayoutGroup>();
        // Two columns of 410 with a gap of 20 take 840 of the 860 width. Ten buttons make five
        // rows, and five times 190 plus four gaps of 15 take 1010 of the 1020 height.
        cells.CellSize = new Vector2(410, 190);
        cells.Spacing = new Vector2(20, 15);
        cells.Constraint = GridLayoutGroup.ConstraintMode.FixedColumnCount;
        cells.ConstraintCount = 2;
        cells.ChildAlignment = TextAnchor.UpperCenter;
        var buttons = new PartStageButton[10];
        // The position is left at zero because the grid layout places the cells.
        for (int i = 0; i < 10; i++) buttons[i] = PartStageButton.Build(grid, Vector2.Zero);
        p.partStageButtons = buttons;
        return p;
    }

    protected override void OnEnable() => needDelay = false;
    protected override void OnDisable() => needDelay = false;

    public void SetPopup(int level)
    {
        title?.Compose(() => Texts.Get("EPISODE") + " " + GameUtils.GetEpisode(level));
        // Expects level to be an episode's first stage: 21 fills the buttons with 21 to 30. Any
        // other start would run over into the next episode.
        for (int i = 0; i < partStageButtons.Length; i++) partStageButtons[i].SetButton(level + i);
    }
}

/// <summary>One stage of an episode.</summary>
public sealed class PartStageButton : Component
{
    public Label stageText = null!, priceText = null!;
    public SceneObject openRootObj = null!, lockImageObj = null!;
    public Image buttonImage = null!, jewelImage = null!;
    public int level, price;
    public bool isOpened;

    internal static PartStageButton Build(RectTransform grid, Vector2 pos)
    {
        var rt = Rect("Stage", grid, Top, pos, new Vector2(410, 190));
        var b = rt.SceneObject.AddComponent<PartStageButton>();
        b.buttonImage = Image(rt, Ui("buttonNormal_Type3"), raycast: true);
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = b.buttonImage;
        button.OnClick.AddListener(b.OnClickButton);
        var open = Fill("Open", rt);
        b.openRootObj = open.SceneObject;
        b.stageText = Text("StageText", open, Center, Vector2.Zero, new Vector2(380, 100), "", 64, Color.black);
        b.jewelImage = Image("Jewel", open, Center, new Vector2(-50, -45), new Vector2(60, 60), Ui("jewelSpr"));
        b.priceText = Text("Price", open, Center, new Vector2(30, -45), new Vector2(150, 60), "", 44, Color.white, TextAnchor.MiddleLeft);
        b.lockImageObj = Image("Lock", rt, Center, Vector2.Zero, new Vector2(100, 100), Ui("lockWhiteSpr")).SceneObject;
        return b;
    }

    public void SetButton(int newLevel)
    {
        level = newLevel;
        var sprites = SpriteManager.Instance!;
        isOpened = GameDataManager.stage >= level;
        if (!isOpened)
        {
            openRootObj.SetActive(false);
            lockImageObj.SetActive(true);
            buttonImage.Sprite = sprites.buttonColorGray;
            // The price and labels keep their earlier values on this path. OnClickButton therefore
            // tests isOpened before it looks at the price.
            return;
        }
        openRootObj.SetActive(true);
        lockImageObj.SetActive(false);
        bool beyond = GameUtils.GetEpisode(level) > 108;
        buttonImage.Sprite = beyond ? sprites.buttonNormal_Type2 : sprites.buttonNormal_Type3;
        stageText.Color = priceText.Color = beyond ? Color.white : Color.black;
        stageText.Text = GameUtils.GetEpisode(level) + "-" + GameUtils.GetStageInEpisode(level);
        // Kept in the field so that OnClickButton takes the same amount the button shows.
        price = StageSelectPopup.GetPrice(level);
        bool paid = price > 0;
        jewelImage.SceneObject.SetActive(paid);
        priceText.SceneObject.SetActive(paid);
        // The stage label moves up 20 units when a price stands below it, and sits in the middle
        // when the stage is free.
        stageText.RectTransform.AnchoredPosition = new Vector2(0, paid ? 20 : 0);
        if (!paid) return;
        priceText.Text = price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Comes after the look chosen above and replaces it, so a paid stage is purple with white
        // text in any episode.
        buttonImage.Sprite = sprites.buttonColorPurple;
        stageText.Color = priceText.Color = Color.white;
    }

    public void OnClickButton()
    {
        if (!isOpened) return;
        // Tested before anything changes: a player short of jewels sees the message, and both the
        // balance and the popup stay as they were.
        if (GameDataManager.jewel < price)
        {
            EffectManager.Instance!.ShowNotEnoughMoneyText(BuyType.Jewel);
            return;
        }
        GameDataManager.jewel = Math.Max(0, GameDataManager.jewel - price);
        UIControlManager.Instance!.RefreshJewelText();
        StageSelectPopup.EnterStage(level);
        // MorePopup was opened on top of the stage selection, so each of the two needs its own
        // hide. With a single call the stage selection would stay open when the battle starts.
        PopupManager.Instance!.HideCurrentPopup();
        PopupManager.Instance!.HideCurrentPopup();
        StageSelectPopup.GoToBattle();
    }
}
