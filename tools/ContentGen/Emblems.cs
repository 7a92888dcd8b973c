/*
 * Builds rank insignia from small drawable pieces measured in units rather than pixels. Every
 * piece is an El that reports its width and height and draws itself at a pixel position with a
 * given scale; Stack and Over use those sizes to place their children, and Part turns a path into
 * a shaded shape. The methods of E put such pieces together without drawing anything. Paths are
 * built only when Draw runs, passing position and scale down the tree, so the same tree can be
 * drawn again at another size.
 */
using SkiaSharp;
using static Vornhalt.ContentGen.Gfx;

namespace Vornhalt.ContentGen;

/// <summary>A piece of an insignia in unit coordinates: it reports its size and draws itself inside a box.</summary>
public abstract class El
{
    public abstract float W { get; }
    public abstract float H { get; }
    /// <summary>Draws with the top-left at (x, y), k pixels per unit.</summary>
    public abstract void Draw(SKCanvas c, float x, float y, float k);
}

/// <summary>Several pieces drawn side by side or stacked.</summary>
public sealed class Stack(bool vertical, float gap, params El[] items) : El
{
    /// <summary>
    /// Gaps lie only between items: three 40 unit stars with a gap of 4 are 3 * 40 + 2 * 4 = 128
    /// wide.
    /// </summary>
    public override float W => vertical ? items.Max(i => i.W) : items.Sum(i => i.W) + gap * (items.Length - 1);
    public override float H => vertical ? items.Sum(i => i.H) + gap * (items.Length - 1) : items.Max(i => i.H);

    public override void Draw(SKCanvas c, float x, float y, float k)
    {
        var pos = 0f;
        foreach (var i in items)
        {
            // Centres the item across the stacking direction: one 40 wide in a stack 100 wide is
            // moved in by 30 units. Only pos moves along the stack.
            if (vertical) i.Draw(c, x + (W - i.W) / 2 * k, y + pos * k, k);
            else i.Draw(c, x + pos * k, y + (H - i.H) / 2 * k, k);
            pos += (vertical ? i.H : i.W) + gap;
        }
    }
}

/// <summary>A single path-shaped piece, built in its own unit box.</summary>
public sealed class Part(float w, float h, Func<SKPath> build, Material m, float outline = 3.2f) : El
{
    public override float W => w;
    public override float H => h;

    public override void Draw(SKCanvas c, float x, float y, float k)
    {
        using var p = build();
        // Unit point (u, v) lands on pixel (x + u * k, y + v * k). The outline is multiplied by k
        // as well, so its weight stays in proportion.
        p.Transform(SKMatrix.CreateScaleTranslation(k, k, x, y));
        Shape(c, p, m, outline * k);
    }
}

/// <summary>One piece drawn over another, both centred.</summary>
public sealed class Over(El back, El front, float dy = 0) : El
{
    public override float W => Math.Max(back.W, front.W);
    public override float H => Math.Max(back.H, front.H);

    public override void Draw(SKCanvas c, float x, float y, float k)
    {
        back.Draw(c, x + (W - back.W) / 2 * k, y + (H - back.H) / 2 * k, k);
        front.Draw(c, x + (W - front.W) / 2 * k, y + ((H - front.H) / 2 + dy) * k, k);
    }
}

/// <summary>A space of fixed size (keeps rows aligned).</summary>
public sealed class Gap(float w, float h) : El
{
    public override float W => w;
    public override float H => h;
    public override void Draw(SKCanvas c, float x, float y, float k) { }
}

/// <summary>The catalogue of insignia pieces.</summary>
public static class E
{
    /// <summary>
    /// Calls the factory once per copy. A single piece is returned without a Stack around it; n
    /// must be at least 1, since an empty Stack has no height to report.
    /// </summary>
    public static El Row(int n, Func<El> one, float gap = 6) => n == 1 ? one() : new Stack(false, gap, Enumerable.Range(0, n).Select(_ => one()).ToArray());
    public static El Col(float gap, params El[] items) => new Stack(true, gap, items);
    public static El Line(float gap, params El[] items) => new Stack(false, gap, items);

