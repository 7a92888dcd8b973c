/*
 * Drives the lobby's timed buffs and their popups by moving a simulated wall clock and checking
 * what the lobby then shows and pays. A test sets the clock, and any saved start times, before it
 * enters the lobby, because cooldowns are loaded or begun on entry. After that it advances the
 * clock and runs frames as two separate steps: timers read the clock, while icons, texts and
 * refills follow on a frame. State is shared through static fields of GameDataManager and the
 * manager singletons, so tests write a level or a flag there directly and then ask for the refresh
 * that play would trigger.
 */
using Vornhalt.Economy;
using Vornhalt.Engine;
using Vornhalt.Lobby;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Tests.Lobby;

public sealed class BuffTests : LobbyTest
{
    /// <summary>
    /// A fixed UTC moment, so that expected remaining times come out as plain subtractions.
    /// </summary>
    private static readonly DateTime Start = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    private static AdManager Ads => AdManager.Instance!;
    /// <summary>
    /// Null while no popup is open, which the tests use to show that a claim closed its popup.
    /// </summary>
    private static Popup? Current => PopupManager.Instance!.currentPopup;

    /// <summary>
    /// The clock must be set first: a new game's cooldowns count from the moment the lobby is
    /// entered, so a later Set would shift them.
    /// </summary>
    private void EnterLobbyAt(DateTime now)
    {
        WallClock.Set(now);
        EnterLobby();
    }

    /// <summary>
    /// Moves the clock only. Whatever is updated per frame still shows the old state until
    /// RunFrames is called, and running frames does not move this clock in turn.
    /// </summary>
    private static void Later(double seconds) => WallClock.Advance(TimeSpan.FromSeconds(seconds));

