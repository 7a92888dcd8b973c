using System.Globalization;
using Vornhalt.Stages;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Battle;

/// <summary>
/// What a kind of battle decides for itself: its first fill, how its lines are drawn and how strong their blocks are,
/// its title and counter, and what wins or ends it. The director chooses one when a stage starts.
/// </summary>
public abstract class StageRules
{
    public const int BossStageBase = 1000000;

    /// <summary>The stage number played (an operation's is capped at the ladder's end).</summary>
    public int Stage { get; }

    protected StageRules(int stage) => Stage = stage;

    public static StageRules For(int stage, SpecialOperationType operation, bool isEndless, bool isJewelDungeon)
    {
        if (isEndless || operation != SpecialOperationType.None) return new OperationRules(stage, operation, isJewelDungeon);
        if (stage > BossStageBase) return new BossRules(stage);
        return new NormalStageRules(stage);
    }

    /// <summary>The rules of the battle the game state names now.</summary>
    public static StageRules ForCurrentState() =>
        For(GameDataManager.currentStage, GameDataManager.specialOperationType, GameDataManager.isEndless, GameDataManager.isJewelDungeon);

    public virtual bool IsBoss => false;
    public virtual SpecialOperationType Operation => SpecialOperationType.None;

    /// <summary>A stage past the end of the ladder: the run ends instead of starting it.</summary>
    public bool IsPastLadder => Stage is >= 9991 and <= 999999;

    /// <summary>Every third stage of an episode may open with an advertisement offer.</summary>
    public bool OffersAdAtStart => Stage <= 999999 && GameUtils.GetStageInEpisode(Stage) % 3 == 1;

    public virtual bool CountsDestroyQuest => GameUtils.GetEpisode(Stage) >= GameUtils.GetQuestConditionEpisode();

    /// <summary>Lines still to come after the board first fills up.</summary>
    public virtual int ExtraLines => SpecDataManager.GetExtraLines(Stage);

    /// <summary>Lines of the first fill (a boss battle has its own set-up instead).</summary>
    public virtual int FirstLines => Stage == 1 ? 2 : Stage == 2 ? 4 : 5;

    /// <summary>The backdrop's theme, counted from 1.</summary>
    public virtual int ThemeIndex => GameUtils.GetThemeIndex(Stage);

    /// <summary>Lines come only every other line, with blocks in the even columns only.</summary>
    public virtual bool EvenColumnsOnOddLines => false;

    public virtual BlockTrait DrawTrait() => GameUtils.DrawBlockTrait();
    public virtual BlockTrait DrawManualTrait() => GameUtils.DrawBlockTrait();

    /// <summary>Hit points of a drawn block; <paramref name="baseCount"/> is the draw from the count range.</summary>
    public virtual int BallCount(EnemyType enemy, int baseCount) => GameUtils.GetBallCountWithBrickMultiply(baseCount, enemy);

    /// <summary>Hit points of a pattern's block that is not a boss.</summary>
    public virtual int ManualBallCount(EnemyType enemy, int baseCount) => GameUtils.GetBallCountWithBrickMultiply(baseCount, enemy);

    public abstract string GetTitle();

    /// <summary>The counter under the board: its caption and its value.</summary>
    public virtual (string top, string bottom) GetExtraLineTexts(int currentLine, int extraLines) =>
        currentLine < 7 || extraLines <= 0 ? ("", "") : (Texts.Get("REMAIN_LINES"), extraLines.ToString(CultureInfo.InvariantCulture));

    /// <summary>Whether the counter shows the lines left (and so changes with every line).</summary>
    public virtual bool ShowsRemainingLines => true;

    /// <summary>Won when the boss falls, not when the board is empty.</summary>
    public virtual bool WonByBeatingTheBoss => false;

    /// <summary>After every volley the boss's underlings are replaced instead of a line coming.</summary>
    public virtual bool ReplacesUnderlingsAfterVolley => false;

    /// <summary>Whether losing may offer a retry (never on an episode's first stage).</summary>
    public virtual bool MayOfferRetry => !(GameUtils.GetStageInEpisode(Stage) == 1 && Stage <= BossStageBase);

    /// <summary>Uses of each paid weapon allowed in the stage; none means no limit.</summary>
    public virtual int? WeaponUseLimit => null;
}

