/*
 * Holds the game's save writer to the byte output of BinaryFormatter. A named factory builds a
 * save graph, SaveReference.Mirror copies it into the reference library's types, and the two
 * serialized results must match byte for byte. After that the files are read crosswise, the
 * reference reading our bytes and SaveFileReader the reference's, and SaveReference.Describe turns
 * the graphs into text for comparison. A separate test reads one save back and writes it again.
 */
using Quorvath.Game;

namespace Quorvath.Tests.Game.Core;

/// <summary>The save's bytes against the old binary serializer, for graphs of every shape the game can hold.</summary>
public class SaveFormatReferenceTests
{
    /// <summary>
    /// The values are factories, so a test builds its own graph and no edit leaks into another
    /// case. The keys are the theory's case names, and the round-trip test looks one up by its
    /// exact text, so a renamed key must be changed there too.
    /// </summary>
    private static readonly Dictionary<string, Func<GameSaveData>> Graphs = new()
    {
        ["fresh save"] = () => new GameSaveData(),
        ["bound save"] = () =>
        {
            var d = new GameSaveData();
            d.stringData!.Add(new StringData("UDID", "3f2a9c"));
            return d;
        },
        ["one of each type, ObjectNull for the single spare slot"] = () =>
        {
            var d = new GameSaveData();
            d.stringData!.Add(new StringData("Selected Character", "Deru"));
            d.floatData!.Add(new FloatData("Total Game Time", 1234.5f));
            d.intData!.Add(new IntData("DeruAwakening Level", 1));
            d.longData!.Add(new LongData("Currency", 50000));
            // A List that starts empty grows to 4 slots on its first Add. Three flags therefore
            // leave exactly one spare slot, while the one-record lists leave three, which gives
            // both a single null and a run of nulls.
            d.boolData!.Add(new BoolData("First Launch", true));
            for (var i = 0; i < 2; i++) d.boolData.Add(new BoolData("Flag" + i, i == 0));
            return d;
        },
        ["null lists, null keys and null values"] = () =>
        {
            var d = new GameSaveData { floatData = null, longData = null };
            d.stringData!.Add(new StringData(null, "no key"));
            d.stringData.Add(new StringData("no value", null));
            d.stringData.Add(new StringData(null, null));
            d.boolData = null;
            return d;
        },
        ["a key shared by object across lists, an equal key not shared"] = () =>
        {
            var d = new GameSaveData();
            // The ToString call keeps this from being a compile-time constant, so the text is
            // joined at run time into one object that the records below hold by reference.
            var shared = "Deru" + "Is Available".ToString();
            // Equal text in a new object. The serializer tells strings apart by reference, so this
            // one must be written out in full and not as a reference to the first.
            var equalCopy = new string(shared.AsSpan());
            d.boolData!.Add(new BoolData(shared, true));
            d.intData!.Add(new IntData(shared, 3));
            d.longData!.Add(new LongData(equalCopy, 4));
            // A value that is the same object as a key, and one empty string used twice.
            d.stringData!.Add(new StringData("Selected Saga", shared));
            d.stringData.Add(new StringData("a", ""));
            d.stringData.Add(new StringData("b", ""));
            return d;
        },
        ["strings and records met again, next to and apart from their first use"] = () =>
        {
            var d = new GameSaveData();
            var a = new LongData("a", 1);
            var b = new LongData("b", 2);
            // Two objects fill five places, so the repeats of a and b must come out as references,
            // both right beside the first use and further on.
            d.longData!.AddRange([a, b, a, a, b]);
            var same = "same";
            // Here key and value are one object. The equal literals "other" below are one object
            // as well, first met as a key and then as a value.
            d.stringData!.Add(new StringData(same, same));
            d.stringData.Add(new StringData("other", same));
            d.stringData.Add(new StringData(same, "other"));
            return d;
        },
        ["lists with spare capacity: runs of 255 and of 424 null slots"] = () =>
        {
            var d = new GameSaveData();
            // Capacity doubles from 4, so 257 records sit in 512 slots and leave 255 empty, the
            // longest run whose count fits in one byte. The 600 flags below sit in 1024 slots and
            // leave 424, which needs the record with a wider count.
            for (var i = 0; i < 257; i++) d.longData!.Add(new LongData("Boss Rank" + i, i * 1000L));
            for (var i = 0; i < 600; i++) d.boolData!.Add(new BoolData("Flag" + i, i % 3 == 0));
            for (var i = 0; i < 5; i++) d.floatData!.Add(new FloatData("f" + i, i));
            return d;
        },
        ["list capacity set by hand, longer than the records"] = () =>
        {
            // A capacity of 10 is not one that doubling from 4 would reach, so the nine empty
            // slots show that the real capacity is written and not one worked out from the count.
            var d = new GameSaveData { intData = new List<IntData>(10) };
            d.intData.Add(new IntData("x", 1));
            return d;
        },
        ["non-ASCII and long keys"] = () =>
        {
            var d = new GameSaveData();
            d.stringData!.Add(new StringData("Überschall-Säge", "ñandú"));
            d.intData!.Add(new IntData("雷の型", 7));
            d.longData!.Add(new LongData("emoji \U0001F525 key", -1));
            // String lengths are stored as UTF-8 byte counts, seven bits to a byte. The 300-byte
            // key needs a two-byte length, and 20000 é characters make 40000 bytes, which needs
            // three.
            d.stringData.Add(new StringData(new string('k', 300), new string('é', 20000)));
            return d;
        },
        ["extreme numbers"] = () =>
        {
            var d = new GameSaveData();
            // The key takes the count before the Add, giving f0 to f5. NaN and -0 are told apart
            // later because Describe prints the bits of a float.
            foreach (var f in new[] { float.NaN, -0f, float.PositiveInfinity, float.NegativeInfinity, float.Epsilon, float.MaxValue })
                d.floatData!.Add(new FloatData("f" + d.floatData.Count, f));
            d.intData!.Add(new IntData("min", int.MinValue));
            d.intData.Add(new IntData("max", int.MaxValue));
            d.longData!.Add(new LongData("min", long.MinValue));
            d.longData.Add(new LongData("max", long.MaxValue));
            return d;
        },
        ["lists edited by remove, insert and index, empty slots inside, a record held twice"] = () =>
        {
            var d = new GameSaveData();
            // The edits leave first, i0, replaced, i2, i4, i8: six records in the 16 slots that
            // nine Adds had grown. Each edit also raises the list's version, to 13 from a fresh
            // list, and Mirror copies that number because it is part of the bytes.
            for (var i = 0; i < 9; i++) d.intData!.Add(new IntData("i" + i, i));
            d.intData!.RemoveAt(3);
            d.intData.Insert(0, new IntData("first", -1));
            d.intData[2] = new IntData("replaced", 22);
            d.intData.RemoveRange(5, 3);
            var twice = new StringData("twice", "same object");
            d.stringData!.Add(twice);
            d.stringData.Add(null!);
            d.stringData.Add(null!);
            d.stringData.Add(twice);
            // Clear drops the record but keeps the capacity, so the list has a count of zero and
            // still owns empty slots.
            d.boolData!.Add(new BoolData("x", true));
            d.boolData.Clear();
            return d;
        },
    };

