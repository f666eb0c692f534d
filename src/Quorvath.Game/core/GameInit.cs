using Quorvath.Platform;

namespace Quorvath.Game;

/// <summary>The first scene's start-up: opens the save, applies the settings and makes the two starting fighters available.</summary>
/// <remarks>
/// It acts once per run: a later scene that carries one too (for a start there) must not record the already
/// changed screen as the native one, nor apply the stored settings over the player's choices again.
/// </remarks>
public class GameInit : Component
{
    private static bool _done;

    protected override void OnCreate()
    {
        if (_done) return;
        _done = true;
        DataSystem.Initialize();
        GameSettingsController.SetDefaultGraphicsQuality();
        GameSettingsController.SetDefaultVolume();
        GameSettingsController.SetGraphicsQuality();
        ControlSettings.Load(Engine.Input.Bindings);
        if (!DataSystem.GetBool("First Launch"))
        {
            // "Null" is the name the start and fighter menus read as no fighter chosen yet.
            DataSystem.selectedCharacter = "Null";
            DataSystem.SetBool("First Launch", true);
        }
        var resolution = new ScreenResolutionController();
        resolution.Init();
        resolution.SetResolution(resolution.targetResolution);
        resolution.SetFramerateLimit(resolution.targetFPS);
        // Every start, not only the first: these two are always available.
        DataSystem.SetBool("Deru" + DataSystem.DataKeys.isAvailable, true);
        DataSystem.SetBool("Ruzed" + DataSystem.DataKeys.isAvailable, true);
        Log.Info(DataSystem.selectedCharacter);
    }

    [ResetsRunState]
    internal static void ResetRunState() => _done = false;
}
