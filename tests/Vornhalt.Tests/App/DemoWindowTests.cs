/*
 * Runs the layer demo in a real window for 20 frames and drives it with a text script. The script
 * presses and releases the button and then saves a screenshot, which the test decodes to check
 * that something was drawn. Each test instance owns a temporary folder that Dispose deletes.
 */
using SkiaSharp;
using Vornhalt.App;
using Vornhalt.Desktop;
using Vornhalt.Engine;
using Vornhalt.Tests.Engine.Hosting;
using Vornhalt.Tests.Engine.Text;

namespace Vornhalt.Tests.App;

[Collection("Window")]
public sealed class DemoWindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("vornhalt-demo-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [WindowFact]
    public void The_demo_draws_and_a_scripted_click_reaches_the_button()
    {
        // The window shows real text; the process-wide fonts are put back afterwards for the other tests.
        FontLibrary.Default = TestFonts.Library;
        try { RunDemo(); }
        finally { FontLibrary.ClearDefault(); }
    }

    private void RunDemo()
    {
        var shot = Path.Combine(dir, "demo.png");
        var (x, y) = (LayerDemo.ButtonPoint.X, LayerDemo.ButtonPoint.Y);
        // The waits add up to 15 frames, so the shot falls within the 20 frames the host runs.
        var script = InputScript.Parse($"wait 5\ndown {x} {y}\nwait 2\nup {x} {y}\nwait 5\nshot {shot}\nwait 3", out var err)!;
        Assert.Equal("", err);

        using var host = new WindowHost(seed: 1) { WindowHeight = 800, EnableAudio = false, Frames = 20 };
        host.BeforeFrame = _ => script.BeforeFrame(host, host.TakeScreenshot);
        Launcher.BuildScene(host);
        var demo = host.Scene.FindObjectOfType<LayerDemo>()!;
        host.Run();

        Assert.Equal(1, demo.ClickCount);
        using var bmp = SKBitmap.Decode(shot);
        Assert.NotNull(bmp);
        var colours = new HashSet<SKColor>();
        // Sampling every seventh pixel both ways reads about one in 49, enough to tell a drawn
        // scene from a flat fill.
        for (int py = 0; py < bmp.Height; py += 7)
            for (int px = 0; px < bmp.Width; px += 7)
                colours.Add(bmp.GetPixel(px, py));
        Assert.True(colours.Count > 20, $"only {colours.Count} colours: the frame looks flat");
    }
}
