/*
 * Lays out styled text in a box as lines of positioned glyphs. Build first has Prepared.Create
 * join the spans, split them into paragraphs and shape them once, with advances kept in ems so
 * that nothing there depends on the font size. With best fit on, BestFitSize then calls Measure at
 * several whole sizes, and Place builds the final lines at the chosen one. Measure and Place both
 * go through Lines and Wrap, so a size is judged by the same line breaks that it is drawn with.
 * Pieces, which are glyph clusters in text order, are the unit for wrapping, trimming and
 * justifying.
 */
using SkiaSharp;

namespace Vornhalt.Engine;

/// <summary>Glyphs of one font and look on one line, positioned in layout pixels (y down, baseline).</summary>
public sealed class GlyphRun
{
    internal GlyphRun(FontFace font, float size, Color color, bool bold, bool italic, int textStart, int textLength,
        ushort[] glyphs, SKPoint[] positions, int[] clusters, float x, float width)
    {
        Font = font; Size = size; Color = color; Bold = bold; Italic = italic;
        TextStart = textStart; TextLength = textLength;
        GlyphArray = glyphs; PositionArray = positions; ClusterArray = clusters;
        X = x; Width = width;
    }

    public FontFace Font { get; }
    public float Size { get; }
    public Color Color { get; }
    public bool Bold { get; }
    public bool Italic { get; }
    public int TextStart { get; }
    public int TextLength { get; }
    /// <summary>
    /// The three arrays run in parallel, one entry per glyph in drawing order from left to right.
    /// Clusters therefore descend in a right-to-left run.
    /// </summary>
    internal readonly ushort[] GlyphArray;
    /// <summary>
    /// Positions already include the run's X and the line's baseline, so a caller must not add them
    /// again.
    /// </summary>
    internal readonly SKPoint[] PositionArray;
    /// <summary>
    /// Index into the layout's Text of the first character of the cluster that the glyph belongs
    /// to.
    /// </summary>
    internal readonly int[] ClusterArray;
    public IReadOnlyList<ushort> Glyphs => GlyphArray;
    public IReadOnlyList<SKPoint> Positions => PositionArray;
    public IReadOnlyList<int> Clusters => ClusterArray;
    /// <summary>Left edge and advance width on the line.</summary>
    public float X { get; }
    public float Width { get; }
}

public sealed class TextLine
{
    internal TextLine(float x, float baseline, float width, float ascent, float descent, int textStart, int textLength, IReadOnlyList<GlyphRun> runs)
    {
        X = x; Baseline = baseline; Width = width; Ascent = ascent; Descent = descent;
        TextStart = textStart; TextLength = textLength; Runs = runs;
    }

    public float X { get; }
    public float Baseline { get; }
    /// <summary>
    /// Leaves out trailing spaces; on a stretched justified line it is the box width.
    /// </summary>
    public float Width { get; }
    public float Ascent { get; }
    public float Descent { get; }
    public float Top => Baseline - Ascent;
    public int TextStart { get; }
    /// <summary>
    /// Counts trailing spaces, though they have no glyphs in Runs, but not the line terminator that
    /// ends a paragraph.
    /// </summary>
    public int TextLength { get; }
    public IReadOnlyList<GlyphRun> Runs { get; }
}

/// <summary>Text broken into lines of shaped, positioned glyph runs inside a box.</summary>
public sealed class TextLayout
{
    private TextLayout(string text, TextStyle style, float fontSize, IReadOnlyList<TextLine> lines, float width, float height,
        float boxWidth, float boxHeight, bool fits)
    {
        Text = text; Style = style; FontSize = fontSize; Lines = lines;
        Width = width; Height = height; BoxWidth = boxWidth; BoxHeight = boxHeight; Fits = fits;
    }

