/*
 * Checks how a battle ends: what the failure and boss popups show and pay, and how leaving,
 * retrying and losing lead on. The theories call FailedPopup.GetResult directly on values placed
 * in GameDataManager. The other tests go through EnterBattle, which walks from the lobby into
 * stage 1 and returns once the launcher waits, and then force an ending or press keys and buttons.
 * GameDataManager, PopupManager and the battle's GameManager are shared state, so values a popup
 * will read are set before it is shown.
 */
using Vornhalt.Engine;
using Vornhalt.Stages;
using Vornhalt.State;
using Vornhalt.Tests.Lobby;
using Vornhalt.UI;

namespace Vornhalt.Tests.Stages;

public sealed class BattleResultTests : LobbyTest
{
    /// <summary>Into the battle board from the stage list, as the player gets there.</summary>
    private UIControlManager EnterBattle()
    {
        EnterLobby();
        Click(Find<BattleButton>());
        RunSeconds(0.2f);
        var list = Assert.IsType<StageSelectPopup>(PopupManager.Instance!.currentPopup);
        Click(list.stageContent.rows.First(r => r.level == 1));
        // The boards are swapped some time after the row is pressed, so the active battle board is
        // checked after 1.1 seconds.
        RunSeconds(1.1f);
        var ui = UIControlManager.Instance!;
        Assert.True(ui.battleBoardPanel.SceneObject.ActiveSelf);
        RunUntil(() => !ui.CheckBattleQuitCondition(), 10, "the first lines are in and the launcher waits");
        // Stage 1 opens with an offer of its own. Left open it would be the current popup, and the
        // tests that expect none or another one would fail.
        DeclineStartOffer();
        return ui;
    }

    /// <summary>
    /// The reward follows the relative gain: 10000 to 11250 is 12.5 percent and pays 7, while 30
    /// percent reaches the top of 10. No gain pays nothing, and a first record with 0 before it
    /// pays 10 instead of dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(10000, 11250, 7)]
    [InlineData(10000, 13000, 10)]
    [InlineData(10000, 10000, 0)]
    [InlineData(0, 500, 10)]
    public void A_field_exercise_record_pays_five_to_ten_reputation(long before, long current, int reward)
    {
        GameDataManager.isEndless = true;
        GameDataManager.specialOperationType = SpecialOperationType.Ftx;
        GameDataManager.beforeCombatPower = before;
        GameDataManager.currentCombatPower = current;
        // GetResult works without a popup on screen. It returns the result text together with the
        // reputation, so both can be compared for the same input.
        var (text, r) = FailedPopup.GetResult();
        Assert.Equal(reward, r);
        Assert.Equal(reward > 0, text.Contains(Texts.Get("NEW_RECORD_REWARD")));
    }

    /// <summary>
    /// Traits pay one reputation apiece until the cap: 3 pays 3, 25 pays 10. With 0 the reputation
    /// line must be missing from the text too.
    /// </summary>
    [Theory]
    [InlineData(25, 10)]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    public void A_gold_supply_operation_pays_its_gold_traits_up_to_ten(int traits, int reward)
    {
        GameDataManager.isEndless = true;
        GameDataManager.specialOperationType = SpecialOperationType.GoldSupply;
        GameDataManager.earnedGoldTrait = traits;
        var (text, r) = FailedPopup.GetResult();
        Assert.Equal(reward, r);
        Assert.Equal(reward > 0, text.Contains(Texts.Get("REPUTATION")));
    }

