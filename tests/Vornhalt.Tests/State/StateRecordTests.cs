/*
 * Checks that the table StateRecord.Fields, the static fields of GameDataManager and the stored
 * texts agree. Values travel from the static fields through Save_USER_INFO into Prefs.Secure and
 * back through Init_USER_INFO, or out as JSON through SavedState.ToJson. Reflection on
 * GameDataManager gives a view independent of the table, so a forgotten or wrongly bound field
 * shows. Further tests store unreadable or out-of-range values and expect the new-game value plus
 * a log line. Tests that save and load call ResetToNewGame in between, because the static fields
 * would otherwise still hold the values.
 */
using System.Collections;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Vornhalt.App;
using Vornhalt.Engine;
using Vornhalt.State;
using U = Vornhalt.State.UpgradeLevelType;

namespace Vornhalt.Tests.State;

public class StateRecordTests : GameStateTest
{
    private sealed class KeyedStore : MemoryEncryptedPreferenceStore
    {
        public IReadOnlyDictionary<string, string> All => Values;
        /// <summary>
        /// Writes the texts as they are, without the typed setters, so the store holds exactly what
        /// the fixture file holds.
        /// </summary>
        public void Put(IEnumerable<KeyValuePair<string, string>> values)
        {
            foreach (var (k, v) in values) Values[k] = v;
        }
    }

    private static string FixturePath(string name) =>
        Path.Combine(Vornhalt.Tests.UI.ContentPaths.Root, "tests", "Vornhalt.Tests", "State", "Fixtures", name);

    /// <summary>A save with every stored value away from its new-game value, as the game wrote it: key, tab, text.</summary>
    private static Dictionary<string, string> FullSave() =>
        File.ReadAllLines(FixturePath("full-save.txt")).Select(l => l.Split('\t', 2)).ToDictionary(p => p[0], p => p[1], StringComparer.Ordinal);

    [Fact]
    public void A_full_save_loads_to_the_same_state_json_and_saves_back_to_the_same_store_texts()
    {
        // Lines are split at the first tab only, so a value may itself contain tabs; a key listed
        // twice would throw.
        var saved = FullSave();
        var store = new KeyedStore();
        store.Put(saved);
        // Beside the record: the older gold key (the long key wins), the language, timers and the play count.
        store.SetInt(StateRecord.COIN_KEY, 5000);
        // These entries go into the store but not into the saved dictionary, so they count for the
        // JSON and not for the comparison of written keys below.
        store.SetString(SaveKeys.COUNTRY, "KR");
        store.SetString(SaveKeys.INSIGNIA_TYPE, "JP");
        store.SetInt(SaveKeys.LAST_PAUSE_TIME, 1_790_000_000);
        store.SetInt(SaveKeys.DoubleTick, 1_790_000_100);
        store.SetInt(SaveKeys.LastBoss(3), 1_790_000_200);
        store.SetDouble(SaveKeys.KEY_Enlist, 1_790_000_123.25);
        Prefs.Plain.SetInt(SaveKeys.TOTAL_PLAY_COUNT, 12);
        Prefs.Secure = store;

        // No load is called beforehand: ToJson brings the stored values into the static fields,
        // and the save further down writes them from there.
        Assert.Equal(File.ReadAllText(FixturePath("full-save.state.json")), SavedState.ToJson());
        Assert.Empty(LogWarnings);

        // A second, empty store receives the save, so a key that is no longer written cannot hide
        // behind its old text.
        var written = new KeyedStore();
        Prefs.Secure = written;
        GameStart.isAppLaunchCompleted = true;
        LocalDataManager.Save_USER_INFO();

        // The union of both key sets catches a lost key, an added key and a changed text alike.
        var differences = saved.Keys.Union(written.All.Keys)
            .Where(k => saved.GetValueOrDefault(k) != written.All.GetValueOrDefault(k))
            .Select(k => $"{k}: {saved.GetValueOrDefault(k) ?? "(none)"} became {written.All.GetValueOrDefault(k) ?? "(none)"}");
        Assert.Empty(differences);
    }

    // ---- the table against the record ----

