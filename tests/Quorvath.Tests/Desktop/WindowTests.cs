using Quorvath.Platform;
using Quorvath.Platform.Content;
using Quorvath.Platform.Rendering;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Desktop;

/// <summary>
/// The real window on the test run's virtual screen (one Xvfb for all window tests), or on the display there
/// is. Without either the tests are skipped with the reason, except under CI, where a skip would hide that
/// they never ran.
/// </summary>
public class WindowTests
{
    internal static Func<string[], ProgramResult> Window()
    {
        if (VirtualScreen.Display is { } screen) return args => ProgramRunner.RunOnDisplay(screen, args);
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } desktop) return args => ProgramRunner.RunOnDisplay(desktop, args);
        const string reason = "No display and no Xvfb: install xvfb (see README) to run the window tests.";
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            Assert.Fail(reason + " Under CI the window tests must run.");
        Skip.If(true, reason);
        throw new InvalidOperationException("unreachable");
    }

    private static (Color Sky, Color Ground) AuthoredColours()
    {
        var scene = ContentLibrary.Open(Repo.Content, typeof(Quorvath.Game.GameInit).Assembly).FindScene("Proving Ground");
        Assert.NotNull(scene);
        var sky = scene.GetComponentInChildren<CameraView>(includeInactive: true)!.Background;
        var ground = scene.FindChild("Ground")!.GetComponent<ShapeRenderer>()!.Color;
        return (sky, ground);
    }

    private static bool Near((byte R, byte G, byte B) p, Color c, int tolerance)
    {
        var (r, g, b, _) = c.ToBytes();
        return Math.Abs(p.R - r) <= tolerance && Math.Abs(p.G - g) <= tolerance && Math.Abs(p.B - b) <= tolerance;
    }

    [SkippableFact]
    public void The_proving_ground_is_drawn_lit_with_its_text_and_the_world_the_right_way_round()
    {
        var window = Window();
        using var data = Repo.TempFolder();
        var shot = data.File("shot.png");
        var r = window(["--scene", "Proving Ground", "--frames", "30", "--screenshot", shot, "--data-dir", data.Path, "--seed", "1"]);
        Assert.True(r.ExitCode == 0, r.ToString());
        // Without a sound device the sound library's complaints stay in the log file, summed up, off the console.
        Assert.DoesNotContain("ALSA lib", r.Output);
        if (r.Stdout.Contains("No sound device", StringComparison.Ordinal))
            Assert.Contains("Sound: the native library printed", File.ReadAllText(data.File("quorvath.log")));
        var png = PngImage.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));

        // Lit and shaded surfaces give many colours; a blank or flat picture gives a handful.
        var distinct = png.Pixels(0, 0, png.Width, png.Height).Select(p => (p.R << 16) | (p.G << 8) | p.B).Distinct().Count();
        Assert.True(distinct > 200, $"Only {distinct} distinct colours: the picture looks blank.");

        var (sky, ground) = AuthoredColours();
        var top = png.Pixels(0, 0, png.Width, png.Height / 6).ToList();
        Assert.True(top.Count(p => Near((p.R, p.G, p.B), sky, 2)) > top.Count / 2, "The sky colour is missing from the top of the picture.");
        var bottom = png.Pixels(0, png.Height * 9 / 10, png.Width, png.Height).ToList();
        Assert.True(bottom.Count(p => Near((p.R, p.G, p.B), ground, 32)) > bottom.Count / 2, "The lit ground colour is missing from the bottom of the picture.");

        // The title line is white text on the sky, near the top.
        var text = png.Pixels(0, 0, png.Width, png.Height / 8).Count(p => p.R > 230 && p.G > 230 && p.B > 230);
        Assert.True(text > 500, $"Only {text} white pixels where the title should be.");

        // The red ball stands at -X and the blue capsule at +X: with the camera looking toward +Z they must
        // show on the left and the right. A world drawn unmirrored swaps them.
        var all = png.Pixels(0, png.Height / 5, png.Width, png.Height).ToList();
        var red = all.Where(p => p.R > p.G + 70 && p.R > p.B + 70).ToList();
        var blue = all.Where(p => p.B > p.R + 110 && p.R < 100).ToList();
        Assert.True(red.Count > 500 && blue.Count > 500, $"Red {red.Count}, blue {blue.Count}: the props are missing.");
        Assert.True(red.Average(p => p.X) < png.Width * 0.45, "The red ball is not on the left.");
        Assert.True(blue.Average(p => p.X) > png.Width * 0.55, "The blue capsule is not on the right.");
        // Lit from one side: the ball is not one flat colour.
        Assert.True(red.Select(p => p.R).Distinct().Count() > 20, "The ball looks unlit.");
    }

    [SkippableFact]
    public void The_window_replays_an_input_script_exactly_as_the_headless_run_does()
    {
        var window = Window();
        using var data = Repo.TempFolder();
        var script = data.File("turn.txt");
        File.WriteAllText(script, "0.10 axis Horizontal 1 for 0.4\n0.30 tap Attack\n");
        string[] run = ["--frames", "40", "--seed", "11", "--input", script, "--data-dir", data.Path];

        // --fps 0 must hold against the stored 30 the first scene applies.
        var drawn = window([.. run, "--fps", "0"]);
        Assert.True(drawn.ExitCode == 0, drawn.ToString());
        Assert.Contains("frames (unlimited;", drawn.Stdout);
        var headless = ProgramRunner.Run([.. run, "--headless"]);
        Assert.True(headless.ExitCode == 0, headless.ToString());
        Assert.Equal(headless.State, drawn.State);
        Assert.Contains("Ran 40 frames", drawn.Stdout);
    }
}
