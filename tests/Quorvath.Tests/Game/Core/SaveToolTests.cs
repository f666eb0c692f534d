/*
 * Runs the save tool's dump, get and set commands in process, against a save file in a temporary
 * folder, and checks exit code, output, error text and the file's bytes afterwards. WriteSave puts
 * a file in place through the game's own writer, Run calls SaveTool with captured writers, and
 * SaveFileReader shows what a set really stored. The failure cases also check that a refused
 * command leaves the file and its folder as they were.
 */
using Quorvath.Game;

namespace Quorvath.Tests.Game.Core;

public class SaveToolTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so a fresh Guid gives each its own folder and
    /// cases cannot see one another's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvath-tool-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _out = new(), _err = new();

    public SaveToolTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The name the tool looks for in the folder it is given, which is why commands without a path
    /// find this file.
    /// </summary>
    private string SavePath => Path.Combine(_folder, "Saves.sav");

    /// <summary>
    /// Empties both writers first, so an assertion sees only the latest run. After several calls,
    /// an empty error text says nothing about the earlier ones.
    /// </summary>
    private int Run(params string[] args)
    {
        _out.GetStringBuilder().Clear();
        _err.GetStringBuilder().Clear();
        return SaveTool.Run(args, _out, _err, _folder);
    }

    private void WriteSave(GameSaveData data) => File.WriteAllBytes(SavePath, SaveFileWriter.Write(data));

    [Fact]
    public void Dump_prints_the_five_lists()
    {
        // A null list must print "none", while an empty one such as intData prints 0.
        var d = new GameSaveData { floatData = null };
        d.stringData!.Add(new StringData("UDID", "ab\"c"));
        d.stringData.Add(new StringData("Selected Saga", null));
        d.longData!.Add(new LongData("Currency", 1200));
        d.boolData!.Add(new BoolData("First Launch", true));
        WriteSave(d);

        Assert.Equal(0, Run("dump"));
        // Carriage returns are stripped from the literal only, in case the source has Windows line
        // ends. The tool's output is compared as it is and so must use bare line feeds.
        Assert.Equal("""
            stringData: 2
              "UDID" = "ab\"c"
              "Selected Saga" = null
            floatData: none
            intData: 0
            longData: 1
              "Currency" = 1200
            boolData: 1
              "First Launch" = true

            """.Replace("\r", ""), _out.ToString());
        Assert.Equal(0, Run("dump", SavePath));
    }

    [Fact]
    public void Set_and_get_edit_the_file_as_it_is_with_the_stores_rules()
    {
        var d = new GameSaveData();
        // An identifier from some other device must survive the edits below: the tool changes the
        // named entry and leaves the rest.
        d.stringData!.Add(new StringData("UDID", "some-other-device"));
        d.longData!.Add(new LongData("Currency", 5));
        WriteSave(d);

        Assert.Equal(0, Run("set", "Currency", "long", "60000"));
        Assert.Equal(0, Run("set", "DeruLevel", "long", "12"));
        Assert.Equal(0, Run("set", "Total Game Time", "float", "12.5", "--file", SavePath));
        Assert.Equal(0, Run("set", "First Launch", "bool", "True"));

        var after = SaveFileReader.ReadFile(SavePath);
        // The existing key is replaced in place and the new one is added after it, so order
        // matters here.
        Assert.Equal([("Currency", 60000L), ("DeruLevel", 12L)], after.longData!.Select(r => (r.key!, r.value)));
        Assert.Equal("some-other-device", after.stringData!.Single().value);
        Assert.Equal(12.5f, after.floatData!.Single().value);

        Assert.Equal(0, Run("get", "Currency", "long"));
        Assert.Equal("60000\n", _out.ToString().Replace("\r", ""));
        Assert.Equal("", _err.ToString());
        // A missing key prints what the game would read, and says so apart; the file is not touched.
        var bytes = File.ReadAllBytes(SavePath);
        Assert.Equal(0, Run("get", "Rank", "int"));
        Assert.Equal("0\n", _out.ToString().Replace("\r", ""));
        Assert.Contains("no int entry 'Rank'", _err.ToString());
        Assert.Equal(bytes, File.ReadAllBytes(SavePath));
    }

    /// <summary>
    /// Null content means that no file is written at all. The foreign case is a serialized stream
    /// holding a class that is not a save.
    /// </summary>
    public static TheoryData<string, byte[]?> BadFiles => new()
    {
        { "missing", null },
        { "damaged", "definitely not a save"u8.ToArray() },
        { "foreign", new NrbfStream().Header(1).Library(2, "X").Class(1, "Inventory", 2).End().ToArray() },
    };

    [SkippableFact]
    public void A_pipe_in_place_of_the_save_is_refused_at_once_instead_of_waiting_for_a_writer()
    {
        Skip.If(!OperatingSystem.IsLinux(), "Pipes are made with mkfifo.");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", SavePath)!) mkfifo.WaitForExit();
        // Opening a pipe for reading blocks until a writer appears, so the tool runs on another
        // thread and the test can give up after 30 seconds.
        var run = Task.Run(() => Run("dump"));
        if (!run.Wait(TimeSpan.FromSeconds(30)))
        {
            // Opening the write end ends the block, so the stuck thread does not outlive the
            // failed test.
            using var unblock = new FileStream(SavePath, FileMode.Open, FileAccess.Write);   // let the stuck reader go
            Assert.Fail("save dump waited on the pipe.");
        }
        Assert.Equal(SaveTool.ExitBadFile, run.Result);
        Assert.Equal($"save: {SavePath} is not a readable save: it is not a file but a pipe, a device or a folder\n", _err.ToString());
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_missing_damaged_or_foreign_file_gives_one_line_and_a_failure_code(string what, byte[]? content)
    {
        if (content is not null) File.WriteAllBytes(SavePath, content);
        foreach (var args in new[] { new[] { "dump" }, ["get", "Currency", "long"], ["set", "Currency", "long", "1"] })
        {
            Assert.Equal(SaveTool.ExitBadFile, Run(args));
            Assert.Single(_err.ToString().TrimEnd('\n').Split('\n'));
            Assert.Contains(SavePath, _err.ToString());
            Assert.Equal("", _out.ToString());
        }
        // For the missing case both sides are null, so this also proves that set does not create a
        // save.
        Assert.Equal(content, File.Exists(SavePath) ? File.ReadAllBytes(SavePath) : null);
        // At most the save itself may be in the folder, so a leftover temporary file fails the
        // test too.
        Assert.False(Directory.GetFiles(_folder).Length > (content is null ? 0 : 1), what);
    }

    /// <summary>
    /// The first row passes no arguments. In the set rows the value does not fit the named type:
    /// 3000000000 is above int's maximum of 2147483647, and "yes" is not a bool.
    /// </summary>
    [Theory]
    [InlineData]
    [InlineData("wipe")]
    [InlineData("get", "Currency")]
    [InlineData("get", "Currency", "decimal")]
    [InlineData("set", "Currency", "long", "lots")]
    [InlineData("set", "Currency", "int", "3000000000")]
    [InlineData("set", "Flag", "bool", "yes")]
    [InlineData("dump", "--file")]
    public void Usage_mistakes_are_refused_before_the_file_is_touched(params string[] args)
    {
        // A readable save is in place, so the failure can only come from the arguments and not
        // from a bad file.
        WriteSave(new GameSaveData());
        var bytes = File.ReadAllBytes(SavePath);
        Assert.Equal(SaveTool.ExitUsage, Run(args));
        Assert.Contains("usage:", _err.ToString());
        Assert.Equal(bytes, File.ReadAllBytes(SavePath));
    }
}
