using System.Numerics;

namespace Vornhalt.Engine;

/// <summary>
/// The tweens of one scene. A scene service (<see cref="Of"/>) that advances its tweens once per frame after
/// Update and the routines (<see cref="FramePhase.AfterUpdate"/>), by the scene's scaled frame time or, for
/// tweens set so, the unscaled one (capped like scaled time at <see cref="EngineTime.MaximumDeltaTime"/>).
/// Tweens created while the engine runs (in a tween callback) start on the next frame.
/// </summary>
public sealed class TweenEngine
{
    private readonly List<Tween> tweens = new();

    public Scene Scene { get; }

    /// <summary>The ease of new tweens: OutQuad, which the game's moves and fades are tuned for.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Prefer <see cref="Of"/>: one engine per scene.</summary>
    public TweenEngine(Scene scene)
    {
        Scene = scene ?? throw new ArgumentNullException(nameof(scene));
        scene.AddSystem(FramePhase.AfterUpdate, Tick);
    }

    /// <summary>The scene's engine, created on first use.</summary>
    public static TweenEngine Of(Scene scene) => scene.GetService(() => new TweenEngine(scene));

    /// <summary>The engine of <see cref="Scene.Current"/>.</summary>
    public static TweenEngine Current => Of(Scene.Current ?? throw new InvalidOperationException("No current scene for tweens."));

    /// <summary>Tweens and sequences alive at the top level (nested tweens are not counted).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in tweens) if (t.active && t.parent is null) n++;
            return n;
        }
    }

    internal void Add(Tween tween) => tweens.Add(tween);

    // ---- creation ----------------------------------------------------------------------------------------

    public Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) => new(this, getter, setter, endValue, duration);
    public Tweener<int> To(Func<int> getter, Action<int> setter, int endValue, float duration) => new(this, getter, setter, endValue, duration);
    public Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) => new(this, getter, setter, endValue, duration);
    public Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) => new(this, getter, setter, endValue, duration);
    public Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) => new(this, getter, setter, endValue, duration);

    /// <summary>A tween whose accessors take the target, so static lambdas capture nothing.</summary>
    internal Tweener<T> To<T>(object target, Func<object, T> getter, Action<object, T> setter, T endValue, float duration) where T : struct
        => new(this, target, getter, setter, endValue, duration);

    public Sequence Sequence() => new(this);

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds (a sequence: kill it to cancel).</summary>
    public Sequence DelayedCall(float delay, Action callback, bool unscaled = false)
    {
        var s = Sequence().AppendInterval(delay).AppendCallback(callback);
        s.unscaled = unscaled;
        return s;
    }

    /// <summary>Tweens a number from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="onValue"/>.</summary>
    public Tweener<float> Value(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        return To(() => from, onValue, to, duration);
    }

    // ---- frame -------------------------------------------------------------------------------------------

    private void Tick()
    {
        var time = Scene.Time;
        float dt = time.DeltaTime;
        float unscaledDt = MathF.Min(time.UnscaledDeltaTime, time.MaximumDeltaTime);
        int n = tweens.Count; // tweens made during this pass start next frame
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (!t.active || t.parent is not null) continue;
            try { t.Tick(t.unscaled ? unscaledDt : dt); }
            catch (Exception e)
            {
                Log.Error($"Tween on {t.Describe()} failed and was killed: {e}");
                t.KillInternal();
            }
        }
        tweens.RemoveAll(static t => !t.active || t.parent is not null);
    }

    // ---- control by target or id ------------------------------------------------------------------------

    /// <summary>
    /// Kills the tweens of a target (the exact object given; a scene object also matches tweens of its
    /// components and transform) or with that id, and sequences containing such tweens. Returns how many.
    /// </summary>
    public int Kill(object targetOrId, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        int killed = 0;
        int n = tweens.Count;
        for (int i = 0; i < n && i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (!t.active || t.parent is not null || !t.Matches(targetOrId)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Kills the tweens whose target lives on <paramref name="root"/> or below it. Returns how many.</summary>
    public int KillHierarchy(SceneObject root, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(root);
        int killed = 0;
        int n = tweens.Count;
        for (int i = 0; i < n && i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (!t.active || t.parent is not null || !t.TargetsHierarchy(root)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Kills every tween of the scene. Returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        int killed = 0;
        int n = tweens.Count;
        for (int i = 0; i < n && i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (!t.active || t.parent is not null) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Completes the tweens of a target or id (see <see cref="Tween.Complete"/>). Returns how many.</summary>
    public int Complete(object targetOrId) => ForEachMatch(targetOrId, static t => t.Complete());

    public int Pause(object targetOrId) => ForEachMatch(targetOrId, static t => t.Pause());

    public int Play(object targetOrId) => ForEachMatch(targetOrId, static t => t.Play());

    /// <summary>True if a live tween animates the target (or has that id).</summary>
    public bool IsTweening(object targetOrId)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        foreach (var t in tweens)
            if (t.active && t.parent is null && t.Matches(targetOrId)) return true;
        return false;
    }

    private int ForEachMatch(object key, Action<Tween> action)
    {
        ArgumentNullException.ThrowIfNull(key);
        int count = 0;
        int n = tweens.Count;
        for (int i = 0; i < n && i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (!t.active || t.parent is not null || !t.Matches(key)) continue;
            action(t);
            count++;
        }
        return count;
    }
}
