using System.Numerics;

namespace Quorvath.Platform.UI;

/// <summary>Colours multiplied into a widget's graphic, and scales, for its four looks.</summary>
[Serializable]
public sealed class UiLooks
{
    public Color Normal = Color.White;
    public Color Focused = new(1f, 0.93f, 0.62f);
    public Color Pressed = new(0.72f, 0.72f, 0.72f);
    public Color Disabled = new(0.55f, 0.55f, 0.55f, 0.6f);
    public float FocusedScale = 1.04f;
    public float PressedScale = 0.96f;
}

public enum UiLook { Normal, Focused, Pressed, Disabled }

public enum UiNavigation
{
    /// <summary>Arrows and pad go to the nearest widget in that direction, or to the one NavUp/NavDown/NavLeft/NavRight names for it (nowhere while that one cannot take the focus).</summary>
    Automatic,
    /// <summary>Only to the widgets named in NavUp/NavDown/NavLeft/NavRight.</summary>
    Explicit,
    /// <summary>Focus never moves away by keys or pad.</summary>
    None,
}

public enum UiDirection { Up, Down, Left, Right }

/// <summary>Base of widgets that take focus and presses: buttons, toggles, sliders.</summary>
public abstract class UiSelectable : Component, IUiPointerHandler, IContentValidated
{
    public bool Interactable = true;
    public UiLooks Looks = new();
    /// <summary>The graphic that shows the look; none means the image (else text) on the same object.</summary>
    public UiGraphic? TargetGraphic;
    /// <summary>Shown while the widget has focus (a frame, an arrow).</summary>
    public SceneObject? FocusIndicator;
    public UiNavigation Navigation = UiNavigation.Automatic;
    public UiSelectable? NavUp, NavDown, NavLeft, NavRight;
    /// <summary>Called when the widget gets focus, with its own object as the event's value.</summary>
    public UiHandler? OnFocus;

    /// <summary>
    /// Keys or pad asked to move the focus on from this widget, and no widget lies that way (for code that
    /// pages a list at its edge). While anything listens, a scroll view around the widget does not page.
    /// </summary>
    public event Action<UiSelectable, UiDirection>? NavigationBlocked;

    private const float SubmitFlashSeconds = 0.1f;
    private float _flash;
    private bool _pointerDown, _pointerOver;
    private UiRect? _rect;
    private bool? _indicatorShown;

    public UiRect? Rect => _rect ??= GetComponent<UiRect>();

    /// <summary>Interactable, enabled and active.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled;

    public bool IsFocused => Object.Host?.FindSystem<UiToolkit>()?.Focused == this;

    /// <summary>Held down by the pointer (and the pointer is over it), or just pressed by "Submit".</summary>
    public bool IsPressed => (_pointerDown && _pointerOver) || _flash > 0;

    public UiLook Look => !IsInteractable ? UiLook.Disabled : IsPressed ? UiLook.Pressed : IsFocused ? UiLook.Focused : UiLook.Normal;

    /// <summary>Gives this widget the focus.</summary>
    public void Focus() => Host.GetSystem<UiToolkit>().SetFocus(this);

    // ---- what subclasses do ----

    /// <summary>"Submit" while focused.</summary>
    protected internal virtual void Submit() { }
    /// <summary>A release over the widget that was pressed.</summary>
    protected virtual void Click() { }
    /// <summary>Arrows or pad while focused; return true to keep the focus here (a slider steps its value).</summary>
    protected internal virtual bool Navigate(UiDirection direction) => false;
    protected virtual void PointerPressed(in UiPointerEvent e) { }
    protected virtual void PointerDragged(in UiPointerEvent e) { }

    protected void Flash() => _flash = SubmitFlashSeconds;

    // ---- pointer ----

    public bool AcceptsPointer => IsInteractable;
    public virtual bool YieldsDrag => true;

    public void OnPointerDown(in UiPointerEvent e)
    {
        _pointerDown = true;
        _pointerOver = true;
        Host.GetSystem<UiToolkit>().SetFocus(this, follow: false);
        PointerPressed(e);
    }

    public void OnPointerDrag(in UiPointerEvent e)
    {
        _pointerOver = e.Over;
        PointerDragged(e);
    }

    public void OnPointerUp(in UiPointerEvent e)
    {
        var click = _pointerDown && e.Over && IsInteractable;
        _pointerDown = false;
        _pointerOver = false;
        if (click) Click();
    }

    public void OnPointerCancel()
    {
        _pointerDown = false;
        _pointerOver = false;
    }

    // ---- look, applied by the toolkit before each layout ----

    internal void ApplyLook(float unscaledDelta)
    {
        if (_flash > 0) _flash -= unscaledDelta;
        var look = Look;
        var graphic = TargetGraphic ?? (UiGraphic?)Rect?.Image ?? Rect?.Text;
        if (graphic is not null)
            graphic.StateTint = look switch
            {
                UiLook.Focused => Looks.Focused,
                UiLook.Pressed => Looks.Pressed,
                UiLook.Disabled => Looks.Disabled,
                _ => Looks.Normal,
            };
        if (Rect is { } r)
            r.LookScale = new Vector2(look switch { UiLook.Focused => Looks.FocusedScale, UiLook.Pressed => Looks.PressedScale, _ => 1f });
        var show = look is UiLook.Focused || (IsFocused && look is UiLook.Pressed);
        if (FocusIndicator is { } fi && _indicatorShown != show && !fi.IsDestroyed)
        {
            fi.SetActive(show);
            _indicatorShown = show;
        }
    }

    internal bool RaiseNavigationBlocked(UiDirection direction)
    {
        if (NavigationBlocked is not { } handlers) return false;
        try { handlers(this, direction); }
        catch (Exception e) { Host.ReportFault(this, nameof(NavigationBlocked), e); }
        return true;
    }

    internal void FocusGained()
    {
        OnFocus?.Invoke(this, nameof(OnFocus), UiValue.Of(Object));
    }

    protected override void OnDeactivate()
    {
        _pointerDown = false;
        _pointerOver = false;
        _flash = 0;
        _indicatorShown = null;
    }

    public virtual IEnumerable<string> ValidateContent()
    {
        if (OnFocus is not null)
            foreach (var p in OnFocus.Check(this, nameof(OnFocus), UiValueKind.Object)) yield return p;
    }
}
