/*
 * A colour value with its conversions to and from bytes, hex text, packed integers and names.
 * TryParse sends text with a leading '#' to TryParseHex and the rest to the name table; both build
 * their byte-based colours through FromBytes, which maps 0..255 to 0..1. Construction and
 * multiplication do not clamp channels, so values outside 0..1 survive until ToArgb or ToHex
 * clamps them.
 */
using System.Globalization;

namespace Vornhalt.Engine;

/// <summary>An RGBA colour with float channels in 0..1 (straight alpha).</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1);
    public static readonly Color black = new(0, 0, 0);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0);
    public static readonly Color green = new(0, 1, 0);
    public static readonly Color blue = new(0, 0, 1);
    public static readonly Color yellow = new(1, 0.92f, 0.016f);
    public static readonly Color cyan = new(0, 1, 1);
    public static readonly Color magenta = new(1, 0, 1);
    public static readonly Color grey = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float alpha) => this with { a = alpha };

    public static Color Lerp(Color x, Color y, float t)
    {
        // Clamping t keeps the result between the two colours, ends included.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>
    /// Multiplies channel by channel, alpha too, so white leaves the other colour unchanged and an
    /// alpha of 0.5 halves its opacity.
    /// </summary>
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#rgb", "#rrggbb" or "#rrggbbaa" (the '#' optional).</summary>
    public static bool TryParseHex(string text, out Color color)
    {
        // Set first so that each failing return hands back white.
        color = white;
        var s = text.StartsWith('#') ? text[1..] : text;
        // Doubles each digit, so "f80" becomes "ff8800" and f reaches the full 255.
        if (s.Length == 3) s = string.Concat(s[0], s[0], s[1], s[1], s[2], s[2]);
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        // Shifts six digits up and adds an opaque alpha, ff8800 to ff8800ff, so both lengths
        // unpack the same way.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>
    /// Cannot tell bad text from real white; use TryParseHex where that matters.
    /// </summary>
    public static Color FromHex(string text) => TryParseHex(text, out var c) ? c : white;

    // Rich-text colour names; these follow the web table, so "green" is #008000 and "yellow" pure
    // #ffff00 (unlike the script constants above).
    private static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = FromRgb(0x00FFFF), ["cyan"] = FromRgb(0x00FFFF),
        ["black"] = FromRgb(0x000000), ["white"] = FromRgb(0xFFFFFF),
        ["blue"] = FromRgb(0x0000FF), ["darkblue"] = FromRgb(0x0000A0), ["lightblue"] = FromRgb(0xADD8E6),
        ["brown"] = FromRgb(0xA52A2A), ["fuchsia"] = FromRgb(0xFF00FF), ["magenta"] = FromRgb(0xFF00FF),
        ["green"] = FromRgb(0x008000), ["lime"] = FromRgb(0x00FF00),
        ["grey"] = FromRgb(0x808080), ["gray"] = FromRgb(0x808080), ["silver"] = FromRgb(0xC0C0C0),
        ["maroon"] = FromRgb(0x800000), ["navy"] = FromRgb(0x000080), ["olive"] = FromRgb(0x808000),
        ["orange"] = FromRgb(0xFFA500), ["purple"] = FromRgb(0x800080), ["red"] = FromRgb(0xFF0000),
        ["teal"] = FromRgb(0x008080), ["yellow"] = FromRgb(0xFFFF00),
        ["clear"] = new(0, 0, 0, 0), ["transparent"] = new(0, 0, 0, 0),
    };

    public static IEnumerable<string> KnownNames => Names.Keys;

    /// <summary>
    /// Reads 0xRRGGBB and ignores the top byte, so the result is opaque: 0xFFA500 gives 255, 165,
    /// 0.
    /// </summary>
    public static Color FromRgb(int rgb) => FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>
    /// Ignores case. An unknown name yields the default colour, with all channels 0 including
    /// alpha, unlike the white of a failed hex parse.
    /// </summary>
    public static bool TryFromName(string name, out Color color) => Names.TryGetValue(name, out color);

    /// <summary>A colour name or a hex colour.</summary>
    public static bool TryParse(string text, out Color color) =>
        text.StartsWith('#') ? TryParseHex(text, out color) : TryFromName(text, out color);

    /// <summary>Packed 0xAARRGGBB, components clamped and rounded.</summary>
    public uint ToArgb() => (uint)B(a) << 24 | (uint)B(r) << 16 | (uint)B(g) << 8 | (uint)B(b);

    /// <summary>
    /// Alpha comes last here, unlike in ToArgb, so TryParseHex can read the text back.
    /// </summary>
    public string ToHex() => $"#{B(r):X2}{B(g):X2}{B(b):X2}{B(a):X2}";
    /// <summary>
    /// Clamps before scaling so that the result fits one byte; 0.5 gives 127.5, which rounds to
    /// 128.
    /// </summary>
    private static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
