/*
 * Paints small pictograms and lettering onto a SkiaSharp canvas for generated images. A pictogram
 * is laid out on a 100 by 100 grid from paths that P scales to the caller's box, paints and
 * disposes, so parts stack in call order and a later one covers an earlier one. Details that need
 * a bare stroke or fill go straight to the canvas, placed by fractions of s or by the same
 * transform P uses. Text and Lettering take a centre and a baseline instead of a box, and share
 * the Bold typeface.
 */
using SkiaSharp;
using static Vornhalt.ContentGen.Gfx;

namespace Vornhalt.ContentGen;

/// <summary>Small pictograms drawn in a square box (x, y, size), in the house style.</summary>
public static class Glyphs
{
    /// <summary>
    /// A null from FromFile becomes an exception inside the static initialiser. It therefore
    /// reaches callers wrapped in a TypeInitializationException, and it also stops text-free
    /// pictograms such as Coin, whose materials are static fields of the same class.
    /// </summary>
    public static readonly SKTypeface Bold = SKTypeface.FromFile("/usr/share/fonts/truetype/nanum/NanumBarunGothicBold.ttf")
        ?? throw new FileNotFoundException("fonts-nanum is needed at generation time (NanumBarunGothicBold.ttf)");

    private static readonly Material G = Palette.Gold, S = Palette.Silver, W = Palette.White, R = Palette.Red, B = Palette.Blue;
    private static readonly Material Wood = Material.Of(Hex("#C98B4A"), 0.3f);
    private static readonly Material Olive = Material.Of(Hex("#7A9A48"), 0.3f);

    /// <summary>
    /// The common signature lets a caller hold a pictogram as a value. GemOf, CrateOf, LockOf,
    /// GiftOf and Hand take extra arguments, so they need a lambda to fit.
    /// </summary>
    public delegate void Glyph(SKCanvas c, float x, float y, float s);

    /// <summary>
    /// Takes ownership of p: the path is transformed in place from grid units to canvas units and
    /// disposed at the end, so a caller can't draw or measure it afterwards. The size comes before
    /// x and y here, unlike in the pictogram methods.
    /// </summary>
    private static void P(SKCanvas c, SKPath p, Material m, float s, float x, float y)
    {
        p.Transform(SKMatrix.CreateScaleTranslation(s / 100f, s / 100f, x, y));
        // The outline grows with the box but stops shrinking at 1.5, which it reaches at s = 60; a
        // box of 120 gets 3.
        Shape(c, p, m, Math.Max(1.5f, s / 40f));
        p.Dispose();
    }

    public static void Coin(SKCanvas c, float x, float y, float s)
    {
        P(c, Circle(50, 50, 42), G, s, x, y);
        using var inner = StrokePaint(Alpha(Hex("#A86A10"), 0.8f), s * 0.04f);
        // The ring bypasses P, so its centre and radius are in canvas units: at s = 200 the radius
        // is 62, inside the coin's 84.
        c.DrawCircle(x + s / 2, y + s / 2, s * 0.31f, inner);
        P(c, Star(50, 51, 20), Material.Of(Hex("#F5B82E"), 0.25f), s, x, y);
    }

    public static void Gem(SKCanvas c, float x, float y, float s) => GemOf(c, x, y, s, Hex("#3BB8F0"));

    public static void GemOf(SKCanvas c, float x, float y, float s, SKColor col)
    {
        var m = Material.Of(col, 0.38f);
        P(c, Poly((14, 38), (30, 16), (70, 16), (86, 38), (50, 88)), m, s, x, y);
        using var facet = Poly((30, 16), (42, 38), (58, 38), (70, 16));
        facet.Transform(SKMatrix.CreateScaleTranslation(s / 100f, s / 100f, x, y));
        using var fp = FillPaint(Alpha(SKColors.White, 0.45f));
        c.DrawPath(facet, fp);
        using var line = StrokePaint(Alpha(Mix(col, Ink, 0.5f), 0.7f), s * 0.018f);
        using var edges = new SKPath();
        // Three separate strokes share one path: the line across the widest part, then two lines
        // from its inner points down to the tip at (50, 88).
        edges.MoveTo(14, 38); edges.LineTo(86, 38); edges.MoveTo(42, 38); edges.LineTo(50, 88); edges.MoveTo(58, 38); edges.LineTo(50, 88);
        edges.Transform(SKMatrix.CreateScaleTranslation(s / 100f, s / 100f, x, y));
        c.DrawPath(edges, line);
    }

