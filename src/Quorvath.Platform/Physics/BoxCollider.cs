using System.Numerics;

namespace Quorvath.Platform.Physics;

/// <summary>A box, rotated and scaled with its node.</summary>
public sealed class BoxCollider : Collider, IContentValidated
{
    /// <summary>Full size along the local axes, before the node's scale.</summary>
    public Vector3 Size = Vector3.One;

    public IEnumerable<string> ValidateContent()
    {
        if (!(Size.X > 0 && Size.Y > 0 && Size.Z > 0)) yield return $"Size {Size} must be positive on every axis";
    }

    internal override ShapeParams Params => new(Center, Size, default);

    internal override void BuildShape(Vector3 scale, out ShapeKind kind, out Vector3 halfExtents, out float radius, out float halfLength, out Quaternion localRotation)
    {
        kind = ShapeKind.Box;
        var s = Size * scale * 0.5f;
        halfExtents = new Vector3(Positive(s.X), Positive(s.Y), Positive(s.Z));
        radius = halfLength = 0;
        localRotation = Quaternion.Identity;
    }
}
