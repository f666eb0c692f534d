using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Quorvath.Platform.Physics;

/// <summary>
/// The colliders of one scene host and what is asked of them: ray and line casts, the movers' sweeps,
/// ignore rules and trigger enter events. Reached through <c>host.GetSystem&lt;PhysicsWorld&gt;()</c>
/// or <see cref="PhysicsQueries"/>.
/// </summary>
/// <remarks>
/// Colliders follow their nodes lazily: before each query, move and physics step, only colliders whose
/// node changed (or whose shape fields were edited) are refitted in the tree. Ignore rules live as long
/// as the host, across scene loads; pair rules end when either collider is destroyed.
/// </remarks>
public sealed class PhysicsWorld : EngineSystem
{
    /// <summary>A layer mask that takes every layer.</summary>
    public const int AllLayers = ~0;

    private readonly DynamicTree _tree = new(static (_, _) => false);
    private readonly List<Collider> _colliders = new();
    private readonly uint[] _layerIgnores = new uint[32];
    private readonly HashSet<long> _ignoredPairs = new();
    private HashSet<long> _overlaps = new(), _previousOverlaps = new();
    private readonly List<(Collider Trigger, Collider Other)> _enters = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private int _nextRegistration;

    // Filters are made once and read the query's settings from these fields, so queries allocate nothing.
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private int _rayMask;
    private bool _rayIgnoreTriggers;
    private Collider? _sweeper;

    public PhysicsWorld()
    {
        _rayPre = RayAccepts;
        // A ray that starts inside a shape reports it at distance 0 with no normal; such shapes are not hit.
        _rayPost = static r => r.Normal.X != 0 || r.Normal.Y != 0 || r.Normal.Z != 0;
        _sweepPre = SweepAccepts;
    }

    /// <summary>Colliders currently in the world.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    // ---- ignore rules -----------------------------------------------------------------------------------

