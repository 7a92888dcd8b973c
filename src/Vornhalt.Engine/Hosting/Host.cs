namespace Vornhalt.Engine;

/// <summary>What both hosts share: a scene, its input, screen and draw list, and the app lifecycle.</summary>
public abstract class Host : IDisposable
{
    public Scene Scene { get; }
    public PointerInput Input { get; }
    public Screen Screen { get; }
    public DrawList DrawList { get; } = new();
    public bool QuitRequested { get; private set; }
    private bool quitNotified;

    protected Host(int? seed)
    {
        if (seed is { } s) GameRandom.Seed(s);
        Scene = new Scene();
        Scene.Current = Scene;
        Input = PointerInput.Of(Scene);
        Screen = Screen.Of(Scene);
        Scene.AddSystem(FramePhase.Input, Input.Advance);
        HostRegistry.Register(Scene, this);
        AppLifecycle.QuitRequested += RequestQuit;
    }

    /// <summary>Asks the host to end after this frame (the game's quit, or the window closing).</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Runs one frame: update, render into <see cref="DrawList"/>, end of frame.</summary>
    public void Step(float realDelta, bool render)
    {
        Scene.Current = Scene;
        // Work other threads handed over (a quit signal) runs before the frame.
        Scene.MainThread.RunPending();
        Scene.RunFrame(realDelta);
        if (render) RenderQueue.Of(Scene).Render(DrawList);
        Scene.EndFrame();
    }

    public void FocusChanged(bool hasFocus)
    {
        Scene.Current = Scene;
        if (hasFocus) AppLifecycle.NotifyFocusRegained();
        else
        {
            Prefs.FlushAll();
            AppLifecycle.NotifyFocusLost();
        }
        Scene.NotifyFocus(hasFocus);
    }

    /// <summary>Quit: components hear it once, then the stores are flushed.</summary>
    public void NotifyQuit()
    {
        if (quitNotified) return;
        quitNotified = true;
        Scene.Current = Scene;
        Scene.NotifyQuit();
        Prefs.FlushAll();
    }

    public virtual void Dispose()
    {
        NotifyQuit();
        Scene.FindService<AudioPlayer>()?.Dispose();
        AppLifecycle.QuitRequested -= RequestQuit;
        HostRegistry.Unregister(Scene);
        if (Scene.Current == Scene) Scene.Current = null;
        GC.SuppressFinalize(this);
    }
}

/// <summary>Lets engine code find the host of a scene (to ask it to quit).</summary>
public static class HostRegistry
{
    private static readonly Dictionary<Scene, Host> hosts = new();
    internal static void Register(Scene s, Host h) { lock (hosts) hosts[s] = h; }
    internal static void Unregister(Scene s) { lock (hosts) hosts.Remove(s); }
    public static Host? Of(Scene s) { lock (hosts) return hosts.GetValueOrDefault(s); }

    /// <summary>The game asks to quit (the scene's host ends after the frame).</summary>
    public static void RequestQuit(Scene s) => Of(s)?.RequestQuit();
}
