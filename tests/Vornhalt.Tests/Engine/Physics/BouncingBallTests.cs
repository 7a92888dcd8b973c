/*
 * Simulates twenty balls that move themselves by circle casts inside four walls while a row of
 * blocks creeps towards them. In each physics step a ball spends a fixed travel distance, bouncing
 * off what the cast reports, and after each frame the test checks its position against the walls
 * and blocks. The seed decides the launch angles, so a failing case can be repeated.
 */
using System.Numerics;
using Vornhalt.Engine;

namespace Vornhalt.Tests.Engine.Physics;

/// <summary>Balls moved by circle casts every physics step, as the board moves them, inside walls and among advancing blocks.</summary>
public sealed class BouncingBallTests : IDisposable
{
    /// <summary>
    /// Created in the test, because it needs the seed; Dispose allows for it still being null.
    /// </summary>
    private HeadlessHost host = null!;
    public void Dispose() => host?.Dispose();

    private sealed class Ball : Component
    {
        public const float Radius = 0.15f, Speed = 12f;
        public Vector2 Velocity;
        public int Bounces;
        public readonly HashSet<BoxCollider2D> Touched = new();

        protected internal override void FixedUpdate()
        {
            var physics = Physics2D.Of(Scene);
            var pos = new Vector2(Transform.Position.X, Transform.Position.Y);
            // Distance still to travel in this step. At 50 steps per second it starts at 12 * 0.02
            // = 0.24.
            float left = Speed * Time.FixedDeltaTime;
            // A few bounces per step at most, like the board's balls.
            for (int i = 0; i < 4 && left > 0; i++)
            {
                var dir = Vector2.Normalize(Velocity);
                if (physics.CircleCast(pos, Radius, dir, left) is not { } hit) { pos += dir * left; break; }
                Touched.Add(hit.Collider);
                // This is how a cast reports a circle that already overlaps a box. There is no
                // real face normal to reflect from, so the ball moves out along its own direction
                // instead.
                if (hit.Distance == 0 && hit.Normal == -dir)
                {
                    // A block moved into the ball: leave it, turning back only if heading into it.
                    if (Vector2.Dot(dir, pos - hit.Collider.WorldBox.Center) < 0) Velocity = -Velocity;
                    // Normalised again because Velocity may just have been reversed, while dir
                    // still holds the old heading.
                    pos += Vector2.Normalize(Velocity) * left;
                    break;
                }
                // The centroid is the ball's centre at contact. A hit after 0.1 of 0.24 leaves
                // 0.14 for the reflected path; whatever is left after four bounces is dropped.
                pos = hit.Centroid;
                left -= hit.Distance;
                Velocity = Vector2.Reflect(Velocity, hit.Normal);
                Bounces++;
            }
            Transform.Position = new Vector3(pos, 0);
        }
    }

    private BoxCollider2D Box(float x, float y, float w, float h)
    {
        var o = new SceneObject(host.Scene, "box");
        o.Transform.Position = new Vector3(x, y, 0);
        var c = o.AddComponent<BoxCollider2D>();
        c.Size = new Vector2(w, h);
        return c;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(12345)]
    public void Balls_stay_in_the_arena_and_out_of_the_advancing_blocks(int seed)
    {
        host = new HeadlessHost(seed);
        // Walls around a 9 x 12 board.
        Box(-5, 6, 1, 14);
        // Walls are 1 thick, so their inner faces lie at x -4.5 and 4.5 and at y 0 and 12.
        Box(5, 6, 1, 14);
        Box(0, 12.5f, 11, 1);
        Box(0, -0.5f, 11, 1);
        var row = new SceneObject(host.Scene, "row");
        var blocks = new List<BoxCollider2D>();
        // Five blocks at x -4, -2, 0, 2 and 4, with gaps of 1.1 that a ball 0.3 wide can pass
        // through.
        for (int col = 0; col < 9; col += 2)
        {
            var b = new SceneObject(host.Scene, "block", row.Transform).AddComponent<BoxCollider2D>();
            b.Transform.LocalPosition = new Vector3(col - 4, 0, 0);
            b.Size = new Vector2(0.9f, 0.9f);
            blocks.Add(b);
        }
        row.Transform.Position = new Vector3(0, 10, 0);

        var balls = new List<Ball>();
        for (int i = 0; i < 20; i++)
        {
            var o = new SceneObject(host.Scene, "ball");
            o.Transform.Position = new Vector3(0, 1, 0);
            var ball = o.AddComponent<Ball>();
            // Between 20 and 160 degrees, so a ball always starts upwards and never nearly level.
            float a = GameRandom.Range(20f, 160f) * MathF.PI / 180f;
            ball.Velocity = new Vector2(MathF.Cos(a), MathF.Sin(a));
            balls.Add(ball);
        }

        // 600 frames of 0.005 bring the row from y 10 down to 7.
        for (int frame = 0; frame < 600; frame++)
        {
            // The row creeps down; the balls must see it where it is now.
            row.Transform.Position -= new Vector3(0, 0.005f, 0);
            host.RunFrame();
            foreach (var ball in balls)
            {
                var p = new Vector2(ball.Transform.Position.X, ball.Transform.Position.Y);
                Assert.InRange(p.X, -4.5f + Ball.Radius - 1e-3f, 4.5f - Ball.Radius + 1e-3f);
                Assert.InRange(p.Y, Ball.Radius - 1e-3f, 12 - Ball.Radius + 1e-3f);
                // Tests the ball's centre only, since a block that moves into a ball may overlap
                // its rim for a while.
                foreach (var b in blocks)
                    Assert.False(b.WorldBox.Contains(p), $"ball inside a block at {p} on frame {frame}");
            }
        }
        // Balls that never moved would pass the range checks, so bounces and at least one block
        // contact are required too.
        Assert.All(balls, b => Assert.True(b.Bounces > 5));
        Assert.Contains(balls, b => b.Touched.Overlaps(blocks));
    }
}
