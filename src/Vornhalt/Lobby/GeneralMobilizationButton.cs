/*
 * Flips one of two static flags in GameDataManager, chosen by the switch's type, and shows the
 * result. The component keeps no on/off state of its own: IsOn reads the flag, and Refresh turns
 * it into a sprite. A press therefore changes the flag first and refreshes afterwards.
 */
using System.Numerics;
using Vornhalt.Engine;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Lobby;

/// <summary>What an on/off switch of the lobby switches.</summary>
public enum ShopToggleType { GeneralMobilization = 0, RemoveAd = 1 }

/// <summary>An on/off switch: general mobilization inside its list row, ad-free rewards in the settings.</summary>
public sealed class GeneralMobilizationButton : ButtonBase
{
    public Image? bgImage;
    /// <summary>
    /// Defaults to GeneralMobilization, so a switch from Build works as it is; the ad-free one
    /// needs SetToggle.
    /// </summary>
    public ShopToggleType type;

    /// <summary>The switch of a list row: its face is the lamp that shows on or off.</summary>
    public static GeneralMobilizationButton Build(Transform parent, Vector2 anchor, Vector2 pos, float size)
    {
        var b = UIFactory.Button<GeneralMobilizationButton>("GeneralMobilizationButton", parent, anchor, pos, new Vector2(size, size),
            UIFactory.Ui("weaponToggleOff"));
        b.RectTransform!.Pivot = UIFactory.Center;
        b.bgImage = b.SceneObject.GetComponent<Image>();
        b.bgImage!.PreserveAspect = true;
        return b;
    }

    public void SetToggle(ShopToggleType toggleType)
    {
        type = toggleType;
        Refresh();
    }

    public bool IsOn => type == ShopToggleType.RemoveAd ? GameDataManager.removeAdOn : GameDataManager.generalMobilizationOn;

    public void Refresh()
    {
        var sprites = SpriteManager.Instance!;
        if (bgImage is not null) bgImage.Sprite = IsOn ? sprites.weaponToggleOn : sprites.weaponToggleOff;
        // Only this flag affects the mobilization buff's display, so the ad-free switch leaves it
        // alone.
        if (type == ShopToggleType.GeneralMobilization) UIControlManager.Instance!.RefreshBuffMobilizationOrderButton();
    }

    /// <summary>
    /// The flag may have changed while the switch was disabled, so the face is brought up to date
    /// on return.
    /// </summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    public override void OnClick()
    {
        Battle.GameManager.Instance!.isAfterButtonClicked = true;
        bool on;
        string key;
        if (type == ShopToggleType.RemoveAd)
        {
            // The chained assignment stores the flipped flag and keeps it in the local: off
            // becomes on, and the green "on" message follows.
            on = GameDataManager.removeAdOn = !GameDataManager.removeAdOn;
            key = on ? "REMOVE_AD_ON" : "REMOVE_AD_OFF";
        }
        else
        {
            on = GameDataManager.generalMobilizationOn = !GameDataManager.generalMobilizationOn;
            key = on ? "GENRAL_MOBILIZATION_ON" : "GENRAL_MOBILIZATION_OFF";
        }
        Refresh();
        EffectManager.Instance!.ShowTextEffect(Texts.Get(key), on ? Color.green : Color.red, 0.7f);
    }
}
