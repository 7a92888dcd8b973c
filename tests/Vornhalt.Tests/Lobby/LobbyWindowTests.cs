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

    [WindowFact]
    public void A_list_dragged_up_and_down_allocates_nothing_once_open()
    {
        WallClock.Set(new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc));
        var measured = new FrameAllocation(framesPerWindow: 100, windows: 3);
        RecyclingList? list = null;
        System.Numerics.Vector2 centre = default;
        int made = 0, frame = 0;
        RunWindow(1000, null,
            Frames(10),
            Click(s => s.FindObjectOfType<StartButton>()!),
            Until(_ => !UIControlManager.isMainPanelEffecting, "the title slid away"),
            Click(s => s.FindObjectOfType<Vornhalt.Lobby.TrainingButton>()!),
            Frames(30),
            Each(1, h =>
            {
                list = h.Scene.FindObjectOfType<ScrollItemSetter>()!.list;
                // Away from the top, and so far from a row's edge that the drag below never changes the rows in view.
                list.ScrollOffset = 150;
                centre = Widgets.ScreenPoint(h.Scene, list);
                h.Input.ReportPosition(centre);
                h.Input.ReportButton(true);
            }),
            Each(20, h => h.Input.ReportPosition(centre + new System.Numerics.Vector2(0, ++frame % 2 == 0 ? 12 : -12))),
            Each(1, h => made = h.Scene.FindObjectOfType<ScrollItemSetter>()!.items.Count),
            Each(measured.Calls, h =>
            {
                measured.BeforeFrame();
                h.Input.ReportPosition(centre + new System.Numerics.Vector2(0, ++frame % 2 == 0 ? 12 : -12));
            }),
            Each(1, h => h.Input.ReportButton(false)));

        Assert.True(measured.Done);
        Assert.NotNull(list);
        Assert.Equal(48, list!.ItemCount);
        Assert.InRange(list.ScrollOffset, 60, 240); // it moved with the pointer and stayed in the same rows
        Assert.Equal(made, list.Scene.FindObjectOfType<ScrollItemSetter>()!.items.Count);
        Assert.True(measured.LeastPerWindow == 0, $"a frame of the dragged list allocated {measured.LeastPerWindow / (double)measured.FramesPerWindow:F1} bytes");
    }
}
