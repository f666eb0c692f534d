using System.Numerics;
using Quorvath.Platform.Effects;
using Quorvath.Platform.Rendering;
using Raylib_cs;

namespace Quorvath.Desktop.Rendering;

/// <summary>
/// Every live particle as a soft round billboard facing the camera: alpha-blended emitters first (farthest
/// first), then additive ones, which need no order, held to a share of the screen (<see cref="GlowLimit"/>).
/// Particles test against the depth of the world but do not write it, so they never hide one another.
/// </summary>
internal sealed class ParticlePass : RenderPass
{
    private readonly List<(float Distance, EffectEmitter Emitter)> _blended = new();
    private Texture2D _dot;
    private bool _loaded;
    // This frame's view, for sizes on screen.
    private Vector3 _eye, _forward;
    private float _focal, _targetHeight, _shrink;

    public override int Order => RenderOrder.Effects;

    public override void Load(RenderResources resources)
    {
        var image = Raylib.GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _dot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_dot, TextureFilter.Bilinear);
        _loaded = true;
    }

    public override void Draw3D(RenderFrame frame)
    {
        var system = frame.Scene.FindSystem<EffectSystem>();
        if (system is null || system.Emitters.Count == 0) return;
        var camera = frame.Camera;
        var right = Vector3.Normalize(Vector3.Cross(camera.Up, camera.Forward));
        var up = Vector3.Cross(camera.Forward, right);
        _eye = camera.Position;
        _forward = Vector3.Normalize(camera.Forward);
        _targetHeight = frame.TargetHeight;
        _focal = frame.TargetHeight * 0.5f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);

        _blended.Clear();
        double glow = 0;
        // By index: a foreach over the read-only list would box its enumerator every frame.
        var emitters = system.Emitters;
        for (var i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            if (e.ParticleCount == 0) continue;
            if (e.Blend == EffectBlend.Alpha) _blended.Add((Vector3.DistanceSquared(e.Node.Position, camera.Position), e));
            else glow += Cover(e);
        }
        _blended.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        _shrink = GlowLimit.Shrink(glow, frame.TargetWidth, frame.TargetHeight);

        EffectDrawing.Begin();
        EffectDrawing.SetBlend(EffectBlend.Alpha);
        foreach (var (_, e) in _blended) DrawEmitter(e, right, up, glow: false);
        EffectDrawing.SetBlend(EffectBlend.Additive);
        for (var i = 0; i < emitters.Count; i++)
            if (emitters[i] is { ParticleCount: > 0, Blend: EffectBlend.Additive } e) DrawEmitter(e, right, up, glow: true);
        EffectDrawing.End();
    }

    /// <summary>Pixels on screen a particle of <paramref name="size"/> at <paramref name="at"/> spans (infinitely many at or behind the eye).</summary>
    private float Across(Vector3 at, float size)
    {
        var depth = Vector3.Dot(at - _eye, _forward);
        return depth > 1e-3f ? size * _focal / depth : float.PositiveInfinity;
    }

    private double Cover(EffectEmitter e)
    {
        double pixels = 0;
        foreach (ref readonly var p in e.Particles)
        {
            if (p.Size <= 0f || p.Color.A <= 0f) continue;
            var d = GlowLimit.Clamp(Across(p.WorldPosition, p.Size), _targetHeight, out var fade);
            if (fade > 0) pixels += d * d;
        }
        return pixels;
    }

    private void DrawEmitter(EffectEmitter e, Vector3 right, Vector3 up, bool glow)
    {
        Rlgl.SetTexture(_dot.Id);
        foreach (ref readonly var p in e.Particles)
        {
            if (p.Size <= 0f || p.Color.A <= 0f) continue;
            var size = p.Size;
            var color = p.Color;
            if (glow)
            {
                var across = Across(p.WorldPosition, p.Size);
                var drawn = GlowLimit.Clamp(across, _targetHeight, out var fade);
                if (fade <= 0f) continue;
                size = p.Size * (drawn / across) * _shrink;
                color = color with { A = GlowLimit.Brighten(color.A * fade, _shrink) };
            }
            var half = size * 0.5f;
            var r = right * half;
            var u = up * half;
            var (cr, cg, cb, ca) = color.ToBytes();
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(cr, cg, cb, ca);
            EffectDrawing.Vertex(p.WorldPosition - r + u, 0, 0);
            EffectDrawing.Vertex(p.WorldPosition - r - u, 0, 1);
            EffectDrawing.Vertex(p.WorldPosition + r - u, 1, 1);
            EffectDrawing.Vertex(p.WorldPosition + r + u, 1, 0);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    public override void Dispose()
    {
        if (_loaded) Raylib.UnloadTexture(_dot);
        _loaded = false;
    }
}
