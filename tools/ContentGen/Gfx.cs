/*
 * Supplies the drawing tools behind the sprites: colour arithmetic, paints, path builders, path
 * operations and bitmap creation. Shape is the centre of it, laying shadow, outline, gradient and
 * gloss over each other for a path and a Material. Path builders return new SKPath objects and
 * leave their inputs unchanged, so a path can be reused after it has been combined or turned. Draw
 * ties it together by giving a callback a canvas on a fresh bitmap. Angles are in degrees and y
 * grows downwards, so -90 points up.
 */
using SkiaSharp;

namespace Vornhalt.ContentGen;

/// <summary>A fill material: light top, dark bottom, and the outline colour drawn around it.</summary>
public readonly record struct Material(SKColor Light, SKColor Dark, SKColor Outline)
{
    /// <summary>
    /// Spread is the share moved towards white and black: at 0.28 a channel of 100 becomes 143 in
    /// the light colour and 72 in the dark one.
    /// </summary>
    public static Material Of(SKColor baseColor, float spread = 0.28f) =>
        new(Gfx.Mix(baseColor, SKColors.White, spread), Gfx.Mix(baseColor, SKColors.Black, spread), Gfx.Ink);
}

/// <summary>The house style: every shape gets a soft drop shadow, a vertical gradient, a gloss band and a dark outline.</summary>
public static class Gfx
{
    public static readonly SKColor Ink = new(0x1A, 0x20, 0x30);

    public static SKColor Hex(string hex) => SKColor.Parse(hex);

    /// <summary>
    /// Blends alpha as well as colour. Keep t within 0 to 1, because beyond that a channel can
    /// leave the byte range and the cast does not clamp it.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)Math.Round(a.Red + (b.Red - a.Red) * t),
        (byte)Math.Round(a.Green + (b.Green - a.Green) * t),
        (byte)Math.Round(a.Blue + (b.Blue - a.Blue) * t),
        (byte)Math.Round(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>
    /// Replaces the colour's existing alpha instead of multiplying it, and clamps first, so 1.2
    /// gives 255.
    /// </summary>
    public static SKColor Alpha(SKColor c, float a) => c.WithAlpha((byte)Math.Round(255 * Math.Clamp(a, 0, 1)));

    /// <summary>
    /// The caller owns the returned paint and should dispose of it.
    /// </summary>
    public static SKPaint FillPaint(SKColor c) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = c };

