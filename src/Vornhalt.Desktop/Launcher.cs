/*
 * Prepares the process-wide services and then runs the game to its end in a window or headless
 * host. Run applies the overrides, secures the data folder, opens the preferences in it and loads
 * the fonts, in that order, before a host is created. Both hosts get the same starting scene from
 * BuildScene, and an optional script feeds input before a frame.
 */
using Vornhalt.App;
using Vornhalt.Engine;

namespace Vornhalt.Desktop;

/// <summary>Wires the platform services and runs the game in the chosen host.</summary>
public static class Launcher
{
    public static int Run(LaunchOptions options, InputScript? script)
    {
        if (options.Language is { } lang) DeviceInfo.LanguageOverride = lang;
        // Assigned even when null, so an override from an earlier call does not linger; the
        // language is only set when given.
        DataFolder.Override = options.DataDir;
        string data;
        try { data = DataFolder.Ensure(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Console.Error.WriteLine($"Vornhalt: cannot use the data folder {DataFolder.Description}: {e.Message}");
            return 2;
        }
        Prefs.OpenFiles(data);
        LoadFonts();

        return options.Headless ? RunHeadless(options, script) : RunWindow(options, script);
    }

    /// <summary>Text needs the fonts of content/; without them labels stay blank and the game goes on.</summary>
    private static void LoadFonts()
    {
        if (Resources.Root is not { } root) { Log.Warning("No content folder found: texts and pictures will be missing."); return; }
        // The assignment happens only after Load returns, so a failed load leaves the previous
        // default in place.
        try { FontLibrary.Default = FontLibrary.Load(root); }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException)
        {
            Log.Error("Fonts could not be loaded: " + e.Message);
        }
    }

    /// <summary>The scene the game starts with (the layer demo until the title screen exists).</summary>
    public static void BuildScene(Host host) => LayerDemo.Build(host.Scene, Resources.LoadSprite("insignia_us", "rank_30"));

    private static int RunWindow(LaunchOptions options, InputScript? script)
    {
        using var host = new WindowHost(options.Seed)
        {
            Frames = options.Frames ?? (options.ScreenshotPath is not null ? 60 : null),
            ScreenshotPath = options.ScreenshotPath,
        };
        if (script is not null) host.BeforeFrame = _ => script.BeforeFrame(host, host.TakeScreenshot);
        BuildScene(host);
        host.Run();
        return 0;
    }

    private static int RunHeadless(LaunchOptions options, InputScript? script)
    {
        using var host = new HeadlessHost(options.Seed ?? Environment.TickCount);
        BuildScene(host);
        // Without --frames the loop in practice ends only when the host asks to quit, which is
        // tested before each frame; --frames 0 runs none.
        int frames = options.Frames ?? int.MaxValue;
        for (int i = 0; i < frames && !host.QuitRequested; i++)
        {
            script?.BeforeFrame(host, shot => Log.Warning("shot " + shot + ": screenshots need the window"));
            host.RunFrame();
        }
        return 0;
    }
}
