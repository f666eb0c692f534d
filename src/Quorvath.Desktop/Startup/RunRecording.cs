using Quorvath.Desktop.Cli;
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Content;
using Quorvath.Platform.Replays;

namespace Quorvath.Desktop.Startup;

/// <summary>Every fight and practice run records itself into the data folder's replays.</summary>
internal static class RunRecording
{
    /// <summary>How a game run's start names autoplay: the profile rank, or this for the enemies' profile.</summary>
    public const string AutoplayKey = "autoplay", EnemiesProfile = "enemies";

    /// <summary>Records a game run: it began in <paramref name="scene"/>, with the data folder's <paramref name="files"/>.</summary>
    public static StageReplays Game(SceneHost host, ContentLibrary library, ulong seed, string scene, PlatformKind platform,
        SortedDictionary<string, byte[]> files, string dataFolder, AutoplayChoice? autoplay = null)
    {
        var header = StageReplays.Header(Replay.GameKind, seed, library);
        header.Start.Add(new("scene", scene));
        header.Start.Add(new("platform", platform.ToString()));
        // The fights of an autoplay run are the AI's: played again without it, the player's fighter would stand.
        if (autoplay is not null)
            header.Start.Add(new(AutoplayKey, autoplay.Rank?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? EnemiesProfile));
        foreach (var (name, bytes) in files) header.Files[name] = bytes;
        return StageReplays.Record(host, header, SaveTo(dataFolder));
    }

    /// <summary>Records a fight started without menus.</summary>
    public static StageReplays Fight(SceneHost host, ContentLibrary library, ulong seed, FightSession session, string dataFolder) =>
        StageReplays.Record(host, FightReplay.Header(session.Request, seed, library), SaveTo(dataFolder), () => session.Outcome.Summary);

    /// <summary>The replay file written last by this run, if any.</summary>
    public static string? LastWritten { get; private set; }

    private static Action<Replay> SaveTo(string dataFolder)
    {
        var store = ReplayStore.InDataFolder(dataFolder);
        LastWritten = null;
        return replay =>
        {
            var path = store.Save(replay, replay.Stage?.Name ?? replay.Kind);
            if (path is null) return;
            LastWritten = path;
            Log.Info($"Replay written: {path} ({replay.Frames} frames; `quorvath replay` plays it)");
        };
    }
}
