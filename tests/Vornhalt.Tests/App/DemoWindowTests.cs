/*
 * Runs the layer demo in a window for a few scripted frames, clicks its button and takes a
 * screenshot, then checks both the click count and the picture.
 */
using SkiaSharp;
using Vornhalt.App;
using Vornhalt.Engine;
using Vornhalt.Tests.Engine.Hosting;

namespace Vornhalt.Tests.App;

public sealed class DemoWindowTests : GameWindowTest
{
    [WindowFact]
    public void The_demo_draws_and_a_click_through_the_window_reaches_the_button()
    {
        var shot = Path.Combine(Dir, "demo.png");
        LayerDemo? demo = null;
        RunWindow(800, null,
            Frames(5),
            Click(s => (demo = s.FindObjectOfType<LayerDemo>()!).Button),
            Frames(3),
            Screenshot(shot));

        Assert.Equal(1, demo!.ClickCount);
        using var bmp = SKBitmap.Decode(shot);
        Assert.NotNull(bmp);
        // Samples every seventh pixel in both directions; a blank frame would yield one colour,
        // far below the 21 needed.
        var colours = new HashSet<SKColor>();
        for (int py = 0; py < bmp.Height; py += 7)
            for (int px = 0; px < bmp.Width; px += 7)
                colours.Add(bmp.GetPixel(px, py));
        Assert.True(colours.Count > 20, $"only {colours.Count} colours: the frame looks flat");
    }
}
