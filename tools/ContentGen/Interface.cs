/*
 * Draws the game's interface art in code and returns it as four atlases, while a further set of
 * pictures is saved straight to disk as PNG files. Build is the entry point: one common atlas is
 * passed through Buttons, Widgets and Guide, each adding named sprites to it, and the shop, medal
 * and boss methods create and return atlases of their own. Nearly all pictures follow one pattern,
 * a callback given to Draw that paints back to front on a canvas of fixed size. Boss pictures are
 * put together from bodies, heads and head positions held by Battle. Guide must run before Loose,
 * because the title picture of the guide reuses bitmaps that Guide leaves in a static dictionary.
 */
using SkiaSharp;
using static Vornhalt.ContentGen.Gfx;
using static Vornhalt.ContentGen.Glyphs;

namespace Vornhalt.ContentGen;

/// <summary>Interface pictures: button faces, cells, shop and medal icons, lobby widgets, guide, title art.</summary>
public static class Interface
{
    /// <summary>
    /// Side of a shop icon in pixels. Glyph boxes are given as fractions of it and scale along, but
    /// the margins inside Badge are fixed pixels and do not.
    /// </summary>
    private const int Icon = 300;

    /// <summary>
    /// The contentDir argument matters only to the loose pictures; the atlases are handed back in
    /// memory. Loose runs before the return, so an exception while saving a PNG leaves the caller
    /// without any atlas.
    /// </summary>
    public static List<Atlas> Build(string contentDir)
    {
        var ui = new Atlas("ui_common", 2048);
        Buttons(ui);
        Widgets(ui);
        Guide(ui);
        var shop = ShopIcons();
        var medals = MedalIcons();
        var bosses = BossPictures();
        Loose(Path.Combine(contentDir, "pictures"));
        return new List<Atlas> { ui, shop, medals, bosses };
    }

    /// <summary>
    /// Two rounded plates of equal size give the raised look: a darker one set 8 px lower, then the
    /// bright one over it. At the default height of 112 the dark plate spans y 14 to 108 and the
    /// bright one 6 to 98, so a 10 px lip shows along the bottom. Both sizes subtract fixed
    /// margins, so w and h must be well above 20.
    /// </summary>
    private static SKBitmap Face(SKColor col, int w = 192, int h = 112, float r = 30) => Draw(w, h, c =>
    {
        using (var shadow = RoundRect(6, 14, w - 12, h - 18, r)) Shape(c, shadow, Material.Of(Mix(col, Ink, 0.45f), 0.1f), 3, true, false);
        using var top = RoundRect(6, 6, w - 12, h - 20, r);
        Shape(c, top, Material.Of(col, 0.22f), 3, false, true);
    });

    private static void Buttons(Atlas ui)
    {
        // The plate is inset by 6 px and has a corner radius of 30, so a corner ends 36 px from
        // the edge. Change these values together with the inset or radius in Face.
        int[] border = { 36, 36, 36, 40 };
        void Btn(string name, string hex) => ui.Add(name, Face(Hex(hex)), border: border);
        Btn("buttonColorBlue", "#3B8BEB");
        Btn("buttonColorGray", "#8A93A3");
        Btn("buttonColorGreen", "#3FC35E");
        Btn("buttonColorPurple", "#8E5BE0");
        Btn("buttonNormal_Type1", "#F5A431");
        Btn("buttonNormal_Type2", "#2FB7B0");
        Btn("buttonNormal_Type3", "#E8ECF2");
        ui.Add("buttonMore", Draw(112, 112, c => { using var p = Circle(56, 54, 46); Shape(c, p, Material.Of(Hex("#3B8BEB"), 0.22f), 3); Dots(c); }));
        ui.Add("buttonMoreGreen", Draw(112, 112, c => { using var p = Circle(56, 54, 46); Shape(c, p, Material.Of(Hex("#3FC35E"), 0.22f), 3); Dots(c); }));
        ui.Add("weaponToggleOn", Draw(160, 160, c => { using var p = Circle(80, 78, 70); Shape(c, p, Material.Of(Hex("#3FC35E"), 0.25f), 4); }));
        ui.Add("weaponToggleOff", Draw(160, 160, c => { using var p = Circle(80, 78, 70); Shape(c, p, Material.Of(Hex("#59606E"), 0.2f), 4); }));
        int[] rowBorder = { 48, 48, 48, 48 };
        ui.Add("shopBgGray", Battle.Panel(160, Hex("#DDE1E8"), Hex("#B9C0CC"), 32), border: rowBorder);
        ui.Add("shopBgWhite", Battle.Panel(160, Hex("#FFFFFF"), Hex("#E4E8EF"), 32), border: rowBorder);
        ui.Add("shopBgPurple", Battle.Panel(160, Hex("#C9A8FF"), Hex("#8E5BE0"), 32), border: rowBorder);
        ui.Add("popup_bg", Battle.Panel(256, Hex("#F4F6FA"), Hex("#D7DCE6"), 48), border: new[] { 72, 72, 72, 72 });
        ui.Add("popup_title_bar", Face(Hex("#2E4A7A"), 256, 128, 40), border: new[] { 48, 40, 48, 48 });
        ui.Add("panel_dark", Battle.Panel(128, Hex("#2A3246"), Hex("#1A2030"), 24), border: new[] { 40, 40, 40, 40 });
        ui.Add("white_square", Draw(16, 16, c => c.Clear(SKColors.White)), border: new[] { 4, 4, 4, 4 });
    }

