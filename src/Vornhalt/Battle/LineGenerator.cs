using Vornhalt.Engine;
using Vornhalt.State;

namespace Vornhalt.Battle;

/// <summary>One block a new line asks for: where, what, and with how many hit points.</summary>
public readonly record struct BlockPlan(int X, int Row, EnemyType EnemyType, BlockType BlockType, BlockTrait Trait, int Count, int ColorStep);

/// <summary>What a line is made from: the director's counters and the stage's tables, read when the line comes.</summary>
public sealed record LineInputs
{
    public required StageRules Rules { get; init; }
    public int Stage => Rules.Stage;
    /// <summary>Lines made so far in the stage; the next line matches the pattern's row one above it.</summary>
    public int LineNumber { get; init; }
    public float[] BrickProbabilities { get; init; } = [];
    public float MaxCellProbability { get; init; }
    public int MinCount { get; init; }
    public int MaxCount { get; init; }
    public int PaletteSize { get; init; }
    public IReadOnlyList<ManualBlockData> Pattern { get; init; } = [];
    /// <summary>Only the pattern's blocks: free places stay empty.</summary>
    public bool TotalManual { get; init; }
    /// <summary>Whether the board has a template for a drawn brick index; none drawn means no block and no further draws.</summary>
    public Func<int, bool> HasBrickTemplate { get; init; } = _ => true;
    /// <summary>Whether the board has a template for a pattern block's enemy.</summary>
    public Func<EnemyType, bool> HasManualTemplate { get; init; } = _ => true;
}

/// <summary>The blocks of a line and the pattern blocks that had no template (the director reports them).</summary>
public sealed record LinePlan(IReadOnlyList<BlockPlan> Blocks, IReadOnlyList<EnemyType> Missing);

/// <summary>
/// Chooses the blocks of new lines without touching the board, drawing from the outcome stream in the order the
/// director has always drawn: the column shuffle, then per block its enemy, its trait and its hit points.
/// </summary>
public static class LineGenerator
{
    /// <summary>The next top line of a stage (row 0).</summary>
    public static LinePlan Generate(LineInputs inputs)
    {
        var plan = new Builder(inputs);
        if (inputs.Rules.EvenColumnsOnOddLines)
        {
            if (inputs.LineNumber % 2 == 1)
                for (int c = 2; c <= 8; c += 2) plan.Random(c, 0);
            return plan.Done();
        }
        foreach (int c in ShuffledColumns())
        {
            if (FindPatternEntry(inputs, c) is { } type) plan.Manual(c, 0, type);
            else if (!inputs.TotalManual) plan.Random(c, 0);
        }
        return plan.Done();
    }

    /// <summary>One of the boss's first lines: only its pattern, one row down.</summary>
    public static LinePlan GenerateBossLine(LineInputs inputs)
    {
        var plan = new Builder(inputs);
        foreach (int c in ShuffledColumns())
            if (FindPatternEntry(inputs, c) is { } type) plan.Manual(c, 1, type);
        return plan.Done();
    }

    /// <summary>Each free place of rows 1-7 outside the boss's area gets an underling with a chance of one in three.</summary>
    public static LinePlan GenerateUnderlings(LineInputs inputs, int rows)
    {
        var plan = new Builder(inputs);
        for (int i = 1; i <= 9; i++)
            for (int j = 1; j <= rows; j++)
            {
                if (i >= 4 && i <= 6 && j >= 2 && j <= 4) continue;
                if (GameRandom.Range(0, 3) == 0) plan.Random(i, j);
            }
        return plan.Done();
    }

    /// <summary>A drawn block at one place (none when the draw lands on an empty place).</summary>
    public static LinePlan GenerateBlock(LineInputs inputs, int x, int row)
    {
        var plan = new Builder(inputs);
        plan.Random(x, row);
        return plan.Done();
    }

    /// <summary>A block of a given enemy at one place, as a pattern places it.</summary>
    public static LinePlan GenerateManualBlock(LineInputs inputs, int x, int row, EnemyType type)
    {
        var plan = new Builder(inputs);
        plan.Manual(x, row, type);
        return plan.Done();
    }

    private static List<int> ShuffledColumns()
    {
        var columns = new List<int>(9);
        for (int c = 1; c <= 9; c++) columns.Add(c);
        GameUtils.reshuffle(columns);
        return columns;
    }

    private static EnemyType? FindPatternEntry(LineInputs inputs, int column)
    {
        foreach (var entry in inputs.Pattern)
            if (entry.x == column && entry.y == inputs.LineNumber + 1) return GameUtils.GetEnemyTypeByManualType(entry.type, inputs.Stage);
        return null;
    }

    private sealed class Builder(LineInputs inputs)
    {
        private readonly List<BlockPlan> blocks = new();
        private readonly List<EnemyType> missing = new();

        public LinePlan Done() => new(blocks, missing);

        public void Random(int x, int row)
        {
            float r = GameRandom.Range(0f, inputs.MaxCellProbability);
            float sum = 0;
            int index = -1;
            for (int i = 0; i < inputs.BrickProbabilities.Length; i++)
            {
                sum += inputs.BrickProbabilities[i];
                if (r < sum) { index = i; break; }
            }
            if (index < 0 || !inputs.HasBrickTemplate(index)) return;
            var enemy = (EnemyType)index;
            var trait = inputs.Rules.DrawTrait();
            int baseCount = GameRandom.Range(inputs.MinCount, inputs.MaxCount + 1);
            Add(x, row, enemy, BlockType.Normal, trait, inputs.Rules.BallCount(enemy, baseCount));
        }

        public void Manual(int x, int row, EnemyType type)
        {
            if (!inputs.HasManualTemplate(type))
            {
                missing.Add(type);
                return;
            }
            bool bossType = GameUtils.IsBossType(type);
            var trait = bossType ? BlockTrait.None : inputs.Rules.DrawManualTrait();
            int baseCount = GameRandom.Range(inputs.MinCount, inputs.MaxCount + 1);
            int count = bossType ? GameUtils.GetBossBallCount(type) : inputs.Rules.ManualBallCount(type, baseCount);
            Add(x, row, type, bossType ? BlockType.Boss : BlockType.Normal, trait, count);
        }

        private void Add(int x, int row, EnemyType type, BlockType blockType, BlockTrait trait, int count) =>
            blocks.Add(new BlockPlan(x, row, type, blockType, trait, count, GameUtils.GetColorStep(count, type, inputs.PaletteSize)));
    }
}
