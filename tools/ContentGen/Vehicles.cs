/*
 * Draws enemies from vector shapes: a body by family and tier, a separate head bitmap with open or
 * closed eyes, and a white glow made from a finished bitmap. Draw picks the family's routine,
 * which paints from back to front so that later parts hide the joints of earlier ones, and returns
 * where the head belongs on that body. Head knows nothing of that position, so whoever combines
 * the two must use the returned values. Measures are fractions of the box or head size, which lets
 * the same design be drawn at any scale.
 */
using SkiaSharp;
using static Vornhalt.ContentGen.Gfx;

namespace Vornhalt.ContentGen;

/// <summary>
/// Enemy vehicles seen from above, nose pointing down at the player's launcher. One drawing routine per family;
/// the tier (0-3) adds weight: armour skirts, more barrels, rivets and warning lights.
/// </summary>
public static class Vehicles
{
    /// <summary>
    /// The index is the family number used by Draw and Head, so the order must agree with
    /// FamilyColors and with the switch in Draw.
    /// </summary>
    public static readonly string[] Families = { "tank", "yellow_tank", "grey_tank", "aircraft", "ship", "spaceship" };

    public static readonly SKColor[] FamilyColors =
    {
        Hex("#7DBB4E"), Hex("#F2C53D"), Hex("#9CA6B4"), Hex("#5DA9E9"), Hex("#4F7BC4"), Hex("#A77BE6"),
    };

    /// <summary>Draws the vehicle in a box of size s (top-left 0,0). Returns the head centre and size.</summary>
    public static (float x, float y, float r) Draw(SKCanvas c, int family, int tier, float s, SKColor? tint = null)
    {
        // The colour table is read only without a tint. A family number beyond the table then
        // throws, while with a tint it is drawn as a spaceship.
        var col = tint ?? FamilyColors[family];
        var main = Material.Of(col, 0.3f);
        var dark = Material.Of(Mix(col, Ink, 0.45f), 0.25f);
        var metal = new Material(Hex("#D6DCE4"), Hex("#6E7886"), Ink);
        // One unit is 1/64 of the box; outlines and small parts are measured in it so they grow
        // along with the body.
        var o = s / 64f;
        // The three tank families share one routine and differ only in colour.
        return family switch
        {
            0 or 1 or 2 => Tank(c, s, tier, main, dark, metal, o),
            3 => Aircraft(c, s, tier, main, dark, metal, o),
            4 => Ship(c, s, tier, main, dark, metal, o),
            _ => Spaceship(c, s, tier, main, dark, metal, o),
        };
    }

    private static void Rivets(SKCanvas c, IEnumerable<(float x, float y)> at, float r)
    {
        foreach (var (x, y) in at)
        {
            using var p = Circle(x, y, r);
            Shape(c, p, Palette.Silver, r * 0.5f, false, false);
        }
    }

    private static void Light(SKCanvas c, float x, float y, float r)
    {
        // The glow goes first, so the bulb stays crisp on top of it.
        Glow(c, x, y, r * 3, Hex("#FF4A3D"), 0.8f);
        using var p = Circle(x, y, r);
        Shape(c, p, Palette.Red, r * 0.5f, false, true);
    }

