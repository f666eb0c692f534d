namespace Quorvath.Platform.Rendering;

/// <summary>
/// Holds additive particles to a share of the screen: on software GL a glow costs in proportion to the pixels it
/// covers, and one quad in front of the camera covers them all. A particle wider on screen than
/// <see cref="MaxDiameter"/> of the target's height is drawn at that width and fades as it grows past it (as if
/// the camera passed through it); when all of them together would still cover more than
/// <see cref="MaxScreens"/> screens, every one is drawn smaller by the same factor and brighter in step, so the
/// light they add stays the same.
/// </summary>
public static class GlowLimit
{
    public const float MaxDiameter = 0.6f;
    public const float MaxScreens = 3f;

    /// <summary>The width a particle <paramref name="diameter"/> pixels across is drawn at, and what its alpha is multiplied by.</summary>
    public static float Clamp(float diameter, float targetHeight, out float fade)
    {
        var max = MaxDiameter * targetHeight;
        if (!(diameter > max))
        {
            fade = 1f;
            return diameter;
        }
        fade = float.IsFinite(diameter) ? max * max / (diameter * diameter) : 0f;
        return max;
    }

    /// <summary>The factor every particle's width is multiplied by when together they cover <paramref name="coveredPixels"/>.</summary>
    public static float Shrink(double coveredPixels, int targetWidth, int targetHeight)
    {
        var cap = MaxScreens * (double)targetWidth * targetHeight;
        return coveredPixels > cap ? (float)Math.Sqrt(cap / coveredPixels) : 1f;
    }

    /// <summary>An alpha brightened to make up for a width multiplied by <paramref name="shrink"/>, as far as it can go.</summary>
    public static float Brighten(float alpha, float shrink) => MathF.Min(1f, alpha / (shrink * shrink));
}
