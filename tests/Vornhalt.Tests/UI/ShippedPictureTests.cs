using System.Text.Json;
using SkiaSharp;

namespace Vornhalt.Tests.UI;

/// <summary>How the shipped pictures look on screen: nothing cut at its edge, every rank of a set told apart at board size.</summary>
public sealed class ShippedPictureTests
{
    private static readonly string Content = Path.Combine(ContentPaths.Root, "content");

    private sealed record SpriteEntry(string name, int x, int y, int w, int h, int[] border);
    private sealed record AtlasIndex(string image, SpriteEntry[] sprites);

    private static IEnumerable<(string atlas, AtlasIndex index)> Atlases() =>
        Directory.GetFiles(Path.Combine(Content, "atlases"), "*.json").Order()
            .Select(f => (Path.GetFileNameWithoutExtension(f), JsonSerializer.Deserialize<AtlasIndex>(File.ReadAllText(f))!));

    private static SKBitmap Open(string path) => SKBitmap.Decode(path) ?? throw new InvalidDataException(path);

    /// <summary>Pixels of the outermost ring that show (alpha above 1.5 %), skipping the sides a picture may leave open.</summary>
    private static int ShowingOnRing(SKBitmap sheet, SKRectI r, bool sides = true)
    {
        var count = 0;
        for (var x = r.Left; x < r.Right; x++)
        {
            if (sheet.GetPixel(x, r.Top).Alpha > 3) count++;
            if (sheet.GetPixel(x, r.Bottom - 1).Alpha > 3) count++;
        }
        if (sides)
            for (var y = r.Top + 1; y < r.Bottom - 1; y++)
            {
                if (sheet.GetPixel(r.Left, y).Alpha > 3) count++;
                if (sheet.GetPixel(r.Right - 1, y).Alpha > 3) count++;
            }
        return count;
    }

    // Pictures meant to fill their whole rectangle: flat fills stretched over an area.
    private static readonly HashSet<string> FullBleed = new() { "white_square", "tutorial_mask" };

    [Fact]
    public void Every_picture_has_a_transparent_margin_so_nothing_is_cut()
    {
        var cut = new List<string>();
        foreach (var (atlas, index) in Atlases())
        {
            using var sheet = Open(Path.Combine(Content, "atlases", index.image));
            foreach (var s in index.sprites)
            {
                // nine-sliced panels stretch their edges to fill an area; their ring is part of the panel
                if (FullBleed.Contains(s.name) || s.border.Any(b => b != 0)) continue;
                var n = ShowingOnRing(sheet, new SKRectI(s.x, s.y, s.x + s.w, s.y + s.h));
                if (n > 0) cut.Add($"{atlas}/{s.name} ({n} px)");
            }
        }
        foreach (var file in Directory.GetFiles(Path.Combine(Content, "pictures"), "*.png").Order())
        {
            using var bmp = Open(file);
            var name = Path.GetFileNameWithoutExtension(file);
            // the theme bands run the full width of the board, so only their top and bottom must fade
            var n = ShowingOnRing(bmp, new SKRectI(0, 0, bmp.Width, bmp.Height), sides: !name.StartsWith("theme_deco_"));
            if (n > 0) cut.Add($"pictures/{name} ({n} px)");
        }
        Assert.True(cut.Count == 0, "cut at the edge: " + string.Join(", ", cut));
    }

    /// <summary>
    /// A rank as a player sees it on a board cell: shrunk to 60 px with mipmaps over a mid-grey cell, in grey
    /// levels only, and reduced to its outlines (the gradient's size at each pixel), so a change of colour alone
    /// hardly moves it while another shape, count or mark does.
    /// </summary>
    private static double[] Outlines(SKBitmap sheet, SpriteEntry s)
    {
        const int n = 60;
        using var crop = new SKBitmap(s.w, s.h, SKColorType.Rgba8888, SKAlphaType.Premul);
        sheet.ExtractSubset(crop, new SKRectI(s.x, s.y, s.x + s.w, s.y + s.h));
        using var small = new SKBitmap(n, n, SKColorType.Rgba8888, SKAlphaType.Premul);
        using (var c = new SKCanvas(small))
        {
            c.Clear(new SKColor(128, 128, 128));
            using var img = SKImage.FromBitmap(crop);
            c.DrawImage(img, new SKRect(0, 0, n, n), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        }
        var grey = new double[n * n];
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                var p = small.GetPixel(x, y);
                grey[y * n + x] = 0.2126 * p.Red + 0.7152 * p.Green + 0.0722 * p.Blue;
            }
        var edges = new double[n * n];
        for (var y = 1; y < n - 1; y++)
            for (var x = 1; x < n - 1; x++)
            {
                double G(int dx, int dy) => grey[(y + dy) * n + x + dx];
                var gx = G(1, -1) + 2 * G(1, 0) + G(1, 1) - G(-1, -1) - 2 * G(-1, 0) - G(-1, 1);
                var gy = G(-1, 1) + 2 * G(0, 1) + G(1, 1) - G(-1, -1) - 2 * G(0, -1) - G(1, -1);
                edges[y * n + x] = Math.Sqrt(gx * gx + gy * gy);
            }
        return edges;
    }

    /// <summary>0 for the same outlines, growing as they part (one minus their cosine similarity).</summary>
    private static double Apart(double[] a, double[] b)
    {
        double ab = 0, aa = 0, bb = 0;
        for (var i = 0; i < a.Length; i++) { ab += a[i] * b[i]; aa += a[i] * a[i]; bb += b[i] * b[i]; }
        return 1 - ab / Math.Sqrt(aa * bb);
    }

    // Measured on the sets: ranks that differ only in colour (a gold and a silver bar) come out under 0.003, the
    // old near-identical boards 0.001-0.006, old upper tiers that changed only rim colour, ray strength and one rim
    // dot 0.016-0.02; one more star on a small board or a crown above the rim comes out at 0.02 and above.
    private const double Distinct = 0.018;

    [Fact]
    public void Every_rank_of_a_set_is_told_apart_from_every_other_at_board_size_without_colour()
    {
        var alike = new List<string>();
        foreach (var (atlas, index) in Atlases().Where(a => a.atlas.StartsWith("insignia_")))
        {
            using var sheet = Open(Path.Combine(Content, "atlases", index.image));
            var ranks = Enumerable.Range(1, 48).Select(r => Outlines(sheet, index.sprites.Single(s => s.name == "rank_" + r))).ToArray();
            for (var i = 0; i < 48; i++)
                for (var j = i + 1; j < 48; j++)
                {
                    var d = Apart(ranks[i], ranks[j]);
                    if (d < Distinct) alike.Add($"{atlas.Replace("insignia_", "")} {i + 1}~{j + 1} ({d:F3})");
                }
        }
        Assert.True(alike.Count == 0, alike.Count + " pairs look alike: " + string.Join(", ", alike.Take(60)));
    }
}
