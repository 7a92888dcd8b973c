using Vornhalt.Engine;

namespace Vornhalt.Desktop;

/// <summary>Wires the platform services and runs the game in the chosen host.</summary>
public static class Launcher
{
    public static int Run(LaunchOptions options, InputScript? script)
    {
        if (options.Language is { } lang) DeviceInfo.LanguageOverride = lang;
        DataFolder.Override = options.DataDir;
        string data;
        try { data = DataFolder.Ensure(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Console.Error.WriteLine($"Vornhalt: cannot use the data folder \"{DataFolder.Location}\": {e.Message}");
            return 2;
        }
        Prefs.OpenFiles(data);
        if (options.Headless) return RunHeadless(options, script);
        Console.Error.WriteLine("Vornhalt: the window host is not wired yet; use --headless");
        return 1;
    }

    private static int RunHeadless(LaunchOptions options, InputScript? script)
    {
        using var host = new HeadlessHost(options.Seed ?? Environment.TickCount);
        int frames = options.Frames ?? int.MaxValue;
        for (int i = 0; i < frames && !host.QuitRequested; i++)
        {
            script?.BeforeFrame(host, shot => Log.Warning("shot " + shot + ": screenshots need the window"));
            host.RunFrame();
        }
        return 0;
    }
}
