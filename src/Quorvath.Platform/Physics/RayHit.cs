using System.Numerics;

namespace Quorvath.Platform.Physics;

/// <summary>The nearest collider a ray or line met: where, its outward surface normal, and how far along.</summary>
public readonly record struct RayHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public SceneObject Object => Collider.Object;
    public SceneNode Node => Collider.Object.Node;
}
