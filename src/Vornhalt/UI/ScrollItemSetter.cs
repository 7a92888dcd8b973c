using System.Numerics;
using Vornhalt.Economy;
using Vornhalt.Engine;

namespace Vornhalt.UI;

/// <summary>
/// The rows of a list panel on the recycling list: row views are made once as they are first needed and bound
/// again to whichever row scrolls into view, so a long list costs what the screen shows.
/// </summary>
public sealed class ScrollItemSetter : Component
{
    public const float RowHeight = 230, RowGap = 20;
    /// <summary>Room under the last row, so it can be scrolled clear of the screen's bottom edge.</summary>
    public const float BottomRoom = 60;

    public RecyclingList list = null!;
    /// <summary>The scrolled content that holds the row views.</summary>
    public RectTransform contentRt = null!;
    public SceneObject grid = null!;
    /// <summary>Every row view made so far.</summary>
    public readonly List<Item> items = new();
    /// <summary>The rows of the open list, in display order.</summary>
    public readonly List<ScrollItemData> rows = new();

    public int RowCount => rows.Count;

    public static ScrollItemSetter Create(Transform panel)
    {
        var rt = new SceneObject("ScrollItemSetter", panel, ui: true).RectTransform!;
        rt.Stretch();
        rt.SceneObject.AddComponent<RectMask2D>();
        // Takes the pointer between and below the rows, so a drag anywhere on the list scrolls it.
        UIFactory.Image(rt, null, Color.clear, raycast: true);
        var setter = rt.SceneObject.AddComponent<ScrollItemSetter>();
        var list = setter.list = RecyclingList.Create(rt.SceneObject);
        list.RowHeight = RowHeight;
        list.Spacing = RowGap;
        list.PaddingTop = RowGap;
        list.PaddingBottom = BottomRoom;
        list.RowFactory = setter.MakeRow;
        list.Bind = setter.BindRow;
        setter.contentRt = list.Content;
        setter.grid = list.Content.SceneObject;
        return setter;
    }

    /// <summary>Shows the rows of <paramref name="data"/> from the top of the list.</summary>
    public void SpawnItems(ScrollData data)
    {
        rows.Clear();
        rows.AddRange(data.scrollItemList);
        list.SetItemCount(rows.Count);
        list.ScrollOffset = 0;
    }

    /// <summary>Shows the rows of <paramref name="data"/> where the list stands: a purchase added or removed rows.</summary>
    public void ReplaceItems(ScrollData data)
    {
        float offset = list.ScrollOffset;
        rows.Clear();
        rows.AddRange(data.scrollItemList);
        list.SetItemCount(rows.Count);
        list.ScrollOffset = offset;
    }

    public void DespawnItems()
    {
        rows.Clear();
        list.SetItemCount(0);
    }

    /// <summary>The row view showing a row of the list, when it is in view.</summary>
    public Item? ItemAt(int row) => list.RowOf(row)?.GetComponent<Item>();

    /// <summary>The row view showing the row with this index of its list kind, when it is in view.</summary>
    public Item? ItemOfIndex(int index)
    {
        for (int i = 0; i < rows.Count; i++)
            if (rows[i].index == index) return ItemAt(i);
        return null;
    }

    private SceneObject MakeRow(RectTransform content)
    {
        var item = Item.Build(content);
        items.Add(item);
        return item.SceneObject;
    }

    private void BindRow(SceneObject row, int i) => row.GetComponent<Item>()!.SetItem(rows[i]);
}
