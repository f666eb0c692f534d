using System.Numerics;

namespace Quorvath.Platform.Input;

/// <summary>What a device back end reports each frame: held keys and buttons, stick positions, the pointer.</summary>
public sealed class RawInput
{
    public readonly bool[] Keys = new bool[InputCodes.KeyCount];
    public readonly bool[] PadButtons = new bool[InputCodes.PadButtonCount];
    public readonly float[] PadAxes = new float[InputCodes.PadAxisCount];
    public readonly bool[] PointerButtons = new bool[InputCodes.PointerButtonCount];
    public bool PadConnected;
    /// <summary>Pointer (mouse or first touch) in window pixels, origin top left.</summary>
    public Vector2 Pointer;
    public bool PointerPresent;
    public float Wheel;

    public void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(PadButtons);
        Array.Clear(PadAxes);
        Array.Clear(PointerButtons);
        PadConnected = false;
        Wheel = 0;
    }

    public bool Key(Key k) => (int)k > 0 && (int)k < Keys.Length && Keys[(int)k];

    /// <summary>Adds the keys and buttons down in <paramref name="presses"/> to these, and its wheel turn.</summary>
    internal void AddPresses(RawInput presses)
    {
        Or(Keys, presses.Keys);
        Or(PadButtons, presses.PadButtons);
        Or(PointerButtons, presses.PointerButtons);
        Wheel += presses.Wheel;
    }

    private static void Or(bool[] into, bool[] from)
    {
        for (var i = 0; i < into.Length; i++) into[i] |= from[i];
    }
}

/// <summary>A source of device state: the window's keyboard, mouse and gamepads, or nothing.</summary>
public interface IInputBackend
{
    /// <summary>Fills <paramref name="state"/> with what is held right now.</summary>
    void Poll(RawInput state);

    /// <summary>
    /// Marks in <paramref name="pressed"/> (cleared beforehand) the keys and buttons that went down since the
    /// devices were last read, held or already let go, and sets its wheel to the turn since then. A back end
    /// whose device reads fall between logic ticks (the window reads once per drawn frame) reports them here;
    /// see <see cref="InputDevice.CapturePresses"/>.
    /// </summary>
    void ReadPresses(RawInput pressed) { }
}

/// <summary>No devices: headless runs and tests.</summary>
public sealed class NullInputBackend : IInputBackend
{
    public void Poll(RawInput state) => state.Clear();
}
