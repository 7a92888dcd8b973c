using Vornhalt.Battle;
using Vornhalt.Stages;
using Vornhalt.State;
using static Vornhalt.State.GameDataManager;

namespace Vornhalt.Tests.State;

/// <summary>Which enemy family a stage fights and at what weights it draws the four tiers.</summary>
public class EnemyDrawTests : GameStateTest
{
    [Theory]
    [InlineData(1, 1, EnemyType.Tank1)]
    [InlineData(1, 4, EnemyType.Tank4)]
    [InlineData(180, 2, EnemyType.Tank2)]        // episode 18: still tanks
    [InlineData(181, 1, EnemyType.YellowTank1)]  // episode 19
    [InlineData(360, 4, EnemyType.YellowTank4)]
    [InlineData(361, 3, EnemyType.GrayTank3)]
    [InlineData(540, 1, EnemyType.GrayTank1)]
    [InlineData(541, 1, EnemyType.AirCraft1)]
    [InlineData(720, 2, EnemyType.AirCraft2)]
    [InlineData(721, 2, EnemyType.Ship2)]
    [InlineData(900, 3, EnemyType.Ship3)]
    [InlineData(901, 3, EnemyType.SpaceShip3)]
    [InlineData(1080, 4, EnemyType.SpaceShip4)]  // episode 108 closes the cycle
    [InlineData(1081, 4, EnemyType.Tank4)]       // and 109 opens the next
    [InlineData(15, 0, EnemyType.Tank1)]         // no tier: the plain tank
    [InlineData(901, 5, EnemyType.Tank1)]
    public void The_family_changes_every_18_episodes_and_cycles_every_108(int stage, int tier, EnemyType type) =>
        Assert.Equal(type, GameUtils.FilterTankTypeByEpisode(tier, stage));

    [Theory]
    [InlineData(5, 1000001, EnemyType.Boss5)]
    [InlineData(18, 1000006, EnemyType.Boss18)]
    [InlineData(1, 1000001, EnemyType.Boss1)]
    [InlineData(19, 1000001, EnemyType.Tank1)]     // beyond the bosses: an ordinary tier, of which there is none
    [InlineData(3, 1000000, EnemyType.SpaceShip3)] // not a boss battle: the family of that stage
    [InlineData(2, 185, EnemyType.YellowTank2)]
    public void A_pattern_number_is_a_boss_in_a_boss_battle_and_a_tier_elsewhere(int type, int stage, EnemyType enemy) =>
        Assert.Equal(enemy, GameUtils.GetEnemyTypeByManualType(type, stage));

    [Theory]
    [InlineData(1, EnemyType.Tank1, new[] { 100, 0, 0, 0 })]
    [InlineData(15, EnemyType.Tank1, new[] { 100, 0, 0, 0 })]   // places 1-5 of episode 2
    [InlineData(16, EnemyType.Tank1, new[] { 90, 10, 0, 0 })]   // places 6-9
    [InlineData(20, EnemyType.Tank1, new[] { 90, 10, 0, 0 })]   // place 10
    [InlineData(29, EnemyType.Tank1, new[] { 70, 20, 10, 0 })]  // place 9 still reads the 6-9 column
    [InlineData(30, EnemyType.Tank1, new[] { 60, 20, 10, 10 })]
    [InlineData(45, EnemyType.Tank1, new[] { 70, 30, 0, 0 })]
    [InlineData(180, EnemyType.Tank1, new[] { 0, 75, 15, 10 })]
    [InlineData(181, EnemyType.YellowTank1, new[] { 60, 40, 0, 0 })]  // episode 19: the repeating rows, by episode mod 3
    [InlineData(190, EnemyType.YellowTank1, new[] { 40, 60, 0, 0 })]
    [InlineData(196, EnemyType.YellowTank1, new[] { 55, 25, 20, 0 })]
    [InlineData(201, EnemyType.YellowTank1, new[] { 50, 30, 20, 0 })]
    [InlineData(210, EnemyType.YellowTank1, new[] { 0, 60, 20, 20 })]
    [InlineData(1000001, EnemyType.Tank1, new[] { 25, 25, 25, 25 })]  // a boss's underlings: its own family, even weights
    [InlineData(1000006, EnemyType.SpaceShip1, new[] { 25, 25, 25, 25 })]
    public void Stage_weights_of_the_four_tiers(int stage, EnemyType first, int[] tiers)
    {
        var expected = new float[(int)EnemyType.MAX];
        for (int t = 0; t < 4; t++) expected[(int)first + t] = tiers[t];
        Assert.Equal(expected, GameUtils.GetBrickProbabilities(stage));
    }

    [Theory]
    [InlineData(1000000)]
    [InlineData(1000007)] // bosses 7 and above fight alone
    public void No_enemy_is_drawn_beside_a_boss_without_underlings(int stage) =>
        Assert.All(GameUtils.GetBrickProbabilities(stage), w => Assert.Equal(0f, w));

    [Theory]
    [InlineData(SpecialOperationType.GoldSupply, 95, EnemyType.Tank1)]
    [InlineData(SpecialOperationType.Ftx, 365, EnemyType.GrayTank1)]
    public void A_special_operation_draws_the_four_tiers_of_its_stage_at_equal_weight(SpecialOperationType type, int stage, EnemyType first)
    {
        specialOperationType = type;
        var weights = GameUtils.GetBrickProbabilities(stage);
        for (int i = 0; i < weights.Length; i++)
            Assert.Equal(i >= (int)first && i < (int)first + 4 ? 25f : 0f, weights[i]);
    }
}
