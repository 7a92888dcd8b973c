namespace Vornhalt.Engine;

/// <summary>
/// The engine's half of the one reset: every process-wide value the layer keeps goes back to what a fresh
/// process has, so a run (or a test) cannot inherit the world of the one before it.
/// </summary>
public static class EngineGlobals
{
    public static void Reset()
    {
        Prefs.UseMemory();
        WallClock.Reset();
        Resources.ResetToShippedContent();
        FontLibrary.ClearDefault();
        AppLifecycle.Reset();
        DeviceInfo.LanguageOverride = null;
        DataFolder.Override = null;
        Log.Enabled = true;
        WorldText.Rasterizer = null;
        GameRandom.Reset();
        AudioOutput.Reset();
        UrlOpener.Reset();
    }
}
