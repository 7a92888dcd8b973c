/*
 * Checks that a boss drawn from its own cut-out part shows the same texels as one drawn from the
 * whole sheet. The test decodes the whole image as the reference, loads three sprites through Res,
 * then halves both pictures level by level and compares the texels under each sprite row by row.
 * Res is static and shared, so it is reset before and after.
 */
using Vornhalt.Engine;

namespace Vornhalt.Tests.Engine.Resources;

using Res = Vornhalt.Engine.Resources;

/// <summary>The shipped boss sheets are too large to hold whole: each boss is drawn from its own part.</summary>
[Collection(GameCollection.Name)]
public sealed class SplitSheetTests : IDisposable
{
    public SplitSheetTests() => Res.ResetToShippedContent();
    public void Dispose() => Res.ResetToShippedContent();

    [Fact]
    public void A_boss_is_drawn_from_its_own_part_with_the_texels_the_whole_sheet_gives_at_every_halving()
    {
        const string atlas = "battle_bosses_1";
        var index = Res.Atlas(atlas)!;
        var sheet = Res.DecodePng("sheet", File.ReadAllBytes(Res.FindFile("atlases/" + index.Image)!))!;
        Assert.True((long)sheet.Width * sheet.Height > Res.SplitSheetsAbovePixels);

        var body = Res.LoadSprite(atlas, "boss_1_body")!;
        var eye = Res.LoadSprite(atlas, "boss_1_eye_open")!;
        var other = Res.LoadSprite(atlas, "boss_2_body")!;
        Assert.Same(body.Picture, eye.Picture); // one boss's sprites share their part, and the levels it is uploaded at
        Assert.NotSame(body.Picture, other.Picture);
        // The lower bound rejects an empty part, the upper one a part that is nearly the whole
        // sheet.
        Assert.InRange(body.Picture.Width * body.Picture.Height, 1, sheet.Width * sheet.Height / 4);
        Assert.Equal(index.Scale, body.Picture.ContentScale);

        foreach (var sprite in new[] { body, eye, other })
        {
            var e = index.Find(sprite.Name)!.Value;
            // How far the part's corner lies from the sheet's: a sprite at X 1040 on the sheet and
            // 16 in its part gives ox 1024.
            int ox = (int)(e.Region.X - sprite.Region.X), oy = (int)(e.Region.Y - sprite.Region.Y);
            Assert.Equal((e.Region.Width, e.Region.Height), (sprite.Region.Width, sprite.Region.Height));
            // The sprite and a margin round it, where sampling its edges reads.
            int x0 = Math.Max(0, (int)e.Region.X - 8), y0 = Math.Max(0, (int)e.Region.Y - 8);
            int x1 = Math.Min(sheet.Width, (int)e.Region.XMax + 8), y1 = Math.Min(sheet.Height, (int)e.Region.YMax + 8);
            for (int level = 0; level <= PictureLevels.MaxLevel; level++)
            {
                int step = 1 << level;
                // Halving merges blocks of step texels, so the part must start on a block edge: at
                // level 3 an offset of 1020 leaves 4, and the blocks would mix different texels.
                Assert.Equal((0, 0), (ox % step, oy % step));
                var (whole, ww, _) = PictureLevels.Halved(sheet, level);
                var (part, pw, _) = PictureLevels.Halved(sprite.Picture, level);
                // The start rounds down and the end up, so partly covered texels count: x1 = 21 at
                // step 8 gives 3.
                int tx0 = x0 / step, tx1 = (x1 + step - 1) / step;
                for (int ty = y0 / step; ty < (y1 + step - 1) / step; ty++)
                    Assert.True(whole.AsSpan((ty * ww + tx0) * 4, (tx1 - tx0) * 4)
                        .SequenceEqual(part.AsSpan(((ty - oy / step) * pw + tx0 - ox / step) * 4, (tx1 - tx0) * 4)),
                        $"{sprite.Name}, level {level}, texel row {ty}");
            }
        }
    }
}
