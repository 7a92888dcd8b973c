/*
 * Checks which object receives pointer, drag, drop, click and back-key events, and how buttons and
 * toggles react to them. Tests drive the rig with Down, Move, Up, Click or Drag, whose positions
 * are canvas units, while the corners returned by Draw are screen pixels. Small recorders, such as
 * lists filled by listeners and EventProbe components, keep the order of events, which the tests
 * compare whole, so an extra, missing or misplaced event fails them.
 */
using System.Numerics;
using Vornhalt.Engine;

namespace Vornhalt.Tests.Engine.UI;

public class RoutingTests
{
    /// <summary>
    /// Builds a half-size screen with one button covering (100, 100) to (400, 300) in canvas units
    /// and a listener that writes to clicks. The image gives the button something to hit and to
    /// tint. The caller owns the rig and must dispose it.
    /// </summary>
    private static (UiRig rig, Button button, List<string> clicks) ButtonRig()
    {
        var rig = new UiRig(621, 1344);
        var button = rig.Add<Button>("button", 100, 100, 300, 200);
        var image = button.SceneObject.AddComponent<Image>();
        button.TargetGraphic = image;
        var clicks = new List<string>();
        button.OnClick.AddListener(() => clicks.Add("click"));
        return (rig, button, clicks);
    }

    [Theory]
    [InlineData("down 200 200|up 200 200", 1)]
    [InlineData("down 200 200|move 205 203|up 205 203", 1)]         // a wobble under the threshold is still a click
    [InlineData("down 200 200|move 260 200|move 200 200|up 200 200", 0)] // went past the threshold: a drag
    [InlineData("down 200 200|up 700 700", 0)]                      // released elsewhere
    [InlineData("down 700 700|move 200 200|up 200 200", 0)]         // pressed elsewhere
    public void A_click_needs_down_and_up_on_the_same_button_without_a_drag(string script, int expected)
    {
        var (rig, _, clicks) = ButtonRig();
        using var _rig = rig;
        // A drag handler above the button, so moving far turns the press into a drag.
        var scroll = rig.Root.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = UiRig.Place("content", rig.Root, 0, 0, 10, 10);
        // Plays the script one step at a time, each step being an action, x and y. Anything that
        // is not down or move counts as up.
        foreach (var step in script.Split('|'))
        {
            var p = step.Split(' ');
            float x = float.Parse(p[1]), y = float.Parse(p[2]);
            switch (p[0])
            {
                case "down": rig.Down(x, y); break;
                case "move": rig.Move(x, y); break;
                default: rig.Up(x, y); break;
            }
        }
        Assert.Equal(expected, clicks.Count);
    }

    [Fact]
    public void A_pressed_button_shows_its_tint_and_scale_and_a_disabled_one_does_not_click()
    {
        var (rig, button, clicks) = ButtonRig();
        using var _rig = rig;
        button.PressedScale = 0.9f;
        var label = rig.Box("icon", 100, 100, 100, 100, button.RectTransform);
        // Keeps the icon out of hit testing, so that a pointer over it finds the button's own
        // image.
        label.RaycastTarget = false;
        // Pressed near its far corner: the drawing shrinks towards the pivot, away from the pointer,
        // but the press holds and the release clicks.
        rig.Down(395, 295);
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedColor, button.TargetGraphic!.Tint);
        var drawn = rig.Draw();
        // The corner is the pivot at 50 plus 300 x 0.9 x 0.5 = 135 across and 200 x 0.9 x 0.5 = 90
        // up. The pointer at (395, 295) is now outside the drawn button, which ends at (370, 280)
        // in canvas units.
        Assert.Equal(new Vector2(50 + 135, 50 + 90), drawn[0].P2);   // 0.9 of 300 x 200 on a half-size screen
        // The icon's far corner is (200, 200) from the button's pivot, and 200 x 0.9 x 0.5 = 90.
        Assert.Equal(new Vector2(50 + 90, 50 + 90), drawn[1].P2);    // the child shrinks along, about the button's pivot
        Assert.True(button.IsPressed);
        rig.Up(395, 295);
        Assert.Equal(Color.white, button.TargetGraphic.Tint);
        Assert.Equal(new Vector2(200, 150), rig.Draw()[0].P2);
        Assert.Single(clicks);

