/*
 * Paints the effect textures in code and gathers them in one atlas. Build adds the sprites in
 * turn, each drawn on its own canvas with coordinates fixed for that canvas size, so resizing a
 * picture means reworking its numbers. The explosion is the only animated one: Build calls
 * Explosion for eight moments between 0 and 1, and that method derives size, colour and fading
 * from the moment alone. Its random numbers start from a fixed seed, which keeps the frames
 * consistent with one another.
 */
using SkiaSharp;
using static Vornhalt.ContentGen.Gfx;

namespace Vornhalt.ContentGen;

/// <summary>Effect pictures: an explosion flipbook and single textures the effect routines scale, spin and fade.</summary>
public static class Effects
{
    public static Atlas Build()
    {
        var fx = new Atlas("effects", 2048);
        for (var f = 0; f < 8; f++)
        {
            // Dividing by 7 rather than 8 makes the last of the eight frames land exactly on t =
            // 1, while the sprite names run from 1 to 8.
            var t = f / 7f;
            fx.Add($"fx_explosion_{f + 1}", Draw(256, 256, c => Explosion(c, 256, t)));
        }
        fx.Add("fx_smoke", Draw(96, 96, c => Glow(c, 48, 48, 48, Hex("#9AA3B5"), 0.8f)));
        fx.Add("fx_spark", Draw(48, 48, c => { Glow(c, 24, 24, 22, Hex("#FFE28A"), 1f); using var p = Star(24, 24, 20, 4, 0.25f); using var f = FillPaint(SKColors.White); c.DrawPath(p, f); }));
        fx.Add("fx_nova_red", Draw(256, 256, c =>
        {
            Glow(c, 128, 128, 128, Hex("#FF4A3D"), 0.9f);
            using var ring = StrokePaint(Alpha(Hex("#FFD0C0"), 0.9f), 10);
            c.DrawCircle(128, 128, 84, ring);
            using var core = Star(128, 128, 70, 12, 0.35f);
            using var cp = FillPaint(Alpha(SKColors.White, 0.85f));
            c.DrawPath(core, cp);
        }));
        fx.Add("fx_rocket_red", Draw(64, 128, c =>
        {
            using var body = RoundRect(22, 22, 20, 74, 10);
            Shape(c, body, Palette.Red, 3);
            using var nose = Poly((22, 28), (32, 8), (42, 28));
            Shape(c, nose, Palette.Silver, 3);
            using var fins = Union(Poly((22, 80), (8, 100), (22, 96)), Poly((42, 80), (56, 100), (42, 96)));
            Shape(c, fins, Palette.Silver, 3);
            Glow(c, 32, 106, 18, Hex("#FFB23E"), 1f);
        }), 0.5f, 0.2f);
        fx.Add("fx_rocket_trail", Draw(48, 160, c =>
        {
            using var p = FillPaint(SKColors.White);
            // fades in over its first pixels (the rocket covers them) and out to nothing at its end
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(24, 2), new SKPoint(24, 156), new[] { Alpha(Hex("#FFD07A"), 0), Alpha(Hex("#FFD07A"), 0.95f), Alpha(Hex("#FF4A3D"), 0) }, new[] { 0f, 0.06f, 1f }, SKShaderTileMode.Clamp);
            // Narrows from 24 px at the rocket's end to 4 px at the tail.
            using var trail = Poly((12, 2), (36, 2), (26, 156), (22, 156));
            c.DrawPath(trail, p);
        }), 0.5f, 0f);
        fx.Add("fx_sparkle_green", Draw(96, 96, c => { Glow(c, 48, 48, 48, Hex("#5BE37D"), 0.9f); using var p = Star(48, 48, 40, 4, 0.22f); using var f = FillPaint(Hex("#E8FFE8")); c.DrawPath(p, f); }));
        fx.Add("fx_plus_green", Draw(72, 72, c => { using var p = Union(RoundRect(28, 8, 16, 56, 5), RoundRect(8, 28, 56, 16, 5)); Shape(c, p, Palette.Green, 3); }));
        fx.Add("fx_powerup_ring_blue", Draw(320, 320, c =>
        {
            Glow(c, 160, 160, 160, Hex("#4FA8FF"), 0.45f);
            for (var i = 0; i < 5; i++)
            {
                // From the outer arc to the inner one the colour moves towards white, the opacity
                // falls from 0.85 to 0.45 and the width from 12 to 6.
                using var arc = StrokePaint(Alpha(Mix(Hex("#8CD0FF"), SKColors.White, i / 5f), 0.85f - i * 0.1f), 12 - i * 1.5f);
                // Each arc lies 8 px further in and starts 72 degrees later, so five starts share
                // out the full circle, and the 220 degree sweeps overlap.
                c.DrawArc(new SKRect(40 + i * 8, 40 + i * 8, 280 - i * 8, 280 - i * 8), i * 72, 220, false, arc);
            }
        }));
        fx.Add("fx_muzzle_purple", Draw(128, 128, c =>
        {
            Glow(c, 64, 64, 64, Hex("#B277FF"), 1f);
            using var p = Circle(64, 64, 26);
            using var f = FillPaint(Alpha(Hex("#F0E0FF"), 0.95f));
            c.DrawPath(p, f);
        }));
        fx.Add("fx_muzzle_blue", Draw(128, 128, c =>
        {
            Glow(c, 64, 64, 60, Hex("#4FA8FF"), 0.9f);
            using var p = Star(64, 64, 58, 9, 0.32f);
            using var f = FillPaint(Alpha(Hex("#DDF0FF"), 0.95f));
            c.DrawPath(p, f);
        }));
        fx.Add("fx_portal_blue", Draw(512, 512, c =>
        {
            Glow(c, 256, 256, 256, Hex("#3B7FF0"), 0.8f);
            for (var arm = 0; arm < 4; arm++)
            {
                using var spiral = new SKPath();
                for (var i = 0; i <= 60; i++)
                {
                    var t = i / 60f;
                    // An arm makes 1.2 turns while its radius grows from 20 to 230. With half the
                    // 14 px stroke it reaches 237, inside the 256 px half width; the four arms
                    // start a quarter turn apart.
                    var a = arm * MathF.PI / 2 + t * MathF.PI * 2.4f;
                    var r = 20 + t * 210;
                    var x = 256 + MathF.Cos(a) * r;
                    var y = 256 + MathF.Sin(a) * r;
                    if (i == 0) spiral.MoveTo(x, y); else spiral.LineTo(x, y);
                }
                using var sp = StrokePaint(Alpha(Hex("#BFE4FF"), 0.75f), 14);
                c.DrawPath(spiral, sp);
            }
            Glow(c, 256, 256, 70, SKColors.White, 0.95f);
        }));
        fx.Add("fx_label_critical", Draw(360, 128, c =>
        {
            // Stretching a round star sideways about its own centre gives a half width of 50 * 3.1
            // = 155, so the burst spans x 25 to 335 and leaves room for its outline.
            using var burst = Transformed(Star(180, 60, 50, 14, 0.72f), SKMatrix.CreateScale(3.1f, 1, 180, 60));
            Shape(c, burst, Material.Of(Hex("#FF4A3D"), 0.3f), 4);
            Glyphs.Lettering(c, "CRITICAL!", 180, 82, 60, SKColors.White, Hex("#FFE28A"), 5);
        }));
        fx.Add("fx_label_gold", Draw(256, 96, c =>
        {
            // The radius is half the height, so the ends are half circles. They finish at x 40 and
            // x 216, which is just the 40 px border passed below on either side; keep inset,
            // radius and border in step.
            using var pill = RoundRect(6, 14, 244, 68, 34);
            Shape(c, pill, new Material(Alpha(Hex("#2A3246"), 0.85f), Alpha(Hex("#141B2A"), 0.85f), Alpha(Ink, 0.9f)), 3, false, false);
        }), border: new[] { 40, 40, 40, 40 });
        fx.Add("fx_fast_forward", Draw(320, 200, c =>
        {
            for (var i = 0; i < 2; i++)
            {
                // The second triangle starts at x 160, where the tip of the first one ends.
                using var tri = Poly((60 + i * 100, 40), (160 + i * 100, 100), (60 + i * 100, 160));
                Shape(c, tri, Palette.White, 5);
            }
            using var lines = StrokePaint(Alpha(SKColors.White, 0.6f), 8);
            for (var i = 0; i < 3; i++) c.DrawLine(10, 70 + i * 30, 46, 70 + i * 30, lines);
        }));
        fx.Add("fx_refresh_balls", Draw(256, 256, c =>
        {
            using var arrows = StrokePaint(SKColors.White, 18);
            // The two arcs run from 200 to 330 and from 20 to 150 degrees, leaving two gaps of 50
            // degrees near the arrow heads.
            c.DrawArc(new SKRect(40, 40, 216, 216), 200, 130, false, arrows);
            c.DrawArc(new SKRect(40, 40, 216, 216), 20, 130, false, arrows);
            using var head1 = Poly((200, 40), (224, 92), (172, 84));
            // This is the first head turned half round the centre: (200, 40) becomes (256 - 200,
            // 256 - 40) = (56, 216). Move both together.
            using var head2 = Poly((56, 216), (32, 164), (84, 172));
            Shape(c, head1, Palette.White, 0, false, false);
            Shape(c, head2, Palette.White, 0, false, false);
            // A 96 px ball placed at 80 leaves 80 px on each side, which centres it in the 256 px
            // picture.
            var ball = Battle.Ball(Battle.BallColors[4], 96);
            c.DrawBitmap(ball, 80, 80);
        }));
        fx.Add("fx_fly_coin", Draw(96, 96, c => Glyphs.Coin(c, 0, 0, 96)));
        fx.Add("fx_fly_jewel", Draw(96, 96, c => Glyphs.Gem(c, 0, 0, 96)));
        return fx;
    }

    /// <summary>
    /// Draws one frame of side s at moment t, from 0 to 1, back to front: orange glow, rays, puffs,
    /// white flash. The order matters because the puffs must cover the rays and the flash must
    /// cover the puffs.
    /// </summary>
    private static void Explosion(SKCanvas c, int s, float t)
    {
        var cx = s / 2f;
        // The square root makes the blast open fast and then slow down: 0.35 at the start, about
        // 0.6 one frame later and 1 at the end.
        var grow = 0.35f + 0.65f * MathF.Sqrt(t);
        var fade = 1 - 0.8f * t * t;   // the last frame still shows the thinning smoke
        Glow(c, cx, cx, s * 0.48f * grow, Hex("#FF7A2D"), 0.9f * fade);
        // Only the first four frames pass, the fourth at t = 3/7. The ray opacity falls from 0.9
        // towards 0 at the same limit, so the rays don't vanish with a jump.
        if (t < 0.45f)
        {
            using var rays = Star(cx, cx, s * 0.48f * grow, 10, 0.35f, -90 + t * 40);
            using var rp = FillPaint(Alpha(Hex("#FFE28A"), (0.45f - t) * 2));
            c.DrawPath(rays, rp);
        }
        // The same seed in every frame, with three draws per puff in a fixed order, gives a puff
        // the same angle, size and colour shift throughout. An extra or skipped draw would change
        // the puffs after it, and one that depended on t would make them jump between frames.
        var rnd = new Random(7);
        var hot = new[] { Hex("#FFF6C0"), Hex("#FFC23D"), Hex("#FF7A2D"), Hex("#C8382B"), Hex("#5C4A4E") };
        for (var i = 0; i < 10; i++)
        {
            var a = i * MathF.PI * 2 / 10 + (float)rnd.NextDouble() * 0.4f;
            var d = s * 0.2f * grow;
            // The largest puff is 256 * 0.16 * 1.4, about 57 px, and lies 51 px from the centre at
            // the end, so it stays inside the 128 px half width.
            var r = s * (0.11f + (float)rnd.NextDouble() * 0.05f) * (0.7f + grow * 0.7f);
            // A position along the five colours: t = 4/7 with a shift of 0.3 gives 2.59, between
            // the third and the fourth. The cap of 3.999 keeps the index after it at 4 or less.
            var k = Math.Clamp(t * 4 + (float)rnd.NextDouble() * 0.6f, 0, hot.Length - 1.001f);
            var col = Mix(hot[(int)k], hot[(int)k + 1], k - (int)k);
            using var puff = Circle(cx + MathF.Cos(a) * d, cx + MathF.Sin(a) * d, r);
            using var p = FillPaint(Alpha(col, fade));
            c.DrawPath(puff, p);
        }
        // The flash is at full strength in the first frame and would reach zero at t = 0.5, just
        // where it stops being drawn.
        if (t < 0.5f) Glow(c, cx, cx, s * 0.24f, SKColors.White, 1 - t * 2);
    }
}