    private static (float, float, float) Tank(SKCanvas c, float s, int tier, Material main, Material dark, Material metal, float o)
    {
        var cx = s / 2;
        var hw = s * (0.28f + tier * 0.02f);
        // Higher tiers stretch the body both ways: from 0.16 to 0.84 of the box at tier 0, and
        // from 0.115 to 0.87 at tier 3.
        var top = s * (0.16f - tier * 0.015f);
        var bottom = s * (0.84f + tier * 0.01f);
        // tracks
        var tw = s * (0.12f + tier * 0.015f);
        foreach (var side in new[] { -1, 1 })
        {
            // The track starts 0.15 of its width inside the hull's side, so the hull drawn later
            // covers the seam. At tier 3 the outer edge is at about 0.98 of the box, which leaves
            // hardly any room for wider tracks.
            var x = cx + side * (hw + tw * 0.35f) - tw / 2;
            using var track = RoundRect(x, top, tw, bottom - top, tw * 0.45f);
            Shape(c, track, dark, 2.2f * o);
            for (var i = 0; i < 6 + tier; i++)
            {
                // The half step centres each tread in its share of the track, leaving equal gaps
                // at both ends.
                var yy = top + (bottom - top) * (i + 0.5f) / (6 + tier);
                using var tread = RoundRect(x + tw * 0.18f, yy - o * 0.9f, tw * 0.64f, o * 1.8f, o);
                using var tp = FillPaint(Alpha(Ink, 0.55f));
                c.DrawPath(tread, tp);
            }
        }
        // hull
        using (var hull = Poly((cx - hw, top + s * 0.06f), (cx + hw, top + s * 0.06f), (cx + hw, bottom - s * 0.1f),
                   (cx + hw * 0.75f, bottom), (cx - hw * 0.75f, bottom), (cx - hw, bottom - s * 0.1f)))
            Shape(c, hull, main, 2.4f * o);
        if (tier >= 1)
        {
            using var plate = RoundRect(cx - hw * 0.8f, top + s * 0.1f, hw * 1.6f, s * 0.08f, o * 2);
            Shape(c, plate, dark, 1.8f * o, false);
        }
        if (tier >= 2)
            Rivets(c, new[] { (cx - hw * 0.8f, bottom - s * 0.14f), (cx + hw * 0.8f, bottom - s * 0.14f), (cx - hw * 0.8f, top + s * 0.24f), (cx + hw * 0.8f, top + s * 0.24f) }, o * 1.6f);
        // barrels toward the player
        var barrels = tier switch { 0 or 1 => 1, 2 => 2, _ => 3 };
        var bl = s * (0.3f + tier * 0.03f);
        var bw = s * (0.07f + tier * 0.008f);
        for (var i = 0; i < barrels; i++)
        {
            // Centres the row on the hull: two barrels sit at -0.75 and +0.75 barrel widths, three
            // at -1.5, 0 and +1.5. They begin at half the box height, where the turret drawn
            // afterwards hides their rear ends.
            var bx = cx + (i - (barrels - 1) / 2f) * bw * 1.5f;
            using var barrel = RoundRect(bx - bw / 2, s * 0.5f, bw, bl, bw * 0.3f);
            Shape(c, barrel, metal, 2f * o);
            using var muzzle = RoundRect(bx - bw * 0.7f, s * 0.5f + bl - bw * 0.8f, bw * 1.4f, bw * 0.9f, bw * 0.3f);
            Shape(c, muzzle, dark, 1.8f * o, false);
        }
        // turret
        var tr = s * (0.17f + tier * 0.015f);
        using (var turret = tier >= 3 ? Star(cx, s * 0.46f, tr * 1.18f, 8, 0.86f, -90) : Circle(cx, s * 0.46f, tr))
            Shape(c, turret, main, 2.4f * o);
        if (tier >= 3)
        {
            Light(c, cx - hw * 0.7f, bottom - s * 0.05f, o * 1.6f);
            Light(c, cx + hw * 0.7f, bottom - s * 0.05f, o * 1.6f);
        }
        // The head sits slightly above the turret's centre, at 0.44 of the box against 0.46.
        return (cx, s * 0.44f, tr);
    }

