using System.Numerics;
using Vornhalt.Engine;

namespace Vornhalt.UI;

/// <summary>Small builders for the widgets the panels and popups are made of (all sizes in reference-canvas units).</summary>
public static class UIFactory
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);

    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        var rt = new SceneObject(name, parent, ui: true).RectTransform!;
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? anchor;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A rectangle that fills its parent.</summary>
    public static RectTransform Fill(string name, Transform parent)
    {
        var rt = new SceneObject(name, parent, ui: true).RectTransform!;
        rt.Stretch();
        return rt;
    }

    public static Image Image(RectTransform rt, Sprite? sprite, Color? color = null, bool raycast = false)
    {
        var img = rt.SceneObject.AddComponent<Image>();
        img.Sprite = sprite;
        if (sprite is { } s && s.Border != default) img.Type = ImageType.Sliced;
        img.Color = color ?? Color.white;
        img.RaycastTarget = raycast;
        return img;
    }

    public static Image Image(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Sprite? sprite, Color? color = null) =>
        Image(Rect(name, parent, anchor, pos, size), sprite, color);

    /// <summary>
    /// A glow turning endlessly about its own centre: the pivot is the centre whatever the anchor, so
    /// <paramref name="centre"/> is where its middle stays.
    /// </summary>
    public static Image SpinningGlow(string name, Transform parent, Vector2 anchor, Vector2 centre, Vector2 size, Sprite? sprite)
    {
        var glow = Image(Rect(name, parent, anchor, centre, size, Center), sprite);
        glow.RectTransform.TweenRotate(360f, 12f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        return glow;
    }

    /// <summary>How far a label may shrink to fit its box, as a share of its font size.</summary>
    public const float MinFitShare = 0.5f;

    /// <summary>The label shrinks from its font size to fit its box, so a longer language never runs out of it.</summary>
    public static Label ShrinkToFit(Label label)
    {
        label.BestFit = true;
        label.MaxSize = label.FontSize;
        label.MinSize = MathF.Max(12, MathF.Round(label.FontSize * MinFitShare));
        return label;
    }

    public static Label Text(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Caption text, float fontSize,
        Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Rect(name, parent, anchor, pos, size).SceneObject.AddComponent<Label>();
        if (text.Key is { } key) label.BindKey(key);
        else label.Text = text.Literal ?? "";
        label.FontSize = fontSize;
        ShrinkToFit(label);
        label.Color = color ?? Color.white;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A button with a sliced face and an optional centred caption; <typeparamref name="T"/> is the behaviour it runs.</summary>
    public static T Button<T>(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Sprite? face,
        Caption? caption = null, float fontSize = 60) where T : Component, new()
    {
        var rt = Rect(name, parent, anchor, pos, size);
        var img = Image(rt, face, raycast: true);
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = img;
        button.PressedScale = 0.95f;
        if (caption is { } c) Text("Label", rt, Center, new Vector2(0, 4), size - new Vector2(30, 10), c, fontSize);
        return rt.SceneObject.AddComponent<T>();
    }

    public static Button PlainButton(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Sprite? face,
        Caption? caption, Action onClick, float fontSize = 60)
    {
        var b = Button<ActionButton>(name, parent, anchor, pos, size, face, caption, fontSize);
        b.action = onClick;
        return b.SceneObject.GetComponent<Button>()!;
    }

    public static Sprite? Ui(string name) => Resources.LoadSprite("ui_common", name);
}

/// <summary>A button whose behaviour is handed in by whoever builds it.</summary>
public sealed class ActionButton : ButtonBase
{
    public Action? action;
    public override void OnClick() => action?.Invoke();
}
