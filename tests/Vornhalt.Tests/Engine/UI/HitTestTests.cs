/*
 * Checks which UI object a screen point hits. Each test lays out boxes through a UiRig, usually
 * runs one frame and then asks the event system to raycast at chosen points, comparing the name or
 * identity of what comes back. Points are picked inside an overlap, beside it and outside
 * everything, so that both the winner and the fall-through to what lies below are seen.
 */
using System.Numerics;
using Vornhalt.Engine;

namespace Vornhalt.Tests.Engine.UI;

public class HitTestTests
{
    public enum Cover { Blocks, RaycastTargetOff, GroupPassesThrough, Inactive, Disabled }

    [Theory]
    [InlineData(Cover.Blocks, "top")]
    [InlineData(Cover.RaycastTargetOff, "bottom")]
    [InlineData(Cover.GroupPassesThrough, "bottom")]
    [InlineData(Cover.Inactive, "bottom")]
    [InlineData(Cover.Disabled, "bottom")]
    public void The_topmost_widget_that_takes_hits_wins(Cover cover, string expected)
    {
        // At this size the canvas is shown at half scale, so points given in canvas units go
        // through rig.Screen before the raycast.
        using var rig = new UiRig(621, 1344);
        rig.Box("bottom", 100, 100, 400, 400);
        // The cover is drawn later (a later sibling) and overlaps the bottom one.
        var holder = UiRig.Place("holder", rig.Root, 0, 0, 1242, 2688);
        // Spans 200 to 600 on both axes against 100 to 500 for the bottom box: 300 lies in both,
        // 150 only in the bottom one and 1000 in neither. The holder does cover 1000, so the null
        // result also shows that it takes no hits itself.
        var top = rig.Box("top", 200, 200, 400, 400, holder);
        switch (cover)
        {
            case Cover.RaycastTargetOff: top.RaycastTarget = false; break;
            // Set on the parent, so the setting has to reach the box below it.
            case Cover.GroupPassesThrough: holder.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case Cover.Inactive: top.SceneObject.SetActive(false); break;
            case Cover.Disabled: top.Enabled = false; break;
        }
        rig.Host.RunFrame();
        Assert.Equal(expected, rig.Events.Raycast(rig.Screen(new Vector2(300, 300))).Object?.Name);
        // Outside the overlap each one is hit on its own; outside both, nothing.
        Assert.Equal("bottom", rig.Events.Raycast(rig.Screen(new Vector2(150, 150))).Object?.Name);
        Assert.Null(rig.Events.Raycast(rig.Screen(new Vector2(1000, 1000))).Object);
    }

    [Fact]
    public void A_higher_sort_order_canvas_is_hit_first_whatever_the_creation_order()
    {
        using var rig = new UiRig();
        var popup = rig.NewCanvas("popup", sortOrder: 5);
        rig.Box("popupBox", 0, 0, 500, 500, popup.Transform);
        // Made after the popup and covering the same area, so creation order would favour it; the
        // popup's sort order must outweigh that.
        var later = rig.NewCanvas("later", sortOrder: 0);
        rig.Box("laterBox", 0, 0, 500, 500, later.Transform);
        rig.Host.RunFrame();
        var hit = rig.Events.Raycast(new Vector2(100, 100));
        Assert.Equal("popupBox", hit.Object?.Name);
        Assert.Same(popup, hit.Canvas);

        // No frame runs before the next raycast, so the new order has to count at once.
        popup.SortOrder = -1;
        Assert.Equal("laterBox", rig.Events.Raycast(new Vector2(100, 100)).Object?.Name);
    }

    [Fact]
    public void The_part_of_a_list_outside_its_mask_is_not_hit()
    {
        using var rig = new UiRig();
        var under = rig.Box("under", 0, 0, 1242, 2688);
        // Covers X 100 to 600 and Y 1000 to 1500.
        var viewport = rig.Add<RectMask2D>("viewport", 100, 1000, 500, 500).RectTransform;
        // A row reaching 200 below the viewport's bottom edge, and an inner mask nested inside that is
        // wider than the outer one: nested masks intersect.
        rig.Box("row", 0, -200, 500, 300, viewport);
        // Placed relative to the viewport, it covers X 0 to 700 and Y 1300 to 1500, of which only
        // X 100 to 600 lies within the viewport.
        var inner = rig.Add<Mask>("inner", -100, 300, 700, 200, viewport);
        rig.Box("innerRow", -100, 0, 700, 200, inner.RectTransform);
        rig.Host.RunFrame();

        Assert.Equal("row", rig.Events.Raycast(new Vector2(300, 1050)).Object?.Name);
        // Inside the row, which spans Y 800 to 1100, but below the viewport, so the hit falls
        // through.
        Assert.Equal("under", rig.Events.Raycast(new Vector2(300, 950)).Object?.Name);
        Assert.Equal("innerRow", rig.Events.Raycast(new Vector2(300, 1400)).Object?.Name);
        // Inside both the inner mask and its row, but left of the viewport: the inner mask must
        // not widen the outer one.
        Assert.Equal("under", rig.Events.Raycast(new Vector2(50, 1400)).Object?.Name);
        Assert.Same(under, rig.Events.Raycast(new Vector2(650, 1400)).Graphic);
    }

    [Fact]
    public void Pointer_over_ui_is_reported_for_world_input()
    {
        using var rig = new UiRig();
        var button = rig.Add<Button>("button", 100, 100, 200, 200);
        // Gives the button a graphic for the pointer to hit, over 100 to 300 on both axes.
        button.SceneObject.AddComponent<Image>();
        rig.Move(150, 150);
        Assert.True(rig.Events.IsPointerOverUI);
        rig.Move(800, 800);
        Assert.False(rig.Events.IsPointerOverUI);
        // Away from the UI the pointer position is still reported, so world code can use it.
        Assert.Equal(new Vector2(800, 800), rig.Host.Input.Position);
    }
}
