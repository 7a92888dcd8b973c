using System.Numerics;

namespace Vornhalt.Engine;

/// <summary>Fades, disables or makes click-through a whole subtree.</summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    /// <summary>Multiplies the alpha of every widget below (nested groups multiply).</summary>
    public float Alpha { get => alpha; set => alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : alpha; }
    /// <summary>Off: buttons and toggles below stop reacting (they still block hits).</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>Off: the subtree lets the pointer through (a dragged piece does this to find its drop target).</summary>
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>Ignore the settings of groups further up.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>False if an enabled group on the object or above turns interaction off.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
            {
                if (c is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }
}

/// <summary>Clips the children to this object's rectangle (scroll viewports).</summary>
public sealed class RectMask2D : Component { }

/// <summary>
/// Clips the children to this object's rectangle; the object's own graphic is the mask's shape and can be
/// hidden. Clipping is rectangular (the screen bounds of the rectangle).
/// </summary>
public sealed class Mask : Component
{
    public bool ShowMaskGraphic { get; set; } = true;
}

/// <summary>What applies to a graphic where the walk meets it.</summary>
internal readonly record struct WalkState(float Alpha, RectF? Clip, bool BlocksRaycasts, bool Visible, Matrix4x4 Visual);

internal delegate void GraphicVisitor(Graphic graphic, in WalkState state);

/// <summary>Visits a canvas's graphics in drawing order: depth first, parents before children.</summary>
internal static class CanvasWalker
{
    public static void Walk(Canvas canvas, GraphicVisitor visit) =>
        Walk(canvas.SceneObject, new WalkState(1f, null, true, true, Matrix4x4.Identity), visit);

    private static void Walk(SceneObject obj, WalkState state, GraphicVisitor visit)
    {
        if (!obj.ActiveInHierarchy) return;
        float alpha = state.Alpha;
        bool blocks = state.BlocksRaycasts;
        bool masks = false, showMaskGraphic = true;
        var visual = state.Visual;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is CanvasGroup g)
            {
                if (g.IgnoreParentGroups) { alpha = g.Alpha; blocks = g.BlocksRaycasts; }
                else { alpha *= g.Alpha; blocks &= g.BlocksRaycasts; }
            }
            else if (c is RectMask2D) masks = true;
            else if (c is Mask m) { masks = true; showMaskGraphic &= m.ShowMaskGraphic; }
            else if (c is Selectable sel && sel.VisualScale != 1f)
            {
                // Press feedback: scale the drawing about the pivot; inner presses apply before outer ones.
                var p = obj.Transform.Position;
                var k = sel.VisualScale;
                visual = Matrix4x4.CreateTranslation(-p) * Matrix4x4.CreateScale(k, k, 1) * Matrix4x4.CreateTranslation(p) * visual;
            }
        }

        var here = state with { Alpha = alpha, BlocksRaycasts = blocks, Visual = visual };
        bool isRect = obj.Transform is RectTransform;
        if (isRect)
        {
            var own = here with { Visible = showMaskGraphic };
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic gr && gr.IsActiveAndEnabled) visit(gr, own);
        }

        if (masks && isRect)
        {
            var r = Canvas.ScreenRectOf((RectTransform)obj.Transform);
            var clip = state.Clip is { } outer ? Intersect(outer, r) : r;
            if (clip.Width <= 0 || clip.Height <= 0) return;
            here = here with { Clip = clip };
        }

        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].SceneObject, here, visit);
    }

    public static RectF Intersect(RectF a, RectF b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
