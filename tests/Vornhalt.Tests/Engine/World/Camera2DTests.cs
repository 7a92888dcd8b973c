/*
 * Checks how a 2D camera maps world points to screen pixels and back, how its size follows the
 * aspect ratio, and which camera a scene treats as its main one. Each test gets its own headless
 * host, and the helper adds cameras to that host's scene, so cameras from one test are not in
 * another's scene.
 */
using System.Numerics;
using Vornhalt.Engine;

namespace Vornhalt.Tests.Engine.World;

public sealed class Camera2DTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    private Camera2D Camera(float x, float y, float size, float rotation = 0)
    {
        var cam = new SceneObject(host.Scene, "camera").AddComponent<Camera2D>();
        cam.Transform.Position = new Vector3(x, y, -10);
        cam.Transform.LocalRotation = rotation;
        cam.OrthographicSize = size;
        return cam;
    }

    [Theory]
    [InlineData(1242, 2688, 0)]
    [InlineData(800, 600, 0)]
    [InlineData(800, 600, 30)]
    public void World_and_screen_points_round_trip(int width, int height, float rotation)
    {
        host.Screen.Resize(width, height);
        var cam = Camera(3, -2, 7, rotation);
        // The camera's own position must land in the middle of the screen at any rotation. The
        // round trip below can't show this, since an offset undone on the way back would cancel
        // out.
        Assert.Equal(new Vector2(width / 2f, height / 2f), cam.WorldToScreen(new Vector2(3, -2)));
        foreach (var p in new[] { new Vector2(0, 0), new Vector2(-4.5f, 9), new Vector2(12, -30) })
        {
            var back = cam.ScreenToWorld(cam.WorldToScreen(p));
            Assert.True(Vector2.Distance(p, back) < 1e-3f, $"{p} came back as {back}");
        }
    }

    [Fact]
    public void Orthographic_size_is_half_the_height_and_the_width_follows_the_aspect()
    {
        host.Screen.Resize(900, 1800);
        var cam = Camera(0, 0, 5);
        // Half the height is 5 and the aspect is 900 / 1800, so half the width is 5 × 0.5 = 2.5.
        Assert.Equal(2.5f, cam.HalfWidth, 4);
        Assert.Equal(new Vector2(900, 1800), cam.WorldToScreen(new Vector2(2.5f, 5)));
        Assert.Equal(new Vector2(0, 0), cam.WorldToScreen(new Vector2(-2.5f, -5)));

        cam.FitWidth(9); // nine columns across the screen
        // Nine units across means a half width of 4.5; divided by the aspect of 0.5 that gives a
        // size of 9.
        Assert.Equal(9f, cam.OrthographicSize, 4);
        Assert.Equal(new Vector2(900, 900), cam.WorldToScreen(new Vector2(4.5f, 0)));

        cam.OrthographicSize = -1; // refused
        Assert.Equal(9f, cam.OrthographicSize, 4);
    }

    [Fact]
    public void Main_prefers_the_tagged_camera_and_skips_disabled_ones()
    {
        var plain = Camera(0, 0, 5);
        var tagged = Camera(1, 1, 5);
        Assert.Same(plain, Camera2D.MainOf(host.Scene));
        tagged.SceneObject.Tag = Camera2D.MainCameraTag;
        Assert.Same(tagged, Camera2D.MainOf(host.Scene));
        // Disabling the tagged camera must bring back the untagged one, so the tag only wins among
        // enabled cameras.
        tagged.Enabled = false;
        Assert.Same(plain, Camera2D.Main);
    }
}
