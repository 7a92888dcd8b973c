using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Vornhalt.App;
using Vornhalt.Engine;
using static Vornhalt.State.GameDataManager;

namespace Vornhalt.State;

/// <summary>
/// The local save: every saved field of the game state under its own key of the encrypted store.
/// No file of our own and no version number; a missing key means the new-game value.
/// </summary>
public static class LocalDataManager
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

    public static IEnumerable<int> SavedUpgradeIndices => upgradeKeys.Keys;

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

    private sealed record Entry(Action<IEncryptedPreferenceStore, string> load, Action<IEncryptedPreferenceStore, string> save);

    // Each field reads strictly: a stored text that is not what the game writes for that field (not a number of
    // its type, a NaN or infinity, an enum number with no name, a bool other than "0"/"1") keeps the new-game
    // value of the field and says so in one log line.
    private static Entry Int(int d, Func<int> get, Action<int> set, [CallerArgumentExpression(nameof(get))] string field = "") =>
        new((s, k) => set(Read(s, k, d, TryInt, field)), (s, k) => s.SetInt(k, get()));
    private static Entry Long(long d, Func<long> get, Action<long> set, [CallerArgumentExpression(nameof(get))] string field = "") =>
        new((s, k) => set(Read(s, k, d, TryLong, field)), (s, k) => s.SetLong(k, get()));
    private static Entry Float(Func<float> get, Action<float> set, [CallerArgumentExpression(nameof(get))] string field = "") =>
        new((s, k) => set(Read(s, k, 0f, TryFiniteFloat, field)), (s, k) => s.SetFloat(k, get()));
    private static Entry Bool(bool d, Func<bool> get, Action<bool> set, [CallerArgumentExpression(nameof(get))] string field = "") =>
        new((s, k) => set(Read(s, k, d, TryBool, field)), (s, k) => s.SetBool(k, get()));
    private static Entry Enum<T>(T d, Func<T> get, Action<T> set, [CallerArgumentExpression(nameof(get))] string field = "")
        where T : struct, System.Enum =>
        new((s, k) => set((T)(object)Read(s, k, Convert.ToInt32(d, CultureInfo.InvariantCulture), TryDefined<T>, field)),
            (s, k) => s.SetInt(k, Convert.ToInt32(get(), CultureInfo.InvariantCulture)));
    private static Entry Text(Func<string> get, Action<string> set) => new((s, k) => set(s.GetString(k, "")), (s, k) => s.SetString(k, get()));

    private delegate bool TryParse<T>(string text, out T value);

    private static T Read<T>(IEncryptedPreferenceStore store, string key, T newGame, TryParse<T> parse, string field)
    {
        if (!store.HasKey(key)) return newGame;
        string raw = store.GetString(key);
        if (parse(raw, out var value)) return value;
        Log.Warning($"Stored {FieldName(field)} unreadable, new-game value kept: \"{Shorten(raw)}\"");
        return newGame;
    }

    // "() => upgradeLevels[index]" reads as "upgradeLevels[index]", "() => (int)x" as "x".
    private static string FieldName(string getter) => getter.Replace("() => ", "").Replace("(int)", "");

    private static string Shorten(string raw) => raw.Length <= 80 ? raw : raw[..80] + "…";

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private static bool TryInt(string t, out int v) => int.TryParse(t, NumberStyles.AllowLeadingSign, Inv, out v);
    private static bool TryLong(string t, out long v) => long.TryParse(t, NumberStyles.AllowLeadingSign, Inv, out v);
    private static bool TryFiniteFloat(string t, out float v) => float.TryParse(t, NumberStyles.Float, Inv, out v) && float.IsFinite(v);

    private static bool TryBool(string t, out bool v)
    {
        v = t == "1";
        return t is "0" or "1";
    }

    private static bool TryDefined<T>(string t, out int v) where T : struct, System.Enum =>
        TryInt(t, out v) && System.Enum.IsDefined(typeof(T), v);

    // Gold was once an int under the bare key; only the long key is written now.
    private static readonly Entry coinEntry = new(
        (s, k) =>
        {
            long stored = Read(s, k, -1L, TryLong, nameof(coin));
            coin = stored == -1 ? Read(s, COIN_KEY, 2000, TryInt, nameof(coin)) : stored;
        },
        (s, k) => s.SetLong(k, coin));

    private static readonly Dictionary<string, Entry> entries = BuildEntries();

    private static Dictionary<string, Entry> BuildEntries()
    {
        var e = new Dictionary<string, Entry>(StringComparer.Ordinal)
        {
            [COIN_LONG_KEY] = coinEntry,
            ["mYnjDfzghS"] = Int(10, () => jewel, v => jewel = v),
            ["OjITcCcBip"] = Int(0, () => reputation, v => reputation = v),
            ["xhiBXMxXFV"] = Long(0, () => combatPower, v => combatPower = v),
            ["ItRvIBwbKx"] = Int(1, () => stage, v => stage = v),
            ["kpSxiqRAhq"] = Int(9, () => capacity, v => capacity = v),
            ["iskwBlrHfQ"] = Float(() => enlistTick, v => enlistTick = v),
            ["AGNWgphcDp"] = Int(5, () => enlistCount, v => enlistCount = v),
            ["xsNEiAQAXW"] = Float(() => supplyLiftTick, v => supplyLiftTick = v),
            ["KmjELXwnIw"] = Float(() => mobilizationOrderTick, v => mobilizationOrderTick = v),
            ["pTkhbNhwdE"] = Enum(AcademyToggleStateType.BootCamp, () => academyToggleState, v => academyToggleState = v),
            ["lACJSyfbrd"] = Enum(AimingType.A, () => aimingType, v => aimingType = v),
            [ITEM_LEVELS_KEY] = Text(() => itemLevelsRaw, v => itemLevelsRaw = v),
            [TRAINING_LEVELS_KEY] = Text(() => trainingLevelsRaw, v => trainingLevelsRaw = v),
            ["mjeFKvkXek"] = Bool(false, () => firstFtxOpenFlag, v => firstFtxOpenFlag = v),
            ["kpgTupiCFX"] = Bool(false, () => firstJewelDungeonOpenFlag, v => firstJewelDungeonOpenFlag = v),
            ["AnpsSgtcaG"] = Bool(false, () => firstGoldSupplyOperationOpenFlag, v => firstGoldSupplyOperationOpenFlag = v),
            ["fojvaJFDXC"] = Bool(false, () => firstBattleOfHonorOpenFlag, v => firstBattleOfHonorOpenFlag = v),
            ["zhgFXkKBvy"] = Bool(false, () => generalMobilizationOn, v => generalMobilizationOn = v),
            ["SpbYTzfobP"] = Bool(false, () => removeAdOn, v => removeAdOn = v),
            ["KLrOPVFiEm"] = Bool(false, () => isWeaponLock, v => isWeaponLock = v),
            ["HJqwQIUdYS"] = Bool(true, () => isSoundOn, v => isSoundOn = v),
            ["FeIKjlpYXH"] = Bool(true, () => isBgmOn, v => isBgmOn = v),
        };
        foreach (var (index, key) in upgradeKeys)
        {
            int d = index == (int)UpgradeLevelType.BootCampLevel ? 2 : 1;
            e[key] = Int(d, () => upgradeLevels[index], v => upgradeLevels[index] = v, $"upgradeLevels[{index}]");
        }
        for (int i = 0; i < medalKeys.Length; i++)
        {
            int index = i;
            e[medalKeys[i]] = Int(0, () => medalLevels[index], v => medalLevels[index] = v, $"medalLevels[{index}]");
        }
        for (int i = 0; i < questKeys.Length; i++)
        {
            int index = i;
            e[questKeys[i]] = Float(() => questCompletion[index], v => questCompletion[index] = v, $"questCompletion[{index}]");
        }
        for (int i = 0; i < presentKeys.Length; i++)
        {
            int index = i;
            e[presentKeys[i]] = Bool(false, () => presentFlags[index], v => presentFlags[index] = v, $"presentFlags[{index}]");
        }
        return e;
    }

    // The flag arrays have one key per element of the array in memory, so they are walked by length.
    private static readonly (string prefix, Func<int[]> array)[] flagArrays =
    [
        (BOSS_CLEAR_FLAGS_PREFIX, () => bossClearFlags),
        (RANK_UNLOCK_FLAG_PREFIX, () => rankUnlockFlag),
        (RANK_ACHIEVEMENT_FLAG_PREFIX, () => rankAchievementFlag),
    ];

    private static string FlagKey(string prefix, int index) => prefix + index.ToString(CultureInfo.InvariantCulture);

    private static bool TryFlagKey(string key, out int[] array, out int index)
    {
        foreach (var (prefix, get) in flagArrays)
        {
            if (key.StartsWith(prefix, StringComparison.Ordinal)
                && int.TryParse(key.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out index)
                && index < get().Length && FlagKey(prefix, index) == key)
            {
                array = get();
                return true;
            }
        }
        array = []; index = -1;
        return false;
    }

    private static string FlagName(int[] array, int index) =>
        (array == bossClearFlags ? nameof(bossClearFlags) : array == rankUnlockFlag ? nameof(rankUnlockFlag) : nameof(rankAchievementFlag))
        + "[" + index.ToString(CultureInfo.InvariantCulture) + "]";

    private static IEncryptedPreferenceStore Store => Prefs.Secure;

    // ---- load ----

    /// <summary>Start-up load, then the steps that absorb a missing or older board and training text.</summary>
    public static void Init_USER_INFO()
    {
        Load_USER_INFO();
        if (!Store.HasKey(ITEM_LEVELS_KEY)) itemLevels = GameDataManager.NewGameBoard();
        itemLevels = PadWith(GameDataManager.NewGameBoard(), itemLevels);
        if (!Store.HasKey(TRAINING_LEVELS_KEY)) trainingLevels = GameDataManager.NewGameTrainingLevels();
        trainingLevels = PadWith(GameDataManager.NewGameTrainingLevels(), trainingLevels);
    }

    // Data from a smaller array is copied over the front of a fresh one.
    private static int[] PadWith(int[] fresh, int[] stored)
    {
        if (stored.Length >= fresh.Length) return stored;
        Array.Copy(stored, fresh, stored.Length);
        return fresh;
    }

    public static void Load_USER_INFO()
    {
        foreach (var key in entries.Keys) LoadFile(key);
        foreach (var (prefix, get) in flagArrays)
            for (int i = 0; i < get().Length; i++) LoadFile(FlagKey(prefix, i));
        ParseUserInfo();
    }

    public static void LoadFile(string definedKeyCode)
    {
        if (entries.TryGetValue(definedKeyCode, out var entry)) entry.load(Store, definedKeyCode);
        else if (TryFlagKey(definedKeyCode, out var array, out var index)) array[index] = Read(Store, definedKeyCode, 0, TryInt, FlagName(array, index));
    }

    /// <summary>
    /// Turns the two stored texts into the board and the training levels. A present but empty board text is an
    /// empty board. A text the game could not have written keeps the new-game value of its field and says so.
    /// </summary>
    public static void ParseUserInfo()
    {
        if (Store.HasKey(ITEM_LEVELS_KEY) && itemLevelsRaw.Length == 0) itemLevels = new int[GameDefine.maxCellCount];
        else if (!TryParseRawStr(itemLevelsRaw, 0, 48, GameDefine.maxCellCount, out var board)) itemLevels = RejectText("board", itemLevelsRaw, GameDataManager.NewGameBoard());
        else if (board is not null) itemLevels = board;

        if (!TryParseRawStr(trainingLevelsRaw, 1, 99, TrainingCount, out var levels) || (levels is null && Store.HasKey(TRAINING_LEVELS_KEY)))
            trainingLevels = RejectText("training", trainingLevelsRaw, GameDataManager.NewGameTrainingLevels());
        else if (levels is not null) trainingLevels = levels;
    }

    private static readonly int TrainingCount = GameDataManager.NewGameTrainingLevels().Length;

    private static int[] RejectText(string what, string raw, int[] newGame)
    {
        Log.Warning($"Stored {what} text unreadable, new-game values kept: \"{Shorten(raw)}\"");
        return newGame;
    }

    /// <summary>
    /// At most <paramref name="maxCount"/> comma-separated whole numbers within [min, max] (fewer is an older,
    /// smaller array); an empty text yields no array and is fine.
    /// </summary>
    internal static bool TryParseRawStr(string? rawStr, int min, int max, int maxCount, out int[]? values)
    {
        values = null;
        if (string.IsNullOrEmpty(rawStr)) return true;
        if (rawStr.Count(c => c == ',') >= maxCount) return false;
        var parts = rawStr.Split(',');
        var parsed = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out parsed[i])
                || parsed[i] < min || parsed[i] > max) return false;
        }
        values = parsed;
        return true;
    }

    /// <summary>Replaces the array by the numbers of a non-empty text; empty text leaves it, unreadable text too.</summary>
    public static void ParseRawStrToArr(ref int[] arr, string? rawStr)
    {
        if (rawStr is null) { Log.Info("rawStr is null"); return; }
        if (TryParseRawStr(rawStr, int.MinValue, int.MaxValue, int.MaxValue, out var values) && values is not null) arr = values;
    }

    // ---- save ----

    /// <summary>Writes every key of the game state and flushes; refused until start-up has loaded the save.</summary>
    public static void Save_USER_INFO()
    {
        if (!GameStart.isAppLaunchCompleted)
        {
            Log.Warning("!!! Save_USER_INFO / app launch is not completed yet !!!");
            return;
        }
        StringifyUserInfo();
        foreach (var key in entries.Keys) SaveFile(key);
        foreach (var (prefix, get) in flagArrays)
            for (int i = 0; i < get().Length; i++) SaveFile(FlagKey(prefix, i));
        Store.Flush();
    }

    public static void SaveFile(string definedKeyCode)
    {
        if (entries.TryGetValue(definedKeyCode, out var entry)) entry.save(Store, definedKeyCode);
        else if (TryFlagKey(definedKeyCode, out var array, out var index)) Store.SetInt(definedKeyCode, array[index]);
    }

    private static readonly StringBuilder builder = new();

    public static void StringifyUserInfo()
    {
        StringifyArrToStr(ref itemLevelsRaw, itemLevels);
        StringifyArrToStr(ref trainingLevelsRaw, trainingLevels);
    }

    public static void StringifyArrToStr(ref string rawStr, int[] arr)
    {
        builder.Clear();
        for (int i = 0; i < arr.Length; i++)
        {
            if (i > 0) builder.Append(',');
            builder.Append(arr[i].ToString(CultureInfo.InvariantCulture));
        }
        rawStr = builder.ToString();
    }
}
