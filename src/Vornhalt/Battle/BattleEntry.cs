using Vornhalt.Engine;
using Vornhalt.Stages;
using Vornhalt.State;

namespace Vornhalt.Battle;

/// <summary>The way into a battle, as the stage list and the operation list set it up.</summary>
public static class BattleEntry
{
    public static void EnterStage(GameManager gm, int stage)
    {
        GameDataManager.currentStage = stage;
        GameDataManager.isEndless = false;
        GameDataManager.isJewelDungeon = false;
        GameDataManager.specialOperationType = SpecialOperationType.None;
        gm.FirstStartGame();
    }

    /// <summary>Special operations play at the player's highest stage, capped at the end of the ladder.</summary>
    public static void EnterOperation(GameManager gm, SpecialOperationType type)
    {
        GameDataManager.currentStage = Math.Min(GameDataManager.stage, GameUtils.GetEndlessMaxStage());
        GameDataManager.isEndless = true;
        GameDataManager.isJewelDungeon = type == SpecialOperationType.DiamondSupply;
        GameDataManager.specialOperationType = type;
        gm.FirstStartGame();
    }
}

/// <summary>
/// Desktop keys of the battle: F fast-forwards and R recalls the balls once they are offered; Escape asks to
/// leave, which until the quit confirmation exists ends the battle and the game.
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
        BattleHooks.Popup("QuitPopup");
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
