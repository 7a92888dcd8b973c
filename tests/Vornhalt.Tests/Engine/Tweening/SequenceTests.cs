/*
 * Specifies how sequences schedule tweens, callbacks and intervals, observed through a headless
 * host that advances a scene frame by frame. Each test builds a sequence, runs a counted number of
 * frames and compares recorded events or target values with the expected timeline. Unless a test
 * sets another frame time, 60 frames make one second, so 0.25 s is frame 15. The later tests cover
 * looping, killing, nesting and time scale.
 */
using System.Numerics;
using Vornhalt.Engine;

namespace Vornhalt.Tests.Engine.Tweening;

public class SequenceTests
{
    /// <summary>
    /// The timeline is A from 0 to 0.5 s, B joined at A's start and ending at 0.25, C from 0.5 to
    /// 1, and D inserted from 0.25 to 0.5. Joined and inserted tweens overlap the others without
    /// lengthening the sequence, so its duration is 1 s.
    /// </summary>
    [Fact]
    public void Append_Join_and_Insert_place_tweens_on_the_timeline()
    {
        using var host = new HeadlessHost();
        var box = Kit.Box(host);
        int Frame() => host.Scene.Time.FrameCount;
        var events = new List<(string what, int frame)>();
        var t = box.Transform;

        var seq = Tween.Sequence()
            .Append(t.TweenLocalMoveX(10, 0.5f).SetEase(Ease.Linear).OnComplete(() => events.Add(("A done", Frame()))))
            .Join(t.TweenLocalMoveY(10, 0.25f).OnComplete(() => events.Add(("B done", Frame()))))
            .Append(t.TweenLocalMoveX(20, 0.5f).SetEase(Ease.Linear)
                .OnStart(() => events.Add(("C start", Frame()))).OnComplete(() => events.Add(("C done", Frame()))))
            .Insert(0.25f, t.TweenScaleX(3, 0.25f).OnStart(() => events.Add(("D start", Frame()))).OnComplete(() => events.Add(("D done", Frame()))))
            .OnComplete(() => events.Add(("seq done", Frame())));
        Assert.Equal(1f, seq.Duration, 5);

        host.RunFrames(33);
        // C starts at 0.5 s from where A left x: 10, then moves 10 per 0.5 s.
        Kit.Near(10 + 10 * (3f / 30f), t.LocalPosition.X);
        // Brings the total to 63 frames, three past the end, so an event fired late or twice would
        // show up in the list.
        host.RunFrames(30);

        // Where one tween ends as another starts, the end is reported first: B before D at frame
        // 15, A and D before C at frame 30. C depends on this, since it reads its start value from
        // where A left x.
        Assert.Equal(new[]
        {
            ("B done", 15), ("D start", 15), ("A done", 30), ("D done", 30), ("C start", 30), ("C done", 60), ("seq done", 60),
        }, events);
        Assert.Equal(new Vector3(20, 10, 0), t.LocalPosition);
        Assert.Equal(3f, t.LocalScale.X);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Callbacks_and_intervals_fire_in_timeline_order()
    {
        using var host = new HeadlessHost();
        var box = Kit.Box(host);
        var calls = new List<(string, int)>();
        void Note(string s) => calls.Add((s, host.Scene.Time.FrameCount));

        // The prepended interval shifts items already placed, including the inserted callback: i
        // moves from 0.1 to 0.2 s, which is frame 12. The tween then ends at 0.3 s, frame 18, and
        // a2 follows the second interval at 0.4 s, frame 24. OnStart belongs to the sequence
        // itself and is not delayed, so it fires on frame 1.
        Tween.Sequence()
            .AppendCallback(() => Note("a0"))
            .Append(box.Transform.TweenLocalMoveX(1, 0.2f).OnComplete(() => Note("tween")))
            .AppendCallback(() => Note("a1"))
            .AppendInterval(0.1f)
            .AppendCallback(() => Note("a2"))
            .InsertCallback(0.1f, () => Note("i"))
            .PrependInterval(0.1f) // everything moves 0.1 s later
            .OnStart(() => Note("start"))
            .OnComplete(() => Note("done"));

        host.RunFrames(40);
        Assert.Equal(new[] { ("start", 1), ("a0", 6), ("i", 12), ("tween", 18), ("a1", 18), ("a2", 24), ("done", 24) }, calls);
    }

    [Fact]
    public void Events_inside_one_long_frame_keep_their_timeline_order()
    {
        // One frame of 0.3 s is longer than the whole 0.2 s sequence, so all events fall due in
        // the same update and must be sorted by time, not by the order they were added.
        using var host = new HeadlessHost(frameTime: 0.3f);
        var calls = new List<string>();
        float v = 0;
        Tween.Sequence()
            .InsertCallback(0.2f, () => calls.Add("at 0.2"))
            .Insert(0f, Tween.To(() => v, x => v = x, 1f, 0.15f).OnComplete(() => calls.Add("tween done " + v)))
            .InsertCallback(0.1f, () => calls.Add("at 0.1"))
            .InsertCallback(0f, () => calls.Add("at 0"))
            .OnComplete(() => calls.Add("done"));
        host.RunFrame();
        // The tween ends at 0.15 s, between two callbacks, and its setter has already written the
        // final value 1 when its OnComplete runs.
        Assert.Equal(new[] { "at 0", "at 0.1", "tween done 1", "at 0.2", "done" }, calls);
    }

    [Fact]
    public void Appended_moves_chain_from_where_the_previous_one_ended()
    {
        using var host = new HeadlessHost();
        var box = Kit.Box(host);
        var t = box.Transform;
        // Created while x is still 0, yet its start must be read when it begins to play. It then
        // starts at 5 and ends at 10; a start captured at creation would end at 5.
        var c = t.TweenLocalMoveX(5, 0.2f).SetRelative();
        // The trailing interval extends the sequence to 0.5 s, so it is still running when the
        // last checks are made at frame 24.
        Tween.Sequence()
            .Append(t.TweenLocalMoveX(5, 0.2f).SetRelative())
            .Append(c)
            .AppendInterval(0.1f);
        host.RunFrames(12);
        Assert.Equal(5f, t.LocalPosition.X);
        host.RunFrames(12);
        Assert.Equal(10f, t.LocalPosition.X);
        Assert.Equal(5f, c.StartValue);
    }

    [Fact]
    public void A_nested_delay_moves_the_tween_later()
    {
        using var host = new HeadlessHost();
        var box = Kit.Box(host);
        int startedOn = -1;
        // A nested delay counts as part of the item's length: 0.5 s of waiting plus 0.25 s of
        // movement gives 0.75 s, or 45 frames, with OnStart held back until frame 30.
        var seq = Tween.Sequence()
            .Append(box.Transform.TweenLocalMoveX(1, 0.25f).SetDelay(0.5f).OnStart(() => startedOn = host.Scene.Time.FrameCount));
        Assert.Equal(0.75f, seq.Duration, 5);
        host.RunFrames(45);
        Assert.Equal(30, startedOn);
        Assert.True(seq.IsComplete);
    }

    /// <summary>
    /// One loop lasts 0.5 s, or 30 frames. Looping replays both moves from their original starts,
    /// so x returns to 0 at each loop boundary but stays at 20 after the last loop.
    /// </summary>
    [Fact]
    public void A_restarting_sequence_rewinds_and_fires_its_callbacks_every_loop()
    {
        using var host = new HeadlessHost();
        var box = Kit.Box(host);
        var t = box.Transform;
        var calls = new List<string>();
        var seq = Tween.Sequence()
            .AppendCallback(() => calls.Add("begin"))
            .Append(t.TweenLocalMoveX(10, 0.25f).SetEase(Ease.Linear))
            .Append(t.TweenLocalMoveX(20, 0.25f).SetEase(Ease.Linear))
            .AppendCallback(() => calls.Add("end"))
            .SetLoops(3, LoopType.Restart)
            .OnStepComplete(() => calls.Add("step"))
            .OnComplete(() => calls.Add("complete"));

        host.RunFrames(15);
        Assert.Equal(10f, t.LocalPosition.X, 4);
        host.RunFrames(15); // the end of loop 1: back to the start of loop 2
        Kit.Near(0, t.LocalPosition.X);
        // Frame 37 is 7 frames into the second loop, whose first move lasts 15 frames, so x is
        // about 4.67.
        host.RunFrames(7);
        Kit.Near(10 * 7f / 15f, t.LocalPosition.X);
        host.RunFrames(60);
        Assert.Equal(20f, t.LocalPosition.X);
        // Step fires after the loop's own end callback, on the last loop as well, where complete
        // follows it.
        Assert.Equal(new[] { "begin", "end", "step", "begin", "end", "step", "begin", "end", "step", "complete" }, calls);
        Assert.False(seq.IsActive);
    }

    /// <summary>
    /// The forward pass moves x and then y over 30 frames, and the return pass undoes y first and
    /// then x. At frame 45 only y is back, and at frame 60 the box is at its starting point (1, 0,
    /// 0).
    /// </summary>
    [Fact]
    public void A_yoyo_sequence_plays_back_and_ends_at_the_start_after_even_loops()
    {
        using var host = new HeadlessHost();
        var box = Kit.Box(host, at: new Vector3(1, 0, 0));
        var t = box.Transform;
        var calls = new List<string>();
        Tween.Sequence()
            .Append(t.TweenLocalMoveX(10, 0.25f).SetEase(Ease.Linear))
            .AppendCallback(() => calls.Add("middle"))
            .Append(t.TweenLocalMoveY(10, 0.25f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo)
            .OnComplete(() => calls.Add("complete"));

        host.RunFrames(30);
        Assert.Equal(new Vector3(10, 10, 0), t.LocalPosition);
        host.RunFrames(15); // back over the second tween
        Assert.Equal(10f, t.LocalPosition.X, 4);
        Kit.Near(0, t.LocalPosition.Y);
        host.RunFrames(15);
        Assert.Equal(new Vector3(1, 0, 0), t.LocalPosition);
        // The callback between the two moves fires when crossed in either direction, hence twice,
        // while OnComplete waits for both passes.
        Assert.Equal(new[] { "middle", "middle", "complete" }, calls);
    }

    [Fact]
    public void An_endless_sequence_keeps_looping()
    {
        using var host = new HeadlessHost();
        int loops = 0;
        bool completed = false;
        var seq = Tween.Sequence().AppendInterval(0.5f).AppendCallback(() => loops++).SetLoops(-1).OnComplete(() => completed = true);
        // 300 frames are 5 s, which is ten loops of 0.5 s, with the tenth callback landing on the
        // final frame.
        host.RunFrames(300);
        Assert.Equal(10, loops);
        Assert.True(seq.IsActive);
        Assert.False(completed);
    }

    [Fact]
    public void Killing_a_sequence_stops_it_and_its_tweens()
    {
        using var host = new HeadlessHost();
        var box = Kit.Box(host);
        var calls = new List<string>();
        // The nested tween has its own OnKill, which shows that killing the sequence passes the
        // kill down to its items.
        var inner = box.Transform.TweenLocalMoveX(10, 1f).OnKill(() => calls.Add("inner kill"));
        var seq = Tween.Sequence().Append(inner).AppendCallback(() => calls.Add("callback"))
            .OnComplete(() => calls.Add("complete")).OnKill(() => calls.Add("kill"));
        host.RunFrames(30);
        float x = box.Transform.LocalPosition.X;
        seq.Kill();
        host.RunFrames(60);
        Assert.Equal(x, box.Transform.LocalPosition.X);
        // Items are killed before the sequence reports its own kill. Neither the pending callback
        // nor OnComplete runs on a plain kill.
        Assert.Equal(new[] { "inner kill", "kill" }, calls);
        Assert.False(inner.IsActive);
    }

    /// <summary>
    /// Only 10 of 120 frames have played when the kill comes, so the rest has to be applied at
    /// once. The callback sees x at 10, which shows that remaining items are applied in timeline
    /// order, not values first and callbacks afterwards.
    /// </summary>
    [Fact]
    public void Completing_a_sequence_applies_every_end_and_runs_the_callbacks_left()
    {
        using var host = new HeadlessHost();
        var box = Kit.Box(host);
        var t = box.Transform;
        var calls = new List<string>();
        var seq = Tween.Sequence()
            .Append(t.TweenLocalMoveX(10, 1f))
            .AppendCallback(() => calls.Add("callback at x " + t.LocalPosition.X))
            .Append(t.TweenLocalMoveY(5, 1f))
            .OnComplete(() => calls.Add("complete"));
        host.RunFrames(10);
        seq.Kill(complete: true);
        Assert.Equal(new Vector3(10, 5, 0), t.LocalPosition);
        Assert.Equal(new[] { "callback at x 10", "complete" }, calls);
        Assert.False(seq.IsActive);
    }

    /// <summary>
    /// Destroying the box during the first tween kills the whole sequence, so the callback due at
    /// 0.5 s is dropped and nothing is logged as an error.
    /// </summary>
    [Fact]
    public void A_destroyed_target_ends_the_sequence_without_its_later_callbacks()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var box = Kit.Box(host);
        var calls = new List<string>();
        var seq = Tween.Sequence()
            .Append(box.Transform.TweenScale(2, 0.5f))
            .AppendCallback(() => calls.Add("callback"))
            .OnComplete(() => calls.Add("complete"))
            .OnKill(() => calls.Add("kill"));
        host.RunFrames(10);
        SceneObject.Destroy(box);
        host.RunFrames(60);
        Assert.Equal(new[] { "kill" }, calls);
        Assert.False(seq.IsActive);
        Assert.Equal(0, log.Errors);
    }

    [Fact]
    public void Sequences_nest_and_loop_inside_sequences()
    {
        using var host = new HeadlessHost();
        var box = Kit.Box(host);
        var t = box.Transform;
        var calls = new List<string>();
        // Two loops of 0.1 s make this item 0.2 s long, and the final move brings the outer
        // sequence to 0.3 s, or 18 frames.
        var inner = Tween.Sequence()
            .Append(t.TweenLocalMoveX(1, 0.1f).SetRelative().SetEase(Ease.Linear))
            .AppendCallback(() => calls.Add("inner"))
            .SetLoops(2, LoopType.Incremental);
        var outer = Tween.Sequence()
            .AppendCallback(() => calls.Add("outer start"))
            .Append(inner)
            .Append(t.TweenLocalMoveY(3, 0.1f))
            .OnComplete(() => calls.Add("outer done"));
        Assert.Equal(0.3f, outer.Duration, 5);
        host.RunFrames(18);
        Assert.Equal(new[] { "outer start", "inner", "inner", "outer done" }, calls);
        // If Incremental were honoured here, x would end at 2.
        Assert.Equal(1f, t.LocalPosition.X); // sequences loop as Restart: the relative move is replayed from its start
        Assert.Equal(3f, t.LocalPosition.Y);
    }

    [Fact]
    public void A_sequence_inside_a_yoyo_sequence_plays_backward()
    {
        using var host = new HeadlessHost();
        float a = 0, b = 0;
        var inner = Tween.Sequence()
            .Append(Tween.To(() => a, x => a = x, 1f, 0.25f).SetEase(Ease.Linear))
            .Append(Tween.To(() => b, x => b = x, 1f, 0.25f).SetEase(Ease.Linear));
        // The inner sequence is not looped itself and has to be driven backward by its parent: b
        // returns to 0 by frame 45 while a still holds 1, then a returns by frame 60.
        Tween.Sequence().Append(inner).SetLoops(2, LoopType.Yoyo);
        host.RunFrames(30);
        Assert.Equal((1f, 1f), (a, b));
        host.RunFrames(15);
        Assert.Equal(1f, a, 4);
        Kit.Near(0f, b);
        host.RunFrames(15);
        Assert.Equal((0f, 0f), (a, b));
    }

    [Fact]
    public void Adding_to_a_started_sequence_is_ignored_with_a_warning()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var seq = Tween.Sequence().AppendInterval(1);
        // One frame is enough to start the sequence, after which its contents are fixed.
        host.RunFrame();
        seq.AppendCallback(() => { });
        // The count stays at 0 because the rejected callback was not stored and the interval adds
        // length without being an item.
        Assert.Equal(0, seq.ItemCount);
        Assert.True(log.Has(Log.Level.Warning, "Sequence.AppendCallback ignored"));
    }

    [Fact]
    public void An_unscaled_sequence_ignores_the_time_scale()
    {
        using var host = new HeadlessHost();
        // With scaled time frozen, a normal sequence would not advance. The unscaled one still
        // gets its 0.5 s from 30 frames.
        host.Scene.Time.TimeScale = 0;
        bool done = false;
        Tween.Sequence().AppendInterval(0.5f).AppendCallback(() => done = true).SetUpdate(unscaled: true);
        host.RunFrames(30);
        Assert.True(done);
    }
}
