using System.Collections;
using Vornhalt.Economy;
using Vornhalt.Engine;
using Vornhalt.Stages;

namespace Vornhalt.State;

/// <summary>
/// The one process-wide record of the game. Every subsystem reads and writes these fields directly;
/// the singleton instance only holds the hand-made stage tables and the two frame-skip flags.
/// The saved fields are described, with their keys and new-game values, in <see cref="StateRecord"/>.
/// </summary>
public partial class GameDataManager : MonoSingleton<GameDataManager>
{
    // Wallet and records
    public static long coin;
    public static int jewel;
    public static int reputation;
    public static long combatPower;

    // Progression
    public static int stage;
    public static int[] bossClearFlags = [];
    public static int[] rankUnlockFlag = [];
    public static int[] rankAchievementFlag = [];
    public static bool[] presentFlags = [];
    public static float[] questCompletion = [];
    public static bool firstBattleOfHonorOpenFlag;
    public static bool firstGoldSupplyOperationOpenFlag;
    public static bool firstFtxOpenFlag;
    public static bool firstJewelDungeonOpenFlag;

    // Merge board
    public static int[] itemLevels = [];
    public static string itemLevelsRaw = "";
    public static int capacity;
    public static IBoardCell?[] cells = [];
    public static Component?[] items = [];

    // Upgrades, training, medals and academies
    public static int[] upgradeLevels = [];
    public static int[] trainingLevels = [];
    public static string trainingLevelsRaw = "";
    public static int[] medalLevels = [];
    public static AcademyToggleStateType academyToggleState;

    // Lobby timers, enlisting and buffs
    public static int enlistCount;
    public static int maxEnlistCount;
    public static float enlistTickGap;
    public static float supplyLiftTickGap;
    public static float mobilizationOrderTickGap;
    public static float goldLuckyBoxTickGap;
    public static float enlistTick;
    public static float supplyLiftTick;
    public static float mobilizationOrderTick;
    public static bool isMobilizationOrder;
    public static bool generalMobilizationOn;

    // Current battle run
    public static int currentStage;
    public static bool isEndless;
    public static bool isJewelDungeon;
    public static SpecialOperationType specialOperationType;
    public static int destroyedEnemyCount;
    public static long earnedGold;
    public static int earnedGoldTrait;
    public static int earnedReputation;
    public static int earnedJewel;
    public static float playTime;
    public static int airStrikeUseCount;
    public static int strengthenUseCount;
    public static int sprayedBulletUseCount;
    public static int penetrationBulletUseCount;
    public static int empUseCount;
    public static int criticalRatio;
    public static int criticalPower;
    public static int currentFirePower;
    public static long currentCombatPower;
    public static long beforeCombatPower;
    public static bool isDoubleGold;
    public static bool isDestroyEnemyQuestCondition;

    // Player settings
    public static bool isSoundOn;
    public static bool isBgmOn;
    public static bool isWeaponLock;
    public static AimingType aimingType;
    public static bool removeAdOn;

    // Offer throttles, reset when the application goes to the background
    public static bool enableAdDoubleGold;
    public static bool enableAdJewelReward;
    public static bool enableAdMobilizationReward;
    public static bool enableAdRemoveAdsReward;
    public static int enableAdDoubleGoldPassCount;
    public static int enableAdJewelRewardPassCount;
    public static int enableAdMobilizationRewardPassCount;
    public static int enableAdRemoveAdsRewardPassCount;
    public static bool enableCrossPromotion;

    // Cloud head
    public static string? headTime;
    public static int headRank;

    static GameDataManager() => ResetToNewGame();

