/*
 * Exercises line breaking and text layout through LineBreaker.Opportunities and TextLayout.Build:
 * wrapping, alignment, best fit, coloured and sized spans, and unusable sizes. Build lays text out
 * at font size 20 in an unbounded box unless a test passes its own style or limits, and LineTexts
 * turns the resulting lines back into strings for comparison. Glyph widths depend on the test
 * fonts, so the wrapping tests measure a sample string first and derive the box width from it.
 */
namespace Vornhalt.Tests.Engine.Text;

using System.Text;
using Vornhalt.Engine;

public class LayoutTests
{
    private static readonly TextStyle Style = new() { FontSize = 20 };

    private static TextLayout Build(string text, TextStyle? style = null, float width = float.PositiveInfinity, float height = float.PositiveInfinity) =>
        TextLayout.Build(text, style ?? Style, width, height, TestFonts.Library);

    /// <summary>
    /// TextStart and TextLength index layout.Text, which has the markup tags removed, so slicing
    /// the source string would give wrong pieces. A line keeps the spaces at its end but not its
    /// newline.
    /// </summary>
    private static string[] LineTexts(TextLayout layout) =>
        layout.Lines.Select(l => layout.Text.Substring(l.TextStart, l.TextLength)).ToArray();

    [Theory]
    [InlineData("ab cd", "ab |cd")]
    [InlineData("ab   cd", "ab   |cd")]
    [InlineData("a\u00A0b", "a\u00A0b")]                 // no-break space
    [InlineData("well-known -5", "well-|known |-5")]
    [InlineData("日本語", "日|本|語")]
    [InlineData("대위 大尉", "대위 |大|尉")]             // Korean breaks at spaces
    [InlineData("言った。次", "言っ|た。|次")]             // no line starts with small kana or 。
    [InlineData("「はい」と", "「は|い」|と")]            // nor ends with an opening bracket
    [InlineData("Rank大尉", "Rank|大|尉")]
    [InlineData("किस्मत है", "किस्मत |है")]
    public void Break_opportunities(string text, string expected)
    {
        // breaks[i] means that a line may start at character i, so the mark goes in before that
        // character: for "ab cd" only index 3 is set, which gives "ab |cd".
        var breaks = LineBreaker.Opportunities(text, 0, text.Length);
        var marked = new StringBuilder();
        for (var i = 0; i < text.Length; i++)
        {
            if (breaks[i]) marked.Append('|');
            marked.Append(text[i]);
        }
        Assert.Equal(expected, marked.ToString());
    }

