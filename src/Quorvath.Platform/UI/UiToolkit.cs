using System.Numerics;

namespace Quorvath.Platform.UI;

/// <summary>
/// The UI of one scene: its canvases, their layout, the focused widget, and pointer, key and pad input for
/// widgets. Input is handled before the components' OnFrame (after the pending OnStarts), so a click's handler
/// runs before the frame's game logic; the layout runs again after OnLateFrame for drawing.
/// </summary>
public sealed partial class UiToolkit : EngineSystem
{
    private readonly List<UiCanvas> _canvases = new();
    private readonly List<UiScrollView> _scrollViews = new();
    private readonly List<UiScrollView> _reporting = new();
    private int _nextOrder;
    private long _lookFrame = -1;

    // The display's own metrics: the window's fonts, or the estimate headless.
    private IUiTextMeasurer TextMeasurer => Host.Services.Display.TextMeasurer;

    /// <summary>The running scene's toolkit, or null when no scene runs.</summary>
    public static UiToolkit? Current => Engine.Host?.GetSystem<UiToolkit>();

    /// <summary>Active canvases in drawing order (sorting order, then the order they became active).</summary>
    public IReadOnlyList<UiCanvas> Canvases => _canvases;

    protected internal override void BeforeFrame()
    {
        Layout();
        ProcessPointer();
        ProcessNavigation();
    }

    protected internal override void AfterLateFrame()
    {
        var dt = Host.Clock.UnscaledDeltaTime;
        foreach (var sv in _scrollViews) sv.Tick(dt);
        Layout();
        // Handlers may lay out again (which refills the list), so they run over a copy.
        _reporting.Clear();
        _reporting.AddRange(_scrollViews);
        foreach (var sv in _reporting)
            if (sv.IsActiveAndEnabled) sv.ReportIfChanged();
        FollowFocusIfPending();
    }

    protected internal override void SceneLoaded(string name)
    {
        KeysSuspended = false;
        if (_capture is Component c && c.IsDestroyed) _capture = null;
        if (Focused is { IsDestroyed: true }) Focused = null;
    }

    internal void AddCanvas(UiCanvas c)
    {
        if (_canvases.Contains(c)) return;
        c.Order = _nextOrder++;
        _canvases.Add(c);
    }

    internal void RemoveCanvas(UiCanvas c) => _canvases.Remove(c);

