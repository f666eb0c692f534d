namespace Quorvath.Platform.UI;

public enum UiShape
{
    /// <summary>Fills the rectangle.</summary>
    Rectangle,
    /// <summary>Rectangle with rounded corners of <see cref="UiImage.CornerRadius"/>.</summary>
    Rounded,
    /// <summary>An ellipse inside the rectangle.</summary>
    Ellipse,
    /// <summary>Only an outline of <see cref="UiImage.BorderWidth"/> (rounded by <see cref="UiImage.CornerRadius"/>).</summary>
    Frame,
}

public enum UiFill
{
    None,
    /// <summary>Shows the left part (or right, with <see cref="UiImage.FillFromEnd"/>), as bars do.</summary>
    Horizontal,
    /// <summary>Shows the bottom part (or top, with <see cref="UiImage.FillFromEnd"/>).</summary>
    Vertical,
}

/// <summary>A filled shape, a sprite or a built-in icon in the object's rectangle, with an optional fill amount for bars.</summary>
public sealed class UiImage : UiGraphic
{
    public UiShape Shape = UiShape.Rectangle;
    public float CornerRadius = 8;
    public float BorderWidth = 3;
    /// <summary>Drawn over the shape, tinted with <see cref="UiGraphic.Color"/>; with no shape drawn when <see cref="ShowShape"/> is false.</summary>
    public UiSprite? Sprite;
    /// <summary>Whether the shape is drawn under the sprite (off: an icon on its own).</summary>
    public bool ShowShape = true;
    /// <summary>Keeps the sprite's width to height ratio inside the rectangle.</summary>
    public bool PreserveAspect = true;
    public UiFill Fill = UiFill.None;
    /// <summary>Part shown, 0 to 1 (health, energy and experience bars).</summary>
    public float FillAmount = 1f;
    public bool FillFromEnd;

    /// <summary>The part of the element's drawn rectangle the fill shows.</summary>
    public UiBox FilledBox(UiBox box)
    {
        var f = MathUtil.Clamp01(FillAmount);
        return Fill switch
        {
            UiFill.Horizontal => FillFromEnd ? new UiBox(box.Right - box.Width * f, box.Y, box.Width * f, box.Height) : box with { Width = box.Width * f },
            UiFill.Vertical => FillFromEnd ? new UiBox(box.X, box.Top - box.Height * f, box.Width, box.Height * f) : box with { Height = box.Height * f },
            _ => box,
        };
    }

    /// <summary>For handlers bound in layouts.</summary>
    public void SetFillAmount(float amount) => FillAmount = MathUtil.Clamp01(amount);

    public void SetColor(string hex)
    {
        if (Platform.Color.TryParseHex(hex, out var c)) Color = c;
        else Log.Error($"UI: '{hex}' is not a colour (#RRGGBB or #RRGGBBAA).");
    }
}
