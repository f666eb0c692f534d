using System.Numerics;

namespace Quorvath.Platform.UI;

public enum UiListDirection
{
    /// <summary>First child at the top, the next below it.</summary>
    Vertical,
    /// <summary>First child at the left, the next to its right.</summary>
    Horizontal,
}

public enum UiListAlign { Start, Center, End }

[Serializable]
public sealed class UiPadding
{
    public float Left, Right, Top, Bottom;
}

/// <summary>
/// Stacks the active children that have a UiRect, in child order, each keeping its own size along the list.
/// Across the list they are stretched to the inner width (<see cref="StretchChildren"/>) or aligned. With
/// <see cref="FitContent"/> the list's own length follows its children (the content of a scroll view).
/// The list writes its children's anchors, position and size, so code reads where an item landed from its rect.
/// </summary>
[SingleOnObject]
public sealed class UiListLayout : Component
{
    public UiListDirection Direction = UiListDirection.Vertical;
    public float Spacing;
    public UiPadding Padding = new();
    public bool StretchChildren = true;
    /// <summary>Placement across the list when children are not stretched.</summary>
    public UiListAlign Align = UiListAlign.Center;
    public bool FitContent;

    private bool Vertical => Direction == UiListDirection.Vertical;

    /// <summary>Length the children need along the list, padding included.</summary>
    internal float ContentLength()
    {
        var total = Vertical ? Padding.Top + Padding.Bottom : Padding.Left + Padding.Right;
        var n = 0;
        var children = Node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (Item(children[i]) is not { } r) continue;
            total += Vertical ? r.Size.Y : r.Size.X;
            n++;
        }
        return total + Math.Max(0, n - 1) * Spacing;
    }

    /// <summary>Sets the list's own size field so its rectangle fits the content along the list.</summary>
    internal void FitOwn(UiRect own, UiBox parent)
    {
        var len = ContentLength();
        if (Vertical) own.Size.Y = len - (own.AnchorMax.Y - own.AnchorMin.Y) * parent.Height;
        else own.Size.X = len - (own.AnchorMax.X - own.AnchorMin.X) * parent.Width;
    }

    /// <summary>Places the children inside <paramref name="box"/> (the list's own rectangle).</summary>
    internal void Arrange(UiBox box)
    {
        var children = Node.Children;
        var cursor = Vertical ? box.Top - Padding.Top : box.Left + Padding.Left;
        for (var i = 0; i < children.Count; i++)
        {
            if (Item(children[i]) is not { } r) continue;
            if (Vertical)
            {
                var h = r.Size.Y;
                float x, w;
                if (StretchChildren) { x = box.Left + Padding.Left; w = box.Width - Padding.Left - Padding.Right; }
                else
                {
                    w = r.Size.X;
                    var inner = box.Width - Padding.Left - Padding.Right;
                    x = box.Left + Padding.Left + Align switch { UiListAlign.Start => 0, UiListAlign.End => inner - w, _ => (inner - w) * 0.5f };
                }
                // Anchored to the top left (stretched across when asked), so positions do not depend on the list's height.
                r.AnchorMin = new Vector2(0, 1);
                r.AnchorMax = new Vector2(StretchChildren ? 1 : 0, 1);
                r.PlaceIn(box, new UiBox(x, cursor - h, w, h));
                cursor -= h + Spacing;
            }
            else
            {
                var w = r.Size.X;
                float y, h;
                if (StretchChildren) { y = box.Bottom + Padding.Bottom; h = box.Height - Padding.Top - Padding.Bottom; }
                else
                {
                    h = r.Size.Y;
                    var inner = box.Height - Padding.Top - Padding.Bottom;
                    y = box.Top - Padding.Top - h - Align switch { UiListAlign.Start => 0, UiListAlign.End => inner - h, _ => (inner - h) * 0.5f };
                }
                r.AnchorMin = new Vector2(0, StretchChildren ? 0 : 1);
                r.AnchorMax = new Vector2(0, 1);
                r.PlaceIn(box, new UiBox(cursor, y, w, h));
                cursor += w + Spacing;
            }
        }
    }

    private static UiRect? Item(SceneNode child)
    {
        var o = child.Object;
        if (!o.ActiveSelf || o.IsDestroyed) return null;
        var r = o.GetComponent<UiRect>();
        return r is null || r.IgnoreLayout ? null : r;
    }
}
