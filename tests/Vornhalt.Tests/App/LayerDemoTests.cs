using Vornhalt.App;

namespace Vornhalt.Tests.App;

public class LayerDemoTests : GameTest
{
    [Fact]
    public void A_click_on_the_button_enlists_and_a_drag_scrolls_the_list()
    {
        var demo = Find<LayerDemo>();
        Click(demo.Button);
        Assert.Equal(1, demo.ClickCount);
        Assert.Equal("Recruits: 1", demo.Counter.Text);

        // The list starts at its top; dragging its rows upward scrolls toward the end and clicks nothing.
        Assert.Equal(1f, demo.List.VerticalNormalizedPosition, 3);
        Drag(At(demo.List, 0.5f, 0.2f), At(demo.List, 0.5f, 0.8f));
        RunFrames(120);
        Assert.True(demo.List.VerticalNormalizedPosition < 0.9f, $"list at {demo.List.VerticalNormalizedPosition}");
        Assert.Equal(1, demo.ClickCount);
    }

    [Fact]
    public void The_emblem_pulses_forever()
    {
        var demo = Find<LayerDemo>();
        var seen = new List<float>();
        for (int i = 0; i < 200; i++) { RunFrames(1); seen.Add(demo.Emblem.LocalScale.X); }
        Assert.True(seen.Max() > 1.1f && seen.Min() < 1.02f);
        Assert.True(seen.Skip(150).Max() - seen.Skip(150).Min() > 0.05f); // still moving after two swings
    }
}
