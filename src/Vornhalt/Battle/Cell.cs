/*
 * Holds one block's hit points, look and trait, and carries it from creation to payout. After the
 * template is cloned, the board sets blockType, then calls SetCount and SetColors in that order,
 * because each reads what the earlier step stored. Ball hits enter at BallHit, which works out the
 * damage; explosions, penetration and air strikes go straight to DamageTank. Both routes end
 * there, where the count drops, the bar and colour follow, and a count of zero or less triggers
 * the event, the reward, any explosion and the destruction of the object. Healing reuses the same
 * bar refresh.
 */
using System.Collections;
using System.Numerics;
using Vornhalt.Engine;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Battle;

public delegate void OnDestroyedEventHandler(Cell sender);

/// <summary>Everything a ball can hit.</summary>
public interface IHitableByBall
{
    void BallHit(Ball ball);
    event OnDestroyedEventHandler? OnDestroyedByBall;
}

/// <summary>One enemy block: hit points, trait, payout on death and its look.</summary>
public sealed class Cell : Component, IHitableByBall
{
    /// <summary>
    /// Must be set before SetCount, which picks the reward by it.
    /// </summary>
    public BlockType blockType = BlockType.Normal;
    public BlockTrait blockTrait = BlockTrait.None;
    public int gridX;
    public int gridY;
    /// <summary>
    /// The full count from SetCount. Healing, explosion damage, the glow threshold and the bar
    /// ratio are all measured against it, not against the remaining count.
    /// </summary>
    public int maxCount;
    /// <summary>
    /// The base payout from SetCount until the block dies, when DamageTank multiplies it once by
    /// the kill bonuses.
    /// </summary>
    public long rewardGold;
    public Color[] colors = [];
    public int colorStep = 1;
    public Vector3 startScale = Vector3.One;

    /// <summary>The enemy type the block was created as (read by the simulation's board dumps).</summary>
    public EnemyType enemyType;

    /// <summary>The battle the block belongs to (set on the template, so every clone has it).</summary>
    public GameManager gameManager = null!;

    // Scene parts (set on the template; the clone's fields point at its own parts).
    public Transform? layerRoot;
    public SpriteRenderer? tile;
    public SpriteRenderer? headImage;
    public Sprite? eyeOpen, eyeClose;
    public SpriteRenderer[] spriteBgs = [];
    public NumberText? number;
    public NumberText? gageText;
    public SpriteRenderer? traitIcon;
    public SpriteRenderer? hpBarFront;
    public SceneObject? hpBarBackObj;
    /// <summary>Width of the full bar (length 1) and of its background, in the bar's local units.</summary>
    public float hpBarWidth = 0.8f, hpBarBackWidth = 0.72f;

    public event OnDestroyedEventHandler? OnDestroyedByBall;

    // The board advance in progress, if any.
    internal Routine? moveRoutine;
    /// <summary>
    /// Where the running move will end. MoveBoss reads it to start a new move from the planned
    /// place instead of from a point halfway there.
    /// </summary>
    internal Vector3 moveTarget;
    /// <summary>
    /// Set to true by SimpleTween when a move reaches its end. Whoever starts a move must set it to
    /// false first, or the move counts as finished.
    /// </summary>
    internal bool moveDone = true;

    private int _count;
    private Color _color = Color.white;
    private bool looksStarted;
    private bool punching;
    private float punchAmplitude, punchTime, punchElapsed;
    private bool dead;

    /// <summary>
    /// Writing it updates only the two labels. Colour, glow and bar stay as they were until
    /// CaculateAndRefreshHPBar runs, so a change of count has to be followed by that call.
    /// </summary>
    public int Count
    {
        get => _count;
        set
        {
            _count = value;
            if (number is not null) number.Value = value;
            if (gageText is not null) gageText.Value = value;
        }
    }

