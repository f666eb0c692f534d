/*
 * Carries a melee blow from the attacker's animation to the victim's stun and slide. Clip events
 * open a hit window and set the knockback values; the next AttackState update uses the window up
 * and calls AttackHit, which changes each victim's health, energy and state and starts its
 * countdowns. From there the victim's own frames take over: HitListner turns hitCountdown into
 * isHit, and its Hit or Block state slides it through KnockbackMachine. AttackCancel, StepInCancel
 * and KnockbackCancel undo this shared state and may be called repeatedly.
 */
namespace Quorvath.Game;

// Attacking in melee and taking hits: the Attack, Hit and Block states, swings, hit stun and knockback.
public partial class CharacterCore
{
    private const float SwingRange = 0.75f;
    private const float SwingFacing = 0.5f;

    // A hit window opened with no ability playing strikes with the plain defaults.
    private static readonly Attack PlainAttack = new();

    /// <summary>
    /// Kept in fields because turning an instance method into a delegate allocates, and the
    /// knockback machine takes one every frame. CreateStateList fills both before a state can use
    /// them.
    /// </summary>
    private StateMachine.DelegateMethod? _hitMotion;
    private StateMachine.DelegateMethod? _blockMotion;

    public void TriggerHitState()
    {
        // Range leaves out its upper bound, as its use for pool indexes shows, so the value is 0,
        // 1 or 2. It is set before the trigger so that it is in place when the rig takes the hit.
        characterAnimator?.SetFloat(Rig.HitPoint, Engine.Random.Range(0, 3));
        characterAnimator?.SetTrigger(Rig.TriggerHit);
        TargetState(Keys.Hit);
    }

    public void TriggerHitStatus() => hitCountdown = hitTime;

    /// <summary>
    /// Ends the stun early: the next HitListner pass finds the countdown below zero and clears
    /// isHit.
    /// </summary>
    public void HitStatusReset() => hitCountdown = -1;

    /// <summary>
    /// Only loads the values; KnockbackMachine sets isKnockback once it sees time on the timer. The
    /// look direction should point at the attacker, because the slide goes backwards from the way
    /// the fighter faces.
    /// </summary>
    public void TriggerKnockback(Vector3 adjustLookDirection, float adjustKnockbackTimer, float adjustKnockbackSpeed)
    {
        knockbackSpeed = adjustKnockbackSpeed;
        characterAnimator?.SetFloat(Rig.SpeedKnockback, adjustKnockbackSpeed);
        knockbackTimer = adjustKnockbackTimer;
        lookRotation = adjustLookDirection;
        // Turns now, since OnLateFrame does not rotate a fighter while isHit is set and the slide
        // direction depends on the facing.
        FaceAlong(lookRotation);
    }

    public void KnockbackCancel()
    {
        moveDirection = Vector3.Zero;
        isKnockback = false;
        knockbackTimer = 0;
        knockbackSpeed = 0;
        characterAnimator?.SetFloat(Rig.SpeedKnockback, 0);
    }

    /// <summary>
    /// Called on leaving Attack and on every frame of hit stun or fatigue, so running it with no
    /// attack in progress has to stay harmless.
    /// </summary>
    public void AttackCancel()
    {
        activeAbility = null;
        attackHitEnable = false;
        disableInterupt = false;
        if (activeTransformation is { } form)
        {
            SetAbilityBool(form.comboAttack, false);
            SetAbilityBool(form.rushAttack, false);
            SetAbilityBool(form.teleportAttack, false);
            SetAbilityBool(form.primaryBlast, false);
            SetAbilityBool(form.secondaryBlast, false);
        }
        characterAnimator?.ResetTrigger(Rig.TriggerAttack);
        for (var i = 0; i < abilityList.Count; i++)
        {
            var a = abilityList[i];
            // abilityList covers the abilities of every form and takes empty slots as they are,
            // hence the check; the rig flags above concern the active form alone.
            if (a.IsAlive()) a!.Object.SetActive(false);
        }
        comboLevel = 0;
    }

