namespace Vornhalt.Engine;

/// <summary>
/// The application's life events, driven by the hosts. The hosts call <see cref="NotifyFocusLost"/> and
/// <see cref="NotifyFocusRegained"/> from their window events and subscribe to <see cref="QuitRequested"/>
/// to close; they call <see cref="Prefs.FlushAll"/> on focus loss and on quit. The game calls
/// <see cref="RequestQuit"/> to ask to quit. Every event is raised on the main thread; a handler that
/// throws is logged and the other handlers still run.
/// </summary>
public static class AppLifecycle
{
    public static event Action? FocusLost;
    public static event Action? FocusRegained;
    public static event Action? QuitRequested;

    /// <summary>False between a focus loss and the next regain.</summary>
    public static bool HasFocus { get; private set; } = true;

    /// <summary>True once a quit was requested.</summary>
    public static bool IsQuitRequested { get; private set; }

    /// <summary>The host's window lost focus (or the game was sent to the background). Repeats are ignored.</summary>
    public static void NotifyFocusLost()
    {
        if (!HasFocus) return;
        HasFocus = false;
        Raise(FocusLost, nameof(FocusLost));
    }

    /// <summary>The host's window has focus again. Repeats are ignored.</summary>
    public static void NotifyFocusRegained()
    {
        if (HasFocus) return;
        HasFocus = true;
        Raise(FocusRegained, nameof(FocusRegained));
    }

    /// <summary>Asks the application to quit (the game's quit button, or the host's window closing). Raised once.</summary>
    public static void RequestQuit()
    {
        if (IsQuitRequested) return;
        IsQuitRequested = true;
        Raise(QuitRequested, nameof(QuitRequested));
    }

    /// <summary>Back to the start state, with no handlers (tests).</summary>
    internal static void Reset()
    {
        FocusLost = null;
        FocusRegained = null;
        QuitRequested = null;
        HasFocus = true;
        IsQuitRequested = false;
    }

    private static void Raise(Action? handlers, string name)
    {
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList().Cast<Action>())
        {
            try { handler(); }
            catch (Exception e) { Log.Error($"AppLifecycle: a {name} handler failed: {e}"); }
        }
    }
}
