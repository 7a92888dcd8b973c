using System.Numerics;
using Vornhalt.Engine;

namespace Vornhalt.Tests.Engine.Hosting;

public sealed class LetterboxTests
{
    [Theory]
    [InlineData(1242, 2688, 0, 0, 1242, 2688)]  // exact aspect: no bars
    [InlineData(621, 1344, 0, 0, 621, 1344)]
    [InlineData(1280, 1024, 403, 0, 473, 1024)] // landscape: bars left and right
    [InlineData(500, 2688, 0, 803, 500, 1082)]  // too tall: bars top and bottom
    [InlineData(0, 0, 0, 0, 1, 1)]              // minimised window never gives an empty view
    public void The_view_is_the_largest_centred_reference_rectangle(int ww, int wh, int x, int y, int w, int h)
    {
        Assert.Equal(new Letterbox(x, y, w, h), Letterbox.Fit(ww, wh));
    }

    [Fact]
    public void Window_pixels_map_to_view_pixels_with_y_up_and_back()
    {
        var box = Letterbox.Fit(1280, 1024); // view at x 403, 473 wide, full height

        Assert.Equal(new Vector2(0, 1024), box.WindowToView(403, 0));
        Assert.Equal(new Vector2(0, 0), box.WindowToView(403, 1024));
        Assert.Equal(new Vector2(-3, 1014), box.WindowToView(400, 10)); // outside the view, on a bar
        // A clip rectangle 10 px up from the bottom of the view, cut at the view's right edge.
        Assert.Equal((403 + 460, 1024 - 30, 13, 20), box.ViewToWindow(new RectF(460, 10, 50, 20)));
    }

    [Theory]
    [InlineData(1920, 1080, 449, 972)]
    [InlineData(2560, 1440, 599, 1296)]
    [InlineData(800, 2400, 800, 1731)] // a narrow display caps the width instead
    public void The_default_window_is_nine_tenths_of_the_display_height(int dw, int dh, int w, int h)
    {
        Assert.Equal((w, h), Letterbox.DefaultWindow(dw, dh));
    }
}
