using System.Numerics;

namespace Quorvath.Platform.Physics;

/// <summary>Base of the collision shapes on scene objects. Solid colliders block movers; triggers report overlaps.</summary>
/// <remarks>
/// A collider takes its layer and tag from its object and follows its node. It is in its scene's
/// <see cref="PhysicsWorld"/> while it is active and enabled.
/// </remarks>
public abstract class Collider : Component
{
    // Ids key ignored pairs, so they stay unique for the whole process.
    [ProcessWide] private static int _nextInstanceId;

    private protected Collider() => InstanceId = Interlocked.Increment(ref _nextInstanceId);

    /// <summary>A trigger reports OnVolumeEnter and blocks nothing.</summary>
    public bool IsTrigger;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center;

    /// <summary>The object's physics layer (0–31).</summary>
    public int Layer => Object.Layer;

    /// <summary>The object's tag.</summary>
    public string Tag => Object.Tag;

    /// <summary>The world this collider is in; null while inactive, disabled or destroyed.</summary>
    public PhysicsWorld? World { get; internal set; }

    /// <summary>World-space bounding box of the shape as the queries last saw it; false when not in a world.</summary>
    public bool TryGetWorldBounds(out Vector3 min, out Vector3 max)
    {
        World?.SyncTransforms();
        if (World is null || Proxy is null) { min = max = default; return false; }
        var box = Proxy.WorldBoundingBox;
        min = box.Min.ToV();
        max = box.Max.ToV();
        return true;
    }

    // Stable identity for ignore rules; a fresh one per registration for trigger overlaps.
    internal readonly int InstanceId;
    internal int RegistrationId;
    internal int ListIndex = -1;
    internal ColliderProxy? Proxy;
    internal List<Collider>? IgnoredPartners;

    private int _syncedVersion = -1;
    private ShapeParams _syncedParams;

    /// <summary>Reports overlaps as a trigger right now.</summary>
    internal virtual bool ActsAsTrigger => IsTrigger;
    /// <summary>Blocks movers right now.</summary>
    internal virtual bool ActsAsSolid => !IsTrigger;
    /// <summary>Seen by queries, triggers and movers at all right now.</summary>
    internal virtual bool Present => true;

    /// <summary>The authored values the shape depends on, to notice edits made at run time.</summary>
    internal abstract ShapeParams Params { get; }

    /// <summary>The shape in world units for a node of this (absolute) scale, with its rotation relative to the node.</summary>
    internal abstract void BuildShape(Vector3 scale, out ShapeKind kind, out Vector3 halfExtents, out float radius, out float halfLength, out Quaternion localRotation);

    /// <summary>False for shapes that stay upright whatever the node's rotation.</summary>
    internal virtual bool FollowsRotation => true;

    internal bool NeedsSync => _syncedVersion != Node.Version || !_syncedParams.Equals(Params);

    /// <summary>Recomputes the shape and pose from the node and the fields.</summary>
    internal void RefreshShape()
    {
        var node = Node;
        var scale = Vector3.Abs(node.LossyScale);
        BuildShape(scale, out var kind, out var half, out var radius, out var halfLength, out var localRotation);
        var position = node.TransformPoint(Center);
        var rotation = FollowsRotation ? Quaternion.Normalize(node.Rotation * localRotation) : localRotation;
        Proxy ??= new ColliderProxy(this);
        Proxy.Set(kind, half, radius, halfLength, position, rotation);
        _syncedVersion = node.Version;
        _syncedParams = Params;
    }

    internal static float Positive(float v) => float.IsFinite(v) && v > 1e-4f ? v : 1e-4f;

    protected sealed override void OnActivate() => Host.GetSystem<PhysicsWorld>().Register(this);

    protected sealed override void OnDeactivate() => World?.Unregister(this);

    internal override void OnRemovedByEngine()
    {
        World?.Unregister(this);
        Object.Host?.FindSystem<PhysicsWorld>()?.ForgetIgnoredPairs(this);
    }
}

/// <summary>Raw shape settings of a collider; compared to notice changes.</summary>
internal readonly record struct ShapeParams(Vector3 Center, Vector3 A, Vector3 B);