    private static (float, float, float) Aircraft(SKCanvas c, float s, int tier, Material main, Material dark, Material metal, float o)
    {
        var cx = s / 2;
        // This is the reach of one wing, not of both. At tier 3 it is 0.475, so the tips end just
        // inside the box.
        var span = s * (0.4f + tier * 0.025f);
        // wings
        using (var wings = Poly((cx, s * 0.34f), (cx + span, s * (0.42f - tier * 0.02f)), (cx + span, s * 0.54f), (cx + s * 0.08f, s * 0.58f),
                   (cx - s * 0.08f, s * 0.58f), (cx - span, s * 0.54f), (cx - span, s * (0.42f - tier * 0.02f))))
            Shape(c, wings, main, 2.4f * o);
        // tail
        using (var tail = Poly((cx, s * 0.08f), (cx + s * 0.2f, s * 0.14f), (cx + s * 0.2f, s * 0.2f), (cx - s * 0.2f, s * 0.2f), (cx - s * 0.2f, s * 0.14f)))
            Shape(c, tail, dark, 2.2f * o);
        // engines / missiles under the wings
        var pods = tier switch { 0 => 0, 1 => 1, 2 => 2, _ => 3 };
        for (var i = 1; i <= pods; i++)
            foreach (var side in new[] { -1, 1 })
            {
                // Dividing by a little more than the pod count keeps the outermost pod on the
                // wing: at tier 3 the offsets are about 0.21, 0.33 and 0.44 of the box, against a
                // reach of 0.475.
                var px = cx + side * (s * 0.1f + i * span / (pods + 1.2f));
                using var pod = RoundRect(px - o * 2.2f, s * 0.42f, o * 4.4f, s * 0.18f, o * 2.2f);
                Shape(c, pod, metal, 1.8f * o);
            }
        // fuselage
        var fw = s * (0.11f + tier * 0.012f);
        using (var body = new SKPath())
        {
            body.MoveTo(cx - fw, s * 0.12f);
            body.LineTo(cx + fw, s * 0.12f);
            body.LineTo(cx + fw, s * 0.7f);
            // The curve goes only halfway to its control point, so the nose ends at 0.84 of the
            // box, not at 0.98.
            body.QuadTo(cx, s * 0.98f, cx - fw, s * 0.7f);
            body.Close();
            Shape(c, body, main, 2.4f * o);
        }
        if (tier >= 3)
        {
            Light(c, cx - span + o * 3, s * 0.5f, o * 1.5f);
            Light(c, cx + span - o * 3, s * 0.5f, o * 1.5f);
        }
        if (tier >= 2) Rivets(c, new[] { (cx - s * 0.26f, s * 0.47f), (cx + s * 0.26f, s * 0.47f) }, o * 1.4f);
        return (cx, s * 0.62f, fw * 1.25f);
    }

    private static (float, float, float) Ship(SKCanvas c, float s, int tier, Material main, Material dark, Material metal, float o)
    {
        var cx = s / 2;
        // The wake spreads to 1.4 times this half-width, which at tier 3 is 0.46 of the box and
        // still fits.
        var hw = s * (0.24f + tier * 0.03f);
        // wake
        using (var wake = Poly((cx - hw * 0.6f, s * 0.12f), (cx + hw * 0.6f, s * 0.12f), (cx + hw * 1.4f, s * 0.02f), (cx - hw * 1.4f, s * 0.02f)))
        using (var wp = FillPaint(Alpha(SKColors.White, 0.35f)))
            c.DrawPath(wake, wp);
        using (var hull = new SKPath())
        {
            hull.MoveTo(cx - hw, s * 0.1f);
            hull.LineTo(cx + hw, s * 0.1f);
            hull.LineTo(cx + hw, s * 0.62f);
            // The two curves meet at the bow, so here the tip really lies at 0.96 of the box.
            hull.QuadTo(cx + hw, s * 0.82f, cx, s * 0.96f);
            hull.QuadTo(cx - hw, s * 0.82f, cx - hw, s * 0.62f);
            hull.Close();
            Shape(c, hull, main, 2.4f * o);
        }
        using (var deck = RoundRect(cx - hw * 0.72f, s * 0.16f, hw * 1.44f, s * 0.5f, o * 3))
            Shape(c, deck, Material.Of(Hex("#C9B48A"), 0.2f), 1.8f * o, false);
        // Gun places: x in hull half-widths from the middle, y as a fraction of the box. Tiers add
        // to the list, giving 1, 2, 4 and 6 guns. At tier 2 the half-width is 0.3, so x = 0.55
        // lands at 0.5 + 0.165 = 0.665 of the box.
        var slots = new List<(float x, float y)> { (0, 0.22f) };
        if (tier >= 1) slots.Add((0, 0.72f));
        if (tier >= 2) { slots.Add((-0.55f, 0.34f)); slots.Add((0.55f, 0.34f)); }
        if (tier >= 3) { slots.Add((-0.55f, 0.6f)); slots.Add((0.55f, 0.6f)); }
        foreach (var (gx, gyf) in slots)
        {
            var x = cx + gx * hw;
            var gy = s * gyf;
            using var gun = RoundRect(x - o * 1.3f, gy, o * 2.6f, o * 9, o);
            Shape(c, gun, metal, 1.4f * o);
            // Drawn after the barrel to cover its rear; of the 9 units of barrel, 4.8 show beyond
            // the mount.
            using var mount = Circle(x, gy, o * 4.2f);
            Shape(c, mount, dark, 1.6f * o);
        }
        if (tier >= 2) Rivets(c, new[] { (cx - hw * 0.85f, s * 0.3f), (cx + hw * 0.85f, s * 0.3f), (cx - hw * 0.85f, s * 0.55f), (cx + hw * 0.85f, s * 0.55f) }, o * 1.3f);
        if (tier >= 3) Light(c, cx, s * 0.88f, o * 1.6f);
        // bridge: the head sits here
        return (cx, s * 0.48f, hw * 0.62f);
    }

