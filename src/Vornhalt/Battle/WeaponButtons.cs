/*
 * Handles presses on the battle's weapon row, the toggle that locks it, and the two volley
 * controls. A paid weapon runs its press through a fixed chain of refusals, then takes the jewels,
 * fires through the GameManager, raises its use count and reprices itself. Concrete weapons supply
 * only a base price, a counter, message keys and the call to make. Use counts, jewels and the
 * weapon lock live in GameDataManager, so the buttons share them and hold only the cached price
 * and their look. gameManager must be assigned before Start, because the first colour refresh
 * reads it.
 */
using System.Globalization;
using Vornhalt.Economy;
using Vornhalt.Engine;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Battle;

/// <summary>A support weapon paid in jewels: price, enabling rules, look and the press.</summary>
public abstract class PaidWeaponButton : ButtonBase
{
    /// <summary>
    /// Cached by RefreshPrice and charged as it stands by OnClick, so a use count changed elsewhere
    /// needs RefreshPrice before the next press.
    /// </summary>
    public int price;
    public Label? priceText;
    public Image? buttonImage, iconImage, jewelImage;
    public GameManager gameManager = null!;

    /// <summary>The paid weapons' names in the row's order (the command line's and the run report's names).</summary>
    public static readonly IReadOnlyList<string> Names = ["bomb", "emp", "strengthen", "sprayed", "explosive"];

    /// <summary>This weapon's entry of <see cref="Names"/>.</summary>
    public abstract string WeaponName { get; }
    /// <summary>A bullet modifier bought for this volley (a second purchase is refused until the next).</summary>
    public virtual bool IsModifierActive => false;

    protected abstract int BasePrice { get; }
    /// <summary>
    /// Returns a reference to the weapon's counter in GameDataManager, so UseCount++ in OnClick
    /// writes the shared value and not a copy.
    /// </summary>
    protected abstract ref int UseCount { get; }
    protected abstract string LimitKey { get; }
    protected abstract void Use(GameManager gm);
    /// <summary>Conditions of this weapon beyond the common ones.</summary>
    protected virtual bool ExtraCondition => true;
    /// <summary>A reason to refuse before the common checks (the EMP's lock), or null.</summary>
    protected virtual string? LockedKey => null;

    protected override void Start()
    {
        RefreshPrice();
        RefreshButtonColor();
    }

    public int UseCountNow => UseCount;

    public void RefreshPrice()
    {
        // Each use adds 5 jewels up to a ceiling of 990: with a base of 15, three uses give 15 + 5
        // * 3 = 30.
        price = Math.Min(990, BasePrice + 5 * UseCount);
        if (priceText is not null) priceText.Text = price.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Decides both the colour and the last check of a press. The weapon lock and the jewel balance
    /// are not part of it, so a white button can still refuse with a message.
    /// </summary>
    public bool IsEnabled => gameManager.CanUseWeapons() && !GameManager.IsLimited(UseCount) && ExtraCondition;

    public virtual void RefreshButtonColor() => Paint(IsEnabled ? Color.white : Gray);

    protected Color Gray => gameManager.sprites.darkGrayColor;

    protected void Paint(Color c)
    {
        if (buttonImage is not null) buttonImage.Color = c;
        if (iconImage is not null) iconImage.Color = c;
        if (jewelImage is not null) jewelImage.Color = c;
        if (priceText is not null) priceText.Color = c;
    }

    public override void OnClick()
    {
        var gm = gameManager;
        // Set ahead of the checks, so a refused press is marked as a button click too.
        gm.isAfterButtonClicked = true;
        if (gm.IsEffectRunning()) return;
        // The checks run from the player's own lock to the weapon's lock to the use limit, and the
        // first that applies picks the message. They must precede IsEnabled, which refuses
        // silently and would swallow the limit and EMP messages.
        if (GameDataManager.isWeaponLock) { Refuse("PLEASE_WEAPON_UNLOCK"); return; }
        if (LockedKey is { } locked) { Refuse(locked); return; }
        if (GameManager.IsLimited(UseCount)) { Refuse(LimitKey); return; }
        // Catches what has no message of its own, such as a modifier already active or a moment
        // when weapons can't be used.
        if (!IsEnabled) return;
        if (GameDataManager.jewel < price)
        {
            gm.effects.ShowNotEnoughMoneyText(BuyType.Jewel);
            return;
        }
        GameDataManager.jewel = Math.Max(0, GameDataManager.jewel - price);
        gm.RefreshTopBarJewel();
        Use(gm);
        UseCount++;
        // Must follow the increment, since the new price is worked out from the new count.
        RefreshPrice();
        // Comes last because the colours depend on the use count and on state the weapon may just
        // have changed.
        gm.RefreshBattleButtonColors();
    }

    private void Refuse(string key) => gameManager.effects.ShowTextEffect(Texts.Get(key), Color.red, 0.7f);
}

public sealed class BombButton : PaidWeaponButton
{
    public override string WeaponName => Names[0];
    protected override int BasePrice => 15;
    protected override ref int UseCount => ref GameDataManager.airStrikeUseCount;
    protected override string LimitKey => "AIR_STRIKE_LIMIT";
    protected override void Use(GameManager gm) => gm.UseBomb();
}

public sealed class EmpButton : PaidWeaponButton
{
    public Label? priceShadow;
    public Image? lockIcon;
    public Color transparentColor = Color.white.WithAlpha(0.25f);

