/*
 * Answers rule questions for the rest of the game: board ranks, stage and boss arithmetic, block
 * hit points and traits, fire power, medals, prices, time and text formatting. Most methods
 * compute straight from their arguments and the static fields of GameDataManager, so those fields
 * must be filled before a call. Spec tables come through SpecDataManager, texts and colours
 * through StateHooks. Trait draws and the shuffle take numbers from GameRandom, so their results
 * differ between calls. The game state itself is not written here; only a list or dictionary
 * passed in is changed.
 */
using System.Globalization;
using System.Text;
using Vornhalt.Battle;
using Vornhalt.Economy;
using Vornhalt.Engine;
using Vornhalt.Stages;
using static Vornhalt.State.GameDataManager;

namespace Vornhalt.State;

/// <summary>The game's rules: pure functions of their arguments and of the game state.</summary>
public static partial class GameUtils
{
    public const string TOTAL_PLAY_COUNT = "TOTAL_PLAY_COUNT";
    public const string COUNTRY_IP_CHECKED = "COUNTRY_IP_CHECKED";
    /// <summary>
    /// DateTime subtraction ignores the Kind, so the conversions below take the clock reading of
    /// their argument as it stands, without shifting time zones.
    /// </summary>
    public static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private const int episodeLength = 10;
    private const int themeEpisodes = 18;
    /// <summary>
    /// Six themes of 18 episodes of 10 stages; change it together with the two lengths above.
    /// </summary>
    private const int themeCycleStages = 1080;
    /// <summary>
    /// Eight jewel tiers of six ranks; the medal rules count on the same eight tiers, with three
    /// medals each (indices 1-24).
    /// </summary>
    private const int topRank = 48;
    private const int jewelTierRanks = 6;
    /// <summary>
    /// The first boss is stage 1000001; 1000000 itself does not count as a boss stage. The enemy
    /// tables spell these numbers out, so they must change along with this one.
    /// </summary>
    private const int bossStageOffset = 1000000;

    /// <summary>Round to nearest, halves to even, the one rounding the rules use.</summary>
    internal static int Round(double x) => (int)Math.Round(x, MidpointRounding.ToEven);

    // ---- board ranks ----

    public static int GetHighestRank()
    {
        // Starting at 1 means an empty board still reports rank 1, unlike GetLowestRank, which
        // reports 0.
        int highest = 1;
        foreach (var r in itemLevels) if (r > highest) highest = r;
        return Math.Min(topRank, highest);
    }

    public static int GetLowestRank()
    {
        int i = GetLowestRankIndex();
        return i < 0 ? 0 : itemLevels[i];
    }

    /// <summary>
    /// Lowest rank held at least twice, or 0 without a pair. For 5, 3, 5, 0, 3 the second 5 sets
    /// the result to 5, then the second 3 lowers it to 3.
    /// </summary>
    public static int GetLowestPairRank()
    {
        int lowest = 0;
        var seen = new HashSet<int>();
        foreach (var r in itemLevels)
        {
            // Zero marks an empty slot; without this skip two empty slots would count as a pair.
            if (r <= 0) continue;
            if (!seen.Add(r) && (lowest == 0 || r < lowest)) lowest = r;
        }
        return lowest;
    }

    /// <summary>
    /// Returns -1 on an empty board, which callers must check before indexing; GetLowestRank turns
    /// it into 0.
    /// </summary>
    public static int GetHighestRankIndex() => FirstExtremeIndex(higher: true);
    public static int GetLowestRankIndex() => FirstExtremeIndex(higher: false);

    // Ties keep the earlier slot: only a strictly better rank moves the pick.
    private static int FirstExtremeIndex(bool higher)
    {
        int best = -1;
        for (int i = 0; i < itemLevels.Length; i++)
        {
            int r = itemLevels[i];
            if (r <= 0) continue;
            // The test for best < 0 must come first: it accepts the first occupied slot and keeps
            // itemLevels[-1] from being read.
            if (best < 0 || (higher ? r > itemLevels[best] : r < itemLevels[best])) best = i;
        }
        return best;
    }

    /// <summary>
    /// Zero-based tier: ranks 1-6 give 0, 7-12 give 1, 43-48 give 7.
    /// </summary>
    public static int GetJewelColorIndexByRankIndex(int rank) => (rank - 1) / jewelTierRanks;

    public static Color GetPowerColorByRank(int rank)
    {
        int tier = GetJewelColorIndexByRankIndex(rank);
        var colors = StateHooks.JewelColors;
        // White stands in when no colour list is set or the tier lies outside it.
        return colors is not null && tier >= 0 && tier < colors.Count ? colors[tier] : Color.white;
    }

