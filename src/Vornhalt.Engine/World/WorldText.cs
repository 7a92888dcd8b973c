using System.Numerics;

namespace Vornhalt.Engine;

public enum WorldTextAlignment { Left, Center, Right }

/// <summary>
/// Text in the world: one line box <see cref="FontSize"/> world units tall, aligned on its object's
/// position horizontally and centred vertically. Drawn through <see cref="Rasterizer"/> at the size it
/// takes on screen, re-rasterized only when the text, that size, the colour's RGB or the outline change
/// (alpha is applied as a tint, so fades cost nothing).
/// </summary>
public sealed class WorldText : WorldRenderer, IHasColor
{
    /// <summary>Largest pixel size asked of the rasterizer, so a big zoom cannot take the memory.</summary>
    public const int MaxPixelSize = 512;

    /// <summary>
    /// Turns a text and its style (font size and outline width in pixels, opaque colour, no wrapping) into a
    /// picture; null draws no text. Used by texts that name no <see cref="Fonts"/> of their own; when it is
    /// not set they are shaped with the default fonts.
    /// </summary>
    public static Func<string, TextStyle, Picture?>? Rasterizer { get; set; }

    public string Text { get; set; } = "";
    /// <summary>Line height in local units.</summary>
    public float FontSize { get; set; } = 0.5f;
    public Color Color { get; set; } = Color.white;
    public WorldTextAlignment Alignment { get; set; } = WorldTextAlignment.Center;

    /// <summary>Width in local units of a line round every glyph in <see cref="OutlineColor"/>; 0 draws none.</summary>
    public float OutlineWidth { get; set; }
    /// <summary>Colour of the outline; the text's alpha fades it along with the glyphs.</summary>
    public Color OutlineColor { get; set; } = Color.black;

    /// <summary>
    /// The span of local x the text must stay inside (default: unbounded). A text that would reach out of it
    /// is moved in, and one wider than it is drawn smaller to fit. An empty or reversed span is ignored.
    /// </summary>
    public float RoomLeft { get; set; } = float.NegativeInfinity;
    public float RoomRight { get; set; } = float.PositiveInfinity;

    /// <summary>Fonts to shape this text with, bypassing <see cref="Rasterizer"/>; null uses the rasterizer or the default fonts.</summary>
    public FontLibrary? Fonts { get; set; }

    private readonly record struct Key(string text, int px, Color rgb, float outlinePx, Color outline);

    private Picture? picture;
    private Key? pictureKey, failedKey;
    private static bool warnedNoRasterizer;

    /// <summary>The picture drawn last (null before the first draw or without a rasterizer).</summary>
    public Picture? Picture => picture;

    protected internal override void Draw(WorldDrawContext context)
    {
        if (string.IsNullOrEmpty(Text) || Color.a <= 0 || !(FontSize > 0)) return;
        var m = Transform.WorldMatrix;
        float scaleY = new Vector2(m.M21, m.M22).Length();
        int px = (int)MathF.Round(Math.Clamp(FontSize * scaleY * context.PixelsPerUnit, 1, MaxPixelSize));
        float outlinePx = float.IsFinite(OutlineWidth) && OutlineWidth > 0 && OutlineColor.a > 0
            ? MathF.Min(OutlineWidth / FontSize, 1) * px : 0;
        var key = new Key(Text, px, Color with { a = 1 }, outlinePx, outlinePx > 0 ? OutlineColor : default);
        if (pictureKey != key && failedKey != key) Rasterize(key);
        if (picture is not { } pic || pictureKey is not { } drawn) return;

        // Local units per picture pixel: the picture was made for FontSize at drawn.px.
        float unit = FontSize / drawn.px;
        float w = pic.Width * unit, h = pic.Height * unit;
        float room = RoomRight - RoomLeft;
        if (room > 0 && w > room) { h *= room / w; w = room; }
        float x0 = Alignment switch { WorldTextAlignment.Left => 0, WorldTextAlignment.Right => -w, _ => -w / 2 };
        if (room > 0)
        {
            if (x0 + w > RoomRight) x0 = RoomRight - w;
            if (x0 < RoomLeft) x0 = RoomLeft;
        }
        context.AddRect(pic, m, x0, -h / 2, x0 + w, h / 2, new(0, 1), new(1, 0), Color.white.WithAlpha(Color.a));
    }

    /// <summary>The shaped text renderer, with room for the outline on every side.</summary>
    private static Picture? Shaped(string text, TextStyle style, FontLibrary? fonts)
    {
        var layout = TextLayout.Build(text, style, fonts: fonts);
        float margin = TextRenderer.OutlineReach(layout);
        int w = Math.Max(1, (int)MathF.Ceiling(layout.Width + 2 * margin));
        int h = Math.Max(1, (int)MathF.Ceiling(layout.Height + 2 * margin));
        var bitmap = TextRenderer.Render(layout, w, h, margin: margin);
        return new Picture(text, bitmap.Width, bitmap.Height, bitmap.Pixels);
    }

    private void Rasterize(Key key)
    {
        Func<string, TextStyle, Picture?>? raster = Fonts is { } own ? (t, s) => Shaped(t, s, own)
            : Rasterizer ?? (FontLibrary.HasDefault ? (t, s) => Shaped(t, s, null) : null);
        if (raster is null)
        {
            if (!warnedNoRasterizer) Log.Warning("WorldText: no rasterizer is set; world texts are not drawn.");
            warnedNoRasterizer = true;
            return;
        }
        var style = new TextStyle { FontSize = key.px, Color = key.rgb, Wrap = false, OutlineWidth = key.outlinePx, OutlineColor = key.outline };
        try
        {
            var made = raster(key.text, style);
            if (made is null) { failedKey = key; return; }
            picture = made;
            pictureKey = key;
            failedKey = null;
        }
        catch (Exception e)
        {
            // Keep the last good picture; try again only when something changes.
            failedKey = key;
            Log.Error($"WorldText '{Name}': rasterizing \"{key.text}\" failed: {e.Message}");
        }
    }
}
