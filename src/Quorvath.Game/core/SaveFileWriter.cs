using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Text;

namespace Quorvath.Game;

/// <summary>
/// Writes a <see cref="GameSaveData"/> as an MS-NRBF stream, record for record what the standard .NET binary
/// serializer writes for the same graph: breadth-first, ids in order of first sight, strings shared by object
/// identity, runs of null slots folded.
/// </summary>
internal sealed class SaveFileWriter
{
    /// <summary>The game library's identity string in every file the game writes.</summary>
    public const string LibraryIdentity = "Quorvath.Game, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    private const int LibraryId = 2;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private byte[] _buffer;
    private int _length;
    private int _nextId;
    private readonly Dictionary<object, int> _ids;
    private readonly Queue<(object Item, int Id)> _pending;
    private readonly Dictionary<Type, int> _classMetadata = new();
    private object? _previous;
    private int _previousId;

    private SaveFileWriter(int records)
    {
        _buffer = new byte[512 + 48 * records];
        // Each record brings itself and a key (and perhaps a string value) into the id table.
        _ids = new Dictionary<object, int>(3 * records + 8, ReferenceEqualityComparer.Instance);
        _pending = new Queue<(object, int)>(records + 10);
    }

    public static byte[] Write(GameSaveData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var records = (data.stringData?.Count ?? 0) + (data.floatData?.Count ?? 0) + (data.intData?.Count ?? 0) +
                      (data.longData?.Count ?? 0) + (data.boolData?.Count ?? 0);
        var w = new SaveFileWriter(records);
        w.WriteGraph(data);
        return w._buffer.AsSpan(0, w._length).ToArray();
    }

    private void WriteGraph(GameSaveData data)
    {
        // Header: root 1, header -1, version 1.0.
        Byte(RecordType.SerializedStreamHeader);
        Int32(1); Int32(-1); Int32(1); Int32(0);
        _nextId = 2;

        Byte(RecordType.BinaryLibrary);
        Int32(LibraryId);
        String(LibraryIdentity);
        _nextId = 3;

        Byte(RecordType.ClassWithMembersAndTypes);
        Int32(1);
        String(nameof(GameSaveData));
        Int32(5);
        String(nameof(GameSaveData.stringData));
        String(nameof(GameSaveData.floatData));
        String(nameof(GameSaveData.intData));
        String(nameof(GameSaveData.longData));
        String(nameof(GameSaveData.boolData));
        for (var i = 0; i < 5; i++) Byte(BinaryType.SystemClass);
        String(ListClassName<StringData>());
        String(ListClassName<FloatData>());
        String(ListClassName<IntData>());
        String(ListClassName<LongData>());
        String(ListClassName<BoolData>());
        Int32(LibraryId);
        Reference(data.stringData);
        Reference(data.floatData);
        Reference(data.intData);
        Reference(data.longData);
        Reference(data.boolData);

        while (_pending.TryDequeue(out var next))
        {
            switch (next.Item)
            {
                case List<StringData> l: WriteList(l, next.Id); break;
                case List<FloatData> l: WriteList(l, next.Id); break;
                case List<IntData> l: WriteList(l, next.Id); break;
                case List<LongData> l: WriteList(l, next.Id); break;
                case List<BoolData> l: WriteList(l, next.Id); break;
                case ItemsOf<StringData> a: WriteItems(a.List, next.Id); break;
                case ItemsOf<FloatData> a: WriteItems(a.List, next.Id); break;
                case ItemsOf<IntData> a: WriteItems(a.List, next.Id); break;
                case ItemsOf<LongData> a: WriteItems(a.List, next.Id); break;
                case ItemsOf<BoolData> a: WriteItems(a.List, next.Id); break;
                case StringData r: WriteRecord(r, next.Id, BinaryType.String, 0, static (w, v) => w.StringMember(v.value)); break;
                case FloatData r: WriteRecord(r, next.Id, BinaryType.Primitive, PrimitiveType.Single, static (w, v) => w.Int32(BitConverter.SingleToInt32Bits(v.value))); break;
                case IntData r: WriteRecord(r, next.Id, BinaryType.Primitive, PrimitiveType.Int32, static (w, v) => w.Int32(v.value)); break;
                case LongData r: WriteRecord(r, next.Id, BinaryType.Primitive, PrimitiveType.Int64, static (w, v) => w.Int64(v.value)); break;
                case BoolData r: WriteRecord(r, next.Id, BinaryType.Primitive, PrimitiveType.Boolean, static (w, v) => w.Byte(v.value ? (byte)1 : (byte)0)); break;
            }
        }
        Byte(RecordType.MessageEnd);
    }

