using System.Numerics;
using Quorvath.Platform.Input;

namespace Quorvath.Platform.UI;

public sealed partial class UiToolkit
{
    private readonly List<UiSelectable> _candidates = new();
    private UiDirection? _heldDirection;
    private float _repeatTimer;
    private UiSelectable? _followPending;
    private UiSelectable? _covered;

    /// <summary>The one widget with focus on this screen, or null.</summary>
    public UiSelectable? Focused { get; private set; }

    /// <summary>Stick or key deflection that counts as a move.</summary>
    public float NavigationThreshold { get; set; } = 0.5f;
    /// <summary>Seconds a direction is held before it repeats, and between repeats (unscaled time, so a paused game navigates).</summary>
    public float RepeatDelay { get; set; } = 0.4f;
    public float RepeatInterval { get; set; } = 0.15f;

    /// <summary>
    /// While set, keys and the gamepad neither move the focus nor press Submit or Cancel (a rebinding screen
    /// waits for any key); the pointer still works. Cleared when a scene loads.
    /// </summary>
    public bool KeysSuspended { get; set; }

    /// <summary>Gives focus to a widget (null clears it). A scroll view around it scrolls it into view.</summary>
    public void SetFocus(UiSelectable? widget) => SetFocus(widget, follow: true);

    // The pointer's focus never scrolls: the widget is under it already, and scrolling would move another one there.
    internal void SetFocus(UiSelectable? widget, bool follow)
    {
        if (widget is not null && widget.IsDestroyed) widget = null;
        if (widget == Focused) return;
        Focused = widget;
        if (widget is null) return;
        _followPending = follow ? widget : null;
        widget.FocusGained();
    }

    private void ProcessNavigation()
    {
        var input = Host.Services.Input;
        var barrier = ModalBarrier();
        if (Focused is not null && (!Focused.IsInteractable || !OnLiveCanvas(Focused, barrier)))
        {
            // A modal window came over it: it has the focus back when the window goes.
            if (Focused.IsInteractable) _covered = Focused;
            Focused = null;
        }
        if (Focused is null) FocusFirst(barrier, onOpenOnly: true);
        if (KeysSuspended)
        {
            // Still tracked, so the key that ends the wait does not move the focus once the keys are back.
            ReadDirection(input);
            return;
        }

        var dir = ReadDirection(input);
        if (dir is { } d)
        {
            if (Focused is null) FocusFirst(barrier);
            else if (!Focused.Navigate(d))
            {
                var next = FindNext(Focused, d, barrier);
                if (next is not null) SetFocus(next);
                else if (!Focused.RaiseNavigationBlocked(d) && ScrollAround(Focused) is { } sv) sv.Page(d == UiDirection.Down || d == UiDirection.Right ? 1 : -1);
            }
        }

        if (input.GetButtonDown("Submit"))
        {
            if (Focused is null) FocusFirst(barrier);
            else Focused.Submit();
        }

        if (input.GetButtonDown("Cancel"))
        {
            for (var i = _canvases.Count - 1; i >= barrier; i--)
                if (_canvases[i] is { IsScreen: true, OnCancel: { } h } c) { h.Invoke(c, nameof(UiCanvas.OnCancel)); break; }
        }

        var page = input.KeyPressed(Key.PageDown) ? 1 : input.KeyPressed(Key.PageUp) ? -1 : 0;
        var home = input.KeyPressed(Key.Home);
        var end = input.KeyPressed(Key.End);
        if (page != 0 || home || end)
        {
            var sv = (Focused is not null ? ScrollAround(Focused) : null)
                     ?? (input.PointerPresent && HitTest(input.PointerPosition) is { } hit ? NearestScroll(hit) : null)
                     ?? TopScroll(barrier);
            if (sv is not null)
            {
                if (page != 0) sv.Page(page);
                else sv.ToEnd(end);
            }
        }
    }

    private UiDirection? ReadDirection(InputDevice input)
    {
        var h = input.GetAxis("Horizontal");
        var v = input.GetAxis("Vertical");
        UiDirection? d = null;
        if (MathF.Abs(h) >= NavigationThreshold || MathF.Abs(v) >= NavigationThreshold)
            d = MathF.Abs(h) > MathF.Abs(v) ? (h > 0 ? UiDirection.Right : UiDirection.Left) : (v > 0 ? UiDirection.Up : UiDirection.Down);
        if (d != _heldDirection)
        {
            // A new direction moves at once; holding it repeats after a delay, at a steady pace.
            _heldDirection = d;
            _repeatTimer = RepeatDelay;
            return d;
        }
        if (d is null) return null;
        _repeatTimer -= Host.Clock.UnscaledDeltaTime;
        if (_repeatTimer > 0) return null;
        _repeatTimer = RepeatInterval;
        return d;
    }

    private bool OnLiveCanvas(UiSelectable s, int barrier)
    {
        var c = s.Rect?.Canvas;
        if (c is null || !c.IsScreen) return false;
        var i = _canvases.IndexOf(c);
        return i >= barrier;
    }

    private void CollectCandidates(int barrier, bool navigableOnly)
    {
        _candidates.Clear();
        for (var ci = _canvases.Count - 1; ci >= barrier; ci--)
        {
            var c = _canvases[ci];
            if (!c.IsScreen || (navigableOnly && !c.Navigation)) continue;
            foreach (ref readonly var e in c.Elements)
                if (e.Rect.Selectable is { IsInteractable: true } s) _candidates.Add(s);
        }
    }

