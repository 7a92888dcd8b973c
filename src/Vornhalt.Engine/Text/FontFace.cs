using HarfBuzzSharp;
using SkiaSharp;
using HbFont = HarfBuzzSharp.Font;

namespace Vornhalt.Engine;

/// <summary>One loaded font file: the Skia typeface that draws it and the HarfBuzz font that shapes it.</summary>
public sealed class FontFace : IDisposable
{
    private readonly (int First, int Last)[] excluded;
    private readonly Dictionary<(float Size, bool Bold, bool Italic), SKFont> skFonts = new();
    private readonly object gate = new();

    public string Name { get; }
    public SKTypeface Typeface { get; }
    internal Blob Blob { get; }
    internal Face Face { get; }
    internal HbFont Shaper { get; }
    public int UnitsPerEm { get; }
    /// <summary>Languages (BCP 47 tags) this face is preferred for among the other tagged faces.</summary>
    public IReadOnlyList<string> Languages { get; }

    /// <summary>Ascent, descent (positive, below the baseline) and line gap in em units.</summary>
    public float Ascent { get; }
    public float Descent { get; }
    public float LineGap { get; }

    private FontFace(string name, SKTypeface typeface, Blob blob, IReadOnlyList<string> languages, (int, int)[] excluded)
    {
        Name = name;
        Typeface = typeface;
        Blob = blob;
        Face = new Face(blob, 0);
        UnitsPerEm = Face.UnitsPerEm > 0 ? Face.UnitsPerEm : 1000;
        Shaper = new HbFont(Face);
        Shaper.SetFunctionsOpenType();
        // Positions come out in font units; layout scales them, so one shaping serves every size.
        Shaper.SetScale(UnitsPerEm, UnitsPerEm);
        if (Shaper.TryGetHorizontalFontExtents(out var ext))
        {
            Ascent = ext.Ascender / (float)UnitsPerEm;
            Descent = -ext.Descender / (float)UnitsPerEm;
            LineGap = ext.LineGap / (float)UnitsPerEm;
        }
        else
        {
            Ascent = 0.8f;
            Descent = 0.2f;
        }
        Languages = languages;
        this.excluded = excluded;
    }

    /// <summary>Loads a font file; returns null (and logs) when the file is missing or not a font.</summary>
    public static FontFace? Load(string path, IReadOnlyList<string>? languages = null, IReadOnlyList<(int First, int Last)>? excluded = null)
    {
        if (!File.Exists(path))
        {
            Log.Error($"Font file not found: {path}");
            return null;
        }
        var typeface = SKTypeface.FromFile(path);
        if (typeface == null)
        {
            Log.Error($"Not a usable font: {path}");
            return null;
        }
        var blob = Blob.FromFile(path);
        if (blob.Length == 0 || blob.FaceCount == 0)
        {
            blob.Dispose();
            typeface.Dispose();
            Log.Error($"Not a usable font: {path}");
            return null;
        }
        blob.MakeImmutable();
        return new FontFace(Path.GetFileNameWithoutExtension(path), typeface, blob,
            languages ?? [], excluded?.ToArray() ?? []);
    }

    /// <summary>True when the face has a real glyph for the code point and is not excluded from it.</summary>
    public bool HasGlyph(int codePoint)
    {
        foreach (var (first, last) in excluded)
            if (codePoint >= first && codePoint <= last) return false;
        return Shaper.TryGetGlyph((uint)codePoint, out var glyph) && glyph != 0;
    }

    /// <summary>A cached Skia font for drawing this face at a pixel size.</summary>
    internal SKFont GetSkFont(float size, bool bold, bool italic)
    {
        lock (gate)
        {
            if (skFonts.TryGetValue((size, bold, italic), out var font)) return font;
            // Best-fit and scaled labels produce many sizes; a bounded cache keeps memory flat.
            // Dropped fonts are left to the finalizer: another thread may still be drawing with one.
            if (skFonts.Count >= 64) skFonts.Clear();
            font = new SKFont(Typeface, size)
            {
                Subpixel = true,
                Edging = SKFontEdging.Antialias,
                Hinting = SKFontHinting.Slight,
                LinearMetrics = true,
                // The shipped faces are bold already; <b> thickens further, <i> slants (no italic faces ship).
                Embolden = bold,
                SkewX = italic ? -0.2f : 0f,
            };
            skFonts[(size, bold, italic)] = font;
            return font;
        }
    }

    public override string ToString() => Name;

    public void Dispose()
    {
        lock (gate)
        {
            foreach (var f in skFonts.Values) f.Dispose();
            skFonts.Clear();
        }
        Shaper.Dispose();
        Face.Dispose();
        Blob.Dispose();
        Typeface.Dispose();
    }
}
