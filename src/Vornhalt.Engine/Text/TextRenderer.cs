using SkiaSharp;

namespace Vornhalt.Engine;

/// <summary>Premultiplied RGBA8 pixels, rows top to bottom, Width * 4 bytes a row.</summary>
public sealed class TextBitmap(int width, int height, byte[] pixels)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Pixels { get; } = pixels;

    public (byte R, byte G, byte B, byte A) PixelAt(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}

/// <summary>Draws laid-out text into a bitmap for a label's texture.</summary>
public static class TextRenderer
{
    /// <summary>Larger requests are clamped: a bad size must not take the game's memory.</summary>
    public const int MaxSide = 8192;

    [ThreadStatic] private static SKPaint? paint;
    [ThreadStatic] private static SKTextBlobBuilder? blobs;

    /// <summary>Size of the text without drawing it.</summary>
    public static (float Width, float Height) Measure(string richText, TextStyle style, float maxWidth = float.PositiveInfinity,
        float maxHeight = float.PositiveInfinity, FontLibrary? fonts = null)
    {
        var layout = TextLayout.Build(richText, style, maxWidth, maxHeight, fonts);
        return (layout.Width, layout.Height);
    }

    /// <summary>Lays out rich text in a width x height box and draws it.</summary>
    public static TextBitmap Render(string richText, TextStyle style, int width, int height, FontLibrary? fonts = null) =>
        Render(TextLayout.Build(richText, style, width, height, fonts), width, height);

    /// <summary>
    /// Draws a layout into a new width x height bitmap; scale maps layout pixels to bitmap pixels
    /// (a label laid out in design units, drawn at its on-screen size). <paramref name="margin"/> bitmap pixels
    /// are left free on the left and top (the caller adds them on the right and bottom too): room for an outline.
    /// </summary>
    public static TextBitmap Render(TextLayout layout, int width, int height, float scale = 1f, float margin = 0f)
    {
        if (width > MaxSide || height > MaxSide)
            Log.Warning($"Text bitmap {width}x{height} clamped to {MaxSide}.");
        width = Math.Clamp(width, 1, MaxSide);
        height = Math.Clamp(height, 1, MaxSide);
        if (!float.IsFinite(scale) || scale <= 0f) scale = 1f;
        if (!float.IsFinite(margin) || margin < 0f) margin = 0f;

        var pixels = new byte[width * height * 4];
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        unsafe
        {
            fixed (byte* p = pixels)
            {
                using var surface = SKSurface.Create(info, (IntPtr)p, width * 4);
                if (surface == null)
                {
                    Log.Error($"Could not create a {width}x{height} text surface.");
                    return new TextBitmap(width, height, pixels);
                }
                var canvas = surface.Canvas; // the new array is already transparent
                canvas.Translate(margin, margin);
                canvas.Scale(scale);
                Draw(canvas, layout);
                canvas.Flush();
            }
        }
        return new TextBitmap(width, height, pixels);
    }

    /// <summary>
    /// Layout pixels an outline reaches past the glyphs (0 without one): what a caller that sizes its bitmap
    /// to the text adds on every side.
    /// </summary>
    public static float OutlineReach(TextLayout layout)
    {
        float w = OutlineWidth(layout);
        return w > 0 ? MathF.Ceiling(w) + 1 : 0;
    }

    // The style's outline at the size the layout was built with.
    private static float OutlineWidth(TextLayout layout)
    {
        var style = layout.Style;
        float w = style.OutlineWidth;
        if (!float.IsFinite(w) || w <= 0 || style.OutlineColor.a <= 0) return 0;
        if (style.FontSize > 0 && float.IsFinite(layout.FontSize) && layout.FontSize > 0) w *= layout.FontSize / style.FontSize;
        return Math.Min(w, layout.FontSize);
    }

    /// <summary>Draws a layout onto any canvas at its current transform: every outline first, then every glyph.</summary>
    public static void Draw(SKCanvas canvas, TextLayout layout)
    {
        var p = paint ??= new SKPaint { IsAntialias = true };
        float outline = OutlineWidth(layout);
        if (outline > 0)
        {
            p.Style = SKPaintStyle.Stroke;
            p.StrokeJoin = SKStrokeJoin.Round;
            p.StrokeWidth = 2 * outline; // the stroke is centred on the glyph's edge; the fill covers its inner half
            var o = layout.Style.OutlineColor;
            DrawRuns(canvas, layout, p, run => o.WithAlpha(o.a * run.Color.a));
        }
        p.Style = SKPaintStyle.Fill;
        DrawRuns(canvas, layout, p, run => run.Color);
    }

    private static void DrawRuns(SKCanvas canvas, TextLayout layout, SKPaint p, Func<GlyphRun, Color> colorOf)
    {
        var builder = blobs ??= new SKTextBlobBuilder();
        foreach (var line in layout.Lines)
        foreach (var run in line.Runs)
        {
            if (run.GlyphArray.Length == 0 || run.Color.a <= 0f) continue;
            var font = run.Font.GetSkFont(run.Size, run.Bold, run.Italic);
            builder.AddPositionedRun(run.GlyphArray, font, run.PositionArray);
            using var blob = builder.Build();
            if (blob == null) continue;
            p.Color = new SKColor(colorOf(run).ToArgb());
            canvas.DrawText(blob, 0, 0, p);
        }
    }
}
