using System.Runtime.InteropServices;
using Vornhalt.Engine;

namespace Vornhalt.Tests.Engine.Audio;

/// <summary>
/// Runs where the bundled OpenAL Soft can be pointed at its wave-file writer (Linux): what the game
/// plays is captured into a WAV without any sound hardware.
/// </summary>
public sealed class AudioFactAttribute : FactAttribute
{
    public AudioFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "The wave-writer capture is set up for Linux only.";
        else if (!File.Exists(Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeInformation.RuntimeIdentifier, "native", "libopenal.so")))
            Skip = "No bundled OpenAL for " + RuntimeInformation.RuntimeIdentifier;
    }
}

[Collection(GameCollection.Name)]
public sealed class WaveCaptureTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("vornhalt-audio-").FullName;

    public void Dispose()
    {
        AudioOutput.Enabled = false;
        Directory.Delete(dir, recursive: true);
    }

    // OpenAL reads its configuration through the C environment, which Environment.SetEnvironmentVariable does not reach.
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    [AudioFact]
    public void One_shots_reach_the_output_at_their_volume()
    {
        Assert.False(File.ReadAllText("/proc/self/maps").Contains("libopenal"),
            "OpenAL was already started in this test process by another test, so the capture cannot be set up.");
        var capture = Path.Combine(dir, "capture.wav");
        var conf = Path.Combine(dir, "alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\nfrequency=44100\nchannels=mono\nsample-type=int16\n[wave]\nfile={capture}\n");
        SetNativeEnv("ALSOFT_CONF", conf, 1);
        SetNativeEnv("ALSOFT_DRIVERS", "wave", 1);
        AudioOutput.Enabled = true;
        var player = new AudioPlayer();
        var tone = AudioTests.Tone("tone", 0.5f, 0.4);

        Assert.True(player.PlayOneShot(tone, 1f));
        Thread.Sleep(700);
        Assert.True(player.PlayOneShot(tone, 0.25f));
        // The writer runs at real-time pace; wait until the second tone and some silence are in the file.
        for (int i = 0; i < 100 && new FileInfo(capture).Length < 44100 * 2 * 1.4; i++) Thread.Sleep(50);

        Assert.True(Wav.TryReadHeader(File.ReadAllBytes(capture), out var h, out var why), why);
        var samples = Wav.ReadSamples(File.ReadAllBytes(capture), h);
        var bursts = Bursts(samples, h.SampleRate);
        Assert.True(bursts.Count == 2, $"expected two tones, heard {bursts.Count}");
        var (loudPeak, loudCrossings) = Measure(samples, bursts[0]);
        var (quietPeak, _) = Measure(samples, bursts[1]);
        Assert.InRange(loudPeak, 0.25f, 0.55f);
        Assert.InRange(quietPeak / loudPeak, 0.22f, 0.28f);
        // 440 Hz crosses zero 880 times a second.
        double seconds = (double)(bursts[0].end - bursts[0].start) / h.SampleRate;
        Assert.InRange(loudCrossings / seconds, 840, 920);
    }

    /// <summary>Runs of sound separated by at least 50 ms of silence.</summary>
    private static List<(int start, int end)> Bursts(float[] s, int rate)
    {
        var bursts = new List<(int, int)>();
        int gap = rate / 20, start = -1, lastLoud = -gap;
        for (int i = 0; i < s.Length; i++)
        {
            if (Math.Abs(s[i]) < 0.01f) continue;
            if (i - lastLoud >= gap) { if (start >= 0) bursts.Add((start, lastLoud)); start = i; }
            lastLoud = i;
        }
        if (start >= 0) bursts.Add((start, lastLoud));
        return bursts;
    }

    private static (float peak, int crossings) Measure(float[] s, (int start, int end) b)
    {
        float peak = 0; int crossings = 0;
        for (int i = b.start; i <= b.end; i++)
        {
            peak = Math.Max(peak, Math.Abs(s[i]));
            if (i > b.start && (s[i - 1] < 0) != (s[i] < 0)) crossings++;
        }
        return (peak, crossings);
    }
}
