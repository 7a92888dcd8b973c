/*
 * Drives a whole battle through the BattleTest helpers and compares the director's numbers with
 * hand-calculated ones. Each test fills GameDataManager first, because OpenStage reads the army,
 * upgrades and highest stage from it, then plays on with Shoot, RunUntil or direct damage and
 * reads Gm, Launcher or GameDataManager. Some tests overwrite Gm's turn, line and extra lines
 * after opening, to reach a situation without playing up to it. Waiting for ReadyToAim matters
 * after a win, since the next stage is set up over several frames.
 */
using Vornhalt.Battle;
using Vornhalt.Economy;
using Vornhalt.State;

namespace Vornhalt.Tests.Battle;

/// <summary>The director's numbers across a stage: what a volley carries, how the hit-point range grows, what a win records.</summary>
public sealed class TurnCycleTests : BattleTest
{
    [Fact]
    public void Each_volley_carries_its_insignias_training_in_balls_and_power_with_the_attack_upgrade_and_power_medal()
    {
        Army(22, 5);
        // Training is indexed by rank minus one, so 21 belongs to insignia 22 and 4 to insignia 5.
        // The level is also the number of balls: 3 and 2.
        GameDataManager.trainingLevels[21] = 3;
        GameDataManager.trainingLevels[4] = 2;
        GameDataManager.upgradeLevels[(int)UpgradeLevelType.TotalAttackPowerLevel] = 14; // +13
        GameDataManager.medalLevels[GameUtils.GetMedalIndexByJewelRank(22, 2)] = 1;      // +2 %
        GameDataManager.medalLevels[GameUtils.GetMedalIndexByJewelRank(5, 2)] = 4;       // +16 %
        OpenStage(181); // blocks far too strong for one volley to win the stage

        // 112 + 13 = 125, and 2 % of it is 2.5, which rounds to even.
        Assert.Equal(3, Launcher.newBalls.Count);
        // The bonus is rounded before it is added: 125 + 2 = 127. Rounding the sum of 127.5 to
        // even would give 128.
        Assert.All(Launcher.newBalls, b => Assert.Equal((127, 22), (b.power, b.rank)));

        // The launcher holds the second insignia's balls only once aiming is possible again, so
        // both waits come before the next check.
        Shoot(168);
        WaitForVolleyEnd(0);
        WaitForAim();
        // 6 + 13 = 19, and 16 % of it is 3.04.
        Assert.Equal(2, Launcher.newBalls.Count);
        // 19 plus a rounded bonus of 3 makes 22.
        Assert.All(Launcher.newBalls, b => Assert.Equal((22, 5), (b.power, b.rank)));
    }

    /// <summary>
    /// The range starts at the stage number. Stage 15 gives 15 + 5 × 1 = 20 and 15 + 5 × 2 = 25;
    /// stage 16 at turn 3 keeps 16 and reaches 16 + 5 × 2 = 26.
    /// </summary>
    [Fact]
    public void The_first_fill_grows_the_hit_point_range_with_every_line_at_the_turn_count_the_last_stage_left()
    {
        Army(1, 1);
        OpenStage(15);
        // Five lines at turn 0: the lower bound grows by 1 a line, the upper by 2.
        Assert.Equal((20, 25), (Gm.currentMinCellCount, Gm.currentMaxCellCount));

        // Won after three volleys: the next fill still counts turn 3, so only the upper bound grows.
        Gm.nTurn = 3;
        // ToList takes a snapshot, so the loop holds even if a kill changes what Blocks yields.
        foreach (var b in Blocks.ToList()) b.DamageTank(int.MaxValue / 2, -1);
        RunUntil(() => GameDataManager.currentStage == 16 && ReadyToAim, 20, "stage 16");
        Assert.Equal((16, 26), (Gm.currentMinCellCount, Gm.currentMaxCellCount));
        // The turn is back at zero only after the fill has used it. Resetting it earlier would
        // raise the lower bound to 16 + 5 = 21.
        Assert.Equal(0, Gm.nTurn);
    }

