namespace Quorvath.Game;

/// <summary>A smoothed orbit rig: pivot, camera behind it at a zoom distance, offsets, wall avoidance and shake.</summary>
/// <remarks>
/// Whoever drives the rig (the fight camera, the selection screen) writes the wanted pivot, focus, zoom and
/// offsets during its frame; the rig smooths toward them in <c>OnFrame</c>, shortens the zoom against stage
/// walls in <c>OnPhysicsStep</c> and places the nodes in <c>OnLateFrame</c>.
/// </remarks>
public partial class CameraSystem : Component, IContentValidated
{
    public enum CameraType { Platform = 0, ThirdPerson = 1, FirstPerson = 2 }

    /// <summary>Walls the camera stays in front of.</summary>
    public const string BoundaryTag = "Boundary";
    /// <summary>Cloth colliders live on this layer; the camera never reacts to them.</summary>
    public const int ClothLayer = 13;

    public CameraType cameraType;
    public SceneNode? cameraTransform;
    public SceneNode? cameraPivot;
    public Vector3 cameraOffsetLook;
    public Vector3 cameraOffsetPosition;
    public float cameraZoom = 5f;
    public float focusTransitionSpeed = 10f;
    public float cameraTransitionSpeed = 10f;
    [RuntimeOnly] public Vector3 cameraPosition;
    [RuntimeOnly] public Vector3 focusPointPosition;
    [RuntimeOnly] public Vector3 pivotPosition;
    [RuntimeOnly] public float currentCameraZoom;
    [RuntimeOnly] public bool cameraClipped;
    [RuntimeOnly] public bool triggerCameraShake;
    internal float shakeIntensity = 5f;
    internal Vector3 update_CameraPosition;
    internal Vector3 update_FocusPointPosition;

    private bool _missingNodesReported;

    public void UpdateFocusPosition(Vector3 p) => focusPointPosition = p;

    public void UpdatePivotPosition(Vector3 p) => pivotPosition = p;

    /// <summary>Orbits the pivot about the world vertical by <paramref name="inputX"/> degrees per second.</summary>
    public void UpdatePivotHorizontalRotation(float inputX)
    {
        if (cameraPivot is null) return;
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, inputX * Clock.DeltaTime * Rotations.Deg2Rad);
        cameraPivot.Rotation = yaw * cameraPivot.Rotation;
    }

    /// <summary>Turns the pivot to look along <paramref name="d"/> flattened onto the ground.</summary>
    public void UpdatePivotDirection(Vector3 d)
    {
        if (cameraPivot is null) return;
        var flat = new Vector3(d.X, 0f, d.Z);
        // A straight up or down direction has no heading: keep the one the pivot has.
        if (flat.LengthSquared() < 1e-10f) return;
        cameraPivot.Rotation = Rotations.LookRotation(flat);
    }

    public void UpdateCameraHorizontalOffset(float x) =>
        cameraOffsetPosition.X = Math.Clamp(cameraOffsetPosition.X - 10f * x * Clock.DeltaTime, -3f, 3f);

    public void UpdateCameraVerticalOffset(float y) =>
        cameraOffsetPosition.Y = Math.Clamp(MathUtil.Lerp(cameraOffsetPosition.Y, y, 2f * Clock.DeltaTime), -1f, 4f);

    public void ResetCameraOffsetPosition() => cameraOffsetPosition = Vector3.Zero;

    public void AdjustZoom(float z) => cameraZoom = z;

    /// <summary>Puts the camera where it is heading at once: a new view rather than a move to it.</summary>
    public void Cut()
    {
        if (!HasNodes()) return;
        var pivot = cameraPivot!;
        pivot.Position = pivotPosition;
        var rotation = pivot.Rotation;
        update_CameraPosition = pivotPosition - pivot.Forward * currentCameraZoom + Vector3.Transform(cameraOffsetPosition, rotation);
        update_FocusPointPosition = focusPointPosition + Vector3.Transform(cameraOffsetLook, rotation);
    }

    public void ShakeUpdate(float intensity)
    {
        triggerCameraShake = true;
        shakeIntensity = intensity;
    }

    public void ShakeDisable() => triggerCameraShake = false;

    protected override void OnCreate()
    {
        if (!HasNodes()) return;
        // Start from the authored framing, so the first frames ease from where the camera stands.
        pivotPosition = cameraPivot!.Position;
        focusPointPosition = pivotPosition;
        update_CameraPosition = cameraTransform!.Position;
        update_FocusPointPosition = focusPointPosition + Vector3.Transform(cameraOffsetLook, cameraPivot.Rotation);
        // Without this the zoom would grow from nothing and the camera swoop onto the pivot and back.
        if (currentCameraZoom == 0f)
            currentCameraZoom = MathF.Max(0f, Vector3.Dot(cameraPivot.Position - cameraTransform.Position, cameraPivot.Forward));
    }

    protected override void OnFrame()
    {
        if (!HasNodes()) return;
        var pivot = cameraPivot!;
        var rotation = pivot.Rotation;
        var dt = Clock.DeltaTime;
        cameraPosition = pivot.Position - pivot.Forward * currentCameraZoom;
        update_CameraPosition = MathUtil.Lerp(update_CameraPosition,
            cameraPosition + Vector3.Transform(cameraOffsetPosition, rotation), cameraTransitionSpeed * dt);
        update_FocusPointPosition = MathUtil.Lerp(update_FocusPointPosition,
            focusPointPosition + Vector3.Transform(cameraOffsetLook, rotation), focusTransitionSpeed * dt);
    }

    protected override void OnPhysicsStep()
    {
        if (!HasNodes()) return;
        var pivot = cameraPivot!;
        var origin = pivot.Position;
        // Along the zoom axis rather than at the offset camera: the hit distance then is the zoom that fits.
        if (!PhysicsQueries.Raycast(origin, -pivot.Forward, cameraZoom, out var hit))
        {
            currentCameraZoom = MathUtil.Lerp(currentCameraZoom, cameraZoom, Clock.FixedDeltaTime * 5f);
            cameraClipped = false;
        }
        else if (hit.Object.CompareTag(BoundaryTag) && hit.Object.Layer != ClothLayer)
        {
            currentCameraZoom = MathF.Max(Vector3.Distance(origin, hit.Point) - 2f, 0.5f);
            cameraClipped = true;
        }
    }

    protected override void OnLateFrame()
    {
        if (!HasNodes()) return;
        var camera = cameraTransform!;
        cameraPivot!.Position = pivotPosition;
        camera.Position = update_CameraPosition;
        camera.LookAt(update_FocusPointPosition);
        // The position was just set afresh, so each frame's jitter replaces the last one.
        if (triggerCameraShake)
            camera.LocalPosition += Engine.Random.InsideUnitSphere * shakeIntensity * Clock.DeltaTime;
    }

    private bool HasNodes()
    {
        if (cameraTransform.IsAlive() && cameraPivot.IsAlive()) return true;
        if (!_missingNodesReported)
        {
            _missingNodesReported = true;
            Log.Error($"CameraSystem on '{Object.Name}' needs its cameraTransform and cameraPivot; the camera stays where it is.");
        }
        return false;
    }

    public IEnumerable<string> ValidateContent()
    {
        if (cameraPivot is null) yield return "cameraPivot: name the pivot node the camera orbits";
        if (cameraTransform is null) yield return "cameraTransform: name the camera node";
        else if (cameraTransform == cameraPivot) yield return "cameraTransform and cameraPivot must be two different nodes";
    }
}
