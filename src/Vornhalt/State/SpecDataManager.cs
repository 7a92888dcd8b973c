/*
 * Holds the price, limit and stat tables for upgrades, ranks, quests, medals and stages, with the
 * lookups that read them. Callers pass an index, rank or stage; many lookups combine a table row
 * with the live levels in GameDataManager, so their answers change as the player progresses and
 * those arrays must be filled first. Upgrade stats are produced as text for display and parsed
 * back into numbers by the typed getters. StateRecord also takes its upper limits for loaded
 * values from here, so changing a maximum changes which saved values survive a load.
 */
using System.Globalization;
using Vornhalt.Stages;
using static Vornhalt.State.GameDataManager;

namespace Vornhalt.State;

/// <summary>The fixed numbers of the economy and the progression. Built once, never changed.</summary>
public static partial class SpecDataManager
{
    private enum PriceRule
    {
        /// <summary>The remaining cool-down of the ad timer with the upgrade's number.</summary>
        AdTimer,
        /// <summary>price + step × level.</summary>
        PerLevel,
        /// <summary>price + step × (stored level − 1): academies and one-time purchases ignore the level asked about.</summary>
        PerStoredLevel,
        /// <summary>The upgrade climb with factor step.</summary>
        Climb,
        /// <summary>Always the same price (the lucky boxes).</summary>
        Fixed,
    }

    /// <summary>
    /// The meaning of step depends on rule: an amount added per level for the two linear rules, a
    /// factor for Climb, and unused for AdTimer and Fixed.
    /// </summary>
    private readonly record struct Upgrade(BuyType buyType, int max, long price, PriceRule rule, int step);

    /// <summary>
    /// A row's position is its upgrade index, the same number that subscripts upgradeLevels and
    /// keys the saved levels in StateRecord. Inserting or reordering rows would pair stored levels
    /// with another upgrade's price and maximum.
    /// </summary>
    private static readonly Upgrade[] upgrades =
    [
        /* TwiceGoldTempLevel */ new(BuyType.Ads, 2, 0, PriceRule.AdTimer, 0),
        /* RemoveAdsTempLevel */ new(BuyType.Ads, 2, 0, PriceRule.AdTimer, 0),
        /* TotalAttackPowerLevel */ new(BuyType.Jewel, 49, 100, PriceRule.PerLevel, 100),
        /* EarnGoldLevel */ new(BuyType.Jewel, 99, 80, PriceRule.PerLevel, 20),
        /* NCOAcademyLevel */ new(BuyType.Jewel, 7, 1000, PriceRule.PerStoredLevel, 400),
        /* OfficerAcademyLevel */ new(BuyType.Jewel, 7, 6000, PriceRule.PerStoredLevel, 1600),
        /* MaxCapacityLevel */ new(BuyType.Coin, 34, 50000, PriceRule.Climb, 16),
        /* MaxEnlistCountLevel */ new(BuyType.Coin, 25, 40000, PriceRule.Climb, 12),
        /* EnlistTimeLevel */ new(BuyType.Coin, 20, 40000, PriceRule.Climb, 12),
        /* SupplyTimeLevel */ new(BuyType.Jewel, 30, 80, PriceRule.PerLevel, 20),
        /* BulletSpeedLevel */ new(BuyType.Coin, 25, 40000, PriceRule.Climb, 12),
        /* SupplyQuantityLevel */ new(BuyType.Jewel, 10, 150, PriceRule.PerLevel, 50),
        /* MobilizationOrderLevel */ new(BuyType.Jewel, 10, 120, PriceRule.PerLevel, 30),
        /* MobilizationOrderCoolTimeLevel */ new(BuyType.Coin, 99, 70000, PriceRule.Climb, 8),
        /* CriticalChanceLevel */ new(BuyType.Coin, 69, 9900000, PriceRule.Climb, 6),
        /* BootCampLevel */ new(BuyType.Jewel, 7, 0, PriceRule.PerStoredLevel, 100),
        /* OACLevel */ new(BuyType.Jewel, 2, 16000, PriceRule.PerStoredLevel, 100),
        /* CSCLevel */ new(BuyType.Jewel, 2, 32000, PriceRule.PerStoredLevel, 100),
        /* MobilizationAds */ new(BuyType.Ads, 2, 0, PriceRule.AdTimer, 0),
        /* LuckyBoxStep1 */ new(BuyType.Jewel, 2, 200, PriceRule.Fixed, 0),
        /* LuckyBoxStep2 */ new(BuyType.Jewel, 2, 600, PriceRule.Fixed, 0),
        /* LuckyBoxStep3 */ new(BuyType.Jewel, 2, 1800, PriceRule.Fixed, 0),
        /* GeneralMobilization */ new(BuyType.Jewel, 2, 8000, PriceRule.PerStoredLevel, 100),
        /* LuckyBoxStep4 */ new(BuyType.Jewel, 2, 5400, PriceRule.Fixed, 0),
        /* BattalionCommander */ new(BuyType.Jewel, 2, 64000, PriceRule.PerStoredLevel, 100),
        /* CriticalPowerLevel */ new(BuyType.Coin, 999, 99000000, PriceRule.Climb, 12),
    ];

