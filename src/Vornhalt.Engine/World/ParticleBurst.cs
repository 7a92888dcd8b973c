using System.Numerics;

namespace Vornhalt.Engine;

/// <summary>What a burst does with its object once it has finished.</summary>
public enum StopAction { None, Disable, Destroy }

/// <summary>Where particles start: anywhere inside the emission radius, or on its edge.</summary>
public enum EmissionShape { Circle, Ring }

/// <summary>
/// A burst of sprite particles (explosions, sparkles, rings). Each particle leaves at an angle from
/// <see cref="AngleRange"/>, starting that way from the centre at up to <see cref="EmissionRadius"/>
/// (exactly on it for a ring), and fades from the start to the end colour and size over its life.
/// Particles live in world space, so an emitter that moves leaves them where they were born.
/// </summary>
public sealed class ParticleBurst : WorldRenderer
{
    /// <summary>Null draws square flat-colour particles.</summary>
    public Sprite? Sprite { get; set; }
    public int Count { get; set; } = 20;
    public Color StartColor { get; set; } = Color.white;
    public Color EndColor { get; set; } = Color.white.WithAlpha(0);
    /// <summary>Particle height in world units at birth and at death (width follows the sprite's aspect).</summary>
    public float StartSize { get; set; } = 0.2f;
    public float EndSize { get; set; }
    /// <summary>World units per second, min and max.</summary>
    public Vector2 SpeedRange { get; set; } = new(1, 3);
    /// <summary>Degrees, counter-clockwise from +x, min and max.</summary>
    public Vector2 AngleRange { get; set; } = new(0, 360);
    /// <summary>Seconds, min and max.</summary>
    public Vector2 LifetimeRange { get; set; } = new(0.5f, 1f);
    /// <summary>Downward acceleration in world units per second squared.</summary>
    public float Gravity { get; set; }
    /// <summary>Degrees per second, min and max.</summary>
    public Vector2 RotationSpeedRange { get; set; }
    public float EmissionRadius { get; set; }
    public EmissionShape Shape { get; set; }
    /// <summary>Burst again every <see cref="LoopInterval"/> seconds until stopped.</summary>
    public bool Loop { get; set; }
    public float LoopInterval { get; set; } = 1f;
    public bool PlayOnEnable { get; set; } = true;
    public StopAction StopAction { get; set; }

    private struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Life, Angle, Spin;
    }

    private Particle[] particles = Array.Empty<Particle>();
    private int alive;
    private bool emitting;
    // A play is under way: its end runs the stop action once.
    private bool running;
    // Play on enable waits for the frame's update, so settings made right after AddComponent apply.
    private bool playPending;
    private float untilNextBurst;

    public bool IsPlaying => emitting || alive > 0;
    public int ParticleCount => alive;

    /// <summary>Emits the burst now (and keeps bursting when looping).</summary>
    public void Play()
    {
        playPending = false;
        emitting = Loop;
        running = true;
        untilNextBurst = LoopInterval;
        Emit(Count);
    }

    /// <summary>Stops bursting; live particles run out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear) alive = 0;
        CheckFinished();
    }

    /// <summary>Emits <paramref name="count"/> particles at once, on top of any alive.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        running = true;
        if (count > 10000) { Log.Warning($"ParticleBurst '{Name}': {count} particles capped to 10000."); count = 10000; }
        if (alive + count > particles.Length) Array.Resize(ref particles, Math.Max(alive + count, particles.Length * 2));
        var p0 = Transform.Position;
        var centre = new Vector2(p0.X, p0.Y);
        for (int i = 0; i < count; i++)
        {
            float a = GameRandom.Cosmetic.Range(AngleRange.X, AngleRange.Y) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Square root keeps a filled circle evenly dense.
            float r = Shape == EmissionShape.Ring ? EmissionRadius : EmissionRadius * MathF.Sqrt(GameRandom.Cosmetic.Value);
            particles[alive++] = new Particle
            {
                Position = centre + dir * r,
                Velocity = dir * GameRandom.Cosmetic.Range(SpeedRange.X, SpeedRange.Y),
                Life = MathF.Max(GameRandom.Cosmetic.Range(LifetimeRange.X, LifetimeRange.Y), 1e-3f),
                Angle = 0,
                Spin = GameRandom.Cosmetic.Range(RotationSpeedRange.X, RotationSpeedRange.Y),
            };
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        playPending = PlayOnEnable;
    }

    // A pooled burst comes back empty.
    protected internal override void OnDisable()
    {
        emitting = running = playPending = false;
        alive = 0;
    }

    protected internal override void OnCloned(Component original)
    {
        particles = Array.Empty<Particle>();
        alive = 0;
        emitting = running = false;
    }

    protected internal override void Update()
    {
        if (!running && !playPending) return;
        float dt = Time.DeltaTime;
        var gravity = new Vector2(0, -Gravity * dt);
        for (int i = 0; i < alive;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                particles[i] = particles[--alive];
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
            i++;
        }
        if (emitting)
        {
            untilNextBurst -= dt;
            if (untilNextBurst <= 0)
            {
                untilNextBurst += MathF.Max(LoopInterval, 0.01f);
                Emit(Count);
            }
        }
        if (playPending)
        {
            playPending = false;
            Play();
        }
        CheckFinished();
    }

    private void CheckFinished()
    {
        if (!running || IsPlaying) return;
        running = false;
        switch (StopAction)
        {
            case StopAction.Disable: SceneObject.SetActive(false); break;
            case StopAction.Destroy: SceneObject.Destroy(SceneObject); break;
        }
    }

    protected internal override void Draw(WorldDrawContext context)
    {
        if (alive == 0) return;
        var pic = Sprite?.Picture ?? Picture.White;
        Vector2 uv0 = new(0, 1), uv1 = new(1, 0);
        float aspect = 1;
        if (Sprite is { } s)
        {
            var r = s.Region;
            uv0 = new(r.X / pic.Width, r.YMax / pic.Height);
            uv1 = new(r.XMax / pic.Width, r.Y / pic.Height);
            aspect = s.Height > 0 ? s.Width / s.Height : 1;
        }
        for (int i = 0; i < alive; i++)
        {
            ref var p = ref particles[i];
            float t = p.Age / p.Life;
            float h = (StartSize + (EndSize - StartSize) * t) / 2;
            if (h <= 0) continue;
            float w = h * aspect;
            float a = p.Angle * MathF.PI / 180f;
            var ax = new Vector2(MathF.Cos(a), MathF.Sin(a)) * w;
            var ay = new Vector2(-MathF.Sin(a), MathF.Cos(a)) * h;
            context.AddQuad(pic, p.Position - ax - ay, p.Position - ax + ay, p.Position + ax + ay, p.Position + ax - ay, uv0, uv1, Color.Lerp(StartColor, EndColor, t));
        }
    }
}
