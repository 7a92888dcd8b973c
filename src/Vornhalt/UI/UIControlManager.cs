/*
 * Switches between the lobby board and the battle board behind four sliding leaves, and keeps the
 * counters, language pictures and back key in step with the board in use. ChangePanel stores the
 * target in currentPanelType and starts a chain in which each step begins when the slide or pause
 * before it ends; the boards are swapped in the middle, while the leaves are closed. Other methods
 * read currentPanelType to choose between lobby and battle behaviour. Init hooks the manager up to
 * the back key and to StateHooks, and OnDestroy takes both connections down again.
 */
using System.Collections;
using Vornhalt.Battle;
using Vornhalt.Engine;
using Vornhalt.Lobby;
using Vornhalt.State;

namespace Vornhalt.UI;

/// <summary>
/// Which board is visible, the animated shutter between them, the top bar, and the back key.
/// The scene builder sets every reference before the manager's object becomes active.
/// </summary>
public sealed class UIControlManager : MonoSingleton<UIControlManager>
{
    /// <summary>
    /// One stage of the shutter, in seconds. ChangePanel spends it five times (two closing slides,
    /// a pause, two opening slides), which gives its 1.0 s; changing it changes the title slide as
    /// well.
    /// </summary>
    private const float SlideTime = 0.2f;

    /// <summary>True while the title-to-lobby slide runs; the back key is ignored meanwhile.</summary>
    public static bool isMainPanelEffecting;

    public GameBoardPanel gameBoardPanel = null!;
    public Transform battleBoardPanel = null!, mainPanel = null!, gameUIPanel = null!;
    /// <summary>The battle's own interface canvas, shown and hidden with the battle board.</summary>
    public SceneObject? battleCanvas;
    /// <summary>
    /// Leaves 0 and 1 are the front pair, 2 and 3 the back pair. Within a pair the first opens
    /// towards -D and the second towards D, and both close at 0. Slide casts the entries to
    /// RectTransform, so all four must be of that type.
    /// </summary>
    public Transform[] area = new Transform[4];
    public SceneObject topUI = null!, bottomUI = null!, topLeftUI = null!, topRightGameUI = null!, bottomLeftUI = null!, bottomRightUI = null!;
    public SceneObject topRightBattleUI = null!, bottomRightBattleUI = null!, bottomLeftBattleUI = null!;
    public SceneObject startButtonObj = null!, battleButton = null!, closePopupButton = null!;
    public SceneObject? titleArt;
    /// <summary>The title logo on each front leaf; its picture follows the language.</summary>
    public readonly List<Image> titleImages = new();
    public Label coinText = null!, jewelText = null!, supplyText = null!;
    public SceneObject? trainingExclamation;
    public SceneObject jewelCreatePoint = null!;
    public Image? lobbyJewel;
    public SceneObject? enlistButtonObj;
    /// <summary>The lobby's buff row; an open list reaches down over its place, so it hides meanwhile.</summary>
    public SceneObject? buffRow;
    public AcademyToggle? academyToggle;
    public PassiveBuffController? passiveBuffController;
    public MobilizationOrderBuff? mobilizationOrderBuff;
    public BootCampBuff? bootCampBuff;
    public NCOAcademyBuff? nCOAcademyBuff;
    public MilitaryAcademyBuff? militaryAcademyBuff;

    /// <summary>
    /// ChangePanel sets this to the target before the shutter starts to close, so for the first two
    /// slides (about 0.4 s) it already names the new panel while the old board is still active.
    /// </summary>
    public PanelType currentPanelType = PanelType.GAME;

    private Action? backHandler;

    /// <summary>
    /// Read afresh on each slide rather than fixed as a constant, because the distance comes from
    /// GameDefine, which derives it from the screen.
    /// </summary>
    private static float D => GameDefine.mainUIMoveDest;

    /// <summary>
    /// Hides the four panel roots, so nothing shows until a TurnOn method or ChangePanel brings it
    /// up. The StateHooks entry lets state code refresh the supply counter without a reference to
    /// this class.
    /// </summary>
    public override void Init()
    {
        battleBoardPanel?.SceneObject.SetActive(false);
        gameBoardPanel?.SceneObject.SetActive(false);
        mainPanel?.SceneObject.SetActive(false);
        gameUIPanel?.SceneObject.SetActive(false);
        backHandler = CheckBackKey;
        EventSystem.Of(Scene).BackPressed += backHandler;
        StateHooks.RefreshSupplyText = RefreshSupplyText;
    }

