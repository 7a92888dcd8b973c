/*
 * Builds a set of short mono clips and writes each as a WAV file named after its key in a table.
 * Most recipes hand a per-sample function to Render, which calls it frame by frame; phases,
 * filters and noise live in variables captured by that function. Effect then masters the result.
 * Spoken lines take another path: Voice runs an external program into a temporary file, colours
 * the speech with Voiced or Radio, and does its own mastering and resampling. Noise seeds are
 * constants, so a rerun synthesizes the same effects.
 */
using System.Diagnostics;
using static Vornhalt.ContentGen.Audio.Dsp;

namespace Vornhalt.ContentGen.Audio;

/// <summary>
/// The one-shot sound effects, 44.1 kHz mono. Each is synthesized (or spoken through espeak-ng and processed),
/// then brought to a common loudness so the playback volumes alone set the balance.
/// </summary>
public static class Sounds
{
    public const int Rate = 44100;
    private const double Loud = -9;        // loudness (LUFS) of an ordinary effect
    private const double Soft = -11;       // very frequent ticks and pops sit lower
    private const double Spoken = -11;     // spoken lines
    private const float CeilingDb = -1;    // true peak of every clip

    public static void Build(string dir)
    {
        // Each entry is a function, so a clip is made only when the loop below reaches it. The key
        // becomes the file name, and changing it renames the clip on disk.
        var clips = new Dictionary<string, Func<Wave>>
        {
            ["emp"] = () => Emp().Effect(Loud),
            ["strengthen_bullet"] = () => Chime(new[] { 76f, 83f }, 0.05f, 0.28f, 0.5f).Effect(Loud),
            ["explosion_bullet"] = () => Boom(0.35f, 90, 2200, 11).Effect(Loud),
            ["maelstorm"] = () => Whoosh(0.55f).Effect(Loud),
            ["shield"] = () => Metal(0.3f, 1250, 5).Effect(Loud),
            ["trait_explosion"] = () => Boom(0.8f, 60, 2800, 21).Effect(Loud),
            ["explosion"] = () => Boom(0.45f, 75, 2600, 31).Effect(Loud),
            ["pop"] = () => Pop().Effect(Soft),
            ["boss_dead"] = () => BossBoom().Effect(Loud),
            ["hit_brick"] = () => Tick().Effect(Soft),
            ["mobilization"] = () => Bugle().Effect(Loud),
            ["button_click"] = () => Click().Effect(Soft),
            ["air_strike"] = () => AirStrike().Effect(Loud),
            ["strengthen"] = () => Rise(0.8f).Effect(Loud),
            ["critical"] = () => Metal(0.18f, 2100, 13).Effect(Loud),
            ["heal"] = () => Chime(new[] { 72f, 76f, 79f, 84f }, 0.06f, 0.35f, 0.35f).Effect(Soft),
            ["get_jewel"] = () => Chime(new[] { 84f, 88f, 91f, 96f }, 0.045f, 0.4f, 0.4f).Effect(Loud),
            ["sound_win"] = () => Fanfare().Effect(Loud),
            ["merge_1"] = () => Merge().Effect(Loud),
            ["yes_sir"] = () => Voice("Yes sir!", 150, 38, false),
            ["mission_complete"] = () => Voice("Mission complete!", 145, 35, false),
            ["abort_mission"] = () => Voice("Abort mission!", 150, 32, false),
            ["incoming_1"] = () => Voice("Incoming!", 160, 40, false),
            ["air_strike_radio"] = () => Voice("Air strike inbound. Take cover!", 165, 36, true),
            ["strengthen_radio"] = () => Voice("Rounds upgraded. Fire at will!", 165, 40, true),
        };
        foreach (var (name, make) in clips)
        {
            // Voice returns its clip already mastered and the effects pass through Effect in the
            // table, so only the fade is left to share.
            var w = make().Fade();
            w.Write(Path.Combine(dir, name + ".wav"));
        }
    }

    // a short release lets the limiter take the first crack of a hit and leave its body: denser, not just quieter
    private static Wave Effect(this Wave w, double lufs) => w.Master(lufs, CeilingDb, releaseSec: 0.03f, maxLimitDb: 7);

