/*
 * Parses the program's arguments, runs the chosen command and maps each outcome to an exit code.
 * Build assembles the root command with its options, cross-option checks, game action and tool
 * verbs; Run parses against that tree and invokes it only when there are no errors. Checks
 * therefore belong in the option parsers and validators, which report through the parse result,
 * while failures during the action arrive as exceptions and are caught in Run. SizeOption and
 * ValidateFrames are kept apart from Build so that another command can use the same rules.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using Quorvath.Desktop.Startup;
using Quorvath.Platform;

namespace Quorvath.Desktop.Cli;

/// <summary>
/// The command line: the default command plays the game (options below); verbs are tools (see <see cref="Verbs"/>).
/// Bad input ends with a readable message and a non-zero exit code, never a stack trace.
/// </summary>
public static class CommandLine
{
    public static int Run(string[] args)
    {
        var root = Build();
        var parsed = root.Parse(args);
        // Checked before Invoke, so no action starts on a refused command line. With two errors,
        // two lines are printed and only the second carries the hint.
        if (parsed.Errors.Count > 0)
        {
            // One line per problem; the pointer to --help rides on the last, so one wrong value is one line.
            for (var i = 0; i < parsed.Errors.Count; i++)
                Console.Error.WriteLine("quorvath: " + parsed.Errors[i].Message + (i == parsed.Errors.Count - 1 ? " Try 'quorvath --help'." : ""));
            return ExitCodes.Usage;
        }
        // The parser's default exception handler is turned off below so that exceptions from an
        // action reach these catch blocks, which choose the exit code.
        try
        {
            using var signals = StopSignals.Listen();
            // The program handles its own stop signals (see StopSignals); the parser's own handling stays off.
            return parsed.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false, ProcessTerminationTimeout = null });
        }
        catch (StartupError e)
        {
            // Details go first, leaving the prefixed message as the last line the user sees.
            foreach (var line in e.Details) Console.Error.WriteLine(line);
            Console.Error.WriteLine("quorvath: " + e.Message);
            return e.ExitCode;
        }
        catch (Exception e)
        {
            // The program's own fault, not the input's: say so, with what a bug report needs.
            Console.Error.WriteLine($"quorvath: internal error: {e.GetType().Name}: {e.Message}");
            Console.Error.WriteLine(e.StackTrace);
            return ExitCodes.InternalError;
        }
    }

    /// <summary>The window-size option, shared by the game and the fight verb.</summary>
    internal static Option<WindowSize?> SizeOption(string description) => new("--size")
    {
        Description = description,
        HelpName = "WxH",
        CustomParser = r =>
        {
            // A missing value is passed on as an empty string, so TryParse supplies the wording of
            // the problem for that case as well.
            if (WindowSize.TryParse(r.Tokens.Count > 0 ? r.Tokens[0].Value : "", out var s, out var problem)) return s;
            r.AddError("--size: " + problem);
            return null;
        },
    };

    /// <summary>The checks on --frames and --screenshot that the game and the fight verb share.</summary>
    /// <remarks>They ask whether --frames was given, never for its value: a refused value is already reported, and reading it would throw.</remarks>
    internal static void ValidateFrames(CommandResult r, Option<int?> frames, Option<string?> screenshot, Option<bool> headless)
    {
        // Without --screenshot there is nothing to check. The tests below do not exclude each
        // other: "--screenshot a.jpg --headless" without --frames adds three errors here.
        if (r.GetValue(screenshot) is not { } shot) return;
        if (r.GetResult(frames) is null) r.AddError("--screenshot needs --frames N (the picture is of the last frame).");
        if (r.GetValue(headless)) r.AddError("--screenshot cannot be used with --headless (nothing is drawn).");
        if (!shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) r.AddError("--screenshot writes a PNG: the file name must end in .png.");
    }

    /// <summary>
    /// Builds a fresh tree on each call and reads no arguments. The lambdas capture the option
    /// objects declared here, and values are looked up later through those same objects.
    /// </summary>
    public static RootCommand Build()
    {
        var global = new GlobalOptions();
        var windowed = new Option<bool>("--windowed") { Description = "Play in a window (the default)." };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Play full screen (F11 or Alt+Enter toggles)." };
        var size = SizeOption("Window size, e.g. 1280x720 (headless: the screen size the game sees).");
        var scene = new Option<string?>("--scene") { Description = $"Start in this scene (default: {ContentLocator.DefaultScene}).", HelpName = "NAME" };
        // The value is nullable, so an option left out stays distinct from a number. "--frames 0"
        // falls below the minimum and is reported as a range error.
        var frames = CheckedOptions.Whole("--frames", "Run N logic frames (1/60 s each), then quit.", 1, int.MaxValue);
        var screenshot = new Option<string?>("--screenshot") { Description = "With --frames: write the last frame to FILE as a PNG.", HelpName = "FILE" };
        var headless = new Option<bool>("--headless") { Description = "No window: run the same frames without drawing (needs --frames)." };
        var input = new Option<string?>("--input") { Description = "Play back an input script (timed presses, holds and releases).", HelpName = "FILE" };
        var fps = CheckedOptions.Whole("--fps", "Limit drawing to N frames per second (0: no limit); the logic always runs at 60.", 0, int.MaxValue);
        var analytics = new Option<string?>("--analytics-endpoint")
        {
            Description = $"Send screen-view reports to this collect address (default: ${OnlineSettings.EndpointVariable}, else none: nothing is sent). https, or http to this machine only.",
            HelpName = "URL",
        };
        var analyticsProperty = new Option<string?>("--analytics-property")
        {
            Description = $"The analytics property id the reports carry (default: ${OnlineSettings.PropertyVariable}).",
            HelpName = "ID",
        };
        // The optional value gives three cases: option absent, no autoplay; bare "--autoplay", an
        // AutoplayChoice with a null rank; "--autoplay 3", one with rank 3. The value alone cannot
        // separate the first two, so the action below asks GetResult whether the option was given.
        var autoplay = new Option<string?>("--autoplay")
        {
            Description = "In every stage the player's fighter is played by the enemy AI of this profile rank (default: the enemies' profile); the menus still take the input.",
            HelpName = "RANK",
            Arity = ArgumentArity.ZeroOrOne,
        };

        var root = new RootCommand("Quorvath: a 3D action fighting game.");
        global.AddTo(root);
        // An option declared above but left out of this array would not be recognised on the
        // command line. The shared global options are added separately by AddTo.
        foreach (var o in new Option[] { windowed, fullscreen, size, scene, frames, screenshot, headless, input, fps, analytics, analyticsProperty, autoplay }) root.Options.Add(o);
        // Validators run during parsing, so what they add is in the error list that Run examines
        // before invoking anything.
        root.Validators.Add(r =>
        {
            if (r.GetValue(windowed) && r.GetValue(fullscreen)) r.AddError("--windowed and --fullscreen cannot be used together.");
            ValidateFrames(r, frames, screenshot, headless);
            // This sits outside ValidateFrames because that method returns early when no
            // screenshot is asked for.
            if (r.GetValue(headless) && r.GetResult(frames) is null) r.AddError("--headless needs --frames N.");
            // Accepts the same integer format and culture as the int.Parse in the action below, so
            // a rank that passes here cannot make that call throw. An absent option or a bare one
            // gives null and skips the check.
            if (r.GetValue(autoplay) is { } rank && (!int.TryParse(rank, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) || n < 0))
                r.AddError($"--autoplay takes a profile rank, a whole number of 0 or more (not '{rank}').");
        });
        // Runs only on Invoke, after the checks have passed. A size left out becomes
        // WindowSize.Default here, while absent frames and fps are handed on as null.
        root.SetAction(r => GameSession.Run(new RunOptions
        {
            Fullscreen = r.GetValue(fullscreen),
            Size = r.GetValue(size) ?? WindowSize.Default,
            DataDir = r.GetValue(global.DataDir),
            ContentDir = r.GetValue(global.Content),
            Seed = r.GetValue(global.Seed),
            Scene = r.GetValue(scene),
            Frames = r.GetValue(frames),
            Screenshot = r.GetValue(screenshot),
            Headless = r.GetValue(headless),
            InputScript = r.GetValue(input),
            Platform = global.Platform(r),
            Fps = r.GetValue(fps),
            AnalyticsEndpoint = r.GetValue(analytics),
            AnalyticsProperty = r.GetValue(analyticsProperty),
            Autoplay = r.GetResult(autoplay) is null ? null : new AutoplayChoice(r.GetValue(autoplay) is { } rank ? int.Parse(rank, System.Globalization.CultureInfo.InvariantCulture) : null),
        }));
        // The verbs receive the same GlobalOptions instance as the root, so both work with the
        // same option objects.
        foreach (var verb in Verbs.CreateAll(global)) root.Subcommands.Add(verb);
        return root;
    }
}