    /// <summary>
    /// A band is 14 thick with its arms falling by 34, hence 48 for one; each further band adds 20,
    /// so three take 88. With n at 0 or below a one-unit Gap stands in, and a surrounding stack
    /// still adds its spacing to it.
    /// </summary>
    public static El Chevrons(int n, Material m, bool down = false, float width = 100) => n <= 0 ? new Gap(1, 1) :
        new Part(width, 48 + (n - 1) * 20, () =>
        {
            var w = width;
            var u = Union(Enumerable.Range(0, n).Select(i =>
            {
                var oy = i * 20f;
                return Poly((0, 34 + oy), (w / 2, oy), (w, 34 + oy), (w, 48 + oy), (w / 2, 14 + oy), (0, 48 + oy));
            }).ToArray());
            // Mirrors about half the height, so y becomes height - y and the shape stays in the
            // same box: a single chevron's peak goes from 0 to 48.
            if (down) u.Transform(SKMatrix.CreateScale(1, -1, w / 2, (48 + (n - 1) * 20) / 2f));
            return u;
        }, m);

    /// <summary>
    /// Curved bands hanging below the chevrons' line, 18 units apart. Zero or fewer gives the same
    /// one-unit Gap as Chevrons.
    /// </summary>
    public static El Rockers(int n, Material m, float width = 100) => n <= 0 ? new Gap(1, 1) :
        new Part(width, 26 + (n - 1) * 18, () =>
        {
            var paths = Enumerable.Range(0, n).Select(i =>
            {
                var oy = i * 18f;
                var p = new SKPath();
                p.MoveTo(0, oy);
                p.QuadTo(width / 2, oy + 28, width, oy);
                p.LineTo(width - 2, oy + 12);
                // A quadratic curve passes halfway to its control point, so the lower edge reaches
                // (12 + 40) / 2 = 26 below oy. That is where the 26 in the declared height comes
                // from.
                p.QuadTo(width / 2, oy + 40, 2, oy + 12);
                p.Close();
                return p;
            }).ToArray();
            return Union(paths);
        }, m);

    /// <summary>
    /// Needs n of at least 1; three bars with the defaults are 3 * 16 + 2 * 8 = 64 high.
    /// </summary>
    public static El Bars(int n, Material m, float w = 90, float h = 16, float gap = 8) =>
        new Part(w, n * h + (n - 1) * gap, () => Union(Enumerable.Range(0, n).Select(i => RoundRect(0, i * (h + gap), w, h, 4)).ToArray()), m);

    public static El Bar(Material m, float w = 36, float h = 74) => new Part(w, h, () => RoundRect(0, 0, w, h, 6), m);

    /// <summary>
    /// The lower tips of a five-pointed star reach only about 0.81 of the radius below its centre,
    /// so the centre is set 4% of s lower to look balanced in the box. Stars with more than five
    /// points get a fatter core.
    /// </summary>
    public static El StarP(Material m, float s = 40, int points = 5) =>
        new Part(s, s, () => Star(s / 2, s / 2 + s * 0.04f, s / 2, points, points > 5 ? 0.5f : 0.45f), m);

    public static El Ring(Material m, float s = 60) => new Part(s, s, () => Difference(Circle(s / 2, s / 2, s / 2), Circle(s / 2, s / 2, s * 0.38f)), m);

    /// <summary>A half sun rising over a bar, its rays fanned above.</summary>
    public static El RisingSun(Material m, float s = 60) => new Part(s, s * 0.7f, () =>
    {
        var h = s * 0.7f;
        var parts = new List<SKPath> { RoundRect(0, h - s * 0.12f, s, s * 0.12f, 2) };
        using var disc = Circle(s / 2, h - s * 0.1f, s * 0.24f);
        parts.Add(new SKPath(disc));
        for (var i = 0; i < 7; i++)
        {
            // Angles run clockwise from the right, because y grows downwards. The seven rays go
            // from 195 to 345 degrees in steps of 25, even on both sides of straight up at 270.
            var a = (180 + 15 + i * 25) * MathF.PI / 180;
            var (x0, y0) = (s / 2 + s * 0.28f * MathF.Cos(a), h - s * 0.1f + s * 0.28f * MathF.Sin(a));
            var (x1, y1) = (s / 2 + s * 0.5f * MathF.Cos(a), h - s * 0.1f + s * 0.5f * MathF.Sin(a));
            // The beam is placed by its middle, and its length 0.22 is the distance between the
            // radii 0.28 and 0.5.
            parts.Add(Beam((x0 + x1) / 2, (y0 + y1) / 2, s * 0.22f, s * 0.07f, a * 180 / MathF.PI, 2));
        }
        return Union(parts.ToArray());
    }, m);

