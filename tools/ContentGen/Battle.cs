/*
 * Draws the battle sprites in code, packs them into named atlases and records where their parts
 * sit. Build is the entry point: it draws the enemies, the trait badges from TraitIcons, the
 * bosses and then the board pieces, and writes the layout to battle_templates.json. Drawing a
 * vehicle also yields its head position, which sets the size of the eye sprites and goes into the
 * template, so picture and layout come from the same numbers. Build also fills the static HeadAt,
 * BossBodies and BossHeads, which stay empty until it has run.
 */
using System.Text.Json;
using SkiaSharp;
using static Vornhalt.ContentGen.Gfx;

namespace Vornhalt.ContentGen;

/// <summary>Battle pictures: enemy blocks, bosses, trait icons, balls, launchers, board and aiming marks.</summary>
public static class Battle
{
    /// <summary>
    /// Side of an enemy bitmap in pixels. Template halves it, so sprites are drawn at twice their
    /// shown size: 256 becomes 128, and a boss of 768 becomes 384.
    /// </summary>
    public const int Block = 256;
    public const int BossSize = 768;

    /// <summary>
    /// Build reads indexes 0 to 5 with a fixed loop bound and names the results ball_1 to ball_6,
    /// so a new colour also needs that bound raised.
    /// </summary>
    public static readonly SKColor[] BallColors =
    {
        Hex("#F4F7FB"), Hex("#5BE37D"), Hex("#4FA8FF"), Hex("#B277FF"), Hex("#FFB23E"), Hex("#FF5468"),
    };

    /// <summary>
    /// Indexed by boss number minus one, in three runs of six that match the three boss atlases;
    /// boss 7 takes the first colour of the second row.
    /// </summary>
    public static readonly SKColor[] BossTints =
    {
        Hex("#6FBF3F"), Hex("#F0B72F"), Hex("#8E98A8"), Hex("#3F9BE8"), Hex("#3D64B8"), Hex("#9A63E8"),
        Hex("#D9563C"), Hex("#E8702A"), Hex("#5E6778"), Hex("#2DB6C4"), Hex("#2E4E9A"), Hex("#C84FD8"),
        Hex("#B8322E"), Hex("#F2E6C4"), Hex("#39404E"), Hex("#37D0A0"), Hex("#1E2F6A"), Hex("#FF4FA8"),
    };

    /// <summary>
    /// Used twice in Build, to shrink the canvas and to move the head position with it; both must
    /// use the same value or the eyes drift off the body.
    /// </summary>
    private const float BodyScale = 0.8f;

    /// <summary>
    /// Head centre and radius in bitmap pixels with y down, keyed as in the template file
    /// ("enemy_5", "boss_12"). Unlike the template values these are neither halved nor measured
    /// from the centre.
    /// </summary>
    public static readonly Dictionary<string, (float x, float y, float r)> HeadAt = new();

    /// <summary>The picture over a soft dark rim of its own shape.</summary>
    private static SKBitmap WithHalo(SKBitmap src, float grow, float blur) => Draw(src.Width, src.Height, c =>
    {
        // The shape is grown, then blurred, and SrcIn swaps its colours for translucent Ink while
        // keeping its alpha, so the rim follows the outline whatever the picture's colours are.
        using (var halo = new SKPaint
               {
                   ImageFilter = SKImageFilter.CreateBlur(blur, blur, SKImageFilter.CreateDilate(grow, grow)),
                   ColorFilter = SKColorFilter.CreateBlendMode(Alpha(Ink, 0.7f), SKBlendMode.SrcIn),
               })
            c.DrawBitmap(src, 0, 0, halo);
        // Painted second so the sharp picture covers the dark copy and the grown margin is what
        // remains visible around it.
        c.DrawBitmap(src, 0, 0);
    });
    /// <summary>
    /// Keyed by boss number from 1. Holds the very bitmap object that Build hands to the atlas, so
    /// treat it as shared.
    /// </summary>
    public static readonly Dictionary<int, SKBitmap> BossBodies = new();
    /// <summary>
    /// Open-eyed heads under the same keys, drawn separately from the bitmaps given to the atlas.
    /// </summary>
    public static readonly Dictionary<int, SKBitmap> BossHeads = new();

