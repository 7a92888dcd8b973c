/*
 * Checks the values tweens produce: the easing curves on their own, then tweens of positions,
 * scales, colours, numbers, text and UI rectangles. Curve tests call Easing.Evaluate directly,
 * while the others run a headless host for as many 1/60 s frames as the duration needs and read
 * the target afterwards. End values are mostly compared exactly, because a tween has to land on
 * its given end whatever its curve does or float arithmetic rounds to.
 */
using System.Numerics;
using Vornhalt.Engine;

namespace Vornhalt.Tests.Engine.Tweening;

public class TweenValueTests
{
    /// <summary>
    /// Built from the enum itself, so an ease added to it is covered by both theories without a
    /// change here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Progress outside 0 to 1 is clamped to the nearer end instead of running on along the
        // curve.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        // The exact checks above could pass through special handling of 0 and 1. Just inside the
        // ends the curve itself must come close, or a tween would jump on its first or last frame.
        Kit.Near(0f, Easing.Evaluate(ease, 1e-6f), 0.01f); // continuous at the ends
        Kit.Near(1f, Easing.Evaluate(ease, 1f - 1e-6f), 0.01f);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_lands_a_tween_exactly_on_its_end_value(Ease ease)
    {
        using var host = new HeadlessHost();
        var box = Kit.Box(host, at: new Vector3(0.3f, -1.7f, 0.25f));
        // Such decimals have no exact float form, so start + (end - start) can miss the end by a
        // rounding step; the exact comparison after 21 frames (0.35 s) requires the end value
        // itself.
        var end = new Vector3(-12.34f, 0.1f, 7.77f);
        box.Transform.TweenLocalMove(end, 0.35f).SetEase(ease);
        host.RunFrames(21);
        Assert.Equal(end, box.Transform.LocalPosition);
    }