    private static string ListClassName<T>() where T : class =>
        "System.Collections.Generic.List`1[[" + typeof(T).Name + ", " + LibraryIdentity + "]]";

    private void WriteList<T>(List<T> list, int id) where T : class
    {
        Byte(RecordType.SystemClassWithMembersAndTypes);
        Int32(id);
        String(ListClassName<T>());
        Int32(3);
        String("_items"); String("_size"); String("_version");
        Byte(BinaryType.Class); Byte(BinaryType.Primitive); Byte(BinaryType.Primitive);
        String(typeof(T).Name + "[]"); Int32(LibraryId);
        Byte(PrimitiveType.Int32);
        Byte(PrimitiveType.Int32);
        // The backing array is its own object in the graph, with the list's capacity as its length.
        Reference(new ItemsOf<T>(list));
        Int32(list.Count);
        Int32(ListVersion.Of(list));
    }

    private void WriteItems<T>(List<T> list, int id) where T : class
    {
        Byte(RecordType.BinaryArray);
        Int32(id);
        Byte(0); // single-dimensional
        Int32(1);
        Int32(list.Capacity);
        Byte(BinaryType.Class);
        String(typeof(T).Name); Int32(LibraryId);
        var nulls = 0;
        var capacity = list.Capacity;
        for (var i = 0; i < capacity; i++)
        {
            var item = i < list.Count ? list[i] : null;
            if (item is null) { nulls++; continue; }
            Nulls(nulls);
            nulls = 0;
            Reference(item);
        }
        Nulls(nulls);
    }

    private void WriteRecord<T>(T record, int id, byte valueType, byte primitive, Action<SaveFileWriter, T> writeValue) where T : class
    {
        if (_classMetadata.TryGetValue(typeof(T), out var metadataId))
        {
            Byte(RecordType.ClassWithId);
            Int32(id);
            Int32(metadataId);
        }
        else
        {
            _classMetadata[typeof(T)] = id;
            Byte(RecordType.ClassWithMembersAndTypes);
            Int32(id);
            String(typeof(T).Name);
            Int32(2);
            String("key"); String("value");
            Byte(BinaryType.String); Byte(valueType);
            if (valueType == BinaryType.Primitive) Byte(primitive);
            Int32(LibraryId);
        }
        StringMember(KeyOf(record));
        writeValue(this, record);
    }

    private static string? KeyOf(object record) => record switch
    {
        StringData r => r.key,
        FloatData r => r.key,
        IntData r => r.key,
        LongData r => r.key,
        BoolData r => r.key,
        _ => null,
    };

    private void Nulls(int count)
    {
        if (count == 0) return;
        if (count == 1) Byte(RecordType.ObjectNull);
        else if (count < 256) { Byte(RecordType.ObjectNullMultiple256); Byte((byte)count); }
        else { Byte(RecordType.ObjectNullMultiple); Int32(count); }
    }

    /// <summary>A member or slot that holds an object: null, a reference to an object already seen, or a new id queued for writing.</summary>
    private void Reference(object? item)
    {
        if (item is null) { Byte(RecordType.ObjectNull); return; }
        var id = IdOf(item, out var isNew);
        if (isNew) _pending.Enqueue((item, id));
        Byte(RecordType.MemberReference);
        Int32(id);
    }

