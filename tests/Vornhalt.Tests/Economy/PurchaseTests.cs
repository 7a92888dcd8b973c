/*
 * Drives purchases through the lobby's lists by pressing the same buttons a player would. Each
 * test enters the lobby, sets a balance in the static GameDataManager, finds a row's button
 * through Row or RowItem, presses it, and reads balances, levels, popups and messages back. A
 * purchase that asks first needs a second press in CommonBuyConfirmPopup, and the lucky box and
 * the medal draw then show a CommonUnlockPopup to close as well. Boards are saved before
 * EnterLobby, while balances are set after it. Prices are read through Price before the press,
 * because buying a level can change them.
 */
using Vornhalt.Economy;
using Vornhalt.Engine;
using Vornhalt.Lobby;
using Vornhalt.State;
using Vornhalt.Tests.Lobby;
using Vornhalt.UI;
using U = Vornhalt.State.UpgradeLevelType;

namespace Vornhalt.Tests.Economy;

/// <summary>Presses on the buy buttons of the lobby's rows: what is paid, what is bought, what is refused.</summary>
public sealed class PurchaseTests : PurchaseTest
{
    /// <summary>
    /// The spare is added to the price: 0 gives exactly the price and leaves 0 coins, while -1
    /// gives one coin too few and must leave that balance of price - 1 untouched.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void Training_takes_exactly_its_price_and_refuses_a_coin_short(long spare, bool bought)
    {
        EnterLobby();
        var t = ScrollPanelType.TrainingScrollPanel;
        // Kept from before the press. The last assertion asks Price again, which by then answers
        // for the level reached.
        long price = Price(t, 0);
        GameDataManager.coin = price + spare;
        var button = Row(t, 0);

        Click(button);

        Assert.Equal(bought ? 0 : price - 1, GameDataManager.coin);
        // Training starts at level 1, so one purchase gives 2 and a refusal leaves 1. The quest
        // counter moves only with a real purchase.
        Assert.Equal(bought ? 2 : 1, GameDataManager.trainingLevels[0]);
        Assert.Equal(bought ? 1 : 0, GameDataManager.questCompletion[(int)QuestType.Training]);
        if (bought) Assert.Equal("0", UIControlManager.Instance!.coinText.Text);
        else Assert.Contains(Texts.Get("NOT_ENOUGH_COIN"), Messages());
        // The row says what the next level costs.
        Assert.Equal(GameUtils.FormatComma(Price(t, 0)), button.textPrice!.Text);
    }

    [Fact]
    public void A_jewel_upgrade_without_confirmation_pays_at_once_and_a_jewel_short_is_told_so()
    {
        EnterLobby();
        int i = (int)U.TotalAttackPowerLevel;
        long price = Price(ScrollPanelType.UpgradeScrollPanel, i);
        // One jewel short, so the first press must fail on the balance alone.
        GameDataManager.jewel = (int)price - 1;
        var button = Row(ScrollPanelType.UpgradeScrollPanel, i);

        Click(button);
        Assert.Equal(1, GameDataManager.upgradeLevels[i]);
        Assert.Contains(Texts.Get("NOT_ENOUGH_JEWEL_LOBBY"), Messages());

        // The refused press left the level at 1, so the price read above still holds for the
        // second press, and price + 5 must leave exactly 5.
        GameDataManager.jewel = (int)price + 5;
        Click(button);
        Assert.Equal(2, GameDataManager.upgradeLevels[i]);
        Assert.Equal(5, GameDataManager.jewel);
        // No popup at the end shows that this upgrade was paid by the row press itself, without a
        // question.
        Assert.Null(PopupManager.Instance!.currentPopup);
    }

