using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;
using Quorvath.Platform;

namespace Quorvath.Game;

/// <summary>
/// Reads a save through the safe MS-NRBF decoder. Any valid arrangement of the graph is accepted; only the
/// named members are read. Anything else, including a file too large or lists too long to be a real save,
/// is reported as <see cref="InvalidDataException"/>, never as a crash or a huge allocation.
/// </summary>
internal static class SaveFileReader
{
    /// <summary>A real save of tens of thousands of records is well under a megabyte.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>Longest backing array accepted for one list (capacity, not count).</summary>
    public const int MaxListLength = 1 << 22;

    private static readonly PayloadOptions Options = new();

    public static GameSaveData Read(byte[] bytes) => Read(bytes, bytes.Length);

    public static GameSaveData Read(byte[] bytes, int length)
    {
        if (length > MaxFileBytes) throw new InvalidDataException($"the file is {length} bytes, more than a save can be ({MaxFileBytes})");
        try
        {
            using var stream = new MemoryStream(bytes, 0, length, writable: false);
            var top = NrbfDecoder.Decode(stream, Options, leaveOpen: false);
            if (top is not ClassRecord root || root.TypeName.FullName != nameof(GameSaveData))
                throw new InvalidDataException("it does not hold a GameSaveData (its root is " + Describe(top) + ")");
            var data = new GameSaveData
            {
                stringData = ReadList<StringData, string?>(root, nameof(GameSaveData.stringData), static (r, m) => r.GetString(m)),
                floatData = ReadList<FloatData, float>(root, nameof(GameSaveData.floatData), static (r, m) => r.GetSingle(m)),
                intData = ReadList<IntData, int>(root, nameof(GameSaveData.intData), static (r, m) => r.GetInt32(m)),
                longData = ReadList<LongData, long>(root, nameof(GameSaveData.longData), static (r, m) => r.GetInt64(m)),
                boolData = ReadList<BoolData, bool>(root, nameof(GameSaveData.boolData), static (r, m) => r.GetBoolean(m)),
            };
            return data;
        }
        catch (Exception e) when (IsDecodeFailure(e))
        {
            throw new InvalidDataException(Problem(e), e);
        }
    }

    /// <summary>
    /// Why reading a save failed, for a line that names the file: a damaged save in the reader's own words, a
    /// file-system problem in the game's.
    /// </summary>
    public static string Failure(Exception e) => e is InvalidDataException ? e.Message : FileProblem.Describe(e);

    /// <summary>Reads at most one byte past the limit, so a huge file is refused without loading it.</summary>
    public static GameSaveData ReadFile(string path)
    {
        if (!RegularFile.IsRegularOrMissing(path)) throw new InvalidDataException("it is not a file but a pipe, a device or a folder");
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        var declared = fs.Length;
        if (declared > MaxFileBytes) throw new InvalidDataException($"the file is {declared} bytes, more than a save can be ({MaxFileBytes})");
        var buffer = new byte[declared + 1];
        var total = 0;
        int n;
        while (total < buffer.Length && (n = fs.Read(buffer, total, buffer.Length - total)) > 0) total += n;
        if (total > declared) throw new InvalidDataException("the file grew while it was read");
        return Read(buffer, total);
    }

    private static List<T>? ReadList<T, TValue>(ClassRecord root, string member, Func<ClassRecord, string, TValue> readValue)
        where T : class, ISaveRecord<T, TValue>
    {
        // A member the writer left out reads like a null list.
        if (!root.HasMember(member)) return null;
        var list = Member(root, null, member, "a list", static (r, m) => r.GetClassRecord(m));
        if (list is null) return null;

        var size = Member(list, member, "_size", "a whole number", static (r, m) => r.GetInt32(m));
        var items = Member(list, member, "_items", "an array", static (r, m) => r.GetArrayRecord(m));
        if (items is null)
        {
            if (size != 0) throw new InvalidDataException($"{member} holds {size} records but no array");
            return new List<T>();
        }
        if (items is not SZArrayRecord<SerializationRecord> array)
            throw new InvalidDataException($"{member}._items is not an array of records");
        var length = array.Length;
        if (length > MaxListLength) throw new InvalidDataException($"{member} has room for {length} records, more than a save can hold");
        if (size < 0 || size > length) throw new InvalidDataException($"{member} claims {size} records in an array of {length}");

        var slots = array.GetArray(allowNulls: true);
        // The list keeps the file's capacity, so a rewrite gives back the same shape.
        var result = new List<T>(length);
        for (var i = 0; i < size; i++)
        {
            // An empty slot inside the list holds no record at all; there is nothing to keep.
            if (slots[i] is not { } slot) continue;
            if (slot is not ClassRecord record || record.TypeName.FullName != T.ClassName)
                throw new InvalidDataException($"{member}[{i}] is {Describe(slot)}, not {A(T.ClassName)}");
            var at = $"{member}[{i}]";
            result.Add(T.Create(Member(record, at, "key", "a text", static (r, m) => r.GetString(m)), Member(record, at, "value", A(T.ClassName) + " value", readValue)));
        }
        return result;
    }

    /// <summary>A member the reader needs, or a problem that names it (a missing or mistyped member is a damaged save).</summary>
    private static TValue Member<TValue>(ClassRecord record, string? owner, string name, string kind, Func<ClassRecord, string, TValue> read)
    {
        if (!record.HasMember(name)) throw new InvalidDataException($"{owner ?? "the save"} has no '{name}'");
        try { return read(record, name); }
        catch (Exception e) when (e is InvalidCastException or InvalidOperationException)
        {
            throw new InvalidDataException($"{(owner is null ? name : owner + "." + name)} is not {kind}", e);
        }
    }

    private static string Describe(SerializationRecord? r) => r switch
    {
        null => "null",
        ClassRecord c => "a " + Printable(c.TypeName.FullName),
        _ => A(r.RecordType + " record"),
    };

    private static string A(string noun) => ("AEIOUaeiou".Contains(noun[0], StringComparison.Ordinal) ? "an " : "a ") + noun;

    // Names come from the file: control characters could drive the terminal, and a huge name floods it.
    private static string Printable(string name)
    {
        var shown = name.Length > 60 ? name[..60] + "…" : name;
        return "'" + string.Concat(shown.Select(c => char.IsControl(c) ? '?' : c)) + "'";
    }

    /// <summary>What the decoder's exceptions mean for a save, in the game's words.</summary>
    private static string Problem(Exception e) => e switch
    {
        InvalidDataException => e.Message,
        EndOfStreamException => "it ends too soon: the file is cut short",
        DecoderFallbackException => "a text in it is not valid UTF-8",
        NotSupportedException => "it holds a kind of record no save has",
        IOException io => FileProblem.Describe(io),
        _ => "its bytes do not follow the save format",
    };

    /// <summary>What the decoder and the member getters throw on a malformed, truncated or foreign stream.</summary>
    private static bool IsDecodeFailure(Exception e) =>
        e is InvalidDataException or SerializationException or EndOfStreamException or NotSupportedException or InvalidCastException
            or InvalidOperationException or KeyNotFoundException or ArgumentException or FormatException
            or OverflowException or DecoderFallbackException or IOException;
}
