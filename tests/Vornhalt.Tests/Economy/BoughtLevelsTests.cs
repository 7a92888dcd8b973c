using System.Text.Json;
using Vornhalt.App;
using Vornhalt.Economy;
using Vornhalt.Lobby;
using Vornhalt.State;
using U = Vornhalt.State.UpgradeLevelType;

namespace Vornhalt.Tests.Economy;

/// <summary>What the wallet buys in the lists matters in battle: the same army and seed go further with it.</summary>
public sealed class BoughtLevelsTests : PurchaseTest
{
    private static readonly int[] Army = [3, 3, 3, 4, 4, 4];

    // Presses the row's button until the wallet refuses; returns how many purchases went through.
    private int BuyWhileAffordable(ScrollPanelType t, int index, Func<int> level, int limit = 200)
    {
        int bought = 0;
        for (int n = 0; n < limit; n++)
        {
            int before = level();
            Click(Row(t, index));
            if (level() == before) break;
            bought++;
        }
        return bought;
    }

    private static int StageReached(params string[] args)
    {
        var o = new StringWriter();
        Assert.Equal(0, Simulation.Main(["--stage", "1", "--seed", "7", "--board", string.Join(",", Army), .. args], o, new StringWriter()));
        using var doc = JsonDocument.Parse(o.ToString());
        return doc.RootElement.GetProperty("stage").GetInt32();
    }

    [Fact]
    public void Training_and_upgrades_bought_with_gold_and_jewels_reach_a_higher_stage()
    {
        SaveBoard(Army.Select((rank, slot) => (slot, rank)).ToArray());
        EnterLobby();
        GameDataManager.coin = 60_000;
        GameDataManager.jewel = 400;
        int attack = (int)U.TotalAttackPowerLevel;

        // Spend the gold on both ranks of the army in turn, the jewels on fire power.
        var training = ScrollPanelType.TrainingScrollPanel;
        while (BuyWhileAffordable(training, 2, () => GameDataManager.trainingLevels[2], 1)
            + BuyWhileAffordable(training, 3, () => GameDataManager.trainingLevels[3], 1) > 0) { }
        int attackBought = BuyWhileAffordable(ScrollPanelType.UpgradeScrollPanel, attack, () => GameDataManager.upgradeLevels[attack]);
        int rank3 = GameDataManager.trainingLevels[2], rank4 = GameDataManager.trainingLevels[3];
        int attackLevel = GameDataManager.upgradeLevels[attack];
        Assert.True(rank3 > 1 && rank4 > 1 && attackBought > 0, $"bought training {rank3}/{rank4}, fire power {attackLevel}");
        Assert.True(GameDataManager.coin < SpecDataManager.GetTrainingPrice(3, rank3));
        Restart();

        int without = StageReached();
        int with = StageReached("--training", $"3={rank3},4={rank4}", "--upgrade", $"TotalAttackPowerLevel={attackLevel}");

        Assert.True(with > without, $"stage {with} with the purchases, {without} without");
    }
}
