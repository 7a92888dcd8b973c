/*
 * Build creates the widget tree once, SetItem hands it a panel type and index, and RefreshItem
 * looks up display data for that pair and redraws the whole row. Update runs each frame and
 * redraws everything only when the language revision moves; otherwise it touches just two quest
 * rows and three timed upgrade rows. It decides by comparing the live value with the one last
 * drawn, so RefreshItem clears that value to force a fresh pass on the next frame. Until SetItem
 * has been called, both RefreshItem and Update return without drawing.
 */
using System.Globalization;
using System.Numerics;
using Vornhalt.Engine;
using Vornhalt.Lobby;
using Vornhalt.State;
using Vornhalt.UI;
using static Vornhalt.UI.UIFactory;

namespace Vornhalt.Economy;

/// <summary>One list row: picture, texts, badge and buy button, drawn from the row's display data.</summary>
public sealed class Item : Component
{
    /// <summary>
    /// Also enters TextWidth and the text column's left edge, so a change here moves the texts
    /// along with the picture.
    /// </summary>
    public const float ImageBoxSize = 200;
    /// <summary>
    /// X is only a placeholder, replaced with the current text width wherever the cell is used; the
    /// 70 high cells make a three-line column of 210.
    /// </summary>
    private static readonly Vector2 TextCell = new(0, 70);

    public ScrollItemData? itemData;
    public Image? image, lockImage, imageBg;
    public Label? textLv;
    /// <summary>
    /// Slot 0 holds the title, 1 and 2 the descriptions; Update rewrites slot 2 on rows with a live
    /// counter or timer.
    /// </summary>
    public Label?[] text = new Label?[3];
    public Transform? textRoot, textRightRoot;
    public Label? textRightTitle, textRightContent;
    public SceneObject? exclamation;
    /// <summary>Where the general-mobilization switch sits, in the buy button's place.</summary>
    public GeneralMobilizationButton? generalMobilizationButton;
    public BuyButton? buyButton;
    public Color transparentColor = new(1f, 1f, 1f, 0.25f);
    /// <summary>The row's own frame.</summary>
    public Image? background;
    /// <summary>
    /// Backing strip of the level text, hidden together with it.
    /// </summary>
    private SceneObject? lvStrip;

    // What the per-frame refresh last drew, so an unchanged row costs a comparison.
    private int shownRevision = -1;
    /// <summary>
    /// NaN equals nothing, itself included, so the first comparison after a full redraw fails and
    /// the live value is drawn.
    /// </summary>
    private float shownValue = float.NaN;
    /// <summary>
    /// Name of the sprite last loaded into the picture; it outlives a change of itemData, so a row
    /// given other data with the same picture does not load it again.
    /// </summary>
    private string? shownImage;

    public void SetItem(ScrollItemData data)
    {
        itemData = data;
        RefreshItem();
    }

    public void RefreshItem()
    {
        if (itemData is not { } id) return;
        var d = SpecDataManager.GetItemDisplayData(id.scrollPanelType, id.index);
        var sprites = SpriteManager.Instance!;
        shownRevision = LocalizationText.Revision;
        // Slot 2 is about to be rewritten from the display data, so the live value must count as
        // not drawn.
        shownValue = float.NaN;

        bool highlighted = d.shopBgColorType != ShopBgColorType.Gray;
        if (background is not null)
        {
            background.Sprite = d.shopBgColorType switch
            {
                ShopBgColorType.Purple => sprites.shopBgPurple,
                ShopBgColorType.White => sprites.shopBgWhite,
                _ => sprites.shopBgGray,
            };
            // Only the purple frame repeats as tiles; type and multiplier are set on every refresh
            // because the row may have worn another frame before.
            background.Type = d.shopBgColorType == ShopBgColorType.Purple ? ImageType.Tiled : ImageType.Sliced;
            background.PixelsPerUnitMultiplier = d.shopBgColorType == ShopBgColorType.Purple ? 1.15f : 1f;
            background.Color = FrameTint(d.shopBgColorType);
        }

        lockImage?.SceneObject.SetActive(d.isLockOn);
        if (image is not null) image.Color = d.isLockOn ? transparentColor : Color.white;

        generalMobilizationButton?.SceneObject.SetActive(d.isGeneralMobilizationButton);
        if (d.isGeneralMobilizationButton) generalMobilizationButton?.SetToggle(ShopToggleType.GeneralMobilization);
        exclamation?.SetActive(d.isExclamation);

        textRightRoot?.SceneObject.SetActive(d.isRightTextOn);
        if (d.isRightTextOn)
        {
            Show(textRightTitle, d.rightTitle);
            Show(textRightContent, d.rightContent);
        }

        buyButton?.SetBuyButton(this, d.buttonDesc, d.price, d.buyType, d.isButtonOn, highlighted);

        // Show both fills the level label and reports whether it has text, which decides the
        // strip. Without a strip the call is skipped altogether, because ?. does not evaluate its
        // argument on null.
        lvStrip?.SetActive(Show(textLv, d.lv));

        Show(text[0], d.title);
        Show(text[1], d.desc_1);
        Show(text[2], d.desc_2);
        if (text[2] is { } third) third.Color = d.isHighlight2ndDesc ? Color.yellow : Color.white;

        if (image is not null)
        {
            // An absent name leaves the previous picture in place.
            if (Present(d.imgName) && shownImage != d.imgName)
            {
                image.Sprite = sprites.CheckAndLoadSprite(d.imgName);
                shownImage = d.imgName;
            }
            image.RectTransform.SizeDelta = new Vector2(d.imgSize, d.imgSize);
        }

        if (textRoot is RectTransform root)
        {
            // The shown texts are centred on the row whatever their number; with nothing on the right they take its room too.
            bool rightFree = !d.isButtonOn && !d.isRightTextOn && !d.isGeneralMobilizationButton;
            // The extra 30 is the button's margin from the row's right edge. Unless TextWidth is
            // at its minimum, the texts then end 20 units before that edge.
            float width = rightFree ? TextWidth + BuyButton.Size.X + 30 : TextWidth;
            root.AnchoredPosition = root.AnchoredPosition with { Y = 0 };
            // The grid sizes its cells on its own, so the new width has to go to both the column
            // and the cell.
            root.SizeDelta = root.SizeDelta with { X = width };
            if (root.SceneObject.GetComponent<GridLayoutGroup>() is { } grid) grid.CellSize = TextCell with { X = width };
        }

        var commander = sprites.itemBgCommanderSprs;
        // A step outside the array, such as a negative one, keeps the background already shown.
        if (imageBg is not null && d.bgColorStep >= 0 && d.bgColorStep < commander.Length) imageBg.Sprite = commander[d.bgColorStep];
    }

