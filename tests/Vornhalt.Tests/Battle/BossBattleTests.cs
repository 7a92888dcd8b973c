/*
 * Plays boss stages, which open under the number 1000000 plus the boss's own. The tests follow a
 * battle from its set-up through the refilling of underlings to the win, and check that higher
 * bosses stand alone. Underlings and boss share the Blocks list and are told apart by blockType.
 * Creating underlings takes time, so tests that shoot wait until it is over and aiming is possible
 * again.
 */
using Vornhalt.Battle;
using Vornhalt.State;

namespace Vornhalt.Tests.Battle;

public sealed class BossBattleTests : BattleTest
{
    /// <summary>
    /// Looked up afresh at each use, and it throws unless there is exactly one boss on the board.
    /// </summary>
    private Cell Boss => Blocks.Single(b => b.blockType == BlockType.Boss);

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void After_the_set_up_the_boss_stands_at_column_5_row_3_with_its_area_free_of_underlings(int boss)
    {
        Army(30, 30, 30);
        OpenStage(1000000 + boss);
        Assert.Equal((5, EnemyType.Boss1 + boss - 1, BlockTrait.None), (Boss.gridX, Boss.enemyType, Boss.blockTrait));
        Assert.Equal(3, Gm.GetRowOfCell(Boss));
        Assert.Equal(GameUtils.GetBossBallCount(Boss.enemyType), Boss.maxCount);
        var underlings = Blocks.Where(b => b.blockType == BlockType.Normal).ToList();
        Assert.NotEmpty(underlings);
        Assert.All(underlings, u =>
        {
            int row = Gm.GetRowOfCell(u);
            // The free area is the three by three square around column 5, row 3.
            Assert.False(u.gridX is >= 4 and <= 6 && row is >= 2 and <= 4, $"underling at {u.gridX},{row}");
            Assert.InRange(row, 1, 7);
            Assert.Equal(BlockTrait.None, u.blockTrait);
            Assert.Equal(GameUtils.GetBossUnderingBallCount() * GameUtils.GetMultiply(u.enemyType), u.maxCount);
            // Each boss has four underling types of its own: boss 1 uses 0 to 3, boss 6 uses 20 to
            // 23.
            Assert.InRange((int)u.enemyType, 4 * (boss - 1), 4 * (boss - 1) + 3);
        });
        Assert.Equal(GameUtils.GetBossName(boss - 1), Gm.stageText!.Text);
        Assert.EndsWith(" Lv1", Gm.stageText.Text);
        Assert.False(Gm.extraLinesCount!.IsShown);
    }

    [Fact]
    public void A_volley_that_kills_every_underling_brings_a_fresh_set_and_the_board_never_advances()
    {
        Army(30, 30, 30);
        OpenStage(1000001);
        int line = Gm.currentLine;
        long coin = GameDataManager.coin;
        // Walks a copy, because killed blocks leave the board during the loop.
        foreach (var u in Blocks.Where(b => b.blockType == BlockType.Normal).ToList()) u.DamageTank(u.Count, -1);
        int destroyed = GameDataManager.destroyedEnemyCount;
        Assert.True(GameDataManager.coin > coin);
        Shoot(90);
        WaitForVolleyEnd(0);
        RunUntil(() => !Gm.isDuringCreateBossUndering && ReadyToAim, 10, "new underlings");
        Assert.Equal(line, Gm.currentLine);
        Assert.Equal(3, Gm.GetRowOfCell(Boss));
        Assert.Contains(Blocks, b => b.blockType == BlockType.Normal);
        Assert.False(Gm.success);

        // Clearing them away pays nothing and counts nothing.
        coin = GameDataManager.coin;
        // Both figures are read again here, since the kills and the volley may have changed them.
        destroyed = GameDataManager.destroyedEnemyCount;
        Gm.RemoveBossUndering();
        // Assert.Single hands back the one block left, which must be the boss itself.
        Assert.Same(Boss, Assert.Single(Blocks));
        Assert.Equal((coin, destroyed), (GameDataManager.coin, GameDataManager.destroyedEnemyCount));
    }

    [Fact]
    public void Killing_the_boss_while_underlings_remain_ends_the_battle_with_the_boss_clear_popup()
    {
        Army(30, 30);
        OpenStage(1000002);
        Assert.Contains(Blocks, b => b.blockType == BlockType.Normal);
        long coin = GameDataManager.coin;
        Boss.DamageTank(Boss.Count, 1);
        Assert.Equal(1, CountPlayed("boss_dead"));
        RunSeconds(0.05f);
        Assert.True(Gm.success);
        Assert.False(Gm.failed);
        // The win is recorded first, with failed still down. A moment later failed is set too,
        // although the battle was won, so that flag alone doesn't mean a defeat.
        RunSeconds(0.1f);
        Assert.True(Gm.failed);
        Assert.IsType<Vornhalt.Stages.BossClearPopup>(Find<Vornhalt.UI.PopupManager>().currentPopup);
        // The boss pays a flat 10000; the lower bound leaves room for further gold.
        Assert.True(GameDataManager.coin - coin >= 10000);
    }

    [Fact]
    public void Boss_7_and_above_fights_alone()
    {
        Army(30, 30);
        OpenStage(1000007);
        Assert.Single(Blocks);
        // A whole turn is played, because underlings could otherwise still arrive after the
        // volley.
        Shoot(90);
        WaitForVolleyEnd(0);
        RunUntil(() => !Gm.isDuringCreateBossUndering && ReadyToAim, 10, "the next turn");
        Assert.Single(Blocks);
    }
}
