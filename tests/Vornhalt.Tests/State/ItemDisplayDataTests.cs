/*
 * Composes lobby list rows from the static game state and compares their texts, prices, pictures
 * and flags with literal expectations. A test first writes the state it needs (board, level
 * arrays, reputation, stage), then asks for one panel and index through Row, or through Upgrade,
 * which sets an upgrade's level on the way. The order matters, because a row has to be composed
 * after the state it describes is in place. Other tests probe indices outside the lists, and a
 * final sweep walks each list in three game states looking for texts that were not filled in.
 */
using System.Reflection;
using Vornhalt.App;
using Vornhalt.Economy;
using Vornhalt.Lobby;
using Vornhalt.State;
using Vornhalt.UI;
using static Vornhalt.State.GameDataManager;
using P = Vornhalt.Lobby.ScrollPanelType;
using U = Vornhalt.State.UpgradeLevelType;

namespace Vornhalt.Tests.State;

/// <summary>The lobby list rows as the player reads them, composed through the shipped English table.</summary>
public class ItemDisplayDataTests : GameStateTest
{
    /// <summary>
    /// The test framework builds a new instance for each test case, so the text table is connected
    /// before any row is composed. The expectations are literal English sentences and depend on it.
    /// </summary>
    public ItemDisplayDataTests() => GameApp.ConnectTexts();

    /// <summary>
    /// The index counts from zero, while ranks and the numbers in picture names count from one, so
    /// the row of rank 21 is index 20.
    /// </summary>
    private static ItemDisplayData Row(P panel, int index) => SpecDataManager.GetItemDisplayData(panel, index);

    /// <summary>
    /// The enum value serves both as slot in upgradeLevels and as row index. The level written
    /// stays in the shared array after the call, so later rows in the same test are composed with
    /// it too.
    /// </summary>
    private static ItemDisplayData Upgrade(U upgrade, int level)
    {
        upgradeLevels[(int)upgrade] = level;
        return Row(P.UpgradeScrollPanel, (int)upgrade);
    }

    // ---- training ----

    [Theory]
    // rank, level, highest rank on the board, fire-power upgrade level
    [InlineData(5, 1, 3, 1, "", "?", "", false, true, false)]
    [InlineData(1, 99, 1, 1, "Lv 99", "Attack : 99 (MAX)", "Power : 1", false, false, false)]
    [InlineData(2, 1, 2, 1, "Lv 1", "Attack : 1 >> 2", "Power : 2", true, false, true)]
    [InlineData(2, 2, 5, 4, "Lv 2", "Attack : 2 >> 3", "Power : 2 (+3)", true, false, false)]
    [InlineData(48, 98, 48, 49, "Lv 98", "Attack : 98 >> 99", "Power : 4051 (+48)", true, false, false)]
    public void Training_rows(int rank, int level, int highest, int powerLevel,
        string lv, string desc1, string desc2, bool buttonOn, bool locked, bool exclamation)
    {
        // The board decides the lock: rank 5 with nothing above rank 3 expects "?" instead of an
        // attack value, no level label and a locked row.
        SetBoard(highest);
        // Ranks count from one and the array from zero, so rank 48 is trained in slot 47 and read
        // back from row 47.
        trainingLevels[rank - 1] = level;
        // The bonus in brackets is one less than this level: level 4 shows (+3) and level 49 shows
        // (+48), while level 1 shows no brackets at all.
        upgradeLevels[(int)U.TotalAttackPowerLevel] = powerLevel;

        var d = Row(P.TrainingScrollPanel, rank - 1);

        Assert.Equal((lv, desc1, desc2), (d.lv, d.desc_1, d.desc_2));
        // At level 99 the row is neither locked nor buyable. The exclamation mark is expected in
        // just one case, rank 2 still at level 1 and also the highest rank on the board.
        Assert.Equal((buttonOn, locked, exclamation), (d.isButtonOn, d.isLockOn, d.isExclamation));
    }

    [Fact]
    public void A_training_row_shows_the_rank_its_picture_and_the_price_of_the_next_level()
    {
        // Row 20 is rank 21, so the board needs that rank for the row to be unlocked.
        SetBoard(21);
        trainingLevels[20] = 3;

        var d = Row(P.TrainingScrollPanel, 20);

        Assert.Equal(("Lieutenant General", "rank_21", 120f, 1), (d.title, d.imgName, d.imgSize, d.bgColorStep));
        // With level 3 held, the expected price is 332800 * 4 = 1,331,200, the factor being the
        // level that is bought next.
        Assert.Equal(("Train", 332800L * 4, BuyType.Coin), (d.buttonDesc, d.price, d.buyType));
        Assert.Equal((false, false, ShopBgColorType.Gray), (d.isHighlight2ndDesc, d.isRightTextOn, d.shopBgColorType));
    }

