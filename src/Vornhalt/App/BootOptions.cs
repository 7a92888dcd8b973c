namespace Vornhalt.App;

/// <summary>How <see cref="GameApp.Boot"/> puts the game together.</summary>
public sealed record BootOptions
{
    /// <summary>Keep the save in this folder's files; null keeps the stores installed now (in memory after a reset).</summary>
    public string? DataFolder { get; init; }

    /// <summary>Open the battle board at this stage with the saved board (a developer shortcut); null opens the usual first scene.</summary>
    public int? BattleStage { get; init; }

    /// <summary>Open the battle board in this special operation (at the highest stage) instead.</summary>
    public Stages.SpecialOperationType? BattleOperation { get; init; }

    /// <summary>Load the local save before a battle opened from here; false plays the state as it stands.</summary>
    public bool LoadSave { get; init; } = true;
}
