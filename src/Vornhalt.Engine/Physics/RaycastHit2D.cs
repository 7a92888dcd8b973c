using System.Numerics;

namespace Vornhalt.Engine;

/// <summary>What a ray or circle cast hit.</summary>
public readonly record struct RaycastHit2D(BoxCollider2D Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction, Vector2 Centroid)
{
    public Transform Transform => Collider.Transform;
    public SceneObject SceneObject => Collider.SceneObject;
}