    /// <summary>The plain text (tags removed); runs and lines index into it.</summary>
    public string Text { get; }
    public TextStyle Style { get; }
    /// <summary>The size used: FontSize, or the best-fit result.</summary>
    public float FontSize { get; }
    /// <summary>
    /// Empty for empty text; otherwise there is at least one line per paragraph, blank ones
    /// included.
    /// </summary>
    public IReadOnlyList<TextLine> Lines { get; }
    /// <summary>Measured size of the text itself.</summary>
    public float Width { get; }
    public float Height { get; }
    /// <summary>The box lines were aligned in: the given limits, or the measured size where unbounded.</summary>
    public float BoxWidth { get; }
    public float BoxHeight { get; }
    /// <summary>False when the text overflows the box (even at the best-fit minimum).</summary>
    public bool Fits { get; }

    public static TextLayout Build(string richText, TextStyle style, float maxWidth = float.PositiveInfinity,
        float maxHeight = float.PositiveInfinity, FontLibrary? fonts = null) =>
        Build(RichText.Parse(richText), style, maxWidth, maxHeight, fonts);

    /// <summary>Lays out spans in a box; a non-positive or NaN limit means unbounded.</summary>
    public static TextLayout Build(IReadOnlyList<TextSpan> spans, TextStyle style, float maxWidth = float.PositiveInfinity,
        float maxHeight = float.PositiveInfinity, FontLibrary? fonts = null)
    {
        fonts ??= FontLibrary.Default;
        maxWidth = Limit(maxWidth);
        maxHeight = Limit(maxHeight);
        var prepared = Prepared.Create(spans, fonts);

        var size = Sane(style.FontSize, 24f);
        if (style.BestFit)
        {
            // Both bounds become whole numbers from 1 to 1000, and max is raised to min if it is
            // lower: MinSize 12.7 with MaxSize 10 gives 12 for both. An unusable MaxSize falls
            // back to the font size.
            var min = Math.Clamp(MathF.Floor(Sane(style.MinSize, 1f)), 1f, MaxFitSize);
            var max = MathF.Max(min, MathF.Floor(MathF.Min(Sane(style.MaxSize, size), MaxFitSize)));
            size = BestFitSize(prepared, style, min, max, maxWidth, maxHeight);
        }
        return prepared.Place(style, size, maxWidth, maxHeight);
    }

    private const float MaxFitSize = 1000f;

    private static float Limit(float v) => float.IsNaN(v) || v <= 0 ? float.PositiveInfinity : v;
    private static float Sane(float v, float fallback) => float.IsFinite(v) && v > 0 ? v : fallback;

    // Largest whole size that fits; fitting is monotone in size, so a binary search will do.
    private static float BestFitSize(Prepared p, TextStyle style, float min, float max, float maxWidth, float maxHeight)
    {
        // Starting best at the minimum means that size is returned even when nothing fits, and
        // Place then reports Fits as false. For bounds 10 to 20 where 13 is the largest fit, it
        // tries 15, 12, 13 and 14, then returns 13.
        int lo = (int)min, hi = (int)max, best = lo;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var (w, h) = p.Measure(style, mid, maxWidth);
            if (w <= maxWidth + 0.01f && h <= maxHeight + 0.01f) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return best;
    }

    /// <summary>One cluster of glyphs: the smallest piece a line may hold.</summary>
    private readonly record struct Piece(int Run, int Look, int GlyphStart, int GlyphCount, int TextStart, int TextEnd, float AdvanceEm, bool Space, bool BreakBefore, bool CutBefore);

    private sealed class Paragraph
    {
        /// <summary>
        /// Kept apart from the pieces because a blank paragraph has none, yet its line still needs
        /// a text position.
        /// </summary>
        public int Start;
        public readonly List<Piece> Pieces = new();
    }

    /// <summary>
    /// Everything about the text that does not depend on size or box width. It is filled by Create
    /// and only read afterwards, so it can be measured at many sizes without shaping again.
    /// </summary>
    private sealed class Prepared
    {
        public string Text = "";
        public FontLibrary Fonts = null!;
        public readonly List<ShapedRun> Runs = new();
        public readonly List<TextSpan> Looks = new();
        /// <summary>
        /// One entry per UTF-16 unit of Text, giving the index in Looks of the span it came from.
        /// </summary>
        private int[] lookAt = [];
        public readonly List<Paragraph> Paragraphs = new();

