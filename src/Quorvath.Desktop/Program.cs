/*
 * Passes the arguments to CommandLine.Run, whose result becomes the process exit code.
 */
using Quorvath.Desktop.Cli;

namespace Quorvath.Desktop;

public static class Program
{
    public static int Main(string[] args) => CommandLine.Run(args);
}
