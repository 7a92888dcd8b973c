using System.Numerics;
using Vornhalt.Engine;

namespace Vornhalt.Battle;

/// <summary>
/// Keeps the stage title inside the band above the board and clear of the quit button beside it: the title
/// stays centred while it fits and is moved left, then drawn smaller, when it does not.
/// </summary>
public sealed class StageTitleRoom : Component
{
    public WorldText? title;
    public Camera2D? worldCamera;
    /// <summary>The widget the title must not run under (the quit button); none leaves the whole band.</summary>
    public RectTransform? obstacle;
    /// <summary>World x of the band's edges.</summary>
    public float left = float.NegativeInfinity, right = float.PositiveInfinity;
    /// <summary>Free world units kept between the title and the obstacle.</summary>
    public float gap;

    protected override void LateUpdate() => Refresh();

    public void Refresh()
    {
        if (title is null) return;
        float x = title.Transform.Position.X, scale = MathF.Max(1e-6f, title.Transform.LossyScale.X);
        float r = right;
        if (obstacle is { } o && o.SceneObject.ActiveInHierarchy && worldCamera is { } cam)
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            o.GetWorldCorners(corners);
            float edge = cam.ScreenToWorld(new Vector2(MathF.Min(corners[0].X, corners[1].X), corners[0].Y)).X - gap;
            r = MathF.Min(r, edge);
        }
        title.RoomLeft = (left - x) / scale;
        title.RoomRight = (r - x) / scale;
    }
}
