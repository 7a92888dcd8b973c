/*
 * Exercises the two rewarded-video offers, double gold and mobilization, from the check that opens
 * them to the reward or refusal. A test opens a popup through Offer, which applies the decline,
 * timer and video conditions, or through Show, which asks the popup manager for it directly. It
 * then presses a button and reads the results from shared game data, the ad timers and the current
 * popup. Time-dependent tests set the wall clock themselves, and rewards need further frames after
 * the press before they can be checked.
 */
using Vornhalt.Battle;
using Vornhalt.Economy;
using Vornhalt.Engine;
using Vornhalt.Lobby;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Tests.Economy;

public sealed class OfferPopupTests : PurchaseTest
{
    private static AdManager Ads => AdManager.Instance!;
    private static PopupManager Popups => PopupManager.Instance!;

    /// <summary>
    /// Opens the popup without going through the offer's own check, so tests of the ad button don't
    /// depend on whether the offer is due.
    /// </summary>
    private OfferPopup Show(PopupType type) => Assert.IsAssignableFrom<OfferPopup>(Popups.ShowPopup(type));

    /// <summary>
    /// Reads the pair that limits repeated offers: whether the offer may appear, and how many times
    /// it has been declined since the count was last cleared.
    /// </summary>
    private static (bool enabled, int passes) Throttle(PopupType type) => type == PopupType.DoubleGoldPopup
        ? (GameDataManager.enableAdDoubleGold, GameDataManager.enableAdDoubleGoldPassCount)
        : (GameDataManager.enableAdMobilizationReward, GameDataManager.enableAdMobilizationRewardPassCount);

    /// <summary>
    /// The button is clicked only after the opening animation has had time to finish; those frames
    /// also advance the scene.
    /// </summary>
    private void Press(OfferPopup popup)
    {
        RunSeconds(0.2f); // the open animation
        Click(popup.adButton);
    }

    /// <summary>The offer's own check, as the battle start and the return to the lobby run it.</summary>
    private static bool Offer(PopupType type) => type == PopupType.DoubleGoldPopup
        ? Popups.CheckAndShowAdPopupOnlyDoubleGold()
        : Popups.CheckAndShowAdPopupOnlyMobilizationReward();

    [Theory]
    [InlineData(PopupType.DoubleGoldPopup)]
    [InlineData(PopupType.MobilizationRewardPopup)]
    public void Declining_an_offer_twice_stops_it_until_the_game_next_goes_to_the_background(PopupType type)
    {
        EnterLobby();
        Assert.True(Offer(type));
        var popup = Assert.IsAssignableFrom<OfferPopup>(Popups.currentPopup);
        Assert.Equal(type, popup.popupType);
        RunSeconds(0.2f);
        Click(popup.Transform.Find("CloseButton")!);
        // The first decline only counts: the offer stays enabled with one pass.
        Assert.Equal((true, 1), Throttle(type));

        // The back key declines as the corner button does.
        Assert.True(Offer(type));
        RunSeconds(0.2f);
        Back();
        RunFrames(1);
        Assert.Null(Popups.currentPopup);
        // The second decline switches the offer off and sets the count back to 0, so (false, 0)
        // means blocked, not untouched.
        Assert.Equal((false, 0), Throttle(type));
        Assert.False(Offer(type));
        Assert.Null(Popups.currentPopup);

        // Losing and regaining focus stands for a trip to the background, and re-enables the offer
        // with a count of 0.
        Host.FocusChanged(false);
        Host.FocusChanged(true);
        Assert.Equal((true, 0), Throttle(type));
        Assert.True(Offer(type));
    }