    public static void Clock(SKCanvas c, float x, float y, float s)
    {
        P(c, Circle(50, 50, 40), W, s, x, y);
        using var hands = StrokePaint(Ink, s * 0.07f);
        c.DrawLine(x + s * 0.5f, y + s * 0.5f, x + s * 0.5f, y + s * 0.26f, hands);
        // The short hand goes 0.18 right and 0.08 down, about 114 degrees clockwise from twelve,
        // which reads as a little before four.
        c.DrawLine(x + s * 0.5f, y + s * 0.5f, x + s * 0.68f, y + s * 0.58f, hands);
    }

    public static void StarG(SKCanvas c, float x, float y, float s) => P(c, Star(50, 53, 44), G, s, x, y);

    /// <summary>
    /// The second band is the first moved down by 26 units. A band is 16 thick, so 10 units stay
    /// open between them.
    /// </summary>
    public static void Chevron(SKCanvas c, float x, float y, float s) =>
        P(c, Union(Poly((10, 50), (50, 20), (90, 50), (90, 66), (50, 36), (10, 66)), Poly((10, 76), (50, 46), (90, 76), (90, 92), (50, 62), (10, 92))), G, s, x, y);

    public static void Building(SKCanvas c, float x, float y, float s)
    {
        P(c, Poly((8, 40), (50, 10), (92, 40)), R, s, x, y);
        P(c, RoundRect(16, 40, 68, 50, 3), Material.Of(Hex("#E8E0CC"), 0.2f), s, x, y);
        for (var i = 0; i < 3; i++) P(c, RoundRect(24 + i * 20, 50, 12, 30, 2), Material.Of(Hex("#5C7AA8"), 0.2f), s, x, y);
    }

    public static void Tent(SKCanvas c, float x, float y, float s)
    {
        P(c, Poly((6, 88), (50, 14), (94, 88)), Olive, s, x, y);
        P(c, Poly((38, 88), (50, 56), (62, 88)), Material.Of(Hex("#34451F"), 0.2f), s, x, y);
    }

    public static void Megaphone(SKCanvas c, float x, float y, float s)
    {
        P(c, Poly((20, 40), (74, 14), (74, 86), (20, 60)), R, s, x, y);
        P(c, RoundRect(8, 38, 16, 24, 4), S, s, x, y);
        P(c, RoundRect(74, 10, 12, 80, 5), S, s, x, y);
        P(c, RoundRect(26, 58, 12, 26, 4), S, s, x, y);
    }

    public static void Crate(SKCanvas c, float x, float y, float s) => CrateOf(c, x, y, s, Wood);

    public static void CrateOf(SKCanvas c, float x, float y, float s, Material m)
    {
        P(c, RoundRect(12, 30, 76, 60, 6), m, s, x, y);
        P(c, RoundRect(8, 20, 84, 20, 5), m, s, x, y);
        P(c, RoundRect(44, 20, 12, 70, 2), G, s, x, y);
    }

    public static void Parachute(SKCanvas c, float x, float y, float s)
    {
        using var canopy = new SKPath();
        canopy.MoveTo(10, 44);
        canopy.QuadTo(10, 8, 50, 8);
        canopy.QuadTo(90, 8, 90, 44);
        canopy.Close();
        P(c, canopy, Material.Of(Hex("#F2F4F8"), 0.2f), s, x, y);
        using var lines = StrokePaint(Ink, s * 0.025f);
        // The cords end at y = 66, below the top of the crate at 62, so the crate painted next
        // hides their ends.
        c.DrawLine(x + s * 0.12f, y + s * 0.44f, x + s * 0.42f, y + s * 0.66f, lines);
        c.DrawLine(x + s * 0.88f, y + s * 0.44f, x + s * 0.58f, y + s * 0.66f, lines);
        P(c, RoundRect(36, 62, 28, 26, 4), Wood, s, x, y);
    }

