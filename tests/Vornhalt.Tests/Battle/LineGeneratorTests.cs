/*
 * Builds the inputs of a line by hand, lets the generator turn them into plans of blocks, and
 * checks the plans without opening a battle. The helpers first enter a stage or an operation,
 * because the rules are taken from the current state, and then gather the rest of the inputs; a
 * test replaces single inputs where it needs its own pattern. Every plan is made under a fixed
 * seed, so a run can be repeated. Some checks must hold for each plan, others only for what all
 * the seeds gave together.
 */
using Vornhalt.Battle;
using Vornhalt.Engine;
using Vornhalt.Stages;
using Vornhalt.State;

namespace Vornhalt.Tests.Battle;

/// <summary>Line generation as plans, without a board: every case runs many seeds and checks what any seed must give.</summary>
[Collection(GameCollection.Name)]
public sealed class LineGeneratorTests : GameTest
{
    /// <summary>
    /// Checks that gather over the seeds, such as all nine columns or all 54 free places being
    /// seen, need enough plans to meet every case. With far fewer seeds they could fail though the
    /// generator is right.
    /// </summary>
    private const int Seeds = 40;
    /// <summary>
    /// Serves only to look up patterns; the stage and the fire power that the tests set are static.
    /// </summary>
    private static readonly GameDataManager tables = new();

    /// <summary>
    /// Entering the stage has to come first, since Inputs takes the rules from the current state.
    /// The numbers min and max are the range from which a normal block's hit points are drawn.
    /// </summary>
    private static LineInputs Stage(int stage, int lineNumber = 0, int min = 5, int max = 9)
    {
        StageSelectPopup.EnterStage(stage);
        return Inputs(stage, lineNumber, min, max);
    }

    /// <summary>
    /// The stage is set before the operation is entered, because the operation is played at the
    /// stage reached. Here min and max are both that stage.
    /// </summary>
    private static LineInputs Operation(SpecialOperationType type, int stage, int lineNumber = 0)
    {
        GameDataManager.stage = stage;
        StageSelectPopup.EnterOperation(type);
        return Inputs(stage, lineNumber, stage, stage);
    }

    /// <summary>
    /// The line number counts from 0 while a pattern's lines count from 1. The cell's total weight
    /// is the empty share plus the sum of the brick weights, so a draw over it can also leave the
    /// place empty.
    /// </summary>
    private static LineInputs Inputs(int stage, int lineNumber, int min, int max)
    {
        var p = GameUtils.GetBrickProbabilities(stage);
        return new LineInputs
        {
            Rules = StageRules.ForCurrentState(),
            LineNumber = lineNumber,
            BrickProbabilities = p,
            MaxCellProbability = SpecDataManager.GetEmptyProbability(stage) + p.Sum(),
            MinCount = min,
            MaxCount = max,
            PaletteSize = 4,
            Pattern = tables.GetManualBlockData(stage),
            TotalManual = tables.IsTotalManualStage(stage),
        };
    }

    /// <summary>
    /// The iterator is lazy: the seed is set right before each plan is made, when the loop asks for
    /// it. Whatever a test's body does between two plans therefore cannot shift the next one.
    /// </summary>
    private static IEnumerable<LinePlan> EverySeed(Func<LinePlan> generate)
    {
        for (int seed = 1; seed <= Seeds; seed++)
        {
            GameRandom.Seed(seed);
            yield return generate();
        }
    }

