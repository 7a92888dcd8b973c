/*
 * Covers the four special operations from the stage list: unlocking, price or video, entry into
 * the endless battle, cooldown, reputation and the announcement of newly opened ones.
 * OpenOperations clicks through to their tab, Row picks the row of one operation and
 * AssertInBattle checks the state after a start. Two operations cost jewels and two are paid for
 * with a rewarded video, and their paths are tested apart. Stage, jewels and flags live in the
 * static GameDataManager, while AdManager holds the timers, so tests set them after EnterLobby and
 * before the press.
 */
using Vornhalt.App;
using Vornhalt.Economy;
using Vornhalt.Engine;
using Vornhalt.Stages;
using Vornhalt.State;
using Vornhalt.Tests.Lobby;
using Vornhalt.UI;

namespace Vornhalt.Tests.Stages;

public sealed class SpecialOperationTests : LobbyTest
{
    private static AdManager Ads => AdManager.Instance!;

    /// <summary>The battle button, then the operations tab, as the player gets there.</summary>
    private StageSelectPopup OpenOperations()
    {
        Click(Find<BattleButton>());
        RunSeconds(0.2f);
        var popup = Assert.IsType<StageSelectPopup>(PopupManager.Instance!.currentPopup);
        Click(popup.specialOperationToggle);
        RunFrames(2);
        Assert.True(popup.specialOperationContent.SceneObject.ActiveInHierarchy);
        return popup;
    }

    /// <summary>
    /// Looks at active rows alone and fails unless exactly one shows the wanted operation.
    /// </summary>
    private static SpecialOperationItem Row(StageSelectPopup popup, SpecialOperationType type) =>
        popup.specialOperationContent.rows.Single(r => r.SceneObject.ActiveSelf && r.type == type);

    /// <summary>
    /// Call it right after the press that starts an operation; it runs the 1.1 seconds the change
    /// of panels needs. The stage is the one being played, which can be lower than the highest one
    /// reached.
    /// </summary>
    private void AssertInBattle(SpecialOperationType type, int stage)
    {
        RunSeconds(1.1f);
        Assert.True(UIControlManager.Instance!.battleBoardPanel.SceneObject.ActiveSelf);
        Assert.Equal(type, GameDataManager.specialOperationType);
        Assert.Equal(stage, GameDataManager.currentStage);
        Assert.True(GameDataManager.isEndless);
        // Operations are endless battles, but the jewel dungeon flag belongs to the diamond supply
        // and must be off for the other three.
        Assert.Equal(type == SpecialOperationType.DiamondSupply, GameDataManager.isJewelDungeon);
        // The battle may open a popup of its own, so the check asks just that the stage list is
        // gone.
        Assert.Null(PopupManager.Instance!.currentPopup as StageSelectPopup);
    }

