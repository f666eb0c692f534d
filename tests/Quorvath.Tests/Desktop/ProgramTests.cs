/*
 * Starts the built program as a child process and judges it by its exit code, its output and the
 * files it leaves behind. The runs of one test share a temporary data folder holding the save, log
 * and replays, so their order matters: a later command reads what an earlier one wrote there. Run
 * adds that folder to the command line, while tests that set environment variables, or must leave
 * the option out, call ProgramRunner directly. Journey builds on Run and turns the printed output
 * into the list of scenes visited. The expected exit codes are 0 for success, 1 for input that is
 * refused or broken, and 2 for a wrong command line.
 */
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Desktop;

/// <summary>The program run as a process, headless and through its command line: no display needed.</summary>
public class ProgramTests
{
    /// <summary>
    /// The folder option goes last because verbs such as save or fight have to stay the first
    /// argument.
    /// </summary>
    private static ProgramResult Run(TempFolder data, params string[] args) => ProgramRunner.Run([.. args, "--data-dir", data.Path]);

    /// <summary>A content folder in <paramref name="folder"/> whose only file is the first scene.</summary>
    internal static string FirstSceneContent(TempFolder folder, string yaml)
    {
        // Runs meant to play this scene name it with --scene Practice, after the file.
        // StopSignalTests builds its content here too, so a change of file name or layout reaches
        // beyond this class.
        var root = folder.File("content");
        Directory.CreateDirectory(Path.Combine(root, "Scenes"));
        File.WriteAllText(Path.Combine(root, "Scenes", "Practice.yaml"), yaml);
        return root;
    }

    private static string BrokenContent(TempFolder folder) => FirstSceneContent(folder, """
        children:
          - name: Ground
            components:
              ShapeRender: { shape: Plane }
        """);

    /// <summary>
    /// Both leftovers have to be in place before the program starts, because the test is about what
    /// start-up clears away.
    /// </summary>
    [Fact]
    public void Headless_run_plays_the_frames_logs_to_the_data_folder_and_quits()
    {
        using var data = Repo.TempFolder();
        // A half-written save a killed run left (no process has that id: ids stop far below it).
        var stale = data.File(".Saves.sav.2147483000.tmp");
        File.WriteAllText(stale, "half");
        // The program has not run yet, so the replays folder must be made by hand before a
        // leftover can be put in it.
        Directory.CreateDirectory(Path.Combine(data.Path, "replays"));
        var staleReplay = data.File(Path.Combine("replays", ".20261225T221626Z-practice.replay.2147483000.tmp"));
        File.WriteAllText(staleReplay, "half");
        var r = Run(data, "--headless", "--frames", "45", "--seed", "3");
        // Assert.True with the whole result as its message shows the program's output on failure,
        // where comparing only the codes would show two numbers.
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.False(File.Exists(stale));
        Assert.False(File.Exists(staleReplay));
        Assert.Contains("Ran 45 frames; scene 'Splash'", r.Stdout);
        Assert.Contains("Seed 3", r.Stdout);
        // An exception that is caught and printed need not change the exit code, so the output is
        // searched for one as well.
        Assert.DoesNotContain("caught exception", r.Stdout);
        var log = File.ReadAllText(Path.Combine(data.Path, "quorvath.log"));
        Assert.Contains($"Removed {stale}", log);
        Assert.Contains("Scene loaded: Splash", log);
        Assert.Contains("Ran 45 frames", log);
    }

