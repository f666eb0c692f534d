using System.Numerics;

namespace Quorvath.Platform.Effects;

/// <summary>One live particle. Positions are in the emitter's simulation space; <see cref="WorldPosition"/> is for drawing.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Vector3 WorldPosition;
    public float Age;
    public float Lifetime;
    public float StartSize;
    /// <summary>World-space billboard size this frame.</summary>
    public float Size;
    public Color StartColor;
    /// <summary>Colour this frame (start colour times the gradient).</summary>
    public Color Color;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0 ? Age / Lifetime : 1f;
}