    /// <summary>A shield with a piece on it.</summary>
    public static El ShieldOf(Material m, El inside, float s = 60) => new Over(ShieldPart(m, s), inside, -s * 0.05f);

    private static El ShieldPart(Material m, float s) => new Part(s * 0.85f, s, () =>
    {
        var p = new SKPath();
        var w = s * 0.85f;
        p.MoveTo(0, 0);
        p.LineTo(w, 0);
        p.LineTo(w, s * 0.5f);
        // The sides are straight down to half the height, then two mirrored curves meet in a point
        // at the bottom centre.
        p.QuadTo(w, s * 0.85f, w / 2, s);
        p.QuadTo(0, s * 0.85f, 0, s * 0.5f);
        p.Close();
        return p;
    }, m);

    /// <summary>Three lions' heads on a drum with a wheel: the national emblem worn in place of a crown.</summary>
    public static El Lions(Material m, float s = 56) => new Part(s, s * 0.9f, () =>
    {
        var h = s * 0.9f;
        var drum = RoundRect(s * 0.14f, h * 0.62f, s * 0.72f, h * 0.3f, 3);
        var bodies = RoundRect(s * 0.2f, h * 0.3f, s * 0.6f, h * 0.36f, s * 0.12f);
        var heads = Union(Circle(s * 0.26f, h * 0.3f, s * 0.15f), Circle(s * 0.5f, h * 0.2f, s * 0.17f), Circle(s * 0.74f, h * 0.3f, s * 0.15f));
        var wheel = Difference(Circle(s * 0.5f, h * 0.77f, s * 0.1f), Circle(s * 0.5f, h * 0.77f, s * 0.05f));
        // One Part has one material, so the wheel can't be painted in another colour. It is cut
        // out of the drum as a ring instead, with its hub left standing.
        return Difference(Union(drum, bodies, heads), wheel);
    }, m);

    /// <summary>The flaming grenade: a ball with a flame of three tongues.</summary>
    public static El Grenade(Material m, float s = 60) => new Part(s * 0.8f, s, () =>
    {
        var w = s * 0.8f;
        var ball = Circle(w / 2, s * 0.68f, s * 0.3f);
        // The flame's foot lies at 0.42 s and the ball's top at 0.38 s. This overlap lets the
        // union run one outline round both.
        var flame = Union(Poly((w * 0.36f, s * 0.42f), (w * 0.5f, 0), (w * 0.64f, s * 0.42f)),
            Poly((w * 0.22f, s * 0.46f), (w * 0.12f, s * 0.12f), (w * 0.46f, s * 0.4f)),
            Poly((w * 0.78f, s * 0.46f), (w * 0.88f, s * 0.12f), (w * 0.54f, s * 0.4f)));
        return Union(ball, flame);
    }, m);

    public static El Stars(int n, Material m, float s = 40, float gap = 4) => Row(n, () => StarP(m, s), gap);

    /// <summary>Five stars in a ring, the top rank of many services.</summary>
    public static El StarRing(Material m, float s = 120) => new Part(s, s, () =>
        Union(Enumerable.Range(0, 5).Select(i =>
        {
            // Only the star centres go round the ring, starting at the top; the stars themselves
            // stay upright. At s = 120 neighbouring centres are about 45 apart with a star radius
            // of 22.8, so the tips nearly touch.
            var a = (-90 + i * 72) * MathF.PI / 180;
            return Star(s / 2 + s * 0.32f * MathF.Cos(a), s / 2 + s * 0.32f * MathF.Sin(a), s * 0.19f);
        }).ToArray()), m);

