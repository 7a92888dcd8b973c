/*
 * Puts odd things where the two preference stores expect their files (FIFOs, device links,
 * folders, looping links, failing reads) and checks that opening does not hang or lose data. Tests
 * usually fill both stores with SaveTwoGenerations, spoil the folder, reopen and look at the gold
 * value: 200 means the data file was read, 100 the backup, 0 neither. An entry that is damaged or
 * foreign is put aside and saving goes on, while one that merely fails to read now is left
 * untouched and saving stops. The last tests watch or interrupt a save in progress.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Vornhalt.Engine;

namespace Vornhalt.Tests.Engine.Storage;

/// <summary>Unix only: FIFOs, device links and hard links are Unix file system features.</summary>
public sealed class UnixTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// The platform is checked when the attribute is constructed, so on Windows the theory is
    /// reported as skipped instead of passing unseen.
    /// </summary>
    public UnixTheoryAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "Needs a Unix file system.";
    }
}

/// <summary>Things a careless user, a broken disk or another program can leave where the store expects its files.</summary>
public sealed class OddFileTests : IDisposable
{
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(30);

    private readonly TempFolder folder = new();
    private readonly LogCapture log;

    public OddFileTests() => log = new LogCapture(folder.Path);

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    private string SecurePath => folder.File(EncryptedFilePreferenceStore.FileName);
    private string KeyPath => folder.File(EncryptedFilePreferenceStore.KeyFileName);
    private string PlainPath => folder.File(FilePreferenceStore.FileName);

    /// <summary>Two saves in each store: "gold" 100 then 200, so the data files hold 200 and the backups 100.</summary>
    private void SaveTwoGenerations()
    {
        // Both stores can share the folder because their file names differ, which also lets a test
        // check that damage to one leaves the other alone.
        var secure = new EncryptedFilePreferenceStore(folder.Path);
        var plain = new FilePreferenceStore(folder.Path);
        foreach (int gold in new[] { 100, 200 })
        {
            secure.SetInt("gold", gold);
            plain.SetInt("gold", gold);
            secure.Flush();
            plain.Flush();
        }
        log.Clear();
    }

    /// <summary>
    /// Reads each entry in full, so call it only while the folder holds regular files: a FIFO would
    /// block and a folder throw.
    /// </summary>
    private Dictionary<string, byte[]> Snapshot() =>
        folder.Names().ToDictionary(n => n, n => File.ReadAllBytes(folder.File(n)));

    private static void MakeFifo(string path)
    {
        // The path goes in as its own argument and no shell is involved, so spaces in the temp
        // path need no quoting.
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>
    /// Runs <paramref name="open"/> on another thread and fails (instead of stalling the run) when it does not
    /// return in time; a reader stuck on a FIFO is then let go by opening the FIFO's writing end.
    /// </summary>
    private static T Bounded<T>(Func<T> open, string? fifo)
    {
        var task = Task.Run(open);
        // If open throws, Wait rethrows it here as an AggregateException, so a failing open is not
        // taken for a hang.
        if (task.Wait(Guard)) return task.Result;
        // Opening a FIFO to read blocks until a writer appears. Opening and closing the writing
        // end releases the stuck thread, which then reads end of file; otherwise it would outlive
        // the test.
        if (fifo is not null) using (File.OpenHandle(fifo, FileMode.Open, FileAccess.Write)) { }
        Assert.Fail("opening the store hung");
        return default!;
    }

    /// <summary>
    /// A FIFO would block a plain read and /dev/zero would never end one, so the store has to look
    /// at what kind of file it is before reading.
    /// </summary>
    [UnixTheory]
    [InlineData(EncryptedFilePreferenceStore.FileName, "fifo")]
    [InlineData(EncryptedFilePreferenceStore.FileName, "/dev/zero")]
    [InlineData(EncryptedFilePreferenceStore.KeyFileName, "fifo")]
    [InlineData(EncryptedFilePreferenceStore.KeyFileName, "/dev/zero")]
    [InlineData(FilePreferenceStore.FileName, "fifo")]
    [InlineData(FilePreferenceStore.FileName, "/dev/zero")]
    public void Something_not_a_regular_file_in_place_of_a_store_file_is_refused_at_once(string name, string what)
    {
        SaveTwoGenerations();
        string path = folder.File(name);
        // The name must be free first: neither mkfifo nor CreateSymbolicLink replaces an existing
        // entry.
        File.Delete(path);
        if (what == "fifo") MakeFifo(path);
        else File.CreateSymbolicLink(path, what);

        var (secure, plain) = Bounded(() => (new EncryptedFilePreferenceStore(folder.Path), new FilePreferenceStore(folder.Path)),
                                      what == "fifo" ? path : null);

        var line = Assert.Single(log.Lines);
        Assert.Contains(RegularFile.NotRegular, line.Text);
        Assert.Contains(name, line.Text);
        if (name == EncryptedFilePreferenceStore.KeyFileName)
        {
            Assert.False(secure.HasKey("gold")); // without its key the data is put aside, not read
            Assert.Equal(200, plain.GetInt("gold"));
        }
        else
        {
            // The damaged data file gives way to the backup of its store; the other store is not touched.
            Assert.Equal(name == EncryptedFilePreferenceStore.FileName ? 100 : 200, secure.GetInt("gold"));
            Assert.Equal(name == FilePreferenceStore.FileName ? 100 : 200, plain.GetInt("gold"));
        }

        // Saving over the spot must work again, and the new value must come from disk through
        // fresh stores.
        secure.SetInt("gold", 300);
        plain.SetInt("gold", 300);
        secure.Flush();
        plain.Flush();
        Assert.Equal(300, new EncryptedFilePreferenceStore(folder.Path).GetInt("gold"));
        Assert.Equal(300, new FilePreferenceStore(folder.Path).GetInt("gold"));
    }

    [UnixTheory]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    public void Both_copies_not_regular_files_start_empty_and_are_kept_aside(string what)
    {
        SaveTwoGenerations();
        // With the backup spoiled as well there is nothing to fall back on, so the store starts
        // empty.
        foreach (var path in new[] { PlainPath, PlainPath + ".bak" })
        {
            File.Delete(path);
            if (what == "fifo") MakeFifo(path);
            else File.CreateSymbolicLink(path, what);
        }

        var plain = Bounded(() => new FilePreferenceStore(folder.Path), what == "fifo" ? PlainPath : null);
        Assert.False(plain.HasKey("gold"));
        Assert.Contains("aside", Assert.Single(log.Lines).Text);
        Assert.Equal(2, folder.Names().Count(n => n.StartsWith("prefs.dat", StringComparison.Ordinal) && n.Contains(".unreadable-", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Entries no save makes, at names a save writes or renames onto: a folder where a temporary file or the backup
    /// goes, a folder or a link pointing at itself where a data file or the key is. Each must be put aside once, with
    /// one line, and the store must save from then on; a start after that finds nothing odd.
    /// </summary>
    [UnixTheory]
    [InlineData("secure.dat.tmp", "folder", 200)]
    [InlineData("secure.dat.bak.tmp", "folder", 200)]
    [InlineData("secure.key.tmp", "folder", 200)]
    [InlineData("prefs.dat.tmp", "folder", 200)]
    [InlineData("prefs.dat.bak", "folder", 200)]
    [InlineData("secure.dat", "folder", 100)]
    [InlineData("secure.dat", "loop", 100)]
    [InlineData("prefs.dat", "loop", 100)]
    [InlineData("secure.key", "loop", 0)]
    public void An_odd_entry_at_a_store_name_is_put_aside_and_the_store_saves_again(string name, string what, int goldAtOpen)
    {
        SaveTwoGenerations();
        string path = folder.File(name);
        if (File.Exists(path)) File.Delete(path);
        if (what == "folder")
        {
            Directory.CreateDirectory(path);
            // A file inside makes the folder impossible to remove with a plain, non-recursive
            // delete, and shows at the end that its contents came through.
            File.WriteAllText(Path.Combine(path, "note.txt"), "someone's file");
        }
        else
        {
            // A link to its own path can be created but not opened, since following it never
            // reaches a file.
            File.CreateSymbolicLink(path, path);
        }
        bool plainStore = name.StartsWith("prefs", StringComparison.Ordinal);

        IPreferenceStore plain = new FilePreferenceStore(folder.Path);
        IEncryptedPreferenceStore secure = new EncryptedFilePreferenceStore(folder.Path);
        // goldAtOpen is for the store that owns the odd name: 200 if its data file is intact, 100
        // if the backup had to serve, 0 if the key was lost. The other store must read 200.
        Assert.Equal(plainStore ? goldAtOpen : 200, plain.GetInt("gold"));
        Assert.Equal(plainStore ? 200 : goldAtOpen, secure.GetInt("gold"));
        var line = Assert.Single(log.Lines);
        Assert.Contains(path, line.Text);
        Assert.Contains("aside", line.Text);

        // Two saves, so that the data file and the backup are both written anew after the odd
        // entry has gone.
        foreach (int gold in new[] { 300, 301 })
        {
            plain.SetInt("gold", gold);
            secure.SetInt("gold", gold);
            plain.Flush();
            secure.Flush();
        }
        // Still the line from opening: neither the saves nor the reopening below may add one.
        Assert.Single(log.Lines);
        Assert.Equal(301, new FilePreferenceStore(folder.Path).GetInt("gold"));
        Assert.Equal(301, new EncryptedFilePreferenceStore(folder.Path).GetInt("gold"));
        Assert.Single(log.Lines);

        string aside = Assert.Single(folder.Names(), n => n.StartsWith(name + ".unreadable-", StringComparison.Ordinal));
        if (what == "folder") Assert.True(File.Exists(Path.Combine(folder.File(aside), "note.txt")));
    }

    [Fact]
    public void A_key_file_unreadable_at_the_moment_leaves_every_file_untouched_and_saves_nothing()
    {
        SaveTwoGenerations();
        var before = Snapshot();

        // The delegate replaces the store's file reading and fails for whatever path it is given,
        // the key included.
        var store = new EncryptedFilePreferenceStore(folder.Path, path => throw new IOException("Input/output error"));
        Assert.False(store.HasKey("gold"));
        var line = Assert.Single(log.Lines);
        Assert.Equal(Log.Level.Error, line.Level);
        Assert.Contains("cannot be read at the moment", line.Text);

        // These flushes return without writing. A save under a new key would push out data that
        // the present key can still open.
        store.SetInt("gold", 5);
        store.Flush();
        store.SetInt("gold", 6);
        store.Flush();
        var after = Snapshot();
        Assert.Equal(before.Keys, after.Keys);
        Assert.All(before, f => Assert.Equal(f.Value, after[f.Key]));

        // Once the key reads again, the progress is all there.
        Assert.Equal(200, new EncryptedFilePreferenceStore(folder.Path).GetInt("gold"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_data_file_unreadable_at_the_moment_is_left_as_it_is_and_nothing_is_saved(bool backupToo)
    {
        SaveTwoGenerations();
        var before = Snapshot();
        // secure.dat and prefs.dat match the first test, and their .bak files fail only when
        // backupToo is set. secure.key matches neither and is read as usual, up to 1,048,576
        // bytes.
        byte[] Flaky(string path) =>
            path.EndsWith(".dat", StringComparison.Ordinal) || (backupToo && path.EndsWith(".bak", StringComparison.Ordinal))
                ? throw new IOException("Input/output error")
                : RegularFile.ReadAll(path, 1 << 20);

        var secure = new EncryptedFilePreferenceStore(folder.Path, Flaky);
        var plain = new FilePreferenceStore(folder.Path, Flaky);

        // Play goes on from the backup when that one reads; the newer file is kept for a later start.
        Assert.Equal(backupToo ? 0 : 100, secure.GetInt("gold"));
        Assert.Equal(backupToo ? 0 : 100, plain.GetInt("gold"));
        Assert.Equal(2, log.Lines.Count);
        Assert.All(log.Lines, l => Assert.Equal(Log.Level.Error, l.Level));
        Assert.All(log.Lines, l => Assert.Contains("cannot be read at the moment", l.Text));
        // Even with the backup in use, a save would rotate the newer, unread file away, so the
        // stores must hold back.
        secure.SetInt("gold", 5);
        plain.SetInt("gold", 5);
        secure.Flush();
        plain.Flush();
        var after = Snapshot();
        Assert.Equal(before.Keys, after.Keys);
        Assert.All(before, f => Assert.Equal(f.Value, after[f.Key]));

        Assert.Equal(200, new EncryptedFilePreferenceStore(folder.Path).GetInt("gold"));
        Assert.Equal(200, new FilePreferenceStore(folder.Path).GetInt("gold"));
    }

    [Fact]
    public void A_key_from_another_installation_puts_the_data_aside_and_the_copies_survive_later_saves()
    {
        SaveTwoGenerations();
        var ourKey = File.ReadAllBytes(KeyPath);
        var ourData = File.ReadAllBytes(SecurePath);
        var ourBackup = File.ReadAllBytes(SecurePath + ".bak");
        using var other = new TempFolder();
        new EncryptedFilePreferenceStore(other.Path).Flush();
        File.Copy(Path.Combine(other.Path, EncryptedFilePreferenceStore.KeyFileName), KeyPath, overwrite: true);

        var store = new EncryptedFilePreferenceStore(folder.Path);
        Assert.False(store.HasKey("gold"));
        var line = Assert.Single(log.Lines);
        Assert.Contains("authentication failed", line.Text);
        Assert.Contains("aside", line.Text);
        for (int gold = 1; gold <= 3; gold++)
        {
            store.SetInt("gold", gold);
            store.Flush();
        }

        var aside = folder.Names().Where(n => n.StartsWith("secure.dat", StringComparison.Ordinal) && n.Contains(".unreadable-", StringComparison.Ordinal))
            .Select(folder.File).ToArray();
        Assert.Contains(aside, p => File.ReadAllBytes(p).SequenceEqual(ourData));
        Assert.Contains(aside, p => File.ReadAllBytes(p).SequenceEqual(ourBackup));

        // With the right key beside it, the copy put aside is the player's progress.
        using var rescue = new TempFolder();
        File.WriteAllBytes(Path.Combine(rescue.Path, EncryptedFilePreferenceStore.KeyFileName), ourKey);
        File.WriteAllBytes(Path.Combine(rescue.Path, EncryptedFilePreferenceStore.FileName), ourData);
        Assert.Equal(200, new EncryptedFilePreferenceStore(rescue.Path).GetInt("gold"));
    }

    [UnixTheory]
    [InlineData(EncryptedFilePreferenceStore.FileName)]
    [InlineData(FilePreferenceStore.FileName)]
    public void The_backup_is_never_removed_during_a_save(string name)
    {
        SaveTwoGenerations();
        var deleted = new ConcurrentQueue<string>();
        var created = new ConcurrentQueue<string>();
        using var watcher = new FileSystemWatcher(folder.Path) { NotifyFilter = NotifyFilters.FileName };
        watcher.Deleted += (_, e) => deleted.Enqueue(e.Name ?? "");
        watcher.Created += (_, e) => created.Enqueue(e.Name ?? "");
        watcher.EnableRaisingEvents = true;

        // Just one of the two stores is opened; the ?. calls below skip the other, which is null.
        IPreferenceStore? plain = name == FilePreferenceStore.FileName ? new FilePreferenceStore(folder.Path) : null;
        var secure = plain is null ? new EncryptedFilePreferenceStore(folder.Path) : null;
        for (int gold = 1; gold <= 10; gold++)
        {
            plain?.SetInt("gold", gold);
            plain?.Flush();
            secure?.SetInt("gold", gold);
            secure?.Flush();
        }

        // The watcher reports in order: once the marker made after the saves is seen, every save event has been.
        File.WriteAllText(folder.File("marker"), "");
        var seen = Stopwatch.StartNew();
        while (!created.Contains("marker"))
        {
            if (seen.Elapsed > Guard) Assert.Fail("the file watcher never reported the marker");
            Thread.Sleep(10);
        }
        // The new backup has to take the name over from the old one in one step; deleting first
        // would leave a moment without a backup and show up here.
        Assert.DoesNotContain(name + ".bak", deleted);
        Assert.True(File.Exists(folder.File(name + ".bak")));
    }

    /// <summary>
    /// The points are steps the save reports through FaultHook while it replaces the backup. The
    /// data file is replaced later, so at both of them it still holds the second save.
    /// </summary>
    [Theory]
    [InlineData("backup-linked")]
    [InlineData("backup-replaced")]
    public void Killed_while_the_backup_is_replaced_the_last_finished_save_and_a_backup_are_there(string point)
    {
        SaveTwoGenerations();
        var store = new EncryptedFilePreferenceStore(folder.Path);
        store.SetInt("gold", 300);
        // A TimeoutException passes through Flush to the test, whereas a failed write is logged
        // and swallowed, so the save really stops at this step, as if the process had died.
        store.FaultHook = step => { if (step == point) throw new TimeoutException("killed"); };
        Assert.Throws<TimeoutException>(store.Flush);

        var next = new EncryptedFilePreferenceStore(folder.Path);
        Assert.Equal(200, next.GetInt("gold"));
        Assert.True(File.Exists(SecurePath + ".bak"));
        // Opening has cleared away whatever the broken save left beside these files, so no
        // temporary name is among them.
        Assert.Equal(new[] { "secure.dat", "secure.dat.bak", "secure.key" }, folder.Names().Where(n => n.StartsWith("secure", StringComparison.Ordinal)));
        // Messages at Info are allowed, since tidying up after a cut-off save is normal; a warning
        // would mean a file was found damaged.
        Assert.DoesNotContain(log.Lines, l => l.Level != Log.Level.Info);
    }
}
