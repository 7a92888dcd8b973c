using System.Numerics;

namespace Vornhalt.Engine;

/// <summary>
/// Text in a rectangle: font size in canvas units, nine alignments, wrapping, best fit and rich-text tags.
/// Drawn from a picture rendered at the size the rectangle takes on screen, re-rendered only when the
/// text, its style or that size changes; alpha and tints are applied when drawing, so fades cost nothing.
/// Without fonts (the headless host) nothing is drawn and the label has no preferred size.
/// </summary>
public sealed class Label : Graphic, IHasText, ILayoutElement
{
    private string text = "";
    private Picture? picture;
    private RenderKey? pictureKey, failedKey;
    private Vector2 pictureUv = Vector2.One;
    private (string text, TextStyle style, float width)? measureKey;
    private Vector2 measured = new(-1, -1);
    private static bool warnedNoFonts;

    public string Text { get => text; set => text = value ?? ""; }
    public float FontSize { get; set; } = 40f;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    /// <summary>Break lines at the rectangle's width; off, lines end only at "\n".</summary>
    public bool Wrap { get; set; } = true;
    public float LineSpacing { get; set; } = 1f;
    /// <summary>Shrink (or grow) the font between MinSize and MaxSize to fit the rectangle.</summary>
    public bool BestFit { get; set; }
    public float MinSize { get; set; } = 10f;
    public float MaxSize { get; set; } = 40f;
    /// <summary>Read tags such as &lt;color=#ff0000&gt;; off, the text is shown as written.</summary>
    public bool RichText { get; set; } = true;
    /// <summary>The fonts to use; null takes the host's default library.</summary>
    public FontLibrary? Fonts { get; set; }

    /// <summary>The picture drawn last (null before the first draw or without fonts).</summary>
    public Picture? Picture => picture;
    /// <summary>The font size the last picture was laid out at (the best-fit result when on).</summary>
    public float RenderedFontSize { get; private set; }

    private readonly record struct RenderKey(string Text, TextStyle Style, bool Rich, int Width, int Height, float Scale);

    private FontLibrary? Library => Fonts ?? (FontLibrary.HasDefault ? FontLibrary.Default : null);

    // The last style made, and the same without best fit for measuring: a label asked every frame makes none.
    private TextStyle? style, measureStyle;

    /// <summary>The text style in canvas units; the colour's RGB is baked in, its alpha applied when drawing.</summary>
    private TextStyle Style()
    {
        var rgb = Color with { a = 1 };
        var align = ((int)Alignment % 3) switch { 0 => TextAlign.Left, 1 => TextAlign.Center, _ => TextAlign.Right };
        var valign = ((int)Alignment / 3) switch { 0 => TextVerticalAlign.Top, 1 => TextVerticalAlign.Middle, _ => TextVerticalAlign.Bottom };
        if (style is { } s && s.FontSize.Equals(FontSize) && s.Color == rgb && s.Align == align && s.VerticalAlign == valign
            && s.Wrap == Wrap && s.LineSpacing.Equals(LineSpacing) && s.BestFit == BestFit && s.MinSize.Equals(MinSize) && s.MaxSize.Equals(MaxSize))
            return s;
        measureStyle = null;
        return style = new TextStyle
        {
            FontSize = FontSize,
            Color = rgb,
            Align = align,
            VerticalAlign = valign,
            Wrap = Wrap,
            LineSpacing = LineSpacing,
            BestFit = BestFit,
            MinSize = MinSize,
            MaxSize = MaxSize,
        };
    }

    private TextStyle MeasureStyle()
    {
        var s = Style();
        return measureStyle ??= s with { BestFit = false };
    }

    private TextLayout Layout(TextStyle style, float maxWidth, float maxHeight, FontLibrary fonts) => RichText
        ? TextLayout.Build(text, style, maxWidth, maxHeight, fonts)
        : TextLayout.Build(new[] { new TextSpan(text) }, style, maxWidth, maxHeight, fonts);

