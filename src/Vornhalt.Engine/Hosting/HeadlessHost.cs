using System.Numerics;

namespace Vornhalt.Engine;

/// <summary>
/// Runs a scene with no graphics device: a fixed frame time, scripted input, as fast as the machine allows.
/// The screen is the reference canvas at scale 1 unless resized.
/// </summary>
public sealed class HeadlessHost : Host
{
    public float FrameTime { get; set; }

    /// <summary>When set, gives each frame's real time instead of <see cref="FrameTime"/> (uneven frames, stalls).</summary>
    public Func<float>? FrameTimeSource { get; set; }
    /// <summary>Fill the draw list each frame (off by default: only screenshots and draw tests need it).</summary>
    public bool Render { get; set; }

    /// <summary>A sound or track the scene asked for, the frame it was asked in and its pitch (octaves).</summary>
    public readonly record struct PlayedSound(string Name, float Volume, bool IsMusic, int Frame, float Pitch = 0f);

    private readonly List<PlayedSound> sounds = new();

    /// <summary>Every sound and track asked for since the host started, oldest first (off with <see cref="RecordSounds"/>).</summary>
    public IReadOnlyList<PlayedSound> Sounds => sounds;

    /// <summary>Keep the record of sounds (long runs such as simulations turn it off).</summary>
    public bool RecordSounds { get; set; } = true;

    public HeadlessHost(int? seed = 1, float frameTime = 1f / 60f) : base(seed)
    {
        FrameTime = frameTime;
        AudioPlayer.Of(Scene).Requested += r =>
        {
            if (RecordSounds) sounds.Add(new PlayedSound(r.Name, r.Volume, r.IsMusic, Scene.Time.FrameCount, r.Pitch));
        };
    }

    public void RunFrame() => Step(FrameTimeSource?.Invoke() ?? FrameTime, Render);

    /// <summary>Runs frames until <paramref name="count"/> have run or the game asked to quit.</summary>
    public int RunFrames(int count)
    {
        int i = 0;
        for (; i < count && !QuitRequested; i++) RunFrame();
        return i;
    }

    /// <summary>Runs frames until the condition holds (or the limit); returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame();
        }
        return condition();
    }

    /// <summary>Runs frames covering at least <paramref name="seconds"/> of real time.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    // Scripted pointer in screen pixels (bottom-left origin); for reference-canvas units use the script runner.
    public void PointerDown(Vector2 screen) { Input.ReportPosition(screen); Input.ReportButton(true); }
    public void PointerMove(Vector2 screen) => Input.ReportPosition(screen);
    public void PointerUp(Vector2 screen) { Input.ReportPosition(screen); Input.ReportButton(false); }
    public void Key(string name) => Input.ReportKey(name);

    /// <summary>Press and release at a point over two frames: a click.</summary>
    public void Click(Vector2 screen)
    {
        PointerDown(screen); RunFrame();
        PointerUp(screen); RunFrame();
    }
}
