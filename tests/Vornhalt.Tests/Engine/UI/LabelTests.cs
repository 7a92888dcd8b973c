/*
 * Checks what a Label draws and how it fits into layout. A UiRig holds the scene and the screen; a
 * test adds a label, hands it the test fonts, sets its text and calls Draw or runs a frame before
 * reading the result. The label renders its text into a Picture, which the returned quad uses as
 * its texture, so the tests look at pixels, picture size and version number. A separate class
 * covers a label for which no fonts are available.
 */
using System.Numerics;
using Vornhalt.Engine;
using Vornhalt.Tests.Engine.Text;

namespace Vornhalt.Tests.Engine.UI;

public class LabelTests
{
    /// <summary>
    /// Counts the pixels that satisfy match. Pixels is a flat byte array with four bytes a pixel,
    /// passed on in the order r, g, b, a.
    /// </summary>
    private static int Ink(Picture p, Func<byte, byte, byte, byte, bool> match)
    {
        int n = 0;
        var px = p.Pixels;
        for (int i = 0; i < px.Length; i += 4) if (match(px[i], px[i + 1], px[i + 2], px[i + 3])) n++;
        return n;
    }

    [Fact]
    public void A_label_renders_at_its_on_screen_size_and_only_again_when_something_changes()
    {
        // This screen is half of 1242 x 2688, at which the layout scale is 1. The 400 x 100 label
        // at (100, 100) therefore becomes a 200 x 50 picture at (50, 50).
        using var rig = new UiRig(621, 1344);
        var label = rig.Add<Label>("label", 100, 100, 400, 100);
        label.Fonts = TestFonts.Library;
        label.Text = "Rank <color=#ff0000>UP</color>";
        label.FontSize = 60;
        var quad = Assert.Single(rig.Draw());
        var pic = label.Picture!;
        Assert.Same(pic, quad.Texture);
        Assert.Equal((200, 50), (pic.Width, pic.Height));
        Assert.Equal(new Vector2(50, 50), quad.P0);
        Assert.True(Ink(pic, (r, g, b, a) => a > 200 && r > 200 && g < 60) > 20, "no red ink from the colour tag");
        Assert.True(Ink(pic, (r, g, b, a) => a > 200 && r > 200 && g > 200) > 20, "no white ink");

        // Version grows when the picture is rendered again, so comparing it before and after tells
        // a new rendering from a reused one.
        int version = pic.Version;
        label.Color = Color.white.WithAlpha(0.3f);   // a fade is a tint, not a new picture
        quad = Assert.Single(rig.Draw());
        Assert.Equal(version, pic.Version);
        Assert.Equal(0.3f, quad.Color.a, 4);

        label.Text = "Rank DOWN";
        rig.Draw();
        Assert.True(pic.Version > version);
        version = pic.Version;

        // Twice the screen size doubles the scale. The text is unchanged, but the picture must be
        // rendered anew at 400 x 100.
        rig.Host.Screen.Resize(1242, 2688);
        rig.Draw();
        Assert.True(pic.Version > version);
        Assert.Equal((400, 100), (pic.Width, pic.Height));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 1, 1)]
    [InlineData(TextAnchor.LowerRight, 2, 2)]
    [InlineData(TextAnchor.UpperRight, 2, 0)]
    public void Alignment_places_the_ink_in_the_chosen_ninth(TextAnchor anchor, int column, int row)
    {
        using var rig = new UiRig();
        var label = rig.Add<Label>("label", 0, 0, 900, 300);
        label.Fonts = TestFonts.Library;
        label.FontSize = 60;
        label.Text = "Hi";
        label.Alignment = anchor;
        rig.Draw();
        var pic = label.Picture!;
        double sx = 0, sy = 0; int n = 0;
        // Sums the positions of pixels more than half opaque, so faint glyph edges do not count;
        // dividing by n gives the centre of the ink.
        for (int y = 0; y < pic.Height; y++)
            for (int x = 0; x < pic.Width; x++)
                if (pic.Pixels[(y * pic.Width + x) * 4 + 3] > 128) { sx += x; sy += y; n++; }
        Assert.True(n > 0);
        // Ninths of the picture, rows counted from the top as the picture's rows are.
        Assert.Equal(column, (int)(sx / n / (pic.Width / 3.0)));
        Assert.Equal(row, (int)(sy / n / (pic.Height / 3.0)));
    }

    [Theory]
    [InlineData("Hi", 55, 80)]
    [InlineData("A much longer line than fits", 10, 39)]
    public void Best_fit_picks_the_size_that_fills_the_box(string text, float min, float max)
    {
        using var rig = new UiRig();
        var label = rig.Add<Label>("label", 0, 0, 300, 80);
        label.Fonts = TestFonts.Library;
        // Without wrapping the text stays on one line, so the long one has to shrink to fit 300
        // units.
        label.Wrap = false;
        label.BestFit = true;
        label.MinSize = 10;
        label.MaxSize = 80;
        label.Text = text;
        rig.Draw();
        Assert.InRange(label.RenderedFontSize, min, max);
    }

    [Fact]
    public void A_wrapping_label_reports_its_height_to_a_size_fitter()
    {
        using var rig = new UiRig();
        var label = rig.Add<Label>("label", 0, 0, 300, 10);
        label.Fonts = TestFonts.Library;
        label.FontSize = 40;
        label.SceneObject.AddComponent<ContentSizeFitter>();
        label.Text = "one";
        // The fitter acts during a frame, not when the text is set, so the size is read after this
        // call. It replaces the initial height of 10.
        rig.Host.RunFrame();
        float oneLine = label.RectTransform.Size.Y;
        Assert.InRange(oneLine, 30, 80);

        label.Text = "one two three four five six seven eight nine ten";
        rig.Host.RunFrame();
        Assert.True(label.RectTransform.Size.Y > 3 * oneLine, $"{label.RectTransform.Size.Y} vs {oneLine}");
        // The fitter changes the height alone; the width is what the text wraps to, so it must
        // stay.
        Assert.Equal(300, label.RectTransform.Size.X);
    }

    [Fact]
    public void A_cloned_label_renders_its_own_picture()
    {
        using var rig = new UiRig();
        var label = rig.Add<Label>("label", 0, 0, 300, 100);
        label.Fonts = TestFonts.Library;
        label.Text = "A";
        // Drawn before cloning, so the source already has a picture that the copy could wrongly
        // share.
        rig.Draw();
        var copy = SceneObject.Instantiate(label, rig.Root);
        copy.Text = "B";
        rig.Draw();
        Assert.NotNull(copy.Picture);
        Assert.NotSame(label.Picture, copy.Picture);
        Assert.Equal("A", label.Text);
    }
}

/// <summary>Runs beside the window tests, which set the process-wide fonts for a while, never during them.</summary>
[Collection(GameCollection.Name)]
public class LabelWithoutFontsTests
{
    [Fact]
    public void Without_fonts_a_label_draws_nothing_and_does_not_fail()
    {
        // This label gets no Fonts of its own, so the test means something just while no
        // process-wide library is set.
        Assert.False(FontLibrary.HasDefault, "tests do not set the process-wide font library");
        using var rig = new UiRig();
        var label = rig.Add<Label>("label", 0, 0, 300, 100);
        label.Text = "Hello";
        label.SceneObject.AddComponent<ContentSizeFitter>();
        Assert.Empty(rig.Draw());
        // With no text to measure, the fitter must leave the size alone. A box shrunk to nothing
        // would also fail the hit test below.
        Assert.Equal(new Vector2(300, 100), label.RectTransform.Size);
        // Still a widget that takes hits.
        Assert.Same(label, rig.Events.Raycast(new Vector2(150, 50)).Graphic);
    }
}
