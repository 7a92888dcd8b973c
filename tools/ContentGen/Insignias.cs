/*
 * Builds one atlas of 48 rank badges per insignia set. Build gets a background colour and 24
 * emblem factories from Ladder, runs the factory for each rank and hands the emblem to Badge,
 * which paints it among marks that depend on the tier. Ladder leaves most emblems to family
 * builders such as American, Boards and Commonwealth, which compose them from the building blocks
 * of E. Emblems come in sizes of their own, and Fit scales them to the disc. A ladder must hold 24
 * entries in rank order, because Build indexes it by position.
 */
using SkiaSharp;
using static Vornhalt.ContentGen.E;
using static Vornhalt.ContentGen.Gfx;

namespace Vornhalt.ContentGen;

/// <summary>
/// The 16 insignia sets. Each set is a ladder of 24 emblems of its own service; ranks 25-48 wear the six highest
/// emblems again. Every insignia sits on a round badge whose rim takes the rank's jewel colour and grows richer
/// with the tier (a bead line, studs, a gold edge), and each tier above the fourth adds a mark of its own that
/// reads without colour: a numbered plate, then a laurel wreath, a crown, and crossed swords behind the badge.
/// </summary>
public static class Insignias
{
    public const int Size = 240;
    /// <summary>
    /// Each name needs a case in Ladder, which throws on one it doesn't know.
    /// </summary>
    public static readonly string[] Sets = { "US", "USN", "USMC", "USAF", "KR", "KRN", "JP", "GB", "FR", "DE", "AU", "CA", "RU", "CN", "TW", "HI" };

    private static readonly Material G = Palette.Gold, S = Palette.Silver, B = Palette.Bronze, R = Palette.Red;

    /// <summary>
    /// Ladder matches the name case-sensitively, and only the atlas name is lower-cased, so "US"
    /// works and "us" throws.
    /// </summary>
    public static Atlas Build(string set)
    {
        var (field, ladder) = Ladder(set);
        var atlas = new Atlas("insignia_" + set.ToLowerInvariant(), 2048);
        for (var rank = 1; rank <= 48; rank++)
        {
            // From rank 25 on, the steps cycle through 19 to 24: rank 25 gives 19, rank 30 gives
            // 24, rank 31 gives 19 again and rank 48 gives 24.
            var step = rank <= 24 ? rank : 19 + (rank - 25) % 6;
            // Integer division puts six ranks in a tier: ranks 1 to 6 are tier 0 and 43 to 48 are
            // tier 7.
            atlas.Add("rank_" + rank, Badge(field, (rank - 1) / 6, ladder[step - 1]()));
        }
        return atlas;
    }

