using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Vornhalt.Battle;
using Vornhalt.Engine;
using Vornhalt.State;

namespace Vornhalt.App;

/// <summary>
/// The heaviest volley the rules allow, set up so that its balls really fly: 24 rank-48 insignias trained to level
/// 99 (99 balls a volley) with the fastest bullets at stage 9990, whose board is reshaped into a shelf of eight
/// blocks that cannot die, at row 4 with the gap at the left wall. Aimed at 160 degrees, every ball goes off the
/// left wall, through the gap, and bounces between the shelf and the top wall until it finds the gap again: all
/// 99 are in flight at once, and a volley lasts about 80 game seconds. The benchmarks, <c>simulate
/// --heaviest-volley</c> and the window test measure this.
/// </summary>
public static class HeaviestVolley
{
    public const float Angle = 160f;
    public const int ShelfRow = 4;
    public const int Balls = 99;

    /// <summary>Puts the army in the state and returns how to boot into its battle.</summary>
    public static BootOptions Army(int seed)
    {
        var board = new int[GameDefine.maxCellCount];
        for (int i = 0; i < 24; i++) board[i] = 48;
        GameDataManager.itemLevels = board;
        GameDataManager.trainingLevels[47] = StateRecord.MaxTrainingLevel;
        GameDataManager.upgradeLevels[(int)UpgradeLevelType.BulletSpeedLevel] = SpecDataManager.GetUpgradeMax((int)UpgradeLevelType.BulletSpeedLevel);
        GameDataManager.stage = GameUtils.GetEndlessMaxStage();
        return new BootOptions { BattleStage = GameUtils.GetEndlessMaxStage(), LoadSave = false, BattleSeed = seed };
    }

    /// <summary>
    /// Eight of the board's blocks become the shelf (no trait, hit points no volley can take), the rest go, and the
    /// launcher stands in the middle, where every volley then takes the same path.
    /// </summary>
    public static void ShapeBoard(GameManager gm)
    {
        var launcher = gm.player!;
        var at = launcher.Transform.Position with { X = (gm.GetLeftEndPosX() + gm.GetRightEndPosX()) / 2 };
        launcher.Transform.Position = at;
        launcher.destPos = at;
        var blocks = gm.cells.Select(t => t.SceneObject.GetComponent<Cell>()!).ToList();
        if (blocks.Count < 8) throw new InvalidOperationException("the board has fewer than 8 blocks to make the shelf of");
        for (int i = 0; i < blocks.Count; i++)
        {
            var cell = blocks[i];
            if (i >= 8)
            {
                gm.cells.Remove(cell.Transform);
                SceneObject.Destroy(cell.SceneObject);
                continue;
            }
            int column = i + 1; // column 0 is the gap
            cell.Transform.LocalPosition = gm.GetPositionFromModel(column, ShelfRow);
            cell.gridX = column;
            cell.SetBlockTrait(BlockTrait.None);
            cell.SetCount(int.MaxValue / 4);
        }
    }

    public static int InFlight(GameManager gm) => gm.player!.balls.Count(b => b.Speed > 0 && b.SceneObject.ActiveSelf);

    /// <summary>Aims through the pointer at <see cref="Angle"/> and releases.</summary>
    public static void Fire(HeadlessHost host, GameManager gm)
    {
        var camera = Camera2D.MainOf(host.Scene)!;
        var from = gm.player!.Transform.Position;
        float r = Angle * MathF.PI / 180f;
        var dir = new Vector3(MathF.Cos(r), MathF.Sin(r), 0);
        host.Input.ReportPosition(camera.WorldToScreen(from + dir * 1.5f));
        host.Input.ReportButton(true);
        host.RunFrame();
        host.Input.ReportPosition(camera.WorldToScreen(from + dir * 3f));
        host.RunFrame();
        host.Input.ReportButton(false);
        host.RunFrame();
    }

    /// <summary>Plays <paramref name="volleys"/> volleys of the fixture in the headless host; the JSON of their figures.</summary>
    public static string Run(int volleys, int seed)
    {
        var total = Stopwatch.StartNew();
        GameReset.ToNewGame();
        Simulation.WatchNoVideos();
        var options = Army(seed);
        using var host = new HeadlessHost(seed) { RecordSounds = false };
        GameApp.Boot(host, options);
        var gm = GameManager.Instance ?? throw new InvalidOperationException("the battle board did not open");
        var counter = new SceneObject(host.Scene, "StepCounter").AddComponent<Simulation.StepCounter>();
        long bootMs = total.ElapsedMilliseconds;

        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("seed", seed);
            w.WriteNumber("bootMilliseconds", bootMs);
            w.WriteStartArray("volleys");
            for (int v = 0; v < volleys; v++)
            {
                for (int i = 0; i < 100_000 && !gm.IsReadyToAim(); i++) host.RunFrame();
                if (!gm.IsReadyToAim() || gm.failed) break;
                ShapeBoard(gm);
                host.RunFrame();
                int turn = gm.nTurn;
                long steps = counter.steps, frames = 0, sum = 0;
                int max = 0;
                double gameSeconds = 0;
                var wall = Stopwatch.StartNew();
                Fire(host, gm);
                while (gm.nTurn == turn && !gm.failed && frames < 1_000_000)
                {
                    host.RunFrame();
                    frames++;
                    gameSeconds += host.Scene.Time.DeltaTime;
                    int n = InFlight(gm);
                    sum += n;
                    max = Math.Max(max, n);
                }
                w.WriteStartObject();
                w.WriteNumber("frames", frames);
                w.WriteNumber("physicsSteps", counter.steps - steps);
                w.WriteNumber("gameSeconds", Math.Round(gameSeconds, 2));
                w.WriteNumber("maxBallsInFlight", max);
                w.WriteNumber("meanBallsInFlight", frames > 0 ? Math.Round((double)sum / frames, 1) : 0);
                w.WriteNumber("wallMilliseconds", wall.ElapsedMilliseconds);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteNumber("wallMilliseconds", total.ElapsedMilliseconds);
            w.WriteEndObject();
        }
        GameReset.ToNewGame();
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
