/*
 * Turns planned lines into live blocks. GetLineInputs gathers the board's state for LineGenerator,
 * which returns a LinePlan, and PlaceAll then clones one template per planned block. The plan also
 * names types without a template, which are logged instead of placed. Random single blocks, manual
 * blocks and boss lines take the same path.
 */
using Vornhalt.Engine;
using Vornhalt.State;

namespace Vornhalt.Battle;

/// <summary>Placing the lines the generator plans: the board's side of line generation.</summary>
public sealed partial class GameManager
{
    public void CreateLine()
    {
        PlaceAll(LineGenerator.Generate(GetLineInputs()));
        // Raised only after placing, because the plan reads currentLine as its line number and
        // PlaceBlock stamps it on the blocks as gridY.
        currentLine++;
    }

    public void CreateBrick(int x, int y) => PlaceAll(LineGenerator.GenerateBlock(GetLineInputs(), x, y));

    public void CreateManualBrick(int x, int y, EnemyType type) => PlaceAll(LineGenerator.GenerateManualBlock(GetLineInputs(), x, y, type));

    /// <summary>What the next line is made from, as the board stands now.</summary>
    public LineInputs GetLineInputs()
    {
        var rules = Rules;
        int stage = rules.Stage;
        return new LineInputs
        {
            Rules = rules,
            LineNumber = currentLine,
            BrickProbabilities = brickProbabilities,
            MaxCellProbability = maxCellProbability,
            MinCount = currentMinCellCount,
            MaxCount = currentMaxCellCount,
            PaletteSize = cellColors.Length,
            Pattern = gameData.GetManualBlockData(stage),
            TotalManual = gameData.IsTotalManualStage(stage),
            HasBrickTemplate = i => i < brickPrefabs.Length && brickPrefabs[i] is not null,
            HasManualTemplate = t => TemplateFor(t) is not null,
        };
    }

    private SceneObject? TemplateFor(EnemyType type)
    {
        bool bossType = GameUtils.IsBossType(type);
        var templates = bossType ? bossPrefabs : brickPrefabs;
        // Boss types are numbered from 24 in the enum but from 0 in bossPrefabs: value 26 takes
        // index 2. An index outside the array gives null.
        int index = bossType ? (int)type - 24 : (int)type;
        return index >= 0 && index < templates.Length ? templates[index] : null;
    }

    private void PlaceAll(LinePlan plan)
    {
        foreach (var type in plan.Missing) Log.Warning("GameManager : no block template for " + type);
        foreach (var block in plan.Blocks) PlaceBlock(block);
    }

    private void PlaceBlock(BlockPlan plan)
    {
        var template = plan.BlockType == BlockType.Boss ? TemplateFor(plan.EnemyType) : brickPrefabs[(int)plan.EnemyType];
        var obj = SceneObject.Instantiate(template!, gridContainer);
        obj.SetActive(true);
        // Templates are built for a cell of size 1, so the clone is scaled to the board's step.
        obj.Transform.LocalScale = obj.Transform.LocalScale * stepX;
        obj.Transform.LocalPosition = GetPositionFromModel(plan.X, plan.Row);
        var cell = obj.GetComponent<Cell>()!;
        cell.gridX = plan.X;
        cell.gridY = currentLine;
        cell.enemyType = plan.EnemyType;
        cell.blockType = plan.BlockType;
        cell.SetBlockTrait(plan.Trait);
        cell.OnDestroyedByBall += Cell_OnDestroyedByBall;
        cells.Add(cell.Transform);
        blocksCreated++;
        // Comes after blockType, which decides the reward, and before SetColors, which needs the
        // count.
        cell.SetCount(plan.Count);
        cell.SetColors(cellColors, plan.ColorStep);
    }
}
