using System.Numerics;

namespace Quorvath.Platform.Physics;

/// <summary>The local axis a capsule runs along.</summary>
public enum CapsuleAxis { X, Y, Z }

/// <summary>A capsule along one local axis, rotated and scaled with its node.</summary>
public sealed class CapsuleCollider : Collider, IContentValidated
{
    /// <summary>Radius before the node's scale.</summary>
    public float Radius = 0.5f;

    /// <summary>Whole height, end caps included; below twice the radius it is a sphere.</summary>
    public float Height = 2f;

    /// <summary>The local axis the capsule runs along.</summary>
    public CapsuleAxis Direction = CapsuleAxis.Y;

    public IEnumerable<string> ValidateContent()
    {
        if (!(Radius > 0)) yield return $"Radius {Radius} must be positive";
        if (!(Height > 0)) yield return $"Height {Height} must be positive";
    }

    internal override ShapeParams Params => new(Center, new Vector3(Radius, Height, (float)Direction), default);

    internal override void BuildShape(Vector3 scale, out ShapeKind kind, out Vector3 halfExtents, out float radius, out float halfLength, out Quaternion localRotation)
    {
        kind = ShapeKind.Capsule;
        halfExtents = default;
        (float along, float across, localRotation) = Direction switch
        {
            CapsuleAxis.X => (scale.X, MathF.Max(scale.Y, scale.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2)),
            CapsuleAxis.Z => (scale.Z, MathF.Max(scale.X, scale.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)),
            _ => (scale.Y, MathF.Max(scale.X, scale.Z), Quaternion.Identity),
        };
        radius = Positive(Radius * across);
        halfLength = MathF.Max(0, Height * along * 0.5f - radius);
    }
}
