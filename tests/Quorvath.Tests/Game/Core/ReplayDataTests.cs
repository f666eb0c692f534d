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

    [Fact]
    public void A_save_that_is_not_one_travels_as_it_is()
    {
        using var bed = new GameFrameBed();
        File.WriteAllBytes(bed.SavePath, [1, 2, 3]);
        Assert.Equal([1, 2, 3], ReplayData.Capture(bed.Folder)["Saves.sav"]);
    }
}
