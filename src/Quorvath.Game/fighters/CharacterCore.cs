/*
 * Holds the names and the mutable state that the fighter's behaviour works on; the logic itself
 * sits in methods such as the teleport ones. Controllers set flags here, a per-concern machine
 * method reads them and requests a state by its key, and that state's method moves the node,
 * clears the flags it used and requests the next state. TeleportMachine, for example, turns
 * triggerTeleport into the Teleport state, and TeleportState goes on to Attack or Block.
 * CharacterDeploy has to link stats and targeting and build the state list before any of this
 * runs.
 */
namespace Quorvath.Game;

/// <summary>
/// What makes a scene object a fighter: its state machine, movement on the battle plane, the rig
/// parameters it drives, and the handlers its animation clips call. Controllers (player input, enemy AI)
/// write the input fields and call the trigger operations; the core turns them into states and motion.
/// The behaviour is split over partial files by concern (locomotion, melee, teleport, power, abilities, effects).
/// </summary>
public partial class CharacterCore : Component
{
    // State keys, made once so per-frame checks do not format enum names.
    public static class Keys
    {
        /// <summary>
        /// Each key is the enum member's own name, fixed at compile time, so renaming a member
        /// changes the key too. ByState below repeats these in enum order: a new state needs a
        /// constant here and an entry at the matching index.
        /// </summary>
        public const string Showcase = nameof(CharacterStates.Showcase);
        public const string Idle = nameof(CharacterStates.Idle);
        public const string Move = nameof(CharacterStates.Move);
        public const string Jump = nameof(CharacterStates.Jump);
        public const string PowerDash = nameof(CharacterStates.PowerDash);
        public const string PowerUp = nameof(CharacterStates.PowerUp);
        public const string Transformation = nameof(CharacterStates.Transformation);
        public const string Falling = nameof(CharacterStates.Falling);
        public const string Attack = nameof(CharacterStates.Attack);
        public const string Block = nameof(CharacterStates.Block);
        public const string Teleport = nameof(CharacterStates.Teleport);
        public const string Fatigue = nameof(CharacterStates.Fatigue);
        public const string Hit = nameof(CharacterStates.Hit);
        public const string Dead = nameof(CharacterStates.Dead);

        // Indexed by the enum's value.
        internal static readonly string[] ByState =
        [
            Showcase, Idle, Move, Jump, PowerDash, PowerUp, Transformation, Falling, Attack, Block, Teleport, Fatigue, Hit, Dead,
        ];
    }

    /// <summary>The rig parameters and state tags the fighter uses; the rig content declares them by these names.</summary>
    public static class Rig
    {
        public const string inputX = "inputX";
        public const string inputY = "inputY";
        public const string IsGrounded = "IsGrounded";
        public const string IsMoving = "IsMoving";
        public const string IsBlocking = "IsBlocking";
        public const string IsPowerDashing = "IsPowerDashing";
        public const string IsKnockback = "IsKnockback";
        public const string IsPowerUp = "IsPowerUp";
        public const string IsHit = "IsHit";
        public const string IsFatigue = "IsFatigue";
        public const string IsAttacking = "IsAttacking";
        public const string comboLevel = "comboLevel";
        public const string moveSpeed = "moveSpeed";
        public const string characterEnergy = "characterEnergy";
        public const string SpeedKnockback = "SpeedKnockback";
        public const string HitPoint = "HitPoint";
        public const string TriggerShowcase = "TriggerShowcase";
        /// <summary>
        /// The global teleport attack resets this before setting it, so a trigger still pending
        /// from an earlier attack does not carry over.
        /// </summary>
        public const string TriggerPowerDash = "TriggerPowerDash";
        public const string TriggerAttack = "TriggerAttack";
        public const string TriggerHit = "TriggerHit";
        public const string TriggerBlock = "TriggerBlock";
        public const string TriggerReset = "TriggerReset";
        public const string TriggerPowerUp = "TriggerPowerUp";
        public const string TriggerTransformationStart = "TriggerTransformationStart";
        public const string TriggerTransformationEnd = "TriggerTransformationEnd";
        public const string TriggerFatigue = "TriggerFatigue";
        public const string TriggerDeath = "TriggerDeath";

