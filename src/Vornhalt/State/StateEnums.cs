/*
 * Names the modes, currencies and upgrade slots of the state code; UpgradeLevelType also serves as
 * row index into SpecDataManager's upgrade table, so its numbers must follow that table's order.
 */
namespace Vornhalt.State;

public enum AimingType { A = 0, B = 1 }

public enum AcademyToggleStateType { AllTurnOff = 0, BootCamp = 1, NCO = 2, Military = 3 }

public enum BuyType { Coin = 0, Jewel = 1, Ads = 3, ReceiveJewel = 4 }

/// <summary>Index into <see cref="GameDataManager.upgradeLevels"/>.</summary>
public enum UpgradeLevelType
{
    TwiceGoldTempLevel = 0,
    RemoveAdsTempLevel = 1,
    TotalAttackPowerLevel = 2,
    EarnGoldLevel = 3,
    NCOAcademyLevel = 4,
    OfficerAcademyLevel = 5,
    MaxCapacityLevel = 6,
    MaxEnlistCountLevel = 7,
    EnlistTimeLevel = 8,
    SupplyTimeLevel = 9,
    BulletSpeedLevel = 10,
    SupplyQuantityLevel = 11,
    MobilizationOrderLevel = 12,
    MobilizationOrderCoolTimeLevel = 13,
    CriticalChanceLevel = 14,
    BootCampLevel = 15,
    OACLevel = 16,
    CSCLevel = 17,
    MobilizationAds = 18,
    LuckyBoxStep1 = 19,
    LuckyBoxStep2 = 20,
    LuckyBoxStep3 = 21,
    GeneralMobilization = 22,
    LuckyBoxStep4 = 23,
    BattalionCommander = 24,
    CriticalPowerLevel = 25,
    /// <summary>
    /// One past the last slot: equals the number of upgrades and is not itself a valid index.
    /// </summary>
    MAX = 26,
}
