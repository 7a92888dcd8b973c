/*
 * Checks a list that keeps row views for just the items near its viewport and binds them to other
 * items as it scrolls. The nested Rig builds the list with a factory that counts the views made
 * and a Bind that records the item on a probe. Tests then move the list by drag, wheel, key or
 * offset, run a frame and compare the items shown with the slots that should be visible. With the
 * default heights, row i starts 20 + 160 * i below the top of the content.
 */
using System.Numerics;
using Vornhalt.Engine;

namespace Vornhalt.Tests.Engine.UI;

public class RecyclingListTests
{
    /// <summary>A row view that remembers what it was bound to, and a button that reports its item.</summary>
    private sealed class RowProbe : Component
    {
        /// <summary>
        /// An item of -1 means not bound yet; binds grows with each Bind call, so a repeat for the
        /// same item can be noticed.
        /// </summary>
        public int item = -1, binds;
    }

    /// <summary>A 500 x 1000 viewport at (100, 500) listing <paramref name="items"/> rows of 150 (10 apart).</summary>
    private sealed class Rig : IDisposable
    {
        public readonly UiRig Ui = new();
        public readonly RecyclingList List;
        public readonly List<int> Clicks = new();
        /// <summary>
        /// Counts factory calls over the life of the list, hidden views included, which shows
        /// whether views are reused.
        /// </summary>
        public int made;

        public Rig(int items, Func<int, float>? heightOf = null, float x = 100)
        {
            var view = UiRig.Place("list", Ui.Root, x, 500, 500, 1000).SceneObject;
            view.AddComponent<RectMask2D>();
            view.AddComponent<Image>();
            List = RecyclingList.Create(view);
            List.RowHeight = 150;
            List.RowHeightOf = heightOf;
            List.Spacing = 10;
            List.PaddingTop = 20;
            List.PaddingBottom = 20;
            // Without inertia the list stops where a drag leaves it, so offsets can be compared
            // with exact numbers.
            List.Scroller.Inertia = false;
            List.RowFactory = content =>
            {
                made++;
                var rt = new SceneObject("row", content).RectTransform!;
                // Anchored and pivoted at the top edge and stretched across the width, so a row's
                // anchored Y is minus its distance from the top of the content.
                rt.AnchorMin = new Vector2(0, 1);
                rt.AnchorMax = new Vector2(1, 1);
                rt.Pivot = new Vector2(0.5f, 1);
                rt.SizeDelta = new Vector2(0, 150);
                rt.SceneObject.AddComponent<Image>();
                var probe = rt.SceneObject.AddComponent<RowProbe>();
                // The item is read from the probe at the time of the click. Capturing an index
                // here would report a stale item once the view has been bound again.
                rt.SceneObject.AddComponent<Button>().OnClick.AddListener(() => Clicks.Add(probe.item));
                return rt.SceneObject;
            };
            List.Bind = (row, i) =>
            {
                var p = row.GetComponent<RowProbe>()!;
                p.item = i;
                p.binds++;
            };
            // Comes after the factory, Bind and the sizes, because setting the count already binds
            // rows.
            List.SetItemCount(items);
            Ui.Host.RunFrame();
        }

        /// <summary>
        /// Views that are out of use remain as inactive children, so they are filtered out.
        /// </summary>
        public IEnumerable<RowProbe> Shown => List.Content.Children.Select(c => c.SceneObject)
            .Where(o => o.ActiveSelf).Select(o => o.GetComponent<RowProbe>()!);

        /// <summary>
        /// Sorted, because reused views need not stand in item order among the children.
        /// </summary>
        public int[] ShownItems => Shown.Select(p => p.item).Order().ToArray();

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void Only_the_rows_in_view_exist_and_each_shows_the_item_under_it_as_the_list_scrolls()
    {
        using var r = new Rig(100_000);
        // 1000 of view, 160 a row: rows 0-6 touch it, one more below it is kept ready.
        Assert.Equal(Enumerable.Range(0, 8), r.ShownItems);
        // Each row takes 150 + 10, the last has no gap after it (-10), and the two paddings add 20
        // each.
        Assert.Equal(20 + 100_000 * 160 - 10 + 20, r.List.ContentHeight);

        r.Ui.Drag(new Vector2(300, 700), new Vector2(300, 1340), steps: 8);
        r.Ui.Host.RunFrames(2);
        // The content follows the pointer from where the drag began (past the 80-unit first move).
        Assert.Equal(560, r.List.ScrollOffset, 1);
        // The view spans 560 to 1560. Rows 3 (500-650) to 9 (1460-1610) touch it, and one spare on
        // either side makes 2 to 10.
        Assert.Equal(Enumerable.Range(2, 9), r.ShownItems);

        // Exactly the top of item 50,000, so that item heads the view and 49,999 is the spare
        // above it.
        r.List.ScrollOffset = 160 * 50_000 + 20;
        r.Ui.Host.RunFrame();
        Assert.Equal(Enumerable.Range(49_999, 9), r.ShownItems);
        // A jump of some 50,000 rows must rebind existing views, not create new ones; nine are in
        // use at a time.
        Assert.True(r.made <= 11, $"{r.made} row views were made");
        // Each row stands where its item's slot is, so a tap at the top of the view hits item 50000.
        foreach (var p in r.Shown)
            Assert.Equal(-(20 + 160f * p.item), p.RectTransform.AnchoredPosition.Y, 1);
        // The view's top edge is at y = 1500, so this is 50 units down, inside the first row.
        r.Ui.Click(300, 1450);
        Assert.Equal([50_000], r.Clicks);
    }

