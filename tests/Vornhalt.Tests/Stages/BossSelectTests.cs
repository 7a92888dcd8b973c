/*
 * Covers the boss tab of the stage list: which bosses are open, how locked and cooling rows look
 * and behave, and a boss fight from the press to the payout. OpenBossTab reaches the tab by
 * clicks, and Row scrolls the list until the wanted boss has a live row. The stage in
 * GameDataManager decides what is unlocked, while AdManager holds the cooldown timers, so tests
 * set these before opening the list. The battle tests save an army before entering the lobby and
 * then wait for the launcher to be ready.
 */
using Vornhalt.Engine;
using Vornhalt.Battle;
using Vornhalt.Economy;
using Vornhalt.Stages;
using Vornhalt.State;
using Vornhalt.Tests.Lobby;
using Vornhalt.UI;

namespace Vornhalt.Tests.Stages;

public sealed class BossSelectTests : LobbyTest
{
    private static AdManager Ads => AdManager.Instance!;

    /// <summary>
    /// Needs an entered lobby with the battle button in reach. It returns the content with the boss
    /// tab selected and the stage list hidden.
    /// </summary>
    private BossContent OpenBossTab()
    {
        Click(Find<BattleButton>());
        RunSeconds(0.2f);
        var popup = Assert.IsType<StageSelectPopup>(PopupManager.Instance!.currentPopup);
        Click(popup.bossToggle);
        RunFrames(2);
        Assert.True(popup.bossContent.SceneObject.ActiveInHierarchy);
        Assert.False(popup.stageContent.SceneObject.ActiveInHierarchy);
        var tab = popup.bossToggle.GetComponent<BossToggleButton>()!;
        // The selected tab has its label at -10 and its image switched off. The unselected state,
        // 10 and on, is checked where the stage tab is pressed again.
        Assert.Equal((-10f, false), (tab.text.RectTransform.AnchoredPosition.Y, tab.image.Enabled));
        return popup.bossContent;
    }

    /// <summary>
    /// Scrolls to the boss and refreshes first, because a boss outside the view need not have an
    /// active row. Inactive rows are passed over, and Single fails if two active rows claim the
    /// same index.
    /// </summary>
    private static BossItem Row(BossContent list, int b)
    {
        list.scroller.ScrollTo(b);
        list.scroller.RefreshVisible();
        return list.rows.Single(r => r.SceneObject.ActiveSelf && r.index == b);
    }

    /// <summary>
    /// Boss b opens at stage 180 * b + 1: stage 180 still gives boss 0, 181 gives boss 1 and 901
    /// gives boss 5. Stage 2000 would reach index 11 by that rule, but the last open boss stays 5.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false)]
    [InlineData(180, 0, false)]
    [InlineData(181, 1, false)]
    [InlineData(901, 5, true)]
    [InlineData(2000, 5, true)]
    public void Bosses_open_every_180_stages_and_the_list_opens_at_the_newest(int stage, int lastOpen, bool atEnd)
    {
        EnterLobby();
        GameDataManager.stage = stage;
        var list = OpenBossTab();
        // The newest boss may lie too near the end to be scrolled further, so the last cases
        // expect the maximum offset itself. The others turn the fraction from GetScrollPosition
        // into an offset.
        float expected = atEnd ? list.scroller.MaxScrollOffset : BossContent.GetScrollPosition(lastOpen) * list.scroller.MaxScrollOffset;
        Assert.Equal(expected, list.scroller.ScrollOffset, 1);
        for (int b = 0; b < BossContent.BossCount; b++)
        {
            var row = Row(list, b);
            Assert.Equal("Cell " + b, row.SceneObject.Name);
            if (b <= lastOpen)
            {
                Assert.Equal(BossButtonType.Active, row.currentType);
                Assert.Equal(GameUtils.GetBossName(b), row.bossText.Text);
                Assert.Contains(GameUtils.GetBossReward(b) + " " + Texts.Get("DIAMOND"), row.rewardText.Text);
                Assert.Same(SpriteManager.Instance!.buttonColorPurple, row.buttonImage.Sprite);
                Assert.True(row.bossImage.SceneObject.ActiveSelf);
                Assert.False(row.lockImage.SceneObject.ActiveSelf);
            }
            else
            {
                Assert.Equal(BossButtonType.Inactive, row.currentType);
                Assert.Equal(("", ""), (row.bossText.Text, row.rewardText.Text));
                // The condition names an episode and its first stage. Boss 1 opens at stage 181,
                // and with ten stages to an episode that is 19-1, which is 18 * 1 + 1.
                Assert.Equal(Texts.Get("UNLOCK_CONDITION") + "\n" + Texts.Get("STAGE") + " " + (18 * b + 1) + "-1", row.unlockConditionText.Text);
                Assert.Same(SpriteManager.Instance!.buttonColorGray, row.buttonImage.Sprite);
                Assert.False(row.bossImage.SceneObject.ActiveSelf);
            }
        }
    }

