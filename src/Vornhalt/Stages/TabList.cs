using Vornhalt.Engine;
using static Vornhalt.UI.UIFactory;

namespace Vornhalt.Stages;

/// <summary>The scrolling list a tab of the stage selection shows: rows of one height, spaced evenly.</summary>
internal static class TabList
{
    /// <summary>
    /// Fills <paramref name="body"/> with a masked list whose rows each take <paramref name="slot"/> units, the
    /// <paramref name="gap"/> split above and below; every row made is added to <paramref name="rows"/>.
    /// </summary>
    public static (RectTransform viewport, RecyclingList list) Create<T>(RectTransform body, string name, float slot, float gap,
        Func<RectTransform, T> makeRow, List<T> rows) where T : Component
    {
        var viewport = Fill(name, body);
        Image(viewport, Ui("panel_dark"), new Color(1, 1, 1, 0.5f), raycast: true);
        viewport.SceneObject.AddComponent<RectMask2D>();
        var list = RecyclingList.Create(viewport.SceneObject);
        list.RowHeight = slot - gap;
        list.Spacing = gap;
        list.PaddingTop = list.PaddingBottom = gap / 2;
        list.RowFactory = content =>
        {
            var row = makeRow(content);
            rows.Add(row);
            return row.SceneObject;
        };
        return (viewport, list);
    }
}
