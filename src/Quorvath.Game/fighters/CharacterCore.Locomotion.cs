/*
 * Runs a fighter frame by frame as a state machine, from set-up to its final place on the stage.
 * CharacterCoreInit gathers the components and fills the state table; until a table exists, both
 * frame callbacks return at once. OnFrame refreshes form, hit stun and fatigue, then runs the
 * current state's update, which works out moveDirection, lookRotation and gravity through the
 * shared movement rules and may switch state. OnLateFrame turns those fields into movement,
 * rotation and border clamping. The gravity field is in effect the vertical speed, positive
 * upwards, and it carries over between frames and states.
 */
namespace Quorvath.Game;

// Start-up, the state table, the frame flow, standing and moving states, the border clamp and mover contacts.
public partial class CharacterCore
{
    private static readonly StateMachine.DelegateMethod Nothing = static () => { };

    private const int LayerCharacters = 8;
    private const int LayerIgnored = 13;

    /// <summary>Takes the fighter's parts from its own object and starts it in Idle (deployment does the same in its own order).</summary>
    public void CharacterCoreInit()
    {
        characterController = GetComponent<CharacterMover>();
        characterAudio = GetComponent<AudioChannel>();
        // The table has to exist before the TargetState call below, which does nothing while
        // stateMachine is null.
        CreateStateList();
        characterTargeting = GetComponent<CharacterTargeting>();
        characterStats = GetComponent<CharacterStats>();
        // Picks activeTransformation, and the rig is read from that form, so this has to come
        // before the animator lookup.
        TransformationInit();
        characterAnimator = activeTransformation?.GetComponent<AnimationRig>();
        TargetState(Keys.Idle);
    }

    /// <summary>
    /// Each entry gives the key, the per-frame update, the enter callback and the exit callback, in
    /// that order. A new state needs its entry here before TargetState can reach it.
    /// </summary>
    public void CreateStateList()
    {
        var m = new StateMachine();
        m.AddState(Keys.Showcase, ShowcaseState, ShowcaseState_Enter, Nothing);
        m.AddState(Keys.Idle, IdleState, IdleState_Enter, Nothing);
        m.AddState(Keys.Move, MoveState, MoveState_Enter, MoveState_Exit);
        m.AddState(Keys.PowerUp, PowerUpState, PowerUpState_Enter, PowerUpState_Exit);
        m.AddState(Keys.Transformation, TransformationState, TransformationState_Enter, TransformationState_Exit);
        m.AddState(Keys.PowerDash, PowerDashState, PowerDashState_Enter, PowerDashState_Exit);
        m.AddState(Keys.Attack, AttackState, AttackState_Enter, AttackState_Exit);
        m.AddState(Keys.Block, BlockState, BlockState_Enter, Nothing);
        m.AddState(Keys.Teleport, TeleportState, TeleportState_Enter, Nothing);
        m.AddState(Keys.Hit, HitState, HitState_Enter, HitState_Exit);
        m.AddState(Keys.Fatigue, FatigueState, FatigueState_Enter, Nothing);
        // Death is final: no exit callback.
        m.AddState(Keys.Dead, DeadState, DeadState_Enter, null);
        // Published once the table is full, because OnFrame and OnLateFrame take a non-null
        // machine to mean that the fighter is ready to run.
        stateMachine = m;
        // Knockback motions are handed to the knockback machine every frame; made once here.
        _hitMotion = HitMotion;
        _blockMotion = BlockMotion;
    }

    public bool canPowerDash => DataSystem.GetBool(characterName + DataSystem.DataKeys.powerDash);
    public bool canPowerUp => DataSystem.GetBool(characterName + DataSystem.DataKeys.powerUp);

    private string characterName => characterStats?.characterName ?? "";

    /// <summary>
    /// Reading this also stores the result in currentSpeed. With moveSpeed 6 and speedBoost 4 it
    /// gives 6, or 10 while isPowerDashing. It needs characterStats to be set.
    /// </summary>
    private float speed
    {
        get
        {
            var f = characterStats!.characterFinalStats;
            currentSpeed = isPowerDashing ? f.moveSpeed + f.speedBoost : f.moveSpeed;
            return currentSpeed;
        }
    }

