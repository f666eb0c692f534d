using System.Numerics;

namespace Quorvath.Platform.Rendering;

/// <summary>A line of text on the screen, independent of its object's position.</summary>
public sealed class TextLabel : Component
{
    public string Text = "";
    /// <summary>Where on the screen, from the top left (0, 0) to the bottom right (1, 1).</summary>
    public Vector2 Position = new(0.5f, 0.1f);
    /// <summary>Which point of the text sits at <see cref="Position"/>: (0, 0) its top left, (0.5, 0.5) its centre.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>Text height in pixels on a 720-pixel-high screen; it scales with the screen.</summary>
    public float Size = 32f;
    public Color Color = Color.White;
}
