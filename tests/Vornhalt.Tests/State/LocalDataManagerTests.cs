/*
 * Exercises loading and saving of the static game state through LocalDataManager. Each test starts
 * with an in-memory store installed as Prefs.Secure. Load tests put raw values under storage keys,
 * call Relaunch and inspect the fields; save tests change fields, call SaveAfterLaunch and inspect
 * the store. Round-trip tests take the text from SavedFields before the save and compare it with
 * the text after a relaunch. Saving needs GameStart.isAppLaunchCompleted to be set, which
 * SaveAfterLaunch does.
 */
using System.Globalization;
using System.Text;
using CsCheck;
using Vornhalt.App;
using Vornhalt.Engine;
using Vornhalt.State;
using static Vornhalt.State.GameDataManager;
using U = Vornhalt.State.UpgradeLevelType;

namespace Vornhalt.Tests.State;

public class LocalDataManagerTests : GameStateTest
{
    /// <summary>
    /// Behaves as the in-memory store but counts writes and flushes and exposes its keys, so tests
    /// can tell a save that wrote nothing from one that wrote equal values.
    /// </summary>
    private sealed class SpyStore : MemoryEncryptedPreferenceStore
    {
        public int writes, flushes;
        public IReadOnlyCollection<string> Keys => Values.Keys;
        /// <summary>
        /// Values a test stores itself pass through here too, so the count has to be read after
        /// seeding and compared from there.
        /// </summary>
        protected override void Put(string key, string text) { writes++; base.Put(key, text); }
        public override void Flush() => flushes++;
    }

    private readonly SpyStore store = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the spy exists by now. Each test case
    /// has its own instance and thus starts with an empty store.
    /// </summary>
    public LocalDataManagerTests() => Prefs.Secure = store;

    /// <summary>A new process: type initialisation, then the start-up load.</summary>
    private static void Relaunch()
    {
        // Static fields survive within the test process. Without this reset, a value left from
        // before could pass for one that was loaded.
        ResetToNewGame();
        LocalDataManager.Init_USER_INFO();
    }

    private static void SaveAfterLaunch()
    {
        // A save is refused until this flag is set, so tests that expect stored data go through
        // this helper.
        GameStart.isAppLaunchCompleted = true;
        LocalDataManager.Save_USER_INFO();
    }

    /// <summary>
    /// These upgrades are not stored. After a load they stand at 0 and not at the new-game level 1,
    /// so comparisons of saved state must leave them out.
    /// </summary>
    private static readonly int[] unsavedUpgrades =
        [(int)U.MobilizationAds, (int)U.LuckyBoxStep1, (int)U.LuckyBoxStep2, (int)U.LuckyBoxStep3, (int)U.LuckyBoxStep4];

    /// <summary>
    /// MAX is the number of upgrades, not an upgrade: 26 less the five unsaved ones leaves 21 that
    /// reach the store.
    /// </summary>
    private static readonly int[] savedUpgrades = [.. Enumerable.Range(0, (int)U.MAX).Except(unsavedUpgrades)];

    [Fact]
    public void First_start_with_an_empty_store_is_a_new_game_and_writes_nothing()
    {
        coin = 0; jewel = 0; stage = 99; SetBoard(); isSoundOn = false; // whatever the process held before
        // Called without the reset in Relaunch, so the load itself has to replace the values set
        // above with the new-game ones.
        LocalDataManager.Init_USER_INFO();

        Assert.Equal(2000L, coin);
        Assert.Equal(10, jewel);
        Assert.Equal(1, stage);
        Assert.Equal(StateRecord.NewGameBoard(), itemLevels);
        Assert.Equal(1, itemLevels[2]);
        Assert.Equal(1, itemLevels[4]);
        Assert.All(trainingLevels, l => Assert.Equal(1, l));
        Assert.Equal(48, trainingLevels.Length);
        // Boot camp is the exception among the saved upgrades: it starts at level 2, already
        // built, while the others start at 1.
        Assert.Equal(2, upgradeLevels[(int)U.BootCampLevel]);
        Assert.All(savedUpgrades.Where(i => i != (int)U.BootCampLevel), i => Assert.Equal(1, upgradeLevels[i]));
        Assert.All(medalLevels, l => Assert.Equal(0, l));
        Assert.True(isSoundOn);
        Assert.True(isBgmOn);
        Assert.Equal(AcademyToggleStateType.BootCamp, academyToggleState);
        Assert.Equal(AimingType.A, aimingType);
        Assert.Equal(5, enlistCount);
        Assert.Equal(9, capacity); // the stored default bridges until the lobby counts the board
        // The count takes the occupied board slots. A new board has rank 1 in slots 2 and 4 and
        // nothing else, hence 2.
        new GameDataManager().CalculateCapacityCount();
        Assert.Equal(2, capacity);
        // Loading defaults must not write them back; the store stays empty until a real save.
        Assert.Equal(0, store.writes);
    }