    /// <summary>
    /// Needs an open popup. Single throws when the name is absent or occurs twice, so a renamed
    /// button fails here and not in a later assertion.
    /// </summary>
    private Button PopupButton(string name) =>
        Current!.SceneObject.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == name);

    /// <summary>As a purchase does; the row is laid out again on the next frame.</summary>
    private void BuildAcademy(UpgradeLevelType academy, int level)
    {
        // Writes the level without paying for it, so neither the toggles nor the row images know
        // of it until the two refreshes below.
        GameDataManager.upgradeLevels[(int)academy] = level;
        UIControlManager.Instance!.RefreshAcademyToggle();
        UIControlManager.Instance!.RefreshBuffImage();
        RunFrames(1);
    }

    /// <summary>Presses a widget that opens a popup and waits until the popup has grown to its size.</summary>
    private Popup? Open(object widget)
    {
        Click(widget);
        // Pressing a button inside the popup is only dependable after the opening animation, hence
        // the wait before handing it back.
        RunSeconds(0.2f);
        return Current;
    }

    /// <summary>
    /// Exact comparison on purpose: a partly filled ring counts as off.
    /// </summary>
    private static bool Filled(AcademyBuff b) => b.progress.FillAmount == 1;

    [Fact]
    public void Pressing_the_academy_that_is_on_turns_all_off_and_another_switches_to_it_directly()
    {
        // A new game starts with the boot camp built and switched on, which the first assertions
        // pin down as the starting point.
        EnterLobbyAt(Start);
        var ui = UIControlManager.Instance!;
        Assert.Equal(AcademyToggleStateType.BootCamp, GameDataManager.academyToggleState);
        // Unbuilt academies are not in the row at all.
        Assert.False(ui.nCOAcademyBuff!.SceneObject.ActiveSelf);
        Assert.False(ui.militaryAcademyBuff!.SceneObject.ActiveSelf);
        BuildAcademy(UpgradeLevelType.NCOAcademyLevel, 3);
        Assert.True(ui.nCOAcademyBuff.SceneObject.ActiveSelf);
        Assert.Equal("school_2_2", ui.nCOAcademyBuff.image.Sprite!.Name);

        var bootCamp = ui.bootCampBuff!;
        var nco = ui.nCOAcademyBuff;
        Click(bootCamp);
        Assert.Equal(AcademyToggleStateType.AllTurnOff, GameDataManager.academyToggleState);
        Assert.Contains(Texts.Get("BOOT_CAMP_OFF"), Messages());
        Assert.False(Filled(bootCamp) || Filled(nco));
        // With all academies off, enlisting falls back to rank 1.
        Assert.Equal(1, EnlistButton.GetEnlistRank());

        // The first press turns the boot camp on again, so that the second one tests a switch from
        // one academy to another without passing through the all-off state.
        Click(bootCamp);
        Click(nco);
        Assert.Equal(AcademyToggleStateType.NCO, GameDataManager.academyToggleState);
        Assert.Contains(Texts.Get("NCO_ACADEMY_ON"), Messages());
        Assert.Equal((false, true), (Filled(bootCamp), Filled(nco)));

        // A recruit now comes out of the NCO academy.
        GameDataManager.enlistCount = 1;
        // Counted beforehand so that the assertion measures only the new recruit; a level 3 NCO
        // academy yields rank 8.
        int before = GameDataManager.itemLevels.Count(r => r == 8);
        Click(Find<EnlistButton>());
        RunFrames(2);
        Assert.Equal(before + 1, GameDataManager.itemLevels.Count(r => r == 8));
    }

    [Fact]
    public void The_academy_popup_names_the_rank_enlisting_gives_and_its_switches_drive_the_lobby_row()
    {
        EnterLobbyAt(Start);
        BuildAcademy(UpgradeLevelType.NCOAcademyLevel, 3);
        // Setting the state directly bypasses the button's handler, so the row has to be refreshed
        // by hand.
        GameDataManager.academyToggleState = AcademyToggleStateType.NCO;
        UIControlManager.Instance!.RefreshAcademyToggle();

        var popup = Assert.IsType<AcademyBuffPopup>(Open(Find<AcademyLobbyButton>()));
        Assert.Equal(Texts.Get("JEWEL_MINE"), popup.popupTitleText.Text);
        Assert.Contains(LocalizationText.GetRankText(8)!, popup.descText.Text);
        Assert.Contains(Texts.Get("SCHOOL_TITLE_2_2"), popup.descText.Text);
        // The popup text and the rank that enlisting really uses must agree on 8.
        Assert.Equal(8, EnlistButton.GetEnlistRank());

        // The popup's switch obeys the same rule as the row: pressing the academy that is on turns
        // all off. The description then opens with the "none" line and names rank 1.
        Click(popup.academyToggle.ncoAcademyBuff);
        Assert.Equal(AcademyToggleStateType.AllTurnOff, GameDataManager.academyToggleState);
        Assert.StartsWith(Texts.Get("ACADEMY_BUFF_POPUP_DESC_NONE") + "\n", popup.descText.Text);
        Assert.Contains(LocalizationText.GetRankText(1)!, popup.descText.Text);
        // The lobby row behind the popup has to follow at once, without a refresh call from the
        // test.
        Assert.False(Filled(UIControlManager.Instance!.nCOAcademyBuff!));

        Click(popup.academyToggle.bootCampBuff);
        Assert.Contains(Texts.Get("SCHOOL_TITLE_1_1"), popup.descText.Text);
        Assert.True(Filled(UIControlManager.Instance!.bootCampBuff!));
    }

    [Fact]
    public void A_mobilization_order_runs_20_s_with_a_fast_refill_and_the_next_one_is_due_1800_s_after_the_start()
    {
        EnterLobbyAt(Start);
        var order = Find<MobilizationOrderBuff>();

        // Its first cooldown runs from the first launch: the popup waits and a press does nothing.
        Later(1000);
        var popup = Assert.IsType<CommonBuffPopup>(Open(order));
        Assert.Equal(Texts.Get("WAITING"), popup.openText.Text);
        // 1800 s of cooldown less the 1000 s that have passed leaves 800 s, which is 13 min 20 s.
        Assert.Equal("0:13:20", popup.timeText.Text);
        Click(PopupButton("OpenButton"));
        Assert.Same(popup, Current);
        // No active time means the early press did not start the order.
        Assert.Equal(0, Ads.GetRemainTimeSec(TimeType.MobilizationOrderActive));

        // 1000 + 800 reaches the 1800 s exactly. The popup stays open meanwhile and changes its
        // button text on the next frame.
        Later(800);
        RunFrames(1);
        Assert.Equal(Texts.Get("BUTTON_CLAIM"), popup.openText.Text);
        Click(PopupButton("OpenButton"));
        RunFrames(1);
        Assert.Null(Current);
        Assert.Equal(20, Ads.GetRemainTimeSec(TimeType.MobilizationOrderActive));
        // Both timers start at the claim, so the 20 s of running time lie inside the 1800 s
        // cooldown and are not added to it.
        Assert.Equal(1800f, Ads.GetRemainTimeSecFloat(TimeType.MobilizationCoolTime), 2);
        Assert.True(GameDataManager.isMobilizationOrder);
        Assert.Equal(1, CountPlayed("mobilization"));

        // While it runs a charge comes every 0.2 s.
        GameDataManager.enlistCount = 0;
        Ads.StartTimeData(TimeType.Enlist);
        // 1.1 s at 0.2 s per charge is 5.5 intervals, so five charges are due; the half interval
        // keeps the result clear of a rounding edge. Eight frames leave room for charges that
        // arrive one per frame and show that no sixth follows.
        Later(1.1);
        RunFrames(8);
        Assert.Equal(5, GameDataManager.enlistCount);

        // 1.1 + 19 = 20.1 s since the claim, just past the end of the order, so the refill
        // interval returns to its normal length.
        Later(19);
        RunFrames(1);
        Assert.False(GameDataManager.isMobilizationOrder);
        Assert.Equal(GameDataManager.enlistTickGap, AdManager.EnlistInterval());
        Assert.False(Find<PassiveBuffController>().buffMobilizationOrderPassive.ActiveSelf);

        // 20.1 + 1780 = 1800.1 s since the claim: the ring is full again, which it would not be if
        // the cooldown began when the order ended.
        Later(1780);
        RunFrames(1);
        Assert.Equal(1, order.progress.FillAmount);
    }

    [Fact]
    public void Switching_general_mobilization_on_turns_the_order_into_the_general_one_wherever_it_shows()
    {
        EnterLobbyAt(Start);
        var sprites = SpriteManager.Instance!;
        var order = Find<MobilizationOrderBuff>();
        Assert.Same(sprites.mobilizationIcon, order.iconImage.Sprite);
        // A switch made for the test. SetToggle has to come before the click, as it tells the
        // button which shop toggle it works.
        var toggle = new SceneObject("Switch").AddComponent<GeneralMobilizationButton>();
        toggle.SetToggle(ShopToggleType.GeneralMobilization);

        toggle.OnClick();
        Assert.Same(sprites.generalMobilizationIcon, order.iconImage.Sprite);
        var popup = Assert.IsType<CommonBuffPopup>(Open(order));
        Assert.Equal(Texts.Get("BUFF_POPUP_TITLE_GENERAL_MOBILIZATION"), popup.popupTitleText.Text);
        Assert.Same(sprites.generalMobilizationIcon, popup.iconImage.Sprite);
        PopupManager.Instance!.HideCurrentPopup();
        // Starts the running time directly, without waiting for the cooldown; the passive icon
        // picks it up on the next frame.
        Ads.StartTimeData(TimeType.MobilizationOrderActive);
        RunFrames(1);
        Assert.Same(sprites.generalMobilizationIcon, Find<PassiveBuffController>().buffMobilizationOrderPassiveIcon.Sprite);
    }

    /// <summary>
    /// The order lasts 20 s of real time, even across a restart: started 25 s before launch it is
    /// over, started 15 s before it has 5 s left, shown as "00:05".
    /// </summary>
    [Theory]
    [InlineData(25, false)]
    [InlineData(15, true)]
    public void A_mobilization_order_started_before_the_game_was_closed_runs_on_only_for_the_rest_of_its_time(int secondsBeforeLaunch, bool running)
    {
        WallClock.Set(Start);
        // The saved value is the start time in seconds, not the time left. It has to be written
        // before EnterLobby, which reads it.
        Prefs.Secure.SetLong(SaveKeys.MobilizationOrderActiveTick, GameUtils.ConvertToTimestamp(Start) - secondsBeforeLaunch);
        EnterLobby();

        Assert.Equal(running, GameDataManager.isMobilizationOrder);
        var c = Find<PassiveBuffController>();
        Assert.Equal(running, c.buffMobilizationOrderPassive.ActiveSelf);
        if (running) Assert.Equal("00:05", c.buffMobilizationOrderPassiveText.Text);
        Assert.Equal(running ? 0.2 : GameDataManager.enlistTickGap, AdManager.EnlistInterval(), 3);
    }

    [Fact]
    public void The_supply_lift_pays_its_jewels_once_per_cooldown()
    {
        EnterLobbyAt(Start);
        // The first supply is due 900 s after the lobby is first entered.
        Later(900);
        int jewels = GameDataManager.jewel;

        var popup = Assert.IsType<CommonBuffPopup>(Open(Find<SupplyLiftBuff>()));
        Assert.Equal(5, popup.supplyQuantity);
        Click(PopupButton("OpenButton"));
        RunFrames(2);

        Assert.Null(Current);
        Assert.Equal(jewels + 5, GameDataManager.jewel);
        Assert.Equal(900f, Ads.GetRemainTimeSecFloat(TimeType.Airdrop), 2);
        // A second press inside the new cooldown must not pay again, so the total stays at one
        // payment of 5.
        Open(Find<SupplyLiftBuff>());
        Click(PopupButton("OpenButton"));
        Assert.Equal(jewels + 5, GameDataManager.jewel);
    }

    [Fact]
    public void A_gold_lucky_box_pays_one_to_four_times_its_base_reward_with_equal_chance()
    {
        EnterLobbyAt(Start);
        Assert.Equal(100000L, GameUtils.GetGoldLuckyBoxReward());
        var popup = (GoldLuckyBoxUnlockPopup)PopupManager.Instance!.ShowPopup(PopupType.GoldLuckyBoxUnlockPopup)!;
        var piles = SpriteManager.Instance!.goldRewardSprs;

        var counts = new Dictionary<long, int>();
        // Each SetPopup rolls anew and leaves the amount in the static addGold. With four equally
        // likely amounts 800 rolls should give about 200 each; the standard deviation is about 12,
        // so the range of 150 to 250 leaves roughly four deviations either way.
        for (int i = 0; i < 800; i++)
        {
            popup.SetPopup();
            long gold = GoldLuckyBoxUnlockPopup.addGold;
            counts[gold] = counts.GetValueOrDefault(gold) + 1;
            // The pile picture follows the multiplier: 300000 / 100000 - 1 = 2, the third sprite.
            Assert.Same(piles[gold / 100000 - 1], popup.goldImage.Sprite);
        }

        // Fails both when one of the four amounts never comes up and when a fifth one does.
        Assert.Equal([100000L, 200000L, 300000L, 400000L], counts.Keys.Order());
        Assert.All(counts.Values, n => Assert.InRange(n, 150, 250));
    }

    [Fact]
    public void The_ready_gold_lucky_box_opens_by_itself_on_entering_the_lobby_and_its_claim_pays_what_it_shows()
    {
        WallClock.Set(Start);
        // Puts the timer's start exactly 10800 s, three hours, before launch, so the box is just
        // ready on entry.
        Prefs.Secure.SetDouble(SaveKeys.KEY_GoldLuckyBox, GameUtils.ConvertToTimestampDouble(Start) - 10800);
        EnterLobby();
        RunSeconds(0.2f);
        var offer = Assert.IsType<CommonBuffPopup>(Current);
        Assert.Equal(CommonBuffType.CoinLuckyBox, offer.type);
        Assert.Equal(Texts.Get("BUTTON_CLAIM"), offer.openText.Text);

        // Claiming the offer opens a second popup that holds the rolled gold; the gold itself is
        // not paid yet.
        var box = Assert.IsType<GoldLuckyBoxUnlockPopup>(Open(PopupButton("OpenButton")));
        long gold = GoldLuckyBoxUnlockPopup.addGold;
        Assert.Contains(gold, new[] { 100000L, 200000L, 300000L, 400000L });
        Assert.Equal($"{gold:#,##0} gold inside!", box.desc.Text);
        // The next three hours count from the opening of the box, not from the claim of its gold.
        Assert.Equal(10800f, Ads.GetRemainTimeSecFloat(TimeType.GoldLuckyBox), 2);
        long coins = GameDataManager.coin;

        Click(PopupButton("ClaimButton"));
        RunFrames(2);
        Assert.Null(Current);
        Assert.Equal(coins + gold, GameDataManager.coin);
        Assert.Contains($"+{gold:#,##0} gold", Messages());
        // The restarted timer keeps the offer from coming up again right after the claim.
        Assert.False(PopupManager.Instance!.CheckAndShowGoldLuckyBox());
    }

    [Fact]
    public void The_back_key_on_an_opened_box_takes_its_gold_instead_of_losing_it()
    {
        EnterLobbyAt(Start);
        var box = (GoldLuckyBoxUnlockPopup)PopupManager.Instance!.ShowPopup(PopupType.GoldLuckyBoxUnlockPopup)!;
        box.SetPopup();
        long coins = GameDataManager.coin;

        // Back pays the shown amount once and closes the box in the same step, with no frames run
        // in between.
        Back();

        Assert.Null(Current);
        Assert.Equal(coins + GoldLuckyBoxUnlockPopup.addGold, GameDataManager.coin);
    }

    [Fact]
    public void A_fresh_game_waits_the_full_three_hours_for_its_first_gold_lucky_box()
    {
        EnterLobbyAt(Start);
        Assert.Null(Current);
        Assert.Equal(0, Find<GoldLuckyBoxBuff>().progress.FillAmount);

        // One second short of 10800 the offer is refused; the next second tips it over.
        Later(10799);
        Assert.False(PopupManager.Instance!.CheckAndShowGoldLuckyBox());
        Later(1);
        Assert.True(PopupManager.Instance!.CheckAndShowGoldLuckyBox());
        Assert.IsType<CommonBuffPopup>(Current);
    }

    [Fact]
    public void The_double_claim_pays_twice_the_box_and_closes_it()
    {
        EnterLobbyAt(Start);
        // With the ad-free setting on, the test needs no video step: the payment is there three
        // frames after the press.
        GameDataManager.removeAdOn = true;
        var box = (GoldLuckyBoxUnlockPopup)PopupManager.Instance!.ShowPopup(PopupType.GoldLuckyBoxUnlockPopup)!;
        box.SetPopup();
        RunSeconds(0.2f);
        // Both values are read before the press, since the amount lives in a static field that
        // another roll would overwrite.
        long coins = GameDataManager.coin, gold = GoldLuckyBoxUnlockPopup.addGold;

        Click(PopupButton("AdButton"));
        RunFrames(3);

        // Requires only that this box is gone, whether or not another popup is showing.
        Assert.NotSame(box, Current);
        Assert.Equal(coins + 2 * gold, GameDataManager.coin);
    }

    [Fact]
    public void Without_a_ready_video_the_double_claim_refuses_and_leaves_the_box_to_claim()
    {
        // The ad service is switched off before the lobby is entered, so no video is ready when
        // the button is pressed.
        Prefs.Plain.SetString(SaveKeys.AD_SERVICE, Vornhalt.Economy.RewardedAdSetting.Off);
        EnterLobbyAt(Start);
        var box = (GoldLuckyBoxUnlockPopup)PopupManager.Instance!.ShowPopup(PopupType.GoldLuckyBoxUnlockPopup)!;
        box.SetPopup();
        RunSeconds(0.2f);
        long coins = GameDataManager.coin;

        Click(PopupButton("AdButton"));
        RunFrames(2);

        // The refusal costs nothing: the box stays open, and its gold can still be taken.
        Assert.Same(box, Current);
        Assert.Equal(coins, GameDataManager.coin);
        Assert.Contains(Texts.Get("NOT_READY_AD"), Messages());
    }

    public static TheoryData<string, bool, bool, bool> RunningRewards => new()
    {
        // set-up, then which icons show: double gold, no ads, mobilization order
        { "nothing running", false, false, false },
        { "double gold", true, false, false },
        { "ad-free setting", false, true, false },
        { "remove-ads reward", false, true, false },
        { "mobilization order", false, false, true },
    };

    [Theory, MemberData(nameof(RunningRewards))]
    public void The_running_reward_icons_follow_their_timers(string running, bool twiceGold, bool removeAds, bool order)
    {
        EnterLobbyAt(Start);
        // "nothing running" matches no case, which leaves the lobby untouched for that row.
        switch (running)
        {
            case "double gold": Ads.StartTimeData(TimeType.DoubleGoldReward); break;
            case "ad-free setting": GameDataManager.removeAdOn = true; break;
            case "remove-ads reward": Ads.StartTimeData(TimeType.RemoveAdsReward); break;
            case "mobilization order": Ads.StartTimeData(TimeType.MobilizationOrderActive); break;
        }
        // Five seconds in, the 10 minutes of double gold read "09:55" and the 20 s order "00:15".
        Later(5);
        RunFrames(1);

        var c = Find<PassiveBuffController>();
        Assert.Equal((twiceGold, removeAds, order), (c.buffTwiceGold.ActiveSelf, c.buffRemoveAds.ActiveSelf, c.buffMobilizationOrderPassive.ActiveSelf));
        if (twiceGold) Assert.Equal("09:55", c.buffTwiceGoldText.Text);
        // No countdown is shown for ad-free play, whether it comes from the setting or from the
        // timed reward.
        if (removeAds) Assert.Equal("", c.buffRemoveAdsText.Text);
        if (order) Assert.Equal("00:15", c.buffMobilizationOrderPassiveText.Text);
        Assert.Equal(order, GameDataManager.isMobilizationOrder);
    }
}
