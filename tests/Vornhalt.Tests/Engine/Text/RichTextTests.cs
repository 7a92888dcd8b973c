/*
 * Checks how RichText.Parse splits markup into styled spans, how RichText.Strip removes the tags,
 * and that parsing long text does not allocate out of proportion. Describe writes the spans as one
 * compact string, so each markup case is a single comparison. Tags that are unknown, malformed or
 * have nothing to close stay in the text as written.
 */
namespace Vornhalt.Tests.Engine.Text;

using Vornhalt.Engine;

public class RichTextTests
{
    // Each span rendered as text[look]: c=colour hex, b, i, s=size.
    private static string Describe(string markup) => string.Join("|", RichText.Parse(markup).Select(s =>
    {
        // The order is fixed as colour, b, i, size, and expected strings must follow it. A null
        // colour or size means the span sets none and is left out.
        var look = new List<string>();
        if (s.Color is { } c) look.Add(c.ToHex());
        if (s.Bold) look.Add("b");
        if (s.Italic) look.Add("i");
        if (s.Size is { } z) look.Add("s" + z);
        return look.Count == 0 ? s.Text : $"{s.Text}[{string.Join(",", look)}]";
    }));

    /// <summary>
    /// Closing a nested colour returns to the one around it, and a literal tag does not split its
    /// span: "a &lt;/color&gt; b" stays in one piece.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("", "")]
    [InlineData("a <color=red>b</color> c", "a |b[#FF0000FF]| c")]
    [InlineData("<color=#00ff0080>x</color>", "x[#00FF0080]")]
    [InlineData("<color=#0000FF>x</color>", "x[#0000FFFF]")]
    [InlineData("<COLOR=Yellow>x</COLOR>", "x[#FFFF00FF]")]
    [InlineData("<color=\"orange\">x</color>", "x[#FFA500FF]")]
    [InlineData("<color=red>a<color=blue>b</color>c</color>d", "a[#FF0000FF]|b[#0000FFFF]|c[#FF0000FF]|d")]
    [InlineData("<b>bold <i>both</i></b>", "bold [b]|both[b,i]")]
    [InlineData("<size=40>big</size> small", "big[s40]| small")]
    [InlineData("<color=red>open to the end", "open to the end[#FF0000FF]")]
    [InlineData("<color=blurple>x</color>", "<color=blurple>x</color>")]   // unknown colour: literal, and its </color> closes nothing
    [InlineData("<color=#12345>x", "<color=#12345>x")]
    [InlineData("a </color> b", "a </color> b")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0")]
    [InlineData("<<b>x</b>", "<|x[b]")]
    [InlineData("<color=red", "<color=red")]
    [InlineData("<size=0>x</size><size=abc>y", "<size=0>x</size><size=abc>y")]
    [InlineData("<unknown>x</unknown>", "<unknown>x</unknown>")]
    [InlineData("<b></b>empty tags vanish", "empty tags vanish")]
    [InlineData("<b>x</i></b>", "x</i>[b]")]
    public void Parses_markup(string markup, string expected) => Assert.Equal(expected, Describe(markup));

    [Fact]
    public void Strip_drops_only_recognised_tags() =>
        Assert.Equal("HP <max> 10", RichText.Strip("<color=red>HP</color> <max> <b>10</b>"));

    // Work that grows with the square of the length shows up in what a parse allocates: a tag body copied for
    // every '<' before it, or a run of text joined again each time a tag leaves its look unchanged.
    [Theory]
    [InlineData("<color=", "x>")]
    [InlineData("a<b></b>", "")]
    [InlineData("<size=1", ">")]
    [InlineData("<", "")]
    [InlineData("<<color=red>>", "")]
    public void Parsing_allocates_in_proportion_to_the_text(string unit, string tail)
    {
        string text = string.Concat(Enumerable.Repeat(unit, 20_000)) + tail;
        RichText.Parse(text); // warm up
        // The counter covers this thread alone, so tests running in parallel do not add to it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var spans = RichText.Parse(text);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(RichText.Strip(text), string.Concat(spans.Select(s => s.Text)));
        // For 20,000 characters the limit is 1,380,000 bytes, while copying the rest of the text
        // at every '<' would take about 400 million.
        Assert.True(allocated < 64L * text.Length + 100_000, $"{allocated} bytes allocated for {text.Length} characters");
    }

    /// <summary>
    /// "red" is a known colour and the bracket is closed, but the 100 spaces make the tag too long
    /// to be recognised.
    /// </summary>
    [Fact]
    public void Text_in_an_overlong_bracket_stays_literal() =>
        Assert.Equal("<color=" + new string(' ', 100) + "red>x", Describe("<color=" + new string(' ', 100) + "red>x"));
}
