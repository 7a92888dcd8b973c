using System.Globalization;
using Vornhalt.Stages;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Battle;

/// <summary>The stage title, the insignia counter and the line counter.</summary>
public sealed partial class GameManager
{
    private static string Text(string key) => Texts.Get(key);

    public void RefreshStageText()
    {
        if (stageText is null) return;
        stageText.Text = GetStageTitle();
    }

    public static string GetStageTitle()
    {
        int stage = GameDataManager.currentStage;
        if (GameDataManager.isEndless)
        {
            return GameDataManager.specialOperationType switch
            {
                SpecialOperationType.GoldSupply => Text("GOLD_SUPPLY_OPERATION"),
                SpecialOperationType.BattleOfHonor => Text("BATTLE_OF_HONOR"),
                SpecialOperationType.Ftx => Text("COMBAT_POWER_VALUATION") + "\n" + GameUtils.FormatComma(GameDataManager.currentCombatPower),
                _ => Text("JEWEL_DUNGEON"),
            };
        }
        if (stage > 1000000) return GameUtils.GetBossName(stage - 1000000 - 1);
        int episode = (stage - 1) / 10 + 1;
        int inEpisode = stage % 10 == 0 ? 10 : stage % 10;
        return Text("STAGE") + "\n" + episode.ToString(CultureInfo.InvariantCulture) + " - " + inEpisode.ToString(CultureInfo.InvariantCulture);
    }

    public void RefreshExtraLineText()
    {
        var (top, bottom) = GetExtraLineTexts();
        extraLinesCount?.Refresh(top, bottom);
    }

    public (string top, string bottom) GetExtraLineTexts()
    {
        if (GameDataManager.isEndless)
        {
            return GameDataManager.specialOperationType switch
            {
                SpecialOperationType.GoldSupply => (Text("EARNED_GOLD"), GameUtils.FormatComma(GameDataManager.earnedGold)),
                SpecialOperationType.BattleOfHonor => (Text("EARNED_REPUTATION"), GameUtils.FormatComma(GameDataManager.earnedReputation)),
                SpecialOperationType.Ftx => (Text("COMBAT_POWER"), GameUtils.FormatComma(GameDataManager.combatPower)),
                _ => (Text("POPUP_FAILED_DESC_JEWEL"), GameUtils.FormatComma(GameDataManager.earnedJewel)),
            };
        }
        if (GameDataManager.currentStage > 1000000) return ("", "");
        if (currentLine < 7 || extraLines <= 0) return ("", "");
        return (Text("REMAIN_LINES"), extraLines.ToString(CultureInfo.InvariantCulture));
    }

    public void InitInsigniaCount() => insigniaCount?.Init();
    public void RefreshInsigniaCount() => insigniaCount?.Refresh(nTurn);
    public void InitExtraLineText() => extraLinesCount?.Init();
}
