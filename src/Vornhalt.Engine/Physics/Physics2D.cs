using System.Numerics;

namespace Vornhalt.Engine;

/// <summary>
/// The 2D queries of a scene over its enabled box colliders: ray and circle casts, point, box and
/// circle overlaps. Colliders that are disabled, inactive or being destroyed are never reported.
/// </summary>
public sealed class Physics2D
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);
    public const int AllLayers = LayerMask.Everything;

    private readonly List<BoxCollider2D> colliders = new();
    private int warnings;

    /// <summary>Whether queries report trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public static Physics2D Of(Scene scene) => scene.GetService(() => new Physics2D());

    /// <summary>The colliders registered now (enabled, on active objects), in the order they were enabled.</summary>
    public IReadOnlyList<BoxCollider2D> Colliders => colliders;

    internal void Add(BoxCollider2D c) { if (!colliders.Contains(c)) colliders.Add(c); }
    internal void Remove(BoxCollider2D c) => colliders.Remove(c);

    private bool Accepts(BoxCollider2D c, int layerMask) =>
        (layerMask & (1 << (c.SceneObject.Layer & 31))) != 0 && (QueriesHitTriggers || !c.IsTrigger) && c.IsQueryable;

    /// <summary>The closest collider along the ray (a unit direction is not required), or null.</summary>
    public RaycastHit2D? Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        CircleCast(origin, 0, direction, distance, layerMask);

    /// <summary>Every collider along the ray, nearest first.</summary>
    public List<RaycastHit2D> RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<RaycastHit2D>();
        CastAll(origin, 0, direction, distance, layerMask, list);
        return list;
    }

    /// <summary>The first collider a circle of <paramref name="radius"/> touches when moved along the direction, or null.</summary>
    public RaycastHit2D? CircleCast(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        if (!Validate(ref origin, ref radius, ref direction, ref distance)) return null;
        RaycastHit2D? best = null;
        var sweep = SweepBounds(origin, radius, direction, distance);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            ref readonly var box = ref c.CurrentBox;
            if (!Touch(sweep, box.Bounds) || !Accepts(c, layerMask)) continue;
            float limit = best?.Distance ?? distance;
            if (box.Cast(origin, direction, radius, limit, out float t, out var n, out bool inside) && (best is null || t < best.Value.Distance))
                best = MakeHit(c, origin, direction, radius, distance, t, n, inside);
        }
        return best;
    }

    /// <summary>Every collider the moving circle touches, nearest first (ties in the order they were enabled).</summary>
    public List<RaycastHit2D> CircleCastAll(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<RaycastHit2D>();
        CastAll(origin, radius, direction, distance, layerMask, list);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating; returns the count.</summary>
    public int CastAll(Vector2 origin, float radius, Vector2 direction, float distance, int layerMask, List<RaycastHit2D> results)
    {
        results.Clear();
        if (!Validate(ref origin, ref radius, ref direction, ref distance)) return 0;
        var sweep = SweepBounds(origin, radius, direction, distance);
        foreach (var c in colliders)
        {
            ref readonly var box = ref c.CurrentBox;
            if (Touch(sweep, box.Bounds) && Accepts(c, layerMask) && box.Cast(origin, direction, radius, distance, out float t, out var n, out bool inside))
                results.Add(MakeHit(c, origin, direction, radius, distance, t, n, inside));
        }
        // Insertion sort keeps ties in order; hit lists are short.
        for (int i = 1; i < results.Count; i++)
        {
            var h = results[i];
            int j = i - 1;
            for (; j >= 0 && results[j].Distance > h.Distance; j--) results[j + 1] = results[j];
            results[j + 1] = h;
        }
        return results.Count;
    }

    private static RaycastHit2D MakeHit(BoxCollider2D c, Vector2 origin, Vector2 direction, float radius, float maxDistance, float t, Vector2 normal, bool inside)
    {
        var centroid = origin + direction * t;
        // Started inside: the contact is where the cast started.
        var point = inside ? origin : centroid - normal * radius;
        float fraction = float.IsPositiveInfinity(maxDistance) || maxDistance <= 0 ? 0 : t / maxDistance;
        return new RaycastHit2D(c, point, normal, t, fraction, centroid);
    }

    /// <summary>The first collider containing the point (edges included), or null.</summary>
    public BoxCollider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers)
    {
        foreach (var c in colliders)
            if (Accepts(c, layerMask) && c.WorldBox.Contains(point)) return c;
        return null;
    }

    public List<BoxCollider2D> OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers) =>
        Collect(layerMask, c => c.WorldBox.Contains(point));

    /// <summary>The first collider overlapping a box of <paramref name="size"/> turned by <paramref name="angle"/> degrees, or null.</summary>
    public BoxCollider2D? OverlapBox(Vector2 center, Vector2 size, float angle = 0, int layerMask = DefaultRaycastLayers)
    {
        var query = OrientedBox2D.FromCenter(center, size, angle);
        foreach (var c in colliders)
            if (Accepts(c, layerMask) && query.Overlaps(c.WorldBox)) return c;
        return null;
    }

    public List<BoxCollider2D> OverlapBoxAll(Vector2 center, Vector2 size, float angle = 0, int layerMask = DefaultRaycastLayers)
    {
        var query = OrientedBox2D.FromCenter(center, size, angle);
        return Collect(layerMask, c => query.Overlaps(c.WorldBox));
    }

    /// <summary>The first collider a circle overlaps (touching counts), or null.</summary>
    public BoxCollider2D? OverlapCircle(Vector2 center, float radius, int layerMask = DefaultRaycastLayers)
    {
        foreach (var c in colliders)
            if (Accepts(c, layerMask) && CircleTouches(c.WorldBox, center, radius)) return c;
        return null;
    }

    public List<BoxCollider2D> OverlapCircleAll(Vector2 center, float radius, int layerMask = DefaultRaycastLayers) =>
        Collect(layerMask, c => CircleTouches(c.WorldBox, center, radius));

    private static bool CircleTouches(in OrientedBox2D box, Vector2 center, float radius) =>
        box.SignedDistance(box.ToLocal(center), MathF.Max(radius, 0), out _) <= 0;

    private List<BoxCollider2D> Collect(int layerMask, Func<BoxCollider2D, bool> test)
    {
        var list = new List<BoxCollider2D>();
        foreach (var c in colliders)
            if (Accepts(c, layerMask) && test(c)) list.Add(c);
        return list;
    }

    private static RectF SweepBounds(Vector2 origin, float radius, Vector2 direction, float distance)
    {
        if (float.IsPositiveInfinity(distance)) return new RectF(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);
        var end = origin + direction * distance;
        var min = Vector2.Min(origin, end) - new Vector2(radius);
        var max = Vector2.Max(origin, end) + new Vector2(radius);
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static bool Touch(in RectF a, in RectF b) =>
        float.IsInfinity(a.Width) || (a.X <= b.XMax && b.X <= a.XMax && a.Y <= b.YMax && b.Y <= a.YMax);

    private bool Validate(ref Vector2 origin, ref float radius, ref Vector2 direction, ref float distance)
    {
        float len = direction.Length();
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(len) || len < 1e-12f || float.IsNaN(distance) || float.IsNaN(radius))
        {
            Warn($"Physics2D: cast ignored (origin {origin}, direction {direction}, distance {distance}, radius {radius}).");
            return false;
        }
        direction /= len;
        if (distance < 0) distance = 0;
        if (radius < 0) radius = 0;
        return true;
    }

    // A bad cast is usually repeated every step; a few lines are enough to find it.
    private void Warn(string message)
    {
        if (warnings++ < 10) Log.Warning(message);
    }
}
