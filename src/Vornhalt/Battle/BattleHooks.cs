using Vornhalt.Engine;

namespace Vornhalt.Battle;

/// <summary>
/// Where the battle reaches screens that are not built yet (popups, tutorial, analytics, the lobby).
/// Each hook is set by its subsystem when it exists; until then the battle does the least that keeps it
/// honest: no retry offer, a log line naming the popup that would open, the run simply ends.
/// </summary>
public static class BattleHooks
{
    /// <summary>Opens a popup by its type name; unset: a log line.</summary>
    public static Action<string>? ShowPopup;
    public static Action? ClosePopup;
    /// <summary>Offers the retry; true when the offer opened. Unset: no offer.</summary>
    public static Func<bool>? CheckAndShowRetryPopup;
    /// <summary>The tutorial takes over this battle start. Unset: never.</summary>
    public static Func<bool>? CheckAndTurnOnTutorialInBattle;
    public static Action<int>? CheckAndCompleteTutorial;
    public static Action? CheckAnShowAdPopupWhenEveryBattleStart;
    public static Action? SendStageStartEvents;
    /// <summary>Back to the lobby; unset: a log line.</summary>
    public static Action? StartGamePanel;
    public static Action? RefreshTopBar;

    public static void Popup(string popupType)
    {
        if (ShowPopup is { } show) show(popupType);
        else Log.Info("PopupManager : " + popupType + " would open");
    }

    public static void Clear()
    {
        ShowPopup = null; ClosePopup = null; CheckAndShowRetryPopup = null; CheckAndTurnOnTutorialInBattle = null;
        CheckAndCompleteTutorial = null; CheckAnShowAdPopupWhenEveryBattleStart = null; SendStageStartEvents = null;
        StartGamePanel = null; RefreshTopBar = null;
    }
}
