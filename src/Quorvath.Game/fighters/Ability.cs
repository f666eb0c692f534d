namespace Quorvath.Game;

/// <summary>
/// One thing a fighter does on an action button: a combo, rush or teleport attack, or a blast. Lives on
/// its own object under a form; the object is active while the ability plays.
/// </summary>
public class Ability : Component, IContentValidated
{
    public enum AbilityType { Combo = 0, Rush = 1, Teleport = 2, Blast = 3, Buff = 4 }

    public AbilityType abilityType;
    public string abilityName = "";
    public string animationTriggerName = "";
    public int cost;
    public Attack attack = new();
    public Blast blast = new();
    public Buff buff = new();

    public IEnumerable<string> ValidateContent()
    {
        if (abilityType != AbilityType.Blast) yield break;
        if (blast.projectile is null) yield return "a blast needs blast.projectile";
        if (blast.numberOfProjectiles <= 0) yield return $"blast.numberOfProjectiles {blast.numberOfProjectiles} releases nothing";
    }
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

    /// <summary>
    /// Releases this blast's projectiles for <paramref name="projectileOrigin"/>, paying the ability's cost for
    /// each. The template is configured in place before each copy is spawned; an arcane blast fans its copies
    /// evenly in the spawn point's vertical plane, highest first, with a little spread in speed.
    /// </summary>
    public void TriggerBlast(CharacterCore? projectileOrigin)
    {
        if (projectileOrigin is null || numberOfProjectiles <= 0) return;
        var template = projectile;
        var host = projectileOrigin.Object.Host;
        if (template is null || host is null) return;
        // Without a spawn point the blast leaves from the fighter itself.
        var from = spawnPoint ?? projectileOrigin.Node;
        var step = projectileSpreadRange / numberOfProjectiles;
        var offset = step * (numberOfProjectiles - 1) * 0.5f;
        var random = Engine.Random;
        for (var i = 0; i < numberOfProjectiles; i++)
        {
            projectileOrigin.characterStats?.AdjustEnergy(-(projectileOrigin.activeAbility?.cost ?? 0));
            var rotation = from.Rotation;
            var position = from.Position;
            template.origin = projectileOrigin;
            template.type = projectileType;
            template.arcane = arcane;
            template.Node.Rotation = rotation;
            template.arcaneDirection = Vector3.UnitZ;
            if (arcane)
            {
                template.arcaneDirection = Vector3.Normalize(new Vector3(0, offset, 1));
                offset -= step;
            }
            template.speed = arcane ? random.Range(projectileSpeed - 0.5f, projectileSpeed + 0.5f) : projectileSpeed;
            template.lifetime = projectileLifetime;
            template.rotateToTargetSpeed = rotateToTargetSpeed;
            template.knockbackSpeed = knockbackSpeed;
            template.knockbackTimer = knockbackTimer;
            template.damageMultiplier = damageMultiplier;
            template.targetEnergyRestore = targetEnergyRestore;
            template.stat = stat;
            template.areaOfEffectDistance = areaOfEffectDistance;
            if (projectileOrigin.characterTargeting?.target is { } target && target.IsAlive()) template.targetTag = target.Object.Tag;
            host.Spawn(template.Object, position, rotation);
            if (template.releaseGfx is { } gfx) Gfx.TriggerGfx(gfx, position, gfx.particleDuration, from.Forward, null);
            if (template.releaseSfx is { } sfx) Sfx.TriggerSfx(sfx, position);
        }
    }
}

/// <summary>Buff parameters; carried by content, not read by the fight.</summary>
[Serializable]
public class Buff
{
    public int value;
}