    /// <summary>
    /// The first stage value that unlocks the EMP is 181; 180 is still locked.
    /// </summary>
    public static bool IsUnlocked => GameDataManager.stage > 180;

    public override string WeaponName => Names[1];
    protected override int BasePrice => 15;
    protected override ref int UseCount => ref GameDataManager.empUseCount;
    protected override string LimitKey => "EMP_BOMB_LIMIT";
    protected override bool ExtraCondition => IsUnlocked;
    /// <summary>
    /// Gives a locked EMP its own message; ExtraCondition alone would only grey the button and end
    /// the press silently.
    /// </summary>
    protected override string? LockedKey => IsUnlocked ? null : "EMP_LOCKED";
    protected override void Use(GameManager gm) => gm.UseEmp();

    public override void RefreshButtonColor()
    {
        bool unlocked = IsUnlocked;
        priceText?.SceneObject.SetActive(unlocked);
        priceShadow?.SceneObject.SetActive(unlocked);
        lockIcon?.SceneObject.SetActive(!unlocked);
        jewelImage?.SceneObject.SetActive(unlocked);
        // Once unlocked, the common painting applies. While locked, the price and jewel are
        // hidden, so only the button and icon below need a colour.
        if (unlocked) { base.RefreshButtonColor(); return; }
        if (buttonImage is not null) buttonImage.Color = Gray;
        if (iconImage is not null) iconImage.Color = transparentColor;
    }
}

public sealed class StrengthenButton : PaidWeaponButton
{
    public override string WeaponName => Names[2];
    public override bool IsModifierActive => gameManager.isStrengthen;
    protected override int BasePrice => 10;
    protected override ref int UseCount => ref GameDataManager.strengthenUseCount;
    protected override string LimitKey => "STRENGTHEN_LIMIT";
    /// <summary>
    /// While the modifier is active the button is grey and a press ends at the IsEnabled check,
    /// before any jewels are taken.
    /// </summary>
    protected override bool ExtraCondition => !IsModifierActive;
    protected override void Use(GameManager gm) => gm.UseStrengthen();
}

public sealed class SprayedBulletButton : PaidWeaponButton
{
    public override string WeaponName => Names[3];
    public override bool IsModifierActive => gameManager.isSprayedBullet;
    protected override int BasePrice => 10;
    protected override ref int UseCount => ref GameDataManager.sprayedBulletUseCount;
    protected override string LimitKey => "SPRAYED_BULLET_LIMIT";
    protected override bool ExtraCondition => !IsModifierActive;
    protected override void Use(GameManager gm) => gm.UseSprayedBullet();
}

public sealed class PenetrationBulletButton : PaidWeaponButton
{
    public override string WeaponName => Names[4];
    public override bool IsModifierActive => gameManager.isPenetrationBullet;
    protected override int BasePrice => 15;
    protected override ref int UseCount => ref GameDataManager.penetrationBulletUseCount;
    protected override string LimitKey => "EXPLOSIVE_LIMIT";
    protected override bool ExtraCondition => !IsModifierActive;
    protected override void Use(GameManager gm) => gm.UsePenetrationBullet();
}

/// <summary>Blocks the five paid weapons against accidental presses.</summary>
public sealed class LockButton : ButtonBase
{
    public Image? buttonImage;
    public GameManager gameManager = null!;
    /// <summary>The padlock over the toggle: closed while the lock is on, open while it is off.</summary>
    public Image? iconImage;
    public Sprite? lockOnIcon, lockOffIcon;
    public Label? caption;

