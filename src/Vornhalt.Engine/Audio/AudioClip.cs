using Microsoft.Xna.Framework.Audio;

namespace Vornhalt.Engine;

/// <summary>
/// A sound loaded from a WAV file. The bytes are checked on load; the device copy is made on first
/// play, so loading works with audio off and without a sound device.
/// </summary>
public sealed class AudioClip
{
    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public int BitsPerSample { get; }
    public TimeSpan Duration { get; }

    private readonly byte[] wav;
    private SoundEffect? effect;
    private bool broken;

    private AudioClip(string name, byte[] wav, int sampleRate, int channels, int bits, TimeSpan duration)
    {
        Name = name; this.wav = wav; SampleRate = sampleRate; Channels = channels; BitsPerSample = bits; Duration = duration;
    }

    /// <summary>A clip from WAV file bytes (PCM 8/16/24-bit, 32-bit float); null and one log line when unreadable.</summary>
    public static AudioClip? FromWav(string name, byte[] bytes)
    {
        if (!Wav.TryReadHeader(bytes, out var h, out var problem))
        {
            Log.Warning($"Audio: clip '{name}' is not a usable WAV file: {problem}");
            return null;
        }
        return new AudioClip(name, bytes, h.SampleRate, h.Channels, h.BitsPerSample, h.Duration);
    }

    /// <summary>A clip from 16-bit samples (interleaved when stereo), for generated sounds.</summary>
    public static AudioClip FromSamples(string name, short[] samples, int sampleRate, int channels = 1) =>
        FromWav(name, Wav.Encode(samples, sampleRate, channels))!;

    /// <summary>The device sound, made on first use; null when the device or this clip failed.</summary>
    internal SoundEffect? Effect()
    {
        if (effect != null || broken) return effect;
        try
        {
            using var stream = new MemoryStream(wav, writable: false);
            effect = SoundEffect.FromStream(stream);
            effect.Name = Name;
        }
        catch (Exception e) when (!AudioOutput.IsDeviceFailure(e))
        {
            broken = true;
            Log.Warning($"Audio: clip '{Name}' could not be prepared: {e.Message}");
        }
        return effect;
    }
}
