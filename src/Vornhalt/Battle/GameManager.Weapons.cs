/*
 * Runs the support weapons. Bullet modifiers only set a flag, which Cell.BallHit and the ball
 * colour read later. The air strike and the EMP are routines: they set isDuringAirStrike and take
 * the player's input away, play a shared call and approach, act on the blocks, and finish in
 * EndStrike, which undoes both and lets the board go on. CanUseWeapons gathers the phases in which
 * a purchase is refused.
 */
using System.Collections;
using Vornhalt.Engine;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Battle;

/// <summary>The support weapons the player buys with jewels while aiming.</summary>
public sealed partial class GameManager
{
    public BombButton? bombButton;
    public EmpButton? empButton;
    public StrengthenButton? strengthenButton;
    public SprayedBulletButton? sprayedBulletButton;
    public PenetrationBulletButton? penetrationBulletButton;
    public LockButton? lockButton;
    public PassButton? passButton;
    public RefreshBallsButton? refreshBallsButton;

    /// <summary>Game seconds of the air strike's and the EMP's announcement and approach.</summary>
    private const float StrikeCall = 2.3f, StrikeApproach = 1f, EmpFlash = 1.5f, StrikeStep = 0.02f;

    private void Message(string key, Color color) => effects.ShowTextEffect(Text(key), color, 0.7f);

    /// <summary>The colour of a ball (or aim dot) under the bullet modifiers bought for this volley; null without one.</summary>
    public Color? ModifierBulletColor()
    {
        // Picks one of seven colours for the seven combinations of the three flags. Strengthening
        // is tested first, then spraying, so the last line is reached only by an explosive bullet
        // alone.
        bool s = isStrengthen, sp = isSprayedBullet, ex = isPenetrationBullet;
        if (!(s || sp || ex)) return null;
        var sm = sprites;
        return s && sp ? (ex ? sm.GetAllMixedBulletColor() : sm.GetStrengthenSprayedBulletColor())
            : s ? (ex ? sm.GetExplosiveStrengthenBulletColor() : sm.GetStrengthenColor())
            : sp ? (ex ? sm.GetExplosiveSprayedBulletColor() : sm.GetSprayedBulletColor())
            : sm.GetExplosiveBulletColor();
    }

    /// <summary>Whether a message or flight of the message layer is still running; a weapon press is ignored then.</summary>
    public bool IsEffectRunning() => effects.GetEffectCount() > 0;

    /// <summary>The paid weapons of the row, in its order: the one list every walk over them goes through.</summary>
    public IEnumerable<PaidWeaponButton> PaidWeapons
    {
        get
        {
            if (bombButton is not null) yield return bombButton;
            if (empButton is not null) yield return empButton;
            if (strengthenButton is not null) yield return strengthenButton;
            if (sprayedBulletButton is not null) yield return sprayedBulletButton;
            if (penetrationBulletButton is not null) yield return penetrationBulletButton;
        }
    }

    public void RefreshWeaponPrices()
    {
        // Buttons that are not set are left out by PaidWeapons, so no null check is needed here.
        foreach (var w in PaidWeapons) w.RefreshPrice();
    }

    private void RefreshWeaponColors()
    {
        foreach (var w in PaidWeapons) w.RefreshButtonColor();
        lockButton?.RefreshButtonColor();
        passButton?.RefreshButtonColor();
        refreshBallsButton?.RefreshButtonColor();
    }

    /// <summary>Whether the phases of the battle let a paid weapon be used now (the weapon adds its own conditions).</summary>
    public bool CanUseWeapons() =>
        !GameDataManager.isWeaponLock && !isDuringFirstCreating && !isDuringAirStrike && !isDuringCreateBossUndering && IsScbscribed();

    /// <summary>
    /// A stage without a limit never blocks. With a limit of 3, a count of 3 still passes and 4 is
    /// limited.
    /// </summary>
    public static bool IsLimited(int useCount) => StageRules.ForCurrentState().WeaponUseLimit is { } limit && useCount > limit;

    public void UseStrengthen()
    {
        Message("STRENGTHEN_BULLET", Color.green);
        PlayModifierSounds();
        // While this is set, BallHit triples the ball's damage.
        isStrengthen = true;
        strengthenButton?.RefreshButtonColor();
    }