        // Two separate ways to disable the button are tried in turn: a group above it, then its
        // own flag once the group is enabled again. The click count must stay at the one from the
        // first press.
        var group = rig.Root.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        rig.Click(200, 200);
        Assert.Single(clicks);
        Assert.Equal(button.DisabledColor, button.TargetGraphic.Tint);
        group.Interactable = true;
        button.Interactable = false;
        rig.Click(200, 200);
        Assert.Single(clicks);
    }

    [Fact]
    public void A_failing_click_listener_is_logged_and_the_others_still_run()
    {
        var (rig, button, clicks) = ButtonRig();
        using var _rig = rig;
        using var log = new ThreadLog();
        // Stands between two working listeners, so the test shows that the one after the exception
        // still runs.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => clicks.Add("after"));
        rig.Click(200, 200);
        rig.Host.RunFrame();
        Assert.Equal(new[] { "click", "after" }, clicks);
        Assert.Contains(log.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void A_button_cloned_from_a_template_keeps_its_own_listeners()
    {
        var (rig, template, clicks) = ButtonRig();
        using var _rig = rig;
        template.PressedScale = 0.5f;
        rig.Down(200, 200);   // cloned while held down: the copy is not
        var copy = SceneObject.Instantiate(template, rig.Root);
        Assert.False(copy.IsPressed);
        rig.Up(200, 200);
        // Drops whatever the release above may have recorded, so the counts below come from the
        // later clicks alone.
        clicks.Clear();
        // Moves the copy off the template. It now covers (100, 600) to (400, 800), so each of the
        // two clicks below can reach only one of the buttons.
        copy.RectTransform.AnchoredPosition = new Vector2(100, 600);
        var copyClicks = 0;
        copy.OnClick.AddListener(() => copyClicks++);

        rig.Click(200, 700);
        Assert.Equal(1, copyClicks);
        // The template's listener must not come along with the clone; otherwise the click on the
        // copy would show up here.
        Assert.Empty(clicks);
        rig.Click(200, 200);
        Assert.Single(clicks);
        Assert.Equal(1, copyClicks);
        Assert.NotSame(template.OnClick, copy.OnClick);
    }

    /// <summary>
    /// The two ways in which a dragged piece can stop catching the pointer. Public because a public
    /// test method takes it as a parameter.
    /// </summary>
    public enum LetThrough { RaycastTargetOff, CanvasGroup }

    [Theory]
    [InlineData(LetThrough.RaycastTargetOff)]
    [InlineData(LetThrough.CanvasGroup)]
    public void Drag_and_drop_goes_to_the_dragged_piece_and_the_target_under_the_pointer(LetThrough how)
    {
        using var rig = new UiRig();
        var slotA = rig.Box("slotA", 100, 100, 150, 150).SceneObject.AddComponent<EventProbe>();
        var slotB = rig.Box("slotB", 600, 100, 150, 150).SceneObject.AddComponent<EventProbe>();
        // The piece sits on top of slot A and follows the pointer, letting it through while dragged.
        var pieceImage = rig.Box("piece", 100, 100, 150, 150);
        var piece = pieceImage.SceneObject.AddComponent<EventProbe>();
        var group = how == LetThrough.CanvasGroup ? piece.SceneObject.AddComponent<CanvasGroup>() : null;
        // Runs when the drag begins, not before, since the piece must still be hit by the press.
        // Without it the piece, which stays under the pointer, would be found on release in place
        // of slot B.
        piece.OnBegin = _ => { if (group is not null) group.BlocksRaycasts = false; else pieceImage.RaycastTarget = false; };
        var follow = piece.SceneObject.AddComponent<Follower>();

        rig.Drag(new Vector2(175, 175), new Vector2(675, 175));

        Assert.Equal(new[] { "down", "begin", "drag", "up", "end" }, piece.Events);
        Assert.Equal(new[] { "drop" }, slotB.Events);
        Assert.Empty(slotA.Events);
        // The slot learns which object was dropped from the event, and the pointer's end point
        // (675, 175) is the centre of slot B.
        Assert.Same(piece.SceneObject, slotB.Dropped);
        Assert.Equal(new Vector2(675, 175), slotB.DropPosition);
        Assert.True(follow.Moves > 0);
    }

    /// <summary>Moves its object with the drag, as the merge board's pieces do.</summary>
    private sealed class Follower : Component, IDragHandler
    {
        /// <summary>
        /// Counts the calls, to prove that a second drag handler on the same object is reached
        /// along with the probe.
        /// </summary>
        public int Moves;
        public void OnDrag(PointerEventData e)
        {
            Moves++;
            RectTransform.Position += new Vector3(e.Delta, 0);
        }
    }

    [Fact]
    public void A_drag_without_a_drop_target_still_ends_and_a_piece_that_blocks_gets_the_drop_itself()
    {
        using var rig = new UiRig();
        var piece = rig.Box("piece", 100, 100, 150, 150).SceneObject.AddComponent<EventProbe>();
        rig.Drag(new Vector2(175, 175), new Vector2(175, 600));
        // Nothing followed: the pointer ends over empty canvas.
        Assert.Equal(new[] { "down", "begin", "drag", "up", "end" }, piece.Events);

        piece.Events.Clear();
        // Now the piece travels with the pointer and still blocks it, so on release the piece
        // itself is the target and gets the drop between up and end. The first drag left it in
        // place, so the same starting point hits it again.
        piece.SceneObject.AddComponent<Follower>();
        rig.Drag(new Vector2(175, 175), new Vector2(175, 600));
        Assert.Equal(new[] { "down", "begin", "drag", "up", "drop", "end" }, piece.Events);
    }

    [Fact]
    public void A_piece_destroyed_mid_drag_ends_the_drag_quietly_and_the_next_press_works()
    {
        using var rig = new UiRig();
        var piece = rig.Box("piece", 100, 100, 150, 150).SceneObject.AddComponent<EventProbe>();
        var other = rig.Box("other", 600, 100, 150, 150).SceneObject.AddComponent<EventProbe>();
        using var log = new ThreadLog(); // other tests log errors in parallel; only this thread's count
        rig.Down(175, 175);
        rig.Move(175, 300);
        // The drag has begun by now, so the later Move and Up reach an event system whose dragged
        // object is gone.
        SceneObject.Destroy(piece.SceneObject);
        rig.Move(175, 400);
        rig.Up(175, 400);
        rig.Click(675, 175);
        Assert.Empty(log.Errors);
        Assert.False(rig.Events.IsDragging);
        // The complete list for a fresh press: nothing left over from the broken drag, such as a
        // drop or an end, may reach the other object.
        Assert.Equal(new[] { "down", "up", "click" }, other.Events);
    }

    [Fact]
    public void The_back_key_raises_the_event_once()
    {
        using var rig = new UiRig();
        int backs = 0;
        rig.Events.BackPressed += () => backs++;
        // Subscribed after the counter, so the count is made first; the exception must then not
        // escape from RunFrame.
        rig.Events.BackPressed += () => throw new InvalidOperationException("a broken screen");
        rig.Host.Key("Escape");
        rig.Host.RunFrame();
        // A second frame without a new key press must not raise the event again.
        rig.Host.RunFrame();
        Assert.Equal(1, backs);
    }

    [Fact]
    public void Toggles_in_a_group_are_exclusive()
    {
        using var rig = new UiRig();
        var group = rig.Root.SceneObject.AddComponent<ToggleGroup>();
        var tabs = new List<Toggle>();
        var changes = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            var t = rig.Add<Toggle>("tab" + i, 100 + i * 300, 100, 200, 100);
            t.SceneObject.AddComponent<Image>();
            var check = rig.Box("check" + i, 0, 0, 50, 50, t.RectTransform);
            check.RaycastTarget = false;
            t.Graphic = check;
            t.Group = group;
            // A copy for each turn of the loop: the listener would otherwise share i and report 3
            // for every tab.
            int n = i;
            t.OnValueChanged.AddListener(on => changes.Add($"{n}:{on}"));
            tabs.Add(t);
        }
        rig.Host.RunFrame();
        // The group makes sure one tab is on from the start.
        Assert.Equal(new[] { true, false, false }, tabs.Select(t => t.IsOn));

        rig.Click(750, 150);
        Assert.Equal(new[] { false, false, true }, tabs.Select(t => t.IsOn));
        Assert.Equal(new[] { false, false, true }, tabs.Select(t => t.Graphic!.Enabled));
        // Covers the start as well: the group's first choice is announced, and on a switch the old
        // tab reports off before the new one reports on.
        Assert.Equal(new[] { "0:True", "0:False", "2:True" }, changes);

        // Clicking the tab that is on keeps it on; with switch-off allowed it goes off.
        rig.Click(750, 150);
        Assert.True(tabs[2].IsOn);
        group.AllowSwitchOff = true;
        rig.Click(750, 150);
        Assert.False(group.AnyTogglesOn());

        // Switching tabs on from code keeps the group exclusive too, even while it allows having
        // none on: the last one set is the one left.
        tabs[1].IsOn = true;
        tabs[0].IsOn = true;
        Assert.Equal(new[] { tabs[0] }, group.ActiveToggles());
    }
}