    // ---- upgrades ----

    [Theory]
    [InlineData(U.CriticalChanceLevel, 3, "LV 3", "Critical Chance", "2% >> 3%", "", "Upgrade", true)]
    [InlineData(U.CriticalChanceLevel, 69, "LV 69", "Critical Chance", "68%", "MAX", "Upgrade", false)]
    [InlineData(U.TotalAttackPowerLevel, 1, "LV 1", "Total Fire Power", "+0 >> 1", "", "Upgrade", true)]
    [InlineData(U.EnlistTimeLevel, 2, "LV 2", "Enlist Speed", "6.9s >> 6.8s", "", "Upgrade", true)]
    [InlineData(U.MaxCapacityLevel, 34, "LV 34", "Barracks Capacity", "49", "MAX", "Upgrade", false)]
    [InlineData(U.NCOAcademyLevel, 1, "", "NCO Academy", "Enlist as Amethyst", "", "Build", true)]
    [InlineData(U.NCOAcademyLevel, 3, "Lv 2", "NCO Academy II", "Enlist as Sergeant First Class >> Enlist as Master Sergeant", "Built", "Upgrade", true)]
    [InlineData(U.NCOAcademyLevel, 7, "Lv 6", "NCO Academy VI", "Enlist as Command Sergeant Major", "MAX", "Upgrade", false)]
    [InlineData(U.OfficerAcademyLevel, 2, "Lv 1", "Officer Academy I", "Enlist as Second Lieutenant >> Enlist as First Lieutenant", "Built", "Upgrade", true)]
    [InlineData(U.BootCampLevel, 1, "", "Boot Camp", "Enlist as Quartz", "", "Build", true)]
    [InlineData(U.BootCampLevel, 2, "Lv 1", "Boot Camp I", "Enlist as Recruit >> Enlist as Private", "Built", "Upgrade", true)]
    [InlineData(U.GeneralMobilization, 1, "", "General Mobilization", "Recruits enlist twice as fast. For good.", "", "Upgrade", true)]
    [InlineData(U.GeneralMobilization, 2, "", "General Mobilization", "Recruits enlist twice as fast. For good.", "Purchased", "Upgrade", false)]
    [InlineData(U.LuckyBoxStep3, 1, "", "Emerald Lucky Box", "A random insignia of rank 19 to 23 reports for duty.", "", "Buy", true)]
    [InlineData(U.MobilizationAds, 2, "", "Mobilization Reward", "Watch a short video", "Cooldown 10:00", "Watch", true)]
    [InlineData(U.CSCLevel, 1, "", "Command and Staff College", "Unlocks enlisting as Second Lieutenant", "", "Upgrade", true)]
    [InlineData(U.BattalionCommander, 2, "", "Battalion Commander", "Unlocks enlisting as First Lieutenant", "Completed", "Upgrade", false)]
    public void Upgrade_row_texts(U upgrade, int level, string lv, string title, string desc1, string desc2, string button, bool buttonOn)
    {
        // The stored level starts at 1 for nothing bought, so most texts show one less: critical
        // chance at level 3 reads 2% >> 3%. An academy at 1 is not built and offers "Build"; at 3
        // it is titled "NCO Academy II" with label "Lv 2". A one-time purchase at 2 is done.
        var d = Upgrade(upgrade, level);

        Assert.Equal((lv, title, desc1, desc2), (d.lv, d.title, d.desc_1, d.desc_2));
        // At the maximum the button goes off but keeps its "Upgrade" text, so the flag and not the
        // wording tells whether the row can be bought.
        Assert.Equal((button, buttonOn), (d.buttonDesc, d.isButtonOn));
    }

