using System.Numerics;

namespace Quorvath.Platform.Rendering;

/// <summary>
/// The scene's directional light: it shines along its node's forward axis. It also sets the ambient term
/// that lights faces turned away from it. The first enabled one in the scene is used.
/// </summary>
public sealed class LightSource : Component
{
    public Color Color = Color.White;
    public float Intensity = 1f;
    public Color AmbientColor = new(0.62f, 0.70f, 0.85f);
    public float AmbientStrength = 0.35f;

    /// <summary>What the renderer lights the scene with this frame: the first enabled light, or a default one.</summary>
    public static SceneLight Resolve(SceneHost? host)
    {
        var light = host?.FindComponent<LightSource>();
        if (light is null) return SceneLight.Default;
        var direction = light.Node.Forward.NormalizedOrZero();
        if (direction == Vector3.Zero) direction = SceneLight.Default.Direction;
        return new SceneLight(direction, light.Color * MathF.Max(0f, light.Intensity), light.AmbientColor * MathF.Max(0f, light.AmbientStrength));
    }
}

/// <summary>A resolved light: world direction the light travels, its colour times intensity, and the ambient colour.</summary>
public readonly record struct SceneLight(Vector3 Direction, Color Radiance, Color Ambient)
{
    /// <summary>Light from above, a little from the left and behind the default camera, when a scene has none.</summary>
    public static readonly SceneLight Default = new(Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f)), Color.White, new Color(0.3f, 0.32f, 0.36f));
}
