namespace Quorvath.Game;

/// <summary>
/// One thing a fighter does on an action button: a combo, rush or teleport attack, or a blast. Lives on
/// its own object under a form; the object is active while the ability plays.
/// </summary>
public class Ability : Component
{
    public enum AbilityType { Combo = 0, Rush = 1, Teleport = 2, Blast = 3, Buff = 4 }

    public AbilityType abilityType;
    public string abilityName = "";
    public string animationTriggerName = "";
    public int cost;
    public Attack attack = new();
    public Blast blast = new();
    public Buff buff = new();
}

/// <summary>Melee parameters of an ability.</summary>
[Serializable]
public class Attack
{
    public float damageMultiplier = 1f;
    public int targetEnergyRestore;
    public float teleportDistance;
}

/// <summary>Projectile parameters of an ability; written into the projectile template just before each copy is spawned.</summary>
[Serializable]
public partial class Blast
{
    public enum ProjectileType { Normal = 0, Homing = 1 }

    public ProjectileType projectileType;
    public EnergyProjectile? projectile;
    public SceneNode? spawnPoint;
    public int numberOfProjectiles = 1;
    public float projectileSpreadRange = 1f;
    public bool disableInterupt;
    public bool arcane;
    public float projectileSpeed;
    public float projectileLifetime;
    public float rotateToTargetSpeed = 5f;
    public float knockbackSpeed;
    public float knockbackTimer;
    public float damageMultiplier = 1f;
    public long stat;
    public int targetEnergyRestore;
    public float areaOfEffectDistance = 3f;

    /// <summary>Releases this blast's projectiles for <paramref name="projectileOrigin"/>.</summary>
    public void TriggerBlast(CharacterCore? projectileOrigin) => throw new NotImplementedException();
}

/// <summary>Buff parameters; carried by content, not read by the fight.</summary>
[Serializable]
public class Buff
{
    public int value;
}
