/*
 * Runs the merge board's slots, from the start of a drag to the moment the changed board is
 * stored. When an insignia starts moving, a static event reaches the enabled slots, which switch
 * off pointer hits on their insignias and hide or refuse the dragged one. On release, the slot
 * under the pointer reads the shared drag fields of DragAndDropItem and places, swaps or merges by
 * the types of both slots. A slot keeps no record of its insignia: the child found under it is the
 * content, so reparenting is what moves it. Storing waits in a coroutine until the drag fields are
 * cleared.
 */
using System.Collections;
using System.Numerics;
using Vornhalt.Engine;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Lobby;

/// <summary>What the end of a drag tells the slots' parents.</summary>
public readonly record struct DropDescriptor(DragAndDropCell? sourceCell, DragAndDropCell? destinationCell, DragAndDropItem? item);

/// <summary>One slot of the merge board: takes a dropped insignia and moves, swaps or merges.</summary>
public sealed class DragAndDropCell : Component, IDropHandler, IBoardCell
{
    /// <summary>
    /// Swap slots give and take. DropOnly takes drops but refuses a drag that starts on it,
    /// DragOnly has no case in OnDrop, and UnlimitedSource hands out copies and keeps its own
    /// insignia.
    /// </summary>
    public enum CellType { Swap = 0, DropOnly = 1, DragOnly = 2, UnlimitedSource = 3 }

    /// <summary>What a drop on a slot would do; None where it would change nothing.</summary>
    public enum DropKind { None, Move, Swap, Merge }

    public CellType cellType = CellType.Swap;
    public Image? image;

    private DragAndDropItem.DragEvent? onStart, onEnd;

    /// <summary>
    /// Rank 0 stands for an empty slot.
    /// </summary>
    public int ItemRank => GetItem()?.rank ?? 0;

    protected override void OnEnable()
    {
        onStart ??= OnAnyItemDragStart;
        onEnd ??= OnAnyItemDragEnd;
        DragAndDropItem.OnItemDragStartEvent += onStart;
        DragAndDropItem.OnItemDragEndEvent += onEnd;
    }

    protected override void OnDisable()
    {
        // The events are static, so a slot left subscribed would still be called, and kept in
        // memory, after it is disabled.
        DragAndDropItem.OnItemDragStartEvent -= onStart;
        DragAndDropItem.OnItemDragEndEvent -= onEnd;
    }

    /// <summary>
    /// A delegate stays bound to the slot that made it. If a clone held the original's, the ??= in
    /// OnEnable would keep them and the clone would subscribe the original's handlers instead of
    /// its own.
    /// </summary>
    protected override void OnCloned(Component original) { onStart = null; onEnd = null; }

    private void OnAnyItemDragStart(DragAndDropItem item)
    {
        var mine = GetItem();
        if (mine is null) return;
        mine.MakeRaycast(false);
        if (mine != item) return;
        switch (cellType)
        {
            // OnDrop and GetDropKind both give up when the icon is inactive, so hiding it here
            // cancels the whole drag. The icon already exists, because OnBeginDrag sets it before
            // raising the event.
            case CellType.DropOnly: DragAndDropItem.icon?.SetActive(false); break;
            case CellType.UnlimitedSource: break;
            default: mine.MakeVisible(false); break;
        }
    }

    private void OnAnyItemDragEnd(DragAndDropItem item) => GetItem()?.MakeRaycast(true);

    public void OnDrop(PointerEventData data)
    {
        Log.Info("OnDrop / data / " + data.Position);
        if (DragAndDropItem.icon is not { } icon || !icon.ActiveSelf) return;
        var item = DragAndDropItem.draggedItem;
        var source = DragAndDropItem.sourceCell;
        if (item is null || source is null || source == this) return;

        // From here on the copy is what gets placed, and the source's own insignia stays where it
        // was. The copy is created directly under this slot, which PlaceItem has to allow for.
        if (source.cellType == CellType.UnlimitedSource)
        {
            var copy = SceneObject.Instantiate(item.SceneObject, Transform);
            copy.Name = item.SceneObject.Name;
            item = copy.GetComponent<DragAndDropItem>()!;
        }
        switch (cellType)
        {
            case CellType.DropOnly:
                PlaceItem(item.SceneObject);
                StartRoutine(NotifyOnDragEnd(new DropDescriptor(source, this, item)));
                break;
            case CellType.Swap:
                // Read before anything moves; after the swap GetItem would return the insignia
                // that was just dropped.
                var current = GetItem();
                if (source.cellType != CellType.Swap)
                {
                    PlaceItem(item.SceneObject);
                    StartRoutine(NotifyOnDragEnd(new DropDescriptor(source, this, item)));
                }
                else
                {
                    SwapOrUniteItems(item, source, this);
                    StartRoutine(NotifyOnDragEnd(new DropDescriptor(source, this, item)));
                    if (current is not null) StartRoutine(NotifyOnDragEnd(new DropDescriptor(this, source, current)));
                }
                break;
        }
        // Only the direct parent is checked, so an insignia that ended up under no slot is
        // destroyed, unless its destruction has already begun.
        if (item.GetComponentInParentCell() is null && !item.SceneObject.IsBeingDestroyed) SceneObject.Destroy(item.SceneObject);
    }

