using Quorvath.Platform;
using Quorvath.Tests.Desktop;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Platform.UI;

/// <summary>The UI workshop scene in the real window: canvases over the 3D picture, a world hub, an aura, focus from a script.</summary>
public class UiWindowTests
{
    private static bool Near((byte R, byte G, byte B) p, string hex, int tolerance)
    {
        Assert.True(Color.TryParseHex(hex, out var c));
        var (r, g, b, _) = c.ToBytes();
        return Math.Abs(p.R - r) <= tolerance && Math.Abs(p.G - g) <= tolerance && Math.Abs(p.B - b) <= tolerance;
    }

    private static double Share(PngImage png, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> test)
    {
        var all = png.Pixels(x0, y0, x1, y1).ToList();
        return all.Count(p => test((p.R, p.G, p.B))) / (double)all.Count;
    }

    [SkippableFact]
    public void The_workshop_screen_draws_its_canvases_focus_world_hub_aura_and_clipped_list()
    {
        var window = WindowTests.Window();
        using var data = Repo.TempFolder();
        var shot = data.File("ui.png");
        var script = data.File("focus.txt");
        File.WriteAllText(script, "0.2 hold Submit for 0.1\n");   // with nothing focused, Submit takes focus at the first button
        var r = window(["--scene", "Dev-UI", "--frames", "40", "--screenshot", shot, "--input", script, "--data-dir", data.Path, "--seed", "1"]);
        Assert.True(r.ExitCode == 0, r.ToString());
        var png = PngImage.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));

        // The menu's first button has focus (orange); the next one shows the normal look.
        Assert.True(Share(png, 70, 180, 350, 215, p => Near(p, "#FF9A3C", 12)) > 0.6, "The focused button is not orange.");
        Assert.True(Share(png, 70, 245, 350, 280, p => Near(p, "#26314F", 8)) > 0.6, "The second button does not show its normal look.");
        // Its label is drawn in the program's font: white letters on it.
        Assert.True(png.Pixels(62, 235, 360, 290).Count(p => p.R > 230 && p.G > 230 && p.B > 230) > 150, "The button's label is missing.");

        // The screen hub's health bar (green fill, red lag) at the top right.
        Assert.True(Share(png, 885, 160, 1140, 176, p => Near(p, "#4CD964", 20)) > 0.5, "The health bar fill is missing.");
        Assert.True(Share(png, 1155, 160, 1180, 176, p => Near(p, "#E0474C", 20)) > 0.5, "The lagging fill is missing.");

        // The world hub floats above the stand-in fighter in the middle of the picture.
        var hubGreen = png.Pixels(500, 150, 780, 260).Count(p => Near((p.R, p.G, p.B), "#4CD964", 24));
        Assert.True(hubGreen > 300, $"Only {hubGreen} green pixels where the world hub's bar should be.");

        // The ladder's rows are clipped to its view: none spill below the panel.
        Assert.True(Share(png, 880, 640, 1220, 660, p => Near(p, "#1C2440", 4)) < 0.05, "List rows are drawn outside their view.");
        Assert.True(Share(png, 880, 325, 1130, 355, p => Near(p, "#1C2440", 6)) > 0.3, "The first ladder row is missing.");

        // The banner's orange edges frame its stripe under the fighter (its pop is over by now).
        Assert.True(png.Pixels(460, 505, 820, 515).Count(p => Near((p.R, p.G, p.B), "#FF9A3C", 16)) > 500, "The banner's edge is missing.");

        // The fighter's additive aura burns around it, and a yellow damage number floats to its right.
        var aura = png.Pixels(540, 300, 740, 500).Count(p => p.R > 240 && p.G > 170 && p.B < 190);
        Assert.True(aura > 1500, $"Only {aura} bright aura pixels around the fighter.");
        var number = png.Pixels(720, 280, 860, 360).Count(p => Near((p.R, p.G, p.B), "#FFD166", 30));
        Assert.True(number > 150, $"Only {number} pixels of the floating number.");
    }
}
