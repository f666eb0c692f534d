using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Content;

namespace Quorvath.Desktop.Startup;

/// <summary>
/// Remembers, in the data folder, the content that last passed the full check with this very build, so a start
/// with the same content skips the check (`quorvath content check` and CI always run it in full).
/// </summary>
public static class ContentCheckStamp
{
    public const string FileName = "content-check";

    /// <summary>The content's digest and the build of the code that checks it (the one replays record): a rebuilt game checks again.</summary>
    public static string Key(ContentLibrary library) => library.Digest + " " + StageReplays.Build;

    public static bool Matches(string dataFolder, string key)
    {
        try
        {
            var path = Path.Combine(dataFolder, FileName);
            return File.Exists(path) && File.ReadAllText(path).Trim() == key;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public static void Record(string dataFolder, string key)
    {
        try
        {
            AtomicFile.WriteText(Path.Combine(dataFolder, FileName), key + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a faster next start is lost.
            Log.Info($"Content: the passed check could not be recorded ({FileProblem.Describe(e)}); the next start checks again.");
        }
    }
}
