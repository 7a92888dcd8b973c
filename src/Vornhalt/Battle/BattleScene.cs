/*
 * Builds the whole battle board in code and hands back its GameManager with its parts wired in.
 * Build first adds the camera and director and finds the managers the battle needs, because later
 * steps read sprites and colours through them. It then creates walls, backdrop nodes, switched-off
 * templates, launcher, input and buttons, most of them stored in fields of the director. Only
 * after gm.EnsureLaidOut does it size the pictures and pass the board's measures to the effects,
 * since those come from the director's step and the wall positions. The smaller methods each make
 * one kind of object and share the pixel and sorting constants at the top.
 */
using System.Numerics;
using System.Text.Json;
using Vornhalt.App;
using Vornhalt.Engine;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Battle;

/// <summary>
/// Builds the battle board in a scene: camera, walls, backdrop, block and boss templates, launcher, balls,
/// standby queue templates, counters and the aiming button. What another engine keeps in a scene file.
/// </summary>
public static class BattleScene
{
    public const float OrthographicSize = 5f;

    // A sprite of the atlases covers (pixels / 100) local units; 256 pixels make one board step.
    private const float StepPixels = 256f;
    private const float PixelsPerUnit = 100f;
    // Template offsets are in shown reference pixels; 128 of them make one step.
    private const float ShownPerStep = 128f;

    /// <summary>
    /// Higher numbers draw later, and the gaps leave room for offsets. A block uses SortBlock up to
    /// SortBlock + 8, the aiming dots lie above that at 25, the ball uses 30 and 31, the launcher
    /// 40 to 45. The standby row uses its own literals 70, 100 and 101, above SortText. Keep new
    /// offsets inside these gaps or layers will mix.
    /// </summary>
    private const int SortBackdrop = -100, SortBoard = -50, SortBlock = 0, SortDots = 25, SortBall = 30, SortLauncher = 40, SortText = 60;

    /// <summary>Builds the board under the scene root and returns its director.</summary>
    public static GameManager Build(Scene scene)
    {
        // Set before anything is created, so code that looks things up through Scene.Current finds
        // this scene while the board is being built.
        Scene.Current = scene;
        Layers.Define(Constants.BallLayer, "Ball");

        var root = new SceneObject(scene, "Battle");
        var cameraObj = new SceneObject(scene, "Main Camera", root.Transform) { Tag = Camera2D.MainCameraTag };
        var camera = cameraObj.AddComponent<Camera2D>();
        camera.OrthographicSize = OrthographicSize;
        camera.BackgroundColor = Color.FromHex("#0B0F18");

        var directorObj = new SceneObject(scene, "GameManager", root.Transform);
        var gm = directorObj.AddComponent<GameManager>();
        gm.mainCamera = camera;
        gm.pool = PoolManager.Of(scene);
        // Must come before the first use of gm.sprites, which is the next line; the templates, the
        // weapon row and DressBoard depend on these references too.
        Connect(scene, gm);
        // A missing or empty palette becomes one white entry, so cellColors holds at least one
        // colour after this line.
        gm.cellColors = gm.sprites.cellColors is { Length: > 0 } palette ? palette : [Color.white];

        gm.topWall = Wall(scene, root, "TopWall", Constants.TOP_TAG);
        gm.bottomWall = Wall(scene, root, "BottomWall", Constants.FLOOR_TAG);
        gm.leftWall = Wall(scene, root, "LeftWall", Constants.SIDE_TAG);
        gm.rightWall = Wall(scene, root, "RightWall", Constants.SIDE_TAG);

        var green = new SceneObject(scene, "BackgroundGreen", root.Transform);
        gm.backgroundGreen = green.Transform;
        var deco = new SceneObject(scene, "ThemeDeco", root.Transform);
        gm.themeDeco = deco.AddComponent<SpriteRenderer>();
        gm.themeDeco.SortingOrder = SortBackdrop + 1;
        gm.background = new SceneObject(scene, "Background", root.Transform).Transform;
        var frameObj = new SceneObject(scene, "BackgroundFrame", root.Transform);
        gm.backgroundFrame = frameObj.AddComponent<SpriteRenderer>();

        gm.standbyRankRoot = new SceneObject(scene, "StandbyRanks", root.Transform).Transform;
        var stageTextObj = new SceneObject(scene, "StageText", root.Transform);
        gm.stageText = stageTextObj.AddComponent<WorldText>();
        gm.stageText.SortingOrder = SortText;

        var templates = new SceneObject(scene, "Templates", root.Transform);
        // Switched off before any template is added below it, so the templates stay out of play on
        // the board while their own active flags can stay on.
        templates.SetActive(false);
        // Read once and shared by all 42 block and boss templates. A name it lacks gets the
        // default layout in BlockTemplate.
        var blockTemplates = ReadTemplates();
        gm.brickPrefabs = new SceneObject?[24];
        // The index is also the number in the sprite and layout name: slot 5 holds enemy_5.
        // Changing the order would give blocks the wrong picture.
        for (int t = 0; t < 24; t++) gm.brickPrefabs[t] = BlockTemplate(scene, templates.Transform, "enemy_" + t, "battle_blocks", blockTemplates, boss: false);
        gm.bossPrefabs = new SceneObject?[18];
        // Boss names count from 1 but the array from 0, so boss_7 sits in slot 6. Six bosses share
        // an atlas: for k = 6 the suffix is 5 / 6 + 1 = 1, for k = 7 it is 6 / 6 + 1 = 2, and
        // boss_18 comes from atlas 3.
        for (int k = 1; k <= 18; k++)
            gm.bossPrefabs[k - 1] = BlockTemplate(scene, templates.Transform, "boss_" + k, "battle_bosses_" + ((k - 1) / 6 + 1), blockTemplates, boss: true);
        gm.standbyRankTemplate = StandbyRank(scene, templates.Transform);
        gm.standbyCellTemplate = StandbyCell(scene, templates.Transform);
        gm.standbyMoreText = StandbyMore(scene, gm.standbyRankRoot);
        // Runs after both loops because it relies on each slot being filled; BlockTemplate always
        // returns an object with a Cell, which is why the null checks can be waived.
        foreach (var template in gm.brickPrefabs.Concat(gm.bossPrefabs)) template!.GetComponent<Cell>()!.gameManager = gm;
        gm.insigniaCountTemplate = InsigniaCounter(scene, templates.Transform);
        gm.extraLinesCountTemplate = LineCounter(scene, templates.Transform);

        // The launcher itself goes under the root, while the ball and dot it will use as patterns
        // go under the switched-off templates.
        gm.player = Launcher(scene, root.Transform, templates.Transform);
        gm.player.bottomWall = gm.bottomWall.Transform;
        gm.player.gameManager = gm;
        gm.player.ballPrefab!.GetComponent<Ball>()!.gameManager = gm;
        var inputObj = new SceneObject(scene, "InputManager", root.Transform);
        gm.inputManager = inputObj.AddComponent<InputManager>();
        gm.inputManager.player = gm.player;
        inputObj.AddComponent<BattleKeys>().gameManager = gm;

        gm.effects.background = new SceneObject(scene, "BoardEffects", root.Transform).Transform;

        gm.aimingTypeButton = AimingButton(scene, gm);
        // AimingButton creates the canvas, so it has to run first; the row reaches that canvas
        // through the aiming button's parent.
        WeaponRow(scene, gm, gm.aimingTypeButton.RectTransform.Parent!);

        // The walls are created without size or place, and stepX and screenRect are read right
        // after this call. DressBoard and the effect measures below must therefore stay behind it.
        gm.EnsureLaidOut();
        DressBoard(gm, green, deco);
        gm.effects.boardStep = gm.stepX;
        gm.effects.boardLeft = gm.GetLeftEndPosX();
        gm.effects.boardRight = gm.GetRightEndPosX();
        return gm;
    }