    public static List<Atlas> Build(string contentDir)
    {
        // Values are typed as object so that the serializer writes the runtime type, here the
        // anonymous type made by Template.
        var templates = new Dictionary<string, object>();
        var blocks = new Atlas("battle_blocks", 2048);
        blocks.Add("block_tile", Tile(Block), border: new[] { 40, 40, 40, 40 });
        blocks.Add("hp_bar_back", Draw(64, 24, c => { using var p = RoundRect(2, 2, 60, 20, 10); Shape(c, p, Palette.Dark, 2, false, false); }), border: new[] { 12, 12, 12, 12 });
        // Inset 2 px further than the back on the same 64 by 24 canvas, so an even rim of the back
        // shows when the two are laid over each other.
        blocks.Add("hp_bar_front", Draw(64, 24, c => { using var p = RoundRect(4, 4, 56, 16, 8); Shape(c, p, Palette.White, 0, false, true); }), border: new[] { 10, 10, 10, 10 });
        for (var t = 0; t < 24; t++)
        {
            // Six families of four tiers: t = 13 gives family 3, tier 1. The number t ends up in
            // sprite names and template keys, so reordering changes which vehicle a key means.
            var family = t / 4;
            var tier = t % 4;
            (float x, float y, float r) head = default;
            // the vehicle covers about 80 % of the tile so the tile's hit-point colour shows round it,
            // and a dark halo keeps same-hue pairs (a blue ship on a blue tile) apart
            var drawn = Draw(Block, Block, c =>
            {
                c.Scale(BodyScale, BodyScale, Block / 2f, Block / 2f);
                // The head leaves the callback through a captured variable, and is in coordinates
                // from before the canvas scaling.
                head = Vehicles.Draw(c, family, tier, Block);
            });
            // Repeats the canvas scaling about the centre: a head at x = 148 with radius 50 lands
            // at 128 + 20 * 0.8 = 144 with radius 40.
            head = (Block / 2f + (head.x - Block / 2f) * BodyScale, Block / 2f + (head.y - Block / 2f) * BodyScale, head.r * BodyScale);
            var body = WithHalo(drawn, 4, 4);
            // Sized from the scaled radius and rounded up to a multiple of 4: radius 40 gives 102,
            // then 104. Open and closed eyes share this size, so they can be swapped in place.
            var headSize = (int)MathF.Ceiling(head.r * 2.55f / 4) * 4;
            blocks.Add($"enemy_{t}_body", body);
            blocks.Add($"enemy_{t}_eye_open", Vehicles.Head(family, tier, true, headSize));
            blocks.Add($"enemy_{t}_eye_close", Vehicles.Head(family, tier, false, headSize));
            // Made from the body with its halo already on, so the glow follows the dark rim too.
            blocks.Add($"enemy_{t}_glow", Vehicles.GlowOf(body, 10));
            templates[$"enemy_{t}"] = Template(Block, head, false);
            HeadAt[$"enemy_{t}"] = head;
        }
        for (var i = 0; i < TraitIcons.Count; i++) blocks.Add($"trait_{i}", TraitIcons.Draw(i, 72));

        var atlases = new List<Atlas> { blocks };
        for (var g = 0; g < 3; g++)
        {
            var bosses = new Atlas("battle_bosses_" + (g + 1), 4096);
            // Boss numbers run from 1 across the atlases: g = 1 covers 7 to 12 and goes into
            // battle_bosses_2.
            for (var k = g * 6 + 1; k <= g * 6 + 6; k++)
            {
                (float x, float y, float r) head = default;
                // Boss returns the head already in final bitmap coordinates, so no rescaling
                // follows as it does for enemies.
                var body = Draw(BossSize, BossSize, c => head = Boss(c, k));
                var hs = (int)MathF.Ceiling(head.r * 2.55f / 4) * 4;
                bosses.Add($"boss_{k}_body", body);
                BossBodies[k] = body;
                // Family, tier 3 and tint must match what Boss passes to Vehicles.Draw, or the eye
                // sprites will not fit the head painted on the body.
                bosses.Add($"boss_{k}_eye_open", Vehicles.Head((k - 1) % 6, 3, true, hs, BossTints[k - 1]));
                bosses.Add($"boss_{k}_eye_close", Vehicles.Head((k - 1) % 6, 3, false, hs, BossTints[k - 1]));
                bosses.Add($"boss_{k}_glow", Vehicles.GlowOf(body, 24));
                templates[$"boss_{k}"] = Template(BossSize, head, true);
                HeadAt[$"boss_{k}"] = head;
                BossHeads[k] = Vehicles.Head((k - 1) % 6, 3, true, hs, BossTints[k - 1]);
            }
            atlases.Add(bosses);
        }

        var board = new Atlas("battle_board", 2048);
        for (var i = 0; i < 6; i++)
        {
            board.Add($"ball_{i + 1}", Ball(BallColors[i], 64));
            board.Add($"ball_shadow_{i + 1}", BallShadow(BallColors[i], 64));
        }
        // The pair 0.5, 0.6 is the turret centre in Launcher (cx = s / 2, cy = 0.6 s); change them
        // together.
        for (var i = 0; i < 8; i++) board.Add($"player_body_{i + 1}", Launcher(i, 256), 0.5f, 0.6f);
        board.Add("board_bg", Panel(256, Hex("#1C2435"), Hex("#121826"), 28), border: new[] { 64, 64, 64, 64 });
        board.Add("board_frame", Frame(256, 28), border: new[] { 72, 72, 72, 72 });
        board.Add("standby_frame", Frame(128, 16), border: new[] { 40, 40, 40, 40 });
        board.Add("aim_dot", Draw(28, 28, c => { Glow(c, 14, 14, 13, SKColors.White, 0.6f); using var p = Circle(14, 14, 7); using var f = FillPaint(SKColors.White); c.DrawPath(p, f); }));
        board.Add("launch_circle", Draw(200, 200, c =>
        {
            using var ring = StrokePaint(Alpha(SKColors.White, 0.85f), 8);
            c.DrawCircle(100, 100, 84, ring);
            using var inner = StrokePaint(Alpha(SKColors.White, 0.35f), 4);
            c.DrawCircle(100, 100, 64, inner);
            Glow(c, 100, 100, 36, SKColors.White, 0.5f);
        }));
        WeaponIcons.Add(board);
        atlases.Add(board);

        Directory.CreateDirectory(contentDir);
        // Written last, because the dictionary is complete only after both the enemy and the boss
        // loops.
        File.WriteAllText(Path.Combine(contentDir, "battle_templates.json"),
            JsonSerializer.Serialize(templates, new JsonSerializerOptions { WriteIndented = true }) + "\n");
        return atlases;
    }

