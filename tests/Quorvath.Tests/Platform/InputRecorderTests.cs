using System.Numerics;
using Quorvath.Platform;
using Quorvath.Platform.Input;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Platform;

public class InputRecorderTests
{
    /// <summary>A keyboard, pad and mouse that do the same thing every run: one step a frame.</summary>
    private sealed class PlayedDevices(Action<long, RawInput> play) : IInputBackend
    {
        private long _frame;
        public void Poll(RawInput state)
        {
            state.Clear();
            play(++_frame, state);
        }
    }

    /// <summary>Everything the game can read from the named inputs and the pointer, frame by frame.</summary>
    private sealed class Probe : Component
    {
        public readonly List<string> Seen = new();
        protected override void OnFrame()
        {
            var i = Engine.Input;
            var parts = new List<string> { Clock.FrameCount.ToString(System.Globalization.CultureInfo.InvariantCulture) };
            foreach (var b in (string[])["Attack", "Block", "Power"])
                parts.Add($"{b}:{(i.GetButtonDown(b) ? "d" : "")}{(i.GetButton(b) ? "h" : "")}{(i.GetButtonUp(b) ? "u" : "")}");
            parts.Add(FormattableString.Invariant($"x={i.GetAxis("Horizontal"):R} y={i.GetAxis("Vertical"):R}"));
            if (i.PointerPresent) parts.Add(FormattableString.Invariant($"p={i.PointerPosition.X},{i.PointerPosition.Y}"));
            parts.Add($"click:{(i.PointerPressed() ? "d" : "")}{(i.PointerHeld() ? "h" : "")}{(i.PointerReleased() ? "u" : "")}");
            Seen.Add(string.Join(' ', parts));
        }
    }

    private static void Play(long f, RawInput s)
    {
        if (f is >= 3 and < 6) s.Keys[(int)Key.J] = true;              // Attack, three frames
        if (f == 8) s.Keys[(int)Key.J] = true;                          // a one-frame tap
        if (f is >= 4 and < 20) s.PadAxes[(int)PadAxis.LeftX] = 0.37f;  // a stick pushed part way
        if (f is >= 10 and < 14) s.Keys[(int)Key.A] = true;             // and the keyboard on the same axis
        if (f is >= 12 and < 30) s.PadButtons[(int)PadButton.West] = true; // Block on the pad, held past the end
        if (f >= 5) { s.PointerPresent = true; s.Pointer = new Vector2(100 + f * 3.5f, 200); }
        if (f is >= 15 and < 18) s.PointerButtons[(int)PointerButton.Left] = true;
        if (f >= 22) s.PointerButtons[(int)PointerButton.Left] = true;  // held when the recording ends
    }

    /// <summary>Stands in for the on-screen controls: a button and a stick driven by the pointer.</summary>
    private sealed class OnScreen : Component
    {
        protected override void OnFrame()
        {
            var i = Engine.Input;
            i.SetVirtualButton("Attack", i.PointerHeld());
            i.SetVirtualAxis("Horizontal", i.PointerHeld() ? 0.25f : 0f);
        }
    }

    private static List<string> Observe(TestHost t, int frames)
    {
        t.Scene.CreateObject("on-screen").AddComponent<OnScreen>();
        var probe = t.Scene.CreateObject("probe").AddComponent<Probe>();
        t.RunFrames(frames);
        return probe.Seen;
    }

    // The on-screen controls follow the recorded pointer in the replay too, so what they add is not written
    // down: written as well, it would count twice.
    [Fact]
    public void The_recorded_script_gives_the_game_the_same_input_frame_for_frame_as_the_devices_and_script_did()
    {
        var display = new NullDisplay(1280, 720);
        var recorder = new InputRecorder(display);
        List<string> live;
        using (var t = new TestHost(display: display, input: new PlayedDevices(Play)))
        {
            t.Host.Services.Input.Recorder = recorder;
            // A script plays alongside the devices: a recording keeps both.
            t.Host.Script = new InputScript().Hold(0.1, "Power", 0.2).Axis(0.3, "Vertical", -0.625f, 0.1);
            t.Scene.CreateObject("resizer").AddComponent<Resizer>().Display = display;
            live = Observe(t, 25);
        }
        var script = recorder.ScriptText(25);

        using var replay = new TestHost(display: new NullDisplay(1280, 720));
        replay.Host.Script = InputScript.Parse(script);
        Assert.Equal(live, Observe(replay, 25));
        Assert.Equal([(11L, 1600, 900)], recorder.Sizes);
        Assert.Equal((1280, 720), recorder.StartSize);
    }

    private sealed class Resizer : Component
    {
        public NullDisplay? Display;
        protected override void OnLateFrame()
        {
            if (Clock.FrameCount == 10) { Display!.WindowWidth = 1600; Display.WindowHeight = 900; }
        }
    }
}
