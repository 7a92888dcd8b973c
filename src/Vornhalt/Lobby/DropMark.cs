using System.Numerics;
using Vornhalt.Engine;
using Vornhalt.UI;
using static Vornhalt.Lobby.DragAndDropCell;

namespace Vornhalt.Lobby;

/// <summary>
/// While an insignia is dragged, marks the slot it would land on in the colour of what letting go would do, with a
/// tag saying it: merge, swap or move. A swap also shows the other insignia faintly on the slot it would go to.
/// Nothing is marked where a drop changes nothing (the insignia's own slot, between slots, off the board).
/// </summary>
public sealed class DropMark : Component
{
    /// <summary>Everything drawn; hidden while there is nothing to mark.</summary>
    public SceneObject mark = null!;
    public Image wash = null!, frame = null!, tag = null!, ghost = null!;
    public Label caption = null!;

    public DragAndDropCell? targetCell;
    public DropKind kind;

    // Late in the frame, after the pointer's events: a release this frame has already ended the drag.
    protected override void LateUpdate()
    {
        var cell = DragAndDropItem.draggedItem is null ? null : CellUnderPointer();
        var next = cell?.GetDropKind() ?? DropKind.None;
        if (next == DropKind.None)
        {
            if (kind != DropKind.None) Hide();
            return;
        }
        if (kind == DropKind.None)
        {
            mark.SetActive(true);
            // Over the dragged picture, which went last when the drag began.
            Transform.SetAsLastSibling();
        }
        if (next != kind) Paint(next);
        if (cell != targetCell || next != kind) Place(cell!, next);
        targetCell = cell;
        kind = next;
    }

    private DragAndDropCell? CellUnderPointer()
    {
        var hit = EventSystem.Of(Scene).CurrentHit.Object;
        return EventSystem.GetEventHandler<IDropHandler>(hit)?.GetComponent<DragAndDropCell>();
    }

    private void Hide()
    {
        mark.SetActive(false);
        targetCell = null;
        kind = DropKind.None;
    }

    private void Paint(DropKind k)
    {
        var sprites = SpriteManager.Instance!;
        var colour = k switch
        {
            DropKind.Merge => sprites.enlistGreenColor,
            DropKind.Swap => sprites.jewelDungeonButtonSkyColor,
            _ => sprites.silverCoinTextColor,
        };
        frame.Color = colour;
        tag.Color = colour;
        wash.Color = colour.WithAlpha(0.25f);
        caption.Color = sprites.deepDarkGrayColor;
        caption.Text = k switch
        {
            DropKind.Merge => Texts.Get("DROP_MERGE"),
            DropKind.Swap => Texts.Get("DROP_SWAP"),
            _ => Texts.Get("DROP_MOVE"),
        };
    }

    /// <summary>Puts the mark over the slot (at the slot's own scale) and, for a swap, the ghost on the source.</summary>
    private void Place(DragAndDropCell cell, DropKind k)
    {
        var rt = RectTransform;
        var slot = cell.RectTransform;
        float parentScale = rt.Parent?.LossyScale.X ?? 1;
        float s = parentScale == 0 ? 1 : slot.LossyScale.X / parentScale;
        rt.LocalScale = new Vector3(s, s, 1);
        rt.SizeDelta = slot.Size;
        rt.Position = slot.Position;

        var other = k == DropKind.Swap ? cell.GetItem() : null;
        var source = DragAndDropItem.sourceCell;
        ghost.SceneObject.SetActive(other is not null && source is not null);
        if (other is null || source is null) return;
        ghost.Sprite = other.image?.Sprite;
        ghost.RectTransform.SizeDelta = other.RectTransform.Size;
        ghost.RectTransform.Position = source.Transform.Position;
    }

    /// <summary>Builds the mark under <paramref name="parent"/> (the canvas the insignias are dragged in).</summary>
    public static DropMark Build(Transform parent, float slotSize)
    {
        var rt = UIFactory.Rect("DropMark", parent, UIFactory.Center, Vector2.Zero, new Vector2(slotSize, slotSize));
        var m = rt.SceneObject.AddComponent<DropMark>();
        m.mark = UIFactory.Fill("Mark", rt).SceneObject;
        m.wash = UIFactory.Image(UIFactory.Fill("Wash", m.mark.Transform), UIFactory.Ui("shopBgWhite"));
        m.wash.PixelsPerUnitMultiplier = 2.5f;
        var frameRt = UIFactory.Fill("Frame", m.mark.Transform);
        frameRt.SizeDelta = new Vector2(14, 14);
        m.frame = UIFactory.Image(frameRt, UIFactory.Ui("shopBgWhite"));
        m.frame.FillCenter = false;
        m.frame.PixelsPerUnitMultiplier = 3.5f;
        var tagRt = UIFactory.Rect("Tag", m.mark.Transform, UIFactory.Top, new Vector2(0, 10), new Vector2(210, 72), UIFactory.Bottom);
        m.tag = UIFactory.Image(tagRt, UIFactory.Ui("shopBgWhite"));
        m.tag.PixelsPerUnitMultiplier = 2.5f;
        m.caption = UIFactory.Text("Caption", tagRt, UIFactory.Center, new Vector2(0, 2), new Vector2(190, 64), "", 44);
        m.ghost = UIFactory.Image("Ghost", m.mark.Transform, UIFactory.Center, Vector2.Zero, new Vector2(slotSize, slotSize), null,
            new Color(1, 1, 1, 0.5f));
        m.ghost.PreserveAspect = true;
        m.mark.SetActive(false);
        return m;
    }
}
