using Quorvath.Game;
using Quorvath.Platform;

namespace Quorvath.Tests.Game.Core;

public class ReplayDataTests
{
    /// <summary>The save store started on the bed's folder, as a new run would: the lines it logs and the progress it then holds.</summary>
    private static (string Lines, long Level) Start(GameFrameBed bed)
    {
        bed.Restart();
        bed.Log.Clear();
        DataSystemCore.Initialize();
        // Which id a run has is the machine's business; what it does with it is the run's.
        var lines = string.Join("\n", bed.InfoLines).Replace(bed.Services.Device.DeviceId, "<this device>", StringComparison.Ordinal);
        return (lines, DataSystemCore.GetLong("DeruLevel"));
    }

    // A replay is shared, so this installation's id must not travel in it; the replayed run must still find its
    // save bound, or not, as the recorded run did.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_data_a_run_starts_from_travels_without_the_device_id_and_starts_the_same_way(bool ownSave)
    {
        SortedDictionary<string, byte[]> files;
        (string, long) recorded;
        using (var bed = new GameFrameBed())
        {
            DataSystemCore.Initialize();
            DataSystemCore.SetLong("DeruLevel", 12);
            if (!ownSave) DataSystemCore.SetString("UDID", "somebody-elses-machine");
            var id = bed.Services.Device.DeviceId;

            files = ReplayData.Capture(bed.Folder);
            Assert.Equal(["Saves.sav", "device-id", "preferences.txt"], files.Keys);
            var carried = string.Concat(files.Values.Select(b => System.Text.Encoding.Latin1.GetString(b)));
            Assert.DoesNotContain(id, carried, StringComparison.Ordinal);
            Assert.DoesNotContain("somebody-elses-machine", carried, StringComparison.Ordinal);
            recorded = Start(bed);
        }

        var folder = Path.Combine(Path.GetTempPath(), "quorvath-core-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        foreach (var (name, bytes) in files) File.WriteAllBytes(Path.Combine(folder, name), bytes);
        using var replayed = new GameFrameBed(folder: folder);
        Assert.Equal(recorded, Start(replayed));
        Assert.Equal(ownSave ? 12 : 0, recorded.Item2);
    }

    // The recording reads the data before the save store looks at it: a pipe there must not hold the start.
    [SkippableFact]
    public void A_pipe_in_place_of_the_save_is_left_out_at_once_instead_of_waiting_for_a_writer()
    {
        Skip.If(!OperatingSystem.IsLinux(), "Pipes are made with mkfifo.");
        using var bed = new GameFrameBed();
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", bed.SavePath)!) mkfifo.WaitForExit();
        var capture = Task.Run(() => ReplayData.Capture(bed.Folder));
        if (!capture.Wait(TimeSpan.FromSeconds(30)))
        {
            using var unblock = new FileStream(bed.SavePath, FileMode.Open, FileAccess.Write);   // let the stuck reader go
            Assert.Fail("The recording waited on the pipe.");
        }
        Assert.DoesNotContain("Saves.sav", capture.Result.Keys);
        Assert.Contains(bed.Log.Texts, t => t.Contains("is not a file but a pipe", StringComparison.Ordinal));
    }

    [Fact]
    public void A_save_that_is_not_one_travels_as_it_is()
    {
        using var bed = new GameFrameBed();
        File.WriteAllBytes(bed.SavePath, [1, 2, 3]);
        Assert.Equal([1, 2, 3], ReplayData.Capture(bed.Folder)["Saves.sav"]);
    }
}
