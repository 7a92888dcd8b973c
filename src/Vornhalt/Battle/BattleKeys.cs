using Vornhalt.Engine;
using Vornhalt.Stages;
using Vornhalt.State;

namespace Vornhalt.Battle;

/// <summary>Desktop keys of the battle: F fast-forwards and R recalls the balls once they are offered (Escape is the lobby's).</summary>
public sealed class BattleKeys : Component
{
    public GameManager? gameManager;

    protected override void Update()
    {
        if (gameManager is null) return;
        var input = PointerInput.Of(Scene);
        if (gameManager.isPassButtonEnabled && input.KeyPressed("F")) gameManager.PassTurn();
        if (gameManager.isRecallButtonEnabled && input.KeyPressed("R")) gameManager.RemoveAllBallsByForce();
    }
}
