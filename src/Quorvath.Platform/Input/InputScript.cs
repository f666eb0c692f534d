using System.Globalization;
using System.Numerics;

namespace Quorvath.Platform.Input;

/// <summary>
/// Timed presses, holds and releases of named buttons and axes, played back frame by frame so a session
/// replays exactly. One step per line:
/// <code>
/// # seconds  verb     name              [value]  [for SECONDS]
/// 0.50       tap      Attack                              pressed for one frame
/// 1.00       hold     Block                               held until released
/// 1.40       release  Block
/// 0.00       axis     Horizontal        1        for 0.5  axis value, back to 0 after 0.5 s
/// 2.00       hold     "Teleport Combo"  for 0.3           names with spaces are quoted
/// 3.00       pointer  640 360                             move the pointer (window pixels)
/// 3.10       click    left                                pointer button down for two frames
/// 4.00       click    left              for 0.5           held down for half a second
/// </code>
/// Times are game seconds at the fixed tick (1/60 s); second 0 is the first frame.
/// </summary>
public sealed class InputScript
{
    private readonly SortedDictionary<long, List<Action<InputDevice>>> _byFrame = new();

    public InputScript() { }

    /// <summary>Frame number (first frame is 1) of a time in seconds.</summary>
    public static long FrameOf(double seconds) => (long)Math.Round(seconds / GameClock.TickSeconds) + 1;

    // A duration in whole frames; the shortest still lets go a frame later.
    private static long FramesOf(double seconds) => Math.Max(1, (long)Math.Round(seconds / GameClock.TickSeconds));

    /// <summary>The last frame that changes anything.</summary>
    public long LastFrame => _byFrame.Count == 0 ? 0 : _byFrame.Keys.Max();

    public InputScript Tap(double at, string button) => Hold(at, button, GameClock.TickSeconds);

    public InputScript Hold(double at, string button, double? duration = null)
    {
        Add(FrameOf(at), d => d.SetScriptButton(button, true));
        if (duration is { } len) Add(FrameOf(at) + FramesOf(len), d => d.SetScriptButton(button, false));
        return this;
    }

    public InputScript Release(double at, string button)
    {
        Add(FrameOf(at), d => d.SetScriptButton(button, false));
        return this;
    }

    public InputScript Axis(double at, string axis, float value, double? duration = null)
    {
        Add(FrameOf(at), d => d.SetScriptAxis(axis, value));
        if (duration is { } len) Add(FrameOf(at) + FramesOf(len), d => d.SetScriptAxis(axis, 0));
        return this;
    }

    public InputScript Pointer(double at, Vector2 position)
    {
        Add(FrameOf(at), d => d.SetScriptPointer(position));
        return this;
    }

    /// <summary>A pointer button down for two frames, or for <paramref name="duration"/> seconds (a press held, a drag).</summary>
    public InputScript Click(double at, PointerButton button = PointerButton.Left, double? duration = null)
    {
        var frames = duration is { } len ? FramesOf(len) : 2;
        Add(FrameOf(at), d => d.SetScriptPointerButton(button, true));
        Add(FrameOf(at) + frames, d => d.SetScriptPointerButton(button, false));
        return this;
    }

    internal void Apply(long frame, InputDevice device)
    {
        if (!_byFrame.TryGetValue(frame, out var actions)) return;
        foreach (var a in actions) a(device);
    }

    // Button levels set at frame F take effect in F's update: the device commits pending levels after
    // applying the script, so a step at frame F is seen by that frame's components.
    private void Add(long frame, Action<InputDevice> action)
    {
        if (!_byFrame.TryGetValue(frame, out var list)) _byFrame[frame] = list = new List<Action<InputDevice>>();
        list.Add(action);
    }

    /// <summary>The longest time or duration a script may name: about eleven days of game time.</summary>
    public const double MaxSeconds = 1_000_000;

    /// <summary>Reads a script file; errors name the file and line.</summary>
    public static InputScript Load(string path, InputNames? names = null) => Parse(File.ReadAllText(path), path, names);

