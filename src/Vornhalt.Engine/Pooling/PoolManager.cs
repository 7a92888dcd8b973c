using System.Numerics;

namespace Vornhalt.Engine;

/// <summary>
/// Named pools of reusable scene objects, one manager per scene (<see cref="Of"/>). A pool keeps, per template,
/// the instances it handed out and the ones parked for reuse. Parked instances are inactive and sit under the
/// pool's hidden, inactive root object ("[Pool] name").
/// </summary>
/// <remarks>
/// Spawn order: re-parent, local transform reset to the template's, SetActive(true) (Awake on first use,
/// OnEnable), then <see cref="IPoolable.OnSpawned"/>. Despawn order: <see cref="IPoolable.OnDespawned"/>,
/// instances spawned elsewhere that hang below the object are despawned to their own pools, the object's tweens
/// are killed, SetActive(false) (OnDisable), then it is parked. Only the root's transform is reset on reuse;
/// children keep their state (reset it in OnSpawned). An instance destroyed while pooled simply leaves the pool.
/// </remarks>
public sealed class PoolManager
{
    /// <summary>The pool of the game's play field.</summary>
    public const string GamePlay = "GamePlay";

    private sealed class Pool(string name)
    {
        public readonly string Name = name;
        public SceneObject? Root;
        public readonly Dictionary<SceneObject, Stock> Stocks = new();
    }

    private sealed class Stock(Pool pool, SceneObject template)
    {
        public readonly Pool Pool = pool;
        public readonly SceneObject Template = template;
        public readonly List<SceneObject> Parked = new();
        public readonly List<SceneObject> Spawned = new();
    }

    private sealed class Record(Stock stock)
    {
        public readonly Stock Stock = stock;
        public bool IsSpawned;
        /// <summary>Counts spawns and despawns, so a delayed despawn only hits the life it was asked in.</summary>
        public int Generation;
    }

    private struct Delayed
    {
        public SceneObject Obj;
        public int Generation;
        public double At;
    }

    private readonly Dictionary<string, Pool> pools = new();
    private readonly Dictionary<SceneObject, Record> records = new();
    private readonly List<Delayed> delayed = new();
    private readonly List<Delayed> due = new();
    private readonly List<IPoolable> notifyScratch = new();

    public Scene Scene { get; }

    /// <summary>Prefer <see cref="Of"/>: one manager per scene.</summary>
    public PoolManager(Scene scene)
    {
        Scene = scene ?? throw new ArgumentNullException(nameof(scene));
        scene.ObjectDestroyed += OnObjectDestroyed;
        scene.AddSystem(FramePhase.AfterLateUpdate, ProcessDelayed);
    }

    /// <summary>The scene's pool manager, created on first use.</summary>
    // Found first, so the per-frame callers do not allocate the creating closure.
    public static PoolManager Of(Scene scene) => scene.FindService<PoolManager>() ?? Create(scene);
    private static PoolManager Create(Scene scene) => scene.GetService(() => new PoolManager(scene));

    /// <summary>The pool manager of <see cref="Scene.Current"/>.</summary>
    public static PoolManager Current => Of(Scene.Current ?? throw new InvalidOperationException("No current scene for pools."));

    public IReadOnlyCollection<string> PoolNames => pools.Keys;

    public bool HasPool(string poolName) => pools.ContainsKey(poolName);

    // ---- spawning ----------------------------------------------------------------------------------------

    /// <summary>
    /// An instance of <paramref name="template"/> under <paramref name="parent"/> (the scene root if null): a parked
    /// one if the pool has one, else a new clone. The instance is active and its local transform is the template's.
    /// </summary>
    public SceneObject Spawn(string poolName, SceneObject template, Transform? parent = null) => SpawnCore(poolName, template, parent, null);

    /// <summary>As <see cref="Spawn(string, SceneObject, Transform?)"/>, placed at a world position (set before OnSpawned).</summary>
    public SceneObject Spawn(string poolName, SceneObject template, Vector3 position, Transform? parent = null) => SpawnCore(poolName, template, parent, position);

