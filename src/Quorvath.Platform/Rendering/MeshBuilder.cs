using System.Numerics;

namespace Quorvath.Platform.Rendering;

/// <summary>The pieces primitives are drawn from; capsules are two hemispheres and an open tube.</summary>
public enum MeshPiece { Box, Plane, Sphere, Hemisphere, Tube, Cylinder, Cone }

/// <summary>
/// Builds the unit pieces as triangle lists: each fills the cube from −0.5 to 0.5 (a hemisphere is the top
/// half of the unit sphere; a plane lies at y = 0 facing up). Round pieces take a slice count around their
/// axis; tubes, cylinders and cones have one band along it, since smooth normals and per-pixel light make
/// more bands invisible. Faces wind counter-clockwise seen from outside (the GPU's front).
/// </summary>
public sealed class MeshBuilder
{
    public List<Vector3> Positions { get; } = new();
    public List<Vector3> Normals { get; } = new();
    public List<int> Indices { get; } = new();

    public int VertexCount => Positions.Count;
    public int TriangleCount => Indices.Count / 3;

    public void Clear()
    {
        Positions.Clear();
        Normals.Clear();
        Indices.Clear();
    }

    /// <summary>Triangles of <paramref name="piece"/> at <paramref name="slices"/> without building it.</summary>
    public static int Triangles(MeshPiece piece, int slices) => piece switch
    {
        MeshPiece.Box => 12,
        MeshPiece.Plane => 2,
        MeshPiece.Sphere => 2 * slices * (SphereBands(slices) - 1),
        MeshPiece.Hemisphere => slices * (2 * HemisphereBands(slices) - 1),
        MeshPiece.Tube => 2 * slices,
        MeshPiece.Cylinder => 2 * slices + 2 * (slices - 2),
        _ => slices + (slices - 2),
    };

    /// <summary>Vertices of <paramref name="piece"/> at <paramref name="slices"/> without building it.</summary>
    public static int Vertices(MeshPiece piece, int slices) => piece switch
    {
        MeshPiece.Box => 24,
        MeshPiece.Plane => 4,
        MeshPiece.Sphere => (slices + 1) * (SphereBands(slices) + 1),
        MeshPiece.Hemisphere => (slices + 1) * (HemisphereBands(slices) + 1),
        MeshPiece.Tube => 2 * (slices + 1),
        MeshPiece.Cylinder => 2 * (slices + 1) + 2 * slices,
        _ => 2 * slices + slices,
    };

    private static int SphereBands(int slices) => Math.Max(3, slices / 2);
    private static int HemisphereBands(int slices) => Math.Max(2, slices / 4);

