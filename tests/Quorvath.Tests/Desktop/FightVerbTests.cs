/*
 * Checks the fight and simulate verbs by their exit codes, their printed lines and the files they
 * leave. Each test makes a temporary folder, has WriteContent build a content tree inside it, and
 * hands the program both: the tree as --content, the folder as --data-dir. The headless tests go
 * through Run, which adds those two options; the screenshot test starts the window itself and
 * spells them out. Seeds are given, yet times and damage are matched by pattern, so tuning the
 * fighters need not break the expected lines.
 */
using System.Text.RegularExpressions;
using Quorvath.Tests.Game.Stages;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Desktop;

/// <summary>The fight and simulate verbs run as the program, headless, on the stage tests' small content.</summary>
public class FightVerbTests
{
    /// <summary>
    /// Prefixes of the shipped content paths that are copied in. The closing slash makes each match
    /// a whole folder name, not just its beginning.
    /// </summary>
    private static readonly string[] ShippedFolders = ["Projectiles/", "Gfx/", "Sfx/"];

    // The program checks its content before a fight, as the game does before it starts: the stage tests'
    // fighters get real projectiles for their blasts here.
    internal static string WriteContent(TempFolder folder)
    {
        var root = folder.File("content");
        // Later steps write into this dictionary before anything reaches the disk, so a shipped
        // file replaces a stage bed file with the same path.
        var files = StageBed.Files(FightSessionTests.Brawling);
        var shipped = new Quorvath.Platform.Content.FolderContentSource(Repo.Content);
        foreach (var p in shipped.Paths.Where(p => ShippedFolders.Any(f => p.StartsWith(f, StringComparison.Ordinal)))) files[p] = shipped.ReadText(p);
        var brawler = files["Test/Brawler"];
        foreach (var blast in new[] { "PrimaryBlast, cost: 10", "SecondaryBlast, cost: 40" })
        {
            // Replace returns the text unchanged when it finds nothing, so this stops a reworded
            // Brawler from silently going without its projectiles. A match turns "PrimaryBlast,
            // cost: 10" into "PrimaryBlast, cost: 10, blast: { projectile: Projectiles/Spark-Bolt
            // }".
            Assert.Contains(blast, brawler);
            brawler = brawler.Replace(blast, blast + ", blast: { projectile: Projectiles/Spark-Bolt }", StringComparison.Ordinal);
        }
        files["Test/Brawler"] = brawler;
        foreach (var (path, text) in files)
        {
            // Keys carry no extension: "Test/Brawler" lands in Test/Brawler.yaml under the root.
            // The folder has to be created first, since WriteAllText does not make it.
            var file = Path.Combine(root, path + ".yaml");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
        }
        return root;
    }

    private static ProgramResult Run(TempFolder data, string content, params string[] args) =>
        ProgramRunner.Run([.. args, "--content", content, "--data-dir", data.Path]);

    [SkippableFact]
    public void A_windowed_fight_over_before_its_screenshot_frame_fails_with_one_line_and_writes_no_picture()
    {
        var window = WindowTests.Window();
        using var data = Repo.TempFolder();
        var content = WriteContent(data);
        // An enemy with no health to speak of falls as it comes in: the fight is over in seconds.
        File.WriteAllText(Path.Combine(content, "Characters/NonPlayable/Glass.yaml"), """
            inherits: Characters/NonPlayable/Rival
            name: Glass
            components:
              CharacterStats: { characterName: Glass, characterBaseSettings: { basePowerLevel: 1, maxPowerLevel: 1 } }
            """);
        var shot = data.File("never.png");
        // 100000 frames is far beyond what this fight lasts, so the fight ends first and the
        // screenshot frame is never reached.
        var r = window(["fight", "--player", "Brawler", "--enemies", "Glass", "--profile", "AIProfile-01", "--stage", "Stage",
            "--seed", "2", "--frames", "100000", "--screenshot", shot, "--content", content, "--data-dir", data.Path]);
        Assert.True(r.ExitCode == 1, r.ToString());
        // Only the last line of the error output is held to the pattern; the program may print
        // others before it.
        Assert.Matches(new Regex(@"^quorvath: The fight \(won in \d+\.\d\d s: damage dealt \d+, taken \d+\) ended after \d+ of 100000 frames, so no screenshot was taken\.$"),
            r.Stderr.Trim().Split('\n')[^1]);
        // The usual summary starts with "fight: " on standard output; a failed run must not print
        // it as well.
        Assert.DoesNotContain("fight: ", r.Stdout);
        Assert.False(File.Exists(shot));
    }

