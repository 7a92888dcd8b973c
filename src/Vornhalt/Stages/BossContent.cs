using System.Numerics;
using Vornhalt.Engine;
using Vornhalt.State;
using static Vornhalt.UI.UIFactory;

namespace Vornhalt.Stages;

public enum BossButtonType
{
    Active = 0,
    /// <summary>Not reached yet.</summary>
    Inactive = 1,
}

/// <summary>One row of the boss list.</summary>
public sealed record BossSelectData(int index, BossButtonType type);

/// <summary>The boss tab: six bosses, opening one every 180 stages.</summary>
public sealed class BossContent : TabContent<BossItem>
{
    public const int BossCount = 6;
    /// <summary>Each row's slot: a 340-unit row and 20 units of space, 10 above and 10 below.</summary>
    public const float RowHeight = 360;
    private const float RowGap = 20;

    public List<BossSelectData> data = new();

    internal static BossContent Build(RectTransform body)
    {
        var c = TabList.Create<BossContent, BossItem>(body, "BossContent", RowHeight, RowGap, BossItem.Build);
        c.scroller.Bind = c.BindRow;
        return c;
    }

    protected override void Start() => LoadLargeData();

    public void LoadLargeData()
    {
        int k = GameUtils.GetBossOpenIndex();
        data = GetRows(k);
        scroller.SetItemCount(data.Count);
        scroller.ScrollOffset = GetScrollPosition(k) * scroller.MaxScrollOffset;
    }

    public static List<BossSelectData> GetRows(int openIndex) =>
        Enumerable.Range(0, BossCount).Select(b => new BossSelectData(b, openIndex < b ? BossButtonType.Inactive : BossButtonType.Active)).ToList();

    /// <summary>The normalized position from the top that brings the newest open boss into view.</summary>
    public static float GetScrollPosition(int openIndex) => Math.Clamp((400f * openIndex - 120f) / 1730f, 0f, 1f);

    private void BindRow(SceneObject obj, int index)
    {
        obj.Name = "Cell " + index;
        obj.GetComponent<BossItem>()!.SetData(data[index]);
    }
}