    [Theory]
    [InlineData(PopupType.DoubleGoldPopup, TimeType.DoubleGoldReward)]
    [InlineData(PopupType.MobilizationRewardPopup, TimeType.MobilizationReward)]
    public void An_offer_waits_for_its_timer_and_a_ready_video(PopupType type, TimeType timer)
    {
        WallClock.Set(new DateTime(2026, 3, 1, 8, 0, 0, DateTimeKind.Utc));
        EnterLobby();
        // The timer lasts 600 seconds, so with 599 elapsed the offer is one second short.
        Ads.lastTicks[(int)timer] = GameUtils.ConvertToTimestamp(WallClock.UtcNow) - 599;
        Assert.False(Offer(type));
        // Now exactly 600 seconds have passed, so the timer no longer holds the offer back and
        // only the missing video can.
        WallClock.Set(WallClock.UtcNow.AddSeconds(1));
        Ads.UseService(new NoRewardedAdService());
        Assert.False(Offer(type));
        Assert.Null(Popups.currentPopup);
        Ads.UseService(new IntermissionAdService(() => Find<IntermissionScreen>()));
        Assert.True(Offer(type));
        Assert.Equal(type, Popups.currentPopup!.popupType);
    }

    [Fact]
    public void Taking_the_double_gold_offer_with_ad_free_rewards_pays_one_frame_later_and_is_no_decline()
    {
        EnterLobby();
        GameDataManager.removeAdOn = true;
        // Starts one decline short of the limit: counting this press as a decline would give
        // (false, 0), whereas taking the offer must give (true, 0).
        GameDataManager.enableAdDoubleGoldPassCount = 1;
        var popup = Show(PopupType.DoubleGoldPopup);
        Assert.True(GameManager.Instance!.isDuringDoubleGold);

        Press(popup);
        // Right after the click nothing has been paid: the timer is still at 0 and the popup is
        // still open. The reward comes with the frames that follow.
        Assert.Equal(0, Ads.GetRemainTimeSec(TimeType.DoubleGoldReward));
        Assert.Same(popup, Popups.currentPopup);
        RunFrames(2);

        Assert.Equal(600, Ads.GetRemainTimeSec(TimeType.DoubleGoldReward));
        Assert.True(GameDataManager.isDoubleGold);
        Assert.Null(Popups.currentPopup);
        Assert.False(GameManager.Instance!.isDuringDoubleGold);
        Assert.Equal((true, 0), Throttle(PopupType.DoubleGoldPopup));
        Assert.Contains(Messages(), m => m.StartsWith(Texts.Get("REWARD_ADS_FREE"), StringComparison.Ordinal));
    }

    [Fact]
    public void The_mobilization_reward_starts_its_own_timer_and_the_order_and_clears_the_way_to_battle()
    {
        EnterLobby();
        GameDataManager.removeAdOn = true;
        // A panel is opened first so that the later null check proves the reward closed it.
        Open(ScrollPanelType.UpgradeScrollPanel);
        var popup = Show(PopupType.MobilizationRewardPopup);

        Press(popup);
        RunFrames(2);

        Assert.Equal(600, Ads.GetRemainTimeSec(TimeType.MobilizationReward));
        // Two timers start together: the offer's own 600-second wait and the active time of the
        // order, whose length comes from gapTimes.
        Assert.Equal(Ads.gapTimes[(int)TimeType.MobilizationOrderActive], Ads.GetRemainTimeSec(TimeType.MobilizationOrderActive));
        Assert.Null(Board.currentScrollPanel);
        Assert.Null(Popups.currentPopup);
        Assert.Equal(1, CountPlayed("mobilization"));
        Assert.Equal((true, 0), Throttle(PopupType.MobilizationRewardPopup));
    }

