/*
 * Puts the game's static state into each kind of battle and checks the rule object that state
 * leads to. Enter is the common path: it goes through StageSelectPopup as a player would, then
 * asks StageRules.ForCurrentState for the answer, which the tests question directly. Nothing is
 * passed to the rules by hand, so whatever a case needs in GameDataManager has to be there before
 * the answer is read.
 */
using Vornhalt.Battle;
using Vornhalt.Stages;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Tests.Battle;

/// <summary>Which rules each way into a battle chooses, and what they answer, without a board.</summary>
[Collection(GameCollection.Name)]
public sealed class StageRulesTests : GameTest
{
    /// <summary>
    /// xUnit builds a new instance for each case, so the tables are loaded before any title or
    /// counter text is looked up.
    /// </summary>
    public StageRulesTests() => LocalizationText.LoadTables();

    /// <summary>
    /// A plain stage hands its number to the popup. An operation takes no number, so the player's
    /// stage has to be in GameDataManager before the operation is entered.
    /// </summary>
    private static StageRules Enter(int stage, SpecialOperationType operation)
    {
        if (operation == SpecialOperationType.None) StageSelectPopup.EnterStage(stage);
        else
        {
            GameDataManager.stage = stage;
            StageSelectPopup.EnterOperation(operation);
        }
        return StageRules.ForCurrentState();
    }

    /// <summary>
    /// The rows sit at the edges of the ranges: 9990 is the last ladder stage, and bosses start
    /// from 1000001. The 20000 row exercises the cap, since min(20000, 9990) makes the operation
    /// play at 9990.
    /// </summary>
    public static TheoryData<int, SpecialOperationType, string> Kinds => new()
    {
        { 1, SpecialOperationType.None, nameof(NormalStageRules) },
        { 9990, SpecialOperationType.None, nameof(NormalStageRules) },
        { 1000001, SpecialOperationType.None, nameof(BossRules) },
        { 1000006, SpecialOperationType.None, nameof(BossRules) },
        { 200, SpecialOperationType.DiamondSupply, nameof(OperationRules) },
        { 200, SpecialOperationType.Ftx, nameof(OperationRules) },
        { 200, SpecialOperationType.GoldSupply, nameof(OperationRules) },
        { 20000, SpecialOperationType.BattleOfHonor, nameof(OperationRules) },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_way_in_chooses_its_rules_and_their_answers_follow_the_kind(int stage, SpecialOperationType operation, string kind)
    {
        var rules = Enter(stage, operation);
        Assert.Equal(kind, rules.GetType().Name);
        // An operation plays at the player's stage, capped at the ladder's end.
        Assert.Equal(Math.Min(stage, operation == SpecialOperationType.None ? stage : 9990), rules.Stage);
        Assert.Equal(operation, rules.Operation);

        bool boss = kind == nameof(BossRules), op = kind == nameof(OperationRules);
        Assert.Equal(boss, rules.IsBoss);
        Assert.Equal(boss, rules.WonByBeatingTheBoss);
        Assert.Equal(boss, rules.ReplacesUnderlingsAfterVolley);
        Assert.Equal(!op, rules.ShowsRemainingLines);
        // The operation figure is fixed whatever the stage; ladder and boss stages take theirs
        // from the spec data.
        Assert.Equal(op ? 1000000 : SpecDataManager.GetExtraLines(stage), rules.ExtraLines);
        Assert.Equal(operation == SpecialOperationType.BattleOfHonor, rules.EvenColumnsOnOddLines);
        // Null means no limit. A limit of 2 fits three uses if it is compared with the uses
        // already made: 0, 1 and 2 pass, 3 does not.
        Assert.Equal(operation == SpecialOperationType.Ftx ? 2 : null, rules.WeaponUseLimit);
        Assert.False(rules.IsPastLadder);
        Assert.NotEqual("", rules.GetTitle());
        if (boss)
        {
            // Boss 1000006 therefore has theme 6.
            Assert.Equal(stage - 1000000, rules.ThemeIndex);
            Assert.True(rules.CountsDestroyQuest);
            Assert.False(rules.OffersAdAtStart);
            Assert.Equal(("", ""), rules.GetExtraLineTexts(10, 5));
        }
        if (op)
        {
            Assert.False(rules.MayOfferRetry);
            Assert.NotEqual("", rules.GetExtraLineTexts(0, 0).top);
        }
    }

    /// <summary>
    /// Advert and retry vary independently: stage 4 has both, stage 1 only the advert, stage 2 only
    /// the retry. Stage 9995 lies beyond 9990 and still gets a full first fill of five lines.
    /// </summary>
    [Theory]
    [InlineData(1, 2, true, false)]
    [InlineData(2, 4, false, true)]
    [InlineData(4, 5, true, true)]
    [InlineData(11, 5, true, false)]
    [InlineData(9995, 5, false, true)]
    public void A_ladder_stage_s_first_fill_advert_retry_and_end_of_the_ladder(int stage, int firstLines, bool advert, bool retry)
    {
        var rules = Enter(stage, SpecialOperationType.None);
        Assert.Equal(firstLines, rules.FirstLines);
        Assert.Equal(advert, rules.OffersAdAtStart);
        Assert.Equal(retry, rules.MayOfferRetry);
        Assert.Equal(stage > 9990, rules.IsPastLadder);
        Assert.Equal(GameUtils.GetThemeIndex(stage), rules.ThemeIndex);
    }

    [Fact]
    public void The_line_counter_shows_the_lines_left_once_the_first_lines_are_down_and_lines_are_left()
    {
        var rules = Enter(61, SpecialOperationType.None);
        // The arguments are the current line and the lines left. Each of the first two calls fails
        // one condition alone, and the third meets both.
        Assert.Equal(("", ""), rules.GetExtraLineTexts(6, 2));
        Assert.Equal(("", ""), rules.GetExtraLineTexts(7, 0));
        Assert.Equal((Texts.Get("REMAIN_LINES"), "2"), rules.GetExtraLineTexts(7, 2));
    }

    [Theory]
    [InlineData(SpecialOperationType.GoldSupply, "GOLD_SUPPLY_OPERATION", "EARNED_GOLD")]
    [InlineData(SpecialOperationType.BattleOfHonor, "BATTLE_OF_HONOR", "EARNED_REPUTATION")]
    [InlineData(SpecialOperationType.Ftx, "COMBAT_POWER_VALUATION", "COMBAT_POWER")]
    [InlineData(SpecialOperationType.DiamondSupply, "JEWEL_DUNGEON", "POPUP_FAILED_DESC_JEWEL")]
    public void An_operation_s_title_and_counter_are_its_own(SpecialOperationType operation, string titleKey, string counterKey)
    {
        // Set before entering, because the gold row expects this amount, with thousands
        // separators, in its counter.
        GameDataManager.earnedGold = 1234567;
        var rules = Enter(300, operation);
        // Only the beginning is compared, which leaves the title free to carry more after the
        // operation's name.
        Assert.StartsWith(Texts.Get(titleKey), rules.GetTitle());
        Assert.Equal(Texts.Get(counterKey), rules.GetExtraLineTexts(0, 0).top);
        if (operation == SpecialOperationType.GoldSupply) Assert.Equal("1,234,567", rules.GetExtraLineTexts(0, 0).bottom);
    }
}
