using Vornhalt.Engine;
using Vornhalt.Tests.Engine.Storage;

namespace Vornhalt.Tests.Engine.Platform;

[Collection(PlatformGlobals.Name)]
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
        AppLifecycle.FocusLost += () => throw new InvalidOperationException("boom");
        AppLifecycle.FocusLost += () => secondRan = true;
        AppLifecycle.NotifyFocusLost();
        Assert.True(secondRan);
        Assert.Single(log.Lines);
    }

    [Fact]
    public void HostWiring_FlushesPrefsOnFocusLossAndQuit()
    {
        using var folder = new TempFolder();
        try
        {
            Prefs.OpenFiles(folder.Path);
            AppLifecycle.FocusLost += Prefs.FlushAll;
            AppLifecycle.QuitRequested += Prefs.FlushAll;

            Prefs.Secure.SetInt("gold", 10);
            AppLifecycle.NotifyFocusLost();
            Assert.Equal(10, new EncryptedFilePreferenceStore(folder.Path).GetInt("gold"));

            Prefs.Plain.SetString("lang", "ko");
            AppLifecycle.RequestQuit();
            Assert.Equal("ko", new FilePreferenceStore(folder.Path).GetString("lang"));
        }
        finally
        {
            Prefs.UseMemory();
        }
    }
}
