using System.Numerics;

namespace Vornhalt.Engine;

public enum ImageType { Simple, Sliced, Tiled, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>FillOrigin values: Horizontal uses Left/Right, Vertical Bottom/Top, Radial360 Bottom/Right/Top/Left.</summary>
public static class FillOrigins
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3;
}

/// <summary>Draws a sprite (or a flat colour) in the rectangle: stretched, nine-sliced, tiled or partly filled.</summary>
public sealed class Image : Graphic
{
    private const int MaxTiles = 4096;
    private float fillAmount = 1f, pixelsPerUnitMultiplier = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; }
    public bool PreserveAspect { get; set; }
    public bool FillCenter { get; set; } = true;
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    public float FillAmount { get => fillAmount; set => fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : fillAmount; }
    /// <summary>Sprite pixels per canvas unit for borders and tiles (2 halves a border).</summary>
    public float PixelsPerUnitMultiplier
    {
        get => pixelsPerUnitMultiplier;
        set => pixelsPerUnitMultiplier = float.IsFinite(value) && value > 0.01f ? value : pixelsPerUnitMultiplier;
    }

    /// <summary>Sizes the rectangle to the sprite (one canvas unit per sprite pixel, divided by the multiplier).</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        RectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, Sprite.Width / pixelsPerUnitMultiplier);
        RectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, Sprite.Height / pixelsPerUnitMultiplier);
    }

    protected internal override void Populate(UIMesh mesh)
    {
        var rect = RectTransform.Rect;
        if (Sprite is null)
        {
            if (Type == ImageType.Filled) Filled(mesh, rect);
            else mesh.AddRect(Picture.White, rect, new RectF(0, 0, 1, 1));
            return;
        }
        switch (Type)
        {
            case ImageType.Sliced when Sprite.HasBorder: Sliced(mesh, rect); break;
            case ImageType.Tiled: Tiled(mesh, rect); break;
            case ImageType.Filled: Filled(mesh, Fit(rect)); break;
            default: Piece(mesh, Fit(rect), new RectF(0, 0, 1, 1)); break;
        }
    }

    private Picture Texture => Sprite?.Picture ?? Picture.White;

    /// <summary>The drawn rectangle: the whole rectangle, or the sprite's aspect fitted in at the pivot.</summary>
    private RectF Fit(RectF r)
    {
        if (!PreserveAspect || Sprite is null || Sprite.Width <= 0 || Sprite.Height <= 0 || r.Width <= 0 || r.Height <= 0) return r;
        float aspect = Sprite.Width / Sprite.Height;
        var pivot = RectTransform.Pivot;
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return r with { X = r.X + (r.Width - w) * pivot.X, Width = w };
        }
        float h = r.Width / aspect;
        return r with { Y = r.Y + (r.Height - h) * pivot.Y, Height = h };
    }

    /// <summary>Texture coordinates of a point given as a fraction of the sprite (x right, y up).</summary>
    private Vector2 Uv(float fx, float fy)
    {
        var pic = Texture;
        if (Sprite is null) return new Vector2(fx, 1 - fy);
        var reg = Sprite.Region;
        return new Vector2((reg.X + fx * reg.Width) / pic.Width, (reg.Y + (1 - fy) * reg.Height) / pic.Height);
    }

    /// <summary>A local rectangle showing the fraction <paramref name="f"/> of the sprite (y up).</summary>
    private void Piece(UIMesh mesh, RectF local, RectF f)
    {
        var a = Uv(f.X, f.YMax);
        var b = Uv(f.XMax, f.Y);
        mesh.AddRect(Texture, local, new RectF(a.X, a.Y, b.X - a.X, b.Y - a.Y));
    }

    private void Sliced(UIMesh mesh, RectF r)
    {
        var s = Sprite!;
        var border = s.Border; // left, bottom, right, top in sprite pixels
        float l = border.X / pixelsPerUnitMultiplier, b = border.Y / pixelsPerUnitMultiplier;
        float rt = border.Z / pixelsPerUnitMultiplier, t = border.W / pixelsPerUnitMultiplier;
        // A rectangle smaller than its borders shrinks them evenly rather than folding over.
        if (l + rt > r.Width && l + rt > 0) { float k = r.Width / (l + rt); l *= k; rt *= k; }
        if (b + t > r.Height && b + t > 0) { float k = r.Height / (b + t); b *= k; t *= k; }
        Span<float> xs = stackalloc float[] { r.X, r.X + l, r.XMax - rt, r.XMax };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + b, r.YMax - t, r.YMax };
        Span<float> fx = stackalloc float[] { 0, border.X / s.Width, 1 - border.Z / s.Width, 1 };
        Span<float> fy = stackalloc float[] { 0, border.Y / s.Height, 1 - border.W / s.Height, 1 };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !FillCenter) continue;
                Piece(mesh, new RectF(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]),
                    new RectF(fx[i], fy[j], fx[i + 1] - fx[i], fy[j + 1] - fy[j]));
            }
    }

    private void Tiled(UIMesh mesh, RectF r)
    {
        float tw = Sprite!.Width / pixelsPerUnitMultiplier, th = Sprite.Height / pixelsPerUnitMultiplier;
        if (tw <= 0 || th <= 0 || r.Width <= 0 || r.Height <= 0) return;
        int nx = (int)MathF.Ceiling(r.Width / tw), ny = (int)MathF.Ceiling(r.Height / th);
        if ((long)nx * ny > MaxTiles)
        {
            // A tiny tile on a large rectangle would flood the draw list; stretch instead.
            Piece(mesh, r, new RectF(0, 0, 1, 1));
            return;
        }
        for (int j = 0; j < ny; j++)
            for (int i = 0; i < nx; i++)
            {
                float x = r.X + i * tw, y = r.Y + j * th;
                float w = MathF.Min(tw, r.XMax - x), h = MathF.Min(th, r.YMax - y);
                Piece(mesh, new RectF(x, y, w, h), new RectF(0, 0, w / tw, h / th));
            }
    }

    private void Filled(UIMesh mesh, RectF r)
    {
        float a = fillAmount;
        if (a <= 0) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = r.Width * a;
                bool fromRight = FillOrigin == FillOrigins.Right;
                Piece(mesh, r with { X = fromRight ? r.XMax - w : r.X, Width = w }, new RectF(fromRight ? 1 - a : 0, 0, a, 1));
                break;
            }
            case FillMethod.Vertical:
            {
                float h = r.Height * a;
                bool fromTop = FillOrigin == FillOrigins.Top;
                Piece(mesh, r with { Y = fromTop ? r.YMax - h : r.Y, Height = h }, new RectF(0, fromTop ? 1 - a : 0, 1, a));
                break;
            }
            default: Radial(mesh, r, a); break;
        }
    }

    /// <summary>
    /// A pie from the centre, one quad per quarter turn: each quarter is the centre, the edge point where it
    /// starts, the corner once past 45°, and the edge point where the fill ends.
    /// </summary>
    private void Radial(UIMesh mesh, RectF r, float amount)
    {
        float start = (FillOrigin & 3) switch { FillOrigins.RadialRight => 0f, FillOrigins.RadialTop => 90f, FillOrigins.RadialLeft => 180f, _ => -90f };
        float dir = FillClockwise ? -1f : 1f;
        var c = Vector2.Zero;
        for (int i = 0; i < 4; i++)
        {
            float f = Math.Clamp(amount * 4 - i, 0f, 1f);
            if (f <= 0) break;
            float a0 = start + dir * 90f * i, a1 = a0 + dir * 90f * f;
            var p0 = Edge(a0);
            var p2 = Edge(a1);
            var p1 = f > 0.5f ? Edge(a0 + dir * 45f) : p2;
            mesh.AddQuad(Texture, Local(r, c), Local(r, p0), Local(r, p1), Local(r, p2), UvN(c), UvN(p0), UvN(p1), UvN(p2));
        }
    }

    /// <summary>Where a ray from the centre at <paramref name="degrees"/> meets the square [-1, 1]².</summary>
    private static Vector2 Edge(float degrees)
    {
        float rad = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var n = d / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(MathF.Round(n.X, 5), MathF.Round(n.Y, 5));
    }

    private static Vector2 Local(RectF r, Vector2 n) => r.Center + n * r.Size / 2;
    private Vector2 UvN(Vector2 n) => Uv((n.X + 1) / 2, (n.Y + 1) / 2);
}
