/*
 * Checks where UI rectangles, canvases and text lines end up, with expected numbers worked out by
 * hand. Most tests build a UiRig from inline YAML, spawn a layout and compare its rectangles with
 * a tolerance, since scaling leaves rounding errors. Two text tests need no host and call
 * LayoutLines directly with an estimated measurer. Canvas units have y growing upwards and boxes
 * given by their lower left corner, while window pixels have y growing downwards, so converted
 * points come out flipped.
 */
using System.Numerics;
using Quorvath.Platform.UI;

namespace Quorvath.Tests.Platform.UI;

public class UiLayoutTests
{
    /// <summary>
    /// A layout with one case per child: a corner anchor, a stretched strip, a list that fits its
    /// content, and a free text. Inside Panel, just A and B count as list items. Hidden is inactive
    /// and 999 high, so counting it by mistake would throw the list's height far off.
    /// </summary>
    private const string Screen = """
        name: Screen
        components:
          UiCanvas: { referenceSize: [1280, 720] }
        children:
          - name: Corner
            components:
              UiRect: { anchorMin: [1, 1], anchorMax: [1, 1], pivot: [1, 1], position: [-20, -20], size: [200, 60] }
              UiImage: {}
          - name: Bottom
            components:
              UiRect: { anchorMin: [0, 0], anchorMax: [1, 0], pivot: [0.5, 0], position: [0, 10], size: [-40, 50] }
          - name: Panel
            components:
              UiRect: { size: [400, 0] }
              UiListLayout: { spacing: 5, padding: { left: 10, right: 10, top: 10, bottom: 10 }, fitContent: true }
            children:
              - { name: A, components: { UiRect: { size: [0, 50] } } }
              - { name: Hidden, active: false, components: { UiRect: { size: [0, 999] } } }
              - name: Group           # no rect of its own: not a list item
                children: [ { name: Inner, components: { UiRect: { anchorMin: [0, 0], anchorMax: [1, 1], size: [0, 0] } } } ]
              - { name: B, components: { UiRect: { size: [0, 60] } } }
              - { name: Free, components: { UiRect: { size: [30, 30], position: [500, 0], ignoreLayout: true } } }
          - name: Floating
            components:
              UiRect: { size: [80, 30] }
              UiText: { text: "12" }
        """;

    [Theory]
    [InlineData(854, 480)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(640, 480)]   // 4:3: the canvas gets narrower, not shorter
    public void Anchors_pivots_lists_and_the_canvas_scale_hold_at_each_window_size(int w, int h)
    {
        using var ui = new UiRig(w, h, ("UI/Screen", Screen));
        var root = ui.Spawn("UI/Screen");
        var canvas = root.GetComponent<UiCanvas>()!;
        // The scale follows the window's height, so the canvas stays 720 units high and its width
        // varies. At 640 by 480 the scale is 2/3 and the canvas is 960 units wide; at 1920 by 1080
        // it is 1.5 and 1280.
        var s = h / 720f;
        var cw = w / s;
        Assert.Equal(s, canvas.PixelScale, 4);
        Assert.Equal(new UiBox(0, 0, cw, 720), canvas.Bounds, new BoxComparer());

        var cmp = new BoxComparer();
        // The pivot is the top right corner, 20 units in from the canvas corner: the right edge is
        // at cw - 20 and the top at 700. Taking off the size of 200 by 60 gives cw - 220 and 640.
        Assert.Equal(new UiBox(cw - 220, 640, 200, 60), ui.Find<UiRect>(root, "Corner").Rect, cmp);
        // On a stretched axis the size is added to the anchored span, so -40 makes the strip 40
        // units narrower than the canvas, 20 on each side.
        Assert.Equal(new UiBox(20, 10, cw - 40, 50), ui.Find<UiRect>(root, "Bottom").Rect, cmp);
        // The list fits its height to A and B (hidden, rect-less and ignored children take no room) and is centred.
        Assert.Equal(new UiBox(cw / 2 - 200, 292.5f, 400, 135), ui.Find<UiRect>(root, "Panel").Rect, cmp);
        var a = ui.Find<UiRect>(root, "Panel/A");
        // Panel is 10 + 50 + 5 + 60 + 10 = 135 high, and centred on 360 it spans 292.5 to 427.5. A
        // starts below the top padding at 417.5, so its lower edge is 367.5. B follows after the
        // spacing of 5, from 362.5 down to 302.5. Both are 400 - 20 = 380 wide.
        Assert.Equal(new UiBox(cw / 2 - 190, 367.5f, 380, 50), a.Rect, cmp);
        Assert.Equal(new UiBox(cw / 2 - 190, 302.5f, 380, 60), ui.Find<UiRect>(root, "Panel/B").Rect, cmp);
        // Items are anchored to the list's top left, so code reads where an item landed from its position.
        Assert.Equal(new Vector2(0, -35), a.Position);
        // Free ignores the list and keeps its own position, 500 units right of the panel's centre.
        // Half its size of 30 is taken off to get the lower left corner.
        Assert.Equal(new Vector2(cw / 2 + 500 - 15, 360 - 15), ui.Find<UiRect>(root, "Panel/Free").Rect.Min, new VecComparer());
        // A child without a rect passes its parent's rectangle to its own children.
        Assert.Equal(ui.Find<UiRect>(root, "Panel").Rect, ui.Find<UiRect>(root, "Panel/Group/Inner").Rect, cmp);

        // In window pixels the corner keeps its 20-unit margin, scaled.
        var corner = ui.Find<UiRect>(root, "Corner");
        // The corner's upper edge is at 700 of 720 canvas units. In window pixels, counted from
        // the top, that becomes 20 units times the scale.
        Assert.Equal(new Vector2(w - 20 * s, 20 * s), canvas.CanvasToScreen(corner.Rect.Max), new VecComparer(0.01f));

        // A text placed at a window point (a damage number) lands there whatever the size.
        var floating = ui.Find<UiRect>(root, "Floating");
        floating.ScreenPosition = new Vector2(300, 200);
        ui.Frames(1);
        Assert.Equal(new Vector2(300, 200), UiRig.Centre(floating), new VecComparer(0.01f));
    }

