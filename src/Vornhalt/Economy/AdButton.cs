using System.Collections;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Economy;

/// <summary>
/// The button of an offer popup that buys <see cref="timeType"/>'s reward: with an ad, or straight away when the
/// player has ad-free rewards. A press while the reward's timer runs does nothing.
/// </summary>
public sealed class AdButton : ButtonBase
{
    public TimeType timeType;

    public override void OnClick() => Buy(timeType);

    public static void Buy(TimeType t)
    {
        var ads = AdManager.Instance!;
        if (ads.GetRemainTimeSec(t) > 0) return;
        if (!GameDataManager.removeAdOn)
        {
            ads.ShowRewardAds(t);
            return;
        }
        // The manager runs the grant: the reward closes the popup, and this button with it.
        ads.StartRoutine(GrantNextFrame(t));
    }

    private static IEnumerator GrantNextFrame(TimeType t)
    {
        yield return null;
        AdManager.Instance!.StartReward(t);
    }
}
