/*
 * Holds the option objects shared by the whole command line. AddTo registers them on a command,
 * and the verbs later read their values by passing these same instances to GetValue, so one
 * GlobalOptions object has to serve both steps.
 */
using System.CommandLine;
using Quorvath.Platform;

namespace Quorvath.Desktop.Cli;

/// <summary>Options every command accepts (the game and every verb): where content and data live, the seed, development mode.</summary>
public sealed class GlobalOptions
{
    public Option<string?> Content { get; } = CheckedOptions.Folder("--content", "The content folder (default: the one beside the program).");

    public Option<string?> DataDir { get; } = CheckedOptions.Folder("--data-dir",
        "The data folder for saves, preferences and the log (default: $QUORVATH_DATA_DIR, else $XDG_DATA_HOME/Quorvath, else ~/.local/share/Quorvath).");

    /// <summary>
    /// Nullable so that a verb can tell a missing seed from --seed 0.
    /// </summary>
    public Option<ulong?> Seed { get; } = Recursive(CheckedOptions.Whole("--seed", "Seed of the game's random source; with --input a run replays exactly.", 0UL, ulong.MaxValue));

    public Option<bool> Dev { get; } = new("--dev")
    {
        Description = "Development mode.",
        Recursive = true,
    };

    /// <summary>
    /// A recursive option is also accepted by the subcommands of the command it is added to, so it
    /// can follow the verb's name.
    /// </summary>
    private static Option<T> Recursive<T>(Option<T> option)
    {
        option.Recursive = true;
        return option;
    }

    public void AddTo(Command command)
    {
        command.Options.Add(Content);
        command.Options.Add(DataDir);
        command.Options.Add(Seed);
        command.Options.Add(Dev);
    }

    public PlatformKind Platform(ParseResult r) => r.GetValue(Dev) ? PlatformKind.Development : PlatformKind.Desktop;
}
