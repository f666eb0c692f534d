using System.Globalization;

namespace Quorvath.Desktop.Window;

/// <summary>Real time per drawn frame, summarised in the log when the window closes.</summary>
internal sealed class FrameStats
{
    private readonly List<double> _ms = new(4096);

    public void Add(double milliseconds)
    {
        if (_ms.Count < 1_000_000) _ms.Add(milliseconds);
    }

    public int Count => _ms.Count;

    public string Summary(int targetFps)
    {
        if (_ms.Count == 0) return "Drew no frames.";
        // The first frames pay for shader compilation and the first texture uploads.
        var steady = _ms.Count > 10 ? _ms.Skip(5).ToList() : _ms.ToList();
        steady.Sort();
        var mean = steady.Average();
        var p95 = steady[(int)Math.Min(steady.Count - 1, Math.Ceiling(steady.Count * 0.95) - 1)];
        var limit = targetFps > 0 ? $"limited to {targetFps} fps" : "unlimited";
        return string.Create(CultureInfo.InvariantCulture,
            $"Drew {_ms.Count} frames ({limit}): mean {mean:0.00} ms, 95th percentile {p95:0.00} ms, worst {steady[^1]:0.00} ms per frame.");
    }
}
