/*
 * Covers the handler bindings that layouts write in YAML: a target object, a component, a method,
 * at most one argument and an optional list of further bindings under "then". Window wraps a
 * binding in a small layout, which a test either checks through ContentLibrary.CheckAll or spawns
 * and clicks. Calls that get through are recorded by the MenuProbe on the spawned root. Bindings
 * that fail are expected as content errors, as a log entry or as a scene fault, depending on when
 * they fail.
 */
using Quorvath.Platform;
using Quorvath.Platform.Content;
using Quorvath.Platform.UI;

namespace Quorvath.Tests.Platform.UI;

public class UiHandlerTests
{
    private static string Window(string onClick) => $$"""
        name: Window
        components:
          UiCanvas: {}
          MenuProbe: {}
        children:
          - name: Panel
            components: { UiCanvas: {} }
          - name: Button
            components:
              UiRect: { size: [200, 60] }
              UiImage: {}
              UiButton:
                onClick: {{onClick}}
        """;

    /// <summary>
    /// A row pairs a binding with the exact calls it should leave behind, in order. Open and
    /// OpenCanvas are both given /Panel: the first receives the object and the second its UiCanvas,
    /// so the parameter type decides what is passed. The last row shows that the binding under
    /// "then" runs after the main one.
    /// </summary>
    [Theory]
    [InlineData("{ target: /, component: MenuProbe, method: Ping }", new[] { "Ping" })]
    [InlineData("{ target: /, component: MenuProbe, method: SetResolution, intArgument: 720 }", new[] { "SetResolution(720)" })]
    [InlineData("{ target: /, component: MenuProbe, method: SetVolume, floatArgument: 0.25 }", new[] { "SetVolume(0.25)" })]
    [InlineData("{ target: /, component: MenuProbe, method: SetName, stringArgument: Deru }", new[] { "SetName(Deru)" })]
    [InlineData("{ target: /, component: MenuProbe, method: Flag, boolArgument: true }", new[] { "Flag(True)" })]
    [InlineData("{ target: /, component: MenuProbe, method: Open, objectArgument: /Panel }", new[] { "Open(Panel)" })]
    [InlineData("{ target: /, component: MenuProbe, method: OpenCanvas, objectArgument: /Panel }", new[] { "OpenCanvas(Panel)" })]
    [InlineData("{ target: /, component: MenuProbe, method: Count }", new[] { "Count" })]   // a return value is ignored
    [InlineData("{ target: /, component: MenuProbe, method: Ping, then: [ { target: /, component: MenuProbe, method: SetResolution, intArgument: 480 } ] }",
        new[] { "Ping", "SetResolution(480)" })]
    public void A_click_calls_the_bound_method_with_its_argument(string onClick, string[] expected)
    {
        using var ui = new UiRig(1280, 720, ("UI/Window", Window(onClick)));
        // The layout has to pass the content check first, so a missing call further down points at
        // run time and not at a binding that never resolved.
        Assert.Empty(ui.Library.CheckAll());
        var root = ui.Spawn("UI/Window");
        ui.Click(ui.Find<UiRect>(root, "Button"));
        Assert.Equal(expected, root.GetComponent<MenuProbe>()!.Calls);
    }

    /// <summary>
    /// The expected text only has to occur somewhere in an error, so some rows give just the part
    /// that matters. The first row lists MenuProbe's bindable methods by name in alphabetical
    /// order: adding, renaming or removing a public method there with at most one parameter changes
    /// that message.
    /// </summary>
    [Theory]
    [InlineData("{ target: /, component: MenuProbe, method: Pong }",
        "UI/Window.yaml:12: Window/Button: UiButton: OnClick: MenuProbe has no public method 'Pong' with at most one parameter (it has Boom, Count, Flag, Open, OpenCanvas, Ping, Scrolled, SetName, SetResolution, SetVolume, SetVolumeFromSlider)")]
    [InlineData("{ target: /, component: Settings, method: Ping }",
        "UI/Window.yaml:12: Window/Button: UiButton: OnClick: 'Window' has no component Settings (it has only UiCanvas, MenuProbe)")]
    [InlineData("{ target: /, component: MenuProbe, method: SetResolution, floatArgument: 720 }",
        "OnClick: MenuProbe.SetResolution takes (int), but the binding gives a float argument (floatArgument)")]
    [InlineData("{ target: /, component: MenuProbe, method: SetResolution }",
        "OnClick: MenuProbe.SetResolution takes (int), but the binding gives no argument")]
    [InlineData("{ target: /, component: MenuProbe, method: Ping, intArgument: 1 }",
        "OnClick: MenuProbe.Ping takes no argument, but the binding gives an int argument (intArgument)")]
    [InlineData("{ target: /, component: MenuProbe, method: SetResolution, intArgument: 1, stringArgument: x }",
        "OnClick: give at most one of intArgument")]
    [InlineData("{ target: /, component: MenuProbe, method: OpenCanvas, objectArgument: /Button }",
        "OnClick: objectArgument 'Button' has no UiCanvas, which MenuProbe.OpenCanvas takes")]
    [InlineData("{ target: /, component: MenuProbe }", "OnClick: method: name the handler method")]
    [InlineData("{ component: MenuProbe, method: Ping }", "OnClick: 'Button' has no component MenuProbe")]   // no target: the button's own object
    [InlineData("{ target: /, component: MenuProbe, method: Ping, then: [ { target: /, component: MenuProbe, method: Nope } ] }",
        "OnClick.then[0]: MenuProbe has no public method 'Nope'")]
    public void A_binding_that_does_not_resolve_is_a_content_error(string onClick, string expected)
    {
        var lib = ContentLibrary.FromFiles(new Dictionary<string, string> { ["UI/Window"] = Window(onClick) }, typeof(UiRig).Assembly);
        var errors = lib.CheckAll().Select(e => e.ToString()).ToList();
        // A failure prints the errors that were found, which shows at once whether the wording
        // changed or the error is missing.
        Assert.True(errors.Any(e => e.Contains(expected, StringComparison.Ordinal)), "got:\n" + string.Join("\n", errors));
    }

