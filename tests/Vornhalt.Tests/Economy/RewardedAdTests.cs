/*
 * Checks rewarded offers from AdManager down to their effect in the game. ShowRewardAds opens the
 * IntermissionScreen; a break that runs to its end counts the ShowRewardAd quest and then starts
 * the reward with its timer, while one closed early does neither. Tests that compare remaining
 * seconds after a break first set WallClock to Noon, whereas the break itself passes by running
 * frames. Some tests call StartTimeData directly to get a reward without a break, and the retry
 * test swaps in a service that fails on purpose.
 */
using Vornhalt.App;
using Vornhalt.Economy;
using Vornhalt.Engine;
using Vornhalt.Lobby;
using Vornhalt.Stages;
using Vornhalt.State;
using Vornhalt.Tests.Lobby;
using Vornhalt.UI;

namespace Vornhalt.Tests.Economy;

public sealed class RewardedAdTests : LobbyTest
{
    /// <summary>
    /// A fixed start for the wall clock, so that remaining seconds can be compared exactly.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    private AdManager Ads => AdManager.Instance!;
    /// <summary>
    /// Searches inactive objects too, so the screen can also be asked for IsOpen while it is
    /// closed.
    /// </summary>
    private IntermissionScreen Screen => Scene.FindObjectOfType<IntermissionScreen>(includeInactive: true)!;
    private int WatchedAds => (int)GameDataManager.questCompletion[(int)QuestType.ShowRewardAd];

    /// <summary>Runs the break to its end (real seconds of the host's frames).</summary>
    private void WatchToTheEnd() => RunUntil(() => !Screen.IsOpen, IntermissionScreen.Duration + 1, "the break over");

    [Fact]
    public void A_watched_break_grants_one_frame_after_the_reward_counts_the_quest_and_loads_the_next()
    {
        WallClock.Set(Noon);
        EnterLobby();
        var music = AudioPlayer.Of(Scene).Music;
        // Remembered before the break, because the music is lowered to a share of it and must
        // return to the same value.
        float volume = music.Volume;
        Assert.True(Ads.IsRewardAdsReady());

        Ads.ShowRewardAds(TimeType.DoubleGoldReward);
        Assert.True(Screen.IsOpen);
        Assert.False(Ads.IsRewardAdsReady()); // one video, one showing
        Assert.Equal(volume * IntermissionScreen.MusicShare, music.Volume, 4);
        RunFrames(5);
        Assert.False(GameDataManager.isDoubleGold);

        // Stops on the frame in which the quest is counted, so the next assertion can still see
        // the reward missing.
        RunUntil(() => WatchedAds == 1, IntermissionScreen.Duration + 1, "the reward notification");
        Assert.False(GameDataManager.isDoubleGold); // granted on the next frame, not inside the notification
        RunFrames(1);
        Assert.True(GameDataManager.isDoubleGold);
        // The reward's timer is 600 seconds long and has lost nothing yet when it is read.
        Assert.Equal(600, Ads.GetRemainTimeSec(TimeType.DoubleGoldReward));
        Assert.Contains(Texts.Get("TEXT_EFFECT_DOUGLE_GOLD"), Messages());
        Assert.False(Screen.IsOpen);
        Assert.Equal(volume, music.Volume, 4);
        Assert.True(Ads.IsRewardAdsReady()); // closed: the next one is loaded at once
    }

    [Fact]
    public void Closing_the_break_early_grants_nothing_and_the_back_key_goes_no_further()
    {
        WallClock.Set(Noon);
        EnterLobby();
        // Both ways of closing run in one lobby. The second round depends on the first leaving no
        // timer behind and a video ready again, which the assertions at the end of each round
        // confirm.
        foreach (bool byKey in new[] { true, false })
        {
            Ads.ShowRewardAds(TimeType.MobilizationReward);
            // One second before the end, so the break is nearly watched but not complete.
            RunSeconds(IntermissionScreen.Duration - 1);
            Assert.True(Screen.IsOpen);
            if (byKey) Back();
            else Click(Screen.Transform.Find("CloseButton")!);
            RunFrames(2);

            Assert.False(Screen.IsOpen);
            Assert.Null(PopupManager.Instance!.currentPopup); // the back key did not also ask to quit
            Assert.Equal(0, WatchedAds);
            Assert.Equal(0, Ads.GetRemainTimeSec(TimeType.MobilizationReward));
            Assert.False(GameDataManager.isMobilizationOrder);
            Assert.True(Ads.IsRewardAdsReady());
        }
    }

