using System.Numerics;
using Raylib_cs;

namespace Quorvath.Desktop.Rendering;

/// <summary>The draw state particles and trails share: blended, depth-tested but not depth-written, both faces.</summary>
internal static class EffectDrawing
{
    public static void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        // Quads and ribbons are seen from both sides, and the mirror to raylib's axes flips their winding anyway.
        Rlgl.DisableBackfaceCulling();
    }

    private const int GlZero = 0, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>
    /// Blends colour as <paramref name="blend"/> asks while keeping the target opaque: blending its alpha too
    /// would leave see-through pixels that go dark when the target is laid over the window.
    /// </summary>
    public static void SetBlend(Quorvath.Platform.Effects.EffectBlend blend)
    {
        if (blend == Quorvath.Platform.Effects.EffectBlend.Additive)
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOne, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
        else
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        // The mode switch draws what is batched under the old factors, then applies the new ones.
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    public static void Vertex(Vector3 world, float u, float v)
    {
        var p = Handedness.ToRaylib(world);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
