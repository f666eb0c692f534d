/*
 * Checks that the save reader accepts a valid object graph in any arrangement and refuses
 * everything else with an InvalidDataException worded for the player. Unusual and foreign streams
 * are built by hand with NrbfStream, whose static helpers are imported here; the damage test
 * starts from a real save made by SaveFileWriter. Accepted data is compared as text through
 * SaveReference.Describe, and refusals by their messages.
 */
using Quorvath.Game;
using static Quorvath.Tests.Game.Core.NrbfStream;

namespace Quorvath.Tests.Game.Core;

public class SaveFileReaderTests
{
    [Fact]
    public void Reads_any_arrangement_of_the_graph_and_only_the_named_members()
    {
        // Other ids, another library name, members in another order plus one unknown, a missing list, arrays
        // in another order, records past _size, references instead of repeated strings, full class records
        // where the game would write ClassWithId.
        var bytes = new NrbfStream()
            .Header(100)
            .Library(7, "SomeOtherLibrary, Version=1.2.3.4, Culture=neutral, PublicKeyToken=null")
            .Class(100, "GameSaveData", 7,
                ListMember("boolData", "BoolData"), new Member("extra", TString), ListMember("stringData", "StringData"),
                ListMember("intData", "IntData"), ListMember("floatData", "FloatData"))
            .Ref(200).Str(300, "ignored").Ref(201).Ref(202).Null()
            .SystemClass_(200, ListName("BoolData"), [new("_version", TPrimitive, PInt32), new("_size", TPrimitive, PInt32), new("_items", TClass, "BoolData[]", 7)])
            .I32(12).I32(1).Ref(210)
            .SystemClass_(201, ListName("StringData"), ListMembers("StringData", 7)).Ref(211).I32(2).I32(99)
            .SystemClass_(202, ListName("IntData"), ListMembers("IntData", 7)).Ref(212).I32(1).I32(1)
            .Array(212, 3, "IntData", 7).Ref(400).Ref(401).Null()
            .Array(210, 1, "BoolData", 7).Ref(410)
            .Array(211, 8, "StringData", 7).Ref(420).Ref(421).Nulls256(6)
            .Class(400, "IntData", 7, new Member("key", TString), new Member("value", TPrimitive, PInt32)).Str(500, "kept").I32(5)
            .ClassWithId(401, 400).Str(501, "past the size").I32(6)
            .Class(410, "BoolData", 7, new Member("key", TString), new Member("value", TPrimitive, PBoolean)).Ref(500).Bool(true)
            .Class(420, "StringData", 7, new Member("key", TString), new Member("value", TString)).Str(510, "name").Ref(300)
            .Class(421, "StringData", 7, new Member("key", TString), new Member("value", TString)).Ref(510).Null()
            .End()
            .ToArray();

        // References here point forwards as well as back: the root names lists 200 to 202 before
        // they appear. String 300 belongs to the unknown member "extra" yet is also the value of
        // record 420, so skipping a member must still register the objects inside it.
        var data = SaveFileReader.Read(bytes);

        // floatData is null because the stream says so, longData because the member is absent. Two
        // records with the same key both stay, a null value stays null, and "past the size" is
        // dropped since _size is 1 in an array of 3.
        Assert.Equal("""
            stringData: 2
              "name" = "ignored"
              "name" = null
            floatData: null
            intData: 1
              "kept" = 5
            longData: null
            boolData: 1
              "kept" = True

            """.Replace("\r", ""), SaveReference.Describe(data));
        // The file's capacity is kept, so writing the save again gives back the same list shape.
        Assert.Equal(3, data.intData!.Capacity);
    }

    /// <summary>
    /// Each row holds a label, the bytes and a piece of the expected message. In the two-billion
    /// row the array length and the null run agree, so the claim is refused although the counts
    /// match. In the last row the bytes 0xFF four times and 0x07 are a length prefix in groups of
    /// seven bits, 2147483647, followed by a single character; the reader has to report the early
    /// end.
    /// </summary>
    public static TheoryData<string, byte[], string> ForeignFiles => new()
    {
        { "empty", [], "it ends too soon: the file is cut short" },
        { "text", "Currency=50000\n"u8.ToArray(), "its bytes do not follow the save format" },
        { "root of another class", new NrbfStream().Header(1).Library(2, "X").Class(1, "PlayerPrefs", 2).End().ToArray(),
            "it does not hold a GameSaveData (its root is a 'PlayerPrefs')" },
        { "root is a string", new NrbfStream().Header(1).Str(1, "GameSaveData").End().ToArray(),
            "it does not hold a GameSaveData (its root is a BinaryObjectString record)" },
        { "list member is a string", new NrbfStream().Header(1).Library(2, "X")
            .Class(1, "GameSaveData", 2, new Member("stringData", TString)).Str(3, "oops").End().ToArray(), "stringData is not a list" },
        { "list without its size", new NrbfStream().Header(1).Library(2, "X")
            .Class(1, "GameSaveData", 2, ListMember("intData", "IntData")).Ref(3)
            .SystemClass_(3, ListName("IntData"), new Member("_items", TClass, "IntData[]", 2)).Null().End().ToArray(), "intData has no '_size'" },
        { "size beyond the array", SaveWithInts(size: 3, arrayLength: 2), "intData claims 3 records in an array of 2" },
        { "negative size", SaveWithInts(size: -1, arrayLength: 2), "intData claims -1 records in an array of 2" },
        { "a FloatData in the int list", new NrbfStream().Header(1).Library(2, "X")
            .Class(1, "GameSaveData", 2, ListMember("intData", "IntData")).Ref(3)
            .SystemClass_(3, ListName("IntData"), ListMembers("IntData", 2)).Ref(4).I32(1).I32(1)
            .Array(4, 1, "IntData", 2).Ref(5)
            .Class(5, "FloatData", 2, new Member("key", TString), new Member("value", TPrimitive, PSingle)).Str(6, "k").Raw(0, 0, 0, 0)
            .End().ToArray(), "intData[0] is a 'FloatData', not an IntData" },
        { "array claims two billion slots", new NrbfStream().Header(1).Library(2, "X")
            .Class(1, "GameSaveData", 2, ListMember("intData", "IntData")).Ref(3)
            .SystemClass_(3, ListName("IntData"), ListMembers("IntData", 2)).Ref(4).I32(0).I32(0)
            .Array(4, int.MaxValue, "IntData", 2).Nulls(int.MaxValue)
            .End().ToArray(), "its bytes do not follow the save format" },
        { "string claims two gigabytes", new NrbfStream().Header(1).Library(2, "X")
            .Class(1, "GameSaveData", 2, new Member("extra", TString)).Raw(6, 3, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x07, (byte)'a')
            .ToArray(), "it ends too soon" },
    };

