using System.Globalization;

namespace Vornhalt.Engine;

/// <summary>Straight (not premultiplied) RGBA colour, components 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    // The rich-text colour names content authors know; note "green" is the dark web green, "lime" the bright one.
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
        ["clear"] = Clear, ["transparent"] = Clear,
    };

    public static IEnumerable<string> KnownNames => Names.Keys;

    public static Color FromRgb(int rgb) => FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>"#rgb", "#rgba", "#rrggbb" or "#rrggbbaa" (the '#' is optional). Throws FormatException otherwise.</summary>
    public static Color FromHex(string hex) =>
        TryParseHex(hex, out var c) ? c : throw new FormatException($"Not a hex colour: '{hex}'");

    public static bool TryParseHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = default;
        if (hex.StartsWith("#")) hex = hex[1..];
        if (hex.Length is not (3 or 4 or 6 or 8)) return false;
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        if (hex.Length <= 4)
        {
            // Short form: each digit doubles (#f80 == #ff8800).
            var digits = hex.Length;
            if (digits == 3) v = (v << 4) | 0xF;
            static byte Nibble(uint x, int shift) => (byte)(((x >> shift) & 0xF) * 0x11);
            color = FromBytes(Nibble(v, 12), Nibble(v, 8), Nibble(v, 4), Nibble(v, 0));
            return true;
        }
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static bool TryFromName(string name, out Color color) => Names.TryGetValue(name, out color);

    /// <summary>A colour name or a hex colour.</summary>
    public static bool TryParse(string text, out Color color) =>
        text.StartsWith('#') ? TryParseHex(text, out color) : TryFromName(text, out color);

    /// <summary>Component-wise blend; t is clamped to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>Packed 0xAARRGGBB with components clamped and rounded.</summary>
    public uint ToArgb() => (Byte(A) << 24) | (Byte(R) << 16) | (Byte(G) << 8) | Byte(B);

    public string ToHex() => $"#{Byte(R):x2}{Byte(G):x2}{Byte(B):x2}{Byte(A):x2}";

    private static uint Byte(float v) => (uint)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