    protected override void OnDestroy()
    {
        if (backHandler is not null) EventSystem.Of(Scene).BackPressed -= backHandler;
        // Delegates are equal when target and method match, so the hook is cleared only while it
        // still points at this instance; one installed by somebody else is left in place.
        if (StateHooks.RefreshSupplyText == RefreshSupplyText) StateHooks.RefreshSupplyText = null;
    }

    /// <summary>
    /// The nine groups that the layout methods switch off before switching on their own. topUI
    /// belongs to both layouts. A new group must be listed here too, or it stays visible after a
    /// switch to the other board.
    /// </summary>
    private IEnumerable<SceneObject> Groups() =>
        [bottomUI, topUI, topLeftUI, topRightBattleUI, bottomRightBattleUI, bottomLeftBattleUI, topRightGameUI, bottomLeftUI, bottomRightUI];

    // ---- start-up and the title ----

    public void TurnOnMainPanelImmediately()
    {
        mainPanel.SceneObject.SetActive(true);
        RefreshTitleImages();
        // Capacity is calculated before RefreshUpperUIText, because the supply counter written
        // there prints GameDataManager.capacity.
        GameDataManager.Instance!.CalculateCapacityCount();
        RefreshUpperUIText();
        RefreshAcademyToggle();
        RefreshPassiveBuffController();
        RefreshBuffMobilizationOrderButton();
    }

    /// <summary>The title-to-lobby slide: the front leaves open, then the back ones.</summary>
    public void TurnOffMainPanel()
    {
        // Stays true until the back leaves have finished as well, so CheckBackKey ignores presses
        // for both slides, 0.4 s in all. The lucky box check comes last, when the leaves and the
        // title art are out of the way.
        isMainPanelEffecting = true;
        startButtonObj.SetActive(false);
        Slide(0, 1, -D, D).OnComplete(() =>
            Slide(2, 3, -D, D).OnComplete(() =>
            {
                isMainPanelEffecting = false;
                TurnOffAllAreaImages();
                titleArt?.SetActive(false);
                PopupManager.Instance!.CheckAndShowGoldLuckyBox();
            }));
    }

    public void TurnOnGameBoardPanelImmediately() => gameBoardPanel.SceneObject.SetActive(true);

    public void TurnOnGameUIPanelImmediately()
    {
        // Besides showing the interface, this puts the manager in lobby mode, which the back key
        // and the training mark go by.
        currentPanelType = PanelType.GAME;
        gameUIPanel.SceneObject.SetActive(true);
    }

    public void TurnOffGameUIPanelImmediately() => gameUIPanel.SceneObject.SetActive(false);

    public void SetGameBoardUI()
    {
        foreach (var g in Groups()) g.SetActive(false);
        foreach (var g in new[] { bottomUI, topUI, topLeftUI, topRightGameUI, bottomLeftUI, bottomRightUI }) g.SetActive(true);
        // Brings the lobby back to its state without an open list: close button hidden, buff row
        // shown.
        ToggleBattleButtonOn();
    }

    public void SetBattleBoardUI()
    {
        foreach (var g in Groups()) g.SetActive(false);
        foreach (var g in new[] { topUI, topRightBattleUI, bottomRightBattleUI, bottomLeftBattleUI }) g.SetActive(true);
        GameDataManager.currentCombatPower = 0;
        GameManager.Instance!.RefreshStageText();
    }

    public void TurnOffBattleAndGameUI()
    {
        foreach (var g in Groups()) g.SetActive(false);
    }

    public void TurnOnCurrentAndTurnOffOtherPanels()
    {
        // Both boards and the battle canvas go off first, whatever the target. A panel type other
        // than GAME or BATTLE therefore leaves them all hidden. gameUIPanel is only ever switched
        // on here; the battle branch does not touch it.
        battleBoardPanel.SceneObject.SetActive(false);
        battleCanvas?.SetActive(false);
        gameBoardPanel.SceneObject.SetActive(false);
        if (currentPanelType == PanelType.GAME)
        {
            gameBoardPanel.SceneObject.SetActive(true);
            gameUIPanel.SceneObject.SetActive(true);
            SetGameBoardUI();
        }
        else if (currentPanelType == PanelType.BATTLE)
        {
            battleBoardPanel.SceneObject.SetActive(true);
            battleCanvas?.SetActive(true);
            SetBattleBoardUI();
        }
    }

    /// <summary>Insignia count, extra-line text and background colour for the coming battle.</summary>
    public void InitForBattle()
    {
        if (GameManager.Instance is not { } gm) return;
        gm.InitInsigniaCount();
        gm.InitExtraLineText();
        gm.InitBackgroundColor();
    }

