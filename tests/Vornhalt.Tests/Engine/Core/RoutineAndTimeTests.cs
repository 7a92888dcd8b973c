/*
 * Checks how routines and physics steps keep time when the host feeds frames of known length and
 * the time scale changes. Each test makes a HeadlessHost first, because the Time property below
 * reads the current scene, then adds a component, usually starts an iterator on it, and runs
 * frames. The iterators and FixedUpdate overrides record what they saw, and the assertions compare
 * those records with frame numbers and step counts worked out by hand. Starting a routine runs it
 * at once up to its first yield, so a count can include work done before the next frame.
 */
using System.Collections;
using Vornhalt.Engine;

namespace Vornhalt.Tests.Engine.Core;

public class RoutineAndTimeTests
{
    private sealed class Runner : Component
    {
        public readonly List<(string what, int frame)> Marks = new();
        public int fixedSteps;
        protected internal override void FixedUpdate() => fixedSteps++;
        public void Mark(string what) => Marks.Add((what, Time.FrameCount));
    }

    /// <summary>
    /// Chains different waits, so one that resumes late shifts all the marks after it. Labels must
    /// stay unique, because the test turns them into dictionary keys and a duplicate would throw.
    /// </summary>
    private static IEnumerator Sequence(Runner r)
    {
        r.Mark("start");
        yield return null;
        r.Mark("next frame");
        yield return Wait.Seconds(0.5f);
        r.Mark("after 0.5s scaled");
        yield return Wait.RealSeconds(0.5f);
        r.Mark("after 0.5s real");
        yield return Nested(r);
        r.Mark("after nested");
    }

    private static IEnumerator Nested(Runner r)
    {
        yield return Wait.PhysicsStep;
        r.Mark("physics step");
    }

