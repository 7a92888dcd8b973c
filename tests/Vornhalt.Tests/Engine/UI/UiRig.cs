/*
 * Drives a canvas without a window, so UI tests can place widgets, send pointer input and read
 * what was drawn. Input goes from canvas coordinates through the canvas's own conversion to screen
 * pixels, then to the host, and a frame runs after each event so that it is handled before the
 * next one arrives. An event probe added to a widget logs the handler calls in order, so a test
 * can compare a whole gesture at once. The rig owns the host, so disposing the rig ends the scene
 * too.
 */
using System.Numerics;
using Vornhalt.Engine;

namespace Vornhalt.Tests.Engine.UI;

/// <summary>A headless host with one canvas; widgets are placed by canvas rectangles from the bottom-left.</summary>
internal sealed class UiRig : IDisposable
{
    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public RectTransform Root => Canvas.RectTransform;
    public EventSystem Events => EventSystem.Of(Host.Scene);

    public UiRig(int width = 1242, int height = 2688)
    {
        Host = new HeadlessHost();
        Host.Screen.Resize(width, height);
        Canvas = NewCanvas("Canvas");
    }

    public Canvas NewCanvas(string name, int sortOrder = 0)
    {
        var c = new SceneObject(Host.Scene, name, null, ui: true).AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>A rectangle at canvas position (x, y) from its parent's bottom-left corner.</summary>
    public static RectTransform Place(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = new SceneObject(name, parent).RectTransform!;
        // With both anchors and the pivot at zero, the position below is the offset between the
        // two bottom-left corners and SizeDelta is the full size.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    public T Add<T>(string name, float x, float y, float w, float h, Transform? parent = null) where T : Component, new() =>
        Place(name, parent ?? Root, x, y, w, h).SceneObject.AddComponent<T>();

    public Image Box(string name, float x, float y, float w, float h, Transform? parent = null) => Add<Image>(name, x, y, w, h, parent);

    public Vector2 Screen(Vector2 canvas) => Canvas.CanvasToScreen(canvas);

    public void Down(float x, float y) { Host.PointerDown(Screen(new(x, y))); Host.RunFrame(); }
    public void Move(float x, float y) { Host.PointerMove(Screen(new(x, y))); Host.RunFrame(); }
    public void Up(float x, float y) { Host.PointerUp(Screen(new(x, y))); Host.RunFrame(); }
    public void Click(float x, float y) { Down(x, y); Up(x, y); }

    /// <summary>Press, move in even steps (one frame each), release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        Down(from.X, from.Y);
        // Starts at 1 because the press already happened at the start point; the last step lands
        // exactly on the end. From 0 to 100 in 10 steps the moves are 10, 20 … 100, which makes 12
        // frames with press and release.
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Move(p.X, p.Y);
        }
        Up(to.X, to.Y);
    }

    public List<Quad> Draw()
    {
        Host.Render = true;
        Host.RunFrame();
        // Copies the list, so a result can be kept and compared with a later frame. Rendering
        // stays switched on afterwards.
        return Host.DrawList.Quads.ToList();
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Records which pointer events reached it.</summary>
internal sealed class EventProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    public readonly List<string> Events = new();
    public SceneObject? Dropped;
    public Vector2 DropPosition;
    public Action<PointerEventData>? OnBegin;

    public void OnPointerDown(PointerEventData e) => Events.Add("down");
    public void OnPointerUp(PointerEventData e) => Events.Add("up");
    public void OnPointerClick(PointerEventData e) => Events.Add("click");
    public void OnBeginDrag(PointerEventData e) { Events.Add("begin"); OnBegin?.Invoke(e); }
    /// <summary>
    /// Consecutive drags collapse into one entry, so the expected sequence doesn't depend on how
    /// many steps a drag took.
    /// </summary>
    public void OnDrag(PointerEventData e) { if (Events.LastOrDefault() != "drag") Events.Add("drag"); }
    public void OnEndDrag(PointerEventData e) => Events.Add("end");
    public void OnDrop(PointerEventData e) { Events.Add("drop"); Dropped = e.PointerDrag; DropPosition = e.Position; }
}