    /// <summary>
    /// A built academy takes its picture from the stored level minus one: NCO Academy at 3 gives
    /// school_2_2 and Officer Academy at 7 gives school_3_6. Not yet built, the NCO Academy has a
    /// plain upgrade picture, a larger size and a gray frame.
    /// </summary>
    [Theory]
    [InlineData(U.NCOAcademyLevel, 1, "upgrade_5", 180f, 0, ShopBgColorType.Gray)]
    [InlineData(U.NCOAcademyLevel, 3, "school_2_2", 150f, 0, ShopBgColorType.White)]
    [InlineData(U.BootCampLevel, 2, "school_1_1", 150f, 0, ShopBgColorType.White)]
    [InlineData(U.OfficerAcademyLevel, 7, "school_3_6", 150f, 0, ShopBgColorType.White)]
    [InlineData(U.GeneralMobilization, 2, "upgrade_23", 150f, 2, ShopBgColorType.White)]
    [InlineData(U.LuckyBoxStep1, 1, "upgrade_20", 150f, 2, ShopBgColorType.White)]
    [InlineData(U.LuckyBoxStep2, 1, "upgrade_21", 150f, 2, ShopBgColorType.White)]
    [InlineData(U.LuckyBoxStep3, 1, "upgrade_22", 150f, 1, ShopBgColorType.White)]
    [InlineData(U.LuckyBoxStep4, 1, "upgrade_24", 150f, 4, ShopBgColorType.White)]
    [InlineData(U.BulletSpeedLevel, 1, "upgrade_11", 180f, 0, ShopBgColorType.Gray)]
    [InlineData(U.MaxCapacityLevel, 1, "upgrade_7", 150f, 0, ShopBgColorType.Gray)]
    [InlineData(U.MobilizationAds, 1, "upgrade_19", 150f, 0, ShopBgColorType.Gray)]
    public void Upgrade_row_pictures_and_frames(U upgrade, int level, string image, float size, int bgStep, ShopBgColorType frame)
    {
        var d = Upgrade(upgrade, level);

        Assert.Equal((image, size, bgStep, frame), (d.imgName, d.imgSize, d.bgColorStep, d.shopBgColorType));
    }

    [Fact]
    public void General_mobilization_once_bought_offers_its_switch_and_the_ad_row_its_picture()
    {
        // Level 1 means not bought and level 2 bought, so the switch appears between these two
        // calls.
        Assert.False(Upgrade(U.GeneralMobilization, 1).isGeneralMobilizationButton);
        Assert.True(Upgrade(U.GeneralMobilization, 2).isGeneralMobilizationButton);
        // Only that upgrade's row carries the switch, even when another sits at its maximum.
        Assert.False(Upgrade(U.OACLevel, 2).isGeneralMobilizationButton);

        // This flag is separate from the purchase level: the level makes the switch appear, while
        // the flag being on changes the picture of the advertisement row.
        generalMobilizationOn = true;
        Assert.Equal("upgrade_19_2", Upgrade(U.MobilizationAds, 1).imgName);
    }

    [Fact]
    public void Prices_and_currencies_of_the_upgrade_rows()
    {
        // The replaced hook reports 95 seconds for the mobilization reward timer and 0 for other
        // timers, so the 95 below can only come from that timer.
        StateHooks.GetRemainTimeSec = timer => timer == (int)TimeType.MobilizationReward ? 95 : 0;
        var ad = Upgrade(U.MobilizationAds, 2);
        // An advertisement row carries the remaining seconds in its price field, and its button
        // stays on while the time runs.
        Assert.Equal((95L, BuyType.Ads, true), (ad.price, ad.buyType, ad.isButtonOn));

        var box = Upgrade(U.LuckyBoxStep4, 1);
        Assert.Equal((5400L, BuyType.Jewel, false), (box.price, box.buyType, box.isRightTextOn));

        var critical = Upgrade(U.CriticalChanceLevel, 3);
        // Evaluated left to right the second term is 178,200,000, and with the base of 9,900,000
        // the price at level 3 is 188,100,000 coins.
        Assert.Equal((9900000L + 9900000L * 3 * 6 * 2 / 2, BuyType.Coin), (critical.price, critical.buyType));
    }

    [Fact]
    public void One_time_academy_purchases_name_the_rank_of_the_chosen_insignia_set()
    {
        // The insignia set is chosen apart from the interface language, so the sentence around the
        // rank stays English while the rank name turns German.
        LocalizationText.SetInsigniaType("DE");

        Assert.Equal("Enlist as Stabsfeldwebel", Upgrade(U.OACLevel, 1).desc_1);
        Assert.Equal("Unlocks enlisting as Leutnant", Upgrade(U.CSCLevel, 1).desc_1);
        Assert.Equal("Unlocks enlisting as Oberleutnant", Upgrade(U.BattalionCommander, 1).desc_1);
        // The academies' own rank names stay in the interface language.
        Assert.Equal("Enlist as Command Sergeant Major", Upgrade(U.NCOAcademyLevel, 7).desc_1);
    }

