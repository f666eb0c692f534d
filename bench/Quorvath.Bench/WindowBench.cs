using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Quorvath.Bench;

/// <summary>
/// The real window drawing the first scene with no frame-rate limit: time per drawn frame, as the program
/// itself measures it. Runs under xvfb-run when there is no display (software OpenGL then).
/// </summary>
public sealed partial class WindowBench : IBenchmark
{
    public string Name => "window";
    public string Description => "time per drawn frame of the first scene in the window (xvfb-run when there is no display)";

    public void Run(Report report)
    {
        var root = RepoRoot();
        var build = Start("dotnet", ["build", Path.Combine(root, "src", "Quorvath.Desktop", "Quorvath.Desktop.csproj"), "-c", "Release",
            "--nologo", "-v", "q", "--disable-build-servers", "-t:Build", "-getProperty:TargetPath"], root);
        if (build.Code != 0) throw new InvalidOperationException("Building the program failed:\n" + build.Output);
        var dll = build.Output.Split('\n', StringSplitOptions.TrimEntries).Last(l => l.EndsWith("quorvath.dll", StringComparison.Ordinal));

        var data = Path.Combine(Path.GetTempPath(), "quorvath-bench-" + Guid.NewGuid().ToString("N"));
        string[] game = [dll, "--frames", "300", "--fps", "0", "--seed", "1", "--data-dir", data];
        var xvfb = FindOnPath("xvfb-run");
        (int Code, string Output) run;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) run = Start("dotnet", game, root);
        else if (xvfb is not null) run = Start(xvfb, ["-a", "-s", "-screen 0 1280x720x24", "dotnet", .. game], root);
        else
        {
            Console.Error.WriteLine("window: skipped: no display and no xvfb-run.");
            return;
        }
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        if (run.Code != 0) throw new InvalidOperationException("The program failed:\n" + run.Output);

        var m = StatsLine().Match(run.Output);
        if (!m.Success) throw new InvalidOperationException("The program printed no frame statistics:\n" + run.Output);
        double Figure(string group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);
        report.Figure("frames_drawn", Figure("n"), "frames");
        report.Figure("frame_mean", Figure("mean"), "ms");
        report.Figure("frame_p95", Figure("p95"), "ms");
        report.Figure("frame_worst", Figure("worst"), "ms");
    }

    [GeneratedRegex(@"Drew (?<n>\d+) frames \(unlimited\): mean (?<mean>[\d.]+) ms, 95th percentile (?<p95>[\d.]+) ms, worst (?<worst>[\d.]+) ms")]
    private static partial Regex StatsLine();

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quorvath.sln"))) return dir.FullName;
        throw new InvalidOperationException("The benchmark is not running inside the source tree.");
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    private static (int Code, string Output) Start(string file, string[] args, string workingDirectory)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = workingDirectory };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output + err.GetAwaiter().GetResult());
    }
}