    /// <summary>
    /// The smaller star is turned by 45 degrees, so its points fall between those of the larger one
    /// and give eight, long and short in turn.
    /// </summary>
    public static El Pip(Material m, float s = 40) => new Part(s, s, () =>
        Union(Star(s / 2, s / 2, s / 2, 4, 0.42f, -90), Star(s / 2, s / 2, s * 0.34f, 4, 0.4f, -45)), m);

    public static El Diamond(Material m, float s = 40) => new Part(s * 0.8f, s, () =>
        Poly((s * 0.4f, 0), (s * 0.8f, s / 2), (s * 0.4f, s), (0, s / 2)), m);

    public static El Blossom(Material m, float s = 42, bool notched = false) => new Part(s, s, () =>
    {
        var petals = Enumerable.Range(0, 5).Select(i =>
        {
            var a = (-90 + i * 72) * MathF.PI / 180;
            var p = Circle(s / 2 + s * 0.24f * MathF.Cos(a), s / 2 + s * 0.24f * MathF.Sin(a), s * 0.25f);
            if (!notched) return p;
            // A petal ends 0.24 + 0.25 = 0.49 s from the centre, so the notch circle sits right on
            // its outer edge and bites inwards. Changing the petal's place or size means moving
            // this too.
            var nx = s / 2 + s * 0.49f * MathF.Cos(a);
            var ny = s / 2 + s * 0.49f * MathF.Sin(a);
            return Difference(p, Circle(nx, ny, s * 0.07f));
        }).ToArray();
        return Union(petals);
    }, m);

    public static El Crown(Material m, float s = 50) => new Part(s, s * 0.9f, () =>
    {
        var band = RoundRect(s * 0.12f, s * 0.62f, s * 0.76f, s * 0.22f, 3);
        var body = Poly((s * 0.12f, s * 0.66f), (s * 0.04f, s * 0.2f), (s * 0.3f, s * 0.42f), (s * 0.5f, s * 0.1f),
            (s * 0.7f, s * 0.42f), (s * 0.96f, s * 0.2f), (s * 0.88f, s * 0.66f));
        // The three balls use the same coordinates as the peaks of the body above, so moving a
        // peak means moving its ball.
        return Union(band, body, Circle(s * 0.04f, s * 0.2f, s * 0.07f), Circle(s * 0.5f, s * 0.1f, s * 0.08f),
            Circle(s * 0.96f, s * 0.2f, s * 0.07f), RoundRect(s * 0.47f, 0, s * 0.06f, s * 0.12f, 1));
    }, m);

    public static El OakLeaf(Material m, float s = 70) => new Part(s * 0.8f, s, () =>
    {
        var w = s * 0.8f;
        var parts = new List<SKPath> { Oval(w / 2, s * 0.46f, w * 0.2f, s * 0.42f), RoundRect(w / 2 - s * 0.035f, s * 0.78f, s * 0.07f, s * 0.22f, 2) };
        for (var i = 0; i < 4; i++)
        {
            var y = s * (0.18f + i * 0.17f);
            // The two middle pairs of lobes are slightly larger, 0.13 against 0.11 of s, which
            // makes the leaf widest at its middle.
            var r = s * (0.11f + (i == 1 || i == 2 ? 0.02f : 0));
            // The step of 2 visits only -1 and 1; side mirrors both the position and the tilt of
            // the lobe.
            for (var side = -1; side <= 1; side += 2)
            {
                var cx = w / 2 + side * w * 0.26f;
                parts.Add(Rotated(Oval(cx, y, r * 1.25f, r * 0.85f), side * -25, cx, y));
            }
        }
        parts.Add(Oval(w / 2, s * 0.07f, w * 0.13f, s * 0.08f));
        return Union(parts.ToArray());
    }, m);

