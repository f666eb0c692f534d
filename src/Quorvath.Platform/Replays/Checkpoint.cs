using System.Globalization;

namespace Quorvath.Platform;

/// <summary>One source's fields at a checkpoint, as text that reads back exactly ("health" → "1200").</summary>
public sealed record FingerprintEntry(string Label, IReadOnlyList<KeyValuePair<string, string>> Fields)
{
    public string? this[string field]
    {
        get
        {
            foreach (var (k, v) in Fields)
                if (k == field) return v;
            return null;
        }
    }
}

/// <summary>
/// The state of a run at the end of one frame: the random source, the scene's transforms and every
/// fingerprint source's fields, with the hash that mixes them all. Two runs that agree on the hash agree on
/// everything in it; when they differ, <see cref="Differences"/> says where.
/// </summary>
public sealed class Checkpoint
{
    public Checkpoint(long frame, ulong hash, (uint, uint, uint, uint) random, long draws, int objects, ulong transforms,
        IReadOnlyList<FingerprintEntry> entries)
    {
        Frame = frame;
        Hash = hash;
        Random = random;
        Draws = draws;
        Objects = objects;
        Transforms = transforms;
        Entries = entries;
    }

    public long Frame { get; }
    public ulong Hash { get; }
    public (uint S0, uint S1, uint S2, uint S3) Random { get; }
    public long Draws { get; }
    /// <summary>Live scene objects.</summary>
    public int Objects { get; }
    /// <summary>Hash of every live object's name, parent, activity and local transform.</summary>
    public ulong Transforms { get; }
    /// <summary>The sources' entries, in label order.</summary>
    public IReadOnlyList<FingerprintEntry> Entries { get; }

    public string RandomText => string.Create(CultureInfo.InvariantCulture, $"{Random.S0:x8}{Random.S1:x8}{Random.S2:x8}{Random.S3:x8}");

    public FingerprintEntry? Find(string label) => Entries.FirstOrDefault(e => e.Label == label);

    /// <summary>What differs between this (the recording) and <paramref name="replayed"/>, one phrase each; empty when they agree.</summary>
    public List<string> Differences(Checkpoint replayed)
    {
        ArgumentNullException.ThrowIfNull(replayed);
        // The parts are compared even when the hashes agree: a recording whose values were edited departs too.
        var found = new List<string>();
        var c = CultureInfo.InvariantCulture;

        // Fighters first: a changed roll shows there before anywhere else a reader would recognise.
        var pairs = Pair(Entries, replayed.Entries);
        foreach (var (mine, theirs, label) in pairs)
        {
            if (mine is null) { found.Add($"{label}: only in the replay"); continue; }
            if (theirs is null) { found.Add($"{label}: only in the recording"); continue; }
            foreach (var (field, value) in mine.Fields)
            {
                var other = theirs[field];
                if (other is null) found.Add($"{label} {field}: recorded {value}, not in the replay");
                else if (other != value) found.Add($"{label} {field}: recorded {value}, replayed {other}");
            }
            foreach (var (field, value) in theirs.Fields)
                if (mine[field] is null) found.Add($"{label} {field}: replayed {value}, not in the recording");
        }
        if (Draws != replayed.Draws || Random != replayed.Random)
            found.Add(string.Create(c, $"random source: recorded {Draws} draws (state {RandomText}), replayed {replayed.Draws} (state {replayed.RandomText})"));
        if (Objects != replayed.Objects)
            found.Add(string.Create(c, $"scene objects: recorded {Objects}, replayed {replayed.Objects}"));
        if (Transforms != replayed.Transforms)
            found.Add("transforms differ");
        if (found.Count == 0 && Hash != replayed.Hash) found.Add(string.Create(c, $"fingerprint: recorded {Hash:x16}, replayed {replayed.Hash:x16}"));
        return found;
    }

    // Entries pair by label and, among equal labels (two of the same fighter), by their order.
    private static List<(FingerprintEntry? Mine, FingerprintEntry? Theirs, string Label)> Pair(
        IReadOnlyList<FingerprintEntry> mine, IReadOnlyList<FingerprintEntry> theirs)
    {
        var result = new List<(FingerprintEntry?, FingerprintEntry?, string)>();
        var used = new bool[theirs.Count];
        foreach (var m in mine)
        {
            var at = -1;
            for (var i = 0; i < theirs.Count && at < 0; i++)
                if (!used[i] && theirs[i].Label == m.Label) at = i;
            if (at >= 0) used[at] = true;
            result.Add((m, at >= 0 ? theirs[at] : null, m.Label));
        }
        for (var i = 0; i < theirs.Count; i++)
            if (!used[i]) result.Add((null, theirs[i], theirs[i].Label));
        return result;
    }
}
