/*
 * Checks values that GameUtils and SpecDataManager derive at the edges of their ranges. A test
 * that depends on game state writes the stage, fire power or levels first and then asks for the
 * result, since the rule reads that state when called. The other cases pass only an argument, such
 * as an enemy type or a medal index.
 */
using Vornhalt.Battle;
using Vornhalt.Engine;
using Vornhalt.State;
using static Vornhalt.State.GameDataManager;

namespace Vornhalt.Tests.State;

/// <summary>Edges of the state rules where one comparison or one sign decides.</summary>
public class StateRuleTests : GameStateTest
{
    [Theory]
    [InlineData(EnemyType.Boss1, true)]
    [InlineData(EnemyType.Boss18, true)]
    [InlineData(EnemyType.SpaceShip4, false)]
    [InlineData(EnemyType.MAX, false)]
    public void Boss_types_are_boss_1_to_18(EnemyType type, bool boss) => Assert.Equal(boss, GameUtils.IsBossType(type));

    [Theory]
    [InlineData(1000000, false)]
    [InlineData(1000001, true)]
    public void A_boss_battle_begins_at_1000001(int s, bool boss)
    {
        currentStage = s;
        Assert.Equal(boss, GameUtils.IsBossStage());
    }

    [Fact]
    public void Operation_hit_points_scale_by_the_tier()
    {
        currentFirePower = 35000;
        Assert.Equal(3000, GameUtils.GetSpecialOperationBallCount(EnemyType.Tank3));
    }

    [Fact]
    public void The_lowest_tier_takes_the_first_rank_colour()
    {
        // Eight reds from 0 to 7/8 are all different, so equality with colors[0] proves which
        // entry was picked, not merely that some colour came back.
        var colors = Enumerable.Range(0, 8).Select(i => new Color(i / 8f, 0, 0)).ToArray();
        StateHooks.JewelColors = colors;
        Assert.Equal(colors[0], GameUtils.GetPowerColorByRank(1));
    }

    [Theory]
    [InlineData(3, "JEWEL_NAME_1")]
    [InlineData(24, "JEWEL_NAME_8")]
    public void Jewel_names_by_medal_at_the_tier_edges(int medal, string key) =>
        Assert.Equal(key, GameUtils.GetJewelNameByMedalIndex(medal));

    [Fact]
    public void Rank_1_fires_one_ball_per_training_level()
    {
        // Training levels count from 0 while ranks count from 1, so rank 1 reads entry 0.
        trainingLevels[0] = 5;
        Assert.Equal(5, SpecDataManager.GetCurrentAttack(1));
    }

    [Theory]
    [InlineData(1, 3, 8)]   // the first medal (gold, ranks 1-6)
    [InlineData(24, 3, 4)]  // the last (critical, ranks 43-48): half
    public void The_first_and_last_medals_give_their_bonus(int medal, int level, int percent)
    {
        // Medal levels are indexed by the medal number itself, with no shift by one: level 3 in
        // entry 24 gives 4 percent.
        medalLevels[medal] = level;
        Assert.Equal(percent, SpecDataManager.GetMedalStats1(medal));
    }
}
