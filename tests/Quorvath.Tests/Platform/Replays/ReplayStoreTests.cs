/*
 * Checks how a ReplayStore saves recordings to its folder, thins out the old ones and behaves when
 * it can't write. Save returns the path of the new file, or null on failure, and Recordings lists
 * the store's own files from oldest to newest. The tests use small limits for count and bytes, so
 * a handful of saves is enough to reach them.
 */
using Quorvath.Platform;
using Quorvath.Platform.Replays;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Platform.Replays;

public class ReplayStoreTests
{
    /// <summary>
    /// Each input line adds 15 to 17 bytes, so inputLines sets the size of the file: 150 lines make
    /// 2440 bytes of script.
    /// </summary>
    private static Replay Run(int frames, int inputLines = 0) => new()
    {
        ProgramVersion = "0.1.0", Content = "c", Seed = 1, Width = 640, Height = 480, Frames = frames,
        Input = string.Concat(Enumerable.Range(0, inputLines).Select(i => $"{i} tap \"Attack\"\n")),
    };

    [Fact]
    public void The_newest_replays_are_kept_within_the_count_and_the_budget_and_the_players_own_files_are_left_alone()
    {
        // A reserve of 0 keeps the free space on the test machine from deciding the result.
        using var folder = Repo.TempFolder();
        var store = new ReplayStore(folder.File("replays"), keep: 3, budget: 3000, reserve: 0);
        Directory.CreateDirectory(store.Folder);
        File.WriteAllText(Path.Combine(store.Folder, "my best fight.replay"), "kept by the player");
        File.WriteAllText(Path.Combine(store.Folder, "notes.txt"), "not a replay");

        var written = Enumerable.Range(1, 5).Select(i => store.Save(Run(i), "Desert Night")).ToList();
        // The name has only whole seconds, so saves made within the same second need the numbered
        // ending to stay apart.
        Assert.All(written, p => Assert.Matches(@"\d{8}T\d{6}Z-desert-night(-\d+)?\.replay$", p));
        Assert.Equal(written.Skip(2), store.Recordings().Select(f => f.FullName));

        // A big one pushes older ones out to stay inside the budget, but never itself.
        var big = store.Save(Run(6, inputLines: 150), "Practice")!;
        var left = store.Recordings();
        // The survivors must be the newest ones. With two files left, Skip(4) gives the fifth run
        // followed by the big one; with one left, Skip(5) gives nothing and the big one stands
        // alone.
        Assert.Equal([.. written.Skip(5 - (left.Count - 1)), big], left.Select(f => f.FullName));
        Assert.InRange(left.Count, 1, 2);
        Assert.InRange(left.Sum(f => f.Length), new FileInfo(big).Length, store.Budget);
        Assert.True(File.Exists(Path.Combine(store.Folder, "my best fight.replay")));
        Assert.True(File.Exists(Path.Combine(store.Folder, "notes.txt")));
    }

    [Theory]
    [InlineData("folder is a file")]
    [InlineData("disk nearly full")]
    [InlineData("too large")]
    public void A_replay_that_cannot_be_written_is_one_error_line_and_changes_nothing(string why)
    {
        using var folder = Repo.TempFolder();
        using var log = Log.Capture();
        var path = folder.File("replays");
        if (why == "folder is a file") File.WriteAllText(path, "in the way");
        // No disk can offer a reserve of half of long.MaxValue, and no replay fits into 100 bytes,
        // so both failures come about without filling a disk.
        var store = why switch
        {
            "disk nearly full" => new ReplayStore(path, reserve: long.MaxValue / 2),
            "too large" => new ReplayStore(path, budget: 100, reserve: 0),
            _ => new ReplayStore(path, reserve: 0),
        };
        Assert.Null(store.Save(Run(10), "Practice"));
        var error = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.StartsWith("Replay not written", error.Text, StringComparison.Ordinal);
        // File.Exists is false for a folder, so null is right whether or not the store made its
        // folder before giving up.
        Assert.Equal(why == "folder is a file" ? "in the way" : null, File.Exists(path) ? File.ReadAllText(path) : null);
        if (why != "folder is a file") Assert.Empty(store.Recordings());
    }
}
