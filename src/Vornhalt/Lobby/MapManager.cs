/*
 * Turns the ranks in GameDataManager.itemLevels into live cells and items, and carries out
 * enlisting and merging on them. RefreshItemSet rebuilds everything, cells before items, because
 * each item is parented to its cell. CreateItem and CheckAndUniteItem change the live board
 * instead and then call RefreshItemLevels to bring the ranks into line.
 */
using System.Collections;
using System.Numerics;
using Vornhalt.Engine;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Lobby;

/// <summary>Builds the 49 slots of the merge board and the insignias in them from the saved ranks.</summary>
public sealed class MapManager : MonoSingleton<MapManager>
{
    public SceneObject cellTemplate = null!, itemTemplate = null!;
    public Transform sheet = null!;

    /// <summary>
    /// Overwrites the cell array without removing old cells, so DestroyCellSet must run first or
    /// they stay on the sheet unreferenced.
    /// </summary>
    public void CreateCellSet()
    {
        for (int i = 0; i < GameDefine.maxCellCount; i++)
        {
            var obj = SceneObject.Instantiate(cellTemplate, sheet);
            obj.Name = "Cell" + i;
            obj.SetActive(true);
            obj.Transform.LocalPosition = Vector3.Zero;
            obj.Transform.LocalScale = Vector3.One;
            var cell = obj.GetComponent<DragAndDropCell>()!;
            GameDataManager.cells[i] = cell;
            cell.SetSpriteFull(i % 2 == 0);
        }
    }

    public void DestroyCellSet()
    {
        for (int i = 0; i < GameDataManager.cells.Length; i++)
        {
            if (GameDataManager.cells[i] is DragAndDropCell cell && !cell.IsDestroyed)
            {
                // Taken off the sheet before being destroyed, so old cells do not sit among the
                // new ones that RefreshItemSet adds in the same call.
                cell.Transform.SetParent(null, false);
                SceneObject.Destroy(cell.SceneObject);
            }
            GameDataManager.cells[i] = null;
        }
    }

    public void CreateItemSet()
    {
        for (int i = 0; i < GameDefine.maxCellCount && i < GameDataManager.itemLevels.Length; i++)
        {
            // A rank of zero or below means an empty slot.
            if (GameDataManager.itemLevels[i] <= 0 || GameDataManager.cells[i] is not DragAndDropCell cell) continue;
            GameDataManager.items[i] = NewItem(cell, GameDataManager.itemLevels[i]);
        }
    }

    public void DestroyItemSet()
    {
        for (int i = 0; i < GameDataManager.items.Length; i++)
        {
            if (GameDataManager.items[i] is { IsDestroyed: false } item) SceneObject.Destroy(item.SceneObject);
            GameDataManager.items[i] = null;
        }
    }

    /// <summary>Rebuilds the whole board from the saved ranks.</summary>
    public void RefreshItemSet()
    {
        DestroyCellSet();
        CreateCellSet();
        // Must precede CreateItemSet, which fills the same array; the other way round the new
        // items would be destroyed.
        DestroyItemSet();
        CreateItemSet();
    }

    private DragAndDropItem NewItem(DragAndDropCell cell, int rank)
    {
        var obj = SceneObject.Instantiate(itemTemplate, cell.Transform);
        obj.Name = "Item";
        obj.SetActive(true);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalScale = Vector3.One;
        var item = obj.GetComponent<DragAndDropItem>()!;
        item.Init(rank);
        return item;
    }

    /// <summary>A new insignia on a random empty slot, with the arrival effect; the board then goes into the state.</summary>
    public void CreateItem(int enlistLevel)
    {
        var empty = new List<int>();
        // Ranks 3, 0, 5, 0 give the list 1, 3, and the draw picks one of those slots. With no
        // empty slot nothing is placed, but the ranks are still refreshed.
        for (int i = 0; i < GameDataManager.itemLevels.Length && i < GameDefine.maxCellCount; i++)
            if (GameDataManager.itemLevels[i] < 1) empty.Add(i);
        if (empty.Count > 0)
        {
            int slot = empty[GameRandom.Range(0, empty.Count)];
            if (GameDataManager.itemLevels[slot] < 1 && GameDataManager.cells[slot] is DragAndDropCell cell)
                NewItem(cell, enlistLevel).TweenItem(0);
        }
        GameDataManager.Instance!.RefreshItemLevels();
    }

    /// <summary>Merges the lowest pair on the board (lower slot onto the higher one); false when there is none.</summary>
    public bool CheckAndUniteItem()
    {
        int r = GameUtils.GetLowestPairRank();
        DragAndDropCell? first = null, second = null;
        foreach (var c in GameDataManager.cells)
        {
            // An empty cell yields null, which never equals the rank, so it is skipped. Scanning
            // in slot order makes the lower slot the first one.
            if (c is not DragAndDropCell cell || cell.GetItem()?.rank != r) continue;
            if (first is null) first = cell;
            else { second = cell; break; }
        }
        // False leaves the board untouched, and the enlist button then keeps its charge.
        if (first is null || second is null || !DragAndDropCell.CanUnite(first.GetItem(), second.GetItem())) return false;
        DragAndDropCell.UniteItems(first, second);
        // The ranks are refreshed a frame after the merge, not in the middle of it.
        StartRoutine(RefreshNextFrame());
        return true;
    }

    private static IEnumerator RefreshNextFrame()
    {
        yield return null;
        GameDataManager.Instance!.RefreshItemLevels();
    }
}
