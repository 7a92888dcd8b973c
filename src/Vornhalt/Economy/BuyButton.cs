/*
 * Builds a row's price button and redraws it from the values its row supplies. Build creates the
 * labels and images once; SetBuyButton then stores the row, price and currency and derives the
 * sprites, colours and icon position from them. Those stored fields are also what a press works
 * from, so SetBuyButton has to run before a press can buy anything. BlinkImage flashes the picture
 * of the row, not the button.
 */
using System.Numerics;
using Vornhalt.Engine;
using Vornhalt.Lobby;
using Vornhalt.State;
using Vornhalt.UI;
using static Vornhalt.UI.UIFactory;

namespace Vornhalt.Economy;

/// <summary>A row's price button: draws price, currency and face; a press runs the purchase.</summary>
public sealed partial class BuyButton : ButtonBase
{
    public static readonly Vector2 Size = new(310, 180);
    /// <summary>
    /// Seconds for one colour change; the four changes in BlinkImage take one second together.
    /// </summary>
    private const float BlinkStep = 0.25f;

    /// <summary>
    /// Filled by Build. The drawing code tests each label and image for null, so a button lacking
    /// some of them can still be set up.
    /// </summary>
    public Label? textBuy, textPrice;
    public Image? buyImg, bgImg;
    public Sprite? sprGold, sprJewel, sprAds;
    public Item? parentItem;
    /// <summary>
    /// Its meaning follows buyType: the cost for coins and jewels, the amount given for
    /// ReceiveJewel, and for ads the wait left, with 0 meaning ready.
    /// </summary>
    public long price;
    public BuyType buyType;
    public bool needDelay;

    public override void OnClick() => OnClickBuy();

    /// <summary>
    /// Later steps override earlier ones: the currency sets the colours first, then a waiting ad or
    /// an unready claim turns the button gray. Keep that order when adding a state.
    /// </summary>
    public void SetBuyButton(Item parentItem, string buttonDesc, long price, BuyType buyType, bool isButtonOn, bool isHighLight)
    {
        SceneObject.SetActive(isButtonOn);
        this.parentItem = parentItem;
        this.price = price;
        this.buyType = buyType;
        var sprites = SpriteManager.Instance!;
        if (textBuy is not null) textBuy.Text = buttonDesc;

        bool purple = buyType is BuyType.Jewel or BuyType.ReceiveJewel;
        if (bgImg is not null) bgImg.Sprite = purple ? sprites.buttonColorPurple : sprites.buttonNormal_Type3;
        SetTextColor(purple ? Color.white : Color.black);

        if (buyType != BuyType.Ads)
        {
            SetIconColor(Color.white);
            if (textPrice is not null) textPrice.Text = GameUtils.FormatComma(price);
        }
        else if (price != 0)
        {
            // An ad row's price is its cooldown left.
            if (textPrice is not null) textPrice.Text = " " + Texts.Get("WAITING");
            if (bgImg is not null) bgImg.Sprite = sprites.buttonColorGray;
            SetIconColor(Color.grey);
        }
        else
        {
            if (textPrice is not null) textPrice.Text = " " + Texts.Get("FREE");
            SetIconColor(Color.white);
        }

        if (buyImg is not null)
        {
            int length = textPrice?.Text.Length ?? 0;
            var rt = buyImg.RectTransform;
            // Moves the icon left as the price gets longer, 7 units for each character. Five
            // characters give -40 - 35 = -75; ten would give -110, but -105 is the furthest it
            // goes. Only X changes.
            rt.AnchoredPosition = rt.AnchoredPosition with { X = MathF.Max(-105, -40 - 7 * Math.Min(10, length)) };
        }

        // Reads parentItem, which was stored above, and comes last so that its gray replaces the
        // purple that a jewel reward would get.
        if (IsClaimNotReady())
        {
            if (bgImg is not null) bgImg.Sprite = sprites.buttonColorGray;
            SetIconColor(Color.grey);
            SetTextColor(Color.black);
        }
        SetBuyImage();
        needDelay = false;
    }

    /// <summary>
    /// True for a quest short of its target and for a present already taken. A missing item, an
    /// index out of range or another kind of list gives false, so the normal look stays.
    /// </summary>
    private bool IsClaimNotReady()
    {
        if (parentItem?.itemData is not { } id) return false;
        int i = id.index;
        return id.scrollPanelType switch
        {
            ScrollPanelType.QuestScrollPanel => i >= 0 && i < GameDataManager.questCompletion.Length
                && GameDataManager.questCompletion[i] < SpecDataManager.GetQuestMaxCompletion(i),
            ScrollPanelType.PresentScrollPanel => i >= 0 && i < GameDataManager.presentFlags.Length && GameDataManager.presentFlags[i],
            _ => false,
        };
    }

    private void SetTextColor(Color c)
    {
        if (textBuy is not null) textBuy.Color = c;
        if (textPrice is not null) textPrice.Color = c;
    }

    private void SetIconColor(Color c)
    {
        if (buyImg is not null) buyImg.Color = c;
    }

    /// <summary>
    /// Must run after buyType is set. Jewel and ReceiveJewel share the jewel sprite through the
    /// default case.
    /// </summary>
    public void SetBuyImage()
    {
        if (buyImg is null) return;
        buyImg.Sprite = buyType switch
        {
            BuyType.Coin => sprGold,
            BuyType.Ads => sprAds,
            _ => sprJewel,
        };
    }

    /// <summary>Flashes the row's picture twice; the argument is kept for callers that pass the row's colour step.</summary>
    public void BlinkImage(int bgColorStep)
    {
        if (parentItem?.image is not { } img) return;
        var blink = SpriteManager.Instance!.jewelBlinkColor;
        // Stops a flash still running, so quick presses don't stack; the sequence is bound to this
        // same transform so that the next call can find it. Each sequence ends on white, which
        // restores the picture even if the last one was cut off halfway.
        img.Transform.KillTweens();
        Tween.Sequence()
            .Append(img.TweenColor(blink, BlinkStep)).Append(img.TweenColor(Color.white, BlinkStep))
            .Append(img.TweenColor(blink, BlinkStep)).Append(img.TweenColor(Color.white, BlinkStep))
            .SetTarget(img.Transform);
    }

    /// <summary>The button of a row: caption above, currency icon and price below.</summary>
    public static BuyButton Build(Transform row, Vector2 anchor, Vector2 pos)
    {
        var sprites = SpriteManager.Instance!;
        var b = Button<BuyButton>("BuyButton", row, anchor, pos, Size, sprites.buttonNormal_Type3);
        b.RectTransform!.Pivot = Center;
        // The face is the image on the button's own object, the one SetBuyButton swaps between
        // purple, normal and gray.
        b.bgImg = b.SceneObject.GetComponent<Image>();
        b.textBuy = Text("TextBuy", b.Transform, Center, new Vector2(0, 40), new Vector2(Size.X - 30, 70), "", 46, Color.black);
        b.buyImg = Image("BuyImg", b.Transform, Center, new Vector2(-75, -40), new Vector2(62, 62), sprites.goldSpr);
        b.buyImg.PreserveAspect = true;
        b.textPrice = Text("TextPrice", b.Transform, Center, new Vector2(36, -40), new Vector2(Size.X - 110, 64), "", 44, Color.black);
        b.textPrice.Wrap = false;
        // Kept on the button so that SetBuyImage can change the icon whenever the currency does.
        b.sprGold = sprites.goldSpr;
        b.sprJewel = sprites.jewelSpr;
        b.sprAds = sprites.adWhiteSpr;
        return b;
    }
}