    [Fact]
    public void The_off_setting_refuses_every_offer()
    {
        // Stored before the lobby is entered, so that AdManager already holds the service that
        // offers nothing.
        Prefs.Plain.SetString(SaveKeys.AD_SERVICE, RewardedAdSetting.Off);
        EnterLobby();
        Assert.IsType<NoRewardedAdService>(Ads.service);
        Assert.False(Ads.IsRewardAdsReady());
        Ads.ShowRewardAds(TimeType.DoubleGoldReward);
        RunFrames(2);
        Assert.False(Screen.IsOpen);
        Assert.Contains(Texts.Get("NOT_READY_AD"), Messages());
        // A refused offer must not start the cooldown either, only show its message.
        Assert.Equal(0, Ads.GetRemainTimeSec(TimeType.DoubleGoldReward));
        Assert.False(GameDataManager.isDoubleGold);
    }

    [Fact]
    public void Failed_loads_wait_2_4_8_16_32_then_64_s_and_a_success_resets_the_sequence()
    {
        EnterLobby();
        // Seven failures match the seven waits below, and the eighth request succeeds.
        var failing = new IntermissionAdService(() => Screen) { failNextLoads = 7 };
        Ads.UseService(failing);
        // UseService asks for a load itself. That first one fails at once, so the first wait of 2
        // s is already set when the loop starts.
        Assert.Equal(1, failing.loadRequests);

        double failedAt = Scene.Time.UnscaledTimeSinceStart;
        // The wait doubles from 2 and stops growing at 64, so the seventh failure waits 64 s
        // again, not 128.
        foreach (int wait in new[] { 2, 4, 8, 16, 32, 64, 64 })
        {
            Assert.Equal(wait, Ads.lastRetryDelay);
            Assert.False(Ads.IsRewardAdsReady());
            int before = failing.loadRequests;
            RunUntil(() => failing.loadRequests > before, wait + 1, "the next load");
            double waited = Scene.Time.UnscaledTimeSinceStart - failedAt;
            // The retry may come up to two frames late, but not early.
            Assert.InRange(waited, wait, wait + 2 * Host.FrameTime);
            Assert.Equal(before + 1, failing.loadRequests);
            // The request just seen has failed again, so the next wait is measured from here.
            failedAt = Scene.Time.UnscaledTimeSinceStart;
        }
        Assert.True(Ads.IsRewardAdsReady());
        Assert.Equal(0, Ads.retryAttempt);

        failing.failNextLoads = 1;
        Ads.LoadRewardedAd();
        // A new failure after the success waits 2 s instead of 64, which shows that the sequence
        // began again.
        Assert.Equal(2, Ads.lastRetryDelay);
    }

    [Fact]
    public void A_mobilization_reward_starts_its_own_timer_and_the_order()
    {
        WallClock.Set(Noon);
        EnterLobby();
        Ads.ShowRewardAds(TimeType.MobilizationReward);
        WatchToTheEnd();
        RunFrames(2);

        Assert.Equal(600, Ads.GetRemainTimeSec(TimeType.MobilizationReward));
        // The order runs for its own length, taken from gapTimes, next to the 600 s cooldown of
        // the offer. The message must name this length, not the cooldown.
        int order = Ads.gapTimes[(int)TimeType.MobilizationOrderActive];
        Assert.Equal(order, Ads.GetRemainTimeSec(TimeType.MobilizationOrderActive));
        Assert.Contains(Messages(), m => m.StartsWith(Texts.Get("TEXT_EFFECT_MOBILIZATION_ORDER"), StringComparison.Ordinal)
            && m.Contains($"{Texts.Get("LIMIT_TIME")} : {order}{Texts.Get("SECONDS")}", StringComparison.Ordinal));
        Assert.Equal(1, CountPlayed("mobilization"));
        Assert.Equal(1, WatchedAds);
    }

