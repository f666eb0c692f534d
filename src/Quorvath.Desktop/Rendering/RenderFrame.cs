using System.Numerics;
using Quorvath.Platform;
using Quorvath.Platform.Rendering;
using Raylib_cs;

namespace Quorvath.Desktop.Rendering;

/// <summary>What a pass needs to draw this frame. One instance is reused frame after frame.</summary>
public sealed class RenderFrame
{
    internal RenderFrame(RenderResources resources) => Resources = resources;

    public RenderResources Resources { get; }
    public SceneHost Scene { get; private set; } = null!;
    /// <summary>The view drawn through, in world space.</summary>
    public RenderCamera Camera { get; private set; }
    /// <summary>The same view as raylib takes it (mirrored).</summary>
    public Camera3D RaylibCamera { get; private set; }
    public SceneLight Light { get; private set; }
    /// <summary>Size of the off-screen target the 3D passes draw into.</summary>
    public int TargetWidth { get; private set; }
    public int TargetHeight { get; private set; }
    /// <summary>Window size in pixels, the space of the 2D passes.</summary>
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }
    /// <summary>Window pixels per pixel of a 720-pixel-high screen, for sizing screen elements.</summary>
    public float ScreenScale => ScreenHeight / 720f;
    /// <summary>0 low, 1 medium, 2 high.</summary>
    public int Quality { get; private set; }

    internal void Prepare(SceneHost scene, int targetWidth, int targetHeight, int screenWidth, int screenHeight, int quality)
    {
        Scene = scene;
        Camera = CameraView.Resolve(scene);
        Light = LightSource.Resolve(scene);
        TargetWidth = targetWidth;
        TargetHeight = targetHeight;
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        Quality = quality;
        var c = Camera;
        RaylibCamera = new Camera3D
        {
            Position = Handedness.ToRaylib(c.Position),
            Target = Handedness.ToRaylib(c.Position + c.Forward),
            Up = Handedness.ToRaylib(c.Up),
            FovY = c.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }

    /// <summary>
    /// Draws a lit primitive (3D passes before the effects): it is queued and drawn with the frame's other
    /// pieces, at the detail its size on screen needs.
    /// </summary>
    public void DrawPrimitive(Primitive shape, Vector3 size, in Matrix4x4 world, Quorvath.Platform.Color color, bool unlit = false) =>
        Resources.Draws.Add(shape, size, world, color, unlit);
}
