namespace Quorvath.Game;

/// <summary>The enemy AI's states; a state's key is the member's name.</summary>
public enum EnemyStates
{
    Wait = 0, Idle = 1, Aware = 2, Chase = 3, Attack = 4, Blast = 5, Defend = 6, PowerUp = 7, PowerDash = 8, Transform = 9, Retreat = 10,
}

/// <summary>
/// Drives an enemy fighter's core as player input does: distance thresholds move it between idling,
/// noticing, chasing, attacking and retreating, and an action timer asks the decision rules what to do.
/// </summary>
public partial class EnemyAI : Component
{
    internal bool isInitialized;
    public bool triggerDrop;
    public StateMachine? stateMachine;
    public long expValue;
    public CharacterCore? characterCore;
    public CharacterTargeting? characterTargeting;
    public CharacterStats? characterStats;
    public float inputX;
    public float inputY;
    public float actionTime = 2f;
    public EnemyType enemyType;
    public AIProfile? profile;
    public EnemyDropCollection? dropCollection;
    public int transformationCount;
    public int currentTransformationLevel;
    public int transformationsUsed;
    internal float finishTransformTime = 2f;
    internal bool hasTransformed;
    internal List<SceneNode> incomingProjectiles = new();
    internal bool defendProjectiles;
    internal bool defendListnened;
    internal bool defendHitListened;
    internal bool smallBlast;
    internal bool bigBlast;

    public void InitEnemyAI() => throw new NotImplementedException();
    public void HandleTransformations() => throw new NotImplementedException();
    public void TransformationMachine(StateMachine.DelegateMethod? logic) => throw new NotImplementedException();
    public void EnemyHubLogic() => throw new NotImplementedException();
    public float TargetPowerLevelRatioCompare => throw new NotImplementedException();
    public void AddIncomingProjectile(SceneNode projectile) => throw new NotImplementedException();
    public void ClearIncomingProjectile(SceneNode projectile) => throw new NotImplementedException();
}

/// <summary>Decision and distance settings of the enemy AI; one spawned copy is shared by the enemies of a fight.</summary>
public partial class AIProfile : Component
{
    public int rank = 1;
    public float actionTime = 2f;
    public float awareDistance = 15f;
    public float chaseDistance = 10f;
    public float attackDistance = 3f;
    public float retreatDistance = 5f;
    public bool canAttack;
    public bool canRushAttack;
    public bool canTeleportAttack;
    public bool canPrimaryBlast;
    public bool canSecondaryBlast;
    public int blastChance;
    public bool canTeleport;
    public int teleportChance;
    public bool canDefend;
    public int defendChance;
    public bool canPowerUp;
    public int powerUpChance;
    public bool canPowerDash;
    public int powerDashChance;
    public bool canRetreat;
    public int retreatChance;
}