    [Fact]
    public void Ease_shapes_are_the_usual_ones()
    {
        Assert.Equal(0.5f, Easing.Evaluate(Ease.Linear, 0.5f));
        // In squares the progress, 0.5 * 0.5 = 0.25, and Out mirrors it, 1 - 0.25 = 0.75. The
        // cubic one below is 1 - 0.125 = 0.875.
        Assert.Equal(0.25f, Easing.Evaluate(Ease.InQuad, 0.5f));
        Assert.Equal(0.75f, Easing.Evaluate(Ease.OutQuad, 0.5f));
        Assert.Equal(0.5f, Easing.Evaluate(Ease.InOutQuad, 0.5f));
        Kit.Near(0.875f, Easing.Evaluate(Ease.OutCubic, 0.5f), 1e-5f);
        Kit.Near(0.5f, Easing.Evaluate(Ease.InOutSine, 0.5f), 1e-5f);
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0); // pulls back first
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.8f) > 1); // overshoots
        Assert.True(Easing.Evaluate(Ease.InOutBack, 0.1f) < 0 && Easing.Evaluate(Ease.InOutBack, 0.9f) > 1);
        Assert.True(Easing.Evaluate(Ease.OutElastic, 0.2f) > 1);
        Kit.Near(1f, Easing.Evaluate(Ease.OutBounce, 1f / 2.75f), 1e-4f); // first landing
        Kit.Near(0.75f, Easing.Evaluate(Ease.OutBounce, 1.5f / 2.75f), 1e-4f); // top of the first bounce
        // A larger overshoot must carry the curve further beyond 1 at the same progress.
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.8f, overshoot: 3f) > Easing.Evaluate(Ease.OutBack, 0.8f));
    }

    [Fact]
    public void Custom_curves_keep_exact_end_points()
    {
        using var host = new HeadlessHost();
        var box = Kit.Box(host);
        // Halfway the curve gives 0.25, so X is 4 * 0.25 = 1. At the end it would give only 0.5
        // and leave X at 2, so the last frame has to write the end value instead of the curve's
        // result.
        box.Transform.TweenLocalMoveX(4, 0.1f).SetEase(p => p * 0.5f); // a curve that never reaches 1
        host.RunFrames(3);
        Kit.Near(1f, box.Transform.LocalPosition.X);
        host.RunFrames(3);
        Assert.Equal(4f, box.Transform.LocalPosition.X);
    }

    [Fact]
    public void Generic_To_tweens_floats_ints_vectors_and_colours()
    {
        using var host = new HeadlessHost();
        float f = 0; int i = 0; Vector2 v2 = Vector2.Zero; Vector3 v3 = Vector3.One; Color c = Color.black;
        Tween.To(() => f, x => f = x, 2.5f, 0.5f);
        Tween.To(() => i, x => i = x, 100, 0.5f).SetEase(Ease.Linear);
        Tween.To(() => v2, x => v2 = x, new Vector2(3, -3), 0.5f);
        // Relative to the start (1, 1, 1), so it ends at (1, 3, 5).
        Tween.To(() => v3, x => v3 = x, new Vector3(0, 2, 4), 0.5f).SetRelative();
        Tween.To(() => c, x => c = x, Color.white, 0.5f).SetEase(Ease.OutBack);
        host.RunFrames(15);
        Assert.Equal(50, i);
        // OutBack goes above 1 on its way, and a channel that followed it from black to white
        // would leave the 0 to 1 range.
        Assert.InRange(c.r, 0f, 1f);
        host.RunFrames(15);
        Assert.Equal(2.5f, f);
        Assert.Equal(100, i);
        Assert.Equal(new Vector2(3, -3), v2);
        Assert.Equal(new Vector3(1, 3, 5), v3);
        Assert.Equal(Color.white, c);
    }

    [Fact]
    public void Value_and_DelayedCall()
    {
        using var host = new HeadlessHost();
        var seen = new List<float>();
        int calledOn = -1;
        Tween.Value(10, 20, 0.1f, seen.Add).SetEase(Ease.Linear);
        Tween.DelayedCall(0.25f, () => calledOn = host.Scene.Time.FrameCount);
        host.RunFrames(20);
        // 0.1 s is 6 frames with one call each: none at creation and none in the 14 frames after
        // the end.
        Assert.Equal(6, seen.Count);
        Assert.Equal(20f, seen[^1]);
        Assert.Equal(15, calledOn);
    }

    [Fact]
    public void Fade_changes_alpha_only_and_ColorTo_all_channels()
    {
        using var host = new HeadlessHost();
        var box = Kit.Box(host);
        var a = box.AddComponent<Swatch>();
        var b = box.AddComponent<Swatch>();
        a.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        a.TweenFade(0, 0.5f);
        // b keeps its default white as the start. Both components sit on the same object, so each
        // tween must write only to the component it was called on.
        b.TweenColor(new Color(1, 0, 0, 0.5f), 0.5f);
        host.RunFrames(15);
        // Exact even in mid-fade: red must be left alone, not recomputed.
        Assert.Equal(0.2f, a.Color.r);
        Assert.InRange(a.Color.a, 0.01f, 0.99f);
        host.RunFrames(15);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), a.Color);
        Assert.Equal(new Color(1, 0, 0, 0.5f), b.Color);
    }

    [Fact]
    public void Typing_reveals_characters_over_time()
    {
        using var host = new HeadlessHost();
        var text = Kit.Box(host).AddComponent<Swatch>();
        var shown = new List<string>();
        // 11 characters in 1.1 s with linear easing, so the count shown is the elapsed time
        // divided by 0.1 s, rounded down.
        text.TweenText("Hello world", 1.1f).SetEase(Ease.Linear).OnUpdate(() => shown.Add(text.Text));
        host.RunFrame();
        Assert.Equal("", text.Text);
        host.RunFrames(6); // 0.1166 s: one character per 0.1 s
        Assert.Equal("H", text.Text);
        // 37 frames are about 0.617 s, which gives six characters, the space included.
        host.RunFrames(30);
        Assert.Equal("Hello ", text.Text);
        host.RunFrames(30);
        Assert.Equal("Hello world", text.Text);
        // Each recorded text must be a beginning of the target, and the loop after this requires
        // that it never gets shorter.
        Assert.All(shown, s => Assert.StartsWith(s, "Hello world"));
        for (int k = 1; k < shown.Count; k++) Assert.True(shown[k].Length >= shown[k - 1].Length);
    }

    [Fact]
    public void Typing_goes_on_from_a_shown_beginning_and_never_splits_surrogates()
    {
        using var host = new HeadlessHost();
        var text = Kit.Box(host).AddComponent<Swatch>();
        text.Text = "Score:";
        // Each emoji takes two chars, so the target is 11 chars long and a cut after 8 would leave
        // half an emoji.
        string target = "Score: 😀😀";
        var seen = new List<string>();
        text.TweenText(target, 0.5f).SetEase(Ease.Linear).OnUpdate(() => seen.Add(text.Text));
        host.RunFrames(30);
        // Typing that began from nothing would first show texts shorter than the part already
        // there.
        Assert.All(seen, s => Assert.StartsWith("Score:", s));
        Assert.All(seen, s => Assert.False(s.Length > 0 && char.IsHighSurrogate(s[^1])));
        Assert.Equal(target, text.Text);
    }

    [Fact]
    public void Transform_shortcuts_reach_their_ends()
    {
        using var host = new HeadlessHost();
        var parent = Kit.Box(host, "parent", new Vector3(100, 0, 0));
        var box = new SceneObject(host.Scene, "box", parent.Transform);
        // TweenMove takes a world position: under a parent at X 100, world 110 is local 10.
        box.Transform.TweenMove(new Vector3(110, 5, 0), 0.2f);
        box.Transform.TweenScale(new Vector3(2, 3, 1), 0.2f);
        box.Transform.TweenRotate(90, 0.2f);
        host.RunFrames(12);
        Kit.Near(10, box.Transform.LocalPosition.X, 1e-4f);
        Kit.Near(5, box.Transform.LocalPosition.Y, 1e-4f);
        Assert.Equal(new Vector3(2, 3, 1), box.Transform.LocalScale);
        Assert.Equal(90f, box.Transform.Rotation);

        // Three tweens on one transform at once. World Y and local X are parts of the same
        // position, so each must leave the other's axis alone.
        box.Transform.TweenMoveY(-5, 0.2f);
        box.Transform.TweenLocalMoveX(1, 0.2f);
        box.Transform.TweenScaleX(0.5f, 0.2f);
        host.RunFrames(12);
        Assert.Equal(-5f, box.Transform.Position.Y, 4);
        Assert.Equal(1f, box.Transform.LocalPosition.X);
        Assert.Equal(0.5f, box.Transform.LocalScale.X);
    }

    [Fact]
    public void UI_rectangle_shortcuts()
    {
        using var host = new HeadlessHost();
        var canvas = new SceneObject(host.Scene, "canvas", ui: true);
        // Not created with ui: true itself; the test relies on a child of the canvas having a
        // RectTransform.
        var panel = new SceneObject(host.Scene, "panel", canvas.Transform);
        var rect = panel.RectTransform!;
        rect.TweenAnchorPos(new Vector2(30, -40), 0.2f);
        rect.TweenSizeDelta(new Vector2(300, 50), 0.2f);
        host.RunFrames(12);
        Assert.Equal(new Vector2(30, -40), rect.AnchoredPosition);
        Assert.Equal(new Vector2(300, 50), rect.SizeDelta);
        // X has to keep the 30 the earlier tween left there.
        rect.TweenAnchorPosY(0, 0.1f);
        host.RunFrames(6);
        Assert.Equal(new Vector2(30, 0), rect.AnchoredPosition);
    }
}
