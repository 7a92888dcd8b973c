using Vornhalt.Engine;
using Vornhalt.UI;

namespace Vornhalt.Economy;

/// <summary>One list row: picture, texts, badge and buy button, drawn from the row's display data.</summary>
public sealed class Item : Component
{
    public ScrollItemData? itemData;
    public Image? image, lockImage, imageBg;
    public Label? textLv;
    public Label?[] text = new Label?[3];
    public Transform? textRoot, textRightRoot;
    public Label? textRightTitle, textRightContent;
    public SceneObject? exclamation;
    public SceneObject? generalMobilizationButton;
    public BuyButton? buyButton;
    public Color transparentColor = new(1f, 1f, 1f, 0.25f);

    public void SetItem(ScrollItemData data)
    {
        itemData = data;
        RefreshItem();
    }

    public void RefreshItem() { }
}
