using System.Numerics;

namespace Quorvath.Platform.Physics;

/// <summary>A sphere; its radius grows with the largest axis of the node's scale.</summary>
public sealed class SphereCollider : Collider, IContentValidated
{
    /// <summary>Radius before the node's scale.</summary>
    public float Radius = 0.5f;

    public IEnumerable<string> ValidateContent()
    {
        if (!(Radius > 0)) yield return $"Radius {Radius} must be positive";
    }

    internal override ShapeParams Params => new(Center, new Vector3(Radius, 0, 0), default);

    internal override void BuildShape(Vector3 scale, out ShapeKind kind, out Vector3 halfExtents, out float radius, out float halfLength, out Quaternion localRotation)
    {
        kind = ShapeKind.Sphere;
        radius = Positive(Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
        halfExtents = default;
        halfLength = 0;
        localRotation = Quaternion.Identity;
    }
}