    /// <summary>
    /// Builds a save whose int list claims size records over an array of arrayLength slots, so the
    /// two can be made to disagree.
    /// </summary>
    private static byte[] SaveWithInts(int size, int arrayLength)
    {
        var s = new NrbfStream().Header(1).Library(2, "X")
            .Class(1, "GameSaveData", 2, ListMember("intData", "IntData")).Ref(3)
            .SystemClass_(3, ListName("IntData"), ListMembers("IntData", 2)).Ref(4).I32(size).I32(0)
            .Array(4, arrayLength, "IntData", 2);
        // Every slot is filled, which leaves the claimed size as the one thing wrong with the
        // stream.
        for (var i = 0; i < arrayLength; i++) s.Null();
        return s.End().ToArray();
    }

    [Theory]
    [MemberData(nameof(ForeignFiles))]
    public void A_foreign_or_damaged_stream_is_refused_with_a_reason_in_the_games_words(string what, byte[] bytes, string reason)
    {
        // Assert.Throws accepts this exact exception type and no derived one, so any other
        // exception from the reader fails the row.
        var e = Assert.Throws<InvalidDataException>(() => SaveFileReader.Read(bytes));
        // The label is put in the failure text to tell which row broke; the reason may be just
        // part of the message.
        Assert.True(e.Message.Contains(reason, StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    // What the runtime's own messages look like; a save problem shown to the player never reads like them.
    private static readonly string[] RuntimeWords = ["dictionary", "Unable to", "Specified", "beyond the end", "Invalid ", "code page", "by design"];

    /// <summary>
    /// Collects the distinct messages of both kinds of damage, then checks them together for
    /// wording that belongs to the runtime.
    /// </summary>
    [Fact]
    public void Every_truncation_and_random_damage_is_refused_or_read_never_a_crash()
    {
        // Records of four types are added, with several of one type, so that the damage can land
        // in varied parts of the stream.
        var data = new GameSaveData();
        data.stringData!.Add(new StringData("UDID", "abc"));
        data.stringData.Add(new StringData("Selected Character", "Deru"));
        data.floatData!.Add(new FloatData("Total Game Time", 12.5f));
        for (var i = 0; i < 6; i++) data.longData!.Add(new LongData("DeruLevel" + i, i));
        data.boolData!.Add(new BoolData("First Launch", true));
        var good = SaveFileWriter.Write(data);

        var messages = new HashSet<string>();
        // Covers each shorter length from 0 bytes up to one byte less than the whole; even the
        // loss of the last byte must be refused.
        for (var cut = 0; cut < good.Length; cut++)
            messages.Add(Assert.Throws<InvalidDataException>(() => SaveFileReader.Read(good[..cut])).Message);

        // The fixed seed repeats the same damage on every run, so a failure can be reproduced.
        var random = new Random(1234);
        for (var round = 0; round < 3000; round++)
        {
            var bad = (byte[])good.Clone();
            // Overwrites one to three bytes and keeps the length. A position may come up twice or
            // receive its old value, so some rounds can leave the save readable.
            for (var flips = random.Next(1, 4); flips > 0; flips--) bad[random.Next(bad.Length)] = (byte)random.Next(256);
            // Reading without an exception is accepted, since damage inside a key or a number can
            // still give a valid save. An exception of any other type is not caught and fails the
            // test.
            try { SaveFileReader.Read(bad); }
            catch (InvalidDataException e) { messages.Add(e.Message); }
        }
        // The search is case-sensitive, and the offending messages are listed in the failure text.
        var raw = messages.Where(m => RuntimeWords.Any(w => m.Contains(w, StringComparison.Ordinal))).ToList();
        Assert.True(raw.Count == 0, "Runtime messages shown as save problems:\n" + string.Join("\n", raw));
    }

    [Fact]
    public void A_file_larger_than_any_save_is_refused_without_reading_it()
    {
        var path = Path.Combine(Path.GetTempPath(), "quorvath-big-" + Guid.NewGuid().ToString("N"));
        try
        {
            // SetLength makes the file one byte too long without writing any content, and the 1L
            // makes the sum a long. The stream is closed before the reader opens the file.
            using (var fs = File.Create(path)) fs.SetLength(SaveFileReader.MaxFileBytes + 1L);
            var e = Assert.Throws<InvalidDataException>(() => SaveFileReader.ReadFile(path));
            // The file has no valid header either, so this wording shows that the size check came
            // before any parsing.
            Assert.Contains("more than a save can be", e.Message);
        }
        finally { File.Delete(path); }
    }
}
