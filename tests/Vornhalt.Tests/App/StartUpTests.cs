/*
 * Checks what a launch makes of the system language, the stored preferences and the clock, and
 * what is saved when the window closes or loses focus. Preferences and the clock are set before
 * the boot, because start-up reads them; the tests then look at the static game state, the ad
 * timers and the stored values. Timer tests move the wall clock by hand, so hours pass without
 * waiting.
 */
using Vornhalt.App;
using Vornhalt.Economy;
using Vornhalt.Engine;
using Vornhalt.Lobby;
using Vornhalt.State;
using Vornhalt.Tests.Lobby;
using Vornhalt.UI;

namespace Vornhalt.Tests.App;

public sealed class StartUpTests : LobbyTest
{
    /// <summary>
    /// Language and insignia set are chosen separately: Spanish has a language of its own but the
    /// US insignias, and Swedish falls back to English and US.
    /// </summary>
    [Theory]
    [InlineData("German", "DE", "DE")]
    [InlineData("Spanish", "ES", "US")]
    [InlineData("Korean", "KR", "KR")]
    [InlineData("ChineseTraditional", "TW", "TW")]
    [InlineData("Swedish", "EN", "US")]
    public void A_system_language_has_its_own_default_language_and_insignia_set(string system, string language, string insignia) =>
        Assert.Equal((language, insignia), GameStart.GetDefaults(system));

    [Theory]
    [InlineData("en", "US")]
    [InlineData("de", "DE")]
    [InlineData("zh-TW", "TW")]
    [InlineData("sv", "US")]
    public void A_first_launch_takes_the_insignia_set_from_the_system_and_a_language_only_when_its_texts_exist(string system, string insignia)
    {
        DeviceInfo.LanguageOverride = system;
        Boot();
        // Only the English column is written: every system reads English, and a German desktop gets no raw keys.
        Assert.Equal(("EN", insignia), (LocalizationText.GetLanguage(), LocalizationText.GetInsgniaType()));
        Assert.Equal("Select Stage", Texts.Get("POPUP_STAGE_SELECT_TITLE"));
        Assert.Equal(insignia, Prefs.Secure.GetString(SaveKeys.INSIGNIA_TYPE));
        // Swedish has English as its default, so it counts as served and EN is stored. For German
        // and Chinese the stored country stays empty, which leaves the choice open for a later
        // start when their texts exist.
        bool english = system == "en" || system == "sv";
        Assert.Equal(english ? "EN" : "", Prefs.Secure.GetString(SaveKeys.COUNTRY, ""));
        Assert.Equal(english ? 0 : 1, LogLines.Count(l => l.Contains("GameStart : no texts in")));
    }

    [Fact]
    public void Once_its_column_holds_texts_the_system_language_is_taken()
    {
        DeviceInfo.LanguageOverride = "de";
        Boot();
        Assert.Equal("EN", LocalizationText.GetLanguage());
        // Replaces the tables with one that has a German column, then runs Init again. This works
        // only because the first start stored no language; a stored EN would have won.
        LocalizationText.LoadTables(
            "<Localization><Texts><TextKey name=\"POPUP_STAGE_SELECT_TITLE\"><EN>Select Stage</EN><DE>Einsatz wählen</DE></TextKey></Texts></Localization>",
            null);
        Find<GameStart>().Init();
        Assert.Equal("DE", LocalizationText.GetLanguage());
        Assert.Equal("Einsatz wählen", Texts.Get("POPUP_STAGE_SELECT_TITLE"));
        Assert.Equal("DE", Prefs.Secure.GetString(SaveKeys.COUNTRY));
    }

    [Fact]
    public void A_stored_choice_wins_over_the_system_language()
    {
        Prefs.Secure.SetString(SaveKeys.COUNTRY, "JP");
        Prefs.Secure.SetString(SaveKeys.INSIGNIA_TYPE, "GB");
        DeviceInfo.LanguageOverride = "de";
        Boot();
        // JP is kept although only the English texts are written: the check for texts applies to
        // the system's language, not to a stored choice.
        Assert.Equal(("JP", "GB"), (LocalizationText.GetLanguage(), LocalizationText.GetInsgniaType()));
    }

    [Fact]
    public void Saves_are_refused_until_start_up_has_loaded_the_save()
    {
        Prefs.Secure.SetLong(StateRecord.COIN_LONG_KEY, 777);
        GameDataManager.coin = 5;
        // Start-up has not finished, so this call must write nothing; otherwise the 5 coins in
        // memory would replace the stored 777.
        LocalDataManager.Save_USER_INFO();
        Assert.Equal(777L, Prefs.Secure.GetLong(StateRecord.COIN_LONG_KEY));

        Boot();
        Assert.True(GameStart.isAppLaunchCompleted);
        Assert.Equal(777L, GameDataManager.coin);
        Assert.Equal("777", Find<UIControlManager>().coinText.Text);
    }

