/*
 * Exercises FilePreferenceStore, which guards its file with a checksum, on real files in a
 * temporary folder. As a rule a test saves twice, spoils the data file, reopens the folder and
 * expects the first save's values from the backup, with a single log line. Two saves matter
 * because the flush of the second is what leaves the first as backup.
 */
using System.Text;
using Vornhalt.Engine;

namespace Vornhalt.Tests.Engine.Storage;

public sealed class FilePreferenceStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly LogCapture log;

    public FilePreferenceStoreTests() => log = new LogCapture(folder.Path);

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    private string DataPath => folder.File(FilePreferenceStore.FileName);
    private string BackupPath => DataPath + ".bak";
    private string TempPath => DataPath + ".tmp";

    private FilePreferenceStore Open() => new(folder.Path);

    /// <summary>
    /// Leaves volume 8 and "ja" in the data file and volume 3 and "ko" in the backup, so the value
    /// read tells which copy was used. The log is emptied for tests that count its lines.
    /// </summary>
    private void SaveTwoGenerations()
    {
        var store = Open();
        store.SetInt("volume", 3);
        store.SetString("lang", "ko");
        store.Flush();
        store.SetInt("volume", 8);
        store.SetString("lang", "ja");
        store.Flush();
        log.Clear();
    }

    [Fact]
    public void IntsAndStrings_RoundTrip_ThroughCloseAndReopen()
    {
        var store = Open();
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.SetString("empty", "");
        store.SetString("unicode", "한국어 🐉 हिन्दी");
        store.Flush();
        store.DeleteKey("max");
        store.Flush();

        var reopened = Open();
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.False(reopened.HasKey("max"));
        Assert.Equal("", reopened.GetString("empty", "default"));
        Assert.Equal("한국어 🐉 हिन्दी", reopened.GetString("unicode"));
        Assert.Empty(log.Lines);
        // Flushing the deletion was a second save, hence the backup; there is no key file beside
        // it.
        Assert.Equal(new[] { "prefs.dat", "prefs.dat.bak" }, folder.Names());
    }

    [Fact]
    public void Sets_OnlyTouchMemory_UntilFlush()
    {
        var store = Open();
        store.SetInt("volume", 4);
        Assert.False(File.Exists(DataPath));
        store.Flush();
        Assert.Equal(4, Open().GetInt("volume"));
        Assert.Equal("VNHP"u8.ToArray(), File.ReadAllBytes(DataPath)[..4]);
    }

    [Theory]
    [InlineData(0)]    // magic
    [InlineData(9)]    // length
    [InlineData(20)]   // checksum
    [InlineData(-1)]   // payload
    public void FlippedByte_FailsTheChecksum_PreviousGoodCopyUsed_WithOneLogLine(int offset)
    {
        SaveTwoGenerations();
        var bytes = File.ReadAllBytes(DataPath);
        // A negative offset counts from the end, so -1 in a 70-byte file hits byte 69.
        bytes[offset < 0 ? bytes.Length + offset : offset] ^= 0x01;
        File.WriteAllBytes(DataPath, bytes);

        var store = Open();
        Assert.Equal(3, store.GetInt("volume"));
        Assert.Equal("ko", store.GetString("lang"));
        var line = Assert.Single(log.Lines);
        Assert.Contains(DataPath, line.Text);
        Assert.Contains(BackupPath, line.Text);
    }

    [Fact]
    public void EditedPayload_IsDetected()
    {
        SaveTwoGenerations();
        var bytes = File.ReadAllBytes(DataPath);
        // Latin-1 gives one character per byte, so the index found in the text is also the index
        // in the byte array.
        string text = Encoding.Latin1.GetString(bytes);
        int at = text.IndexOf("ja", 44, StringComparison.Ordinal); // after the header
        // The replacement has the same length, so the length field still agrees and just the
        // checksum can tell.
        bytes[at] = (byte)'k';
        bytes[at + 1] = (byte)'o';
        File.WriteAllBytes(DataPath, bytes);

        Assert.Equal(3, Open().GetInt("volume"));
        Assert.Contains("checksum", Assert.Single(log.Lines).Text);
    }

    [Fact]
    public void TruncatedDataFile_UsesPreviousGoodCopy()
    {
        SaveTwoGenerations();
        var bytes = File.ReadAllBytes(DataPath);
        // Dropping three bytes leaves the header as it was, so the payload is shorter than the
        // length stated there and the log says so.
        File.WriteAllBytes(DataPath, bytes[..^3]);

        Assert.Equal(3, Open().GetInt("volume"));
        Assert.Contains("bad length", Assert.Single(log.Lines).Text);
    }

    [Fact]
    public void BothCopiesBad_StartsEmpty_DamagedFilesKeptAside()
    {
        SaveTwoGenerations();
        File.WriteAllText(DataPath, "not a prefs file");
        File.WriteAllBytes(BackupPath, []);

        var store = Open();
        Assert.False(store.HasKey("volume"));
        Assert.Equal(Log.Level.Error, Assert.Single(log.Lines).Level);
        store.SetInt("volume", 3);
        store.Flush();
        store.SetInt("volume", 4);
        store.Flush();

        // Two saves later the damaged copies are still there, under their aside names, as they were.
        var aside = folder.Names().Where(n => n.Contains(".unreadable-", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, aside.Length);
        // The two prefixes do not overlap: the backup's name goes on with .bak where this one has
        // .unreadable-, so each Single finds one file.
        Assert.Equal("not a prefs file", File.ReadAllText(folder.File(aside.Single(n => n.StartsWith("prefs.dat.unreadable-", StringComparison.Ordinal)))));
        Assert.Empty(File.ReadAllBytes(folder.File(aside.Single(n => n.StartsWith("prefs.dat.bak.unreadable-", StringComparison.Ordinal)))));
        Assert.Equal(4, Open().GetInt("volume"));
    }

    [Fact]
    public void LeftoverTemp_IsIgnoredAndRemoved()
    {
        SaveTwoGenerations();
        File.WriteAllBytes(TempPath, [1, 2, 3]);

        Assert.Equal(8, Open().GetInt("volume"));
        Assert.False(File.Exists(TempPath));
    }
}