    /// <summary>
    /// Coordinates are fixed for the 112 px round buttons centred on (56, 54): the dots land at x
    /// 34, 56 and 78. A button of another size needs its own positions.
    /// </summary>
    private static void Dots(SKCanvas c)
    {
        using var f = FillPaint(SKColors.White);
        for (var i = -1; i <= 1; i++) c.DrawCircle(56 + i * 22, 54, 8, f);
    }

    /// <summary>
    /// Hands the side length to the callback as a float, so that drawings can use fractions of it.
    /// Some callers, such as the exclamation mark and the sound icons, use fixed pixels instead and
    /// do not follow a changed size.
    /// </summary>
    private static SKBitmap IconBmp(int s, Action<SKCanvas, float> draw) => Draw(s, s, c => draw(c, s));

    private static void Widgets(Atlas ui)
    {
        ui.Add("cellFullSpr", Draw(176, 176, c =>
        {
            using var p = RoundRect(6, 6, 164, 164, 28);
            Shape(c, p, new Material(Hex("#F4F7FB"), Hex("#B8C2D2"), Hex("#4A5468")), 3, true, false);
            Glow(c, 88, 80, 80, SKColors.White, 0.6f);
        }), border: new[] { 40, 40, 40, 40 });
        ui.Add("cellEmptySpr", Draw(176, 176, c =>
        {
            using var p = RoundRect(6, 6, 164, 164, 28);
            Shape(c, p, new Material(Hex("#1A2131"), Hex("#2A3347"), Hex("#10141E")), 3, false, false);
        }), border: new[] { 40, 40, 40, 40 });
        ui.Add("itemBgSpr", Draw(176, 176, c => { using var p = RoundRect(8, 8, 160, 160, 30); Shape(c, p, Material.Of(Hex("#3A4660"), 0.25f), 4); }), border: new[] { 44, 44, 44, 44 });
        string[] commander = { "#FFD34D", "#FF8A3D", "#FF4FD8", "#62E4F4" };
        for (var i = 0; i < commander.Length; i++)
        {
            // Declared inside the loop so that each callback captures its own colour; the same
            // goes for the other per-pass copies in this class. A for loop has a single counter
            // variable, which a callback would see at its current value, not at the value from its
            // own pass.
            var col = Hex(commander[i]);
            ui.Add($"itemBgCommanderSprs_{i + 1}", Draw(176, 176, c =>
            {
                using var p = RoundRect(8, 8, 160, 160, 30);
                Shape(c, p, Material.Of(col, 0.3f), 4);
                using var inner = RoundRect(20, 20, 136, 136, 22);
                Shape(c, inner, Material.Of(Hex("#2A3246"), 0.2f), 2, false, false);
            }), border: new[] { 44, 44, 44, 44 });
        }
        ui.Add("goldSpr", IconBmp(96, (c, s) => Coin(c, 0, 0, s)));
        ui.Add("jewelSpr", IconBmp(96, (c, s) => Gem(c, 0, 0, s)));
        ui.Add("adWhiteSpr", IconBmp(96, (c, s) => Play(c, 0, 0, s)));
        ui.Add("lockWhiteSpr", IconBmp(96, (c, s) => Lock(c, 0, 0, s)));
        ui.Add("handUp", IconBmp(192, (c, s) => Hand(c, 0, 0, s, false)), 0.385f, 0.06f);
        ui.Add("handDown", IconBmp(192, (c, s) => Hand(c, 0, 0, s, true)), 0.385f, 0.86f);
        for (var i = 0; i < 3; i++)
        {
            var tier = i;
            ui.Add($"lobbyJewelStep{i + 1}", IconBmp(96, (c, s) => GemOf(c, 0, 0, s, Palette.Jewels[tier])));
        }
        string[] enlist = { "#3FC35E", "#3B8BEB", "#8E5BE0" };
        string[] enlistNames = { "Normal", "Step2", "Step3" };
        for (var i = 0; i < 3; i++)
        {
            // The number of chevrons, 1 to 3, which tells the three enlist icons apart.
            var n = i + 1;
            ui.Add($"enlistButton{enlistNames[i]}Spr", Face(Hex(enlist[i]), 320, 176, 44), border: new[] { 56, 56, 56, 60 });
            ui.Add($"enlistIcon{enlistNames[i]}Spr", IconBmp(128, (c, s) =>
            {
                Person(c, s * 0.05f, s * 0.02f, s * 0.8f);
                // Chevrons stack upwards in steps of 0.16 of the side. At 128 px the third icon
                // has them at y 64, about 43.5 and about 23.
                for (var k = 0; k < n; k++) Chevron(c, s * 0.62f, s * (0.5f - k * 0.16f), s * 0.34f);
            }));
        }
        ui.Add("coinLuckyBoxIcon", IconBmp(192, (c, s) => { CrateOf(c, s * 0.05f, s * 0.02f, s * 0.9f, Material.Of(Hex("#E8A23A"), 0.3f)); Coin(c, s * 0.31f, s * 0.27f, s * 0.38f); }));
        ui.Add("jewelLuckyBoxIcon", IconBmp(192, (c, s) => { CrateOf(c, s * 0.05f, s * 0.02f, s * 0.9f, Material.Of(Hex("#8E5BE0"), 0.3f)); Gem(c, s * 0.31f, s * 0.27f, s * 0.38f); }));
        ui.Add("mobilizationIcon", IconBmp(192, (c, s) => Megaphone(c, 0, 0, s)));
        ui.Add("generalMobilizationIcon", IconBmp(192, (c, s) => { Megaphone(c, 0, s * 0.1f, s * 0.9f); Crown(c, s * 0.55f, 0, s * 0.42f); }));
        // The language code goes into the sprite name and only the lettering differs between
        // languages; the colour follows the multiplier. A new language needs one more tuple here.
        foreach (var (lang, x2, x3) in new[] { ("EN", "x2", "x3"), ("KR", "2배", "3배") })
        {
            ui.Add($"saleTag_{lang}_x2", SaleTag(x2, Hex("#FF4B55")));
            ui.Add($"saleTag_{lang}_x3", SaleTag(x3, Hex("#8E5BE0")));
        }
        Glyph[] ops = { Cave, Crosshair, GoldBars, Medal };
        string[] opColors = { "#2DB6C4", "#3FC35E", "#F5A431", "#EC3B55" };
        // The bound is written out, so a fifth glyph needs a fifth colour and a higher limit here
        // as well.
        for (var i = 0; i < 4; i++)
        {
            var g = ops[i];
            var col = Hex(opColors[i]);
            ui.Add($"specialOperationSprs_{i + 1}", Draw(300, 300, c => { Badge(c, 300, col); g(c, 50, 50, 200); }));
        }
        for (var k = 0; k < 4; k++)
        {
            var n = k;
            ui.Add($"goldRewardSprs_{k + 1}", Draw(256, 256, c => Pile(c, 256, n, Coin)));
            ui.Add($"jewelRewardSprs_{k + 1}", Draw(256, 256, c => Pile(c, 256, n, Gem)));
        }
        ui.Add("tutorial_mask", Draw(16, 16, c => c.Clear(Alpha(SKColors.Black, 0.72f))), border: new[] { 4, 4, 4, 4 });
        ui.Add("tutorial_focus_frame", Draw(160, 160, c =>
        {
            // Ring and glow follow the same path. The glow is wider and translucent but has the
            // same colour, so painting it second leaves the solid ring's colour intact and only
            // adds a soft edge on both sides.
            using var ring = StrokePaint(Hex("#3FE07A"), 8);
            c.DrawRoundRect(new SKRect(8, 8, 152, 152), 30, 30, ring);
            using var glow = StrokePaint(Alpha(Hex("#3FE07A"), 0.35f), 18);
            c.DrawRoundRect(new SKRect(8, 8, 152, 152), 30, 30, glow);
        }), border: new[] { 48, 48, 48, 48 });
        ui.Add("tutorial_text_panel", Battle.Panel(160, Hex("#1F2A40"), Hex("#141B2A"), 36), border: new[] { 48, 48, 48, 48 });
        ui.Add("exclamation", IconBmp(64, (c, s) =>
        {
            using var p = Circle(32, 30, 25);
            Shape(c, p, Material.Of(Hex("#FF4B55"), 0.3f), 3);
            Text(c, "!", 32, 43, 36, SKColors.White, Ink, 0);
        }));
        ui.Add("sound_icon", IconBmp(96, (c, s) =>
        {
            using var p = Poly((14, 38), (34, 38), (58, 18), (58, 78), (34, 58), (14, 58));
            Shape(c, p, Palette.White, 3);
            using var w = StrokePaint(SKColors.White, 6);
            c.DrawArc(new SKRect(48, 28, 80, 68), -50, 100, false, w);
        }));
        ui.Add("bgm_icon", IconBmp(96, (c, s) =>
        {
            using var p = Union(Circle(30, 72, 14), Circle(70, 62, 14), RoundRect(38, 16, 8, 56, 3), RoundRect(78, 10, 8, 52, 3), Poly((38, 16), (86, 8), (86, 22), (38, 30)));
            Shape(c, p, Palette.White, 3);
        }));
        ui.Add("off_overlay", IconBmp(96, (c, s) => { using var p = Beam(48, 48, 96, 10, 45, 4); Shape(c, p, Palette.Red, 3, false, false); }));
    }

