using System.Globalization;
using Quorvath.Platform.Content;

namespace Quorvath.Game;

/// <summary>One headless play of a seed: who sat in the player's seat, which side it started on, and how it went.</summary>
/// <param name="Swapped">The enemy's fighter sat in the player's seat and the player's fighter was the enemy.</param>
/// <param name="StartsSwapped">The player's seat started where the first enemy comes in, and that enemy at the player's start.</param>
public sealed record SimulatedFight(ulong Seed, bool Swapped, bool StartsSwapped, FightResult Result)
{
    /// <summary>Whether the side of the request's player fighter won (it sits in the enemy seat when swapped).</summary>
    public bool PlayerSideWon => Swapped ? Result.Finished && !Result.Won : Result.Won;

    public bool EnemySideWon => Swapped ? Result.Won : Result.Finished && !Result.Won;

    /// <summary>Whether the fighter that started at the player's start (on the floor, to the left) won.</summary>
    public bool PlayerStartWon => StartsSwapped ? Result.Finished && !Result.Won : Result.Won;

    /// <summary>Damage the request's player fighter's side dealt, whatever seat it sat in.</summary>
    public long PlayerSideDealt => Swapped ? Result.DamageTaken : Result.DamageDealt;

    public long EnemySideDealt => Swapped ? Result.DamageDealt : Result.DamageTaken;

    public string Line(string playerName, string enemiesName) =>
        $"seed {Seed}, {(Swapped ? enemiesName : playerName)} as the player, from {(StartsSwapped ? "the enemy's start" : "its own start")}: {Result.Summary}; state {Result.StateText}";
}

/// <summary>A share of wins with its 95 % (Wilson score) interval.</summary>
public readonly record struct WinShare(int Wins, int Of)
{
    public double Rate => Of == 0 ? 0 : (double)Wins / Of;

    /// <summary>The 95 % interval of the rate (Wilson's, which stays inside 0–1 and is fair near the ends).</summary>
    public (double Low, double High) Interval
    {
        get
        {
            if (Of == 0) return (0, 1);
            const double z = 1.959964;
            double n = Of, p = Rate, z2 = z * z;
            var centre = (p + z2 / (2 * n)) / (1 + z2 / n);
            var half = z * Math.Sqrt(p * (1 - p) / n + z2 / (4 * n * n)) / (1 + z2 / n);
            return (Math.Max(0, centre - half), Math.Min(1, centre + half));
        }
    }

    public override string ToString()
    {
        var (low, high) = Interval;
        return string.Create(CultureInfo.InvariantCulture, $"won {Wins} of {Of} ({Rate * 100:0}%, 95% interval {low * 100:0}–{high * 100:0}%)");
    }
}

/// <summary>What the headless plays of one fight came to; lengths are of the finished fights only.</summary>
/// <param name="PlayerName">The request's player fighter.</param>
/// <param name="EnemiesName">The request's enemies, as one side.</param>
/// <param name="SeatsSwapped">Each seed was also played with the two fighters in each other's seat.</param>
/// <param name="StartsSwapped">Each seed was also played with the player's seat starting where the first enemy comes in.</param>
/// <param name="PlayerStart">Wins of whoever started at the player's start point (on the floor, to the left).</param>
public sealed record SimulationReport(string Stage, string PlayerName, string EnemiesName, bool SeatsSwapped, bool StartsSwapped,
    WinShare PlayerSide, WinShare EnemySide, WinShare PlayerSeat, WinShare PlayerStart, int Unfinished,
    double MeanSeconds, double SpreadSeconds, double MeanPlayerSideDealt, double MeanEnemySideDealt)
{
    public int Fights => PlayerSide.Of;

    public bool IsMirror => PlayerName == EnemiesName;

    /// <summary>How each seed was played, for the heading.</summary>
    public string Plays => (SeatsSwapped, StartsSwapped) switch
    {
        (true, true) => "from both seats and both starts",
        (false, true) => "from both starts",
        (true, false) => "from both seats",
        _ => "as given",
    };

    public IEnumerable<string> Lines()
    {
        var c = CultureInfo.InvariantCulture;
        // A mirror's two sides are one fighter: what is left to read is what the seat and the start are worth.
        if (!IsMirror)
        {
            yield return $"{PlayerName}: {PlayerSide}";
            yield return $"{EnemiesName}: {EnemySide}";
        }
        yield return $"the player's seat {PlayerSeat}" + (StartsSwapped ? $"; the player's start {PlayerStart}" : "");
        yield return $"unfinished: {Unfinished}";
        yield return Fights - Unfinished > 0
            ? string.Create(c, $"fight length: mean {MeanSeconds:0.00} s, spread {SpreadSeconds:0.00} s")
            : "fight length: no fight finished";
        yield return IsMirror
            ? string.Create(c, $"damage per fight: the player's fighter dealt {MeanPlayerSideDealt:0}, the enemy {MeanEnemySideDealt:0}")
            : string.Create(c, $"damage per fight: {PlayerName} dealt {MeanPlayerSideDealt:0}, {EnemiesName} {MeanEnemySideDealt:0}");
    }
}

