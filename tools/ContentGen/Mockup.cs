/*
 * Composes two 1242 by 2688 sample screens, a battle and a lobby, from finished sprites and saves
 * them as PNG files. Write indexes the sprites of the given atlases by name, draws each scene in a
 * lambda and places sprites through the local Put. It also loads theme_deco_1.png from the content
 * folder, so Interface.Build has to have written its pictures first. Fixed random seeds keep the
 * layouts repeatable.
 */
using SkiaSharp;
using static Vornhalt.ContentGen.Gfx;

namespace Vornhalt.ContentGen;

/// <summary>Review pictures of a battle board and a lobby board put together from the generated sprites, at shown size.</summary>
public static class Mockup
{
    public static void Write(IReadOnlyList<Atlas> atlases, string contentDir, string dir)
    {
        // Names may repeat across atlases, and ToDictionary would throw on that, so grouping keeps
        // the sprite from the earliest atlas in the list.
        var all = atlases.SelectMany(a => a.Sprites).GroupBy(s => s.Name).ToDictionary(g => g.Key, g => g.First().Bitmap);
        // Taken from one atlas by name, so a rank with the same name elsewhere can't be picked
        // instead. First throws if that atlas isn't in the list.
        var ranks = atlases.First(a => a.Name == "insignia_us").Sprites.ToDictionary(s => s.Name, s => s.Bitmap);
        using var paint = new SKPaint { IsAntialias = true };
        // Positions a sprite by its middle, unlike DrawBitmap. The tint multiplies colours, so
        // white changes nothing and other tints darken; null skips the filter.
        void Put(SKCanvas c, SKBitmap b, float cx, float cy, float scale = 0.5f, SKColor? tint = null)
        {
            using var p = new SKPaint { IsAntialias = true };
            if (tint is { } t) p.ColorFilter = SKColorFilter.CreateBlendMode(t, SKBlendMode.Modulate);
            var w = b.Width * scale;
            var h = b.Height * scale;
            c.DrawBitmap(b, new SKRect(cx - w / 2, cy - h / 2, cx + w / 2, cy + h / 2), p);
        }

        using var battle = Draw(1242, 2688, c =>
        {
            using (var bg = FillPaint(SKColors.White))
            {
                bg.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 2688), new[] { Hex("#223052"), Hex("#141B2A") }, SKShaderTileMode.Clamp);
                c.DrawRect(0, 0, 1242, 2688, bg);
            }
            using (var deco = SKBitmap.Decode(Path.Combine(contentDir, "pictures", "theme_deco_1.png")))
                c.DrawBitmap(deco, new SKRect(0, 700, 1242, 1500), paint);
            var step = 1242 / 9f;
            // The order of calls to rnd shapes the whole board: an added or removed call changes
            // the cells after it.
            var rnd = new Random(4);
            var palette = new[] { "#FFFFFF", "#FFE066", "#FFB84D", "#FF8A4D", "#FF6B6B", "#FF5FA2", "#D77BFF", "#9F8CFF", "#6FA8FF" };
            for (var row = 0; row < 6; row++)
                for (var col = 0; col < 9; col++)
                {
                    if (rnd.NextDouble() < 0.35) continue;
                    // Gives 0 to 23, so enemy_0_body to enemy_23_body must exist.
                    var t = rnd.Next(24);
                    var cx = step * (col + 0.5f);
                    var cy = 400 + row * step;
                    // A cell is 1242 / 9 = 138 pixels wide, so this scale of about 0.54 makes a
                    // 256 pixel tile fill it exactly.
                    Put(c, all["block_tile"], cx, cy, step / 256f, Hex(palette[rnd.Next(palette.Length)]));
                    Put(c, all[$"enemy_{t}_body"], cx, cy, step / 256f);
                    Glyphs.Text(c, (rnd.Next(5, 400)).ToString(), cx, cy + step * 0.38f, 34, SKColors.White, Ink, 6);
                }
            Put(c, all["player_body_3"], 621, 2250);
            for (var i = 0; i < 12; i++)
            {
                var y = 2140 - i * 60;
                var x = 621 + i * 22;
                Put(c, all["ball_shadow_3"], x, y);
                Put(c, all["ball_3"], x, y);
            }
            // Shows every fourth rank downwards: 30, 26, 22, 18, 14, 10 and 6.
            for (var i = 0; i < 7; i++) Put(c, ranks[$"rank_{30 - i * 4}"], 120 + i * 167, 2500, 0.6f);
            Glyphs.Lettering(c, "STAGE 3 - 7", 621, 200, 80, SKColors.White, Hex("#C9D2DE"), 5);
        });
        Png.Save(battle, Path.Combine(dir, "mockup_battle.png"));

        using var lobby = Draw(1242, 2688, c =>
        {
            using (var bg = FillPaint(SKColors.White))
            {
                bg.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 2688), new[] { Hex("#2E4A7A"), Hex("#141B2A") }, SKShaderTileMode.Clamp);
                c.DrawRect(0, 0, 1242, 2688, bg);
            }
            var cell = 1242 / 7f;
            var rnd = new Random(9);
            for (var r = 0; r < 7; r++)
                for (var k = 0; k < 7; k++)
                {
                    var cx = cell * (k + 0.5f);
                    var cy = 700 + r * cell;
                    // 0 marks an empty cell, about a quarter of them; otherwise Next(1, 30) gives
                    // 1 to 29, as the upper bound is excluded.
                    var rank = rnd.NextDouble() < 0.25 ? 0 : rnd.Next(1, 30);
                    // Integer division groups six ranks to a jewel colour: 1 to 6 use index 0, and
                    // 25 to 29 use index 4. The factor 0.95 leaves a gap between cells.
                    Put(c, all[rank == 0 ? "cellEmptySpr" : "cellFullSpr"], cx, cy, cell / 176f * 0.95f, rank == 0 ? null : Mix(Palette.Jewels[(rank - 1) / 6], SKColors.White, 0.55f));
                    if (rank > 0) Put(c, ranks["rank_" + rank], cx, cy, cell / 240f * 0.8f);
                }
            Put(c, all["enlistButtonNormalSpr"], 621, 2200, 1.1f);
            Glyphs.Lettering(c, "ENLIST", 621, 2225, 64, SKColors.White, Hex("#E0FFE8"), 4);
            Put(c, all["guide_glow"], 180, 2380, 0.6f);
            Put(c, all["guide_body"], 180, 2380, 0.5f);
            // The body is drawn at half scale, so its top is 128 above the centre, and 110 is half
            // of the 220 eye height used in TitleGuide.
            Put(c, all["guide_eye_open"], 180, 2380 - 128 + 110, 0.5f);
            Put(c, all["speech_bubble"], 420, 2280, 1.2f);
            Put(c, all["goldSpr"], 80, 120);
            Glyphs.Text(c, "1,250,000", 250, 136, 44, SKColors.White, Ink, 6);
            Put(c, all["jewelSpr"], 700, 120);
            Glyphs.Text(c, "3,480", 830, 136, 44, SKColors.White, Ink, 6);
            for (var i = 0; i < 5; i++) Put(c, all[new[] { "upgrade_3", "quest_1", "present_1", "upgrade_5", "info_2" }[i]], 160 + i * 230, 420, 0.6f);
        });
        Png.Save(lobby, Path.Combine(dir, "mockup_lobby.png"));
    }
}
