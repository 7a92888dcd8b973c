/*
 * Composes the rows of the training, upgrade, present, quest, info and medal lists.
 * GetItemDisplayData checks the index against RowCount, creates a fresh ItemDisplayData and hands
 * it to the Set…Row method of that list, which fills it from the current game state, the price and
 * stat lookups and the texts behind StateHooks. The setters index the state arrays unchecked, so
 * they rely on that first test; the public description methods repeat it because they can be
 * called on their own. Nothing here assigns to the game state, so a row shows the values of the
 * moment it was composed and must be asked for again after a change.
 */
using System.Globalization;
using System.Text;
using Vornhalt.Economy;
using Vornhalt.Lobby;
using static Vornhalt.State.GameDataManager;
using U = Vornhalt.State.UpgradeLevelType;

namespace Vornhalt.State;

// The rows of the lobby lists, composed from the spec tables and the text table.
public static partial class SpecDataManager
{
    /// <summary>
    /// The info list has no state array behind it, so this count is its only bound. Each row needs
    /// its own INFO_TITLE_n and INFO_DESC_n texts and info_n picture, numbered from 1 up to this
    /// count.
    /// </summary>
    public const int InfoRowCount = 6;

    /// <summary>
    /// Stands in for the description of both a rank not reached yet and a locked medal.
    /// </summary>
    private const string lockedDesc = "?";

    /// <summary>One row of a lobby list; an index the list does not have gives an inert row with nothing to show.</summary>
    public static ItemDisplayData GetItemDisplayData(ScrollPanelType scrollPanelType, int index)
    {
        var d = new ItemDisplayData();
        // Must come before the switch, since the setters use the index on arrays without a test. A
        // panel type without a list has a row count of 0, so every index ends here and the switch
        // needs no default case.
        if (index < 0 || index >= RowCount(scrollPanelType)) return Blank(d);
        switch (scrollPanelType)
        {
            case ScrollPanelType.TrainingScrollPanel: SetTrainingRow(d, index); break;
            case ScrollPanelType.UpgradeScrollPanel: SetUpgradeRow(d, index); break;
            case ScrollPanelType.PresentScrollPanel: SetPresentRow(d, index); break;
            case ScrollPanelType.QuestScrollPanel: SetQuestRow(d, index); break;
            case ScrollPanelType.InfoScrollPanel: SetInfoRow(d, index); break;
            case ScrollPanelType.MedalScrollPanel: SetMedalRow(d, index); break;
        }
        return d;
    }

    // The state's arrays are read too: a list never reads past what the save holds.
    private static int RowCount(ScrollPanelType type) => type switch
    {
        ScrollPanelType.TrainingScrollPanel => Math.Min(powers.Count, trainingLevels.Length),
        ScrollPanelType.UpgradeScrollPanel => UpgradeCount,
        ScrollPanelType.PresentScrollPanel => Math.Min((int)PresentType.MAX, presentPrices.Count),
        ScrollPanelType.QuestScrollPanel => QuestCount,
        ScrollPanelType.InfoScrollPanel => InfoRowCount,
        ScrollPanelType.MedalScrollPanel => MedalCount,
        _ => 0,
    };

    /// <summary>
    /// The smaller of the enum and the saved array wins, so neither a short save nor a surplus slot
    /// leads to a row without data. The upgrade description methods use the same bound as the list.
    /// </summary>
    private static int UpgradeCount => Math.Min((int)U.MAX, upgradeLevels.Length);
    private static int QuestCount => Math.Min((int)QuestType.MAX, questCompletion.Length);
    private static int MedalCount => Math.Min((int)MedalType.MAX, medalLevels.Length);

    /// <summary>
    /// The texts of a new ItemDisplayData start as "default", not empty, so each one has to be
    /// cleared for the row to hide its labels. The price stays 0.
    /// </summary>
    private static ItemDisplayData Blank(ItemDisplayData d)
    {
        d.lv = d.imgName = d.title = d.desc_1 = d.desc_2 = d.buttonDesc = d.rightTitle = d.rightContent = "";
        d.isButtonOn = false;
        d.isHighlight2ndDesc = false;
        return d;
    }