    public Color Color
    {
        get => _color;
        set
        {
            _color = value;
            if (tile is not null) tile.Color = value;
            // The glow depends on the current count, so Count must be written before Color. With
            // maxCount 10 the limit is 5, and the backgrounds glow from 4 downwards.
            bool glow = _count < GameUtils.Round(maxCount * 0.5f);
            foreach (var bg in spriteBgs)
            {
                bg.Enabled = glow;
                // Keeps the present alpha, because the endless fade started in OnEnable is
                // animating it.
                if (glow) bg.Color = value.WithAlpha(bg.Color.a);
            }
        }
    }

    public bool IsDead => dead;

    /// <summary>
    /// Stores the resting scale that each punch starts from and returns to, and hides the bar until
    /// the block has lost hit points.
    /// </summary>
    protected override void Awake()
    {
        if (layerRoot is not null) startScale = layerRoot.LocalScale;
        hpBarBackObj?.SetActive(false);
    }

    protected override void OnEnable()
    {
        // Being enabled again must not stack a second endless fade or a second blink routine on
        // the first.
        if (looksStarted) return;
        looksStarted = true;
        foreach (var bg in spriteBgs) bg.TweenFade(0f, 1f).SetLoops(-1, LoopType.Yoyo);
        if (headImage is not null && eyeOpen is not null) StartRoutine(Blink());
    }

    private IEnumerator Blink()
    {
        while (true)
        {
            headImage!.Sprite = eyeOpen;
            // Blinking draws from GameRandom.Cosmetic, apart from the GameRandom.Range calls that
            // decide critical hits.
            yield return Wait.Seconds(GameRandom.Cosmetic.Range(2f, 7f));
            headImage.Sprite = eyeClose ?? eyeOpen;
            yield return Wait.Seconds(GameRandom.Cosmetic.Range(0.5f, 1f));
        }
    }

    /// <summary>
    /// Fixes the full count and the base reward. A block of 50 is worth 5000; with an earn-gold
    /// stat of 20 it gets 5000 * 20 / 100 = 1000 more, so 6000 before AdjustRewardDecrease. The
    /// division truncates. A boss is worth a flat 10000 and skips the percentage.
    /// </summary>
    public void SetCount(int count)
    {
        maxCount = count;
        Count = count;
        rewardGold = count * 100L;
        if (blockType == BlockType.Boss) rewardGold = 10000;
        else
        {
            long e = int.Parse(SpecDataManager.GetUpgradeStats((int)UpgradeLevelType.EarnGoldLevel), System.Globalization.CultureInfo.CurrentCulture);
            rewardGold += rewardGold * e / 100;
        }
        rewardGold = GameUtils.AdjustRewardDecrease(rewardGold);
    }

    /// <summary>
    /// Call it after SetCount, since the starting colour comes from Count and maxCount. The step is
    /// held at 1 or more because GetColorFromCount divides by it.
    /// </summary>
    public void SetColors(Color[] palette, int step)
    {
        colors = palette;
        colorStep = Math.Max(1, step);
        Color = GetColorFromCount(Count);
    }

    /// <summary>
    /// Also used during play to strip a trait by passing None. The trait is stored even when there
    /// is no icon renderer; a trait without a sprite at its enum index just hides the icon.
    /// </summary>
    public void SetBlockTrait(BlockTrait trait)
    {
        blockTrait = trait;
        if (traitIcon is null) return;
        var icons = gameManager.sprites.traitIconsSpr;
        int i = (int)trait;
        bool show = trait != BlockTrait.None && i >= 0 && i < icons.Length && icons[i] is not null;
        traitIcon.SceneObject.SetActive(show);
        if (show) traitIcon.Sprite = icons[i];
    }

