using System.Numerics;

namespace Vornhalt.Engine;

/// <summary>
/// The root of a UI tree, laid out on a reference resolution and scaled to the screen. The root rectangle
/// is scaled and placed so that world space under a canvas is screen pixels (origin bottom-left, y up):
/// a widget's world corners are where it is drawn and hit.
/// </summary>
public sealed class Canvas : Component
{
    public static Vector2 DefaultReferenceResolution => ReferenceScreen.Size;

    private Vector2 referenceResolution = DefaultReferenceResolution;
    private float match = 0.5f;
    private int sortOrder;
    private object? pass;
    internal int Sequence;

    /// <summary>The size the interface was designed for, in canvas units.</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            if (!(value.X > 0 && value.Y > 0 && float.IsFinite(value.X) && float.IsFinite(value.Y)))
            {
                Log.Warning($"Canvas '{Name}': reference resolution {value} ignored.");
                return;
            }
            referenceResolution = value;
        }
    }

    /// <summary>Which side the scale follows: 0 the width, 1 the height, between them a blend (in log space).</summary>
    public float Match
    {
        get => match;
        set => match = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : match;
    }

    /// <summary>Draw order between canvases; higher draws on top and is hit first.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder == value) return;
            sortOrder = value;
            if (pass is not null) { RemovePass(); AddPass(); }
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = Screen.Of(Scene);
            float lw = MathF.Log2(screen.Width / referenceResolution.X);
            float lh = MathF.Log2(screen.Height / referenceResolution.Y);
            return MathF.Pow(2, lw + (lh - lw) * match);
        }
    }

    /// <summary>The canvas size in canvas units (the screen divided by the scale).</summary>
    public Vector2 Size
    {
        get
        {
            var screen = Screen.Of(Scene);
            return new Vector2(screen.Width, screen.Height) / ScaleFactor;
        }
    }

    protected internal override void Awake()
    {
        // The event system must exist before the first input arrives.
        EventSystem.Of(Scene);
    }

    protected internal override void OnEnable()
    {
        var t = SceneObject.Transform;
        if (t is not RectTransform _ || t.Parent is not null)
        {
            Log.Warning($"Canvas '{Name}' is not on a root UI object; its widgets draw with no canvas of their own.");
            return;
        }
        UIRegistry.Of(Scene).Add(this);
        AddPass();
        Refresh();
    }

    protected internal override void OnDisable()
    {
        UIRegistry.Of(Scene).Remove(this);
        RemovePass();
    }

    private void AddPass()
    {
        pass = RenderQueue.Of(Scene).AddPass(100 + sortOrder, Draw);
        Sequence = UIRegistry.Of(Scene).NextSequence();
    }

    private void RemovePass()
    {
        if (pass is not null) RenderQueue.Of(Scene).RemovePass(pass);
        pass = null;
    }

    private Action? refreshCall;
    internal Action refresh => refreshCall ??= Refresh;

    /// <summary>Fits the root to the screen and runs the layout groups and size fitters.</summary>
    public void Refresh()
    {
        if (IsDestroyed || Transform is not RectTransform rt) return;
        var screen = Screen.Of(Scene);
        float s = ScaleFactor;
        var size = new Vector2(screen.Width, screen.Height) / s;
        if (rt.Size != size) rt.SetRootSize(size);
        var scale = new Vector3(s, s, 1);
        if (rt.LocalScale != scale) rt.LocalScale = scale;
        if (rt.LocalRotation != 0) rt.LocalRotation = 0;
        var pos = new Vector3(rt.Pivot * new Vector2(screen.Width, screen.Height), 0);
        if (rt.LocalPosition != pos) rt.LocalPosition = pos;
        LayoutRunner.Run(SceneObject);
    }

    // The walk's visitor is made once and reads the list from a field: a closure would be made every frame.
    private GraphicVisitor? drawVisitor;
    private DrawList? drawing;

    private void Draw(DrawList list)
    {
        // Layout already ran after LateUpdate; drawing only reads it.
        if (!IsActiveAndEnabled) return;
        drawing = list;
        try { CanvasWalker.Walk(this, drawVisitor ??= DrawGraphic); }
        finally { drawing = null; }
        list.CurrentClip = null;
    }

    private void DrawGraphic(Graphic g, in WalkState s)
    {
        if (!s.Visible || drawing is not { } list) return;
        list.CurrentClip = s.Clip;
        try { g.Populate(new UIMesh(list, g, s.Alpha, s.Visual)); }
        catch (Exception e) { g.Failed("Populate", e); }
    }

    /// <summary>Screen pixels to canvas units measured from the canvas's bottom-left corner.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;

    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * ScaleFactor;

    /// <summary>The screen rectangle a widget covers (the bounds of its corners if rotated).</summary>
    public static RectF ScreenRectOf(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>A screen point in a widget's local space (origin at its pivot, canvas units).</summary>
    public static Vector2 ScreenToLocal(RectTransform rt, Vector2 screen)
    {
        var p = rt.InverseTransformPoint(new Vector3(screen, 0));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The canvas a widget belongs to (the root's), or null.</summary>
    public static Canvas? Of(SceneObject obj)
    {
        var t = obj.Transform;
        while (t.Parent is not null) t = t.Parent;
        return t.SceneObject.GetComponent<Canvas>();
    }
}

/// <summary>The live canvases of a scene, kept for drawing order and hit-testing.</summary>
internal sealed class UIRegistry
{
    private readonly List<Canvas> canvases = new(), refreshing = new();
    private bool inRefresh;
    private static readonly Comparison<Canvas> TopFirstOrder = (a, b) =>
        a.SortOrder != b.SortOrder ? b.SortOrder.CompareTo(a.SortOrder) : b.Sequence.CompareTo(a.Sequence);
    private int sequence;

    public static UIRegistry Of(Scene scene) => scene.FindService<UIRegistry>() ?? Create(scene);

    private static UIRegistry Create(Scene scene) => scene.GetService(() =>
    {
        var r = new UIRegistry();
        // After the game's LateUpdate: layouts see this frame's changes before drawing.
        scene.AddSystem(FramePhase.AfterLateUpdate, r.RefreshAll);
        return r;
    });

    public int NextSequence() => ++sequence;
    public void Add(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); }
    public void Remove(Canvas c) => canvases.Remove(c);

    public void RefreshAll()
    {
        // A layout callback may add or remove canvases (walk a copy) or ask for a refresh itself (already under way).
        if (inRefresh) return;
        inRefresh = true;
        try
        {
            refreshing.Clear();
            refreshing.AddRange(canvases);
            foreach (var c in refreshing) c.Guard("Refresh", c.refresh);
        }
        finally { inRefresh = false; }
    }

    /// <summary>The canvases from the one drawn last (on top) to the one drawn first.</summary>
    public List<Canvas> TopFirst() => TopFirst(new List<Canvas>(canvases.Count));

    /// <summary>The same into a list of the caller's (cleared first), without allocating.</summary>
    public List<Canvas> TopFirst(List<Canvas> list)
    {
        list.Clear();
        foreach (var c in canvases) if (c.IsActiveAndEnabled) list.Add(c);
        if (list.Count > 1) list.Sort(TopFirstOrder);
        return list;
    }
}
