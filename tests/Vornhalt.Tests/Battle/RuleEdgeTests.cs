/*
 * Places single blocks at chosen columns and rows on an emptied board, hits them by direct calls
 * or real shots, and reads back hit points, gold and combat power. Most tests go through
 * EmptyBoard, which opens a stage and clears it, and then At, which relies on the current line
 * that Clear has set. Operations are opened first and cleared afterwards. The tests of boss stages
 * and first fills keep the board as the game built it.
 */
using Vornhalt.Battle;
using Vornhalt.Economy;
using Vornhalt.Stages;
using Vornhalt.State;

namespace Vornhalt.Tests.Battle;

/// <summary>Block rules on a real board: splash, group healing, payouts, combat power and the hit-point bar.</summary>
public sealed class RuleEdgeTests : BattleTest
{
    private const int Line = 30;

    /// <summary>A block standing in <paramref name="row"/> of a board whose current line is <see cref="Line"/>.</summary>
    private Cell At(int x, int row, int count, BlockTrait trait = BlockTrait.None, EnemyType type = EnemyType.Tank1)
    {
        // The new block is the last of the list, which is how it is found again. Its line is then
        // written so that Line - gridY gives the row, and the count set last becomes its maximum
        // as well, on which healing depends.
        Gm.CreateManualBrick(x, row, type);
        var cell = Blocks.Last();
        cell.gridY = Line - row;
        cell.SetBlockTrait(trait);
        cell.SetCount(count);
        return cell;
    }

    private void EmptyBoard(int stage = 15)
    {
        Army(1, 1);
        OpenStage(stage);
        Clear();
    }

    /// <summary>
    /// The blocks are switched off and dropped from the list, not killed, so no gold is paid and no
    /// trait goes off. Loops over a copy of the list.
    /// </summary>
    private void Clear()
    {
        foreach (var b in Blocks.ToList()) b.SceneObject.SetActive(false);
        Gm.cells.Clear();
        Gm.currentLine = Line;
        Gm.extraLines = 5; // keeps the emptied board from being won
    }

    [Fact]
    public void The_explosive_bullet_splashes_every_other_block_within_1_8_steps_of_the_ball()
    {
        EmptyBoard();
        // Off the board's centre line, so a slip in the sign of a coordinate shows.
        var near = new[] { At(3, 3, 100), At(5, 3, 100), At(4, 2, 100), At(4, 4, 100), At(3, 2, 100), At(5, 4, 100) };
        // Measured in steps from column 4, row 3: a diagonal neighbour is 1.41 away and inside
        // 1.8, while two columns or rows off is 2, and two by one is 2.24.
        var far = new[] { At(2, 3, 100), At(6, 3, 100), At(4, 1, 100), At(6, 2, 100), At(2, 4, 100), At(3, 5, 100) };
        var hit = At(4, 3, 100);
        var ball = hit.Transform.Position;

        Gm.DamageByPenetration(ball.X, ball.Y, hit.gridX, hit.gridY, 9);

        Assert.Equal(100, hit.Count); // the hit block takes the ball's own damage, not the splash
        Assert.All(near, c => Assert.Equal(91, c.Count));
        Assert.All(far, c => Assert.Equal(100, c.Count));
    }

    [Fact]
    public void A_chain_that_empties_the_list_under_a_walk_ends_the_walk_cleanly()
    {
        EmptyBoard();
        // The bomb's walk starts at the last block, whose blast kills the one before it: the walk's next index is past the end.
        var bomb = At(4, 3, 2, BlockTrait.Explosion);
        // Blocks stand in the list in the order they are made, so these two come after the bomb. A
        // single hit point each lets one blast kill them.
        var first = At(5, 3, 1, BlockTrait.Explosion);
        var second = At(5, 4, 1, BlockTrait.Explosion);
        bomb.DamageTank(2, -1);
        Assert.True(first.IsDead && second.IsDead);
        Assert.Empty(Gm.cells);

        // The splash too: it kills the last block, whose blast kills the one before it.
        var hit = At(4, 3, 1000);
        var inner = At(5, 3, 1, BlockTrait.Explosion);
        var outer = At(5, 4, 1, BlockTrait.Explosion);
        var p = hit.Transform.Position;
        Gm.DamageByPenetration(p.X, p.Y, hit.gridX, hit.gridY, 5);
        Assert.True(inner.IsDead && outer.IsDead);
        // The list holds transforms, not cells. The splash spares the block that was hit, so that
        // one alone remains.
        Assert.Same(hit.Transform, Assert.Single(Gm.cells));
    }