    /// <summary>A string member: written in place the first time this string object is met, referenced after.</summary>
    private void StringMember(string? s)
    {
        if (s is null) { Byte(RecordType.ObjectNull); return; }
        var id = IdOf(s, out var isNew);
        if (!isNew)
        {
            Byte(RecordType.MemberReference);
            Int32(id);
            return;
        }
        Byte(RecordType.BinaryObjectString);
        Int32(id);
        String(s);
    }

    /// <summary>
    /// Object ids as the reference serializer hands them out: every lookup uses up the next number, even one
    /// that finds an object already seen, unless it asks about the same object as the lookup just before.
    /// Files only stay byte-identical with this quirk copied.
    /// </summary>
    private int IdOf(object item, out bool isNew)
    {
        if (ReferenceEquals(item, _previous)) { isNew = false; return _previousId; }
        var number = _nextId++;
        isNew = !_ids.TryGetValue(item, out var id);
        if (isNew)
        {
            id = number;
            // Backing arrays are met once each (one list per record type) and need no entry.
            if (item is not IItems) _ids.Add(item, id);
        }
        _previous = item;
        _previousId = id;
        return id;
    }

    // ---- primitives -------------------------------------------------------------------------------------

    private Span<byte> Reserve(int count)
    {
        if (_length + count > _buffer.Length)
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + count));
        var span = _buffer.AsSpan(_length, count);
        _length += count;
        return span;
    }

    private void Byte(byte b) => Reserve(1)[0] = b;
    private void Int32(int v) => BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), v);
    private void Int64(long v) => BinaryPrimitives.WriteInt64LittleEndian(Reserve(8), v);

    /// <summary>A length-prefixed string: UTF-8 byte count in 7-bit groups, then the bytes.</summary>
    private void String(string s)
    {
        var byteCount = Utf8.GetByteCount(s);
        var n = (uint)byteCount;
        while (n >= 0x80) { Byte((byte)(n | 0x80)); n >>= 7; }
        Byte((byte)n);
        Utf8.GetBytes(s, Reserve(byteCount));
    }

    private interface IItems;

    /// <summary>Stands for a list's backing array, which the graph holds as an object of its own.</summary>
    private sealed class ItemsOf<T>(List<T> list) : IItems where T : class
    {
        public List<T> List { get; } = list;
    }

    private static class ListVersion
    {
        // A fact about the runtime, the same for every run.
        [ProcessWide] private static bool _unavailable;

        /// <summary>List's modification count as the serializer sees it; its add count where the runtime hides it.</summary>
        public static int Of<T>(List<T> list)
        {
            if (!_unavailable)
            {
                try { return Accessor<T>.Version(list); }
                catch (MissingFieldException) { _unavailable = true; }
            }
            return list.Count;
        }

        private static class Accessor<T>
        {
            [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
            public static extern ref int Version(List<T> list);
        }
    }
}

/// <summary>MS-NRBF record type codes used by the save.</summary>
internal static class RecordType
{
    public const byte SerializedStreamHeader = 0;
    public const byte ClassWithId = 1;
    public const byte SystemClassWithMembersAndTypes = 4;
    public const byte ClassWithMembersAndTypes = 5;
    public const byte BinaryObjectString = 6;
    public const byte BinaryArray = 7;
    public const byte MemberReference = 9;
    public const byte ObjectNull = 10;
    public const byte MessageEnd = 11;
    public const byte BinaryLibrary = 12;
    public const byte ObjectNullMultiple256 = 13;
    public const byte ObjectNullMultiple = 14;
}

internal static class BinaryType
{
    public const byte Primitive = 0;
    public const byte String = 1;
    public const byte SystemClass = 3;
    public const byte Class = 4;
}

internal static class PrimitiveType
{
    public const byte Boolean = 1;
    public const byte Int32 = 8;
    public const byte Int64 = 9;
    public const byte Single = 11;
}
