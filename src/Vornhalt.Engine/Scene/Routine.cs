/*
 * Runs iterators as cooperative routines in step with the scene's frame loop. RoutineRunner.Start
 * runs the body up to its first wait, and Step stores on the Routine what it waits for. Scene
 * calls the three Resume methods after a physics step, after Update and at the end of the frame;
 * these check the stored wait through Ready and call Step again. Stopping, finishing and failing
 * only set IsDone, and Resume later drops such routines from the list.
 */
using System.Collections;

namespace Vornhalt.Engine;

/// <summary>Things a routine can yield besides null (next frame) and another routine.</summary>
public static class Wait
{
    public static readonly object EndOfFrame = new Marker("EndOfFrame");
    public static readonly object PhysicsStep = new Marker("PhysicsStep");
    /// <summary>
    /// Measured on TimeSinceStart: at a time scale of 2, a wait of 3 seconds takes about 1.5 real
    /// ones, and at 0 it does not run down.
    /// </summary>
    public static ScaledSeconds Seconds(float s) => new(s);
    public static RealSeconds RealSeconds(float s) => new(s);
    public static Until Until(Func<bool> condition) => new(condition);

    private sealed record Marker(string Name);
}

public sealed record ScaledSeconds(float Seconds);
public sealed record RealSeconds(float Seconds);
public sealed record Until(Func<bool> Condition);

/// <summary>A running routine: an iterator resumed by the frame loop.</summary>
public sealed class Routine
{
    internal readonly Component? owner;
    /// <summary>
    /// The innermost iterator is on top; those below stay paused until it runs out.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    internal enum WaitKind { Frame, EndOfFrame, PhysicsStep, Scaled, Real, Until, Routine }
    internal WaitKind kind;
    /// <summary>
    /// A point in time, not a duration: on the scaled clock for Scaled, on the unscaled one for
    /// Real.
    /// </summary>
    internal double until;
    internal Func<bool>? condition;
    internal Routine? awaited;
    internal int yieldFrame;

    public bool IsDone { get; internal set; }

    internal Routine(Component? owner, IEnumerator body)
    {
        this.owner = owner;
        stack.Push(body);
    }
}

/// <summary>Resumes routines at their points of the frame: physics step, after Update, end of frame.</summary>
public sealed class RoutineRunner
{
    private readonly Scene scene;
    private readonly List<Routine> running = new();

    internal RoutineRunner(Scene scene) { this.scene = scene; }

    public int Count => running.Count;

    public Routine Start(Component? owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        // Only an inactive object blocks the start; a disabled component on an active object can
        // still run routines.
        if (owner is not null && !owner.IsActiveAndEnabled && !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: '{owner.SceneObject.Name}' is inactive.");
            r.IsDone = true;
            return r;
        }
        running.Add(r);
        Step(r); // the first stretch runs at once
        return r;
    }

    /// <summary>A routine that belongs to no component (engine-level work).</summary>
    public Routine Start(IEnumerator body) => Start(null, body);

    /// <summary>
    /// Only marks the routine, so a pass over the list keeps its indexes; a routine awaiting this
    /// one treats the stop as completion.
    /// </summary>
    public void Stop(Routine r) => r.IsDone = true;

    public void StopAll(Component owner)
    {
        foreach (var r in running) if (r.owner == owner) r.IsDone = true;
    }

    internal void ResumePhysicsStep() => Resume(Routine.WaitKind.PhysicsStep);
    internal void ResumeFrame() => Resume(null);
    internal void ResumeEndOfFrame() => Resume(Routine.WaitKind.EndOfFrame);

    private void Resume(Routine.WaitKind? only)
    {
        // Routines started during the pass land beyond n; Start has already run their first
        // stretch.
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (r.IsDone) continue;
            if (r.owner is not null && (r.owner.IsDestroyed || r.owner.SceneObject.IsDestroyed)) { r.IsDone = true; continue; }
            if (!Ready(r, only)) continue;
            Step(r);
        }
        running.RemoveAll(r => r.IsDone);
    }

    private bool Ready(Routine r, Routine.WaitKind? only)
    {
        var t = scene.Time;
        // There is no frame check here, so a routine that keeps yielding PhysicsStep resumes three
        // times in a frame with three steps.
        if (only is { } k) return r.kind == k;
        if (r.kind is Routine.WaitKind.EndOfFrame or Routine.WaitKind.PhysicsStep) return false;
        if (t.FrameCount <= r.yieldFrame) return false; // nothing resumes in the frame it yielded in
        // An awaited routine that finishes earlier in this pass releases its waiter in the same
        // pass; one later in the list releases it next frame.
        return r.kind switch
        {
            Routine.WaitKind.Frame => true,
            Routine.WaitKind.Scaled => t.TimeSinceStart >= r.until - 1e-9,
            Routine.WaitKind.Real => t.UnscaledTimeSinceStart >= r.until - 1e-9,
            Routine.WaitKind.Until => SafeCondition(r),
            Routine.WaitKind.Routine => r.awaited!.IsDone,
            _ => false,
        };
    }

    private static bool SafeCondition(Routine r)
    {
        // A condition that throws ends the routine, and the false result keeps Resume from
        // stepping it.
        try { return r.condition!(); }
        catch (Exception e) { Log.Error("Routine wait condition failed: " + e); r.IsDone = true; return false; }
    }

    private void Step(Routine r)
    {
        while (!r.IsDone)
        {
            var top = r.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Routine of '{r.owner?.SceneObject.Name}' failed: {e}");
                // Outer iterators on the stack end too, without a chance to catch the exception.
                r.IsDone = true;
                return;
            }
            if (!more)
            {
                r.stack.Pop();
                if (r.stack.Count == 0) { r.IsDone = true; return; }
                continue; // the outer iterator goes on in the same frame
            }
            var y = top.Current;
            var t = scene.Time;
            r.yieldFrame = t.FrameCount;
            switch (y)
            {
                case null: r.kind = Routine.WaitKind.Frame; return;
                case ScaledSeconds s: r.kind = Routine.WaitKind.Scaled; r.until = t.TimeSinceStart + s.Seconds; return;
                case RealSeconds s: r.kind = Routine.WaitKind.Real; r.until = t.UnscaledTimeSinceStart + s.Seconds; return;
                // A condition that already holds costs no frame: the loop calls MoveNext again at
                // once.
                case Until u: r.kind = Routine.WaitKind.Until; r.condition = u.Condition; if (SafeCondition(r)) continue; return;
                case Routine other: r.kind = Routine.WaitKind.Routine; r.awaited = other; if (other.IsDone) continue; return;
                case IEnumerator nested: r.stack.Push(nested); continue;
                default:
                    if (ReferenceEquals(y, Wait.EndOfFrame)) { r.kind = Routine.WaitKind.EndOfFrame; return; }
                    if (ReferenceEquals(y, Wait.PhysicsStep)) { r.kind = Routine.WaitKind.PhysicsStep; return; }
                    r.kind = Routine.WaitKind.Frame; return; // anything else waits one frame
            }
        }
    }
}
