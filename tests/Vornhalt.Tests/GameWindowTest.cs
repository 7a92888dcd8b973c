using System.Globalization;
using Vornhalt.App;
using Vornhalt.Engine;

namespace Vornhalt.Tests;

/// <summary>
/// A game test in a real window (under Xvfb in CI): a new game booted through the composition root into a
/// <see cref="WindowHost"/>, then steps played in the window's own frames. Targets are found when their step runs.
/// </summary>
[Collection(GameCollection.Name)]
public abstract class GameWindowTest : IDisposable
{
    protected readonly string Dir = Directory.CreateTempSubdirectory("vornhalt-window-").FullName;

    protected GameWindowTest()
    {
        GameReset.ToNewGame();
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
    }

    public abstract record Step;
    public sealed record FramesStep(int Count) : Step;
    public sealed record UntilStep(Func<Scene, bool> Condition, string What, int MaxFrames) : Step;
    public sealed record EachStep(int Count, Action<WindowHost> Act) : Step;
    public sealed record ClickStep(Func<Scene, object> Target) : Step;
    public sealed record DragStep(Func<Scene, object> From, Func<Scene, object> To, int Moves) : Step;
    public sealed record ShotStep(string Path) : Step;

    protected static Step Frames(int n) => new FramesStep(n);
    /// <summary>Runs frames until the condition holds (checked before each frame); fails after <paramref name="maxFrames"/>.</summary>
    protected static Step Until(Func<Scene, bool> condition, string what, int maxFrames = 6000) => new UntilStep(condition, what, maxFrames);
    /// <summary>Runs an action before each of the next <paramref name="n"/> frames.</summary>
    protected static Step Each(int n, Action<WindowHost> act) => new EachStep(n, act);
    protected static Step Click(Func<Scene, object> target) => new ClickStep(target);
    protected static Step Drag(Func<Scene, object> from, Func<Scene, object> to, int moves = 10) => new DragStep(from, to, moves);
    protected static Step Screenshot(string path) => new ShotStep(path);

    /// <summary>
    /// Boots the game into a window of the given height (in the host's test mode: a fixed 1/60 s a frame, as fast as it
    /// draws) and plays the steps, then one more frame; returns the host after it closed. A failing step ends the run.
    /// </summary>
    protected WindowHost RunWindow(int windowHeight, BootOptions? options, params Step[] steps)
    {
        // One action a frame; an action returns true when the next may run.
        var actions = new List<Func<WindowHost, bool>>();
        foreach (var step in steps) Expand(step, actions);
        int next = 0;
        Exception? failure = null;
        var host = new WindowHost(seed: 1) { WindowHeight = windowHeight, EnableAudio = false, TestMode = true, Frames = 100_000 };
        host.BeforeFrame = _ =>
        {
            if (failure != null || next == actions.Count) { host.RequestQuit(); return; }
            try { if (actions[next](host)) next++; }
            catch (Exception e) { failure = e; host.RequestQuit(); }
        };
        GameApp.Boot(host, options);
        host.Run();
        if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        Assert.True(next == actions.Count, $"the window closed after {host.FrameIndex} frames, {actions.Count - next} actions short");
        return host;
    }

    private static void Expand(Step step, List<Func<WindowHost, bool>> actions)
    {
        void Each(Action<WindowHost> act) => actions.Add(h => { act(h); return true; });
        switch (step)
        {
            case FramesStep f:
                for (int i = 0; i < f.Count; i++) Each(_ => { });
                break;
            case EachStep e:
                for (int i = 0; i < e.Count; i++) Each(e.Act);
                break;
            case UntilStep u:
                int waited = 0;
                actions.Add(h =>
                {
                    if (u.Condition(h.Scene)) return true;
                    if (++waited > u.MaxFrames) throw new Xunit.Sdk.XunitException($"waited {u.MaxFrames} frames for {u.What}");
                    return false;
                });
                break;
            case ClickStep c:
                System.Numerics.Vector2 at = default;
                Each(h =>
                {
                    var target = c.Target(h.Scene);
                    at = Widgets.ScreenPoint(h.Scene, target);
                    Widgets.AssertReachable(h.Scene, target, at);
                    h.Input.ReportPosition(at);
                    h.Input.ReportButton(true);
                });
                Each(_ => { });
                Each(h => { h.Input.ReportPosition(at); h.Input.ReportButton(false); });
                Each(_ => { });
                break;
            case DragStep d:
                System.Numerics.Vector2 a = default, b = default;
                Each(h =>
                {
                    a = Widgets.ScreenPoint(h.Scene, d.From(h.Scene));
                    b = Widgets.ScreenPoint(h.Scene, d.To(h.Scene));
                    h.Input.ReportPosition(a);
                    h.Input.ReportButton(true);
                });
                for (int i = 1; i <= d.Moves; i++)
                {
                    float t = i / (float)d.Moves;
                    Each(h => h.Input.ReportPosition(System.Numerics.Vector2.Lerp(a, b, t)));
                }
                Each(h => { h.Input.ReportPosition(b); h.Input.ReportButton(false); });
                Each(_ => { });
                break;
            case ShotStep s:
                Each(h => h.TakeScreenshot(s.Path));
                Each(_ => { });
                break;
        }
    }

    public virtual void Dispose()
    {
        GameReset.ToNewGame();
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
