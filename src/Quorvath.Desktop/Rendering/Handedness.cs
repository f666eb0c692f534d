using System.Numerics;

namespace Quorvath.Desktop.Rendering;

/// <summary>
/// The world is left-handed (Y up, +Z forward, +X right), as the content is authored; raylib and OpenGL are
/// right-handed. Mirroring Z on the way to the GPU keeps what the content means: a camera at z = -10 looking
/// toward +Z sees +X on the right of the screen, as it would in the world. Every position, direction and
/// transform handed to raylib goes through here, so the mirror happens in exactly one place.
/// </summary>
public static class Handedness
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 ToRaylib(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>
    /// The raylib model matrix for a mesh placed by <paramref name="world"/> (a System.Numerics matrix in world
    /// space). The mirror is applied on both sides: the mesh's own (raylib) coordinates are read as mirrored
    /// world coordinates, which changes nothing for the primitives (all symmetric in Z), and the two mirrors
    /// cancel in the determinant, so triangle winding and back-face culling stay right. raylib's matrices are
    /// the transpose of System.Numerics' (column vectors), hence the transpose.
    /// </summary>
    public static Matrix4x4 ModelMatrix(in Matrix4x4 world) => Matrix4x4.Transpose(ToRaylibSpace(world));

    /// <summary>The placement <paramref name="world"/> as it acts in raylib's space (still System.Numerics' row form).</summary>
    public static Matrix4x4 ToRaylibSpace(in Matrix4x4 world) => Mirror * world * Mirror;
}
