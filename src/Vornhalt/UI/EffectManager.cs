using System.Numerics;
using Vornhalt.Engine;
using Vornhalt.State;

namespace Vornhalt.UI;

/// <summary>
/// Every transient visual. This file holds the board effects of the battle (bursts, rockets, labels, the
/// launch circle, the fast-forward and recall marks); messages and reward flights live beside it.
/// </summary>
public sealed partial class EffectManager : MonoSingleton<EffectManager>
{
    public const string EffectAtlas = "effects";

    /// <summary>The battle board layer that holds board effects; a root of our own when the scene gives none.</summary>
    public Transform? background;
    /// <summary>Board step in world units: effects are sized in steps.</summary>
    public float boardStep = 0.513f;
    /// <summary>World x of the board's side edges: labels stay between them.</summary>
    public float boardLeft = float.NegativeInfinity, boardRight = float.PositiveInfinity;
    public int sortingOrder = 500;

    public SceneObject? circleEffect;
    public SceneObject? fastEffect, refreshBallEffect;

    private SceneObject? spriteTemplate, labelTemplate;
    private Sprite?[] explosionFrames = [];
    private Sprite? nova, rocket, sparkle, ring, muzzlePurple, muzzleBlue, criticalLabel, fastSprite, refreshSprite, portal;

    /// <summary>Effects started since the manager began (tests read it).</summary>
    public int startedCount;

    public override void Init()
    {
        explosionFrames = new Sprite?[8];
        for (int i = 0; i < 8; i++) explosionFrames[i] = Load("fx_explosion_" + (i + 1));
        nova = Load("fx_nova_red");
        rocket = Load("fx_rocket_red");
        sparkle = Load("fx_sparkle_green");
        ring = Load("fx_powerup_ring_blue");
        muzzlePurple = Load("fx_muzzle_purple");
        muzzleBlue = Load("fx_muzzle_blue");
        criticalLabel = Load("fx_label_critical");
        fastSprite = Load("fx_fast_forward");
        refreshSprite = Load("fx_refresh_balls");
        portal = Load("fx_portal_blue");
        BuildTemplates();
        InitMessages();
    }

    partial void InitMessages();

    private static Sprite? Load(string name) => Resources.LoadSprite(EffectAtlas, name);

    private Transform Layer
    {
        get
        {
            if (background is null || background.SceneObject.IsDestroyed)
                background = new SceneObject(Scene, "Effects").Transform;
            return background;
        }
    }

    private void BuildTemplates()
    {
        spriteTemplate = new SceneObject(Scene, "BoardEffect", Transform);
        var r = spriteTemplate.AddComponent<SpriteRenderer>();
        r.SortingOrder = sortingOrder;
        spriteTemplate.AddComponent<BoardEffect>().sprite = r;
        spriteTemplate.SetActive(false);

        labelTemplate = new SceneObject(Scene, "GoldEffect", Transform);
        var fx = labelTemplate.AddComponent<BoardEffect>();
        var iconObj = new SceneObject(Scene, "Icon", labelTemplate.Transform);
        fx.icon = iconObj.AddComponent<SpriteRenderer>();
        fx.icon.SortingOrder = sortingOrder + 2;
        var textObj = new SceneObject(Scene, "Text", labelTemplate.Transform);
        fx.label = textObj.AddComponent<WorldText>();
        fx.label.SortingOrder = sortingOrder + 2;
        fx.label.Alignment = WorldTextAlignment.Left;
        fx.label.OutlineColor = LabelOutline;
        labelTemplate.SetActive(false);

        circleEffect = new SceneObject(Scene, "LaunchCircle", Layer);
        var c = circleEffect.AddComponent<SpriteRenderer>();
        c.Sprite = Resources.LoadSprite("battle_board", "launch_circle");
        c.SortingOrder = sortingOrder;
        circleEffect.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        circleEffect.SetActive(false);
    }

    // Local scale that draws a sprite of the atlases (2 px per reference pixel, 100 px per unit) `steps` steps wide.
    private float ScaleFor(Sprite? s, float steps) => s is null || s.Width <= 0 ? 1 : steps * boardStep * 100f / s.Width;

