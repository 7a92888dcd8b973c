/*
 * Opens special operations and plain stages on a real board and checks how the lines are filled,
 * what keeps a run going and what the title and counter show. The stage is set before an operation
 * is opened, because the operation is played at that stage. Kills are made by damaging blocks
 * directly, so most tests need no volley; one shoots to bring the next line advance.
 */
using Vornhalt.Battle;
using Vornhalt.Stages;
using Vornhalt.State;

namespace Vornhalt.Tests.Battle;

public sealed class OperationAndCounterTests : BattleTest
{
    [Fact]
    public void The_battle_of_honor_puts_four_blocks_at_the_even_columns_of_every_odd_line_and_no_empty_place()
    {
        Army(20, 20, 20);
        GameDataManager.stage = 150;
        OpenOperation(SpecialOperationType.BattleOfHonor);
        Assert.Equal(150, GameDataManager.currentStage);
        Assert.True(Gm.currentLine >= 5);
        Assert.All(Blocks, b =>
        {
            // The line a block belongs to is gridY, counted from 0, so the odd lines are the
            // second, the fourth and so on.
            Assert.Equal(1, b.gridY % 2);
            Assert.Equal(0, b.gridX % 2);
            Assert.Contains(b.blockTrait, new[] { BlockTrait.Shield, BlockTrait.Maelstorm, BlockTrait.ExplosionCross, BlockTrait.Heal });
        });
        // Walks the lines themselves and not the blocks, so an odd line left empty or with a gap
        // fails here, which the check over the blocks would miss.
        for (int line = 1; line < Gm.currentLine; line += 2)
            Assert.Equal(new[] { 2, 4, 6, 8 }, Blocks.Where(b => b.gridY == line).Select(b => b.gridX).OrderBy(x => x));
        // Hit points come from the fire power, not the stage.
        Assert.All(Blocks, b => Assert.Equal(0, b.maxCount % Math.Max(200, GameDataManager.currentFirePower / 15)));

        // Each kill earns reputation and the line counter shows it.
        var victim = Blocks.First();
        victim.DamageTank(victim.Count, -1);
        Assert.Equal(1, GameDataManager.earnedReputation);
        Assert.EndsWith(" : 1", Gm.extraLinesCount!.Text);
    }

    [Theory]
    [InlineData(SpecialOperationType.GoldSupply)]
    [InlineData(SpecialOperationType.Ftx)]
    [InlineData(SpecialOperationType.DiamondSupply)]
    public void A_special_operation_is_never_won_a_cleared_board_is_refilled(SpecialOperationType type)
    {
        Army(30, 30);
        GameDataManager.stage = 95;
        OpenOperation(type);
        // The first five lines are free and each one beyond them uses up an extra line: a current
        // line of 7 leaves 999998.
        Assert.Equal(1000000 - (Gm.currentLine - 5), Gm.extraLines);
        Assert.Equal(type == SpecialOperationType.DiamondSupply, GameDataManager.isJewelDungeon);
        // The list is copied first, because kills take blocks off the board during the loop. The
        // damage is far above the hit points, yet leaves headroom below the int limit.
        foreach (var b in Blocks.ToList()) b.DamageTank(int.MaxValue / 4, -1);
        // Gives a win time to be declared, should the emptied board count as one.
        RunFrames(30);
        Assert.False(Gm.success);
        // The next advance refills the empty board.
        Shoot(90);
        WaitForVolleyEnd(0);
        WaitForAim();
        Assert.NotEmpty(Gm.cells);
        Assert.False(Gm.success);
        if (type == SpecialOperationType.Ftx) Assert.True(GameDataManager.combatPower > 0);
    }

    [Fact]
    public void The_gold_supply_counter_shows_the_earned_gold_with_separators_and_follows_every_kill()
    {
        Army(30, 30);
        GameDataManager.stage = 95;
        OpenOperation(SpecialOperationType.GoldSupply);
        // A gold block is passed over, so the counter is seen to follow an ordinary kill's pay as
        // well.
        var victim = Blocks.First(b => b.blockTrait != BlockTrait.Gold);
        long gold = GameDataManager.earnedGold;
        victim.DamageTank(victim.Count, -1);
        Assert.True(GameDataManager.earnedGold > gold);
        Assert.EndsWith(" : " + GameUtils.FormatComma(GameDataManager.earnedGold), Gm.extraLinesCount!.Text);
        Assert.True(Gm.extraLinesCount.IsShown);
    }

    [Fact]
    public void The_line_counter_stays_hidden_in_stages_without_extra_lines_and_during_the_first_fill()
    {
        Army(1, 1);
        Boot(new Vornhalt.App.BootOptions { BattleStage = 181, LoadSave = false, BattleSeed = 1 });
        RunUntil(() => Gm.isDuringFirstCreating && Gm.currentLine == 3, 10, "the first fill under way");
        Assert.False(Gm.extraLinesCount!.IsShown);
        WaitForAim();
        Assert.True(Gm.extraLinesCount.IsShown);
        Assert.EndsWith(" : " + Gm.extraLines, Gm.extraLinesCount.Text);

        // Used up, the counter hides again.
        Gm.extraLines = 0;
        // The field was written directly, so the text has to be refreshed by hand.
        Gm.RefreshExtraLineText();
        Assert.False(Gm.extraLinesCount.IsShown);
    }

    /// <summary>
    /// An episode holds ten stages, both numbers counted from 1. For 37, 36 / 10 + 1 = 4 and 36 %
    /// 10 + 1 = 7; for 40, 39 gives 4 and 10, not 5 and 0.
    /// </summary>
    [Theory]
    [InlineData(37, "4 - 7")]
    [InlineData(40, "4 - 10")]
    [InlineData(1, "1 - 1")]
    public void The_stage_title_reads_episode_and_place(int stage, string expected)
    {
        Army(1);
        OpenStage(stage);
        Assert.EndsWith("\n" + expected, Gm.stageText!.Text);
        Assert.False(Gm.extraLinesCount!.IsShown);
        Assert.Equal("1 / 1", Gm.insigniaCount!.Text);
    }
}