    [Fact]
    public void A_confirmed_academy_costs_only_on_confirming_and_a_dismissed_one_costs_nothing()
    {
        EnterLobby();
        int i = (int)U.BootCampLevel;
        long price = Price(ScrollPanelType.UpgradeScrollPanel, i);
        // The 7 extra jewels make the result exact: price + 7 means nothing was paid, 7 means the
        // price was paid once.
        GameDataManager.jewel = (int)price + 7;
        // Cleared first, so that the BootCamp state checked at the end can come only from the
        // confirmed purchase.
        GameDataManager.academyToggleState = AcademyToggleStateType.AllTurnOff;
        var button = Row(ScrollPanelType.UpgradeScrollPanel, i);

        Click(button);
        var popup = Top<CommonBuyConfirmPopup>();
        // Opening the question takes nothing yet; the popup only repeats the row's price and
        // title.
        Assert.Equal(price + 7, GameDataManager.jewel);
        Assert.Equal(GameUtils.FormatComma(price), popup.priceText.Text);
        Assert.Equal(SpecDataManager.GetItemDisplayData(ScrollPanelType.UpgradeScrollPanel, i).title, popup.titleText.Text);
        Click(popup.Transform.Find("CloseButton")!);
        Assert.Null(PopupManager.Instance!.currentPopup);
        Assert.Equal(price + 7, GameDataManager.jewel);
        // Boot Camp stands at level 2 before anything is bought, so 2 here means the dismissed
        // question changed nothing, and 3 below means one level was bought.
        Assert.Equal(2, GameDataManager.upgradeLevels[i]);

        Click(button);
        // The second press opens the question anew, so the popup is fetched again instead of
        // reusing the dismissed one.
        popup = Top<CommonBuyConfirmPopup>();
        Click(popup.button);
        Assert.Equal(7, GameDataManager.jewel);
        Assert.Equal(3, GameDataManager.upgradeLevels[i]);
        Assert.Equal(AcademyToggleStateType.BootCamp, GameDataManager.academyToggleState);
        Assert.Null(PopupManager.Instance!.currentPopup);
    }

    [Fact]
    public void Boot_camp_bought_up_to_7_brings_the_nco_academy_row_which_then_takes_over_the_enlisting()
    {
        EnterLobby();
        GameDataManager.jewel = 1_000_000;
        var t = ScrollPanelType.UpgradeScrollPanel;
        int boot = (int)U.BootCampLevel, nco = (int)U.NCOAcademyLevel;
        // Starting from level 2, this makes five purchases, each with its own question.
        while (GameDataManager.upgradeLevels[boot] < 7)
        {
            int before = GameDataManager.upgradeLevels[boot];
            // Checked before each purchase, at levels 2 to 6, so the NCO row may not appear before
            // level 7 is reached.
            Assert.DoesNotContain(Open(t).rows, r => r.index == nco);
            Click(Row(t, boot));
            Click(Top<CommonBuyConfirmPopup>().button);
            // Also ends the loop: a refused purchase would leave the level below 7 and the loop
            // would otherwise never finish.
            Assert.Equal(before + 1, GameDataManager.upgradeLevels[boot]);
        }
        Assert.False(Row(t, boot).SceneObject.ActiveSelf); // at its maximum
        // The open list shows the new row at once, right after Boot Camp, without moving.
        var rows = UIControlManager.Instance!.gameBoardPanel.CurrentPanel!.scrollItemSetter!.rows;
        // The rows are read directly instead of through Open, so the check sees the list as the
        // last purchase left it.
        Assert.Equal(nco, rows[rows.FindIndex(r => r.index == boot) + 1].index);
        RunFrames(1);
        Click(Row(t, nco));
        Click(Top<CommonBuyConfirmPopup>().button);

        Assert.Equal(2, GameDataManager.upgradeLevels[nco]);
        // The first NCO purchase, from level 1 to 2, also moves the toggle to NCO.
        Assert.Equal(AcademyToggleStateType.NCO, GameDataManager.academyToggleState);
    }

    [Fact]
    public void Jewels_spent_between_the_press_and_the_confirmation_buy_nothing()
    {
        EnterLobby();
        int i = (int)U.GeneralMobilization;
        // Exactly the price, so losing a single jewel later is enough to make the purchase
        // unaffordable.
        GameDataManager.jewel = (int)Price(ScrollPanelType.UpgradeScrollPanel, i);
        var button = Row(ScrollPanelType.UpgradeScrollPanel, i);

        Click(button);
        var popup = Top<CommonBuyConfirmPopup>();
        // The balance drops while the question is open. The row press had already accepted it, so
        // only a second check on confirming can refuse.
        GameDataManager.jewel -= 1;
        Click(popup.button);

        Assert.Equal(1, GameDataManager.upgradeLevels[i]);
        Assert.False(GameDataManager.generalMobilizationOn);
    }

