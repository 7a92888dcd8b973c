namespace Vornhalt.Engine;

public enum TextAlign { Left, Center, Right, Justified }

public enum TextVerticalAlign { Top, Middle, Bottom }

/// <summary>How a label lays out its text. Sizes are pixels.</summary>
public sealed record TextStyle
{
    public float FontSize { get; init; } = 24f;
    public Color Color { get; init; } = Color.white;
    public TextAlign Align { get; init; } = TextAlign.Left;
    public TextVerticalAlign VerticalAlign { get; init; } = TextVerticalAlign.Top;
    /// <summary>Wrap at the box width; off means lines end only at "\n".</summary>
    public bool Wrap { get; init; } = true;
    /// <summary>Multiplier on the font's line height.</summary>
    public float LineSpacing { get; init; } = 1f;
    /// <summary>
    /// Pick the largest whole size in [MinSize, MaxSize] at which the text fits the box (MinSize when
    /// nothing fits). FontSize stays the reference for &lt;size&gt; tags, which scale along.
    /// </summary>
    public bool BestFit { get; init; }
    public float MinSize { get; init; } = 10f;
    public float MaxSize { get; init; } = 40f;
    /// <summary>
    /// Width in pixels (at FontSize; it scales with a best-fit size) of a line drawn round every glyph in
    /// <see cref="OutlineColor"/>, under the glyphs' own colour, so light text reads on light ground. 0 draws none.
    /// </summary>
    public float OutlineWidth { get; init; }
    /// <summary>Colour of the outline; its alpha is multiplied by each span's.</summary>
    public Color OutlineColor { get; init; } = Color.black;
}
