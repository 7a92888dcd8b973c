/*
 * Checks the rectangles that anchors, canvas scaling, layout groups and size fitters produce. Each
 * test builds a small tree under the rig's root, runs a frame so that layout takes effect, and
 * compares screen rectangles or sizes with values worked out by hand. Screen y grows upwards from
 * the bottom, so a rectangle's Y is its lower edge, and lists that fill from the top subtract from
 * the top edge. A change made after a frame needs another RunFrame before its result is read.
 */
using System.Numerics;
using Vornhalt.Engine;

namespace Vornhalt.Tests.Engine.UI;

public class LayoutTests
{
    /// <summary>
    /// Compares the four numbers one by one, because scaled positions carry rounding errors, and
    /// prints both rectangles when one of them is off by the tolerance or more.
    /// </summary>
    private static void AssertRect(RectF expected, RectF actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < tolerance && MathF.Abs(expected.Y - actual.Y) < tolerance
            && MathF.Abs(expected.Width - actual.Width) < tolerance && MathF.Abs(expected.Height - actual.Height) < tolerance,
            $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(1242, 2688, 1f)]
    [InlineData(621, 1344, 0.5f)]
    [InlineData(1863, 4032, 1.5f)]
    public void Anchors_pivot_and_size_give_screen_rectangles_at_the_canvas_scale(int w, int h, float scale)
    {
        using var rig = new UiRig(w, h);
        // Top-right corner badge, pivot at its own top-right, 20 in and 30 down.
        var badge = new SceneObject("badge", rig.Root).RectTransform!;
        // With both anchors and the pivot in the top-right corner, the position is the offset of
        // the badge's own corner: right edge 1242 - 20 = 1222, so left 1022; top 2688 - 30 = 2658,
        // so bottom 2558.
        badge.AnchorMin = badge.AnchorMax = badge.Pivot = Vector2.One;
        badge.SizeDelta = new Vector2(200, 100);
        badge.AnchoredPosition = new Vector2(-20, -30);
        // A bar stretched across the bottom with 50 margins, 300 high.
        var bar = new SceneObject("bar", rig.Root).RectTransform!;
        bar.AnchorMin = Vector2.Zero; bar.AnchorMax = new Vector2(1, 0); bar.Pivot = new Vector2(0.5f, 0);
        // Between spread anchors SizeDelta is added to the anchored span: 1242 - 100 = 1142 wide.
        // Vertically the anchors coincide, so 300 is the height itself.
        bar.SizeDelta = new Vector2(-100, 300);
        bar.AnchoredPosition = new Vector2(0, 40);
        // A centred child of the bar, offset to the right.
        var icon = new SceneObject("icon", bar).RectTransform!;
        // Anchors and pivot are left at their defaults, which centre the icon. The bar's centre is
        // (621, 190), so the icon's left edge is 621 + 100 - 40 = 681 and its lower edge 190 - 30
        // = 160.
        icon.SizeDelta = new Vector2(80, 60);
        icon.AnchoredPosition = new Vector2(100, 0);
        rig.Host.RunFrame();

        Assert.Equal(scale, rig.Canvas.ScaleFactor, 4);
        AssertRect(new RectF(1022 * scale, 2558 * scale, 200 * scale, 100 * scale), Canvas.ScreenRectOf(badge));
        AssertRect(new RectF(50 * scale, 40 * scale, 1142 * scale, 300 * scale), Canvas.ScreenRectOf(bar));
        AssertRect(new RectF((621 + 100 - 40) * scale, (190 - 30) * scale, 80 * scale, 60 * scale), Canvas.ScreenRectOf(icon));
        var p = new Vector2(300, 700);
        Assert.Equal(p * scale, rig.Canvas.CanvasToScreen(p));
        Assert.Equal(p, rig.Canvas.ScreenToCanvas(rig.Canvas.CanvasToScreen(p)));
    }

