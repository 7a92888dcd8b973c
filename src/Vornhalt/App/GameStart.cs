namespace Vornhalt.App;

/// <summary>Start-up. For now only the launch flag the local save waits for.</summary>
public class GameStart
{
    /// <summary>Set once start-up begins loading; saves are refused while it is false.</summary>
    public static bool isAppLaunchCompleted;
}
