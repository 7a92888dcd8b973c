using System.Text.Json;
using SkiaSharp;

namespace Vornhalt.ContentGen;

/// <summary>
/// One picture waiting to be packed. Pivot is given from the top-left (as drawn) and border as left, top, right,
/// bottom; the index is written in the engine's terms: pivot y up, border left, bottom, right, top.
/// </summary>
public sealed record Sprite(string Name, SKBitmap Bitmap, float PivotX = 0.5f, float PivotY = 0.5f, int[]? Border = null);

/// <summary>Packs sprites onto one sheet (shelf packing, tallest first) and writes NAME.png and NAME.json.</summary>
public sealed class Atlas
{
    // wide enough that a sheet uploaded at half size still keeps a clear pixel between neighbours
    private const int Padding = 4;
    private readonly List<Sprite> sprites = new();
    public string Name { get; }
    public int MaxWidth { get; }

    public Atlas(string name, int maxWidth = 2048)
    {
        Name = name;
        MaxWidth = maxWidth;
    }

    public IReadOnlyList<Sprite> Sprites => sprites;

    public void Add(Sprite s)
    {
        // Write looks places up by name, so a second sprite with the same name would take over the
        // first one's rectangle.
        if (sprites.Any(x => x.Name == s.Name)) throw new InvalidOperationException("Duplicate sprite " + s.Name + " in " + Name);
        sprites.Add(s);
    }

    public void Add(string name, SKBitmap bmp, float px = 0.5f, float py = 0.5f, int[]? border = null) => Add(new Sprite(name, bmp, px, py, border));

    public void Write(string folder)
    {
        // With the tallest first, the first sprite on a shelf sets its height. The ordinal
        // tie-break on name keeps the layout independent of the order of Add calls and of the
        // culture.
        var order = sprites.OrderByDescending(s => s.Bitmap.Height).ThenBy(s => s.Name, StringComparer.Ordinal).ToList();
        var places = new Dictionary<string, SKRectI>();
        int x = Padding, y = Padding, shelf = 0, width = 0;
        foreach (var s in order)
        {
            // With MaxWidth 100, x at 52 and a sprite 47 wide, 52 + 47 + 2 = 101 starts a new
            // shelf. The limit decides where shelves wrap and does not cap the sheet: a wider
            // sprite is still placed and widens it.
            if (x + s.Bitmap.Width + Padding > MaxWidth)
            {
                x = Padding;
                y += shelf + Padding;
                shelf = 0;
            }
            places[s.Name] = new SKRectI(x, y, x + s.Bitmap.Width, y + s.Bitmap.Height);
            x += s.Bitmap.Width + Padding;
            shelf = Math.Max(shelf, s.Bitmap.Height);
            // x already includes the padding after the sprite, so the width includes the right
            // margin.
            width = Math.Max(width, x);
        }
        var height = y + shelf + Padding;
        width = NextPow4(width);
        height = NextPow4(height);
        using var sheet = Gfx.NewBitmap(width, height);
        using (var c = new SKCanvas(sheet))
        {
            foreach (var s in order) c.DrawBitmap(s.Bitmap, places[s.Name].Left, places[s.Name].Top);
        }
        Directory.CreateDirectory(folder);
        Png.Save(sheet, Path.Combine(folder, Name + ".png"));
        // Positions stay in pixels from the top-left, while pivot and border are flipped: a pivot
        // y of 0.25 is written as 0.75, and a border of 1, 2, 3, 4 as 1, 4, 3, 2.
        var index = new
        {
            image = Name + ".png",
            width,
            height,
            scale = 2,
            sprites = sprites.OrderBy(s => s.Name, StringComparer.Ordinal).Select(s => new
            {
                name = s.Name,
                x = places[s.Name].Left,
                y = places[s.Name].Top,
                w = places[s.Name].Width,
                h = places[s.Name].Height,
                pivotX = s.PivotX,
                pivotY = 1 - s.PivotY,
                border = s.Border is { } b ? new[] { b[0], b[3], b[2], b[1] } : new[] { 0, 0, 0, 0 },
            }),
        };
        File.WriteAllText(Path.Combine(folder, Name + ".json"),
            JsonSerializer.Serialize(index, new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }

    /// <summary>
    /// Rounds up to a multiple of four, not to a power: 5 gives 8, 8 stays 8 and 12 stays 12.
    /// </summary>
    private static int NextPow4(int v) => (v + 3) / 4 * 4;
}

public static class Png
{
    public static void Save(SKBitmap bmp, string path)
    {
        // The path needs a folder part, since a bare file name yields an empty folder name, which
        // CreateDirectory rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        using var f = File.Create(path);
        data.SaveTo(f);
    }
}