    /// <summary>
    /// Reads its rectangle's height in OnStart. Seen begins at -1, so a start that never ran cannot
    /// be mistaken for a height of zero.
    /// </summary>
    private sealed class MeasuresAtStart : Quorvath.Platform.Component
    {
        public float Seen = -1;
        protected override void OnStart() => Seen = GetComponent<UiRect>()!.Height;
    }

    [Fact]
    public void Rects_read_before_the_first_layout_are_laid_out_on_demand()
    {
        using var ui = new UiRig(1280, 720, ("UI/Screen", Screen));
        var template = ui.Library.LoadObject("UI/Screen")!;
        var screen = ui.Scene.Spawn(template);
        // A list area stretched over the canvas, measured by a screen in its OnStart (before any UI pass ran).
        var area = ui.Scene.CreateObject("Area", screen.Node);
        var r = area.AddComponent<UiRect>();
        // Stretched over the 720 unit canvas with 40 taken off, the area should be 680 high, the
        // value the probe is expected to have seen.
        r.AnchorMin = Vector2.Zero; r.AnchorMax = Vector2.One; r.Size = new Vector2(0, -40);
        var probe = area.AddComponent<MeasuresAtStart>();
        // A damage number placed the moment it is spawned.
        var number = ui.Scene.Spawn(template.FindChild("Floating")!, screen.Node).GetComponent<UiRect>()!;
        // ScreenPosition is set before any frame has run, so turning window pixels into a canvas
        // position already needs a valid layout of the parent canvas.
        number.ScreenPosition = new Vector2(100, 650);
        ui.Frames(1);
        Assert.Equal(680f, probe.Seen);
        Assert.Equal(new Vector2(100, 650), UiRig.Centre(number), new VecComparer(0.01f));
    }

    [Fact]
    public void The_window_resizing_relays_out_the_canvas()
    {
        using var ui = new UiRig(1280, 720, ("UI/Screen", Screen));
        var root = ui.Spawn("UI/Screen");
        // The new window has the same shape at 1.5 times the size. The canvas therefore stays 1280
        // by 720 units and the corner keeps the box it had before, 1280 - 220 = 1060 from the
        // left; just the pixel scale changes.
        ui.Display.WindowWidth = 1920;
        ui.Display.WindowHeight = 1080;
        ui.Frames(1);
        Assert.Equal(1.5f, root.GetComponent<UiCanvas>()!.PixelScale, 4);
        Assert.Equal(new UiBox(1060, 640, 200, 60), ui.Find<UiRect>(root, "Corner").Rect, new BoxComparer());
    }

