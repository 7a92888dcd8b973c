using System.Collections;
using Vornhalt.Battle;
using Vornhalt.Engine;
using Vornhalt.Stages;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Economy;

/// <summary>
/// Every wall-clock timer of the game: a persisted start stamp and a duration per <see cref="TimeType"/>, so timers run
/// on while the game is closed. It also owns the rewarded-ad flow on top of the video source the setting picks.
/// </summary>
public sealed class AdManager : MonoSingleton<AdManager>
{
    private enum Kind { Whole, Fractional, RewardOnly }

    private static readonly int Count = (int)TimeType.GoldLuckyBoxClaim + 1;

    /// <summary>Durations of the whole timers in seconds, by type.</summary>
    public readonly int[] gapTimes = new int[Count];
    /// <summary>Start stamps of the whole timers (whole seconds since 1970 UTC), by type.</summary>
    public readonly long[] lastTicks = new long[Count];
    /// <summary>Start stamps of the fractional timers (seconds since 1970 UTC with the fraction), by type.</summary>
    public readonly double[] lastTicksDouble = new double[Count];

    public TimeType type;
    public int retryAttempt;
    /// <summary>The wait before the last reload after a failed load, in seconds.</summary>
    public float lastRetryDelay;

    public IRewardedAdService service = null!;
    private Routine? reload;

    public AdManager()
    {
        gapTimes[(int)TimeType.DoubleGoldReward] = 600;
        gapTimes[(int)TimeType.RemoveAdsReward] = 3600;
        gapTimes[(int)TimeType.Rating] = 432000;
        gapTimes[(int)TimeType.JewelReward] = 1800;
        gapTimes[(int)TimeType.Retry] = 180;
        int[] bossGaps = [600, 900, 1200, 1500, 1800, 1800, 1800, 1800, 1800, 2100, 2100, 2100, 2100, 2100, 2100, 2100, 2100, 2100];
        for (int boss = 1; boss <= 18; boss++) gapTimes[(int)BossTimeType(boss)] = bossGaps[boss - 1];
        gapTimes[(int)TimeType.MobilizationOrderActive] = 30;
        gapTimes[(int)TimeType.MobilizationReward] = 600;
        gapTimes[(int)TimeType.DisableCloudLoad] = 1800;
        gapTimes[(int)TimeType.JewelDungeon] = 1200;
        gapTimes[(int)TimeType.Ftx] = 600;
    }

    public static TimeType BossTimeType(int boss) => boss <= 12 ? TimeType.Boss1 + (boss - 1) : TimeType.Boss13 + (boss - 13);

    private static Kind KindOf(TimeType t) => t switch
    {
        TimeType.MobilizationCoolTime or TimeType.Airdrop or TimeType.Enlist or TimeType.GoldLuckyBox => Kind.Fractional,
        TimeType.GoldLuckyBoxClaim => Kind.RewardOnly,
        _ => Kind.Whole,
    };

    /// <summary>True for the timers kept to the fraction of a second (stored as doubles).</summary>
    public static bool IsFractional(TimeType t) => KindOf(t) == Kind.Fractional;

    /// <summary>The store key of a timer's start stamp; none for the reward-only type.</summary>
    public static string? KeyOf(TimeType t) => t switch
    {
        TimeType.DoubleGoldReward => SaveKeys.DoubleTick,
        TimeType.RemoveAdsReward => SaveKeys.LastRemoveAdsRewardTick,
        TimeType.Rating => SaveKeys.LastRatingTick,
        TimeType.JewelReward => SaveKeys.LastJewelRewardTick,
        TimeType.Retry => SaveKeys.LastRetryTick,
        >= TimeType.Boss1 and <= TimeType.Boss12 => SaveKeys.LastBoss(t - TimeType.Boss1 + 1),
        >= TimeType.Boss13 and <= TimeType.Boss18 => SaveKeys.LastBoss(t - TimeType.Boss13 + 13),
        TimeType.MobilizationOrderActive => SaveKeys.MobilizationOrderActiveTick,
        TimeType.MobilizationReward => SaveKeys.MobilizationRewardTick,
        TimeType.DisableCloudLoad => SaveKeys.DisableCloudLoadTick,
        TimeType.JewelDungeon => SaveKeys.LastJewelDungeon,
        TimeType.MobilizationCoolTime => SaveKeys.KEY_MobilizationCoolTime,
        TimeType.Airdrop => SaveKeys.KEY_Airdrop,
        TimeType.Enlist => SaveKeys.KEY_Enlist,
        TimeType.Ftx => SaveKeys.KEY_Ftx,
        TimeType.GoldLuckyBox => SaveKeys.KEY_GoldLuckyBox,
        _ => null,
    };

    public static IEnumerable<TimeType> AllTypes => Enum.GetValues<TimeType>();

