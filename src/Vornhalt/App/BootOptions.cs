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

    /// <summary>Enter the boss battle or the operation as a player does: its row in the stage selection.</summary>
    public bool BattleFromList { get; init; }

    /// <summary>
    /// Seed the game's random source with this when the battle run begins, so that what the title and the lobby
    /// drew before does not change a seeded battle (the simulator, benchmarks, tests).
    /// </summary>
    public long? BattleSeed { get; init; }

    /// <summary>Load the local save at start-up; false plays the state as it stands (the simulator, benchmarks, tests).</summary>
    public bool LoadSave { get; init; } = true;

    /// <summary>Settings to store before the game starts, key and value of the plain store (from the command line).</summary>
    public IReadOnlyList<(string key, string value)> Settings { get; init; } = [];
}
