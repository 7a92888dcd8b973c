namespace Vornhalt.UI;

/// <summary>
/// What the panels need from the battle board. The battle sets these when it is built; while they are
/// unset the switch to the battle board shows the board and starts nothing, and the quit guard sees no battle busy.
/// </summary>
public static class BattleLink
{
    /// <summary>Starts the selected stage once the shutter has opened.</summary>
    public static Action? FirstStartGame;
    /// <summary>Insignia count, extra-line text and background colour for the coming battle.</summary>
    public static Action? InitForBattle;
    public static Action? RefreshStageText;
    /// <summary>True while the battle may not be left (game over, first lines, boss underlings, air strike).</summary>
    public static Func<bool>? IsBusy;
    /// <summary>Set when a lobby or popup button took the press, so the battle does not read it as aiming.</summary>
    public static Action? MarkAfterButtonClicked;
    /// <summary>Ends the run; forced (the player quit) shows no result popup.</summary>
    public static Action<bool>? GameOver;
    /// <summary>Clears the battle board's blocks before the way back to the lobby.</summary>
    public static Action? RefreshCells;

    public static void Reset()
    {
        FirstStartGame = null;
        InitForBattle = null;
        RefreshStageText = null;
        IsBusy = null;
        MarkAfterButtonClicked = null;
        GameOver = null;
        RefreshCells = null;
    }
}
