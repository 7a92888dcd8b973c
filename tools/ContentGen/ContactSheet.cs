/*
 * Draws pictures for checking generated sprites by eye. ContactSheet shows one whole atlas with
 * names, Overview sets the first sprites of several atlases in rows, and BlockPreview puts the
 * parts of the enemies together. Each Write works out its grid, paints inside a Gfx.Draw callback
 * and hands the bitmap to Png.Save. The atlases must already hold their sprites, since these
 * methods only read them.
 */
using SkiaSharp;

namespace Vornhalt.ContentGen;

/// <summary>A review picture of an atlas: every sprite on a checker cell with its name, scaled to shown size.</summary>
public static class ContactSheet
{
    /// <summary>
    /// The atlas needs at least one sprite, because Max throws on an empty sequence.
    /// </summary>
    public static void Write(Atlas atlas, string path, float scale = 0.5f)
    {
        // One square cell size serves the whole sheet, taken from the longest side of any sprite
        // plus a margin of 4 pixels all round. A longest side of 256 at half scale gives 136.
        var cell = (int)Math.Ceiling(atlas.Sprites.Max(s => Math.Max(s.Bitmap.Width, s.Bitmap.Height)) * scale) + 8;
        cell = Math.Max(cell, 90);
        // The sheet is kept to about 1600 pixels wide. Cells of 136 give 11 columns, and 30
        // sprites then need (30 + 10) / 11 = 3 rows; a cell wider than 1600 still gets one column.
        var cols = Math.Max(1, Math.Min(atlas.Sprites.Count, 1600 / cell));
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
                // The extra 16 pixels per row hold the name under the cell.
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
    /// <summary>One row per atlas, the first sprites of each, small: for comparing sets side by side.</summary>
    public static void Write(IEnumerable<Atlas> atlases, int count, int cell, string path)
    {
        var list = atlases.ToList();
        // The 60 pixels on the left are the label column, so sprites start at x = 60.
        using var bmp = Gfx.Draw(count * cell + 60, list.Count * cell, c =>
        {
            c.Clear(new SKColor(0x30, 0x34, 0x3E));
            using var font = new SKFont(SKTypeface.Default, 12);
            using var text = Gfx.FillPaint(SKColors.White);
            using var paint = new SKPaint { IsAntialias = true };
            for (var r = 0; r < list.Count; r++)
            {
                c.DrawText(list[r].Name.Replace("insignia_", ""), 4, r * cell + cell / 2f, font, text);
                // An atlas with fewer than count sprites leaves the rest of its row blank.
                for (var i = 0; i < Math.Min(count, list[r].Sprites.Count); i++)
                    c.DrawBitmap(list[r].Sprites[i].Bitmap, new SKRect(60 + i * cell, r * cell, 60 + (i + 1) * cell, (r + 1) * cell), paint);
            }
        });
        Png.Save(bmp, path);
    }
}

public static class BlockPreview
{
    /// <summary>Each enemy assembled as the game shows it: tinted tile, body, head, count place.</summary>
    public static void Write(Atlas blocks, string path)
    {
        // Lookup is by exact sprite name, so a duplicate name throws here and a missing tile, body
        // or head throws while drawing.
        var get = blocks.Sprites.ToDictionary(s => s.Name, s => s.Bitmap);
        var tints = new[] { "#FF6B6B", "#FFB84D", "#FFE066", "#7BE07B", "#5BC0FF", "#B08CFF" };
        const int cell = 140;
        using var bmp = Gfx.Draw(cell * 12, cell * 2, c =>
        {
            c.Clear(new SKColor(0x1C, 0x24, 0x35));
            using var paint = new SKPaint { IsAntialias = true };
            for (var t = 0; t < 24; t++)
            {
                var x = t % 12 * cell + 6;
                var y = t / 12 * cell + 6;
                // Modulate multiplies the tile by the tint, so white areas take the full tint and
                // dark areas stay dark. Four enemies in a row share a tint: t / 4 runs from 0 to
                // 5.
                using var tint = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(SKColor.Parse(tints[t / 4]), SKBlendMode.Modulate) };
                c.DrawBitmap(get["block_tile"], new SKRect(x, y, x + 128, y + 128), tint);
                c.DrawBitmap(get[$"enemy_{t}_body"], new SKRect(x, y, x + 128, y + 128), paint);
                var head = get[$"enemy_{t}_eye_open"];
                var (hx, hy, _) = Battle.HeadAt[$"enemy_{t}"];
                var hw = head.Width / 2f;
                // Head positions and sizes are halved because they are given at twice the
                // 128-pixel size drawn here. A head 120 wide at (128, 100) covers 34 to 94 across
                // and 20 to 80 down. The half width serves both axes, so the head is taken as
                // square.
                c.DrawBitmap(head, new SKRect(x + (hx - hw) / 2, y + (hy - hw) / 2, x + (hx + hw) / 2, y + (hy + hw) / 2), paint);
                using var font = new SKFont(SKTypeface.FromFamilyName(null, SKFontStyle.Bold), 30);
                using var ink = Gfx.FillPaint(SKColors.White);
                using var stroke = Gfx.StrokePaint(Gfx.Ink, 6);
                // Gives a spread of two- and three-digit counts, from 12 for the first enemy to
                // 863 for the last, to test how the number fits.
                var label = (t * 37 % 900 + 12).ToString();
                // The stroke goes first so that the white fill covers its inner half and leaves a
                // 3-pixel rim.
                c.DrawText(label, x + 64, y + 118, SKTextAlign.Center, font, stroke);
                c.DrawText(label, x + 64, y + 118, SKTextAlign.Center, font, ink);
            }
        });
        Png.Save(bmp, path);
    }
}
