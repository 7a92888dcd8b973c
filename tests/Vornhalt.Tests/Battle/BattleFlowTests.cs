using Vornhalt.Battle;
using Vornhalt.Economy;
using Vornhalt.Engine;
using Vornhalt.State;

namespace Vornhalt.Tests.Battle;

public sealed class BattleFlowTests : BattleTest
{
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 4)]
    [InlineData(15, 5)]
    public void The_first_fill_has_two_lines_in_stage_1_four_in_stage_2_five_otherwise_and_no_line_follows_without_extra_lines(int stage, int lines)
    {
        Army(1, 1, 1);
        OpenStage(stage);
        Assert.Equal(lines, Gm.currentLine);
        Assert.Equal(0, Gm.extraLines);
        if (stage == 1)
        {
            var only = Assert.Single(Blocks);
            Assert.Equal((5, 0, EnemyType.Tank1), (only.gridX, only.gridY, only.enemyType));
            Assert.Equal(2, Gm.GetRowOfCell(only)); // created in row 0, two advances
        }

        if (stage == 1) return; // its one block may well fall to any volley

        // A volley changes nothing about the lines of a stage without extra lines.
        Shoot(168);
        WaitForVolleyEnd(0);
        WaitForAim();
        Assert.Equal(stage, GameDataManager.currentStage);
        Assert.Equal(lines, Gm.currentLine);
    }

    [Fact]
    public void A_stage_without_extra_lines_is_won_when_its_fill_is_destroyed_even_with_balls_in_flight_and_the_next_starts_with_every_insignia()
    {
        Army(1, 1, 1);
        GameDataManager.trainingLevels[0] = 30; // 30 balls a volley: most are still flying when the block dies
        OpenStage(1);
        var block = Assert.Single(Blocks);
        Drag(Launcher, block, 4);
        RunUntil(() => Gm.success, 20, "stage 1 won");
        Assert.True(Launcher.balls.Count > 1, "balls still in flight when the stage was won");

        RunUntil(() => GameDataManager.currentStage == 2 && ReadyToAim, 20, "stage 2 ready");
        Assert.Equal(0, Gm.nTurn);
        Assert.Equal(3, Gm.standbyList.Count);
        Assert.Equal("3 / 3", Gm.insigniaCount!.Text);
        Assert.Equal(2, GameDataManager.stage);
        Assert.Equal(30, Launcher.newBalls.Count);
        Assert.Equal(4, Gm.currentLine);
        Assert.Equal(1, CountPlayed("mission_complete"));
        // The range of hit points starts again at the new stage number.
        Assert.All(Blocks, b => Assert.InRange(b.maxCount, 2, 2 + 2 * 4 + 1));
    }

    [Fact]
    public void A_new_board_starts_with_the_battle_s_flags_clear_though_the_last_board_ended_in_the_middle_of_things()
    {
        Army(1, 1, 1);
        OpenStage(25);
        // The last board went away with a retry offer open, a strike running and a modifier bought; nothing reset since.
        Gm.isDuringRetrySelect = Gm.isDuringAirStrike = Gm.isStrengthen = Gm.isAfterRetry = true;
        var last = Gm;

        OpenStage(25);
        Assert.NotSame(last, Gm);
        Assert.False(Gm.isDuringRetrySelect || Gm.isDuringAirStrike || Gm.isStrengthen || Gm.isAfterRetry);
        // The aim is taken: a volley flies and comes back.
        Shoot(168);
        WaitForVolleyEnd(0);
        Assert.Equal(1, Gm.nTurn);
    }

    [Fact]
    public void The_battle_ends_after_the_last_volley_with_the_failure_popup_named_and_the_board_cleared()
    {
        // No rewarded video, so no retry offer comes before the failure popup.
        Prefs.Plain.SetString(SaveKeys.AD_SERVICE, RewardedAdSetting.Off);
        Army(1, 1);
        OpenStage(25);
        Shoot(168);
        WaitForVolleyEnd(0);
        WaitForAim();
        Assert.Equal("1 / 2", Gm.insigniaCount!.Text);
        Shoot(168);
        RunUntil(() => Gm.failed, 30, "game over");
        Assert.True(Gm.isDuringGameOver);
        Assert.False(Gm.success);
        Assert.Empty(Gm.cells);
        Assert.Empty(Gm.standbyList);
        Assert.Null(Gm.insigniaCount);
        Assert.False(Launcher.SceneObject.ActiveSelf);
        Assert.IsType<Vornhalt.Stages.FailedPopup>(Find<Vornhalt.UI.PopupManager>().currentPopup);
        // The hidden launcher takes no aim afterwards.
        RunFrames(30);
        Assert.Empty(Launcher.balls);
    }

    [Fact]
    public void A_stage_with_extra_lines_and_a_block_in_its_first_line_gets_two_more_lines_then_none_while_row_7_is_held_and_traits_act()
    {
        Army(1, 1, 1);
        OpenStage(181);
        // Every stage above 180 has a tier-1 block at column 5 of its first line.
        var first = Blocks.Single(b => b.gridY == 0 && b.gridX == 5);
        Assert.Equal(EnemyType.YellowTank1, first.enemyType);
        Assert.Equal(7, Gm.currentLine);
        Assert.Equal(7, Gm.GetRowOfCell(first));
        int extra = SpecDataManager.GetExtraLines(181);
        Assert.Equal(extra - 2, Gm.extraLines);
        Assert.True(Gm.extraLinesCount!.IsShown);

        // A damaged healer heals after a volley that lets no line in.
        var healer = Blocks.First(b => b != first);
        healer.SetBlockTrait(BlockTrait.Heal);
        healer.DamageTank(healer.maxCount / 2, -1);
        int before = healer.Count;
        Shoot(168);
        WaitForVolleyEnd(0);
        WaitForAim();
        Assert.Equal(7, Gm.currentLine);
        Assert.True(first.IsAlive(), "the row-7 block is far too strong for one rank-1 ball");
        Assert.Equal(Math.Min(healer.maxCount, before + GameUtils.Round(healer.maxCount * 0.15)), healer.Count);
    }

    [Fact]
    public void Stage_9990_won_ends_the_run_back_to_the_lobby_without_a_popup()
    {
        Army(48);
        GameDataManager.trainingLevels[47] = 3;
        OpenStage(9990);
        Gm.extraLines = 0;
        foreach (var b in Blocks.ToList()) b.DamageTank(int.MaxValue / 2, -1);
        RunUntil(() => GameDataManager.currentStage == 9991, 10, "stage 9990 won");
        RunFrames(3);
        Assert.True(Gm.failed);
        Assert.Empty(Gm.cells);
        Assert.False(Launcher.SceneObject.ActiveSelf);
        var ui = Find<Vornhalt.UI.UIControlManager>();
        RunUntil(() => ui.currentPanelType == Vornhalt.UI.PanelType.GAME && !Vornhalt.UI.UIControlManager.isMainPanelEffecting, 10, "the lobby back");
        Assert.Null(Find<Vornhalt.UI.PopupManager>().currentPopup);
        Assert.Empty(Find<Vornhalt.UI.PopupManager>().reservedPopups);
    }
}

internal static class CellTestExtensions
{
    public static bool IsAlive(this Cell c) => !c.IsDead && !c.SceneObject.IsBeingDestroyed;
}
