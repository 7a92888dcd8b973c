/*
 * Opens the lobby's scrolling lists through their menu buttons and compares the rows with the
 * state in GameDataManager. Open presses a button and returns the panel's ScrollItemSetter;
 * Indexes then reads the complete row order from it, while Row fetches the view of one row, which
 * exists only while that row is in view. Tests mostly write levels and flags before opening a
 * list, because rows take up such changes when the list is opened. After a later change they close
 * the list and open it again.
 */
using Vornhalt.Economy;
using Vornhalt.Engine;
using Vornhalt.Lobby;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Tests.Lobby;

/// <summary>The lobby's lists opened from their menu buttons and drawn from the game state of the moment.</summary>
public sealed class ListTests : LobbyTest
{
    private GameBoardPanel Board => UIControlManager.Instance!.gameBoardPanel;

    /// <summary>
    /// Expects the list to be closed: the same button closes an open list, and then there is no
    /// panel and the assertion below fails. The two frames let the rows be laid out.
    /// </summary>
    private ScrollItemSetter Open<TButton>() where TButton : ScrollMenuButton
    {
        Click(Find<TButton>());
        RunFrames(2);
        var setter = Board.CurrentPanel?.scrollItemSetter;
        Assert.NotNull(setter);
        return setter!;
    }

    /// <summary>
    /// The index is the row's number in the data, not its place on screen. In the upgrade list it
    /// is the upgrade's enum value.
    /// </summary>
    private static Item Row(ScrollItemSetter setter, int index) =>
        setter.ItemOfIndex(index) ?? throw new Xunit.Sdk.XunitException($"row {index} is not in view");

    /// <summary>
    /// Covers rows out of view as well, in display order.
    /// </summary>
    private static List<int> Indexes(ScrollItemSetter setter) => setter.rows.Select(r => r.index).ToList();

    [Fact]
    public void The_training_list_shows_48_rows_every_time_it_opens_and_reuses_its_row_views()
    {
        EnterLobby();
        var first = Open<TrainingButton>();
        Assert.Equal(Enumerable.Range(0, 48), Indexes(first));
        // Kept to prove reuse: opening the list again must not create further views.
        int made = first.items.Count;
        Assert.InRange(made, 3, 20); // only the rows in view exist

        Click(Find<ClosePopupButton>());
        RunFrames(1);
        Assert.Null(Board.currentScrollPanel);
        Assert.True(UIControlManager.Instance!.battleButton.ActiveInHierarchy, "the battle button is uncovered");

        var again = Open<TrainingButton>();
        Assert.Same(first, again); // the pooled panel comes back
        Assert.Equal(48, again.RowCount);
        Assert.Equal(made, again.items.Count);
        // Counts the views in the scene too, so that one left behind in the grid but dropped from
        // the items list would be noticed.
        Assert.Equal(made, again.grid.Transform.Children.Count(c => c.SceneObject.GetComponent<Item>() is not null));
    }

    [Fact]
    public void A_menu_button_pressed_again_closes_its_list_and_another_one_replaces_it()
    {
        EnterLobby();
        Open<UpgradeButton>();
        Assert.Equal(ScrollPanelType.UpgradeScrollPanel, Board.currentScrollPanelType);
        Assert.True(UIControlManager.Instance!.closePopupButton.ActiveSelf);
        // The open list's button is greyed, the others bright.
        Assert.All(Find<UpgradeButton>().SceneObject.GetComponentsInChildren<Image>(), i => Assert.Equal(Color.grey, i.Color));
        Assert.Equal(Color.white, Find<MedalButton>().SceneObject.GetComponentInChildren<Image>()!.Color);

        Open<MedalButton>();
        Assert.Equal(ScrollPanelType.MedalScrollPanel, Board.currentScrollPanelType);
        // Replacing a list must hide the previous panel, not stack the new one over it.
        Assert.Single(Board.scrollPanelRoot.Children, c => c.SceneObject.ActiveSelf);
        Assert.Equal(Color.white, Find<UpgradeButton>().SceneObject.GetComponentInChildren<Image>()!.Color);

        // A second press on the same button closes the list and gives the button its bright colour
        // back.
        Click(Find<MedalButton>());
        RunFrames(1);
        Assert.Null(Board.currentScrollPanel);
        Assert.False(UIControlManager.Instance!.closePopupButton.ActiveSelf);
        Assert.Equal(Color.white, Find<MedalButton>().SceneObject.GetComponentInChildren<Image>()!.Color);
    }

