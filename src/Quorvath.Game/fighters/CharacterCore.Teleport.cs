namespace Quorvath.Game;

// Vanishing and reappearing behind the target: the armed counter-teleport, the teleport combo and the global teleport.
public partial class CharacterCore
{
    public void TriggerTeleport() => triggerTeleport = characterStats!.energy >= teleportCost;

    public void FreeTeleportEneable() => freeTeleport = true;

    public void Teleport(bool triggerTeleportAttack)
    {
        if (IsState(Keys.Teleport)) return;
        TargetState(Keys.Teleport);
        this.triggerTeleportAttack = triggerTeleportAttack;
    }

    /// <summary>Puts <paramref name="origin"/> behind its target at once; with a teleport attack it lands at the ability's distance and goes straight into it.</summary>
    public static void GlobalTeleportTrigger(CharacterCore origin, Ability? abilityToTrigger, bool triggerTeleportAttack, float teleportDistance)
    {
        // A follow-up needs an ability to follow up with.
        var attack = triggerTeleportAttack && abilityToTrigger is not null;
        origin.GlobalTeleport(attack ? abilityToTrigger!.attack.teleportDistance : teleportDistance);
        var rig = origin.characterAnimator;
        if (attack)
        {
            rig?.ResetTrigger(Rig.TriggerAttack);
            origin.activeAbility = abilityToTrigger;
            rig?.SetTrigger(Rig.TriggerAttack);
            origin.SetAbilityBool(abilityToTrigger, true);
            origin.TargetState(Keys.Attack);
        }
        else
        {
            origin.TargetState(Keys.Block);
        }
    }

    /// <summary>The form's teleport event: behind the target at <paramref name="teleportDistance"/>, keeping the state.</summary>
    public static void _animationGlobalTeleportTrigger(CharacterCore origin, float teleportDistance) => origin.GlobalTeleport(teleportDistance);

    // The part both global teleports share: drop what the fighter was doing, then jump.
    private void GlobalTeleport(float distance)
    {
        SetAbilityBool(activeAbility, false);
        moveInput = Vector3.Zero;
        StepInCancel();
        hitCountdown = -1;
        KnockbackCancel();
        isPowerUp = false;
        isPowerDashing = false;
        inputBlock = false;
        isFatigue = false;
        isHit = false;
        triggerTeleport = false;
        JumpBehindTarget(distance);
    }

    private void TeleportMachine()
    {
        if (isFatigue) return;
        if (freeTeleport)
        {
            if (!triggerTeleport || IsState(Keys.Dead) || IsState(Keys.Teleport)) return;
            Teleport(IsState(Keys.Block));
            return;
        }
        if (characterStats!.energy < teleportCost)
        {
            triggerTeleport = false;
            return;
        }
        if (!triggerTeleport || IsState(Keys.Dead) || IsState(Keys.Teleport)) return;
        // A blocker answers with a plain teleport, anyone else with a teleport attack.
        Teleport(!IsState(Keys.Block));
    }

    private void TeleportComboMachine()
    {
        var energy = characterStats!.energy;
        if (!isFatigue)
        {
            if (energy < teleportCost)
            {
                triggerTeleport = false;
            }
            else if (characterTargeting is { } t && t.target.IsAlive())
            {
                var target = t.TargetCharacterCore();
                if (target is { isKnockback: true })
                {
                    // One combo teleport per knockback of the target; attacking again re-arms it.
                    if (IsState(Keys.Attack)) hasTeleportedCombo = false;
                    else if (teleportComboInput && !hasTeleportedCombo)
                    {
                        Teleport(false);
                        hasTeleportedCombo = true;
                    }
                }
                else
                {
                    hasTeleportedCombo = false;
                }
            }
        }
        if (characterStats.energy < teleportCost) triggerTeleport = false;
    }

    private void TeleportState_Enter()
    {
        Log.Info(Named(ref _lineTeleport, "Teleport State Entered"));
        AttackCancel();
        characterAnimator?.ResetTrigger(Rig.TriggerReset);
    }

    private void TeleportState()
    {
        var stats = characterStats!;
        var distance = teleportDistance;
        var teleportAttack = activeTransformation?.teleportAttack;
        if (triggerTeleportAttack)
        {
            // Locked or unaffordable: a plain teleport instead.
            if (teleportAttack is null || activeTransformation is not { isTeleportAttackUnlocked: true } || stats.energy < teleportAttack.cost)
                triggerTeleportAttack = false;
            else
                distance = teleportAttack.attack.teleportDistance;
        }

        moveInput = Vector3.Zero;
        JumpBehindTarget(distance);
        triggerTeleport = false;
        StepInCancel();
        hitCountdown = -1;
        KnockbackCancel();

        if (triggerTeleportAttack)
        {
            activeAbility = teleportAttack;
            SetAbilityBool(teleportAttack, true);
            StepInCancel();
            stats.AdjustEnergy(-teleportAttack!.cost);
            TargetState(Keys.Attack);
        }
        else
        {
            TargetState(Keys.Block);
            stats.AdjustEnergy(-teleportCost);
        }
        freeTeleport = false;
    }

    /// <summary>
    /// Moves to <paramref name="distance"/> − 1 behind where the target faces, short of any boundary wall in
    /// the way, with the teleport effects, and faces the target. Without a target the fighter stays where it is.
    /// </summary>
    private void JumpBehindTarget(float distance)
    {
        var node = Node;
        var from = node.Position;
        var landing = LandingPoint(distance);
        TriggerGfx(gfxTeleport, from);
        node.Position = landing;
        TriggerGfx(gfxTeleport, landing);
        TriggerSfx(sfxTeleport, landing);
        lookRotation = characterTargeting?.TargetDirection() ?? node.Forward;
        FaceAlong(lookRotation);
    }

    private Vector3 LandingPoint(float distance)
    {
        var own = Node.Position;
        var targeting = characterTargeting;
        var target = targeting?.target;
        // No target to land behind: stay put rather than jump toward an arbitrary point.
        if (targeting is null || !target.IsAlive()) return own;
        var forward = target!.Forward;
        var landing = target.Position + forward - forward * distance;
        if (PhysicsQueries.Linecast(targeting.TargetPosition(), landing, out var hit) && hit.Object.Tag == Tags.Boundary)
        {
            // One unit short of the wall, on the fighter's side.
            landing = hit.Point - (hit.Point - own).NormalizedOrZero();
            Log.Error(logName + ": Hit Boundry");
        }
        return landing;
    }
}
