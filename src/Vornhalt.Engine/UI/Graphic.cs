using System.Numerics;

namespace Vornhalt.Engine;

/// <summary>A widget that draws into its rectangle and can be hit by the pointer.</summary>
public abstract class Graphic : Component, IHasColor
{
    public Color Color { get; set; } = Color.white;
    /// <summary>Off: the pointer passes through to whatever lies below.</summary>
    public bool RaycastTarget { get; set; } = true;
    /// <summary>A second multiplier set by buttons and toggles (pressed, disabled), so tweens of Color stay free.</summary>
    public Color Tint { get; set; } = Color.white;

    /// <summary>The screen rectangle this widget covers.</summary>
    public RectF ScreenRect => Canvas.ScreenRectOf(RectTransform);

    public Canvas? Canvas => Canvas.Of(SceneObject);

    /// <summary>Emits the widget's quads.</summary>
    protected internal abstract void Populate(UIMesh mesh);

    /// <summary>Whether a screen point hits this widget (its rectangle; rotation and scale honoured).</summary>
    public virtual bool HitTest(Vector2 screen) => RectTransform.ContainsWorldPoint(screen);

    /// <summary>Pictures hold premultiplied pixels; the colour is straight, alpha carries the fades.</summary>
    internal Color DrawColor(float groupAlpha)
    {
        var c = Color * Tint;
        return c with { a = c.a * groupAlpha };
    }
}

/// <summary>Turns a widget's local rectangles into screen quads.</summary>
public readonly struct UIMesh
{
    private readonly DrawList list;
    private readonly Matrix4x4 world;
    /// <summary>The colour quads get: the graphic's colour and tint, faded by its canvas groups.</summary>
    public Color Color { get; }
    /// <summary>The product of the canvas groups' alphas above the graphic.</summary>
    public float GroupAlpha { get; }

    internal UIMesh(DrawList list, Graphic g, float alpha, Matrix4x4 visual)
    {
        this.list = list;
        world = visual.IsIdentity ? g.Transform.WorldMatrix : g.Transform.WorldMatrix * visual;
        GroupAlpha = alpha;
        Color = g.DrawColor(alpha);
    }

    private UIMesh(UIMesh from, Color color)
    {
        list = from.list; world = from.world; GroupAlpha = from.GroupAlpha; Color = color;
    }

    /// <summary>The same mesh emitting quads in another colour (pictures with colours baked in).</summary>
    public UIMesh WithColor(Color color) => new(this, color);

    private Vector2 Screen(Vector2 local)
    {
        var p = Vector3.Transform(new Vector3(local, 0), world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Four local corners (bl, tl, tr, br) with their texture coordinates (0..1, v from the top).</summary>
    public void AddQuad(Picture picture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3)
    {
        if (Color.a <= 0) return;
        list.Add(new Quad
        {
            Texture = picture,
            P0 = Screen(p0), P1 = Screen(p1), P2 = Screen(p2), P3 = Screen(p3),
            T0 = t0, T1 = t1, T2 = t2, T3 = t3,
            Color = Color,
            Clip = list.CurrentClip,
        });
    }

    /// <summary>A local rectangle showing the part <paramref name="uv"/> (0..1, v from the top) of a picture.</summary>
    public void AddRect(Picture picture, RectF local, RectF uv)
    {
        if (local.Width <= 0 || local.Height <= 0) return;
        AddQuad(picture,
            local.Min, new Vector2(local.X, local.YMax), local.Max, new Vector2(local.XMax, local.Y),
            new Vector2(uv.X, uv.YMax), uv.Min, new Vector2(uv.XMax, uv.Y), uv.Max);
    }
}
