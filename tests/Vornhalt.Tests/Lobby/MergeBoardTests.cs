/*
 * Plays the merge board through the running lobby and checks how drops, enlists and the automatic
 * merge change slot ranks, counters, quest progress and the mark over the slot under the pointer.
 * Where a test needs a certain board it calls SaveBoard before EnterLobby, because the board is
 * read from the save at boot. It then drags with the inherited helpers, which work by slot number,
 * and runs a few frames so the drop has settled before anything is read. Results come from the
 * static GameDataManager, whose itemLevels holds one rank per slot, with 0 for an empty one.
 */
using System.Numerics;
using Vornhalt.Economy;
using Vornhalt.Engine;
using Vornhalt.Lobby;
using Vornhalt.State;
using Vornhalt.UI;
using Vornhalt.App;

namespace Vornhalt.Tests.Lobby;

public sealed class MergeBoardTests : LobbyTest
{
    [Fact]
    public void A_new_game_slides_from_the_title_into_a_lobby_with_two_recruits()
    {
        // Boots by hand instead of through EnterLobby, because the title has to be inspected
        // before its start control is pressed.
        Boot();
        var ui = Find<UIControlManager>();
        Assert.All(ui.area, leaf => Assert.Equal(0f, ((RectTransform)leaf).AnchoredPosition.X));
        Assert.False(ui.gameBoardPanel.SceneObject.ActiveSelf);
        RunUntil(() => Find<MainPanel>().initComplete, 1);

        Click(Find<StartButton>());
        Assert.True(UIControlManager.isMainPanelEffecting);
        // The back key is pressed in mid-slide: it must not open the quit popup that it offers
        // once the lobby has settled.
        Back();
        Assert.Null(PopupManager.Instance!.currentPopup);
        RunUntil(() => !UIControlManager.isMainPanelEffecting, 2);

        // The leaves alternate left and right in ui.area, so the signs alternate too; each one
        // ends 621 units from where it rested at 0.
        Assert.Equal([-621f, 621f, -621f, 621f], ui.area.Select(l => ((RectTransform)l).AnchoredPosition.X));
        Assert.All(ui.area, leaf => Assert.False(leaf.SceneObject.GetComponent<Image>()!.Enabled));
        Assert.All(ui.area, leaf => Assert.False(leaf.SceneObject.ActiveSelf)); // no pixel of an open leaf at the view's edge
        Assert.Equal(PanelType.GAME, ui.currentPanelType);
        Assert.Equal(49, GameDataManager.cells.Count(c => c is DragAndDropCell));
        var ranks = Ranks();
        Assert.Equal(1, ranks[2]);
        Assert.Equal(1, ranks[4]);
        Assert.Equal(2, ranks.Count(r => r > 0));
        Assert.Equal("2 / 16", ui.supplyText.Text);
        Assert.Equal("2,000", ui.coinText.Text);
        Assert.Contains(Sounds, s => s.IsMusic && s.Name == "bgm_lobby");
    }

    [Fact]
    public void Two_enlists_and_a_drag_merge_promote_one_insignia()
    {
        EnterLobby();
        var enlist = Find<EnlistButton>();
        int charges = GameDataManager.enlistCount;
        Click(enlist);
        Click(enlist);
        // Each enlist costs one charge. Capacity here counts the insignias on the board, not the
        // room left: 2 at the start plus 2 enlisted makes 4, and the merge below brings it to 3.
        Assert.Equal(charges - 2, GameDataManager.enlistCount);
        Assert.Equal(4, GameDataManager.capacity);
        Assert.Equal(2f, GameDataManager.questCompletion[(int)QuestType.Enlist]);
        Assert.Equal(2, CountPlayed("yes_sir"));

        // The slots that enlisting fills are not assumed. All four insignias are rank 1 at this
        // point, so the first two found make a pair that can merge.
        var filled = Enumerable.Range(0, 49).Where(i => Ranks()[i] == 1).ToArray();
        DragSlot(filled[0], filled[1]);
        RunFrames(2);

        Assert.Equal(0, Ranks()[filled[0]]);
        Assert.Equal(2, Ranks()[filled[1]]);
        Assert.Equal(GameDataManager.itemLevels, Ranks());
        Assert.Equal(3, GameDataManager.capacity);
        Assert.Equal(1f, GameDataManager.questCompletion[(int)QuestType.MergeRankQuest]);
        Assert.Equal("3 / 16", Find<UIControlManager>().supplyText.Text);
        Assert.Equal(1, CountPlayed("merge_1"));
        // The drag state is static, so anything left here would outlive this drag and be seen by
        // the next one.
        Assert.Null(DragAndDropItem.icon);
        Assert.Null(DragAndDropItem.draggedItem);
    }

