/*
 * Clicks the battle's weapon, lock, fast-forward and aiming buttons and checks price, effect,
 * message and appearance. Jewels and the highest stage are set before OpenStage; a value changed
 * by hand later needs RefreshPrice or RefreshBattleButtonColors before the button shows it. A
 * purchase takes effect at the click, while its outcome is reached by running frames until a flag
 * such as isDuringAirStrike clears. Messages share one layer, so tests wait for one to vanish
 * before provoking the next.
 */
using Vornhalt.Battle;
using Vornhalt.Engine;
using Vornhalt.Stages;
using Vornhalt.State;

namespace Vornhalt.Tests.Battle;

public sealed class WeaponTests : BattleTest
{
    // The lobby's message layer shows a battle's messages; the newest is the last one made.
    private Vornhalt.UI.TextEffect Message => Scene.FindObjectsOfType<Vornhalt.UI.TextEffect>().Last();
    private string MessageShown => Message.text.Text;
    /// <summary>
    /// Without this wait a message from an earlier click could still be showing when the next one
    /// is read or the next button is clicked.
    /// </summary>
    private void WaitForMessageGone() => RunUntil(() => Find<Vornhalt.UI.EffectManager>().GetEffectCount() == 0, 5, "the message gone");

    /// <summary>
    /// The price is 15 + 5 × uses: 3 uses give 30, 195 give exactly 990, and 400 would give 2015
    /// but stay at 990.
    /// </summary>
    [Fact]
    public void Air_strike_prices_rise_by_5_a_use_within_a_stage_up_to_990()
    {
        Army(30, 30);
        GameDataManager.jewel = 10000;
        OpenStage(181);
        var bomb = Gm.bombButton!;
        Assert.Equal("15", bomb.priceText!.Text);
        GameDataManager.airStrikeUseCount = 3;
        // The button stores its price, so a counter changed by hand shows only after a refresh.
        bomb.RefreshPrice();
        Assert.Equal(30, bomb.price);
        GameDataManager.airStrikeUseCount = 195;
        bomb.RefreshPrice();
        Assert.Equal(990, bomb.price);
        GameDataManager.airStrikeUseCount = 400;
        bomb.RefreshPrice();
        Assert.Equal("990", bomb.priceText.Text);
    }

    [Fact]
    public void An_air_strike_costs_jewels_hurts_every_block_by_30_to_70_percent_and_gives_the_launcher_back()
    {
        Army(30, 30);
        GameDataManager.jewel = 100;
        OpenStage(181);
        // Hit points are kept by block before the click, so each loss can be measured once the
        // strike is over.
        var before = Blocks.ToDictionary(b => b, b => b.Count);
        Click(Gm.bombButton!);
        Assert.Equal(85, GameDataManager.jewel);
        Assert.True(Gm.isDuringAirStrike);
        Assert.False(Launcher.isSubscribed);
        Assert.False(Gm.bombButton!.IsEnabled);
        // The next price is on the button while this strike is still running.
        Assert.Equal("20", Gm.bombButton.priceText!.Text);
        RunUntil(() => !Gm.isDuringAirStrike, 10, "the strike over");
        Assert.True(Launcher.isSubscribed);
        foreach (var (cell, count) in before)
        {
            // A dead block no longer tells how large its share of the damage was.
            if (cell.IsDead) continue;
            int lost = count - cell.Count;
            // The share is taken from the block's maximum, not from what it had left. One point
            // either way allows for rounding: a maximum of 101 accepts 29 to 71.
            Assert.InRange(lost, (int)(0.3 * cell.maxCount) - 1, (int)(0.7 * cell.maxCount) + 1);
        }
        Assert.Equal(1, GameDataManager.airStrikeUseCount);
    }

