using System.Numerics;

namespace Vornhalt.Engine;

/// <summary>
/// The order carries meaning: value % 3 is the column and value / 3 the row, both here and in
/// Label.Style. MiddleRight is 5, so 5 % 3 = 2 (right) and 5 / 3 = 1 (middle). Reordering or
/// inserting a member breaks both.
/// </summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Space kept free inside a layout group's rectangle, canvas units.</summary>
public readonly record struct Padding(float Left = 0, float Right = 0, float Top = 0, float Bottom = 0)
{
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>Something with a preferred size for layouts (texts, groups); a negative axis means no preference.</summary>
public interface ILayoutElement
{
    Vector2 PreferredSize { get; }
}

/// <summary>Overrides a child's preferred size in a layout group, or keeps it out of the layout.</summary>
public sealed class LayoutElement : Component
{
    /// <summary>
    /// Tested with &gt;= 0, so 0 is a real override that collapses the axis, while a negative value
    /// leaves the size to the other sources.
    /// </summary>
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public bool IgnoreLayout { get; set; }
}

/// <summary>Places the active children of its object; the canvas runs the layouts before hit-testing and drawing.</summary>
public abstract class LayoutGroup : Component, ILayoutElement
{
    public Padding Padding { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public abstract Vector2 PreferredSize { get; }
    internal abstract void Arrange();
    // Cached so the per-frame layout pass does not allocate; clones rebuild it (the cloner drops delegates).
    private Action? arrangeCall;
    internal Action arrange => arrangeCall ??= Arrange;

    // Kept from frame to frame (the layout pass runs every frame); a group's own list is not in use when it is asked
    // again, since a group only asks its children (a clone gets a copy of the list).
    private readonly List<RectTransform> activeChildren = new();

    /// <summary>The children the group places, in order; the list is the group's own and reused by the next call.</summary>
    protected List<RectTransform> ActiveChildren()
    {
        var list = activeChildren;
        list.Clear();
        foreach (var t in Transform.Children)
        {
            if (t is not RectTransform rt || !t.SceneObject.ActiveInHierarchy) continue;
            var le = t.SceneObject.GetComponent<LayoutElement>();
            if (le is not null && le.IsActiveAndEnabled && le.IgnoreLayout) continue;
            list.Add(rt);
        }
        return list;
    }

    /// <summary>
    /// The share of the free space that goes before the children: 0, 0.5 or 1. LowerCenter is 7,
    /// giving 7 % 3 * 0.5 = 0.5 across and 7 / 3 * 0.5 = 1 down, which is the bottom because
    /// positions run downward.
    /// </summary>
    protected float AlignmentOn(int axis) => axis == 0 ? (int)ChildAlignment % 3 * 0.5f : (int)ChildAlignment / 3 * 0.5f;

    /// <summary>A child's preferred size: its LayoutElement, else a sizing component on it, else its current size.</summary>
    protected static Vector2 PreferredSizeOf(RectTransform child)
    {
        // Starts from the current size, so an axis on which nobody states a preference keeps it.
        var size = child.Size;
        var obj = child.SceneObject;
        foreach (var c in obj.Components)
        {
            if (c is not ILayoutElement le || !c.IsActiveAndEnabled) continue;
            var p = le.PreferredSize;
            if (p.X >= 0) size.X = p.X;
            if (p.Y >= 0) size.Y = p.Y;
            // The first active sizing component decides alone, even if it answers -1 on an axis;
            // component order therefore matters when an object carries two.
            break;
        }
        // Applied last and per axis, so a LayoutElement can fix the width while the height still
        // comes from the text or group.
        var e = obj.GetComponent<LayoutElement>();
        if (e is not null && e.IsActiveAndEnabled)
        {
            if (e.PreferredWidth >= 0) size.X = e.PreferredWidth;
            if (e.PreferredHeight >= 0) size.Y = e.PreferredHeight;
        }
        return size;
    }

    /// <summary>Places a child along one axis measured from the group's top-left corner (y downward).</summary>
    protected static void SetChild(RectTransform child, int axis, float pos, float size)
    {
        // Works on copies and changes one axis only, so a full placement takes one call per axis.
        var aMin = child.AnchorMin; var aMax = child.AnchorMax;
        var sd = child.SizeDelta; var ap = child.AnchoredPosition;
        if (axis == 0)
        {
            // With both anchors on the same edge, SizeDelta is the size itself, and resizing the
            // group no longer stretches the child.
            aMin.X = aMax.X = 0;
            sd.X = size;
            // The anchored position locates the pivot, not the edge: pos 10, size 100 and pivot
            // 0.5 give 60.
            ap.X = pos + size * child.Pivot.X;
        }
        else
        {
            aMin.Y = aMax.Y = 1;
            sd.Y = size;
            // Anchored y points up and the pivot is counted from the bottom, hence the sign and
            // the 1 - pivot: pos 10, size 40 and pivot 0.25 give -10 - 30 = -40.
            ap.Y = -pos - size * (1 - child.Pivot.Y);
        }
        // Unchanged values are not written back: every write marks the subtree for a rebuild.
        if (child.AnchorMin != aMin) child.AnchorMin = aMin;
        if (child.AnchorMax != aMax) child.AnchorMax = aMax;
        if (child.SizeDelta != sd) child.SizeDelta = sd;
        if (child.AnchoredPosition != ap) child.AnchoredPosition = ap;
    }
}

/// <summary>A row or column of children (see VerticalLayoutGroup and HorizontalLayoutGroup).</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    /// <summary>
    /// The axis children are lined up on, 0 for a row and 1 for a column; 1 - main is the cross
    /// axis.
    /// </summary>
    private readonly int main;

    private protected HorizontalOrVerticalLayoutGroup(int mainAxis) { main = mainAxis; }

    // The children's sizes along the main axis, kept between frames (only read inside one Arrange).
    private float[] sizes = [];

    public float Spacing { get; set; }
    public bool ChildControlWidth { get; set; }
    public bool ChildControlHeight { get; set; }
    /// <summary>
    /// Expansion takes effect only together with ChildControl on the same axis; alone it changes
    /// nothing.
    /// </summary>
    public bool ChildForceExpandWidth { get; set; }
    public bool ChildForceExpandHeight { get; set; }

    private bool Controls(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;
    private bool Expands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
    private float Pad(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;
    private float Lead(int axis) => axis == 0 ? Padding.Left : Padding.Top;

    private static float Of(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>The size a child takes on an axis before any expansion.</summary>
    private float ChildSize(RectTransform child, int axis) => Of(Controls(axis) ? PreferredSizeOf(child) : child.Size, axis);

    /// <summary>
    /// Adds sizes along the main axis and takes the largest across it. A column of three children
    /// 30 high, with spacing 10 and 20 of vertical padding, wants 90 + 20 + 20 = 130. An empty
    /// group wants just its padding.
    /// </summary>
    public override Vector2 PreferredSize
    {
        get
        {
            var children = ActiveChildren();
            int cross = 1 - main;
            float sum = 0, max = 0;
            foreach (var c in children)
            {
                sum += ChildSize(c, main);
                max = MathF.Max(max, ChildSize(c, cross));
            }
            sum += Spacing * Math.Max(0, children.Count - 1) + Pad(main);
            max += Pad(cross);
            return main == 0 ? new Vector2(sum, max) : new Vector2(max, sum);
        }
    }

    internal override void Arrange()
    {
        var children = ActiveChildren();
        if (children.Count == 0) return;
        var size = RectTransform.Size;
        int cross = 1 - main;
        float available = Of(size, main) - Pad(main), crossAvailable = Of(size, cross) - Pad(cross);

        if (sizes.Length < children.Count) sizes = new float[children.Count];
        float total = Spacing * (children.Count - 1);
        for (int i = 0; i < children.Count; i++) total += sizes[i] = ChildSize(children[i], main);
        float surplus = available - total, extra = 0, pos = Lead(main);
        if (surplus > 0 && Controls(main) && Expands(main)) extra = surplus / children.Count;
        else if (surplus > 0) pos += surplus * AlignmentOn(main);

        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            float s = sizes[i] + extra;
            float cs = ChildSize(c, cross);
            if (Controls(cross) && Expands(cross)) cs = MathF.Max(cs, crossAvailable);
            else if (Controls(cross)) cs = MathF.Min(cs, crossAvailable);
            SetChild(c, main, pos, s);
            SetChild(c, cross, Lead(cross) + (crossAvailable - cs) * AlignmentOn(cross), cs);
            pos += s + Spacing;
        }
    }
}

/// <summary>A column from the top; by default children keep their heights and stretch to the width.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public VerticalLayoutGroup() : base(1) { ChildControlWidth = true; ChildForceExpandWidth = true; }
}

/// <summary>A row from the left; by default children keep their widths and stretch to the height.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public HorizontalLayoutGroup() : base(0) { ChildControlHeight = true; ChildForceExpandHeight = true; }
}

/// <summary>Cells of one size in rows or columns.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum Axis { Horizontal, Vertical }
    public enum ConstraintMode { Flexible, FixedColumnCount, FixedRowCount }

    private int constraintCount = 2;

    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public Corner StartCorner { get; set; }
    /// <summary>Which way the cells fill first: along a row (Horizontal) or down a column.</summary>
    public Axis StartAxis { get; set; }
    public ConstraintMode Constraint { get; set; }
    /// <summary>
    /// Kept at 1 or more because Cells divides by it.
    /// </summary>
    public int ConstraintCount { get => constraintCount; set => constraintCount = Math.Max(1, value); }

    /// <summary>Columns and rows for <paramref name="count"/> cells in the current rectangle.</summary>
    private (int cols, int rows) Cells(int count)
    {
        var size = RectTransform.Size;
        // n cells need n - 1 gaps, so one gap is added to the space to make the division even: 320
        // wide with cells of 100 and gaps of 10 gives 330 / 110 = 3. The 0.001 slack keeps an
        // exact fit from rounding down, and the floor on the divisor prevents division by zero.
        int Fit(float space, float cell, float gap) =>
            Math.Max(1, (int)MathF.Floor((space + gap + 0.001f) / MathF.Max(0.001f, cell + gap)));
        // Division rounded up, at least 1: 7 cells in lines of 3 need (7 + 2) / 3 = 3 lines.
        int Ceil(int n, int d) => Math.Max(1, (n + d - 1) / d);
        switch (Constraint)
        {
            case ConstraintMode.FixedColumnCount: return (constraintCount, Ceil(count, constraintCount));
            case ConstraintMode.FixedRowCount: return (Ceil(count, constraintCount), constraintCount);
        }
        int cols = Fit(size.X - Padding.Horizontal, CellSize.X, Spacing.X);
        int rows = Fit(size.Y - Padding.Vertical, CellSize.Y, Spacing.Y);
        // The rectangle limits only the length of a line; the number of lines follows from the
        // count and may exceed the rectangle.
        return StartAxis == Axis.Horizontal ? (cols, Ceil(count, cols)) : (Ceil(count, rows), rows);
    }

    public override Vector2 PreferredSize
    {
        get
        {
            int n = ActiveChildren().Count;
            var (cols, rows) = Cells(n);
            if (Constraint == ConstraintMode.Flexible)
            {
                // A line with room for 5 cells but holding 2 asks for the width of 2. An empty
                // grid still asks for one cell.
                if (StartAxis == Axis.Horizontal) cols = Math.Min(cols, Math.Max(1, n)); else rows = Math.Min(rows, Math.Max(1, n));
            }
            return new Vector2(
                Padding.Horizontal + cols * CellSize.X + (cols - 1) * Spacing.X,
                Padding.Vertical + rows * CellSize.Y + (rows - 1) * Spacing.Y);
        }
    }

    internal override void Arrange()
    {
        var children = ActiveChildren();
        int n = children.Count;
        if (n == 0) return;
        var (cols, rows) = Cells(n);
        int perLine = StartAxis == Axis.Horizontal ? cols : rows;
        // Counts the columns and rows really occupied, so alignment ignores empty ones. Five cells
        // with FixedRowCount 4, filled along rows, give 2 columns and lines of 2, so 3 rows are
        // used, not 4.
        int usedCols = StartAxis == Axis.Horizontal ? Math.Clamp(cols, 1, n) : Math.Clamp(cols, 1, (n + perLine - 1) / perLine);
        int usedRows = StartAxis == Axis.Horizontal ? Math.Clamp(rows, 1, (n + perLine - 1) / perLine) : Math.Clamp(rows, 1, n);
        var size = RectTransform.Size;
        float needX = usedCols * CellSize.X + (usedCols - 1) * Spacing.X;
        float needY = usedRows * CellSize.Y + (usedRows - 1) * Spacing.Y;
        float startX = Padding.Left + (size.X - Padding.Horizontal - needX) * AlignmentOn(0);
        float startY = Padding.Top + (size.Y - Padding.Vertical - needY) * AlignmentOn(1);
        bool fromRight = StartCorner is Corner.UpperRight or Corner.LowerRight;
        bool fromBottom = StartCorner is Corner.LowerLeft or Corner.LowerRight;
        for (int i = 0; i < n; i++)
        {
            // The quotient picks the line and the remainder the place in it: with 3 per line, cell
            // 4 lands at x 1, y 1 when filling along rows.
            int x = StartAxis == Axis.Horizontal ? i % perLine : i / perLine;
            int y = StartAxis == Axis.Horizontal ? i / perLine : i % perLine;
            // Mirrors inside the occupied block, so an incomplete last line sits against the start
            // corner: with 3 columns, x 0 becomes 2.
            if (fromRight) x = usedCols - 1 - x;
            if (fromBottom) y = usedRows - 1 - y;
            // Cells take CellSize whatever the child prefers; of a LayoutElement, only
            // IgnoreLayout matters in a grid.
            SetChild(children[i], 0, startX + x * (CellSize.X + Spacing.X), CellSize.X);
            SetChild(children[i], 1, startY + y * (CellSize.Y + Spacing.Y), CellSize.Y);
        }
    }
}