    [Fact]
    public void A_lost_stage_shows_its_result_and_the_ok_button_goes_back_to_a_saved_lobby()
    {
        var ui = EnterBattle();
        GameDataManager.destroyedEnemyCount = 1234;
        GameDataManager.earnedGold = 3400;
        GameDataManager.playTime = 75;
        // Given to the running game here and read back from the secure preferences after the OK
        // button, which shows that the return saved it.
        GameDataManager.coin = 5555;
        int reputation = GameDataManager.reputation;

        var failed = Assert.IsType<FailedPopup>(PopupManager.Instance!.ShowPopup(PopupType.FailedPopup));
        // Only the gold has thousands separators.
        Assert.Contains("3,400", failed.descText.Text);
        Assert.Contains("1234", failed.descText.Text);
        // 75 seconds of play time are shown as minutes and seconds, 01:15.
        Assert.Contains("01:15", failed.descText.Text);
        // An ordinary lost stage pays no reputation, unlike the special operations.
        Assert.Equal(reputation, GameDataManager.reputation);
        RunSeconds(0.2f);
        Click(failed.Transform.Find("Buttons/OkButton")!);

        // The panel type and the save are already in place right after the click. The boards
        // themselves change over later, hence the wait before they are checked.
        Assert.Equal(PanelType.GAME, ui.currentPanelType);
        Assert.Equal(5555L, Prefs.Secure.GetLong(StateRecord.COIN_LONG_KEY));
        RunSeconds(1.1f);
        Assert.True(ui.gameBoardPanel.SceneObject.ActiveSelf);
        Assert.False(ui.battleBoardPanel.SceneObject.ActiveSelf);
        Assert.True(ui.bottomUI.ActiveSelf);
        // Back in the lobby the mobilization reward is offered.
        Assert.IsType<Vornhalt.Economy.MobilizationRewardPopup>(PopupManager.Instance.currentPopup);
    }

