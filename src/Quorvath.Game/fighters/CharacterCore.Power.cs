/*
 * Manages a fighter's energy, guard, forms and death. Each frame TransformationMachine applies a
 * requested form, drains energy for the active one, counts a full charge down to the next and
 * reverts when energy or guard gives out. Form changes go through two fields: callers set
 * targetTransformationLevel, and ChangeForm makes transformationLevel match on the next pass.
 * FatigueListner breaks and refills the guard before the state update runs. Levels are indexes
 * into characterTransformationList, where the base form, if present, comes first and the active
 * awakening set's forms follow.
 */
namespace Quorvath.Game;

// The energy side of a fighter and its end: powering up, auras, guard break, forms and their control, death.
public partial class CharacterCore
{
    /// <summary>
    /// A path with nothing behind it is not fatal for a sound: LoadContent gives null, and
    /// TriggerSfx logs that and returns.
    /// </summary>
    internal const string SfxTransformationPath = "Sfx/sfx-transformation";
    internal const string SfxEnergyFailPath = "Sfx/sfx-energy-fail";
    internal const string SfxGuardBreakPath = "Sfx/sfx-guard-break";
    internal const string GfxFatigueBreakPath = "Gfx/gfx-fatigue-break";
    internal const string CanvasNewDiscoveryPath = GUIOnScreenCanvas.newDiscoveryPath;
    internal const string CanvasWaveInfoPath = GUIOnScreenCanvas.waveInfoPath;

    // ---- forms -----------------------------------------------------------------------------------------

    // The base form is the fighter's first child; a template that was never deployed has no baseForm set yet.
    private Transformation? FirstChildForm => Node.ChildCount > 0 ? Node.GetChild(0).Object.GetComponent<Transformation>() : null;

    /// <summary>The base form, then every awakening set's forms in list order; also on a template.</summary>
    public IEnumerable<Transformation> AllForms()
    {
        if (FirstChildForm is { } first) yield return first;
        foreach (var set in characterAwakeningSetList)
        {
            if (set is null) continue;
            foreach (var form in set.transformations)
                if (form is not null) yield return form;
        }
    }

    public void TransformationInit()
    {
        // Both levels start equal, so the first frame sees no pending form change.
        targetTransformationLevel = 0;
        transformationLevel = 0;
        baseForm = FirstChildForm;
        characterTransformationList.Clear();
        // Holds the forms of all sets for the moment, so that each is initialised and adds its
        // abilities to abilityList. SetActiveAwakeningSet below cuts the list down to the base
        // form and the first set.
        characterTransformationList.AddRange(AllForms());
        abilityList.Clear();
        foreach (var form in characterTransformationList)
        {
            form.Object.SetActive(false);
            form.Init(this);
            abilityList.Add(form.comboAttack);
            abilityList.Add(form.rushAttack);
            abilityList.Add(form.teleportAttack);
            abilityList.Add(form.primaryBlast);
            abilityList.Add(form.secondaryBlast);
        }
        activeTransformation = characterTransformationList.Count > targetTransformationLevel ? characterTransformationList[targetTransformationLevel] : null;
        SetActiveAwakeningSet(0);
        activeTransformation?.Object.SetActive(true);
    }

    /// <summary>
    /// Negative levels count as 0. A level past the end is kept in awakeningLevel but leaves no
    /// active set, so with three sets level 5 leaves just the base form in the list. The two
    /// transformation levels are not touched and index the new list from here on.
    /// </summary>
    public void SetActiveAwakeningSet(int level)
    {
        level = Math.Max(level, 0);
        awakeningLevel = level;
        activeAwakening = level < characterAwakeningSetList.Count ? characterAwakeningSetList[level] : null;
        characterTransformationList.Clear();
        if (baseForm is not null) characterTransformationList.Add(baseForm);
        if (activeAwakening is null) return;
        foreach (var form in activeAwakening.transformations)
            if (form is not null) characterTransformationList.Add(form);
    }

    /// <summary>
    /// Reads the stored level, not the awakeningLevel field; likewise, storing a level does not
    /// switch the active set.
    /// </summary>
    public int GetCharacterAwakeningLevel() => DataSystem.GetInt(characterName + DataSystem.DataKeys.awakeningLevel);

    public void SetCharacterAwakeningLevel(int level) => DataSystem.SetInt(characterName + DataSystem.DataKeys.awakeningLevel, level);

