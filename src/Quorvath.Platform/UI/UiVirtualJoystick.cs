using System.Numerics;

namespace Quorvath.Platform.UI;

/// <summary>
/// An on-screen stick for mouse and touch: pressing inside its rectangle and dragging sets two named axes of
/// the input device (by default "Mobile Horizontal" and "Mobile Vertical") from -1 to 1; releasing returns
/// them to 0. <see cref="Knob"/> is drawn where the stick points.
/// </summary>
public sealed class UiVirtualJoystick : Component, IUiPointerHandler
{
    public string HorizontalAxis = "Mobile Horizontal";
    public string VerticalAxis = "Mobile Vertical";
    /// <summary>Canvas units from the centre to full deflection; 0 means half the rectangle's smaller side.</summary>
    public float Radius;
    /// <summary>Deflections shorter than this fraction read as zero.</summary>
    public float DeadZone = 0.1f;
    public UiRect? Knob;
    /// <summary>The stick's centre moves to where the press lands (inside the rectangle) instead of staying in the middle.</summary>
    public bool CentreOnPress;

    /// <summary>The deflection being sent, each axis -1 to 1.</summary>
    public Vector2 Value { get; private set; }

    public bool IsHeld { get; private set; }

    private Vector2 _centre;
    private UiRect? _rect;

    private float EffectiveRadius(UiBox box) => Radius > 0 ? Radius : MathF.Max(1f, MathF.Min(box.Width, box.Height) * 0.5f);

    public bool AcceptsPointer => IsActiveAndEnabled;
    public bool YieldsDrag => false;

    public void OnPointerDown(in UiPointerEvent e)
    {
        _rect ??= GetComponent<UiRect>();
        if (_rect is null) return;
        IsHeld = true;
        _centre = CentreOnPress ? e.Position : _rect.Visual.Center;
        Follow(e.Position);
    }

    public void OnPointerDrag(in UiPointerEvent e)
    {
        if (IsHeld) Follow(e.Position);
    }

    public void OnPointerUp(in UiPointerEvent e) => Release();

    public void OnPointerCancel() => Release();

    private void Follow(Vector2 p)
    {
        var r = EffectiveRadius(_rect!.Visual);
        var v = (p - _centre) / r;
        var len = v.Length();
        if (len > 1) v /= len;
        if (len < DeadZone) v = Vector2.Zero;
        Send(v);
        if (Knob is not null) Knob.Offset = (_centre - _rect.Visual.Center + v * r) / ParentScale();
    }

    // The knob's offset is in its parent's layout units; the drawn radius may be scaled by pops or the scaler.
    private float ParentScale()
    {
        var box = _rect!;
        return box.Rect.Width > 0 ? box.Visual.Width / box.Rect.Width : 1f;
    }

    private void Release()
    {
        IsHeld = false;
        Send(Vector2.Zero);
        if (Knob is not null) Knob.Offset = Vector2.Zero;
    }

    private void Send(Vector2 v)
    {
        Value = v;
        var input = Engine.Input;
        input.SetVirtualAxis(HorizontalAxis, v.X);
        input.SetVirtualAxis(VerticalAxis, v.Y);
    }

    protected override void OnDeactivate()
    {
        if (IsHeld || Value != Vector2.Zero) Release();
    }
}
