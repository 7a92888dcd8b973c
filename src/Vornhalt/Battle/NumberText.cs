using System.Numerics;
using Vornhalt.Engine;

namespace Vornhalt.Battle;

/// <summary>
/// A number drawn from cached digit pictures, so counts that change on every hit cost no text layout
/// and no allocation. Optional prefix ("x") and thousands separators.
/// </summary>
public sealed class NumberText : WorldRenderer, IHasColor
{
    private const int GlyphPixels = 64;
    private const string Glyphs = "0123456789,x-";
    // All glyphs side by side in one picture, so every count on the board draws from one texture.
    private static Picture? strip;
    private static float[] glyphX = [], glyphW = [], glyphAdvance = [];
    private static bool glyphsTried;

    /// <summary>Line height in local units.</summary>
    public float FontSize { get; set; } = 0.3f;
    public Color Color { get; set; } = Color.white;
    public bool Separators { get; set; }
    public char Prefix { get; set; }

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
        var style = new TextStyle { FontSize = GlyphPixels, Color = Color.white, Wrap = false };
        int n = Glyphs.Length;
        var bitmaps = new TextBitmap?[n];
        glyphX = new float[n]; glyphW = new float[n]; glyphAdvance = new float[n];
        int width = 0, height = 1;
        for (int g = 0; g < n; g++)
        {
            string text = Glyphs[g].ToString();
            try
            {
                var (w, h) = TextRenderer.Measure(text, style);
                var bitmap = TextRenderer.Render(text, style, Math.Max(1, (int)MathF.Ceiling(w)), Math.Max(1, (int)MathF.Ceiling(h)));
                bitmaps[g] = bitmap;
                glyphAdvance[g] = w;
                glyphX[g] = width;
                glyphW[g] = bitmap.Width;
                width += bitmap.Width + 2;
                height = Math.Max(height, bitmap.Height);
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException)
            {
                Log.Warning("NumberText : glyph " + text + " / " + e.Message);
            }
        }
        var pixels = new byte[Math.Max(1, width) * height * 4];
        for (int g = 0; g < n; g++)
        {
            if (bitmaps[g] is not { } b) continue;
            for (int y = 0; y < b.Height; y++)
                Array.Copy(b.Pixels, y * b.Width * 4, pixels, (y * width + (int)glyphX[g]) * 4, b.Width * 4);
        }
        strip = new Picture("digits", Math.Max(1, width), height, pixels);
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
        float x = -width / 2, h = pic.Height * unit;
        float iw = 1f / pic.Width;
        var m = Transform.WorldMatrix;
        foreach (var c in chars)
        {
            int g = GlyphIndex(c);
            float w = glyphW[g] * unit;
            if (w > 0)
                context.AddRect(pic, m, x, -h / 2, x + w, h / 2, new Vector2(glyphX[g] * iw, 1), new Vector2((glyphX[g] + glyphW[g]) * iw, 0), Color);
            x += glyphAdvance[g] * unit;
        }
    }
}