        public static Prepared Create(IReadOnlyList<TextSpan> spans, FontLibrary fonts)
        {
            var p = new Prepared { Fonts = fonts };
            var text = new System.Text.StringBuilder();
            var lookAt = new List<int>();
            foreach (var s in spans)
            {
                // Empty spans get no entry in Looks, so the index stored below must come from
                // Looks.Count and not from the position in spans.
                if (string.IsNullOrEmpty(s.Text)) continue;
                p.Looks.Add(s);
                text.Append(s.Text);
                lookAt.AddRange(Enumerable.Repeat(p.Looks.Count - 1, s.Text.Length));
            }
            p.lookAt = lookAt.ToArray();
            // Fonts have no glyph for controls: a tab becomes a space and other controls a word
            // joiner (drawn as nothing), keeping every index the same.
            for (var i = 0; i < text.Length; i++)
            {
                // Only \n and \r survive, as the paragraph split below needs them. U+0085 is also
                // a control character, so it turns into a joiner and does not end a paragraph.
                var c = text[i];
                if (c == '\t') text[i] = ' ';
                else if (char.IsControl(c) && c is not ('\n' or '\r')) text[i] = '\u2060';
            }
            p.Text = text.ToString();
            var t = p.Text;

            var lineStart = 0;
            // Running to i == t.Length closes the last paragraph, which has no terminator. Text
            // ending in a newline so gains a blank last paragraph: "a\n" gives the ranges [0, 1)
            // and [2, 2). Empty text gives none.
            for (var i = 0; i <= t.Length && t.Length > 0; i++)
            {
                if (i < t.Length && t[i] is not ('\n' or '\r' or '\u2028' or '\u2029')) continue;
                p.AddParagraph(lineStart, i);
                // Skips the second half of a \r\n pair, which would otherwise count as an extra
                // blank paragraph.
                if (i < t.Length && t[i] == '\r' && i + 1 < t.Length && t[i + 1] == '\n') i++;
                lineStart = i + 1;
            }
            return p;
        }

        // Runs are shaped across span boundaries (a colour change inside a word keeps its kerning
        // and conjuncts); each cluster then takes the look of the span its first character is in.
        private void AddParagraph(int start, int end)
        {
            // Added before the empty check, so that a blank line still takes up height in Lines.
            var para = new Paragraph { Start = start };
            Paragraphs.Add(para);
            if (end <= start) return;
            // Both arrays are indexed from the paragraph's start, not from the start of Text,
            // hence the subtraction of paraStart in AddPieces.
            var (breaks, cuts) = LineBreaker.Analyse(Text, start, end);
            foreach (var fr in Fonts.Itemize(Text, start, end - start))
            {
                var shaped = TextShaper.Shape(Text, fr);
                Runs.Add(shaped);
                AddPieces(para, Runs.Count - 1, shaped, breaks, cuts, start);
            }
        }

        private void AddPieces(Paragraph para, int runIndex, ShapedRun run, bool[] breaks, bool[] cuts, int paraStart)
        {
            var g = run.GlyphArray;
            var runEnd = run.Run.Start + run.Run.Length;
            for (var k = 0; k < g.Length;)
            {
                // Neighbouring glyphs with the same cluster form one piece, whose text runs up to
                // the next cluster or the end of the run. This relies on clusters rising through
                // the run: 0, 0, 2 in a run ending at 3 gives a two-glyph piece for [0, 2) and a
                // one-glyph piece for [2, 3).
                var cluster = run.ClusterArray[k];
                var j = k;
                var adv = 0f;
                while (j < g.Length && run.ClusterArray[j] == cluster) adv += run.AdvanceArray[j++];
                var textEnd = j < g.Length ? run.ClusterArray[j] : runEnd;
                var space = true;
                for (var c = cluster; c < textEnd; c++) space &= LineBreaker.IsBreakingSpace(Text[c]);
                // The check on textEnd stops a piece with no text from passing as a space, since
                // the loop above would leave the flag true.
                para.Pieces.Add(new Piece(runIndex, lookAt[cluster], k, j - k, cluster, textEnd, adv, space && textEnd > cluster,
                    breaks[cluster - paraStart], cuts[cluster - paraStart]));
                k = j;
            }
        }

