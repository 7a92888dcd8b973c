using Vornhalt.Economy;
using Vornhalt.Stages;
using Vornhalt.State;
using Vornhalt.Tests.Battle;
using Vornhalt.UI;

namespace Vornhalt.Tests.Stages;

public sealed class RetryOfferTests : BattleTest
{
    private static PopupManager Popups => PopupManager.Instance!;

    /// <summary>Two rank-1 insignias on stage 12: two volleys that cannot clear it, then the run is over.</summary>
    private void LoseStage12()
    {
        Army(1, 1);
        OpenStage(12);
        for (int volley = 0; volley < 2; volley++)
        {
            WaitForAim();
            Shoot(168);
            WaitForVolleyEnd(volley);
        }
        RunUntil(() => Gm.failed, 30, "game over");
    }

    private RetryPopup ShowRetry()
    {
        Popups.HideCurrentPopup();
        var retry = Assert.IsType<RetryPopup>(Popups.ShowPopup(PopupType.RetryPopup));
        RunSeconds(0.2f);
        return retry;
    }

    [Fact]
    public void The_retry_button_waits_out_the_cool_down_and_with_ad_free_rewards_asks_for_the_retry_a_frame_later()
    {
        LoseStage12();
        var retry = ShowRetry();
        var button = retry.GetComponentInChildren<AdButton>()!;
        Assert.Equal(TimeType.Retry, button.timeType);
        var ads = AdManager.Instance!;
        GameDataManager.removeAdOn = true;

        ads.lastTicks[(int)TimeType.Retry] = GameUtils.ConvertToTimestamp(Vornhalt.Engine.WallClock.UtcNow) - 100;
        Click(button);
        RunFrames(2);
        Assert.InRange(ads.GetRemainTimeSec(TimeType.Retry), 79, 80);
        Assert.Same(retry, Popups.currentPopup);

        ads.lastTicks[(int)TimeType.Retry] -= 80;
        Click(button);
        Assert.Equal(0, ads.GetRemainTimeSec(TimeType.Retry));
        RunFrames(2);
        Assert.Equal(180, ads.GetRemainTimeSec(TimeType.Retry));
    }
}
