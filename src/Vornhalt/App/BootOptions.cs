namespace Vornhalt.App;

/// <summary>How <see cref="GameApp.Boot"/> puts the game together.</summary>
public sealed record BootOptions
{
    /// <summary>Keep the save in this folder's files; null keeps the stores installed now (in memory after a reset).</summary>
    public string? DataFolder { get; init; }

    /// <summary>Enter the battle at this stage past the title (a developer shortcut); null opens the usual first scene.</summary>
    public int? BattleStage { get; init; }

    /// <summary>Open the battle board in this special operation (at the highest stage) instead.</summary>
    public Stages.SpecialOperationType? BattleOperation { get; init; }

    /// <summary>
    /// Build only the battle board, with no lobby, popups or message layer: results are logged, a won stage goes on
    /// to the next, and the battle starts in the first frame (simulate, benchmarks, battle tests).
    /// </summary>
    public bool BareBoard { get; init; }

    /// <summary>Load the local save before a bare battle board opens; false plays the state as it stands.</summary>
    public bool LoadSave { get; init; } = true;
}
