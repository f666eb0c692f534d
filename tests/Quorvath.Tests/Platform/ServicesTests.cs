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
        p.SetString("Odd\tkey\n", "line\nbreak\\");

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
        File.WriteAllText(path, "int\tTarget FPS\tsixty\n");
        using var log = Log.Capture();
        var p = new PreferenceStore(path);
        Assert.Equal(0, p.GetInt("Target FPS"));
        var aside = Directory.GetFiles(dir.Path, "preferences.txt.unreadable-*");
        Assert.Single(aside);
        Assert.Equal("int\tTarget FPS\tsixty\n", File.ReadAllText(aside[0]));
        Assert.Contains(log.Errors, e => e.Contains("unreadable") && e.Contains(aside[0]));
    }

    [Fact]
    public void The_device_id_lives_in_its_own_file_and_survives_a_preferences_reset()
    {
        using var dir = Repo.TempFolder();
        var first = new DeviceInfo(dir.Path).DeviceId;
        new PreferenceStore(dir.File("preferences.txt")).DeleteAll();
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
        Assert.All(seqA, v => Assert.InRange(v, 0, 99));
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
        Assert.Equal(602, ads.RequestCount);
        Assert.Equal(256, ads.Requests.Count);
        Assert.Equal(3, log.Texts.Count(t => t.StartsWith("Ads: interstitial requested", StringComparison.Ordinal)));
    }
}