    [Theory]
    [InlineData(0f, 1242f / 1242, 2688f)]      // follows the width: a wider screen shows less canvas height
    [InlineData(1f, 2000f / 2688, 1242f * 2688 / 2000)]
    public void Match_picks_which_side_the_scale_follows(float match, float scale, float otherSide)
    {
        using var rig = new UiRig(1242, 2000);
        rig.Canvas.Match = match;
        rig.Host.RunFrame();
        Assert.Equal(scale, rig.Canvas.ScaleFactor, 4);
        var size = rig.Root.Size;
        // Following the width gives a scale of 1 and a canvas 2000 high. Following the height
        // gives 2000 / 2688, about 0.744, and so a canvas 1242 / 0.744, about 1669, wide.
        if (match == 0) Assert.Equal(2000f, size.Y, 1); else Assert.Equal(otherSide, size.X, 1);
        // Whatever the scale, the root covers the screen exactly.
        AssertRect(new RectF(0, 0, 1242, 2000), Canvas.ScreenRectOf(rig.Root), 0.05f);
    }

    [Fact]
    public void Screen_resize_refits_the_canvas()
    {
        using var rig = new UiRig();
        var box = rig.Box("box", 100, 200, 300, 400);
        rig.Host.RunFrame();
        rig.Host.Screen.Resize(621, 1344);
        rig.Host.RunFrame();
        AssertRect(new RectF(50, 100, 150, 200), box.ScreenRect);
    }