    /// <summary>
    /// Static initialisers run in textual order, so these three projections must stay below the
    /// upgrades table; above it they would read null and the type would fail to initialise.
    /// </summary>
    public static readonly IReadOnlyList<int> upgradeMax = upgrades.Select(u => u.max).ToArray();
    public static readonly IReadOnlyList<BuyType> upgradeBuyType = upgrades.Select(u => u.buyType).ToArray();
    /// <summary>
    /// Base prices only; the price at a given level comes from GetUpgradePrice.
    /// </summary>
    public static readonly IReadOnlyList<long> upgradePrices = upgrades.Select(u => u.price).ToArray();

    /// <summary>
    /// Entry rank − 1 belongs to a rank, and the 48 entries match the bounds in InRankTable.
    /// Attacks and training prices are laid out the same way.
    /// </summary>
    public static readonly IReadOnlyList<int> powers =
    [
        1, 2, 3, 4, 6, 8, 10, 13, 17, 22, 27, 32,
        38, 44, 50, 58, 66, 74, 82, 90, 100, 112, 126, 143,
        164, 190, 222, 261, 308, 364, 430, 507, 596, 698, 814, 945,
        1092, 1256, 1438, 1639, 1860, 2102, 2366, 2653, 2964, 3300, 3662, 4051,
    ];

    /// <summary>
    /// With 1 for every rank, GetAttack currently comes out equal to the training level.
    /// </summary>
    public static readonly IReadOnlyList<int> attacks = Enumerable.Repeat(1, 48).ToArray();

    public static readonly IReadOnlyList<long> trainingPrices =
    [
        200, 400, 600, 800, 1200, 1600, 2400, 3200,
        4800, 6400, 9600, 12800, 19200, 25600, 38400, 51200,
        76800, 102400, 153600, 256000, 332800, 460800, 627200, 857600,
        1171200, 1600000, 2185600, 2985600, 4078400, 5571200, 7610400, 10396000,
        14201200, 19399200, 26499800, 36199400, 49499300, 67549000, 92273650, 126048150,
        172184975, 235209050, 321301538, 438906063, 599556831, 819009863, 1118788278, 1528293209,
    ];

    public static readonly IReadOnlyList<int> questMaxCompletion = [500, 2000, 2400, 1, 10, 500, 10, 10, 100];
    public static readonly IReadOnlyList<int> questPrices = [40, 20, 10, 30, 30, 20, 10, 10, 30];
    public static readonly IReadOnlyList<int> presentPrices = [10, 10, 10, 10];

    public static readonly IReadOnlyList<int> emptyProbability =
        [70, 70, 70, 60, 60, 60, 50, 50, 50, 40, 40, 40, 30, 30, 30, 20, 20, 20, 20, 20, 20, 20, 20, 20, 20, 20, 20];

    // ---- upgrades ----

    public static int GetUpgradeMax(int index) => upgradeMax[index];
    public static BuyType GetUpgradeBuyType(int index) => upgradeBuyType[index];

