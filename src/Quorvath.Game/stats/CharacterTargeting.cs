/*
 * Keeps the list of opponents a fighter knows and makes the nearest living one its target.
 * Opponents arrive through AddTarget or when a player's fighter enters the volume, which records
 * each in the other's list. OnFrame drops dead entries, sorts by distance and, when the first
 * entry changes, stores its node, core and stats together. The geometry methods answer for a given
 * node or, without one, for that target, with fallback answers when the node is gone.
 */
namespace Quorvath.Game;

/// <summary>The opponents a fighter knows, the nearest as its current target, and the geometry questions asked about it.</summary>
public partial class CharacterTargeting : Component
{
    /// <summary>
    /// Matches the point 10 units ahead that TargetPosition gives without a target; change the two
    /// together.
    /// </summary>
    private const float NoTargetDistance = 10f;

    [RuntimeOnly] public SceneNode? target;
    public List<SceneNode> targetArray = new();
    [RuntimeOnly] public CharacterCore? characterCore;
    [RuntimeOnly] public CharacterStats? characterStats;
    internal CharacterCore? targetCharacterCore;
    internal CharacterStats? targetCharacterStats;
    [RuntimeOnly] public Vector3 targetDirection;
    [RuntimeOnly] public Vector3 targetPosition;
    [RuntimeOnly] public float targetDistance;

    private readonly ByDistance _byDistance = new();
    private Comparison<SceneNode>? _compare;

    public void CharacterTargetingInit()
    {
        // Forgets opponents added earlier, so this has to run before any are registered.
        targetArray = new List<SceneNode>();
        if (GetComponent<CharacterCore>() is null) Log.Error("CharacterCore component missing on " + Object.Name);
    }

    public void AddTarget(SceneNode? node)
    {
        if (node is null || targetArray.Contains(node)) return;
        targetArray.Add(node);
    }

    public void RemoveTarget(SceneNode? node)
    {
        if (node is null) return;
        // The target field may still hold this node until the next OnFrame picks again.
        targetArray.Remove(node);
    }

    public void SortTargetsByDistance()
    {
        if (targetArray.Count < 2) return;
        // Compare reads From, so it is set before each sort.
        _byDistance.From = Node.Position;
        // Sorting with a comparer object makes a delegate of it on every call; one made once does not.
        _compare ??= _byDistance.Compare;
        targetArray.Sort(_compare);
    }

    public Vector3 CharacterPosition() => Node.Position;

    // An explicit node wins over the current target; a node whose object is gone counts as none.
    private SceneNode? Pick(SceneNode? _target) => _target is not null ? Alive(_target) : Alive(target);

    private static SceneNode? Alive(SceneNode? n) => n.IsAlive() ? n : null;

    public Vector3 TargetPosition(SceneNode? _target = null) =>
        Pick(_target) is { } t ? t.Position : Node.Position + Node.Forward * 10f;

    public Vector3 TargetDirection(SceneNode? _target = null, bool disregardYAxis = false)
    {
        if (Pick(_target) is not { } t) return Node.Forward;
        var delta = t.Position - Node.Position;
        // Two fighters on one point have no direction between them; a NaN would spread into every move.
        if (delta.LengthSquared() < 1e-12f) return Node.Forward;
        var dir = Vector3.Normalize(delta);
        // Flattened after normalising, so the result can be shorter than 1: (0.6, 0.8, 0) becomes
        // (0.6, 0, 0).
        if (disregardYAxis) dir.Y = 0;
        return dir;
    }

    public float TargetDistance(SceneNode? _target = null)
    {
        if (Pick(_target) is not { } t) return NoTargetDistance;
        // Takes half of each fighter's X scale off the distance between centres: 5 apart with
        // scales 1 and 2 gives 3.5. Overlapping fighters can get a negative distance.
        return Vector3.Distance(t.Position, Node.Position) - 0.5f * (t.LocalScale.X + Node.LocalScale.X);
    }

    public CharacterCore? TargetCharacterCore(SceneNode? _target = null)
    {
        // A given node is looked up on the spot; the current target uses the component stored by
        // OnFrame.
        if (_target is not null) return Alive(_target)?.Object.GetComponent<CharacterCore>();
        return Alive(target) is null ? null : targetCharacterCore;
    }

    public CharacterStats? TargetCharacterStats(SceneNode? _target = null)
    {
        if (_target is not null) return Alive(_target)?.Object.GetComponent<CharacterStats>();
        return Alive(target) is null ? null : targetCharacterStats;
    }

    /// <summary>
    /// With a unit Forward this is a cosine: 1 straight ahead, 0 to the side, -1 behind. Without a
    /// target it is 1, because the direction falls back to Forward.
    /// </summary>
    public float IsFacingTarget(SceneNode? _target = null) => Vector3.Dot(TargetDirection(_target, false), Node.Forward);

    /// <summary>
    /// The Dead check reads this component's characterCore, not the target's, and a missing core
    /// counts as not dead.
    /// </summary>
    public bool IsTargetInRange(SceneNode? _target, float distance, float facingToTarget) =>
        TargetDistance(_target) < distance
        && IsFacingTarget(_target) > facingToTarget
        && !(characterCore?.stateMachine?.IsState(CharacterCore.Keys.Dead) ?? false);

    protected override void OnFrame()
    {
        // Measured before the target is picked again, so on a frame that changes target these
        // three still describe the previous one.
        targetDirection = TargetDirection(null, false);
        targetPosition = TargetPosition(null);
        targetDistance = TargetDistance(null);

        // Objects destroyed without going through death (a scene cleared, a stage that removes them) leave the list.
        for (var i = targetArray.Count - 1; i >= 0; i--)
            if (!targetArray[i].IsAlive()) targetArray.RemoveAt(i);

        if (targetArray.Count == 0)
        {
            target = null;
            targetCharacterCore = null;
            targetCharacterStats = null;
            return;
        }

        SortTargetsByDistance();
        var nearest = targetArray[0];
        if (nearest != target)
        {
            target = nearest;
            targetCharacterCore = nearest.Object.GetComponent<CharacterCore>();
            targetCharacterStats = nearest.Object.GetComponent<CharacterStats>();
        }
    }

    protected override void OnVolumeEnter(Collider other)
    {
        var otherObject = other.Object;
        if (!otherObject.CompareTag("Player")) return;
        var otherTargeting = otherObject.GetComponent<CharacterTargeting>();
        if (otherTargeting is null)
        {
            Log.Error("There is no CharacterTargeting component on " + otherObject.Name);
            return;
        }
        otherTargeting.AddTarget(Node);
        AddTarget(otherObject.Node);
    }

    private sealed class ByDistance : IComparer<SceneNode>
    {
        public Vector3 From;

        /// <summary>
        /// Squared distances sort the same way as real ones, without the square root.
        /// </summary>
        public int Compare(SceneNode? a, SceneNode? b) =>
            Vector3.DistanceSquared(a!.Position, From).CompareTo(Vector3.DistanceSquared(b!.Position, From));
    }
}
