using System.Numerics;

namespace Vornhalt.Engine;

/// <summary>The portrait screen every layout is made for; canvases, the letterbox and scripts scale from it.</summary>
public static class ReferenceScreen
{
    public const int Width = 1242, Height = 2688;
    public static Vector2 Size => new(Width, Height);
}