    public static El Eagle(Material m, float s = 110) => new Part(s, s * 0.72f, () =>
    {
        var h = s * 0.72f;
        var wingL = Poly((s * 0.46f, h * 0.35f), (s * 0.02f, h * 0.05f), (s * 0.08f, h * 0.32f), (s * 0.0f, h * 0.38f),
            (s * 0.1f, h * 0.55f), (s * 0.06f, h * 0.62f), (s * 0.42f, h * 0.7f));
        // Scaling x by -1 about s / 2 maps x to s - x, so the wing tip at 0.02 s gets its partner
        // at 0.98 s. Both wings end under the body oval, which closes the gap between them.
        var wingR = Transformed(wingL, SKMatrix.CreateScale(-1, 1, s / 2, 0));
        var body = Oval(s / 2, h * 0.55f, s * 0.11f, h * 0.3f);
        var head = Circle(s / 2, h * 0.22f, s * 0.08f);
        var tail = Poly((s * 0.42f, h * 0.78f), (s * 0.58f, h * 0.78f), (s * 0.64f, h), (s * 0.36f, h));
        return Union(wingL, wingR, body, head, tail);
    }, m);

    public static El Anchor(Material m, float s = 70) => new Part(s * 0.8f, s, () =>
    {
        var w = s * 0.8f;
        var ring = Difference(Circle(w / 2, s * 0.12f, s * 0.11f), Circle(w / 2, s * 0.12f, s * 0.05f));
        var shank = RoundRect(w / 2 - s * 0.05f, s * 0.2f, s * 0.1f, s * 0.7f, 3);
        var stock = RoundRect(w * 0.2f, s * 0.3f, w * 0.6f, s * 0.08f, 3);
        var arc = new SKPath();
        arc.AddArc(new SKRect(w * 0.05f, s * 0.35f, w * 0.95f, s * 0.98f), 20, 140);
        using var st = StrokePaint(SKColors.Black, s * 0.09f);
        // A bare arc has no area to merge. GetFillPath turns the stroke into a closed outline that
        // the union can take; only the paint's stroke settings count here, not its colour.
        var arcFill = st.GetFillPath(arc);
        var flukes = Union(Poly((w * 0.0f, s * 0.62f), (w * 0.2f, s * 0.68f), (w * 0.1f, s * 0.78f)),
            Poly((w, s * 0.62f), (w * 0.8f, s * 0.68f), (w * 0.9f, s * 0.78f)));
        return Union(ring, shank, stock, arcFill, flukes);
    }, m);

    public static El Rifles(Material m, float s = 90) => new Part(s, s * 0.7f, () =>
        Union(Beam(s / 2, s * 0.35f, s, s * 0.1f, 32, 2), Beam(s / 2, s * 0.35f, s, s * 0.1f, -32, 2)), m);

    public static El SwordBaton(Material m, float s = 90) => new Part(s, s * 0.8f, () =>
    {
        var h = s * 0.8f;
        // the sword: blade from lower left up to a point at upper right, guard and pommel near the hilt
        var blade = Poly((s * 0.22f, h * 0.84f), (s * 0.86f, h * 0.1f), (s * 0.92f, h * 0.04f), (s * 0.9f, h * 0.14f), (s * 0.27f, h * 0.9f));
        var guard = Beam(s * 0.3f, h * 0.78f, s * 0.26f, s * 0.06f, 48, 2);
        var grip = Beam(s * 0.17f, h * 0.93f, s * 0.14f, s * 0.06f, -42, 2);
        var pommel = Circle(s * 0.11f, h * 0.99f, s * 0.05f);
        // the baton: a thick rod with round caps, crossing the other way
        var baton = Beam(s * 0.5f, h * 0.5f, s * 0.98f, s * 0.12f, 39, s * 0.06f);
        var caps = Union(Circle(s * 0.15f, h * 0.1f, s * 0.08f), Circle(s * 0.85f, h * 0.9f, s * 0.08f));
        return Union(blade, guard, grip, pommel, baton, caps);
    }, m);

