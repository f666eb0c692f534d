using System.Numerics;

namespace Quorvath.Platform.Physics;

/// <summary>
/// Ray and line casts and ignore rules against the running scene's <see cref="PhysicsWorld"/>
/// (the host in <see cref="Engine.Host"/>). The short forms take every layer and skip triggers.
/// </summary>
public static class PhysicsQueries
{
    /// <summary>A layer mask that takes every layer.</summary>
    public const int AllLayers = PhysicsWorld.AllLayers;

    // Looked up once per host: queries run many times a frame and must not allocate.
    private static SceneHost? _cachedHost;
    private static PhysicsWorld? _cachedWorld;

    // The cache holds the last host alive until the next query; a new run lets it go.
    [ResetsRunState]
    private static void ResetRunState() => (_cachedHost, _cachedWorld) = (null, null);

    /// <summary>The physics world of the running scene.</summary>
    public static PhysicsWorld World
    {
        get
        {
            var host = Engine.Host ?? throw new InvalidOperationException("Physics queries need a running scene host.");
            if (host != _cachedHost || _cachedWorld is null)
            {
                _cachedWorld = host.GetSystem<PhysicsWorld>();
                _cachedHost = host;
            }
            return _cachedWorld;
        }
    }

    /// <summary>A mask of the given layers.</summary>
    public static int LayerMask(params ReadOnlySpan<int> layers)
    {
        var mask = 0;
        foreach (var l in layers)
        {
            if (l is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layers), l, "Layers are 0 to 31.");
            mask |= 1 << l;
        }
        return mask;
    }

    /// <inheritdoc cref="PhysicsWorld.Raycast"/>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool ignoreTriggers, out RayHit hit) =>
        World.Raycast(origin, direction, maxDistance, layerMask, ignoreTriggers, out hit);

    /// <summary>The nearest solid collider (any layer, triggers skipped) along a ray.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit) =>
        World.Raycast(origin, direction, maxDistance, AllLayers, true, out hit);

    /// <inheritdoc cref="PhysicsWorld.Linecast"/>
    public static bool Linecast(Vector3 from, Vector3 to, int layerMask, bool ignoreTriggers, out RayHit hit) =>
        World.Linecast(from, to, layerMask, ignoreTriggers, out hit);

    /// <summary>The solid collider (any layer, triggers skipped) nearest to <paramref name="from"/> on the segment.</summary>
    public static bool Linecast(Vector3 from, Vector3 to, out RayHit hit) =>
        World.Linecast(from, to, AllLayers, true, out hit);

    /// <inheritdoc cref="PhysicsWorld.IgnoreCollision"/>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        var host = a.Object.Host ?? throw new InvalidOperationException($"IgnoreCollision: '{a}' is a template, not in a scene.");
        host.GetSystem<PhysicsWorld>().IgnoreCollision(a, b, ignore);
    }

    /// <inheritdoc cref="PhysicsWorld.IgnoreLayerCollision"/>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) =>
        World.IgnoreLayerCollision(layerA, layerB, ignore);

    /// <inheritdoc cref="PhysicsWorld.GetIgnoreLayerCollision"/>
    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => World.GetIgnoreLayerCollision(layerA, layerB);
}
