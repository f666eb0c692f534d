/*
 * Plays many headless fights between AI fighters and prints the totals. Create's action builds one
 * request and then takes one of two ways: FightSimulation for a single fight over many seeds, or,
 * with --playthrough, SagaSimulation for a saga's episodes in order. Both run inside Simulating,
 * which attaches the console log, turns a stop signal into an exit code and uninstalls the engine
 * at the end.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Quorvath.Desktop.Startup;
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Content;

namespace Quorvath.Desktop.Cli;

/// <summary>
/// <c>quorvath simulate …</c>: the fight of <c>quorvath fight</c> played headless for N seeds with the player's fighter
/// played by the enemy AI too, each seed from both seats and both sides unless asked otherwise, then each side's
/// win rate with its interval, what the seat and the side are worth, the fight length and the damage per side.
/// </summary>
internal static class SimulateVerb
{
    public static Command Create(GlobalOptions global)
    {
        var playthrough = new Option<bool>("--playthrough") { Description = "With --saga: play its main episodes in order, --runs times, one fighter carrying its level and experience from fight to fight (buying nothing) and retrying a lost episode; print the level each episode is met at and the tries it takes." };
        var tries = CheckedOptions.Whole("--tries", "With --playthrough: give up an episode after N lost tries (default 5).", 1, 1000);
        // Handing the option over makes the shared validator accept --saga without --episode.
        // AddTo does not register it, so it is added with the other options below.
        var o = new FightOptions { Playthrough = playthrough };
        var runs = CheckedOptions.Whole("--runs", "How many seeds (default 20), each played from both seats and both starts unless --as-given.", 1, int.MaxValue);
        var playerProfile = new Option<string?>("--player-profile") { Description = "The AI profile that plays the player's fighter (default: the enemies' --profile).", HelpName = "RANK" };
        var maxSeconds = CheckedOptions.Seconds("--max-seconds", "Stop a fight not ended after S seconds of game time; it counts as unfinished (default 300).", FightVerb.MaxSeconds);
        var quiet = new Option<bool>("--quiet") { Description = "Print the totals only, not a line per fight." };
        var asGiven = new Option<bool>("--as-given") { Description = "Play each seed once, as given: the player's fighter in the player's seat, from its own start." };

        var command = new Command("simulate", "Play one fight for many seeds headless, both sides played by the AI (seeds 1…N; --seed S starts at S), each seed from both seats (a lone playable enemy) and both starts, and print each side's win rate with its 95% interval, the fight length and the damage per side.");
        o.AddTo(command);
        foreach (var option in new Option[] { runs, playerProfile, maxSeconds, quiet, asGiven, playthrough, tries }) command.Options.Add(option);
        command.SetAction(r =>
        {
            var library = FightOptions.OpenContent(r, global);
            var given = o.Request(r);
            // The player's side needs an AI profile here, so a missing --player-profile falls back
            // to the enemies' profile, which itself defaults to "1". In fight the same value stays
            // null.
            var request = given with { PlayerProfile = r.GetValue(playerProfile)?.Trim() ?? given.Profile };
            var first = r.GetValue(global.Seed) ?? 1;
            var n = r.GetValue(runs) ?? 20;
            var limit = r.GetValue(maxSeconds) ?? 300;
            // Branches off before Prepare, because a play-through names a saga but no episode, so
            // there is no single fight to prepare.
            if (r.GetValue(playthrough)) return Playthrough(library, request, first, n, r.GetValue(tries) ?? 5, limit, r.GetValue(quiet));
            // This session is not played: it checks the request before the first fight and
            // supplies the names for the printed lines. FightSimulation gets the request itself.
            var session = FightSession.Prepare(request, library, out var problem) ?? throw new StartupError(problem);
            return Simulating(() =>
            {
                var clock = Stopwatch.StartNew();
                // A null callback prints no line per fight. The stop token lets a signal end the
                // run early, with the report covering the fights played so far.
                var report = FightSimulation.Run(request, library, n, limit, first,
                    r.GetValue(quiet) ? null : fight => Console.Out.WriteLine(fight.Line(session.PlayerName, session.EnemiesName)),
                    bothWays: !r.GetValue(asGiven), stop: StopSignals.Token);
                var seconds = clock.Elapsed.TotalSeconds;
                // The last seed is first + n - 1, so --seed 5 --runs 20 prints 5…24. This is the
                // range asked for, also when a signal ended the run early; the fight count tells
                // how many were played.
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"simulate: {FightVerb.Describe(session)} on {report.Stage}, the player played by profile {request.PlayerProfile}, seeds {first}…{first + (ulong)n - 1} {report.Plays} ({report.Fights} fights)"));
                foreach (var line in report.Lines()) Console.Out.WriteLine(line);
                // The floor of 1e-9 avoids dividing by zero when almost no time has passed. For
                // example, 40 fights in 8 s print as 5.0 a second.
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"played in {seconds:0.0} s ({report.Fights / Math.Max(seconds, 1e-9):0.0} fights a second)"));
                // Completes the sentence that Simulating prints after a stop signal, and is
                // dropped on a normal end.
                return $" after {report.Fights} fights; the figures above are of those.";
            });
        });
        return command;
    }

    private static int Playthrough(ContentLibrary library, FightRequest request, ulong first, int n, int tries, double limit, bool quiet)
    {
        // Looks the saga up only to reject an unknown name before the log sink is added; the
        // simulation receives the name through the request.
        if (SagaEpisodes.FindSaga(library, request.Saga ?? "", out var problem) is null) throw new StartupError(problem);
        return Simulating(() =>
        {
            var clock = Stopwatch.StartNew();
            // Progress lines go straight to the console as they come unless quiet, while the
            // figures are printed together once the run returns.
            var figures = SagaSimulation.Playthroughs(request, library, n, tries, limit, first,
                quiet ? null : Console.Out.WriteLine, StopSignals.Token);
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"simulate: {n} play-throughs of {request.Saga} by {request.Player} from level {request.Level} (upgrades {request.Upgrade}{(request.UnlockAll ? ", everything open" : "")}), the player played by profile {request.PlayerProfile}, seeds from {first}"));
            foreach (var f in figures) Console.Out.WriteLine(f.Line());
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"played in {clock.Elapsed.TotalSeconds:0.0} s"));
            return "; the figures above are of the fights played.";
        });
    }

    // Fights log only their errors to the console; a stop says what the figures printed cover.
    private static int Simulating(Func<string> play)
    {
        var console = new ConsoleLogSink { MinimumLevel = LogLevel.Error };
        Log.AddSink(console);
        try
        {
            // An exception from play skips the exit codes and passes to the caller, but the
            // finally block still detaches the sink and uninstalls the engine.
            var coverage = play();
            // The signal is checked after play has returned, so the figures gathered up to the
            // stop are already printed. They go to standard output and the stop notice to standard
            // error, which keeps redirected results free of it.
            if (!StopSignals.Requested) return ExitCodes.Ok;
            Console.Error.WriteLine($"simulate: stopped by {StopSignals.Description}{coverage}");
            return StopSignals.ExitCode;
        }
        finally
        {
            Log.RemoveSink(console);
            Engine.Uninstall();
        }
    }
}
