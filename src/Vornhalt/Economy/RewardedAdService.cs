using Vornhalt.Engine;
using Vornhalt.State;

namespace Vornhalt.Economy;

/// <summary>
/// A source of rewarded videos: what the timer manager needs of one (load, readiness, show) and what it hears back.
/// Every notification is raised on the main thread.
/// </summary>
public interface IRewardedAdService
{
    event Action? Initialized, Loaded, LoadFailed, DisplayFailed, Displayed, Clicked, Hidden, RewardReceived;

    void Initialize();
    void Load();
    bool IsReady { get; }
    void Show();
}

/// <summary>Which rewarded-video source the player chose; a setting of the plain store.</summary>
public static class RewardedAdSetting
{
    public const string Intermission = "intermission";
    public const string Off = "off";

    public static string Current
    {
        get
        {
            string value = Prefs.Plain.GetString(SaveKeys.AD_SERVICE, Intermission).Trim().ToLowerInvariant();
            if (value is Intermission or Off) return value;
            Log.Warning($"AdManager : unknown ad service \"{(value.Length <= 40 ? value : value[..40])}\", {Intermission} used");
            return Intermission;
        }
    }

    public static IRewardedAdService Create(string setting, Func<IntermissionScreen?> screen) =>
        setting == Off ? new NoRewardedAdService() : new IntermissionAdService(screen);
}

/// <summary>No rewarded video at all: nothing ever loads, so every offer refuses.</summary>
public sealed class NoRewardedAdService : IRewardedAdService
{
    public event Action? Initialized, DisplayFailed;
    // Without a video none of these ever happens.
    public event Action? Loaded { add { } remove { } }
    public event Action? LoadFailed { add { } remove { } }
    public event Action? Displayed { add { } remove { } }
    public event Action? Clicked { add { } remove { } }
    public event Action? Hidden { add { } remove { } }
    public event Action? RewardReceived { add { } remove { } }

    public void Initialize() => Initialized?.Invoke();
    public void Load() { }
    public bool IsReady => false;
    public void Show() => DisplayFailed?.Invoke();
}

/// <summary>
/// The desktop's rewarded video: the game's own full-screen break with a countdown. It loads at once; the reward
/// comes when the countdown ends, and closing it earlier gives nothing.
/// </summary>
public sealed class IntermissionAdService : IRewardedAdService
{
    public event Action? Initialized, Loaded, LoadFailed, DisplayFailed, Displayed, Hidden, RewardReceived;
    // The break has nothing to click through to.
    public event Action? Clicked { add { } remove { } }

    private readonly Func<IntermissionScreen?> screen;

    public IntermissionAdService(Func<IntermissionScreen?> screen) => this.screen = screen;

    /// <summary>How many of the next loads fail (a stand-in for a network that does not answer).</summary>
    public int failNextLoads;
    public int loadRequests;
    private bool ready;

    public void Initialize() => Initialized?.Invoke();

    public void Load()
    {
        loadRequests++;
        if (failNextLoads > 0)
        {
            failNextLoads--;
            ready = false;
            LoadFailed?.Invoke();
            return;
        }
        ready = true;
        Loaded?.Invoke();
    }

    public bool IsReady => ready;

    public void Show()
    {
        if (!ready || screen() is not { } layer)
        {
            DisplayFailed?.Invoke();
            return;
        }
        ready = false;
        layer.Open(OnFinished);
        Displayed?.Invoke();
    }

    private void OnFinished(bool watched)
    {
        if (watched) RewardReceived?.Invoke();
        Hidden?.Invoke();
    }
}
