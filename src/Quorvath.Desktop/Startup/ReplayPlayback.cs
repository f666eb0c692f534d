/*
 * Plays a recorded run again on the live engine and reports whether it still matches. Run does the
 * refusing first, then unpacks the recording's files into a temporary folder and calls Play, which
 * builds the engine services on that folder. Begin brings the host to the recorded starting point,
 * and a ReplayPlayer then follows the recording, driven directly when headless or through
 * WindowLoop in a window. Report words the result from the player's final state. Problems that
 * prevent a start surface as StartupError, while a departure from the recording is reported and
 * changes the exit code only under --verify.
 */
using System.Globalization;
using Quorvath.Desktop.Cli;
using Quorvath.Desktop.Rendering;
using Quorvath.Desktop.Window;
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Content;
using Quorvath.Platform.Replays;

namespace Quorvath.Desktop.Startup;

/// <summary>What <c>quorvath replay</c> was asked to do.</summary>
internal sealed record ReplayRequest(string File, bool Headless, bool Verify, bool Anyway, WindowSize? Size, bool Fullscreen, string? DataDir, string? ContentDir);

/// <summary>
/// Plays a replay file again: in the window (from the start of the stage it was made for), headless, or to
/// check it (<c>--verify</c>: headless, as fast as it goes, stopping at the first checkpoint that differs).
/// The run starts as the recording did, on data of its own, so the player's save is never touched.
/// </summary>
internal static class ReplayPlayback
{
    public const string LogFileName = "replay.log";

