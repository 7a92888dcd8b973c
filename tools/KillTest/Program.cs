using System.Diagnostics;
using System.Globalization;
using Vornhalt.Engine;

namespace Vornhalt.KillTest;

/// <summary>
/// Kills a process that saves in a loop at random moments, then has a fresh process open the store and check
/// that it holds one whole generation (every key written by the same save) and a backup that is itself one
/// whole, older generation. Runs the encrypted and the plain store (3 : 2), prints the tally, and exits 1 when any
/// kill left a store that failed the check.
/// <code>
/// dotnet run -c Release --project tools/KillTest -- [--kills N] [--dir DIR] [--max-delay-ms M]
/// </code>
/// </summary>
public static class Program
{
        public static int Main(string[] args)
    {
        Log.Enabled = false;
        if (args.Length == 3 && args[0] == "--writer") return Writer(args[1], args[2]);
        if (args.Length == 3 && args[0] == "--check") return Check(args[1], args[2]);

        int kills = 300;
        double maxDelayMs = 40;
        string? dir = null;
        for (int i = 0; i < args.Length; i += 2)
        {
            if (i + 1 >= args.Length) return Usage();
            switch (args[i])
            {
                case "--kills" when int.TryParse(args[i + 1], out kills) && kills > 0: break;
                case "--max-delay-ms" when double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out maxDelayMs) && maxDelayMs >= 0: break;
                case "--dir": dir = args[i + 1]; break;
                default: return Usage();
            }
        }
        return Drive(kills, maxDelayMs, dir ?? Path.Combine(Path.GetTempPath(), "vornhalt-killtest-" + Guid.NewGuid().ToString("N")));
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: KillTest [--kills N] [--dir DIR] [--max-delay-ms M]");
        return 2;
    }

    // ---- the driver ----

    private static int Drive(int kills, double maxDelayMs, string root)
    {
        var random = new Random();
        var tally = new SortedDictionary<string, int>(StringComparer.Ordinal);
        int failures = 0;
        foreach (var kind in new[] { "secure", "plain" })
        {
            // Two finished saves before the first kill, so a backup is expected from the start.
            var seed = Generations.Open(Path.Combine(root, kind), kind);
            Generations.Write(seed, 1);
            Generations.Write(seed, 2);
        }
        Console.WriteLine($"Killing a saving process {kills} times (stores under {root}):");
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < kills; i++)
        {
            string kind = i % 5 < 3 ? "secure" : "plain";
            string folder = Path.Combine(root, kind);
            using (var writer = Self("--writer", folder, kind, redirect: true))
            {
                string? ready = writer.StandardOutput.ReadLine();
                if (ready != "ready")
                {
                    Console.WriteLine($"  kill {i}: the writer did not start ({ready})");
                    failures++;
                    writer.Kill();
                    continue;
                }
                var wait = Stopwatch.StartNew();
                double delay = random.NextDouble() * maxDelayMs;
                while (wait.Elapsed.TotalMilliseconds < delay) Thread.SpinWait(50);
                writer.Kill();
                writer.WaitForExit();
            }

            using var checker = Self("--check", folder, kind, redirect: true);
            string report = checker.StandardOutput.ReadToEnd().Trim();
            checker.WaitForExit();
            foreach (var word in report.Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(w => !char.IsDigit(w[0])))
                tally[$"{kind} {word}"] = tally.GetValueOrDefault($"{kind} {word}") + 1;
            if (checker.ExitCode != 0)
            {
                failures++;
                Console.WriteLine($"  kill {i} ({kind}): {report}");
            }
        }
        Console.WriteLine($"{kills} kills in {clock.Elapsed.TotalSeconds:F0} s; {failures} left a store that failed the check.");
        foreach (var (what, count) in tally) Console.WriteLine($"  {what,-28} {count,6}");
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        return failures == 0 ? 0 : 1;
    }

    private static Process Self(string mode, string folder, string kind, bool redirect)
    {
        string exe = Environment.ProcessPath!;
        var start = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = redirect };
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") start.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in new[] { mode, folder, kind }) start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    // ---- the writer: saves generation after generation until killed ----

    private static int Writer(string folder, string kind)
    {
        var store = Generations.Open(folder, kind);
        long generation = long.Parse(store.Get("generation"), CultureInfo.InvariantCulture);
        Console.WriteLine("ready");
        Console.Out.Flush();
        while (true) Generations.Write(store, ++generation);
    }

    // ---- the checker: a fresh process opening what the kill left ----

    private static int Check(string folder, string kind)
    {
        string file = kind == "secure" ? EncryptedFilePreferenceStore.FileName : FilePreferenceStore.FileName;
        string main = Path.Combine(folder, file);
        var words = new List<string>();
        if (File.Exists(main + ".tmp")) words.Add("cut-during-temp-write");
        if (File.Exists(main + ".bak.tmp")) words.Add("cut-during-backup-step");
        if (!File.Exists(main + ".bak")) { Console.WriteLine(string.Join(' ', words.Append("FAIL-no-backup"))); return 1; }

        // The backup alone, in a folder of its own, must open as a whole generation too.
        string scratch = Path.Combine(Path.GetTempPath(), "vornhalt-killcheck-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        File.Copy(main + ".bak", Path.Combine(scratch, file));
        if (kind == "secure") File.Copy(Path.Combine(folder, EncryptedFilePreferenceStore.KeyFileName), Path.Combine(scratch, EncryptedFilePreferenceStore.KeyFileName));
        var (backupGeneration, backupProblem) = Whole(scratch, kind);
        Directory.Delete(scratch, recursive: true);

        var (generation, problem) = Whole(folder, kind);
        if (problem is not null) words.Add("FAIL-main-" + problem);
        else if (backupProblem is not null) words.Add("FAIL-backup-" + backupProblem);
        else if (backupGeneration > generation) words.Add("FAIL-backup-newer");
        else words.Add("whole-with-backup");
        words.Add(generation.ToString(CultureInfo.InvariantCulture));
        Console.WriteLine(string.Join(' ', words));
        return words.Any(w => w.StartsWith("FAIL", StringComparison.Ordinal)) ? 1 : 0;
    }

    /// <summary>Opens the store and returns its generation, or what is wrong: a damage line logged, a key missing, keys of mixed saves.</summary>
    private static (long Generation, string? Problem) Whole(string folder, string kind)
    {
        var (generation, problem, warned) = Generations.Read(folder, kind);
        if (warned || problem is not (null or "mixed")) return (0, "damaged");
        if (problem is not null) return (0, problem);
        return generation == 0 ? (0, "empty") : (generation, null);
    }
}
