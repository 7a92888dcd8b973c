namespace Vornhalt.ContentGen.Audio;

/// <summary>
/// Loudness, true peak and a peak limiter over interleaved samples in -1..1. Loudness is K-weighted and gated in
/// 400 ms blocks as broadcast meters do (LUFS), so tracks of different brightness and density compare as heard.
/// The tests read the shipped clips with the same meter.
/// </summary>
public static class Mastering
{
    public static float Db(double gain) => (float)(20 * Math.Log10(Math.Max(gain, 1e-12)));
    public static float Gain(double db) => (float)Math.Pow(10, db / 20);

    /// <summary>Integrated loudness in LUFS (a clip shorter than a block is one block); -inf for silence.</summary>
    public static double Loudness(float[] data, int channels, int rate)
    {
        var frames = data.Length / channels;
        var weighted = new double[frames];   // K-weighted power summed over channels
        for (var ch = 0; ch < channels; ch++)
        {
            var shelf = HighShelf(rate);
            var high = HighPass(rate);
            for (var f = 0; f < frames; f++)
            {
                var y = high.Step(shelf.Step(data[f * channels + ch]));
                weighted[f] += y * y;
            }
        }
        var block = Math.Min(frames, (int)(0.4 * rate));
        var hop = Math.Max(1, (int)(0.1 * rate));
        if (block == 0) return double.NegativeInfinity;
        var prefix = new double[frames + 1];
        for (var f = 0; f < frames; f++) prefix[f + 1] = prefix[f] + weighted[f];
        var blocks = new List<double>();
        for (var at = 0; at + block <= frames; at += hop) blocks.Add((prefix[at + block] - prefix[at]) / block);
        static double Lufs(double power) => -0.691 + 10 * Math.Log10(power);
        var loud = blocks.Where(p => p > 0 && Lufs(p) > -70).ToList();
        if (loud.Count == 0) return double.NegativeInfinity;
        var gate = Lufs(loud.Average()) - 10;
        var kept = loud.Where(p => Lufs(p) > gate).ToList();
        return Lufs(kept.Average());
    }

    // 4x oversampling for the true peak: a Kaiser-windowed sinc in four phases, 12 zero crossings a side
    private const int Over = 4, Half = 12;
    private static readonly float[][] Phases = MakePhases();

    private static float[][] MakePhases()
    {
        var phases = new float[Over][];
        for (var p = 0; p < Over; p++)
        {
            phases[p] = new float[2 * Half];
            for (var k = 0; k < 2 * Half; k++)
            {
                var t = k - Half + 1 - p / (double)Over;  // distance from the interpolated point to tap k
                var x = t / Half;
                var win = x is > -1 and < 1 ? BesselI0(8 * Math.Sqrt(1 - x * x)) / BesselI0(8) : 0;
                var sinc = Math.Abs(t) < 1e-9 ? 1 : Math.Sin(Math.PI * t) / (Math.PI * t);
                phases[p][k] = (float)(sinc * win);
            }
        }
        return phases;
    }

    /// <summary>
    /// The highest level of each frame over its channels, counting the three points a reconstruction filter
    /// draws between it and the next frame; <paramref name="loop"/> reads past the end from the start.
    /// </summary>
    public static float[] FramePeaks(float[] data, int channels, bool loop = false)
    {
        var frames = data.Length / channels;
        var peaks = new float[frames];
        float At(int f, int ch)
        {
            if (f < 0 || f >= frames)
            {
                if (!loop) return 0;
                f = ((f % frames) + frames) % frames;
            }
            return data[f * channels + ch];
        }
        for (var f = 0; f < frames; f++)
        {
            var peak = 0f;
            for (var ch = 0; ch < channels; ch++)
            {
                peak = Math.Max(peak, Math.Abs(data[f * channels + ch]));
                var first = f - Half + 1;
                var inside = first >= 0 && first + 2 * Half <= frames;
                for (var p = 1; p < Over; p++)
                {
                    var h = Phases[p];
                    var acc = 0f;
                    if (inside)
                        for (int k = 0, i = first * channels + ch; k < h.Length; k++, i += channels) acc += h[k] * data[i];
                    else
                        for (var k = 0; k < h.Length; k++) acc += h[k] * At(first + k, ch);
                    peak = Math.Max(peak, Math.Abs(acc));
                }
            }
            peaks[f] = peak;
        }
        return peaks;
    }