/// <summary>
/// Plays one fight many times headless, seeds one after another, with the player's fighter played by the
/// enemy AI too, so a change to a fighter or a profile is measured by the game's own fights. The player's seat
/// starts on the floor while the enemies drop in, so by default each seed is played from both seats (when the
/// other side is one playable fighter) and from both starts: the fighters' figures then measure the fighters,
/// and the seat's and the start's figures say what those are worth.
/// </summary>
public static class FightSimulation
{
    /// <summary>
    /// Plays seeds <paramref name="firstSeed"/>, firstSeed + 1, … (<paramref name="runs"/> of them), each in every
    /// seat and start <paramref name="bothWays"/> asks for. The first fight fixes the stage when the request names
    /// none, so every fight is the same challenge. A stop ends the fight in play at once; the report covers the
    /// fights played to the end before it.
    /// </summary>
    public static SimulationReport Run(FightRequest request, ContentLibrary content, int runs, double maxSeconds,
        ulong firstSeed = 1, Action<SimulatedFight>? eachFight = null, bool bothWays = true, CancellationToken stop = default)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (request.PlayerProfile is null) request = request with { PlayerProfile = request.Profile };
        var first = FightSession.Prepare(request, content, out var problem) ?? throw new ArgumentException(problem, nameof(request));
        var seats = bothWays && CanSwapSeats(first, content);
        var fights = new List<SimulatedFight>(runs * 4);
        var stage = request.Stage;
        for (var i = 0; i < runs && !stop.IsCancellationRequested; i++)
        {
            var seed = firstSeed + (ulong)i;
            foreach (var swapped in seats ? [false, true] : (bool[])[false])
                foreach (var starts in bothWays ? [false, true] : (bool[])[false])
                {
                    if (stop.IsCancellationRequested) break;
                    var asked = (swapped ? Swap(request) : request) with { Stage = stage, SwapStarts = starts };
                    var session = FightSession.Prepare(asked, content, out problem) ?? throw new ArgumentException(problem, nameof(request));
                    var result = FightSession.PlayHeadless(session, content, seed, maxSeconds, stop);
                    if (stop.IsCancellationRequested) break;
                    var fight = new SimulatedFight(seed, swapped, starts, result);
                    stage ??= session.StageName;
                    fights.Add(fight);
                    eachFight?.Invoke(fight);
                }
        }
        return Summarize(stage ?? "", first.PlayerName, first.EnemiesName, seats, bothWays, fights);
    }

    // Only a lone enemy that a player could pick can take the player's seat; a mirror gains nothing by it, and a
    // saga episode is its own side of the fight.
    private static bool CanSwapSeats(FightSession session, ContentLibrary content) =>
        session.EpisodeTemplate is null && session.EnemyTemplates.Count == 1 && session.EnemiesName != session.PlayerName
        && FightSession.Prepare(Swap(session.Request), content, out _) is not null;

    // Each fighter keeps its own profile in the other seat.
    private static FightRequest Swap(FightRequest r) =>
        r with { Player = r.Enemies[0], Enemies = [r.Player], Profile = r.PlayerProfile ?? r.Profile, PlayerProfile = r.Profile };

    public static SimulationReport Summarize(string stage, string playerName, string enemiesName, bool seatsSwapped, bool startsSwapped,
        IReadOnlyList<SimulatedFight> fights)
    {
        ArgumentNullException.ThrowIfNull(fights);
        var finished = fights.Where(f => f.Result.Finished).Select(f => f.Result.Seconds).ToList();
        var mean = finished.Count > 0 ? finished.Average() : 0;
        var spread = finished.Count > 1 ? Math.Sqrt(finished.Sum(s => (s - mean) * (s - mean)) / (finished.Count - 1)) : 0;
        var n = fights.Count;
        return new SimulationReport(stage, playerName, enemiesName, seatsSwapped, startsSwapped,
            new WinShare(fights.Count(f => f.PlayerSideWon), n), new WinShare(fights.Count(f => f.EnemySideWon), n),
            new WinShare(fights.Count(f => f.Result.Won), n), new WinShare(fights.Count(f => f.PlayerStartWon), n),
            fights.Count(f => !f.Result.Finished), mean, spread,
            n > 0 ? fights.Average(f => f.PlayerSideDealt) : 0, n > 0 ? fights.Average(f => f.EnemySideDealt) : 0);
    }
}