    [Fact]
    public void The_back_key_closes_the_open_list_before_anything_else()
    {
        EnterLobby();
        Open<QuestButton>();
        Back();
        Assert.Null(Board.currentScrollPanel);
        // One press of the back key is used up by the list, so no popup appears in its place.
        Assert.Null(PopupManager.Instance!.currentPopup);
    }

    [Fact]
    public void Opening_a_list_saves_the_game()
    {
        EnterLobby();
        GameDataManager.coin = 123_456;
        Open<InfoButton>();
        // The fallback of -1 cannot be mistaken for the expected amount if nothing was saved.
        Assert.Equal(123_456, Prefs.Secure.GetLong(StateRecord.COIN_LONG_KEY, -1));
    }

    [Fact]
    public void A_list_opened_again_after_a_change_shows_the_new_level_and_price()
    {
        EnterLobby();
        var setter = Open<TrainingButton>();
        var row = Row(setter, 0);
        Assert.Equal("Lv 1", row.textLv!.Text);
        // Row 0 stands for rank 1, so the price is asked for rank 1 at level 1.
        Assert.Equal(GameUtils.FormatComma(SpecDataManager.GetTrainingPrice(1, 1)), row.buyButton!.textPrice!.Text);

        // What a purchase leaves behind: a higher level, in a list closed and opened again.
        Click(Find<TrainingButton>());
        GameDataManager.trainingLevels[0] = 12;
        Open<TrainingButton>();
        // Fetched again, since a reopened list may show row 0 in a different view.
        row = Row(setter, 0);
        Assert.Equal("Lv 12", row.textLv!.Text);
        var price = SpecDataManager.GetTrainingPrice(1, 12);
        // Guards the comma check below: a price under 1000 would have no separator to look for.
        Assert.True(price >= 1000, "a price large enough to show its separator");
        Assert.Equal(GameUtils.FormatComma(price), row.buyButton!.textPrice!.Text);
        Assert.Contains(",", row.buyButton.textPrice.Text);
    }

