using System.Numerics;

namespace Vornhalt.Engine;

/// <summary>
/// A tween of one value of type T (float, int, Vector2, Vector3 or Color) read and written through a getter and
/// a setter. By default it goes from the value read when it starts to the given end value.
/// </summary>
public sealed class Tweener<T> : Tween where T : struct
{
    private static readonly TweenMath<T> M = TweenMath<T>.Instance;

    private readonly Func<T>? getter;
    private readonly Action<T>? setter;
    private readonly Func<object, T>? targetGetter;
    private readonly Action<object, T>? targetSetter;

    private readonly T input;
    private T start, end, fromCurrent, fromValue;
    private bool relative;
    private FromMode fromMode;
    private bool fromApplied;

    private enum FromMode { None, Swap, Explicit }

    internal Tweener(TweenEngine engine, Func<T> getter, Action<T> setter, T endValue, float duration) : base(engine, duration)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        input = endValue;
    }

    /// <summary>A tween whose accessors take the target (static lambdas: nothing allocated per tween for them).</summary>
    internal Tweener(TweenEngine engine, object target, Func<object, T> getter, Action<object, T> setter, T endValue, float duration) : base(engine, duration)
    {
        this.target = target ?? throw new ArgumentNullException(nameof(target));
        targetGetter = getter;
        targetSetter = setter;
        input = endValue;
    }

    /// <summary>The start value (read when the tween starts; for From tweens, the given value).</summary>
    public T StartValue => start;

    /// <summary>The end value (known once the tween started, or right away for From tweens).</summary>
    public T EndValue => started || fromApplied ? end : input;

    /// <summary>True if the end value is added to the start value (<see cref="SetRelative"/>).</summary>
    public bool IsRelative => relative;

    /// <summary>
    /// Turns the tween around: it jumps to the given end value now and tweens back to the current value.
    /// With <see cref="SetRelative"/> the jump is to current + end value.
    /// </summary>
    public Tweener<T> From()
    {
        if (!CanChangeValues(nameof(From))) return this;
        fromMode = FromMode.Swap;
        ApplyFrom();
        return this;
    }

    /// <summary>Starts at <paramref name="value"/> (applied now) and tweens to the end value.</summary>
    public Tweener<T> From(T value)
    {
        if (!CanChangeValues(nameof(From))) return this;
        fromMode = FromMode.Explicit;
        fromValue = value;
        ApplyFrom();
        return this;
    }

    /// <summary>The end value is an offset: end = start + value (for From(): start = current + value).</summary>
    public Tweener<T> SetRelative(bool isRelative = true)
    {
        if (!CanChangeValues(nameof(SetRelative))) return this;
        relative = isRelative;
        if (fromApplied) ApplyFrom(reuseCurrent: true);
        return this;
    }

    private bool CanChangeValues(string what)
    {
        if (active && !started) return true;
        if (active) Log.Warning($"Tweener.{what} ignored: the tween on {Describe()} has already started.");
        return false;
    }

    private void ApplyFrom(bool reuseCurrent = false)
    {
        if (target is not null && IsGone(target)) return; // it ends silently on its first update
        try
        {
            var current = reuseCurrent ? fromCurrent : Get();
            fromCurrent = current;
            Capture(current);
            Set(start);
            fromApplied = true;
        }
        catch (Exception e)
        {
            Log.Error($"Tween on {Describe()} failed and was killed: {e}");
            KillInternal();
        }
    }

    private void Capture(T current)
    {
        switch (fromMode)
        {
            case FromMode.Swap:
                end = current;
                start = relative ? M.Add(current, input) : input;
                break;
            case FromMode.Explicit:
                start = fromValue;
                end = relative ? M.Add(current, input) : input;
                break;
            default:
                start = current;
                end = relative ? M.Add(current, input) : input;
                break;
        }
    }

    internal override void Startup()
    {
        if (fromApplied) return;
        Capture(Get());
    }

    internal override void ApplyTime(double from, double to) => Set(ValueAtTime(to));

    internal override void Rewind()
    {
        if (!started) return;
        position = 0;
        complete = false;
        if (target is null || !IsGone(target)) Set(ValueAtTime(0));
    }

    internal override void SnapToEnd()
    {
        if (!started) return;
        position = FullDurationD;
        complete = true;
        if (target is null || !IsGone(target)) Set(ValueAtTime(position));
    }

    private T ValueAtTime(double t)
    {
        var (cycle, into) = Split(t);
        float p = duration > 0 ? (float)(into / duration) : 1f;
        bool backward = loopType == LoopType.Yoyo && (cycle & 1) == 1;
        float e = EaseValue(backward ? 1f - p : p);
        if (loopType == LoopType.Incremental && cycle > 0)
        {
            var offset = M.Scale(M.Sub(end, start), cycle);
            var a = M.Add(start, offset);
            var b = M.Add(end, offset);
            return e == 0f ? a : e == 1f ? b : M.Lerp(a, b, e);
        }
        return e == 0f ? start : e == 1f ? end : M.Lerp(start, end, e);
    }

    private T Get() => getter is not null ? getter() : targetGetter!(target!);

    private void Set(T value)
    {
        if (setter is not null) setter(value);
        else targetSetter!(target!, value);
    }
}

