namespace Quorvath.Platform;

/// <summary>
/// A component or engine system holding fields that decide how a run goes (a fighter's health, a stage's
/// wave). The state fingerprint asks every live source at each checkpoint, so the engine never needs to know
/// the game's types.
/// </summary>
public interface IFingerprintSource
{
    /// <summary>Writes one entry (<see cref="FingerprintWriter.Entry"/>, then its fields); writing nothing leaves the source out.</summary>
    void WriteFingerprint(FingerprintWriter writer);
}

/// <summary>
/// Collects the entries of one checkpoint. Reused from checkpoint to checkpoint: a source's fields cost no
/// allocation unless the checkpoint is kept (recorded or compared).
/// </summary>
public sealed class FingerprintWriter
{
    internal enum Kind : byte { Long, Float, Text }

    internal struct FieldSlot
    {
        public string Name;
        public Kind Kind;
        public long Bits;
        public string? Text;
    }

    internal struct EntrySlot
    {
        public string Label;
        public int First;
        public int Count;
        public ulong Hash;
    }

    private FieldSlot[] _fields = new FieldSlot[64];
    private EntrySlot[] _entries = new EntrySlot[8];

    internal int EntryCount { get; private set; }
    internal int FieldCount { get; private set; }
    internal ReadOnlySpan<EntrySlot> Entries => _entries.AsSpan(0, EntryCount);
    internal ref FieldSlot FieldAt(int index) => ref _fields[index];

    internal void Clear()
    {
        // Strings are dropped so a checkpoint does not keep a destroyed fighter's names alive.
        Array.Clear(_fields, 0, FieldCount);
        Array.Clear(_entries, 0, EntryCount);
        EntryCount = 0;
        FieldCount = 0;
    }

    /// <summary>Drops the entries from <paramref name="entryCount"/> on (a source that failed halfway).</summary>
    internal void Truncate(int entryCount)
    {
        if (entryCount >= EntryCount) return;
        var fields = _entries[entryCount].First;
        Array.Clear(_fields, fields, FieldCount - fields);
        Array.Clear(_entries, entryCount, EntryCount - entryCount);
        FieldCount = fields;
        EntryCount = entryCount;
    }

    /// <summary>Starts the entry of one source, named as a reader of a report would know it ("Deru").</summary>
    public void Entry(string label)
    {
        ArgumentNullException.ThrowIfNull(label);
        Seal();
        if (EntryCount == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
        _entries[EntryCount++] = new EntrySlot { Label = label, First = FieldCount };
    }

    public void Field(string name, long value) => Add(name, Kind.Long, value, null);

    public void Field(string name, float value) => Add(name, Kind.Float, BitConverter.SingleToInt32Bits(value), null);

    public void Field(string name, string? value) => Add(name, Kind.Text, 0, value ?? "");

    private void Add(string name, Kind kind, long bits, string? text)
    {
        if (EntryCount == 0) throw new InvalidOperationException("A fingerprint field needs an entry first (FingerprintWriter.Entry).");
        if (FieldCount == _fields.Length) Array.Resize(ref _fields, _fields.Length * 2);
        _fields[FieldCount++] = new FieldSlot { Name = name, Kind = kind, Bits = bits, Text = text };
        _entries[EntryCount - 1].Count++;
    }

    /// <summary>Hashes the entry just finished.</summary>
    internal void Seal()
    {
        if (EntryCount == 0) return;
        ref var e = ref _entries[EntryCount - 1];
        if (e.Hash != 0) return;
        var h = Fnv.Start;
        h = Fnv.Mix(h, e.Label);
        for (var i = e.First; i < e.First + e.Count; i++)
        {
            ref var f = ref _fields[i];
            h = Fnv.Mix(h, f.Name);
            h = Fnv.Mix(h, (ulong)f.Kind);
            h = f.Kind == Kind.Text ? Fnv.Mix(h, f.Text!) : Fnv.Mix(h, (ulong)f.Bits);
        }
        // Never 0, so a sealed entry is told from an open one.
        e.Hash = h | 1;
    }

    internal static string Format(in FieldSlot f) => f.Kind switch
    {
        Kind.Long => f.Bits.ToString(System.Globalization.CultureInfo.InvariantCulture),
        Kind.Float => Numbers.Exact(BitConverter.Int32BitsToSingle((int)f.Bits)),
        _ => f.Text ?? "",
    };
}

/// <summary>64-bit FNV-1a with a final avalanche, over the values the fingerprint mixes.</summary>
internal static class Fnv
{
    public const ulong Start = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Mix(ulong h, ulong v)
    {
        for (var i = 0; i < 8; i++)
        {
            h ^= (v >> (i * 8)) & 0xFF;
            h *= Prime;
        }
        return h;
    }

    public static ulong Mix(ulong h, string s)
    {
        foreach (var c in s)
        {
            h ^= c;
            h *= Prime;
        }
        // The length ends the string, so "ab"+"c" and "a"+"bc" differ.
        return Mix(h, (ulong)s.Length);
    }

    /// <summary>A whole 64-bit word at once: the hot path of hashing every object's transform.</summary>
    public static ulong Word(ulong h, ulong v)
    {
        h = (h ^ v) * 0x9E3779B97F4A7C15UL;
        return h ^ (h >> 29);
    }

    public static ulong Pair(float a, float b) => ((ulong)BitConverter.SingleToUInt32Bits(a) << 32) | BitConverter.SingleToUInt32Bits(b);

    /// <summary>Spreads every input bit over the result (a murmur finaliser), so sums of hashes stay strong.</summary>
    public static ulong Avalanche(ulong h)
    {
        h ^= h >> 33;
        h *= 0xff51afd7ed558ccdUL;
        h ^= h >> 33;
        h *= 0xc4ceb9fe1a85ec53UL;
        h ^= h >> 33;
        return h;
    }
}

/// <summary>Numbers written so they read back bit for bit.</summary>
internal static class Numbers
{
    private static readonly System.Globalization.CultureInfo Invariant = System.Globalization.CultureInfo.InvariantCulture;

    /// <summary>The shortest text of a float that reads back as the same float through a double.</summary>
    public static string Exact(float v)
    {
        var s = v.ToString("R", Invariant);
        if (double.TryParse(s, System.Globalization.NumberStyles.Float, Invariant, out var d) && (float)d == v) return s;
        // Rare: the shortest float text lies where the double read rounds the other way.
        return ((double)v).ToString("R", Invariant);
    }
}