    [Fact]
    public void Wrapping_keeps_words_whole_and_within_the_width()
    {
        const string text = "The quick brown fox jumps over the lazy dog";
        var oneLine = Build(text).Width;
        // A box a third as wide as the whole text forces at least three lines, which also gives
        // the pitch check below two gaps to compare.
        var layout = Build(text, width: oneLine / 3);
        Assert.True(layout.Lines.Count >= 3);
        Assert.All(layout.Lines, l => Assert.True(l.Width <= oneLine / 3 + 0.01f));
        // Lines keep their trailing space, which would split into an empty entry, hence
        // RemoveEmptyEntries. A word cut in two would show up as two entries and break the
        // comparison.
        var words = LineTexts(layout).SelectMany(t => t.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(text.Split(' '), words);
        // The space at a break belongs to the line before it, so no later line may begin with one.
        Assert.All(LineTexts(layout)[1..], t => Assert.False(t.StartsWith(' ')));
        // Baselines step down by the same pitch.
        var pitch = layout.Lines[1].Baseline - layout.Lines[0].Baseline;
        Assert.True(pitch > 0);
        // Compared to three decimals, as the baselines are floats and their differences carry
        // rounding.
        Assert.Equal(pitch, layout.Lines[2].Baseline - layout.Lines[1].Baseline, 3);
    }

    [Fact]
    public void Cjk_wraps_between_ideographs_and_an_unbreakable_word_breaks_between_clusters()
    {
        const string jp = "これは長い日本語の文章です。";
        var glyph = Build("語").Width;
        // The half glyph keeps the limit away from an exact multiple of the glyph width, where
        // float rounding could decide how many glyphs fit on a line.
        var layout = Build(jp, width: glyph * 4.5f);
        // Joining the lines must give back the whole input, so no character is lost or repeated at
        // a break.
        Assert.Equal(jp, string.Concat(LineTexts(layout)));
        Assert.True(layout.Lines.Count >= 3);
        Assert.All(layout.Lines, l => Assert.True(l.Width <= glyph * 4.5f + 0.01f));
        Assert.All(LineTexts(layout), t => Assert.False(t.StartsWith('。')));

        // A box narrower than one cluster: one cluster a line, conjuncts and Thai leading vowels kept whole.
        var deva = Build("किस्मत", width: 1f);
        Assert.Equal(["कि", "स्म", "त"], LineTexts(deva));
        // Even a single cluster is wider than 1, so the text overflows the box instead of being
        // dropped, and Fits reports it.
        Assert.False(deva.Fits);
        Assert.Equal(["เก", "ม"], LineTexts(Build("เกม", width: 1f)));
    }

    [Fact]
    public void Korean_wraps_at_spaces_and_splits_only_a_word_wider_than_the_line()
    {
        var syllable = Build("가").Width;
        // Room for about six syllables: the first word has five and the second three, so they
        // cannot share a line, and neither can the second and the five-syllable third.
        var layout = Build("대한민국의 수도는 서울입니다", width: syllable * 6.5f);
        Assert.Equal(["대한민국의 ", "수도는 ", "서울입니다"], LineTexts(layout));

        // With no space to break at, ten syllables in a box for four and a half split as 4, 4 and
        // 2.
        var spaceless = Build("가나다라마바사아자차", width: syllable * 4.5f);
        Assert.Equal(["가나다라", "마바사아", "자차"], LineTexts(spaceless));
    }

    /// <summary>
    /// "\r\n" counts as one break, a newline at the end opens one more, empty line, and empty text
    /// has no lines at all.
    /// </summary>
    [Theory]
    [InlineData("a\nb", 2)]
    [InlineData("a\r\nb", 2)]
    [InlineData("a\n\nb", 3)]
    [InlineData("a\n", 2)]
    [InlineData("", 0)]
    public void Newlines_end_lines(string text, int lines) => Assert.Equal(lines, Build(text).Lines.Count);

    [Fact]
    public void Controls_draw_no_missing_glyph_boxes()
    {
        var layout = Build("a\tb\u0001c\u007fd\u200be");
        // The tab, the control characters and the zero-width space must not end the line either.
        Assert.Single(layout.Lines);
        Assert.All(layout.Lines[0].Runs, r => Assert.DoesNotContain((ushort)0, r.Glyphs));
    }

    [Fact]
    public void Without_wrapping_only_newlines_break()
    {
        // The first line is far wider than 30, yet it stays whole; the overflow shows only in
        // Fits.
        var layout = Build("one two three four\nfive", Style with { Wrap = false }, width: 30);
        Assert.Equal(["one two three four", "five"], LineTexts(layout));
        Assert.False(layout.Fits);
    }

    [Theory]
    [InlineData(TextAlign.Left, 0f)]
    [InlineData(TextAlign.Center, 0.5f)]
    [InlineData(TextAlign.Right, 1f)]
    public void Horizontal_alignment_offsets_each_line(TextAlign align, float share)
    {
        var layout = Build("Hi\nlonger line", Style with { Align = align }, width: 300);
        Assert.All(layout.Lines, l =>
        {
            Assert.Equal((300 - l.Width) * share, l.X, 2);
            // The glyph positions must include the offset too, not just the line's X.
            Assert.Equal(l.X, l.Runs[0].Positions[0].X, 0);
        });
    }

    [Theory]
    [InlineData(TextVerticalAlign.Top, 0f)]
    [InlineData(TextVerticalAlign.Middle, 0.5f)]
    [InlineData(TextVerticalAlign.Bottom, 1f)]
    public void Vertical_alignment_offsets_the_block(TextVerticalAlign align, float share)
    {
        var layout = Build("one\ntwo", Style with { VerticalAlign = align }, width: 300, height: 200);
        var top = layout.Lines[0].Top;
        // A block 50 high in the 200 box would start at 0, 75 or 150.
        Assert.Equal((200 - layout.Height) * share, top, 2);
        // The block's height runs from the top of the first line to the descent of the last.
        Assert.Equal(top + layout.Height, layout.Lines[^1].Baseline + layout.Lines[^1].Descent, 2);
    }

    [Fact]
    public void Justified_lines_fill_the_box_except_the_last_of_a_paragraph()
    {
        var layout = Build("aa bb cc dd ee ff gg hh ii jj", Style with { Align = TextAlign.Justified }, width: 90);
        Assert.True(layout.Lines.Count > 2);
        Assert.All(layout.Lines.SkipLast(1), l =>
        {
            // The line's Width could read 90 with the glyphs left unspread, so the right edge of
            // the last run is checked as well.
            var lastRun = l.Runs[^1];
            Assert.Equal(90f, l.Width, 2);
            Assert.Equal(90f, lastRun.X + lastRun.Width, 1);
        });
        Assert.True(layout.Lines[^1].Width < 90f);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        const string text = "Best fit shrinks this long label to fit its box";
        var fit = Style with { BestFit = true, MinSize = 8, MaxSize = 60 };
        var layout = Build(text, fit, width: 240, height: 80);
        Assert.True(layout.Fits);
        // A size strictly between the limits of 8 and 60 shows that the box decided it, not a
        // clamp.
        Assert.InRange(layout.FontSize, 9, 59);
        Assert.True(layout.Height <= 80 && layout.Width <= 240);
        // One unit larger at a fixed size no longer fits, so the chosen size is the largest to
        // within one unit.
        Assert.False(Build(text, Style with { FontSize = layout.FontSize + 1 }, 240, 80).Fits);

        // Short text stops at MaxSize though the box has room to spare, and a hopeless box stops
        // at MinSize with Fits false.
        Assert.Equal(60, Build("Hi", fit, width: 240, height: 90).FontSize);
        var hopeless = Build(text, fit, width: 20, height: 10);
        Assert.Equal(8, hopeless.FontSize);
        Assert.False(hopeless.Fits);
    }

    [Fact]
    public void Size_tags_scale_with_best_fit_and_raise_their_line()
    {
        var plain = Build("ab");
        var big = Build("a<size=40>b</size>");
        Assert.Equal(40, big.Lines[0].Runs[^1].Size);
        Assert.True(big.Height > plain.Height * 1.5f);
        // Equal limits pin the size at 10, half the style's 20, so the tag's 40 is halved to 20.
        var half = Build("a<size=40>b</size>", Style with { BestFit = true, MinSize = 10, MaxSize = 10 });
        Assert.Equal(20, half.Lines[0].Runs[^1].Size);
    }

    /// <summary>
    /// Each row is a style, a box width and a box height. They cover zero and NaN font sizes,
    /// negative line spacing, a minimum above the maximum, non-finite best-fit limits, and NaN,
    /// zero or negative boxes.
    /// </summary>
    public static TheoryData<TextStyle, float, float> BadInput => new()
    {
        { Style with { FontSize = 0 }, 100, 50 },
        { Style with { FontSize = float.NaN, LineSpacing = -2 }, 100, 50 },
        { Style with { BestFit = true, MinSize = 50, MaxSize = 5 }, 100, 50 },
        { Style with { BestFit = true, MinSize = float.NaN, MaxSize = float.PositiveInfinity }, 100, 50 },
        { Style, float.NaN, -1 },
        { Style, 0, float.NegativeInfinity },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void Bad_sizes_fall_back_instead_of_failing(TextStyle style, float width, float height)
    {
        var layout = Build("two words\nand more", style, width, height);
        // The newline belongs to no line, so "words" and "and" meet without a gap; every other
        // character must survive even an unusable box.
        Assert.Equal("two wordsand more", string.Concat(LineTexts(layout)));
        Assert.True(float.IsFinite(layout.FontSize) && layout.FontSize >= 1);
        Assert.True(float.IsFinite(layout.Width) && float.IsFinite(layout.Height) && layout.Height > 0);
        Assert.All(layout.Lines.SelectMany(l => l.Runs), r => Assert.True(r.Size > 0 && float.IsFinite(r.Size)));
    }

    [Fact]
    public void Spans_keep_their_colour_and_the_style_colour_fills_the_rest()
    {
        var layout = Build("a <color=red>b</color> c", Style with { Color = Color.black });
        var colours = layout.Lines[0].Runs.Select(r => (layout.Text.Substring(r.TextStart, r.TextLength), r.Color.ToHex()));
        // The tags are gone from the text, and each space keeps the colour of the span it was
        // written in.
        Assert.Equal([("a ", "#000000FF"), ("b", "#FF0000FF"), (" c", "#000000FF")], colours);
    }

    [Fact]
    public void A_colour_change_inside_a_conjunct_keeps_it_joined()
    {
        var face = TestFonts.Face("NotoSansDevanagari-Bold");
        // Shaping the red part on its own would leave a visible virama at its end, so finding the
        // virama's plain glyph in a run means the conjunct came apart.
        var virama = TestFonts.NominalGlyph(face, 0x094D);
        var layout = Build("कि<color=red>स्</color>मत");
        var glyphs = layout.Lines[0].Runs.SelectMany(r => r.Glyphs).ToList();
        Assert.DoesNotContain(virama, glyphs);
        // Red must still be present, or the conjunct could have been kept simply by dropping the
        // colour.
        Assert.Contains(layout.Lines[0].Runs, r => r.Color == Color.FromHex("#ff0000"));
        // Kerning survives a colour change: same advance as the plain word.
        var plain = Build("AVAV").Width;
        // The tag falls between V and A, a pair that is normally kerned, so a lost kern would
        // change the width.
        Assert.Equal(plain, Build("AV<color=red>AV</color>").Width, 2);
    }
}
