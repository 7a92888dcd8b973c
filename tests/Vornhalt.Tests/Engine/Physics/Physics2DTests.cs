/*
 * Checks the 2D queries, which are rays, circle casts and overlaps, against box colliders placed
 * in a headless scene. A test builds boxes through the Box helper, queries the Physics2D that
 * belongs to the host's scene and compares the hit with values worked out by hand. Boxes are 2 x 2
 * unless told otherwise, so one at the origin has its faces at -1 and 1. Several tests move,
 * disable or destroy objects between queries without running a frame, because queries must reflect
 * the scene as it is at that moment.
 */
using System.Numerics;
using Vornhalt.Engine;

namespace Vornhalt.Tests.Engine.Physics;

public sealed class Physics2DTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so no colliders carry over from one test to the
    /// next.
    /// </summary>
    private readonly HeadlessHost host = new();
    private Physics2D Physics => Physics2D.Of(host.Scene);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The position is the box's centre and is local, so with a parent it is relative to that
    /// parent.
    /// </summary>
    private BoxCollider2D Box(float x, float y, float w = 2, float h = 2, Transform? parent = null, int layer = 0)
    {
        var o = new SceneObject(host.Scene, "box", parent) { Layer = layer };
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        var c = o.AddComponent<BoxCollider2D>();
        c.Size = new Vector2(w, h);
        return c;
    }

    private static void Near(Vector2 expected, Vector2 actual, float eps = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// The columns are origin, direction, hit point, normal and distance. The last row uses a
    /// direction of length 2 and still expects 4, so distances are in world units whatever the
    /// direction's length.
    /// </summary>
    [Theory]
    // Box of size 2 at the origin, hit from each side.
    [InlineData(-5, 0, 1, 0, -1, 0, -1, 0, 4)]
    [InlineData(5, 0, -1, 0, 1, 0, 1, 0, 4)]
    [InlineData(0, -5, 0, 1, 0, -1, 0, -1, 4)]
    [InlineData(0, 5, 0, -1, 0, 1, 0, 1, 4)]
    [InlineData(-5, 0.5f, 2, 0, -1, 0.5f, -1, 0, 4)]
    public void Ray_hits_each_face_with_its_point_normal_and_distance(float ox, float oy, float dx, float dy, float px, float py, float nx, float ny, float dist)
    {
        var box = Box(0, 0);
        var hit = Physics.Raycast(new(ox, oy), new(dx, dy), 10);
        Assert.NotNull(hit);
        Assert.Same(box, hit.Value.Collider);
        Near(new(px, py), hit.Value.Point);
        Near(new(nx, ny), hit.Value.Normal);
        Assert.Equal(dist, hit.Value.Distance, 4);
        // Fraction is the share of the maximum distance: 4 of 10 gives 0.4.
        Assert.Equal(dist / 10, hit.Value.Fraction, 4);
    }

    [Fact]
    public void Ray_stops_at_its_distance_and_misses_boxes_behind_it()
    {
        Box(0, 0);
        // The near face is 4 away, so 3.9 stops short and 4.1 reaches it. The third ray points
        // away from the box.
        Assert.Null(Physics.Raycast(new(-5, 0), new(1, 0), 3.9f));
        Assert.NotNull(Physics.Raycast(new(-5, 0), new(1, 0), 4.1f));
        Assert.Null(Physics.Raycast(new(-5, 0), new(-1, 0)));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(0.6f, -0.8f)]
    public void Ray_starting_inside_reports_the_box_at_zero_with_the_normal_against_the_ray(float dx, float dy)
    {
        var box = Box(0, 0);
        var dir = Vector2.Normalize(new(dx, dy));
        var hit = Physics.Raycast(new(0.3f, 0.2f), dir, 5);
        Assert.Same(box, hit?.Collider);
        Assert.Equal(0, hit!.Value.Distance);
        // Inside a box there is no face to take a normal from, so the reversed direction is
        // reported, and the hit point is the origin itself.
        Near(-dir, hit.Value.Normal);
        Near(new(0.3f, 0.2f), hit.Value.Point);
    }

    [Fact]
    public void Ray_starting_on_a_face_hits_only_when_heading_into_the_box()
    {
        // A ball that just bounced off the top face must be able to leave it.
        Box(0, 0);
        // The origin lies exactly on the top face at y 1. Reporting a hit for a ray that leaves
        // would hold a bounced ball to the surface.
        Assert.Null(Physics.Raycast(new(0, 1), Vector2.Normalize(new(0.3f, 1)), 5));
        var into = Physics.Raycast(new(0, 1), new(0, -1), 5);
        Assert.Equal(0, into!.Value.Distance);
        Near(new(0, 1), into.Value.Normal);
    }

    [Fact]
    public void Closest_of_several_boxes_wins_and_RaycastAll_sorts_by_distance()
    {
        // Created out of distance order, so neither the closest hit nor the sorted list can come
        // out right just by creation order.
        var far = Box(10, 0);
        var near = Box(4, 0);
        var mid = Box(7, 0);
        Assert.Same(near, Physics.Raycast(Vector2.Zero, Vector2.UnitX)?.Collider);
        var all = Physics.RaycastAll(Vector2.Zero, Vector2.UnitX);
        Assert.Equal(new[] { near, mid, far }, all.Select(h => h.Collider));
        // Distances go to the near faces, one unit before the centres at 4, 7 and 10.
        Assert.Equal(new[] { 3f, 6f, 9f }, all.Select(h => MathF.Round(h.Distance, 4)));
    }

    [Fact]
    public void Layer_mask_and_trigger_setting_filter_colliders()
    {
        Layers.Define(8, "Block");
        Layers.Define(9, "Wall");
        var block = Box(4, 0, layer: 8);
        var wall = Box(8, 0, layer: 9);
        // The block stands in front of the wall, so the wall is only reached if the mask really
        // skips the block.
        Assert.Same(wall, Physics.Raycast(Vector2.Zero, Vector2.UnitX, 20, LayerMask.GetMask("Wall"))?.Collider);
        Assert.Same(block, Physics.Raycast(Vector2.Zero, Vector2.UnitX, 20, LayerMask.GetMask("Block", "Wall"))?.Collider);
        Assert.Null(Physics.Raycast(Vector2.Zero, Vector2.UnitX, 20, LayerMask.Nothing));

        // The mask lets both layers through here, so only the trigger setting can remove the
        // block.
        block.IsTrigger = true;
        Physics.QueriesHitTriggers = false;
        Assert.Same(wall, Physics.Raycast(Vector2.Zero, Vector2.UnitX, 20, LayerMask.Everything)?.Collider);
    }

    [Fact]
    public void Disabled_inactive_and_destroyed_colliders_are_ignored_at_once()
    {
        var a = Box(3, 0);
        var b = Box(6, 0);
        var parent = new SceneObject(host.Scene, "parent");
        var c = Box(9, 0, parent: parent.Transform);
        var d = Box(12, 0);
        // The boxes at 3, 6 and 9 are each taken out in a different way: component disabled,
        // object inactive, parent destroyed. Only the one at 12 may answer, before any frame has
        // run.
        a.Enabled = false;
        b.SceneObject.SetActive(false);
        SceneObject.Destroy(parent); // still in the scene until the end of the frame
        Assert.Same(d, Physics.Raycast(Vector2.Zero, Vector2.UnitX)?.Collider);
        Assert.Equal(new[] { d }, Physics.RaycastAll(Vector2.Zero, Vector2.UnitX).Select(h => h.Collider));
        Assert.Null(Physics.OverlapPoint(new(9, 0)));

        a.Enabled = true;
        Assert.Same(a, Physics.Raycast(Vector2.Zero, Vector2.UnitX)?.Collider);
        // The end of the frame completes the destruction and also drops the collider from the
        // physics list.
        host.RunFrame();
        Assert.True(c.IsDestroyed);
        Assert.DoesNotContain(c, Physics.Colliders);
    }

    [Fact]
    public void Collider_follows_a_moved_scaled_and_rotated_parent()
    {
        var parent = new SceneObject(host.Scene, "parent");
        var box = Box(1, 0, 1, 1, parent.Transform);
        // The box is 1 wide with its centre at x 1, so its left face is at 0.5, which is 1.5 from
        // the origin of the ray.
        Assert.Equal(1.5f, Physics.Raycast(new(-1, 0), Vector2.UnitX)!.Value.Distance, 4);

        // Only the parent changes from here on. The collider's world box has to follow, even
        // though an earlier query has already used it.
        parent.Transform.Position = new Vector3(0, 5, 0);
        Assert.Null(Physics.Raycast(new(-1, 0), Vector2.UnitX, 20));
        Assert.Same(box, Physics.OverlapPoint(new(1, 5)));

        parent.Transform.LocalScale = new Vector3(2, 2, 1); // centre at x 2, half size 1
        // The left face is now at 2 - 1 = 1, two units from the ray's start at -1.
        Assert.Equal(2f, Physics.Raycast(new(-1, 5), Vector2.UnitX)!.Value.Distance, 4);

        parent.Transform.LocalRotation = 90; // centre turns to (0, 7)
        var hit = Physics.Raycast(new(0, 0), Vector2.UnitY, 20);
        // The bottom face lies at 7 - 1 = 6.
        Assert.Equal(6f, hit!.Value.Distance, 3);
        Near(new(0, -1), hit.Value.Normal);

        // The offset is scaled by the parent as well: 0.5 * 2 moves the centre up by 1, and the
        // bottom face from 6 to 7.
        box.Offset = new Vector2(0.5f, 0); // local x is now world up: centre (0, 8)
        Assert.Equal(7f, Physics.Raycast(new(0, 0), Vector2.UnitY, 20)!.Value.Distance, 3);
    }

    [Fact]
    public void An_instantiated_copy_is_found_at_its_own_place()
    {
        var template = Box(0, 0);
        Assert.Same(template, Physics.OverlapPoint(Vector2.Zero)); // the template's box is cached now
        // The copy must work out its own world box. If it took over the template's cached one, it
        // would be found at the origin and not at x 5.
        var copy = SceneObject.Instantiate(template.SceneObject, new Vector3(5, 0, 0)).GetComponent<BoxCollider2D>()!;
        Assert.Same(copy, Physics.OverlapPoint(new(5, 0)));
        Assert.Same(template, Physics.OverlapPoint(Vector2.Zero));
        Assert.Equal(new Vector2(2, 2), copy.Bounds.Size);
    }

    [Fact]
    public void Ray_on_a_rotated_box_uses_the_turned_face()
    {
        var box = Box(0, 0, 2, 2);
        box.Transform.LocalRotation = 45; // a diamond with its corner at x = -sqrt 2
        var hit = Physics.Raycast(new(-5, 0.2f), Vector2.UnitX)!.Value;
        // At y 0.2 the slanted face has moved back by 0.2 from the corner at -1.414, so the ray
        // travels about 3.786.
        Assert.Equal(5 - MathF.Sqrt(2) + 0.2f, hit.Distance, 3);
        Near(Vector2.Normalize(new(-1, 1)), hit.Normal);
    }

    [Fact]
    public void Ray_grazing_a_corner()
    {
        Box(0, 0); // corners at +-1
        var d = Vector2.Normalize(new(1, 1));
        // The ray climbs at 45 degrees, so at x -1 its height equals the distance covered in x:
        // 1.01 passes above the corner, 0.99 meets the left face and 1 touches the corner itself.
        Assert.Null(Physics.Raycast(new(-2.01f, 0), d, 10));       // passes just outside the top-left corner
        var clip = Physics.Raycast(new(-1.99f, 0), d, 10)!.Value; // clips it through the left face
        Near(new(-1, 0), clip.Normal);
        Near(new(-1, 0.99f), clip.Point);
        var touch = Physics.Raycast(new(-2, 0), d, 10);           // the corner point itself counts
        Assert.NotNull(touch);
        Near(new(-1, 1), touch.Value.Point);
        // Level with the top face but heading away from the box.
        Assert.Null(Physics.Raycast(new(-2, 1), Vector2.UnitX * -1));
    }

    [Fact]
    public void Circle_cast_hits_earlier_than_the_ray_by_its_radius()
    {
        Box(0, 0);
        var ray = Physics.Raycast(new(-5, 0.3f), Vector2.UnitX)!.Value;
        var circle = Physics.CircleCast(new(-5, 0.3f), 0.25f, Vector2.UnitX)!.Value;
        // The circle's centre stops one radius before the face, after 3.75 instead of 4, while the
        // contact point is the same as the ray's.
        Assert.Equal(ray.Distance - 0.25f, circle.Distance, 4);
        Near(ray.Point, circle.Point);
        Near(new(-1.25f, 0.3f), circle.Centroid);
        Near(new(-1, 0), circle.Normal);
    }

    [Fact]
    public void Circle_cast_rounds_the_corners()
    {
        Box(0, 0);
        // Passing 0.2 above the top face: a ray misses, a circle of 0.25 grazes the face.
        Assert.Null(Physics.Raycast(new(-5, 1.2f), Vector2.UnitX));
        var face = Physics.CircleCast(new(0, 1.2f), 0.25f, new(0, -1))!.Value;
        // The centre is 0.2 above the face and the radius is 0.25, so the circle already overlaps
        // and the distance is zero.
        Assert.Equal(0.0f, face.Distance, 4);

        // Diagonal line past the top-left corner: hits the rounded corner, normal from the corner.
        var d = Vector2.Normalize(new(1, 1));
        // The centre's path passes the corner at 0.3 / sqrt 2, about 0.21, which is within the
        // radius. From -2.4 it passes at about 0.28 and misses.
        var hit = Physics.CircleCast(new(-2.3f, 0), 0.25f, d, 10)!.Value;
        var corner = new Vector2(-1, 1);
        Assert.Equal(0.25f, Vector2.Distance(hit.Centroid, corner), 3);
        Near(Vector2.Normalize(hit.Centroid - corner), hit.Normal);
        Near(corner, hit.Point);
        // Further out the same line misses: the square grown by the radius would have caught it.
        Assert.Null(Physics.CircleCast(new(-2.4f, 0), 0.25f, d, 10));
    }

    [Fact]
    public void Circle_starting_overlapping_reports_zero_against_the_direction()
    {
        var box = Box(0, 0);
        // The circle reaches to x -0.85, so it starts 0.15 inside the left face.
        var hit = Physics.CircleCast(new(-1.1f, 0), 0.25f, Vector2.UnitX)!.Value;
        Assert.Same(box, hit.Collider);
        Assert.Equal(0, hit.Distance);
        Near(new(-1, 0), hit.Normal);
    }

    [Fact]
    public void Overlaps_find_the_boxes_they_touch()
    {
        var a = Box(0, 0);
        var b = Box(3, 0);
        // The point is the corner of the box, so edges count as inside.
        Assert.Same(a, Physics.OverlapPoint(new(1, 1)));
        Assert.Null(Physics.OverlapPoint(new(1.5f, 0)));
        // The gap between the boxes runs from x 1 to 2. A query 1.2 wide covers 0.9 to 2.1 and
        // touches both; one 0.8 wide covers 1.1 to 1.9 and touches neither.
        Assert.Equal(new[] { a, b }, Physics.OverlapBoxAll(new(1.5f, 0), new(1.2f, 0.5f)));
        Assert.Null(Physics.OverlapBox(new(1.5f, 0), new(0.8f, 0.5f)));
        // Turned 45 degrees, the same small box reaches both.
        Assert.Equal(2, Physics.OverlapBoxAll(new(1.5f, 1.1f), new(0.9f, 0.9f), 45).Count);
        // The circle's lowest point is at y 0.9, just below the top face of b.
        Assert.Equal(new[] { b }, Physics.OverlapCircleAll(new(3, 1.4f), 0.5f));
        // The corner at (2, 1) is about 0.42 from the centre, more than the radius of 0.4, though
        // a square of the same half size would overlap b.
        Assert.Null(Physics.OverlapCircle(new(1.7f, 1.3f), 0.4f)); // outside the rounded corner of b
    }

    [Fact]
    public void Bad_casts_are_logged_and_miss()
    {
        // Lies on the positive x axis, where a valid cast from the origin would hit it, so there
        // is something to find.
        Box(3, 0);
        // Opened before the casts, so that their warnings are captured.
        using var log = new ThreadLog();
        Assert.Null(Physics.Raycast(Vector2.Zero, Vector2.Zero));
        Assert.Null(Physics.Raycast(new(float.NaN, 0), Vector2.UnitX));
        // For bad input the list query returns an empty list, not null.
        Assert.Empty(Physics.RaycastAll(Vector2.Zero, new(float.NaN, 1)));
        Assert.Contains(log.Warnings, l => l.Contains("Physics2D"));
    }

    [Fact]
    public void Unknown_layer_names_are_left_out_of_masks()
    {
        Layers.Define(10, "Ball");
        // Layer 10 sets bit 10, which is 1024; the unknown name adds no bit and does not spoil the
        // rest of the mask.
        Assert.Equal(1 << 10, LayerMask.GetMask("Ball", "NoSuchLayer"));
        Assert.Equal(10, Layers.NameToLayer("Ball"));
        Assert.Equal(-1, Layers.NameToLayer("NoSuchLayer"));
        // Number 40 is refused without an exception, so the name stays unknown and looks up as -1.
        Layers.Define(40, "Bad");
        Assert.Equal(-1, Layers.NameToLayer("Bad"));
    }
}