    /// <summary>
    /// Parses a script. With <paramref name="names"/>, a button or axis the game does not know is an error:
    /// a misspelled name would otherwise press nothing, silently.
    /// </summary>
    public static InputScript Parse(string text, string source = "input", InputNames? names = null)
    {
        var script = new InputScript();
        var lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var hash = raw.IndexOf('#');
            var line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0) continue;
            try
            {
                ParseLine(script, Tokenize(line), names);
            }
            catch (FormatException e)
            {
                throw new FormatException($"{source}:{lineNo}: {e.Message}");
            }
        }
        return script;
    }

    private static void ParseLine(InputScript s, List<string> t, InputNames? names)
    {
        if (t.Count < 2) throw new FormatException("expected: SECONDS VERB [ARGS]");
        var at = Number(t[0], "time");
        if (at < 0) throw new FormatException("time cannot be negative");
        if (at > MaxSeconds) throw new FormatException($"time '{t[0]}' is past the longest run ({MaxSeconds} s)");
        double? duration = null;
        var forAt = t.IndexOf("for");
        if (forAt >= 0)
        {
            if (forAt + 1 >= t.Count) throw new FormatException("'for' needs a number of seconds");
            duration = Number(t[forAt + 1], "duration");
            if (duration <= 0) throw new FormatException("duration must be positive");
            if (duration > MaxSeconds) throw new FormatException($"duration '{t[forAt + 1]}' is longer than the longest run ({MaxSeconds} s)");
            t.RemoveRange(forAt, 2);
        }
        string Arg(int i, string what) => i < t.Count ? t[i] : throw new FormatException($"'{t[1]}' needs {what}");
        string Button() => names is null ? Arg(2, "a button name") : names.CheckButton(Arg(2, "a button name"));
        switch (t[1].ToLowerInvariant())
        {
            case "tap": s.Tap(at, Button()); break;
            case "hold": s.Hold(at, Button(), duration); break;
            case "release": s.Release(at, Button()); break;
            case "axis":
                var axis = Arg(2, "an axis name");
                if (names is not null) names.CheckAxis(axis);
                var value = Number(Arg(3, "a value"), "axis value");
                if (value is < -1 or > 1) throw new FormatException($"axis value '{t[3]}' is out of range (-1 to 1)");
                s.Axis(at, axis, (float)value, duration);
                break;
            case "pointer":
                s.Pointer(at, new Vector2(Coordinate(Arg(2, "x"), "x"), Coordinate(Arg(3, "y"), "y")));
                break;
            case "click":
                var b = t.Count > 2 ? t[2].ToLowerInvariant() : "left";
                s.Click(at, b switch
                {
                    "left" => PointerButton.Left,
                    "right" => PointerButton.Right,
                    "middle" => PointerButton.Middle,
                    _ => throw new FormatException($"unknown pointer button '{t[2]}'"),
                }, duration);
                break;
            default:
                throw new FormatException($"unknown verb '{t[1]}' (tap, hold, release, axis, pointer, click)");
        }
    }

    // A pointer position is a float: a larger number would become infinity.
    private static float Coordinate(string s, string what)
    {
        var v = Number(s, what);
        return Math.Abs(v) <= float.MaxValue ? (float)v : throw new FormatException($"{what} '{s}' is out of range");
    }

    private static double Number(string s, string what) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v)
            ? v : throw new FormatException($"{what} '{s}' is not a number");

    private static List<string> Tokenize(string line)
    {
        var tokens = new List<string>();
        var i = 0;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i])) { i++; continue; }
            if (line[i] == '"')
            {
                var end = line.IndexOf('"', i + 1);
                if (end < 0) throw new FormatException("unclosed quote");
                tokens.Add(line[(i + 1)..end]);
                i = end + 1;
                continue;
            }
            var start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
            tokens.Add(line[start..i]);
        }
        return tokens;
    }
}