    /// <summary>
    /// Paints from back to front: rays, swords, laurel, rim, disc, emblem, crown, plate. Moving a
    /// step changes what covers what. The tier tests are minimums, so a higher tier keeps the kinds
    /// of mark that lower ones have.
    /// </summary>
    public static SKBitmap Badge(SKColor field, int tier, El emblem) => Draw(Size, Size, c =>
    {
        const float cx = Size / 2f, cy = Size / 2f;
        // the badge shrinks a little as the marks round it grow, so everything stays inside the picture
        var rim = tier switch { <= 2 => 108f, 3 or 4 => 104f, _ => 92f };
        // The 14 units are the width of rim left showing, since the disc is painted over a full
        // circle in the jewel colour. The bead line and the studs, 4.5 and 7 in from the edge,
        // depend on that width.
        var inner = rim - 14;
        if (tier >= 4)
        {
            // rays in the jewel colour behind the badge, fading out before the picture's edge
            var jewel = Palette.Jewels[tier];
            const float reach = 116;
            using var rays = new SKPath();
            for (var i = 0; i < 16; i++)
            {
                // Sixteen wedges stand 22.5 degrees apart, turned by half a step so that none
                // points straight up. Each is 0.2 radians wide, about 11.5 degrees, which leaves
                // gaps of nearly the same width.
                var a = i * MathF.PI / 8 + MathF.PI / 16;
                rays.AddPath(Poly((cx, cy), (cx + reach * MathF.Cos(a - 0.1f), cy + reach * MathF.Sin(a - 0.1f)), (cx + reach * MathF.Cos(a + 0.1f), cy + reach * MathF.Sin(a + 0.1f))));
            }
            // The shader replaces the white, whose full opacity leaves the gradient's alpha
            // unscaled. The badge hides the middle of the rays, so at tier 4 only the stretch from
            // about 110 to 116 shows.
            using var rp = FillPaint(SKColors.White);
            rp.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), reach,
                new[] { Alpha(Mix(jewel, SKColors.White, 0.5f), 0.75f), Alpha(Mix(jewel, SKColors.White, 0.3f), 0.45f), Alpha(jewel, 0) }, new[] { 0f, 0.75f, 1f }, SKShaderTileMode.Clamp);
            c.DrawPath(rays, rp);
        }
        if (tier >= 7) CrossedSwords(c, cx, cy);
        if (tier >= 5) Laurel(c, cx, cy, rim + 13);
        if (tier >= 3)
        {
            // a gold edge round the jewel rim
            using var edge = Circle(cx, cy, rim + 5);
            Shape(c, edge, Palette.Gold, 3.5f, false);
        }
        using (var ring = Circle(cx, cy, rim)) Shape(c, ring, Palette.Jewel(tier), tier >= 3 ? 2.5f : 4);
        if (tier >= 1)
        {
            using var bead = StrokePaint(Alpha(SKColors.White, 0.75f), 2.5f);
            c.DrawCircle(cx, cy, rim - 4.5f, bead);
        }
        if (tier >= 2)
        {
            var studs = tier == 2 ? 8 : 12;
            for (var i = 0; i < studs; i++)
            {
                // The half step keeps studs off the very top and foot: with 8 studs the first sits
                // at -67.5 degrees, with 12 at -75.
                var a = (-90 + (i + 0.5f) * 360f / studs) * MathF.PI / 180;
                using var stud = Circle(cx + (rim - 7) * MathF.Cos(a), cy + (rim - 7) * MathF.Sin(a), 4.2f);
                Shape(c, stud, Palette.Silver, 1.4f, false, false);
            }
        }
        using (var disc = Circle(cx, cy, inner))
        {
            Shape(c, disc, new Material(Mix(field, SKColors.White, 0.12f), Mix(field, SKColors.Black, 0.35f), Ink), 3, false, false);
            // The glow is wider than the disc and centred 30 units higher, so without the clip it
            // would spill over the rim. The clip has to be undone before the crown and plate,
            // which reach outside the disc and would be cut off.
            c.Save();
            c.ClipPath(disc, antialias: true);
            Glow(c, cx, cy - 30, inner * 1.15f, Mix(field, SKColors.White, 0.35f), 0.6f);
            c.Restore();
        }
        // The last argument shrinks the emblem with the disc: an inner radius of 94 at tier 0
        // gives 0.99, and 78 at tier 5 gives 0.82.
        Fit(c, emblem, cx, cy - 3, inner / 95f);
        if (tier >= 6) CrownAbove(c, cx, 10);
        // Tiers 4 to 7 become numbers 1 to 4. The plate spans 198 to 228 down the picture and
        // crosses the foot of the rim, so it goes on last.
        if (tier >= 4) Plate(c, cx, 213, tier - 3);
    });

    private static void Fit(SKCanvas c, El e, float cx, float cy, float room)
    {
        // An element narrower than 0.62 of its height gets a tall slot of 100 by 176, any other a
        // slot of 150 by 140. The smaller ratio wins, so nothing is stretched: 130 by 130 gives
        // min(1.15, 1.08) = 1.08.
        var k = e.W / e.H < 0.62f ? Math.Min(100 / e.W, 176 / e.H) : Math.Min(150 / e.W, 140 / e.H);
        // The cap stops small emblems from being blown up: one of 60 by 60 could grow 2.33 times
        // but stops at 1.7. The room factor comes after the cap, so capped emblems still shrink
        // with the disc.
        k = Math.Min(k, 1.7f) * room;
        e.Draw(c, cx - e.W * k / 2, cy - e.H * k / 2, k);
    }

    /// <summary>A gold plate across the foot of the badge, numbered with the tier above the fourth (I to IV).</summary>
    private static void Plate(SKCanvas c, float cx, float cy, int number)
    {
        using var plate = Poly((cx - 62, cy - 15), (cx + 62, cy - 15), (cx + 52, cy), (cx + 62, cy + 15), (cx - 62, cy + 15), (cx - 52, cy));
        Shape(c, plate, Palette.Gold, 3.2f, false);
        var text = new[] { "I", "II", "III", "IV" }[Math.Clamp(number, 1, 4) - 1];
        Glyphs.Text(c, text, cx, cy + 9.5f, 28, Ink, Ink, 0);
    }

    /// <summary>
    /// Grows two mirrored branches from the foot, which is at 90 degrees because y points down;
    /// side sets the direction. Stems run from 8 to 148 degrees away from the foot and leaves from
    /// 14 to 146, which leaves the top open for the crown.
    /// </summary>
    private static void Laurel(SKCanvas c, float cx, float cy, float r)
    {
        using var stems = new SKPath();
        var leaves = new List<SKPath>();
        for (var side = -1; side <= 1; side += 2)
        {
            stems.AddArc(new SKRect(cx - r, cy - r, cx + r, cy + r), 90 + side * 8, side * 140);
            for (var i = 0; i < 9; i++)
            {
                var phi = 90 + side * (14 + i * 16.5f);
                var a = phi * MathF.PI / 180;
                var lx = cx + r * MathF.Cos(a);
                var ly = cy + r * MathF.Sin(a);
                var len = 15f - i * 0.4f;
                leaves.Add(Rotated(Oval(lx, ly, len * 0.45f, len), phi + side * 28, lx, ly));
            }
        }
        using var st = StrokePaint(Palette.Gold.Dark, 4);
        // Turning the stroke into a filled outline lets the stems join the leaves in one union, so
        // a single outline runs round the whole wreath with no lines where parts overlap.
        using var stemFill = st.GetFillPath(stems);
        leaves.Add(stemFill);
        using var all = Union(leaves.ToArray());
        Shape(c, all, Palette.Gold, 2.4f);
    }

    /// <summary>
    /// The top argument is the height of the middle point; the ball on it rises 4 units higher, to
    /// y = 6 when Badge passes 10.
    /// </summary>
    private static void CrownAbove(SKCanvas c, float cx, float top)
    {
        const float w = 92, h = 50;
        var x = cx - w / 2;
        var y = top;
        using var band = RoundRect(x + 6, y + h * 0.66f, w - 12, h * 0.3f, 4);
        using var body = Poly((x + 6, y + h * 0.72f), (x, y + h * 0.18f), (x + w * 0.28f, y + h * 0.46f), (x + w / 2, y), (x + w * 0.72f, y + h * 0.46f), (x + w, y + h * 0.18f), (x + w - 6, y + h * 0.72f));
        using var crown = Union(band, body, Circle(x, y + h * 0.18f, 5), Circle(x + w / 2, y + 2, 6), Circle(x + w, y + h * 0.18f, 5));
        Shape(c, crown, Palette.Gold, 3.2f, false);
        using var gem = Circle(cx, y + h * 0.8f, 4.5f);
        Shape(c, gem, Palette.Red, 1.4f, false, false);
    }

    /// <summary>
    /// Draws each sword upright and turns the canvas instead. The tip is 148 from the centre, too
    /// far for the 120 available straight up, but on the diagonal it is only about 105 along each
    /// axis and fits.
    /// </summary>
    private static void CrossedSwords(SKCanvas c, float cx, float cy)
    {
        foreach (var side in new[] { -1, 1 })
        {
            var deg = side * 45f;
            // Without Save and Restore the turns would add up: +45 after -45 would leave the
            // second sword upright.
            c.Save();
            c.RotateDegrees(deg, cx, cy);
            using var blade = Poly((cx - 9, cy + 104), (cx - 9, cy - 124), (cx, cy - 148), (cx + 9, cy - 124), (cx + 9, cy + 104));
            Shape(c, blade, Palette.Silver, 3);
            using var guard = RoundRect(cx - 26, cy + 102, 52, 12, 5);
            Shape(c, guard, Palette.Gold, 3);
            using var grip = Union(RoundRect(cx - 7, cy + 112, 14, 18, 3), Circle(cx, cy + 134, 8));
            Shape(c, grip, Palette.Gold, 3);
            c.Restore();
        }
    }

    /// <summary>
    /// Pairs a set with its field colour and ladder. The last lambda given to Boards receives an
    /// enlisted grade from 1 to 6 and returns its marks. For DE, grade 1 has none, grades 2 to 4
    /// have one to three chevrons, and grades 5 and 6 keep three and add one and two pips.
    /// </summary>
    private static (SKColor field, Func<El>[] ladder) Ladder(string set) => set switch
    {
        "US" => (Hex("#2F3B2A"), American(UsEnlisted())),
        "USMC" => (Hex("#5B1822"), American(MarineEnlisted())),
        "USAF" => (Hex("#1E3560"), American(AirEnlisted())),
        "USN" => (Hex("#17264A"), Sleeves(() => StarP(G, 34), NavyEnlisted(G, () => Eagle(S, 80)))),
        "KRN" => (Hex("#142B45"), Sleeves(() => Blossom(G, 36), NavyEnlisted(S, () => Anchor(G, 40)))),
        "KR" => (Hex("#3E4A2C"), Korean()),
        "FR" => (Hex("#1B2A52"), French()),
        // each Commonwealth service has its own crown, star (pip) and arms
        "GB" => (Hex("#4A4430"), Commonwealth(() => Crown(G, 50), (m, s) => Pip(m, s), () => Shield(G, S, 54))),
        "AU" => (Hex("#5A4A2E"), Commonwealth(() => Crown(G, 50), (m, s) => StarP(m, s * 1.1f, 7), () => RisingSun(G, 64))),
        "CA" => (Hex("#263B2E"), Commonwealth(() => Crown(G, 50), (m, s) => Maple(m, s * 1.05f), () => ShieldOf(G, Maple(R, 30), 58))),
        "HI" => (Hex("#4B3B28"), Commonwealth(() => Lions(G, 56), (m, s) => StarP(m, s), () => Wheel(S, 50))),
        "JP" => (Hex("#3A4530"), Boards(Material.Of(Hex("#6E7A52")), s => Blossom(G, s, true), s => Blossom(S, s, true),
            i => new El[] { Chevrons(Math.Min(i, 3), B, true, 50) }.Concat(i > 3 ? new El[] { Bars(i - 3, B, 44, 8, 6) } : Array.Empty<El>()).ToArray())),
        "RU" => (Hex("#2E3A2E"), Boards(Material.Of(Hex("#556B4C")), s => StarP(G, s), s => StarP(S, s),
            // the senior sergeant's single broad stripe runs the length of the board
            i => i == 1 ? Array.Empty<El>() : i == 6 ? new El[] { Bar(G, 24, 110) } : new El[] { Bars(i - 1, G, 54, 9, 7) })),
        "CN" => (Hex("#384126"), Boards(Material.Of(Hex("#4F6B3A")), s => StarP(G, s), s => StarP(G, s),
            i => new El[] { Chevrons(Math.Min(i, 3), G, true, 50) }.Concat(i > 3 ? new El[] { Rifles(S, 48) } : Array.Empty<El>())
                .Concat(i > 4 ? new El[] { Bars(i - 4, G, 50, 9, 6) } : Array.Empty<El>()).ToArray())),
        "TW" => (Hex("#2D3B2A"), Boards(Material.Of(Hex("#5E6B48")), s => Blossom(G, s), s => StarP(S, s),
            i => new El[] { Bars(Math.Min(i, 3), R, 50, 9, 6) }.Concat(i > 3 ? new El[] { Chevrons(i - 3, G, true, 44) } : Array.Empty<El>()).ToArray())),
        "DE" => (Hex("#3A3F44"), Boards(Material.Of(Hex("#6B7178")), s => Pip(S, s), s => StarP(S, s),
            i => i == 1 ? Array.Empty<El>() : new El[] { Chevrons(Math.Min(i - 1, 3), S, true, 46) }
                .Concat(i == 5 ? new El[] { Pip(S, 26) } : i == 6 ? new El[] { Line(4, Pip(S, 26), Pip(S, 26)) } : Array.Empty<El>()).ToArray())),
        _ => throw new ArgumentException("Unknown insignia set " + set),
    };

    /// <summary>
    /// Returns six finished elements, not factories: one to four stars, a ring of stars and the
    /// same ring in a wreath. American puts them last, where the ranks above 24 find them again.
    /// </summary>
    private static El[] Generals(Material star) => new[]
    {
        StarP(star, 52), Stars(2, star, 46), Col(0, StarP(star, 44), Stars(2, star, 44)), Col(2, Stars(2, star, 42), Stars(2, star, 42)),
        StarRing(star, 120), Wreath(StarRing(star, 104), G, 7),
    };

    private static Func<El>[] American(Func<El>[] enlisted)
    {
        var officers = new Func<El>[]
        {
            // the pairs that differ only by metal in life (gold and silver bar, gold and silver leaf) differ in shape here too
            () => Bar(G, 30, 70), () => new Over(Bar(S, 48, 84), Bar(G, 10, 60)), () => Line(10, Bar(S), Bar(S)),
            () => OakLeaf(G, 86), () => new Over(OakLeaf(S, 104), StarP(G, 30), 6), () => Eagle(S, 130),
        };
        var gens = Generals(S);
        // Twelve enlisted entries, six officers and six generals make the 24. The generals are
        // already built, so each lambda returns the same instance every time: the one for rank 19
        // also serves ranks 25, 31, 37 and 43, and drawing it must not alter it.
        return enlisted.Concat(officers).Concat(gens.Select(g => (Func<El>)(() => g))).ToArray();
    }

    private static El Sergeants(Material m, int rockers, El? device = null)
    {
        var stack = Col(2, Chevrons(3, m), Rockers(rockers, m));
        // With no device the bare stack comes back; otherwise the device is laid over it.
        return device == null ? stack : new Over(stack, device, 4);
    }

    private static Func<El>[] UsEnlisted() => new Func<El>[]
    {
        () => Bars(1, G, 80, 18), () => Chevrons(1, G), () => Col(2, Chevrons(1, G), Rockers(1, G)), () => Shield(G, Palette.Dark, 70),
        () => Chevrons(2, G), () => Chevrons(3, G),
        () => Sergeants(G, 1), () => Sergeants(G, 2), () => Sergeants(G, 3), () => Sergeants(G, 3, Diamond(S, 84)),
        () => Sergeants(G, 3, StarP(S, 62)), () => Sergeants(G, 3, Wreath(StarP(S, 36), S, 4)),
    };

    private static Func<El>[] MarineEnlisted() => new Func<El>[]
    {
        () => Globe(B, 60), () => Chevrons(1, G), () => Col(2, Chevrons(1, G), Rifles(S, 70)), () => Col(2, Chevrons(2, G), Rifles(S, 70)),
        () => Col(2, Chevrons(3, G), Rifles(S, 70)), () => Col(2, Chevrons(3, G), Rifles(S, 60), Rockers(1, G)),
        () => Col(2, Chevrons(3, G), Rifles(S, 60), Rockers(2, G)), () => Sergeants(G, 3, Rifles(S, 70)), () => Sergeants(G, 3, Diamond(S, 64)),
        () => Sergeants(G, 3, Globe(S, 56)), () => Sergeants(G, 3, StarP(S, 62)), () => Sergeants(G, 3, Wreath(Globe(S, 36), S, 4)),
    };

    private static El Roundel(float s = 44) => new Over(new Part(s, s, () => Circle(s / 2, s / 2, s / 2), S), StarP(Palette.Blue, s * 0.62f));

    /// <summary>
    /// Entries 2 to 6 pair the roundel with one to five chevrons. From the seventh on the five
    /// stay, and up to three more go ahead of the roundel.
    /// </summary>
    private static Func<El>[] AirEnlisted() => new Func<El>[]
    {
        () => Roundel(60), () => Col(2, Roundel(), Chevrons(1, S, true)), () => Col(2, Roundel(), Chevrons(2, S, true)),
        () => Col(2, Roundel(), Chevrons(3, S, true)), () => Col(2, Roundel(), Chevrons(4, S, true)), () => Col(2, Roundel(), Chevrons(5, S, true)),
        () => Col(2, Chevrons(1, S), Roundel(), Chevrons(5, S, true)), () => Col(2, Chevrons(2, S), Roundel(), Chevrons(5, S, true)),
        () => Col(2, Chevrons(3, S), Roundel(), Chevrons(5, S, true)), () => Col(2, Chevrons(3, S), Wreath(Roundel(34), S, 4), Chevrons(5, S, true)),
        () => Col(2, StarP(G, 28), Chevrons(3, S), Roundel(), Chevrons(5, S, true)),
        () => Col(2, StarP(G, 28), Chevrons(3, S), Wreath(Roundel(34), G, 4), Chevrons(5, S, true)),
    };

    private static El Slashes(int n, Material m) => Row(n, () => new Part(22, 70, () => Beam(11, 35, 74, 14, -62, 3), m), 2);

    /// <summary>Sleeve stripes: n normal, t thin, b broad, s silver.</summary>
    private static El Stripes(string pattern)
    {
        // Each letter becomes one stripe, in pattern order, and any letter other than t, b or s
        // counts as normal: "ntn" gives stripes of 13, 7 and 13.
        var items = pattern.Select(ch => ch switch
        {
            't' => Bars(1, G, 140, 7),
            'b' => Bars(1, G, 140, 24),
            's' => Bars(1, S, 140, 6),
            _ => Bars(1, G, 140, 13),
        }).ToArray();
        return Col(7, items);
    }

    /// <summary>
    /// The two navies differ only in the material of the slashes and in the emblem over the red
    /// chevrons; the anchor entries are common to both. The emblem is a factory, so each entry
    /// builds its own.
    /// </summary>
    private static Func<El>[] NavyEnlisted(Material m, Func<El> emblem) => new Func<El>[]
    {
        () => Slashes(1, m), () => Slashes(2, m), () => Slashes(3, m), () => Col(2, emblem(), Chevrons(1, R, true)),
        () => Col(2, emblem(), Chevrons(2, R, true)), () => Col(2, emblem(), Chevrons(3, R, true)),
        () => Anchor(G, 90), () => Col(4, StarP(S, 28), Anchor(G, 80)), () => Col(4, Stars(2, S, 28), Anchor(G, 80)),
        () => Col(4, Stars(3, S, 28), Anchor(G, 80)), () => Wreath(Anchor(G, 76), G, 6), () => Col(2, Stars(3, S, 26), Wreath(Anchor(G, 66), G, 6)),
    };

    private static Func<El>[] Sleeves(Func<El> device, Func<El>[] enlisted)
    {
        // Eleven patterns plus the wreath added below make the twelve officer entries. The
        // seventh, "b", lands on step 19 and so opens the group that ranks above 24 reuse.
        var officers = new[] { "n", "tn", "nn", "ntn", "nnn", "nnnn", "b", "bn", "bnn", "bnnn", "bnnnn" }
            .Select(p => (Func<El>)(() => Col(10, device(), Stripes(p)))).ToList();
        officers.Add(() => Wreath(StarRing(G, 110), G, 7));
        return enlisted.Concat(officers).ToArray();
    }

    /// <summary>
    /// Twelve enlisted entries come first, then one to three diamonds, one to three blossoms and
    /// six general grades.
    /// </summary>
    private static Func<El>[] Korean() => new Func<El>[]
    {
        () => Bars(1, S, 90, 18), () => Bars(2, S, 90, 18), () => Bars(3, S, 90, 18), () => Bars(4, S, 90, 18),
        () => Chevrons(1, G), () => Chevrons(2, G), () => Chevrons(3, G), () => Chevrons(4, G),
        () => Col(4, Blossom(S, 44), Chevrons(3, G, false, 90)), () => Blossom(B, 70), () => Wreath(Chevrons(3, G, false, 80), G, 6),
        () => Wreath(Blossom(B, 56), G, 6),
        () => Diamond(G, 64), () => Line(6, Diamond(G, 56), Diamond(G, 56)), () => Line(4, Diamond(G, 48), Diamond(G, 48), Diamond(G, 48)),
        () => Blossom(G, 66), () => Line(6, Blossom(G, 56), Blossom(G, 56)), () => Line(4, Blossom(G, 46), Blossom(G, 46), Blossom(G, 46)),
        () => StarP(S, 60), () => Stars(2, S, 52), () => Col(0, StarP(S, 46), Stars(2, S, 46)), () => Col(2, Stars(2, S, 42), Stars(2, S, 42)),
        () => StarRing(S, 120), () => Wreath(StarRing(S, 104), G, 7),
    };

    private static Func<El>[] French() => new Func<El>[]
    {
        () => Grenade(B, 64), () => Chevrons(1, R, true), () => Chevrons(2, R, true), () => Chevrons(3, R, true),
        () => Col(8, Bars(1, G, 100, 10), Chevrons(3, R, true)), () => Col(8, Bars(1, S, 100, 10), Bars(1, G, 100, 10), Chevrons(3, R, true)),
        () => Slashes(1, G), () => Slashes(2, G), () => Slashes(3, G), () => Slashes(4, S), () => Line(2, Slashes(2, G), Slashes(1, R), Slashes(2, G)),
        () => Wreath(Slashes(3, G), G, 6),
        () => Stripes("n"), () => Stripes("nn"), () => Stripes("nnn"), () => Stripes("nnnn"), () => Stripes("nsnsn"), () => Stripes("nnnnn"),
        () => Stars(2, S, 50), () => Stars(3, S, 46), () => Stars(4, S, 38), () => Col(4, Stars(3, S, 36), Stars(2, S, 36)),
        () => new Part(130, 130, () => Union(Enumerable.Range(0, 7).Select(i =>
        {
            // The first star points straight up and the rest follow every 51.4 degrees. Centres 44
            // from the middle plus a star radius of 20 reach 64, just inside the half width of 65.
            var a = (-90 + i * 360f / 7) * MathF.PI / 180;
            return Star(65 + 44 * MathF.Cos(a), 65 + 44 * MathF.Sin(a), 20);
        }).ToArray()), S),
        () => Wreath(SwordBaton(G, 100), G, 7),
    };

    /// <summary>
    /// The pip factory takes a material because the recruit's badge needs the service's star in
    /// bronze, while the officers wear it in gold.
    /// </summary>
    private static Func<El>[] Commonwealth(Func<El> crown, Func<Material, float, El> pip, Func<El> arms)
    {
        // This local function hides the Pip imported from E, so the calls below draw the service's
        // own star: seven-pointed for AU, a maple leaf for CA.
        El Pip(float s) => pip(G, s);
        return new Func<El>[]
        {
            // the recruit's badge: the service's star in a bronze ring (the officer's plain star comes later)
            () => new Over(Ring(B, 78), pip(B, 40)), () => Chevrons(1, S, true), () => Chevrons(2, S, true), () => Chevrons(3, S, true),
            () => Col(4, crown(), Chevrons(3, S, true)), () => Col(4, crown(), Chevrons(4, S, true)),
            () => Col(4, crown(), Bars(1, S, 50, 10)), () => Wreath(Col(4, crown(), Bars(1, S, 44, 9)), G, 5), () => arms(),
            () => Wreath(arms(), G, 5), () => Col(4, crown(), arms()),
            () => Wreath(Col(2, crown(), arms()), G, 7),
            () => Pip(56), () => Col(6, Pip(50), Pip(50)), () => Col(4, Pip(44), Pip(44), Pip(44)),
            () => crown(), () => Col(4, crown(), Pip(44)), () => Col(4, crown(), Line(4, Pip(40), Pip(40))),
            () => Col(4, crown(), Line(2, Pip(36), Pip(36), Pip(36))), () => Col(2, Pip(54), SwordBaton(G, 84)),
            () => Col(4, crown(), SwordBaton(G, 100)), () => Col(4, crown(), Pip(36), SwordBaton(G, 80)),
            () => Wreath(SwordBaton(G, 96), G, 7), () => Col(2, crown(), Wreath(SwordBaton(G, 84), G, 7)),
        };
    }

    /// <summary>Shoulder-board services: enlisted marks, gold-edged NCO boards, striped officer boards, zigzag general boards.</summary>
    private static Func<El>[] Boards(Material board, Func<float, El> dev, Func<float, El> genDev, Func<int, El[]> enlisted)
    {
        var plainEdge = Material.Of(Mix(board.Dark, SKColors.Black, 0.3f));
        var goldBoard = new Material(Hex("#FFE9A0"), Hex("#C8912A"), Ink);
        var ladder = new List<Func<El>>();
        void Grades(int count, Func<int, El> make)
        {
            for (var i = 1; i <= count; i++)
            {
                // A for loop has one variable for all its passes, and the lambdas run only after
                // the loop ends. Without this copy the six enlisted factories would all ask for
                // grade 7.
                var n = i;
                ladder.Add(() => make(n));
            }
        }
        El[] Many(int n, Func<float, El> one, float size) => Enumerable.Range(0, n).Select(_ => one(size)).ToArray();
        // four general's stars sit two by two, so the count reads on a small board
        El[] Generals(int n) => n == 4 ? new[] { Line(4, genDev(40), genDev(40)), Line(4, genDev(40), genDev(40)) } : Many(n, genDev, 44);
        // The Grades calls add 6, 3, 3, 3, 3 and 4 entries, and the two single ones after them
        // bring the ladder to 24. Changing a count shifts the ranks above it.
        Grades(6, n => Board(board, plainEdge, 0, S, false, enlisted(n)));
        Grades(3, n => Board(board, G, 0, S, false, Many(n, dev, 36)));
        // the senior grades of the group wear a broad gold bar across the foot of the board
        Grades(3, n => Board(board, G, 0, S, false, true, Many(n, dev, 34)));
        Grades(3, n => Board(board, plainEdge, 1, G, false, Many(n, dev, 38)));
        Grades(3, n => Board(board, plainEdge, 2, G, false, Many(n, dev, 34)));
        // Generals here is the local function above, not the class method that takes a material.
        // Grades 1 to 3 get that many stars at size 44, and grade 4 gets two pairs at 40.
        Grades(4, n => Board(goldBoard, G, 0, G, true, Generals(n)));
        ladder.Add(() => Board(goldBoard, G, 0, G, true, true, Wreath(genDev(44), S, 5)));
        ladder.Add(() => Board(goldBoard, S, 0, G, true, genDev(52), Wreath(genDev(36), S, 5)));
        return ladder.ToArray();
    }
}