    /// <summary>Where the parts of a block sit, in shown pixels from the body's centre (y up).</summary>
    private static object Template(int size, (float x, float y, float r) head, bool boss)
    {
        // Bitmap coordinates become offsets from the centre, halved, with y flipped: in a 256 px
        // block a head at (144, 100) becomes x = 8, y = 14.
        var half = size / 2f;
        static float R(float v) => MathF.Round(v, 1);
        // Property names here become the JSON keys, so renaming one changes the file format. For a
        // 256 px block the bar sits at y = -52.5 with width 102.4.
        return new
        {
            body = size / 2,
            head = new { x = R((head.x - half) / 2), y = R((half - head.y) / 2) },
            hpBar = new { x = 0, y = R(-size * 0.41f / 2), width = R(size * 0.8f / 2) },
            count = new { x = 0, y = R(boss ? -size * 0.3f / 2 : -size * 0.28f / 2) },
            traitIcon = new { x = R(size * 0.34f / 2), y = R(size * 0.34f / 2) },
        };
    }

    private static SKBitmap Tile(int s) => Draw(s, s, c =>
    {
        using var p = RoundRect(8, 8, s - 16, s - 16, 36);
        Shape(c, p, new Material(SKColors.White, Hex("#C8CDD6"), Hex("#5A6272")), 5, true, true);
        using var inner = RoundRect(22, 22, s - 44, s - 44, 26);
        using var ip = StrokePaint(Alpha(SKColors.White, 0.6f), 3);
        c.DrawPath(inner, ip);
    });

    public static SKBitmap Ball(SKColor col, int s) => Draw(s, s, c =>
    {
        var m = new Material(Mix(col, SKColors.White, 0.55f), Mix(col, SKColors.Black, 0.25f), Ink);
        // At 64 px the radius is about 23, which leaves some 9 px of clear margin; BallShadow uses
        // the full half-width of 32 and so reaches beyond the ball.
        using var p = Circle(s / 2f, s / 2f, s * 0.36f);
        Shape(c, p, m, 3, false, true);
        using var hl = Oval(s * 0.4f, s * 0.36f, s * 0.1f, s * 0.07f);
        using var hp = FillPaint(Alpha(SKColors.White, 0.9f));
        c.DrawPath(hl, hp);
    });

    private static SKBitmap BallShadow(SKColor col, int s) => Draw(s, s, c =>
    {
        Glow(c, s / 2f, s / 2f, s / 2f, Mix(col, SKColors.White, 0.2f), 0.55f);
    });