    [Fact]
    public void Analytics_report_the_first_scene_to_the_configured_endpoint_and_a_remote_plain_http_one_is_refused()
    {
        // Three runs: reporting on, reporting not configured, and an endpoint that is refused.
        using var data = Repo.TempFolder();
        using var server = new LoopbackHttpServer();
        // The endpoint comes from the environment and the property from the command line, so one
        // run covers both ways of configuring.
        var r = ProgramRunner.Run(["--headless", "--frames", "30", "--data-dir", data.Path, "--analytics-property", "QV-9"],
            new Dictionary<string, string?> { ["QUORVATH_ANALYTICS_ENDPOINT"] = server.Endpoint });
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("Analytics on: one screen-view report per scene goes to 127.0.0.1", r.Stdout);
        // The request reaches the server from another process, so wait for its arrival before
        // looking at the targets.
        Assert.True(server.WaitFor(1));
        // The id in the report has to be the one kept in the data folder, so the expected address
        // is built from that file.
        var id = File.ReadAllText(Path.Combine(data.Path, "device-id")).Trim();
        // Only the start is compared, which leaves the value after "av=" open. Assert.Single also
        // proves that the run sent one report, not one per frame.
        Assert.StartsWith($"/collect?v=1&ul=en-us&t=appview&sr=1280x720&an=Quorvath&a=448166238&tid=QV-9&aid=org.quorvath.game&cid={id}&_u=.sB&av=",
            Assert.Single(server.Targets));

        // Null stands for a variable that is not set, so settings on the machine running the tests
        // should not turn reporting on here.
        var off = ProgramRunner.Run(["--headless", "--frames", "2", "--data-dir", data.Path],
            new Dictionary<string, string?> { ["QUORVATH_ANALYTICS_ENDPOINT"] = null, ["QUORVATH_ANALYTICS_PROPERTY"] = null });
        Assert.Contains("Analytics off: nothing is sent", off.Stdout);

        var refused = Run(data, "--headless", "--frames", "2", "--analytics-endpoint", "http://stats.example.org/collect");
        Assert.Equal(1, refused.ExitCode);
        Assert.Contains("Analytics: the analytics endpoint 'http://stats.example.org/collect' must use https", refused.Stderr);
    }

    /// <summary>
    /// Traced through the script: tap 1 leaves Splash, tap 2 leaves StartMenu, tap 3 picks the
    /// fighter without a scene change, Cancel opens MainMenu, and the next three taps lead through
    /// GameModeSelection and GameModeSagas into the fight. The last tap closes the moves list; from
    /// there autoplay has to win.
    /// </summary>
    [Fact]
    public void A_scripted_journey_from_the_first_screen_with_autoplay_wins_the_first_saga_episode_and_the_saga_menu_shows_it()
    {
        using var data = Repo.TempFolder();
        var script = data.File("journey.txt");
        File.WriteAllText(script, """
            # a fresh save: skip the splash, start, choose the first fighter, back to the main menu,
            # fight, sagas, the first episode (focused), then past the moves list
            0.3  tap  Submit
            0.8  tap  Submit
            1.3  tap  Submit
            1.8  tap  Cancel
            2.3  tap  Submit
            2.8  tap  Submit
            3.3  tap  Submit
            4.5  tap  Submit
            """);
        var scenes = Journey(data, script);
        // The run continues to its frame limit and may load further scenes, so only the first
        // eight count. A journey that stalls yields a shorter list and fails here.
        Assert.Equal(["Splash", "StartMenu", "CharacterSelection", "MainMenu", "GameModeSelection", "GameModeSagas", "Rocky Fields Day", "GameModeSagas"], scenes.Take(8));
        // The win is in the save: the saga's second episode is open.
        Assert.Equal("2", Run(data, "save", "get", "DeruTheEmberRoadSaga Progress", "int").Stdout.Trim());
    }

    [Fact]
    public void A_scripted_journey_from_the_first_screen_with_autoplay_buys_a_training_fight_plays_it_out_and_comes_back()
    {
        using var data = Repo.TempFolder();
        // A fresh save (no fighter chosen yet) that carries enough crystals for a training fight.
        Assert.Equal(0, Run(data, "--headless", "--frames", "2").ExitCode);
        Assert.Equal(0, Run(data, "save", "set", "Currency", "long", "100").ExitCode);
        var script = data.File("journey.txt");
        // Each short axis push moves the focus one step: two reach the training card, and a third,
        // in the selection scene, moves to the next fighter. The pushes are apart in time so that
        // they count as separate moves.
        File.WriteAllText(script, """
            # skip the splash, start, select the first fighter, back to the main menu, fight, over to the
            # training card, training, the next fighter along, buy, confirm, then past the moves list
            0.3  tap  Submit
            0.8  tap  Submit
            1.3  tap  Submit
            1.8  tap  Cancel
            2.3  tap  Submit
            2.8  axis Horizontal 1 for 0.1
            3.0  axis Horizontal 1 for 0.1
            3.3  tap  Submit
            3.8  axis Horizontal 1 for 0.1
            4.3  tap  Submit
            4.8  tap  Submit
            6.0  tap  Submit
            """);
        var scenes = Journey(data, script);
        // CharacterSelection comes twice: first to choose the player's own fighter, then as the
        // place where the training opponent is bought.
        Assert.Equal(["Splash", "StartMenu", "CharacterSelection", "MainMenu", "GameModeSelection", "CharacterSelection"], scenes.Take(6));
        // The stage is checked against the game's own list instead of one name, so adding or
        // reordering stages does not break the test.
        Assert.Contains(scenes[6], Quorvath.Game.GameSystem.levels);
        Assert.Equal("CharacterSelection", scenes[7]);
    }

