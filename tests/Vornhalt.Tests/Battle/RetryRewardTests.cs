/*
 * Loses a run on purpose, takes the retry offered for watching a break, and checks that the battle
 * starts over as it first stood. It then loses again, when the retry's cooldown must turn the
 * offer into the final popup.
 */
using Vornhalt.Economy;
using Vornhalt.Stages;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Tests.Battle;

public sealed class RetryRewardTests : BattleTest
{
    /// <summary>
    /// Fires at 168, the flattest angle allowed, until the blocks have come down far enough to
    /// lose, in four volleys at most. After the loss no aim is awaited, and two frames let the
    /// popup open.
    /// </summary>
    private void LoseTheRun()
    {
        for (int volley = 0; volley < 4 && !Gm.failed; volley++)
        {
            int turns = Gm.nTurn;
            Shoot(168);
            WaitForVolleyEnd(turns);
            if (!Gm.failed) WaitForAim();
        }
        Assert.True(Gm.failed);
        RunFrames(2);
    }

    [Fact]
    public void A_watched_retry_after_a_loss_restarts_the_same_stage_with_every_insignia_and_the_next_loss_ends_the_run()
    {
        Army(3, 1);
        OpenStage(25);
        Assert.Equal("2 / 2", Gm.insigniaCount!.Text);
        // Kept from before the loss, to show that the retry restores the standby list and does not
        // add to it.
        int standby = Gm.standbyList.Count;
        LoseTheRun();

        var retry = Assert.IsType<RetryPopup>(PopupManager.Instance!.currentPopup);
        RunSeconds(0.2f);
        Click(retry.Transform.Find("Buttons/AdButton")!);
        var screen = Find<IntermissionScreen>();
        Assert.True(screen.IsOpen);
        RunUntil(() => !screen.IsOpen, IntermissionScreen.Duration + 1, "the break over");
        RunFrames(1);

        Assert.Equal(1, CountPlayed("incoming_1") - 1); // one for the first start, one for the retry
        Assert.Null(PopupManager.Instance.currentPopup);
        Assert.Contains(Texts.Get("TEXT_EFFECT_RETRY"), EffectManager.Instance!.effectRoot!.Children
            .Select(c => c.SceneObject.GetComponent<TextEffect>()?.text.Text));
        WaitForAim();
        Assert.Equal(25, GameDataManager.currentStage);
        Assert.False(Gm.failed || Gm.isDuringGameOver || Gm.isDuringRetrySelect);
        Assert.Equal("2 / 2", Gm.insigniaCount!.Text);
        Assert.Equal(standby, Gm.standbyList.Count);
        Assert.Equal(0, Gm.nTurn);
        Assert.NotEmpty(Gm.cells);
        // This running cooldown is what decides the second loss: no retry is offered, so the
        // failed popup comes up directly.
        Assert.True(AdManager.Instance!.GetRemainTimeSec(TimeType.Retry) > 0);

        LoseTheRun();
        Assert.IsType<FailedPopup>(PopupManager.Instance.currentPopup); // the retry cooldown runs
    }
}
