namespace Vornhalt.Tests.Engine.Text;

using Vornhalt.Engine;

public class ColorTests
{
    [Theory]
    [InlineData("#ff8000", "#ff8000ff")]
    [InlineData("ff8000", "#ff8000ff")]
    [InlineData("#FF800040", "#ff800040")]
    [InlineData("#f80", "#ff8800ff")]
    [InlineData("#f804", "#ff880044")]
    public void Parses_hex(string hex, string expected) => Assert.Equal(expected, Color.FromHex(hex).ToHex());

    [Theory]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#12345")]
    [InlineData("#gg0000")]
    [InlineData("#+12345")]
    [InlineData("# 12345")]
    public void Rejects_bad_hex(string hex)
    {
        Assert.False(Color.TryParseHex(hex, out _));
        Assert.Throws<FormatException>(() => Color.FromHex(hex));
    }

    [Theory]
    [InlineData("green", "#008000ff")]
    [InlineData("lime", "#00ff00ff")]
    [InlineData("Grey", "#808080ff")]
    [InlineData("gray", "#808080ff")]
    [InlineData("aqua", "#00ffffff")]
    public void Knows_names(string name, string expected)
    {
        Assert.True(Color.TryParse(name, out var c));
        Assert.Equal(expected, c.ToHex());
    }

    [Fact]
    public void Lerp_blends_and_clamps()
    {
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Color.Lerp(Color.Black, Color.White, 0.5f));
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 3f));
        Assert.Equal(Color.Black, Color.Lerp(Color.Black, Color.White, -1f));
    }
}
