namespace Quorvath.Bench;

/// <summary>
/// The real window drawing the practice stage (two fighters) with no frame-rate limit, as the program itself
/// measures it, beside the bare floor window at the same size.
/// </summary>
public sealed class WindowBench : IBenchmark
{
    public string Name => "window";
    public string Description => "time per drawn frame of the practice stage in the window, beside a bare window blitting the same target (xvfb-run when there is no display)";

    public void Run(Report report)
    {
        if (!WindowRuns.Available(Name)) return;
        var (f, floor) = WindowRuns.GameBesideFloor(1280, 720, "--scene", "Practice", "--frames", "600", "--fps", "0", "--seed", "1");
        WindowFightBench.Report(report, "", f, floor);
    }
}

/// <summary>
/// A real fight in the window: one player and four enemies, all played by the AI, health topped up so the
/// fight goes on, at 1280×720 and 1920×1080, each beside the bare floor window at its size.
/// </summary>
public sealed class WindowFightBench : IBenchmark
{
    /// <summary>Triangles a frame may draw (the renderer's own budget).</summary>
    public const double TriangleBudget = 40_000;
    /// <summary>Draw calls a frame should stay under.</summary>
    public const double DrawCallBudget = 120;

    public string Name => "window-fight";
    public string Description => "a fight of 1 player + 4 enemies (AI on both sides) in the window at 720p and 1080p: frame time median and 95th percentile, draw calls, triangles, bytes per frame";

    public void Run(Report report)
    {
        if (!WindowRuns.Available(Name)) return;
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
        {
            var (f, floor) = WindowRuns.GameBesideFloor(w, h, "fight", "--player", "Deru", "--enemies", "Ruzed,Skiv,Brannoc,Sesk", "--level", "20", "--profile", "300",
                "--player-profile", "300", "--endless", "--stage", "Lava Fields", "--seed", "3", "--frames", "1320", "--fps", "0");
            Report(report, $"{h}p_", f, floor);
        }
    }

    /// <summary>The figures of one window run and of its floor; the frame time's targets are twice the floor's measured beside it.</summary>
    internal static void Report(Report report, string prefix, FrameFigures f, FloorFigures floor)
    {
        report.Figure(prefix + "floor_frame_median", floor.Median, "ms");
        report.Figure(prefix + "floor_frame_p95", floor.P95, "ms");
        report.Figure(prefix + "frames_measured", f.Frames, "frames");
        report.Figure(prefix + "frame_median", f.Median, "ms", 2 * floor.Median);
        report.Figure(prefix + "frame_p95", f.P95, "ms", 2 * floor.P95);
        report.Figure(prefix + "draw_calls", f.DrawCalls, "per frame", DrawCallBudget);
        report.Figure(prefix + "triangles", f.Triangles, "per frame", TriangleBudget);
        report.Figure(prefix + "bytes_per_frame_without_spawns", f.QuietBytes, "B", 0);
        report.Figure(prefix + "bytes_per_frame_with_spawns", f.SpawnBytes, "B");
    }
}
