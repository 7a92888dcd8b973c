/*
 * Toggles the aiming type held in GameDataManager and redraws the button to match. A click must
 * pass IsEnabled, then flips the shared value and calls Refresh, which picks the visible face and
 * ends in RefreshColor for the white or gray tint. Nothing here watches the battle state, so code
 * that changes it has to call RefreshColor. gameManager must be set before Start runs.
 */
using Vornhalt.Engine;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Battle;

/// <summary>Switches between aiming at the finger (A) and the slingshot (B).</summary>
public sealed class AimingTypeButton : ButtonBase
{
    public SceneObject? buttonA, buttonB;
    public Image? bgImage;
    public Color colorA = Color.FromHex("#3F7DD8"), colorB = Color.FromHex("#D8823F");
    public Button? button;
    public GameManager gameManager = null!;
    public Label? label;

    protected override void Start() => Refresh();

    /// <summary>
    /// The property pattern also yields false while player is null.
    /// </summary>
    public bool IsEnabled =>
        !gameManager.isDuringFirstCreating && !gameManager.isDuringAirStrike && !gameManager.isDuringCreateBossUndering
        && gameManager.player is { isSubscribed: true };

    public void Refresh()
    {
        bool a = GameDataManager.aimingType == AimingType.A;
        buttonA?.SetActive(a);
        buttonB?.SetActive(!a);
        var face = (a ? buttonA : buttonB)?.GetComponent<Image>();
        if (button is not null && face is not null) button.TargetGraphic = face;
        if (bgImage is not null) bgImage.Color = a ? colorA : colorB;
        label?.BindKey(a ? "AIMING_TYPE_A" : "AIMING_TYPE_B");
        RefreshColor();
    }

    public void RefreshColor()
    {
        bool enabled = IsEnabled;
        var sm = gameManager.sprites;
        var gray = sm.darkGrayColor;
        foreach (var image in SceneObject.GetComponentsInChildren<Image>(true))
        {
            // The background keeps the colour Refresh chose for the aiming type; inactive images,
            // such as the hidden face, are tinted too.
            if (image == bgImage) continue;
            image.Color = enabled ? Color.white : gray;
        }
        if (label is not null) label.Color = enabled ? Color.white : sm.ftxButtonGrayColor;
    }

    public override void OnClick()
    {
        if (!IsEnabled) return;
        gameManager.isAfterButtonClicked = true;
        // Flipped before Refresh, which reads this value to choose the face.
        GameDataManager.aimingType = GameDataManager.aimingType == AimingType.A ? AimingType.B : AimingType.A;
        Refresh();
        gameManager.ResetTutorialForAiming(GameDataManager.aimingType);
    }
}
