/*
 * Checks the quads an image is drawn as: their screen rectangles, texture coordinates, colours and
 * clips. Most tests get a rig and an image from One, set the image's type and options, and read
 * the list rig.Draw returns, using Bounds for position and Area for coverage. That rig shows the
 * canvas at half scale, so the default 400 x 200 image at (100, 100) becomes a 200 x 100 rectangle
 * at (50, 50). The rig belongs to the caller, which has to dispose it.
 */
using System.Numerics;
using Vornhalt.Engine;

namespace Vornhalt.Tests.Engine.UI;

public class ImageTests
{
    // A 40 x 20 sprite in the lower-right of an 80 x 40 sheet, with 10/4/6/8 borders (left, bottom, right, top).
    private static readonly Picture Sheet = new("sheet", 80, 40, new byte[80 * 40 * 4]);
    /// <summary>
    /// The region's Y counts down from the top of the sheet, so 20 to 40 is the lower half, and v
    /// is 1 at its bottom and 0.5 at its top.
    /// </summary>
    private static readonly Sprite Framed = new("framed", Sheet, new RectF(40, 20, 40, 20), border: new Vector4(10, 4, 6, 8));

    private static (UiRig rig, Image image) One(float w = 400, float h = 200)
    {
        var rig = new UiRig(621, 1344); // scale 0.5: quads are in screen pixels
        var image = rig.Box("image", 100, 100, w, h);
        image.Sprite = Framed;
        return (rig, image);
    }

    /// <summary>
    /// Takes the extremes of all four corners, so the result does not depend on their order.
    /// </summary>
    private static RectF Bounds(Quad q)
    {
        var xs = new[] { q.P0.X, q.P1.X, q.P2.X, q.P3.X };
        var ys = new[] { q.P0.Y, q.P1.Y, q.P2.Y, q.P3.Y };
        return new RectF(xs.Min(), ys.Min(), xs.Max() - xs.Min(), ys.Max() - ys.Min());
    }

    /// <summary>Area of the two triangles a quad is drawn as.</summary>
    private static float Area(Quad q)
    {
        // Half the cross product of two edges. The absolute value makes the winding irrelevant,
        // and a collapsed triangle adds 0.
        static float Tri(Vector2 a, Vector2 b, Vector2 c) => MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        return Tri(q.P0, q.P1, q.P2) + Tri(q.P0, q.P2, q.P3);
    }