    public static float TruePeak(float[] data, int channels, bool loop = false)
    {
        var peaks = FramePeaks(data, channels, loop);
        return peaks.Length == 0 ? 0 : peaks.Max();
    }

    /// <summary>
    /// Holds the true peak under <paramref name="ceiling"/> with a smooth gain, the channels linked: the gain
    /// falls over <paramref name="lookAheadSec"/> before a peak and recovers over <paramref name="releaseSec"/>.
    /// A looping buffer is limited round its loop point, so the gain does not jump there.
    /// </summary>
    public static void Limit(float[] data, int channels, int rate, float ceiling, bool loop = false, float lookAheadSec = 0.002f, float releaseSec = 0.08f)
    {
        var frames = data.Length / channels;
        if (frames == 0) return;
        var peaks = FramePeaks(data, channels, loop);
        var need = new float[frames];
        var any = false;
        for (var f = 0; f < frames; f++)
        {
            need[f] = peaks[f] > ceiling ? ceiling / peaks[f] : 1;
            any |= need[f] < 1;
        }
        if (!any) return;
        var reach = Math.Max(1, (int)(lookAheadSec * rate));
        int Wrap(int f) => loop ? ((f % frames) + frames) % frames : Math.Clamp(f, 0, frames - 1);
        // the lowest need within reach on either side, then averaged over reach: at a peak the gain is at most its need
        var low = new float[frames];
        var window = new LinkedList<int>();  // positions of increasing need (a sliding minimum)
        for (var i = -reach; i < frames + reach; i++)
        {
            while (window.Count > 0 && need[Wrap(window.Last!.Value)] >= need[Wrap(i)]) window.RemoveLast();
            window.AddLast(i);
            var centre = i - reach;
            while (window.First!.Value < centre - reach) window.RemoveFirst();
            if (centre >= 0) low[centre] = need[Wrap(window.First.Value)];
        }
        var smooth = new float[frames];
        var halfReach = reach / 2;
        double sum = 0;
        for (var i = -halfReach; i <= halfReach; i++) sum += low[Wrap(i)];
        for (var f = 0; f < frames; f++)
        {
            smooth[f] = (float)(sum / (2 * halfReach + 1));
            sum += low[Wrap(f + halfReach + 1)] - low[Wrap(f - halfReach)];
        }
        var rise = 1 - MathF.Exp(-1f / (releaseSec * rate));
        var gain = 1f;
        // a loop goes round twice, so the start continues the end's release
        for (var pass = loop ? 0 : 1; pass < 2; pass++)
            for (var f = 0; f < frames; f++)
            {
                gain = Math.Min(smooth[f], gain + (1 - gain) * rise);
                if (pass == 1)
                    for (var ch = 0; ch < channels; ch++) data[f * channels + ch] *= gain;
            }
    }

    internal static double BesselI0(double x)
    {
        double sum = 1, term = 1;
        for (var k = 1; k < 40; k++)
        {
            term *= x * x / (4.0 * k * k);
            sum += term;
            if (term < sum * 1e-14) break;
        }
        return sum;
    }

    // The two stages of the K weighting, for any rate: a +4 dB shelf above about 1.7 kHz and a high-pass at 38 Hz.
    private static Biquad HighShelf(int rate)
    {
        const double f0 = 1681.974450955533, gainDb = 3.999843853973347, q = 0.7071752369554196;
        var k = Math.Tan(Math.PI * f0 / rate);
        var vh = Math.Pow(10, gainDb / 20);
        var vb = Math.Pow(vh, 0.4996667741545416);
        var a0 = 1 + k / q + k * k;
        return new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }

    private static Biquad HighPass(int rate)
    {
        const double f0 = 38.13547087602444, q = 0.5003270373238773;
        var k = Math.Tan(Math.PI * f0 / rate);
        var a0 = 1 + k / q + k * k;
        return new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }

    private sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        private double x1, x2, y1, y2;

        public double Step(double x)
        {
            var y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            return y;
        }
    }
}
