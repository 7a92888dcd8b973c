namespace Vornhalt.ContentGen.Audio;

/// <summary>Oscillators, envelopes and filters for the synthesizer. Phase is in cycles (0..1).</summary>
public static class Dsp
{
    public const float Tau = MathF.PI * 2;

    public static float Sine(double phase) => MathF.Sin((float)(phase * Tau));
    public static float Saw(double phase) => (float)(2 * (phase - Math.Floor(phase + 0.5)));
    public static float Square(double phase, float duty = 0.5f) => phase - Math.Floor(phase) < duty ? 1 : -1;
    public static float Triangle(double phase) => 1 - 4 * MathF.Abs((float)(phase + 0.25 - Math.Floor(phase + 0.25)) - 0.5f);

    public static float Midi(float note) => 440f * MathF.Pow(2, (note - 69) / 12f);

    /// <summary>Attack, decay to sustain, release after the note length; t and len in seconds.</summary>
    public static float Adsr(float t, float len, float a, float d, float s, float r)
    {
        if (t < 0) return 0;
        float level;
        if (t < a) level = t / a;
        else if (t < a + d) level = 1 - (1 - s) * (t - a) / d;
        else level = s;
        if (t > len) level *= Math.Max(0, 1 - (t - len) / r);
        return level;
    }

    public static float Exp(float t, float tau) => t < 0 ? 0 : MathF.Exp(-t / tau);
}

/// <summary>A state-variable filter (Chamberlin form), stable for cutoffs below a sixth of the rate.</summary>
public sealed class Svf(int rate)
{
    private float low, band;

    public (float low, float band, float high) Step(float x, float cutoff, float q = 0.7f)
    {
        var f = 2 * MathF.Sin(MathF.PI * Math.Clamp(cutoff, 10, rate / 6.5f) / rate);
        var damp = 1 / Math.Max(0.5f, q);
        low += f * band;
        var high = x - low - damp * band;
        band += f * high;
        return (low, band, high);
    }
}

/// <summary>A plain feedback delay for echoes and small rooms.</summary>
public sealed class Echo(int frames, float feedback, float mix)
{
    private readonly float[] line = new float[Math.Max(1, frames)];
    private int pos;

    public float Step(float x)
    {
        var y = line[pos];
        line[pos] = x + y * feedback;
        pos = (pos + 1) % line.Length;
        return x + y * mix;
    }
}
