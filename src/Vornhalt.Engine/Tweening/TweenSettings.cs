namespace Vornhalt.Engine;

/// <summary>Chainable settings of a tween: <c>t.TweenScale(1.2f, 0.2f).SetEase(Ease.OutBack).SetDelay(0.1f).OnComplete(...)</c>.</summary>
public static class TweenSettings
{
    /// <summary>The easing curve (default <see cref="TweenEngine.DefaultEase"/>). No effect on sequences.</summary>
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        if (tween is Sequence) Log.Warning("SetEase has no effect on a Sequence (its timeline runs linearly).");
        tween.ease = ease;
        tween.customEase = null;
        return tween;
    }

    /// <summary>An easing curve with the overshoot of the Back curves (default 1.70158).</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshoot) where T : Tween
    {
        tween.SetEase(ease);
        tween.overshoot = overshoot;
        return tween;
    }

    /// <summary>A custom curve from progress 0..1 to eased progress; the end points are kept exact.</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (tween is Sequence) Log.Warning("SetEase has no effect on a Sequence (its timeline runs linearly).");
        tween.customEase = curve;
        return tween;
    }

    /// <summary>Waits this many seconds before starting (start values are read after the delay). Once only, not per loop.</summary>
    public static T SetDelay<T>(this T tween, float delay) where T : Tween
    {
        if (tween.parent is not null || tween.started)
        {
            Log.Warning("SetDelay ignored: the tween has started or is in a sequence.");
            return tween;
        }
        tween.delay = float.IsFinite(delay) && delay > 0 ? delay : 0;
        tween.elapsedDelay = 0;
        tween.delayDone = tween.delay <= 0;
        return tween;
    }

    /// <summary>Number of cycles (1: play once, -1: endless) and how each new cycle starts.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (tween.parent is not null || tween.started)
        {
            Log.Warning("SetLoops ignored: the tween has started or is in a sequence.");
            return tween;
        }
        tween.loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.loopType = loopType;
        return tween;
    }

    /// <summary>With <paramref name="unscaled"/> the tween ignores the scene's time scale (pause menus). No effect inside a sequence.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled) where T : Tween
    {
        tween.unscaled = unscaled;
        return tween;
    }

    /// <summary>An id to find the tween by (<see cref="TweenEngine.Kill"/>, <see cref="TweenEngine.Complete"/>...).</summary>
    public static T SetId<T>(this T tween, object id) where T : Tween
    {
        tween.id = id;
        return tween;
    }

    /// <summary>
    /// The object the tween belongs to: kill-by-target finds it, and when it is a component, transform or
    /// scene object that gets destroyed the tween ends silently.
    /// </summary>
    public static T SetTarget<T>(this T tween, object target) where T : Tween
    {
        tween.target = target;
        return tween;
    }

    /// <summary>Called once, when the tween starts (after its delay, start values read).</summary>
    public static T OnStart<T>(this T tween, Action callback) where T : Tween { tween.onStart = callback; return tween; }

    /// <summary>Called every time the tween applied new values.</summary>
    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween { tween.onUpdate = callback; return tween; }

    /// <summary>Called at the end of every cycle (the last one included).</summary>
    public static T OnStepComplete<T>(this T tween, Action callback) where T : Tween { tween.onStepComplete = callback; return tween; }

    /// <summary>Called when the tween reached its end, after the end values were applied. Never for endless loops.</summary>
    public static T OnComplete<T>(this T tween, Action callback) where T : Tween { tween.onComplete = callback; return tween; }

    /// <summary>Called once when the tween ends for any reason (completed, killed, target destroyed).</summary>
    public static T OnKill<T>(this T tween, Action callback) where T : Tween { tween.onKill = callback; return tween; }
}
