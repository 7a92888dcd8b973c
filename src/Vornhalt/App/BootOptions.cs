namespace Vornhalt.App;

/// <summary>How <see cref="GameApp.Boot"/> puts the game together.</summary>
public sealed record BootOptions
{
    /// <summary>Keep the save in this folder's files; null keeps the stores installed now (in memory after a reset).</summary>
    public string? DataFolder { get; init; }
}