    /// <summary>Adds the piece, each point placed by <paramref name="placement"/> (normals follow its inverse transpose).</summary>
    public void Add(MeshPiece piece, int slices, in Matrix4x4 placement)
    {
        var first = Positions.Count;
        var firstIndex = Indices.Count;
        switch (piece)
        {
            case MeshPiece.Box: Box(); break;
            case MeshPiece.Plane: Plane(); break;
            case MeshPiece.Sphere: Sphere(slices, SphereBands(slices), 0f); break;
            case MeshPiece.Hemisphere: Sphere(slices, HemisphereBands(slices), MathF.PI / 2); break;
            case MeshPiece.Tube: Tube(slices, 0.5f, 0.5f); break;
            case MeshPiece.Cylinder: Tube(slices, 0.5f, 0.5f); Disc(slices, 0.5f, 0.5f); Disc(slices, -0.5f, 0.5f); break;
            default: Cone(slices); Disc(slices, -0.5f, 0.5f); break;
        }
        if (placement.IsIdentity) return;
        Matrix4x4.Invert(placement, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        for (var i = first; i < Positions.Count; i++)
        {
            Positions[i] = Vector3.Transform(Positions[i], placement);
            var n = Vector3.TransformNormal(Normals[i], normalMatrix);
            Normals[i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Normals[i];
        }
        // A mirroring placement turns the faces inside out; wind them the other way to keep them facing out.
        if (placement.GetDeterminant() < 0)
            for (var i = firstIndex; i < Indices.Count; i += 3)
                (Indices[i + 1], Indices[i + 2]) = (Indices[i + 2], Indices[i + 1]);
    }

    private int Vertex(Vector3 position, Vector3 normal)
    {
        Positions.Add(position);
        Normals.Add(normal);
        return Positions.Count - 1;
    }

    private void Triangle(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    private void Box()
    {
        Span<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (var a = 0; a < 3; a++)
        for (var sign = -1; sign <= 1; sign += 2)
        {
            var n = axes[a] * sign;
            var u = axes[(a + 1) % 3];
            var v = axes[(a + 2) % 3];
            if (sign < 0) (u, v) = (v, u);
            var c = n * 0.5f;
            var i0 = Vertex(c - u * 0.5f - v * 0.5f, n);
            var i1 = Vertex(c + u * 0.5f - v * 0.5f, n);
            var i2 = Vertex(c + u * 0.5f + v * 0.5f, n);
            var i3 = Vertex(c - u * 0.5f + v * 0.5f, n);
            Triangle(i0, i1, i2);
            Triangle(i0, i2, i3);
        }
    }

    private void Plane()
    {
        var up = Vector3.UnitY;
        var i0 = Vertex(new Vector3(-0.5f, 0, -0.5f), up);
        var i1 = Vertex(new Vector3(-0.5f, 0, 0.5f), up);
        var i2 = Vertex(new Vector3(0.5f, 0, 0.5f), up);
        var i3 = Vertex(new Vector3(0.5f, 0, -0.5f), up);
        Triangle(i0, i1, i2);
        Triangle(i0, i2, i3);
    }

    /// <summary>A sphere of radius 0.5 in latitude bands from the top pole down to the bottom one, or (a dome) to the equator.</summary>
    private void Sphere(int slices, int bands, float equatorStop)
    {
        var first = Positions.Count;
        // Polar angle from 0 (top) to π (bottom), or to π/2 for the dome.
        var end = equatorStop > 0 ? MathF.PI / 2 : MathF.PI;
        for (var b = 0; b <= bands; b++)
        {
            var theta = end * b / bands;
            var (sinT, cosT) = MathF.SinCos(theta);
            for (var s = 0; s <= slices; s++)
            {
                var phi = 2 * MathF.PI * s / slices;
                var (sinP, cosP) = MathF.SinCos(phi);
                var n = new Vector3(sinT * cosP, cosT, sinT * sinP);
                Vertex(n * 0.5f, n);
            }
        }
        var row = slices + 1;
        for (var b = 0; b < bands; b++)
        for (var s = 0; s < slices; s++)
        {
            var a = first + b * row + s;
            var c = a + row;
            // The first band meets at the pole and the last at the other pole: one triangle per slice there.
            if (b != 0) Triangle(a, a + 1, c + 1);
            if (b != bands - 1 || equatorStop > 0) Triangle(a, c + 1, c);
        }
    }

    /// <summary>The side of a tube from y = −0.5 (radius <paramref name="bottom"/>) to 0.5 (radius <paramref name="top"/>).</summary>
    private void Tube(int slices, float bottom, float top)
    {
        var first = Positions.Count;
        for (var s = 0; s <= slices; s++)
        {
            var phi = 2 * MathF.PI * s / slices;
            var (sinP, cosP) = MathF.SinCos(phi);
            var n = new Vector3(cosP, 0, sinP);
            Vertex(new Vector3(cosP * bottom, -0.5f, sinP * bottom), n);
            Vertex(new Vector3(cosP * top, 0.5f, sinP * top), n);
        }
        for (var s = 0; s < slices; s++)
        {
            var a = first + 2 * s;
            Triangle(a, a + 1, a + 3);
            Triangle(a, a + 3, a + 2);
        }
    }

    /// <summary>A cone of base radius 0.5 at y = −0.5 up to a point at 0.5, one apex vertex per slice so each keeps its own normal.</summary>
    private void Cone(int slices)
    {
        var first = Positions.Count;
        // The side's normal leans up by the slope: rise 0.5 over run 1.
        var lean = 0.5f / MathF.Sqrt(1.25f);
        var flat = 1f / MathF.Sqrt(1.25f);
        for (var s = 0; s < slices; s++)
        {
            var phi = 2 * MathF.PI * s / slices;
            var (sinP, cosP) = MathF.SinCos(phi);
            Vertex(new Vector3(cosP * 0.5f, -0.5f, sinP * 0.5f), new Vector3(cosP * flat, lean, sinP * flat));
        }
        for (var s = 0; s < slices; s++)
        {
            var mid = 2 * MathF.PI * (s + 0.5f) / slices;
            var (sinP, cosP) = MathF.SinCos(mid);
            Vertex(new Vector3(0, 0.5f, 0), new Vector3(cosP * flat, lean, sinP * flat));
        }
        for (var s = 0; s < slices; s++)
            Triangle(first + s, first + slices + s, first + (s + 1) % slices);
    }

    /// <summary>A flat disc of <paramref name="radius"/> at height <paramref name="y"/>, facing up above the middle and down below it.</summary>
    private void Disc(int slices, float y, float radius)
    {
        var first = Positions.Count;
        var up = y > 0;
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        for (var s = 0; s < slices; s++)
        {
            var phi = 2 * MathF.PI * s / slices;
            var (sinP, cosP) = MathF.SinCos(phi);
            Vertex(new Vector3(cosP * radius, y, sinP * radius), n);
        }
        for (var s = 1; s < slices - 1; s++)
        {
            if (up) Triangle(first, first + s + 1, first + s);
            else Triangle(first, first + s, first + s + 1);
        }
    }
}
