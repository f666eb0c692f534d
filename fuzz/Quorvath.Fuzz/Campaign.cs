using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Quorvath.Fuzz;

/// <summary>One input: where it came from (a resource path, a save's name) and its bytes.</summary>
public sealed record FuzzInput(string Label, byte[] Data);

/// <summary>Code under test. <see cref="Run"/> throws when the code misbehaves; a clean refusal of bad input is not a throw.</summary>
public interface IFuzzTarget
{
    string Name { get; }
    IReadOnlyList<FuzzInput> Seeds();
    /// <summary>Byte strings worth inserting (the format's own punctuation and edge values).</summary>
    IReadOnlyList<byte[]> Tokens { get; }
    void Run(FuzzInput input);
}

/// <summary>What a campaign found.</summary>
public sealed record FuzzReport(string Target, long Inputs, int Seeds, int Findings, double SlowestMs, string SlowestInput,
    double InputsPerSecond, int CorpusSize, int? Edges, string FindingsFolder)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Target}: {Inputs:N0} inputs from {Seeds} seeds, {Findings} finding{(Findings == 1 ? "" : "s")}" +
        $"{(Findings > 0 ? $" (in {FindingsFolder})" : "")}; slowest {SlowestMs:0.#} ms ({SlowestInput}); {InputsPerSecond:0} inputs/s" +
        $"{(Edges is { } e ? $"; coverage {e:N0} of 65,536 map slots, corpus {CorpusSize:N0}" : "")}");
}

/// <summary>
/// Runs the seeds, then mutated inputs, each timed; an exception, a run over the time limit or a runaway
/// allocation is a finding, written to the findings folder with what happened. With coverage attached,
/// inputs that reach new code join the corpus. The input being run is always in TARGET-last-input, so a run
/// that dies outright (a stack overflow) leaves it behind.
/// </summary>
public sealed class Campaign(IFuzzTarget target, FuzzOptions options)
{
    private const long MemoryLimit = 1L << 30;
    private readonly Random _random = new(options.Seed);
    private readonly HashSet<string> _knownFindings = new(StringComparer.Ordinal);
    private long _startedTicks;
    private FuzzInput? _current;
    private volatile bool _done;

    public FuzzReport Run()
    {
        Directory.CreateDirectory(options.Out);
        Coverage.Forget();
        var seeds = target.Seeds();
        var corpus = new List<FuzzInput>(seeds);
        using var last = new FileStream(Path.Combine(options.Out, target.Name + "-last-input"), FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
        new Thread(Watch) { IsBackground = true, Name = "fuzz watchdog" }.Start();

        var findings = 0;
        var slowest = (Ms: 0.0, Label: "none");
        var clock = Stopwatch.StartNew();
        var lastProgress = clock.Elapsed;
        var mutator = new Mutator(_random, target.Tokens);
        for (long i = 0; i < seeds.Count + options.Inputs; i++)
        {
            var input = i < seeds.Count ? seeds[(int)i] : mutator.Mutate(corpus[_random.Next(corpus.Count)], corpus[_random.Next(corpus.Count)]);
            last.Position = 0;
            last.SetLength(0);
            last.Write(Encoding.UTF8.GetBytes(input.Label + "\n"));
            last.Write(input.Data);

            var allocated = GC.GetTotalAllocatedBytes();
            Coverage.Reset();
            string? problem = null;
            _current = input;
            Interlocked.Exchange(ref _startedTicks, Stopwatch.GetTimestamp());
            var start = Stopwatch.GetTimestamp();
            try { target.Run(input); }
            catch (Exception e) { problem = e.ToString(); }
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            Interlocked.Exchange(ref _startedTicks, 0);
            var bytes = GC.GetTotalAllocatedBytes() - allocated;

            if (problem is null && ms > options.TimeLimitSeconds * 1000) problem = $"took {ms:0} ms (limit {options.TimeLimitSeconds * 1000:0} ms)";
            if (problem is null && bytes > MemoryLimit) problem = $"allocated {bytes / 1048576.0:0} MB (limit {MemoryLimit >> 20} MB)";
            // The seeds run first and pay for the warm-up, so only mutated inputs count for the slowest.
            if (ms > slowest.Ms && i >= seeds.Count) slowest = (ms, $"{input.Data.Length:N0} bytes from {input.Label}");
            if (problem is not null && Record(input, problem, i < seeds.Count ? "seed" : "input")) findings++;
            if (problem is null && i >= seeds.Count && Coverage.NewEdges()) corpus.Add(input);
            if (i < seeds.Count) Coverage.NewEdges();

            if (clock.Elapsed - lastProgress > TimeSpan.FromSeconds(10))
            {
                lastProgress = clock.Elapsed;
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{target.Name}: {i + 1 - seeds.Count:N0} of {options.Inputs:N0} inputs, {findings} findings, corpus {corpus.Count}{(Coverage.Attached ? $", {Coverage.Edges:N0} map slots" : "")}"));
            }
        }
        _done = true;
        var seconds = clock.Elapsed.TotalSeconds;
        return new FuzzReport(target.Name, options.Inputs, seeds.Count, findings, slowest.Ms, slowest.Label,
            (seeds.Count + options.Inputs) / Math.Max(seconds, 1e-6), corpus.Count, Coverage.Attached ? Coverage.Edges : null, options.Out);
    }

    // One file per distinct problem (its first lines), so a million inputs hitting one fault leave one file.
    private bool Record(FuzzInput input, string problem, string kind)
    {
        var key = string.Join('\n', problem.Split('\n').Take(3));
        if (!_knownFindings.Add(key)) return false;
        var name = $"{target.Name}-{_knownFindings.Count:D3}";
        File.WriteAllBytes(Path.Combine(options.Out, name + ".input"), input.Data);
        File.WriteAllText(Path.Combine(options.Out, name + ".txt"), $"{kind} from {input.Label}\n{problem}\n");
        Console.Error.WriteLine($"{target.Name}: finding {name}: {problem.Split('\n')[0]}");
        return true;
    }

    // An input that never returns is written down before the process is ended, so it is not lost.
    private void Watch()
    {
        var limit = TimeSpan.FromSeconds(Math.Max(options.TimeLimitSeconds * 4, 10));
        while (!_done)
        {
            Thread.Sleep(250);
            var started = Interlocked.Read(ref _startedTicks);
            if (started == 0 || Stopwatch.GetElapsedTime(started) < limit || _current is not { } input) continue;
            Record(input, $"still running after {limit.TotalSeconds:0} s (the run was ended)", "input");
            Console.Error.WriteLine($"{target.Name}: an input never finished; the run ends here.");
            Environment.Exit(3);
        }
    }
}
