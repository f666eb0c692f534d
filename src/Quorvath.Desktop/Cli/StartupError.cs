namespace Quorvath.Desktop.Cli;

/// <summary>
/// Bad input the program cannot start with (broken content, no display, an unreadable input script): the
/// <see cref="Details"/> lines and then the message are printed as they stand, without a stack trace, and the
/// program exits with <see cref="ExitCode"/>.
/// </summary>
public sealed class StartupError(string message, int exitCode = ExitCodes.BadInput, IReadOnlyList<string>? details = null)
    : Exception(message)
{
    public int ExitCode { get; } = exitCode;

    /// <summary>Lines printed before the message, e.g. one per content problem.</summary>
    public IReadOnlyList<string> Details { get; } = details ?? [];
}

public static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>Broken content, a bad input script, a missing file or display.</summary>
    public const int BadInput = 1;
    /// <summary>The command line itself was wrong.</summary>
    public const int Usage = 2;
    /// <summary>Something failed that is the program's own fault; details are in the log file.</summary>
    public const int InternalError = 70;
}