    /// <summary>True when the fighter's state machine is in <paramref name="state"/>.</summary>
    public bool IsState(CharacterStates state) => IsState(Keys.ByState[(int)state]);

    /// <summary>Switches the fighter's state machine (enter and exit callbacks run at once).</summary>
    public void TargetState(CharacterStates state) => TargetState(Keys.ByState[(int)state]);

    /// <summary>
    /// Answers false while there is no machine, so callers need no check of their own. The public
    /// overloads look the key up in Keys.ByState by enum value, so that table must keep the order
    /// of the enum.
    /// </summary>
    internal bool IsState(string key) => stateMachine is { } m && m.IsState(key);

    private void TargetState(string key) => stateMachine?.TargetState(key);

    /// <summary>
    /// Raises a dasher by easing the vertical speed towards jumpHeight instead of setting it. At a
    /// frame time of 0.02 each call closes a fifth of the gap, so it has to be called repeatedly to
    /// have its full effect.
    /// </summary>
    public void AdjustPowerDashAltitude()
    {
        if (!IsState(Keys.PowerDash)) return;
        gravity = MathUtil.Lerp(gravity, jumpHeight, Clock.DeltaTime * 10f);
    }

    /// <summary>
    /// The speed boost and the energy cost start with this clip event, not on entering the state.
    /// An event arriving after the dash has ended is dropped, as it would switch the boost on again
    /// in another state.
    /// </summary>
    public void _animationPowerDashTrigger()
    {
        if (!IsState(Keys.PowerDash)) return;
        isPowerDashing = true;
        TriggerSfx(sfxPowerDashStart, Node.Position);
    }

    /// <summary>
    /// Replaces the vertical speed outright, so a fall in progress is cancelled; the next
    /// MovementMachine call adds it to moveDirection.
    /// </summary>
    public void _animationJumpTrigger()
    {
        gravity = jumpHeight;
        TriggerSfx(sfxJump, Node.Position);
    }

    /// <summary>
    /// HitState calls this every frame. Resetting the trigger keeps a dash requested just before
    /// the blow from playing after the stun.
    /// </summary>
    private void DisablePowerDashing()
    {
        isPowerDashing = false;
        inputPowerDash = false;
        characterAnimator?.ResetTrigger(Rig.TriggerPowerDash);
    }

    // ---- frame -----------------------------------------------------------------------------------------

    protected override void OnStart()
    {
        // Stays null when no object carries the tag; OnLateFrame then skips the border clamp.
        stageManager = Host.FindWithTag(Tags.GameController)?.GetComponent<StageManager>();
        // The first late frame measures velocity from here, not from the world origin.
        lastPosition = Node.Position;
    }

    protected override void OnFrame()
    {
        // A fighter that deployment has not set up yet has nothing to run.
        if (stateMachine is null) return;
        // The order matters. A form change replaces characterAnimator, so it comes before anything
        // drives the rig; stun and fatigue are settled next, so the state update sees fresh flags
        // and inputs already cleared; rig, auras and sound come last and show the state the update
        // ended in.
        TransformationMachine();
        HitListner();
        FatigueListner();
        stateMachine.stateUpdate?.Invoke();
        UpdateRigParameters();
        PowerAuraUpdate();
        PowerLoopSound();
    }

    /// <summary>
    /// Pushes the full set every frame, so the new rig that comes with a form change gets its
    /// values in the same frame.
    /// </summary>
    private void UpdateRigParameters()
    {
        if (characterAnimator is not { } rig) return;
        rig.SetFloat(Rig.inputX, moveInput.X);
        rig.SetFloat(Rig.inputY, moveInput.Y);
        rig.SetBool(Rig.IsGrounded, isGrounded);
        rig.SetBool(Rig.IsMoving, IsState(Keys.Move));
        rig.SetBool(Rig.IsBlocking, IsState(Keys.Block));
        rig.SetBool(Rig.IsPowerDashing, IsState(Keys.PowerDash));
        rig.SetBool(Rig.IsKnockback, isKnockback);
        rig.SetBool(Rig.IsPowerUp, IsState(Keys.PowerUp));
        rig.SetBool(Rig.IsHit, isHit);
        rig.SetBool(Rig.IsFatigue, isFatigue);
        rig.SetInteger(Rig.comboLevel, comboLevel);
    }

