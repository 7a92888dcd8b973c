/*
 * Lists the special operations and starts the one the player picks. The list sets its data and
 * tells the scroller the row count, and BindRow hands each row its operation through SetLevel.
 * From then on the row refreshes itself on every update, since a lock or a cooldown can end while
 * it is on screen. A click checks the lock, then either goes to the advertisement flow or takes
 * jewels and enters the battle through the static methods of StageSelectPopup. The scroll position
 * is a static value, saved on disable and restored on enable.
 */
using System.Globalization;
using System.Numerics;
using Vornhalt.Economy;
using Vornhalt.Engine;
using Vornhalt.State;
using Vornhalt.UI;
using static Vornhalt.UI.UIFactory;

namespace Vornhalt.Stages;

/// <summary>The special-operation tab: one row per operation, remembering where the player left the list.</summary>
public sealed class SpecialOperationContent : TabContent<SpecialOperationItem>
{
    /// <summary>The list's last scroll position, 1 at the top and 0 at the bottom; shared by every copy of the popup.</summary>
    public static float normalizedPosY = 1;

    public StageSelectPopup stageSelectPopup = null!;
    public List<SpecialOperationType> data = new();

    internal static SpecialOperationContent Build(RectTransform body, StageSelectPopup popup)
    {
        var c = TabList.Create<SpecialOperationContent, SpecialOperationItem>(body, "SpecialOperationContent",
            StageContent.RowHeight, StageContent.RowGap, SpecialOperationItem.Build);
        c.stageSelectPopup = popup;
        // Has to be in place before LoadLargeData runs, because BindRow is what fills a row the
        // scroller brings in.
        c.scroller.Bind = c.BindRow;
        return c;
    }

    protected override void OnEnable()
    {
        // Each enable loads the list again and so picks up the saved position. The null check
        // covers an enable that comes before the scroller is set, when there is nothing to fill.
        if (scroller is not null) LoadLargeData();
    }

    protected override void OnDisable()
    {
        // A list that fits its view has no position worth keeping.
        if (scroller is not null && scroller.MaxScrollOffset > 0) normalizedPosY = 1 - scroller.ScrollOffset / scroller.MaxScrollOffset;
    }

    public void LoadLargeData()
    {
        // BindRow indexes this list, so it is set before the count. The offset comes last because
        // it is a share of MaxScrollOffset, which has to reflect that count.
        data = [SpecialOperationType.DiamondSupply, SpecialOperationType.Ftx, SpecialOperationType.GoldSupply, SpecialOperationType.BattleOfHonor];
        scroller.SetItemCount(data.Count);
        // Turns the position, counted from the bottom, back into an offset from the top. A list
        // left at offset 90 of 300 was saved as 0.7 and returns to 0.3 * 300 = 90. The clamp
        // covers OpenOnTab, which stores whatever value it is given.
        scroller.ScrollOffset = (1 - Math.Clamp(normalizedPosY, 0, 1)) * scroller.MaxScrollOffset;
    }

    private void BindRow(SceneObject obj, int index)
    {
        obj.Name = "Cell " + index;
        obj.GetComponent<SpecialOperationItem>()!.SetLevel(data[index], stageSelectPopup);
    }
}

/// <summary>One operation: locked until its stage, then free with a cooldown (the ad ones) or for jewels.</summary>
public sealed class SpecialOperationItem : Component
{
    public SpecialOperationType type;
    public StageSelectPopup? stageSelectPopup;
    public Label titleText = null!, openConditionText = null!, priceText = null!;
    public Image buttonImage = null!, iconImage = null!, priceIconImage = null!;
    /// <summary>
    /// SetLevel overwrites both. Despite its name, unlockStage holds an episode number.
    /// </summary>
    public int price = 20, unlockStage = 10;

    // What the row shows now: -2 locked, -1 open and ready, otherwise the whole seconds left; redrawn only on change.
    private int shownState = int.MinValue;

