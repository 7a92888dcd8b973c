using System.Security.Cryptography;

namespace Vornhalt.Engine;

/// <summary>
/// The encrypted preference store kept in "secure.dat" in the data folder: AES-256-GCM with a fresh random
/// nonce on every write, under a random key made once per installation and kept in "secure.key" beside it
/// (owner read/write only, mode 0600 on Unix). No key is built into the code. The GCM tag makes any change
/// to the file, or a file written under another key, fail to open.
/// <para>
/// <b>When data reaches the disk:</b> sets and deletes only change memory. <see cref="Flush"/> writes
/// everything, atomically and durably, when something changed since the last write; the game calls it at
/// its save moments and the hosts call <see cref="Prefs.FlushAll"/> on focus loss and on quit. Changes made
/// after the last flush are lost if the process dies.
/// </para>
/// <para>
/// <b>How a write is made:</b> "secure.dat.tmp" is written and flushed to disk, then renamed over "secure.dat";
/// the file it replaces stays as "secure.dat.bak". A crash or power cut at any point leaves a complete file.
/// </para>
/// <para>
/// <b>On open:</b> a leftover temporary file is removed. A truncated, damaged or altered file (bad magic,
/// bad length, failed tag) is detected and the previous good copy is used, with one log line; the next flush
/// rewrites the data file. When both copies are bad the store starts empty (one log line) and puts the files
/// aside as "NAME.unreadable-TIMESTAMP"; that includes data written under another installation's key. When the
/// key file is missing or damaged while data exists, the data cannot be read: the data files (and a damaged key
/// file) are renamed to "NAME.unreadable-TIMESTAMP", never deleted, a new key is made and the store starts empty,
/// with one log line. When the key file is there but cannot be read at the moment (permissions, a lock, an I/O
/// error), nothing is touched: the store starts empty, saves nothing this session, and says so in one line.
/// </para>
/// Use it from the main thread only (see <see cref="MainThreadQueue"/>).
/// </summary>
public sealed class EncryptedFilePreferenceStore : MemoryEncryptedPreferenceStore
{
    public const string FileName = "secure.dat";
    public const string KeyFileName = "secure.key";
    private const string Label = "Secure prefs";

    private readonly DurableFile file;
    private readonly byte[]? key;
    private readonly Func<string, byte[]> readKey;

    /// <summary>A key file is 48 bytes; anything far larger is not one and is not read in full.</summary>
    private const long MaxKeyFileBytes = 4096;
    private bool dirty;

    /// <summary>Opens (or starts) the store in <paramref name="folder"/>, creating the folder and the key when needed.</summary>
    public EncryptedFilePreferenceStore(string folder) : this(folder, null) { }

    /// <summary>
    /// Opens the store of <paramref name="folder"/> only to look at it: no key is made, nothing in the folder is
    /// made, removed, renamed or written, and <see cref="Flush"/> saves nothing. <see cref="ReadProblem"/> says when
    /// the saved data is there but cannot be read (its key included).
    /// </summary>
    public static EncryptedFilePreferenceStore OpenReadOnly(string folder) => new(folder, null, readOnly: true);

    /// <summary>Tests: <paramref name="readFile"/> stands in for reading the key and data files (to make them fail as a disk would).</summary>
    internal EncryptedFilePreferenceStore(string folder, Func<string, byte[]>? readFile, bool readOnly = false)
    {
        readKey = readFile ?? (path => RegularFile.ReadAll(path, MaxKeyFileBytes));
        if (!readOnly) DataFolder.Ensure(folder);
        file = new DurableFile(Path.Combine(folder, FileName), Label, readFile, readOnly);
        KeyPath = Path.Combine(file.Folder, KeyFileName);

        if (!AesGcm.IsSupported)
        {
            keyProblem = $"AES-GCM is not available on this system, so {file.MainPath} cannot be read";
            if (!readOnly) Log.Error($"{Label}: AES-GCM is not available on this system; {file.MainPath} is not read and nothing is saved this session.");
            return;
        }

        if (!readOnly) DurableFile.ClearLeftoverTemp(KeyPath + ".tmp", Label);
        key = readOnly ? PeekKey() : OpenOrMakeKey();
        if (key is null) return;

        var k = key;
        var loaded = file.Load(bytes => PrefsFileFormat.DecodePayload(PrefsFileFormat.OpenSecure(k, bytes)), out var source);
        if (loaded is not null)
            foreach (var (name, value) in loaded) Values[name] = value;
        dirty = source == LoadSource.Backup; // the next flush repairs the damaged data file
    }

    /// <summary>Opened read-only: why the saved data could not be read, or null when it was (or there is none).</summary>
    public string? ReadProblem => keyProblem ?? file.ReadProblem;

