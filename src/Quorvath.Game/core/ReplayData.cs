using Quorvath.Platform.Replays;

namespace Quorvath.Game;

/// <summary>
/// The data a game run finds in its data folder at the start (the save, the preferences, the device id), as
/// its replays carry it: a replay is made to be shared, so this installation's device id is replaced by a
/// stand-in, in the save's binding too, and the replayed run finds the same relation between the two.
/// </summary>
public static class ReplayData
{
    /// <summary>The device id a replayed run has in place of the recording's own.</summary>
    public const string StandInDevice = "replay-device";
    /// <summary>What a save bound to some other device is bound to instead.</summary>
    public const string OtherDevice = "another-device";

    private const string SaveFile = DataSystemCore.saveDataName;
    private const string DeviceFile = "device-id";

    /// <summary>The files of <paramref name="dataFolder"/> a replay carries; a file that is missing or unreadable is left out.</summary>
    public static SortedDictionary<string, byte[]> Capture(string dataFolder)
    {
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var name in Replay.DataFileNames)
        {
            var path = Path.Combine(dataFolder, name);
            try
            {
                // A pipe under the save's name would hold the start until something writes to it; the save
                // store moves such a thing aside itself, a moment later.
                if (!RegularFile.IsRegularOrMissing(path)) Log.Error($"Replay: {path} is not a file but a pipe, a device or a folder; the recording leaves it out, and its replays may depart.");
                else if (File.Exists(path)) files[name] = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Replay: {path} could not be read for the recording ({FileProblem.Describe(e)}); its replays may depart.");
            }
        }
        string? ownId = null;
        if (files.TryGetValue(DeviceFile, out var id))
        {
            ownId = System.Text.Encoding.UTF8.GetString(id).Trim();
            files[DeviceFile] = System.Text.Encoding.UTF8.GetBytes(StandInDevice + "\n");
        }
        if (files.TryGetValue(SaveFile, out var save)) files[SaveFile] = DataSystemCore.RebindSaveBytes(save, ownId, StandInDevice, OtherDevice);
        return files;
    }
}
