/*
 * Checks the prices, stats, bonuses and stage settings that SpecDataManager computes against
 * worked numbers. Many results depend on static state, so a test first writes upgradeLevels,
 * trainingLevels, medalLevels or specialOperationType and then calls the getter. Stats come back
 * as text in the current culture, while getters such as GetEnlistTickGap return numbers. The table
 * rows concentrate on level caps, range borders and arguments outside the tables.
 */
using System.Globalization;
using Vornhalt.Stages;
using Vornhalt.State;
using static Vornhalt.State.GameDataManager;
using U = Vornhalt.State.UpgradeLevelType;

namespace Vornhalt.Tests.State;

public class SpecDataManagerTests : GameStateTest
{
    /// <summary>
    /// The columns are the stored level, the level asked about and the price. Most rows follow the
    /// asked level: TotalAttackPowerLevel costs 200 at level 1 and 1100 at level 10, with the
    /// stored level at 1 in both.
    /// </summary>
    [Theory]
    [InlineData(U.MaxCapacityLevel, 1, 1, 50000L)]
    [InlineData(U.MaxCapacityLevel, 1, 2, 850000L)]
    [InlineData(U.MaxCapacityLevel, 1, 3, 2450000L)]
    [InlineData(U.TotalAttackPowerLevel, 1, 1, 200L)]
    [InlineData(U.TotalAttackPowerLevel, 1, 10, 1100L)]
    [InlineData(U.EarnGoldLevel, 1, 5, 180L)]
    [InlineData(U.SupplyQuantityLevel, 1, 2, 250L)]
    [InlineData(U.CriticalChanceLevel, 1, 2, 69300000L)]
    // Past 2^31: the climb is worked in 64 bits.
    [InlineData(U.MobilizationOrderCoolTimeLevel, 1, 99, 2716630000L)]
    [InlineData(U.CriticalPowerLevel, 1, 999, 592219287000000L)]
    // Academies and one-time purchases price from the stored level, whatever level is asked about.
    [InlineData(U.NCOAcademyLevel, 3, 1, 1800L)]
    [InlineData(U.OfficerAcademyLevel, 1, 7, 6000L)]
    [InlineData(U.BootCampLevel, 2, 5, 100L)]
    [InlineData(U.OACLevel, 2, 1, 16100L)]
    [InlineData(U.CSCLevel, 1, 2, 32000L)]
    [InlineData(U.GeneralMobilization, 2, 1, 8100L)]
    [InlineData(U.BattalionCommander, 1, 2, 64000L)]
    [InlineData(U.LuckyBoxStep1, 0, 7, 200L)]
    [InlineData(U.LuckyBoxStep2, 0, 1, 600L)]
    [InlineData(U.LuckyBoxStep3, 0, 1, 1800L)]
    [InlineData(U.LuckyBoxStep4, 0, 1, 5400L)]
    public void Upgrade_prices(U upgrade, int storedLevel, int level, long price)
    {
        // The enum's number is the index into upgradeLevels. The stored level must be set before
        // the call, since some upgrades are priced from it.
        upgradeLevels[(int)upgrade] = storedLevel;
        Assert.Equal(price, SpecDataManager.GetUpgradePrice((int)upgrade, level));
    }

    [Fact]
    public void Ad_rows_show_the_remaining_cool_down_of_their_timer()
    {
        // With no timer hook set by the test, the remaining time is 0.
        Assert.Equal(0L, SpecDataManager.GetUpgradePrice((int)U.TwiceGoldTempLevel, 1));
        // The fake returns a different number for each timer, so the price shows which one was
        // asked: 5 is timer 0, 105 is timer 1 and 1805 is timer 18.
        StateHooks.GetRemainTimeSec = timer => timer * 100 + 5;
        Assert.Equal(5L, SpecDataManager.GetUpgradePrice((int)U.TwiceGoldTempLevel, 1));
        Assert.Equal(105L, SpecDataManager.GetUpgradePrice((int)U.RemoveAdsTempLevel, 1));
        Assert.Equal(1805L, SpecDataManager.GetUpgradePrice((int)U.MobilizationAds, 1));
        Assert.Equal(BuyType.Ads, SpecDataManager.GetUpgradeBuyType((int)U.MobilizationAds));
        Assert.Equal(BuyType.Coin, SpecDataManager.GetUpgradeBuyType((int)U.CriticalPowerLevel));
    }

