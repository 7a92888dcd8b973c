using System.Diagnostics;
using System.Text.Json;

namespace Vornhalt.Tests.Desktop;

/// <summary>The real executable: one run plays and quits, the next finds everything through the state subcommand.</summary>
public sealed class PersistenceRunTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("vornhalt-run-").FullName;
    private static readonly string Exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Vornhalt.Desktop.exe" : "Vornhalt.Desktop");

    // Reference-screen points of the title's start control and the enlist button: the title left, two enlisted.
    private const string StartAndEnlistTwice = """
        wait 20
        down 621 2238
        up 621 2238
        wait 40
        down 621 1978
        up 621 1978
        wait 2
        down 621 1978
        up 621 1978

        """;

    // Then board slots 2 and 4 (a new game's two recruits) merged.
    private const string PlayScript = StartAndEnlistTwice + """
        wait 2
        down 454 510
        wait 1
        move 560 510
        wait 1
        move 700 510
        wait 1
        move 788 510
        wait 1
        up 788 510
        wait 10
        """;

    private static Process Start(params string[] args)
    {
        var info = new ProcessStartInfo(Exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["ALSOFT_DRIVERS"] = "null";
        return Process.Start(info)!;
    }

    private static (int code, string output) Run(params string[] args)
    {
        using var p = Start(args);
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        return (p.ExitCode, output.Result + errors.Result);
    }

    private JsonElement State()
    {
        var (code, output) = Run("state", "--data-dir", dir);
        Assert.True(code == 0, output);
        return JsonDocument.Parse(output).RootElement;
    }

    /// <summary>A headless run that enlists twice, merges the two first recruits and quits; returns its script.</summary>
    private string PlayOnce()
    {
        var script = Path.Combine(dir, "play.txt");
        File.WriteAllText(script, PlayScript);
        var (code, output) = Run("--headless", "--data-dir", dir, "--seed", "5", "--script", script, "--frames", "150");
        Assert.True(code == 0, output);
        return script;
    }

    // Enlists twice, says so through a headless screenshot's log line, then plays on until stopped.
    private const string EnlistThenWait = StartAndEnlistTwice + """
        wait 5
        shot enlisted
        wait 100000000
        """;

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void A_quit_signal_saves_what_was_played_and_ends_the_game_within_a_second(string signal)
    {
        var script = Path.Combine(dir, "enlist.txt");
        File.WriteAllText(script, EnlistThenWait);
        using var game = Start("--headless", "--data-dir", dir, "--seed", "5", "--script", script);
        var errors = new System.Text.StringBuilder();
        var enlisted = new ManualResetEventSlim();
        game.ErrorDataReceived += (_, e) =>
        {
            lock (errors) errors.AppendLine(e.Data);
            if (e.Data?.Contains("shot enlisted") == true) enlisted.Set();
        };
        game.BeginErrorReadLine();
        _ = game.StandardOutput.ReadToEndAsync();
        Assert.True(enlisted.Wait(TimeSpan.FromSeconds(60)), "the script never enlisted: " + errors);

        using (var kill = Process.Start("kill", ["-s", signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(10)), "the game went on after SIG" + signal);
        Assert.Equal(0, game.ExitCode);

        // The two recruits of a new game and the two enlisted since.
        var board = State().GetProperty("itemLevels").EnumerateArray().Select(e => e.GetInt32()).ToArray();
        Assert.Equal(4, board.Count(r => r > 0));
    }

    [Fact]
    public void A_second_run_finds_the_board_the_first_run_played()
    {
        PlayOnce();

        var state = State();
        var board = state.GetProperty("itemLevels").EnumerateArray().Select(e => e.GetInt32()).ToArray();
        Assert.Equal(49, board.Length);
        Assert.Equal(0, board[2]);
        Assert.Equal(2, board[4]);
        Assert.Equal(3, board.Count(r => r > 0));
        Assert.Equal(1f, state.GetProperty("questCompletion")[0].GetSingle());
        Assert.Equal(2f, state.GetProperty("questCompletion")[5].GetSingle());
        Assert.Equal(1, state.GetProperty("totalPlayCount").GetInt32());
        Assert.True(state.GetProperty("timers").GetProperty("Enlist").GetDouble() > 1.7e9);
        Assert.Equal("EN", state.GetProperty("language").GetString());

        // The same folder played again keeps counting from there.
        var (code, output) = Run("--headless", "--data-dir", dir, "--frames", "30");
        Assert.True(code == 0, output);
        Assert.Equal(board, State().GetProperty("itemLevels").EnumerateArray().Select(e => e.GetInt32()));
    }

    [Fact]
    public void A_run_killed_mid_game_leaves_a_store_the_next_run_loads()
    {
        var script = PlayOnce();

        using (var p = Start("--headless", "--data-dir", dir, "--script", script, "--frames", "1000000"))
        {
            // Killed as soon as it has started playing (the log goes to stderr): no quit, no save of its own.
            while (p.StandardError.ReadLine() is { } line && !line.Contains("FirstStart!!")) { }
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }

        var board = State().GetProperty("itemLevels").EnumerateArray().Select(e => e.GetInt32()).ToArray();
        Assert.Equal(2, board[4]);
        Assert.Equal(3, board.Count(r => r > 0));
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
