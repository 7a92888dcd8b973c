using System.Numerics;
using Vornhalt.Engine;

namespace Vornhalt.Tests;

/// <summary>Where a widget or a world object is on the screen, read from its own rectangle, collider or sprite.</summary>
public static class Widgets
{
    public static SceneObject ObjectOf(object target) => target switch
    {
        SceneObject o => o,
        Component c => c.SceneObject,
        Transform t => t.SceneObject,
        _ => throw new ArgumentException($"{target} is not a scene object, component or transform"),
    };

    /// <summary>
    /// Screen pixels (bottom-left origin) of the point (u, v) of the target's rectangle: a UI rectangle as it is laid
    /// out, else its collider, else its sprite, as the main camera shows them.
    /// </summary>
    public static Vector2 ScreenPoint(Scene scene, object target, float u = 0.5f, float v = 0.5f)
    {
        if (target is Vector2 p) return p;
        var obj = ObjectOf(target);
        if (obj.RectTransform is { } rt)
        {
            Span<Vector3> c = stackalloc Vector3[4];
            rt.GetWorldCorners(c);
            var bottom = Vector3.Lerp(c[0], c[3], u);
            var top = Vector3.Lerp(c[1], c[2], u);
            var w = Vector3.Lerp(bottom, top, v);
            return new Vector2(w.X, w.Y);
        }
        var camera = Camera2D.MainOf(scene) ?? throw new InvalidOperationException("no main camera to see " + obj.Name);
        RectF box;
        if (obj.GetComponent<BoxCollider2D>() is { } collider) box = collider.Bounds;
        else if (obj.GetComponent<SpriteRenderer>() is { Sprite: { } s } sr)
        {
            var size = sr.LocalSize;
            var m = obj.Transform.WorldMatrix;
            var min = Vector3.Transform(new Vector3(-s.Pivot.X * size.X, -s.Pivot.Y * size.Y, 0), m);
            var max = Vector3.Transform(new Vector3((1 - s.Pivot.X) * size.X, (1 - s.Pivot.Y) * size.Y, 0), m);
            box = new RectF(MathF.Min(min.X, max.X), MathF.Min(min.Y, max.Y), MathF.Abs(max.X - min.X), MathF.Abs(max.Y - min.Y));
        }
        else
        {
            var pos = obj.Transform.Position;
            box = new RectF(pos.X, pos.Y, 0, 0);
        }
        return camera.WorldToScreen(new Vector2(box.X + box.Width * u, box.Y + box.Height * v));
    }

    /// <summary>Fails when a UI target is hidden, or covered at the point by a widget that is not part of it.</summary>
    public static void AssertReachable(Scene scene, object target, Vector2 point)
    {
        var obj = ObjectOf(target);
        if (obj.RectTransform is null) return;
        // A hidden widget's own area would otherwise pass as its parent's.
        if (!obj.ActiveInHierarchy) throw new Xunit.Sdk.XunitException($"{obj.Name} is hidden");
        var hit = EventSystem.Of(scene).Raycast(point).Object;
        if (hit is null)
            throw new Xunit.Sdk.XunitException($"nothing that takes hits at {obj.Name}'s centre {point}");
        for (var t = hit.Transform; t is not null; t = t.Parent)
            if (t.SceneObject == obj) return;
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.SceneObject == hit && hit.GetComponent<Button>() is null) return; // the target is drawn on its own hit area
        throw new Xunit.Sdk.XunitException($"{obj.Name} is covered by {hit.Name} at {point}");
    }
}
