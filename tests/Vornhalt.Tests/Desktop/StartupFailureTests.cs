/*
 * Starts the built program in a child process whose environment offers no usable data folder, then
 * checks that it ends by itself with exit code 2 and a readable message. Output is collected while
 * the process runs, and a time limit turns a hang into a failure.
 */
using System.Diagnostics;

namespace Vornhalt.Tests.Desktop;

/// <summary>The real executable, started the way a broken account starts it.</summary>
public class StartupFailureTests
{
    [Fact]
    public async Task No_home_folder_and_no_XDG_DATA_HOME_ends_with_the_message_and_exit_code_2()
    {
        if (OperatingSystem.IsWindows()) return; // the home folder rule is the Unix one
        string exe = Path.Combine(AppContext.BaseDirectory, "Vornhalt.Desktop.dll");
        // The dotnet command line sets DOTNET_HOST_PATH; otherwise the host is looked up on the
        // PATH.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { exe, "--headless", "--frames", "1" }) start.ArgumentList.Add(arg);
        start.Environment["HOME"] = "/nonexistent";
        start.Environment.Remove("XDG_DATA_HOME");

        using var game = Process.Start(start)!;
        // Both pipes are drained before the wait, since a full pipe would block the child.
        var stderr = game.StandardError.ReadToEndAsync();
        var stdout = game.StandardOutput.ReadToEndAsync();
        using var guard = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try { await game.WaitForExitAsync(guard.Token); }
        catch (OperationCanceledException)
        {
            game.Kill(entireProcessTree: true);
            Assert.Fail("the game did not end");
        }

        Assert.Equal(2, game.ExitCode);
        string errors = await stderr;
        Assert.Contains("cannot use the data folder", errors);
        Assert.Contains("--data-dir", errors);
        // The runtime prints "Unhandled exception" for an uncaught one.
        Assert.DoesNotContain("Unhandled", errors + await stdout);
    }
}