    public static SKPaint StrokePaint(SKColor c, float width) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Stroke, Color = c, StrokeWidth = width,
        StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
    };

    /// <summary>Draws a path in the house style. Outline width scales with the picture.</summary>
    public static void Shape(SKCanvas c, SKPath path, Material m, float outline = 4f, bool shadow = true, bool gloss = true)
    {
        var b = path.Bounds;
        if (shadow)
        {
            using var sp = FillPaint(Alpha(SKColors.Black, 0.35f));
            // The blur grows with the outline but stays at 1 or more, so a shape without an
            // outline can still have a soft shadow.
            sp.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(1f, outline * 0.8f));
            c.Save();
            c.Translate(0, outline * 0.9f);
            c.DrawPath(path, sp);
            c.Restore();
        }
        if (outline > 0)
        {
            // A stroke is centred on the path's edge, so it is made twice as wide and the fill
            // then hides the inner half. An outline of 4 strokes 8 and shows 4; a translucent fill
            // lets the inner half show through.
            using var op = StrokePaint(m.Outline, outline * 2);
            c.DrawPath(path, op);
        }
        using (var fp = FillPaint(SKColors.White))
        {
            fp.Shader = SKShader.CreateLinearGradient(new SKPoint(b.MidX, b.Top), new SKPoint(b.MidX, b.Bottom),
                new[] { m.Light, m.Dark }, SKShaderTileMode.Clamp);
            c.DrawPath(path, fp);
        }
        // Shapes 6 pixels high or less get no gloss.
        if (gloss && b.Height > 6)
        {
            c.Save();
            // The clip keeps the gloss rectangle inside the shape, and the Save and Restore around
            // it stop the clip from affecting later drawing.
            c.ClipPath(path, SKClipOperation.Intersect, true);
            using var gp = FillPaint(SKColors.White);
            gp.Shader = SKShader.CreateLinearGradient(new SKPoint(b.MidX, b.Top), new SKPoint(b.MidX, b.Top + b.Height * 0.5f),
                new[] { Alpha(SKColors.White, 0.45f), Alpha(SKColors.White, 0f) }, SKShaderTileMode.Clamp);
            c.DrawRect(new SKRect(b.Left, b.Top, b.Right, b.Top + b.Height * 0.5f), gp);
            c.Restore();
        }
    }

    public static void Glow(SKCanvas c, float cx, float cy, float r, SKColor color, float alpha = 1f)
    {
        using var p = FillPaint(SKColors.White);
        // Opacity drops to 40 percent of its centre value at 0.45 of the radius and to zero at the
        // rim, so the circle shows no hard edge.
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r,
            new[] { Alpha(color, alpha), Alpha(color, alpha * 0.4f), Alpha(color, 0) }, new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp);
        c.DrawCircle(cx, cy, r, p);
    }

    /// <summary>
    /// Needs at least one point, and closes the shape itself, so the first point is not repeated at
    /// the end.
    /// </summary>
    public static SKPath Poly(params (float x, float y)[] pts)
    {
        var p = new SKPath();
        p.MoveTo(pts[0].x, pts[0].y);
        for (var i = 1; i < pts.Length; i++) p.LineTo(pts[i].x, pts[i].y);
        p.Close();
        return p;
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.AddCircle(cx, cy, r);
        return p;
    }

    public static SKPath Oval(float cx, float cy, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return p;
    }

    public static SKPath RoundRect(float x, float y, float w, float h, float r)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return p;
    }

    public static SKPath Star(float cx, float cy, float r, int points = 5, float inner = 0.45f, float rotDeg = -90)
    {
        var p = new SKPath();
        for (var i = 0; i < points * 2; i++)
        {
            var a = (rotDeg + i * 180f / points) * MathF.PI / 180f;
            // Even steps are tips and odd ones are the notches between them. Five points give ten
            // corners 36 degrees apart.
            var rr = i % 2 == 0 ? r : r * inner;
            var x = cx + rr * MathF.Cos(a);
            var y = cy + rr * MathF.Sin(a);
            if (i == 0) p.MoveTo(x, y); else p.LineTo(x, y);
        }
        p.Close();
        return p;
    }

    public static SKPath Union(params SKPath[] parts)
    {
        // Starts from a copy so that parts[0] survives the Dispose below. An empty array throws
        // here.
        var acc = new SKPath(parts[0]);
        for (var i = 1; i < parts.Length; i++)
        {
            var next = acc.Op(parts[i], SKPathOp.Union);
            // Op returns null when it fails; that part is then left out and the shape gathered so
            // far is kept.
            if (next != null) { acc.Dispose(); acc = next; }
        }
        return acc;
    }

    /// <summary>
    /// If the operation fails, the result is an uncut copy of a, so callers get a path of their own
    /// either way.
    /// </summary>
    public static SKPath Difference(SKPath a, SKPath b) => a.Op(b, SKPathOp.Difference) ?? new SKPath(a);

    public static SKPath Transformed(SKPath p, SKMatrix m)
    {
        var q = new SKPath(p);
        q.Transform(m);
        return q;
    }

    public static SKPath Rotated(SKPath p, float deg, float cx, float cy) => Transformed(p, SKMatrix.CreateRotationDegrees(deg, cx, cy));

    /// <summary>A rectangle of the given size rotated about its centre.</summary>
    public static SKPath Beam(float cx, float cy, float len, float thick, float deg, float round = 0)
    {
        var p = RoundRect(cx - len / 2, cy - thick / 2, len, thick, round);
        return Rotated(p, deg, cx, cy);
    }

    /// <summary>A cleared premultiplied RGBA bitmap.</summary>
    public static SKBitmap NewBitmap(int w, int h)
    {
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        bmp.Erase(SKColors.Transparent);
        return bmp;
    }

    public static SKBitmap Draw(int w, int h, Action<SKCanvas> draw)
    {
        // The bitmap passes to the caller, while the canvas is disposed on return, so the callback
        // must not keep it for later use.
        var bmp = NewBitmap(w, h);
        using var c = new SKCanvas(bmp);
        draw(c);
        c.Flush();
        return bmp;
    }
}
