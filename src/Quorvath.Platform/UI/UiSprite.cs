namespace Quorvath.Platform.UI;

/// <summary>Icons the renderer draws from shapes, so content needs no image files for them.</summary>
public enum UiIcon
{
    None,
    Circle, Ring, Square, Diamond, Star, Plus, Cross, Check, Lock, Bolt, Shield, Fist, Orb, Burst, Dash, Pause,
    ArrowUp, ArrowDown, ArrowLeft, ArrowRight, Question,
}

/// <summary>
/// A picture for images and buttons: a built-in icon, or a PNG file beside the asset (<see cref="Image"/> is
/// its resource path without the extension), optionally a region of it.
/// </summary>
public sealed class UiSprite : Asset
{
    public UiIcon Icon = UiIcon.None;
    /// <summary>Resource path of a .png file, e.g. "UI/Icons/attack".</summary>
    public string Image = "";
    /// <summary>Part of the image in pixels: x, y (from the top left), width, height; all zero for the whole image.</summary>
    public System.Numerics.Vector4 Region;
    /// <summary>Width over height, used to keep the aspect when the image is not loaded (headless) or for icons.</summary>
    public float Aspect = 1f;

    public override IEnumerable<string> Validate()
    {
        if (Icon == UiIcon.None && string.IsNullOrWhiteSpace(Image)) yield return "give an Icon or an Image";
        if (Aspect <= 0) yield return "Aspect must be positive";
    }
}

/// <summary>A TrueType font file beside the asset (resource path of the .ttf without the extension). Texts without one use the program's font.</summary>
public sealed class UiTypeface : Asset
{
    public string File = "";

    public override IEnumerable<string> Validate()
    {
        if (string.IsNullOrWhiteSpace(File)) yield return "File: name the .ttf file";
    }
}
