using System.Globalization;
using Quorvath.Platform.Content;
using Quorvath.Platform.Replays;

namespace Quorvath.Game;

/// <summary>A fight started without menus, as a replay records it and starts it again.</summary>
public static class FightReplay
{
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    /// <summary>The replay header of a fight: the request as asked (a stage left to the seed stays so), and the seed.</summary>
    public static Replay Header(FightRequest request, ulong seed, ContentLibrary content)
    {
        ArgumentNullException.ThrowIfNull(request);
        var header = StageReplays.Header(Replay.FightKind, seed, content);
        var start = header.Start;
        start.Add(new("player", request.Player));
        foreach (var enemy in request.Enemies) start.Add(new("enemy", enemy));
        start.Add(new("level", request.Level.ToString(C)));
        start.Add(new("upgrade", request.Upgrade.ToString(C)));
        start.Add(new("profile", request.Profile));
        // Empty: drawn with the seed when the fight begins, as it was when it was recorded.
        start.Add(new("stage", request.Stage ?? ""));
        start.Add(new("player-profile", request.PlayerProfile ?? ""));
        start.Add(new("unlock-all", request.UnlockAll ? "yes" : "no"));
        // These change how the fight plays (health topped up, the two starts swapped): a replay without them departs.
        if (request.Endless) start.Add(new("endless", "yes"));
        if (request.SwapStarts) start.Add(new("swap-starts", "yes"));
        // A saga episode brings its own waves in place of the enemies.
        if (request.Saga is { } saga)
        {
            start.Add(new("saga", saga));
            start.Add(new("episode", request.Episode ?? ""));
        }
        if (request.Exp > 0) start.Add(new("exp", request.Exp.ToString(C)));
        return header;
    }

    /// <summary>The request a fight replay was recorded with; null with the problem when the replay holds none.</summary>
    public static FightRequest? Request(Replay replay, out string problem)
    {
        ArgumentNullException.ThrowIfNull(replay);
        problem = "";
        if (replay.Kind != Replay.FightKind) { problem = "the replay is not of a fight"; return null; }
        var player = replay.StartValue("player");
        var enemies = replay.Start.Where(p => p.Key == "enemy").Select(p => p.Value).ToList();
        var saga = replay.StartValue("saga") is { Length: > 0 } s ? s : null;
        if (string.IsNullOrWhiteSpace(player) || (enemies.Count == 0 && saga is null)) { problem = "the replay does not say who fought"; return null; }
        if (!long.TryParse(replay.StartValue("level"), NumberStyles.None, C, out var level) || level < 1
            || !long.TryParse(replay.StartValue("upgrade"), NumberStyles.None, C, out var upgrade))
        {
            problem = "the replay's fighter level or upgrades are not whole numbers";
            return null;
        }
        var exp = 0L;
        if (replay.StartValue("exp") is { Length: > 0 } expText && !long.TryParse(expText, NumberStyles.None, C, out exp))
        {
            problem = "the replay's experience is not a whole number";
            return null;
        }
        return new FightRequest
        {
            Player = player,
            Enemies = enemies,
            Level = level,
            Upgrade = upgrade,
            Profile = replay.StartValue("profile") is { Length: > 0 } profile ? profile : "1",
            Stage = replay.StartValue("stage") is { Length: > 0 } stage ? stage : null,
            PlayerProfile = replay.StartValue("player-profile") is { Length: > 0 } pp ? pp : null,
            UnlockAll = replay.StartValue("unlock-all") == "yes",
            Endless = replay.StartValue("endless") == "yes",
            SwapStarts = replay.StartValue("swap-starts") == "yes",
            Saga = saga,
            Episode = saga is null ? null : replay.StartValue("episode"),
            Exp = exp,
        };
    }

    /// <summary>Starts the recorded fight in <paramref name="host"/> as it started then; null with the problem when it cannot.</summary>
    public static FightSession? Begin(Replay replay, SceneHost host, out string problem)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (Request(replay, out problem) is not { } request) return null;
        var session = FightSession.Prepare(request, host.Services.Content!, out problem);
        if (session is null) return null;
        session.End = FightEnd.KeepRunning;
        if (session.Begin(host)) return session;
        problem = $"the stage '{session.StageName}' could not be loaded";
        return null;
    }
}
