using System.Globalization;

namespace Quorvath.Platform;

/// <summary>
/// What the engine does with the exceptions it catches (a component's hook, an animation event, a UI handler, a
/// render pass), so one that throws every frame neither floods the log nor runs on for ever:
/// the first fault of a kind is logged with its stack, repeats are counted and logged as a count at intervals,
/// the fault list keeps the first <see cref="ListLimit"/>, and a source that keeps failing
/// (<see cref="SwitchOffAfter"/> faults within <see cref="WindowFrames"/> frames) is switched off with one line.
/// </summary>
public sealed class FaultPolicy
{
    public const int ListLimit = 100;
    public const int SwitchOffAfter = 10;
    /// <summary>Ten seconds of logic frames.</summary>
    public const int WindowFrames = 600;
    /// <summary>How often counted repeats are logged, in frames.</summary>
    public const int ReportEveryFrames = 600;

    private sealed class Kind
    {
        public int Total, Unreported;
    }

    private sealed class Source
    {
        public long WindowStart;
        public int InWindow;
    }

    private readonly List<EngineFault> _faults = new();
    private readonly Dictionary<string, Kind> _kinds = new(StringComparer.Ordinal);
    private readonly Dictionary<object, Source> _sources = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<object> _switchedOff = new(ReferenceEqualityComparer.Instance);
    private long _lastReport;

    /// <summary>The first faults, in order (at most <see cref="ListLimit"/>).</summary>
    public IReadOnlyList<EngineFault> Faults => _faults;

    /// <summary>Every fault so far, the ones past the list included.</summary>
    public int Count { get; private set; }

    /// <summary>
    /// Records a fault of <paramref name="source"/> at <paramref name="frame"/>. True when the source has now
    /// failed often enough to be switched off (the caller does that; the line saying so is logged here).
    /// </summary>
    public bool Record(object source, EngineFault fault, long frame, bool canSwitchOff = true)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(fault);
        Count++;
        if (_faults.Count < ListLimit) _faults.Add(fault);

        var key = fault.Kind;
        if (!_kinds.TryGetValue(key, out var kind)) _kinds[key] = kind = new Kind();
        kind.Total++;
        if (kind.Total == 1) Log.Error($"{fault}\n{fault.Exception.StackTrace}");
        else kind.Unreported++;

        var off = canSwitchOff && !_switchedOff.Contains(source) && KeepsFailing(source, frame);
        if (off)
        {
            _switchedOff.Add(source);
            _sources.Remove(source);
            Log.Error(string.Create(CultureInfo.InvariantCulture,
                $"{fault.Where} kept failing ({SwitchOffAfter} faults within {WindowFrames / 60} s) and is switched off; the game goes on without it."));
        }
        ReportIfDue(frame);
        return off;
    }

    private bool KeepsFailing(object source, long frame)
    {
        if (!_sources.TryGetValue(source, out var s) || frame - s.WindowStart >= WindowFrames)
            _sources[source] = s = new Source { WindowStart = frame };
        return ++s.InWindow >= SwitchOffAfter;
    }

    /// <summary>Logs the counts of repeated faults when an interval has passed since the last report.</summary>
    public void ReportIfDue(long frame)
    {
        if (frame - _lastReport < ReportEveryFrames) return;
        _lastReport = frame;
        Report();
        // Sources that have not failed for a window are forgotten, so the table stays small.
        foreach (var stale in _sources.Where(p => frame - p.Value.WindowStart >= WindowFrames).Select(p => p.Key).ToList())
            _sources.Remove(stale);
    }

    /// <summary>Logs the counts not yet reported (the run ends).</summary>
    public void Report()
    {
        foreach (var (key, kind) in _kinds)
        {
            if (kind.Unreported == 0) continue;
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"{key}: {kind.Unreported} more time{(kind.Unreported == 1 ? "" : "s")} ({kind.Total} in all)."));
            kind.Unreported = 0;
        }
    }
}