        private float PieceSize(in Piece piece, TextStyle style, float size)
        {
            // A span's own size is stated relative to the style's font size and scales along with
            // it. With font size 20, a span of 30 laid out at 10 becomes 30 * 10 / 20 = 15; a span
            // without a size gets 10.
            var reference = Sane(style.FontSize, 24f);
            return (Looks[piece.Look].Size ?? reference) * (size / reference);
        }

        /// <summary>Lines of a paragraph as piece ranges [From, To) with their trimmed widths.</summary>
        private List<(int From, int To, float Width)> Wrap(Paragraph para, TextStyle style, float size, float maxWidth)
        {
            var lines = new List<(int, int, float)>();
            var pieces = para.Pieces;
            var widths = new float[pieces.Count];
            for (var k = 0; k < pieces.Count; k++) widths[k] = pieces[k].AdvanceEm * PieceSize(pieces[k], style, size);
            // Without wrapping or a finite width, each paragraph stays on one line.
            var wrap = style.Wrap && float.IsFinite(maxWidth);

            int from = 0, lastBreak = -1;
            var width = 0f; // of pieces [from, k)
            for (var k = 0; k < pieces.Count;)
            {
                // A break at the line's own first piece is ignored, as cutting there would leave
                // an empty line.
                if (k > from && pieces[k].BreakBefore) lastBreak = k;
                // Spaces never start a new line; they hang past the edge and are trimmed. The
                // first piece of a line is accepted however wide it is, so the loop always
                // advances.
                if (wrap && !pieces[k].Space && k > from && width + widths[k] > maxWidth + 0.01f)
                {
                    // Take widths 10, 10, 5 (space), 20, 20 and a limit of 50, with a break before
                    // the fourth piece. The fifth would reach 65, so the line ends after the space
                    // with a trimmed width of 20, and the fourth piece is carried over to make a
                    // second line of 40.
                    var cut = lastBreak > from ? lastBreak : LastCut(pieces, from, k);
                    lines.Add((from, cut, TrimmedWidth(pieces, widths, from, cut)));
                    from = cut;
                    lastBreak = -1;
                    width = 0f;
                    // LastCut may have gone past k to keep a cluster whole. The pieces up to the
                    // cut belong to the finished line, so they are skipped.
                    if (cut > k)
                    {
                        k = cut;
                        continue;
                    }
                    // Pieces between the cut and k move to the new line, so their widths are
                    // counted again.
                    for (var m = from; m < k; m++) width += widths[m];
                }
                width += widths[k];
                k++;
            }
            // A blank paragraph yields one empty line, while a cut at the very end adds no empty
            // line after it.
            if (from < pieces.Count || lines.Count == 0)
                lines.Add((from, pieces.Count, TrimmedWidth(pieces, widths, from, pieces.Count)));
            return lines;
        }

        // No break opportunity on the line: split the word at the last cluster boundary that keeps
        // conjuncts whole (or, if the line holds a single unsplittable cluster, after it).
        private static int LastCut(List<Piece> pieces, int from, int k)
        {
            // Tries k first, so the line keeps as much as it can. Both loops return an index above
            // from, which guarantees that Wrap moves forward.
            for (var c = k; c > from; c--)
                if (pieces[c].CutBefore) return c;
            for (var c = k + 1; c < pieces.Count; c++)
                if (pieces[c].CutBefore) return c;
            return pieces.Count;
        }

        /// <summary>
        /// Drops only trailing spaces; leading ones still count towards the width.
        /// </summary>
        private static float TrimmedWidth(List<Piece> pieces, float[] widths, int from, int to)
        {
            while (to > from && pieces[to - 1].Space) to--;
            var w = 0f;
            for (var k = from; k < to; k++) w += widths[k];
            return w;
        }

        /// <summary>
        /// The largest piece sets the height of the line, trailing spaces included. A blank line
        /// uses the layout size.
        /// </summary>
        private float LineSize(Paragraph para, int from, int to, TextStyle style, float size)
        {
            var max = 0f;
            for (var k = from; k < to; k++) max = MathF.Max(max, PieceSize(para.Pieces[k], style, size));
            return max > 0 ? max : size;
        }

