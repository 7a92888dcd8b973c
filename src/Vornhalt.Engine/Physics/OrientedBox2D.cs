using System.Numerics;

namespace Vornhalt.Engine;

/// <summary>A box in world space: centre, two perpendicular unit axes and the half size along each.</summary>
public readonly struct OrientedBox2D
{
    public Vector2 Center { get; }
    public Vector2 AxisX { get; }
    public Vector2 AxisY { get; }
    public Vector2 HalfSize { get; }
    /// <summary>The axis-aligned box around it.</summary>
    public RectF Bounds { get; }

    /// <summary>Below this distance from a face a point counts as on the face.</summary>
    internal const float Skin = 1e-5f;

    public OrientedBox2D(Vector2 center, Vector2 axisX, Vector2 axisY, Vector2 halfSize)
    {
        Center = center; AxisX = axisX; AxisY = axisY;
        HalfSize = Vector2.Abs(halfSize);
        var ext = Vector2.Abs(axisX) * HalfSize.X + Vector2.Abs(axisY) * HalfSize.Y;
        Bounds = new RectF(center.X - ext.X, center.Y - ext.Y, ext.X * 2, ext.Y * 2);
    }

    /// <summary>An axis-aligned box (angle 0) or one turned by <paramref name="angleDegrees"/>.</summary>
    public static OrientedBox2D FromCenter(Vector2 center, Vector2 size, float angleDegrees = 0)
    {
        float a = angleDegrees * MathF.PI / 180f;
        var ax = angleDegrees == 0 ? Vector2.UnitX : new Vector2(MathF.Cos(a), MathF.Sin(a));
        return new OrientedBox2D(center, ax, new Vector2(-ax.Y, ax.X), size / 2);
    }

    public Vector2 ToLocal(Vector2 world)
    {
        var d = world - Center;
        return new Vector2(Vector2.Dot(d, AxisX), Vector2.Dot(d, AxisY));
    }

    public Vector2 ToWorldDirection(Vector2 local) => AxisX * local.X + AxisY * local.Y;

    public bool Contains(Vector2 point)
    {
        var p = Vector2.Abs(ToLocal(point));
        return p.X <= HalfSize.X && p.Y <= HalfSize.Y;
    }

    /// <summary>The four corners, counter-clockwise from bottom-left in the box's frame.</summary>
    public void GetCorners(Span<Vector2> corners)
    {
        var x = AxisX * HalfSize.X; var y = AxisY * HalfSize.Y;
        corners[0] = Center - x - y; corners[1] = Center + x - y;
        corners[2] = Center + x + y; corners[3] = Center - x + y;
    }

    /// <summary>Signed distance from a point to the box grown by <paramref name="radius"/> (negative inside), with its outward normal in the box's frame.</summary>
    internal float SignedDistance(Vector2 local, float radius, out Vector2 normal)
    {
        var h = HalfSize;
        var clamped = Vector2.Clamp(local, -h, h);
        var outside = local - clamped;
        float len = outside.Length();
        if (len > 0)
        {
            normal = outside / len;
            return len - radius;
        }
        // Inside the core box: the nearest face decides.
        float dx = h.X - MathF.Abs(local.X), dy = h.Y - MathF.Abs(local.Y);
        normal = dx <= dy ? new Vector2(MathF.Sign(local.X) is 0 ? 1 : MathF.Sign(local.X), 0) : new Vector2(0, MathF.Sign(local.Y) is 0 ? 1 : MathF.Sign(local.Y));
        return -MathF.Min(dx, dy) - radius;
    }

    /// <summary>
    /// Sweeps a circle (a ray when the radius is 0) along a unit direction against the box with rounded corners.
    /// Starting inside reports distance 0 with the normal against the direction; starting on the surface
    /// hits only when heading into the box, so a ball resting on a face can leave it.
    /// </summary>
    internal bool Cast(Vector2 origin, Vector2 direction, float radius, float maxDistance, out float distance, out Vector2 normal, out bool startedInside)
    {
        distance = 0;
        startedInside = false;
        var o = ToLocal(origin);
        var d = new Vector2(Vector2.Dot(direction, AxisX), Vector2.Dot(direction, AxisY));

        float sd = SignedDistance(o, radius, out var n);
        if (sd < -Skin) { normal = -direction; startedInside = true; return true; }
        if (sd <= Skin)
        {
            normal = ToWorldDirection(n);
            return Vector2.Dot(d, n) < 0;
        }

        // Slab test against the core box grown by the radius.
        var h = HalfSize + new Vector2(radius);
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        var enterNormal = Vector2.Zero;
        if (!Slab(o.X, d.X, h.X, Vector2.UnitX, ref tEnter, ref tExit, ref enterNormal) ||
            !Slab(o.Y, d.Y, h.Y, Vector2.UnitY, ref tEnter, ref tExit, ref enterNormal) ||
            tEnter > tExit || tExit < 0 || tEnter > maxDistance)
        {
            normal = default;
            return false;
        }

        float t = MathF.Max(tEnter, 0);
        var p = o + d * t;
        if (radius > 0 && MathF.Abs(p.X) > HalfSize.X && MathF.Abs(p.Y) > HalfSize.Y)
        {
            // A corner region: the rounded corner is a circle around the box corner.
            var corner = new Vector2(MathF.CopySign(HalfSize.X, p.X), MathF.CopySign(HalfSize.Y, p.Y));
            var m = o - corner;
            float b = Vector2.Dot(m, d), c = m.LengthSquared() - radius * radius;
            float disc = b * b - c;
            if (disc < 0) { normal = default; return false; }
            t = -b - MathF.Sqrt(disc);
            if (t < 0 || t > maxDistance) { normal = default; return false; }
            var centre = o + d * t;
            enterNormal = Vector2.Normalize(centre - corner);
        }
        distance = t;
        normal = ToWorldDirection(enterNormal);
        return true;
    }

    private static bool Slab(float o, float d, float h, Vector2 axis, ref float tEnter, ref float tExit, ref Vector2 enterNormal)
    {
        if (MathF.Abs(d) < 1e-12f) return MathF.Abs(o) <= h;
        float inv = 1f / d;
        float t1 = (-h - o) * inv, t2 = (h - o) * inv;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tEnter) { tEnter = t1; enterNormal = d > 0 ? -axis : axis; }
        if (t2 < tExit) tExit = t2;
        return true;
    }

    /// <summary>Separating-axis test between two boxes.</summary>
    public bool Overlaps(in OrientedBox2D other)
    {
        if (!TouchesBounds(other)) return false;
        return !Separated(this, other, AxisX) && !Separated(this, other, AxisY)
            && !Separated(this, other, other.AxisX) && !Separated(this, other, other.AxisY);
    }

    // RectF.Overlaps is open; boxes that only touch still overlap here.
    private bool TouchesBounds(in OrientedBox2D o) =>
        Bounds.X <= o.Bounds.XMax && o.Bounds.X <= Bounds.XMax && Bounds.Y <= o.Bounds.YMax && o.Bounds.Y <= Bounds.YMax;

    private static bool Separated(in OrientedBox2D a, in OrientedBox2D b, Vector2 axis)
    {
        float ra = a.HalfSize.X * MathF.Abs(Vector2.Dot(a.AxisX, axis)) + a.HalfSize.Y * MathF.Abs(Vector2.Dot(a.AxisY, axis));
        float rb = b.HalfSize.X * MathF.Abs(Vector2.Dot(b.AxisX, axis)) + b.HalfSize.Y * MathF.Abs(Vector2.Dot(b.AxisY, axis));
        return MathF.Abs(Vector2.Dot(b.Center - a.Center, axis)) > ra + rb;
    }
}