    /// <summary>Fields of the record the save leaves out on purpose, by reason.</summary>
    private static readonly Dictionary<string, string[]> NotSaved = new()
    {
        ["derived from the upgrade levels at every start (InitGameStartData)"] =
            [nameof(GameDataManager.maxEnlistCount), nameof(GameDataManager.enlistTickGap), nameof(GameDataManager.supplyLiftTickGap),
             nameof(GameDataManager.mobilizationOrderTickGap)],
        ["a fixed gap nobody changes"] = [nameof(GameDataManager.goldLuckyBoxTickGap)],
        ["follows the mobilization timer, whose start time the timers keep"] = [nameof(GameDataManager.isMobilizationOrder)],
        ["the board's scene objects, made when the board is built"] = [nameof(GameDataManager.cells), nameof(GameDataManager.items)],
        ["the text form of the board and the training levels, written by their fields"] =
            [nameof(GameDataManager.itemLevelsRaw), nameof(GameDataManager.trainingLevelsRaw)],
        ["the battle run, set when a battle, a run or a stage begins"] =
            [nameof(GameDataManager.currentStage), nameof(GameDataManager.isEndless), nameof(GameDataManager.isJewelDungeon),
             nameof(GameDataManager.specialOperationType), nameof(GameDataManager.destroyedEnemyCount), nameof(GameDataManager.earnedGold),
             nameof(GameDataManager.earnedGoldTrait), nameof(GameDataManager.earnedReputation), nameof(GameDataManager.earnedJewel),
             nameof(GameDataManager.playTime), nameof(GameDataManager.airStrikeUseCount), nameof(GameDataManager.strengthenUseCount),
             nameof(GameDataManager.sprayedBulletUseCount), nameof(GameDataManager.penetrationBulletUseCount), nameof(GameDataManager.empUseCount),
             nameof(GameDataManager.criticalRatio), nameof(GameDataManager.criticalPower), nameof(GameDataManager.currentFirePower),
             nameof(GameDataManager.currentCombatPower), nameof(GameDataManager.beforeCombatPower), nameof(GameDataManager.isDoubleGold),
             nameof(GameDataManager.isDestroyEnemyQuestCondition)],
        ["offer throttles, open again whenever the application goes to the background"] =
            [nameof(GameDataManager.enableAdDoubleGold), nameof(GameDataManager.enableAdJewelReward), nameof(GameDataManager.enableAdMobilizationReward),
             nameof(GameDataManager.enableAdRemoveAdsReward), nameof(GameDataManager.enableAdDoubleGoldPassCount),
             nameof(GameDataManager.enableAdJewelRewardPassCount), nameof(GameDataManager.enableAdMobilizationRewardPassCount),
             nameof(GameDataManager.enableAdRemoveAdsRewardPassCount), nameof(GameDataManager.enableCrossPromotion)],
        ["the cloud head, read from the cloud in each run"] = [nameof(GameDataManager.headTime), nameof(GameDataManager.headRank)],
    };

