/*
 * Pins down the arithmetic of GameUtils: stage grouping, board summaries, boss and medal rules,
 * fire power, rewards, time and text. Many of its methods take little or nothing as arguments and
 * read the static game state, so a test first writes fields such as stage, currentStage,
 * itemLevels or the level arrays. Stages, ranks and medals count from 1, while the arrays behind
 * them count from 0. The expected numbers sit on the edges of each rule, so moving a bound or
 * changing a rounding shows up here.
 */
using System.Globalization;
using Vornhalt.Battle;
using Vornhalt.Engine;
using Vornhalt.State;
using static Vornhalt.State.GameDataManager;

namespace Vornhalt.Tests.State;

public class GameUtilsTests : GameStateTest
{
    /// <summary>
    /// Both groupings count from zero inside: stage 30 is (30 − 1) / 10 + 1 = episode 3, place 10
    /// and not 0. A theme lasts 18 episodes and there are six: episode 127 gives 126 / 18 = 7, 7
    /// modulo 6 = 1, so theme 2.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 1)]
    [InlineData(10, 1, 10, 1)]
    [InlineData(11, 2, 1, 1)]
    [InlineData(30, 3, 10, 1)]
    [InlineData(180, 18, 10, 1)]
    [InlineData(181, 19, 1, 2)]
    [InlineData(1080, 108, 10, 6)]
    [InlineData(1081, 109, 1, 1)]
    [InlineData(1261, 127, 1, 2)]
    [InlineData(9990, 999, 10, 2)]
    public void Stages_group_into_episodes_and_themes_that_cycle_every_1080(int s, int episode, int inEpisode, int theme)
    {
        Assert.Equal(episode, GameUtils.GetEpisode(s));
        Assert.Equal(inEpisode, GameUtils.GetStageInEpisode(s));
        Assert.Equal(theme, GameUtils.GetThemeIndex(s));
    }

    [Fact]
    public void Empty_board_has_highest_rank_1_and_no_lowest_rank_pair_or_index()
    {
        SetBoard();
        // The highest rank has a floor of 1, so it cannot tell an empty board from a board of
        // ones; the index of −1 can.
        Assert.Equal(1, GameUtils.GetHighestRank());
        Assert.Equal(0, GameUtils.GetLowestRank());
        Assert.Equal(0, GameUtils.GetLowestPairRank());
        Assert.Equal(-1, GameUtils.GetHighestRankIndex());
        Assert.Equal(-1, GameUtils.GetLowestRankIndex());
    }

    /// <summary>
    /// Zeros are empty slots and count neither as the lowest rank nor as a pair. In the second row
    /// 7 sits in slots 1 and 3 and 3 in slots 2 and 4, so the indices are 1 and 2. Without two
    /// equal ranks the pair is 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 5, 5, 7, 7 }, 7, 3, 5, 3, 0)]
    [InlineData(new[] { 0, 7, 3, 7, 3 }, 7, 3, 3, 1, 2)]
    [InlineData(new[] { 0, 0, 48, 0, 48 }, 48, 48, 48, 2, 2)]
    [InlineData(new[] { 9, 4, 6, 2 }, 9, 2, 0, 0, 3)]
    public void Board_summaries_take_the_first_slot_on_ties(int[] board, int highest, int lowest, int pair, int highestIndex, int lowestIndex)
    {
        SetBoard(board);
        Assert.Equal(highest, GameUtils.GetHighestRank());
        Assert.Equal(lowest, GameUtils.GetLowestRank());
        Assert.Equal(pair, GameUtils.GetLowestPairRank());
        Assert.Equal(highestIndex, GameUtils.GetHighestRankIndex());
        Assert.Equal(lowestIndex, GameUtils.GetLowestRankIndex());
    }

    /// <summary>
    /// The boss index counts from 0. The rows fit a base of 50 + 20 × index: boss 3 starts at 110,
    /// and two clears take off two tenths, leaving 88. From nine clears on a tenth remains, as 5 of
    /// 50 or 39 of 390.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 50)]
    [InlineData(0, 1, 45)]
    [InlineData(0, 9, 5)]
    [InlineData(0, 30, 5)]
    [InlineData(3, 2, 88)]
    [InlineData(17, 0, 390)]
    [InlineData(17, 10, 39)]
    public void Boss_rewards_fall_by_a_tenth_per_clear_down_to_a_tenth(int boss, int clears, int reward)
    {
        bossClearFlags[boss] = clears;
        Assert.Equal(reward, GameUtils.GetBossReward(boss));
        Assert.Equal(reward, GameUtils.GetReputationReward(boss));
        Assert.Equal(clears + 1, GameUtils.GetBossLevel(boss));
    }

