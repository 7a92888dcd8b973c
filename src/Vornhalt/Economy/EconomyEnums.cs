namespace Vornhalt.Economy;

/// <summary>Index into the medal levels: 0 buys a random medal, then eight tiers of three kinds.</summary>
public enum MedalType
{
    MedalBuy = 0,
    Medal_1_1, Medal_1_2, Medal_1_3,
    Medal_2_1, Medal_2_2, Medal_2_3,
    Medal_3_1, Medal_3_2, Medal_3_3,
    Medal_4_1, Medal_4_2, Medal_4_3,
    Medal_5_1, Medal_5_2, Medal_5_3,
    Medal_6_1, Medal_6_2, Medal_6_3,
    Medal_7_1, Medal_7_2, Medal_7_3,
    Medal_8_1, Medal_8_2, Medal_8_3,
    MAX = 25,
}

public enum QuestType
{
    MergeRankQuest = 0,
    DestroyEnemyQuest = 1,
    PlayTimeQuest = 2,
    StageClear = 3,
    ShowRewardAd = 4,
    Enlist = 5,
    DiamondSupplyOperation = 6,
    Ftx = 7,
    Training = 8,
    MAX = 9,
}

public enum PresentType { InitialSupplyPresent = 0, QuorvelPresent = 1, FacebookLike = 2, ShareFriends = 3, MAX = 4 }

/// <summary>The help pages of the information list.</summary>
public enum InfoType { EnlistInfo = 0, MergeRankInfo = 1, BattleInfo = 2, DestroyEnemyInfo = 3, TrainingInfo = 4, ShootInfo = 5, MAX = 6 }

/// <summary>The wall-clock timers; the values double as upgrade rows for the ad rewards (0, 1, 18).</summary>
public enum TimeType
{
    DoubleGoldReward = 0,
    RemoveAdsReward = 1,
    Rating = 2,
    JewelReward = 3,
    Retry = 4,
    Boss1 = 5, Boss2, Boss3, Boss4, Boss5, Boss6, Boss7, Boss8, Boss9, Boss10, Boss11, Boss12 = 16,
    MobilizationOrderActive = 17,
    MobilizationReward = 18,
    DisableCloudLoad = 19,
    Boss13 = 20, Boss14, Boss15, Boss16, Boss17, Boss18 = 25,
    JewelDungeon = 26,
    MobilizationCoolTime = 27,
    Airdrop = 28,
    Enlist = 29,
    Ftx = 30,
    GoldLuckyBox = 31,
    GoldLuckyBoxClaim = 32,
}
