/*
 * Starts an ability when the fighter's state allows it and its energy covers the cost, and
 * releases blasts through a separate event. TriggerAbility stores the ability in activeAbility,
 * and _animationTriggerBlast later fires from that field. The freeAbility flag lasts for one
 * TriggerAbility call, since each way out clears it.
 */
namespace Quorvath.Game;

// Starting and paying for abilities, and the blast release event.
public partial class CharacterCore
{
    public void TriggerAbility(Ability? ability)
    {
        hasTeleportedCombo = false;
        if (ability is null)
        {
            Log.Error("Ability not set!");
            freeAbility = false;
            return;
        }
        if (!CanStartAbility())
        {
            freeAbility = false;
            return;
        }

        var stats = characterStats!;
        long cost = ability.cost;
        var isBlast = ability.abilityType == Ability.AbilityType.Blast;
        if (isBlast)
        {
            ability.blast.stat = stats.damage;
            // The check covers every projectile; each is paid as it is released.
            cost *= ability.blast.numberOfProjectiles;
        }

        if (stats.energy >= cost)
        {
            if (IsState(Keys.Attack))
            {
                // During an attack a further trigger only raises the combo level; nothing is paid
                // and activeAbility stays.
                comboLevel += 1;
            }
            else
            {
                // If the rig still shows an attack after the state has left it, the ability is
                // neither paid nor replaced, but the combo count restarts at 1.
                if (!RigCurrentIs(Rig.TagAttack))
                {
                    if (!isBlast && !freeAbility) stats.AdjustEnergy(-cost);
                    activeAbility = ability;
                    SetAbilityBool(ability, true);
                    inputAttack = true;
                }
                StepInCancel();
                comboLevel = 1;
            }
        }
        else if (Object.Tag == Tags.Player)
        {
            var node = Node;
            GUIFloatingText.TriggerScreenText(node.Position + Vector3.UnitY * (node.LocalScale.Y * 0.5f),
                "Need " + GameSystem.StatFormatLong(cost) + " Energy", false, null);
        }
        freeAbility = false;
    }

    // Refused during PowerUp, Transformation, Block, Teleport, Fatigue, Hit, Dead and Showcase.
    private bool CanStartAbility() =>
        IsState(Keys.Idle) || IsState(Keys.Move) || IsState(Keys.Jump) || IsState(Keys.Falling) || IsState(Keys.PowerDash) || IsState(Keys.Attack);

    /// <summary>
    /// Waives the payment of a non-blast ability, not the energy check: a cost of 50 is still
    /// refused at 40 energy.
    /// </summary>
    public void FreeAbilityEnable() => freeAbility = true;

    public void _animationTriggerBlast()
    {
        // With no active ability there is nothing to release, so the animator is sent its reset
        // trigger instead.
        if (activeAbility is not null) activeAbility.blast.TriggerBlast(this);
        else characterAnimator?.SetTrigger(Rig.TriggerReset);
    }

    public void _animationSyncAbilityAnimation()
    {
        if (activeAbility.IsAlive()) activeAbility!.GetComponent<AnimationRig>()?.Restart();
    }
}
