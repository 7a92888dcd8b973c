using System.Numerics;

namespace Vornhalt.Engine;

/// <summary>
/// A running animation: a <see cref="Tweener{T}"/> (one value) or a <see cref="Sequence"/> (a timeline of tweens
/// and callbacks). Tweens are created through <see cref="TweenEngine"/>, the static entry points here
/// (<see cref="To(Func{float}, Action{float}, float, float)"/>, <see cref="Sequence()"/>) or the target
/// shortcuts of <see cref="TweenExtensions"/>, and configured with the chainable calls of <see cref="TweenSettings"/>.
/// </summary>
/// <remarks>
/// Timing: a tween starts on the engine's next update after it was created (start values are read then, after
/// any delay), advances by the scene's scaled frame time (or the unscaled one, see
/// <see cref="TweenSettings.SetUpdate{T}"/>) and completes on the frame its elapsed time reaches its duration,
/// with the exact end value applied before OnComplete. A completed tween is killed (OnKill follows OnComplete)
/// and cannot be restarted. Callback order within a frame: OnStart, OnUpdate, OnStepComplete, OnComplete, OnKill.
/// A tween whose target (a component, transform or scene object) is destroyed ends without OnComplete and
/// without touching the target again; OnKill still runs.
/// Tween objects are not recycled, so a reference kept after the tween ended stays safe to query.
/// </remarks>
public abstract class Tween
{
    /// <summary>Times closer than this (seconds) count as equal: frame sums of 1/60 s hit 0.3 s exactly.</summary>
    internal const double Eps = 1e-5;

    internal readonly TweenEngine engine;
    internal Sequence? parent;
    internal object? target;
    internal object? id;

    internal double duration;
    internal double delay;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease;
    internal float overshoot = Easing.DefaultOvershoot;
    internal Func<float, float>? customEase;
    internal bool unscaled;
    private float timeScale = 1f;

    internal bool active = true, paused, started, applied, complete, delayDone, updating, completeRequested, killRequested;
    internal double elapsedDelay, position;

    internal Action? onStart, onUpdate, onStepComplete, onComplete, onKill;

    private protected Tween(TweenEngine engine, double duration)
    {
        this.engine = engine;
        this.duration = double.IsFinite(duration) && duration > 0 ? duration : 0;
        ease = engine.DefaultEase;
        delayDone = true;
        engine.Add(this);
    }

    /// <summary>The engine (and so the scene) this tween runs in.</summary>
    public TweenEngine Engine => engine;

    /// <summary>The object this tween animates (set by the shortcuts or <see cref="TweenSettings.SetTarget{T}"/>).</summary>
    public object? Target => target;

    /// <summary>The id set by <see cref="TweenSettings.SetId{T}"/>; <see cref="TweenEngine.Kill"/> finds tweens by it.</summary>
    public object? Id => id;

    /// <summary>Length of one cycle in seconds (delay and loops excluded).</summary>
    public float Duration => (float)duration;

    /// <summary>Length of all cycles (delay excluded); infinity for endless loops.</summary>
    public float FullDuration => (float)FullDurationD;

    /// <summary>Seconds played so far, loops included, delay excluded.</summary>
    public float Elapsed => (float)position;

    public float Delay => (float)delay;

    /// <summary>Number of cycles; -1 for endless.</summary>
    public int Loops => loops;

    public LoopType LoopType => loopType;

    public Ease Ease => ease;

    /// <summary>False once the tween was killed or completed.</summary>
    public bool IsActive => active;

    /// <summary>True while the tween is alive and not paused (also while it waits out its delay).</summary>
    public bool IsPlaying => active && !paused && !complete;

    /// <summary>True once the tween reached its end (stays true after it was killed on completion).</summary>
    public bool IsComplete => complete;

    /// <summary>True once the tween read its start values (after its delay).</summary>
    public bool HasStarted => started;

    /// <summary>True if this tween is part of a sequence (then only the sequence can be controlled).</summary>
    public bool IsNested => parent is not null;

    /// <summary>Speed multiplier of this tween on top of the scene's time scale (not used inside a sequence).</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    internal double FullDurationD => loops < 0 ? double.PositiveInfinity : duration * loops;

    // ---- control -------------------------------------------------------------------------------------