    public void StepInCancel()
    {
        triggerStepIn = false;
        stepInTimer = 0;
        stepInSpeed = 0;
    }

    private void SetAbilityBool(Ability? ability, bool value)
    {
        if (ability is null || string.IsNullOrEmpty(ability.animationTriggerName)) return;
        characterAnimator?.SetBool(ability.animationTriggerName, value);
    }

    /// <summary>Turns the fighter at once to look along <paramref name="direction"/>.</summary>
    private void FaceAlong(Vector3 direction)
    {
        if (direction != Vector3.Zero) Node.Rotation = Rotations.LookRotation(direction, Vector3.UnitY);
    }

    // ---- animation events ----------------------------------------------------------------------------

    public void _animationAttackHitEnable() => attackHitEnable = true;

    /// <summary>
    /// Closes a window that AttackState has not used yet; a used one is already closed.
    /// </summary>
    public void _animationAttackHitDisable() => attackHitEnable = false;

    /// <summary>
    /// A value of 2 means 20 units per second for at most a tenth of a second, so a lunge of up to
    /// 2 units.
    /// </summary>
    public void _animationStepInTrigger(float speed)
    {
        stepInTimer = 0.1f;
        stepInSpeed = speed * 10f;
    }

    /// <summary>
    /// Held on the attacker until its blow lands, so the clip has to raise this event before the
    /// one that opens the hit window. AttackHit clears the time afterwards but keeps the speed.
    /// </summary>
    public void _animationAdjustKnockbackTime(float timer) => targetKnockbackTimer = timer;

    public void _animationAdjustKnockbackSpeed(float speed) => targetKnockbackSpeed = speed * 15f;

    public void _animationLookToTarget()
    {
        if (characterTargeting is not { } t) return;
        if (t.TargetDistance() < 10f && t.IsFacingTarget() > 0f) lookRotation = t.TargetDirection();
    }

    public void _animationTriggerPunchSwing() => TriggerSfxFromPool(sfxPunchSwing);

    public void SfxTriggerPunchHit() => TriggerSfxFromPool(sfxPunchHit);

    // ---- Attack state --------------------------------------------------------------------------------

    private void AttackState_Enter()
    {
        // activeAbility has to be chosen before the state is entered. A blast may make its user
        // uninterruptible, which AttackHit tests on the victim's side.
        if (activeAbility is { abilityType: Ability.AbilityType.Blast } blast) disableInterupt = blast.blast.disableInterupt;
        characterAnimator?.SetTrigger(Rig.TriggerAttack);
        characterAnimator?.SetBool(Rig.IsAttacking, true);
        if (activeAbility.IsAlive())
        {
            activeAbility!.Object.SetActive(true);
            activeAbility.GetComponent<AnimationRig>()?.Restart();
        }
        moveDirection = Vector3.Zero;
        // Ends any slide left from an earlier blow, so that it does not carry into the attack.
        KnockbackCancel();
        // Turn to the target before striking.
        if (characterTargeting is { } t && t.targetDistance <= 12f)
        {
            moveDirection = Vector3.Zero;
            lookRotation = t.TargetDirection();
        }
    }

    private void AttackState()
    {
        MovementMachine(0, 0);
        // With a limit of 0 a rise fades out and a fall stops, so an airborne attacker holds its
        // height.
        GravityMachine(0);
        if (attackHitEnable)
        {
            // Cleared before the call, so one event gives one swing. It also stops two fighters
            // who trade blows from calling each other's AttackHit without end.
            attackHitEnable = false;
            AttackHit();
            // A blow traded back has already taken this fighter out of its attack.
            if (!IsState(Keys.Attack)) return;
        }
        AttackStepMachine();
        characterAnimator?.SetFloat(Rig.characterEnergy, characterStats!.energy);

        // Stay while the rig plays attack-tagged states; give up after a while if it never gets there.
        if (RigCurrentIs(Rig.TagAttack))
        {
            // Records that the rig has reached the attack; the first later frame without the tag
            // then ends the state.
            attackExit = true;
            return;
        }
        if (attackExit)
        {
            TargetState(Keys.Idle);
            return;
        }
        // A blend into the attack counts as progress, so the give-up timer runs only when no
        // attack is playing or coming.
        if (RigNextIs(Rig.TagAttack)) return;
        attackForceExitTimer -= Clock.DeltaTime;
        if (attackForceExitTimer <= 0) attackExit = true;
    }