    public void TurnOnAllAreaImages() => SetAreaImages(true);
    public void TurnOffAllAreaImages() => SetAreaImages(false);

    // An open leaf rests just outside the view; hiding it whole keeps its pictures from bleeding a pixel in.
    private void SetAreaImages(bool on)
    {
        foreach (var leaf in area)
        {
            // The search must include inactive objects: when the leaves are being turned on, the
            // leaf is still inactive at this point and is activated only on the next line.
            if (leaf?.SceneObject.GetComponentInChildren<Image>(includeInactive: true) is { } img) img.Enabled = on;
            leaf?.SceneObject.SetActive(on);
        }
    }

    // ---- the panel switch ----

    /// <summary>Closes the shutter over the current board, swaps the boards, opens it again (1.0 s in all).</summary>
    public void ChangePanel(PanelType panelType)
    {
        currentPanelType = panelType;
        // The leaves are hidden while open, so they must be shown again before the slide or the
        // shutter would close unseen.
        TurnOnAllAreaImages();
        // The boss track is chosen by GameUtils.IsBossStage at the moment of the switch, so the
        // stage must be set before ChangePanel is called. For other panel types the result is null
        // and the current music plays on.
        var music = panelType switch
        {
            PanelType.GAME => BgmType.LobbyBgm,
            PanelType.BATTLE => GameUtils.IsBossStage() ? BgmType.BossBgm : BgmType.BattleBgm,
            _ => (BgmType?)null,
        };
        if (music is { } m) BgmManager.Instance!.PlayBgm(m);
        // Closing runs in the reverse order of opening: back leaves first, then front. Opening
        // moves the front pair first.
        Slide(2, 3, 0, 0).OnComplete(ChangePanel_Step2);
    }

    private void ChangePanel_Step2() => Slide(0, 1, 0, 0).OnComplete(ChangePanel_Step3);

    private void ChangePanel_Step3()
    {
        // All four leaves are at 0 here, so the swap is covered. InitForBattle follows it, when
        // the battle board and its canvas are already active.
        TurnOnCurrentAndTurnOffOtherPanels();
        if (currentPanelType == PanelType.BATTLE) InitForBattle();
        StartRoutine(ChangePanel_Step4());
    }

    private IEnumerator ChangePanel_Step4()
    {
        // Holds the shutter closed for one more stage after the swap before the front leaves open.
        yield return Wait.Seconds(SlideTime);
        Slide(0, 1, -D, D).OnComplete(ChangePanel_Step5);
    }

    private void ChangePanel_Step5() => Slide(2, 3, -D, D).OnComplete(ChangePanel_Step6);

    private void ChangePanel_Step6()
    {
        // The leaves go only after the last slide has ended. The battle starts, or the lobby
        // announces something, from this point on, so neither runs behind a moving shutter.
        TurnOffAllAreaImages();
        if (currentPanelType == PanelType.BATTLE)
        {
            GameManager.Instance!.FirstStartGame();
            return;
        }
        if (currentPanelType != PanelType.GAME) return;
        AnnounceOpenedOperation();
    }

    /// <summary>
    /// On the way back to the lobby: at most one announcement of a newly opened operation, else an offer. The list opens
    /// with the announced row in view: the two later operations sit at its bottom (0), the two earlier at its top (1).
    /// </summary>
    private void AnnounceOpenedOperation()
    {
        // The order of the branches is the priority. If Battle of Honor and FTX have both opened,
        // this return announces only the first and sets its flag; on the next return that branch
        // is skipped and FTX gets its turn. Setting the flag before the popup keeps an
        // announcement from repeating.
        if (GameUtils.CheckBattleOfHonorOpenCondition() && !GameDataManager.firstBattleOfHonorOpenFlag)
        {
            GameDataManager.firstBattleOfHonorOpenFlag = true;
            ShowOperationOpened(Texts.Get("BATTLE_OF_HONOR"), 0, 1);
        }
        else if (GameUtils.CheckGoldSupplyOperationOpenCondition() && !GameDataManager.firstGoldSupplyOperationOpenFlag)
        {
            GameDataManager.firstGoldSupplyOperationOpenFlag = true;
            ShowOperationOpened(Texts.Get("GOLD_SUPPLY_OPERATION"), 0, 1);
        }
        else if (GameUtils.CheckFtxOpenCondition() && !GameDataManager.firstFtxOpenFlag)
        {
            GameDataManager.firstFtxOpenFlag = true;
            ShowOpenPopup(Texts.Get("POPUP_FTX_OPEN_TITLE"), Texts.Get("POPUP_FTX_OPEN_DESC"), Texts.Get("POPUP_FTX_OPEN_BUTTON_DESC"), false, 1);
        }
        else if (GameUtils.CheckJewelDungeonOpenCondition() && !GameDataManager.firstJewelDungeonOpenFlag)
        {
            GameDataManager.firstJewelDungeonOpenFlag = true;
            ShowOpenPopup(Texts.Get("POPUP_JEWEL_DUNGEON_OPEN_TITLE"), Texts.Get("POPUP_JEWEL_DUNGEON_OPEN_DESC"),
                Texts.Get("POPUP_JEWEL_DUNGEON_OPEN_BUTTON_DESC"), false, 1);
        }
        else
        {
            var popups = PopupManager.Instance!;
            // The advertising offer is tried only when the lucky box check reports that it showed
            // nothing, so the two do not stack.
            if (!popups.CheckAndShowGoldLuckyBox()) popups.CheckAndShowAdPopupOnlyMobilizationReward();
        }
    }

