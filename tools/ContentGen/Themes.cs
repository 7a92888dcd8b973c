/*
 * Paints one backdrop bitmap of W by H for a theme number. Deco seeds a random generator, has a
 * private routine draw the scene on the canvas, then multiplies the result by a vertical fade.
 * Except for Waves, the routines take their positions from that one generator, so a call added or
 * moved shifts whatever is drawn after it in the theme. Layered scenes go from the highest base
 * line to the lowest, so nearer layers cover farther ones.
 */
using SkiaSharp;
using static Vornhalt.ContentGen.Gfx;

namespace Vornhalt.ContentGen;

/// <summary>
/// Board backdrop decorations, one per theme: hills, dunes, snow peaks, sea, clouds, space. Soft silhouettes
/// with alpha so they sit over the board backdrop without fighting the blocks.
/// </summary>
public static class Themes
{
    public const int W = 2484, H = 1600;

    public static SKBitmap Deco(int theme) => Draw(W, H, c =>
    {
        // The seed depends only on the theme, so a rerun places things the same way and themes
        // differ from each other.
        var rnd = new Random(1000 + theme);
        switch (theme)
        {
            case 0: Ridges(c, rnd, new[] { "#2F5A2E", "#3C7237", "#4E8C42" }, 0.55f, 120); Trees(c, rnd); break;
            case 1: Ridges(c, rnd, new[] { "#7A5A32", "#A07840", "#C8A060" }, 0.6f, 70); break;
            case 2: Peaks(c, rnd); break;
            case 3: Waves(c); break;
            case 4: Clouds(c, rnd); break;
            // Any number outside 0 to 4 also ends up here.
            default: Space(c, rnd); break;
        }
        // the band fades out at its bottom (and top), so it draws no hard line across the board
        using var fade = new SKPaint { BlendMode = SKBlendMode.DstIn };
        // DstIn keeps the picture and multiplies it by the gradient's alpha, so this must come
        // after the scene. With H = 1600 the alpha is full from y = 64 to 1280 and back at zero
        // near 1597.
        fade.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, H),
            new[] { SKColors.Transparent, SKColors.White, SKColors.White, SKColors.Transparent }, new[] { 0f, 0.04f, 0.8f, 0.998f }, SKShaderTileMode.Clamp);
        c.DrawRect(0, 0, W, H, fade);
    });

    private static void Ridges(SKCanvas c, Random rnd, string[] colors, float top, float amp)
    {
        for (var layer = 0; layer < colors.Length; layer++)
        {
            // For top = 0.55 the three layers start at 880, 1072 and 1264, and each is more opaque
            // than the one behind it.
            var baseY = H * (top + layer * 0.12f);
            using var p = new SKPath();
            p.MoveTo(0, H);
            p.LineTo(0, baseY);
            var phase = (float)rnd.NextDouble() * 6;
            // The first factor stays between 0.2 and 1 and the second between -1 and 1, so the
            // ridge never strays more than amp from baseY.
            for (var x = 0; x <= W; x += 24)
                p.LineTo(x, baseY - amp * (0.6f + 0.4f * MathF.Sin(x / (260f + layer * 90) + phase)) * MathF.Sin(x / 700f + phase * 0.5f + layer));
            p.LineTo(W, H);
            p.Close();
            using var f = FillPaint(Alpha(Hex(colors[layer]), 0.35f + layer * 0.12f));
            c.DrawPath(p, f);
        }
    }

    private static void Trees(SKCanvas c, Random rnd)
    {
        for (var i = 0; i < 14; i++)
        {
            var x = (float)rnd.NextDouble() * W;
            // This is the foot of the tree, 1280 to 1520, which lies in the fading part of the
            // band; the tip is 120 to 240 higher.
            var y = H * (0.8f + (float)rnd.NextDouble() * 0.15f);
            var s = 60 + (float)rnd.NextDouble() * 60;
            using var tree = Poly((x, y - s * 2), (x + s * 0.7f, y), (x - s * 0.7f, y));
            Shape(c, tree, Material.Of(Hex("#2E5A2A"), 0.2f), 0, false, false);
        }
    }

    private static void Peaks(SKCanvas c, Random rnd)
    {
        for (var layer = 0; layer < 2; layer++)
        {
            var baseY = H * (0.62f + layer * 0.16f);
            for (var i = 0; i < 5 + layer * 2; i++)
            {
                var x = (float)rnd.NextDouble() * W;
                var h = 300 + (float)rnd.NextDouble() * 300;
                var w = h * 1.3f;
                // The feet stand on the bottom edge, not on baseY, so the slope must be worked out
                // from H - top.
                using var peak = Poly((x, baseY - h), (x + w, H), (x - w, H));
                using var f = FillPaint(Alpha(Hex(layer == 0 ? "#6F8FB8" : "#A9C2DE"), 0.7f));
                c.DrawPath(peak, f);
                // the cap follows the slopes: at a depth d below the top the peak is d * w / (H - top) wide each way
                var top = baseY - h;
                float Half(float depth) => depth * w / (H - top);
                // With h = 400 in layer 0, top is 592, w is 520 and d is 112, so the cap reaches
                // 112 * 520 / 1008, about 58 px, to either side.
                var d = h * 0.28f;
                using var snow = Poly((x, top), (x + Half(d), top + d), (x + Half(d) * 0.45f, top + d * 0.82f), (x, top + d * 0.95f),
                    (x - Half(d) * 0.4f, top + d * 0.78f), (x - Half(d), top + d));
                using var sf = FillPaint(Alpha(SKColors.White, 0.9f));
                c.DrawPath(snow, sf);
            }
        }
    }

    private static void Waves(SKCanvas c)
    {
        for (var layer = 0; layer < 4; layer++)
        {
            var baseY = H * (0.58f + layer * 0.1f);
            using var p = new SKPath();
            p.MoveTo(0, H);
            for (var x = 0; x <= W; x += 16) p.LineTo(x, baseY + 26 * MathF.Sin(x / 90f + layer * 1.7f));
            p.LineTo(W, H);
            p.Close();
            using var f = FillPaint(Alpha(Mix(Hex("#2C6FB8"), Hex("#0E2A50"), layer / 3f), 0.5f + layer * 0.12f));
            c.DrawPath(p, f);
            using var crest = StrokePaint(Alpha(SKColors.White, 0.35f), 6);
            // The crest is an open path of its own, because stroking the filled shape would also
            // line its sides and bottom.
            using var line = new SKPath();
            for (var x = 0; x <= W; x += 16)
            {
                // Must stay the same formula as the fill above, or the crest leaves the water's
                // edge.
                var y = baseY + 26 * MathF.Sin(x / 90f + layer * 1.7f);
                if (x == 0) line.MoveTo(x, y); else line.LineTo(x, y);
            }
            c.DrawPath(line, crest);
        }
    }

    private static void Clouds(SKCanvas c, Random rnd)
    {
        for (var i = 0; i < 12; i++)
        {
            var x = (float)rnd.NextDouble() * W;
            var y = H * (0.15f + (float)rnd.NextDouble() * 0.8f);
            var s = 90 + (float)rnd.NextDouble() * 120;
            // Joined into one path so the translucent fill is laid down once; separate puffs would
            // show brighter patches where they overlap.
            using var cloud = Union(Circle(x, y, s), Circle(x + s, y + s * 0.2f, s * 0.8f), Circle(x - s, y + s * 0.25f, s * 0.7f), RoundRect(x - s * 1.6f, y, s * 3.2f, s * 0.9f, s * 0.45f));
            using var f = FillPaint(Alpha(SKColors.White, 0.22f + (float)rnd.NextDouble() * 0.2f));
            c.DrawPath(cloud, f);
        }
    }

    private static void Space(SKCanvas c, Random rnd)
    {
        for (var i = 0; i < 260; i++)
        {
            var x = (float)rnd.NextDouble() * W;
            var y = (float)rnd.NextDouble() * H;
            var r = 1.5f + (float)rnd.NextDouble() * 3.5f;
            using var f = FillPaint(Alpha(SKColors.White, 0.3f + (float)rnd.NextDouble() * 0.6f));
            c.DrawCircle(x, y, r, f);
        }
        // Glow, planet and ring share one centre. The glow goes first to lie behind the planet,
        // and the ring last, so its whole oval crosses the disc and sticks out 120 px on both
        // sides.
        Glow(c, W * 0.78f, H * 0.3f, 420, Hex("#B277FF"), 0.35f);
        using (var planet = Circle(W * 0.78f, H * 0.3f, 180)) Shape(c, planet, Material.Of(Hex("#7A5BC8"), 0.35f), 0, false, true);
        using (var ring = StrokePaint(Alpha(Hex("#D8C8FF"), 0.7f), 14))
            c.DrawOval(new SKRect(W * 0.78f - 300, H * 0.3f - 50, W * 0.78f + 300, H * 0.3f + 50), ring);
        using (var moon = Circle(W * 0.18f, H * 0.7f, 90)) Shape(c, moon, Material.Of(Hex("#8FA3C0"), 0.3f), 0, false, true);
    }
}
