/*
 * Keeps a collider's shape, world pose and bounding box together, and answers ray, sweep,
 * distance, contact and overlap queries against them. Collider.RefreshShape creates the proxy on
 * first use and calls Set whenever it rebuilds the shape; queries read what Set last stored and do
 * not look at the node. Each query switches on Kind to hand the matching shape field, with its
 * concrete type, to NarrowPhase. A query shape goes in as A and this proxy as B, which fixes which
 * point is whose and which way normals run.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quorvath.Platform.Physics;

/// <summary>
/// A kind added here needs its own case in every switch: in ColliderProxy an unlisted kind is
/// treated as a capsule, while in Contacts.Of it is treated as a box.
/// </summary>
internal enum ShapeKind { Box, Sphere, Capsule }

/// <summary>
/// A collider's shape in world space, as the dynamic tree sees it. It carries its own pose, so the tree
/// needs no rigid bodies and the owner is one field away.
/// </summary>
internal sealed class ColliderProxy : Shape
{
    public readonly Collider Owner;
    /// <summary>
    /// Says which of the three shape fields is current; Set fills only that one, so the others may
    /// hold values from an earlier kind.
    /// </summary>
    public ShapeKind Kind;
    public SupportPrimitives.Box BoxShape;
    public SupportPrimitives.Sphere SphereShape;
    public SupportPrimitives.Capsule CapsuleShape;
    /// <summary>
    /// HalfLength covers the straight core without the caps: an unscaled capsule of height 2 and
    /// radius 0.5 has 2 * 0.5 - 0.5 = 0.5. Both are 0 for a box.
    /// </summary>
    public float Radius, HalfLength;
    public Vector3 HalfExtents;
    public JVector Position;
    /// <summary>
    /// Starts as identity because a default quaternion is all zeros, which is no rotation.
    /// </summary>
    public JQuaternion Orientation = JQuaternion.Identity;
    public bool InTree;

    public ColliderProxy(Collider owner) => Owner = owner;

    /// <summary>
    /// Sizes arrive with the node's scale already applied, and orientation must be of unit length.
    /// This only rewrites the proxy's own fields; it does not tell the tree that the box has
    /// changed.
    /// </summary>
    public void Set(ShapeKind kind, Vector3 halfExtents, float radius, float halfLength, Vector3 position, Quaternion orientation)
    {
        Kind = kind;
        Radius = radius;
        HalfLength = halfLength;
        HalfExtents = halfExtents;
        switch (kind)
        {
            case ShapeKind.Box: BoxShape = SupportPrimitives.CreateBox(halfExtents.ToJ()); break;
            case ShapeKind.Sphere: SphereShape = SupportPrimitives.CreateSphere(radius); break;
            default: CapsuleShape = SupportPrimitives.CreateCapsule(radius, halfLength); break;
        }
        Position = position.ToJ();
        Orientation = orientation.ToJ();

        // Tight world box: boxes by their rotated extents, round shapes by their axis plus the radius.
        Vector3 extent;
        switch (kind)
        {
            case ShapeKind.Box:
                var m = Matrix4x4.CreateFromQuaternion(orientation);
                // The matrix rows are the box's turned axes, so each world extent sums one column,
                // with absolute values to reach the farthest corner. Half extents (2, 1, 1) turned
                // 90 degrees about Z give (1, 2, 1).
                extent = new Vector3(
                    MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
                    MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
                    MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
                break;
            case ShapeKind.Sphere:
                extent = new Vector3(radius);
                break;
            default:
                // The core runs along local Y, so its turned half vector gives the reach of its
                // ends, and the caps add the radius on every axis. With halfLength and radius 0.5,
                // lying along X, the extent is (1, 0.5, 0.5).
                var axis = Vector3.Abs(Vector3.Transform(Vector3.UnitY, orientation)) * halfLength;
                extent = axis + new Vector3(radius);
                break;
        }
        WorldBoundingBox = new JBoundingBox((position - extent).ToJ(), (position + extent).ToJ());
    }

    public Vector3 Center => Position.ToV();

    /// <summary>
    /// Colliders move by having their pose rewritten in Set, so there is no velocity to report.
    /// </summary>
    public override JVector Velocity => JVector.Zero;

    // The box is computed in Set; the tree calls this when it refits.
    public override void UpdateWorldBoundingBox(float dt) { }

    public override bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        switch (Kind)
        {
            case ShapeKind.Box: return NarrowPhase.RayCast(BoxShape, Orientation, Position, origin, direction, out lambda, out normal);
            case ShapeKind.Sphere: return NarrowPhase.RayCast(SphereShape, Orientation, Position, origin, direction, out lambda, out normal);
            default: return NarrowPhase.RayCast(CapsuleShape, Orientation, Position, origin, direction, out lambda, out normal);
        }
    }

    public override bool Sweep<T>(in T support, in JQuaternion orientation, in JVector position, in JVector sweep,
        out JVector pointA, out JVector pointB, out JVector normal, out float lambda)
    {
        // This proxy stands still during the sweep, so lambda is a fraction of the query shape's
        // own motion.
        var still = JVector.Zero;
        switch (Kind)
        {
            case ShapeKind.Box: return NarrowPhase.Sweep(support, BoxShape, orientation, Orientation, position, Position, sweep, still, out pointA, out pointB, out normal, out lambda);
            case ShapeKind.Sphere: return NarrowPhase.Sweep(support, SphereShape, orientation, Orientation, position, Position, sweep, still, out pointA, out pointB, out normal, out lambda);
            default: return NarrowPhase.Sweep(support, CapsuleShape, orientation, Orientation, position, Position, sweep, still, out pointA, out pointB, out normal, out lambda);
        }
    }

    public override bool Distance<T>(in T support, in JQuaternion orientation, in JVector position,
        out JVector pointA, out JVector pointB, out JVector normal, out float distance)
    {
        switch (Kind)
        {
            case ShapeKind.Box: return NarrowPhase.Distance(support, BoxShape, orientation, Orientation, position, Position, out pointA, out pointB, out normal, out distance);
            case ShapeKind.Sphere: return NarrowPhase.Distance(support, SphereShape, orientation, Orientation, position, Position, out pointA, out pointB, out normal, out distance);
            default: return NarrowPhase.Distance(support, CapsuleShape, orientation, Orientation, position, Position, out pointA, out pointB, out normal, out distance);
        }
    }

    /// <summary>Contact of a query shape (A) with this one (B): normal from A toward B, penetration positive when overlapping.</summary>
    public bool Collision<T>(in T support, in JQuaternion orientation, in JVector position,
        out JVector pointA, out JVector pointB, out JVector normal, out float penetration) where T : ISupportMappable
    {
        // Not an override, so callers need a ColliderProxy and not just a Shape.
        switch (Kind)
        {
            case ShapeKind.Box: return NarrowPhase.Collision(support, BoxShape, orientation, Orientation, position, Position, out pointA, out pointB, out normal, out penetration);
            case ShapeKind.Sphere: return NarrowPhase.Collision(support, SphereShape, orientation, Orientation, position, Position, out pointA, out pointB, out normal, out penetration);
            default: return NarrowPhase.Collision(support, CapsuleShape, orientation, Orientation, position, Position, out pointA, out pointB, out normal, out penetration);
        }
    }

    /// <summary>Exact overlap of two proxies at their current poses.</summary>
    public static bool Overlap(ColliderProxy a, ColliderProxy b)
    {
        // Resolves a's kind here and b's in OverlapWith, which covers all nine pairs with two
        // switches. For a sphere against a box, b receives the sphere and tests it against its
        // BoxShape.
        switch (a.Kind)
        {
            case ShapeKind.Box: return b.OverlapWith(a.BoxShape, a.Orientation, a.Position);
            case ShapeKind.Sphere: return b.OverlapWith(a.SphereShape, a.Orientation, a.Position);
            default: return b.OverlapWith(a.CapsuleShape, a.Orientation, a.Position);
        }
    }

    private bool OverlapWith<T>(in T support, in JQuaternion orientation, in JVector position) where T : ISupportMappable
    {
        switch (Kind)
        {
            case ShapeKind.Box: return NarrowPhase.Overlap(support, BoxShape, orientation, Orientation, position, Position);
            case ShapeKind.Sphere: return NarrowPhase.Overlap(support, SphereShape, orientation, Orientation, position, Position);
            default: return NarrowPhase.Overlap(support, CapsuleShape, orientation, Orientation, position, Position);
        }
    }

    /// <summary>
    /// Works in the shape's own frame: Position and Orientation are not applied, so direction must
    /// already be local.
    /// </summary>
    public override void SupportMap(in JVector direction, out JVector result)
    {
        switch (Kind)
        {
            case ShapeKind.Box: BoxShape.SupportMap(direction, out result); break;
            case ShapeKind.Sphere: SphereShape.SupportMap(direction, out result); break;
            default: CapsuleShape.SupportMap(direction, out result); break;
        }
    }

    /// <summary>
    /// Also local, where each shape is centred on the origin; the world position is Center.
    /// </summary>
    public override void GetCenter(out JVector point) => point = JVector.Zero;
}
