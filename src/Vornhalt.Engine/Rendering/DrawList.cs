using System.Numerics;

namespace Vornhalt.Engine;

/// <summary>One textured quad in screen pixels (origin bottom-left, y up), corners bl, tl, tr, br.</summary>
public struct Quad
{
    public Picture Texture;
    public Vector2 P0, P1, P2, P3;
    /// <summary>Texture coordinates in 0..1, v from the top of the picture.</summary>
    public Vector2 T0, T1, T2, T3;
    public Color Color;
    /// <summary>Screen rectangle the quad is clipped to (scroll view masks); null draws everywhere.</summary>
    public RectF? Clip;
}

/// <summary>What a frame draws, in order. Filled by the render passes, consumed by the window host.</summary>
public sealed class DrawList
{
    public readonly List<Quad> Quads = new();
    public Color ClearColor = new(0.06f, 0.07f, 0.09f);
    public RectF? CurrentClip;

    public void Clear() => Quads.Clear();

    public void Add(in Quad q) => Quads.Add(q);

    /// <summary>Adds a quad from four corners and a picture region (pixels, y from the top).</summary>
    public void Add(Picture texture, RectF region, Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Color color)
    {
        float iw = 1f / texture.Width, ih = 1f / texture.Height;
        float u0 = region.X * iw, u1 = region.XMax * iw, v0 = region.Y * ih, v1 = region.YMax * ih;
        Quads.Add(new Quad
        {
            Texture = texture,
            P0 = bl, P1 = tl, P2 = tr, P3 = br,
            T0 = new(u0, v1), T1 = new(u0, v0), T2 = new(u1, v0), T3 = new(u1, v1),
            Color = color,
            Clip = CurrentClip,
        });
    }
}

/// <summary>The ordered render passes of a scene (world sprites, then each canvas by sort order).</summary>
public sealed class RenderQueue
{
    private readonly List<(int order, int seq, Action<DrawList> pass)> passes = new(), rendering = new();
    private int seq;

    public static RenderQueue Of(Scene scene) => scene.GetService(() => new RenderQueue());

    /// <summary>Registers a pass; lower orders draw first. Returns a handle to remove it.</summary>
    public object AddPass(int order, Action<DrawList> pass)
    {
        var entry = (order, seq++, pass);
        passes.Add(entry);
        passes.Sort((a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.seq.CompareTo(b.seq));
        return entry;
    }

    public void RemovePass(object handle)
    {
        if (handle is ValueTuple<int, int, Action<DrawList>> e) passes.Remove(e);
    }

    public void Render(DrawList list)
    {
        list.Clear();
        // A pass may add or remove passes: walk a copy, kept from frame to frame.
        rendering.Clear();
        rendering.AddRange(passes);
        foreach (var p in rendering)
        {
            list.CurrentClip = null;
            try { p.pass(list); }
            catch (Exception e) { Log.Error("Render pass failed: " + e); }
        }
        rendering.Clear();
    }
}