    // ---- training ----

    private static void SetTrainingRow(ItemDisplayData d, int index)
    {
        // Ranks count from 1 and the array from 0: slot 0 holds the level of rank 1.
        int rank = index + 1;
        int level = trainingLevels[index];
        bool atMax = level >= StateRecord.MaxTrainingLevel;
        // A level above the maximum is not looked up in the attack table and shows an attack of 1.
        int attack = level <= StateRecord.MaxTrainingLevel ? GetAttack(rank, level) : 1;
        // The next level's attack is looked up only below the maximum, so the table is never asked
        // for the level after the last one. An attack of 10 that grows to 12 reads "10 >> 12"
        // after the label.
        d.desc_1 = Text("ATTACK") + " : " + Num(attack)
            + (atMax ? " (" + Text("MAX_LEVEL") + ")" : " >> " + Num(GetAttack(rank, level + 1)));
        d.lv = "Lv " + Num(level);
        d.bgColorStep = GameUtils.GetBgColorStep(rank);
        d.imgSize = 120;
        d.imgName = GameUtils.GetRankImageNameByLang(rank);
        d.title = RankName(rank);
        int bonus = IntStat(U.TotalAttackPowerLevel);
        d.desc_2 = Text("POWER") + " : " + Num(GetCurrentPower(rank)) + (bonus > 0 ? " (+" + Num(bonus) + ")" : "");
        d.buttonDesc = Text("TRAINING");
        d.price = GetTrainingPrice(rank, level);
        d.buyType = BuyType.Coin;
        d.isHighlight2ndDesc = false;
        d.isRightTextOn = false;
        d.rightTitle = d.rightContent = "";
        int highest = GameUtils.GetHighestRank();
        // Marks a rank the player has reached but not trained beyond level 1. A locked rank never
        // gets the mark, because the same comparison with the highest rank fails.
        d.isExclamation = level <= 1 && highest >= rank;
        d.isButtonOn = !atMax;
        // A reached rank is finished here. The lines after this overwrite the texts set above for
        // a locked one, so anything new for both cases belongs before this return.
        if (highest >= rank) return;
        // A rank not reached yet shows what it is, not what it would do.
        d.isButtonOn = false;
        d.lv = "";
        d.isLockOn = true;
        d.desc_1 = lockedDesc;
        d.desc_2 = "";
    }

    // ---- upgrades ----

    /// <summary>The school picture and title family of an academy, or null for any other upgrade.</summary>
    private static int? SchoolStep(U type) => type switch
    {
        U.BootCampLevel => 1,
        U.NCOAcademyLevel => 2,
        U.OfficerAcademyLevel => 3,
        _ => null,
    };

    /// <summary>The frame colour step of a lucky box, or null for any other upgrade.</summary>
    private static int? LuckyBoxBgColorStep(U type) => type switch
    {
        U.LuckyBoxStep1 or U.LuckyBoxStep2 => 2,
        U.LuckyBoxStep3 => 1,
        U.LuckyBoxStep4 => 4,
        _ => null,
    };