    [Fact]
    public void A_pattern_block_takes_its_column_and_the_free_columns_are_drawn_unless_the_stage_is_total_manual()
    {
        // Type 2 of the pattern is the second tier of the stage's family; the pattern's row 1 is the first line.
        ManualBlockData[] pattern = [new(3, 1, 2), new(7, 2, 1)];
        foreach (bool total in new[] { false, true })
        {
            // The test's pattern replaces the stage's own, so the stage's table has no say in
            // which column is taken.
            var inputs = Stage(41) with { Pattern = pattern, TotalManual = total };
            var columnsSeen = new HashSet<int>();
            foreach (var plan in EverySeed(() => LineGenerator.Generate(inputs)))
            {
                var manual = Assert.Single(plan.Blocks, b => b.X == 3);
                Assert.Equal(GameUtils.FilterTankTypeByEpisode(2, 41), manual.EnemyType);
                Assert.All(plan.Blocks, b => Assert.Equal(0, b.Row));
                // As many distinct columns as blocks means that no drawn block stands on the
                // pattern's column or on another drawn one.
                Assert.Equal(plan.Blocks.Count, plan.Blocks.Select(b => b.X).Distinct().Count());
                if (total) Assert.Single(plan.Blocks);
                columnsSeen.UnionWith(plan.Blocks.Select(b => b.X));
            }
            // The pattern's second-line block never comes on the first line.
            if (total) Assert.Equal(new[] { 3 }, columnsSeen);
            else Assert.Equal(Enumerable.Range(1, 9), columnsSeen.Order());
        }
    }

    [Theory]
    [InlineData(1, 5, 9)]
    [InlineData(41, 41, 47)]
    [InlineData(455, 455, 460)]
    public void A_drawn_block_of_a_normal_stage_is_of_the_stage_s_enemies_with_hit_points_from_the_count_range(int stage, int min, int max)
    {
        var inputs = Stage(stage, lineNumber: 3, min, max) with { Pattern = [], TotalManual = false };
        // The index of a weight is the number of the enemy type, and a type of weight 0 does not
        // belong to the stage.
        var enemies = Enumerable.Range(0, inputs.BrickProbabilities.Length).Where(i => inputs.BrickProbabilities[i] > 0).Select(i => (EnemyType)i).ToHashSet();
        foreach (var plan in EverySeed(() => LineGenerator.Generate(inputs)))
            foreach (var b in plan.Blocks)
            {
                Assert.Contains(b.EnemyType, enemies);
                Assert.Equal(BlockType.Normal, b.BlockType);
                int multiply = GameUtils.GetBrickMultiply(b.EnemyType);
                // Hit points are a number drawn from the range times the type's multiplier. With a
                // range of 41 to 47, a multiplier of 2 would give even counts from 82 to 94, and
                // dividing by it leads back into the range.
                Assert.Equal(0, b.Count % multiply);
                Assert.InRange(b.Count / multiply, min, max);
                Assert.Equal(GameUtils.GetColorStep(b.Count, b.EnemyType, 4), b.ColorStep);
                if (stage <= 20) Assert.Equal(BlockTrait.None, b.Trait);
            }
    }

    [Fact]
    public void Battle_of_honor_fills_the_even_columns_on_odd_lines_only_with_its_own_traits_and_hit_points()
    {
        // Gives 9000 / 15 = 600 hit points before the type's multiplier, well above the floor of
        // 200, so the check below sees the division and not the floor.
        GameDataManager.currentFirePower = 9000;
        for (int line = 0; line < 4; line++)
        {
            var inputs = Operation(SpecialOperationType.BattleOfHonor, 200, line);
            foreach (var plan in EverySeed(() => LineGenerator.Generate(inputs)))
            {
                if (line % 2 == 0) { Assert.Empty(plan.Blocks); continue; }
                // The order counts as well: the blocks come from left to right.
                Assert.Equal(new[] { 2, 4, 6, 8 }, plan.Blocks.Select(b => b.X));
                Assert.All(plan.Blocks, b =>
                {
                    Assert.Contains(b.Trait, new[] { BlockTrait.Shield, BlockTrait.Maelstorm, BlockTrait.ExplosionCross, BlockTrait.Heal });
                    Assert.Equal(600 * GameUtils.GetMultiply(b.EnemyType), b.Count);
                });
            }
        }
    }

