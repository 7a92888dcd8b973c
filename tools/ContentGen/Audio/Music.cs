/*
 * Composes three stereo loops and writes each as an Ogg file mastered for its playback volume.
 * Build renders a song once, then masters and encodes copies of it until the decoded peak is low
 * enough. Render walks the bars, letting pad, bass, drums and arpeggio add themselves to one
 * shared Mix, then lays the lead over the whole song and folds the result into a loop. Voices
 * count seconds from their own start; beats become frames through one local function of Render.
 * One seeded generator serves the drums first and the lead afterwards, so the order of those calls
 * shapes the melody.
 */
using static Vornhalt.ContentGen.Audio.Dsp;

namespace Vornhalt.ContentGen.Audio;

/// <summary>
/// The three music loops, composed in code: a chord progression, bass, drums, a pad, an arpeggio and a lead
/// built from repeated and answered phrases. Each loop renders a tail past its end and folds it back onto the
/// start, so echoes and ringing notes carry over the loop point and the loop has no click.
/// </summary>
public static class Music
{
    public const int Rate = 44100;

    /// <summary>Loudness of every track as heard, at the volume the game plays it at.</summary>
    public const double HeardLufs = -25;

    /// <summary>No decoded sample of a track rises above this.</summary>
    public const float CeilingDb = -1f;

    // Volume: what the game's music player plays the track at (BgmManager); the track is mastered to make up for it.
    private sealed record Song(string Name, float Volume, float Bpm, int Bars, int Key, int[][] Chords, int Seed, string Style);

    // Chords are scale-degree triads written as semitone offsets from the key's root.
    private static readonly int[] I = { 0, 4, 7 }, ii = { 2, 5, 9 }, IV = { 5, 9, 12 }, V = { 7, 11, 14 }, vi = { 9, 12, 16 };
    /// <summary>
    /// Vh holds the same offsets as V. Its 11 is missing from the minor scale in Lead, which has
    /// 10, so the melody reaches that tone only when Nearest pulls an on-beat note to it.
    /// </summary>
    private static readonly int[] i_ = { 0, 3, 7 }, VI = { 8, 12, 15 }, III = { 3, 7, 10 }, VII = { 10, 14, 17 }, iv = { 5, 8, 12 }, Vh = { 7, 11, 14 };

    public static void Build(string dir)
    {
        // Chords advance one per bar and wrap at eight, so 28 and 36 bars end on the fourth chord
        // and 40 bars on the eighth, before the loop returns to the first. The loops last about
        // 67.2, 65.5 and 64 seconds.
        var songs = new[]
        {
            new Song("bgm_lobby", 0.35f, 100, 28, 58, new[] { I, vi, IV, V, I, IV, ii, V }, 3, "march"),
            new Song("bgm_battle", 0.3f, 132, 36, 62, new[] { i_, VI, III, VII, i_, VI, iv, Vh }, 5, "drive"),
            new Song("bgm_boss", 0.2f, 150, 40, 52, new[] { i_, i_, VI, VII, i_, iv, VI, Vh }, 11, "heavy"),
        };
        foreach (var s in songs)
        {
            File.Delete(Path.Combine(dir, s.Name + ".wav"));
            var mix = Render(s);
            var path = Path.Combine(dir, s.Name + ".ogg");
            // the encoder's ripple lifts peaks a little: limit lower until the decoded track keeps under the ceiling
            for (var ceiling = CeilingDb - 0.5f; ; ceiling -= 0.25f)
            {
                // Each try masters a fresh copy of the unmastered mix, so the gain and limiting of
                // one try cannot pile up in the next.
                var w = new Wave(Rate, 2, mix.Frames);
                mix.Data.CopyTo(w.Data, 0);
                // A quietly played track is mastered louder by the same amount: volume 0.2 is
                // -13.98 dB, so the target becomes -25 + 13.98 = -11.02 LUFS.
                var decoded = Ogg.Encode(w.Master(HeardLufs - Mastering.Db(s.Volume), ceiling, loop: true), path);
                // Accepts a decoded peak 0.05 dB under the ceiling. The second test bounds the
                // search: tries start at -1.5 dB, go down in quarter steps and end at -4.25 at the
                // latest, twelve encodes at most.
                if (Mastering.Db(decoded.Peak()) <= CeilingDb - 0.05f || ceiling < CeilingDb - 3) break;
            }
        }
    }