    // Plays an input script from the first screen, the fights by the top AI profile; the scenes it went through.
    private static List<string> Journey(TempFolder data, string script)
    {
        // The fixed seed keeps the fights repeatable, and the 6000 frames have to cover the menus,
        // a whole fight and the return to the menu. A script that needs longer loses its last
        // scenes from the list.
        var r = Run(data, "--headless", "--frames", "6000", "--seed", "3", "--input", script, "--autoplay", "1000");
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.DoesNotContain("caught exception", r.Stdout);
        // "Scene loaded: Splash" becomes "Splash", in the order of loading. Trim also removes a
        // carriage return left by splitting at the line feed alone.
        return r.Stdout.Split('\n').Where(l => l.StartsWith("Scene loaded: ", StringComparison.Ordinal)).Select(l => l["Scene loaded: ".Length..].Trim()).ToList();
    }

    [Fact]
    public void The_save_verbs_edit_the_save_the_game_made_and_refuse_a_damaged_one()
    {
        using var data = Repo.TempFolder();
        // The save has to come from the game itself, because the dump below looks for an entry
        // that the save verb never wrote.
        Assert.Equal(0, Run(data, "--headless", "--frames", "2").ExitCode);
        var set = Run(data, "save", "set", "Currency", "long", "1500");
        Assert.True(set.ExitCode == 0, set.ToString());
        Assert.Equal("1500", Run(data, "save", "get", "Currency", "long").Stdout.Trim());
        // This entry stems from the game's first run, so finding it after the edit shows that
        // setting one value kept the others.
        Assert.Contains("\"DeruIs Available\" = true", Run(data, "save", "dump").Stdout);

        // Four bytes replace the whole save, so the dump must fail on reading it, with one line on
        // stderr in place of a trace.
        File.WriteAllBytes(Path.Combine(data.Path, "Saves.sav"), [0, 1, 2, 3]);
        var damaged = Run(data, "save", "dump");
        Assert.Equal(1, damaged.ExitCode);
        Assert.Single(damaged.Stderr.Trim().Split('\n'));
    }

    [Fact]
    public void An_input_script_with_a_seed_replays_exactly_and_both_change_the_outcome()
    {
        using var data = Repo.TempFolder();
        var script = data.File("turn.txt");
        File.WriteAllText(script, """
            # turn the relic one way, then the other
            0.10  axis  Horizontal  1   for 0.5
            0.80  axis  Horizontal  -1  for 0.2
            """);
        // The result is the state the run reports at its end, which lets whole runs be compared as
        // one value. The scene, the frame count and the data folder are the same for each call;
        // only the extra arguments differ.
        string State(params string[] extra) => Run(data, ["--scene", "Proving Ground", "--headless", "--frames", "90", .. extra]).State;

        // The equal pair shows that a run repeats. Dropping the script and then changing the seed,
        // one at a time, shows that each matters; without those two, a state that never changed
        // would pass.
        var first = State("--seed", "7", "--input", script);
        Assert.Equal(first, State("--seed", "7", "--input", script));
        Assert.NotEqual(first, State("--seed", "7"));
        Assert.NotEqual(first, State("--seed", "8", "--input", script));
    }

    [Theory]
    [InlineData("play")]
    [InlineData("check")]
    public void Broken_content_is_reported_with_file_and_line_and_no_stack_trace(string how)
    {
        using var data = Repo.TempFolder();
        var content = BrokenContent(data);
        // The same fault has to be reported alike by a game start and by the separate check, which
        // is run here without a data folder.
        var r = how == "play"
            ? Run(data, "--headless", "--frames", "5", "--content", content)
            : ProgramRunner.Run(["content", "check", "--content", content]);
        Assert.True(r.ExitCode == 1, r.ToString());
        Assert.Matches(@"Scenes/Practice\.yaml:4: .*unknown component 'ShapeRender'", r.Output);
        // The pattern is an indented line starting with "at ", the form of a .NET stack frame.
        Assert.DoesNotMatch(@"\n\s+at ", r.Output);
        Assert.DoesNotContain("Scene loaded", r.Output);
    }