    /// <summary>
    /// Every field as a first start holds it once an empty save has been loaded and the board counted.
    /// Tests start from here; a relaunch is this followed by the local load.
    /// </summary>
    public static void ResetToNewGame()
    {
        StateRecord.ResetToNewGame();

        // What the save does not keep.
        cells = new IBoardCell?[GameDefine.maxCellCount];
        items = new Component?[GameDefine.maxCellCount];

        maxEnlistCount = 5;
        enlistTickGap = 10; supplyLiftTickGap = 300; mobilizationOrderTickGap = 1800; goldLuckyBoxTickGap = 10800;
        isMobilizationOrder = false;

        currentStage = 0; isEndless = false; isJewelDungeon = false; specialOperationType = SpecialOperationType.None;
        destroyedEnemyCount = 0; earnedGold = 0; earnedGoldTrait = 0; earnedReputation = 0; earnedJewel = 0; playTime = 0;
        airStrikeUseCount = strengthenUseCount = sprayedBulletUseCount = penetrationBulletUseCount = empUseCount = 0;
        criticalRatio = criticalPower = currentFirePower = 0;
        currentCombatPower = beforeCombatPower = 0;
        isDoubleGold = isDestroyEnemyQuestCondition = false;

        ResetOfferThrottles();

        headTime = null; headRank = 0;
    }

    /// <summary>The automatic ad offers and the cross promotion may be shown again (the application went to the background).</summary>
    public static void ResetOfferThrottles()
    {
        enableAdDoubleGold = enableAdJewelReward = enableAdMobilizationReward = enableAdRemoveAdsReward = true;
        enableAdDoubleGoldPassCount = enableAdJewelRewardPassCount = enableAdMobilizationRewardPassCount = enableAdRemoveAdsRewardPassCount = 0;
        enableCrossPromotion = true;
    }

    // ---- the singleton ----

    private bool skipPlayTimeFrame;
    private bool skipQuestPlayTimeFrame;

    public override void Init()
    {
        base.Init();
        StartRoutine(QuestPlayTime());
    }

    public void InitGameStartData()
    {
        SetEnlistTickGap();
        SetMaxEnlistCount();
        SetSupplyLiftTickGap();
        SetMobilizationCoolTimeTickGap();
        StateHooks.SetMobilizationOrderActiveGapTime?.Invoke();
    }

    public void SetEnlistTickGap() => enlistTickGap = SpecDataManager.GetEnlistTickGap();
    public void SetMaxEnlistCount() => maxEnlistCount = SpecDataManager.GetMaxEnlistCount();
    public void SetSupplyLiftTickGap() => supplyLiftTickGap = SpecDataManager.GetSupplyLiftTickGap();
    public void SetMobilizationCoolTimeTickGap() => mobilizationOrderTickGap = SpecDataManager.GetMobilizationCoolTimeTickGap();

    public void CalculateCapacityCount() => capacity = CountOccupiedSlots();

    private static int CountOccupiedSlots() => itemLevels.Count(level => level > 0);

    /// <summary>Copies the board into <see cref="itemLevels"/>. A slot the board has not built yet keeps its stored rank.</summary>
    public void RefreshItemLevels()
    {
        for (int i = 0; i < cells.Length && i < itemLevels.Length; i++)
        {
            if (cells[i] is { } cell) itemLevels[i] = cell.ItemRank;
        }
        capacity = CountOccupiedSlots();
        StateHooks.RefreshSupplyText?.Invoke();
    }

    public IBoardCell? GetHighestRankCell() => CellAt(GameUtils.GetHighestRankIndex());
    public IBoardCell? GetLowestRankCell() => CellAt(GameUtils.GetLowestRankIndex());

    private static IBoardCell? CellAt(int index) => index >= 0 && index < cells.Length ? cells[index] : null;

    /// <summary>The ranks that go into battle: the up to 24 highest on the board, highest first.</summary>
    public static List<int> GetItemLevelsList()
    {
        var ranks = itemLevels.Where(level => level > 0).ToList();
        ranks.Sort((a, b) => b.CompareTo(a));
        if (ranks.Count > GameDefine.maxBattleCount) ranks.RemoveRange(GameDefine.maxBattleCount, ranks.Count - GameDefine.maxBattleCount);
        return ranks;
    }

    // Play time counts real time (the battle speeds the game clock up), but not the time spent away.
    protected override void Update()
    {
        if (skipPlayTimeFrame) { skipPlayTimeFrame = false; return; }
        playTime += Time.UnscaledDeltaTime;
    }

    private IEnumerator QuestPlayTime()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (skipQuestPlayTimeFrame) { skipQuestPlayTimeFrame = false; continue; }
            questCompletion[(int)QuestType.PlayTimeQuest] += Time.UnscaledDeltaTime;
        }
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) return;
        skipPlayTimeFrame = true;
        skipQuestPlayTimeFrame = true;
    }
}