    /// <summary>
    /// The operation opens one stage after the given one, on the first stage of an episode. After
    /// 30 comes 31, and (31 - 1) / 10 + 1 = 4; after 120 comes 121, which is episode 13.
    /// </summary>
    [Theory]
    [InlineData(SpecialOperationType.DiamondSupply, 30, 4)]
    [InlineData(SpecialOperationType.Ftx, 60, 7)]
    [InlineData(SpecialOperationType.GoldSupply, 90, 10)]
    [InlineData(SpecialOperationType.BattleOfHonor, 120, 13)]
    public void An_operation_is_locked_up_to_its_stage_and_says_which_episode_opens_it(SpecialOperationType type, int last, int episode)
    {
        EnterLobby();
        GameDataManager.stage = last;
        // More than the price of 20, so a refusal can come from the lock alone and a wrong charge
        // would be seen.
        GameDataManager.jewel = 100;
        var popup = OpenOperations();
        var row = Row(popup, type);
        Assert.True(row.openConditionText.SceneObject.ActiveSelf);
        Assert.Equal(Texts.Get("UNLOCK_CONDITION") + " : " + Texts.Get("EPISODE") + " " + episode, row.openConditionText.Text);
        Assert.False(row.priceText.SceneObject.ActiveSelf);

        Click(row);
        // The message template takes the operation's title for {0} and the episode for {1}.
        var expected = Texts.Get("COMMON_OPEN_CONDITION_EFFECT").Replace("{0}", Texts.Get(SpecialOperationItem.TitleKey(type)))
            .Replace("{1}", episode.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Contains(expected, Messages());
        RunSeconds(0.2f);
        Assert.Same(popup, PopupManager.Instance!.currentPopup);
        Assert.Equal(100, GameDataManager.jewel);
        Assert.Equal(SpecialOperationType.None, GameDataManager.specialOperationType);

        // One stage further the row opens without reopening the list.
        GameDataManager.stage = last + 1;
        RunFrames(1);
        Assert.False(row.openConditionText.SceneObject.ActiveSelf);
        Assert.True(row.priceText.SceneObject.ActiveSelf);
        Assert.Equal(SpecialOperationItem.IsAdOperation(type) ? Texts.Get("FREE") : "20", row.priceText.Text);
    }

    /// <summary>
    /// The price is 20 jewels: with 20 nothing is left, with 19 the start is refused, marked by 0
    /// as the played stage. Stage 95 is played as it is, while 15000 is held down to 9990.
    /// </summary>
    [Theory]
    [InlineData(SpecialOperationType.GoldSupply, 95, 20, 95)]
    [InlineData(SpecialOperationType.BattleOfHonor, 15000, 20, 9990)]
    [InlineData(SpecialOperationType.GoldSupply, 200, 19, 0)]
    [InlineData(SpecialOperationType.BattleOfHonor, 200, 19, 0)]
    public void A_jewel_operation_takes_exactly_its_price_and_plays_at_the_highest_stage(SpecialOperationType type, int stage, int jewels, int playedAt)
    {
        EnterLobby();
        GameDataManager.stage = stage;
        GameDataManager.jewel = jewels;
        var popup = OpenOperations();
        Click(Row(popup, type));
        if (playedAt == 0)
        {
            Assert.Contains(Texts.Get("NOT_ENOUGH_JEWEL_LOBBY"), Messages());
            Assert.Equal(jewels, GameDataManager.jewel);
            // As long as the change to a battle takes, so that a start in spite of the refusal
            // would be noticed.
            RunSeconds(1.1f);
            Assert.Same(popup, PopupManager.Instance!.currentPopup);
            Assert.False(GameDataManager.isEndless);
            return;
        }
        Assert.Equal(0, GameDataManager.jewel);
        AssertInBattle(type, playedAt);
    }

    [Theory]
    [InlineData(SpecialOperationType.DiamondSupply, TimeType.JewelDungeon, QuestType.DiamondSupplyOperation, 1200)]
    [InlineData(SpecialOperationType.Ftx, TimeType.Ftx, QuestType.Ftx, 600)]
    public void An_ad_operation_starts_after_the_video_and_then_cools_down(SpecialOperationType type, TimeType timer, QuestType quest, int cooldown)
    {
        EnterLobby();
        // Past the unlock stages 31 and 61 of both video operations.
        GameDataManager.stage = 70;
        GameDataManager.jewel = 5;
        float quests = GameDataManager.questCompletion[(int)quest];
        var popup = OpenOperations();
        Assert.Equal(Texts.Get("FREE"), Row(popup, type).priceText.Text);
        Click(Row(popup, type));
        var screen = Find<IntermissionScreen>();
        Assert.True(screen.IsOpen);
        // While the video runs the timer is still at zero; the cooldown begins when the break pays
        // out.
        Assert.Equal(0, Ads.GetRemainTimeSec(timer));
        // Waits for the operation type to be set, with two seconds to spare beyond the length of
        // the screen.
        RunUntil(() => GameDataManager.specialOperationType == type, IntermissionScreen.Duration + 2, "the break paid");
        Assert.Equal(cooldown, Ads.GetRemainTimeSec(timer));
        Assert.Equal(quests + 1, GameDataManager.questCompletion[(int)quest]);
        // The five jewels are untouched, since the video is the whole price.
        Assert.Equal(5, GameDataManager.jewel);
        AssertInBattle(type, 70);

        // Back in the lobby the row shows the wait, and a press does nothing.
        GameFlowManager.Instance!.StartGamePanel();
        RunSeconds(1.2f);
        // Other offers may greet the return and cover the battle button. They are dismissed one
        // after another until none is left or the stage list shows.
        while (PopupManager.Instance!.currentPopup is { } offer && offer is not StageSelectPopup) { Back(); RunSeconds(0.2f); }
        popup = OpenOperations();
        var row = Row(popup, type);
        Assert.StartsWith(Texts.Get("WAITING") + "\n", row.priceText.Text);
        Click(row);
        RunSeconds(0.5f);
        Assert.Null(Scene.FindObjectOfType<IntermissionScreen>());
        Assert.Same(popup, PopupManager.Instance.currentPopup);
        // The press on a waiting row must not count towards the quest a second time.
        Assert.Equal(quests + 1, GameDataManager.questCompletion[(int)quest]);
    }

    [Fact]
    public void Without_a_video_source_an_ad_operation_is_refused_and_with_ad_free_rewards_it_starts_at_once()
    {
        EnterLobby();
        GameDataManager.stage = 40;
        // This service has no video to give, which makes the press fail before the intermission
        // screen or the timer starts.
        Ads.UseService(new NoRewardedAdService());
        var popup = OpenOperations();
        Click(Row(popup, SpecialOperationType.DiamondSupply));
        Assert.Contains(Texts.Get("NOT_READY_AD"), Messages());
        RunSeconds(0.3f);
        Assert.Same(popup, PopupManager.Instance!.currentPopup);
        Assert.Equal(0, Ads.GetRemainTimeSec(TimeType.JewelDungeon));

        // The same press on the same open list now succeeds, since ad-free rewards do not need the
        // service.
        GameDataManager.removeAdOn = true;
        float quests = GameDataManager.questCompletion[(int)QuestType.DiamondSupplyOperation];
        Click(Row(popup, SpecialOperationType.DiamondSupply));
        AssertInBattle(SpecialOperationType.DiamondSupply, 40);
        // Skipping the video still costs the full cooldown and counts for the quest, just as a
        // watched one does.
        Assert.Equal(1200, Ads.GetRemainTimeSec(TimeType.JewelDungeon));
        Assert.Equal(quests + 1, GameDataManager.questCompletion[(int)QuestType.DiamondSupplyOperation]);
    }

    /// <summary>
    /// The diamond supply caps its reputation at 10, so 25 jewels pay 10, while the battle of honor
    /// pays all 37. The field exercise ignores the earned value and goes by combat power: 10000 to
    /// 11250 is a gain of 12.5 percent and pays 7.
    /// </summary>
    [Theory]
    [InlineData(SpecialOperationType.DiamondSupply, 25, 10)]
    [InlineData(SpecialOperationType.GoldSupply, 4, 4)]
    [InlineData(SpecialOperationType.BattleOfHonor, 37, 37)]
    [InlineData(SpecialOperationType.Ftx, 0, 7)]
    public void A_lost_operation_pays_its_reputation_once_when_the_failure_popup_shows(SpecialOperationType type, int earned, int reward)
    {
        EnterLobby();
        // Stage 130 lies past the last unlock at 121, and 20 jewels cover the two operations that
        // cost them.
        GameDataManager.stage = 130;
        GameDataManager.jewel = 20;
        GameDataManager.removeAdOn = true;
        var popup = OpenOperations();
        Click(Row(popup, type));
        AssertInBattle(type, 130);
        // Each operation is paid from a different counter, so the case fills the one that its
        // result reads. This follows the start of the battle, so entering cannot overwrite the
        // values.
        switch (type)
        {
            case SpecialOperationType.DiamondSupply: GameDataManager.earnedJewel = earned; break;
            case SpecialOperationType.GoldSupply: GameDataManager.earnedGoldTrait = earned; break;
            case SpecialOperationType.BattleOfHonor: GameDataManager.earnedReputation = earned; break;
            default: GameDataManager.beforeCombatPower = 10000; GameDataManager.currentCombatPower = 11250; break;
        }
        int reputation = GameDataManager.reputation;
        var failed = Assert.IsType<FailedPopup>(PopupManager.Instance!.ShowPopup(PopupType.FailedPopup));
        // The reputation is added as the popup is shown, before any button is pressed.
        Assert.Equal(reputation + reward, GameDataManager.reputation);
        Assert.EndsWith(Texts.Get("REPUTATION") + " +" + reward, failed.descText.Text);
        RunSeconds(0.2f);
        Click(failed.Transform.Find("Buttons/OkButton")!);
        RunSeconds(1.2f);
        // Still the same sum after the OK button and the way back, so the payout happens once.
        Assert.Equal(reputation + reward, GameDataManager.reputation);
        Assert.True(UIControlManager.Instance!.gameBoardPanel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Returns_to_the_lobby_announce_one_newly_opened_operation_each_and_open_its_tab()
    {
        EnterLobby();
        GameDataManager.stage = 125; // every operation open at once
        var ui = UIControlManager.Instance!;
        (string title, float scroll)[] expected =
        [
            (Texts.Get("POPUP_COMMON_OPEN_TITLE").Replace("{0}", Texts.Get("BATTLE_OF_HONOR")), 0),
            (Texts.Get("POPUP_COMMON_OPEN_TITLE").Replace("{0}", Texts.Get("GOLD_SUPPLY_OPERATION")), 0),
            (Texts.Get("POPUP_FTX_OPEN_TITLE"), 1),
            (Texts.Get("POPUP_JEWEL_DUNGEON_OPEN_TITLE"), 1),
        ];
        // With all four open at once, the one with the highest unlock stage is announced first.
        // The number is the scroll position expected in the operations tab: 0 for the two jewel
        // operations, 1 for the two video ones.
        foreach (var (title, scroll) in expected)
        {
            // Changing to the game panel counts as a return to the lobby, and one return brings
            // one announcement.
            ui.ChangePanel(PanelType.GAME);
            RunSeconds(1.1f);
            var announcement = Assert.IsType<CommonPopup>(PopupManager.Instance!.currentPopup);
            Assert.Equal(title, announcement.titleText.Text);
            RunSeconds(0.2f);
            // The button of the announcement leads straight to the stage list with the operations
            // tab selected.
            Click(announcement.button);
            RunSeconds(0.2f);
            var popup = Assert.IsType<StageSelectPopup>(PopupManager.Instance.currentPopup);
            Assert.True(popup.specialOperationToggle.IsOn);
            Assert.True(popup.specialOperationContent.SceneObject.ActiveInHierarchy);
            Assert.Equal(scroll, SpecialOperationContent.normalizedPosY);
            // Closes the stage list, so that the next return starts without a popup in the way.
            Back();
            RunSeconds(0.2f);
        }
        // These flags remember what has been announced, so that an operation is not announced
        // again.
        Assert.True(GameDataManager.firstBattleOfHonorOpenFlag && GameDataManager.firstGoldSupplyOperationOpenFlag
            && GameDataManager.firstFtxOpenFlag && GameDataManager.firstJewelDungeonOpenFlag);
        ui.ChangePanel(PanelType.GAME);
        RunSeconds(1.1f);
        // After four announcements a fifth return has none left. Another kind of offer may still
        // open, so the check excludes CommonPopup instead of demanding no popup.
        Assert.IsNotType<CommonPopup>(PopupManager.Instance!.currentPopup);
    }
}
