using SkiaSharp;

namespace Vornhalt.Engine;

/// <summary>
/// Loads game content by name from the content folder on first use and keeps it until unloaded.
/// Layout: pictures at pictures/NAME.png, atlases at atlases/NAME.json with their sheet (see <see cref="AtlasIndex"/>),
/// sounds at sounds/NAME.wav or NAME.ogg, texts at text/NAME.xml or .txt, fonts at fonts/NAME.ttf/.otf/.ttc.
/// A missing or unreadable resource logs one line and comes back null; asking again stays quiet.
/// </summary>
public static class Resources
{
    private static readonly object Gate = new();
    private static string? root;
    private static bool rootSearched;
    private static readonly Dictionary<string, object?> cache = new(StringComparer.Ordinal);
    // Each atlas's index, and the atlases (in name order) holding each sprite name; read once from atlases/*.json.
    private static Dictionary<string, AtlasIndex>? atlases;
    private static Dictionary<string, List<string>>? spriteOwners;

    /// <summary>
    /// The content folder. Unless set, the first folder named "content" found walking up from the
    /// application's folder (so both a copy next to the executable and the repository's folder work).
    /// Setting it drops everything cached.
    /// </summary>
    public static string? Root
    {
        get
        {
            lock (Gate)
            {
                if (!rootSearched)
                {
                    rootSearched = true;
                    root = FindContentFolder(AppContext.BaseDirectory);
                    if (root == null) Log.Warning($"Resources: no 'content' folder above {AppContext.BaseDirectory}");
                }
                return root;
            }
        }
        set
        {
            lock (Gate)
            {
                root = value == null ? null : Path.GetFullPath(value);
                rootSearched = value != null;
                cache.Clear();
                atlases = null;
                spriteOwners = null;
            }
        }
    }

