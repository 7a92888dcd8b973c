namespace Vornhalt.Engine;

/// <summary>
/// Art is made larger than any window shows it. Uploading it halved as often as its largest use on screen
/// allows keeps it crisp (a box filter instead of skipped texels when shrunk four or five times) and saves
/// video memory.
/// </summary>
public static class PictureLevels
{
    /// <summary>
    /// How many times a content picture may be halved for one quad: while each texel still covers at least one
    /// screen pixel along both edges of the quad. Text (made at on-screen size) and flat quads are never halved.
    /// </summary>
    public static int LevelFor(in Quad q)
    {
        var pic = q.Texture;
        if (pic is null || !(pic.ContentScale > 0)) return 0;
        var size = new System.Numerics.Vector2(pic.Width, pic.Height);
        float screenX = (q.P3 - q.P0).Length(), screenY = (q.P1 - q.P0).Length();
        float texelsX = ((q.T3 - q.T0) * size).Length(), texelsY = ((q.T1 - q.T0) * size).Length();
        if (screenX < 1e-3f || screenY < 1e-3f) return MaxLevel;
        return LevelFor(MathF.Min(texelsX / screenX, texelsY / screenY));
    }

    public const int MaxLevel = 4;

    /// <summary>Halvings that keep at least one texel a screen pixel when a picture shows this many texels a pixel.</summary>
    public static int LevelFor(float texelsPerScreenPixel) =>
        texelsPerScreenPixel < 2 || !float.IsFinite(texelsPerScreenPixel) ? 0 : Math.Min(MaxLevel, (int)MathF.Floor(MathF.Log2(texelsPerScreenPixel)));

    /// <summary>The picture's premultiplied pixels halved <paramref name="level"/> times (odd edges keep their last row or column).</summary>
    public static (byte[] pixels, int width, int height) Halved(Picture picture, int level)
    {
        // Art read from its file is halved as its rows are read, so it is never in memory at full size.
        if (level > 0 && picture.LoadHalved(level) is { } streamed) return streamed;
        var px = picture.Pixels;
        int w = picture.Width, h = picture.Height;
        for (int i = 0; i < level && (w > 1 || h > 1); i++) (px, w, h) = Halve(px, w, h);
        return (px, w, h);
    }

    private static (byte[], int, int) Halve(byte[] src, int w, int h)
    {
        int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
        var dst = new byte[nw * nh * 4];
        for (int y = 0; y < nh; y++)
        {
            int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                int a = (y0 * w + x0) * 4, b = (y0 * w + x1) * 4, c = (y1 * w + x0) * 4, d = (y1 * w + x1) * 4, o = (y * nw + x) * 4;
                for (int k = 0; k < 4; k++) dst[o + k] = (byte)((src[a + k] + src[b + k] + src[c + k] + src[d + k] + 2) >> 2);
            }
        }
        return (dst, nw, nh);
    }

    /// <summary>The size of a picture halved <paramref name="level"/> times.</summary>
    public static (int width, int height) SizeAt(int width, int height, int level)
    {
        for (int i = 0; i < level && (width > 1 || height > 1); i++) (width, height) = (Math.Max(1, width / 2), Math.Max(1, height / 2));
        return (width, height);
    }

    /// <summary>Receives a picture's rows one at a time, top to bottom: RGBA, four bytes a pixel.</summary>
    public delegate void RowReader(ReadOnlySpan<byte> row, int y);

    /// <summary>
    /// Halves rows pushed top to bottom, <see cref="Halve"/> after <see cref="Halve"/> as <see cref="Halved"/> does,
    /// holding one row per halving instead of the picture, and passes each halved row on as it is complete.
    /// </summary>
    internal sealed class RowHalver
    {
        private readonly Stage[] stages;
        private readonly RowReader output;
        private int outputRows;

        public int Width { get; }
        public int Height { get; }

        public RowHalver(int width, int height, int level, RowReader output)
        {
            var list = new List<Stage>();
            int w = width, h = height;
            for (int i = 0; i < level && (w > 1 || h > 1); i++)
            {
                list.Add(new Stage(w, h));
                (w, h) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
            }
            stages = list.ToArray();
            (Width, Height) = (w, h);
            System.Diagnostics.Debug.Assert((w, h) == SizeAt(width, height, level));
            this.output = output;
        }

        /// <summary>The next row of the full-size picture (its width times four bytes).</summary>
        public void Push(ReadOnlySpan<byte> row) => Push(0, row);

        private void Push(int stage, ReadOnlySpan<byte> row)
        {
            if (stage == stages.Length)
            {
                if (outputRows < Height) output(row[..(Width * 4)], outputRows++);
                return;
            }
            var s = stages[stage];
            int y = s.Rows++;
            // Rows pair up 0-1, 2-3, ...; a single row pairs with itself, and an odd last row is left out.
            if (s.Height == 1) Push(stage + 1, s.Combine(row, row));
            else if (y % 2 == 0) row.CopyTo(s.Pending);
            else Push(stage + 1, s.Combine(s.Pending, row));
        }

        /// <summary>The picture halved <paramref name="level"/> times from rows <paramref name="read"/> pushes; null when it fails.</summary>
        public static (byte[] pixels, int width, int height)? Collect(int width, int height, int level, Func<RowReader, bool> read)
        {
            byte[]? result = null;
            var halver = new RowHalver(width, height, level, (row, y) => row.CopyTo(result.AsSpan(y * row.Length)));
            result = new byte[halver.Width * halver.Height * 4];
            return read((row, _) => halver.Push(row)) ? (result, halver.Width, halver.Height) : null;
        }

        private sealed class Stage(int width, int height)
        {
            public readonly int Height = height;
            public readonly byte[] Pending = new byte[width * 4];
            private readonly byte[] output = new byte[Math.Max(1, width / 2) * 4];
            public int Rows;

            public ReadOnlySpan<byte> Combine(ReadOnlySpan<byte> top, ReadOnlySpan<byte> bottom)
            {
                int nw = Math.Max(1, width / 2);
                for (int x = 0; x < nw; x++)
                {
                    int a = Math.Min(2 * x, width - 1) * 4, b = Math.Min(2 * x + 1, width - 1) * 4, o = x * 4;
                    for (int k = 0; k < 4; k++) output[o + k] = (byte)((top[a + k] + top[b + k] + bottom[a + k] + bottom[b + k] + 2) >> 2);
                }
                return output;
            }
        }
    }
}
