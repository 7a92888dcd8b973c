/*
 * Checks the quads that world renderers produce for a frame: position, texture corners, tint, draw
 * order, slicing, culling and error handling. Each test adds sprites through the fixture, runs
 * frames and reads the resulting quad list. The fixture's view puts the world origin at pixel
 * (500, 500) with 100 px to a unit and y growing upwards, and the expected pixels follow from
 * that.
 */
using System.Numerics;
using Vornhalt.Engine;

namespace Vornhalt.Tests.Engine.World;

public sealed class WorldPassTests : WorldFixture
{
    [Fact]
    public void Simple_sprite_lands_at_its_transform_tinted()
    {
        var r = Sprite("a", 1, 2);
        r.Color = new Color(1, 0.5f, 0.25f, 0.5f);
        host.RunFrame();
        var q = Assert.Single(Quads);
        // The centre (1, 2) lies at pixel (600, 700) and the sprite is 100 px wide, so its corners
        // are 50 px away. P0 is bottom-left, P1 top-left and P2 top-right.
        Near(new(550, 650), q.P0);
        Near(new(550, 750), q.P1);
        Near(new(650, 750), q.P2);
        Assert.Equal(r.Color, q.Color);
        // Texture v runs down from the top of the picture, so the bottom-left corner has v = 1.
        Assert.Equal(new Vector2(0, 1), q.T0);
        Assert.Equal(new Vector2(1, 0), q.T2);
        Assert.Equal(camera.BackgroundColor, host.DrawList.ClearColor);
    }

    [Fact]
    public void Sprites_draw_by_sorting_layer_then_order_then_hierarchy()
    {
        SortingLayers.Define(10, "Effects");
        var parent = Sprite("parent", order: 0);
        var child = Sprite("child", order: 0, parent: parent.Transform);
        var front = Sprite("front", order: 5);
        var back = Sprite("back", order: -3);
        // The lowest order of all, yet it is drawn last, because the sorting layer is compared
        // before the order.
        var top = Sprite("top", order: -100);
        top.SortingLayerName = "Effects";
        var order = new[] { back, parent, child, front, top };
        // Gives each sprite its own red value, so the colours of the quads reveal the draw order.
        for (int i = 0; i < order.Length; i++) order[i].Color = new Color(i / 10f, 0, 0);
        host.RunFrame();
        Assert.Equal(order.Select(o => o.Color), Quads.Select(q => q.Color));
    }

    [Fact]
    public void Hidden_objects_and_disabled_renderers_draw_nothing()
    {
        var parent = Sprite("parent");
        Sprite("child", parent: parent.Transform);
        var other = Sprite("other");
        // Only the parent is switched off; the child must vanish with it though its own flag is
        // untouched.
        parent.SceneObject.SetActive(false);
        other.Enabled = false;
        host.RunFrame();
        Assert.Empty(Quads);

        other.Enabled = true;
        host.RunFrame();
        Assert.Single(Quads);
    }

    [Fact]
    public void Sliced_sprite_emits_nine_quads_keeping_its_borders()
    {
        var r = Sprite("panel");
        r.Sprite = UnitSprite(new Vector4(2, 2, 2, 2)); // 0.2 units each side
        r.DrawMode = SpriteDrawMode.Sliced;
        r.Size = new Vector2(3, 2);
        host.RunFrame();
        Assert.Equal(9, Quads.Count);
        // Nine quads give 18 left and right edges, which reduce to four columns: 350 and 650 for
        // the 3-unit width, and 20 px inwards for the 0.2-unit borders.
        var xs = Quads.SelectMany(q => new[] { q.P0.X, q.P2.X }).Select(x => MathF.Round(x)).Distinct().Order();
        Assert.Equal(new[] { 350f, 370f, 630f, 650f }, xs);
        // Bottom-left corner cell shows the picture's bottom-left 2x2 pixels.
        var corner = Quads.Single(q => MathF.Round(q.P0.X) == 350 && MathF.Round(q.P0.Y) == 400);
        Near(new(370, 420), corner.P2);
        Near(new(0, 1), corner.T0, 1e-5f);
        // Two of ten pixels is 0.2, and v counts from the top: 1 - 0.2 = 0.8.
        Near(new(0.2f, 0.8f), corner.T2, 1e-5f);
    }

    [Fact]
    public void Flip_mirrors_about_the_pivot_and_rotation_turns_the_quad()
    {
        var r = Sprite("a");
        // With the pivot in the bottom-left corner the sprite covers 500 to 600 px unflipped, so a
        // flip has to move it to 400 to 500.
        r.Sprite = new Sprite("offset", r.Sprite!.Picture, new RectF(0, 0, 10, 10), new Vector2(0, 0), default, 10);
        r.FlipX = true;
        host.RunFrame();
        var q = Assert.Single(Quads);
        Near(new(400, 500), q.P0); // mirrored left of the pivot
        Assert.Equal(1f, q.T0.X);
        Assert.Equal(0f, q.T2.X);

        r.FlipX = false;
        r.Transform.LocalRotation = 90;
        host.RunFrame();
        q = Assert.Single(Quads);
        Near(new(500, 500), q.P0);
        Near(new(400, 500), q.P1); // local up now points to world left
    }

    [Fact]
    public void Off_screen_sprites_are_culled_and_a_scene_without_camera_draws_nothing()
    {
        Sprite("far", 50, 0);
        // Spans 4.4 to 5.4 units and so crosses the view's edge at 5; a partly visible sprite must
        // be kept.
        Sprite("near", 4.9f, 0);
        host.RunFrame();
        Assert.Single(Quads);

        camera.Enabled = false;
        host.RunFrame();
        Assert.Empty(Quads);
    }

    [Fact]
    public void A_renderer_that_throws_is_logged_once_and_the_others_still_draw()
    {
        var bad = new SceneObject(host.Scene, "bad").AddComponent<ThrowingRenderer>();
        Sprite("good");
        using var log = new ThreadLog();
        // The renderer throws in each of the three frames, but only one error may name it.
        host.RunFrames(3);
        Assert.Single(Quads);
        Assert.Single(log.Errors, e => e.Contains("ThrowingRenderer"));
        Assert.NotNull(bad);
    }

    private sealed class ThrowingRenderer : WorldRenderer
    {
        protected internal override void Draw(WorldDrawContext context) => throw new InvalidOperationException("broken");
    }
}