    private static (float, float, float) Spaceship(SKCanvas c, float s, int tier, Material main, Material dark, Material metal, float o)
    {
        var cx = s / 2;
        var r = s * (0.3f + tier * 0.025f);
        var cy = s * 0.5f;
        // fins
        var fins = 3 + tier;
        for (var i = 0; i < fins; i++)
        {
            // Fans the fins evenly around 90 degrees; three fins get about 23, 90 and 157. The
            // minus signs below turn 90 into straight up, so the fins sit at the tail, away from
            // the player.
            var a = (90 + (i - (fins - 1) / 2f) * (200f / fins)) * MathF.PI / 180;
            var fx = cx - MathF.Cos(a) * r * 1.05f;
            var fy = cy - MathF.Sin(a) * r * 1.05f;
            // The fin is built pointing up, so turning it by the angle less 90 keeps the middle
            // one upright and aims the others outward.
            using var fin = Rotated(Poly((fx - o * 3, fy), (fx + o * 3, fy), (fx, fy - o * 7.5f)), (a * 180 / MathF.PI) - 90, fx, fy);
            Shape(c, fin, dark, 1.8f * o);
        }
        using (var disc = Oval(cx, cy, r, r * 0.86f)) Shape(c, disc, main, 2.4f * o);
        using (var ring = Oval(cx, cy, r * 0.78f, r * 0.66f)) Shape(c, ring, dark, 1.6f * o, false, false);
        var lights = 6 + tier * 2;
        for (var i = 0; i < lights; i++)
        {
            var a = i * MathF.PI * 2 / lights;
            // 0.89 and 0.76 are midway between the ring's radii (0.78, 0.66) and the disc's (1,
            // 0.86), which puts the lamps on the rim between them.
            var lx = cx + MathF.Cos(a) * r * 0.89f;
            var ly = cy + MathF.Sin(a) * r * 0.76f;
            using var l = Circle(lx, ly, o * 1.3f);
            using var lp = FillPaint(tier >= 3 ? Hex("#FF6B5E") : Hex("#FFF3A8"));
            c.DrawPath(l, lp);
        }
        if (tier >= 1)
        {
            // Runs from 0.5 to 1.1 radii below the centre, while the disc ends at 0.86, so the
            // muzzle sticks out toward the player.
            using var cannon = RoundRect(cx - o * 2, cy + r * 0.5f, o * 4, r * 0.6f, o * 1.5f);
            Shape(c, cannon, metal, 1.6f * o);
        }
        if (tier >= 3) { Light(c, cx - r * 0.6f, cy + r * 0.4f, o * 1.5f); Light(c, cx + r * 0.6f, cy + r * 0.4f, o * 1.5f); }
        return (cx, cy - r * 0.05f, r * 0.5f);
    }

