namespace Vornhalt.Tests;

/// <summary>
/// Bytes the game's thread allocates over a few windows of window-host frames, read before each frame, so a window
/// holds whole frames: the scene's update, the draw and MonoGame's own work. The least window counts: the runtime now
/// and then allocates on this thread for its own reasons (recompiling a hot method), which says nothing about a frame.
/// </summary>
public sealed class FrameAllocation(int framesPerWindow, int windows)
{
    private long windowStart;
    private int calls;

    public long LeastPerWindow { get; private set; } = long.MaxValue;
    public int FramesPerWindow => framesPerWindow;
    /// <summary>Calls <see cref="BeforeFrame"/> needs: one before each measured frame and one after the last.</summary>
    public int Calls => framesPerWindow * windows + 1;
    public bool Done => calls >= Calls;

    public void BeforeFrame()
    {
        if (Done) return;
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (calls % framesPerWindow == 0)
        {
            if (calls > 0) LeastPerWindow = Math.Min(LeastPerWindow, now - windowStart);
            windowStart = now;
        }
        calls++;
    }
}