    /// <summary>
    /// Each index is passed as both arguments. The cases 14, 15, 24 and 25 sit on the edges of a
    /// run of upgrades that show no level label, and index 0 with level 0 gives none either.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(3, "LV 3")]
    [InlineData(6, "LV 6")]
    [InlineData(14, "LV 14")]
    [InlineData(15, "")]
    [InlineData(24, "")]
    [InlineData(25, "LV 25")]
    public void Level_labels_of_the_upgrades(int index, string lv) => Assert.Equal(lv, SpecDataManager.GetUpgradeLv(index, index));

    // ---- presents, quests, information ----

    [Theory]
    [InlineData(QuestType.MergeRankQuest, 12.5f, "Merge insignias 500 times in episode 3 (lucky boxes excluded)", "12.5 / 500", 150f)]
    [InlineData(QuestType.ShowRewardAd, 3, "Watch 10 reward videos in episode 3 (ad-free rewards count)", "3 / 10", 150f)]
    [InlineData(QuestType.DiamondSupplyOperation, 0, "Run 10 jewel dungeons in episode 3", "0 / 10", 180f)]
    [InlineData(QuestType.PlayTimeQuest, 61.25f, "Play for 2400 seconds in episode 3", "61.25 / 2400", 150f)]
    public void Quest_rows(QuestType quest, float done, string desc1, string desc2, float size)
    {
        // Stage 25 falls in episode 3, which the descriptions name and whose goals of 500, 10, 10
        // and 2400 the progress texts show.
        stage = 25;
        // Progress is a float and is shown unrounded: 61.25 stays "61.25", while a whole value
        // such as 3 has no decimals.
        questCompletion[(int)quest] = done;

        var d = Row(P.QuestScrollPanel, (int)quest);

        Assert.Equal((desc1, desc2, size), (d.desc_1, d.desc_2, d.imgSize));
        // Picture names count from one, so quest index 0 uses quest_1.
        Assert.Equal(("quest_" + ((int)quest + 1), "", "Claim"), (d.imgName, d.lv, d.buttonDesc));
        // The price is compared with GetQuestPrice, so this checks that row and price table agree
        // and not the amount itself. The button flag is on although none of the cases reaches its
        // goal, so it does not mean the quest can be claimed.
        Assert.Equal((SpecDataManager.GetQuestPrice((int)quest), BuyType.ReceiveJewel, true), (d.price, d.buyType, d.isButtonOn));
    }

    [Fact]
    public void Present_and_information_rows()
    {
        // Index 2 is the third present and therefore shows present_3; the information row at index
        // 5 shows info_6 in the same way.
        var present = Row(P.PresentScrollPanel, 2);
        Assert.Equal(("present_3", "", "Join the Ranks", "Follow our page for news.", "Claim it once.", "Get"),
            (present.imgName, present.lv, present.title, present.desc_1, present.desc_2, present.buttonDesc));
        Assert.Equal((10L, BuyType.ReceiveJewel, true, false), (present.price, present.buyType, present.isButtonOn, present.isRightTextOn));

        var info = Row(P.InfoScrollPanel, 5);
        Assert.Equal(("info_6", 150f, "", "Shoot", "Drag to aim, release to fire. Walls bounce balls.", "", ""),
            (info.imgName, info.imgSize, info.lv, info.title, info.desc_1, info.desc_2, info.buttonDesc));
        // An information row only explains something, so it has no price, no button and no
        // right-hand block.
        Assert.Equal((0L, false, false, false), (info.price, info.isButtonOn, info.isHighlight2ndDesc, info.isRightTextOn));
    }

    // ---- medals ----

