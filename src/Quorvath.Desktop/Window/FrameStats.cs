using System.Globalization;

namespace Quorvath.Desktop.Window;

/// <summary>
/// Real time, draw calls, triangles and allocations per drawn frame, summarised when the window closes.
/// Allocations are told apart by whether the frame spawned anything: the copies a spawn makes are expected,
/// anything else is not.
/// </summary>
internal sealed class FrameStats
{
    private const int Cap = 1_000_000;
    // The first frames pay for shader compilation and the first texture uploads.
    private const int WarmUp = 5;

    private readonly List<double> _ms = new(4096);
    private long _drawCalls, _triangles, _quietBytes, _spawnBytes;
    private int _seen, _quietFrames, _spawnFrames;

    public void Add(double milliseconds, int drawCalls, long triangles, long bytes, bool spawned)
    {
        if (++_seen <= WarmUp || _ms.Count >= Cap) return;
        _ms.Add(milliseconds);
        _drawCalls += drawCalls;
        _triangles += triangles;
        if (spawned) { _spawnFrames++; _spawnBytes += bytes; }
        else { _quietFrames++; _quietBytes += bytes; }
    }

    public int Count => _ms.Count;

    public string Summary(int targetFps)
    {
        if (_ms.Count == 0) return $"Drew {_seen} frames, too few to measure.";
        var sorted = _ms.ToList();
        sorted.Sort();
        var median = sorted[sorted.Count / 2];
        var p95 = sorted[(int)Math.Min(sorted.Count - 1, Math.Ceiling(sorted.Count * 0.95) - 1)];
        var limit = targetFps > 0 ? $"limited to {targetFps} fps" : "unlimited";
        var n = (double)_ms.Count;
        static double Per(long total, int frames) => frames == 0 ? 0 : total / (double)frames;
        return string.Create(CultureInfo.InvariantCulture,
            $"Drew {_seen} frames ({limit}; {_ms.Count} measured): median {median:0.00} ms, mean {sorted.Average():0.00} ms, 95th percentile {p95:0.00} ms, worst {sorted[^1]:0.00} ms per frame; "
            + $"{_drawCalls / n:0.0} draw calls and {_triangles / n:0} triangles per frame; "
            + $"{Per(_quietBytes, _quietFrames):0} bytes allocated per frame without spawns ({_quietFrames} frames), {Per(_spawnBytes, _spawnFrames):0} with ({_spawnFrames} frames).");
    }
}