    /// <summary>Spawns the template's object and returns the instance's counterpart of <paramref name="template"/>.</summary>
    public T Spawn<T>(string poolName, T template, Transform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(template);
        var obj = Spawn(poolName, template.SceneObject, parent);
        int index = -1;
        var own = template.SceneObject.Components;
        for (int i = 0; i < own.Count; i++) if (ReferenceEquals(own[i], template)) { index = i; break; }
        if (index >= 0 && index < obj.Components.Count && obj.Components[index] is T same) return same;
        return obj.GetComponent<T>() ?? throw new InvalidOperationException($"Spawned '{obj.Name}' has no {typeof(T).Name}.");
    }

    private SceneObject SpawnCore(string poolName, SceneObject template, Transform? parent, Vector3? position)
    {
        ArgumentException.ThrowIfNullOrEmpty(poolName);
        ArgumentNullException.ThrowIfNull(template);
        var stock = StockOf(PoolOf(poolName), template);

        SceneObject? obj = null;
        while (stock.Parked.Count > 0)
        {
            var candidate = stock.Parked[^1];
            stock.Parked.RemoveAt(stock.Parked.Count - 1);
            if (!Gone(candidate)) { obj = candidate; break; }
            records.Remove(candidate);
        }

        Record record;
        if (obj is not null)
        {
            record = records[obj];
            MarkSpawned(record, obj);
            Reparent(obj, parent);
            ResetTransform(template.Transform, obj.Transform);
            if (position is { } p) obj.Transform.Position = p;
            obj.SetActive(true);
        }
        else
        {
            if (template.IsDestroyed) throw new ArgumentException($"Pool '{poolName}': template '{template.Name}' was destroyed.", nameof(template));
            obj = SceneObject.Instantiate(template, parent);
            record = new Record(stock);
            records[obj] = record;
            MarkSpawned(record, obj);
            if (position is { } p) obj.Transform.Position = p;
            obj.SetActive(true);
        }
        if (!Gone(obj) && record.IsSpawned) Notify(obj, spawned: true);
        return obj;
    }

    private static void MarkSpawned(Record record, SceneObject obj)
    {
        record.IsSpawned = true;
        record.Generation++;
        record.Stock.Spawned.Add(obj);
    }

