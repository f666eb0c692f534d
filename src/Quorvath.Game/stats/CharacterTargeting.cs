namespace Quorvath.Game;

/// <summary>The opponents a fighter knows, the nearest as its current target, and the geometry questions asked about it.</summary>
public partial class CharacterTargeting : Component
{
    public SceneNode? target;
    public List<SceneNode> targetArray = new();
    public CharacterCore? characterCore;
    public CharacterStats? characterStats;
    internal CharacterCore? targetCharacterCore;
    internal CharacterStats? targetCharacterStats;
    public Vector3 targetDirection;
    public Vector3 targetPosition;
    public float targetDistance;

    public void CharacterTargetingInit() => throw new NotImplementedException();
    public void AddTarget(SceneNode? node) => throw new NotImplementedException();
    public void RemoveTarget(SceneNode? node) => throw new NotImplementedException();
    public void SortTargetsByDistance() => throw new NotImplementedException();
    public Vector3 CharacterPosition() => throw new NotImplementedException();
    public Vector3 TargetPosition(SceneNode? _target = null) => throw new NotImplementedException();
    public Vector3 TargetDirection(SceneNode? _target = null, bool disregardYAxis = false) => throw new NotImplementedException();
    public float TargetDistance(SceneNode? _target = null) => throw new NotImplementedException();
    public CharacterCore? TargetCharacterCore(SceneNode? _target = null) => throw new NotImplementedException();
    public CharacterStats? TargetCharacterStats(SceneNode? _target = null) => throw new NotImplementedException();
    public float IsFacingTarget(SceneNode? _target = null) => throw new NotImplementedException();
    public bool IsTargetInRange(SceneNode? _target, float distance, float facingToTarget) => throw new NotImplementedException();
}
