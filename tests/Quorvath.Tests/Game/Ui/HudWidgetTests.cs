/*
 * Tests the HUD widgets at runtime: status bars, fighter hubs, floating texts and banners. They
 * run on a FighterBed extended with a few small templates written inline, which isolate cases such
 * as a bar with a single fill. Tests spawn or trigger a widget, step frames, and compare fills,
 * screen positions or the number of live copies with values worked out by hand. Frame counts are
 * exact and add up within a test, so an extra step early on shifts every later check.
 */
using System.Numerics;
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Animation;
using Quorvath.Platform.Rendering;
using Quorvath.Platform.UI;
using Quorvath.Tests.Game.Stats;

namespace Quorvath.Tests.Game.Ui;

public class HudWidgetTests : IDisposable
{
    /// <summary>
    /// Maps content paths to template text. LagOnly names just a front fill, leaving the lagging
    /// fill and the text null, and PickUpText points its status at the text on its own object.
    /// </summary>
    private static readonly Dictionary<string, string> Extra = new()
    {
        ["Test/Bar"] = "inherits: Test/^Bar\nname: Bar\n",
        ["Test/LagOnly"] = """
            name: LagOnly
            components:
              UiRect: { size: [200, 20] }
              GUIStatusBar: { fillMaskImage: ./Fill }
            children:
              - { name: Fill, components: { UiRect: {}, UiImage: { fill: Horizontal } } }
            """,
        ["Test/PickUpText"] = """
            name: PickUpText
            components:
              UiRect: { size: [160, 40] }
              UiText: {}
              AnimationRig: { controller: Test/Rig-Text }
              GUIFloatingText: { status: . }
            """,
    };

    private readonly FighterBed _bed = new(Extra);

    public void Dispose() => _bed.Dispose();

    private SceneHost Scene => _bed.Scene;

    /// <summary>
    /// Spawns a copy and runs one frame, so the bar has been through its start-up before a test
    /// touches it.
    /// </summary>
    private GUIStatusBar Bar(string path = "Test/Bar")
    {
        var bar = Scene.Spawn(_bed.Library.Load<GUIStatusBar>(path)!);
        _bed.Frames(1);
        return bar;
    }

    /// <summary>Calls the bar every frame as a fighter's stats do.</summary>
    private sealed class BarDriver : Component
    {
        public GUIStatusBar? bar;
        public float ratio;
        /// <summary>
        /// The bar does not move by itself: its lagging fill advances once per call, so something
        /// has to call it each frame.
        /// </summary>
        protected override void OnLateFrame() => bar?.UpdateStatusBar("x", ratio, 10f);
    }

    [Fact]
    public void The_front_fill_jumps_and_the_lagging_fill_closes_a_sixth_of_the_gap_per_frame()
    {
        var bar = Bar();
        Assert.Equal((0f, 0f), (bar.fillMaskImage!.FillAmount, bar.fillMaskImageLerp!.FillAmount));

        // Both fills start from full, so the drop to a half opens a known gap of 0.5.
        bar.fillMaskImage.FillAmount = bar.fillMaskImageLerp.FillAmount = 1f;
        bar.UpdateStatusBar("Health 50", 0.5f, 10f);
        Assert.Equal(0.5f, bar.fillMaskImage.FillAmount);
        // One call closes a sixth of the gap: 1 - 0.5 / 6 is about 0.9167.
        Assert.Equal(1f - 0.5f / 6f, bar.fillMaskImageLerp.FillAmount, 4);
        Assert.Equal("Health 50", bar.statusText!.Text);

        var driver = Scene.CreateObject("Owner").AddComponent<BarDriver>();
        driver.bar = bar;
        driver.ratio = 0.5f;
        // With the call made by hand above, 29 driven frames make 30 steps. The remaining gap is
        // 0.5 × (5/6)^30, about 0.002.
        _bed.Frames(29);
        Assert.Equal(0.5f + 0.5f * MathF.Pow(5f / 6f, 30), bar.fillMaskImageLerp.FillAmount, 3);
        Assert.Equal(0.5f, bar.fillMaskImage.FillAmount);
    }

