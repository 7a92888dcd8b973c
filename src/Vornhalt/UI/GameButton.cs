using Vornhalt.Engine;

namespace Vornhalt.UI;

/// <summary>The battle board's quit button. While it is held, the launcher ignores the press, so quitting never aims or fires.</summary>
public sealed class GameButton : ButtonBase, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public static bool isPointerDown;

    public void OnPointerDown(PointerEventData e) => isPointerDown = true;
    public void OnPointerUp(PointerEventData e) => isPointerDown = false;
    public void OnPointerExit(PointerEventData e) => isPointerDown = false;

    public override void OnClick()
    {
        if (UIControlManager.Instance is not { } ui || ui.CheckBattleQuitCondition()) return;
        PopupManager.Instance!.ShowPopup(PopupType.QuitBattlePopup);
    }
}