/// <summary>Sizes its object to the preferred size of a layout group or text on it (scroll contents).</summary>
public sealed class ContentSizeFitter : Component
{
    public enum FitMode { Unconstrained, PreferredSize }

    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; } = FitMode.PreferredSize;

    /// <summary>
    /// Created on first use and kept, so repeated passes reuse one delegate.
    /// </summary>
    private Action? fitCall;
    internal Action fit => fitCall ??= Fit;

    internal void Fit()
    {
        ILayoutElement? source = null;
        foreach (var c in SceneObject.Components)
            if (c is ILayoutElement le && c.IsActiveAndEnabled) { source = le; break; }
        // Without an active text or group on the same object there is nothing to measure, and the
        // size stays as it is.
        if (source is null) return;
        var p = source.PreferredSize;
        var rt = RectTransform;
        // A negative preference leaves the axis alone, and differences up to 0.001 are not
        // written, so rounding noise does not trigger a rebuild on each pass.
        if (HorizontalFit == FitMode.PreferredSize && p.X >= 0 && MathF.Abs(rt.Size.X - p.X) > 0.001f)
            rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, p.X);
        if (VerticalFit == FitMode.PreferredSize && p.Y >= 0 && MathF.Abs(rt.Size.Y - p.Y) > 0.001f)
            rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, p.Y);
    }
}

/// <summary>Runs a canvas's layouts: size fitters from the leaves up, then groups from the root down.</summary>
internal static class LayoutRunner
{
    public static void Run(SceneObject root)
    {
        // Fitting comes first because groups divide up the sizes that the fitters set.
        Fit(root);
        Arrange(root);
    }

    private static void Fit(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        // Children go first, so a parent's preferred size already includes their fitted sizes.
        // This precedes the RectTransform check, so rectangles below a plain transform are still
        // reached.
        foreach (var t in obj.Transform.Children) Fit(t.SceneObject);
        if (obj.Transform is not RectTransform) return;
        foreach (var c in obj.Components)
            if (c is ContentSizeFitter f && f.IsActiveAndEnabled) f.Guard("Fit", f.fit);
    }

    private static void Arrange(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        if (obj.Transform is RectTransform)
            foreach (var c in obj.Components)
                if (c is LayoutGroup g && g.IsActiveAndEnabled) g.Guard("Arrange", g.arrange);
        // Descends after arranging this object, because a nested group divides the rectangle its
        // parent has just given it.
        foreach (var t in obj.Transform.Children) Arrange(t.SceneObject);
    }
}
