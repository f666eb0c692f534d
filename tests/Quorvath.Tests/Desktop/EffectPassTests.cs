using Quorvath.Tests.Support;

namespace Quorvath.Tests.Desktop;

/// <summary>Particles and trails drawn in the real window, on the development scene "Effects Lab".</summary>
public class EffectPassTests
{
    [SkippableFact]
    public void Additive_glow_alpha_smoke_and_a_trail_show_where_the_scene_puts_them()
    {
        var window = WindowTests.Window();
        using var data = Repo.TempFolder();
        var shot = data.File("effects.png");
        var r = window(["--scene", "Effects Lab", "--frames", "150", "--screenshot", shot, "--data-dir", data.Path, "--seed", "1"]);
        Assert.True(r.ExitCode == 0, r.ToString());
        var png = PngImage.Load(shot);
        var w = png.Width;

        // The aura stands left of centre: bright orange and yellow light added over a dark ground.
        var glow = png.Pixels(0, 0, w * 2 / 5, png.Height).Count(p => p.R > 200 && p.G > 90 && p.B < 130);
        Assert.True(glow > 1500, $"Only {glow} glowing pixels where the aura is.");

        // The smoke on the right is light grey over the dark scene. Blending the picture's own alpha as well
        // would leave it see-through, and it would show dark once laid over the window.
        var smoke = png.Pixels(w * 3 / 5, 0, w, png.Height).Count(p => p.R > 150 && p.G > 150 && p.B > 150 && Math.Abs(p.R - p.B) < 30);
        Assert.True(smoke > 3000, $"Only {smoke} light grey pixels where the smoke is.");

        // The comet's trail and sparks: cyan to blue.
        var trail = png.Pixels(0, 0, w, png.Height).Count(p => p.B > 200 && p.G > 140 && p.R < 170);
        Assert.True(trail > 300, $"Only {trail} cyan pixels where the trail is.");
    }
}
