using BenchmarkDotNet.Attributes;
using Vornhalt.App;
using Vornhalt.Engine;

namespace Vornhalt.Benchmarks;

/// <summary>How fast the headless host runs the game's first scene (title over the lobby): tests and simulations depend on it.</summary>
[MemoryDiagnoser]
public class HeadlessFrameBenchmarks
{
    [Benchmark]
    public int TenThousandLobbyFrames()
    {
        GameReset.ToNewGame();
        using var host = new HeadlessHost();
        GameApp.Boot(host);
        return host.RunFrames(10_000);
    }
}
