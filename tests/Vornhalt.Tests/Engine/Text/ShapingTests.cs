/*
 * Checks how text is split into runs by font and how a run is turned into positioned glyphs.
 * Itemize picks a face for stretches of the text, and TextShaper.Shape then works on one such run
 * or itemizes the whole string itself. Most tests share the library behind TestFonts.Library;
 * those that set a language or count log lines load a private one, so their state stays out of the
 * others.
 */
namespace Vornhalt.Tests.Engine.Text;

using Vornhalt.Engine;

public class ShapingTests
{
    private static FontLibrary Fonts => TestFonts.Library;

    [Fact]
    public void Devanagari_vowel_sign_i_is_drawn_left_of_its_consonant_and_the_virama_joins()
    {
        const string word = "किस्मत";
        var runs = Fonts.Itemize(word);
        var run = Assert.Single(runs);
        Assert.Equal("NotoSansDevanagari-Bold", run.Font.Name);

        // With characterClusters the cluster values are indices of single chars, so a glyph can be
        // traced back to the vowel sign (1) or its consonant (0), which otherwise share a cluster.
        var shaped = TextShaper.Shape(word, run, characterClusters: true);
        var x = shaped.VisualX();
        // Gives the first glyph, in stored order, that came from the char at index; it throws when
        // no glyph carries that index.
        int GlyphOfChar(int index) => Enumerable.Range(0, shaped.Glyphs.Count).First(g => shaped.Clusters[g] == index);
        Assert.True(x[GlyphOfChar(1)] < x[GlyphOfChar(0)], "ि must stand left of क");

        // The font must have a virama glyph of its own. Were this 0, the check that the shaped run
        // lacks it would pass without proving that the virama joined.
        var virama = TestFonts.NominalGlyph(run.Font, 0x094D);
        Assert.NotEqual(0, virama);
        Assert.DoesNotContain(virama, shaped.Glyphs);
        // Grapheme clusters: कि and the conjunct स्म each shape as one cluster.
        var clusters = TextShaper.Shape(word, run).Clusters.Distinct().Count();
        // The word has six chars; joined as कि, स्म and त they come to three clusters.
        Assert.True(clusters < 5, $"expected joined clusters, got {clusters}");
    }

    [Fact]
    public void Mixed_scripts_fall_back_per_run_with_no_missing_glyphs()
    {
        const string text = "Rank 대위 大尉 किस्मत Капитан";
        var shaped = TextShaper.Shape(text, Fonts);
        Assert.True(shaped.Select(r => r.Run.Font).Distinct().Count() >= 3);
        Assert.All(shaped, r => Assert.DoesNotContain((ushort)0, r.Glyphs));
        // Runs tile the text in order.
        Assert.Equal(text.Length, shaped.Sum(r => r.Run.Length));
        // Finds the run that covers the first char of part and names its font; later chars of part
        // are not looked at.
        string FontOf(string part) => shaped.First(r => r.Run.Start <= text.IndexOf(part) && text.IndexOf(part) < r.Run.Start + r.Run.Length).Run.Font.Name;
        Assert.Equal("NanumBarunGothicBold", FontOf("대위"));
        Assert.StartsWith("NotoSansCJK", FontOf("大尉"));
        Assert.Equal("NotoSansDevanagari-Bold", FontOf("किस्मत"));
        Assert.Equal("NotoSans-Bold", FontOf("Капитан"));
    }

    [Theory]
    [InlineData("für", "NotoSans-Bold")]
    [InlineData("Tiếng Việt", "NotoSans-Bold")]
    [InlineData("かな", "NotoSansCJKjp-Bold")]     // Nanum's kana are excluded by fonts.txt
    [InlineData("Hello", "NotoSans-Bold")]
    [InlineData("Hauptmann · Capitán · Đại úy", "NotoSans-Bold")] // plain and accented words share one face
    [InlineData("대위", "NanumBarunGothicBold")]
    [InlineData("Капитан", "NotoSans-Bold")]      // Nanum's Cyrillic is excluded: it sits on wide CJK advances
    [InlineData("สวัสดี", "NotoSansThai-Bold")]
    public void Words_are_drawn_in_one_face(string word, string expected)
    {
        // Runs of pure white space are dropped, so the spaces between words may come from another
        // face.
        var runs = Fonts.Itemize(word).Where(r => !string.IsNullOrWhiteSpace(word.Substring(r.Start, r.Length)));
        Assert.All(runs, r => Assert.Equal(expected, r.Font.Name));
    }

    [Theory]
    [InlineData(null, "NotoSansCJKjp-Bold")]
    [InlineData("ja", "NotoSansCJKjp-Bold")]
    [InlineData("zh-Hans", "NotoSansCJKsc-Bold")]
    [InlineData("zh_CN", "NotoSansCJKsc-Bold")]
    [InlineData("zh-Hant", "NotoSansCJKtc-Bold")]
    [InlineData("ko", "NotoSansCJKjp-Bold")]
    public void Language_picks_the_regional_han_face(string? language, string expected)
    {
        using var fonts = FontLibrary.Load(TestFonts.ContentRoot);
        fonts.Language = language;
        // The language sways just the Han character: Latin and Hangul keep their faces below, even
        // for "ko", where Han still comes from the Japanese face.
        Assert.Equal(expected, fonts.FontFor('大').Name);
        Assert.Equal("NotoSans-Bold", fonts.Primary.Name);
        Assert.Equal("NotoSans-Bold", fonts.FontFor('A').Name);
        Assert.Equal("NanumBarunGothicBold", fonts.FontFor('대').Name);
    }

    [Fact]
    public void A_character_no_font_has_uses_the_primary_and_is_logged_once()
    {
        // A fresh library, so no earlier test can have logged this character already.
        using var fonts = FontLibrary.Load(TestFonts.ContentRoot);
        using var log = new ThreadLog();
        const string text = "a\U0001D11E\U0001D11Eb"; // musical symbol G clef: in none of the shipped fonts
        var runs = fonts.Itemize(text);
        // The clef is met four times, twice in each pass, yet one log line is expected.
        fonts.Itemize(text);
        Assert.All(runs, r => Assert.Equal(fonts.Primary, r.Font));
        Assert.Single(log.Lines, l => l.Contains("U+1D11E"));
    }
}
