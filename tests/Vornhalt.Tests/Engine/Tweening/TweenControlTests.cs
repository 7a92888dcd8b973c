/*
 * Pins down how tweens end: by Kill, by Complete, by losing their target or by an exception, and
 * which callbacks run in each case. A test builds its own HeadlessHost, starts tweens on boxes in
 * that scene, steps frames by hand and then reads positions, flags and callback records. The frame
 * step is 1/60 s, so 6 frames cover 0.1 s and 30 cover 0.5 s. A second class covers calls made
 * during an update, start order inside a sequence and memory use per frame.
 */
using System.Numerics;
using Vornhalt.Engine;

namespace Vornhalt.Tests.Engine.Tweening;

public class TweenControlTests
{
    [Fact]
    public void Kill_leaves_values_where_they_are_and_skips_OnComplete()
    {
        using var host = new HeadlessHost();
        var box = Kit.Box(host);
        var calls = new List<string>();
        var t = box.Transform.TweenLocalMoveX(10, 1f).SetEase(Ease.Linear)
            .OnComplete(() => calls.Add("complete")).OnKill(() => calls.Add("kill"));
        // Halfway through a linear move from 0 to 10 over one second, hence the 5 expected below.
        // The ease is set to linear because another curve could give a different midpoint.
        host.RunFrames(30);
        t.Kill();
        float x = box.Transform.LocalPosition.X;
        Kit.Near(5, x);
        // Long enough for the tween to have reached 10 had it still been running.
        host.RunFrames(60);
        Assert.Equal(x, box.Transform.LocalPosition.X);
        Assert.Equal(new[] { "kill" }, calls);
        Assert.False(t.IsActive);
        t.Kill(); // twice is harmless
        Assert.Single(calls);
    }

    [Fact]
    public void Kill_with_complete_applies_the_end_then_OnComplete_then_OnKill()
    {
        using var host = new HeadlessHost();
        var box = Kit.Box(host);
        var calls = new List<string>();
        // The callback writes down the position it sees, so "complete at 10" proves that the end
        // value is applied before OnComplete runs, not merely by the time Kill returns.
        var t = box.Transform.TweenLocalMoveX(10, 1f)
            .OnComplete(() => calls.Add("complete at " + box.Transform.LocalPosition.X)).OnKill(() => calls.Add("kill"));
        host.RunFrames(10);
        t.Kill(complete: true);
        Assert.Equal(10f, box.Transform.LocalPosition.X);
        Assert.Equal(new[] { "complete at 10", "kill" }, calls);
    }

