using System.Globalization;
using System.Numerics;
using Vornhalt.App;
using Vornhalt.Engine;

namespace Vornhalt.Tests;

/// <summary>Tests that boot the game or touch what the game keeps process-wide run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    public const string Name = "Game";
}

/// <summary>
/// A game test: a new game (<see cref="GameReset.ToNewGame"/>), booted through the executable's own
/// composition root into a headless host, then played by finding widgets and pressing them.
/// </summary>
[Collection(GameCollection.Name)]
public abstract class GameTest : IDisposable
{
    private HeadlessHost? host;
    private readonly ThreadLog log = new();

    protected GameTest()
    {
        GameReset.ToNewGame();
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
    }

    /// <summary>The host of the booted game (boots with the defaults on first use).</summary>
    protected HeadlessHost Host => host ?? Boot();

    /// <summary>Boots the game as the player gets it, then runs one frame so every object has started.</summary>
    protected HeadlessHost Boot(BootOptions? options = null, int seed = 1)
    {
        host?.Dispose();
        host = new HeadlessHost(seed);
        GameApp.Boot(host, options);
        host.RunFrame();
        return host;
    }

    /// <summary>Ends the booted game and starts over from a new game, for a test that plays twice.</summary>
    protected void Restart()
    {
        host?.Dispose();
        host = null;
        GameReset.ToNewGame();
    }

    protected Scene Scene => Host.Scene;
    protected IReadOnlyList<string> LogErrors => log.Errors;
    protected IReadOnlyList<string> LogWarnings => log.Warnings;
    protected IReadOnlyList<string> LogLines => log.Lines;

    /// <summary>Every sound and track the game asked for since boot.</summary>
    protected IReadOnlyList<HeadlessHost.PlayedSound> Sounds => Host.Sounds;
    protected int CountPlayed(string clip) => Sounds.Count(s => s.Name == clip);

    protected T Find<T>() where T : class =>
        Scene.FindObjectOfType<T>() ?? throw new Xunit.Sdk.XunitException($"no active {typeof(T).Name} in the scene");

    protected SceneObject Find(string name) =>
        Scene.Find(name) ?? throw new Xunit.Sdk.XunitException($"no active object named \"{name}\" in the scene");

    protected void RunFrames(int n) => Host.RunFrames(n);

    /// <summary>Closes the double-gold offer that stages 1, 4, 7 and 10 of an episode open, as a player not taking it.</summary>
    protected void DeclineStartOffer()
    {
        if (Vornhalt.UI.PopupManager.Instance!.currentPopup is not Vornhalt.Economy.DoubleGoldPopup) return;
        Vornhalt.UI.PopupManager.Instance.HideCurrentPopup();
        RunFrames(1);
    }

    protected void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    /// <summary>Runs frames until the condition holds; fails after <paramref name="seconds"/> of game frames.</summary>
    protected void RunUntil(Func<bool> condition, float seconds = 10, string? what = null)
    {
        int frames = (int)MathF.Ceiling(seconds / Host.FrameTime);
        if (!Host.RunUntil(condition, frames))
            throw new Xunit.Sdk.XunitException($"not reached within {seconds} s: {what ?? "condition"}");
    }

    /// <summary>The screen point at (u, v) of a widget's own rectangle (0,0 bottom-left, 1,1 top-right).</summary>
    protected Vector2 At(object target, float u = 0.5f, float v = 0.5f) => Widgets.ScreenPoint(Scene, target, u, v);

    /// <summary>Presses and releases on a widget's centre; fails when another widget covers that point.</summary>
    protected void Click(object target)
    {
        var point = At(target);
        Widgets.AssertReachable(Scene, target, point);
        Host.Click(point);
    }

    /// <summary>Presses on one widget (or point), moves over several frames, releases on the other.</summary>
    protected void Drag(object from, object to, int steps = 10) => Release(Hold(from, to, steps));

    /// <summary>Presses on one widget (or point) and moves onto the other over several frames, still pressed; returns where.</summary>
    protected Vector2 Hold(object from, object to, int steps = 10)
    {
        var a = from is Vector2 p ? p : At(from);
        Host.PointerDown(a);
        Host.RunFrame();
        return MoveHeld(a, to, steps);
    }

    /// <summary>Moves the pressed pointer from <paramref name="from"/> onto a widget (or point) over several frames.</summary>
    protected Vector2 MoveHeld(Vector2 from, object to, int steps = 10)
    {
        var b = to is Vector2 q ? q : At(to);
        for (int i = 1; i <= steps; i++)
        {
            Host.PointerMove(Vector2.Lerp(from, b, i / (float)steps));
            Host.RunFrame();
        }
        return b;
    }

    /// <summary>Lets go of the pressed pointer at a point.</summary>
    protected void Release(Vector2 at)
    {
        Host.PointerUp(at);
        Host.RunFrame();
    }

    /// <summary>Presses the back key (Escape).</summary>
    protected void Back()
    {
        Host.Key("Escape");
        Host.RunFrame();
    }

    public virtual void Dispose()
    {
        host?.Dispose();
        log.Dispose();
        GameReset.ToNewGame();
        GC.SuppressFinalize(this);
    }
}
