using System.Numerics;
using SkiaSharp;
using Vornhalt.Engine;

namespace Vornhalt.Tests.Engine.Resources;

using Res = Vornhalt.Engine.Resources;

/// <summary>Resources is process-wide: tests that point it at a fixture folder never overlap.</summary>
[CollectionDefinition("Resources", DisableParallelization = true)]
public sealed class ResourcesCollection { }

/// <summary>A throwaway content folder, set as the root for one test, and the log lines it produced.</summary>
public sealed class ContentFixture : IDisposable
{
    public readonly string Root;
    public readonly List<string> Lines = new();
    private readonly Action<Log.Level, string> listen;

    public ContentFixture()
    {
        Root = Path.Combine(Directory.CreateTempSubdirectory("vornhalt-content-").FullName, "content");
        Directory.CreateDirectory(Root);
        listen = (_, line) => { lock (Lines) Lines.Add(line); };
        Log.LineWritten += listen;
        Res.Root = Root;
    }

    public void Write(string relative, byte[] bytes)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public void Write(string relative, string text) => Write(relative, System.Text.Encoding.UTF8.GetBytes(text));

    public int LinesMentioning(string s) { lock (Lines) return Lines.Count(l => l.Contains(s)); }

    /// <summary>A PNG whose pixels are given straight (not premultiplied), RGBA rows from the top.</summary>
    public static byte[] Png(int w, int h, params uint[] rgba)
    {
        using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        for (int i = 0; i < w * h; i++)
        {
            uint c = rgba[i % rgba.Length];
            bmp.SetPixel(i % w, i / w, new SKColor((byte)(c >> 24), (byte)(c >> 16), (byte)(c >> 8), (byte)c));
        }
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public void Dispose()
    {
        Log.LineWritten -= listen;
        Res.Root = null;
        Res.UnloadAll();
        Directory.Delete(Path.GetDirectoryName(Root)!, recursive: true);
    }
}

[Collection("Resources")]
public sealed class ResourcesTests : IDisposable
{
    private readonly ContentFixture content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void A_picture_decodes_premultiplied_and_is_cached_until_unloaded()
    {
        content.Write("ui/frame.png", ContentFixture.Png(2, 1, 0xFF000080, 0x00FF00FF));

        var p = Res.LoadPicture("ui/frame");

        Assert.NotNull(p);
        Assert.Equal(("ui/frame", 2, 1), (p.Name, p.Width, p.Height));
        // Half-transparent red comes back with its colour scaled by alpha.
        Assert.InRange(p.Pixels[0], 127, 129);
        Assert.Equal(new byte[] { 0, 0, 128 }, p.Pixels[1..4]);
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, p.Pixels[4..8]);
        Assert.Same(p, Res.LoadPicture("ui/frame"));
        Assert.Same(p, Res.LoadPicture("ui/frame.png")); // the extension is optional

