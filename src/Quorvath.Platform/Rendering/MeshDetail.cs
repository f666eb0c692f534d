using System.Numerics;

namespace Quorvath.Platform.Rendering;

/// <summary>
/// Levels of detail of the round pieces, and how a primitive of <see cref="ShapeRenderer"/> is made of pieces:
/// each primitive fills its size's box, centred; a capsule is two domes on an open tube.
/// </summary>
public static class MeshDetail
{
    /// <summary>Slices around the axis at each level of detail, coarsest first.</summary>
    public static readonly int[] Slices = [6, 8, 10, 12, 16, 20, 24, 32, 40, 48];

    public static int Levels => Slices.Length;

    /// <summary>Boxes and planes have one level; any level asked for gives it.</summary>
    public static bool IsRound(MeshPiece piece) => piece is not (MeshPiece.Box or MeshPiece.Plane);

    public static int Triangles(MeshPiece piece, int level) => MeshBuilder.Triangles(piece, Slices[level]);

    /// <summary>
    /// The coarsest level whose outline strays at most <paramref name="pixelError"/> pixels from the true curve,
    /// for a round outline of <paramref name="radiusPixels"/> on screen (the finest when none is fine enough).
    /// </summary>
    public static int LevelFor(float radiusPixels, float pixelError)
    {
        // An n-gon of radius r misses the circle by r(1 − cos(π/n)).
        var r = MathF.Max(radiusPixels, 0f);
        for (var i = 0; i < Slices.Length; i++)
            if (r * (1 - MathF.Cos(MathF.PI / Slices[i])) <= pixelError) return i;
        return Slices.Length - 1;
    }

    /// <summary>
    /// The pieces that draw a primitive of <paramref name="size"/> centred on <paramref name="world"/>'s origin,
    /// each with its placement in world space.
    /// </summary>
    /// <returns>How many of <paramref name="pieces"/> were filled (up to three).</returns>
    public static int Decompose(Primitive shape, Vector3 size, in Matrix4x4 world, Span<(MeshPiece Piece, Matrix4x4 Placement)> pieces)
    {
        switch (shape)
        {
            case Primitive.Box:
                pieces[0] = (MeshPiece.Box, Matrix4x4.CreateScale(size) * world);
                return 1;
            case Primitive.Cylinder:
                pieces[0] = (MeshPiece.Cylinder, Matrix4x4.CreateScale(size) * world);
                return 1;
            case Primitive.Cone:
                pieces[0] = (MeshPiece.Cone, Matrix4x4.CreateScale(size) * world);
                return 1;
            case Primitive.Plane:
                pieces[0] = (MeshPiece.Plane, Matrix4x4.CreateScale(size.X, 1, size.Z) * world);
                return 1;
            case Primitive.Capsule:
            {
                var diameter = size.X;
                var body = MathF.Max(0, size.Y - diameter);
                var cap = Matrix4x4.CreateScale(diameter, diameter, size.Z);
                // No body: the capsule is the sphere of its width.
                if (body <= 0)
                {
                    pieces[0] = (MeshPiece.Sphere, cap * world);
                    return 1;
                }
                pieces[0] = (MeshPiece.Hemisphere, cap * Matrix4x4.CreateTranslation(0, body / 2, 0) * world);
                // Turned over (not mirrored) for the bottom, so its faces keep their winding.
                pieces[1] = (MeshPiece.Hemisphere, cap * Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0, -body / 2, 0) * world);
                pieces[2] = (MeshPiece.Tube, Matrix4x4.CreateScale(diameter, body, size.Z) * world);
                return 3;
            }
            default:
                pieces[0] = (MeshPiece.Sphere, Matrix4x4.CreateScale(size) * world);
                return 1;
        }
    }
}
