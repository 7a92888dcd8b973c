using Vornhalt.ContentGen.Audio;
using Vornhalt.Engine;
using Vornhalt.UI;

namespace Vornhalt.Tests.UI;

/// <summary>The shipped clips as the game decodes them: rate, headroom and the balance of the three music tracks.</summary>
public sealed class ShippedSoundTests : GameTest
{
    private static readonly string Folder = Path.Combine(ContentPaths.Root, "content", "sounds");
    private const float CeilingDb = -1f;

    /// <summary>Samples of a clip as the game plays them (Ogg decoded by the engine), interleaved.</summary>
    private static float[] Samples(AudioClip clip)
    {
        var bytes = clip.WavBytes()!;
        Assert.True(Wav.TryReadHeader(bytes, out var h, out var why), why);
        return Wav.ReadSamples(bytes, h);
    }

    private static AudioClip Load(string file) => Path.GetExtension(file) == ".ogg"
        ? AudioClip.FromOgg(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file))!
        : AudioClip.FromWav(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file))!;

    [Fact]
    public void No_clip_peaks_above_the_ceiling()
    {
        foreach (var file in Directory.GetFiles(Folder))
        {
            var clip = Load(file);
            var data = Samples(clip);
            // sample peaks of every clip; effects also between samples (music is mastered so before encoding)
            var peak = Path.GetExtension(file) == ".ogg" ? data.Max(MathF.Abs) : Mastering.TruePeak(data, clip.Channels);
            Assert.True(Mastering.Db(peak) <= CeilingDb + 0.05f, $"{clip.Name} peaks at {Mastering.Db(peak):F2} dBFS");
        }
    }

    [Fact]
    public void Music_is_44_1_kHz_stereo_with_real_content_above_11_kHz()
    {
        foreach (var name in new[] { "bgm_lobby", "bgm_battle", "bgm_boss" })
        {
            var clip = Load(Path.Combine(Folder, name + ".ogg"));
            Assert.Equal((44100, 2), (clip.SampleRate, clip.Channels));
            // a track made at 22.05 kHz and raised would hold nothing up there
            var high = Mastering.Db(HighBandRms(Samples(clip), 2, 44100, 11500));
            Assert.True(high > -50, $"{name}: above 11.5 kHz only {high:F1} dBFS");
        }
    }

    [Fact]
    public void The_three_tracks_are_equally_loud_at_the_volumes_the_game_plays_them_at()
    {
        var bgm = Find<BgmManager>();
        var heard = new Dictionary<BgmType, double>();
        foreach (var type in Enum.GetValues<BgmType>())
        {
            bgm.PlayBgm(type);
            var clip = bgm.bgmAudioSource.Clip!;
            heard[type] = Mastering.Loudness(Samples(clip), clip.Channels, clip.SampleRate) + Mastering.Db(bgm.bgmAudioSource.Volume);
        }
        Assert.True(heard.Values.Max() - heard.Values.Min() <= 1, string.Join(", ", heard.Select(h => $"{h.Key} {h.Value:F1} LUFS")));
        // loud enough to carry a game under its effects, not a whisper
        Assert.All(heard.Values, lufs => Assert.InRange(lufs, -28, -20));
    }

    /// <summary>RMS of one channel above <paramref name="cutoff"/>, through a Hann-windowed sinc high-pass.</summary>
    private static float HighBandRms(float[] data, int channels, int rate, double cutoff)
    {
        const int half = 64;
        var taps = new double[2 * half + 1];
        for (var k = -half; k <= half; k++)
        {
            var fc = cutoff / rate;
            var low = k == 0 ? 2 * fc : Math.Sin(2 * Math.PI * fc * k) / (Math.PI * k);
            taps[k + half] = ((k == 0 ? 1 : 0) - low) * (0.5 + 0.5 * Math.Cos(Math.PI * k / half));
        }
        double sum = 0;
        var frames = Math.Min(data.Length / channels, 10 * rate); // ten seconds tell
        for (var f = half; f < frames - half; f++)
        {
            double y = 0;
            for (var k = 0; k < taps.Length; k++) y += taps[k] * data[(f - half + k) * channels];
            sum += y * y;
        }
        return (float)Math.Sqrt(sum / Math.Max(1, frames - 2 * half));
    }
}
