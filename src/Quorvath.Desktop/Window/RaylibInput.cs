using Quorvath.Platform.Input;
using Raylib_cs;

namespace Quorvath.Desktop.Window;

/// <summary>
/// Keyboard, mouse and the first gamepad. raylib reads devices once per drawn frame, while the logic may tick
/// several times (or not at all) per draw. Presses seen by a draw are latched until a tick has seen them, so
/// a key pressed and released between two ticks still shows as held for one tick instead of being lost.
/// </summary>
public sealed class RaylibInput : IInputBackend
{
    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly PadButton[] PadButtons = Enum.GetValues<PadButton>().Where(b => b != PadButton.None).ToArray();
    private const int Pad = 0;

    private readonly bool[] _keyLatch = new bool[512];
    private readonly bool[] _padLatch = new bool[32];
    private readonly bool[] _pointerLatch = new bool[3];
    private float _wheel;

    /// <summary>Collects what the last device read saw happen; call once after each drawn frame's read, before its ticks.</summary>
    public void CaptureEdges()
    {
        int key;
        while ((key = Raylib.GetKeyPressed()) != 0)
            if (key > 0 && key < _keyLatch.Length) _keyLatch[key] = true;
        for (var b = 0; b < _pointerLatch.Length; b++)
            if (Raylib.IsMouseButtonPressed((MouseButton)b)) _pointerLatch[b] = true;
        if (Raylib.IsGamepadAvailable(Pad))
            foreach (var b in PadButtons)
                if (Raylib.IsGamepadButtonPressed(Pad, ToRaylib(b))) _padLatch[(int)b] = true;
        _wheel += Raylib.GetMouseWheelMove();
    }

    public void Poll(RawInput state)
    {
        foreach (var k in Keys)
        {
            var i = (int)k;
            if (i >= state.Keys.Length) continue;
            state.Keys[i] = Raylib.IsKeyDown((KeyboardKey)i) || _keyLatch[i];
            _keyLatch[i] = false;
        }

        state.PadConnected = Raylib.IsGamepadAvailable(Pad);
        foreach (var b in PadButtons)
        {
            var i = (int)b;
            state.PadButtons[i] = (state.PadConnected && Raylib.IsGamepadButtonDown(Pad, ToRaylib(b))) || _padLatch[i];
            _padLatch[i] = false;
        }
        for (var a = 0; a < state.PadAxes.Length; a++)
            state.PadAxes[a] = state.PadConnected ? Raylib.GetGamepadAxisMovement(Pad, (GamepadAxis)a) : 0f;

        for (var b = 0; b < state.PointerButtons.Length; b++)
        {
            state.PointerButtons[b] = Raylib.IsMouseButtonDown((MouseButton)b) || _pointerLatch[b];
            _pointerLatch[b] = false;
        }
        state.Pointer = Raylib.GetMousePosition();
        state.PointerPresent = Raylib.IsCursorOnScreen();
        state.Wheel = _wheel;
        _wheel = 0;
    }

    // The engine's pad buttons and axes are numbered as raylib numbers them (d-pad, face buttons by position,
    // shoulders and triggers, middle buttons, sticks), so the mapping is a cast.
    private static GamepadButton ToRaylib(PadButton b) => (GamepadButton)(int)b;
}