    /// <summary>
    /// Each clear adds a tenth: 4800 becomes 5760 after two. Boss7 and ordinary enemies get the
    /// plain 4800 whatever the clears.
    /// </summary>
    [Theory]
    [InlineData(EnemyType.Boss1, 0, 4800)]
    [InlineData(EnemyType.Boss1, 2, 5760)]
    [InlineData(EnemyType.Boss2, 2, 46080)]
    [InlineData(EnemyType.Boss6, 1, 15924480)]
    [InlineData(EnemyType.Boss7, 5, 4800)]
    [InlineData(EnemyType.Tank1, 5, 4800)]
    public void Boss_hit_points_grow_with_clears_for_the_first_six_bosses(EnemyType type, int clears, int hitPoints)
    {
        int boss = type - EnemyType.Boss1;
        // A type numbered before Boss1 gives a negative index, which must not reach the array.
        if (boss >= 0) bossClearFlags[boss] = clears;
        Assert.Equal(hitPoints, GameUtils.GetBossBallCount(type));
    }

    /// <summary>
    /// The boss comes from currentStage, not from an argument. Its clears add a tenth each, so 40
    /// becomes 52 after three; boss 7 stays at 40 despite five clears.
    /// </summary>
    [Theory]
    [InlineData(1000001, 3, 52)]
    [InlineData(1000004, 1, 4840)]
    [InlineData(1000006, 2, 94752)]
    [InlineData(1000007, 5, 40)]
    public void Underling_hit_points_follow_the_boss_being_fought(int bossStage, int clears, int hitPoints)
    {
        currentStage = bossStage;
        bossClearFlags[bossStage - 1000001] = clears;
        Assert.Equal(hitPoints, GameUtils.GetBossUnderingBallCount());
    }

    [Fact]
    public void Boss_stage_numbers_and_open_index()
    {
        currentStage = 1000003;
        Assert.True(GameUtils.IsBossStage());
        Assert.Equal(3, GameUtils.GetBossStage());
        currentStage = 55;
        Assert.False(GameUtils.IsBossStage());
        // An ordinary stage comes back unchanged, so the result is a boss number only when
        // IsBossStage is true.
        Assert.Equal(55, GameUtils.GetBossStage());
        // Index 18 lies one past Boss18 and reads as no clears.
        Assert.Equal(0, GameUtils.GetBossClearCount(18));

        // Stage 181 opens episode 19, where the index first rises; at stage 5000 it is held at 6.
        stage = 180;
        Assert.Equal(0, GameUtils.GetBossOpenIndex());
        stage = 181;
        Assert.Equal(1, GameUtils.GetBossOpenIndex());
        stage = 5000;
        Assert.Equal(6, GameUtils.GetBossOpenIndex());
        Assert.Equal(37, GameUtils.GetBossUnlockStage(2));
    }

    /// <summary>
    /// The stage step rises every 30 stages: stage 91 is 90 / 30 + 1 = 4, times tier 3 makes 12. A
    /// boss has no tier factor, so stage 500 gives just its step, 17.
    /// </summary>
    [Theory]
    [InlineData(30, EnemyType.Tank2, 2)]
    [InlineData(31, EnemyType.Tank2, 4)]
    [InlineData(91, EnemyType.GrayTank3, 12)]
    [InlineData(500, EnemyType.Boss3, 17)]
    [InlineData(1, EnemyType.SpaceShip4, 4)]
    public void Brick_multiply_is_stage_step_times_family_tier(int s, EnemyType type, int multiply)
    {
        currentStage = s;
        Assert.Equal(multiply, GameUtils.GetBrickMultiply(type));
        Assert.Equal(5 * multiply, GameUtils.GetBallCountWithBrickMultiply(5, type));
    }

    [Fact]
    public void Special_operation_hit_points_scale_with_fire_power_but_not_below_200()
    {
        // The results fit a fifteenth of the fire power times the tier: 2999 falls just short of
        // 200 and is lifted to it, while 4500 gives 300 × 3 = 900.
        currentFirePower = 2999;
        Assert.Equal(200, GameUtils.GetBattleOfHonorBallCount(EnemyType.Tank1));
        currentFirePower = 4500;
        Assert.Equal(900, GameUtils.GetBattleOfHonorBallCount(EnemyType.Tank3));
        currentFirePower = 35000;
        Assert.Equal(1000, GameUtils.GetSpecialOperationBallCount(EnemyType.Boss1));
        Assert.Equal(20, GameUtils.GetColorStep(100, EnemyType.Tank1, 5));
        // 10 / 5 would be 2, but the step is held at 5.
        Assert.Equal(5, GameUtils.GetColorStep(10, EnemyType.Tank1, 5));
    }

