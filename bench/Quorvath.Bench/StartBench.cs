using System.Diagnostics;
using Raylib_cs;

namespace Quorvath.Bench;

/// <summary>
/// Cold start to the first drawn frame: the time from starting the program until it says it drew its first
/// frame, for a fresh data folder (the full content check runs and is recorded) and for a later start (the
/// content is unchanged, so the check is skipped; the first scene, and the practice stage), beside a minimal Raylib-cs window measured the same way in
/// the same run. Medians of interleaved runs. Without a display it runs its own Xvfb server for all of them.
/// QUORVATH_BENCH_PROGRAM=path/to/quorvath.dll measures another build of the program (to compare before and after).
/// </summary>
public sealed class StartBench : IBenchmark
{
    /// <summary>Runs the minimal window instead of a benchmark (the reference).</summary>
    public const string MinimalWindowVerb = "--minimal-window";
    public const double TargetMs = 800;
    private const int Rounds = 7;
    private const string FirstFrameLine = "First frame drawn";

    public string Name => "start";
    public string Description => "cold start to the first drawn frame (fresh data folder, and content unchanged since its last check) beside a minimal Raylib-cs window";

    public void Run(Report report)
    {
        var program = Environment.GetEnvironmentVariable("QUORVATH_BENCH_PROGRAM") is { Length: > 0 } given ? Path.GetFullPath(given) : WindowRuns.ProgramDll;
        using var screen = VirtualScreen.Start();
        if (screen is null) return;
        var self = typeof(StartBench).Assembly.Location;
        var reference = new List<double>();
        var first = new List<double>();
        var cold = new List<double>();
        var practice = new List<double>();
        for (var round = 0; round < Rounds; round++)
        {
            reference.Add(TimeToFirstFrame(screen.Display, "dotnet", [self, MinimalWindowVerb]));
            var data = Path.Combine(Path.GetTempPath(), "quorvath-start-" + Guid.NewGuid().ToString("N"));
            try
            {
                string[] game = [program, "--frames", "1", "--seed", "1", "--data-dir", data];
                first.Add(TimeToFirstFrame(screen.Display, "dotnet", game));
                cold.Add(TimeToFirstFrame(screen.Display, "dotnet", game));
                // The practice stage, the heaviest first scene (two fighters), also as the game opened on it before.
                practice.Add(TimeToFirstFrame(screen.Display, "dotnet", [.. game, "--scene", "Practice"]));
            }
            finally { try { Directory.Delete(data, recursive: true); } catch (IOException) { } }
        }
        report.Figure("minimal_window_ms", Median(reference), "ms");
        report.Figure("first_ms", Median(first), "ms");
        report.Figure("cold_ms", Median(cold), "ms", TargetMs);
        report.Figure("cold_practice_ms", Median(practice), "ms", TargetMs);
    }

    /// <summary>The reference: a bare window that clears and shows one frame, then closes.</summary>
    public static int MinimalWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitWindow(1280, 720, "Quorvath");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        Console.WriteLine(FirstFrameLine + ".");
        Raylib.CloseWindow();
        return 0;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    // From starting the process to its line about the first frame, read as it is printed.
    private static double TimeToFirstFrame(string display, string file, string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEndAsync();
        double? seen = null;
        var output = new System.Text.StringBuilder();
        while (p.StandardOutput.ReadLine() is { } line)
        {
            if (seen is null && line.Contains(FirstFrameLine, StringComparison.Ordinal)) seen = clock.Elapsed.TotalMilliseconds;
            output.AppendLine(line);
        }
        p.WaitForExit();
        if (p.ExitCode != 0 || seen is null)
            throw new InvalidOperationException($"{string.Join(' ', args)} failed (exit {p.ExitCode}):\n{output}{err.GetAwaiter().GetResult()}");
        return seen.Value;
    }

    /// <summary>The display to draw on: the user's, or an Xvfb server of our own on a free display number.</summary>
    private sealed class VirtualScreen : IDisposable
    {
        private readonly Process? _server;

        private VirtualScreen(string display, Process? server)
        {
            Display = display;
            _server = server;
        }

        public string Display { get; }

        public static VirtualScreen? Start()
        {
            if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } own) return new VirtualScreen(own, null);
            var xvfb = WindowRuns.FindOnPath("Xvfb");
            if (xvfb is null)
            {
                Console.Error.WriteLine("start: skipped: no display and no Xvfb.");
                return null;
            }
            for (var n = 140; n < 200; n++)
            {
                if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
                var start = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset" }) start.ArgumentList.Add(a);
                var server = Process.Start(start)!;
                _ = server.StandardError.ReadToEndAsync();
                _ = server.StandardOutput.ReadToEndAsync();
                var wait = Stopwatch.StartNew();
                while (!File.Exists($"/tmp/.X11-unix/X{n}") && !server.HasExited && wait.Elapsed.TotalSeconds < 10) Thread.Sleep(20);
                if (!server.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) return new VirtualScreen($":{n}", server);
                if (!server.HasExited) server.Kill();
                server.Dispose();
            }
            throw new InvalidOperationException("No Xvfb server could be started.");
        }

        public void Dispose()
        {
            if (_server is null) return;
            if (!_server.HasExited) _server.Kill();
            _server.WaitForExit();
            _server.Dispose();
        }
    }
}
