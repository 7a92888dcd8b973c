using Vornhalt.Engine;
using Vornhalt.Stages;
using Vornhalt.State;

namespace Vornhalt.Battle;

/// <summary>The bare battle board's way into a battle: the stage list's entry, then the start at once.</summary>
public static class BattleEntry
{
    public static void EnterStage(GameManager gm, int stage)
    {
        StageSelectPopup.EnterStage(stage);
        gm.FirstStartGame();
    }

    public static void EnterOperation(GameManager gm, SpecialOperationType type)
    {
        StageSelectPopup.EnterOperation(type);
        gm.FirstStartGame();
    }
}

/// <summary>
/// Desktop keys of the battle: F fast-forwards and R recalls the balls once they are offered. On the bare
/// battle board, which has no quit confirmation, Escape ends the battle and the game.
/// </summary>
public sealed class BattleKeys : Component
{
    public GameManager? gameManager;
    /// <summary>Off when the lobby's panels own the back key (they ask before leaving and never quit the game).</summary>
    public bool ownsBackKey = true;

    protected override void OnEnable() => EventSystem.Of(Scene).BackPressed += OnBack;
    protected override void OnDisable() => EventSystem.Of(Scene).BackPressed -= OnBack;

    private void OnBack()
    {
        if (!ownsBackKey) return;
        GameManager.ShowPopup(UI.PopupType.QuitPopup);
        gameManager?.GameOver(true);
        AppLifecycle.RequestQuit();
    }

    protected override void Update()
    {
        if (gameManager is null) return;
        var input = PointerInput.Of(Scene);
        if (gameManager.isPassButtonEnabled && input.KeyPressed("F")) gameManager.PassTurn();
        if (gameManager.isRecallButtonEnabled && input.KeyPressed("R")) gameManager.RemoveAllBallsByForce();
    }
}