    private sealed class Mix(int frames)
    {
        public readonly float[] L = new float[frames];
        public readonly float[] R = new float[frames];

        public void Add(int frame, float v, float pan)
        {
            // Frames outside the buffer are dropped, so a voice can write its full length without
            // knowing where the song ends.
            if (frame < 0 || frame >= L.Length) return;
            // Linear panning from -1 (left) to 1 (right): at 0 both sides get 1.2 v; at 0.5 the
            // left gets 0.6 v and the right 1.8 v.
            L[frame] += v * (1 - pan) * 1.2f;
            R[frame] += v * (1 + pan) * 1.2f;
        }
    }

    private static Wave Render(Song song)
    {
        var beat = 60.0 / song.Bpm;
        var loopFrames = (int)Math.Round(song.Bars * 4 * beat * Rate);
        // Three seconds must outlast whatever rings past the last bar, or the fold below would
        // lose its end; it must also stay shorter than the loop.
        var tail = 3 * Rate;
        var mix = new Mix(loopFrames + tail);
        // Drums takes exactly one number per bar from this generator, and Lead draws its motifs
        // after that. Another draw before Lead, or a different bar count, gives a different
        // melody.
        var rnd = new Random(song.Seed);
        // Rounds from the absolute beat instead of adding up rounded steps, so timing errors do
        // not grow along the song.
        int Frame(double beats) => (int)Math.Round(beats * beat * Rate);

        for (var bar = 0; bar < song.Bars; bar++)
        {
            var chord = song.Chords[bar % song.Chords.Length];
            var phrase = bar / 4;
            var inBar = bar % 4;
            var intro = phrase == 0;
            var start = bar * 4.0;
            Pad(mix, Frame(start), Frame(4) + Rate / 4, song.Key + 12, chord, song.Style);
            Bass(mix, Frame, start, song.Key - 12, chord, song.Style, intro);
            // In order: a tom fill in the last bar of each phrase, a lone kick in the first two
            // bars, and a cymbal at bars 4, 12, 20 and so on.
            Drums(mix, Frame, start, song.Style, inBar == 3, intro && inBar < 2, !intro && bar % 8 == 4, rnd);
            if (!intro && song.Style != "march") Arp(mix, Frame, start, song.Key + 24, chord, song.Style);
        }
        Lead(mix, Frame, song, rnd);

        // pulse waves carry a DC offset; block it before the fold (the filter is linear, so the fold stays exact)
        foreach (var ch in new[] { mix.L, mix.R })
        {
            // The difference removes any constant level, and the 0.998 feedback puts the corner
            // near 14 Hz, below the bass. A square with duty 0.3, for example, averages 2 * 0.3 -
            // 1 = -0.4.
            float px = 0, py = 0;
            for (var i = 0; i < ch.Length; i++)
            {
                var y = ch[i] - px + 0.998f * py;
                px = ch[i];
                py = y;
                ch[i] = y;
            }
        }
        // fold the tail onto the start, then master
        for (var i = 0; i < tail; i++)
        {
            mix.L[i] += mix.L[loopFrames + i];
            mix.R[i] += mix.R[loopFrames + i];
        }
        var w = new Wave(Rate, 2, loopFrames);
        for (var i = 0; i < loopFrames; i++)
        {
            w.Data[i * 2] = mix.L[i];
            w.Data[i * 2 + 1] = mix.R[i];
        }
        return w;
    }

