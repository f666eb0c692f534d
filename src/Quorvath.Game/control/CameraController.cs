namespace Quorvath.Game;

/// <summary>A smoothed orbit rig: pivot, camera behind it at a zoom distance, offsets, wall avoidance and shake.</summary>
public partial class CameraSystem : Component
{
    public enum CameraType { Platform = 0, ThirdPerson = 1, FirstPerson = 2 }

    public CameraType cameraType;
    public SceneNode? cameraTransform;
    public SceneNode? cameraPivot;
    public Vector3 cameraOffsetLook;
    public Vector3 cameraOffsetPosition;
    public float cameraZoom = 5f;
    public float focusTransitionSpeed = 10f;
    public float cameraTransitionSpeed = 10f;
    public Vector3 cameraPosition;
    public Vector3 focusPointPosition;
    public Vector3 pivotPosition;
    public float currentCameraZoom;
    public bool cameraClipped;
    public bool triggerCameraShake;
    internal float shakeIntensity = 5f;
    internal Vector3 update_CameraPosition;
    internal Vector3 update_FocusPointPosition;

    public void UpdateFocusPosition(Vector3 p) => throw new NotImplementedException();
    public void UpdatePivotPosition(Vector3 p) => throw new NotImplementedException();
    public void UpdatePivotHorizontalRotation(float inputX) => throw new NotImplementedException();
    public void UpdatePivotDirection(Vector3 d) => throw new NotImplementedException();
    public void UpdateCameraHorizontalOffset(float x) => throw new NotImplementedException();
    public void UpdateCameraVerticalOffset(float y) => throw new NotImplementedException();
    public void ResetCameraOffsetPosition() => throw new NotImplementedException();
    public void AdjustZoom(float z) => throw new NotImplementedException();
    public void ShakeUpdate(float intensity) => throw new NotImplementedException();
    public void ShakeDisable() => throw new NotImplementedException();
}

/// <summary>Decides where the fight camera looks: the player alone, the player and its target, or an event.</summary>
public partial class CameraController : Component
{
    public enum CameraType { Sidescroll = 0, ThirdPerson = 1, Isometric = 2 }
    public enum CameraStates
    {
        EventState = 0, SidescrollFreeLookState = 1, SidescrollLockedState = 2, ThirdPersonFreeLookState = 3,
        ThirdPersonLockedState = 4, IsometricFreeLookState = 5, IsometricLockedState = 6,
    }

    /// <summary>While set, the camera frames this node, the player's input is off and other enemies wait.</summary>
    public static SceneNode? eventTargetTransform;

    public CameraSystem? cameraSystem;
    public CameraType cameraType = CameraType.Sidescroll;
    public float cameraHeight = 1f;
    public float cameraZoom = 8f;
    public float inputX;
    public float inputMultiplier = 10f;
    public float cameraEnterLockedStateDistance = 8f;
    public float cameraEnterFreeLookDistance = 20f;
    public SceneNode? player;
    public CharacterTargeting? playerTargeting;
    public CharacterCore? playerCharacterCore;
    public StageManager? stageManager;
    public StateMachine? stateMachine;
    public SceneNode? eventTransformStatus;
    internal SceneObject? targetPointerDirection;
    internal SceneObject? targetPointerPosition;
    public float verticalDistance;

    public void AddPlayer(SceneNode? player) => throw new NotImplementedException();
}

/// <summary>An overhead map camera above the player.</summary>
public partial class MiniMap : Component
{
    internal SceneNode? player;
    public float cameraHeight = 50f;
}
