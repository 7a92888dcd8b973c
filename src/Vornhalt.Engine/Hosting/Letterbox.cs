using System.Numerics;

namespace Vornhalt.Engine;

/// <summary>
/// Where the game view sits inside the window: the largest rectangle of the reference aspect,
/// centred, with bars on the other two sides. Window pixels have their origin top-left, y down.
/// </summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    public const int ReferenceWidth = ReferenceScreen.Width, ReferenceHeight = ReferenceScreen.Height;

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        // Compare in integers so an exact-aspect window gets no 1-pixel bar from rounding.
        long wide = (long)windowWidth * ReferenceHeight, tall = (long)windowHeight * ReferenceWidth;
        int w, h;
        if (wide > tall) { h = windowHeight; w = (int)Math.Max(1, Math.Round((double)windowHeight * ReferenceWidth / ReferenceHeight)); }
        else { w = windowWidth; h = (int)Math.Max(1, Math.Round((double)windowWidth * ReferenceHeight / ReferenceWidth)); }
        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>Window pixel to game-view pixel (origin bottom-left of the view, y up).</summary>
    public Vector2 WindowToView(float x, float y) => new(x - X, Y + Height - y);

    /// <summary>A view rectangle (y up) as window pixels (y down), cut to the view.</summary>
    public (int x, int y, int w, int h) ViewToWindow(RectF r)
    {
        float x0 = Math.Clamp(r.X, 0, Width), x1 = Math.Clamp(r.XMax, 0, Width);
        float y0 = Math.Clamp(r.Y, 0, Height), y1 = Math.Clamp(r.YMax, 0, Height);
        int left = (int)MathF.Floor(x0), right = (int)MathF.Ceiling(x1);
        int top = (int)MathF.Floor(Height - y1), bottom = (int)MathF.Ceiling(Height - y0);
        return (X + left, Y + top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    /// <summary>Default window size: about 90 % of the display height at the reference aspect.</summary>
    public static (int width, int height) DefaultWindow(int displayWidth, int displayHeight)
    {
        int h = Math.Max(200, (int)(displayHeight * 0.9f));
        int w = (int)Math.Round((double)h * ReferenceWidth / ReferenceHeight);
        if (displayWidth > 0 && w > displayWidth) { w = displayWidth; h = (int)Math.Round((double)w * ReferenceHeight / ReferenceWidth); }
        return (w, h);
    }
}
