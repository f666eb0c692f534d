/*
 * Turns a key or gamepad button into the short text shown to the player. Both overloads are plain
 * switch lookups without shared state, and a value with no arm of its own falls back to its enum
 * name.
 */
namespace Quorvath.Platform.Input;

/// <summary>How keys and gamepad buttons are named on screen (gamepad buttons by the common layout: A at the bottom).</summary>
public static class InputLabels
{
    /// <summary>
    /// Digit labels are computed from the distance to D0, so D0 to D9 must stay consecutive and
    /// ascending: D7 gives '0' + 7, hence "7". None and Minus both give "-", so a label cannot be
    /// turned back into a key.
    /// </summary>
    public static string Of(Key key) => key switch
    {
        Key.None => "-",
        >= Key.D0 and <= Key.D9 => ((char)('0' + (key - Key.D0))).ToString(),
        Key.Escape => "Esc",
        Key.Backspace => "Backspace",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.Apostrophe => "'",
        Key.Comma => ",",
        Key.Minus => "-",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Equal => "=",
        Key.Grave => "`",
        _ => key.ToString(),
    };

    /// <summary>
    /// A member added to PadButton without an arm here shows its raw enum name on screen.
    /// </summary>
    public static string Of(PadButton button) => button switch
    {
        PadButton.None => "-",
        PadButton.South => "A",
        PadButton.East => "B",
        PadButton.West => "X",
        PadButton.North => "Y",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.DpadUp => "D-pad up",
        PadButton.DpadDown => "D-pad down",
        PadButton.DpadLeft => "D-pad left",
        PadButton.DpadRight => "D-pad right",
        PadButton.LeftStick => "L3",
        PadButton.RightStick => "R3",
        _ => button.ToString(),
    };
}
