/*
 * Gathers the text keys that the game's text tables are expected to hold. All joins three sources:
 * a hand-kept list, numbered families built by Family, and keys found by searching the game's own
 * source files for quoted calls. InsigniaKeys gives a separate, shorter set for the rank names.
 * Both results are lazy sequences, so the work is done as a caller walks them. The source search
 * starts from ContentPaths.Root, so it needs the source tree on disk beside the content.
 */
namespace Vornhalt.Tests.UI;

/// <summary>Every text key the game builds or quotes, for checking the shipped tables.</summary>
internal static class ShippedTextKeys
{
    /// <summary>
    /// Keys that neither a numbered family nor the source search can be relied on to supply, for
    /// instance one that reaches the lookup through a variable. The spelling is part of the key:
    /// changing one letter, as in GENRAL_MOBILIZATION_ON, asks for a different key. An entry that
    /// the source search also finds does no harm, because All drops repeats.
    /// </summary>
    private static readonly string[] Fixed =
    {
        "VORNHALT", "LANGUAGE_CHANGE", "INSIGNIA_TYPE_CHANGE", "UPDATE_CHECK", "NOT_ENOUGH_COIN", "NOT_ENOUGH_JEWEL",
        "NOT_ENOUGH_JEWEL_LOBBY", "FIRE_POWER", "COMBAT_POWER", "REPUTATION", "COMMON_REMAIN_TIME", "COMMON_OK",
        "COOL_TIME", "READY", "FREE", "WAITING", "BUTTON_CLAIM", "LIMIT_TIME", "SECONDS", "SEC", "REWARD_ADS_FREE",
        "NOT_READY_AD", "BATTLE_OF_HONOR", "GOLD_SUPPLY_OPERATION", "JEWEL_DUNGEON", "COMBAT_POWER_VALUATION",
        "STAGE", "CAPACITY_FULL", "MAX_LEVEL", "PURCHASE", "UPGRADE", "WATCH", "BUILD", "TRAINING", "ATTACK", "POWER",
        "AFTER_TRAILER", "CONSTRUCT_COMPLETE", "COMPLETED", "PURCHASE_COMPLETE", "GET_PRESENT", "GET_REWARD", "REWARD",
        "DIAMOND", "UNLOCK_CONDITION", "EARNED_GOLD", "EARNED_REPUTATION", "NEW_RECORD_REWARD", "REMAIN_LINES",
        "JEWEL_MINE", "ACADEMY_BUFF_POPUP_INFO", "ACADEMY_BUFF_POPUP_DESC_NONE", "ACADEMY_BUFF_POPUP_DESC_MINE",
        "ACADEMY_BUFF_POPUP_DESC_JEWEL", "BOOT_CAMP_ON", "BOOT_CAMP_OFF", "NCO_ACADEMY_ON", "NCO_ACADEMY_OFF",
        "ACADEMY_ON", "ACADEMY_OFF", "GENRAL_MOBILIZATION_ON", "GENRAL_MOBILIZATION_OFF", "REMOVE_AD_ON", "REMOVE_AD_OFF",
        "ENLIST_EMPTY", "JUST_ONE_LEFT_INSIGNIA", "REMOVE_INSIGNIA_COMPLETE", "POPUP_REMOVE_INSIGNIA_DESC",
        "BUFF_POPUP_TITLE_MOBILIZATION", "BUFF_POPUP_TITLE_GENERAL_MOBILIZATION", "BUFF_POPUP_DESC_MOBILIZATION",
        "BUFF_POPUP_DESC_GENERAL_MOBILIZATION", "BUFF_SUPPLY", "POPUP_AIRDROP_DESC", "POPUP_GOLD_LUCKY_BOX_TITLE",
        "POPUP_GOLD_LUCKY_BOX_DESC", "POPUP_GOLD_LUCKY_BOX_UNLOCK_DESC", "POPUP_GOLD_LUCKY_BOX_DOUBLE", "ACADEMY_BUTTON", "TEXT_EFFECT_GOLD_LUCKY_BOX_REWARD",
        "POPUP_LUCKYBOX_TITLE", "POPUP_LUCKYBOX_BUTTON", "POPUP_MEDAL_UNLOCK_TITLE", "POPUP_MEDAL_UNLOCK_BUTTON",
        "POPUP_MOBILIZATION_REWARD_TITLE", "POPUP_MOBILIZATION_REWARD_DESC", "POPUP_MOBILIZATION_REWARD_TITLE_2",
        "POPUP_MOBILIZATION_REWARD_DESC_2", "POPUP_DOUBLE_GOLD_TITLE", "POPUP_DOUBLE_GOLD_DESC", "POPUP_COMMON_OPEN_TITLE", "POPUP_COMMON_OPEN_DESC",
        "POPUP_COMMON_OPEN_BUTTON_DESC", "POPUP_FTX_OPEN_TITLE", "POPUP_FTX_OPEN_DESC", "POPUP_FTX_OPEN_BUTTON_DESC",
        "POPUP_JEWEL_DUNGEON_OPEN_TITLE", "POPUP_JEWEL_DUNGEON_OPEN_DESC", "POPUP_JEWEL_DUNGEON_OPEN_BUTTON_DESC",
        "POPUP_FAILED_DESC_1", "POPUP_FAILED_DESC_2", "POPUP_FAILED_DESC_3", "POPUP_FAILED_DESC_JEWEL",
        "POPUP_FAILED_COMBAT_POWER", "POPUP_FAILED_COMBAT_POWER_VALUATION", "POPUP_RETRY_DESC", "POPUP_RETRY_DESC_BOSS",
        "POPUP_DISABLE_CLOUD_LOAD_TITLE", "POPUP_DISABLE_CLOUD_LOAD_DESC", "TEXT_EFFECT_DOUGLE_GOLD",
        "TEXT_EFFECT_REMOVE_AD", "TEXT_EFFECT_JEWEL_REWARD", "TEXT_EFFECT_RETRY", "TEXT_EFFECT_RETRY_BOSS",
        "TEXT_EFFECT_MOBILIZATION_ORDER", "TEXT_EFFECT_GENERAL_MOBILIZATION_ORDER", "COMMON_OPEN_CONDITION_EFFECT",
        "AIR_STRIKE", "EMP_BOMB", "STRENGTHEN_BULLET", "SPRAYED_BULLET", "EXPLOSIVE_BULLET", "AIR_STRIKE_LIMIT",
        "EMP_BOMB_LIMIT", "STRENGTHEN_LIMIT", "SPRAYED_BULLET_LIMIT", "EXPLOSIVE_LIMIT", "EMP_LOCKED",
        "PLEASE_WEAPON_UNLOCK", "WEAPON_LOCK", "WEAPON_UNLOCK", "PLEASE_LOGIN_GOOGLE", "PLEASE_WAIT_SAVE",
        "PLEASE_WAIT_LOAD", "SAVE_COMPLETE", "LOAD_COMPLETE", "UPGRADE_DESC1_ENLIST_AS", "UPGRADE_DESC1_ENLIST_AS_2",
        "MEDAL_TITLE_RING", "MEDAL_TITLE_PENDANT", "MEDAL_TITLE_NECKLACE", "MEDAL_RIGHT_TITLE", "MEDAL_BUY_ENABLE",
        "MEDAL_BUY_MAX", "GET_MEDAL_CONDITION", "ALL_MEDALS_COLLECTED", "ALL_MEDALS_COLLECTED_FOR_CURRENT_REPUTATION",
        "EXCEPTION_QUEST_MERGE", "EXCEPTION_QUEST_REWARD_ADS",
    };

