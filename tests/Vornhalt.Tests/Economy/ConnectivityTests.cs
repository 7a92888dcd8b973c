/*
 * Boots the game with different connectivity check addresses and follows the network status to its
 * result. Local listeners play a server that stays silent and one that answers, so no outside
 * network is needed. The address has to be stored before Boot, and frames are then run until the
 * status leaves Checking.
 */
using System.Net;
using System.Net.Sockets;
using Vornhalt.App;
using Vornhalt.Economy;
using Vornhalt.Engine;
using Vornhalt.State;

namespace Vornhalt.Tests.Economy;

public sealed class ConnectivityTests : GameTest
{
    private IRVManager Net => IRVManager.Instance!;

    /// <summary>Runs frames (letting real time pass) until the probe has answered; returns how many ran meanwhile.</summary>
    private int FramesWhileChecking()
    {
        int frames = 0;
        // The cap of 2000 rounds with 5 ms sleeps allows at least 10 seconds before the assertion
        // below fails the test.
        for (int i = 0; i < 2000 && Net.CurrentNetStatus == NetStatus.Checking; i++)
        {
            Thread.Sleep(5);
            RunFrames(1);
            frames++;
        }
        Assert.NotEqual(NetStatus.Checking, Net.CurrentNetStatus);
        return frames;
    }

    [Fact]
    public void A_loopback_address_that_never_answers_leaves_the_frames_running_and_ends_not_verified()
    {
        // Connections are taken by the system's backlog, and nothing ever replies.
        var silent = new TcpListener(IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free port, which is read back for the address below.
        silent.Start();
        try
        {
            Prefs.Plain.SetString(SaveKeys.NET_CHECK_ADDRESS, $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/");
            Boot();
            Assert.Equal(NetStatus.Checking, Net.CurrentNetStatus);
            long frameBefore = Scene.Time.FrameCount;
            int frames = FramesWhileChecking();
            // More than 10 frames at 5 ms each means the probe stayed pending for over 50 ms
            // without blocking the loop.
            Assert.True(frames > 10, $"only {frames} frames while the probe waited");
            Assert.Equal(frameBefore + frames, Scene.Time.FrameCount);
            Assert.Equal(NetStatus.NotVerifiedOnline, Net.CurrentNetStatus);
        }
        finally { silent.Stop(); }
    }

    [Fact]
    public void An_answering_address_verifies_online_and_no_address_or_a_bad_one_never_does()
    {
        var server = new TcpListener(IPAddress.Loopback, 0);
        server.Start();
        // Runs in the background because the test thread has to keep running frames while the
        // probe waits for its reply.
        _ = Task.Run(async () =>
        {
            using var client = await server.AcceptTcpClientAsync();
            var stream = client.GetStream();
            _ = await stream.ReadAsync(new byte[4096]);
            await stream.WriteAsync("HTTP/1.1 204 No Content\r\nConnection: close\r\n\r\n"u8.ToArray());
        });
        try
        {
            Prefs.Plain.SetString(SaveKeys.NET_CHECK_ADDRESS, $"http://127.0.0.1:{((IPEndPoint)server.LocalEndpoint).Port}/");
            Boot();
            FramesWhileChecking();
            Assert.Equal(NetStatus.VerifiedOnline, Net.CurrentNetStatus);
        }
        finally { server.Stop(); }

        // These addresses are settled by the time Boot returns, so no frames are run before the
        // check.
        foreach (string address in new[] { "", "not an address", "ftp://127.0.0.1/" })
        {
            Restart();
            Prefs.Plain.SetString(SaveKeys.NET_CHECK_ADDRESS, address);
            Boot();
            Assert.Equal(NetStatus.NotVerifiedOnline, Net.CurrentNetStatus);
        }
    }
}
