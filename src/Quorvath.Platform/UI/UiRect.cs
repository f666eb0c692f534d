using System.Numerics;

namespace Quorvath.Platform.UI;

/// <summary>
/// Where a UI object sits inside its parent's rectangle: anchors (fractions of the parent, 0,0 bottom left,
/// 1,1 top right), a pivot (fraction of its own rectangle), a position of the pivot from the anchors, and a
/// size that is added to the span between the anchors (so with both anchors at one point it is the size, and
/// with anchors 0,0 to 1,1 a size of -20,-20 insets the rectangle 10 units from each edge). Units are canvas
/// units, y up. The parent is the nearest ancestor with a UiRect, else the canvas.
/// </summary>
[SingleOnObject]
public sealed class UiRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>The pivot's distance from its anchor point.</summary>
    public Vector2 Position;
    /// <summary>Size beyond the span between the anchors.</summary>
    public Vector2 Size = new(100, 100);

    /// <summary>
    /// Drawn scale about the pivot, inherited by children; does not change the layout (pops, bounces). An
    /// animation rig on the same object multiplies its UI curves in: scale, alpha, and offset added.
    /// </summary>
    public Vector2 Scale = Vector2.One;
    /// <summary>Drawn displacement, inherited by children; does not change the layout (rising numbers, shakes).</summary>
    public Vector2 Offset;
    /// <summary>Opacity, multiplied down the tree (fades).</summary>
    public float Alpha = 1f;
    /// <summary>Children are drawn and hit only inside this rectangle.</summary>
    public bool Clip;
    /// <summary>A list layout on the parent leaves this child where it is.</summary>
    public bool IgnoreLayout;
    /// <summary>On a screen canvas: world panels (fighters' hubs) and banners are moved off this rectangle while it shows.</summary>
    public bool KeepClear;

    /// <summary>The rectangle the last layout gave it, in canvas units.</summary>
    public UiBox Rect { get { EnsureLaidOut(); return _rect; } internal set => _rect = value; }

    /// <summary>The rectangle as drawn (after the scales and offsets of it and its parents).</summary>
    public UiBox Visual { get { EnsureLaidOut(); return _visual; } internal set => _visual = value; }

    /// <summary>The parent's rectangle in the last layout.</summary>
    public UiBox ParentRect { get { EnsureLaidOut(); return _parentRect; } internal set => _parentRect = value; }

    /// <summary>The canvas that laid it out last; null before its first layout or when under no canvas.</summary>
    public UiCanvas? Canvas { get; internal set; }

    /// <summary>Opacity including every parent's, from the last layout.</summary>
    public float EffectiveAlpha { get; internal set; } = 1f;

    public bool IsLaidOut => Canvas is not null;

    /// <summary>Width: from the last layout, else what the fields say when the anchors meet (templates).</summary>
    public float Width => IsLaidOutNow() ? _rect.Width : Size.X;
    public float Height => IsLaidOutNow() ? _rect.Height : Size.Y;

    private UiBox _rect, _visual, _parentRect;
    private long _layoutAsked = -1;

    private bool IsLaidOutNow()
    {
        EnsureLaidOut();
        return IsLaidOut;
    }

    // A screen reading a rect in OnStart (before the frame's first UI layout) gets it laid out on the spot,
    // at most once a frame, so rects under no canvas do not trigger a layout on every read.
    private void EnsureLaidOut()
    {
        if (Canvas is not null || UiToolkit.InLayout || Object.Host is not { } host || !Object.ActiveInHierarchy) return;
        var frame = host.Clock.FrameCount;
        if (_layoutAsked == frame) return;
        _layoutAsked = frame;
        host.GetSystem<UiToolkit>().LayoutNow();
    }

    /// <summary>The rectangle this rect takes inside <paramref name="parent"/>.</summary>
    public UiBox ComputeIn(UiBox parent)
    {
        var aMin = parent.PointAt(AnchorMin);
        var aMax = parent.PointAt(AnchorMax);
        var size = aMax - aMin + Size;
        var pivotPoint = aMin + (aMax - aMin) * Pivot + Position;
        var min = pivotPoint - size * Pivot;
        return new UiBox(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>Sets position and size so the rect covers <paramref name="box"/> inside <paramref name="parent"/>; anchors and pivot stay.</summary>
    public void PlaceIn(UiBox parent, UiBox box)
    {
        var aMin = parent.PointAt(AnchorMin);
        var aMax = parent.PointAt(AnchorMax);
        Size = box.Size - (aMax - aMin);
        Position = box.Min + box.Size * Pivot - (aMin + (aMax - aMin) * Pivot);
    }

    /// <summary>Sets the size field so the rectangle gets this width and height in its current parent.</summary>
    public void SetRectSize(Vector2 size)
    {
        var span = (AnchorMax - AnchorMin) * ParentRect.Size;
        Size = size - span;
    }

    /// <summary>
    /// The pivot in window pixels (origin top left, like the pointer) on a screen canvas. Setting it moves the
    /// rect there, e.g. a damage number over a fighter's screen point.
    /// </summary>
    public Vector2 ScreenPosition
    {
        get
        {
            var c = Canvas;
            var p = Rect.Min + Rect.Size * Pivot;
            return c is null ? p : c.CanvasToScreen(p);
        }
        set
        {
            var c = Canvas ?? UiCanvas.Owning(Object);
            if (c is null) { Log.Error($"UI: '{Object.HierarchyPath}' is under no canvas; its screen position was not set."); return; }
            var parent = IsLaidOutNow() ? _parentRect : c.ParentRectFor(this);
            var target = c.ScreenToCanvas(value);
            var aMin = parent.PointAt(AnchorMin);
            var aMax = parent.PointAt(AnchorMax);
            Position = target - (aMin + (aMax - aMin) * Pivot);
        }
    }

    /// <summary>Shows or hides the object, for handlers bound in layouts (a toggle showing a panel).</summary>
    public void SetVisible(bool visible) => Object.SetActive(visible);

    // ---- sibling cache: the layout asks each frame, so the lookups happen once per component change ----

    private int _cachedCount = -1;
    internal UiListLayout? List;
    internal UiImage? Image;
    internal UiText? Text;
    internal UiSelectable? Selectable;
    internal UiScrollView? Scroll;
    internal IUiPointerHandler? PointerHandler;
    internal UiCanvas? OwnCanvas;
    internal Animation.AnimationRig? Rig;
    internal UiScrollView? ScrollOwner;

    internal void RefreshSiblings()
    {
        var comps = Object.Components;
        if (comps.Count == _cachedCount && !StaleCache()) return;
        _cachedCount = comps.Count;
        List = null; Image = null; Text = null; Selectable = null; Scroll = null; PointerHandler = null; OwnCanvas = null; Rig = null;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case UiListLayout l: List ??= l; break;
                case UiImage im: Image ??= im; break;
                case UiText t: Text ??= t; break;
                case UiCanvas cv: OwnCanvas ??= cv; break;
                case Animation.AnimationRig rig: Rig ??= rig; break;
            }
            if (comps[i] is UiSelectable s) Selectable ??= s;
            if (comps[i] is UiScrollView sv) Scroll ??= sv;
            if (comps[i] is IUiPointerHandler h) PointerHandler ??= h;
        }
    }

    private bool StaleCache() =>
        (List?.IsDestroyed ?? false) || (Image?.IsDestroyed ?? false) || (Text?.IsDestroyed ?? false) ||
        (Selectable?.IsDestroyed ?? false) || (Scroll?.IsDestroyed ?? false) || (OwnCanvas?.IsDestroyed ?? false) ||
        (Rig?.IsDestroyed ?? false) ||
        (PointerHandler is Component pc && pc.IsDestroyed);

    // Layout bookkeeping.
    internal Vector2 LookScale = Vector2.One;
    internal int DrawIndex = -1;

    protected override void OnDeactivate()
    {
        Canvas = null;
        DrawIndex = -1;
    }
}
