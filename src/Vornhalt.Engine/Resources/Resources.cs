using SkiaSharp;

namespace Vornhalt.Engine;

/// <summary>
/// Loads game content by name from the content folder on first use and keeps it until unloaded.
/// Layout: pictures and loose sprites at NAME.png (subfolders allowed), atlases at atlas/NAME.png
/// with atlas/NAME.atlas, sounds at sounds/NAME.wav, texts at text/NAME.xml or .txt, fonts at fonts/NAME.ttf/.otf.
/// A missing or unreadable resource logs one line and comes back null; asking again stays quiet.
/// </summary>
public static class Resources
{
    private static readonly object Gate = new();
    private static string? root;
    private static bool rootSearched;
    private static readonly Dictionary<string, object?> cache = new(StringComparer.Ordinal);
    private static Dictionary<string, (string atlas, AtlasEntry entry)>? atlasIndex;
    private static Dictionary<string, List<string>>? atlasSprites;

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
                atlasIndex = null;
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

    /// <summary>A PNG as a premultiplied picture: "ui/frame" reads content/ui/frame.png.</summary>
    public static Picture? LoadPicture(string name)
    {
        name = WithoutExtension(name, ".png");
        return Cached("picture:" + name, () => ReadPicture(name, name + ".png"));
    }

    /// <summary>A sprite from any atlas index, else a loose PNG of that name as one whole-picture sprite.</summary>
    public static Sprite? LoadSprite(string name) => Cached("sprite:" + name, () =>
    {
        if (FindAtlasEntry(name) is { } found)
        {
            var picture = LoadPicture(AtlasFolder + "/" + found.atlas);
            if (picture == null) return null;
            var e = found.entry;
            if (e.Region.X < 0 || e.Region.Y < 0 || e.Region.XMax > picture.Width || e.Region.YMax > picture.Height)
            {
                Log.Warning($"Resources: sprite '{name}' in atlas '{found.atlas}' lies outside its {picture.Width}x{picture.Height} picture");
                return null;
            }
            return new Sprite(name, picture, e.Region, e.Pivot, e.Border);
        }
        var path = FindFile(WithExtension(name, ".png"));
        if (path == null) { Missing("sprite", name, "no atlas entry and no " + WithExtension(name, ".png")); return null; }
        return LoadPicture(name) is { } p ? Sprite.FromPicture(p) : null;
    });

    /// <summary>A WAV from content/sounds.</summary>
    public static AudioClip? LoadClip(string name) => Cached("clip:" + name, () =>
    {
        var rel = Path.Combine("sounds", WithExtension(name, ".wav"));
        var bytes = ReadBytes("sound", name, rel);
        return bytes == null ? null : AudioClip.FromWav(name, bytes);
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

    /// <summary>Names of the sprites in one atlas index, in file order (empty when it has none).</summary>
    public static IReadOnlyList<string> AtlasSprites(string atlas)
    {
        lock (Gate)
        {
            AtlasIndexLocked();
            return atlasSprites!.TryGetValue(atlas, out var names) ? names : Array.Empty<string>();
        }
    }

    /// <summary>
    /// Forgets every cached resource whose name starts with <paramref name="prefix"/>; for an atlas
    /// picture ("atlas/NAME") its sprites go too. Holders keep what they have; the next load reads again.
    /// </summary>
    public static int Unload(string prefix)
    {
        lock (Gate)
        {
            var index = atlasIndex;
            var drop = cache.Keys.Where(k =>
            {
                var name = k[(k.IndexOf(':') + 1)..];
                if (name.StartsWith(prefix, StringComparison.Ordinal)) return true;
                return k.StartsWith("sprite:", StringComparison.Ordinal) && index != null && index.TryGetValue(name, out var e)
                    && (AtlasFolder + "/" + e.atlas).StartsWith(prefix, StringComparison.Ordinal);
            }).ToList();
            foreach (var k in drop) cache.Remove(k);
            return drop.Count;
        }
    }

    /// <summary>Forgets everything cached, the atlas indexes included.</summary>
    public static void UnloadAll()
    {
        lock (Gate) { cache.Clear(); atlasIndex = null; }
    }

    private const string AtlasFolder = "atlas";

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

    private static (string atlas, AtlasEntry entry)? FindAtlasEntry(string name)
    {
        lock (Gate) return AtlasIndexLocked().TryGetValue(name, out var e) ? e : null;
    }

    private static Dictionary<string, (string atlas, AtlasEntry entry)> AtlasIndexLocked()
    {
        if (atlasIndex != null) return atlasIndex;
        var index = new Dictionary<string, (string, AtlasEntry)>(StringComparer.Ordinal);
        var lists = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        var dir = Root is { } r ? Path.Combine(r, AtlasFolder) : null;
        if (dir != null && Directory.Exists(dir))
        {
            foreach (var file in Directory.GetFiles(dir, "*.atlas").OrderBy(f => f, StringComparer.Ordinal))
            {
                var atlas = Path.GetFileNameWithoutExtension(file);
                string text;
                try { text = File.ReadAllText(file); }
                catch (Exception e) { Log.Warning($"Resources: cannot read atlas index {file}: {e.Message}"); continue; }
                var names = lists[atlas] = new List<string>();
                foreach (var entry in AtlasEntry.Parse(text, file))
                {
                    names.Add(entry.Name);
                    if (!index.TryAdd(entry.Name, (atlas, entry)))
                        Log.Warning($"Resources: sprite '{entry.Name}' in atlas '{atlas}' also in '{index[entry.Name].Item1}'; the first is used");
                }
            }
        }
        atlasSprites = lists;
        return atlasIndex = index;
    }

    private static Picture? ReadPicture(string name, string relativePath)
    {
        var bytes = ReadBytes("picture", name, relativePath);
        if (bytes == null) return null;
        var picture = DecodePng(name, bytes);
        if (picture == null) Log.Warning($"Resources: picture '{name}' could not be decoded ({relativePath})");
        return picture;
    }

    /// <summary>Decodes an image into premultiplied RGBA, or null when it is not a readable image.</summary>
    internal static unsafe Picture? DecodePng(string name, byte[] bytes)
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
        return new Picture(name, info.Width, info.Height, pixels);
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
