using System.Numerics;
using Vornhalt.Engine;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Economy;

/// <summary>What a row hands the purchase confirmation: its texts, picture, price and the look of its own button.</summary>
public sealed class CommonBuyConfirmPopupData
{
    public string? title, desc;
    public long price;
    public Sprite? iconSpr;
    /// <summary>Run when the player confirms; closing the popup any other way runs nothing.</summary>
    public Action? buttonAction;
    public Color textBuyColor = Color.white;
    public string? textBuyStr;
    public Sprite? bgImgSpr;
}

/// <summary>Asks before jewels are spent: the row's picture, title and text over one button that carries the price.</summary>
public sealed class CommonBuyConfirmPopup : Popup
{
    public Label popupTitleText = null!, titleText = null!, descText = null!, priceText = null!, buyText = null!;
    public Image iconImage = null!, buttonIconImage = null!, buttonBgImage = null!;
    public Button button = null!;
    public CommonBuyConfirmPopupData? data;

    public const float ButtonWidth = 520;

    public static Popup Build(Transform parent)
    {
        var (p, title, body, row) = PopupFrame.Build<CommonBuyConfirmPopup>(parent, "CommonBuyConfirmPopup", new Vector2(900, 1000),
            Texts.Key("PURCHASE"), bodyTop: 190);
        p.popupTitleText = title;
        var picture = PopupFrame.Holder(body, "Picture", new Vector2(260, 260));
        UIFactory.Image("Bg", picture, UIFactory.Center, Vector2.Zero, new Vector2(260, 260), UIFactory.Ui("itemBgSpr"));
        p.iconImage = UIFactory.Image("Icon", picture, UIFactory.Center, Vector2.Zero, new Vector2(200, 200), null);
        p.iconImage.PreserveAspect = true;
        p.titleText = PopupFrame.Body(body, "TitleText", 80, "", 52);
        p.descText = PopupFrame.Body(body, "Desc", 200, "", 42);
        p.descText.Color = DescColor;

        // The button repeats the row's own: its label above, the jewel and the price below.
        var b = UIFactory.Button<ActionButton>("BuyButton", row, UIFactory.Center, Vector2.Zero,
            new Vector2(ButtonWidth, PopupFrame.ButtonRowHeight), UIFactory.Ui("buttonColorPurple"));
        p.button = b.SceneObject.GetComponent<Button>()!;
        p.buttonBgImage = b.SceneObject.GetComponent<Image>()!;
        p.buyText = UIFactory.Text("BuyText", b.Transform, UIFactory.Top, new Vector2(0, -8), new Vector2(ButtonWidth - 40, 64), Texts.Key("PURCHASE"), 46);
        var price = UIFactory.Rect("Price", b.Transform, UIFactory.Bottom, new Vector2(0, 10), new Vector2(ButtonWidth - 40, 60));
        var line = price.SceneObject.AddComponent<HorizontalLayoutGroup>();
        line.Spacing = 12;
        line.ChildAlignment = TextAnchor.MiddleCenter;
        // The price takes its text's width, so the jewel and the amount sit centred together.
        line.ChildControlWidth = true;
        line.ChildForceExpandWidth = false;
        line.ChildControlHeight = false;
        line.ChildForceExpandHeight = false;
        p.buttonIconImage = UIFactory.Image("Icon", price, UIFactory.Center, Vector2.Zero, new Vector2(56, 56), UIFactory.Ui("jewelSpr"));
        p.buttonIconImage.PreserveAspect = true;
        p.priceText = UIFactory.Text("PriceText", price, UIFactory.Center, Vector2.Zero, new Vector2(300, 60), "", 46, alignment: TextAnchor.MiddleLeft);
        p.priceText.Wrap = false;
        return p;
    }

    /// <summary>The description's yellow, deepened so it reads on the light panel.</summary>
    public static readonly Color DescColor = Color.FromHex("#9a6a00");

    public void SetData(CommonBuyConfirmPopupData d)
    {
        data = d;
        if (!string.IsNullOrEmpty(d.textBuyStr))
        {
            // The row's label replaces the keyed default; the popup is gone before the language can change.
            string label = d.textBuyStr;
            popupTitleText.Compose(() => label);
            buyText.Compose(() => label);
        }
        buyText.Color = d.textBuyColor;
        priceText.Color = d.textBuyColor;
        if (d.bgImgSpr is { } face) buttonBgImage.Sprite = face;
        if (d.buttonAction is { } action) button.OnClick.AddListener(action);
        if (!string.IsNullOrEmpty(d.title)) titleText.Text = d.title;
        if (!string.IsNullOrEmpty(d.desc)) descText.Text = d.desc;
        buttonIconImage.SceneObject.SetActive(true);
        priceText.Text = GameUtils.FormatComma(d.price);
        if (d.iconSpr is { } icon) iconImage.Sprite = icon;
    }
}