    /// <summary>
    /// Calls the function exactly once per frame, in order, with the frame index and its time in
    /// seconds. Recipes that advance a phase, a filter or a noise stream depend on this.
    /// </summary>
    private static Wave Render(float seconds, Func<int, float, float> sample)
    {
        var w = new Wave(Rate, 1, (int)(seconds * Rate));
        for (var i = 0; i < w.Frames; i++) w.Data[i] = sample(i, i / (float)Rate);
        return w;
    }

    /// <summary>
    /// Uniform noise between -1 and 1. The returned function keeps its place in the sequence, so
    /// two uses within one recipe take alternate numbers and an added call changes everything after
    /// it.
    /// </summary>
    private static Func<float> Noise(int seed)
    {
        var rnd = new Random(seed);
        return () => (float)(rnd.NextDouble() * 2 - 1);
    }

    private static Wave Boom(float len, float thump, float bright, int seed)
    {
        var noise = Noise(seed);
        var f = new Svf(Rate);
        double ph = 0;
        return Render(len, (i, t) =>
        {
            // The phase is summed frame by frame because the pitch moves: with a thump of 90 it
            // falls from 180 Hz to 90 with a time constant of 40 ms.
            ph += (thump + 90 * Exp(t, 0.04f)) / Rate;
            var body = Sine(ph) * Exp(t, len * 0.25f);
            // The rumble darkens as it fades: the cutoff starts at bright + 120 and sinks towards
            // 120 Hz.
            var (low, _, _) = f.Step(noise(), bright * Exp(t, len * 0.3f) + 120);
            var crack = noise() * Exp(t, 0.012f) * 0.5f;
            // Tanh presses the sum into -1..1, thickening the loud start while the quiet end
            // passes almost in proportion.
            return MathF.Tanh(1.6f * (body * 0.9f + low * 1.4f * Exp(t, len * 0.4f) + crack));
        });
    }

    private static Wave BossBoom()
    {
        var a = Boom(2.2f, 45, 1800, 41);
        var b = Boom(1.2f, 70, 3200, 43);
        var offset = (int)(0.18f * Rate);
        // The second blast enters 0.18 s after the first and ends at 1.38 s, well inside the 2.2 s
        // buffer; the bounds keep that true if the lengths change.
        for (var i = 0; i < b.Frames && i + offset < a.Frames; i++) a.Data[i + offset] += b.Data[i] * 0.7f;
        var echo = new Echo((int)(0.21f * Rate), 0.35f, 0.4f);
        // Filters in place. A click would return after 0.21 s at 0.4, then at 0.14 and 0.049;
        // repeats beyond the buffer are lost, as it is not lengthened.
        for (var i = 0; i < a.Frames; i++) a.Data[i] = echo.Step(a.Data[i]);
        return a;
    }

    private static Wave Emp()
    {
        var noise = Noise(5);
        double ph = 0, mod = 0;
        return Render(1.2f, (i, t) =>
        {
            var f = 1400 * Exp(t, 0.25f) + 60;
            mod += 33.0 / Rate;
            // The pitch falls from 1460 Hz towards 60 while a 33 Hz wobble bends it by up to 30
            // percent either way.
            ph += (f * (1 + 0.3f * Sine(mod))) / Rate;
            var zap = Square(ph) * 0.4f * Exp(t, 0.45f);
            // The first draw passes 0.93 for about 3.5 percent of the frames, and only then does a
            // second draw set the level, leaving scattered spikes.
            var crackle = (noise() > 0.93f ? noise() : 0) * Exp(t, 0.6f);
            // A quarter of the phase is a tone two octaves down. This works because ph is never
            // wrapped; wrapping it at 1 would make this sine jump.
            var whoom = Sine(ph * 0.25) * Exp(t, 0.5f) * 0.8f;
            return MathF.Tanh(zap + crackle * 0.8f + whoom);
        });
    }

