/*
 * Pins down when a tween starts, advances, calls back and ends, counted in frames of 1/60 s. Each
 * test creates a headless host and one or more boxes, configures tweens through chained calls,
 * then runs frames up to the one before an expected event and one more, so that being a frame
 * early or late fails. Callbacks record the scene's FrameCount or set flags in captured locals,
 * which are checked after the frames have run. End values are compared exactly, values on the way
 * mostly with a tolerance.
 */
using System.Numerics;
using Vornhalt.Engine;

namespace Vornhalt.Tests.Engine.Tweening;

public class TweenTimingTests
{
    [Fact]
    public void A_tween_completes_on_the_frame_its_elapsed_time_reaches_the_duration_with_the_exact_end_value()
    {
        using var host = new HeadlessHost();
        var box = Kit.Box(host);
        var end = new Vector3(0.1f, 0.7f, -3.3f);
        // Stays at -1 if the callback never runs, which no frame number can match.
        int completedOnFrame = -1;
        Vector3 seenInOnComplete = default;
        var t = box.Transform.TweenLocalMove(end, 0.3f).SetEase(Ease.OutBack)
            .OnComplete(() => { completedOnFrame = host.Scene.Time.FrameCount; seenInOnComplete = box.Transform.LocalPosition; });

        // 17 frames are about 0.283 s, the last frame before 0.3 s is reached on frame 18.
        host.RunFrames(17);
        Assert.True(t.IsActive);
        Assert.False(t.IsComplete);
        Assert.NotEqual(end, box.Transform.LocalPosition);

        host.RunFrames(1);
        Assert.Equal(18, completedOnFrame);
        Assert.Equal(end, box.Transform.LocalPosition);
        Assert.Equal(end, seenInOnComplete); // the end value is applied before OnComplete
        Assert.True(t.IsComplete);
        Assert.False(t.IsActive);
        Assert.Equal(0.3f, t.Elapsed, 5);

        // Further frames must neither move the box nor leave the finished tween counted in the
        // engine.
        host.RunFrames(5);
        Assert.Equal(end, box.Transform.LocalPosition);
        Assert.Equal(0, TweenEngine.Of(host.Scene).ActiveCount);
    }

    [Fact]
    public void Start_values_are_read_on_the_first_update_not_at_creation()
    {
        using var host = new HeadlessHost();
        var box = Kit.Box(host);
        var t = box.Transform.TweenLocalMoveX(10, 1f).SetEase(Ease.Linear);
        Assert.False(t.HasStarted);
        // Moves the box between creation and first update. A start captured at creation would be
        // 0; the expected one is 5, so the first frame covers 1/60 of the remaining 5 and gives
        // about 5.083.
        box.Transform.LocalPosition = new Vector3(5, 2, 0);

        host.RunFrame();
        Assert.True(t.HasStarted);
        Assert.Equal(5f, t.StartValue);
        Kit.Near(5 + 5 * Kit.Frame, box.Transform.LocalPosition.X, 1e-4f);
        Assert.Equal(2f, box.Transform.LocalPosition.Y); // one axis only
    }

    [Fact]
    public void Callbacks_run_in_order_start_update_complete_kill()
    {
        using var host = new HeadlessHost();
        var box = Kit.Box(host);
        var calls = new List<string>();
        box.Transform.TweenScale(2f, 0.1f)
            .OnStart(() => calls.Add("start"))
            .OnUpdate(() => calls.Add("update"))
            .OnStepComplete(() => calls.Add("step"))
            .OnComplete(() => calls.Add("complete"))
            .OnKill(() => calls.Add("kill"));

        // Runs four frames beyond the six the tween needs, so a callback repeated after the end
        // would show up in the counts below.
        host.RunFrames(10);
        Assert.Equal("start", calls[0]);
        // Only the tail is compared as a sequence, because the earlier updates fill the space
        // between it and the start call. The final update comes before the step and completion
        // callbacks.
        Assert.Equal(new[] { "update", "step", "complete", "kill" }, calls.Skip(calls.Count - 4));
        Assert.Equal(6, calls.Count(c => c == "update")); // 0.1 s = 6 frames
        Assert.Single(calls, "complete");
        Assert.Single(calls, "kill");
        Assert.Equal(new Vector3(2f), box.Transform.LocalScale);
    }

