namespace Quorvath.Platform.Rendering;

/// <summary>
/// Which of a scene's shapes have held still long enough to be merged into one mesh with the other still ones.
/// A shape joins once it has kept its place, size and colour for <see cref="StillFrames"/> drawn frames; one that
/// changes again leaves, and must then hold still twice as long before it may come back, so a prop that moves
/// now and then does not have the merged meshes rebuilt over and over.
/// </summary>
public sealed class StillShapes
{
    public const int StillFrames = 30;
    public const int MaxStillFrames = 3600;

    private sealed class Entry
    {
        public int Version;
        public Primitive Shape;
        public System.Numerics.Vector3 Size;
        public Color Color;
        public bool Unlit;
        public int Still;
        public int Required = StillFrames;
        public int Seen;
        public bool Merged;
    }

    private readonly Dictionary<ShapeRenderer, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<ShapeRenderer> _gone = new();
    private readonly List<ShapeRenderer> _merged = new();
    private int _frame;

    /// <summary>The shapes to merge, in order along the world's X (so each merged mesh can cover one stretch).</summary>
    public IReadOnlyList<ShapeRenderer> Merged => _merged;

    /// <summary>Whether <paramref name="shape"/> is among the merged ones (so it is not drawn on its own).</summary>
    public bool Holds(ShapeRenderer shape) => _entries.TryGetValue(shape, out var e) && e.Merged;

    /// <summary>Notes this frame's shapes.</summary>
    /// <returns>True when the merged set changed: <see cref="Merged"/> holds the new one, to be built.</returns>
    public bool Observe(List<ShapeRenderer> shapes)
    {
        _frame++;
        var changed = false;
        foreach (var s in shapes) changed |= Observe(s);
        _gone.Clear();
        foreach (var (shape, e) in _entries)
        {
            if (e.Seen == _frame) continue;
            _gone.Add(shape);
            changed |= e.Merged;
        }
        foreach (var shape in _gone) _entries.Remove(shape);
        if (!changed) return false;

        _merged.Clear();
        foreach (var (shape, e) in _entries)
        {
            e.Merged = e.Still >= e.Required;
            if (e.Merged) _merged.Add(shape);
        }
        _merged.Sort(static (a, b) => a.Node.Position.X.CompareTo(b.Node.Position.X));
        return true;
    }

    private bool Observe(ShapeRenderer s)
    {
        if (!_entries.TryGetValue(s, out var e))
        {
            _entries[s] = e = new Entry();
            Record(s, e);
        }
        e.Seen = _frame;
        if (e.Version == s.Node.Version && e.Shape == s.Shape && e.Size == s.Size && e.Color == s.Color && e.Unlit == s.Unlit)
            return !e.Merged && ++e.Still == e.Required;
        Record(s, e);
        e.Still = 0;
        if (!e.Merged) return false;
        e.Merged = false;
        e.Required = Math.Min(e.Required * 2, MaxStillFrames);
        return true;
    }

    private static void Record(ShapeRenderer s, Entry e)
    {
        e.Version = s.Node.Version;
        e.Shape = s.Shape;
        e.Size = s.Size;
        e.Color = s.Color;
        e.Unlit = s.Unlit;
    }

    public void Clear()
    {
        _entries.Clear();
        _merged.Clear();
    }
}
