using Vornhalt.Economy;
using Vornhalt.Lobby;
using Vornhalt.State;
using Vornhalt.Tests.Lobby;
using Vornhalt.UI;

namespace Vornhalt.Tests.Economy;

/// <summary>A lobby test that opens the lists from their menu buttons and presses the buy buttons of their rows.</summary>
public abstract class PurchaseTest : LobbyTest
{
    protected GameBoardPanel Board => UIControlManager.Instance!.gameBoardPanel;

    /// <summary>Opens the list from its menu button, unless it is the open one.</summary>
    protected ScrollItemSetter Open(ScrollPanelType t)
    {
        if (Board.currentScrollPanel is null || Board.currentScrollPanelType != t)
        {
            Click(Scene.FindObjectsOfType<ScrollMenuButton>().Single(b => b.Opens == t));
            RunFrames(2);
        }
        return Board.CurrentPanel?.scrollItemSetter ?? throw new Xunit.Sdk.XunitException($"{t} did not open");
    }

    /// <summary>The row of this index in its list, opened and scrolled into view.</summary>
    protected Item RowItem(ScrollPanelType t, int index)
    {
        var setter = Open(t);
        int row = setter.rows.FindIndex(r => r.index == index);
        if (row < 0) throw new Xunit.Sdk.XunitException($"{t} has no row {index}");
        setter.list.ScrollTo(row);
        RunFrames(1);
        return setter.ItemOfIndex(index) ?? throw new Xunit.Sdk.XunitException($"row {index} of {t} is not in view");
    }

    /// <summary>The row's buy button, as the list shows it now.</summary>
    protected BuyButton Row(ScrollPanelType t, int index) => RowItem(t, index).buyButton!;

    protected static long Price(ScrollPanelType t, int i) => SpecDataManager.GetItemDisplayData(t, i).price;

    protected T Top<T>() where T : Popup
    {
        var popup = Assert.IsType<T>(PopupManager.Instance!.currentPopup);
        RunSeconds(0.15f); // the open animation
        return popup;
    }
}
