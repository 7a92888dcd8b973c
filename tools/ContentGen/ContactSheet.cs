/*
 * Lays finished atlases out as PNG pictures for review by eye. ContactSheet shows one atlas sprite
 * by sprite, Overview compares numbered ranks across several atlases, and BlockPreview puts
 * enemies together from tile, body and head. The three writers share no state and don't call one
 * another: each works out its canvas size, paints inside the callback given to Gfx.Draw, then
 * passes the bitmap to Png.Save. The last two find sprites by name, so names such as rank_1 or
 * enemy_0_body must match those in the atlas.
 */
using SkiaSharp;

namespace Vornhalt.ContentGen;

/// <summary>A review picture of an atlas: every sprite on a checker cell with its name, scaled to shown size.</summary>
public static class ContactSheet
{
    public static void Write(Atlas atlas, string path, float scale = 0.5f)
    {
        // The longest sprite side, scaled, plus 8 px of margin sets one square cell size: 256 px
        // at scale 0.5 gives 136. The atlas needs at least one sprite, because Max throws on an
        // empty sequence.
        var cell = (int)Math.Ceiling(atlas.Sprites.Max(s => Math.Max(s.Bitmap.Width, s.Bitmap.Height)) * scale) + 8;
        cell = Math.Max(cell, 90);
        // A 136 px cell gives 1600 / 136 = 11 columns. The floor of one is for cells wider than
        // 1600 px, where the division gives 0.
        var cols = Math.Max(1, Math.Min(atlas.Sprites.Count, 1600 / cell));
        // Rounds up, so 12 sprites in 11 columns take (12 + 10) / 11 = 2 rows.
        var rows = (atlas.Sprites.Count + cols - 1) / cols;
        using var bmp = Gfx.Draw(cols * cell, rows * (cell + 16), c =>
        {
            c.Clear(new SKColor(0x30, 0x34, 0x3E));
            using var font = new SKFont(SKTypeface.Default, 11);
            using var text = Gfx.FillPaint(SKColors.White);
            using var check = Gfx.FillPaint(new SKColor(0x3A, 0x3F, 0x4A));
            for (var i = 0; i < atlas.Sprites.Count; i++)
            {
                var s = atlas.Sprites[i];
                var x = i % cols * cell;
                var y = i / cols * (cell + 16);
                c.DrawRect(x + 2, y + 2, cell - 4, cell - 4, check);
                var w = s.Bitmap.Width * scale;
                var h = s.Bitmap.Height * scale;
                c.DrawBitmap(s.Bitmap, new SKRect(x + (cell - w) / 2, y + (cell - h) / 2, x + (cell + w) / 2, y + (cell + h) / 2),
                    new SKPaint { IsAntialias = true });
                c.DrawText(s.Name, x + 4, y + cell + 11, font, text);
            }
        });
        Png.Save(bmp, path);
    }
}

public static class Overview
{
    /// <summary>
    /// One row per atlas, the first sprites of each at the size a board cell shows them, sampled the way the
    /// window draws halved uploads (mipmapped): for comparing ranks and sets side by side.
    /// </summary>
    public static void Write(IEnumerable<Atlas> atlases, int first, int count, int cell, string path)
    {
        var list = atlases.ToList();
        // The extra 60 px on the left hold the atlas names and the extra 16 px on top the column
        // numbers; the drawing offsets below repeat both figures and must change with them.
        using var bmp = Gfx.Draw(count * cell + 60, list.Count * cell + 16, c =>
        {
            c.Clear(new SKColor(0x30, 0x34, 0x3E));
            using var font = new SKFont(SKTypeface.Default, 12);
            using var text = Gfx.FillPaint(SKColors.White);
            using var paint = new SKPaint { IsAntialias = true };
            var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
            // The offset counts from zero while ranks count from one, so first = 0 labels the
            // columns from 1.
            for (var i = 0; i < count; i++) c.DrawText((first + i + 1).ToString(), 60 + i * cell + cell / 2f - 6, 12, font, text);
            for (var r = 0; r < list.Count; r++)
            {
                c.DrawText(list[r].Name.Replace("insignia_", ""), 4, 16 + r * cell + cell / 2f, font, text);
                // Sprite names must be unique within an atlas, since ToDictionary throws on a
                // duplicate key.
                var byName = list[r].Sprites.ToDictionary(s => s.Name, s => s.Bitmap);
                for (var i = 0; i < count; i++)
                {
                    // A missing rank leaves its cell blank, so later ranks stay under their own
                    // numbers.
                    if (!byName.TryGetValue("rank_" + (first + i + 1), out var b)) continue;
                    using var img = SKImage.FromBitmap(b);
                    c.DrawImage(img, new SKRect(60 + i * cell, 16 + r * cell, 60 + (i + 1) * cell, 16 + (r + 1) * cell), sampling, paint);
                }
            }
        });
        Png.Save(bmp, path);
    }
}

