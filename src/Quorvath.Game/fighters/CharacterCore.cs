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
        public const string Boundary = "Boundary";
        public const string ClothCollider = "ClothCollider";
        public const string Projectile = "Projectile";
    }

    public StageManager? stageManager;
    public CharacterMover? characterController;
    public AnimationRig? characterAnimator;
    public AudioChannel? characterAudio;
    public SceneNode? cameraPivotTransform;
    public CharacterTargeting? characterTargeting;
    public CharacterStats? characterStats;
    public StateMachine? stateMachine;
    internal Vector3 lastPosition;
    public Vector3 characterDirectionalVelocity;
    public float characterMovementVelocity;
    public Vector3 currentFrameVelocity;
    public Vector3 finalFrameVelocity;
    public int targetTransformationLevel;
    public int transformationLevel;
    public int awakeningLevel;
    public Transformation? activeTransformation;
    public AwakeningSet? activeAwakening;
    public Transformation? baseForm;
    public List<Transformation> characterTransformationList = new();
    public List<AwakeningSet?> characterAwakeningSetList = new();
    public bool isGrounded;
    public Vector3 moveInput;
    public Vector3 moveDirection;
    public Vector3 lookRotation;
    public bool moveStateTrigger;
    public bool attackExit;
    public float attackForceExitTimer = 0.5f;
    internal Vector3 fallDirection;
    internal float timeToDie = 1f;
    public bool isDead;
    public bool isFatigue;
    public float jumpHeight = 10f;
    public bool jumpInput;
    public bool triggerJump;
    internal float gravityAcceleration = 1f;
    public float gravity;
    public float currentSpeed;
    public bool isPowerDashing;
    public bool inputPowerDash;
    public bool isPowerUp;
    public bool inputPowerUp;
    public bool inputAttack;
    public bool attackHitEnable;
    public bool disableInterupt;
    public Ability? activeAbility;
    public int comboLevel;
    public List<Ability?> abilityList = new();
    internal bool freeAbility;
    public bool inputBlock;
    public bool teleportInput;
    public bool triggerTeleport;
    public bool triggerTeleportAttack;
    internal float teleportDistance = 4f;
    public float teleportTimer;
    public int teleportCost = 25;
    internal bool freeTeleport;
    public bool teleportComboInput;
    public bool hasTeleportedCombo;
    public float stepInTimer;
    public float stepInSpeed;
    public bool triggerStepIn;
    public bool isHit;
    public float hitTime = 0.1f;
    public float hitCountdown;
    public bool isTargeted;
    public int targetsAttacking;
    public float knockbackTimer;
    public float knockbackSpeed;
    public float targetKnockbackTimer;
    public float targetKnockbackSpeed;
    public bool isKnockback;
    internal bool triggerKnockback;
    public Sfx?[] sfxFootsteps = [];
    public Sfx?[] sfxPunchHit = [];
    public Sfx?[] sfxPunchSwing = [];
    public Gfx? gfxPunchHit;
    public Sfx? sfxPunchBlock;
    public Gfx? gfxPunchBlock;
    public Sfx? sfxJump;
    public Sfx? sfxPowerDashStart;
    public Sfx? sfxTeleport;
    public Gfx? gfxTeleport;
    public float particleEmissionRateCache;
    internal float timeToTransform = 1f;
    internal float transformationDrainCooldownTimer;
    internal float transformationDrainCooldown = 3f;
}