    /// <summary>
    /// The share kept fits (100000000 − reward) / 100000000, with the full reward above 0.95 and no
    /// less than 0.3. So 50000000 keeps half, and 80000000 keeps 0.3 rather than 0.2. The odd 4 in
    /// 60000004 is float rounding, so computing in double would change the result.
    /// </summary>
    [Theory]
    [InlineData(0L, 0L)]
    [InlineData(1000000L, 1000000L)]
    [InlineData(4999995L, 4999995L)]
    // Single precision: 95000004 rounds to 95000000, so f is exactly 0.95 and not above it.
    [InlineData(4999996L, 4749996L)]
    [InlineData(50000000L, 25000000L)]
    [InlineData(80000000L, 24000000L)]
    [InlineData(200000000L, 60000004L)]
    public void Large_rewards_shrink_in_single_precision(long reward, long result)
    {
        Assert.Equal(result, GameUtils.AdjustRewardDecrease(reward));
    }

    [Fact]
    public void Fire_power_of_a_new_game_is_the_two_recruits()
    {
        Assert.Equal(2, GameUtils.GetFirePower());
    }

    [Fact]
    public void Fire_power_adds_the_attack_bonus_and_rounds_the_medal_share_half_to_even()
    {
        // Rank 22: power 112 + bonus 13 = 125; its power medal at level 1 gives 2 %: 2.5 rounds to 2.
        SetBoard(22);
        // Level 14 gives a bonus of 13. Rank 22 is in the fourth group of six ranks, whose third
        // medal is number 12, at index 11.
        upgradeLevels[(int)UpgradeLevelType.TotalAttackPowerLevel] = 14;
        medalLevels[11] = 1;
        trainingLevels[21] = 3;
        // 125 + 2 = 127, times training level 3. Rounding 2.5 up would give 3 × 128.
        Assert.Equal(3 * 127, GameUtils.GetFirePower());
    }

    [Fact]
    public void Fire_power_counts_only_the_24_highest_with_upgrades_above_their_maximum_capped()
    {
        // The six ones fall outside the 24 highest; counting them would raise the total.
        var board = Enumerable.Repeat(48, 24).Concat(Enumerable.Repeat(1, 6)).ToArray();
        SetBoard(board);
        upgradeLevels[(int)UpgradeLevelType.TotalAttackPowerLevel] = 60; // counts as 49: bonus 48
        medalLevels[23] = 6; // 64 % for ranks 43–48
        trainingLevels[47] = 99;
        // p = 4051 + 48 = 4099; 4099 × 0.01 × 64 = 2623.36 → 2623; 99 × 6722 each.
        Assert.Equal(24 * 99 * 6722, GameUtils.GetFirePower());
    }

    /// <summary>
    /// Medals come in tiers of three, and each tier asks for the first rank of the next group of
    /// six: medal 16 is tier 15 / 3 = 5, so rank 5 × 6 + 1 = 31. Numbers outside 1 to 24 give 0 for
    /// both, which does not mean that such a medal is open.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(3, 0, 1)]
    [InlineData(4, 100, 7)]
    [InlineData(7, 500, 13)]
    [InlineData(10, 1000, 19)]
    [InlineData(13, 5000, 25)]
    [InlineData(16, 10000, 31)]
    [InlineData(19, 50000, 37)]
    [InlineData(24, 100000, 43)]
    [InlineData(0, 0, 0)]
    [InlineData(25, 0, 0)]
    public void Medal_open_conditions_by_tier(int medal, int reputationNeeded, int rankNeeded)
    {
        Assert.Equal(reputationNeeded, GameUtils.GetMedalOpenCondition(medal));
        Assert.Equal(rankNeeded, GameUtils.GetMedalOpenConditionJewelRank(medal));
    }

    [Fact]
    public void Medals_unlock_with_both_reputation_and_rank()
    {
        Assert.True(GameUtils.CheckMedalUnlock(1));
        Assert.False(GameUtils.CheckMedalUnlock(4));
        reputation = 100;
        // The reputation is now enough for medal 4, so rank 6 alone causes the refusal; it takes a
        // 7 on the board. Medal 7 would need 500 reputation and rank 13.
        SetBoard(6);
        Assert.False(GameUtils.CheckMedalUnlock(4));
        SetBoard(6, 7);
        Assert.True(GameUtils.CheckMedalUnlock(4));
        Assert.False(GameUtils.CheckMedalUnlock(7));
    }

