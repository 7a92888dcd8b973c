/*
 * Runs the game in a window from the title, clicks the start button and checks that the lobby is
 * there, the start button is hidden and the captured frame is not a flat picture.
 */
using SkiaSharp;
using Vornhalt.App;
using Vornhalt.Engine;
using Vornhalt.Lobby;
using Vornhalt.Tests.Engine.Hosting;

namespace Vornhalt.Tests.App;

public sealed class TitleWindowTests : GameWindowTest
{
    [WindowFact]
    public void The_title_draws_and_a_click_through_the_window_opens_the_lobby()
    {
        var shot = Path.Combine(Dir, "lobby.png");
        Scene? scene = null;
        RunWindow(800, null,
            Frames(10),
            Click(s => (scene = s).FindObjectOfType<StartButton>()!),
            Frames(40),
            Screenshot(shot));

        // The window's frames are as short as the machine allows, so the slide may still be running: the press is what counts.
        Assert.NotNull(scene!.FindObjectOfType<EnlistButton>());
        // The search must include inactive objects, since a hidden button would otherwise not be
        // found.
        Assert.False(scene.FindObjectOfType<StartButton>(includeInactive: true)!.SceneObject.ActiveSelf);
        using var bmp = SKBitmap.Decode(shot);
        Assert.NotNull(bmp);
        var colours = new HashSet<SKColor>();
        // Sampling each seventh pixel both ways reads about one in 49, plenty to tell a drawn
        // scene from a plain fill.
        for (int py = 0; py < bmp.Height; py += 7)
            for (int px = 0; px < bmp.Width; px += 7)
                colours.Add(bmp.GetPixel(px, py));
        Assert.True(colours.Count > 20, $"only {colours.Count} colours: the frame looks flat");
    }
}
