using System.Numerics;
using Quorvath.Platform.Rendering;
using Raylib_cs;

namespace Quorvath.Desktop.Rendering;

/// <summary>
/// One unit mesh per primitive and quality level (built when first asked for), and the placement that
/// scales a unit mesh to a <see cref="ShapeRenderer.Size"/>: each primitive fills its size's box, centred.
/// </summary>
public sealed class PrimitiveMeshes : IDisposable
{
    private readonly Mesh?[,] _meshes = new Mesh?[Enum.GetValues<Primitive>().Length, 3];

    /// <summary>The unit mesh: a 1×1×1 box, a sphere of diameter 1, a cylinder or cone 1 wide standing on y = 0 up to y = 1, a 1×1 plane.</summary>
    public Mesh Get(Primitive shape, int quality)
    {
        quality = Math.Clamp(quality, 0, 2);
        if (_meshes[(int)shape, quality] is { } m) return m;
        var (rings, slices) = quality switch { 0 => (8, 12), 1 => (12, 20), _ => (16, 32) };
        var mesh = shape switch
        {
            Primitive.Box => Raylib.GenMeshCube(1, 1, 1),
            Primitive.Sphere or Primitive.Capsule => Raylib.GenMeshSphere(0.5f, rings, slices),
            Primitive.Cylinder => Raylib.GenMeshCylinder(0.5f, 1, slices),
            Primitive.Cone => Raylib.GenMeshCone(0.5f, 1, slices),
            Primitive.Plane => Raylib.GenMeshPlane(1, 1, 1, 1),
            _ => Raylib.GenMeshCube(1, 1, 1),
        };
        _meshes[(int)shape, quality] = mesh;
        // The capsule's caps share the sphere mesh; its body is the cylinder.
        if (shape is Primitive.Sphere or Primitive.Capsule)
            _meshes[(int)Primitive.Sphere, quality] = _meshes[(int)Primitive.Capsule, quality] = mesh;
        return mesh;
    }

    /// <summary>Draws a primitive of <paramref name="size"/> centred on <paramref name="world"/>'s origin.</summary>
    public void Draw(LitMaterial material, Primitive shape, Vector3 size, in Matrix4x4 world, Quorvath.Platform.Color color, bool unlit, int quality)
    {
        switch (shape)
        {
            case Primitive.Cylinder:
            case Primitive.Cone:
                // The unit meshes stand on y = 0; move them down half their height to centre them.
                material.Draw(Get(shape, quality), Matrix4x4.CreateTranslation(0, -0.5f, 0) * Matrix4x4.CreateScale(size) * world, color, unlit);
                break;
            case Primitive.Capsule:
                DrawCapsule(material, size, world, color, unlit, quality);
                break;
            case Primitive.Plane:
                material.Draw(Get(shape, quality), Matrix4x4.CreateScale(size.X, 1, size.Z) * world, color, unlit);
                break;
            default:
                material.Draw(Get(shape, quality), Matrix4x4.CreateScale(size) * world, color, unlit);
                break;
        }
    }

    private void DrawCapsule(LitMaterial material, Vector3 size, in Matrix4x4 world, Quorvath.Platform.Color color, bool unlit, int quality)
    {
        var diameter = size.X;
        var body = MathF.Max(0, size.Y - diameter);
        var cap = Matrix4x4.CreateScale(diameter, diameter, size.Z);
        var sphere = Get(Primitive.Sphere, quality);
        material.Draw(sphere, cap * Matrix4x4.CreateTranslation(0, body / 2, 0) * world, color, unlit);
        if (body <= 0) return;
        material.Draw(sphere, cap * Matrix4x4.CreateTranslation(0, -body / 2, 0) * world, color, unlit);
        material.Draw(Get(Primitive.Cylinder, quality),
            Matrix4x4.CreateTranslation(0, -0.5f, 0) * Matrix4x4.CreateScale(diameter, body, size.Z) * world, color, unlit);
    }

    public void Dispose()
    {
        var freed = new HashSet<uint>();
        foreach (var m in _meshes)
            if (m is { } mesh && freed.Add(mesh.VaoId)) Raylib.UnloadMesh(mesh);
        Array.Clear(_meshes);
    }
}
