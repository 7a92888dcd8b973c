using Vornhalt.Battle;
using Vornhalt.Engine;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.App;

/// <summary>
/// The game's composition root: the executable and the tests put the game together through <see cref="Boot"/>,
/// so both get the same stores, fonts, text tables, managers and first scene.
/// </summary>
public static class GameApp
{
    /// <summary>The object that carries the game's managers.</summary>
    public const string ManagersName = "Managers";

    // Font files never change while the game runs; reading them again at every boot would only cost time.
    private static (string root, FontLibrary fonts)? fontCache;

    /// <summary>Loads the shipped text tables and lends them to the rules, which compose texts without a scene.</summary>
    public static void ConnectTexts()
    {
        LocalizationText.LoadTables();
        StateHooks.GetText = Texts.Get;
        StateHooks.GetInsigniaText = key => LocalizationText.GetInsigniaText(key) ?? "";
    }

    /// <summary>Boots the game into <paramref name="host"/>'s scene.</summary>
    public static void Boot(Host host, BootOptions? options = null)
    {
        options ??= new BootOptions();
        Scene.Current = host.Scene;
        if (options.DataFolder is { } folder) Prefs.OpenFiles(folder);
        foreach (var (key, value) in options.Settings) Prefs.Plain.SetString(key, value);
        // Opening the fonts loads the text libraries, tens of milliseconds; the tables and managers need no text.
        var fonts = StartLoadingFonts();
        ConnectTexts();

        var managers = new SceneObject(host.Scene, ManagersName);
        managers.AddComponent<GameDataManager>();
        managers.AddComponent<SpriteManager>();
        managers.AddComponent<SoundEffectManager>();
        managers.AddComponent<BgmManager>();
        managers.AddComponent<EffectManager>();
        UseFonts(fonts);

        BuildFirstScene(host, options);
    }

    /// <summary>
    /// The scene the game opens with: the title over the lobby; when a developer (or the simulator, a benchmark or
    /// a test) asked for a battle, the same lobby entering that battle past the title.
    /// </summary>
    public static void BuildFirstScene(Host host, BootOptions options)
    {
        LobbyScene.Build(host.Scene);
        host.Scene.FindObjectOfType<GameStart>(includeInactive: true)!.loadSave = options.LoadSave;
        bool battle = options.BattleStage is not null || options.BattleOperation is not (null or Stages.SpecialOperationType.None);
        if (!battle) return;
        if (options.BattleSeed is { } seed)
        {
            var director = host.Scene.FindObjectOfType<GameManager>(includeInactive: true)!;
            void Seed(GameManager g) { GameRandom.Seed(seed); g.RunStarting -= Seed; }
            director.RunStarting += Seed;
        }
        var shortcut = new SceneObject(host.Scene, "BattleShortcut").AddComponent<BattleShortcut>();
        shortcut.stage = options.BattleStage;
        shortcut.operation = options.BattleOperation ?? Stages.SpecialOperationType.None;
        shortcut.fromList = options.BattleFromList;
    }

    /// <summary>Text needs the fonts of content/; without them labels stay blank and the game goes on.</summary>
    private static Task<FontLibrary?> StartLoadingFonts()
    {
        if (Resources.Root is not { } root)
        {
            Log.Warning("No content folder found: texts and pictures will be missing.");
            return Task.FromResult<FontLibrary?>(null);
        }
        if (fontCache is { } cached && cached.root == root)
        {
            cached.fonts.Language = null;
            return Task.FromResult<FontLibrary?>(cached.fonts);
        }
        return Task.Run(() =>
        {
            try
            {
                var fonts = FontLibrary.Load(root);
                fontCache = (root, fonts);
                return fonts;
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException)
            {
                Log.Error("Fonts could not be loaded: " + e.Message);
                return null;
            }
        });
    }

    private static void UseFonts(Task<FontLibrary?> loading)
    {
        if (loading.Result is { } fonts) FontLibrary.Default = fonts;
    }

    /// <summary>Runs the game as the command line asked: chooses the data folder and the host, then boots.</summary>
    public static int Run(LaunchOptions options, InputScript? script)
    {
        if (options.Language is { } lang) DeviceInfo.LanguageOverride = lang;
        DataFolder.Override = options.DataDir;
        if (options.Command == "state") return SavedState.Print(Console.Out, Console.Error);
        string data;
        try { data = DataFolder.Ensure(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Console.Error.WriteLine($"Vornhalt: cannot use the data folder {DataFolder.Description}: {e.Message}");
            return 2;
        }
        var settings = new List<(string, string)>();
        if (options.AdService is { } ads) settings.Add((SaveKeys.AD_SERVICE, ads));
        if (options.NetCheckAddress is { } net) settings.Add((SaveKeys.NET_CHECK_ADDRESS, net));
        var boot = new BootOptions { DataFolder = data, BattleStage = options.BattleStage, Settings = settings };
        return options.Headless ? RunHeadless(options, boot, script) : RunWindow(options, boot, script);
    }

    private static int RunWindow(LaunchOptions options, BootOptions boot, InputScript? script)
    {
        using var host = new WindowHost(options.Seed)
        {
            Frames = options.Frames ?? (options.ScreenshotPath is not null ? 60 : null),
            ScreenshotPath = options.ScreenshotPath,
            WindowWidth = options.WindowSize?.width,
            WindowHeight = options.WindowSize?.height,
            TestMode = options.FixedStep,
        };
        if (script is not null) host.BeforeFrame = _ => script.BeforeFrame(host, host.TakeScreenshot);
        Boot(host, boot);
        using var signals = QuitSignals.Install(host.Scene);
        host.Run();
        return 0;
    }

    private static int RunHeadless(LaunchOptions options, BootOptions boot, InputScript? script)
    {
        using var host = new HeadlessHost(options.Seed ?? Environment.TickCount) { RecordSounds = false };
        Boot(host, boot);
        using var signals = QuitSignals.Install(host.Scene);
        int frames = options.Frames ?? int.MaxValue;
        for (int i = 0; i < frames && !host.QuitRequested; i++)
        {
            script?.BeforeFrame(host, shot => Log.Warning("shot " + shot + ": screenshots need the window"));
            host.RunFrame();
        }
        return 0;
    }
}
