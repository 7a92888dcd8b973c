namespace Vornhalt.Engine;

/// <summary>A phase of the frame in which engine systems (input, tweens, physics, UI) run.</summary>
public enum FramePhase { Input, BeforeUpdate, AfterUpdate, AfterLateUpdate, EndOfFrame }

/// <summary>
/// The scene: root objects, the component registry and the frame loop. Every scene object and
/// callback lives on the thread that runs the scene; work from other threads goes through <see cref="MainThread"/>.
/// </summary>
public sealed class Scene
{
    [ThreadStatic] private static Scene? current;

    /// <summary>The scene running on this thread.</summary>
    public static Scene? Current { get => current; set => current = value; }

    public EngineTime Time { get; } = new();
    public RoutineRunner Routines { get; }
    public MainThreadQueue MainThread { get; } = new();

    private readonly List<SceneObject> roots = new();
    private readonly List<Component> updateList = new(), fixedList = new(), lateList = new(), all = new();
    private readonly List<Component> startQueue = new();
    private readonly List<object> destroyQueue = new();
    private readonly List<(SceneObject obj, double at)> delayedDestroy = new();
    private readonly Dictionary<FramePhase, List<Action>> systems = new();
    private readonly Dictionary<Type, object> services = new();
    private bool listsDirty;

    /// <summary>Singleton registrations per type (see MonoSingleton).</summary>
    internal readonly Dictionary<Type, Component> singletons = new();

    public Scene()
    {
        Routines = new RoutineRunner(this);
        foreach (FramePhase p in Enum.GetValues<FramePhase>()) systems[p] = new List<Action>();
        current ??= this;
    }

    public ListView<SceneObject> Roots => new(roots);

    /// <summary>Hooks an engine system into a phase of every frame.</summary>
    public void AddSystem(FramePhase phase, Action tick) => systems[phase].Add(tick);

