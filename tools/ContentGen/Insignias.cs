/*
 * Builds one atlas of 48 rank badges for each insignia set. Build asks Ladder for the set's
 * background colour and its 24 emblem factories, picks a factory and a jewel tier for each rank,
 * and passes the result to Badge, which paints rays, rim, disc, gems and emblem in that order. The
 * ladder methods only describe emblems as El trees; Fit later scales whatever size they come to,
 * so their numbers matter as proportions more than as pixels. Every ladder must supply 24 entries
 * in ascending rank order, because Build indexes it by position.
 */
using SkiaSharp;
using static Vornhalt.ContentGen.E;
using static Vornhalt.ContentGen.Gfx;

namespace Vornhalt.ContentGen;

/// <summary>
/// The 16 insignia sets. Each set is a ladder of 24 emblems; ranks 25-48 wear the six highest emblems again,
/// told apart by the jewel rim and its gem count. Every insignia sits on a round badge whose rim takes the
/// rank's jewel colour, so the tier reads before the emblem does.
/// </summary>
public static class Insignias
{
    /// <summary>
    /// The badge's centre follows this value, but the radii in Badge and the limits in Fit are
    /// fixed numbers, so changing it alone moves the artwork without resizing it.
    /// </summary>
    public const int Size = 240;
    /// <summary>
    /// Every code here needs an arm in Ladder, which matches case exactly and throws for anything
    /// else.
    /// </summary>
    public static readonly string[] Sets = { "US", "USN", "USMC", "USAF", "KR", "KRN", "JP", "GB", "FR", "DE", "AU", "CA", "RU", "CN", "TW", "HI" };

    private static readonly Material G = Palette.Gold, S = Palette.Silver, B = Palette.Bronze, R = Palette.Red;

    public static Atlas Build(string set)
    {
        var (field, ladder) = Ladder(set);
        var atlas = new Atlas("insignia_" + set.ToLowerInvariant(), 2048);
        for (var rank = 1; rank <= 48; rank++)
        {
            // Ranks 25 to 48 cycle through steps 19 to 24: rank 25 gives 19, rank 30 gives 24 and
            // rank 31 starts again at 19.
            var step = rank <= 24 ? rank : 19 + (rank - 25) % 6;
            // Integer division groups ranks by six: 1 to 6 are tier 0 and 43 to 48 are tier 7. A
            // tier holds each repeated emblem once, so ranks 19 and 25 share an emblem but differ
            // in tier, 3 against 4.
            atlas.Add("rank_" + rank, Badge(field, (rank - 1) / 6, ladder[step - 1]()));
        }
        return atlas;
    }

