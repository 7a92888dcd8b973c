using System.Globalization;
using HarfBuzzSharp;

namespace Vornhalt.Engine;

/// <summary>A stretch of text drawn with one font in one script and direction.</summary>
public readonly record struct FontRun(int Start, int Length, FontFace Font, Script Script, bool RightToLeft);

/// <summary>
/// The game's fonts in fallback order (fonts/fonts.txt under the content root). For each character
/// the first font with a glyph is used; characters no font has are drawn with the primary (tofu).
/// </summary>
public sealed class FontLibrary : IDisposable
{
    private static FontLibrary? current;

    /// <summary>The library labels use unless given another; the host sets it at start-up.</summary>
    public static FontLibrary Default
    {
        get => current ?? throw new InvalidOperationException("FontLibrary.Default is not set: the host loads the fonts at start-up.");
        set => current = value;
    }

    public static bool HasDefault => current != null;

    /// <summary>Drops the process-wide library (tests that set it put things back).</summary>
    internal static void ClearDefault() => current = null;

    private readonly FontFace[] files;
    private FontFace[] order;
    private string? language;
    private readonly Dictionary<int, FontFace?> firstWithGlyph = new();
    private readonly HashSet<int> reportedMissing = new();
    private readonly object gate = new();

    /// <summary>The first font is the primary face.</summary>
    public FontLibrary(IEnumerable<FontFace> fonts)
    {
        files = fonts.ToArray();
        if (files.Length == 0) throw new ArgumentException("A font library needs at least one font.", nameof(fonts));
        order = files;
    }

    public FontFace Primary => files[0];

    /// <summary>Fonts in the order they are tried for the current language.</summary>
    public IReadOnlyList<FontFace> Fonts => order;

    /// <summary>
    /// The game's language (BCP 47, e.g. "ja", "zh-Hant"). Fonts tagged for it move ahead of the other
    /// tagged fonts, so Chinese text gets Chinese Han forms rather than Japanese ones.
    /// </summary>
    public string? Language
    {
        get => language;
        set
        {
            lock (gate)
            {
                language = value;
                order = Reorder(files, value);
                firstWithGlyph.Clear();
            }
        }
    }