    /// <summary>
    /// Each row gives the ranks in slots 10 and 20 before the drop and after it. At 48 a swap
    /// leaves both ranks as they were, whereas a merge would have emptied slot 10.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 0, 5)]   // onto an empty slot: moved
    [InlineData(5, 6, 6, 5)]   // different ranks: swapped
    [InlineData(48, 48, 48, 48)] // the top rank never merges: swapped
    [InlineData(7, 7, 0, 8)]   // same rank: merged on the destination
    public void A_drop_moves_swaps_or_merges(int fromRank, int toRank, int fromAfter, int toAfter)
    {
        // Slot 30 is a bystander that must keep its rank 1 whatever the drop does.
        SaveBoard((10, fromRank), (20, toRank), (30, 1));
        EnterLobby();
        // Read after the boot and before the drop, so the last check measures only this drop: 7
        // onto 7 adds one, while 5 onto 6 and 48 onto 48 add nothing.
        int merges = (int)GameDataManager.questCompletion[0];

        DragSlot(10, 20);
        RunFrames(2);

        Assert.Equal(fromAfter, GameDataManager.itemLevels[10]);
        Assert.Equal(toAfter, GameDataManager.itemLevels[20]);
        Assert.Equal(1, GameDataManager.itemLevels[30]);
        Assert.Equal(fromRank == toRank && fromRank < 48 ? merges + 1 : merges, (int)GameDataManager.questCompletion[0]);
    }

    [Theory]
    [InlineData(7, 7, DragAndDropCell.DropKind.Merge, "DROP_MERGE")]
    [InlineData(5, 6, DragAndDropCell.DropKind.Swap, "DROP_SWAP")]
    [InlineData(48, 48, DragAndDropCell.DropKind.Swap, "DROP_SWAP")] // the top rank never merges
    [InlineData(5, 0, DragAndDropCell.DropKind.Move, "DROP_MOVE")]
    public void The_slot_under_a_held_insignia_is_marked_with_what_letting_go_does(int fromRank, int toRank,
        DragAndDropCell.DropKind kind, string caption)
    {
        SaveBoard((10, fromRank), (20, toRank));
        EnterLobby();
        var mark = Find<DropMark>();
        // Taken before the drop and used only in the swap case; in the move case slot 20 is empty.
        var other = Cell(20).GetItem();
        Assert.False(mark.mark.ActiveSelf);

        // The pointer stays pressed over slot 20, so the mark can be read before the drop happens.
        // The returned position is where Release later lets go.
        var at = Hold(Cell(10).GetItem()!, Cell(20));

        Assert.True(mark.mark.ActiveInHierarchy);
        Assert.Same(Cell(20), mark.targetCell);
        Assert.Equal(kind, mark.kind);
        Assert.Equal(Texts.Get(caption), mark.caption.Text);
        var sprites = SpriteManager.Instance!;
        var colour = kind switch
        {
            DragAndDropCell.DropKind.Merge => sprites.enlistGreenColor,
            DragAndDropCell.DropKind.Swap => sprites.jewelDungeonButtonSkyColor,
            _ => sprites.silverCoinTextColor,
        };
        Assert.Equal(colour, mark.frame.Color);
        AssertSameCentre(Cell(20), mark.frame);
        // Drawn over the picture that follows the pointer.
        Assert.True(mark.Transform.GetSiblingIndex() > DragAndDropItem.icon!.Transform.GetSiblingIndex());
        // A swap shows the other insignia on the slot it would go to.
        Assert.Equal(kind == DragAndDropCell.DropKind.Swap, mark.ghost.SceneObject.ActiveInHierarchy);
        if (kind == DragAndDropCell.DropKind.Swap)
        {
            Assert.Same(other!.image!.Sprite, mark.ghost.Sprite);
            AssertSameCentre(Cell(10), mark.ghost);
        }

        Release(at);
        RunFrames(2);

        Assert.False(mark.mark.ActiveSelf);
        Assert.Null(mark.targetCell);
        // The drop did what the mark said.
        var (fromAfter, toAfter) = kind switch
        {
            DragAndDropCell.DropKind.Merge => (0, toRank + 1),
            DragAndDropCell.DropKind.Swap => (toRank, fromRank),
            _ => (0, fromRank),
        };
        // Traced by kind: 7 over 7 ends as (0, 8), 5 over 6 as (6, 5), and 5 over an empty slot as
        // (0, 5).
        Assert.Equal((fromAfter, toAfter), (GameDataManager.itemLevels[10], GameDataManager.itemLevels[20]));
    }

