/*
 * Checks the small services around the game: stored preferences, the log file, file error texts,
 * cleanup of temporary files, the device id, random numbers, web links and adverts. The tests are
 * independent of each other, and those that touch the disk work in a temporary folder of their
 * own. Many look at the failing side, where a service must fall back to defaults or report a
 * problem once instead of throwing. The logging test also uses process-wide state, so it resets
 * that state before and after.
 */
using Quorvath.Platform;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Platform;

public class ServicesTests
{
    [Fact]
    public void Preferences_keep_typed_entries_across_reopening_and_delete_all_erases_them()
    {
        using var dir = Repo.TempFolder();
        var path = dir.File("preferences.txt");
        var p = new PreferenceStore(path);
        p.SetInt("Target FPS", 60);
        p.SetFloat("Music Volume", 0.25f);
        p.SetString("Init Music", "True");
        // The file keeps one entry per line with tabs between its parts, so tabs, line breaks and
        // backslashes within a key or value must be escaped to come back unchanged.
        p.SetString("Odd\tkey\n", "line\nbreak\\");

        // A second store on the same path can know the values only from the file, so this proves
        // that they were written.
        var again = new PreferenceStore(path);
        Assert.Equal(60, again.GetInt("Target FPS"));
        Assert.Equal(0.25f, again.GetFloat("Music Volume"));
        Assert.Equal("True", again.GetString("Init Music"));
        Assert.Equal("line\nbreak\\", again.GetString("Odd\tkey\n"));
        // Missing entries and entries of another kind read as the defaults.
        Assert.Equal(0, again.GetInt("Music Volume"));
        Assert.Equal("", again.GetString("nothing"));
        Assert.False(again.HasKey("nothing"));

        again.DeleteAll();
        Assert.Empty(new PreferenceStore(path).Keys);
        Assert.Single(Directory.GetFiles(dir.Path)); // no temporary file left behind
    }

    [Fact]
    public void A_damaged_preferences_file_is_kept_aside_and_the_defaults_are_used()
    {
        using var dir = Repo.TempFolder();
        var path = dir.File("preferences.txt");
        // "sixty" is no whole number, so the line can't be read as the int entry it claims to be.
        File.WriteAllText(path, "int\tTarget FPS\tsixty\n");
        using var log = Log.Capture();
        var p = new PreferenceStore(path);
        Assert.Equal(0, p.GetInt("Target FPS"));
        var aside = Directory.GetFiles(dir.Path, "preferences.txt.unreadable-*");
        Assert.Single(aside);
        Assert.Equal("int\tTarget FPS\tsixty\n", File.ReadAllText(aside[0]));
        Assert.Contains(log.Errors, e => e.Contains("unreadable") && e.Contains(aside[0]));
    }

    /// <summary>A full disk: every write fails as the file system fails it (there is never anything to flush).</summary>
    private sealed class FullDisk : MemoryStream
    {
        public int Attempts;
        /// <summary>
        /// Both overloads fail, so it makes no difference which one the log's writer ends up
        /// calling.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Fail();
        public override void Write(ReadOnlySpan<byte> buffer) => Fail();
        private void Fail()
        {
            Attempts++;
            throw new IOException("No space left on device : '/data/quorvath.log'", 28);
        }
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_stops_quietly_and_the_run_ends_with_one_line_saying_so()
    {
        // Log sinks and the count of write failures are static. Left-overs from another test would
        // change the summary checked below, and this test's own would disturb later ones.
        RunState.Reset();
        try
        {
            var disk = new FullDisk();
            var sink = new FileLogSink("/data/quorvath.log", disk);
            Log.AddSink(sink);
            using (var log = Log.Capture())
            {
                for (var i = 0; i < 100; i++) Log.Info("line " + i);
                sink.Dispose();     // closing must not try the lost lines again, nor throw
                Assert.Equal("Could not write the log (/data/quorvath.log): the disk is full. Later failures are counted; the end of the run sums them up.",
                    Assert.Single(log.Details));
            }
            // The first failure makes the sink give up: 100 lines and the closing still make only
            // one attempt on the disk. That is also why the summary counts a single failed write.
            Assert.Equal(1, disk.Attempts);
            Assert.Equal("Not kept on disk: the log (the disk is full); 1 write failed.", WriteFailures.Summary());
        }
        finally { RunState.Reset(); }
    }

