using System.Numerics;

namespace Quorvath.Platform.UI;

/// <summary>The pointer (mouse or first touch) as a UI widget sees it.</summary>
public readonly record struct UiPointerEvent(
    UiCanvas Canvas,
    /// <summary>Window pixels, origin top left.</summary>
    Vector2 Screen,
    /// <summary>Canvas units, origin bottom left.</summary>
    Vector2 Position,
    /// <summary>Where the press started, canvas units.</summary>
    Vector2 PressPosition,
    /// <summary>Movement since the last event, canvas units.</summary>
    Vector2 Delta,
    /// <summary>The pointer is over the widget that holds it.</summary>
    bool Over);

/// <summary>
/// A widget that takes the pointer: it gets the press, the drag while it holds the pointer, and the release
/// (wherever the pointer is then). A scroll view above it may take the pointer over once it drags.
/// </summary>
public interface IUiPointerHandler
{
    /// <summary>Whether it takes a press now (enabled, interactable).</summary>
    bool AcceptsPointer { get; }
    /// <summary>Whether a scroll view above it takes over a press that starts to drag (buttons yes; sliders and sticks no).</summary>
    bool YieldsDrag { get; }
    void OnPointerDown(in UiPointerEvent e);
    void OnPointerDrag(in UiPointerEvent e);
    void OnPointerUp(in UiPointerEvent e);
    /// <summary>The press was taken over by a scroll view, or the widget went away while pressed.</summary>
    void OnPointerCancel();
}