    [Theory]
    [InlineData(SpecialOperationType.DiamondSupply, 7000, BlockTrait.Jewel)]
    [InlineData(SpecialOperationType.GoldSupply, 7000, BlockTrait.Gold)]
    [InlineData(SpecialOperationType.Ftx, 3500, BlockTrait.None)]
    public void An_operation_s_blocks_take_hit_points_from_fire_power_and_only_the_operation_s_trait(SpecialOperationType type, int firePower, BlockTrait trait)
    {
        GameDataManager.currentFirePower = firePower;
        var inputs = Operation(type, 200) with { Pattern = [], TotalManual = false };
        var traits = new HashSet<BlockTrait>();
        foreach (var plan in EverySeed(() => LineGenerator.Generate(inputs)))
            foreach (var b in plan.Blocks)
            {
                // The count range of the stage plays no part: 7000 / 35 and the floor of 200 give 200.
                Assert.Equal(200 * GameUtils.GetMultiply(b.EnemyType), b.Count);
                traits.Add(b.Trait);
            }
        // The sets must be equal, so over all the seeds both plain blocks and blocks with the
        // operation's trait have to turn up. The valuation gives plain blocks only.
        var expected = trait == BlockTrait.None ? new[] { BlockTrait.None } : new[] { BlockTrait.None, trait };
        Assert.Equal(expected.Order(), traits.Order());
    }

    [Fact]
    public void A_boss_s_first_line_holds_only_its_pattern_one_row_down_and_its_underlings_keep_off_the_boss_s_area()
    {
        const int boss = 1000003;
        // The third boss's pattern puts it at column 5 of the pattern's second line.
        var second = Stage(boss, lineNumber: 1);
        foreach (var plan in EverySeed(() => LineGenerator.GenerateBossLine(second)))
        {
            var b = Assert.Single(plan.Blocks);
            Assert.Equal((5, 1, BlockType.Boss, BlockTrait.None), (b.X, b.Row, b.BlockType, b.Trait));
            Assert.Equal(GameUtils.GetBossBallCount(b.EnemyType), b.Count);
        }
        Assert.All(EverySeed(() => LineGenerator.GenerateBossLine(Stage(boss, lineNumber: 0))), p => Assert.Empty(p.Blocks));

        var places = new HashSet<(int, int)>();
        foreach (var plan in EverySeed(() => LineGenerator.GenerateUnderlings(Stage(boss), 7)))
            foreach (var b in plan.Blocks)
            {
                // The boss's area is columns 4 to 6 in rows 2 to 4, nine places in all.
                Assert.False(b.X is >= 4 and <= 6 && b.Row is >= 2 and <= 4, $"an underling at {b.X}/{b.Row}");
                Assert.Equal((BlockType.Normal, BlockTrait.None), (b.BlockType, b.Trait));
                Assert.Equal(GameUtils.GetBossUnderingBallCount() * GameUtils.GetMultiply(b.EnemyType), b.Count);
                places.Add((b.X, b.Row));
            }
        // Nine columns by seven rows less the nine places of the boss's area leaves 54, and each
        // has to be taken under at least one seed. The check fails both if a place is barred and
        // if one too many is allowed.
        Assert.Equal(9 * 7 - 9, places.Count);
    }

    [Fact]
    public void A_block_without_a_template_is_left_out_and_a_missing_pattern_template_is_reported()
    {
        ManualBlockData[] pattern = [new(4, 1, 1)];
        // Type 0 has no template for drawn blocks, and no type has one for pattern blocks.
        var inputs = Stage(41) with { Pattern = pattern, HasBrickTemplate = i => i != 0, HasManualTemplate = _ => false };
        foreach (var plan in EverySeed(() => LineGenerator.Generate(inputs)))
        {
            // Exactly one entry: the pattern's block is reported, while a drawn block without a
            // template is dropped without a report. Column 4 stays empty and is not filled by a
            // draw.
            Assert.Equal(new[] { GameUtils.FilterTankTypeByEpisode(1, 41) }, plan.Missing);
            Assert.DoesNotContain(plan.Blocks, b => b.X == 4 || b.EnemyType == (EnemyType)0);
        }
    }
}
