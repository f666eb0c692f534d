using System.Numerics;
using Quorvath.Platform.Rendering;
using Raylib_cs;

namespace Quorvath.Desktop.Rendering;

/// <summary>The unit pieces (<see cref="MeshBuilder"/>) on the GPU, each round one at every level of detail.</summary>
public sealed unsafe class PrimitiveMeshes : IDisposable
{
    private static readonly int PieceCount = Enum.GetValues<MeshPiece>().Length;
    private readonly Mesh?[] _meshes = new Mesh?[PieceCount * MeshDetail.Levels];
    private readonly MeshBuilder _builder = new();

    /// <summary>Builds every piece at every level now, so a level first needed mid-fight costs no hitch.</summary>
    public void BuildAll()
    {
        foreach (var piece in Enum.GetValues<MeshPiece>())
            for (var level = 0; level < MeshDetail.Levels; level++) Get(piece, level);
    }

    public Mesh Get(MeshPiece piece, int level)
    {
        if (!MeshDetail.IsRound(piece)) level = 0;
        var key = (int)piece * MeshDetail.Levels + level;
        if (_meshes[key] is { } m) return m;
        _builder.Clear();
        _builder.Add(piece, MeshDetail.Slices[level], Matrix4x4.Identity);
        var mesh = Upload(_builder, null);
        _meshes[key] = mesh;
        return mesh;
    }

    /// <summary>Copies built triangles to the GPU (16-bit indices: at most 65,535 vertices), with a colour per vertex when given.</summary>
    internal static Mesh Upload(MeshBuilder b, IReadOnlyList<Raylib_cs.Color>? colors)
    {
        if (b.VertexCount > ushort.MaxValue) throw new ArgumentException($"A mesh holds at most {ushort.MaxValue} vertices, not {b.VertexCount}.", nameof(b));
        var mesh = new Mesh(b.VertexCount, b.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var positions = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        for (var i = 0; i < b.VertexCount; i++)
        {
            positions[i] = b.Positions[i];
            normals[i] = b.Normals[i];
        }
        var indices = mesh.IndicesAs<ushort>();
        for (var i = 0; i < b.Indices.Count; i++) indices[i] = (ushort)b.Indices[i];
        if (colors is not null)
        {
            mesh.AllocColors();
            var c = mesh.ColorsAs<Raylib_cs.Color>();
            for (var i = 0; i < colors.Count; i++) c[i] = colors[i];
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        for (var i = 0; i < _meshes.Length; i++)
            if (_meshes[i] is { } mesh) Raylib.UnloadMesh(mesh);
        Array.Clear(_meshes);
    }
}