    private static void SetUpgradeRow(ItemDisplayData d, int index)
    {
        var type = (U)index;
        int level = upgradeLevels[index];
        // Comes out empty for the academies; a built one gets its own label further down.
        d.lv = GetUpgradeLv(index, level);
        d.imgName = "upgrade_" + Num(index + 1);
        d.title = Text("UPGRADE_TITLE_" + Num(index + 1));
        int? school = SchoolStep(type);
        if (school is int step)
        {
            // An academy's stored level runs one ahead of the level shown, because level 1 means
            // not built yet. A boot camp stored at level 3 shows "Lv 2" with the title
            // SCHOOL_TITLE_1_2, while an unbuilt one keeps the general upgrade title and picture
            // set above.
            if (level > 1)
            {
                d.lv = "Lv " + Num(level - 1);
                d.title = Text("SCHOOL_TITLE_" + Num(step) + "_" + Num(level - 1));
                d.imgName = GameUtils.GetSchoolImageName(step, Math.Max(1, level - 1));
                d.shopBgColorType = ShopBgColorType.White;
                d.imgSize = 150;
            }
        }
        else if (type == U.MobilizationAds)
        {
            // Replaces the picture chosen from the index while general mobilization is switched
            // on.
            if (generalMobilizationOn) d.imgName = "upgrade_19_2";
            d.imgSize = 150;
        }
        else if (type == U.GeneralMobilization)
        {
            d.bgColorStep = 2;
            d.shopBgColorType = ShopBgColorType.White;
            d.imgSize = 150;
        }
        else d.imgSize = type == U.BulletSpeedLevel ? 180 : 150;

        // Both descriptions are set before the button cases, since the lucky box case returns
        // early and would otherwise leave "default" in them.
        d.desc_1 = GetDesc1ForUpgrade(index);
        d.desc_2 = GetDesc2ForUpgrade(index);
        d.buttonDesc = Text("UPGRADE");
        d.price = GetUpgradePrice(index, level);
        d.buyType = GetUpgradeBuyType(index);
        if (d.buyType == BuyType.Ads)
        {
            // An ad can always be asked for; the button shows its cool-down instead.
            d.buttonDesc = Text("WATCH");
        }
        else if (LuckyBoxBgColorStep(type) is int boxStep)
        {
            // Lucky boxes are bought again and again, so the return skips the test against the
            // maximum level and the button stays on whatever the level is.
            d.buttonDesc = Text("PURCHASE");
            d.isButtonOn = true;
            d.bgColorStep = boxStep;
            d.shopBgColorType = ShopBgColorType.White;
            d.isRightTextOn = false;
            return;
        }
        else
        {
            if (school is not null && level <= 1) d.buttonDesc = Text("BUILD");
            // On while one more level still fits: with a maximum of 10, level 9 leaves the button
            // on and level 10 turns it off. An ad row never gets here and keeps the default, which
            // is on.
            d.isButtonOn = level + 1 <= GetUpgradeMax(index);
            // Once bought, the row offers the switch instead of the purchase.
            d.isGeneralMobilizationButton = !d.isButtonOn && type == U.GeneralMobilization;
        }
        d.isRightTextOn = false;
        d.rightTitle = d.rightContent = "";
    }

    /// <summary>"LV " and the level; nothing for the ad rows, the academies and the one-time purchases.</summary>
    public static string GetUpgradeLv(int index, int level) =>
        index is 0 or 1 or 4 or 5 or (>= 15 and <= 24) ? "" : "LV " + Num(level);

    /// <summary>What the upgrade gives now, and after the next level while there is one.</summary>
    public static string GetDesc1ForUpgrade(int index)
    {
        if (index < 0 || index >= UpgradeCount) return "";
        int level = upgradeLevels[index];
        // Decides whether the " >> " part appears. The next stats are fetched even at the maximum,
        // but are then left out of the text.
        bool hasNext = level < GetUpgradeMax(index);
        string cur = GetUpgradeStats(index), next = GetUpgradeNextStats(index);
        // Puts the unit after both numbers: 5 and 6 with "%" give "5% >> 6%", and at the maximum
        // only "5%".
        string Climb(string unit) => cur + unit + (hasNext ? " >> " + next + unit : "");
        return (U)index switch
        {
            U.TwiceGoldTempLevel or U.RemoveAdsTempLevel or U.MobilizationAds => Text("AFTER_TRAILER"),
            U.TotalAttackPowerLevel => "+" + Climb(""),
            U.EarnGoldLevel or U.CriticalChanceLevel or U.CriticalPowerLevel => Climb("%"),
            U.EnlistTimeLevel or U.SupplyTimeLevel or U.MobilizationOrderLevel or U.MobilizationOrderCoolTimeLevel => Climb(Text("SEC")),
            U.MaxCapacityLevel or U.MaxEnlistCountLevel or U.BulletSpeedLevel or U.SupplyQuantityLevel => Climb(""),
            U.NCOAcademyLevel => SchoolDesc(level, hasNext, "JEWEL_NAME_2", level + 5),
            U.OfficerAcademyLevel => SchoolDesc(level, hasNext, "JEWEL_NAME_3", level + 11),
            U.BootCampLevel => SchoolDesc(level, hasNext, "JEWEL_NAME_1", level - 1),
            U.OACLevel => FormatText(Text("UPGRADE_DESC1_ENLIST_AS"), InsigniaRankName(12)),
            U.CSCLevel => FormatText(Text("UPGRADE_DESC1_ENLIST_AS_2"), InsigniaRankName(13)),
            U.BattalionCommander => FormatText(Text("UPGRADE_DESC1_ENLIST_AS_2"), InsigniaRankName(14)),
            _ => Text("UPGRADE_DESC1_" + Num(index + 1)),
        };
    }

