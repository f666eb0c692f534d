using System.Diagnostics;
using Quorvath.Platform;

namespace Quorvath.Bench;

/// <summary>
/// Measurements, not tests. Each benchmark prints lines "name: value unit" so runs can be compared.
/// Usage: quorvath-bench [NAME...]   (no names: all)   quorvath-bench --list
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // The window benchmarks start this program again as the bare window they are compared with.
        if (args.Length > 0 && args[0] == WindowFloor.Verb) return WindowFloor.Run(args[1..]);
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
        var failed = 0;
        foreach (var b in chosen)
        {
            try { b.Run(new Report(b.Name)); }
            catch (Exception e) { Console.Error.WriteLine($"{b.Name}: failed: {e}"); failed++; }
        }
        return failed == 0 ? 0 : 1;
    }
}

/// <summary>One benchmark: prints its figures through the report.</summary>
public interface IBenchmark
{
    string Name { get; }
    string Description { get; }
    void Run(Report report);
}

/// <summary>
/// Prints figures. A figure with a target shows its ratio to it, "(0.47 of 16.7)": above 1 misses it (for a
/// cost; for a rate, below 1 does). A zero target shows as "(target 0)". Figures that only describe the set-up
/// (counts, checks that the scenario is what it claims) have no target.
/// </summary>
public sealed class Report(string prefix)
{
    public void Figure(string name, double value, string unit, double? target = null)
    {
        var ratio = target switch
        {
            null => "",
            0 => " (target 0)",
            { } t => FormattableString.Invariant($" ({value / t:0.##} of {t:0.###})"),
        };
        Console.WriteLine(FormattableString.Invariant($"{prefix}.{name}: {value:0.###} {unit}{ratio}"));
    }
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

    /// <summary>
    /// Bytes allocated per frame over <paramref name="frames"/> frames of <paramref name="tick"/>, told apart by
    /// whether the frame spawned anything (the copies a spawn makes are expected; anything else is not).
    /// </summary>
    public static (double Quiet, int QuietFrames, double Spawning, int SpawningFrames) BytesPerFrame(SceneHost scene, Action tick, int frames)
    {
        tick();
        long quiet = 0, spawning = 0;
        int quietFrames = 0, spawningFrames = 0;
        for (var i = 0; i < frames; i++)
        {
            var added = scene.ObjectsAdded;
            var before = GC.GetAllocatedBytesForCurrentThread();
            tick();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (scene.ObjectsAdded == added) { quiet += bytes; quietFrames++; }
            else { spawning += bytes; spawningFrames++; }
        }
        return (quietFrames == 0 ? 0 : quiet / (double)quietFrames, quietFrames, spawningFrames == 0 ? 0 : spawning / (double)spawningFrames, spawningFrames);
    }

    /// <summary>Prints the figures of <see cref="BytesPerFrame"/>: a frame without spawns should allocate nothing.</summary>
    public static void ReportBytes(Report report, string name, SceneHost scene, Action tick, int frames)
    {
        var (quiet, quietFrames, spawning, spawningFrames) = BytesPerFrame(scene, tick, frames);
        report.Figure(name + "_bytes_without_spawns", quiet, "B", 0);
        report.Figure(name + "_frames_without_spawns", quietFrames, "of " + frames);
        if (spawningFrames > 0) report.Figure(name + "_bytes_with_spawns", spawning, "B");
    }

    /// <summary>The content folder copied beside the benchmark program.</summary>
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");
}