    [Theory]
    // medal, its level, reputation, highest rank on the board
    [InlineData(4, 2, 100, 7, "icon_medal_2_1_2", "Sergeant First Class's Ring", "Gold bonus : 4%", "<color=cyan>Can be upgraded</color>", "2 / 6", false)]
    [InlineData(4, 0, 99, 7, "icon_medal_2_1_1", "Amethyst Ring of Fortune", "?", "<color=yellow>Needs 100 reputation and a rank of the Amethyst tier</color>", "", true)]
    [InlineData(2, 1, 0, 1, "icon_medal_1_2_1", "Recruit's Pendant", "Fire power bonus : 2%", "<color=cyan>Can be upgraded</color>", "1 / 6", false)]
    [InlineData(12, 6, 1000, 19, "icon_medal_4_3_6", "Field Marshal's Necklace", "Critical bonus : 32%", "<color=cyan>Fully upgraded</color>", "6 / 6", false)]
    [InlineData(22, 0, 200000, 42, "icon_medal_8_1_1", "Starstone Ring of Fortune", "?", "<color=yellow>Needs 100,000 reputation and a rank of the Starstone tier</color>", "", true)]
    public void Medal_rows(int medal, int level, int rep, int highest, string image, string title, string desc1, string desc2, string right, bool locked)
    {
        // The picture name holds tier, kind and level. With three medals to a tier, medal 12 gives
        // (12 - 1) / 3 + 1 = 4 and (12 - 1) % 3 + 1 = 3, so level 6 shows icon_medal_4_3_6. Level
        // 0 borrows the picture of level 1.
        medalLevels[medal] = level;
        // The locked cases miss different conditions: medal 4 has 99 of the 100 reputation needed,
        // while medal 22 has 200,000 against 100,000 and is held back by its rank.
        reputation = rep;
        SetBoard(highest);

        var d = Row(P.MedalScrollPanel, medal);

        Assert.Equal((image, title, desc1, desc2), (d.imgName, d.title, d.desc_1, d.desc_2));
        // The title "Level" is expected exactly when there is a level text such as "2 / 6"; a
        // locked medal leaves both empty.
        Assert.Equal((right, right.Length > 0 ? "Level" : "", locked), (d.rightContent, d.rightTitle, d.isLockOn));
        // The right-hand block stays switched on even for a locked medal, whose texts are empty.
        // The button is off because medals are not bought from their own rows but from row 0.
        Assert.Equal((false, true, "Buy", 150f), (d.isButtonOn, d.isRightTextOn, d.buttonDesc, d.imgSize));
    }

    [Fact]
    public void The_medal_purchase_row_shows_the_reputation_with_separators_and_the_price_of_the_next_medal()
    {
        reputation = 1234567;
        // Two medals with 3 + 2 = 5 levels between them are owned, and the next draw is expected
        // to cost 150 jewels.
        medalLevels[1] = 3;
        medalLevels[5] = 2;

        // Row 0 of the medal list is the purchase row, so real medals start at index 1.
        var d = Row(P.MedalScrollPanel, 0);

        Assert.Equal(("icon_medal_buy", "Medal Requisition", "Draw a random medal you have unlocked."), (d.imgName, d.title, d.desc_1));
        Assert.Equal("<color=yellow>Reputation : 1,234,567</color>", d.desc_2);
        Assert.Equal((true, false, false, 1, ShopBgColorType.White), (d.isButtonOn, d.isRightTextOn, d.isLockOn, d.bgColorStep, d.shopBgColorType));
        Assert.Equal((150L, BuyType.Jewel), (d.price, d.buyType));
    }

    // ---- bad indices and every row ----

    [Theory]
    [InlineData(P.TrainingScrollPanel, 48)]
    [InlineData(P.TrainingScrollPanel, -1)]
    [InlineData(P.UpgradeScrollPanel, 26)]
    [InlineData(P.UpgradeScrollPanel, int.MinValue)]
    [InlineData(P.PresentScrollPanel, 4)]
    [InlineData(P.QuestScrollPanel, 9)]
    [InlineData(P.InfoScrollPanel, 6)]
    [InlineData(P.MedalScrollPanel, 25)]
    [InlineData((P)2, 0)]
    public void An_index_the_list_does_not_have_gives_an_inert_row(P panel, int index)
    {
        // Most cases are the first index past the end of a list, such as 48 for the ranks 0 to 47.
        // Negative indices and a cast panel number must give the same empty row instead of
        // throwing.
        var d = Row(panel, index);

        // The texts must be empty strings and not null, since a null would fail this comparison.
        Assert.All(AllTexts(d), t => Assert.Equal("", t));
        Assert.False(d.isButtonOn);
        Assert.Equal(0L, d.price);
    }

    [Fact]
    public void The_row_helpers_give_nothing_past_their_lists()
    {
        // The helpers are called directly because Row could turn a bad index away before reaching
        // them; each has to return an empty text by itself.
        Assert.Equal("", SpecDataManager.GetDesc1ForUpgrade(26));
        Assert.Equal("", SpecDataManager.GetDesc2ForUpgrade(26));
        Assert.Equal("", SpecDataManager.GetDesc2ForUpgrade(-1));
        Assert.Equal("", SpecDataManager.GetDesc2ForQuest(9));
        Assert.Equal("", SpecDataManager.GetDesc1ForMedal(25));
        Assert.Equal("", SpecDataManager.GetDesc2ForMedal(-1));
    }

