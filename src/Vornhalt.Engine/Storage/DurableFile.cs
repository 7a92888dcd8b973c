using System.Globalization;

namespace Vornhalt.Engine;

/// <summary>Where <see cref="DurableFile.Load{T}"/> found the data.</summary>
internal enum LoadSource { Empty, Main, Backup }

/// <summary>
/// The file mechanics both preference stores share: one data file, its previous good copy
/// ("NAME.bak") and the temporary file a save writes first ("NAME.tmp"), all in one folder.
/// <para>
/// A save writes the temporary file and flushes it to disk. When the data file is known good it then gives the
/// data file a second name, "NAME.bak.tmp" (a hard link; a durable copy where links are not available), and
/// renames that over the backup; then it renames the temporary file over the data file and syncs the folder.
/// Every step is a rename, so at every instant the data file on disk is either the old complete file or the
/// new complete file, and a backup is present throughout: the save before that, or the old data file itself.
/// </para>
/// <para>
/// A load ignores and removes leftover temporary files (a save that was cut off), reads the data file, and
/// falls back to the backup when the data file is missing or fails the decoder; every decision is one log line.
/// Only regular files are read, never more than <see cref="MaxFileBytes"/>. When neither copy can be used the
/// store starts empty and the damaged files are renamed "NAME.unreadable-TIMESTAMP" (kept, never deleted). A
/// file that is there but cannot be read at the moment (permissions, a lock, an I/O error) is left untouched
/// and nothing is saved this session, so a passing fault never costs the data. A data file found damaged is
/// not copied over the good backup by the next save: it is just replaced, so the backup stays the last good copy.
/// </para>
/// <para>
/// What no save makes (a folder, a FIFO, a link loop) at the data file's name, or a folder at the backup's or a
/// temporary file's name, would make every save fail: it is renamed "NAME.unreadable-TIMESTAMP" at load, one log
/// line, and saving goes on. Opened read-only, the file only looks: nothing is removed, renamed or written, and
/// <see cref="ReadProblem"/> says when the data is there but cannot be read.
/// </para>
/// </summary>
internal sealed class DurableFile
{
    /// <summary>Files larger than this are not preference files; they count as damaged without being read.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    public const UnixFileMode OwnerOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly string label;

    /// <summary>True once the data file on disk is known good (decoded at load, or written by us).</summary>
    private bool mainIsGood;

    /// <summary>Reads a whole file (capped); tests stand in a reader that fails as a disk would.</summary>
    private readonly Func<string, byte[]> read;

    /// <summary>Only looks: no leftover removed, nothing put aside, nothing saved (<see cref="Peek{T}"/>).</summary>
    private readonly bool readOnly;

    public DurableFile(string path, string label, Func<string, byte[]>? readFile = null, bool readOnly = false)
    {
        this.readOnly = readOnly;
        read = readFile ?? (p => RegularFile.ReadAll(p, MaxFileBytes));
        MainPath = Path.GetFullPath(path);
        Folder = Path.GetDirectoryName(MainPath)!;
        this.label = label;
    }

    public string MainPath { get; }
    public string BackupPath => MainPath + ".bak";
    public string TempPath => MainPath + ".tmp";
    public string BackupTempPath => BackupPath + ".tmp";

    /// <summary>True when a file of this store exists but cannot be read now: this session saves nothing.</summary>
    public bool SavingBlocked { get; private set; }
    public string Folder { get; }

    /// <summary>
    /// Tests only: called at each step of a save ("temp-half-written", "temp-written", "backup-linked",
    /// "backup-replaced", "renamed") so a test can throw there and see what a crash at that point leaves on disk.
    /// </summary>
    internal Action<string>? FaultHook { get; set; }

    /// <summary>Read-only files: why the store's data could not be read, or null when it was (or there is none).</summary>
    public string? ReadProblem { get; private set; }

    public bool AnyDataExists => File.Exists(MainPath) || File.Exists(BackupPath);

