namespace Quorvath.Platform.Effects;

/// <summary>Where new particles appear and which way they head.</summary>
public enum EmitterShape
{
    /// <summary>From a disc of <see cref="EffectEmitter.ShapeRadius"/> facing +Z, spreading by <see cref="EffectEmitter.ShapeAngle"/>.</summary>
    Cone,
    /// <summary>Inside (or on) a sphere, heading outward.</summary>
    Sphere,
    /// <summary>The +Z half of a sphere, heading outward.</summary>
    Hemisphere,
    /// <summary>From the emitter's origin in any direction.</summary>
    Point,
}

/// <summary>How the renderer blends particles and trails over the scene.</summary>
public enum EffectBlend
{
    /// <summary>Light adds up: glows, auras, sparks.</summary>
    Additive,
    /// <summary>Ordinary transparency: smoke, dust.</summary>
    Alpha,
}

/// <summary>The frame particles live in once emitted.</summary>
public enum SimulationSpace
{
    /// <summary>Particles move with the emitter (an aura follows its fighter).</summary>
    Local,
    /// <summary>Particles stay where they were emitted (a trail of sparks behind a projectile).</summary>
    World,
    /// <summary>Particles live in the frame of <see cref="EffectEmitter.CustomSpace"/> (the world when it is unset).</summary>
    Custom,
}

/// <summary>How an emitter's own motion is passed on to particles simulated outside its frame.</summary>
public enum InheritVelocityMode
{
    /// <summary>The emitter's velocity at birth is added once.</summary>
    Initial,
    /// <summary>Particles keep following the emitter's current motion.</summary>
    Current,
}

/// <summary>A number of particles emitted at once, at a time within each cycle, optionally repeated.</summary>
[Serializable]
public sealed class EmitterBurst
{
    /// <summary>Seconds into the cycle.</summary>
    public float Time;
    public int Count = 10;
    /// <summary>How many times the burst fires per cycle (at least once).</summary>
    public int Cycles = 1;
    /// <summary>Seconds between repeats.</summary>
    public float Interval = 0.1f;
}

/// <summary>Passing the emitter's motion on to particles; only felt in world or custom space.</summary>
[Serializable]
public sealed class InheritVelocitySettings
{
    public bool Enabled;
    public InheritVelocityMode Mode = InheritVelocityMode.Initial;
    public float Multiplier = 1f;
}

/// <summary>One key of a curve over a particle's normalized age (0 at birth, 1 at death).</summary>
[Serializable]
public sealed class FloatKey
{
    public float Time;
    public float Value = 1f;
}

/// <summary>One key of a colour gradient over a normalized age.</summary>
[Serializable]
public sealed class ColorKey
{
    public float Time;
    public Color Color = Color.White;
}

/// <summary>Piecewise-linear evaluation of authored keys (sorted by time; an empty list is a constant 1 / white).</summary>
public static class EffectCurves
{
    public static float Evaluate(List<FloatKey>? keys, float t)
    {
        if (keys is null || keys.Count == 0) return 1f;
        var first = keys[0];
        if (first is null || t <= first.Time || keys.Count == 1) return first?.Value ?? 1f;
        for (var i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (b is null) continue;
            if (t <= b.Time)
            {
                var a = keys[i - 1] ?? b;
                var span = b.Time - a.Time;
                return span <= 1e-6f ? b.Value : a.Value + (b.Value - a.Value) * ((t - a.Time) / span);
            }
        }
        return keys[^1]?.Value ?? 1f;
    }

    public static Color Evaluate(List<ColorKey>? keys, float t)
    {
        if (keys is null || keys.Count == 0) return Color.White;
        var first = keys[0];
        if (first is null || t <= first.Time || keys.Count == 1) return first?.Color ?? Color.White;
        for (var i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (b is null) continue;
            if (t <= b.Time)
            {
                var a = keys[i - 1] ?? b;
                var span = b.Time - a.Time;
                return span <= 1e-6f ? b.Color : Color.Lerp(a.Color, b.Color, (t - a.Time) / span);
            }
        }
        return keys[^1]?.Color ?? Color.White;
    }

    /// <summary>Problems with a key list, for the content check.</summary>
    internal static IEnumerable<string> Check<T>(string field, List<T>? keys, Func<T, float> time) where T : class
    {
        if (keys is null) yield break;
        var last = float.NegativeInfinity;
        foreach (var k in keys)
        {
            if (k is null) { yield return $"{field}: a key is empty."; continue; }
            var t = time(k);
            if (t < last) { yield return $"{field}: keys must be in order of time ({t} comes after {last})."; yield break; }
            last = t;
        }
    }
}