    [Fact]
    public void Blocks_killed_by_an_explosion_or_the_splash_pay_no_medal_bonus()
    {
        EmptyBoard();
        // At level 3 this medal adds 8 percent to a ball's kill of such a block, so a bonus paid
        // by mistake would show in the coins.
        GameDataManager.medalLevels[GameUtils.GetMedalIndexByJewelRank(1, 1)] = 3;
        var bomb = At(4, 3, 2, BlockTrait.Explosion);
        var blasted = At(4, 4, 1);
        var hit = At(7, 3, 1000);
        var splashed = At(8, 3, 1);
        // Read before the kills. Only the two victims may pay: the blast is called at the bomb's
        // place without killing the bomb, and the splash spares the block hit. The pairs stand
        // over three steps apart, so neither reaches the other.
        long paid = blasted.rewardGold + splashed.rewardGold, coin = GameDataManager.coin;

        var p = hit.Transform.Position;
        Gm.DamageByPenetration(p.X, p.Y, hit.gridX, hit.gridY, 5);
        Gm.DamageByExplosion(bomb.gridX, bomb.gridY, 1);

        Assert.True(blasted.IsDead && splashed.IsDead);
        Assert.Equal(coin + paid, GameDataManager.coin);
    }

    [Fact]
    public void A_group_healer_heals_itself_and_its_eight_neighbours_by_15_percent_of_each_maximum()
    {
        EmptyBoard();
        var healer = At(5, 3, 40, BlockTrait.HealMultiple);
        var around = new[] { At(4, 2, 100), At(6, 4, 20), At(5, 4, 60), At(6, 2, 100) };
        var far = new[] { At(3, 3, 100), At(5, 1, 100) };
        // Every block first loses half, which leaves room to heal and makes the gain readable.
        foreach (var c in around.Append(healer).Concat(far)) c.DamageTank(c.maxCount / 2, -1);

        healer.PerformTrait();

        // The healer's maximum is 40, so it stands at 20 and gains 6. Among its neighbours, a
        // maximum of 100 goes from 50 to 65, 20 from 10 to 13, and 60 from 30 to 39: the share is
        // of each block's own maximum, not of what it has left.
        Assert.Equal(20 + 6, healer.Count);
        Assert.Equal(new[] { 65, 13, 39, 65 }, around.Select(c => c.Count));
        Assert.All(far, c => Assert.Equal(50, c.Count));
    }

    /// <summary>
    /// The medal comes before the doubling: 10000 * 1.08 = 10800, and twice that is 21600. The
    /// quest counts the kill only while its condition is on, whatever the gold.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, 10000, 0)]
    [InlineData(3, false, true, 10800, 1)]   // medal level 3: +8 %
    [InlineData(3, true, false, 21600, 0)]   // then doubled
    [InlineData(0, true, true, 20000, 1)]
    public void A_kill_by_a_ball_pays_its_ranks_gold_medal_and_double_gold_and_counts_for_the_quest(int medalLevel, bool doubleGold, bool quest, long paid, int questCount)
    {
        EmptyBoard();
        GameDataManager.medalLevels[GameUtils.GetMedalIndexByJewelRank(1, 1)] = medalLevel;
        GameDataManager.isDoubleGold = doubleGold;
        GameDataManager.isDestroyEnemyQuestCondition = quest;
        float questBefore = GameDataManager.questCompletion[(int)QuestType.DestroyEnemyQuest];
        long coin = GameDataManager.coin, earned = GameDataManager.earnedGold;
        var block = At(5, 3, 100);

        block.DamageTank(100, 1);
        block.DamageTank(100, 1); // a dead block pays once, whatever still hits it in that frame

        Assert.Equal(coin + paid, GameDataManager.coin);
        Assert.Equal(earned + paid, GameDataManager.earnedGold);
        Assert.True(block.SceneObject.IsBeingDestroyed || block.SceneObject.IsDestroyed, "the dead block leaves the board");
        // The count of destroyed enemies goes up with or without the quest, and only once for the
        // two hits.
        Assert.Equal(1, GameDataManager.destroyedEnemyCount);
        Assert.Equal(questBefore + questCount, GameDataManager.questCompletion[(int)QuestType.DestroyEnemyQuest]);
        Assert.Equal(0, GameDataManager.earnedGoldTrait);
    }

