/*
 * Drives keyboard, pad, stick, pointer and scripted input through a UiRig and checks which widget
 * holds the focus and which handlers ran. Most tests call Open, which spawns the Menu layout, then
 * change the fake devices, run frames and read the result. Focus is read from the toolkit, while
 * presses are read from the Calls list of the MenuProbe on the layout's root. Both carry over
 * within a test, so the order of steps matters: a later assertion often depends on where the
 * previous input left the focus.
 */
using Quorvath.Platform;
using Quorvath.Platform.Input;
using Quorvath.Platform.UI;

namespace Quorvath.Tests.Platform.UI;

public class UiFocusTests
{
    /// <summary>
    /// Builds one button as a single-line YAML mapping. The name doubles as the string argument, so
    /// pressing Play is recorded as "SetName(Play)". The extra text lands inside the UiButton
    /// mapping and the children text after the components mapping, so each must be empty or begin
    /// with a comma. Doubled braces are literal YAML braces; single ones insert a value.
    /// </summary>
    private static string Button(string name, string rect, string extra = "", string children = "") =>
        $"{{ name: {name}, components: {{ UiRect: {rect}, UiImage: {{}}, UiButton: {{ onClick: {{ target: /, component: MenuProbe, method: SetName, stringArgument: {name} }}{extra} }} }}{children} }}";

    // Play, Options and Quit stacked on the left; Side to the right of Options.
    private static readonly string Menu = $$"""
        name: Menu
        components:
          UiCanvas: { onCancel: { component: MenuProbe, method: SetName, stringArgument: Cancelled } }
          MenuProbe: {}
        children:
          - name: List
            components:
              UiRect: { size: [300, 300], position: [-200, 0] }
              UiListLayout: { spacing: 10 }
            children:
              - {{Button("Play", "{ size: [0, 60] }")}}
              - {{Button("Options", "{ size: [0, 60] }", ", focusIndicator: ./Arrow", ", children: [ { name: Arrow, components: { UiRect: { size: [20, 20] }, UiImage: {} } } ]")}}
              - {{Button("Quit", "{ size: [0, 60] }")}}
          - {{Button("Side", "{ size: [200, 60], position: [150, 50] }")}}
        """;

    /// <summary>
    /// Only the Menu is spawned. Layouts passed in more are put in the library for the test to
    /// spawn by path. The caller owns the rig and has to dispose it, hence the "using var _ = ui"
    /// after each call.
    /// </summary>
    private static (UiRig Ui, SceneObject Root) Open(params (string, string)[] more)
    {
        var ui = new UiRig(1280, 720, [("UI/Menu", Menu), .. more]);
        return (ui, ui.Spawn("UI/Menu"));
    }

    private static string? FocusedName(UiRig ui) => ui.Toolkit.Focused?.Object.Name;
    private static List<string> Calls(SceneObject root) => root.GetComponent<MenuProbe>()!.Calls;

    [Fact]
    public void Arrow_keys_move_the_focus_by_position_and_enter_presses_it()
    {
        var (ui, root) = Open();
        using var _ = ui;
        Assert.Null(ui.Toolkit.Focused);
        var seen = new List<string?>();
        // The rows are 60 high and 10 apart from the list's top at y 150, which centres Options at
        // y 50, level with Side. Right from Options therefore reaches Side and Left comes back.
        // The sixth key is a second Down on Quit, the bottom row, so Quit appears twice in the
        // expected list.
        foreach (var key in new[] { Key.Down, Key.Down, Key.Right, Key.Left, Key.Down, Key.Down, Key.Up })
        {
            ui.Tap(key);
            seen.Add(FocusedName(ui));
        }
        // The first press only takes focus; a move with nothing in that direction stays put.
        Assert.Equal(["Play", "Options", "Side", "Options", "Quit", "Quit", "Options"], seen);
        ui.Tap(Key.Enter);
        Assert.Equal(["SetName(Options)"], Calls(root));
    }

    [Fact]
    public void A_direction_named_on_a_widget_wins_over_the_nearest_and_goes_nowhere_while_that_one_cannot_take_the_focus()
    {
        var (ui, root) = Open();
        using var _ = ui;
        var side = ui.Find<UiButton>(root, "Side");
        var quit = ui.Find<UiButton>(root, "List/Quit");
        // Side has no widget below it, so without this link Down would have nowhere to go. The
        // link is one way: Quit gets no NavUp, and Up from it goes to Options, not back to Side.
        side.NavDown = quit;
        side.Focus();
        ui.Tap(Key.Down);
        Assert.Equal("Quit", FocusedName(ui));                 // the nearest below Side is nothing; Quit is named
        ui.Tap(Key.Up);
        Assert.Equal("Options", FocusedName(ui));              // unnamed directions stay spatial

        // A named widget that cannot take the focus keeps it where it is, rather than jump elsewhere.
        quit.Interactable = false;
        // Options lies to the left of Side and could take the focus, so staying on Side shows that
        // a named target which is unavailable is not replaced by a spatial search.
        side.NavLeft = quit;
        side.Focus();
        ui.Tap(Key.Left);
        Assert.Equal("Side", FocusedName(ui));
    }