    [Fact]
    public void Content_that_passed_the_check_is_not_checked_again_until_it_changes()
    {
        using var data = Repo.TempFolder();
        var content = BrokenContent(data);
        var scene = Path.Combine(content, "Scenes", "Practice.yaml");
        // Replaces the broken scene with a valid one, since the first run has to pass the check
        // before there is a pass to remember.
        File.WriteAllText(scene, "children:\n  - name: Ground\n    components:\n      ShapeRenderer: { shape: Plane }\n");
        string Log() => File.ReadAllText(Path.Combine(data.Path, "quorvath.log"));

        Assert.Equal(0, Run(data, "--headless", "--frames", "2", "--scene", "Practice", "--content", content).ExitCode);
        // The first run finds no earlier pass in the fresh data folder, so it must do the check
        // and leave the content-check file for the next run.
        Assert.DoesNotContain("not checked again", Log());
        Assert.True(File.Exists(Path.Combine(data.Path, "content-check")));
        Assert.Equal(0, Run(data, "--headless", "--frames", "2", "--scene", "Practice", "--content", content).ExitCode);
        Assert.Contains("unchanged since it last passed the check", Log());

        // Brings the unknown name back into the same file. The remembered pass must not cover the
        // edit, or the third run would start with broken content.
        File.WriteAllText(scene, File.ReadAllText(scene).Replace("ShapeRenderer", "ShapeRender", StringComparison.Ordinal));
        var broken = Run(data, "--headless", "--frames", "2", "--scene", "Practice", "--content", content);
        Assert.True(broken.ExitCode == 1, broken.ToString());
        Assert.Contains("unknown component 'ShapeRender'", broken.Output);
    }

    [Fact]
    public void The_shipped_content_passes_the_content_check()
    {
        // With no --content option the check reads the program's default content, so a mistake in
        // a real scene file fails this test.
        var r = ProgramRunner.Run(["content", "check"]);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("no problems", r.Stdout);
    }

    /// <summary>
    /// 1e39 is a well-formed number but lies beyond the largest float, about 3.4e38, so it is
    /// refused for its range and not its spelling.
    /// </summary>
    [Theory]
    [InlineData("0.5 hodl Block", "unknown verb 'hodl'")]
    [InlineData("0.5 tap Atack", "unknown button 'Atack'")]
    [InlineData("0.5 axis Horizontal 1e39", "axis value '1e39' is out of range")]
    public void An_input_script_error_names_its_file_and_line(string line, string problem)
    {
        using var data = Repo.TempFolder();
        var script = data.File("bad.txt");
        // A valid line and an empty one come first, so the bad line is number 3 only if empty
        // lines are counted.
        File.WriteAllText(script, $"0.1 tap Attack\n\n{line}\n");
        var r = Run(data, "--headless", "--frames", "5", "--input", script);
        Assert.True(r.ExitCode == 1, r.ToString());
        Assert.Contains($"{script}:3: {problem}", r.Stderr);
        Assert.DoesNotMatch(@"\n\s+at ", r.Output);
    }

    /// <summary>
    /// Null leaves the variable unset. A Wayland display alone does not help, since the window
    /// wants X11, and the last case names an X11 display expected to have no server behind it.
    /// </summary>
    [Theory]
    [InlineData(null, null, "No display")]
    [InlineData(null, "wayland-0", "No X11 display")]
    [InlineData(":31999", null, "Cannot connect to the display ':31999'")]
    public void Without_a_reachable_display_the_window_refuses_with_a_clear_message_instead_of_crashing(string? x11, string? wayland, string message)
    {
        using var data = Repo.TempFolder();
        var r = ProgramRunner.Run(["--frames", "5", "--data-dir", data.Path],
            new Dictionary<string, string?> { ["DISPLAY"] = x11, ["WAYLAND_DISPLAY"] = wayland });
        Assert.True(r.ExitCode == 1, r.ToString());
        Assert.Contains(message, r.Stderr);
        // The message also has to point to the way of running that needs no display.
        Assert.Contains("--headless", r.Stderr);
        Assert.DoesNotContain("Scene loaded", r.Stdout);
    }