        /// <summary>
        /// From and To take in the trailing spaces that Width leaves out, so PlaceLine has to trim
        /// them again.
        /// </summary>
        private readonly record struct LineSlot(Paragraph Para, int From, int To, float Width, float Baseline,
            float Ascent, float Descent, bool LastOfParagraph);

        /// <summary>Wrapped lines with baselines measured from the top of the text, and the text's size.</summary>
        private (List<LineSlot> Lines, float Width, float Height) Lines(TextStyle style, float size, float maxWidth)
        {
            var slots = new List<LineSlot>();
            float width = 0f, baseline = 0f, descent = 0f;
            // Line metrics come from the primary font alone, so a fallback font inside a line does
            // not shift its baseline.
            var f = Fonts.Primary;
            foreach (var para in Paragraphs)
            {
                var wrapped = Wrap(para, style, size, maxWidth);
                for (var l = 0; l < wrapped.Count; l++)
                {
                    var (from, to, w) = wrapped[l];
                    var ls = LineSize(para, from, to, style, size);
                    // The first baseline sits one ascent down; later ones a line pitch below the previous.
                    baseline += slots.Count == 0 ? f.Ascent * ls : (f.Ascent + f.Descent + f.LineGap) * ls * Sane(style.LineSpacing, 1f);
                    // After the loop this holds the last line's descent, which closes the height.
                    // With ascent 0.9, descent 0.2, gap 0.1, spacing 1 and size 20, two lines have
                    // baselines at 18 and 42 and a height of 46.
                    descent = f.Descent * ls;
                    width = MathF.Max(width, w);
                    slots.Add(new LineSlot(para, from, to, w, baseline, f.Ascent * ls, descent, l == wrapped.Count - 1));
                }
            }
            return (slots, width, slots.Count == 0 ? 0f : baseline + descent);
        }

        public (float Width, float Height) Measure(TextStyle style, float size, float maxWidth)
        {
            var (_, w, h) = Lines(style, size, maxWidth);
            return (w, h);
        }

        public TextLayout Place(TextStyle style, float size, float maxWidth, float maxHeight)
        {
            var (slots, width, height) = Lines(style, size, maxWidth);
            // With no limit the box shrinks to the text, so alignment only shifts lines narrower
            // than the widest one.
            var boxW = float.IsFinite(maxWidth) ? maxWidth : width;
            var boxH = float.IsFinite(maxHeight) ? maxHeight : height;
            // The offset is negative when the text is taller than the box: 120 in a box of 100,
            // set to the middle, starts at -10 and overflows equally at both ends.
            var top = style.VerticalAlign switch
            {
                TextVerticalAlign.Middle => (boxH - height) / 2f,
                TextVerticalAlign.Bottom => boxH - height,
                _ => 0f,
            };
            // Stretching needs a real box edge to reach, and the last line of a paragraph keeps
            // its natural width.
            var justify = style.Align == TextAlign.Justified && float.IsFinite(maxWidth);
            var lines = slots.Select(s => PlaceLine(s, boxW, top, style, size, justify && !s.LastOfParagraph)).ToList();
            // Uses the same 0.01 tolerance as Wrap and BestFitSize, so rounding cannot make a size
            // pass there and fail here.
            var fits = width <= boxW + 0.01f && height <= boxH + 0.01f;
            return new TextLayout(Text, style, size, lines, width, height, boxW, boxH, fits);
        }