    private static void Pad(Mix m, int at, int len, int root, int[] chord, string style)
    {
        var f = new Svf(Rate);
        var g = new Svf(Rate);
        var cutoff = style == "heavy" ? 900f : 1400f;
        foreach (var (iv, k) in chord.Select((v, k) => (v, k)))
        {
            var freq = Midi(root + iv);
            // Spreads the three chord tones to -0.5, 0 and 0.5; a chord with more tones would run
            // on towards the right edge.
            var pan = (k - 1) * 0.5f;
            for (var i = 0; i < len; i++)
            {
                var t = i / (float)Rate;
                var env = Adsr(t, len / (float)Rate - 0.25f, 0.35f, 0.5f, 0.8f, 0.6f);
                var v = Saw(freq * t) + Saw(freq * 1.006f * t) + 0.5f * Triangle(freq * 0.5f * t);
                var (low, _, _) = k == 0 ? f.Step(v, cutoff) : g.Step(v, cutoff);
                m.Add(at + i, low * env * 0.045f, pan);
            }
        }
    }

    /// <summary>
    /// Calls the voice once per frame in rising time, which voices holding a filter rely on. The
    /// tail must cover the release in the voice's envelope or the note is cut off: the bass
    /// releases in 0.06 s of 0.1, the arpeggio in 0.05 of 0.08, the lead in 0.12 of 0.25.
    /// </summary>
    private static void Note(Mix m, int at, float len, Func<float, float, float> voice, float pan, float tailSec = 0.3f)
    {
        var frames = (int)((len + tailSec) * Rate);
        for (var i = 0; i < frames; i++) m.Add(at + i, voice(i / (float)Rate, len), pan);
    }

    private static void Bass(Mix m, Func<double, int> frame, double start, int root, int[] chord, string style, bool intro)
    {
        var b = chord[0] % 12;
        // Each entry is the beat within the bar, the semitones above the chord's root, and the
        // length in beats.
        var pattern = style switch
        {
            "march" => new[] { (0.0, 0, 0.9), (1.0, 7, 0.9), (2.0, 0, 0.9), (3.0, 7, 0.9) },
            "drive" => Enumerable.Range(0, 8).Select(k => (k * 0.5, k % 4 == 3 ? 12 : 0, 0.42)).ToArray(),
            _ => Enumerable.Range(0, 8).Select(k => (k * 0.5, k == 6 ? 7 : k == 7 ? 10 : 0, 0.4)).ToArray(),
        };
        if (intro && style == "march") pattern = new[] { (0.0, 0, 1.9), (2.0, 7, 1.9) };
        var beatSec = (frame(1) - frame(0)) / (float)Rate;
        foreach (var (off, interval, len) in pattern)
        {
            var freq = Midi(root + b + interval);
            // A new filter for each note starts from rest, so nothing of the previous note leaks
            // into this one.
            var f = new Svf(Rate);
            Note(m, frame(start + off), (float)len * beatSec, (t, l) =>
            {
                var env = Adsr(t, l, 0.005f, 0.1f, 0.7f, 0.06f);
                var raw = Square(freq * t, 0.4f) * 0.5f + Triangle(freq * t);
                // The cutoff falls from 1500 Hz towards 300, passing about 741 after 0.06 s, which
                // gives the note its plucked start.
                var (low, _, _) = f.Step(raw, 300 + 1200 * Exp(t, 0.06f), 1.2f);
                return low * env * 0.3f;
            }, 0, 0.1f);
        }
    }

    /// <summary>
    /// The pitch is the slope of the phase, 50 + 600 * exp(-t / 0.03): it starts at 650 Hz, is near
    /// 271 after 30 ms and settles at 50.
    /// </summary>
    private static float Kick(float t) => Sine(50 * t + 18 * (1 - MathF.Exp(-t / 0.03f))) * Exp(t, 0.18f) * 0.8f;