    [Fact]
    public void A_world_canvas_maps_canvas_units_through_its_node()
    {
        using var ui = new UiRig(1280, 720, ("UI/Hub", """
            name: Hub
            position: [0, 2, 0]
            scale: 0.01
            components:
              UiCanvas: { mode: World, referenceSize: [200, 40] }
              UiRect: { pivot: [0.5, 0] }
            children:
              - name: Bar
                components:
                  UiRect: { anchorMin: [0, 0], anchorMax: [1, 0.5], size: [0, 0] }
                  UiImage: { fill: Horizontal, fillAmount: 0.25 }
            """));
        var hub = ui.Spawn("UI/Hub");
        var canvas = hub.GetComponent<UiCanvas>()!;
        var bar = ui.Find<UiRect>(hub, "Bar");
        // With the pivot at the bottom centre, the 200 by 40 canvas spans x -100 to 100 and y 0 to
        // 40. Bar is anchored to the lower half, which leaves it 20 high.
        Assert.Equal(new UiBox(-100, 0, 200, 20), bar.Rect);
        var cmp = new Vec3Comparer();
        // A canvas unit is 0.01 world units here and the node stands at height 2. The corner
        // (-100, 0) lands at (-1, 2), and (100, 20) at (1, 2.2).
        Assert.Equal(new Vector3(-1, 2, 0), canvas.CanvasToWorld(bar.Rect.Min), cmp);
        Assert.Equal(new Vector3(1, 2.2f, 0), canvas.CanvasToWorld(bar.Rect.Max), cmp);
        // A quarter of 200 units is 50, so the filled part ends at x -50, which is -0.5 in the
        // world.
        var filled = bar.Image!.FilledBox(bar.Visual);
        Assert.Equal(new Vector3(-0.5f, 2.2f, 0), canvas.CanvasToWorld(filled.Max), cmp);
        // The hub follows its fighter: moving the node moves the panel, no relayout needed.
        hub.Node.Position = new Vector3(5, 2, 0);
        // No frame has run since the node moved, so CanvasToWorld must use the node's present
        // position and not one stored at layout.
        Assert.Equal(new Vector3(4, 2, 0), canvas.CanvasToWorld(bar.Rect.Min), cmp);
    }

    /// <summary>
    /// Two world panels at one point, in the middle of the window under a screen panel that keeps clear: both drawn at their minimum size,
    /// the first stepped off the screen panel, the second off both, each inside the window.
    /// </summary>
    [Fact]
    public void World_panels_keep_their_minimum_size_and_step_off_kept_clear_screen_panels_and_each_other()
    {
        using var ui = new UiRig(1280, 720,
            ("UI/Hub", """
            name: Hub
            scale: 0.01
            components:
              UiCanvas: { mode: World, referenceSize: [200, 40], faceCamera: true, minPixelScale: 1.5, avoidScreenPanels: true }
            children:
              - { name: Plate, components: { UiRect: { anchorMin: [0, 0], anchorMax: [1, 1], size: [0, 0] }, UiImage: {} } }
            """),
            ("UI/Banner", """
            name: Banner
            components: { UiCanvas: {} }
            children:
              - { name: Panel, components: { UiRect: { size: [400, 140], keepClear: true }, UiImage: {} } }
            """));
        ui.Spawn("UI/Banner");
        var a = ui.Spawn("UI/Hub").GetComponent<UiCanvas>()!;
        // Both hubs are spawned at the same point and would cover each other exactly if neither
        // stepped aside.
        var b = ui.Spawn("UI/Hub").GetComponent<UiCanvas>()!;
        ui.Frames(1);

        // Left, top, right and bottom in window pixels: 400 by 140 centred in 1280 by 720.
        var banner = new ScreenRect(440, 290, 840, 430);
        Assert.Equal(banner, ui.Toolkit.KeptClear[0].Rect);
        // The box is the whole canvas, 200 by 40 units around its centre pivot. At the minimum of
        // 1.5 pixels a unit it covers 300 by 60 pixels.
        var (ra, rb) = (a.Placement.Rect(new UiBox(-100, -20, 200, 40)), b.Placement.Rect(new UiBox(-100, -20, 200, 40)));
        Assert.All(new[] { a.Placement.Kx, a.Placement.Ky, b.Placement.Kx, b.Placement.Ky }, k => Assert.Equal(1.5f, k, 0.01f));
        Assert.False(ra.Overlaps(banner) || rb.Overlaps(banner) || ra.Overlaps(rb), $"{ra} {rb}");
        Assert.All(new[] { ra, rb }, r => Assert.True(r.Left >= 0 && r.Top >= 0 && r.Right <= 1280 && r.Bottom <= 720, $"{r}"));
        // Each moved no farther than the nearest free spot: just past the banner's edge.
        Assert.True(MathF.Abs(ra.Top - (banner.Bottom + UiToolkit.ClearGap)) < 0.5f || MathF.Abs(ra.Bottom - (banner.Top - UiToolkit.ClearGap)) < 0.5f, $"{ra}");
    }

