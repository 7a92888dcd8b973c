using System.Numerics;

namespace Vornhalt.Engine;

public enum SpriteDrawMode { Simple, Sliced }

/// <summary>
/// Draws a sprite at its object's transform: its pixel size over the sprite's pixels per unit, placed by
/// the pivot, or stretched to <see cref="Size"/> with nine-slice borders kept when sliced.
/// </summary>
public sealed class SpriteRenderer : WorldRenderer, IHasColor
{
    public Sprite? Sprite { get; set; }
    /// <summary>Tint multiplied into the sprite, alpha included.</summary>
    public Color Color { get; set; } = Color.white;
    /// <summary>Mirror about the pivot.</summary>
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public SpriteDrawMode DrawMode { get; set; }
    /// <summary>Size in local units when sliced.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    private static float PixelsPerUnit(Sprite s) => s.PixelsPerUnit > 0 ? s.PixelsPerUnit : 100f;

    /// <summary>The size the sprite covers in local units.</summary>
    public Vector2 LocalSize => Sprite is not { } s ? Vector2.Zero
        : DrawMode == SpriteDrawMode.Sliced ? Size : new Vector2(s.Width, s.Height) / PixelsPerUnit(s);

    protected internal override void Draw(WorldDrawContext context)
    {
        if (Sprite is not { } s || Color.a <= 0) return;
        var pic = s.Picture;
        if (pic.Width <= 0 || pic.Height <= 0) return;
        float ppu = PixelsPerUnit(s);
        var size = LocalSize;
        float x0 = -s.Pivot.X * size.X, y0 = -s.Pivot.Y * size.Y;
        var r = s.Region;
        float iw = 1f / pic.Width, ih = 1f / pic.Height;

        // Grid lines in local units with their texture coordinates (v from the top of the picture).
        Span<float> xs = stackalloc float[4], us = stackalloc float[4], ys = stackalloc float[4], vs = stackalloc float[4];
        int n;
        if (DrawMode == SpriteDrawMode.Sliced && s.HasBorder)
        {
            var b = s.Border; // left, bottom, right, top in pixels
            float l = b.X / ppu, bo = b.Y / ppu, ri = b.Z / ppu, t = b.W / ppu;
            // Borders wider than the size shrink together so the corners still meet.
            float fx = l + ri > size.X && l + ri > 0 ? size.X / (l + ri) : 1, fy = bo + t > size.Y && bo + t > 0 ? size.Y / (bo + t) : 1;
            xs[0] = x0; xs[1] = x0 + l * fx; xs[2] = x0 + size.X - ri * fx; xs[3] = x0 + size.X;
            ys[0] = y0; ys[1] = y0 + bo * fy; ys[2] = y0 + size.Y - t * fy; ys[3] = y0 + size.Y;
            us[0] = r.X * iw; us[1] = (r.X + b.X) * iw; us[2] = (r.XMax - b.Z) * iw; us[3] = r.XMax * iw;
            vs[0] = r.YMax * ih; vs[1] = (r.YMax - b.Y) * ih; vs[2] = (r.Y + b.W) * ih; vs[3] = r.Y * ih;
            n = 4;
        }
        else
        {
            xs[0] = x0; xs[1] = x0 + size.X; ys[0] = y0; ys[1] = y0 + size.Y;
            us[0] = r.X * iw; us[1] = r.XMax * iw; vs[0] = r.YMax * ih; vs[1] = r.Y * ih;
            n = 2;
        }
        if (FlipX) Mirror(xs[..n], us[..n]);
        if (FlipY) Mirror(ys[..n], vs[..n]);

        var m = Transform.WorldMatrix;
        for (int j = 0; j < n - 1; j++)
        for (int i = 0; i < n - 1; i++)
        {
            if (xs[i + 1] - xs[i] <= 0 || ys[j + 1] - ys[j] <= 0) continue;
            context.AddRect(pic, m, xs[i], ys[j], xs[i + 1], ys[j + 1], new(us[i], vs[j]), new(us[i + 1], vs[j + 1]), Color);
        }
    }

    // A point at x moves to -x and keeps its texture coordinate; reversing keeps the lines ascending.
    private static void Mirror(Span<float> pos, Span<float> tex)
    {
        for (int i = 0; i < pos.Length; i++) pos[i] = -pos[i];
        pos.Reverse();
        tex.Reverse();
    }
}