    private void PowerLoopSound()
    {
        if (characterAudio is not { } audio) return;
        if (isPowerUp || isPowerDashing)
        {
            // Play and Stop are called on a change, not on every frame that the condition holds.
            if (!audio.IsPlaying) audio.Play();
        }
        else if (audio.IsPlaying)
        {
            audio.Stop();
        }
    }

    protected override void OnLateFrame()
    {
        if (stateMachine is null) return;
        var dt = Clock.DeltaTime;
        var node = Node;
        // Read before this frame's Move, so the velocity below covers the previous late frame's
        // move together with any clamp applied after it.
        var position = node.Position;
        // A frozen clock has no velocity to measure.
        if (dt > 0)
        {
            // A step of 0.2 units in 0.02 seconds measures 10 units per second. The smoothed value
            // takes a tenth of the difference each frame, so from rest it reads 1 after the first.
            currentFrameVelocity = (position - lastPosition) / dt;
            finalFrameVelocity = Vector3.Lerp(finalFrameVelocity, currentFrameVelocity, 0.1f);
        }
        lastPosition = position;
        characterDirectionalVelocity = finalFrameVelocity;
        characterMovementVelocity = finalFrameVelocity.Length();
        if (characterAnimator is { } rig)
            rig.SetFloat(Rig.moveSpeed, MathUtil.Lerp(rig.GetFloat(Rig.moveSpeed), characterMovementVelocity, dt * 15f));

        var showcase = IsState(Keys.Showcase);
        // moveDirection is a velocity; multiplying by the frame time gives the distance. A
        // showcased fighter is not moved by it, nor held to the fighting plane below.
        if (!showcase) characterController?.Move(moveDirection * dt);
        // No direction to look along means no turn (a zero look vector has no rotation).
        if (!isHit && lookRotation != Vector3.Zero)
            node.Rotation = Quaternion.Lerp(node.Rotation, Rotations.LookRotation(lookRotation, Vector3.UnitY), MathUtil.Clamp01(dt * 20f));
        if (!showcase)
        {
            // Runs after the turn above, so this fallback direction takes effect from the next
            // frame.
            if (lookRotation == Vector3.Zero)
            {
                var right = node.Right;
                lookRotation = new Vector3(right.X, 0, right.Z);
            }
            // Fights take place in the plane Z = 0, so both the look direction and the position
            // are brought back to it after the move.
            lookRotation.Z = 0;
            var p = node.Position;
            if (p.Z != 0) node.Position = new Vector3(p.X, p.Y, 0);
        }
        if (stageManager.IsAlive()) CharacterMovementsBoundsHandler();
    }

    /// <summary>
    /// Sides are tested against the fighter's centre, top and bottom against its edge, half the Y
    /// scale away. With a Y scale of 2 and the floor at 0, a centre at 0.4 is lifted to 1. Each
    /// correction is stored in p so the next test builds on it, and a corner clamps both axes; the
    /// floor comes last and wins over the ceiling.
    /// </summary>
    private void CharacterMovementsBoundsHandler()
    {
        var stage = stageManager!;
        var node = Node;
        var half = 0.5f * node.LocalScale.Y;
        var p = node.Position;
        if (stage.leftBorder.IsAlive() && p.X < stage.leftBorder!.Position.X)
            node.Position = p = new Vector3(stage.leftBorder.Position.X, p.Y, 0);
        if (stage.rightBorder.IsAlive() && p.X > stage.rightBorder!.Position.X)
            node.Position = p = new Vector3(stage.rightBorder.Position.X, p.Y, 0);
        if (stage.topBorder.IsAlive() && stage.topBorder!.Position.Y < p.Y + half)
            node.Position = p = new Vector3(p.X, stage.topBorder.Position.Y - half, 0);
        // A dead fighter may sink through the floor.
        if (!isDead && stage.bottomBorder.IsAlive() && stage.bottomBorder!.Position.Y > p.Y - half)
            node.Position = new Vector3(p.X, stage.bottomBorder.Position.Y + half, 0);
    }