    [Fact]
    public void Scale_offset_and_alpha_change_the_drawing_not_the_layout()
    {
        using var ui = new UiRig(1280, 720, ("UI/Banner", """
            name: Banner
            components: { UiCanvas: {} }
            children:
              - name: Panel
                components: { UiRect: { size: [400, 100] }, UiImage: {} }
                children:
                  - { name: Label, components: { UiRect: { anchorMin: [0, 0], anchorMax: [1, 1], size: [0, 0] }, UiText: { text: Hi } } }
            """));
        var root = ui.Spawn("UI/Banner");
        var panel = ui.Find<UiRect>(root, "Panel");
        var label = ui.Find<UiRect>(root, "Panel/Label");
        panel.Scale = new Vector2(1.5f);
        panel.Offset = new Vector2(0, 50);
        panel.Alpha = 0.5f;
        ui.Frames(1);
        var cmp = new BoxComparer();
        // The layout box is still the plain one, 400 by 100 centred on (640, 360).
        Assert.Equal(new UiBox(440, 310, 400, 100), panel.Rect, cmp);
        // Scaling by 1.5 about the centre gives 600 by 150, and the offset lifts the centre from
        // 360 to 410. That puts the lower left corner at 640 - 300 = 340 and 410 - 75 = 335.
        Assert.Equal(new UiBox(340, 335, 600, 150), panel.Visual, cmp);
        Assert.Equal(panel.Visual, label.Visual, cmp);   // children follow the drawn transform
        Assert.Equal(0.5f, label.EffectiveAlpha);
        // The label sets no scale itself; the 1.5 comes from its parent. DrawIndex is the label's
        // place in the canvas's Elements.
        Assert.Equal(new Vector2(1.5f), root.GetComponent<UiCanvas>()!.Elements[label.DrawIndex].DrawScale);
    }

    /// <summary>
    /// Lines are laid out 100 units wide, which is ten characters at the estimated width. "the
    /// quick" has nine and fits, while adding "brown" would make fifteen. The cut word keeps ten
    /// characters on its first line, so a line exactly as wide as the limit still fits. A newline
    /// in the text breaks a line by itself.
    /// </summary>
    [Theory]
    [InlineData("the quick brown fox", UiAlign.Left, true, new[] { "the quick", "brown fox" })]
    [InlineData("the quick brown fox", UiAlign.Left, false, new[] { "the quick brown fox" })]
    [InlineData("two\nlines", UiAlign.Center, true, new[] { "two", "lines" })]
    [InlineData("abcdefghijklmnop", UiAlign.Left, true, new[] { "abcdefghij", "klmnop" })]   // a word wider than the line is cut
    public void Text_breaks_into_lines_that_fit_the_width(string text, UiAlign align, bool wrap, string[] lines)
    {
        var t = new Quorvath.Platform.SceneObject("t").AddComponent<UiText>();
        t.Text = text;
        t.FontSize = 20;          // the estimate gives 10 units per character
        t.Alignment = align;
        t.Wrap = wrap;
        t.LayoutLines(100, new EstimatedTextMeasurer());
        Assert.Equal(lines, t.Lines);
    }

    /// <summary>
    /// Gives a character the full font size as its width, 20 units at size 20, which is twice what
    /// the estimate gives.
    /// </summary>
    private sealed class WideFont : IUiTextMeasurer
    {
        public float Measure(ReadOnlySpan<char> text, float fontSize, UiTypeface? font) => text.Length * fontSize;
        public float LineHeight(float fontSize, UiTypeface? font) => fontSize * 1.2f;
    }

