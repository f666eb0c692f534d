/*
 * Runs a single fight from the command line and supplies the fight options that simulate shares.
 * Create's action gathers the parsed values into a Window record and a FightRequest, and Run
 * prepares the session from them before it touches the data folder or adds log sinks. Play then
 * builds the engine services, begins the session and advances it, either tick by tick or through
 * WindowLoop. Log sinks and the engine are reached through static calls, so Run undoes them in its
 * finally block, after Play has disposed of the window and audio.
 */
using System.CommandLine;
using System.Globalization;
using Quorvath.Desktop.Rendering;
using Quorvath.Desktop.Startup;
using Quorvath.Desktop.Window;
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Content;
using Quorvath.Platform.Input;

namespace Quorvath.Desktop.Cli;

/// <summary>
/// <c>quorvath fight --player NAME --enemies NAME[,NAME…] …</c>: one fight without menus, in the window or headless,
/// on a scratch save (the player's own progress is never touched), ending with one summary line.
/// </summary>
internal static class FightVerb
{
    /// <summary>A headless fight that has not ended after this much game time is stopped and reported unfinished.</summary>
    public const double DefaultHeadlessSeconds = 600;

    /// <summary>The longest --max-seconds: about eleven days of game time, far past any fight.</summary>
    public const double MaxSeconds = 1_000_000;

    /// <summary>
    /// The window options are local to this method while the who-fights-whom options live in
    /// FightOptions, because simulate needs the latter only. Both validators, the one here and the
    /// one AddTo registers, run at parse time, before the action.
    /// </summary>
    public static Command Create(GlobalOptions global)
    {
        var o = new FightOptions();
        var headless = new Option<bool>("--headless") { Description = "No window: play the fight headless to its end." };
        var size = CommandLine.SizeOption("Window size, e.g. 1280x720.");
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Fight full screen." };
        var frames = CheckedOptions.Whole("--frames", "Stop after N logic frames (1/60 s each) if the fight has not ended.", 1, int.MaxValue);
        var screenshot = new Option<string?>("--screenshot") { Description = "With --frames, in the window: write the last frame to FILE as a PNG.", HelpName = "FILE" };
        var inputFile = new Option<string?>("--input") { Description = "Play back an input script for the player's fighter (the same format as the game's --input).", HelpName = "FILE" };
        var maxSeconds = CheckedOptions.Seconds("--max-seconds", $"Headless: stop a fight not ended after S seconds of game time (default {DefaultHeadlessSeconds}).", MaxSeconds);
        var fps = CheckedOptions.Whole("--fps", "In the window: limit drawing to N frames per second (0: no limit; default: the game's setting).", 0, int.MaxValue);
        var playerProfile = new Option<string?>("--player-profile") { Description = "The player's fighter played by the enemy AI with this profile (a rank or a profile's name).", HelpName = "RANK" };
        var endless = new Option<bool>("--endless") { Description = "Nobody falls: both sides' health is topped up every frame, so the fight goes on until --frames (for watching and measuring)." };

        var command = new Command("fight", "Play one fight without menus: the player's fighter against one wave of enemies. Ends with one line: won or lost, the time, the damage dealt and taken.");
        o.AddTo(command);
        foreach (var option in new Option[] { headless, size, fullscreen, frames, screenshot, inputFile, maxSeconds, fps, playerProfile, endless }) command.Options.Add(option);
        command.Validators.Add(r =>
        {
            CommandLine.ValidateFrames(r, frames, screenshot, headless);
            if (r.GetValue(endless) && r.GetValue(frames) is null) r.AddError("--endless needs --frames N (the fight never ends by itself).");
        });
        // Defaults are filled in here for the size and the time limit. Frames and Fps stay null
        // when not given, and Play reads that null as no frame count and no change to the drawing
        // rate. The lambda adds the two request values that FightOptions does not know, and Run
        // applies it to the shared request.
        command.SetAction(r => Run(r, global, o, new Window(r.GetValue(headless), r.GetValue(size) ?? WindowSize.Default, r.GetValue(fullscreen),
            r.GetValue(frames), r.GetValue(screenshot), r.GetValue(maxSeconds) ?? DefaultHeadlessSeconds, r.GetValue(inputFile), r.GetValue(fps)),
            request => request with { PlayerProfile = r.GetValue(playerProfile)?.Trim(), Endless = r.GetValue(endless) }));
        return command;
    }

