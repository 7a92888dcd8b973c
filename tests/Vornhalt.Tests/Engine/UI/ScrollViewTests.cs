/*
 * Checks scrolling by drag, flick, mouse wheel and normalized position, together with the clipping
 * of what lies outside the viewport. ListRig builds the vertical list that most of the tests share
 * and records row clicks and scroll changes; the horizontal test builds its own strip. Content
 * hangs from the viewport's top, so a positive AnchoredPosition.Y is the height hidden above it.
 * The vertical normalized position runs the other way, from 1 at the top to 0 at the end.
 */
using System.Numerics;
using Vornhalt.Engine;

namespace Vornhalt.Tests.Engine.UI;

public class ScrollViewTests
{
    /// <summary>A 500 x 1000 viewport at (100, 500) with a 20-row list (150 high, no spacing: 3000 tall) of buttons.</summary>
    private sealed class ListRig : IDisposable
    {
        public readonly UiRig Rig = new();
        public readonly ScrollRect Scroll;
        public readonly RectTransform Content;
        public readonly List<Button> Rows = new();
        public readonly List<int> Clicks = new();
        public readonly List<Vector2> Changes = new();

        /// <summary>
        /// Sets up the list and runs one frame, because the content has no height until the layout
        /// group and the fitter have run. Content has its anchors and pivot on the top edge, so it
        /// grows downwards as rows are added.
        /// </summary>
        public ListRig()
        {
            Scroll = Rig.Add<ScrollRect>("scroll", 100, 500, 500, 1000);
            Scroll.SceneObject.AddComponent<RectMask2D>();
            Scroll.SceneObject.AddComponent<Image>();
            Scroll.Horizontal = false;
            Content = new SceneObject("content", Scroll.Transform).RectTransform!;
            Content.AnchorMin = new Vector2(0, 1); Content.AnchorMax = Vector2.One; Content.Pivot = new Vector2(0.5f, 1);
            Content.SizeDelta = Vector2.Zero;
            Content.SceneObject.AddComponent<VerticalLayoutGroup>();
            Content.SceneObject.AddComponent<ContentSizeFitter>();
            Scroll.Content = Content;
            for (int i = 0; i < 20; i++)
            {
                var row = new SceneObject("row" + i, Content).RectTransform!;
                row.SizeDelta = new Vector2(0, 150);
                row.SceneObject.AddComponent<Image>();
                var b = row.SceneObject.AddComponent<Button>();
                // Each listener needs its own number; all of them would otherwise see the loop's
                // final i.
                int n = i;
                b.OnClick.AddListener(() => Clicks.Add(n));
                Rows.Add(b);
            }
            Scroll.OnValueChanged.AddListener(Changes.Add);
            Rig.Host.RunFrame();
        }

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_scrolls_the_list_and_does_not_click()
    {
        using var l = new ListRig();
        // Without inertia the list stays where the finger leaves it, so exact positions can be
        // checked after more frames.
        l.Scroll.Inertia = false;
        Assert.Equal(1f, l.Scroll.VerticalNormalizedPosition, 4);
        // Press row 1 (from 1350 to 1200 on screen), pass the threshold, then pull the list up by 500.
        l.Rig.Down(300, 1250);
        Assert.True(l.Rows[1].IsPressed);
        // These 20 units pass the threshold and turn the press into a drag, which cancels the
        // button. They do not move the list: it ends at 500, not 520.
        l.Rig.Move(300, 1270);
        Assert.False(l.Rows[1].IsPressed);
        l.Rig.Move(300, 1770);
        l.Rig.Up(300, 1770);
        l.Rig.Host.RunFrames(5);

        Assert.Empty(l.Clicks);
        Assert.Equal(500, l.Content.AnchoredPosition.Y, 2);
        // 3000 tall in a 1000 view: 2000 can be hidden, 500 of it now is above.
        Assert.Equal(0.75f, l.Scroll.VerticalNormalizedPosition, 3);
        Assert.NotEmpty(l.Changes);
        Assert.Equal(0.75f, l.Changes[^1].Y, 3);

        // The row now under the pointer is a different one, and a tap on it clicks.
        l.Rig.Click(300, 1270);
        // The pointer at 1270 is 1500 + 500 - 1270 = 730 below the top of the content, and 730 /
        // 150 falls in row 4.
        Assert.Equal(new[] { 4 }, l.Clicks);
    }