    /// <summary>
    /// The figures fit (400 * k - 120) / 1730 held between 0 and 1. Index 1 gives 280 and index 4
    /// gives 1480; index 0 would give -120 and becomes 0, index 5 would give 1880 and becomes 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 280f / 1730)]
    [InlineData(4, 1480f / 1730)]
    [InlineData(5, 1f)]
    [InlineData(6, 1f)]
    public void The_scroll_position_follows_the_open_index_within_the_list(int k, float position) =>
        Assert.Equal(position, BossContent.GetScrollPosition(k), 4);

    /// <summary>
    /// Timers are numbered from one and bosses from zero, so index 5 uses Boss6. Indexes 0 to 17
    /// have a timer; 18 and -1 lie just outside and get Boss1 instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(0, TimeType.Boss1)]
    [InlineData(5, TimeType.Boss6)]
    [InlineData(11, TimeType.Boss12)]
    [InlineData(12, TimeType.Boss13)]
    [InlineData(17, TimeType.Boss18)]
    [InlineData(18, TimeType.Boss1)]
    [InlineData(-1, TimeType.Boss1)]
    public void Each_boss_has_its_own_cooldown_timer_and_any_other_index_falls_back_to_the_first(int b, TimeType timer) =>
        Assert.Equal(timer, BossItem.GetTimeType(b));

