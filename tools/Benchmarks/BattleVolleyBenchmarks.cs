using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Vornhalt.App;
using Vornhalt.Battle;
using Vornhalt.Engine;

namespace Vornhalt.Benchmarks;

/// <summary>
/// The heaviest volley (<see cref="HeaviestVolley"/>): 99 balls of rank 48 with the fastest bullets, all in flight at
/// once between a shelf of blocks that cannot die and the top wall, for about 75 game seconds a volley. Warm: the
/// code compiled and tiered up by earlier volleys of the same process.
/// </summary>
[MemoryDiagnoser]
public class BattleVolleyBenchmarks
{
    private HeadlessHost host = null!;
    private GameManager gm = null!;

    /// <summary>The fixture booted, its board shaped and the launcher ready to aim.</summary>
    public static (HeadlessHost host, GameManager gm) Ready()
    {
        GameReset.ToNewGame();
        Log.Enabled = false;
        var options = HeaviestVolley.Army(seed: 3);
        var host = new HeadlessHost(seed: 3) { RecordSounds = false };
        GameApp.Boot(host, options);
        var gm = GameManager.Instance!;
        NextVolley(host, gm);
        return (host, gm);
    }

    private static void NextVolley(HeadlessHost host, GameManager gm)
    {
        host.RunUntil(() => gm.IsReadyToAim() || gm.failed, 200000);
        HeaviestVolley.ShapeBoard(gm);
        host.RunFrame();
    }

    /// <summary>Fires and runs frames until every ball is back; returns the frames the volley took.</summary>
    public static int WholeVolley(HeadlessHost host, GameManager gm)
    {
        int turn = gm.nTurn, frames = 0;
        HeaviestVolley.Fire(host, gm);
        while (gm.nTurn == turn && !gm.failed) { host.RunFrame(); frames++; }
        return frames;
    }

    [GlobalSetup(Target = nameof(Volley))]
    public void SetupVolley() => (host, gm) = Ready();

    [IterationSetup(Target = nameof(Volley))]
    public void ReadyForNextVolley()
    {
        // The army holds 24 volleys.
        if (gm.failed || gm.nTurn >= 23)
        {
            host.Dispose();
            (host, gm) = Ready();
            return;
        }
        NextVolley(host, gm);
    }

    /// <summary>One whole volley, release to the last ball back (about 2000 frames of 1/60 s).</summary>
    [Benchmark]
    public int Volley() => WholeVolley(host, gm);

    [GlobalSetup(Target = nameof(NinetyNineBallsInFlight))]
    public void SetupInFlight()
    {
        (host, gm) = Ready();
        FlyAll();
    }

    // Fired, and run until every ball is in the air.
    private void FlyAll()
    {
        HeaviestVolley.Fire(host, gm);
        host.RunUntil(() => HeaviestVolley.InFlight(gm) == HeaviestVolley.Balls, 20000);
    }

    [IterationSetup(Target = nameof(NinetyNineBallsInFlight))]
    public void KeepThemFlying()
    {
        // After the last launch the balls stay up for a while; a new volley once some have come back.
        if (HeaviestVolley.InFlight(gm) == HeaviestVolley.Balls) return;
        if (gm.nTurn >= 22) { host.Dispose(); (host, gm) = Ready(); FlyAll(); return; }
        NextVolley(host, gm);
        FlyAll();
    }

    /// <summary>Ten frames with all 99 balls in flight.</summary>
    [Benchmark]
    public int NinetyNineBallsInFlight() => host.RunFrames(10);

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        GameReset.ToNewGame();
    }
}

/// <summary>The same volley in a fresh process each time: boot, shape, fire, every ball back, with no code warmed.</summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 5, warmupCount: 0, iterationCount: 1)]
[MemoryDiagnoser]
public class ColdVolleyBenchmarks
{
    private HeadlessHost host = null!;
    private GameManager gm = null!;

    [IterationSetup]
    public void Boot() => (host, gm) = BattleVolleyBenchmarks.Ready();

    [Benchmark]
    public int FirstVolley() => BattleVolleyBenchmarks.WholeVolley(host, gm);

    [IterationCleanup]
    public void Cleanup()
    {
        host.Dispose();
        GameReset.ToNewGame();
    }
}