    private static Wave Whoosh(float len)
    {
        var noise = Noise(9);
        var f = new Svf(Rate);
        return Render(len, (i, t) =>
        {
            // The centre rises from 400 Hz to the middle of the clip and returns, with a flutter
            // of about 6 Hz scaling the rise between 0.4 and 1.
            var sweep = 400 + 2600 * MathF.Sin(MathF.PI * t / len) * (0.7f + 0.3f * MathF.Sin(t * 40));
            var (_, band, _) = f.Step(noise(), sweep, 3);
            return band * MathF.Sin(MathF.PI * t / len);
        });
    }

    private static Wave Metal(float len, float f0, int seed)
    {
        // The ratios are not whole numbers, which makes the tone ring like metal instead of a
        // string. With f0 of 2100 the top partial is 18753 Hz; above about 2469 it would pass half
        // the sample rate and alias.
        float[] ratios = { 1f, 2.76f, 5.4f, 8.93f };
        var noise = Noise(seed);
        return Render(len, (i, t) =>
        {
            var v = 0f;
            // Higher partials are weaker and die sooner: for a length of 0.3 s the time constants
            // are 0.15, 0.075, 0.05 and 0.0375 s.
            for (var k = 0; k < ratios.Length; k++) v += Sine(f0 * ratios[k] * t) * Exp(t, len * 0.5f / (k + 1)) / (k + 1);
            return v + noise() * Exp(t, 0.004f) * 0.6f;
        });
    }

    private static Wave Chime(float[] notes, float step, float ring, float bright)
    {
        // One step per note plus the ring, so even the last note has ring + step to sound: two
        // notes at 0.05 with a ring of 0.28 make 0.38 s.
        var len = step * notes.Length + ring;
        return Render(len, (i, t) =>
        {
            var v = 0f;
            for (var n = 0; n < notes.Length; n++)
            {
                var tt = t - n * step;
                if (tt < 0) continue;
                var f = Midi(notes[n]);
                // The overtones fade much faster than the note itself, giving a bright strike and
                // a pure ring. The last factor ramps in over 2.5 ms to soften the onset.
                v += (Sine(f * tt) + bright * Sine(f * 2 * tt) * Exp(tt, 0.05f) + 0.3f * Sine(f * 3.01f * tt) * Exp(tt, 0.03f)) * Exp(tt, ring * 0.4f) * Math.Min(1, tt * 400);
            }
            return v * 0.5f;
        });
    }

    /// <summary>
    /// Since the falling frequency multiplies t, the pitch heard is the slope of the product: 1400
    /// Hz at the start, 500 at 15 ms, about 378 at 30 ms, then back towards 500.
    /// </summary>
    private static Wave Pop() => Render(0.12f, (i, t) => Sine((500 + 900 * Exp(t, 0.015f)) * t) * Exp(t, 0.03f) * Math.Min(1, t * 2000));

    private static Wave Tick()
    {
        var noise = Noise(3);
        var f = new Svf(Rate);
        // the most frequent sound of a volley: a knock with some body after its crack, so it carries at its low volume
        return Render(0.08f, (i, t) =>
        {
            var (_, band, _) = f.Step(noise(), 2400, 2);
            return band * Exp(t, 0.013f) * 1.5f + Sine(820 * t) * Exp(t, 0.024f) * 0.6f;
        });
    }

    private static Wave Click() => Render(0.06f, (i, t) => (Square(1800 * t, 0.3f) * 0.3f + Sine(1200 * t)) * Exp(t, 0.008f) * Math.Min(1, t * 3000));

    private static float Brass(float f, float t, float len)
    {
        var env = Adsr(t, len, 0.03f, 0.08f, 0.75f, 0.08f);
        // Brightness follows an envelope of its own, so harmonics swell with the attack and thin
        // out as the note holds: at full brightness harmonic h has weight 1/h, while at the
        // sustain the base is 0.675.
        var bright = 0.35f + 0.65f * Adsr(t, len, 0.05f, 0.15f, 0.5f, 0.05f);
        var v = 0f;
        for (var h = 1; h <= 8; h++) v += Sine(f * h * t + 0.002f * h * MathF.Sin(t * 30)) * MathF.Pow(bright, h - 1) / h;
        return v * env;
    }

