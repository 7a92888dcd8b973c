using SkiaSharp;
using static Vornhalt.ContentGen.Gfx;

namespace Vornhalt.ContentGen;

/// <summary>
/// The battle's weapon row and aiming button: one bold pictogram per control. They are shown about 40 px wide in a
/// phone-sized window, over orange faces that go dark grey while disabled, so every part keeps a heavy ink outline
/// and a fill far from orange in hue or lightness.
/// </summary>
public static class WeaponIcons
{
    public const int Size = 200;

    public static void Add(Atlas board)
    {
        board.Add("weapon_air_strike", Icon(AirStrike));
        board.Add("weapon_emp", Icon(Emp));
        board.Add("weapon_strengthen", Icon(Strengthen));
        board.Add("weapon_sprayed", Icon(Sprayed));
        board.Add("weapon_explosive", Icon(Explosive));
        board.Add("weapon_lock_on", Icon(c => Padlock(c, open: false)));
        board.Add("weapon_lock_off", Icon(c => Padlock(c, open: true)));
        board.Add("weapon_pass", Icon(Pass));
        board.Add("weapon_recall", Icon(Recall));
        board.Add("aim_type_a", Icon(AimAtFinger));
        board.Add("aim_type_b", Icon(Slingshot));
    }

    // Drawn in a 100 × 100 box; the outline is thicker than the lobby glyphs' so it survives the shrink.
    private static SKBitmap Icon(Action<SKCanvas> draw) => Draw(Size, Size, c =>
    {
        c.Scale(Size / 100f);
        draw(c);
    });

    private const float Line = 2.6f;

    private static void P(SKCanvas c, SKPath p, Material m, float outline = Line, bool gloss = true)
    {
        Shape(c, p, m, outline, true, gloss);
        p.Dispose();
    }

    private static readonly Material Steel = new(Hex("#FFFFFF"), Hex("#A9B4C6"), Ink);
    private static readonly Material Iron = new(Hex("#6A7488"), Hex("#2B3242"), Ink);
    private static readonly Material Flame = new(Hex("#FFF3B0"), Hex("#FFB22E"), Ink);
    private static readonly Material Blast = new(Hex("#FFE48A"), Hex("#FF5A2E"), Ink);

    /// <summary>A round-nosed bullet standing in a 100 box scaled to (x, y, w, h), turned by deg about its centre.</summary>
    private static SKPath BulletPath(float cx, float cy, float w, float h, float deg)
    {
        var p = new SKPath();
        float l = cx - w / 2, r = cx + w / 2, top = cy - h / 2, bottom = cy + h / 2;
        p.MoveTo(l, bottom);
        p.LineTo(l, top + h * 0.42f);
        p.CubicTo(l, top + h * 0.12f, cx - w * 0.2f, top, cx, top);
        p.CubicTo(cx + w * 0.2f, top, r, top + h * 0.12f, r, top + h * 0.42f);
        p.LineTo(r, bottom);
        p.Close();
        var turned = Rotated(p, deg, cx, cy);
        p.Dispose();
        return turned;
    }

    private static void Bullet(SKCanvas c, float cx, float cy, float w, float h, float deg, Material tip)
    {
        P(c, BulletPath(cx, cy, w, h, deg), tip);
        // the brass case over the lower part
        var caseH = h * 0.38f;
        P(c, Rotated(RoundRect(cx - w / 2 - 1, cy + h / 2 - caseH, w + 2, caseH, 2), deg, cx, cy), Palette.Gold);
    }