    /// <summary>The managers the battle calls out to; a scene without one cannot hold a battle, and says which.</summary>
    private static void Connect(Scene scene, GameManager gm)
    {
        // Each line throws if its manager is absent, so the rest of Build can use these fields
        // without null checks.
        gm.gameData = Require<GameDataManager>(scene);
        gm.sprites = Require<SpriteManager>(scene);
        gm.sounds = Require<SoundEffectManager>(scene);
        gm.effects = Require<EffectManager>(scene);
        gm.popups = Require<PopupManager>(scene);
        gm.ui = Require<UIControlManager>(scene);
        gm.flow = Require<GameFlowManager>(scene);
    }

    /// <summary>
    /// Inactive components count as found, so a manager whose object is switched off at this moment
    /// does not stop the build. The type name in the message tells which one is missing.
    /// </summary>
    private static T Require<T>(Scene scene) where T : Component =>
        scene.FindObjectOfType<T>(includeInactive: true)
        ?? throw new InvalidOperationException("The battle cannot be built: its scene has no " + typeof(T).Name + ".");

    /// <summary>
    /// Only the tag tells one wall from another here. Size and position keep their defaults;
    /// DressBoard reads the top and bottom wall positions once the director has been laid out.
    /// </summary>
    private static BoxCollider2D Wall(Scene scene, SceneObject root, string name, string tag)
    {
        var obj = new SceneObject(scene, name, root.Transform) { Tag = tag };
        return obj.AddComponent<BoxCollider2D>();
    }