    // Before it is built an academy names its jewel tier; afterwards the rank its recruits enlist at.
    private static string SchoolDesc(int level, bool hasNext, string jewelKey, int rank)
    {
        string EnlistAs(string what) => FormatText(Text("UPGRADE_DESC1_ENLIST_AS"), what);
        // The rank argument is worked out from the stored level and means something only once the
        // academy is built, so it is not used here. At stored level 2 the boot camp enlists at
        // rank 1, the NCO academy at rank 7 and the officer academy at rank 13, and each further
        // level adds one rank.
        if (level <= 1) return EnlistAs(Text(jewelKey));
        return EnlistAs(RankName(rank)) + (hasNext ? " >> " + EnlistAs(RankName(rank + 1)) : "");
    }

    /// <summary>The state of the upgrade: cool-down, built, bought or at its maximum.</summary>
    public static string GetDesc2ForUpgrade(int index)
    {
        if (index < 0 || index >= UpgradeCount) return "";
        int level = upgradeLevels[index];
        bool atMax = level >= GetUpgradeMax(index);
        var type = (U)index;
        // Academies are settled before the general cases because they also report being built
        // below the maximum. Stored level 1 is unbuilt and gives no text.
        if (SchoolStep(type) is not null)
            return level < 2 ? "" : Text(atMax ? "MAX_LEVEL" : "CONSTRUCT_COMPLETE");
        if (LuckyBoxBgColorStep(type) is not null) return "";
        return type switch
        {
            U.TwiceGoldTempLevel or U.RemoveAdsTempLevel or U.MobilizationAds => Text("COOL_TIME") + " 10:00",
            U.OACLevel or U.CSCLevel or U.BattalionCommander => atMax ? Text("COMPLETED") : "",
            U.GeneralMobilization => atMax ? Text("PURCHASE_COMPLETE") : "",
            _ => atMax ? Text("MAX_LEVEL") : "",
        };
    }

    // ---- presents, quests and information ----

    private static void SetPresentRow(ItemDisplayData d, int index)
    {
        // Picture names and text keys count from 1, so index 0 reads PRESENT_TITLE_1.
        string n = Num(index + 1);
        d.lv = "";
        d.imgName = "present_" + n;
        d.title = Text("PRESENT_TITLE_" + n);
        d.desc_1 = Text("PRESENT_DESC1_" + n);
        d.desc_2 = Text("PRESENT_DESC2_" + n);
        d.buttonDesc = Text("GET_PRESENT");
        d.price = GetPresentPrice(index);
        d.buyType = BuyType.ReceiveJewel;
        d.isButtonOn = true;
        d.isRightTextOn = false;
    }