/// <summary>A stage of the ladder.</summary>
public sealed class NormalStageRules(int stage) : StageRules(stage)
{
    public override string GetTitle()
    {
        int episode = (Stage - 1) / 10 + 1;
        int inEpisode = Stage % 10 == 0 ? 10 : Stage % 10;
        return Texts.Get("STAGE") + "\n" + episode.ToString(CultureInfo.InvariantCulture) + " - " + inEpisode.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>A boss battle: the boss and its underlings, won when the boss falls.</summary>
public sealed class BossRules(int stage) : StageRules(stage)
{
    public override bool IsBoss => true;
    public override bool CountsDestroyQuest => true;
    public override int ThemeIndex => Stage - BossStageBase;
    public override BlockTrait DrawTrait() => BlockTrait.None;
    public override BlockTrait DrawManualTrait() => BlockTrait.None;
    public override int BallCount(EnemyType enemy, int baseCount) => GameUtils.GetBossUnderingBallCount() * GameUtils.GetMultiply(enemy);
    public override int ManualBallCount(EnemyType enemy, int baseCount) => BallCount(enemy, baseCount);
    public override string GetTitle() => GameUtils.GetBossName(Stage - BossStageBase - 1);
    public override (string top, string bottom) GetExtraLineTexts(int currentLine, int extraLines) => ("", "");
    public override bool WonByBeatingTheBoss => true;
    public override bool ReplacesUnderlingsAfterVolley => true;
}

/// <summary>A special operation: endless lines, never won; each kind has its own traits, counter and title.</summary>
public sealed class OperationRules(int stage, SpecialOperationType operation, bool isJewelDungeon) : StageRules(stage)
{
    public override SpecialOperationType Operation => operation;
    public override int ExtraLines => 1000000;
    public override bool EvenColumnsOnOddLines => operation == SpecialOperationType.BattleOfHonor;

    public override BlockTrait DrawTrait() => operation switch
    {
        SpecialOperationType.GoldSupply => GameUtils.DrawBlockTraitForGoldSupplyOperation(),
        SpecialOperationType.BattleOfHonor => GameUtils.DrawBlockTraitForBattleOfHonor(),
        _ when isJewelDungeon => GameUtils.DrawBlockTraitForJewelDungeon(),
        _ => BlockTrait.None,
    };

    // A pattern's block in Battle of Honor carries no trait.
    public override BlockTrait DrawManualTrait() =>
        operation == SpecialOperationType.GoldSupply ? GameUtils.DrawBlockTraitForGoldSupplyOperation()
        : isJewelDungeon ? GameUtils.DrawBlockTraitForJewelDungeon() : BlockTrait.None;

    // Drawn blocks are as strong as the army's fire power, whatever the stage; a pattern's blocks stay the stage's.
    public override int BallCount(EnemyType enemy, int baseCount) => operation switch
    {
        SpecialOperationType.None => base.BallCount(enemy, baseCount),
        SpecialOperationType.BattleOfHonor => GameUtils.GetBattleOfHonorBallCount(enemy),
        _ => GameUtils.GetSpecialOperationBallCount(enemy),
    };

    public override string GetTitle() => operation switch
    {
        SpecialOperationType.GoldSupply => Texts.Get("GOLD_SUPPLY_OPERATION"),
        SpecialOperationType.BattleOfHonor => Texts.Get("BATTLE_OF_HONOR"),
        SpecialOperationType.Ftx => Texts.Get("COMBAT_POWER_VALUATION") + "\n" + GameUtils.FormatComma(GameDataManager.currentCombatPower),
        _ => Texts.Get("JEWEL_DUNGEON"),
    };

    public override (string top, string bottom) GetExtraLineTexts(int currentLine, int extraLines) => operation switch
    {
        SpecialOperationType.GoldSupply => (Texts.Get("EARNED_GOLD"), GameUtils.FormatComma(GameDataManager.earnedGold)),
        SpecialOperationType.BattleOfHonor => (Texts.Get("EARNED_REPUTATION"), GameUtils.FormatComma(GameDataManager.earnedReputation)),
        SpecialOperationType.Ftx => (Texts.Get("COMBAT_POWER"), GameUtils.FormatComma(GameDataManager.combatPower)),
        _ => (Texts.Get("POPUP_FAILED_DESC_JEWEL"), GameUtils.FormatComma(GameDataManager.earnedJewel)),
    };

    public override bool ShowsRemainingLines => false;
    public override bool MayOfferRetry => false;
    public override int? WeaponUseLimit => operation == SpecialOperationType.Ftx ? 2 : null;
}
