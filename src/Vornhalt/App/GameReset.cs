using System.Globalization;
using Vornhalt.Engine;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.App;

/// <summary>
/// The one reset of everything process-wide the game owns, over the engine's own. A fresh process and a
/// process after <see cref="ToNewGame"/> look the same to the game; every game test starts here.
/// </summary>
public static class GameReset
{
    // The game never sets a culture, so the one seen first is the one the process started with.
    private static readonly CultureInfo startCulture = CultureInfo.CurrentCulture;

    public static void ToNewGame()
    {
        EngineGlobals.Reset();
        GameDataManager.ResetToNewGame();
        StateHooks.Clear();
        GameStart.isAppLaunchCompleted = false;
        CultureInfo.CurrentCulture = startCulture;
        LocalizationText.Reset();
        SoundEffectManager.ClipSource = Resources.LoadClip;
        GameDefine.ResetCachedLayout();
        Battle.GameManager.ResetStatics();
        UIControlManager.isMainPanelEffecting = false;
        Lobby.DragAndDropItem.ResetShared();
        SettingPopup.normalizedPosY = 1f;
        Stages.StageSelectPopup.nextInitToggleIndex = 0;
        Stages.SpecialOperationContent.normalizedPosY = 1f;
        Stages.MorePopup.needDelay = false;
        GameButton.isPointerDown = false;
        Lobby.GoldLuckyBoxUnlockPopup.addGold = 1000;
    }
}
