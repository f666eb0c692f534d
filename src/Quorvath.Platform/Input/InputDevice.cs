using System.Numerics;

namespace Quorvath.Platform.Input;

/// <summary>
/// Named axes and buttons with pressed / held / released per frame. Three sources feed each name:
/// the devices through <see cref="Bindings"/>, the on-screen controls (<see cref="SetVirtualButton"/>,
/// <see cref="SetVirtualAxis"/>), and a playback script. A button is pressed this frame when any
/// source pressed it this frame.
/// </summary>
public sealed class InputDevice
{
    private const int Sources = 3; // device, on-screen, script
    private const int SourceVirtual = 1, SourceScript = 2;

    private readonly IInputBackend _backend;
    private readonly RawInput _raw = new();
    private readonly RawInput _rawPrev = new();
    // Presses seen between ticks, held for the next tick even when already let go.
    private readonly RawInput _pressed = new(), _latched = new();
    private readonly Dictionary<string, int> _buttonIds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _axisIds = new(StringComparer.Ordinal);
    private bool[] _held = new bool[Sources * 16];
    private bool[] _prev = new bool[Sources * 16];
    private float[] _axes = new float[Sources * 16];
    private bool[] _pointerScript = new bool[InputCodes.PointerButtonCount];
    private Vector2? _pointerScriptPos;
    private bool _enterTaken;

    public InputDevice(IInputBackend? backend = null, InputBindings? bindings = null)
    {
        _backend = backend ?? new NullInputBackend();
        Bindings = bindings ?? InputBindings.CreateDefault();
    }

    public InputBindings Bindings { get; }

    /// <summary>The script being played back, if any.</summary>
    public InputScript? Script { get; set; }

    /// <summary>Writes down each frame's input as a script, when set.</summary>
    public InputRecorder? Recorder { get; set; }

    /// <summary>Raw device state of this frame (the on-screen controls read the pointer from it).</summary>
    public RawInput Raw => _raw;

    /// <summary>
    /// Collects what the devices saw since they were last read: a key pressed and released between two logic
    /// ticks, a wheel turn. The window calls it once per drawn frame, after the devices were read and before
    /// that frame's ticks (of which there may be none, or several); the next tick sees each press as held for
    /// one tick, through whatever bindings name that key.
    /// </summary>
    public void CapturePresses()
    {
        _pressed.Clear();
        _backend.ReadPresses(_pressed);
        _latched.AddPresses(_pressed);
    }

    /// <summary>Reads devices and the script for frame <paramref name="frame"/>; called by the host at the start of each frame.</summary>
    public void Update(long frame)
    {
        _rawPrev.PadConnected = _raw.PadConnected;
        Array.Copy(_raw.Keys, _rawPrev.Keys, _raw.Keys.Length);
        Array.Copy(_raw.PadButtons, _rawPrev.PadButtons, _raw.PadButtons.Length);
        Array.Copy(_raw.PointerButtons, _rawPrev.PointerButtons, _raw.PointerButtons.Length);
        _rawPrev.Pointer = _raw.Pointer;
        _backend.Poll(_raw);
        _raw.AddPresses(_latched);
        _latched.Clear();
        TakeWindowChord();
        Script?.Apply(frame, this);
        if (_pointerScriptPos is { } p) { _raw.Pointer = p; _raw.PointerPresent = true; }
        for (var i = 0; i < _pointerScript.Length; i++) _raw.PointerButtons[i] |= _pointerScript[i];

        (_prev, _held) = (_held, _prev);
        foreach (var (name, id) in _buttonIds)
        {
            _held[id * Sources] = Bindings.Buttons.TryGetValue(name, out var b) && IsHeld(b);
            _held[id * Sources + SourceVirtual] = _prev[id * Sources + SourceVirtual];
            _held[id * Sources + SourceScript] = _prev[id * Sources + SourceScript];
        }
        // Virtual and script levels persist until changed; they were copied forward above, and
        // SetVirtualButton / the script write into _held for the frame that follows.
        CommitPending();
        foreach (var (name, id) in _axisIds)
            _axes[id * Sources] = Bindings.Axes.TryGetValue(name, out var a) ? Read(a) : 0f;
        Recorder?.Capture(frame, this);
    }