    private static void Badge(SKCanvas c, int s, SKColor col)
    {
        // room below for the drop shadow, so it fades out inside the picture
        using var p = RoundRect(16, 12, s - 32, s - 32, s * 0.2f);
        // The plate's margins are 16 px at the sides, 12 above and 20 below, whatever s is; only
        // the corner radius scales. For s = 300 it covers x 16 to 284 and y 12 to 280, which is
        // the area glyphs have to fit into. The glow comes after the plate, since the plate would
        // otherwise cover it.
        Shape(c, p, Material.Of(col, 0.3f), 5);
        Glow(c, s / 2f, s * 0.4f, s * 0.42f, SKColors.White, 0.25f);
    }

    /// <summary>
    /// Stacks copies of one glyph as a pyramid from the bottom row up, so that higher pieces
    /// overlap lower ones. The size argument is an index from 0 to 3, not a pixel size; other
    /// values throw on the table lookup.
    /// </summary>
    private static void Pile(SKCanvas c, int s, int size, Glyph one)
    {
        // Must match the row table below: the rows of each entry add up to this count (4 + 3 + 2 +
        // 1 = 10). A smaller count would drop pieces from the top rows first.
        var count = new[] { 1, 3, 6, 10 }[size];
        var rows = new[] { new[] { 1 }, new[] { 2, 1 }, new[] { 3, 2, 1 }, new[] { 4, 3, 2, 1 } }[size];
        // The widest row sets the scale. With s = 256 and four pieces at the bottom, unit is 256 /
        // 4.6, about 55.7 px; a single piece gets 256 / 1.6 = 160 px.
        var unit = s / (rows[0] + 0.6f);
        var y = s - unit * 1.05f;
        var drawn = 0;
        foreach (var n in rows)
        {
            // The offset (i - (n - 1) / 2) centres the row on the canvas, and subtracting half a
            // unit turns the centre into the left edge that the glyph takes. Pieces stand 0.85
            // units apart and so overlap slightly. In the row of four the first piece starts at x
            // of about 29.
            for (var i = 0; i < n && drawn < count; i++, drawn++) one(c, s / 2f + (i - (n - 1) / 2f) * unit * 0.85f - unit / 2, y, unit);
            y -= unit * 0.6f;
        }
    }

