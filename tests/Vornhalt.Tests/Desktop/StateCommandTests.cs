/*
 * Builds a data folder in a chosen state of health, runs the state subcommand on it in a child
 * process, and compares the folder's contents before and after. Saves are written through the two
 * preference stores directly, then files are removed or garbled to set up each case. A readable
 * save must give the expected coin as JSON, and an unreadable one must give empty stdout and an
 * error naming the file.
 */
using System.Diagnostics;
using System.Text.Json;
using Vornhalt.Engine;
using Vornhalt.State;
using Vornhalt.Tests.Engine.Storage;

namespace Vornhalt.Tests.Desktop;

/// <summary>
/// The state subcommand of the real executable only looks: whatever the data folder holds, it is byte for byte the
/// same afterwards, and what cannot be read is said on stderr with a failing exit code instead of new-game values.
/// </summary>
public sealed class StateCommandTests : IDisposable
{
    private static readonly string Exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Vornhalt.Desktop.exe" : "Vornhalt.Desktop");
    private readonly TempFolder root = new();
    /// <summary>
    /// Only a path inside the temporary root: nothing creates the folder until SaveGame runs, which
    /// the "no data folder" case depends on.
    /// </summary>
    private string Data => root.File("data");

    public void Dispose() => root.Dispose();

    private (int code, string output, string errors) State()
    {
        var info = new ProcessStartInfo(Exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "state", "--data-dir", Data }) info.ArgumentList.Add(a);
        // Selects OpenAL Soft's null backend, so the run needs no audio device.
        info.Environment["ALSOFT_DRIVERS"] = "null";
        using var p = Process.Start(info)!;
        // Both streams are read while the process runs; waiting first could deadlock once a pipe
        // fills up.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        return (p.ExitCode, output.Result, errors.Result);
    }

    /// <summary>Every entry under the root, with its bytes (folders as themselves).</summary>
    private Dictionary<string, string> Snapshot() =>
        Directory.GetFileSystemEntries(root.Path, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .ToDictionary(p => p, p => Directory.Exists(p) ? "folder" : Convert.ToBase64String(File.ReadAllBytes(p)));

    /// <summary>Two saves in each store, 4321 gold last, so both stores hold a data file and a backup.</summary>
    private void SaveGame()
    {
        var secure = new EncryptedFilePreferenceStore(Data);
        var plain = new FilePreferenceStore(Data);
        // The two amounts differ so that the result shows which copy was read: 4321 from the data
        // file, 1234 from the backup.
        foreach (long coin in new[] { 1234L, 4321L })
        {
            secure.SetLong(StateRecord.COIN_LONG_KEY, coin);
            plain.SetInt("TOTAL_PLAY_COUNT", (int)coin);
            secure.Flush();
            plain.Flush();
        }
    }

    private static void Garble(string path) => File.WriteAllText(path, "not what a save writes");

    /// <summary>
    /// Stray temporary files are ignored (4321) and a damaged data file falls back to its backup
    /// (1234). A missing folder reports the new-game 2000, but a missing or damaged key is an
    /// error, as is damage to both plain copies, although the coin is kept in the other store.
    /// </summary>
    [Theory]
    [InlineData("no data folder", 0, 2000L)]
    [InlineData("leftovers of a cut-off save", 0, 4321L)]
    [InlineData("damaged data file", 0, 1234L)]
    [InlineData("no key", 1, null)]
    [InlineData("damaged key", 1, null)]
    [InlineData("both copies damaged", 1, null)]
    public void State_changes_nothing_and_fails_when_it_cannot_read(string folder, int expectedCode, long? expectedCoin)
    {
        // Path that stderr must mention; it stays null in the cases that succeed.
        string? named = null;
        if (folder != "no data folder") SaveGame();
        switch (folder)
        {
            case "leftovers of a cut-off save":
                File.WriteAllText(Path.Combine(Data, "secure.dat.tmp"), "half a save");
                File.WriteAllText(Path.Combine(Data, "prefs.dat.bak.tmp"), "half a save");
                break;
            case "damaged data file":
                Garble(Path.Combine(Data, EncryptedFilePreferenceStore.FileName));
                break;
            case "no key":
                File.Delete(named = Path.Combine(Data, EncryptedFilePreferenceStore.KeyFileName));
                break;
            case "damaged key":
                Garble(named = Path.Combine(Data, EncryptedFilePreferenceStore.KeyFileName));
                break;
            case "both copies damaged":
                Garble(named = Path.Combine(Data, FilePreferenceStore.FileName));
                Garble(Path.Combine(Data, FilePreferenceStore.FileName + ".bak"));
                break;
        }
        // Taken after the damage is done, so that only changes made by the subcommand can show up.
        var before = Snapshot();

        var (code, output, errors) = State();

        Assert.Equal(before, Snapshot());
        Assert.False(folder == "no data folder" && Directory.Exists(Data), "state made the data folder");
        Assert.True(code == expectedCode, $"exit {code}\n{output}\n{errors}");
        if (expectedCoin is { } coin)
        {
            Assert.Equal(coin, JsonDocument.Parse(output).RootElement.GetProperty("coin").GetInt64());
        }
        else
        {
            Assert.Equal("", output); // no new-game values passed off as the save
            Assert.Contains(named!, errors);
        }
    }
}
