/*
 * Plays out damage, traits, healing and rewards on a live board, with no blocks on it but those a
 * test puts there. OpenEmptyBoard starts a stage and clears it, Place sets down blocks at a chosen
 * column and line, and a hit through DamageTank or BallHit sets the rules going. The results are
 * read from the blocks, from Gm.cells, from the sounds played and from the static GameDataManager.
 * Gold and jewels there are running totals, so tests note them before the hit and compare the
 * difference. OpenEmptyBoard has to come before Place, because it empties the cell list.
 */
using Vornhalt.Battle;
using Vornhalt.State;

namespace Vornhalt.Tests.Battle;

public sealed class BlockTests : BattleTest
{
    /// <summary>
    /// Puts one block on the board and returns it. The line is passed through Gm.currentLine, which
    /// therefore stays at the last placed block's line, and the new block is found as the last of
    /// Blocks. SetCount comes after creation so that the test's own hit points replace those the
    /// block was created with.
    /// </summary>
    private Cell Place(int x, int line, int count, BlockTrait trait)
    {
        Gm.currentLine = line;
        Gm.CreateManualBrick(x, 0, EnemyType.Tank1);
        var cell = Blocks.Last();
        cell.SetBlockTrait(trait);
        cell.SetCount(count);
        return cell;
    }

    /// <summary>
    /// Opens a real stage first, so that launcher, sounds and palette exist, then takes its blocks
    /// away. The loop walks a copy, so switching a block off can't disturb the walk.
    /// </summary>
    private void OpenEmptyBoard()
    {
        Army(1, 1);
        OpenStage(15);
        foreach (var b in Blocks.ToList()) b.SceneObject.SetActive(false);
        Gm.cells.Clear();
        Gm.extraLines = 5; // keeps the emptied board from being won
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(100, 33)]
    [InlineData(1, 1)]
    [InlineData(10, 3)]
    [InlineData(5, 2)] // 1.65 rounds up
    [InlineData(4, 1)] // 1.32 rounds down
    public void A_shield_cuts_damage_to_a_third_rounded_but_never_below_1(int damage, int lost)
    {
        OpenEmptyBoard();
        // With 1000 hit points the block outlives the largest cut here, 33, so the loss can be
        // read from its count.
        var cell = Place(5, 30, 1000, BlockTrait.Shield);
        cell.DamageTank(damage, -1);
        Assert.Equal(1000 - lost, cell.Count);
        Assert.Equal(1, CountPlayed("shield"));
    }

    [Theory]
    [InlineData(false, false, 1)]
    [InlineData(true, false, 2)]
    [InlineData(true, true, 6)]
    [InlineData(false, true, 3)]
    public void A_ball_hit_deals_its_power_doubled_when_critical_and_tripled_when_strengthened(bool critical, bool strengthen, int times)
    {
        OpenEmptyBoard();
        var cell = Place(5, 30, 100000, BlockTrait.None);
        // A roll must fall under the ratio to be critical, so 0 rules it out and 100 brings it
        // about. A power of 200 percent doubles the hit: 7 becomes 14, and 42 when it is
        // strengthened as well.
        GameDataManager.criticalRatio = critical ? 100 : 0;
        GameDataManager.criticalPower = 200;
        Gm.isStrengthen = strengthen;
        var ball = Launcher.newBalls[0];
        ball.power = 7;
        cell.BallHit(ball);
        Assert.Equal(100000 - 7 * times, cell.Count);
        Assert.Equal(critical ? 1 : 0, CountPlayed("critical"));
    }

    [Fact]
    public void An_explosion_hurts_its_eight_neighbours_by_half_its_maximum_and_chains_through_explosive_neighbours()
    {
        OpenEmptyBoard();
        var bomb = Place(5, 30, 10, BlockTrait.Explosion);
        var chained = Place(6, 30, 5, BlockTrait.Explosion); // dies to 5, explodes with max(1, 5 / 2) = 2
        var neighbour = Place(4, 31, 100, BlockTrait.None);
        var reachedByChain = Place(7, 29, 100, BlockTrait.None); // next to the chained block only
        var far = Place(2, 30, 100, BlockTrait.None);
        long coin = GameDataManager.coin;

        // The bomb's maximum of 10 deals 5 around it, which kills the chained block, and that one
        // deals 2 in its turn.
        bomb.DamageTank(10, 1);

        Assert.True(bomb.IsDead);
        Assert.True(chained.IsDead);
        // Column 4 touches the bomb but lies two columns from the chained block, so it loses 5 and
        // not 7. Column 7 is the reverse case and loses 2.
        Assert.Equal(95, neighbour.Count);
        Assert.Equal(98, reachedByChain.Count);
        Assert.Equal(100, far.Count);
        Assert.Equal(3, Gm.cells.Count);
        Assert.Equal(2, GameDataManager.destroyedEnemyCount);
        Assert.Equal(coin + bomb.rewardGold + chained.rewardGold, GameDataManager.coin);
        // Pins the rewards at 100 gold a hit point, so the sum above can't hold merely because
        // both are zero.
        Assert.Equal(1000 + 500, bomb.rewardGold + chained.rewardGold);
    }