    public static El Maple(Material m, float s = 60) => new Part(s, s, () =>
    {
        // Outline points as fractions of s, going round from the top tip. The leaf is symmetric
        // about x = 0.5, so (0.72, 0.14) has its partner in (0.28, 0.14); change such points in
        // pairs.
        var pts = new (float, float)[]
        {
            (0.5f, 0.02f), (0.6f, 0.2f), (0.72f, 0.14f), (0.68f, 0.4f), (0.9f, 0.26f), (0.86f, 0.42f), (1f, 0.48f),
            (0.8f, 0.62f), (0.84f, 0.72f), (0.56f, 0.68f), (0.54f, 0.98f), (0.46f, 0.98f), (0.44f, 0.68f), (0.16f, 0.72f),
            (0.2f, 0.62f), (0f, 0.48f), (0.14f, 0.42f), (0.1f, 0.26f), (0.32f, 0.4f), (0.28f, 0.14f), (0.4f, 0.2f),
        };
        return Poly(pts.Select(p => (p.Item1 * s, p.Item2 * s)).ToArray());
    }, m);

    public static El Wheel(Material m, float s = 56) => new Part(s, s, () =>
    {
        var ring = Difference(Circle(s / 2, s / 2, s / 2), Circle(s / 2, s / 2, s * 0.36f));
        // Each beam crosses the whole wheel, so 12 beams 15 degrees apart make 24 spokes. They
        // reach 0.4 s from the centre, past the ring's inner edge at 0.36 s, and so join it.
        var spokes = Enumerable.Range(0, 12).Select(i => Beam(s / 2, s / 2, s * 0.8f, s * 0.05f, i * 15f)).ToArray();
        return Union(ring, Union(spokes), Circle(s / 2, s / 2, s * 0.1f));
    }, m);

    public static El Globe(Material m, float s = 56) => new Part(s, s, () =>
    {
        var ring = Difference(Circle(s / 2, s / 2, s / 2), Circle(s / 2, s / 2, s * 0.38f));
        // Subtracting the smaller oval leaves a hollow band. The outer one reaches 0.45 s up and
        // down, into the ring that starts at 0.38 s, so the two are joined.
        var meridian = Difference(Oval(s / 2, s / 2, s * 0.2f, s * 0.45f), Oval(s / 2, s / 2, s * 0.12f, s * 0.4f));
        return Union(ring, meridian, RoundRect(s * 0.08f, s * 0.46f, s * 0.84f, s * 0.08f, 1));
    }, m);

    /// <summary>A plain round shield with a star, for the specialist and recruit grades.</summary>
    public static El Shield(Material m, Material inner, float s = 60) => ShieldOf(m, StarP(inner, s * 0.5f), s);

    /// <summary>Laurel branches that curve round the piece inside, from the bottom up to either side of the top.</summary>
    public static El Wreath(El inside, Material m, int leaves = 6) => new Over(new Part(inside.W + 40, inside.H + 28, () =>
    {
        var w = inside.W + 40;
        var h = inside.H + 28;
        // Leaves take 13% of the shorter side, held between 8 and 16, so that small wreaths stay
        // readable and large ones don't turn coarse.
        var len = Math.Clamp(Math.Min(w, h) * 0.13f, 8, 16);
        // The two extra leaves make 8 a side for the default of 6. The count must stay at 2 or
        // more, because t below divides by n - 1.
        var n = leaves + 2;
        var parts = new List<SKPath>();
        for (var side = -1; side <= 1; side += 2)
        {
            for (var i = 0; i < n; i++)
            {
                var t = i / (float)(n - 1);
                // 90 degrees is the bottom. One side runs from 108 to 240 and the other from 72 to
                // -60, which leaves an opening of 36 degrees at the foot and 60 at the top.
                var phi = 90 + side * (18 + t * 132);
                var a = phi * MathF.PI / 180;
                var cx = w / 2 + (w / 2 - len * 0.7f) * MathF.Cos(a);
                var cy = h / 2 + (h / 2 - len * 0.7f) * MathF.Sin(a);
                // The oval is upright before turning, so phi alone would lay it along the wreath;
                // the further 28 degrees lean it off that line, mirrored on the two sides.
                parts.Add(Rotated(Oval(cx, cy, len * 0.42f, len), phi + side * 28, cx, cy));
            }
        }
        return Union(parts.ToArray());
    }, m, 2.4f), inside);

    /// <summary>A shoulder board standing upright with its pieces along the middle.</summary>
    public static El Board(Material board, Material edge, int stripes, Material stripe, bool zigzag, params El[] devices)
        => new BoardEl(board, edge, stripes, stripe, zigzag, false, devices);