    // Insertion sort: the list is short, nearly always sorted, and must not allocate.
    private void SortCanvases()
    {
        for (var i = 1; i < _canvases.Count; i++)
        {
            var x = _canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(x, _canvases[j])) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = x;
        }
    }

    private static bool Before(UiCanvas a, UiCanvas b) => a.SortingOrder < b.SortingOrder || (a.SortingOrder == b.SortingOrder && a.Order < b.Order);

    // ---- layout ----

    /// <summary>Lays out every canvas now (rects are otherwise updated before OnFrame and after OnLateFrame).</summary>
    public void LayoutNow() => Layout();

    /// <summary>True while a layout runs (rect reads inside it must not start another).</summary>
    internal static bool InLayout { get; private set; }

    [ResetsRunState]
    private static void ResetRunState() => InLayout = false;

    private void Layout()
    {
        if (InLayout) return;
        InLayout = true;
        try { LayoutAll(); }
        finally { InLayout = false; }
    }

    private void LayoutAll()
    {
        SortCanvases();
        var display = Host.Services.Display;
        var frame = Host.Clock.FrameCount;
        var dt = frame != _lookFrame ? Host.Clock.UnscaledDeltaTime : 0f;
        _lookFrame = frame;
        _scrollViews.Clear();
        for (var i = 0; i < _canvases.Count; i++) LayoutCanvas(_canvases[i], display.WindowWidth, display.WindowHeight, dt);
        if (display.WindowWidth > 0 && display.WindowHeight > 0) PlaceWorldCanvases(display.WindowWidth, display.WindowHeight);
    }

    private void LayoutCanvas(UiCanvas canvas, int width, int height, float lookDelta)
    {
        canvas.ElementList.Clear();
        UiBox root;
        var ownRect = canvas.GetComponent<UiRect>();
        if (canvas.IsScreen)
        {
            if (width <= 0 || height <= 0) return;
            var refSize = Vector2.Max(canvas.ReferenceSize, Vector2.One);
            // Blend width and height matching in log space, so halfway between them is a fair compromise.
            var logW = MathF.Log2(width / refSize.X);
            var logH = MathF.Log2(height / refSize.Y);
            var scale = MathF.Pow(2, logW + (logH - logW) * MathUtil.Clamp01(canvas.MatchHeight));
            canvas.PixelScale = scale;
            canvas.ScreenHeight = height;
            root = new UiBox(0, 0, width / scale, height / scale);
        }
        else
        {
            var pivot = ownRect?.Pivot ?? new Vector2(0.5f);
            var size = canvas.ReferenceSize;
            root = new UiBox(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
            canvas.PixelScale = 1f;
            canvas.ScreenHeight = 0;
        }
        canvas.Bounds = root;
        var xf = UiXform.Identity;
        var alpha = 1f;
        if (ownRect is not null)
        {
            ownRect.RefreshSiblings();
            ownRect.Selectable?.ApplyLook(lookDelta);
            ownRect.ParentRect = root;
            ownRect.Rect = root;
            ownRect.Canvas = canvas;
            var anim = Curves(ownRect);
            xf = xf.Then(root.Min + root.Size * ownRect.Pivot, ownRect.Scale * ownRect.LookScale * anim.Scale, ownRect.Offset + anim.Offset);
            alpha = ownRect.Alpha * anim.Alpha;
            ownRect.EffectiveAlpha = alpha;
            ownRect.Visual = xf.Apply(root);
            ownRect.Text?.LayoutLines(root.Width, TextMeasurer);
            AddElement(canvas, ownRect, xf, default, false, alpha);
            ownRect.List?.Arrange(root);
        }
        VisitChildren(canvas, canvas.Object, root, xf, alpha, default, false, lookDelta);
    }

    private void VisitChildren(UiCanvas canvas, SceneObject parent, UiBox parentBox, UiXform xf, float alpha, UiBox clip, bool clipped, float lookDelta)
    {
        var children = parent.Node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var o = children[i].Object;
            if (!o.ActiveSelf || o.IsDestroyed) continue;
            var r = o.GetComponent<UiRect>();
            if (r is null)
            {
                // Objects without a rect pass their parent's rectangle on; a canvas inside is its own root.
                if (o.GetComponent<UiCanvas>() is null) VisitChildren(canvas, o, parentBox, xf, alpha, clip, clipped, lookDelta);
                continue;
            }
            r.RefreshSiblings();
            if (r.OwnCanvas is not null) continue;
            VisitRect(canvas, r, parentBox, xf, alpha, clip, clipped, lookDelta);
        }
    }

    private void VisitRect(UiCanvas canvas, UiRect r, UiBox parentBox, UiXform xf, float alpha, UiBox clip, bool clipped, float lookDelta)
    {
        r.Selectable?.ApplyLook(lookDelta);
        if (r.Selectable is UiSlider slider) slider.ShowValue();
        else if (r.Selectable is UiToggle toggle) toggle.ShowState();
        var list = r.List is { Enabled: true } l ? l : null;
        if (list is { FitContent: true }) list.FitOwn(r, parentBox);
        var box = r.ComputeIn(parentBox);
        if (r.ScrollOwner is { } owner && owner.Content == r && owner.IsActiveAndEnabled) box = owner.ClampContent(r, box);
        r.ParentRect = parentBox;
        r.Rect = box;
        r.Canvas = canvas;
        var anim = Curves(r);
        var cxf = xf.Then(box.Min + box.Size * r.Pivot, r.Scale * r.LookScale * anim.Scale, r.Offset + anim.Offset);
        var a = alpha * r.Alpha * anim.Alpha;
        r.EffectiveAlpha = a;
        r.Visual = cxf.Apply(box);
        if (r.Text is { Enabled: true } text) text.LayoutLines(box.Width, TextMeasurer);
        AddElement(canvas, r, cxf, clip, clipped, a);
        if (r.Scroll is { } sv && sv.IsActiveAndEnabled)
        {
            if (sv.Content is { } content) content.ScrollOwner = sv;
            _scrollViews.Add(sv);
            (sv.Viewport ?? r).Clip = true;
        }
        if (r.Clip)
        {
            clip = clipped ? clip.Intersect(r.Visual) : r.Visual;
            clipped = true;
        }
        list?.Arrange(box);
        VisitChildren(canvas, r.Object, box, cxf, a, clip, clipped, lookDelta);
    }

    // A banner's pop and fade, a number's rise: the UI curves of the rig on the element's own object.
    private static Animation.UiCurves Curves(UiRect r) =>
        r.Rig is { IsActiveAndEnabled: true } rig ? rig.SampleUi() : Animation.UiCurves.Identity;

    private static void AddElement(UiCanvas canvas, UiRect r, UiXform xf, UiBox clip, bool clipped, float alpha)
    {
        var hit = r.Image is { Enabled: true, RaycastTarget: true } || r.Text is { Enabled: true, RaycastTarget: true } || r.PointerHandler is not null;
        r.DrawIndex = canvas.ElementList.Count;
        canvas.ElementList.Add(new UiElement(r, xf, clip, clipped, alpha, hit));
    }
}