    [Fact]
    public void Waits_resume_at_the_right_frames_across_time_scale_changes()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var r = new SceneObject("r").AddComponent<Runner>();
        host.RunFrame(); // frame 1
        host.Scene.Time.TimeScale = 2f;
        r.StartRoutine(Sequence(r));
        host.RunFrames(20);
        var at = r.Marks.ToDictionary(m => m.what, m => m.frame);
        Assert.Equal(1, at["start"]);
        Assert.Equal(2, at["next frame"]);
        // 0.5 s of scaled time at 0.2 s per frame: frames 3, 4, 5 reach 0.6 s since frame 2.
        Assert.Equal(5, at["after 0.5s scaled"]);
        // Real time ignores the scale: 0.5 s at 0.1 s per frame.
        Assert.Equal(10, at["after 0.5s real"]);
        // The nested iterator begins waiting in frame 10 and gets its step in frame 11, where 0.2
        // s of game time holds ten steps of 0.02 s. The outer routine goes on in that same frame.
        Assert.Equal(11, at["physics step"]);
        Assert.Equal(11, at["after nested"]);
    }

    [Fact]
    public void Deactivating_the_object_ends_its_routines_and_disabling_does_not()
    {
        using var host = new HeadlessHost();
        var r = new SceneObject("r").AddComponent<Runner>();
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        var routine = r.StartRoutine(Forever());
        r.Enabled = false;
        host.RunFrames(3);
        // One tick inside StartRoutine plus one for each of the three frames.
        Assert.Equal(4, ticks);
        r.SceneObject.SetActive(false);
        host.RunFrames(3);
        Assert.Equal(4, ticks);
        Assert.True(routine.IsDone);
    }

    [Theory]
    [InlineData(1f, 50)]
    [InlineData(2.2f, 110)]
    [InlineData(4f, 200)]
    public void Physics_steps_per_real_second_follow_the_time_scale(float scale, int expected)
    {
        using var host = new HeadlessHost();
        var r = new SceneObject("r").AddComponent<Runner>();
        host.RunFrame();
        int before = r.fixedSteps;
        host.Scene.Time.TimeScale = scale;
        host.RunFrames(60 * 3);
        // 180 frames make three seconds: at scale 2.2 that is 6.6 s of game time, or 330 steps of
        // 0.02 s.
        Assert.Equal(expected * 3, r.fixedSteps - before);
    }

    private sealed class Mover : Component
    {
        public float moved;
        public readonly List<float> stepTimes = new();
        protected internal override void FixedUpdate() { moved += Time.DeltaTime; stepTimes.Add(Time.DeltaTime); }
    }

    /// <summary>
    /// Takes one reading per physics step, not per frame: the test's seven frames can yield 20
    /// readings only if the routine resumes several times within a long frame.
    /// </summary>
    private static IEnumerator RecordStepTimes(List<float> into, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            yield return Wait.PhysicsStep;
            into.Add(Time.DeltaTime);
        }
    }

    private static EngineTime Time => Scene.Current!.Time;

    [Theory]
    [InlineData(1f)]
    [InlineData(4f)]
    public void Inside_a_physics_step_the_time_step_is_the_steps_game_time_whatever_the_frames(float scale)
    {
        using var host = new HeadlessHost();
        var mover = new SceneObject("m").AddComponent<Mover>();
        var fromRoutine = new List<float>();
        host.RunFrame();
        mover.StartRoutine(RecordStepTimes(fromRoutine, 20));
        host.Scene.Time.TimeScale = scale;
        mover.moved = 0;
        // The opening frame may already have run steps. The moved total is reset but the list is
        // not, so its count is subtracted later.
        int stepsBefore = mover.stepTimes.Count;
        double physicsBefore = host.Scene.Time.FixedTimeSinceStart;
        float[] frames = [0.001f, 0.05f, 0.25f, 0.004f, 0.2f, 0.0167f, 0.3f];
        foreach (var f in frames) host.Step(f, render: false);

        Assert.All(mover.stepTimes, dt => Assert.Equal(0.02f, dt));
        Assert.Equal(20, fromRoutine.Count);
        Assert.All(fromRoutine, dt => Assert.Equal(0.02f, dt));
        // What moved is exactly the physics time run, and that is the frames' scaled time within one step's remainder.
        int steps = mover.stepTimes.Count - stepsBefore;
        Assert.Equal(steps * 0.02, mover.moved, 4);
        Assert.Equal(steps * 0.02, host.Scene.Time.FixedTimeSinceStart - physicsBefore, 6);
        // The frames sum to 0.8217 s. At scale 4 that is 3.2868 s, or 164 steps and 0.0068 s over,
        // give or take what the opening frame left behind.
        Assert.InRange(frames.Sum() * scale - steps * 0.02, -0.02, 0.02);
        // Outside the step, the frame's own scaled time.
        Assert.Equal(0.3f * scale, host.Scene.Time.DeltaTime, 5);
    }

    [Fact]
    public void A_long_stall_is_capped_and_the_first_frame_after_focus_is_flagged()
    {
        using var host = new HeadlessHost();
        var r = new SceneObject("r").AddComponent<Runner>();
        host.Step(30f, render: false); // 30 s frozen window
        // Without a cap, 30 s would take 1500 steps; 17 steps cover 0.34 s.
        Assert.True(r.fixedSteps <= 17, $"stall ran {r.fixedSteps} steps");
        host.FocusChanged(false);
        host.FocusChanged(true);
        host.RunFrame();
        Assert.True(host.Scene.Time.IsFrameSkipped);
        host.RunFrame();
        Assert.False(host.Scene.Time.IsFrameSkipped);
    }

    [Fact]
    public void End_of_frame_wait_resumes_once_per_frame()
    {
        using var host = new HeadlessHost();
        var r = new SceneObject("r").AddComponent<Runner>();
        int n = 0;
        // The increment follows the yield, so the part run by StartRoutine adds nothing and n
        // equals the frames run.
        IEnumerator EveryFrameEnd() { while (true) { yield return Wait.EndOfFrame; n++; } }
        r.StartRoutine(EveryFrameEnd());
        host.RunFrames(5);
        Assert.Equal(5, n);
    }
}