    /// <summary>
    /// Hands over names only; the test looks up the factory and builds the graph itself.
    /// </summary>
    public static TheoryData<string> GraphNames => new(Graphs.Keys);

    /// <summary>
    /// The byte comparison comes first, so once it passes the two arrays are interchangeable and
    /// the read checks below concern the readers alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(GraphNames))]
    public void Our_bytes_equal_the_reference_and_both_readers_get_the_same_data(string graph)
    {
        var data = Graphs[graph]();
        var reference = SaveReference.Mirror(data);

        var ours = SaveFileWriter.Write(data);
        var theirs = SaveReference.Serialize(reference);
        AssertSameBytes(theirs, ours);

        // The reference reads our file to the same graph, empty slots included.
        Assert.Equal(SaveReference.Describe(data), SaveReference.Describe(SaveReference.Deserialize(ours)));
        // Our reader reads its file to the same records (it drops empty slots, which hold no record).
        Assert.Equal(SaveReference.Describe(data, asRead: true), SaveReference.Describe(SaveFileReader.Read(theirs)));
    }

    [Fact]
    public void A_save_read_back_and_written_again_keeps_its_bytes()
    {
        // Equal bytes need the reader to give back the capacity and version of the lists, not only
        // their records. A graph with empty slots inside a list would not fit here, since the
        // reader drops those.
        var data = Graphs["lists with spare capacity: runs of 255 and of 424 null slots"]();
        var first = SaveFileWriter.Write(data);
        var again = SaveFileWriter.Write(SaveFileReader.Read(first));
        AssertSameBytes(first, again);
    }

    /// <summary>
    /// Stops at the first differing byte or at the end of the shorter array. If one array is a
    /// prefix of the other, the offset equals the shorter length and the test still fails.
    /// </summary>
    private static void AssertSameBytes(byte[] expected, byte[] actual)
    {
        var at = 0;
        while (at < expected.Length && at < actual.Length && expected[at] == actual[at]) at++;
        if (at == expected.Length && at == actual.Length) return;
        Assert.Fail($"Bytes differ at offset {at} (expected {expected.Length} bytes, got {actual.Length}).\n" +
                    $"expected: {Hex(expected, at)}\nactual:   {Hex(actual, at)}");

        // Shows up to 32 bytes starting 8 before the difference, cut at the array's ends. Offset
        // 100 in 110 bytes gives the 18 bytes from 92 on; offset 3 starts at 0.
        static string Hex(byte[] b, int at) => Convert.ToHexString(b.AsSpan(Math.Max(0, at - 8), Math.Min(32, Math.Max(0, b.Length - Math.Max(0, at - 8)))));
    }
}
