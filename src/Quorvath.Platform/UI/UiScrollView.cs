using System.Numerics;

namespace Quorvath.Platform.UI;

/// <summary>
/// Shows part of a larger <see cref="Content"/> (a child of the viewport) and moves it by dragging, the wheel,
/// Page Up / Page Down / Home / End, and by following the focus. The normalized position runs from 0 to 1:
/// vertically 1 is the top, horizontally 0 is the left. The content never leaves the viewport's edges.
/// </summary>
public sealed class UiScrollView : Component, IUiPointerHandler, IContentValidated
{
    public UiRect? Content;
    /// <summary>The visible area; none means this object's own rectangle. It clips what it shows.</summary>
    public UiRect? Viewport;
    public bool Horizontal;
    public bool Vertical = true;
    /// <summary>Canvas units per wheel notch.</summary>
    public float WheelStep = 60;
    /// <summary>Keeps moving after a drag, slowing down.</summary>
    public bool Inertia = true;
    /// <summary>Fraction of the speed kept after one second of coasting.</summary>
    public float DecelerationRate = 0.135f;
    /// <summary>Scrolls so a widget inside that gets focus is in view.</summary>
    public bool FollowFocus = true;
    /// <summary>Called once per frame in which the position changed, with the normalized position (a method taking a Vector2 gets it).</summary>
    public UiHandler? OnValueChanged;

    public event Action<Vector2>? ValueChanged;

    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _lastReported = new(float.NaN);
    private Vector2? _pendingNormalized;

    public UiRect? ViewportRect => Viewport ?? GetComponent<UiRect>();

    /// <summary>Scroll position, 0 to 1 on each axis. Setting it moves the content at the next layout.</summary>
    public Vector2 NormalizedPosition
    {
        get => _pendingNormalized ?? Measure();
        set => _pendingNormalized = new Vector2(MathUtil.Clamp01(value.X), MathUtil.Clamp01(value.Y));
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = NormalizedPosition with { Y = value };
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = NormalizedPosition with { X = value };
    }

    /// <summary>For handlers bound in layouts.</summary>
    public void SetVerticalPosition(float value) => VerticalNormalizedPosition = value;

    public bool IsDragging => _dragging;

    private Vector2 Measure()
    {
        if (Content is not { IsLaidOut: true } c || ViewportRect is not { IsLaidOut: true } v) return new Vector2(0, 1);
        return Normalized(c.Rect, v.Rect);
    }

    private static Vector2 Normalized(UiBox content, UiBox view)
    {
        var hiddenX = content.Width - view.Width;
        var hiddenY = content.Height - view.Height;
        var x = hiddenX > 0.001f ? MathUtil.Clamp01((view.Left - content.Left) / hiddenX) : 0f;
        var y = hiddenY > 0.001f ? MathUtil.Clamp01((view.Bottom - content.Bottom) / hiddenY) : 1f;
        return new Vector2(x, y);
    }

    /// <summary>Moves the content by a delta in canvas units (positive y shows what lies further down).</summary>
    public void ScrollBy(Vector2 delta)
    {
        if (Content is null) return;
        _pendingNormalized = null;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        Content.Position += delta;
    }

    /// <summary>Scrolls the least so <paramref name="target"/> (a rect inside the content) is in view.</summary>
    public void ScrollIntoView(UiRect target)
    {
        if (Content is not { IsLaidOut: true } || ViewportRect is not { IsLaidOut: true } v || !target.IsLaidOut) return;
        var view = v.Rect;
        var t = target.Rect;
        var d = Vector2.Zero;
        if (Vertical)
        {
            if (t.Top > view.Top) d.Y = view.Top - t.Top;
            else if (t.Bottom < view.Bottom) d.Y = view.Bottom - t.Bottom;
        }
        if (Horizontal)
        {
            if (t.Left < view.Left) d.X = view.Left - t.Left;
            else if (t.Right > view.Right) d.X = view.Right - t.Right;
        }
        if (d != Vector2.Zero) ScrollBy(d);
    }

    // ---- called by the layout when it reaches the content ----

