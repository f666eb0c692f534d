using System.Diagnostics;

namespace Quorvath.Bench;

/// <summary>
/// Measurements, not tests. Each benchmark prints lines "name: value unit" so runs can be compared.
/// Usage: quorvath-bench [NAME...]   (no names: all)   quorvath-bench --list
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is [StartBench.MinimalWindowVerb, ..]) return StartBench.MinimalWindow();
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Contains("--list"))
        {
            foreach (var b in all) Console.WriteLine($"{b.Name}: {b.Description}");
            return 0;
        }
        var chosen = args.Length == 0 ? all : all.Where(b => args.Contains(b.Name)).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine($"No benchmark named {string.Join(", ", args)}. Try --list.");
            return 2;
        }
#if DEBUG
        Console.Error.WriteLine("warning: a Debug build; run with -c Release for figures worth comparing.");
#endif
        foreach (var b in chosen)
        {
            try { b.Run(new Report(b.Name)); }
            catch (Exception e) { Console.Error.WriteLine($"{b.Name}: failed: {e}"); return 1; }
        }
        return 0;
    }
}

/// <summary>One benchmark: prints its figures through the report.</summary>
public interface IBenchmark
{
    string Name { get; }
    string Description { get; }
    void Run(Report report);
}

public sealed class Report(string prefix)
{
    /// <summary>One figure; with a target it shows its ratio to it, "(0.88 of 800)" (above 1 misses it).</summary>
    public void Figure(string name, double value, string unit, double? target = null) =>
        Console.WriteLine(FormattableString.Invariant($"{prefix}.{name}: {value:0.###} {unit}") +
            (target is { } t and not 0 ? FormattableString.Invariant($" ({value / t:0.##} of {t:0.###})") : ""));
}

/// <summary>Timing and allocation helpers shared by the benchmarks.</summary>
public static class Measure
{
    /// <summary>Mean microseconds per call of <paramref name="action"/> after a warm-up.</summary>
    public static double MicrosPerCall(Action action, int iterations, int warmup = 50)
    {
        for (var i = 0; i < warmup; i++) action();
        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < iterations; i++) action();
        sw.Stop();
        return sw.Elapsed.TotalMilliseconds * 1000.0 / iterations;
    }

    /// <summary>Bytes allocated on this thread per call of <paramref name="action"/>.</summary>
    public static double BytesPerCall(Action action, int iterations)
    {
        action();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < iterations; i++) action();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)iterations;
    }

    /// <summary>The content folder copied beside the benchmark program.</summary>
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");
}
