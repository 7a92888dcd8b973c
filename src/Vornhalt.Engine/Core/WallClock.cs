namespace Vornhalt.Engine;

/// <summary>
/// The wall clock the game's timers run on. Tests set and move it; normally it is the system clock.
/// </summary>
public static class WallClock
{
    private static DateTime? fixedUtc;
    private static TimeSpan offset;

    public static DateTime UtcNow => fixedUtc ?? DateTime.UtcNow + offset;
    public static DateTime Now => UtcNow.ToLocalTime();

    /// <summary>Freezes the clock at the given instant (converted to UTC).</summary>
    public static void Set(DateTime instant) => fixedUtc = instant.Kind == DateTimeKind.Local ? instant.ToUniversalTime() : DateTime.SpecifyKind(instant, DateTimeKind.Utc);

    /// <summary>Moves the clock; a frozen clock stays frozen at the new instant.</summary>
    public static void Advance(TimeSpan by)
    {
        if (fixedUtc is { } f) fixedUtc = f + by; else offset += by;
    }

    /// <summary>Back to the system clock.</summary>
    public static void Reset() { fixedUtc = null; offset = TimeSpan.Zero; }
}