    public static int GetBgColorStep(int rank) => rank switch
    {
        <= 20 => 0,
        <= 25 => 1,
        <= 30 => 2,
        <= 35 => 3,
        _ => 4,
    };

    public static string GetRankImageNameByLang(int rank) => "rank_" + rank.ToString(CultureInfo.InvariantCulture);
    public static string GetSchoolImageName(int step, int level) => string.Create(CultureInfo.InvariantCulture, $"school_{step}_{level}");
    public static string GetInfo2ImageNameByLang() => "info_2";

    // ---- stages, episodes and themes ----

    public static int GetEpisode(int stage) => (stage - 1) / episodeLength + 1;
    public static int GetStageInEpisode(int stage) => (stage - 1) % episodeLength + 1;
    public static int GetHighestEpisode() => GetEpisode(GameDataManager.stage);
    public static int GetQuestConditionEpisode() => GetHighestEpisode();

    /// <summary>
    /// Themes run 1-6 and repeat. Stage 181 gives 18 / 18 + 1 = 2; stage 1081 has its 108 finished
    /// episodes subtracted and is back at 1.
    /// </summary>
    public static int GetThemeIndex(int stage)
    {
        int cycleEpisodes = themeCycleStages / episodeLength;
        return ((stage - 1) / episodeLength - (stage - 1) / themeCycleStages * cycleEpisodes) / themeEpisodes + 1;
    }

    public static int GetMaxStage() => 1080;
    public static int GetEndlessMaxStage() => 9990;

    // ---- bosses ----

    public static bool IsBossStage() => currentStage > bossStageOffset;
    /// <summary>
    /// Gives the boss number on a boss stage (1000003 becomes 3) and the plain stage number
    /// elsewhere.
    /// </summary>
    public static int GetBossStage() => IsBossStage() ? currentStage - bossStageOffset : currentStage;
    public static bool IsBossType(EnemyType enemyType) => enemyType >= EnemyType.Boss1 && enemyType <= EnemyType.Boss18;
    /// <summary>
    /// Goes up by one per 180 stages: 0 through stage 180, 1 from 181, and stays at 6 from 1081.
    /// </summary>
    public static int GetBossOpenIndex() => Math.Min(6, (GameDataManager.stage - 1) / 180);
    /// <summary>
    /// Counts in episodes: index 1 gives 19, the episode of stage 181, where GetBossOpenIndex turns
    /// 1.
    /// </summary>
    public static int GetBossUnlockStage(int index) => 18 * index + 1;
    /// <summary>
    /// An index outside the array counts as never cleared, so rewards and ball counts fall back to
    /// their base values.
    /// </summary>
    public static int GetBossClearCount(int index) => index >= 0 && index < bossClearFlags.Length ? bossClearFlags[index] : 0;
    public static int GetBossLevel(int index) => GetBossClearCount(index) + 1;

    public static string GetBossName(int index) =>
        StateHooks.Text("BOSS_NAME_" + (index + 1).ToString(CultureInfo.InvariantCulture)) + " Lv" + GetBossLevel(index).ToString(CultureInfo.InvariantCulture);

    /// <summary>Jewels for a boss clear: a tenth less per earlier clear, never below a tenth.</summary>
    public static int GetBossReward(int index)
    {
        // Boss 0 starts at 50 with a step of 5: two clears pay 40, nine or more pay 5.
        int baseReward = 20 * index + 50;
        int tenth = Round(baseReward * 0.1);
        return Math.Max(tenth, baseReward - tenth * GetBossClearCount(index));
    }

    public static int GetReputationReward(int index) => GetBossReward(index);

    private static readonly int[] bossBallCounts = [4800, 38400, 192000, 806400, 3417600, 14476800];

    public static int GetBossBallCount(EnemyType enemyType)
    {
        // Grows by a tenth of the base per earlier clear: the first boss has 4800, then 5760 after
        // two clears. Types without a table entry get a flat 4800.
        int boss = enemyType - EnemyType.Boss1;
        if (boss < 0 || boss >= bossBallCounts.Length) return 4800;
        int baseCount = bossBallCounts[boss];
        return baseCount + Round(baseCount * 0.1) * GetBossClearCount(boss);
    }

    private static readonly int[] underlingBallCounts = [40, 240, 1040, 4400, 18640, 78960];

    public static int GetBossUnderingBallCount()
    {
        // Takes the boss from the current stage, not from an enemy type: 1000002 is entry 1, 240
        // plus 24 per clear. Ordinary stages come out negative and get 40.
        int boss = currentStage - (bossStageOffset + 1);
        if (boss < 0 || boss >= underlingBallCounts.Length) return 40;
        int baseCount = underlingBallCounts[boss];
        return baseCount + Round(baseCount * 0.1) * GetBossClearCount(boss);
    }