    /// <summary>
    /// An untouched block gets the last colour and an empty palette gives white. Below one
    /// colorStep the first two colours blend: with a step of 10, a count of 5 gives t = 0.5, and a
    /// negative count clamps to the first colour. From one step upwards t clamps to 1, so a count
    /// of 25 lands on i = 2 and returns colors[3], if the palette is that long.
    /// </summary>
    public Color GetColorFromCount(int count)
    {
        int n = colors.Length;
        if (n == 0) return Color.white;
        for (int i = 0; i < n - 1; i++)
        {
            if (count == maxCount) break;
            if (colorStep * (i + 1) > count)
            {
                float t = Math.Clamp((float)count / colorStep, 0f, 1f);
                return Color.Lerp(colors[i], colors[i + 1], t);
            }
        }
        return colors[n - 1];
    }

    public void BallHit(Ball ball)
    {
        var gm = gameManager;
        int r = GameRandom.Range(0, 100);
        bool critical = BlockRules.IsCritical(r, GameDataManager.criticalRatio, SpecDataManager.GetMedalAddCriticalRatio(ball.rank));
        var sound = gm.sounds;
        var fx = gm.effects;
        if (critical)
        {
            fx.ShowCriticalTextEffect(Transform.Position);
            sound.PlayCriticalClip();
        }
        else sound.PlayHitBrick();
        // With power 10, strengthening and a critical power of 150, a critical hit deals 3 * 1.5 *
        // 10 = 45.
        int damage = BlockRules.HitDamage(ball.power, critical, gm.isStrengthen, GameDataManager.criticalPower);
        if (gm.isPenetrationBullet)
        {
            sound.PlayExplosionBullet();
            var p = ball.Transform.Position;
            fx.ShowNovaRedEffect(p);
            // Hits the blocks around the ball but skips this one by its grid place, as it takes
            // its own damage below. A chain set off here may already kill this block; DamageTank
            // then returns at once.
            gm.DamageByPenetration(p.X, p.Y, gridX, gridY, damage);
        }
        DamageTank(damage, ball.rank);
    }