    [Fact]
    public void The_combat_power_valuation_counts_raw_damage_before_the_shield_and_keeps_the_best()
    {
        Army(30, 30);
        GameDataManager.stage = 100;
        GameDataManager.combatPower = 150;
        OpenOperation(SpecialOperationType.Ftx);
        // Comes after the operation is opened, since opening it fills the board and sets the
        // current line.
        Clear();
        var shield = At(5, 3, 1000, BlockTrait.Shield);

        shield.DamageTank(100, -1);
        // The full 100 counts towards combat power though the shield lets only a third through,
        // 100 / 3 = 33. The best stays at 150 until the run passes it, which the second hit does
        // with 200.
        Assert.Equal((100L, 150L), (GameDataManager.currentCombatPower, GameDataManager.combatPower));
        Assert.Equal(1000 - 33, shield.Count);
        Assert.EndsWith("\n100", Gm.stageText!.Text);

        shield.DamageTank(100, -1);
        Assert.Equal((200L, 200L), (GameDataManager.currentCombatPower, GameDataManager.combatPower));
        Assert.EndsWith(" : 200", Gm.extraLinesCount!.Text);
        Assert.EndsWith("\n200", Gm.stageText.Text);
    }

    [Fact]
    public void Outside_the_valuation_damage_adds_no_combat_power()
    {
        EmptyBoard();
        At(5, 3, 1000).DamageTank(100, -1);
        Assert.Equal(0L, GameDataManager.currentCombatPower);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 2f)] // a boss's bar spans twice the width
    public void The_hit_point_bar_shows_the_share_left(bool boss, float full)
    {
        Army(1, 1);
        OpenStage(boss ? 1000007 : 15);
        // The boss is alone on its board at the start, so Single also checks that; on a plain
        // stage any block will do.
        var block = boss ? Blocks.Single() : Blocks.First();
        block.SetCount(100);
        var bar = block.hpBarFront!;
        block.HealingTank();
        Assert.False(block.hpBarBackObj!.ActiveSelf); // a full block shows no bar, healed or not

        block.DamageTank(75, -1);

        Assert.True(block.hpBarBackObj.ActiveSelf);
        Assert.Equal(0.25f * full * 0.9f * block.hpBarWidth, bar.Size.X, 4);
        Assert.Equal(block.Color, bar.Color);
        // Healing gives back 15 percent of the maximum, so 25 of 100 becomes 40 and the bar grows
        // from 0.25 to 0.40 of its full width.
        block.HealingTank();
        Assert.Equal(0.40f * full * 0.9f * block.hpBarWidth, bar.Size.X, 4);
    }

    [Theory]
    [InlineData(BlockTrait.Maelstorm, true)]
    [InlineData(BlockTrait.None, false)]
    public void A_maelstorm_swallows_the_ball_that_hits_it_and_the_volley_ends_there(BlockTrait trait, bool swallowed)
    {
        EmptyBoard();
        var block = At(5, 3, 1000, trait);
        // The army fires a single ball, so the first hit takes exactly this much off the block.
        int power = Assert.Single(Launcher.newBalls).power;

        Shoot(90);
        RunUntil(() => block.Count < 1000, 10, "the block hit");

        // The hit and the swallow come in the same step: the volley is over at once.
        Assert.Equal(1000 - power, block.Count);
        // The turn counter goes up when the last ball is gone. A plain block sends the ball back,
        // which is then still in flight, so the count stays at 0.
        Assert.Equal(swallowed ? 1 : 0, Gm.nTurn);
    }

    [Fact]
    public void Underlings_take_about_one_free_place_in_three_anywhere_in_rows_1_to_7_outside_the_bosss_area()
    {
        Army(30, 30);
        OpenStage(1000001);
        var places = new List<(int x, int row)>();
        for (int set = 0; set < 6; set++)
        {
            // The old set goes first; otherwise its blocks would be counted again with the next
            // set.
            Gm.RemoveBossUndering();
            Gm.CreateLineForBossUndering();
            places.AddRange(Blocks.Where(b => b.blockType == BlockType.Normal).Select(b => (b.gridX, Gm.GetRowOfCell(b))));
        }

        Assert.All(places, p => Assert.False(p.x is >= 4 and <= 6 && p.row is >= 2 and <= 4, $"underling at {p} in the boss's area"));
        // Over six sets, every row from 1 to 7 and every column has to be used, so a row or column
        // that is never drawn fails here.
        Assert.Equal(Enumerable.Range(1, 7), places.Select(p => p.row).Distinct().Order());
        Assert.Equal(Enumerable.Range(1, 9), places.Select(p => p.x).Distinct().Order());
        // A third of 54 is 18 a set, or 108 over six sets. The bounds are half and one and a half
        // times that, 54 and 162, wide enough for chance but not for another share.
        Assert.InRange(places.Count, 6 * 54 / 3 / 2, 6 * 54 / 3 * 3 / 2); // 54 free places a set
    }

    [Theory]
    [InlineData(3, true)]    // the first ten stages are their pattern and nothing else
    [InlineData(10, true)]
    [InlineData(57, false)]  // later ones draw blocks around it
    public void The_first_fill_places_the_stages_pattern_line_by_line(int stage, bool patternOnly)
    {
        Army(1, 1);
        OpenStage(stage);
        // Only lines that have already come onto the board can be compared; a pattern may hold
        // more for later.
        var pattern = new GameDataManager().GetManualBlockData(stage).Where(b => b.y <= Gm.currentLine).ToList();
        Assert.NotEmpty(pattern);

        // A pattern's line y is the stage's line y - 1; its tier is drawn from the stage's family.
        foreach (var entry in pattern)
        {
            var block = Assert.Single(Blocks, b => b.gridX == entry.x && b.gridY == entry.y - 1);
            Assert.Equal(GameUtils.GetEnemyTypeByManualType(entry.type, stage), block.enemyType);
        }
        // Each entry was found above, so equal counts mean that nothing was drawn beside the
        // pattern.
        if (patternOnly) Assert.Equal(pattern.Count, Gm.cells.Count);
        else Assert.True(Gm.cells.Count > pattern.Count, "drawn blocks beside the pattern");
    }

    [Fact]
    public void Outside_the_valuation_no_operation_counts_combat_power()
    {
        // The valuation is not the only operation opened here: gold supply shows that being in an
        // operation is not enough for damage to count.
        Army(30, 30);
        GameDataManager.stage = 100;
        OpenOperation(SpecialOperationType.GoldSupply);
        Clear();
        At(5, 3, 1000).DamageTank(100, -1);
        Assert.Equal(0L, GameDataManager.currentCombatPower);
    }

    [Fact]
    public void A_gold_block_adds_its_tenfold_gold_to_the_runs_earnings_and_a_shield_block_shows_its_icon()
    {
        EmptyBoard();
        var gold = At(3, 3, 20, BlockTrait.Gold);
        long earned = GameDataManager.earnedGold;
        gold.DamageTank(20, -1);
        // At stage 15 a block pays 100 gold for each hit point, as the 10000 for 100 in the payout
        // test shows. Twenty give 2000, and tenfold that is 20000.
        Assert.Equal(earned + 20000, GameDataManager.earnedGold);

        var shield = At(5, 3, 20, BlockTrait.Shield); // trait 0: the first icon
        Assert.True(shield.traitIcon!.SceneObject.ActiveSelf);
        Assert.Same(Find<Vornhalt.UI.SpriteManager>().traitIconsSpr[0], shield.traitIcon.Sprite);
        shield.SetBlockTrait(BlockTrait.None);
        Assert.False(shield.traitIcon.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_explosive_ball_splashes_the_blocks_around_the_ball_with_its_damage()
    {
        EmptyBoard();
        // The explosive bullet is bought with jewels, so the click needs some in the wallet.
        GameDataManager.jewel = 100;
        var hit = At(4, 3, 100);
        var beside = At(5, 3, 100);
        var far = At(7, 3, 100);
        Click(Gm.penetrationBulletButton!);
        var ball = Launcher.newBalls[0];
        // The splash is measured from the ball, not from the block it hits, so the ball is put
        // right at the block.
        ball.Transform.Position = hit.Transform.Position;
        // Without critical hits the damage is exactly the ball's power, for the hit and the splash
        // alike.
        GameDataManager.criticalRatio = 0;

        hit.BallHit(ball);

        Assert.Equal(100 - ball.power, hit.Count);
        Assert.Equal(100 - ball.power, beside.Count);
        Assert.Equal(100, far.Count);
    }

    [Fact]
    public void After_a_volley_the_old_underlings_leave_and_a_fresh_set_takes_their_place()
    {
        Army(30, 30, 30);
        OpenStage(1000001);
        // Copied before the shot, so it still holds the old set when the board has changed.
        var old = Blocks.Where(b => b.blockType == BlockType.Normal).ToList();
        Assert.NotEmpty(old);

        Shoot(90);
        WaitForVolleyEnd(0);
        // Waits for a block that was not there before; by the time one appears, the whole old set
        // must already be gone.
        RunUntil(() => Blocks.Any(b => b.blockType == BlockType.Normal && !old.Contains(b)), 10, "the fresh set");

        Assert.DoesNotContain(Blocks, old.Contains);
    }
}
