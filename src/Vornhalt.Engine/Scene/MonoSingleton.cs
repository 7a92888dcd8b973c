namespace Vornhalt.Engine;

/// <summary>
/// Base of the game's managers: one registered instance per type in the current scene.
/// </summary>
public abstract class MonoSingleton<T> : Component where T : MonoSingleton<T>
{
    /// <summary>
    /// The registered instance; if none, the scene is searched and the find registered and initialised;
    /// if the scene holds none, logs "No instance of " + the type name and returns null.
    /// </summary>
    public static T? Instance
    {
        get
        {
            var scene = Scene.Current;
            if (scene is null) { Log.Warning("No instance of " + typeof(T).Name); return null; }
            if (scene.singletons.TryGetValue(typeof(T), out var c) && !c.IsDestroyed) return (T)c;
            var found = scene.FindObjectOfType<T>();
            if (found is null)
            {
                Log.Warning("No instance of " + typeof(T).Name);
                return null;
            }
            scene.singletons[typeof(T)] = found;
            found.Init();
            return found;
        }
    }

    /// <summary>True when an instance is registered, without searching or logging.</summary>
    public static bool HasInstance => Scene.Current is { } s && s.singletons.TryGetValue(typeof(T), out var c) && !c.IsDestroyed;

    protected internal override void Awake()
    {
        var scene = SceneObject.Scene;
        if (scene.singletons.TryGetValue(typeof(T), out var c) && !c.IsDestroyed) return;
        scene.singletons[typeof(T)] = this;
        Init();
    }

    /// <summary>Set-up of the manager; nothing in the base.</summary>
    public virtual void Init() { }
}
