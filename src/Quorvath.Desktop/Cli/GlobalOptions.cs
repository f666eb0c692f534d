using System.CommandLine;
using Quorvath.Platform;

namespace Quorvath.Desktop.Cli;

/// <summary>Options every command accepts (the game and every verb): where content and data live, the seed, development mode.</summary>
public sealed class GlobalOptions
{
    public Option<string?> Content { get; } = new("--content")
    {
        Description = "The content folder (default: the one beside the program).",
        HelpName = "DIR",
        Recursive = true,
    };

    public Option<string?> DataDir { get; } = new("--data-dir")
    {
        Description = "The data folder for saves, preferences and the log (default: $QUORVATH_DATA_DIR, else $XDG_DATA_HOME/Quorvath, else ~/.local/share/Quorvath).",
        HelpName = "DIR",
        Recursive = true,
    };

    public Option<ulong?> Seed { get; } = new("--seed")
    {
        Description = "Seed of the game's random source; with --input a run replays exactly.",
        HelpName = "N",
        Recursive = true,
    };

    public Option<bool> Dev { get; } = new("--dev")
    {
        Description = "Development mode.",
        Recursive = true,
    };

    public void AddTo(Command command)
    {
        command.Options.Add(Content);
        command.Options.Add(DataDir);
        command.Options.Add(Seed);
        command.Options.Add(Dev);
    }

    public PlatformKind Platform(ParseResult r) => r.GetValue(Dev) ? PlatformKind.Development : PlatformKind.Desktop;
}
