using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Audio;

namespace Vornhalt.Engine;

/// <summary>
/// The process's sound device. Off until a host (or a test) enables it; the first device failure
/// logs one line and from then on everything plays silently.
/// </summary>
public static class AudioOutput
{
    private static bool enabled, failed;
    private static readonly object Gate = new();

    /// <summary>Sounds reach the device. The window host turns this on; headless runs leave it off.</summary>
    public static bool Enabled { get => enabled && !failed; set => enabled = value; }

    /// <summary>The device failed once in this process; audio stays off.</summary>
    public static bool Failed => failed;

    /// <summary>Tests set this to take the no-device path without touching the device.</summary>
    internal static bool SimulateNoDevice;

    /// <summary>Only for tests: forget an earlier failure.</summary>
    internal static void ResetForTests() { failed = false; SimulateNoDevice = false; }

    /// <summary>No device asked for and none failed, as in a fresh process (part of the engine's reset).</summary>
    internal static void Reset()
    {
        ResetForTests();
        enabled = false;
    }

    /// <summary>Runs a device call; a device failure switches audio off with one log line.</summary>
    internal static T? Try<T>(Func<T> call, string what)
    {
        if (!Enabled) return default;
        try
        {
            if (SimulateNoDevice) throw new NoAudioHardwareException("simulated: no audio device");
            return call();
        }
        catch (Exception e) when (IsDeviceFailure(e))
        {
            DeviceFailed(e);
            return default;
        }
        catch (Exception e)
        {
            Log.Warning($"Audio: {what} failed: {e.Message}");
            return default;
        }
    }

    internal static bool IsDeviceFailure(Exception e) => e is NoAudioHardwareException or TypeInitializationException
        or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException
        || (e.InnerException != null && IsDeviceFailure(e.InnerException));

    private static void DeviceFailed(Exception e)
    {
        lock (Gate)
        {
            if (failed) return;
            failed = true;
        }
        var cause = e is TypeInitializationException { InnerException: { } inner } ? inner : e;
        Log.Warning($"Audio: no usable sound device ({cause.GetType().Name}: {cause.Message}); continuing without sound");
    }
}

/// <summary>Plays one-shot sounds and one music track for a scene.</summary>
public sealed class AudioPlayer : IDisposable
{
    /// <summary>Scales every one-shot (0 mutes them).</summary>
    public float SoundVolume { get; set; } = 1f;
    public MusicPlayer Music { get; }

    /// <summary>Every sound or track asked for, before the device is tried (the headless host records them).</summary>
    public event Action<SoundRequest>? Requested;

    private readonly Func<double> clock;
    // when each sounding voice of a capped clip ends, on the clock
    private readonly Dictionary<AudioClip, List<double>> voices = new();

    /// <param name="clock">seconds of real time, for voice caps; a scene's player uses the scene's unscaled time</param>
    public AudioPlayer(Func<double>? clock = null)
    {
        Music = new MusicPlayer(r => Requested?.Invoke(r));
        if (clock is null)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            clock = () => watch.Elapsed.TotalSeconds;
        }
        this.clock = clock;
    }

    // Found first, so the many callers of a frame do not allocate the creating closure.
    public static AudioPlayer Of(Scene scene) => scene.FindService<AudioPlayer>() ?? Create(scene);

    private static AudioPlayer Create(Scene scene) => scene.GetService(() =>
    {
        var player = new AudioPlayer(() => scene.Time.UnscaledTimeSinceStart);
        // Outside a MonoGame Game nobody recycles finished voices; harmless to do it twice.
        scene.AddSystem(FramePhase.EndOfFrame, () => AudioOutput.Try(() => { FrameworkDispatcher.Update(); return true; }, "update"));
        scene.AddSystem(FramePhase.EndOfFrame, player.Music.Update);
        return player;
    });

    /// <summary>
    /// Starts a sound that plays to its end; returns whether it was started. <paramref name="pitch"/> is in octaves
    /// (-1..1; it also changes the length). With <paramref name="maxVoices"/> above 0, a clip already sounding that
    /// many times is not started again until one of them ends, so a burst of one sound cannot pile up into clipping.
    /// </summary>
    public bool PlayOneShot(AudioClip? clip, float volume = 1f, float pitch = 0f, int maxVoices = 0)
    {
        if (clip == null) return false;
        float v = Gain.Clamp(volume * SoundVolume);
        float p = float.IsFinite(pitch) ? Math.Clamp(pitch, -1f, 1f) : 0f;
        if (maxVoices > 0 && !TakeVoice(clip, p, maxVoices)) return false;
        Requested?.Invoke(new SoundRequest(clip.Name, v, IsMusic: false, p));
        if (!AudioOutput.Enabled) return false;
        if (v <= 0f) return false;
        return AudioOutput.Try(() => clip.Effect()?.Play(v, p, 0f) ?? false, $"playing '{clip.Name}'");
    }

    private bool TakeVoice(AudioClip clip, float pitch, int maxVoices)
    {
        double now = clock();
        if (!voices.TryGetValue(clip, out var ends)) voices[clip] = ends = new List<double>(maxVoices);
        for (int i = ends.Count - 1; i >= 0; i--)
            if (ends[i] <= now) ends.RemoveAt(i);
        if (ends.Count >= maxVoices) return false;
        ends.Add(now + clip.Duration.TotalSeconds / Math.Pow(2, pitch));
        return true;
    }

    public void Dispose() => Music.Stop();
}