    public void UseSprayedBullet()
    {
        Message("SPRAYED_BULLET", Color.green);
        PlayModifierSounds();
        isSprayedBullet = true;
        sprayedBulletButton?.RefreshButtonColor();
    }

    public void UsePenetrationBullet()
    {
        Message("EXPLOSIVE_BULLET", Color.green);
        PlayModifierSounds();
        // While this is set, each ball hit also damages the blocks near the ball.
        isPenetrationBullet = true;
        penetrationBulletButton?.RefreshButtonColor();
    }

    private void PlayModifierSounds()
    {
        sounds.PlayStrengthen();
        sounds.PlayStrengthenRadio();
    }

    public void UseBomb()
    {
        // Set before the routine starts, so CanUseWeapons refuses a second weapon during the 3.3
        // seconds of call and approach.
        isDuringAirStrike = true;
        player?.UnsubscribeToInputManager();
        StartRoutine(processAirStrike());
    }

    // The radio call and the aircraft's approach that open an air strike and an EMP.
    private IEnumerator StrikeCallAndApproach(string key)
    {
        Message(key, Color.green);
        sounds.PlayStrengthenRadio();
        sounds.PlayAirStrikeRadio();
        yield return Wait.Seconds(StrikeCall);
        sounds.PlayAirStrike();
        yield return Wait.Seconds(StrikeApproach);
    }

    private IEnumerator processAirStrike()
    {
        yield return StrikeCallAndApproach("AIR_STRIKE");
        // A copy, because deaths change the board's list while this routine waits between targets.
        var targets = new List<Transform>(cells);
        var step = Wait.Seconds(StrikeStep);
        foreach (var t in targets)
        {
            yield return step;
            // A block can die between two steps, for instance in a chain explosion set off by an
            // earlier target, so each one is checked again when its turn comes.
            if (t.SceneObject.IsBeingDestroyed || t.SceneObject.GetComponent<Cell>() is not { IsDead: false } cell) continue;
            // The damage is a random share of the full count, not of what is left: 30 to 70 % for
            // a block, but only 3 to 7 % for a boss. A block of 100 loses about 30 to 70, and at
            // least 1 is dealt when the share truncates to 0. Shields still cut it in DamageTank.
            float r = GameRandom.Range(0.3f, 0.7f);
            if (cell.blockType == BlockType.Boss) r = GameRandom.Range(0.03f, 0.07f);
            int damage = Math.Max(1, (int)(r * cell.maxCount));
            if (cell.Count > 0)
            {
                sounds.PlayExplosionBullet();
                effects.ShowExplosionEffect(t.Position);
            }
            cell.DamageTank(damage, -1);
        }
        EndStrike();
    }

    public void UseEmp()
    {
        isDuringAirStrike = true;
        player?.UnsubscribeToInputManager();
        StartRoutine(processEmp());
    }

    private IEnumerator processEmp()
    {
        yield return StrikeCallAndApproach("EMP_BOMB");
        sounds.PlayEmp();
        effects.ShowPortalBlueEffectLocal();
        yield return Wait.Seconds(EmpFlash);
        foreach (var t in new List<Transform>(cells))
        {
            if (t.SceneObject.IsBeingDestroyed || t.SceneObject.GetComponent<Cell>() is not { } cell) continue;
            // Only the protective, healing and Maelstorm traits go; gold, jewel and explosive
            // blocks keep theirs. No block loses hit points.
            if (cell.blockTrait is BlockTrait.Shield or BlockTrait.Heal or BlockTrait.Maelstorm or BlockTrait.HealMultiple)
                cell.SetBlockTrait(BlockTrait.None);
        }
        EndStrike();
    }

    private void EndStrike()
    {
        // Cleared before the new-line check, so the board is no longer marked as under a strike
        // when it decides how to go on.
        isDuringAirStrike = false;
        // The strike can outlast the battle, and input must not come back after game over.
        if (!isDuringGameOver) player?.SubscribeToInputManager();
        CheckAndCreateNewLine(false);
    }
}