    public static SKBitmap Badge(SKColor field, int tier, El emblem) => Draw(Size, Size, c =>
    {
        const float cx = Size / 2f, cy = Size / 2f;
        if (tier >= 4)
        {
            // the upper four tiers shine: rays in the jewel colour behind the badge, stronger each tier
            var jewel = Palette.Jewels[tier];
            using var rays = new SKPath();
            for (var i = 0; i < 16; i++)
            {
                // Sixteen wedges sit 22.5 degrees apart, each about 10 degrees wide (0.09 radians
                // either side). The length of 170 just reaches the corners, which are 120 * √2, or
                // about 169.7, from the centre.
                var a = i * MathF.PI / 8;
                rays.AddPath(Poly((cx, cy), (cx + 170 * MathF.Cos(a - 0.09f), cy + 170 * MathF.Sin(a - 0.09f)), (cx + 170 * MathF.Cos(a + 0.09f), cy + 170 * MathF.Sin(a + 0.09f))));
            }
            using var rp = FillPaint(SKColors.White);
            // The starting opacity climbs from 0.6 at tier 4 to 0.99 at tier 7 and falls to zero
            // at 170. The rim hides the rays out to radius 110, where about 35 percent of it is
            // left. The paint stays opaque white because its alpha would multiply the shader's.
            rp.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), 170,
                new[] { Alpha(Mix(jewel, SKColors.White, 0.5f), 0.6f + (tier - 4) * 0.13f), Alpha(jewel, 0) }, SKShaderTileMode.Clamp);
            c.DrawPath(rays, rp);
        }
        using (var rim = Circle(cx, cy, 110)) Shape(c, rim, Palette.Jewel(tier), 4);
        using (var inner = Circle(cx, cy, 95))
        {
            Shape(c, inner, new Material(Mix(field, SKColors.White, 0.12f), Mix(field, SKColors.Black, 0.35f), Ink), 3, false, false);
            c.Save();
            // The glow's centre is 30 above the middle with radius 110, so unclipped it would
            // spill over the rim. Restore lifts the clip before the gems, which lie outside this
            // disc, are drawn.
            c.ClipPath(inner, antialias: true);
            Glow(c, cx, cy - 30, 110, Mix(field, SKColors.White, 0.35f), 0.6f);
            c.Restore();
        }
        for (var i = 0; i <= tier; i++)
        {
            // In canvas coordinates 90 degrees points down, so tier + 1 gems fan out evenly around
            // the bottom, at radius 102 within the rim's 95 to 110. Tier 0 puts one at 90 and tier
            // 1 two at 83.5 and 96.5; dividing by 2f rather than 2 keeps odd tiers centred. Tier 7
            // spans 44.5 to 135.5.
            var a = (90 + (i - tier / 2f) * 13) * MathF.PI / 180;
            using var gem = Star(cx + 102 * MathF.Cos(a), cy + 102 * MathF.Sin(a), 7.5f, 4, 0.5f, -90);
            Shape(c, gem, Palette.White, 1.6f, false, false);
        }
        Fit(c, emblem, cx, cy - 3);
    });

    private static void Fit(SKCanvas c, El e, float cx, float cy)
    {
        // Narrow emblems get a taller, slimmer frame (100 by 176) than the rest (150 by 140). One
        // of 50 by 120 has ratio 0.42, so k = min(2, 1.47) and it fills the full 176 height.
        var k = e.W / e.H < 0.62f ? Math.Min(100 / e.W, 176 / e.H) : Math.Min(150 / e.W, 140 / e.H);
        // Keeps small emblems from being blown up to the frame: 60 by 70 would allow a factor of 2
        // but is held at 1.7, giving 102 by 119.
        k = Math.Min(k, 1.7f);
        e.Draw(c, cx - e.W * k / 2, cy - e.H * k / 2, k);
    }

    /// <summary>
    /// Pairs a set's disc colour with its ladder. Related services share a builder and pass in only
    /// what differs, such as crown and arms or board colour and devices. For the Boards sets, the
    /// last lambda turns an enlisted grade from 1 to 6 into marks: with "JP", grade 2 is two
    /// chevrons and grade 5 is three chevrons plus two bars.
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
        "GB" => (Hex("#4A4430"), Commonwealth(() => Crown(G, 50), () => Shield(G, S, 54))),
        "AU" => (Hex("#5A4A2E"), Commonwealth(() => Crown(G, 50), () => StarP(S, 50))),
        "CA" => (Hex("#263B2E"), Commonwealth(() => Crown(G, 50), () => Maple(R, 52))),
        "HI" => (Hex("#4B3B28"), Commonwealth(() => Wheel(G, 48), () => Wheel(S, 48))),
        "JP" => (Hex("#3A4530"), Boards(Material.Of(Hex("#6E7A52")), s => Blossom(G, s, true), s => Blossom(S, s, true),
            i => new El[] { Chevrons(Math.Min(i, 3), B, true, 50) }.Concat(i > 3 ? new El[] { Bars(i - 3, B, 44, 8, 6) } : Array.Empty<El>()).ToArray())),
        "RU" => (Hex("#2E3A2E"), Boards(Material.Of(Hex("#556B4C")), s => StarP(G, s), s => StarP(S, s),
            i => i == 1 ? Array.Empty<El>() : new El[] { Bars(Math.Min(i - 1, 4), G, 54, 9, 7) })),
        "CN" => (Hex("#384126"), Boards(Material.Of(Hex("#4F6B3A")), s => StarP(G, s), s => StarP(G, s),
            i => new El[] { Chevrons(Math.Min(i, 3), G, true, 50) }.Concat(i > 3 ? new El[] { Rifles(S, 48) } : Array.Empty<El>()).Take(i > 3 ? 2 : 1).ToArray())),
        "TW" => (Hex("#2D3B2A"), Boards(Material.Of(Hex("#5E6B48")), s => Blossom(G, s), s => StarP(S, s),
            i => new El[] { Bars(Math.Min(i, 3), R, 50, 9, 6) }.Concat(i > 3 ? new El[] { Chevrons(i - 3, G, true, 44) } : Array.Empty<El>()).ToArray())),
        "DE" => (Hex("#3A3F44"), Boards(Material.Of(Hex("#6B7178")), s => Pip(S, s), s => StarP(S, s),
            i => i == 1 ? Array.Empty<El>() : new El[] { Chevrons(Math.Min(i - 1, 3), S, true, 46) }.Concat(i > 4 ? new El[] { Pip(S, 22) } : Array.Empty<El>()).ToArray())),
        _ => throw new ArgumentException("Unknown insignia set " + set),
    };

    /// <summary>
    /// Fills the top six steps of the American ladders, the ones that ranks 25 to 48 repeat. It
    /// builds the elements at once instead of returning factories.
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
            () => Bar(G), () => Bar(S), () => Line(10, Bar(S), Bar(S)), () => OakLeaf(G, 90), () => OakLeaf(S, 90), () => Eagle(S, 130),
        };
        var gens = Generals(S);
        // Twelve enlisted, six officer and six general entries make up the 24. The general emblems
        // already exist, so each wrapper returns the same instance whenever its step comes round
        // again.
        return enlisted.Concat(officers).Concat(gens.Select(g => (Func<El>)(() => g))).ToArray();
    }

    /// <summary>
    /// Three chevrons are fixed and the grade shows in the rockers. With no device the plain stack
    /// is returned; otherwise the device is laid over it.
    /// </summary>
    private static El Sergeants(Material m, int rockers, El? device = null)
    {
        var stack = Col(2, Chevrons(3, m), Rockers(rockers, m));
        return device == null ? stack : new Over(stack, device, 4);
    }

    private static Func<El>[] UsEnlisted() => new Func<El>[]
    {
        () => Bars(1, G, 80, 18), () => Chevrons(1, G), () => Col(2, Chevrons(1, G), Rockers(1, G)), () => Shield(G, Palette.Dark, 70),
        () => Chevrons(2, G), () => Chevrons(3, G),
        () => Sergeants(G, 1), () => Sergeants(G, 2), () => Sergeants(G, 3), () => Sergeants(G, 3, Diamond(S, 30)),
        () => Sergeants(G, 3, StarP(S, 30)), () => Sergeants(G, 3, Wreath(StarP(S, 22), S, 4)),
    };

    private static Func<El>[] MarineEnlisted() => new Func<El>[]
    {
        () => Globe(B, 60), () => Chevrons(1, G), () => Col(2, Chevrons(1, G), Rifles(S, 70)), () => Col(2, Chevrons(2, G), Rifles(S, 70)),
        () => Col(2, Chevrons(3, G), Rifles(S, 70)), () => Col(2, Chevrons(3, G), Rifles(S, 60), Rockers(1, G)),
        () => Col(2, Chevrons(3, G), Rifles(S, 60), Rockers(2, G)), () => Sergeants(G, 3, Rifles(S, 44)), () => Sergeants(G, 3, Diamond(S, 30)),
        () => Sergeants(G, 3, Globe(S, 30)), () => Sergeants(G, 3, StarP(S, 30)), () => Sergeants(G, 3, Wreath(Globe(S, 22), S, 4)),
    };

    /// <summary>
    /// Disc and star both derive from s, so the mark keeps its proportions at any size: the default
    /// 44 gives a star of about 27.
    /// </summary>
    private static El Roundel(float s = 44) => new Over(new Part(s, s, () => Circle(s / 2, s / 2, s / 2), S), StarP(Palette.Blue, s * 0.62f));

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
        // Each letter becomes one bar, in pattern order: "ntn" gives heights 13, 7 and 13. Any
        // letter other than t, b or s falls to the default arm and draws a normal gold bar, so a
        // mistyped pattern raises no error.
        var items = pattern.Select(ch => ch switch
        {
            't' => Bars(1, G, 140, 7),
            'b' => Bars(1, G, 140, 24),
            's' => Bars(1, S, 140, 13),
            _ => Bars(1, G, 140, 13),
        }).ToArray();
        return Col(7, items);
    }

    /// <summary>
    /// The material colours only the slashes of the first three grades, and the emblem appears only
    /// in grades four to six. It comes as a factory, so each of those stacks builds its own copy.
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
        // Eleven patterns plus the wreathed star ring added below give twelve officer entries, to
        // follow twelve enlisted ones. The ring is the only officer entry without the device.
        var officers = new[] { "n", "tn", "nn", "ntn", "nnn", "nnnn", "b", "bn", "bnn", "bnnn", "bnnnn" }
            .Select(p => (Func<El>)(() => Col(10, device(), Stripes(p)))).ToList();
        officers.Add(() => Wreath(StarRing(G, 110), G, 7));
        return enlisted.Concat(officers).ToArray();
    }

    /// <summary>
    /// Twelve enlisted entries, then three of diamonds, three of blossoms and six of stars. Sizes
    /// drop as the count rises (diamonds 64, 56, 48), so a row of three isn't three times as wide
    /// as a single mark.
    /// </summary>
    private static Func<El>[] Korean() => new Func<El>[]
    {
        () => Bars(1, S, 90, 18), () => Bars(2, S, 90, 18), () => Bars(3, S, 90, 18), () => Bars(4, S, 90, 18),
        () => Chevrons(1, G), () => Chevrons(2, G), () => Chevrons(3, G), () => Chevrons(4, G),
        () => new Over(Chevrons(4, G), Blossom(S, 30), 14), () => Blossom(B, 70), () => Wreath(Chevrons(3, G, false, 80), G, 6),
        () => Wreath(Blossom(B, 56), G, 6),
        () => Diamond(G, 64), () => Line(6, Diamond(G, 56), Diamond(G, 56)), () => Line(4, Diamond(G, 48), Diamond(G, 48), Diamond(G, 48)),
        () => Blossom(G, 66), () => Line(6, Blossom(G, 56), Blossom(G, 56)), () => Line(4, Blossom(G, 46), Blossom(G, 46), Blossom(G, 46)),
        () => StarP(S, 60), () => Stars(2, S, 52), () => Col(0, StarP(S, 46), Stars(2, S, 46)), () => Col(2, Stars(2, S, 42), Stars(2, S, 42)),
        () => StarRing(S, 120), () => Wreath(StarRing(S, 104), G, 7),
    };

    private static Func<El>[] French() => new Func<El>[]
    {
        () => Pip(B, 50), () => Chevrons(1, R, true), () => Chevrons(2, R, true), () => Chevrons(3, R, true),
        () => Col(8, Bars(1, G, 100, 10), Chevrons(3, R, true)), () => Col(8, Bars(1, S, 100, 10), Bars(1, G, 100, 10), Chevrons(3, R, true)),
        () => Slashes(1, G), () => Slashes(2, G), () => Slashes(3, G), () => Slashes(4, S), () => Line(2, Slashes(2, G), Slashes(1, R), Slashes(2, G)),
        () => Wreath(Slashes(3, G), G, 6),
        () => Stripes("n"), () => Stripes("nn"), () => Stripes("nnn"), () => Stripes("nnnn"), () => Stripes("nsnsn"), () => Stripes("nnnnn"),
        () => Stars(2, S, 50), () => Stars(3, S, 46), () => Stars(4, S, 38), () => Col(4, Stars(3, S, 36), Stars(2, S, 36)),
        () => new Part(130, 130, () => Union(Enumerable.Range(0, 7).Select(i =>
        {
            // Seven stars circle the middle of the 130 box, the first at the top (-90 degrees) and
            // the rest about 51.4 degrees apart. 360f keeps the division in floating point; whole
            // numbers would leave the ring uneven. Ring radius 44 plus star radius 20 reaches 129,
            // just inside the box.
            var a = (-90 + i * 360f / 7) * MathF.PI / 180;
            return Star(65 + 44 * MathF.Cos(a), 65 + 44 * MathF.Sin(a), 20);
        }).ToArray()), S),
        () => Wreath(SwordBaton(G, 100), G, 7),
    };

    /// <summary>
    /// The crown recurs through both halves of the ladder, while arms is used only in entries 9 to
    /// 12. The last twelve entries therefore differ between these sets only by their crown.
    /// </summary>
    private static Func<El>[] Commonwealth(Func<El> crown, Func<El> arms)
    {
        return new Func<El>[]
        {
            () => Pip(B, 50), () => Chevrons(1, S, true), () => Chevrons(2, S, true), () => Chevrons(3, S, true),
            () => Col(4, crown(), Chevrons(3, S, true)), () => Col(4, crown(), Chevrons(4, S, true)),
            () => Col(4, crown(), Bars(1, S, 50, 10)), () => Wreath(Col(4, crown(), Bars(1, S, 44, 9)), G, 5), () => arms(),
            () => Wreath(arms(), G, 5), () => Col(4, crown(), arms()),
            () => Wreath(Col(2, crown(), arms()), G, 7),
            () => Pip(G, 56), () => Col(6, Pip(G, 50), Pip(G, 50)), () => Col(4, Pip(G, 44), Pip(G, 44), Pip(G, 44)),
            () => crown(), () => Col(4, crown(), Pip(G, 44)), () => Col(4, crown(), Line(4, Pip(G, 40), Pip(G, 40))),
            () => Col(4, crown(), Line(2, Pip(G, 36), Pip(G, 36), Pip(G, 36))), () => Col(4, Pip(G, 40), SwordBaton(G, 90)),
            () => Col(4, crown(), SwordBaton(G, 90)), () => Col(4, crown(), Pip(G, 36), SwordBaton(G, 80)),
            () => Wreath(SwordBaton(G, 96), G, 7), () => Col(2, crown(), Wreath(SwordBaton(G, 84), G, 7)),
        };
    }

    /// <summary>Shoulder-board services: enlisted marks, gold-edged NCO boards, striped officer boards, zigzag general boards.</summary>
    private static Func<El>[] Boards(Material board, Func<float, El> dev, Func<float, El> genDev, Func<int, El[]> enlisted)
    {
        // Derived from the board's own dark shade, so the plain edge stays in keeping with each
        // set's colour.
        var plainEdge = Material.Of(Mix(board.Dark, SKColors.Black, 0.3f));
        var goldBoard = new Material(Hex("#FFE9A0"), Hex("#C8912A"), Ink);
        var ladder = new List<Func<El>>();
        void Grades(int count, Func<int, El> make)
        {
            for (var i = 1; i <= count; i++)
            {
                // The factories run later, from Build, and a for loop has a single variable that
                // all its lambdas share. Without this copy, every factory from Grades(3, ...)
                // would see 4.
                var n = i;
                ladder.Add(() => make(n));
            }
        }
        El[] Many(int n, Func<float, El> one, float size) => Enumerable.Range(0, n).Select(_ => one(size)).ToArray();
        // The Grades calls add 6, 3, 3, 3, 3 and 4 entries, and the two below complete the 24.
        // Within a group the grade sets how many devices appear; between groups the edge, stripe
        // and device size change. Reordering the calls would reorder the ranks.
        Grades(6, n => Board(board, plainEdge, 0, S, false, enlisted(n)));
        Grades(3, n => Board(board, G, 0, S, false, Many(n, dev, 30)));
        Grades(3, n => Board(board, G, 1, S, false, Many(n, dev, 30)));
        Grades(3, n => Board(board, plainEdge, 1, G, false, Many(n, dev, 36)));
        Grades(3, n => Board(board, plainEdge, 2, G, false, Many(n, dev, 42)));
        Grades(4, n => Board(goldBoard, G, 0, G, true, Many(n, genDev, 44)));
        // The last two steps leave the counting scheme: first a single wreathed device, then a
        // larger plain one joined by a wreathed one, with the edge changed from gold to silver.
        ladder.Add(() => Board(goldBoard, G, 0, G, true, Wreath(genDev(44), S, 5)));
        ladder.Add(() => Board(goldBoard, S, 0, G, true, genDev(52), Wreath(genDev(36), S, 5)));
        return ladder.ToArray();
    }
}
