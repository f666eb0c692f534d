using Quorvath.Platform;

namespace Quorvath.Game;

/// <summary>The first scene's start-up: opens the save, applies the settings and makes the two starting fighters available.</summary>
public class GameInit : Component
{
    protected override void OnCreate()
    {
        DataSystem.Initialize();
        GameSettingsController.SetDefaultGraphicsQuality();
        GameSettingsController.SetDefaultVolume();
        GameSettingsController.SetGraphicsQuality();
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
}