    private static SKBitmap SaleTag(string text, SKColor col) => Draw(176, 112, c =>
    {
        using var p = Poly((8, 22), (138, 10), (168, 54), (138, 98), (8, 88));
        Shape(c, p, Material.Of(col, 0.28f), 3);
        using var hole = Circle(146, 56, 8);
        // The hole is painted as a dark translucent dot on top of the tag; the tag's own shape is
        // not cut.
        using var hp = FillPaint(Alpha(Ink, 0.7f));
        c.DrawPath(hole, hp);
        Lettering(c, text, 70, 74, 52, SKColors.White, Hex("#FFE3A0"), 3);
    });

    private static Atlas ShopIcons()
    {
        var atlas = new Atlas("shop_icons", 4096);
        // Each part is a glyph with x, y and size as fractions of Icon, painted in the order
        // given, so later parts cover earlier ones. Main's 0.18, 0.16, 0.64 becomes a 192 px box
        // at (54, 48), and Corner's values a 102 px box at (168, 162), overlapping Main's lower
        // right. Both stay inside the plate that Badge draws.
        void Add(string name, SKColor col, params (Glyph g, float x, float y, float s)[] parts) =>
            atlas.Add(name, Draw(Icon, Icon, c =>
            {
                Badge(c, Icon, col);
                foreach (var (g, x, y, s) in parts) g(c, x * Icon, y * Icon, s * Icon);
            }));
        var gold = Hex("#F5A431");
        var jewel = Hex("#8E5BE0");
        var blue = Hex("#3B8BEB");
        var green = Hex("#3FC35E");
        var red = Hex("#EC3B55");
        (Glyph, float, float, float) Main(Glyph g) => (g, 0.18f, 0.16f, 0.64f);
        (Glyph, float, float, float) Corner(Glyph g) => (g, 0.56f, 0.54f, 0.34f);
        // Wraps lettering as a glyph so that it can be placed like any other part. Lettering gets
        // a baseline and not a top edge, hence the 0.8 s added to y, and the last argument grows
        // with the box: 102 / 30 = 3.4 for a corner.
        Glyph x2 = (c, x, y, s) => Lettering(c, "x2", x + s / 2, y + s * 0.8f, s * 0.8f, SKColors.White, Hex("#FFE3A0"), s / 30);
        Glyph plus = (c, x, y, s) => Lettering(c, "+", x + s / 2, y + s * 0.85f, s, SKColors.White, Hex("#B8F0C8"), s / 30);
        Glyph pct = (c, x, y, s) => Lettering(c, "%", x + s / 2, y + s * 0.8f, s * 0.8f, SKColors.White, Hex("#FFE3A0"), s / 30);
        Glyph adCorner = (c, x, y, s) => Play(c, x, y, s);
        // Position decides the sprite name: entry 0 becomes upgrade_1, and Lucky(1) at index 19
        // becomes upgrade_20. Inserting an entry in the middle therefore renames all that follow,
        // so append new ones at the end.
        var upgrades = new (Glyph g, float x, float y, float s)[][]
        {
            new[] { Main(Coin), Corner(x2) }, new[] { Main(Play), Corner((c, x, y, s) => { using var p = Beam(x + s / 2, y + s / 2, s, s * 0.16f, 45, 4); Shape(c, p, Palette.Red, 3); }) },
            new[] { Main(Bullet), Corner(plus) }, new[] { Main(Coin), Corner(pct) }, new[] { Main(Building), Corner(Chevron) }, new[] { Main(Building), Corner(StarG) },
            new[] { Main(Tent), Corner(plus) }, new[] { Main(Person), Corner(plus) }, new[] { Main(Person), Corner(Clock) }, new[] { Main(Parachute), Corner(Clock) },
            new[] { Main(Ball) }, new[] { Main(Parachute), Corner(Gem) }, new[] { Main(Megaphone) }, new[] { Main(Megaphone), Corner(Clock) },
            new[] { Main(Crosshair), Corner(pct) }, new[] { Main(Tent), Corner(Chevron) }, new[] { Main(Book) }, new[] { Main(Cap) },
            new[] { Main(Megaphone), Corner(adCorner) }, Lucky(1), Lucky(2), Lucky(3), new[] { Main(Megaphone), Corner(Crown) }, Lucky(4),
            new[] { Main(Flag), Corner(StarG) }, new[] { Main(Burst), Corner(pct) },
        };
        // Runs parallel to the upgrades table, with 26 entries in each. Too few colours would
        // throw an index error in the loop below.
        SKColor[] upColors = { gold, blue, red, gold, green, blue, green, green, green, blue, blue, blue, red, red, red, green, jewel, jewel, red, jewel, jewel, jewel, red, jewel, jewel, red };
        for (var i = 0; i < upgrades.Length; i++) Add($"upgrade_{i + 1}", upColors[i], upgrades[i]);
        // A second picture for number 19, added by hand because its name falls outside the
        // numbered series. It has three parts, with the play sign at the lower left in a 90 px box
        // at (12, 174).
        Add("upgrade_19_2", Hex("#FFB23E"), Main(Megaphone), Corner(Crown), (adCorner, 0.04f, 0.58f, 0.3f));
        Glyph[] schools = { Tent, Building, Building };
        for (var st = 1; st <= 3; st++)
        {
            // Six levels for each of three schools give 18 icons. The school sets the building,
            // plate colour and emblem, while the level only changes the number of stars.
            for (var lv = 1; lv <= 6; lv++)
            {
                var level = lv;
                var step = st;
                Glyph stars = (c, x, y, s) =>
                {
                    // Distance between stars as a fraction of s; inside this lambda the name hides
                    // the outer step, which holds the school number. Up to level 4 it is 0.3, the
                    // width of a star's box, so the boxes just touch. Beyond that the row is
                    // squeezed to a fixed total of 1.4 s: level 6 gives 1.1 / 5 = 0.22 and the
                    // boxes overlap.
                    var step = level > 1 ? Math.Min(0.3f, 1.1f / (level - 1)) : 0;
                    // Centres the row on the icon and ignores the x passed in. With s = 168, level
                    // 6 runs from x 32.4 to 267.6, and the single star of level 1 from 124.8 to
                    // 175.2.
                    var left = Icon / 2f - ((level - 1) * step + 0.3f) * s / 2;
                    for (var k = 0; k < level; k++) StarG(c, left + k * s * step, y, s * 0.3f);
                };
                // Schools 2 and 3 share the Building glyph, so this emblem and the plate colour
                // are what separate them.
                Glyph emblem = step == 3 ? StarG : Chevron;
                Add($"school_{st}_{lv}", Mix(Palette.Jewels[st - 1], Hex("#2A3246"), 0.15f), (schools[st - 1], 0.16f, 0.1f, 0.68f), (emblem, 0.62f, 0.1f, 0.26f), (stars, 0.1f, 0.74f, 0.56f));
            }
        }
        Glyph tank = (c, x, y, s) =>
        {
            // Vehicles.Draw is given no position, so the canvas is moved instead. Save and Restore
            // keep that shift from reaching later parts; without them the Info mark on info_4
            // would land in the wrong place.
            c.Save();
            c.Translate(x, y);
            Vehicles.Draw(c, 0, 1, s);
            c.Restore();
        };
        // Order sets the names quest_1 to quest_9 and must stay in step with the colours in qc.
        var quests = new[] { Main(Merge), Main(tank), Main(Clock), Main(Flag), Main(Play), Main(Person), Main(Cave), Main(Crosshair), Main(Dumbbell) };
        SKColor[] qc = { green, red, blue, gold, red, green, Hex("#2DB6C4"), green, blue };
        for (var i = 0; i < quests.Length; i++) Add($"quest_{i + 1}", qc[i], quests[i]);
        Material[] boxes = { Palette.Red, Palette.Blue, Palette.Green, Material.Of(Hex("#8E5BE0"), 0.3f) };
        for (var i = 0; i < 4; i++)
        {
            var box = boxes[i];
            Add($"present_{i + 1}", Hex("#F4F6FA"), ((c, x, y, s) => GiftOf(c, x, y, s, box, Palette.Gold), 0.16f, 0.14f, 0.68f));
        }
        var infos = new[] { Main(Person), Main(Merge), Main(Flag), Main(tank), Main(Dumbbell), Main(Ball) };
        for (var i = 0; i < infos.Length; i++) Add($"info_{i + 1}", blue, infos[i], (Info, 0.62f, 0.62f, 0.3f));
        return atlas;

        (Glyph, float, float, float)[] Lucky(int tier)
        {
            // The tier indexes Palette.Jewels directly, from zero, so Lucky(1) takes its second
            // entry. Medals subtract one from their tier first, so the same number means a
            // different jewel there.
            var t = tier;
            return new (Glyph, float, float, float)[]
            {
                ((c, x, y, s) => CrateOf(c, x, y, s, Palette.Jewel(t)), 0.16f, 0.2f, 0.68f),
                ((c, x, y, s) => GemOf(c, x, y, s, Palette.Jewels[t]), 0.56f, 0.08f, 0.36f),
            };
        }
    }

