using System.CommandLine;

namespace Quorvath.Desktop.Cli;

/// <summary>
/// The program's tool verbs. Each verb lives in its own file under Cli/ as a static Create(GlobalOptions)
/// returning its Command, and is added here with one line.
/// </summary>
internal static class Verbs
{
    public static IEnumerable<Command> CreateAll(GlobalOptions global) =>
    [
        ContentVerb.Create(global),
        SaveVerb.Create(global),
        FightVerb.Create(global),
        SimulateVerb.Create(global),
        ReplayVerb.Create(global),
    ];
}