    protected override void OnMoverHit(MoverHit hit)
    {
        var other = hit.Object;
        if (characterController is not { } own) return;
        if (other.Tag is Tags.Enemy or Tags.Player)
        {
            var otherCore = other.GetComponentInParent<CharacterCore>();
            // Two living fighters keep blocking each other; the pair is released once either of
            // them is dead.
            if (!isDead && otherCore is not { isDead: true }) return;
            // Fighters pass through corpses.
            PhysicsQueries.IgnoreCollision((Collider?)otherCore?.characterController ?? hit.Collider, own);
        }
        else if (other.Tag == Tags.ClothCollider)
        {
            // This names two whole layers, so it reaches beyond the pair in contact; the next call
            // covers this one collider whatever its layer.
            PhysicsQueries.IgnoreLayerCollision(LayerCharacters, LayerIgnored);
            PhysicsQueries.IgnoreCollision(hit.Collider, own);
        }
    }

    // ---- movement rules ----------------------------------------------------------------------------------

    private bool hasMoveInput => moveInput.X != 0 || moveInput.Y != 0;

    /// <summary>
    /// Sets isGrounded as well as moveDirection, so states that test isGrounded do so after this
    /// call. States that stand still pass zeros and are left with the vertical speed alone.
    /// </summary>
    private void MovementMachine(float inputX, float inputY)
    {
        isGrounded = characterController is { IsGrounded: true };
        // A grounded fighter cannot push down.
        if (inputY <= 0 && isGrounded) inputY = 0;
        var direction = new Vector3(inputX, inputY, 0).NormalizedOrZero();
        if (cameraPivotTransform.IsAlive()) direction = Vector3.Transform(direction, cameraPivotTransform!.Rotation);
        // The vertical speed is added after scaling, so stick strength does not weaken a jump or a
        // fall. With input (0.6, 0), speed 10, gravity -1 and no camera pivot the result is (6,
        // -1, 0).
        moveDirection = direction * speed * InputIntensity() + new Vector3(0, gravity, 0);
    }

    /// <summary>
    /// Keeps partial stick tilt but caps diagonals: (0.3, 0.4) gives 0.5, while (1, 1) has length
    /// 1.41 and gives 1. A boosted dash runs at full strength whatever the tilt.
    /// </summary>
    private float InputIntensity()
    {
        var d = new Vector2(moveInput.X, moveInput.Y).Length();
        return d > 1f || isPowerDashing ? 1f : d;
    }

    private void RotationMachine(bool disableYAxis)
    {
        if (hasMoveInput)
        {
            var look = new Vector3(moveInput.X, moveInput.Y, 0).NormalizedOrZero();
            if (cameraPivotTransform.IsAlive()) look = Vector3.Transform(look, cameraPivotTransform!.Rotation);
            lookRotation = look;
        }
        // Keeps a sideways part in the look direction. Input straight up gives (0, 1, 0); with Y
        // cleared below that would be a zero vector, but the nudge leaves (0.01, 0, 0), which
        // still has a rotation.
        if (lookRotation.X == 0) lookRotation.X = 0.01f;
        if (disableYAxis) lookRotation.Y = 0;
    }

    /// <summary>
    /// limit is the greatest fall speed. The test comes before the subtraction, so one step may
    /// overshoot: with limit 5, acceleration 20 and frame time 0.1, -4 becomes -6 and the next call
    /// sets -5. A limit of 0 lets a rise die away and stops a fall.
    /// </summary>
    private void GravityMachine(float limit)
    {
        if (gravity > -limit) gravity -= gravityAcceleration * Clock.DeltaTime;
        else gravity = -limit;
    }

    // ---- transition rules --------------------------------------------------------------------------------

    private void EnableAttack()
    {
        if (isFatigue) { TargetState(Keys.Idle); return; }
        if (inputAttack)
        {
            TargetState(Keys.Attack);
            // Cleared so that one press starts one attack. Block and power-up inputs are left set,
            // because their states read them to decide when to end.
            inputAttack = false;
        }
    }

    private void EnableBlock()
    {
        if (isFatigue) { TargetState(Keys.Idle); return; }
        if (inputBlock) TargetState(Keys.Block);
    }

    private void EnablePowerUp()
    {
        if (inputPowerUp) TargetState(Keys.PowerUp);
    }