    /// <summary>
    /// The launcher: a wheeled gun carriage with a turret and a long barrel with a muzzle brake, trimmed in the
    /// jewel colour of its tier; one stud per tier along the carriage front.
    /// </summary>
    private static SKBitmap Launcher(int tier, int s) => Draw(s, s, c =>
    {
        var jewel = Palette.Jewel(tier);
        var cx = s / 2f;
        var cy = s * 0.6f;
        var track = Material.Of(Hex("#2A3140"), 0.25f);
        // The sign mirrors one set of offsets to the left and right of the centre line.
        foreach (var side in new[] { -1, 1 })
        {
            using var wheelbase = RoundRect(cx + side * s * 0.3f - s * 0.07f, s * 0.5f, s * 0.14f, s * 0.36f, s * 0.06f);
            Shape(c, wheelbase, track, 3.5f);
            for (var i = 0; i < 3; i++)
            {
                using var hub = Circle(cx + side * s * 0.3f, s * (0.57f + i * 0.11f), s * 0.035f);
                Shape(c, hub, Palette.Silver, 2, false, false);
            }
        }
        // Overlaps the inner 0.04 s of both tracks, so it has to be painted after them.
        using (var carriage = Poly((cx - s * 0.27f, s * 0.56f), (cx + s * 0.27f, s * 0.56f), (cx + s * 0.24f, s * 0.84f), (cx - s * 0.24f, s * 0.84f)))
            Shape(c, carriage, Palette.Dark, 4);
        using (var band = RoundRect(cx - s * 0.22f, s * 0.76f, s * 0.44f, s * 0.05f, s * 0.02f)) Shape(c, band, jewel, 2.5f, false);
        for (var i = 0; i <= tier; i++)
        {
            // Studs are centred on the band: tier 2 gives offsets -1, 0 and 1 times 0.05 s. Tier 7
            // puts eight of them out to 0.197 s, just inside the band's half-width of 0.22 s, so a
            // further tier would spill over.
            using var gem = Star(cx + (i - tier / 2f) * s * 0.05f, s * 0.785f, s * 0.022f, 4, 0.5f);
            Shape(c, gem, Palette.White, 1.2f, false, false);
        }
        using (var barrel = RoundRect(cx - s * 0.06f, s * 0.12f, s * 0.12f, s * 0.46f, s * 0.03f)) Shape(c, barrel, Palette.Silver, 4);
        using (var ring = RoundRect(cx - s * 0.075f, s * 0.3f, s * 0.15f, s * 0.05f, s * 0.02f)) Shape(c, ring, jewel, 3);
        using (var brake = RoundRect(cx - s * 0.1f, s * 0.08f, s * 0.2f, s * 0.08f, s * 0.025f)) Shape(c, brake, Palette.Dark, 3.5f);
        using (var slot = RoundRect(cx - s * 0.07f, s * 0.105f, s * 0.14f, s * 0.03f, s * 0.01f)) Shape(c, slot, track, 0, false, false);
        // Painted over the barrel, whose lower end at 0.58 s lies inside this circle and is hidden
        // by it.
        using (var turret = Circle(cx, cy, s * 0.16f)) Shape(c, turret, jewel, 4);
        using (var hatch = Circle(cx, cy, s * 0.075f)) Shape(c, hatch, Palette.Silver, 3);
    });

    public static SKBitmap Panel(int s, SKColor top, SKColor bottom, float r) => Draw(s, s, c =>
    {
        using var p = RoundRect(4, 4, s - 8, s - 8, r);
        Shape(c, p, new Material(top, bottom, Ink), 4, false, false);
    });

    private static SKBitmap Frame(int s, float r) => Draw(s, s, c =>
    {
        using var outer = RoundRect(4, 4, s - 8, s - 8, r);
        // With r = 28 the hole starts 20.8 px in and has corners of radius 14. Cutting it out
        // leaves the middle transparent.
        using var inner = RoundRect(4 + r * 0.6f, 4 + r * 0.6f, s - 8 - r * 1.2f, s - 8 - r * 1.2f, r * 0.5f);
        using var ring = Difference(outer, inner);
        Shape(c, ring, new Material(Hex("#8C9BB5"), Hex("#3E4A62"), Ink), 3, false, true);
    });