    [Fact]
    public void Relative_adds_to_the_start_value_absolute_goes_to_the_value()
    {
        using var host = new HeadlessHost();
        var a = Kit.Box(host, "a", new Vector3(0, 5, 0));
        var b = Kit.Box(host, "b", new Vector3(0, 5, 0));
        // Both boxes start at Y 5, so the same argument of 10 ends at 5 + 10 = 15 when relative
        // and at 10 when not.
        a.Transform.TweenLocalMoveY(10, 0.5f).SetRelative();
        b.Transform.TweenLocalMoveY(10, 0.5f);
        host.RunFrames(30);
        Assert.Equal(15f, a.Transform.LocalPosition.Y);
        Assert.Equal(10f, b.Transform.LocalPosition.Y);
    }

    [Fact]
    public void From_jumps_to_the_given_value_at_once_and_tweens_back_to_the_current_one()
    {
        using var host = new HeadlessHost();
        var box = Kit.Box(host);
        // Without an argument, From swaps the roles: the 0 passed to TweenScale becomes the start,
        // and the box's current scale of 1 becomes the end.
        var t = box.Transform.TweenScale(0f, 0.2f).From().SetEase(Ease.OutBack);
        Assert.Equal(Vector3.Zero, box.Transform.LocalScale); // no frame at full size
        host.RunFrames(6);
        Assert.NotEqual(Vector3.Zero, box.Transform.LocalScale);
        host.RunFrames(6);
        Assert.True(t.IsComplete);
        Assert.Equal(Vector3.One, box.Transform.LocalScale);
    }

    [Fact]
    public void From_relative_starts_at_current_plus_value()
    {
        using var host = new HeadlessHost();
        var box = Kit.Box(host, at: new Vector3(0, 20, 0));
        // SetRelative is chained after From, so the immediate jump has to reflect it as well: the
        // start is 20 + 100 = 120, not 100, before any frame has run. The tween then returns to 20
        // after 15 frames.
        box.Transform.TweenLocalMoveY(100, 0.25f).From().SetRelative();
        Assert.Equal(120f, box.Transform.LocalPosition.Y);
        host.RunFrames(15);
        Assert.Equal(20f, box.Transform.LocalPosition.Y);
    }

