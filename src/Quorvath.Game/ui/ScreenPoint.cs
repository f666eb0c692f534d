using Quorvath.Platform.Rendering;

namespace Quorvath.Game;

/// <summary>Where a world point shows on the window, through the camera the scene is drawn with.</summary>
internal static class ScreenPoint
{
    /// <summary>Window pixels (origin top left, as the pointer and screen canvases use); null behind the camera.</summary>
    public static Vector2? FromWorld(SceneHost host, Vector3 world)
    {
        var cam = CameraView.Resolve(host);
        var display = host.Services.Display;
        float width = display.WindowWidth, height = display.WindowHeight;
        if (width <= 0 || height <= 0) return null;

        var forward = Vector3.Normalize(cam.Forward);
        var right = Vector3.Normalize(Vector3.Cross(cam.Up, forward));
        var up = Vector3.Cross(forward, right);
        var d = world - cam.Position;
        var depth = Vector3.Dot(d, forward);
        if (depth <= cam.Near) return null;

        var tanHalf = MathF.Tan(cam.FieldOfView * 0.5f * Rotations.Deg2Rad);
        var ndcX = Vector3.Dot(d, right) / (depth * tanHalf * (width / height));
        var ndcY = Vector3.Dot(d, up) / (depth * tanHalf);
        return new Vector2((ndcX + 1f) * 0.5f * width, (1f - ndcY) * 0.5f * height);
    }
}
