/*
 * Exercises text drawing end to end: markup is laid out by TextLayout, drawn by TextRenderer into
 * a premultiplied bitmap, and the pixels are compared with the positions the layout reports. Ink
 * turns a bitmap into coordinates, so the tests reason about where pixels lie and need no stored
 * reference images. The remaining tests cover size clamping and the agreement between Measure and
 * Build.
 */
namespace Vornhalt.Tests.Engine.Text;

using Vornhalt.Engine;

public class RenderTests
{
    private static readonly TextStyle Style = new() { FontSize = 24, Color = Color.white };

    /// <summary>
    /// Yields coordinates lazily, row by row, for pixels at or above minAlpha. The default of 1
    /// accepts faint antialiased edges, while 255 keeps fully opaque pixels.
    /// </summary>
    private static IEnumerable<(int X, int Y)> Ink(TextBitmap bmp, byte minAlpha = 1)
    {
        for (var y = 0; y < bmp.Height; y++)
        for (var x = 0; x < bmp.Width; x++)
            if (bmp.PixelAt(x, y).A >= minAlpha) yield return (x, y);
    }

    [Theory]
    [InlineData("Rank 대위 大尉")]
    [InlineData("किस्मत Капитан")]
    public void A_label_draws_ink_inside_its_text_bounds(string text)
    {
        var layout = TextLayout.Build(text, Style with { Align = TextAlign.Center, VerticalAlign = TextVerticalAlign.Middle }, 300, 60, TestFonts.Library);
        var bmp = TextRenderer.Render(layout, 300, 60);
        Assert.Equal(300 * 60 * 4, bmp.Pixels.Length);
        var ink = Ink(bmp).ToList();
        // The minimum count matters because the Assert.All checks below would pass on an empty
        // list.
        Assert.True(ink.Count > 200, $"only {ink.Count} inked pixels");
        var line = Assert.Single(layout.Lines);
        // Glyphs may overhang their advance a little; allow a few pixels.
        Assert.All(ink, p => Assert.InRange(p.X, line.X - 3, line.X + line.Width + 3));
        Assert.All(ink, p => Assert.InRange(p.Y, line.Top - 6, line.Baseline + line.Descent + 6));
        // Premultiplied: no channel exceeds alpha.
        Assert.All(ink, p => { var c = bmp.PixelAt(p.X, p.Y); Assert.True(c.R <= c.A && c.G <= c.A && c.B <= c.A); });
    }

    [Fact]
    public void Each_span_is_drawn_in_its_colour()
    {
        var layout = TextLayout.Build("<color=red>HHHH</color> <color=#0080ff>HHHH</color>", Style with { FontSize = 40 }, 400, 60, TestFonts.Library);
        var bmp = TextRenderer.Render(layout, 400, 60);
        var runs = layout.Lines[0].Runs;
        var red = runs.First(r => r.Color == Color.FromHex("#ff0000"));
        var blue = runs.First(r => r.Color == Color.FromHex("#0080ff"));

        // Opaque pixels are needed for an exact colour match: in premultiplied form a half-covered
        // red edge pixel holds about 128 in R, not 255.
        var solid = Ink(bmp, 255).ToList();
        var inRed = solid.Where(p => p.X >= red.X && p.X < red.X + red.Width).Select(p => bmp.PixelAt(p.X, p.Y)).ToList();
        var inBlue = solid.Where(p => p.X >= blue.X && p.X < blue.X + blue.Width).Select(p => bmp.PixelAt(p.X, p.Y)).ToList();
        Assert.NotEmpty(inRed);
        Assert.NotEmpty(inBlue);
        Assert.All(inRed, c => Assert.Equal((255, 0, 0), (c.R, c.G, c.B)));
        Assert.All(inBlue, c => Assert.Equal((0, 128, 255), (c.R, c.G, c.B)));
    }

    [Fact]
    public void Scale_draws_the_same_layout_larger()
    {
        var layout = TextLayout.Build("Scale", Style, 100, 40, TestFonts.Library);
        // Finds the rightmost column that is at least about half covered. Max throws on an empty
        // sequence, so a blank render fails here too.
        int Right(TextBitmap b) => Ink(b, 128).Max(p => p.X);
        var one = Right(TextRenderer.Render(layout, 100, 40));
        // The bitmap doubles along with the scale so the enlarged text still fits. The four-pixel
        // tolerance below absorbs differences in edge rounding.
        var two = Right(TextRenderer.Render(layout, 200, 80, scale: 2f));
        Assert.InRange(two, one * 2 - 4, one * 2 + 4);
    }

    /// <summary>
    /// Each side is clamped on its own: -5 by 10 becomes 1 by 10, and 20000 by 2 keeps its height
    /// of 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1)]
    [InlineData(-5, 10, 1, 10)]
    [InlineData(20000, 2, TextRenderer.MaxSide, 2)]
    public void Bad_bitmap_sizes_are_clamped(int w, int h, int expectedW, int expectedH)
    {
        var layout = TextLayout.Build("x", Style, fonts: TestFonts.Library);
        var bmp = TextRenderer.Render(layout, w, h);
        Assert.Equal((expectedW, expectedH), (bmp.Width, bmp.Height));
        Assert.Equal(expectedW * expectedH * 4, bmp.Pixels.Length);
    }

    [Fact]
    public void Measure_matches_the_layout_and_empty_text_draws_nothing()
    {
        var (w, h) = TextRenderer.Measure("Hello <b>world</b>", Style, fonts: TestFonts.Library);
        var layout = TextLayout.Build("Hello <b>world</b>", Style, fonts: TestFonts.Library);
        // Compared without tolerance, so Measure has to give exactly the size that Build computes
        // for the same markup and style.
        Assert.Equal((layout.Width, layout.Height), (w, h));
        Assert.True(w > 0 && h > 0);
        Assert.Empty(Ink(TextRenderer.Render("", Style, 50, 20, TestFonts.Library)));
    }
}