    /// <summary>
    /// The first widget of the topmost canvas that has any: its FirstFocus, else the one nearest the top left.
    /// With <paramref name="onOpenOnly"/>, only when that canvas asks for focus as it opens.
    /// </summary>
    private void FocusFirst(int barrier, bool onOpenOnly = false)
    {
        for (var ci = _canvases.Count - 1; ci >= barrier; ci--)
        {
            var c = _canvases[ci];
            if (!c.IsScreen || !c.Navigation) continue;
            if (_covered is { IsInteractable: true, IsDestroyed: false } back && back.Rect?.Canvas == c)
            {
                _covered = null;
                SetFocus(back);
                return;
            }
            if (onOpenOnly && !c.FocusOnOpen)
            {
                // A canvas that waits for the first key still takes its turn: none below it is focused either.
                if (HasInteractable(c)) return;
                continue;
            }
            if (c.FirstFocus is { IsInteractable: true } first && first.Rect?.Canvas == c) { SetFocus(first); return; }
            UiSelectable? best = null;
            var bestScore = float.MaxValue;
            foreach (ref readonly var e in c.Elements)
            {
                if (e.Rect.Selectable is not { IsInteractable: true } s) continue;
                var score = -e.Visual.Top * 4 + e.Visual.Left;
                if (score < bestScore) { bestScore = score; best = s; }
            }
            if (best is not null) { SetFocus(best); return; }
        }
    }

    private static bool HasInteractable(UiCanvas c)
    {
        foreach (ref readonly var e in c.Elements)
            if (e.Rect.Selectable is { IsInteractable: true }) return true;
        return false;
    }

    private UiSelectable? FindNext(UiSelectable from, UiDirection d, int barrier)
    {
        if (from.Navigation == UiNavigation.None) return null;
        var named = d switch { UiDirection.Up => from.NavUp, UiDirection.Down => from.NavDown, UiDirection.Left => from.NavLeft, _ => from.NavRight };
        var usable = named is { IsInteractable: true } && !named.IsDestroyed && OnLiveCanvas(named, barrier) ? named : null;
        // Automatic, with a direction named: that one, or nowhere while it cannot take the focus.
        if (from.Navigation == UiNavigation.Explicit || named is not null) return usable;
        if (from.Rect is not { Canvas: { } fromCanvas } fr) return null;
        CollectCandidates(barrier, navigableOnly: true);
        var a = PixelBox(fr.Visual, fromCanvas);
        var dir = d switch { UiDirection.Up => Vector2.UnitY, UiDirection.Down => -Vector2.UnitY, UiDirection.Left => -Vector2.UnitX, _ => Vector2.UnitX };
        var vertical = d is UiDirection.Up or UiDirection.Down;
        UiSelectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var s in _candidates)
        {
            if (s == from || s.Rect is not { Canvas: { } c } r) continue;
            var b = PixelBox(r.Visual, c);
            var along = Vector2.Dot(b.Center - a.Center, dir);
            if (along <= 0.5f) continue;
            // The gap across the move weighs heavily, and not at all where the two overlap across it: the next
            // widget of the same row (or column) wins over a nearer one a row off (a tab beside a tab, not the
            // first control under it).
            var gap = vertical ? Gap(a.Left, a.Right, b.Left, b.Right) : Gap(a.Bottom, a.Top, b.Bottom, b.Top);
            var centreOff = vertical ? MathF.Abs(b.Center.X - a.Center.X) : MathF.Abs(b.Center.Y - a.Center.Y);
            var score = along + gap * 8 + centreOff * 0.1f;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    private static float Gap(float aMin, float aMax, float bMin, float bMax) =>
        bMin > aMax ? bMin - aMax : aMin > bMax ? aMin - bMax : 0f;

    private static UiBox PixelBox(UiBox b, UiCanvas c) => new(b.X * c.PixelScale, b.Y * c.PixelScale, b.Width * c.PixelScale, b.Height * c.PixelScale);

    // With the focus outside any list (a tab above it) and the pointer away, the page keys scroll the list of
    // the topmost screen that has one.
    private UiScrollView? TopScroll(int barrier)
    {
        for (var ci = _canvases.Count - 1; ci >= barrier; ci--)
        {
            var c = _canvases[ci];
            if (!c.IsScreen || !c.IsActiveAndEnabled) continue;
            foreach (var sv in _scrollViews)
                if (sv.IsActiveAndEnabled && sv.GetComponent<UiRect>()?.Canvas == c) return sv;
        }
        return null;
    }

    /// <summary>The scroll view whose content holds the widget, if any.</summary>
    private static UiScrollView? ScrollAround(UiSelectable s)
    {
        for (var o = s.Object.Parent; o is not null; o = o.Parent)
        {
            if (o.GetComponent<UiScrollView>() is { IsActiveAndEnabled: true, Content: { } content } sv && s.Object.Node.IsChildOf(content.Node)) return sv;
            if (o.GetComponent<UiCanvas>() is not null) break;
        }
        return null;
    }

    private void FollowFocusIfPending()
    {
        if (_followPending is not { } s) return;
        _followPending = null;
        if (s.IsDestroyed || s.Rect is not { IsLaidOut: true } r) return;
        if (ScrollAround(s) is { FollowFocus: true } sv) sv.ScrollIntoView(r);
    }
}