    public static void Ball(SKCanvas c, float x, float y, float s)
    {
        using var streak = StrokePaint(Alpha(SKColors.White, 0.8f), s * 0.07f);
        // The streaks lie at 0.36, 0.50 and 0.64 of the height and run to 0.4, past the ball's
        // left side at 0.34 to 0.38, so the ball painted afterwards hides their ends.
        for (var i = 0; i < 3; i++) c.DrawLine(x + s * 0.08f, y + s * (0.36f + i * 0.14f), x + s * 0.4f, y + s * (0.36f + i * 0.14f), streak);
        P(c, Circle(62, 50, 28), Material.Of(Hex("#FFB23E"), 0.35f), s, x, y);
    }

    public static void Crosshair(SKCanvas c, float x, float y, float s)
    {
        P(c, Difference(Circle(50, 50, 40), Circle(50, 50, 30)), R, s, x, y);
        P(c, Union(RoundRect(46, 4, 8, 30, 2), RoundRect(46, 66, 8, 30, 2), RoundRect(4, 46, 30, 8, 2), RoundRect(66, 46, 30, 8, 2)), W, s, x, y);
        P(c, Circle(50, 50, 8), R, s, x, y);
    }

    public static void Person(SKCanvas c, float x, float y, float s)
    {
        P(c, RoundRect(24, 56, 52, 40, 16), Olive, s, x, y);
        P(c, Circle(50, 40, 20), Material.Of(Hex("#F5C9A0"), 0.2f), s, x, y);
        using var helmet = new SKPath();
        // Angles run clockwise from the right because y points down, so a sweep of 180 from 180 is
        // the upper half of the oval. Close adds the straight brim at y = 36.
        helmet.AddArc(new SKRect(26, 14, 74, 58), 180, 180);
        helmet.Close();
        P(c, helmet, Material.Of(Hex("#5E7A36"), 0.25f), s, x, y);
    }

    public static void Flag(SKCanvas c, float x, float y, float s)
    {
        P(c, RoundRect(16, 8, 8, 88, 3), S, s, x, y);
        P(c, Poly((24, 12), (88, 22), (70, 38), (88, 54), (24, 56)), R, s, x, y);
        P(c, Star(48, 34, 10), W, s, x, y);
    }

    public static void Book(SKCanvas c, float x, float y, float s)
    {
        P(c, RoundRect(14, 18, 72, 68, 6), Material.Of(Hex("#3E63B8"), 0.3f), s, x, y);
        P(c, RoundRect(20, 24, 60, 54, 4), Material.Of(Hex("#F4EFE2"), 0.15f), s, x, y);
        P(c, Star(50, 50, 16), G, s, x, y);
    }

    public static void Cap(SKCanvas c, float x, float y, float s)
    {
        P(c, Poly((50, 20), (94, 40), (50, 60), (6, 40)), Dark, s, x, y);
        P(c, RoundRect(28, 48, 44, 24, 8), Dark, s, x, y);
        P(c, RoundRect(82, 40, 6, 30, 3), G, s, x, y);
    }

    private static readonly Material Dark = Palette.Dark;

    public static void Play(SKCanvas c, float x, float y, float s)
    {
        P(c, RoundRect(8, 18, 84, 64, 14), W, s, x, y);
        P(c, Poly((40, 34), (66, 50), (40, 66)), Material.Of(Hex("#FF5468"), 0.3f), s, x, y);
    }

    public static void Lock(SKCanvas c, float x, float y, float s) => LockOf(c, x, y, s, W);

    public static void LockOf(SKCanvas c, float x, float y, float s, Material m)
    {
        // The cut-out ends at 70, two units below the outer shape's 68, so the shackle gets open
        // legs rather than a closed foot. The body starts at 42 and covers those legs.
        P(c, Difference(RoundRect(24, 8, 52, 60, 26), RoundRect(36, 20, 28, 50, 14)), m, s, x, y);
        P(c, RoundRect(16, 42, 68, 50, 10), m, s, x, y);
        P(c, Circle(50, 62, 7), Dark, s, x, y);
    }

    public static void Merge(SKCanvas c, float x, float y, float s)
    {
        // The two arms mirror each other about y = 50, where they meet, so a change to one has to
        // be repeated in the other with 100 - y.
        P(c, Poly((10, 20), (40, 20), (56, 44), (56, 50), (44, 50), (30, 30), (10, 30)), W, s, x, y);
        P(c, Poly((10, 80), (40, 80), (56, 56), (56, 50), (44, 50), (30, 70), (10, 70)), W, s, x, y);
        P(c, Poly((56, 38), (92, 50), (56, 62)), G, s, x, y);
    }

