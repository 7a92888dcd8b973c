using System.Numerics;

namespace Vornhalt.Engine;

/// <summary>
/// A component the world pass draws with the main camera. Draw order: sorting layer, then sorting
/// order, then place in the hierarchy (depth first, earlier siblings first).
/// </summary>
public abstract class WorldRenderer : Component
{
    public int SortingLayer { get; set; }
    public int SortingOrder { get; set; }

    /// <summary>The sorting layer by name (see <see cref="SortingLayers"/>); an unknown name is logged and ignored.</summary>
    public string SortingLayerName
    {
        get => SortingLayers.NameOf(SortingLayer);
        set
        {
            if (SortingLayers.TryGetValue(value, out int v)) SortingLayer = v;
            else Log.Warning($"{GetType().Name} '{Name}': no sorting layer named \"{value}\".");
        }
    }

    /// <summary>Emits this renderer's quads; called once per rendered frame while active and enabled.</summary>
    protected internal abstract void Draw(WorldDrawContext context);

    protected internal override void OnEnable() => WorldPass.Of(Scene);
}

/// <summary>Named sorting layers; a higher value draws later. "Default" is 0. Shared by all scenes.</summary>
public static class SortingLayers
{
    private static readonly Dictionary<string, int> byName = new() { ["Default"] = 0 };
    private static readonly object gate = new();

    public static void Define(int value, string name)
    {
        if (string.IsNullOrWhiteSpace(name)) { Log.Warning("SortingLayers.Define: a sorting layer needs a name."); return; }
        lock (gate) byName[name] = value;
    }

    public static bool TryGetValue(string name, out int value)
    {
        lock (gate) return byName.TryGetValue(name ?? "", out value);
    }

    /// <summary>The first name defined for the value, or its number as text.</summary>
    public static string NameOf(int value)
    {
        lock (gate)
            foreach (var kv in byName)
                if (kv.Value == value) return kv.Key;
        return value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>What a world renderer draws into: world-space quads mapped through the camera to screen pixels.</summary>
public sealed class WorldDrawContext
{
    private DrawList list;
    private Camera2D.ViewMapping view;

    public Camera2D Camera { get; private set; }
    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => view.ppu;

    internal WorldDrawContext(DrawList list, Camera2D camera) => Reset(list, camera);

    /// <summary>The same context for another frame (the pass keeps one rather than making one a frame).</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(list), nameof(Camera))]
    internal void Reset(DrawList list, Camera2D camera)
    {
        this.list = list;
        Camera = camera;
        view = camera.View();
    }

    /// <summary>
    /// Adds a quad from world corners (bottom-left, top-left, top-right, bottom-right) and the texture
    /// coordinates of its bottom-left and top-right corners (0..1, v from the top of the picture; swap to mirror).
    /// Invisible and off-screen quads are dropped.
    /// </summary>
    public void AddQuad(Picture texture, Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Vector2 uvBottomLeft, Vector2 uvTopRight, Color color)
    {
        if (color.a <= 0) return;
        var p0 = view.ToScreen(bl); var p1 = view.ToScreen(tl); var p2 = view.ToScreen(tr); var p3 = view.ToScreen(br);
        float minX = MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X)), maxX = MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X));
        float minY = MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y)), maxY = MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y));
        if (maxX < 0 || maxY < 0 || minX > view.width || minY > view.height) return;
        list.Add(new Quad
        {
            Texture = texture,
            P0 = p0, P1 = p1, P2 = p2, P3 = p3,
            T0 = uvBottomLeft, T1 = new(uvBottomLeft.X, uvTopRight.Y), T2 = uvTopRight, T3 = new(uvTopRight.X, uvBottomLeft.Y),
            Color = color,
            Clip = list.CurrentClip,
        });
    }

    /// <summary>Adds a local rectangle (x0..x1, y0..y1) placed by a world matrix.</summary>
    public void AddRect(Picture texture, in Matrix4x4 world, float x0, float y0, float x1, float y1, Vector2 uvBottomLeft, Vector2 uvTopRight, Color color) =>
        AddQuad(texture, Place(world, x0, y0), Place(world, x0, y1), Place(world, x1, y1), Place(world, x1, y0), uvBottomLeft, uvTopRight, color);

    private static Vector2 Place(in Matrix4x4 m, float x, float y) =>
        new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);
}

/// <summary>The scene's world pass (render order 0): every active world renderer, drawn with the main camera.</summary>
public sealed class WorldPass
{
    public const int RenderOrder = 0;

    private readonly Scene scene;
    private readonly List<(WorldRenderer renderer, int index)> visible = new();
    private readonly HashSet<WorldRenderer> failed = new();
    private WorldDrawContext? context;

    private WorldPass(Scene scene)
    {
        this.scene = scene;
        RenderQueue.Of(scene).AddPass(RenderOrder, Render);
    }

    // Found first, so the per-frame callers do not allocate the creating closure.
    public static WorldPass Of(Scene scene) => scene.FindService<WorldPass>() ?? Create(scene);
    private static WorldPass Create(Scene scene) => scene.GetService(() => new WorldPass(scene));

    private void Render(DrawList list)
    {
        var camera = Camera2D.MainOf(scene);
        if (camera is null) return;
        list.ClearColor = camera.BackgroundColor;
        visible.Clear();
        foreach (var root in scene.Roots) Collect(root);
        visible.Sort(static (a, b) =>
        {
            int c = a.renderer.SortingLayer.CompareTo(b.renderer.SortingLayer);
            if (c == 0) c = a.renderer.SortingOrder.CompareTo(b.renderer.SortingOrder);
            return c != 0 ? c : a.index.CompareTo(b.index);
        });
        if (context is null) context = new WorldDrawContext(list, camera);
        else context.Reset(list, camera);
        foreach (var (r, _) in visible)
        {
            try { r.Draw(context); }
            catch (Exception e)
            {
                // Once per renderer: a broken one would otherwise log every frame.
                if (failed.Add(r)) Log.Error($"{r.GetType().Name} on '{r.Name}' failed to draw: {e}");
            }
        }
        visible.Clear();
    }

    private void Collect(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        foreach (var c in obj.Components)
            if (c is WorldRenderer r && r.IsActiveAndEnabled) visible.Add((r, visible.Count));
        foreach (var child in obj.Transform.Children) Collect(child.SceneObject);
    }
}
