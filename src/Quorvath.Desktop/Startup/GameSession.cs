using Quorvath.Desktop.Cli;
using Quorvath.Desktop.Rendering;
using Quorvath.Desktop.Window;
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Content;
using Quorvath.Platform.Input;
using Quorvath.Platform.Replays;

namespace Quorvath.Desktop.Startup;

/// <summary>One run of the game, in the window or headless: start-up checks, the scene, the loop, quitting.</summary>
public static class GameSession
{
    public const string LogFileName = "quorvath.log";

    public static int Run(RunOptions options)
    {
        var dataFolder = PrepareDataFolder(options.DataDir);
        using var fileLog = OpenLog(dataFolder);
        var console = new ConsoleLogSink();
        try
        {
            // The replays are written the same way, in their own folder.
            foreach (var folder in (string[])[dataFolder, Path.Combine(dataFolder, ReplayStore.FolderName)])
                foreach (var stale in AtomicFile.RemoveStaleTemporaries(folder))
                    Log.Info($"Removed {stale}, a file a stopped run left half-written.");
            return RunLogged(options, dataFolder, fileLog, console);
        }
        catch (StartupError e)
        {
            foreach (var line in e.Details) fileLog.Write(LogLevel.Error, line);
            fileLog.Write(LogLevel.Error, e.Message);
            throw;
        }
        catch (Exception e)
        {
            fileLog.Write(LogLevel.Error, "Internal error: " + e);
            throw new StartupError($"internal error: {e.GetType().Name}: {e.Message} (the full report is in {fileLog.Path})", ExitCodes.InternalError);
        }
        finally
        {
            ReportUnkeptWrites(fileLog);
            Log.RemoveSink(console);
            Engine.Uninstall();
        }
    }

    /// <summary>The one line, at the end of a run, on what could not be written (a full disk, a read-only save).</summary>
    public static void ReportUnkeptWrites(FileLogSink? fileLog)
    {
        if (WriteFailures.Summary() is not { } summary) return;
        Console.Error.WriteLine("warning: " + summary);
        fileLog?.Write(LogLevel.Error, summary);
    }