    [Fact]
    public void General_mobilization_once_bought_turns_on_and_its_row_offers_the_switch()
    {
        EnterLobby();
        int i = (int)U.GeneralMobilization;
        GameDataManager.jewel = 100_000;
        Click(Row(ScrollPanelType.UpgradeScrollPanel, i));
        Click(Top<CommonBuyConfirmPopup>().button);

        Assert.True(GameDataManager.generalMobilizationOn);
        // One purchase takes the level straight to its maximum, which is why the row then hides
        // its buy button and shows the switch.
        Assert.Equal(SpecDataManager.GetUpgradeMax(i), GameDataManager.upgradeLevels[i]);
        var row = RowItem(ScrollPanelType.UpgradeScrollPanel, i);
        Assert.False(row.buyButton!.SceneObject.ActiveSelf);
        var toggle = row.generalMobilizationButton!;
        Assert.True(toggle.SceneObject.ActiveInHierarchy);
        // The sprite's name tells the switch's state: on right after buying, off after one press.
        Assert.Equal("weaponToggleOn", toggle.bgImage!.Sprite!.Name);

        Click(toggle);
        Assert.False(GameDataManager.generalMobilizationOn);
        Assert.Equal("weaponToggleOff", toggle.bgImage.Sprite!.Name);
        Assert.Contains(Texts.Get("GENRAL_MOBILIZATION_OFF"), Messages());
    }

    [Fact]
    public void A_lucky_box_places_an_insignia_of_its_ranks_keeps_its_level_and_sells_again()
    {
        // Rank 18 lies outside the 13 to 17 this box gives, so the insignia already on the board
        // can be told apart from the placed ones.
        SaveBoard((0, 18));
        EnterLobby();
        int i = (int)U.LuckyBoxStep2;
        long price = Price(ScrollPanelType.UpgradeScrollPanel, i);
        // Enough for exactly two boxes: one price is left after the first round and 0 after the
        // second.
        GameDataManager.jewel = (int)price * 2;
        int level = GameDataManager.upgradeLevels[i];
        var button = Row(ScrollPanelType.UpgradeScrollPanel, i);

        // Buying twice with the same button shows that the box stays on sale at the same price,
        // since its level does not rise.
        for (int n = 1; n <= 2; n++)
        {
            Click(button);
            Click(Top<CommonBuyConfirmPopup>().button);
            var unlock = Top<CommonUnlockPopup>();
            Assert.Equal(Texts.Get("POPUP_LUCKYBOX_TITLE"), unlock.popupTitleText.Text);
            // No title: the rank's name stands where the title would be, not under an empty line.
            Assert.False(unlock.titleText.SceneObject.ActiveSelf);
            Assert.False(string.IsNullOrEmpty(unlock.descText.Text));
            Click(unlock.button);
            RunFrames(2);

            // Drops the empty slots (0) and the saved rank 18, so after round n exactly n insignia
            // remain.
            var placed = GameDataManager.itemLevels.Where(r => r != 0 && r != 18).ToArray();
            Assert.Equal(n, placed.Length);
            Assert.All(placed, r => Assert.InRange(r, 13, 17));
            Assert.Equal(level, GameDataManager.upgradeLevels[i]);
            Assert.Equal(price * (2 - n), GameDataManager.jewel);
        }
        // The purchases leave the DisableCloudLoad timer running.
        Assert.True(AdManager.Instance!.GetRemainTimeSec(TimeType.DisableCloudLoad) > 0);
    }

    [Fact]
    public void A_lucky_box_at_the_capacity_limit_is_refused_before_anything_is_paid()
    {
        // Fills 16 slots with ranks 12, 13, 14, 12 and so on; the assertion on the capacity below
        // confirms that this is the limit.
        SaveBoard(Enumerable.Range(0, 16).Select(s => (s, 12 + s % 3)).ToArray());
        EnterLobby();
        Assert.Equal(SpecDataManager.GetMaxCapacityCount(), GameDataManager.capacity);
        GameDataManager.jewel = 100_000;

        Click(Row(ScrollPanelType.UpgradeScrollPanel, (int)U.LuckyBoxStep1));

        // The row refuses before asking, so there is no question to dismiss and the balance stays
        // whole.
        Assert.Null(PopupManager.Instance!.currentPopup);
        Assert.Equal(100_000, GameDataManager.jewel);
        Assert.Equal(16, GameDataManager.capacity);
        Assert.Contains(Texts.Get("CAPACITY_FULL"), Messages());
    }

    [Fact]
    public void A_board_filled_while_the_lucky_box_asks_keeps_the_jewels()
    {
        SaveBoard((0, 12));
        EnterLobby();
        GameDataManager.jewel = 100_000;
        Click(Row(ScrollPanelType.UpgradeScrollPanel, (int)U.LuckyBoxStep1));
        var popup = Top<CommonBuyConfirmPopup>();
        // One insignia is saved already, so counting from 1 adds just enough to reach the limit
        // while the question is open.
        for (int s = 1; s < SpecDataManager.GetMaxCapacityCount(); s++) MapManager.Instance!.CreateItem(1);

        Click(popup.button);

        // The capacity is checked again on confirming: nothing is paid, nothing is placed, and the
        // question still closes.
        Assert.Equal(100_000, GameDataManager.jewel);
        Assert.Equal(SpecDataManager.GetMaxCapacityCount(), GameDataManager.capacity);
        Assert.Null(PopupManager.Instance!.currentPopup);
    }