    // ---- block hit points and rewards ----

    public static int GetMultiply(EnemyType enemyType) =>
        enemyType >= EnemyType.Tank1 && enemyType <= EnemyType.SpaceShip4 ? (int)enemyType % 4 + 1 : 1;

    /// <summary>
    /// The stage part rises by one every 30 stages: a tier 2 block on stage 31 gets 2 * 2 = 4.
    /// </summary>
    public static int GetBrickMultiply(EnemyType enemyType) => ((currentStage - 1) / 30 + 1) * GetMultiply(enemyType);

    public static int GetBallCountWithBrickMultiply(int deafaultBallCount, EnemyType enemyType) => deafaultBallCount * GetBrickMultiply(enemyType);

    /// <summary>
    /// The floor of 200 holds until fire power reaches 3015; the tier multiplier applies after it,
    /// so a tier 4 block has at least 800.
    /// </summary>
    public static int GetBattleOfHonorBallCount(EnemyType enemyType) => Math.Max(200, currentFirePower / 15) * GetMultiply(enemyType);

    public static int GetSpecialOperationBallCount(EnemyType enemyType) => Math.Max(200, currentFirePower / 35) * GetMultiply(enemyType);

#pragma warning disable IDE0060 // the enemy type is part of the rule's signature; the step does not depend on it
    /// <summary>
    /// The step is never smaller than the colour count: 50 balls over 10 colours give 10, 1000 give
    /// 100. The colour count must not be 0, as it divides.
    /// </summary>
    public static int GetColorStep(int ballCount, EnemyType enemyType, int cellColorsCount) =>
        Math.Max(cellColorsCount, ballCount / cellColorsCount);
#pragma warning restore IDE0060

    /// <summary>Large rewards shrink, never below 30 %; worked in single precision.</summary>
    public static long AdjustRewardDecrease(long rewardGold)
    {
        // A reward of 50,000,000 keeps half, 25,000,000; from 70,000,000 on the 30 % floor
        // applies.
        float f = MathF.Max(0.3f, (float)(100000000 - rewardGold) / 100000000f);
        // Rewards under 5,000,000 are paid in full.
        if (f > 0.95f) f = 1f;
        return (long)(f * (float)rewardGold);
    }

    // ---- block traits ----

    private static readonly BlockTrait[] explosionTraits =
        [BlockTrait.Explosion, BlockTrait.ExplosionHorizontal, BlockTrait.ExplosionVertical, BlockTrait.ExplosionCross];

    /// <summary>
    /// Draws one trait in a fixed order: explosion, heal, shield, Maelstorm. A later trait is tried
    /// only when the earlier ones missed, so reordering changes the odds; above stage 360 a shield
    /// comes up in 0.9 * 0.9 * 0.1, about 8 % of draws.
    /// </summary>
    public static BlockTrait DrawBlockTrait()
    {
        int s = currentStage;
        if (s > 20 && GameRandom.Range(0, 10) == 0)
        {
            // Wider stages open more of the array from its front, so the order of explosionTraits
            // is part of the rule.
            int n = s <= 60 ? 1 : s <= 100 ? 2 : s <= 140 ? 3 : 4;
            return explosionTraits[GameRandom.Range(0, n)];
        }
        var t = BlockTrait.None;
        if (s > 180 && GameRandom.Range(0, 10) == 0)
        {
            // Range excludes its upper bound, so up to stage 270 k is 0 and the result is Heal;
            // later one heal in three becomes HealMultiple, which then skips the draws below.
            int k = s <= 270 ? GameRandom.Range(0, 1) : GameRandom.Range(0, 3);
            if (k < 2) return BlockTrait.Heal;
            t = BlockTrait.HealMultiple;
        }
        if (s > 360 && t == BlockTrait.None && GameRandom.Range(0, 10) == 0) t = BlockTrait.Shield;
        if (s > 450 && t == BlockTrait.None) return GameRandom.Range(0, 15) == 0 ? BlockTrait.Maelstorm : BlockTrait.None;
        return t;
    }

    private static readonly BlockTrait[] battleOfHonorTraits = [BlockTrait.Shield, BlockTrait.Maelstorm, BlockTrait.ExplosionCross, BlockTrait.Heal];

    public static BlockTrait DrawBlockTraitForBattleOfHonor() => battleOfHonorTraits[GameRandom.Range(0, 4)];

