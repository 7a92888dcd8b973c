using System.Numerics;

namespace Vornhalt.Engine;

/// <summary>
/// A box for the scene's ray casts and overlap queries. It follows its object's transform at every query
/// (parents, tweens, scale and any rotation). Under a non-uniform scale of a rotated parent the
/// sheared box is taken as the rectangle along its x axis.
/// </summary>
public sealed class BoxCollider2D : Component
{
    private Vector2 size = Vector2.One, offset;
    private int shapeVersion;

    private bool cacheValid;
    private Transform? cachedTransform;
    private int cachedWorldVersion, cachedShapeVersion;
    private OrientedBox2D cachedBox;

    /// <summary>Size in the object's local units.</summary>
    public Vector2 Size { get => size; set { size = value; shapeVersion++; } }
    /// <summary>Centre relative to the object's pivot, in local units.</summary>
    public Vector2 Offset { get => offset; set { offset = value; shapeVersion++; } }
    /// <summary>Queries skip triggers when asked to.</summary>
    public bool IsTrigger { get; set; }

    public string Tag => SceneObject.Tag;
    public int Layer => SceneObject.Layer;

    /// <summary>The box in world space now.</summary>
    public OrientedBox2D WorldBox => CurrentBox;

    /// <summary>The cached box without a copy (queries read it for every collider).</summary>
    internal ref readonly OrientedBox2D CurrentBox
    {
        get
        {
            var t = Transform;
            if (!cacheValid || cachedTransform != t || cachedWorldVersion != t.WorldVersion || cachedShapeVersion != shapeVersion)
            {
                cachedWorldVersion = t.WorldVersion;
                cachedShapeVersion = shapeVersion;
                cachedTransform = t;
                cachedBox = Compute(t.WorldMatrix);
                cacheValid = true;
            }
            return ref cachedBox;
        }
    }

    /// <summary>The axis-aligned world box around the collider.</summary>
    public RectF Bounds => WorldBox.Bounds;

    private OrientedBox2D Compute(Matrix4x4 m)
    {
        var c = Vector3.Transform(new Vector3(offset, 0), m);
        var ax = Vector3.TransformNormal(Vector3.UnitX, m);
        var ay = Vector3.TransformNormal(Vector3.UnitY, m);
        var x = new Vector2(ax.X, ax.Y);
        var y = new Vector2(ay.X, ay.Y);
        float sx = x.Length();
        var u = sx > 1e-12f ? x / sx : Vector2.UnitX;
        var v = new Vector2(-u.Y, u.X);
        // A mirrored object flips y against x; the box is symmetric, so only the extent counts.
        float sy = MathF.Abs(Vector2.Dot(y, v));
        return new OrientedBox2D(new Vector2(c.X, c.Y), u, v, new Vector2(size.X * sx, size.Y * sy) / 2);
    }

    /// <summary>Whether queries see this collider now: enabled, on an active object, not being destroyed.</summary>
    public bool IsQueryable => IsActiveAndEnabled && !SceneObject.IsBeingDestroyed;

    protected internal override void OnEnable() => Physics2D.Of(Scene).Add(this);
    protected internal override void OnDisable() => Physics2D.Of(Scene).Remove(this);
    protected internal override void OnCloned(Component original) => cacheValid = false;
}