    private void EnablePowerDashing()
    {
        if (!inputPowerDash) return;
        TargetState(Keys.PowerDash);
        inputPowerDash = false;
    }

    // ---- states ------------------------------------------------------------------------------------------

    private void ShowcaseState_Enter() => characterAnimator?.SetTrigger(Rig.TriggerShowcase);

    private void ShowcaseState()
    {
        if (characterStats is { } stats)
        {
            if (stats.characterHub.IsAlive()) stats.characterHub!.Disable();
            stats.energy = 0;
        }
        moveDirection = Vector3.Zero;
        moveInput = Vector3.Zero;
        // Refreshes isGrounded and moveDirection, so the forced values below have to come after
        // it.
        MovementMachine(0, 0);
        gravityAcceleration = 0;
        gravity = 0;
        isGrounded = true;
        if (characterController is { } mover) mover.DetectCollisions = false;
    }

    private void IdleState_Enter()
    {
        Log.Info(Named(ref _lineIdle, "Entered IDLE state!"));
        // Also clears the charge flag that leaving Transformation may have set; if the button is
        // still held, EnablePowerUp starts the charge anew.
        isPowerUp = false;
    }

    private void IdleState()
    {
        MovementMachine(0, 0);
        RotationMachine(true);
        GravityMachine(gravityAcceleration);
        if (isFatigue)
        {
            // Returns at once, because the checks below would send a fatigued fighter back to
            // Idle.
            TargetState(Keys.Fatigue);
            return;
        }
        EnableAttack();
        EnablePowerUp();
        EnableBlock();
        if (hasMoveInput) TargetState(Keys.Move);
    }

    private void MoveState_Enter()
    {
        Log.Info(Named(ref _lineMove, "Entered MOVE state!"));
        isPowerUp = false;
        // Drops a pending charge request, so that it does not start a power-up when the fighter
        // next stands still.
        inputPowerUp = false;
    }

    private void MoveState_Exit() => Log.Info(Named(ref _lineMoveExit, "Exited MOVE state!"));

    private void MoveState()
    {
        MovementMachine(moveInput.X, moveInput.Y);
        RotationMachine(true);
        // Airborne movement keeps the vertical term it lifted off with.
        if (isGrounded) GravityMachine(5);
        // The fatigue test in here and in EnableBlock sends a tired mover to Idle, and IdleState
        // passes it on to Fatigue.
        EnableAttack();
        EnableBlock();
        EnablePowerDashing();
        if (!hasMoveInput) TargetState(Keys.Idle);
    }

    /// <summary>
    /// Leaves isPowerDashing alone: until the clip event sets it, the fighter moves at normal speed
    /// and pays no energy.
    /// </summary>
    private void PowerDashState_Enter()
    {
        Log.Info(Named(ref _lineDash, "Entered POW DASH state!"));
        isPowerUp = false;
    }

    private void PowerDashState_Exit()
    {
        Log.Info(Named(ref _lineDashExit, "Exited POW DASH state!"));
        isPowerDashing = false;
    }

    private void PowerDashState()
    {
        if (!RigCurrentIs(Rig.TagPowerDash)) characterAnimator?.SetTrigger(Rig.TriggerPowerDash);
        EnableAttack();
        EnableBlock();
        MovementMachine(moveInput.X, moveInput.Y);
        // An airborne dasher may face up or down.
        RotationMachine(isGrounded);
        // Costs 20 energy per second, so 100 energy lasts five seconds. Paying before the test
        // below ends the dash in the frame the energy runs out.
        if (isPowerDashing) characterStats!.AdjustEnergy(-20f * Clock.DeltaTime);
        if (!hasMoveInput || characterStats!.energy <= 0) TargetState(Keys.Idle);
    }

    // ---- rig helpers -------------------------------------------------------------------------------------

    private bool RigCurrentIs(string tag) => characterAnimator is { } rig && rig.CurrentState.IsTag(tag);

    /// <summary>
    /// True while the rig is blending into a state with this tag; callers use it to treat a blend
    /// already under way as arrival.
    /// </summary>
    private bool RigNextIs(string tag) => characterAnimator is { } rig && rig.NextState.IsTag(tag);
}