    [Fact]
    public void The_wheel_and_the_paging_keys_scroll_the_list_last_shown_and_the_offset_survives_hiding()
    {
        using var a = new Rig(40);
        var secondView = UiRig.Place("second", a.Ui.Root, 700, 500, 400, 1000).SceneObject;
        var b = RecyclingList.Create(secondView);
        b.RowFactory = content => new SceneObject("row", content, ui: true);
        b.SetItemCount(40);
        a.Ui.Host.RunFrame();

        // Keys go to the list shown last; the wheel to the one under the pointer.
        a.Ui.Host.Key("PageDown");
        a.Ui.Host.RunFrame();
        Assert.Equal(0, a.List.ScrollOffset);
        Assert.True(b.ScrollOffset > 0);
        // Hiding the second list hands the paging keys back to the first.
        secondView.SetActive(false);
        a.Ui.Host.Key("PageDown");
        a.Ui.Host.RunFrame();
        // A page is the view height less one row height, so a row's worth of content stays in
        // sight.
        Assert.Equal(1000 - 150, a.List.ScrollOffset, 1);

        a.Ui.Host.PointerMove(a.Ui.Screen(new Vector2(300, 1000)));
        a.Ui.Host.Input.ReportScroll(-1);
        a.Ui.Host.RunFrame();
        Assert.Equal(1000 - 150 + a.List.Scroller.ScrollSensitivity, a.List.ScrollOffset, 1);

        a.Ui.Host.Key("End");
        a.Ui.Host.RunFrame();
        Assert.Equal(a.List.ContentHeight - 1000, a.List.ScrollOffset, 1);
        Assert.Contains(39, a.ShownItems);
        a.Ui.Host.Key("Home");
        a.Ui.Host.RunFrame();
        Assert.Equal(0, a.List.ScrollOffset);

        a.List.ScrollOffset = 1234;
        a.List.SceneObject.SetActive(false);
        a.Ui.Host.RunFrames(3);
        a.List.SceneObject.SetActive(true);
        a.Ui.Host.RunFrames(3);
        // The offset is unchanged after three hidden frames, and item 8 (1300-1450) lies inside
        // the view from 1234.
        Assert.Equal(1234, a.List.ScrollOffset, 1);
        Assert.Contains(8, a.ShownItems);
    }

    [Fact]
    public void A_new_count_rebinds_the_rows_in_view_and_clamps_an_offset_that_no_longer_fits()
    {
        using var r = new Rig(40);
        r.List.ScrollOffset = 3000;
        r.Ui.Host.RunFrame();
        int bindsBefore = r.Shown.Sum(p => p.binds);
        // The same count still rebinds, and at once: no frame runs before the checks. This is how
        // changed data behind an unchanged number of items gets shown.
        r.List.SetItemCount(40);
        Assert.Equal(3000, r.List.ScrollOffset, 1);
        Assert.True(r.Shown.Sum(p => p.binds) > bindsBefore, "the rows in view were bound again");

        r.List.SetItemCount(10);
        r.Ui.Host.RunFrame();
        // Ten items are 1630 high, so 3000 is cut to 630. Rows 3 to 9 touch the view; with the
        // spare above, that makes 2 to 9, and there is no item below to keep ready.
        Assert.Equal(r.List.ContentHeight - 1000, r.List.ScrollOffset, 1);
        Assert.Equal(Enumerable.Range(2, 8), r.ShownItems);

        r.List.SetItemCount(0);
        r.Ui.Host.RunFrame();
        Assert.Empty(r.ShownItems);
        Assert.Equal(0, r.List.ScrollOffset);
    }

    [Fact]
    public void Rows_of_their_own_heights_stand_one_under_another_and_scroll_to_an_item_aligns_it()
    {
        // Every third row is three times as tall.
        using var r = new Rig(300, i => i % 3 == 0 ? 450 : 150);
        r.List.ScrollTo(150, align: 0.5f);
        r.Ui.Host.RunFrame();
        float top = 20;
        // Adds up the 150 rows above the target: 50 of 450 and 100 of 150, with gaps and padding,
        // give 39,020.
        for (int i = 0; i < 150; i++) top += (i % 3 == 0 ? 450 : 150) + 10;
        // Item 150 is tall (450): centred, its top lies (1000 - 450) / 2 below the view's top.
        Assert.Equal(top - 275, r.List.ScrollOffset, 1);
        var row = r.List.RowOf(150)!;
        Assert.Equal(-top, row.RectTransform!.AnchoredPosition.Y, 1);
        Assert.Equal(150, r.List.IndexOf(row));
        // Item 0 is far out of view, so no row view stands for it.
        Assert.Null(r.List.RowOf(0));
    }
}
