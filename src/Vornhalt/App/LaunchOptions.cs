namespace Vornhalt.App;

/// <summary>What the player or a developer asked for on the command line.</summary>
public sealed record LaunchOptions
{
    public string? DataDir { get; init; }
    public bool Headless { get; init; }
    /// <summary>The window advances the game 1/60 s a frame without pacing (repeatable screenshots).</summary>
    public bool FixedStep { get; init; }
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>A subcommand instead of playing: "state" prints the saved game of the data folder as JSON.</summary>
    public string? Command { get; init; }
    /// <summary>Window client size at start (the game view is letterboxed inside); null picks one from the display.</summary>
    public (int width, int height)? WindowSize { get; init; }
    public string? ScriptPath { get; init; }
    public int? Seed { get; init; }
    public string? Language { get; init; }
    public bool Help { get; init; }
    /// <summary>Open the battle board at this stage (developer shortcut).</summary>
    public int? BattleStage { get; init; }
    /// <summary>Store this rewarded-video source ("intermission" or "off") as the player's setting.</summary>
    public string? AdService { get; init; }
    /// <summary>Store this address as the one the connectivity check asks ("" for none).</summary>
    public string? NetCheckAddress { get; init; }
}
