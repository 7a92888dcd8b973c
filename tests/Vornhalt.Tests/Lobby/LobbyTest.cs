using Vornhalt.App;
using Vornhalt.Engine;
using Vornhalt.Lobby;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Tests.Lobby;

/// <summary>A game test that starts from the lobby: boots, waits for the title's start control, presses it, waits for the slide.</summary>
public abstract class LobbyTest : GameTest
{
    /// <summary>Stores a board as the save holds it, so the next boot loads it.</summary>
    protected static void SaveBoard(params (int slot, int rank)[] insignias)
    {
        var board = new int[GameDefine.maxCellCount];
        foreach (var (slot, rank) in insignias) board[slot] = rank;
        Prefs.Secure.SetString(StateRecord.ITEM_LEVELS_KEY, string.Join(",", board));
    }

    protected void EnterLobby(BootOptions? options = null)
    {
        Boot(options);
        RunUntil(() => Find<MainPanel>().initComplete, 1, "the title's start control is live");
        Click(Find<StartButton>());
        RunUntil(() => !UIControlManager.isMainPanelEffecting, 2, "the title slid away");
        RunFrames(2);
    }

    protected static DragAndDropCell Cell(int slot) => (DragAndDropCell)GameDataManager.cells[slot]!;

    protected int[] Ranks() => GameDataManager.cells.Select(c => c?.ItemRank ?? -1).ToArray();

    protected void DragSlot(int from, int to) => Drag(Cell(from).GetItem()!, Cell(to));

    protected IEnumerable<string> Messages() =>
        EffectManager.Instance!.effectRoot!.Children.Select(c => c.SceneObject.GetComponent<TextEffect>()).OfType<TextEffect>().Select(t => t.text.Text);
}
