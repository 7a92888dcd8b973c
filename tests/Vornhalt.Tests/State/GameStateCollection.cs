using System.Globalization;
using Vornhalt.App;
using Vornhalt.Engine;
using Vornhalt.State;

namespace Vornhalt.Tests.State;

/// <summary>Tests that touch the process-wide game state, the random source, the wall clock or the stores.</summary>
[CollectionDefinition("GameState", DisableParallelization = true)]
public sealed class GameStateCollection { }

/// <summary>Each test starts from a new game, empty in-memory stores, no hooks and the system clock.</summary>
[Collection("GameState")]
public abstract class GameStateTest : IDisposable
{
    private readonly List<string> logLines = [];
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    protected GameStateTest()
    {
        GameDataManager.ResetToNewGame();
        Prefs.UseMemory();
        StateHooks.Clear();
        GameStart.isAppLaunchCompleted = false;
        WallClock.Reset();
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        Log.LineWritten += Listen;
    }

    private void Listen(Log.Level level, string line) { lock (logLines) logLines.Add(line); }

    protected IReadOnlyList<string> LogLines { get { lock (logLines) return [.. logLines]; } }

    /// <summary>Puts the given ranks on the board from slot 0, the rest empty.</summary>
    protected static void SetBoard(params int[] ranks)
    {
        GameDataManager.itemLevels = new int[GameDefine.maxCellCount];
        ranks.CopyTo(GameDataManager.itemLevels, 0);
    }

    public void Dispose()
    {
        Log.LineWritten -= Listen;
        CultureInfo.CurrentCulture = culture;
        StateHooks.Clear();
        WallClock.Reset();
        GameStart.isAppLaunchCompleted = false;
        GameDataManager.ResetToNewGame();
        GC.SuppressFinalize(this);
    }
}
