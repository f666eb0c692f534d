using Quorvath.Platform;
using Quorvath.Platform.Content;
using Quorvath.Platform.Rendering;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Desktop;

/// <summary>A few fight stages drawn by the real window and looked at: each is a picture, its own, with its HUD.</summary>
public class StageScreenshotTests
{
    private static readonly string[] Shown = ["Desert Night", "Beach Day", "Throne Room"];

    [SkippableFact]
    public void Stages_are_drawn_through_their_own_camera_distinct_from_each_other_with_the_hud_on_top()
    {
        var window = WindowTests.Window();
        using var data = Repo.TempFolder();
        var shots = new Dictionary<string, PngImage>();
        foreach (var stage in Shown)
        {
            var file = data.File(stage.Replace(' ', '-') + ".png");
            var r = window(["--scene", stage, "--frames", "10", "--screenshot", file, "--data-dir", data.Path, "--seed", "1"]);
            Assert.True(r.ExitCode == 0, r.ToString());
            shots[stage] = PngImage.Load(file);
        }

        foreach (var (stage, png) in shots)
        {
            // Lit shapes give many colours; a blank or flat picture a handful.
            var distinct = png.Pixels(0, 0, png.Width, png.Height).Select(p => (p.R << 16) | (p.G << 8) | p.B).Distinct().Count();
            Assert.True(distinct > 200, $"{stage}: only {distinct} distinct colours, the picture looks blank.");
        }
        for (var i = 0; i < Shown.Length; i++)
            for (var j = i + 1; j < Shown.Length; j++)
            {
                var changed = Difference(shots[Shown[i]], shots[Shown[j]]);
                Assert.True(changed > 0.4, $"{Shown[i]} and {Shown[j]} differ in only {changed:P0} of the picture.");
            }

        // The night's own sky fills the top of its picture, and the wave text shows white on it at the top centre.
        var night = shots["Desert Night"];
        var content = ContentLibrary.Open(Repo.Content, typeof(Quorvath.Game.StageManager).Assembly);
        var sky = content.FindScene("Desert Night")!.GetComponentInChildren<CameraView>(includeInactive: true)!.Background;
        var top = night.Pixels(0, 0, night.Width, night.Height / 6).ToList();
        Assert.True(top.Count(p => Near(p, sky, 3)) > top.Count / 2, "The night sky colour is missing from the top of the picture.");
        var hud = night.Pixels(night.Width * 2 / 5, 0, night.Width * 3 / 5, night.Height / 10).Count(p => p.R > 220 && p.G > 220 && p.B > 220);
        Assert.True(hud > 200, $"Only {hud} white pixels where the wave text should be.");
        Assert.True(Brightness(night) < 0.6 * Brightness(shots["Beach Day"]), "The desert night is not darker than the beach by day.");
    }

    private static bool Near((int X, int Y, byte R, byte G, byte B) p, Color c, int tolerance)
    {
        var (r, g, b, _) = c.ToBytes();
        return Math.Abs(p.R - r) <= tolerance && Math.Abs(p.G - g) <= tolerance && Math.Abs(p.B - b) <= tolerance;
    }

    /// <summary>Share of pixels that differ clearly between two pictures of one size.</summary>
    private static double Difference(PngImage a, PngImage b)
    {
        var changed = 0;
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
            {
                var (r1, g1, b1) = a[x, y];
                var (r2, g2, b2) = b[x, y];
                if (Math.Max(Math.Abs(r1 - r2), Math.Max(Math.Abs(g1 - g2), Math.Abs(b1 - b2))) > 40) changed++;
            }
        return changed / (double)(a.Width * a.Height);
    }

    private static double Brightness(PngImage png) => png.Pixels(0, 0, png.Width, png.Height).Average(p => 0.2126 * p.R + 0.7152 * p.G + 0.0722 * p.B);
}
