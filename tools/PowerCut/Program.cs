/*
 * Runs each scenario in a numbered folder of its own and adds up the results. For one scenario,
 * Run prepares the store, takes a snapshot of names and bytes, loads that start to learn the old
 * generation, and then has Traced start this same program again under strace with --save.
 * TraceReader turns the trace into operations, CrashStates.All builds the states from snapshot and
 * operations, and Load opens each distinct one in a scratch copy. The snapshot must lie between
 * the preparation and the traced save, and its file numbers are the ones the reader continues
 * from.
 */
using System.Diagnostics;
using System.Globalization;
using Vornhalt.Engine;
using Vornhalt.KillTest;

namespace Vornhalt.PowerCut;

/// <summary>
/// The power-cut test: records with strace the file-system calls of one save of a store, builds from them every
/// state a power cut during that save may leave on disk (<see cref="CrashStates"/>), opens each through the
/// store's own code, and checks that it holds one whole generation: the one before the save or the one it wrote.
/// Once the save has returned, only the new one will do. Runs a few starting states of both stores, prints the
/// figures, and exits 1 when any state failed (2 when the test itself could not run).
/// <code>
/// dotnet run -c Release --project tools/PowerCut -- [--dir DIR] [--calls]
/// </code>
/// </summary>
public static class Program
{
    /// <summary>
    /// TraceReader finds these by the end of an opened path, so no file the store opens may have a
    /// name ending in either.
    /// </summary>
    private const string BeginMarker = ".powercut-begin", EndMarker = ".powercut-end";

    /// <summary>
    /// A state that is old after the save returned counts under Old and again under Failures, so
    /// the last three can add up to more than States.
    /// </summary>
    private sealed record Tally(int States, int Old, int New, int Failures)
    {
        public static Tally operator +(Tally a, Tally b) => new(a.States + b.States, a.Old + b.Old, a.New + b.New, a.Failures + b.Failures);
    }

    /// <summary>
    /// Prepare receives the store folder's path before anything has created that folder; null
    /// leaves it missing.
    /// </summary>
    private sealed record Scenario(string Name, string Kind, bool FirstRun, Action<string>? Prepare);

    /// <summary>
    /// The position in this list names the scenario's folder under the root. Each prepared start
    /// must still load, or Run stops the whole test.
    /// </summary>
    private static readonly Scenario[] Scenarios =
    [
        new("first run", "secure", FirstRun: true, null),
        new("first run", "plain", FirstRun: true, null),
        new("two saves before", "secure", false, folder => SaveTwice(folder, "secure")),
        new("two saves before", "plain", false, folder => SaveTwice(folder, "plain")),
        new("data file damaged", "secure", false, folder =>
        {
            SaveTwice(folder, "secure");
            // The damage comes after two good saves, and Run asks the store which generation it
            // now loads instead of assuming 2.
            File.WriteAllText(Path.Combine(folder, EncryptedFilePreferenceStore.FileName), "damaged");
        }),
        new("cut-off save left", "plain", false, folder =>
        {
            SaveTwice(folder, "plain");
            // This leftover is part of the snapshot, so an open of it in the trace is not taken
            // for a create.
            File.WriteAllText(Path.Combine(folder, FilePreferenceStore.FileName + ".tmp"), "half a save");
        }),
        new("a folder at the temporary name", "secure", false, folder =>
        {
            SaveTwice(folder, "secure");
            // A folder at this name cannot be opened for writing as a file; the reader drops calls
            // that fail.
            Directory.CreateDirectory(Path.Combine(folder, EncryptedFilePreferenceStore.FileName + ".tmp"));
        }),
    ];

    /// <summary>--calls: print the calls read from each trace, as the model sees them.</summary>
    private static bool showCalls;

