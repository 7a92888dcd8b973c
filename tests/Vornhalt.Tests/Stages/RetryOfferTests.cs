/*
 * Tests when a battle offers double gold or another try, and what accepting the retry restores.
 * LoseStage sets a weak army, opens the stage and fires two volleys, so that the loss comes about
 * through play. The retry test then moves the stored time of the last retry to step through the
 * cooldown without waiting. The popup on show and the flags of the battle manager tell which offer
 * was made.
 */
using Vornhalt.App;
using Vornhalt.Economy;
using Vornhalt.Engine;
using Vornhalt.Stages;
using Vornhalt.State;
using Vornhalt.Tests.Battle;
using Vornhalt.UI;

namespace Vornhalt.Tests.Stages;

/// <summary>The offers a battle makes: double gold at the start of some stages, one more try after a loss.</summary>
public sealed class RetryOfferTests : BattleTest
{
    private static PopupManager Popups => PopupManager.Instance!;

    /// <summary>Two rank-1 insignias: two volleys that cannot clear the stage, then the run is over.</summary>
    private void LoseStage(int stage)
    {
        // The army has to be set before the stage opens, because the battle starts with it.
        Army(1, 1);
        OpenStage(stage);
        for (int volley = 0; volley < 2; volley++)
        {
            WaitForAim();
            Shoot(168);
            WaitForVolleyEnd(volley);
        }
        RunUntil(() => Gm.failed, 30, "game over");
        // The failed flag rises before the popup is up, so two more frames are run.
        RunFrames(2);
    }

    [Theory]
    [InlineData(11, false)] // the first stage of an episode
    [InlineData(12, true)]
    public void A_loss_offers_the_retry_except_on_the_first_stage_of_an_episode(int stage, bool offered)
    {
        LoseStage(stage);
        if (offered) Assert.IsType<RetryPopup>(Popups.currentPopup);
        else Assert.IsType<FailedPopup>(Popups.currentPopup);
    }

    [Fact]
    public void With_ad_free_rewards_the_retry_button_waits_out_the_cool_down_then_restarts_the_same_stage_with_every_insignia()
    {
        LoseStage(14); // a stage that opens with the double-gold offer
        var retry = Assert.IsType<RetryPopup>(Popups.currentPopup);
        RunSeconds(0.2f);
        var button = retry.GetComponentInChildren<AdButton>()!;
        Assert.Equal(TimeType.Retry, button.timeType);
        var ads = AdManager.Instance!;
        var screen = Scene.FindObjectOfType<IntermissionScreen>(includeInactive: true)!;
        GameDataManager.removeAdOn = true;

        // The cooldown is 180 seconds, as the later assertion shows. A last retry 100 seconds ago
        // leaves 80 to wait, so the click must change nothing.
        ads.lastTicks[(int)TimeType.Retry] = GameUtils.ConvertToTimestamp(WallClock.UtcNow) - 100;
        Click(button);
        RunFrames(2);
        Assert.Same(retry, Popups.currentPopup);
        Assert.True(Gm.failed);

        // Now 200 seconds have passed, which is more than 180, and the same button works.
        ads.lastTicks[(int)TimeType.Retry] -= 100;
        Click(button);
        // With ad-free rewards the retry is granted without the intermission screen opening.
        Assert.False(screen.IsOpen);
        WaitForAim();

        Assert.Null(Popups.currentPopup); // a retry opens no double-gold offer
        Assert.Equal(14, GameDataManager.currentStage);
        Assert.False(Gm.failed || Gm.isDuringGameOver || Gm.isDuringRetrySelect);
        Assert.Equal("2 / 2", Gm.insigniaCount!.Text);
        Assert.Equal(0, Gm.nTurn);
        // The accepted retry starts a full new cooldown.
        Assert.Equal(180, ads.GetRemainTimeSec(TimeType.Retry));
        Assert.Contains(EffectManager.Instance!.effectRoot!.Children, c =>
            c.SceneObject.GetComponent<TextEffect>()?.text.Text.StartsWith(Texts.Get("REWARD_ADS_FREE"), StringComparison.Ordinal) == true);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(1000002, false)] // a boss battle
    public void The_double_gold_offer_opens_at_the_start_of_stages_1_4_7_and_10_of_an_episode(int stage, bool offered)
    {
        Army(1, 1);
        // No save is loaded and the seed is fixed, so that the stage alone decides between the
        // cases.
        Boot(new BootOptions { BattleStage = stage, LoadSave = false, BattleSeed = 1 });
        WaitForAim();
        Assert.Equal(offered, Popups.currentPopup is DoubleGoldPopup);
        // The battle flag has to agree with the popup: it is up exactly when the offer is shown.
        Assert.Equal(offered, Gm.isDuringDoubleGold);
    }
}
