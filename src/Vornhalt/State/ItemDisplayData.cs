namespace Vornhalt.State;

/// <summary>Frame style of a list row.</summary>
public enum ShopBgColorType { Gray = 0, White = 1, Purple = 2 }

/// <summary>
/// What one list row shows, composed fresh for every draw so the row view needs no logic of its own.
/// An empty text is an absent one: the row hides its label.
/// </summary>
public sealed class ItemDisplayData
{
    public int bgColorStep;
    public float imgSize = 180;
    public string lv = "default";
    public string imgName = "default";
    public string title = "default";
    public string desc_1 = "default";
    public string desc_2 = "default";
    public string buttonDesc = "textLv";
    public long price;
    public BuyType buyType = BuyType.Coin;
    public bool isButtonOn = true;
    public bool isHighlight2ndDesc = true;
    public bool isRightTextOn;
    public bool isLockOn;
    public string rightTitle = "default";
    public string rightContent = "default";
    public bool isExclamation;
    public bool isGeneralMobilizationButton;
    public ShopBgColorType shopBgColorType = ShopBgColorType.Gray;
}
