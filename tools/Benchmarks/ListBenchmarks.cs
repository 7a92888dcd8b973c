using BenchmarkDotNet.Attributes;
using Vornhalt.App;
using Vornhalt.Engine;
using Vornhalt.Lobby;
using Vornhalt.UI;

namespace Vornhalt.Benchmarks;

/// <summary>
/// Opening the training list (48 rows) in the lobby and running the frame that shows it, then closing it: a list
/// must open within one frame's budget. The panel comes back from the pool, as on every open after the first.
/// </summary>
[MemoryDiagnoser]
public class ListBenchmarks
{
    private HeadlessHost host = null!;
    private GameBoardPanel board = null!;

    /// <summary>With <c>true</c> the frame is drawn too, so the rows' labels lay out and render their texts.</summary>
    [Params(false, true)]
    public bool Draw { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        GameReset.ToNewGame();
        host = new HeadlessHost { Render = Draw };
        GameApp.Boot(host);
        host.RunUntil(() => host.Scene.FindObjectOfType<MainPanel>()?.initComplete == true, 600);
        host.Scene.FindObjectOfType<StartButton>()!.OnClick();
        host.RunUntil(() => !UIControlManager.isMainPanelEffecting, 600);
        host.RunFrames(5);
        board = UIControlManager.Instance!.gameBoardPanel;
        // The first open makes the panel and its row views.
        OpenTrainingList();
    }

    [Benchmark(Baseline = true)]
    public void LobbyFrame() => host.RunFrame();

    [Benchmark]
    public int OpenTrainingList()
    {
        board.SpawnScrollPanel(ScrollPanelType.TrainingScrollPanel);
        host.RunFrame();
        int rows = board.CurrentPanel!.scrollItemSetter!.RowCount;
        board.DespawnCurrentScrollPanel();
        return rows;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
