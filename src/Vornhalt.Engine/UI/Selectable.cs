namespace Vornhalt.Engine;

/// <summary>Base of pressable widgets: interactable flag, pressed and disabled tint on a target graphic, press scale.</summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool interactable = true, down, over, shownPressed;
    private Color shownTint = Color.white;

    public bool Interactable { get => interactable; set { interactable = value; Refresh(); } }
    /// <summary>The graphic that shows the state (defaults to the graphic on this object).</summary>
    public Graphic? TargetGraphic { get; set; }
    public Color NormalColor { get; set; } = Color.white;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);
    /// <summary>
    /// Drawn scale of this object and its children while pressed (1: none). Only the drawing shrinks:
    /// the rectangle that takes hits stays put, so a press near the edge cannot slip off it.
    /// </summary>
    public float PressedScale { get; set; } = 1f;

    /// <summary>The scale the canvas draws this subtree at, about its pivot.</summary>
    internal float VisualScale => shownPressed && float.IsFinite(PressedScale) && PressedScale > 0 ? PressedScale : 1f;

    /// <summary>Held down with the pointer still over it.</summary>
    public bool IsPressed => down && over;

    /// <summary>Interactable, and no canvas group above turns interaction off.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.AllowsInteraction(SceneObject);

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnEnable() => Refresh();

    protected internal override void OnDisable()
    {
        down = over = false;
        Refresh();
    }

    // A canvas group above may change without telling; cheap to re-check.
    protected internal override void LateUpdate() => Refresh();

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        down = true;
        Refresh();
    }

    public virtual void OnPointerUp(PointerEventData e) { down = false; Refresh(); }
    public virtual void OnPointerEnter(PointerEventData e) { over = true; Refresh(); }
    public virtual void OnPointerExit(PointerEventData e) { over = false; Refresh(); }

    // A copy of a button held down at the time is not held down itself.
    protected internal override void OnCloned(Component original) => down = over = shownPressed = false;

    private void Refresh()
    {
        if (SceneObject is null) return;
        bool usable = IsInteractable();
        bool pressed = usable && IsPressed && IsActiveAndEnabled;
        var tint = !usable ? DisabledColor : pressed ? PressedColor : NormalColor;
        if (TargetGraphic is { } g && (tint != shownTint || g.Tint != tint))
        {
            g.Tint = tint;
            shownTint = tint;
        }
        shownPressed = pressed;
    }
}

/// <summary>A pressable widget that reports clicks.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public ButtonClickedEvent OnClick { get; private set; } = new();

    public void OnPointerClick(PointerEventData e) => Press();

    /// <summary>Clicks from code (keyboard shortcuts, tutorials): same rules as the pointer.</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }

    // A copy starts with no listeners of its own; sharing the template's list would fire both.
    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        OnClick = new ButtonClickedEvent();
    }
}