    internal static string? FindContentFolder(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Full path of a file under the content folder, or null (no log).</summary>
    public static string? FindFile(string relativePath)
    {
        var r = Root;
        if (r == null || !IsSafeName(relativePath)) return null;
        var path = Path.Combine(r, relativePath);
        return File.Exists(path) ? path : null;
    }

    /// <summary>A PNG from content/pictures as a premultiplied picture ("title" reads pictures/title.png).</summary>
    public static Picture? LoadPicture(string name)
    {
        name = WithoutExtension(name, ".png");
        return Cached("picture:" + name, () => ReadPicture("picture", name, Path.Combine(PictureFolder, name + ".png"), contentScale: 1));
    }

    /// <summary>The sheet of an atlas, shared by all its sprites.</summary>
    private static Picture? LoadSheet(string atlas) => Cached("sheet:" + atlas, () =>
    {
        AtlasIndex? index;
        lock (Gate) index = AtlasIndexLocked().atlases.GetValueOrDefault(atlas);
        return index == null ? null : ReadPicture("atlas sheet", atlas, Path.Combine(AtlasFolder, index.Image), index.Scale);
    });

    /// <summary>
    /// Sheets above this many pixels are not loaded whole: each group of sprites gets a picture of its own made of
    /// their parts of the sheet (a boss's body, eyes and glow out of a sheet of six bosses), so one boss drawn
    /// large holds only its own pixels.
    /// </summary>
    internal const int SplitSheetsAbovePixels = 8 * 1024 * 1024;

    // Each sprite's part starts and ends on multiples of this, with one such step of the sheet around it, and lies at
    // a multiple of it in the group's picture: halved as often as the window host ever halves, and sampled at the
    // sprites' edges, the picture gives the texels the whole sheet gives.
    private const int PartAlign = 1 << PictureLevels.MaxLevel;

    /// <summary>A sprite's group: its name up to its first number ("boss_1_eye_open" is of "boss_1"), else the whole name.</summary>
    internal static string GroupOf(string sprite)
    {
        int start = 0;
        while (start < sprite.Length)
        {
            int end = sprite.IndexOf('_', start);
            if (end < 0) end = sprite.Length;
            if (end > start && !sprite.AsSpan(start, end - start).ContainsAnyExceptInRange('0', '9')) return sprite[..end];
            start = end + 1;
        }
        return sprite;
    }

    /// <summary>The picture a sprite of a split sheet is drawn from, and its region there.</summary>
    private static (Picture picture, RectF region)? LoadPart(string atlas, AtlasIndex index, Picture sheet, AtlasEntry sprite)
    {
        var group = GroupOf(sprite.Name);
        var part = Cached("part:" + atlas + "/" + group, () =>
        {
            var path = FindFile(Path.Combine(AtlasFolder, index.Image));
            if (path == null) return null;
            var blocks = new List<Block>();
            var at = new Dictionary<string, (int dx, int dy)>(StringComparer.Ordinal);
            int width = 0, height = 0;
            foreach (var e in index.Sprites)
            {
                if (GroupOf(e.Name) != group) continue;
                int x0 = Math.Max(0, ((int)MathF.Floor(e.Region.X) / PartAlign - 1) * PartAlign);
                int y0 = Math.Max(0, ((int)MathF.Floor(e.Region.Y) / PartAlign - 1) * PartAlign);
                int x1 = Math.Min(sheet.Width, ((int)MathF.Ceiling(e.Region.XMax) + 2 * PartAlign - 1) / PartAlign * PartAlign);
                int y1 = Math.Min(sheet.Height, ((int)MathF.Ceiling(e.Region.YMax) + 2 * PartAlign - 1) / PartAlign * PartAlign);
                if (x1 <= x0 || y1 <= y0) continue;
                blocks.Add(new Block(new PixelRect(x0, y0, x1 - x0, y1 - y0), 0, height));
                at[e.Name] = (x0, y0 - height);
                width = Math.Max(width, x1 - x0);
                height = (height + y1 - y0 + PartAlign - 1) / PartAlign * PartAlign;
            }
            if (blocks.Count == 0) return null;
            var name = atlas + "/" + group;
            var picture = new Picture(name, width, height, Decoder(name, path, blocks, width, height)) { ContentScale = index.Scale };
            return new PartPicture(picture, at);
        });
        if (part == null || !part.Offsets.TryGetValue(sprite.Name, out var o)) return null;
        return (part.Picture, new RectF(sprite.Region.X - o.dx, sprite.Region.Y - o.dy, sprite.Region.Width, sprite.Region.Height));
    }

    private sealed record PartPicture(Picture Picture, Dictionary<string, (int dx, int dy)> Offsets);

    /// <summary>
    /// A sprite: "atlas/sprite" names one atlas (insignia sets share sprite names); a bare name is looked up
    /// in every atlas (the first by atlas name when several have it); else a picture as one whole-picture sprite.
    /// </summary>
    public static Sprite? LoadSprite(string atlas, string sprite) => LoadSprite(atlas + "/" + sprite);

    /// <inheritdoc cref="LoadSprite(string, string)"/>
    public static Sprite? LoadSprite(string name) => Cached("sprite:" + name, () =>
    {
        if (FindAtlasEntry(name) is { } found)
        {
            if (found.alsoIn > 0)
                Log.Warning($"Resources: sprite '{name}' is in {found.alsoIn + 1} atlases; using '{found.atlas}' (ask for \"atlas/{name}\")");
            var picture = LoadSheet(found.atlas);
            if (picture == null) return null;
            var e = found.entry;
            if (e.Region.X < 0 || e.Region.Y < 0 || e.Region.XMax > picture.Width || e.Region.YMax > picture.Height)
            {
                Log.Warning($"Resources: sprite '{name}' in atlas '{found.atlas}' lies outside its {picture.Width}x{picture.Height} picture");
                return null;
            }
            if ((long)picture.Width * picture.Height > SplitSheetsAbovePixels && Atlas(found.atlas) is { } index
                && LoadPart(found.atlas, index, picture, e) is var (part, region))
                return new Sprite(e.Name, part, region, e.Pivot, e.Border);
            return new Sprite(e.Name, picture, e.Region, e.Pivot, e.Border);
        }
        var rel = Path.Combine(PictureFolder, WithExtension(name, ".png"));
        if (FindFile(rel) == null) { Missing("sprite", name, "no atlas entry and no " + rel); return null; }
        return LoadPicture(name) is { } p ? Sprite.FromPicture(p) : null;
    });

    /// <summary>A sound from content/sounds: NAME.wav, else NAME.ogg (music ships as Ogg Vorbis).</summary>
    public static AudioClip? LoadClip(string name) => Cached("clip:" + name, () =>
    {
        var ogg = Path.GetExtension(name).Equals(".ogg", StringComparison.OrdinalIgnoreCase)
            || (!Path.HasExtension(name) && FindFile(Path.Combine("sounds", name + ".wav")) == null && FindFile(Path.Combine("sounds", name + ".ogg")) != null);
        var rel = Path.Combine("sounds", ogg ? WithExtension(name, ".ogg") : WithExtension(name, ".wav"));
        var bytes = ReadBytes("sound", name, rel);
        if (bytes == null) return null;
        return ogg ? AudioClip.FromOgg(name, bytes) : AudioClip.FromWav(name, bytes);
    });

    /// <summary>A text file from content/text (NAME.xml, else NAME.txt) as a string.</summary>
    public static string? LoadText(string name) => Cached("text:" + name, () =>
    {
        var rel = Path.HasExtension(name) ? Path.Combine("text", name)
            : FindFile(Path.Combine("text", name + ".xml")) != null ? Path.Combine("text", name + ".xml")
            : Path.Combine("text", name + ".txt");
        var bytes = ReadBytes("text", name, rel);
        if (bytes == null) return null;
        try
        {
            return new System.Text.UTF8Encoding(false, true).GetString(bytes).TrimStart('\uFEFF');
        }
        catch (System.Text.DecoderFallbackException)
        {
            Log.Warning($"Resources: text '{name}' is not valid UTF-8 ({rel})");
            return null;
        }
    });

    /// <summary>Path of a font file in content/fonts (NAME.ttf, .otf or .ttc), or null.</summary>
    public static string? FontFile(string name) => Cached("font:" + name, () =>
    {
        string[] candidates = Path.HasExtension(name) ? new[] { name } : new[] { name + ".ttf", name + ".otf", name + ".ttc" };
        foreach (var c in candidates)
            if (FindFile(Path.Combine("fonts", c)) is { } path) return path;
        Missing("font", name, Path.Combine("fonts", candidates[0]));
        return null;
    });

    /// <summary>The index of one atlas (sprite names, regions, scale), or null when there is none.</summary>
    public static AtlasIndex? Atlas(string atlas)
    {
        lock (Gate) return AtlasIndexLocked().atlases.GetValueOrDefault(atlas);
    }

    /// <summary>
    /// Forgets every cached resource named <paramref name="prefix"/> or lying under it ("prefix/..."), and the
    /// atlas of that name (its sheet and sprites), e.g. one insignia set. Holders keep what they have; the next load reads again.
    /// </summary>
    public static int Unload(string prefix)
    {
        lock (Gate)
        {
            var owners = spriteOwners;
            var drop = cache.Keys.Where(k =>
            {
                var name = k[(k.IndexOf(':') + 1)..];
                if (InGroup(name, prefix)) return true;
                return k.StartsWith("sprite:", StringComparison.Ordinal) && owners != null && owners.TryGetValue(name, out var list)
                    && InGroup(list[0], prefix);
            }).ToList();
            foreach (var k in drop) cache.Remove(k);
            return drop.Count;
        }
    }

    // "insignia_us" is the group of that atlas and its sprites, not of "insignia_usn" too.
    private static bool InGroup(string name, string group) =>
        name == group || (name.StartsWith(group, StringComparison.Ordinal) && (group.EndsWith('/') || name[group.Length] == '/'));

    /// <summary>Back to the content folder found from the application's folder, with nothing cached.</summary>
    public static void ResetToShippedContent()
    {
        lock (Gate) { root = null; rootSearched = false; cache.Clear(); atlases = null; spriteOwners = null; }
    }

    /// <summary>Forgets everything cached, the atlas indexes included.</summary>
    public static void UnloadAll()
    {
        lock (Gate) { cache.Clear(); atlases = null; spriteOwners = null; }
    }

    private const string AtlasFolder = "atlases", PictureFolder = "pictures";

    private static T? Cached<T>(string key, Func<T?> load) where T : class
    {
        lock (Gate)
        {
            if (cache.TryGetValue(key, out var hit)) return hit as T;
        }
        T? value;
        try { value = load(); }
        catch (Exception e)
        {
            Log.Error($"Resources: loading {key} failed: {e.Message}");
            value = null;
        }
        lock (Gate)
        {
            // Another thread may have won; keep the first so callers share one instance.
            if (cache.TryGetValue(key, out var raced)) return raced as T;
            cache[key] = value;
            return value;
        }
    }

    private static (string atlas, AtlasEntry entry, int alsoIn)? FindAtlasEntry(string name)
    {
        lock (Gate)
        {
            var (all, owners) = AtlasIndexLocked();
            int slash = name.LastIndexOf('/');
            if (slash > 0 && all.TryGetValue(name[..slash], out var named) && named.Find(name[(slash + 1)..]) is { } q)
                return (name[..slash], q, 0);
            if (owners.TryGetValue(name, out var list)) return (list[0], all[list[0]].Find(name)!.Value, list.Count - 1);
            return null;
        }
    }

    private static (Dictionary<string, AtlasIndex> atlases, Dictionary<string, List<string>> owners) AtlasIndexLocked()
    {
        if (atlases != null && spriteOwners != null) return (atlases, spriteOwners);
        var all = new Dictionary<string, AtlasIndex>(StringComparer.Ordinal);
        var owners = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        var dir = Root is { } r ? Path.Combine(r, AtlasFolder) : null;
        if (dir != null && Directory.Exists(dir))
        {
            foreach (var file in Directory.GetFiles(dir, "*.json").OrderBy(f => f, StringComparer.Ordinal))
            {
                var atlas = Path.GetFileNameWithoutExtension(file);
                string text;
                try { text = File.ReadAllText(file); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"Resources: cannot read atlas index {file}: {e.Message}");
                    continue;
                }
                if (AtlasIndex.Parse(text, file, atlas + ".png") is not { } index) continue;
                all[atlas] = index;
                foreach (var entry in index.Sprites)
                {
                    if (!owners.TryGetValue(entry.Name, out var list)) owners[entry.Name] = list = new List<string>(1);
                    list.Add(atlas);
                }
            }
        }
        atlases = all;
        spriteOwners = owners;
        return (all, owners);
    }

