/*
 * Plays whole battles with real shots, once to a defeat and once to a victory, starting from the
 * lobby. EnterStageOne clicks through the stage list and waits for the launcher, and
 * ShootStraightUp then fires a volley by dragging. The tests repeat shot and wait until a popup
 * opens, the stage rises or a limit of volleys is reached. The outcome depends on the army, so the
 * winning test saves a strong one before the lobby is entered.
 */
using System.Numerics;
using Vornhalt.Battle;
using Vornhalt.Engine;
using Vornhalt.Stages;
using Vornhalt.State;
using Vornhalt.Tests.Lobby;
using Vornhalt.UI;

namespace Vornhalt.Tests.Stages;

/// <summary>From the lobby into the real battle and back, the way a player goes.</summary>
public sealed class LobbyBattleTests : LobbyTest
{
    /// <summary>
    /// Looked up on each use, as the instance belongs to the battle and the tests start in the
    /// lobby.
    /// </summary>
    private GameManager Gm => GameManager.Instance!;

    private bool ReadyToAim => Gm.IsReadyToAim();

    private void EnterStageOne()
    {
        Click(Find<BattleButton>());
        RunSeconds(0.2f);
        var list = Assert.IsType<StageSelectPopup>(PopupManager.Instance!.currentPopup);
        Click(list.stageContent.rows.First(r => r.level == 1));
        RunUntil(() => ReadyToAim, 20, "the launcher ready to aim");
        DeclineStartOffer();
    }

    /// <summary>
    /// Drags over 4 frames from 1.5 to 3 units above the launcher and lets go. The slight shift to
    /// the right, 0.2 over 3 units, leaves the shot almost vertical. The launcher must be ready to
    /// aim.
    /// </summary>
    private void ShootStraightUp()
    {
        var camera = Camera2D.MainOf(Scene)!;
        var at = Gm.player!.Transform.Position;
        Drag(camera.WorldToScreen(at + new Vector3(0.1f, 1.5f, 0)), camera.WorldToScreen(at + new Vector3(0.2f, 3f, 0)), 4);
    }

    [Fact]
    public void Two_recruits_lose_stage_one_and_the_failure_popup_leads_back_to_the_lobby()
    {
        // No rewarded video, so the failure popup comes without a retry offer first.
        Prefs.Plain.SetString(SaveKeys.AD_SERVICE, Vornhalt.Economy.RewardedAdSetting.Off);
        EnterLobby();
        EnterStageOne();
        Assert.Equal(2, GameDataManager.GetItemLevelsList().Count);

        for (int volley = 0; volley < 4 && PopupManager.Instance!.currentPopup is null; volley++)
        {
            ShootStraightUp();
            // A lost battle does not return to aiming, so the popup has to end the wait as well or
            // it would run into its time limit.
            RunUntil(() => ReadyToAim || PopupManager.Instance.currentPopup is not null, 60, "the volley back");
        }

        var failed = Assert.IsType<FailedPopup>(PopupManager.Instance!.currentPopup);
        Assert.Contains(Texts.Get("POPUP_FAILED_DESC_1"), failed.descText.Text);
        RunSeconds(0.2f);
        Click(failed.Transform.Find("Buttons/OkButton")!);
        RunSeconds(1.1f);

        var ui = UIControlManager.Instance!;
        Assert.Equal(PanelType.GAME, ui.currentPanelType);
        Assert.True(ui.gameBoardPanel.SceneObject.ActiveSelf);
        Assert.False(ui.battleBoardPanel.SceneObject.ActiveSelf);
        Assert.Equal(2, GameDataManager.capacity);
        Assert.Contains(Sounds, s => s.IsMusic && s.Name == "bgm_lobby" && s.Frame > 0);
    }

    [Fact]
    public void A_strong_army_wins_stage_one_and_goes_on_to_stage_two_in_the_same_run()
    {
        // Fills board slots 0 to 23 with level 40, enough to win within the eight volleys allowed.
        SaveBoard(Enumerable.Range(0, 24).Select(i => (i, 40)).ToArray());
        EnterLobby();
        EnterStageOne();

        for (int volley = 0; volley < 8 && GameDataManager.stage < 2; volley++)
        {
            ShootStraightUp();
            // Winning raises the stage, and that alone ends the wait even if the launcher is not
            // ready yet.
            RunUntil(() => ReadyToAim || GameDataManager.stage >= 2 || PopupManager.Instance!.currentPopup is not null, 60, "the volley back");
        }

        // The loop also ends when the volleys run out, so the win has to be asserted separately.
        Assert.True(GameDataManager.stage >= 2, "stage 1 was not won");
        Assert.Equal(PanelType.BATTLE, UIControlManager.Instance!.currentPanelType);
        Assert.Null(PopupManager.Instance!.currentPopup);
    }
}