    /// <summary>Creates <paramref name="count"/> parked instances of the template ahead of use (they wake on first spawn).</summary>
    public void Preload(string poolName, SceneObject template, int count)
    {
        ArgumentException.ThrowIfNullOrEmpty(poolName);
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed) throw new ArgumentException($"Pool '{poolName}': template '{template.Name}' was destroyed.", nameof(template));
        var pool = PoolOf(poolName);
        var stock = StockOf(pool, template);
        for (int i = 0; i < count; i++)
        {
            var obj = SceneObject.Instantiate(template, RootOf(pool).Transform);
            obj.SetActive(false);
            records[obj] = new Record(stock);
            stock.Parked.Add(obj);
        }
    }

    // ---- despawning ----------------------------------------------------------------------------------------

    /// <summary>
    /// Returns a spawned instance to its pool. Despawning a parked instance again is ignored (with a log line);
    /// an object no pool knows is destroyed.
    /// </summary>
    public void Despawn(SceneObject obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (!records.TryGetValue(obj, out var record))
        {
            SceneObject.Destroy(obj);
            return;
        }
        if (!record.IsSpawned)
        {
            Log.Warning($"PoolManager: '{obj.Name}' is already despawned (pool '{record.Stock.Pool.Name}'); ignored.");
            return;
        }
        var stock = record.Stock;
        record.IsSpawned = false;
        record.Generation++;
        stock.Spawned.Remove(obj);
        if (Gone(obj)) { records.Remove(obj); return; }

        Notify(obj, spawned: false);
        DespawnNested(obj.Transform);
        Scene.FindService<TweenEngine>()?.KillHierarchy(obj);
        if (Gone(obj) || record.IsSpawned || !records.ContainsKey(obj))
        {
            // Destroyed, or spawned again, by a callback meanwhile.
            if (Gone(obj)) records.Remove(obj);
            return;
        }
        obj.SetActive(false);
        Reparent(obj, RootOf(stock.Pool).Transform);
        stock.Parked.Add(obj);
    }

    /// <summary>Despawns the object (see <see cref="Despawn(SceneObject)"/>) after <paramref name="delay"/> seconds of scaled time, unless it was despawned meanwhile.</summary>
    public void Despawn(SceneObject obj, float delay)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (!(delay > 0)) { Despawn(obj); return; }
        if (!records.TryGetValue(obj, out var record))
        {
            SceneObject.Destroy(obj, delay);
            return;
        }
        if (!record.IsSpawned)
        {
            Log.Warning($"PoolManager: '{obj.Name}' is already despawned (pool '{record.Stock.Pool.Name}'); ignored.");
            return;
        }
        delayed.Add(new Delayed { Obj = obj, Generation = record.Generation, At = Scene.Time.TimeSinceStart + delay });
    }

    public void Despawn(Component component) { if (component is not null) Despawn(component.SceneObject); }

    public void Despawn(Component component, float delay) { if (component is not null) Despawn(component.SceneObject, delay); }

    /// <summary>Despawns every instance the pool has handed out; returns how many.</summary>
    public int DespawnAll(string poolName)
    {
        if (!pools.TryGetValue(poolName, out var pool)) return 0;
        var all = new List<SceneObject>();
        foreach (var stock in pool.Stocks.Values) all.AddRange(stock.Spawned);
        int count = 0;
        foreach (var obj in all)
        {
            if (!IsSpawned(obj)) continue; // went back with a parent already
            Despawn(obj);
            count++;
        }
        return count;
    }

    private void DespawnNested(Transform root)
    {
        List<SceneObject>? nested = null;
        CollectNested(root, ref nested);
        if (nested is null) return;
        foreach (var o in nested) if (IsSpawned(o)) Despawn(o);
    }

    private void CollectNested(Transform t, ref List<SceneObject>? into)
    {
        foreach (var child in t.Children)
        {
            if (records.TryGetValue(child.SceneObject, out var r) && r.IsSpawned) (into ??= new()).Add(child.SceneObject);
            else CollectNested(child, ref into);
        }
    }

    private void ProcessDelayed()
    {
        if (delayed.Count == 0) return;
        double now = Scene.Time.TimeSinceStart + 1e-9;
        due.Clear();
        int keep = 0;
        for (int i = 0; i < delayed.Count; i++)
        {
            var d = delayed[i];
            if (d.At <= now) due.Add(d);
            else delayed[keep++] = d;
        }
        delayed.RemoveRange(keep, delayed.Count - keep);
        foreach (var d in due)
            if (records.TryGetValue(d.Obj, out var r) && r.IsSpawned && r.Generation == d.Generation) Despawn(d.Obj);
        due.Clear();
    }

    // ---- queries ---------------------------------------------------------------------------------------------

    /// <summary>True if a pool handed the object out and it was not despawned or destroyed since.</summary>
    public bool IsSpawned(SceneObject obj) => obj is not null && records.TryGetValue(obj, out var r) && r.IsSpawned && !Gone(obj);

    /// <summary>True if the object belongs to a pool (spawned or parked).</summary>
    public bool IsPooled(SceneObject obj) => obj is not null && records.ContainsKey(obj) && !Gone(obj);

    /// <summary>Instances handed out by the pool (of one template, or all).</summary>
    public int CountSpawned(string poolName, SceneObject? template = null) => Count(poolName, template, spawned: true);

    /// <summary>Instances parked in the pool, ready for reuse (of one template, or all).</summary>
    public int CountParked(string poolName, SceneObject? template = null) => Count(poolName, template, spawned: false);

    private int Count(string poolName, SceneObject? template, bool spawned)
    {
        if (!pools.TryGetValue(poolName, out var pool)) return 0;
        int n = 0;
        foreach (var s in pool.Stocks.Values)
            if (template is null || s.Template == template) n += spawned ? s.Spawned.Count : s.Parked.Count;
        return n;
    }

    // ---- internals -------------------------------------------------------------------------------------------

    private Pool PoolOf(string name)
    {
        if (!pools.TryGetValue(name, out var pool)) pools[name] = pool = new Pool(name);
        return pool;
    }

    private static Stock StockOf(Pool pool, SceneObject template)
    {
        if (!pool.Stocks.TryGetValue(template, out var stock)) pool.Stocks[template] = stock = new Stock(pool, template);
        return stock;
    }

    private SceneObject RootOf(Pool pool)
    {
        if (pool.Root is { } r && !Gone(r)) return r;
        var root = new SceneObject(Scene, $"[Pool] {pool.Name}");
        root.SetActive(false);
        pool.Root = root;
        return root;
    }

    /// <summary>
    /// Transform.SetParent leaves the scene's root list as it was (an object moved under a parent stays a root,
    /// one moved to the root is in no list); keep the list right here until the core does it.
    /// </summary>
    private void Reparent(SceneObject obj, Transform? parent)
    {
        bool wasRoot = obj.Transform.Parent is null;
        obj.Transform.SetParent(parent, worldPositionStays: false);
        if (parent is not null && wasRoot) Scene.RemoveRoot(obj);
        else if (parent is null && Scene.RootIndexOf(obj) < 0) Scene.AddRoot(obj);
    }

    private static bool Gone(SceneObject o) => o.IsDestroyed || o.PendingDestroy;

    private void OnObjectDestroyed(SceneObject obj)
    {
        if (records.Remove(obj, out var r))
        {
            r.Stock.Spawned.Remove(obj);
            r.Stock.Parked.Remove(obj);
        }
        foreach (var pool in pools.Values)
            if (pool.Root == obj) pool.Root = null;
    }

    private void Notify(SceneObject obj, bool spawned)
    {
        // Callbacks may spawn or despawn, re-entering here: each call owns the tail it appended.
        int start = notifyScratch.Count;
        CollectPoolables(obj, isRoot: true);
        int end = notifyScratch.Count;
        for (int i = start; i < end; i++)
        {
            var p = notifyScratch[i];
            if (p is Component c && c.IsDestroyed) continue;
            try
            {
                if (spawned) p.OnSpawned(); else p.OnDespawned();
            }
            catch (Exception e)
            {
                Log.Error($"{p.GetType().Name}.{(spawned ? "OnSpawned" : "OnDespawned")} on '{obj.Name}': {e}");
            }
        }
        notifyScratch.RemoveRange(start, end - start);
    }

    private void CollectPoolables(SceneObject o, bool isRoot)
    {
        // An instance of another pool hanging below is notified by its own spawn and despawn.
        if (!isRoot && records.TryGetValue(o, out var r) && r.IsSpawned) return;
        foreach (var c in o.Components)
            if (c is IPoolable p && !c.IsDestroyed) notifyScratch.Add(p);
        foreach (var child in o.Transform.Children) CollectPoolables(child.SceneObject, isRoot: false);
    }

    private static void ResetTransform(Transform from, Transform to)
    {
        if (from is RectTransform rf && to is RectTransform rt)
        {
            rt.AnchorMin = rf.AnchorMin;
            rt.AnchorMax = rf.AnchorMax;
            rt.Pivot = rf.Pivot;
            rt.SizeDelta = rf.SizeDelta;
            rt.AnchoredPosition = rf.AnchoredPosition;
            rt.LocalPosition = rt.LocalPosition with { Z = rf.LocalPosition.Z };
        }
        else to.LocalPosition = from.LocalPosition;
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
    }
}
