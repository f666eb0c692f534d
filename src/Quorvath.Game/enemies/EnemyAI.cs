namespace Quorvath.Game;

/// <summary>The enemy AI's states; a state's key is the member's name.</summary>
public enum EnemyStates
{
    Wait = 0, Idle = 1, Aware = 2, Chase = 3, Attack = 4, Blast = 5, Defend = 6, PowerUp = 7, PowerDash = 8, Transform = 9, Retreat = 10,
}

/// <summary>
/// Drives an enemy fighter's core as player input does: distance thresholds move it between idling,
/// noticing, chasing, attacking and retreating, and an action timer asks the decision rules what to do.
/// </summary>
public partial class EnemyAI : Component
{
    internal bool isInitialized;
    [RuntimeOnly] public bool triggerDrop;
    public StateMachine? stateMachine;
    public long expValue;
    [RuntimeOnly] public CharacterCore? characterCore;
    [RuntimeOnly] public CharacterTargeting? characterTargeting;
    [RuntimeOnly] public CharacterStats? characterStats;
    [RuntimeOnly] public float inputX;
    [RuntimeOnly] public float inputY;
    public float actionTime = 2f;
    public EnemyType enemyType;
    public AIProfile? profile;
    public EnemyDropCollection? dropCollection;
    [RuntimeOnly] public int transformationCount;
    [RuntimeOnly] public int currentTransformationLevel;
    [RuntimeOnly] public int transformationsUsed;
    internal float finishTransformTime = 2f;
    internal bool hasTransformed;
    internal List<SceneNode> incomingProjectiles = new();
    internal bool defendProjectiles;
    internal bool defendListnened;
    internal bool defendHitListened;
    internal bool smallBlast;
    internal bool bigBlast;

    public const string defaultProfilePath = GameSystem.aiProfilesFolder + "/AIProfile-00";
    public const string expTextPath = "UI/UI-Element-Exp";
    public const string discoveryCanvasPath = GUIOnScreenCanvas.newCharacterPath;
    internal const string deathAdPlacement = "enemy-death";

    // The target's own components, looked up once per target rather than every frame.
    private SceneNode? _targetSeen;
    private CharacterTargeting? _targetTargeting;
    private CharacterCore? _targetCore;
    private CharacterStats? _targetStats;
    private bool _reportedNoProfile;

    public void InitEnemyAI()
    {
        CreateDelegates();
        stateMachine = new StateMachine();
        InitStateList();
        dropCollection = new EnemyDropCollection();
        characterCore = GetComponent<CharacterCore>();
        characterTargeting = GetComponent<CharacterTargeting>();
        characterStats = GetComponent<CharacterStats>();
        if (characterCore is null || characterTargeting is null || characterStats is null)
        {
            // Deployment guarantees the three; a hand-built object without them stays inert.
            Log.Error("EnemyAI: " + Object.Name + " lacks a fighter core, targeting or stats; its AI stays off.");
            return;
        }
        stateMachine.TargetState(Keys.Idle);
        HandleTransformations();
        isInitialized = true;
    }

    private void InitStateList()
    {
        var m = stateMachine!;
        m.AddState(Keys.Wait, WaitState, WaitState_Enter, WaitState_Exit);
        m.AddState(Keys.Idle, IdleState, IdleState_Enter, IdleState_Exit);
        m.AddState(Keys.Aware, AwareState, AwareState_Enter, AwareState_Exit);
        m.AddState(Keys.Chase, ChaseState, ChaseState_Enter, ChaseState_Exit);
        m.AddState(Keys.PowerUp, PowerUpState, PowerUpState_Enter, PowerUpState_Exit);
        m.AddState(Keys.Attack, AttackState, AttackState_Enter, AttackState_Exit);
        m.AddState(Keys.Blast, BlastState, BlastState_Enter, BlastState_Exit);
        m.AddState(Keys.Defend, DefendState, DefendState_Enter, DefendState_Exit);
        m.AddState(Keys.Transform, TransformState, TransformState_Enter, TransformState_Exit);
        m.AddState(Keys.Retreat, RetreatState, RetreatState_Enter, RetreatState_Exit);
    }

    /// <summary>
    /// Picks the awakening set the fighter's level allows and the forms of it the level reaches, and unlocks
    /// each form's abilities by the fighter's maximum power level.
    /// </summary>
    public void HandleTransformations()
    {
        var core = characterCore;
        var stats = characterStats;
        if (core is null || stats is null) return;
        var level = stats.levelUpStats?.level ?? 1;
        var maxPower = stats.characterFinalStats.maxPowerLevel;

        if (core.characterAwakeningSetList.Count > 0)
        {
            var unlocked = 0;
            foreach (var set in core.characterAwakeningSetList)
                if (set is not null && set.unlockRequirement <= level) unlocked++;
            core.SetActiveAwakeningSet(unlocked - 1);
        }

        var list = new List<Transformation>();
        if (core.baseForm is { } baseForm) AddForm(list, baseForm, maxPower);
        if (core.activeAwakening is { } active)
            foreach (var form in active.transformations)
                if (form is not null && form.transformationLevelToUnlockReq <= level) AddForm(list, form, maxPower);

        core.characterTransformationList = list;
        transformationCount = list.Count - 1;
        currentTransformationLevel = core.transformationLevel;
        transformationsUsed = 0;
    }