    private static void Drums(Mix m, Func<double, int> frame, double start, string style, bool fill, bool sparse, bool crash, Random rnd)
    {
        // Noise gets its own generator, so adding or lengthening a hit changes the noise within
        // this bar but leaves the lead's draws alone.
        var noise = new Random(rnd.Next());
        float N() => (float)(noise.NextDouble() * 2 - 1);
        void Hit(double at, Func<float, float> voice, float len, float pan)
        {
            var f0 = frame(start + at);
            for (var i = 0; i < (int)(len * Rate); i++) m.Add(f0 + i, voice(i / (float)Rate), pan);
        }
        float Snare(float t) => (N() * 0.8f * Exp(t, 0.07f) + Sine(190 * t) * Exp(t, 0.05f) * 0.6f) * 0.55f;
        float Hat(float t) => N() * Exp(t, 0.018f) * 0.14f;
        float Tom(float t, float f) => Sine(f * t) * Exp(t, 0.15f) * 0.6f;

        var kicks = style switch
        {
            "march" => new[] { 0.0, 2.0 },
            "drive" => new[] { 0.0, 1.5, 2.0, 3.5 },
            _ => new[] { 0.0, 0.75, 1.5, 2.0, 2.75, 3.5 },
        };
        if (sparse) kicks = new[] { 0.0 };
        foreach (var k in kicks) Hit(k, Kick, 0.5f, 0);
        if (crash)
        {
            // a cymbal marks the start of each new section
            var hp = new Svf(Rate);
            Hit(0, t => hp.Step(N(), 2500).high * Exp(t, 0.6f) * 0.22f, 2.2f, 0.45f);
        }
        if (sparse) return;
        Hit(1, Snare, 0.35f, 0.1f);
        Hit(3, Snare, 0.35f, 0.1f);
        if (style == "march")
        {
            // the parade-ground roll on the last beat of every bar
            for (var k = 0; k < 4; k++) Hit(3.5 + k * 0.125, t => Snare(t) * 0.45f, 0.15f, 0.1f);
        }
        var hatStep = style == "march" ? 0.5 : 0.25;
        // Steps of 0.5 and 0.25 are exact in binary, so the test for a whole beat is reliable;
        // hats off the beat play at 0.6.
        for (var h = 0.0; h < 4; h += hatStep) Hit(h, t => Hat(t) * (h % 1 == 0 ? 1 : 0.6f), 0.1f, -0.35f);
        if (fill)
        {
            double[] at = { 3.0, 3.25, 3.5, 3.75 };
            float[] f = { 200, 170, 140, 110 };
            for (var k = 0; k < 4; k++)
            {
                var ff = f[k];
                Hit(at[k], t => Tom(t, ff), 0.4f, 0.4f - k * 0.25f);
            }
        }
    }

    private static void Arp(Mix m, Func<double, int> frame, double start, int root, int[] chord, string style)
    {
        // Six tones, the chord and its octave, so pattern indices may go up to 5. For 0, 3, 7 the
        // drive pattern plays 0, 7, 3, 12, 7, 15, 12, 19.
        var tones = chord.Concat(chord.Select(c => c + 12)).ToArray();
        var step = 0.25;
        var beatSec = (frame(1) - frame(0)) / (float)Rate;
        for (var k = 0; k < 16; k++)
        {
            var note = root + tones[(style == "heavy" ? new[] { 0, 1, 2, 1, 3, 2, 4, 2 } : new[] { 0, 2, 1, 3, 2, 4, 3, 5 })[k % 8]];
            var freq = Midi(note);
            var pan = MathF.Sin(k * 0.8f) * 0.6f;
            Note(m, frame(start + k * step), (float)step * beatSec * 0.6f, (t, l) =>
                (Square(freq * t, 0.25f) * 0.5f + Sine(freq * t)) * Adsr(t, l, 0.003f, 0.05f, 0.3f, 0.05f) * 0.05f, pan, 0.08f);
        }
    }