    private string? keyProblem;

    /// <summary>Full path of "secure.dat".</summary>
    public string FilePath => file.MainPath;

    /// <summary>Full path of "secure.key".</summary>
    public string KeyPath { get; }

    /// <summary>Tests only: see <see cref="DurableFile.FaultHook"/>.</summary>
    internal Action<string>? FaultHook { set => file.FaultHook = value; }

    /// <summary>True when memory holds changes that <see cref="Flush"/> has not written yet.</summary>
    public bool HasUnsavedChanges => dirty;

    protected override void Put(string name, string text)
    {
        if (Values.TryGetValue(name, out var old) && old == text) return;
        base.Put(name, text);
        dirty = true;
    }

    public override void DeleteKey(string name)
    {
        if (Values.Remove(name)) dirty = true;
    }

    /// <summary>Writes all values to disk when something changed; a failure is logged and retried on the next flush.</summary>
    public override void Flush()
    {
        if (!dirty || key is null) return;
        if (file.Save(PrefsFileFormat.SealSecure(key, PrefsFileFormat.EncodePayload(Values)))) dirty = false;
    }

    /// <summary>
    /// The installation's key; or, when it is gone or damaged, a new one after the old data is put aside; or null
    /// (nothing saved this session, the files left untouched) when the key file is there but cannot be read now.
    /// </summary>
    private byte[]? OpenOrMakeKey()
    {
        string problem;
        try
        {
            var existing = PrefsFileFormat.OpenKey(readKey(KeyPath));
            KeepKeyPrivate();
            return existing;
        }
        catch (FileNotFoundException) { problem = "missing"; }
        catch (DirectoryNotFoundException) { problem = "missing"; }
        catch (InvalidDataException e) { problem = $"damaged ({e.Message})"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Permissions, a lock or a passing I/O error: the key is very likely fine, so nothing may be replaced.
            Log.Error($"{Label}: the key file {KeyPath} cannot be read at the moment ({e.Message}); " +
                      $"{file.MainPath} is left untouched and nothing is saved this session.");
            return null;
        }

        bool keyFileExists = File.Exists(KeyPath) || Directory.Exists(KeyPath);
        bool dataExists = file.AnyDataExists;
        if (dataExists || keyFileExists)
        {
            try
            {
                var kept = file.MoveAside();
                if (keyFileExists)
                {
                    kept.Add(DurableFile.MoveEntryAside(KeyPath));
                }
                string consequence = dataExists ? $", so {file.MainPath} cannot be read" : "";
                Log.Warning($"{Label}: the key file {KeyPath} is {problem}{consequence}; " +
                            $"kept {string.Join(", ", kept)} aside and starting empty with a new key.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"{Label}: the key file {KeyPath} is {problem} and the old files could not be put aside ({e.Message}); " +
                          "they are left untouched and nothing is saved this session.");
                return null;
            }
        }

        try
        {
            var fresh = PrefsFileFormat.NewKey();
            string temp = KeyPath + ".tmp";
            DurableFile.WriteDurably(temp, PrefsFileFormat.SealKey(fresh));
            File.Move(temp, KeyPath, overwrite: false);
            KeepKeyPrivate();
            HostPlatform.SyncDirectory(file.Folder);
            return fresh;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{Label}: could not create the key file {KeyPath} ({e.Message}); nothing is saved this session.");
            return null;
        }
    }

    /// <summary>The read-only counterpart of <see cref="OpenOrMakeKey"/>: the key, or null with the reason when data needs it.</summary>
    private byte[]? PeekKey()
    {
        string problem;
        try { return PrefsFileFormat.OpenKey(readKey(KeyPath)); }
        catch (FileNotFoundException) { problem = "missing"; }
        catch (DirectoryNotFoundException) { problem = "missing"; }
        catch (InvalidDataException e) { problem = $"damaged ({e.Message})"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            keyProblem = $"the key file {KeyPath} cannot be read at the moment ({e.Message})";
            return null;
        }
        if (file.AnyDataExists) keyProblem = $"the key file {KeyPath} is {problem}, so {file.MainPath} cannot be read";
        return null; // no data to read: a new game
    }

    /// <summary>The key file is the owner's alone: mode 0600 on Unix (Windows keeps the user profile's ACLs).</summary>
    private void KeepKeyPrivate()
    {
        if (OperatingSystem.IsWindows()) return;
        if (File.GetUnixFileMode(KeyPath) != DurableFile.OwnerOnlyFile)
            File.SetUnixFileMode(KeyPath, DurableFile.OwnerOnlyFile);
    }
}
