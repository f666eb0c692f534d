/*
 * Times saving and loading of a 1,000-record save and compares it with BinaryFormatter on the same
 * data. Run installs headless engine services on a temporary folder, initializes the static
 * DataSystemCore, has Fill add the records and saves once before timing. The engine services and
 * the save data are shared static state, so the order of these calls matters and the finally block
 * takes the services down again.
 */
using System.Runtime.Serialization.Formatters.Binary;
using Quorvath.Game;
using Quorvath.Platform;

namespace Quorvath.Bench;

/// <summary>
/// The cost of one Set on a save of 1,000 records (serialize, write a temporary file, flush it to disk, rename
/// it over the save) beside the old binary serializer serializing the same graph in memory, and the file size.
/// </summary>
public sealed class SaveBench : IBenchmark
{
    public string Name => "save";
    public string Description => "one Set on a 1,000-record save vs BinaryFormatter serializing it; file size";

    public void Run(Report report)
    {
        // The GUID gives each run a folder of its own, so runs side by side do not meet in one
        // save.
        var folder = Path.Combine(Path.GetTempPath(), "quorvath-bench-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            Engine.Install(EngineServices.Headless(folder));
            DataSystemCore.Initialize();
            Fill(DataSystemCore.dataCollection!);
            DataSystemCore.SaveData();

            // Fill leaves Currency at 0 and the counter goes up before each call, so each Set
            // stores a new value: 1 first, and 330 after 30 warm-up and 300 timed calls.
            var value = 0L;
            var set = Measure.MicrosPerCall(() => DataSystemCore.SetLong("Currency", ++value), iterations: 300, warmup: 30);
            var write = Measure.MicrosPerCall(() => DataSystemCore.GamedataToByte(), iterations: 3000);
            var reference = Measure.MicrosPerCall(() => SerializeWithBinaryFormatter(DataSystemCore.dataCollection!), iterations: 3000);
            // Made outside the timed call, so the read figure holds no serialization.
            var bytes = DataSystemCore.GamedataToByte();
            var read = Measure.MicrosPerCall(() => DataSystemCore.GamedataFromByte(bytes), iterations: 3000);

            report.Figure("set_1000_records", set, "us");
            report.Figure("serialize_1000_records", write, "us");
            report.Figure("binaryformatter_serialize_1000_records", reference, "us");
            // Both ratios are time over the reference's time: 500 us against 250 us prints 2 x,
            // and above 1 is slower than BinaryFormatter.
            report.Figure("set_vs_binaryformatter", set / reference, "x");
            report.Figure("serialize_vs_binaryformatter", write / reference, "x");
            report.Figure("read_1000_records", read, "us");
            report.Figure("serialize_allocated", Measure.BytesPerCall(() => DataSystemCore.GamedataToByte(), 200), "bytes");
            report.Figure("file_size", new FileInfo(DataSystemCore.saveDataPath).Length, "bytes");
            report.Figure("binaryformatter_size", SerializeWithBinaryFormatter(DataSystemCore.dataCollection!).Length, "bytes");
        }
        finally
        {
            // Also reached when a measurement throws. Program goes on to the next benchmark after
            // a failure, and that one must not find these services installed.
            Engine.Uninstall();
            // A folder that cannot be deleted because of an IOException is left behind instead of
            // failing the benchmark.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>A save as a long game leaves it: 1,000 records over the five lists, keys built like the game's.</summary>
    private static void Fill(GameSaveData data)
    {
        string[] fighters = ["Deru", "Ruzed", "Kavrin", "Oshel", "Teyra", "Mordun", "Sile", "Varka", "Ilun", "Pashe"];
        // Counts the string records already present and tops them up to 40: with 2 there, 38 are
        // added. The other lists get fixed numbers, 60 + 200 + 401 + 299 = 960, so the total is
        // 1,000 only if they start empty.
        var n = data.stringData!.Count;
        for (var i = 0; n < 40; i++, n++) data.stringData.Add(new StringData(fighters[i % 10] + "Selected Saga" + i, "TheFirstStorm"));
        for (var i = 0; i < 60; i++) data.floatData!.Add(new FloatData(fighters[i % 10] + "Saga" + i + "ScrollY", i * 0.5f));
        for (var i = 0; i < 200; i++) data.intData!.Add(new IntData(fighters[i % 10] + "Saga" + i + "Saga Progress", i % 12));
        for (var i = 0; i < 400; i++) data.longData!.Add(new LongData(fighters[i % 10] + "Stat" + i, i * 1000L));
        // The record the timed Set writes to; it is the 401st long added here.
        data.longData!.Add(new LongData("Currency", 0));
        for (var i = 0; i < 299; i++) data.boolData!.Add(new BoolData(fighters[i % 10] + "Form" + i + "Rush Attack", i % 2 == 0));
    }

#pragma warning disable SYSLIB0011 // the reference the figure is measured against
    /// <summary>
    /// Each call builds a new formatter and stream and copies the result out with ToArray, and the
    /// reference time includes all of that.
    /// </summary>
    private static byte[] SerializeWithBinaryFormatter(GameSaveData data)
    {
        using var ms = new MemoryStream();
        new BinaryFormatter().Serialize(ms, data);
        return ms.ToArray();
    }
#pragma warning restore SYSLIB0011
}
