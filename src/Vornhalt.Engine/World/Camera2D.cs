using System.Numerics;

namespace Vornhalt.Engine;

/// <summary>
/// An orthographic camera: its transform gives the centre (and turn) of the view, the orthographic size
/// half its height in world units; the width follows the screen's aspect. Screen points are game-view
/// pixels, origin bottom-left, y up.
/// </summary>
public sealed class Camera2D : Component
{
    public const string MainCameraTag = "MainCamera";

    private float orthographicSize = 5f;

    /// <summary>Half the view's height in world units; values that are not positive are refused.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) { Log.Warning($"Camera2D '{Name}': orthographic size {value} refused, keeping {orthographicSize}."); return; }
            orthographicSize = value;
        }
    }

    public Color BackgroundColor { get; set; } = new(0.06f, 0.07f, 0.09f);

    /// <summary>The camera the world pass draws with: the first enabled one tagged "MainCamera", else the first enabled one.</summary>
    public static Camera2D? Main => Scene.Current is { } s ? MainOf(s) : null;

    public static Camera2D? MainOf(Scene scene)
    {
        var list = scene.FindService<Registry>()?.Cameras;
        if (list is null || list.Count == 0) return null;
        foreach (var c in list) if (c.SceneObject.CompareTag(MainCameraTag)) return c;
        return list[0];
    }

    private Screen Screen => Screen.Of(Scene);

    /// <summary>Width over height of the game view.</summary>
    public float Aspect => (float)Screen.Width / Screen.Height;
    public float HalfWidth => orthographicSize * Aspect;
    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => Screen.Height / (2 * orthographicSize);

    /// <summary>Sets the orthographic size so that <paramref name="worldWidth"/> fills the screen's width.</summary>
    public void FitWidth(float worldWidth)
    {
        if (!(worldWidth > 0)) { Log.Warning($"Camera2D '{Name}': width {worldWidth} cannot be fitted."); return; }
        OrthographicSize = worldWidth / 2 / Aspect;
    }

    /// <summary>The world rectangle the camera sees (its bounds when turned).</summary>
    public RectF ViewRect
    {
        get
        {
            float hw = HalfWidth, hh = orthographicSize;
            float a = Transform.Rotation * MathF.PI / 180f;
            float c = MathF.Abs(MathF.Cos(a)), s = MathF.Abs(MathF.Sin(a));
            float ex = hw * c + hh * s, ey = hw * s + hh * c;
            var p = Transform.Position;
            return new RectF(p.X - ex, p.Y - ey, 2 * ex, 2 * ey);
        }
    }

    public Vector2 WorldToScreen(Vector3 world) => WorldToScreen(new Vector2(world.X, world.Y));

    public Vector2 WorldToScreen(Vector2 world) => View().ToScreen(world);

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var v = View();
        var l = new Vector2((screen.X - v.width / 2f) / v.ppu, (screen.Y - v.height / 2f) / v.ppu);
        return new Vector2(l.X * v.cos - l.Y * v.sin, l.X * v.sin + l.Y * v.cos) + v.position;
    }

    /// <summary>A snapshot of the view for mapping many points (the render pass).</summary>
    internal ViewMapping View()
    {
        var screen = Screen;
        float a = Transform.Rotation * MathF.PI / 180f;
        var p = Transform.Position;
        return new ViewMapping(new Vector2(p.X, p.Y), MathF.Sin(a), MathF.Cos(a), screen.Height / (2 * orthographicSize), screen.Width, screen.Height);
    }

    internal readonly record struct ViewMapping(Vector2 position, float sin, float cos, float ppu, int width, int height)
    {
        public Vector2 ToScreen(Vector2 world)
        {
            var d = world - position;
            return new Vector2((d.X * cos + d.Y * sin) * ppu + width / 2f, (-d.X * sin + d.Y * cos) * ppu + height / 2f);
        }
    }

    protected internal override void OnEnable() => Scene.GetService(() => new Registry()).Cameras.Add(this);
    protected internal override void OnDisable() => Scene.FindService<Registry>()?.Cameras.Remove(this);

    private sealed class Registry
    {
        public readonly List<Camera2D> Cameras = new();
    }
}
