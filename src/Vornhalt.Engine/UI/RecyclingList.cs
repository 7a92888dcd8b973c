using System.Numerics;

namespace Vornhalt.Engine;

/// <summary>
/// A vertical list of any length in which only the rows in view exist: rows are made by a factory once, kept in a
/// pool and bound again to whichever item scrolls into view. It drives the <see cref="ScrollRect"/> on its object
/// (drag with inertia, mouse wheel) and pages with Page Up / Page Down, Home and End while it is the list most
/// recently shown. The scroll position is kept in content units, so it survives hiding, showing and a new count.
/// </summary>
public sealed class RecyclingList : Component
{
    /// <summary>Rows kept beyond each edge of the view, so a fast scroll shows no gap before the next bind.</summary>
    private const int Margin = 1;

    private readonly struct Row(SceneObject obj, RectTransform rt)
    {
        public readonly SceneObject obj = obj;
        public readonly RectTransform rt = rt;
    }

    private readonly List<Row> rows = new();
    /// <summary>The item each row shows; <see cref="Pooled"/> when it shows none.</summary>
    private readonly List<int> rowIndex = new();
    private const int Pooled = -1;
    private float[] tops = [];
    private int count;
    private bool dirty;

    /// <summary>Makes one row view under the content (once per pooled row).</summary>
    public Func<RectTransform, SceneObject>? RowFactory { get; set; }

    /// <summary>Fills a row view with an item: called whenever a row shows another item, or on <see cref="RefreshVisible"/>.</summary>
    public Action<SceneObject, int>? Bind { get; set; }

    /// <summary>Height of every row in canvas units, unless <see cref="RowHeightOf"/> gives one per item.</summary>
    public float RowHeight { get; set; } = 100;
    public Func<int, float>? RowHeightOf { get; set; }
    public float Spacing { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }

    /// <summary>The scroller this list drives (on the same object; its viewport defaults to this rectangle).</summary>
    public ScrollRect Scroller { get; private set; } = null!;
    public RectTransform Content { get; private set; } = null!;

    public int ItemCount => count;

    /// <summary>Height of everything the list holds, paddings included.</summary>
    public float ContentHeight => PaddingTop + (count == 0 ? 0 : tops[count] - Spacing) + PaddingBottom;

    private RectTransform View => Scroller.Viewport ?? RectTransform;
    private float ViewHeight => View.Rect.Height;
    /// <summary>The largest <see cref="ScrollOffset"/>: the last row at the bottom of the view.</summary>
    public float MaxScrollOffset => MathF.Max(0, ContentHeight - ViewHeight);

    /// <summary>Content units scrolled from the top (0 shows the first row at the top).</summary>
    public float ScrollOffset
    {
        get => Content.AnchoredPosition.Y;
        set
        {
            Scroller.StopMovement();
            float v = float.IsFinite(value) ? Math.Clamp(value, 0, MaxScrollOffset) : 0;
            Content.AnchoredPosition = Content.AnchoredPosition with { Y = v };
            Refresh();
        }
    }

    /// <summary>Puts a list on an object with a rectangle: the object is the viewport, a content rectangle goes under it.</summary>
    public static RecyclingList Create(SceneObject viewport)
    {
        // The scroller first: its LateUpdate moves the content before the list places rows for the frame.
        var scroller = viewport.GetComponent<ScrollRect>() ?? viewport.AddComponent<ScrollRect>();
        var list = viewport.AddComponent<RecyclingList>();
        list.Scroller = scroller;
        list.Scroller.Horizontal = false;
        list.Scroller.Viewport ??= viewport.RectTransform;
        var content = new SceneObject(viewport.Scene, "Content", viewport.Transform).RectTransform!;
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        list.Content = content;
        list.Scroller.Content = content;
        return list;
    }

    /// <summary>Sets how many items the list holds and binds the rows in view again; the scroll offset is kept when it still fits.</summary>
    public void SetItemCount(int itemCount)
    {
        count = Math.Max(0, itemCount);
        if (tops.Length < count + 1) tops = new float[count + 1];
        float y = 0;
        for (int i = 0; i < count; i++)
        {
            tops[i] = y;
            float h = RowHeightOf?.Invoke(i) ?? RowHeight;
            y += (float.IsFinite(h) && h > 0 ? h : 0) + Spacing;
        }
        tops[count] = y;
        Content.SizeDelta = Content.SizeDelta with { Y = ContentHeight };
        // Every row binds again; rows still shown stay active while they are handed out, so none flickers.
        for (int i = 0; i < rowIndex.Count; i++) rowIndex[i] = Pooled;
        dirty = true;
        float offset = Math.Clamp(ScrollOffset, 0, MaxScrollOffset);
        Content.AnchoredPosition = Content.AnchoredPosition with { Y = offset };
        Refresh();
    }

