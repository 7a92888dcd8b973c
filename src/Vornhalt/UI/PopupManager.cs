using System.Numerics;
using Vornhalt.Economy;
using Vornhalt.Engine;
using Vornhalt.State;

namespace Vornhalt.UI;

/// <summary>A popup that fills its result text when it opens (the failure popup).</summary>
public interface IResultPopup { void SetResultText(); }

/// <summary>The builders of the popups by type: each show builds a fresh copy, so a popup starts from its template's values.</summary>
public sealed class PopupList
{
    public readonly Dictionary<PopupType, Func<Transform, Popup>> popups = new();
}

/// <summary>
/// Opens dialogs by type on a stack: the one on top is shown over a dimmer, the one below stays visible under it,
/// and closing the top re-shows the next. Also holds the checks that decide whether an offer or notice is due.
/// </summary>
public sealed class PopupManager : MonoSingleton<PopupManager>
{
    public PopupList popupList = new();
    public Transform popupRoot = null!;
    public SceneObject background = null!;
    public Popup? currentPopup;
    public readonly List<Popup> reservedPopups = new();

    public Popup? ShowPopup(PopupType type)
    {
        if (!popupList.popups.TryGetValue(type, out var build))
        {
            Log.Error("PopupManager : no popup template for " + type);
            return null;
        }
        if (currentPopup is not null) TurnOffCurrentPopup();
        background.SetActive(true);
        background.Transform.SetAsLastSibling();

        var popup = build(popupRoot);
        currentPopup = popup;
        popup.popupType = type;
        var t = popup.Transform;
        t.LocalPosition = Vector3.Zero;
        t.SetAsLastSibling();
        t.LocalScale = Vector3.Zero;
        t.TweenScale(PopupFrame.Rest, 0.1f);
        reservedPopups.Add(popup);
        (popup as IResultPopup)?.SetResultText();
        return popup;
    }

    public void HideCurrentPopup()
    {
        background.SetActive(false);
        if (currentPopup is { } top)
        {
            reservedPopups.Remove(top);
            top.Transform.KillTweens();
            SceneObject.Destroy(top.SceneObject);
            currentPopup = null;
        }
        ShowLastReservedPopup();
    }

    public void ShowLastReservedPopup()
    {
        reservedPopups.RemoveAll(p => p.IsDestroyed || p.SceneObject.IsBeingDestroyed);
        if (reservedPopups.Count == 0) return;
        background.SetActive(true);
        background.Transform.SetAsLastSibling();
        var last = reservedPopups[^1];
        currentPopup = last;
        last.SceneObject.SetActive(true);
        last.Transform.SetAsLastSibling();
    }

    public void TurnOffCurrentPopup()
    {
        if (currentPopup is { } top) top.SceneObject.SetActive(false);
        currentPopup = null;
        ShowLastReservedPopup();
    }

    // ---- conditional offers and notices ----

    public void CheckAnShowAdPopupWhenEveryBattleStart() => CheckAndShowAdPopupOnlyDoubleGold();

    // The automatic offers of a rewarded ad: each until its timer runs, until declined twice, and only with a video ready.
    public bool CheckAndShowAdPopupOnlyDoubleGold() =>
        AdManager.Instance is { } ads && ads.GetRemainTimeSec(TimeType.DoubleGoldReward) <= 0 && GameDataManager.enableAdDoubleGold
        && ads.IsRewardAdsReady() && ShowPopup(PopupType.DoubleGoldPopup) is not null;

    public bool CheckAndShowAdPopupOnlyMobilizationReward() =>
        AdManager.Instance is { } ads && ads.GetRemainTimeSec(TimeType.MobilizationReward) <= 0 && GameDataManager.enableAdMobilizationReward
        && ads.IsRewardAdsReady() && ShowPopup(PopupType.MobilizationRewardPopup) is not null;

    public bool CheckAndShowGoldLuckyBox()
    {
        if (AdManager.Instance is not { } ads || ads.GetRemainTimeSecFloat(TimeType.GoldLuckyBox) > 0) return false;
        if (ShowPopup(PopupType.CommonBuffPopup) is not Lobby.CommonBuffPopup popup) return false;
        popup.SetType(Lobby.CommonBuffType.CoinLuckyBox);
        return true;
    }

    /// <summary>Once per rank from the third upward: the rank-unlock notice.</summary>
    public void CheckAndShowRankUnlockPopup()
    {
        int i = GameUtils.GetHighestRank() - 1;
        if (i < 2 || i >= GameDataManager.rankUnlockFlag.Length || GameDataManager.rankUnlockFlag[i] != 0) return;
        UIControlManager.Instance!.RefreshExclamations();
        GameDataManager.rankUnlockFlag[i] = 1;
        SoundEffectManager.Instance!.PlaySoundWin();
        if (ShowPopup(PopupType.RankUnlockPopup) is RankUnlockPopup popup) popup.SetPopup();
    }

    public void CheckAndMarkBossClear(int index)
    {
        if (index >= 0 && index < GameDataManager.bossClearFlags.Length) GameDataManager.bossClearFlags[index]++;
    }
}