    [Fact]
    public void Training_rows_show_locked_ranks_maximum_levels_and_the_badge()
    {
        EnterLobby();
        // 99 is the highest training level, at which the buy button gives way to the maximum text.
        GameDataManager.trainingLevels[0] = 99;
        var setter = Open<TrainingButton>();
        var maxed = Row(setter, 0);
        Assert.False(maxed.buyButton!.SceneObject.ActiveSelf, "no button at the maximum");
        Assert.Contains(Texts.Get("MAX_LEVEL"), maxed.text[1]!.Text);
        Assert.False(maxed.lockImage!.SceneObject.ActiveSelf);

        int highest = GameUtils.GetHighestRank();
        // Rows count from 0 and ranks from 1: with a highest rank of 3, row 3 is rank 4, the first
        // locked one.
        var locked = Row(setter, highest); // the rank above the highest reached
        Assert.True(locked.lockImage!.SceneObject.ActiveSelf);
        Assert.Equal(locked.transparentColor, locked.image!.Color);
        Assert.False(locked.buyButton!.SceneObject.ActiveSelf);
        // Tested through the hierarchy, so it also holds when a parent object is what hides the
        // text.
        Assert.False(locked.textLv!.SceneObject.ActiveInHierarchy, "a locked rank has no level");
        Assert.Equal("?", locked.text[1]!.Text);
        Assert.False(locked.text[2]!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_training_badge_shows_while_a_reached_rank_is_untrained()
    {
        EnterLobby();
        var badge = UIControlManager.Instance!.trainingExclamation!;
        Assert.True(badge.ActiveInHierarchy, "a new game has untrained ranks");
        var setter = Open<TrainingButton>();
        Assert.True(Row(setter, 0).exclamation!.ActiveSelf);

        // Ranks start at level 1, which counts as untrained, so level 2 for each reached rank is
        // enough to clear the badge. Writing the array does not update the badge, hence the
        // refresh call.
        for (int i = 0; i < GameUtils.GetHighestRank(); i++) GameDataManager.trainingLevels[i] = 2;
        UIControlManager.Instance!.RefreshExclamations();
        Assert.False(badge.ActiveSelf);
        // The row's own badge changes only when the row is bound again, so the list is closed and
        // reopened.
        Click(Find<TrainingButton>());
        Open<TrainingButton>();
        Assert.False(Row(setter, 0).exclamation!.ActiveSelf);
    }

    /// <summary>
    /// The threshold from both sides: level 6 still hides the NCO academy and level 7 shows it. The
    /// officer academy stays hidden in both cases.
    /// </summary>
    [Theory]
    [InlineData(6, false)]
    [InlineData(7, true)]
    public void The_first_academy_row_appears_once_boot_camp_reaches_level_7(int bootCamp, bool shown)
    {
        EnterLobby();
        GameDataManager.upgradeLevels[(int)UpgradeLevelType.BootCampLevel] = bootCamp;
        var rows = Indexes(Open<UpgradeButton>());
        Assert.Equal(shown, rows.Contains((int)UpgradeLevelType.NCOAcademyLevel));
        Assert.DoesNotContain((int)UpgradeLevelType.OfficerAcademyLevel, rows);
        // Retired upgrades never show; the order is the list's own.
        Assert.DoesNotContain((int)UpgradeLevelType.RemoveAdsTempLevel, rows);
        Assert.DoesNotContain((int)UpgradeLevelType.BattalionCommander, rows);
        // The rows are not sorted by number: 0 is followed by 18 and 15.
        Assert.Equal([0, 18, 15], rows.Take(3));
    }

    [Fact]
    public void Lucky_boxes_join_the_upgrade_list_with_the_highest_rank()
    {
        // A single insignia of rank 18 sets the highest rank. It is enough for the first two boxes
        // but not for the third.
        SaveBoard((0, 18));
        EnterLobby();
        var rows = Indexes(Open<UpgradeButton>());
        Assert.Contains((int)UpgradeLevelType.LuckyBoxStep1, rows);
        Assert.Contains((int)UpgradeLevelType.LuckyBoxStep2, rows);
        Assert.DoesNotContain((int)UpgradeLevelType.LuckyBoxStep3, rows);
    }

    [Fact]
    public void An_ad_row_says_waiting_while_its_timer_runs_and_free_once_it_ends()
    {
        WallClock.Set(new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc));
        EnterLobby();
        // The timer must run before the list opens, so that the row is first drawn in its waiting
        // state.
        AdManager.Instance!.StartTimeData(TimeType.DoubleGoldReward);
        var row = Row(Open<UpgradeButton>(), (int)UpgradeLevelType.TwiceGoldTempLevel);
        var button = row.buyButton!;
        Assert.Equal(" " + Texts.Get("WAITING"), button.textPrice!.Text);
        Assert.Same(SpriteManager.Instance!.buttonColorGray, button.bgImg!.Sprite);
        Assert.Equal(Color.grey, button.buyImg!.Color);
        Assert.StartsWith(Texts.Get("COOL_TIME") + " ", row.text[2]!.Text);

        // The open row follows the timer frame by frame.
        WallClock.Advance(TimeSpan.FromHours(2));
        RunFrames(1);
        Assert.Equal(" " + Texts.Get("FREE"), button.textPrice.Text);
        Assert.Equal(Color.white, button.buyImg.Color);
        Assert.Same(button.sprAds, button.buyImg.Sprite);
        Assert.Equal(Texts.Get("READY"), row.text[2]!.Text);
    }

    [Fact]
    public void The_play_time_quest_counts_on_while_its_list_is_open_and_unready_claims_look_disabled()
    {
        EnterLobby();
        var setter = Open<QuestButton>();
        var playTime = Row(setter, (int)QuestType.PlayTimeQuest);
        string before = playTime.text[2]!.Text;
        // Play time grows with the frames that are run, so the wall clock is not needed here.
        RunSeconds(1);
        Assert.NotEqual(before, playTime.text[2]!.Text);
        Assert.EndsWith(" / 2400", playTime.text[2]!.Text);
        // Far from the goal of 2400, the claim button is drawn grey.
        Assert.Same(SpriteManager.Instance!.buttonColorGray, playTime.buyButton!.bgImg!.Sprite);

        // Closes the list so that the completed quest is picked up when it opens again.
        Click(Find<QuestButton>());
        GameDataManager.questCompletion[(int)QuestType.StageClear] = 1;
        setter = Open<QuestButton>();
        var ready = Row(setter, (int)QuestType.StageClear).buyButton!;
        Assert.Same(SpriteManager.Instance!.buttonColorPurple, ready.bgImg!.Sprite);
        Assert.Same(ready.sprJewel, ready.buyImg!.Sprite);
        Assert.Equal(Color.white, ready.textPrice!.Color);
    }

    [Fact]
    public void A_received_present_looks_disabled_and_info_rows_have_no_button()
    {
        EnterLobby();
        GameDataManager.presentFlags[1] = true;
        var presents = Open<PresentButton>();
        Assert.Equal(4, presents.RowCount);
        // Only the flagged present turns grey; row 0, not yet received, keeps its active colour.
        Assert.Same(SpriteManager.Instance!.buttonColorGray, Row(presents, 1).buyButton!.bgImg!.Sprite);
        Assert.Same(SpriteManager.Instance!.buttonColorPurple, Row(presents, 0).buyButton!.bgImg!.Sprite);

        var info = Open<InfoButton>();
        Assert.Equal(6, info.RowCount);
        // OfType drops the nulls returned for rows out of view, so the check covers the rows on
        // screen.
        Assert.All(Enumerable.Range(0, 6).Select(i => info.ItemOfIndex(i)).OfType<Item>(), r => Assert.False(r.buyButton!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Medal_rows_show_levels_on_the_right_and_locked_medals_dimmed()
    {
        EnterLobby();
        GameDataManager.medalLevels[1] = 3;
        var setter = Open<MedalButton>();
        Assert.Equal(25, setter.RowCount);
        // A medal at level 0 that can be bought shows its button and hides the level text on the
        // right; an owned one does the reverse.
        var buy = Row(setter, 0);
        Assert.True(buy.buyButton!.SceneObject.ActiveSelf);
        Assert.False(buy.textRightRoot!.SceneObject.ActiveSelf);
        var owned = Row(setter, 1);
        Assert.False(owned.buyButton!.SceneObject.ActiveSelf);
        Assert.Equal("3 / 6", owned.textRightContent!.Text);
        Assert.False(owned.textLv!.SceneObject.ActiveInHierarchy);
        // A locked medal shows neither a level nor anything else in the right-hand text.
        var locked = Row(setter, 4);
        Assert.True(locked.lockImage!.SceneObject.ActiveSelf);
        Assert.False(locked.textRightContent!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_list_scrolls_with_the_wheel_and_the_page_keys_and_binds_the_rows_it_reaches()
    {
        EnterLobby();
        var setter = Open<TrainingButton>();
        var list = setter.list;
        // The pointer has to be over the list for the wheel to reach it.
        Host.PointerMove(At(list));
        Host.Input.ReportScroll(-3);
        RunFrames(1);
        float wheeled = list.ScrollOffset;
        Assert.True(wheeled > 0, "the wheel towards the user scrolls down");

        Host.Key("End");
        RunFrames(1);
        Assert.Equal(list.MaxScrollOffset, list.ScrollOffset, 0.5f);
        // The last of the 48 rows has index 47. Row throws unless scrolling to the end has bound a
        // view to it.
        var last = Row(setter, 47);
        Assert.Equal(SpecDataManager.GetItemDisplayData(ScrollPanelType.TrainingScrollPanel, 47).title, last.text[0]!.Text);
        Host.Key("Home");
        RunFrames(1);
        Assert.Equal(0, list.ScrollOffset);
        // One page down moves the list but does not reach the end, so the last row has lost its
        // view. ItemOfIndex is asked directly because Row would throw on the expected null.
        Host.Key("PageDown");
        RunFrames(1);
        Assert.True(list.ScrollOffset > 0);
        Assert.Null(setter.ItemOfIndex(47));
    }
}