    public override void Init()
    {
        CheckFirstTimeData();
        LoadTimeData();
        StateHooks.GetRemainTimeSec = t => GetRemainTimeSec((TimeType)t);
        StateHooks.SetMobilizationOrderActiveGapTime = SetMobilizationOrderActiveGapTime;
        service = RewardedAdSetting.Create(RewardedAdSetting.Current, () => Scene.FindObjectOfType<IntermissionScreen>(includeInactive: true));
        service.Initialize();
    }

    protected override void Start() => UseService(service);

    protected override void OnDestroy()
    {
        StateHooks.GetRemainTimeSec = null;
        StateHooks.SetMobilizationOrderActiveGapTime = null;
        Unsubscribe(service);
    }

    /// <summary>Listens to a video source and asks it for the first video (scene start; tests swap the source).</summary>
    public void UseService(IRewardedAdService next)
    {
        Unsubscribe(service);
        service = next;
        service.Loaded += OnAdLoaded;
        service.LoadFailed += OnAdLoadFailed;
        service.DisplayFailed += LoadRewardedAd;
        service.Hidden += OnAdHidden;
        service.RewardReceived += OnAdReceivedReward;
        retryAttempt = 0;
        LoadRewardedAd();
    }

    private void Unsubscribe(IRewardedAdService? s)
    {
        if (s is null) return;
        s.Loaded -= OnAdLoaded;
        s.LoadFailed -= OnAdLoadFailed;
        s.DisplayFailed -= LoadRewardedAd;
        s.Hidden -= OnAdHidden;
        s.RewardReceived -= OnAdReceivedReward;
    }

    public void LoadRewardedAd()
    {
        if (reload is not null) StopRoutine(reload);
        reload = null;
        service.Load();
    }

    private void OnAdLoaded() => retryAttempt = 0;

    /// <summary>Waits 2, 4, 8, 16, 32, then 64 s for every later failure, and loads again.</summary>
    private void OnAdLoadFailed()
    {
        retryAttempt++;
        lastRetryDelay = MathF.Pow(2, Math.Min(6, retryAttempt));
        Log.Info("AdManager : rewarded ad failed to load, retry in " + lastRetryDelay);
        if (reload is not null) StopRoutine(reload);
        reload = StartRoutine(ReloadAfter(lastRetryDelay));
    }

    // Real seconds: the battle's speed-up or a paused game must not change the wait.
    private IEnumerator ReloadAfter(float seconds)
    {
        yield return Wait.RealSeconds(seconds);
        reload = null;
        service.Load();
    }

    private void OnAdHidden()
    {
        Log.Info("AdManager : rewarded ad closed");
        LoadRewardedAd();
    }

    private void OnAdReceivedReward()
    {
        var q = GameDataManager.questCompletion;
        q[(int)QuestType.ShowRewardAd] += 1;
        if (type == TimeType.Ftx) q[(int)QuestType.Ftx] += 1;
        if (type == TimeType.JewelDungeon) q[(int)QuestType.DiamondSupplyOperation] += 1;
        StartRoutine(GrantNextFrame(type));
    }

    private IEnumerator GrantNextFrame(TimeType t)
    {
        yield return null;
        StartReward(t);
    }

    /// <summary>Grants a bought reward; the mobilization reward also starts the order and clears the board's view.</summary>
    public void StartReward(TimeType t)
    {
        StartTimeData(t);
        if (t != TimeType.MobilizationReward) return;
        StartTimeData(TimeType.MobilizationOrderActive);
        var ui = UIControlManager.Instance!;
        if (ui.gameBoardPanel?.currentScrollPanel is not null) ui.gameBoardPanel.DespawnCurrentScrollPanel();
        ui.ToggleBattleButtonOn();
    }

    private static IEncryptedPreferenceStore Store => Prefs.Secure;
    private static long NowTick() => GameUtils.ConvertToTimestamp(WallClock.UtcNow);
    private static double NowTickDouble() => GameUtils.ConvertToTimestampDouble(WallClock.UtcNow);

    /// <summary>Duration of a fractional timer, from the game state.</summary>
    private static double FractionalGap(TimeType t) => t switch
    {
        TimeType.MobilizationCoolTime => GameDataManager.mobilizationOrderTickGap,
        TimeType.Airdrop => GameDataManager.supplyLiftTickGap,
        TimeType.Enlist => EnlistInterval(),
        TimeType.GoldLuckyBox => GameDataManager.goldLuckyBoxTickGap,
        _ => 0,
    };

    public static double EnlistInterval() => GameDataManager.isMobilizationOrder ? 0.2 : GameDataManager.enlistTickGap;