    /// <summary>
    /// Makes one purchase medal plus 8 tiers × 3 kinds × 6 levels, 145 pictures in all. The three
    /// numbers in each name are tier, kind and level, counted from 1.
    /// </summary>
    private static Atlas MedalIcons()
    {
        const int s = 256;
        var atlas = new Atlas("medals", 4096);
        atlas.Add("icon_medal_buy", Draw(s, s, c =>
        {
            Badge(c, s, Hex("#8E5BE0"));
            CrateOf(c, s * 0.16f, s * 0.2f, s * 0.68f, Material.Of(Hex("#E8A23A"), 0.3f));
            Lettering(c, "?", s / 2f, s * 0.72f, s * 0.4f, SKColors.White, Hex("#FFE3A0"), 4);
        }));
        for (var t = 1; t <= 8; t++)
            for (var k = 1; k <= 3; k++)
                for (var l = 1; l <= 6; l++)
                {
                    // The tier drops by one in the call because Palette.Jewels counts from zero,
                    // so that table needs at least eight entries. Kind and level are passed on
                    // counting from 1, as Jewellery expects.
                    var (tt, kk, ll) = (t, k, l);
                    atlas.Add($"icon_medal_{t}_{k}_{l}", Draw(s, s, c => Jewellery(c, s, tt - 1, kk, ll)));
                }
        return atlas;
    }