    public bool IsEnabled => !gameManager.isDuringFirstCreating && !gameManager.isDuringCreateBossUndering && gameManager.IsScbscribed();

    protected override void Start() => RefreshButtonColor();

    public void RefreshButtonColor()
    {
        var sm = gameManager.sprites;
        // The lock state picks the sprites and IsEnabled picks the colours, so a disabled toggle
        // still shows whether the lock is on.
        bool enabled = IsEnabled, on = GameDataManager.isWeaponLock;
        var c = enabled ? Color.white : sm.darkGrayColor;
        if (buttonImage is not null)
        {
            buttonImage.Color = c;
            // The toggle shows the weapons' state, not the lock's: lock on means the off sprite.
            buttonImage.Sprite = on ? sm.weaponToggleOff : sm.weaponToggleOn;
        }
        if (iconImage is not null)
        {
            iconImage.Color = c;
            iconImage.Sprite = on ? lockOnIcon : lockOffIcon;
        }
        if (caption is not null) caption.Color = enabled ? Color.white : sm.ftxButtonGrayColor;
    }

    public override void OnClick()
    {
        gameManager.isAfterButtonClicked = true;
        if (!IsEnabled) return;
        GameDataManager.isWeaponLock = !GameDataManager.isWeaponLock;
        // Read after the flip, so the message and its colour describe the new state.
        string key = GameDataManager.isWeaponLock ? "WEAPON_LOCK" : "WEAPON_UNLOCK";
        gameManager.effects.ShowTextEffect(Texts.Get(key), GameDataManager.isWeaponLock ? Color.red : Color.green, 0.7f);
        gameManager.RefreshBattleButtonColors();
    }
}

/// <summary>A free control offered by the volley timers: fast-forward or recall.</summary>
public abstract class VolleyControlButton : ButtonBase
{
    public bool isEnable;
    public Image? buttonImage, iconImage;
    public GameManager gameManager = null!;

    protected override void Start() => RefreshButtonColor();

    /// <summary>
    /// Change isEnable through this method, since writing the field alone leaves the old colour.
    /// </summary>
    public void SetButtonEnable(bool enable)
    {
        isEnable = enable;
        RefreshButtonColor();
    }

    public void RefreshButtonColor()
    {
        var c = isEnable ? Color.white : gameManager.sprites.darkGrayColor;
        if (buttonImage is not null) buttonImage.Color = c;
        if (iconImage is not null) iconImage.Color = c;
    }
}

public sealed class PassButton : VolleyControlButton
{
    public override void OnClick()
    {
        gameManager.isAfterButtonClicked = true;
        if (isEnable) gameManager.PassTurn();
        // One press uses up the offer: the button stays off until SetButtonEnable(true) is called
        // again.
        SetButtonEnable(false);
    }
}

public sealed class RefreshBallsButton : VolleyControlButton
{
    public override void OnClick()
    {
        gameManager.isAfterButtonClicked = true;
        // The pattern also fails on a null player, so balls are recalled only when a player exists
        // and its spawning has finished. The button is switched off in either case.
        if (isEnable && gameManager.player is { isBallSpawnComplete: true }) gameManager.RemoveAllBallsByForce();
        SetButtonEnable(false);
    }
}
