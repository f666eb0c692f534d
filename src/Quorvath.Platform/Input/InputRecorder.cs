using System.Globalization;
using System.Numerics;
using System.Text;

namespace Quorvath.Platform.Input;

/// <summary>
/// Writes down what the player did as an input script: every change of a named button or axis (from the
/// devices and any script being played), the pointer's moves and presses, and the window's size. Played back
/// with <see cref="InputScript"/>, the script gives the game the same input frame by frame.
/// </summary>
/// <remarks>
/// The on-screen controls are not written: they follow the pointer, which is. A frame in which nothing
/// changes costs a pass over the named inputs and allocates nothing.
/// </remarks>
public sealed class InputRecorder
{
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;
    private static readonly string[] PointerNames = ["left", "right", "middle"];

    private readonly IDisplayBackend? _display;
    private readonly List<(long Frame, string Step)> _steps = new();
    private readonly List<(long Frame, int Width, int Height)> _sizes = new();
    private readonly HashSet<string> _unwritable = new(StringComparer.Ordinal);
    private bool[] _buttons = new bool[16];
    private float[] _axes = new float[16];
    private readonly long[] _pointerDown = new long[InputCodes.PointerButtonCount];
    private Vector2 _pointer;
    private bool _pointerSeen;
    private int _width, _height;

    /// <param name="display">Whose window size to follow; null records none.</param>
    public InputRecorder(IDisplayBackend? display = null)
    {
        _display = display;
        if (display is not null) { _width = display.WindowWidth; _height = display.WindowHeight; }
        StartSize = (_width, _height);
    }

    /// <summary>The window size when recording began (0 × 0 without a display).</summary>
    public (int Width, int Height) StartSize { get; }

    /// <summary>Window size changes: from this frame on the window had this size.</summary>
    public IReadOnlyList<(long Frame, int Width, int Height)> Sizes => _sizes;

    /// <summary>About how many characters the script has grown to.</summary>
    public long Length { get; private set; }

    internal void Capture(long frame, InputDevice device)
    {
        foreach (var (name, id) in device.ButtonIds)
        {
            if (id >= _buttons.Length) Array.Resize(ref _buttons, Math.Max(_buttons.Length * 2, id + 1));
            var held = device.RecordedButton(id);
            if (held == _buttons[id]) continue;
            _buttons[id] = held;
            Add(frame, name, held ? "hold" : "release", null);
        }
        foreach (var (name, id) in device.AxisIds)
        {
            if (id >= _axes.Length) Array.Resize(ref _axes, Math.Max(_axes.Length * 2, id + 1));
            var value = device.RecordedAxis(id);
            if (value.Equals(_axes[id])) continue;
            _axes[id] = value;
            Add(frame, name, "axis", Numbers.Exact(value));
        }

        var raw = device.Raw;
        if (raw.PointerPresent && (!_pointerSeen || raw.Pointer != _pointer))
        {
            _pointerSeen = true;
            _pointer = raw.Pointer;
            Step(frame, $"pointer {Numbers.Exact(raw.Pointer.X)} {Numbers.Exact(raw.Pointer.Y)}");
        }
        for (var b = 0; b < _pointerDown.Length; b++)
        {
            var held = raw.PointerButtons[b];
            if (held && _pointerDown[b] == 0) _pointerDown[b] = frame;
            else if (!held && _pointerDown[b] != 0)
            {
                Click(b, _pointerDown[b], frame);
                _pointerDown[b] = 0;
            }
        }

        if (_display is not null && (_display.WindowWidth != _width || _display.WindowHeight != _height))
        {
            _width = _display.WindowWidth;
            _height = _display.WindowHeight;
            _sizes.Add((frame, _width, _height));
        }
    }

    /// <summary>The script of frames 1 to <paramref name="lastFrame"/>; a pointer button still down is held to its end.</summary>
    public string ScriptText(long lastFrame)
    {
        var steps = _steps.Where(s => s.Frame <= lastFrame).ToList();
        for (var b = 0; b < _pointerDown.Length; b++)
            if (_pointerDown[b] != 0 && _pointerDown[b] <= lastFrame)
                steps.Add((_pointerDown[b], ClickStep(b, _pointerDown[b], lastFrame + 1)));
        // Stable: steps of one frame keep the order they happened in.
        steps = steps.OrderBy(s => s.Frame).ToList();
        var text = new StringBuilder();
        foreach (var (frame, step) in steps)
            text.Append(Seconds(frame)).Append(' ').Append(step).Append('\n');
        return text.ToString();
    }

    /// <summary>Seconds of a frame as the script reads them back (frame 1 is second 0).</summary>
    public static string Seconds(long frame) => Span(frame - 1);

    // So many frames in seconds, as a script writes them.
    private static string Span(long frames) => (frames * (double)GameClock.TickSeconds).ToString("0.####", C);

    private void Add(long frame, string name, string verb, string? value)
    {
        // A name the script cannot quote (a quote, a comment sign) is left out rather than written wrong.
        if (name.AsSpan().IndexOfAny("\"#\n\r") >= 0)
        {
            if (_unwritable.Add(name)) Log.Error($"Input recording: the input name '{name}' cannot be written in an input script; it is left out.");
            return;
        }
        Step(frame, value is null ? $"{verb} \"{name}\"" : $"{verb} \"{name}\" {value}");
    }

    private void Click(int button, long down, long up) => Step(down, ClickStep(button, down, up));

    private static string ClickStep(int button, long down, long up) =>
        $"click {PointerNames[button]} for {Span(up - down)}";

    private void Step(long frame, string step)
    {
        _steps.Add((frame, step));
        Length += step.Length + 10;
    }
}
