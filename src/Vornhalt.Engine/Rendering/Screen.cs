namespace Vornhalt.Engine;

/// <summary>The game view's size in pixels (the letterboxed area inside the window).</summary>
public sealed class Screen
{
    public int Width { get; private set; } = ReferenceScreen.Width;
    public int Height { get; private set; } = ReferenceScreen.Height;

    /// <summary>Bumped on every resize so canvases and cameras refit.</summary>
    public int Version { get; private set; }

    public static Screen Of(Scene scene) => scene.GetService(() => new Screen());

    public void Resize(int width, int height)
    {
        width = Math.Max(1, width); height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width; Height = height; Version++;
    }
}
