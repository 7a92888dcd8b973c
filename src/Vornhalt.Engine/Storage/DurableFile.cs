using System.Globalization;

namespace Vornhalt.Engine;

/// <summary>Where <see cref="DurableFile.Load{T}"/> found the data.</summary>
internal enum LoadSource { Empty, Main, Backup }

/// <summary>
/// The file mechanics both preference stores share: one data file, its previous good copy
/// ("NAME.bak") and the temporary file a save writes first ("NAME.tmp"), all in one folder.
/// <para>
/// A save writes the temporary file, flushes it to disk, then renames it over the data file
/// (<see cref="File.Replace(string, string, string?, bool)"/>, which first links the current data file
/// to the backup name), and syncs the folder. At every instant the data file on disk is either the
/// old complete file or the new complete file, and the backup holds the save before that.
/// </para>
/// <para>
/// A load ignores and removes a leftover temporary file (a save that was cut off), reads the data file,
/// and falls back to the backup when the data file is missing or fails the decoder; every decision is one
/// log line. A data file found damaged is not copied over the good backup by the next save: it is just
/// replaced, so the backup stays the last good copy.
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

    public DurableFile(string path, string label)
    {
        MainPath = Path.GetFullPath(path);
        Folder = Path.GetDirectoryName(MainPath)!;
        this.label = label;
    }

    public string MainPath { get; }
    public string BackupPath => MainPath + ".bak";
    public string TempPath => MainPath + ".tmp";
    public string Folder { get; }

    /// <summary>
    /// Tests only: called at each step of a save ("temp-half-written", "temp-written", "renamed") so a test can
    /// throw there and see what a crash at that point leaves on disk.
    /// </summary>
    internal Action<string>? FaultHook { get; set; }

    public bool AnyDataExists => File.Exists(MainPath) || File.Exists(BackupPath);

    /// <summary>
    /// Reads the data file, or its backup when the data file is missing or <paramref name="decode"/> throws
    /// <see cref="InvalidDataException"/> for it. Returns null (start empty) when neither is usable.
    /// </summary>
    public T? Load<T>(Func<byte[], T> decode, out LoadSource source) where T : class
    {
        RemoveLeftoverTemp(TempPath, label);
        mainIsGood = false;
        source = LoadSource.Empty;

        var main = TryRead(MainPath, decode, out string? mainProblem);
        if (main is not null)
        {
            mainIsGood = true;
            source = LoadSource.Main;
            return main;
        }

        bool mainExists = File.Exists(MainPath);
        bool backupExists = File.Exists(BackupPath);
        if (!mainExists && !backupExists) return null; // first run

        string mainState = mainExists ? $"is damaged ({mainProblem})" : "is missing";
        string? backupProblem = null;
        var backup = backupExists ? TryRead(BackupPath, decode, out backupProblem) : null;
        if (backup is not null)
        {
            Log.Warning($"{label}: {MainPath} {mainState}; using the previous good copy {BackupPath}.");
            source = LoadSource.Backup;
            return backup;
        }

        string backupState = backupExists ? $"is damaged ({backupProblem})" : "is missing";
        Log.Error($"{label}: {MainPath} {mainState} and its previous copy {BackupPath} {backupState}; " +
                  "starting empty. The damaged files are left as they are until the next save.");
        return null;
    }

    /// <summary>Writes <paramref name="bytes"/> as the new data file, atomically and durably. Logs and returns false on failure.</summary>
    public bool Save(byte[] bytes)
    {
        try
        {
            WriteDurably(TempPath, bytes, FaultHook);
            FaultHook?.Invoke("temp-written");
            if (mainIsGood && File.Exists(MainPath))
                File.Replace(TempPath, MainPath, BackupPath, ignoreMetadataErrors: true);
            else
                File.Move(TempPath, MainPath, overwrite: true); // a damaged data file is replaced, the good backup kept
            FaultHook?.Invoke("renamed");
            HostPlatform.SyncDirectory(Folder);
            mainIsGood = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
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
            if (!File.Exists(path)) continue;
            string target = AsideName(path);
            File.Move(path, target);
            moved.Add(target);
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

    /// <summary>A temporary file still present at open belongs to a save that never finished: it is ignored and removed.</summary>
    public static void RemoveLeftoverTemp(string tempPath, string label)
    {
        if (!File.Exists(tempPath)) return;
        if (TryDelete(tempPath))
            Log.Info($"{label}: removed {tempPath} left by an interrupted save; the last finished save is used.");
        else
            Log.Warning($"{label}: {tempPath} is left by an interrupted save and could not be removed; it is ignored.");
    }

    private static T? TryRead<T>(string path, Func<byte[], T> decode, out string? problem) where T : class
    {
        problem = null;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            if (info.Length > MaxFileBytes) { problem = $"{info.Length} bytes is too large"; return null; }
            return decode(File.ReadAllBytes(path));
        }
        catch (InvalidDataException e) { problem = e.Message; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = "unreadable: " + e.Message; }
        return null;
    }

    private static bool TryDelete(string path)
    {
        try { File.Delete(path); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}
