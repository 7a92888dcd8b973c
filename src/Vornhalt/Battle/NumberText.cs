using System.Numerics;
using Vornhalt.Engine;

namespace Vornhalt.Battle;

/// <summary>
/// A number drawn from cached digit pictures, so counts that change on every hit cost no text layout
/// and no allocation. Optional prefix ("x"), thousands separators and an outline that keeps it legible
/// over any picture.
/// </summary>
public sealed class NumberText : WorldRenderer, IHasColor
{
    private const int GlyphPixels = 64;
    // Outline width in glyph pixels: about a tenth of the digits' height.
    private const float OutlinePixels = 5f;
    private const string Glyphs = "0123456789,x-";
    // All glyphs side by side in one picture, so every count on the board draws from one texture; the second
    // strip holds the same glyphs widened by the outline, drawn under the first. Both share one cell layout.
    private static Picture? strip, outlineStrip;
    private static float[] glyphX = [], glyphW = [], glyphAdvance = [];
    private static float glyphMargin;
    private static bool glyphsTried;

    /// <summary>Line height in local units.</summary>
    public float FontSize { get; set; } = 0.3f;
    public Color Color { get; set; } = Color.white;
    public bool Separators { get; set; }
    public char Prefix { get; set; }
    /// <summary>Draw a line of <see cref="OutlineColor"/> round the digits (its alpha follows the text's).</summary>
    public bool Outline { get; set; }
    public Color OutlineColor { get; set; } = Color.black;
    private long value;
    private bool hasValue;

    public long Value
    {
        get => value;
        set { this.value = value; hasValue = true; }
    }

    public void Clear() => hasValue = false;

    public bool HasValue => hasValue;

    /// <summary>The text as shown (tests).</summary>
    public string Shown
    {
        get
        {
            if (!hasValue) return "";
            Span<char> buf = stackalloc char[32];
            int n = Format(buf);
            return new string(buf[^n..]);
        }
    }

    // Writes the characters right-aligned into buf; returns how many.
    private int Format(Span<char> buf)
    {
        int i = buf.Length;
        ulong v = value < 0 ? (ulong)(-value) : (ulong)value;
        int digits = 0;
        do
        {
            if (Separators && digits > 0 && digits % 3 == 0) buf[--i] = ',';
            buf[--i] = (char)('0' + (int)(v % 10));
            v /= 10;
            digits++;
        } while (v > 0);
        if (value < 0) buf[--i] = '-';
        if (Prefix != '\0') buf[--i] = Prefix;
        return buf.Length - i;
    }

    /// <summary>Widest the number may be, in local units; a longer number is drawn smaller to fit.</summary>
    public float MaxWidth { get; set; } = float.PositiveInfinity;

    private static void EnsureGlyphs()
    {
        if (glyphsTried) return;
        glyphsTried = true;
        if (!FontLibrary.HasDefault) return;
        var fill = new TextStyle { FontSize = GlyphPixels, Color = Color.white, Wrap = false };
        // White glyphs stroked in white: the outline's silhouette, tinted when drawn.
        var fat = fill with { OutlineWidth = OutlinePixels, OutlineColor = Color.white };
        int n = Glyphs.Length;
        var bitmaps = new (TextBitmap plain, TextBitmap wide)?[n];
        glyphX = new float[n]; glyphW = new float[n]; glyphAdvance = new float[n];
        int width = 0, height = 1;
        for (int g = 0; g < n; g++)
        {
            string text = Glyphs[g].ToString();
            try
            {
                var plain = TextLayout.Build(text, fill);
                var wide = TextLayout.Build(text, fat);
                glyphMargin = TextRenderer.OutlineReach(wide);
                int w = Math.Max(1, (int)MathF.Ceiling(plain.Width + 2 * glyphMargin));
                int h = Math.Max(1, (int)MathF.Ceiling(plain.Height + 2 * glyphMargin));
                bitmaps[g] = (TextRenderer.Render(plain, w, h, margin: glyphMargin), TextRenderer.Render(wide, w, h, margin: glyphMargin));
                glyphAdvance[g] = plain.Width;
                glyphX[g] = width;
                glyphW[g] = w;
                width += w + 2;
                height = Math.Max(height, h);
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException)
            {
                Log.Warning("NumberText : glyph " + text + " / " + e.Message);
            }
        }
        strip = Strip("digits", bitmaps, b => b.plain, width, height);
        outlineStrip = Strip("digits_outline", bitmaps, b => b.wide, width, height);
    }

    private static Picture Strip(string name, (TextBitmap plain, TextBitmap wide)?[] bitmaps, Func<(TextBitmap plain, TextBitmap wide), TextBitmap> pick,
        int width, int height)
    {
        width = Math.Max(1, width);
        var pixels = new byte[width * height * 4];
        for (int g = 0; g < bitmaps.Length; g++)
        {
            if (bitmaps[g] is not { } pair) continue;
            var b = pick(pair);
            for (int y = 0; y < b.Height; y++)
                Array.Copy(b.Pixels, y * b.Width * 4, pixels, (y * width + (int)glyphX[g]) * 4, b.Width * 4);
        }
        return new Picture(name, width, height, pixels);
    }

    private static int GlyphIndex(char c) => Glyphs.IndexOf(c);

    protected override void Draw(WorldDrawContext context)
    {
        if (!hasValue || Color.a <= 0) return;
        EnsureGlyphs();
        if (strip is not { } pic) return;
        Span<char> buf = stackalloc char[32];
        int n = Format(buf);
        var chars = buf[^n..];
        float unit = FontSize / GlyphPixels;
        float width = 0;
        foreach (var c in chars) width += glyphAdvance[GlyphIndex(c)] * unit;
        if (width > MaxWidth) { unit *= MaxWidth / width; width = MaxWidth; }
        // Every outline first, so no digit's outline covers its neighbour.
        if (Outline && outlineStrip is { } wide && OutlineColor.a > 0)
            DrawGlyphs(context, wide, chars, unit, width, OutlineColor.WithAlpha(OutlineColor.a * Color.a));
        DrawGlyphs(context, pic, chars, unit, width, Color);
    }

    private void DrawGlyphs(WorldDrawContext context, Picture pic, ReadOnlySpan<char> chars, float unit, float width, Color tint)
    {
        float x = -width / 2, h = pic.Height * unit, margin = glyphMargin * unit;
        float iw = 1f / pic.Width;
        var m = Transform.WorldMatrix;
        foreach (var c in chars)
        {
            int g = GlyphIndex(c);
            float w = glyphW[g] * unit;
            if (w > 0)
                context.AddRect(pic, m, x - margin, -h / 2, x - margin + w, h / 2, new Vector2(glyphX[g] * iw, 1), new Vector2((glyphX[g] + glyphW[g]) * iw, 0), tint);
            x += glyphAdvance[g] * unit;
        }
    }
}
