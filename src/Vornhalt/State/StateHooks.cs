using Vornhalt.Engine;

namespace Vornhalt.State;

/// <summary>
/// The places where the state reaches other subsystems. Each subsystem sets its hook when it starts;
/// while a hook is unset the state goes on without it (nothing to refresh, no timer running).
/// </summary>
public static class StateHooks
{
    /// <summary>The lobby's supply (capacity) text; set by the panel controller.</summary>
    public static Action? RefreshSupplyText;

    /// <summary>Recomputes the mobilization order's active time from the upgrade; set by the timer manager.</summary>
    public static Action? SetMobilizationOrderActiveGapTime;

    /// <summary>Remaining whole seconds of a timer; set by the timer manager. Unset: no timer runs (0).</summary>
    public static Func<int, int>? GetRemainTimeSec;

    /// <summary>Localized text of a key; set by localization. Unset: the key itself.</summary>
    public static Func<string, string>? GetText;

    /// <summary>Text of a key in the chosen insignia set's table; set by localization. Unset: the key itself.</summary>
    public static Func<string, string>? GetInsigniaText;

    /// <summary>The jewel colour of each rank tier, from the sprite catalogue. Unset: every tier white.</summary>
    public static IReadOnlyList<Color>? JewelColors;

    internal static string Text(string key) => GetText?.Invoke(key) ?? key;
    internal static string InsigniaText(string key) => GetInsigniaText?.Invoke(key) ?? key;

    /// <summary>Clears every hook (tests).</summary>
    public static void Clear()
    {
        RefreshSupplyText = null;
        SetMobilizationOrderActiveGapTime = null;
        GetRemainTimeSec = null;
        GetText = null;
        GetInsigniaText = null;
        JewelColors = null;
    }
}

/// <summary>A lobby board slot as the state sees it; the board's slot component implements it.</summary>
public interface IBoardCell
{
    /// <summary>Rank of the first insignia in the slot, 0 when the slot is empty.</summary>
    int ItemRank { get; }
}
