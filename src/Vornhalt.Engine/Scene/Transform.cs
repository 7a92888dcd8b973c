using System.Numerics;

namespace Vornhalt.Engine;

/// <summary>
/// Position, rotation (degrees about z) and scale relative to the parent. The world matrix is cached
/// and rebuilt only when this transform or an ancestor changed.
/// </summary>
public class Transform
{
    public SceneObject SceneObject { get; }
    private Transform? parent;
    internal readonly List<Transform> children = new();
    protected Vector3 localPosition;
    private float localRotation;
    private Vector3 localScale = Vector3.One;

    private Matrix4x4 world = Matrix4x4.Identity;
    private bool worldDirty = true;
    private int worldVersion;
    // Unique across all transforms, so a clone never reuses its template's number.
    private static int versionClock;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
        worldVersion = Interlocked.Increment(ref versionClock);
    }

    public Transform? Parent => parent;
    public ListView<Transform> Children => new(children);
    public int ChildCount => children.Count;
    public Transform GetChild(int i) => children[i];

    public virtual Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Touch(); }
    }

    public float LocalRotation
    {
        get => localRotation;
        set { localRotation = value; Touch(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Touch(); }
    }

    /// <summary>Marks this subtree's world matrices stale.</summary>
    protected void Touch()
    {
        if (worldDirty) return;
        worldDirty = true;
        worldVersion = Interlocked.Increment(ref versionClock);
        foreach (var c in children) c.Touch();
    }

    /// <summary>Changes whenever this transform's world matrix may have changed (colliders and renderers watch it).</summary>
    public int WorldVersion => worldVersion;

    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                var local = LocalMatrix();
                world = parent is null ? local : local * parent.WorldMatrix;
                worldDirty = false;
            }
            return world;
        }
    }

    public Matrix4x4 LocalMatrix()
    {
        var p = LocalPosition;
        return Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateRotationZ(localRotation * MathF.PI / 180f) * Matrix4x4.CreateTranslation(p);
    }

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set => LocalPosition = parent is null ? value : InverseTransformPointOf(parent, value);
    }

    /// <summary>Accumulated rotation in degrees (2D: rotations about z add up).</summary>
    public float Rotation
    {
        get => localRotation + (parent?.Rotation ?? 0);
        set => LocalRotation = value - (parent?.Rotation ?? 0);
    }

    /// <summary>Accumulated scale, ignoring rotation (as a 2D game needs it).</summary>
    public Vector3 LossyScale => parent is null ? localScale : localScale * parent.LossyScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => InverseTransformPointOf(this, world);

    private static Vector3 InverseTransformPointOf(Transform t, Vector3 world)
    {
        return Matrix4x4.Invert(t.WorldMatrix, out var inv) ? Vector3.Transform(world, inv) : Vector3.Zero;
    }

    /// <summary>The local x, y or z axis in world space (unit length).</summary>
    public Vector3 Right => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, WorldMatrix) is var v && v != Vector3.Zero ? v : Vector3.UnitX);
    public Vector3 Up => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, WorldMatrix) is var v && v != Vector3.Zero ? v : Vector3.UnitY);

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        bool wasActive = SceneObject.ActiveInHierarchy;
        var scene = SceneObject.Scene;
        if (parent is null) scene.RemoveRoot(SceneObject); else parent.children.Remove(this);
        parent = newParent;
        if (newParent is null) scene.AddRoot(SceneObject); else newParent.children.Add(this);
        if (worldPositionStays)
        {
            var ps = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            localRotation = worldRot - (newParent?.Rotation ?? 0);
            Touch();
            Position = worldPos;
        }
        Touch();
        OnParentChanged();
        SceneObject.OnHierarchyChanged(wasActive);
    }

    /// <summary>Attaches a newly created object; no activation change since it has none yet.</summary>
    internal void SetParentRaw(Transform newParent)
    {
        parent = newParent;
        newParent.children.Add(this);
        Touch();
        OnParentChanged();
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    protected virtual void OnParentChanged() { }

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? SceneObject.Scene.RootIndexOf(SceneObject);

    public void SetSiblingIndex(int index)
    {
        var list = parent?.children;
        if (list is null) { SceneObject.Scene.SetRootIndex(SceneObject, index); return; }
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a "/"-separated path of names.</summary>
    public Transform? Find(string path)
    {
        Transform? t = this;
        foreach (var part in path.Split('/'))
        {
            t = t.children.FirstOrDefault(c => c.SceneObject.Name == part);
            if (t is null) return null;
        }
        return t;
    }
}
