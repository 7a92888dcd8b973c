using System.Globalization;
using System.Numerics;
using Vornhalt.Economy;
using Vornhalt.Engine;
using Vornhalt.State;
using Vornhalt.UI;
using static Vornhalt.UI.UIFactory;

namespace Vornhalt.Stages;

/// <summary>One boss of the list: its name and level, its rewards, its cooldown, or what unlocks it.</summary>
public sealed class BossItem : Component
{
    public BossButtonType currentType;
    public int index;
    public Label bossText = null!, rewardText = null!, timerText = null!, unlockConditionText = null!;
    public Image bossImage = null!, lockImage = null!, buttonImage = null!;

    internal static BossItem Build(RectTransform content)
    {
        var rt = Rect("Cell", content, Top, Vector2.Zero, new Vector2(880, 340));
        var row = rt.SceneObject.AddComponent<BossItem>();
        row.buttonImage = Image(rt, Ui("buttonColorPurple"), raycast: true);
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = row.buttonImage;
        button.PressedScale = 0.97f;
        button.OnClick.AddListener(row.OnClick);
        // The picture on the left, centred in its own square; the texts in the column beside it.
        row.bossImage = Picture("BossImage", rt);
        row.lockImage = Picture("LockImage", rt);
        row.bossText = Column("BossText", rt, 105, 80, 52);
        row.rewardText = Column("RewardText", rt, -35, 170, 40);
        row.unlockConditionText = Column("UnlockConditionText", rt, 0, 200, 50);
        row.timerText = Text("TimerText", rt, new Vector2(1, 0), new Vector2(-30, 20), new Vector2(260, 70), "", 48, Color.black, TextAnchor.MiddleRight);
        row.timerText.RectTransform.Pivot = new Vector2(1, 0);
        return row;
    }

    private static Image Picture(string name, RectTransform row) =>
        Image(Rect(name, row, new Vector2(0, 0.5f), new Vector2(190, 0), new Vector2(300, 300), Center), null);

    private static Label Column(string name, RectTransform row, float y, float height, float fontSize)
    {
        var label = Text(name, row, new Vector2(0, 0.5f), new Vector2(370, y), new Vector2(480, height), "", fontSize, Color.white, TextAnchor.MiddleLeft);
        label.RectTransform.Pivot = new Vector2(0, 0.5f);
        return label;
    }

    public void SetData(BossSelectData data)
    {
        currentType = data.type;
        index = data.index;
        RefreshItem();
    }

    public void RefreshItem()
    {
        var sprites = SpriteManager.Instance!;
        int b = index;
        if (currentType == BossButtonType.Inactive)
        {
            buttonImage.Sprite = sprites.buttonColorGray;
            bossText.Text = rewardText.Text = timerText.Text = "";
            bossImage.SceneObject.SetActive(false);
            ShowPicture(lockImage, sprites.bossLockImage, b);
            // The number is an episode: written as its first stage, the way the lobby names stages.
            unlockConditionText.Compose(() => Texts.Get("UNLOCK_CONDITION") + "\n" + Texts.Get("STAGE") + " "
                + GameUtils.GetBossUnlockStage(b).ToString(CultureInfo.InvariantCulture) + "-1");
            return;
        }
        buttonImage.Sprite = sprites.buttonColorPurple;
        unlockConditionText.Text = timerText.Text = "";
        // Read at each drawing: a victory shrinks the rewards and raises the level for the next visit.
        int jewels = GameUtils.GetBossReward(b), reputation = GameUtils.GetReputationReward(b);
        bossText.Compose(() => GameUtils.GetBossName(b));
        rewardText.Compose(() => Texts.Get("REWARD") + " :\n" + jewels.ToString(CultureInfo.InvariantCulture) + " " + Texts.Get("DIAMOND")
            + "\n" + reputation.ToString(CultureInfo.InvariantCulture) + " " + Texts.Get("REPUTATION"));
        lockImage.SceneObject.SetActive(false);
        ShowPicture(bossImage, sprites.bossImage, b);
    }

    private static void ShowPicture(Image image, Sprite?[] pictures, int b)
    {
        image.SceneObject.SetActive(true);
        image.Sprite = b >= 0 && b < pictures.Length ? pictures[b] : null;
        image.SetNativeSize();
    }

    protected override void Update()
    {
        if (currentType == BossButtonType.Inactive)
        {
            timerText.Text = "";
            buttonImage.Sprite = SpriteManager.Instance!.buttonColorGray;
            return;
        }
        int s = RemainSeconds();
        bool ready = s <= 0;
        timerText.Text = ready ? "" : GameUtils.MakeTimeFormatMS(s);
        buttonImage.Sprite = ready ? SpriteManager.Instance!.buttonColorPurple : SpriteManager.Instance!.buttonColorGray;
        bossText.Color = rewardText.Color = ready ? Color.white : Color.black;
        bossImage.Color = Color.white;
    }

    private int RemainSeconds() => AdManager.Instance is { } ads ? ads.GetRemainTimeSec(GetTimeType(index)) : 0;

    public void OnClick()
    {
        Log.Info("BossItem");
        SoundEffectManager.Instance!.PlayButtonClick();
        if (currentType == BossButtonType.Inactive || RemainSeconds() > 0) return;
        EnterBoss(index);
        PopupManager.Instance!.HideCurrentPopup();
        UIControlManager.Instance!.ChangePanel(PanelType.BATTLE);
        SoundEffectManager.Instance!.PlayForBossStart();
        // The wait runs from the start of the fight, whatever its outcome.
        AdManager.Instance?.StartTimeData(GetTimeType(index));
    }

    /// <summary>The battle state of a fight against boss <paramref name="b"/> (from 0).</summary>
    internal static void EnterBoss(int b)
    {
        GameDataManager.specialOperationType = SpecialOperationType.None;
        GameDataManager.isEndless = false;
        // A jewel dungeon played before must not leave its jewel blocks in the boss fight.
        GameDataManager.isJewelDungeon = false;
        GameDataManager.currentStage = 1000001 + b;
    }

    /// <summary>The cooldown timer of boss <paramref name="b"/> (from 0); bosses beyond the eighteen use the first one's.</summary>
    public static TimeType GetTimeType(int b) => b is >= 0 and < 18 ? AdManager.BossTimeType(b + 1) : TimeType.Boss1;
}