    private BoardEffect Spawn(Sprite? sprite, Vector3 pos, float steps, float lifetime)
    {
        var obj = PoolManager.Of(Scene).Spawn(PoolManager.GamePlay, spriteTemplate!, Layer);
        var fx = obj.GetComponent<BoardEffect>()!;
        fx.sprite!.Sprite = sprite;
        fx.frames = [];
        fx.lifetime = lifetime;
        float s = ScaleFor(sprite, steps);
        fx.startScale = fx.endScale = s;
        fx.growTime = 0;
        fx.fadeStart = 0.5f;
        fx.moving = false;
        fx.riseAfter = -1;
        fx.spin = 0;
        fx.tint = Color.white;
        fx.Begin(pos);
        startedCount++;
        return fx;
    }

    public void ShowExplosionEffect(Vector3 pos)
    {
        var fx = Spawn(explosionFrames[0], pos, 1.6f, 1.2f);
        fx.frames = explosionFrames;
        fx.startScale *= 0.7f;
        fx.fadeStart = 0.6f;
    }

    public void ShowNovaRedEffect(Vector3 pos)
    {
        var fx = Spawn(nova, pos, 1.6f, 2f);
        fx.startScale *= 0.3f;
        fx.fadeStart = 0.2f;
    }

    public void ShowClusterRocketRedEffect(Vector3 pos, Vector3 destPos)
    {
        var fx = Spawn(rocket, pos, 0.6f, 0.5f);
        fx.moving = true;
        fx.moveFrom = pos;
        fx.moveTo = destPos;
        fx.fadeStart = 0.8f;
        fx.spin = 0;
        var d = destPos - pos;
        fx.Transform.LocalRotation = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI - 90f;
    }

    public void ShowSparkleGreenEffect(Vector3 pos)
    {
        var fx = Spawn(sparkle, pos, 1.2f, 1f);
        fx.startScale *= 0.6f;
    }

    public void ShowPowerupRingBlueEffect(Vector3 pos)
    {
        var fx = Spawn(ring, pos, 1.3f, 0.3f);
        fx.startScale *= 0.5f;
    }

    public void ShowMuzzleRoundPurpleEffect(Vector3 pos) => Spawn(muzzlePurple, pos, 0.7f, 0.2f);

    public void ShowMuzzleSpikyBlueEffect(Vector3 pos) => Spawn(muzzleBlue, pos, 0.6f, 0.2f);

    public void ShowCriticalTextEffect(Vector3 pos)
    {
        var fx = Spawn(criticalLabel, pos + new Vector3(0, 0.3f * boardStep, 0), 1.1f, 1f);
        fx.riseAfter = 0.5f;
        fx.riseBy = 0.3f * boardStep;
        fx.fadeStart = 0.7f;
        fx.sprite!.SortingOrder = sortingOrder + 1;
    }

    // Gold labels: a dark outline reads on the bright bursts; labels that would cover one another (a line that
    // dies at once) are stacked in rows instead.
    private static readonly Color LabelOutline = Color.FromHex("#10141C");
    private const float LabelFont = 0.3f, LabelRow = 0.36f, LabelIconLeft = 0.34f;
    private static readonly int[] LabelSlots = [0, 1, -1, 2, -2, 3];
    private readonly List<BoardEffect> liveLabels = new();

