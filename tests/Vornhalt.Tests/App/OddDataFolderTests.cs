/*
 * Starts the game on a temporary data folder in which the names of its save files are taken by a
 * FIFO, a link to a device or by directories, and checks that these are set aside with a log line
 * and that play is still saved. Each test has a folder of its own and a log capture made on that
 * folder's path. What reached the disk is read either through newly made stores or by a second
 * launch after the state in memory has been reset.
 */
using System.Diagnostics;
using Vornhalt.App;
using Vornhalt.Engine;
using Vornhalt.State;
using Vornhalt.Lobby;
using Vornhalt.Tests.Engine.Storage;
using Vornhalt.Tests.Lobby;

namespace Vornhalt.Tests.App;

/// <summary>The game started on a data folder that holds things no save ever wrote there.</summary>
public sealed class OddDataFolderTests : LobbyTest
{
    private readonly TempFolder folder = new();
    private readonly LogCapture storeLog;

    public OddDataFolderTests() => storeLog = new LogCapture(folder.Path);

    /// <summary>
    /// The folder is deleted last, after the game is torn down and Prefs has left the file stores,
    /// so neither step works on a directory that is gone.
    /// </summary>
    public override void Dispose()
    {
        storeLog.Dispose();
        base.Dispose();
        Prefs.UseMemory();
        folder.Dispose();
    }

    [Fact]
    public void A_fifo_and_a_link_to_dev_zero_in_the_data_folder_start_a_new_game_that_saves()
    {
        if (OperatingSystem.IsWindows()) return; // FIFOs and /dev/zero are Unix things
        using (var mkfifo = Process.Start("mkfifo", [folder.File(EncryptedFilePreferenceStore.FileName)])) mkfifo.WaitForExit();
        File.CreateSymbolicLink(folder.File(FilePreferenceStore.FileName), "/dev/zero");

        // Bounded: before the fix the FIFO blocked the start for good. The test stays on its own thread, because
        // the window tests of this collection need every graphics device made on one thread.
        bool hadToUnblock = false;
        // A one-shot watchdog: opening a FIFO for reading blocks until a writer opens it. If the
        // start hangs for 30 seconds, the callback opens and closes the write end, so the test
        // fails on the assertion below instead of hanging.
        using (new Timer(_ =>
        {
            hadToUnblock = true;
            using (File.OpenHandle(folder.File(EncryptedFilePreferenceStore.FileName), FileMode.Open, FileAccess.Write)) { }
        }, null, TimeSpan.FromSeconds(30), Timeout.InfiniteTimeSpan))
        {
            Boot(new BootOptions { DataFolder = folder.Path });
        }
        Assert.False(hadToUnblock, "the game waited on the FIFO until the test opened its other end");
        RunFrames(10);

        // One line for the FIFO and one for the link.
        Assert.Equal(2, storeLog.Lines.Count(l => l.Text.Contains("aside", StringComparison.Ordinal)));
        LocalDataManager.Init_USER_INFO();
        Assert.Equal(2000L, GameDataManager.coin);

        GameDataManager.coin = 4321;
        // Save_USER_INFO writes nothing until this flag is set.
        GameStart.isAppLaunchCompleted = true;
        LocalDataManager.Save_USER_INFO();
        Prefs.Plain.SetInt("TOTAL_PLAY_COUNT", 3);
        Prefs.FlushAll();
        // New store objects must read the files, so values held only in the running game's memory
        // cannot satisfy these checks.
        Assert.Equal(4321L, new EncryptedFilePreferenceStore(folder.Path).GetLong(StateRecord.COIN_LONG_KEY));
        Assert.Equal(3, new FilePreferenceStore(folder.Path).GetInt("TOTAL_PLAY_COUNT"));
    }

    [Fact]
    public void Folders_at_the_names_a_save_writes_first_are_put_aside_and_the_next_play_is_saved()
    {
        EnterLobby(new BootOptions { DataFolder = folder.Path });
        Click(Find<EnlistButton>());
        var first = Ranks();
        Host.Dispose(); // the window closes: the quit saves
        foreach (var name in new[] { "secure.dat.tmp", "secure.dat.bak.tmp", "prefs.dat.tmp" })
            Directory.CreateDirectory(folder.File(name));
        storeLog.Clear();

        // Without this reset the ranks could match because they were still in memory, not because
        // they were loaded.
        GameReset.ToNewGame();
        EnterLobby(new BootOptions { DataFolder = folder.Path });
        Assert.Equal(first, Ranks());
        Click(Find<EnlistButton>());
        var board = Ranks();
        Host.Dispose();
        var lines = storeLog.Lines;

        GameReset.ToNewGame();
        EnterLobby(new BootOptions { DataFolder = folder.Path });
        Assert.Equal(board, Ranks());
        // One more filled slot than before shows that the second session was saved, not just the
        // first one read back.
        Assert.Equal(first.Count(r => r > 0) + 1, board.Count(r => r > 0));
        Assert.Equal(3, lines.Count(l => l.Level == Log.Level.Warning && l.Text.Contains("aside", StringComparison.Ordinal)));
        Assert.DoesNotContain(lines, l => l.Level == Log.Level.Error);
    }
}
