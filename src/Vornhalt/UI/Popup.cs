using System.Numerics;
using Vornhalt.Engine;

namespace Vornhalt.UI;

/// <summary>Base of every dialog: knows the type it was opened as and closes itself through the popup manager.</summary>
public class Popup : Component
{
    public PopupType popupType;

    public virtual void OnClickClose()
    {
        Vornhalt.Battle.GameManager.Instance!.isAfterButtonClicked = true;
        SoundEffectManager.Instance!.PlayButtonClick();
        PopupManager.Instance!.HideCurrentPopup();
    }
}

/// <summary>
/// What <see cref="PopupFrame.Build{T}"/> makes: the popup, its title, a column its content is stacked in from the top,
/// and a row its buttons are centred in at the bottom. Both are layout groups: children are placed by their sizes.
/// </summary>
public readonly record struct PopupParts<T>(T Popup, Label Title, RectTransform Body, RectTransform Buttons) where T : Popup;

/// <summary>The frame all popups share: a panel, a title bar with its text, a close button in the corner, a body and a button row.</summary>
public static class PopupFrame
{
    /// <summary>Popups rest at 1.2 times their built size, so they are built at this fraction of what the player sees.</summary>
    public const float Rest = 1.2f;

    /// <summary>Height of the button row, and its gap from the panel's bottom edge.</summary>
    public const float ButtonRowHeight = 140, ButtonRowBottom = 50;

    public static PopupParts<T> Build<T>(Transform parent, string name, Vector2 size, Caption title, bool closeButton = true,
        float bodyTop = 170, float bodySpacing = 30, bool buttons = true) where T : Popup, new()
    {
        var rt = UIFactory.Rect(name, parent, UIFactory.Center, Vector2.Zero, size);
        // The panel catches presses so they never reach the board behind it.
        UIFactory.Image(rt, UIFactory.Ui("popup_bg"), raycast: true);
        var popup = rt.SceneObject.AddComponent<T>();
        var bar = UIFactory.Image("TitleBar", rt, UIFactory.Top, new Vector2(0, -10), new Vector2(size.X - 20, 130), UIFactory.Ui("popup_title_bar"));
        var titleLabel = UIFactory.Text("Title", bar.RectTransform, UIFactory.Center, Vector2.Zero, new Vector2(size.X - 200, 110), title, 58);
        if (closeButton)
        {
            var close = UIFactory.Button<CloseButton>("CloseButton", rt, new Vector2(1, 1), new Vector2(-30, -25), new Vector2(110, 110),
                UIFactory.Ui("buttonColorGray"), "X", 56);
            close.popup = popup;
        }

        float bottom = buttons ? ButtonRowBottom + ButtonRowHeight + 20 : 40;
        var body = UIFactory.Rect("Body", rt, UIFactory.Top, new Vector2(0, -bodyTop), new Vector2(size.X - 60, size.Y - bodyTop - bottom));
        var column = body.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = bodySpacing;
        column.ChildAlignment = TextAnchor.UpperCenter;
        // Children keep their own widths (a picture, a row of a jewel and its count) unless they stretch themselves.
        column.ChildControlWidth = false;
        column.ChildForceExpandWidth = false;

        var row = UIFactory.Rect("Buttons", rt, UIFactory.Bottom, new Vector2(0, ButtonRowBottom), new Vector2(size.X - 60, ButtonRowHeight));
        var line = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        line.Spacing = 60;
        line.ChildAlignment = TextAnchor.MiddleCenter;
        return new PopupParts<T>(popup, titleLabel, body, row);
    }

    /// <summary>A question with a text, a button that acts (left) and a button that closes (right).</summary>
    public static T Confirm<T>(Transform parent, string name, Caption title, Caption desc, Caption yes, Func<T, Action> onYes, Caption no) where T : Popup, new()
    {
        var (p, _, body, row) = Build<T>(parent, name, new Vector2(860, 600), title);
        Body(body, "Desc", 200, desc, 44);
        RowButton(row, "YesButton", 340, UIFactory.Ui("buttonColorBlue"), yes, onYes(p));
        UIFactory.Button<CloseButton>("NoButton", row, UIFactory.Center, Vector2.Zero, new Vector2(340, ButtonRowHeight),
            UIFactory.Ui("buttonColorGreen"), no, 54).popup = p;
        return p;
    }

    /// <summary>A text block of the body, as wide as the body, centred and wrapping.</summary>
    public static Label Body(RectTransform body, string name, float height, Caption text, float fontSize = 46) =>
        UIFactory.Text(name, body, UIFactory.Top, Vector2.Zero, new Vector2(body.SizeDelta.X - 40, height), text, fontSize, Ink);

    /// <summary>A button of the row at the bottom.</summary>
    public static Button RowButton(RectTransform row, string name, float width, Sprite? face, Caption caption, Action onClick) =>
        UIFactory.PlainButton(name, row, UIFactory.Center, Vector2.Zero, new Vector2(width, ButtonRowHeight), face, caption, onClick, 54);

    /// <summary>
    /// A picture on its spinning glow (and a background square, when given), all centred in one place of the column;
    /// the picture keeps its aspect.
    /// </summary>
    public static (Image glow, Image picture) GlowPicture(RectTransform body, string name, float holder, float glow, float picture, Sprite? background = null)
    {
        var rt = Holder(body, "Picture", new Vector2(holder, holder));
        var g = UIFactory.SpinningGlow("Radial", rt, UIFactory.Center, Vector2.Zero, new Vector2(glow, glow), UIFactory.Ui("guide_glow"));
        if (background is not null) UIFactory.Image("Bg", rt, UIFactory.Center, Vector2.Zero, new Vector2(holder, holder), background);
        var pic = UIFactory.Image(name, rt, UIFactory.Center, Vector2.Zero, new Vector2(picture, picture), null);
        pic.PreserveAspect = true;
        return (g, pic);
    }

    /// <summary>A rectangle of the body whose children are placed by hand inside it (a picture on its glow).</summary>
    public static RectTransform Holder(RectTransform body, string name, Vector2 size) =>
        UIFactory.Rect(name, body, UIFactory.Top, Vector2.Zero, size);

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