    [Fact]
    public void A_locked_boss_and_a_boss_on_cooldown_refuse_the_press()
    {
        EnterLobby();
        // Stage 400 opens bosses 0 to 2, as boss 2 needs 361 and boss 3 needs 541. Boss 1 is
        // therefore open but cooling, and boss 3 is locked.
        GameDataManager.stage = 400;
        Ads.StartTimeData(TimeType.Boss2);
        var list = OpenBossTab();
        var cooling = Row(list, 1);
        // The row gets a frame to write its remaining time before the text is compared.
        RunFrames(1);
        Assert.Equal(GameUtils.MakeTimeFormatMS(Ads.GetRemainTimeSec(TimeType.Boss2)), cooling.timerText.Text);
        Assert.Same(SpriteManager.Instance!.buttonColorGray, cooling.buttonImage.Sprite);
        Assert.Equal(Color.black, cooling.bossText.Color);

        int stage = GameDataManager.currentStage;
        // One press for each reason to refuse: boss 1 is on cooldown, boss 3 is locked. Neither
        // may close the list, change the stage or leave the lobby.
        foreach (var b in new[] { 1, 3 })
        {
            Click(Row(list, b));
            RunSeconds(0.3f);
            Assert.IsType<StageSelectPopup>(PopupManager.Instance!.currentPopup);
            Assert.Equal(stage, GameDataManager.currentStage);
            Assert.Equal(PanelType.GAME, UIControlManager.Instance!.currentPanelType);
        }
        // Boss4 is the timer of the locked boss 3; a refused press must not start it.
        Assert.Equal(0, Ads.GetRemainTimeSec(TimeType.Boss4));
        // Boss 0 beside it is ready.
        Assert.Equal("", Row(list, 0).timerText.Text);

        var popup = (StageSelectPopup)PopupManager.Instance!.currentPopup!;
        Click(popup.stageToggle);
        RunFrames(1);
        var tab = popup.bossToggle.GetComponent<BossToggleButton>()!;
        Assert.Equal((10f, true), (tab.text.RectTransform.AnchoredPosition.Y, tab.image.Enabled));
        Assert.True(popup.stageContent.SceneObject.ActiveInHierarchy);
        Assert.False(list.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Boss_3_enters_its_battle_through_the_shutter_and_starts_its_cooldown()
    {
        // Pairs of board slot and level. They are saved before the lobby is entered, so that it
        // starts with this army.
        SaveBoard((0, 30), (1, 30), (2, 30));
        EnterLobby();
        GameDataManager.stage = 2000;
        // A jewel dungeon played before leaves its flag behind; the boss fight must not inherit it.
        GameDataManager.isJewelDungeon = true;
        GameDataManager.isEndless = true;
        Click(Row(OpenBossTab(), 3));
        // Checked straight after the click: the stage number, 1000001 + 3, and the cleared flags
        // are set before the change to the battle runs.
        Assert.Equal((1000004, false, false, SpecialOperationType.None),
            (GameDataManager.currentStage, GameDataManager.isEndless, GameDataManager.isJewelDungeon, GameDataManager.specialOperationType));
        Assert.Equal(1500, Ads.GetRemainTimeSec(TimeType.Boss4));
        // The neighbouring timer stays at zero, which would catch an index shifted by one.
        Assert.Equal(0, Ads.GetRemainTimeSec(TimeType.Boss3));
        Assert.Null(PopupManager.Instance!.currentPopup);
        RunUntil(() => GameManager.Instance is { } g && g.IsReadyToAim(), 20, "the boss battle ready");
        Assert.Equal(PanelType.BATTLE, UIControlManager.Instance!.currentPanelType);
        // The cells are transforms, so the Cell component is fetched from each. Single also
        // demands that the battle holds exactly one boss block.
        var boss = GameManager.Instance!.cells.Select(t => t.SceneObject.GetComponent<Cell>()!).Single(c => c.blockType == BlockType.Boss);
        Assert.Equal(EnemyType.Boss4, boss.enemyType);
        Assert.True(CountPlayed("incoming_1") >= 1);
    }

    [Fact]
    public void A_won_boss_fight_pays_on_the_return_and_the_next_visit_shows_smaller_rewards_a_higher_level_and_the_cooldown()
    {
        SaveBoard((0, 30), (1, 30), (2, 30));
        EnterLobby();
        var list = OpenBossTab();
        var row = Row(list, 0);
        Assert.EndsWith(" Lv1", row.bossText.Text);
        // Both rewards are taken before the fight, since a win lowers what these methods return
        // for the boss.
        int reward = GameUtils.GetBossReward(0), reputation = GameUtils.GetReputationReward(0);
        int jewel = GameDataManager.jewel, rep = GameDataManager.reputation;
        Click(row);
        RunUntil(() => GameManager.Instance is { } g && g.IsReadyToAim(), 20, "the boss battle ready");
        var gm = GameManager.Instance!;
        var boss = gm.cells.Select(t => t.SceneObject.GetComponent<Cell>()!).Single(c => c.blockType == BlockType.Boss);
        // Damage equal to the boss's whole count fells it in one hit, so the test does not depend
        // on aiming.
        boss.DamageTank(boss.Count, 1);
        RunUntil(() => PopupManager.Instance!.currentPopup is BossClearPopup, 2, "the boss clear popup");
        var clear = (BossClearPopup)PopupManager.Instance!.currentPopup!;
        Assert.Equal(jewel, GameDataManager.jewel);
        RunSeconds(0.2f);
        Click(clear.Transform.Find("Buttons/OkButton")!);
        // The flag stays up while the panels change, so its fall marks the end of the return.
        RunUntil(() => !UIControlManager.isMainPanelEffecting, 3, "the lobby back");
        Assert.Equal(PanelType.GAME, UIControlManager.Instance!.currentPanelType);
        Assert.Equal((jewel + reward, rep + reputation, 1), (GameDataManager.jewel, GameDataManager.reputation, GameDataManager.bossClearFlags[0]));

        RunSeconds(1);
        // The lobby may greet the return with an offer; the player declines it.
        if (PopupManager.Instance!.currentPopup is MobilizationRewardPopup) Back();
        RunSeconds(0.3f);
        list = OpenBossTab();
        row = Row(list, 0);
        RunFrames(1);
        // The level shown is the number of wins plus one, so the first win turns Lv1 into Lv2.
        Assert.EndsWith(" Lv2", row.bossText.Text);
        Assert.True(GameUtils.GetBossReward(0) < reward);
        Assert.Contains(GameUtils.GetBossReward(0) + " " + Texts.Get("DIAMOND"), row.rewardText.Text);
        Assert.NotEqual("", row.timerText.Text);
        // The cooldown started with the first fight is still running, so this press must leave the
        // list open.
        Click(row);
        RunSeconds(0.3f);
        Assert.IsType<StageSelectPopup>(PopupManager.Instance!.currentPopup);
    }
}