    /// <summary>
    /// The one place where a block loses hit points and dies. A ballRank of -1 means the damage
    /// came from an area or a strike rather than from a ball.
    /// </summary>
    public void DamageTank(int damage, int ballRank)
    {
        if (dead) return;
        var gm = gameManager;
        var sound = gm.sounds;
        var fx = gm.effects;
        if (GameDataManager.isEndless && GameDataManager.specialOperationType == Stages.SpecialOperationType.Ftx)
        {
            // Counts the damage before the shield cut and without capping it at the remaining
            // count: a hit of 10 on a shielded block adds 10 here while the block loses 3.
            GameDataManager.currentCombatPower += damage;
            if (GameDataManager.combatPower < GameDataManager.currentCombatPower)
            {
                GameDataManager.combatPower = GameDataManager.currentCombatPower;
                gm.RefreshExtraLineText();
            }
            gm.RefreshStageText();
        }
        if (blockTrait == BlockTrait.Shield)
        {
            damage = BlockRules.ShieldCut(damage);
            sound.PlayShield();
            fx.ShowPowerupRingBlueEffect(Transform.Position);
        }
        // May go below zero. The bar clamps its ratio, and the reward does not depend on the
        // overshoot.
        Count = _count - damage;
        CaculateAndRefreshHPBar();
        Punch(0.1f, 0.1f);
        if (_count > 0) return;

        // Set before anything that can reach other blocks: a neighbour killed by this explosion
        // may explode back at this block, and the check at the top then stops a second payout and
        // endless recursion.
        dead = true;
        // Subscribers run before the reward is multiplied and before any chain explosion begins.
        OnDestroyedByBall?.Invoke(this);
        // For example, 1000 gold with a 10 % medal is 1100, doubled to 2200, and 22000 for a gold
        // block.
        rewardGold = BlockRules.KillGold(rewardGold, SpecDataManager.GetMedalAddGold(ballRank), GameDataManager.isDoubleGold, blockTrait == BlockTrait.Gold);
        GameDataManager.destroyedEnemyCount++;
        if (GameDataManager.isDestroyEnemyQuestCondition) GameDataManager.questCompletion[(int)Economy.QuestType.DestroyEnemyQuest]++;

        var pos = Transform.Position;
        // Pays out by trait. A jewel block gives one jewel and no gold; explosive and other traits
        // fall to the default and pay gold before they explode below.
        switch (blockTrait)
        {
            case BlockTrait.Gold:
                fx.ShowGoldTextEffect(pos, rewardGold, true);
                GameDataManager.earnedGold = GameUtils.SaturatingAdd(GameDataManager.earnedGold, rewardGold);
                GameDataManager.earnedGoldTrait++;
                GameDataManager.coin = GameUtils.SaturatingAdd(GameDataManager.coin, rewardGold);
                gm.RefreshTopBarGold();
                gm.RefreshExtraLineText();
                break;
            case BlockTrait.Jewel:
                fx.ShowGoldTextEffect(pos, 1, false);
                GameDataManager.jewel = GameUtils.SaturatingAdd(GameDataManager.jewel, 1);
                GameDataManager.earnedJewel++;
                gm.RefreshTopBarJewel();
                gm.RefreshExtraLineText();
                break;
            default:
                fx.ShowGoldTextEffect(pos, rewardGold, true);
                GameDataManager.earnedGold = GameUtils.SaturatingAdd(GameDataManager.earnedGold, rewardGold);
                GameDataManager.coin = GameUtils.SaturatingAdd(GameDataManager.coin, rewardGold);
                gm.RefreshTopBarGold();
                if (GameDataManager.specialOperationType == Stages.SpecialOperationType.GoldSupply) gm.RefreshExtraLineText();
                else if (GameDataManager.specialOperationType == Stages.SpecialOperationType.BattleOfHonor)
                {
                    GameDataManager.earnedReputation++;
                    gm.RefreshExtraLineText();
                }
                break;
        }

        // Half of the full count, however far the killing hit overshot: 41 gives 20, and 1 still
        // gives 1.
        int area = BlockRules.ExplosionDamage(maxCount);
        switch (blockTrait)
        {
            case BlockTrait.Explosion:
                sound.PlayTraitExplosion();
                fx.ShowNovaRedEffect(pos);
                gm.DamageByExplosion(gridX, gridY, area);
                break;
            case BlockTrait.ExplosionHorizontal:
                sound.PlayTraitExplosion();
                HorizontalRockets(gm, fx, pos);
                gm.DamageByExplosionHorizontal(gridX, gridY, area);
                break;
            case BlockTrait.ExplosionVertical:
                sound.PlayTraitExplosion();
                VerticalRockets(gm, fx, pos);
                gm.DamageByExplosionVertical(gridX, gridY, area);
                break;
            case BlockTrait.ExplosionCross:
                sound.PlayTraitExplosion();
                HorizontalRockets(gm, fx, pos);
                VerticalRockets(gm, fx, pos);
                gm.DamageByExplosionCross(gridX, gridY, area);
                break;
        }

        if (blockType == BlockType.Boss) sound.PlayBossDead();
        else sound.PlayExplosion();
        fx.ShowExplosionEffect(pos);
        // Comes last, after the chain has run its course, because the effects and area calls above
        // still use this block's position and grid place.
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>
    /// Only the visible rockets; the damage to the line comes from the board's area call.
    /// </summary>
    private static void HorizontalRockets(GameManager gm, EffectManager fx, Vector3 pos)
    {
        fx.ShowClusterRocketRedEffect(pos, new Vector3(gm.GetRightEndPosX(), pos.Y, 0));
        fx.ShowClusterRocketRedEffect(pos, new Vector3(gm.GetLeftEndPosX(), pos.Y, 0));
    }

    private static void VerticalRockets(GameManager gm, EffectManager fx, Vector3 pos)
    {
        fx.ShowClusterRocketRedEffect(pos, new Vector3(pos.X, gm.GetTopEndPosY(), 0));
        fx.ShowClusterRocketRedEffect(pos, new Vector3(pos.X, gm.GetBottomEndPosY(), 0));
    }

    public void PerformTrait()
    {
        switch (blockTrait)
        {
            case BlockTrait.Heal: HealingTank(); break;
            case BlockTrait.HealMultiple: gameManager.HealMultiple(gridX, gridY); break;
        }
    }

    /// <summary>
    /// A block with maxCount 100 at 90 gains 15 but stops at 100, while one with maxCount 3 gains
    /// nothing because 0.45 rounds to 0. A full block shows no effect and makes no sound.
    /// </summary>
    public void HealingTank()
    {
        if (dead) return;
        if (_count < maxCount)
        {
            gameManager.effects.ShowSparkleGreenEffect(Transform.Position);
            gameManager.sounds.PlayHeal();
        }
        Count = BlockRules.Healed(_count, maxCount);
        CaculateAndRefreshHPBar();
    }

    public void CaculateAndRefreshHPBar()
    {
        float ratio = maxCount > 0 ? MathF.Max(0, (float)_count / maxCount) : 0;
        Color = GetColorFromCount(_count);
        var barColor = _color;
        // A pure white block would give a white bar, so the bar turns green instead.
        if (barColor.r >= 1 && barColor.g >= 1 && barColor.b >= 1) barColor = gameManager.sprites.hpColorGreen;
        // A boss's bar is drawn at twice the length, while the plain ratio still decides when the
        // background appears.
        RefreshHpBar(blockType == BlockType.Boss ? ratio * 2 : ratio, ratio, barColor);
    }

    private void RefreshHpBar(float length, float ratio, Color barColor)
    {
        if (hpBarFront is null || hpBarBackObj is null) return;
        if (ratio < 1 && !hpBarBackObj.ActiveSelf) hpBarBackObj.SetActive(true);
        // The bar shrinks towards its left end, inside its background.
        var size = hpBarFront.Size;
        // With the default widths a full bar is 0.9 * 0.8 = 0.72 wide, equal to the background,
        // and sits at x = 0. At half length it is 0.36 wide and moves to x = -0.18, so its left
        // end stays at -0.36. The tiny minimum keeps the width above zero.
        float width = MathF.Max(0.0001f, length * 0.9f * hpBarWidth);
        hpBarFront.Size = new Vector2(width, size.Y);
        hpBarFront.Transform.LocalPosition = new Vector3((width - hpBarBackWidth) / 2, hpBarFront.Transform.LocalPosition.Y, 0);
        hpBarFront.Color = barColor;
    }

    // The punch runs in Update rather than a routine: hits come many times a second and must not allocate.
    private void Punch(float amplitude, float time)
    {
        // A new hit restarts the punch from its beginning, so rapid hits never add up to a deeper
        // shrink.
        if (layerRoot is null) return;
        punchAmplitude = amplitude;
        punchTime = time;
        punchElapsed = 0;
        punching = true;
    }

    /// <summary>
    /// Shrinks during the first half and grows back during the second: amplitude 0.1 over 0.1 s
    /// reaches 90 % at 0.05 s. The last branch sets startScale exactly, so no rounding drift
    /// remains.
    /// </summary>
    protected override void Update()
    {
        if (!punching || layerRoot is null) return;
        punchElapsed += Time.DeltaTime;
        float half = punchTime / 2;
        var mid = startScale * (1 - punchAmplitude);
        if (punchElapsed < half) layerRoot.LocalScale = Vector3.Lerp(startScale, mid, MathF.Min(1, punchElapsed / half));
        else if (punchElapsed < punchTime) layerRoot.LocalScale = Vector3.Lerp(mid, startScale, MathF.Min(1, (punchElapsed - half) / half));
        else
        {
            layerRoot.LocalScale = startScale;
            punching = false;
        }
    }
}
