using System.Numerics;

namespace Vornhalt.Engine;

public enum WorldTextAlignment { Left, Center, Right }

/// <summary>
/// Text in the world: one line box <see cref="FontSize"/> world units tall, aligned on its object's
/// position horizontally and centred vertically. Drawn through <see cref="Rasterizer"/> at the size it
/// takes on screen, re-rasterized only when the text, that size or the colour's RGB change
/// (alpha is applied as a tint, so fades cost nothing).
/// </summary>
public sealed class WorldText : WorldRenderer, IHasColor
{
    /// <summary>Largest pixel size asked of the rasterizer, so a big zoom cannot take the memory.</summary>
    public const int MaxPixelSize = 512;

    /// <summary>Turns (text, size in pixels, opaque colour) into a picture; null draws no text.</summary>
    public static Func<string, int, Color, Picture?>? Rasterizer { get; set; }

    public string Text { get; set; } = "";
    /// <summary>Line height in local units.</summary>
    public float FontSize { get; set; } = 0.5f;
    public Color Color { get; set; } = Color.white;
    public WorldTextAlignment Alignment { get; set; } = WorldTextAlignment.Center;

    private Picture? picture;
    private (string text, int px, Color rgb)? pictureKey, failedKey;
    private static bool warnedNoRasterizer;

    /// <summary>The picture drawn last (null before the first draw or without a rasterizer).</summary>
    public Picture? Picture => picture;

    protected internal override void Draw(WorldDrawContext context)
    {
        if (string.IsNullOrEmpty(Text) || Color.a <= 0 || !(FontSize > 0)) return;
        var m = Transform.WorldMatrix;
        float scaleY = new Vector2(m.M21, m.M22).Length();
        int px = (int)MathF.Round(Math.Clamp(FontSize * scaleY * context.PixelsPerUnit, 1, MaxPixelSize));
        var key = (Text, px, Color with { a = 1 });
        if (pictureKey != key && failedKey != key) Rasterize(key);
        if (picture is not { } pic || pictureKey is not { } drawn) return;

        // Local units per picture pixel: the picture was made for FontSize at drawn.px.
        float unit = FontSize / drawn.px;
        float w = pic.Width * unit, h = pic.Height * unit;
        float x0 = Alignment switch { WorldTextAlignment.Left => 0, WorldTextAlignment.Right => -w, _ => -w / 2 };
        context.AddRect(pic, m, x0, -h / 2, x0 + w, h / 2, new(0, 1), new(1, 0), Color.white.WithAlpha(Color.a));
    }

    /// <summary>The shaped text renderer with the default fonts, used when no rasterizer was set.</summary>
    private static Picture? ShapedRasterizer(string text, int px, Color rgb)
    {
        var style = new TextStyle { FontSize = px, Color = rgb, Wrap = false };
        var (w, h) = TextRenderer.Measure(text, style);
        var bitmap = TextRenderer.Render(text, style, Math.Max(1, (int)MathF.Ceiling(w)), Math.Max(1, (int)MathF.Ceiling(h)));
        return new Picture(text, bitmap.Width, bitmap.Height, bitmap.Pixels);
    }

    private void Rasterize((string text, int px, Color rgb) key)
    {
        var raster = Rasterizer ?? (FontLibrary.HasDefault ? ShapedRasterizer : null);
        if (raster is null)
        {
            if (!warnedNoRasterizer) Log.Warning("WorldText: no rasterizer is set; world texts are not drawn.");
            warnedNoRasterizer = true;
            return;
        }
        try
        {
            var made = raster(key.text, key.px, key.rgb);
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
