namespace Vornhalt.Engine;

/// <summary>
/// The plain preference store kept in "prefs.dat" in the data folder (not encrypted; a SHA-256 checksum
/// in the header detects damage).
/// <para>
/// <b>When data reaches the disk:</b> sets and deletes only change memory. <see cref="Flush"/> writes
/// everything, atomically and durably, when something changed since the last write; the game calls it at
/// its save moments and the hosts call <see cref="Prefs.FlushAll"/> on focus loss and on quit. Changes made
/// after the last flush are lost if the process dies.
/// </para>
/// <para>
/// <b>How a write is made:</b> "prefs.dat.tmp" is written and flushed to disk, then renamed over "prefs.dat";
/// the file it replaces stays as "prefs.dat.bak". A crash or power cut at any point leaves a complete file.
/// </para>
/// <para>
/// <b>On open:</b> a leftover "prefs.dat.tmp" (a cut-off save) is removed; a truncated or damaged file is
/// detected and the previous good copy is used, with one log line, and the next flush rewrites the data file.
/// When both copies are bad the store starts empty (one log line) and puts the files aside as
/// "prefs.dat.unreadable-TIMESTAMP". A file that is there but cannot be read at the moment is left untouched
/// and nothing is saved this session.
/// </para>
/// Use it from the main thread only (see <see cref="MainThreadQueue"/>).
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    public const string FileName = "prefs.dat";
    private const string Label = "Plain prefs";

    private readonly DurableFile file;
    private bool dirty;

    /// <summary>Opens (or starts) the store in <paramref name="folder"/>, creating the folder when needed.</summary>
    public FilePreferenceStore(string folder) : this(folder, null) { }

    /// <summary>
    /// Opens the store of <paramref name="folder"/> only to look at it: nothing in the folder is made, removed,
    /// renamed or written, and <see cref="Flush"/> saves nothing. <see cref="ReadProblem"/> says when the saved
    /// data is there but cannot be read.
    /// </summary>
    public static FilePreferenceStore OpenReadOnly(string folder) => new(folder, null, readOnly: true);

    /// <summary>Tests: <paramref name="readFile"/> stands in for reading the data files (to make them fail as a disk would).</summary>
    internal FilePreferenceStore(string folder, Func<string, byte[]>? readFile, bool readOnly = false)
    {
        if (!readOnly) DataFolder.Ensure(folder);
        file = new DurableFile(Path.Combine(folder, FileName), Label, readFile, readOnly);
        var loaded = file.Load(bytes => PrefsFileFormat.DecodePayload(PrefsFileFormat.OpenPlain(bytes)), out var source);
        if (loaded is not null)
            foreach (var (key, value) in loaded) Values[key] = value;
        dirty = source == LoadSource.Backup; // the next flush repairs the damaged data file
    }

    /// <summary>Opened read-only: why the saved data could not be read, or null when it was (or there is none).</summary>
    public string? ReadProblem => file.ReadProblem;

    /// <summary>Full path of "prefs.dat".</summary>
    public string FilePath => file.MainPath;

    /// <summary>Tests only: see <see cref="DurableFile.FaultHook"/>.</summary>
    internal Action<string>? FaultHook { set => file.FaultHook = value; }

    /// <summary>True when memory holds changes that <see cref="Flush"/> has not written yet.</summary>
    public bool HasUnsavedChanges => dirty;

    protected override void Put(string key, string text)
    {
        if (Values.TryGetValue(key, out var old) && old == text) return;
        base.Put(key, text);
        dirty = true;
    }

    public override void DeleteKey(string key)
    {
        if (Values.Remove(key)) dirty = true;
    }

    /// <summary>Writes all values to disk when something changed; a failure is logged and retried on the next flush.</summary>
    public override void Flush()
    {
        if (!dirty) return;
        if (file.Save(PrefsFileFormat.SealPlain(PrefsFileFormat.EncodePayload(Values)))) dirty = false;
    }
}