    [Fact]
    public void A_cross_explosion_reaches_its_whole_line_and_column_and_a_dying_walk_never_reads_past_the_list()
    {
        OpenEmptyBoard();
        var cross = Place(5, 30, 4, BlockTrait.ExplosionCross);
        var row = Enumerable.Range(1, 9).Where(x => x != 5).Select(x => Place(x, 30, 1, BlockTrait.None)).ToList();
        var column = new[] { 28, 29, 31, 32 }.Select(l => Place(5, l, 3, BlockTrait.None)).ToList();
        var other = Place(1, 31, 3, BlockTrait.None);

        // Half of 4 is 2: the row's blocks of 1 die and leave the list while the blast is still
        // being dealt, and the column's blocks of 3 stay with 1.
        cross.DamageTank(4, -1);

        Assert.All(row, c => Assert.True(c.IsDead));
        Assert.All(column, c => Assert.Equal(1, c.Count));
        Assert.Equal(3, other.Count);
        // Of 14 blocks placed, the cross and its 8 row neighbours are gone, which leaves 4 in the
        // column and the one outside.
        Assert.Equal(5, Gm.cells.Count);
        Assert.Equal(1, CountPlayed("trait_explosion")); // one of a kind per 0.04 s
    }

    [Theory]
    [InlineData(BlockTrait.ExplosionHorizontal, true, false)]
    [InlineData(BlockTrait.ExplosionVertical, false, true)]
    public void A_line_explosion_reaches_its_whole_line_and_a_column_explosion_its_whole_column_and_nothing_else(BlockTrait trait, bool line, bool column)
    {
        OpenEmptyBoard();
        var bomb = Place(5, 30, 4, trait);
        var inLine = Enumerable.Range(1, 9).Where(x => x != 5).Select(x => Place(x, 30, 3, BlockTrait.None)).ToList();
        var inColumn = new[] { 27, 29, 31, 33 }.Select(l => Place(5, l, 3, BlockTrait.None)).ToList();
        var other = Place(1, 31, 3, BlockTrait.None);

        // The blast deals 2, so a block of 3 that is reached survives with 1, and its count alone
        // tells whether it was hit.
        bomb.DamageTank(4, -1);

        Assert.All(inLine, c => Assert.Equal(line ? 1 : 3, c.Count));
        Assert.All(inColumn, c => Assert.Equal(column ? 1 : 3, c.Count));
        Assert.Equal(3, other.Count);
    }

    [Theory]
    [InlineData(5, true, 5, 16)]  // lines enter after the volley, then the healer heals once
    [InlineData(0, true, 0, 16)]  // no line is due: it heals at once
    [InlineData(5, false, 5, 10)] // lines brought by a weapon, not a volley: no healing
    public void A_healer_heals_once_after_each_volley_whether_or_not_lines_entered(int extraLines, bool afterVolley, int linesEntered, int count)
    {
        OpenEmptyBoard();
        var healer = Place(7, 30, 40, BlockTrait.Heal);
        healer.DamageTank(30, -1);
        Gm.extraLines = extraLines;
        // Read after Place, which moved the current line to 30.
        int line = Gm.currentLine;

        Gm.CheckAndCreateNewLine(afterVolley);
        RunSeconds(3);

        Assert.Equal(line + linesEntered, Gm.currentLine);
        // The wounded healer stands at 10 and gains 15 percent of 40, which is 6. A second healing
        // would show as 22.
        Assert.Equal(count, healer.Count);
    }

    [Fact]
    public void A_gold_block_pays_ten_times_and_a_jewel_block_pays_one_jewel()
    {
        OpenEmptyBoard();
        var gold = Place(3, 30, 20, BlockTrait.Gold);
        var jewelBlock = Place(7, 30, 20, BlockTrait.Jewel);
        long coin = GameDataManager.coin;
        int jewel = GameDataManager.jewel;
        gold.DamageTank(20, -1);
        jewelBlock.DamageTank(25, -1);
        // Both blocks are dead by now, so the sum also shows that the jewel block adds no gold: 20
        // × 100 × 10 = 20000 comes from the gold block alone.
        Assert.Equal(coin + 20 * 100 * 10, GameDataManager.coin);
        Assert.Equal(jewel + 1, GameDataManager.jewel);
        Assert.Equal((1, 1), (GameDataManager.earnedGoldTrait, GameDataManager.earnedJewel));
    }

    [Fact]
    public void A_healer_at_full_health_shows_nothing_and_a_wounded_one_heals_15_percent_of_its_maximum()
    {
        OpenEmptyBoard();
        var full = Place(3, 30, 40, BlockTrait.Heal);
        var wounded = Place(7, 30, 40, BlockTrait.Heal);
        wounded.DamageTank(30, -1);
        full.PerformTrait();
        wounded.PerformTrait();
        Assert.Equal(40, full.Count);
        Assert.Equal(10 + 6, wounded.Count);
        Assert.Equal(1, CountPlayed("heal"));
    }

    [Fact]
    public void The_colour_ramp_shows_the_last_colour_at_full_health_and_steps_down_as_the_count_falls()
    {
        OpenEmptyBoard();
        var cell = Place(5, 30, 120, BlockTrait.None);
        var palette = Gm.cellColors;
        Assert.Equal(palette[^1], cell.Color);
        // Leaves 5 of 120 hit points, far enough down the ramp to have left the last colour.
        cell.DamageTank(115, -1);
        Assert.NotEqual(palette[^1], cell.Color);
        Assert.True(cell.hpBarBackObj!.ActiveSelf, "the bar shows once the block has lost hit points");
    }
}