    /// <summary>Creates the keys a first launch lacks: cool-downs read as expired, lobby cycles run in full, one enlist charge is due.</summary>
    public void CheckFirstTimeData()
    {
        foreach (var t in AllTypes)
        {
            if (KeyOf(t) is not { } key || Store.HasKey(key)) continue;
            switch (KindOf(t))
            {
                case Kind.Whole: Store.SetLong(key, (long)FirstStamp(t)); break;
                case Kind.Fractional: Store.SetDouble(key, FirstStamp(t)); break;
            }
        }
    }

    /// <summary>A timer's stamp on a first launch.</summary>
    private double FirstStamp(TimeType t) => KindOf(t) switch
    {
        Kind.Whole => NowTick() - gapTimes[(int)t],
        _ => t == TimeType.Enlist ? NowTickDouble() - GameDataManager.enlistTickGap : NowTickDouble(),
    };

    /// <summary>
    /// A timer's stored stamp; null when it has none, or when the text is one the game never writes (not a whole
    /// number for a whole timer, not a finite one for a fractional timer), which says so in one log line.
    /// </summary>
    public static double? ReadStamp(IEncryptedPreferenceStore store, TimeType t)
    {
        if (KeyOf(t) is not { } key || !store.HasKey(key)) return null;
        string raw = store.GetString(key, "");
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        bool whole = KindOf(t) == Kind.Whole;
        if (whole && long.TryParse(raw, System.Globalization.NumberStyles.AllowLeadingSign, inv, out long w)) return w;
        if (!whole && double.TryParse(raw, System.Globalization.NumberStyles.Float, inv, out double f) && double.IsFinite(f)) return f;
        Log.Warning($"Stored timer {t} unreadable, new-game value kept: \"{(raw.Length <= 80 ? raw : raw[..80] + "…")}\"");
        return null;
    }

    public void LoadTimeData()
    {
        foreach (var t in AllTypes)
        {
            if (KeyOf(t) is null) continue;
            double stamp = ReadStamp(Store, t) ?? FirstStamp(t);
            if (KindOf(t) == Kind.Whole) lastTicks[(int)t] = (long)stamp;
            else lastTicksDouble[(int)t] = stamp;
        }
    }

    public void SaveTimeData(TimeType t)
    {
        if (KeyOf(t) is not { } key) return;
        if (KindOf(t) == Kind.Whole) Store.SetLong(key, lastTicks[(int)t]);
        else Store.SetDouble(key, lastTicksDouble[(int)t]);
    }

    public int GetRemainTimeSec(TimeType t)
    {
        if (KindOf(t) != Kind.Whole) return (int)GetRemainTimeSecFloat(t);
        long elapsed = NowTick() - lastTicks[(int)t];
        return (int)Math.Max(0, gapTimes[(int)t] - elapsed);
    }

    public float GetRemainTimeSecFloat(TimeType t)
    {
        if (KindOf(t) != Kind.Fractional) return GetRemainTimeSec(t);
        double elapsed = NowTickDouble() - lastTicksDouble[(int)t];
        return (float)Math.Max(0, FractionalGap(t) - elapsed);
    }

    /// <summary>Starts a timer now, saves its stamp and grants what its type gives.</summary>
    public void StartTimeData(TimeType t)
    {
        switch (KindOf(t))
        {
            case Kind.Whole: lastTicks[(int)t] = NowTick(); break;
            case Kind.Fractional: lastTicksDouble[(int)t] = NowTickDouble(); break;
        }
        GrantReward(t);
        SaveTimeData(t);
        UIControlManager.Instance!.RefreshPassiveBuffController();
        if (t is TimeType.DoubleGoldReward or TimeType.RemoveAdsReward or TimeType.JewelReward or TimeType.Retry
            or TimeType.MobilizationReward or TimeType.JewelDungeon or TimeType.Ftx or TimeType.GoldLuckyBoxClaim)
            SendRewardAdEvent(t);
    }

    // The event goes to the log; no analytics service receives it.
    private static void SendRewardAdEvent(TimeType t) => Log.Info("Analytics : REWARD_AD_v1 ad_type " + t);

