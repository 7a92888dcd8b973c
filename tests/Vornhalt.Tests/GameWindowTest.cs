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
    public sealed record ClickStep(Func<Scene, object> Target) : Step;
    public sealed record DragStep(Func<Scene, object> From, Func<Scene, object> To, int Moves) : Step;
    public sealed record ShotStep(string Path) : Step;

    protected static Step Frames(int n) => new FramesStep(n);
    protected static Step Click(Func<Scene, object> target) => new ClickStep(target);
    protected static Step Drag(Func<Scene, object> from, Func<Scene, object> to, int moves = 10) => new DragStep(from, to, moves);
    protected static Step Screenshot(string path) => new ShotStep(path);

    /// <summary>Boots the game into a window of the given height and plays the steps; returns the host after it closed.</summary>
    protected WindowHost RunWindow(int windowHeight, BootOptions? options, params Step[] steps)
    {
        var frames = new List<Action<WindowHost>>();
        foreach (var step in steps) Expand(step, frames);
        frames.Add(_ => { });
        var host = new WindowHost(seed: 1) { WindowHeight = windowHeight, EnableAudio = false, Frames = frames.Count + 2 };
        host.BeforeFrame = i => { if (i < frames.Count) frames[i](host); };
        GameApp.Boot(host, options);
        host.Run();
        return host;
    }

    private static void Expand(Step step, List<Action<WindowHost>> frames)
    {
        switch (step)
        {
            case FramesStep f:
                for (int i = 0; i < f.Count; i++) frames.Add(_ => { });
                break;
            case ClickStep c:
                System.Numerics.Vector2 at = default;
                frames.Add(h =>
                {
                    var target = c.Target(h.Scene);
                    at = Widgets.ScreenPoint(h.Scene, target);
                    Widgets.AssertReachable(h.Scene, target, at);
                    h.Input.ReportPosition(at);
                    h.Input.ReportButton(true);
                });
                frames.Add(_ => { });
                frames.Add(h => { h.Input.ReportPosition(at); h.Input.ReportButton(false); });
                frames.Add(_ => { });
                break;
            case DragStep d:
                System.Numerics.Vector2 a = default, b = default;
                frames.Add(h =>
                {
                    a = Widgets.ScreenPoint(h.Scene, d.From(h.Scene));
                    b = Widgets.ScreenPoint(h.Scene, d.To(h.Scene));
                    h.Input.ReportPosition(a);
                    h.Input.ReportButton(true);
                });
                for (int i = 1; i <= d.Moves; i++)
                {
                    float t = i / (float)d.Moves;
                    frames.Add(h => h.Input.ReportPosition(System.Numerics.Vector2.Lerp(a, b, t)));
                }
                frames.Add(h => { h.Input.ReportPosition(b); h.Input.ReportButton(false); });
                frames.Add(_ => { });
                break;
            case ShotStep s:
                frames.Add(h => h.TakeScreenshot(s.Path));
                frames.Add(_ => { });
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
