/*
 * Moves a content rectangle under a viewport by changing its anchored position, from pointer
 * drags, the wheel, normalized positions set by code and a per-frame glide. UpdateBounds first
 * measures content and view in the view's local space; Offset then reads those cached bounds to
 * find the correction at an end, and SetContentPosition applies the result and notifies listeners.
 * During a drag, OnDrag places the content while LateUpdate only measures its speed. After
 * release, LateUpdate uses that velocity to glide or spring back.
 */
using System.Numerics;

namespace Vornhalt.Engine;

/// <summary>
/// Scrolls a content rectangle inside a viewport by drag (with inertia and elastic ends) and mouse wheel.
/// Normalized positions run 0..1: vertical 1 is the top, horizontal 0 the left.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Unrestricted never corrects the ends, Elastic lets a drag or glide overshoot and then
    /// springs back, and Clamped cancels the overshoot before the position is applied.
    /// </summary>
    public enum MovementType { Unrestricted, Elastic, Clamped }

    /// <summary>
    /// pointerStart is in the view's local space and contentStart is an anchored position; both are
    /// set in OnBeginDrag and mean something only while dragging is true.
    /// </summary>
    private Vector2 velocity, pointerStart, contentStart, previousPosition;
    private bool dragging;
    /// <summary>
    /// Both are in the view's local space and go stale once the content moves, so call UpdateBounds
    /// before reading them or calling Offset.
    /// </summary>
    private RectF viewBounds, contentBounds;

    public RectTransform? Content { get; set; }
    /// <summary>The visible window (defaults to this object's rectangle).</summary>
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType Movement { get; set; } = MovementType.Elastic;
    /// <summary>Seconds the content takes to spring back past an end.</summary>
    public float Elasticity { get; set; } = 0.1f;
    /// <summary>
    /// When off, a drag leaves no speed behind and LateUpdate clears any velocity set by code, but
    /// the elastic return still runs.
    /// </summary>
    public bool Inertia { get; set; } = true;
    /// <summary>Share of the velocity kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units per mouse-wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 120f;

    public UIEvent<Vector2> OnValueChanged { get; private set; } = new();

    /// <summary>Canvas units per second.</summary>
    public Vector2 Velocity { get => velocity; set => velocity = value; }
    public bool IsDragging => dragging;

    private RectTransform View => Viewport ?? RectTransform;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        // The axes are applied one after the other, so a listener may be called twice and first
        // see the new X with the old Y.
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(0, value); }
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(1, value); }

    /// <summary>Stops a glide (a list caught by the finger, a jump to an item).</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    private static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    private static Vector2 WithAxis(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };

    private float GetNormalized(int axis)
    {
        UpdateBounds();
        float cMin = Axis(contentBounds.Min, axis), cSize = Axis(contentBounds.Size, axis);
        float vMin = Axis(viewBounds.Min, axis), vSize = Axis(viewBounds.Size, axis);
        // UpdateBounds pads small content to the view's size, so this also prevents a division by
        // zero; the answer is then just 0 or 1.
        if (cSize <= vSize + 0.001f) return vMin > cMin + 0.001f ? 1 : 0;
        return (vMin - cMin) / (cSize - vSize);
    }

    /// <summary>
    /// Value is not clamped, so numbers outside 0..1 place the content past an end. With a view
    /// minimum of 0, 600 units hidden and a value of 0.25, the content's minimum must be at -150;
    /// if it is at -600 now, the content moves by +450.
    /// </summary>
    private void SetNormalized(int axis, float value)
    {
        if (Content is null || !float.IsFinite(value)) return;
        UpdateBounds();
        float hidden = Axis(contentBounds.Size, axis) - Axis(viewBounds.Size, axis);
        float wantMin = Axis(viewBounds.Min, axis) - value * hidden;
        float pos = Axis(Content.AnchoredPosition, axis) + wantMin - Axis(contentBounds.Min, axis);
        SetContentPosition(WithAxis(Content.AnchoredPosition, axis, pos));
    }

    private void UpdateBounds()
    {
        var view = View;
        viewBounds = view.Rect;
        if (Content is null) { contentBounds = viewBounds; return; }
        Span<Vector3> corners = stackalloc Vector3[4];
        Content.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = view.InverseTransformPoint(c);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        // Content smaller than the view behaves as if it filled it, anchored at its pivot.
        var size = max - min;
        var excess = viewBounds.Size - size;
        var pivot = Content.Pivot;
        // Padding is split by the pivot. For content 100 high in a view of 400 with pivot Y 1, the
        // minimum drops by the full 300 and the top edge stays where it is.
        if (excess.X > 0) { min.X -= excess.X * pivot.X; size.X = viewBounds.Width; }
        if (excess.Y > 0) { min.Y -= excess.Y * pivot.Y; size.Y = viewBounds.Height; }
        contentBounds = new RectF(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>How far the content must move to close any gap at its ends after moving by <paramref name="delta"/>.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (Movement == MovementType.Unrestricted) return offset;
        for (int axis = 0; axis < 2; axis++)
        {
            if (!(axis == 0 ? Horizontal : Vertical)) continue;
            float d = Axis(delta, axis);
            // The result is a correction to add, not the overshoot itself. With the view at
            // 0..400, content at -600..400 and a delta of -50, the top would end at 350, so
            // gapHigh and the offset are +50.
            float gapLow = Axis(viewBounds.Min, axis) - (Axis(contentBounds.Min, axis) + d);
            float gapHigh = Axis(viewBounds.Max, axis) - (Axis(contentBounds.Max, axis) + d);
            // Content is never smaller than the view here, so at most one end is open.
            float o = gapLow < -0.001f ? gapLow : gapHigh > 0.001f ? gapHigh : 0;
            offset = WithAxis(offset, axis, o);
        }
        return offset;
    }

    private void SetContentPosition(Vector2 position)
    {
        if (Content is null) return;
        var current = Content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        // An unchanged position returns here, so listeners hear only of real moves.
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || position == current) return;
        Content.AnchoredPosition = position;
        // Reading NormalizedPosition measures the bounds again, so listeners get the value after
        // the move.
        OnValueChanged.Invoke(NormalizedPosition);
    }

    private Vector2 LocalPointer(PointerEventData e) => Canvas.ScreenToLocal(View, e.Position);

    public void OnInitializePotentialDrag(PointerEventData e) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content is null) return;
        UpdateBounds();
        pointerStart = LocalPointer(e);
        contentStart = Content.AnchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || Content is null) return;
        UpdateBounds();
        // Works from the start of the drag rather than adding up deltas, so rounding cannot build
        // up; a position set by code in mid-drag is replaced at the next drag event.
        var position = contentStart + LocalPointer(e) - pointerStart;
        var offset = Offset(position - Content.AnchoredPosition);
        position += offset;
        if (Movement == MovementType.Elastic)
        {
            // Past an end the content follows the finger less and less.
            for (int axis = 0; axis < 2; axis++)
            {
                float o = Axis(offset, axis);
                // The offset has already put the content exactly at the end; this gives back a
                // reduced part of the overshoot.
                if (o != 0) position = WithAxis(position, axis, Axis(position, axis) - RubberDelta(o, Axis(viewBounds.Size, axis)));
            }
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (Content is null) return;
        UpdateBounds();
        // Wheel away from the user shows what lies above (or to the left): the content moves down (or right).
        float amount = e.ScrollDelta.Y * ScrollSensitivity;
        // The wheel drives one axis only, and vertical wins when both are enabled.
        var delta = Vertical ? new Vector2(0, -amount) : new Vector2(amount, 0);
        var position = Content.AnchoredPosition + delta;
        // Elastic is held at the ends here too, so the wheel never stretches past them.
        if (Movement != MovementType.Unrestricted) position += Offset(position - Content.AnchoredPosition);
        velocity = Vector2.Zero;
        SetContentPosition(position);
    }

    private static float RubberDelta(float overStretching, float viewSize)
    {
        if (viewSize <= 0) return 0;
        // The result stays below viewSize however far the pointer goes. An overshoot of 50 in a
        // view of 400 gives about 25.7.
        return (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);
    }

    protected internal override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        if (Content is null) return;
        UpdateBounds();
        float dt = Time.UnscaledDeltaTime;
        // Later steps divide by dt, so a frame without elapsed time changes nothing.
        if (dt <= 0) return;
        var offset = Offset(Vector2.Zero);
        var position = Content.AnchoredPosition;
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            for (int axis = 0; axis < 2; axis++)
            {
                float o = Axis(offset, axis), v = Axis(velocity, axis), p = Axis(position, axis);
                if (Movement == MovementType.Elastic && o != 0)
                {
                    // The glide's speed feeds the spring, so content arriving fast runs on past
                    // the end before it turns back.
                    p = SmoothDamp(p, p + o, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    // Raising the rate to dt makes the decay independent of frame rate: at 0.135,
                    // a speed of 1000 is 135 after one second.
                    v *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                position = WithAxis(position, axis, p);
                velocity = WithAxis(velocity, axis, v);
            }
            if (Movement == MovementType.Clamped) position += Offset(position - Content.AnchoredPosition);
            SetContentPosition(position);
        }
        if (dragging && Inertia)
        {
            var measured = (Content.AnchoredPosition - previousPosition) / dt;
            // Blending smooths out uneven pointer movement; a frame of 1/60 s counts for about a
            // sixth, and one of 0.1 s or more replaces the old velocity.
            velocity = Vector2.Lerp(velocity, measured, MathF.Min(1, dt * 10));
        }
        // Recorded when not dragging as well, so the first measurement of a new drag does not
        // include older movement.
        previousPosition = Content.AnchoredPosition;
    }

    /// <summary>Critically damped spring towards a target (the elastic return).</summary>
    private static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime, x = omega * dt;
        // Approximates e to the power -x without overshooting for long frames; at x = 1/3 it gives
        // about 0.717.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the step has reached or crossed the target from either side; it then lands
        // there with no speed left, so the spring cannot swing back and forth.
        if (target - current > 0 == output > target)
        {
            output = target;
            speed = 0;
        }
        return output;
    }

    protected internal override void OnCloned(Component original)
    {
        OnValueChanged = new UIEvent<Vector2>();
        // A copy taken in mid-drag or mid-glide starts at rest and needs its own OnBeginDrag.
        dragging = false;
        velocity = Vector2.Zero;
    }
}