    private static int RunLogged(RunOptions o, string dataFolder, FileLogSink fileLog, ConsoleLogSink console)
    {
        // The content is checked before anything is shown; its problems are printed once, as a list, so the
        // loader's own log lines go to the file only until then. Content that passed the full check with this
        // build before is not checked again.
        var contentRoot = ContentLocator.Resolve(o.ContentDir);
        var library = ContentLocator.Open(contentRoot);
        // Every file is parsed on all cores from the start: the check needs it, and so does the game.
        var parsing = Task.Run(library.ParseAll);
        var stamp = ContentCheckStamp.Key(library);
        var unchanged = ContentCheckStamp.Matches(dataFolder, stamp);
        if (unchanged)
            Log.Info($"Content: unchanged since it last passed the check (digest {library.Digest[..16]}); not checked again.");
        else
        {
            parsing.Wait();
            ContentLocator.EnsureValid(library, "the game cannot start. `quorvath content check` lists them again.");
            ContentCheckStamp.Record(dataFolder, stamp);
        }
        if (!o.Headless) DisplayProbe.EnsureAvailable();
        Log.AddSink(console);

        var sceneName = o.Scene ?? ContentLocator.DefaultScene;
        if (!library.HasScene(sceneName))
        {
            var scenes = library.SceneNames.ToList();
            throw new StartupError($"There is no scene '{sceneName}'. Scenes: {(scenes.Count == 0 ? "none" : string.Join(", ", scenes))}.");
        }
        // The scene and everything it refers to are built on other threads while the window opens; nothing
        // else touches the library until then.
        var preparing = parsing.ContinueWith(_ =>
        {
            library.FindScene(sceneName);
            library.PrepareCopies();
        }, TaskScheduler.Default);
        var script = o.InputScript is null ? null : LoadScript(o.InputScript);
        if (!OnlineSettings.TryResolve(o.AnalyticsEndpoint, o.AnalyticsProperty, out var online, out var onlineProblem))
            throw new StartupError("Analytics: " + onlineProblem);
        var seed = o.Seed ?? FreshSeed();

        RaylibDisplay? window = null;
        RaylibInput? input = null;
        IDisplayBackend display;
        if (o.Headless) display = new NullDisplay(o.Size.Width, o.Size.Height);
        else display = window = new RaylibDisplay(o.Size, o.Fullscreen);
        if (window is not null) input = new RaylibInput();

        var platform = o.Platform == PlatformKind.Development || Environment.GetEnvironmentVariable("QUORVATH_DEV") == "1"
            ? PlatformKind.Development : PlatformKind.Desktop;
        // As the run finds them, before anything reads or writes them: its replays start from the same data.
        var startData = ReplayData.Capture(dataFolder);
        var services = new EngineServices(new DeviceInfo(dataFolder, display, platform), display, input, seed) { Content = library };
        try
        {
            var device = services.Device;
            Log.Info($"Quorvath {device.ApplicationVersion} ({platform}, {(o.Headless ? "headless" : "window")}); data folder {device.DataFolder}; log {fileLog.Path}");
            Log.Info($"Content: {contentRoot} ({library.Paths.Count} files)");
            Log.Info(o.Seed is null ? $"Seed {seed} (fresh; --seed {seed} repeats this run)" : $"Seed {seed}");
            // The command line's rate wins over the stored setting the first scene applies, and is not stored.
            if (o.Fps is { } fps) services.App.LockFrameRate(fps);
            services.UseOnline(online);
            Log.Info(online.AnalyticsEndpoint is { } endpoint
                ? $"Analytics on: one screen-view report per scene goes to {endpoint.Host}"
                : "Analytics off: nothing is sent");

            // The window opens before the scene loads: the scene's components may ask for the screen size.
            window?.Open("Quorvath");
            preparing.Wait();
            if (window is not null) services.Audio = Audio.RaylibAudioBackend.Start(library);
            var host = new SceneHost(services, library);
            services.Input.Script = script;
            if (o.Autoplay is { } autoplay) Quorvath.Game.Autoplay.Enable(host, autoplay.Rank);
            var replays = RunRecording.Game(host, library, seed, sceneName, platform, startData, dataFolder, o.Autoplay);
            if (!host.LoadSceneNow(sceneName)) throw new StartupError($"The scene '{sceneName}' could not be loaded (see the log above).");

            long ticks;
            WindowLoop.Result? drawn = null;
            if (window is null)
            {
                ticks = RunHeadless(host, o.Frames ?? throw new StartupError("--headless needs --frames N.", ExitCodes.Usage));
            }
            else
            {
                using var renderer = new SceneRenderer(window);
                drawn = WindowLoop.Run(host, window, renderer, o.Frames, o.Screenshot);
                ticks = drawn.Ticks;
                Log.Info(drawn.Stats);
            }

            host.RunQuit();
            var faults = host.FaultCount > 0 ? $"; {Plural(host.FaultCount, "caught exception")} (see the log)" : "";
            Log.Info($"Ran {ticks} frames; scene '{host.ActiveSceneName}'; state {host.GetSystem<StateFingerprint>().Hash():x16}{faults}");
            replays.Finish();
            if (StopSignals.Requested)
            {
                Log.Info($"Stopped by {StopSignals.Description}.");
                return StopSignals.ExitCode;
            }
            drawn?.EnsureScreenshot(o.Screenshot, o.Frames);
            return ExitCodes.Ok;
        }
        finally
        {
            services.Audio.Dispose();
            window?.Dispose();
            // A report sent just before quitting gets a moment to leave, once the window is gone.
            services.Web.WhenIdle().Wait(TimeSpan.FromSeconds(2));
            services.Web.Dispose();
        }
    }

    private static long RunHeadless(SceneHost host, int frames)
    {
        long ticks = 0;
        while (ticks < frames && !host.QuitRequested && !StopSignals.Requested)
        {
            host.Tick();
            ticks++;
        }
        return ticks;
    }

    /// <summary>The data folder (created if needed): --data-dir, else QUORVATH_DATA_DIR, else the XDG data folder.</summary>
    public static string PrepareDataFolder(string? dataDir)
    {
        var folder = DeviceInfo.ResolveDataFolder(dataDir);
        try
        {
            Directory.CreateDirectory(folder);
            return folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartupError($"The data folder {folder} cannot be created: {FileProblem.Describe(e)}.");
        }
    }

    private static FileLogSink OpenLog(string dataFolder)
    {
        try
        {
            var sink = new FileLogSink(Path.Combine(dataFolder, LogFileName));
            Log.AddSink(sink);
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartupError($"The log file cannot be written in {dataFolder}: {FileProblem.Describe(e)}.");
        }
    }

    /// <summary>Reads an input script; its errors name the file and line.</summary>
    public static InputScript LoadScript(string path)
    {
        if (!File.Exists(path)) throw new StartupError($"The input script {path} does not exist.");
        try
        {
            return InputScript.Load(path, Game.PlayerCharacterInput.ScriptNames());
        }
        catch (FormatException e)
        {
            throw new StartupError(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartupError($"The input script {path} cannot be read: {FileProblem.Describe(e)}.");
        }
    }

    // A run without --seed still gets a seed, printed in the log, so it can be repeated.
    private static ulong FreshSeed() => (ulong)Random.Shared.NextInt64(1, long.MaxValue);

    private static string Plural(int n, string noun) => n == 1 ? $"1 {noun}" : $"{n} {noun}s";
}
