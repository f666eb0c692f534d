using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Quorvath.Desktop.Startup;
using Quorvath.Game;
using Quorvath.Platform;

namespace Quorvath.Desktop.Cli;

/// <summary>
/// <c>quorvath simulate …</c>: the fight of <c>quorvath fight</c> played N times headless with the player's fighter
/// played by the enemy AI too (seeds 1…N), then the win rate, the fight length and the damage per side.
/// </summary>
internal static class SimulateVerb
{
    public static Command Create(GlobalOptions global)
    {
        var o = new FightOptions();
        var runs = CheckedOptions.Whole("--runs", "How many fights (default 20).", 1, int.MaxValue);
        var playerProfile = new Option<string?>("--player-profile") { Description = "The AI profile that plays the player's fighter (default: the enemies' --profile).", HelpName = "RANK" };
        var maxSeconds = CheckedOptions.Seconds("--max-seconds", "Stop a fight not ended after S seconds of game time; it counts as unfinished (default 300).", FightVerb.MaxSeconds);
        var quiet = new Option<bool>("--quiet") { Description = "Print the totals only, not a line per fight." };

        var command = new Command("simulate", "Play one fight many times headless, both sides played by the AI (seeds 1…N; --seed S starts at S), and print the win rate, the fight length and the damage per side.");
        o.AddTo(command);
        foreach (var option in new Option[] { runs, playerProfile, maxSeconds, quiet }) command.Options.Add(option);
        command.SetAction(r =>
        {
            var library = FightOptions.OpenContent(r, global);
            var request = o.Request(r) with { PlayerProfile = r.GetValue(playerProfile)?.Trim() ?? o.Request(r).Profile };
            var session = FightSession.Prepare(request, library, out var problem) ?? throw new StartupError(problem);
            var first = r.GetValue(global.Seed) ?? 1;
            var n = r.GetValue(runs) ?? 20;
            var console = new ConsoleLogSink { MinimumLevel = LogLevel.Error };
            Log.AddSink(console);
            try
            {
                var clock = Stopwatch.StartNew();
                var report = FightSimulation.Run(request, library, n, r.GetValue(maxSeconds) ?? 300, first,
                    r.GetValue(quiet) ? null : (seed, result) => Console.Out.WriteLine($"seed {seed}: {result.Summary}; state {result.StateText}"), StopSignals.Token);
                var seconds = clock.Elapsed.TotalSeconds;
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"simulate: {FightVerb.Describe(session)} on {report.Stage}, the player played by profile {request.PlayerProfile}, seeds {first}…{first + (ulong)n - 1}"));
                foreach (var line in report.Lines()) Console.Out.WriteLine(line);
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"played in {seconds:0.0} s ({report.Runs / Math.Max(seconds, 1e-9):0.0} fights a second)"));
                if (!StopSignals.Requested) return ExitCodes.Ok;
                Console.Error.WriteLine($"simulate: stopped by {StopSignals.Description} after {report.Runs} of {n} fights; the figures above are of those.");
                return StopSignals.ExitCode;
            }
            finally
            {
                Log.RemoveSink(console);
                Engine.Uninstall();
            }
        });
        return command;
    }
}
