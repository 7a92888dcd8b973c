using System.Numerics;
using Vornhalt.Economy;
using Vornhalt.Engine;
using Vornhalt.Lobby;
using Vornhalt.State;
using Vornhalt.Tests.Lobby;
using Vornhalt.UI;

namespace Vornhalt.Tests.Economy;

/// <summary>A lobby test that presses the buy buttons of list rows.</summary>
public abstract class PurchaseTest : LobbyTest
{
    // A row as a list shows it, placed over the board below the rows made before.
    protected BuyButton Row(ScrollPanelType t, int i)
    {
        var root = UIControlManager.Instance!.gameBoardPanel.scrollPanelRoot;
        var rt = UIFactory.Rect("Row", root, UIFactory.Top, new Vector2(0, -300 - 250 * root.ChildCount), new Vector2(1000, 230));
        var item = rt.SceneObject.AddComponent<Item>();
        var b = UIFactory.Button<BuyButton>("BuyButton", rt, UIFactory.Center, Vector2.Zero, new Vector2(300, 150), UIFactory.Ui("buttonColorPurple"));
        b.bgImg = b.SceneObject.GetComponent<Image>();
        item.buyButton = b;
        item.SetItem(new ScrollItemData(t, i));
        var d = SpecDataManager.GetItemDisplayData(t, i);
        b.SetBuyButton(item, d.buttonDesc, d.price, d.buyType, d.isButtonOn, false);
        RunFrames(1);
        return b;
    }

    protected static long Price(ScrollPanelType t, int i) => SpecDataManager.GetItemDisplayData(t, i).price;

    protected T Top<T>() where T : Popup
    {
        var popup = Assert.IsType<T>(PopupManager.Instance!.currentPopup);
        RunSeconds(0.15f); // the open animation
        return popup;
    }
}