    [Fact]
    public void Old_int_gold_loads_and_the_next_save_writes_it_as_long_leaving_the_old_key()
    {
        // Gold is seeded under the older int key only, so the load has to fall back to it when the
        // long key is missing.
        store.SetInt(StateRecord.COIN_KEY, 5000);
        Relaunch();
        Assert.Equal(5000L, coin);

        coin += 250;
        SaveAfterLaunch();
        Assert.Equal(5250L, store.GetLong(StateRecord.COIN_LONG_KEY, -1));
        // The older key keeps 5000 and is not updated, so from now on the two keys disagree.
        Assert.Equal(5000, store.GetInt(StateRecord.COIN_KEY, -1));

        // With both keys present the long one must win; reading the old one again would lose the
        // 250 gained.
        Relaunch();
        Assert.Equal(5250L, coin);
    }

    [Fact]
    public void Gold_beyond_an_int_round_trips()
    {
        // The largest int is 2,147,483,647, so this amount survives only if it stays a long all
        // the way through the store.
        coin = 9_000_000_000L;
        SaveAfterLaunch();
        Relaunch();
        Assert.Equal(9_000_000_000L, coin);
    }

    [Theory]
    // 36 values from a smaller board: they fill the front, the rest is empty.
    [InlineData(36, 36)]
    // 3 values: slot 4 keeps the new-game recruit.
    [InlineData(3, 3)]
    public void A_shorter_board_is_copied_over_the_front_of_a_new_game_board(int count, int firstFresh)
    {
        // Yields ranks 1, 2, 3 and so on, all within the valid 1 to 48, so no slot is rejected as
        // unreadable.
        var stored = Enumerable.Range(0, count).Select(i => i % 48 + 1).ToArray();
        store.SetString(StateRecord.ITEM_LEVELS_KEY, string.Join(",", stored));
        Relaunch();

        Assert.Equal(49, itemLevels.Length);
        Assert.Equal(stored, itemLevels.Take(count));
        // Slots past the stored text keep the new-game board. After 3 values, slot 4 still has its
        // rank 1; after 36, only empty slots remain.
        var expectedRest = StateRecord.NewGameBoard().Skip(firstFresh);
        Assert.Equal(expectedRest, itemLevels.Skip(count));
    }

    [Fact]
    public void A_shorter_training_text_keeps_level_1_for_the_missing_ranks()
    {
        store.SetString(StateRecord.TRAINING_LEVELS_KEY, "5,6");
        Relaunch();
        Assert.Equal(48, trainingLevels.Length);
        // The two stored levels belong to ranks 1 and 2; the other ranks fall back to 1 and not 0,
        // which is no valid training level.
        Assert.Equal([5, 6, 1, 1], trainingLevels.Take(4));
        Assert.All(trainingLevels.Skip(2), l => Assert.Equal(1, l));
    }

    [Fact]
    public void A_present_but_empty_board_text_is_an_empty_board()
    {
        // A key that exists with empty text differs from a missing key: the missing one gives the
        // new-game recruits, this one a board with 49 empty slots.
        store.SetString(StateRecord.ITEM_LEVELS_KEY, "");
        Relaunch();
        Assert.Equal(new int[49], itemLevels);
        new GameDataManager().CalculateCapacityCount();
        Assert.Equal(0, capacity);
    }