    private void ShowOperationOpened(string name, float scrollY, int unused)
    {
        // Title and description share common texts in which the operation's name replaces {0}; a
        // text without that mark is shown unchanged.
        ShowOpenPopup(Texts.Get("POPUP_COMMON_OPEN_TITLE").Replace("{0}", name), Texts.Get("POPUP_COMMON_OPEN_DESC").Replace("{0}", name),
            Texts.Get("POPUP_COMMON_OPEN_BUTTON_DESC"), true, scrollY);
    }

    private static void ShowOpenPopup(string title, string desc, string button, bool radial, float scrollY)
    {
        if (PopupManager.Instance!.ShowPopup(PopupType.CommonPopup) is not CommonPopup popup) return;
        popup.SetData(new CommonPopupData
        {
            title = title, desc = desc, buttonDesc = button, isRadialOn = radial,
            buttonAction = () =>
            {
                // HideCurrentPopup acts on whichever popup is current, so it runs before the stage
                // list is opened; the other way round it could close the list instead.
                PopupManager.Instance!.HideCurrentPopup();
                Stages.StageSelectPopup.OpenOnTab(1, scrollY);
            },
        });
    }

    private Tween Slide(int first, int second, float firstX, float secondX)
    {
        var a = (RectTransform)area[first];
        var b = (RectTransform)area[second];
        // Both tweens start together and last equally long, so the one returned for the first leaf
        // can stand for the pair. With different durations, callers chaining on OnComplete would
        // go on while the second leaf was still moving.
        b.TweenAnchorPosX(secondX, SlideTime);
        return a.TweenAnchorPosX(firstX, SlideTime);
    }

    // ---- top bar ----

    public void RefreshUpperUIText()
    {
        RefreshCoinText();
        RefreshJewelText();
        RefreshSupplyText();
        RefreshExclamations();
    }

    public void RefreshCoinText() => RefreshCoinTextAs(GameDataManager.coin);
    public void RefreshJewelText() => RefreshJewelTextAs(GameDataManager.jewel);
    /// <summary>
    /// The As variants print the number they are given and leave the stored balance alone, so a
    /// caller can show a figure other than GameDataManager's.
    /// </summary>
    public void RefreshCoinTextAs(long coin) { if (coinText is not null) coinText.Text = GameUtils.FormatComma(coin); }
    public void RefreshJewelTextAs(int jewel) { if (jewelText is not null) jewelText.Text = GameUtils.FormatComma(jewel); }