    internal static SpecialOperationItem Build(RectTransform content)
    {
        var rt = Rect("Cell", content, Top, Vector2.Zero, new Vector2(880, 200));
        var row = rt.SceneObject.AddComponent<SpecialOperationItem>();
        row.buttonImage = Image(rt, Ui("buttonColorGreen"), raycast: true);
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = row.buttonImage;
        button.OnClick.AddListener(row.OnClick);
        // Side anchors pivot on their own side: the icon and texts grow inward from the row's edges.
        var left = new Vector2(0, 0.5f);
        row.iconImage = Image("Icon", rt, left, new Vector2(30, 0), new Vector2(160, 160), null);
        row.titleText = Text("Title", rt, left, new Vector2(220, 0), new Vector2(350, 100), "", 46, Color.white, TextAnchor.MiddleLeft);
        row.openConditionText = Text("OpenCondition", rt, left, new Vector2(220, -50), new Vector2(350, 56), "", 34, Color.white, TextAnchor.MiddleLeft);
        var right = new Vector2(1, 0.5f);
        row.priceIconImage = Image("PriceIcon", rt, right, new Vector2(-220, 0), new Vector2(80, 80), null);
        row.priceText = Text("Price", rt, right, new Vector2(-30, 0), new Vector2(180, 120), "", 40, Color.white);
        return row;
    }

    public void SetLevel(SpecialOperationType newType, StageSelectPopup? popup)
    {
        type = newType;
        stageSelectPopup = popup;
        bool ad = IsAdOperation(type);
        price = ad ? 0 : 20;
        // This number is only shown to the player. IsOpen asks GameUtils instead, so a changed
        // unlock condition needs both places changed to agree.
        unlockStage = UnlockEpisode(type);
        titleText.BindKey(TitleKey(type));
        var sprites = SpriteManager.Instance!;
        int i = (int)type - 1;
        // The sprites follow the enum, with value 1 at index 0. A type past the end of the array
        // gets no icon.
        iconImage.Sprite = i < sprites.specialOperationSprs.Length ? sprites.specialOperationSprs[i] : null;
        priceIconImage.Sprite = ad ? sprites.adWhiteSpr : sprites.jewelSpr;
        // No real state has this value, so the Refresh below is sure to redraw. Without it, a row
        // going from a ready ad operation to an open jewel operation would stay at -1 and keep the
        // FREE label as its price.
        shownState = int.MinValue;
        Refresh();
    }

    protected override void Update() => Refresh();

    public void Refresh()
    {
        if (type == SpecialOperationType.None) return;
        // The lock comes first, so a locked ad operation shows no countdown. A jewel operation has
        // no timer and is -1 once open. For an ad operation the remaining seconds count, with
        // anything lower raised to -1.
        int state = !IsOpen(type) ? -2 : IsAdOperation(type) ? Math.Max(-1, AdManager.Instance!.GetRemainTimeSec(TimerOf(type))) : -1;
        // Zero seconds left is ready too: 75 stays 75, while 0 and -5 both end as -1.
        if (state == 0) state = -1;
        if (state == shownState) return;
        shownState = state;
        var sprites = SpriteManager.Instance!;
        bool ad = IsAdOperation(type);
        if (state == -2)
        {
            openConditionText.SceneObject.SetActive(true);
            // The title moves up 28 units to make room for the condition below it, and returns to
            // 0 once the row is open.
            titleText.RectTransform.AnchoredPosition = new Vector2(220, 28);
            int shown = unlockStage;
            // The number is an episode of the stage list, so it is named as the list names it.
            openConditionText.Compose(() => Texts.Get("UNLOCK_CONDITION") + " : " + Texts.Get("EPISODE") + " " + shown);
            priceText.SceneObject.SetActive(false);
            priceIconImage.SceneObject.SetActive(false);
            Paint(sprites.buttonColorGray, sprites.deepDarkGrayColor, Color.grey, sprites.deepDarkGrayColor);
            return;
        }
        openConditionText.SceneObject.SetActive(false);
        titleText.RectTransform.AnchoredPosition = new Vector2(220, 0);
        priceText.SceneObject.SetActive(true);
        priceIconImage.SceneObject.SetActive(true);
        if (!ad)
        {
            priceText.Compose(() => price.ToString(CultureInfo.InvariantCulture));
            Paint(sprites.buttonColorGreen, Color.white, Color.white, Color.white);
        }
        else if (state == -1)
        {
            priceText.BindKey("FREE");
            Paint(sprites.buttonColorGreen, Color.white, Color.white, Color.white);
        }
        else
        {
            // Drawn again for each new whole second, because state is then a different number. The
            // function holds the state of this call, not a field.
            priceText.Compose(() => Texts.Get("WAITING") + "\n" + GameUtils.MakeTimeFormatMS(state));
            Paint(sprites.buttonColorGray, sprites.deepDarkGrayColor, Color.grey, sprites.deepDarkGrayColor);
        }
    }

    private void Paint(Sprite? face, Color ink, Color icon, Color priceIcon)
    {
        buttonImage.Sprite = face;
        titleText.Color = openConditionText.Color = priceText.Color = ink;
        iconImage.Color = icon;
        priceIconImage.Color = priceIcon;
    }

