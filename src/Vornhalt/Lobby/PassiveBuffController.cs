using Vornhalt.Economy;
using Vornhalt.Engine;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Lobby;

/// <summary>
/// The icons of the rewards that are running (double gold, no ads, the mobilization order), and the one place that
/// derives <see cref="GameDataManager.isMobilizationOrder"/> from the order's timer.
/// </summary>
public sealed class PassiveBuffController : Component
{
    public SceneObject buffTwiceGold = null!, buffRemoveAds = null!, buffMobilizationOrderPassive = null!;
    public Label buffTwiceGoldText = null!, buffRemoveAdsText = null!, buffMobilizationOrderPassiveText = null!;
    public Image buffMobilizationOrderPassiveIcon = null!;

    private readonly ShownSeconds shownDoubleGold = new(), shownOrder = new();

    // Coming back to the lobby, the flag is right before the enlist button's first refill reads it.
    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    public void Refresh()
    {
        if (AdManager.Instance is not { } ads) return;

        int doubleGold = ads.GetRemainTimeSec(TimeType.DoubleGoldReward);
        buffTwiceGold.SetActive(doubleGold > 0);
        if (doubleGold > 0 && shownDoubleGold.Changed(doubleGold)) buffTwiceGoldText.Text = GameUtils.MakeTimeFormatMS(doubleGold);

        buffRemoveAds.SetActive(ads.GetRemainTimeSec(TimeType.RemoveAdsReward) > 0 || GameDataManager.removeAdOn);
        buffRemoveAdsText.Text = "";

        int order = ads.GetRemainTimeSec(TimeType.MobilizationOrderActive);
        GameDataManager.isMobilizationOrder = order > 0;
        buffMobilizationOrderPassive.SetActive(order > 0);
        if (order <= 0) return;
        if (shownOrder.Changed(order)) buffMobilizationOrderPassiveText.Text = GameUtils.MakeTimeFormatMS(order);
        buffMobilizationOrderPassiveIcon.Sprite = MobilizationOrderBuff.MobilizationIcon();
    }
}
