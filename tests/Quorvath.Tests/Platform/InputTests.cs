using Quorvath.Platform;
using Quorvath.Platform.Input;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Platform;

public class InputTests
{
    private sealed class Probe : Component
    {
        public readonly List<string> Seen = new();
        protected override void OnFrame()
        {
            var input = Engine.Input;
            var f = Clock.FrameCount;
            if (input.GetButtonDown("Block")) Seen.Add($"{f}:down");
            if (input.GetButton("Block")) Seen.Add($"{f}:held");
            if (input.GetButtonUp("Block")) Seen.Add($"{f}:up");
        }
    }

    [Fact]
    public void Scripted_presses_give_down_held_and_up_edges_on_the_right_frames()
    {
        using var t = new TestHost();
        t.Host.Script = InputScript.Parse("""
            # a tap, then a hold released by a later line
            0.0   tap      Block
            0.05  hold     Block
            0.1   release  Block
            """);
        var probe = t.Scene.CreateObject("p").AddComponent<Probe>();
        t.RunFrames(10);
        Assert.Equal(["1:down", "1:held", "2:up", "4:down", "4:held", "5:held", "6:held", "7:up"], probe.Seen);
    }

    [Fact]
    public void Device_on_screen_and_script_sources_add_up_and_clamp()
    {
        using var t = new TestHost();
        var input = t.Host.Services.Input;
        t.Host.Script = new InputScript().Axis(0, "Horizontal", 0.75f, duration: 0.5);
        input.SetVirtualAxis("Horizontal", 0.5f);
        t.RunFrames(1);
        Assert.Equal(1f, input.GetAxis("Horizontal"));
        input.SetVirtualAxis("Horizontal", -0.5f);
        t.RunFrames(1);
        Assert.Equal(0.25f, input.GetAxis("Horizontal"), 3);
        t.RunSeconds(1);
        Assert.Equal(-0.5f, input.GetAxis("Horizontal"), 3);
    }

    [Fact]
    public void An_on_screen_press_and_a_device_press_each_count_as_pressed()
    {
        using var t = new TestHost();
        var input = t.Host.Services.Input;
        t.Host.Script = new InputScript().Hold(0, "Attack");
        t.RunFrames(2);
        Assert.False(input.GetButtonDown("Attack"));
        input.SetVirtualButton("Attack", true);   // the on-screen button goes down while the script holds
        t.RunFrames(1);
        Assert.True(input.GetButtonDown("Attack"));
        Assert.True(input.GetButton("Attack"));
    }