    /// <summary>
    /// Acts on the situation at the moment of the click: IsOpen and the timer are asked again,
    /// without relying on what Refresh last drew.
    /// </summary>
    public void OnClick()
    {
        if (type == SpecialOperationType.None) return;
        SoundEffectManager.Instance!.PlayButtonClick();
        if (!IsOpen(type))
        {
            var title = Texts.Get(TitleKey(type));
            EffectManager.Instance!.ShowTextEffect(Texts.Get("COMMON_OPEN_CONDITION_EFFECT").Replace("{0}", title)
                .Replace("{1}", unlockStage.ToString(CultureInfo.InvariantCulture)), Color.red, 0.7f);
            return;
        }
        if (IsAdOperation(type))
        {
            var timer = TimerOf(type);
            // During the cooldown a click does nothing beyond its sound.
            if (AdManager.Instance!.GetRemainTimeSec(timer) > 0) return;
            SendSpecialOperationEvent(type);
            // Without an ad the reward counts its quest here; a watched ad counts it when it pays.
            if (GameDataManager.removeAdOn)
                GameDataManager.questCompletion[(int)(type == SpecialOperationType.Ftx ? QuestType.Ftx : QuestType.DiamondSupplyOperation)] += 1;
            // The ad flow takes over from here, known by its timer. For an ad operation this
            // method neither enters the battle nor hides the popup.
            AdButton.Buy(timer);
            return;
        }
        // Stops before anything has changed, so a player short of jewels keeps both the balance
        // and the open popup.
        if (GameDataManager.jewel < price)
        {
            EffectManager.Instance!.ShowNotEnoughMoneyText(BuyType.Jewel);
            return;
        }
        GameDataManager.jewel = Math.Max(0, GameDataManager.jewel - price);
        UIControlManager.Instance!.RefreshJewelText();
        SendSpecialOperationEvent(type);
        // The run state is written before the panel changes, so the battle opens with the right
        // stage and operation already set.
        StageSelectPopup.EnterOperation(type);
        PopupManager.Instance!.HideCurrentPopup();
        StageSelectPopup.GoToBattle();
    }

    public static bool IsAdOperation(SpecialOperationType t) => t is SpecialOperationType.DiamondSupply or SpecialOperationType.Ftx;

    /// <summary>
    /// Meaningful only for ad operations: a type other than Ftx falls to JewelDungeon, so the
    /// callers here ask IsAdOperation first.
    /// </summary>
    public static TimeType TimerOf(SpecialOperationType t) => t == SpecialOperationType.Ftx ? TimeType.Ftx : TimeType.JewelDungeon;

    /// <summary>
    /// None and unknown types count as locked.
    /// </summary>
    public static bool IsOpen(SpecialOperationType t) => t switch
    {
        SpecialOperationType.DiamondSupply => GameUtils.CheckJewelDungeonOpenCondition(),
        SpecialOperationType.Ftx => GameUtils.CheckFtxOpenCondition(),
        SpecialOperationType.GoldSupply => GameUtils.CheckGoldSupplyOperationOpenCondition(),
        SpecialOperationType.BattleOfHonor => GameUtils.CheckBattleOfHonorOpenCondition(),
        _ => false,
    };

    /// <summary>
    /// The last arm takes None and unknown types as well as BattleOfHonor, so a new operation needs
    /// its own arm here to avoid that title.
    /// </summary>
    public static string TitleKey(SpecialOperationType t) => t switch
    {
        SpecialOperationType.DiamondSupply => "JEWEL_DUNGEON",
        SpecialOperationType.Ftx => "COMBAT_POWER_VALUATION",
        SpecialOperationType.GoldSupply => "GOLD_SUPPLY_OPERATION",
        _ => "BATTLE_OF_HONOR",
    };

    /// <summary>The episode, in the stage list's numbering, that opens the operation.</summary>
    public static int UnlockEpisode(SpecialOperationType t) => t switch
    {
        SpecialOperationType.DiamondSupply => 4,
        SpecialOperationType.Ftx => 7,
        SpecialOperationType.GoldSupply => 10,
        _ => 13,
    };

    // The event goes to the log; no analytics service receives it.
    private static void SendSpecialOperationEvent(SpecialOperationType t) => Log.Info("Analytics : special_operation " + t switch
    {
        SpecialOperationType.DiamondSupply => "DiamondSupplyOperation",
        SpecialOperationType.Ftx => "AttackPowerValuation",
        SpecialOperationType.GoldSupply => "GoldSupplyOperation",
        _ => "BattleOfHonor",
    });
}
