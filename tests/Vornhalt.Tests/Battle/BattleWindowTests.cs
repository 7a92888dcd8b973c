using System.Numerics;
using SkiaSharp;
using Vornhalt.App;
using Vornhalt.Battle;
using Vornhalt.Engine;
using Vornhalt.State;
using Vornhalt.Tests.Engine.Hosting;
using Xunit.Abstractions;

namespace Vornhalt.Tests.Battle;

/// <summary>The battle in a real window: what a player sees, and what a heavy frame costs (reported, not asserted).</summary>
public sealed class BattleWindowTests(ITestOutputHelper output) : GameWindowTest
{
    // Screenshots stay in the test's folder unless a developer asks for them elsewhere to look at.
    private string ShotDir => Environment.GetEnvironmentVariable("VORNHALT_SHOTS") is { Length: > 0 } d ? d : Dir;

    private static bool Ready(GameManager gm) =>
        gm.player is { isSubscribed: true } p && p.Transform.Position == p.destPos && gm.IsBoardSettled() && !GameManager.isDuringFirstCreating;

    private static int InFlight(GameManager gm) => gm.player!.balls.Count(b => b.Speed > 0);

    private static bool OnBoard(GameManager gm, Vector3 p) =>
        p.X >= gm.leftWall!.Transform.Position.X - gm.leftWall.Size.X / 2 && p.X <= gm.rightWall!.Transform.Position.X + gm.rightWall.Size.X / 2
        && p.Y <= gm.topWall!.Transform.Position.Y + gm.topWall.Size.Y / 2 && p.Y >= gm.bottomWall!.Transform.Position.Y - gm.bottomWall.Size.Y / 2;

    private static int Colours(string png)
    {
        using var bmp = SKBitmap.Decode(png);
        var colours = new HashSet<SKColor>();
        for (int y = 0; y < bmp.Height; y += 5)
            for (int x = 0; x < bmp.Width; x += 5)
                colours.Add(bmp.GetPixel(x, y));
        return colours.Count;
    }

    /// <summary>Plays a window in the host's test mode: waits until the launcher is ready, then runs the steps, one a frame.</summary>
    private void Play(int stage, Action<WindowHost, GameManager, int> afterReady, int framesAfterReady)
    {
        int readyAt = -1;
        var host = new WindowHost(seed: 5) { WindowHeight = 1000, EnableAudio = false, Frames = 20000, TestMode = true };
        host.BeforeFrame = i =>
        {
            if (GameManager.Instance is not { } gm) return;
            if (readyAt < 0 && Ready(gm)) readyAt = i;
            if (readyAt < 0) return;
            int step = i - readyAt;
            if (step > framesAfterReady) { host.RequestQuit(); return; }
            afterReady(host, gm, step);
        };
        GameApp.Boot(host, new BootOptions { BattleStage = stage, LoadSave = false, BattleSeed = 5 });
        host.Run();
        Assert.True(readyAt >= 0, "the launcher never got ready");
    }

    private static void Aim(WindowHost host, GameManager gm, float degrees, float distance, bool down, bool up)
    {
        float r = degrees * MathF.PI / 180f;
        var w = gm.player!.Transform.Position + new Vector3(MathF.Cos(r), MathF.Sin(r), 0) * distance;
        host.Input.ReportPosition(Camera2D.MainOf(host.Scene)!.WorldToScreen(w));
        if (down) host.Input.ReportButton(true);
        if (up) host.Input.ReportButton(false);
    }

    /// <summary>
    /// Every ball of the volley out at once (the release routine stopped), spread across the board at height
    /// <paramref name="y"/>, ball i of n flying in <paramref name="direction"/>(i, n).
    /// </summary>
    private static void TrapVolley(GameManager gm, float y, Func<int, int, Vector3> direction)
    {
        gm.PassTurn();
        gm.player!.StopAllRoutines();
        Player.isBallSpawnComplete = true;
        var balls = gm.player!.balls;
        float left = gm.GetLeftEndPosX() + 0.3f, width = gm.GetRightEndPosX() - gm.GetLeftEndPosX() - 0.6f;
        for (int i = 0; i < balls.Count; i++)
        {
            balls[i].Transform.LocalPosition = new Vector3(left + width * i / balls.Count, y, 0);
            balls[i].Direction = direction(i, balls.Count);
            balls[i].Speed = gm.speed;
        }
    }

    /// <summary>Trapped above the top line, where balls fly longest.</summary>
    private static void TrapVolleyAtTheTop(GameManager gm) => TrapVolley(gm, Player.topEnd - 0.5f * gm.stepX, (i, n) =>
    {
        float a = (20 + 140f * i / n) * MathF.PI / 180f;
        return new Vector3(MathF.Cos(a), MathF.Sin(a) * 0.2f, 0);
    });