    private void AttackState_Exit()
    {
        disableInterupt = false;
        attackExit = false;
        StepInCancel();
        // Refilled for the next attack: a rig that never gets there is given half a second, then
        // attackExit is set and the following update returns to Idle.
        attackForceExitTimer = 0.5f;
        // Turning to a target above or below may have tilted the look direction; this levels it.
        lookRotation.Y = 0;
        AttackCancel();
    }

    private void AttackStepMachine()
    {
        stepInTimer -= Clock.DeltaTime;
        if (stepInTimer <= 0)
        {
            // triggerStepIn remembers that a lunge was running, so the clean-up happens once, when
            // its time is up.
            if (triggerStepIn) StepInCancel();
            return;
        }
        // Replaces the whole velocity, vertical part included, so it has to come after
        // MovementMachine in the update.
        moveDirection = Node.Forward.NormalizedOrZero() * stepInSpeed;
        if (characterTargeting is { } t && t.TargetDistance() < 5f && t.IsFacingTarget() > 0f) lookRotation = t.TargetDirection();
        triggerStepIn = true;
    }

    /// <summary>Resolves one swing against every known opponent in reach.</summary>
    private void AttackHit()
    {
        if (characterTargeting is not { } targeting || targeting.targetArray.Count == 0) return;
        var attack = activeAbility?.attack ?? PlainAttack;
        var list = targeting.targetArray;
        for (var i = 0; i < list.Count; i++)
        {
            var node = list[i];
            if (!node.IsAlive()) continue;
            var target = targeting.TargetCharacterCore(node);
            if (target is null || target.IsState(Keys.Dead) || !targeting.IsTargetInRange(node, SwingRange, SwingFacing)) continue;
            var targetStats = target.characterStats;
            if (targetStats is null) continue;

            if (target.IsState(Keys.Block) || target.disableInterupt || target.triggerTeleport)
            {
                // Only a real block pays out; a fighter about to teleport or unstoppable just shrugs it off.
                if (!target.disableInterupt && !target.triggerTeleport)
                {
                    // A blocker gets half the energy that a struck fighter would.
                    targetStats.AdjustEnergy(attack.targetEnergyRestore * 0.5f);
                    // Wears the guard down; once the value falls below zero, the victim's
                    // FatigueListner breaks it. An already broken guard is left to refill.
                    if (!target.isFatigue) targetStats.AdjustFatigue(-1);
                    TriggerSfx(sfxPunchBlock, Node.Position);
                    TriggerGfx(gfxPunchBlock, StrikePoint(node));
                }
            }
            else
            {
                // A swing the target has due this frame is not lost to the order fighters update in: struck
                // before its turn it still lands (the two trade blows), as it would have had it gone first.
                if (target.attackHitEnable && target.IsState(Keys.Attack))
                {
                    // Cleared first, so the blow struck back does not set off another exchange
                    // with this target.
                    target.attackHitEnable = false;
                    target.AttackHit();
                }
                var damage = characterStats!.DamageOutput(attack.damageMultiplier, characterStats.damage, node);
                targetStats.AdjustHealth(-damage);
                targetStats.AdjustEnergy(attack.targetEnergyRestore);
                // While the guard is broken each blow taken adds to its recovery, the reverse of a
                // blocked blow.
                if (target.isFatigue) targetStats.AdjustFatigue(1);
                target.TriggerHitState();
                SfxTriggerPunchHit();
                TriggerGfx(gfxPunchHit, StrikePoint(node));
            }
            target.hitCountdown = target.hitTime;
            // Comes after TriggerHitState, because a state callback that runs KnockbackCancel
            // would wipe these values. Blocked and shrugged-off blows get here too.
            target.TriggerKnockback(-targeting.TargetDirection(), targetKnockbackTimer, targetKnockbackSpeed);
        }
        // The next swing knocks back only as long as its own animation says.
        targetKnockbackTimer = 0;
    }

