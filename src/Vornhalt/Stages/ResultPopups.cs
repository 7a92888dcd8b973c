/*
 * Builds the popups that close a battle: the loss result, the boss reward, the question before
 * quitting and the offer of another try. A static Build lays out each one; the changing text is
 * filled in afterwards, by SetResultText for the two results and by Start for the retry offer.
 * What they show comes from static run values in GameDataManager, which must still describe that
 * run when the text is made. The two results pay at different moments, a loss inside SetResultText
 * and a boss on the button press. Declining the retry leads on to the loss popup.
 */
using System.Numerics;
using Vornhalt.App;
using Vornhalt.Battle;
using Vornhalt.Economy;
using Vornhalt.Engine;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Stages;

/// <summary>The end of a lost run: what it achieved, and the reputation it pays (paid when the popup is shown).</summary>
public sealed class FailedPopup : Popup, IResultPopup
{
    public Label descText = null!;

    public static Popup Build(Transform parent)
    {
        var (p, _, body, row) = PopupFrame.Build<FailedPopup>(parent, "FailedPopup", new Vector2(900, 900), Texts.Key("POPUP_FAILED_TITLE"),
            closeButton: false, bodyTop: 180);
        p.descText = PopupFrame.Body(body, "Desc", 460, "", 48);
        PopupFrame.RowButton(row, "OkButton", 460, UIFactory.Ui("buttonColorGreen"), Texts.Key("COMMON_OK"), p.OnClick);
        return p;
    }

    private static string Line(string key, string value) => Texts.Get(key) + " : " + value;
    private static string ReputationLine(int r) => Texts.Get("REPUTATION") + " +" + r;

    /// <summary>
    /// Pays as it shows: each call adds the reward to the player's reputation, so one lost run must
    /// lead to one call. The composed text goes through GetResult, which only reads, so composing
    /// it again pays nothing.
    /// </summary>
    public void SetResultText()
    {
        var (_, reward) = GetResult();
        GameDataManager.reputation = GameUtils.SaturatingAdd(GameDataManager.reputation, reward);
        descText.Compose(() => GetResult().text);
    }

    /// <summary>The result text of the run and the reputation it earns.</summary>
    public static (string text, int reputation) GetResult()
    {
        if (!GameDataManager.isEndless)
        {
            // The fraction of a second is dropped: 754.9 gives 754, shown as 12:34. Minutes are
            // not split into hours, so 4500 seconds reads 75:00.
            int sec = (int)GameDataManager.playTime;
            return (Line("POPUP_FAILED_DESC_1", GameDataManager.destroyedEnemyCount.ToString(System.Globalization.CultureInfo.InvariantCulture)) + "\n"
                + Line("POPUP_FAILED_DESC_2", GameUtils.FormatComma(GameDataManager.earnedGold)) + "\n"
                + Line("POPUP_FAILED_DESC_3", string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:00}:{1:00}", sec / 60, sec % 60)), 0);
        }
        switch (GameDataManager.specialOperationType)
        {
            case SpecialOperationType.Ftx:
            {
                var text = Line("POPUP_FAILED_COMBAT_POWER_VALUATION", GameUtils.FormatComma(GameDataManager.currentCombatPower)) + "\n"
                    + Line("POPUP_FAILED_COMBAT_POWER", GameUtils.FormatComma(GameDataManager.combatPower));
                // Equalling the old record earns nothing; it must be beaten. The record lines join
                // the text only together with a reward.
                if (GameDataManager.currentCombatPower <= GameDataManager.beforeCombatPower) return (text, 0);
                int r = GetRecordReward(GameDataManager.beforeCombatPower, GameDataManager.currentCombatPower);
                return (text + "\n[" + Texts.Get("NEW_RECORD_REWARD") + "]\n" + ReputationLine(r), r);
            }
            case SpecialOperationType.GoldSupply:
            {
                var text = Line("EARNED_GOLD", GameUtils.FormatComma(GameDataManager.earnedGold));
                if (GameDataManager.earnedGoldTrait <= 0) return (text, 0);
                // One reputation per unit of earnedGoldTrait, up to 10: 4 pays 4 and 25 pays 10.
                // Zero or less has already returned.
                int r = Math.Min(GameDataManager.earnedGoldTrait, 10);
                return (text + "\n" + ReputationLine(r), r);
            }
            case SpecialOperationType.BattleOfHonor:
                // Paid as counted during the run, without the cap of 10 that the other rewards
                // here have.
                return (ReputationLine(GameDataManager.earnedReputation), GameDataManager.earnedReputation);
            // Takes DiamondSupply and whatever has no case of its own: one reputation per jewel
            // earned, up to 10.
            default:
            {
                var text = Line("POPUP_FAILED_DESC_JEWEL", GameUtils.FormatComma(GameDataManager.earnedJewel));
                if (GameDataManager.earnedJewel <= 0) return (text, 0);
                int r = Math.Min(GameDataManager.earnedJewel, 10);
                return (text + "\n" + ReputationLine(r), r);
            }
        }
    }

    /// <summary>5 to 10 reputation for a new combat power record, by how far it beat the old one.</summary>
    public static int GetRecordReward(long before, long current)
    {
        // The gain in percent of the old record. A first record has nothing to divide by and
        // counts as 100.
        double p = before == 0 ? 100 : (current - before) / (double)before * 100;
        // The gain is capped at 25 percent, and a fifth of it, rounded, is added to 5. From 1000
        // to 1100 is 10 percent, so 2 + 5 = 7. From 1000 to 1125 gives 2.5, which rounds to the
        // even 2 and also pays 7. The outer Max keeps 5 as the floor even when current is below
        // before.
        return Math.Max(5, (int)Math.Round(Math.Min(p, 25) * 0.2, MidpointRounding.ToEven) + 5);
    }

    public void OnClick()
    {
        GameFlowManager.Instance!.StartGamePanel();
        PopupManager.Instance!.HideCurrentPopup();
    }
}

/// <summary>The boss is down: its jewels and reputation, paid when the player presses the button.</summary>
public sealed class BossClearPopup : Popup, IResultPopup
{
    public Label descText = null!, rewardText = null!, reputationText = null!;