    /// <summary>0 asks for the next form; another level names a form of the list directly.</summary>
    public void TriggerTransformation(int newTransformationLevel)
    {
        // Sets the target alone; ChangeForm carries it out on the next frame. With three forms
        // last is 2, so a request for 3 or for a negative level is ignored.
        var last = characterTransformationList.Count - 1;
        if (newTransformationLevel == 0)
        {
            // The clip's event can fire twice before the form changes (a long frame); never aim past the last form.
            if (transformationLevel < last && targetTransformationLevel < last) targetTransformationLevel += 1;
        }
        else if (newTransformationLevel > 0 && newTransformationLevel <= last)
        {
            targetTransformationLevel = newTransformationLevel;
        }
    }

    public void TransformationRevert()
    {
        // The base form has nothing to revert.
        if (transformationLevel <= 0) return;
        var position = Node.Position;
        if (activeTransformation?.gfxTransformation is { } gfx) Gfx.TriggerGfx(gfx, position, gfx.particleDuration, Vector3.UnitY, null);
        TriggerSfx(LoadContent<Sfx>(SfxEnergyFailPath), position);
        foreach (var form in characterTransformationList)
            if (form.Object.Name != "Base") form.Object.SetActive(false);
        // transformationLevel keeps its old value until ChangeForm runs on the next frame. The
        // zero target meanwhile keeps TransformationMachine from asking for a second revert.
        targetTransformationLevel = 0;
        TargetState(Keys.Idle);
    }

    public void ResetTransformationTime() => timeToTransform = 1;

    public void TriggerDeath() => TargetState(Keys.Dead);

    public void _animationPowerUpTrigger()
    {
        // The looping charge clip still plays while it fades out after the button is let go; its event must not
        // start the charge again in the state the fighter has moved on to.
        if (IsState(Keys.PowerUp)) isPowerUp = true;
    }

    public void _animationTriggerTransformation()
    {
        TriggerTransformation(0);
        // Restarts the countdown, so the form after this one needs a full charge of its own.
        timeToTransform = 1;
    }

    public void _animationTriggerTransformationEnd() => TargetState(Keys.Idle);

    /// <summary>The active awakening set's entry, or null when the level is past the list.</summary>
    private AwakeningSet? CurrentAwakeningEntry =>
        awakeningLevel >= 0 && awakeningLevel < characterAwakeningSetList.Count ? characterAwakeningSetList[awakeningLevel] : null;

    private void TransformationMachine()
    {
        var stats = characterStats!;
        var dt = Clock.DeltaTime;
        // Comes first, so the energy maximum and cost used below belong to the new form.
        if (targetTransformationLevel != transformationLevel) ChangeForm();

        var maxEnergy = stats.characterFinalStats.energy;
        var isEnemy = Object.Tag == Tags.Enemy;
        // While the countdown to the next form is running, or an event holds the camera, energy is
        // not drained.
        if (timeToTransform >= 1 && !CameraController.eventTargetTransform.IsAlive())
        {
            // For a while after a form change the fighter pays nothing.
            if (transformationDrainCooldownTimer > 0)
            {
                transformationDrainCooldownTimer -= dt;
            }
            else if ((stats.energy < maxEnergy || !isPowerUp) && !(isEnemy && CurrentAwakeningEntry is { AIEnergyDrainDisable: true }))
            {
                // A fighter powering up at full energy pays nothing.
                stats.AdjustEnergy(-(activeTransformation?.energyCost ?? 0) * dt);
            }
        }

        if (stats.energy >= maxEnergy && isPowerUp)
        {
            if (transformationLevel < characterTransformationList.Count - 1 && !RigCurrentIs(Rig.TagTransformation))
            {
                // Takes one second of charging at full energy with a further form to reach.
                // Letting go or dropping below the maximum refills the countdown in the branch
                // below.
                timeToTransform -= dt;
                if (timeToTransform <= 0) TargetState(Keys.Transformation);
            }
        }
        else
        {
            timeToTransform = 1;
        }

        // An attack in progress is allowed to finish before the form is lost, and enemies whose
        // awakening entry disables reverting keep theirs. The target test stops the revert from
        // repeating.
        if ((stats.energy <= 0 || isFatigue) && !IsState(Keys.Attack) && targetTransformationLevel != 0
            && !(isEnemy && CurrentAwakeningEntry is { AIRevertDisable: true }))
            TransformationRevert();
    }

