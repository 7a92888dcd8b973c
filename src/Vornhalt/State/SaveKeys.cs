namespace Vornhalt.State;

/// <summary>The keys other subsystems keep in the two stores, listed here so the whole stored set is in one place.</summary>
public static class SaveKeys
{
    // Encrypted store
    public const string COUNTRY = "COUNTRY";
    public const string INSIGNIA_TYPE = "INSIGNIA_TYPE";
    public const string LAST_PAUSE_TIME = "LAST_PAUSE_TIME";
    public const string TUTORIAL_1 = "TUTORIAL_1";
    public const string TUTORIAL_2 = "TUTORIAL_2";
    public const string TUTORIAL_3 = "TUTORIAL_3";
    public const string TUTORIAL_5 = "TUTORIAL_5";
    public const string TUTORIAL_8 = "TUTORIAL_8";
    public const string IS_RATING = "IS_RATING";

    // Encrypted store, whole-second start stamps of the cool-down timers (int)
    public const string DoubleTick = "DoubleTick";
    public const string MobilizationOrderActiveTick = "MobilizationOrderActiveTick";
    public const string MobilizationRewardTick = "MobilizationRewardTick";
    public const string DisableCloudLoadTick = "DisableCloudLoadTick";
    public const string LastRemoveAdsRewardTick = "LastRemoveAdsRewardTick";
    public const string LastRatingTick = "LastRatingTick";
    public const string LastJewelRewardTick = "LastJewelRewardTick";
    public const string LastRetryTick = "LastRetryTick";
    public const string LastJewelDungeon = "LastJewelDungeon";
    public const string KEY_Ftx = "KEY_Ftx";

    /// <summary>"LastBoss1" to "LastBoss18" for boss number 1–18.</summary>
    public static string LastBoss(int bossNumber) => "LastBoss" + bossNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // Encrypted store, fractional start stamps of the lobby timers (double)
    public const string KEY_MobilizationCoolTime = "KEY_MobilizationCoolTime";
    public const string KEY_Airdrop = "KEY_Airdrop";
    public const string KEY_Enlist = "KEY_Enlist";
    public const string KEY_GoldLuckyBox = "KEY_GoldLuckyBox";

    // Plain store
    public const string TOTAL_PLAY_COUNT = GameUtils.TOTAL_PLAY_COUNT;
    public const string COUNTRY_IP_CHECKED = GameUtils.COUNTRY_IP_CHECKED;
    public const string lastUpdateCheckDateTime = "lastUpdateCheckDateTime";
    public const string CPImageName = "CPImageName";
    // Plain store, desktop settings
    public const string AD_SERVICE = "AD_SERVICE";
    public const string NET_CHECK_ADDRESS = "NET_CHECK_ADDRESS";
}
