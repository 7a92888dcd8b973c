/*
 * Checks the title and the counter beside it by writing the state they are built from and reading
 * the strings back, with no volley played. Each operation must show its own name and its own
 * amount, and a boss battle must show no counter.
 */
using Vornhalt.Stages;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Tests.Battle;

public sealed class CounterTextTests : BattleTest
{
    [Theory]
    [InlineData(SpecialOperationType.GoldSupply, "GOLD_SUPPLY_OPERATION", "EARNED_GOLD", "1,234")]
    [InlineData(SpecialOperationType.BattleOfHonor, "BATTLE_OF_HONOR", "EARNED_REPUTATION", "56")]
    [InlineData(SpecialOperationType.Ftx, "COMBAT_POWER_VALUATION", "COMBAT_POWER", "7,890")]
    [InlineData(SpecialOperationType.DiamondSupply, "JEWEL_DUNGEON", "POPUP_FAILED_DESC_JEWEL", "3")]
    public void An_operation_titles_the_board_with_its_name_and_counts_its_own_earnings(SpecialOperationType type, string title, string counter, string shown)
    {
        Army(30, 30);
        GameDataManager.stage = 150;
        GameDataManager.combatPower = 7890;
        OpenOperation(type);
        // The four amounts all differ, so a counter that read another operation's would show the
        // wrong number.
        GameDataManager.earnedGold = 1234;
        GameDataManager.earnedReputation = 56;
        GameDataManager.earnedJewel = 3;

        Gm.RefreshStageText();
        Assert.StartsWith(LocalizationText.GetText(title), Gm.stageText!.Text);
        Assert.Equal((LocalizationText.GetText(counter), shown), Gm.GetExtraLineTexts());
    }

    [Fact]
    public void A_boss_battle_shows_no_line_counter()
    {
        Army(30, 30);
        OpenStage(1000002);
        // Both line numbers are above zero, so the empty pair can only come from the stage being a
        // boss's.
        Gm.currentLine = 9;
        Gm.extraLines = 4;
        Assert.Equal(("", ""), Gm.GetExtraLineTexts());
    }
}