    public static Popup Build(Transform parent)
    {
        // There is no close button because the reward is paid in OnClick; a way round that button
        // would lose it.
        var (p, _, body, row) = PopupFrame.Build<BossClearPopup>(parent, "BossClearPopup", new Vector2(900, 900), Texts.Key("POPUP_BOSS_CLEAR_TITLE"),
            closeButton: false, bodySpacing: 40);
        p.descText = PopupFrame.Body(body, "Desc", 90, "", 50);
        // The jewel and its count side by side, centred together.
        var reward = PopupFrame.Holder(body, "RewardRow", new Vector2(420, 120));
        var line = reward.SceneObject.AddComponent<HorizontalLayoutGroup>();
        line.Spacing = 20;
        line.ChildAlignment = TextAnchor.MiddleCenter;
        line.ChildControlHeight = line.ChildForceExpandHeight = false;
        UIFactory.Image("Jewel", reward, UIFactory.Center, Vector2.Zero, new Vector2(120, 120), UIFactory.Ui("jewelSpr"));
        p.rewardText = UIFactory.Text("Reward", reward, UIFactory.Center, Vector2.Zero, new Vector2(280, 120), "", 64, PopupFrame.Ink, TextAnchor.MiddleLeft);
        p.reputationText = PopupFrame.Body(body, "Reputation", 90, "", 48);
        PopupFrame.RowButton(row, "OkButton", 460, UIFactory.Ui("buttonColorGreen"), Texts.Key("GET_REWARD"), p.OnClick);
        return p;
    }

    /// <summary>
    /// The index that the reward and clear-mark calls take, one less than the boss stage number. It
    /// is worked out anew at each read.
    /// </summary>
    private static int Boss => GameUtils.GetBossStage() - 1;

    /// <summary>
    /// Shows the amounts without paying them; OnClick gets them again through the same calls.
    /// </summary>
    public void SetResultText()
    {
        descText.Compose(() => "[" + Texts.Get("REWARD") + "]");
        rewardText.Text = GameUtils.FormatComma(GameUtils.GetBossReward(Boss));
        int reputation = GameUtils.GetReputationReward(Boss);
        reputationText.Compose(() => Texts.Get("REPUTATION") + " +" + reputation);
    }

