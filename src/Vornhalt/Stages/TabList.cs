using Vornhalt.Engine;
using static Vornhalt.UI.UIFactory;

namespace Vornhalt.Stages;

/// <summary>What a tab of the stage selection shows: a list of rows of one kind.</summary>
public abstract class TabContent<TRow> : Component where TRow : Component
{
    public RecyclingList scroller = null!;
    /// <summary>Every row view made so far; the active ones show the entries in view.</summary>
    public List<TRow> rows = new();
}

/// <summary>The scrolling list a tab of the stage selection shows: rows of one height, spaced evenly.</summary>
internal static class TabList
{
    /// <summary>
    /// Fills <paramref name="body"/> with a masked list whose rows each take <paramref name="slot"/> units, the
    /// <paramref name="gap"/> split above and below, and puts the tab's content on it.
    /// </summary>
    public static TContent Create<TContent, TRow>(RectTransform body, string name, float slot, float gap, Func<RectTransform, TRow> makeRow)
        where TContent : TabContent<TRow>, new() where TRow : Component
    {
        var viewport = Fill(name, body);
        Image(viewport, Ui("panel_dark"), new Color(1, 1, 1, 0.5f), raycast: true);
        viewport.SceneObject.AddComponent<RectMask2D>();
        var list = RecyclingList.Create(viewport.SceneObject);
        list.RowHeight = slot - gap;
        list.Spacing = gap;
        list.PaddingTop = list.PaddingBottom = gap / 2;
        var c = viewport.SceneObject.AddComponent<TContent>();
        c.scroller = list;
        list.RowFactory = content =>
        {
            var row = makeRow(content);
            c.rows.Add(row);
            return row.SceneObject;
        };
        return c;
    }
}
