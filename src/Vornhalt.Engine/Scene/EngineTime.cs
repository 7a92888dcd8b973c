namespace Vornhalt.Engine;

/// <summary>The scene's clock: scaled and unscaled frame time and the fixed physics step.</summary>
public sealed class EngineTime
{
    /// <summary>Physics runs in fixed steps of scaled time, so a time scale of 4 runs four times the steps.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The longest real frame counted; a stall longer than this slows the game rather than jumping it.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Cap on physics steps in one frame, so a slow machine cannot spiral.</summary>
    public int MaxStepsPerFrame { get; set; } = 64;

    private float timeScale = 1f;
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>
    /// Scaled time of this frame; inside a physics step (its callbacks and the routines that wait for it),
    /// the step's <see cref="FixedDeltaTime"/>, so whatever moves per step moves by game time, not by frame length.
    /// </summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : frameDelta;

    /// <summary>Scaled time of this frame, also inside a physics step.</summary>
    public float FrameDeltaTime => frameDelta;

    /// <summary>Scaled game time covered by the physics steps run so far, the running step included.</summary>
    public double FixedTimeSinceStart { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double TimeSinceStart { get; private set; }
    public double UnscaledTimeSinceStart { get; private set; }
    public int FrameCount { get; private set; }

    /// <summary>True on the first frame after focus was regained: its time step covers the time away.</summary>
    public bool IsFrameSkipped { get; private set; }

    /// <summary>True while physics callbacks run.</summary>
    public bool InFixedStep { get; internal set; }

    private float frameDelta;
    private bool skipNext;
    private double accumulator;

    internal void MarkFocusRegained() => skipNext = true;

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        IsFrameSkipped = skipNext;
        skipNext = false;
        UnscaledDeltaTime = realDelta;
        frameDelta = MathF.Min(realDelta, MaximumDeltaTime) * timeScale;
        TimeSinceStart += frameDelta;
        UnscaledTimeSinceStart += realDelta;
        FrameCount++;
        accumulator += frameDelta;
    }

    internal void BeginFixedStep()
    {
        InFixedStep = true;
        FixedTimeSinceStart += FixedDeltaTime;
    }

    internal void EndFixedStep() => InFixedStep = false;

    /// <summary>How many physics steps this frame owes; the remainder carries over unless the cap is hit.</summary>
    internal int TakeFixedSteps()
    {
        double step = FixedDeltaTime;
        int steps = (int)((accumulator + 1e-9) / step);
        if (steps > MaxStepsPerFrame)
        {
            steps = MaxStepsPerFrame;
            accumulator = 0;
        }
        else
        {
            accumulator -= steps * step;
            if (accumulator < 0) accumulator = 0;
        }
        return steps;
    }
}