    /// <summary>
    /// Three lines enter in each case. The upper bound gains 2 a line, so 6; the lower gains 1 a
    /// line on turns divisible by four, so 3 on turns 4 and 8 and nothing on turn 5.
    /// </summary>
    [Theory]
    [InlineData(4, 3, 6)]
    [InlineData(5, 0, 6)]
    [InlineData(8, 3, 6)]
    public void Lines_after_a_volley_grow_the_upper_bound_every_time_and_the_lower_only_on_every_fourth_turn(int turn, int minGrowth, int maxGrowth)
    {
        Army(1, 1);
        OpenStage(181);
        // The board is emptied both in the scene and in Gm.cells, so that all three lines have
        // room to come in.
        foreach (var b in Blocks.ToList()) b.SceneObject.SetActive(false);
        Gm.cells.Clear();
        Gm.extraLines = 3;
        Gm.nTurn = turn;
        int line = Gm.currentLine, min = Gm.currentMinCellCount, max = Gm.currentMaxCellCount;

        // Called directly instead of firing, so the growth is measured at the turn number set
        // above.
        Gm.CheckAndCreateNewLine(true);
        RunUntil(() => Gm.IsBoardSettled(), 5, "the lines in");

        Assert.Equal(line + 3, Gm.currentLine);
        Assert.Equal(0, Gm.extraLines);
        Assert.Equal((min + minGrowth, max + maxGrowth), (Gm.currentMinCellCount, Gm.currentMaxCellCount));
    }

    /// <summary>
    /// The highest stage becomes the larger of its old value and the played stage plus one:
    /// replaying 10 with 25 reached keeps 25, while winning 20 with 15 reached gives 21.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 11, 1)]  // the tenth stage of the highest episode counts
    [InlineData(9, 9, 10, 0)]
    [InlineData(10, 25, 25, 0)]  // an older episode replayed: no count, and the highest stage stays
    [InlineData(20, 15, 21, 1)]
    public void A_won_stage_raises_the_highest_stage_and_the_tenth_of_an_episode_counts_for_the_stage_quest(int play, int highest, int highestAfter, int cleared)
    {
        Army(1, 1);
        GameDataManager.stage = highest;
        OpenStage(play);
        // Read after opening, so the difference is due to the win alone.
        float before = GameDataManager.questCompletion[(int)QuestType.StageClear];

        foreach (var b in Blocks.ToList()) b.DamageTank(int.MaxValue / 2, -1);
        RunUntil(() => GameDataManager.currentStage == play + 1 && ReadyToAim, 20, "the next stage");

        Assert.Equal(highestAfter, GameDataManager.stage);
        Assert.Equal(before + cleared, GameDataManager.questCompletion[(int)QuestType.StageClear]);
    }

    /// <summary>
    /// An episode is ten stages: 15 falls in episode 2, while 41 and 50 both fall in episode 5, so
    /// 41 counts although it is below the highest stage.
    /// </summary>
    [Theory]
    [InlineData(15, 50, false)]      // episode 2 below the highest, 5
    [InlineData(41, 50, true)]
    [InlineData(1000001, 50, true)]  // a boss always counts
    public void Kills_count_for_the_enemy_quest_from_the_highest_episode_on(int play, int highest, bool counts)
    {
        Army(1, 1);
        GameDataManager.stage = highest;
        GameDataManager.combatPower = 77;
        OpenStage(play);
        Assert.Equal(counts, GameDataManager.isDestroyEnemyQuestCondition);
        Assert.Equal(GameUtils.GetFirePower(), GameDataManager.currentFirePower);
        // The combat power held when the battle opens is kept aside, so 77 has to be set before
        // OpenStage.
        Assert.Equal(77L, GameDataManager.beforeCombatPower);
        // The upper limit for drawing a cell has to equal the sum of its parts, compared to three
        // decimals.
        Assert.Equal(Gm.emptyProbability + Gm.brickProbabilities.Sum(), Gm.maxCellProbability, 3);
    }

    [Theory]
    [InlineData(6, 3, false)]
    [InlineData(7, 3, true)]  // shown from the seventh line on
    [InlineData(9, 0, false)] // and hidden once no line is left
    public void The_line_counter_shows_the_lines_left_once_the_first_fill_is_past(int line, int extra, bool shown)
    {
        Army(1, 1);
        OpenStage(181);
        // The counter is worked out from these two fields when asked, so setting them is enough
        // and no line has to come in.
        Gm.currentLine = line;
        Gm.extraLines = extra;
        var (top, bottom) = Gm.GetExtraLineTexts();
        Assert.Equal(shown, top.Length > 0);
        Assert.Equal(shown ? extra.ToString(System.Globalization.CultureInfo.InvariantCulture) : "", bottom);
    }

