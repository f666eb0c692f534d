using System.Text;
using System.Text.RegularExpressions;

namespace Quorvath.Platform.Replays;

/// <summary>
/// The replays folder ("replays" in the data folder): each recording a file named by when it was made and what
/// it holds. The newest <see cref="Keep"/> are kept within <see cref="Budget"/> bytes; a file the player renamed is
/// theirs and never removed. Writing never fills the disk and never fails the run: a replay that cannot be
/// written is one error line, and nothing else is touched.
/// </summary>
public sealed partial class ReplayStore
{
    public const string FolderName = "replays";
    public const int DefaultKeep = 50;
    public const long DefaultBudget = 256L * 1024 * 1024;
    /// <summary>Space a replay must leave free on the disk.</summary>
    public const long DefaultReserve = 512L * 1024 * 1024;

    public ReplayStore(string folder, int keep = DefaultKeep, long budget = DefaultBudget, long reserve = DefaultReserve)
    {
        Folder = Path.GetFullPath(folder);
        Keep = keep;
        Budget = budget;
        Reserve = reserve;
    }

    /// <summary>The replays folder of a data folder.</summary>
    public static ReplayStore InDataFolder(string dataFolder) => new(Path.Combine(dataFolder, FolderName));

    public string Folder { get; }
    public int Keep { get; }
    public long Budget { get; }
    public long Reserve { get; }

    // Only names this store made count towards the limit: "20260102T102030Z-desert-night.replay", "…-2.replay".
    [GeneratedRegex(@"^\d{8}T\d{6}Z-[a-z0-9-]+\.replay$")]
    private static partial Regex OwnName();

    /// <summary>Writes the replay; its path, or null (with an error line) when it could not be written.</summary>
    /// <param name="what">Names the file after the stamp ("Desert Night" → desert-night).</param>
    public string? Save(Replay replay, string what)
    {
        ArgumentNullException.ThrowIfNull(replay);
        try
        {
            var bytes = Encoding.UTF8.GetBytes(ReplayFile.Write(replay));
            if (bytes.Length > Math.Min(Budget, ReplayFile.MaxBytes))
            {
                Log.Error($"Replay not written: {bytes.Length} bytes is more than the replays folder takes for one ({Math.Min(Budget, ReplayFile.MaxBytes)}).");
                return null;
            }
            Directory.CreateDirectory(Folder);
            var free = new DriveInfo(Folder).AvailableFreeSpace;
            if (free - bytes.Length < Reserve)
            {
                Log.Error($"Replay not written: the disk of {Folder} has {free / (1024 * 1024)} MB free, and replays leave at least {Reserve / (1024 * 1024)} MB.");
                return null;
            }
            var path = FreeName(Slug(what));
            AtomicFile.Write(path, bytes);
            Prune(path);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Replay not written to {Folder}: {FileProblem.Describe(e)}.");
            return null;
        }
    }

    /// <summary>The store's own replays, oldest first.</summary>
    public List<FileInfo> Recordings()
    {
        if (!Directory.Exists(Folder)) return [];
        return new DirectoryInfo(Folder).EnumerateFiles("*" + ReplayFile.Extension)
            .Where(f => OwnName().IsMatch(f.Name))
            // Written order; the stamp in the name only says which second.
            .OrderBy(f => f.LastWriteTimeUtc)
            .ThenBy(f => f.Name, StringComparer.Ordinal)
            .ToList();
    }

    private void Prune(string kept)
    {
        var files = Recordings();
        var total = files.Sum(f => f.Length);
        var count = files.Count;
        foreach (var f in files)
        {
            if (count <= Keep && total <= Budget) break;
            if (string.Equals(f.FullName, kept, StringComparison.Ordinal)) continue;
            var length = f.Length;
            try
            {
                f.Delete();
                count--;
                total -= length;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Old replay {f.FullName} could not be removed: {FileProblem.Describe(e)}.");
            }
        }
    }

    private string FreeName(string slug)
    {
        var stamp = WallClock.FileStamp;
        var path = Path.Combine(Folder, $"{stamp}-{slug}{ReplayFile.Extension}");
        for (var n = 2; File.Exists(path); n++) path = Path.Combine(Folder, $"{stamp}-{slug}-{n}{ReplayFile.Extension}");
        return path;
    }

    /// <summary>A file-name part of a stage's or fighter's name: lower case letters and digits joined by dashes.</summary>
    public static string Slug(string what)
    {
        var s = new StringBuilder();
        foreach (var ch in what.ToLowerInvariant())
        {
            if (char.IsAsciiLetterOrDigit(ch)) s.Append(ch);
            else if (s.Length > 0 && s[^1] != '-') s.Append('-');
            if (s.Length >= 40) break;
        }
        var slug = s.ToString().Trim('-');
        return slug.Length == 0 ? "run" : slug;
    }
}
