using System.Numerics;

namespace Vornhalt.Engine;

/// <summary>Marks a component that receives pointer events.</summary>
public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }
/// <summary>Up over the object that got the down, with no drag in between.</summary>
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }
/// <summary>At the press, on the object that would be dragged (a scroll view stops its glide here).</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }
/// <summary>On release after a drag, to the widget under the pointer.</summary>
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData e); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData e); }

/// <summary>The topmost widget under a screen point.</summary>
public readonly record struct RaycastResult(SceneObject? Object, Graphic? Graphic, Canvas? Canvas, Vector2 ScreenPosition)
{
    public bool IsValid => Object is not null;
}

/// <summary>The pointer as the widgets see it. Positions are screen pixels (origin bottom-left, y up).</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Movement since the last frame, screen pixels.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Mouse wheel this frame in notches (positive: away from the user).</summary>
    public Vector2 ScrollDelta { get; internal set; }
    public bool IsDown { get; internal set; }
    /// <summary>The object that took the press (a down or click handler), until the release or a drag.</summary>
    public SceneObject? PointerPress { get; internal set; }
    /// <summary>The object hit at the press, handler or not.</summary>
    public SceneObject? RawPointerPress { get; internal set; }
    /// <summary>The object being dragged, or that would be dragged once the pointer passes the threshold.</summary>
    public SceneObject? PointerDrag { get; internal set; }
    /// <summary>The object under the pointer.</summary>
    public SceneObject? PointerEnter { get; internal set; }
    public RaycastResult PointerPressRaycast { get; internal set; }
    public RaycastResult PointerCurrentRaycast { get; internal set; }
    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; internal set; }
    /// <summary>Set false in OnInitializePotentialDrag to start dragging at once (the merge board's pieces do).</summary>
    public bool UseDragThreshold { get; set; } = true;
    /// <summary>Seconds of unscaled time at the press.</summary>
    public double PressTime { get; internal set; }
    public bool Used { get; private set; }
    public void Use() => Used = true;
    internal void Reset() => Used = false;

    /// <summary>Screen pixels per canvas unit of the canvas that was pressed (1 with none).</summary>
    public float CanvasScale => PointerPressRaycast.Canvas?.ScaleFactor ?? PointerCurrentRaycast.Canvas?.ScaleFactor ?? 1f;
    /// <summary>The pointer in canvas units from the bottom-left corner of the pressed canvas.</summary>
    public Vector2 CanvasPosition => Position / CanvasScale;
    /// <summary>Delta in canvas units.</summary>
    public Vector2 CanvasDelta => Delta / CanvasScale;
    /// <summary>The pointer in a widget's local space (origin at its pivot, canvas units).</summary>
    public Vector2 LocalPosition(RectTransform rt) => Canvas.ScreenToLocal(rt, Position);
}
