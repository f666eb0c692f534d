/*
 * Exercises sliders and scroll views by spawning small UI trees from inline content text, feeding
 * them simulated pointer, wheel and key input, and checking values, layout and handler calls.
 * Input placed in ui.Devices takes effect when ui.Frames runs, so a press, a move and a release
 * each need a frame of their own. Handlers target the root's MenuProbe, whose Calls list records
 * them in order. Pointer y grows downward while Rect y grows upward, so a height of 460 in layout
 * is pointer y 260 on the 720-line screen. Two further tests expect ContentLibrary.CheckAll to
 * reject bad settings.
 */
using System.Numerics;
using Quorvath.Platform;
using Quorvath.Platform.Content;
using Quorvath.Platform.Input;
using Quorvath.Platform.UI;

namespace Quorvath.Tests.Platform.UI;

public class UiSliderScrollTests
{
    /// <summary>
    /// Both sliders are 400 wide and centred on a 1280 by 720 canvas, so their tracks share x 440
    /// to 840; Music sits 100 above Rounds, which lets Down move focus between them. The two name
    /// different MenuProbe methods, so a recorded call shows which slider raised it.
    /// </summary>
    private const string Settings = """
        name: Settings
        components: { UiCanvas: {}, MenuProbe: {} }
        children:
          - name: Music
            components:
              UiRect: { size: [400, 40], position: [0, 100] }
              UiImage: {}
              UiSlider: { fill: ./Fill, handle: ./Handle, value: 0.5, onValueChanged: { target: /, component: MenuProbe, method: SetVolume } }
            children:
              - { name: Fill, components: { UiRect: { anchorMin: [0, 0], anchorMax: [1, 1], size: [0, 0] }, UiImage: {} } }
              - { name: Handle, components: { UiRect: { size: [20, 40] }, UiImage: {} } }
          - name: Rounds
            components:
              UiRect: { size: [400, 40] }
              UiImage: {}
              UiSlider: { max: 10, wholeNumbers: true, onValueChanged: { target: /, component: MenuProbe, method: SetVolumeFromSlider } }
        """;

    [Fact]
    public void The_pointer_sets_a_slider_along_its_track_and_the_handler_gets_each_new_value()
    {
        using var ui = new UiRig(1280, 720, ("UI/Settings", Settings));
        var root = ui.Spawn("UI/Settings");
        var music = ui.Find<UiSlider>(root, "Music");
        var calls = root.GetComponent<MenuProbe>()!.Calls;
        // The track runs from x 440 to 840 (canvas units are pixels at 720 lines).
        ui.Devices.Pointer = new Vector2(740, 260);
        ui.Devices.PointerDown = true;
        ui.Frames(1);
        // 740 lies 300 units along the 400-unit track: 300 / 400 = 0.75 of the default 0 to 1
        // range.
        Assert.Equal(0.75f, music.Value, 4);
        ui.Devices.Pointer = new Vector2(300, 260);   // dragged past the left end
        ui.Frames(1);
        ui.Devices.PointerDown = false;
        ui.Frames(1);
        // The drag keeps control of the slider although x 300 is outside its rectangle, and the
        // value clamps to the minimum.
        Assert.Equal(0f, music.Value);
        // Two value changes give two calls; the release adds none because the value stays at 0.
        Assert.Equal(["SetVolume(0.75)", "SetVolume(0)"], calls);

        // Changes the value silently: the count must stay at 2 while the fill and handle still
        // follow after a frame. At 0.25 the handle's centre is 0.25 * 400 = 100 units from the
        // left end at 440.
        music.SetValueWithoutNotify(0.25f);
        ui.Frames(1);
        Assert.Equal(2, calls.Count);
        Assert.Equal(0.25f, ui.Find<UiImage>(root, "Music/Fill").FillAmount);
        Assert.Equal(440 + 100, ui.Find<UiRect>(root, "Music/Handle").Rect.Center.X, 2);

        // A whole-number slider rounds, and a method without parameters is called for it.
        var rounds = ui.Find<UiSlider>(root, "Rounds");
        // The click lands at the middle of the track, halfway from 0 to 10, giving 5.
        ui.Click(rounds.Rect!);
        Assert.Equal(5f, rounds.Value);
        // 72% of the track is 7.2 on the 0 to 10 range, which rounds to 7. Pointer y 360 is the
        // vertical centre, where Rounds sits.
        ui.Devices.Pointer = new Vector2(440 + 0.72f * 400, 360);
        ui.Devices.PointerDown = true;
        ui.Frames(1);
        ui.Devices.PointerDown = false;
        ui.Frames(1);
        Assert.Equal(7f, rounds.Value);
        // Skips the two entries that Music left in the shared list.
        Assert.Equal(["SetVolumeFromSlider", "SetVolumeFromSlider"], calls.Skip(2));
    }

