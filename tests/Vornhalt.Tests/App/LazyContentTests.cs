using Vornhalt.App;
using Vornhalt.Battle;
using Vornhalt.Engine;
using Vornhalt.Tests.Engine.Hosting;
using Vornhalt.UI;

namespace Vornhalt.Tests.App;

/// <summary>
/// What a screen holds of its content: the headless game needs the sizes of its pictures only, and the window
/// keeps no pixels of the art it has uploaded.
/// </summary>
public sealed class LazyContentTests : GameTest
{
    internal static List<Picture> PicturesInScene(Scene scene) =>
        scene.FindObjectsOfType<Image>(includeInactive: true).Select(i => i.Sprite?.Picture)
            .Concat(scene.FindObjectsOfType<SpriteRenderer>(includeInactive: true).Select(r => r.Sprite?.Picture))
            .OfType<Picture>().Where(p => p.ContentScale > 0).Distinct().ToList();

    [Fact]
    public void A_headless_boss_battle_decodes_no_picture_and_no_music()
    {
        Boot(new BootOptions { BattleStage = 1000001 });
        var ui = UIControlManager.Instance!;
        RunUntil(() => ui.currentPanelType == PanelType.BATTLE && GameManager.Instance!.cells.Count > 0, 10, "the boss battle has started");
        RunFrames(30);

        var pictures = PicturesInScene(Scene);
        Assert.Contains(pictures, p => p.Name.StartsWith("battle_bosses_", StringComparison.Ordinal));
        Assert.All(pictures, p => Assert.False(p.HasPixels, p.Name));
        var bgm = BgmManager.Instance!;
        Assert.Contains(Sounds, s => s.IsMusic && s.Name == "bgm_boss");
        Assert.All(new[] { bgm.lobbyBgmClip, bgm.battleBgmClip, bgm.bossBgmClip }, c => Assert.False(c!.IsReady, c.Name));
        Assert.Empty(LogErrors);
    }
}

public sealed class UploadedContentWindowTests : GameWindowTest
{
    [WindowFact]
    public void Art_drawn_in_the_window_keeps_no_pixels_and_reads_them_again_when_asked()
    {
        List<Picture> drawn = [];
        var host = new WindowHost(seed: 1) { WindowHeight = 600, EnableAudio = false, Frames = 120 };
        host.BeforeFrame = i =>
        {
            if (i == 119) drawn = LazyContentTests.PicturesInScene(host.Scene).Where(p => p.GpuTexture != null).ToList();
        };
        GameApp.Boot(host, new BootOptions { DataFolder = Dir, BattleStage = 1000001 });
        host.Run();

        Assert.Contains(drawn, p => p.Name.StartsWith("battle_bosses_", StringComparison.Ordinal));
        Assert.All(drawn, p => Assert.False(p.HasPixels, p.Name));
        // Read back (as a test or a hit test would): the pixels come from the file again, not blank.
        Assert.Contains(drawn[0].Pixels, b => b != 0);
    }
}