    // Alt+Enter is the window's (full screen on and off): its Enter presses nothing in the game, also when Alt is
    // let go first, until Enter itself comes up.
    private void TakeWindowChord()
    {
        var enter = (int)Key.Enter;
        if (!_raw.Keys[enter]) { _enterTaken = false; return; }
        if (_raw.Keys[(int)Key.LeftAlt] || _raw.Keys[(int)Key.RightAlt]) _enterTaken = true;
        if (_enterTaken) _raw.Keys[enter] = false;
    }

    internal Dictionary<string, int> ButtonIds => _buttonIds;
    internal Dictionary<string, int> AxisIds => _axisIds;

    // What a recording keeps: the devices and the script, not the on-screen controls (they follow the pointer).
    internal bool RecordedButton(int id) => _held[id * Sources] || _held[id * Sources + SourceScript];
    // Held in the axis range a script may name; a device and a script pushing one axis past it together is the one
    // case a replay can read differently (with the on-screen stick pushing back at the same time).
    internal float RecordedAxis(int id) => Math.Clamp(_axes[id * Sources] + _axes[id * Sources + SourceScript], -1f, 1f);

    private readonly List<(int Slot, bool Held)> _pendingButtons = new();

    private void CommitPending()
    {
        foreach (var (slot, held) in _pendingButtons) _held[slot] = held;
        _pendingButtons.Clear();
    }

    /// <summary>Whether the named button is held this frame.</summary>
    public bool GetButton(string name)
    {
        var id = ButtonId(name) * Sources;
        return _held[id] || _held[id + 1] || _held[id + 2];
    }

    /// <summary>Whether the named button went down this frame.</summary>
    public bool GetButtonDown(string name)
    {
        var id = ButtonId(name) * Sources;
        for (var s = 0; s < Sources; s++)
            if (_held[id + s] && !_prev[id + s]) return true;
        return false;
    }

    /// <summary>Whether the named button came up this frame.</summary>
    public bool GetButtonUp(string name)
    {
        var id = ButtonId(name) * Sources;
        for (var s = 0; s < Sources; s++)
            if (!_held[id + s] && _prev[id + s]) return true;
        return false;
    }

    /// <summary>The named axis this frame, sources added and clamped to [-1, 1]. No smoothing.</summary>
    public float GetAxis(string name)
    {
        var id = AxisId(name) * Sources;
        return Math.Clamp(_axes[id] + _axes[id + 1] + _axes[id + 2], -1f, 1f);
    }

    /// <summary>The on-screen controls hold or release a named button (applies from the next frame's update).</summary>
    public void SetVirtualButton(string name, bool held) => _pendingButtons.Add((ButtonId(name) * Sources + SourceVirtual, held));

    /// <summary>The on-screen controls set a named axis (kept until changed).</summary>
    public void SetVirtualAxis(string name, float value) => _axes[AxisId(name) * Sources + SourceVirtual] = value;

    internal void SetScriptButton(string name, bool held) => _pendingButtons.Add((ButtonId(name) * Sources + SourceScript, held));
    internal void SetScriptAxis(string name, float value) => _axes[AxisId(name) * Sources + SourceScript] = value;
    internal void SetScriptPointer(Vector2 position) => _pointerScriptPos = position;
    internal void SetScriptPointerButton(PointerButton button, bool held) => _pointerScript[(int)button] = held;

