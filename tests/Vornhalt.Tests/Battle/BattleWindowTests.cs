/*
 * Runs battles in a WindowHost and checks frame contents, ball positions and drawing allocations,
 * reporting timings without judging them. Three tests go through Play, which boots a stage and
 * calls a step function before each frame, counted from the first frame the launcher can aim; the
 * fourth clicks its way in from the title. The step functions share no state with each other: each
 * keeps its own phase markers in captured locals, set to -1 until that phase begins. Results are
 * gathered during the run and asserted after the window has closed.
 */
using System.Numerics;
using SkiaSharp;
using Vornhalt.App;
using Vornhalt.Battle;
using Vornhalt.Economy;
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

    /// <summary>
    /// Bounds are the outer edges of the four walls: wall centre plus or minus half its size. A
    /// ball overlapping a wall during a bounce still counts as on the board; one that has passed
    /// through does not.
    /// </summary>
    private static bool OnBoard(GameManager gm, Vector3 p) =>
        p.X >= gm.leftWall!.Transform.Position.X - gm.leftWall.Size.X / 2 && p.X <= gm.rightWall!.Transform.Position.X + gm.rightWall.Size.X / 2
        && p.Y <= gm.topWall!.Transform.Position.Y + gm.topWall.Size.Y / 2 && p.Y >= gm.bottomWall!.Transform.Position.Y - gm.bottomWall.Size.Y / 2;

    /// <summary>
    /// Counts distinct colours on a grid of each fifth pixel, about one in 25, as a cheap sign that
    /// something was drawn.
    /// </summary>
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
        // The frame number at which the launcher was first ready. It is set once, so steps go on
        // counting while a volley flies and aiming is not possible.
        int readyAt = -1;
        var host = new WindowHost(seed: 5) { WindowHeight = 1000, EnableAudio = false, Frames = 20000, TestMode = true };
        // The hook is in place before Boot and Run. Frames without a battle or before readiness
        // pass untouched, and the host's limit of 20000 frames ends a run that never gets further.
        host.BeforeFrame = i =>
        {
            if (GameManager.Instance is not { } gm) return;
            if (readyAt < 0 && gm.IsReadyToAim()) readyAt = i;
            if (readyAt < 0) return;
            if (gm.popups.currentPopup is DoubleGoldPopup) gm.popups.HideCurrentPopup(); // not taken
            int step = i - readyAt;
            // The step function still gets the step equal to framesAfterReady; the quit comes one
            // later.
            if (step > framesAfterReady) { host.RequestQuit(); return; }
            afterReady(host, gm, step);
        };
        GameApp.Boot(host, new BootOptions { BattleStage = stage, LoadSave = false, BattleSeed = 5 });
        host.Run();
        // Without this check a battle that never became ready would skip all the steps, and a test
        // could fail later with a misleading message.
        Assert.True(readyAt >= 0, "the launcher never got ready");
    }

    /// <summary>
    /// Turns an angle and a distance from the launcher into a screen position: 90 degrees at
    /// distance 3 is the point 3 world units straight above it. The position is reported before the
    /// button, so a press or release happens at the new point.
    /// </summary>
    private static void Aim(WindowHost host, GameManager gm, float degrees, float distance, bool down, bool up)
    {
        float r = degrees * MathF.PI / 180f;
        var w = gm.player!.Transform.Position + new Vector3(MathF.Cos(r), MathF.Sin(r), 0) * distance;
        host.Input.ReportPosition(Camera2D.MainOf(host.Scene)!.WorldToScreen(w));
        if (down) host.Input.ReportButton(true);
        if (up) host.Input.ReportButton(false);
    }

    /// <summary>The heaviest volley's board shaped at step 0 and the volley fired over steps 1 to 3; true once all 99 fly.</summary>
    private static bool FireHeaviestVolley(WindowHost host, GameManager gm, int step)
    {
        // Only one action is done per step, and step 2 is left empty so that a frame with the
        // button held lies between press and release.
        if (step == 0) HeaviestVolley.ShapeBoard(gm);
        else if (step == 1) Aim(host, gm, HeaviestVolley.Angle, 1.5f, down: true, up: false);
        else if (step == 3) Aim(host, gm, HeaviestVolley.Angle, 3f, false, up: true);
        // Fast-forward, as a player would while the launches go on.
        else if (step == 5) gm.PassTurn();
        // True only in frames where the full number is up, and false again once a ball lands.
        // Callers therefore store the first step that returned true and stop calling.
        return step > 5 && HeaviestVolley.InFlight(gm) == HeaviestVolley.Balls;
    }

    [WindowFact]
    public void A_frame_with_99_balls_in_flight_over_a_full_board_is_measured()
    {
        HeaviestVolley.Army(seed: 5);
        var update = new List<double>();
        var draw = new List<double>();
        var present = new List<double>();
        var calls = new List<int>();
        var counts = new List<int>();
        string shot = Path.Combine(ShotDir, "battle-99balls.png");
        string? lost = null;
        int allUp = -1;
        Play(9990, (host, gm, step) =>
        {
            // First phase: fire and wait. The step at which all balls are up is the zero point for
            // the warm-up and the measurement.
            if (allUp < 0)
            {
                if (FireHeaviestVolley(host, gm, step)) allUp = step;
                return;
            }
            // A hundred frames of all 99 in flight warm the code; the next sixty are measured.
            int flying = step - allUp;
            if (flying < 100) return;
            // Steps 100 to 159 after that point are sampled, which gives the 60 entries asserted
            // below. If all were up at step 200, sampling runs from 300 to 359 and the quit comes
            // at 360.
            if (flying >= 160) { host.RequestQuit(); return; }
            update.Add(host.LastUpdateMilliseconds);
            draw.Add(host.LastDrawMilliseconds);
            present.Add(host.LastPresentMilliseconds);
            calls.Add(host.LastDrawCalls);
            counts.Add(HeaviestVolley.InFlight(gm));
            // However long the machine's frames, a ball leaves only through the floor.
            foreach (var b in gm.player!.balls)
                if (!OnBoard(gm, b.Transform.Position)) lost = lost ?? $"({b.Transform.Position.X:F2}, {b.Transform.Position.Y:F2})";
            if (flying == 130) host.TakeScreenshot(shot);
        }, 6000); // the test mode's fixed step: the same game on a busy machine, only the measured times vary

        Assert.True(allUp >= 0, "the 99 balls were never all in flight");
        Assert.Null(lost);
        Assert.Equal(60, counts.Count);
        // Up to nine balls may have landed, but fewer in flight would make the reported times
        // those of a lighter frame.
        Assert.True(counts.Min() >= 90, $"only {counts.Min()} balls were in flight in a measured frame");
        // With 60 samples this takes index 30, the upper of the two middle values, which a few
        // slow frames hardly move.
        static double Median(List<double> v) => v.Order().ElementAt(v.Count / 2);
        output.WriteLine($"in flight {counts.Min()}-{counts.Max()}; update median {Median(update):F2} ms (max {update.Max():F2}), draw submission median {Median(draw):F2} ms (max {draw.Max():F2}), present (the driver's share) median {Median(present):F2} ms; {calls.Min()}-{calls.Max()} draw calls; {shot}");
    }

    [WindowFact]
    public void Drawing_a_frame_of_a_flying_volley_allocates_nothing()
    {
        HeaviestVolley.Army(seed: 5);
        // Measures in three windows of 100 frames and is judged by the best one, so a single late
        // allocation does not spoil the result, while one that recurs in each window does.
        var frames = new FrameAllocation(framesPerWindow: 100, windows: 3);
        // The drawing of a frame: every render pass (the world's sprites and texts, each canvas) between two of the test's.
        long drawStart = 0, drawn = 0, leastDrawn = long.MaxValue;
        int measuredFrames = 0, landed = 0;
        bool measuring = false;
        int allUp = -1;
        Play(9990, (host, gm, step) =>
        {
            // The two passes are added once, at step 0; adding them on each call would stack up
            // more passes.
            if (step == 0)
            {
                var queue = RenderQueue.Of(host.Scene);
                // The lowest and highest order values put these passes around all the others. The
                // counter is per thread and only grows, so the difference is what was allocated in
                // between, whether or not a collection ran.
                queue.AddPass(int.MinValue, _ => drawStart = GC.GetAllocatedBytesForCurrentThread());
                queue.AddPass(int.MaxValue, _ => { if (measuring) drawn += GC.GetAllocatedBytesForCurrentThread() - drawStart; });
            }
            if (allUp < 0)
            {
                if (FireHeaviestVolley(host, gm, step)) allUp = step;
                return;
            }
            // A few frames with every ball up warm the volley's paths (hits, bounces) before the measurement.
            if (step < allUp + 10) return;
            if (frames.Done) { host.RequestQuit(); return; }
            // The hook runs before a frame, so when the count reaches 100, 200 or 300, that many
            // measured frames have been drawn and the window can be closed. The first call only
            // switches measuring on and counts nothing.
            if (measuring && ++measuredFrames % frames.FramesPerWindow == 0) { leastDrawn = Math.Min(leastDrawn, drawn); drawn = 0; }
            measuring = true;
            if (HeaviestVolley.InFlight(gm) == 0) landed++;
            frames.BeforeFrame();
        }, 6000);

        Assert.True(frames.Done, "the volley was never measured");
        // Frames without balls would allocate little and make a zero result meaningless, so none
        // is accepted.
        Assert.True(landed == 0, $"the volley was down for {landed} of the measured frames");
        // Were no window ever closed, leastDrawn would still be its huge starting value and this
        // would fail rather than pass.
        Assert.True(leastDrawn == 0, $"drawing a frame of the volley allocated {leastDrawn / (double)frames.FramesPerWindow:F1} bytes");
        // The whole frame is reported: what the battle's own hits and effects allocate is theirs.
        output.WriteLine($"a whole frame of the volley (update and drawing) allocated at least {frames.LeastPerWindow / (double)frames.FramesPerWindow:F1} bytes");
    }

    [WindowFact]
    public void A_boss_battle_and_the_weapon_row_enabled_disabled_and_locked()
    {
        // Six cells of rank 30 and the rest zero, set with the other values before Play boots the
        // battle.
        var board = new int[GameDefine.maxCellCount];
        for (int i = 0; i < 6; i++) board[i] = 30;
        GameDataManager.itemLevels = board;
        GameDataManager.jewel = 500;
        GameDataManager.stage = 200; // the EMP is unlocked
        string enabled = Path.Combine(ShotDir, "boss-weapons-enabled.png"), strike = Path.Combine(ShotDir, "boss-weapons-disabled.png"),
            locked = Path.Combine(ShotDir, "boss-weapons-locked.png");
        bool wasEnabled = false, wasDisabled = false, wasLocked = false;
        int lockedAt = -1;
        // The order is: record the enabled row at step 0, press the bomb at step 2, record the
        // disabled row at step 40, then lock once the strike is over. Each look is stored in a
        // flag and checked after the run.
        Play(1000004, (host, gm, step) =>
        {
            // The strike's end is waited for, not counted.
            if (step > 40 && lockedAt < 0 && !gm.isDuringAirStrike && gm.lockButton!.IsEnabled)
            {
                // lockedAt makes this happen once; a second click on a later frame could undo the
                // lock.
                gm.lockButton.OnClick();
                wasLocked = GameDataManager.isWeaponLock && !gm.strengthenButton!.IsEnabled;
                lockedAt = step;
            }
            // The picture is taken two steps after the click, so the row has had frames in which
            // to show its locked look.
            if (lockedAt >= 0 && step == lockedAt + 2) { host.TakeScreenshot(locked); host.RequestQuit(); }
            switch (step)
            {
                case 0:
                    wasEnabled = gm.bombButton!.IsEnabled && gm.empButton!.IsEnabled;
                    host.TakeScreenshot(enabled);
                    break;
                case 2: gm.bombButton!.OnClick(); break;
                case 40:
                    wasDisabled = gm.isDuringAirStrike && !gm.bombButton!.IsEnabled;
                    host.TakeScreenshot(strike);
                    break;
            }
        }, 100000);
        // A strike that never ends leaves wasLocked false when the host runs out of frames, and
        // the message tells which of the three states was missed.
        Assert.True(wasEnabled && wasDisabled && wasLocked, $"enabled {wasEnabled}, disabled during the strike {wasDisabled}, locked {wasLocked}");
        Assert.All(new[] { enabled, strike, locked }, shot => Assert.True(Colours(shot) > 40));
        output.WriteLine($"screenshots: {enabled} {strike} {locked}");
    }

    [WindowFact]
    public void The_battle_entered_from_the_lobby_shows_its_weapons_under_the_lobby_layer()
    {
        string shot = Path.Combine(ShotDir, "lobby-battle.png");
        GameDataManager.jewel = 60;
        // Each click needs the screen opened by the one before, so the waits between them cannot
        // be dropped: the stage row is read from the current popup and the cast fails if that
        // popup is not up yet. The battle itself is waited for by condition, not by a frame count.
        RunWindow(1000, null,
            Frames(30),
            Click(s => s.FindObjectOfType<Vornhalt.App.StartButton>()!),
            Frames(90),
            Click(s => s.FindObjectOfType<Vornhalt.Stages.BattleButton>()!),
            Frames(30),
            Click(s => ((Vornhalt.Stages.StageSelectPopup)Vornhalt.UI.PopupManager.Instance!.currentPopup!).stageContent.rows.First(r => r.level == 1)),
            Until(_ => GameManager.Instance is { } gm && gm.IsReadyToAim(), "the launcher ready"),
            Screenshot(shot));
        Assert.True(GameManager.Instance is { } gm && gm.bombButton is not null);
        Assert.True(Colours(shot) > 40);
        output.WriteLine("screenshot: " + shot);
    }
}
