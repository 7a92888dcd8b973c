using System.Numerics;

namespace Vornhalt.Engine;

/// <summary>An object of the scene: a transform, an active flag, a name, a tag, a layer and components.</summary>
public sealed class SceneObject
{
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public RectTransform? RectTransform => Transform as RectTransform;
    public Scene Scene { get; }

    /// <summary>
    /// Order matters: GetComponent returns the first match, and the generic Instantiate finds the
    /// cloned component by its index here.
    /// </summary>
    internal readonly List<Component> components = new();
    private bool activeSelf = true;
    /// <summary>
    /// Cached result of activeSelf combined with the parent's own cached value. A child with
    /// activeSelf true under an inactive parent holds false here.
    /// </summary>
    private bool activeInHierarchy;

    /// <summary>True once Destroy was called; the object leaves the scene at the end of the frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Set by Destroy; the object is still in the scene until the end of the frame.</summary>
    internal bool PendingDestroy { get; set; }

    /// <summary>True from the moment Destroy was called on this object or an ancestor (queries skip it).</summary>
    public bool IsBeingDestroyed
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (t.SceneObject.PendingDestroy || t.SceneObject.IsDestroyed) return true;
            return false;
        }
    }

    /// <summary>Creates an object at the root of the current scene (a UI object when <paramref name="ui"/>).</summary>
    public SceneObject(string name = "Object", Transform? parent = null, bool ui = false)
        : this(parent?.SceneObject.Scene ?? Scene.Current ?? throw new InvalidOperationException("No current scene."), name, parent, ui) { }

    public SceneObject(Scene scene, string name, Transform? parent = null, bool ui = false)
    {
        Scene = scene;
        Name = name;
        // A child of a RectTransform gets one too, even when ui is false.
        Transform = ui || parent is RectTransform ? new RectTransform(this) : new Transform(this);
        if (parent is null)
        {
            scene.AddRoot(this);
            activeInHierarchy = true;
        }
        else
        {
            // SetParent would first take the object out of the scene's roots, where it was never
            // added.
            Transform.SetParentRaw(parent);
            // activeSelf starts true, so the parent's state alone decides, and there are no
            // components to notify yet.
            activeInHierarchy = parent.SceneObject.ActiveInHierarchy;
        }
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroyed;

    public ListView<Component> Components => new(components);

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        // A root has no parent to hold it back. Under an inactive parent, SetActive(true) only
        // records activeSelf; the object wakes when the parent does.
        bool parentActive = Transform.Parent?.SceneObject.activeInHierarchy ?? true;
        SetHierarchyActive(parentActive && activeSelf);
    }

    /// <summary>
    /// Expects the new parent link to be in place and wasActive to be read before the move. An
    /// active object moved under an inactive parent gives now = false against true, so its subtree
    /// is deactivated.
    /// </summary>
    internal void OnHierarchyChanged(bool wasActive)
    {
        bool parentActive = Transform.Parent?.SceneObject.activeInHierarchy ?? true;
        bool now = parentActive && activeSelf;
        if (now != wasActive) SetHierarchyActive(now);
        else activeInHierarchy = now;
    }

    private void SetHierarchyActive(bool active)
    {
        if (activeInHierarchy == active) return;
        activeInHierarchy = active;
        // Parents wake before children and children go to sleep before the object is gone.
        // Callbacks may add or remove components and children: walk snapshots, rented so that showing and hiding
        // objects many times a frame (pooled balls, aiming dots, effects) allocates nothing.
        int nc = components.Count, nt = Transform.children.Count;
        var cs = System.Buffers.ArrayPool<Component>.Shared.Rent(Math.Max(1, nc));
        var ts = System.Buffers.ArrayPool<Transform>.Shared.Rent(Math.Max(1, nt));
        components.CopyTo(cs);
        Transform.children.CopyTo(ts);
        try
        {
            if (active)
            {
                for (int i = 0; i < nc; i++) cs[i].HierarchyActivated();
                for (int i = 0; i < nt; i++)
                    if (ts[i].SceneObject.activeSelf) ts[i].SceneObject.SetHierarchyActive(true);
            }
            else
            {
                for (int i = 0; i < nc; i++) cs[i].HierarchyDeactivated();
                for (int i = 0; i < nt; i++) ts[i].SceneObject.SetHierarchyActive(false);
            }
        }
        finally
        {
            Array.Clear(cs, 0, nc);
            Array.Clear(ts, 0, nt);
            System.Buffers.ArrayPool<Component>.Shared.Return(cs);
            System.Buffers.ArrayPool<Transform>.Shared.Return(ts);
        }
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.SceneObject is not null) throw new InvalidOperationException("Component already attached.");
        component.Attach(this);
        // Listed before Created runs, so lookups made from there can find it.
        components.Add(component);
        component.Created(awakeNow: ActiveInHierarchy);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // Null when the result is false, despite the non-nullable type.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        // Depth first: one child's whole branch is searched before its next sibling.
        foreach (var child in Transform.children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        // Ends the whole branch, as descendants of an inactive object are inactive too.
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components) if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.children) child.SceneObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object and, unlike the child searches, ignores the active state.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Clones a template with all its children and components under <paramref name="parent"/>.</summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null) => Cloner.Clone(template, parent, worldPositionStays: false);

    public static SceneObject Instantiate(SceneObject template, Vector3 position, Transform? parent = null)
    {
        var obj = Cloner.Clone(template, parent, worldPositionStays: false);
        // World space: under an unrotated, unscaled parent at (10, 0, 0), position (12, 0, 0)
        // becomes local (2, 0, 0).
        obj.Transform.Position = position;
        return obj;
    }

    public static T Instantiate<T>(T templateComponent, Transform? parent = null) where T : Component
    {
        var obj = Instantiate(templateComponent.SceneObject, parent);
        // Relies on the clone having its components in the template's order.
        int index = templateComponent.SceneObject.components.IndexOf(templateComponent);
        return (T)obj.components[index];
    }

    /// <summary>Destroys the object at the end of the frame; from now on it counts as gone.</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        // A zero or negative delay falls through to the ordinary queue.
        if (delay > 0) { obj.Scene.DestroyLater(obj, delay); return; }
        obj.Scene.QueueDestroy(obj);
    }

    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed) return;
        component.SceneObject.Scene.QueueDestroy(component);
    }

    /// <summary>Destroys at once (tools and teardown); prefer <see cref="Destroy(SceneObject?, float)"/>.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj is null) return;
        obj.Scene.DestroyNow(obj);
    }

    public override string ToString() => Name;
}
