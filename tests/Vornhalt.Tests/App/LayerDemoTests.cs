/*
 * Checks the layer demo without a window: scripted clicks, list dragging and the emblem's motion.
 * Play feeds a script to the headless host frame by frame, and the tests then read the demo's
 * public state.
 */
using System.Numerics;
using Vornhalt.App;
using Vornhalt.Engine;

namespace Vornhalt.Tests.App;

public class LayerDemoTests
{
    private static void Play(HeadlessHost host, string script)
    {
        var s = InputScript.Parse(script, out var err) ?? throw new InvalidOperationException(err);
        while (!s.Finished)
        {
            // Input goes in before the frame runs, so that frame already sees it.
            s.BeforeFrame(host, _ => { });
            host.RunFrame();
        }
    }

    [Fact]
    public void A_scripted_click_on_the_button_enlists_and_a_drag_scrolls_the_list()
    {
        using var host = new HeadlessHost();
        var demo = LayerDemo.Build(host.Scene, null);
        host.RunFrames(2);
        var (x, y) = (LayerDemo.ButtonPoint.X, LayerDemo.ButtonPoint.Y);
        // The second click, 400 units to the right, has to miss the button, so the count stays 1.
        Play(host, $"down {x} {y}\nwait 2\nup {x} {y}\nwait 2\ndown {x + 400} {y}\nwait 1\nup {x + 400} {y}\nwait 2\n");
        Assert.Equal(1, demo.ClickCount);
        Assert.Equal("Recruits: 1", demo.Counter.Text);

        // The list sits at the bottom; drag its rows upward to scroll toward the end.
        Assert.Equal(1f, demo.List.VerticalNormalizedPosition, 3);
        // Ten moves of 40 units take the pointer from 2400 up to 2000, matching the release point.
        var moves = string.Join("\n", Enumerable.Range(1, 10).Select(i => $"move 621 {2400 - i * 40}\nwait 1"));
        Play(host, $"down 621 2400\nwait 1\n{moves}\nup 621 2000\nwait 120\n");
        Assert.True(demo.List.VerticalNormalizedPosition < 0.9f, $"list at {demo.List.VerticalNormalizedPosition}");
        Assert.Equal(1, demo.ClickCount);
    }

    [Fact]
    public void The_emblem_pulses_forever()
    {
        using var host = new HeadlessHost();
        var demo = LayerDemo.Build(host.Scene, null);
        var seen = new List<float>();
        for (int i = 0; i < 200; i++) { host.RunFrame(); seen.Add(demo.Emblem.LocalScale.X); }
        Assert.True(seen.Max() > 1.1f && seen.Min() < 1.02f);
        Assert.True(seen.Skip(150).Max() - seen.Skip(150).Min() > 0.05f); // still moving after two swings
    }
}