    [Fact]
    public void Nothing_is_marked_where_a_drop_does_nothing_and_the_mark_goes_with_a_cancelled_drag()
    {
        SaveBoard((10, 4), (11, 4), (12, 4));
        EnterLobby();
        var mark = Find<DropMark>();
        Cell(12).cellType = DragAndDropCell.CellType.DragOnly; // a slot that takes no drops

        // Moving to a point near the right side of the same slot travels far enough to start a
        // drag without leaving the slot.
        var at = Hold(Cell(10).GetItem()!, At(Cell(10), 0.8f, 0.5f));
        Assert.NotNull(DragAndDropItem.draggedItem);
        Assert.False(mark.mark.ActiveSelf); // its own slot

        at = MoveHeld(at, Cell(11));
        Assert.Equal(DragAndDropCell.DropKind.Merge, mark.kind);
        // The midpoint between the right edge of slot 11 and the left edge of slot 12, which lies
        // in the gap between them.
        var between = (At(Cell(11), 1, 0.5f) + At(Cell(12), 0, 0.5f)) / 2;
        foreach (var nowhere in new object[] { between, Cell(12), Find<UIControlManager>().coinText })
        {
            // The mark is showing when the loop starts, so the first pass proves that it is
            // cleared; the later passes prove that it stays away.
            at = MoveHeld(at, nowhere, 3);
            Assert.False(mark.mark.ActiveSelf, $"marked over {nowhere}");
            Assert.Equal(DragAndDropCell.DropKind.None, mark.kind);
        }
        at = MoveHeld(at, Cell(11), 3);
        Assert.True(mark.mark.ActiveSelf);

        // The pointer has to leave slot 11 before letting go, otherwise the two rank 4 insignias
        // would merge.
        at = MoveHeld(at, Find<UIControlManager>().coinText, 3);
        Release(at);
        RunFrames(2);
        Assert.False(mark.mark.ActiveSelf);
        Assert.Equal([4, 4, 4], GameDataManager.itemLevels[10..13]);
    }

    /// <summary>
    /// Compares centres in world space, so widgets with different parents or sizes can be matched,
    /// to within half a unit.
    /// </summary>
    private static void AssertSameCentre(Component a, Component b)
    {
        static Vector2 Centre(Component c)
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            c.RectTransform.GetWorldCorners(corners);
            // Corners 0 and 2 are diagonally opposite, so their midpoint is the centre.
            var m = (corners[0] + corners[2]) / 2;
            return new Vector2(m.X, m.Y);
        }
        Assert.True(Vector2.Distance(Centre(a), Centre(b)) < 0.5f, $"{a.SceneObject.Name} at {Centre(a)}, {b.SceneObject.Name} at {Centre(b)}");
    }

    [Fact]
    public void A_drag_that_ends_off_the_board_or_on_its_own_slot_changes_nothing()
    {
        SaveBoard((3, 4), (5, 4));
        EnterLobby();
        var before = Ranks();

        Drag(Cell(3).GetItem()!, Find<UIControlManager>().coinText);
        RunFrames(2);
        Drag(Cell(3).GetItem()!, Cell(3));
        RunFrames(2);

        Assert.Equal(before, Ranks());
        // The picture must be visible and take the pointer again, or the insignia could not be
        // seen or picked up after a failed drag.
        Assert.True(Cell(3).GetItem()!.image!.Enabled);
        Assert.True(Cell(3).GetItem()!.image!.RaycastTarget);
        Assert.Null(DragAndDropItem.icon);
    }

    [Fact]
    public void Reaching_rank_three_by_a_drop_announces_it_once()
    {
        // Two separate pairs of rank 2, so rank 3 is reached twice and only the first time may
        // open the popup.
        SaveBoard((0, 2), (1, 2), (2, 2), (3, 2));
        EnterLobby();

        DragSlot(0, 1);
        RunFrames(3);
        Assert.IsType<RankUnlockPopup>(PopupManager.Instance!.currentPopup);
        // The flags are indexed from rank 1, so rank 3 is entry 2.
        Assert.Equal(1, GameDataManager.rankUnlockFlag[2]);
        // Closed before the second merge, so that the final null check can only mean no new popup
        // was opened.
        Back();
        Assert.Null(PopupManager.Instance.currentPopup);

        DragSlot(2, 3);
        RunFrames(3);
        Assert.Null(PopupManager.Instance.currentPopup);
    }

    [Fact]
    public void The_automatic_merge_takes_the_lowest_pair_lower_slot_onto_higher()
    {
        SaveBoard((0, 3), (1, 2), (2, 3), (3, 2));
        EnterLobby();

        Assert.True(MapManager.Instance!.CheckAndUniteItem());
        RunFrames(2);

        // Rank 2 is the lowest pair, so slot 1 goes onto slot 3 and makes a 3 there. The rank 3
        // pair in slots 0 and 2 is untouched, which shows that one call performs one merge.
        Assert.Equal([3, 0, 3, 3], GameDataManager.itemLevels[..4]);
        SaveBoardIsUnchangedByAFullBoardWithoutPairs();
    }

    /// <summary>
    /// Empties all 49 slots and checks that the automatic merge reports false when it finds no
    /// pair.
    /// </summary>
    private static void SaveBoardIsUnchangedByAFullBoardWithoutPairs()
    {
        var map = MapManager.Instance!;
        for (int i = 0; i < 49; i++) Cell(i).RemoveItem();
        Assert.False(map.CheckAndUniteItem());
    }

    /// <summary>
    /// The picture follows the parity of the slot number, not the contents: in a new game slot 2
    /// holds a recruit and slot 0 does not, yet both use cellFullSpr.
    /// </summary>
    [Fact]
    public void Slot_pictures_alternate_by_slot_number()
    {
        EnterLobby();
        var sprites = SpriteManager.Instance!;
        for (int i = 0; i < 4; i++)
            Assert.Same(i % 2 == 0 ? sprites.cellFullSpr : sprites.cellEmptySpr, Cell(i).image!.Sprite);
    }
}
