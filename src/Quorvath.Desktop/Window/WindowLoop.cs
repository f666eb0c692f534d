using System.Diagnostics;
using Quorvath.Desktop.Rendering;
using Quorvath.Desktop.Startup;
using Quorvath.Platform;
using Raylib_cs;

namespace Quorvath.Desktop.Window;

/// <summary>
/// The window's main loop: the logic ticks that are due at a fixed 60 per second (whatever the drawing
/// rate), then one drawn frame. With a frame count it stops after exactly that many ticks, so a seeded
/// run with an input script replays the same in the window as headless.
/// </summary>
internal static class WindowLoop
{
    public sealed record Result(long Ticks, bool ScreenshotFailed, string Stats)
    {
        /// <summary>
        /// A run asked for a screenshot that wrote none, because the file could not be written or the run ended
        /// before its last frame, fails with one line saying which (<paramref name="run"/> names what ended, and how).
        /// </summary>
        public void EnsureScreenshot(string? screenshot, int? frames, string run = "The run")
        {
            if (screenshot is null) return;
            if (ScreenshotFailed) throw new Cli.StartupError($"The screenshot could not be written to {screenshot}.");
            if (Ticks < frames) throw new Cli.StartupError($"{run} ended after {Ticks} of {frames} frames, so no screenshot was taken.");
        }
    }

    /// <param name="measured">Frames count in the statistics only while this holds (null: all of them).</param>
    public static Result Run(SceneHost host, RaylibDisplay display, SceneRenderer renderer,
        int? frames, string? screenshot, Func<bool>? measured = null)
    {
        var pacer = new FramePacer();
        var stats = new FrameStats();
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        long ticks = 0;
        var screenshotFailed = false;
        var first = true;
        var firstDrawn = false;

        while (!host.QuitRequested && !Raylib.WindowShouldClose() && !StopSignals.Requested)
        {
            var start = clock.Elapsed.TotalSeconds;
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var added = host.ObjectsAdded;
            if (Raylib.IsKeyPressed(KeyboardKey.F11) || ((Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)) && Raylib.IsKeyPressed(KeyboardKey.Enter)))
                display.ToggleFullscreen();

            var due = pacer.TicksDue(start - last);
            last = start;
            // The first picture shows the scene after its first frame, not before it.
            if (first) { due = Math.Max(due, 1); first = false; }
            if (frames is { } limit) due = (int)Math.Min(due, limit - ticks);

            host.Services.Input.CapturePresses();
            for (var i = 0; i < due && !host.QuitRequested && !StopSignals.Requested; i++)
            {
                host.Tick();
                ticks++;
            }

            var finished = frames is { } n && ticks >= n;
            if (!renderer.Draw(host, finished ? screenshot : null)) screenshotFailed = true;
            if (!firstDrawn) { firstDrawn = true; Log.Info(FormattableString.Invariant($"First frame drawn {SinceProgramStart():0} ms after the program started.")); }
            if (measured is null || measured())
                stats.Add((clock.Elapsed.TotalSeconds - start) * 1000.0, renderer.Stats.DrawCalls, renderer.Stats.Triangles,
                    GC.GetAllocatedBytesForCurrentThread() - allocated, host.ObjectsAdded != added);
            if (finished) break;
        }
        return new Result(ticks, screenshotFailed, stats.Summary(host.Services.App.TargetFrameRate));
    }

    // From the process's own start (runtime start-up included), as a player waits for it.
    private static double SinceProgramStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }
}
