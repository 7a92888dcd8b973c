using System.Numerics;

namespace Vornhalt.Engine;

/// <summary>
/// Routes the pointer to widgets, once per frame in the BeforeUpdate phase: after PointerInput advanced
/// (Input phase) and new components started, before any Update, so game code sees this frame's clicks.
/// Events go to the hit object or its nearest ancestor with a handler; drags go to the object that began
/// them. Handler exceptions are logged and the frame goes on.
/// </summary>
public sealed class EventSystem
{
    private readonly Scene scene;
    private readonly PointerEventData data = new();
    private bool hasPosition;
    private RaycastResult frameHit;
    private int frameHitFrame = -1;
    private readonly List<SceneObject> enterChain = new();

    /// <summary>How far (canvas units) the pointer moves before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;
    /// <summary>Off: widgets get no pointer events (the back key is still reported).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Escape or the Back mouse button (the game's "back" navigation).</summary>
    public event Action? BackPressed;

    // Found first, so the per-frame callers do not allocate the creating closure.
    public static EventSystem Of(Scene scene) => scene.FindService<EventSystem>() ?? Create(scene);
    private static EventSystem Create(Scene scene) => scene.GetService(() => new EventSystem(scene));

    // The drag goes out every frame a pointer moves: one delegate made up front.
    private readonly Action<IDragHandler> drag;

    private EventSystem(Scene scene)
    {
        this.scene = scene;
        drag = h => h.OnDrag(data);
        UIRegistry.Of(scene);
        scene.AddSystem(FramePhase.BeforeUpdate, Process);
    }

    /// <summary>The pointer as the widgets last saw it.</summary>
    public PointerEventData Pointer => data;
    public bool IsDragging => data.Dragging;

    /// <summary>True if the pointer is over a widget that takes hits (world input should ignore it then).</summary>
    public bool IsPointerOverUI => CurrentHit.IsValid;

    /// <summary>The topmost widget under the pointer this frame.</summary>
    public RaycastResult CurrentHit
    {
        get
        {
            if (frameHitFrame != scene.Time.FrameCount)
            {
                frameHit = Raycast(PointerInput.Of(scene).Position);
                frameHitFrame = scene.Time.FrameCount;
            }
            return frameHit;
        }
    }

    /// <summary>The topmost widget at a screen point: highest sort order first, then the last drawn.</summary>
    // The raycast runs every frame: its walk, its canvas list and its state are kept, not allocated.
    private readonly List<Canvas> rayCanvases = new();
    private Vector2 rayScreen;
    private Graphic? rayTop;
    private GraphicVisitor? rayVisitor;
    private int rayDepth;

    public RaycastResult Raycast(Vector2 screen)
    {
        // A handler may raycast from inside a raycast's walk; only the outer call uses the kept list.
        var canvases = rayDepth == 0 ? UIRegistry.Of(scene).TopFirst(rayCanvases) : UIRegistry.Of(scene).TopFirst();
        rayDepth++;
        try
        {
            rayVisitor ??= RayVisit;
            foreach (var canvas in canvases)
            {
                rayScreen = screen;
                rayTop = null;
                CanvasWalker.Walk(canvas, rayVisitor);
                if (rayTop is { } top) return new RaycastResult(top.SceneObject, top, canvas, screen);
            }
            return new RaycastResult(null, null, null, screen);
        }
        finally { rayDepth--; }
    }

    private void RayVisit(Graphic g, in WalkState s)
    {
        if (!g.RaycastTarget || !s.BlocksRaycasts) return;
        if (s.Clip is { } clip && !clip.Contains(rayScreen)) return;
        if (g.HitTest(rayScreen)) rayTop = g;
    }

    private void Process()
    {
        var input = PointerInput.Of(scene);
        if (input.BackPressed) RaiseBack();
        if (!Enabled) { CancelPress(); return; }

        UIRegistry.Of(scene).RefreshAll();
        var pos = input.Position;
        data.Delta = hasPosition ? pos - data.Position : Vector2.Zero;
        data.Position = pos;
        hasPosition = true;
        data.IsDown = input.IsDown;
        data.ScrollDelta = Vector2.Zero;

        frameHit = Raycast(pos);
        frameHitFrame = scene.Time.FrameCount;
        data.PointerCurrentRaycast = frameHit;
        ForgetDeadObjects();
        UpdateEnter(frameHit.Object);

        if (input.PressedThisFrame) Press(frameHit);
        if (input.IsDown || input.ReleasedThisFrame) Move();
        if (input.ReleasedThisFrame) Release(frameHit);

        if (input.Scroll != 0)
        {
            data.ScrollDelta = new Vector2(0, input.Scroll);
            ExecuteHierarchy<IScrollHandler>(frameHit.Object, h => h.OnScroll(data));
        }
    }

