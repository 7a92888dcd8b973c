/*
 * Checks loading of pictures, sprites, sounds, texts and fonts through the static Resources class.
 * ContentFixture makes a temp content folder, makes it the root and collects log lines;
 * ResourcesTests creates one for each test case and disposes it afterwards. A test writes files
 * under pictures, atlases, sounds, text or fonts, loads them by name, and compares object identity
 * to see what is cached. Failures are judged by a null result and by how many log lines quote the
 * name.
 */
using System.Numerics;
using SkiaSharp;
using Vornhalt.Engine;

namespace Vornhalt.Tests.Engine.Resources;

using Res = Vornhalt.Engine.Resources;


/// <summary>A throwaway content folder, set as the root for one test, and the log lines it produced.</summary>
public sealed class ContentFixture : IDisposable
{
    public readonly string Root;
    /// <summary>
    /// Both the log listener and LinesMentioning lock this list, so a line logged from another
    /// thread can't disturb a count.
    /// </summary>
    public readonly List<string> Lines = new();
    /// <summary>
    /// Kept in a field because Dispose must unsubscribe the very delegate that was added.
    /// </summary>
    private readonly Action<Log.Level, string> listen;

    public ContentFixture()
    {
        // The root sits one level inside the temp folder, which leaves room for a test to place
        // files beside the content folder but still within what Dispose deletes.
        Root = Path.Combine(Directory.CreateTempSubdirectory("vornhalt-content-").FullName, "content");
        Directory.CreateDirectory(Root);
        listen = (_, line) => { lock (Lines) Lines.Add(line); };
        Log.LineWritten += listen;
        Res.Root = Root;
    }

    public void Write(string relative, byte[] bytes)
    {
        var path = Path.Combine(Root, relative);
        // Creates the subfolders on the way, so tests can name paths such as pictures/ui/frame.png
        // directly.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// GetBytes adds no byte order mark; a test that wants one has to put it in the text.
    /// </summary>
    public void Write(string relative, string text) => Write(relative, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Counts by substring, so callers include the quotes: 'icon' then doesn't match a longer name
    /// that merely contains it.
    /// </summary>
    public int LinesMentioning(string s) { lock (Lines) return Lines.Count(l => l.Contains(s)); }

    /// <summary>A PNG whose pixels are given straight (not premultiplied), RGBA rows from the top.</summary>
    public static byte[] Png(int w, int h, params uint[] rgba)
    {
        using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        for (int i = 0; i < w * h; i++)
        {
            // Colours are written 0xRRGGBBAA and repeat when there are fewer than pixels, so a
            // single value fills the whole image.
            uint c = rgba[i % rgba.Length];
            bmp.SetPixel(i % w, i / w, new SKColor((byte)(c >> 24), (byte)(c >> 16), (byte)(c >> 8), (byte)c));
        }
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public void Dispose()
    {
        // The cache is static, so it is emptied along with the root; otherwise the next test could
        // be given a picture from this deleted folder. The parent goes too, since the constructor
        // made it.
        Log.LineWritten -= listen;
        Res.Root = null;
        Res.UnloadAll();
        Directory.Delete(Path.GetDirectoryName(Root)!, recursive: true);
    }
}

[Collection(GameCollection.Name)]
public sealed class ResourcesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each theory row starts with an empty
    /// folder and an empty log.
    /// </summary>
    private readonly ContentFixture content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void A_picture_knows_its_size_before_decoding_and_lets_its_pixels_go_to_read_them_again()
    {
        content.Write("pictures/p.png", ContentFixture.Png(2, 1, 0xFF0000FF));
        var p = Res.LoadPicture("p")!;
        // The size is known while no pixels are held; the first use of Pixels below decodes them.
        Assert.Equal((2, 1, false), (p.Width, p.Height, p.HasPixels));

        var first = p.Pixels;
        Assert.True(p.HasPixels);
        p.ReleasePixels();
        Assert.False(p.HasPixels);
        // Read from the file again: a changed file shows its new pixels.
        content.Write("pictures/p.png", ContentFixture.Png(2, 1, 0x00FF00FF));
        // The array taken earlier still shows red: releasing drops the picture's hold on it but
        // doesn't clear it.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, first[0..4]);
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, p.Pixels[0..4]);

        // Pictures made in memory (text) have nothing to read again, so they keep their pixels.
        var made = new Picture("made", 1, 1, new byte[] { 1, 2, 3, 4 });
        // With no file to go back to, the release must do nothing, or the pixels would be lost for
        // good.
        made.ReleasePixels();
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, made.Pixels);
    }

