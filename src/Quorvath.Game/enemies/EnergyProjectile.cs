/*
 * Moves a launched projectile each late frame and ends it on a qualifying contact or once its
 * lifetime is used up. OnStart takes the target from the launcher's targeting, OnLateFrame steers
 * and moves, and OnVolumeEnter decides which contacts count. An ending applies OutputDamage first
 * and calls Finish last, which sets _finished so that neither callback acts again. Launch settings
 * must be in place before the copy starts, because OnStart reads origin, arcane and
 * arcaneDirection; Blast.TriggerBlast writes them into the template before each spawn.
 */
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
    /// <summary>
    /// The target's EnemyAI, kept from OnStart so that TriggerExplosion can clear the projectile it
    /// was told about. Stays null when there is no live target or the target has no such component.
    /// </summary>
    [RuntimeOnly] public EnemyAI? enemyAI;
    [RuntimeOnly] public SceneNode? target;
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
    /// <summary>
    /// Copied from the blast, where CharacterCore.TriggerAbility stores the launcher's damage stat
    /// as the ability is triggered; OutputDamage passes it to DamageOutput.
    /// </summary>
    public long stat;
    public float areaOfEffectDistance;
    /// <summary>
    /// Relative to the node's rotation until OnStart turns it into a world direction.
    /// </summary>
    public Vector3 arcaneDirection;
    [RuntimeOnly] public Vector3 lookDirection;
    [RuntimeOnly] public Vector3 targetPosition;
    /// <summary>
    /// Selects the branch of OnVolumeEnter that lets dead fighters pass and may fire the follow-up
    /// ability. Blast.TriggerBlast fills it from the launcher's live target.
    /// </summary>
    public string targetTag = "";

    /// <summary>
    /// Contacts on this layer return before their tag is read, so they neither end the projectile
    /// nor reach the log.
    /// </summary>
    private const int IgnoredLayer = 13;

    // A copy ends at its first qualifying touch or when its lifetime runs out; later touches in the same step count for nothing.
    private bool _finished;

    /// <summary>
    /// A zero vector stays zero. Movement follows the node's Forward, and a homing projectile
    /// recomputes this value every late frame.
    /// </summary>
    public void UpdateDirection(Vector3 newMoveDirection) => lookDirection = newMoveDirection.NormalizedOrZero();

    protected override void OnStart()
    {
        // A fresh copy shows no trail from where the template was.
        var node = Node;
        for (var i = 0; i < node.ChildCount; i++) node.GetChild(i).Object.GetComponent<TrailEmitter>()?.Clear();
        // Without a launcher there is no aim to take, and the projectile keeps the rotation it was
        // spawned with.
        if (origin is null) return;

        var aim = origin.characterTargeting?.target;
        if (aim.IsAlive())
        {
            target = aim;
            enemyAI = aim!.Object.GetComponent<EnemyAI>();
            enemyAI?.AddIncomingProjectile(node);
            targetPosition = aim.Position;
        }
        else
        {
            // A point ahead of the launcher's facing, taken from the world origin.
            targetPosition = origin.Node.Forward * 100f;
        }
        lookDirection = targetPosition - node.Position;
        if (arcane)
        {
            // The fan is laid out relative to the spawn rotation. With three copies and a spread
            // range of 1, TriggerBlast gives Y offsets of 1/3, 0 and -1/3 before normalizing.
            arcaneDirection = node.TransformDirection(arcaneDirection);
            if (arcaneDirection != Vector3.Zero) node.Rotation = Rotations.LookRotation(arcaneDirection, Vector3.UnitY);
        }
    }

    protected override void OnLateFrame()
    {
        if (_finished) return;
        var dt = Clock.DeltaTime;
        var node = Node;
        // Homing turns by a share of the remaining angle: rotateToTargetSpeed 5 at a 0.02 second
        // frame gives a weight of 0.1. The clamp to 1 keeps a long frame from turning past the
        // target.
        if (type == Blast.ProjectileType.Homing)
        {
            // Once the target is gone the last position stays, so the projectile keeps homing on
            // that spot.
            if (target.IsAlive()) targetPosition = target!.Position;
            lookDirection = targetPosition - node.Position;
            if (lookDirection != Vector3.Zero)
                node.Rotation = Quaternion.Lerp(node.Rotation, Rotations.LookRotation(lookDirection, Vector3.UnitY), MathUtil.Clamp01(rotateToTargetSpeed * dt));
        }
        // Comes after the turn, so the new heading already counts in this frame.
        node.Position += node.Forward * (speed * dt);
        // Counted down after the move, so a lifetime of 0 still travels one step and then bursts
        // in its first late frame.
        lifetime -= dt;
        if (lifetime <= 0)
        {
            OutputDamage();
            TriggerExplosion(node.Position);
            Finish();
        }
    }

    /// <summary>
    /// A contact with the launcher's own tag never ends the projectile, and neither does another
    /// projectile from the same launcher, so the copies of one blast can overlap.
    /// </summary>
    protected override void OnVolumeEnter(Collider other)
    {
        if (_finished || other.Object.Layer == IgnoredLayer) return;
        var otherTag = other.Object.Tag;
        var launcherTag = origin?.Object.Tag ?? "";
        if (otherTag != launcherTag)
        {
            if (otherTag != CharacterCore.Tags.Projectile)
            {
                if (otherTag == targetTag)
                {
                    // A dead target lets it pass.
                    var fighter = other.Object.GetComponentInParent<CharacterCore>();
                    // An object with the target tag but no CharacterCore above it still counts as
                    // a hit.
                    if (fighter is null || !fighter.IsState(CharacterStates.Dead))
                    {
                        OutputDamage();
                        TriggerExplosion(Node.Position);
                        // Runs only for a hit on the target tag, after the damage is dealt; the
                        // component is optional.
                        if (origin is not null) GetComponent<EnergyProjectileCollisionTrigger>()?.TriggerAbility(origin);
                        Finish();
                    }
                }
                else
                {
                    // Any other object ends the flight too. Damage goes by distance, so an
                    // opponent close to a struck wall is still hurt.
                    OutputDamage();
                    TriggerExplosion(Node.Position);
                    Finish();
                }
            }
            else if (other.Object.GetComponentInParent<EnergyProjectile>() is { } rival && rival.origin != origin)
            {
                // Projectiles of two fighters cancel; only the player's shows it.
                OutputDamage();
                if (launcherTag == CharacterCore.Tags.Player) TriggerExplosion(Node.Position);
                Finish();
            }
        }
        Log.Info(HitLine(otherTag));
    }

    private string? _hitTag, _hitLine;

    // A bolt flies through volume after volume of the same kind: its line is built once per tag.
    private string HitLine(string tag)
    {
        // Compares references, not text, to stay cheap on repeated contacts. An equal tag held in
        // another string object only causes the line to be built again.
        if (!ReferenceEquals(tag, _hitTag) || _hitLine is null)
        {
            _hitTag = tag;
            _hitLine = "Projectile hit " + tag;
        }
        return _hitLine;
    }

    private void Finish()
    {
        // Set before the destroy call, so a callback that still arrives returns at its first
        // check.
        _finished = true;
        Host.Destroy(Object);
    }

    /// <summary>Damages every opponent of the launcher within the blast radius.</summary>
    private void OutputDamage()
    {
        if (!origin.IsAlive() || origin!.characterTargeting is not { } targeting || targeting.targetArray.Count == 0) return;
        var attackerStats = origin.characterStats;
        var node = Node;
        var position = node.Position;
        var forward = node.Forward;
        var list = targeting.targetArray;
        for (var i = 0; i < list.Count; i++)
        {
            var opponent = list[i];
            if (!opponent.IsAlive()) continue;
            // Half the opponent's Y scale is taken off the distance, so large bodies are reached
            // sooner. With scale 2 and radius 3, a distance of 4 gives 3 and hits, while 4.5 gives
            // 3.5 and is skipped.
            if (Vector3.Distance(position, opponent.Position) - 0.5f * opponent.LocalScale.Y > areaOfEffectDistance) continue;
            var victim = opponent.Object.GetComponent<CharacterCore>();
            var stats = victim?.characterStats;
            if (victim is null || stats is null || victim.IsState(CharacterStates.Dead)) continue;

            if (victim.IsState(CharacterStates.Block) || victim.disableInterupt || victim.triggerTeleport)
            {
                // Only a plain block pays fatigue and gains half the energy; a victim with
                // disableInterupt or triggerTeleport set gets neither, and loses no health.
                if (!victim.disableInterupt && !victim.triggerTeleport)
                {
                    if (!victim.isFatigue) stats.AdjustFatigue(-1);
                    stats.AdjustEnergy(targetEnergyRestore * 0.5f);
                    if (isAoe)
                    {
                        Play(aoeHitGfx, opponent.Position, forward);
                        Play(aoeBlockGfx, opponent.Position, forward);
                    }
                }
            }
            else if (attackerStats is not null)
            {
                var damage = attackerStats.DamageOutput(damageMultiplier, stat, opponent);
                stats.AdjustHealth(-damage);
                stats.AdjustEnergy(targetEnergyRestore);
                victim.TriggerHitState();
                if (isAoe) Play(aoeHitGfx, opponent.Position, forward);
            }
            // Reached by blocked and unharmed victims as well, so status and knockback do not
            // depend on health being lost.
            victim.TriggerHitStatus();
            victim.TriggerKnockback(-forward, knockbackTimer, knockbackSpeed);
            origin.targetKnockbackTimer = 0;
        }
    }

    private void TriggerExplosion(Vector3 position)
    {
        if (enemyAI is not null) enemyAI.ClearIncomingProjectile(Node);
        Play(explosionGfx, position, Node.Forward);
        if (explosionSfx is not null) Sfx.TriggerSfx(explosionSfx, position);
    }

    /// <summary>
    /// A missing effect is skipped, which lets content leave any effect field empty.
    /// </summary>
    private static void Play(Gfx? gfx, Vector3 position, Vector3 facing)
    {
        if (gfx is not null) Gfx.TriggerGfx(gfx, position, gfx.particleDuration, facing, null);
    }
}

/// <summary>On a direct hit, the launcher teleports to the target and performs a follow-up ability.</summary>
public partial class EnergyProjectileCollisionTrigger : Component
{
    public Ability? abilityToTrigger;

    /// <summary>
    /// Does nothing without both an ability and a launcher.
    /// </summary>
    public void TriggerAbility(CharacterCore? origin)
    {
        if (abilityToTrigger is null || origin is null) return;
        CharacterCore.GlobalTeleportTrigger(origin, abilityToTrigger, triggerTeleportAttack: true, teleportDistance: 1);
    }
}

/// <summary>Marks an explosion object; it has no behaviour of its own.</summary>
public class EnergyExplosion : Component;