    [Fact]
    public void A_clock_set_back_an_hour_keeps_the_double_gold_end_and_lengthens_the_other_cooldowns()
    {
        WallClock.Set(Noon);
        EnterLobby();
        Ads.StartTimeData(TimeType.DoubleGoldReward);
        Ads.StartTimeData(TimeType.Boss4);
        WallClock.Advance(TimeSpan.FromSeconds(100));
        // The clock is set back between losing and regaining focus, so the game meets the jump
        // when it comes back.
        Host.FocusChanged(false);
        WallClock.Advance(TimeSpan.FromHours(-1));
        Host.FocusChanged(true);

        // After 100 s, 500 of the 600 s of double gold are left and stay so. Boss4 has 1400 s
        // left, and the hour is added to it, giving 5000.
        Assert.Equal(500, Ads.GetRemainTimeSec(TimeType.DoubleGoldReward));
        Assert.Equal(1400 + 3600, Ads.GetRemainTimeSec(TimeType.Boss4));
    }

    [Fact]
    public void The_gold_lucky_box_claim_pays_twice_the_box_gold_and_starts_no_timer()
    {
        EnterLobby();
        // The claim pays twice this amount: 2 × 12345 = 24690, shown as 24,690 in the message.
        GoldLuckyBoxUnlockPopup.addGold = 12345;
        long coin = GameDataManager.coin;
        Ads.StartTimeData(TimeType.GoldLuckyBoxClaim);
        Assert.Equal(coin + 24690, GameDataManager.coin);
        Assert.Contains(Texts.Get("TEXT_EFFECT_GOLD_LUCKY_BOX_REWARD").Replace("{0}", "24,690"), Messages());
        // This reward has no key to store a timer under, so it can be claimed again right away, as
        // the second call does.
        Assert.Null(AdManager.KeyOf(TimeType.GoldLuckyBoxClaim));

        GameDataManager.removeAdOn = true;
        Ads.StartTimeData(TimeType.GoldLuckyBoxClaim);
        // Ad-free rewards pay the same 24690 again; only the message gains a first line.
        Assert.Equal(coin + 2 * 24690, GameDataManager.coin);
        Assert.Contains(Texts.Get("REWARD_ADS_FREE") + "\n" + Texts.Get("TEXT_EFFECT_GOLD_LUCKY_BOX_REWARD").Replace("{0}", "24,690"), Messages());
    }

    [Theory]
    [InlineData(TimeType.JewelDungeon, SpecialOperationType.DiamondSupply, (int)QuestType.DiamondSupplyOperation)]
    [InlineData(TimeType.Ftx, SpecialOperationType.Ftx, (int)QuestType.Ftx)]
    public void An_operation_reward_from_the_stage_list_enters_its_operation(TimeType t, SpecialOperationType op, int quest)
    {
        WallClock.Set(Noon);
        EnterLobby();
        // Opened first, so that the reward arrives with the stage list on top. Entering the
        // operation must close it, as the last assertion checks.
        Assert.IsType<StageSelectPopup>(PopupManager.Instance!.ShowPopup(PopupType.StageSelectPopup));
        Ads.ShowRewardAds(t);
        WatchToTheEnd();
        RunFrames(2);

        Assert.Equal(1, WatchedAds);
        Assert.Equal(1f, GameDataManager.questCompletion[quest]);
        Assert.Equal(op, GameDataManager.specialOperationType);
        Assert.True(GameDataManager.isEndless);
        Assert.Equal(Ads.gapTimes[(int)t], Ads.GetRemainTimeSec(t));
        Assert.Null(PopupManager.Instance.currentPopup);
    }
}
