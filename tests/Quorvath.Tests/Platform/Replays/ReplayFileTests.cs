/*
 * Checks the text format of replays: that a replay survives writing and reading, and that bad
 * input is refused with an exact message. One sample replay, filled with awkward values, feeds
 * both the round trip and the damage cases. A damage case writes the sample, swaps one piece of
 * its text and expects ReplayFile.Read to throw. The last two tests go through ReplayFile.Load
 * instead, because size and encoding are judged on a file on disk.
 */
using Quorvath.Platform;
using Quorvath.Platform.Replays;

namespace Quorvath.Tests.Platform.Replays;

public class ReplayFileTests
{
    /// <summary>
    /// The hash is passed in, not computed from the entries, so a checkpoint here need not be
    /// consistent with itself. uint.MaxValue tests the top of the random state's range.
    /// </summary>
    private static Checkpoint Point(long frame, ulong hash, params FingerprintEntry[] entries) =>
        new(frame, hash, (1u, 0xdeadbeefu, 3u, uint.MaxValue), frame * 7, 42, 0x0123456789abcdefUL, entries);

    private static FingerprintEntry Entry(string label, params (string, string)[] fields) =>
        new(label, fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)).ToList());

    /// <summary>
    /// Holds the values most likely to be lost in a text format: the largest seed, quotes and a
    /// backslash inside names, an input script of several lines, an empty file and an empty field
    /// value. The line numbers expected in Damaged count the lines written for this sample, so
    /// adding or removing anything here shifts them.
    /// </summary>
    private static Replay Sample()
    {
        var r = new Replay
        {
            ProgramVersion = "0.1.0", Build = "b1", Content = "c0ffee", Recorded = "20260102T102030Z", Kind = Replay.GameKind,
            Seed = ulong.MaxValue, Width = 1280, Height = 720, Interval = 60, Frames = 130, End = ReplayEnd.SceneLeft,
            Result = "won in 2.00 s: \"close\"", Input = "# the input\n0 hold \"Teleport Combo\"\n1.5 click left for 0.5\n",
        };
        r.Start.Add(new("scene", "Desert Night"));
        r.Start.Add(new("platform", "Desktop"));
        r.Stages.Add(new ReplayStage("Desert Night", 1, 130));
        r.Files["Saves.sav"] = [0, 1, 2, 255];
        r.Files["preferences.txt"] = [];
        r.Resizes.Add(new ReplayResize(61, 1600, 900));
        r.Checkpoints.Add(Point(60, 1, Entry("Deru", ("health", "1200"), ("energy", "-0.5"), ("form", "Ember heart")), Entry("stage", ("state", ""))));
        r.Checkpoints.Add(Point(120, 2, Entry("odd \"name\" \\ #1", ("state", "Idle"))));
        r.Final = Point(130, 3);
        return r;
    }

    [Fact]
    public void A_replay_reads_back_as_it_was_written()
    {
        var r = Sample();
        var text = ReplayFile.Write(r);
        var back = ReplayFile.Read(text);
        // Comparing the two texts covers whatever Write puts out, without naming each property. It
        // can't notice a value that Write leaves out, so the checks below compare some values with
        // the sample itself.
        Assert.Equal(text, ReplayFile.Write(back));
        Assert.Equal(r.Input, back.Input);
        Assert.Equal(r.Files["Saves.sav"], back.Files["Saves.sav"]);
        Assert.Equal("odd \"name\" \\ #1", back.Checkpoints[1].Entries[0].Label);
        Assert.Equal("Ember heart", back.Checkpoints[0].Find("Deru")!["form"]);
        Assert.Equal(r.Checkpoints[0].Random, back.Checkpoints[0].Random);
        Assert.Empty(r.Checkpoints[0].Differences(back.Checkpoints[0]));
        Assert.Equal(ReplayEnd.SceneLeft, back.End);
        // The sample fills the Stages list, while this reads the single Stage. With one stage in
        // the list, the two must agree.
        Assert.Equal(new ReplayStage("Desert Night", 1, 130), back.Stage);
    }

    public static TheoryData<string, string, string> Damaged => new()
    {
        { "quorvath-replay 1", "PNG\u0001", "replay: not a Quorvath replay (it does not begin with 'quorvath-replay 1')." },
        { "quorvath-replay 1", "quorvath-replay 2", "replay: replay format 2, but this Quorvath reads format 1 (the file is from another version of the game)." },
        { "kind game", "kind race", "replay:7: unknown kind 'race' (game, fight)" },
        { "seed 18446744073709551615", "seed -1", "replay:8: seed '-1' is not a whole number" },
        { "frames 130", "frames 130\nframes 131", "replay:12: 'frames' is given twice" },
        { "file \"Saves.sav\"", "file \"../../.bashrc\"", "replay:17: a replay carries only the data files Saves.sav, preferences.txt, device-id, not '../../.bashrc'" },
        { "AAEC/w==", "AA!C/w==", "replay:17: the file's contents are not base64" },
        { "resize 61 1600 900", "resize 61 0 900", "replay:19: '0' is not a whole number from 1 to 16384" },
        { "checkpoint 120", "checkpoint 60", "replay:23: checkpoint frames must rise (frame 60 after 60)" },
        { "start scene", "entry Deru health 1\nstart scene", "replay:13: an 'entry' belongs after a checkpoint" },
        { "entry stage state \"\"", "entry stage state", "replay:22: 'entry' takes a label, then pairs of field name and value" },
        { "\"Ember heart\"", "\"Ember heart", "replay:21: a quoted text is not closed" },
        { "1.5 click left", "1.5 click sideways", "replay:29: unknown pointer button 'sideways'" },
        { "\ninput\n# the input\n0 hold \"Teleport Combo\"\n1.5 click left for 0.5\n", "\n", "replay: the replay has no 'input' line (its input script follows that line)." },
        { "version \"0.1.0\"\n", "", "replay: the replay has no 'version' line." },
        { "interval 60", "interval 0", "replay:10: '0' is not a whole number from 1 to 1000000" },
        { "final 130", "final 999", "replay: a checkpoint at frame 999 lies past the recording's 130 frames." },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_replay_is_refused_with_the_file_and_line_of_its_first_problem(string find, string replace, string expected)
    {
        var text = ReplayFile.Write(Sample());
        // Replace does nothing when the text is not found, and the undamaged replay would then be
        // read without an error. This check shows that the row no longer matches the written
        // format.
        Assert.Contains(find, text, StringComparison.Ordinal);
        var damaged = text.Replace(find, replace, StringComparison.Ordinal);
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Read(damaged));
        Assert.StartsWith(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_too_large_to_be_a_replay_is_refused_unread()
    {
        using var folder = Support.Repo.TempFolder();
        var path = folder.File("huge.replay");
        // SetLength makes the file one byte longer than the limit without writing any content. The
        // braces close the stream before Load opens the same path.
        using (var f = File.Create(path)) f.SetLength(ReplayFile.MaxBytes + 1);
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Load(path));
        Assert.Contains("is more than a replay can be", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_that_is_not_text_is_refused_in_the_games_words()
    {
        using var folder = Support.Repo.TempFolder();
        var path = folder.File("bytes.replay");
        // The bytes 0xFF and 0xFE can't occur in UTF-8, so decoding must fail before any replay
        // line is looked at.
        File.WriteAllBytes(path, [0x71, 0xFF, 0xFE, 0x0A]);
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Load(path));
        Assert.Equal($"{path}: cannot be read: it is not UTF-8 text.", e.Message);
    }
}