    private static Wave Notes((float note, float start, float len)[] seq, float tail)
    {
        // Uses the latest end, not the last entry, so notes may overlap or share a start; the tail
        // leaves room for the release and the echo.
        var total = seq.Max(n => n.start + n.len) + tail;
        var echo = new Echo((int)(0.12f * Rate), 0.25f, 0.25f);
        return Render(total, (i, t) =>
        {
            var v = 0f;
            // Skips notes that are not sounding. The 0.2 s margin exceeds Brass's 0.08 s release,
            // so no release is cut.
            foreach (var (note, start, len) in seq)
                if (t >= start && t < start + len + 0.2f) v += Brass(Midi(note), t - start, len);
            return echo.Step(v * 0.45f);
        });
    }

    private static Wave Bugle() => Notes(new[]
    {
        (67f, 0f, 0.12f), (72f, 0.15f, 0.12f), (76f, 0.3f, 0.12f), (79f, 0.45f, 0.35f), (76f, 0.85f, 0.12f), (79f, 1.0f, 0.5f),
    }, 0.4f);

    /// <summary>
    /// The last two notes start together and end the call as a chord.
    /// </summary>
    private static Wave Fanfare() => Notes(new[]
    {
        (72f, 0f, 0.1f), (72f, 0.12f, 0.1f), (72f, 0.24f, 0.1f), (76f, 0.36f, 0.28f), (74f, 0.66f, 0.1f), (77f, 0.78f, 0.1f),
        (79f, 0.9f, 0.6f), (84f, 0.9f, 0.6f),
    }, 0.5f);

    private static Wave Merge() => Render(0.35f, (i, t) =>
    {
        var drop = Sine((300 + 500 * Exp(t, 0.02f)) * t) * Exp(t, 0.04f);
        // Both tones count time from 0.05 s, so they begin at phase zero and enter without a jump.
        var ding = t > 0.05f ? (Sine(Midi(84) * (t - 0.05f)) + 0.4f * Sine(Midi(91) * (t - 0.05f))) * Exp(t - 0.05f, 0.12f) : 0;
        return drop * 0.8f + ding * 0.6f;
    });

    private static Wave Rise(float len)
    {
        double ph = 0;
        var f = new Svf(Rate);
        return Render(len, (i, t) =>
        {
            // Eight to the power of t / len climbs three octaves evenly to the ear, from 180 Hz to
            // 1440.
            var freq = 180 * MathF.Pow(8, t / len);
            ph += freq / Rate;
            var v = Saw(ph) + Saw(ph * 1.01) + Saw(ph * 0.5);
            var (low, _, _) = f.Step(v, 600 + 5000 * t / len, 2);
            // Fades in over 25 ms and out over the last eighth of a second, so the rise does not
            // stop at full level.
            return low * 0.35f * MathF.Min(1, (len - t) * 8) * Math.Min(1, t * 40);
        });
    }

    private static Wave AirStrike()
    {
        var noise = Noise(17);
        var f = new Svf(Rate);
        var w = Render(2.2f, (i, t) =>
        {
            // A bell curve centred on 0.8 s stands for the fly-past: both loudness and filter
            // frequency peak there, the latter at 3100 Hz.
            var pass = MathF.Exp(-MathF.Pow((t - 0.8f) / 0.45f, 2));
            var (_, band, _) = f.Step(noise(), 900 + 2200 * pass, 1.5f);
            return band * (0.2f + pass) * 1.2f;
        });
        // Three blasts follow the fly-past, each with its own seed so they differ. The last ends
        // at 2.15 s, just inside the 2.2 s buffer.
        foreach (var (at, seed) in new[] { (1.1f, 51), (1.35f, 53), (1.55f, 57) })
        {
            var b = Boom(0.6f, 55, 1600, seed);
            var o = (int)(at * Rate);
            for (var i = 0; i < b.Frames && o + i < w.Frames; i++) w.Data[o + i] += b.Data[i] * 0.8f;
        }
        return w;
    }

