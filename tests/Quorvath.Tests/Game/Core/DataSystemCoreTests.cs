/*
 * Checks the save store behind the game's progress: typed key and value records held in memory and
 * written to one file bound to a device id. Each test opens a GameFrameBed on its own folder,
 * calls Initialize, then compares three views of the result: the static getters, the file read
 * back with ReadSave, and the log. Restart drops the static state but keeps the folder, so what is
 * read after it and a new Initialize came from disk. The cases run from a first launch and plain
 * writes to a changed device id, unreadable files and failing writes.
 */
using Quorvath.Game;
using Quorvath.Platform;

namespace Quorvath.Tests.Game.Core;

public class DataSystemCoreTests
{
    [Fact]
    public void First_launch_creates_a_bound_save_and_erases_the_preferences()
    {
        using var bed = new GameFrameBed();
        // Serves as a witness: a first launch must erase it, which the empty key list below
        // confirms.
        bed.Services.Preferences.SetInt("Graphics Quality", 1);

        DataSystemCore.Initialize();

        var id = bed.Services.Device.DeviceId;
        // The order is part of the check: the line for the new entry comes after the save that
        // wrote it.
        Assert.Equal(["Save file created!", "Game Saved!", "New StringData Entry: UDID: " + id, "Game Loaded!"], bed.InfoLines);
        Assert.Empty(bed.Services.Preferences.Keys);
        Assert.Equal("stringData: 1\n  \"UDID\" = \"" + id + "\"\nfloatData: 0\nintData: 0\nlongData: 0\nboolData: 0\n",
            SaveTool.Describe(bed.ReadSave()));
        Assert.True(DataSystemCore.isInitialized);
        // Only the save itself is left in the folder: no temporary file survives a write.
        Assert.Equal([DataSystemCore.saveDataName, "device-id", "preferences.txt"],
            Directory.GetFiles(bed.Folder).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal).ToArray());
    }

    [Fact]
    public void The_first_lookup_into_an_empty_list_stores_the_default_and_later_misses_store_nothing()
    {
        using var bed = new GameFrameBed();
        DataSystemCore.Initialize();
        bed.Log.Clear();

        // A getter can write: the int list is still empty, so this miss adds the record a = 0 and
        // saves the file.
        Assert.Equal(0, DataSystemCore.GetInt("a"));
        Assert.Equal(["Game Saved!", "New IntData Entry: a: 0"], bed.InfoLines);
        Assert.Equal(0, bed.ReadSave().intData!.Single(r => r.key == "a").value);

        DataSystemCore.SetInt("a", 5);
        // The list now holds a record, so the miss on "b" must return 0 and leave the file
        // identical byte for byte.
        var before = File.ReadAllBytes(bed.SavePath);
        bed.Log.Clear();
        Assert.Equal(0, DataSystemCore.GetInt("b"));
        Assert.Empty(bed.InfoLines);
        Assert.Equal(before, File.ReadAllBytes(bed.SavePath));
        Assert.DoesNotContain(DataSystemCore.dataCollection!.intData!, r => r.key == "b");
    }

    [Fact]
    public void Sets_update_the_first_record_append_new_keys_and_save_every_time()
    {
        using var bed = new GameFrameBed();
        DataSystemCore.Initialize();
        bed.Log.Clear();

        DataSystemCore.SetBool("k", true);
        DataSystemCore.SetBool("k", true);
        DataSystemCore.SetBool("other", false);

        // Three sets give three saves but one entry line, because that line appears only when the
        // list was empty before. Adding "other" to a list that already holds "k" logs just the
        // save.
        Assert.Equal(["Game Saved!", "New BoolData Entry: k: True", "Game Saved!", "Game Saved!"], bed.InfoLines);
        // "k" was set twice and appears once, so the second set changed the existing record.
        Assert.Equal([("k", true), ("other", false)], bed.ReadSave().boolData!.Select(r => (r.key!, r.value)));
    }

    [Fact]
    public void Every_type_survives_a_restart_and_strings_keep_null_apart_from_missing()
    {
        using var bed = new GameFrameBed();
        DataSystemCore.Initialize();
        DataSystemCore.SetString("s", "héllo");
        // A null is kept as a record with a null value, so after the restart it reads as null,
        // while an absent key reads as the default for strings.
        DataSystemCore.SetString("nothing", null);
        DataSystemCore.SetFloat("f", -2.5f);
        DataSystemCore.SetInt("i", int.MinValue);
        // Larger than the int maximum of 2,147,483,647, so a value cut to 32 bits on the way to
        // disk would show.
        DataSystemCore.SetLong("l", 9_000_000_000L);
        DataSystemCore.SetBool("b", true);

        bed.Restart();
        DataSystemCore.Initialize();

        Assert.Equal("héllo", DataSystemCore.GetString("s"));
        Assert.Null(DataSystemCore.GetString("nothing"));
        Assert.Equal("", DataSystemCore.GetString("missing"));
        Assert.Equal(-2.5f, DataSystemCore.GetFloat("f"));
        Assert.Equal(int.MinValue, DataSystemCore.GetInt("i"));
        Assert.Equal(9_000_000_000L, DataSystemCore.GetLong("l"));
        Assert.True(DataSystemCore.GetBool("b"));
        // The log still holds the save lines of the first run. With "Game Loaded!" as the last
        // match, neither the second start nor the reads above wrote the file.
        Assert.Equal("Game Loaded!", bed.InfoLines.Last(l => l.StartsWith("Game ", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("another machine's id")]
    [InlineData("lost")]
    [InlineData("damaged")]
    public void A_save_from_another_device_is_replaced_and_kept_aside_and_the_preferences_stay(string deviceId)
    {
        using var bed = new GameFrameBed();
        DataSystemCore.Initialize();
        DataSystemCore.SetLong("Currency", 1200);
        var before = File.ReadAllBytes(bed.SavePath);
        var idFile = Path.Combine(bed.Folder, "device-id");
        // A deleted file, unusable content and a different id must all lead to the same outcome.
        // The file is changed before Restart, which builds a new DeviceInfo over the folder.
        if (deviceId == "lost") File.Delete(idFile);
        else File.WriteAllText(idFile, deviceId == "damaged" ? "\0\0 not an id \0" : "another-machine\n");
        bed.Restart();
        // Set after the restart and before Initialize, to show that replacing a save does not
        // erase the preferences as a first launch does.
        bed.Services.Preferences.SetInt("Target FPS", 60);
        bed.Log.Clear();

        DataSystemCore.Initialize();

        var id = bed.Services.Device.DeviceId;
        // This lookup has a side effect that the dump below relies on: the long list of the new
        // save is empty, so the miss stores Currency = 0. Without this line the dump would show
        // longData: 0.
        Assert.Equal(0, DataSystemCore.GetLong("Currency"));
        Assert.Contains("Device Changed, new save created!", bed.InfoLines);
        Assert.Equal($"stringData: 1\n  \"UDID\" = \"{id}\"\nfloatData: 0\nintData: 0\nlongData: 1\n  \"Currency\" = 0\nboolData: 0\n",
            SaveTool.Describe(bed.ReadSave()));
        Assert.Equal(60, bed.Services.Preferences.GetInt("Target FPS"));
        // The discarded progress may be the player's own (the id file was lost): it is kept, and the log says where.
        var aside = Assert.Single(Directory.GetFiles(bed.Folder, "Saves.sav.other-device-*"));
        Assert.Equal(before, File.ReadAllBytes(aside));
        // One error line has to name both the copy and the id file.
        Assert.Contains(bed.Log.Errors, e => e.Contains(aside, StringComparison.Ordinal) && e.Contains(idFile, StringComparison.Ordinal));
    }

    [Fact]
    public void A_save_holding_nothing_but_another_id_is_replaced_without_a_copy()
    {
        using var bed = new GameFrameBed();
        DataSystemCore.Initialize();
        // The save holds only its UDID record at this point, so there is no progress to keep and
        // neither a copy nor an error is expected.
        File.WriteAllText(Path.Combine(bed.Folder, "device-id"), "another-machine\n");
        bed.Restart();

        DataSystemCore.Initialize();

        Assert.Empty(Directory.GetFiles(bed.Folder, "Saves.sav.other-device-*"));
        Assert.Empty(bed.Log.Errors);
    }

    [Fact]
    public void A_development_machine_takes_the_save_over_and_keeps_the_progress()
    {
        using var bed = new GameFrameBed();
        DataSystemCore.Initialize();
        DataSystemCore.SetLong("Currency", 1200);
        File.WriteAllText(Path.Combine(bed.Folder, "device-id"), "developer-box\n");
        // The platform kind alone changes the outcome: the id differs as in the tests above, but
        // here the save's UDID is rewritten to the current id and the other records stay.
        bed.Restart(PlatformKind.Development);

        DataSystemCore.Initialize();

        Assert.Equal(1200, DataSystemCore.GetLong("Currency"));
        Assert.Equal("developer-box", DataSystemCore.GetString("UDID"));
        Assert.Equal("developer-box", bed.ReadSave().stringData!.Single(r => r.key == "UDID").value);
        Assert.DoesNotContain("Device Changed, new save created!", bed.InfoLines);
    }

    [Fact]
    public void After_DeleteAll_the_next_start_makes_a_fresh_bound_save()
    {
        using var bed = new GameFrameBed();
        DataSystemCore.Initialize();
        DataSystemCore.SetInt("x", 3);
        DataSystemCore.DeleteAll();
        Assert.Contains("Game Data Deleted!", bed.InfoLines);
        // DeleteAll leaves a readable file with empty lists rather than no file, so the next start
        // takes the loading path and not that of a first launch.
        Assert.Empty(bed.ReadSave().stringData!);

        bed.Restart();
        bed.Log.Clear();
        DataSystemCore.Initialize();

        var id = bed.Services.Device.DeviceId;
        // The file loads, then the UDID lookup in the empty string list stores the default, which
        // gives the first save and entry line. That default does not match the device id, so a new
        // save is made and bound, which gives the remaining lines.
        Assert.Equal(["Game Loaded!", "Game Saved!", "New StringData Entry: UDID: ", "Game Saved!", "New StringData Entry: UDID: " + id,
            "Game Saved!", "Device Changed, new save created!"], bed.InfoLines);
        Assert.Equal(bed.Services.Device.DeviceId, DataSystemCore.GetString("UDID"));
    }

    /// <summary>
    /// The rows fail at different depths: bytes of no known format, a good start that breaks off, a
    /// stream built around a class that is not the game's save, and no bytes at all.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableSaves => new()
    {
        { "not a save at all", "this is not a save file"u8.ToArray() },
        { "a save cut short", TruncatedSave() },
        { "another program's graph", new NrbfStream().Header(1).Library(2, "X").Class(1, "PlayerPrefs", 2).End().ToArray() },
        { "an empty file", [] },
    };

    /// <summary>
    /// Writes a real save and keeps the first half, so the beginning is valid and the reader fails
    /// only when the data runs out.
    /// </summary>
    private static byte[] TruncatedSave()
    {
        var d = new GameSaveData();
        d.longData!.Add(new LongData("Currency", 300));
        var bytes = SaveFileWriter.Write(d);
        return bytes[..(bytes.Length / 2)];
    }

    [Theory]
    [MemberData(nameof(UnreadableSaves))]
    public void An_unreadable_save_is_moved_aside_untouched_and_the_game_starts_afresh(string what, byte[] bytes)
    {
        using var bed = new GameFrameBed();
        File.WriteAllBytes(bed.SavePath, bytes);

        DataSystemCore.Initialize();

        var aside = Assert.Single(bed.AsideFiles());
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        // The suffix is a time stamp of eight digits, T, six digits and Z at the end of the name.
        Assert.Matches(@"Saves\.sav\.unreadable-\d{8}T\d{6}Z$", aside);
        var error = Assert.Single(bed.Log.Errors);
        Assert.Contains(aside, error);
        Assert.Contains("Save file created!", bed.InfoLines);
        Assert.Equal(bed.Services.Device.DeviceId, bed.ReadSave().stringData!.Single().value);
        // The row's description is used only as the message shown if this check fails.
        Assert.True(DataSystemCore.isInitialized, what);
    }

    [Fact]
    public void A_save_that_cannot_be_read_nor_moved_is_never_written_over_and_play_goes_on_in_memory()
    {
        using var bed = new GameFrameBed();
        // A folder where the save should be: it can be neither read nor moved by a file rename.
        Directory.CreateDirectory(bed.SavePath);
        File.WriteAllText(Path.Combine(bed.SavePath, "keep.txt"), "mine");

        DataSystemCore.Initialize();
        // Both values must live in memory only, since writing them would mean replacing something
        // that was never read.
        DataSystemCore.SetLong("Currency", 40);
        DataSystemCore.SetLong("Rank", 2);

        Assert.Equal(40, DataSystemCore.GetLong("Currency"));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(bed.SavePath, "keep.txt")));
        Assert.Empty(bed.AsideFiles());
        // One line for the unreadable save; the refused writes are summed up when the run ends.
        Assert.Single(bed.Log.Errors);
        Assert.StartsWith("Not kept on disk: the save (it is unreadable", WriteFailures.Summary());
    }

    [Fact]
    public void Failed_writes_are_told_once_at_the_end_of_the_run_and_the_progress_stays_in_memory()
    {
        using var bed = new GameFrameBed();
        DataSystemCore.Initialize();
        // The save loaded normally, so writing is still allowed; it is the final rename that
        // fails, unlike in the test above, where the save was unreadable from the start.
        File.Delete(bed.SavePath);
        Directory.CreateDirectory(bed.SavePath); // the rename over the save now fails
        bed.Log.Clear();

        DataSystemCore.SetLong("Currency", 75);
        DataSystemCore.SetLong("Rank", 3);

        Assert.Equal(75, DataSystemCore.GetLong("Currency"));
        Assert.DoesNotContain("Game Saved!", bed.InfoLines);
        Assert.Empty(bed.Log.Errors);
        // Two sets failed but only the first leaves a detail line; the summary carries the count
        // of 2.
        var detail = Assert.Single(bed.Log.Details);
        Assert.StartsWith($"Could not write the save ({bed.SavePath}): ", detail);
        Assert.Equal("Not kept on disk: the latest changes to the save (a folder is in its place); 2 writes failed.", WriteFailures.Summary());
        // A failed rename must also clean up the temporary file it was about to move.
        Assert.Empty(Directory.GetFiles(bed.Folder, "*.tmp"));

        // A write that gets through again means the save is whole once more.
        Directory.Delete(bed.SavePath);
        // One successful write clears the failure count, so the summary is null again.
        DataSystemCore.SetLong("Rank", 4);
        Assert.Null(WriteFailures.Summary());
    }

    [Fact]
    public void An_unreadable_save_leaves_the_preferences_alone_a_first_launch_erases_them()
    {
        using var bed = new GameFrameBed();
        bed.Services.Preferences.SetFloat("Music Volume", 0.25f);
        // Any file in the save's place means this is not a first launch. Both paths log "Save file
        // created!", but only a missing file leads to erased preferences.
        File.WriteAllBytes(bed.SavePath, [1, 2, 3]);

        DataSystemCore.Initialize();

        Assert.Single(bed.AsideFiles());
        Assert.Contains("Save file created!", bed.InfoLines);
        Assert.Equal(0.25f, bed.Services.Preferences.GetFloat("Music Volume"));
    }

    [Fact]
    public void Bytes_round_trip_and_foreign_bytes_are_refused()
    {
        using var bed = new GameFrameBed();
        DataSystemCore.Initialize();
        DataSystemCore.SetInt("DeruAwakening Level", 2);

        var copy = DataSystemCore.GamedataFromByte(DataSystemCore.GamedataToByte());

        // Compares the content as text, while the next check makes sure the copy is a separate
        // object and not the live collection handed back.
        Assert.Equal(SaveTool.Describe(DataSystemCore.dataCollection!), SaveTool.Describe(copy));
        Assert.NotSame(DataSystemCore.dataCollection, copy);
        Assert.Throws<InvalidDataException>(() => DataSystemCore.GamedataFromByte("nope"u8.ToArray()));
    }
}
