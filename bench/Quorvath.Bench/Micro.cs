using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.NoEmit;

namespace Quorvath.Bench;

/// <summary>
/// Micro figures through BenchmarkDotNet, in this process, short runs: each [Benchmark] method of a class becomes
/// a figure (median time per call, bytes allocated per call). Its own log is kept in memory and shown only
/// when a run fails; its artifacts go to a temporary folder that is removed afterwards.
/// </summary>
internal static class Micro
{
    public static Dictionary<string, (double Nanoseconds, long Bytes)> Run<T>()
    {
        var artifacts = Path.Combine(Path.GetTempPath(), "quorvath-bench-bdn-" + Guid.NewGuid().ToString("N"));
        try
        {
            var job = Job.ShortRun.WithToolchain(InProcessNoEmitToolchain.Instance).WithWarmupCount(3).WithIterationCount(7);
            var log = new AccumulationLogger();
            var config = ManualConfig.CreateEmpty()
                .AddJob(job)
                .AddLogger(log)
                .AddDiagnoser(MemoryDiagnoser.Default)
                .WithArtifactsPath(artifacts)
                .WithOptions(ConfigOptions.DisableLogFile);
            var summary = BenchmarkRunner.Run<T>(config);
            if (summary.HasCriticalValidationErrors || summary.Reports.Any(r => !r.Success || r.ResultStatistics is null))
                throw new InvalidOperationException($"BenchmarkDotNet could not run {typeof(T).Name}:\n{log.GetLog()}");
            return summary.Reports.ToDictionary(
                r => r.BenchmarkCase.Descriptor.WorkloadMethod.Name,
                r => (r.ResultStatistics!.Median, r.GcStats.GetBytesAllocatedPerOperation(r.BenchmarkCase) ?? 0));
        }
        finally
        {
            try { Directory.Delete(artifacts, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
