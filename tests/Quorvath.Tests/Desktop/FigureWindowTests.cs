/*
 * Draws the Dev-Rig scene in two runs of different length and judges the pictures by colour alone.
 * Shot runs the window and loads its picture; the colour tests then sort pixels into torsos,
 * trousers and skin. From the first picture come the figures' places, shading and upright stance,
 * and the second is compared with it to show movement. Y grows downwards throughout, so a smaller
 * Y is higher up.
 */
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Desktop;

/// <summary>The development scene of figures, drawn by the real window: posed, shaded, humanoid, each its own build.</summary>
public class FigureWindowTests
{
    private static PngImage Shot(int frames)
    {
        var window = WindowTests.Window();
        using var data = Repo.TempFolder();
        var shot = data.File("figures.png");
        var r = window(["--scene", "Dev-Rig", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--data-dir", data.Path]);
        Assert.True(r.ExitCode == 0, r.ToString());
        return PngImage.Load(shot);
    }

    // The three builds' torsos (green, orange, purple), the centre one's trousers (dark blue) and skin.
    private static bool Green((byte R, byte G, byte B) p) => p.G > p.R + 40 && p.G > p.B + 30;
    /// <summary>
    /// Comparing channels with each other, not with fixed values, lets lit and shaded parts both
    /// match: (200, 120, 60) passes, and so does the darker (120, 60, 30).
    /// </summary>
    private static bool Orange((byte R, byte G, byte B) p) => p.R > p.G + 50 && p.G > p.B + 25;
    private static bool Purple((byte R, byte G, byte B) p) => p.B > p.G + 50 && p.R > p.G + 25;
    /// <summary>
    /// The floor of 60 keeps out near-black pixels, which the margins alone would admit from a blue
    /// of 46.
    /// </summary>
    private static bool Trousers((byte R, byte G, byte B) p) => p.B > 60 && p.B > p.R + 45 && p.B > p.G + 30;
    private static bool Skin((byte R, byte G, byte B) p) => p.R > 150 && p.R > p.G + 25 && p.G > p.B + 15 && p.G > 100;

    [SkippableFact]
    public void Three_figures_stand_as_distinct_shaded_humanoids_and_move_with_their_rigs()
    {
        var png = Shot(420);
        var all = png.Pixels(0, 0, png.Width, png.Height).ToList();
        var third = png.Width / 3;

        var green = all.Where(p => Green((p.R, p.G, p.B))).ToList();
        var orange = all.Where(p => Orange((p.R, p.G, p.B))).ToList();
        var purple = all.Where(p => Purple((p.R, p.G, p.B))).ToList();
        // The counts come first because Average throws on an empty list.
        Assert.True(green.Count > 800 && orange.Count > 800 && purple.Count > 800, $"Torsos: green {green.Count}, orange {orange.Count}, purple {purple.Count}.");
        Assert.True(green.Average(p => p.X) < third, "The heavy build is not on the left.");
        // The pattern names the average so that both bounds test one value.
        Assert.True(orange.Average(p => p.X) is var ox && ox > third && ox < 2 * third, "The striker is not in the middle.");
        Assert.True(purple.Average(p => p.X) > 2 * third, "The slim build is not on the right.");
        Assert.True(orange.Select(p => (p.R, p.G)).Distinct().Count() > 30, "The torso looks unlit: one flat colour.");

        // Head over torso over legs, for the figure in the middle.
        var middle = all.Where(p => p.X > third && p.X < 2 * third).ToList();
        var torsoY = orange.Average(p => p.Y);
        var legs = middle.Where(p => Trousers((p.R, p.G, p.B))).ToList();
        // Skin counts as head only above the torso's centre, which leaves out lower skin such as
        // hanging hands.
        var head = middle.Where(p => Skin((p.R, p.G, p.B)) && p.Y < torsoY).ToList();
        Assert.True(legs.Count > 800, $"Only {legs.Count} trouser pixels.");
        Assert.True(head.Count > 300, $"Only {head.Count} skin pixels above the torso.");
        Assert.True(head.Average(p => p.Y) < torsoY && torsoY < legs.Average(p => p.Y), "The figure is not upright: head, torso and legs are out of order.");
        var feet = legs.Max(p => p.Y);
        var top = head.Min(p => p.Y);
        // At a height of 480 the figure must span more than 96 pixels.
        Assert.True(feet - top > png.Height / 5, "The figure is too small to read.");

        // Later in the cycle the same run draws other poses: the rig's pose reaches the screen.
        var later = Shot(470);
        var orangeLater = later.Pixels(third, 0, 2 * third, later.Height).Where(p => Orange((p.R, p.G, p.B))).ToList();
        var moved = Math.Abs(orangeLater.Average(p => p.Y) - torsoY) + Math.Abs(orangeLater.Average(p => p.X) - orange.Average(p => p.X));
        // Either sign of movement will do: the torso's centre shifts by more than 3 pixels, X and
        // Y added, or its area changes by over a tenth, say from 1000 pixels to 1101.
        Assert.True(moved > 3 || Math.Abs(orangeLater.Count - orange.Count) > orange.Count / 10, "The figure did not move between the two frames.");
    }
}