    // The frames are pale pictures; darkened, the white, yellow and cyan texts on them read.
    private static Color FrameTint(ShopBgColorType type) => type switch
    {
        ShopBgColorType.White => new Color(0.42f, 0.46f, 0.38f),
        ShopBgColorType.Purple => new Color(0.6f, 0.55f, 0.7f),
        _ => new Color(0.27f, 0.31f, 0.26f),
    };

    /// <summary>Room for the texts between the picture and the button (the row is inset 20 units each side).</summary>
    public static float TextWidth => MathF.Max(300, ReferenceScreen.Width - 40 - 60 - ImageBoxSize - 20 - 30 - BuyButton.Size.X);

    // An absent text ("" or "default") hides its label.
    private static bool Present(string? s) => !string.IsNullOrEmpty(s) && s != "default";

    /// <summary>
    /// Returns whether the label is now visible. A hidden label keeps its old text, and a missing
    /// label counts as not shown.
    /// </summary>
    private static bool Show(Label? label, string value)
    {
        if (label is null) return false;
        bool on = Present(value);
        label.SceneObject.SetActive(on);
        if (on) label.Text = value;
        return on;
    }

    /// <summary>Quest counters and ad timers change while the list is open; a changed language redraws everything.</summary>
    protected override void Update()
    {
        if (itemData is not { } id) return;
        if (shownRevision != LocalizationText.Revision)
        {
            // This stores the new revision and resets shownValue, so the live part follows on the
            // next frame.
            RefreshItem();
            return;
        }
        switch (id.scrollPanelType)
        {
            case ScrollPanelType.QuestScrollPanel when id.index is (int)QuestType.PlayTimeQuest or (int)QuestType.Enlist:
            {
                float value = GameDataManager.questCompletion[id.index];
                if (value == shownValue) return;
                shownValue = value;
                RedrawButton(id);
                // Set directly rather than through Show, so the line stays visible or hidden as
                // the last full refresh left it.
                if (text[2] is { } line)
                    line.Text = value.ToString(CultureInfo.InvariantCulture) + " / "
                        + SpecDataManager.GetQuestMaxCompletion(id.index).ToString(CultureInfo.InvariantCulture);
                break;
            }
            case ScrollPanelType.UpgradeScrollPanel when id.index is (int)TimeType.DoubleGoldReward or (int)TimeType.RemoveAdsReward or (int)TimeType.MobilizationReward:
            {
                int s = AdManager.Instance!.GetRemainTimeSec((TimeType)id.index);
                // The mobilization row's picture follows general mobilization.
                bool generalMobilization = GameDataManager.generalMobilizationOn;
                // Folds the mobilization state and the seconds into one number, so a change of
                // either one triggers a redraw. With 30 seconds left the key is 30 or, under
                // general mobilization, -31; at 0 it is 0 or -1, so the two ranges do not meet for
                // zero or more seconds.
                float key = generalMobilization ? -1 - s : s;
                if (key == shownValue) return;
                shownValue = key;
                var d = RedrawButton(id);
                if (text[2] is { } line)
                    line.Text = s <= 0 ? Texts.Get("READY") : Texts.Get("COOL_TIME") + " " + GameUtils.MakeTimeFormatMS(s);
                if (id.index == (int)TimeType.MobilizationReward && image is not null && Present(d.imgName) && shownImage != d.imgName)
                {
                    image.Sprite = SpriteManager.Instance!.CheckAndLoadSprite(d.imgName);
                    shownImage = d.imgName;
                }
                break;
            }
        }
    }

