/*
 * Checks the life of a particle burst: emission on the first frame, drawing, fading, the stop
 * action, looping and replay. The helper builds a burst of 12 particles living 0.2 to 0.5 seconds,
 * and the waiting times in the tests follow from those numbers. Results are read from the burst
 * itself and from the quads that the fixture's host drew in the last frame.
 */
using System.Numerics;
using Vornhalt.Engine;

namespace Vornhalt.Tests.Engine.World;

public sealed class ParticleBurstTests : WorldFixture
{
    private ParticleBurst Burst(StopAction stop, bool loop = false, bool active = true)
    {
        var o = new SceneObject(host.Scene, "burst");
        // Must come before the component is added: a burst plays on enable, so an inactive object
        // lets a test set shape and position before anything is emitted.
        if (!active) o.SetActive(false);
        var b = o.AddComponent<ParticleBurst>();
        b.Count = 12;
        b.LifetimeRange = new Vector2(0.2f, 0.5f);
        b.SpeedRange = new Vector2(0.5f, 1f);
        b.StopAction = stop;
        b.Loop = loop;
        b.LoopInterval = 0.3f;
        return b;
    }

    [Fact]
    public void A_burst_emits_its_count_draws_them_and_is_gone_after_the_longest_life()
    {
        var b = Burst(StopAction.None);
        b.SortingOrder = 3;
        b.StartColor = Color.red;
        Sprite("under", order: 2);
        Sprite("over", order: 4);
        host.RunFrame();
        Assert.Equal(12, b.ParticleCount);
        Assert.True(b.IsPlaying);
        // Drawn between the two sprites, born this frame in the start colour, then fading out.
        Assert.Equal(14, Quads.Count);
        // The first quad is the sprite with order 2 and the last the one with order 4, so the 12
        // between them are the particles: 1 + 12 + 1 = 14.
        Assert.All(Quads.Skip(1).Take(12), q => Assert.Equal(Color.red, q.Color));
        host.RunFrame();
        Assert.All(Quads.Skip(1).Take(12), q => Assert.InRange(q.Color.a, 0.5f, 0.99f));

        host.RunSeconds(0.5f);
        host.RunFrame();
        Assert.Equal(0, b.ParticleCount);
        Assert.False(b.IsPlaying);
        Assert.True(b.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Particles_leave_from_the_ring_outward()
    {
        var b = Burst(StopAction.None, active: false);
        b.Shape = EmissionShape.Ring;
        b.EmissionRadius = 1;
        b.Gravity = 0;
        b.SceneObject.Transform.Position = new Vector3(2, 1, 0);
        b.SceneObject.SetActive(true);
        host.RunFrame();
        Assert.Equal(12, Quads.Count);
        // Born this frame: centres one unit out, on screen 100 px a unit.
        var centre = camera.WorldToScreen(new Vector2(2, 1));
        Assert.All(Quads, q =>
        {
            // P0 and P2 are opposite corners, so their midpoint is the particle's centre; one unit
            // of radius is 100 px.
            float d = Vector2.Distance((q.P0 + q.P2) / 2, centre);
            Assert.InRange(d, 99.9f, 100.1f);
        });
    }

    [Theory]
    [InlineData(StopAction.Destroy)]
    [InlineData(StopAction.Disable)]
    public void Stop_action_runs_when_the_burst_is_done(StopAction action)
    {
        var b = Burst(action);
        var obj = b.SceneObject;
        host.RunFrames(10);
        Assert.True(obj.ActiveSelf && !obj.IsDestroyed);
        // The check above shows that the action doesn't run early; 0.6 s more outlasts the longest
        // life of 0.5 s.
        host.RunSeconds(0.6f);
        if (action == StopAction.Destroy) Assert.True(obj.IsDestroyed);
        else Assert.False(obj.ActiveSelf);
    }

    [Fact]
    public void Looping_bursts_again_until_stopped_and_replays_on_enable()
    {
        var b = Burst(StopAction.None, loop: true);
        host.RunSeconds(2);
        Assert.True(b.IsPlaying);
        // Bursts start every 0.3 s and particles live up to 0.5 s, so at most two bursts overlap:
        // 2 × 12 = 24.
        Assert.InRange(b.ParticleCount, 1, 24);

        // A plain stop ends the looping and lets live particles run out, hence the wait; with
        // clear, as below, they are gone at once.
        b.Stop();
        host.RunSeconds(0.6f);
        Assert.False(b.IsPlaying);

        b.SceneObject.SetActive(false);
        b.SceneObject.SetActive(true); // play on enable, as a pooled effect comes back
        host.RunFrame();
        Assert.Equal(12, b.ParticleCount);
        b.Stop(clear: true);
        Assert.Equal(0, b.ParticleCount);
    }
}
