using Vornhalt.App;
using Vornhalt.Engine;
using Vornhalt.State;
using Vornhalt.Tests.Engine.Hosting;
using Vornhalt.UI;

namespace Vornhalt.Tests.Lobby;

public sealed class LobbyWindowTests : GameWindowTest
{
    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_lobby_frame_once_built_allocates_nothing(bool fullStack)
    {
        // The wall clock held, so a stack a charge short refills over the measurement neither here nor on a slow machine;
        // a full stack holds its refill clock at the start every frame.
        WallClock.Set(new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc));
        var measured = new FrameAllocation(framesPerWindow: 100, windows: 3);
        RunWindow(1000, null,
            Frames(10),
            Click(s => s.FindObjectOfType<StartButton>()!),
            Until(_ => !UIControlManager.isMainPanelEffecting, "the title slid away"),
            Each(1, _ => GameDataManager.enlistCount = GameDataManager.maxEnlistCount - (fullStack ? 0 : 1)),
            // The first frames of a screen upload its pictures and lay out its texts.
            Frames(60),
            Each(measured.Calls, _ => measured.BeforeFrame()));

        Assert.True(measured.Done);
        Assert.Equal(GameDataManager.maxEnlistCount - (fullStack ? 0 : 1), GameDataManager.enlistCount);
        Assert.True(measured.LeastPerWindow == 0, $"a lobby frame allocated {measured.LeastPerWindow / (double)measured.FramesPerWindow:F1} bytes");
    }
}
