/*
 * Checks how WorldText turns a string into a picture and places it as a quad on screen. The
 * constructor puts a recording fake into the static rasterizer hook. The tests then create a
 * label, run host frames and compare the recorded calls with the quads drawn. Dispose clears the
 * hook before the base fixture shuts down.
 */
using System.Numerics;
using Vornhalt.Engine;

namespace Vornhalt.Tests.Engine.World;

// The rasterizer is one process-wide hook: these tests install their own, so they run beside no game test.
[Collection(GameCollection.Name)]
public sealed class WorldTextTests : WorldFixture
{
    private readonly List<(string text, int px, Color color)> calls = new();

    public WorldTextTests()
    {
        WorldText.Rasterizer = (text, style) =>
        {
            int px = (int)style.FontSize;
            // Recorded before the throw below, so a failed attempt counts as a call too.
            calls.Add((text, px, style.Color));
            if (text == "boom") throw new InvalidOperationException("no glyphs");
            // Half the pixel size per character, four bytes a pixel: "1234" at 50 px gives a
            // picture 100 wide and 50 high.
            return text == "" ? null : new Picture(text, text.Length * px / 2, px, new byte[text.Length * px / 2 * px * 4]);
        };
    }

    public override void Dispose()
    {
        WorldText.Rasterizer = null;
        base.Dispose();
    }

    private WorldText Text(string text, WorldTextAlignment alignment = WorldTextAlignment.Center)
    {
        var t = new SceneObject(host.Scene, "label").AddComponent<WorldText>();
        t.Transform.Position = new Vector3(1, 1, 0);
        t.Text = text;
        t.FontSize = 0.5f;
        t.Alignment = alignment;
        return t;
    }

    [Theory]
    [InlineData(WorldTextAlignment.Left, 600)]
    [InlineData(WorldTextAlignment.Center, 550)]
    [InlineData(WorldTextAlignment.Right, 500)]
    public void Text_is_rasterized_at_its_screen_size_and_aligned_on_its_position(WorldTextAlignment alignment, float left)
    {
        Text("1234", alignment);
        host.RunFrame();
        Assert.Equal(("1234", 50, Color.white), Assert.Single(calls));
        var q = Assert.Single(Quads);
        // Position (1, 1) is screen point (600, 600). The 50 px height is centred on it, and
        // alignment moves only the left edge.
        Near(new(left, 575), q.P0);
        Near(new(left + 100, 625), q.P2);
    }

    [Fact]
    public void Alpha_tints_without_rasterizing_while_colour_and_size_changes_rasterize_again()
    {
        var t = Text("12");
        host.RunFrame();
        t.Color = Color.white.WithAlpha(0.5f);
        host.RunFrame();
        Assert.Single(calls);
        Assert.Equal(0.5f, Quads[0].Color.a);

        t.Color = Color.red.WithAlpha(0.5f);
        host.RunFrame();
        t.Transform.LocalScale = new Vector3(2, 2, 1);
        host.RunFrame();
        // Doubling the scale doubles the 50 px to 100, while the first fade to half alpha left no
        // entry.
        Assert.Equal(new[] { (50, Color.white), (50, Color.red), (100, Color.red) }, calls.Select(c => (c.px, c.color)));
    }

    [Fact]
    public void A_failing_rasterizer_keeps_the_last_picture_and_is_not_retried_every_frame()
    {
        var t = Text("12");
        host.RunFrame();
        var good = t.Picture;
        t.Text = "boom";
        host.RunFrames(3);
        // One call for "12" and one for "boom", though "boom" stood for three frames.
        Assert.Equal(2, calls.Count);
        Assert.Same(good, t.Picture);
        Assert.Single(Quads);
    }
}