    /// <summary>
    /// Only fields that can change are taken; constants and readonly fields cannot hold saved
    /// state.
    /// </summary>
    private static readonly FieldInfo[] recordFields =
        typeof(GameDataManager).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => !f.IsInitOnly && !f.IsLiteral).ToArray();

    [Fact]
    public void Every_field_of_the_record_is_in_the_table_or_named_as_not_saved_and_nothing_else_is()
    {
        var inTable = StateRecord.Fields.Select(f => f.Name).ToList();
        var notSaved = NotSaved.Values.SelectMany(n => n).ToList();

        // A new field in GameDataManager fails here until it is either added to the table or
        // listed in NotSaved with a reason.
        Assert.Empty(recordFields.Select(f => f.Name).Except(inTable).Except(notSaved));
        // The other direction: a name in the table or in NotSaved must still exist as a field.
        Assert.Empty(inTable.Concat(notSaved).Except(recordFields.Select(f => f.Name)));
        // A field cannot be both saved and listed as not saved.
        Assert.Empty(inTable.Intersect(notSaved));
        Assert.Equal(inTable.Count, inTable.Distinct().Count());
    }

    /// <summary>Elements of kept arrays that have no key: they start at 0 on every launch.</summary>
    private static readonly Dictionary<string, int[]> elementsNotKept = new()
    {
        [nameof(GameDataManager.upgradeLevels)] =
            [(int)U.MobilizationAds, (int)U.LuckyBoxStep1, (int)U.LuckyBoxStep2, (int)U.LuckyBoxStep3, (int)U.LuckyBoxStep4],
    };

    /// <summary>What a load leaves in the field: the stored value, but the elements without a key as they were before.</summary>
    private static object AfterLoad(StateField field, object stored, object before)
    {
        if (!elementsNotKept.TryGetValue(field.Name, out var lost)) return stored;
        // The clone matters: in the round-trip test this array is also the live record field, and
        // changing it in place would alter what gets saved.
        var loaded = (Array)((Array)stored).Clone();
        // Elements without a key take the value the field held just before the load, not the one
        // that was set before the save.
        foreach (var i in lost) loaded.SetValue(((Array)before).GetValue(i), i);
        return loaded;
    }

    /// <summary>
    /// Single throws when the table names a field that the record does not have.
    /// </summary>
    private static FieldInfo RecordField(StateField field) => recordFields.Single(f => f.Name == field.Name);

    /// <summary>Another value the game could have written: a number moved, a switch flipped, another named enum value.</summary>
    private static object Changed(object value) => value switch
    {
        // One step keeps every number inside the range the game can hold.
        int i => i + 1,
        long l => l + 5_000_000_000L,
        float f => f + 0.375f,
        bool b => !b,
        Enum e => Enum.GetValues(e.GetType()).Cast<object>().First(v => !v.Equals(e)),
        Array a => ChangedArray(a),
        _ => throw new InvalidOperationException("no change known for a " + value.GetType().Name),
    };

    /// <summary>
    /// Builds a new array, so the table's new-game value stays as it was. Each element is changed,
    /// so a slot that is lost or swapped for its default shows up.
    /// </summary>
    private static Array ChangedArray(Array a)
    {
        var copy = Array.CreateInstance(a.GetType().GetElementType()!, a.Length);
        for (int i = 0; i < a.Length; i++) copy.SetValue(Changed(a.GetValue(i)!), i);
        return copy;
    }

    /// <summary>
    /// A string is also a sequence of characters, so it is excluded from the list form.
    /// </summary>
    private static string Show(object? v) => v is IEnumerable e and not string
        ? "[" + string.Join(",", e.Cast<object>()) + "]" : Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "null";

    /// <summary>
    /// Equals on two arrays compares references only, so sequences are compared element by element,
    /// in order.
    /// </summary>
    private static bool Same(object? a, object? b) =>
        a is IEnumerable x && b is IEnumerable y ? x.Cast<object>().SequenceEqual(y.Cast<object>()) : Equals(a, b);

    [Fact]
    public void Every_field_of_the_table_round_trips_a_changed_value_through_save_reset_and_load()
    {
        var expected = new Dictionary<string, object>();
        foreach (var field in StateRecord.Fields)
        {
            // A long moves by 5,000,000,000, which would not survive a cut to 32 bits. A float
            // moves by 0.375, which binary holds exactly.
            var changed = Changed(field.NewGameValue);
            // Through the record's own field, so a table entry bound to the wrong field shows.
            RecordField(field).SetValue(null, changed);
            // The reset below runs before the load, so elements without a key are expected at
            // their new-game value.
            expected[field.Name] = AfterLoad(field, stored: changed, before: field.NewGameValue);
        }
        GameStart.isAppLaunchCompleted = true;
        LocalDataManager.Save_USER_INFO();

        // Without this reset the fields would still hold the changed values, and a load that read
        // nothing would pass.
        GameDataManager.ResetToNewGame();
        LocalDataManager.Init_USER_INFO();

        // Two comparisons per field: the record must hold the expected value, and the table entry
        // must read that same value back from the record.
        var faults = StateRecord.Fields
            .Where(f => !Same(expected[f.Name], RecordField(f).GetValue(null)) || !Same(f.Value, RecordField(f).GetValue(null)))
            .Select(f => $"{f.Name}: saved {Show(expected[f.Name])}, loaded {Show(RecordField(f).GetValue(null))}");
        Assert.Empty(faults);
        Assert.Empty(LogWarnings);
    }

    [Fact]
    public void An_empty_store_loads_every_field_at_its_new_game_value_and_the_capacity_at_its_bridge_value()
    {
        // Whatever the process held before.
        var before = StateRecord.Fields.ToDictionary(f => f.Name, f => Changed(f.NewGameValue));
        // The fields start from changed values, so one that the load skips is reported as a fault.
        foreach (var field in StateRecord.Fields) RecordField(field).SetValue(null, before[field.Name]);
        LocalDataManager.Init_USER_INFO();

        // Capacity is left out because an absent key gives it 9, not the 2 of the table; the two
        // assertions at the end pin both numbers.
        var faults = StateRecord.Fields
            .Where(f => f.Name != nameof(GameDataManager.capacity))
            .Where(f => !Same(AfterLoad(f, stored: f.NewGameValue, before: before[f.Name]), RecordField(f).GetValue(null)))
            .Select(f => $"{f.Name}: new game {Show(f.NewGameValue)}, loaded {Show(RecordField(f).GetValue(null))}");
        Assert.Empty(faults);
        Assert.Equal(9, GameDataManager.capacity);
        Assert.Equal(2, (int)StateRecord.Fields.Single(f => f.Name == nameof(GameDataManager.capacity)).NewGameValue);
    }

    // ---- what the game never writes ----

    /// <summary>Every saved field as JSON.</summary>
    private static string RecordJson()
    {
        var buffer = new MemoryStream();
        // The writer buffers its output. Leaving the using block flushes it, so the stream must
        // not be read earlier.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            foreach (var field in StateRecord.Fields) field.WriteJson(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public static TheoryData<string> EveryKey()
    {
        var keys = new TheoryData<string>();
        // One test case per key, so a failure names the key that caused it. An array kept under
        // several keys gives several cases.
        foreach (var key in StateRecord.Fields.SelectMany(f => f.Keys)) keys.Add(key);
        keys.Add(StateRecord.COIN_KEY);
        return keys;
    }

    [Theory]
    [MemberData(nameof(EveryKey))]
    public void A_text_the_game_never_writes_under_any_key_keeps_the_new_game_value_with_one_log_line(string key)
    {
        // The baseline is a load from an empty store rather than the table's values, so it already
        // contains the capacity of 9.
        LocalDataManager.Init_USER_INFO();
        string newGame = RecordJson();

        Prefs.Secure.SetString(key, "1.5x");
        GameDataManager.ResetToNewGame();
        LocalDataManager.Init_USER_INFO();

        Assert.Equal(newGame, RecordJson());
        // Single fails on no match as well as on two, so one bad text must give exactly one line.
        Assert.Single(LogWarnings, l => l.StartsWith("Stored ", StringComparison.Ordinal) && l.Contains(" unreadable, ", StringComparison.Ordinal));
    }

    // A value the game could never have written, set before a save: (what, stored, expected after the next load).
    public static TheoryData<string, long, long> OutOfRange() => new()
    {
        { "BootCampLevel", 1000, 2 }, { "OfficerAcademyLevel", 1000, 1 }, { "NCOAcademyLevel", -20, 1 }, { "NCOAcademyLevel", 7, 7 },
        { "medal 3", 7, 0 }, { "medal 3", 6, 6 },
        { "stage", 0, 1 }, { "stage", -5, 1 }, { "stage", 9992, 1 }, { "stage", 9991, 9991 },
        { "jewel", -1, 10 }, { "jewel", 0, 0 },
        { "coin", -5, 2000 }, { "coin", long.MaxValue, long.MaxValue },
        // A new game's enlist stack holds 8 at most.
        { "enlistCount", -1_000_000_000, 5 }, { "enlistCount", 9, 5 }, { "enlistCount", 8, 8 },
    };

    /// <summary>
    /// A name without its own arm is taken as a member of UpgradeLevelType; Enum.Parse throws if
    /// there is none.
    /// </summary>
    private static long Field(string what) => what switch
    {
        "stage" => GameDataManager.stage,
        "jewel" => GameDataManager.jewel,
        "coin" => GameDataManager.coin,
        "enlistCount" => GameDataManager.enlistCount,
        "medal 3" => GameDataManager.medalLevels[3],
        _ => GameDataManager.upgradeLevels[(int)Enum.Parse<U>(what)],
    };

    /// <summary>
    /// The counterpart of Field: both must map a name to the same place, or the test would set one
    /// value and check another. Only coin takes the full long; the others are cast to int.
    /// </summary>
    private static void SetField(string what, long v)
    {
        switch (what)
        {
            case "stage": GameDataManager.stage = (int)v; break;
            case "jewel": GameDataManager.jewel = (int)v; break;
            case "coin": GameDataManager.coin = v; break;
            case "enlistCount": GameDataManager.enlistCount = (int)v; break;
            case "medal 3": GameDataManager.medalLevels[3] = (int)v; break;
            default: GameDataManager.upgradeLevels[(int)Enum.Parse<U>(what)] = (int)v; break;
        }
    }

    /// <summary>
    /// Most limits are tested on both sides: stage 9991 is kept and 9992 becomes 1; level 6 of
    /// medal 3 is kept and 7 becomes 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_stored_number_outside_what_the_game_can_hold_takes_its_new_game_value_with_one_log_line(string what, long stored, long expected)
    {
        GameStart.isAppLaunchCompleted = true;
        SetField(what, stored);
        // The value goes through the real save, so its text is well formed and only the range
        // check can turn it down.
        LocalDataManager.Save_USER_INFO();
        GameDataManager.ResetToNewGame();
        LocalDataManager.Init_USER_INFO();

        Assert.Equal(expected, Field(what));
        int lines = LogWarnings.Count(l => l.Contains(" out of range, new-game value kept", StringComparison.Ordinal));
        // A row whose stored and expected values are equal is within range and must log nothing.
        Assert.Equal(stored == expected ? 0 : 1, lines);
    }

    /// <summary>
    /// JSON numbers have no form for NaN or infinity, and -1e999 overflows a double to negative
    /// infinity. DoubleTick holds whole seconds, so 12.5 is as unreadable for it as a word.
    /// </summary>
    [Theory]
    [InlineData("KEY_Enlist", "NaN")]
    [InlineData("KEY_Enlist", "Infinity")]
    [InlineData("KEY_Enlist", "-1e999")]
    [InlineData("DoubleTick", "12.5")]
    [InlineData("DoubleTick", "soon")]
    public void The_state_json_leaves_out_a_timer_stamp_the_game_never_writes_and_says_so(string keyName, string stored)
    {
        // The rows carry the constant's name and reflection fetches the key behind it; a
        // misspelled name ends in an exception.
        string key = (string)typeof(SaveKeys).GetField(keyName)!.GetValue(null)!;
        Prefs.Secure.SetString(key, stored);
        // A good stamp beside the bad one shows that only the bad one is left out.
        Prefs.Secure.SetDouble(SaveKeys.KEY_Airdrop, 1_790_000_000.5);

        using var json = JsonDocument.Parse(SavedState.ToJson());
        var timers = json.RootElement.GetProperty("timers");
        Assert.Equal(1_790_000_000.5, timers.GetProperty("Airdrop").GetDouble());
        Assert.Single(timers.EnumerateObject());
        Assert.Single(LogWarnings, l => l.StartsWith("Stored timer ", StringComparison.Ordinal) && l.Contains(" unreadable", StringComparison.Ordinal));
    }

    [Fact]
    public void One_bad_slot_of_the_board_or_training_text_costs_that_slot_only()
    {
        // Five entries and 44 threes fill the 49 slots of the board. Of the first five, 999, -15
        // and x are bad.
        Prefs.Secure.SetString(StateRecord.ITEM_LEVELS_KEY, "5,999,-15,x,12," + string.Join(",", Enumerable.Repeat("3", 44)));
        // Three entries and 45 fours fill the 48 training slots; the two nines at the end are
        // surplus.
        Prefs.Secure.SetString(StateRecord.TRAINING_LEVELS_KEY, "7,0,100," + string.Join(",", Enumerable.Repeat("4", 45)) + ",9,9");
        LocalDataManager.Init_USER_INFO();

        // Bad board slots become 0, and the good 12 after them keeps its place instead of moving
        // up.
        Assert.Equal([5, 0, 0, 0, 12, 3, 3], GameDataManager.itemLevels[..7]);
        Assert.Equal(3, GameDataManager.itemLevels[48]);
        // Training levels start at 1, so the bad 0 and 100 both turn into 1.
        Assert.Equal([7, 1, 1, 4], GameDataManager.trainingLevels[..4]);
        Assert.Equal(4, GameDataManager.trainingLevels[47]);
        Assert.Equal(3, LogWarnings.Count(l => l.StartsWith("Stored board slot", StringComparison.Ordinal)));
        Assert.Equal(2, LogWarnings.Count(l => l.StartsWith("Stored training slot", StringComparison.Ordinal)));
        // Both surplus entries are reported together in one line.
        Assert.Single(LogWarnings, l => l.Contains("past slot 47 dropped", StringComparison.Ordinal));
    }
}
