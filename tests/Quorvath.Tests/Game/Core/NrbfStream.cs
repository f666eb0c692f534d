/*
 * Builds a serialized stream record by record. Most methods write a record's type byte and fields,
 * then return the same object, so a call chain reads in stream order. Nothing checks ids, counts
 * or order: the caller starts with Header, follows each class record with its member values in
 * declared order, and closes with End, or departs from that to make a damaged stream.
 */
using System.Text;

namespace Quorvath.Tests.Game.Core;

/// <summary>Writes MS-NRBF records by hand, for streams arranged differently from what the game writes, or broken on purpose.</summary>
internal sealed class NrbfStream
{
    /// <summary>
    /// The T codes say what kind of member follows and the P codes which primitive it is; they are
    /// written in different places, so equal numbers do not clash.
    /// </summary>
    public const byte TPrimitive = 0, TString = 1, TSystemClass = 3, TClass = 4;
    public const byte PBoolean = 1, PInt32 = 8, PInt64 = 9, PSingle = 11;

    private readonly MemoryStream _ms = new();
    private readonly BinaryWriter _w;

    public NrbfStream() => _w = new BinaryWriter(_ms, Encoding.UTF8);

    /// <summary>A member's name and type: (name, binary type, primitive type or class name, library id of a class).</summary>
    public readonly record struct Member(string Name, byte Type, object? Info = null, int Library = 0);

    /// <summary>
    /// The root id must match the id of the record that is meant to be the root object.
    /// </summary>
    public NrbfStream Header(int rootId) { _w.Write((byte)0); _w.Write(rootId); _w.Write(-1); _w.Write(1); _w.Write(0); return this; }

    public NrbfStream Library(int id, string name) { _w.Write((byte)12); _w.Write(id); _w.Write(name); return this; }

    public NrbfStream Class(int id, string name, int library, params Member[] members) => ClassRecord(5, id, name, library, members);

    public NrbfStream SystemClass_(int id, string name, params Member[] members) => ClassRecord(4, id, name, null, members);

    /// <summary>
    /// A null library leaves out the closing library id, which is the one difference in layout
    /// between the two kinds of class record.
    /// </summary>
    private NrbfStream ClassRecord(byte kind, int id, string name, int? library, Member[] members)
    {
        _w.Write(kind);
        _w.Write(id);
        _w.Write(name);
        _w.Write(members.Length);
        // The layout goes by column: all names, then all types, then the extra details. A string
        // "key" and an int "value" give "key", "value", 1, 0, 8.
        foreach (var m in members) _w.Write(m.Name);
        foreach (var m in members) _w.Write(m.Type);
        foreach (var m in members)
        {
            // A string member needs no detail and writes nothing here. Info must be a byte for a
            // primitive and a string for a class, or the cast throws.
            switch (m.Type)
            {
                case TPrimitive: _w.Write((byte)m.Info!); break;
                case TSystemClass: _w.Write((string)m.Info!); break;
                case TClass: _w.Write((string)m.Info!); _w.Write(m.Library); break;
            }
        }
        if (library is { } lib) _w.Write(lib);
        return this;
    }

    /// <summary>
    /// Takes the member layout from the earlier class record with id metadataId, so only the values
    /// follow.
    /// </summary>
    public NrbfStream ClassWithId(int id, int metadataId) { _w.Write((byte)1); _w.Write(id); _w.Write(metadataId); return this; }

    /// <summary>
    /// Writes just the array's head; the caller must add records that fill exactly length slots,
    /// where one null run can fill many.
    /// </summary>
    public NrbfStream Array(int id, int length, string elementClass, int library)
    {
        _w.Write((byte)7); _w.Write(id); _w.Write((byte)0); _w.Write(1); _w.Write(length);
        _w.Write(TClass); _w.Write(elementClass); _w.Write(library);
        return this;
    }

    public NrbfStream Ref(int id) { _w.Write((byte)9); _w.Write(id); return this; }
    public NrbfStream Null() { _w.Write((byte)10); return this; }
    public NrbfStream Nulls256(byte count) { _w.Write((byte)13); _w.Write(count); return this; }
    /// <summary>
    /// A four-byte count lets a tiny stream claim billions of empty slots.
    /// </summary>
    public NrbfStream Nulls(int count) { _w.Write((byte)14); _w.Write(count); return this; }
    public NrbfStream Str(int id, string value) { _w.Write((byte)6); _w.Write(id); _w.Write(value); return this; }
    /// <summary>
    /// The bare values below carry no type byte; the class record has already declared their type.
    /// </summary>
    public NrbfStream I32(int v) { _w.Write(v); return this; }
    public NrbfStream I64(long v) { _w.Write(v); return this; }
    public NrbfStream Bool(bool v) { _w.Write(v); return this; }
    public NrbfStream Raw(params byte[] bytes) { _w.Write(bytes); return this; }
    public NrbfStream End() { _w.Write((byte)11); return this; }

    public byte[] ToArray() { _w.Flush(); return _ms.ToArray(); }

    public static string ListName(string record) =>
        "System.Collections.Generic.List`1[[" + record + ", Quorvath.Game, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null]]";

    public static Member ListMember(string field, string record) => new(field, TSystemClass, ListName(record));

    /// <summary>
    /// The array's length is the list's capacity, while _size says how many of its slots are in
    /// use.
    /// </summary>
    public static Member[] ListMembers(string record, int library) =>
        [new("_items", TClass, record + "[]", library), new("_size", TPrimitive, PInt32), new("_version", TPrimitive, PInt32)];
}