    public static void Dumbbell(SKCanvas c, float x, float y, float s)
    {
        P(c, RoundRect(20, 44, 60, 12, 4), S, s, x, y);
        P(c, RoundRect(8, 24, 18, 52, 6), Dark, s, x, y);
        P(c, RoundRect(74, 24, 18, 52, 6), Dark, s, x, y);
    }

    public static void Gift(SKCanvas c, float x, float y, float s) => GiftOf(c, x, y, s, R, G);

    public static void GiftOf(SKCanvas c, float x, float y, float s, Material box, Material ribbon)
    {
        P(c, RoundRect(14, 40, 72, 52, 6), box, s, x, y);
        P(c, RoundRect(8, 28, 84, 18, 5), box, s, x, y);
        P(c, RoundRect(44, 28, 12, 64, 2), ribbon, s, x, y);
        P(c, Union(Oval(36, 20, 14, 9), Oval(64, 20, 14, 9)), ribbon, s, x, y);
    }

    public static void Burst(SKCanvas c, float x, float y, float s)
    {
        P(c, Star(50, 50, 46, 10, 0.55f), Material.Of(Hex("#FF7A3D"), 0.3f), s, x, y);
        P(c, Star(50, 50, 24, 8, 0.55f), G, s, x, y);
    }

    public static void ShieldG(SKCanvas c, float x, float y, float s)
    {
        using var p = new SKPath();
        p.MoveTo(14, 12); p.LineTo(86, 12); p.LineTo(86, 48); p.QuadTo(84, 80, 50, 94); p.QuadTo(16, 80, 14, 48); p.Close();
        P(c, p, B, s, x, y);
        P(c, Star(50, 48, 20), W, s, x, y);
    }

    public static void Bullet(SKCanvas c, float x, float y, float s)
    {
        using var p = new SKPath();
        p.MoveTo(34, 90); p.LineTo(34, 40); p.QuadTo(34, 10, 50, 6); p.QuadTo(66, 10, 66, 40); p.LineTo(66, 90); p.Close();
        P(c, p, G, s, x, y);
        // Painted last so that the case, from 76 to 92, covers the flat end of the bullet at 90.
        P(c, RoundRect(30, 76, 40, 16, 3), Material.Of(Hex("#B8742A"), 0.3f), s, x, y);
    }

    public static void Crown(SKCanvas c, float x, float y, float s) =>
        P(c, Union(Poly((10, 80), (6, 28), (30, 50), (50, 16), (70, 50), (94, 28), (90, 80)), RoundRect(10, 74, 80, 16, 4)), G, s, x, y);

    /// <summary>The tutorial's pointing hand: index finger straight up from the edge of the fist, the other fingers curled.</summary>
    public static void Hand(SKCanvas c, float x, float y, float s, bool down)
    {
        var m = new Material(SKColors.White, Hex("#D3DAE6"), Ink);
        var glove = Union(RoundRect(30, 6, 17, 48, 8.5f), RoundRect(30, 40, 44, 36, 13),
            Circle(53, 44, 8), Circle(62, 46, 7.5f), Circle(70, 50, 7),
            Rotated(RoundRect(18, 46, 15, 26, 7.5f), -30, 25, 59));
        var cuff = RoundRect(32, 72, 40, 14, 4);
        using var folds = new SKPath();
        foreach (var fx in new[] { 57.5f, 66f })
        {
            folds.MoveTo(fx, 48);
            folds.LineTo(fx, 58);
        }
        // Mirrors about y = 46, so y becomes 92 - y: the fingertip at 6 moves to 86 and the cuff
        // from 72-86 to 6-20. The thumb stays on the left because x is untouched. The flip has to
        // come before P, since 46 is in grid units.
        var flip = SKMatrix.CreateScale(1, -1, 50, 46);
        if (down)
        {
            glove.Transform(flip);
            cuff.Transform(flip);
            folds.Transform(flip);
        }
        // The cuff goes first so that the glove overlaps it between 72 and 76.
        P(c, cuff, Palette.Blue, s, x, y);
        P(c, glove, m, s, x, y);
        // The folds are stroked rather than given to P, so they need the grid-to-box transform
        // here, after any flip.
        folds.Transform(SKMatrix.CreateScaleTranslation(s / 100f, s / 100f, x, y));
        using var fp = StrokePaint(Alpha(Ink, 0.6f), Math.Max(1f, s / 70f));
        c.DrawPath(folds, fp);
    }

