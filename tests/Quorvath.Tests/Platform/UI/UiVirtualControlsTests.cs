/*
 * Checks that the on-screen stick and button feed the same input queries that game code uses. Each
 * test spawns the controls, holds the simulated pointer over one of them and runs frames, then
 * reads axes or buttons from the input service or through a Reader component. The Reader lives on
 * its own scene object, outside the controls' tree, so it keeps recording when they are hidden.
 * Offsets given to PointAt are canvas units from the control's centre with y upward, so the same
 * numbers hold at each screen size.
 */
using System.Numerics;
using Quorvath.Platform;
using Quorvath.Platform.Input;
using Quorvath.Platform.UI;

namespace Quorvath.Tests.Platform.UI;

public class UiVirtualControlsTests
{
    /// <summary>
    /// The stick's 200-unit square gives the 100-unit radius that the expected axis values are
    /// worked out from.
    /// </summary>
    private const string Controls = """
        name: TouchControls
        components: { UiCanvas: { navigation: false } }
        children:
          - name: Stick
            components:
              UiRect: { anchorMin: [0, 0], anchorMax: [0, 0], pivot: [0, 0], position: [40, 40], size: [200, 200] }
              UiImage: { shape: Ellipse }
              UiVirtualJoystick: { knob: ./Knob }
            children:
              - { name: Knob, components: { UiRect: { size: [80, 80] }, UiImage: { shape: Ellipse } } }
          - name: Attack
            components:
              UiRect: { anchorMin: [1, 0], anchorMax: [1, 0], pivot: [1, 0], position: [-40, 40], size: [120, 120] }
              UiImage: { shape: Ellipse }
              UiVirtualButton: { button: Attack }
        """;

    /// <summary>Reads the input device the way the player's fighter does, in its own OnFrame.</summary>
    private sealed class Reader : Component
    {
        /// <summary>
        /// Overwritten each frame, so it holds the latest reading, whereas Attack only grows and
        /// keeps the order of presses and releases.
        /// </summary>
        public Vector2 Stick;
        public readonly List<string> Attack = new();
        protected override void OnFrame()
        {
            var input = Engine.Input;
            Stick = new Vector2(input.GetAxis("Mobile Horizontal"), input.GetAxis("Mobile Vertical"));
            if (input.GetButtonDown("Attack")) Attack.Add("down");
            if (input.GetButtonUp("Attack")) Attack.Add("up");
        }
    }

    /// <summary>
    /// The sizes scale the canvas by about 0.67, 1 and 1.5, so a mix-up of pixels and canvas units
    /// would show at the first or last.
    /// </summary>
    [Theory]
    [InlineData(854, 480)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_stick_sets_the_mobile_axes_from_where_the_pointer_is_held(int w, int h)
    {
        using var ui = new UiRig(w, h, ("UI/Touch", Controls));
        var root = ui.Spawn("UI/Touch");
        var reader = ui.Scene.CreateObject("reader").AddComponent<Reader>();
        var stick = ui.Find<UiRect>(root, "Stick");
        var knob = ui.Find<UiRect>(root, "Stick/Knob");

        ui.PointAt(stick, new Vector2(50, 0));       // half way to the right edge of the 100-unit radius
        ui.Devices.PointerDown = true;
        ui.Frames(1);
        Assert.Equal(new Vector2(0.5f, 0), reader.Stick, new VecComparer(0.01f));   // seen by game code the same frame
        // The knob moves by the pointer's offset in canvas units, whatever the resolution.
        Assert.Equal(new Vector2(50, 0), knob.Offset, new VecComparer(0.1f));

        ui.PointAt(stick, new Vector2(300, 300));    // far outside, up and right: clamped to the unit circle
        ui.Frames(1);
        // The offset (300, 300) is cut to length 1 with its direction kept, so both axes read the
        // square root of 0.5, about 0.707.
        Assert.Equal(new Vector2(MathF.Sqrt(0.5f)), reader.Stick, new VecComparer(0.01f));

        ui.PointAt(stick, new Vector2(3, -4));       // inside the dead zone
        ui.Frames(1);
        // The offset (3, -4) is 5 units long, 0.05 of the radius, and must read as exactly zero,
        // hence no tolerance.
        Assert.Equal(Vector2.Zero, reader.Stick);

        // Pushes the stick to its edge first, so the release has a deflection to clear.
        ui.PointAt(stick, new Vector2(0, -100));
        ui.Frames(1);
        ui.Devices.PointerDown = false;
        ui.Frames(1);
        Assert.Equal(Vector2.Zero, reader.Stick);
        Assert.Equal(Vector2.Zero, knob.Offset);
    }

    [Fact]
    public void The_stick_adds_to_the_keyboard_and_lets_go_when_it_is_hidden()
    {
        using var ui = new UiRig(1280, 720, ("UI/Touch", Controls));
        var root = ui.Spawn("UI/Touch");
        var input = ui.Test.Host.Services.Input;
        var stick = ui.Find<UiRect>(root, "Stick");
        // Keyboard right and stick left are held together: opposite signs show that the two axes
        // are kept apart and neither overwrites the other.
        ui.Devices.Keys.Add(Key.D);
        ui.PointAt(stick, new Vector2(-100, 0));
        ui.Devices.PointerDown = true;
        ui.Frames(1);
        Assert.Equal(1f, input.GetAxis("Horizontal"));
        Assert.Equal(-1f, input.GetAxis("Mobile Horizontal"));
        root.FindChild("Stick")!.SetActive(false);   // controls hidden mid-press
        ui.Frames(1);
        // The pointer is still down here, so the zero comes from hiding the stick, not from a
        // release.
        Assert.Equal(0f, input.GetAxis("Mobile Horizontal"));
    }

    [Fact]
    public void The_on_screen_button_presses_holds_and_releases_the_named_button()
    {
        using var ui = new UiRig(1280, 720, ("UI/Touch", Controls));
        var root = ui.Spawn("UI/Touch");
        var reader = ui.Scene.CreateObject("reader").AddComponent<Reader>();
        var input = ui.Test.Host.Services.Input;
        var attack = ui.Find<UiRect>(root, "Attack");
        ui.PointAt(attack);
        ui.Devices.PointerDown = true;
        // Holding for four frames must record a single "down", since Reader logs the change and
        // not the held state.
        ui.Frames(4);
        Assert.True(input.GetButton("Attack"));
        Assert.True(attack.GetComponent<UiVirtualButton>()!.IsHeld);
        ui.Devices.PointerDown = false;
        ui.Frames(2);
        Assert.False(input.GetButton("Attack"));
        Assert.Equal(["down", "up"], reader.Attack);

        // Hiding the controls while the button is held lets the game see the release.
        ui.Devices.PointerDown = true;
        // The pointer has not moved since the first press, so it is still over the button.
        ui.Frames(2);
        // PointerDown stays true, so the second "up" can only come from the deactivation.
        root.SetActive(false);
        ui.Frames(2);
        Assert.False(input.GetButton("Attack"));
        Assert.Equal(["down", "up", "down", "up"], reader.Attack);
    }
}
