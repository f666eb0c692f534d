using Quorvath.Tests.Desktop;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Game.Fights;

/// <summary>The practice stage in the real window (under Xvfb): a few seconds of scripted play, then the picture.</summary>
public class PracticeWindowTests
{
    // Shows the on-screen controls, walks in and throws the first two strikes of the string.
    private const string Script = """
        0.10 tap "Touch Controls"
        0.30 axis Horizontal 1 for 0.7
        1.10 tap Attack
        1.35 tap Attack
        """;

    private static bool Teal((int X, int Y, byte R, byte G, byte B) p) => p.G > p.R + 40 && p.B > p.R + 30 && Math.Abs(p.G - p.B) < 40;
    private static bool Violet((int X, int Y, byte R, byte G, byte B) p) => p.B > p.G + 30 && p.R > p.G + 10;

    [SkippableFact]
    public void A_scripted_bout_in_the_practice_stage_shows_both_fighters_the_controls_and_replays_exactly()
    {
        var window = WindowTests.Window();
        using var data = Repo.TempFolder();
        var script = data.File("bout.txt");
        File.WriteAllText(script, Script);
        var shot = data.File("practice.png");
        string[] run = ["--scene", "Practice", "--frames", "96", "--seed", "5", "--input", script];

        var drawn = window([.. run, "--screenshot", shot, "--data-dir", data.File("window")]);
        Assert.True(drawn.ExitCode == 0, drawn.ToString());
        var png = PngImage.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));

        var all = png.Pixels(0, 0, png.Width, png.Height).ToList();
        Assert.True(all.Select(p => (p.R << 16) | (p.G << 8) | p.B).Distinct().Count() > 200, "the picture looks blank");

        // Deru's teal tunic and Ruzed's violet coat, close together, Deru on the left. The on-screen controls in the
        // bottom corners stay out of the count (the violet teleport-combo button shows while Ruzed reels).
        var fight = png.Pixels(png.Width / 5, png.Height / 6, png.Width * 3 / 4, png.Height * 5 / 6).ToList();
        var deru = fight.Where(Teal).ToList();
        var ruzed = fight.Where(Violet).ToList();
        Assert.True(deru.Count > 150 && ruzed.Count > 150, $"teal {deru.Count}, violet {ruzed.Count}: a fighter is missing");
        Assert.True(deru.Average(p => p.X) < ruzed.Average(p => p.X), "Deru should stand left of Ruzed");
        Assert.True(Math.Abs(deru.Average(p => p.X) - ruzed.Average(p => p.X)) < png.Width / 4, "the two are not in reach of each other");

        // The on-screen stick's knob shows bright in the bottom-left corner.
        var knob = png.Pixels(110, 560, 165, 610).Count(p => p.R > 200 && p.G > 200 && p.B > 200);
        Assert.True(knob > 300, $"only {knob} bright pixels where the stick's knob should be");

        // The same seed and script give the same fight without a window.
        var headless = ProgramRunner.Run([.. run, "--headless", "--data-dir", data.File("headless")]);
        Assert.True(headless.ExitCode == 0, headless.ToString());
        Assert.Equal(headless.State, drawn.State);
    }
}
