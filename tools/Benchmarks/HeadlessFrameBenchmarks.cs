using BenchmarkDotNet.Attributes;
using Vornhalt.App;
using Vornhalt.Engine;

namespace Vornhalt.Benchmarks;

/// <summary>How fast the headless host runs the demo scene: tests and simulations depend on it.</summary>
[MemoryDiagnoser]
public class HeadlessFrameBenchmarks
{
    [Benchmark]
    public int TenThousandDemoFrames()
    {
        using var host = new HeadlessHost();
        LayerDemo.Build(host.Scene, null);
        return host.RunFrames(10_000);
    }
}