    public void OnClick()
    {
        // Held in a local before the panel changes below, so the reward paid and the boss marked
        // as cleared stay the same one even if a later call moves the stage.
        int b = Boss;
        int jewels = GameUtils.GetBossReward(b), reputation = GameUtils.GetReputationReward(b);
        GameManager.Instance!.RefreshCells();
        GameFlowManager.Instance!.StartGamePanel();
        var from = UIControlManager.Instance!.jewelCreatePoint.Transform.Position;
        // With an effect manager the jewels are handed to the effect and not added here. Without
        // one they go straight to the balance.
        if (EffectManager.Instance is { } fx) fx.ShowDiamondEffect(from, DestTarget.JewelImage, jewels);
        else GameDataManager.jewel = GameUtils.SaturatingAdd(GameDataManager.jewel, jewels);
        GameDataManager.reputation = GameUtils.SaturatingAdd(GameDataManager.reputation, reputation);
        PopupManager.Instance!.CheckAndMarkBossClear(b);
        PopupManager.Instance!.HideCurrentPopup();
    }
}

/// <summary>Asks before leaving a battle; leaving pays nothing.</summary>
public sealed class QuitBattleConfirmPopup : Popup
{
    public static Popup Build(Transform parent) =>
        PopupFrame.Confirm<QuitBattleConfirmPopup>(parent, "QuitBattleConfirmPopup", Texts.Key("POPUP_QUIT_BATTLE_TITLE"),
            Texts.Key("POPUP_QUIT_BATTLE_DESC"),
            Texts.Key("POPUP_QUIT_BATTLE_YES"), p => p.OnClickYes, Texts.Key("POPUP_QUIT_BATTLE_NO"));

    public void OnClickYes()
    {
        Log.Info("QuitBattleConfirmPopup");
        GameFlowManager.Instance!.StartGamePanel();
        GameManager.Instance!.GameOver(true);
        var sounds = SoundEffectManager.Instance!;
        sounds.PlaySound(sounds.abortMissionClip);
        EffectManager.Instance!.RemoveCircleEffect();
        PopupManager.Instance!.HideCurrentPopup();
    }

    public void OnClickNo() => OnClickClose();
}

/// <summary>
/// One more try at a lost stage for watching an advertisement (or at once with ad-free rewards); the battle
/// offers it only when an ad is ready. Closing it leads to the failure popup.
/// </summary>
public sealed class RetryPopup : Popup
{
    public Label currentStageText = null!, descText = null!;

    public static Popup Build(Transform parent)
    {
        var (p, _, body, row) = PopupFrame.Build<RetryPopup>(parent, "RetryPopup", new Vector2(900, 800), Texts.Key("POPUP_RETRY_TITLE"));
        p.currentStageText = PopupFrame.Body(body, "Stage", 90, "", 56);
        p.descText = PopupFrame.Body(body, "Desc", 240, "", 44);
        UIFactory.Button<AdButton>("AdButton", row, UIFactory.Center, Vector2.Zero, new Vector2(460, PopupFrame.ButtonRowHeight),
            UIFactory.Ui("buttonColorGreen"), Texts.Key("WATCH"), 54).timeType = TimeType.Retry;
        return p;
    }

    protected override void Start()
    {
        // Raised when the offer starts and lowered in OnDisable, so the flag does not outlive the
        // popup whichever way it goes away.
        Battle.GameManager.Instance!.isDuringRetrySelect = true;
        int stage = GameDataManager.currentStage;
        if (GameUtils.IsBossStage())
        {
            currentStageText.Text = GameUtils.GetBossName(GameUtils.GetBossStage() - 1);
            descText.BindKey("POPUP_RETRY_DESC_BOSS");
        }
        else
        {
            // The tenth stage leaves remainder 0 and must read 10: stage 30 shows 3 - 10 and stage
            // 31 shows 4 - 1. Taking 1 off before dividing is what keeps stage 30 in episode 3.
            int inEpisode = stage % 10 == 0 ? 10 : stage % 10;
            currentStageText.Compose(() => Texts.Get("STAGE") + " " + ((stage - 1) / 10 + 1) + " - " + inEpisode);
            descText.BindKey("POPUP_RETRY_DESC");
        }
    }

    protected override void OnDisable()
    {
        Battle.GameManager.Instance!.isDuringRetrySelect = false;
    }

    public override void OnClickClose()
    {
        // The base class handles the close first, and the failure popup is shown after that.
        base.OnClickClose();
        PopupManager.Instance!.ShowPopup(PopupType.FailedPopup);
    }
}
