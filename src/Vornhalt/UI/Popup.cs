using System.Numerics;
using Vornhalt.Engine;

namespace Vornhalt.UI;

/// <summary>Base of every dialog: knows the type it was opened as and closes itself through the popup manager.</summary>
public class Popup : Component
{
    public PopupType popupType;

    public virtual void OnClickClose()
    {
        Vornhalt.Battle.GameManager.isAfterButtonClicked = true;
        SoundEffectManager.Instance?.PlayButtonClick();
        PopupManager.Instance?.HideCurrentPopup();
    }
}

/// <summary>The frame all popups share: a panel, a title bar with its text, and a close button in the corner.</summary>
public static class PopupFrame
{
    /// <summary>Popups rest at 1.2 times their built size, so they are built at this fraction of what the player sees.</summary>
    public const float Rest = 1.2f;

    public static T Build<T>(Transform parent, string name, Vector2 size, Caption title, bool closeButton = true) where T : Popup, new()
    {
        var rt = UIFactory.Rect(name, parent, UIFactory.Center, Vector2.Zero, size);
        // The panel catches presses so they never reach the board behind it.
        UIFactory.Image(rt, UIFactory.Ui("popup_bg"), raycast: true);
        var popup = rt.SceneObject.AddComponent<T>();
        var bar = UIFactory.Image("TitleBar", rt, UIFactory.Top, new Vector2(0, -10), new Vector2(size.X - 20, 130), UIFactory.Ui("popup_title_bar"));
        UIFactory.Text("Title", bar.RectTransform, UIFactory.Center, Vector2.Zero, new Vector2(size.X - 200, 110), title, 58);
        if (closeButton)
        {
            var close = UIFactory.Button<CloseButton>("CloseButton", rt, new Vector2(1, 1), new Vector2(-30, -25), new Vector2(110, 110),
                UIFactory.Ui("buttonColorGray"), "X", 56);
            close.popup = popup;
        }
        return popup;
    }

    /// <summary>A question with a text, a button that acts (left) and a button that closes (right).</summary>
    public static T Confirm<T>(Transform parent, string name, Caption title, Caption desc, Caption yes, Func<T, Action> onYes, Caption no) where T : Popup, new()
    {
        var p = Build<T>(parent, name, new Vector2(860, 600), title);
        Body(p, "Desc", -170, new Vector2(760, 200), desc, 44);
        UIFactory.PlainButton("YesButton", p.Transform, UIFactory.Bottom, new Vector2(-200, 50), new Vector2(340, 140),
            UIFactory.Ui("buttonColorBlue"), yes, onYes(p), 54);
        UIFactory.Button<CloseButton>("NoButton", p.Transform, UIFactory.Bottom, new Vector2(200, 50), new Vector2(340, 140),
            UIFactory.Ui("buttonColorGreen"), no, 54).popup = p;
        return p;
    }

    /// <summary>A text block inside a popup, centred, wrapping.</summary>
    public static Label Body(Popup popup, string name, float y, Vector2 size, Caption text, float fontSize = 46) =>
        UIFactory.Text(name, popup.Transform, UIFactory.Top, new Vector2(0, y), size, text, fontSize, Ink);

    /// <summary>Text colour on the light popup panel.</summary>
    public static readonly Color Ink = Color.FromHex("#27303d");
}

/// <summary>The corner button: the popup's own close.</summary>
public sealed class CloseButton : Component
{
    public Popup? popup;
    private bool hooked;

    protected override void OnEnable()
    {
        if (hooked) return;
        hooked = true;
        GetComponent<Button>()?.OnClick.AddListener(() => popup?.OnClickClose());
    }
}