    /// <summary>Drops every held virtual and scripted input (the on-screen controls were hidden, a scene changed).</summary>
    public void ReleaseVirtual()
    {
        foreach (var id in _buttonIds.Values) _pendingButtons.Add((id * Sources + SourceVirtual, false));
        for (var i = SourceVirtual; i < _axes.Length; i += Sources) _axes[i] = 0;
    }

    public bool KeyHeld(Key key) => _raw.Key(key);
    public bool KeyPressed(Key key) => _raw.Key(key) && !_rawPrev.Key(key);
    public bool PadButtonHeld(PadButton b) => b != PadButton.None && _raw.PadButtons[(int)b];
    public bool PadButtonPressed(PadButton b) => b != PadButton.None && _raw.PadButtons[(int)b] && !_rawPrev.PadButtons[(int)b];

    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly PadButton[] AllPadButtons = Enum.GetValues<PadButton>().Where(b => b != PadButton.None).ToArray();

    /// <summary>A key that went down this frame, if any (a rebinding screen waits for one).</summary>
    public bool TryGetPressedKey(out Key key)
    {
        foreach (var k in AllKeys)
            if (KeyPressed(k)) { key = k; return true; }
        key = Key.None;
        return false;
    }

    /// <summary>A gamepad button that went down this frame, if any.</summary>
    public bool TryGetPressedPadButton(out PadButton button)
    {
        foreach (var b in AllPadButtons)
            if (PadButtonPressed(b)) { button = b; return true; }
        button = PadButton.None;
        return false;
    }

    public Vector2 PointerPosition => _raw.Pointer;
    public bool PointerPresent => _raw.PointerPresent;
    public float Wheel => _raw.Wheel;
    public bool PointerHeld(PointerButton b = PointerButton.Left) => _raw.PointerButtons[(int)b];
    public bool PointerPressed(PointerButton b = PointerButton.Left) => _raw.PointerButtons[(int)b] && !_rawPrev.PointerButtons[(int)b];
    public bool PointerReleased(PointerButton b = PointerButton.Left) => !_raw.PointerButtons[(int)b] && _rawPrev.PointerButtons[(int)b];
    public Vector2 PointerDelta => _raw.Pointer - _rawPrev.Pointer;
    public bool GamepadConnected => _raw.PadConnected;

    private bool IsHeld(ButtonBinding b)
    {
        foreach (var k in b.Keys) if (_raw.Key(k)) return true;
        foreach (var p in b.PadButtons) if (_raw.PadButtons[(int)p]) return true;
        foreach (var p in b.PointerButtons) if (_raw.PointerButtons[(int)p]) return true;
        return false;
    }

    private float Read(AxisBinding a)
    {
        float v = 0;
        foreach (var k in a.Negative) if (_raw.Key(k)) { v -= 1; break; }
        foreach (var k in a.Positive) if (_raw.Key(k)) { v += 1; break; }
        if (a.NegativePad != PadButton.None && _raw.PadButtons[(int)a.NegativePad]) v -= 1;
        if (a.PositivePad != PadButton.None && _raw.PadButtons[(int)a.PositivePad]) v += 1;
        if (a.Stick is { } s)
        {
            var sv = _raw.PadAxes[(int)s];
            if (MathF.Abs(sv) >= a.DeadZone) v += a.InvertStick ? -sv : sv;
        }
        return Math.Clamp(v, -1f, 1f);
    }

    private int ButtonId(string name)
    {
        if (_buttonIds.TryGetValue(name, out var id)) return id;
        id = _buttonIds.Count;
        _buttonIds[name] = id;
        Grow(ref _held, id); Grow(ref _prev, id);
        return id;
    }

    private int AxisId(string name)
    {
        if (_axisIds.TryGetValue(name, out var id)) return id;
        id = _axisIds.Count;
        _axisIds[name] = id;
        Grow(ref _axes, id);
        return id;
    }

    private static void Grow<T>(ref T[] array, int id)
    {
        if ((id + 1) * Sources > array.Length) Array.Resize(ref array, array.Length * 2);
    }
}