    /// <summary>Loads contentRoot/fonts/fonts.txt. Throws only when no font at all can be loaded.</summary>
    public static FontLibrary Load(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, "fonts");
        var list = Path.Combine(dir, "fonts.txt");
        var faces = new List<FontFace>();
        if (File.Exists(list))
        {
            var lineNo = 0;
            foreach (var raw in File.ReadLines(list))
            {
                lineNo++;
                var line = raw.Split('#', 2)[0].Trim();
                if (line.Length == 0) continue;
                var face = LoadEntry(dir, line, $"{list}:{lineNo}");
                if (face != null) faces.Add(face);
            }
        }
        else if (Directory.Exists(dir))
        {
            Log.Warning($"{list} is missing; using the font files of {dir} in name order.");
            foreach (var path in Directory.GetFiles(dir).Where(IsFontFile).OrderBy(p => p, StringComparer.Ordinal))
                if (FontFace.Load(path) is { } face) faces.Add(face);
        }
        if (faces.Count == 0) throw new FileNotFoundException($"No usable font under {dir}.");
        Log.Info($"Fonts: {string.Join(", ", faces.Select(f => f.Name))}");
        return new FontLibrary(faces);
    }

    private static bool IsFontFile(string path) =>
        Path.GetExtension(path).ToLowerInvariant() is ".ttf" or ".otf" or ".ttc";

    private static FontFace? LoadEntry(string dir, string line, string where)
    {
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var languages = new List<string>();
        var excluded = new List<(int, int)>();
        foreach (var option in parts.Skip(1))
        {
            var (key, value) = option.IndexOf('=') is var eq and > 0 ? (option[..eq], option[(eq + 1)..]) : (option, "");
            switch (key.ToLowerInvariant())
            {
                case "lang":
                    languages.AddRange(value.Split(',', StringSplitOptions.RemoveEmptyEntries));
                    break;
                case "exclude":
                    foreach (var range in value.Split(',', StringSplitOptions.RemoveEmptyEntries))
                    {
                        if (TryParseRange(range, out var r)) excluded.Add(r);
                        else Log.Warning($"{where}: bad code point range '{range}' ignored.");
                    }
                    break;
                default:
                    Log.Warning($"{where}: unknown option '{option}' ignored.");
                    break;
            }
        }
        return FontFace.Load(Path.Combine(dir, parts[0]), languages, excluded);
    }

    /// <summary>"U+3000-30FF" or "U+3000".</summary>
    internal static bool TryParseRange(string text, out (int First, int Last) range)
    {
        range = default;
        var ends = text.Split('-');
        if (ends.Length > 2) return false;
        if (!TryParseCodePoint(ends[0], out var first)) return false;
        var last = first;
        if (ends.Length == 2 && !TryParseCodePoint(ends[1], out last)) return false;
        if (last < first) return false;
        range = (first, last);
        return true;
    }

    private static bool TryParseCodePoint(string text, out int cp)
    {
        if (text.StartsWith("U+", StringComparison.OrdinalIgnoreCase)) text = text[2..];
        return int.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out cp) && cp <= 0x10FFFF;
    }

    private static FontFace[] Reorder(FontFace[] files, string? lang)
    {
        if (string.IsNullOrWhiteSpace(lang)) return files;
        lang = lang.Replace('_', '-');
        int Score(FontFace f) => f.Languages
            .Where(t => lang.Equals(t, StringComparison.OrdinalIgnoreCase) || lang.StartsWith(t + "-", StringComparison.OrdinalIgnoreCase))
            .Select(t => t.Length).DefaultIfEmpty(0).Max();
        var tagged = files.Where(f => f.Languages.Count > 0).OrderByDescending(Score).ToArray(); // stable
        var result = (FontFace[])files.Clone();
        for (int i = 0, t = 0; i < result.Length; i++)
            if (result[i].Languages.Count > 0) result[i] = tagged[t++];
        return result;
    }

    /// <summary>The first font with a glyph for the code point, or null when none has one.</summary>
    public FontFace? FindFont(int codePoint)
    {
        lock (gate)
        {
            if (firstWithGlyph.TryGetValue(codePoint, out var face)) return face;
            face = order.FirstOrDefault(f => f.HasGlyph(codePoint));
            firstWithGlyph[codePoint] = face;
            return face;
        }
    }

    /// <summary>The font that draws the code point: the first with a glyph, else the primary (logged once).</summary>
    public FontFace FontFor(int codePoint) => FindFont(codePoint) ?? Missing(codePoint);

    private FontFace Missing(int codePoint)
    {
        bool first;
        lock (gate) first = reportedMissing.Add(codePoint);
        if (first) Log.Warning($"No font has a glyph for U+{codePoint:X4}; drawing it with {Primary.Name}.");
        return Primary;
    }

    public IReadOnlyList<FontRun> Itemize(string text) => Itemize(text, 0, text.Length);

    /// <summary>Splits text[start..start+length] into runs of one font, script and direction.</summary>
    public IReadOnlyList<FontRun> Itemize(string text, int start, int length)
    {
        var end = start + length;
        var clusters = new List<Cluster>();
        FontFace? previous = null;
        for (var i = start; i < end;)
        {
            var len = StringInfo.GetNextTextElementLength(text.AsSpan(i, end - i));
            if (len <= 0) len = 1;
            var script = UnicodeFunctions.Default.GetScript(CodePointAt(text, i));
            var font = ChooseFont(text, i, len, IsNeutral(script) ? previous : null);
            clusters.Add(new Cluster(i, len, font, script));
            previous = font;
            i += len;
        }
        UnifyWords(text, clusters);
        ResolveNeutralScripts(clusters);

        var runs = new List<FontRun>();
        foreach (var c in clusters)
        {
            if (runs.Count > 0 && runs[^1] is var last && last.Font == c.Font && last.Script == c.Script)
                runs[^1] = last with { Length = last.Length + c.Length };
            else
                runs.Add(new FontRun(c.Start, c.Length, c.Font, c.Script, c.Script.HorizontalDirection == Direction.RightToLeft));
        }
        return runs;
    }

    private sealed class Cluster(int start, int length, FontFace font, Script script)
    {
        public int Start = start;
        public int Length = length;
        public FontFace Font = font;
        public Script Script = script;
    }

    private static bool IsNeutral(Script s) => s == Script.Common || s == Script.Inherited || s == Script.Unknown;

    // Neutral characters (spaces, punctuation, digits) stay in the font around them when it has them,
    // so a sentence does not split into runs at every space.
    private FontFace ChooseFont(string text, int start, int length, FontFace? neighbour)
    {
        if (neighbour != null && Covers(neighbour, text, start, length)) return neighbour;
        var first = CodePointAt(text, start);
        if (length == CharCount(first)) return IsIgnorable(first) ? neighbour ?? Primary : FontFor(first);
        foreach (var f in order)
            if (Covers(f, text, start, length)) return f;
        return FontFor(first);
    }

    // A word whose letters came from different fonts (Nanum has no "ü") is drawn whole in the first
    // font that has every letter, so "für" does not mix two typefaces.
    private void UnifyWords(string text, List<Cluster> clusters)
    {
        for (var i = 0; i < clusters.Count;)
        {
            var script = clusters[i].Script;
            var j = i + 1;
            if (!IsNeutral(script))
                while (j < clusters.Count && clusters[j].Script == script) j++;
            if (j - i > 1 && clusters.Skip(i).Take(j - i).Select(c => c.Font).Distinct().Count() > 1)
            {
                var wordStart = clusters[i].Start;
                var wordLength = clusters[j - 1].Start + clusters[j - 1].Length - wordStart;
                var whole = order.FirstOrDefault(f => Covers(f, text, wordStart, wordLength));
                if (whole != null)
                    for (var k = i; k < j; k++) clusters[k].Font = whole;
            }
            i = j;
        }
    }

    // Neutral characters take the script of the text before them (or after, at the start) so shaping
    // runs stay whole.
    private static void ResolveNeutralScripts(List<Cluster> clusters)
    {
        var strong = clusters.FirstOrDefault(c => !IsNeutral(c.Script))?.Script ?? Script.Common;
        foreach (var c in clusters)
        {
            if (IsNeutral(c.Script)) c.Script = strong;
            else strong = c.Script;
        }
    }

    private bool Covers(FontFace font, string text, int start, int length)
    {
        for (var i = start; i < start + length;)
        {
            var cp = CodePointAt(text, i);
            if (!IsIgnorable(cp) && !font.HasGlyph(cp)) return false;
            i += CharCount(cp);
        }
        return true;
    }

    private static int CharCount(int cp) => cp > 0xFFFF ? 2 : 1;

    /// <summary>The code point at i; a lone surrogate reads as U+FFFD.</summary>
    internal static int CodePointAt(string text, int i)
    {
        var c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            return char.ConvertToUtf32(c, text[i + 1]);
        return char.IsSurrogate(c) ? 0xFFFD : c;
    }

    // Controls and format characters HarfBuzz draws as nothing, whatever the font holds.
    internal static bool IsIgnorable(int cp) =>
        cp < 0x20 || cp is >= 0x7F and < 0xA0 || cp == 0xAD || cp is >= 0x200B and <= 0x200F ||
        cp is >= 0x2060 and <= 0x2064 || cp is >= 0xFE00 and <= 0xFE0F || cp == 0xFEFF || cp is >= 0xE0100 and <= 0xE01EF;

    public void Dispose()
    {
        if (current == this) current = null;
        foreach (var f in files) f.Dispose();
    }
}
