using System.Globalization;
using Vornhalt.Economy;
using Vornhalt.Engine;
using static Vornhalt.State.GameDataManager;
using static Vornhalt.State.StoredValues;

namespace Vornhalt.State;

/// <summary>
/// The saved part of the state record, each field described once: its keys in the encrypted store, its new-game
/// value and how it is read and written. The new-game reset, the local save and the state JSON all walk
/// <see cref="Fields"/>, in this order (the order of the JSON).
/// </summary>
public static class StateRecord
{
    public const string COIN_KEY = "REQjHLZgKE";
    public const string COIN_LONG_KEY = COIN_KEY + "LONG";
    public const string ITEM_LEVELS_KEY = "hIfBPzQMXf";
    public const string TRAINING_LEVELS_KEY = "RkpjyDduSa";
    public const string BOSS_CLEAR_FLAGS_PREFIX = "uKIBdPijel_";
    public const string RANK_UNLOCK_FLAG_PREFIX = "cXTDeiwxCu";
    public const string RANK_ACHIEVEMENT_FLAG_PREFIX = "PyOyJjyKLo";

    /// <summary>Upgrade keys by <see cref="UpgradeLevelType"/>; the ad and lucky box rows are never saved.</summary>
    private static readonly Dictionary<int, string> upgradeKeys = new()
    {
        [0] = "EUlppXQKqT", [1] = "ftgkuhCeRG", [2] = "jsDzxjQqsQ", [3] = "bsXtwMzjzW", [4] = "NTTEAgmOTt",
        [5] = "vAncCegTnp", [6] = "GlkQLgqGUZ", [7] = "BCVyzKyjgf", [8] = "keQcFIERAQ", [9] = "mgzUuECVng",
        [10] = "biNXQfLgYq", [11] = "YeafSrYKHy", [12] = "WIjTAnSOWp", [13] = "kMalmTmrgS", [14] = "eMlpWzHGPy",
        [15] = "scQVNGwpuD", [16] = "NazrZDjknR", [17] = "nLSjgjmTaz", [22] = "KBcqHtdIki", [24] = "PgVVYhsaFo",
        [25] = "EUjGtnYMmj",
    };

    private static readonly string[] medalKeys =
    [
        "LEyPmIgAmk", "sZNhpwwvvc", "LMvylzNaNZ", "ZWVuqepUOX", "SugJFdPMKC", "lzkNzbIomy", "bxQcFgIyuj",
        "FpsHMjWOvj", "jpMxObScQv", "HrQvRaxmOi", "kzwJLlNwGL", "uZhNHBIjom", "hsOtRchlpN", "DekVWofZGZ",
        "GuqfNfnBCC", "MCxKMQfvPW", "pvDrIMcCsn", "ZyNGUEKvQG", "qjcCbyXiFn", "QkIdBduhXH", "YRnczcjTIj",
        "JnpoRfJzqu", "HTDnhXAhrk", "LusyWbNYxe", "ncRpttzhHq",
    ];

    private static readonly string[] questKeys =
        ["yIBzCaoanO", "DXiUjhLpoE", "DrIWykfTgt", "dgvUdmtlwR", "TpWpQINgJV", "MnawMHbZdF", "bqQkqvQjZj", "UBLLeIGuLM", "yVOoPecWkV"];

    private static readonly string[] presentKeys = ["PGAweuStpn", "LdRWaDTygk", "nCocDKjuAj", "atmNOXLoGN"];

    /// <summary>New-game slots of the two starting rank-1 insignias.</summary>
    private static readonly int[] newGameRankOneSlots = [2, 4];

    private const int trainingRanks = 48;

    /// <summary>The 49 slots of a fresh board: rank 1 in slots 2 and 4, the rest empty.</summary>
    public static int[] NewGameBoard()
    {
        var board = new int[GameDefine.maxCellCount];
        foreach (var slot in newGameRankOneSlots) board[slot] = 1;
        return board;
    }

    /// <summary>48 training levels of 1.</summary>
    public static int[] NewGameTrainingLevels()
    {
        var levels = new int[trainingRanks];
        Array.Fill(levels, 1);
        return levels;
    }

    /// <summary>The highest training level of a rank.</summary>
    public const int MaxTrainingLevel = 99;

