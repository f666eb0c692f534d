using System.Numerics;
using Quorvath.Platform.Rendering;

namespace Quorvath.Platform.UI;

/// <summary>Where a world canvas is drawn this frame: its node's point in window pixels and window pixels per canvas unit.</summary>
public readonly record struct UiScreenPlacement(Vector2 Origin, float Kx, float Ky)
{
    /// <summary>False when the canvas's point is behind the camera (nothing is drawn).</summary>
    public bool IsVisible => Kx > 0 && Ky > 0;

    /// <summary>A canvas point (y up) in window pixels (y down).</summary>
    public Vector2 Point(Vector2 canvas) => new(Origin.X + canvas.X * Kx, Origin.Y - canvas.Y * Ky);

    /// <summary>A canvas box on the window.</summary>
    public ScreenRect Rect(UiBox box) => new(Origin.X + box.Left * Kx, Origin.Y - box.Top * Ky, Origin.X + box.Right * Kx, Origin.Y - box.Bottom * Ky);
}

/// <summary>A rectangle in window pixels, y down.</summary>
public readonly record struct ScreenRect(float Left, float Top, float Right, float Bottom)
{
    public float Width => Right - Left;
    public float Height => Bottom - Top;

    public bool Overlaps(in ScreenRect o) => Left < o.Right && o.Left < Right && Top < o.Bottom && o.Top < Bottom;

    public ScreenRect Moved(Vector2 d) => new(Left + d.X, Top + d.Y, Right + d.X, Bottom + d.Y);

    public override string ToString() => FormattableString.Invariant($"({Left:0.#}, {Top:0.#})–({Right:0.#}, {Bottom:0.#})");
}

// World panels (the hubs over fighters) are placed on the window after every layout: kept at a readable
// size however far their fighter is, inside the window, and off the screen panels that keep clear (the
// player's panel, the HUD texts, banners) and off each other, moved as little as that takes.
public sealed partial class UiToolkit
{
    /// <summary>Gap kept between a moved panel and what it keeps clear of, in window pixels.</summary>
    public const float ClearGap = 6f;

    private readonly List<(ScreenRect Rect, UiCanvas Owner)> _clear = new();
    private readonly List<Vector2> _moves = new();
    private CameraView? _camera;

    /// <summary>The screen rectangles kept clear this frame and whose they are (screen panels, then placed world panels), from the last layout.</summary>
    public IReadOnlyList<(ScreenRect Rect, UiCanvas Owner)> KeptClear => _clear;