    /// <summary>
    /// Returns the display data it fetched so that the caller can check the picture without a
    /// second lookup.
    /// </summary>
    private ItemDisplayData RedrawButton(ScrollItemData id)
    {
        var d = SpecDataManager.GetItemDisplayData(id.scrollPanelType, id.index);
        buyButton?.SetBuyButton(this, d.buttonDesc, d.price, d.buyType, d.isButtonOn, false);
        return d;
    }

    /// <summary>Builds one row view (1242 units wide at the reference screen, <see cref="ScrollItemSetter.RowHeight"/> tall).</summary>
    public static Item Build(Transform content)
    {
        var sprites = SpriteManager.Instance!;
        var rt = new SceneObject("Item", content, ui: true).RectTransform!;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        // The anchors stretch the row across its parent, so -40 means 20 units less on each side.
        rt.SizeDelta = new Vector2(-40, ScrollItemSetter.RowHeight);
        var item = rt.SceneObject.AddComponent<Item>();
        // The frame takes the pointer, so a drag that starts on a row scrolls the list.
        item.background = Image(rt, sprites.shopBgGray, raycast: true);

        var left = new Vector2(0, 0.5f);
        // The centre lies at 30 + 100 = 130, so the box covers 30 to 230 from the row's left edge.
        item.imageBg = Image(Rect("ImageBg", rt, left, new Vector2(30 + ImageBoxSize / 2, 0), new Vector2(ImageBoxSize, ImageBoxSize), Center), sprites.itemBgSpr);
        item.image = Image("Image", item.imageBg.Transform, Center, Vector2.Zero, new Vector2(180, 180), null);
        item.image.PreserveAspect = true;
        item.lockImage = Image("Lock", item.imageBg.Transform, Center, Vector2.Zero, new Vector2(100, 100), sprites.lockWhiteSpr);
        var lvBack = Image("LvBack", item.imageBg.Transform, Bottom, new Vector2(0, 6), new Vector2(ImageBoxSize - 24, 52), Ui("panel_dark"), new Color(1, 1, 1, 0.85f));
        item.lvStrip = lvBack.SceneObject;
        item.textLv = Text("TextLv", lvBack.Transform, Center, Vector2.Zero, new Vector2(ImageBoxSize - 36, 48), "", 36);

        item.exclamation = Image("Exclamation", rt, new Vector2(0, 1), new Vector2(24, -12), new Vector2(64, 64), Ui("exclamation")).SceneObject;

        // Starts at 260, 30 units after the picture box, and is pivoted at its left edge so that
        // widening it in RefreshItem grows it only to the right.
        var textRoot = Rect("TextRoot", rt, left, new Vector2(60 + ImageBoxSize, 0), new Vector2(TextWidth, 3 * TextCell.Y), left);
        var grid = textRoot.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = TextCell with { X = TextWidth };
        grid.Constraint = GridLayoutGroup.ConstraintMode.FixedColumnCount;
        grid.ConstraintCount = 1;
        grid.ChildAlignment = TextAnchor.MiddleLeft;
        item.textRoot = textRoot;
        float[] sizes = [46, 38, 38];
        for (int i = 0; i < 3; i++)
        {
            item.text[i] = Text("Text" + i, textRoot, Center, Vector2.Zero, TextCell with { X = TextWidth }, "", sizes[i], alignment: TextAnchor.MiddleLeft);
            // A long title or condition takes two smaller lines rather than leaving its cell.
            item.text[i]!.MinSize = 16;
        }

        var right = new Vector2(1, 0.5f);
        // The right-hand texts, the mobilization switch and the buy button are all placed here, so
        // the display data should turn on only one of them for a row.
        var buttonPos = new Vector2(-30 - BuyButton.Size.X / 2, 0);
        var rightRoot = Rect("TextRightRoot", rt, right, buttonPos, BuyButton.Size, Center);
        item.textRightRoot = rightRoot;
        item.textRightTitle = Text("TextRightTitle", rightRoot, Top, new Vector2(0, -10), new Vector2(BuyButton.Size.X, 60), "", 36);
        item.textRightContent = Text("TextRightContent", rightRoot, Bottom, new Vector2(0, 20), new Vector2(BuyButton.Size.X, 90), "", 60);

        item.generalMobilizationButton = GeneralMobilizationButton.Build(rt, right, buttonPos, BuyButton.Size.Y);
        item.generalMobilizationButton.SceneObject.SetActive(false);
        item.buyButton = BuyButton.Build(rt, right, buttonPos);
        item.buyButton.parentItem = item;
        return item;
    }
}
