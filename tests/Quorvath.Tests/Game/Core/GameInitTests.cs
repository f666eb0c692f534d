/*
 * Checks what the GameInit component does at start-up: it writes missing defaults, applies the
 * stored settings to the app and display, and makes the two starter fighters available. StartGame
 * spawns the component in the bed's scene, and the monitor height given to BedWithMonitor decides
 * the first quality and resolution. Calling StartGame after Restart stands for a new run on the
 * same folder, while calling it twice without Restart stands for a later scene in the same run.
 */
using Quorvath.Game;
using Quorvath.Platform;

namespace Quorvath.Tests.Game.Core;

public class GameInitTests
{
    /// <summary>
    /// Spawning is enough to run the start-up, so callers can check results right after this
    /// returns. The scene host is rebuilt after a Restart, so a new run gets a new host.
    /// </summary>
    private static void StartGame(GameFrameBed bed)
    {
        var o = new SceneObject("Init");
        o.AddComponent<GameInit>();
        bed.Scene.Spawn(o);
    }

    /// <summary>
    /// The window stays 1280 by 720 whatever the monitor. The width multiplies before the integer
    /// division, so 600 gives 1066; dividing first would give 600.
    /// </summary>
    private static GameFrameBed BedWithMonitor(int monitorHeight) =>
        new(display: new NullDisplay(width: 1280, height: 720, monitorWidth: monitorHeight * 16 / 9, monitorHeight: monitorHeight));

    /// <summary>
    /// Heights from 480 to 719 get quality 0 and 480 lines; 720 and above get quality 2 and 720
    /// lines. A height of 400 falls outside that low band and also gets 2 and 720.
    /// </summary>
    [Theory]
    [InlineData(600, 0, 480)]
    [InlineData(480, 0, 480)]
    [InlineData(719, 0, 480)]
    [InlineData(720, 2, 720)]
    [InlineData(1440, 2, 720)]
    [InlineData(400, 2, 720)]
    public void First_start_writes_every_default_and_applies_them(int nativeHeight, int quality, int resolution)
    {
        using var bed = BedWithMonitor(nativeHeight);
        var prefs = bed.Services.Preferences;

        StartGame(bed);

        Assert.Equal(quality, prefs.GetInt("Graphics Quality"));
        Assert.Equal(quality, bed.Services.App.QualityLevel);
        Assert.Equal(resolution, prefs.GetInt("Target Resolution"));
        Assert.Equal(30, prefs.GetInt("Target FPS"));
        Assert.Equal((1f, 1f), (prefs.GetFloat("Music Volume"), prefs.GetFloat("Sfx Volume")));
        // This is the text "Null", stored as the choice of fighter, not a null reference.
        Assert.Equal("Null", DataSystem.selectedCharacter);
        Assert.True(DataSystem.GetBool("First Launch"));
        Assert.Equal(nativeHeight, ScreenResolutionController.nativeScreenResolutionHeight);
        // The render target takes the height and keeps the window's 16:9.
        Assert.Equal((resolution * 16 / 9, resolution), (bed.Services.App.RenderWidth, bed.Services.App.RenderHeight));
        Assert.Equal(30, bed.Services.App.TargetFrameRate);
        var width = resolution * 16 / 9;
        // The closing line reads the setting again, and a stored height above the native one reads lower.
        var readBack = nativeHeight < 720 ? 480 : resolution;
        // Skips the log lines of the save set-up and compares the four that follow, spelling
        // included. At a native height of 400 the new height is 720 but the closing line says
        // 480p.
        Assert.Equal(
            ["Native Resulution: " + nativeHeight, "OldScreenWidth: 1280\nOldScreenHeight: 720",
             $"NewScreenWidth: {width}\nNewScreenHeight: {resolution}", $"Resolution: {readBack}p"],
            bed.InfoLines.SkipWhile(l => !l.StartsWith("Native", StringComparison.Ordinal)).Take(4));
        Assert.True(DataSystem.GetBool("DeruIs Available"));
        Assert.True(DataSystem.GetBool("RuzedIs Available"));
        Assert.Equal("Null", bed.InfoLines[^1]);
    }