    [Fact]
    public void Inertia_keeps_a_flicked_list_moving_and_the_elastic_end_springs_back()
    {
        using var l = new ListRig();
        // Flick up fast: the list glides on after the release, slowing down.
        l.Rig.Drag(new Vector2(300, 700), new Vector2(300, 1100), steps: 4);
        float atRelease = l.Content.AnchoredPosition.Y;
        l.Rig.Host.RunFrames(10);
        float later = l.Content.AnchoredPosition.Y;
        Assert.True(later > atRelease + 50, $"no glide: {atRelease} -> {later}");
        l.Rig.Host.RunSeconds(5);
        // The glide must come to a full stop, not just slow down, and rest between the two ends.
        Assert.Equal(Vector2.Zero, l.Scroll.Velocity);
        Assert.InRange(l.Scroll.VerticalNormalizedPosition, 0f, 1f);

        // Pull down past the top: the list follows less than the finger, then springs back.
        l.Scroll.VerticalNormalizedPosition = 1;
        l.Rig.Down(300, 1000);
        l.Rig.Move(300, 980);
        l.Rig.Move(300, 580);
        // Pulled below its start the content has a negative y, hence the sign. The finger moved
        // 400 after the threshold, so anything under 400 shows the resistance.
        float pulled = -l.Content.AnchoredPosition.Y;
        Assert.InRange(pulled, 1, 399);
        l.Rig.Up(300, 580);
        l.Rig.Host.RunSeconds(2);
        Assert.Equal(0, l.Content.AnchoredPosition.Y, 1);
    }

    [Theory]
    [InlineData(0f, 2000f)]
    [InlineData(0.25f, 1500f)]
    [InlineData(1f, 0f)]
    public void Setting_the_normalized_position_moves_the_content(float value, float expectedY)
    {
        using var l = new ListRig();
        l.Scroll.VerticalNormalizedPosition = value;
        // The hidden height is 3000 - 1000 = 2000 and y is (1 - value) x 2000, so 0.25 gives 1500.
        // It is read back without running a frame.
        Assert.Equal(expectedY, l.Content.AnchoredPosition.Y, 2);
        Assert.Equal(value, l.Scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void The_mouse_wheel_scrolls_within_the_ends()
    {
        using var l = new ListRig();
        // The pointer has to be over the viewport for the wheel to reach this list.
        l.Rig.Host.PointerMove(new Vector2(300, 1000));
        l.Rig.Host.Input.ReportScroll(-2);   // towards the user: further down the list
        l.Rig.Host.RunFrame();
        // Two wheel steps move the list by 240, so one step is 120 units.
        Assert.Equal(240, l.Content.AnchoredPosition.Y, 2);
        // Ten steps back would be 1200, far more than the 240 available. The list must stop
        // exactly at the top, without the overshoot a drag allows.
        l.Rig.Host.Input.ReportScroll(10);
        l.Rig.Host.RunFrame();
        Assert.Equal(0, l.Content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Rows_scrolled_out_of_the_viewport_are_neither_hit_nor_drawn_outside_it()
    {
        using var l = new ListRig();
        // Row 7 lies below the viewport (its top at 1500 - 1050 = 450 < 500).
        var below = l.Rig.Events.Raycast(new Vector2(300, 420));
        Assert.Null(below.Object);
        var quads = l.Rig.Draw();
        var clip = new RectF(100, 500, 500, 1000);
        // The first quad is the viewport's own image, which is drawn before its children and is
        // not held to the clip. The rows after it must carry the viewport's rectangle.
        Assert.All(quads.Skip(1), q => Assert.Equal(clip, q.Clip));
    }
}

public class HorizontalScrollTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, -600f)]
    [InlineData(1f, -1200f)]
    public void A_horizontal_strip_scrolls_from_the_left(float normalized, float x)
    {
        using var rig = new UiRig();
        var scroll = rig.Add<ScrollRect>("strip", 0, 0, 600, 200);
        scroll.Vertical = false;
        scroll.Inertia = false;
        // The strip is 1800 wide in a 600 view, so 1200 is hidden and x runs from 0 to -1200; half
        // way is -600.
        var content = UiRig.Place("content", scroll.Transform, 0, 0, 1800, 200);
        scroll.Content = content;
        rig.Host.RunFrame();
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition, 4);
        scroll.HorizontalNormalizedPosition = normalized;
        Assert.Equal(x, content.AnchoredPosition.X, 2);

        // Dragging left by 300 (past the threshold first) shows what lies to the right; the y never moves.
        scroll.HorizontalNormalizedPosition = 0;
        // The content needs a graphic so that the press can hit it and start the drag.
        content.SceneObject.AddComponent<Image>();
        rig.Down(500, 100);
        rig.Move(480, 120);
        // Moves 300 left and also 40 up. With Vertical off the upward part must be ignored, and
        // 300 of the hidden 1200 gives a position of 0.25.
        rig.Move(180, 160);
        rig.Up(180, 160);
        Assert.Equal(-300, content.AnchoredPosition.X, 2);
        Assert.Equal(0, content.AnchoredPosition.Y, 2);
        Assert.Equal(300f / 1200, scroll.HorizontalNormalizedPosition, 3);
    }
}