    private void ChangeForm()
    {
        var old = transformationLevel;
        var oldForm = activeTransformation;
        transformationLevel = targetTransformationLevel;
        foreach (var form in characterTransformationList) form.Object.SetActive(false);
        // Relies on the target being within the list, which TriggerTransformation ensures for the
        // list it was asked about.
        activeTransformation = characterTransformationList[transformationLevel];
        LogFormChange(oldForm, activeTransformation, transformationLevel > old);
        activeTransformation.Object.SetActive(true);
        // Each form has its own rig. References taken from the old one go stale here, and triggers
        // set on it do not carry over.
        characterAnimator = activeTransformation.GetComponent<AnimationRig>();

        // Going up alone plays effects here; for the way down TransformationRevert has already
        // played its own.
        if (transformationLevel > old)
        {
            var position = Node.Position;
            // The start trigger went to the old form's rig; the new rig picks up with the closing
            // half.
            characterAnimator?.SetTrigger(Rig.TriggerTransformationEnd);
            if (activeTransformation.gfxTransformation is { } gfx) Gfx.TriggerGfx(gfx, position, gfx.particleDuration, Vector3.UnitY, null);
            TriggerSfx(LoadContent<Sfx>(SfxTransformationPath), position);
            DiscoverAwakening(activeTransformation);
        }

        var stats = characterStats!;
        stats.CalculateFullStats();
        stats.RefreshHealth();
        stats.RefreshEnergy();
        stats.RefreshFatigue();
        // Starts after every change, a revert included, and holds off the energy drain in
        // TransformationMachine.
        transformationDrainCooldownTimer = transformationDrainCooldown;
    }

    private void DiscoverAwakening(Transformation form)
    {
        var set = form.awakeningSet;
        var name = characterName;
        // The base form may belong to no set, and a set already found is not announced again.
        if (DataSystem.selectedGameMode == GameModes.Rank || set is null || set.isDiscovered(name)) return;
        if (DataSystem.selectedCharacter == name)
        {
            // The sets up to this one count as found.
            var upTo = characterAwakeningSetList.IndexOf(set);
            // With this set at index 2, sets 0, 1 and 2 are marked. A set that is not in the list
            // gives -1, and the loop does not run.
            for (var i = 0; i <= upTo; i++) characterAwakeningSetList[i]?.Discover(name);
            GUIOnScreenCanvas.GUIOnScreenCanvasTrigger(LoadContent<GUIOnScreenCanvas>(CanvasNewDiscoveryPath), name);
        }
        else
        {
            // Another character's form brings up a hint and marks nothing, so the hint can appear
            // again.
            GUIOnScreenCanvas.GUIOnScreenCanvasTrigger(LoadContent<GUIOnScreenCanvas>(CanvasWaveInfoPath), "Use " + name + " to learn these abilities!");
        }
    }

    private void TransformationState_Enter() => characterAnimator?.SetTrigger(Rig.TriggerTransformationStart);

    /// <summary>
    /// The normal way out is the clip's end event, through _animationTriggerTransformationEnd.
    /// Refilling timeToTransform keeps the countdown from asking for the same change again, and
    /// with isPowerUp set a fighter at full energy pays no form cost meanwhile.
    /// </summary>
    private void TransformationState()
    {
        timeToTransform = 1;
        moveInput = Vector3.Zero;
        isPowerUp = true;
        MovementMachine(0, 0);
        RotationMachine(true);
        if (isGrounded) GravityMachine(5);
    }

    /// <summary>
    /// Hands the flag back to the button, as the state forced it on.
    /// </summary>
    private void TransformationState_Exit() => isPowerUp = inputPowerUp;

    // ---- power-up and auras ----------------------------------------------------------------------------

    private void PowerUpState_Enter()
    {
        isPowerUp = true;
        characterAnimator?.SetTrigger(Rig.TriggerPowerUp);
    }

    private void PowerUpState()
    {
        // Asks again on each frame until the rig is in the charge clip or blending into it, so a
        // lost trigger does not leave the fighter standing.
        if (!RigCurrentIs(Rig.TagPowerUp) && !RigNextIs(Rig.TagPowerUp)) characterAnimator?.SetTrigger(Rig.TriggerPowerUp);
        var stats = characterStats!;
        if (isPowerUp) stats.AdjustEnergy(stats.powerUpSpeed * Clock.DeltaTime);
        MovementMachine(0, 0);
        // The low limit lets an airborne fighter sink slowly while charging.
        GravityMachine(1);
        if (!inputPowerUp) TargetState(Keys.Idle);
    }

    /// <summary>
    /// Auras, loop sound and the form countdown all read this flag, so clearing it here ends them
    /// whichever way the state is left.
    /// </summary>
    private void PowerUpState_Exit() => isPowerUp = false;

    private void PowerAuraUpdate()
    {
        if (activeTransformation is not { } form) return;
        if (IsState(Keys.Dead))
        {
            Transformation.AuraEnable(form.normalAura, false);
            Transformation.AuraEnable(form.powerUpAura, false);
            Transformation.AuraEnable(form.powerDashAura, false);
            return;
        }
        // Tests the state and not isPowerUp, so during a transformation the normal and the charge
        // aura show together.
        Transformation.AuraEnable(form.normalAura, !IsState(Keys.PowerUp) && !isPowerDashing);
        Transformation.AuraEnable(form.powerUpAura, isPowerUp);
        Transformation.AuraEnable(form.powerDashAura, isPowerDashing);
    }