    [Fact]
    public void Left_and_right_step_the_focused_slider_while_up_and_down_still_move_the_focus()
    {
        using var ui = new UiRig(1280, 720, ("UI/Settings", Settings));
        var root = ui.Spawn("UI/Settings");
        var music = ui.Find<UiSlider>(root, "Music");
        var rounds = ui.Find<UiSlider>(root, "Rounds");
        music.Focus();
        ui.Tap(Key.Right);
        // One key press moves this slider by 0.1, from 0.5 to 0.6; the whole-number slider below
        // moves by 1 per press, so two presses take it from 0 to 2.
        Assert.Equal(0.6f, music.Value, 4);
        Assert.True(music.IsFocused);
        ui.Tap(Key.Down);
        Assert.True(rounds.IsFocused);
        ui.Tap(Key.Left);      // already at its minimum: no change, no call
        ui.Tap(Key.Right);
        ui.Tap(Key.Right);
        Assert.Equal(2f, rounds.Value);
        // Three entries for four Left and Right presses: Left at the minimum changed nothing, so
        // it left no entry.
        Assert.Equal(["SetVolume(0.6)", "SetVolumeFromSlider", "SetVolumeFromSlider"], root.GetComponent<MenuProbe>()!.Calls);
    }

    [Fact]
    public void A_slider_whose_range_is_empty_is_a_content_error()
    {
        // Equal bounds are enough to be rejected, not only reversed ones. The root has no name in
        // the text, so the error path starts with Bad, the last part of the content key.
        var lib = ContentLibrary.FromFiles(new Dictionary<string, string>
        {
            ["UI/Bad"] = "components: { UiCanvas: {} }\nchildren:\n  - { name: S, components: { UiRect: {}, UiSlider: { min: 1, max: 1 } } }\n",
        }, typeof(UiRig).Assembly);
        Assert.Contains(lib.CheckAll(), e => e.Message == "Bad/S: UiSlider: Max (1) must be greater than Min (1)");
    }

    private static string ScrollList(int items)
    {
        // Interpolated text is not re-indented by the raw string below, so each row carries the 14
        // spaces that nest it under Content's children. Each button passes its own item name to
        // SetName, so Calls tells which row was clicked.
        var rows = string.Join("\n", Enumerable.Range(0, items).Select(i =>
            $"              - {{ name: Item{i}, components: {{ UiRect: {{ size: [0, 50] }}, UiImage: {{}}, UiButton: {{ onClick: {{ target: /, component: MenuProbe, method: SetName, stringArgument: Item{i} }} }} }} }}"));
        // With two dollar signs only doubled braces interpolate, so the single braces of the
        // content text stay literal.
        return $$"""
            name: List
            components: { UiCanvas: {}, MenuProbe: {} }
            children:
              - { name: Tab, components: { UiRect: { size: [120, 40], position: [0, 200] }, UiImage: {}, UiButton: {} } }
              - name: View
                components:
                  UiRect: { size: [300, 200] }
                  UiImage: {}
                  UiScrollView: { content: ./Content, inertia: false, onValueChanged: { target: /, component: MenuProbe, method: Scrolled } }
                children:
                  - name: Content
                    components:
                      UiRect: { anchorMin: [0, 1], anchorMax: [1, 1], pivot: [0.5, 1], size: [0, 0] }
                      UiListLayout: { fitContent: true }
                    children:
            {{rows}}
            """;
    }