    [Fact]
    public void A_quest_claim_keeps_the_progress_beyond_its_target_and_an_unfinished_one_pays_nothing()
    {
        EnterLobby();
        int q = (int)QuestType.MergeRankQuest;
        // Progress of 530 falls to 30 on claiming, so the claim takes 500 off instead of resetting
        // the counter.
        GameDataManager.questCompletion[q] = 530;
        int jewels = GameDataManager.jewel;
        var button = Row(ScrollPanelType.QuestScrollPanel, q);

        Click(button);
        Assert.Equal(30, GameDataManager.questCompletion[q]);
        Assert.Equal(jewels + SpecDataManager.questPrices[q], GameDataManager.jewel);

        // The 30 left over is short of the target, so this press must change neither progress nor
        // jewels.
        Click(button);
        Assert.Equal(30, GameDataManager.questCompletion[q]);
        Assert.Equal(jewels + SpecDataManager.questPrices[q], GameDataManager.jewel);
    }

    [Fact]
    public void A_present_pays_once()
    {
        EnterLobby();
        int jewels = GameDataManager.jewel;
        var button = Row(ScrollPanelType.PresentScrollPanel, (int)PresentType.InitialSupplyPresent);

        Click(button);
        // The second press would bring the total to 20 if the present could be claimed again.
        Click(button);

        Assert.True(GameDataManager.presentFlags[0]);
        Assert.Equal(jewels + 10, GameDataManager.jewel);
    }

    [Fact]
    public void The_medal_draw_never_picks_a_locked_medal_nor_raises_one_above_6()
    {
        SaveBoard((0, 7)); // tiers 1 and 2 unlocked by rank; reputation 0 keeps medals 4 and up locked
        EnterLobby();
        // Medal 1 is already at the top level, so only 2 and 3 remain to be drawn.
        GameDataManager.medalLevels[1] = 6;
        GameDataManager.jewel = 10_000_000;
        Assert.Equal([2, 3], BuyButton.GetMedalCandidates());

        // Two medals with six levels each need at most 12 draws, so the 13 rounds leave one press
        // that finds no candidate and gets the message checked at the end.
        for (int n = 0; n < 13; n++)
        {
            Click(Row(ScrollPanelType.MedalScrollPanel, 0));
            if (PopupManager.Instance!.currentPopup is null) break; // nothing left to raise
            Click(Top<CommonBuyConfirmPopup>().button);
            Click(Top<CommonUnlockPopup>().button);
        }

        Assert.Equal(6, GameDataManager.medalLevels[1]);
        Assert.Equal(6, GameDataManager.medalLevels[2]);
        Assert.Equal(6, GameDataManager.medalLevels[3]);
        Assert.All(GameDataManager.medalLevels.Skip(4), level => Assert.Equal(0, level));
        Assert.Contains(Texts.Get("ALL_MEDALS_COLLECTED_FOR_CURRENT_REPUTATION"), Messages());
    }

    [Fact]
    public void An_ad_row_shows_a_video_and_with_ad_free_rewards_starts_its_reward_at_once()
    {
        EnterLobby();
        int i = (int)U.TwiceGoldTempLevel;
        var button = Row(ScrollPanelType.UpgradeScrollPanel, i);

        Click(button);
        var intermission = Find<IntermissionScreen>();
        Assert.True(intermission.IsOpen);
        Back(); // closed before the end: no reward
        RunFrames(2);
        Assert.False(intermission.IsOpen);
        Assert.False(GameDataManager.isDoubleGold);

        // With this flag set, the same press grants the reward without the break.
        GameDataManager.removeAdOn = true;
        Click(button);
        Assert.True(GameDataManager.isDoubleGold);
        int remain = AdManager.Instance!.GetRemainTimeSec(TimeType.DoubleGoldReward);
        Assert.True(remain > 0);

        Assert.Null(Board.currentScrollPanel); // the list made way for the battle button

        // Cleared by hand while the cooldown still runs, so that a reward granted by the next
        // press would show.
        GameDataManager.isDoubleGold = false;
        // The button is fetched again because the list was closed; Row opens it anew.
        button = Row(ScrollPanelType.UpgradeScrollPanel, i);
        Assert.Equal(" " + Texts.Get("WAITING"), button.textPrice!.Text);
        Click(button); // cooling down: nothing
        Assert.False(GameDataManager.isDoubleGold);
    }
}