    /// <summary>
    /// Both ends are included, hence the + 1: Family("UPGRADE_DESC1_", 20, 24) gives five keys,
    /// UPGRADE_DESC1_20 to UPGRADE_DESC1_24. Numbers are not padded with zeros. A range with to one
    /// below from is empty, and a lower to makes Enumerable.Range throw.
    /// </summary>
    private static IEnumerable<string> Family(string prefix, int from, int to) =>
        Enumerable.Range(from, to - from + 1).Select(n => prefix + n);

    /// <summary>
    /// Walking the result reads the source files again each time, so a caller that needs it more
    /// than once should keep it in a list or set.
    /// </summary>
    public static IEnumerable<string> All()
    {
        // Runs without gaps use Family. The tutorial and push numbers have gaps, so they are
        // spelled out; widening them to a range would demand keys such as TUTORIAL_4. The school
        // titles take two numbers, 3 steps by 6 levels, which makes 18 keys from SCHOOL_TITLE_1_1
        // to SCHOOL_TITLE_3_6.
        var families = new[]
        {
            Family("RANK_", 1, 48), Family("BOSS_NAME_", 1, 18), Family("JEWEL_NAME_", 1, 8),
            Family("UPGRADE_TITLE_", 1, 26), Family("UPGRADE_DESC1_", 20, 24),
            Family("MEDAL_TITLE_", 0, 24), Family("MEDAL_DESC1_", 0, 24),
            Family("QUEST_TITLE_", 1, 9), Family("QUEST_DESC1_", 1, 9),
            Family("PRESENT_TITLE_", 1, 4), Family("PRESENT_DESC1_", 1, 4), Family("PRESENT_DESC2_", 1, 4),
            Family("INFO_TITLE_", 1, 6), Family("INFO_DESC_", 1, 6), Family("SPEECH_BUBBLE_", 0, 34),
            new[] { 1, 2, 3, 5, 8 }.Select(n => "TUTORIAL_DESC_" + n), new[] { 1, 2, 3, 5, 8 }.Select(n => "TUTORIAL_" + n),
            new[] { 11, 12, 13, 14, 2, 3, 101 }.Select(n => "LOCAL_PUSH_" + n),
            from step in Enumerable.Range(1, 3) from level in Enumerable.Range(1, 6) select $"SCHOOL_TITLE_{step}_{level}",
        };
        // The sources may overlap, so Distinct leaves one of each key and a missing key is
        // reported once. If the src/Vornhalt folder is absent the search throws, rather than
        // quietly giving a shorter list.
        return Fixed.Concat(families.SelectMany(f => f)).Concat(QuotedInCode()).Distinct();
    }

    // Keys written out in the game's code, so a new screen cannot ship a key the table lacks.
    private static IEnumerable<string> QuotedInCode() =>
        Directory.EnumerateFiles(Path.Combine(ContentPaths.Root, "src", "Vornhalt"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar))
            .SelectMany(f => System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(f),
                @"(?:Texts\.Get|LocalizationText\.GetText)\((?:[^()""]*\?\s*)?""([A-Z][A-Z0-9_]+)""(?:\s*:\s*""([A-Z][A-Z0-9_]+)"")?"))
            .SelectMany(m => new[] { m.Groups[1].Value, m.Groups[2].Value })
            .Where(k => k.Length > 0);

    /// <summary>
    /// Gives 49 keys: RANK_1 to RANK_48 and INSIGNIA_NAME. The rank range is written here and again
    /// in All, so a change in the number of ranks has to be made in both places.
    /// </summary>
    public static IEnumerable<string> InsigniaKeys() => Family("RANK_", 1, 48).Append("INSIGNIA_NAME");
}
