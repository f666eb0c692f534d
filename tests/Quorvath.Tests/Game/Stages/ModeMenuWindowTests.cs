using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Tests.Desktop;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Game.Stages;

/// <summary>The saga menu, the rank ladder and the boss panel in the real window, on a save with some progress.</summary>
public class ModeMenuWindowTests
{
    // Deru part way through the first saga and up the ladder, with three boss battles won.
    private static string PreparedSave(TempFolder data)
    {
        var folder = data.File("data");
        using (new TestHost(dataFolder: folder))
        {
            DataSystem.Initialize();
            DataSystem.SetBool("First Launch", true);
            DataSystem.selectedCharacter = "Deru";
            DataSystem.SetInt("DeruTheEmberRoadSaga Progress", 4);
            DataSystem.rank = 5;
            DataSystem.highscoreRank = 7;
            DataSystem.challengeProgress = 3;
            BossBattleManager.SaveBossBattleList([new BossBattle(20, 33, 40), new BossBattle(10, 20, 27), new BossBattle(30, 48, 60)]);
        }
        return folder;
    }

    private static PngImage Shot(TempFolder data, string folder, string scene, int width, int height, string? script = null)
    {
        var shot = data.File($"{scene}-{width}.png");
        string[] args = ["--scene", scene, "--size", $"{width}x{height}", "--frames", script is null ? "60" : "110", "--screenshot", shot, "--data-dir", folder, "--seed", "1"];
        if (script is not null)
        {
            var file = data.File("script.txt");
            File.WriteAllText(file, script);
            args = [.. args, "--input", file];
        }
        var r = WindowTests.Window()(args);
        Assert.True(r.ExitCode == 0, r.ToString());
        var png = PngImage.Load(shot);
        Assert.Equal((width, height), (png.Width, png.Height));
        return png;
    }

    private static int Count(PngImage png, double x0, double y0, double x1, double y1, string hex, int tolerance = 28)
    {
        Assert.True(Color.TryParseHex(hex, out var c));
        var (r, g, b, _) = c.ToBytes();
        return png.Pixels((int)(x0 * png.Width), (int)(y0 * png.Height), (int)(x1 * png.Width), (int)(y1 * png.Height))
            .Count(p => Math.Abs(p.R - r) <= tolerance && Math.Abs(p.G - g) <= tolerance && Math.Abs(p.B - b) <= tolerance);
    }

    [SkippableTheory]
    [InlineData(1920, 1080)]
    [InlineData(854, 480)]
    public void The_saga_menu_shows_locked_open_won_and_rewarded_episodes_with_the_focus_on_the_next(int width, int height)
    {
        using var data = Repo.TempFolder();
        var png = Shot(data, PreparedSave(data), MenuScenes.gameModeSagas, width, height);
        var scale = height / 720.0;
        // The episodes' side of the screen: the orange focus frame around the episode to play next, the gold
        // star of its awakening reward, the blue checks of the episodes won.
        Assert.True(Count(png, 0.36, 0.2, 0.97, 0.92, "#FF9A3C") > 900 * scale * scale, "No orange focus frame on the episode list.");
        Assert.True(Count(png, 0.8, 0.2, 0.92, 0.92, "#FFD36B") > 150 * scale * scale, "No gold reward star.");
        Assert.True(Count(png, 0.85, 0.2, 0.97, 0.92, "#7FD0FF", 36) > 80 * scale * scale, "No check on a won episode.");
        // The saga list: one saga open, marked with its orange strip.
        Assert.True(Count(png, 0.28, 0.2, 0.32, 0.35, "#FF9A3C") > 40 * scale * scale, "The shown saga is not marked.");
    }

    [SkippableFact]
    public void The_rank_ladder_shows_the_rank_in_gold_the_won_challenges_and_the_next_one_ringed()
    {
        using var data = Repo.TempFolder();
        var png = Shot(data, PreparedSave(data), MenuScenes.gameModeRank, 1920, 1080);
        Assert.True(Count(png, 0.4, 0.18, 0.6, 0.32, "#FFD36B") > 800, "The rank is not written in gold.");
        // Challenge 3 of the row is the next: a white ring and the orange focus; 1 and 2 carry a check.
        Assert.True(Count(png, 0.35, 0.42, 0.5, 0.73, "#FFFFFF", 12) > 1500, "The next challenge has no white ring.");
        Assert.True(Count(png, 0.06, 0.42, 0.35, 0.55, "#7FD0FF", 36) > 150, "The won challenges show no check.");
        // The locked places of the row stay visible, dimmer than the open ones.
        Assert.True(Count(png, 0.52, 0.42, 0.95, 0.73, "#151C34", 6) > 40000, "The locked places of the row are missing.");
    }

    [SkippableFact]
    public void The_boss_panel_opens_over_the_rank_menu_with_its_battles_lowest_rank_first()
    {
        using var data = Repo.TempFolder();
        // 854x480: the boss battles button sits at (563, 424); click it, and let the window finish opening.
        var png = Shot(data, PreparedSave(data), MenuScenes.gameModeRank, 854, 480, "0.8 pointer 563 424\n0.9 click left\n");
        // The first entry (rank 10) is focused: orange frame near the panel's top; three gold rank labels.
        var gold = Count(png, 0.28, 0.25, 0.45, 0.62, "#FFD36B");
        Assert.True(gold > 120, $"Only {gold} gold pixels of the entries' ranks.");
        Assert.True(Count(png, 0.26, 0.24, 0.74, 0.4, "#FF9A3C") > 300, "The first entry has no focus frame.");
    }
}
