/*
 * Drives the launcher with pointer presses, releases and drags on a real board, then reads the
 * directions, preview dots and resting places that result. Angles are in degrees from the
 * horizontal, so 90 is straight up, and shots are held between 12 and 168. A test arms the board,
 * opens a stage and shoots; those that look at where the launcher comes to rest also wait for the
 * volley's end and for the next aim. The launcher is subscribed while it waits for an aim and no
 * longer so once it has fired.
 */
using System.Numerics;
using Vornhalt.Battle;
using Vornhalt.State;

namespace Vornhalt.Tests.Battle;

public sealed class LauncherTests : BattleTest
{
    /// <summary>
    /// Counts from the positive x axis, counterclockwise, and leaves Z out.
    /// </summary>
    private static float AngleOf(Vector3 d) => MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;

    [Fact]
    public void An_aim_5_degrees_above_the_horizontal_turns_the_turret_to_12_and_fires_at_12()
    {
        Army(1, 1);
        OpenStage(15);
        Hold(5);
        // The turret's rotation counts from straight up and the aim from the horizontal, hence the
        // 90 taken off: an aim of 12 is a rotation of -78.
        Assert.Equal(12f - 90f, Launcher.playerHead!.LocalRotation, 3);
        Assert.Contains(Launcher.trajectoryDots, d => d.SceneObject.ActiveSelf);
        // The pointer is let go at 5 degrees, not at the 12 the turret shows, so the limit has to
        // hold for the shot as well as for the preview.
        Host.PointerUp(FromLauncher(5));
        RunFrames(2);
        var ball = Assert.Single(Launcher.newBalls);
        Assert.Equal(12f, AngleOf(ball.Direction), 2);
        Assert.False(Launcher.isSubscribed);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-30f)]
    [InlineData(181f)]
    public void A_flat_or_downward_aim_shows_no_preview_and_fires_nothing(float degrees)
    {
        Army(1, 1);
        OpenStage(15);
        Hold(degrees);
        Assert.DoesNotContain(Launcher.trajectoryDots, d => d.SceneObject.ActiveSelf);
        Host.PointerUp(FromLauncher(degrees));
        RunFrames(5);
        // Still subscribed means the refused aim did not use up the turn: the player can aim
        // again.
        Assert.True(Launcher.isSubscribed);
        Assert.All(Launcher.newBalls, b => Assert.Equal(0f, b.Speed));
        Assert.False(Gm.player!.isBallSpawnComplete && Gm.isRunTimer);
    }

    [Fact]
    public void The_preview_mirrors_once_off_a_side_wall_and_never_rises_above_the_top_wall()
    {
        Army(1, 1);
        OpenStage(15);
        Hold(20);
        var shown = Launcher.trajectoryDots.Where(d => d.SceneObject.ActiveSelf).Select(d => d.Position).ToList();
        Assert.NotEmpty(shown);
        // The tolerance takes up float error in a dot that lies right at the wall.
        Assert.All(shown, p => Assert.InRange(p.X, Launcher.leftEnd - 1e-4f, Launcher.rightEnd + 1e-4f));
        Assert.All(shown, p => Assert.True(p.Y <= Gm.player!.topEnd));
        // 0.4 world units apart along the aim until the wall.
        Assert.Equal(0.4f, Vector3.Distance(shown[0], shown[1]), 3);
    }

    /// <summary>
    /// The first ball already leaves one step off the aim. Above 90 the fan turns down, so 100
    /// gives 98, 96 and on; at 90 or below it turns up, so 14 gives 16, 18 and on.
    /// </summary>
    [Theory]
    [InlineData(100f, new[] { 98f, 96f, 94f, 92f, 90f })]
    [InlineData(14f, new[] { 16f, 18f, 20f, 22f, 24f })]
    [InlineData(12f, new[] { 14f, 16f, 18f, 20f, 22f })]
    [InlineData(90f, new[] { 92f, 94f, 96f, 98f, 100f })] // 90 is not above 90: the fan turns up
    [InlineData(91f, new[] { 89f, 87f, 85f, 83f, 81f })]
    [InlineData(167f, new[] { 165f, 163f, 161f, 159f, 157f })]
    public void A_sprayed_volley_fans_out_in_2_degree_steps(float aim, float[] expected)
    {
        Army(1, 1);
        GameDataManager.trainingLevels[0] = 5;
        OpenStage(15);
        Gm.isSprayedBullet = true; // bought with the support weapons
        Shoot(aim);
        Assert.Equal(expected, Launcher.lastVolleyAngles.Select(a => MathF.Round(a, 3)).ToArray());
        RunUntil(() => Gm.player!.isBallSpawnComplete, 10, "all balls released");
    }

    [Fact]
    public void A_fan_turns_back_at_the_12_degree_limit()
    {
        Army(1, 1);
        // Sixty steps of 2 degrees down from 100 would end at -20. The limit of 12 is reached
        // after 44 balls, since 100 - 44 * 2 = 12, which leaves 16 balls for the way back up.
        GameDataManager.trainingLevels[0] = 60;
        OpenStage(15);
        Gm.isSprayedBullet = true;
        Shoot(100);
        Assert.All(Launcher.lastVolleyAngles, a => Assert.InRange(a, 12f, 168f));
        Assert.Contains(12f, Launcher.lastVolleyAngles);
        Assert.True(Launcher.lastVolleyAngles[^1] > 12f, "the fan turned back up after reaching the limit");
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void A_ball_landing_against_a_side_wall_leaves_the_launcher_whole_inside_the_playfield(int side)
    {
        Army(1, 1);
        OpenStage(1);
        Shoot(90);
        var ball = Launcher.balls[0];
        // Steered into the floor's corner against the wall.
        var wall = side < 0 ? Gm.leftWall! : Gm.rightWall!;
        // The point lies 0.01 inside the wall's inner face. Taking off side times half the width
        // moves right from the left wall and left from the right one.
        float x = wall.Transform.Position.X - side * (wall.Size.X / 2 + 0.01f);
        ball.Transform.Position = new System.Numerics.Vector3(x, Gm.bottomWall!.Transform.Position.Y + 0.3f, 0);
        ball.Direction = new System.Numerics.Vector3(0, -1, 0);
        WaitForVolleyEnd(0, 5);
        WaitForAim();

        // The local scale serves as half the launcher's width, so its centre has to stay that far
        // from either edge of the playfield.
        float half = Launcher.Transform.LocalScale.X;
        var playfield = Launcher.ScreenRect;
        Assert.InRange(Launcher.Transform.Position.X, playfield.X + half - 1e-4f, playfield.XMax - half + 1e-4f);
        Assert.Equal(Launcher.destPos, Launcher.Transform.Position);
        Assert.All(Launcher.balls, b => Assert.Equal(Launcher.Transform.Position.X, b.Transform.Position.X, 4));
    }

    [Fact]
    public void After_a_recall_every_ball_lands_at_the_floor_and_the_next_volley_starts_mid_board()
    {
        Army(1, 1, 1);
        GameDataManager.trainingLevels[0] = 10;
        OpenStage(15);
        Shoot(30);
        // The whole volley is out before the recall, so the recall has every ball to bring back.
        RunUntil(() => Gm.player!.isBallSpawnComplete, 10, "all balls released");
        RunUntil(() => Gm.isRecallButtonEnabled, 10, "the recall offered");
        Gm.RemoveAllBallsByForce();
        WaitForVolleyEnd(0, 2);
        // The 30 degree shot would land the balls off to one side; the recall sends the launcher
        // to the floor's middle instead.
        Assert.Equal(Gm.bottomWall!.Transform.Position.X, Launcher.destPos.X, 4);
        WaitForAim();
        Assert.Equal(0f, Launcher.Transform.Position.X, 4);
    }

    [Fact]
    public void A_press_of_the_aiming_button_switches_the_scheme_and_cancels_the_aim()
    {
        Army(1, 1);
        OpenStage(15);
        Assert.Equal(AimingType.A, GameDataManager.aimingType);
        Click(Gm.aimingTypeButton!);
        Assert.Equal(AimingType.B, GameDataManager.aimingType);
        // The click lands on the board too, so it must not be taken for an aim: the launcher still
        // waits and no ball moves.
        Assert.True(Launcher.isSubscribed);
        Assert.All(Launcher.newBalls, b => Assert.Equal(0f, b.Speed));

        // Slingshot: pulling down and back aims up and forward.
        var start = FromLauncher(90, 2f);
        // The drag runs straight down from above the launcher to below it, and the shot goes the
        // opposite way, at 90. Under scheme A a release below the launcher would be a downward aim
        // and fire nothing.
        var pull = FromLauncher(-90, 0.5f);
        Drag(start, pull, 4);
        RunFrames(2);
        var ball = Assert.Single(Launcher.newBalls);
        Assert.Equal(90f, AngleOf(ball.Direction), 1);
    }
}