    /// <summary>
    /// Gives the run counters and weapon uses one non-zero value, so that a zero seen later can
    /// only come from a reset.
    /// </summary>
    private static void SetRunCounters(int n)
    {
        GameDataManager.destroyedEnemyCount = GameDataManager.earnedGoldTrait = GameDataManager.earnedReputation = GameDataManager.earnedJewel = n;
        GameDataManager.earnedGold = n;
        GameDataManager.playTime = n;
        GameDataManager.airStrikeUseCount = GameDataManager.strengthenUseCount = GameDataManager.sprayedBulletUseCount = n;
        GameDataManager.penetrationBulletUseCount = GameDataManager.empUseCount = n;
    }

    /// <summary>
    /// Builds a new array from the current values on each call; an array kept from earlier would
    /// not follow a reset.
    /// </summary>
    private static int[] WeaponUses() =>
    [
        GameDataManager.airStrikeUseCount, GameDataManager.strengthenUseCount, GameDataManager.sprayedBulletUseCount,
        GameDataManager.penetrationBulletUseCount, GameDataManager.empUseCount,
    ];

    [Fact]
    public void A_run_starts_its_counters_at_zero_with_the_upgrades_critical_stats_and_speed_and_each_stage_resets_only_the_weapon_uses()
    {
        Army(1, 1);
        SetRunCounters(1000);
        GameDataManager.upgradeLevels[(int)UpgradeLevelType.CriticalChanceLevel] = 6;  // 5 %
        GameDataManager.upgradeLevels[(int)UpgradeLevelType.CriticalPowerLevel] = 5;   // 204 %
        GameDataManager.upgradeLevels[(int)UpgradeLevelType.BulletSpeedLevel] = 11;    // speed 30
        OpenStage(15);

        Assert.Equal((0, 0, 0, 0, 0L), (GameDataManager.destroyedEnemyCount, GameDataManager.earnedGoldTrait,
            GameDataManager.earnedReputation, GameDataManager.earnedJewel, GameDataManager.earnedGold));
        // Play time may already have moved on while the stage opened, so it is only required to be
        // below the old 1000.
        Assert.True(GameDataManager.playTime < 1000, "play time restarted");
        Assert.All(WeaponUses(), n => Assert.Equal(0, n));
        Assert.Equal((5, 204), (GameDataManager.criticalRatio, GameDataManager.criticalPower));
        Assert.Equal(1.5f, Scene.Time.TimeScale);
        Assert.False(GameDataManager.isDoubleGold);

        // The next stage of the run keeps the run's counters; the weapons start over and double gold is read again.
        GameDataManager.earnedReputation = 4;
        GameDataManager.airStrikeUseCount = GameDataManager.empUseCount = 3;
        // Reports 60 seconds left for double gold and none for any other timer. It is replaced
        // after the first stage opened, so the flag can change only by being read again.
        StateHooks.GetRemainTimeSec = t => t == (int)TimeType.DoubleGoldReward ? 60 : 0;
        // Cleared so that the 5 expected after the win proves the ratio is worked out again for
        // each stage.
        GameDataManager.criticalRatio = 0;
        foreach (var b in Blocks.ToList()) b.DamageTank(int.MaxValue / 2, -1);
        RunUntil(() => GameDataManager.currentStage == 16 && ReadyToAim, 20, "stage 16");

        Assert.Equal(4, GameDataManager.earnedReputation);
        Assert.True(GameDataManager.destroyedEnemyCount > 0);
        Assert.All(WeaponUses(), n => Assert.Equal(0, n));
        Assert.True(GameDataManager.isDoubleGold);
        Assert.Equal(5, GameDataManager.criticalRatio);
    }

    [Fact]
    public void A_retry_after_a_lost_stage_plays_it_again_and_keeps_the_runs_counters()
    {
        Army(1);
        OpenStage(25);
        Shoot(168);
        RunUntil(() => Gm.failed, 30, "the only insignia fired");
        // Set after the loss and before the retry, so the fours that survive and the weapon uses
        // that do not both result from Retry.
        SetRunCounters(4);
        Gm.Retry();
        // Five lines, readiness and turn zero together mark the refilled board; the lost one had
        // already fired a volley.
        RunUntil(() => Gm.currentLine == 5 && ReadyToAim && Gm.nTurn == 0, 20, "the stage again");
        Assert.Equal(25, GameDataManager.currentStage);
        Assert.Equal((4, 4L), (GameDataManager.earnedReputation, GameDataManager.earnedGold));
        Assert.All(WeaponUses(), n => Assert.Equal(0, n));
    }
}
