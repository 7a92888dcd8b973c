using System.Numerics;
using Vornhalt.Engine;
using Vornhalt.UI;

namespace Vornhalt.Stages;

/// <summary>The boss tab of the stage selection: its label drops when on, its face hides, and the boss list shows.</summary>
public sealed class BossToggleButton : ButtonBase
{
    public Label text = null!;
    public Image image = null!;
    public StageSelectPopup? popup;
    private bool found;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (found) return;
        found = true;
        text = GetComponentInChildren<Label>()!;
        image = GetComponent<Image>()!;
        GetComponent<Toggle>()?.OnValueChanged.AddListener(ToggleValueChanged);
    }

    public void ToggleValueChanged(bool on)
    {
        SoundEffectManager.Instance!.PlayButtonClick();
        text.RectTransform.AnchoredPosition = new Vector2(0, on ? -10 : 10);
        image.Enabled = !on;
        if (on) popup?.ShowTab(2);
    }
}
