/*
 * Checks sound effects, streamed music and WAV reading, mostly without a sound device.
 * HeadlessHost records the effects in Sounds, and AudioOutput's static switches decide whether a
 * device is tried at all. Each test collects the log from its constructor on, so it can count the
 * lines that begin with "Audio:", and Dispose puts the shared switches back for the next test.
 * Tone makes short clips, so only the streaming test needs a music file.
 */
using Vornhalt.Engine;

namespace Vornhalt.Tests.Engine.Audio;


/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because the log event
/// and AudioOutput are static.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class AudioTests : IDisposable
{
    /// <summary>
    /// Appended to under a lock, since a line could also be logged from the music's worker thread.
    /// </summary>
    private readonly List<string> lines = new();
    /// <summary>
    /// Kept in a field so that Dispose removes the very delegate the constructor added.
    /// </summary>
    private readonly Action<Log.Level, string> listen;

    public AudioTests()
    {
        listen = (_, l) => { lock (lines) lines.Add(l); };
        Log.LineWritten += listen;
    }

    public void Dispose()
    {
        // Without this the static event would hold on to this instance and keep adding the lines
        // of later tests.
        Log.LineWritten -= listen;
        AudioOutput.Enabled = false;
        AudioOutput.ResetForTests();
    }

    private int AudioLines() { lock (lines) return lines.Count(l => l.StartsWith("Audio:")); }

    /// <summary>
    /// Makes a mono sine wave. The length is rounded down to whole samples, so 0.1 s at 44100 gives
    /// 4410, and an amplitude of 0.5 peaks near 16383. The amplitude must stay within 1 for the
    /// peak to fit in a short.
    /// </summary>
    internal static AudioClip Tone(string name, float amplitude, double seconds, int rate = 44100, double hz = 440)
    {
        var s = new short[(int)(rate * seconds)];
        for (int i = 0; i < s.Length; i++) s[i] = (short)(amplitude * 32767 * Math.Sin(2 * Math.PI * hz * i / rate));
        return AudioClip.FromSamples(name, s, rate);
    }

    [Fact]
    public void Without_a_device_the_game_plays_on_silently_after_one_log_line()
    {
        using var host = new HeadlessHost();
        var audio = AudioPlayer.Of(host.Scene);
        var clip = Tone("beep", 0.5f, 0.1);
        // Set before sound is enabled, so that the first play already finds no device.
        AudioOutput.SimulateNoDevice = true;
        AudioOutput.Enabled = true;

        Assert.False(audio.PlayOneShot(clip, 1f));
        audio.Music.Play(clip, loop: true);
        audio.Music.Pause();
        audio.Music.Resume();
        audio.Music.Volume = 0.3f;
        host.RunFrames(3);
        Assert.False(audio.PlayOneShot(clip, 0.5f));
        audio.Music.Stop();

        // Two effects and a whole round of music calls still add up to one line, because the first
        // failure switches AudioOutput off.
        Assert.Equal(1, AudioLines());
        Assert.True(AudioOutput.Failed);
        Assert.False(AudioOutput.Enabled);
    }

    [Fact]
    public void One_shots_carry_their_pitch_and_a_capped_clip_waits_for_a_voice_to_end()
    {
        // Frames of 0.05 s, so that the ends of the short voices fall on known frames.
        using var host = new HeadlessHost(frameTime: 0.05f);
        var audio = AudioPlayer.Of(host.Scene);
        var beep = Tone("beep", 0.5f, 0.2);
        var other = Tone("other", 0.5f, 0.2);

        Assert.False(audio.PlayOneShot(beep, 1f, pitch: 1f, maxVoices: 2)); // no device: recorded, not started
        audio.PlayOneShot(beep, 1f, pitch: 1f, maxVoices: 2);
        audio.PlayOneShot(beep, 1f, pitch: 1f, maxVoices: 2); // a third voice of beep: refused
        audio.PlayOneShot(other, 1f, pitch: 5f, maxVoices: 2);
        audio.PlayOneShot(other, 1f, pitch: float.NaN);
        // The refused third beep is missing from the record. A pitch of 5 is held to 1, and NaN is
        // taken as 0.
        Assert.Equal(new[] { ("beep", 1f), ("beep", 1f), ("other", 1f), ("other", 0f) }, host.Sounds.Select(s => (s.Name, s.Pitch)));

        // an octave up, the 0.2 s beep lasts 0.1 s: both voices still sound after 0.05 s, and are free after 0.15 s
        host.RunFrames(1);
        // Only one frame has passed and both beeps still sound, so this one is refused and not
        // recorded.
        audio.PlayOneShot(beep, 1f, maxVoices: 2);
        // Together with the first frame this makes 0.15 s, which frees both voices.
        host.RunFrames(2);
        audio.PlayOneShot(beep, 1f, maxVoices: 2);
        audio.PlayOneShot(beep, 1f, maxVoices: 2);
        audio.PlayOneShot(beep, 1f); // no cap asked for
        // Skips the four effects from the start. The remaining three all began on frame 3, so the
        // attempt on frame 1 left no trace.
        Assert.Equal(new[] { 3, 3, 3 }, host.Sounds.Skip(4).Select(s => s.Frame - host.Sounds[0].Frame));
    }

    [Fact]
    public void Headless_audio_stays_off_and_never_touches_the_device()
    {
        using var host = new HeadlessHost();
        var audio = AudioPlayer.Of(host.Scene);
        // Were the device touched, this would fail and log.
        AudioOutput.SimulateNoDevice = true;

        Assert.False(audio.PlayOneShot(Tone("beep", 0.5f, 0.1)));
        audio.Music.Play(Tone("song", 0.5f, 0.1), loop: false);
        host.RunFrames(2);

        Assert.True(audio.Music.IsPlaying); // silent, but the track still counts as playing
        Assert.Equal(0, AudioLines());
        Assert.False(AudioOutput.Failed);
    }

    [Fact]
    public void Ogg_music_is_streamed_from_a_worker_and_starts_once_its_first_samples_are_decoded()
    {
        using var host = new HeadlessHost();
        var audio = AudioPlayer.Of(host.Scene);
        var ogg = File.ReadAllBytes(Path.Combine(Vornhalt.Tests.UI.ContentPaths.Root, "content", "sounds", "bgm_lobby.ogg"));
        var tune = AudioClip.FromOgg("tune", ogg)!;

        // Without sound (the headless game) a track is asked for but never decoded.
        audio.Music.Play(tune);
        host.RunFrames(2);
        Assert.False(audio.Music.IsOnDevice);
        Assert.False(tune.IsReady);

        AudioOutput.Enabled = true;
        // Played again now that sound is on; this time the player gets a Stream.
        audio.Music.Play(tune, loop: false);
        // Decoding runs in real time on another thread, so the test waits for it before running
        // the frame that starts the music.
        Assert.True(audio.Music.Stream!.WaitForFirstChunk(TimeSpan.FromSeconds(30)));
        host.RunFrame();
        Assert.True(audio.Music.IsPlaying);
        audio.Music.Pause();
        audio.Music.Resume();
        audio.Music.Volume = 0.5f;
        host.RunFrame();
        Assert.True(audio.Music.IsPlaying);
        Assert.False(tune.IsReady); // streamed, never decoded whole
        audio.Music.Stop();
        Assert.False(audio.Music.IsPlaying);

        // A cut-off file (shorter than what the worker decodes ahead) streams what it holds, as decoding it whole does.
        var cut = AudioClip.FromOgg("cut", ogg[..(ogg.Length / 100)])!;
        audio.Music.Play(cut, loop: false);
        var stream = audio.Music.Stream!;
        // Waits until the worker has reached the end of the short data, so that any complaint
        // about the cut would be in the log before it is counted.
        Assert.True(SpinWait.SpinUntil(() => stream.DecodedAll, TimeSpan.FromSeconds(30)));
        host.RunFrame();
        audio.Music.Stop();
        Assert.Equal(0, AudioLines());
        // Decodes the same cut clip whole, and the line count after it must still be 0.
        Assert.NotNull(cut.WavBytes());
        Assert.Equal(0, AudioLines());
        Assert.False(AudioOutput.Failed);
    }

    [Fact]
    public void Music_state_follows_play_pause_resume_and_stop()
    {
        // Volumes are held between 0 and 1: 2 becomes 1, and NaN becomes 0.
        var music = new MusicPlayer { Volume = 2f };
        var song = Tone("song", 0.5f, 0.1);
        Assert.Equal(1f, music.Volume);
        music.Volume = float.NaN;
        Assert.Equal(0f, music.Volume);

        music.Play(song, loop: false);
        Assert.Same(song, music.Clip);
        Assert.False(music.Loop);
        music.Pause();
        // A paused track still counts as playing; only Stop ends it and lets go of the clip.
        Assert.True(music.IsPaused && music.IsPlaying);
        music.Resume();
        Assert.False(music.IsPaused);
        music.Stop();
        Assert.False(music.IsPlaying);
        Assert.Null(music.Clip);
    }

    /// <summary>
    /// The second case holds just the 12 bytes of a RIFF/WAVE header, so it passes the first check
    /// and fails for want of a format chunk.
    /// </summary>
    [Theory]
    [InlineData(new byte[0], "no RIFF/WAVE header")]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' }, "no format chunk")]
    public void Unreadable_wav_bytes_give_no_clip_and_say_why(byte[] bytes, string why)
    {
        Assert.Null(AudioClip.FromWav("bad", bytes));
        Assert.Contains(lines, l => l.Contains("'bad'") && l.Contains(why));
    }

    /// <summary>
    /// No problem text means the header must be accepted. Each of the other cases breaks a single
    /// field, so the reason is unambiguous.
    /// </summary>
    [Theory]
    [InlineData(1, 16, 8000, null)]
    [InlineData(2, 8, 22050, null)]
    [InlineData(3, 16, 44100, "3 channels")]
    [InlineData(1, 12, 44100, "12-bit samples")]
    [InlineData(1, 16, 10, "sample rate 10")]
    public void Wav_headers_are_checked(int channels, int bits, int rate, string? problem)
    {
        var wav = Wav.Encode(new short[16], 8000, 1);
        // Overwrites fields of a valid header in place: channels at byte 22, sample rate at 24,
        // bits per sample at 34. The byte rate and block size keep their encoded values, and the
        // 2-channel case is accepted all the same.
        BitConverter.GetBytes((short)channels).CopyTo(wav, 22);
        BitConverter.GetBytes(rate).CopyTo(wav, 24);
        BitConverter.GetBytes((short)bits).CopyTo(wav, 34);

        bool ok = Wav.TryReadHeader(wav, out var h, out var why);

        Assert.Equal(problem == null, ok);
        if (ok) Assert.Equal((channels, bits, rate), (h.Channels, h.BitsPerSample, h.SampleRate));
        else Assert.Equal(problem, why);
    }
}
