using Quorvath.Tests.Support;

namespace Quorvath.Tests.Desktop;

/// <summary>The upgrade screen drawn by the real window at the smallest and the largest usual size, and looked at.</summary>
public class UpgradeScreenWindowTests
{
    [SkippableFact]
    public void The_upgrade_screen_shows_cards_left_the_fighter_in_its_form_in_the_middle_and_the_sheet_right_at_both_sizes()
    {
        var window = WindowTests.Window();
        using var data = Repo.TempFolder();
        ProgramResult Tool(params string[] args) => ProgramRunner.Run([.. args, "--data-dir", data.Path]);
        Assert.Equal(0, Tool("--headless", "--frames", "2").ExitCode);
        foreach (var (key, type, value) in new[]
                 {
                     ("Selected Character", "string", "Deru"), ("DeruAbility Points", "long", "320"), ("DeruCinder Awakening", "bool", "true"),
                     ("DeruEmberheart", "bool", "true"), ("DeruPower Up", "bool", "true"),
                 })
            Assert.Equal(0, Tool("save", "set", key, type, value, "--file", data.File("Saves.sav")).ExitCode);

        var centres = new List<double>();
        foreach (var (w, h) in new[] { (854, 480), (1920, 1080) })
        {
            var shot = data.File($"upgrades-{w}.png");
            var r = window(["--scene", "Upgrades", "--size", $"{w}x{h}", "--frames", "40", "--screenshot", shot, "--data-dir", data.Path, "--seed", "1"]);
            Assert.True(r.ExitCode == 0, r.ToString());
            var png = PngImage.Load(shot);
            Assert.Equal((w, h), (png.Width, png.Height));

            // The catalogue: the house panel's deep blue and the orange frame of the card in focus.
            var left = png.Pixels(w / 20, h / 5, w * 9 / 20, h * 4 / 5).ToList();
            Assert.True(left.Count(p => p.R < 40 && p.G < 50 && p.B > 35 && p.B < 90) > left.Count / 4, $"{w}: the catalogue panel is missing.");
            Assert.True(left.Count(p => p.R > 220 && p.G is > 120 and < 180 && p.B < 90) > w / 4, $"{w}: no orange focus frame on a card.");
            var text = left.Count(p => p.R > 200 && p.G > 200 && p.B > 200);
            Assert.True(text > w / 2, $"{w}: the cards carry no text ({text} white pixels).");

            // Between the panels, on the blue sanctum: the fighter in its ember form, warm against the cold.
            var middle = png.Pixels(w * 50 / 100, h / 4, w * 69 / 100, h * 3 / 4).Where(p => p.R > p.B + 40).ToList();
            Assert.True(middle.Count > w * h / 2000, $"{w}: only {middle.Count} warm pixels where the fighter should stand.");
            centres.Add(middle.Average(p => p.X) / w);
            var plate = png.Pixels(w / 2, h * 85 / 100, w * 70 / 100, h * 95 / 100).Count(p => p.R > 220 && p.G > 180 && p.B < 140);
            Assert.True(plate > w / 25, $"{w}: the form's name plate is missing.");

            // The sheet: white figures on its panel.
            var right = png.Pixels(w * 72 / 100, h / 5, w * 96 / 100, h * 4 / 5).Count(p => p.R > 200 && p.G > 200 && p.B > 200);
            Assert.True(right > w / 4, $"{w}: the sheet shows no figures ({right} white pixels).");
        }
        // One layout at both sizes: the fighter stands at the same place of the picture.
        Assert.InRange(Math.Abs(centres[0] - centres[1]), 0, 0.03);
    }
}