    [Fact]
    public void The_lobby_survives_a_reboot_on_the_same_data_folder()
    {
        var folder = Directory.CreateTempSubdirectory("vornhalt-reboot-").FullName;
        try
        {
            EnterLobby(new BootOptions { DataFolder = folder });
            Click(Find<EnlistButton>());
            Click(Find<EnlistButton>());
            // The slots that hold rank 1 after two enlistments. Dragging one onto the other merges
            // them, which the merge quest counts once below.
            var filled = Enumerable.Range(0, 49).Where(i => Ranks()[i] == 1).ToArray();
            DragSlot(filled[0], filled[1]);
            RunFrames(2);
            GameDataManager.coin = 4321;
            // A copy, because the reset could change the same array in place and the later
            // comparison would then check the array against itself.
            var board = (int[])GameDataManager.itemLevels.Clone();
            int charges = GameDataManager.enlistCount;
            double enlistStamp = AdManager.Instance!.lastTicksDouble[(int)TimeType.Enlist];
            Host.Dispose(); // the window closes: the quit saves

            GameReset.ToNewGame();
            // Makes sure the reset really cleared the board, so the equality after the second
            // launch comes from the save.
            Assert.NotEqual(board, GameDataManager.itemLevels);
            EnterLobby(new BootOptions { DataFolder = folder });

            Assert.Equal(board, GameDataManager.itemLevels);
            Assert.Equal(board, Ranks());
            Assert.Equal(4321L, GameDataManager.coin);
            Assert.Equal(1f, GameDataManager.questCompletion[(int)QuestType.MergeRankQuest]);
            Assert.Equal(2f, GameDataManager.questCompletion[(int)QuestType.Enlist]);
            // Charges refill with time, so the second launch may show more than were saved but not
            // fewer, and the stamp may have moved forward for the same reason.
            Assert.InRange(GameDataManager.enlistCount, charges, GameDataManager.maxEnlistCount);
            Assert.True(AdManager.Instance!.lastTicksDouble[(int)TimeType.Enlist] >= enlistStamp);
            // One count for each of the two launches.
            Assert.Equal(2, Prefs.Plain.GetInt(SaveKeys.TOTAL_PLAY_COUNT));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void Losing_focus_saves_and_notes_the_time_and_reopens_the_offers()
    {
        WallClock.Set(new DateTime(2026, 3, 1, 8, 0, 0, DateTimeKind.Utc));
        EnterLobby();
        GameDataManager.coin = 999;
        // Both values are set to an offer already used, so the checks below can see them being
        // reset.
        GameDataManager.enableAdDoubleGold = false;
        GameDataManager.enableAdMobilizationRewardPassCount = 2;

        Host.FocusChanged(false);

        Assert.Equal(999L, Prefs.Secure.GetLong(StateRecord.COIN_LONG_KEY));
        Assert.Equal(GameUtils.ConvertToTimestamp(WallClock.UtcNow), Prefs.Secure.GetInt(SaveKeys.LAST_PAUSE_TIME));
        Assert.True(GameDataManager.enableAdDoubleGold);
        Assert.Equal(0, GameDataManager.enableAdMobilizationRewardPassCount);
    }

    /// <summary>
    /// The last case is written as a number but is too large for a double and parses to infinity,
    /// so a check for the words alone would miss it.
    /// </summary>
    [Theory]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("-Infinity")]
    [InlineData("1e400")]
    public void An_enlist_stamp_that_is_no_finite_number_starts_as_on_a_first_launch_and_the_refill_runs(string stored)
    {
        WallClock.Set(new DateTime(2026, 3, 1, 8, 0, 0, DateTimeKind.Utc));
        GameDataManager.enlistCount = 0;
        Prefs.Secure.SetString(SaveKeys.KEY_Enlist, stored);
        // The save is not loaded, so the count of zero set above stays and the charges seen later
        // come from the refill.
        EnterLobby(new BootOptions { LoadSave = false });

        Assert.True(double.IsFinite(AdManager.Instance!.lastTicksDouble[(int)TimeType.Enlist]));
        Assert.Single(LogWarnings, l => l.StartsWith("Stored timer Enlist unreadable", StringComparison.Ordinal));
        // One charge is due at once, as on a first launch, and the next one after an interval.
        RunFrames(2);
        Assert.Equal(1, GameDataManager.enlistCount);
        // The extra half second puts the clock clearly past the interval, but far short of a
        // second one, so exactly one more charge is due.
        WallClock.Advance(TimeSpan.FromSeconds(GameDataManager.enlistTickGap + 0.5));
        RunFrames(2);
        Assert.Equal(2, GameDataManager.enlistCount);
    }

    [Fact]
    public void Timers_count_past_2038_in_whole_seconds_and_their_stamps_keep_the_stored_form()
    {
        // One second before and after the last second a 32-bit count holds.
        WallClock.Set(new DateTime(2038, 1, 19, 3, 14, 6, DateTimeKind.Utc));
        EnterLobby();
        var ads = AdManager.Instance!;
        ads.StartTimeData(TimeType.DoubleGoldReward);
        // The first stamp is one below 2147483647, the largest signed 32-bit value. Adding 102
        // seconds gives 2147483748 and 7 more give 2147483755, so the first countdown crosses the
        // limit and the second runs wholly beyond it. The stored text has to stay plain digits
        // throughout.
        Assert.Equal("2147483646", Prefs.Secure.GetString(SaveKeys.DoubleTick));
        WallClock.Advance(TimeSpan.FromSeconds(102));
        Assert.Equal(ads.gapTimes[(int)TimeType.DoubleGoldReward] - 102, ads.GetRemainTimeSec(TimeType.DoubleGoldReward));
        ads.StartTimeData(TimeType.DoubleGoldReward);
        Assert.Equal("2147483748", Prefs.Secure.GetString(SaveKeys.DoubleTick));
        WallClock.Advance(TimeSpan.FromSeconds(7));
        Assert.Equal(ads.gapTimes[(int)TimeType.DoubleGoldReward] - 7, ads.GetRemainTimeSec(TimeType.DoubleGoldReward));
        Assert.Equal(2147483755L, GameUtils.ConvertToTimestamp(WallClock.UtcNow));
    }

    /// <summary>
    /// With the clock set back 600 seconds the stamp moves back 600 as well, so the time left is
    /// unchanged. With 300 seconds really passed the stamp stays and the buff has run on. The Boss4
    /// stamp stays put in both cases.
    /// </summary>
    [Theory]
    [InlineData(-600, -600)]
    [InlineData(300, 0)]
    public void Coming_back_to_a_clock_set_back_moves_the_two_running_buffs_with_it(int away, int moved)
    {
        WallClock.Set(new DateTime(2026, 3, 1, 8, 0, 0, DateTimeKind.Utc));
        EnterLobby();
        var ads = AdManager.Instance!;
        ads.StartTimeData(TimeType.DoubleGoldReward);
        ads.StartTimeData(TimeType.Boss4);
        long gold = ads.lastTicks[(int)TimeType.DoubleGoldReward], boss = ads.lastTicks[(int)TimeType.Boss4];

        // Losing focus notes the time, and the return compares the clock with it, so the clock has
        // to move between the two calls.
        Host.FocusChanged(false);
        WallClock.Advance(TimeSpan.FromSeconds(away));
        Host.FocusChanged(true);

        Assert.Equal(gold + moved, ads.lastTicks[(int)TimeType.DoubleGoldReward]);
        Assert.Equal(gold + moved, Prefs.Secure.GetInt(SaveKeys.DoubleTick));
        Assert.Equal(boss, ads.lastTicks[(int)TimeType.Boss4]);
    }

    [Fact]
    public void On_a_first_launch_every_cooldown_reads_expired_the_lucky_box_runs_in_full_and_one_charge_is_due()
    {
        WallClock.Set(new DateTime(2026, 3, 1, 8, 0, 0, DateTimeKind.Utc));
        Boot();
        var ads = AdManager.Instance!;
        // Picks the timers by their order in the enum, so a type inserted before JewelDungeon is
        // checked here too.
        foreach (var t in AdManager.AllTypes.Where(t => t <= TimeType.JewelDungeon || t == TimeType.Ftx))
            Assert.Equal(0, ads.GetRemainTimeSec(t));
        // 10800 seconds are three hours: this timer starts counting at the first launch instead of
        // reading expired.
        Assert.Equal(10800f, ads.GetRemainTimeSecFloat(TimeType.GoldLuckyBox));
        Assert.Equal(0f, ads.GetRemainTimeSecFloat(TimeType.Enlist));
        Assert.True(ads.IsRewardAdsReady()); // the built-in break loads at once

        ads.StartTimeData(TimeType.Boss4);
        WallClock.Advance(TimeSpan.FromSeconds(100));
        // The Boss4 cooldown is 1500 seconds: 1400 are left after 100, and it reads zero exactly
        // when the rest has passed.
        Assert.Equal(1400, ads.GetRemainTimeSec(TimeType.Boss4));
        WallClock.Advance(TimeSpan.FromSeconds(1400));
        Assert.Equal(0, ads.GetRemainTimeSec(TimeType.Boss4));
    }
}
