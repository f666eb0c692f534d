namespace Quorvath.Game;

/// <summary>Decides where the fight camera looks: the player alone, the player and its target, or an event.</summary>
/// <remarks>
/// List this component before the <see cref="CameraSystem"/> on the rig's object: its late frame clamps the
/// wanted pivot and decides the shake, which the rig's late frame then places; the other way round the
/// clamp would never reach the camera (the states rewrite the pivot every frame).
/// </remarks>
public partial class CameraController : Component, IContentValidated
{
    public enum CameraType { Sidescroll = 0, ThirdPerson = 1, Isometric = 2 }
    public enum CameraStates
    {
        EventState = 0, SidescrollFreeLookState = 1, SidescrollLockedState = 2, ThirdPersonFreeLookState = 3,
        ThirdPersonLockedState = 4, IsometricFreeLookState = 5, IsometricLockedState = 6,
    }

    public const string TargetDirectionIndicatorPath = "Game/screen-indicator-target-direction";
    public const string TargetSelectedIndicatorPath = "Game/screen-indicator-target-selected";
    public const string PlayerIndicatorPath = "Game/screen-indicator-player";

    /// <summary>While set, the camera frames this node, the player's input is off and other enemies wait.</summary>
    public static SceneNode? eventTargetTransform;

    [ResetsRunState]
    internal static void ResetRunState() => eventTargetTransform = null;

    public CameraSystem? cameraSystem;
    public CameraType cameraType = CameraType.Sidescroll;
    public float cameraHeight = 1f;
    public float cameraZoom = 8f;
    [RuntimeOnly] public float inputX;
    public float inputMultiplier = 10f;
    public float cameraEnterLockedStateDistance = 8f;
    public float cameraEnterFreeLookDistance = 20f;
    /// <summary>
    /// Sidescroll, framing player and target: the farthest the rig zooms out, so the fighters stay big enough to
    /// read (about 75 px at 720 lines with the fight camera's view) while the two still fit; 0 for no limit.
    /// </summary>
    public float maxLockedZoom;
    [RuntimeOnly] public SceneNode? player;
    [RuntimeOnly] public CharacterTargeting? playerTargeting;
    [RuntimeOnly] public CharacterCore? playerCharacterCore;
    [RuntimeOnly] public StageManager? stageManager;
    public StateMachine? stateMachine;
    [RuntimeOnly] public SceneNode? eventTransformStatus;
    internal SceneObject? targetPointerDirection;
    internal SceneObject? targetPointerPosition;
    internal SceneObject? playerMarker;
    [RuntimeOnly] public float verticalDistance;

    /// <summary>The state the machine is sent to each frame; none for a camera type without states.</summary>
    internal CameraStates? cameraState;
    internal CharacterStats? playerCharacterStats;

    // The event target's core, looked up once per event rather than every frame.
    private SceneNode? _eventCoreNode;
    private CharacterCore? _eventCore;

    /// <summary>Follows this fighter from now on (the stage calls it when it spawns the player).</summary>
    public void AddPlayer(SceneNode? player)
    {
        this.player = player;
        playerCharacterCore = null;
        playerTargeting = null;
        playerCharacterStats = null;
        if (player is null) return;
        var core = player.Object.GetComponent<CharacterCore>();
        if (core is null) return;
        playerCharacterCore = core;
        playerTargeting = core.characterTargeting ?? player.Object.GetComponent<CharacterTargeting>();
        playerCharacterStats = core.characterStats ?? player.Object.GetComponent<CharacterStats>();
    }

