using System.Numerics;
using Quorvath.Platform.Rendering;
using Raylib_cs;

namespace Quorvath.Desktop.Rendering;

/// <summary>
/// The frame's lit pieces (see <see cref="PieceQueue"/>: culled, detailed by size on screen, held to a triangle
/// budget), drawn once the opaque passes have queued them all: the copies of each mesh in one instanced call.
/// </summary>
public sealed unsafe class DrawList : IDisposable
{
    private const int Flags = 4;
    private static readonly int Pieces = Enum.GetValues<MeshPiece>().Length;

    private readonly PrimitiveMeshes _meshes;
    private readonly LitMaterial _material;
    private Matrix4x4[] _placements = new Matrix4x4[512];
    private readonly int[] _bucketCounts;
    private readonly int[] _bucketStarts;
    private readonly int[] _bucketFill;
    private uint _buffer;
    private int _bufferCapacity;

    internal DrawList(PrimitiveMeshes meshes, LitMaterial material)
    {
        _meshes = meshes;
        _material = material;
        var buckets = Flags * Pieces * MeshDetail.Levels;
        _bucketCounts = new int[buckets];
        _bucketStarts = new int[buckets];
        _bucketFill = new int[buckets];
    }

    public PieceQueue Queue { get; } = new();

    internal void Begin(in RenderCamera camera, int targetWidth, int targetHeight, int quality) => Queue.Begin(camera, targetWidth, targetHeight, quality);

    /// <summary>Queues a primitive of <paramref name="size"/> centred on <paramref name="world"/>'s origin.</summary>
    public void Add(Primitive shape, Vector3 size, in Matrix4x4 world, Quorvath.Platform.Color color, bool unlit) => Queue.Add(shape, size, world, color, unlit);

    /// <summary>Draws everything queued since <see cref="Begin"/>.</summary>
    internal void Flush()
    {
        var coarsen = Queue.FitBudget();
        var items = Queue.Items;
        if (items.Length == 0) return;
        if (!_material.IsLit)
        {
            // No instancing program: one flat call per piece.
            foreach (ref readonly var it in items)
                _material.Draw(_meshes.Get(it.Piece, Math.Max(0, it.Level - coarsen)), it.World, it.Color, it.Unlit);
            return;
        }

        // Group the copies of each mesh: count them, then lay the placements out bucket by bucket.
        Array.Clear(_bucketCounts);
        foreach (ref readonly var it in items) _bucketCounts[Bucket(it, coarsen)]++;
        var start = 0;
        for (var b = 0; b < _bucketCounts.Length; b++)
        {
            _bucketStarts[b] = _bucketFill[b] = start;
            start += _bucketCounts[b];
        }
        if (_placements.Length < items.Length) _placements = new Matrix4x4[Math.Max(items.Length, _placements.Length * 2)];
        foreach (ref readonly var it in items)
        {
            // Laid out as GL reads a matrix (System.Numerics' row form is GL's column form, so no transpose);
            // the colour takes the last column, GL's bottom row, which an affine placement leaves at zero.
            var m = Handedness.ToRaylibSpace(it.World);
            m.M14 = it.Color.R;
            m.M24 = it.Color.G;
            m.M34 = it.Color.B;
            _placements[_bucketFill[Bucket(it, coarsen)]++] = m;
        }
        Upload(items.Length);

        _material.BeginInstanced();
        for (var b = 0; b < _bucketCounts.Length; b++)
        {
            var n = _bucketCounts[b];
            if (n == 0) continue;
            var flags = b / (Pieces * MeshDetail.Levels);
            var mesh = _meshes.Get((MeshPiece)(b / MeshDetail.Levels % Pieces), b % MeshDetail.Levels);
            _material.DrawInstanced(mesh, _buffer, _bucketStarts[b], n, (flags & 1) != 0, (flags & 2) != 0);
        }
        LitMaterial.EndInstanced();
    }

    private static int Bucket(in QueuedPiece it, int coarsen) =>
        (((it.Unlit ? 1 : 0) | (it.Mirrored ? 2 : 0)) * Pieces + (int)it.Piece) * MeshDetail.Levels + Math.Max(0, it.Level - coarsen);

    private void Upload(int count)
    {
        fixed (Matrix4x4* data = _placements)
        {
            if (count > _bufferCapacity)
            {
                if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
                _bufferCapacity = Math.Max(count, _bufferCapacity * 2);
                _buffer = Rlgl.LoadVertexBuffer(null, _bufferCapacity * sizeof(Matrix4x4), true);
            }
            Rlgl.UpdateVertexBuffer(_buffer, data, count * sizeof(Matrix4x4), 0);
        }
    }

    public void Dispose()
    {
        if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
        _buffer = 0;
        _bufferCapacity = 0;
    }
}
