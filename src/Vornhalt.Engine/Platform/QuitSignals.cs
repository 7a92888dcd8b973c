using System.Runtime.InteropServices;

namespace Vornhalt.Engine;

/// <summary>
/// A terminal's Ctrl-C, a logout or a shutdown (SIGINT, SIGHUP, SIGTERM) quits the way the window's close button does:
/// the quit is asked for on the main thread, so the game saves before the process ends. A second signal ends it at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private int received;

    private QuitSignals() { }

    /// <summary>Listens for the quit signals until disposed; the quit is posted to <paramref name="scene"/>'s main thread.</summary>
    public static QuitSignals Install(Scene scene)
    {
        var signals = new QuitSignals();
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGHUP, PosixSignal.SIGTERM })
        {
            try
            {
                signals.registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    if (Interlocked.Increment(ref signals.received) > 1) return;
                    context.Cancel = true;
                    scene.MainThread.Post(() =>
                    {
                        Log.Info("Quit signal " + context.Signal + ": saving and quitting");
                        AppLifecycle.RequestQuit();
                    });
                }));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                Log.Warning("Quit signal " + signal + " cannot be listened to here: " + e.Message);
            }
        }
        return signals;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
