/*
 * Exercises looped tweens on a headless scene: each test builds its own host and box, starts one
 * tween, then steps an exact number of 1/60 s frames and reads the transform. The frame counts are
 * therefore part of what is checked: a 0.3 s loop is 18 frames, with its middle on frame 9.
 * Intermediate positions are compared with a tolerance, final ones exactly where the tween must
 * land on its end.
 */
using Vornhalt.Engine;

namespace Vornhalt.Tests.Engine.Tweening;

public class TweenLoopTests
{
    [Fact]
    public void Restart_three_times_returns_to_the_start_between_loops()
    {
        using var host = new HeadlessHost();
        var box = Kit.Box(host);
        int steps = 0, completes = 0;
        // Both counters are filled from callbacks, so they show that a step is reported for each
        // loop, the last included, but completion once.
        var t = box.Transform.TweenLocalMoveX(10, 0.3f).SetEase(Ease.Linear).SetLoops(3, LoopType.Restart)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);
        Assert.Equal(0.9f, t.FullDuration, 5);

        host.RunFrames(9);
        Kit.Near(5, box.Transform.LocalPosition.X);
        host.RunFrames(9); // 0.3 s: the first loop ended, the second begins at the start
        Kit.Near(0, box.Transform.LocalPosition.X);
        Assert.Equal(1, steps);
        host.RunFrames(9);
        Kit.Near(5, box.Transform.LocalPosition.X);
        host.RunFrames(9);
        Kit.Near(0, box.Transform.LocalPosition.X);
        Assert.Equal(2, steps);
        Assert.True(t.IsActive);
        // 36 frames have run; 17 more make 53 of 54, so the tween must still be one frame short of
        // its 0.9 s.
        host.RunFrames(17);
        Assert.False(t.IsComplete);
        host.RunFrames(1);
        Assert.True(t.IsComplete);
        // The last loop stays at its end instead of wrapping to 0 like the earlier ones.
        Assert.Equal(10f, box.Transform.LocalPosition.X);
        Assert.Equal(3, steps);
        Assert.Equal(1, completes);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void Yoyo_ends_at_the_start_after_an_even_number_of_loops(int loops)
    {
        using var host = new HeadlessHost();
        var box = Kit.Box(host);
        // With a start of 1.1 the way back is halfway at (1.1 + 10) / 2 = 5.55, and the exact
        // check at the end shows that the start value is restored without rounding drift.
        box.Transform.LocalPosition = new System.Numerics.Vector3(1.1f, 0, 0);
        bool done = false;
        box.Transform.TweenLocalMoveX(10, 0.3f).SetEase(Ease.InOutSine).SetLoops(loops, LoopType.Yoyo).OnComplete(() => done = true);
        host.RunFrames(18);
        Kit.Near(10, box.Transform.LocalPosition.X);
        host.RunFrames(9);
        Kit.Near(5.55f, box.Transform.LocalPosition.X); // halfway back
        // 27 frames are used up, so this leaves 9 for two loops and 45 for four.
        host.RunFrames(18 * loops - 27);
        Assert.True(done);
        Assert.Equal(1.1f, box.Transform.LocalPosition.X);
    }

    [Fact]
    public void Yoyo_with_an_odd_number_of_loops_ends_at_the_end()
    {
        using var host = new HeadlessHost();
        var box = Kit.Box(host);
        box.Transform.TweenLocalMoveX(10, 0.3f).SetLoops(3, LoopType.Yoyo);
        host.RunFrames(54);
        Assert.Equal(10f, box.Transform.LocalPosition.X);
    }

    [Fact]
    public void Incremental_loops_continue_from_the_previous_end()
    {
        using var host = new HeadlessHost();
        var box = Kit.Box(host);
        box.Transform.TweenLocalMoveX(10, 0.3f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);
        host.RunFrames(27);
        Kit.Near(15, box.Transform.LocalPosition.X); // second cycle, halfway: 10 -> 20
        host.RunFrames(27);
        // 54 frames are three loops, each adding 10 to the end before it.
        Assert.Equal(30f, box.Transform.LocalPosition.X);
    }

    [Fact]
    public void Endless_loops_keep_going_and_never_call_OnComplete()
    {
        using var host = new HeadlessHost();
        var box = Kit.Box(host);
        int steps = 0;
        bool completed = false, killed = false;
        var t = box.Transform.TweenLocalRotate(360, 0.5f).SetEase(Ease.Linear).SetLoops(-1)
            .OnStepComplete(() => steps++).OnComplete(() => completed = true).OnKill(() => killed = true);
        Assert.True(float.IsPositiveInfinity(t.FullDuration));

        host.RunFrames(600); // 10 s
        Assert.True(t.IsActive);
        Assert.True(t.IsPlaying);
        // 600 frames divided by 30 per loop.
        Assert.Equal(20, steps);
        Assert.False(completed);

        t.Complete(); // no effect on endless loops
        Assert.True(t.IsActive);
        // 600 is a multiple of 30, so a new turn has just begun and 15 frames bring it to half of
        // 360.
        host.RunFrames(15);
        Kit.Near(180, box.Transform.LocalRotation);

        // Takes effect within the call: no frame runs before the checks.
        t.Kill();
        Assert.False(t.IsActive);
        Assert.True(killed);
        Assert.False(completed);
    }

    [Fact]
    public void The_delay_comes_once_not_per_loop()
    {
        using var host = new HeadlessHost();
        var box = Kit.Box(host);
        bool done = false;
        box.Transform.TweenLocalMoveX(1, 0.25f).SetDelay(0.5f).SetLoops(2).OnComplete(() => done = true);
        // 0.5 s of delay plus two loops of 0.25 s are 60 frames; a delay before each loop would
        // need 90.
        host.RunFrames(59);
        Assert.False(done);
        host.RunFrames(1);
        Assert.True(done);
    }
}
