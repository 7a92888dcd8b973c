using System.Numerics;
using Vornhalt.Engine;

namespace Vornhalt.Battle;

/// <summary>The playfield rectangle: full height, width capped at the portrait ratio so a wide screen gets margins.</summary>
public static class CameraTools
{
    public const float MaxAspect = 0.4620536f;

    /// <summary>Full screen width in world units, uncapped (set by <see cref="GetScreenRect"/>).</summary>
    public static float widthForException;

    public static RectF GetScreenRect(Camera2D camera)
    {
        float h = 2 * camera.OrthographicSize;
        float aspect = camera.Aspect;
        widthForException = h * aspect;
        float w = h * MathF.Min(MaxAspect, aspect);
        var c = camera.Transform.Position;
        return new RectF(c.X - w / 2, c.Y - h / 2, w, h);
    }
}

/// <summary>A straight move over a fixed time, run on the moved object so it ends with it.</summary>
public static class SimpleTween
{
    /// <summary>Moves the object of <paramref name="moved"/>; the routine is that component's, so it dies with the object.</summary>
    public static Routine DOMove(Component moved, Vector3 startPosition, Vector3 endPosition, float time, float delay) =>
        moved.StartRoutine(Move(moved, startPosition, endPosition, time, delay));

    private static System.Collections.IEnumerator Move(Component host, Vector3 start, Vector3 end, float time, float delay)
    {
        var transform = host.Transform;
        if (delay > 0) yield return Wait.Seconds(delay);
        transform.Position = start;
        float elapsed = 0;
        while (elapsed < time)
        {
            yield return null;
            elapsed += host.Time.DeltaTime;
            transform.Position = Vector3.Lerp(start, end, MathF.Min(1, elapsed / time));
        }
        transform.Position = end;
        if (host is Cell cell) cell.moveDone = true;
    }
}
