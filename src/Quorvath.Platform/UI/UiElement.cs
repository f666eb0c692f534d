using System.Numerics;

namespace Quorvath.Platform.UI;

/// <summary>One laid-out UI object of a canvas, in drawing order: what the renderer draws and the pointer hits.</summary>
public readonly struct UiElement
{
    private readonly UiXform _xform;

    internal UiElement(UiRect rect, UiXform xform, UiBox clip, bool clipped, float alpha, bool hitTarget)
    {
        Rect = rect; _xform = xform; Visual = xform.Apply(rect.Rect); ClipBox = clip; Clipped = clipped; Alpha = alpha; HitTarget = hitTarget;
    }

    public UiRect Rect { get; }
    /// <summary>The rectangle as drawn, in canvas units.</summary>
    public UiBox Visual { get; }
    /// <summary>Drawing and hits are limited to this box when <see cref="Clipped"/>.</summary>
    public UiBox ClipBox { get; }
    public bool Clipped { get; }
    /// <summary>Opacity with every parent's.</summary>
    public float Alpha { get; }
    /// <summary>The pointer can land on it (a raycast graphic or a pointer widget).</summary>
    public bool HitTarget { get; }

    /// <summary>How much the drawn element is scaled against its layout (text sizes, line positions).</summary>
    public Vector2 DrawScale => _xform.Scale;

    /// <summary>A point of the layout rectangle (e.g. a text line's origin) where it is drawn.</summary>
    public Vector2 ToDrawn(Vector2 layoutPoint) => _xform.Apply(layoutPoint);

    public UiImage? Image => Rect.Image is { Enabled: true } i ? i : null;
    public UiText? Text => Rect.Text is { Enabled: true } t ? t : null;

    /// <summary>Whether a canvas point lies on the drawn element (inside its clip).</summary>
    public bool Hits(Vector2 p) => Visual.Contains(p) && (!Clipped || ClipBox.Contains(p));
}