        /// <summary>
        /// Tags of animation states, kept apart from the parameters above: "Hit" is a tag, while
        /// "IsHit" is a parameter.
        /// </summary>
        public const string TagAttack = "Attack";
        public const string TagHit = "Hit";
        public const string TagBlock = "Block";
        public const string TagPowerUp = "PowerUp";
        public const string TagPowerDash = "PowerDash";
        public const string TagTransformation = "Transformation";
        public const string TagDead = "Dead";
    }

    /// <summary>Scene tags the fighter reads.</summary>
    public static class Tags
    {
        public const string Player = "Player";
        public const string Enemy = "Enemy";
        public const string GameController = "GameController";
        /// <summary>
        /// LandingPoint compares the tag of what its line cast hits with this. A wall without the
        /// tag does not shorten a teleport.
        /// </summary>
        public const string Boundary = "Boundary";
        public const string ClothCollider = "ClothCollider";
        public const string Projectile = "Projectile";
    }

    [RuntimeOnly] public StageManager? stageManager;
    [RuntimeOnly] public CharacterMover? characterController;
    /// <summary>
    /// Taken from the active form's object, not from the fighter's own, so it is null when there is
    /// no form or the form has no rig. Teleport code reaches it through a null check for that
    /// reason.
    /// </summary>
    [RuntimeOnly] public AnimationRig? characterAnimator;
    [RuntimeOnly] public AudioChannel? characterAudio;
    public SceneNode? cameraPivotTransform;
    [RuntimeOnly] public CharacterTargeting? characterTargeting;
    /// <summary>
    /// Null until deployment links it. Naming and fingerprinting fall back to the object's name and
    /// zeros, but the teleport methods dereference it unchecked and need a deployed fighter.
    /// </summary>
    [RuntimeOnly] public CharacterStats? characterStats;
    public StateMachine? stateMachine;
    internal Vector3 lastPosition;
    [RuntimeOnly] public Vector3 characterDirectionalVelocity;
    [RuntimeOnly] public float characterMovementVelocity;
    [RuntimeOnly] public Vector3 currentFrameVelocity;
    [RuntimeOnly] public Vector3 finalFrameVelocity;
    [RuntimeOnly] public int targetTransformationLevel;
    [RuntimeOnly] public int transformationLevel;
    [RuntimeOnly] public int awakeningLevel;
    [RuntimeOnly] public Transformation? activeTransformation;
    [RuntimeOnly] public AwakeningSet? activeAwakening;
    [RuntimeOnly] public Transformation? baseForm;
    [RuntimeOnly] public List<Transformation> characterTransformationList = new();
    public List<AwakeningSet?> characterAwakeningSetList = new();
    [RuntimeOnly] public bool isGrounded;
    [RuntimeOnly] public Vector3 moveInput;
    [RuntimeOnly] public Vector3 moveDirection;
    /// <summary>
    /// A direction vector despite the name: it receives the direction to the target, or the node's
    /// forward when there is no targeting.
    /// </summary>
    [RuntimeOnly] public Vector3 lookRotation;
    [RuntimeOnly] public bool moveStateTrigger;
    [RuntimeOnly] public bool attackExit;
    [RuntimeOnly] public float attackForceExitTimer = 0.5f;
    internal Vector3 fallDirection;
    internal float timeToDie = 1f;
    [RuntimeOnly] public bool isDead;
    /// <summary>
    /// While set, TeleportMachine returns at once and leaves an armed teleport untouched; a global
    /// teleport clears it.
    /// </summary>
    [RuntimeOnly] public bool isFatigue;
    public float jumpHeight = 10f;
    [RuntimeOnly] public bool jumpInput;
    [RuntimeOnly] public bool triggerJump;
    internal float gravityAcceleration = 1f;
    [RuntimeOnly] public float gravity;
    [RuntimeOnly] public float currentSpeed;
    [RuntimeOnly] public bool isPowerDashing;
    [RuntimeOnly] public bool inputPowerDash;
    [RuntimeOnly] public bool isPowerUp;
    [RuntimeOnly] public bool inputPowerUp;
    [RuntimeOnly] public bool inputAttack;
    [RuntimeOnly] public bool attackHitEnable;
    [RuntimeOnly] public bool disableInterupt;
    /// <summary>
    /// Its rig flag must be switched off before another ability replaces it, as GlobalTeleport
    /// does; otherwise the old ability's flag would stay on.
    /// </summary>
    [RuntimeOnly] public Ability? activeAbility;
    [RuntimeOnly] public int comboLevel;
    [RuntimeOnly] public List<Ability?> abilityList = new();
    internal bool freeAbility;
    [RuntimeOnly] public bool inputBlock;
    [RuntimeOnly] public bool teleportInput;
    /// <summary>
    /// Armed by TriggerTeleport if the energy covers teleportCost at that moment. The cost is
    /// checked again before use, because energy may drop in between, and the jump clears the flag.
    /// </summary>
    [RuntimeOnly] public bool triggerTeleport;
    /// <summary>
    /// A request, not a promise: TeleportState turns it off when the form has no teleport attack,
    /// has it locked, or the energy is below that attack's cost, and a plain teleport follows.
    /// </summary>
    [RuntimeOnly] public bool triggerTeleportAttack;
    /// <summary>
    /// Measured so that the fighter lands one unit less than this behind the target: 4 puts it 3
    /// units behind, since one forward step is added back.
    /// </summary>
    internal float teleportDistance = 4f;
    [RuntimeOnly] public float teleportTimer;
    /// <summary>
    /// Exactly 25 energy is enough, 24.9 is not. A plain teleport pays this, while a teleport
    /// attack pays its ability's own cost instead.
    /// </summary>
    public int teleportCost = 25;
    /// <summary>
    /// Lets TeleportMachine skip its energy check. TeleportState clears it as its last step, so it
    /// lasts for one such teleport.
    /// </summary>
    internal bool freeTeleport;
    [RuntimeOnly] public bool teleportComboInput;
    /// <summary>
    /// TeleportComboMachine updates this while the fighter is not fatigued, can pay teleportCost
    /// and has a living target; otherwise the value stays as it was.
    /// </summary>
    [RuntimeOnly] public bool hasTeleportedCombo;
    [RuntimeOnly] public float stepInTimer;
    [RuntimeOnly] public float stepInSpeed;
    [RuntimeOnly] public bool triggerStepIn;
    [RuntimeOnly] public bool isHit;
    public float hitTime = 0.1f;
    /// <summary>
    /// Both teleport paths write -1 here when they drop what the fighter was doing, so readers must
    /// accept a negative value.
    /// </summary>
    [RuntimeOnly] public float hitCountdown;
    [RuntimeOnly] public bool isTargeted;
    [RuntimeOnly] public int targetsAttacking;
    [RuntimeOnly] public float knockbackTimer;
    [RuntimeOnly] public float knockbackSpeed;
    [RuntimeOnly] public float targetKnockbackTimer;
    [RuntimeOnly] public float targetKnockbackSpeed;
    /// <summary>
    /// Read across fighters: an opponent's combo teleport checks this flag on its target's core.
    /// </summary>
    [RuntimeOnly] public bool isKnockback;
    internal bool triggerKnockback;
    /// <summary>
    /// Starts empty rather than null, and single entries may be null, so playing code has to cope
    /// with both.
    /// </summary>
    public Sfx?[] sfxFootsteps = [];
    public Sfx?[] sfxPunchHit = [];
    public Sfx?[] sfxPunchSwing = [];
    public Gfx? gfxPunchHit;
    public Sfx? sfxPunchBlock;
    public Gfx? gfxPunchBlock;
    public Sfx? sfxJump;
    public Sfx? sfxPowerDashStart;
    public Sfx? sfxTeleport;
    /// <summary>
    /// Played twice per jump, at the point left and at the landing; the sound plays at the landing
    /// alone.
    /// </summary>
    public Gfx? gfxTeleport;
    [RuntimeOnly] public float particleEmissionRateCache;
    internal float timeToTransform = 1f;
    internal float transformationDrainCooldownTimer;
    internal float transformationDrainCooldown = 3f;
}
