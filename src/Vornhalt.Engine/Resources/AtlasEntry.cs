using System.Numerics;
using System.Text.Json;

namespace Vornhalt.Engine;

/// <summary>One sprite of an atlas: region in sheet pixels (y from the top), pivot 0..1 y up, border left, bottom, right, top.</summary>
public readonly record struct AtlasEntry(string Name, RectF Region, Vector2 Pivot, Vector4 Border);

/// <summary>
/// An atlas index, content/atlases/NAME.json next to its sheet:
/// <c>{ "image": "NAME.png", "scale": 2, "sprites": [ { "name", "x", "y", "w", "h", "pivotX", "pivotY", "border": [l, b, r, t] } ] }</c>.
/// Pivot and border may be left out (centre, none). Scale is how many sheet pixels the art has per reference pixel.
/// </summary>
public sealed class AtlasIndex
{
    public string Image { get; }
    public float Scale { get; }
    public IReadOnlyList<AtlasEntry> Sprites { get; }
    private readonly Dictionary<string, AtlasEntry> byName = new(StringComparer.Ordinal);

    private AtlasIndex(string image, float scale, List<AtlasEntry> sprites)
    {
        Image = image; Scale = scale; Sprites = sprites;
        foreach (var e in sprites) byName.TryAdd(e.Name, e);
    }

    public AtlasEntry? Find(string name) => byName.TryGetValue(name, out var e) ? e : null;

    /// <summary>Reads an index; null with one log line when unreadable, and a bad sprite is logged and skipped.</summary>
    public static AtlasIndex? Parse(string json, string source, string defaultImage)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("sprites", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                Log.Warning($"Atlas index {source}: no \"sprites\" list");
                return null;
            }
            var image = root.TryGetProperty("image", out var img) && img.ValueKind == JsonValueKind.String && img.GetString() is { Length: > 0 } i ? i : defaultImage;
            float scale = root.TryGetProperty("scale", out var sc) && sc.TryGetSingle(out var s) && s > 0 && float.IsFinite(s) ? s : 1f;
            var sprites = new List<AtlasEntry>();
            int n = 0;
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var e in list.EnumerateArray())
            {
                if (!TryRead(e, out var entry)) Log.Warning($"Atlas index {source}: sprite #{n} ({Describe(e)}) is unreadable and left out");
                else if (!seen.Add(entry.Name)) Log.Warning($"Atlas index {source}: sprite #{n} repeats the name '{entry.Name}' and is left out");
                else sprites.Add(entry);
                n++;
            }
            return new AtlasIndex(image, scale, sprites);
        }
        catch (JsonException e)
        {
            Log.Warning($"Atlas index {source}: not valid JSON ({e.Message})");
            return null;
        }
    }

    private static string Describe(JsonElement e) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? "'" + n.GetString() + "'" : "no name";

    private static bool TryRead(JsonElement e, out AtlasEntry entry)
    {
        entry = default;
        if (e.ValueKind != JsonValueKind.Object) return false;
        if (!e.TryGetProperty("name", out var nameEl) || nameEl.ValueKind != JsonValueKind.String || nameEl.GetString() is not { Length: > 0 } name) return false;
        if (!Number(e, "x", out var x) || !Number(e, "y", out var y) || !Number(e, "w", out var w) || !Number(e, "h", out var h)) return false;
        if (x < 0 || y < 0 || w <= 0 || h <= 0) return false;
        var pivot = new Vector2(0.5f, 0.5f);
        if (e.TryGetProperty("pivotX", out _) || e.TryGetProperty("pivotY", out _))
        {
            if (!Number(e, "pivotX", out var px) || !Number(e, "pivotY", out var py)) return false;
            pivot = new Vector2(px, py);
        }
        var border = default(Vector4);
        if (e.TryGetProperty("border", out var b))
        {
            if (b.ValueKind != JsonValueKind.Array || b.GetArrayLength() != 4) return false;
            var v = new float[4];
            for (int k = 0; k < 4; k++)
                if (!b[k].TryGetSingle(out v[k]) || !float.IsFinite(v[k]) || v[k] < 0) return false;
            border = new Vector4(v[0], v[1], v[2], v[3]);
        }
        entry = new AtlasEntry(name, new RectF(x, y, w, h), pivot, border);
        return true;
    }

    private static bool Number(JsonElement e, string property, out float value)
    {
        value = 0;
        return e.TryGetProperty(property, out var p) && p.ValueKind == JsonValueKind.Number && p.TryGetSingle(out value) && float.IsFinite(value);
    }
}