/// <summary>One music track: play from the start, stop, pause, resume, loop, volume.</summary>
public sealed class MusicPlayer
{
    private SoundEffectInstance? instance;
    // Music that ships as Ogg is streamed instead of decoded whole.
    private MusicStream? stream;
    private float volume = 1f;
    private bool loop = true;
    private readonly Action<SoundRequest>? requested;

    internal MusicPlayer(Action<SoundRequest>? requested = null)
    {
        this.requested = requested;
        feed = () => { stream?.Update(IsPaused); return true; };
    }

    // Made once: the frame's call allocates nothing.
    private readonly Func<bool> feed;

    public AudioClip? Clip { get; private set; }
    /// <summary>The track has reached the sound device.</summary>
    internal bool IsOnDevice => instance != null || stream != null;

    internal MusicStream? Stream => stream;
    public bool IsPaused { get; private set; }
    /// <summary>
    /// A track was started and neither stopped nor (for a single play) finished; true while paused.
    /// Without a device the track counts as playing until stopped.
    /// </summary>
    public bool IsPlaying => Clip != null && (IsPaused
        || (stream != null ? !stream.Finished : instance == null || AudioOutput.Try(() => instance.State == SoundState.Playing, "music state")));

    public float Volume
    {
        get => volume;
        set
        {
            volume = Gain.Clamp(value);
            if (instance != null) AudioOutput.Try(() => { instance.Volume = volume; return true; }, "music volume");
            if (stream != null) AudioOutput.Try(() => { stream.Volume = volume; return true; }, "music volume");
        }
    }

    /// <summary>Whether the next <see cref="Play"/> loops (a playing instance cannot change it).</summary>
    public bool Loop { get => loop; set => loop = value; }

    /// <summary>Plays <paramref name="clip"/> from its start, replacing the current track.</summary>
    public void Play(AudioClip? clip, bool? loop = null)
    {
        Stop();
        if (loop is { } l) this.loop = l;
        Clip = clip;
        if (clip == null) return;
        requested?.Invoke(new SoundRequest(clip.Name, volume, IsMusic: true));
        if (clip.OggBytes is { } ogg)
            stream = AudioOutput.Try(() => new MusicStream(clip, ogg, this.loop, volume), $"music '{clip.Name}'");
        else
            instance = AudioOutput.Try(() =>
            {
                var i = clip.Effect()?.CreateInstance();
                if (i == null) return null;
                i.IsLooped = this.loop;
                i.Volume = volume;
                i.Play();
                return i;
            }, $"music '{clip.Name}'");
    }

    /// <summary>Once a frame: hands a streamed track the samples it is about to need.</summary>
    internal void Update()
    {
        if (stream != null) AudioOutput.Try(feed, "streaming music");
    }

    public void Stop()
    {
        var i = instance;
        var st = stream;
        instance = null;
        stream = null;
        Clip = null;
        IsPaused = false;
        if (i != null) AudioOutput.Try(() => { i.Stop(); i.Dispose(); return true; }, "stopping music");
        if (st != null) AudioOutput.Try(() => { st.Dispose(); return true; }, "stopping music");
    }

    public void Pause()
    {
        if (Clip == null || IsPaused) return;
        IsPaused = true;
        if (instance != null) AudioOutput.Try(() => { instance.Pause(); return true; }, "pausing music");
        if (stream != null) AudioOutput.Try(() => { stream.Pause(); return true; }, "pausing music");
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        if (instance != null) AudioOutput.Try(() => { instance.Resume(); return true; }, "resuming music");
        if (stream != null) AudioOutput.Try(() => { stream.Resume(); return true; }, "resuming music");
    }
}

/// <summary>One play asked of an <see cref="AudioPlayer"/>: the clip's name, the volume it was given, music or not, the pitch in octaves.</summary>
public readonly record struct SoundRequest(string Name, float Volume, bool IsMusic, float Pitch = 0f);

internal static class Gain
{
    public static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