    [Fact]
    public void Complete_before_the_first_update_reads_start_values_and_ends()
    {
        using var host = new HeadlessHost();
        var box = Kit.Box(host, at: new Vector3(2, 0, 0));
        // No frame is run, so the start value 2 has not been read and the 3 s delay has not
        // passed. Complete must do both jobs itself: read 2, add the relative 5 and land on 7.
        var t = box.Transform.TweenLocalMoveX(5, 1f).SetRelative().SetDelay(3);
        t.Complete();
        Assert.Equal(7f, box.Transform.LocalPosition.X);
        Assert.True(t.IsComplete);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Complete_from_inside_a_callback_finishes_after_that_step()
    {
        using var host = new HeadlessHost();
        var box = Kit.Box(host);
        int completes = 0;
        Tweener<float>? t = null;
        // The variable is declared first so that the lambda can refer to the tween it belongs to.
        // Complete is called while that tween is in the middle of its own step; the count of 1
        // shows that OnComplete is not run a second time by the normal end of the step.
        t = box.Transform.TweenLocalMoveX(10, 1f).OnUpdate(() => t!.Complete()).OnComplete(() => completes++);
        host.RunFrame();
        Assert.Equal(10f, box.Transform.LocalPosition.X);
        Assert.Equal(1, completes);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void A_destroyed_target_ends_its_tweens_silently()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var box = Kit.Box(host);
        var child = new SceneObject(host.Scene, "child", box.Transform);
        var swatch = child.AddComponent<Swatch>();
        // Both OnComplete callbacks write to the same flag, so one false value clears the move and
        // the fade together.
        bool completed = false, killed = false;
        var move = child.Transform.TweenLocalMoveX(10, 0.5f).OnComplete(() => completed = true).OnKill(() => killed = true);
        var fade = swatch.TweenFade(0, 0.5f).OnComplete(() => completed = true);
        int updatesAfterDestroy = 0;
        bool destroyed = false;
        // A third tween, on the parent itself. Its updates count just after the flag is raised, so
        // the ten frames before Destroy do not disturb the result.
        box.Transform.TweenLocalMoveX(1, 0.5f).OnUpdate(() => { if (destroyed) updatesAfterDestroy++; });

        host.RunFrames(10);
        SceneObject.Destroy(box); // the parent: children go with it
        destroyed = true;
        float x = child.Transform.LocalPosition.X;
        // One second, twice the length of the tweens, so any that outlived the target would have
        // completed by now.
        host.RunFrames(60);

        Assert.False(move.IsActive);
        Assert.False(fade.IsActive);
        Assert.False(completed);
        // Silent means no OnComplete and no logged error; OnKill still runs, so clean-up hung on
        // it is reached.
        Assert.True(killed);
        Assert.Equal(0, updatesAfterDestroy);
        Assert.Equal(x, child.Transform.LocalPosition.X); // not touched after Destroy
        Assert.Equal(0, log.Errors);
        // The engine has let go of the tweens as well, rather than keeping dead entries in its
        // count.
        Assert.Equal(0, TweenEngine.Of(host.Scene).ActiveCount);
    }

    [Fact]
    public void A_destroyed_component_target_ends_its_tween()
    {
        using var host = new HeadlessHost();
        var box = Kit.Box(host);
        var swatch = box.AddComponent<Swatch>();
        bool completed = false;
        var t = swatch.TweenColor(Color.red, 0.5f).OnComplete(() => completed = true);
        host.RunFrames(5);
        // Just the component goes; the box and its transform live on. The tween must therefore
        // follow the swatch it animates, not the object that carries it.
        SceneObject.Destroy(swatch);
        host.RunFrames(60);
        Assert.False(t.IsActive);
        Assert.False(completed);
    }

    [Fact]
    public void Exceptions_in_callbacks_are_logged_and_the_engine_goes_on()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var a = Kit.Box(host, "a");
        var b = Kit.Box(host, "b");
        bool aDone = false;
        // OnUpdate throws while the tween runs, yet the tween keeps moving, reaches 1 and calls
        // OnComplete. A failing callback costs a log entry, not the tween.
        var bad = a.Transform.TweenLocalMoveX(1, 0.1f).OnUpdate(() => throw new InvalidOperationException("boom")).OnComplete(() => aDone = true);
        var good = b.Transform.TweenLocalMoveX(1, 0.1f);
        host.RunFrames(6);
        Assert.True(aDone);
        Assert.True(good.IsComplete);
        Assert.Equal(1f, a.Transform.LocalPosition.X);
        Assert.True(log.Has(Log.Level.Error, "boom"));
    }

