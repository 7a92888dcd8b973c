using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Vornhalt.App;
using Vornhalt.Engine;
using Vornhalt.State;

namespace Vornhalt.Monkey;

/// <summary>
/// The random input of the tests, for as long as asked: rounds of seeded random presses, drags, wheel turns and keys on
/// the title, the lobby and battles, each on a real data folder that is saved, reopened and checked. Prints one JSON
/// document of figures; exit code 0 when no error was logged, no exception escaped and every reopened save was
/// sound, 1 otherwise, 2 for bad options.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        double minutes = 10;
        int framesPerRound = 5000, seed = 1;
        for (int i = 0; i < args.Length; i++)
        {
            bool ok = i + 1 < args.Length && args[i] switch
            {
                "--minutes" => double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out minutes) && minutes > 0,
                "--frames" => int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out framesPerRound) && framesPerRound > 0,
                "--seed" => int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out seed),
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine("usage: Monkey [--minutes M] [--frames PER_ROUND] [--seed S]   (default 10 minutes, 5000 frames a round)");
                return 2;
            }
            i++;
        }

        var figures = new Figures();
        var errors = new List<string>();
        Log.LineWritten += (level, line) =>
        {
            if (level == Log.Level.Error) lock (errors) errors.Add(line);
            if (level == Log.Level.Warning && line.StartsWith("Stored ", StringComparison.Ordinal)) lock (errors) errors.Add("reopened save: " + line);
        };
        Log.Enabled = false;
        var clock = Stopwatch.StartNew();
        for (int round = 0; clock.Elapsed.TotalMinutes < minutes; round++)
        {
            var folder = Directory.CreateTempSubdirectory("vornhalt-monkey-").FullName;
            try { Round(seed + round, round % 4, folder, framesPerRound, figures); }
            catch (Exception e)
            {
                lock (errors) errors.Add($"round {round}: {e.GetType().Name}: {e.Message}");
                figures.exceptions++;
            }
            finally
            {
                try { Directory.Delete(folder, true); } catch (IOException) { }
                Reset();
            }
            figures.rounds++;
        }
        figures.errors = errors.Count;
        figures.minutes = Math.Round(clock.Elapsed.TotalMinutes, 2);
        Console.WriteLine(JsonSerializer.Serialize(figures, new JsonSerializerOptions { WriteIndented = true, IncludeFields = true }));
        foreach (var e in errors.Take(20)) Console.Error.WriteLine(e);
        return errors.Count == 0 && figures.exceptions == 0 ? 0 : 1;
    }

    // The reset turns the log's output back on; the console is for the figures.
    private static void Reset()
    {
        GameReset.ToNewGame();
        Log.Enabled = false;
    }

    private sealed class Figures
    {
        public int rounds, reopened, exceptions, errors, quitsByInput;
        public long frames, actions;
        public double minutes;
    }

    /// <summary>One data folder: a start screen, random input, a quit that saves, then the save reopened in a fresh game.</summary>
    private static void Round(int seed, int start, string folder, int frames, Figures figures)
    {
        Reset();
        // Title, lobby-by-title, a stage from the lobby's own state, a late stage with a strong army.
        var options = start switch
        {
            2 => new BootOptions { DataFolder = folder, BattleStage = 1 + seed % 40 },
            3 => new BootOptions { DataFolder = folder, BattleStage = 181 },
            _ => new BootOptions { DataFolder = folder },
        };
        var monkey = new RandomInput(seed);
        using (var host = new HeadlessHost(seed) { RecordSounds = false })
        {
            GameApp.Boot(host, options);
            for (int i = 0; i < frames && !host.QuitRequested; i++)
            {
                monkey.BeforeFrame(host);
                host.RunFrame();
            }
            if (host.QuitRequested) figures.quitsByInput++;
            figures.frames += host.Scene.Time.FrameCount;
        } // the quit saves
        figures.actions += monkey.Actions;

        Reset();
        Prefs.OpenFiles(folder);
        LocalDataManager.Init_USER_INFO();
        figures.reopened++;
    }
}