    /// <summary>Ring, pendant or necklace set with the tier's jewel; each level adds a star and more sparkle.</summary>
    private static void Jewellery(SKCanvas c, int s, int tier, int kind, int level)
    {
        var jewel = Palette.Jewels[tier];
        // Opacity climbs from 0.27 at level 1 to 0.62 at level 6. It is painted first so that it
        // shines from behind the piece.
        Glow(c, s / 2f, s / 2f, s * 0.46f, jewel, 0.2f + level * 0.07f);
        // Levels 1 to 3 are silver and 4 to 6 gold, so the metal changes halfway through the six
        // levels.
        var metal = level >= 4 ? Palette.Gold : Palette.Silver;
        switch (kind)
        {
            case 1:
                // Cutting the smaller oval out, rather than painting over it, keeps the middle of
                // the ring open so that the glow shows through. The gem comes afterwards and sits
                // over the top of the band.
                using (var ring = Difference(Oval(s * 0.5f, s * 0.6f, s * 0.3f, s * 0.26f), Oval(s * 0.5f, s * 0.6f, s * 0.22f, s * 0.18f))) Shape(c, ring, metal, 4);
                GemOf(c, s * 0.32f, s * 0.12f, s * 0.36f, jewel);
                break;
            case 2:
                using (var chain = StrokePaint(Mix(metal.Dark, SKColors.White, 0.3f), s * 0.025f))
                {
                    c.DrawLine(s * 0.3f, s * 0.08f, s * 0.5f, s * 0.36f, chain);
                    c.DrawLine(s * 0.7f, s * 0.08f, s * 0.5f, s * 0.36f, chain);
                }
                using (var frame = Circle(s * 0.5f, s * 0.56f, s * 0.22f)) Shape(c, frame, metal, 4);
                GemOf(c, s * 0.34f, s * 0.4f, s * 0.32f, jewel);
                break;
            default:
                // Skia measures angles clockwise from the right, so 20 plus a sweep of 140 follows
                // the lower part of the oval, like a hanging necklace.
                using (var arc = StrokePaint(Mix(metal.Dark, SKColors.White, 0.3f), s * 0.03f)) c.DrawArc(new SKRect(s * 0.14f, s * 0.02f, s * 0.86f, s * 0.62f), 20, 140, false, arc);
                for (var i = 0; i < 5; i++)
                {
                    // Gems sit at 35, 62.5, 90, 117.5 and 145 degrees, symmetric about the lowest
                    // point. The centre (0.5, 0.32) and radii 0.36 and 0.3 used below are those of
                    // the arc's rectangle, so moving the arc means changing them too. The third
                    // gem, at the bottom, is the large one.
                    var a = (35 + i * 27.5f) * MathF.PI / 180;
                    var gx = s * 0.5f + MathF.Cos(a) * s * 0.36f;
                    var gy = s * 0.32f + MathF.Sin(a) * s * 0.3f;
                    var size = i == 2 ? s * 0.3f : s * 0.16f;
                    GemOf(c, gx - size / 2, gy - size * 0.3f, size, jewel);
                }
                break;
        }
        for (var i = 0; i < level; i++)
        {
            // Keeps the row centred for any level, with stars 0.12 of the side apart. Level 6 runs
            // from 0.2 to 0.8 of the width, and level 1 puts its star at 0.5.
            using var st = Star(s * (0.5f + (i - (level - 1) / 2f) * 0.12f), s * 0.9f, s * 0.055f);
            Shape(c, st, Palette.Gold, 2);
        }
    }

