/*
 * Holds one fighter's bars and can keep their panel turned with the camera. LoadGUI swaps a
 * template reference for a live copy, and that copy's OnStart finds the camera whose rotation
 * OnLateFrame then copies.
 */
using Quorvath.Platform.Rendering;

namespace Quorvath.Game;

/// <summary>A fighter's overhead panel of bars.</summary>
public partial class GUICharacterHub : Component
{
    public bool billboard;
    public TextWidget? text_CharacterName;
    public GUIStatusBar? expBar;
    public GUIStatusBar? powerLevelStatus;
    public GUIStatusBar? healtBar;
    public GUIStatusBar? energyBar;
    public GUIStatusBar? fetigueBar;
    internal SceneNode? playerCamera;

    /// <summary>Replaces the fighter's hub template by a spawned copy of it.</summary>
    public static void LoadGUI(ref GUICharacterHub? hub)
    {
        if (hub is null)
        {
            Log.Info("No GUI on this character");
            return;
        }
        if (Engine.Host is not { } host)
        {
            Log.Error($"Hub '{hub.Object.Name}' cannot be shown with no scene running.");
            // Clearing the reference leaves the caller with no hub, rather than with a template it
            // could mistake for a live copy.
            hub = null;
            return;
        }
        hub = host.Spawn(hub);
    }

    public void Enable() => Object.SetActive(true);

    public void Disable() => Object.SetActive(false);

    protected override void OnStart()
    {
        if (billboard) playerCamera = Host.FindComponent<CameraView>()?.Node;
    }

    protected override void OnLateFrame()
    {
        // Copying the rotation, not aiming at the camera's position, keeps the panel parallel to
        // the screen.
        if (billboard && playerCamera.IsAlive()) Node.Rotation = playerCamera!.Rotation;
    }
}
