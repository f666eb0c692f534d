using Quorvath.Platform.Input;
using Raylib_cs;

namespace Quorvath.Desktop.Window;

/// <summary>
/// Keyboard, mouse and the first gamepad. raylib reads devices once per drawn frame, while the logic may tick
/// several times (or not at all) per draw: what went down during a draw is reported by <see cref="ReadPresses"/>,
/// and the engine's input device holds it for the next tick (<see cref="InputDevice.CapturePresses"/>).
/// </summary>
public sealed class RaylibInput : IInputBackend
{
    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly PadButton[] PadButtons = Enum.GetValues<PadButton>().Where(b => b != PadButton.None).ToArray();
    private const int Pad = 0;

    public void ReadPresses(RawInput pressed)
    {
        int key;
        while ((key = Raylib.GetKeyPressed()) != 0)
            if (key > 0 && key < pressed.Keys.Length) pressed.Keys[key] = true;
        for (var b = 0; b < pressed.PointerButtons.Length; b++)
            pressed.PointerButtons[b] = Raylib.IsMouseButtonPressed((MouseButton)b);
        if (Raylib.IsGamepadAvailable(Pad))
            foreach (var b in PadButtons)
                pressed.PadButtons[(int)b] = Raylib.IsGamepadButtonPressed(Pad, ToRaylib(b));
        // The wheel's turn is of the last device read: taken once per draw, it is counted once.
        pressed.Wheel = Raylib.GetMouseWheelMove();
    }

    public void Poll(RawInput state)
    {
        foreach (var k in Keys)
        {
            var i = (int)k;
            if (i < state.Keys.Length) state.Keys[i] = Raylib.IsKeyDown((KeyboardKey)i);
        }

        state.PadConnected = Raylib.IsGamepadAvailable(Pad);
        foreach (var b in PadButtons)
            state.PadButtons[(int)b] = state.PadConnected && Raylib.IsGamepadButtonDown(Pad, ToRaylib(b));
        for (var a = 0; a < state.PadAxes.Length; a++)
            state.PadAxes[a] = state.PadConnected ? Raylib.GetGamepadAxisMovement(Pad, (GamepadAxis)a) : 0f;

        for (var b = 0; b < state.PointerButtons.Length; b++)
            state.PointerButtons[b] = Raylib.IsMouseButtonDown((MouseButton)b);
        state.Pointer = Raylib.GetMousePosition();
        state.PointerPresent = Raylib.IsCursorOnScreen();
        state.Wheel = 0;
    }

    // The engine's pad buttons and axes are numbered as raylib numbers them (d-pad, face buttons by position,
    // shoulders and triggers, middle buttons, sticks), so the mapping is a cast.
    private static GamepadButton ToRaylib(PadButton b) => (GamepadButton)(int)b;
}
