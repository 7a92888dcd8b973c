using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Vornhalt.Engine;

/// <summary>
/// Draws a frame's quads into the letterboxed view: consecutive quads with the same picture and clip
/// go out in one call. Pictures are uploaded on first use and again when their version changes.
/// Where the window has bars, the frame is drawn into a texture first, so the bars can show it again:
/// averaged down to a few texels, stretched over the whole window and dimmed, with the view copied on top.
/// </summary>
internal sealed class QuadRenderer : IDisposable
{
    // 16-bit indices: at most 65536 vertices per call.
    private const int MaxQuadsPerBatch = 16384;

    private readonly GraphicsDevice device;
    private readonly BasicEffect effect;
    private readonly RasterizerState clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly RasterizerState unclipped = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    private readonly VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[MaxQuadsPerBatch * 4];
    private readonly short[] indices = new short[MaxQuadsPerBatch * 6];
    private readonly List<(WeakReference<Picture> picture, Texture2D texture)> uploaded = new();
    private int framesSinceSweep;
    private const long LargeArtBytes = 8 << 20;
    // Bytes of content art decoded since the last collection.
    private long decodedSinceCollect;
    // Pictures a frame uploads, at the fewest halvings its draws need, decoded side by side before the draw calls.
    private readonly Dictionary<Picture, int> toUpload = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Picture, (byte[] pixels, int width, int height, int level)> prepared = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Picture picture, int level)> preparing = new();
    /// <summary>Decoded bytes one frame may hold at once for its uploads; the rest decode one at a time as they are drawn.</summary>
    private const long PrepareBudgetBytes = 16L << 20;
    // The frame as drawn (with its mip levels, which average it down) and the few texels of the bars' backdrop.
    private RenderTarget2D? frameTarget, backdropTarget;

    /// <summary>One texel of the bars' backdrop covers this many window pixels each way, so the blur is as wide as it is high.</summary>
    internal const int BackdropTexel = 64;

    /// <summary>Draw calls of the last frame drawn.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Bytes of video memory the uploaded pictures hold, and how many there are.</summary>
    public (long bytes, int textures) VideoMemory
    {
        get
        {
            long bytes = 0;
            int count = 0;
            foreach (var (_, t) in uploaded)
                if (!t.IsDisposed) { bytes += (long)t.Width * t.Height * 4; count++; }
            return (bytes, count);
        }
    }

    public QuadRenderer(GraphicsDevice device)
    {
        this.device = device;
        effect = new BasicEffect(device) { VertexColorEnabled = true, TextureEnabled = true, LightingEnabled = false };
        // The pattern is the same for every batch, so it is filled once: quad 1 becomes triangles
        // 4, 5, 6 and 4, 6, 7. The highest vertex is 16383 * 4 + 3 = 65535; past 32767 the cast
        // wraps negative, but the 16 bits are unchanged and the GPU reads them as unsigned.
        for (int q = 0; q < MaxQuadsPerBatch; q++)
        {
            int v = q * 4, i = q * 6;
            indices[i] = (short)v; indices[i + 1] = (short)(v + 1); indices[i + 2] = (short)(v + 2);
            indices[i + 3] = (short)v; indices[i + 4] = (short)(v + 2); indices[i + 5] = (short)(v + 3);
        }
    }

    /// <summary>
    /// Draws the frame into the view; <paramref name="barBrightness"/> above 0 fills the bars with the frame
    /// itself, blurred and dimmed to that brightness, and 0 leaves them the flat colour <paramref name="bars"/>.
    /// </summary>
    public void Draw(DrawList list, Letterbox view, int backBufferWidth, int backBufferHeight, Color bars, float barBrightness)
    {
        DrawCalls = 0;
        bool backdrop = barBrightness > 0 && (view.Width < backBufferWidth || view.Height < backBufferHeight);
        if (!backdrop)
        {
            device.Viewport = new Viewport(0, 0, backBufferWidth, backBufferHeight);
            device.Clear(ToXna(bars));
            DrawFrame(list, view, new Viewport(view.X, view.Y, view.Width, view.Height));
        }
        else
        {
            EnsureTargets(view.Width, view.Height, backBufferWidth, backBufferHeight);
            device.SetRenderTarget(frameTarget);
            // Inside the texture the view starts at its corner: clips are cut there, not at the window's offset.
            DrawFrame(list, view with { X = 0, Y = 0 }, new Viewport(0, 0, view.Width, view.Height));
            // Leaving the texture builds its mip levels; drawn a few texels small, it is the frame averaged.
            device.SetRenderTarget(backdropTarget);
            Blit(frameTarget!, 0, 0, backdropTarget!.Width, backdropTarget.Height, XnaColor.White, SamplerState.LinearClamp);
            device.SetRenderTarget(null);
            device.Viewport = new Viewport(0, 0, backBufferWidth, backBufferHeight);
            device.Clear(ToXna(bars));
            float b = Math.Clamp(barBrightness, 0f, 1f);
            Blit(backdropTarget, 0, 0, backBufferWidth, backBufferHeight, new XnaColor(b, b, b, 1f), SamplerState.LinearClamp);
            // The view itself pixel for pixel (window rows run down, the blit's y runs up).
            Blit(frameTarget!, view.X, backBufferHeight - view.Y - view.Height, view.Width, view.Height, XnaColor.White, SamplerState.PointClamp);
        }
        device.Viewport = new Viewport(0, 0, backBufferWidth, backBufferHeight);
        if (++framesSinceSweep >= 600) SweepTextures();
    }

    /// <summary>The frame's texture at the view's size and the backdrop's few texels; made again only when the window changes size.</summary>
    private void EnsureTargets(int width, int height, int windowWidth, int windowHeight)
    {
        int bw = Math.Max(2, windowWidth / BackdropTexel), bh = Math.Max(2, windowHeight / BackdropTexel);
        if (frameTarget is { IsDisposed: false } f && f.Width == width && f.Height == height
            && backdropTarget is { IsDisposed: false } b && b.Width == bw && b.Height == bh) return;
        frameTarget?.Dispose();
        backdropTarget?.Dispose();
        frameTarget = new RenderTarget2D(device, width, height, true, SurfaceFormat.Color, DepthFormat.None);
        backdropTarget = new RenderTarget2D(device, bw, bh, false, SurfaceFormat.Color, DepthFormat.None);
    }

    /// <summary>Draws a whole texture into a rectangle of the current target (x, y from its bottom-left, y up).</summary>
    private void Blit(Texture2D texture, int x, int y, int width, int height, XnaColor colour, SamplerState sampler)
    {
        var vp = device.Viewport;
        device.BlendState = BlendState.Opaque;
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = unclipped;
        device.SamplerStates[0] = sampler;
        effect.Projection = XnaMatrix.CreateOrthographicOffCenter(0, vp.Width, 0, vp.Height, -1, 1);
        effect.Texture = texture;
        vertices[0] = new VertexPositionColorTexture(new XnaVector3(x, y, 0), colour, new XnaVector2(0, 1));
        vertices[1] = new VertexPositionColorTexture(new XnaVector3(x, y + height, 0), colour, new XnaVector2(0, 0));
        vertices[2] = new VertexPositionColorTexture(new XnaVector3(x + width, y + height, 0), colour, new XnaVector2(1, 0));
        vertices[3] = new VertexPositionColorTexture(new XnaVector3(x + width, y, 0), colour, new XnaVector2(1, 1));
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, 4, indices, 0, 2);
        }
    }

    /// <summary>The frame's quads into <paramref name="viewport"/>, the view's place in the current target.</summary>
    private void DrawFrame(DrawList list, Letterbox view, Viewport viewport)
    {
        device.Viewport = viewport;
        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.None;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        effect.World = XnaMatrix.Identity;
        effect.View = XnaMatrix.Identity;
        // Scene pixels: origin bottom-left, y up.
        effect.Projection = XnaMatrix.CreateOrthographicOffCenter(0, view.Width, 0, view.Height, -1, 1);

        var background = new Quad
        {
            Texture = Picture.White,
            P0 = new(0, 0), P1 = new(0, view.Height), P2 = new(view.Width, view.Height), P3 = new(view.Width, 0),
            Color = list.ClearColor with { a = 1 },
        };
        Flush(Picture.White, null, view, Add(background, 0), 0);

        var quads = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list.Quads);
        PrepareUploads(quads);
        int count = 0;
        Picture? batchPicture = null;
        RectF? batchClip = null;
        int batchLevel = PictureLevels.MaxLevel;
        foreach (ref readonly var q in quads)
        {
            var pic = q.Texture ?? Picture.White;
            if (count > 0 && (count == MaxQuadsPerBatch || !ReferenceEquals(pic, batchPicture) || q.Clip != batchClip))
            {
                Flush(batchPicture!, batchClip, view, count, batchLevel);
                count = 0;
                batchLevel = PictureLevels.MaxLevel;
            }
            batchPicture = pic;
            batchClip = q.Clip;
            batchLevel = Math.Min(batchLevel, PictureLevels.LevelFor(q));
            count = Add(q, count);
        }
        if (count > 0) Flush(batchPicture!, batchClip, view, count, batchLevel);
        // Pictures prepared but never drawn (clipped away) need not keep their pixels.
        foreach (var pic in prepared.Keys) pic.ReleasePixels();
        prepared.Clear();
        CollectDecodedArt(atLeast: 1);
    }

    private int Add(in Quad q, int index)
    {
        var c = Premultiply(q.Color);
        int v = index * 4;
        vertices[v] = new VertexPositionColorTexture(new XnaVector3(q.P0.X, q.P0.Y, 0), c, new XnaVector2(q.T0.X, q.T0.Y));
        vertices[v + 1] = new VertexPositionColorTexture(new XnaVector3(q.P1.X, q.P1.Y, 0), c, new XnaVector2(q.T1.X, q.T1.Y));
        vertices[v + 2] = new VertexPositionColorTexture(new XnaVector3(q.P2.X, q.P2.Y, 0), c, new XnaVector2(q.T2.X, q.T2.Y));
        vertices[v + 3] = new VertexPositionColorTexture(new XnaVector3(q.P3.X, q.P3.Y, 0), c, new XnaVector2(q.T3.X, q.T3.Y));
        return index + 1;
    }

    private void Flush(Picture picture, RectF? clip, Letterbox view, int quadCount, int level)
    {
        if (clip is { } r)
        {
            var (x, y, w, h) = view.ViewToWindow(r);
            if (w <= 0 || h <= 0) return;
            device.RasterizerState = clipped;
            device.ScissorRectangle = new XnaRectangle(x, y, w, h);
        }
        else device.RasterizerState = unclipped;

        var texture = TextureOf(picture, level);
        // Art decoded here, beyond what the frame prepared, must not pile up with the next one.
        if (prepared.Count == 0) CollectDecodedArt(atLeast: LargeArtBytes);
        if (texture == null) return;
        effect.Texture = texture;
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, quadCount * 4, indices, 0, quadCount * 2);
            DrawCalls++;
        }
    }

    /// <summary>
    /// Decoded art is garbage once uploaded, and so is most of what building a new screen allocated; collected at
    /// once, the sheets a screen's first frames decode never pile up in memory together, and the heap does not keep
    /// the room they took.
    /// </summary>
    private void CollectDecodedArt(long atLeast)
    {
        if (decodedSinceCollect == 0 || decodedSinceCollect < atLeast) return;
        decodedSinceCollect = 0;
        // Aggressive: the heap also gives the freed pages back, which a forced collection keeps for the next allocation.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>Bytes decoding a picture for an upload at this level holds: read halved, only the halved pixels.</summary>
    private static long DecodedBytes(Picture picture, int level) =>
        ((long)picture.Width * picture.Height * 4) >> (picture.CanReadRows ? 2 * level : 0);

    private static bool IsCurrent(Picture picture, int needed) =>
        picture.GpuVersion == picture.Version && picture.GpuTexture is not Texture2D { IsDisposed: true }
        && (picture.GpuTexture == null || picture.GpuLevel <= needed);

    /// <summary>
    /// Decodes (and halves) the pictures this frame uploads on several threads at once, within a budget of
    /// memory: a screen's first frame waits for its largest picture, not for all of them one after another.
    /// </summary>
    private void PrepareUploads(ReadOnlySpan<Quad> quads)
    {
        foreach (ref readonly var q in quads)
        {
            var pic = q.Texture;
            // Uploaded whole and current: nothing any draw could need (the usual case, kept cheap).
            if (pic is null || pic.GpuLevel == 0 && pic.GpuVersion == pic.Version && pic.GpuTexture is Texture2D { IsDisposed: false }) continue;
            int level = PictureLevels.LevelFor(q);
            if (IsCurrent(pic, level)) continue;
            toUpload[pic] = toUpload.TryGetValue(pic, out var l) ? Math.Min(l, level) : level;
        }
        if (toUpload.Count == 0) return;
        long budget = PrepareBudgetBytes;
        foreach (var (pic, level) in toUpload)
        {
            long bytes = DecodedBytes(pic, level);
            if (pic.HasPixels || bytes > budget) continue;
            budget -= bytes;
            preparing.Add((pic, level));
        }
        toUpload.Clear();
        if (preparing.Count > 1)
        {
            var results = new (byte[]? pixels, int width, int height)[preparing.Count];
            Parallel.For(0, preparing.Count, i =>
            {
                var (pic, level) = preparing[i];
                // A picture that fails here is tried again, and reported, when it is drawn.
                try { results[i] = level == 0 ? (pic.Pixels, pic.Width, pic.Height) : PictureLevels.Halved(pic, level); }
                catch (Exception) { }
            });
            for (int i = 0; i < preparing.Count; i++)
            {
                var (pic, level) = preparing[i];
                if (results[i].pixels is null) continue;
                decodedSinceCollect += DecodedBytes(pic, level);
                prepared[pic] = (results[i].pixels!, results[i].width, results[i].height, level);
            }
        }
        preparing.Clear();
    }

    // A picture is uploaded at the fewest halvings any of its draws needs; it never loses detail it once had,
    // so a pulsing or resized picture is not uploaded again and again.
    private Texture2D? TextureOf(Picture picture, int needed)
    {
        var texture = picture.GpuTexture as Texture2D;
        if (IsCurrent(picture, needed)) return texture;
        int level = needed;
        try
        {
            byte[]? pixels = null;
            int w, h;
            if (prepared.Remove(picture, out var ready)) (pixels, w, h, level) = ready;
            else if (picture.CanReadRows) (w, h) = PictureLevels.SizeAt(picture.Width, picture.Height, level);
            else
            {
                long bytes = !picture.HasPixels && picture.CanReleasePixels ? DecodedBytes(picture, level) : 0;
                // Earlier art's garbage goes before large art is decoded, so the two never add up.
                if (bytes >= LargeArtBytes) CollectDecodedArt(atLeast: 1);
                decodedSinceCollect += bytes;
                (pixels, w, h) = level == 0 ? (picture.Pixels, picture.Width, picture.Height) : PictureLevels.Halved(picture, level);
            }
            w = Math.Max(1, w); h = Math.Max(1, h);
            if (texture == null || texture.IsDisposed || texture.Width != w || texture.Height != h)
            {
                texture?.Dispose();
                texture = new Texture2D(device, w, h, false, SurfaceFormat.Color);
                uploaded.Add((new WeakReference<Picture>(picture), texture));
            }
            if (pixels == null && !UploadRows(texture, picture, level))
                // Unreadable by rows after all: the whole decode reports it once and gives transparent pixels.
                pixels = level == 0 ? picture.Pixels : PictureLevels.Halved(picture, level).pixels;
            if (pixels != null) texture.SetData(pixels, 0, w * h * 4);
            picture.GpuTexture = texture;
            picture.GpuVersion = picture.Version;
            picture.GpuLevel = level;
            // Content art can be read again if ever needed: the texture is now its only copy.
            picture.ReleasePixels();
            return texture;
        }
        catch (Exception e)
        {
            // Keep drawing the rest of the frame; mark it current so the failure is logged once per version.
            Log.Error($"Could not upload picture '{picture.Name}' ({picture.Width}x{picture.Height}): {e.Message}");
            picture.GpuVersion = picture.Version;
            return null;
        }
    }

    /// <summary>
    /// Art read from its file goes up in bands of rows as they are read, so the window host never holds it whole:
    /// a sheet drawn at full size costs its texture, not its texture and its decoded pixels.
    /// </summary>
    private bool UploadRows(Texture2D texture, Picture picture, int level)
    {
        int w = texture.Width, h = texture.Height, stride = w * 4;
        int bandRows = Math.Clamp(BandBytes / stride, 1, h);
        if (band.Length < bandRows * stride) band = new byte[bandRows * stride];
        int first = 0, filled = 0;
        bool read = picture.ReadRows(level, (row, y) =>
        {
            if (y != first + filled || row.Length != stride) return;
            row.CopyTo(band.AsSpan(filled * stride));
            if (++filled < bandRows && y < h - 1) return;
            texture.SetData(0, new XnaRectangle(0, first, w, filled), band, 0, filled * stride);
            first += filled;
            filled = 0;
        });
        // Little garbage, but a new screen's art: the frame's end collects what building the screen left.
        decodedSinceCollect += band.Length;
        return read && first == h;
    }

    private const int BandBytes = 256 << 10;
    private byte[] band = [];

    /// <summary>Frees GPU copies of pictures nobody holds any more.</summary>
    private void SweepTextures()
    {
        framesSinceSweep = 0;
        uploaded.RemoveAll(e =>
        {
            // Keeps an entry only while its picture is alive and still points at this texture; one
            // replaced after a size change fails the second test.
            if (e.picture.TryGetTarget(out var p) && ReferenceEquals(p.GpuTexture, e.texture)) return false;
            e.texture.Dispose();
            return true;
        });
    }

    private static XnaColor Premultiply(Color c)
    {
        // BlendState.AlphaBlend expects colour already multiplied by alpha: (1, 0.5, 0) at alpha
        // 0.5 becomes (0.5, 0.25, 0, 0.5).
        float a = Math.Clamp(c.a, 0f, 1f);
        return new XnaColor(Math.Clamp(c.r, 0f, 1f) * a, Math.Clamp(c.g, 0f, 1f) * a, Math.Clamp(c.b, 0f, 1f) * a, a);
    }

    private static XnaColor ToXna(Color c) => new(c.r, c.g, c.b, c.a);

    public void Dispose()
    {
        foreach (var (picture, texture) in uploaded)
        {
            if (picture.TryGetTarget(out var p) && ReferenceEquals(p.GpuTexture, texture)) { p.GpuTexture = null; p.GpuVersion = -1; }
            texture.Dispose();
        }
        uploaded.Clear();
        frameTarget?.Dispose();
        backdropTarget?.Dispose();
        effect.Dispose();
        clipped.Dispose();
        unclipped.Dispose();
    }
}
