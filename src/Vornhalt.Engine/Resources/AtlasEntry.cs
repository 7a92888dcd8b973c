using System.Globalization;
using System.Numerics;

namespace Vornhalt.Engine;

/// <summary>
/// One line of an atlas index (atlas/NAME.atlas next to atlas/NAME.png):
/// <c>spriteName x y w h [pivotX pivotY [borderL borderB borderR borderT]]</c>.
/// x, y, w, h are picture pixels with y from the top; the pivot is 0..1 of the region, y up
/// (0.5 0.5 when left out); borders are nine-slice insets in pixels. Blank lines and lines
/// starting with '#' are skipped.
/// </summary>
public readonly record struct AtlasEntry(string Name, RectF Region, Vector2 Pivot, Vector4 Border)
{
    /// <summary>Parses an index; a bad line is logged (with <paramref name="source"/> and its number) and skipped.</summary>
    public static List<AtlasEntry> Parse(string text, string source)
    {
        var entries = new List<AtlasEntry>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            if (TryParseLine(line, out var entry)) entries.Add(entry);
            else Log.Warning($"Atlas index {source}:{i + 1}: cannot read '{line}' (expected: name x y w h [pivotX pivotY [borderL borderB borderR borderT]])");
        }
        return entries;
    }

    private static bool TryParseLine(string line, out AtlasEntry entry)
    {
        entry = default;
        var f = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (f.Length is not (5 or 7 or 11)) return false;
        var v = new float[f.Length - 1];
        for (int i = 1; i < f.Length; i++)
            if (!float.TryParse(f[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i - 1]) || !float.IsFinite(v[i - 1])) return false;
        if (v[2] <= 0 || v[3] <= 0) return false;
        var pivot = f.Length >= 7 ? new Vector2(v[4], v[5]) : new Vector2(0.5f, 0.5f);
        var border = f.Length == 11 ? new Vector4(v[6], v[7], v[8], v[9]) : default;
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0) return false;
        entry = new AtlasEntry(f[0], new RectF(v[0], v[1], v[2], v[3]), pivot, border);
        return true;
    }
}