    [Fact]
    public void The_toolkit_breaks_lines_with_the_metrics_of_the_display_it_runs_on()
    {
        const string label = """
            name: Label
            components:
              UiCanvas: { referenceSize: [1280, 720] }
            children:
              - name: Text
                components:
                  UiRect: { size: [100, 40] }
                  UiText: { text: "ab cd ef", fontSize: 20 }
            """;
        string[] Lines(IUiTextMeasurer? font)
        {
            using var ui = new UiRig(1280, 720, ("UI/Label", label));
            // The measurer has to be set before Spawn, because Spawn runs the frame that lays the
            // text out.
            if (font is not null) ui.Display.TextMeasurer = font;
            // The lines are copied into a new array before the rig is disposed at the end of this
            // function.
            return [.. ui.Find<UiText>(ui.Spawn("UI/Label"), "Text").Lines];
        }
        Assert.Equal(["ab cd ef"], Lines(null));          // the estimate: 10 units a character
        // "ab cd" is five characters, exactly 100 units, and still fits; the full text would need
        // 160.
        Assert.Equal(["ab cd", "ef"], Lines(new WideFont()));   // twice as wide: the display's fonts decide
        Assert.Equal(["ab cd ef"], Lines(null));          // and nothing of it stays behind for the next run
    }

    [Fact]
    public void Text_lines_are_placed_by_the_alignment()
    {
        var t = new Quorvath.Platform.SceneObject("t").AddComponent<UiText>();
        t.Text = "ab\nabcd";
        t.FontSize = 20;
        var box = new UiBox(0, 0, 100, 100);
        var m = new EstimatedTextMeasurer();
        t.Alignment = UiAlign.TopRight;
        t.LayoutLines(100, m);
        // The origin is a line's upper left corner. "ab" is 20 wide, so right alignment starts it
        // at 80, with its top at the box's top. The second line is 40 wide and one line height of
        // 24 lower, at (60, 76).
        Assert.Equal(new Vector2(80, 100), t.LineOrigin(0, box));
        Assert.Equal(new Vector2(60, 76), t.LineOrigin(1, box));
        t.Alignment = UiAlign.Center;
        t.LayoutLines(100, m);
        // The two lines are 48 high together, so the block's top is at 50 + 24 = 74. "ab" is
        // centred by itself, from 40 to 60.
        Assert.Equal(new Vector2(40, 74), t.LineOrigin(0, box));   // two lines of 24 centred on 50
        t.Alignment = UiAlign.BottomLeft;
        // LayoutLines is not called again after this change: the broken lines stay as they were
        // and LineOrigin applies the new alignment. The last line rests on the bottom edge, so its
        // top is at 24.
        Assert.Equal(new Vector2(0, 24), t.LineOrigin(1, box));
    }
}

/// <summary>
/// Compares position and size part by part, and each part must differ by less than eps. The same
/// tolerance serves at every window size because boxes are in canvas units.
/// </summary>
internal sealed class BoxComparer(float eps = 0.01f) : IEqualityComparer<UiBox>
{
    public bool Equals(UiBox a, UiBox b) =>
        MathF.Abs(a.X - b.X) < eps && MathF.Abs(a.Y - b.Y) < eps && MathF.Abs(a.Width - b.Width) < eps && MathF.Abs(a.Height - b.Height) < eps;
    /// <summary>
    /// Boxes that count as equal must share a hash code. With a tolerance two nearly equal boxes
    /// could hash apart, so a constant is the simple value that keeps the rule.
    /// </summary>
    public int GetHashCode(UiBox b) => 0;
}

/// <summary>
/// Measures the straight distance between two points, so the error on both axes counts together.
/// </summary>
internal sealed class VecComparer(float eps = 0.01f) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < eps;
    public int GetHashCode(Vector2 v) => 0;
}

/// <summary>
/// Tighter by default than the other two because world units are coarser: at the scale of 0.01 used
/// above, 0.001 is a tenth of a canvas unit.
/// </summary>
internal sealed class Vec3Comparer(float eps = 0.001f) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < eps;
    public int GetHashCode(Vector3 v) => 0;
}