    [Fact]
    public void A_failing_setter_kills_only_its_tween()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var box = Kit.Box(host);
        bool killed = false;
        // Here the setter throws, not a callback. The tween cannot write its value, so it is
        // killed, with OnKill called and the error logged, while its neighbour finishes as usual.
        var bad = Tween.To(() => 0f, _ => throw new InvalidOperationException("setter"), 1f, 0.5f).OnKill(() => killed = true);
        var good = box.Transform.TweenLocalMoveX(1, 0.1f);
        host.RunFrames(6);
        Assert.False(bad.IsActive);
        Assert.True(killed);
        Assert.True(good.IsComplete);
        Assert.True(log.Has(Log.Level.Error, "setter"));
    }

    [Fact]
    public void The_engine_kills_by_target_by_object_and_by_id()
    {
        using var host = new HeadlessHost();
        var engine = TweenEngine.Of(host.Scene);
        var box = Kit.Box(host);
        var swatch = box.AddComponent<Swatch>();
        var move = box.Transform.TweenLocalMoveX(1, 1);
        var fade = swatch.TweenFade(0, 1);
        // Has no target object, so its id is the handle by which it is killed below.
        var tagged = Tween.To(() => 0f, _ => { }, 1f, 1f).SetId("popup");
        var other = Kit.Box(host, "other").Transform.TweenLocalMoveX(1, 1);

        Assert.True(engine.IsTweening(box.Transform));
        // Kill returns how many tweens it ended. The transform is the target of the move alone;
        // the fade belongs to the swatch, so it survives although both sit on one object.
        Assert.Equal(1, engine.Kill(box.Transform));
        Assert.False(move.IsActive);
        Assert.True(fade.IsActive);

        // The move is already dead and is not counted again, which leaves the fade. The order of
        // these calls matters, since the later counts rely on what the earlier ones removed.
        Assert.Equal(1, box.KillTweens()); // the object: its components' tweens too
        Assert.False(fade.IsActive);

        Assert.Equal(1, engine.Kill("popup"));
        Assert.False(tagged.IsActive);
        Assert.True(other.IsActive);
        // One is left by now: the move on the other box.
        Assert.Equal(1, Tween.KillAll());
        Assert.False(other.IsActive);
    }

    [Fact]
    public void KillHierarchy_reaches_children_and_sequences_that_animate_them()
    {
        using var host = new HeadlessHost();
        var engine = TweenEngine.Of(host.Scene);
        var root = Kit.Box(host, "root");
        var child = new SceneObject(host.Scene, "child", root.Transform);
        var childTween = child.Transform.TweenScale(2, 1);
        // The first step has no target and the second animates the child. One step inside the
        // hierarchy is enough to end the whole sequence.
        var seq = Tween.Sequence().Append(Tween.To(() => 0f, _ => { }, 1, 1)).Append(child.Transform.TweenLocalMoveY(1, 1));
        var elsewhere = Kit.Box(host, "elsewhere").Transform.TweenScale(2, 1);
        // Two means childTween and the sequence; the tweens nested in the sequence do not add to
        // the count.
        Assert.Equal(2, engine.KillHierarchy(root));
        Assert.False(childTween.IsActive);
        Assert.False(seq.IsActive);
        Assert.True(elsewhere.IsActive);
    }

    [Fact]
    public void Controlling_a_nested_tween_is_ignored()
    {
        using var host = new HeadlessHost();
        var box = Kit.Box(host);
        var inner = box.Transform.TweenLocalMoveX(1, 0.5f);
        var seq = Tween.Sequence().Append(inner);
        // Once appended, the tween is driven by its sequence, so a direct Kill does nothing. If it
        // took effect, the sequence would lose a step and the box would not reach 1.
        inner.Kill();
        Assert.True(inner.IsActive);
        Assert.True(inner.IsNested);
        host.RunFrames(30);
        Assert.True(seq.IsComplete);
        Assert.Equal(1f, box.Transform.LocalPosition.X);
        // The nested tween becomes inactive together with the sequence that owns it.
        Assert.False(inner.IsActive);
    }
}

/// <summary>
/// Covers changes made to tweens while an update is under way, and what a running tween costs.
/// </summary>
public class TweenEdgeTests
{
    [Fact]
    public void Kill_with_complete_from_inside_an_endless_tweens_callback_still_kills_it()
    {
        using var host = new HeadlessHost();
        var box = Kit.Box(host);
        Tweener<float>? t = null;
        bool killed = false;
        // With SetLoops(-1) there is no final value to jump to, so the complete part has nothing
        // to finish. The kill part must still take effect, even when asked for from inside the
        // tween's own update.
        t = box.Transform.TweenLocalRotate(360, 1f).SetLoops(-1).OnUpdate(() => t!.Kill(complete: true)).OnKill(() => killed = true);
        host.RunFrame();
        Assert.False(t.IsActive);
        Assert.True(killed);
    }