    [Fact]
    public void A_held_stick_repeats_after_a_delay_instead_of_flooding_and_the_pad_presses()
    {
        var (ui, root) = Open();
        using var _ = ui;
        ui.Devices.Sticks[(int)PadAxis.LeftY] = 1f;   // pushed down (pad y grows downwards)
        ui.Frames(30);                                  // half a second: the first move, one repeat at 0.4 s
        Assert.Equal("Options", FocusedName(ui));
        // The first move takes focus at Play and the repeat at 0.4 s reaches Options. Thirty
        // frames are half a second, so 39 frames are 0.65 s: past the repeat due at 0.55 s, which
        // reaches Quit, and short of the one after it at 0.70 s.
        ui.Frames(9);                                   // the next repeat comes 0.15 s later
        Assert.Equal("Quit", FocusedName(ui));
        ui.Devices.Sticks[(int)PadAxis.LeftY] = 0f;
        // One frame with the stick centred lets the toolkit see it released before the pad buttons
        // are tried.
        ui.Frames(1);
        ui.Tap(PadButton.DpadUp);
        Assert.Equal("Options", FocusedName(ui));
        ui.Tap(PadButton.DpadRight);
        Assert.Equal("Side", FocusedName(ui));
        ui.Tap(PadButton.South);
        Assert.Equal(["SetName(Side)"], Calls(root));
    }

    [Fact]
    public void The_pointer_focuses_what_it_moves_over_and_clicks_on_release_over_the_same_widget()
    {
        var (ui, root) = Open();
        using var _ = ui;
        var play = ui.Find<UiRect>(root, "List/Play");
        var options = ui.Find<UiButton>(root, "List/Options");
        ui.PointAt(ui.Find<UiRect>(root, "List/Quit"));
        ui.Frames(1);
        Assert.Null(ui.Toolkit.Focused);                // where the pointer is first seen is not a move
        // Five units to the side is still over Quit. What changes is that the pointer has now
        // moved since it was first seen, and that move is what takes the focus.
        ui.PointAt(ui.Find<UiRect>(root, "List/Quit"), new System.Numerics.Vector2(5, 0));
        ui.Frames(1);
        Assert.Equal("Quit", FocusedName(ui));
        Assert.True(ui.Toolkit.PointerOverUi);

        ui.Click(play);
        Assert.Equal(["SetName(Play)"], Calls(root));
        Assert.Equal("Play", FocusedName(ui));

        // Pressed on Options, dragged off and released elsewhere: no click.
        ui.PointAt(options.Rect!);
        ui.Devices.PointerDown = true;
        ui.Frames(1);
        Assert.Equal(UiLook.Pressed, options.Look);
        // This point is in window pixels, near the top right corner. The list covers x 290 to 590
        // and Side 690 to 890, so it is over no widget. The button is still held here, and Options
        // falls back from the pressed look while keeping the focus.
        ui.Devices.Pointer = new System.Numerics.Vector2(1200, 40);
        ui.Frames(1);
        Assert.Equal(UiLook.Focused, options.Look);
        ui.Devices.PointerDown = false;
        ui.Frames(1);
        Assert.Equal(["SetName(Play)"], Calls(root));
        Assert.False(ui.Toolkit.PointerOverUi);
    }

    [Fact]
    public void Code_gives_focus_the_scripted_submit_presses_it_and_its_look_and_indicator_follow()
    {
        var (ui, root) = Open();
        using var _ = ui;
        var options = ui.Find<UiButton>(root, "List/Options");
        var arrow = root.FindChild("List/Options/Arrow")!;
        ui.Frames(1);
        Assert.False(arrow.ActiveSelf);
        options.Focus();
        ui.Frames(1);
        Assert.True(options.IsFocused);
        Assert.True(arrow.ActiveSelf);
        Assert.Equal(options.Looks.Focused, options.Rect!.Image!.StateTint);

        // Frame count times tick length is the clock's present time, so the scripted Submit falls
        // due in the single frame run next. A fixed time would break as soon as a frame were added
        // above.
        ui.Test.Host.Script = new InputScript().Tap(ui.Test.Host.Clock.FrameCount * GameClock.TickSeconds, "Submit");
        ui.Frames(1);
        Assert.Equal(["SetName(Options)"], Calls(root));
        Assert.Equal(UiLook.Pressed, options.Look);   // a short flash for a keyboard press
        // Ten frames outlast the flash, after which the look returns to Focused because the focus
        // never left Options.
        ui.Frames(10);
        Assert.Equal(UiLook.Focused, options.Look);

        ui.Find<UiButton>(root, "List/Play").Focus();
        ui.Frames(1);
        Assert.False(arrow.ActiveSelf);
    }