    /// <summary>
    /// A boss loses 3 to 7 percent, a tenth of what an ordinary block loses.
    /// </summary>
    [Fact]
    public void An_air_strike_on_a_boss_of_10000_hit_points_deals_300_to_700()
    {
        Army(30, 30);
        GameDataManager.jewel = 100;
        OpenStage(1000007); // alone on the board
        var boss = Assert.Single(Blocks);
        boss.SetCount(10000);
        Click(Gm.bombButton!);
        RunUntil(() => !Gm.isDuringAirStrike, 10, "the strike over");
        Assert.InRange(10000 - boss.Count, 300, 700);
    }

    [Fact]
    public void The_emp_is_locked_until_stage_181_and_then_strips_defensive_traits_only()
    {
        Army(30, 30);
        GameDataManager.jewel = 100;
        // The lock follows the highest stage, not the one being played: the board stays at stage
        // 150 throughout, and raising this to 181 opens the EMP.
        GameDataManager.stage = 180;
        OpenStage(150);
        Click(Gm.empButton!);
        Assert.Equal(Vornhalt.UI.LocalizationText.GetText("EMP_LOCKED"), MessageShown);
        Assert.Equal(100, GameDataManager.jewel);
        Assert.True(Gm.empButton!.lockIcon!.SceneObject.ActiveSelf);
        Assert.False(Gm.empButton.priceText!.SceneObject.ActiveSelf);
        WaitForMessageGone();

        GameDataManager.stage = 181;
        // The stage was changed by hand, so the buttons have to be refreshed before the lock icon
        // goes.
        Gm.RefreshBattleButtonColors();
        Assert.False(Gm.empButton.lockIcon.SceneObject.ActiveSelf);
        var cells = Blocks.Take(6).ToList();
        // One trait for each of the six blocks, in the order of the expected result below: Shield,
        // Heal, Maelstorm and HealMultiple are stripped, Gold and Explosion stay.
        var traits = new[] { BlockTrait.Shield, BlockTrait.Gold, BlockTrait.Heal, BlockTrait.Explosion, BlockTrait.Maelstorm, BlockTrait.HealMultiple };
        for (int i = 0; i < cells.Count; i++) cells[i].SetBlockTrait(traits[i]);
        Click(Gm.empButton);
        Assert.Equal(85, GameDataManager.jewel);
        RunUntil(() => !Gm.isDuringAirStrike, 10, "the EMP over");
        Assert.Equal(new[] { BlockTrait.None, BlockTrait.Gold, BlockTrait.None, BlockTrait.Explosion, BlockTrait.None, BlockTrait.None },
            cells.Select(c => c.blockTrait).ToArray());
        // The icon follows the trait: hidden on the stripped block, still shown on the gold one.
        Assert.False(cells[0].traitIcon!.SceneObject.ActiveSelf);
        Assert.True(cells[1].traitIcon!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The first purchase costs 10, leaving 90. The second click falls in the same volley and takes
    /// nothing; after the volley the button is enabled again at 15.
    /// </summary>
    [Fact]
    public void A_bullet_modifier_is_bought_once_per_volley_and_costs_5_more_the_next_time()
    {
        Army(30, 30, 30);
        GameDataManager.jewel = 100;
        OpenStage(15);
        var strengthen = Gm.strengthenButton!;
        Click(strengthen);
        Assert.True(Gm.isStrengthen);
        Assert.Equal(90, GameDataManager.jewel);
        Assert.False(strengthen.IsEnabled);
        WaitForMessageGone();
        Click(strengthen);
        Assert.Equal(90, GameDataManager.jewel);

        Shoot(90);
        WaitForVolleyEnd(0);
        WaitForAim();
        Assert.False(Gm.isStrengthen);
        Assert.True(strengthen.IsEnabled);
        Assert.Equal(15, strengthen.price);
    }

    [Fact]
    public void The_combat_power_valuation_allows_three_uses_of_a_weapon_a_stage_and_then_shows_its_limit()
    {
        Army(30, 30, 30);
        GameDataManager.jewel = 1000;
        GameDataManager.stage = 100;
        OpenOperation(SpecialOperationType.Ftx);
        // Three uses already made is the first count the valuation refuses. The refresh then
        // disables the button, yet a click on it still brings up the limit message.
        GameDataManager.sprayedBulletUseCount = 3;
        Gm.RefreshBattleButtonColors();
        Assert.False(Gm.sprayedBulletButton!.IsEnabled);
        Click(Gm.sprayedBulletButton);
        Assert.Equal(Vornhalt.UI.LocalizationText.GetText("SPRAYED_BULLET_LIMIT"), MessageShown);
        Assert.Equal(1000, GameDataManager.jewel);
        Assert.False(Gm.isSprayedBullet);
    }

    [Fact]
    public void The_lock_refuses_every_paid_weapon_and_too_few_jewels_buy_nothing()
    {
        Army(30, 30);
        // Twelve jewels cover the strengthening at 10 but not the air strike at 15. The first
        // refusal is therefore due to the lock, and the second, after unlocking, to the jewels.
        GameDataManager.jewel = 12;
        OpenStage(15);
        Click(Gm.lockButton!);
        Assert.True(GameDataManager.isWeaponLock);
        Assert.Same(Find<Vornhalt.UI.SpriteManager>().weaponToggleOff, Gm.lockButton!.buttonImage!.Sprite);
        WaitForMessageGone();
        Click(Gm.strengthenButton!);
        Assert.Equal(Vornhalt.UI.LocalizationText.GetText("PLEASE_WEAPON_UNLOCK"), MessageShown);
        Assert.False(Gm.isStrengthen);
        WaitForMessageGone();
        Click(Gm.lockButton);
        Assert.False(GameDataManager.isWeaponLock);
        WaitForMessageGone();
        Click(Gm.bombButton!);
        Assert.Equal(Vornhalt.UI.LocalizationText.GetText("NOT_ENOUGH_JEWEL"), MessageShown);
        Assert.Equal(Vornhalt.UI.EffectManager.MessageColor(Color.red), Message.background.Color);
        Assert.Equal(12, GameDataManager.jewel);
        Assert.False(Gm.isDuringAirStrike);
    }

    [Fact]
    public void Fast_forward_runs_the_volley_at_4_until_the_turn_ends_and_is_offered_once()
    {
        Army(30, 30);
        // Index 29 is insignia 30. Twenty balls make the volley long enough for fast-forward to be
        // offered and for the 40 frames below to pass within it.
        GameDataManager.trainingLevels[29] = 20;
        OpenStage(15);
        Assert.False(Gm.passButton!.isEnable);
        Shoot(60);
        RunUntil(() => Gm.passButton.isEnable, 5, "fast-forward offered");
        Click(Gm.passButton);
        Assert.Equal(4f, Scene.Time.TimeScale);
        Assert.False(Gm.passButton.isEnable);
        RunFrames(40);
        Assert.False(Gm.passButton.isEnable); // not offered again at 4x
        Assert.Equal(4f, Scene.Time.TimeScale);
        WaitForVolleyEnd(0);
        // The end of the volley has to restore the normal speed, or the next aim would run at 4.
        Assert.Equal(1f, Scene.Time.TimeScale);
    }

    /// <summary>
    /// Corner 0 is the lower left and corner 2 the upper right, so these two give the whole
    /// rectangle in world coordinates.
    /// </summary>
    private static (float left, float bottom, float right, float top) Bounds(Component widget)
    {
        Span<System.Numerics.Vector3> c = stackalloc System.Numerics.Vector3[4];
        widget.SceneObject.RectTransform!.GetWorldCorners(c);
        return (c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    [Fact]
    public void Every_weapon_control_shows_a_picture_of_its_own_and_the_emp_lock_badge_sits_on_the_emp_button()
    {
        Army(30, 30);
        // One stage short of the EMP's unlocking, so that its lock badge is on show.
        GameDataManager.stage = 180;
        OpenStage(150);
        var lockButton = Gm.lockButton!;
        // Kept before the click, because locking swaps the sprite on the same image.
        var unlockedLock = lockButton.iconImage!.Sprite;
        var pictures = new[]
        {
            Gm.bombButton!.iconImage!.Sprite, Gm.empButton!.iconImage!.Sprite, Gm.strengthenButton!.iconImage!.Sprite,
            Gm.sprayedBulletButton!.iconImage!.Sprite, Gm.penetrationBulletButton!.iconImage!.Sprite,
            Gm.passButton!.iconImage!.Sprite, Gm.refreshBallsButton!.iconImage!.Sprite, unlockedLock,
        };
        Assert.All(pictures, p => Assert.NotNull(p));
        // Names are compared rather than objects, so one picture loaded twice would still count as
        // shared.
        Assert.Equal(pictures.Length, pictures.Select(p => p!.Name).Distinct().Count());
        // the effects are drawn for the board, not for a button face
        Assert.DoesNotContain(pictures, p => p!.Name.StartsWith("fx_", StringComparison.Ordinal));

        Click(lockButton);
        Assert.NotNull(lockButton.iconImage.Sprite);
        Assert.NotSame(unlockedLock, lockButton.iconImage.Sprite);
        // The locked picture must differ from the other controls' pictures as well as from the
        // unlocked one.
        Assert.DoesNotContain(lockButton.iconImage.Sprite, pictures);
        Assert.Equal(Vornhalt.UI.LocalizationText.GetText("LOCK"), lockButton.caption!.Text);

        var emp = Gm.empButton;
        Assert.True(emp.lockIcon!.SceneObject.ActiveInHierarchy);
        var (l, b, r, t) = Bounds(emp);
        var badge = Bounds(emp.lockIcon);
        Assert.True(badge.left >= l && badge.right <= r && badge.bottom >= b && badge.top <= t, $"badge {badge} outside the EMP button {(l, b, r, t)}");
        // it takes the place of the jewel and price on the right half, beside the picture rather than over it
        Assert.True((badge.left + badge.right) / 2 > (l + r) / 2, "the badge is not on the right half");
        // The badge stands where the jewel was, so the jewel has to be hidden or the two would
        // overlap.
        Assert.False(emp.jewelImage!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_aiming_button_shows_the_picture_and_caption_of_the_current_mode()
    {
        Army(30, 30);
        OpenStage(15);
        var aiming = Gm.aimingTypeButton!;
        var faces = new Dictionary<AimingType, SceneObject> { [AimingType.A] = aiming.buttonA!, [AimingType.B] = aiming.buttonB! };
        Assert.NotSame(faces[AimingType.A].GetComponent<Image>()!.Sprite, faces[AimingType.B].GetComponent<Image>()!.Sprite);
        Assert.NotEqual(Vornhalt.UI.LocalizationText.GetText("AIMING_TYPE_A"), Vornhalt.UI.LocalizationText.GetText("AIMING_TYPE_B"));
        // A, B, A passes through the change in both directions.
        foreach (var mode in new[] { AimingType.A, AimingType.B, AimingType.A })
        {
            // A click switches to the other mode, so it is made only when the mode differs; the
            // first round works whichever mode the battle starts in.
            if (GameDataManager.aimingType != mode) Click(aiming);
            Assert.Equal(mode, GameDataManager.aimingType);
            var face = faces[mode];
            Assert.True(face.ActiveInHierarchy, mode + " face shown");
            Assert.False(faces[mode == AimingType.A ? AimingType.B : AimingType.A].ActiveInHierarchy, "the other face hidden");
            Assert.NotNull(face.GetComponent<Image>()!.Sprite);
            // The button's target graphic has to move to the visible face, otherwise its tinting
            // would act on the hidden one.
            Assert.Same(face.GetComponent<Image>(), aiming.button!.TargetGraphic);
            Assert.Equal(Vornhalt.UI.LocalizationText.GetText("AIMING_TYPE_" + mode), aiming.label!.Text);
        }
    }
}
