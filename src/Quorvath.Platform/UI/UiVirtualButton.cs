namespace Quorvath.Platform.UI;

/// <summary>
/// An on-screen button for mouse and touch: it holds a named button of the input device (e.g. "Attack") from
/// the press until the release, so the game sees pressed / held / released as from a key.
/// </summary>
public sealed class UiVirtualButton : Component, IUiPointerHandler
{
    public string Button = "Attack";
    /// <summary>Multiplied into the image on the same object while held.</summary>
    public Color PressedTint = new(0.7f, 0.7f, 0.7f);

    public bool IsHeld { get; private set; }

    public bool AcceptsPointer => IsActiveAndEnabled;
    public bool YieldsDrag => false;

    public void OnPointerDown(in UiPointerEvent e) => SetHeld(true);
    public void OnPointerDrag(in UiPointerEvent e) { }
    public void OnPointerUp(in UiPointerEvent e) => SetHeld(false);
    public void OnPointerCancel() => SetHeld(false);

    private void SetHeld(bool held)
    {
        if (held == IsHeld) return;
        IsHeld = held;
        // SetVirtualButton queues a level change, so it is sent only on changes.
        Engine.Input.SetVirtualButton(Button, held);
        if (GetComponent<UiImage>() is { } img) img.StateTint = held ? PressedTint : Color.White;
    }

    protected override void OnDeactivate() => SetHeld(false);
}
