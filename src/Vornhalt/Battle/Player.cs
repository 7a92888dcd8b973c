/*
 * Runs one volley per turn, from aiming to the last ball's landing. AddBall fills both ball lists,
 * and StartTurn attaches the swipe handlers. Swipes then move the dots and the head until
 * EndFiring accepts an aim, detaches the handlers and starts the Release routine. Release launches
 * newBalls one by one, while OnBallHitWall takes landed balls out of balls and counts them. When
 * that count equals newBalls.Count, the landing spot becomes destPos and TurnEnded is raised.
 */
using System.Collections;
using System.Numerics;
using Vornhalt.Engine;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Battle;

/// <summary>The launcher: holds one insignia's volley, shows the aim and fires the balls.</summary>
public sealed class Player : Component
{
    /// <summary>
    /// Degrees kept clear of the horizontal on both sides: 12 limits shots to 12 through 168.
    /// </summary>
    public float offsetRotation = 12;
    /// <summary>
    /// A movement flatter than this is no aim; one between this and offsetRotation counts and is
    /// raised to offsetRotation.
    /// </summary>
    public float turnOffRotation = 2;
    public float numberOfDots = 14;

    public float Speed { get; set; }
    /// <summary>
    /// Physics time between two launches, so a larger value fires more slowly.
    /// </summary>
    public float SpawnFrequency { get; set; }
    public float BallScale { get; set; } = 1;
    public RectF ScreenRect { get; set; }

    public float topEnd;
    public float leftEnd, rightEnd;

    /// <summary>The outer edges of the side walls, the top wall and the floor (set by the director).</summary>
    public RectF? board;

    /// <summary>
    /// Where new balls are placed and where the launcher must stand before EndFiring lets it fire.
    /// </summary>
    public Vector3 destPos;
    /// <summary>
    /// Balls not yet landed; OnBallHitWall removes from this list.
    /// </summary>
    public List<Ball> balls = new();
    /// <summary>
    /// The whole volley. Landed balls stay in it, so Release can index it and the end of the turn
    /// can be counted against it.
    /// </summary>
    public List<Ball> newBalls = new();
    public int stopedBallsCount;
    public int power = 1, rank = 1;
    public bool isSubscribed;
    public bool isBallSpawnComplete;

    public event Action? TurnEnded;

    public List<Transform> trajectoryDots = new();

    // Scene parts
    public Transform? playerHead;
    public SpriteRenderer? playerBody, playerBodyOver;
    public SceneObject? playerRankBg;
    public NumberText? nRemainingBalls;
    public SceneObject? ballPrefab;
    public SceneObject? dotPrefab;
    public string ballPool = PoolManager.GamePlay;
    public Transform? bottomWall;
    public GameManager gameManager = null!;

    private Action<Vector3>? startFiring;
    private Action<Vector3, Vector3>? fire;
    private Action<Vector3>? endFiring;
    private Action<Ball>? onBallHitWall;
    private Routine? releasing;

    /// <summary>The last direction of each ball of a sprayed volley, in degrees (tests).</summary>
    public readonly List<float> lastVolleyAngles = new();

    /// <summary>
    /// The delegates exist from here on; a subscription made earlier would add null, which attaches
    /// nothing.
    /// </summary>
    protected override void Awake()
    {
        startFiring = StartFiring;
        fire = Fire;
        endFiring = EndFiring;
        onBallHitWall = OnBallHitWall;
    }

    /// <summary>
    /// Needs BallScale set beforehand, and each call adds another set of dots to the list.
    /// </summary>
    public void SetUpTrajectoryDots()
    {
        if (dotPrefab is null) return;
        for (int i = 0; i < numberOfDots; i++)
        {
            var dot = SceneObject.Instantiate(dotPrefab, Transform.Parent);
            dot.Name = "Dot";
            dot.Transform.LocalScale = dot.Transform.LocalScale * BallScale;
            dot.SetActive(false);
            trajectoryDots.Add(dot.Transform);
        }
    }