    [Fact]
    public void The_ad_button_does_nothing_while_its_timer_runs_and_otherwise_plays_the_video_for_its_reward()
    {
        WallClock.Set(new DateTime(2026, 3, 1, 8, 0, 0, DateTimeKind.Utc));
        EnterLobby();
        var popup = Show(PopupType.DoubleGoldPopup);
        var screen = Scene.FindObjectOfType<IntermissionScreen>(includeInactive: true)!;
        // 599 of 600 seconds have elapsed, leaving 1. The wall clock is set by hand, so the frames
        // run below don't use up that second.
        Ads.lastTicks[(int)TimeType.DoubleGoldReward] = GameUtils.ConvertToTimestamp(WallClock.UtcNow) - 599;
        // A marker unrelated to this offer: if a press got past the timer check, the type would
        // change to DoubleGoldReward.
        Ads.type = TimeType.Rating;

        // Ad-free rewards skip the video but not the wait, so both settings must leave everything
        // as it was.
        foreach (bool adFree in new[] { false, true })
        {
            GameDataManager.removeAdOn = adFree;
            Press(popup);
            RunFrames(2);
            Assert.Equal(1, Ads.GetRemainTimeSec(TimeType.DoubleGoldReward));
            Assert.Equal(TimeType.Rating, Ads.type);
            Assert.False(screen.IsOpen);
            Assert.Empty(Messages());
        }

        WallClock.Set(WallClock.UtcNow.AddSeconds(1));
        GameDataManager.removeAdOn = false;
        // Read beforehand because the quest has to rise by exactly one from whatever it was.
        float watched = GameDataManager.questCompletion[(int)QuestType.ShowRewardAd];
        Press(popup);
        Assert.Equal(TimeType.DoubleGoldReward, Ads.type);
        Assert.True(screen.IsOpen);
        // Duration plus one second is the time limit for the break to close by itself; the reward
        // is checked only after that.
        RunUntil(() => !screen.IsOpen, IntermissionScreen.Duration + 1, "the break over");
        RunFrames(2);
        Assert.True(GameDataManager.isDoubleGold);
        Assert.Equal(600, Ads.GetRemainTimeSec(TimeType.DoubleGoldReward));
        Assert.Equal(watched + 1, GameDataManager.questCompletion[(int)QuestType.ShowRewardAd]);
        Assert.Null(Popups.currentPopup);
        Assert.Equal((true, 0), Throttle(PopupType.DoubleGoldPopup));
    }

    [Fact]
    public void Without_a_ready_video_the_ad_button_refuses_and_the_offer_stays()
    {
        EnterLobby();
        var popup = Show(PopupType.DoubleGoldPopup);
        // Swapped in after the popup is open, so the refusal comes from the button press and not
        // from the check that offers it.
        Ads.UseService(new NoRewardedAdService());
        Press(popup);
        Assert.Contains(Texts.Get("NOT_READY_AD"), Messages());
        Assert.False(GameDataManager.isDoubleGold);
        Assert.Same(popup, Popups.currentPopup);
    }

    [Fact]
    public void The_double_gold_offer_holds_the_aim_while_it_is_open_even_under_another_popup()
    {
        EnterLobby();
        Show(PopupType.DoubleGoldPopup);
        // The quit popup now covers the offer, so the flag has to follow whether the offer is open
        // and not which popup is on top.
        Popups.ShowPopup(PopupType.QuitPopup);
        Assert.True(GameManager.Instance!.isDuringDoubleGold);
        // Removes only the quit popup; the offer beneath is still open, so the aim stays held
        // until the second hide.
        Popups.HideCurrentPopup();
        RunFrames(1);
        Assert.True(GameManager.Instance!.isDuringDoubleGold);
        Popups.HideCurrentPopup();
        RunFrames(1);
        Assert.False(GameManager.Instance!.isDuringDoubleGold);
    }

    /// <summary>
    /// The flag selects the whole set of title, description and icon, and is set before the popup
    /// opens.
    /// </summary>
    [Theory]
    [InlineData(false, "POPUP_MOBILIZATION_REWARD_TITLE", "POPUP_MOBILIZATION_REWARD_DESC")]
    [InlineData(true, "POPUP_MOBILIZATION_REWARD_TITLE_2", "POPUP_MOBILIZATION_REWARD_DESC_2")]
    public void The_mobilization_offer_names_the_general_mobilization_when_it_is_on(bool general, string title, string desc)
    {
        EnterLobby();
        GameDataManager.generalMobilizationOn = general;
        var popup = Show(PopupType.MobilizationRewardPopup);
        var sprites = SpriteManager.Instance!;
        Assert.Equal(Texts.Get(title), popup.titleText.Text);
        Assert.Equal(Texts.Get(desc), popup.descText.Text);
        Assert.Same(general ? sprites.generalMobilizationIcon : sprites.mobilizationIcon, popup.iconImage.Sprite);
        // Assert.Same also passes when both sides are null, so this rules out an icon that was
        // never loaded.
        Assert.NotNull(popup.iconImage.Sprite);
    }
}
