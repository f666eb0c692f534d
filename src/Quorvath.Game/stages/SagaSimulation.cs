using System.Globalization;
using Quorvath.Platform.Content;

namespace Quorvath.Game;

/// <summary>How one main episode went in simulated play-throughs of a saga: the level it was met at, the tries it took.</summary>
public sealed record EpisodeFigures(string Label, string Name, int Playthroughs, int Reached, int WonFirstTry, double MeanTries,
    double MeanLevelAtEntry, int Gaveup)
{
    public string Line() => string.Create(CultureInfo.InvariantCulture,
        $"episode {Label} \"{Name}\": met at level {MeanLevelAtEntry:0.0} in {Reached} of {Playthroughs} play-throughs, won at the first try {WonFirstTry} ({(Reached == 0 ? 0 : 100.0 * WonFirstTry / Reached):0}%), {MeanTries:0.0} tries on average, given up {Gaveup}");
}

/// <summary>
/// Plays a saga's main episodes in order with one fighter that keeps its level and experience from fight to
/// fight, as a player going through the saga would (buying nothing), retrying a lost episode: what level each
/// episode is met at and how hard it is there.
/// </summary>
public static class SagaSimulation
{
    public static List<EpisodeFigures> Playthroughs(FightRequest request, ContentLibrary content, int playthroughs, int maxTries, double maxSeconds,
        ulong firstSeed = 1, Action<string>? eachFight = null, CancellationToken stop = default)
    {
        ArgumentNullException.ThrowIfNull(request);
        var saga = SagaEpisodes.FindSaga(content, request.Saga ?? "", out var problem) ?? throw new ArgumentException(problem, nameof(request));
        var mains = SagaEpisodes.Episodes(saga).Where(e => e.challengeType == ChallengeType.Main).ToList();
        var tries = mains.Select(_ => new List<(int Tries, long Level, bool Won)>()).ToList();
        var seed = firstSeed;
        for (var p = 0; p < playthroughs && !stop.IsCancellationRequested; p++)
        {
            var (level, exp) = (Math.Max(request.Level, 1), request.Exp);
            for (var k = 0; k < mains.Count && !stop.IsCancellationRequested; k++)
            {
                var entry = level;
                var won = false;
                var t = 0;
                while (!won && t < maxTries && !stop.IsCancellationRequested)
                {
                    t++;
                    var before = level;
                    var asked = request with { Episode = SagaEpisodes.Label(mains[k]), Level = level, Exp = exp };
                    var session = FightSession.Prepare(asked, content, out problem) ?? throw new ArgumentException(problem, nameof(request));
                    var name = session.PlayerName;
                    var result = FightSession.PlayHeadless(session, content, seed++, maxSeconds, stop, () =>
                    {
                        // What the fight left in the fighter's save: the next fight starts from there.
                        level = Math.Max(1, DataSystem.GetLong(name + DataSystem.DataKeys.level));
                        exp = DataSystem.GetLong(name + DataSystem.DataKeys.exp);
                    });
                    won = result.Won;
                    eachFight?.Invoke(string.Create(CultureInfo.InvariantCulture,
                        $"play-through {p + 1}, episode {SagaEpisodes.Label(mains[k])}, try {t} at level {before}: {result.Summary}; level {level} after"));
                }
                tries[k].Add((t, entry, won));
                if (!won) break;
            }
        }
        return [.. mains.Select((e, k) => new EpisodeFigures(SagaEpisodes.Label(e), e.episodeName, playthroughs, tries[k].Count,
            tries[k].Count(x => x.Won && x.Tries == 1), tries[k].Count == 0 ? 0 : tries[k].Average(x => x.Tries),
            tries[k].Count == 0 ? 0 : tries[k].Average(x => x.Level), tries[k].Count(x => !x.Won)))];
    }
}