    // Only the size is read here; the pixels are decoded when first drawn (or read) and let go once uploaded.
    private static Picture? ReadPicture(string kind, string name, string relativePath, float contentScale)
    {
        var path = FindFile(relativePath);
        if (path == null) { Missing(kind, name, relativePath); return null; }
        int width, height;
        try
        {
            if (!TryReadPngSize(path, out width, out height))
            {
                using var codec = SKCodec.Create(path);
                if (codec == null || codec.Info.Width <= 0 || codec.Info.Height <= 0)
                {
                    Log.Warning($"Resources: {kind} '{name}' could not be decoded ({relativePath})");
                    return null;
                }
                (width, height) = (codec.Info.Width, codec.Info.Height);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Resources: cannot read {kind} '{name}' ({path}): {e.Message}");
            return null;
        }
        return new Picture(name, width, height, Decoder(name, path, null, width, height), RowSource(path, width, height))
            { ContentScale = contentScale };
    }

    /// <summary>
    /// The size a PNG's header gives, read without the image library (loading it at start-up costs tens of
    /// milliseconds, and the catalogue needs only sizes); false for anything else, which the library then reads.
    /// </summary>
    internal static bool TryReadPngSize(string path, out int width, out int height)
    {
        width = height = 0;
        Span<byte> head = stackalloc byte[24];
        using (var file = File.OpenRead(path))
            if (file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length) return false;
        if (!head[..16].SequenceEqual(PngRows.Signature)) return false;
        width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[16..]);
        height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[20..]);
        return width > 0 && height > 0;
    }

    internal readonly record struct PixelRect(int X, int Y, int Width, int Height);

    /// <summary>A rectangle of an image copied to (X, Y) of a picture made of such blocks.</summary>
    internal readonly record struct Block(PixelRect From, int X, int Y);

    // Reads the file again at each call (the whole image, or the blocks of a picture of that size); a picture that
    // cannot be decoded after all logs once and stays transparent.
    private static Func<byte[]?> Decoder(string name, string path, IReadOnlyList<Block>? blocks, int width, int height)
    {
        bool failed = false;
        return () =>
        {
            if (failed) return null;
            byte[]? pixels = null;
            try
            {
                var bytes = File.ReadAllBytes(path);
                pixels = blocks == null ? DecodePng(name, bytes)?.Pixels : DecodePng(bytes, blocks, width, height);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Resources: cannot read picture '{name}' ({path}): {e.Message}");
            }
            if (pixels == null)
            {
                failed = true;
                Log.Warning($"Resources: picture '{name}' could not be decoded ({path})");
            }
            return pixels;
        };
    }

    // The whole image's rows as they are read; a failure leaves it to the full-size decoder, which reports it.
    private static Func<PictureLevels.RowReader, bool> RowSource(string path, int width, int height) => read =>
    {
        try { return ReadRows(File.ReadAllBytes(path), (w, h) => w == width && h == height ? (0, height) : null, read); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    };

    /// <summary>Decodes an image into premultiplied RGBA, or null when it is not a readable image.</summary>
    internal static unsafe Picture? DecodePng(string name, byte[] bytes, float contentScale = 0)
    {
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec == null || codec.Info.Width <= 0 || codec.Info.Height <= 0) return null;
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var pixels = new byte[info.BytesSize];
        fixed (byte* p = pixels)
        {
            if (codec.GetPixels(info, (IntPtr)p) != SKCodecResult.Success) return null;
        }
        return new Picture(name, info.Width, info.Height, pixels) { ContentScale = contentScale };
    }

    /// <summary>One rectangle of an image as premultiplied RGBA, or null when the image or the rectangle is unreadable.</summary>
    internal static byte[]? DecodePng(byte[] bytes, PixelRect rect) => DecodePng(bytes, [new Block(rect, 0, 0)], rect.Width, rect.Height);

    /// <summary>
    /// Blocks of an image copied into a new premultiplied picture of the given size (the rest transparent), or null
    /// when the image or a block is unreadable. The image is read row by row, so it is never held whole; a file that
    /// cannot be read by rows (any but an 8-bit RGBA, non-interlaced PNG) is decoded whole and cut.
    /// </summary>
    internal static byte[]? DecodePng(byte[] bytes, IReadOnlyList<Block> blocks, int width, int height)
    {
        if (blocks.Count == 0) return null;
        byte[]? result = null;
        bool read = ReadRows(bytes, (w, h) =>
        {
            int top = int.MaxValue, bottom = 0;
            foreach (var (r, x, y) in blocks)
            {
                if (r.X < 0 || r.Y < 0 || r.Width <= 0 || r.Height <= 0 || r.X + r.Width > w || r.Y + r.Height > h) return null;
                if (x < 0 || y < 0 || x + r.Width > width || y + r.Height > height) return null;
                top = Math.Min(top, r.Y);
                bottom = Math.Max(bottom, r.Y + r.Height);
            }
            result = new byte[width * height * 4];
            return (top, bottom);
        }, (row, sheetY) =>
        {
            foreach (var (r, x, y) in blocks)
                if (sheetY >= r.Y && sheetY < r.Y + r.Height)
                    row.Slice(r.X * 4, r.Width * 4).CopyTo(result.AsSpan(((y + sheetY - r.Y) * width + x) * 4));
        });
        return read ? result : null;
    }

    /// <summary>
    /// Reads the rows of an image that <paramref name="plan"/> picks from its size (first row, end), top to bottom as
    /// premultiplied RGBA one at a time, so the image is never held whole; a file <see cref="PngRows"/> cannot read
    /// is decoded whole. False when the image is unreadable or the plan refuses its size.
    /// </summary>
    private static unsafe bool ReadRows(byte[] bytes, Func<int, int, (int top, int bottom)?> plan, PictureLevels.RowReader read)
    {
        if (PngRows.TryReadHeader(bytes, out int pw, out int ph))
            return plan(pw, ph) is { } range && PngRows.Read(bytes, range.top, range.bottom, read);
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec == null || codec.Info.Width <= 0 || codec.Info.Height <= 0) return false;
        int w = codec.Info.Width, h = codec.Info.Height;
        if (plan(w, h) is not { } rows || rows.top < 0 || rows.bottom > h) return false;
        var (top, bottom) = rows;
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        var whole = new byte[info.BytesSize];
        fixed (byte* p = whole)
            if (codec.GetPixels(info, (IntPtr)p) != SKCodecResult.Success) return false;
        for (int y = top; y < bottom; y++) read(whole.AsSpan(y * w * 4, w * 4), y);
        return true;
    }

    private static byte[]? ReadBytes(string kind, string name, string relativePath)
    {
        var path = FindFile(relativePath);
        if (path == null) { Missing(kind, name, relativePath); return null; }
        try { return File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Resources: cannot read {kind} '{name}' ({path}): {e.Message}");
            return null;
        }
    }

    private static void Missing(string kind, string name, string looked) =>
        Log.Warning($"Resources: missing {kind} '{name}' (looked for {looked} in {Root ?? "<no content folder>"})");

    private static string WithoutExtension(string name, string ext) =>
        name.EndsWith(ext, StringComparison.OrdinalIgnoreCase) ? name[..^ext.Length] : name;

    private static string WithExtension(string name, string ext) =>
        name.EndsWith(ext, StringComparison.OrdinalIgnoreCase) ? name : name + ext;

    /// <summary>Names stay inside the content folder: no rooted paths, no "..".</summary>
    private static bool IsSafeName(string relative)
    {
        if (string.IsNullOrWhiteSpace(relative) || Path.IsPathRooted(relative)) return false;
        foreach (var part in relative.Split('/', '\\'))
            if (part == "..") return false;
        return true;
    }
}