    // The more of them already destroyed in the run, the rarer new gold and jewel blocks get.
    public static BlockTrait DrawBlockTraitForGoldSupplyOperation() =>
        DrawCountedTrait(earnedGoldTrait, limit: 35, odds: 8, BlockTrait.Gold);

    public static BlockTrait DrawBlockTraitForJewelDungeon() =>
        DrawCountedTrait(earnedJewel, limit: 25, odds: 5, BlockTrait.Jewel);

    /// <summary>
    /// The chance is one in Round(earned / 2) + odds. Gold starts at 1 in 8 and reaches 1 in 26 at
    /// 35 earned (17.5 rounds to 18); at 36 it stops.
    /// </summary>
    private static BlockTrait DrawCountedTrait(int earned, int limit, int odds, BlockTrait trait)
    {
        if (earned > limit) return BlockTrait.None;
        return GameRandom.Range(0, Round(earned * 0.5) + odds) == 0 ? trait : BlockTrait.None;
    }

    // ---- fire power and training ----

    public static int GetFirePower()
    {
        // The upgrade stat arrives as text and must be a whole number, or the parse throws.
        int bonus = int.Parse(SpecDataManager.GetUpgradeStats((int)UpgradeLevelType.TotalAttackPowerLevel), CultureInfo.CurrentCulture);
        int sum = 0;
        foreach (var r in GetItemLevelsList())
        {
            int p = SpecDataManager.GetCurrentPower(r) + bonus;
            int m = SpecDataManager.GetMedalAddPower(r);
            // The medal bonus is a percentage of power with the upgrade included: power 200 and
            // medal 15 add 30, so the attack is multiplied by 230.
            float medalPart = p * 0.01f * m;
            sum = unchecked(sum + SpecDataManager.GetCurrentAttack(r) * (p + (int)MathF.Round(medalPart, MidpointRounding.ToEven)));
        }
        return sum;
    }

    public static bool CheckTrainingOverLv1(int index) => trainingLevels[index] > 1;

    /// <summary>
    /// Looks at ranks 1 up to the highest on the board. Levels are stored at rank - 1, so
    /// trainingLevels needs an entry for each rank up to that one, and at least one for an empty
    /// board.
    /// </summary>
    public static long GetHighestTrainingPrice()
    {
        long highest = 0;
        for (int rank = 1; rank <= GetHighestRank(); rank++)
            highest = Math.Max(highest, SpecDataManager.GetTrainingPrice(rank, trainingLevels[rank - 1]));
        return highest;
    }

    /// <summary>
    /// A quarter of the dearest training price; the floor of 100,000 decides up to a price of
    /// 400,000.
    /// </summary>
    public static long GetGoldLuckyBoxReward() => Math.Max(100000L, (long)(GetHighestTrainingPrice() * 0.25));

    // ---- medals ----

    public static int GetMedalIndexByJewelRank(int rank, int type) => type + (rank - 1) / jewelTierRanks * 3;
    /// <summary>
    /// Three medals share a tier: 1-3 give 0, 4-6 give 1, 22-24 give 7.
    /// </summary>
    public static int GetJewelColorIndexByMedalIndex(int index) => (index - 1) / 3;