    /// <summary>
    /// Resets the landed count along with the list; a count left from an earlier volley would upset
    /// the comparison that ends the turn.
    /// </summary>
    public void SetUpBalls()
    {
        stopedBallsCount = 0;
        balls = new List<Ball>();
    }

    public void InitDestPos() => destPos = Transform.Position;

    public void SetUpNewBalls() => newBalls = new List<Ball>();

    public void RefreshPlayerBody(int rankIndex)
    {
        var bodies = gameManager.sprites.playerBodySpr;
        int i = GameUtils.GetJewelColorIndexByRankIndex(rankIndex);
        // An index out of range or an empty slot keeps the present body.
        if (i < 0 || i >= bodies.Length || bodies[i] is not { } sprite) return;
        if (playerBody is not null) playerBody.Sprite = sprite;
        if (playerBodyOver is not null) playerBodyOver.Sprite = sprite;
    }

    private bool IsSprayed => gameManager.isSprayedBullet;

    public void AddBall(int power, int rank)
    {
        this.power = power;
        this.rank = rank;
        if (ballPrefab is null) return;
        var obj = PoolManager.Of(Scene).Spawn(ballPool, ballPrefab, null);
        var ball = obj.GetComponent<Ball>()!;
        // A reused ball that is already marked keeps its handler; a second one would count a
        // single landing twice.
        if (!ball.subscribed)
        {
            ball.HitFloor += onBallHitWall;
            ball.subscribed = true;
        }
        ball.Direction = Vector3.Zero;
        ball.Speed = 0;
        ball.board = board;
        obj.Transform.LocalScale = new Vector3(0.25f * BallScale, 0.25f * BallScale, 1);
        obj.Transform.Position = destPos;
        obj.SetActive(true);
        ball.SetPower(power, rank);
        balls.Add(ball);
        newBalls.Add(ball);
    }

    public void StartTurn()
    {
        // Release still reads the spray flag while balls are leaving, so the modifiers are cleared
        // at the start of a turn.
        gameManager.isStrengthen = gameManager.isSprayedBullet = gameManager.isPenetrationBullet = false;
        SubscribeToInputManager();
        DisplayNRemainingBalls(true);
        SetNRemainingBalls(newBalls.Count);
        var p = Transform.Position;
        p.X = ClampToPlayfield(p.X);
        Transform.Position = p;
    }

    /// <summary>An x at which the whole launcher stands inside the playfield.</summary>
    public float ClampToPlayfield(float x)
    {
        float sx = Transform.LocalScale.X;
        // With edges at -3 and 3 and a scale of 0.5, 2.9 becomes 2.5. A playfield too narrow for
        // the launcher returns x unchanged, because Math.Clamp throws when its minimum exceeds its
        // maximum.
        return ScreenRect.Width > 2 * sx ? Math.Clamp(x, ScreenRect.X + sx, ScreenRect.XMax - sx) : x;
    }

    public void SubscribeToInputManager()
    {
        // Without this check a repeated call would attach the handlers twice, and one release
        // would reach EndFiring twice.
        if (!isSubscribed)
        {
            InputManager.OnSwipeStarted += startFiring;
            InputManager.OnSwipe += fire;
            InputManager.OnSwipeEnded += endFiring;
        }
        isSubscribed = true;
        gameManager.RefreshBattleButtonColors();
    }

    public void UnsubscribeToInputManager()
    {
        InputManager.OnSwipeStarted -= startFiring;
        InputManager.OnSwipe -= fire;
        InputManager.OnSwipeEnded -= endFiring;
        isSubscribed = false;
        gameManager.RefreshBattleButtonColors();
    }

    /// <summary>The angle of a movement and whether it is an aim at all (not flatter than 2° or downward).</summary>
    private bool IsAim(Vector3 movement)
    {
        if (movement.X == 0 && movement.Y == 0) return false;
        // Measures the angle from straight up. The clamp keeps rounding from pushing the cosine
        // past 1, which would give NaN. (1, 0.02) lies about 88.9° from up and is refused at the
        // limit of 88; (1, 0.1) lies about 84.3° and passes.
        float fromUp = MathF.Acos(Math.Clamp(movement.Y / MathF.Sqrt(movement.X * movement.X + movement.Y * movement.Y), -1f, 1f)) * 180f / MathF.PI;
        return fromUp <= 90f - turnOffRotation;
    }