    [Fact]
    public void A_headless_fight_ends_with_one_summary_line_and_leaves_the_players_save_alone()
    {
        using var data = Repo.TempFolder();
        var content = WriteContent(data);
        var r = Run(data, content, "fight", "--player", "Brawler", "--enemies", "Rival", "--profile", "AIProfile-01", "--stage", "Stage",
            "--headless", "--seed", "2");
        Assert.True(r.ExitCode == 0, r.ToString());
        var last = r.Stdout.Trim().Split('\n')[^1];
        // Damage dealt may be 0, because nobody steers the player here, but damage taken must
        // start with a nonzero digit: the enemy has to land a hit. The state is 16 hexadecimal
        // digits.
        Assert.Matches(new Regex(@"^fight: Brawler vs Rival \(level 1, upgrades 0\) on Stage, seed 2: lost in \d+\.\d\d s: damage dealt \d+, taken [1-9]\d*; state [0-9a-f]{16}$"), last);
        // The same fight with its names in lower case must give the same line, state included, so
        // this covers both name lookup and repeatability. Only the player's name is put back into
        // capitals before comparing; the enemy's must already be printed as "Rival".
        Assert.Equal(last, Run(data, content, "fight", "--player", "brawler", "--enemies", "rival", "--profile", "AIProfile-01", "--stage", "Stage",
            "--headless", "--seed", "2").Stdout.Trim().Split('\n')[^1].Replace("brawler", "Brawler", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(data.Path, "Saves.sav")), "The fight wrote a save into the player's data folder.");
        Assert.Contains("Fight: Brawler", File.ReadAllText(Path.Combine(data.Path, "fight.log")));
    }

    [Fact]
    public void A_headless_fight_plays_an_input_script_for_the_player()
    {
        using var data = Repo.TempFolder();
        var content = WriteContent(data);
        var script = data.File("attack.txt");
        // Holds the axis at 1 from 2.0 to 3.2 seconds, and taps Attack 60 times, 0.35 seconds
        // apart, from 2.00 to 22.65.
        File.WriteAllLines(script, ["2.0 axis Horizontal 1 for 1.2", .. Enumerable.Range(0, 60).Select(i => $"{2.0 + i * 0.35:0.00} tap Attack")]);
        string Dealt(params string[] extra)
        {
            var r = Run(data, content, ["fight", "--player", "Brawler", "--enemies", "Rival", "--profile", "AIProfile-01", "--stage", "Stage",
                "--headless", "--seed", "2", .. extra]);
            Assert.True(r.ExitCode == 0, r.ToString());
            return Regex.Match(r.Stdout, @"damage dealt (\d+)").Groups[1].Value;
        }
        // The run without a script is the baseline: with the same seed and no input the player
        // deals nothing, so damage in the second run comes from the script.
        Assert.Equal("0", Dealt());
        Assert.NotEqual("0", Dealt("--input", script));
    }