    /// <summary>
    /// The numbers are column and row pairs, one per visible child in order, counted from the upper
    /// left. With three columns, UpperRight fills 2, 1, 0 and then starts the next row at 2;
    /// LowerLeft starts on row 1 because four cells take two rows.
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, new[] { 0, 0, 1, 0, 2, 0, 0, 1 })]
    [InlineData(GridLayoutGroup.Corner.UpperRight, GridLayoutGroup.Axis.Horizontal, new[] { 2, 0, 1, 0, 0, 0, 2, 1 })]
    [InlineData(GridLayoutGroup.Corner.LowerLeft, GridLayoutGroup.Axis.Horizontal, new[] { 0, 1, 1, 1, 2, 1, 0, 0 })]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, new[] { 0, 0, 0, 1, 1, 0, 1, 1 })]
    public void Grid_places_active_children_in_cells(GridLayoutGroup.Corner corner, GridLayoutGroup.Axis axis, int[] cells)
    {
        using var rig = new UiRig();
        // Board of 600 x 400 at (100, 1000); children: four active ones and a hidden one between.
        var board = rig.Add<GridLayoutGroup>("board", 100, 1000, 600, 400);
        board.CellSize = new Vector2(100, 80);
        board.Spacing = new Vector2(10, 20);
        board.Padding = new Padding(Left: 5, Top: 7);
        board.StartCorner = corner;
        board.StartAxis = axis;
        board.Constraint = axis == GridLayoutGroup.Axis.Horizontal ? GridLayoutGroup.ConstraintMode.FixedColumnCount : GridLayoutGroup.ConstraintMode.FixedRowCount;
        // Three columns or two rows: either way four children need a second line, so the test sees
        // where the filling turns.
        board.ConstraintCount = axis == GridLayoutGroup.Axis.Horizontal ? 3 : 2;
        var kids = new List<RectTransform>();
        for (int i = 0; i < 5; i++) kids.Add(new SceneObject("cell" + i, board.Transform).RectTransform!);
        // The hidden child must not take a cell. It is dropped from the list as well, so that
        // index i still matches the i-th pair in cells.
        kids[2].SceneObject.SetActive(false);
        kids.RemoveAt(2);
        rig.Host.RunFrame();

        for (int i = 0; i < kids.Count; i++)
        {
            // A column step is 100 + 10 and a row step 80 + 20, measured from the board's left
            // edge and its top at 1000 + 400. Column 2, row 0 gives x = 105 + 220 = 325 and top =
            // 1393. The corner changes the filling order only; the block of cells stays at the
            // upper left.
            float x = 100 + 5 + cells[2 * i] * 110, top = 1400 - 7 - cells[2 * i + 1] * 100;
            AssertRect(new RectF(x, top - 80, 100, 80), Canvas.ScreenRectOf(kids[i]));
        }
    }

    [Fact]
    public void Flexible_grid_fits_as_many_columns_as_the_width_allows_and_reports_its_height()
    {
        using var rig = new UiRig();
        var content = rig.Add<GridLayoutGroup>("content", 0, 0, 350, 10);
        content.CellSize = new Vector2(100, 100);
        content.Spacing = new Vector2(10, 10);
        content.SceneObject.AddComponent<ContentSizeFitter>();
        for (int i = 0; i < 7; i++) new SceneObject("c" + i, content.Transform);
        rig.Host.RunFrame();
        // 3 columns fit in 350 (3*100 + 2*10 = 320), so 7 cells take 3 rows.
        Assert.Equal(new Vector2(350, 320), content.RectTransform.Size);
        // The seventh cell is alone in the third row. The fitter raises the top edge and leaves
        // the bottom at 0, so that row ends exactly there.
        var last = (RectTransform)content.Transform.GetChild(6);
        AssertRect(new RectF(0, 0, 100, 100), Canvas.ScreenRectOf(last));
    }

    [Fact]
    public void Vertical_list_with_size_fitter_grows_with_its_children()
    {
        using var rig = new UiRig();
        // Content pinned to the top of a 500-wide panel, as scroll lists are.
        var panel = UiRig.Place("panel", rig.Root, 100, 100, 500, 1000);
        var content = new SceneObject("content", panel).RectTransform!;
        // Anchors and pivot on the top edge keep the top at 1100 whatever the height, so the
        // content grows downwards.
        content.AnchorMin = new Vector2(0, 1); content.AnchorMax = Vector2.One; content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var list = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        list.Spacing = 10;
        list.Padding = new Padding(20, 20, 30, 40);
        content.SceneObject.AddComponent<ContentSizeFitter>();
        var rows = new List<RectTransform>();
        for (int i = 0; i < 5; i++)
        {
            var row = new SceneObject("row" + i, content).RectTransform!;
            // The width of 50 must be overridden: the rows are expected at 500 - 20 - 20 = 460.
            // The taller last row shows that heights are added up one by one, not multiplied.
            row.SizeDelta = new Vector2(50, i == 4 ? 200 : 100);
            rows.Add(row);
        }
        rig.Host.RunFrame();

        Assert.Equal(30 + 400 + 200 + 4 * 10 + 40, content.Size.Y, 3);
        // Rows stretch to the width inside the padding and stack from the top.
        AssertRect(new RectF(120, 1100 - 30 - 100, 460, 100), Canvas.ScreenRectOf(rows[0]));
        // Four rows of 100, each with a gap of 10, lie above the last one: 4 * 110 = 440.
        AssertRect(new RectF(120, 1100 - 30 - 440 - 200, 460, 200), Canvas.ScreenRectOf(rows[4]));

        // A hidden row and one that ignores layout must both give up their height and their gap.
        // Three rows remain with two gaps, and row 2 moves up into second place.
        rows[1].SceneObject.SetActive(false);
        rows[3].SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        rig.Host.RunFrame();
        Assert.Equal(30 + 100 + 100 + 200 + 2 * 10 + 40, content.Size.Y, 3);
        AssertRect(new RectF(120, 1100 - 140 - 100, 460, 100), Canvas.ScreenRectOf(rows[2]));
    }

    [Fact]
    public void Horizontal_row_aligns_children_when_there_is_room_and_honours_layout_elements()
    {
        using var rig = new UiRig();
        var row = rig.Add<HorizontalLayoutGroup>("row", 0, 0, 1000, 100);
        row.Spacing = 20;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        var a = new SceneObject("a", row.Transform).RectTransform!;
        a.SizeDelta = new Vector2(200, 50);
        var b = new SceneObject("b", row.Transform).RectTransform!;
        b.SizeDelta = new Vector2(200, 50);
        row.ChildControlWidth = true;
        // The preferred width wins over b's own 200, while a, without a LayoutElement, keeps its
        // 200. Both are 50 high but expected at 100, as the row stretches them to its full height.
        b.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 300;
        rig.Host.RunFrame();
        // 200 + 20 + 300 = 520, centred in 1000: starts at 240.
        AssertRect(new RectF(240, 0, 200, 100), Canvas.ScreenRectOf(a));
        AssertRect(new RectF(460, 0, 300, 100), Canvas.ScreenRectOf(b));
        Assert.Equal(520, row.PreferredSize.X, 3);
    }
}