    /// <summary>
    /// The file, origin, content and display checks come before the data folder is prepared, so a
    /// request they refuse creates no log or scratch folder.
    /// </summary>
    public static int Run(ReplayRequest q)
    {
        Replay replay;
        // Only a format error becomes a one-line StartupError; other exceptions from Load pass
        // through unchanged.
        try { replay = ReplayFile.Load(q.File); }
        catch (ReplayFormatException e) { throw new StartupError(e.Message); }

        var library = ContentLocator.Open(ContentLocator.Resolve(q.ContentDir));
        CheckOrigin(replay, library, q);
        ContentLocator.EnsureValid(library, "the replay cannot be played.");
        // Verifying implies headless, so --verify also works where there is no display to probe.
        var headless = q.Headless || q.Verify;
        if (!headless) DisplayProbe.EnsureAvailable();

        var dataFolder = GameSession.PrepareDataFolder(q.DataDir);
        using var log = new FileLogSink(Path.Combine(dataFolder, LogFileName));
        var console = new ConsoleLogSink { MinimumLevel = LogLevel.Error };
        // The GUID gives each run its own folder, so replays running side by side cannot mix files
        // and the recursive delete below removes only this run's.
        var scratch = Path.Combine(Path.GetTempPath(), "quorvath-replay-" + Guid.NewGuid().ToString("N"));
        Log.AddSink(log);
        Log.AddSink(console);
        try
        {
            Directory.CreateDirectory(scratch);
            foreach (var (name, bytes) in replay.Files) File.WriteAllBytes(Path.Combine(scratch, name), bytes);
            Log.Info($"Replay {q.File}: {replay.Kind}, seed {replay.Seed}, {replay.Frames} frames, recorded {replay.Recorded}");
            return Play(replay, library, scratch, q, headless);
        }
        finally
        {
            // This block runs before the using declaration disposes log, so the sink is detached
            // while it is still open.
            Log.RemoveSink(console);
            Log.RemoveSink(log);
            Engine.Uninstall();
            // A folder that cannot be deleted, or was never created, must not replace the exit
            // code or hide an exception already on its way out.
            try { Directory.Delete(scratch, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    // Content or program other than the recording's would not play the same; say so in one line before anything runs.
    private static void CheckOrigin(Replay replay, ContentLibrary library, ReplayRequest q)
    {
        var program = StageReplays.ProgramVersion;
        string? refusal = null;
        // Content is compared first, so when content and version both differ only the content is
        // named. A different build alone never refuses; it only prints a note.
        if (replay.Content != library.Digest)
            refusal = $"{q.File} was recorded with other content (content {replay.Content}; this content is {library.Digest}), so it would not play the same";
        else if (replay.ProgramVersion != program)
            refusal = $"{q.File} was recorded by Quorvath {replay.ProgramVersion}, this is Quorvath {program}, so it would not play the same";
        if (refusal is not null)
        {
            if (!q.Anyway) throw new StartupError(refusal + "; --anyway plays it regardless.");
            Console.Error.WriteLine("quorvath: note: " + refusal + "; playing it anyway.");
        }
        else if (replay.Build != StageReplays.Build)
        {
            Console.Error.WriteLine($"quorvath: note: {q.File} was recorded by another build of Quorvath {program} (build {replay.Build}; this is {StageReplays.Build}); it may depart from the recording.");
        }
    }

    private static int Play(Replay replay, ContentLibrary library, string scratch, ReplayRequest q, bool headless)
    {
        var platform = Enum.TryParse<PlatformKind>(replay.StartValue("platform"), out var p) ? p : PlatformKind.Desktop;
        // A requested size wins outright; otherwise each dimension falls back by itself, so a
        // recorded 1280 by 0 gives 1280 by the default height.
        var size = q.Size ?? new WindowSize(replay.Width > 0 ? replay.Width : WindowSize.Default.Width, replay.Height > 0 ? replay.Height : WindowSize.Default.Height);
        RaylibDisplay? window = null;
        // The nested assignment sets window as well, so window is null exactly when headless,
        // which the later null checks rely on.
        IDisplayBackend display = headless ? new NullDisplay(size.Width, size.Height) : window = new RaylibDisplay(size, q.Fullscreen);
        // The game hears only the recording: the viewer's keys and mouse do not reach it.
        var services = new EngineServices(new DeviceInfo(scratch, display, platform), display, input: null, replay.Seed) { Content = library };
        try
        {
            window?.Open("Quorvath — replay");
            if (window is not null) services.Audio = Audio.RaylibAudioBackend.Start(library);
            var host = new SceneHost(services, library);
            var fight = Begin(replay, host);
            var player = new ReplayPlayer(replay, host, q.File);

            if (headless)
            {
                player.Run(stopAtDeparture: q.Verify, () => StopSignals.Requested);
            }
            else
            {
                // A game run's replay holds the whole run; the window shows the stage it was made for.
                if (replay.Kind == Replay.GameKind && replay.Stage is { FirstFrame: > 1 } stage)
                {
                    // Steps without drawing until the frame before the stage: with FirstFrame 301
                    // the loop ends at frame 300, and of 1000 frames the window then gets the
                    // remaining 700.
                    Console.Out.WriteLine($"replay: going on to the stage '{stage.Name}' (frame {stage.FirstFrame})…");
                    while (player.Frame < stage.FirstFrame - 1 && !player.Done && !StopSignals.Requested) player.Step();
                }
                // Disposed at the end of this branch, before the finally block closes the window
                // it draws to.
                using var renderer = new SceneRenderer(window!);
                if (!StopSignals.Requested)
                    WindowLoop.Run(host, window!, renderer, (int)Math.Min(int.MaxValue, replay.Frames - player.Frame), null);
                // WindowLoop ticks the host and knows nothing of the player, so finishing is done
                // here, and not when the window was closed early.
                if (player.Done) player.Finish();
            }
            var stopped = !player.Done && player.Departure is null;
            Console.Out.WriteLine(Report(replay, q, player, fight, stopped));
            // A stop signal outranks the verdict: Ctrl+C gives 130 even if a departure was found.
            if (StopSignals.Requested) return StopSignals.ExitCode;
            return q.Verify && player.Departure is not null ? ExitCodes.BadInput : ExitCodes.Ok;
        }
        finally
        {
            services.Web.Dispose();
            services.Audio.Dispose();
            window?.Dispose();
        }
    }

    /// <summary>
    /// Returns the session only for a fight recording; a run begun from a scene gives null, so its
    /// report carries no fight outcome.
    /// </summary>
    private static FightSession? Begin(Replay replay, SceneHost host)
    {
        if (replay.Kind == Replay.FightKind)
            return FightReplay.Begin(replay, host, out var problem) ?? throw new StartupError($"The replay's fight cannot start: {problem}.");
        var scene = replay.StartValue("scene");
        if (string.IsNullOrEmpty(scene) || !host.Services.Content!.HasScene(scene))
            throw new StartupError($"The replay began in the scene '{scene}', which this content does not have.");
        // Autoplay has to be on before the scene loads, so that the first stage's fighter is
        // already the AI's, as when recorded.
        if (replay.StartValue(RunRecording.AutoplayKey) is { } autoplay)
        {
            // NumberStyles.None accepts digits only: "3" gives rank 3, "enemies" gives null, and
            // "-1" or " 3" is refused.
            int? rank = autoplay == RunRecording.EnemiesProfile ? null
                : int.TryParse(autoplay, NumberStyles.None, CultureInfo.InvariantCulture, out var r) ? r
                : throw new StartupError($"The replay's autoplay '{autoplay}' is neither a profile rank nor '{RunRecording.EnemiesProfile}'.");
            Autoplay.Enable(host, rank);
        }
        if (!host.LoadSceneNow(scene)) throw new StartupError($"The scene '{scene}' could not be loaded (see {LogFileName} in the data folder).");
        return null;
    }

    private static string Report(Replay replay, ReplayRequest q, ReplayPlayer player, FightSession? fight, bool stopped)
    {
        var c = CultureInfo.InvariantCulture;
        var what = replay.Stage?.Name is { } stage ? $"{replay.Kind} on {stage}" : replay.Kind;
        var outcome = fight is not null && fight.Result is not null ? $"; {fight.Outcome.Summary}" : "";
        // Departure is tested first because a replay can depart and still play to its end. Past
        // both tests the player is done without a departure, which is what allows the last line to
        // claim a match.
        if (player.Departure is { } d)
            return string.Create(c, $"replay: {q.File} ({what}) {d.Describe()}");
        if (stopped)
            return string.Create(c, $"replay: {q.File} ({what}) stopped at frame {player.Frame} of {replay.Frames}; it matched its recording so far ({player.Compared} checkpoints)");
        // Padded to 16 hex digits so that states line up for comparison: 0x2a prints as
        // 000000000000002a.
        var state = player.Final is { } f ? f.Hash.ToString("x16", c) : "";
        return string.Create(c, $"replay: {q.File} ({what}) matches its recording: {replay.Frames} frames, {player.Compared} checkpoints, state {state}{outcome}");
    }
}
