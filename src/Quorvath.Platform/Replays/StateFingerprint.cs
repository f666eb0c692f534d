namespace Quorvath.Platform;

/// <summary>
/// The run's state fingerprint: the random source's state and draw count, every live object's name, parent,
/// activity and local transform, and the fields every <see cref="IFingerprintSource"/> writes, mixed into one
/// hash. Taken at the end of every <see cref="Interval"/>th frame (after destroys and scene loads, after the
/// other systems), so two runs of one seed and input can be compared checkpoint by checkpoint.
/// </summary>
/// <remarks>
/// Objects and entries are combined by adding their hashes, so the fingerprint does not depend on the order
/// the scene stores them in. A frame without a checkpoint costs one division; a checkpoint allocates only when
/// someone keeps it (<see cref="CheckpointTaken"/>, <see cref="Take"/>).
/// </remarks>
public sealed class StateFingerprint : EngineSystem
{
    public const int DefaultInterval = 60;

    private readonly FingerprintWriter _writer = new();
    private int[] _order = new int[8];
    private long _frame;
    private ulong _hash, _transforms;
    private int _objects;
    private (uint, uint, uint, uint) _random;
    private long _draws;

    /// <summary>Frames between checkpoints; 0 takes none by itself (<see cref="Take"/> still works).</summary>
    public int Interval { get; set; } = DefaultInterval;

    /// <summary>Each periodic checkpoint, when someone keeps them (a recording, a replay being checked).</summary>
    public event Action<Checkpoint>? CheckpointTaken;

    /// <summary>Last of the frame's end: every other system has had its say.</summary>
    public override int Order => int.MaxValue;

    protected internal override void FrameEnd()
    {
        if (Interval <= 0 || Host.Clock.FrameCount % Interval != 0 || CheckpointTaken is not { } listeners) return;
        Compute();
        listeners(Materialize());
    }

    /// <summary>The fingerprint of the state right now (the end of the last frame, or after the run's quit).</summary>
    public ulong Hash()
    {
        Compute();
        return _hash;
    }

    /// <summary>A checkpoint of the state right now, kept.</summary>
    public Checkpoint Take()
    {
        Compute();
        return Materialize();
    }

    private void Compute()
    {
        var host = Host;
        _frame = host.Clock.FrameCount;
        var random = host.Services.Random;
        var (s0, s1, s2, s3) = random.State;

        _writer.Clear();
        ulong transforms = 0;
        var objects = host.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            transforms += Fnv.Avalanche(ObjectHash(o));
            var components = o.ComponentList;
            for (var c = 0; c < components.Count; c++)
            {
                var component = components[c];
                if (component.Hooks.Fingerprint && !component.Removed) Ask((IFingerprintSource)component, component);
            }
        }
        foreach (var system in host.Systems)
            if (system is IFingerprintSource source) Ask(source, null);
        _writer.Seal();

        ulong entries = 0;
        foreach (var e in _writer.Entries) entries += Fnv.Avalanche(e.Hash);

        var h = Fnv.Mix(Fnv.Start, (ulong)_frame);
        h = Fnv.Mix(h, ((ulong)s1 << 32) | s0);
        h = Fnv.Mix(h, ((ulong)s3 << 32) | s2);
        h = Fnv.Mix(h, (ulong)random.Draws);
        h = Fnv.Mix(h, (ulong)objects.Count);
        h = Fnv.Mix(h, transforms);
        h = Fnv.Mix(h, (ulong)_writer.EntryCount);
        h = Fnv.Mix(h, entries);
        _hash = Fnv.Avalanche(h);
        _transforms = transforms;
        _objects = objects.Count;
        _random = (s0, s1, s2, s3);
        _draws = random.Draws;
    }

    private static ulong ObjectHash(SceneObject o)
    {
        var node = o.Node;
        var p = node.LocalPosition;
        var r = node.LocalRotation;
        var s = node.LocalScale;
        // The parent's name catches a node moved under another parent at the same local place.
        var h = Fnv.Word(o.NameHash, node.Parent?.Object.NameHash ?? 0);
        h = Fnv.Word(h, o.ActiveSelf ? 1UL : 2UL);
        h = Fnv.Word(h, Fnv.Pair(p.X, p.Y));
        h = Fnv.Word(h, Fnv.Pair(p.Z, r.X));
        h = Fnv.Word(h, Fnv.Pair(r.Y, r.Z));
        h = Fnv.Word(h, Fnv.Pair(r.W, s.X));
        h = Fnv.Word(h, Fnv.Pair(s.Y, s.Z));
        return h;
    }

    // A source that throws is reported like any other game fault and leaves no half-written entry.
    private void Ask(IFingerprintSource source, Component? component)
    {
        var entries = _writer.EntryCount;
        try
        {
            source.WriteFingerprint(_writer);
        }
        catch (Exception e)
        {
            _writer.Truncate(entries);
            if (component is not null) Host.Fault(component, nameof(IFingerprintSource.WriteFingerprint), e);
            else Host.SystemFault((EngineSystem)source, nameof(IFingerprintSource.WriteFingerprint), e);
        }
    }

    private Checkpoint Materialize()
    {
        var slots = _writer.Entries;
        if (_order.Length < slots.Length) _order = new int[slots.Length * 2];
        for (var i = 0; i < slots.Length; i++) _order[i] = i;
        // By label, equal labels in scene order: the same pairing a reader of two reports would make.
        Array.Sort(_order, 0, slots.Length, Comparer<int>.Create((a, b) =>
        {
            var byLabel = string.CompareOrdinal(_writer.Entries[a].Label, _writer.Entries[b].Label);
            return byLabel != 0 ? byLabel : a.CompareTo(b);
        }));
        var entries = new FingerprintEntry[slots.Length];
        for (var i = 0; i < slots.Length; i++)
        {
            var slot = slots[_order[i]];
            var fields = new KeyValuePair<string, string>[slot.Count];
            for (var f = 0; f < slot.Count; f++)
            {
                ref var field = ref _writer.FieldAt(slot.First + f);
                fields[f] = new(field.Name, FingerprintWriter.Format(field));
            }
            entries[i] = new FingerprintEntry(slot.Label, fields);
        }
        return new Checkpoint(_frame, _hash, _random, _draws, _objects, _transforms, entries);
    }
}