    [Fact]
    public void A_simple_image_maps_its_sprite_region_and_a_spriteless_one_is_a_flat_tinted_quad()
    {
        var (rig, image) = One();
        using var _ = rig;
        image.Color = new Color(1, 0, 0, 0.5f);
        var q = Assert.Single(rig.Draw());
        Assert.Equal(new RectF(50, 50, 200, 100), Bounds(q));
        Assert.Equal(new Vector2(0.5f, 1f), q.T0);   // bottom-left of the region, v from the top
        Assert.Equal(new Vector2(1f, 0.5f), q.T2);
        Assert.Equal(new Color(1, 0, 0, 0.5f), q.Color);

        image.Sprite = null;
        q = Assert.Single(rig.Draw());
        Assert.Same(Picture.White, q.Texture);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigins.Left, 50, 50, 100, 100)]
    [InlineData(FillMethod.Horizontal, FillOrigins.Right, 150, 50, 100, 100)]
    [InlineData(FillMethod.Vertical, FillOrigins.Bottom, 50, 50, 200, 50)]
    [InlineData(FillMethod.Vertical, FillOrigins.Top, 50, 100, 200, 50)]
    public void Linear_fill_at_half_draws_half_the_rectangle_from_its_origin(FillMethod method, int origin, float x, float y, float w, float h)
    {
        var (rig, image) = One();
        using var _ = rig;
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = 0.5f;
        var q = Assert.Single(rig.Draw());
        Assert.Equal(new RectF(x, y, w, h), Bounds(q));
        // The texture is cut, not squeezed: half the region's width (or height) of the sheet.
        float du = q.T2.X - q.T0.X, dv = q.T0.Y - q.T2.Y;
        Assert.Equal(method == FillMethod.Horizontal ? 0.25f : 0.5f, du, 4);
        Assert.Equal(method == FillMethod.Vertical ? 0.25f : 0.5f, dv, 4);

        image.FillAmount = 0;
        // An empty fill produces no quad at all, not one of zero size.
        Assert.Empty(rig.Draw());
    }

    [Theory]
    [InlineData(0.125f, 1)]
    [InlineData(0.25f, 1)]
    [InlineData(0.5f, 2)]
    [InlineData(0.625f, 3)]
    [InlineData(1f, 4)]
    public void Radial_fill_covers_its_share_of_the_rectangle(float amount, int quads)
    {
        var (rig, image) = One(200, 200);
        using var _ = rig;
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = FillOrigins.RadialBottom;
        image.FillAmount = amount;
        var drawn = rig.Draw();
        // One quad for each quarter turn begun: 0.625 is two and a half quarters, so three quads.
        Assert.Equal(quads, drawn.Count);
        // At eighths of a turn the cut meets a corner or an edge middle: the area is exactly the share.
        Assert.Equal(100 * 100 * amount, drawn.Sum(Area), 1);
        var box = new RectF(50, 50, 100, 100);
        // The total area would also be right if one quad stuck out as much as another fell short,
        // so the corners are checked too.
        Assert.All(drawn, q => Assert.True(box.Contains(q.P0) && box.Contains(q.P1) && box.Contains(q.P2) && box.Contains(q.P3)));
    }

    [Theory]
    [InlineData(true, -1)]   // clockwise from the bottom: the left half first
    [InlineData(false, 1)]
    public void Radial_fill_turns_the_chosen_way(bool clockwise, int side)
    {
        var (rig, image) = One(200, 200);
        using var _ = rig;
        image.Type = ImageType.Filled;
        image.FillClockwise = clockwise;
        // Fill method and origin are left at their defaults, which this test expects to start from
        // the bottom. A half turn then covers exactly one side of the centre line at X 100.
        image.FillAmount = 0.5f;
        var drawn = rig.Draw();
        // Multiplying by side folds both cases into one check; the small margin allows for
        // rounding at the centre line.
        Assert.All(drawn, q => Assert.All(new[] { q.P0, q.P1, q.P2, q.P3 }, p => Assert.True((p.X - 100) * side >= -0.01f)));
    }

    [Fact]
    public void Sliced_image_keeps_its_borders_and_stretches_the_middle()
    {
        var (rig, image) = One();
        using var _ = rig;
        image.Type = ImageType.Sliced;
        var drawn = rig.Draw();
        // A 3 x 3 grid in rows from the bottom left: index 0 is the bottom left corner, 4 the
        // centre and 8 the top right corner.
        Assert.Equal(9, drawn.Count);
        // Borders in canvas units equal the sprite's pixels: on screen, half.
        var bl = Bounds(drawn[0]);
        Assert.Equal(new RectF(50, 50, 5, 2), bl);
        var tr = Bounds(drawn[8]);
        // The borders 10, 4, 6, 8 become 5, 2, 3, 4 on screen, so this corner is 3 wide and 4
        // high, set in from the right edge at 250 and the top edge at 150.
        Assert.Equal(new RectF(250 - 3, 150 - 4, 3, 4), tr);
        var centre = Bounds(drawn[4]);
        Assert.Equal(new RectF(55, 52, 200 - 8, 100 - 6), centre);
        // The middle piece samples the middle of the sprite, inside the borders.
        Assert.Equal((40 + 10) / 80f, drawn[4].T0.X, 4);
        // The region ends at 40 from the top of the sheet and the bottom border takes 4, so the
        // middle starts at 36 / 40 = 0.9.
        Assert.Equal((20 + 20 - 4) / 40f, drawn[4].T0.Y, 4);

        // Doubling the multiplier halves the borders again, from 5 x 2 to 2.5 x 1 in the first
        // corner; leaving out the centre takes the count from 9 to 8.
        image.PixelsPerUnitMultiplier = 2;
        image.FillCenter = false;
        drawn = rig.Draw();
        Assert.Equal(8, drawn.Count);
        Assert.Equal(new RectF(50, 50, 2.5f, 1), Bounds(drawn[0]));
    }

    [Fact]
    public void A_sliced_image_smaller_than_its_borders_shrinks_them_instead_of_folding()
    {
        // The borders would need 10 + 6 = 16 by 4 + 8 = 12 canvas units, twice what the image has
        // each way.
        var (rig, image) = One(8, 6);
        using var _ = rig;
        image.Type = ImageType.Sliced;
        var drawn = rig.Draw();
        Assert.All(drawn, q => Assert.True(Bounds(q).Width >= 0 && Bounds(q).Height >= 0));
        // The image is 4 x 3 on screen. With pieces of no negative size, a total of 12 means they
        // fill it without overlapping.
        Assert.Equal(4 * 3, drawn.Sum(Area), 2);
    }

    [Fact]
    public void Tiled_image_repeats_the_sprite_and_cuts_the_last_tiles()
    {
        // Tiles of 40 x 20 go 2.5 times into the width and 1.5 times into the height, which makes
        // 3 columns and 2 rows.
        var (rig, image) = One(100, 30);
        using var _ = rig;
        image.Type = ImageType.Tiled;
        var drawn = rig.Draw();
        Assert.Equal(3 * 2, drawn.Count);
        Assert.Equal(50 * 15, drawn.Sum(Area), 2);
        var lastTile = drawn.Last();
        // The top right tile begins at canvas (80, 20) within the image, which is (90, 60) on
        // screen. Only 20 x 10 units are left for it, drawn as 10 x 5.
        Assert.Equal(new RectF(90, 60, 10, 5), Bounds(lastTile));
    }

    [Fact]
    public void Native_size_and_preserve_aspect_follow_the_sprite()
    {
        var (rig, image) = One(400, 400);
        using var _ = rig;
        image.SetNativeSize();
        Assert.Equal(new Vector2(40, 20), image.RectTransform.Size);
        // Fitted at the pivot: a centred pivot centres the sprite.
        image.RectTransform.SizeDelta = new Vector2(400, 400);
        image.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        // With the pivot centred, the 400 x 400 rectangle again spans 100 to 500, or 50 to 250 on
        // screen. The 2:1 sprite fits as 200 x 100, leaving 50 pixels below and above, hence Y
        // 100.
        image.RectTransform.AnchoredPosition = new Vector2(300, 300);
        image.PreserveAspect = true;
        Assert.Equal(new RectF(50, 100, 200, 100), Bounds(Assert.Single(rig.Draw())));
    }

    [Fact]
    public void Groups_fade_masks_clip_and_children_draw_after_parents()
    {
        using var rig = new UiRig();
        var panel = rig.Box("panel", 100, 100, 500, 500);
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        panel.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        // Offset by 400 within the panel, it covers 500 to 1000, while the panel's mask ends at
        // 600.
        var child = rig.Box("child", 400, 400, 500, 500, panel.RectTransform);
        child.Color = Color.white.WithAlpha(0.5f);
        var grandchild = rig.Box("grandchild", 0, 0, 50, 50, child.RectTransform);
        // Clips what is inside the child, not the child itself, whose clip below is the panel's
        // alone.
        child.SceneObject.AddComponent<RectMask2D>();
        var top = rig.NewCanvas("top", sortOrder: 1);
        rig.Box("topBox", 0, 0, 10, 10, top.Transform);

        var drawn = rig.Draw();
        Assert.Equal(3, drawn.Count); // the mask's own graphic is hidden
        // The child's own alpha of 0.5 times the group's 0.5.
        Assert.Equal(0.25f, drawn[0].Color.a, 4);
        Assert.Equal(new RectF(100, 100, 500, 500), drawn[0].Clip);
        // The grandchild is under both masks, and the overlap of 100 to 600 with 500 to 1000
        // leaves 500 to 600 on each axis.
        Assert.Equal(new RectF(500, 500, 100, 100), drawn[1].Clip);
        // Only the group's fade reaches the grandchild; the alpha in its parent's colour does not,
        // or this would be 0.25.
        Assert.Equal(0.5f, drawn[1].Color.a, 4);
        // The box on the other canvas has no mask above it and comes last because of its higher
        // sort order.
        Assert.Null(drawn[2].Clip);
        Assert.Equal(new RectF(0, 0, 10, 10), Bounds(drawn[2]));
        Assert.NotNull(grandchild);
    }
}
