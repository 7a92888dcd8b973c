using System.Numerics;
using Vornhalt.Engine;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Battle;

/// <summary>
/// One projectile of a volley. It moves itself every physics step and looks ahead with a short ray;
/// the engine's collision response is not used.
/// </summary>
public sealed class Ball : Component
{
    private const int IgnoredLayerMask = ~(1 << Constants.BallLayer);

    public int power = 1;
    public int rank = 1;
    public float Speed { get; set; }
    public Vector3 Direction { get; set; }

    public SpriteRenderer? spr, shadowSpr;

    /// <summary>Raised when the flight is over (floor reached or swallowed).</summary>
    public event Action<Ball>? HitFloor;

    /// <summary>
    /// The outer edges of the walls and the floor. A step after a bounce is not looked ahead, so near a wall it
    /// can carry a ball right through it; past these edges it is brought back (or, under the floor, has landed).
    /// </summary>
    public RectF? board;

    /// <summary>The battle the ball flies in (set on the launcher's template, so every clone has it).</summary>
    public GameManager gameManager = null!;

    /// <summary>Whether the launcher's handler is attached (once, when the object is first made).</summary>
    internal bool subscribed;

    public void SetPower(int power, int rank)
    {
        this.power = power;
        this.rank = rank;
        var sm = gameManager.sprites;
        if (spr is not null)
        {
            if (sm.GetBallSpr(rank) is { } s) spr.Sprite = s;
            spr.Color = GameUtils.GetPowerColorByRank(rank);
        }
        if (shadowSpr is not null)
        {
            if (sm.GetBallShadowSpr(rank) is { } s) shadowSpr.Sprite = s;
            shadowSpr.Color = Color.white;
        }
    }

    protected override void FixedUpdate()
    {
        float dt = Time.DeltaTime;
        Tint();
        Transform.LocalRotation += 100f * dt;

        // Balls sit at the scene root, so local and world positions agree and no parent matrix is inverted per step.
        var position = Transform.LocalPosition + Direction * dt * Speed;
        if (board is { } b && !b.Contains(new Vector2(position.X, position.Y)))
        {
            if (position.Y < b.Y) { Transform.LocalPosition = position; HitFloor?.Invoke(this); return; }
            // Mirrored about the edge it crossed: back in the wall, whose ray from inside turns the ball round.
            if (position.X < b.X) position.X = 2 * b.X - position.X;
            else if (position.X > b.XMax) position.X = 2 * b.XMax - position.X;
            if (position.Y > b.YMax) position.Y = 2 * b.YMax - position.Y;
        }
        Transform.LocalPosition = position;

        var dir2 = new Vector2(Direction.X, Direction.Y);
        // A ball waiting on the launcher has no direction and nothing to look for.
        if (dir2 == Vector2.Zero) return;
        var physics = Physics2D.Of(Scene);
        if (physics.Raycast(new Vector2(position.X, position.Y), dir2, Speed * dt * 1.2f, IgnoredLayerMask) is not { } hit) return;

        var obj = hit.Collider.SceneObject;
        var normal = hit.Normal;
        if (obj.CompareTag(Constants.HITABLE_TAG))
        {
            var target = obj.GetComponent<IHitableByBall>();
            target?.BallHit(this);
            if (target is Cell { blockTrait: BlockTrait.Maelstorm })
            {
                gameManager.sounds.PlayMaelstorm();
                gameManager.effects.ShowMuzzleRoundPurpleEffect(position);
                HitFloor?.Invoke(this);
                return;
            }
            if (gameManager.isStrengthen)
            {
                gameManager.sounds.PlayStrengthenBullet();
                gameManager.effects.ShowMuzzleSpikyBlueEffect(position);
            }
        }
        else if (obj.CompareTag(Constants.FLOOR_TAG))
        {
            HitFloor?.Invoke(this);
            return;
        }
        else if (obj.CompareTag(Constants.SIDE_TAG))
        {
            if (hit.Point.Y < gameManager.player!.topEnd - 0.5f) Transform.LocalPosition = new Vector3(hit.Point.X, hit.Point.Y, position.Z);
            normal = new Vector2(1, 0);
        }

        var d = Direction;
        var n = new Vector3(normal.X, normal.Y, 0);
        d -= 2 * Vector3.Dot(d, n) * n;
        if (MathF.Abs(d.Y) < 0.03f) d.Y = d.Y >= 0 ? 0.03f : -0.03f;
        Direction = d;
    }

    private void Tint()
    {
        if (spr is not null && gameManager.ModifierBulletColor() is { } c) spr.Color = c;
    }
}
