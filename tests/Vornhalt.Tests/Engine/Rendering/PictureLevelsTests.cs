/*
 * Checks how far large art is halved before drawing, and that the halved pixels are right.
 * LevelFor turns texels per screen pixel into a number of halvings, from a plain ratio or from a
 * quad's corners. Halved does the averaging on a whole picture, while RowHalver does it as rows
 * arrive. The later tests hold those two paths against each other byte for byte, on random pixels
 * and on a shipped picture.
 */
using Vornhalt.Engine;

namespace Vornhalt.Tests.Engine.Rendering;

public class PictureLevelsTests
{
    /// <summary>
    /// The level is the whole part of the base-2 logarithm, kept between 0 and 4: 5.84 lies between
    /// 4 and 8, so it gives 2. Ratios below 2 give 0, and so does NaN.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.9f, 0)]
    [InlineData(2f, 1)]
    [InlineData(5.84f, 2)]   // twice-size art in a 921-pixel-high window
    [InlineData(8f, 3)]
    [InlineData(100f, 4)]    // never more than four halvings
    [InlineData(float.NaN, 0)]
    public void Art_is_halved_while_each_texel_still_covers_a_screen_pixel(float texelsPerPixel, int level) =>
        Assert.Equal(level, PictureLevels.LevelFor(texelsPerPixel));

    /// <summary>
    /// Texture v runs against position y: the corner at y = 0 takes v = uvH. With uvW or uvH below
    /// 1 the quad shows only that share of the picture.
    /// </summary>
    private static Quad QuadOf(Picture p, float w, float h, float uvW = 1, float uvH = 1) => new()
    {
        Texture = p,
        P0 = new(0, 0), P1 = new(0, h), P2 = new(w, h), P3 = new(w, 0),
        T0 = new(0, uvH), T1 = new(0, 0), T2 = new(uvW, 0), T3 = new(uvW, uvH),
    };

    [Fact]
    public void A_quad_needs_the_detail_of_its_most_magnified_edge_and_text_is_never_halved()
    {
        var art = new Picture("art", 800, 400, new byte[800 * 400 * 4]) { ContentScale = 2 };
        // 800 / 200 and 400 / 100 are both 4 texels per pixel, so level 2. In the next case y has
        // only 400 / 200 = 2, and the smaller ratio decides: level 1. In the third, 80 texels
        // cover 100 pixels, so nothing is halved.
        Assert.Equal(2, PictureLevels.LevelFor(QuadOf(art, 200, 100)));           // a quarter of its size
        Assert.Equal(1, PictureLevels.LevelFor(QuadOf(art, 200, 200)));           // stretched taller: y decides
        Assert.Equal(0, PictureLevels.LevelFor(QuadOf(art, 100, 50, 0.1f, 0.1f))); // a small region shown large
        var text = new Picture("label", 800, 400, new byte[800 * 400 * 4]);
        // By size alone this would be 8 texels per pixel and level 3; a picture with no
        // ContentScale set stays at 0.
        Assert.Equal(0, PictureLevels.LevelFor(QuadOf(text, 100, 50)));
    }

    [Fact]
    public void Halving_averages_premultiplied_pixels_and_keeps_odd_edges()
    {
        // 3 x 2: a white pixel, a transparent one, a red one; below them black, transparent, red.
        var pic = new Picture("p", 3, 2, new byte[]
        {
            255, 255, 255, 255,  0, 0, 0, 0,  255, 0, 0, 255,
            0, 0, 0, 255,        0, 0, 0, 0,  255, 0, 0, 255,
        });
        var (px, w, h) = PictureLevels.Halved(pic, 1);
        Assert.Equal((1, 1), (w, h));
        // Only the left 2 x 2 block counts: each colour is 255 / 4 = 63.75, rounded to 64, and
        // alpha is 510 / 4 = 127.5, rounded to 128. The red third column is not mixed in.
        Assert.Equal(new byte[] { 64, 64, 64, 128 }, px);

        var (same, w0, h0) = PictureLevels.Halved(pic, 0);
        // Level 0 hands back the picture's own array, not a copy, so a caller must not write to
        // it.
        Assert.Same(pic.Pixels, same);
        Assert.Equal((3, 2), (w0, h0));
        Assert.Equal((1, 1), PictureLevels.Halved(pic, 4) is var (_, a, b) ? (a, b) : default);
    }
}

[Collection(GameCollection.Name)]
public class RowHalverTests
{
    [Theory]
    [InlineData(7, 5, 1)]   // odd width and height: the last column pairs with itself, the last row is left out
    [InlineData(9, 6, 2)]
    [InlineData(33, 17, 4)]
    [InlineData(1, 9, 3)]   // one column wide, then one row high too: halving stops at one pixel
    [InlineData(12, 1, 4)]
    [InlineData(5, 4, 0)]
    public void Rows_halved_as_they_arrive_give_the_pixels_of_the_whole_picture_halved(int width, int height, int level)
    {
        var pixels = new byte[width * height * 4];
        // The seed comes from the size, so a failing case fails again with the same bytes.
        new Random(width * 31 + height).NextBytes(pixels);
        var expected = PictureLevels.Halved(new Picture("p", width, height, pixels), level);

        // The callback hands over the rows from the top down, and its true result says that all of
        // them were delivered.
        var (px, w, h) = PictureLevels.RowHalver.Collect(width, height, level, read =>
        {
            for (int y = 0; y < height; y++) read(pixels.AsSpan(y * width * 4, width * 4), y);
            return true;
        })!.Value;

        Assert.Equal((expected.width, expected.height), (w, h));
        Assert.Equal(expected.pixels, px);
    }

    [Fact]
    public void Art_read_halved_from_its_file_matches_the_file_decoded_whole_and_halved()
    {
        Vornhalt.Engine.Resources.ResetToShippedContent();
        var title = Vornhalt.Engine.Resources.LoadPicture("title_us")!;
        Assert.True(title.CanReadRows);
        var streamed = PictureLevels.Halved(title, 2);
        // Must come before title.Pixels is touched below, since that decodes the whole picture and
        // would hide whether the streamed path had done so.
        Assert.False(title.HasPixels);
        var whole = PictureLevels.Halved(new Picture("copy", title.Width, title.Height, title.Pixels), 2);
        Assert.Equal((whole.width, whole.height), (streamed.width, streamed.height));
        Assert.Equal(whole.pixels, streamed.pixels);
    }
}
