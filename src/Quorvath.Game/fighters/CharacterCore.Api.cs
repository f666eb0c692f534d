/*
 * Declares the calls that projectiles, abilities and other components make on a fighter, grouped
 * by concern. Each member here throws NotImplementedException when called or read, so a path that
 * reaches one stops there. EnergyProjectile.OutputDamage, for example, asks IsState before it
 * changes a victim's stats, and calls the hit and knockback operations afterwards. Keep the
 * signatures in step with those callers when a body moves out.
 */
namespace Quorvath.Game;

// The fighter's operations as other components call them. Bodies move to the partial file of their
// concern as they are built; this file shrinks to nothing.
public partial class CharacterCore
{
    // Locomotion and start-up.
    public void CharacterCoreInit() => throw new NotImplementedException();
    public void CreateStateList() => throw new NotImplementedException();
    /// <summary>
    /// A property, yet it throws on a plain read, so even a condition that only tests it fails. The
    /// same holds for canPowerUp.
    /// </summary>
    public bool canPowerDash => throw new NotImplementedException();
    public bool canPowerUp => throw new NotImplementedException();
    public void AdjustPowerDashAltitude() => throw new NotImplementedException();
    public void _animationPowerDashTrigger() => throw new NotImplementedException();
    public void _animationJumpTrigger() => throw new NotImplementedException();

    /// <summary>True when the fighter's state machine is in <paramref name="state"/>.</summary>
    public bool IsState(CharacterStates state) => throw new NotImplementedException();
    /// <summary>Switches the fighter's state machine (enter and exit callbacks run at once).</summary>
    public void TargetState(CharacterStates state) => throw new NotImplementedException();

    // Melee.
    public void TriggerHitState() => throw new NotImplementedException();
    /// <summary>
    /// EnergyProjectile.OutputDamage calls this for every victim it reaches, blocking ones
    /// included, whereas TriggerHitState is called only for those that take damage. A body must
    /// therefore not assume that health was lost.
    /// </summary>
    public void TriggerHitStatus() => throw new NotImplementedException();
    public void HitStatusReset() => throw new NotImplementedException();
    /// <summary>
    /// The timer comes before the speed, and both are floats, so swapped arguments would compile
    /// unnoticed. EnergyProjectile passes the reverse of its flight direction, which points from
    /// the victim back along the projectile's path.
    /// </summary>
    public void TriggerKnockback(Vector3 adjustLookDirection, float adjustKnockbackTimer, float adjustKnockbackSpeed) => throw new NotImplementedException();
    public void KnockbackCancel() => throw new NotImplementedException();
    public void AttackCancel() => throw new NotImplementedException();
    /// <summary>
    /// TriggerAbility calls this whenever it accepts an ability outside the attack state, just
    /// before setting the combo level to 1, so it has to cope with no step-in being under way.
    /// </summary>
    public void StepInCancel() => throw new NotImplementedException();
    public void _animationAttackHitEnable() => throw new NotImplementedException();
    public void _animationAttackHitDisable() => throw new NotImplementedException();
    public void _animationStepInTrigger(float speed) => throw new NotImplementedException();
    public void _animationAdjustKnockbackTime(float timer) => throw new NotImplementedException();
    public void _animationAdjustKnockbackSpeed(float speed) => throw new NotImplementedException();
    public void _animationLookToTarget() => throw new NotImplementedException();
    public void _animationTriggerPunchSwing() => throw new NotImplementedException();
    public void SfxTriggerPunchHit() => throw new NotImplementedException();

    // Teleport.
    public void TriggerTeleport() => throw new NotImplementedException();
    public void FreeTeleportEneable() => throw new NotImplementedException();
    public void Teleport(bool triggerTeleportAttack) => throw new NotImplementedException();
    /// <summary>
    /// Static, so the fighter to move is passed as origin. EnergyProjectileCollisionTrigger calls
    /// it after a direct hit with a teleport attack requested and a distance of 1. The ability may
    /// be null by signature, though that caller returns early when it has none.
    /// </summary>
    public static void GlobalTeleportTrigger(CharacterCore origin, Ability? abilityToTrigger, bool triggerTeleportAttack, float teleportDistance) => throw new NotImplementedException();
    public static void _animationGlobalTeleportTrigger(CharacterCore origin, float teleportDistance) => throw new NotImplementedException();

    // Power-up, fatigue, forms and death.
    public void TransformationInit() => throw new NotImplementedException();
    public void SetActiveAwakeningSet(int level) => throw new NotImplementedException();
    public int GetCharacterAwakeningLevel() => throw new NotImplementedException();
    public void SetCharacterAwakeningLevel(int level) => throw new NotImplementedException();
    public void TriggerTransformation(int newTransformationLevel) => throw new NotImplementedException();
    public void TransformationRevert() => throw new NotImplementedException();
    public void ResetTransformationTime() => throw new NotImplementedException();
    public void TriggerDeath() => throw new NotImplementedException();
    public void _animationPowerUpTrigger() => throw new NotImplementedException();
    public void _animationTriggerTransformation() => throw new NotImplementedException();
    public void _animationTriggerTransformationEnd() => throw new NotImplementedException();

    // Abilities.
    public void TriggerAbility(Ability? ability) => throw new NotImplementedException();
    public void FreeAbilityEnable() => throw new NotImplementedException();
    public void _animationTriggerBlast() => throw new NotImplementedException();
    public void _animationSyncAbilityAnimation() => throw new NotImplementedException();

    // Effects.
    public void TriggerSfx(Sfx? sfx, Vector3 position) => throw new NotImplementedException();
    /// <summary>
    /// Accepts a null effect by signature, as TriggerSfx does for sounds, so a body has to handle
    /// content that leaves the effect unset.
    /// </summary>
    public void TriggerGfx(Gfx? gfx, Vector3 position) => throw new NotImplementedException();
    public void _animationTriggerSfx(Sfx? sfx) => throw new NotImplementedException();
    public void _animationTriggerFootstep() => throw new NotImplementedException();
}
