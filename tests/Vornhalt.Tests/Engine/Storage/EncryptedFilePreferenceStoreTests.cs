/*
 * Exercises EncryptedFilePreferenceStore on real files in a temporary folder: values must survive
 * a reopen, and damage must be noticed and answered with the backup or an empty start. Tests
 * usually set values, flush, spoil a file on disk, then open a second store on the same folder and
 * read both its values and the captured log. A flush turns the last data file into the backup, so
 * two flushes are needed before there is one to fall back on. The key is made on first open and
 * lies in the same folder, so reopening there can decrypt.
 */
using System.Text;
using Vornhalt.Engine;

namespace Vornhalt.Tests.Engine.Storage;

public sealed class EncryptedFilePreferenceStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly LogCapture log;

    /// <summary>
    /// The capture needs the folder's path; field initializers run before the constructor body, so
    /// the folder exists by then.
    /// </summary>
    public EncryptedFilePreferenceStoreTests() => log = new LogCapture(folder.Path);

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    private string DataPath => folder.File(EncryptedFilePreferenceStore.FileName);
    private string BackupPath => DataPath + ".bak";
    private string TempPath => DataPath + ".tmp";
    private string KeyPath => folder.File(EncryptedFilePreferenceStore.KeyFileName);

    private EncryptedFilePreferenceStore Open() => new(folder.Path);

    /// <summary>Two saves: "gold" 100 then 200, so the data file holds 200 and the backup 100.</summary>
    private void SaveTwoGenerations()
    {
        var store = Open();
        store.SetInt("gold", 100);
        store.SetString("name", "first");
        store.Flush();
        store.SetInt("gold", 200);
        store.SetString("name", "second");
        store.Flush();
        // Tests count log lines with Assert.Single, so whatever this setup logged must not be
        // among them.
        log.Clear();
    }

    private static void FlipByte(string path, int offset)
    {
        var bytes = File.ReadAllBytes(path);
        // A negative offset counts from the end: -1 in a 90-byte file becomes 89. An empty file
        // has no byte to flip and throws.
        if (offset < 0) offset += bytes.Length;
        bytes[offset] ^= 0x20;
        File.WriteAllBytes(path, bytes);
    }

    [Fact]
    public void EveryType_RoundTrips_ThroughCloseAndReopen()
    {
        var store = Open();
        store.SetInt("int", 123456);
        // 2^53 + 1, the first whole number a double cannot hold: a store that passed longs through
        // double would return 9007199254740992.
        store.SetLong("long", 9_007_199_254_740_993L);
        store.SetFloat("float", 0.1f);
        store.SetDouble("double", Math.PI);
        store.SetBool("yes", true);
        store.SetBool("no", false);
        store.SetString("text", "Vornhalt");
        store.Flush();

        var reopened = Open();
        Assert.Equal(123456, reopened.GetInt("int"));
        Assert.Equal(9_007_199_254_740_993L, reopened.GetLong("long"));
        Assert.Equal(0.1f, reopened.GetFloat("float"));
        Assert.Equal(Math.PI, reopened.GetDouble("double"));
        Assert.True(reopened.GetBool("yes"));
        // The default is the opposite of the stored value, so a lost key would answer true and
        // fail here.
        Assert.False(reopened.GetBool("no", true));
        Assert.Equal("Vornhalt", reopened.GetString("text"));
        Assert.True(reopened.HasKey("no"));
        Assert.False(reopened.HasKey("absent"));
        Assert.Equal(7, reopened.GetInt("absent", 7));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void ExtremeValues_RoundTrip_BitForBit()
    {
        float[] floats = [float.MinValue, float.MaxValue, float.Epsilon, -float.Epsilon, float.NaN, float.PositiveInfinity, float.NegativeInfinity, -0f, 1f / 3f];
        double[] doubles = [double.MinValue, double.MaxValue, double.Epsilon, double.NaN, double.PositiveInfinity, double.NegativeInfinity, -0d, 0.1 + 0.2];
        var store = Open();
        store.SetInt("int.min", int.MinValue);
        store.SetInt("int.max", int.MaxValue);
        store.SetLong("long.min", long.MinValue);
        store.SetLong("long.max", long.MaxValue);
        for (int i = 0; i < floats.Length; i++) store.SetFloat($"float.{i}", floats[i]);
        for (int i = 0; i < doubles.Length; i++) store.SetDouble($"double.{i}", doubles[i]);
        store.Flush();

        var reopened = Open();
        Assert.Equal(int.MinValue, reopened.GetInt("int.min"));
        Assert.Equal(int.MaxValue, reopened.GetInt("int.max"));
        Assert.Equal(long.MinValue, reopened.GetLong("long.min"));
        Assert.Equal(long.MaxValue, reopened.GetLong("long.max"));
        // Bits are compared because -0f equals 0f as a number. The default 42 is not among the
        // values, so a missing key cannot pass for a stored one.
        for (int i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(reopened.GetFloat($"float.{i}", 42f)));
        for (int i = 0; i < doubles.Length; i++)
            Assert.Equal(BitConverter.DoubleToInt64Bits(doubles[i]), BitConverter.DoubleToInt64Bits(reopened.GetDouble($"double.{i}", 42d)));
    }

    [Fact]
    public void UnicodeEmptyAndLongStrings_RoundTrip_UnicodeKeysToo()
    {
        // Holds surrogate pairs and an e followed by a combining accent, which Unicode
        // normalisation would join into one character and so fail the comparison.
        string unicode = "한국어 日本語 हिन्दी العربية Ελληνικά 🐉🗡️ e\u0301";
        string awkward = "line\nbreak\ttab \"quotes\" 'single' \\ back\0nul";
        // 16 characters times 16,384 gives 262,144, far beyond what a one- or two-byte length
        // could describe.
        string longText = string.Concat(Enumerable.Repeat("0123456789abcdef", 16 * 1024));
        var store = Open();
        store.SetString("empty", "");
        store.SetString("unicode", unicode);
        store.SetString("awkward", awkward);
        store.SetString("long", longText);
        store.SetString("키/🔑", "value under a unicode key");
        store.SetString("", "value under the empty key");
        store.Flush();

        var reopened = Open();
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal("", reopened.GetString("empty", "default"));
        Assert.Equal(unicode, reopened.GetString("unicode"));
        Assert.Equal(awkward, reopened.GetString("awkward"));
        Assert.Equal(longText, reopened.GetString("long"));
        Assert.Equal("value under a unicode key", reopened.GetString("키/🔑"));
        Assert.Equal("value under the empty key", reopened.GetString(""));
    }

    [Fact]
    public void DeleteKey_IsSaved()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.Flush();
        // The key is already on disk from the first flush, so the deletion itself has to mark the
        // store as changed; otherwise the next flush would skip and the key would come back.
        store.DeleteKey("a");
        store.Flush();

        var reopened = Open();
        Assert.False(reopened.HasKey("a"));
        Assert.Equal(2, reopened.GetInt("b"));
    }

    [Fact]
    public void Sets_OnlyTouchMemory_UntilFlush()
    {
        var store = Open();
        store.SetInt("gold", 5);
        Assert.True(store.HasUnsavedChanges);
        Assert.False(File.Exists(DataPath));

        // A second store on the same folder reads only the disk, so it shows what has been saved
        // and not what the first one holds in memory.
        Assert.False(Open().HasKey("gold"));
        store.Flush();
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(5, Open().GetInt("gold"));
    }

    [Fact]
    public void Flush_WithNothingChanged_DoesNotWrite()
    {
        var store = Open();
        store.Flush();
        Assert.False(File.Exists(DataPath));

        store.SetInt("gold", 5);
        store.Flush();
        var written = File.ReadAllBytes(DataPath);
        store.SetInt("gold", 5); // same value: nothing to save
        store.Flush();
        // Each write takes a fresh nonce, so rewriting even the same values would change the
        // bytes; equal bytes mean no write took place.
        Assert.Equal(written, File.ReadAllBytes(DataPath));
        Assert.False(File.Exists(BackupPath));
    }

    [Fact]
    public void File_HoldsNoPlaintext_AndEveryWriteHasAFreshNonce()
    {
        var store = Open();
        store.SetString("secret-key-name", "secret-value-text");
        store.Flush();
        var first = File.ReadAllBytes(DataPath);
        // The detour through another value leaves the store changed although its contents end as
        // they were saved, so the flush writes the same plaintext again and only the encryption
        // can make the files differ.
        store.SetString("secret-key-name", "secret-value-text2");
        store.SetString("secret-key-name", "secret-value-text");
        store.Flush();
        var second = File.ReadAllBytes(DataPath);

        foreach (var bytes in new[] { first, second })
        {
            // Latin-1 turns every byte into one character, so ASCII text is found even between
            // bytes that are invalid UTF-8.
            string asText = Encoding.UTF8.GetString(bytes) + Encoding.Latin1.GetString(bytes);
            Assert.DoesNotContain("secret", asText);
        }
        Assert.Equal("VNHS"u8.ToArray(), first[..4]);
        // Ranges exclude their end, so this is the 12 bytes at offsets 12 to 23, stored
        // unencrypted in the header.
        Assert.NotEqual(first[12..24], second[12..24]); // nonce
        Assert.NotEqual(first, second);
    }

    [Fact]
    public void SecondSave_KeepsThePreviousOneAsBackup()
    {
        SaveTwoGenerations();
        Assert.True(File.Exists(BackupPath));
        // With the data file gone, the backup from the first save is the only copy left, hence 100
        // and not 200.
        File.Delete(DataPath);

        var fromBackup = Open();
        Assert.Equal(100, fromBackup.GetInt("gold"));
        Assert.Equal("first", fromBackup.GetString("name"));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void TruncatedDataFile_UsesPreviousGoodCopy_WithOneLogLine()
    {
        SaveTwoGenerations();
        var bytes = File.ReadAllBytes(DataPath);
        File.WriteAllBytes(DataPath, bytes[..(bytes.Length / 2)]);

        var store = Open();
        Assert.Equal(100, store.GetInt("gold"));
        Assert.Equal("first", store.GetString("name"));
        // One line covers both the damage and the switch: it names the reason and the backup that
        // was read.
        var line = Assert.Single(log.Lines);
        Assert.Contains("damaged", line.Text);
        Assert.Contains(BackupPath, line.Text);
    }

    /// <summary>
    /// The offsets fall in different fields of the file. Header bytes matter as much as ciphertext:
    /// a change in the version or length must send the store to the backup too, not just one that
    /// spoils decryption.
    /// </summary>
    [Theory]
    [InlineData(0)]   // magic
    [InlineData(4)]   // format version
    [InlineData(9)]   // length
    [InlineData(15)]  // nonce
    [InlineData(30)]  // tag
    [InlineData(45)]  // ciphertext
    [InlineData(-1)]  // last ciphertext byte
    public void FlippedByte_IsDetected_PreviousGoodCopyUsed_WithOneLogLine(int offset)
    {
        SaveTwoGenerations();
        FlipByte(DataPath, offset);

        var store = Open();
        Assert.Equal(100, store.GetInt("gold"));
        Assert.Equal("first", store.GetString("name"));
        var line = Assert.Single(log.Lines);
        Assert.Equal(Log.Level.Warning, line.Level);
        Assert.Contains(DataPath, line.Text);
    }

    [Fact]
    public void ZeroLengthAndGarbageFiles_AreDetected()
    {
        SaveTwoGenerations();
        File.WriteAllBytes(DataPath, []);
        Assert.Equal(100, Open().GetInt("gold"));
        Assert.Contains("truncated", Assert.Single(log.Lines).Text);

        log.Clear();
        File.WriteAllText(DataPath, "gold=999999");
        Assert.Equal(100, Open().GetInt("gold"));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void AfterFallingBackToBackup_NextFlushRewritesDataFile_AndKeepsGoodBackup()
    {
        SaveTwoGenerations();
        FlipByte(DataPath, -1);
        var goodBackup = File.ReadAllBytes(BackupPath);

        var store = Open();
        // Falling back counts as a change without any Set, so the next flush replaces the damaged
        // file.
        Assert.True(store.HasUnsavedChanges);
        store.Flush();
        Assert.Equal(goodBackup, File.ReadAllBytes(BackupPath)); // the damaged file did not replace the good copy
        log.Clear();

        var reopened = Open();
        Assert.Equal(100, reopened.GetInt("gold"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void BothCopiesBad_StartsEmpty_OneLogLine_DamagedFilesKeptAside()
    {
        SaveTwoGenerations();
        FlipByte(DataPath, -1);
        FlipByte(BackupPath, -1);
        // Taken after the damage, since the copies put aside must match the files as the store
        // found them.
        var damagedMain = File.ReadAllBytes(DataPath);
        var damagedBackup = File.ReadAllBytes(BackupPath);

        var store = Open();
        Assert.False(store.HasKey("gold"));
        var line = Assert.Single(log.Lines);
        Assert.Equal(Log.Level.Error, line.Level);
        Assert.Contains("starting empty", line.Text);
        Assert.Contains("aside", line.Text);

        store.SetInt("gold", 7);
        store.Flush();
        store.SetInt("gold", 8);
        store.Flush(); // two saves: the rotation would have overwritten both damaged copies by now
        log.Clear();
        Assert.Equal(8, Open().GetInt("gold"));
        Assert.Empty(log.Lines);
        var aside = folder.Names().Where(n => n.Contains(".unreadable-", StringComparison.Ordinal)).Select(folder.File).ToArray();
        Assert.Equal(2, aside.Length);
        // Matched by content in either order, as the names carry a part that the test does not
        // predict.
        Assert.Contains(aside, p => File.ReadAllBytes(p).SequenceEqual(damagedMain));
        Assert.Contains(aside, p => File.ReadAllBytes(p).SequenceEqual(damagedBackup));
    }

    [Fact]
    public void LeftoverPartialTemp_FromInterruptedWrite_IsIgnoredAndRemoved()
    {
        SaveTwoGenerations();
        // A save cut off mid-write: the temp file holds the start of a new file, the data file the last finished save.
        var partial = File.ReadAllBytes(DataPath);
        File.WriteAllBytes(TempPath, partial[..(partial.Length / 3)]);

        var store = Open();
        Assert.Equal(200, store.GetInt("gold"));
        Assert.Equal("second", store.GetString("name"));
        Assert.False(File.Exists(TempPath));
        // An interrupted save loses nothing that was finished, so it is reported as Info and not
        // as a warning.
        Assert.Equal(Log.Level.Info, Assert.Single(log.Lines).Level);

        store.SetInt("gold", 300);
        store.Flush();
        Assert.Equal(300, Open().GetInt("gold"));
        Assert.False(File.Exists(TempPath));
    }

    [Fact]
    public void WriterKilledAfterTempWasComplete_LastFinishedSaveIsUsed()
    {
        // Killed between writing the whole temp file and the rename: the rename never happened, so that save never finished.
        var store = Open();
        store.SetInt("gold", 1);
        store.Flush();
        store.SetInt("gold", 2);
        store.Flush();
        // Rebuilds that moment from finished files: the temp file gets save 2, while the data file
        // goes back to save 1, which the rotation had left in the backup.
        File.Copy(DataPath, TempPath);
        File.Copy(BackupPath, DataPath, overwrite: true);
        log.Clear();

        Assert.Equal(1, Open().GetInt("gold"));
        Assert.False(File.Exists(TempPath));
    }

    [Fact]
    public void DataFromAnotherInstallation_CannotBeRead()
    {
        using var other = new TempFolder();
        var theirs = new EncryptedFilePreferenceStore(other.Path);
        theirs.SetInt("gold", 999_999);
        theirs.Flush();
        var store = Open();
        store.Flush();
        Assert.NotEqual(File.ReadAllBytes(KeyPath), File.ReadAllBytes(System.IO.Path.Combine(other.Path, EncryptedFilePreferenceStore.KeyFileName)));

        File.Copy(System.IO.Path.Combine(other.Path, EncryptedFilePreferenceStore.FileName), DataPath, overwrite: true);
        var reopened = Open();
        Assert.False(reopened.HasKey("gold"));
        // The foreign file is whole, so only the tag, checked with a different key, gives it away.
        Assert.Contains("authentication failed", Assert.Single(log.Lines).Text);
    }

    [Fact]
    public void MissingKeyFile_DataKeptAsideUnreadable_NewKey_StartsEmpty_OneLogLine()
    {
        SaveTwoGenerations();
        var oldData = File.ReadAllBytes(DataPath);
        var oldKey = File.ReadAllBytes(KeyPath);
        File.Delete(KeyPath);

        var store = Open();
        Assert.False(store.HasKey("gold"));
        var line = Assert.Single(log.Lines);
        Assert.Contains("missing", line.Text);

        // The old files must leave their names: the new key cannot read them, and later saves
        // would rotate over them.
        Assert.False(File.Exists(DataPath));
        Assert.False(File.Exists(BackupPath));
        // The first star lets the pattern match the backup too, whose name has .bak before
        // .unreadable-.
        var aside = Directory.GetFiles(folder.Path, EncryptedFilePreferenceStore.FileName + "*.unreadable-*");
        Assert.Equal(2, aside.Length);
        Assert.Contains(aside, path => File.ReadAllBytes(path).SequenceEqual(oldData));
        Assert.True(File.Exists(KeyPath));
        Assert.NotEqual(oldKey, File.ReadAllBytes(KeyPath));

        store.SetInt("gold", 1);
        store.Flush();
        log.Clear();
        Assert.Equal(1, Open().GetInt("gold"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void DamagedKeyFile_KeyAndDataKeptAside_NewKey_StartsEmpty_OneLogLine()
    {
        SaveTwoGenerations();
        // Changes one byte but not the size, so the store cannot tell from the length; it has to
        // notice from the contents, and the log must say that the key is damaged.
        FlipByte(KeyPath, 10);

        var store = Open();
        Assert.False(store.HasKey("gold"));
        Assert.Contains("damaged", Assert.Single(log.Lines).Text);
        Assert.Single(Directory.GetFiles(folder.Path, EncryptedFilePreferenceStore.KeyFileName + ".unreadable-*"));
        Assert.Equal(2, Directory.GetFiles(folder.Path, EncryptedFilePreferenceStore.FileName + "*.unreadable-*").Length);
    }

    [Fact]
    public void FirstRun_MakesAKey_LogsNothing()
    {
        var store = Open();
        Assert.True(File.Exists(KeyPath));
        Assert.Equal(48, new FileInfo(KeyPath).Length);
        Assert.Empty(log.Lines);
        Assert.Equal(KeyPath, store.KeyPath);
    }

    [Fact]
    public void KeyFile_IsMode0600_AndDataFilesOwnerOnly()
    {
        // Returning here makes the test pass on Windows, where Unix file modes do not apply.
        if (OperatingSystem.IsWindows()) return;
        var store = Open();
        store.SetInt("gold", 1);
        store.Flush();
        // The second save is needed for a backup to exist, whose mode is checked too.
        store.SetInt("gold", 2);
        store.Flush();
        const UnixFileMode ownerReadWrite = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        Assert.Equal(ownerReadWrite, File.GetUnixFileMode(KeyPath));
        Assert.Equal(ownerReadWrite, File.GetUnixFileMode(DataPath));
        Assert.Equal(ownerReadWrite, File.GetUnixFileMode(BackupPath));
    }

    [Fact]
    public void KeyFile_WithWiderMode_IsMadeOwnerOnlyOnOpen()
    {
        if (OperatingSystem.IsWindows()) return;
        Open();
        // Mode 0644: the group and others may read the key until the next open narrows it.
        File.SetUnixFileMode(KeyPath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        Open();
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(KeyPath));
    }

    [Fact]
    public void MissingFolder_IsCreatedOwnerOnly()
    {
        // Three levels, none of which exists yet; only the innermost has its mode checked.
        string nested = folder.File("a/b/data");
        var store = new EncryptedFilePreferenceStore(nested);
        store.SetInt("x", 1);
        store.Flush();
        Assert.True(File.Exists(System.IO.Path.Combine(nested, EncryptedFilePreferenceStore.FileName)));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(DataFolder.OwnerOnly, File.GetUnixFileMode(nested));
    }

    [Fact]
    public void FailedFlush_IsLogged_KeepsChanges_AndTheNextFlushRetries()
    {
        var store = Open();
        store.SetInt("gold", 1);
        store.Flush();
        Directory.CreateDirectory(TempPath); // the temp file cannot be written while a folder sits at its name
        store.SetInt("gold", 2);

        store.Flush();
        // Flush reports the failure through the log, not by throwing, so this flag is how a caller
        // learns that the save is still owed.
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(Log.Level.Error, Assert.Single(log.Lines).Level);
        Directory.Delete(TempPath);
        log.Clear();

        // No Set in between: the change kept from the failed flush is enough to make this one
        // write.
        store.Flush();
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(2, Open().GetInt("gold"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void OnlyTheExpectedFilesAreLeftInTheFolder()
    {
        SaveTwoGenerations();
        // Equal compares in order and in full, so a leftover temp file or a copy put aside would
        // fail it.
        Assert.Equal(new[] { "secure.dat", "secure.dat.bak", "secure.key" }, folder.Names());
    }
}
