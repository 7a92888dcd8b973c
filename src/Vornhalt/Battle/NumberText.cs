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
    private const string Glyphs = "0123456789,x";
    private static Picture?[]? glyphPictures;
    private static float[]? glyphAdvance;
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

    private static void EnsureGlyphs()
    {
        if (glyphsTried) return;
        glyphsTried = true;
        if (!FontLibrary.HasDefault) return;
        glyphPictures = new Picture?[Glyphs.Length + 1];
        glyphAdvance = new float[Glyphs.Length + 1];
        var style = new TextStyle { FontSize = GlyphPixels, Color = Color.white, Wrap = false };
        for (int g = 0; g <= Glyphs.Length; g++)
        {
            string text = g < Glyphs.Length ? Glyphs[g].ToString() : "-";
            try
            {
                var (w, h) = TextRenderer.Measure(text, style);
                var bitmap = TextRenderer.Render(text, style, Math.Max(1, (int)MathF.Ceiling(w)), Math.Max(1, (int)MathF.Ceiling(h)));
                glyphPictures[g] = new Picture("digit " + text, bitmap.Width, bitmap.Height, bitmap.Pixels);
                glyphAdvance[g] = w;
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException)
            {
                Log.Warning("NumberText : glyph " + text + " / " + e.Message);
            }
        }
    }

    private static int GlyphIndex(char c) => c == '-' ? Glyphs.Length : Glyphs.IndexOf(c);

    protected override void Draw(WorldDrawContext context)
    {
        if (!hasValue || Color.a <= 0) return;
        EnsureGlyphs();
        if (glyphPictures is null || glyphAdvance is null) return;
        Span<char> buf = stackalloc char[32];
        int n = Format(buf);
        var chars = buf[^n..];
        float unit = FontSize / GlyphPixels;
        float width = 0;
        foreach (var c in chars) width += glyphAdvance[GlyphIndex(c)] * unit;
        float x = -width / 2;
        var m = Transform.WorldMatrix;
        foreach (var c in chars)
        {
            int g = GlyphIndex(c);
            if (glyphPictures[g] is { } pic)
            {
                float w = pic.Width * unit, h = pic.Height * unit;
                context.AddRect(pic, m, x, -h / 2, x + w, h / 2, new Vector2(0, 1), new Vector2(1, 0), Color);
            }
            x += glyphAdvance[g] * unit;
        }
    }
}