    [Fact]
    public void From_with_an_explicit_start_value_goes_to_the_end_value()
    {
        using var host = new HeadlessHost();
        var box = Kit.Box(host, at: new Vector3(7, 0, 0));
        // An explicit start keeps the 10 as the end; the box's own X of 7 serves as neither end.
        box.Transform.TweenLocalMoveX(10, 0.25f).From(-4f);
        Assert.Equal(-4f, box.Transform.LocalPosition.X);
        host.RunFrames(15);
        Assert.Equal(10f, box.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_delay_holds_the_start_and_start_values_are_read_after_it()
    {
        using var host = new HeadlessHost();
        var box = Kit.Box(host);
        bool started = false;
        int completedOn = -1;
        box.Transform.TweenLocalMoveX(10, 0.3f).SetDelay(0.5f).SetEase(Ease.Linear)
            .OnStart(() => started = true)
            .OnComplete(() => completedOn = host.Scene.Time.FrameCount);

        // 29 of the 30 delay frames: nothing may have started or moved yet.
        host.RunFrames(29);
        Assert.False(started);
        Assert.Equal(0f, box.Transform.LocalPosition.X);
        box.Transform.LocalPosition = new Vector3(4, 0, 0); // moved during the delay

        host.RunFrames(1); // 0.5 s: starts now
        Assert.True(started);
        // On frame 30 the delay is just used up, so progress is still zero and the box stands at
        // the start value of 4 that was read after the move.
        Assert.Equal(4f, box.Transform.LocalPosition.X, 4);
        // 9 of 18 frames: halfway from 4 to 10 is 7. A start read before the delay would give 5.
        host.RunFrames(9);
        Kit.Near(7f, box.Transform.LocalPosition.X);
        // More than the 9 frames left, which is harmless because completedOn keeps the frame of
        // the callback: 30 of delay plus 18 of movement.
        host.RunFrames(20);
        Assert.Equal(48, completedOn); // 0.8 s
        Assert.Equal(10f, box.Transform.LocalPosition.X);
    }

    [Fact]
    public void Time_scale_two_halves_the_real_duration_and_unscaled_tweens_ignore_it()
    {
        using var host = new HeadlessHost();
        // Each frame now advances scaled time by 1/30 s, so 0.3 s takes 9 frames for the scaled
        // tween and still 18 for the unscaled one.
        host.Scene.Time.TimeScale = 2f;
        var a = Kit.Box(host, "scaled");
        var b = Kit.Box(host, "unscaled");
        var scaled = a.Transform.TweenLocalMoveX(1, 0.3f);
        var unscaled = b.Transform.TweenLocalMoveX(1, 0.3f).SetUpdate(unscaled: true);

        host.RunFrames(8);
        Assert.False(scaled.IsComplete);
        host.RunFrames(1);
        Assert.True(scaled.IsComplete);
        Assert.Equal(1f, a.Transform.LocalPosition.X);
        Assert.False(unscaled.IsComplete);

        // 9 + 8 = 17 frames, one short of the unscaled tween's end.
        host.RunFrames(8);
        Assert.False(unscaled.IsComplete);
        host.RunFrames(1);
        Assert.True(unscaled.IsComplete);
        Assert.Equal(1f, b.Transform.LocalPosition.X);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_tweens_only()
    {
        using var host = new HeadlessHost();
        host.Scene.Time.TimeScale = 0f;
        var a = Kit.Box(host, "scaled");
        var b = Kit.Box(host, "unscaled");
        a.Transform.TweenLocalMoveX(1, 0.3f);
        b.Transform.TweenLocalMoveX(1, 0.3f).SetUpdate(true);
        // Well over the 18 frames the unscaled tween needs, while the scaled one gets no time at
        // all.
        host.RunFrames(30);
        Assert.Equal(0f, a.Transform.LocalPosition.X);
        Assert.Equal(1f, b.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_tween_made_in_a_callback_starts_on_the_next_frame()
    {
        using var host = new HeadlessHost();
        var box = Kit.Box(host);
        Tweener<float>? second = null;
        int secondStartedOn = -1;
        // The callback runs during frame 6, while the engine is updating tweens. The tween it
        // creates must not be advanced in that same pass, so it is seen unstarted after frame 6,
        // starts on frame 7 and, with 6 frames of its own, completes on frame 12.
        box.Transform.TweenLocalMoveX(1, 0.1f).OnComplete(() =>
            second = box.Transform.TweenLocalMoveY(1, 0.1f).OnStart(() => secondStartedOn = host.Scene.Time.FrameCount));
        host.RunFrames(6);
        Assert.NotNull(second);
        Assert.False(second!.HasStarted);
        host.RunFrames(1);
        Assert.Equal(7, secondStartedOn);
        host.RunFrames(5);
        Assert.True(second.IsComplete);
    }

    [Fact]
    public void Zero_duration_tween_completes_on_the_first_update()
    {
        using var host = new HeadlessHost();
        var box = Kit.Box(host);
        bool done = false;
        // Even with no duration, creating the tween changes nothing; the value is written by the
        // first update, together with completion.
        box.Transform.TweenLocalMoveX(3, 0f).OnComplete(() => done = true);
        Assert.Equal(0f, box.Transform.LocalPosition.X);
        host.RunFrame();
        Assert.True(done);
        Assert.Equal(3f, box.Transform.LocalPosition.X);
    }

    [Fact]
    public void Pause_stops_progress_and_play_resumes()
    {
        using var host = new HeadlessHost();
        var box = Kit.Box(host);
        var t = box.Transform.TweenLocalMoveX(1, 0.5f).SetEase(Ease.Linear);
        host.RunFrames(6);
        t.Pause();
        Assert.False(t.IsPlaying);
        // Compared exactly below, since a paused tween must not write even a slightly different
        // value.
        float x = box.Transform.LocalPosition.X;
        host.RunFrames(20);
        Assert.Equal(x, box.Transform.LocalPosition.X);
        t.Play();
        Assert.True(t.IsPlaying);
        // With the 6 frames before the pause this makes 29 of 30; the 20 paused frames must not
        // count.
        host.RunFrames(23);
        Assert.False(t.IsComplete);
        host.RunFrames(1); // 30 frames of play in all
        Assert.True(t.IsComplete);
    }

    [Fact]
    public void A_routine_can_wait_for_a_tween()
    {
        using var host = new HeadlessHost();
        var box = Kit.Box(host);
        // The component is only there to run the routine; its colour and text play no part.
        var runner = box.AddComponent<Swatch>();
        var t = box.Transform.TweenLocalMoveX(1, 0.2f);
        int resumedOn = -1;
        runner.StartRoutine(Wait());
        host.RunFrames(20);
        Assert.Equal(13, resumedOn); // completes in frame 12's tween pass, the routine resumes next frame

        System.Collections.IEnumerator Wait()
        {
            yield return t.WaitForCompletion();
            resumedOn = host.Scene.Time.FrameCount;
        }
    }
}
