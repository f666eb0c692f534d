/*
 * Times a user interface of 50 rows with four widgets each, built in code and run in a headless
 * host. A scripted input device is handed to the host, and the canvas is spawned into its scene
 * and warmed up before anything is measured. The figures then separate a whole scene tick from
 * layout alone and add the bytes a tick allocates.
 */
using System.Numerics;
using Quorvath.Platform;
using Quorvath.Platform.Input;
using Quorvath.Platform.UI;

namespace Quorvath.Bench;

/// <summary>A 200-widget menu canvas: layout and input handling per frame, with the pointer moving over it.</summary>
public sealed class UiBench : IBenchmark
{
    public string Name => "ui";
    public string Description => "200 widgets in a scrolling list: a frame with layout and pointer/key handling, layout alone, bytes per steady frame";

    private sealed class Devices : IInputBackend
    {
        public int Frame;
        public void Poll(RawInput s)
        {
            // State is rebuilt from the frame number alone, so every run replays the same input.
            s.Clear();
            Frame++;
            // Sweeps up and down the list, and taps Down now and then, so focus and looks change.
            var t = Frame % 240;
            s.PointerPresent = true;
            // A triangle wave: y climbs from 140 at t = 0 to 560 at t = 120 (120 * 3.5 = 420),
            // then falls back to 143.5 at t = 239.
            s.Pointer = new Vector2(640, 140 + (t < 120 ? t : 240 - t) * 3.5f);
            // Held for two frames out of every 40, then released, so each press is a new one.
            s.Keys[(int)Key.Down] = Frame % 40 < 2;
        }
    }

    private static SceneObject Canvas(int rows)
    {
        var root = new SceneObject("Menu");
        root.AddComponent<UiCanvas>();
        var view = Child(root, "View", new Vector2(700, 560));
        view.AddComponent<UiImage>().Shape = UiShape.Rounded;
        var content = Child(view, "Content", Vector2.Zero);
        var cr = content.GetComponent<UiRect>()!;
        // The anchors span the parent's width at one edge and the pivot lies on that edge, so a
        // change in height moves only the opposite edge.
        cr.AnchorMin = new Vector2(0, 1); cr.AnchorMax = new Vector2(1, 1); cr.Pivot = new Vector2(0.5f, 1);
        var list = content.AddComponent<UiListLayout>();
        list.FitContent = true;
        list.Spacing = 4;
        var scroll = view.AddComponent<UiScrollView>();
        scroll.Content = cr;
        for (var i = 0; i < rows; i++)
        {
            // Four widgets a row: the row button, its label, an icon and a bar.
            var row = Child(content, "Row" + i, new Vector2(0, 48));
            row.AddComponent<UiImage>();
            row.AddComponent<UiButton>();
            var label = Child(row, "Label", new Vector2(300, 40)).AddComponent<UiText>();
            label.Text = "Entry number " + i;
            label.Alignment = UiAlign.Left;
            var icon = Child(row, "Icon", new Vector2(40, 40)).AddComponent<UiImage>();
            icon.Shape = UiShape.Ellipse;
            var bar = Child(row, "Bar", new Vector2(200, 12)).AddComponent<UiImage>();
            bar.Fill = UiFill.Horizontal;
            // Repeats every ten rows from 0 to 0.9: rows 7 and 17 both get 0.7.
            bar.FillAmount = (i % 10) / 10f;
        }
        return root;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector2 size)
    {
        var o = new SceneObject(name);
        o.AddComponent<UiRect>().Size = size;
        o.Node.SetParent(parent.Node, keepWorldTransform: false);
        return o;
    }

    public void Run(Report report)
    {
        var devices = new Devices();
        using var host = new HeadlessHost(input: devices);
        var scene = host.Scene;
        // 50 rows of four make the 200 in the figure names below, which are fixed text and don't
        // follow this number.
        scene.Spawn(Canvas(50));
        // Long enough for the JIT to finish tiering up the UI paths.
        host.RunFrames(6000);
        var toolkit = scene.GetSystem<UiToolkit>();
        var widgets = 0;
        foreach (var c in toolkit.Canvases) widgets += c.Elements.Length;
        report.Figure("widgets", widgets, "elements");
        report.Figure("frame_200_widgets", Measure.MicrosPerCall(() => scene.Tick(), 3000), "us");
        report.Figure("layout_200_widgets", Measure.MicrosPerCall(toolkit.LayoutNow, 3000), "us");
        // The last argument is the target: a steady tick should allocate nothing.
        report.Figure("steady_frame_bytes", Measure.BytesPerCall(() => scene.Tick(), 3000), "B", 0);
    }
}