    [Fact]
    public void A_stored_resolution_above_the_native_height_reads_as_one_the_device_has()
    {
        using var bed = BedWithMonitor(400);
        StartGame(bed);
        var src = new ScreenResolutionController();
        // The limit applies on reading only: the controller reports 480 while the preference keeps
        // 720.
        Assert.Equal(480, src.targetResolution);
        Assert.Equal(720, bed.Services.Preferences.GetInt("Target Resolution"));
    }

    [Fact]
    public void Later_starts_keep_the_players_choices_and_always_make_the_starters_available()
    {
        using var bed = BedWithMonitor(1080);
        StartGame(bed);
        DataSystem.selectedCharacter = "Ruzed";
        // Unlike the choices around it, this one must not last: the next start sets it back to
        // true.
        DataSystem.SetBool("DeruIs Available", false);
        bed.Services.Preferences.SetFloat("Music Volume", 0.25f);
        bed.Services.Preferences.SetInt("Graphics Quality", 1);
        bed.Services.Preferences.SetInt("Target FPS", 45);

        bed.Restart();
        StartGame(bed);

        Assert.Equal("Ruzed", DataSystem.selectedCharacter);
        Assert.Equal(0.25f, bed.Services.Preferences.GetFloat("Music Volume"));
        Assert.Equal(1, bed.Services.App.QualityLevel);
        Assert.Equal(45, bed.Services.App.TargetFrameRate);
        Assert.True(DataSystem.GetBool("DeruIs Available"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(60)]
    public void A_frame_rate_locked_for_the_run_wins_over_the_stored_one_and_is_not_stored(int locked)
    {
        using var bed = BedWithMonitor(1080);
        bed.Services.Preferences.SetInt("Target FPS", 30);
        // The lock has to be in place before start-up applies the stored rate. The row with 0
        // shows that zero is a real locked value and not a sign for no lock.
        bed.Services.App.LockFrameRate(locked);

        StartGame(bed);

        Assert.Equal(locked, bed.Display.AppliedFrameRate);
        Assert.Equal(locked, bed.Services.App.TargetFrameRate);
        Assert.Equal(30, bed.Services.Preferences.GetInt("Target FPS"));
        // The settings still change the stored rate; the lock holds for the rest of the run.
        var settings = new ScreenResolutionController { targetFPS = 60 };
        // Stores 60 in the preferences, while the display stays at the locked rate.
        settings.SetFramerateLimit(settings.targetFPS);
        Assert.Equal(60, bed.Services.Preferences.GetInt("Target FPS"));
        Assert.Equal(locked, bed.Display.AppliedFrameRate);
    }

    [Fact]
    public void After_a_device_change_the_starters_are_available_again_and_the_choice_is_reset()
    {
        using var bed = BedWithMonitor(1080);
        StartGame(bed);
        DataSystem.selectedCharacter = "Ruzed";
        // The changed id makes the next start replace the save, so the fighter choice goes with it
        // and the first-start defaults are written again.
        File.WriteAllText(Path.Combine(bed.Folder, "device-id"), "new-machine\n");

        bed.Restart();
        StartGame(bed);

        Assert.Equal("Null", DataSystem.selectedCharacter);
        Assert.True(DataSystem.GetBool("DeruIs Available"));
        Assert.True(DataSystem.GetBool("RuzedIs Available"));
    }

    [Fact]
    public void A_second_start_up_in_the_same_run_changes_nothing_the_player_or_a_screen_has_set_since()
    {
        using var bed = BedWithMonitor(1080);
        StartGame(bed);
        // The first start leaves this flag true. Clearing it means that a start-up running in full
        // again could take this for a first launch and reset the fighter.
        DataSystem.SetBool("First Launch", false);
        DataSystem.selectedCharacter = "Ruzed";
        // Differs from the stored rate of 30, so applying the preferences a second time would
        // show.
        bed.Services.App.TargetFrameRate = 60;
        ScreenResolutionController.nativeScreenResolutionHeight = 480;   // a later screen changed the display

        // No Restart comes before this call, which is what makes it a second start-up within one
        // run.
        StartGame(bed);                                                // a later scene carries one too

        Assert.Equal("Ruzed", DataSystem.selectedCharacter);
        Assert.Equal(60, bed.Services.App.TargetFrameRate);
        Assert.Equal(480, ScreenResolutionController.nativeScreenResolutionHeight);
    }
}
