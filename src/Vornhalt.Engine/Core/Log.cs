namespace Vornhalt.Engine;

/// <summary>The engine's log. Lines go to stderr and to any attached listeners (tests read them).</summary>
public static class Log
{
    public enum Level { Info, Warning, Error }

    /// <summary>Start-up turns output off in release use; listeners still hear every line.</summary>
    public static bool Enabled { get; set; } = true;

    public static event Action<Level, string>? LineWritten;

    private static readonly object Gate = new();

    public static void Info(string message) => Write(Level.Info, message);
    public static void Warning(string message) => Write(Level.Warning, message);
    public static void Error(string message) => Write(Level.Error, message);

    public static void Write(Level level, string message)
    {
        LineWritten?.Invoke(level, message);
        if (!Enabled) return;
        lock (Gate)
        {
            var prefix = level switch { Level.Warning => "[warn] ", Level.Error => "[error] ", _ => "" };
            Console.Error.WriteLine(prefix + message);
        }
    }
}