    public void RefreshSupplyText()
    {
        if (supplyText is null) return;
        // A capacity of 12 with a maximum of 40 reads "12 / 40". The invariant culture keeps the
        // digits independent of the device's settings.
        supplyText.Text = GameDataManager.capacity.ToString(System.Globalization.CultureInfo.InvariantCulture) + " / "
            + SpecDataManager.GetMaxCapacityCount().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The full-board shake of the supply counter.</summary>
    public void TweenSupplyText()
    {
        if (supplyText is null) return;
        // Running tweens on the counter are ended first, so repeated shakes do not pile up on the
        // same scale and colour.
        supplyText.Transform.KillTweens(true);
        ShakeText(supplyText);
    }

    /// <summary>Scale 1.3 and back in 0.2 s, with red-white colour three times in 0.9 s.</summary>
    internal static void ShakeText(Label label, float peak = 1.3f)
    {
        Tween.Sequence().Append(label.Transform.TweenScale(peak, 0.1f)).Append(label.Transform.TweenScale(1f, 0.1f));
        var colours = Tween.Sequence();
        for (int i = 0; i < 3; i++)
            colours.Append(label.TweenColor(Color.red, 0.15f)).Append(label.TweenColor(Color.white, 0.15f));
        // Ties the colour sequence to the label's transform, the object on which TweenSupplyText
        // calls KillTweens. The last colour step is white, so a label of any other colour ends up
        // white.
        colours.SetTarget(label.Transform);
    }

    public void RefreshExclamations()
    {
        if (currentPanelType != PanelType.GAME || trainingExclamation is null) return;
        int highest = GameUtils.GetHighestRank();
        bool show = false;
        // Looks for a rank below the highest one reached whose training level is still 1 or less.
        // With highest 3 and levels 4, 1, 2 the second entry turns the mark on; with highest 0 the
        // loop does not run and the mark is hidden.
        for (int i = 0; i < highest && i < GameDataManager.trainingLevels.Length; i++)
            if (GameDataManager.trainingLevels[i] <= 1) { show = true; break; }
        trainingExclamation.SetActive(show);
    }

    public void RefreshLocalizing()
    {
        RefreshBuffImage();
        RefreshTitleImages();
    }

    public void RefreshTitleImages()
    {
        var logo = SpriteManager.Instance!.localizedTitleSpr;
        foreach (var img in titleImages) img.Sprite = logo;
    }

    public void RefreshAcademyToggle() => academyToggle?.Refresh();

    public void RefreshBuffImage()
    {
        bootCampBuff?.Refresh();
        nCOAcademyBuff?.Refresh();
        militaryAcademyBuff?.Refresh();
    }

    public void RefreshPassiveBuffController() => passiveBuffController?.Refresh();
    public void RefreshBuffMobilizationOrderButton() => mobilizationOrderBuff?.RefreshIconImage();

    public void ToggleBattleButtonOn()
    {
        closePopupButton?.SetActive(false);
        buffRow?.SetActive(true);
    }

    /// <summary>
    /// The counterpart of ToggleBattleButtonOn, for while a list is open: close button and buff row
    /// are always set to opposite states. battleButton itself is not touched by either.
    /// </summary>
    public void ToggleClosePopupButtonOn()
    {
        closePopupButton?.SetActive(true);
        buffRow?.SetActive(false);
    }

    // ---- leaving the battle, the back key ----

    /// <summary>True when the battle may not be left now.</summary>
    public bool CheckBattleQuitCondition()
    {
        var gm = GameManager.Instance!;
        // Any effect still alive blocks leaving too, even when none of the four phases is running.
        if (gm.isDuringGameOver || gm.isDuringFirstCreating || gm.isDuringCreateBossUndering || gm.isDuringAirStrike) return true;
        return EffectManager.Instance!.GetEffectCount() > 0;
    }

    /// <summary>
    /// Handles one layer per press, topmost first. In the lobby that is the popup, then the open
    /// scroll list, and only with neither open the quit question.
    /// </summary>
    private void CheckBackKey()
    {
        // The rewarded break takes the back key for itself.
        if (Scene.FindObjectOfType<Economy.IntermissionScreen>() is { IsOpen: true }) return;
        if (currentPanelType is not (PanelType.GAME or PanelType.BATTLE) || isMainPanelEffecting) return;
        if (EffectManager.Instance!.IsEffectWithBlocker() == true) return;
        var popups = PopupManager.Instance!;
        if (currentPanelType == PanelType.BATTLE)
        {
            // Checked before the popup, so while the battle may not be left, the back key does not
            // close a battle popup either.
            if (CheckBattleQuitCondition()) return;
            if (popups.currentPopup is not null) popups.HideCurrentPopup();
            else popups.ShowPopup(PopupType.QuitBattlePopup);
            return;
        }
        // The box's gold is already drawn and its timer restarted: leaving its popup takes the gold rather than losing it.
        if (popups.currentPopup is GoldLuckyBoxUnlockPopup box) box.OnClickClaim();
        else if (popups.currentPopup is not null) popups.HideCurrentPopup();
        else if (gameBoardPanel.currentScrollPanel is not null)
        {
            // Removing the list does not restore the lobby's buttons by itself, hence the toggle
            // right after it.
            gameBoardPanel.DespawnCurrentScrollPanel();
            ToggleBattleButtonOn();
        }
        else popups.ShowPopup(PopupType.QuitPopup);
    }
}
