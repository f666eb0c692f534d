using Quorvath.Tests.Support;

namespace Quorvath.Tests.Desktop;

/// <summary>Fights drawn by the real window, looked at before and after their first wave.</summary>
public class FightWindowTests
{
    private static readonly string[] Stages = ["Desert Night", "Sky Pillars Evening"];

    private static int White(PngImage png, int x0, int y0, int x1, int y1) =>
        png.Pixels(x0, y0, x1, y1).Count(p => p.R > 220 && p.G > 220 && p.B > 220);

    [SkippableFact]
    public void A_fight_shows_its_wave_and_enemy_count_along_the_top_once_the_first_wave_is_in()
    {
        var window = WindowTests.Window();
        using var data = Repo.TempFolder();
        foreach (var stage in Stages)
        {
            PngImage Shot(int frames)
            {
                var file = data.File($"{stage.Replace(' ', '-')}-{frames}.png");
                var r = window(["fight", "--player", "Deru", "--enemies", "Ruzed,Ruzed", "--stage", stage, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    "--screenshot", file, "--seed", "1", "--data-dir", data.Path, "--fps", "0"]);
                Assert.True(r.ExitCode == 0, r.ToString());
                Assert.Contains($"fight: Deru vs Ruzed, Ruzed (level 1, upgrades 0) on {stage}, seed 1: unfinished after", r.Stdout);
                // The frame figures count from the first wave on, drawn as fast as the window can.
                if (frames > 200) Assert.Matches(@"Drew \d+ frames \(unlimited; \d+ measured\): median [\d.]+ ms, .* [1-9]\d* triangles per frame", r.Stdout);
                return PngImage.Load(file);
            }

            // Before the wave the stage has emptied both texts; two seconds in they count the wave and its two enemies.
            var before = Shot(60);
            var during = Shot(330);
            var (w, h) = (during.Width, during.Height);
            Assert.True(White(before, w * 2 / 5, 0, w * 3 / 5, h / 10) < 50, $"{stage}: white text at the top middle before the first wave.");
            // The enemy count ends left of the pause button in the corner.
            Assert.True(White(before, w * 4 / 5, 0, w * 9 / 10, h / 10) < 50, $"{stage}: white text at the top right before the first wave.");
            Assert.True(White(during, w * 2 / 5, 0, w * 3 / 5, h / 10) > 250, $"{stage}: no wave text at the top middle during the fight.");
            Assert.True(White(during, w * 4 / 5, 0, w * 9 / 10, h / 10) > 250, $"{stage}: no enemy count at the top right during the fight.");
        }
    }
}
