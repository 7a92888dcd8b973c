/*
 * Covers turning text into a Color and a Color back into text or a packed integer. Parsed values
 * are compared through ToHex, which gives eight upper-case digits with alpha last.
 */
namespace Vornhalt.Tests.Engine.Text;

using Vornhalt.Engine;

public class ColorTests
{
    /// <summary>
    /// Six digits get alpha FF. In the short form each digit is doubled, so #f80 becomes FF, 88,
    /// 00.
    /// </summary>
    [Theory]
    [InlineData("#ff8000", "#FF8000FF")]
    [InlineData("ff8000", "#FF8000FF")]
    [InlineData("#FF800040", "#FF800040")]
    [InlineData("#f80", "#FF8800FF")]
    public void Parses_hex(string hex, string expected)
    {
        Assert.True(Color.TryParseHex(hex, out var c));
        Assert.Equal(expected, c.ToHex());
    }

    /// <summary>
    /// The sign and space cases matter because general number parsers may accept them.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#12345")]
    [InlineData("#gg0000")]
    [InlineData("#+12345")]
    [InlineData("# 12345")]
    [InlineData("#12345 ")]
    public void Rejects_bad_hex(string hex)
    {
        Assert.False(Color.TryParseHex(hex, out _));
        Assert.False(Color.TryParse(hex.StartsWith('#') ? hex : "#" + hex, out _));
    }

    [Theory]
    [InlineData("green", "#008000FF")]
    [InlineData("lime", "#00FF00FF")]
    [InlineData("Grey", "#808080FF")]
    [InlineData("gray", "#808080FF")]
    [InlineData("aqua", "#00FFFFFF")]
    [InlineData("yellow", "#FFFF00FF")]
    public void Knows_rich_text_names(string name, string expected)
    {
        Assert.True(Color.TryParse(name, out var c));
        Assert.Equal(expected, c.ToHex());
    }

    /// <summary>
    /// Alpha takes the top byte, and 0.5 * 255 = 127.5 has to round up to 0x80.
    /// </summary>
    [Fact]
    public void Packs_argb_for_drawing() =>
        Assert.Equal(0x80FF8000u, new Color(1f, 0.5f, 0f, 0.5f).ToArgb());
}