    public static string GetJewelNameByMedalIndex(int index) =>
        index < -1 || index > 24 ? "" : StateHooks.Text("JEWEL_NAME_" + ((index - 1) / 3 + 1).ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Indexed by jewel tier, so it needs one entry for each of the eight tiers.
    /// </summary>
    private static readonly int[] medalReputationByTier = [0, 100, 500, 1000, 5000, 10000, 50000, 100000];

    public static int GetMedalOpenCondition(int index) =>
        index >= 4 && index <= 24 ? medalReputationByTier[(index - 1) / 3] : 0;

    /// <summary>
    /// First rank of the medal's tier: medal 4 needs rank 7, medal 24 needs rank 43.
    /// </summary>
    public static int GetMedalOpenConditionJewelRank(int index) =>
        index >= 1 && index <= 24 ? (index - 1) / 3 * jewelTierRanks + 1 : 0;

    /// <summary>
    /// Medals 1-3 ask for no reputation and rank 1, which GetHighestRank reports even for an empty
    /// board, so they are open from the start.
    /// </summary>
    public static bool CheckMedalUnlock(int index) =>
        reputation >= GetMedalOpenCondition(index) && GetHighestRank() >= GetMedalOpenConditionJewelRank(index);

    // ---- special operations ----

    public static bool CheckJewelDungeonOpenCondition() => GameDataManager.stage > 30;
    /// <summary>
    /// Reads the progress stage, not the stage being played, and the bound is strict: stage 60 is
    /// still closed, 61 opens.
    /// </summary>
    public static bool CheckFtxOpenCondition() => GameDataManager.stage > 60;
    public static bool CheckGoldSupplyOperationOpenCondition() => GameDataManager.stage > 90;
    public static bool CheckBattleOfHonorOpenCondition() => GameDataManager.stage > 120;

    // ---- price progressions ----

    public static long GetDifferencesValue(long startVal, int level) => startVal + startVal * level * (level - 1) / 2;

    /// <summary>
    /// Multiplying before halving keeps the result exact, because level * (level - 1) is even.
    /// Start 100 with factor 2 gives 100, 300, 700 for levels 1, 2, 3.
    /// </summary>
    public static long GetDifferencesValueForUpgrade(long startVal, int level, int factor) =>
        startVal + startVal * level * factor * (level - 1) / 2;

    // ---- time and formatting ----

    /// <summary>Local wall-clock time read as if it were UTC, in whole seconds.</summary>
    public static int GetNowTick() => (int)(WallClock.Now - Epoch).TotalSeconds;

    // Whole seconds in 64 bits: a 32-bit count stops at 2038-01-19.
    public static long ConvertToTimestamp(DateTime dateTime) => (long)(dateTime - Epoch).TotalSeconds;
    public static double ConvertToTimestampDouble(DateTime dateTime) => (dateTime - Epoch).TotalSeconds;
    public static DateTime UnixTimeStampToDateTime(double seconds) => Epoch.AddSeconds(seconds);

    /// <summary>
    /// Minutes are not folded into hours: 3725 seconds read 62:05.
    /// </summary>
    public static string MakeTimeFormatMS(int sec) => string.Format(CultureInfo.CurrentCulture, "{0:00}:{1:00}", sec / 60, sec % 60);

    public static string MakeTimeFormatHMS(int sec)
    {
        // Hours is the part within a day, so this suits spans under 86,400 seconds; 3725 reads
        // 1:02:05.
        var t = TimeSpan.FromSeconds(sec);
        return string.Format(CultureInfo.CurrentCulture, "{0:D1}:{1:D2}:{2:D2}", t.Hours, t.Minutes, t.Seconds);
    }

    /// <summary>Currency sums stop at the largest amount instead of wrapping to a negative one.</summary>
    public static long SaturatingAdd(long a, long b)
    {
        // Wraps on purpose so that the sign test can see the overflow: long.MaxValue + 1 turns
        // negative and is returned as long.MaxValue.
        long sum = unchecked(a + b);
        // Overflow only when both signs agree and the sum's differs.
        return ((a ^ sum) & (b ^ sum)) < 0 ? (a < 0 ? long.MinValue : long.MaxValue) : sum;
    }

    /// <summary>
    /// Widening a first makes the sum 64-bit, so it cannot overflow before the clamp.
    /// </summary>
    public static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    public static string FormatComma(int number) => string.Format(CultureInfo.CurrentCulture, "{0:#,##0}", number);
    public static string FormatComma(long number) => string.Format(CultureInfo.CurrentCulture, "{0:#,##0}", number);

    /// <summary>
    /// Pieces are neither trimmed nor dropped: a space after a comma stays in the next entry.
    /// </summary>
    public static List<string> Convert_Str_Comma(string text) => [.. text.Split(',')];

    /// <summary>In-place shuffle: each position swaps with a uniformly drawn position at or after it.</summary>
    public static void reshuffle(List<int> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            // The range includes i, so an element may stay put; drawing from the whole list each
            // time would favour some orders.
            int j = GameRandom.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    public static byte[] StringToByte(string text) => Encoding.UTF8.GetBytes(text);
    public static string ByteToString(byte[] bytes) => Encoding.Default.GetString(bytes);

    public static float GetScreenRatio()
    {
        var (w, h) = ScreenSize();
        // Compares the view's aspect with the reference: 1 when they match, above 1 when the view
        // is wider.
        return GameDefine.basisHeight * w / h / GameDefine.basisWidth;
    }

    /// <summary>The game view in pixels; the reference canvas when no scene runs.</summary>
    internal static (float width, float height) ScreenSize() =>
        Scene.Current is { } s ? (Screen.Of(s).Width, Screen.Of(s).Height) : (GameDefine.basisWidth, GameDefine.basisHeight);

    public static bool IsNotchScreen() => false;

    /// <summary>The entries every analytics event carries.</summary>
    public static void SetDefaultData(IDictionary<string, object> data)
    {
        // Assigning through the indexer overwrites an entry already present, where Add would throw
        // on the duplicate key.
        data["jewel"] = jewel;
        data["coin"] = coin;
        data["stage"] = GameDataManager.stage;
    }
}