    private static (float, float, float) Boss(SKCanvas c, int k)
    {
        // For k from 1 to 18: k = 14 gives family 1, generation 2 and tint index 13. The
        // generation adds glow, then spikes and flank guns, then a crown. Parts are painted back
        // to front, so their order matters.
        var family = (k - 1) % 6;
        var gen = (k - 1) / 6;
        var tint = BossTints[k - 1];
        var s = (float)BossSize;
        Glow(c, s / 2, s / 2, s * 0.48f, Mix(tint, SKColors.White, 0.3f), 0.35f + gen * 0.1f);
        if (gen >= 1)
        {
            // 14 spikes for the second generation and 18 for the third.
            var spikes = 10 + gen * 4;
            using var ring = Star(s / 2, s / 2, s * 0.44f, spikes, 0.86f, -90);
            Shape(c, ring, Material.Of(Mix(tint, Ink, 0.55f), 0.2f), 5);
            // the stronger bosses carry a second pair of guns aimed out to the flanks
            foreach (var side in new[] { -1, 1 })
            {
                var gx = s / 2 + side * s * 0.3f;
                using var gun = Beam(gx + side * s * 0.06f, s * 0.3f, s * 0.2f, s * 0.055f, side * 35, s * 0.02f);
                Shape(c, gun, new Material(Hex("#D6DCE4"), Hex("#6E7886"), Ink), 5);
                using var mount = Circle(gx, s * 0.3f, s * 0.06f);
                Shape(c, mount, Material.Of(Mix(tint, Ink, 0.4f), 0.25f), 5);
            }
        }
        // every boss carries two heavy side guns, angled at the player
        foreach (var side in new[] { -1, 1 })
        {
            var gx = s / 2 + side * s * 0.34f;
            // The angles come out as 78 and 102 degrees, mirror images about the vertical.
            using var gun = Beam(gx, s * 0.62f, s * 0.36f, s * 0.07f, 90 - side * 12, s * 0.02f);
            Shape(c, gun, new Material(Hex("#D6DCE4"), Hex("#6E7886"), Ink), 5);
            using var mount = Circle(gx, s * 0.5f, s * 0.075f);
            Shape(c, mount, Material.Of(Mix(tint, Ink, 0.4f), 0.25f), 5);
        }
        // The margin is 0.09 on both sides, which keeps the shrunken vehicle centred and leaves
        // room for guns and spikes around it.
        const float k8 = 0.82f, off = (1 - k8) / 2;
        c.Save();
        // Translating before scaling keeps the offset itself unscaled, which is what the head
        // formula after Restore relies on.
        c.Translate(s * off, s * off);
        c.Scale(k8);
        var head = Vehicles.Draw(c, family, 3, s, tint);
        c.Restore();
        Glyphs.GemOf(c, s * 0.44f, s * 0.78f, s * 0.12f, Palette.Jewels[(k - 1) % Palette.Jewels.Length]);
        // Same mapping as the canvas: a head at x = 384 gives 69.12 + 314.88 = 384. From here on,
        // coordinates are full bitmap pixels again.
        var hx = s * off + head.x * k8;
        var hy = s * off + head.y * k8;
        // Enlarged by a tenth; the larger radius shapes the crown and, once returned, sizes the
        // eye sprites.
        var hr = head.r * k8 * 1.1f;
        if (gen == 2)
        {
            using var crown = Poly((hx - hr, hy - hr * 0.7f), (hx - hr * 1.1f, hy - hr * 1.6f), (hx - hr * 0.45f, hy - hr * 1.15f), (hx, hy - hr * 1.8f),
                (hx + hr * 0.45f, hy - hr * 1.15f), (hx + hr * 1.1f, hy - hr * 1.6f), (hx + hr, hy - hr * 0.7f));
            Shape(c, crown, Palette.Gold, 6);
        }
        return (hx, hy, hr);
    }
}

/// <summary>The eleven block trait icons, in trait order; the last (no trait) is an empty badge.</summary>
public static class TraitIcons
{
    /// <summary>
    /// Bound of the trait loop in Build. The colour table needs this many entries, and an index
    /// past its end throws.
    /// </summary>
    public const int Count = 11;