    /// <summary>Measured text size at the rectangle's width (canvas units); -1 without fonts.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var fonts = Library;
            if (fonts is null) return new Vector2(-1, -1);
            var style = MeasureStyle();
            float width = Wrap ? RectTransform.Size.X : float.PositiveInfinity;
            var key = (text, style, width);
            if (measureKey != key)
            {
                measureKey = key;
                try
                {
                    var l = Layout(style, width, float.PositiveInfinity, fonts);
                    measured = new Vector2(l.Width, l.Height);
                }
                catch (Exception e)
                {
                    Log.Error($"Label '{Name}': measuring failed: {e.Message}");
                    measured = new Vector2(-1, -1);
                }
            }
            return measured;
        }
    }

    /// <summary>
    /// Whether the text, laid out as it is drawn (best fit included), stays inside the rectangle: no line past its
    /// width, no line below its bottom. Measured on demand, for checks of a screen's layout.
    /// </summary>
    public bool FitsBox()
    {
        var rect = RectTransform.Rect;
        if (text.Length == 0) return true;
        if (Library is not { } fonts || rect.Width <= 0 || rect.Height <= 0) return false;
        var layout = Layout(Style(), rect.Width, rect.Height, fonts);
        return layout.Fits && layout.Width <= rect.Width + 0.5f && layout.Height <= rect.Height + 0.5f;
    }

    protected internal override void Populate(UIMesh mesh)
    {
        var rect = RectTransform.Rect;
        if (text.Length == 0 || rect.Width <= 0 || rect.Height <= 0) return;
        var fonts = Library;
        if (fonts is null)
        {
            if (!warnedNoFonts) Log.Info("Label: no fonts are loaded; labels are not drawn.");
            warnedNoFonts = true;
            return;
        }
        var m = Transform.WorldMatrix;
        float sx = new Vector2(m.M11, m.M12).Length(), sy = new Vector2(m.M21, m.M22).Length();
        int pw = Math.Clamp((int)MathF.Ceiling(rect.Width * sx - 0.01f), 1, TextRenderer.MaxSide);
        int ph = Math.Clamp((int)MathF.Ceiling(rect.Height * sy - 0.01f), 1, TextRenderer.MaxSide);
        var key = new RenderKey(text, Style(), RichText, pw, ph, sy);
        if (pictureKey != key && failedKey != key) Render(key, rect, fonts);
        if (picture is null) return;
        // Quad colour multiplies the baked text: tint and alpha only.
        mesh.WithColor(Tint with { a = Tint.a * Color.a * mesh.GroupAlpha }).AddRect(picture, rect, new RectF(0, 0, pictureUv.X, pictureUv.Y));
    }

    private void Render(RenderKey key, RectF rect, FontLibrary fonts)
    {
        try
        {
            var layout = Layout(key.Style, rect.Width, rect.Height, fonts);
            var bmp = TextRenderer.Render(layout, key.Width, key.Height, key.Scale);
            RenderedFontSize = layout.FontSize;
            if (picture is null) picture = new Picture("label:" + Name, bmp.Width, bmp.Height, bmp.Pixels);
            else picture.Replace(bmp.Width, bmp.Height, bmp.Pixels);
            // The bitmap is whole pixels; show only the part the rectangle covers.
            pictureUv = new Vector2(MathF.Min(1, rect.Width * key.Scale / bmp.Width), MathF.Min(1, rect.Height * key.Scale / bmp.Height));
            pictureKey = key;
            failedKey = null;
        }
        catch (Exception e)
        {
            // Keep the last good picture; try again only when something changes.
            failedKey = key;
            Log.Error($"Label '{Name}': rendering \"{key.Text}\" failed: {e.Message}");
        }
    }

    // The copy renders its own picture: sharing one would let either overwrite the other's text.
    protected internal override void OnCloned(Component original)
    {
        picture = null;
        pictureKey = failedKey = null;
        measureKey = null;
    }
}