    private sealed record Window(bool Headless, WindowSize Size, bool Fullscreen, int? Frames, string? Screenshot, double MaxSeconds, string? InputScript, int? Fps);

    private static int Run(ParseResult r, GlobalOptions global, FightOptions o, Window w, Func<FightRequest, FightRequest> extra)
    {
        var library = FightOptions.OpenContent(r, global);
        // Prepare returns null and sets problem when the request cannot be met, which becomes a
        // StartupError. This, the input script and the display are checked before the data folder
        // is prepared, so a mistyped name ends the run without opening fight.log.
        var session = FightSession.Prepare(extra(o.Request(r)), library, out var problem) ?? throw new StartupError(problem);
        var script = w.InputScript is null ? null : GameSession.LoadScript(w.InputScript);
        if (!w.Headless) DisplayProbe.EnsureAvailable();

        var dataFolder = GameSession.PrepareDataFolder(r.GetValue(global.DataDir));
        using var log = new FileLogSink(Path.Combine(dataFolder, "fight.log"));
        var console = new ConsoleLogSink { MinimumLevel = LogLevel.Error };
        // The GUID gives each run its own save folder, so two fights running at once do not share
        // one. Play creates it and the finally block deletes it.
        var scratch = Path.Combine(Path.GetTempPath(), "quorvath-fight-" + Guid.NewGuid().ToString("N"));
        Log.AddSink(log);
        Log.AddSink(console);
        try
        {
            // An explicit --seed 0 is kept, since only a missing option is null. A drawn seed lies
            // between 1 and long.MaxValue - 1, and the summary line prints it so the fight can be
            // repeated.
            var seed = r.GetValue(global.Seed) ?? (ulong)Random.Shared.NextInt64(1, long.MaxValue);
            // Must be set before Play begins the session. Headless, the run quits at the result;
            // in the window it goes on until the banner has been shown.
            session.End = w.Headless ? FightEnd.QuitAtResult : FightEnd.QuitAfterBanner;
            var (result, frameStats) = Play(session, library, scratch, dataFolder, seed, w, global.Platform(r), script);
            // Drawn in the window: how the frames went, before the summary that ends the output.
            if (frameStats is not null) Console.Out.WriteLine(frameStats);
            if (RunRecording.LastWritten is { } replay) Console.Out.WriteLine("replay: " + replay);
            Console.Out.WriteLine($"fight: {Describe(session)} on {session.StageName}, seed {seed}: {result.Summary}; state {result.StateText}");
            // A lost or unfinished fight still returns Ok, because the outcome is reported in the
            // summary line and not in the exit code. Only a stop signal changes the code, and the
            // summary has been printed by then.
            if (!StopSignals.Requested) return ExitCodes.Ok;
            Console.Error.WriteLine($"fight: stopped by {StopSignals.Description}.");
            return StopSignals.ExitCode;
        }
        finally
        {
            // Runs while both sinks are still attached, and before the log is disposed of at the
            // end of the method.
            GameSession.ReportUnkeptWrites(log);
            Log.RemoveSink(console);
            Log.RemoveSink(log);
            Engine.Uninstall();
            // A scratch folder that cannot be deleted must not replace the fight's own result or
            // exception. If Play failed before creating the folder, the DirectoryNotFoundException
            // is an IOException and is swallowed too.
            try { Directory.Delete(scratch, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static (FightResult Result, string? FrameStats) Play(FightSession session, ContentLibrary library, string scratch, string dataFolder, ulong seed, Window w, PlatformKind platform, InputScript? script)
    {
        Directory.CreateDirectory(scratch);
        RaylibDisplay? window = null;
        // The assignment inside the conditional sets window only when drawing. From here on, a
        // null window means headless, and the rest of the method branches on that.
        IDisplayBackend display = w.Headless ? new NullDisplay(w.Size.Width, w.Size.Height) : window = new RaylibDisplay(w.Size, w.Fullscreen);
        var input = window is null ? null : new RaylibInput();
        var services = new EngineServices(new DeviceInfo(scratch, display, platform), display, input, seed) { Content = library };
        services.Input.Script = script;
        // A given 0 is passed on as no limit, while null skips the call and leaves the game's
        // setting alone.
        if (w.Fps is { } fps) services.App.LockFrameRate(fps);
        string? frameStats = null;
        try
        {
            window?.Open("Quorvath — fight");
            if (window is not null) services.Audio = Audio.RaylibAudioBackend.Start(library);
            var host = new SceneHost(services, library);
            // The recording is set up before Begin and finished only after RunQuit and the state
            // hash below, so keep that order when changing the steps between.
            var replays = RunRecording.Fight(host, library, seed, session, dataFolder);
            if (!session.Begin(host)) throw new StartupError($"The stage '{session.StageName}' could not be loaded (see fight.log in the data folder).");
            WindowLoop.Result? drawn = null;
            if (window is null)
            {
                // --frames wins over --max-seconds when both are given. Otherwise the seconds are
                // converted to ticks and rounded up: at 1/60 s a tick, the default 600 s is about
                // 36,000 ticks, and the largest --max-seconds gives about 60 million, which still
                // fits an int.
                var limit = w.Frames ?? (int)Math.Ceiling(w.MaxSeconds / GameClock.TickSeconds);
                // Ends at the first of three events: the tick limit, the session asking to quit,
                // or a stop signal. Reaching the limit is not an error; the outcome is read as it
                // stands.
                for (var i = 0; i < limit && !host.QuitRequested && !StopSignals.Requested; i++) host.Tick();
            }
            else
            {
                // Disposed of at the end of this block, so before the finally block closes the
                // window it draws to.
                using var renderer = new SceneRenderer(window);
                // The figures are of the fight itself, from its first wave on.
                drawn = WindowLoop.Run(host, window, renderer, w.Frames, w.Screenshot, () => session.HasStarted);
                frameStats = drawn.Stats;
                Log.Info(drawn.Stats);
            }
            host.RunQuit();
            // The hash is taken after RunQuit, so it covers whatever quitting changed. The
            // session's own Outcome is left as it was, and the copy carries the hash to the
            // summary line.
            var outcome = session.Outcome with { State = host.GetSystem<StateFingerprint>().Hash() };
            replays.Finish();
            // A fight over before the frame asked for leaves nothing to photograph: a failure, not a result.
            if (!StopSignals.Requested) drawn?.EnsureScreenshot(w.Screenshot, w.Frames, $"The fight ({session.Outcome.Summary})");
            return (outcome, frameStats);
        }
        finally
        {
            // Runs also when Begin fails or a tick throws. The window goes last and is null
            // headless.
            services.Web.Dispose();
            services.Audio.Dispose();
            window?.Dispose();
        }
    }

    /// <summary>
    /// An episode brings its own enemies, so level and upgrades are printed beside the player
    /// alone. Without one they apply to both sides and follow both names, as in "A vs B (level 1,
    /// upgrades 0)". The invariant culture keeps the numbers the same on every machine. Simulate
    /// prints this text too.
    /// </summary>
    internal static string Describe(FightSession s) => s.EpisodeTemplate is { } e
        ? string.Create(CultureInfo.InvariantCulture,
            $"{s.PlayerName} (level {s.Request.Level}, upgrades {s.Request.Upgrade}) vs {s.Request.Saga} episode {SagaEpisodes.Label(e)} \"{e.episodeName}\": {e.Details()}")
        : string.Create(CultureInfo.InvariantCulture, $"{s.PlayerName} vs {s.EnemiesName} (level {s.Request.Level}, upgrades {s.Request.Upgrade})");
}

/// <summary>The options <c>fight</c> and <c>simulate</c> share: who fights whom, how strong, where.</summary>
internal sealed class FightOptions
{
    public Option<string> Player { get; } = new("--player") { Description = "The player's fighter (a playable fighter's name).", HelpName = "NAME", Required = true };
    /// <summary>
    /// Not marked Required, unlike --player, because --saga can take its place; the validator in
    /// AddTo demands one of the two.
    /// </summary>
    public Option<string> Enemies { get; } = new("--enemies") { Description = "The enemies, one wave of them: fighters' names separated by commas (or --saga and --episode).", HelpName = "NAME[,NAME…]" };
    public Option<string?> Saga { get; } = new("--saga") { Description = "Play an episode of this saga instead of --enemies: its waves, enemy levels, profile and stage; --level and --upgrade are then the player's.", HelpName = "NAME" };
    public Option<string?> Episode { get; } = new("--episode") { Description = "With --saga: the episode, 6 for main episode 6, 3-1 for the first side challenge of episode 3.", HelpName = "N" };
    public Option<long?> Level { get; } = CheckedOptions.Whole("--level", "Level of both sides (default 1).", 1L, 9999L);
    public Option<long?> Upgrade { get; } = CheckedOptions.Whole("--upgrade", "Upgrades of both sides: the player's three stat upgrades and the enemies' upgrade points (default 0).", 0L, long.MaxValue);
    public Option<string?> Profile { get; } = new("--profile") { Description = "The enemies' AI profile: a rank (as a challenge picks it) or a profile's name (default 1).", HelpName = "RANK" };
    public Option<string?> Stage { get; } = new("--stage") { Description = "The stage (default: one of the fight stages, drawn with the seed).", HelpName = "NAME" };
    public Option<bool> UnlockAll { get; } = new("--unlock-all") { Description = "Open every form and ability of the player's fighter for this fight, as if all were bought." };

    /// <summary>Set by a verb that can play a whole saga (simulate); the validator then accepts --saga alone with it.</summary>
    public Option<bool>? Playthrough { get; init; }

    /// <summary>
    /// Does not add Playthrough: the verb that sets it must add that option to its command itself.
    /// </summary>
    public void AddTo(Command command)
    {
        foreach (var o in new Option[] { Player, Enemies, Saga, Episode, Level, Upgrade, Profile, Stage, UnlockAll }) command.Options.Add(o);
        command.Validators.Add(r =>
        {
            // The branches form one else-if chain, so this validator reports at most one error per
            // parse. "--saga X --episode 3-1" passes. "--saga X" alone fails in fight, where
            // Playthrough is null, but passes in simulate once --playthrough is given. "--enemies
            // ," fails in the last branch, since splitting it leaves no names.
            var saga = r.GetValue(Saga) is { Length: > 0 };
            var enemies = r.GetResult(Enemies) is not null;
            if (saga && enemies) r.AddError("Give --enemies or --saga, not both.");
            else if (saga && r.GetValue(Episode) is not { Length: > 0 } && !(Playthrough is { } p && r.GetValue(p)))
                r.AddError("--saga needs --episode N (6, or 3-1 for a side challenge)" + (Playthrough is null ? "." : " or --playthrough."));
            else if (Playthrough is { } pt && r.GetValue(pt) && (!saga || r.GetValue(Episode) is { Length: > 0 })) r.AddError("--playthrough needs --saga NAME and no --episode.");
            else if (!saga && r.GetValue(Episode) is { Length: > 0 }) r.AddError("--episode needs --saga NAME.");
            else if (!saga && EnemyNames(r.GetValue(Enemies)).Count == 0) r.AddError("--enemies needs at least one fighter's name (or play a saga episode with --saga and --episode).");
        });
    }

    /// <summary>
    /// Relies on the validator having run: Player is present because it is required, and the
    /// enemies and saga are not both set. Names are trimmed here, and a missing level, upgrade and
    /// profile become 1, 0 and "1". The stage stays null when not given, which leaves the choice to
    /// the session.
    /// </summary>
    public FightRequest Request(ParseResult r) => new()
    {
        Player = r.GetValue(Player)!.Trim(),
        Enemies = EnemyNames(r.GetValue(Enemies)),
        Level = r.GetValue(Level) ?? 1,
        Upgrade = r.GetValue(Upgrade) ?? 0,
        Profile = r.GetValue(Profile)?.Trim() ?? "1",
        Stage = r.GetValue(Stage)?.Trim(),
        UnlockAll = r.GetValue(UnlockAll),
        Saga = r.GetValue(Saga)?.Trim() is { Length: > 0 } saga ? saga : null,
        Episode = r.GetValue(Episode)?.Trim(),
    };

    /// <summary>
    /// Accepts null and drops blank entries, so "A, B,," gives A and B. A name given twice stays in
    /// the list twice.
    /// </summary>
    private static List<string> EnemyNames(string? list) =>
        (list ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();

    /// <summary>The content, checked as the game checks it before it starts.</summary>
    public static ContentLibrary OpenContent(ParseResult r, GlobalOptions global)
    {
        // Fight and simulate both load their content through here, so they refuse the same content
        // with the same message.
        var library = ContentLocator.Open(ContentLocator.Resolve(r.GetValue(global.Content)));
        ContentLocator.EnsureValid(library, "no fight can start. `quorvath content check` lists them again.");
        return library;
    }
}