    /// <summary>The backdrop, board and frame sized to the laid-out board.</summary>
    private static void DressBoard(GameManager gm, SceneObject green, SceneObject deco)
    {
        float s = gm.stepX;
        var rect = gm.screenRect;
        // The width comes from CameraTools rather than from rect, while the height is that of the
        // visible rectangle. The backdrop and the theme picture both use this width.
        var full = new Vector2(CameraTools.widthForException, rect.Height);

        var greenSr = green.AddComponent<SpriteRenderer>();
        greenSr.Sprite = Resources.LoadSprite("white_square");
        greenSr.Color = Color.FromHex("#1B2A22");
        greenSr.SortingOrder = SortBackdrop;
        green.Transform.LocalScale = Vector3.One;
        // One extra unit each way leaves half a unit over at every edge, so the plain backdrop
        // does not end exactly on the border.
        Fit(greenSr, full.X + 1, full.Y + 1);
        green.Transform.Position = new Vector3(rect.Center.X, rect.Center.Y, 0);

        gm.InitBackgroundColor();
        // The first theme picture is only a fallback: a sprite that is already set after
        // InitBackgroundColor is kept, and with no pictures at all the decoration stays empty.
        if (gm.themeDeco!.Sprite is null && gm.sprites.themeDecoSprs is { Length: > 0 } decos) gm.themeDeco.Sprite = decos[0];
        if (gm.themeDeco.Sprite is { } d)
        {
            // One factor for both axes fills the width and keeps the picture's proportions. For a
            // width of 10 and a picture of 1000 by 500 pixels, k is 10 * 100 / 1000 = 1.
            float k = full.X * PixelsPerUnit / d.Width;
            deco.Transform.LocalScale = new Vector3(k, k, 1);
            // The centre is placed half the scaled height below the top of the view, so the
            // picture's upper edge meets it. The 500 pixel high picture at k = 1 is 5 units high
            // and its centre sits 2.5 below YMax.
            deco.Transform.Position = new Vector3(0, rect.YMax - d.Height * k / PixelsPerUnit / 2, 0);
        }

        var bg = gm.background!;
        var top = gm.topWall!.Transform.Position.Y;
        var bottom = gm.bottomWall!.Transform.Position.Y;
        // The board picture spans the nine columns; the frame sits just outside it.
        var board = new SceneObject(gm.Scene, "Board", bg.Parent);
        var boardSr = board.AddComponent<SpriteRenderer>();
        boardSr.Sprite = Resources.LoadSprite("battle_board", "board_bg");
        boardSr.SortingOrder = SortBoard;
        // Nine columns of one step each, centred on x = 0, so the board reaches from -4.5 to 4.5
        // steps. Its height is the distance between the top and bottom wall positions.
        Sliced(boardSr, 9 * s, top - bottom);
        board.Transform.Position = new Vector3(0, (top + bottom) / 2, 0);

        var frame = gm.backgroundFrame!;
        frame.Sprite = Resources.LoadSprite("battle_board", "board_frame");
        frame.SortingOrder = SortBoard + 1;
        // The extra 0.12 step is the total for both sides, so the frame stands out 0.06 step at
        // each edge of the board.
        Sliced(frame, 9 * s + 0.12f * s, top - bottom + 0.12f * s);
        frame.Transform.Position = board.Transform.Position;

        if (gm.stageText is { } title)
        {
            // Set before Outline, which takes the edge width from the font size.
            title.FontSize = 0.55f * s;
            title.Color = Color.FromHex("#F2D27A");
            Outline(title);
            // Halfway between the top wall and the top of the view, then raised by a fifth of a
            // step.
            title.Transform.Position = new Vector3(0, (rect.YMax + top) / 2 + 0.2f * s, 0);
            var room = title.SceneObject.AddComponent<StageTitleRoom>();
            room.title = title;
            room.worldCamera = gm.mainCamera;
            // The board's left edge moved in by 0.15 step. With the mirrored right limit the title
            // gets -4.35 to 4.35 steps, 8.7 steps in all.
            room.left = -4.5f * s + 0.15f * s;
            room.right = 4.5f * s - 0.15f * s;
            room.gap = 0.15f * s;
            gm.stageTitleRoom = room;
        }
    }

    /// <summary>The dark edge every world text over the board and its backdrop gets, so it reads on any theme.</summary>
    public static readonly Color TextOutlineColor = Color.FromHex("#10141C");

    private static void Outline(WorldText text)
    {
        // The width is a tenth of the font size at the time of the call, so FontSize has to be set
        // first; a later change of size would leave the old edge width.
        text.OutlineColor = TextOutlineColor;
        text.OutlineWidth = 0.1f * text.FontSize;
    }

    // World-sized sliced pictures: the object is scaled so 256 pixels make half a world unit, keeping corners small.
    private static void Sliced(SpriteRenderer r, float width, float height)
    {
        // This gives 0.5 * 100 / 256 = 0.1953. Size is divided by the same number, so a width of 9
        // becomes a Size of 46.08 and, scaled back, covers 9 world units. Scale and Size must
        // change together, and the result is only right under unscaled parents.
        float scale = 0.5f * PixelsPerUnit / StepPixels;
        r.DrawMode = SpriteDrawMode.Sliced;
        r.Transform.LocalScale = new Vector3(scale, scale, 1);
        r.Size = new Vector2(width / scale, height / scale);
    }

    private static void Fit(SpriteRenderer r, float width, float height)
    {
        // Without a sprite there is no pixel size to divide by, so the object keeps the scale it
        // had.
        if (r.Sprite is not { } sp) return;
        // Each axis is stretched on its own, so proportions are not kept. That suits the plain
        // square used here, not a picture.
        r.Transform.LocalScale = new Vector3(width * PixelsPerUnit / sp.Width, height * PixelsPerUnit / sp.Height, 1);
    }

    // ---- blocks ----

    private sealed record PartAt(float x, float y, float width = 0);
    /// <summary>
    /// The offsets and the bar width are in the template's own units, and body says how many of
    /// those span the block. Only hpBar uses a width; the other parts leave it at 0.
    /// </summary>
    private sealed record Layout(float body, PartAt head, PartAt hpBar, PartAt count, PartAt traitIcon);

