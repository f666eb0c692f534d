using System.Numerics;

namespace Quorvath.Platform.Rendering;

/// <summary>
/// A camera at its object, looking along the node's forward axis. The first enabled camera in the scene
/// is the one drawn through; a scene without one is drawn from a default view.
/// </summary>
public sealed class CameraView : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 50f;
    public float Near = 0.1f;
    public float Far = 500f;
    /// <summary>The sky: what shows where nothing is drawn.</summary>
    public Color Background = new(0.50f, 0.66f, 0.85f);
    /// <summary>Exponential distance fog toward <see cref="Background"/>; 0 turns it off.</summary>
    public float FogDensity;

    /// <summary>The view to draw this frame: the first enabled camera, or <see cref="RenderCamera.Default"/>.</summary>
    public static RenderCamera Resolve(SceneHost? host) => host?.FindComponent<CameraView>()?.View ?? RenderCamera.Default;

    /// <summary>This camera's view now, its settings held to workable values.</summary>
    public RenderCamera View
    {
        get
        {
            var n = Node;
            var near = Near > 0 ? Near : RenderCamera.Default.Near;
            var far = Far > near ? Far : near + 1000f;
            var fov = FieldOfView is > 1f and < 179f ? FieldOfView : RenderCamera.Default.FieldOfView;
            return new RenderCamera(n.Position, n.Forward, n.Up, fov, near, far, Background, MathF.Max(0f, FogDensity));
        }
    }
}

/// <summary>A resolved view in world space (left-handed: Y up, +Z forward, +X right).</summary>
public readonly record struct RenderCamera(Vector3 Position, Vector3 Forward, Vector3 Up, float FieldOfView, float Near, float Far,
    Color Background, float FogDensity)
{
    /// <summary>Ten metres behind the origin, a little above it, looking at it.</summary>
    public static readonly RenderCamera Default = new(new Vector3(0, 3, -10), Vector3.Normalize(new Vector3(0, -2, 10)), Vector3.UnitY,
        50f, 0.1f, 500f, new Color(0.16f, 0.18f, 0.22f), 0f);

    /// <summary>Where a world point shows in a window of this size, in pixels from its top left; null behind the camera.</summary>
    public Vector2? WorldToScreen(Vector3 world, float width, float height)
    {
        if (width <= 0 || height <= 0) return null;
        var forward = Vector3.Normalize(Forward);
        var right = Vector3.Normalize(Vector3.Cross(Up, forward));
        var up = Vector3.Cross(forward, right);
        var d = world - Position;
        var depth = Vector3.Dot(d, forward);
        if (depth <= Near) return null;
        var tanHalf = MathF.Tan(FieldOfView * 0.5f * Rotations.Deg2Rad);
        var ndcX = Vector3.Dot(d, right) / (depth * tanHalf * (width / height));
        var ndcY = Vector3.Dot(d, up) / (depth * tanHalf);
        return new Vector2((ndcX + 1f) * 0.5f * width, (1f - ndcY) * 0.5f * height);
    }
}
