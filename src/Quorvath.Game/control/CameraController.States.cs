namespace Quorvath.Game;

// The controller's states. Each one writes the rig's wanted pivot, focus and zoom for this frame and picks the
// state of the next frame in cameraState; OnFrame switches the machine to it before running its update.
public partial class CameraController
{
    /// <summary>Sidescroll: the camera frames player and target together at this target distance or closer.</summary>
    public const float SidescrollLockDistance = 18f;
    /// <summary>Sidescroll: and goes back to the player alone at this distance or farther.</summary>
    public const float SidescrollReleaseDistance = 20f;

    private void EventState()
    {
        var target = eventTransformStatus;
        if (target.IsAlive())
        {
            cameraSystem?.UpdatePivotPosition(target!.Position);
            cameraSystem?.AdjustZoom(cameraZoom - 2f);
            SetPlayerInputEnabled(false);
            return;
        }
        // Every camera type gives the player back the controls; one without states of its own stops here.
        SetPlayerInputEnabled(true);
        cameraState = StartState;
    }

    private void SidescrollFreeLookState()
    {
        if (!player.IsAlive() || cameraSystem is null) return;
        inputX = MoveInput.X * inputMultiplier;
        cameraSystem.UpdatePivotPosition(player!.Position);
        cameraSystem.AdjustZoom(cameraZoom);
        var target = CurrentTarget;
        ShowIndicators(direction: target is not null, selected: false);
        if (target is not null && playerTargeting!.TargetDistance() <= SidescrollLockDistance)
            cameraState = CameraStates.SidescrollLockedState;
    }

    private void SidescrollLockedState()
    {
        if (!player.IsAlive() || cameraSystem is null) return;
        var target = CurrentTarget;
        ShowIndicators(direction: false, selected: target is not null);
        if (target is null)
        {
            cameraState = CameraStates.SidescrollFreeLookState;
            return;
        }
        var p = player!.Position;
        var t = target.Position;
        var mid = (p + t) * 0.5f;
        cameraSystem.UpdatePivotPosition(mid);
        cameraSystem.UpdateCameraVerticalOffset(1f);

        var aspect = ScreenAspect;
        var k = 1f / aspect;
        verticalDistance = MathF.Abs(aspect * (t.Y - p.Y)) * 0.5f;
        var d = playerTargeting!.TargetDistance();
        var b = d > k * (cameraZoom + 2f) ? d + 10f + cameraZoom : cameraZoom + cameraSystem.currentCameraZoom - 2f;
        var zoom = verticalDistance + k * b;
        // Far apart the two would shrink to specks: the view stops pulling out where they still read.
        if (maxLockedZoom > 0f && zoom > maxLockedZoom) zoom = maxLockedZoom;
        cameraSystem.AdjustZoom(zoom);

        // Scenery between the two fighters would hide one of them: look from the height of what is in the way.
        if (PhysicsQueries.Linecast(p, t, out var hit) && !hit.Object.CompareTag("Player") && !hit.Object.CompareTag("Enemy")
            && hit.Object.Layer != CameraSystem.ClothLayer)
        {
            cameraSystem.UpdatePivotPosition(new Vector3(mid.X, hit.Point.Y, mid.Z));
            Log.Info("Camera Clipped! Readjusting Hit: " + hit.Object.Name);
        }

        if (d >= SidescrollReleaseDistance) cameraState = CameraStates.SidescrollFreeLookState;
    }

    private void ThirdPersonFreeLookState()
    {
        if (!player.IsAlive() || cameraSystem is null) return;
        var move = MoveInput;
        inputX = move.X * inputMultiplier;
        var pivot = player!.Position + Vector3.UnitY * cameraHeight;
        cameraSystem.UpdatePivotPosition(pivot);
        cameraSystem.UpdateFocusPosition(pivot);
        cameraSystem.AdjustZoom(cameraZoom);
        if (move.X == 0f && move.Y == 0f) cameraSystem.UpdatePivotDirection(player.Forward);
        else cameraSystem.UpdatePivotHorizontalRotation(inputX);
        var rise = playerCharacterCore.IsAlive() ? playerCharacterCore!.characterDirectionalVelocity.Y : 0f;
        cameraSystem.UpdateCameraVerticalOffset(1f - rise);
        if (CurrentTarget is not null && playerTargeting!.TargetDistance() <= cameraEnterLockedStateDistance)
            cameraState = CameraStates.ThirdPersonLockedState;
    }

    private void ThirdPersonLockedState()
    {
        if (!player.IsAlive() || cameraSystem is null) return;
        cameraSystem.UpdateCameraHorizontalOffset(MoveInput.X);
        var p = player!.Position;
        cameraSystem.UpdatePivotPosition(p + Vector3.UnitY * cameraHeight);
        var target = CurrentTarget;
        if (target is null)
        {
            cameraState = CameraStates.ThirdPersonFreeLookState;
            return;
        }
        var t = target.Position;
        cameraSystem.UpdateFocusPosition(t);
        cameraSystem.UpdateCameraVerticalOffset(2f);
        cameraSystem.AdjustZoom(cameraZoom + 1f);
        var d = playerTargeting!.TargetDistance();
        if (d > 2f)
        {
            cameraSystem.UpdatePivotDirection(playerTargeting.TargetDirection());
        }
        else
        {
            // Too close to look past the player: step back and frame both.
            cameraSystem.UpdatePivotPosition(p);
            cameraSystem.UpdateFocusPosition((p + t) * 0.5f);
            cameraSystem.AdjustZoom(d + cameraZoom);
        }
        if (IsInHitState(playerCharacterCore)) cameraSystem.UpdateFocusPosition(p);
        else if (IsInHitState(playerTargeting.TargetCharacterCore())) cameraSystem.UpdateFocusPosition(t);

        if (d >= cameraEnterFreeLookDistance) cameraState = CameraStates.ThirdPersonFreeLookState;
    }

    private Vector3 MoveInput => playerCharacterCore.IsAlive() ? playerCharacterCore!.moveInput : Vector3.Zero;

    private static bool IsInHitState(CharacterCore? core) =>
        core.IsAlive() && core!.stateMachine is { } machine && machine.IsState(nameof(CharacterStates.Hit));

    private void ShowIndicators(bool direction, bool selected)
    {
        if (targetPointerDirection.IsAlive()) targetPointerDirection!.SetActive(direction);
        if (targetPointerPosition.IsAlive()) targetPointerPosition!.SetActive(selected);
    }

    private void SetPlayerInputEnabled(bool enabled)
    {
        if (!player.IsAlive()) return;
        if (player!.Object.GetComponent<PlayerCharacterInput>() is { } input) input.Enabled = enabled;
    }
}