    [Fact]
    public void A_broken_binding_at_run_time_is_logged_once_and_the_frame_goes_on()
    {
        using var ui = new UiRig(1280, 720, ("UI/Window", Window("{ target: /, component: MenuProbe, method: Ping }")));
        var root = ui.Spawn("UI/Window");
        var button = ui.Find<UiButton>(root, "Button");
        button.OnClick!.Method = "Missing";   // a game script renamed it at run time
        // Capture starts before the first press, so both presses fall inside it. Assert.Single
        // then fails on no match as well as on two, which is how "logged once" is checked.
        using var log = Log.Capture();
        button.Press();
        button.Press();
        Assert.Single(log.Errors, e => e.Contains("MenuProbe has no public method 'Missing'"));
        Assert.Empty(root.GetComponent<MenuProbe>()!.Calls);
    }

    [Fact]
    public void A_handler_that_throws_is_reported_as_a_fault_and_later_clicks_still_work()
    {
        var lib = ContentLibrary.FromFiles(new Dictionary<string, string>
        {
            ["UI/Window"] = Window("{ target: /, component: MenuProbe, method: Boom, then: [ { target: /, component: MenuProbe, method: Ping } ] }"),
        }, typeof(UiRig).Assembly);
        // The host is built by hand here, so the press and release that UiRig.Click would do are
        // written out: pointer over the button, one frame held, then frames with it released.
        var devices = new FakeDevices();
        using var host = new HeadlessHost(content: lib, input: devices);
        var root = host.Scene.Spawn(lib.LoadObject("UI/Window")!);
        host.RunFrames(1);
        var rect = root.FindChild("Button")!.GetComponent<UiRect>()!;
        devices.Pointer = UiRig.Centre(rect);
        devices.PointerDown = true;
        host.RunFrames(1);
        devices.PointerDown = false;
        host.RunFrames(2);
        // The fault names the object path, the component and the binding that threw. Exactly one
        // is expected, so the exception must be recorded a single time and the Ping after it must
        // add none.
        var fault = Assert.Single(host.Scene.Faults);
        Assert.Equal("Window/Button", fault.ObjectPath);
        Assert.Equal("UiButton", fault.ComponentType);
        Assert.Equal("OnClick MenuProbe.Boom", fault.Hook);
        Assert.Equal(["Ping"], root.GetComponent<MenuProbe>()!.Calls);   // the next handler in the list still ran
    }

    [Fact]
    public void A_spawned_copy_calls_its_own_components_not_the_templates()
    {
        using var ui = new UiRig(1280, 720, ("UI/Window", Window("{ target: /, component: MenuProbe, method: SetName, stringArgument: hi }")));
        var template = ui.Library.LoadObject("UI/Window")!;
        var first = ui.Scene.Spawn(template);
        var second = ui.Scene.Spawn(template);
        second.GetComponent<UiCanvas>()!.SortingOrder = 1;   // on top, so the click lands on it
        ui.Frames(1);
        // Both copies come from one template and lie at the same place, so this pixel is over both
        // buttons. A binding still tied to the template or to the first copy would show up in one
        // of the two lists that must stay empty.
        ui.Click(ui.Find<UiRect>(second, "Button"));
        Assert.Equal(["SetName(hi)"], second.GetComponent<MenuProbe>()!.Calls);
        Assert.Empty(first.GetComponent<MenuProbe>()!.Calls);
        Assert.Empty(template.GetComponent<MenuProbe>()!.Calls);
    }

    [Fact]
    public void A_settings_window_binds_to_the_games_controller_and_a_wrong_kind_is_reported()
    {
        // A target of ".." is the button's parent, here Window, which holds the controller. Only
        // Bad is wrong: it gives the text "60" to a method that takes an int.
        const string settings = """
            name: Window
            components: { UiCanvas: {}, GameSettingsController: {} }
            children:
              - { name: R720, components: { UiRect: {}, UiButton: { onClick: { target: .., component: GameSettingsController, method: SetResolution, intArgument: 720 } } } }
              - { name: Music, components: { UiRect: {}, UiSlider: { onValueChanged: { target: .., component: GameSettingsController, method: SetVolume } } } }
              - { name: Bad, components: { UiRect: {}, UiButton: { onClick: { target: .., component: GameSettingsController, method: SetFPS, stringArgument: "60" } } } }
            """;
        // The assembly passed here is the game's, not the test's, because GameSettingsController
        // is a component defined there.
        var lib = ContentLibrary.FromFiles(new Dictionary<string, string> { ["UI/Settings"] = settings }, typeof(Quorvath.Game.GameSettingsController).Assembly);
        var errors = lib.CheckAll().Select(e => e.ToString()).ToList();
        // Assert.Single also proves that R720 and Music resolve without an error.
        var error = Assert.Single(errors);
        Assert.Contains("Window/Bad: UiButton: OnClick: GameSettingsController.SetFPS takes (int), but the binding gives a string argument (stringArgument)", error);
    }
}