/// <summary>Arithmetic the tweeners need per value type.</summary>
internal abstract class TweenMath<T>
{
    public static readonly TweenMath<T> Instance = Create();

    private static TweenMath<T> Create()
    {
        object m = typeof(T) == typeof(float) ? new FloatMath()
            : typeof(T) == typeof(int) ? new IntMath()
            : typeof(T) == typeof(Vector2) ? new Vector2Math()
            : typeof(T) == typeof(Vector3) ? new Vector3Math()
            : typeof(T) == typeof(Color) ? new ColorMath()
            : throw new NotSupportedException($"Cannot tween values of type {typeof(T).Name}.");
        return (TweenMath<T>)m;
    }

    /// <summary>a + (b - a) * t, t not clamped (Back and Elastic overshoot).</summary>
    public abstract T Lerp(T a, T b, float t);
    public abstract T Add(T a, T b);
    public abstract T Sub(T a, T b);
    public abstract T Scale(T a, int k);
}

internal sealed class FloatMath : TweenMath<float>
{
    public override float Lerp(float a, float b, float t) => a + (b - a) * t;
    public override float Add(float a, float b) => a + b;
    public override float Sub(float a, float b) => a - b;
    public override float Scale(float a, int k) => a * k;
}

internal sealed class IntMath : TweenMath<int>
{
    public override int Lerp(int a, int b, float t) => (int)Math.Round(a + ((double)b - a) * t, MidpointRounding.AwayFromZero);
    public override int Add(int a, int b) => a + b;
    public override int Sub(int a, int b) => a - b;
    public override int Scale(int a, int k) => a * k;
}

internal sealed class Vector2Math : TweenMath<Vector2>
{
    public override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public override Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public override Vector2 Sub(Vector2 a, Vector2 b) => a - b;
    public override Vector2 Scale(Vector2 a, int k) => a * k;
}

internal sealed class Vector3Math : TweenMath<Vector3>
{
    public override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public override Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public override Vector3 Sub(Vector3 a, Vector3 b) => a - b;
    public override Vector3 Scale(Vector3 a, int k) => a * k;
}

/// <summary>Colours interpolate per channel; in-between values are kept within 0..1 when a curve overshoots.</summary>
internal sealed class ColorMath : TweenMath<Color>
{
    public override Color Lerp(Color a, Color b, float t) => new(
        C(a.r + (b.r - a.r) * t), C(a.g + (b.g - a.g) * t), C(a.b + (b.b - a.b) * t), C(a.a + (b.a - a.a) * t));
    public override Color Add(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);
    public override Color Sub(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);
    public override Color Scale(Color a, int k) => new(a.r * k, a.g * k, a.b * k, a.a * k);
    private static float C(float v) => Math.Clamp(v, 0f, 1f);
}
