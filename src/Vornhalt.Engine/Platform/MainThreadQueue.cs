using System.Collections.Concurrent;

namespace Vornhalt.Engine;

/// <summary>
/// Work handed to the main thread: <see cref="Post"/> from any thread, <see cref="RunPending"/> once per frame
/// on the main thread. Actions run in the order posted; one that throws is logged and the rest still run.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> pending = new();

    /// <summary>Actions waiting to run.</summary>
    public int Count => pending.Count;

    /// <summary>Queues <paramref name="action"/> for the next <see cref="RunPending"/>. Safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        pending.Enqueue(action);
    }

    /// <summary>
    /// Runs the actions queued before this call (ones they post wait for the next call, so a frame always ends)
    /// and returns how many ran. Call it on the main thread.
    /// </summary>
    public int RunPending()
    {
        int ran = 0;
        for (int count = pending.Count; ran < count && pending.TryDequeue(out var action); ran++)
        {
            try { action(); }
            catch (Exception e) { Log.Error($"MainThreadQueue: a posted action failed: {e}"); }
        }
        return ran;
    }
}