    [Fact]
    public void In_battle_the_back_key_asks_before_leaving_and_leaving_ends_the_run_unpaid()
    {
        var ui = EnterBattle();
        var gm = Vornhalt.Battle.GameManager.Instance!;
        Assert.NotEmpty(gm.cells);
        long coin = GameDataManager.coin;

        // The back key toggles the question: the first press opens it, the second closes it and
        // the third opens it again for the Yes button.
        Back();
        var confirm = Assert.IsType<QuitBattleConfirmPopup>(PopupManager.Instance!.currentPopup);
        Back();
        Assert.Null(PopupManager.Instance.currentPopup);
        Back();
        confirm = Assert.IsType<QuitBattleConfirmPopup>(PopupManager.Instance.currentPopup);
        RunSeconds(0.2f);
        // A slingshot circle left on the board from an aim goes with the battle.
        var effects = Vornhalt.UI.EffectManager.Instance!;
        effects.ShowCircleEffect();
        Click(confirm.Transform.Find("Buttons/YesButton")!);
        Assert.False(effects.circleEffect!.ActiveSelf);

        // The run ends as a forced game over: the board is cleared and no result popup opens.
        Assert.True(Vornhalt.Battle.GameManager.Instance!.isDuringGameOver);
        // The same manager that held cells before the question must now hold none.
        Assert.Empty(gm.cells);
        Assert.Null(PopupManager.Instance.currentPopup);
        // Compared with the amount taken on entering, so a payout for the abandoned run would show
        // here.
        Assert.Equal(coin, GameDataManager.coin);
        Assert.Equal(1, CountPlayed("abort_mission"));
        RunSeconds(1.1f);
        Assert.True(ui.gameBoardPanel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_aim_held_while_the_quit_question_opens_fires_nothing_when_released()
    {
        EnterBattle();
        var launcher = Vornhalt.Battle.GameManager.Instance!.player!;
        var camera = Camera2D.MainOf(Scene)!;
        var from = launcher.Transform.Position;
        // The pointer goes down above the launcher and is pulled further up, to 3 units, without
        // being released. The visible trajectory dots prove that an aim is in progress before the
        // back key is pressed.
        Host.PointerDown(camera.WorldToScreen(from + new System.Numerics.Vector3(0.3f, 1.5f, 0)));
        RunFrames(1);
        Host.PointerMove(camera.WorldToScreen(from + new System.Numerics.Vector3(0.6f, 3f, 0)));
        RunFrames(2);
        Assert.Contains(launcher.trajectoryDots, d => d.SceneObject.ActiveSelf);

        Back();
        Assert.IsType<QuitBattleConfirmPopup>(PopupManager.Instance!.currentPopup);
        // Released at the spot of the last move, where the aim had been showing its dots, so a
        // still valid aim would fire here.
        Host.PointerUp(camera.WorldToScreen(from + new System.Numerics.Vector3(0.6f, 3f, 0)));
        RunSeconds(0.5f);
        // The cancelled aim must not use up the turn either: the launcher stays subscribed and the
        // balls stay at rest.
        Assert.True(launcher.isSubscribed, "the launcher still waits for an aim");
        Assert.All(launcher.balls, b => Assert.Equal(0, b.Speed));
    }

    [Fact]
    public void The_quit_button_is_held_while_pressed_and_asks_before_leaving()
    {
        EnterBattle();
        var quit = Find<GameButton>();
        Host.PointerDown(At(quit));
        RunFrames(1);
        // isPointerDown is static, so it has to fall back to false on release or it would still
        // read as held for other code.
        Assert.True(GameButton.isPointerDown);
        Host.PointerUp(At(quit));
        RunFrames(1);
        Assert.False(GameButton.isPointerDown);
        Assert.IsType<QuitBattleConfirmPopup>(PopupManager.Instance!.currentPopup);
    }

    [Fact]
    public void In_battle_the_back_key_does_nothing_while_an_effect_runs_or_the_battle_is_busy()
    {
        EnterBattle();
        EffectManager.Instance!.ShowTextEffect("hit", Color.green, 0.7f);
        Back();
        Assert.Null(PopupManager.Instance!.currentPopup);
        // Outlasts the 0.7 second text effect, so that the next refusal can come from the air
        // strike flag alone.
        RunSeconds(1.5f);

        Vornhalt.Battle.GameManager.Instance!.isDuringAirStrike = true;
        Back();
        Assert.Null(PopupManager.Instance.currentPopup);
        Vornhalt.Battle.GameManager.Instance!.isDuringAirStrike = false;
        // With the flag cleared the same key opens the question, which proves that the flag was
        // what held it back.
        Back();
        Assert.IsType<QuitBattleConfirmPopup>(PopupManager.Instance.currentPopup);
    }

    [Fact]
    public void A_boss_victory_pays_when_pressed_and_counts_one_more_win()
    {
        var ui = EnterBattle();
        Vornhalt.Battle.GameManager.Instance!.GameOver(true); // as the battle does when the last boss falls
        // Boss stages are numbered 1000001 plus the boss index, so 1000003 is boss 2, the index
        // used for the rewards and the clear flag below.
        GameDataManager.currentStage = 1000003;
        int jewel = GameDataManager.jewel, reputation = GameDataManager.reputation;
        // Read before the button is pressed, because the win raises the clear count and
        // GetBossReward then returns less for the same boss.
        int reward = GameUtils.GetBossReward(2), rep = GameUtils.GetReputationReward(2);

        var popup = Assert.IsType<BossClearPopup>(PopupManager.Instance!.ShowPopup(PopupType.BossClearPopup));
        Assert.Equal(GameUtils.FormatComma(reward), popup.rewardText.Text);
        // Showing the popup announces the reward without paying it; the jewels arrive with the OK
        // button.
        Assert.Equal(jewel, GameDataManager.jewel);
        RunSeconds(0.2f);
        Click(popup.Transform.Find("Buttons/OkButton")!);

        Assert.Equal((jewel + reward, reputation + rep, 1), (GameDataManager.jewel, GameDataManager.reputation, GameDataManager.bossClearFlags[2]));
        Assert.True(GameUtils.GetBossReward(2) < reward);
        Assert.Equal(PanelType.GAME, ui.currentPanelType);
    }

    [Fact]
    public void Closing_the_retry_offer_leads_to_the_failure_popup()
    {
        EnterBattle();
        Vornhalt.Battle.GameManager.Instance!.GameOver(true);
        GameDataManager.currentStage = 12;
        var retry = Assert.IsType<RetryPopup>(PopupManager.Instance!.ShowPopup(PopupType.RetryPopup));
        RunFrames(1);
        Assert.True(Vornhalt.Battle.GameManager.Instance!.isDuringRetrySelect);
        // Ten stages make an episode: stage 12 gives (12 - 1) / 10 + 1 = 2 for the episode and (12
        // - 1) % 10 + 1 = 2 within it.
        Assert.Equal(Texts.Get("STAGE") + " 2 - 2", retry.currentStageText.Text);

        RunSeconds(0.2f);
        Click(retry.Transform.Find("CloseButton")!);

        Assert.IsType<FailedPopup>(PopupManager.Instance.currentPopup);
        // Closing the offer must also end the selection state, which was on while the offer stood
        // open.
        Assert.False(Vornhalt.Battle.GameManager.Instance!.isDuringRetrySelect);
        // One reserved entry is expected at this point; a second would mean that closing the offer
        // queued a popup too many.
        Assert.Single(PopupManager.Instance.reservedPopups);
    }
}
