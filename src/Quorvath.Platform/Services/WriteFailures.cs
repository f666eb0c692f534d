using System.Globalization;

namespace Quorvath.Platform;

/// <summary>
/// Writes into the data folder that failed during this run: the save, the preferences, the device id, the log.
/// Each failure is a detail in the log file; when the run ends, <see cref="Summary"/> is the one line that says
/// what is not on disk, so a full disk or a read-only save is told once instead of at every write.
/// </summary>
public static class WriteFailures
{
    private sealed class State
    {
        public int Failures;
        public bool LastFailed, EverKept;
        public string Reason = "";
    }

    private static readonly object Gate = new();
    private static readonly Dictionary<string, State> ByLabel = new(StringComparer.Ordinal);
    private static readonly List<string> Order = new();

    /// <summary>A write of <paramref name="label"/> ("the save") to <paramref name="path"/> failed.</summary>
    public static void Failed(string label, string path, Exception e) => Failed(label, path, FileProblem.Describe(e));

    public static void Failed(string label, string path, string reason)
    {
        bool first;
        lock (Gate)
        {
            var s = Get(label);
            first = s.Failures == 0;
            s.Failures++;
            s.LastFailed = true;
            s.Reason = reason;
        }
        if (first) Log.Detail($"Could not write {label} ({path}): {reason}. Later failures are counted; the end of the run sums them up.");
    }

    /// <summary>A write of <paramref name="label"/> reached the disk.</summary>
    public static void Kept(string label)
    {
        lock (Gate)
        {
            var s = Get(label);
            s.LastFailed = false;
            s.EverKept = true;
        }
    }

    /// <summary>One line on what this run could not keep, or null when every file's last write reached the disk.</summary>
    public static string? Summary()
    {
        lock (Gate)
        {
            var lost = Order.Select(l => (Label: l, State: ByLabel[l])).Where(p => p.State.LastFailed).ToList();
            if (lost.Count == 0) return null;
            var total = ByLabel.Values.Sum(s => s.Failures);
            // "the save" when nothing of this run reached the disk, "the latest changes to the save" when some did.
            var parts = lost.GroupBy(p => p.State.Reason, StringComparer.Ordinal).Select(g =>
                string.Join(", ", g.Select(p => p.State.EverKept ? "the latest changes to " + p.Label : p.Label)) + " (" + g.Key + ")");
            return string.Create(CultureInfo.InvariantCulture,
                $"Not kept on disk: {string.Join("; ", parts)}; {total} write{(total == 1 ? "" : "s")} failed.");
        }
    }

    [ResetsRunState]
    internal static void Reset()
    {
        lock (Gate)
        {
            ByLabel.Clear();
            Order.Clear();
        }
    }

    private static State Get(string label)
    {
        if (ByLabel.TryGetValue(label, out var s)) return s;
        ByLabel[label] = s = new State();
        Order.Add(label);
        return s;
    }
}
