/*
 * Checks the settings window against a test bed with a 1280 by 720 display. The constructor builds
 * the scene, wires the window's sliders and icons and runs one tick; xUnit creates a new instance
 * for each test, so choices made in one do not reach another. The tests call the window's setters
 * or static default methods, then compare stored preferences, applied app values and the icons
 * left active.
 */
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Audio;
using Quorvath.Platform.UI;

namespace Quorvath.Tests.Game.Core;

public class GameSettingsControllerTests : IDisposable
{
    private readonly GameFrameBed _bed = new(display: new NullDisplay(1280, 720, 1280, 720));
    private readonly GameSettingsController _window;
    private readonly Dictionary<string, SceneObject> _icons = new();
    private readonly AudioChannel _music;

    public GameSettingsControllerTests()
    {
        // GameInit is spawned before the window exists. The constructor itself stores just the
        // effects volume, so the 30, 720, High and music volume 1 seen on opening come from
        // start-up.
        var init = new SceneObject("Init");
        init.AddComponent<GameInit>();
        _bed.Scene.Spawn(init);

        // Differs from the music's 1, so swapped sliders would fail the opening test.
        _bed.Services.Preferences.SetFloat("Sfx Volume", 0.6f);
        var music = _bed.Scene.CreateObject("Music");
        // The window is handed no reference to this channel; the tag is set before the window is
        // created.
        music.Tag = "GameMusic";
        _music = music.AddComponent<AudioChannel>();

        var o = _bed.Scene.CreateObject("UI-Settings");
        _window = o.AddComponent<GameSettingsController>();
        _window.volumeControl = _bed.Scene.CreateObject("Music Slider", o.Node).AddComponent<UiSlider>();
        _window.sfxVolumeControl = _bed.Scene.CreateObject("Sfx Slider", o.Node).AddComponent<UiSlider>();
        foreach (var name in new[] { "High", "Medium", "Low", "480", "720", "1080", "30", "60" })
            _icons[name] = _bed.Scene.CreateObject("icon" + name, o.Node);
        _window.iconHigh = _icons["High"];
        _window.iconMedium = _icons["Medium"];
        _window.iconLow = _icons["Low"];
        _window.icon480 = _icons["480"];
        _window.icon720 = _icons["720"];
        _window.icon1080 = _icons["1080"];
        _window.icon30 = _icons["30"];
        _window.icon60 = _icons["60"];
        // Must follow the assignments above, so that the window's first frame finds its sliders
        // and icons.
        _bed.Scene.Tick();
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Ordinal sorting makes the expected arrays independent of dictionary order and culture:
    /// digits come before letters, and "480" before "60".
    /// </summary>
    private string[] Shown => _icons.Where(kv => kv.Value.ActiveSelf).Select(kv => kv.Key).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void Opening_the_window_marks_the_current_choices()
    {
        Assert.Equal(["30", "720", "High"], Shown);
        Assert.Equal((1f, 0.6f), (_window.volumeControl!.Value, _window.sfxVolumeControl!.Value));
    }

    [Fact]
    public void Choosing_1080_on_a_720_high_device_stores_720()
    {
        _window.SetResolution(1080);
        Assert.Equal(720, _bed.Services.Preferences.GetInt("Target Resolution"));
        Assert.Equal(720, _bed.Services.App.RenderHeight);
        Assert.Contains("Resolution: 720p", _bed.Log.Errors);
    }

    [Fact]
    public void Choices_are_stored_applied_and_marked()
    {
        _window.SetResolution(480);
        _window.SetFPS(60);
        _window.SetQuality(1);
        _window.SetVolume(0.4f);
        _window.SetSfxVolume(0.7f);

        var prefs = _bed.Services.Preferences;
        Assert.Equal((480, 60, 1), (prefs.GetInt("Target Resolution"), prefs.GetInt("Target FPS"), prefs.GetInt("Graphics Quality")));
        // The width keeps the display's shape: 480 * 1280 / 720 = 853.3, stored as 853.
        Assert.Equal((853, 480), (_bed.Services.App.RenderWidth, _bed.Services.App.RenderHeight));
        Assert.Equal((60, 1), (_bed.Services.App.TargetFrameRate, _bed.Services.App.QualityLevel));
        Assert.Equal((0.4f, 0.7f), (GameSettingsController.GetCurrentVolume(), GameSettingsController.GetCurrentSfxVolume()));
        // The music playing now follows its slider; effects take theirs when they next play.
        Assert.Equal(0.4f, _music.Volume);
        Assert.Equal(["480", "60", "Medium"], Shown);
    }

    [Fact]
    public void A_frame_rate_the_window_does_not_offer_shows_no_marker()
    {
        // 45 matches neither the 30 nor the 60 icon, so both go dark while the resolution and
        // quality markers stay.
        _window.SetFPS(45);
        Assert.Equal(["720", "High"], Shown);
    }

    [Fact]
    public void Defaults_are_written_once_and_missing_entries_read_as_zero()
    {
        var prefs = _bed.Services.Preferences;
        prefs.SetInt("Graphics Quality", 0);
        prefs.SetFloat("Music Volume", 0.1f);
        GameSettingsController.SetDefaultGraphicsQuality();
        GameSettingsController.SetDefaultVolume();
        // The values planted above survive, because the default methods leave existing entries
        // alone.
        Assert.Equal((0, 0.1f), (GameSettingsController.GetQuality(), GameSettingsController.GetCurrentVolume()));

        prefs.DeleteAll();
        Assert.Equal((0, 0f, 0f), (GameSettingsController.GetQuality(), GameSettingsController.GetCurrentVolume(), GameSettingsController.GetCurrentSfxVolume()));
        // Music and effects are defaulted separately: with this entry present the music stays at
        // 0, while the effects volume still gets its default of 1.
        prefs.SetString("Init Music", "True");
        GameSettingsController.SetDefaultVolume();
        Assert.Equal((0f, 1f), (GameSettingsController.GetCurrentVolume(), GameSettingsController.GetCurrentSfxVolume()));
    }
}