    public float ClampAngle(Vector3 movement)
    {
        float angle = MathF.Atan2(movement.Y, movement.X) * 180f / MathF.PI;
        // (1, 0.1) is about 5.7° and becomes 12. IsAim has to come first: downward angles are
        // negative and would clamp to 12 even when pointing left.
        return Math.Clamp(angle, offsetRotation, 180f - offsetRotation);
    }

    public void StartFiring(Vector3 startPos)
    {
        if (GameDataManager.aimingType == AimingType.B)
        {
            gameManager.effects.SetCircleEffectPosition(startPos);
            gameManager.effects.ShowCircleEffect();
        }
        var color = GameUtils.GetPowerColorByRank(rank);
        var p = Transform.Position;
        foreach (var dot in trajectoryDots)
        {
            // The dots start stacked on the launcher; Fire spreads them along the path.
            dot.Position = p;
            dot.SceneObject.SetActive(true);
            if (dot.SceneObject.GetComponent<SpriteRenderer>() is { } r) r.Color = color;
        }
    }

    public void Fire(Vector3 movement, Vector3 startPos)
    {
        if (!IsAim(movement))
        {
            HideDots();
            gameManager.effects.RemoveCircleEffect();
            return;
        }
        float angle = ClampAngle(movement);
        RefreshPalyerHead(angle);
        SetTrajectoryPoints(Transform.Position, movement, angle);
    }

    public void RefreshPalyerHead(float angle)
    {
        // Angles count from the right, so straight up, 90, leaves the head unrotated.
        if (playerHead is not null) playerHead.LocalRotation = angle - 90f;
    }

    public void EndFiring(Vector3 movement)
    {
        gameManager.effects.RemoveCircleEffect();
        HideDots();
        // Zero is the cancel signal from InputManager. The aim is cleared before this test, so a
        // refused swipe leaves no dots behind.
        if (movement == Vector3.Zero || !IsAim(movement) || Transform.Position != destPos) return;
        // Detaching before the routine starts keeps another swipe from launching the same volley
        // again.
        UnsubscribeToInputManager();
        gameManager.CheckAndCompleteTutorial(7);
        releasing = StartRoutine(Release(movement));
    }