    /// <summary>A spoken line from espeak-ng; radio lines get the band-limited, crunchy, squelched treatment.</summary>
    private static Wave Voice(string text, int speed, int pitch, bool radio)
    {
        // The random part of the name keeps runs at the same time from overwriting each other's
        // speech.
        var tmp = Path.Combine(Path.GetTempPath(), "vornhalt-voice-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            var psi = new ProcessStartInfo("espeak-ng") { RedirectStandardError = true, RedirectStandardOutput = true };
            // ArgumentList passes each item as one argument, so the spaces and punctuation of the
            // text need no quoting.
            foreach (var a in new[] { "-v", "en-us+m3", "-s", speed.ToString(), "-p", pitch.ToString(), "-a", "160", "-w", tmp, text }) psi.ArgumentList.Add(a);
            Process? started;
            try { started = Process.Start(psi); }
            catch (System.ComponentModel.Win32Exception e)
            {
                throw new InvalidOperationException("espeak-ng is needed for the spoken lines (apt-get install -y espeak-ng): " + e.Message, e);
            }
            using (var p = started ?? throw new InvalidOperationException("espeak-ng did not start"))
            {
                p.WaitForExit();
                if (p.ExitCode != 0) throw new InvalidOperationException("espeak-ng failed: " + p.StandardError.ReadToEnd());
            }
            // treated at the speech's own rate, then raised to the effects' rate through a band-limiting filter
            var w = Wave.Read(tmp);
            // levelled (and limited a little low) before the filter, so the limiter adds no overtones above it
            return (radio ? Radio(w) : Voiced(w)).Master(Spoken, CeilingDb - 1.5f).Resampled(Rate).Master(Spoken, CeilingDb);
        }
        finally
        {
            // Runs on failure too, and does nothing if the program never wrote the file.
            File.Delete(tmp);
        }
    }

    private static Wave Voiced(Wave w)
    {
        // a little body and a short slap so the line sits in the mix instead of floating on top
        var f = new Svf(w.Rate);
        var echo = new Echo((int)(0.07f * w.Rate), 0.2f, 0.18f);
        for (var i = 0; i < w.Frames; i++)
        {
            var (_, _, high) = f.Step(w.Data[i], 90);
            // The echo comes after the tanh, so its repeats are not squashed with the voice; the
            // sum may exceed 1, which the mastering in Voice then deals with.
            w.Data[i] = echo.Step(MathF.Tanh(high * 1.8f));
        }
        return w;
    }

    private static Wave Radio(Wave voice)
    {
        var rate = voice.Rate;
        // Adds 90 ms before and after the speech, room for the squelch clicks.
        var pad = (int)(0.09f * rate);
        var w = new Wave(rate, 1, voice.Frames + pad * 2);
        var noise = Noise(77);
        // Two high-pass and two low-pass stages in series cut more steeply than one each. Every
        // stage needs its own filter, as the state belongs to one signal.
        Svf hp = new(rate), hp2 = new(rate), lp = new(rate), lp2 = new(rate);
        for (var i = 0; i < w.Frames; i++)
        {
            var v = i >= pad && i < pad + voice.Frames ? voice.Data[i - pad] : 0;
            var (_, _, high) = hp.Step(v * 2.2f, 380);
            var crunch = MathF.Tanh(hp2.Step(high, 380).high * 3f) * 0.6f;
            // Hiss joins after the distortion, so speech does not squash it, and before the
            // low-pass, so it shares the radio's narrow band. It also runs through the padding.
            var (low, _, _) = lp.Step(crunch + noise() * 0.05f, 3000, 0.9f);
            w.Data[i] = lp2.Step(low, 3000, 0.7f).low;
        }
        // squelch clicks: a short burst of filtered noise as the key goes down and again as it comes up
        var sq = new Svf(rate);
        // Each burst lasts 50 ms, less than the padding, so neither covers the speech.
        foreach (var at in new[] { 0, w.Frames - pad })
            for (var i = 0; i < (int)(0.05f * rate) && at + i < w.Frames; i++)
            {
                var t = i / (float)rate;
                var (_, band, _) = sq.Step(noise(), 2500, 1.5f);
                // The extra term is a thump that falls from 0.5 to zero over the first 20 samples.
                w.Data[at + i] += band * Exp(t, 0.012f) * 1.2f + (i < 20 ? 0.5f * (1 - i / 20f) : 0);
            }
        return w;
    }
}
