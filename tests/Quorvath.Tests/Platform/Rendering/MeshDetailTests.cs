/*
 * Checks the meshes that primitives are drawn with: their counts, size and facing, and the choice
 * of detail level. MeshBuilder.Add appends a piece at a given slice count and placement, and the
 * tests read back its Positions, Normals and Indices. MeshDetail supplies the slice counts per
 * level, picks a level from a radius and an allowed error, and splits a primitive into placed
 * pieces. Triangles are read as three indices each, counter-clockwise seen from outside.
 */
using System.Numerics;
using Quorvath.Platform;
using Quorvath.Platform.Rendering;

namespace Quorvath.Tests.Platform.Rendering;

public class MeshDetailTests
{
    /// <summary>
    /// Taken from the enum, so a new MeshPiece is tested without being listed. It then also needs a
    /// fitting outward direction in the switch below.
    /// </summary>
    public static TheoryData<MeshPiece> AllPieces() => new(Enum.GetValues<MeshPiece>());

    [Theory]
    [MemberData(nameof(AllPieces))]
    public void Every_piece_at_every_level_has_the_counts_the_budget_assumes_and_faces_out_of_its_unit_box(MeshPiece piece)
    {
        foreach (var slices in MeshDetail.Slices)
        {
            var b = new MeshBuilder();
            b.Add(piece, slices, Matrix4x4.Identity);
            Assert.Equal(MeshBuilder.Triangles(piece, slices), b.TriangleCount);
            Assert.Equal(MeshBuilder.Vertices(piece, slices), b.VertexCount);
            Assert.All(b.Positions, p => Assert.True(MathF.Abs(p.X) <= 0.5001f && MathF.Abs(p.Y) <= 0.5001f && MathF.Abs(p.Z) <= 0.5001f, $"{piece}: {p} is outside the unit box"));
            Assert.All(b.Normals, n => Assert.Equal(1f, n.Length(), 3));
            for (var i = 0; i < b.Indices.Count; i += 3)
            {
                var (p0, p1, p2) = (b.Positions[b.Indices[i]], b.Positions[b.Indices[i + 1]], b.Positions[b.Indices[i + 2]]);
                // The cross product follows the winding, and its length is twice the triangle's
                // area, so a near-zero length means a collapsed triangle.
                var face = Vector3.Cross(p1 - p0, p2 - p0);
                Assert.True(face.LengthSquared() > 1e-12f, $"{piece} at {slices} slices has a degenerate triangle");
                // Counter-clockwise seen from outside: the face's normal leaves the piece's middle.
                var centroid = (p0 + p1 + p2) / 3;
                // The centroid works as the outward direction for pieces closed around their
                // middle. The plane passes through the middle, where that would give zero, so it
                // uses straight up. Tube and cone sides are judged by their direction away from
                // the Y axis.
                var outward = piece switch
                {
                    MeshPiece.Plane => Vector3.UnitY,
                    MeshPiece.Tube => centroid with { Y = 0 },
                    // Flat caps face up or down.
                    MeshPiece.Cylinder or MeshPiece.Cone when MathF.Abs(face.Y) > 0.999f * face.Length() => new Vector3(0, centroid.Y, 0),
                    MeshPiece.Cone => centroid with { Y = 0 },
                    _ => centroid,
                };
                Assert.True(Vector3.Dot(face, outward) > 0, $"{piece} at {slices} slices: a triangle at {centroid} faces inward");
            }
        }
    }

    [Fact]
    public void A_mirroring_placement_keeps_the_faces_facing_out()
    {
        var b = new MeshBuilder();
        // A negative scale on one axis mirrors the piece and would turn its triangles inside out
        // unless their winding is reversed. The uneven scale also tests that normals are brought
        // back to length 1.
        b.Add(MeshPiece.Sphere, 12, Matrix4x4.CreateScale(-2, 1, 1));
        for (var i = 0; i < b.Indices.Count; i += 3)
        {
            var (p0, p1, p2) = (b.Positions[b.Indices[i]], b.Positions[b.Indices[i + 1]], b.Positions[b.Indices[i + 2]]);
            Assert.True(Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), p0 + p1 + p2) > 0);
        }
        Assert.All(b.Normals, n => Assert.Equal(1f, n.Length(), 3));
    }

    /// <summary>
    /// Higher levels are finer. For radius 10 and an error of 0.5, cos(π / slices) must be at least
    /// 0.95, which takes 10 slices or more, since 9 give about 0.94.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(2f, 0)]
    [InlineData(10f, 2)]
    [InlineData(40f, 5)]
    [InlineData(2000f, 9)]
    public void The_level_chosen_is_the_coarsest_whose_outline_stays_within_the_pixel_error(float radius, int expected)
    {
        var level = MeshDetail.LevelFor(radius, 0.5f);
        Assert.Equal(expected, level);
        // The widest gap between a circle and the flat side of a polygon with its corners on that
        // circle.
        static float Error(float r, int level) => r * (1 - MathF.Cos(MathF.PI / MeshDetail.Slices[level]));
        // The finest level is exempt, as there is nothing finer to choose. The next check likewise
        // skips level 0, which has nothing coarser.
        if (level < MeshDetail.Levels - 1) Assert.True(Error(radius, level) <= 0.5f);
        if (level > 0) Assert.True(Error(radius, level - 1) > 0.5f);
        // A larger allowed error can only keep the level or lower it.
        Assert.True(MeshDetail.LevelFor(radius, 2f) <= level, "a looser error never asks for more detail");
    }

    [Theory]
    [InlineData(Primitive.Box, 1, 2, 3)]
    [InlineData(Primitive.Sphere, 1, 2, 3)]
    [InlineData(Primitive.Cylinder, 0.5f, 3, 0.5f)]
    [InlineData(Primitive.Cone, 2, 1, 2)]
    [InlineData(Primitive.Capsule, 0.4f, 1.8f, 0.4f)]
    [InlineData(Primitive.Capsule, 0.6f, 0.5f, 0.6f)]
    [InlineData(Primitive.Plane, 4, 9, 2)]
    public void A_primitive_fills_its_size_box_centred_on_its_node(Primitive shape, float x, float y, float z)
    {
        var size = new Vector3(x, y, z);
        var at = new Vector3(5, -1, 2);
        Span<(MeshPiece Piece, Matrix4x4 Placement)> pieces = stackalloc (MeshPiece, Matrix4x4)[3];
        // Decompose writes into the caller's span and returns how many entries it filled, so only
        // the first n may be read.
        var n = MeshDetail.Decompose(shape, size, Matrix4x4.CreateTranslation(at), pieces);
        var b = new MeshBuilder();
        // At 48 slices a radius of 1.5 loses only about 0.003 at its flat sides, well inside the
        // 0.01 tolerance below.
        for (var i = 0; i < n; i++) b.Add(pieces[i].Piece, 48, pieces[i].Placement);
        // Taking the node's position off again leaves bounds around zero, so both corners can be
        // compared with half the size.
        var min = b.Positions.Aggregate(Vector3.Min) - at;
        var max = b.Positions.Aggregate(Vector3.Max) - at;
        // A capsule shorter than it is wide is the ball of its width; a plane is flat.
        var expected = shape switch
        {
            Primitive.Capsule when y < x => new Vector3(x, x, z),
            Primitive.Plane => size with { Y = 0 },
            _ => size,
        };
        Assert.Equal(expected / 2, max, new VectorNear(0.01f));
        Assert.Equal(-expected / 2, min, new VectorNear(0.01f));
    }

    private sealed class VectorNear(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
