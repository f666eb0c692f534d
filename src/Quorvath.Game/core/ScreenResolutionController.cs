using Quorvath.Platform;

namespace Quorvath.Game;

/// <summary>
/// Owns the resolution and frame-rate preference entries and applies them. The resolution is the height of the
/// render target the scene is drawn into; the window itself stays as the player sized it.
/// </summary>
public class ScreenResolutionController
{
    /// <summary>The monitor's height, recorded by <see cref="Init"/> at start-up; 0 until then.</summary>
    public static int nativeScreenResolutionHeight;

    [ResetsRunState]
    internal static void ResetRunState() => nativeScreenResolutionHeight = 0;

    public float screenWidth;
    public float screenHeight;
    public bool triggerResize;
    public string key_FPS = "Target FPS";
    public string key_Resolution = "Target Resolution";

    public int targetFPS
    {
        get
        {
            var prefs = Engine.Preferences;
            if (prefs.HasKey(key_FPS)) return prefs.GetInt(key_FPS);
            prefs.SetInt(key_FPS, 30);
            return 30;
        }
        set => Engine.Preferences.SetInt(key_FPS, value);
    }

    /// <summary>480, 720 or 1080, never above the native height once stored.</summary>
    public int targetResolution
    {
        get
        {
            var prefs = Engine.Preferences;
            if (prefs.HasKey(key_Resolution)) return Step(Math.Min(prefs.GetInt(key_Resolution), nativeScreenResolutionHeight));
            int chosen;
            if (nativeScreenResolutionHeight is >= 480 and <= 719)
            {
                GameSettingsController.SetQualityGlobal(0);
                chosen = 480;
            }
            else
            {
                chosen = 720;
            }
            prefs.SetInt(key_Resolution, chosen);
            return chosen;
        }
        set => Engine.Preferences.SetInt(key_Resolution, Step(Math.Min(value, nativeScreenResolutionHeight)));
    }

    private static int Step(int height) => height >= 1080 ? 1080 : height >= 720 ? 720 : 480;

    public void Init()
    {
        nativeScreenResolutionHeight = Engine.Device.NativeScreenHeight;
        Log.Info("Native Resulution: " + nativeScreenResolutionHeight);
    }

    /// <summary>Draws at <paramref name="newTargetResolution"/> lines, keeping the window's aspect ratio.</summary>
    public void SetResolution(int newTargetResolution)
    {
        screenWidth = Engine.Device.ScreenWidth;
        screenHeight = Engine.Device.ScreenHeight;
        Log.Info("OldScreenWidth: " + (int)screenWidth + "\nOldScreenHeight: " + (int)screenHeight);
        if (screenHeight <= 0 || screenWidth <= 0)
        {
            // A minimised or not yet shown window has no aspect ratio to keep.
            Log.Error($"Resolution not changed: the window is {(int)screenWidth}x{(int)screenHeight}.");
            return;
        }
        var newWidth = (int)(newTargetResolution * (screenWidth / screenHeight));
        Engine.App.SetResolution(newWidth, newTargetResolution, fullscreen: true);
        Log.Info("NewScreenWidth: " + newWidth + "\nNewScreenHeight: " + newTargetResolution);
        Log.Info("Resolution: " + targetResolution + "p");
    }

    public void SetFramerateLimit(int newTargetFPS) => Engine.App.TargetFrameRate = newTargetFPS;
}
