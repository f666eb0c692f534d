using System.Numerics;
using Quorvath.Platform.Effects;
using Raylib_cs;

namespace Quorvath.Desktop.Rendering;

/// <summary>Every trail as a ribbon turned toward the camera, narrowing and fading from its head to its tail.</summary>
internal sealed class TrailPass : RenderPass
{
    // After the particles' slot, so glows drawn over a ribbon are not cut by it.
    public override int Order => RenderOrder.Effects + 1;

    public override void Draw3D(RenderFrame frame)
    {
        var system = frame.Scene.FindSystem<EffectSystem>();
        if (system is null || system.Trails.Count == 0) return;
        var eye = frame.Camera.Position;
        EffectDrawing.Begin();
        for (var pass = 0; pass < 2; pass++)
        {
            var blend = pass == 0 ? EffectBlend.Alpha : EffectBlend.Additive;
            EffectDrawing.SetBlend(blend);
            // By index: a foreach over the read-only list would box its enumerator every frame.
            var trails = system.Trails;
            for (var i = 0; i < trails.Count; i++)
                if (trails[i] is { PointCount: > 0 } t && t.Blend == blend) DrawTrail(t, eye);
        }
        EffectDrawing.End();
    }

    private static void DrawTrail(TrailEmitter t, Vector3 eye)
    {
        // The head follows the object while it still emits; the recorded points run from the oldest.
        var count = t.PointCount + (t.Emitting ? 1 : 0);
        if (count < 2) return;
        Vector3 At(int i) => i < t.PointCount ? t.GetPoint(i).Position : t.Head;
        float Age(int i) => i < t.PointCount ? t.GetPoint(i).Age : 0f;

        Vector3 prevLeft = default, prevRight = default;
        Raylib_cs.Color prevColor = default;
        for (var i = 0; i < count; i++)
        {
            var p = At(i);
            var along = i + 1 < count ? At(i + 1) - p : p - At(i - 1);
            var side = Vector3.Cross(along, eye - p);
            side = side.LengthSquared() < 1e-12f ? Vector3.Zero : Vector3.Normalize(side) * (t.WidthAt(Age(i)) * 0.5f);
            var left = p - side;
            var right = p + side;
            var color = t.ColorAt(Age(i)).ToRaylib();
            if (i > 0)
            {
                Rlgl.CheckRenderBatchLimit(6);
                Rlgl.Begin(DrawMode.Triangles);
                Corner(prevLeft, prevColor); Corner(left, color); Corner(right, color);
                Corner(prevLeft, prevColor); Corner(right, color); Corner(prevRight, prevColor);
                Rlgl.End();
            }
            prevLeft = left;
            prevRight = right;
            prevColor = color;
        }
    }

    private static void Corner(Vector3 world, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        EffectDrawing.Vertex(world, 0, 0);
    }
}
