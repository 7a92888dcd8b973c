using HarfBuzzSharp;
using Buffer = HarfBuzzSharp.Buffer;

namespace Vornhalt.Engine;

/// <summary>Glyphs of one font run, in logical (text) order, positions in em units.</summary>
public sealed class ShapedRun
{
    internal ShapedRun(FontRun run, ushort[] glyphs, int[] clusters, float[] advances, float[] offsetsX, float[] offsetsY)
    {
        Run = run;
        GlyphArray = glyphs;
        ClusterArray = clusters;
        AdvanceArray = advances;
        OffsetXArray = offsetsX;
        OffsetYArray = offsetsY;
    }

    public FontRun Run { get; }
    internal readonly ushort[] GlyphArray;
    internal readonly int[] ClusterArray;
    internal readonly float[] AdvanceArray, OffsetXArray, OffsetYArray;

    public IReadOnlyList<ushort> Glyphs => GlyphArray;
    /// <summary>Index in the text of the first character each glyph belongs to.</summary>
    public IReadOnlyList<int> Clusters => ClusterArray;
    public IReadOnlyList<float> Advances => AdvanceArray;
    /// <summary>Offsets from the pen position; Y is up, as in the font.</summary>
    public IReadOnlyList<float> OffsetsX => OffsetXArray;
    public IReadOnlyList<float> OffsetsY => OffsetYArray;

    /// <summary>Pen x (em) of each glyph when the run is drawn left to right from 0.</summary>
    public float[] VisualX()
    {
        var n = GlyphArray.Length;
        var x = new float[n];
        var pen = 0f;
        for (var k = 0; k < n; k++)
        {
            var g = Run.RightToLeft ? n - 1 - k : k;
            x[g] = pen + OffsetXArray[g];
            pen += AdvanceArray[g];
        }
        return x;
    }
}

/// <summary>HarfBuzz shaping of font runs.</summary>
public static class TextShaper
{
    [ThreadStatic] private static Buffer? buffer;

    /// <summary>Itemizes and shapes plain text (no line breaking).</summary>
    public static IReadOnlyList<ShapedRun> Shape(string text, FontLibrary? fonts = null) =>
        (fonts ?? FontLibrary.Default).Itemize(text).Select(r => Shape(text, r)).ToList();

    /// <summary>
    /// Shapes one run with the text around it as context. Grapheme clusters by default, so a line
    /// never breaks inside a conjunct; characterClusters keeps marks apart (for inspection).
    /// </summary>
    public static ShapedRun Shape(string text, FontRun run, bool characterClusters = false)
    {
        var buf = buffer ??= new Buffer();
        buf.Reset();
        buf.ClusterLevel = characterClusters ? ClusterLevel.Characters : ClusterLevel.MonotoneGraphemes;
        buf.AddUtf16(text.AsSpan(), run.Start, run.Length);
        buf.Direction = run.RightToLeft ? Direction.RightToLeft : Direction.LeftToRight;
        buf.Script = run.Script == Script.Common || run.Script == Script.Inherited ? Script.Latin : run.Script;
        run.Font.Shaper.Shape(buf);

        var infos = buf.GetGlyphInfoSpan();
        var positions = buf.GetGlyphPositionSpan();
        var n = infos.Length;
        var glyphs = new ushort[n];
        var clusters = new int[n];
        var adv = new float[n];
        var ox = new float[n];
        var oy = new float[n];
        var em = 1f / run.Font.UnitsPerEm;
        for (var k = 0; k < n; k++)
        {
            // HarfBuzz returns right-to-left runs in visual order; keep everything logical here.
            var src = run.RightToLeft ? n - 1 - k : k;
            glyphs[k] = (ushort)infos[src].Codepoint;
            clusters[k] = (int)infos[src].Cluster;
            adv[k] = positions[src].XAdvance * em;
            ox[k] = positions[src].XOffset * em;
            oy[k] = positions[src].YOffset * em;
        }
        return new ShapedRun(run, glyphs, clusters, adv, ox, oy);
    }
}
