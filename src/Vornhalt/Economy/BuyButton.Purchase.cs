namespace Vornhalt.Economy;

public sealed partial class BuyButton
{
    public void OnClickBuy() { }
}