    /// <summary>
    /// Gfx is spelled out because this class's own Draw hides the statically imported one.
    /// </summary>
    public static SKBitmap Draw(int trait, int s) => Gfx.Draw(s, s, c =>
    {
        var colors = new[] { "#5FA8FF", "#5BE37D", "#9D6BFF", "#FF7A3D", "#62E4F4", "#FF7A3D", "#FF7A3D", "#FF4A3D", "#2FD39A", "#FFC83D", "#8A93A3" };
        var m = Material.Of(Hex(colors[trait]), 0.3f);
        var cx = s / 2f;
        using (var badge = Circle(cx, cx * 0.96f, s * 0.4f)) Shape(c, badge, m, 3);
        // Leaves with the bare badge; without this return, trait 10 would fall into the default
        // arm and get the coin.
        if (trait == 10) return;
        var w = Palette.White;
        // The arms build a fresh path that this method owns and disposes after drawing. The
        // default arm serves trait 9.
        SKPath icon = trait switch
        {
            0 => Shield(cx, s),
            1 => Cross(cx, s * 0.5f, s * 0.5f),
            2 => Swirl(cx, s),
            3 => Star(cx, cx, s * 0.3f, 8, 0.5f),
            4 => Gem(cx, s),
            5 => Union(Beam(cx, cx, s * 0.62f, s * 0.14f, 0, 3), Poly((cx - s * 0.36f, cx), (cx - s * 0.22f, cx - s * 0.14f), (cx - s * 0.22f, cx + s * 0.14f)), Poly((cx + s * 0.36f, cx), (cx + s * 0.22f, cx - s * 0.14f), (cx + s * 0.22f, cx + s * 0.14f))),
            6 => Union(Beam(cx, cx, s * 0.62f, s * 0.14f, 90, 3), Poly((cx, cx - s * 0.36f), (cx - s * 0.14f, cx - s * 0.22f), (cx + s * 0.14f, cx - s * 0.22f)), Poly((cx, cx + s * 0.36f), (cx - s * 0.14f, cx + s * 0.22f), (cx + s * 0.14f, cx + s * 0.22f))),
            7 => Union(Beam(cx, cx, s * 0.64f, s * 0.13f, 0, 3), Beam(cx, cx, s * 0.64f, s * 0.13f, 90, 3)),
            8 => Union(Cross(cx - s * 0.1f, s * 0.44f, s * 0.34f), Cross(cx + s * 0.14f, s * 0.6f, s * 0.26f)),
            _ => Coin(cx, s),
        };
        Shape(c, icon, w, 2.2f, false, false);
        icon.Dispose();
    });

    private static SKPath Shield(float cx, float s)
    {
        var p = new SKPath();
        p.MoveTo(cx - s * 0.22f, s * 0.26f);
        p.LineTo(cx + s * 0.22f, s * 0.26f);
        p.LineTo(cx + s * 0.22f, s * 0.48f);
        p.QuadTo(cx + s * 0.2f, s * 0.68f, cx, s * 0.76f);
        p.QuadTo(cx - s * 0.2f, s * 0.68f, cx - s * 0.22f, s * 0.48f);
        p.Close();
        return p;
    }

    /// <summary>
    /// The two bars are merged into one path so that no outline runs across the middle.
    /// </summary>
    private static SKPath Cross(float cx, float cy, float len) => Union(Beam(cx, cy, len, len * 0.32f, 0, 2), Beam(cx, cy, len, len * 0.32f, 90, 2));

    private static SKPath Swirl(float cx, float s)
    {
        var p = new SKPath();
        for (var i = 0; i <= 40; i++)
        {
            // t runs from 0 to 1 over 1.6 turns while the radius grows from 0.04 s to 0.32 s,
            // about 3 to 23 px on a 72 px icon.
            var t = i / 40f;
            var a = t * MathF.PI * 3.2f;
            var r = s * (0.04f + t * 0.28f);
            var x = cx + MathF.Cos(a) * r;
            var y = cx + MathF.Sin(a) * r;
            if (i == 0) p.MoveTo(x, y); else p.LineTo(x, y);
        }
        using var st = StrokePaint(SKColors.White, s * 0.09f);
        // Turns the open line into a closed outline, so Shape can fill and edge it like the other
        // icons; the paint supplies the width, and its colour does not matter.
        return st.GetFillPath(p);
    }

    private static SKPath Gem(float cx, float s) => Poly((cx - s * 0.24f, s * 0.38f), (cx - s * 0.12f, s * 0.26f), (cx + s * 0.12f, s * 0.26f), (cx + s * 0.24f, s * 0.38f), (cx, s * 0.74f));

    /// <summary>
    /// The star is a hole, so the badge colour shows through it.
    /// </summary>
    private static SKPath Coin(float cx, float s) => Difference(Circle(cx, cx, s * 0.27f), Star(cx, cx, s * 0.14f, 5, 0.45f));
}