    /// <summary>Binds every row in view again (the items changed, not their number).</summary>
    public void RefreshVisible()
    {
        for (int i = 0; i < rowIndex.Count; i++)
            if (rowIndex[i] != Pooled) Bind?.Invoke(rows[i].obj, rowIndex[i]);
    }

    /// <summary>Scrolls so that the item's top sits at <paramref name="align"/> of the view (0 top, 0.5 middle, 1 bottom).</summary>
    public void ScrollTo(int index, float align = 0)
    {
        if (count == 0) return;
        index = Math.Clamp(index, 0, count - 1);
        float h = tops[index + 1] - tops[index] - Spacing;
        ScrollOffset = PaddingTop + tops[index] - align * (ViewHeight - h);
    }

    /// <summary>The item a row view shows now, or -1 when it is pooled.</summary>
    public int IndexOf(SceneObject row)
    {
        for (int i = 0; i < rows.Count; i++) if (rows[i].obj == row) return rowIndex[i];
        return -1;
    }

    /// <summary>The row view showing an item, when that item is in view.</summary>
    public SceneObject? RowOf(int index)
    {
        for (int i = 0; i < rows.Count; i++) if (rowIndex[i] == index) return rows[i].obj;
        return null;
    }

    /// <summary>The lists of a scene in the order they were shown: the keys page the last one.</summary>
    private sealed class ShownLists { public readonly List<RecyclingList> order = new(); }

    private List<RecyclingList> ShownOrder => Scene.GetService(() => new ShownLists()).order;

    protected internal override void OnEnable()
    {
        ShownOrder.Remove(this);
        ShownOrder.Add(this);
        dirty = true;
    }

    protected internal override void OnDisable() => ShownOrder.Remove(this);

    private bool HasKeyboard()
    {
        var order = ShownOrder;
        return order.Count > 0 && order[^1] == this;
    }

    protected internal override void Update()
    {
        if (count == 0 || !HasKeyboard()) return;
        var input = PointerInput.Of(Scene);
        if (input.KeysThisFrame.Count == 0) return;
        float page = MathF.Max(ViewHeight - RowHeight, RowHeight);
        if (input.KeyPressed("PageDown")) ScrollOffset += page;
        else if (input.KeyPressed("PageUp")) ScrollOffset -= page;
        else if (input.KeyPressed("End")) ScrollOffset = MaxScrollOffset;
        else if (input.KeyPressed("Home")) ScrollOffset = 0;
    }

    // After the scroller's own LateUpdate has moved the content this frame (it runs on the same object, added first).
    protected internal override void LateUpdate() => Refresh();

    private float lastOffset = float.NaN, lastView = float.NaN;

    private void Refresh()
    {
        float offset = ScrollOffset, view = ViewHeight;
        if (!dirty && offset == lastOffset && view == lastView) return;
        dirty = false;
        lastOffset = offset;
        lastView = view;

        int first = 0, last = -1;
        if (count > 0)
        {
            first = Math.Max(0, FindRow(offset - PaddingTop) - Margin);
            last = Math.Min(count - 1, FindRow(offset - PaddingTop + view) + Margin);
        }
        // Rows that left the view go back to the pool first, so the ones coming in can reuse them.
        for (int i = 0; i < rows.Count; i++)
        {
            int index = rowIndex[i];
            if (index != Pooled && (index < first || index > last || index >= count)) rowIndex[i] = Pooled;
        }
        for (int index = first; index <= last; index++)
        {
            int slot = SlotOf(index);
            bool bind = slot < 0;
            if (bind && (slot = FreeSlot()) < 0) break;
            rowIndex[slot] = index;
            var row = rows[slot];
            row.rt.AnchoredPosition = row.rt.AnchoredPosition with { Y = -(PaddingTop + tops[index]) };
            row.rt.SizeDelta = row.rt.SizeDelta with { Y = tops[index + 1] - tops[index] - Spacing };
            if (!row.obj.ActiveSelf) row.obj.SetActive(true);
            if (bind) Bind?.Invoke(row.obj, index);
        }
        for (int i = 0; i < rows.Count; i++)
            if (rowIndex[i] == Pooled && rows[i].obj.ActiveSelf) rows[i].obj.SetActive(false);
    }

    /// <summary>The item whose slot holds this distance from the top of the first row.</summary>
    private int FindRow(float y)
    {
        if (y <= 0) return 0;
        int lo = 0, hi = count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (tops[mid] <= y) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    private int SlotOf(int index)
    {
        for (int i = 0; i < rowIndex.Count; i++)
            if (rowIndex[i] == index) return i;
        return -1;
    }

    private int FreeSlot()
    {
        for (int i = 0; i < rowIndex.Count; i++)
            if (rowIndex[i] == Pooled) return i;
        if (RowFactory is null) return -1;
        var obj = RowFactory(Content);
        var rt = obj.RectTransform ?? throw new InvalidOperationException("a list row needs a rectangle");
        rows.Add(new Row(obj, rt));
        rowIndex.Add(Pooled);
        return rows.Count - 1;
    }
}