    private static void AirStrike(SKCanvas c)
    {
        // a jet in profile flying right, two bombs falling away below it
        using (var trail = StrokePaint(Alpha(SKColors.White, 0.9f), 3.2f))
        {
            c.DrawLine(6, 22, 20, 22, trail);
            c.DrawLine(10, 31, 22, 31, trail);
        }
        using (var fuselage = new SKPath())
        {
            fuselage.MoveTo(20, 24);
            fuselage.LineTo(72, 20);
            fuselage.QuadTo(92, 22, 95, 28);
            fuselage.QuadTo(90, 33, 72, 34);
            fuselage.LineTo(20, 34);
            fuselage.Close();
            using var tail = Poly((20, 26), (16, 6), (28, 6), (40, 25));
            using var wing = Poly((40, 29), (62, 29), (44, 47), (34, 47));
            P(c, Union(fuselage, tail, wing), Steel);
        }
        P(c, Poly((70, 22), (84, 23), (78, 27), (68, 27)), Palette.Blue, 1.6f);
        foreach (var (x, y, deg) in new[] { (34f, 66f, 20f), (62f, 80f, 32f) })
        {
            var bomb = Union(Oval(x, y, 7.5f, 13), Poly((x - 7, y - 14), (x + 7, y - 14), (x + 4, y - 8), (x - 4, y - 8)));
            P(c, Rotated(bomb, deg, x, y), Iron);
            bomb.Dispose();
            using var band = Rotated(RoundRect(x - 7.5f, y - 4, 15, 4, 1), deg, x, y);
            using var bp = FillPaint(Hex("#FF5A4E"));
            c.DrawPath(band, bp);
        }
    }

    private static void Emp(SKCanvas c)
    {
        // a pulse ring round a blue core and a lightning bolt
        using (var wave = StrokePaint(Ink, 10))
        {
            c.DrawArc(new SKRect(9, 9, 91, 91), 200, 50, false, wave);
            c.DrawArc(new SKRect(9, 9, 91, 91), 20, 50, false, wave);
        }
        using (var wave = StrokePaint(Hex("#BFE6FF"), 5))
        {
            c.DrawArc(new SKRect(9, 9, 91, 91), 200, 50, false, wave);
            c.DrawArc(new SKRect(9, 9, 91, 91), 20, 50, false, wave);
        }
        P(c, Circle(50, 50, 34), new Material(Hex("#7FC4FF"), Hex("#1E4FB8"), Ink));
        P(c, Poly((56, 14), (30, 54), (47, 54), (40, 86), (70, 42), (53, 42), (62, 14)), Flame, 2.2f, false);
    }

    private static void Strengthen(SKCanvas c)
    {
        // a red-hot round with a broad arrow rising beside it
        Bullet(c, 36, 52, 28, 78, 0, new Material(Hex("#FF9A7A"), Hex("#C8231E"), Ink));
        P(c, Poly((76, 12), (96, 40), (84, 40), (84, 88), (68, 88), (68, 40), (56, 40)), Palette.Green);
    }

    private static void Sprayed(SKCanvas c)
    {
        // three rounds fanning out from one point below the picture
        var blue = new Material(Hex("#B8F4FF"), Hex("#2A7ED8"), Ink);
        foreach (var deg in new[] { -32f, 32f, 0f })
        {
            var r = deg * MathF.PI / 180;
            const float reach = 50;
            Bullet(c, 50 + MathF.Sin(r) * reach, 104 - MathF.Cos(r) * reach, 18, 46, deg, blue);
        }
    }

    private static void Explosive(SKCanvas c)
    {
        // a round whose nose bursts
        P(c, Star(58, 40, 34, 11, 0.58f, -80), Blast, Line, false);
        P(c, Star(58, 40, 18, 8, 0.55f), Flame, 1.6f, false);
        Bullet(c, 36, 58, 26, 54, 35, new Material(Hex("#FFA8E8"), Hex("#B0279A"), Ink));
    }

    private static void Padlock(SKCanvas c, bool open)
    {
        // a heavy padlock; open, the shackle rises and turns away on its left leg
        using var shackle = Difference(RoundRect(26, 12, 48, 56, 24), RoundRect(37, 23, 26, 50, 13));
        var placed = open ? Transformed(shackle, SKMatrix.CreateTranslation(0, -7)) : new SKPath(shackle);
        if (open)
        {
            using var cut = Poly((20, 34), (50, 34), (50, 70), (20, 70));
            var legless = Difference(placed, cut);
            placed.Dispose();
            placed = legless;
        }
        P(c, placed, Steel);
        P(c, RoundRect(16, 44, 68, 46, 10), open ? Palette.Gold : Palette.Red);
        P(c, Union(Circle(50, 62, 7.5f), RoundRect(46.5f, 63, 7, 16, 3)), Palette.Dark, 1.4f, false);
    }