    /// <summary>The head: a dome with two eyes, open or blinking; brows grow angrier with the tier.</summary>
    public static SKBitmap Head(int family, int tier, bool open, int size, SKColor? tint = null)
    {
        var col = tint ?? FamilyColors[family];
        // The class name is needed: a bare Draw would find this class's own method, not the one
        // brought in by using static.
        return Gfx.Draw(size, size, c =>
        {
            var s = size;
            var o = s / 32f;
            // Aircraft and spaceships get a fixed pale blue dome, so a tint does not change their
            // heads.
            var dome = family == 3 || family == 5
                ? new Material(Hex("#CFF3FF"), Hex("#4FA6D8"), Ink)
                : Material.Of(Mix(col, SKColors.White, 0.15f), 0.3f);
            using (var d = Circle(s / 2f, s * 0.48f, s * 0.38f)) Shape(c, d, dome, 1.45f * o);
            var ex = s * 0.19f;
            var ey = s * 0.52f;
            foreach (var side in new[] { -1, 1 })
            {
                var x = s / 2f + side * ex;
                if (open)
                {
                    using (var white = Oval(x, ey, s * 0.13f, s * 0.15f)) Shape(c, white, Palette.White, 1.1f * o, false, false);
                    // The pupils shift down and slightly inward, so the eyes look toward the
                    // player.
                    using (var pupil = Circle(x + side * -o * 0.4f, ey + o * 1.2f, s * 0.075f))
                    using (var pp = FillPaint(Ink)) c.DrawPath(pupil, pp);
                    // Offset to the upper left in both eyes, not mirrored, so the light seems to
                    // come from one side.
                    using (var shine = Circle(x - o * 0.9f, ey - o * 0.6f, s * 0.03f))
                    using (var sp = FillPaint(SKColors.White)) c.DrawPath(shine, sp);
                }
                else
                {
                    using var lid = new SKPath();
                    lid.MoveTo(x - s * 0.12f, ey);
                    lid.QuadTo(x, ey + s * 0.1f, x + s * 0.12f, ey);
                    using var lp = StrokePaint(Ink, 1.6f * o);
                    c.DrawPath(lid, lp);
                }
                if (tier >= 1)
                {
                    // Multiplying by side mirrors the slant, so the inner end of both brows is the
                    // lower one. The tilt grows from 0.065 at tier 1 to 0.135 at tier 3, where the
                    // inner end's top edge is only 0.065 of the size above the eye's centre.
                    var tilt = 0.03f + tier * 0.035f;
                    using var brow = Poly((x - s * 0.14f, ey - s * (0.2f - side * tilt)), (x + s * 0.14f, ey - s * (0.2f + side * tilt)),
                        (x + s * 0.14f, ey - s * (0.14f + side * tilt)), (x - s * 0.14f, ey - s * (0.14f - side * tilt)));
                    using var bp = FillPaint(Ink);
                    c.DrawPath(brow, bp);
                }
            }
        });
    }

    /// <summary>A soft glow shaped like the picture: its alpha blurred and lifted to white, to be tinted in the game.</summary>
    public static SKBitmap GlowOf(SKBitmap src, float blur)
    {
        // Room for the blur to run out past the picture's edges. The result is larger by pad on
        // all four sides: blur 6 adds 12 px to each, so it must be placed that much up and left to
        // line up with the source.
        var pad = (int)(blur * 2);
        return Gfx.Draw(src.Width + pad * 2, src.Height + pad * 2, c =>
        {
            // SrcIn swaps the colours for white and keeps the alpha, so a later tint is not mixed
            // with the picture's own colours.
            using var p = new SKPaint
            {
                ImageFilter = SKImageFilter.CreateBlur(blur, blur),
                ColorFilter = SKColorFilter.CreateBlendMode(SKColors.White, SKBlendMode.SrcIn),
            };
            c.DrawBitmap(src, pad, pad, p);
        });
    }
}