    /// <summary>The amount a destroyed block paid, with the gold or the jewel picture.</summary>
    public void ShowGoldTextEffect(Vector3 pos, long gold, bool isGold)
    {
        var obj = PoolManager.Of(Scene).Spawn(PoolManager.GamePlay, labelTemplate!, Layer);
        var fx = obj.GetComponent<BoardEffect>()!;
        var sm = SpriteManager.Instance!;
        var icon = isGold ? sm?.goldSpr : sm?.jewelSpr;
        fx.icon!.Sprite = icon;
        fx.icon.Color = Color.white;
        float iconSize = 0.32f * boardStep;
        fx.icon.Transform.LocalScale = icon is null ? Vector3.One : new Vector3(iconSize * 100f / icon.Width, iconSize * 100f / icon.Width, 1);
        fx.icon.Transform.LocalPosition = new Vector3(-0.18f * boardStep, 0, 0);
        fx.label!.Text = isGold ? GameUtils.FormatComma(gold) : " 1";
        fx.label.Color = isGold ? sm?.silverCoinTextColor ?? Color.white : sm?.goldBarTextColor ?? Color.white;
        fx.label.FontSize = LabelFont * boardStep;
        fx.label.OutlineWidth = 0.12f * fx.label.FontSize;
        fx.label.Transform.LocalPosition = Vector3.Zero;
        fx.frames = [];
        fx.lifetime = 1.6f;
        fx.startScale = 0;
        fx.endScale = 1;
        fx.growTime = 0.3f;
        fx.fadeStart = 1f / 1.6f;
        fx.moving = false;
        fx.riseAfter = 1f;
        fx.riseBy = 0.25f * boardStep;
        fx.spin = 0;
        var at = pos - new Vector3(0.1f * boardStep, 0, 0);
        // Kept inside the board: a label at the right wall would run off the screen.
        at.X = MathF.Max(MathF.Min(at.X, boardRight - LabelWidth(fx.label.Text)), boardLeft + LabelIconLeft * boardStep);
        fx.Begin(FreeLabelPlace(fx, at));
        startedCount++;
    }

    /// <summary>
    /// The first row (at the spot, then one above, one below, ...) where the label covers no label still shown;
    /// the spot itself when every row is taken. Depends only on where and when labels were shown.
    /// </summary>
    private Vector3 FreeLabelPlace(BoardEffect fx, Vector3 at)
    {
        for (int i = liveLabels.Count - 1; i >= 0; i--)
            if (liveLabels[i] is var l && (l.IsDestroyed || !l.SceneObject.ActiveSelf || l == fx)) liveLabels.RemoveAt(i);
        float width = LabelWidth(fx.label!.Text);
        Vector3 place = at;
        foreach (int slot in LabelSlots)
        {
            var candidate = at + new Vector3(0, slot * LabelRow * boardStep, 0);
            bool free = true;
            foreach (var other in liveLabels)
            {
                var p = other.Transform.Position;
                if (MathF.Abs(p.Y - candidate.Y) < LabelRow * boardStep
                    && candidate.X - LabelIconLeft * boardStep < p.X + LabelWidth(other.label!.Text)
                    && p.X - LabelIconLeft * boardStep < candidate.X + width) { free = false; break; }
            }
            if (free) { place = candidate; break; }
        }
        liveLabels.Add(fx);
        return place;
    }

    // Width of a label's text in world units from its character count, on the wide side (digits of the label
    // font and its outline), so a label placed by it never runs past the board.
    private float LabelWidth(string text) => (text.Length * 0.6f + 0.3f) * LabelFont * boardStep;

    public void ShowCircleEffect() => circleEffect?.SetActive(true);

    public void SetCircleEffectPosition(Vector3 pos)
    {
        if (circleEffect is not null) circleEffect.Transform.Position = new Vector3(pos.X, pos.Y, 0);
    }

    public void RemoveCircleEffect() => circleEffect?.SetActive(false);

    /// <summary>The EMP's portal over the middle of the board: it opens, holds and closes within 2 s.</summary>
    public void ShowPortalBlueEffectLocal()
    {
        var fx = Spawn(portal, Vector3.Zero, 8f, 2f);
        fx.endScale = fx.startScale;
        fx.startScale *= 0.025f;
        fx.growTime = 0.5f;
        fx.fadeStart = 0.75f;
        fx.spin = 90;
    }

    public void ShowFastEffect()
    {
        if (fastEffect is { IsDestroyed: false } && fastEffect.ActiveSelf) return;
        var fx = Spawn(fastSprite, Vector3.Zero, 3f, 0.8f);
        fx.fadeStart = 0.4f;
        fastEffect = fx.SceneObject;
    }

    public void ShowRefreshBallsEffect()
    {
        if (refreshBallEffect is { IsDestroyed: false } && refreshBallEffect.ActiveSelf) return;
        var fx = Spawn(refreshSprite, Vector3.Zero, 3f, 0.8f);
        fx.spin = -360;
        fx.fadeStart = 0.4f;
        refreshBallEffect = fx.SceneObject;
    }
}