    /// <summary>
    /// Only PerLevel and Climb use the level argument. Earn-gold at level 3 costs 80 + 20 × 3 =
    /// 140, while the NCO academy with a stored level of 3 costs 1000 + 400 × 2 = 1800 whatever
    /// level is passed. For ad rows the result is seconds left on a timer, not a currency amount,
    /// and 0 while no timer hook is set.
    /// </summary>
    public static long GetUpgradePrice(int index, int level)
    {
        var u = upgrades[index];
        return u.rule switch
        {
            PriceRule.AdTimer => StateHooks.GetRemainTimeSec?.Invoke(index) ?? 0,
            PriceRule.PerLevel => u.price + (long)u.step * level,
            PriceRule.PerStoredLevel => u.price + (long)u.step * (upgradeLevels[index] - 1),
            PriceRule.Climb => GameUtils.GetDifferencesValueForUpgrade(u.price, level, u.step),
            _ => u.price,
        };
    }

    /// <summary>The stat of an upgrade at a level, as text; levels above the maximum count as the maximum.</summary>
    public static string GetUpgradeStatsLogic(int index, int level)
    {
        int l = Math.Min(level, upgradeMax[index]);
        // Whole-number arms widen to float exactly at these sizes, so they print without a decimal
        // part and IntStat can parse them. Only the enlist time is fractional: 7 at level 1, down
        // to about 5.1 at level 20. Upgrades without an arm show 0.
        float stat = (UpgradeLevelType)index switch
        {
            UpgradeLevelType.TotalAttackPowerLevel or UpgradeLevelType.EarnGoldLevel or UpgradeLevelType.CriticalChanceLevel => l - 1,
            UpgradeLevelType.MaxCapacityLevel => l + 15,
            UpgradeLevelType.MaxEnlistCountLevel => l + 7,
            UpgradeLevelType.EnlistTimeLevel => 7f - 0.1f * (l - 1),
            UpgradeLevelType.SupplyTimeLevel => 910 - 10 * l,
            UpgradeLevelType.BulletSpeedLevel => l + 19,
            UpgradeLevelType.SupplyQuantityLevel => l + 4,
            UpgradeLevelType.MobilizationOrderLevel => 2 * l + 18,
            UpgradeLevelType.MobilizationOrderCoolTimeLevel => 1810 - 10 * l,
            UpgradeLevelType.CriticalPowerLevel => l + 199,
            _ => 0,
        };
        // The getters below parse this text with the same culture; changing it on one side only
        // would misread the decimal separator.
        return stat.ToString(CultureInfo.CurrentCulture);
    }

    public static string GetUpgradeStats(int index) => GetUpgradeStatsLogic(index, Math.Min(upgradeLevels[index], upgradeMax[index]));
    /// <summary>
    /// At the maximum level this equals GetUpgradeStats, as both are capped there.
    /// </summary>
    public static string GetUpgradeNextStats(int index) => GetUpgradeStatsLogic(index, Math.Min(upgradeLevels[index] + 1, upgradeMax[index]));

    /// <summary>
    /// Suits whole-number stats only: int.Parse throws on a text such as 6.9, which is why
    /// GetEnlistTickGap parses a float.
    /// </summary>
    private static int IntStat(UpgradeLevelType type) => int.Parse(GetUpgradeStats((int)type), CultureInfo.CurrentCulture);

    /// <summary>
    /// Repeats the + 15 of GetUpgradeStatsLogic, as the next getter repeats its + 7, so each pair
    /// must change together. Neither caps the level at the upgrade's maximum.
    /// </summary>
    public static int GetMaxCapacityCount() => upgradeLevels[(int)UpgradeLevelType.MaxCapacityLevel] + 15;
    /// <summary>
    /// StateRecord uses this as the ceiling for a loaded enlist count, which is why it checks the
    /// upgrade levels first.
    /// </summary>
    public static int GetMaxEnlistCount() => upgradeLevels[(int)UpgradeLevelType.MaxEnlistCountLevel] + 7;
    public static float GetEnlistTickGap() => float.Parse(GetUpgradeStats((int)UpgradeLevelType.EnlistTimeLevel), CultureInfo.CurrentCulture);
    public static int GetSupplyLiftTickGap() => IntStat(UpgradeLevelType.SupplyTimeLevel);
    public static int GetMobilizationOrderActiveGapTime() => IntStat(UpgradeLevelType.MobilizationOrderLevel);
    public static int GetMobilizationCoolTimeTickGap() => IntStat(UpgradeLevelType.MobilizationOrderCoolTimeLevel);
    public static int GetBallSpeed() => IntStat(UpgradeLevelType.BulletSpeedLevel);