    protected override void OnStart()
    {
        ForgetDestroyedEventTarget();
        stateMachine = new StateMachine();
        stateMachine.AddState(nameof(CameraStates.EventState), EventState, null, null);
        stateMachine.AddState(nameof(CameraStates.SidescrollFreeLookState), SidescrollFreeLookState, null, null);
        stateMachine.AddState(nameof(CameraStates.SidescrollLockedState), SidescrollLockedState, null, null);
        stateMachine.AddState(nameof(CameraStates.ThirdPersonFreeLookState), ThirdPersonFreeLookState, null, null);
        stateMachine.AddState(nameof(CameraStates.ThirdPersonLockedState), ThirdPersonLockedState, null, null);

        cameraSystem = GetComponent<CameraSystem>();
        if (cameraSystem is null) Log.Error($"CameraController on '{Object.Name}' has no CameraSystem beside it; the camera will not move.");

        // A player the stage registered already is the one to follow; the tag is for scenes without a stage.
        if (!player.IsAlive() && Host.FindWithTag("Player") is { } tagged) AddPlayer(tagged.Node);
        cameraState = StartState;

        targetPointerDirection = SpawnIndicator(TargetDirectionIndicatorPath);
        targetPointerPosition = SpawnIndicator(TargetSelectedIndicatorPath);
        playerMarker = SpawnIndicator(PlayerIndicatorPath);

        if (Host.FindWithTag("GameController")?.GetComponent<StageManager>() is { } stage) stageManager = stage;
    }

    private CameraStates? StartState => cameraType switch
    {
        CameraType.Sidescroll => CameraStates.SidescrollFreeLookState,
        CameraType.ThirdPerson => CameraStates.ThirdPersonLockedState,
        _ => null,
    };

    private SceneObject? SpawnIndicator(string path)
    {
        var template = Engine.Services.Content?.LoadObject(path);
        if (template is null)
        {
            Log.Error($"CameraController: no indicator at '{path}'; the camera goes on without it.");
            return null;
        }
        var copy = Host.Spawn(template);
        copy.SetActive(false);
        if (player.IsAlive()) copy.Node.Position = player!.Position;
        return copy;
    }

    protected override void OnFrame()
    {
        ForgetDestroyedEventTarget();
        eventTransformStatus = eventTargetTransform;
        if (eventTransformStatus is not null) cameraState = CameraStates.EventState;
        if (stateMachine is null || cameraState is not { } state) return;
        stateMachine.TargetState(StateName(state));
        stateMachine.stateUpdate?.Invoke();
    }

    protected override void OnLateFrame()
    {
        var hasPlayer = player.IsAlive();
        if (hasPlayer) UpdateIndicators();
        UpdateShake(hasPlayer);
        if (cameraSystem is null) return;
        if (hasPlayer && stageManager.IsAlive()) ClampPivotToStage();
        cameraSystem.focusPointPosition = cameraSystem.pivotPosition;
    }

    private void UpdateIndicators()
    {
        if (playerMarker.IsAlive())
        {
            // The player's own marker, whatever the camera frames, for as long as it stands.
            var standing = playerCharacterCore is not { } core || !core.IsState(CharacterStates.Dead);
            playerMarker!.SetActive(standing);
            playerMarker.Node.Position = player!.Position;
            playerMarker.Node.LocalScale = player.LocalScale;
        }
        var target = CurrentTarget;
        if (targetPointerDirection.IsAlive())
        {
            var node = targetPointerDirection!.Node;
            node.Position = player!.Position;
            node.LocalScale = player.LocalScale;
            if (target is not null)
            {
                var d = playerTargeting!.TargetDirection();
                var along = new Vector3(d.X, d.Y, 0f);
                if (along.LengthSquared() > 1e-10f) node.Rotation = Rotations.LookRotation(along);
            }
        }
        if (target is not null && targetPointerPosition.IsAlive())
        {
            targetPointerPosition!.Node.Position = target.Position;
            targetPointerPosition.Node.LocalScale = target.LocalScale;
        }
    }