    /// <summary>An upgrade's level in a new game; levels only rise from here (to <see cref="SpecDataManager.GetUpgradeMax"/>).</summary>
    public static int NewGameUpgradeLevel(int i) => i == (int)UpgradeLevelType.BootCampLevel ? 2 : 1;

    private static string Indexed(string prefix, int i) => prefix + i.ToString(CultureInfo.InvariantCulture);

    // Nothing here may touch GameDataManager's fields while the table is built: its type initialiser resets from this table.
    public static IReadOnlyList<StateField> Fields { get; } =
    [
        // Gold was once an int under the bare key; only the long key is written now.
        new ValueField<long>(nameof(coin), COIN_LONG_KEY, () => coin, v => coin = v, 2000, Long, read: s =>
            StateField.ReadStrict(s, COIN_LONG_KEY, -1L, Long, nameof(coin)) is var stored and not -1
                ? stored : StateField.ReadStrict(s, COIN_KEY, 2000, Int, nameof(coin)), inRange: v => v >= 0),
        new ValueField<int>(nameof(jewel), "mYnjDfzghS", () => jewel, v => jewel = v, 10, Int, inRange: v => v >= 0),
        new ValueField<int>(nameof(reputation), "OjITcCcBip", () => reputation, v => reputation = v, 0, Int),
        new ValueField<long>(nameof(combatPower), "xhiBXMxXFV", () => combatPower, v => combatPower = v, 0, Long),
        // Beating the last stage of the ladder leaves the highest stage one past it.
        new ValueField<int>(nameof(stage), "ItRvIBwbKx", () => stage, v => stage = v, 1, Int, inRange: v => v >= 1 && v <= GameUtils.GetEndlessMaxStage() + 1),
        // A new game counts its board; a missing key reads 9, which only bridges until the lobby counts the board.
        new ValueField<int>(nameof(capacity), "kpSxiqRAhq", () => capacity, v => capacity = v, newGameRankOneSlots.Length, Int,
            read: s => StateField.ReadStrict(s, "kpSxiqRAhq", 9, Int, nameof(capacity))),
        // The refill stops at the maximum its upgrade allows.
        new ValueField<int>(nameof(enlistCount), "AGNWgphcDp", () => enlistCount, v => enlistCount = v, 5, Int,
            inRange: v => v >= 0 && v <= SpecDataManager.GetMaxEnlistCount()),
        new ValueField<float>(nameof(enlistTick), "iskwBlrHfQ", () => enlistTick, v => enlistTick = v, 0, Float),
        new ValueField<float>(nameof(supplyLiftTick), "xsNEiAQAXW", () => supplyLiftTick, v => supplyLiftTick = v, 0, Float),
        new ValueField<float>(nameof(mobilizationOrderTick), "KmjELXwnIw", () => mobilizationOrderTick, v => mobilizationOrderTick = v, 0, Float),
        new ValueField<AcademyToggleStateType>(nameof(academyToggleState), "pTkhbNhwdE", () => academyToggleState, v => academyToggleState = v,
            AcademyToggleStateType.BootCamp, Enum<AcademyToggleStateType>()),
        new ValueField<AimingType>(nameof(aimingType), "lACJSyfbrd", () => aimingType, v => aimingType = v, AimingType.A, Enum<AimingType>()),
        new NumberListField(nameof(itemLevels), ITEM_LEVELS_KEY, "board", 0, 48, NewGameBoard, emptyTextIsAllZero: true, badSlot: 0,
            () => itemLevels, v => itemLevels = v, v => itemLevelsRaw = v),
        new NumberListField(nameof(trainingLevels), TRAINING_LEVELS_KEY, "training", 1, MaxTrainingLevel, NewGameTrainingLevels, emptyTextIsAllZero: false, badSlot: null,
            () => trainingLevels, v => trainingLevels = v, v => trainingLevelsRaw = v),
        new ArrayField<int>(nameof(upgradeLevels), (int)UpgradeLevelType.MAX, i => upgradeKeys.GetValueOrDefault(i),
            NewGameUpgradeLevel, () => upgradeLevels, v => upgradeLevels = v, Int,
            inRange: (i, v) => v >= NewGameUpgradeLevel(i) && v <= SpecDataManager.GetUpgradeMax(i)),
        new ArrayField<int>(nameof(medalLevels), (int)MedalType.MAX, i => medalKeys[i], _ => 0, () => medalLevels, v => medalLevels = v, Int,
            inRange: (_, v) => v >= 0 && v <= SpecDataManager.MedalMaxLevel),
        new ArrayField<int>(nameof(bossClearFlags), 18, i => Indexed(BOSS_CLEAR_FLAGS_PREFIX, i), _ => 0,
            () => bossClearFlags, v => bossClearFlags = v, Int),
        new ArrayField<int>(nameof(rankUnlockFlag), 48, i => Indexed(RANK_UNLOCK_FLAG_PREFIX, i), _ => 0,
            () => rankUnlockFlag, v => rankUnlockFlag = v, Int),
        new ArrayField<int>(nameof(rankAchievementFlag), 19, i => Indexed(RANK_ACHIEVEMENT_FLAG_PREFIX, i), _ => 0,
            () => rankAchievementFlag, v => rankAchievementFlag = v, Int),
        new ArrayField<float>(nameof(questCompletion), (int)QuestType.MAX, i => questKeys[i], _ => 0,
            () => questCompletion, v => questCompletion = v, Float),
        new ArrayField<bool>(nameof(presentFlags), (int)PresentType.MAX, i => presentKeys[i], _ => false,
            () => presentFlags, v => presentFlags = v, Bool),
        new ValueField<bool>(nameof(firstBattleOfHonorOpenFlag), "fojvaJFDXC", () => firstBattleOfHonorOpenFlag, v => firstBattleOfHonorOpenFlag = v, false, Bool),
        new ValueField<bool>(nameof(firstGoldSupplyOperationOpenFlag), "AnpsSgtcaG", () => firstGoldSupplyOperationOpenFlag,
            v => firstGoldSupplyOperationOpenFlag = v, false, Bool),
        new ValueField<bool>(nameof(firstFtxOpenFlag), "mjeFKvkXek", () => firstFtxOpenFlag, v => firstFtxOpenFlag = v, false, Bool),
        new ValueField<bool>(nameof(firstJewelDungeonOpenFlag), "kpgTupiCFX", () => firstJewelDungeonOpenFlag, v => firstJewelDungeonOpenFlag = v, false, Bool),
        new ValueField<bool>(nameof(generalMobilizationOn), "zhgFXkKBvy", () => generalMobilizationOn, v => generalMobilizationOn = v, false, Bool),
        new ValueField<bool>(nameof(removeAdOn), "SpbYTzfobP", () => removeAdOn, v => removeAdOn = v, false, Bool),
        new ValueField<bool>(nameof(isWeaponLock), "KLrOPVFiEm", () => isWeaponLock, v => isWeaponLock = v, false, Bool),
        new ValueField<bool>(nameof(isSoundOn), "HJqwQIUdYS", () => isSoundOn, v => isSoundOn = v, true, Bool),
        new ValueField<bool>(nameof(isBgmOn), "FeIKjlpYXH", () => isBgmOn, v => isBgmOn = v, true, Bool),
    ];

    private static readonly Dictionary<string, StateField> fieldOfKey =
        Fields.SelectMany(f => f.Keys.Select(k => (k, f))).ToDictionary(p => p.k, p => p.f, StringComparer.Ordinal);

    /// <summary>The field kept under <paramref name="key"/>, or none.</summary>
    public static StateField? FieldOf(string key) => fieldOfKey.GetValueOrDefault(key);

    /// <summary>Reads every field, then puts each value the game could never hold back to its new-game value.</summary>
    public static void Read(IEncryptedPreferenceStore store)
    {
        foreach (var field in Fields) field.Read(store);
        // Arrays first: a single value's range may read them (the enlist count's maximum reads its upgrade level).
        foreach (var field in Fields.Where(f => f is not OneValue)) field.CheckRange();
        foreach (var field in Fields.Where(f => f is OneValue)) field.CheckRange();
    }

    /// <summary>Every field of the table back to its new-game value.</summary>
    public static void ResetToNewGame()
    {
        foreach (var field in Fields) field.Reset();
    }
}
