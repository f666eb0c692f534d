using Quorvath.Platform.Rendering;

namespace Quorvath.Game;

/// <summary>Where a world point shows on the window, through the camera the scene is drawn with.</summary>
internal static class ScreenPoint
{
    /// <summary>Window pixels (origin top left, as the pointer and screen canvases use); null behind the camera.</summary>
    public static Vector2? FromWorld(SceneHost host, Vector3 world)
    {
        var display = host.Services.Display;
        return CameraView.Resolve(host).WorldToScreen(world, display.WindowWidth, display.WindowHeight);
    }
}
