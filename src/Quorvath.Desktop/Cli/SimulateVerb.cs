using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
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
        var runs = new Option<int?>("--runs") { Description = "How many fights (default 20).", HelpName = "N" };
        var playerProfile = new Option<string?>("--player-profile") { Description = "The AI profile that plays the player's fighter (default: the enemies' --profile).", HelpName = "RANK" };
        var maxSeconds = new Option<double?>("--max-seconds") { Description = "Stop a fight not ended after S seconds of game time; it counts as unfinished (default 300).", HelpName = "S" };
        var quiet = new Option<bool>("--quiet") { Description = "Print the totals only, not a line per fight." };

        var command = new Command("simulate", "Play one fight many times headless, both sides played by the AI (seeds 1…N; --seed S starts at S), and print the win rate, the fight length and the damage per side.");
        o.AddTo(command);
        foreach (var option in new Option[] { runs, playerProfile, maxSeconds, quiet }) command.Options.Add(option);
        command.Validators.Add(r =>
        {
            if (r.GetValue(runs) is < 1) r.AddError("--runs must be at least 1.");
            if (r.GetValue(maxSeconds) is <= 0) r.AddError("--max-seconds must be above 0.");
        });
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
                    r.GetValue(quiet) ? null : (seed, result) => Console.Out.WriteLine($"seed {seed}: {result.Summary}; state {result.StateText}"));
                var seconds = clock.Elapsed.TotalSeconds;
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"simulate: {FightVerb.Describe(session)} on {report.Stage}, the player played by profile {request.PlayerProfile}, seeds {first}…{first + (ulong)n - 1}"));
                foreach (var line in report.Lines()) Console.Out.WriteLine(line);
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"played in {seconds:0.0} s ({n / Math.Max(seconds, 1e-9):0.0} fights a second)"));
                return ExitCodes.Ok;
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