    // The view spans y 260..460; ten items of 50 make 500 units of content, 300 of them hidden.
    private static (UiRig, SceneObject, UiScrollView, UiRect Content, List<string> Calls) OpenList()
    {
        // The rig is handed over undisposed; each caller must take ownership with a using
        // declaration. Calls is the probe's own list, so later entries show up in it.
        var ui = new UiRig(1280, 720, ("UI/List", ScrollList(10)));
        var root = ui.Spawn("UI/List");
        return (ui, root, ui.Find<UiScrollView>(root, "View"), ui.Find<UiRect>(root, "View/Content"), root.GetComponent<MenuProbe>()!.Calls);
    }

    [Fact]
    public void The_wheel_and_code_move_the_content_and_the_change_handler_hears_each_move_once()
    {
        var (ui, root, view, content, calls) = OpenList();
        using var _ = ui;
        // Vertical position 1 is the top of the list and 0 the bottom, so scrolling down lowers
        // the number.
        Assert.Equal(new Vector2(0, 1), view.NormalizedPosition);
        Assert.Equal(460f, content.Rect.Top);
        ui.PointAt(view.GetComponent<UiRect>()!);
        ui.Devices.Wheel = -1;                     // one notch towards the user: further down the list
        ui.Frames(3);
        // The notch moves the content 60 units: 1 - 60 / 300 = 0.8, and the content's top rises
        // from 460 to 520. Running three frames still gives one move and one call.
        Assert.Equal(0.8f, view.VerticalNormalizedPosition, 4);
        Assert.Equal(520f, content.Rect.Top, 2);

        view.VerticalNormalizedPosition = 0;
        Assert.Equal(0f, view.VerticalNormalizedPosition);   // reads back at once, applied at the next layout
        ui.Frames(2);
        Assert.Equal(260f, content.Rect.Bottom, 2);
        view.VerticalNormalizedPosition = 0.5f;
        ui.Frames(1);
        // Half of the 300 hidden units lie above the view: 460 + 150 = 610.
        Assert.Equal(610f, content.Rect.Top, 2);
        Assert.Equal(["Scrolled(0, 0.8)", "Scrolled(0, 0)", "Scrolled(0, 0.5)"], calls);

        // Content that shrinks below the view height snaps back to the top.
        for (var i = 2; i < 10; i++) root.FindChild($"View/Content/Item{i}")!.SetActive(false);
        // Two rows of 50 remain, 100 units in a view of 200. Nothing is left to scroll, and the
        // position reads 1.
        ui.Frames(1);
        Assert.Equal(460f, content.Rect.Top, 2);
        Assert.Equal(1f, view.VerticalNormalizedPosition);
    }

    [Fact]
    public void Dragging_from_a_button_scrolls_instead_of_clicking_and_stops_at_the_ends()
    {
        var (ui, root, view, content, calls) = OpenList();
        using var _ = ui;
        var item0 = ui.Find<UiRect>(root, "View/Content/Item0");
        var start = UiRig.Centre(item0);
        ui.Devices.Pointer = start;
        ui.Devices.PointerDown = true;
        ui.Frames(1);
        // Moves in small steps over several frames, as a real drag does, starting on a button that
        // must not take the gesture as a click.
        for (var i = 1; i <= 10; i++)
        {
            ui.Devices.Pointer = start - new Vector2(0, 10 * i);   // up the screen, 100 pixels in all
            ui.Frames(1);
        }
        ui.Devices.PointerDown = false;
        ui.Frames(1);
        Assert.DoesNotContain(calls, c => c.StartsWith("SetName", StringComparison.Ordinal));
        // All 100 pixels count as scrolling, with no distance lost at the start of the drag, and
        // inertia is off in the content, so the position rests at 1 - 100 / 300, about 0.667.
        Assert.Equal(1 - 100f / 300, view.VerticalNormalizedPosition, 3);

        // Far past the end in one jump: held at the bottom.
        var middle = UiRig.Centre(view.GetComponent<UiRect>()!);
        ui.Devices.Pointer = middle;
        ui.Devices.PointerDown = true;
        ui.Frames(1);
        ui.Devices.Pointer = middle - new Vector2(0, 900);
        ui.Frames(1);
        ui.Devices.PointerDown = false;
        ui.Frames(1);
        Assert.Equal(0f, view.VerticalNormalizedPosition);
        Assert.Equal(260f, content.Rect.Bottom, 2);

        // A press that does not move is a click.
        ui.Click(ui.Find<UiRect>(root, "View/Content/Item9"));
        // Only the last entry is checked, because the drags have already added Scrolled calls.
        // Item9 can be clicked since the list now rests at its bottom.
        Assert.Equal("SetName(Item9)", calls[^1]);
    }

