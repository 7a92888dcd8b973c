using System.Numerics;

namespace Vornhalt.Engine;

/// <summary>
/// Tween shortcuts on transforms, coloured and text objects, in the scene of the target:
/// <c>transform.TweenLocalMove(new Vector3(0, 40, 0), 0.3f).SetEase(Ease.OutBack).OnComplete(...)</c>.
/// Every shortcut sets the target, so <see cref="TweenEngine.Kill"/> finds the tween and it ends when the
/// target's object is destroyed. Positions are world positions unless the name says Local; rotations are
/// degrees about z and interpolate plainly (360 turns once).
/// </summary>
public static class TweenExtensions
{
    private static TweenEngine EngineOf(Transform t) => TweenEngine.Of(t.SceneObject.Scene);

    private static TweenEngine EngineOf(object target) =>
        Tween.ObjectOf(target)?.Scene is { } scene ? TweenEngine.Of(scene) : TweenEngine.Current;

    // ---- position ------------------------------------------------------------------------------------------

    public static Tweener<Vector3> TweenMove(this Transform transform, Vector3 end, float duration) =>
        EngineOf(transform).To(transform, static o => ((Transform)o).Position, static (o, v) => ((Transform)o).Position = v, end, duration);

    /// <summary>Moves in x and y, keeping z.</summary>
    public static Tweener<Vector2> TweenMove(this Transform transform, Vector2 end, float duration) =>
        EngineOf(transform).To(transform, static o => XY(((Transform)o).Position),
            static (o, v) => { var t = (Transform)o; t.Position = new Vector3(v, t.Position.Z); }, end, duration);

    public static Tweener<float> TweenMoveX(this Transform transform, float end, float duration) =>
        EngineOf(transform).To(transform, static o => ((Transform)o).Position.X,
            static (o, v) => { var t = (Transform)o; t.Position = t.Position with { X = v }; }, end, duration);

    public static Tweener<float> TweenMoveY(this Transform transform, float end, float duration) =>
        EngineOf(transform).To(transform, static o => ((Transform)o).Position.Y,
            static (o, v) => { var t = (Transform)o; t.Position = t.Position with { Y = v }; }, end, duration);

    public static Tweener<Vector3> TweenLocalMove(this Transform transform, Vector3 end, float duration) =>
        EngineOf(transform).To(transform, static o => ((Transform)o).LocalPosition, static (o, v) => ((Transform)o).LocalPosition = v, end, duration);

    /// <summary>Moves in local x and y, keeping z.</summary>
    public static Tweener<Vector2> TweenLocalMove(this Transform transform, Vector2 end, float duration) =>
        EngineOf(transform).To(transform, static o => XY(((Transform)o).LocalPosition),
            static (o, v) => { var t = (Transform)o; t.LocalPosition = new Vector3(v, t.LocalPosition.Z); }, end, duration);

    public static Tweener<float> TweenLocalMoveX(this Transform transform, float end, float duration) =>
        EngineOf(transform).To(transform, static o => ((Transform)o).LocalPosition.X,
            static (o, v) => { var t = (Transform)o; t.LocalPosition = t.LocalPosition with { X = v }; }, end, duration);

    public static Tweener<float> TweenLocalMoveY(this Transform transform, float end, float duration) =>
        EngineOf(transform).To(transform, static o => ((Transform)o).LocalPosition.Y,
            static (o, v) => { var t = (Transform)o; t.LocalPosition = t.LocalPosition with { Y = v }; }, end, duration);

    // ---- UI rectangles ----------------------------------------------------------------------------------------

    public static Tweener<Vector2> TweenAnchorPos(this RectTransform rect, Vector2 end, float duration) =>
        EngineOf(rect).To(rect, static o => ((RectTransform)o).AnchoredPosition, static (o, v) => ((RectTransform)o).AnchoredPosition = v, end, duration);

    public static Tweener<float> TweenAnchorPosX(this RectTransform rect, float end, float duration) =>
        EngineOf(rect).To(rect, static o => ((RectTransform)o).AnchoredPosition.X,
            static (o, v) => { var r = (RectTransform)o; r.AnchoredPosition = r.AnchoredPosition with { X = v }; }, end, duration);

    public static Tweener<float> TweenAnchorPosY(this RectTransform rect, float end, float duration) =>
        EngineOf(rect).To(rect, static o => ((RectTransform)o).AnchoredPosition.Y,
            static (o, v) => { var r = (RectTransform)o; r.AnchoredPosition = r.AnchoredPosition with { Y = v }; }, end, duration);

    public static Tweener<Vector2> TweenSizeDelta(this RectTransform rect, Vector2 end, float duration) =>
        EngineOf(rect).To(rect, static o => ((RectTransform)o).SizeDelta, static (o, v) => ((RectTransform)o).SizeDelta = v, end, duration);

    // ---- scale and rotation -----------------------------------------------------------------------------------