    /// <summary>Engine services that belong to this scene (tweens, physics, pools, canvas...), one per type.</summary>
    public T GetService<T>(Func<T> create) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create();
        services[typeof(T)] = made;
        return made;
    }

    public T? FindService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    internal void AddRoot(SceneObject obj) => roots.Add(obj);
    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);
    internal int RootIndexOf(SceneObject obj) => roots.IndexOf(obj);
    internal void SetRootIndex(SceneObject obj, int index)
    {
        roots.Remove(obj);
        roots.Insert(Math.Clamp(index, 0, roots.Count), obj);
    }

    internal void Register(Component c)
    {
        all.Add(c);
        var t = TypeInfoCache.Get(c.GetType(), c);
        if (t.update) updateList.Add(c);
        if (t.fixedUpdate) fixedList.Add(c);
        if (t.lateUpdate) lateList.Add(c);
    }

    internal void QueueStart(Component c)
    {
        if (c.startQueued) return;
        c.startQueued = true;
        startQueue.Add(c);
    }

    /// <summary>The first active object carrying a component of type T, searching the hierarchy in order.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in roots)
        {
            var found = r.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in roots) list.AddRange(r.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    /// <summary>Finds an active root-level or nested object by name.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var r in roots)
        {
            var f = FindIn(r, name);
            if (f is not null) return f;
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Transform.Children)
        {
            var f = FindIn(c.SceneObject, name);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds of real time.</summary>
    public void RunFrame(float realDelta)
    {
        var previous = current;
        current = this;
        try
        {
            Time.BeginFrame(realDelta);
            MainThread.RunPending();
            RunSystems(FramePhase.Input);
            RunStarts();

            int steps = Time.TakeFixedSteps();
            for (int i = 0; i < steps; i++)
            {
                // Routines waiting for the step see the step's time too.
                Time.BeginFixedStep();
                ForEach(fixedList, static c => c.FixedUpdate(), "FixedUpdate");
                Routines.ResumePhysicsStep();
                Time.EndFixedStep();
            }

            RunSystems(FramePhase.BeforeUpdate);
            ForEach(updateList, static c => c.Update(), "Update");
            Routines.ResumeFrame();
            RunSystems(FramePhase.AfterUpdate);
            ForEach(lateList, static c => c.LateUpdate(), "LateUpdate");
            RunSystems(FramePhase.AfterLateUpdate);
            ProcessDelayedDestroys();
            ProcessDestroys();
        }
        finally
        {
            current = previous ?? this;
        }
    }

    /// <summary>Called by the host after drawing: end-of-frame routines and systems.</summary>
    public void EndFrame()
    {
        var previous = current;
        current = this;
        try
        {
            Routines.ResumeEndOfFrame();
            RunSystems(FramePhase.EndOfFrame);
            ProcessDestroys();
        }
        finally { current = previous ?? this; }
    }

    private void RunSystems(FramePhase phase)
    {
        var list = systems[phase];
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i](); }
            catch (Exception e) { Log.Error($"Engine system failed in {phase}: {e}"); }
        }
    }

    private void RunStarts()
    {
        // Starts queued while starting run in the same pass.
        for (int i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            c.startQueued = false;
            if (c.IsActiveAndEnabled) c.RunStart();
        }
        startQueue.RemoveAll(c => c.started || !c.startQueued);
    }

    private void ForEach(List<Component> list, Action<Component> call, string what)
    {
        int n = list.Count; // components registered during the loop wait for the next frame
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (!c.started || !c.IsActiveAndEnabled) continue;
            try { call(c); }
            catch (Exception e) { Log.Error($"{c.GetType().Name}.{what} on '{c.SceneObject.Name}': {e}"); }
        }
        if (listsDirty) Compact();
    }

    private void Compact()
    {
        listsDirty = false;
        updateList.RemoveAll(c => c.IsDestroyed);
        fixedList.RemoveAll(c => c.IsDestroyed);
        lateList.RemoveAll(c => c.IsDestroyed);
        all.RemoveAll(c => c.IsDestroyed);
        startQueue.RemoveAll(c => c.IsDestroyed);
    }

    internal void QueueDestroy(object target)
    {
        if (target is SceneObject o) { if (o.PendingDestroy) return; o.PendingDestroy = true; }
        destroyQueue.Add(target);
    }

    internal void DestroyLater(SceneObject obj, float delay) => delayedDestroy.Add((obj, Time.TimeSinceStart + delay));

    private void ProcessDelayedDestroys()
    {
        for (int i = delayedDestroy.Count - 1; i >= 0; i--)
        {
            if (delayedDestroy[i].at > Time.TimeSinceStart) continue;
            var o = delayedDestroy[i].obj;
            delayedDestroy.RemoveAt(i);
            SceneObject.Destroy(o);
        }
    }

    private void ProcessDestroys()
    {
        // Destroying may queue more (OnDestroy of a manager destroying others); loop until settled.
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var t in batch)
            {
                if (t is SceneObject o) DestroyNow(o);
                else if (t is Component c) DestroyComponentNow(c);
            }
        }
        if (listsDirty) Compact();
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        // Children go first, as their parents may still be needed in their OnDestroy.
        foreach (var child in obj.Transform.children.ToArray()) DestroyNow(child.SceneObject);
        foreach (var c in obj.components.ToArray()) DestroyComponentNow(c);
        obj.IsDestroyed = true;
        var parent = obj.Transform.Parent;
        if (parent is null) RemoveRoot(obj); else parent.children.Remove(obj.Transform);
        ObjectDestroyed?.Invoke(obj);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.enabledCalled) c.DoDisable();
        Routines.StopAll(c);
        if (c.awoken) c.Guard("OnDestroy", c.OnDestroy);
        c.IsDestroyed = true;
        c.SceneObject.components.Remove(c);
        foreach (var kv in singletons.Where(kv => kv.Value == c).ToList()) singletons.Remove(kv.Key);
        listsDirty = true;
    }

    /// <summary>Raised when an object leaves the scene (pools and tweens listen).</summary>
    public event Action<SceneObject>? ObjectDestroyed;

    /// <summary>Sends an application event to every live component.</summary>
    public void Broadcast(Action<Component> message)
    {
        foreach (var c in all.ToArray())
        {
            if (c.IsDestroyed) continue;
            try { message(c); }
            catch (Exception e) { Log.Error($"{c.GetType().Name} on '{c.SceneObject.Name}': {e}"); }
        }
    }

    public void NotifyFocus(bool hasFocus)
    {
        if (hasFocus) Time.MarkFocusRegained();
        Broadcast(c => c.OnApplicationFocus(hasFocus));
        Broadcast(c => c.OnApplicationPause(!hasFocus));
    }

    /// <summary>Quit: tells every component, then clears the singleton registrations.</summary>
    public void NotifyQuit()
    {
        Broadcast(c => c.OnApplicationQuit());
        singletons.Clear();
    }

    private static class TypeInfoCache
    {
        private static readonly Dictionary<Type, (bool update, bool fixedUpdate, bool lateUpdate)> cache = new();
        public static (bool update, bool fixedUpdate, bool lateUpdate) Get(Type t, Component sample)
        {
            lock (cache)
            {
                if (!cache.TryGetValue(t, out var v))
                    cache[t] = v = (sample.WantsUpdate, sample.WantsFixedUpdate, sample.WantsLateUpdate);
                return v;
            }
        }
    }
}