    /// <summary>A point on the struck fighter, up or down its body by a random amount.</summary>
    private static Vector3 StrikePoint(SceneNode target)
    {
        var scale = target.LocalScale;
        return target.Position + target.Up * Engine.Random.Range(-0.25f * scale.Y, 0.25f * scale.X);
    }

    // ---- hit stun and knockback ----------------------------------------------------------------------

    private void HitListner()
    {
        // Runs on below zero without harm, since only a positive value means stun. A hitTime of
        // 0.25 at a frame time of 0.1 gives 0.15, 0.05 and -0.05, so two stunned frames.
        hitCountdown -= Clock.DeltaTime;
        if (hitCountdown > 0)
        {
            isHit = true;
            TeleportMachine();
        }
        else
        {
            isHit = false;
        }
        TeleportComboMachine();
    }

    private void KnockbackMachine(StateMachine.DelegateMethod motion)
    {
        knockbackTimer -= Clock.DeltaTime;
        if (knockbackTimer <= 0)
        {
            // Set while a slide runs, so the cancel happens once at its end and leaves
            // moveDirection alone on later frames.
            if (triggerKnockback)
            {
                KnockbackCancel();
                triggerKnockback = false;
            }
            return;
        }
        motion();
        // The slide loses twice its speed per second: 30 at a frame time of 0.02 drops to 28.8 in
        // one step.
        if (!IsState(Keys.Dead)) knockbackSpeed = MathUtil.Lerp(knockbackSpeed, 0, 2f * Clock.DeltaTime);
        isKnockback = true;
        triggerKnockback = true;
    }

    /// <summary>
    /// Drops any jump or fall in progress, so the slide starts level.
    /// </summary>
    private void HitState_Enter() => gravity = 0;

    private void HitState()
    {
        // Repeated every frame, not just on entry, because input or clip events may set these
        // flags again during the stun.
        DisablePowerDashing();
        AttackCancel();
        isPowerUp = false;
        inputPowerUp = false;
        KnockbackMachine(_hitMotion!);
        if (!isKnockback && !RigCurrentIs(Rig.TagHit)) TargetState(Keys.Idle);
    }

    private void HitMotion()
    {
        // Measured here because HitState does not call MovementMachine, which does it for the
        // other states.
        isGrounded = characterController is { IsGrounded: true };
        moveDirection = -Node.Forward * knockbackSpeed + new Vector3(0, gravity, 0);
        GravityMachine(5);
        if (isGrounded) lookRotation.Y = 0;
    }

    private void HitState_Exit()
    {
        // Drops an unused trigger, so that the hit clip does not play again after the stun.
        characterAnimator?.ResetTrigger(Rig.TriggerHit);
        KnockbackCancel();
    }

    private void BlockState_Enter() => KnockbackCancel();

    private void BlockState()
    {
        moveInput = Vector3.Zero;
        isGrounded = characterController is { IsGrounded: true };
        if (!RigCurrentIs(Rig.TagBlock)) characterAnimator?.SetTrigger(Rig.TriggerBlock);
        MovementMachine(0, 0);
        GravityMachine(1);
        // After MovementMachine, because the slide replaces the standing velocity set there.
        KnockbackMachine(_blockMotion!);
        // A guard broken in mid-slide goes on to Hit, which keeps the knockback timer and finishes
        // the slide. Otherwise letting go of block takes effect only once the slide is over.
        if (isFatigue) TargetState(isKnockback ? Keys.Hit : Keys.Idle);
        else if (!isKnockback && !inputBlock) TargetState(Keys.Idle);
    }

    /// <summary>
    /// Unlike HitMotion it leaves gravity alone, because BlockState has already stepped it this
    /// frame and a second step would double the pull.
    /// </summary>
    private void BlockMotion()
    {
        moveDirection = -Node.Forward * knockbackSpeed + new Vector3(0, gravity, 0);
        if (isGrounded) lookRotation.Y = 0;
    }
}
