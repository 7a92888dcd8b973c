using Vornhalt.State;

namespace Vornhalt.Tests.State;

/// <summary>Rules and save tests: a new game with empty in-memory stores; they boot only when they need a scene.</summary>
public abstract class GameStateTest : GameTest
{
    /// <summary>Puts the given ranks on the board from slot 0, the rest empty.</summary>
    protected static void SetBoard(params int[] ranks)
    {
        GameDataManager.itemLevels = new int[GameDefine.maxCellCount];
        ranks.CopyTo(GameDataManager.itemLevels, 0);
    }
}
