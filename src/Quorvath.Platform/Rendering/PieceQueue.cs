using System.Numerics;

namespace Quorvath.Platform.Rendering;

/// <summary>A lit piece waiting to be drawn: its placement in world space, colour, detail and draw flags.</summary>
public struct QueuedPiece
{
    public Matrix4x4 World;
    public Color Color;
    public MeshPiece Piece;
    /// <summary>The level its size on screen asks for, before the budget coarsens it.</summary>
    public int Level;
    public bool Unlit;
    /// <summary>The placement mirrors (negative determinant): both faces must be drawn.</summary>
    public bool Mirrored;
}

/// <summary>
/// The frame's lit pieces as the renderer gathers them: pieces out of view are dropped, each round piece gets
/// the detail its size on screen needs, and the frame is held to a triangle budget by making every piece
/// coarser by the same number of levels until it fits. On software GL the triangles decide what a frame costs.
/// </summary>
public sealed class PieceQueue
{
    /// <summary>Triangles a frame may take at high quality (medium three quarters, low half).</summary>
    public const int TriangleBudget = 40_000;

    private QueuedPiece[] _items = new QueuedPiece[512];
    private Vector3 _eye, _forward;
    private float _focal, _near, _far;
    private readonly Vector4[] _planes = new Vector4[4];
    private long _budget, _fullBudget;

    public int Count { get; private set; }

    /// <summary>Where this frame is seen from, and the way it looks.</summary>
    public Vector3 Eye => _eye;
    public Vector3 Forward => _forward;
    public ReadOnlySpan<QueuedPiece> Items => _items.AsSpan(0, Count);

    /// <summary>How far an outline may stray from the true curve, in target pixels (by quality).</summary>
    public float PixelError { get; private set; } = 0.5f;

    /// <summary>What this frame's pieces may take, after what was drawn outside the queue.</summary>
    public long Budget => _budget;

    /// <summary>Starts a frame seen through <paramref name="camera"/> into a target of this size.</summary>
    public void Begin(in RenderCamera camera, int targetWidth, int targetHeight, int quality)
    {
        Count = 0;
        _eye = camera.Position;
        _forward = Vector3.Normalize(camera.Forward);
        var up = Vector3.Normalize(camera.Up - _forward * Vector3.Dot(camera.Up, _forward));
        var right = Vector3.Cross(up, _forward);
        var tanY = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var tanX = tanY * targetWidth / Math.Max(1, targetHeight);
        _focal = targetHeight * 0.5f / tanY;
        _near = camera.Near;
        _far = camera.Far;
        // The four side planes through the eye, normals pointing into the view.
        _planes[0] = Plane(-right + _forward * tanX);
        _planes[1] = Plane(right + _forward * tanX);
        _planes[2] = Plane(-up + _forward * tanY);
        _planes[3] = Plane(up + _forward * tanY);
        // Low quality accepts a coarser outline and fewer triangles.
        PixelError = quality switch { 0 => 1.5f, 1 => 0.9f, _ => 0.5f };
        _fullBudget = _budget = quality switch { 0 => TriangleBudget / 2, 1 => TriangleBudget * 3 / 4, _ => TriangleBudget };
    }

    private Vector4 Plane(Vector3 inward)
    {
        var n = Vector3.Normalize(inward);
        return new Vector4(n, -Vector3.Dot(n, _eye));
    }

    /// <summary>Queues a primitive of <paramref name="size"/> centred on <paramref name="world"/>'s origin.</summary>
    public void Add(Primitive shape, Vector3 size, in Matrix4x4 world, Color color, bool unlit)
    {
        Span<(MeshPiece Piece, Matrix4x4 Placement)> pieces = stackalloc (MeshPiece, Matrix4x4)[3];
        var n = MeshDetail.Decompose(shape, size, world, pieces);
        for (var i = 0; i < n; i++) Add(pieces[i].Piece, pieces[i].Placement, color, unlit);
    }

    private void Add(MeshPiece piece, in Matrix4x4 placement, Color color, bool unlit)
    {
        if (!InView(placement.Translation, Bound(placement))) return;
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var item = ref _items[Count++];
        item.World = placement;
        item.Color = color;
        item.Piece = piece;
        item.Level = LevelFor(piece, placement, PixelError);
        item.Unlit = unlit;
        item.Mirrored = placement.GetDeterminant() < 0;
    }

    /// <summary>Half the diagonal of the unit cube a piece fills, as placed: a sphere that holds it.</summary>
    public static float Bound(in Matrix4x4 m) => 0.5f * MathF.Sqrt(AxisSquared(m, 0) + AxisSquared(m, 1) + AxisSquared(m, 2));

    private static float AxisSquared(in Matrix4x4 m, int axis) => axis switch
    {
        0 => m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
        1 => m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23,
        _ => m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33,
    };

    /// <summary>The level a piece placed by <paramref name="placement"/> needs in this frame's view.</summary>
    public int LevelFor(MeshPiece piece, in Matrix4x4 placement, float pixelError)
    {
        if (!MeshDetail.IsRound(piece)) return 0;
        // The outline that shows: across the axis for tubes and cones, the widest way for spheres.
        var across = MathF.Max(AxisSquared(placement, 0), AxisSquared(placement, 2));
        if (piece is MeshPiece.Sphere or MeshPiece.Hemisphere) across = MathF.Max(across, AxisSquared(placement, 1));
        var radius = 0.5f * MathF.Sqrt(across);
        var depth = Vector3.Dot(placement.Translation - _eye, _forward);
        // Close enough to touch the eye: as fine as there is.
        if (depth <= Bound(placement)) return MeshDetail.Levels - 1;
        return MeshDetail.LevelFor(radius * _focal / depth, pixelError);
    }

    /// <summary>Whether a sphere may show in this frame's view.</summary>
    public bool InView(Vector3 centre, float radius)
    {
        var depth = Vector3.Dot(centre - _eye, _forward);
        if (depth < _near - radius || depth > _far + radius) return false;
        foreach (var p in _planes)
            if (Vector3.Dot(new Vector3(p.X, p.Y, p.Z), centre) + p.W < -radius) return false;
        return true;
    }

    /// <summary>Triangles drawn outside the queue this frame (merged stage meshes) come off its budget, down to a quarter of it.</summary>
    public void TakeFromBudget(long triangles) => _budget = Math.Max(_fullBudget / 4, _budget - triangles);

    /// <summary>How many levels every piece must drop for the queue to fit its budget.</summary>
    public int FitBudget()
    {
        for (var coarsen = 0; coarsen < MeshDetail.Levels; coarsen++)
        {
            long triangles = 0;
            for (var i = 0; i < Count; i++)
                triangles += MeshDetail.Triangles(_items[i].Piece, Math.Max(0, _items[i].Level - coarsen));
            if (triangles <= _budget) return coarsen;
        }
        return MeshDetail.Levels - 1;
    }
}