    // A shorter text is laid over the front of a new board (slots 2 and 4 hold rank 1).
    [Theory]
    [InlineData("0,0,1,x", new[] { 0, 0, 1, 0, 1 })]
    [InlineData("0,,1", new[] { 0, 0, 1, 0, 1 })]
    [InlineData("0,49,1", new[] { 0, 0, 1, 0, 1 })]
    [InlineData("-1,2", new[] { 0, 2, 1, 0, 1 })]
    [InlineData("1.5,2", new[] { 0, 2, 1, 0, 1 })]
    [InlineData("0,0,99999999999", new[] { 0, 0, 0, 0, 1 })]
    public void An_unreadable_board_slot_is_emptied_the_other_slots_and_fields_kept_and_the_next_save_mends_the_text(string text, int[] slots)
    {
        // A bad slot becomes 0 and does not fall back to the new board: "0,0,99999999999"
        // overflows an int and leaves slot 2 empty, although a new board has rank 1 there. Slot 4
        // lies past the text and keeps its 1. In "0,49,1" the 49 is above the highest rank, 48.
        store.SetString(StateRecord.ITEM_LEVELS_KEY, text);
        // Jewels and training levels are stored alongside to show that one bad board slot does not
        // stop the remaining fields from loading.
        store.SetInt("mYnjDfzghS", 777);
        store.SetString(StateRecord.TRAINING_LEVELS_KEY, "4,4,4");
        Relaunch();

        Assert.Equal(slots, itemLevels.Take(5));
        Assert.Equal(777, jewel);
        Assert.Equal([4, 4, 4, 1], trainingLevels.Take(4));
        // One bad slot gives exactly one log line, so a good slot must not be reported.
        Assert.Single(LogLines, l => l.StartsWith("Stored board slot", StringComparison.Ordinal));

        SaveAfterLaunch();
        // The repaired slots are what gets written, so the unreadable text is gone after one save
        // and the next load has nothing to report.
        Assert.StartsWith(string.Join(",", slots) + ",0,", store.GetString(StateRecord.ITEM_LEVELS_KEY), StringComparison.Ordinal);
    }

    /// <summary>
    /// Levels run from 1 to 99, so 0 and 100 are rejected just like a letter. Unlike the board, an
    /// empty training text is unreadable as a whole, because a rank without a level does not exist.
    /// </summary>
    [Theory]
    [InlineData("0,1,1", "Stored training slot 0")]
    [InlineData("1,100", "Stored training slot 1")]
    [InlineData("1,a", "Stored training slot 1")]
    [InlineData("", "Stored training text unreadable")]
    public void An_unreadable_training_level_keeps_level_1_there(string text, string line)
    {
        store.SetString(StateRecord.TRAINING_LEVELS_KEY, text);
        store.SetString(StateRecord.ITEM_LEVELS_KEY, "5,6");
        Relaunch();

        // The good slots in these texts also contain 1, so the result equals the new-game levels
        // in each case.
        Assert.Equal(StateRecord.NewGameTrainingLevels(), trainingLevels);
        Assert.Equal([5, 6, 1, 0, 1], itemLevels.Take(5));
        Assert.Single(LogLines, l => l.StartsWith(line, StringComparison.Ordinal));
    }

    [Fact]
    public void A_save_before_launch_completion_is_refused_and_writes_nothing()
    {
        store.SetInt("mYnjDfzghS", 500);
        // Taken after seeding, because the SetInt above is counted as a write too.
        int before = store.writes;
        jewel = 10;
        LocalDataManager.Save_USER_INFO();

        // The count shows that not even an equal value was written, and the stored 500 shows that
        // the 10 in memory did not replace it.
        Assert.Equal(before, store.writes);
        Assert.Equal(500, store.GetInt("mYnjDfzghS"));
        Assert.Contains("!!! Save_USER_INFO / app launch is not completed yet !!!", LogLines);
    }

    [Fact]
    public void Save_writes_every_key_in_its_encoding_and_flushes()
    {
        // The last valid index of each flag array is used, 17 of 18, 47 of 48 and 18 of 19, so a
        // loop that ends one too early would be noticed.
        bossClearFlags[17] = 3;
        rankUnlockFlag[47] = 1;
        rankAchievementFlag[18] = 1;
        academyToggleState = AcademyToggleStateType.Military;
        questCompletion[2] = 12.75f;
        SaveAfterLaunch();

        // 23 scalars, 21 upgrades, 25 medals, 9 quests, 4 presents, 18 + 48 + 19 flags.
        Assert.Equal(167, store.Keys.Count);
        // A save writes gold under the long key only and must not create the older int key.
        Assert.False(store.HasKey(StateRecord.COIN_KEY));
        Assert.Equal(3, store.GetInt("uKIBdPijel_17"));
        Assert.Equal(1, store.GetInt("cXTDeiwxCu47"));
        Assert.Equal(1, store.GetInt("PyOyJjyKLo18"));
        Assert.False(store.HasKey("uKIBdPijel_18"));
        // Enum values are stored as their number; Military is 3.
        Assert.Equal(3, store.GetInt("pTkhbNhwdE"));
        Assert.Equal(2, store.GetInt("scQVNGwpuD"));
        Assert.Equal(12.75f, store.GetFloat("DrIWykfTgt"));
        Assert.Equal(string.Join(",", Enumerable.Repeat("1", 48)), store.GetString(StateRecord.TRAINING_LEVELS_KEY));
        // The whole save is flushed once at its end, not once for each key.
        Assert.Equal(1, store.flushes);
    }