    [Theory]
    // The list of scenes grows; the message names them and the first scene is among them.
    [InlineData("--headless --frames 2 --scene Nowhere", "There is no scene 'Nowhere'. Scenes: ")]
    [InlineData("--headless --frames 2 --scene Nowhere", "Splash")]
    [InlineData("--headless --frames 2 --input /nonexistent/script.txt", "does not exist")]
    [InlineData("--headless --frames 2 --content /nonexistent/content", "does not exist")]
    public void Bad_input_ends_with_one_readable_line_and_exit_code_1(string args, string message)
    {
        using var data = Repo.TempFolder();
        // Arguments are split at single spaces, so a case cannot hold a value containing a space.
        // These command lines are well formed but name things that do not exist, hence exit code 1
        // and not 2.
        var r = Run(data, args.Split(' '));
        Assert.True(r.ExitCode == 1, r.ToString());
        Assert.Contains(message, r.Stderr);
        Assert.DoesNotMatch(@"\n\s+at ", r.Output);
    }

    /// <summary>
    /// Some cases sit on a border: 10000 is one above the highest level, NaN parses as a
    /// floating-point number yet is refused, and 99999999999 is too large for a 32-bit integer but
    /// is reported as a range error, not as a malformed number.
    /// </summary>
    [Theory]
    [InlineData("--frames 0", "--frames must be at least 1")]
    [InlineData("--autoplay strong", "--autoplay takes a profile rank")]
    [InlineData("--size 1280", "not a size")]
    [InlineData("--size 100x100", "out of range")]
    [InlineData("--headless", "--headless needs --frames")]
    [InlineData("--screenshot shot.png", "--screenshot needs --frames")]
    [InlineData("--frames 2 --screenshot shot.jpg", "must end in .png")]
    [InlineData("--headless --frames 2 --screenshot shot.png", "cannot be used with --headless")]
    [InlineData("--windowed --fullscreen", "cannot be used together")]
    [InlineData("--seed minus-one", "--seed: 'minus-one' is not a whole number")]
    [InlineData("--headless --frames abc", "--frames: 'abc' is not a whole number")]
    [InlineData("--headless --frames 99999999999", "--frames must be at least 1")]
    [InlineData("--headless --frames 2 --fps abc", "--fps: 'abc' is not a whole number")]
    [InlineData("--headless --frames 2 --fps -1", "--fps must be at least 0")]
    [InlineData("fight --player Deru --enemies Ruzed --headless --level abc", "--level: 'abc' is not a whole number")]
    [InlineData("fight --player Deru --enemies Ruzed --headless --level 10000", "--level must be from 1 to 9999")]
    [InlineData("fight --player Deru --enemies Ruzed --headless --upgrade abc", "--upgrade: 'abc' is not a whole number")]
    [InlineData("fight --player Deru --enemies Ruzed --headless --max-seconds abc", "--max-seconds: 'abc' is not a number of seconds")]
    [InlineData("fight --player Deru --enemies Ruzed --headless --max-seconds NaN", "--max-seconds: 'NaN' is not a number of seconds")]
    [InlineData("simulate --player Deru --enemies Ruzed --runs abc", "--runs: 'abc' is not a whole number")]
    [InlineData("simulate --player Deru --enemies Ruzed --max-seconds abc", "--max-seconds: 'abc' is not a number of seconds")]
    [InlineData("simulate --player Deru --enemies Ruzed --max-seconds 0", "--max-seconds must be above 0")]
    public void Wrong_command_lines_are_usage_errors(string args, string message)
    {
        using var data = Repo.TempFolder();
        var r = Run(data, args.Split(' '));
        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.Contains(message, r.Stderr);
        Assert.True(r.Stderr.TrimEnd().Split('\n').Length == 1, "One wrong value is one line:\n" + r);
        // A missing log shows that the command line is judged before anything is set up in the
        // data folder.
        Assert.False(File.Exists(Path.Combine(data.Path, "quorvath.log")), "Nothing should start on a wrong command line.");
    }

    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--content")]
    public void An_empty_folder_option_is_refused_rather_than_read_as_the_default_folder(string option)
    {
        // Home points to an empty folder and the other two variables are unset, so a fallback to
        // the default data folder would leave its files here, where the last check finds them.
        using var home = Repo.TempFolder();
        // Run is not used because it would add a valid --data-dir, which would spoil the case
        // where that very option is empty.
        var r = ProgramRunner.Run(["--headless", "--frames", "2", option, ""],
            new Dictionary<string, string?> { ["HOME"] = home.Path, ["XDG_DATA_HOME"] = null, ["QUORVATH_DATA_DIR"] = null });
        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.Contains($"{option} needs a folder", r.Stderr);
        Assert.Empty(Directory.GetFileSystemEntries(home.Path));
    }
}
