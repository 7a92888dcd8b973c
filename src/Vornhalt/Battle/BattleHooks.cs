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
    /// <summary>A transient message (text, panel colour, seconds); unset: the battle board's own banner.</summary>
    public static Action<string, Color, float>? ShowTextEffect;
    /// <summary>Whether a message or flight is still running (a weapon press is ignored then); unset: the banner.</summary>
    public static Func<bool>? IsEffectRunning;

    // The game's message layer when the scene has one (the lobby's), else the board's own banner.
    private static UI.EffectManager? Messages =>
        UI.EffectManager.HasInstance && UI.EffectManager.Instance!.effectRoot is not null ? UI.EffectManager.Instance : null;

    public static void TextEffect(string text, Color color, float duration)
    {
        if (ShowTextEffect is { } show) show(text, color, duration);
        else if (Messages is { } fx) fx.ShowTextEffect(text, color, duration);
        else BattleMessage.Show(text, color, duration);
    }

    public static void NotEnoughJewels()
    {
        if (ShowTextEffect is null && Messages is { } fx) fx.ShowNotEnoughMoneyText(State.BuyType.Jewel);
        else TextEffect(UI.LocalizationText.GetText("NOT_ENOUGH_JEWEL") ?? "NOT_ENOUGH_JEWEL", Color.red, 0.5f);
    }

    public static bool EffectRunning() =>
        IsEffectRunning?.Invoke() ?? (Messages is { } fx ? fx.GetEffectCount() > 0 : BattleMessage.IsShowing);

    public static void Popup(string popupType)
    {
        if (ShowPopup is { } show) show(popupType);
        else Log.Info("PopupManager : " + popupType + " would open");
    }

    public static void Clear()
    {
        ShowPopup = null; ClosePopup = null; CheckAndShowRetryPopup = null; CheckAndTurnOnTutorialInBattle = null;
        CheckAndCompleteTutorial = null; CheckAnShowAdPopupWhenEveryBattleStart = null; SendStageStartEvents = null;
        StartGamePanel = null; RefreshTopBar = null; ShowTextEffect = null; IsEffectRunning = null;
    }
}
