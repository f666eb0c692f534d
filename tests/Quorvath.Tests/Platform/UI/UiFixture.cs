using System.Numerics;
using Quorvath.Platform;
using Quorvath.Platform.Content;
using Quorvath.Platform.Input;
using Quorvath.Platform.UI;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Platform.UI;

/// <summary>Raw device state a test sets between frames: keys, pad, and a pointer that can be held while it moves.</summary>
public sealed class FakeDevices : IInputBackend
{
    public readonly HashSet<Key> Keys = new();
    public readonly HashSet<PadButton> Pad = new();
    public readonly float[] Sticks = new float[6];
    public Vector2? Pointer;
    public bool PointerDown;
    /// <summary>Notches for the next frame only.</summary>
    public float Wheel;

    public void Poll(RawInput s)
    {
        s.Clear();
        foreach (var k in Keys) s.Keys[(int)k] = true;
        foreach (var p in Pad) s.PadButtons[(int)p] = true;
        Array.Copy(Sticks, s.PadAxes, Sticks.Length);
        s.PadConnected = Pad.Count > 0 || Sticks.Any(v => v != 0);
        s.PointerPresent = Pointer is not null;
        if (Pointer is { } p2) s.Pointer = p2;
        s.PointerButtons[(int)PointerButton.Left] = PointerDown;
        s.Wheel = Wheel;
        Wheel = 0;
    }

    // A player's presses over whole frames, run by the bed that owns these devices.

    /// <summary>A key held for two frames, then released for two.</summary>
    public void Press(Key key, Action<int> frames)
    {
        Keys.Add(key);
        frames(2);
        Keys.Remove(key);
        frames(2);
    }

    public void Press(PadButton button, Action<int> frames)
    {
        Pad.Add(button);
        frames(2);
        Pad.Remove(button);
        frames(2);
    }

    /// <summary>The left stick pushed (x right, y up) for a few frames, then let go.</summary>
    public void Push(float x, float y, Action<int> frames)
    {
        Sticks[(int)PadAxis.LeftX] = x;
        Sticks[(int)PadAxis.LeftY] = -y;
        frames(3);
        Sticks[(int)PadAxis.LeftX] = 0;
        Sticks[(int)PadAxis.LeftY] = 0;
        frames(3);
    }

    /// <summary>A mouse click on the middle of a widget's rectangle.</summary>
    public void Click(UiSelectable widget, Action<int> frames)
    {
        var r = widget.Rect ?? throw new InvalidOperationException($"'{widget.Object.Name}' has no rect.");
        Pointer = UiRig.Centre(r);
        frames(2);
        PointerDown = true;
        frames(2);
        PointerDown = false;
        frames(2);
    }
}

/// <summary>A test host with fake devices, a window of a chosen size and UI layouts from YAML.</summary>
public sealed class UiRig : IDisposable
{
    public UiRig(int width = 1280, int height = 720, params (string Path, string Yaml)[] files)
    {
        Display = new NullDisplay(width, height);
        Library = ContentLibrary.FromFiles(files.ToDictionary(f => f.Path, f => f.Yaml), typeof(UiRig).Assembly);
        Test = new TestHost(content: Library, display: Display, input: Devices);
    }

    public FakeDevices Devices { get; } = new();
    public NullDisplay Display { get; }
    public ContentLibrary Library { get; }
    public TestHost Test { get; }
    public SceneHost Scene => Test.Scene;
    public UiToolkit Toolkit => Scene.GetSystem<UiToolkit>();

    /// <summary>Spawns the layout at a resource path and runs one frame so it is laid out.</summary>
    public SceneObject Spawn(string path)
    {
        var template = Library.LoadObject(path);
        Assert.True(template is not null, string.Join("\n", Library.Errors));
        var o = Scene.Spawn(template);
        Frames(1);
        return o;
    }

    public void Frames(int n) => Test.RunFrames(n);

    public T Find<T>(SceneObject root, string path) where T : class
    {
        var o = root.FindChild(path);
        Assert.True(o is not null, $"no object '{path}' under {root.Name}");
        return o.GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' has no {typeof(T).Name}");
    }

    /// <summary>Window pixel at the centre of a laid-out rect (plus an offset in canvas units).</summary>
    public static Vector2 Centre(UiRect r, Vector2 offset = default) => r.Canvas!.CanvasToScreen(r.Visual.Center + offset);

    public void PointAt(UiRect r, Vector2 offset = default) => Devices.Pointer = Centre(r, offset);

    /// <summary>Presses and releases the pointer over a rect, one frame each.</summary>
    public void Click(UiRect r)
    {
        PointAt(r);
        Devices.PointerDown = true;
        Frames(1);
        Devices.PointerDown = false;
        Frames(1);
    }

    /// <summary>Holds a key for one frame, then lets go for one.</summary>
    public void Tap(Key key)
    {
        Devices.Keys.Add(key);
        Frames(1);
        Devices.Keys.Remove(key);
        Frames(1);
    }

    public void Tap(PadButton button)
    {
        Devices.Pad.Add(button);
        Frames(1);
        Devices.Pad.Remove(button);
        Frames(1);
    }

    public void Dispose() => Test.Dispose();
}

/// <summary>A component whose public methods layouts bind to; it records each call.</summary>
public sealed class MenuProbe : Component
{
    public readonly List<string> Calls = new();
    public string label = "";

    public void Ping() => Calls.Add("Ping");
    public void SetResolution(int height) => Calls.Add($"SetResolution({height})");
    public void SetVolume(float v) => Calls.Add(FormattableString.Invariant($"SetVolume({v:0.###})"));
    public void SetVolumeFromSlider() => Calls.Add("SetVolumeFromSlider");
    public void SetName(string name) => Calls.Add($"SetName({name})");
    public void Flag(bool on) => Calls.Add($"Flag({on})");
    public void Open(SceneObject window) => Calls.Add($"Open({window.Name})");
    public void OpenCanvas(UiCanvas canvas) => Calls.Add($"OpenCanvas({canvas.Object.Name})");
    public void Scrolled(Vector2 p) => Calls.Add(FormattableString.Invariant($"Scrolled({p.X:0.###}, {p.Y:0.###})"));
    public int Count() { Calls.Add("Count"); return Calls.Count; }
    public void Boom() => throw new InvalidOperationException("handler failed");
}
