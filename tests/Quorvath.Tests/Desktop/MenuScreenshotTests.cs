using Quorvath.Tests.Support;

namespace Quorvath.Tests.Desktop;

/// <summary>
/// Every menu screen drawn by the real window at the smallest and the largest size the menus are laid out
/// for: each is a picture of its own, with the house style on it (white text, the orange of the focus and
/// accents) and, where there is a button, the focus on one.
/// </summary>
public class MenuScreenshotTests
{
    // Scene, and an input script that opens a window on it (the settings: three steps down to it). The
    // pointer is parked in a corner first: wherever the virtual screen leaves it, it must not take the focus.
    private static readonly (string Name, string Scene, string? Script)[] Screens =
    [
        ("splash", "Splash", null),
        ("start", "StartMenu", null),
        ("main", "MainMenu", null),
        ("modes", "GameModeSelection", null),
        ("fighters", "CharacterSelection", null),
        ("upgrades", "Upgrades", null),
        ("settings", "MainMenu", "0.2 axis Vertical -1 for 0.1\n0.5 axis Vertical -1 for 0.1\n0.8 axis Vertical -1 for 0.1\n1.1 axis Vertical -1 for 0.1\n1.4 tap Submit\n"),
        ("controls", "MainMenu", "0.2 axis Vertical -1 for 0.1\n0.5 axis Vertical -1 for 0.1\n0.8 axis Vertical -1 for 0.1\n1.1 axis Vertical -1 for 0.1\n1.4 tap Submit\n1.8 axis Horizontal 1 for 0.1\n2.1 tap Submit\n"),
        ("pause", "Desert Night", "0.3 tap Submit\n0.8 tap Cancel\n"),
    ];

    [SkippableTheory]
    [InlineData(854, 480)]
    [InlineData(1920, 1080)]
    public void Every_menu_screen_is_drawn_in_the_house_style_with_its_focus_shown(int width, int height)
    {
        var window = WindowTests.Window();
        using var data = Repo.TempFolder();
        var shots = new System.Collections.Concurrent.ConcurrentDictionary<string, PngImage>();
        Parallel.ForEach(Screens, new ParallelOptions { MaxDegreeOfParallelism = 4 }, s =>
        {
            var folder = data.File(s.Name);
            Directory.CreateDirectory(folder);
            var file = Path.Combine(folder, s.Name + ".png");
            string[] args = ["--scene", s.Scene, "--size", $"{width}x{height}", "--frames", s.Script is null ? "40" : "150",
                "--screenshot", file, "--data-dir", folder, "--seed", "1"];
            var script = Path.Combine(folder, "input.txt");
            File.WriteAllText(script, "0 pointer 2 2\n" + s.Script);
            args = [.. args, "--input", script];
            var r = window(args);
            Assert.True(r.ExitCode == 0, s.Name + ": " + r);
            shots[s.Name] = PngImage.Load(file);
        });

        foreach (var (name, _, _) in Screens)
        {
            var png = shots[name];
            Assert.Equal((width, height), (png.Width, png.Height));
            var pixels = png.Pixels(0, 0, width, height).ToList();
            var distinct = pixels.Select(p => (p.R << 16) | (p.G << 8) | p.B).Distinct().Count();
            Assert.True(distinct > 200, $"{name}: only {distinct} distinct colours, the picture looks blank.");
            // Text: white letters, a share of the picture that holds from 480 to 1080 lines.
            var white = pixels.Count(p => p.R > 225 && p.G > 225 && p.B > 225) / (double)pixels.Count;
            Assert.True(white > 0.001, $"{name}: only {white:P2} of the picture is white text.");
            if (name == "splash") continue;
            // The house orange: the focus ring and bar, the accent lines.
            var orange = pixels.Count(p => p.R > 220 && p.G is > 120 and < 185 && p.B < 100) / (double)pixels.Count;
            Assert.True(orange > 0.002, $"{name}: only {orange:P2} of the picture is the focus and accent orange.");
        }
        for (var i = 0; i < Screens.Length; i++)
            for (var j = i + 1; j < Screens.Length; j++)
            {
                var changed = Difference(shots[Screens[i].Name], shots[Screens[j].Name]);
                Assert.True(changed > 0.05, $"{Screens[i].Name} and {Screens[j].Name} differ in only {changed:P1} of the picture.");
            }
    }

    private static double Difference(PngImage a, PngImage b)
    {
        var changed = 0;
        for (var y = 0; y < a.Height; y += 2)
            for (var x = 0; x < a.Width; x += 2)
            {
                var (r1, g1, b1) = a[x, y];
                var (r2, g2, b2) = b[x, y];
                if (Math.Max(Math.Abs(r1 - r2), Math.Max(Math.Abs(g1 - g2), Math.Abs(b1 - b2))) > 40) changed++;
            }
        return changed / ((a.Width / 2.0) * (a.Height / 2.0));
    }
}
