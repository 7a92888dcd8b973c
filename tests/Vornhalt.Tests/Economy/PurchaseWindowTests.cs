/*
 * Runs the game in its window and presses two rows with an empty wallet, one paid in jewels and
 * one in coins. The steps given to RunWindow follow one another: each list is waited for before
 * its row is pressed, and the messages are collected right after each press. The assertions follow
 * once the run is over.
 */
using Vornhalt.App;
using Vornhalt.Engine;
using Vornhalt.Lobby;
using Vornhalt.State;
using Vornhalt.Tests.Engine.Hosting;
using Vornhalt.UI;
using U = Vornhalt.State.UpgradeLevelType;

namespace Vornhalt.Tests.Economy;

/// <summary>Refused purchases in the window: the player's press on a row and the message it gets.</summary>
public sealed class PurchaseWindowTests : GameWindowTest
{
    /// <summary>
    /// Looks the row up when its step runs. The row must be in view by then, so an Until step has
    /// to come first.
    /// </summary>
    private static object BuyButtonOf(Scene s, int index) =>
        UIControlManager.Instance!.gameBoardPanel.CurrentPanel!.scrollItemSetter!.ItemOfIndex(index)!.buyButton!;

    /// <summary>
    /// Reads the text effects under the effect root; children without a TextEffect are skipped.
    /// </summary>
    private static IEnumerable<string> Messages() =>
        EffectManager.Instance!.effectRoot!.Children.Select(c => c.SceneObject.GetComponent<TextEffect>()).OfType<TextEffect>().Select(t => t.text.Text);

    [WindowFact]
    public void A_press_the_wallet_cannot_pay_shows_its_message_and_buys_nothing()
    {
        // Filled during the run, because the messages are read from live effects.
        var seen = new List<string>();
        int attack = (int)U.TotalAttackPowerLevel;
        RunWindow(1000, null,
            Frames(10),
            Click(s => s.FindObjectOfType<StartButton>()!),
            Until(_ => !UIControlManager.isMainPanelEffecting, "the title slid away"),
            Each(1, _ => { GameDataManager.jewel = 0; GameDataManager.coin = 0; }),
            Click(s => s.FindObjectOfType<UpgradeButton>()!),
            Until(_ => UIControlManager.Instance!.gameBoardPanel.CurrentPanel?.scrollItemSetter?.ItemOfIndex(attack) is not null, "the upgrade list"),
            Click(s => BuyButtonOf(s, attack)),
            Each(1, _ => seen.AddRange(Messages())),
            Click(s => s.FindObjectOfType<TrainingButton>()!),
            Until(_ => UIControlManager.Instance!.gameBoardPanel.currentScrollPanelType == ScrollPanelType.TrainingScrollPanel, "the training list"),
            Frames(2),
            Click(s => BuyButtonOf(s, 0)),
            Each(1, _ => seen.AddRange(Messages())));

        Assert.Contains(Texts.Get("NOT_ENOUGH_JEWEL_LOBBY"), seen);
        Assert.Contains(Texts.Get("NOT_ENOUGH_COIN"), seen);
        Assert.Equal(1, GameDataManager.upgradeLevels[attack]);
        Assert.Equal(1, GameDataManager.trainingLevels[0]);
    }
}
