namespace Vornhalt.Tests.Engine.Platform;

/// <summary>Tests that change process-wide state (Prefs, overrides, AppLifecycle) run alone, never beside other tests.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PlatformGlobals
{
    public const string Name = "Engine platform globals";
}