    [Theory]
    [InlineData("1.0 hop Attack", "input:1: unknown verb 'hop'")]
    [InlineData("\n\nabc tap Attack", "input:3: time 'abc' is not a number")]
    [InlineData("1 axis Horizontal", "input:1: 'axis' needs a value")]
    [InlineData("1 hold \"Teleport Combo", "input:1: unclosed quote")]
    [InlineData("1 hold Block for -2", "input:1: duration must be positive")]
    [InlineData("0.1 tap Block\n0.2 tap Atack", "input:2: unknown button 'Atack' (buttons: Attack, Block, \"Teleport Combo\")")]
    [InlineData("0.1 hold Horizontal", "input:1: 'Horizontal' is an axis, not a button")]
    [InlineData("0.1 axis Horizntal 1", "input:1: unknown axis 'Horizntal' (axes: Horizontal)")]
    [InlineData("0.1 axis Attack 1", "input:1: 'Attack' is a button, not an axis")]
    [InlineData("0.1 axis Horizontal 1e39", "input:1: axis value '1e39' is out of range (-1 to 1)")]
    [InlineData("0.1 axis Horizontal -1.5", "input:1: axis value '-1.5' is out of range (-1 to 1)")]
    [InlineData("0.1 pointer 1e39 10", "input:1: x '1e39' is out of range")]
    [InlineData("1e12 tap Attack", "input:1: time '1e12' is past the longest run")]
    [InlineData("1 hold Attack for 1e300", "input:1: duration '1e300' is longer than the longest run")]
    public void Script_errors_name_the_line(string text, string expected)
    {
        var names = new InputNames(["Attack", "Block", "Teleport Combo"], ["Horizontal"]);
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text, names: names));
        Assert.StartsWith(expected, e.Message);
    }

    [Fact]
    public void Every_name_the_game_reads_is_a_name_a_script_may_use()
    {
        var names = Quorvath.Game.PlayerCharacterInput.ScriptNames();
        var script = string.Join('\n', names.Buttons.Select(b => $"0 tap \"{b}\"").Concat(names.Axes.Select(a => $"0 axis \"{a}\" 1")));
        InputScript.Parse(script, names: names);
        Assert.Contains("Touch Controls", names.Buttons);
        Assert.Contains("Practice Dummy", names.Buttons);
        Assert.Contains("Mobile Horizontal", names.Axes);
    }

    /// <summary>A window's devices: what is held when read, and what went down since the last read.</summary>
    private sealed class WindowDevices : IInputBackend
    {
        public readonly HashSet<Key> Held = new(), Pressed = new();
        public readonly HashSet<PadButton> PadPressed = new();
        public bool ClickedSinceRead;
        public float Wheel;

        public void Poll(RawInput s)
        {
            s.Clear();
            foreach (var k in Held) s.Keys[(int)k] = true;
        }

        public void ReadPresses(RawInput pressed)
        {
            foreach (var k in Pressed) pressed.Keys[(int)k] = true;
            foreach (var b in PadPressed) pressed.PadButtons[(int)b] = true;
            pressed.PointerButtons[(int)PointerButton.Left] = ClickedSinceRead;
            pressed.Wheel = Wheel;
            Pressed.Clear(); PadPressed.Clear(); ClickedSinceRead = false; Wheel = 0;
        }
    }

    [Fact]
    public void A_press_let_go_between_two_ticks_is_held_for_the_next_tick_and_counted_once()
    {
        var devices = new WindowDevices();
        using var t = new TestHost(input: devices);
        var input = t.Host.Services.Input;
        (bool Down, bool Held, bool Up) Attack() => (input.GetButtonDown("Attack"), input.GetButton("Attack"), input.GetButtonUp("Attack"));
        Attack();   // a button is tracked from the first time the game asks for it

        // J tapped during a drawn frame: down and up again before the frame's tick read the keyboard.
        devices.Pressed.Add(Key.J);
        input.CapturePresses();
        t.RunFrames(1);
        Assert.Equal((true, true, false), Attack());
        t.RunFrames(1);
        Assert.Equal((false, false, true), Attack());

        // A drawn frame with no tick (the logic was ahead) keeps its press for the next draw's tick;
        // a press seen by two draws before a tick is still one press.
        devices.Pressed.Add(Key.J);
        input.CapturePresses();
        devices.Pressed.Add(Key.J);
        input.CapturePresses();
        t.RunFrames(1);
        Assert.Equal((true, true, false), Attack());
        t.RunFrames(2);
        Assert.False(input.GetButton("Attack"));

        // Two ticks in one drawn frame: the latch lasts one tick; a key still held is read as held.
        devices.Held.Add(Key.J);
        devices.Pressed.Add(Key.J);
        input.CapturePresses();
        t.RunFrames(2);
        Assert.Equal((false, true, false), Attack());
    }

    [Fact]
    public void Latched_presses_go_through_the_bindings_of_the_moment_and_cover_pads_pointer_and_wheel()
    {
        var devices = new WindowDevices();
        using var t = new TestHost(input: devices);
        var input = t.Host.Services.Input;
        // The player bound Attack to F instead of J.
        var attack = input.Bindings.Button("Attack");
        attack.Keys.Clear();
        attack.Keys.Add(Key.F);
        input.GetButton("Attack");
        input.GetButton("Block");

        devices.Pressed.Add(Key.F);
        devices.PadPressed.Add(PadButton.West);     // Block
        devices.ClickedSinceRead = true;
        devices.Wheel = 1;
        input.CapturePresses();
        devices.Wheel = 2;
        input.CapturePresses();
        t.RunFrames(1);

        Assert.True(input.GetButtonDown("Attack"));
        Assert.True(input.GetButtonDown("Block"));
        Assert.True(input.PointerPressed());
        Assert.Equal(3, input.Wheel);
        t.RunFrames(1);
        Assert.True(input.PointerReleased());
        Assert.Equal(0, input.Wheel);
    }

    [Fact]
    public void Quoted_names_and_durations_parse()
    {
        using var t = new TestHost();
        var input = t.Host.Services.Input;
        t.Host.Script = InputScript.Parse("0 hold \"Teleport Combo\" for 0.1");
        t.RunFrames(1);
        Assert.True(input.GetButton("Teleport Combo"));
        t.RunFrames(6);
        Assert.False(input.GetButton("Teleport Combo"));
    }
}