    public void SetTrajectoryPoints(Vector3 posStart, Vector3 direction, float angle)
    {
        float rad = angle * MathF.PI / 180f;
        var dir = new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0);
        float d = 0.1f;
        int k = 0;
        Color? tint = gameManager.ModifierBulletColor();
        foreach (var dot in trajectoryDots)
        {
            // k counts mirrored dots: after four of them the rest of the trail is hidden.
            if (k > 3) { dot.SceneObject.SetActive(false); continue; }
            // The first dot lies 0.4 units out, the next 0.8, and so on.
            var p = posStart + 4 * d * dir;
            // d does not grow here, so the remaining dots get the same point and are hidden too.
            if (p.Y > topEnd) { dot.SceneObject.SetActive(false); continue; }
            // Folds the path back at the wall: with leftEnd -3, -3.4 becomes -2.6.
            if (p.X < leftEnd) { p.X = 2 * leftEnd - p.X; k++; }
            else if (p.X > rightEnd) { p.X = 2 * rightEnd - p.X; k++; }
            dot.Position = p;
            dot.SceneObject.SetActive(true);
            d += 0.1f;
            if (tint is { } c && dot.SceneObject.GetComponent<SpriteRenderer>() is { } r) r.Color = c;
        }
    }


    private void HideDots()
    {
        foreach (var dot in trajectoryDots) dot.SceneObject.SetActive(false);
    }

    public void RemoveAllDots() => HideDots();

    private IEnumerator Release(Vector3 m)
    {
        isBallSpawnComplete = false;
        gameManager.InitTimer();
        float angle = ClampAngle(m);
        float rad = angle * MathF.PI / 180f;
        var direction = new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0);
        lastVolleyAngles.Clear();
        if (IsSprayed)
        {
            // The fan starts one step from the aim, towards the vertical, and turns round at the
            // limits: an aim of 84 gives 86, 88, 90; near the end 166, 168, 168, 166.
            float step = angle > 90f ? -2f : 2f;
            float a = angle;
            for (int i = 0; i < newBalls.Count; i++)
            {
                a += step;
                if (a < offsetRotation) { a = offsetRotation; step = -step; }
                else if (a > 180f - offsetRotation) { a = 180f - offsetRotation; step = -step; }
                lastVolleyAngles.Add(a);
            }
        }
        else for (int i = 0; i < newBalls.Count; i++) lastVolleyAngles.Add(angle);

        var start = Transform.Position;
        // Launches are spaced in physics time, so a volley leaves the same way at any frame rate.
        double released = Time.FixedTimeSinceStart;
        for (int i = 0; i < newBalls.Count; i++)
        {
            var ball = newBalls[i];
            // A recall or game over may have taken balls back already.
            if (ball.SceneObject.ActiveSelf && balls.Contains(ball))
            {
                ball.Transform.Position = start;
                float r = lastVolleyAngles[i] * MathF.PI / 180f;
                ball.Direction = IsSprayed ? new Vector3(MathF.Cos(r), MathF.Sin(r), 0) : direction;
                ball.Speed = Speed;
            }
            SetNRemainingBalls(newBalls.Count - i - 1);
            // Due times count from the start of the volley, so delays do not add up. The tiny
            // allowance keeps rounding from costing an extra physics step. An interval shorter
            // than a step can launch several balls in one step.
            double due = released + (i + 1) * (double)SpawnFrequency - 1e-6;
            while (Time.FixedTimeSinceStart < due) yield return Wait.PhysicsStep;
        }
        // Set one interval after the last launch, since the loop also waits after the final ball.
        isBallSpawnComplete = true;
        DisplayNRemainingBalls(false);
        releasing = null;
    }

    public void OnBallHitWall(Ball ball)
    {
        ball.SceneObject.SetActive(false);
        stopedBallsCount++;
        // Read before the ball goes back to the pool; the last ball's x decides the next rest
        // spot.
        float x = ball.Transform.Position.X;
        balls.Remove(ball);
        ball.Speed = 0;
        PoolManager.Of(Scene).Despawn(ball.SceneObject);
        if (stopedBallsCount == newBalls.Count)
        {
            // The rest spot is clamped here, not only at turn start, or the launcher would be moved back out to it.
            destPos = new Vector3(ClampToPlayfield(x), Transform.Position.Y, 0);
            // Raised after destPos is set, so listeners can already use the new spot.
            TurnEnded?.Invoke();
        }
    }

    /// <summary>
    /// Stops the balls at the floor's position but leaves lists and count alone; OnBallHitWall does
    /// that bookkeeping.
    /// </summary>
    public void RemoveAllBallsByForce()
    {
        var floor = bottomWall?.Position ?? Vector3.Zero;
        foreach (var ball in balls)
        {
            ball.Speed = 0;
            ball.Transform.Position = floor;
        }
    }

    public void DestroyAllBalls()
    {
        // Stopped first, or the routine would keep changing the remaining count. No landing is
        // counted here and TurnEnded is not raised.
        StopRoutine(releasing);
        releasing = null;
        var pools = PoolManager.Of(Scene);
        foreach (var ball in balls) if (ball.SceneObject is { IsDestroyed: false }) pools.Despawn(ball.SceneObject);
        balls.Clear();
    }

    public void DisplayNRemainingBalls(bool isShown) => nRemainingBalls?.SceneObject.SetActive(isShown);

    public void SetNRemainingBalls(int count)
    {
        if (nRemainingBalls is not null) nRemainingBalls.Value = count;
    }
}
