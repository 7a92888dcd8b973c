/*
 * Plays the stage list and its episode popup as a player would, with clicks, wheel and keys, and
 * checks prices, locks and the way into a battle. The UI tests run in one order: enter the lobby,
 * open the list, then open an episode from one of its rows. Progress, jewels and the current popup
 * live in process-wide state, so a test sets them at a chosen moment and reads them back after the
 * click. The price, list-length and special-operation tests call StageSelectPopup directly and
 * open no lobby.
 */
using Vornhalt.Engine;
using Vornhalt.Stages;
using Vornhalt.State;
using Vornhalt.Tests.Lobby;
using Vornhalt.UI;

namespace Vornhalt.Tests.Stages;

public sealed class StageSelectTests : LobbyTest
{
    /// <summary>
    /// Needs the lobby to be entered first. The 0.2 seconds of frames let the popup become the
    /// current one, and IsType fails on null or on any other popup type, so a failed opening is
    /// reported here.
    /// </summary>
    private StageSelectPopup OpenStageList()
    {
        Click(Find<BattleButton>());
        RunSeconds(0.2f);
        return Assert.IsType<StageSelectPopup>(PopupManager.Instance!.currentPopup);
    }

    /// <summary>
    /// The level is the first stage of an episode (1, 11, 21, 31), because that is what a row
    /// carries. First throws when no active row has that level, so the row must be scrolled into
    /// view.
    /// </summary>
    private MorePopup OpenEpisode(StageSelectPopup list, int level)
    {
        var row = list.stageContent.rows.First(r => r.SceneObject.ActiveSelf && r.level == level);
        Click(row.moreButtonObj);
        RunSeconds(0.2f);
        return Assert.IsType<MorePopup>(PopupManager.Instance!.currentPopup);
    }

    /// <summary>
    /// The price is five jewels for each stage past the first of the current episode. At stage 37
    /// that episode starts at 31, so 35 costs 5 × 4 = 20 and 40 costs 45, while 25 lies in an
    /// earlier episode and is free.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(37, 35, 20)]
    [InlineData(37, 25, 0)]
    [InlineData(37, 31, 0)]
    [InlineData(37, 40, 45)]
    [InlineData(1200, 1192, 5)]
    public void Skipping_ahead_in_the_current_episode_costs_five_jewels_a_stage(int stage, int level, int price)
    {
        GameDataManager.stage = stage;
        Assert.Equal(price, StageSelectPopup.GetPrice(level));
    }

    [Fact]
    public void The_list_follows_a_player_beyond_the_last_episode()
    {
        // 1071 opens episode 108 and 1191 opens episode 120. The count stays at 108 for stage
        // 1200, so that list cannot hold all 120 episodes.
        Assert.Equal(1071, StageSelectPopup.GetEpisodeLevels(500)[^1]);
        Assert.Equal(1191, StageSelectPopup.GetEpisodeLevels(1200)[^1]);
        Assert.Equal(108, StageSelectPopup.GetEpisodeLevels(1200).Count);
    }

    /// <summary>
    /// Integer division turns a row's first stage into its episode: 401 / 10 + 1 = 41. Inactive
    /// rows are left out, and the result is sorted so that it does not depend on the order of the
    /// rows.
    /// </summary>
    private static int[] ShownEpisodes(StageSelectPopup list) =>
        list.stageContent.rows.Where(r => r.SceneObject.ActiveSelf).Select(r => r.level / 10 + 1).Order().ToArray();

    [Fact]
    public void The_episode_list_opens_at_the_current_episode_scrolls_by_wheel_and_keys_and_keeps_its_place_past_an_episode_popup()
    {
        EnterLobby();
        GameDataManager.stage = 405; // episode 41
        var list = OpenStageList();
        RunFrames(1);
        var scroller = list.stageContent.scroller;
        Assert.Contains(41, ShownEpisodes(list));
        // Cell names count from zero, so episode 41 with level 401 is "Cell 40".
        Assert.All(list.stageContent.rows.Where(r => r.SceneObject.ActiveSelf), r =>
            Assert.Equal("Cell " + (r.level / 10), r.SceneObject.Name));

        float start = scroller.ScrollOffset;
        // The pointer has to be over the list before the wheel turns. Two notches down then add
        // twice the scroll sensitivity to the offset.
        Host.PointerMove(At(scroller));
        Host.Input.ReportScroll(-2);
        RunFrames(2);
        Assert.Equal(start + 2 * scroller.Scroller.ScrollSensitivity, scroller.ScrollOffset, 1);
        Host.Key("End");
        RunFrames(2);
        Assert.Contains(108, ShownEpisodes(list));
        Host.Key("PageUp");
        RunFrames(2);
        Assert.DoesNotContain(108, ShownEpisodes(list));
        Host.Key("Home");
        RunFrames(1);
        Assert.Equal(0, scroller.ScrollOffset);
        // One notch away from the top gives a place worth keeping: at offset 0 a list that jumped
        // back to the top would pass the last check too.
        Host.Input.ReportScroll(-1);
        RunFrames(2);

        float before = scroller.ScrollOffset;
        OpenEpisode(list, 11);
        Back();
        RunSeconds(0.3f);
        Assert.Same(list, PopupManager.Instance!.currentPopup);
        Assert.Equal(before, scroller.ScrollOffset, 1);
    }

