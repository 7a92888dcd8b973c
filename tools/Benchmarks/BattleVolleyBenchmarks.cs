using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vornhalt.App;
using Vornhalt.Battle;
using Vornhalt.Engine;
using Vornhalt.Stages;
using Vornhalt.State;

namespace Vornhalt.Benchmarks;

/// <summary>
/// The heaviest volley the rules allow: 24 rank-48 insignias trained to level 99 (99 balls a volley), the
/// fastest bullets (BulletSpeedLevel 25) and fast-forward, against the full board of stage 9990.
/// Speed against real time = the game seconds an operation covers ÷ its measured time.
/// </summary>
[MemoryDiagnoser]
public class BattleVolleyBenchmarks
{
    private HeadlessHost host = null!;
    private GameManager gm = null!;

    /// <summary>Stage 9990 (or an operation) with the heaviest army, ready to aim.</summary>
    public static (HeadlessHost host, GameManager gm) HeaviestArmy(SpecialOperationType operation = SpecialOperationType.None)
    {
        GameReset.ToNewGame();
        Log.Enabled = false;
        var board = new int[GameDefine.maxCellCount];
        for (int i = 0; i < 24; i++) board[i] = 48;
        GameDataManager.itemLevels = board;
        GameDataManager.trainingLevels[47] = 99;
        GameDataManager.upgradeLevels[(int)UpgradeLevelType.BulletSpeedLevel] = 25;
        GameDataManager.stage = 9990;
        var host = new HeadlessHost(seed: 3) { RecordSounds = false };
        GameApp.Boot(host, operation == SpecialOperationType.None
            ? new BootOptions { BattleStage = 9990, LoadSave = false, BattleSeed = 3 }
            : new BootOptions { BattleOperation = operation, LoadSave = false, BattleSeed = 3 });
        var gm = GameManager.Instance!;
        host.RunUntil(() => ReadyToAim(gm), 20000);
        return (host, gm);
    }

    public static bool ReadyToAim(GameManager gm) =>
        gm.player is { isSubscribed: true } p && p.Transform.Position == p.destPos && gm.IsBoardSettled() && !gm.isDuringFirstCreating;

    /// <summary>Aims through the pointer, releases, and fast-forwards.</summary>
    public static void Fire(HeadlessHost host, GameManager gm, float degrees = 70)
    {
        var camera = Camera2D.MainOf(host.Scene)!;
        var from = gm.player!.Transform.Position;
        float r = degrees * MathF.PI / 180f;
        var dir = new Vector3(MathF.Cos(r), MathF.Sin(r), 0);
        host.PointerDown(camera.WorldToScreen(from + dir * 1.5f));
        host.RunFrame();
        host.PointerMove(camera.WorldToScreen(from + dir * 3f));
        host.RunFrame();
        host.PointerUp(camera.WorldToScreen(from + dir * 3f));
        host.RunFrame();
        gm.PassTurn();
    }

    /// <summary>
    /// Every ball of the volley released at once and trapped above the top line, where balls fly longest:
    /// 99 balls in flight over a full board (the worst frame a volley can reach).
    /// </summary>
    public static void TrapAllBalls(HeadlessHost host, GameManager gm)
    {
        // The volley fired, then every ball released at once (the release routine stopped) where balls fly longest.
        Fire(host, gm);
        gm.player!.StopAllRoutines();
        gm.player!.isBallSpawnComplete = true;
        Trap(gm);
    }

    /// <summary>Puts every ball of the launcher above the top line, flying.</summary>
    public static void Trap(GameManager gm)
    {
        var balls = gm.player!.balls;
        float y = gm.player!.topEnd - 0.5f * gm.stepX;
        for (int i = 0; i < balls.Count; i++)
        {
            float a = (20 + 140f * i / balls.Count) * MathF.PI / 180f;
            balls[i].Transform.LocalPosition = new Vector3(gm.GetLeftEndPosX() + 0.3f + (gm.GetRightEndPosX() - gm.GetLeftEndPosX() - 0.6f) * i / balls.Count, y, 0);
            balls[i].Direction = new Vector3(MathF.Cos(a), MathF.Sin(a) * 0.2f, 0);
            balls[i].Speed = gm.speed;
        }
    }

    [GlobalSetup(Target = nameof(WholeVolley))]
    public void SetupVolley() => (host, gm) = HeaviestArmy();

    [IterationSetup(Target = nameof(WholeVolley))]
    public void ReadyForNextVolley()
    {
        if (gm.failed || gm.isDuringGameOver || gm.nTurn >= 23)
        {
            host.Dispose();
            (host, gm) = HeaviestArmy();
        }
        host.RunUntil(() => ReadyToAim(gm), 20000);
    }

    /// <summary>One whole volley of 99 balls from release to the last ball back; returns the frames it took (1/60 s each).</summary>
    [Benchmark]
    public int WholeVolley()
    {
        int turn = gm.nTurn;
        Fire(host, gm);
        int frames = 3;
        while (gm.nTurn == turn && !gm.failed) { host.RunFrame(); frames++; }
        return frames;
    }

    [GlobalSetup(Target = nameof(NinetyNineBallsInFlight))]
    public void SetupTrapped()
    {
        (host, gm) = HeaviestArmy();
        TrapAllBalls(host, gm);
    }

    [IterationSetup(Target = nameof(NinetyNineBallsInFlight))]
    public void KeepThemTrapped()
    {
        if (gm.player!.balls.Count >= 99) { Trap(gm); return; }
        host.RunUntil(() => ReadyToAim(gm) || gm.failed, 200000);
        if (gm.failed || gm.nTurn >= 23) { host.Dispose(); (host, gm) = HeaviestArmy(); }
        TrapAllBalls(host, gm);
    }

    /// <summary>Ten frames (a sixth of a real second, two thirds of a game second) right after all 99 balls were trapped in flight.</summary>
    [Benchmark]
    public int NinetyNineBallsInFlight() => host.RunFrames(10);

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        GameReset.ToNewGame();
    }
}
