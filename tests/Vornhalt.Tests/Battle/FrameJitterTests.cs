using Vornhalt.Battle;
using Vornhalt.Engine;
using Vornhalt.State;

namespace Vornhalt.Tests.Battle;

/// <summary>
/// Volleys played through frames of uneven length, stalls included: the window host's clock, not the headless one's.
/// Physics runs in fixed steps, so every ball comes back and the board ends as it does with even frames.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class FrameJitterTests : BattleTest
{
    private const int Volleys = 3;

    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(41, 30, false)]
    [InlineData(41, 30, true)]
    [InlineData(181, 12, true)]
    public void Volleys_through_jittery_frames_bring_every_ball_back_and_end_as_with_even_frames_at_normal_speed(int stage, int balls, bool fastForward)
    {
        // Fast-forward runs more steps a second, not other steps: the path is the same too.
        var even = Play(stage, balls, fastForward: false, jitter: false);
        Restart();
        var jittery = Play(stage, balls, fastForward, jitter: true);

        Assert.Equal(Volleys, jittery.Count);
        for (int v = 0; v < Volleys; v++) Assert.Equal(even[v], jittery[v]);
    }

    /// <summary>The board after each volley, as text: every block's column, row and hit points, and the wallet.</summary>
    private List<string> Play(int stage, int balls, bool fastForward, bool jitter)
    {
        Army(1, 1, 1, 1);
        GameDataManager.trainingLevels[0] = balls;
        OpenStage(stage);
        if (jitter)
        {
            // From 1 ms up to the longest frame the clock counts, now and then a stall well past it.
            var random = new Random(7);
            float longest = Scene.Time.MaximumDeltaTime;
            Host.FrameTimeSource = () => random.Next(20) == 0 ? 1.5f : 0.001f + (float)random.NextDouble() * (longest - 0.001f);
        }

        var outcomes = new List<string>();
        float[] angles = [63, 118, 81];
        for (int v = 0; v < Volleys; v++)
        {
            WaitForAim(60);
            int turns = Gm.nTurn;
            Assert.Equal(balls, Launcher.newBalls.Count);
            Shoot(angles[v]);
            bool pressed = false;
            int frames = 0;
            while (Gm.nTurn == turns && !Gm.success && !Gm.failed)
            {
                if (++frames > 20000) throw new Xunit.Sdk.XunitException($"volley {v + 1} never ended; {Launcher.balls.Count} balls out");
                AssertEveryBallOnTheBoard(v);
                if (fastForward && !pressed && Gm.isPassButtonEnabled)
                {
                    Click(Gm.passButton!);
                    pressed = true;
                    continue;
                }
                Host.RunFrame();
            }
            // The turn ended, so the last ball came back; what the launcher holds now waits for the next volley.
            Assert.All(Launcher.balls, b => Assert.Equal(0, b.Speed));
            if (fastForward) Assert.True(pressed, "fast-forward was never offered");
            outcomes.Add(Board());
            if (Gm.success) break;
        }
        Host.FrameTimeSource = null;
        return outcomes;
    }

    [Fact]
    public void A_ball_turned_by_a_block_right_beside_a_wall_does_not_slip_through_the_wall()
    {
        Army(1, 1);
        OpenStage(15);
        foreach (var b in Blocks.ToList()) b.SceneObject.SetActive(false);
        Gm.cells.Clear();
        Gm.extraLines = 5;
        Gm.currentLine = 30;
        Gm.CreateManualBrick(1, 0, EnemyType.Tank1);
        var block = Blocks.Last();
        block.SetCount(1_000_000);
        RunFrames(2);

        Shoot(90);
        var ball = Launcher.balls[0];
        var physics = Vornhalt.Engine.Physics2D.Of(Scene);
        var centre = new System.Numerics.Vector2(0, block.Transform.Position.Y - Gm.stepX);
        float wallFace = physics.Raycast(centre, new(-1, 0))!.Value.Point.X;
        float blockBottom = physics.Raycast(new(wallFace + 0.04f, centre.Y), new(0, 1))!.Value.Point.Y;
        // A step after the bounce off the block's underside is not looked ahead; it is longer than the wall is thick.
        var dir = System.Numerics.Vector3.Normalize(new(-0.9f, 0.44f, 0));
        var afterMove = new System.Numerics.Vector3(wallFace + 0.038f, blockBottom - 0.01f, 0);
        ball.Transform.Position = afterMove - dir * ball.Speed * Scene.Time.FixedDeltaTime;
        ball.Direction = dir;

        int frames = 0;
        while (Gm.nTurn == 0)
        {
            AssertEveryBallOnTheBoard(0);
            Assert.True(++frames < 2000, "the ball never came back");
            Host.RunFrame();
        }
    }

    private void AssertEveryBallOnTheBoard(int volley)
    {
        var left = Gm.leftWall!;
        var right = Gm.rightWall!;
        var top = Gm.topWall!;
        var floor = Gm.bottomWall!;
        float xMin = left.Transform.Position.X - left.Size.X / 2, xMax = right.Transform.Position.X + right.Size.X / 2;
        float yMax = top.Transform.Position.Y + top.Size.Y / 2, yMin = floor.Transform.Position.Y - floor.Size.Y / 2;
        foreach (var ball in Launcher.balls)
        {
            var p = ball.Transform.Position;
            if (p.X < xMin || p.X > xMax || p.Y > yMax || p.Y < yMin)
                throw new Xunit.Sdk.XunitException($"volley {volley + 1}: a ball left the board at ({p.X:F2}, {p.Y:F2})");
        }
    }

    private string Board() =>
        $"coin {GameDataManager.coin}; " + string.Join(" ", Blocks
            .OrderBy(c => Gm.GetRowOfCell(c)).ThenBy(c => c.gridX)
            .Select(c => $"{c.gridX}/{Gm.GetRowOfCell(c)}:{c.Count}"));
}