    // ---- ranks ----

    private static bool InRankTable(int rank) => rank >= 1 && rank <= 48;

    public static int GetAttack(int rank, int level) => InRankTable(rank) ? level * attacks[rank - 1] : 1;
    /// <summary>
    /// The rank check comes before the array access, since rank 0, an empty slot, would index −1.
    /// </summary>
    public static int GetCurrentAttack(int rank) => InRankTable(rank) ? GetAttack(rank, trainingLevels[rank - 1]) : 1;
    public static int GetCurrentPower(int rank) => InRankTable(rank) ? powers[rank - 1] : 1;
    /// <summary>
    /// Unlike its neighbours this has no fallback: a rank outside 1 to 48 throws.
    /// </summary>
    public static long GetTrainingPrice(int rank, int level) => GameUtils.GetDifferencesValue(trainingPrices[rank - 1], level);

    // ---- quests and presents ----

    public static int GetQuestMaxCompletion(int index) => questMaxCompletion[index];
    public static int GetQuestPrice(int index) => questPrices[index];
    public static int GetPresentPrice(int index) => presentPrices[index];

    // ---- medals ----

    public const int MedalMaxLevel = 6;

    /// <summary>
    /// One price is shared by all medals: each level gained on any of them adds 10. Five levels in
    /// total give 150; all 24 medals at level 6 give 1540.
    /// </summary>
    public static int GetMedalPrice()
    {
        int levels = 0;
        // Medal indexes start at 1, so element 0 of the array is left out.
        for (int i = 1; i <= 24; i++) levels += medalLevels[i];
        return 100 + 10 * levels;
    }

    public static int GetMedalStats1(int index) =>
        index >= 1 && index <= 24 ? GetMedalStats1Logic(index, Math.Min(medalLevels[index], MedalMaxLevel)) : 0;

    /// <summary>Gold and power medals give 2, 4 … 64 %; critical medals half that.</summary>
    public static int GetMedalStats1Logic(int index, int level)
    {
        // Level 0 must leave here: the shifts below would otherwise give 1 for a gold medal, and a
        // huge negative number for a critical one, as a shift by −1 wraps to 31.
        if (level <= 0 || index <= 0 || index > 24) return 0;
        // Kinds repeat 1, 2, 3 along the index, in the order gold, power, critical. At level 3,
        // medal 5 is kind 2 and gives 8, while medal 6 is kind 3 and gives 4.
        int kind = (index - 1) % 3 + 1;
        return kind == 3 ? 1 << (level - 1) : 1 << level;
    }

    public static int GetMedalAddGold(int ballRank) => MedalOfRank(ballRank, kind: 1);
    public static int GetMedalAddPower(int ballRank) => MedalOfRank(ballRank, kind: 2);
    public static int GetMedalAddCriticalRatio(int ballRank) => MedalOfRank(ballRank, kind: 3);

    // Rank −1 is a hit that no insignia fired (explosions, weapons).
    private static int MedalOfRank(int ballRank, int kind) =>
        ballRank == -1 ? 0 : GetMedalStats1(GameUtils.GetMedalIndexByJewelRank(ballRank, kind));

    // ---- stages ----

    public static int GetExtraLines(int stage)
    {
        if (stage > 1000000) return 0;
        int e = GameUtils.GetEpisode(stage);
        // Integer division makes steps: episodes 6 to 8 give 2, episode 17 gives 5, episode 18
        // continues with 6, and one more line follows every nine episodes until the cap of 16 at
        // episode 108.
        if (e > 17) return Math.Min(16, (e - 18) / 9 + 6);
        if (e >= 6) return (e - 6) / 3 + 2;
        return 0;
    }

    public static int GetEmptyProbability(int stage)
    {
        // Returns before the episode is worked out, so Battle of Honor gets 0 whatever the stage.
        if (stage > 1000000 || specialOperationType == SpecialOperationType.BattleOfHonor) return 0;
        int e = GameUtils.GetEpisode(stage);
        // Table values are doubled, so episode 15 gives 60 and episode 16 gives 40; from episode
        // 27 the result is a flat 20 without the table.
        return e < 27 ? 2 * emptyProbability[e - 1] : 20;
    }
}