    [Fact]
    public void Coasting_after_a_flick_slows_down_and_stays_inside_the_ends()
    {
        var (ui, root, view, content, _) = OpenList();
        using var __ = ui;
        // The shared content turns inertia off to keep the other positions exact, so it is
        // switched on here.
        view.Inertia = true;
        var start = UiRig.Centre(ui.Find<UiRect>(root, "View/Content/Item2"));
        ui.Devices.Pointer = start;
        ui.Devices.PointerDown = true;
        ui.Frames(1);
        // Two moves of 15 pixels in successive frames give the content a speed to keep when the
        // pointer lifts.
        ui.Devices.Pointer = start - new Vector2(0, 15);
        ui.Frames(1);
        ui.Devices.Pointer = start - new Vector2(0, 30);
        ui.Frames(1);
        ui.Devices.PointerDown = false;
        ui.Frames(1);
        var released = view.VerticalNormalizedPosition;
        ui.Frames(10);
        var coasting = view.VerticalNormalizedPosition;
        Assert.True(coasting < released, $"kept moving: {released} then {coasting}");
        ui.Frames(300);
        // The upper bound shows that the content never springs back towards the top after
        // coasting; the lower one shows that it stops at the end.
        Assert.InRange(view.VerticalNormalizedPosition, 0f, coasting);
        Assert.True(content.Rect.Bottom <= 260.01f);
    }

    [Fact]
    public void Focus_moving_into_hidden_items_scrolls_them_into_view_and_page_keys_scroll()
    {
        var (ui, root, view, content, _) = OpenList();
        using var _ = ui;
        // Item3 spans 260 to 310, the last row fully in view, so the next Down must reach a hidden
        // one.
        ui.Find<UiButton>(root, "View/Content/Item3").Focus();
        ui.Frames(1);
        ui.Tap(Key.Down);            // Item4 lies below the view
        var item4 = ui.Find<UiRect>(root, "View/Content/Item4");
        Assert.True(item4.GetComponent<UiButton>()!.IsFocused);
        Assert.Equal(260f, item4.Rect.Bottom, 2);
        ui.Tap(Key.PageDown);
        // Bringing Item4 into view scrolled 50 units, and PageDown adds 180, nine tenths of the
        // 200-unit view: 1 - 230 / 300 is about 0.233.
        Assert.Equal(1 - (50 + 180) / 300f, view.VerticalNormalizedPosition, 3);
        ui.Tap(Key.Home);
        Assert.Equal(1f, view.VerticalNormalizedPosition);
        ui.Tap(Key.End);
        Assert.Equal(0f, view.VerticalNormalizedPosition);

        // Focus on a tab outside the list and the pointer away: the page keys still scroll the screen's list.
        ui.Find<UiButton>(root, "Tab").Focus();
        ui.Frames(1);
        ui.Tap(Key.Home);
        Assert.Equal(1f, view.VerticalNormalizedPosition);
        ui.Tap(Key.PageDown);
        Assert.True(view.VerticalNormalizedPosition < 1f);
        Assert.True(ui.Find<UiButton>(root, "Tab").IsFocused);
    }

    [Fact]
    public void A_scroll_view_whose_content_is_not_its_child_is_a_content_error()
    {
        // The path ../Elsewhere does lead to an existing object, a sibling of View, so the parent
        // rule is what fails here, not a missing target.
        var lib = ContentLibrary.FromFiles(new Dictionary<string, string>
        {
            ["UI/Bad"] = """
                components: { UiCanvas: {} }
                children:
                  - { name: View, components: { UiRect: {}, UiScrollView: { content: ../Elsewhere } } }
                  - { name: Elsewhere, components: { UiRect: {} } }
                """,
        }, typeof(UiRig).Assembly);
        Assert.Contains(lib.CheckAll(), e => e.Message == "Bad/View: UiScrollView: Content 'Elsewhere' must be a child of the viewport 'View'");
    }
}
