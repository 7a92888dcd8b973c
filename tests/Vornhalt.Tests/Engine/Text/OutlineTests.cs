/*
 * Renders short strings and checks the outline by its pixels: its colour, the untouched fill
 * beneath, the settings that draw none, and how it follows best fit and translucency. Draw makes
 * the bitmap larger than the layout by TextRenderer.OutlineReach on every side and passes the same
 * reach as the margin, so an outlined picture lines up with the plain one once shifted by that
 * reach. Where lists the pixels that meet a condition, and the tests compare or inspect those
 * lists.
 */
namespace Vornhalt.Tests.Engine.Text;

using Vornhalt.Engine;

public class OutlineTests
{
    private static readonly TextStyle White = new() { FontSize = 40, Color = Color.white, Wrap = false };
    private static readonly Color Navy = Color.FromHex("#102040");

    private static TextBitmap Draw(TextStyle style, string text = "HI")
    {
        var layout = TextLayout.Build(text, style, fonts: TestFonts.Library);
        float margin = TextRenderer.OutlineReach(layout);
        int w = (int)MathF.Ceiling(layout.Width + 2 * margin), h = (int)MathF.Ceiling(layout.Height + 2 * margin);
        return TextRenderer.Render(layout, w, h, margin: margin);
    }

    /// <summary>
    /// Pixels are listed row by row, so two bitmaps with the same matching pixels give equal lists,
    /// order included.
    /// </summary>
    private static List<(int X, int Y)> Where(TextBitmap b, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        var found = new List<(int, int)>();
        for (int y = 0; y < b.Height; y++)
        for (int x = 0; x < b.Width; x++)
            if (test(b.PixelAt(x, y))) found.Add((x, y));
        return found;
    }

    private static bool Opaque((byte R, byte G, byte B, byte A) p) => p.A == 255;
    /// <summary>
    /// The colour tests are exact, so blended edge pixels count as neither white nor navy.
    /// </summary>
    private static bool IsWhite((byte R, byte G, byte B, byte A) p) => p is { A: 255, R: 255, G: 255, B: 255 };
    private static bool IsNavy((byte R, byte G, byte B, byte A) p) => p is { A: 255, R: 0x10, G: 0x20, B: 0x40 };

    [Fact]
    public void An_outline_rings_the_glyphs_in_its_colour_and_leaves_their_fill_as_it_was()
    {
        var plain = Draw(White);
        var ringed = Draw(White with { OutlineWidth = 4, OutlineColor = Navy });
        int shift = (int)TextRenderer.OutlineReach(TextLayout.Build("HI", White with { OutlineWidth = 4, OutlineColor = Navy }, fonts: TestFonts.Library));
        // The reach is a whole number, so the cast above loses nothing and the two bitmaps can be
        // compared pixel for pixel.
        Assert.Equal(5, shift);
        Assert.Equal((plain.Width + 2 * shift, plain.Height + 2 * shift), (ringed.Width, ringed.Height));

        // Every solid white pixel of the plain text is still white, only moved by the margin.
        var fill = Where(plain, IsWhite);
        // Guards the next check, since Assert.All passes on an empty list.
        Assert.True(fill.Count > 100);
        Assert.All(fill, p => Assert.True(IsWhite(ringed.PixelAt(p.X + shift, p.Y + shift)), $"fill lost at {p}"));
        // The outline is solid navy right beside the fill, and the margin holds all of it: the border rows and columns are clear.
        var ring = Where(ringed, IsNavy);
        Assert.True(ring.Count > fill.Count / 2, $"only {ring.Count} outline pixels");
        // Ring pixels in the margin have no counterpart in the plain bitmap, so the shifted
        // position is clamped to its nearest edge: x = 2 becomes -3, then 0.
        Assert.All(ring, p => Assert.False(IsWhite(plain.PixelAt(Math.Clamp(p.X - shift, 0, plain.Width - 1), Math.Clamp(p.Y - shift, 0, plain.Height - 1)))));
        Assert.DoesNotContain(Where(ringed, p => p.A > 0), p => p.X == 0 || p.Y == 0 || p.X == ringed.Width - 1 || p.Y == ringed.Height - 1);
        // Without an outline nothing but the fill's colour (and its antialiased edge) is drawn.
        Assert.Empty(Where(plain, p => p.A > 0 && (p.R != p.A || p.G != p.A || p.B != p.A)));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(4f, 0f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(-3f, 1f)]
    public void No_outline_is_drawn_for_a_width_or_colour_that_shows_nothing(float width, float alpha)
    {
        var style = White with { OutlineWidth = width, OutlineColor = Navy.WithAlpha(alpha) };
        // A reach of 0 also means that Draw adds no margin, so the pixel lists below can be
        // compared without a shift.
        Assert.Equal(0, TextRenderer.OutlineReach(TextLayout.Build("HI", style, fonts: TestFonts.Library)));
        var b = Draw(style);
        Assert.Equal(Where(Draw(White), Opaque), Where(b, Opaque));
    }

    [Fact]
    public void A_best_fit_size_scales_the_outline_with_the_glyphs()
    {
        var style = White with { OutlineWidth = 4, OutlineColor = Navy, BestFit = true, MinSize = 10, MaxSize = 80, FontSize = 40 };
        // The two boxes differ only in height, 80 against 20, so the height drives the size apart.
        var big = TextLayout.Build("HI", style, 400, 80, TestFonts.Library);
        var small = TextLayout.Build("HI", style, 400, 20, TestFonts.Library);
        Assert.True(big.FontSize > 2 * small.FontSize);
        Assert.True(TextRenderer.OutlineReach(big) > TextRenderer.OutlineReach(small));
    }

    [Fact]
    public void The_outline_fades_with_a_translucent_span()
    {
        // The span's alpha 0x80 is 128 of 255. Where fill lies over outline, alpha builds up to
        // about 128 + 128 * 127 / 255 = 192, under the limit of 200.
        var b = Draw(White with { OutlineWidth = 4, OutlineColor = Navy }, "<color=#FFFFFF80>HI</color>");
        // Half a fill over half an outline: nothing is opaque, and the ring alone is half-transparent navy.
        Assert.Empty(Where(b, p => p.A > 200));
        // Pixels hold colour multiplied by alpha, so navy (16, 32, 64) at alpha 128 reads about
        // (8, 16, 32). Half-transparent white has equal channels and fails the blue-over-red test.
        Assert.NotEmpty(Where(b, p => p.A is >= 124 and <= 132 && p.B > 2 * p.R && p.B < p.A / 2));
    }
}