    /// <summary>A full army's volley of 99 balls at the last stage, whose blocks outlast it.</summary>
    private static void HeaviestVolleyArmy()
    {
        var board = new int[GameDefine.maxCellCount];
        for (int i = 0; i < 24; i++) board[i] = 48;
        GameDataManager.itemLevels = board;
        GameDataManager.trainingLevels[47] = 99;
        GameDataManager.upgradeLevels[(int)UpgradeLevelType.BulletSpeedLevel] = 25;
    }

    [WindowFact]
    public void Stage_41_shows_its_board_and_a_volley_in_flight()
    {
        int[] army = [30, 28, 27, 26, 25, 24, 22, 20, 20, 19, 18, 17, 16, 15, 14, 13];
        var board = new int[GameDefine.maxCellCount];
        Array.Copy(army, board, army.Length);
        GameDataManager.itemLevels = board;
        GameDataManager.trainingLevels[29] = 40;
        string first = Path.Combine(ShotDir, "battle-stage41.png"), mid = Path.Combine(ShotDir, "battle-midvolley.png");
        int flying = 0;
        HashSet<EnemyType> types = new();
        Play(41, (host, gm, step) =>
        {
            switch (step)
            {
                case 0:
                    foreach (var t in gm.cells) types.Add(t.SceneObject.GetComponent<Cell>()!.enemyType);
                    host.TakeScreenshot(first);
                    break;
                case 2: Aim(host, gm, 62, 1.5f, down: true, up: false); break;
                case 4: Aim(host, gm, 62, 3f, false, false); break;
                case 6: Aim(host, gm, 62, 3f, false, up: true); break;
            }
            // The mid-volley shot waits for a few balls in the air, however fast the window's frames run.
            if (step > 30 && flying == 0 && InFlight(gm) >= 2)
            {
                flying = InFlight(gm);
                host.TakeScreenshot(mid);
            }
            if (flying > 0 && step > 40) host.RequestQuit();
        }, 20000);

        Assert.Contains(EnemyType.Tank1, types);
        Assert.True(types.Count >= 2, "stage 41 draws tier-1 and tier-2 tanks");
        Assert.True(flying >= 2, "the volley never had two balls in the air");
        Assert.True(Colours(first) > 40);
        Assert.True(Colours(mid) > 40);
        output.WriteLine($"screenshots: {first} {mid}");
    }

    [WindowFact]
    public void A_frame_with_99_balls_in_flight_over_a_full_board_is_measured()
    {
        HeaviestVolleyArmy();
        var update = new List<double>();
        var draw = new List<double>();
        var counts = new List<int>();
        string shot = Path.Combine(ShotDir, "battle-99balls.png");
        string? lost = null;
        Play(9990, (host, gm, step) =>
        {
            if (step == 0) Aim(host, gm, 70, 1.5f, down: true, up: false);
            else if (step == 2) Aim(host, gm, 70, 3f, false, up: true);
            else if (step == 4) TrapVolleyAtTheTop(gm);
            else if (step > 5)
            {
                // The first frames after the trap, while nearly every ball still flies.
                update.Add(host.LastUpdateMilliseconds);
                draw.Add(host.LastDrawMilliseconds);
                counts.Add(InFlight(gm));
                // However long the machine's frames, a ball leaves only through the floor.
                foreach (var b in gm.player!.balls)
                    if (!OnBoard(gm, b.Transform.Position)) lost = lost ?? $"({b.Transform.Position.X:F2}, {b.Transform.Position.Y:F2})";
                if (step == 8) host.TakeScreenshot(shot);
            }
        }, 20); // the test mode's fixed step: the same game on a busy machine, only the measured times vary

        Assert.Null(lost);
        Assert.True(counts[0] >= 80, $"{counts[0]} balls were in flight in the first frame after the trap");
        static double Median(List<double> v) => v.Order().ElementAt(v.Count / 2);
        output.WriteLine($"in flight {counts.Min()}-{counts.Max()}; update median {Median(update):F2} ms (max {update.Max():F2}), draw submission median {Median(draw):F2} ms (max {draw.Max():F2}); {shot}");
    }