    [Theory]
    [InlineData(28, "the disk is full")]
    [InlineData(30, "the file system is read-only")]
    [InlineData(5, "input/output error")]
    public void File_problems_are_told_in_the_games_words(int errno, string said)
    {
        // For 28 and 30 the message is a meaningless text, which proves that the number alone
        // picks the words. For 5 the words come from the system's own message, with the path cut
        // off and the first letter made small.
        var message = errno == 5 ? "Input/output error : '/data/Saves.sav'" : "raw text : '/data/Saves.sav'";
        Assert.Equal(said, FileProblem.Describe(new IOException(message, errno)));
        Assert.Equal("permission denied", FileProblem.Describe(new UnauthorizedAccessException("Access to the path '/data/Saves.sav' is denied.")));
    }

    [Fact]
    public void Temporary_files_of_killed_writers_are_removed_at_start_and_a_live_writers_are_kept()
    {
        using var dir = Repo.TempFolder();
        // Starts a program that ends at once, to get a process id that no longer belongs to a
        // running process.
        using var gone = System.Diagnostics.Process.Start("true")!;
        gone.WaitForExit();
        string Temp(int pid) => dir.File($".Saves.sav.{pid}.tmp");
        var dead = Temp(gone.Id);
        var mine = Temp(Environment.ProcessId);      // a start writes nothing before it cleans up
        var live = Temp(1);                           // init never exits
        // None of these names has the form ".name.pid.tmp", so no writer can be told from them and
        // the cleanup must leave them alone.
        string[] others = [dir.File(".preferences.txt.tmp"), dir.File("notes.tmp"), dir.File("Saves.sav")];
        foreach (var f in (string[])[dead, mine, live, .. others]) File.WriteAllText(f, "x");

        var removed = AtomicFile.RemoveStaleTemporaries(dir.Path);

        // Both sides are sorted because the order in which a folder lists its files is not fixed.
        Assert.Equal(new[] { dead, mine }.Order(), removed.Order());
        Assert.All((string[])[live, .. others], f => Assert.True(File.Exists(f), f));
    }

    [Fact]
    public void The_device_id_lives_in_its_own_file_and_survives_a_preferences_reset()
    {
        using var dir = Repo.TempFolder();
        var first = new DeviceInfo(dir.Path).DeviceId;
        new PreferenceStore(dir.File("preferences.txt")).DeleteAll();
        // A new DeviceInfo on the same folder has to read the id back from disk. A freshly made
        // one would differ from the first.
        Assert.Equal(first, new DeviceInfo(dir.Path).DeviceId);
        Assert.Equal(32, first.Length);
    }

    [Fact]
    public void Random_source_replays_for_a_seed_and_keeps_to_its_ranges()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var seqA = Enumerable.Range(0, 1000).Select(_ => a.Range(0, 100)).ToList();
        Assert.Equal(seqA, Enumerable.Range(0, 1000).Select(_ => b.Range(0, 100)));
        // For whole numbers the upper end is left out: Range(0, 100) gives 0 to 99. An empty
        // range, such as 5 to 5 below, gives its lower end instead of failing.
        Assert.All(seqA, v => Assert.InRange(v, 0, 99));
        // All 100 values turn up in 1000 draws. The seed is fixed, so this can't fail by chance.
        Assert.Equal(100, seqA.Distinct().Count());
        Assert.Equal(5, a.Range(5, 5));
        for (var i = 0; i < 1000; i++) Assert.InRange(a.Range(0.9f, 1.5f), 0.9f, 1.5f);
        Assert.NotEqual(seqA, Enumerable.Range(0, 1000).Select(_ => new RandomSource(43).Range(0, 100)));
    }

    [Fact]
    public void Only_web_links_are_opened()
    {
        var display = new NullDisplay();
        var app = new AppControl(display);
        using var log = Log.Capture();
        Assert.True(app.OpenUrl("https://example.org/page?a=1"));
        Assert.False(app.OpenUrl("file:///etc/passwd"));
        // Has no web scheme, and would be taken as an option if it were handed on to a command
        // that opens links.
        Assert.False(app.OpenUrl("--help"));
        Assert.Single(display.OpenedUrls);
    }

    [Fact]
    public void Advert_requests_repeated_every_frame_are_counted_but_logged_once_and_kept_bounded()
    {
        var ads = new AdService();
        using var log = Log.Capture();
        for (var i = 0; i < 600; i++) Assert.False(ads.RequestInterstitial("Death"));
        ads.RequestInterstitial("Finish");
        ads.RequestInterstitial("Death");
        // 600 requests in the loop and two after it. The total goes on counting, while the list of
        // kept requests stops at 256.
        Assert.Equal(602, ads.RequestCount);
        Assert.Equal(256, ads.Requests.Count);
        // A line is logged when the placement differs from the one before: Death, Finish and Death
        // again make three, however often each was repeated.
        Assert.Equal(3, log.Texts.Count(t => t.StartsWith("Ads: interstitial requested", StringComparison.Ordinal)));
    }
}
