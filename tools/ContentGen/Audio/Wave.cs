namespace Vornhalt.ContentGen.Audio;

/// <summary>A buffer of samples in -1..1, mono or interleaved stereo, with WAV reading and writing (16-bit PCM).</summary>
public sealed class Wave
{
    public int Rate { get; }
    public int Channels { get; }
    /// <summary>
    /// Channels are interleaved: channel ch of frame f is at f * Channels + ch.
    /// </summary>
    public float[] Data;

    public Wave(int rate, int channels, int frames)
    {
        Rate = rate;
        Channels = channels;
        Data = new float[frames * channels];
    }

    public int Frames => Data.Length / Channels;

    /// <summary>
    /// Walks the chunks until it meets the data. The format chunk has to come first; without it,
    /// mono 16-bit at 22050 Hz is assumed.
    /// </summary>
    public static Wave Read(string path)
    {
        var b = File.ReadAllBytes(path);
        // Skips the 12-byte RIFF/WAVE header.
        var pos = 12;
        int channels = 1, rate = 22050, bits = 16;
        while (pos + 8 <= b.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
            var size = BitConverter.ToInt32(b, pos + 4);
            if (id == "fmt ")
            {
                channels = BitConverter.ToInt16(b, pos + 10);
                rate = BitConverter.ToInt32(b, pos + 12);
                bits = BitConverter.ToInt16(b, pos + 22);
            }
            else if (id == "data")
            {
                if (bits != 16) throw new InvalidDataException("only 16-bit WAV is read: " + path);
                // espeak writes a streaming header with an unknown size; take what is there
                var len = size <= 0 || pos + 8 + size > b.Length ? b.Length - pos - 8 : size;
                // Integer division drops a trailing partial frame.
                var w = new Wave(rate, channels, len / 2 / channels);
                for (var i = 0; i < w.Data.Length; i++) w.Data[i] = BitConverter.ToInt16(b, pos + 8 + i * 2) / 32768f;
                return w;
            }
            // Chunks are padded to even length: a size of 5 advances by 8 + 5 + 1 = 14.
            pos += 8 + Math.Max(0, size) + (size & 1);
        }
        throw new InvalidDataException("no data chunk in " + path);
    }

    public void Write(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var f = new BinaryWriter(File.Create(path));
        var bytes = Data.Length * 2;
        f.Write("RIFF"u8.ToArray());
        // Counts what follows this field: 4 bytes of WAVE, 24 of format chunk, 8 of data header,
        // then the samples.
        f.Write(36 + bytes);
        f.Write("WAVEfmt "u8.ToArray());
        f.Write(16);
        f.Write((short)1);
        f.Write((short)Channels);
        f.Write(Rate);
        f.Write(Rate * Channels * 2);
        f.Write((short)(Channels * 2));
        f.Write((short)16);
        f.Write("data"u8.ToArray());
        f.Write(bytes);
        // A fixed seed makes equal samples produce equal files.
        var rnd = new Random(12345);
        foreach (var v in Data)
        {
            // triangular dither keeps quiet tails from turning into buzz
            var d = (float)(rnd.NextDouble() - rnd.NextDouble()) / 32768f;
            f.Write((short)Math.Clamp(MathF.Round((v + d) * 32767f), -32767, 32767));
        }
    }

    public float Peak() => Data.Length == 0 ? 0 : Data.Max(MathF.Abs);

    public float Rms() => Data.Length == 0 ? 0 : MathF.Sqrt(Data.Average(v => v * v));

    /// <summary>
    /// Brings the loudness to <paramref name="lufs"/> with the true peak held under <paramref name="ceilingDb"/>:
    /// the limiter takes some loudness back, so the gain is found again on the unlimited signal a few times.
    /// <paramref name="maxLimitDb"/> bounds how far the limiter may pull the loudest peak down (a sharp attack stays
    /// sharp; such a clip ends up quieter than asked).
    /// </summary>
    public Wave Master(double lufs, float ceilingDb, bool loop = false, float releaseSec = 0.08f, float maxLimitDb = float.PositiveInfinity)
    {
        var source = (float[])Data.Clone();
        var gainDb = lufs - Mastering.Loudness(Data, Channels, Rate);
        var mostDb = ceilingDb - Mastering.Db(Mastering.TruePeak(Data, Channels, loop)) + maxLimitDb;
        for (var round = 0; round < 4; round++)
        {
            gainDb = Math.Min(gainDb, mostDb);
            var k = Mastering.Gain(gainDb);
            for (var i = 0; i < Data.Length; i++) Data[i] = source[i] * k;
            Mastering.Limit(Data, Channels, Rate, Mastering.Gain(ceilingDb), loop, releaseSec: releaseSec);
            var miss = lufs - Mastering.Loudness(Data, Channels, Rate);
            if (Math.Abs(miss) < 0.05) break;
            gainDb += miss;
        }
        return this;
    }

    public Wave Scale(float k)
    {
        for (var i = 0; i < Data.Length; i++) Data[i] *= k;
        return this;
    }

    /// <summary>Short fades at both ends so no clip starts or stops with a click.</summary>
    public Wave Fade(float inSec = 0.002f, float outSec = 0.01f)
    {
        var fi = (int)(inSec * Rate);
        var fo = (int)(outSec * Rate);
        for (var f = 0; f < Frames; f++)
        {
            var g = 1f;
            if (f < fi) g = f / (float)fi;
            // In a clip too short for both fades, the smaller gain wins.
            if (f > Frames - fo) g = Math.Min(g, (Frames - f) / (float)fo);
            for (var ch = 0; ch < Channels; ch++) Data[f * Channels + ch] *= g;
        }
        return this;
    }

    /// <summary>
    /// Changes the rate with a Kaiser-windowed sinc filter cut off just under the lower rate's Nyquist limit,
    /// so raising speech from 22.05 kHz leaves no mirrored formants up at 18-21 kHz.
    /// </summary>
    public Wave Resampled(int rate)
    {
        if (rate == Rate) return this;
        var frames = (int)((long)Frames * rate / Rate);
        var w = new Wave(rate, Channels, frames);
        var r = Math.Min(1.0, rate / (double)Rate);
        var cut = 0.9 * r;                  // passband edge as a fraction of the source rate's Nyquist limit
        const int zeros = 24;               // zero crossings of the sinc on each side
        var half = zeros / r;               // half-length of the kernel in source samples
        const double beta = 9.0;
        var i0b = Mastering.BesselI0(beta);
        for (var f = 0; f < frames; f++)
        {
            var src = f * (double)Rate / rate;
            var lo = (int)Math.Ceiling(src - half);
            var hi = (int)Math.Floor(src + half);
            for (var ch = 0; ch < Channels; ch++)
            {
                double acc = 0;
                for (var k = Math.Max(0, lo); k <= Math.Min(Frames - 1, hi); k++)
                {
                    var t = src - k;
                    var x = t / half;
                    var win = Mastering.BesselI0(beta * Math.Sqrt(Math.Max(0, 1 - x * x))) / i0b;
                    var arg = Math.PI * cut * t;
                    var sinc = Math.Abs(arg) < 1e-9 ? 1 : Math.Sin(arg) / arg;
                    acc += Data[k * Channels + ch] * cut * sinc * win;
                }
                w.Data[f * Channels + ch] = (float)acc;
            }
        }
        return w;
    }
}
