using Vornhalt.App;
using Vornhalt.Battle;
using Vornhalt.Stages;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Tests.App;

/// <summary>--battle: the whole game, past the title, into the battle the stage list would start.</summary>
public sealed class BattleShortcutTests : GameTest
{
    [Theory]
    [InlineData(41, SpecialOperationType.None, 41, false)]
    [InlineData(null, SpecialOperationType.Ftx, 1, true)]
    public void The_shortcut_enters_the_battle_through_the_lobby_and_a_lost_run_opens_the_failure_popup(
        int? stage, SpecialOperationType operation, int expectedStage, bool endless)
    {
        Boot(new BootOptions { BattleStage = stage, BattleOperation = operation == SpecialOperationType.None ? null : operation });
        var ui = UIControlManager.Instance!;
        var gm = GameManager.Instance!;
        RunUntil(() => ui.currentPanelType == PanelType.BATTLE && gm.cells.Count > 0 && !ui.CheckBattleQuitCondition(), 10,
            "the battle has started and waits for the first volley");

        Assert.Equal((expectedStage, endless, operation), (GameDataManager.currentStage, GameDataManager.isEndless, GameDataManager.specialOperationType));
        Assert.True(ui.battleBoardPanel.SceneObject.ActiveSelf);
        Assert.False(ui.gameBoardPanel.SceneObject.ActiveSelf);
        Assert.False(ui.startButtonObj.ActiveSelf);
        Assert.False(ui.titleArt!.ActiveSelf);
        Assert.Contains(Sounds, s => s.IsMusic && s.Name == "bgm_battle");

        // The turn end's game over: the lobby's popup layer shows the result instead of a log line.
        gm.GameOver(false);
        Assert.IsType<FailedPopup>(PopupManager.Instance!.currentPopup);
        Assert.Empty(LogErrors);
    }
}