    /// <summary>What dropping the insignia being dragged on this slot would do, by the rules of <see cref="OnDrop"/>.</summary>
    public DropKind GetDropKind()
    {
        if (DragAndDropItem.icon is not { } icon || !icon.ActiveSelf) return DropKind.None;
        var source = DragAndDropItem.sourceCell;
        if (DragAndDropItem.draggedItem is null || source is null || source == this) return DropKind.None;
        switch (cellType)
        {
            case CellType.DropOnly:
                return DropKind.Move;
            case CellType.Swap:
                var current = GetItem();
                if (source.cellType != CellType.Swap) return DropKind.Move;
                // Tested before the swap, as in SwapOrUniteItems, so the mark matches the drop.
                // Rank 12 on 12 merges, 12 on 13 swaps, and 12 on an empty slot moves.
                if (CanUnite(source.GetItem(), current)) return DropKind.Merge;
                return current is null ? DropKind.Move : DropKind.Swap;
            default:
                return DropKind.None;
        }
    }

    /// <summary>Two insignias merge when both exist, are of the same rank and that rank is below the top one.</summary>
    public static bool CanUnite(DragAndDropItem? a, DragAndDropItem? b) =>
        a is not null && b is not null && a.rank < 48 && b.rank < 48 && a.rank == b.rank;

    public static void SwapOrUniteItems(DragAndDropItem item, DragAndDropCell firstCell, DragAndDropCell secondCell)
    {
        // Two insignias of rank 47 still merge, into 48; two of rank 48 fail CanUnite and trade
        // places.
        if (CanUnite(firstCell.GetItem(), secondCell.GetItem())) UniteItems(firstCell, secondCell);
        else SwapItems(firstCell, secondCell);
    }

    public static void SwapItems(DragAndDropCell? firstCell, DragAndDropCell? secondCell)
    {
        if (firstCell is null || secondCell is null) return;
        // Both are looked up before either moves, since after the first move one slot holds two
        // insignias and GetItem could return the wrong one. With one slot empty this is a plain
        // move.
        var a = firstCell.GetItem();
        var b = secondCell.GetItem();
        if (a is not null) MoveUnder(a, secondCell);
        if (b is not null) MoveUnder(b, firstCell);
    }

    /// <summary>The merge: the moving insignia lands on the second slot one rank higher; the staying one goes.</summary>
    public static void UniteItems(DragAndDropCell firstCell, DragAndDropCell secondCell)
    {
        Log.Info(" UniteItems");
        var moving = firstCell.GetItem();
        var staying = secondCell.GetItem();
        // Merges count towards the quest except while both mobilization flags are set. The count
        // comes before the null checks below, so CanUnite must have passed first.
        if (!(GameDataManager.isMobilizationOrder && GameDataManager.generalMobilizationOn))
            GameDataManager.questCompletion[(int)Economy.QuestType.MergeRankQuest] += 1;
        if (moving is not null && staying is not null)
        {
            MoveUnder(moving, secondCell);
            // The ranks are equal here, so 5 on 5 gives 6; the picture follows the rank only
            // through SetImage.
            moving.rank = staying.rank + 1;
            moving.SetImage();
        }
        // Achievements are reported only through the game service, which this build does not connect to.
        if (moving is not null)
        {
            moving.TweenItem(0);
            SoundEffectManager.Instance!.PlayForMerge();
            moving.MakeRaycast(true);
        }
        if (staying is not null)
        {
            // Detached first, so a search of the slot's children finds only the merged insignia
            // from now on.
            staying.SceneObject.Transform.SetParent(null, false);
            SceneObject.Destroy(staying.SceneObject);
        }
    }

    private static void MoveUnder(DragAndDropItem item, DragAndDropCell cell)
    {
        item.Transform.SetParent(cell.Transform, false);
        item.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>
    /// Replaces whatever the slot holds, without merging. The incoming object is spared because a
    /// copy from an UnlimitedSource is already a child of this slot and would otherwise be removed
    /// with the rest.
    /// </summary>
    public void PlaceItem(SceneObject itemObj)
    {
        RemoveItem(except: itemObj);
        itemObj.Transform.SetParent(Transform, false);
        itemObj.Transform.LocalPosition = Vector3.Zero;
        itemObj.GetComponent<DragAndDropItem>()?.MakeRaycast(true);
    }

    public void RemoveItem() => RemoveItem(except: null);

    private void RemoveItem(SceneObject? except)
    {
        foreach (var item in SceneObject.GetComponentsInChildren<DragAndDropItem>(includeInactive: true))
        {
            if (item.SceneObject == except) continue;
            item.Transform.SetParent(null, false);
            SceneObject.Destroy(item.SceneObject);
        }
    }

    /// <summary>
    /// An insignia whose destruction has begun counts as gone, even if it is still under the slot;
    /// null means the slot is empty.
    /// </summary>
    public DragAndDropItem? GetItem()
    {
        foreach (var item in SceneObject.GetComponentsInChildren<DragAndDropItem>(includeInactive: true))
            if (!item.SceneObject.IsBeingDestroyed) return item;
        return null;
    }

    public void SetSpriteFull(bool isFull)
    {
        if (image is null) return;
        image.Sprite = isFull ? SpriteManager.Instance!.cellFullSpr : SpriteManager.Instance!.cellEmptySpr;
    }

    public void SetBackgroundState(bool condition) { }
    public void SetBackgroundStateWhenUnite(bool condition) { }

    /// <summary>Once the drag is over: the board goes into the state, then the rank-unlock check.</summary>
    public IEnumerator NotifyOnDragEnd(DropDescriptor desc)
    {
        while (DragAndDropItem.draggedItem is not null) yield return Wait.EndOfFrame;
        // Reached once OnEndDrag has cleared draggedItem, or OnDestroy has if the insignia
        // vanished mid-drag.
        GameDataManager.Instance!.RefreshItemLevels();
        PopupManager.Instance!.CheckAndShowRankUnlockPopup();
    }
}
