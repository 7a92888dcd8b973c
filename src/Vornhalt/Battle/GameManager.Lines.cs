using Vornhalt.Engine;
using Vornhalt.Stages;
using Vornhalt.State;

namespace Vornhalt.Battle;

/// <summary>Line generation: which positions of a new top row get a block, and which block.</summary>
public sealed partial class GameManager
{
    public void CreateLine()
    {
        if (GameDataManager.specialOperationType == SpecialOperationType.BattleOfHonor)
        {
            if (currentLine % 2 == 1)
                for (int c = 2; c <= 8; c += 2) CreateBrick(c, 0);
        }
        else
        {
            shuffleColumns.Clear();
            for (int c = 1; c <= 9; c++) shuffleColumns.Add(c);
            GameUtils.reshuffle(shuffleColumns);
            int stage = GameDataManager.currentStage;
            var pattern = Tables.GetManualBlockData(stage);
            bool total = Tables.IsTotalManualStage(stage);
            foreach (int c in shuffleColumns)
            {
                bool placed = false;
                foreach (var entry in pattern)
                {
                    if (entry.x != c || entry.y != currentLine + 1) continue;
                    CreateManualBrick(c, 0, GameUtils.GetEnemyTypeByManualType(entry.type, stage));
                    placed = true;
                    break;
                }
                if (!placed && !total) CreateBrick(c, 0);
            }
        }
        currentLine++;
    }

    public void CreateBrick(int x, int y)
    {
        float r = GameRandom.Range(0f, maxCellProbability);
        float sum = 0;
        int type = -1;
        for (int i = 0; i < brickPrefabs.Length && i < brickProbabilities.Length; i++)
        {
            sum += brickProbabilities[i];
            if (r < sum) { type = i; break; }
        }
        if (type < 0 || brickPrefabs[type] is not { } template) return;

        var cell = Place(template, x, y);
        var enemy = (EnemyType)type;
        cell.enemyType = enemy;
        cell.blockType = BlockType.Normal;
        cell.SetBlockTrait(DrawTrait());
        Register(cell);

        int baseCount = GameRandom.Range(currentMinCellCount, currentMaxCellCount + 1);
        int count;
        if (GameDataManager.specialOperationType != SpecialOperationType.None)
            count = GameDataManager.specialOperationType == SpecialOperationType.BattleOfHonor
                ? GameUtils.GetBattleOfHonorBallCount(enemy) : GameUtils.GetSpecialOperationBallCount(enemy);
        else if (GameDataManager.currentStage > 1000000) count = GameUtils.GetBossUnderingBallCount() * GameUtils.GetMultiply(enemy);
        else count = GameUtils.GetBallCountWithBrickMultiply(baseCount, enemy);
        Finish(cell, count, enemy);
    }

    public void CreateManualBrick(int x, int y, EnemyType type)
    {
        bool bossType = GameUtils.IsBossType(type);
        var templates = bossType ? bossPrefabs : brickPrefabs;
        int index = bossType ? (int)type - 24 : (int)type;
        if (index < 0 || index >= templates.Length || templates[index] is not { } template)
        {
            Log.Warning("GameManager : no block template for " + type);
            return;
        }
        var cell = Place(template, x, y);
        cell.enemyType = type;
        if (bossType)
        {
            cell.blockType = BlockType.Boss;
            cell.SetBlockTrait(BlockTrait.None);
        }
        else
        {
            cell.blockType = BlockType.Normal;
            cell.SetBlockTrait(DrawManualTrait());
        }
        Register(cell);

        int baseCount = GameRandom.Range(currentMinCellCount, currentMaxCellCount + 1);
        bool boss = GameDataManager.currentStage > 1000000;
        int count = bossType ? GameUtils.GetBossBallCount(type)
            : boss ? GameUtils.GetBossUnderingBallCount() * GameUtils.GetMultiply(type)
            : GameUtils.GetBallCountWithBrickMultiply(baseCount, type);
        Finish(cell, count, type);
    }

    private Cell Place(SceneObject template, int x, int y)
    {
        var obj = SceneObject.Instantiate(template, gridContainer);
        obj.SetActive(true);
        obj.Transform.LocalScale = obj.Transform.LocalScale * stepX;
        obj.Transform.LocalPosition = GetPositionFromModel(x, y);
        var cell = obj.GetComponent<Cell>()!;
        cell.gridX = x;
        cell.gridY = currentLine;
        return cell;
    }

    private void Register(Cell cell)
    {
        cell.OnDestroyedByBall += Cell_OnDestroyedByBall;
        cells.Add(cell.Transform);
        blocksCreated++;
    }

    private void Finish(Cell cell, int count, EnemyType type)
    {
        cell.SetCount(count);
        cell.SetColors(cellColors, GameUtils.GetColorStep(count, type, cellColors.Length));
    }

    private static BlockTrait DrawTrait()
    {
        if (GameDataManager.currentStage > 1000000) return BlockTrait.None;
        if (GameDataManager.isEndless)
        {
            return GameDataManager.specialOperationType switch
            {
                SpecialOperationType.GoldSupply => GameUtils.DrawBlockTraitForGoldSupplyOperation(),
                SpecialOperationType.BattleOfHonor => GameUtils.DrawBlockTraitForBattleOfHonor(),
                _ when GameDataManager.isJewelDungeon => GameUtils.DrawBlockTraitForJewelDungeon(),
                _ => BlockTrait.None,
            };
        }
        return GameUtils.DrawBlockTrait();
    }

    private static BlockTrait DrawManualTrait()
    {
        if (GameDataManager.currentStage > 1000000) return BlockTrait.None;
        if (GameDataManager.isEndless)
        {
            if (GameDataManager.specialOperationType == SpecialOperationType.GoldSupply) return GameUtils.DrawBlockTraitForGoldSupplyOperation();
            return GameDataManager.isJewelDungeon ? GameUtils.DrawBlockTraitForJewelDungeon() : BlockTrait.None;
        }
        return GameUtils.DrawBlockTrait();
    }
}
