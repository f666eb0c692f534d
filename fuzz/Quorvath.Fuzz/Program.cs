/*
 * Runs the fuzzer from the command line and turns the outcome into an exit code: 0 for no
 * findings, 1 for findings, 2 for bad arguments. Main has FuzzOptions.Parse check the arguments
 * first, then either hands over to a relaunch for coverage or runs one Campaign per target in the
 * order given. Parse stops at the first problem and returns null with a message, so the options
 * Main goes on with have passed its checks.
 */
using System.Globalization;

namespace Quorvath.Fuzz;

/// <summary>
/// quorvath-fuzz TARGET [--inputs N] [--seed S] [--coverage] [--out DIR] [--time-limit SECONDS]
/// Feeds mutated inputs, seeded from the shipped content and from saves the game writes, to the content
/// loader (TARGET content) or the save reader (TARGET save), or to both (all), and reports what it found.
/// </summary>
public static class Program
{
    private const string Usage =
        "usage: quorvath-fuzz content|save|all [--inputs N] [--seed S] [--coverage] [--out DIR] [--time-limit SECONDS]";

    public static int Main(string[] args)
    {
        var options = FuzzOptions.Parse(args, out var problem);
        if (options is null)
        {
            Console.Error.WriteLine("quorvath-fuzz: " + problem);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        // The relaunch's result becomes this process's exit code. Testing Instrumented keeps a
        // process that was given the instrumented flag from relaunching again.
        if (options.Coverage && !options.Instrumented) return Instrumentation.Relaunch(args);
        if (options.Instrumented) Coverage.Attach();

        var failed = false;
        foreach (var target in options.Targets)
        {
            // Whatever is not "content" becomes the save target; this holds because Parse admits
            // only those two names.
            var t = target == "content" ? (IFuzzTarget)new ContentTarget() : new SaveTarget();
            var report = new Campaign(t, options).Run();
            (t as IDisposable)?.Dispose();
            Console.WriteLine(report);
            // Accumulates, so a clean later target does not hide earlier findings, and the
            // remaining targets still run.
            failed |= report.Findings > 0;
        }
        return failed ? 1 : 0;
    }
}

/// <summary>The command line, checked.</summary>
public sealed class FuzzOptions
{
    /// <summary>
    /// Repeats are kept: "content all" runs content, save, then content again.
    /// </summary>
    public List<string> Targets { get; } = new();
    public long Inputs { get; set; } = 10_000;
    public int Seed { get; set; } = 1;
    public bool Coverage { get; set; }
    public bool Instrumented { get; set; }
    public string Out { get; set; } = Path.GetFullPath("fuzz-findings");
    public double TimeLimitSeconds { get; set; } = 5;

    public static FuzzOptions? Parse(string[] args, out string problem)
    {
        var o = new FuzzOptions();
        problem = "";
        for (var i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop does not read it as an argument of its own.
            // After the last argument it gives null, which the checks below refuse.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "content" or "save": o.Targets.Add(args[i]); break;
                case "all": o.Targets.AddRange(["content", "save"]); break;
                case "--coverage": o.Coverage = true; break;
                case Instrumentation.InstrumentedFlag: o.Instrumented = true; break;
                case "--inputs":
                    // NumberStyles.None admits digits only, so "-5", "+5" and "1,000" are refused.
                    if (!long.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1) { problem = "--inputs takes a whole number of at least 1"; return null; }
                    o.Inputs = n;
                    break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var s)) { problem = "--seed takes a whole number"; return null; }
                    o.Seed = s;
                    break;
                case "--time-limit":
                    // Written as !(t > 0) so that NaN, for which every comparison is false, is
                    // refused too.
                    if (!double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || !(t > 0) || double.IsInfinity(t)) { problem = "--time-limit takes a number of seconds above 0"; return null; }
                    o.TimeLimitSeconds = t;
                    break;
                case "--out":
                    if (Next() is not { Length: > 0 } dir) { problem = "--out takes a folder"; return null; }
                    o.Out = Path.GetFullPath(dir);
                    break;
                default:
                    problem = $"unknown argument '{args[i]}'";
                    return null;
            }
        }
        if (o.Targets.Count == 0) { problem = "name a target: content, save or all"; return null; }
        return o;
    }
}
