using System.Numerics;
using Vornhalt.Engine;
using Vornhalt.Tests.Engine.Text;

namespace Vornhalt.Tests.Engine.World;

// Shaped with fonts of their own, these texts use no process-wide hook or font and run in parallel.
public sealed class WorldTextLookTests : WorldFixture
{
    private WorldText Text(string text, float x = 0, WorldTextAlignment alignment = WorldTextAlignment.Center)
    {
        var t = new SceneObject(host.Scene, "label").AddComponent<WorldText>();
        t.Transform.Position = new Vector3(x, 0, 0);
        t.Text = text;
        t.FontSize = 0.5f;
        t.Alignment = alignment;
        t.Fonts = TestFonts.Library;
        return t;
    }

    private (float left, float right, float height) Drawn(WorldText t)
    {
        var q = Quads.Single(q => q.Texture == t.Picture);
        return (q.P0.X, q.P2.X, q.P2.Y - q.P0.Y);
    }

    [Fact]
    public void An_outline_widens_the_picture_by_its_reach_and_rings_the_glyphs_in_its_colour()
    {
        var plain = Text("Stage", x: -2);
        var ringed = Text("Stage", x: 2);
        ringed.OutlineWidth = 0.05f; // 5 of the 50 pixels the line takes on screen
        ringed.OutlineColor = Color.FromHex("#102040");
        host.RunFrame();

        var (pw, rw) = (plain.Picture!, ringed.Picture!);
        Assert.Equal((pw.Width + 12, pw.Height + 12), (rw.Width, rw.Height));
        int navy = 0, white = 0;
        for (int i = 0; i < rw.Pixels.Length; i += 4)
        {
            var (r, g, b, a) = (rw.Pixels[i], rw.Pixels[i + 1], rw.Pixels[i + 2], rw.Pixels[i + 3]);
            if (a == 255 && (r, g, b) == (0x10, 0x20, 0x40)) navy++;
            if (a == 255 && (r, g, b) == (255, 255, 255)) white++;
        }
        Assert.True(white > 100 && navy > white / 2, $"{white} white, {navy} navy pixels");
        // Both are centred on their positions, the outlined one drawn that much wider.
        var (l0, r0, _) = Drawn(plain);
        var (l1, r1, _) = Drawn(ringed);
        Assert.Equal(300, (l0 + r0) / 2, 0.5f);
        Assert.Equal(700, (l1 + r1) / 2, 0.5f);
        Assert.Equal(r0 - l0 + 12, r1 - l1, 0.5f);

        // A fade tints the same picture; a new outline colour rasterizes again.
        var first = ringed.Picture;
        ringed.Color = Color.white.WithAlpha(0.3f);
        host.RunFrame();
        Assert.Same(first, ringed.Picture);
        ringed.OutlineColor = Color.black;
        host.RunFrame();
        Assert.NotSame(first, ringed.Picture);
    }

    [Theory]
    // room (local x)     the text's place: centred while it fits, moved inside, then drawn smaller
    [InlineData(-10f, 10f, false, false)]
    [InlineData(-10f, 0.4f, true, false)]
    [InlineData(-0.3f, 10f, true, false)]
    [InlineData(-0.4f, 0.4f, false, true)]
    [InlineData(-0.3f, 0.5f, true, true)]
    public void A_text_stays_inside_its_room(float roomLeft, float roomRight, bool moved, bool shrunk)
    {
        var free = Text("Magma Dreadnought Lv1");
        host.RunFrame();
        var (fl, fr, fh) = Drawn(free);
        Quads.Clear();
        free.SceneObject.SetActive(false);

        var t = Text("Magma Dreadnought Lv1");
        t.RoomLeft = roomLeft;
        t.RoomRight = roomRight;
        host.RunFrame();
        var (l, r, h) = Drawn(t);
        // The view is 100 px a unit with the text at x = 0 (screen x 500).
        float roomL = 500 + 100 * roomLeft, roomR = 500 + 100 * roomRight;
        Assert.InRange(l, roomL - 0.01f, roomR);
        Assert.InRange(r, roomL, roomR + 0.01f);
        Assert.Equal(moved, MathF.Abs((l + r) / 2 - 500) > 0.5f);
        Assert.Equal(shrunk, r - l < fr - fl - 0.5f);
        // Drawn smaller keeps its shape.
        Assert.Equal((r - l) / (fr - fl), h / fh, 3);
    }

    [Theory]
    [InlineData(1f, -1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0f, 0f)]
    public void An_empty_or_unreadable_room_is_ignored(float roomLeft, float roomRight)
    {
        var t = Text("Stage 5 - 1");
        t.RoomLeft = roomLeft;
        t.RoomRight = roomRight;
        host.RunFrame();
        var (l, r, _) = Drawn(t);
        Assert.Equal(500, (l + r) / 2, 0.5f);
        Assert.True(r - l > 100);
    }
}