    [Fact]
    public void Single_keys_load_and_save_alone_and_unknown_keys_do_nothing()
    {
        store.SetInt("OjITcCcBip", 321);
        // Array entries have keys of their own, a prefix followed by the index, so a single
        // element can be loaded without the rest of the array.
        store.SetInt("uKIBdPijel_4", 2);
        LocalDataManager.LoadFile("OjITcCcBip");
        LocalDataManager.LoadFile("uKIBdPijel_4");
        Assert.Equal(321, reputation);
        Assert.Equal(2, bossClearFlags[4]);

        int before = store.writes;
        // An unknown name, an index past the 18 boss flags and a suffix with a leading zero are
        // all ignored without an exception or a write.
        LocalDataManager.SaveFile("NOT_A_KEY");
        LocalDataManager.SaveFile("uKIBdPijel_18");
        LocalDataManager.LoadFile("cXTDeiwxCu048");
        Assert.Equal(before, store.writes);

        jewel = 42;
        LocalDataManager.SaveFile("mYnjDfzghS");
        Assert.Equal(42, store.GetInt("mYnjDfzghS"));
    }

    [Fact]
    public void Raw_text_parsing_of_the_two_arrays()
    {
        int[] arr = [9, 9];
        // A null text is logged, and an empty one leaves the array alone, as the 9, 9 below shows.
        LocalDataManager.ParseRawStrToArr(ref arr, null);
        Assert.Contains("rawStr is null", LogLines);
        LocalDataManager.ParseRawStrToArr(ref arr, "");
        Assert.Equal([9, 9], arr);
        // The array is passed by ref because a text of another length needs a new array: two
        // elements become three.
        LocalDataManager.ParseRawStrToArr(ref arr, "3,4,5");
        Assert.Equal([3, 4, 5], arr);

        string raw = "old";
        // An empty array replaces the old text with an empty one and does not leave it standing.
        LocalDataManager.StringifyArrToStr(ref raw, []);
        Assert.Equal("", raw);
        LocalDataManager.StringifyArrToStr(ref raw, [0, 12, 48]);
        Assert.Equal("0,12,48", raw);
    }

    [Fact]
    public void A_save_reaches_the_data_folder_and_a_new_process_loads_it()
    {
        // The random part of the name keeps parallel or repeated runs from reading each other's
        // files.
        string folder = Path.Combine(Path.GetTempPath(), "vornhalt-state-" + Guid.NewGuid().ToString("N"));
        try
        {
            // From here on Prefs.Secure is no longer the spy but a store that writes to this
            // folder.
            Prefs.OpenFiles(folder);
            coin = 123_456_789_012L;
            questCompletion[2] = 1234.5678f;
            SetBoard(48, 0, 17);
            trainingLevels[47] = 99;
            // Taken before the save, so a save that altered the fields would also show up as a
            // difference.
            string before = SavedFields();
            SaveAfterLaunch();

            // The next launch reads the file; nothing flushes the old store for it, the save itself must have.
            Prefs.Secure = new EncryptedFilePreferenceStore(folder);
            Relaunch();
            Assert.Equal(before, SavedFields());
        }
        finally
        {
            // The memory store is put back before the folder goes, so Prefs is not left pointing
            // at deleted files, even when an assertion has failed.
            Prefs.UseMemory();
            Directory.Delete(folder, recursive: true);
        }
    }

    // ---- save then load reproduces every saved field ----