    /// <summary>
    /// Maps a template name such as enemy_3 or boss_2 to its layout. It does not throw for a
    /// missing or malformed file: it logs a warning and returns what it has, possibly nothing, and
    /// BlockTemplate fills the gaps.
    /// </summary>
    private static Dictionary<string, Layout> ReadTemplates()
    {
        var result = new Dictionary<string, Layout>();
        var path = Resources.FindFile("battle_templates.json");
        if (path is null) { Log.Warning("BattleScene : no battle_templates.json, blocks use default part places"); return result; }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var v = p.Value;
                // A part that is absent lands at the block's centre with width 0. A part that is
                // present must have x and y, otherwise GetProperty throws and the catch below ends
                // the reading; only width may be left out.
                PartAt Part(string name) => v.TryGetProperty(name, out var e)
                    ? new PartAt(e.GetProperty("x").GetSingle(), e.GetProperty("y").GetSingle(), e.TryGetProperty("width", out var w) ? w.GetSingle() : 0)
                    : new PartAt(0, 0);
                // The indexer overwrites, so if a name appears twice the last entry counts. body
                // has no default and its absence ends the reading.
                result[p.Name] = new Layout(v.GetProperty("body").GetSingle(), Part("head"), Part("hpBar"), Part("count"), Part("traitIcon"));
            }
        }
        catch (Exception e) when (e is JsonException or IOException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            // Entries read before the failure stay in the result, so blocks listed earlier keep
            // their own layout and the rest take the default.
            Log.Warning("BattleScene : battle_templates.json unreadable / " + e.Message);
        }
        return result;
    }

    private static SceneObject BlockTemplate(Scene scene, Transform parent, string name, string atlas, Dictionary<string, Layout> layouts, bool boss)
    {
        // The default is written for a body of 128 units. The bar is then 102 / 128, about 0.8 of
        // the block's width.
        var layout = layouts.GetValueOrDefault(name) ?? new Layout(128, new(0, 8), new(0, -52, 102), new(0, -36), new(43, 43));
        // A boss is three steps wide; its parts were placed for its own size.
        float size = boss ? 3f : 1f;
        // Local units per template unit. An ordinary block with body 128 gets 1 / 128; a boss with
        // body 384 gets 3 / 384, the same value. A boss that falls back to the default layout gets
        // 3 / 128, so its offsets grow threefold with it.
        float unit = size / layout.body;

        var obj = new SceneObject(scene, name, parent) { Tag = Constants.HITABLE_TAG };
        var cell = obj.AddComponent<Cell>();
        var collider = obj.AddComponent<BoxCollider2D>();
        // The collider is 6 percent smaller than the block, leaving a gap of 0.06 step between the
        // colliders of two ordinary blocks side by side.
        collider.Size = new Vector2(0.94f * size, 0.94f * size);

        var layerRoot = new SceneObject(scene, "LayerRoot", obj.Transform);
        // Tile, glow, body and head hang below this node. The number, the health bar and the trait
        // icon are children of the block itself, so moving or scaling the layer root leaves them
        // alone.
        cell.layerRoot = layerRoot.Transform;
        var tileSprite = Resources.LoadSprite("battle_blocks", "block_tile");
        cell.tile = Part(scene, layerRoot.Transform, "Tile", tileSprite, size, SortBlock);
        var glow = Part(scene, layerRoot.Transform, "Glow", Resources.LoadSprite(atlas, name + "_glow"), size, SortBlock + 1);
        glow.Color = Color.white.WithAlpha(0.8f);
        cell.spriteBgs = [glow];
        Part(scene, layerRoot.Transform, "Body", Resources.LoadSprite(atlas, name + "_body"), size, SortBlock + 2);
        cell.eyeOpen = Resources.LoadSprite(atlas, name + "_eye_open");
        cell.eyeClose = Resources.LoadSprite(atlas, name + "_eye_close");
        // Without an open-eye picture no head is made and headImage stays unset, so code that uses
        // it has to allow for null.
        if (cell.eyeOpen is not null)
        {
            var head = Part(scene, layerRoot.Transform, "Head", cell.eyeOpen, 0, SortBlock + 3);
            // Part was given size 0, so the scale is set here. It depends on the body, not on the
            // head picture's width: two pixels count as one template unit. With body 128 and size
            // 1 the factor is 100 / 256, and a head 128 pixels wide covers half a step.
            head.Transform.LocalScale = Vector3.One * (size * PixelsPerUnit / (layout.body * 2)) ;
            head.Transform.LocalPosition = new Vector3(layout.head.x * unit, layout.head.y * unit, 0);
            cell.headImage = head;
        }

        // The bar grows up from the bottom edge the template gives it: tall enough to read at a glance, a dark
        // back round an inset fill, so the fill never melts into a tile of its own colour.
        float barWidth = layout.hpBar.width * unit;
        float barHeight = boss ? 0.22f : 0.13f, barInset = boss ? 0.035f : 0.022f;
        float barBottom = layout.hpBar.y * unit - 0.045f * (boss ? 2 : 1);
        // With the default layout an ordinary block's bar runs from -52 / 128 - 0.045 = -0.451 up
        // to -0.321. The number wants -36 / 128 = -0.281, but standing on the bar needs -0.321 +
        // 0.46 * 0.27 = -0.197, so the higher value wins.
        float barTop = barBottom + barHeight;

        var number = new SceneObject(scene, "Count", obj.Transform);
        cell.number = number.AddComponent<NumberText>();
        cell.number.FontSize = boss ? 0.5f : 0.27f;
        cell.number.Color = Color.FromHex("#FFFFFF");
        cell.number.Outline = true;
        cell.number.OutlineColor = Color.FromHex("#10141C");
        cell.number.SortingOrder = SortBlock + 7;
        // Digits stand on the bar, never behind it.
        number.Transform.LocalPosition = new Vector3(layout.count.x * unit, MathF.Max(layout.count.y * unit, barTop + 0.46f * cell.number.FontSize), 0);
        var shade = new SceneObject(scene, "CountShade", obj.Transform);
        var shadeText = shade.AddComponent<NumberText>();
        shadeText.FontSize = cell.number.FontSize;
        // The shade is a second copy of the digits drawn behind the first. Both need the same font
        // size and the same width limit, or a long number would no longer line up with its shadow.
        cell.number.MaxWidth = shadeText.MaxWidth = 0.9f * size;
        shadeText.Color = Color.FromHex("#10141C").WithAlpha(0.6f);
        shadeText.SortingOrder = SortBlock + 6;
        // Taken from the number's final position, so it must follow that assignment. The offset
        // doubles for a boss.
        shade.Transform.LocalPosition = number.Transform.LocalPosition + new Vector3(0.02f, -0.025f, 0) * (boss ? 2 : 1);
        cell.gageText = shadeText;

        var back = new SceneObject(scene, "HpBarBack", obj.Transform);
        var backSr = back.AddComponent<SpriteRenderer>();
        backSr.Sprite = Resources.LoadSprite("battle_blocks", "hp_bar_back");
        backSr.Color = Color.FromHex("#0C1018").WithAlpha(0.92f);
        backSr.SortingOrder = SortBlock + 4;
        // The returned scale is what converts the inset, given in local units, into the bar's Size
        // units below.
        float pixel = SlicedLocal(backSr, barWidth, barHeight);
        back.Transform.LocalPosition = new Vector3(layout.hpBar.x * unit, barBottom + barHeight / 2, 0);
        var front = new SceneObject(scene, "HpBarFront", back.Transform);
        var frontSr = front.AddComponent<SpriteRenderer>();
        frontSr.Sprite = Resources.LoadSprite("battle_blocks", "hp_bar_front");
        frontSr.SortingOrder = SortBlock + 5;
        frontSr.DrawMode = SpriteDrawMode.Sliced;
        // The front is a child of the back and inherits its small scale, so its Size is in the
        // same units. For an ordinary block with the default layout the back is 204 wide, the
        // inset takes 2 * 0.022 * 256 = 11.26, and the front is 192.74 wide.
        frontSr.Size = backSr.Size - new Vector2(2 * barInset / pixel);
        cell.hpBarFront = frontSr;
        cell.hpBarBackObj = back;
        // A boss's bar is drawn at twice the length for the same ratio: half the unit fills its background.
        cell.hpBarBackWidth = frontSr.Size.X;
        // The front's full width is thus 0.9 of hpBarWidth on an ordinary block and 1.8 of it on a
        // boss. For the default block that makes 192.74 / 0.9 = 214.15. Change it together with
        // hpBarBackWidth.
        cell.hpBarWidth = frontSr.Size.X / 0.9f / (boss ? 2 : 1);

        var trait = new SceneObject(scene, "TraitIcon", obj.Transform);
        var traitSr = trait.AddComponent<SpriteRenderer>();
        traitSr.SortingOrder = SortBlock + 8;
        // Loaded only to measure the scale; the renderer gets no sprite here. The scale therefore
        // suits trait pictures as wide as this one, making them 0.34 of the block's width.
        var icon = Resources.LoadSprite("battle_blocks", "trait_0");
        float iconSize = 0.34f * size;
        trait.Transform.LocalScale = Vector3.One * (icon is null ? 1 : iconSize * PixelsPerUnit / icon.Width);
        trait.Transform.LocalPosition = new Vector3(layout.traitIcon.x * unit, layout.traitIcon.y * unit, 0);
        cell.traitIcon = traitSr;
        // Starts hidden, since the template has no trait picture to show.
        trait.SetActive(false);
        return obj;
    }

    // A sprite part of a block, `size` steps wide (0: leave the scale to the caller).
    private static SpriteRenderer Part(Scene scene, Transform parent, string name, Sprite? sprite, float size, int order)
    {
        var obj = new SceneObject(scene, name, parent);
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        // With size 0 or no sprite the scale stays as created, and no width is read from a missing
        // picture.
        if (size > 0 && sprite is not null)
        {
            // The width decides and the height follows in proportion. A 256 pixel wide sprite at
            // size 1 gets 100 / 256 = 0.39.
            float k = size * PixelsPerUnit / sprite.Width;
            obj.Transform.LocalScale = new Vector3(k, k, 1);
        }
        return r;
    }

    // A sliced part inside a block (local units: 1 = one step); corners at their shown size. Returns the
    // local units of one of its size units.
    private static float SlicedLocal(SpriteRenderer r, float width, float height)
    {
        // Comes to 1 / 256, so 256 Size units make one step. A bar 0.13 step high gets a Size of
        // 33.28.
        float scale = PixelsPerUnit / StepPixels / PixelsPerUnit;
        r.DrawMode = SpriteDrawMode.Sliced;
        r.Transform.LocalScale = new Vector3(scale, scale, 1);
        r.Size = new Vector2(width / scale, height / scale);
        return scale;
    }

    // ---- launcher, balls, dots ----

    private static Player Launcher(Scene scene, Transform root, Transform templates)
    {
        var obj = new SceneObject(scene, "Player", root);
        var player = obj.AddComponent<Player>();
        var head = new SceneObject(scene, "Head", obj.Transform);
        player.playerHead = head.Transform;
        var body = Resources.LoadSprite("battle_board", "player_body_1");
        // The body hangs below the head node and follows it when it turns. The badge and the ball
        // count are children of the launcher, so they stay upright.
        player.playerBody = Part(scene, head.Transform, "Body", body, 1f, SortLauncher);

        var badge = new SceneObject(scene, "RankBg", obj.Transform);
        var badgeSr = badge.AddComponent<SpriteRenderer>();
        badgeSr.Sprite = Resources.LoadSprite("battle_board", "standby_frame");
        badgeSr.SortingOrder = SortLauncher + 1;
        // Assumes a frame picture 256 pixels wide, which then covers 0.62 local units. The actual
        // sprite width is not read, so a picture of another size would change the badge.
        badge.Transform.LocalScale = Vector3.One * (0.62f * PixelsPerUnit / 256f);
        badge.Transform.LocalPosition = new Vector3(0.014f, 0.14f, 0);
        player.playerRankBg = badge;

        var count = new SceneObject(scene, "RemainingBalls", obj.Transform);
        player.nRemainingBalls = count.AddComponent<NumberText>();
        player.nRemainingBalls.Prefix = 'x';
        player.nRemainingBalls.FontSize = 0.32f;
        player.nRemainingBalls.Outline = true;
        player.nRemainingBalls.OutlineColor = TextOutlineColor;
        player.nRemainingBalls.SortingOrder = SortLauncher + 5;
        count.Transform.LocalPosition = new Vector3(0.78f, -0.05f, 0);

        var ball = new SceneObject(scene, "Ball", templates) { Tag = Constants.BALL_TAG, Layer = Constants.BallLayer };
        var b = ball.AddComponent<Ball>();
        var ballSprite = Resources.LoadSprite("battle_board", "ball_1");
        // Sizes are in the ball's own local units: the shadow is about 1.3 times as wide as the
        // ball and lies one layer below it.
        b.shadowSpr = Part(scene, ball.Transform, "Shadow", Resources.LoadSprite("battle_board", "ball_shadow_1"), 2.2f, SortBall);
        b.spr = Part(scene, ball.Transform, "Sprite", ballSprite, 1.67f, SortBall + 1);
        player.ballPrefab = ball;

        var dot = new SceneObject(scene, "Dot", templates) { Layer = Constants.BallLayer };
        var dotSr = dot.AddComponent<SpriteRenderer>();
        dotSr.Sprite = Resources.LoadSprite("battle_board", "aim_dot");
        dotSr.SortingOrder = SortDots;
        // Makes the dot 0.2 local units wide; without the picture the scale is left alone.
        if (dotSr.Sprite is { } ds) dot.Transform.LocalScale = Vector3.One * (0.2f * PixelsPerUnit / ds.Width);
        player.dotPrefab = dot;
        return player;
    }

    // ---- standby queue and counters ----

    private static SceneObject StandbyRank(Scene scene, Transform templates)
    {
        var obj = new SceneObject(scene, "StandbyRank", templates);
        var icon = new SceneObject(scene, "Icon", obj.Transform);
        var r = icon.AddComponent<SpriteRenderer>();
        r.SortingOrder = 100;
        // The icon has no sprite yet, so its scale is fixed for a picture 240 pixels wide, which
        // comes out 1.6 local units wide.
        icon.Transform.LocalScale = Vector3.One * (1.6f * PixelsPerUnit / 240f);
        return obj;
    }

    private static SceneObject StandbyCell(Scene scene, Transform templates)
    {
        var obj = new SceneObject(scene, "StandbyCell", templates);
        var frame = new SceneObject(scene, "Frame", obj.Transform);
        var r = frame.AddComponent<SpriteRenderer>();
        r.Sprite = Resources.LoadSprite("battle_board", "standby_frame");
        // Below the rank icons at 100, so a frame never covers the insignia standing in it.
        r.SortingOrder = 70;
        frame.Transform.LocalScale = Vector3.One * (0.88f * PixelsPerUnit / 256f);
        return obj;
    }

    // Sits in the last standby place when more insignias wait than the row can show.
    private static WorldText StandbyMore(Scene scene, Transform root)
    {
        var obj = new SceneObject(scene, "StandbyMore", root);
        var text = obj.AddComponent<WorldText>();
        text.FontSize = 0.2f;
        text.Color = Color.FromHex("#E2E8F0");
        Outline(text);
        // One above the rank icons, so the text stays readable if an icon lies in the same place.
        text.SortingOrder = 101;
        obj.SetActive(false);
        return text;
    }

    private static SceneObject InsigniaCounter(Scene scene, Transform templates)
    {
        var obj = new SceneObject(scene, "InsigniaCount", templates);
        var textObj = new SceneObject(scene, "Text", obj.Transform);
        var text = textObj.AddComponent<WorldText>();
        text.FontSize = 0.2f;
        text.Color = Color.FromHex("#E2E8F0");
        Outline(text);
        text.SortingOrder = SortText;
        obj.AddComponent<InsigniaCount>().textMesh = text;
        return obj;
    }

    private static SceneObject LineCounter(Scene scene, Transform templates)
    {
        var obj = new SceneObject(scene, "ExtraLinesCount", templates);
        var bg = obj.AddComponent<SpriteRenderer>();
        bg.Sprite = Resources.LoadSprite("panel_dark");
        bg.SortingOrder = SortText - 1;
        // Without the panel picture the object keeps its scale, and the text size below is worked
        // out from whichever scale applies.
        if (bg.Sprite is { } p)
        {
            bg.DrawMode = SpriteDrawMode.Sliced;
            float scale = 0.5f * PixelsPerUnit / StepPixels;
            obj.Transform.LocalScale = new Vector3(scale, scale, 1);
            bg.Size = new Vector2(2.1f / scale, 0.3f / scale);
        }
        var textObj = new SceneObject(scene, "Text", obj.Transform);
        var text = textObj.AddComponent<WorldText>();
        // The text is a child of the scaled panel, so the division cancels that scale: 0.19 /
        // 0.1953 = 0.973, shown as 0.19 again. The panel has to be scaled before this line.
        text.FontSize = 0.19f / obj.Transform.LocalScale.Y;
        text.Color = Color.FromHex("#F2D27A");
        Outline(text);
        text.SortingOrder = SortText;
        var counter = obj.AddComponent<ExtraLinesCount>();
        counter.spriteRenderer = bg;
        counter.textMesh = text;
        return obj;
    }

    // ---- interface ----

    private static AimingTypeButton AimingButton(Scene scene, GameManager gm)
    {
        // The canvas has no parent, so it is not part of the Battle root; switching off or
        // removing that root does not reach the buttons.
        var canvasObj = new SceneObject(scene, "BattleCanvas", null, ui: true);
        canvasObj.AddComponent<Canvas>();
        var rt = new SceneObject(scene, "AimingTypeButton", canvasObj.Transform).RectTransform!;
        // Anchor and pivot are both the bottom right corner, so the position below means 40 in
        // from the right edge and 60 up, whatever the canvas width.
        rt.AnchorMin = rt.AnchorMax = new Vector2(1, 0);
        rt.Pivot = new Vector2(1, 0);
        rt.AnchoredPosition = new Vector2(-40, 60);
        rt.SizeDelta = new Vector2(250, 150);
        var bg = rt.SceneObject.AddComponent<Image>();
        bg.Sprite = Resources.LoadSprite("buttonNormal_Type1");
        if (bg.Sprite is { HasBorder: true }) bg.Type = ImageType.Sliced;
        var button = rt.SceneObject.AddComponent<Button>();
        var aiming = rt.SceneObject.AddComponent<AimingTypeButton>();
        aiming.bgImage = bg;
        aiming.button = button;
        aiming.gameManager = gm;
        // Both faces get the same place and size, so they cover each other if both are switched
        // on.
        aiming.buttonA = Icon(scene, rt, "FaceA", "aim_type_a", new Vector2(0.5f, 0.62f), 96).SceneObject;
        aiming.buttonB = Icon(scene, rt, "FaceB", "aim_type_b", new Vector2(0.5f, 0.62f), 96).SceneObject;
        aiming.label = Caption(scene, rt, 36, new Vector2(0, 0.04f), new Vector2(1, 0.34f));
        return aiming;
    }

    // The weapon row under the standby queue, and the two volley controls beside the aiming button.
    private const float WeaponWidth = 172, WeaponHeight = 132, WeaponGap = 18, WeaponRowY = 226, ControlRowY = 60;
    // A paid weapon's picture on the left; its jewel and price, or the EMP's lock badge, share the right.
    private static readonly Vector2 PaidIconAt = new(0.31f, 0.5f), PriceSideAt = new(0.69f, 0.5f);

    private static void WeaponRow(Scene scene, GameManager gm, Transform canvas)
    {
        var root = (RectTransform)canvas;
        // Centres six buttons in a width of 1242: 6 * 172 + 5 * 18 = 1122, which leaves 60 at each
        // side. The columns start at 60, 250, 440, 630, 820 and 1010.
        float x = (1242 - (6 * WeaponWidth + 5 * WeaponGap)) / 2;
        gm.bombButton = Paid<BombButton>(scene, root, "BombButton", "weapon_air_strike", x, gm);
        // x moves on inside the argument, before the value is passed. The order of these calls is
        // therefore the order of the buttons, and removing one shifts those after it.
        gm.empButton = Paid<EmpButton>(scene, root, "EmpButton", "weapon_emp", x += WeaponWidth + WeaponGap, gm);
        gm.strengthenButton = Paid<StrengthenButton>(scene, root, "StrengthenButton", "weapon_strengthen", x += WeaponWidth + WeaponGap, gm);
        gm.sprayedBulletButton = Paid<SprayedBulletButton>(scene, root, "SprayedBulletButton", "weapon_sprayed", x += WeaponWidth + WeaponGap, gm);
        gm.penetrationBulletButton = Paid<PenetrationBulletButton>(scene, root, "PenetrationBulletButton", "weapon_explosive", x += WeaponWidth + WeaponGap, gm);

        var emp = gm.empButton;
        var badge = new SceneObject(scene, "Lock", emp.RectTransform).RectTransform!;
        badge.AnchorMin = badge.AnchorMax = PriceSideAt;
        badge.SizeDelta = new Vector2(68, 68);
        emp.lockIcon = badge.SceneObject.AddComponent<Image>();
        emp.lockIcon.Sprite = gm.sprites.lockWhiteSpr;
        emp.lockIcon.PreserveAspect = true;
        // The badge must not take the press meant for the button beneath it.
        emp.lockIcon.RaycastTarget = false;

        // The sixth and last column, at x = 1010. It is not a paid weapon, so it is put together
        // here without jewel or price.
        var lockButton = Rect(scene, root, "LockButton", new Vector2(x += WeaponWidth + WeaponGap, WeaponRowY), new Vector2(WeaponWidth, WeaponHeight));
        var lockImage = lockButton.SceneObject.AddComponent<Image>();
        lockImage.PreserveAspect = true;
        lockButton.SceneObject.AddComponent<Button>().TargetGraphic = lockImage;
        var lb = lockButton.SceneObject.AddComponent<LockButton>();
        lb.buttonImage = lockImage;
        lb.gameManager = gm;
        lb.lockOnIcon = Resources.LoadSprite(WeaponAtlas, "weapon_lock_on");
        lb.lockOffIcon = Resources.LoadSprite(WeaponAtlas, "weapon_lock_off");
        // No sprite name is passed, so the icon starts empty; the two lock pictures are handed to
        // the button separately above.
        lb.iconImage = Icon(scene, lockButton, "Icon", null, new Vector2(0.5f, 0.6f), 70);
        lb.caption = Caption(scene, lockButton, 28, new Vector2(0, 0.06f), new Vector2(1, 0.34f));
        lb.caption.BindKey("LOCK");
        gm.lockButton = lb;

        // The two controls start at 40 and 230 in the lower row. That row ends at 60 + 132 = 192,
        // which leaves 34 below the weapon row at 226.
        gm.passButton = Control<PassButton>(scene, root, "PassButton", "weapon_pass", 40, gm);
        gm.refreshBallsButton = Control<RefreshBallsButton>(scene, root, "RefreshBallsButton", "weapon_recall", 40 + WeaponWidth + WeaponGap, gm);
    }

    private const string WeaponAtlas = "battle_board";

    private static RectTransform Rect(Scene scene, RectTransform parent, string name, Vector2 bottomLeft, Vector2 size)
    {
        var rt = new SceneObject(scene, name, parent).RectTransform!;
        // Anchors and pivot are all the bottom left corner, so bottomLeft is a plain distance from
        // the parent's corner and size is the real size.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = bottomLeft;
        rt.SizeDelta = size;
        return rt;
    }

    private static Image Face(RectTransform rt)
    {
        var face = rt.SceneObject.AddComponent<Image>();
        face.Sprite = Resources.LoadSprite("buttonNormal_Type1");
        if (face.Sprite is { HasBorder: true }) face.Type = ImageType.Sliced;
        // The Button is added here, so Face has to run before the component that hooks its click;
        // NewButton keeps that order.
        rt.SceneObject.AddComponent<Button>().TargetGraphic = face;
        return face;
    }

    private static Image Icon(Scene scene, RectTransform parent, string name, string? sprite, Vector2 centre, float size)
    {
        var rt = new SceneObject(scene, name, parent).RectTransform!;
        // The centre is a fraction of the parent, not a distance: (0.5, 0.6) is the middle,
        // slightly above half height. As both anchors coincide, SizeDelta is the icon's full size.
        rt.AnchorMin = rt.AnchorMax = centre;
        rt.SizeDelta = new Vector2(size, size);
        var icon = rt.SceneObject.AddComponent<Image>();
        if (sprite is not null) icon.Sprite = Resources.LoadSprite(WeaponAtlas, sprite);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        return icon;
    }

    /// <summary>A caption across a band of its button, between the given anchors.</summary>
    private static Label Caption(Scene scene, RectTransform parent, float size, Vector2 anchorMin, Vector2 anchorMax)
    {
        var rt = new SceneObject(scene, "Caption", parent).RectTransform!;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        // With the anchors apart, a zero SizeDelta makes the label fill the band exactly. On the
        // aiming button, 150 high, the anchors 0.04 and 0.34 give a band 45 high.
        rt.SizeDelta = Vector2.Zero;
        var label = rt.SceneObject.AddComponent<Label>();
        label.FontSize = size;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
        return UIFactory.ShrinkToFit(label);
    }

    // The button control first: a ButtonBase hooks its click when it is enabled.
    private static (RectTransform rt, T button, Image face) NewButton<T>(Scene scene, RectTransform root, string name, float x, float y) where T : Component, new()
    {
        var rt = Rect(scene, root, name, new Vector2(x, y), new Vector2(WeaponWidth, WeaponHeight));
        var face = Face(rt);
        return (rt, rt.SceneObject.AddComponent<T>(), face);
    }

    private static T Paid<T>(Scene scene, RectTransform root, string name, string icon, float x, GameManager gm) where T : PaidWeaponButton, new()
    {
        // The fields are filled in only after the component has been added, so nothing it does
        // while being added can rely on gameManager or the images.
        var (rt, button, face) = NewButton<T>(scene, root, name, x, WeaponRowY);
        button.buttonImage = face;
        button.iconImage = Icon(scene, rt, "Icon", icon, PaidIconAt, 100);
        var jewel = new SceneObject(scene, "Jewel", rt).RectTransform!;
        // On a button of 172 by 132 the jewel's anchor is about 92 up and the price's about 42.
        // With heights of 44 and 56 around those points they meet at about 70 without overlapping,
        // so enlarging either one makes them collide.
        jewel.AnchorMin = jewel.AnchorMax = new Vector2(0.68f, 0.7f);
        jewel.SizeDelta = new Vector2(44, 44);
        button.jewelImage = jewel.SceneObject.AddComponent<Image>();
        button.jewelImage.Sprite = gm.sprites.jewelSpr;
        button.jewelImage.PreserveAspect = true;
        button.jewelImage.RaycastTarget = false;
        var price = new SceneObject(scene, "Price", rt).RectTransform!;
        price.AnchorMin = price.AnchorMax = new Vector2(0.7f, 0.32f);
        price.SizeDelta = new Vector2(96, 56);
        button.priceText = price.SceneObject.AddComponent<Label>();
        button.priceText.FontSize = 40;
        button.priceText.Alignment = TextAnchor.MiddleCenter;
        button.priceText.RaycastTarget = false;
        UIFactory.ShrinkToFit(button.priceText);
        button.gameManager = gm;
        return button;
    }

    private static T Control<T>(Scene scene, RectTransform root, string name, string icon, float x, GameManager gm) where T : VolleyControlButton, new()
    {
        var (rt, button, face) = NewButton<T>(scene, root, name, x, ControlRowY);
        button.buttonImage = face;
        // There is no price to make room for, so the icon stands in the middle and is slightly
        // larger than a paid weapon's.
        button.iconImage = Icon(scene, rt, "Icon", icon, new Vector2(0.5f, 0.5f), 104);
        button.gameManager = gm;
        return button;
    }
}
