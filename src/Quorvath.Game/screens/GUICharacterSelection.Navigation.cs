using Quorvath.Platform.Input;
using static Quorvath.Game.Widgets;

namespace Quorvath.Game;

// Browsing: a pointer drag or the movement axes carry the camera's pivot away from the browsed fighter; the
// entry found under the pivot becomes the browsed one; when the drag ends the view settles on it.
public partial class GUICharacterSelection
{
    private const float dragStartPixels = 50f;
    private const float worldUnitsPerPixel = 0.01f;
    private const float axisDragStart = 0.25f;
    private const float axisReach = 1.5f;
    private const float scanHeight = 3f;
    private const float zoom = 4f;

    private bool triggerDrag;
    private float dragDistance;
    private Vector3 startDragPosition;
    private Vector3 startPosition;
    private Vector3 dragPosition;
    private bool inputStart;
    private bool inputEnd;

    // A press that began on a button is the button's, not the start of a drag.
    private bool _pointerOnScene;
    // Only a Cancel pressed on this screen counts: the release of one pressed on the screen before (the
    // upgrade screen's back) must not leave this one at once.
    private bool _cancelPressed;

    private Vector3? BrowsedPosition => selectedCharacter is { } e ? (e.character ?? e.Node).Position : null;

    protected override void OnFrame()
    {
        var input = Engine.Input;
        if (input.GetButtonDown("Cancel")) _cancelPressed = true;
        if (input.GetButtonUp("Cancel") && _cancelPressed)
        {
            _cancelPressed = false;
            // A pending purchase is called off, and a player with no fighter yet never leaves.
            if (isConfirming || NoFighterChosen) RefreshGUI();
            else ButtonBack();
        }

        var chosen = !NoFighterChosen;
        SetShown(_ButtonBack, chosen);
        SetShown(selectedParticle?.Object, chosen);

        if (input.GetButtonDown(upgradesButton) && _ButtonUpgrades is { ActiveInHierarchy: true } upgrades)
            upgrades.GetComponent<UiButton>()?.Press();
    }

    protected override void OnPhysicsStep()
    {
        if (triggerDrag) CharacterSelectionScan();
    }

    /// <summary>Makes the entry under the camera's pivot the browsed one.</summary>
    private void CharacterSelectionScan()
    {
        if (cameraSystem?.cameraPivot is not { } pivot) return;
        var to = pivot.Position;
        var from = to + Vector3.UnitY * scanHeight;
        if (!PhysicsQueries.Linecast(from, to, CharacterSelectionEntry.scanMask, ignoreTriggers: false, out var hit)) return;
        if (hit.Object.GetComponent<CharacterSelectionEntry>() is not { } entry) return;
        var name = EntryName(entry);
        if (name == (selectedCharacter is { } browsed ? EntryName(browsed) : null)) return;
        // Said once per change, not every step the drag rests on the same fighter.
        Log.Info("Hit: " + name);
        selectedCharacter = entry;
        RefreshGUI();
    }

    private static string EntryName(CharacterSelectionEntry entry) => entry.Stats?.Object.Name ?? entry.Object.Name;

    protected override void OnLateFrame()
    {
        var input = Engine.Input;
        var pivotNow = cameraSystem?.pivotPosition ?? Vector3.Zero;

        if (input.PointerPressed())
        {
            _pointerOnScene = !(UiToolkit.Current?.PointerOverUi ?? false);
            if (_pointerOnScene)
            {
                startPosition = new Vector3(PointerUp(input), 0);
                startDragPosition = pivotNow;
                Log.Info("Clicked for drag!");
            }
        }
        if (_pointerOnScene && input.PointerHeld())
        {
            var p = PointerUp(input);
            var d = new Vector2(startPosition.X, startPosition.Y) - p;
            dragDistance = d.Length();
            if (dragDistance > dragStartPixels) triggerDrag = true;
            // The view moves against the pointer, so the pedestals follow it.
            if (triggerDrag) dragPosition = startDragPosition + new Vector3(d.X, 0, d.Y) * worldUnitsPerPixel;
        }
        if (input.PointerReleased())
        {
            triggerDrag = false;
            _pointerOnScene = false;
        }

        var x = input.GetAxis("Horizontal");
        var y = input.GetAxis("Vertical");
        if (x != 0 || y != 0)
        {
            if (!inputStart)
            {
                startDragPosition = pivotNow;
                inputStart = true;
                inputEnd = false;
            }
            dragDistance = new Vector2(x, y).Length();
            if (dragDistance > axisDragStart) triggerDrag = true;
            if (triggerDrag) dragPosition = startDragPosition + new Vector3(x, 0, y) * axisReach;
        }
        else if (!inputEnd)
        {
            triggerDrag = false;
            inputStart = false;
            inputEnd = true;
        }

        if (cameraSystem is not { } camera) return;
        camera.AdjustZoom(zoom);
        if (triggerDrag)
        {
            if (isConfirming) return;
            Aim(camera, dragPosition);
        }
        else if (BrowsedPosition is { } browsed)
        {
            Aim(camera, browsed);
        }
    }

    // The row's view turns about and looks at one point: the browsed fighter, or where a drag has carried it.
    private static void Aim(CameraSystem camera, Vector3 at)
    {
        camera.UpdatePivotPosition(at);
        camera.UpdateFocusPosition(at);
    }

    // Window pixels counted from the bottom edge, so dragging up carries the view the way it does on a phone.
    private static Vector2 PointerUp(InputDevice input) => new(input.PointerPosition.X, Engine.Device.ScreenHeight - input.PointerPosition.Y);
}