    [Fact]
    public void A_new_player_sees_one_open_episode_with_only_its_first_stage_open()
    {
        EnterLobby();
        var list = OpenStageList();
        RunFrames(1);
        var rows = list.stageContent.rows.Where(r => r.SceneObject.ActiveSelf).OrderBy(r => r.level).ToArray();
        Assert.Equal(1, rows[0].level);
        Assert.True(rows[0].isOpened);
        Assert.All(rows.Skip(1), r => Assert.False(r.isOpened));

        var episode = OpenEpisode(list, 1);
        Assert.True(episode.partStageButtons[0].isOpened);
        Assert.Equal(0, episode.partStageButtons[0].price);
        Assert.All(episode.partStageButtons.Skip(1), b => Assert.False(b.isOpened));
    }

    [Fact]
    public void At_stage_37_the_episode_popup_shows_prices_and_locks()
    {
        Prefs.Secure.SetInt("ItRvIBwbKx", 37);
        EnterLobby();
        var episode = OpenEpisode(OpenStageList(), 31);
        // Index 4 is stage 35, the fifth of episode 4, hence "4-5" and 20 jewels. Index 6 is stage
        // 37 itself and open; index 7 is stage 38 and locked.
        var fifth = episode.partStageButtons[4];
        Assert.Equal(("4-5", 20, true), (fifth.stageText.Text, fifth.price, fifth.jewelImage.SceneObject.ActiveSelf));
        Assert.False(episode.partStageButtons[7].isOpened);
        Assert.True(episode.partStageButtons[6].isOpened);
        Back();

        // Back has made the list current again, so the next episode opens from it. Stage 25 is in
        // a past episode: no price and no jewel icon.
        episode = OpenEpisode((StageSelectPopup)PopupManager.Instance!.currentPopup!, 21);
        Assert.Equal(0, episode.partStageButtons[4].price);
        Assert.False(episode.partStageButtons[4].jewelImage.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Too_few_jewels_refuse_a_skip_and_exactly_enough_leaves_none()
    {
        Prefs.Secure.SetInt("ItRvIBwbKx", 37);
        EnterLobby();
        var list = OpenStageList();
        var episode = OpenEpisode(list, 31);
        // One jewel short of the 20 that stage 35 costs. The refusal must leave the jewels and the
        // popup as they are, since the second click uses the same button.
        GameDataManager.jewel = 19;
        Click(episode.partStageButtons[4]);
        Assert.Equal(19, GameDataManager.jewel);
        Assert.Contains(Texts.Get("NOT_ENOUGH_JEWEL_LOBBY"), Messages());
        Assert.Same(episode, PopupManager.Instance!.currentPopup);

        GameDataManager.jewel = 20;
        Click(episode.partStageButtons[4]);
        Assert.Equal(0, GameDataManager.jewel);
        Assert.Equal(35, GameDataManager.currentStage);
        Assert.Empty(PopupManager.Instance.reservedPopups);
        Assert.Equal(PanelType.BATTLE, UIControlManager.Instance!.currentPanelType);
    }

    [Fact]
    public void A_stage_from_the_list_closes_the_shutter_swaps_the_boards_and_starts_the_battle()
    {
        EnterLobby();
        // The battle's start clears the run's earnings, so a leftover amount shows it has not started yet.
        GameDataManager.earnedGold = 77;
        // Set to true beforehand so that the false expected below proves the click clears it.
        GameDataManager.isEndless = true;
        var list = OpenStageList();
        var ui = UIControlManager.Instance!;

        Click(list.stageContent.rows.First(r => r.level == 1));

        Assert.Equal((1, false, SpecialOperationType.None), (GameDataManager.currentStage, GameDataManager.isEndless, GameDataManager.specialOperationType));
        Assert.Equal(PanelType.BATTLE, ui.currentPanelType);
        Assert.Null(PopupManager.Instance!.currentPopup);
        Assert.Contains(Sounds, s => s.IsMusic && s.Name == "bgm_battle");
        Assert.Equal(1, CountPlayed("incoming_1"));

        // At this point the shutter parts have met at x = 0 and the boards are swapped, but the 77
        // gold is still there.
        RunSeconds(0.45f);
        Assert.All(ui.area, leaf => Assert.Equal(0f, ((RectTransform)leaf).AnchoredPosition.X, 1));
        Assert.True(ui.battleBoardPanel.SceneObject.ActiveSelf);
        Assert.False(ui.gameBoardPanel.SceneObject.ActiveSelf);
        Assert.Equal(77, GameDataManager.earnedGold);

        // About 1.1 seconds after the click the earnings are cleared, which shows the battle has
        // started.
        RunSeconds(0.65f);
        Assert.Equal(0, GameDataManager.earnedGold);
        Assert.True(ui.topUI.ActiveSelf);
        Assert.False(ui.bottomUI.ActiveSelf);
    }

    [Fact]
    public void A_special_operation_plays_at_the_highest_stage_capped_at_9990()
    {
        // Above the cap, so the operation must play at 9990 and not at 12000.
        GameDataManager.stage = 12000;
        StageSelectPopup.EnterOperation(SpecialOperationType.DiamondSupply);
        Assert.Equal((9990, true, true), (GameDataManager.currentStage, GameDataManager.isEndless, GameDataManager.isJewelDungeon));
    }
}