        private TextLine PlaceLine(LineSlot slot, float boxW, float top, TextStyle style, float size, bool justify)
        {
            var (para, from, to, width) = (slot.Para, slot.From, slot.To, slot.Width);
            var baseline = top + slot.Baseline;
            var pieces = para.Pieces;
            // Trailing spaces are neither drawn nor stretched; otherwise a justified line would
            // stop short of the box edge.
            var contentEnd = to;
            while (contentEnd > from && pieces[contentEnd - 1].Space) contentEnd--;
            var spaces = 0;
            for (var k = from; k < contentEnd; k++) if (pieces[k].Space) spaces++;
            // The slack is shared equally: a line of 180 in a box of 200 with 4 spaces gets 5 more
            // pixels at each. A line with no spaces, or one already too wide, is left as it is.
            var extraPerSpace = justify && spaces > 0 ? MathF.Max(0f, boxW - width) / spaces : 0f;
            // Must come before the alignment below and the TextLine, both of which need the
            // stretched width.
            if (extraPerSpace > 0) width = boxW;

            var x = style.Align switch
            {
                TextAlign.Center => (boxW - width) / 2f,
                TextAlign.Right => boxW - width,
                _ => 0f,
            };
            var lineX = x;
            var runs = new List<GlyphRun>();
            // Each pass takes the longest stretch with the same shaped run and look, since a
            // GlyphRun holds one font, size and colour.
            for (var k = from; k < contentEnd;)
            {
                var j = k;
                while (j < contentEnd && pieces[j].Run == pieces[k].Run && pieces[j].Look == pieces[k].Look) j++;
                var (run, advance) = PlaceRun(pieces, k, j, x, baseline, style, size, extraPerSpace);
                runs.Add(run);
                x += advance;
                k = j;
            }
            // A blank paragraph has no piece to ask, so its start stands in, with a length of
            // zero.
            var textStart = pieces.Count > from ? pieces[Math.Min(from, pieces.Count - 1)].TextStart : para.Start;
            var textEnd = to > from ? pieces[to - 1].TextEnd : textStart;
            return new TextLine(lineX, baseline, width, slot.Ascent, slot.Descent, textStart, textEnd - textStart, runs);
        }

        private (GlyphRun Run, float Advance) PlaceRun(List<Piece> pieces, int from, int to, float x0,
            float baseline, TextStyle style, float size, float extraPerSpace)
        {
            // The caller passes a non-empty range whose pieces share one run and look, so the
            // first piece can answer for all of them.
            var shaped = Runs[pieces[from].Run];
            var look = Looks[pieces[from].Look];
            var px = PieceSize(pieces[from], style, size);
            var g0 = pieces[from].GlyphStart;
            // Pieces of one run lie side by side in its glyph arrays, so the first and last piece
            // give the glyph count.
            var g1 = pieces[to - 1].GlyphStart + pieces[to - 1].GlyphCount;
            var n = g1 - g0;
            var glyphs = new ushort[n];
            var clusters = new int[n];
            var pos = new SKPoint[n];
            var rtl = shaped.Run.RightToLeft;
            var pen = x0;
            var o = 0;
            // Pieces are logical; a right-to-left run is drawn from its last piece.
            for (var q = 0; q < to - from; q++)
            {
                var piece = pieces[rtl ? to - 1 - q : from + q];
                for (var c = 0; c < piece.GlyphCount; c++, o++)
                {
                    // Glyphs inside a piece are reversed as well. With glyphs 0 and 1 in the first
                    // piece and 2 in the second, a right-to-left run is written as 2, 1, 0.
                    var g = rtl ? piece.GlyphStart + piece.GlyphCount - 1 - c : piece.GlyphStart + c;
                    glyphs[o] = shaped.GlyphArray[g];
                    clusters[o] = shaped.ClusterArray[g];
                    // Offsets are in ems with y pointing up, while the layout's y points down,
                    // hence the subtraction. An offset moves only its own glyph, not the pen.
                    pos[o] = new SKPoint(pen + shaped.OffsetXArray[g] * px, baseline - shaped.OffsetYArray[g] * px);
                    pen += shaped.AdvanceArray[g] * px;
                }
                // The extra space is added to the pen and not to a glyph, so it shifts what
                // follows and counts in the run's width.
                if (piece.Space) pen += extraPerSpace;
            }
            var run = new GlyphRun(shaped.Run.Font, px, look.Color ?? style.Color, look.Bold, look.Italic,
                pieces[from].TextStart, pieces[to - 1].TextEnd - pieces[from].TextStart, glyphs, pos, clusters, x0, pen - x0);
            return (run, pen - x0);
        }
    }
}
