using Quorvath.Tests.Support;

namespace Quorvath.Tests.Desktop;

/// <summary>The program run as a process, headless and through its command line: no display needed.</summary>
public class ProgramTests
{
    private static ProgramResult Run(TempFolder data, params string[] args) => ProgramRunner.Run([.. args, "--data-dir", data.Path]);

    private static string BrokenContent(TempFolder folder)
    {
        var root = folder.File("content");
        Directory.CreateDirectory(Path.Combine(root, "Scenes"));
        File.WriteAllText(Path.Combine(root, "Scenes", "Practice.yaml"), """
            children:
              - name: Ground
                components:
                  ShapeRender: { shape: Plane }
            """);
        return root;
    }

    [Fact]
    public void Headless_run_plays_the_frames_logs_to_the_data_folder_and_quits()
    {
        using var data = Repo.TempFolder();
        var r = Run(data, "--headless", "--frames", "45", "--seed", "3");
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("Ran 45 frames; scene 'Practice'", r.Stdout);
        Assert.Contains("Seed 3", r.Stdout);
        Assert.DoesNotContain("caught exception", r.Stdout);
        var log = File.ReadAllText(Path.Combine(data.Path, "quorvath.log"));
        Assert.Contains("Scene loaded: Practice", log);
        Assert.Contains("Ran 45 frames", log);
    }

    [Fact]
    public void The_save_verbs_edit_the_save_the_game_made_and_refuse_a_damaged_one()
    {
        using var data = Repo.TempFolder();
        Assert.Equal(0, Run(data, "--headless", "--frames", "2").ExitCode);
        var set = Run(data, "save", "set", "Currency", "long", "1500");
        Assert.True(set.ExitCode == 0, set.ToString());
        Assert.Equal("1500", Run(data, "save", "get", "Currency", "long").Stdout.Trim());
        Assert.Contains("\"DeruIs Available\" = true", Run(data, "save", "dump").Stdout);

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
        string State(params string[] extra) => Run(data, ["--scene", "Proving Ground", "--headless", "--frames", "90", .. extra]).State;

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
        var r = how == "play"
            ? Run(data, "--headless", "--frames", "5", "--content", content)
            : ProgramRunner.Run(["content", "check", "--content", content]);
        Assert.True(r.ExitCode == 1, r.ToString());
        Assert.Matches(@"Scenes/Practice\.yaml:4: .*unknown component 'ShapeRender'", r.Output);
        Assert.DoesNotMatch(@"\n\s+at ", r.Output);
        Assert.DoesNotContain("Scene loaded", r.Output);
    }

    [Fact]
    public void Content_that_passed_the_check_is_not_checked_again_until_it_changes()
    {
        using var data = Repo.TempFolder();
        var content = BrokenContent(data);
        var scene = Path.Combine(content, "Scenes", "Practice.yaml");
        File.WriteAllText(scene, "children:\n  - name: Ground\n    components:\n      ShapeRenderer: { shape: Plane }\n");
        string Log() => File.ReadAllText(Path.Combine(data.Path, "quorvath.log"));

        Assert.Equal(0, Run(data, "--headless", "--frames", "2", "--content", content).ExitCode);
        Assert.DoesNotContain("not checked again", Log());
        Assert.True(File.Exists(Path.Combine(data.Path, "content-check")));
        Assert.Equal(0, Run(data, "--headless", "--frames", "2", "--content", content).ExitCode);
        Assert.Contains("unchanged since it last passed the check", Log());

        File.WriteAllText(scene, File.ReadAllText(scene).Replace("ShapeRenderer", "ShapeRender", StringComparison.Ordinal));
        var broken = Run(data, "--headless", "--frames", "2", "--content", content);
        Assert.True(broken.ExitCode == 1, broken.ToString());
        Assert.Contains("unknown component 'ShapeRender'", broken.Output);
    }

    [Fact]
    public void The_shipped_content_passes_the_content_check()
    {
        var r = ProgramRunner.Run(["content", "check"]);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("no problems", r.Stdout);
    }

    [Fact]
    public void An_input_script_error_names_its_file_and_line()
    {
        using var data = Repo.TempFolder();
        var script = data.File("bad.txt");
        File.WriteAllText(script, "0.1 tap Attack\n\n0.5 hodl Block\n");
        var r = Run(data, "--headless", "--frames", "5", "--input", script);
        Assert.True(r.ExitCode == 1, r.ToString());
        Assert.Contains($"{script}:3: unknown verb 'hodl'", r.Stderr);
        Assert.DoesNotMatch(@"\n\s+at ", r.Output);
    }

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
        Assert.Contains("--headless", r.Stderr);
        Assert.DoesNotContain("Scene loaded", r.Stdout);
    }

    [Theory]
    // The list of scenes grows; the message names them and the first scene is among them.
    [InlineData("--headless --frames 2 --scene Nowhere", "There is no scene 'Nowhere'. Scenes: ")]
    [InlineData("--headless --frames 2 --scene Nowhere", "Practice")]
    [InlineData("--headless --frames 2 --input /nonexistent/script.txt", "does not exist")]
    [InlineData("--headless --frames 2 --content /nonexistent/content", "does not exist")]
    public void Bad_input_ends_with_one_readable_line_and_exit_code_1(string args, string message)
    {
        using var data = Repo.TempFolder();
        var r = Run(data, args.Split(' '));
        Assert.True(r.ExitCode == 1, r.ToString());
        Assert.Contains(message, r.Stderr);
        Assert.DoesNotMatch(@"\n\s+at ", r.Output);
    }

    [Theory]
    [InlineData("--frames 0", "--frames must be at least 1")]
    [InlineData("--size 1280", "not a size")]
    [InlineData("--size 100x100", "out of range")]
    [InlineData("--headless", "--headless needs --frames")]
    [InlineData("--screenshot shot.png", "--screenshot needs --frames")]
    [InlineData("--frames 2 --screenshot shot.jpg", "must end in .png")]
    [InlineData("--headless --frames 2 --screenshot shot.png", "cannot be used with --headless")]
    [InlineData("--windowed --fullscreen", "cannot be used together")]
    [InlineData("--seed minus-one", "minus-one")]
    public void Wrong_command_lines_are_usage_errors(string args, string message)
    {
        using var data = Repo.TempFolder();
        var r = Run(data, args.Split(' '));
        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.Contains(message, r.Stderr);
        Assert.False(File.Exists(Path.Combine(data.Path, "quorvath.log")), "Nothing should start on a wrong command line.");
    }
}
