using System.Collections;

namespace Vornhalt.Engine;

/// <summary>
/// Behaviour attached to a scene object. Callback order: Awake (when the object is first active),
/// OnEnable, Start (before its first Update), then FixedUpdate / Update / LateUpdate each frame,
/// OnDisable when disabled or deactivated, OnDestroy at the end of the frame it was destroyed in.
/// </summary>
public abstract class Component
{
    public SceneObject SceneObject { get; private set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public RectTransform RectTransform => (RectTransform)SceneObject.Transform;
    public Scene Scene => SceneObject.Scene;
    public EngineTime Time => SceneObject.Scene.Time;
    public string Name => SceneObject.Name;

    private bool enabled = true;
    internal bool awoken, started, enabledCalled;
    internal bool startQueued;
    internal int updateSlot = -1;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Enabled flag of this component; its callbacks run only while enabled and the object active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!awoken || IsDestroyed || !SceneObject.ActiveInHierarchy) return;
            if (value) DoEnable(); else DoDisable();
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    internal void Attach(SceneObject owner) => SceneObject = owner;

    /// <summary>A member-by-member copy, detached and fresh, for templates.</summary>
    internal Component CloneRaw()
    {
        var c = (Component)MemberwiseClone();
        c.SceneObject = null!;
        c.awoken = c.started = c.enabledCalled = c.startQueued = false;
        c.updateSlot = -1;
        c.IsDestroyed = false;
        return c;
    }

    internal void Created(bool awakeNow)
    {
        if (!awakeNow) return;
        DoAwake();
        if (enabled && !IsDestroyed && SceneObject.ActiveInHierarchy) DoEnable();
    }

    internal void HierarchyActivated()
    {
        if (IsDestroyed) return;
        if (!awoken) DoAwake();
        if (enabled && !enabledCalled && SceneObject.ActiveInHierarchy) DoEnable();
    }

    internal void HierarchyDeactivated()
    {
        if (IsDestroyed) return;
        if (enabledCalled) DoDisable();
        // Deactivating the object ends its routines (disabling the component alone does not).
        Scene.Routines.StopAll(this);
    }

    // The callbacks are called directly rather than through Guard: a method group would make a delegate at every
    // call, and pooled objects are shown and hidden many times a frame.
    private void DoAwake()
    {
        awoken = true;
        Scene.Register(this);
        try { Awake(); } catch (Exception e) { Failed("Awake", e); }
    }

    private void DoEnable()
    {
        enabledCalled = true;
        if (!started) Scene.QueueStart(this);
        try { OnEnable(); } catch (Exception e) { Failed("OnEnable", e); }
    }

    internal void DoDisable()
    {
        enabledCalled = false;
        try { OnDisable(); } catch (Exception e) { Failed("OnDisable", e); }
    }

    internal void RunStart()
    {
        if (started) return;
        started = true;
        try { Start(); } catch (Exception e) { Failed("Start", e); }
    }

    internal void Failed(string what, Exception e) => Log.Error($"{GetType().Name}.{what} on '{SceneObject?.Name}': {e}");

    internal void Guard(string what, Action action)
    {
        try { action(); }
        catch (Exception e) { Failed(what, e); }
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Called on a clone right after it was copied from its template, before Awake.</summary>
    protected internal virtual void OnCloned(Component original) { }

    /// <summary>True if the component overrides a per-frame callback (saves walking idle components).</summary>
    internal bool WantsUpdate => Overrides(nameof(Update));
    internal bool WantsFixedUpdate => Overrides(nameof(FixedUpdate));
    internal bool WantsLateUpdate => Overrides(nameof(LateUpdate));

    private bool Overrides(string method)
    {
        var m = GetType().GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }

    // Routines
    public Routine StartRoutine(IEnumerator routine) => Scene.Routines.Start(this, routine);
    public void StopRoutine(Routine? routine) { if (routine is not null) Scene.Routines.Stop(routine); }
    public void StopAllRoutines() => Scene.Routines.StopAll(this);

    // Conveniences in the style game code expects.
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>True if the component was destroyed or never attached (the "== null" test of game code).</summary>
    public static bool IsAlive(Component? c) => c is not null && !c.IsDestroyed && c.SceneObject is not null && !c.SceneObject.IsDestroyed;
}
