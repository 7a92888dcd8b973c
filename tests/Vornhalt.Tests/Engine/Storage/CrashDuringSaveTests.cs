/*
 * Checks that a save cut short leaves the last finished save readable. Each test saves normally,
 * arms the store's FaultHook so that the next Flush throws at a named step, then opens a second
 * store on the same folder as the next launch would. A save counts as finished once its rename is
 * done: before that step the old value must come back, after it the new one.
 */
using Vornhalt.Engine;

namespace Vornhalt.Tests.Engine.Storage;

/// <summary>
/// A process killed during a save: the save is stopped at each of its steps (an exception thrown from the test hook
/// stands in for the kill, so nothing after that point runs), then the folder is opened again as the next launch would.
/// </summary>
public sealed class CrashDuringSaveTests : IDisposable
{
    private sealed class SimulatedCrash : Exception;

    private readonly TempFolder folder = new();
    private readonly LogCapture log;

    public CrashDuringSaveTests() => log = new LogCapture(folder.Path);

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// The store passes each step's name to the hook; the exception leaves Flush at the matching
    /// one, and other steps go on undisturbed.
    /// </summary>
    private static void CrashAt(string step, string point)
    {
        if (step == point) throw new SimulatedCrash();
    }

    [Theory]
    [InlineData("temp-half-written", 2)]
    [InlineData("temp-written", 2)]
    [InlineData("renamed", 3)]
    public void EncryptedStore_KilledMidSave_NextOpenHasTheLastFinishedSave(string point, int expectedGold)
    {
        var store = new EncryptedFilePreferenceStore(folder.Path);
        store.SetInt("gold", 1);
        store.Flush();
        store.SetInt("gold", 2);
        store.Flush();

        store.SetInt("gold", 3);
        // Armed after two complete saves, so only the third is interrupted: 2 is the last finished
        // value until the rename, and 3 after it.
        store.FaultHook = step => CrashAt(step, point);
        Assert.Throws<SimulatedCrash>(store.Flush);
        log.Clear();

        var next = new EncryptedFilePreferenceStore(folder.Path);
        Assert.Equal(expectedGold, next.GetInt("gold"));
        Assert.DoesNotContain(log.Lines, l => l.Level != Log.Level.Info); // nothing damaged, at most the temp cleanup
        Assert.False(File.Exists(Path.Combine(folder.Path, EncryptedFilePreferenceStore.FileName + ".tmp")));
        // The reopened store must also be able to save again over whatever the interrupted one
        // left behind.
        next.SetInt("gold", 4);
        next.Flush();
        Assert.Equal(4, new EncryptedFilePreferenceStore(folder.Path).GetInt("gold"));
    }

    [Theory]
    [InlineData("temp-half-written", 2)]
    [InlineData("temp-written", 2)]
    [InlineData("renamed", 3)]
    public void PlainStore_KilledMidSave_NextOpenHasTheLastFinishedSave(string point, int expectedVolume)
    {
        var store = new FilePreferenceStore(folder.Path);
        store.SetInt("volume", 1);
        store.Flush();
        store.SetInt("volume", 2);
        store.Flush();

        store.SetInt("volume", 3);
        store.FaultHook = step => CrashAt(step, point);
        // Assert.Throws also proves that the step was reached; a hook name that no longer matches
        // would fail here.
        Assert.Throws<SimulatedCrash>(store.Flush);
        log.Clear();

        var next = new FilePreferenceStore(folder.Path);
        Assert.Equal(expectedVolume, next.GetInt("volume"));
        Assert.DoesNotContain(log.Lines, l => l.Level != Log.Level.Info);
        Assert.False(File.Exists(Path.Combine(folder.Path, FilePreferenceStore.FileName + ".tmp")));
    }

    /// <summary>
    /// With no earlier save there is neither a data file nor a backup to fall back on, only a
    /// partial temp file. Its cleanup gives one Info line, and the store is simply empty.
    /// </summary>
    [Fact]
    public void FirstEverSave_KilledMidWrite_NextOpenStartsEmptyWithoutComplaint()
    {
        var store = new EncryptedFilePreferenceStore(folder.Path);
        store.SetInt("gold", 1);
        store.FaultHook = step => CrashAt(step, "temp-half-written");
        Assert.Throws<SimulatedCrash>(store.Flush);
        log.Clear();

        var next = new EncryptedFilePreferenceStore(folder.Path);
        Assert.False(next.HasKey("gold"));
        Assert.Equal(Log.Level.Info, Assert.Single(log.Lines).Level);
    }
}
