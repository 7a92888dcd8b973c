using Vornhalt.Engine;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Economy;

/// <summary>A row's price button: draws price, currency and face; a press runs the purchase.</summary>
public sealed partial class BuyButton : ButtonBase
{
    public Label? textBuy, textPrice;
    public Image? buyImg, bgImg;
    public Sprite? sprGold, sprJewel, sprAds;
    public Item? parentItem;
    public long price;
    public BuyType buyType;
    public bool needDelay;

    public override void OnClick() => OnClickBuy();

    public void SetBuyButton(Item parentItem, string buttonDesc, long price, BuyType buyType, bool isButtonOn, bool isHighLight)
    {
        this.parentItem = parentItem;
        this.price = price;
        this.buyType = buyType;
    }

    public void SetBuyImage() { }

    public void BlinkImage(int bgColorStep) { }
}