public static class BlockPreview
{
    /// <summary>Each enemy assembled as the game shows it on a 90 px board cell: tinted tile, body, head, count.</summary>
    public static void Write(Atlas blocks, string path)
    {
        var get = blocks.Sprites.ToDictionary(s => s.Name, s => s.Bitmap);
        var tints = new[] { "#FF6B6B", "#FFB84D", "#FFE066", "#7BE07B", "#5BC0FF", "#B08CFF" };
        const int size = 90, cell = 98;
        // Head positions are measured on a block of Battle.Block units; k turns them into pixels
        // of the 90 px tile.
        var k = size / (float)Battle.Block;
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
        using var bmp = Gfx.Draw(cell * 12, cell * 4, c =>
        {
            c.Clear(new SKColor(0x1C, 0x24, 0x35));
            void Put(SKBitmap b, SKRect r, SKPaint? p = null)
            {
                using var img = SKImage.FromBitmap(b);
                c.DrawImage(img, r, sampling, p);
            }
            for (var i = 0; i < 48; i++)
            {
                // The 48 cells show 24 enemies twice: i = 30 is enemy 6 again, in the third row,
                // and t / 4 = 1 picks the second hue.
                var t = i % 24;
                var x = t % 12 * cell + 4;
                var y = i / 12 * cell + 4;
                // the lower two rows put each enemy on a tile of its own hue, the hardest case to read
                var tileColor = i < 24 ? SKColor.Parse(tints[t / 4]) : Vehicles.FamilyColors[t / 4];
                // Modulate multiplies the colours, so white parts of the tile take the full hue
                // and dark parts stay dark.
                using var tint = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(tileColor, SKBlendMode.Modulate) };
                Put(get["block_tile"], new SKRect(x, y, x + size, y + size), tint);
                Put(get[$"enemy_{t}_body"], new SKRect(x, y, x + size, y + size));
                var head = get[$"enemy_{t}_eye_open"];
                var (hx, hy, _) = Battle.HeadAt[$"enemy_{t}"];
                // Half the width serves both axes, so the head is drawn as a square centred on its
                // anchor.
                var hw = head.Width / 2f;
                Put(head, new SKRect(x + (hx - hw) * k, y + (hy - hw) * k, x + (hx + hw) * k, y + (hy + hw) * k));
                using var font = new SKFont(SKTypeface.FromFamilyName(null, SKFontStyle.Bold), 20);
                using var ink = Gfx.FillPaint(SKColors.White);
                using var stroke = Gfx.StrokePaint(Gfx.Ink, 4);
                // A made-up count that is the same on every run, from 12 for enemy 0 to 23 * 37 +
                // 12 = 863 for enemy 23.
                var label = (t * 37 % 900 + 12).ToString();
                // The outline goes first so that the white fill covers its inner half and the
                // digits keep their shape.
                c.DrawText(label, x + size / 2f, y + size * 0.9f, SKTextAlign.Center, font, stroke);
                c.DrawText(label, x + size / 2f, y + size * 0.9f, SKTextAlign.Center, font, ink);
            }
        });
        Png.Save(bmp, path);
    }
}