    public static void Cave(SKCanvas c, float x, float y, float s)
    {
        P(c, Poly((4, 92), (20, 34), (44, 12), (72, 22), (96, 92)), Material.Of(Hex("#7A6A5A"), 0.3f), s, x, y);
        using var mouth = new SKPath();
        mouth.MoveTo(28, 92); mouth.QuadTo(30, 46, 52, 46); mouth.QuadTo(74, 46, 74, 92); mouth.Close();
        P(c, mouth, Dark, s, x, y);
        // The gem gets a smaller box of its own, 36 to 66 across and 56 to 86 down on this grid,
        // which lies inside the cave mouth.
        GemOf(c, x + s * 0.36f, y + s * 0.56f, s * 0.3f, Hex("#62E4F4"));
    }

    public static void GoldBars(SKCanvas c, float x, float y, float s)
    {
        P(c, Poly((8, 88), (16, 66), (46, 66), (52, 88)), G, s, x, y);
        P(c, Poly((48, 88), (56, 66), (86, 66), (92, 88)), G, s, x, y);
        P(c, Poly((28, 64), (36, 42), (66, 42), (72, 64)), G, s, x, y);
    }

    public static void Medal(SKCanvas c, float x, float y, float s)
    {
        P(c, Poly((30, 4), (46, 4), (56, 40), (40, 40)), R, s, x, y);
        P(c, Poly((70, 4), (54, 4), (44, 40), (60, 40)), B, s, x, y);
        P(c, Circle(50, 64, 30), G, s, x, y);
        P(c, Star(50, 66, 16), Material.Of(Hex("#F5B82E"), 0.25f), s, x, y);
    }

    public static void Sword(SKCanvas c, float x, float y, float s) =>
        P(c, Union(Beam(50, 44, 80, 10, -45, 2), Beam(30, 64, 30, 10, 45, 3), Beam(20, 76, 16, 14, -45, 4)), S, s, x, y);

    public static void Truck(SKCanvas c, float x, float y, float s)
    {
        P(c, RoundRect(6, 34, 58, 40, 5), Olive, s, x, y);
        P(c, RoundRect(62, 46, 30, 28, 6), Olive, s, x, y);
        P(c, Circle(24, 78, 11), Dark, s, x, y);
        P(c, Circle(76, 78, 11), Dark, s, x, y);
    }

    public static void Info(SKCanvas c, float x, float y, float s)
    {
        P(c, Circle(50, 50, 42), B, s, x, y);
        P(c, Union(RoundRect(44, 42, 12, 36, 4), Circle(50, 28, 7)), W, s, x, y);
    }

    public static void Text(SKCanvas c, string text, float cx, float baseline, float size, SKColor fill, SKColor outline, float outlineWidth)
    {
        using var font = new SKFont(Bold, size);
        using var stroke = StrokePaint(outline, outlineWidth);
        using var f = FillPaint(fill);
        // The outline goes first and the fill then covers its inner half, so only about half of
        // outlineWidth shows round the letters.
        c.DrawText(text, cx, baseline, SKTextAlign.Center, font, stroke);
        c.DrawText(text, cx, baseline, SKTextAlign.Center, font, f);
    }

    /// <summary>Lettering with a vertical gradient, dark outline and drop shadow, for titles and labels.</summary>
    public static void Lettering(SKCanvas c, string text, float cx, float baseline, float size, SKColor top, SKColor bottom, float outline)
    {
        using var font = new SKFont(Bold, size);
        using var path = font.GetTextPath(text, new SKPoint(0, 0));
        // The bounds measure the drawn letters, not their advance widths, so the lettering is
        // centred on its visible ink. Only x is corrected, and letters that hang below the
        // baseline don't shift it.
        var b = path.Bounds;
        path.Transform(SKMatrix.CreateTranslation(cx - b.MidX, baseline));
        Shape(c, path, new Material(top, bottom, Ink), outline);
    }
}
