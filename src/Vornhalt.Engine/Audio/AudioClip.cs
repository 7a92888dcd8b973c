using Microsoft.Xna.Framework.Audio;

namespace Vornhalt.Engine;

/// <summary>
/// A sound loaded from a WAV or Ogg Vorbis file. The bytes are checked on load. An Ogg file (music) stays
/// compressed: the music player streams it (<see cref="MusicStream"/>), and a run without sound never decodes it;
/// played as a one-shot or read as samples it is decoded whole. The device copy is made on
/// first play, so loading works with audio off and without a sound device.
/// </summary>
public sealed class AudioClip
{
    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public int BitsPerSample { get; }
    public TimeSpan Duration { get; }

    private byte[]? wav;
    private readonly byte[]? ogg;
    private SoundEffect? effect;
    private bool broken;

    private AudioClip(string name, byte[]? wav, byte[]? ogg, int sampleRate, int channels, int bits, TimeSpan duration)
    {
        Name = name; this.wav = wav; this.ogg = ogg; SampleRate = sampleRate; Channels = channels; BitsPerSample = bits; Duration = duration;
    }

    /// <summary>A clip from WAV file bytes (PCM 8/16/24-bit, 32-bit float); null and one log line when unreadable.</summary>
    public static AudioClip? FromWav(string name, byte[] bytes)
    {
        if (!Wav.TryReadHeader(bytes, out var h, out var problem))
        {
            Log.Warning($"Audio: clip '{name}' is not a usable WAV file: {problem}");
            return null;
        }
        return new AudioClip(name, bytes, null, h.SampleRate, h.Channels, h.BitsPerSample, h.Duration);
    }

    /// <summary>
    /// A clip from Ogg Vorbis file bytes; null and one log line when the headers are unreadable. A stream cut off
    /// part way plays what it holds (one log line when decoding finds the damage).
    /// </summary>
    public static AudioClip? FromOgg(string name, byte[] bytes)
    {
        if (!Ogg.TryReadInfo(bytes, out var info, out var problem))
        {
            Log.Warning($"Audio: clip '{name}' is not a usable Ogg Vorbis file: {problem}");
            return null;
        }
        return new AudioClip(name, null, bytes, info.SampleRate, info.Channels, 16,
            TimeSpan.FromSeconds((double)info.Frames / info.SampleRate));
    }

    /// <summary>Its PCM is at hand: a WAV clip, or an Ogg clip decoded whole (music is streamed instead).</summary>
    public bool IsReady => wav != null || effect != null || broken || ogg == null;

    /// <summary>The compressed file of an Ogg clip, which the music player streams; null for a WAV clip.</summary>
    internal byte[]? OggBytes => ogg;

    /// <summary>The clip as WAV bytes, decoding an Ogg clip whole; null when it could not be decoded.</summary>
    internal byte[]? WavBytes()
    {
        if (wav != null || ogg == null) return wav;
        if (Pcm() is not { } pcm) return null;
        var file = new byte[Wav.HeaderLength + pcm.Length];
        Wav.WriteHeader(file, SampleRate, Channels, pcm.Length);
        pcm.CopyTo(file, Wav.HeaderLength);
        return file;
    }

    // An Ogg clip's samples, decoded whole.
    private byte[]? Pcm()
    {
        if (ogg == null) return null;
        var decoded = Ogg.DecodePcm(ogg, out _, out _, out var damage);
        if (damage != null) Log.Warning($"Audio: clip '{Name}' {(decoded == null ? "could not be decoded" : "is damaged; playing what is there")}: {damage}");
        return decoded;
    }

    /// <summary>A clip from 16-bit samples (interleaved when stereo), for generated sounds.</summary>
    public static AudioClip FromSamples(string name, short[] samples, int sampleRate, int channels = 1) =>
        FromWav(name, Wav.Encode(samples, sampleRate, channels))!;

    /// <summary>The device sound, made on first use; null when the device or this clip failed.</summary>
    internal SoundEffect? Effect()
    {
        if (effect != null || broken) return effect;
        var samples = ogg != null ? Pcm() : wav;
        if (samples == null)
        {
            broken = true;
            return null;
        }
        try
        {
            if (ogg != null)
            {
                effect = new SoundEffect(samples, SampleRate, (AudioChannels)Channels);
            }
            else
            {
                using var stream = new MemoryStream(samples, writable: false);
                effect = SoundEffect.FromStream(stream);
            }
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