    [Fact]
    public void Medal_and_jewel_indices()
    {
        Assert.Equal(1, GameUtils.GetMedalIndexByJewelRank(1, 1));
        // Three medals per group of six ranks: (13 − 1) / 6 = 2, then 2 × 3 + 2 = 8.
        Assert.Equal(8, GameUtils.GetMedalIndexByJewelRank(13, 2));
        Assert.Equal(24, GameUtils.GetMedalIndexByJewelRank(48, 3));
        Assert.Equal(7, GameUtils.GetJewelColorIndexByRankIndex(43));
        Assert.Equal(2, GameUtils.GetJewelColorIndexByMedalIndex(9));
        Assert.Equal("JEWEL_NAME_2", GameUtils.GetJewelNameByMedalIndex(4));
        // Integer division truncates toward zero, so (−1 − 1) / 3 + 1 is still 1 and gives the
        // first name. −2 gives 0 and 25 gives 9, both outside the eight names, hence the empty
        // text.
        Assert.Equal("JEWEL_NAME_1", GameUtils.GetJewelNameByMedalIndex(-1));
        Assert.Equal("", GameUtils.GetJewelNameByMedalIndex(-2));
        Assert.Equal("", GameUtils.GetJewelNameByMedalIndex(25));
    }

    [Fact]
    public void Names_go_through_localization_when_it_is_there()
    {
        // Translates one key and echoes the others. Boss index 2 uses key number 3, and four
        // clears show as level 5.
        StateHooks.GetText = key => key == "BOSS_NAME_3" ? "Iron Wall" : key;
        bossClearFlags[2] = 4;
        Assert.Equal("Iron Wall Lv5", GameUtils.GetBossName(2));
        Assert.Equal("rank_17", GameUtils.GetRankImageNameByLang(17));
        Assert.Equal("school_2_3", GameUtils.GetSchoolImageName(2, 3));
    }

    [Fact]
    public void Rank_colours_come_from_the_jewel_list_and_fall_back_to_white()
    {
        // No colour list is installed yet, so even a valid rank gives white.
        Assert.Equal(Color.white, GameUtils.GetPowerColorByRank(7));
        // Eight different reds, so a wrong index cannot pass by chance. Rank 7 gives (7 − 1) / 6 =
        // 1; rank 49 gives 8 and rank −6 gives −1, both outside the list.
        var colors = Enumerable.Range(0, 8).Select(i => new Color(i / 8f, 0, 0)).ToArray();
        StateHooks.JewelColors = colors;
        Assert.Equal(colors[1], GameUtils.GetPowerColorByRank(7));
        Assert.Equal(colors[7], GameUtils.GetPowerColorByRank(48));
        Assert.Equal(Color.white, GameUtils.GetPowerColorByRank(49));
        Assert.Equal(Color.white, GameUtils.GetPowerColorByRank(-6));
    }

    /// <summary>
    /// Above rank 20 a step is five ranks wide, and the rows hold both sides of each change.
    /// </summary>
    [Theory]
    [InlineData(20, 0)]
    [InlineData(21, 1)]
    [InlineData(25, 1)]
    [InlineData(26, 2)]
    [InlineData(30, 2)]
    [InlineData(31, 3)]
    [InlineData(35, 3)]
    [InlineData(36, 4)]
    public void Background_colour_steps(int rank, int step) => Assert.Equal(step, GameUtils.GetBgColorStep(rank));

    /// <summary>
    /// The bounds 30, 60, 90 and 120 are exclusive: an operation opens one stage later, and those
    /// before it stay open.
    /// </summary>
    [Theory]
    [InlineData(30, false, false, false, false)]
    [InlineData(31, true, false, false, false)]
    [InlineData(60, true, false, false, false)]
    [InlineData(61, true, true, false, false)]
    [InlineData(90, true, true, false, false)]
    [InlineData(91, true, true, true, false)]
    [InlineData(120, true, true, true, false)]
    [InlineData(121, true, true, true, true)]
    public void Special_operations_open_past_their_stage(int highest, bool jewelDungeon, bool ftx, bool goldSupply, bool battleOfHonor)
    {
        stage = highest;
        Assert.Equal(jewelDungeon, GameUtils.CheckJewelDungeonOpenCondition());
        Assert.Equal(ftx, GameUtils.CheckFtxOpenCondition());
        Assert.Equal(goldSupply, GameUtils.CheckGoldSupplyOperationOpenCondition());
        Assert.Equal(battleOfHonor, GameUtils.CheckBattleOfHonorOpenCondition());
    }