    [Theory]
    [InlineData("--enemies", "Ghost", "quorvath: There is no fighter 'Ghost' (fighters: Rival, Seeker).")]
    [InlineData("--player", "Rival", "quorvath: There is no playable fighter 'Rival' (playable: Brawler).")]
    [InlineData("--stage", "Nowhere", "quorvath: There is no fight stage 'Nowhere' (stages: none).")]
    [InlineData("--profile", "Gentle", "quorvath: There is no AI profile 'Gentle' (profiles: AIProfile-00, AIProfile-01, or a rank).")]
    public void An_unknown_fighter_stage_or_profile_is_one_clear_line_and_exit_1(string option, string value, string line)
    {
        using var data = Repo.TempFolder();
        var content = WriteContent(data);
        // A valid set of options, of which each case spoils one, so the expected line can only
        // come from that one. The profile case adds a fourth option instead of replacing one.
        var args = new Dictionary<string, string> { ["--player"] = "Brawler", ["--enemies"] = "Rival", ["--stage"] = "Stage" };
        args[option] = value;
        foreach (var verb in new[] { "fight", "simulate" })
        {
            // Both verbs must refuse with the same line; --headless is passed to fight alone.
            var r = Run(data, content, [verb, .. args.SelectMany(a => new[] { a.Key, a.Value }), .. verb == "fight" ? ["--headless"] : Array.Empty<string>()]);
            Assert.True(r.ExitCode == 1, r.ToString());
            Assert.Equal(line, r.Stderr.Trim());
        }
    }

    [Fact]
    public void Simulate_plays_the_seeds_one_after_another_from_both_starts_and_prints_the_totals()
    {
        using var data = Repo.TempFolder();
        var content = WriteContent(data);
        var r = Run(data, content, "simulate", "--player", "Brawler", "--enemies", "Rival", "--profile", "AIProfile-01", "--stage", "Stage",
            "--runs", "2", "--max-seconds", "40");
        Assert.True(r.ExitCode == 0, r.ToString());
        var lines = r.Stdout.Trim().Split('\n');
        // Each line is cut just after its first colon and space, which drops the outcome and keeps
        // the order under test: both starts of seed 1, then both of seed 2.
        Assert.Equal(["seed 1, Brawler as the player, from its own start: ", "seed 1, Brawler as the player, from the enemy's start: ",
            "seed 2, Brawler as the player, from its own start: ", "seed 2, Brawler as the player, from the enemy's start: "],
            lines.Take(4).Select(l => l[..(l.IndexOf(':') + 2)]));
        Assert.Equal("simulate: Brawler vs Rival (level 1, upgrades 0) on Stage, the player played by profile AIProfile-01, seeds 1…2 from both starts (4 fights)", lines[4]);
        // Who wins is left open; only the range from 0 to 4 and the wording are fixed.
        Assert.Matches(new Regex(@"^Brawler: won [0-4] of 4 \(\d+%, 95% interval \d+–\d+%\)$"), lines[5]);
        Assert.Matches(new Regex(@"^Rival: won [0-4] of 4 "), lines[6]);
        Assert.Matches(new Regex(@"^the player's seat won [0-4] of 4 .*; the player's start won [0-4] of 4 "), lines[7]);
        Assert.Matches(new Regex(@"^unfinished: [0-4]$"), lines[8]);
        Assert.StartsWith("fight length: ", lines[9]);
        Assert.StartsWith("damage per fight: Brawler dealt ", lines[10]);
        Assert.Matches(new Regex(@"^played in \d+\.\d s \(\d+\.\d fights a second\)$"), lines[11]);

        // With --as-given each seed is played from one start, so two runs are two fights. With
        // --quiet the lines per fight are gone and the heading comes first, at index 0.
        var once = Run(data, content, "simulate", "--player", "Brawler", "--enemies", "Rival", "--profile", "AIProfile-01", "--stage", "Stage",
            "--runs", "2", "--max-seconds", "40", "--as-given", "--quiet");
        Assert.True(once.ExitCode == 0, once.ToString());
        Assert.EndsWith("seeds 1…2 as given (2 fights)", once.Stdout.Trim().Split('\n')[0]);
    }
}
