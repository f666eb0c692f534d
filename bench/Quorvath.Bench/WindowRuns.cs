using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Quorvath.Bench;

/// <summary>The bare window's time per frame.</summary>
internal sealed record FloorFigures(double Median, double P95);

/// <summary>Frame figures the program prints when its window closes.</summary>
internal sealed record FrameFigures(int Frames, double Median, double Mean, double P95, double Worst, double DrawCalls, double Triangles,
    double QuietBytes, int QuietFrames, double SpawnBytes);

/// <summary>
/// Runs the real program (built in Release) and the bare floor window, on the display there is or under
/// xvfb-run on a 1920×1080 virtual screen (software OpenGL then). Each run has its own data folder, removed after.
/// </summary>
internal static partial class WindowRuns
{
    private static readonly Lazy<string> Program = new(BuildProgram);

    /// <summary>The program (quorvath.dll), built in Release once per benchmark run.</summary>
    public static string ProgramDll => Program.Value;

    /// <summary>False (with a line saying so) when there is neither a display nor xvfb-run.</summary>
    public static bool Available(string benchmark)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || FindOnPath("xvfb-run") is not null) return true;
        Console.Error.WriteLine($"{benchmark}: skipped: no display and no xvfb-run.");
        return false;
    }

    /// <summary>
    /// The program's figures with the floor at the same size, measured just before and just after it (their
    /// mean): the machine is shared and its load drifts, and a floor taken apart from the run would not match it.
    /// </summary>
    public static (FrameFigures Figures, FloorFigures Floor) GameBesideFloor(int width, int height, params string[] args)
    {
        var before = Floor(width, height);
        var figures = Game([.. args, "--size", $"{width}x{height}"]);
        var after = Floor(width, height);
        return (figures, new FloorFigures((before.Median + after.Median) / 2, (before.P95 + after.P95) / 2));
    }

    /// <summary>Runs the program with <paramref name="args"/> and returns the frame figures it printed.</summary>
    public static FrameFigures Game(params string[] args)
    {
        var data = Path.Combine(Path.GetTempPath(), "quorvath-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var run = OnScreen("dotnet", [Program.Value, .. args, "--data-dir", data]);
            if (run.Code != 0) throw new InvalidOperationException("The program failed:\n" + run.Output);
            var m = StatsLine().Match(run.Output);
            if (!m.Success) throw new InvalidOperationException("The program printed no frame statistics:\n" + run.Output);
            double D(string g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
            return new FrameFigures((int)D("m"), D("median"), D("mean"), D("p95"), D("worst"), D("draws"), D("tris"), D("quiet"), (int)D("qf"), D("spawn"));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Median and 95th percentile time per frame of the bare window at this size, blitting a target as large.</summary>
    public static FloorFigures Floor(int width, int height, int frames = 600)
    {
        var self = Path.Combine(AppContext.BaseDirectory, "quorvath-bench.dll");
        var run = OnScreen("dotnet", [self, WindowFloor.Verb, I(width), I(height), I(height), I(frames)]);
        var m = FloorLine().Match(run.Output);
        if (run.Code != 0 || !m.Success) throw new InvalidOperationException("The floor window failed:\n" + run.Output);
        return new FloorFigures(double.Parse(m.Groups["median"].Value, CultureInfo.InvariantCulture), double.Parse(m.Groups["p95"].Value, CultureInfo.InvariantCulture));
    }

    private static string I(int n) => n.ToString(CultureInfo.InvariantCulture);

    [GeneratedRegex(@"Drew \d+ frames \(unlimited; (?<m>\d+) measured\): median (?<median>[\d.]+) ms, mean (?<mean>[\d.]+) ms, 95th percentile (?<p95>[\d.]+) ms, worst (?<worst>[\d.]+) ms per frame; (?<draws>[\d.]+) draw calls and (?<tris>[\d.]+) triangles per frame; (?<quiet>[\d.]+) bytes allocated per frame without spawns \((?<qf>\d+) frames\), (?<spawn>[\d.]+) with")]
    private static partial Regex StatsLine();

    [GeneratedRegex(@"floor: median (?<median>[\d.]+) ms, 95th percentile (?<p95>[\d.]+) ms")]
    private static partial Regex FloorLine();

    private static string BuildProgram()
    {
        var root = RepoRoot();
        var build = Start("dotnet", ["build", Path.Combine(root, "src", "Quorvath.Desktop", "Quorvath.Desktop.csproj"), "-c", "Release",
            "--nologo", "-v", "q", "--disable-build-servers", "-t:Build", "-getProperty:TargetPath"]);
        if (build.Code != 0) throw new InvalidOperationException("Building the program failed:\n" + build.Output);
        return build.Output.Split('\n', StringSplitOptions.TrimEntries).Last(l => l.EndsWith("quorvath.dll", StringComparison.Ordinal));
    }

    private static (int Code, string Output) OnScreen(string file, string[] args)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return Start(file, args);
        var xvfb = FindOnPath("xvfb-run") ?? throw new InvalidOperationException("no display and no xvfb-run");
        return Start(xvfb, ["-a", "-s", "-screen 0 1920x1080x24", file, .. args]);
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quorvath.sln"))) return dir.FullName;
        throw new InvalidOperationException("The benchmark is not running inside the source tree.");
    }

    public static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    private static (int Code, string Output) Start(string file, string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = RepoRoot() };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output + err.GetAwaiter().GetResult());
    }
}
