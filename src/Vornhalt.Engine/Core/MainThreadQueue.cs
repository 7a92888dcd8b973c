using System.Collections.Concurrent;

namespace Vornhalt.Engine;

/// <summary>Work finished on another thread (a web request, a file read) handed to the frame loop.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> pending = new();

    /// <summary>Safe from any thread; the action runs at the start of the next frame.</summary>
    public void Post(Action action) => pending.Enqueue(action);

    public int Count => pending.Count;

    /// <summary>Runs what was posted before this call; a failing action is logged and the rest still run.</summary>
    public void RunPending()
    {
        int n = pending.Count;
        while (n-- > 0 && pending.TryDequeue(out var a))
        {
            try { a(); }
            catch (Exception e) { Log.Error("Main-thread work failed: " + e); }
        }
    }
}