        Assert.Equal(1, Res.Unload("ui/"));
        var again = Res.LoadPicture("ui/frame");
        Assert.NotSame(p, again);
        Assert.Same(again, Res.LoadPicture("ui/frame"));
    }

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
        content.Write("broken.png", new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3, 4, 5 });
        content.Write("broken_sprite.png", "not an image");
        content.Write("sounds/noise.wav", "RIFF....WAVEjunkjunk");
        var wav = Wav.Encode(new short[] { 1, 2, 3, 4 }, 22050, 1);
        content.Write("sounds/truncated.wav", wav[..40]);
        content.Write("text/latin1.txt", new byte[] { (byte)'c', 0xE9, (byte)'!' });
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(content.Root)!, "outside.txt"), "secret");

        Assert.Null(load());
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

        Assert.Equal("<strings/>", Res.LoadText("Strings"));
        Assert.Equal("ünïcode", Res.LoadText("Notes"));
        Assert.Same(Res.LoadText("Notes"), Res.LoadText("Notes"));
        Assert.Equal(Path.Combine(content.Root, "fonts", "Sans-Bold.otf"), Res.FontFile("Sans-Bold"));
    }

    [Fact]
    public void Clips_load_from_the_sounds_folder_with_their_format()
    {
        content.Write("sounds/blip.wav", Wav.Encode(new short[44100], 44100, 2));

        var clip = Res.LoadClip("blip");

        Assert.NotNull(clip);
        Assert.Equal((44100, 2, 16), (clip.SampleRate, clip.Channels, clip.BitsPerSample));
        Assert.Equal(0.5, clip.Duration.TotalSeconds, 3);
        Assert.Same(clip, Res.LoadClip("blip"));
    }

    [Fact]
    public void Sprites_come_from_atlas_indexes_sharing_one_picture_and_else_from_loose_pngs()
    {
        content.Write("atlas/ui.png", ContentFixture.Png(64, 32, 0xFFFFFFFF));
        content.Write("atlas/ui.atlas", """
            # name x y w h pivotX pivotY borderL borderB borderR borderT
            button 0 0 32 16 0.5 0 4 5 6 7
            icon 32 0 16 16
            tooBig 40 20 32 16
            """);
        content.Write("atlas/widgets.png", ContentFixture.Png(16, 16, 0xFF0000FF));
        content.Write("atlas/widgets.atlas", "icon 0 0 8 8\nstar 8 8 8 8 0.25 0.75\n");
        content.Write("loose/star.png", ContentFixture.Png(3, 5, 0x00FF00FF));

        var button = Res.LoadSprite("button");
        var icon = Res.LoadSprite("icon");
        var loose = Res.LoadSprite("loose/star");

        Assert.NotNull(button);
        Assert.Equal(new RectF(0, 0, 32, 16), button.Region);
        Assert.Equal(new Vector2(0.5f, 0), button.Pivot);
        Assert.Equal(new Vector4(4, 5, 6, 7), button.Border);
        Assert.NotNull(icon);
        Assert.Same(button.Picture, icon.Picture);
        Assert.Equal(new Vector2(0.5f, 0.5f), icon.Pivot);
        Assert.NotNull(loose);
        Assert.Equal(new RectF(0, 0, 3, 5), loose.Region);
        // "icon" is in both atlases: the first by file name (ui before widgets) wins, with a warning.
        Assert.Equal(1, content.LinesMentioning("'icon'"));
        Assert.Equal(new Vector2(0.25f, 0.75f), Res.LoadSprite("star")!.Pivot);
        Assert.Null(Res.LoadSprite("tooBig"));
        Assert.Equal(1, content.LinesMentioning("'tooBig'"));
        Assert.Equal(new[] { "button", "icon", "tooBig" }, Res.AtlasSprites("ui"));

        // Dropping the atlas picture drops its sprites, and nothing else.
        Res.Unload("atlas/ui");
        Assert.NotSame(button, Res.LoadSprite("button"));
        Assert.NotSame(button.Picture, Res.LoadSprite("button")!.Picture);
        Assert.Same(loose, Res.LoadSprite("loose/star"));
    }

    [Theory]
    [InlineData("a 1 2 3 4", true)]
    [InlineData("a 1 2 3 4 0.5 0.5", true)]
    [InlineData("a 1.5 2 3 4 0 1 0 0 0 0", true)]
    [InlineData("a 1 2 3", false)]
    [InlineData("a 1 2 3 4 0.5", false)]
    [InlineData("a 1 2 3 4 0.5 0.5 1 1", false)]
    [InlineData("a 1 2 0 4", false)]
    [InlineData("a 1 2 3 4 0.5 0.5 -1 0 0 0", false)]
    [InlineData("a x 2 3 4", false)]
    [InlineData("a 1,5 2 3 4", false)]
    [InlineData("a NaN 2 3 4", false)]
    public void Atlas_lines_parse_or_are_logged_and_skipped(string line, bool valid)
    {
        var entries = AtlasEntry.Parse("\n# comment\n" + line + "\r\nb 0 0 1 1\n", "test.atlas");

        Assert.Equal(valid ? new[] { "a", "b" } : new[] { "b" }, entries.Select(e => e.Name));
        Assert.Equal(valid ? 0 : 1, content.LinesMentioning("test.atlas:3"));
    }

    [Fact]
    public void The_content_folder_is_found_walking_up_from_the_start()
    {
        var deep = Path.Combine(Path.GetDirectoryName(content.Root)!, "bin", "Debug", "net10.0");
        Directory.CreateDirectory(deep);

        Assert.Equal(content.Root, Res.FindContentFolder(deep));
    }
}
