/*
 * Rebuilds an argument list for SaveTool from the parsed command line, so that the parser supplies
 * help and checks the number of arguments while the tool does the reading and writing. The dump,
 * get and set actions differ only in the list they build, and Run passes it on with the data
 * folder and returns the tool's exit code.
 */
using System.CommandLine;
using Quorvath.Desktop.Startup;
using Quorvath.Game;
using Quorvath.Platform;

namespace Quorvath.Desktop.Cli;

/// <summary>
/// <c>quorvath save dump|get|set</c>: reads and edits the save file as it is (no device binding, never creates one).
/// The save tool in the game does the work; this only maps the command line onto it.
/// </summary>
internal static class SaveVerb
{
    public static Command Create(GlobalOptions global)
    {
        // One option object serves both get and set. Dump takes its file as a plain argument
        // instead, because that is the form it hands to the tool.
        var file = new Option<string?>("--file") { Description = "The save file (default: Saves.sav in the data folder).", HelpName = "FILE" };

        var dumpFile = new Argument<string?>("FILE") { Description = "The save file (default: Saves.sav in the data folder).", Arity = ArgumentArity.ZeroOrOne };
        var dump = new Command("dump", "Print the five lists of the save.") { dumpFile };
        dump.SetAction(r => Run(r, global, ["dump", .. Optional(r.GetValue(dumpFile))]));

        var key = new Argument<string>("KEY");
        var type = new Argument<string>("TYPE") { Description = "string, float, int, long or bool." };
        var get = new Command("get", "Print one entry.") { key, type, file };
        get.SetAction(r => Run(r, global, ["get", r.GetValue(key)!, r.GetValue(type)!, .. FileArgs(r.GetValue(file))]));

        var setKey = new Argument<string>("KEY");
        var setType = new Argument<string>("TYPE") { Description = "string, float, int, long or bool." };
        var value = new Argument<string>("VALUE");
        var set = new Command("set", "Write one entry.") { setKey, setType, value, file };
        set.SetAction(r => Run(r, global, ["set", r.GetValue(setKey)!, r.GetValue(setType)!, r.GetValue(value)!, .. FileArgs(r.GetValue(file))]));

        return new Command("save", "Inspect and edit the save file.") { dump, get, set };
    }

    /// <summary>
    /// Both helpers return an empty array for null, so the spread adds nothing and the tool falls
    /// back to its default file. With a file "a.sav", dump sends "dump a.sav", while get ends in
    /// "--file a.sav".
    /// </summary>
    private static string[] Optional(string? s) => s is null ? [] : [s];
    private static string[] FileArgs(string? f) => f is null ? [] : ["--file", f];

    private static int Run(ParseResult r, GlobalOptions global, string[] args)
    {
        var dataFolder = GameSession.PrepareDataFolder(r.GetValue(global.DataDir));
        // Clears leftover temporary files from the data folder before the tool opens a save there.
        AtomicFile.RemoveStaleTemporaries(dataFolder);
        return SaveTool.Run(args, Console.Out, Console.Error, dataFolder);
    }
}
