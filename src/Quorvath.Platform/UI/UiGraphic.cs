namespace Quorvath.Platform.UI;

/// <summary>Something a UI object draws in its rectangle: an image or a text.</summary>
public abstract class UiGraphic : Component
{
    public Color Color = Color.White;
    /// <summary>The pointer lands on it (and not on what lies below).</summary>
    public bool RaycastTarget = true;

    /// <summary>Multiplied into <see cref="Color"/> by a button or toggle on the same object for its current look.</summary>
    public Color StateTint { get; internal set; } = Color.White;

    /// <summary>The colour to draw with, including the look tint and the opacity of the element.</summary>
    public Color DrawColor(float alpha)
    {
        var c = Color * StateTint;
        return c with { A = c.A * alpha };
    }
}
