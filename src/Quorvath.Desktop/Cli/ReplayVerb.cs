/*
 * Maps the replay command line onto a ReplayRequest and hands it to ReplayPlayback.Run, whose
 * result is the exit code. The only rule checked here is that no seed is given; loading the file,
 * comparing versions and playing are left to the playback.
 */
using System.CommandLine;
using Quorvath.Desktop.Startup;

namespace Quorvath.Desktop.Cli;

/// <summary>
/// <c>quorvath replay FILE</c>: plays a recorded fight or practice run again, in the window or <c>--headless</c>;
/// <c>--verify</c> checks it against its recording and names the first frame where it departs and what differed.
/// </summary>
internal static class ReplayVerb
{
    public static Command Create(GlobalOptions global)
    {
        var file = new Argument<string>("FILE") { Description = "A replay file (the data folder's replays/ keeps the last 50)." };
        var headless = new Option<bool>("--headless") { Description = "No window: play it through headless and say whether it matched." };
        var verify = new Option<bool>("--verify") { Description = "Check it against its recording (headless); exit code 1 and the first frame that differs when it departs." };
        var anyway = new Option<bool>("--anyway") { Description = "Play it even when its content or version differ from this program's." };
        // No default is filled in, unlike in fight: a null size reaches the request, which lets
        // the recording's size apply.
        var size = CommandLine.SizeOption("Window size (default: the recording's).");
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Play it full screen." };

        var command = new Command("replay", "Play a replay again: the recorded run, from the same start, seed and input. It says so when the content or version differ from the recording.");
        command.Arguments.Add(file);
        foreach (var o in new Option[] { headless, verify, anyway, size, fullscreen }) command.Options.Add(o);
        // The seed option is global, so the parser accepts it here and it has to be refused by
        // hand. The test is for null, so --seed 0 is refused as well.
        command.Validators.Add(r =>
        {
            if (r.GetValue(global.Seed) is not null) r.AddError("--seed cannot be used with replay: the replay has its own.");
        });
        // The arguments are positional and three bools follow one another, so a swapped pair would
        // still compile: headless, verify, anyway.
        command.SetAction(r => ReplayPlayback.Run(new ReplayRequest(r.GetValue(file)!, r.GetValue(headless), r.GetValue(verify), r.GetValue(anyway),
            r.GetValue(size), r.GetValue(fullscreen), r.GetValue(global.DataDir), r.GetValue(global.Content))));
        return command;
    }
}