    private static void SetQuestRow(ItemDisplayData d, int index)
    {
        string n = Num(index + 1);
        d.lv = "";
        d.imgName = "quest_" + n;
        d.title = Text("QUEST_TITLE_" + n);
        d.imgSize = index == (int)QuestType.DiamondSupplyOperation ? 180 : 150;
        string exception = (QuestType)index switch
        {
            QuestType.MergeRankQuest => " (" + Text("EXCEPTION_QUEST_MERGE") + ")",
            QuestType.ShowRewardAd => " (" + Text("EXCEPTION_QUEST_REWARD_ADS") + ")",
            _ => "",
        };
        // {0} in the text is the condition episode and {1} the target count. The exception note is
        // added after formatting, so braces in it are not taken for places.
        d.desc_1 = FormatText(Text("QUEST_DESC1_" + n), Num(GameUtils.GetQuestConditionEpisode()), Num(GetQuestMaxCompletion(index))) + exception;
        // The progress is written in the player's culture because it can have a fraction, so
        // "12.5" may appear as "12,5". The target is a whole number in invariant form.
        d.desc_2 = GetDesc2ForQuest(index);
        d.buttonDesc = Text("GET_REWARD");
        d.price = GetQuestPrice(index);
        d.buyType = BuyType.ReceiveJewel;
        d.isButtonOn = true;
        d.isRightTextOn = false;
    }

    /// <summary>The quest's progress against its target ("12.5 / 500").</summary>
    public static string GetDesc2ForQuest(int index) =>
        index < 0 || index >= QuestCount ? ""
            : questCompletion[index].ToString(CultureInfo.CurrentCulture) + " / " + Num(GetQuestMaxCompletion(index));

    private static void SetInfoRow(ItemDisplayData d, int index)
    {
        string n = Num(index + 1);
        d.lv = "";
        d.imgName = "info_" + n;
        d.imgSize = 150;
        d.title = Text("INFO_TITLE_" + n);
        d.desc_1 = Text("INFO_DESC_" + n);
        d.desc_2 = d.buttonDesc = "";
        d.price = 0;
        d.buyType = BuyType.Coin;
        // Info rows only show text: no button, no price and no right-hand block.
        d.isButtonOn = false;
        d.isHighlight2ndDesc = false;
        d.isRightTextOn = false;
    }

    // ---- medals ----

    private static void SetMedalRow(ItemDisplayData d, int index)
    {
        // The level is in the right-hand block; the row's own level label stays hidden.
        d.lv = "";
        // The purchase row sells a medal draw for jewels and has no level of its own, so it takes
        // fixed texts and skips the tier arithmetic.
        if (index == (int)MedalType.MedalBuy)
        {
            d.imgName = "icon_medal_buy";
            d.title = Text("MEDAL_TITLE_0");
            d.isRightTextOn = false;
            d.isButtonOn = true;
            d.bgColorStep = 1;
            d.shopBgColorType = ShopBgColorType.White;
        }
        else
        {
            // Medals count from 1 in groups of three. Index 5 gives tier 1 (4 / 3) and kind 2 (4 %
            // 3 + 1), so at level 3 its picture is icon_medal_2_2_3.
            int tier = (index - 1) / 3, kind = (index - 1) % 3 + 1;
            int level = medalLevels[index];
            // Level 0 has no picture of its own and borrows that of level 1.
            d.imgName = "icon_medal_" + Num(tier + 1) + "_" + Num(kind) + "_" + Num(Math.Max(1, level));
            // Each tier spans six ranks: index 5 at level 3 is in tier 1 and is named after rank 3
            // + 6 = 9. A medal at level 0 has no rank to name and takes a title by index.
            d.title = level == 0 ? Text("MEDAL_TITLE_" + Num(index)) : FormatText(Text(MedalTitleKey(index)), RankName(level + 6 * tier));
            d.isButtonOn = false;
            d.isRightTextOn = true;
            d.rightTitle = Text("MEDAL_RIGHT_TITLE");
            d.rightContent = Num(level) + " / " + Num(MedalMaxLevel);
        }
        d.desc_1 = GetDesc1ForMedal(index);
        d.desc_2 = GetDesc2ForMedal(index);
        d.imgSize = 150;
        d.buttonDesc = Text("PURCHASE");
        d.isHighlight2ndDesc = false;
        d.price = GetMedalPrice();
        d.buyType = BuyType.Jewel;
        d.isLockOn = !GameUtils.CheckMedalUnlock(index);
        // Has to follow the branch above, which fills the right-hand block without looking at the
        // lock.
        if (d.isLockOn) d.rightTitle = d.rightContent = "";
    }

