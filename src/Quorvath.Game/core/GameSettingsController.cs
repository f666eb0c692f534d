using Quorvath.Platform;

namespace Quorvath.Game;

/// <summary>
/// The settings window's logic: quality, resolution, frame rate and the two volumes, written through to the
/// preference store at once. Its static operations serve the rest of the game without a window.
/// </summary>
public class GameSettingsController : Component
{
    private const string GraphicsQualityKey = "Graphics Quality";
    private const string InitGraphicsKey = "Init Graphics";
    private const string MusicVolumeKey = "Music Volume";
    private const string InitMusicKey = "Init Music";
    private const string SfxVolumeKey = "Sfx Volume";
    private const string InitSfxKey = "Init Sfx";

    public ScreenResolutionController? src;

    public SliderWidget? volumeControl;
    public SliderWidget? sfxVolumeControl;

    // Markers shown beside the current choice.
    public SceneObject? iconHigh;
    public SceneObject? iconMedium;
    public SceneObject? iconLow;
    public SceneObject? icon480;
    public SceneObject? icon720;
    public SceneObject? icon1080;
    public SceneObject? icon30;
    public SceneObject? icon60;

    private SceneObject? GameMusic;

    /// <summary>Played as the effects slider moves, so the new level is heard at once.</summary>
    public Sfx? previewSound;
    private long _lastPreview = long.MinValue;

    protected override void OnStart()
    {
        // No Init here: the native height recorded at start-up is the one that counts.
        src = new ScreenResolutionController();
        GameMusic = Host.FindWithTag("GameMusic");
        // Without notifying: showing the stored volumes is not a change to store again.
        volumeControl?.SetValueWithoutNotify(GetCurrentVolume());
        sfxVolumeControl?.SetValueWithoutNotify(GetCurrentSfxVolume());
        RefreshGUI();
    }

    private ScreenResolutionController Src => src ??= new ScreenResolutionController();

    public void SetResolution(int resolution)
    {
        Src.targetResolution = resolution;
        Src.SetResolution(Src.targetResolution);
        Log.Error("Resolution: " + Src.targetResolution + "p");
        RefreshGUI();
    }

    public void SetFPS(int fps)
    {
        Src.targetFPS = fps;
        Src.SetFramerateLimit(Src.targetFPS);
        RefreshGUI();
    }

    public void SetQuality(int quality)
    {
        SetQualityGlobal(quality);
        RefreshGUI();
    }

    /// <summary>The music slider moved: the music playing now follows it at once.</summary>
    public void SetVolume(float value)
    {
        Engine.Preferences.SetFloat(MusicVolumeKey, value);
        if (GameMusic.IsAlive() && GameMusic!.GetComponent<AudioChannel>() is { } music) music.Volume = value;
    }

    /// <summary>The effects slider moved; effects read the volume when they play.</summary>
    public void SetSfxVolume(float value)
    {
        Engine.Preferences.SetFloat(SfxVolumeKey, value);
        // A drag moves the slider every frame: one click every few frames is enough to hear the level.
        var frame = Clock.FrameCount;
        if (previewSound is null || frame - _lastPreview < 8) return;
        _lastPreview = frame;
        Sfx.TriggerSfx(previewSound, Node.Position);
    }

    public void RefreshGUI()
    {
        foreach (var icon in new[] { iconHigh, iconMedium, iconLow, icon480, icon720, icon1080, icon30, icon60 })
            icon?.SetActive(false);
        Show(GetQuality() switch { 0 => iconLow, 1 => iconMedium, 2 => iconHigh, _ => null });
        if (src is null) return;
        Show(src.targetResolution switch { 480 => icon480, 720 => icon720, 1080 => icon1080, _ => null });
        Show(src.targetFPS switch { 30 => icon30, 60 => icon60, _ => null });
    }

    private static void Show(SceneObject? icon) => icon?.SetActive(true);

    // ---- static operations -------------------------------------------------------------------------------

    public static void SetQualityGlobal(int quality)
    {
        Engine.Preferences.SetInt(GraphicsQualityKey, quality);
        Engine.App.QualityLevel = quality;
    }

    public static int GetQuality() => Engine.Preferences.GetInt(GraphicsQualityKey);

    public static float GetCurrentVolume() => Engine.Preferences.GetFloat(MusicVolumeKey);

    public static float GetCurrentSfxVolume() => Engine.Preferences.GetFloat(SfxVolumeKey);

    public static void SetDefaultGraphicsQuality()
    {
        var prefs = Engine.Preferences;
        if (prefs.GetString(InitGraphicsKey) == "True") return;
        prefs.SetInt(GraphicsQualityKey, 2);
        Engine.App.QualityLevel = 2;
        prefs.SetString(InitGraphicsKey, "True");
    }

    public static void SetDefaultVolume()
    {
        var prefs = Engine.Preferences;
        if (prefs.GetString(InitMusicKey) != "True")
        {
            prefs.SetFloat(MusicVolumeKey, 1f);
            prefs.SetString(InitMusicKey, "True");
        }
        if (prefs.GetString(InitSfxKey) != "True")
        {
            prefs.SetFloat(SfxVolumeKey, 1f);
            prefs.SetString(InitSfxKey, "True");
        }
    }

    public static void SetGraphicsQuality() => Engine.App.QualityLevel = GetQuality();
}