    private static void AddForm(List<Transformation> list, Transformation form, long maxPower)
    {
        list.Add(form);
        if (maxPower >= form.rushAttackReq) form.isRushUnlocked = true;
        if (maxPower >= form.teleportAttackReq) form.isTeleportAttackUnlocked = true;
        if (maxPower >= form.primaryBlastReq) form.isPrimaryBlastUnlocked = true;
        if (maxPower >= form.secondaryBlastReq) form.isSecondaryBlastUnlocked = true;
    }

    /// <summary>Keeps the seen form level in step with the core; a rise to a form not yet used heals fully.</summary>
    public void TransformationMachine(StateMachine.DelegateMethod? logic)
    {
        var core = characterCore;
        if (core is null || currentTransformationLevel == core.transformationLevel) return;
        if (transformationsUsed < core.transformationLevel && characterStats is { } stats)
        {
            stats.AdjustHealth(stats.maxHealth);
            transformationsUsed++;
        }
        logic?.Invoke();
        currentTransformationLevel = core.transformationLevel;
    }

    /// <summary>The hub shows only while this fighter is its target's own target and close by.</summary>
    public void EnemyHubLogic()
    {
        var hub = characterStats?.characterHub;
        if (hub is null) return;
        var show = characterStats is not null && characterTargeting is not null && HasTarget
            && TargetTargeting?.target == Node && characterTargeting.TargetDistance() < 15f;
        // One call with the outcome: hiding and re-showing every frame would toggle the hub's activity each frame.
        if (show) hub.Enable();
        else hub.Disable();
    }

    protected override void OnFrame()
    {
        if (!isInitialized) return;
        var core = characterCore!;
        var stats = characterStats!;
        if (profile is null && !UseDefaultProfile())
        {
            inputX = inputY = 0f;
            core.moveInput = new Vector3(0f, 0f, core.moveInput.Z);
            return;
        }

        RefreshProfileFlags();

        if (!HasTarget)
        {
            inputX = inputY = 0f;
            if (CameraController.eventTargetTransform != Node) stateMachine!.TargetState(Keys.Idle);
        }
        else if (stats.curHealth < 1 && transformationsUsed >= transformationCount && !triggerDrop)
        {
            PayDeathReward();
        }

        core.moveInput = new Vector3(inputX, inputY, core.moveInput.Z);

        EnemyHubLogic();

        if (stats.curHealth <= stats.maxHealth * 0.33f)
        {
            if (transformationsUsed < transformationCount)
            {
                stateMachine!.TargetState(Keys.Transform);
            }
            else if (stats.curHealth < 1)
            {
                core.TriggerDeath();
                Engine.Ads.RequestInterstitial(deathAdPlacement);
            }
        }

        var transforming = stateMachine!.IsState(Keys.Transform);
        if (!transforming) TransformationMachine(null);

        if (CameraController.eventTargetTransform is { } eventTarget)
        {
            inputX = inputY = 0f;
            if (eventTarget != Node && !transforming) stateMachine.TargetState(Keys.Wait);
        }

        ForgetVanishedProjectiles();
        DefendListener();

        stateMachine.stateUpdate?.Invoke();
    }

    // A fighter removed in the middle of its transformation never runs the Transform exit; the camera event
    // it holds would otherwise freeze the player and every other enemy, even in the next stage.
    protected override void OnDeactivate()
    {
        if (CameraController.eventTargetTransform == Node) CameraController.eventTargetTransform = null;
    }

    // The profile is shared by every enemy of a fight, so each rewrites the capability flags from itself
    // right before it decides.
    private void RefreshProfileFlags()
    {
        var p = profile!;
        var maxPower = characterStats!.characterFinalStats.maxPowerLevel;
        p.canTeleport = maxPower > 249;
        p.canPowerUp = maxPower > 749;
        p.canPowerDash = maxPower > 1249;
        var form = characterCore!.activeTransformation;
        p.canRushAttack = form?.isRushUnlocked ?? false;
        p.canTeleportAttack = form?.isTeleportAttackUnlocked ?? false;
        p.canPrimaryBlast = form?.isPrimaryBlastUnlocked ?? false;
        p.canSecondaryBlast = form?.isSecondaryBlastUnlocked ?? false;
    }