    [Fact]
    public void Highest_training_price_and_the_gold_lucky_box()
    {
        SetBoard(3, 1);
        trainingLevels[0] = 5; // 2200
        trainingLevels[2] = 2; // 1200
        // The price comes from the rank with the dearest training, here rank 1, not from the
        // highest rank on the board.
        Assert.Equal(2200L, GameUtils.GetHighestTrainingPrice());
        // A quarter of 2200 would be 550, so the box pays its minimum of 100000.
        Assert.Equal(100000L, GameUtils.GetGoldLuckyBoxReward());

        SetBoard(48);
        trainingLevels[47] = 2;
        // Larger than an int can hold, so prices must stay long. A quarter is 764146604.5, and the
        // half is dropped.
        Assert.Equal(3056586418L, GameUtils.GetHighestTrainingPrice());
        Assert.Equal(764146604L, GameUtils.GetGoldLuckyBoxReward());
        // Takes an index from 0: 47 is rank 48, trained to level 2.
        Assert.True(GameUtils.CheckTrainingOverLv1(47));
        Assert.False(GameUtils.CheckTrainingOverLv1(46));
    }

    [Fact]
    public void Time_stamps_are_seconds_since_1970_utc()
    {
        var instant = new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // The whole-second form cuts off the 0.9 instead of rounding up; the double form keeps
        // fractions.
        Assert.Equal(1704067200, GameUtils.ConvertToTimestamp(instant.AddSeconds(0.9)));
        Assert.Equal(1704067200.5, GameUtils.ConvertToTimestampDouble(instant.AddSeconds(0.5)));
        var back = GameUtils.UnixTimeStampToDateTime(1704067200.5);
        Assert.Equal(instant.AddSeconds(0.5), back);
        Assert.Equal(DateTimeKind.Utc, back.Kind);

        WallClock.Set(instant);
        // GetNowTick counts local clock seconds, so it differs from ConvertToTimestamp by the
        // zone's offset. Taking the offset from the machine lets the test pass in any zone.
        int localOffset = (int)TimeZoneInfo.Local.GetUtcOffset(instant).TotalSeconds;
        Assert.Equal(1704067200 + localOffset, GameUtils.GetNowTick());
    }

    /// <summary>
    /// Minutes run on past 59, so 3725 seconds are 62:05. The hour form drops whole days: 90061 is
    /// one day plus 3661 seconds and shows 1:01:01.
    /// </summary>
    [Theory]
    [InlineData(3725, "62:05", "1:02:05")]
    [InlineData(59, "00:59", "0:00:59")]
    [InlineData(90061, "1501:01", "1:01:01")]
    public void Durations_format_as_minutes_or_hours(int seconds, string ms, string hms)
    {
        Assert.Equal(ms, GameUtils.MakeTimeFormatMS(seconds));
        Assert.Equal(hms, GameUtils.MakeTimeFormatHMS(seconds));
    }

    [Fact]
    public void Numbers_group_by_thousands_in_the_players_culture()
    {
        Assert.Equal("0", GameUtils.FormatComma(0));
        Assert.Equal("1,234,567", GameUtils.FormatComma(1234567));
        Assert.Equal("12,345,678,901", GameUtils.FormatComma(12345678901L));
        // The culture is read at each call, so the same number changes its separator at once.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        Assert.Equal("1.234.567", GameUtils.FormatComma(1234567));
    }

    [Fact]
    public void Text_helpers()
    {
        // An empty entry between two commas is kept, so later fields hold their position.
        Assert.Equal(["a", "", "b"], GameUtils.Convert_Str_Comma("a,,b"));
        Assert.Equal("विकल्प", GameUtils.ByteToString(GameUtils.StringToByte("विकल्प")));
        var data = new Dictionary<string, object>();
        GameUtils.SetDefaultData(data);
        Assert.Equal(10, data["jewel"]);
        // The values are boxed, so their types matter: coin is a long, and unboxing it as int
        // would throw.
        Assert.Equal(2000L, data["coin"]);
        Assert.Equal(1, data["stage"]);
    }

    [Fact]
    public void Screen_ratio_is_one_on_the_reference_screen_and_larger_on_wider_ones()
    {
        using var host = new HeadlessHost();
        Assert.Equal(1f, GameUtils.GetScreenRatio());
        // Resizes the running host's screen, and the ratio must follow without a restart.
        host.Screen.Resize(1242, 2208);
        Assert.True(GameUtils.GetScreenRatio() > 1.2f);
    }
}
