using System.Globalization;
using Quorvath.Platform.Content;

namespace Quorvath.Game;

/// <summary>What N headless plays of one fight came to; lengths are of the finished fights only.</summary>
public sealed record SimulationReport(string Stage, int Runs, int Wins, int Unfinished, double MeanSeconds, double SpreadSeconds,
    double MeanDealt, double MeanTaken)
{
    public double WinRate => Runs == 0 ? 0 : (double)Wins / Runs;

    public IEnumerable<string> Lines()
    {
        var c = CultureInfo.InvariantCulture;
        yield return string.Create(c, $"wins: {Wins}/{Runs} ({WinRate * 100:0}%), unfinished: {Unfinished}");
        yield return Runs - Unfinished > 0
            ? string.Create(c, $"fight length: mean {MeanSeconds:0.00} s, spread {SpreadSeconds:0.00} s")
            : "fight length: no fight finished";
        yield return string.Create(c, $"damage per fight: the player's side dealt {MeanDealt:0}, the enemies' side {MeanTaken:0}");
    }
}

/// <summary>
/// Plays one fight many times headless, seeds one after another, with the player's fighter played by the
/// enemy AI too, so a change to a fighter or a profile is measured by the game's own fights.
/// </summary>
public static class FightSimulation
{
    /// <summary>
    /// Plays <paramref name="runs"/> fights with seeds <paramref name="firstSeed"/>, firstSeed + 1, … The first run
    /// fixes the stage when the request names none, so every run is the same challenge. A stop ends the run in
    /// play at once; the report covers the fights played to the end before it.
    /// </summary>
    public static SimulationReport Run(FightRequest request, ContentLibrary content, int runs, double maxSeconds,
        ulong firstSeed = 1, Action<ulong, FightResult>? eachRun = null, CancellationToken stop = default)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (request.PlayerProfile is null) request = request with { PlayerProfile = request.Profile };
        var results = new List<FightResult>(runs);
        string? stage = request.Stage;
        for (var i = 0; i < runs && !stop.IsCancellationRequested; i++)
        {
            var session = FightSession.Prepare(request with { Stage = stage }, content, out var problem)
                ?? throw new ArgumentException(problem, nameof(request));
            var seed = firstSeed + (ulong)i;
            var result = FightSession.PlayHeadless(session, content, seed, maxSeconds, stop);
            if (stop.IsCancellationRequested) break;
            stage ??= session.StageName;
            results.Add(result);
            eachRun?.Invoke(seed, result);
        }
        return Summarize(stage ?? "", results);
    }

    public static SimulationReport Summarize(string stage, IReadOnlyList<FightResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var finished = results.Where(r => r.Finished).Select(r => r.Seconds).ToList();
        var mean = finished.Count > 0 ? finished.Average() : 0;
        var spread = finished.Count > 1 ? Math.Sqrt(finished.Sum(s => (s - mean) * (s - mean)) / (finished.Count - 1)) : 0;
        return new SimulationReport(stage, results.Count, results.Count(r => r.Won), results.Count(r => !r.Finished), mean, spread,
            results.Count > 0 ? results.Average(r => r.DamageDealt) : 0, results.Count > 0 ? results.Average(r => r.DamageTaken) : 0);
    }
}