    [Fact]
    public void A_bar_with_only_a_front_fill_updates_just_that()
    {
        var bar = Bar("Test/LagOnly");
        bar.UpdateStatusBar("ignored", 0.3f, 10f);
        Assert.Equal(0.3f, bar.fillMaskImage!.FillAmount);
        Assert.Null(bar.fillMaskImageLerp);
        Assert.Null(bar.statusText);
    }

    [Fact]
    public void A_fighter_without_a_hub_template_gets_none_and_a_line_in_the_log()
    {
        // A null reference must come back null with a log line, not throw.
        GUICharacterHub? hub = null;
        GUICharacterHub.LoadGUI(ref hub);
        Assert.Null(hub);
        Assert.Contains("No GUI on this character", _bed.Lines);
    }

    [Fact]
    public void A_billboard_hub_turns_with_the_main_camera_and_hides_on_request()
    {
        var cam = Scene.CreateObject("Camera");
        cam.AddComponent<CameraView>();
        cam.Node.Rotation = Rotations.FromEuler(10, 25, 0);
        var template = _bed.Library.Load<GUICharacterHub>("UI/UI-Player-Hub")!;
        // The reference goes in holding the template and comes out holding the spawned copy, which
        // is why the template is kept in a separate variable.
        var hub = template;
        GUICharacterHub.LoadGUI(ref hub);
        Assert.NotSame(template, hub);

        _bed.Frames(1);
        Assert.Equal(cam.Node, hub!.playerCamera);
        Assert.True(Rotations.Angle(cam.Node.Rotation, hub.Node.Rotation) < 0.01f);
        // Turning the camera again shows that the hub follows it each frame and did not just copy
        // the rotation once.
        cam.Node.Rotation = Rotations.FromEuler(0, -40, 0);
        _bed.Frames(1);
        Assert.True(Rotations.Angle(cam.Node.Rotation, hub.Node.Rotation) < 0.01f);

        hub.Disable();
        Assert.False(hub.Object.ActiveSelf);
        hub.Enable();
        Assert.True(hub.Object.ActiveInHierarchy);
    }

    /// <summary>
    /// Stands 10 units in front of the origin at height 1 looking along +Z, so the world point (0,
    /// 1, 0) falls in the centre of the screen. The screen positions expected below depend on this
    /// distance and field of view.
    /// </summary>
    private void FrontCamera()
    {
        var cam = Scene.CreateObject("Camera");
        cam.AddComponent<CameraView>().FieldOfView = 50;
        cam.Node.Position = new Vector3(0, 1, -10);
    }

    /// <summary>
    /// Gives an empty list while no GUI canvas exists, and skips texts that are already destroyed,
    /// so tests can count what is live.
    /// </summary>
    private List<GUIFloatingText> Texts() =>
        Scene.FindWithTag("GUI")?.Node.Children.Select(c => c.Object.GetComponent<GUIFloatingText>()!).Where(t => !t.IsDestroyed).ToList() ?? [];

    [Fact]
    public void A_floating_text_sits_where_its_world_point_shows_on_the_screen()
    {
        FrontCamera();
        GUIFloatingText.TriggerScreenText(new Vector3(0, 1, 0), "120", false, null);
        GUIFloatingText.TriggerScreenText(new Vector3(2, 1, 0), "80", false, null);
        _bed.Frames(1);

        var texts = Texts();
        Assert.Equal(["120", "80"], texts.Select(t => t.status!.Text));
        var centre = texts[0].GetComponent<UiRect>()!.ScreenPosition;
        Assert.True(Vector2.Distance(new Vector2(640, 360), centre) < 0.5f, $"at {centre}");
        // 2 units right at 10 away: tan = 0.2 of the half-height's tan(25°), scaled by the 16:9 aspect.
        var right = texts[1].GetComponent<UiRect>()!.ScreenPosition;
        // Worked out: 0.2 / tan 25° is about 0.429, divided by 16/9 about 0.241, times 640 about
        // 154, so x is close to 794.
        Assert.Equal(640 + 0.2f / MathF.Tan(25 * MathF.PI / 180) / (16f / 9f) * 640, right.X, 0);
        Assert.Equal(360f, right.Y, 0);
        // Being parented to the canvas must not leave the text with a rotation or scale of its
        // own.
        Assert.Equal(Quaternion.Identity, texts[1].Node.LocalRotation);
        Assert.Equal(Vector3.One, texts[1].Node.LocalScale);
    }

