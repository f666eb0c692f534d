using Quorvath.Tests.Support;

namespace Quorvath.Tests.Desktop;

/// <summary>The fighter selection drawn by the real window at the smallest and the largest size it is laid out for.</summary>
public class CharacterSelectionWindowTests
{
    [SkippableTheory]
    [InlineData(854, 480)]
    [InlineData(1920, 1080)]
    public void The_browsed_fighter_stands_lit_in_the_middle_on_its_pedestal_with_the_focused_button_ringed_below(int width, int height)
    {
        var window = WindowTests.Window();
        using var data = Repo.TempFolder();
        var shot = data.File("selection.png");
        // The pointer parked in a corner, where it hovers over no button and so takes no focus.
        var script = data.File("input.txt");
        File.WriteAllText(script, "0 pointer 2 2\n");
        // A fresh save: the fighter choice, Deru browsed, Select focused; past the opening notice.
        var r = window(["--scene", "CharacterSelection", "--size", $"{width}x{height}", "--frames", "180", "--screenshot", shot, "--data-dir", data.Path,
            "--seed", "1", "--input", script]);
        Assert.True(r.ExitCode == 0, r.ToString());
        var png = PngImage.Load(shot);
        Assert.Equal((width, height), (png.Width, png.Height));

        int Count(double x0, double y0, double x1, double y1, Func<byte, byte, byte, bool> match) =>
            png.Pixels((int)(x0 * width), (int)(y0 * height), (int)(x1 * width), (int)(y1 * height)).Count(p => match(p.R, p.G, p.B));
        double Share(double x0, double y0, double x1, double y1, Func<byte, byte, byte, bool> match) =>
            Count(x0, y0, x1, y1, match) / ((x1 - x0) * width * (y1 - y0) * height);

        // Lit and shaded: many colours, not flat placeholders.
        var distinct = png.Pixels(0, 0, width, height).Select(p => (p.R << 16) | (p.G << 8) | p.B).Distinct().Count();
        Assert.True(distinct > 400, $"Only {distinct} distinct colours: the picture looks flat.");

        // Deru's teal tunic (blued by the moonlight) in the middle of the view, in several shades: the light falls across it.
        static bool Teal(byte r, byte g, byte b) => r < 90 && g > r + 50 && b > r + 50;
        Assert.True(Share(0.42, 0.25, 0.58, 0.5, Teal) > 0.03, "Deru's tunic is not in the middle of the view.");
        var shades = png.Pixels((int)(0.42 * width), (int)(0.25 * height), (int)(0.58 * width), (int)(0.5 * height))
            .Where(p => Teal(p.R, p.G, p.B)).Select(p => p.G / 8).Distinct().Count();
        Assert.True(shades >= 4, $"The tunic shows {shades} shades: it is not lit.");

        // The pedestal's blue rune under the fighter, and the orange focus frame round Select below right.
        Assert.True(Share(0.36, 0.5, 0.64, 0.76, (r, g, b) => b > 230 && g > 180 && r > 100 && r < 170) > 0.01, "No rune under the fighter.");
        Assert.True(Share(0.53, 0.78, 0.76, 0.95, (r, g, b) => r > 220 && g is > 120 and < 180 && b < 100) > 0.02, "The focused button shows no orange frame.");
    }
}
