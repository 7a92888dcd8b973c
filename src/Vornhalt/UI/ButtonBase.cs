using Vornhalt.Engine;

namespace Vornhalt.UI;

/// <summary>
/// Base of the game's buttons: the first time the button becomes active it hooks its click event to the
/// click sound and to <see cref="OnClick"/>. Objects without a Button component get neither.
/// </summary>
public class ButtonBase : Component
{
    public int buttonCount = 1;
    private bool hooked;

    protected override void OnEnable()
    {
        if (hooked) return;
        hooked = true;
        var button = GetComponent<Button>();
        if (button is null) return;
        button.OnClick.AddListener(() => SoundEffectManager.Instance!.PlayButtonClick());
        button.OnClick.AddListener(OnClick);
    }

    protected override void OnCloned(Component original) => hooked = false;

    /// <summary>What the button does when clicked.</summary>
    public virtual void OnClick() { }
}

/// <summary>
/// The look shared by the sound and music switches: purple and white when on,
/// grey with the "off" overlay shown when off.
/// </summary>
public abstract class SwitchButton : ButtonBase
{
    public Image? background, icon, offOverlay;
    public Label? label;

    protected abstract bool IsOn { get; }

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshLook();
    }

    protected override void Start() => RefreshLook();

    public void RefreshLook()
    {
        var sprites = SpriteManager.Instance!;
        bool on = IsOn;
        if (background is not null && sprites is not null)
            background.Sprite = on ? sprites.buttonColorPurple : sprites.buttonColorGray;
        var dark = sprites?.darkGrayColor ?? Color.grey;
        if (icon is not null) icon.Color = on ? Color.white : dark;
        if (offOverlay is not null)
        {
            offOverlay.SceneObject.SetActive(!on);
            offOverlay.Color = dark;
        }
        if (label is not null) label.Color = on ? Color.white : sprites?.deepDarkGrayColor ?? Color.grey;
    }
}