    /// <summary>
    /// Reads the data file, or its backup when the data file is missing or <paramref name="decode"/> throws
    /// <see cref="InvalidDataException"/> for it. Returns null (start empty) when neither is usable.
    /// </summary>
    public T? Load<T>(Func<byte[], T> decode, out LoadSource source) where T : class
    {
        if (readOnly) return Peek(decode, out source);
        ClearLeftoverTemp(TempPath, label);
        ClearLeftoverTemp(BackupTempPath, label);
        mainIsGood = false;
        SavingBlocked = false;
        source = LoadSource.Empty;

        var main = TryRead(MainPath, decode, out var mainState, out string? mainProblem);
        if (main is not null)
        {
            mainIsGood = true;
            source = LoadSource.Main;
            // The backup is not read while the data file is good, but a folder there would make every save fail.
            if (RegularFile.IsRealFolder(BackupPath)) SetAsideOdd(BackupPath, label);
            return main;
        }
        if (mainState == FileState.Missing && !File.Exists(BackupPath) && !Directory.Exists(BackupPath)) return null; // first run

        var backup = TryRead(BackupPath, decode, out var backupState, out string? backupProblem);
        string mainText = Describe(MainPath, mainState, mainProblem);
        if (mainState == FileState.Unreadable)
        {
            SavingBlocked = true;
            string fallback = backup is not null ? $"using the previous copy {BackupPath}" : "starting empty";
            Log.Error($"{label}: {mainText}; {fallback}, and nothing is saved this session so the file stays as it is.");
            if (backup is null) return null;
            source = LoadSource.Backup;
            return backup;
        }
        if (backup is not null)
        {
            // What is not a regular file cannot be renamed over in every case (a folder), so it goes aside now.
            if (mainState == FileState.NotRegular) mainText += "; " + PutAside(MainPath);
            Log.Warning($"{label}: {mainText}; using the previous good copy {BackupPath}.");
            source = LoadSource.Backup;
            return backup;
        }

        string backupText = Describe(BackupPath, backupState, backupProblem).Replace(BackupPath, "its previous copy " + BackupPath);
        if (backupState == FileState.Unreadable)
        {
            SavingBlocked = true;
            Log.Error($"{label}: {mainText} and {backupText}; starting empty, and nothing is saved this session so the files stay as they are.");
            return null;
        }
        try
        {
            var kept = MoveAside();
            Log.Error($"{label}: {mainText} and {backupText}; starting empty. Kept {string.Join(", ", kept)} aside.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SavingBlocked = true;
            Log.Error($"{label}: {mainText} and {backupText}; they could not be put aside ({e.Message}), so they are " +
                      "left as they are, the store starts empty and nothing is saved this session.");
        }
        return null;
    }

    /// <summary>
    /// The read-only load: what a start would load (the data file, else its good backup), or null with
    /// <see cref="ReadProblem"/> set when the files are there but neither can be read as they are now.
    /// </summary>
    private T? Peek<T>(Func<byte[], T> decode, out LoadSource source) where T : class
    {
        source = LoadSource.Empty;
        ReadProblem = null;
        var main = TryRead(MainPath, decode, out var mainState, out string? mainProblem);
        if (main is not null)
        {
            source = LoadSource.Main;
            return main;
        }
        if (mainState == FileState.Missing && !File.Exists(BackupPath) && !Directory.Exists(BackupPath)) return null;

        string mainText = Describe(MainPath, mainState, mainProblem);
        if (mainState == FileState.Unreadable)
        {
            ReadProblem = mainText; // the backup is older than what the player has: not shown as the save
            return null;
        }
        var backup = TryRead(BackupPath, decode, out var backupState, out string? backupProblem);
        if (backup is not null)
        {
            Log.Warning($"{label}: {mainText}; reading the previous good copy {BackupPath}.");
            source = LoadSource.Backup;
            return backup;
        }
        ReadProblem = $"{mainText} and " + Describe(BackupPath, backupState, backupProblem).Replace(BackupPath, "its previous copy " + BackupPath);
        return null;
    }

    /// <summary>"kept aside as NAME", or why that failed (the save that follows then says what it cannot do).</summary>
    private string PutAside(string path)
    {
        try
        {
            string target = MoveEntryAside(path);
            HostPlatform.SyncDirectory(Folder);
            return $"kept it aside as {target}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it could not be put aside ({e.Message})";
        }
    }

    /// <summary>Puts something that is not a store file out of the way of the saves, with one line.</summary>
    private static void SetAsideOdd(string path, string label)
    {
        try
        {
            string target = MoveEntryAside(path);
            HostPlatform.SyncDirectory(Path.GetDirectoryName(path)!);
            Log.Warning($"{label}: {path} is not a regular file and would block every save; kept it aside as {target}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{label}: {path} is not a regular file and could not be put aside ({e.Message}); saves fail until it is removed.");
        }
    }

    /// <summary>Renames whatever is at <paramref name="path"/> (a file, a folder, a link) to its <see cref="AsideName"/>.</summary>
    public static string MoveEntryAside(string path)
    {
        string target = AsideName(path);
        if (Directory.Exists(path)) Directory.Move(path, target); // a folder or a link to one: the entry itself moves
        else File.Move(path, target);
        return target;
    }

    private enum FileState { Missing, Good, Damaged, NotRegular, Unreadable }

    private static string Describe(string path, FileState state, string? problem) => state switch
    {
        FileState.Missing => $"{path} is missing",
        FileState.Unreadable => $"{path} cannot be read at the moment ({problem})",
        _ => $"{path} is damaged ({problem})",
    };

    /// <summary>Writes <paramref name="bytes"/> as the new data file, atomically and durably. Logs and returns false on failure.</summary>
    public bool Save(byte[] bytes)
    {
        if (readOnly) return false;
        try
        {
            if (SavingBlocked) return false; // said once at load
            WriteDurably(TempPath, bytes, FaultHook);
            FaultHook?.Invoke("temp-written");
            if (mainIsGood && File.Exists(MainPath))
            {
                // The backup is replaced by a rename, never removed first, so one is there at every instant.
                TryDelete(BackupTempPath);
                if (!RegularFile.TryLink(MainPath, BackupTempPath))
                    WriteDurably(BackupTempPath, read(MainPath));
                FaultHook?.Invoke("backup-linked");
                File.Move(BackupTempPath, BackupPath, overwrite: true);
                FaultHook?.Invoke("backup-replaced");
            }
            File.Move(TempPath, MainPath, overwrite: true); // a damaged data file is replaced, the good backup kept
            FaultHook?.Invoke("renamed");
            HostPlatform.SyncDirectory(Folder);
            mainIsGood = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"{label}: could not save {MainPath} ({e.Message}); the changes stay in memory and the next save tries again.");
            TryDelete(TempPath);
            return false;
        }
    }