    public static Tweener<Vector3> TweenScale(this Transform transform, Vector3 end, float duration) =>
        EngineOf(transform).To(transform, static o => ((Transform)o).LocalScale, static (o, v) => ((Transform)o).LocalScale = v, end, duration);

    /// <summary>Scales all three axes to <paramref name="end"/>.</summary>
    public static Tweener<Vector3> TweenScale(this Transform transform, float end, float duration) =>
        transform.TweenScale(new Vector3(end), duration);

    public static Tweener<float> TweenScaleX(this Transform transform, float end, float duration) =>
        EngineOf(transform).To(transform, static o => ((Transform)o).LocalScale.X,
            static (o, v) => { var t = (Transform)o; t.LocalScale = t.LocalScale with { X = v }; }, end, duration);

    public static Tweener<float> TweenScaleY(this Transform transform, float end, float duration) =>
        EngineOf(transform).To(transform, static o => ((Transform)o).LocalScale.Y,
            static (o, v) => { var t = (Transform)o; t.LocalScale = t.LocalScale with { Y = v }; }, end, duration);

    /// <summary>Turns to a world rotation in degrees about z.</summary>
    public static Tweener<float> TweenRotate(this Transform transform, float endDegrees, float duration) =>
        EngineOf(transform).To(transform, static o => ((Transform)o).Rotation, static (o, v) => ((Transform)o).Rotation = v, endDegrees, duration);

    /// <summary>Turns to a world rotation given as Euler angles: only z counts in 2D.</summary>
    public static Tweener<float> TweenRotate(this Transform transform, Vector3 endEuler, float duration) =>
        transform.TweenRotate(endEuler.Z, duration);

    /// <summary>Turns to a local rotation in degrees about z.</summary>
    public static Tweener<float> TweenLocalRotate(this Transform transform, float endDegrees, float duration) =>
        EngineOf(transform).To(transform, static o => ((Transform)o).LocalRotation, static (o, v) => ((Transform)o).LocalRotation = v, endDegrees, duration);

    // ---- colour and text ----------------------------------------------------------------------------------------

    /// <summary>Tweens the alpha of the target's colour (the other channels stay as they are).</summary>
    public static Tweener<float> TweenFade(this IHasColor target, float endAlpha, float duration) =>
        EngineOf(target).To(target, static o => ((IHasColor)o).Color.a,
            static (o, v) => { var c = (IHasColor)o; c.Color = c.Color with { a = Math.Clamp(v, 0f, 1f) }; }, endAlpha, duration);

    /// <summary>Tweens all four channels of the target's colour.</summary>
    public static Tweener<Color> TweenColor(this IHasColor target, Color end, float duration) =>
        EngineOf(target).To(target, static o => ((IHasColor)o).Color, static (o, v) => ((IHasColor)o).Color = v, end, duration);

    /// <summary>
    /// Types <paramref name="text"/> into the target over <paramref name="duration"/>: characters appear one by
    /// one (by the ease, Linear suits typing best). If the target already shows the beginning of the text,
    /// typing goes on from there; surrogate pairs are never split. The full text is set on completion.
    /// </summary>
    public static Tweener<float> TweenText(this IHasText target, string text, float duration)
    {
        ArgumentNullException.ThrowIfNull(text);
        var typing = new Typing(target, text);
        return EngineOf(target).To(target, typing.Begin, typing.Show, 1f, duration);
    }

    private sealed class Typing(IHasText target, string text)
    {
        private int from, shown = -1;

        public float Begin(object _)
        {
            var current = target.Text ?? "";
            int n = 0, max = Math.Min(current.Length, text.Length);
            while (n < max && current[n] == text[n]) n++;
            if (n > 0 && n < text.Length && char.IsLowSurrogate(text[n])) n--;
            from = n;
            shown = -1;
            return 0f;
        }

        public void Show(object _, float progress)
        {
            int count = progress >= 1f ? text.Length : from + (int)((text.Length - from) * Math.Clamp(progress, 0f, 1f));
            if (count > 0 && count < text.Length && char.IsLowSurrogate(text[count])) count--;
            if (count == shown) return;
            shown = count;
            target.Text = count >= text.Length ? text : text[..count];
        }
    }

    // ---- killing --------------------------------------------------------------------------------------------

    /// <summary>Kills the tweens whose target is this transform.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) =>
        transform.SceneObject.Scene.FindService<TweenEngine>()?.Kill(transform, complete) ?? 0;

    /// <summary>Kills the tweens whose target is this component.</summary>
    public static int KillTweens(this Component component, bool complete = false) =>
        component.SceneObject?.Scene.FindService<TweenEngine>()?.Kill(component, complete) ?? 0;

    /// <summary>Kills the tweens of this object, its transform and its components (not its children).</summary>
    public static int KillTweens(this SceneObject obj, bool complete = false) =>
        obj.Scene.FindService<TweenEngine>()?.Kill(obj, complete) ?? 0;

    private static Vector2 XY(Vector3 v) => new(v.X, v.Y);
}