    private void PlaceWorldCanvases(int width, int height)
    {
        _clear.Clear();
        var worlds = 0;
        for (var i = 0; i < _canvases.Count; i++)
        {
            if (!_canvases[i].IsActiveAndEnabled) continue;
            if (_canvases[i].IsScreen) CollectKeptClear(_canvases[i], _clear);
            else worlds++;
        }
        if (worlds == 0) return;
        // The camera drawn through, looked up again only when the one in hand has gone.
        if (_camera is not { IsActiveAndEnabled: true } || _camera.IsDestroyed) _camera = Host.FindComponent<CameraView>();
        var camera = _camera?.View ?? RenderCamera.Default;
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsScreen || !c.IsActiveAndEnabled) continue;
            c.Placement = Project(c, camera, width, height);
            if (!c.Placement.IsVisible || !(c.AvoidScreenPanels || c.MinPixelScale > 0) || !DrawnExtent(c, out var extent)) continue;
            var k = c.MinPixelScale * MathF.Max(1f, height / 720f);
            var grow = MathF.Max(MathF.Max(k / c.Placement.Kx, k / c.Placement.Ky), 1f);
            c.Placement = c.Placement with { Kx = c.Placement.Kx * grow, Ky = c.Placement.Ky * grow };
            if (!c.AvoidScreenPanels) continue;
            var rect = c.Placement.Rect(extent);
            var move = FreeMove(rect, width, height, horizontal: true, vertical: true, c);
            c.Placement = c.Placement with { Origin = c.Placement.Origin + move };
            // The next world panel keeps off this one too.
            _clear.Add((rect.Moved(move), c));
        }
    }

    /// <summary>
    /// Moves a rectangle of a screen canvas (its layout position) as little as it takes to lie inside the window
    /// and off what the other canvases keep clear and the placed world panels, along the axes allowed: a banner
    /// finding a free line. What its own canvas keeps clear moves with it, for whatever makes room next.
    /// </summary>
    /// <returns>The move, in window pixels.</returns>
    public Vector2 MakeRoom(UiRect rect, bool horizontal = false, bool vertical = true)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var canvas = rect.Canvas ?? UiCanvas.Owning(rect.Object);
        var display = Host.Services.Display;
        if (canvas is not { IsScreen: true } || display.WindowWidth <= 0 || display.WindowHeight <= 0) return Vector2.Zero;
        var at = OnWindow(canvas, rect.Rect);
        var move = FreeMove(at, display.WindowWidth, display.WindowHeight, horizontal, vertical, canvas);
        if (move == Vector2.Zero) return move;
        rect.Position += new Vector2(move.X, -move.Y) / canvas.PixelScale;
        var moved = false;
        for (var i = 0; i < _clear.Count; i++)
        {
            if (_clear[i].Owner != canvas) continue;
            _clear[i] = (_clear[i].Rect.Moved(move), canvas);
            moved = true;
        }
        if (!moved) _clear.Add((at.Moved(move), canvas));
        return move;
    }

    /// <summary>
    /// The smallest move (window pixels) that puts <paramref name="rect"/> inside the window and off every
    /// rectangle kept clear this frame but those of <paramref name="own"/>, along the axes allowed; the move into
    /// the window alone when no spot is free.
    /// </summary>
    public Vector2 FreeMove(ScreenRect rect, int width, int height, bool horizontal, bool vertical, UiCanvas? own = null)
    {
        var inside = IntoWindow(rect, Vector2.Zero, width, height, horizontal, vertical);
        _moves.Clear();
        _moves.Add(inside);
        // A few rounds of stepping past whatever is in the way reach a spot between panels as well.
        for (int round = 0, from = 0; round < 3; round++)
        {
            var to = _moves.Count;
            for (var m = from; m < to && _moves.Count < 256; m++)
            {
                var at = rect.Moved(_moves[m]);
                foreach (var (o, owner) in _clear)
                {
                    if (owner == own || !at.Overlaps(o)) continue;
                    if (horizontal)
                    {
                        _moves.Add(IntoWindow(rect, _moves[m] + new Vector2(o.Left - ClearGap - at.Right, 0), width, height, horizontal, vertical));
                        _moves.Add(IntoWindow(rect, _moves[m] + new Vector2(o.Right + ClearGap - at.Left, 0), width, height, horizontal, vertical));
                    }
                    if (vertical)
                    {
                        _moves.Add(IntoWindow(rect, _moves[m] + new Vector2(0, o.Top - ClearGap - at.Bottom), width, height, horizontal, vertical));
                        _moves.Add(IntoWindow(rect, _moves[m] + new Vector2(0, o.Bottom + ClearGap - at.Top), width, height, horizontal, vertical));
                    }
                }
            }
            from = to;
        }
        var best = inside;
        var bestLength = float.MaxValue;
        foreach (var m in _moves)
        {
            var length = m.LengthSquared();
            if (length >= bestLength || IsBlocked(rect.Moved(m), own)) continue;
            best = m;
            bestLength = length;
        }
        return best;
    }

    private bool IsBlocked(ScreenRect r, UiCanvas? own)
    {
        foreach (var (o, owner) in _clear)
            if (owner != own && r.Overlaps(o)) return true;
        return false;
    }

    // The move plus what brings the rectangle inside the window (its top left first when it is bigger).
    private static Vector2 IntoWindow(ScreenRect rect, Vector2 move, int width, int height, bool horizontal, bool vertical)
    {
        const float margin = 2f;
        if (horizontal)
        {
            if (rect.Right + move.X > width - margin) move.X = width - margin - rect.Right;
            if (rect.Left + move.X < margin) move.X = margin - rect.Left;
        }
        if (vertical)
        {
            if (rect.Bottom + move.Y > height - margin) move.Y = height - margin - rect.Bottom;
            if (rect.Top + move.Y < margin) move.Y = margin - rect.Top;
        }
        return move;
    }

    // The rectangles of a screen canvas marked to keep clear that show something this frame, in window pixels.
    private static void CollectKeptClear(UiCanvas canvas, List<(ScreenRect, UiCanvas)> into)
    {
        foreach (ref readonly var e in canvas.Elements)
        {
            if (!e.Rect.KeepClear || e.Alpha <= 0.004f) continue;
            var box = e.Visual;
            if (e.Image is null && e.Text is { } text)
            {
                // Text alone: only the width its lines take, where its alignment puts them.
                if (text.Text.Length == 0) continue;
                var used = 0f;
                var widths = text.LineWidths;
                for (var i = 0; i < widths.Count; i++) used = MathF.Max(used, widths[i]);
                used = MathF.Min(used * e.DrawScale.X, box.Width);
                var left = text.Alignment switch
                {
                    UiAlign.TopLeft or UiAlign.Left or UiAlign.BottomLeft => box.Left,
                    UiAlign.TopRight or UiAlign.Right or UiAlign.BottomRight => box.Right - used,
                    _ => box.Center.X - used * 0.5f,
                };
                box = new UiBox(left, box.Y, used, box.Height);
            }
            into.Add((OnWindow(canvas, box), canvas));
        }
    }

    // A box of a screen canvas in window pixels.
    private static ScreenRect OnWindow(UiCanvas canvas, UiBox box)
    {
        var min = canvas.CanvasToScreen(new Vector2(box.Left, box.Top));
        var max = canvas.CanvasToScreen(new Vector2(box.Right, box.Bottom));
        return new ScreenRect(min.X, min.Y, max.X, max.Y);
    }

    // What the canvas draws, in canvas units: the union of its visible images and texts.
    private static bool DrawnExtent(UiCanvas canvas, out UiBox extent)
    {
        var any = false;
        Vector2 min = default, max = default;
        foreach (ref readonly var e in canvas.Elements)
        {
            if (e.Alpha <= 0.004f || (e.Image is null && e.Text is null)) continue;
            var v = e.Visual;
            min = any ? Vector2.Min(min, v.Min) : v.Min;
            max = any ? Vector2.Max(max, v.Max) : v.Max;
            any = true;
        }
        extent = any ? UiBox.FromMinMax(min, max) : default;
        return any;
    }

    // One projected point and two unit steps map a panel that is small next to its distance.
    private static UiScreenPlacement Project(UiCanvas canvas, in RenderCamera camera, int width, int height)
    {
        var n = canvas.Node;
        Vector3 origin = n.Position, right, up;
        if (canvas.FaceCamera)
        {
            var scale = n.LossyScale;
            var camRight = Vector3.Normalize(Vector3.Cross(camera.Up, camera.Forward));
            var camUp = Vector3.Normalize(Vector3.Cross(camera.Forward, camRight));
            right = origin + camRight * scale.X;
            up = origin + camUp * scale.Y;
        }
        else
        {
            right = canvas.CanvasToWorld(Vector2.UnitX);
            up = canvas.CanvasToWorld(Vector2.UnitY);
        }
        if (camera.WorldToScreen(origin, width, height) is not { } o || camera.WorldToScreen(right, width, height) is not { } r
            || camera.WorldToScreen(up, width, height) is not { } u) return default;
        var kx = Vector2.Distance(o, r);
        var ky = Vector2.Distance(o, u);
        return kx > 0.001f && ky > 0.001f ? new UiScreenPlacement(o, kx, ky) : default;
    }
}