    private static void Pass(SKCanvas c)
    {
        using (var lines = StrokePaint(Ink, 8))
        {
            c.DrawLine(6, 38, 14, 38, lines);
            c.DrawLine(6, 62, 14, 62, lines);
        }
        using (var lines = StrokePaint(SKColors.White, 4))
        {
            c.DrawLine(6, 38, 14, 38, lines);
            c.DrawLine(6, 62, 14, 62, lines);
        }
        P(c, Union(Poly((20, 20), (56, 50), (20, 80)), Poly((52, 20), (88, 50), (52, 80))), Steel);
    }

    private static void Recall(SKCanvas c)
    {
        // a ring of arrow round a ball: every ball comes home
        using var arc = new SKPath();
        arc.AddArc(new SKRect(14, 14, 86, 86), -60, 270);
        using var ring = StrokePaint(SKColors.White, 11);
        ring.StrokeCap = SKStrokeCap.Butt;
        using var band = ring.GetFillPath(arc);
        var a = -60 * MathF.PI / 180;
        float hx = 50 + MathF.Cos(a) * 36, hy = 50 + MathF.Sin(a) * 36;
        // the head points along the ring's direction at its start (anticlockwise on screen)
        using var head = Poly((hx - 15 * MathF.Cos(a), hy - 15 * MathF.Sin(a)), (hx + 15 * MathF.Cos(a), hy + 15 * MathF.Sin(a)),
            (hx + 17 * MathF.Sin(a), hy - 17 * MathF.Cos(a)));
        P(c, Union(band, head), Steel);
        var ball = new Material(Hex("#FFE2A8"), Hex("#FF8A1E"), Ink);
        P(c, Circle(50, 50, 17), ball);
        using var shine = FillPaint(Alpha(SKColors.White, 0.9f));
        c.DrawOval(new SKRect(40, 39, 50, 45), shine);
    }

    private static void AimAtFinger(SKCanvas c)
    {
        // the pointing hand with a target ring on its fingertip
        Glyphs.Hand(c, 20, 26, 74, false);
        using (var ring = StrokePaint(Ink, 9)) c.DrawCircle(48.5f, 28, 19, ring);
        using (var ring = StrokePaint(Hex("#FF4B55"), 4.5f)) c.DrawCircle(48.5f, 28, 19, ring);
        using var ticks = Union(RoundRect(46, 6, 5, 9, 1.5f), RoundRect(23, 25.5f, 12, 5, 1.5f), RoundRect(62, 25.5f, 12, 5, 1.5f));
        Shape(c, ticks, Palette.Red, 1.6f, false, false);
    }

    private static void Slingshot(SKCanvas c)
    {
        // a forked catapult, its band drawn back with a ball in the pouch
        var wood = new Material(Hex("#F7CD8C"), Hex("#B06A2C"), Ink);
        using (var fork = new SKPath())
        {
            fork.MoveTo(50, 56);
            fork.LineTo(22, 14);
            fork.MoveTo(50, 56);
            fork.LineTo(78, 14);
            fork.MoveTo(50, 54);
            fork.LineTo(50, 86);
            using var stroke = StrokePaint(SKColors.White, 14);
            P(c, stroke.GetFillPath(fork), wood);
        }
        using (var band = new SKPath())
        {
            band.MoveTo(20, 13);
            band.LineTo(50, 74);
            band.LineTo(80, 13);
            using var outline = StrokePaint(Ink, 9);
            c.DrawPath(band, outline);
            using var rubber = StrokePaint(Hex("#FF5A4E"), 4.5f);
            c.DrawPath(band, rubber);
        }
        P(c, Circle(50, 74, 14), new Material(Hex("#B8F4FF"), Hex("#2A7ED8"), Ink));
        using var shine = FillPaint(Alpha(SKColors.White, 0.9f));
        c.DrawOval(new SKRect(42, 65, 51, 70), shine);
    }
}
