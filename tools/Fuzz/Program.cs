/*
 * Hunts for parser failures with generated inputs, then times the parsers on inputs built to be
 * slow. Main reads the options and hands most of the time to RunProperties, which splits it evenly
 * and lets CsCheck throw on the first broken property. MeasureGrowth then builds each input family
 * at four lengths, takes a time for each from Best, and judges the exponent that Slope fits
 * through them. LoadTable and LoadSave work on process-wide state, so the parsing stays on one
 * thread throughout.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using CsCheck;
using Vornhalt.Engine;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Fuzzing;

/// <summary>
/// The parsers' properties of the tests, run for minutes instead of a few hundred cases, then a measurement of
/// how each parser's time grows with the length of its worst inputs. Exit code 0 when every property held and
/// every parser stayed linear, 1 otherwise, 2 for bad options.
/// </summary>
public static class Program
{
    /// <summary>
    /// At this limit, four times the length may cost about 6 times the time (4^1.3); linear work
    /// costs 4 times and quadratic 16.
    /// </summary>
    private const double MaxExponent = 1.3; // linear within measurement noise; quadratic work shows as 2

    public static int Main(string[] args)
    {
        double minutes = 10;
        bool timing = true;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // A missing, unreadable or non-positive number fails the guard and falls to the
                // usage message, so the value TryParse leaves in minutes is then never used.
                case "--minutes" when i + 1 < args.Length && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out minutes) && minutes > 0:
                    i++;
                    break;
                case "--no-timing":
                    timing = false;
                    break;
                default:
                    Console.Error.WriteLine("usage: Fuzz [--minutes M] [--no-timing]   (default 10 minutes: properties, then the time measurement)");
                    return 2;
            }
        }

        Log.Enabled = false; // the parsers log every input they refuse; the console is for the figures
        // With the defaults, 600 s * 0.85 gives 510 s, or 102 s for each of the five properties.
        // The remainder is only an allowance: the measurement has no time limit of its own.
        bool ok = RunProperties(minutes * 60 * (timing ? 0.85 : 1.0));
        // &= does not short-circuit, and timing is tested separately, so the measurement still
        // runs after a failed property.
        if (timing) ok &= MeasureGrowth();
        Console.WriteLine(ok ? "All properties held; every parser is linear." : "FAILED (see above).");
        return ok ? 0 : 1;
    }

    // ---- properties ----

    private static bool RunProperties(double seconds)
    {
        var properties = new (string Name, Func<int, long> Run)[]
        {
            ("scripts", t => Run(ParserProperties.Scripts, ParserProperties.Script, t)),
            ("rich text", t => Run(ParserProperties.RichTexts, ParserProperties.RichTextSpans, t)),
            ("text tables", t => Run(ParserProperties.TextTables, ParserProperties.TextTable, t)),
            ("stored save", t => Run(ParserProperties.StoredSaves, ParserProperties.StoredSave, t)),
            ("store payload", t => Run(ParserProperties.Payloads, ParserProperties.Payload, t)),
        };
        // Whole seconds, rounded down but at least 1: 3 s over five properties would otherwise
        // give each 0.
        int each = Math.Max(1, (int)(seconds / properties.Length));
        bool ok = true;
        Console.WriteLine($"Properties, {each} s each:");
        foreach (var (name, run) in properties)
        {
            var clock = Stopwatch.StartNew();
            // Catching per property lets the remaining ones run after a failure; the exception's
            // message is the report.
            try
            {
                long cases = run(each);
                Console.WriteLine($"  {name,-14} {cases,12:N0} cases in {clock.Elapsed.TotalSeconds:F0} s, no failure");
            }
            catch (Exception e)
            {
                ok = false;
                Console.WriteLine($"  {name,-14} FAILED after {clock.Elapsed.TotalSeconds:F0} s:\n{e.Message}");
            }
        }
        return ok;
    }

    private static long Run<T>(Gen<T> gen, Action<T> property, int seconds)
    {
        // Incremented only after the property returns, with no locking, which is sound only while
        // Sample is held to one thread.
        long cases = 0;
        // One thread: the text-table and save properties use the game's process-wide state.
        gen.Sample(value => { property(value); cases++; }, writeLine: _ => { }, time: seconds, threads: 1);
        return cases;
    }

    // ---- growth of time with length ----

    private static bool MeasureGrowth()
    {
        // n is a target length, and the divisors are rough characters per item. A constant factor
        // between n and the real length shifts the fitted line but not its slope. Latin-1 maps
        // every byte to one character and back, so binary payloads pass through the string
        // signature intact.
        var families = new (string Name, Func<int, string> Make, Action<string> Parse)[]
        {
            ("rich: '<' flood", n => new string('<', n), s => RichText.Parse(s)),
            ("rich: '<color=' repeated", n => Repeat("<color=", n) + ">", s => RichText.Parse(s)),
            ("rich: 'a<b></b>' repeated", n => Repeat("a<b></b>", n), s => RichText.Parse(s)),
            ("rich: '<b>' nesting", n => Repeat("<b>", n) + "x", s => RichText.Parse(s)),
            ("rich: random markup", n => RandomText(n, "<>/=#colrsizeb0123456789 ab"), s => RichText.Parse(s)),
            ("script: waits", n => Repeat("wait 1\n", n), s => InputScript.Parse(s, out _)),
            ("script: long shot path", n => "shot\t" + Repeat("a b", n), s => InputScript.Parse(s, out _)),
            ("script: whitespace", n => new string('\t', n) + "wait 1", s => InputScript.Parse(s, out _)),
            ("table: deep nesting", n => Nested(n / 7), LoadTable),
            ("table: many entries", n => Entries(n / 40), LoadTable),
            ("table: '<' text", n => "<L><T><TextKey name=\"K\"><EN>" + Repeat("&lt;", n) + "</EN></TextKey></T></L>", LoadTable),
            ("save: over-long board", n => Repeat("1,", n) + "1", s => LoadSave(StateRecord.ITEM_LEVELS_KEY, s)),
            ("save: long number", n => new string('9', n), s => LoadSave("iskwBlrHfQ", s)),
            ("payload: many entries", n => Encoding.Latin1.GetString(Payload(n / 20)), s => Decode(Encoding.Latin1.GetBytes(s))),
        };

        // Each size is four times the last, which spaces the points evenly on the logarithmic
        // axis.
        int[] sizes = [1 << 14, 1 << 16, 1 << 18, 1 << 20];
        Console.WriteLine($"\nTime against input length (best of 3; exponent of the fit, linear is 1, limit {MaxExponent}):");
        Console.WriteLine($"  {"input",-28}" + string.Concat(sizes.Select(s => $"{s,12:N0}")) + "   exponent");
        bool ok = true;
        foreach (var (name, make, parse) in families)
        {
            var times = sizes.Select(n => Best(make(n), parse)).ToArray();
            // If time is c * n^k, its logarithm is log c + k * log n, so the slope is k: times of
            // 1, 4, 16 and 64 ms give 1.
            double exponent = Slope(sizes.Select(n => Math.Log(n)).ToArray(), times.Select(t => Math.Log(t)).ToArray());
            bool linear = exponent < MaxExponent;
            ok &= linear;
            Console.WriteLine($"  {name,-28}" + string.Concat(times.Select(t => $"{t * 1000,10:F2}ms")) + $"   {exponent,5:F2}{(linear ? "" : "  NOT LINEAR")}");
        }
        return ok;
    }

    /// <summary>
    /// Averages over at least 20 ms per round, so a parse of 0.5 ms runs some 40 times, and keeps
    /// the fastest round, the one least disturbed by other work.
    /// </summary>
    private static double Best(string input, Action<string> parse)
    {
        parse(input); // warm up
        double best = double.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            // Collects earlier garbage before the clock starts, so it is less likely to be charged
            // to this round.
            GC.Collect();
            var clock = Stopwatch.StartNew();
            int runs = 0;
            do { parse(input); runs++; } while (clock.Elapsed.TotalMilliseconds < 20);
            best = Math.Min(best, clock.Elapsed.TotalSeconds / runs);
        }
        return best;
    }

    /// <summary>
    /// Least-squares slope; x needs at least two different values, or the division is by zero.
    /// </summary>
    private static double Slope(double[] x, double[] y)
    {
        double mx = x.Average(), my = y.Average();
        return x.Zip(y).Sum(p => (p.First - mx) * (p.Second - my)) / x.Sum(v => (v - mx) * (v - mx));
    }

    /// <summary>
    /// Appends whole units only, so the result may overshoot: "&lt;b&gt;" at length 4 gives 6
    /// characters.
    /// </summary>
    private static string Repeat(string unit, int length)
    {
        var s = new StringBuilder(length + unit.Length);
        while (s.Length < length) s.Append(unit);
        return s.ToString();
    }

    private static string RandomText(int length, string alphabet)
    {
        // Seeding with the length makes the text repeatable from run to run.
        var random = new Random(length);
        return string.Create(length, alphabet, (span, a) => { for (int i = 0; i < span.Length; i++) span[i] = a[random.Next(a.Length)]; });
    }

    /// <summary>
    /// Each level costs 7 characters, "&lt;a&gt;" plus "&lt;/a&gt;", hence the caller's n / 7.
    /// </summary>
    private static string Nested(int depth) =>
        "<L><T><TextKey name=\"K\"><EN>" + string.Concat(Enumerable.Repeat("<a>", depth)) + "x"
        + string.Concat(Enumerable.Repeat("</a>", depth)) + "</EN></TextKey></T></L>";

    /// <summary>
    /// Numbered names keep the keys distinct, so the table really grows with count.
    /// </summary>
    private static string Entries(int count)
    {
        var s = new StringBuilder("<L><T>");
        for (int i = 0; i < count; i++) s.Append("<TextKey name=\"K").Append(i).Append("\"><EN>t</EN><KR>k</KR></TextKey>");
        return s.Append("</T></L>").ToString();
    }

    /// <summary>
    /// The lookup is part of the timed work, and the reset keeps one run's table out of the next.
    /// </summary>
    private static void LoadTable(string xml)
    {
        LocalizationText.LoadTables(xml, null);
        _ = LocalizationText.GetText("K");
        LocalizationText.Reset();
    }

    /// <summary>
    /// The store holds just the value under test and must be in place before Init_USER_INFO loads
    /// from it. It stays in Prefs.Secure until the next call replaces it.
    /// </summary>
    private static void LoadSave(string key, string value)
    {
        var store = new MemoryEncryptedPreferenceStore();
        store.SetString(key, value);
        Prefs.Secure = store;
        GameDataManager.ResetToNewGame();
        LocalDataManager.Init_USER_INFO();
    }

    private static byte[] Payload(int entries)
    {
        var values = new Dictionary<string, string>();
        for (int i = 0; i < entries; i++) values["k" + i.ToString(CultureInfo.InvariantCulture)] = "v";
        return PrefsFileFormat.EncodePayload(values);
    }

    private static void Decode(byte[] payload)
    {
        // InvalidDataException is a normal refusal and still gets timed; any other exception
        // escapes and ends the program.
        try { PrefsFileFormat.DecodePayload(payload); }
        catch (InvalidDataException) { }
    }
}
