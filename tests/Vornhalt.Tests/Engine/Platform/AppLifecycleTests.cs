/*
 * Checks how the static AppLifecycle turns focus and quit notifications into events, and how
 * HeadlessHost ties them to saving preferences. Subscribers and flags are process-wide, so the
 * constructor and Dispose both call Reset around a test. The last test goes through real files: it
 * writes via Prefs, signals the host, then opens a new store on the same folder to see what
 * reached the disk.
 */
using Vornhalt.Engine;
using Vornhalt.Tests.Engine.Storage;

namespace Vornhalt.Tests.Engine.Platform;

[Collection(GameCollection.Name)]
public sealed class AppLifecycleTests : IDisposable
{
    public AppLifecycleTests() => AppLifecycle.Reset();

    public void Dispose() => AppLifecycle.Reset();

    [Fact]
    public void FocusEvents_FireOnChange_RepeatsIgnored()
    {
        var seen = new List<string>();
        AppLifecycle.FocusLost += () => seen.Add("lost");
        AppLifecycle.FocusRegained += () => seen.Add("regained");

        // Focus counts as held after Reset, so this first call is no change and must add nothing
        // to the list.
        AppLifecycle.NotifyFocusRegained();
        AppLifecycle.NotifyFocusLost();
        AppLifecycle.NotifyFocusLost();
        Assert.False(AppLifecycle.HasFocus);
        AppLifecycle.NotifyFocusRegained();
        Assert.True(AppLifecycle.HasFocus);

        Assert.Equal(new[] { "lost", "regained" }, seen);
    }

    [Fact]
    public void RequestQuit_RaisesQuitRequestedOnce()
    {
        int quits = 0;
        AppLifecycle.QuitRequested += () => quits++;
        AppLifecycle.RequestQuit();
        AppLifecycle.RequestQuit();
        Assert.Equal(1, quits);
        Assert.True(AppLifecycle.IsQuitRequested);
    }

    [Fact]
    public void AThrowingHandler_IsLogged_AndTheOthersStillRun()
    {
        using var log = new LogCapture("AppLifecycle");
        bool secondRan = false;
        // The throwing handler subscribes first; a plain multicast invoke would stop there and the
        // second would not run.
        AppLifecycle.FocusLost += () => throw new InvalidOperationException("boom");
        AppLifecycle.FocusLost += () => secondRan = true;
        AppLifecycle.NotifyFocusLost();
        Assert.True(secondRan);
        Assert.Single(log.Lines);
    }

    [Fact]
    public void Host_flushes_the_stores_on_focus_loss_and_quit_and_hears_a_quit_request()
    {
        using var folder = new TempFolder();
        try
        {
            Prefs.OpenFiles(folder.Path);
            using (var host = new HeadlessHost())
            {
                Prefs.Secure.SetInt("gold", 10);
                host.FocusChanged(false);
                // A new store sees only what is on disk, so this proves the flush happened while
                // the host is still running.
                Assert.Equal(10, new EncryptedFilePreferenceStore(folder.Path).GetInt("gold"));
                host.FocusChanged(true);

                Prefs.Plain.SetString("lang", "ko");
                AppLifecycle.RequestQuit();
                Assert.True(host.QuitRequested);
                Assert.Equal(0, host.RunFrames(5));
            }
            Assert.Equal("ko", new FilePreferenceStore(folder.Path).GetString("lang"));
        }
        finally
        {
            // Runs before the temp folder is disposed, so Prefs no longer points at files there.
            Prefs.UseMemory();
        }
    }
}
