/*
 * Checks PngRows, which reads a PNG row by row, against the full decoder in Resources. The shipped
 * PNG files under the content root are the test data, so a new picture is covered without a change
 * here. A second test cuts a shipped atlas short and expects a failure result, not an exception.
 */
using Vornhalt.Engine;

namespace Vornhalt.Tests.Engine.Resources;

using Res = Vornhalt.Engine.Resources;

[Collection(GameCollection.Name)]
public sealed class PngRowsTests
{
    public static TheoryData<string> ShippedArt()
    {
        // The root is static and another test may have moved it, so it is set back before the
        // files are listed.
        Res.ResetToShippedContent();
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Res.Root!, "*.png", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(Res.Root!, f));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedArt))]
    public void Every_row_read_alone_is_the_row_the_image_library_decodes(string file)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Res.Root!, file));
        var whole = Res.DecodePng(file, bytes)!;
        Assert.True(PngRows.TryReadHeader(bytes, out int w, out int h));
        Assert.Equal((whole.Width, whole.Height), (w, h));
        int rows = 0;
        Assert.True(PngRows.Read(bytes, 0, h, (row, y) =>
        {
            // Rows must arrive as 0, 1, 2 and so on, with none skipped or repeated; the count
            // after the read then proves the last one came.
            Assert.Equal(rows++, y);
            if (!row.SequenceEqual(whole.Pixels.AsSpan(y * w * 4, w * 4))) Assert.Fail($"row {y} differs");
        }));
        Assert.Equal(h, rows);
    }

    [Theory]
    [InlineData(0.5)]  // cut in the middle of its image data
    [InlineData(0.1)]  // cut inside the header's neighbourhood
    public void A_cut_file_reads_as_unreadable_and_the_picture_loader_stays_quiet(double keep)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Res.Root!, "atlases", "effects.png"));
        var cut = bytes[..(int)(bytes.Length * keep)];
        // The cut may be noticed in the header or only while reading rows. Either is fine, so the
        // two results are joined and must not both be true.
        Assert.False(PngRows.TryReadHeader(cut, out _, out _) && PngRows.Read(cut, 0, 912, (_, _) => { }));
        // Asks for a 4 x 4 block starting at row 900, copied to the corner of a 4 x 4 target; the
        // cut data must give null.
        Assert.Null(Res.DecodePng(cut, [new Res.Block(new Res.PixelRect(0, 900, 4, 4), 0, 0)], 4, 4));
    }
}