    [Fact]
    public void A_picture_in_another_format_gets_its_size_from_the_image_library()
    {
        // The size of a PNG is read from its header; anything else goes to the library, here a WebP under a .png name.
        using (var bmp = new SkiaSharp.SKBitmap(3, 5))
        {
            bmp.Erase(SkiaSharp.SKColors.Blue);
            using var data = bmp.Encode(SkiaSharp.SKEncodedImageFormat.Webp, 100);
            content.Write("pictures/w.png", data.ToArray());
        }
        var p = Res.LoadPicture("w")!;
        // The size must come without a full decode for this format as well, so HasPixels is still
        // false.
        Assert.Equal((3, 5, false), (p.Width, p.Height, p.HasPixels));
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, p.Pixels[0..4]);
    }

    [Fact]
    public void A_picture_whose_data_is_damaged_past_its_header_stays_transparent_with_one_line()
    {
        var png = ContentFixture.Png(4, 4, 0xFF0000FF);
        // Keep every chunk's frame, spoil the compressed pixels.
        int idat = png.AsSpan().IndexOf("IDAT"u8);
        // In a PNG chunk, a four-byte big-endian length stands before the type and the data
        // follows it. With idat at the type, the length is at idat - 4 and the data starts at idat
        // + 4.
        int length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(idat - 4));
        for (int i = idat + 4; i < idat + 4 + length; i++) png[i] ^= 0x5A;
        content.Write("pictures/spoilt.png", png);

        var p = Res.LoadPicture("spoilt")!;
        Assert.Equal((4, 4), (p.Width, p.Height));
        Assert.All(p.Pixels, b => Assert.Equal(0, b));
        // Letting go and reading again fails a second time, yet the log must still hold just one
        // line.
        p.ReleasePixels();
        Assert.All(p.Pixels, b => Assert.Equal(0, b));
        Assert.Equal(1, content.LinesMentioning("'spoilt' could not be decoded"));
    }

    [Fact]
    public void A_rectangle_decoded_alone_has_the_pixels_of_the_whole_picture_there()
    {
        // Every pixel its own colour, half of them half transparent (premultiplying is part of what must agree).
        var colours = Enumerable.Range(0, 37 * 23).Select(i => (uint)(i * 2654435761u) | (i % 2 == 0 ? 0xFFu : 0x80u)).ToArray();
        var png = ContentFixture.Png(37, 23, colours);
        var whole = Res.DecodePng("whole", png)!.Pixels;
        // The cases are the full picture, part of the top row, the very last pixel, an inner
        // block, and one touching the right edge, as 3 + 34 = 37.
        foreach (var r in new Res.PixelRect[] { new(0, 0, 37, 23), new(0, 0, 5, 1), new(36, 22, 1, 1), new(10, 7, 20, 9), new(3, 0, 34, 23) })
        {
            var part = Res.DecodePng(png, r)!;
            // A row of the part is packed at its own width, but in the whole it starts at ((r.Y +
            // y) * 37 + r.X) * 4. For the block at 10, 7 the first row starts at (259 + 10) * 4 =
            // 1076.
            for (int y = 0; y < r.Height; y++)
                Assert.Equal(whole.AsSpan(((r.Y + y) * 37 + r.X) * 4, r.Width * 4).ToArray(), part.AsSpan(y * r.Width * 4, r.Width * 4).ToArray());
        }
        // 30 + 8 = 38 passes the width of 37, so the result is null rather than a clipped block.
        // An empty rectangle is refused as well.
        Assert.Null(Res.DecodePng(png, new Res.PixelRect(30, 0, 8, 1)));
        Assert.Null(Res.DecodePng(png, new Res.PixelRect(0, 0, 0, 1)));
    }

    [Fact]
    public void A_picture_decodes_premultiplied_and_is_cached_until_unloaded()
    {
        content.Write("pictures/ui/frame.png", ContentFixture.Png(2, 1, 0xFF000080, 0x00FF00FF));

        var p = Res.LoadPicture("ui/frame");

        Assert.NotNull(p);
        Assert.Equal(("ui/frame", 2, 1), (p.Name, p.Width, p.Height));
        // Half-transparent red comes back with its colour scaled by alpha.
        Assert.InRange(p.Pixels[0], 127, 129);
        Assert.Equal(new byte[] { 0, 0, 128 }, p.Pixels[1..4]);
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, p.Pixels[4..8]);
        Assert.Same(p, Res.LoadPicture("ui/frame"));
        Assert.Same(p, Res.LoadPicture("ui/frame.png")); // the extension is optional

        // Unloads by prefix and returns how many were dropped. It is one, although the picture was
        // asked for both with and without its extension.
        Assert.Equal(1, Res.Unload("ui/"));
        var again = Res.LoadPicture("ui/frame");
        Assert.NotSame(p, again);
        Assert.Same(again, Res.LoadPicture("ui/frame"));
    }

    /// <summary>
    /// The loads are wrapped in lambdas so that they run inside the test, after the fixture has set
    /// the root and the damaged files are written. The first value is the name the log line must
    /// quote.
    /// </summary>
    public static TheoryData<string, Func<object?>> Broken => new()
    {
        { "nothing/here", () => Res.LoadPicture("nothing/here") },
        { "broken", () => Res.LoadPicture("broken") },
        { "ghost", () => Res.LoadSprite("ghost") },
        { "broken_sprite", () => Res.LoadSprite("broken_sprite") },
        { "silence", () => Res.LoadClip("silence") },
        { "noise", () => Res.LoadClip("noise") },
        { "truncated", () => Res.LoadClip("truncated") },
        { "absent", () => Res.LoadText("absent") },
        { "latin1", () => Res.LoadText("latin1") },
        { "NoSuchFont", () => Res.FontFile("NoSuchFont") },
        { "../outside", () => Res.LoadText("../outside") },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_missing_or_corrupt_resource_is_null_with_one_log_line(string name, Func<object?> load)
    {
        content.Write("pictures/broken.png", new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3, 4, 5 });
        content.Write("pictures/broken_sprite.png", "not an image");
        content.Write("sounds/noise.wav", "RIFF....WAVEjunkjunk");
        var wav = Wav.Encode(new short[] { 1, 2, 3, 4 }, 22050, 1);
        // 40 bytes is less than the usual 44-byte header of a PCM WAV, so no samples are left.
        content.Write("sounds/truncated.wav", wav[..40]);
        // 0xE9 is a letter in Latin-1, but in UTF-8 it opens a three-byte sequence that '!' can't
        // continue, so the text can't be decoded.
        content.Write("text/latin1.txt", new byte[] { (byte)'c', 0xE9, (byte)'!' });
        // The file really exists beside the content folder, so null for ../outside means the path
        // was refused, not that nothing was there.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(content.Root)!, "outside.txt"), "secret");

        Assert.Null(load());
        // The second try must also be null but add no line, so a resource asked for again and
        // again can't flood the log.
        Assert.Null(load());

        Assert.Equal(1, content.LinesMentioning("'" + name + "'"));
    }

    [Fact]
    public void Texts_prefer_xml_and_lose_the_byte_order_mark_and_fonts_resolve_to_paths()
    {
        content.Write("text/Strings.xml", "\uFEFF<strings/>");
        content.Write("text/Strings.txt", "plain");
        content.Write("text/Notes.txt", "ünïcode");
        content.Write("fonts/Sans-Bold.otf", new byte[] { 0, 1, 0, 0 });

        // Both Strings files exist and the XML one wins; the mark written before its first tag
        // must not reach the caller.
        Assert.Equal("<strings/>", Res.LoadText("Strings"));
        Assert.Equal("ünïcode", Res.LoadText("Notes"));
        Assert.Same(Res.LoadText("Notes"), Res.LoadText("Notes"));
        // Fonts come back as a full path, found without giving the extension.
        Assert.Equal(Path.Combine(content.Root, "fonts", "Sans-Bold.otf"), Res.FontFile("Sans-Bold"));
    }

    [Fact]
    public void Clips_load_from_the_sounds_folder_with_their_format()
    {
        // 44100 samples over two channels are 22050 frames, which at 44100 per second last the 0.5
        // seconds expected below.
        content.Write("sounds/blip.wav", Wav.Encode(new short[44100], 44100, 2));

        var clip = Res.LoadClip("blip");

        Assert.NotNull(clip);
        Assert.Equal((44100, 2, 16), (clip.SampleRate, clip.Channels, clip.BitsPerSample));
        Assert.Equal(0.5, clip.Duration.TotalSeconds, 3);
        Assert.Same(clip, Res.LoadClip("blip"));
    }

    [Fact]
    public void Ogg_clips_load_when_there_is_no_wav_and_a_cut_off_one_plays_what_it_holds()
    {
        var ogg = File.ReadAllBytes(Path.Combine(Vornhalt.Tests.UI.ContentPaths.Root, "content", "sounds", "bgm_lobby.ogg"));
        content.Write("sounds/tune.ogg", ogg);
        // Keeps the first 40 percent of the bytes, enough for the headers and part of the music;
        // the 60 bytes of the stub are too few to make a clip.
        content.Write("sounds/cut.ogg", ogg[..(ogg.Length * 2 / 5)]);
        content.Write("sounds/stub.ogg", ogg[..60]);
        content.Write("sounds/junk.ogg", "OggS and then nothing a decoder could use");
        content.Write("sounds/both.wav", Wav.Encode(new short[4410], 44100, 1));
        content.Write("sounds/both.ogg", ogg);

        var tune = Res.LoadClip("tune");
        Assert.NotNull(tune);
        Assert.Equal((44100, 2, 16), (tune.SampleRate, tune.Channels, tune.BitsPerSample));
        Assert.InRange(tune.Duration.TotalSeconds, 60, 70);
        var full = tune.WavBytes();
        Assert.NotNull(full);
        Assert.True(Wav.TryReadHeader(full, out var h, out _));
        // The length known from the Ogg file must agree with the length of the decoded WAV, to two
        // decimals.
        Assert.Equal(tune.Duration.TotalSeconds, h.Duration.TotalSeconds, 2);

        var cut = Res.LoadClip("cut");
        Assert.NotNull(cut);
        var part = cut.WavBytes();
        Assert.NotNull(part);
        Assert.True(Wav.TryReadHeader(part, out var ph, out _));
        // Bytes and playing time don't run exactly in step in compressed audio, so 40 percent of
        // the file may give from 30 to 45 percent of the time.
        Assert.InRange(ph.Duration.TotalSeconds / h.Duration.TotalSeconds, 0.3, 0.45);

        Assert.Null(Res.LoadClip("stub"));
        Assert.Null(Res.LoadClip("junk"));
        Assert.Equal(1, content.LinesMentioning("'stub'"));
        Assert.Equal(1, content.LinesMentioning("'junk'"));
        Assert.Equal(1, Res.LoadClip("both")?.Channels); // the mono WAV, not the stereo Ogg
    }

    /// <summary>
    /// With two dollar signs single braces are plain JSON and double ones insert values. The size
    /// is 64 x 32 and the scale 2 in each index it builds, whatever the real sheet measures.
    /// </summary>
    private static string Index(string image, params string[] sprites) =>
        $$"""{ "image": "{{image}}", "width": 64, "height": 32, "scale": 2, "sprites": [ {{string.Join(", ", sprites)}} ] }""";

    [Fact]
    public void Sprites_come_from_atlas_indexes_sharing_one_sheet_and_else_from_pictures()
    {
        content.Write("atlases/ui.png", ContentFixture.Png(64, 32, 0xFFFFFFFF));
        content.Write("atlases/ui.json", Index("ui.png",
            """{ "name": "button", "x": 0, "y": 0, "w": 32, "h": 16, "pivotX": 0.5, "pivotY": 0, "border": [4, 5, 6, 7] }""",
            """{ "name": "icon", "x": 32, "y": 0, "w": 16, "h": 16 }""",
            """{ "name": "tooBig", "x": 40, "y": 20, "w": 32, "h": 16 }"""));
        content.Write("atlases/ui_widgets.png", ContentFixture.Png(16, 16, 0xFF0000FF));
        content.Write("atlases/ui_widgets.json", Index("ui_widgets.png",
            """{ "name": "icon", "x": 0, "y": 0, "w": 8, "h": 8 }""",
            """{ "name": "star", "x": 8, "y": 8, "w": 8, "h": 8, "pivotX": 0.25, "pivotY": 0.75 }"""));
        content.Write("pictures/loose/star.png", ContentFixture.Png(3, 5, 0x00FF00FF));

        var button = Res.LoadSprite("button");
        var icon = Res.LoadSprite("icon");
        var loose = Res.LoadSprite("loose/star");

        Assert.NotNull(button);
        Assert.Equal(new RectF(0, 0, 32, 16), button.Region);
        Assert.Equal(new Vector2(0.5f, 0), button.Pivot);
        Assert.Equal(new Vector4(4, 5, 6, 7), button.Border);
        Assert.Equal((64, 32), (button.Picture.Width, button.Picture.Height));
        Assert.NotNull(icon);
        // Sprites of one atlas share a single Picture object, so the sheet is held once however
        // many sprites are loaded.
        Assert.Same(button.Picture, icon.Picture);
        // The icon entry gives no pivot, so it gets the centre.
        Assert.Equal(new Vector2(0.5f, 0.5f), icon.Pivot);
        Assert.NotNull(loose);
        Assert.Equal(new RectF(0, 0, 3, 5), loose.Region);
        // "icon" is in both atlases: a bare name takes the first by atlas name, with a warning; naming the atlas picks.
        Assert.Equal(1, content.LinesMentioning("'icon'"));
        var widgetIcon = Res.LoadSprite("ui_widgets", "icon");
        Assert.NotNull(widgetIcon);
        Assert.Equal(("icon", 8f), (widgetIcon.Name, widgetIcon.Width));
        // Atlas and name as two arguments or joined by a slash reach the same cached sprite, and
        // neither adds to the warning count checked next.
        Assert.Same(widgetIcon, Res.LoadSprite("ui_widgets/icon"));
        Assert.Equal(1, content.LinesMentioning("'icon'"));
        // The bare name finds the atlas sprite, known by its pivot; the picture needs its folder,
        // as in loose/star.
        Assert.Equal(new Vector2(0.25f, 0.75f), Res.LoadSprite("star")!.Pivot);
        // 40 + 32 = 72 goes past the sheet's width of 64, so the sprite is refused when loaded.
        // The atlas still lists it, as the check of the names below shows.
        Assert.Null(Res.LoadSprite("tooBig"));
        Assert.Equal(1, content.LinesMentioning("'tooBig'"));
        Assert.Equal(new[] { "button", "icon", "tooBig" }, Res.Atlas("ui")!.Sprites.Select(e => e.Name));
        Assert.Equal(2f, Res.Atlas("ui")!.Scale);

        // Dropping one atlas drops its sheet and sprites, and nothing else (not "ui_widgets" either).
        Res.Unload("ui");
        var reloaded = Res.LoadSprite("button");
        // Sprites still held by a caller are not renewed by an unload; only a new load gives the
        // new object with its new sheet.
        Assert.NotSame(button, reloaded);
        Assert.NotSame(button.Picture, reloaded!.Picture);
        Assert.Same(loose, Res.LoadSprite("loose/star"));
        Assert.Same(widgetIcon, Res.LoadSprite("ui_widgets/icon"));
        Res.Unload("ui_widgets");
        Assert.NotSame(widgetIcon, Res.LoadSprite("ui_widgets/icon"));
    }

    /// <summary>
    /// A sprite needs a name and numeric x, y, w and h, with x not negative and w not zero. Pivots
    /// are given as a pair or not at all, and a border has four values, none negative.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "a", "x": 1, "y": 2, "w": 3, "h": 4 }""", true)]
    [InlineData("""{ "name": "a", "x": 1, "y": 2, "w": 3, "h": 4, "pivotX": 0.5, "pivotY": 1, "border": [0, 1, 2, 3] }""", true)]
    [InlineData("""{ "name": "a", "x": 1, "y": 2, "w": 3 }""", false)]
    [InlineData("""{ "name": "a", "x": 1, "y": 2, "w": 0, "h": 4 }""", false)]
    [InlineData("""{ "name": "a", "x": -1, "y": 2, "w": 3, "h": 4 }""", false)]
    [InlineData("""{ "name": "a", "x": "1", "y": 2, "w": 3, "h": 4 }""", false)]
    [InlineData("""{ "name": "a", "x": 1, "y": 2, "w": 3, "h": 4, "pivotX": 0.5 }""", false)]
    [InlineData("""{ "name": "a", "x": 1, "y": 2, "w": 3, "h": 4, "border": [1, 2, 3] }""", false)]
    [InlineData("""{ "name": "a", "x": 1, "y": 2, "w": 3, "h": 4, "border": [1, -2, 3, 4] }""", false)]
    [InlineData("""{ "x": 1, "y": 2, "w": 3, "h": 4 }""", false)]
    [InlineData("""17""", false)]
    public void Atlas_sprites_parse_or_are_logged_and_left_out(string sprite, bool valid)
    {
        // The sprite under test comes first and a good one follows, so a bad entry must be skipped
        // without losing the rest. The log line names the entry by its position, #0.
        var index = AtlasIndex.Parse(Index("sheet.png", sprite, """{ "name": "b", "x": 0, "y": 0, "w": 1, "h": 1 }"""), "test.json", "fallback.png");

        Assert.NotNull(index);
        Assert.Equal("sheet.png", index.Image);
        Assert.Equal(valid ? new[] { "a", "b" } : new[] { "b" }, index.Sprites.Select(e => e.Name));
        Assert.Equal(valid ? 0 : 1, content.LinesMentioning("test.json: sprite #0"));
    }

    /// <summary>
    /// Here the whole index is unusable: text that isn't JSON, an object with no sprite list, and
    /// an array at the top.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{ "image": "x.png" }""")]
    [InlineData("""[1, 2]""")]
    public void An_unreadable_atlas_index_is_null_with_one_log_line(string json)
    {
        Assert.Null(AtlasIndex.Parse(json, "bad.json", "bad.png"));
        Assert.Equal(1, content.LinesMentioning("bad.json"));
    }

    [Fact]
    public void The_content_folder_is_found_walking_up_from_the_start()
    {
        // Three folders below the parent of the content folder, so the search must climb three
        // levels before it finds content beside bin.
        var deep = Path.Combine(Path.GetDirectoryName(content.Root)!, "bin", "Debug", "net10.0");
        Directory.CreateDirectory(deep);

        Assert.Equal(content.Root, Res.FindContentFolder(deep));
    }
}