    /// <summary>
    /// Matches the kind in the picture name: remainders 1 and 2 are kinds 1 and 2, and remainder 0
    /// is kind 3, so index 6 is a necklace.
    /// </summary>
    private static string MedalTitleKey(int index) => (index % 3) switch
    {
        1 => "MEDAL_TITLE_RING",
        2 => "MEDAL_TITLE_PENDANT",
        _ => "MEDAL_TITLE_NECKLACE",
    };

    /// <summary>The medal's bonus, or "?" while it is locked.</summary>
    public static string GetDesc1ForMedal(int index)
    {
        if (index < 0 || index >= MedalCount) return "";
        // Answered before the lock test, so the purchase row never shows "?".
        if (index == (int)MedalType.MedalBuy) return Text("MEDAL_DESC1_0");
        if (!GameUtils.CheckMedalUnlock(index)) return lockedDesc;
        return Text("MEDAL_DESC1_" + Num(index)) + " : " + Num(GetMedalStats1(index)) + "%";
    }

    /// <summary>The player's reputation on the purchase row; on a medal, whether it can grow or what unlocks it.</summary>
    public static string GetDesc2ForMedal(int index)
    {
        if (index < 0 || index >= MedalCount) return "";
        if (index == (int)MedalType.MedalBuy)
            return "<color=yellow>" + Text("REPUTATION") + " : " + GameUtils.FormatComma(reputation) + "</color>";
        if (GameUtils.CheckMedalUnlock(index))
            return "<color=cyan>" + Text(medalLevels[index] < MedalMaxLevel ? "MEDAL_BUY_ENABLE" : "MEDAL_BUY_MAX") + "</color>";
        // Reached only by a locked medal: names the amount and the jewel that open it.
        return "<color=yellow>" + FormatText(Text("GET_MEDAL_CONDITION"),
            GameUtils.FormatComma(GameUtils.GetMedalOpenCondition(index)), GameUtils.GetJewelNameByMedalIndex(index)) + "</color>";
    }

    // ---- texts ----

    private static string Text(string key) => StateHooks.Text(key);
    private static string RankName(int rank) => Text("RANK_" + Num(rank));
    private static string InsigniaRankName(int rank) => StateHooks.InsigniaText("RANK_" + Num(rank));
    /// <summary>
    /// Invariant because the result also becomes part of text keys and picture names, which must
    /// not vary with the player's culture.
    /// </summary>
    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Puts the arguments in the text's {0}, {1} … places. Unlike string.Format it never throws: a place with
    /// no argument, or a stray brace in a translation, stays as written.
    /// </summary>
    internal static string FormatText(string format, params string[] args)
    {
        var sb = new StringBuilder(format.Length + 16);
        for (int i = 0; i < format.Length; i++)
        {
            // Stays -1 for an ordinary character and for a brace that is never closed; both are
            // copied as they stand.
            int close = format[i] == '{' ? format.IndexOf('}', i + 1) : -1;
            // NumberStyles.None accepts digits only, so the place cannot be negative, and "{-1}",
            // "{ 0}" or "{0:N0}" stay as written. Only the brace itself is copied then and
            // scanning goes on behind it, so "{{0}" still gets its argument after the first brace.
            if (close > i + 1 && int.TryParse(format.AsSpan(i + 1, close - i - 1), NumberStyles.None, CultureInfo.InvariantCulture, out int place)
                && place < args.Length)
            {
                sb.Append(args[place]);
                // Jumps to the closing brace, and the loop's own step moves past it. The inserted
                // argument is not scanned, so braces inside it are left alone.
                i = close;
            }
            else sb.Append(format[i]);
        }
        return sb.ToString();
    }
}