    /// <summary>Colliders on these two layers stop colliding and triggering with each other (or start again).</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            _layerIgnores[layerA] |= 1u << layerB;
            _layerIgnores[layerB] |= 1u << layerA;
        }
        else
        {
            _layerIgnores[layerA] &= ~(1u << layerB);
            _layerIgnores[layerB] &= ~(1u << layerA);
        }
    }

    /// <summary>Whether colliders on these two layers ignore each other.</summary>
    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (_layerIgnores[layerA] & (1u << layerB)) != 0;
    }

    /// <summary>These two colliders stop colliding and triggering with each other (or start again).</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a.Object.Host != Host || b.Object.Host != Host)
            throw new InvalidOperationException($"IgnoreCollision: '{a}' and '{b}' must both be in this scene (templates have no collisions).");
        if (a == b) return;
        var key = PairKey(a.InstanceId, b.InstanceId);
        if (ignore)
        {
            if (!_ignoredPairs.Add(key)) return;
            (a.IgnoredPartners ??= new()).Add(b);
            (b.IgnoredPartners ??= new()).Add(a);
        }
        else if (_ignoredPairs.Remove(key))
        {
            a.IgnoredPartners!.Remove(b);
            b.IgnoredPartners!.Remove(a);
        }
    }

    /// <summary>Whether this pair of colliders was told to ignore each other.</summary>
    public bool GetIgnoreCollision(Collider a, Collider b) =>
        a.IgnoredPartners is { Count: > 0 } && b.IgnoredPartners is { Count: > 0 } && _ignoredPairs.Contains(PairKey(a.InstanceId, b.InstanceId));

    /// <summary>
    /// Whether two colliders may collide or trigger at all: not the same, not ignored by pair or layers,
    /// and not on one object or one parent chain (an object's colliders travel together).
    /// </summary>
    public bool CanInteract(Collider a, Collider b)
    {
        if (a == b) return false;
        if ((_layerIgnores[a.Object.Layer] & (1u << b.Object.Layer)) != 0) return false;
        if (GetIgnoreCollision(a, b)) return false;
        var na = a.Node;
        var nb = b.Node;
        return !na.IsChildOf(nb) && !nb.IsChildOf(na);
    }

    internal void ForgetIgnoredPairs(Collider c)
    {
        if (c.IgnoredPartners is not { Count: > 0 } partners) return;
        foreach (var p in partners)
        {
            _ignoredPairs.Remove(PairKey(c.InstanceId, p.InstanceId));
            p.IgnoredPartners?.Remove(c);
        }
        partners.Clear();
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
    }

    private static long PairKey(int a, int b) =>
        a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    // ---- registry ---------------------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.World == this) return;
        c.World?.Unregister(c);
        c.World = this;
        c.RegistrationId = ++_nextRegistration;
        c.ListIndex = _colliders.Count;
        _colliders.Add(c);
        c.RefreshShape();
        _tree.AddProxy(c.Proxy!, false);
        c.Proxy!.InTree = true;
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this) return;
        var last = _colliders[^1];
        _colliders[c.ListIndex] = last;
        last.ListIndex = c.ListIndex;
        _colliders.RemoveAt(_colliders.Count - 1);
        c.ListIndex = -1;
        c.World = null;
        if (c.Proxy is { InTree: true } proxy)
        {
            _tree.RemoveProxy(proxy);
            proxy.InTree = false;
        }
    }

    /// <summary>Brings every collider whose node moved (or whose shape was edited) up to date in the tree.</summary>
    public void SyncTransforms()
    {
        var list = _colliders;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.NeedsSync) Refit(c);
        }
    }

    internal void Refit(Collider c)
    {
        c.RefreshShape();
        if (c.Proxy is { InTree: true } proxy) _tree.Update(proxy);
    }

    // ---- ray and line casts -----------------------------------------------------------------------------

    /// <summary>
    /// The nearest collider along a ray within <paramref name="maxDistance"/>, among the layers in
    /// <paramref name="layerMask"/>; triggers are skipped when <paramref name="ignoreTriggers"/> is set.
    /// A collider the ray starts inside is not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool ignoreTriggers, out RayHit hit)
    {
        hit = default;
        var lengthSq = direction.LengthSquared();
        if (!(lengthSq > 1e-12f) || !float.IsFinite(lengthSq) || !IsFinite(origin) || float.IsNaN(maxDistance) || maxDistance <= 0) return false;
        var dir = direction / MathF.Sqrt(lengthSq);
        SyncTransforms();
        _rayMask = layerMask;
        _rayIgnoreTriggers = ignoreTriggers;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        var found = float.IsPositiveInfinity(maxDistance)
            ? _tree.RayCast(origin.ToJ(), dir.ToJ(), _rayPre, _rayPost, out proxy, out normal, out lambda)
            : _tree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not ColliderProxy cp) return false;
        hit = new RayHit(cp.Owner, origin + dir * lambda, normal.ToV(), lambda);
        return true;
    }

    /// <summary>The collider nearest to <paramref name="from"/> on the segment to <paramref name="to"/>.</summary>
    public bool Linecast(Vector3 from, Vector3 to, int layerMask, bool ignoreTriggers, out RayHit hit)
    {
        var d = to - from;
        var length = d.Length();
        // A hair past the end so a surface exactly at the end point counts.
        return Raycast(from, d, length + 1e-5f, layerMask, ignoreTriggers, out hit);
    }

    private bool RayAccepts(IDynamicTreeProxy p) =>
        p is ColliderProxy { Owner: var c } && c.Present && (_rayMask & (1 << c.Object.Layer)) != 0 && !(_rayIgnoreTriggers && c.ActsAsTrigger);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ---- mover support ----------------------------------------------------------------------------------

    /// <summary>
    /// First solid collider a mover's capsule meets sweeping from <paramref name="position"/> by <paramref name="sweep"/>;
    /// where it touches, and which way, the caller takes from the exact contact (<see cref="Penetration"/>).
    /// </summary>
    internal bool SweepMover(CharacterMover mover, Vector3 position, Vector3 sweep, out Collider other, out Vector3 towardOther, out float fraction)
    {
        var proxy = mover.Proxy!;
        _sweeper = mover;
        var orientation = JQuaternion.Identity;
        var pos = position.ToJ();
        var dir = sweep.ToJ();
        var found = _tree.SweepCastCapsule(proxy.Radius, proxy.HalfLength, orientation, pos, dir, 1f, _sweepPre, null,
            out var hitProxy, out _, out _, out var normal, out fraction);
        _sweeper = null;
        if (!found || hitProxy is not ColliderProxy cp)
        {
            other = null!;
            towardOther = default;
            fraction = 1;
            return false;
        }
        other = cp.Owner;
        towardOther = normal.ToV();
        return true;
    }

    /// <summary>
    /// Contact of a mover's capsule placed at <paramref name="position"/> with one collider: the way out, how far
    /// (negative: the gap) and the nearest point of the other's surface. Exact for every shape there is.
    /// </summary>
    internal static void Penetration(CharacterMover mover, Vector3 position, Collider other, out Vector3 awayFromOther, out float depth, out Vector3 pointOnOther)
    {
        var proxy = mover.Proxy!;
        Contacts.Of(Contacts.Capsule.Upright(position, proxy.Radius, proxy.HalfLength), other.Proxy!, out awayFromOther, out depth, out pointOnOther, TieSide(mover, other));
    }

    // Two fighters standing exactly on one another part with the earlier-registered one toward −X.
    private static float TieSide(Collider mover, Collider other) => mover.RegistrationId < other.RegistrationId ? -1f : 1f;

    /// <summary>The solid collider a mover's capsule at <paramref name="position"/> sinks into deepest, if any.</summary>
    internal bool DeepestOverlap(CharacterMover mover, Vector3 position, out Collider other, out Vector3 awayFromOther, out float depth, out Vector3 pointOnOther)
    {
        var proxy = mover.Proxy!;
        var capsule = Contacts.Capsule.Upright(position, proxy.Radius, proxy.HalfLength);
        var reach = new Vector3(proxy.Radius, proxy.HalfLength + proxy.Radius, proxy.Radius);
        _candidates.Clear();
        _tree.Query(_candidates, new JBoundingBox((position - reach).ToJ(), (position + reach).ToJ()));
        other = null!;
        awayFromOther = pointOnOther = default;
        depth = 0;
        foreach (var candidate in _candidates)
        {
            if (candidate is not ColliderProxy cp || cp == proxy) continue;
            var c = cp.Owner;
            if (!Blocks(mover, c)) continue;
            Contacts.Of(capsule, cp, out var away, out var d, out var point, TieSide(mover, c));
            if (d <= depth) continue;
            (other, awayFromOther, depth, pointOnOther) = (c, away, d, point);
        }
        return other is not null;
    }

    private bool SweepAccepts(IDynamicTreeProxy p) => p is ColliderProxy { Owner: var c } && Blocks(_sweeper!, c);

    // What stops a mover: the sweep and the overlap at a move's start must agree on it.
    private bool Blocks(Collider mover, Collider c) => c.ActsAsSolid && CanInteract(mover, c);

    // ---- triggers ---------------------------------------------------------------------------------------

    protected internal override void PhysicsStep(float step)
    {
        SyncTransforms();
        FindTriggerEnters();
        SendTriggerEnters();
    }

    private void FindTriggerEnters()
    {
        (_overlaps, _previousOverlaps) = (_previousOverlaps, _overlaps);
        _overlaps.Clear();
        _enters.Clear();
        var list = _colliders;
        for (var i = 0; i < list.Count; i++)
        {
            var trigger = list[i];
            if (!trigger.ActsAsTrigger) continue;
            var proxy = trigger.Proxy!;
            var box = proxy.WorldBoundingBox;
            _candidates.Clear();
            _tree.Query(_candidates, box);
            foreach (var candidate in _candidates)
            {
                if (candidate is not ColliderProxy otherProxy || otherProxy == proxy) continue;
                var other = otherProxy.Owner;
                if (!other.Present) continue;
                var key = PairKey(trigger.RegistrationId, other.RegistrationId);
                if (_overlaps.Contains(key)) continue; // two triggers: already seen from the other side
                var otherBox = otherProxy.WorldBoundingBox;
                if (JBoundingBox.Disjoint(box, otherBox)) continue;
                if (!CanInteract(trigger, other) || !ColliderProxy.Overlap(proxy, otherProxy)) continue;
                _overlaps.Add(key);
                if (!_previousOverlaps.Contains(key)) _enters.Add((trigger, other));
            }
        }
    }

    private void SendTriggerEnters()
    {
        for (var i = 0; i < _enters.Count; i++)
        {
            var (trigger, other) = _enters[i];
            SendVolumeEnter(trigger, other);
            SendVolumeEnter(other, trigger);
        }
        _enters.Clear();
    }

    // Either side may be switched off by the other's handler; it then hears nothing.
    private void SendVolumeEnter(Collider receiver, Collider other)
    {
        if (receiver.World != this) return;
        var comps = receiver.Object.ComponentList;
        var n = comps.Count;
        for (var i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Hooks.VolumeEnter || !c.Activated || c.Removed) continue;
            try { c.CallVolumeEnter(other); }
            catch (Exception e) { Host.Fault(c, "OnVolumeEnter", e); }
        }
    }
}