    public static int Main(string[] args)
    {
        Log.Enabled = false;
        // The branch for the traced child. It stands outside the try below, so an exception ends
        // the child with a non-zero exit code, which Traced reports in the parent.
        if (args.Length == 4 && args[0] == "--save") return Save(args[1], args[2], long.Parse(args[3], CultureInfo.InvariantCulture));
        string? dir = null;
        for (int i = 0; i < args.Length; i++)
        {
            // A --dir with no value after it fails the length test and ends in the usage message.
            if (args[i] == "--calls") showCalls = true;
            else if (args[i] == "--dir" && i + 1 < args.Length) dir = args[++i];
            else
            {
                Console.Error.WriteLine("usage: PowerCut [--dir DIR] [--calls]");
                return 2;
            }
        }
        // The path must be absolute, because the reader compares it as a prefix with the paths in
        // the trace.
        string root = Path.GetFullPath(dir ?? Path.Combine(Path.GetTempPath(), "vornhalt-powercut-" + Guid.NewGuid().ToString("N")));
        try
        {
            var total = new Tally(0, 0, 0, 0);
            var clock = Stopwatch.StartNew();
            foreach (var (scenario, i) in Scenarios.Select((s, i) => (s, i)))
                total += Run(scenario, Path.Combine(root, i.ToString(CultureInfo.InvariantCulture)));
            Console.WriteLine($"{Scenarios.Length} saves in {clock.Elapsed.TotalSeconds:F1} s: {total.States} states built, {total.Old} loaded as the old " +
                              $"generation, {total.New} as the new, {total.Failures} failed.");
            return total.Failures == 0 ? 0 : 1;
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or IOException or System.ComponentModel.Win32Exception)
        {
            // Win32Exception is what Process.Start throws when strace is not installed;
            // InvalidDataException comes from a trace the reader cannot model.
            Console.Error.WriteLine("PowerCut: " + e.Message);
            return 2;
        }
        finally
        {
            // Removes the whole root, also one given with --dir. A root that was never made raises
            // DirectoryNotFoundException, an IOException, so the exit code stands.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    private static void SaveTwice(string folder, string kind)
    {
        var store = Generations.Open(folder, kind);
        Generations.Write(store, 1);
        Generations.Write(store, 2);
    }

    /// <summary>One save from one starting state; the failures count the states a cut after the save returned left old.</summary>
    private static Tally Run(Scenario scenario, string world)
    {
        Directory.CreateDirectory(Path.Combine(world, "home"));
        // On a first run neither "share" nor the folder in it exists yet, so making them falls
        // within the traced save and its cuts.
        string folder = scenario.FirstRun ? Path.Combine(world, "home", "share", "Vornhalt") : Path.Combine(world, "home", "data");
        scenario.Prepare?.Invoke(folder);

        var (names, contents) = Snapshot(world);
        string scratch = world + "-state";
        // The untouched start goes through the same Load as the cut states, so both are judged
        // alike.
        var (oldGeneration, oldProblem, _) = Load(new Tree(TreeOf(names, contents)), world, folder, scratch, scenario.Kind);
        if (oldProblem is not null) throw new InvalidOperationException($"{scenario.Name}: the starting state does not load ({oldProblem})");
        // The gap keeps the new number apart from the old one and from the 1 and 2 of SaveTwice: a
        // start that loads as 2 gets 12, and a state that then loads as 1 is a failure.
        long newGeneration = oldGeneration + 10;

        string trace = world + ".trace";
        Traced(trace, folder, scenario.Kind, newGeneration);
        // Snapshot numbered its files from 0 to Count - 1, so Count is the first free number.
        var ops = new TraceReader(world, names, contents.Count).Read(File.ReadLines(trace), BeginMarker, EndMarker);
        if (showCalls) foreach (var op in ops) Console.WriteLine("  " + Describe(op).Replace(world + "/", ""));

        var outcome = new Dictionary<string, string>(); // state hash → "old", "new" or what is wrong
        var finalStates = new HashSet<string>();
        int fromBackup = 0;
        foreach (var (cut, state) in CrashStates.All(names, contents, ops))
        {
            string hash = state.Hash();
            // Must come before the duplicate check: a state already met at an earlier cut still
            // belongs to those possible after the last call.
            if (cut == ops.Count) finalStates.Add(hash);
            if (outcome.ContainsKey(hash)) continue;
            var (generation, problem, warned) = Load(state, world, folder, scratch, scenario.Kind);
            if (warned) fromBackup++;
            // A reported problem outranks the generation number. The scratch path is shortened in
            // the message.
            outcome[hash] = problem?.Replace(scratch, "…") ?? (generation == newGeneration ? "new" : generation == oldGeneration ? "old" : $"generation {generation}");
            if (outcome[hash] is not ("old" or "new")) Console.WriteLine($"  FAIL, cut after call {cut} of {ops.Count}: {outcome[hash]}");
        }
        int failures = outcome.Values.Count(v => v is not ("old" or "new"));
        // Counts only "old" here, since broken final states are already among the failures and
        // would otherwise count twice.
        int lost = finalStates.Count(h => outcome[h] == "old");
        if (lost > 0) Console.WriteLine($"  FAIL: {lost} of the {finalStates.Count} states a cut after the save returned may leave still hold the old generation");
        Console.WriteLine($"{scenario.Kind} store, {scenario.Name}: {ops.Count} calls recorded; {outcome.Count} states built: " +
                          $"{outcome.Values.Count(v => v == "old")} loaded as the old generation ({oldGeneration}), " +
                          $"{outcome.Values.Count(v => v == "new")} as the new ({newGeneration}), {failures} failures " +
                          $"({fromBackup} read from the backup or after a repair); after the save returned: {finalStates.Count} states, {lost} not new.");
        return new Tally(outcome.Count, outcome.Values.Count(v => v == "old"), outcome.Values.Count(v => v == "new"), failures + lost);
    }

    /// <summary>
    /// An operation without an arm here prints its type name, so a new kind does not stop --calls.
    /// </summary>
    private static string Describe(FsOp op) => op switch
    {
        MakeFolder m => $"mkdir {m.Path}",
        CreateFile c => $"create {c.Path} (file {c.Inode})",
        RenameEntry r => $"rename {r.From} -> {r.To}",
        LinkEntry l => $"link {l.Existing} -> {l.Created}",
        RemoveEntry u => $"unlink {u.Path}",
        WriteBytes w => $"write {w.Data.Length} bytes at {w.Offset} to file {w.Inode}",
        Truncate t => $"truncate file {t.Inode} to {t.Size}",
        SyncFile f => $"fsync file {f.Inode}",
        SyncFolder d => $"fsync folder {d.Path}",
        _ => op.GetType().Name,
    };

    /// <summary>Opens the store of <paramref name="folder"/> as it is in <paramref name="state"/>, in a copy of its own.</summary>
    private static (long, string?, bool) Load(Tree state, string world, string folder, string scratch, string kind)
    {
        // Clears what an interrupted run with the same --dir may have left, which would mix with
        // the state being written.
        if (Directory.Exists(scratch)) Directory.Delete(scratch, recursive: true);
        state.WriteTo(world, scratch);
        // The store folder keeps its place relative to the world: 0/home/data is read at
        // 0-state/home/data. Whatever the store changes while opening goes with the copy.
        try { return Generations.Read(Path.Combine(scratch, Path.GetRelativePath(world, folder)), kind); }
        finally { Directory.Delete(scratch, recursive: true); }
    }

    private static (Dictionary<string, int?> Names, Dictionary<int, byte[]> Contents) Snapshot(string world)
    {
        // The world folder itself is listed too, as GetFileSystemEntries returns only what is
        // below it.
        var names = new Dictionary<string, int?>(StringComparer.Ordinal) { [world] = null };
        var contents = new Dictionary<int, byte[]>();
        foreach (var path in Directory.GetFileSystemEntries(world, "*", SearchOption.AllDirectories))
        {
            if (Directory.Exists(path)) { names[path] = null; continue; }
            // The count before the insertion is the file's number, so names and contents agree:
            // the first file is 0, the next 1.
            names[path] = contents.Count;
            contents[contents.Count] = File.ReadAllBytes(path);
        }
        return (names, contents);
    }

    /// <summary>
    /// Joins path to number to bytes, with null for a folder. In ordinal order a folder comes
    /// before what it holds, its path being a prefix of theirs.
    /// </summary>
    private static SortedDictionary<string, byte[]?> TreeOf(Dictionary<string, int?> names, Dictionary<int, byte[]> contents) =>
        new(names.ToDictionary(p => p.Key, p => p.Value is { } n ? contents[n] : null), StringComparer.Ordinal);

    /// <summary>Runs this program's <c>--save</c> under strace, writing the calls it makes to <paramref name="trace"/>.</summary>
    private static void Traced(string trace, string folder, string kind, long generation)
    {
        var start = new ProcessStartInfo("strace") { UseShellExecute = false, RedirectStandardError = true };
        // The reader depends on these options: -xx gives the hex strings its patterns expect, and
        // -s must exceed the largest single write, as longer strings are cut short. Without -f
        // only the thread strace starts is recorded, and lines carry no process number in front.
        foreach (var a in new[] { "-o", trace, "-xx", "-s", "16777216", "-e", "trace=" + TraceReader.Syscalls, Environment.ProcessPath! })
            start.ArgumentList.Add(a);
        // Under the dotnet host the process path is dotnet itself, which needs the assembly as its
        // first argument, before --save.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") start.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in new[] { "--save", folder, kind, generation.ToString(CultureInfo.InvariantCulture) }) start.ArgumentList.Add(a);
        using var strace = Process.Start(start) ?? throw new InvalidOperationException("strace did not start");
        // Reads to the end before waiting; a child blocked on a full error pipe would never exit.
        string errors = strace.StandardError.ReadToEnd();
        strace.WaitForExit();
        // strace exits with the code of the process it traced, so this catches a failed save as
        // well as a failed strace.
        if (strace.ExitCode != 0) throw new InvalidOperationException($"the traced save failed (exit {strace.ExitCode}): {errors.Trim()}");
    }

    /// <summary>The traced process: opens the store and saves one generation, between two marker opens the trace is cut at.</summary>
    private static int Save(string folder, string kind, long generation)
    {
        // The store is opened after the begin marker, so changes made by opening are cut as well,
        // while the runtime's start-up calls stay out.
        Marker(folder, BeginMarker);
        Generations.Write(Generations.Open(folder, kind), generation);
        Marker(folder, EndMarker);
        return 0;
    }

    private static void Marker(string folder, string name)
    {
        // Opens for reading a name beside the store folder, such as home/.powercut-begin for
        // home/data. The open is expected to fail and creates nothing; strace records the attempt,
        // which is all the reader needs.
        try { File.OpenHandle(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(folder))!, name)).Dispose(); }
        catch (IOException) { }
    }
}