    /// <summary>
    /// Renames the data file and its backup to "NAME.unreadable-TIMESTAMP" (kept, never deleted).
    /// Returns the new names.
    /// </summary>
    public List<string> MoveAside()
    {
        var moved = new List<string>();
        foreach (var path in new[] { MainPath, BackupPath })
        {
            if (!File.Exists(path) && !Directory.Exists(path)) continue; // File.Exists is true for a link, even a broken one
            moved.Add(MoveEntryAside(path));
        }
        if (moved.Count > 0) HostPlatform.SyncDirectory(Folder);
        mainIsGood = false;
        return moved;
    }

    /// <summary>"PATH.unreadable-20250101T120000Z", with a counter when that name is taken.</summary>
    public static string AsideName(string path)
    {
        string stamp = WallClock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{path}.unreadable-{stamp}";
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++)
            target = $"{path}.unreadable-{stamp}-{n}";
        return target;
    }

    /// <summary>Creates or truncates <paramref name="path"/> (owner-only on Unix), writes it and flushes it to disk.</summary>
    public static void WriteDurably(string path, byte[] bytes, Action<string>? faultHook = null)
    {
        TryDelete(path); // so the create mode below applies to a fresh file
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnlyFile;
        using var stream = new FileStream(path, options);
        if (faultHook is null)
        {
            stream.Write(bytes);
        }
        else
        {
            stream.Write(bytes, 0, bytes.Length / 2);
            stream.Flush();
            faultHook("temp-half-written");
            stream.Write(bytes, bytes.Length / 2, bytes.Length - bytes.Length / 2);
        }
        stream.Flush(flushToDisk: true);
    }

    /// <summary>
    /// A temporary file still present at open belongs to a save that never finished: it is ignored and removed.
    /// A folder of that name is no save's: it is kept aside, since it blocks every save and may hold someone's files.
    /// </summary>
    public static void ClearLeftoverTemp(string tempPath, string label)
    {
        if (RegularFile.IsRealFolder(tempPath)) { SetAsideOdd(tempPath, label); return; }
        if (!File.Exists(tempPath)) return;
        if (TryDelete(tempPath))
            Log.Info($"{label}: removed {tempPath} left by an interrupted save; the last finished save is used.");
        else
            Log.Warning($"{label}: {tempPath} is left by an interrupted save and could not be removed; it is ignored.");
    }

    private T? TryRead<T>(string path, Func<byte[], T> decode, out FileState state, out string? problem) where T : class
    {
        problem = null;
        try
        {
            var value = decode(read(path));
            state = FileState.Good;
            return value;
        }
        catch (FileNotFoundException) { state = FileState.Missing; }
        catch (DirectoryNotFoundException) { state = FileState.Missing; }
        catch (InvalidDataException e) { state = RegularFile.IsNotRegular(e) ? FileState.NotRegular : FileState.Damaged; problem = e.Message; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { state = FileState.Unreadable; problem = e.Message; }
        return null;
    }

    private static bool TryDelete(string path)
    {
        try { File.Delete(path); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}