    private static void GrantReward(TimeType t)
    {
        var fx = EffectManager.Instance!;
        var popups = PopupManager.Instance!;
        string Free(string text) => GameDataManager.removeAdOn ? Texts.Get("REWARD_ADS_FREE") + "\n" + text : text;
        switch (t)
        {
            case TimeType.DoubleGoldReward:
                fx.ShowTextEffect(Free(Texts.Get("TEXT_EFFECT_DOUGLE_GOLD")), Color.green, 0.7f);
                popups.HideCurrentPopup();
                GameDataManager.isDoubleGold = true;
                GameDataManager.enableAdDoubleGoldPassCount = 0;
                break;
            case TimeType.RemoveAdsReward:
                GameDataManager.enableAdRemoveAdsRewardPassCount = 0;
                fx.ShowTextEffect(Texts.Get("TEXT_EFFECT_REMOVE_AD"), Color.green, 0.7f);
                popups.HideCurrentPopup();
                break;
            case TimeType.JewelReward:
                fx.ShowTextEffect(Texts.Get("TEXT_EFFECT_JEWEL_REWARD"), Color.green, 0.7f);
                var from = UIControlManager.Instance!.jewelCreatePoint.Transform.Position;
                fx.ShowDiamondEffect(from, DestTarget.JewelImage, 10);
                GameDataManager.enableAdJewelRewardPassCount = 0;
                popups.HideCurrentPopup();
                break;
            case TimeType.MobilizationOrderActive:
                var name = Texts.Get(GameDataManager.generalMobilizationOn ? "TEXT_EFFECT_GENERAL_MOBILIZATION_ORDER" : "TEXT_EFFECT_MOBILIZATION_ORDER");
                var seconds = Instance!.gapTimes[(int)TimeType.MobilizationOrderActive];
                fx.ShowTextEffect($"{name} ({Texts.Get("LIMIT_TIME")} : {seconds}{Texts.Get("SECONDS")})", Color.green, 0.7f);
                SoundEffectManager.Instance!.PlayMobilization();
                popups.HideCurrentPopup();
                break;
            case TimeType.MobilizationReward:
                GameDataManager.enableAdMobilizationRewardPassCount = 0;
                break;
            case TimeType.Retry:
                GameManager.Instance!.Retry();
                SoundEffectManager.Instance!.PlayForBattleStart();
                fx.ShowTextEffect(Free(Texts.Get(GameUtils.IsBossStage() ? "TEXT_EFFECT_RETRY_BOSS" : "TEXT_EFFECT_RETRY")), Color.green, 0.7f);
                popups.HideCurrentPopup();
                break;
            case TimeType.JewelDungeon or TimeType.Ftx:
                if (GameDataManager.removeAdOn) fx.ShowTextEffect(Texts.Get("REWARD_ADS_FREE"), Color.green, 0.7f);
                if (popups.currentPopup is StageSelectPopup stages)
                    stages.StartOperation(t == TimeType.JewelDungeon ? SpecialOperationType.DiamondSupply : SpecialOperationType.Ftx);
                popups.HideCurrentPopup();
                break;
            case TimeType.GoldLuckyBoxClaim:
                long gold = 2 * Lobby.GoldLuckyBoxUnlockPopup.addGold;
                fx.ShowTextEffect(Free(Texts.Get("TEXT_EFFECT_GOLD_LUCKY_BOX_REWARD").Replace("{0}", GameUtils.FormatComma(gold))), Color.green, 0.7f);
                var at = UIControlManager.Instance!.jewelCreatePoint.Transform.Position;
                fx.ShowGoldEffectGroup(at, gold, 10, 0);
                popups.HideCurrentPopup();
                break;
        }
    }

    /// <summary>
    /// Keeps a timer at its start while what it refills is full: the stamp follows the clock in memory only, and
    /// <see cref="SaveTimeData"/> stores it once the timer runs again (a store write every frame would buy nothing).
    /// </summary>
    public void HoldTimeData(TimeType t)
    {
        switch (KindOf(t))
        {
            case Kind.Whole: lastTicks[(int)t] = NowTick(); break;
            case Kind.Fractional: lastTicksDouble[(int)t] = NowTickDouble(); break;
        }
    }

    /// <summary>One enlist charge was added: the refill clock moves on by one interval instead of restarting.</summary>
    public void SaveEnlistTimeAfterIncreaseEnlistCount()
    {
        lastTicksDouble[(int)TimeType.Enlist] += EnlistInterval();
        SaveTimeData(TimeType.Enlist);
    }

    public void SetMobilizationOrderActiveGapTime() =>
        gapTimes[(int)TimeType.MobilizationOrderActive] = SpecDataManager.GetMobilizationOrderActiveGapTime();

    /// <summary>The clock was set back while away: the two running buffs keep their end time.</summary>
    public void AntiCheatingProcess(long gap)
    {
        lastTicks[(int)TimeType.DoubleGoldReward] += gap;
        lastTicks[(int)TimeType.MobilizationOrderActive] += gap;
        SaveTimeData(TimeType.DoubleGoldReward);
        SaveTimeData(TimeType.MobilizationOrderActive);
    }

    public bool IsRewardAdsReady() => service.IsReady;

    public void ShowRewardAds(TimeType t)
    {
        type = t;
        if (IsRewardAdsReady()) service.Show();
        else EffectManager.Instance!.ShowTextEffect(Texts.Get("NOT_READY_AD"), Color.red, 0.7f);
    }
}