    [Fact]
    public void Killing_another_tween_from_a_callback_during_the_update_is_safe()
    {
        using var host = new HeadlessHost();
        var a = Kit.Box(host, "a");
        var b = Kit.Box(host, "b");
        var engine = TweenEngine.Of(host.Scene);
        var tb = b.Transform.TweenLocalMoveX(1, 1f);
        // Ends on the sixth frame and removes another tween while the engine is still working
        // through that frame.
        a.Transform.TweenLocalMoveX(1, 0.1f).OnComplete(() => engine.Kill(b.Transform));
        host.RunFrames(6);
        Assert.False(tb.IsActive);
        float x = b.Transform.LocalPosition.X;
        // The killed tween had most of its second left, so a position that holds for ten more
        // frames shows it is no longer updated.
        host.RunFrames(10);
        Assert.Equal(x, b.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_tween_starting_when_another_ends_reads_its_final_value_whatever_the_insert_order()
    {
        using var host = new HeadlessHost();
        var box = Kit.Box(host);
        var second = box.Transform.TweenLocalMoveX(20, 0.25f);
        Tween.Sequence()
            .Insert(0.25f, second)                                   // added first, starts at 0.25 s
            .Insert(0f, box.Transform.TweenLocalMoveX(10, 0.25f));   // ends at 0.25 s
        // Fifteen frames are 0.25 s, the moment one tween ends and the other starts. The ending
        // one must be applied first: started earlier, second would read a start value short of 10
        // and jump.
        host.RunFrames(15);
        Assert.Equal(10f, second.StartValue);
        host.RunFrames(15);
        Assert.Equal(20f, box.Transform.LocalPosition.X);
    }

    [Fact]
    public void Tweening_allocates_nothing_per_frame_once_running()
    {
        using var host = new HeadlessHost();
        // ToList makes the boxes once. Left lazy, the query would create new ones on each
        // enumeration.
        var boxes = Enumerable.Range(0, 50).Select(i => Kit.Box(host, "b" + i)).ToList();
        var swatch = boxes[0].AddComponent<Swatch>();
        foreach (var b in boxes)
        {
            // Endless loops keep the tweens busy for the whole measurement: 10 + 3 x 120 frames
            // are about 6.2 s, longer than one pass of any of them.
            b.Transform.TweenLocalMoveX(100, 5f).SetLoops(-1, LoopType.Yoyo);
            b.Transform.TweenScale(2f, 3f).SetEase(Ease.OutElastic).SetLoops(-1);
        }
        swatch.TweenFade(0, 4f).SetLoops(-1, LoopType.Yoyo);
        float v = 0;
        Tween.Sequence()
            .Append(Tween.To(() => v, x => v = x, 1f, 0.2f))
            .AppendCallback(() => { })
            .Join(Tween.To(() => v, x => v = x, 0f, 0.3f))
            .AppendInterval(0.1f)
            .SetLoops(-1, LoopType.Yoyo);
        host.RunFrames(10); // warm up

        using var idle = new HeadlessHost(); // the same scene without tweens: what a frame costs anyway
        for (int i = 0; i < 50; i++) Kit.Box(idle, "b" + i);
        idle.RunFrames(10);
        // The least of three windows: the runtime now and then allocates on this thread for its own reasons
        // (recompiling a hot method), which says nothing about the tweens.
        long baseline = Measure(idle);
        long with = Measure(host);
        // 512 bytes over 120 frames is about 4 bytes a frame, less than the smallest heap object.
        // A single allocation per frame would break the limit.
        Assert.True(with - baseline < 512, $"tween updates allocated {with - baseline} bytes over 120 frames");
        // Two tweens on each of 50 boxes, the fade and the sequence: 100 + 1 + 1. It also shows
        // that nothing had stopped while it was measured.
        Assert.Equal(102, TweenEngine.Of(host.Scene).ActiveCount);

        // Runs three windows of 120 frames and returns the smallest allocation. The counter covers
        // the calling thread alone, so work done on other threads is not seen.
        static long Measure(HeadlessHost h)
        {
            long least = long.MaxValue;
            for (int i = 0; i < 3; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                h.RunFrames(120);
                least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            return least;
        }
    }
}