    // ---- fatigue ---------------------------------------------------------------------------------------

    private void FatigueListner()
    {
        // The fatigue value is a guard reserve: blocked blows lower it, it breaks below zero and
        // has recovered at the maximum. Exactly 0 is not yet a break.
        var stats = characterStats!;
        if (stats.fatigue < 0)
        {
            // Guard break.
            var node = Node;
            var scale = node.LocalScale;
            var point = node.Position + node.Up * Engine.Random.Range(-0.25f * scale.Y, 0.25f * scale.X);
            characterAnimator?.SetTrigger(Rig.TriggerHit);
            Gfx.TriggerGfx(LoadContent<Gfx>(GfxFatigueBreakPath), point, 1f, DirectionToTarget(), null);
            TriggerSfx(LoadContent<Sfx>(SfxGuardBreakPath), node.Position);
            // Back to zero, so the break plays once and the refill starts from there.
            stats.fatigue = 0;
            isFatigue = true;
        }
        var max = stats.characterFinalStats.fetigue;
        // Refilling at 15 percent of the maximum per second takes about 6.7 seconds from empty,
        // less when blows add to it. Until then isFatigue stays set.
        if (stats.fatigue >= max)
        {
            isFatigue = false;
        }
        else if (isFatigue)
        {
            // A broken guard refills by itself, and meanwhile the fighter can neither attack, block nor teleport.
            stats.AdjustFatigue(max * 0.15f * Clock.DeltaTime);
            // Inputs are wiped each frame before the state update reads them, so a button held
            // during the break has no effect.
            inputAttack = false;
            AttackCancel();
            StepInCancel();
            inputBlock = false;
            triggerTeleport = false;
        }
    }

    private void FatigueState_Enter() => characterAnimator?.SetTrigger(Rig.TriggerFatigue);

    private void FatigueState()
    {
        moveInput = Vector3.Zero;
        MovementMachine(0, 0);
        RotationMachine(true);
        if (isGrounded) GravityMachine(5);
        // FatigueListner clears the flag once the guard is full; this state just waits for it.
        if (!isFatigue) TargetState(Keys.Idle);
    }

    // ---- death -----------------------------------------------------------------------------------------

    private Vector3 DirectionToTarget() => characterTargeting is { } t ? t.TargetDirection() : Node.Forward;

    private void DeadState_Enter()
    {
        var toTarget = DirectionToTarget();
        // Away from the opponent and level, since the vertical part comes from gravity.
        fallDirection = new Vector3(-toTarget.X, 0, -toTarget.Z);
        lookRotation = toTarget;
        knockbackSpeed = 20;
        gravity = 5;
    }

    private void DeadState()
    {
        var dt = Clock.DeltaTime;
        // Set by the first update, not on entry. From then on the floor no longer stops the body
        // and other fighters pass through it.
        isDead = true;
        if (!RigCurrentIs(Rig.TagDead)) characterAnimator?.SetTrigger(Rig.TriggerDeath);
        isGrounded = characterController is { IsGrounded: true };
        gravityAcceleration = 20;
        moveDirection = fallDirection * knockbackSpeed;
        // Starting from 20 and losing speed at a rate of 2 per second, the slide takes roughly 1.8
        // seconds to reach the 0.5 tested below.
        knockbackSpeed = MathUtil.Lerp(knockbackSpeed, 0, 2f * dt);
        moveDirection.Y = gravity;
        GravityMachine(20);
        // Tilts the body against its vertical motion while it is in the air: falling at 8 gives a
        // look Y of 8. On the ground it lies level.
        lookRotation.Y = isGrounded ? 0 : -moveDirection.Y;
        // What follows waits until the slide has almost stopped, so opponents keep the body as a
        // target until then.
        if (knockbackSpeed > 0.5f) return;

        if (characterTargeting is { } targeting)
        {
            var list = targeting.targetArray;
            for (var i = 0; i < list.Count; i++)
            {
                var opponent = list[i];
                if (!opponent.IsAlive()) continue;
                // The link is cut from both sides: each opponent forgets this fighter, and its own
                // list is emptied after the loop, which leaves later frames nothing to walk
                // through.
                opponent.Object.GetComponent<CharacterTargeting>()?.RemoveTarget(Node);
                Log.Info(opponent.Object.Name + " removed from player targeting!");
            }
            list.Clear();
        }
        if (transformationLevel > 0) TransformationRevert();
        if (Object.Tag != Tags.Player)
        {
            // Starts counting only after the slide, so the body lies there for timeToDie seconds
            // more. The player's object is kept.
            timeToDie -= dt;
            if (timeToDie <= 0) Host.Destroy(Object);
        }
    }
}
