using System.Numerics;
using Quorvath.Platform.Input;

namespace Quorvath.Platform.UI;

public sealed partial class UiToolkit
{
    private IUiPointerHandler? _capture;
    private UiRect? _captureRect;
    private UiCanvas? _captureCanvas;
    private UiScrollView? _dragScroll;
    private Vector2 _pressScreen, _pressCanvas, _lastCanvas;
    private Vector2? _lastPointer;
    private UiSelectable? _hovered;

    /// <summary>Pixels a press may move before a scroll view above the pressed widget takes it over as a drag.</summary>
    public float DragThresholdPixels { get; set; } = 10f;

    /// <summary>Moving the pointer over a widget gives it focus.</summary>
    public bool FocusFollowsPointer { get; set; } = true;

    /// <summary>The pointer is over a screen canvas element that takes it (game code can ignore clicks meant for the UI).</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>A widget holds the pointer (a press on it has not been released).</summary>
    public bool PointerCaptured => _capture is not null;

    /// <summary>The topmost element under a window point that the pointer can land on, or null.</summary>
    public UiRect? HitTest(Vector2 screen) => HitTest(screen, out _);

    private UiRect? HitTest(Vector2 screen, out UiCanvas? canvas)
    {
        var barrier = ModalBarrier();
        for (var ci = _canvases.Count - 1; ci >= barrier; ci--)
        {
            var c = _canvases[ci];
            if (!c.IsScreen) continue;
            var p = c.ScreenToCanvas(screen);
            var elements = c.Elements;
            for (var i = elements.Length - 1; i >= 0; i--)
            {
                ref readonly var e = ref elements[i];
                if (e.HitTarget && e.Hits(p)) { canvas = c; return e.Rect; }
            }
        }
        canvas = null;
        return null;
    }

    /// <summary>Index of the topmost active modal canvas (canvases below it get no input), 0 when none.</summary>
    private int ModalBarrier()
    {
        for (var i = _canvases.Count - 1; i >= 0; i--)
            if (_canvases[i].Modal && _canvases[i].IsScreen) return i;
        return 0;
    }

    private void ProcessPointer()
    {
        var input = Host.Services.Input;
        var screen = input.PointerPosition;
        UiCanvas? hitCanvas = null;
        var hit = input.PointerPresent ? HitTest(screen, out hitCanvas) : null;
        PointerOverUi = hit is not null;
        // Only a pointer seen before and moved since is a hover; its first sighting is not a move.
        var moved = input.PointerPresent && _lastPointer is { } last && last != screen;
        _lastPointer = input.PointerPresent ? screen : null;
        // Where the keys move no focus (a fight's HUD, a screen whose arrows do something else), the pointer takes
        // none either, or a pad's A that also attacks would press the button under a resting pointer; the widget
        // under it still lights up, so the mouse sees what a click would press.
        Hover(_capture is null && hit is not null && hitCanvas is { Navigation: false } ? NearestSelectable(hit) : null);

        if (_capture is not null)
        {
            if (_capture is Component cc && (!cc.IsActiveAndEnabled || _captureCanvas is null || !_captureCanvas.IsActiveAndEnabled))
            {
                _capture.OnPointerCancel();
                ClearCapture();
                return;
            }
            var canvas = _captureCanvas!;
            var pos = canvas.ScreenToCanvas(screen);
            var held = input.PointerHeld(PointerButton.Left);
            if (held && _dragScroll is not null && _capture.YieldsDrag && Vector2.Distance(screen, _pressScreen) > DragThresholdPixels
                && _dragScroll.AcceptsPointer)
            {
                // The press became a drag: the scroll view takes it from where it started.
                _capture.OnPointerCancel();
                _capture = _dragScroll;
                _captureRect = _dragScroll.GetComponent<UiRect>();
                _capture.OnPointerDown(Event(canvas, _pressScreen, _pressCanvas, Vector2.Zero));
                _lastCanvas = _pressCanvas;
            }
            var e = Event(canvas, screen, pos, pos - _lastCanvas);
            _lastCanvas = pos;
            if (held) _capture.OnPointerDrag(e);
            else
            {
                var h = _capture;
                ClearCapture();
                h.OnPointerUp(e);
            }
            return;
        }

        if (hit is not null && hitCanvas is not null)
        {
            if (input.PointerPressed(PointerButton.Left)) Press(hit, hitCanvas, screen);
            else if (input.Wheel != 0 && NearestScroll(hit) is { } sv) sv.Wheel(input.Wheel);
            else if (FocusFollowsPointer && moved && !input.PointerHeld(PointerButton.Left)
                     && NearestSelectable(hit) is { IsInteractable: true } s && s != Focused && hitCanvas.Navigation)
                SetFocus(s, follow: false);
        }
    }

    private void Press(UiRect hit, UiCanvas canvas, Vector2 screen)
    {
        IUiPointerHandler? handler = null;
        UiRect? handlerRect = null;
        UiScrollView? scroll = null;
        for (var o = hit.Object; o is not null; o = o.Parent)
        {
            var r = o.GetComponent<UiRect>();
            if (r is not null)
            {
                r.RefreshSiblings();
                if (handler is null)
                {
                    if (r.PointerHandler is { AcceptsPointer: true } h) { handler = h; handlerRect = r; }
                }
                else if (!handler.YieldsDrag) break;
                else if (r.Scroll is { AcceptsPointer: true } sv) { scroll = sv; break; }
            }
            if (o == canvas.Object) break;
        }
        if (handler is null) return;
        _capture = handler;
        _captureRect = handlerRect;
        _captureCanvas = canvas;
        _dragScroll = scroll;
        _pressScreen = screen;
        _pressCanvas = _lastCanvas = canvas.ScreenToCanvas(screen);
        handler.OnPointerDown(Event(canvas, screen, _pressCanvas, Vector2.Zero));
    }

    private UiPointerEvent Event(UiCanvas canvas, Vector2 screen, Vector2 pos, Vector2 delta)
    {
        var over = false;
        if (_captureRect is { DrawIndex: >= 0 } r && r.Canvas == canvas && r.DrawIndex < canvas.ElementList.Count)
            over = canvas.ElementList[r.DrawIndex].Hits(pos);
        return new UiPointerEvent(canvas, screen, pos, _pressCanvas, delta, over);
    }

    private void ClearCapture()
    {
        _capture = null;
        _captureRect = null;
        _captureCanvas = null;
        _dragScroll = null;
    }

    private static UiScrollView? NearestScroll(UiRect from)
    {
        for (var o = from.Object; o is not null; o = o.Parent)
            if (o.GetComponent<UiScrollView>() is { AcceptsPointer: true } sv) return sv;
        return null;
    }

    private void Hover(UiSelectable? widget)
    {
        if (widget == _hovered) return;
        if (_hovered is not null) _hovered.Hovered = false;
        _hovered = widget;
        if (widget is not null) widget.Hovered = true;
    }

    private static UiSelectable? NearestSelectable(UiRect from)
    {
        for (var o = from.Object; o is not null; o = o.Parent)
        {
            if (o.GetComponent<UiSelectable>() is { } s) return s;
            if (o.GetComponent<UiCanvas>() is not null) break;
        }
        return null;
    }
}
