/*
 * Drives a battle as a chain of coroutines and callbacks that share the lists, counters and flags
 * below. FirstStartGame clears the run's totals and starts processStartGame, which resets the
 * stage and launches two routines: processFirstCreate fills the board while processCheckSuccess
 * waits for a win. From then on the launcher's TurnEnded event leads to OnTurnEnded, which spends
 * an insignia, tests for defeat, brings in lines and loads the next volley. MoveGrid and
 * CheckAndCreateNewLine call one another until no line is due. Wins and defeats both pass through
 * GameOver, which empties the board.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Vornhalt.App;
using Vornhalt.Economy;
using Vornhalt.Engine;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Battle;

/// <summary>
/// The battle director: lays out the board, starts every stage of a run, fills the first lines, hands one
/// insignia's volley at a time to the launcher and decides after each volley whether the board advances,
/// the stage is won or the run is over.
/// </summary>
public sealed partial class GameManager : MonoSingleton<GameManager>
{
    // Settings (the scene may give other values).
    public int numberOfColumn = 9, numberOfRow = 9;
    /// <summary>
    /// SetUpPlayer copies this and spawnFrequency to the launcher during layout, so a value set
    /// after that does not reach it from there.
    /// </summary>
    public float speed = 10;
    public float spawnFrequency = 0.25f;
    /// <summary>
    /// The two nTurnToUpgrade values are intervals in volleys, and 0 switches that growth off (see
    /// ApplyRangeGrowth).
    /// </summary>
    public int nTurnToUpgradeMinCellCount = 4;
    public int upgradeMinCellCount = 1;
    public int nTurnToUpgradeMaxCellCount = 1;
    public int upgradeMaxCellCount = 2;
    public float timeToShowPassButton = 0.5f;
    public float timeToConsiderBeingStuck = 0.5f;

    // Scene references.
    public Color[] cellColors = [];
    public SceneObject?[] brickPrefabs = [];
    public SceneObject?[] bossPrefabs = [];
    public BoxCollider2D? leftWall, rightWall, bottomWall, topWall;
    public Transform? background;
    public SpriteRenderer? backgroundFrame;
    public Transform? backgroundGreen;
    public SpriteRenderer? themeDeco;
    public Transform? standbyRankRoot;
    public WorldText? stageText;
    /// <summary>Keeps <see cref="stageText"/> clear of the quit button (set where the battle's buttons are built).</summary>
    public StageTitleRoom? stageTitleRoom;
    public Player? player;
    public InputManager? inputManager;
    public PoolManager? pool;
    public SceneObject? standbyRankTemplate, standbyCellTemplate, insigniaCountTemplate, extraLinesCountTemplate;
    /// <summary>The "+N" of insignias waiting beyond the places the standby row has.</summary>
    public WorldText? standbyMoreText;
    public AimingTypeButton? aimingTypeButton;
    public Camera2D? mainCamera;

    // The managers the battle calls out to, connected when its scene is built (the build fails without one).
    public GameDataManager gameData = null!;
    public SpriteManager sprites = null!;
    public SoundEffectManager sounds = null!;
    public EffectManager effects = null!;
    public PopupManager popups = null!;
    public UIControlManager ui = null!;
    public GameFlowManager flow = null!;

    // Run-time state.
    public RectF screenRect;
    /// <summary>
    /// Side of one square cell in world units; walls, launcher scale and block positions are
    /// derived from it.
    /// </summary>
    public float stepX;
    /// <summary>
    /// Cell size for the standby row alone, taken from CameraTools.widthForException instead of the
    /// screen width.
    /// </summary>
    public float stepXForException;
    public Vector3 bottomLimit;
    public Transform? gridContainer;
    public List<Transform> cells = new();
    public int currentLine;
    /// <summary>
    /// Lines still owed to the board after the first fill; CheckAndCreateNewLine counts it down and
    /// stops at 0.
    /// </summary>
    public int extraLines;
    public int currentMinCellCount, currentMaxCellCount;
    public float[] brickProbabilities = new float[(int)EnemyType.MAX];
    public float emptyProbability;
    /// <summary>
    /// Sum of the empty weight and the brick weights of the stage, so it is the upper end of the
    /// range those weights cover.
    /// </summary>
    public float maxCellProbability;
    /// <summary>
    /// Volleys finished in this stage, and by the same count the index in the item level list of
    /// the insignia to load next.
    /// </summary>
    public int nTurn;
    /// <summary>
    /// Icons of the insignias not yet spent, in firing order. Once play has begun, index 0 is the
    /// icon on the launcher and the rest wait.
    /// </summary>
    public List<Transform> standbyList = new();
    /// <summary>
    /// Frames of the standby places. They stay where they are while the icons move along, so an
    /// index here means a place, not an insignia.
    /// </summary>
    public List<Transform> standbyCellList = new();
    public Transform? insigniaCountTr;
    public InsigniaCount? insigniaCount;
    public Transform? extraLinesCountTr;
    public ExtraLinesCount? extraLinesCount;
    /// <summary>
    /// Either flag ends the success watch. GameOver sets failed after a win as well, so success is
    /// the one that tells a win from a defeat.
    /// </summary>
    public bool success, failed;
    public float timer, timerForStuck;

    /// <summary>Blocks created and destroyed in the current stage (the simulation reports them).</summary>
    public int blocksCreated, blocksDestroyed;
    /// <summary>The fast-forward and recall offers (their buttons come with the support weapons).</summary>
    public bool isPassButtonEnabled, isRecallButtonEnabled;

    // The battle's flags: they belong to this board, so a new board starts with them clear.
    public bool isStrengthen, isSprayedBullet, isPenetrationBullet;
    public bool isDuringFirstCreating;
    public bool isDuringCreateBossUndering;
    public bool isDuringAirStrike;
    public bool isDuringGameOver;
    public bool isDuringRetrySelect;
    public bool isDuringDoubleGold;
    public bool isAfterButtonClicked;
    public bool isAfterRetry;
    public bool isRunTimer;
    /// <summary>
    /// Balls of the current insignia still to be handed to the launcher; SetNextBalls counts it
    /// down to 0.
    /// </summary>
    public int ballToAddCount;
    public float penetraitWidth;

    /// <summary>Raised when a stage that started ends, won (<see cref="success"/>) or not.</summary>
    public static event Action<GameManager>? StageFinished;

    /// <summary>Whether anything listens to <see cref="StageFinished"/> (the reset's test reads it).</summary>
    public static bool HasStageFinishedListeners => StageFinished is not null;

    private bool laidOut;
    private StageRules? stageRules;

    /// <summary>The rules of the stage playing, chosen when it started (before any start, those the state names).</summary>
    public StageRules Rules => stageRules ?? StageRules.ForCurrentState();
    /// <summary>
    /// True from the start of a stage until its first GameOver, which lets StageFinished be raised
    /// once per started stage.
    /// </summary>
    private bool stageRunning;

    /// <summary>New-game values of every process-wide field of the battle.</summary>
    public static void ResetStatics()
    {
        // The event is static, so its subscribers would otherwise stay attached when a new board
        // is built.
        StageFinished = null;
        CameraTools.widthForException = 0;
        InputManager.ClearEvents();
    }

    /// <summary>
    /// Passes straight through to the engine's process-wide time scale, so a value set here
    /// outlasts the volley until something sets it again.
    /// </summary>
    private float TimeScale
    {
        get => Time.TimeScale;
        set => Time.TimeScale = value;
    }

    protected override void Start() => EnsureLaidOut();

    /// <summary>Lays the board out once (the scene builder calls it early so it can dress the board).</summary>
    public void EnsureLaidOut()
    {
        // Start, FirstStartGame and the scene builder may all come here, in no fixed order; the
        // first one does the work.
        if (laidOut) return;
        laidOut = true;
        InitBattleGround();
    }

    // ---- 1. board layout ----

    private void InitBattleGround()
    {
        player?.playerRankBg?.SetActive(false);
        // The launcher shows once a stage places it (no launcher stands on an empty board before the first fill).
        DisplayPlayer(false);
        // Replaces whatever the scene gave, in step with the 9 that SetUpGrid divides by.
        numberOfRow = numberOfColumn = 9;
        var camera = mainCamera ?? Camera2D.MainOf(Scene);
        // Without a camera the board falls back to a view 4.62 wide and 10 high, centred on the
        // origin.
        screenRect = camera is null ? new RectF(-2.31f, -5, 4.62f, 10) : CameraTools.GetScreenRect(camera);
        float h = screenRect.Height, w = screenRect.Width;
        // The grid comes first because the two calls after it read stepX.
        SetUpGrid(w, h);
        SetUpLevelBounds(w, h);
        SetUpPlayer();
    }

    private void SetUpGrid(float w, float h)
    {
        // Nine cells must fit the shorter side: with the fallback view, 4.62 / 9 gives about
        // 0.513.
        stepX = MathF.Min(w, h) / 9;
        stepXForException = MathF.Min(CameraTools.widthForException, h) / 9;
        penetraitWidth = 1.8f * stepX;
        if (gridContainer is null)
        {
            gridContainer = new SceneObject(Scene, "Grid", Transform.Parent).Transform;
        }
        cells = new List<Transform>();
    }

    private void SetUpLevelBounds(float w, float h)
    {
        float s = stepX;
        // Height left over once ten cells are taken out. 0.52 of it goes below the bottom limit
        // and 0.48 above the top wall, which puts the two ten cells apart. With h = 10 and s =
        // 0.513, f is about 4.87, the limit lies near -2.47 and the top wall near 2.66.
        float f = h - s * (numberOfRow + 1);
        float yMin = screenRect.Y, yMax = screenRect.YMax;
        bottomLimit = new Vector3(0, yMin + 0.52f * f, 0);
        var wallSize = new Vector2(w + 1, 0.25f * s);
        if (topWall is not null)
        {
            topWall.Transform.Position = new Vector3(0, yMax - 0.48f * f, 0);
            topWall.Size = wallSize;
        }
        if (bottomWall is not null)
        {
            // Lowered by half the wall's thickness of 0.25 cell, so the wall's upper edge, not its
            // centre, lies on bottomLimit.
            bottomWall.Transform.Position = bottomLimit - new Vector3(0, 0.125f * s, 0);
            bottomWall.Size = wallSize;
        }
        if (background is not null && topWall is not null && bottomWall is not null)
        {
            // Ten cells wide and 11.25 high, centred between the top and bottom walls so that it
            // reaches past them.
            background.LocalScale = new Vector3(s * (numberOfColumn + 1), 0.25f * s + 11 * s, 1);
            background.Position = new Vector3(0, (topWall.Transform.Position.Y + bottomWall.Transform.Position.Y) / 2, 0);
        }
        if (backgroundGreen is not null) backgroundGreen.LocalScale = new Vector3(0.4f, 0.4f, 0.4f);
        var sideSize = new Vector2(0.25f * s, h + 1);
        if (leftWall is not null)
        {
            leftWall.Size = sideSize;
            // The side walls stand at -4.5 and +4.5 cells, which leaves nine cells between their
            // centres.
            leftWall.Transform.Position = new Vector3(0.5f * s - 5 * s, 0, 0);
        }
        if (rightWall is not null)
        {
            rightWall.Size = sideSize;
            rightWall.Transform.Position = new Vector3(5 * s - 0.5f * s, 0, 0);
        }
        if (player is not null)
        {
            player.topEnd = topWall?.Transform.Position.Y ?? yMax;
            // The side ends are moved inwards by half a wall's thickness to the inner faces, with
            // the same 4.5 cells assumed when a wall is missing. topEnd keeps the top wall's
            // centre.
            player.leftEnd = (leftWall?.Transform.Position.X ?? -4.5f * s) + 0.125f * s;
            player.rightEnd = (rightWall?.Transform.Position.X ?? 4.5f * s) - 0.125f * s;
            if (leftWall is not null && rightWall is not null && topWall is not null && bottomWall is not null)
            {
                // Measured to the outer faces, so the rectangle includes the walls themselves; it
                // is set when the four walls exist.
                float x0 = leftWall.Transform.Position.X - leftWall.Size.X / 2, x1 = rightWall.Transform.Position.X + rightWall.Size.X / 2;
                float y0 = bottomWall.Transform.Position.Y - bottomWall.Size.Y / 2, y1 = topWall.Transform.Position.Y + topWall.Size.Y / 2;
                player.board = new RectF(x0, y0, x1 - x0, y1 - y0);
            }
        }
        // Chosen to fit GetPositionFromModel: column 1 has local x of 2 cells, which lands half a
        // cell inside the left screen edge, and row 0 lies half a cell below the top wall's
        // centre. Relies on SetUpGrid having made the container.
        gridContainer!.Position = new Vector3(-w / 2 - 1.5f * s, yMax - 0.5f * s - 0.48f * f, 0);
    }

    private void SetUpPlayer()
    {
        if (player is null) return;
        // Multiplies the scale the scene gave, so running this twice would scale the launcher
        // twice; the laidOut guard prevents that.
        player.Transform.LocalScale = player.Transform.LocalScale * stepX;
        player.Speed = speed;
        player.SpawnFrequency = spawnFrequency;
        player.BallScale = stepX;
        player.ScreenRect = screenRect;
        player.gameManager = this;
        player.SetUpTrajectoryDots();
        // Removing the handler first leaves exactly one subscription. With two, a single volley
        // would spend two insignias.
        player.TurnEnded -= OnTurnEnded;
        player.TurnEnded += OnTurnEnded;
    }

    /// <summary>
    /// Rows count downwards from 0, so y is negated. With stepX = 0.5, column 3 and row 2 give (2,
    /// -1, 0); GetRowOfCell turns the local y back into row 2.
    /// </summary>
    public Vector3 GetPositionFromModel(int x, int y) => new(stepX * (x + 1), -stepX * y, 0);

    /// <summary>The board row a block stands in, read from its position.</summary>
    public int GetRowOfCell(Cell cell) => (int)MathF.Round(-cell.Transform.LocalPosition.Y / stepX);

    /// <summary>
    /// The four end getters return the wall's centre, not its inner face, and fall back to the
    /// screen edge when the wall is missing.
    /// </summary>
    public float GetLeftEndPosX() => leftWall?.Transform.Position.X ?? screenRect.X;
    public float GetRightEndPosX() => rightWall?.Transform.Position.X ?? screenRect.XMax;
    public float GetTopEndPosY() => topWall?.Transform.Position.Y ?? screenRect.YMax;
    public float GetBottomEndPosY() => bottomWall?.Transform.Position.Y ?? screenRect.Y;

    public bool IsScbscribed() => player is { isSubscribed: true };

    public void DisplayPlayer(bool isShown) => player?.SceneObject.SetActive(isShown);

    // ---- 2. start of a battle run ----

    /// <summary>Raised when a battle run begins, before anything of it is drawn or built (the simulator seeds it here).</summary>
    public event Action<GameManager>? RunStarting;

    /// <summary>
    /// Clears what is counted over a whole run. Later stages and retries enter at processStartGame
    /// instead, so these totals carry on through them.
    /// </summary>
    public void FirstStartGame()
    {
        EnsureLaidOut();
        RunStarting?.Invoke(this);
        GameDataManager.destroyedEnemyCount = 0;
        GameDataManager.earnedGold = 0;
        GameDataManager.earnedJewel = 0;
        GameDataManager.earnedGoldTrait = 0;
        GameDataManager.earnedReputation = 0;
        GameDataManager.playTime = 0;
        ResetWeaponUseCounts();
        SetCriticalStats();
        RefreshCells();
        RefreshBattleButtonColors();
        RefreshWeaponPrices();
        StartRoutine(processStartGame());
    }

    private static void ResetWeaponUseCounts()
    {
        GameDataManager.airStrikeUseCount = GameDataManager.strengthenUseCount = GameDataManager.sprayedBulletUseCount = 0;
        GameDataManager.penetrationBulletUseCount = GameDataManager.empUseCount = 0;
    }

    private static void SetCriticalStats()
    {
        GameDataManager.criticalRatio = IntStat(UpgradeLevelType.CriticalChanceLevel);
        GameDataManager.criticalPower = IntStat(UpgradeLevelType.CriticalPowerLevel);
    }

    /// <summary>
    /// The text is read in the current culture, so its decimal sign must match; text that is no
    /// number throws. The cast drops the fraction: 12.9 becomes 12.
    /// </summary>
    private static int IntStat(UpgradeLevelType type) =>
        (int)float.Parse(SpecDataManager.GetUpgradeStats((int)type), CultureInfo.CurrentCulture);

    public void RefreshCells()
    {
        // Blocks may have been destroyed elsewhere while their transforms stayed listed, so those
        // are skipped before the list is emptied.
        for (int i = cells.Count - 1; i >= 0; i--)
            if (cells[i] is { } t && !t.SceneObject.IsDestroyed) SceneObject.Destroy(t.SceneObject);
        cells.Clear();
    }

    // ---- 3. start of a stage ----

    private IEnumerator processStartGame()
    {
        // Gives up one frame, so whoever started the routine finishes its own step before the
        // stage is reset.
        yield return null;
        SetPassButton(false);
        SetRecallButton(false);
        int stage = GameDataManager.currentStage;
        // Held for the whole stage, so Rules keeps its answer even when a win raises currentStage.
        var rules = stageRules = StageRules.ForCurrentState();
        // No stage is left to play: the start panel comes up and the forced GameOver clears the
        // board without a defeat popup. Leaving here also skips stageRunning and both stage
        // routines.
        if (rules.IsPastLadder)
        {
            isAfterRetry = false;
            flow.StartGamePanel();
            GameOver(true);
            yield break;
        }

        bool tutorial = CheckAndTurnOnTutorialInBattle();
        if (!tutorial && rules.OffersAdAtStart && !isAfterRetry)
            popups.CheckAnShowAdPopupWhenEveryBattleStart();
        // Cleared after the test above has read it, so a retry skips the advert for a single
        // start.
        isAfterRetry = false;
        SendStageStartEvents(stage);

        // The bonus holds while time remains on it; without a hook the remaining time counts as 0
        // and the bonus is off.
        GameDataManager.isDoubleGold = (StateHooks.GetRemainTimeSec?.Invoke((int)TimeType.DoubleGoldReward) ?? 0) > 0;
        GameDataManager.isDestroyEnemyQuestCondition = rules.CountsDestroyQuest;
        SetCriticalStats();
        ResetWeaponUseCounts();
        RefreshBattleButtonColors();
        RefreshWeaponPrices();

        // A ball speed of 20 is normal time; 30 gives a scale of 1.5. OnTurnEnded applies the same
        // formula to undo a fast-forward.
        TimeScale = SpecDataManager.GetBallSpeed() / 20f;
        extraLines = rules.ExtraLines;
        GameDataManager.beforeCombatPower = GameDataManager.combatPower;
        GameDataManager.currentCombatPower = 0;
        GameDataManager.currentFirePower = GameUtils.GetFirePower();

        currentLine = 0;
        emptyProbability = SpecDataManager.GetEmptyProbability(stage);
        brickProbabilities = GameUtils.GetBrickProbabilities(stage);
        // Starts from the empty weight and adds the brick weights: 0.3 with bricks of 0.5 and 0.2
        // gives 1.
        maxCellProbability = emptyProbability;
        foreach (var p in brickProbabilities) maxCellProbability += p;

        InitBackgroundColor();
        RefreshStageText();
        // Must precede CreateCounters, which places the counters relative to the first standby
        // frame.
        CreateStandbyRanks();
        // Both ends of the range start at the stage number, so stage 12 begins at 12 to 12;
        // ApplyRangeGrowth then spreads them line by line.
        currentMinCellCount = currentMaxCellCount = stage;
        CreateCounters();

        blocksCreated = blocksDestroyed = 0;
        stageRunning = true;
        // Set before either routine runs, so the success watch never sees the empty board of a stage not yet filled.
        isDuringFirstCreating = true;
        StartRoutine(processFirstCreate());
        // The GameOver that closed the previous stage left failed set, and either flag would end
        // the watch at once, so both are cleared before it starts.
        success = failed = false;
        StartRoutine(processCheckSuccess());
    }

    /// <summary>
    /// Puts an icon and a frame on the same place for each insignia. It appends to both lists and
    /// so counts on GameOver having emptied them.
    /// </summary>
    private void CreateStandbyRanks()
    {
        var ranks = GameDataManager.GetItemLevelsList();
        var pools = pool ?? PoolManager.Of(Scene);
        for (int i = 0; i < ranks.Count; i++)
        {
            var pos = GetPositionForStandbyRanks(i);
            if (standbyRankTemplate is not null)
            {
                var icon = pools.Spawn(PoolManager.GamePlay, standbyRankTemplate, standbyRankRoot);
                icon.Transform.LocalScale = new Vector3(0.25f, 0.25f, 1);
                icon.Transform.Position = pos;
                if (icon.GetComponentInChildren<SpriteRenderer>(true) is { } r)
                {
                    // Earlier insignias get the higher order, so icons that overlap stack in
                    // firing order.
                    r.SortingOrder = 100 - i;
                    r.Sprite = sprites.CheckAndLoadSprite(GameUtils.GetRankImageNameByLang(ranks[i]));
                }
                standbyList.Add(icon.Transform);
            }
            if (standbyCellTemplate is not null)
            {
                var frame = pools.Spawn(PoolManager.GamePlay, standbyCellTemplate, standbyRankRoot);
                frame.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
                frame.Transform.Position = pos;
                standbyCellList.Add(frame.Transform);
            }
        }
        // Nothing sits on the launcher yet, so the queue counts from index 0.
        RefreshStandbyQueue(0);
    }

    private float RightWallX => rightWall?.Transform.Position.X ?? screenRect.XMax;

    /// <summary>
    /// A counter is spawned when its reference is null. GameOver returns the insignia counter to
    /// the pool and clears its reference, so it is made anew per stage, while the extra lines
    /// counter stays and is just set up again.
    /// </summary>
    private void CreateCounters()
    {
        var pools = pool ?? PoolManager.Of(Scene);
        if (insigniaCount is null && insigniaCountTemplate is not null)
        {
            var obj = pools.Spawn(PoolManager.GamePlay, insigniaCountTemplate, standbyRankRoot);
            insigniaCountTr = obj.Transform;
            insigniaCount = obj.GetComponent<InsigniaCount>();
            if (standbyCellList.Count > 0)
            {
                var first = standbyCellList[0].Position;
                obj.Transform.Position = new Vector3(first.X + 0.2823f, first.Y + 0.5f, 0);
            }
        }
        InitInsigniaCount();
        if (extraLinesCount is null && extraLinesCountTemplate is not null)
        {
            var obj = pools.Spawn(PoolManager.GamePlay, extraLinesCountTemplate, standbyRankRoot);
            extraLinesCountTr = obj.Transform;
            extraLinesCount = obj.GetComponent<ExtraLinesCount>();
            if (standbyCellList.Count > 0) obj.Transform.Position = new Vector3(0.55f, standbyCellList[0].Position.Y + 0.5f, 0);
        }
        InitExtraLineText();
        RefreshExtraLineText();
    }

    // ---- 4. first fill ----

    private IEnumerator processFirstCreate()
    {
        isAfterButtonClicked = isDuringCreateBossUndering = isDuringGameOver = isDuringAirStrike = false;
        isDuringFirstCreating = true;
        var rules = Rules;
        // Ordinary stages fill line by line; a boss stage leaves its whole setup to
        // processBossSetUp.
        if (!rules.IsBoss)
        {
            int lines = rules.FirstLines;
            for (int i = 0; i < lines; i++)
            {
                CreateLine();
                MoveGrid(false);
                ApplyRangeGrowth();
                // As long as the tween in MoveGrid, so a line has come down before the next one is
                // made.
                yield return Wait.Seconds(0.2f);
                ballToAddCount = 0;
            }
        }
        else yield return processBossSetUp();

        // Must be 0 before StartPlayer, which loads the insignia at index nTurn.
        nTurn = 0;
        // Releases processCheckSuccess; from here on an empty board can count as a win.
        isDuringFirstCreating = false;
        inputManager?.ResetStartPos();
        StartPlayer();
        player?.StartTurn();
        MoveStandbyRanks();
    }

    private void ApplyRangeGrowth()
    {
        // Runs once per created line, so two lines after one volley grow the range twice. With the
        // default settings, volley 4 adds 1 to the minimum and 2 to the maximum, while volley 5
        // raises the maximum alone. Volley 0 counts as a multiple too. The test for 0 also avoids
        // a division by zero.
        if (nTurnToUpgradeMinCellCount != 0 && nTurn % nTurnToUpgradeMinCellCount == 0) currentMinCellCount += upgradeMinCellCount;
        if (nTurnToUpgradeMaxCellCount != 0 && nTurn % nTurnToUpgradeMaxCellCount == 0) currentMaxCellCount += upgradeMaxCellCount;
    }

    // ---- 5. placing the launcher ----

    private void StartPlayer()
    {
        if (player is null) return;
        // Rests 0.16 cell above the bottom limit, just over the wall.
        player.Transform.Position = bottomLimit + new Vector3(0, 0.16f * stepX, 0);
        player.InitDestPos();
        player.SetUpBalls();
        SetNextBalls();
        DisplayPlayer(true);
        player.playerRankBg?.SetActive(true);
    }

    // ---- 6. end of a volley ----

    public void OnTurnEnded()
    {
        EndTimer();
        SetPassButton(false);
        SetRecallButton(false);
        // Takes back the faster time that PassTurn may have set for this volley.
        TimeScale = SpecDataManager.GetBallSpeed() / 20f;
        // Index 0 is the icon on the launcher, whose volley has just ended. Removing it moves the
        // next insignia to index 0, where MoveStandbyRanks expects it.
        if (standbyList.Count > 0)
        {
            (pool ?? PoolManager.Of(Scene)).Despawn(standbyList[0].SceneObject);
            standbyList.RemoveAt(0);
        }
        // Raised before the two calls below: CheckGameOver compares it as a count, and
        // SetNextBalls uses it as the next index.
        nTurn++;
        RefreshInsigniaCount();
        CheckGameOver();
        NextTurnWithDontCreateLine();
    }

    private void CheckGameOver()
    {
        // With five insignias, the end of the fifth volley makes nTurn 5 and the run is lost,
        // since nothing is left to fire.
        if (nTurn >= GameDataManager.GetItemLevelsList().Count) GameOver(false);
    }

    /// <summary>
    /// In spite of its name this can add a line: a stage that replaces its boss's blocks does that,
    /// and the others run the line check. The volley is loaded before StartTurn so that the turn
    /// opens with its balls in place.
    /// </summary>
    private void NextTurnWithDontCreateLine()
    {
        if (Rules.ReplacesUnderlingsAfterVolley) CreateNewBossUnderings();
        else CheckAndCreateNewLine(true);
        ballToAddCount = 0;
        SetNextBalls();
        player?.StartTurn();
        MoveStandbyRanks();
    }

    // ---- 7, 8. line advance ----

    public void CheckAndCreateNewLine(bool isAfterTurnEnd)
    {
        // OnTurnEnded carries on after a defeat, and a delayed check from processMoveGrid may
        // still arrive; neither may put blocks on the cleared board.
        if (isDuringGameOver) return;
        // Adds one line at a time. The move it starts calls back here after 0.2 s, and the chain
        // ends when the condition fails. That last check is where blocks perform their traits, so
        // after a volley this happens once, with the lines already down, and not during the first
        // fill.
        if (CheckCreateNewLineCondition())
        {
            CreateLine();
            MoveGrid(isAfterTurnEnd);
            ApplyRangeGrowth();
            extraLines--;
            if (Rules.ShowsRemainingLines) RefreshExtraLineText();
        }
        else if (isAfterTurnEnd)
        {
            PerformEnemyTrait();
        }
    }

    /// <summary>
    /// A line is due while the lowest block is fewer than 7 lines behind: at currentLine 9, a
    /// lowest gridY of 3 gives 6 and adds a line, while 2 gives 7 and does not. An empty board
    /// passes this part, because FindLowestGridX then returns 1000000 and the difference is
    /// negative.
    /// </summary>
    public bool CheckCreateNewLineCondition() => currentLine - FindLowestGridX() < 7 && currentLine > 4 && extraLines > 0;

    public int FindLowestGridX()
    {
        // Start value for the search, returned unchanged when there are no blocks. The value
        // compared is gridY, despite the X in the method's name.
        int lowest = 1000000;
        foreach (var t in cells)
            if (t.SceneObject.GetComponent<Cell>() is { } c && c.gridY < lowest) lowest = c.gridY;
        return lowest;
    }

    private void PerformEnemyTrait()
    {
        // An index loop, because a trait that adds or removes blocks would make a foreach over the
        // same list throw.
        for (int i = 0; i < cells.Count; i++)
            cells[i].SceneObject.GetComponent<Cell>()?.PerformTrait();
    }

    public void MoveGrid(bool isAfterTurnEnd)
    {
        var down = new Vector3(0, stepX, 0);
        foreach (var t in cells)
        {
            if (t.SceneObject.GetComponent<Cell>() is not { } c) continue;
            // A block still moving from the last advance goes one step below where that move ends, so
            // advances that overlap by a frame never leave it between two rows.
            c.StopRoutine(c.moveRoutine);
            var p = t.Position;
            // Read before moveTarget and moveDone are overwritten below. A block at 2.1 on its way
            // to 2.0 with a step of 0.5 now heads for 1.5; starting from its position would give
            // 1.6, off the row.
            var from = c.moveRoutine is not null && !c.moveDone ? c.moveTarget : p;
            c.moveTarget = from - down;
            c.moveDone = false;
            c.moveRoutine = SimpleTween.DOMove(c, p, c.moveTarget, 0.2f, 0);
        }
        pendingAdvances++;
        StartRoutine(processMoveGrid(isAfterTurnEnd));
    }

    private IEnumerator processMoveGrid(bool isAfterTurnEnd)
    {
        yield return Wait.Seconds(0.2f);
        // The check runs before the count drops. If it starts another advance, the count goes from
        // 1 to 2 and back to 1, so IsBoardSettled does not see 0 between two lines.
        CheckAndCreateNewLine(isAfterTurnEnd);
        pendingAdvances--;
    }

    /// <summary>Board advances whose follow-up line check has not run yet.</summary>
    public int pendingAdvances;

    /// <summary>No line is entering and no block is moving.</summary>
    /// <summary>The launcher waits for an aim: listening, at rest, the board still, no fill or game over under way.</summary>
    public bool IsReadyToAim() =>
        player is { isSubscribed: true } p && !isDuringFirstCreating && !isDuringGameOver && p.Transform.Position == p.destPos && IsBoardSettled();

    /// <summary>
    /// Both tests are needed: the count covers the wait before the follow-up check, and moveDone
    /// covers blocks still gliding. An empty board is settled, and an object without a Cell does
    /// not hold it up.
    /// </summary>
    public bool IsBoardSettled()
    {
        if (pendingAdvances > 0) return false;
        foreach (var t in cells)
            if (t.SceneObject.GetComponent<Cell>() is { moveDone: false }) return false;
        return true;
    }

    // ---- 9. loading a volley ----

    private void SetNextBalls()
    {
        if (player is null) return;
        player.SetUpNewBalls();
        var ranks = GameDataManager.GetItemLevelsList();
        // The insignias are used up, as after the last volley; the launcher's rank plate is hidden
        // and no ball is loaded.
        if (nTurn >= ranks.Count)
        {
            player.playerRankBg?.SetActive(false);
            return;
        }
        int rank = ranks[nTurn];
        ballToAddCount = SpecDataManager.GetCurrentAttack(rank);
        int p = SpecDataManager.GetCurrentPower(rank);
        int t = IntStat(UpgradeLevelType.TotalAttackPowerLevel);
        int m = SpecDataManager.GetMedalAddPower(rank);
        // The medal bonus is a percentage of base and upgrade power together: p = 40, t = 10 and m
        // = 20 give 50 + 10 = 60. The balls of a volley share this value.
        int power = p + t + GameUtils.Round((p + t) * 0.01 * m);
        player.stopedBallsCount = 0;
        player.RefreshPlayerBody(rank);
        // Ends with ballToAddCount at 0; a count of 0 or less loads no ball.
        while (ballToAddCount > 0)
        {
            player.AddBall(power, rank);
            ballToAddCount--;
        }
    }

    // ---- 10. standby queue ----

    public Vector3 GetPositionForStandbyRanks(int i)
    {
        // Neighbouring places lie 0.9 of stepXForException apart, divided by the screen ratio,
        // counted from the left wall. The index has no upper limit here; GetStandbySlotCount works
        // out how many places fit.
        float x = stepXForException * ((i + 1) * 0.9f - CameraTools.widthForException * 0.05f) / GameUtils.GetScreenRatio()
            + (leftWall?.Transform.Position.X ?? -4.5f * stepX) + 0.1f;
        float y = (bottomWall?.Transform.Position.Y ?? bottomLimit.Y) - 0.95f;
        return new Vector3(x, y, 0);
    }

    private void MoveStandbyRanks()
    {
        if (player is null) return;
        // Stops an earlier move first, so two tweens do not pull the launcher to different points;
        // the icons below get the same treatment.
        player.Transform.KillTweens();
        player.Transform.TweenMove(player.destPos, 0.2f);
        for (int i = 0; i < standbyList.Count; i++)
        {
            var icon = standbyList[i];
            icon.KillTweens();
            // The first icon goes onto the launcher and shrinks slightly. It is switched on again
            // because it may have been hidden while it waited beyond the visible places.
            if (i == 0)
            {
                icon.TweenMove(player.destPos + new Vector3(0.007f, 0.07f, 0), 0.2f);
                icon.TweenScale(new Vector3(0.22f, 0.22f, 1), 0.2f);
                if (icon.SceneObject.GetComponentInChildren<SpriteRenderer>(true) is { } r0) r0.Enabled = true;
                continue;
            }
            // The others move up one place: the icon at index 3 goes to place 2.
            icon.TweenMove(GetPositionForStandbyRanks(i - 1), 0.2f);
        }
        RefreshStandbyQueue(1);
    }

    /// <summary>How many standby places fit between the walls, frame and all (at least one).</summary>
    public int GetStandbySlotCount()
    {
        // Half a frame's drawn width, parent scales included. Without a frame it stays 0 and the
        // centre of a place alone is tested.
        float half = 0;
        if (standbyCellList.Count > 0 && standbyCellList[0].SceneObject.GetComponentInChildren<SpriteRenderer>(true) is { } frame)
            half = frame.LocalSize.X * MathF.Abs(frame.Transform.LossyScale.X) / 2;
        float limit = RightWallX - 0.05f * stepX;
        // Place 0 is counted without a test. If the frame at index 4 still fits and the one at
        // index 5 does not, the result is 5.
        int n = 1;
        while (n < GameDefine.maxBattleCount && GetPositionForStandbyRanks(n).X + half <= limit) n++;
        return n;
    }

    /// <summary>
    /// Shows what waits: one icon in its frame per place while they fit; when more insignias wait than there are
    /// places, the last place shows how many more ("+N") instead. Icons from <paramref name="first"/> on wait
    /// (the one before them sits on the launcher); a frame is drawn only under an icon.
    /// </summary>
    private void RefreshStandbyQueue(int first)
    {
        int waiting = Math.Max(0, standbyList.Count - first);
        int places = GetStandbySlotCount();
        // When too many wait, the last place is given up for the label: 8 waiting and 6 places
        // show 5 icons and "+3". With a single place and 2 waiting, no icon shows and the label
        // reads "+2".
        int shown = waiting <= places ? waiting : places - 1;
        for (int i = first; i < standbyList.Count; i++)
            if (standbyList[i].SceneObject.GetComponentInChildren<SpriteRenderer>(true) is { } r) r.Enabled = i - first < shown;
        // Frames are numbered by place, so they need no offset for first, unlike the icons above.
        for (int i = 0; i < standbyCellList.Count; i++)
            if (standbyCellList[i].SceneObject.GetComponentInChildren<SpriteRenderer>(true) is { } r) r.Enabled = i < shown;
        if (standbyMoreText is not { } more) return;
        int rest = waiting - shown;
        more.SceneObject.SetActive(rest > 0);
        if (rest <= 0) return;
        more.Text = string.Format(CultureInfo.CurrentCulture, Text("STANDBY_MORE"), rest);
        // The first place without an icon, which is the last place of the row whenever the label
        // is shown.
        more.Transform.Position = GetPositionForStandbyRanks(shown);
    }

    // ---- 11, 12. success watch and winning ----

    private IEnumerator processCheckSuccess()
    {
        while (isDuringFirstCreating) yield return null;
        // Looks once per frame. A boss stage is won when its boss is gone, even with other blocks
        // standing. Other stages need an empty board and no line due, so clearing the board while
        // lines are owed keeps the stage going until they come.
        while (!failed && !success)
        {
            if (Rules.WonByBeatingTheBoss)
            {
                if (CheckSuccessForBoss()) { SuccessBossGame(); yield break; }
            }
            else if (cells.Count == 0 && !CheckCreateNewLineCondition())
            {
                SuccessGame();
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>True when no boss block is left: the boss is beaten.</summary>
    public bool CheckSuccessForBoss()
    {
        // An empty list also returns true, which is why the watch must not start before the first
        // fill is done.
        foreach (var t in cells)
            if (t.SceneObject.GetComponent<Cell>() is { blockType: BlockType.Boss }) return false;
        return true;
    }

    private void SuccessGame()
    {
        // Set at once rather than after the short delay, so StageFinished listeners already find
        // it true when GameOver raises the event.
        success = true;
        StartRoutine(processSuccessGame());
    }

    private IEnumerator processSuccessGame()
    {
        yield return Wait.Seconds(0.1f);
        // Comes before currentStage is raised, so StageFinished listeners still read the number of
        // the stage just won.
        GameOver(true);
        int stage = GameDataManager.currentStage;
        // Counts towards the quest when the stage is the tenth of its episode and the episode has
        // reached the quest's own.
        if (GameUtils.GetStageInEpisode(stage) == 10 && GameUtils.GetEpisode(stage) >= GameUtils.GetQuestConditionEpisode())
            GameDataManager.questCompletion[(int)QuestType.StageClear]++;
        GameDataManager.currentStage++;
        // Keeps the furthest stage reached: winning stage 7 with 20 on record leaves 20.
        GameDataManager.stage = Math.Max(GameDataManager.stage, GameDataManager.currentStage);
        sounds.PlayMissionComplete();
        StartRoutine(processStartGame());
    }

    private void SuccessBossGame()
    {
        success = true;
        StartRoutine(processSuccessBossGame());
    }

    private IEnumerator processSuccessBossGame()
    {
        yield return Wait.Seconds(0.1f);
        // Unlike an ordinary win, this neither raises currentStage nor starts the next stage; the
        // popup is the last step here.
        GameOver(true);
        ShowPopup(PopupType.BossClearPopup);
    }

    // ---- 13. game over ----

    public void GameOver(bool isForce)
    {
        // Set first, since the line check and IsReadyToAim both stop on it.
        isDuringGameOver = true;
        isRunTimer = false;
        // Cleared before the event is raised, so a listener that calls GameOver again does not
        // raise it twice. The blocks are still on the board at this moment and can be read.
        if (stageRunning)
        {
            stageRunning = false;
            StageFinished?.Invoke(this);
        }
        // These blocks are removed without passing through Cell_OnDestroyedByBall, so they do not
        // add to blocksDestroyed.
        for (int i = cells.Count - 1; i >= 0; i--)
            if (!cells[i].SceneObject.IsDestroyed) SceneObject.Destroy(cells[i].SceneObject);
        cells.Clear();
        if (player is not null)
        {
            player.UnsubscribeToInputManager();
            player.DestroyAllBalls();
            player.RemoveAllDots();
        }
        // Wins and the end of the ladder pass true and show no popup here. A defeat offers a retry
        // first and falls back to the failure popup when none is offered.
        if (!isForce)
        {
            popups.HideCurrentPopup();
            if (!CheckAndShowRetryPopup()) ShowPopup(PopupType.FailedPopup);
        }
        DisplayPlayer(false);
        var pools = pool ?? PoolManager.Of(Scene);
        // Icons and frames return to the pool, and the lists are emptied so that
        // CreateStandbyRanks starts from index 0.
        foreach (var t in standbyList) pools.Despawn(t.SceneObject);
        foreach (var t in standbyCellList) pools.Despawn(t.SceneObject);
        standbyList.Clear();
        standbyCellList.Clear();
        standbyMoreText?.SceneObject.SetActive(false);
        if (insigniaCount is not null) pools.Despawn(insigniaCount.SceneObject);
        // The null is what tells CreateCounters to spawn a counter for the next stage.
        insigniaCount = null;
        insigniaCountTr = null;
        failed = true;
    }

    /// <summary>Offers one more try for a rewarded video, when the retry cooldown is over and a video is ready.</summary>
    public bool CheckAndShowRetryPopup()
    {
        // A missing hook counts as no cooldown. The result is true when the popup was shown, which
        // tells GameOver to leave out the failure popup.
        if ((StateHooks.GetRemainTimeSec?.Invoke((int)TimeType.Retry) ?? 0) > 0) return false;
        if (AdManager.Instance is not { } ads || !ads.IsRewardAdsReady()) return false;
        if (!Rules.MayOfferRetry) return false;
        ShowPopup(PopupType.RetryPopup);
        return true;
    }

    public void ShowPopup(PopupType type) => popups.ShowPopup(type);

    // ---- 14. retry and backdrop ----

    public void Retry()
    {
        // Set before the routine starts, which reads it to skip the opening advert. currentStage
        // is untouched, so the same stage is played again.
        isAfterRetry = true;
        StartRoutine(processStartGame());
    }

    public void InitBackgroundColor()
    {
        // Themes count from 1 and the array from 0. An index out of range or an empty entry leaves
        // the present picture in place.
        int index = Rules.ThemeIndex - 1;
        var decos = sprites.themeDecoSprs;
        if (themeDeco is not null && index >= 0 && index < decos.Length && decos[index] is { } spr) themeDeco.Sprite = spr;
    }

    // ---- 15. volley timers ----

    protected override void Update()
    {
        // Runs between InitTimer and the end of the volley or a game over.
        if (!isRunTimer) return;
        float dt = Time.DeltaTime;
        timer += dt;
        if (timer >= timeToShowPassButton)
        {
            // Starting again from 0 repeats the offer at each interval. The limit of 3.5 keeps the
            // button away once PassTurn has set the scale to 4.
            timer = 0;
            if (TimeScale < 3.5f) SetPassButton(true);
        }
        // A volley cannot count as stuck while balls are still leaving the launcher, so this
        // second timer waits for the last one.
        if (player is { isBallSpawnComplete: true })
        {
            timerForStuck += dt;
            if (timerForStuck >= timeToConsiderBeingStuck)
            {
                timerForStuck = 0;
                SetRecallButton(true);
            }
        }
    }

    public void InitTimer()
    {
        // Both timers restart, so time left over from the previous volley does not bring a button
        // up early.
        timer = 0;
        timerForStuck = 0;
        isRunTimer = true;
    }

    private void EndTimer() => isRunTimer = false;

    // ---- fast-forward and recall ----

    public void PassTurn()
    {
        // Lasts until OnTurnEnded sets the normal ball speed again.
        TimeScale = 4;
        SetPassButton(false);
        effects.ShowFastEffect();
    }

    public void RemoveAllBallsByForce()
    {
        player?.RemoveAllBallsByForce();
        SetRecallButton(false);
        effects.ShowRefreshBallsEffect();
    }

    private void SetPassButton(bool enabled)
    {
        // The flag is kept even when no button exists, so other code can read the offer without
        // one.
        isPassButtonEnabled = enabled;
        passButton?.SetButtonEnable(enabled);
    }

    private void SetRecallButton(bool enabled)
    {
        isRecallButtonEnabled = enabled;
        refreshBallsButton?.SetButtonEnable(enabled);
    }

    public void Cell_OnDestroyedByBall(Cell sender)
    {
        // Remove returns false for a block no longer listed, so a second report of the same block
        // is not counted.
        if (cells.Remove(sender.Transform)) blocksDestroyed++;
    }

    // ---- calls into other screens ----

    /// <summary>The aiming button and the weapon buttons repaint for the launcher's state.</summary>
    public void RefreshBattleButtonColors()
    {
        aimingTypeButton?.RefreshColor();
        RefreshWeaponColors();
    }

    // No tutorial takes over a battle start, and no tutorial step waits for a shot.
    private static bool CheckAndTurnOnTutorialInBattle() => false;
    public void CheckAndCompleteTutorial(int step) { }

    // The stage-start event goes to the log; no analytics service receives it.
    private static void SendStageStartEvents(int stage) => Log.Info("Analytics : stage_start " + stage);

    public void ResetTutorialForAiming(AimingType type)
    {
        // Switching the aiming scheme shows no tutorial step.
    }

    public void RefreshTopBarGold() => ui.RefreshUpperUIText();
    public void RefreshTopBarJewel() => ui.RefreshUpperUIText();
}
