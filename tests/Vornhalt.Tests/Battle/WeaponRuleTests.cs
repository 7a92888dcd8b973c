/*
 * Covers weapon rules that depend on the battle around them: the use limit, lines due during a
 * strike, the pay for a kill and the launcher's aim. The battle tests set jewels before OpenStage,
 * arrange the board afterwards, click a weapon button and run frames until it has finished.
 */
using Vornhalt.Battle;
using Vornhalt.Stages;
using Vornhalt.State;

namespace Vornhalt.Tests.Battle;

public sealed class WeaponRuleTests : BattleTest
{
    [Theory]
    [InlineData(SpecialOperationType.Ftx, 2, false)]
    [InlineData(SpecialOperationType.Ftx, 3, true)]  // three uses a stage, then no more
    [InlineData(SpecialOperationType.None, 50, false)]
    [InlineData(SpecialOperationType.GoldSupply, 3, false)]
    public void Only_the_combat_power_valuation_limits_a_weapon_to_three_uses(SpecialOperationType type, int used, bool limited)
    {
        // IsLimited is static and reads the operation from GameDataManager, so no battle has to be
        // opened.
        GameDataManager.specialOperationType = type;
        Assert.Equal(limited, GameManager.IsLimited(used));
    }

    [Fact]
    public void An_air_strike_that_leaves_room_lets_the_due_lines_in_when_it_ends()
    {
        Army(30, 30);
        GameDataManager.jewel = 100;
        OpenStage(181);
        // Clearing the board makes the room that lets the two due lines enter.
        foreach (var b in Blocks.ToList()) b.SceneObject.SetActive(false);
        Gm.cells.Clear();
        Gm.extraLines = 2;
        int line = Gm.currentLine;

        Click(Gm.bombButton!);
        // The launcher's return alone is not enough; the lines must have entered and settled
        // before they are counted.
        RunUntil(() => Launcher.isSubscribed && Gm.currentLine > line && Gm.IsBoardSettled(), 10, "the strike over and the lines in");

        Assert.Equal(line + 2, Gm.currentLine);
        Assert.Equal(0, Gm.extraLines);
    }

    [Fact]
    public void Air_strike_kills_pay_no_medal_bonus()
    {
        Army(1, 1);
        GameDataManager.jewel = 100;
        GameDataManager.stage = 181;
        // A medal that would raise the pay for rank 1's kills, so a bonus wrongly applied would
        // show in the exact coin sum.
        GameDataManager.medalLevels[GameUtils.GetMedalIndexByJewelRank(1, 1)] = 3;
        OpenStage(181);
        foreach (var b in Blocks.ToList()) b.SceneObject.SetActive(false);
        Gm.cells.Clear();
        Gm.extraLines = 0;
        Gm.CreateManualBrick(5, 3, EnemyType.Tank1);
        var block = Blocks.Single();
        // One hit point makes sure the strike kills it.
        block.SetCount(1);
        long coin = GameDataManager.coin, paid = block.rewardGold;

        Click(Gm.bombButton!);
        RunUntil(() => block.IsDead, 10, "the strike's kill");
        Assert.Equal(coin + paid, GameDataManager.coin);
    }

    [Fact]
    public void The_emp_takes_the_aim_away_until_it_ends()
    {
        Army(30, 30);
        GameDataManager.jewel = 100;
        GameDataManager.stage = 181;
        OpenStage(181);
        Click(Gm.empButton!);
        // Checked before any frame runs, so the aim must go with the click itself.
        Assert.False(Launcher.isSubscribed);
        RunUntil(() => Launcher.isSubscribed, 10, "the EMP over");
    }
}
