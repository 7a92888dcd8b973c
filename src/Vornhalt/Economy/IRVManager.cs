using Vornhalt.Engine;
using Vornhalt.State;

namespace Vornhalt.Economy;

public enum NetStatus { NotVerifiedOnline = 0, Checking = 1, VerifiedOnline = 2 }

/// <summary>
/// Whether the internet is really reachable: an HTTP request to the address the setting names, answered within
/// <see cref="ProbeTimeout"/> seconds. No address means never verified. The request runs off the main thread and
/// its answer is handed back to it, so the frames go on while it waits.
/// </summary>
public sealed class IRVManager : MonoSingleton<IRVManager>
{
    public const float ProbeTimeout = 3f;

    public NetStatus CurrentNetStatus = NetStatus.NotVerifiedOnline;
    public string address = "";
    // Numbers the probes, so that the answer of one started before the last is dropped.
    private int probe;

    public bool IsVerifiedOnline => CurrentNetStatus == NetStatus.VerifiedOnline;

    public override void Init() => address = Prefs.Plain.GetString(SaveKeys.NET_CHECK_ADDRESS, "").Trim();

    protected override void Start() => Check();

    public void Check()
    {
        if (address.Length == 0)
        {
            CurrentNetStatus = NetStatus.NotVerifiedOnline;
            return;
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            Log.Warning("IRVManager : not an http address, not verified online: " + (address.Length <= 80 ? address : address[..80]));
            CurrentNetStatus = NetStatus.NotVerifiedOnline;
            return;
        }
        CurrentNetStatus = NetStatus.Checking;
        int id = ++probe;
        var mainThread = Scene.MainThread;
        _ = Task.Run(async () =>
        {
            bool online = await Probe(uri).ConfigureAwait(false);
            mainThread.Post(() => Answer(id, online));
        });
    }

    private void Answer(int id, bool online)
    {
        if (id != probe || IsDestroyed) return;
        CurrentNetStatus = online ? NetStatus.VerifiedOnline : NetStatus.NotVerifiedOnline;
        Log.Info("IRVManager : " + CurrentNetStatus);
    }

    private static async Task<bool> Probe(Uri uri)
    {
        try
        {
            using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(ProbeTimeout) };
            using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            return (int)response.StatusCode is >= 200 and < 400;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException)
        {
            return false;
        }
    }
}
