/*
 * Runs the game window on the HUD Lab scene for a set number of frames, loads the screenshot it
 * writes, and judges the HUD by counting pixels of expected colours inside fixed rectangles. Each
 * test goes through Shot for its image, then through Count or Share, which both rest on Near. The
 * rectangles are in pixels of a 1280x720 image, so moving or recolouring a HUD part in the scene
 * means changing the numbers here too.
 */
using Quorvath.Platform;
using Quorvath.Tests.Desktop;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Game.Ui;

/// <summary>The HUD lab in the real window: the corner HUD, an enemy's overhead panel, and the banners while they play.</summary>
public class HudWindowTests
{
    /// <summary>
    /// Each channel is compared alone and alpha is ignored. For #48D16A (72, 209, 106) with
    /// tolerance 24, red may be 48 to 96, green 185 to 233 and blue 82 to 130.
    /// </summary>
    private static bool Near((byte R, byte G, byte B) p, string hex, int tolerance)
    {
        Assert.True(Color.TryParseHex(hex, out var c));
        var (r, g, b, _) = c.ToBytes();
        return Math.Abs(p.R - r) <= tolerance && Math.Abs(p.G - g) <= tolerance && Math.Abs(p.B - b) <= tolerance;
    }

    private static int Count(PngImage png, int x0, int y0, int x1, int y1, string hex, int tolerance) =>
        png.Pixels(x0, y0, x1, y1).Count(p => Near((p.R, p.G, p.B), hex, tolerance));

    /// <summary>
    /// Divides by the area of the rectangle, so the health bar's 366 x 12 box holds 4392 pixels and
    /// a share above 0.8 needs at least 3514 matches. The cast keeps the division from truncating
    /// to zero.
    /// </summary>
    private static double Share(PngImage png, int x0, int y0, int x1, int y1, string hex, int tolerance) =>
        Count(png, x0, y0, x1, y1, hex, tolerance) / (double)((x1 - x0) * (y1 - y0));

    /// <summary>
    /// The frame count picks the moment that is photographed and also names the file, while the
    /// fixed seed keeps runs comparable. The size is asserted because every rectangle in the tests
    /// would point at the wrong place in an image of another size.
    /// </summary>
    private static PngImage Shot(TempFolder data, int frames)
    {
        var window = WindowTests.Window();
        var shot = data.File($"hud-{frames}.png");
        var r = window(["--scene", "HUD Lab", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--data-dir", data.Path, "--seed", "1"]);
        Assert.True(r.ExitCode == 0, r.ToString());
        var png = PngImage.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        return png;
    }

    [SkippableFact]
    public void The_corner_hud_and_the_overhead_panel_show_the_fighters_numbers()
    {
        using var data = Repo.TempFolder();
        var png = Shot(data, 200);

        // Full health fills its bar; a quarter of the energy fills a quarter of its own.
        Assert.True(Share(png, 70, 71, 436, 83, "#48D16A", 24) > 0.8, "The health bar is not full and green.");
        // A quarter of a bar about 360 pixels wide that starts at x 70 ends near x 160. This check
        // stops at 150 and the next one begins at 180, so the edge itself falls in neither.
        Assert.True(Share(png, 70, 100, 150, 108, "#39B7FF", 24) > 0.8, "The energy bar's quarter is missing.");
        Assert.True(Share(png, 180, 100, 430, 108, "#39B7FF", 40) < 0.02, "The energy bar is filled beyond its quarter.");
        Assert.True(png.Pixels(36, 30, 175, 52).Count(p => p.R > 220 && p.G > 220 && p.B > 220) > 120, "The fighter's name is missing.");

        // The enemy's panel floats over its head: a red health bar above a blue sliver of energy.
        var red = Count(png, 690, 200, 950, 250, "#E0474C", 24);
        Assert.True(red > 1500, $"Only {red} pixels of the overhead health bar.");
        Assert.True(Count(png, 690, 200, 950, 250, "#39B7FF", 30) > 60, "The overhead energy bar is missing.");
        Assert.True(Count(png, 690, 200, 950, 250, "#48D16A", 30) < 20, "The overhead panel shows the player's colours.");
    }

    [SkippableFact]
    public void Banners_draw_over_the_fight_in_their_own_colours_while_they_play()
    {
        using var data = Repo.TempFolder();
        // Only 40 frames, against 200 in the other test, because the banners have to be still
        // playing when the picture is taken.
        var png = Shot(data, 40);

        var gold = Count(png, 520, 410, 760, 465, "#FFD166", 30);
        Assert.True(gold > 400, $"Only {gold} gold pixels of the level-up title.");
        var cyan = Count(png, 470, 560, 810, 588, "#8CE8FF", 30);
        Assert.True(cyan > 150, $"Only {cyan} cyan pixels of the discovery title.");
        var orange = Count(png, 340, 186, 940, 320, "#FF9A3C", 24);
        Assert.True(orange > 600, $"Only {orange} pixels of the wave banner's edges.");
        // The corner HUD stays clear of them.
        Assert.True(Share(png, 70, 71, 436, 83, "#48D16A", 24) > 0.8, "A banner covers the corner HUD.");
    }
}