    private void RaiseBack()
    {
        if (BackPressed is null) return;
        foreach (var d in BackPressed.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Log.Error($"Back key handler failed: {e}"); }
        }
    }

    private void Press(RaycastResult hit)
    {
        data.Reset();
        data.PressPosition = data.Position;
        data.PressTime = scene.Time.UnscaledTimeSinceStart;
        data.PointerPressRaycast = hit;
        data.EligibleForClick = true;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.RawPointerPress = hit.Object;
        var press = ExecuteHierarchy<IPointerDownHandler>(hit.Object, h => h.OnPointerDown(data));
        data.PointerPress = press ?? GetEventHandler<IPointerClickHandler>(hit.Object);
        data.PointerDrag = GetEventHandler<IDragHandler>(hit.Object);
        if (data.PointerDrag is not null) Execute<IInitializePotentialDragHandler>(data.PointerDrag, h => h.OnInitializePotentialDrag(data));
    }

    private void Move()
    {
        if (data.PointerDrag is null) return;
        if (!data.Dragging)
        {
            // A drag begins with a movement, even without a threshold.
            if (data.Delta == Vector2.Zero) return;
            float threshold = DragThreshold * data.CanvasScale;
            if (data.UseDragThreshold && Vector2.DistanceSquared(data.Position, data.PressPosition) < threshold * threshold) return;
            Execute<IBeginDragHandler>(data.PointerDrag, h => h.OnBeginDrag(data));
            data.Dragging = true;
            // A drag handled further up (a list around a button) takes the press away from the button.
            if (data.PointerPress is not null && data.PointerPress != data.PointerDrag)
            {
                Execute<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data));
                data.PointerPress = null;
                data.RawPointerPress = null;
            }
            data.EligibleForClick = false;
        }
        if (data.Dragging && data.PointerDrag is not null && data.Delta != Vector2.Zero)
            Execute(data.PointerDrag, drag);
    }

    private void Release(RaycastResult hit)
    {
        var pressed = data.PointerPress;
        if (pressed is not null) Execute<IPointerUpHandler>(pressed, h => h.OnPointerUp(data));
        var clickHandler = GetEventHandler<IPointerClickHandler>(hit.Object);
        if (pressed is not null && pressed == clickHandler && data.EligibleForClick)
            Execute<IPointerClickHandler>(pressed, h => h.OnPointerClick(data));
        else if (data.Dragging)
            ExecuteHierarchy<IDropHandler>(hit.Object, h => h.OnDrop(data));
        if (data.Dragging && data.PointerDrag is not null)
            Execute<IEndDragHandler>(data.PointerDrag, h => h.OnEndDrag(data));
        data.PointerPress = data.RawPointerPress = data.PointerDrag = null;
        data.Dragging = false;
        data.EligibleForClick = false;
        data.IsDown = false;
    }

    /// <summary>Ends a press without a click (the system was switched off mid-press).</summary>
    private void CancelPress()
    {
        if (data.PointerPress is null && data.PointerDrag is null) return;
        if (data.PointerPress is { } p) Execute<IPointerUpHandler>(p, h => h.OnPointerUp(data));
        if (data.Dragging && data.PointerDrag is { } d) Execute<IEndDragHandler>(d, h => h.OnEndDrag(data));
        data.PointerPress = data.RawPointerPress = data.PointerDrag = null;
        data.Dragging = false;
        data.EligibleForClick = false;
    }

    private void ForgetDeadObjects()
    {
        static bool Dead(SceneObject? o) => o is not null && (o.IsDestroyed || !o.ActiveInHierarchy);
        if (Dead(data.PointerPress)) { data.PointerPress = null; data.EligibleForClick = false; }
        if (Dead(data.RawPointerPress)) data.RawPointerPress = null;
        if (Dead(data.PointerDrag))
        {
            // The dragged object is gone; nobody is left to tell.
            data.PointerDrag = null;
            data.Dragging = false;
        }
        enterChain.RemoveAll(o => o.IsDestroyed);
    }

    /// <summary>Exit for objects the pointer left, enter for those it came into (each ancestor counts).</summary>
    private void UpdateEnter(SceneObject? hit)
    {
        bool chainMatches = (enterChain.Count > 0) == (hit is not null);
        if (hit == data.PointerEnter && chainMatches) return;
        var chain = new List<SceneObject>();
        for (var t = hit?.Transform; t is not null; t = t.Parent) chain.Add(t.SceneObject);
        foreach (var o in enterChain)
            if (!chain.Contains(o)) Execute<IPointerExitHandler>(o, h => h.OnPointerExit(data));
        data.PointerEnter = hit;
        foreach (var o in chain)
            if (!enterChain.Contains(o)) Execute<IPointerEnterHandler>(o, h => h.OnPointerEnter(data));
        enterChain.Clear();
        enterChain.AddRange(chain);
    }

    /// <summary>The object or nearest ancestor with an active handler of type T.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? obj) where T : class, IEventSystemHandler
    {
        for (var t = obj?.Transform; t is not null; t = t.Parent)
            if (HasHandler<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    private static bool HasHandler<T>(SceneObject obj) where T : class
    {
        foreach (var c in obj.Components)
            if (c is T && c.IsActiveAndEnabled) return true;
        return false;
    }

    [ThreadStatic] private static List<Component>? spareCopy;

    /// <summary>Calls every active handler of type T on the object; true if there was one.</summary>
    public static bool Execute<T>(SceneObject obj, Action<T> call) where T : class, IEventSystemHandler
    {
        bool any = false;
        // A copy, as a handler may add or remove components; a nested call takes a list of its own.
        var copy = spareCopy ?? new List<Component>();
        spareCopy = null;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++) copy.Add(components[i]);
        try
        {
            foreach (var c in copy)
            {
                if (c is not T h || !c.IsActiveAndEnabled) continue;
                any = true;
                try { call(h); }
                catch (Exception e) { Log.Error($"{c.GetType().Name} on '{obj.Name}' failed handling {typeof(T).Name}: {e}"); }
            }
        }
        finally
        {
            copy.Clear();
            spareCopy = copy;
        }
        return any;
    }

    /// <summary>Sends to the nearest object from <paramref name="start"/> upward that handles T; returns it.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? start, Action<T> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(start);
        if (target is not null) Execute(target, call);
        return target;
    }
}
