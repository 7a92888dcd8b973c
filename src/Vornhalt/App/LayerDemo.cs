/*
 * Builds a demo screen entirely in code, with no prepared assets except an optional emblem
 * picture. Build puts a canvas in the given scene, attaches this component to the canvas object,
 * creates the pieces under the canvas root and stores those that have to be reached later in the
 * component's properties. The button's click runs OnEnlist, which raises the count, rewrites the
 * counter label and replays a short press animation. BuildList makes the scroll list separately,
 * and both builders place things through the Rect and Text helpers.
 */
using System.Numerics;
using Vornhalt.Engine;

namespace Vornhalt.App;

/// <summary>
/// A small scene that puts the platform layer through its paces until the title screen exists:
/// text in several scripts, a picture, a tween, a button and a scroll list.
/// </summary>
public sealed class LayerDemo : Component
{
    public int ClickCount { get; private set; }
    /// <summary>
    /// Build assigns these four references right after adding the component. OnEnlist uses Button
    /// and Counter without a null check, so create the demo through Build only.
    /// </summary>
    public Button Button { get; private set; } = null!;
    public ScrollRect List { get; private set; } = null!;
    public Label Counter { get; private set; } = null!;
    public RectTransform Emblem { get; private set; } = null!;


    /// <summary>
    /// Each entry mixes scripts, so a single label has to draw Latin, Hangul and Han, or
    /// Devanagari, Cyrillic and Katakana. Build gives each entry its own line.
    /// </summary>
    public static readonly string[] Greetings =
    {
        "Captain · 대위 · 大尉",
        "कप्तान · Капитан · キャプテン",
        "Capitán · Hauptmann · Đại úy",
    };

    /// <summary>Builds the demo in the current scene; <paramref name="picture"/> supplies the emblem.</summary>
    public static LayerDemo Build(Scene scene, Sprite? picture)
    {
        var canvasObj = new SceneObject(scene, "Canvas", null, ui: true);
        var canvas = canvasObj.AddComponent<Canvas>();
        var demo = canvasObj.AddComponent<LayerDemo>();
        var root = canvas.RectTransform;

        var bg = Rect("Background", root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Image>();
        bg.Color = Color.FromHex("#1d2a22");
        bg.RaycastTarget = false;

        var title = Text("Title", root, new Vector2(0, -180), new Vector2(1100, 200), "VORNHALT", 150, Color.FromHex("#f2d27a"));
        title.Alignment = TextAnchor.MiddleCenter;

        // Lines are 90 units apart starting 360 below the top edge, so the three greetings land at
        // -360, -450 and -540. More entries would grow down towards the emblem at -900.
        for (int i = 0; i < Greetings.Length; i++)
        {
            var line = Text("Greeting" + i, root, new Vector2(0, -360 - i * 90), new Vector2(1150, 90), Greetings[i], 58, Color.white);
            line.Alignment = TextAnchor.MiddleCenter;
        }

        var emblem = Rect("Emblem", root, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -900), new Vector2(360, 360));
        var img = emblem.SceneObject.AddComponent<Image>();
        img.Sprite = picture;
        img.PreserveAspect = true;
        // Without a picture the image stays a plain shape, so it is tinted gold to keep the tween
        // visible against the dark background.
        if (picture is null) img.Color = Color.FromHex("#c9a43a");
        img.RaycastTarget = false;
        emblem.TweenScale(1.12f, 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        demo.Emblem = emblem;

        var buttonRect = Rect("Button", root, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -1500), new Vector2(560, 160));
        var face = buttonRect.SceneObject.AddComponent<Image>();
        face.Color = Color.FromHex("#3f7d3a");
        var button = buttonRect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        var label = Text("Label", buttonRect, Vector2.Zero, new Vector2(540, 150), "ENLIST", 70, Color.white);
        label.Alignment = TextAnchor.MiddleCenter;
        // The label lies over the button's face, so it is taken out of pointer hits and the face
        // receives the press.
        label.RaycastTarget = false;
        demo.Counter = Text("Counter", root, new Vector2(0, -1640), new Vector2(1000, 80), "Recruits: 0", 52, Color.FromHex("#cfe8c4"));
        demo.Counter.Alignment = TextAnchor.MiddleCenter;
        button.OnClick.AddListener(demo.OnEnlist);
        demo.Button = button;

        demo.List = BuildList(root);
        return demo;
    }

    private void OnEnlist()
    {
        ClickCount++;
        Counter.Text = "Recruits: " + ClickCount;
        // Ends what is left of an earlier click's animation first, otherwise two sequences would
        // pull at the same scale during fast clicking.
        Button.Transform.KillTweens(true);
        var s = Tween.Sequence();
        // Appended steps run one after the other: up to 1.1 in 0.08 s, then back to 1 in 0.12 s,
        // 0.2 s in all.
        s.Append(Button.Transform.TweenScale(1.1f, 0.08f));
        s.Append(Button.Transform.TweenScale(1f, 0.12f));
    }

    private static ScrollRect BuildList(RectTransform root)
    {
        var viewport = Rect("List", root, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(1000, 820));
        // With the pivot on the bottom edge, the offset of 80 is the gap under the list, which
        // then reaches from 80 to 900 above the screen's bottom.
        viewport.Pivot = new Vector2(0.5f, 0);
        var frame = viewport.SceneObject.AddComponent<Image>();
        frame.Color = Color.FromHex("#0f1712");
        viewport.SceneObject.AddComponent<RectMask2D>();
        var scroll = viewport.SceneObject.AddComponent<ScrollRect>();

        var content = Rect("Content", viewport, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 0));
        // The content hangs from the viewport's top edge, so extra height extends downwards. Its
        // width follows the viewport through the anchors and its height comes from the size
        // fitter: with rows of 110, 30 × 110 + 29 × 12 + 2 × 16 = 3680 units in a viewport of 820.
        content.Pivot = new Vector2(0.5f, 1);
        var layout = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 12;
        layout.Padding = new Padding(16, 16, 16, 16);
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;

        for (int i = 1; i <= 30; i++)
        {
            var row = Rect("Row" + i, content, new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(960, 110));
            var rowImg = row.SceneObject.AddComponent<Image>();
            rowImg.Color = i % 2 == 0 ? Color.FromHex("#2c4030") : Color.FromHex("#25362a");
            var text = Text("Text", row, Vector2.Zero, new Vector2(900, 100), $"Rank {i}  ·  <color=#f2d27a>{i * 125:#,##0}</color> power", 46, Color.white);
            text.Alignment = TextAnchor.MiddleLeft;
            text.RaycastTarget = false;
        }
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        return scroll;
    }

    /// <summary>
    /// Leaves the pivot alone; callers that need another one, such as the list, set it afterwards.
    /// The parent has to be part of the interface tree, because the new object's RectTransform is
    /// used unchecked.
    /// </summary>
    private static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, Vector2 size)
    {
        var rt = new SceneObject(name, parent).RectTransform!;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        return rt;
    }

    private static Label Text(string name, Transform parent, Vector2 topCentre, Vector2 size, string text, float fontSize, Color color)
    {
        // A parent that has a parent itself centres the text; the canvas root, which has none,
        // anchors it to the top middle. So "Title" at (0, -180) sits 180 below the screen's top,
        // while the button's label at zero sits in the button's middle.
        var anchor = parent is RectTransform { Parent: not null } ? new Vector2(0.5f, 0.5f) : new Vector2(0.5f, 1);
        var rt = Rect(name, parent, anchor, anchor, topCentre, size);
        var label = rt.SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        return label;
    }
}
