using System.Numerics;
using Vornhalt.Engine;

namespace Vornhalt.Tests.Engine.World;

/// <summary>A headless scene with a 1000x1000 view and a camera at the origin showing 10x10 world units (100 px a unit).</summary>
public abstract class WorldFixture : IDisposable
{
    protected readonly HeadlessHost host = new() { Render = true };
    protected readonly Camera2D camera;

    protected WorldFixture()
    {
        host.Screen.Resize(1000, 1000);
        camera = new SceneObject(host.Scene, "camera") { Tag = Camera2D.MainCameraTag }.AddComponent<Camera2D>();
        camera.OrthographicSize = 5;
    }

    public virtual void Dispose()
    {
        host.Dispose();
        GC.SuppressFinalize(this);
    }

    protected List<Quad> Quads => host.DrawList.Quads;

    /// <summary>A 10x10 picture at 10 pixels a unit: one world unit square.</summary>
    protected static Sprite UnitSprite(Vector4 border = default) =>
        new("unit", new Picture("unit", 10, 10, new byte[400]), new RectF(0, 0, 10, 10), null, border, 10);

    protected SpriteRenderer Sprite(string name, float x = 0, float y = 0, int order = 0, Transform? parent = null)
    {
        var o = new SceneObject(host.Scene, name, parent);
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = UnitSprite();
        r.SortingOrder = order;
        return r;
    }

    protected static void Near(Vector2 expected, Vector2 actual, float eps = 1e-2f) =>
        Assert.True(Vector2.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
}
