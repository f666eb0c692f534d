/*
 * Loads a content folder, prints its problems and turns their number into an exit code: Create's
 * action resolves the --content value and passes the folder to Check with standard output as the
 * writer.
 */
using System.CommandLine;
using Quorvath.Desktop.Startup;

namespace Quorvath.Desktop.Cli;

/// <summary><c>quorvath content check</c>: loads every content file and prints each problem as file:line: message.</summary>
internal static class ContentVerb
{
    public static Command Create(GlobalOptions global)
    {
        var check = new Command("check", "Load every content file and print each problem as file:line: message; exit 1 if there are any.");
        check.SetAction(r => Check(ContentLocator.Resolve(r.GetValue(global.Content)), Console.Out));
        return new Command("content", "Content tools.") { check };
    }

    /// <summary>
    /// Writes to the given writer rather than the console, so a caller can capture the report. The
    /// summary line is written even when nothing is wrong, and a single problem already returns
    /// BadInput.
    /// </summary>
    public static int Check(string root, TextWriter output)
    {
        var library = ContentLocator.Open(root);
        var problems = ContentLocator.Check(library);
        foreach (var p in problems) output.WriteLine(p);
        output.WriteLine(problems.Count == 0
            ? $"content check: {library.Paths.Count} files, no problems."
            : $"content check: {library.Paths.Count} files, {problems.Count} problem{(problems.Count == 1 ? "" : "s")}.");
        return problems.Count == 0 ? ExitCodes.Ok : ExitCodes.BadInput;
    }
}