    [Fact]
    public void Texts_live_one_play_of_their_own_animation_and_a_critical_one_plays_its_variant()
    {
        GUIFloatingText.TriggerScreenText(new Vector3(-1, 1, 0), "50", false, null);
        // The critical flag picks another animation state, and with it a longer life.
        GUIFloatingText.TriggerScreenText(new Vector3(1, 1, 0), "90", true, null);
        _bed.Frames(1);

        var (normal, critical) = (Texts()[0], Texts()[1]);
        Assert.False(normal.textAnim!.GetBool("critTrigger"));
        Assert.True(critical.textAnim!.GetBool("critTrigger"));
        Assert.Equal("Rise", normal.textAnim.CurrentState.Name);
        Assert.Equal("RiseCritical", critical.textAnim.CurrentState.Name);

        _bed.Frames(28);                                  // 29 frames: just under half a second
        Assert.Equal(2, Texts().Count);
        Assert.InRange(normal.timeToDie, 0.9f, 1f);
        // 31 frames in all: the normal text is gone and the critical one remains.
        _bed.Frames(2);
        Assert.Equal(["90"], Texts().Select(t => t.status!.Text));
        _bed.Frames(27);                                  // 58 frames: the critical play is a second long
        Assert.Single(Texts());
        // 62 frames pass the critical text's second as well.
        _bed.Frames(4);
        Assert.Empty(Texts());
    }

    [Fact]
    public void The_text_canvas_is_made_once_when_the_scene_has_none_and_a_given_text_object_is_used()
    {
        var custom = _bed.Library.LoadObject("Test/PickUpText");
        GUIFloatingText.TriggerScreenText(Vector3.Zero, "+25", false, custom);
        // The second trigger must find the canvas the first one made, hence one tagged object and
        // one log line.
        GUIFloatingText.TriggerScreenText(Vector3.Zero, "+5", false, custom);
        Assert.Single(Scene.FindAllWithTag("GUI"));
        Assert.Single(_bed.Lines, l => l == "Creating the GUI canvas.");
        Assert.All(Scene.FindWithTag("GUI")!.Node.Children, c => Assert.Equal("PickUpText", c.Object.Name));

        GUIFloatingText.TriggerFloatingText(_bed.Library.Load<GUIFloatingText>("Test/PickUpText")!, "Maxed Out");
        Assert.Single(_bed.Live("PickUpText"), o => o.GetComponent<GUIFloatingText>()!.status!.Text == "Maxed Out");
    }

    [Fact]
    public void A_point_behind_the_camera_shows_no_text()
    {
        FrontCamera();
        // The camera stands at z = -10 and looks towards +Z, so z = -20 lies behind it.
        GUIFloatingText.TriggerScreenText(new Vector3(0, 1, -20), "7", false, null);
        _bed.Frames(1);
        Assert.Empty(Texts());
    }

    [Fact]
    public void Banners_carry_their_message_and_leave_after_one_play_each()
    {
        var template = _bed.Library.Load<GUIOnScreenCanvas>("UI/UI-OnScreen-LevelUp")!;
        GUIOnScreenCanvas.GUIOnScreenCanvasTrigger(template, "12");
        _bed.Frames(30);
        GUIOnScreenCanvas.GUIOnScreenCanvasTrigger(template, "13");
        // The message is written into the template itself, so the template keeps the latest one
        // while each copy holds the text it was made with.
        Assert.Equal("13", template.text_Info!.Text);

        var live = _bed.Live("UI-OnScreen-LevelUp");
        Assert.Equal(["12", "13"], live.Select(b => b.GetComponent<GUIOnScreenCanvas>()!.text_Info!.Text));
        // The first banner is now 63 frames old and gone; the second, started 30 frames later, is
        // 33 old and still up.
        _bed.Frames(33);
        Assert.Equal(["13"], _bed.Live("UI-OnScreen-LevelUp").Select(b => b.GetComponent<GUIOnScreenCanvas>()!.text_Info!.Text));
        _bed.Frames(31);
        Assert.Empty(_bed.Live("UI-OnScreen-LevelUp"));

        // A missing template is reported as an error that carries the lost message, and the caller
        // goes on.
        GUIOnScreenCanvas.GUIOnScreenCanvasTrigger(null, "lost");
        Assert.Contains(_bed.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("lost"));
    }
}