    /// <summary>
    /// Pairs such as EnlistTimeLevel 20 and 25 (both 5.1) or MaxCapacityLevel 34 and 40 (both 49)
    /// show that a stored level above the maximum counts as the maximum.
    /// </summary>
    [Theory]
    [InlineData(U.EnlistTimeLevel, 1, "7")]
    [InlineData(U.EnlistTimeLevel, 2, "6.9")]
    [InlineData(U.EnlistTimeLevel, 7, "6.4")]
    [InlineData(U.EnlistTimeLevel, 20, "5.1")]
    [InlineData(U.EnlistTimeLevel, 25, "5.1")]
    [InlineData(U.MaxCapacityLevel, 34, "49")]
    [InlineData(U.MaxCapacityLevel, 40, "49")]
    [InlineData(U.TotalAttackPowerLevel, 1, "0")]
    [InlineData(U.SupplyTimeLevel, 1, "900")]
    [InlineData(U.SupplyTimeLevel, 30, "610")]
    [InlineData(U.BulletSpeedLevel, 1, "20")]
    [InlineData(U.MobilizationOrderLevel, 10, "38")]
    [InlineData(U.MobilizationOrderCoolTimeLevel, 99, "820")]
    [InlineData(U.CriticalPowerLevel, 1, "200")]
    [InlineData(U.CriticalPowerLevel, 1200, "1198")]
    [InlineData(U.EarnGoldLevel, 16, "15")]
    [InlineData(U.CriticalChanceLevel, 70, "68")]
    [InlineData(U.SupplyQuantityLevel, 3, "7")]
    [InlineData(U.MaxEnlistCountLevel, 2, "9")]
    [InlineData(U.NCOAcademyLevel, 5, "0")]
    public void Upgrade_stats_at_the_stored_level_capped_at_the_maximum(U upgrade, int storedLevel, string stat)
    {
        upgradeLevels[(int)upgrade] = storedLevel;
        Assert.Equal(stat, SpecDataManager.GetUpgradeStats((int)upgrade));
    }

    [Fact]
    public void Every_enlist_time_level_prints_with_one_decimal()
    {
        for (int level = 1; level <= 20; level++)
        {
            // Working in whole tenths keeps float rounding out of the expected text. Level 7 gives
            // 70 - 6 = 64, printed as 6.4; level 1 gives 70, printed as 7 without a decimal.
            int tenths = 70 - (level - 1);
            string expected = tenths % 10 == 0 ? (tenths / 10).ToString(CultureInfo.InvariantCulture) : $"{tenths / 10}.{tenths % 10}";
            Assert.Equal(expected, SpecDataManager.GetUpgradeStatsLogic((int)U.EnlistTimeLevel, level));
        }
    }

    [Fact]
    public void Next_stats_stop_at_the_maximum()
    {
        // A new game stands at level 1, so the next stat is that of level 2.
        Assert.Equal("6.9", SpecDataManager.GetUpgradeNextStats((int)U.EnlistTimeLevel));
        upgradeLevels[(int)U.EnlistTimeLevel] = 20;
        Assert.Equal("5.1", SpecDataManager.GetUpgradeNextStats((int)U.EnlistTimeLevel));
    }

    [Fact]
    public void The_fractional_enlist_gap_survives_a_comma_culture()
    {
        upgradeLevels[(int)U.EnlistTimeLevel] = 2;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        Assert.Equal("6,9", SpecDataManager.GetUpgradeStats((int)U.EnlistTimeLevel));
        // The number must not suffer from the text form: read by invariant rules, the comma in
        // "6,9" is a group separator and the result would be 69.
        Assert.Equal(6.9f, SpecDataManager.GetEnlistTickGap());
    }

    [Fact]
    public void Lobby_values_from_a_new_game()
    {
        Assert.Equal(7f, SpecDataManager.GetEnlistTickGap());
        Assert.Equal(16, SpecDataManager.GetMaxCapacityCount());
        Assert.Equal(8, SpecDataManager.GetMaxEnlistCount());
        Assert.Equal(900, SpecDataManager.GetSupplyLiftTickGap());
        Assert.Equal(20, SpecDataManager.GetMobilizationOrderActiveGapTime());
        Assert.Equal(1800, SpecDataManager.GetMobilizationCoolTimeTickGap());
        Assert.Equal(20, SpecDataManager.GetBallSpeed());
    }

    [Fact]
    public void Ranks_beyond_the_tables_have_power_and_attack_1()
    {
        Assert.Equal(1, SpecDataManager.GetCurrentPower(1));
        // Rank 48 is the last one with its own power; 49 falls back to 1 instead of failing.
        Assert.Equal(4051, SpecDataManager.GetCurrentPower(48));
        Assert.Equal(1, SpecDataManager.GetCurrentPower(49));
        Assert.Equal(5, SpecDataManager.GetAttack(10, 5));
        Assert.Equal(1, SpecDataManager.GetAttack(49, 5));
        Assert.Equal(1, SpecDataManager.GetCurrentAttack(49));
        // Ranks count from 1 and the array from 0, so rank 10 is kept at index 9.
        trainingLevels[9] = 7;
        Assert.Equal(7, SpecDataManager.GetCurrentAttack(10));
    }