    /// <summary>
    /// Only places with a matching argument are filled. string.Format would throw on "{2}" with two
    /// arguments or on a lone brace, so a faulty translation would break the row instead of showing
    /// as written.
    /// </summary>
    [Theory]
    [InlineData("Enlist as {0}", "Enlist as Sergeant")]
    [InlineData("{1} then {0}", "b then Sergeant")]
    [InlineData("{2} and {x} and {", "{2} and {x} and {")]
    [InlineData("{0}{0}", "SergeantSergeant")]
    public void Translations_with_places_the_row_does_not_fill_show_as_written(string format, string expected) =>
        Assert.Equal(expected, SpecDataManager.FormatText(format, "Sergeant", "b"));

    /// <summary>
    /// The names steer the sweep below: "new game" leaves the state alone, "midway" fills it
    /// halfway, and any other name fills it to the maximum. Renaming one means changing the
    /// comparison there as well.
    /// </summary>
    public static TheoryData<string> Worlds => new() { "new game", "midway", "everything at its maximum" };

    [Theory]
    [MemberData(nameof(Worlds))]
    public void Every_row_of_every_list_reads_from_the_table_with_no_place_left_unfilled(string world)
    {
        if (world != "new game") SetWorld(maxed: world != "midway");

        // The panels come from the enum, so a newly declared panel joins the sweep without a
        // change here. The bound of 50 lies above the longest list, the 48 training rows.
        foreach (var panel in Enum.GetValues<P>())
            for (int i = 0; i < 50; i++)
            {
                var d = Row(panel, i);
                // The first row without a picture marks the end of a list, so a panel without rows
                // is passed over.
                if (d.imgName == "") break;
                Assert.NotEqual("", d.title);
                Assert.NotEqual("", d.desc_1);
                foreach (var t in Shown(d))
                {
                    // The message names world, panel and row, since one test case covers many rows
                    // and stops at the first bad text.
                    Assert.False(t.Contains("No Text for") || t.Contains('{') || t.Contains("RANK_") || t == "default",
                        $"{world}: {panel} row {i} shows \"{t}\"");
                }
            }
    }

    private static void SetWorld(bool maxed)
    {
        SetBoard(maxed ? 48 : 20, 3);
        stage = maxed ? 9990 : 140;
        reputation = maxed ? int.MaxValue : 1500;
        generalMobilizationOn = maxed;
        // Half the maximum is taken with integer division and kept at 1 or more: a maximum of 7
        // gives 3, and a one-time purchase with maximum 2 stays at 1, not bought.
        for (int i = 0; i < upgradeLevels.Length; i++)
            upgradeLevels[i] = maxed ? SpecDataManager.GetUpgradeMax(i) : Math.Max(1, SpecDataManager.GetUpgradeMax(i) / 2);
        // Midway the ranks cycle through levels 1 to 7, so neighbouring rows differ.
        for (int i = 0; i < trainingLevels.Length; i++) trainingLevels[i] = maxed ? StateRecord.MaxTrainingLevel : i % 7 + 1;
        // Slot 0 belongs to the purchase row and is left out. Midway levels run from 0 to 3, so
        // the list mixes medals not owned with owned ones.
        for (int i = 1; i < medalLevels.Length; i++) medalLevels[i] = maxed ? SpecDataManager.MedalMaxLevel : i % 4;
        for (int i = 0; i < questCompletion.Length; i++) questCompletion[i] = maxed ? 1e7f : i * 3.5f;
    }

    /// <summary>
    /// Reflection picks up the public string fields, so a text field added later is covered by the
    /// empty-row check without touching this list.
    /// </summary>
    private static readonly FieldInfo[] textFields =
        typeof(ItemDisplayData).GetFields().Where(f => f.FieldType == typeof(string)).ToArray();

    private static IEnumerable<string> AllTexts(ItemDisplayData d) => textFields.Select(f => (string)f.GetValue(d)!);

    // What the row view puts on screen: the right-hand block only when it is on.
    private static IEnumerable<string> Shown(ItemDisplayData d) =>
        new[] { d.lv, d.imgName, d.title, d.desc_1, d.desc_2, d.buttonDesc }
            .Concat(d.isRightTextOn ? new[] { d.rightTitle, d.rightContent } : []);
}
