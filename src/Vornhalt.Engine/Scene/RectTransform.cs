using System.Numerics;

namespace Vornhalt.Engine;

/// <summary>A rectangle in the parent's rectangle: anchors, pivot, size delta and anchored position (canvas units).</summary>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100, 100), anchoredPosition;
    private float z;
    /// <summary>For a root rectangle (a canvas): its size, set by the canvas.</summary>
    private Vector2 rootSize = new(100, 100);

    internal RectTransform(SceneObject owner) : base(owner) { }

    public Vector2 AnchorMin { get => anchorMin; set { anchorMin = value; Changed(); } }
    public Vector2 AnchorMax { get => anchorMax; set { anchorMax = value; Changed(); } }
    public Vector2 Pivot { get => pivot; set { pivot = value; Changed(); } }
    public Vector2 SizeDelta { get => sizeDelta; set { sizeDelta = value; Changed(); } }
    public Vector2 AnchoredPosition { get => anchoredPosition; set { anchoredPosition = value; Changed(); } }

    /// <summary>Bumped when this rectangle's size or place in its parent changes (layouts and texts watch it).</summary>
    public int LayoutVersion { get; private set; }

    private RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>The parent's rectangle in the parent's local space (origin at its pivot).</summary>
    private RectF ParentRectangle => ParentRect?.Rect ?? new RectF(-rootSize.X / 2, -rootSize.Y / 2, rootSize.X, rootSize.Y);

    public Vector2 Size
    {
        get
        {
            if (Parent is not null && ParentRect is null) return sizeDelta;
            if (Parent is null) return sizeDelta;
            var p = ParentRectangle;
            return (anchorMax - anchorMin) * p.Size + sizeDelta;
        }
    }

    /// <summary>This rectangle in its own local space: the pivot is at the origin.</summary>
    public RectF Rect
    {
        get
        {
            var s = Size;
            return new RectF(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }
    }

    private Vector2 AnchorReference
    {
        get
        {
            if (ParentRect is null) return Vector2.Zero;
            var p = ParentRectangle;
            var a = Vector2.Lerp(anchorMin, anchorMax, pivot);
            return p.Min + a * p.Size;
        }
    }

    public override Vector3 LocalPosition
    {
        get
        {
            var a = AnchorReference + anchoredPosition;
            return new Vector3(a, z);
        }
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference;
            z = value.Z;
            Changed();
        }
    }

    /// <summary>Makes this rectangle fill its parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; sizeDelta = Vector2.Zero; anchoredPosition = Vector2.Zero;
        Changed();
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRect is null ? Vector2.Zero : ParentRectangle.Size;
        var sd = sizeDelta;
        int i = (int)axis;
        float span = i == 0 ? (anchorMax.X - anchorMin.X) * parentSize.X : (anchorMax.Y - anchorMin.Y) * parentSize.Y;
        if (i == 0) sd.X = size - span; else sd.Y = size - span;
        SizeDelta = sd;
    }

    public enum Axis { Horizontal = 0, Vertical = 1 }

    /// <summary>Sets the size of a root rectangle (the canvas does this).</summary>
    internal void SetRootSize(Vector2 size)
    {
        rootSize = size;
        sizeDelta = size;
        Changed();
    }

    private void Changed()
    {
        Touch();
        BumpLayout();
    }

    private void BumpLayout()
    {
        LayoutVersion++;
        foreach (var c in children)
            if (c is RectTransform r) { r.TouchFromParent(); }
    }

    private void TouchFromParent()
    {
        Touch();
        BumpLayout();
    }

    protected override void OnParentChanged() => BumpLayout();

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        var m = WorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.Y + r.Height, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.X + r.Width, r.Y + r.Height, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.X + r.Width, r.Y, 0), m);
    }

    /// <summary>True if a world point lies inside this rectangle (rotation and scale honoured).</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        var local = InverseTransformPoint(new Vector3(world, 0));
        return Rect.Contains(new Vector2(local.X, local.Y));
    }
}

/// <summary>An axis-aligned rectangle with float coordinates; y grows upward.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public bool Overlaps(RectF o) => X < o.XMax && o.X < XMax && Y < o.YMax && o.Y < YMax;
}