    private void UpdateShake(bool hasPlayer)
    {
        if (cameraSystem is null) return;
        cameraSystem.ShakeDisable();
        var core = playerCharacterCore;
        if (hasPlayer && core.IsAlive())
        {
            var target = CurrentTarget;
            var targetCore = target is null ? null : playerTargeting!.TargetCharacterCore();
            if (target is not null)
            {
                var targetStats = playerTargeting!.TargetCharacterStats();
                var own = playerCharacterStats;
                if (targetStats is not null && own is not null && targetCore is not null)
                {
                    var theirs = targetStats.powerLevel;
                    var mine = own.powerLevel;
                    if (theirs > mine && targetCore.isPowerUp) cameraSystem.ShakeUpdate(5f * targetStats.energyRatio);
                    else if (theirs < mine && core!.isPowerUp) cameraSystem.ShakeUpdate(8f * own.energyRatio);
                }
            }
            if (core!.isHit || (targetCore is not null && targetCore.isHit)) cameraSystem.ShakeUpdate(10f);
        }
        if (EventCore is { isPowerUp: true }) cameraSystem.ShakeUpdate(10f);
    }

    private void ClampPivotToStage()
    {
        var stage = stageManager!;
        if (stage.leftBorder is not { } left || stage.rightBorder is not { } right
            || stage.topBorder is not { } top || stage.bottomBorder is not { } bottom) return;
        var a = ScreenAspect * 2f;
        var p = cameraSystem!.pivotPosition;
        var minX = left.Position.X + a;
        var maxX = right.Position.X - a;
        var minY = bottom.Position.Y;
        var maxY = top.Position.Y;
        // Checked one bound at a time, as a stage narrower than the view still settles on one side.
        if (p.X < minX) p = new Vector3(minX, p.Y, 0f);
        if (p.X > maxX) p = new Vector3(maxX, p.Y, 0f);
        if (p.Y < minY) p = new Vector3(p.X, minY, 0f);
        if (p.Y > maxY) p = new Vector3(p.X, maxY, 0f);
        cameraSystem.pivotPosition = p;
    }

    /// <summary>Width over height of the screen; a window with no area yet counts as 16:9.</summary>
    internal static float ScreenAspect
    {
        get
        {
            var w = Engine.Device.ScreenWidth;
            var h = Engine.Device.ScreenHeight;
            return w > 0 && h > 0 ? (float)w / h : 16f / 9f;
        }
    }

    // The slot is static and outlives scenes: a fighter destroyed mid-event (a stage left while an enemy
    // transformed) would otherwise hold every later fight in its event, the player frozen.
    private static void ForgetDestroyedEventTarget()
    {
        if (eventTargetTransform is not null && !eventTargetTransform.IsAlive()) eventTargetTransform = null;
    }

    /// <summary>The player's current target while it is still in the scene.</summary>
    private SceneNode? CurrentTarget => playerTargeting is { } t && t.target.IsAlive() ? t.target : null;

    private CharacterCore? EventCore
    {
        get
        {
            var node = eventTransformStatus;
            if (!node.IsAlive()) return null;
            if (node != _eventCoreNode)
            {
                _eventCoreNode = node;
                _eventCore = node!.Object.GetComponent<CharacterCore>();
            }
            return _eventCore;
        }
    }

    private static string StateName(CameraStates state) => state switch
    {
        CameraStates.EventState => nameof(CameraStates.EventState),
        CameraStates.SidescrollFreeLookState => nameof(CameraStates.SidescrollFreeLookState),
        CameraStates.SidescrollLockedState => nameof(CameraStates.SidescrollLockedState),
        CameraStates.ThirdPersonFreeLookState => nameof(CameraStates.ThirdPersonFreeLookState),
        CameraStates.ThirdPersonLockedState => nameof(CameraStates.ThirdPersonLockedState),
        CameraStates.IsometricFreeLookState => nameof(CameraStates.IsometricFreeLookState),
        _ => nameof(CameraStates.IsometricLockedState),
    };

    public IEnumerable<string> ValidateContent()
    {
        var components = Object.Components;
        var rig = -1;
        var self = -1;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CameraSystem && rig < 0) rig = i;
            if (components[i] == this) self = i;
        }
        if (!(maxLockedZoom >= 0)) yield return "maxLockedZoom: cannot be negative (0 sets no limit)";
        if (rig < 0) yield return "needs a CameraSystem on the same object";
        else if (rig < self) yield return "list CameraController before CameraSystem: the rig must place the camera after the stage clamp";
    }
}