    // An enemy spawned outside a stage (no challenge profile, none authored) behaves as the lowest rank
    // rather than failing every frame; its own copy keeps the shared template untouched.
    private bool UseDefaultProfile()
    {
        var template = Engine.Services.Content is { } content && content.Exists(defaultProfilePath)
            ? content.Load<AIProfile>(defaultProfilePath)
            : null;
        if (template is not null && Object.Host is { } host)
        {
            profile = host.Spawn(template, Node);
            Log.Info("EnemyAI: " + Object.Name + " has no AI profile; it uses " + defaultProfilePath + ".");
            return true;
        }
        if (!_reportedNoProfile)
        {
            _reportedNoProfile = true;
            Log.Error("EnemyAI: " + Object.Name + " has no AI profile and " + defaultProfilePath + " is missing; it stands still.");
        }
        return false;
    }

    /// <summary>Experience for the player, the drops, the stage's count and, for a discoverable fighter, its unlock.</summary>
    private void PayDeathReward()
    {
        var stats = characterStats!;
        var targetNode = characterTargeting!.target!;
        var targetStats = TargetStats;
        var baseAmount = Rules.BaseDropAmount(stats.levelUpStats?.level ?? 1);
        long dropAmount;
        string expText;
        if ((targetStats?.levelUpStats?.level ?? 1) < DataSystem.levelCap)
        {
            dropAmount = Rules.DropAmount(baseAmount, enemyType);
            expValue = Rules.ExpReward(enemyType, stats.characterExpValue, currentTransformationLevel, TargetPowerLevelRatioCompare);
            targetStats?.levelUpStats?.AdjustExp(expValue);
            expText = GameSystem.StatFormatLong(expValue) + " Exp";
        }
        else
        {
            dropAmount = baseAmount;
            expText = "Maxed Out";
        }
        GUIFloatingText.TriggerScreenText(targetNode.Position, expText, false, LoadContent<SceneObject>(expTextPath));

        dropCollection?.TriggerDrop(Node.Position, dropAmount);

        if (StageManager.instance is { } stage && stage.IsAlive())
        {
            stage.enemyCount -= 1;
            stage.RefreshGUI();
        }

        if (stats.isDiscoverable && !stats.isDiscovered)
        {
            GUIOnScreenCanvas.GUIOnScreenCanvasTrigger(LoadContent<GUIOnScreenCanvas>(discoveryCanvasPath), stats.characterName);
            stats.isDiscovered = true;
        }

        triggerDrop = true;
    }

    private static T? LoadContent<T>(string path) where T : class =>
        Engine.Services.Content is { } content ? content.Load<T>(path) : null;

    // ---- the target --------------------------------------------------------------------------------------

    private bool HasTarget => characterTargeting?.target is not null;

    private void RefreshTargetCache()
    {
        var target = characterTargeting?.target;
        if (target == _targetSeen) return;
        _targetSeen = target;
        _targetTargeting = target?.Object.GetComponent<CharacterTargeting>();
        _targetCore = target?.Object.GetComponent<CharacterCore>();
        _targetStats = target?.Object.GetComponent<CharacterStats>();
    }

    private CharacterTargeting? TargetTargeting { get { RefreshTargetCache(); return _targetTargeting; } }
    private CharacterCore? TargetCore { get { RefreshTargetCache(); return _targetCore; } }
    private CharacterStats? TargetStats { get { RefreshTargetCache(); return _targetStats; } }

    /// <summary>The enemy's power level over its target's, held to 0.75..1.25.</summary>
    public float TargetPowerLevelRatioCompare =>
        Rules.PowerLevelRatio(characterStats?.powerLevel ?? 0, TargetStats?.powerLevel ?? 0);

    // ---- projectiles aimed at this fighter -----------------------------------------------------------------

    public void AddIncomingProjectile(SceneNode projectile)
    {
        if (projectile is not null && !incomingProjectiles.Contains(projectile)) incomingProjectiles.Add(projectile);
    }

    public void ClearIncomingProjectile(SceneNode projectile) => incomingProjectiles.Remove(projectile);

    /// <summary>State keys, made once so the per-frame checks do not format enum names.</summary>
    public static class Keys
    {
        public const string Wait = nameof(EnemyStates.Wait);
        public const string Idle = nameof(EnemyStates.Idle);
        public const string Aware = nameof(EnemyStates.Aware);
        public const string Chase = nameof(EnemyStates.Chase);
        public const string Attack = nameof(EnemyStates.Attack);
        public const string Blast = nameof(EnemyStates.Blast);
        public const string Defend = nameof(EnemyStates.Defend);
        public const string PowerUp = nameof(EnemyStates.PowerUp);
        public const string Transform = nameof(EnemyStates.Transform);
        public const string Retreat = nameof(EnemyStates.Retreat);
    }
}