    private static Atlas BossPictures()
    {
        var atlas = new Atlas("boss_pictures", 4096);
        for (var k = 1; k <= 18; k++)
        {
            // Bodies, heads and head positions come from three separate tables in Battle. Each
            // needs an entry for numbers 1 to 18, the positions under the key boss_N, or the
            // lookup throws.
            var body = Battle.BossBodies[k];
            var (hx, hy, _) = Battle.HeadAt[$"boss_{k}"];
            var head = Battle.BossHeads[k];
            // The head position is its centre in body pixels, so the two are joined at full size
            // and only then scaled. A new canvas is used because the body must stay without its
            // face for the locked picture below and for TitleBoss.
            var withFace = Draw(body.Width, body.Height, c =>
            {
                c.DrawBitmap(body, 0, 0);
                c.DrawBitmap(head, hx - head.Width / 2f, hy - head.Height / 2f);
            });
            atlas.Add($"bossImage_{k}", Scaled(withFace, 320));
            atlas.Add($"bossLockImage_{k}", Draw(320, 320, c =>
            {
                // SrcIn keeps the bitmap's alpha but replaces its colours with the filter colour,
                // which turns the body into a flat silhouette. The head is left out here, and the
                // lock is drawn afterwards so that the filter does not touch it.
                using var paint = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(Hex("#2A3246"), SKBlendMode.SrcIn), IsAntialias = true };
                c.DrawBitmap(body, new SKRect(0, 0, 320, 320), paint);
                LockOf(c, 110, 100, 100, Palette.Silver);
            }));
        }
        return atlas;
    }

    /// <summary>
    /// Stretches the source to a square with cubic filtering, so a source that is not square loses
    /// its proportions. The source is only read and remains the caller's to dispose.
    /// </summary>
    public static SKBitmap Scaled(SKBitmap src, int size) => Draw(size, size, c =>
    {
        using var paint = new SKPaint { IsAntialias = true };
        using var img = SKImage.FromBitmap(src);
        c.DrawImage(img, new SKRect(0, 0, size, size), new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
    });

    /// <summary>
    /// Adds the guide character as separate pictures: a body without eyes, two eye strips and a
    /// glow. Keeping the eyes apart lets them be swapped without redrawing the body. All sizes are
    /// fractions of s, so the parts scale together.
    /// </summary>
    private static void Guide(Atlas ui)
    {
        const int s = 512;
        var skin = Material.Of(Hex("#F5C9A0"), 0.2f);
        var uniform = Material.Of(Hex("#5E7A36"), 0.28f);
        ui.Add("guide_body", Draw(s, s, c =>
        {
            using (var torso = RoundRect(s * 0.18f, s * 0.6f, s * 0.64f, s * 0.32f, s * 0.16f)) Shape(c, torso, uniform, 6);
            using (var collar = Poly((s * 0.38f, s * 0.6f), (s * 0.5f, s * 0.74f), (s * 0.62f, s * 0.6f))) Shape(c, collar, Material.Of(Hex("#E8E0CC"), 0.2f), 4);
            for (var i = 0; i < 3; i++) { using var st = Star(s * (0.3f + i * 0.035f), s * 0.72f, s * 0.022f); Shape(c, st, Palette.Gold, 2); }
            // Order matters from here on: ponytail and back hair go down before the head so that
            // the face covers them, the fringe goes over the forehead, and the cap covers the top
            // of the hair.
            var hair = Material.Of(Hex("#7A4A2A"), 0.28f);
            using (var tail = Union(Oval(s * 0.7f, s * 0.5f, s * 0.08f, s * 0.17f), Oval(s * 0.74f, s * 0.64f, s * 0.06f, s * 0.1f))) Shape(c, tail, hair, 6);
            using (var back = Oval(s * 0.5f, s * 0.45f, s * 0.235f, s * 0.24f)) Shape(c, back, hair, 6);
            using (var head = Oval(s * 0.5f, s * 0.42f, s * 0.2f, s * 0.21f)) Shape(c, head, skin, 6);
            using (var fringe = Poly((s * 0.3f, s * 0.36f), (s * 0.36f, s * 0.3f), (s * 0.64f, s * 0.3f), (s * 0.7f, s * 0.36f), (s * 0.6f, s * 0.34f), (s * 0.52f, s * 0.37f), (s * 0.42f, s * 0.34f)))
                Shape(c, fringe, hair, 4, false);
            foreach (var side in new[] { -1, 1 })
                Glow(c, s * (0.5f + side * 0.12f), s * 0.5f, s * 0.045f, Hex("#FF8A8A"), 0.6f);
            using (var cap = new SKPath())
            {
                // The upper half of an oval, closed by a straight line at 0.30 of the height. The
                // brim, from 0.28 to 0.34, is drawn later and hides that flat edge.
                cap.AddArc(new SKRect(s * 0.28f, s * 0.12f, s * 0.72f, s * 0.48f), 180, 180);
                cap.Close();
                Shape(c, cap, uniform, 6);
            }
            using (var brim = RoundRect(s * 0.24f, s * 0.28f, s * 0.52f, s * 0.06f, s * 0.03f)) Shape(c, brim, Material.Of(Hex("#34451F"), 0.2f), 5);
            using (var badge = Star(s * 0.5f, s * 0.2f, s * 0.05f)) Shape(c, badge, Palette.Gold, 3);
            using (var smile = new SKPath())
            {
                smile.MoveTo(s * 0.43f, s * 0.52f);
                smile.QuadTo(s * 0.5f, s * 0.57f, s * 0.57f, s * 0.52f);
                using var sp = StrokePaint(Ink, s * 0.014f);
                c.DrawPath(smile, sp);
            }
        }), 0.5f, 0f);
        // Both states share a 256 × 64 strip with the eyes mirrored about its middle, at x of
        // about 72 and 184. Swapping one for the other therefore leaves the eyes in place.
        SKBitmap Eyes(bool open) => Draw(s / 2, s / 8, c =>
        {
            foreach (var x in new[] { s * 0.14f, s * 0.36f })
            {
                if (open)
                {
                    using var e = Oval(x, s / 16f, s * 0.03f, s * 0.038f);
                    using var ep = FillPaint(Ink);
                    c.DrawPath(e, ep);
                    using var shine = FillPaint(SKColors.White);
                    c.DrawCircle(x - s * 0.008f, s / 16f - s * 0.012f, s * 0.009f, shine);
                }
                else
                {
                    using var lid = StrokePaint(Ink, s * 0.012f);
                    c.DrawLine(x - s * 0.03f, s / 16f, x + s * 0.03f, s / 16f, lid);
                }
            }
        });
        ui.Add("guide_eye_open", Eyes(true));
        ui.Add("guide_eye_close", Eyes(false));
        ui.Add("guide_glow", Draw(s, s, c => Glow(c, s / 2f, s / 2f, s / 2f, Hex("#FFF1B0"), 0.7f)));
        // Picks sprites by name prefix, so a guide picture must keep the guide_ prefix and be
        // added above this line to be found later. Assigning through the indexer lets a repeated
        // run replace entries instead of throwing on a duplicate key.
        foreach (var part in ui.Sprites.Where(p => p.Name.StartsWith("guide_"))) GuideParts[part.Name] = part.Bitmap;
        ui.Add("speech_bubble", Draw(256, 192, c =>
        {
            using var p = RoundRect(8, 8, 240, 144, 40);
            using var tail = Poly((60, 140), (40, 184), (104, 146));
            // Bubble and tail are merged first so that Shape handles them as one path; drawn
            // separately, the edge of one would cross the other.
            using var u = Union(p, tail);
            Shape(c, u, new Material(SKColors.White, Hex("#E4E8EF"), Ink), 4, true, false);
        }), 0.2f, 1f, new[] { 56, 56, 56, 64 });
    }

    private static void Loose(string dir)
    {
        Png.Save(Draw(1600, 640, c => Title(c, "VORNHALT", null)), Path.Combine(dir, "title_us.png"));
        Png.Save(Draw(1600, 640, c => Title(c, "보른할트", "VORNHALT")), Path.Combine(dir, "title_kr.png"));
        Png.Save(Draw(720, 240, c =>
        {
            using var p = RoundRect(12, 12, 696, 200, 100);
            Shape(c, p, Material.Of(Hex("#3FC35E"), 0.25f), 6);
            Lettering(c, "START", 360, 150, 120, SKColors.White, Hex("#E0FFE8"), 5);
        }), Path.Combine(dir, "start_us.png"));
        Png.Save(AppIcon(512), Path.Combine(dir, "app_icon.png"));
        Png.Save(TitleBoss(), Path.Combine(dir, "title_illust_3.png"));
        Png.Save(TitleGuide(), Path.Combine(dir, "title_illust_4.png"));
        // Themes.Deco counts from 0 while the file names count from 1.
        for (var i = 0; i < 6; i++) Png.Save(Themes.Deco(i), Path.Combine(dir, $"theme_deco_{i + 1}.png"));
    }

    /// <summary>The title screen's enemy: the crowned heavy tank, face and all, in its glow.</summary>
    private static SKBitmap TitleBoss() => Draw(800, 800, c =>
    {
        const int k = 13;
        Glow(c, 400, 420, 400, Hex("#FF7A3D"), 0.35f);
        var body = Battle.BossBodies[k];
        var head = Battle.BossHeads[k];
        var (hx, hy, _) = Battle.HeadAt[$"boss_{k}"];
        // The body is moved 16 px in from the corner. Head positions are relative to the body, so
        // the same 16 has to be added to them in the next line.
        c.DrawBitmap(body, 16, 16);
        c.DrawBitmap(head, 16 + hx - head.Width / 2f, 16 + hy - head.Height / 2f);
    });

    /// <summary>The title screen's guide: the lobby character, eyes open, with her glow.</summary>
    private static SKBitmap TitleGuide() => Draw(560, 600, c =>
    {
        var ui = GuideParts;
        c.DrawBitmap(ui["guide_glow"], 24, 40);
        c.DrawBitmap(ui["guide_body"], 24, 40);
        var eyes = ui["guide_eye_open"];
        // Centres the eye strip on the body at (256, 220) in body pixels; the 24 and 40 repeat the
        // offset at which the body was drawn. With a 256 × 64 strip its corner lands at (152,
        // 228). If the face in Guide moves, the 220 has to move too.
        c.DrawBitmap(eyes, 24 + 256 - eyes.Width / 2f, 40 + 220 - eyes.Height / 2f);
    });

    /// <summary>
    /// Filled by Guide and read by TitleGuide, by sprite name. It holds references to the sprites'
    /// bitmaps, so these must not be disposed before Loose has finished; a missing name throws.
    /// </summary>
    private static readonly Dictionary<string, SKBitmap> GuideParts = new();

    private static void Title(SKCanvas c, string main, string? sub)
    {
        c.Save();
        // Stretches the round glow sideways about the banner's centre. A radius of 300 becomes 735
        // across, nearly the banner's half width of 740. Restore then brings the scale back so
        // that the banner and lettering are not stretched.
        c.Scale(2.45f, 1, 800, 330);
        Glow(c, 800, 330, 300, Hex("#FFD34D"), 0.25f);
        c.Restore();
        using (var banner = Poly((120, 230), (1480, 230), (1540, 330), (1480, 430), (120, 430), (60, 330)))
            Shape(c, banner, Material.Of(Hex("#2E4A7A"), 0.3f), 10);
        // The step of 2 skips zero, leaving one star at each end, at x 140 and 1460.
        for (var i = -1; i <= 1; i += 2)
        {
            using var st = Star(800 + i * 660, 330, 60);
            Shape(c, st, Palette.Gold, 6);
        }
        // Without a subtitle the main line is larger and sits lower; with one it shrinks from 180
        // to 170 and moves up 15 px. The subtitle itself goes beneath the banner, whose lower edge
        // is at y 430.
        Lettering(c, main, 800, sub == null ? 395 : 380, sub == null ? 180 : 170, Hex("#FFF4C2"), Hex("#F0A82A"), 10);
        if (sub != null) Lettering(c, sub, 800, 520, 80, Hex("#FFFFFF"), Hex("#C9D2DE"), 6);
        using var chev = Poly((560, 80), (800, 10), (1040, 80), (1040, 130), (800, 60), (560, 130));
        Shape(c, chev, Palette.Gold, 8);
    }

    /// <summary>
    /// All measures are fractions of s, so the icon can be made at any size.
    /// </summary>
    public static SKBitmap AppIcon(int s) => Draw(s, s, c =>
    {
        using (var bg = RoundRect(s * 0.02f, s * 0.02f, s * 0.96f, s * 0.96f, s * 0.2f))
        {
            using var p = FillPaint(SKColors.White);
            // The shader supplies the colours in place of the paint's white, running from blue at
            // the top to near black at the bottom.
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, s), new[] { Hex("#3B5C96"), Hex("#141B2A") }, SKShaderTileMode.Clamp);
            c.DrawPath(bg, p);
        }
        Glow(c, s / 2f, s * 0.42f, s * 0.4f, Hex("#FFD34D"), 0.35f);
        var badge = Insignias.Badge(Hex("#2F3B2A"), 2, E.Col(2, E.Chevrons(3, Palette.Gold), E.Rockers(2, Palette.Gold)));
        // Scales the badge into a square of 0.76 s, whatever its own size; for 512 px that is
        // about 389 px, starting near (61, 51).
        c.DrawBitmap(badge, new SKRect(s * 0.12f, s * 0.1f, s * 0.88f, s * 0.86f), new SKPaint { IsAntialias = true });
    });
}