    /// <summary>Applies a pending normalized position and keeps the content inside the viewport's edges.</summary>
    internal UiBox ClampContent(UiRect content, UiBox box)
    {
        if (ViewportRect is not { } vr) return box;
        var view = vr.Rect;
        var shift = Vector2.Zero;
        if (_pendingNormalized is { } n)
        {
            _pendingNormalized = null;
            if (Horizontal && box.Width > view.Width) shift.X = view.Left - n.X * (box.Width - view.Width) - box.Left;
            if (Vertical && box.Height > view.Height) shift.Y = view.Bottom - n.Y * (box.Height - view.Height) - box.Bottom;
            box = box with { X = box.X + shift.X, Y = box.Y + shift.Y };
        }
        var fix = Vector2.Zero;
        // Content shorter than the viewport rests at the start (top, left); longer content may not show a gap.
        if (box.Height <= view.Height) fix.Y = view.Top - box.Top;
        else if (box.Top < view.Top) fix.Y = view.Top - box.Top;
        else if (box.Bottom > view.Bottom) fix.Y = view.Bottom - box.Bottom;
        if (box.Width <= view.Width) fix.X = view.Left - box.Left;
        else if (box.Left > view.Left) fix.X = view.Left - box.Left;
        else if (box.Right < view.Right) fix.X = view.Right - box.Right;
        if (!Vertical) fix.Y = 0;
        if (!Horizontal) fix.X = 0;
        if (fix.X != 0 && MathF.Sign(fix.X) != MathF.Sign(_velocity.X)) _velocity.X = 0;
        if (fix.Y != 0 && MathF.Sign(fix.Y) != MathF.Sign(_velocity.Y)) _velocity.Y = 0;
        shift += fix;
        if (shift == Vector2.Zero) return box;
        content.Position += shift;
        return box with { X = box.X + fix.X, Y = box.Y + fix.Y };
    }

    /// <summary>Coasting after a drag, and the change handler; once per frame from the toolkit.</summary>
    internal void Tick(float unscaledDelta)
    {
        if (!_dragging && Inertia && _velocity != Vector2.Zero && Content is not null)
        {
            Content.Position += _velocity * unscaledDelta;
            _velocity *= MathF.Pow(DecelerationRate, unscaledDelta);
            if (_velocity.LengthSquared() < 1f) _velocity = Vector2.Zero;
        }
    }

    internal void ReportIfChanged()
    {
        if (_pendingNormalized is not null) return;
        var now = Measure();
        if (now == _lastReported) return;
        var first = float.IsNaN(_lastReported.X);
        _lastReported = now;
        if (first) return; // the first layout is where it starts, not a change
        OnValueChanged?.Invoke(this, nameof(OnValueChanged), UiValue.Of(now));
        if (ValueChanged is { } handlers)
        {
            try { handlers(now); }
            catch (Exception e) { Host.ReportFault(this, "ValueChanged", e); }
        }
    }

    /// <summary>Wheel notches (positive = away from the user = towards the top).</summary>
    internal void Wheel(float notches)
    {
        _velocity = Vector2.Zero;
        if (Vertical) ScrollBy(new Vector2(0, -notches * WheelStep));
        else ScrollBy(new Vector2(notches * WheelStep, 0));
    }

    /// <summary>Page Up / Page Down / Home / End.</summary>
    internal void Page(int pages)
    {
        if (ViewportRect is not { IsLaidOut: true } v) return;
        _velocity = Vector2.Zero;
        if (Vertical) ScrollBy(new Vector2(0, pages * v.Rect.Height * 0.9f));
        else ScrollBy(new Vector2(pages * v.Rect.Width * 0.9f, 0));
    }

    internal void ToEnd(bool end)
    {
        _velocity = Vector2.Zero;
        var n = NormalizedPosition;
        NormalizedPosition = Vertical ? n with { Y = end ? 0 : 1 } : n with { X = end ? 1 : 0 };
    }

    // ---- pointer ----

    public bool AcceptsPointer => IsActiveAndEnabled && Content is not null;
    public bool YieldsDrag => false;

    public void OnPointerDown(in UiPointerEvent e)
    {
        _dragging = true;
        _velocity = Vector2.Zero;
        _pendingNormalized = null;
    }

    public void OnPointerDrag(in UiPointerEvent e)
    {
        if (!_dragging) return;
        var d = e.Delta;
        ScrollBy(d);
        var dt = Engine.Clock.UnscaledDeltaTime;
        if (dt > 0)
        {
            var v = new Vector2(Horizontal ? d.X : 0, Vertical ? d.Y : 0) / dt;
            _velocity = Vector2.Lerp(_velocity, v, 0.5f);
        }
    }

    public void OnPointerUp(in UiPointerEvent e)
    {
        _dragging = false;
        if (!Inertia) _velocity = Vector2.Zero;
    }

    public void OnPointerCancel()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    protected override void OnStart()
    {
        if (Content is not null) Content.ScrollOwner = this;
        if (ViewportRect is { } v) v.Clip = true;
    }

    protected override void OnDeactivate()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    public IEnumerable<string> ValidateContent()
    {
        if (Content is null) { yield return "Content: name the content rect (a child of the viewport)"; yield break; }
        var view = Viewport ?? GetComponent<UiRect>();
        if (view is null) yield return "needs a UiRect on its object or a Viewport";
        else if (Content.Object.Parent != view.Object) yield return $"Content '{Content.Object.Name}' must be a child of the viewport '{view.Object.Name}'";
        if (OnValueChanged is not null)
            foreach (var p in OnValueChanged.Check(this, nameof(OnValueChanged), UiValueKind.Vector2)) yield return p;
    }
}