    private sealed record GameSave(
        (long coin, int jewel, int reputation, long combatPower, int stage) wallet,
        (int capacity, float[] ticks, int enlistCount, int academy, int aiming) lobby,
        (int[] board, int[] training, bool[] switches, bool[] presents) board,
        (int[] upgrades, int[] medals, float[] quests) levels,
        (int[] bossClears, int[] rankUnlocks, int[] rankAchievements) flags)
    {
        /// <summary>
        /// Arrays are copied with spreads, so the game cannot change the sample itself. CsCheck may
        /// run a sample again while it looks for a smaller failing one and needs it unchanged.
        /// </summary>
        public void Apply()
        {
            (coin, jewel, reputation, combatPower, stage) = wallet;
            capacity = lobby.capacity;
            (enlistTick, supplyLiftTick, mobilizationOrderTick) = (lobby.ticks[0], lobby.ticks[1], lobby.ticks[2]);
            enlistCount = lobby.enlistCount;
            academyToggleState = (AcademyToggleStateType)lobby.academy;
            aimingType = (AimingType)lobby.aiming;
            itemLevels = [.. board.board];
            trainingLevels = [.. board.training];
            // The nine switches are told apart by position only, so this order and the array
            // length in the generator belong together.
            var s = board.switches;
            (firstFtxOpenFlag, firstJewelDungeonOpenFlag, firstGoldSupplyOperationOpenFlag, firstBattleOfHonorOpenFlag) = (s[0], s[1], s[2], s[3]);
            (generalMobilizationOn, removeAdOn, isWeaponLock, isSoundOn, isBgmOn) = (s[4], s[5], s[6], s[7], s[8]);
            presentFlags = [.. board.presents];
            // Within the levels the game can hold: from the new-game level up to the upgrade's maximum.
            upgradeLevels = [.. levels.upgrades.Select((v, i) => Math.Clamp(v, i == (int)UpgradeLevelType.BootCampLevel ? 2 : 1, SpecDataManager.GetUpgradeMax(i)))];
            // Up to 32 may be drawn, more than the game may allow, so the count is cut to the
            // maximum, asked for once the upgrade levels are in place.
            enlistCount = Math.Min(lobby.enlistCount, SpecDataManager.GetMaxEnlistCount());
            medalLevels = [.. levels.medals];
            questCompletion = [.. levels.quests];
            bossClearFlags = [.. flags.bossClears];
            rankUnlockFlag = [.. flags.rankUnlocks];
            rankAchievementFlag = [.. flags.rankAchievements];
        }
    }

    /// <summary>
    /// Array lengths match the game's own arrays, such as 49 board slots and 48 ranks, and the
    /// ranges stay within what a load accepts. Upgrade levels are the exception: they are drawn
    /// from 0 to 999 and brought into range by Apply.
    /// </summary>
    private static readonly Gen<GameSave> genSave = Gen.Select(
        Gen.Select(Gen.Long[0, long.MaxValue], Gen.Int[0, int.MaxValue], Gen.Int[0, int.MaxValue], Gen.Long[0, long.MaxValue], Gen.Int[1, 9990],
            (a, b, c, d, e) => (a, b, c, d, e)),
        Gen.Select(Gen.Int[0, 49], Gen.Float[0f, 100000f].Array[3], Gen.Int[0, 32], Gen.Int[0, 3], Gen.Int[0, 1],
            (a, b, c, d, e) => (a, b, c, d, e)),
        Gen.Select(Gen.Int[0, 48].Array[49], Gen.Int[1, 99].Array[48], Gen.Bool.Array[9], Gen.Bool.Array[4],
            (a, b, c, d) => (a, b, c, d)),
        Gen.Select(Gen.Int[0, 999].Array[26], Gen.Int[0, 6].Array[25], Gen.Float[0f, 5000f].Array[9],
            (a, b, c) => (a, b, c)),
        Gen.Select(Gen.Int[0, 1000].Array[18], Gen.Int[0, 1].Array[48], Gen.Int[0, 1].Array[19],
            (a, b, c) => (a, b, c)),
        (w, l, b, v, f) => new GameSave(w, l, b, v, f));

