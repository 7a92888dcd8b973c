namespace Vornhalt.Engine;

/// <summary>
/// A bitmap: premultiplied RGBA8, rows top to bottom. The window host uploads it to the GPU on first draw and
/// again whenever <see cref="Version"/> changes. A picture made with a loader (content art) reads its pixels
/// on first use and lets them go once uploaded; reading them again loads them again.
/// </summary>
public sealed class Picture
{
    public string Name { get; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    private byte[]? pixels;
    private Func<byte[]?>? loader;

    /// <summary>Bumped when the pixels change (text labels re-render into the same picture).</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Picture pixels per reference-screen pixel for content art (atlases are drawn at twice their shown size);
    /// 0 for pictures made at on-screen size, such as text. The window host uploads art halved to fit the window.
    /// </summary>
    public float ContentScale { get; init; }

    /// <summary>The host's GPU copy; engine code never touches it.</summary>
    internal object? GpuTexture;
    internal int GpuVersion = -1;
    internal int GpuLevel;

    public Picture(string name, int width, int height, byte[] premultipliedRgba)
    {
        if (premultipliedRgba.Length < width * height * 4) throw new ArgumentException("Pixel buffer too small.");
        Name = name; Width = width; Height = height; pixels = premultipliedRgba;
    }

    /// <summary>A picture whose pixels are read on first use (size known up front); a loader that fails gives transparent pixels.</summary>
    public Picture(string name, int width, int height, Func<byte[]?> loader)
    {
        Name = name; Width = width; Height = height; this.loader = loader;
    }

    private Func<PictureLevels.RowReader, bool>? rows;

    /// <summary>
    /// A picture read on first use whose source can also pass on its rows one at a time (false when it fails), so it
    /// can be halved or uploaded without its pixels ever being in memory whole.
    /// </summary>
    internal Picture(string name, int width, int height, Func<byte[]?> loader, Func<PictureLevels.RowReader, bool> rows)
        : this(name, width, height, loader) => this.rows = rows;

    /// <summary>Whether <see cref="ReadRows"/> can read the pixels from their source (they are not in memory).</summary>
    internal bool CanReadRows => pixels == null && rows != null;

    /// <summary>The rows halved <paramref name="level"/> times, read again from their source; false when there is none or it fails.</summary>
    internal bool ReadRows(int level, PictureLevels.RowReader read)
    {
        if (!CanReadRows) return false;
        var halver = new PictureLevels.RowHalver(Width, Height, level, read);
        return rows!((row, _) => halver.Push(row));
    }

    /// <summary>The pixels halved <paramref name="level"/> times, read again from their source; null when there is none or it fails.</summary>
    internal (byte[] pixels, int width, int height)? LoadHalved(int level) =>
        CanReadRows ? PictureLevels.RowHalver.Collect(Width, Height, level, rows!) : null;

    public byte[] Pixels => pixels ??= Load();

    /// <summary>The pixels are in memory now.</summary>
    public bool HasPixels => pixels != null;

    /// <summary>The pixels can be let go and read again (content art).</summary>
    public bool CanReleasePixels => loader != null;

    private byte[] Load() => loader?.Invoke() is { } p && p.Length >= Width * Height * 4 ? p : new byte[Width * Height * 4];

    /// <summary>Lets go of pixels that the loader can read again (the host keeps its own copy); other pictures keep theirs.</summary>
    public void ReleasePixels()
    {
        if (loader != null) pixels = null;
    }

    public void Replace(int width, int height, byte[] premultipliedRgba)
    {
        Width = width; Height = height; pixels = premultipliedRgba; Version++;
        loader = null; // new pixels of its own: nothing could read them again
        rows = null;
    }

    /// <summary>A 1×1 white picture: the base of flat-colour quads.</summary>
    public static Picture White { get; } = new("white", 1, 1, new byte[] { 255, 255, 255, 255 });
}

/// <summary>A region of a picture with a pivot and optional nine-slice borders (pixels: left, bottom, right, top).</summary>
public sealed class Sprite
{
    public string Name { get; }
    public Picture Picture { get; }
    /// <summary>Region in picture pixels, y from the top of the picture.</summary>
    public RectF Region { get; }
    /// <summary>Pivot in 0..1 of the region, y up (0.5, 0.5 is the centre).</summary>
    public System.Numerics.Vector2 Pivot { get; }
    public System.Numerics.Vector4 Border { get; }
    /// <summary>Pixels per world unit for world-space renderers.</summary>
    public float PixelsPerUnit { get; }

    public Sprite(string name, Picture picture, RectF region, System.Numerics.Vector2? pivot = null, System.Numerics.Vector4 border = default, float pixelsPerUnit = 100f)
    {
        Name = name; Picture = picture; Region = region; Pivot = pivot ?? new(0.5f, 0.5f); Border = border; PixelsPerUnit = pixelsPerUnit;
    }

    public static Sprite FromPicture(Picture p, float pixelsPerUnit = 100f) => new(p.Name, p, new RectF(0, 0, p.Width, p.Height), null, default, pixelsPerUnit);

    public float Width => Region.Width;
    public float Height => Region.Height;
    public bool HasBorder => Border != default;
}