    /// <summary>
    /// Ends the tween. With <paramref name="complete"/> it first jumps to its end (see <see cref="Complete"/>);
    /// otherwise values stay where they are and OnComplete is not called. OnKill runs either way.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!active) return;
        if (parent is not null) { Log.Warning("Tween.Kill ignored: the tween is part of a sequence; kill the sequence."); return; }
        if (complete)
        {
            if (updating) { completeRequested = killRequested = true; return; }
            Complete();
            if (!active) return;
        }
        KillInternal();
    }

    /// <summary>
    /// Jumps to the end: the final values are applied, sequence callbacks not reached yet run in order,
    /// then OnComplete and OnKill. Has no effect on endless loops. Called from one of the tween's own callbacks,
    /// it completes right after that callback's frame step.
    /// </summary>
    public void Complete()
    {
        if (!active) return;
        if (parent is not null) { Log.Warning("Tween.Complete ignored: the tween is part of a sequence; complete the sequence."); return; }
        if (loops < 0) return;
        if (updating) { completeRequested = true; return; }
        if (TargetGone()) { KillInternal(); return; }
        delayDone = true;
        Run(FullDurationD);
    }

    public void Pause() => paused = true;

    public void Play() => paused = false;

    public void TogglePause() => paused = !paused;

    /// <summary>For routines: <c>yield return tween.WaitForCompletion();</c> waits until it completed or was killed.</summary>
    public Until WaitForCompletion() => Wait.Until(() => !active || complete);

    // ---- frame work ----------------------------------------------------------------------------------

    /// <summary>One engine update of a top-level tween.</summary>
    internal void Tick(float dt)
    {
        if (!active) return;
        if (TargetGone()) { KillInternal(); return; }
        if (paused) return;
        double step = (double)dt * timeScale;
        if (!delayDone)
        {
            elapsedDelay += step;
            if (elapsedDelay < delay - Eps) return;
            step = Math.Max(0, elapsedDelay - delay);
            delayDone = true;
        }
        Run(position + step);
    }

    private void Run(double to)
    {
        updating = true;
        try { MoveTo(to); }
        catch (Exception e)
        {
            Log.Error($"Tween on {Describe()} failed and was killed: {e}");
            updating = false;
            KillInternal();
            return;
        }
        finally { updating = false; }
        if (!active) return;
        if (complete) { KillInternal(); return; }
        if (completeRequested)
        {
            completeRequested = false;
            Complete();
        }
        if (killRequested && active) KillInternal(); // Kill(complete: true) of an endless tween
    }

    /// <summary>
    /// Moves the play head to <paramref name="to"/> (seconds, loops included, delay excluded): starts the tween
    /// if needed, applies the state and raises OnUpdate, OnStepComplete and OnComplete as they are crossed.
    /// </summary>
    internal void MoveTo(double to)
    {
        if (!started)
        {
            started = true;
            if (loops < 0 && duration <= 0)
            {
                Log.Warning($"Tween on {Describe()}: endless loops of a zero-length tween play once.");
                loops = 1;
            }
            Startup();
            if (!active) return;
            Fire(onStart);
            if (!active) return;
        }
        double full = FullDurationD;
        if (!(to > 0)) to = 0;
        if (to >= full - Eps) to = full;
        double from = position;
        bool first = !applied;
        if (!first && to == from && complete == (to >= full)) return;
        applied = true;
        position = to;
        ApplyTime(from, to);
        if (!active) return;
        Fire(onUpdate);
        if (!active) return;
        if (onStepComplete is not null && !RaisesOwnStepComplete)
        {
            int done = first ? 0 : CyclesDone(from), now = CyclesDone(to);
            for (int c = done; c < now; c++)
            {
                Fire(onStepComplete);
                if (!active) return;
            }
        }
        if (to >= full)
        {
            if (!complete)
            {
                complete = true;
                Fire(onComplete);
            }
        }
        else complete = false;
    }

    /// <summary>True if <see cref="ApplyTime"/> raises OnStepComplete itself (a sequence, between its cycles' events).</summary>
    internal virtual bool RaisesOwnStepComplete => false;

    /// <summary>Reads start values (and whatever else the tween needs) when it first plays.</summary>
    internal abstract void Startup();

    /// <summary>Applies the state at play-head time <paramref name="to"/>, coming from <paramref name="from"/>.</summary>
    internal abstract void ApplyTime(double from, double to);

    /// <summary>Back to the start state without callbacks (a restarting parent sequence).</summary>
    internal abstract void Rewind();

    /// <summary>To the end state without callbacks (a parent sequence stepping back over a restart).</summary>
    internal abstract void SnapToEnd();

    /// <summary>Completed cycles at play-head time <paramref name="x"/>.</summary>
    internal int CyclesDone(double x)
    {
        if (loops >= 0 && x >= FullDurationD) return loops;
        if (duration <= 0) return 0;
        int c = (int)Math.Min(int.MaxValue - 1, Math.Floor((x + Eps) / duration));
        return loops >= 0 ? Math.Min(c, loops - 1) : c;
    }

    /// <summary>The cycle at play-head time <paramref name="x"/> and how far into it (0..Duration).</summary>
    internal (int cycle, double into) Split(double x)
    {
        double d = duration;
        if (loops >= 0 && x >= FullDurationD) return (Math.Max(loops, 1) - 1, d);
        if (d <= 0) return (0, 0);
        int c = (int)Math.Min(int.MaxValue - 1, Math.Floor((x + Eps) / d));
        double u = x - c * d;
        if (u < 0) u = 0;
        if (u > d) u = d;
        return (c, u);
    }

    internal float EaseValue(float p)
    {
        if (!(p > 0f)) return 0f;
        if (p >= 1f) return 1f;
        return customEase is { } f ? f(p) : Easing.Evaluate(ease, p, overshoot);
    }

    internal void KillInternal()
    {
        if (!active) return;
        active = false;
        OnKilled();
        Fire(onKill);
    }

    /// <summary>Extra work when killed (a sequence kills its tweens).</summary>
    internal virtual void OnKilled() { }

    internal void Fire(Action? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Log.Error($"Tween callback on {Describe()} failed: {e}"); }
    }

    internal string Describe() => target is not null ? $"'{target}'" : id is not null ? $"id '{id}'" : GetType().Name;

    // ---- targets -------------------------------------------------------------------------------------

    /// <summary>True when the target (or, for a sequence, a target of its tweens) left the scene.</summary>
    internal virtual bool TargetGone() => target is not null && IsGone(target);

    internal virtual bool Matches(object key) =>
        ReferenceEquals(target, key) || (id is not null && id.Equals(key)) ||
        (key is SceneObject o && target is not null && ObjectOf(target) == o);

    internal virtual bool TargetsHierarchy(SceneObject root)
    {
        var o = target is null ? null : ObjectOf(target);
        for (var t = o?.Transform; t is not null; t = t.Parent)
            if (t.SceneObject == root) return true;
        return false;
    }

    internal static SceneObject? ObjectOf(object target) => target switch
    {
        Component c => c.SceneObject,
        Transform t => t.SceneObject,
        SceneObject o => o,
        _ => null,
    };

    internal static bool IsGone(object target) => target switch
    {
        Component c => !Component.IsAlive(c) || ObjectGone(c.SceneObject),
        Transform t => ObjectGone(t.SceneObject),
        SceneObject o => ObjectGone(o),
        _ => false,
    };

    /// <summary>Destroyed, or Destroy was called on it or an ancestor this frame.</summary>
    private static bool ObjectGone(SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            var so = t.SceneObject;
            if (so.IsDestroyed || so.PendingDestroy) return true;
        }
        return false;
    }

    // ---- static entry: the current scene's engine -------------------------------------------------------

    /// <summary>The tween engine of <see cref="Scene.Current"/>.</summary>
    public static TweenEngine CurrentEngine => TweenEngine.Current;

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) => TweenEngine.Current.To(getter, setter, endValue, duration);
    public static Tweener<int> To(Func<int> getter, Action<int> setter, int endValue, float duration) => TweenEngine.Current.To(getter, setter, endValue, duration);
    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) => TweenEngine.Current.To(getter, setter, endValue, duration);
    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) => TweenEngine.Current.To(getter, setter, endValue, duration);
    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) => TweenEngine.Current.To(getter, setter, endValue, duration);

    /// <summary>A new empty sequence in the current scene.</summary>
    public static Sequence Sequence() => TweenEngine.Current.Sequence();

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds (a sequence: kill it to cancel).</summary>
    public static Sequence DelayedCall(float delay, Action callback, bool unscaled = false) => TweenEngine.Current.DelayedCall(delay, callback, unscaled);

    /// <summary>Tweens a number from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="onValue"/>.</summary>
    public static Tweener<float> Value(float from, float to, float duration, Action<float> onValue) => TweenEngine.Current.Value(from, to, duration, onValue);

    /// <summary>Kills the current scene's tweens of a target (or with an id); returns how many.</summary>
    public static int KillTarget(object targetOrId, bool complete = false) => TweenEngine.Current.Kill(targetOrId, complete);

    /// <summary>Kills all tweens of the current scene; returns how many.</summary>
    public static int KillAll(bool complete = false) => TweenEngine.Current.KillAll(complete);
}
