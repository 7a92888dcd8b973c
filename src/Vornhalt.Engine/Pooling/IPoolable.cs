namespace Vornhalt.Engine;

/// <summary>
/// A component that wants to hear when its object is taken from or returned to a <see cref="PoolManager"/> pool.
/// Called on every component of the spawned object's tree that implements it (inactive and disabled ones
/// included), in hierarchy order, on every spawn (the first one too).
/// </summary>
public interface IPoolable
{
    /// <summary>After the object was placed and activated (after its OnEnable).</summary>
    void OnSpawned();

    /// <summary>Before the object is deactivated (before its OnDisable) and parked.</summary>
    void OnDespawned();
}