    [WindowFact]
    public void Drawing_a_frame_of_a_flying_volley_allocates_nothing()
    {
        HeaviestVolleyArmy();
        var frames = new FrameAllocation(framesPerWindow: 100, windows: 3);
        // The drawing of a frame: every render pass (the world's sprites and texts, each canvas) between two of the test's.
        long drawStart = 0, drawn = 0, leastDrawn = long.MaxValue;
        int measuredFrames = 0, landed = 0;
        bool measuring = false;
        Play(9990, (host, gm, step) =>
        {
            if (step == 0)
            {
                var queue = RenderQueue.Of(host.Scene);
                queue.AddPass(int.MinValue, _ => drawStart = GC.GetAllocatedBytesForCurrentThread());
                queue.AddPass(int.MaxValue, _ => { if (measuring) drawn += GC.GetAllocatedBytesForCurrentThread() - drawStart; });
                Aim(host, gm, 70, 1.5f, down: true, up: false);
            }
            else if (step == 2) Aim(host, gm, 70, 3f, false, up: true);
            else if (step == 4) TrapVolleyAtTheTop(gm);
            // A few frames of flight warm the volley's paths (hits, bounces) before the measurement.
            if (step < 10) return;
            if (frames.Done) { host.RequestQuit(); return; }
            if (measuring && ++measuredFrames % frames.FramesPerWindow == 0) { leastDrawn = Math.Min(leastDrawn, drawn); drawn = 0; }
            measuring = true;
            if (InFlight(gm) == 0) landed++;
            frames.BeforeFrame();
        }, 3000);

        Assert.True(frames.Done, "the volley was never measured");
        Assert.True(landed == 0, $"the volley was down for {landed} of the measured frames");
        Assert.True(leastDrawn == 0, $"drawing a frame of the volley allocated {leastDrawn / (double)frames.FramesPerWindow:F1} bytes");
        // The whole frame is reported: what the battle's own hits and effects allocate is theirs.
        output.WriteLine($"a whole frame of the volley (update and drawing) allocated at least {frames.LeastPerWindow / (double)frames.FramesPerWindow:F1} bytes");
    }

    [WindowFact]
    public void A_boss_battle_and_the_weapon_row_enabled_disabled_and_locked()
    {
        var board = new int[GameDefine.maxCellCount];
        for (int i = 0; i < 6; i++) board[i] = 30;
        GameDataManager.itemLevels = board;
        GameDataManager.jewel = 500;
        GameDataManager.stage = 200; // the EMP is unlocked
        string enabled = Path.Combine(ShotDir, "boss-weapons-enabled.png"), strike = Path.Combine(ShotDir, "boss-weapons-disabled.png"),
            locked = Path.Combine(ShotDir, "boss-weapons-locked.png");
        bool wasEnabled = false, wasDisabled = false, wasLocked = false;
        int lockedAt = -1;
        Play(1000004, (host, gm, step) =>
        {
            // The strike's end is waited for, not counted.
            if (step > 40 && lockedAt < 0 && !GameManager.isDuringAirStrike && gm.lockButton!.IsEnabled)
            {
                gm.lockButton.OnClick();
                wasLocked = GameDataManager.isWeaponLock && !gm.strengthenButton!.IsEnabled;
                lockedAt = step;
            }
            if (lockedAt >= 0 && step == lockedAt + 2) { host.TakeScreenshot(locked); host.RequestQuit(); }
            switch (step)
            {
                case 0:
                    wasEnabled = gm.bombButton!.IsEnabled && gm.empButton!.IsEnabled;
                    host.TakeScreenshot(enabled);
                    break;
                case 2: gm.bombButton!.OnClick(); break;
                case 40:
                    wasDisabled = GameManager.isDuringAirStrike && !gm.bombButton!.IsEnabled;
                    host.TakeScreenshot(strike);
                    break;
            }
        }, 100000);
        Assert.True(wasEnabled && wasDisabled && wasLocked, $"enabled {wasEnabled}, disabled during the strike {wasDisabled}, locked {wasLocked}");
        Assert.All(new[] { enabled, strike, locked }, shot => Assert.True(Colours(shot) > 40));
        output.WriteLine($"screenshots: {enabled} {strike} {locked}");
    }

    [WindowFact]
    public void The_battle_entered_from_the_lobby_shows_its_weapons_under_the_lobby_layer()
    {
        string shot = Path.Combine(ShotDir, "lobby-battle.png");
        GameDataManager.jewel = 60;
        RunWindow(1000, null,
            Frames(30),
            Click(s => s.FindObjectOfType<Vornhalt.App.StartButton>()!),
            Frames(90),
            Click(s => s.FindObjectOfType<Vornhalt.Stages.BattleButton>()!),
            Frames(30),
            Click(s => ((Vornhalt.Stages.StageSelectPopup)Vornhalt.UI.PopupManager.Instance!.currentPopup!).stageContent.rows.First(r => r.level == 1)),
            Until(_ => GameManager.Instance is { } gm && Ready(gm), "the launcher ready"),
            Screenshot(shot));
        Assert.True(GameManager.Instance is { } gm && gm.bombButton is not null);
        Assert.True(Colours(shot) > 40);
        output.WriteLine("screenshot: " + shot);
    }
}