    private static void Lead(Mix m, Func<double, int> frame, Song song, Random rnd)
    {
        var beatSec = (frame(1) - frame(0)) / (float)Rate;
        int[] scale = song.Style == "march" ? new[] { 0, 2, 4, 5, 7, 9, 11 } : new[] { 0, 2, 3, 5, 7, 8, 10 };
        // Pairs of start and length in beats; each rhythm fills the four beats of a bar.
        var rhythms = new[]
        {
            new[] { (0.0, 1.0), (1.0, 0.5), (1.5, 0.5), (2.0, 1.5), (3.5, 0.5) },
            new[] { (0.0, 0.5), (0.5, 0.5), (1.0, 1.0), (2.0, 0.5), (2.5, 0.5), (3.0, 1.0) },
            new[] { (0.0, 1.5), (1.5, 0.5), (2.0, 2.0) },
            new[] { (0.0, 0.75), (0.75, 0.25), (1.0, 1.0), (2.0, 0.75), (2.75, 0.25), (3.0, 1.0) },
        };
        // motifs per phrase letter: A, B; each phrase is four bars, with its last bar landing on a chord tone
        var motifs = new Dictionary<char, (int rhythm, int[] steps)[]>();
        // Each bar of a motif gets a rhythm and six steps of -2 to 2 (the upper bound of Next is
        // exclusive). ToArray makes the draws happen here, A before B.
        foreach (var letter in "AB")
            motifs[letter] = Enumerable.Range(0, 4).Select(b => (rnd.Next(rhythms.Length), Enumerable.Range(0, 6).Select(_ => rnd.Next(-2, 3)).ToArray())).ToArray();
        // One letter per four-bar phrase, with a dash for no lead. The songs use the first 7, 9
        // and all 10 letters.
        var form = "-AABA-ABAB";
        // Counts scale steps, seven to the octave; 28 is the root one octave above the key. It
        // carries on from bar to bar, so a repeated motif keeps its contour but may start
        // elsewhere.
        var pos = 4 * 7;
        for (var bar = 0; bar < song.Bars; bar++)
        {
            var letter = form[(bar / 4) % form.Length];
            if (letter == '-') continue;
            var (ri, steps) = motifs[letter][bar % 4];
            var chord = song.Chords[bar % song.Chords.Length];
            var rhythm = bar % 4 == 3 ? rhythms[2] : rhythms[ri];
            for (var n = 0; n < rhythm.Length; n++)
            {
                var (off, len) = rhythm[n];
                pos = Math.Clamp(pos + steps[n % steps.Length], 4 * 7 - 5, 4 * 7 + 9);
                // Splits the position into octave and scale degree: 30 is octave 4, degree 2, so
                // in the major scale key + 12 + 4.
                var note = song.Key + 12 + 12 * (pos / 7 - 4) + scale[((pos % 7) + 7) % 7];
                // Only the sounding note is moved to the chord; pos keeps its scale step, so the
                // motif continues from where it was.
                if (off % 1 == 0) note = Nearest(note, song.Key + 12, chord);
                var freq = Midi(note);
                var voice = song.Style;
                var f = new Svf(Rate);
                Note(m, frame(bar * 4 + off), (float)len * beatSec * 0.92f, (t, l) =>
                {
                    var vib = 1 + 0.005f * MathF.Sin(t * 33) * Math.Min(1, t * 3);
                    var env = Adsr(t, l, 0.02f, 0.1f, 0.7f, 0.12f);
                    float v;
                    if (voice == "march")
                    {
                        v = 0;
                        // Each harmonic is weaker than the last: 1, 0.275, 0.101 and so on.
                        for (var h = 1; h <= 6; h++) v += Sine(freq * vib * h * t) * MathF.Pow(0.55f, h - 1) / h;
                    }
                    else
                    {
                        var raw = voice == "heavy" ? Saw(freq * vib * t) + Saw(freq * vib * 1.005f * t) : Square(freq * vib * t, 0.3f);
                        v = f.Step(raw, 2400, 0.9f).low * 0.7f;
                    }
                    return v * env * 0.26f;
                }, 0.05f, 0.25f);
            }
        }
    }

    private static int Nearest(int note, int root, int[] chord)
    {
        var best = note;
        var dist = int.MaxValue;
        for (var oct = -2; oct <= 2; oct++)
            foreach (var c in chord)
            {
                var cand = root + c + oct * 12;
                var d = Math.Abs(cand - note);
                // The strict comparison keeps the first of two equally near tones, which is the
                // lower one: with root 70 and chord 0, 4, 7, note 72 lies two from both 70 and 74
                // and becomes 70.
                if (d < dist) { dist = d; best = cand; }
            }
        return best;
    }
}
