/*
 * Records a fight or a practice run through the real program, then hands the replay file to the
 * replay verb and checks its verdict. Written links the two steps: it takes the file's path from
 * the output of the recording run and proves that the file exists. Recording and replaying must
 * use the same content, so the helper Run passes an explicit content folder to both, or none to
 * both. The failing cases alter the recording or the content between the two steps.
 */
using System.Text.RegularExpressions;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Desktop;

/// <summary>Fights and practice runs record themselves; <c>quorvath replay</c> plays and checks the files, as the program.</summary>
public class ReplayVerbTests
{
    /// <summary>
    /// The fighters, profile and stage have to exist in the content written by
    /// FightVerbTests.WriteContent, so this list and that content change together.
    /// </summary>
    private static readonly string[] Fight = ["fight", "--player", "Brawler", "--enemies", "Rival", "--profile", "AIProfile-01", "--stage", "Stage", "--headless", "--seed", "3"];

    /// <summary>
    /// Null content leaves the option out, so the program's default content is used. The cast gives
    /// the conditional a type, which two bare collection expressions do not have.
    /// </summary>
    private static ProgramResult Run(TempFolder data, string? content, params string[] args) =>
        ProgramRunner.Run([.. args, .. content is null ? [] : (string[])["--content", content], "--data-dir", data.Path]);

    /// <summary>The replay the run says it wrote.</summary>
    private static string Written(ProgramResult r)
    {
        Assert.True(r.ExitCode == 0, r.ToString());
        // Accepts both wordings under which a run names its file. The path is matched as a run of
        // non-blank characters, so a data folder with a space in its path would not be found.
        var m = Regex.Match(r.Output, @"(?:replay: |Replay written: )(\S+\.replay)");
        Assert.True(m.Success, "No replay was written:\n" + r);
        Assert.True(File.Exists(m.Groups[1].Value));
        return m.Groups[1].Value;
    }

    [Fact]
    public void A_fight_records_itself_and_its_replay_checks_out_until_a_recorded_value_is_changed()
    {
        using var data = Repo.TempFolder();
        var content = FightVerbTests.WriteContent(data);
        var fight = Run(data, content, Fight);
        var file = Written(fight);
        Assert.Equal(Path.Combine(data.Path, "replays"), Path.GetDirectoryName(file));
        // The state printed by the fight itself is kept, so that the replay can be held to the
        // same end state and not just to its own verdict.
        var state = Regex.Match(fight.Stdout, "; state ([0-9a-f]{16})").Groups[1].Value;

        var verify = Run(data, content, "replay", file, "--verify");
        Assert.True(verify.ExitCode == 0, verify.ToString());
        Assert.Matches($@"^replay: .+ \(fight on Stage\) matches its recording: \d+ frames, \d+ checkpoints, state {state}; (won|lost) in ", verify.Stdout.Trim());

        // The recording says the rival had other health at its third checkpoint: the check names that frame and value.
        var lines = File.ReadAllLines(file);
        var third = Array.FindIndex(lines, l => l.StartsWith("checkpoint 180 ", StringComparison.Ordinal));
        // The search starts at the checkpoint found above, because earlier checkpoints have a
        // Rival entry too and changing one of those would move the reported frame.
        var rival = Array.FindIndex(lines, third, l => l.StartsWith("entry Rival ", StringComparison.Ordinal));
        var health = Regex.Match(lines[rival], @" health (\d+) ").Groups[1].Value;
        lines[rival] = lines[rival].Replace($" health {health} ", " health 1 ", StringComparison.Ordinal);
        File.WriteAllLines(file, lines);
        var departs = Run(data, content, "replay", file, "--verify");
        Assert.Equal(1, departs.ExitCode);
        // The checkpoints lie 60 frames apart, so 120 is the last one before the altered 180. The
        // time fits 179 steps of 1/60 s, which is 2.98 s. The replayed value must be the health
        // that stood in the file before the edit.
        Assert.Contains($"departs from the recording at frame 180 (2.98 s; the checkpoint at frame 120 still matched): Rival health: recorded 1, replayed {health}", departs.Stdout, StringComparison.Ordinal);
    }

    [Fact]
    public void A_replay_from_other_content_is_refused_with_one_clear_line()
    {
        using var data = Repo.TempFolder();
        var content = FightVerbTests.WriteContent(data);
        var file = Written(Run(data, content, Fight));
        var profile = Path.Combine(content, "Characters", "AIProfiles", "AIProfile-01.yaml");
        // Changes one number in the profile the fight used. The text must occur in the written
        // content, or the content stays the same and no refusal follows.
        File.WriteAllText(profile, File.ReadAllText(profile).Replace("actionTime: 1,", "actionTime: 2,", StringComparison.Ordinal));

        var r = Run(data, content, "replay", file, "--headless");
        Assert.Equal(1, r.ExitCode);
        // Nothing on stdout means that the refusal came before any result of playing.
        Assert.Equal("", r.Stdout);
        var line = Assert.Single(r.Stderr.Trim().Split('\n'));
        Assert.Matches($@"^quorvath: {Regex.Escape(file)} was recorded with other content \(content [0-9a-f]{{16}}; this content is [0-9a-f]{{16}}\), so it would not play the same; --anyway plays it regardless\.$", line);
    }

    // With autoplay the AI plays the player's fighter; played again without it, the fighter would stand.
    [Theory]
    [InlineData("--autoplay")]
    [InlineData("--autoplay", "2")]
    public void A_run_with_autoplay_replays_with_the_AI_at_the_controls(params string[] autoplay)
    {
        using var data = Repo.TempFolder();
        var file = Written(Run(data, null, ["--headless", "--scene", "Practice", "--frames", "240", "--seed", "4", .. autoplay]));
        // The replay command does not repeat --autoplay, so the AI's part has to come from the
        // recording.
        var verify = Run(data, null, "replay", file, "--verify");
        Assert.True(verify.ExitCode == 0, verify.ToString());
        // 240 frames with a checkpoint each 60 give 4.
        Assert.Contains("(game on Practice) matches its recording: 240 frames, 4 checkpoints", verify.Stdout, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void A_practice_run_records_itself_and_plays_again_in_the_window_and_headless()
    {
        // The test has no skip condition of its own, so a skip can only come from this call, which
        // therefore stands before the headless runs.
        var window = WindowTests.Window();
        using var data = Repo.TempFolder();
        var script = data.File("input.txt");
        File.WriteAllText(script, "0.3 axis Horizontal 1 for 0.5\n1.0 tap Attack\n1.3 tap Attack\n");
        var file = Written(Run(data, null, "--headless", "--scene", "Practice", "--frames", "150", "--seed", "8", "--input", script));
        Assert.Matches(@"-practice\.replay$", file);

        var verify = Run(data, null, "replay", file, "--verify");
        Assert.True(verify.ExitCode == 0, verify.ToString());
        // Checkpoints fall at frames 60 and 120; the 30 frames after the second do not make a
        // third.
        Assert.Contains("(game on Practice) matches its recording: 150 frames, 2 checkpoints", verify.Stdout, StringComparison.Ordinal);

        // The input script is not passed again, so the moves must come from the replay file. The
        // data folder is given by hand because this call does not go through Run.
        var shown = window(["replay", file, "--data-dir", data.Path]);
        Assert.True(shown.ExitCode == 0, shown.ToString());
        Assert.Contains("(game on Practice) matches its recording: 150 frames", shown.Stdout, StringComparison.Ordinal);
    }
}