    /// <summary>A board with a broad gold bar across its foot (<paramref name="bar"/>), the devices above it.</summary>
    public static El Board(Material board, Material edge, int stripes, Material stripe, bool zigzag, bool bar, params El[] devices)
        => new BoardEl(board, edge, stripes, stripe, zigzag, bar, devices);

    /// <summary>
    /// A board of fixed size, 100 by 176 units, painted from the back: edge, inner face, pattern,
    /// stripes, bar, button and last the devices. The devices adapt to the board and not the
    /// reverse, so boards line up whatever they carry.
    /// </summary>
    private sealed class BoardEl(Material board, Material edge, int stripes, Material stripe, bool zigzag, bool bar, El[] devices) : El
    {
        public override float W => 100;
        public override float H => 176;

        public override void Draw(SKCanvas c, float x, float y, float k)
        {
            // Moves shapes written in the board's own coordinates to pixels. Each new path needs
            // this transform before it is drawn.
            var m = SKMatrix.CreateScaleTranslation(k, k, x, y);
            using var outer = Poly((0, 34), (50, 0), (100, 34), (100, 176), (0, 176));
            outer.Transform(m);
            Shape(c, outer, edge, 3.2f * k);
            // The inner face is inset by 7 units at the sides and foot, and the edge material
            // stays visible as a rim round it.
            using var inner = Poly((7, 36), (50, 8), (93, 36), (93, 169), (7, 169));
            inner.Transform(m);
            Shape(c, inner, board, 0, false, true);
            if (zigzag)
            {
                using var zz = new SKPath();
                for (var i = 0; i < 13; i++)
                {
                    // Thirteen bands start at 44 and follow every 9.5 units; the last starts at
                    // 158 and ends at 167, just above the inner face's foot at 169.
                    var yy = 44 + i * 9.5f;
                    zz.AddPath(Poly((9, yy), (50, yy + 6), (91, yy), (91, yy + 3), (50, yy + 9), (9, yy + 3)));
                }
                zz.Transform(m);
                using var zp = FillPaint(Alpha(board.Dark, 0.45f));
                c.DrawPath(zz, zp);
            }
            // Centre lines of the stripes, each 12 units wide. Counts other than 1, 2 or 3 draw
            // none.
            var xs = stripes switch { 1 => new[] { 50f }, 2 => new[] { 22f, 78f }, 3 => new[] { 26f, 50f, 74f }, _ => Array.Empty<float>() };
            foreach (var sx in xs)
            {
                using var sp = RoundRect(sx - 6, 40, 12, 126, 3);
                sp.Transform(m);
                Shape(c, sp, stripe, 1.6f * k, false, false);
            }
            if (bar)
            {
                using var lace = RoundRect(10, 140, 80, 22, 4);
                lace.Transform(m);
                Shape(c, lace, Palette.Gold, 2f * k, false, true);
            }
            using (var button = Circle(50, 32, 9))
            {
                button.Transform(m);
                Shape(c, button, Palette.Gold, 2f * k);
            }
            // Leaves before the Stack is made, since its width can't be worked out without items.
            if (devices.Length == 0) return;
            var stack = new Stack(true, 6, devices);
            // Height available to the devices and the middle of that space. With a bar it runs
            // from 44 to 136, clear of the bar's top at 140; without one from 47 to 169, the foot
            // of the inner face.
            var (room, mid) = bar ? (92f, 90f) : (122f, 108f);
            // One factor for both directions keeps proportions: three 40 unit stars stacked are
            // 132 high, so without a bar 122 / 132 gives 0.92. Small devices grow by at most 1.3,
            // and two stripes narrow the usable width from 80 to 52.
            var fit = Math.Min(1.3f, Math.Min((stripes == 2 ? 52 : 80) / stack.W, room / stack.H));
            // Half the fitted size is taken off the middle point in board units and only then
            // scaled to pixels. Passing k * fit also thins or thickens the outlines of the devices
            // to match.
            stack.Draw(c, x + (50 - stack.W * fit / 2) * k, y + (mid - stack.H * fit / 2) * k, k * fit);
        }
    }
}
