using System.Numerics;

namespace Quorvath.Platform.Rendering;

/// <summary>The primitive meshes the renderer draws.</summary>
public enum Primitive { Box, Sphere, Cylinder, Capsule, Plane, Cone }

/// <summary>
/// Draws a lit primitive at its object. <see cref="Size"/> is the primitive's bounding box, centred on the
/// node and scaled by it: a box's three sides; a sphere's diameters; a cylinder, capsule or cone's width (X),
/// height (Y) and depth (Z); a plane's width and depth (its Y is ignored; the plane faces up).
/// </summary>
public sealed class ShapeRenderer : Component
{
    public Primitive Shape = Primitive.Box;
    public Vector3 Size = Vector3.One;
    public Color Color = Color.White;
    /// <summary>Drawn at full colour whatever the light (glowing parts, markers).</summary>
    public bool Unlit;
}
