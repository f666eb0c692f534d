namespace Quorvath.Game;

/// <summary>
/// A blast's projectile: flies straight or homes on its target, ends on touching something or when its
/// lifetime runs out, and then damages every opponent of its launcher within its radius.
/// </summary>
public partial class EnergyProjectile : Component
{
    public Sfx? releaseSfx;
    public Gfx? releaseGfx;
    public Sfx? explosionSfx;
    public Gfx? explosionGfx;
    public bool isAoe;
    public Gfx? aoeHitGfx;
    public Gfx? aoeBlockGfx;
    public EnemyAI? enemyAI;
    public SceneNode? target;
    public CharacterCore? origin;
    public Blast.ProjectileType type;
    public bool arcane;
    public float speed;
    public float lifetime;
    public float rotateToTargetSpeed;
    public float knockbackSpeed;
    public float knockbackTimer;
    public float damageMultiplier;
    public int targetEnergyRestore;
    public long stat;
    public float areaOfEffectDistance;
    public Vector3 arcaneDirection;
    public Vector3 lookDirection;
    public Vector3 targetPosition;
    public string targetTag = "";

    public void UpdateDirection(Vector3 newMoveDirection) => throw new NotImplementedException();
}

/// <summary>On a direct hit, the launcher teleports to the target and performs a follow-up ability.</summary>
public partial class EnergyProjectileCollisionTrigger : Component
{
    public Ability? abilityToTrigger;

    public void TriggerAbility(CharacterCore? origin) => throw new NotImplementedException();
}

/// <summary>Marks an explosion object; it has no behaviour of its own.</summary>
public class EnergyExplosion : Component;
