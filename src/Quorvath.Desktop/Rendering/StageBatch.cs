using System.Numerics;
using Quorvath.Platform.Rendering;
using Raylib_cs;

namespace Quorvath.Desktop.Rendering;

/// <summary>
/// The stage's still shapes (<see cref="StillShapes"/>) merged into a few meshes, each drawn in one call. The
/// meshes are cut along the stage so the stretches out of view are skipped, each well within the 65,535
/// vertices a mesh may have.
/// </summary>
internal sealed class StageBatch : IDisposable
{
    private const int ChunkVertices = 16_384;
    // Merged once for every frame to come, so drawn a little finer than the moving pieces.
    private const float PixelError = 0.35f;

    private readonly record struct Chunk(Mesh Mesh, bool Unlit, Vector3 Centre, float Radius);

    private readonly StillShapes _still = new();
    private readonly List<Chunk> _chunks = new();
    private readonly MeshBuilder _builder = new();
    private readonly List<Raylib_cs.Color> _colors = new();
    private readonly List<ShapeRenderer> _order = new();

    public bool Holds(ShapeRenderer shape) => _still.Holds(shape);

    /// <summary>Notes this frame's shapes, rebuilds the meshes if what they hold changed, and draws those in view.</summary>
    public void Draw(RenderFrame frame, List<ShapeRenderer> shapes)
    {
        if (_still.Observe(shapes)) Rebuild(frame.Resources.Draws.Queue);
        var queue = frame.Resources.Draws.Queue;
        long triangles = 0;
        foreach (var c in _chunks)
        {
            if (!queue.InView(c.Centre, c.Radius)) continue;
            frame.Resources.Lit.DrawBaked(c.Mesh, c.Unlit);
            triangles += c.Mesh.TriangleCount;
        }
        queue.TakeFromBudget(triangles);
    }

    private void Rebuild(PieceQueue view)
    {
        Unload();
        // Nearest first, so what stands in front hides what is behind before that is shaded.
        _order.Clear();
        _order.AddRange(_still.Merged);
        var eye = view.Eye;
        var forward = view.Forward;
        _order.Sort((a, b) => Vector3.Dot(a.Node.Position - eye, forward).CompareTo(Vector3.Dot(b.Node.Position - eye, forward)));
        Span<(MeshPiece Piece, Matrix4x4 Placement)> pieces = stackalloc (MeshPiece, Matrix4x4)[3];
        foreach (var unlit in (ReadOnlySpan<bool>)[false, true])
        {
            foreach (var shape in _order)
            {
                if (shape.Unlit != unlit) continue;
                var n = MeshDetail.Decompose(shape.Shape, shape.Size, shape.Node.WorldMatrix, pieces);
                var color = shape.Color.ToRaylib();
                for (var i = 0; i < n; i++)
                {
                    var (piece, placement) = pieces[i];
                    var slices = MeshDetail.Slices[view.LevelFor(piece, placement, PixelError)];
                    if (_builder.VertexCount > 0 && _builder.VertexCount + MeshBuilder.Vertices(piece, slices) > ChunkVertices) Cut(unlit);
                    _builder.Add(piece, slices, Handedness.ToRaylibSpace(placement));
                    while (_colors.Count < _builder.VertexCount) _colors.Add(color);
                }
            }
            if (_builder.VertexCount > 0) Cut(unlit);
        }
    }

    private void Cut(bool unlit)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in _builder.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        // The bounds are in raylib's space; the view test is in the world's.
        _chunks.Add(new Chunk(PrimitiveMeshes.Upload(_builder, _colors), unlit, Handedness.ToRaylib((min + max) * 0.5f), Vector3.Distance(min, max) * 0.5f));
        _builder.Clear();
        _colors.Clear();
    }

    private void Unload()
    {
        foreach (var c in _chunks) Raylib.UnloadMesh(c.Mesh);
        _chunks.Clear();
    }

    public void Dispose()
    {
        Unload();
        _still.Clear();
    }
}