    /// <summary>Every saved field as text, floats to the last bit.</summary>
    private static string SavedFields()
    {
        var inv = CultureInfo.InvariantCulture;
        // The unsaved upgrades are left out because they load as 0 and would make the texts differ
        // after any relaunch.
        var upgrades = savedUpgrades.Select(i => upgradeLevels[i]);
        var text = new StringBuilder();
        void Line(string name, object value) => text.Append(name).Append('=').Append(Convert.ToString(value, inv)).Append('\n');
        // Comparing bit patterns finds a difference in the last digit or in the sign of zero that
        // printed decimals could hide.
        void Floats(string name, IEnumerable<float> values) => Line(name, string.Join(",", values.Select(v => BitConverter.SingleToInt32Bits(v))));
        Line("wallet", (coin, jewel, reputation, combatPower, stage));
        Line("lobby", (capacity, enlistCount, academyToggleState, aimingType));
        Floats("ticks", [enlistTick, supplyLiftTick, mobilizationOrderTick]);
        Line("board", string.Join(",", itemLevels));
        Line("training", string.Join(",", trainingLevels));
        Line("switches", (firstFtxOpenFlag, firstJewelDungeonOpenFlag, firstGoldSupplyOperationOpenFlag, firstBattleOfHonorOpenFlag,
            generalMobilizationOn, removeAdOn, isWeaponLock, isSoundOn, isBgmOn));
        Line("presents", string.Join(",", presentFlags));
        Line("upgrades", string.Join(",", upgrades));
        Line("medals", string.Join(",", medalLevels));
        Floats("quests", questCompletion);
        Line("bossClears", string.Join(",", bossClearFlags));
        Line("rankUnlocks", string.Join(",", rankUnlockFlag));
        Line("rankAchievements", string.Join(",", rankAchievementFlag));
        return text.ToString();
    }

    [Fact]
    public void Save_then_load_reproduces_every_saved_field_and_the_unsaved_upgrades_start_at_0()
    {
        // The samples run on one thread because they all work on the same static fields and the
        // same Prefs.Secure; in parallel they would overwrite each other.
        Check.Sample(genSave, save =>
        {
            // Each sample has a store of its own, so a key the save forgets cannot be covered by
            // the value of an earlier sample.
            Prefs.Secure = new MemoryEncryptedPreferenceStore();
            ResetToNewGame();
            save.Apply();
            string before = SavedFields();
            SaveAfterLaunch();

            Relaunch();

            Assert.Equal(before, SavedFields());
            // Apply gave these upgrades at least level 1, so the 0 shows that their levels really
            // were not stored.
            Assert.All(unsavedUpgrades, i => Assert.Equal(0, upgradeLevels[i]));
        }, iter: 300, threads: 1);
    }

    /// <summary>
    /// Each entry has the key, the raw text put under it and the field name expected in the log.
    /// Among them are enum numbers without a member, numbers too large for an int, floats that are
    /// not finite, and 1e39, which exceeds the float range of about 3.4e38.
    /// </summary>
    public static TheoryData<string, string, string> ValuesTheGameNeverWrites => new()
    {
        { "pTkhbNhwdE", "9", "academyToggleState" },
        { "pTkhbNhwdE", "-1", "academyToggleState" },
        { "lACJSyfbrd", "2", "aimingType" },
        { "iskwBlrHfQ", "NaN", "enlistTick" },
        { "iskwBlrHfQ", "Infinity", "enlistTick" },
        { "xsNEiAQAXW", "-Infinity", "supplyLiftTick" },
        { "KmjELXwnIw", "1e39", "mobilizationOrderTick" },
        { "yIBzCaoanO", "NaN", "questCompletion[0]" },
        { "SugJFdPMKC", "1,2", "medalLevels[4]" },
        { "mYnjDfzghS", "ten", "jewel" },
        { "ItRvIBwbKx", "99999999999", "stage" },
        { "HJqwQIUdYS", "yes", "isSoundOn" },
        { "uKIBdPijel_3", "1.5", "bossClearFlags[3]" },
        { StateRecord.COIN_LONG_KEY, "NaN", "coin" },
    };

    [Theory]
    [MemberData(nameof(ValuesTheGameNeverWrites))]
    public void A_stored_value_the_game_never_writes_keeps_the_new_game_value_with_one_log_line(string key, string stored, string field)
    {
        Relaunch();
        // The store is still empty here, so this text describes a plain new game and serves as the
        // expected result.
        string newGame = SavedFields();

        // Stored as text because the typed setters could not produce most of these values, such as
        // "ten" under an int key.
        store.SetString(key, stored);
        Relaunch();

        Assert.Equal(newGame, SavedFields());
        // A cast from int to an enum accepts any number, so without a check in the load a stored 9
        // would end up in the field unnoticed.
        Assert.True(Enum.IsDefined(academyToggleState) && Enum.IsDefined(aimingType));
        Assert.True(float.IsFinite(enlistTick) && questCompletion.All(float.IsFinite));
        // The log line names the field and not the storage key, and it must appear exactly once.
        Assert.Single(LogLines, l => l.StartsWith($"Stored {field} unreadable", StringComparison.Ordinal));
    }
}