    [Fact]
    public void A_move_toward_no_widget_tells_the_widget_and_a_move_toward_one_does_not()
    {
        var (ui, root) = Open();
        using var _ = ui;
        var quit = ui.Find<UiButton>(root, "List/Quit");
        var blocked = new List<UiDirection>();
        // The handler checks the sender and stores the direction. Each Tap holds its key for one
        // frame, so a blocked tap adds one entry and the list can be compared exactly.
        quit.NavigationBlocked += (w, d) => { Assert.Same(quit, w); blocked.Add(d); };
        quit.Focus();
        ui.Frames(1);
        ui.Tap(Key.Down);                                   // nothing below Quit
        ui.Tap(Key.Left);
        Assert.Equal([UiDirection.Down, UiDirection.Left], blocked);
        Assert.Equal("Quit", FocusedName(ui));
        ui.Tap(Key.Up);                                     // Options lies there: an ordinary move
        Assert.Equal("Options", FocusedName(ui));
        Assert.Equal(2, blocked.Count);
    }

    [Fact]
    public void A_widget_that_is_not_interactable_is_skipped_dimmed_and_ignores_clicks()
    {
        var (ui, root) = Open();
        using var _ = ui;
        var options = ui.Find<UiButton>(root, "List/Options");
        options.Interactable = false;
        // The first Down takes focus at Play. The second would normally reach Options, but passes
        // over it to Quit.
        ui.Tap(Key.Down);
        ui.Tap(Key.Down);
        Assert.Equal("Quit", FocusedName(ui));
        Assert.Equal(options.Looks.Disabled, options.Rect!.Image!.StateTint);
        // The pointer route is tried as well: the click lands squarely on the disabled button, and
        // the call list must still be empty.
        ui.Click(options.Rect);
        Assert.Empty(Calls(root));
        // Losing interactability drops the focus.
        ui.Find<UiButton>(root, "List/Quit").Interactable = false;
        ui.Frames(1);
        Assert.Null(ui.Toolkit.Focused);
    }

    /// <summary>
    /// Pause hangs in the top right corner of a canvas with navigation off. It is the only widget,
    /// so any focus at all would have to be on it.
    /// </summary>
    private const string Hud = """
        name: Hud
        components:
          UiCanvas: { navigation: false }
          MenuProbe: {}
        children:
          - { name: Pause, components: { UiRect: { anchorMin: [1, 1], anchorMax: [1, 1], pivot: [1, 1], size: [80, 80] }, UiImage: {}, UiButton: { onClick: { target: /, component: MenuProbe, method: Ping } } } }
        """;

    [Fact]
    public void A_hud_canvas_without_navigation_never_takes_key_focus_but_its_buttons_still_click()
    {
        using var ui = new UiRig(1280, 720, ("UI/Hud", Hud));
        var hud = ui.Spawn("UI/Hud");
        ui.Tap(Key.Down);
        ui.Tap(Key.Enter);   // in a fight Enter and the pad's A also attack: nothing in the HUD may react
        Assert.Null(ui.Toolkit.Focused);
        Assert.Empty(Calls(hud));
        ui.Click(ui.Find<UiRect>(hud, "Pause"));
        Assert.Equal(["Ping"], Calls(hud));
    }

    [Fact]
    public void A_modal_window_takes_the_pointer_and_the_focus_from_the_canvases_below_and_cancel_reaches_the_top()
    {
        // Confirm sorts above the menu, and its one button sits low on the right, far from Play. A
        // click on Play therefore hits no widget of Confirm, and if it is swallowed, that is
        // because the canvas is modal.
        var (ui, root) = Open(("UI/Confirm", """
            name: Confirm
            components:
              UiCanvas: { sortingOrder: 5, modal: true, onCancel: { component: MenuProbe, method: SetName, stringArgument: ConfirmCancelled } }
              MenuProbe: {}
            children:
              - { name: Yes, components: { UiRect: { size: [100, 50], position: [300, -250] }, UiImage: {}, UiButton: { onClick: { target: /, component: MenuProbe, method: Ping } } } }
            """));
        using var _ = ui;
        var confirm = ui.Spawn("UI/Confirm");
        ui.Click(ui.Find<UiRect>(root, "List/Play"));      // below the modal: not reached
        Assert.Empty(Calls(root));
        // Nothing holds the focus yet. Were the menu still open to navigation, this first press
        // could take Play as it does in the arrow key test.
        ui.Tap(Key.Down);
        Assert.Equal("Yes", FocusedName(ui));
        ui.Tap(Key.Escape);
        Assert.Equal(["SetName(ConfirmCancelled)"], Calls(confirm));
        Assert.Empty(Calls(root));

        // With Confirm destroyed and a frame run, the same key has to reach the menu. Its onCancel
        // names no target, so the MenuProbe is looked up on the canvas's own object.
        ui.Scene.Destroy(confirm);
        ui.Frames(1);
        ui.Tap(Key.Escape);
        Assert.Equal(["SetName(Cancelled)"], Calls(root));
    }
}