    /// <summary>
    /// The steps between prices themselves grow by 200: 200, 400, 600, 800. At rank 48, level 99
    /// the price is far past 32 bits.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 200L)]
    [InlineData(1, 2, 400L)]
    [InlineData(1, 3, 800L)]
    [InlineData(1, 4, 1400L)]
    [InlineData(1, 5, 2200L)]
    [InlineData(48, 99, 7415278650068L)]
    public void Training_prices_climb_by_the_differences_rule(int rank, int level, long price)
    {
        Assert.Equal(price, SpecDataManager.GetTrainingPrice(rank, level));
    }

    /// <summary>
    /// Medals 1 and 2 fit 2^level (level 6 gives 64), while 3, 6 and 24 fit half of that (level 3
    /// gives 4). Level 0 and medal numbers outside 1 to 24 give 0.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 1)]
    [InlineData(1, 1, 2)]
    [InlineData(2, 6, 64)]
    [InlineData(6, 3, 4)]
    [InlineData(24, 6, 32)]
    [InlineData(1, 0, 0)]
    [InlineData(0, 3, 0)]
    [InlineData(25, 3, 0)]
    public void Medal_bonus_by_kind_and_level(int medal, int level, int percent)
    {
        Assert.Equal(percent, SpecDataManager.GetMedalStats1Logic(medal, level));
    }

    [Fact]
    public void Medal_price_counts_owned_levels_and_bonuses_follow_the_ranks_tier()
    {
        Assert.Equal(100, SpecDataManager.GetMedalPrice());
        medalLevels[0] = 4; // the buy row holds no medal
        medalLevels[1] = 2;
        medalLevels[24] = 3;
        // The price is 100 plus 10 for each owned level: 2 + 3 = 5 levels make 150. The 4 at index
        // 0 adds nothing.
        Assert.Equal(150, SpecDataManager.GetMedalPrice());

        // Ranks 7, 8 and 12 share one tier, whose gold, power and critical medals sit at indexes
        // 4, 5 and 6.
        medalLevels[4] = 2; medalLevels[5] = 9; medalLevels[6] = 2;
        Assert.Equal(4, SpecDataManager.GetMedalAddGold(7));
        Assert.Equal(64, SpecDataManager.GetMedalAddPower(12)); // level 9 counts as 6
        Assert.Equal(2, SpecDataManager.GetMedalAddCriticalRatio(8));
        // A rank outside the table gives no bonus rather than an index error.
        Assert.Equal(0, SpecDataManager.GetMedalAddGold(-1));
        Assert.Equal(0, SpecDataManager.GetMedalAddPower(49));
    }

    /// <summary>
    /// Neighbouring stages mark the borders where the count changes: 50 and 51, 170 and 171, 260
    /// and 261. Stage 1000003 lies beyond the episodes and gets 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(50, 0)]
    [InlineData(51, 2)]
    [InlineData(60, 2)]
    [InlineData(81, 3)]
    [InlineData(170, 5)]
    [InlineData(171, 6)]
    [InlineData(260, 6)]
    [InlineData(261, 7)]
    [InlineData(1071, 16)]
    [InlineData(9990, 16)]
    [InlineData(1000003, 0)]
    public void Extra_lines_per_episode(int s, int lines) => Assert.Equal(lines, SpecDataManager.GetExtraLines(s));

    /// <summary>
    /// The weight falls as stages rise, from 140 at stage 30 to 120 at 31 and down to 20 from 261
    /// on.
    /// </summary>
    [Theory]
    [InlineData(1, 140)]
    [InlineData(30, 140)]
    [InlineData(31, 120)]
    [InlineData(150, 60)]
    [InlineData(151, 40)]
    [InlineData(260, 40)]
    [InlineData(261, 20)]
    [InlineData(9990, 20)]
    [InlineData(1000001, 0)]
    public void Gap_weight_per_episode(int s, int weight) => Assert.Equal(weight, SpecDataManager.GetEmptyProbability(s));

    [Fact]
    public void Battle_of_honor_has_no_gaps()
    {
        // Stage 1 has a weight of 140 in normal play, so the 0 can only come from the operation
        // type.
        specialOperationType = SpecialOperationType.BattleOfHonor;
        Assert.Equal(0, SpecDataManager.GetEmptyProbability(1));
    }

    [Fact]
    public void Quest_and_present_rewards()
    {
        Assert.Equal(2400, SpecDataManager.GetQuestMaxCompletion((int)Vornhalt.Economy.QuestType.PlayTimeQuest));
        Assert.Equal(40, SpecDataManager.GetQuestPrice((int)Vornhalt.Economy.QuestType.MergeRankQuest));
        Assert.Equal(10, SpecDataManager.GetPresentPrice(3));
    }
}
