/*
 * Paints the toolkit's canvases each frame from the element lists they already hold. Draw2D picks
 * the canvases and gives each a Mapping to window pixels, DrawCanvas walks the elements, and
 * DrawImage and DrawText turn each one into raylib calls. The scissor state is carried from
 * element to element, so clip changes go through SetClip. Textures and extra fonts load on first
 * use and stay cached until Dispose. Load must run first, since it supplies the fallback font and
 * publishes the measurer that wraps text with the same fonts used for drawing.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Quorvath.Platform;
using Quorvath.Platform.UI;
using Raylib_cs;
using UiColor = Quorvath.Platform.Color;

namespace Quorvath.Desktop.Rendering;

/// <summary>
/// The UI toolkit's canvases: world canvases (fighters' hubs) at their projected points, then screen canvases
/// over everything, in sorting order. Shapes, fills, icons and sprites are raylib 2D primitives; text uses the
/// program's TrueType font, which also measures text for the toolkit's line breaking.
/// </summary>
internal sealed unsafe class UiCanvasPass : RenderPass
{
    private UiFont _font = null!;
    /// <summary>
    /// A null value records an image that could not be found or loaded, so the search and its error
    /// log happen once per path, not every frame.
    /// </summary>
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    /// <summary>
    /// Several typefaces may map to the shared _font when their own file failed, so an entry here
    /// is not necessarily owned by this pass.
    /// </summary>
    private readonly Dictionary<UiTypeface, UiFont> _typefaces = new();
    // Each text's lines, encoded for raylib, kept with the text's life, so drawing allocates nothing per frame.
    private readonly ConditionalWeakTable<UiText, List<Utf8Text>> _encoded = new();
    /// <summary>
    /// The clip last set, with its box in canvas units. Comparing boxes therefore only makes sense
    /// within one canvas's mapping.
    /// </summary>
    private bool _scissor;
    private UiBox _scissorBox;

    public override int Order => RenderOrder.WorldCanvases;

    /// <summary>
    /// The renderer hands TextMeasurer to the display right after loading the passes, so it has to
    /// be set here, not at the first draw.
    /// </summary>
    public override void Load(RenderResources resources)
    {
        _font = resources.Font;
        resources.TextMeasurer = new FontMeasurer(this);
    }

    public override void Draw2D(RenderFrame frame)
    {
        if (frame.Scene.FindSystem<UiToolkit>() is not { } toolkit) return;
        var canvases = toolkit.Canvases;
        // World canvases where the toolkit placed them (projected, kept readable and off the screen panels).
        for (var i = 0; i < canvases.Count; i++)
            if (!canvases[i].IsScreen && canvases[i].IsActiveAndEnabled && canvases[i].Placement is { IsVisible: true } p)
                DrawCanvas(canvases[i], new Mapping(p.Origin, p.Kx, p.Ky));
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            // The origin is the window's bottom-left corner because canvas y grows upward. With a
            // 720-pixel-high window and scale 2, canvas point (10, 20) lands at (20, 680).
            if (c.IsScreen && c.IsActiveAndEnabled) DrawCanvas(c, new Mapping(new Vector2(0, frame.ScreenHeight), c.PixelScale, c.PixelScale));
        }
    }

    /// <summary>Canvas units to window pixels: x grows right, canvas y up becomes window y down.</summary>
    private readonly record struct Mapping(Vector2 Origin, float Kx, float Ky)
    {
        public Vector2 Point(Vector2 p) => new(Origin.X + p.X * Kx, Origin.Y - p.Y * Ky);
        /// <summary>
        /// Raylib anchors a rectangle at its top-left corner, hence Top and not the box's lower
        /// edge.
        /// </summary>
        public Rectangle Rect(UiBox b) => new(Origin.X + b.X * Kx, Origin.Y - b.Top * Ky, b.Width * Kx, b.Height * Ky);
    }

    private void DrawCanvas(UiCanvas canvas, Mapping m)
    {
        foreach (ref readonly var e in canvas.Elements)
        {
            if (e.Alpha <= 0.004f) continue;
            var image = e.Image;
            var text = e.Text;
            if (image is null && text is null) continue;
            SetClip(e.Clipped, e.ClipBox, m);
            if (image is not null) DrawImage(image, e, m);
            if (text is not null) DrawText(text, e, m);
        }
        // The clip must end with the canvas: an equal box under the next canvas's mapping covers
        // other pixels, yet SetClip would take it as unchanged.
        SetClip(false, default, m);
    }

    private void SetClip(bool clipped, UiBox box, Mapping m)
    {
        // Neighbouring elements often share a clip, and each scissor change makes raylib flush its
        // batch. The box only matters while clipping is on.
        if (clipped == _scissor && (!clipped || box == _scissorBox)) return;
        if (_scissor) Raylib.EndScissorMode();
        _scissor = clipped;
        _scissorBox = box;
        if (!clipped) return;
        var r = m.Rect(box);
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    // ---- images ----

    private void DrawImage(UiImage image, in UiElement e, Mapping m)
    {
        var color = image.DrawColor(e.Alpha);
        if (color.A <= 0.004f) return;
        // A partly filled image shrinks to its filled part, and an empty one returns below with
        // neither shape nor sprite drawn.
        var box = image.Fill == UiFill.None ? e.Visual : image.FilledBox(e.Visual);
        if (box.Width <= 0 || box.Height <= 0) return;
        var rect = m.Rect(box);
        var rc = color.ToRaylib();
        // An image without a sprite draws its shape even when ShowShape is off.
        if (image.ShowShape || image.Sprite is null)
        {
            var radius = image.CornerRadius * m.Ky * e.DrawScale.Y;
            switch (image.Shape)
            {
                case UiShape.Rectangle:
                    Raylib.DrawRectangleRec(rect, rc);
                    break;
                case UiShape.Rounded:
                    Raylib.DrawRectangleRounded(rect, Roundness(rect, radius), Segments(radius), rc);
                    break;
                case UiShape.Ellipse:
                    Raylib.DrawEllipse((int)(rect.X + rect.Width / 2), (int)(rect.Y + rect.Height / 2), rect.Width / 2, rect.Height / 2, rc);
                    break;
                case UiShape.Frame:
                    var thick = MathF.Max(1f, image.BorderWidth * m.Ky * e.DrawScale.Y);
                    Raylib.DrawRectangleRoundedLinesEx(Inset(rect, thick / 2), Roundness(rect, radius), Segments(radius), thick, rc);
                    break;
            }
        }
        // When the shape has taken the image's colour, the sprite keeps its own colours and only
        // shares the alpha; otherwise the colour tints the sprite.
        if (image.Sprite is { } sprite) DrawSprite(sprite, image, rect, image.ShowShape ? UiColor.White.WithAlpha(color.A) : color);
    }

    private static Rectangle Inset(Rectangle r, float d) => new(r.X + d, r.Y + d, MathF.Max(0, r.Width - 2 * d), MathF.Max(0, r.Height - 2 * d));

    /// <summary>
    /// Converts a pixel radius to raylib's 0 to 1 fraction of half the shorter side. A 100x40 box
    /// with radius 10 gives 20 / 40 = 0.5; radius 30 gives 1.5, clamped to 1.
    /// </summary>
    private static float Roundness(Rectangle r, float radius)
    {
        var side = MathF.Min(r.Width, r.Height);
        return side <= 0 ? 0 : Math.Clamp(2 * radius / side, 0f, 1f);
    }

    /// <summary>
    /// More segments for larger corners: radius 20 gives 10, while small radii stay at 4 and large
    /// ones stop at 16.
    /// </summary>
    private static int Segments(float radius) => Math.Clamp((int)(radius / 2), 4, 16);

    private void DrawSprite(UiSprite sprite, UiImage image, Rectangle rect, UiColor color)
    {
        var aspect = sprite.Aspect;
        Texture2D? texture = null;
        if (!string.IsNullOrEmpty(sprite.Image))
        {
            texture = Texture(sprite.Image);
            // A loaded texture's real pixel proportions replace the sprite's stated aspect.
            if (texture is { } t) aspect = Region(sprite, t).Width / MathF.Max(1, Region(sprite, t).Height);
        }
        var box = image.PreserveAspect ? Fit(rect, aspect) : rect;
        var c = color.ToRaylib();
        if (texture is { } tex)
            Raylib.DrawTexturePro(tex, Region(sprite, tex), box, Vector2.Zero, 0, c);
        else
            UiIcons.Draw(sprite.Icon == UiIcon.None ? UiIcon.Square : sprite.Icon, box, c, _font);
    }

    /// <summary>
    /// Z and W are the region's width and height in texture pixels; if either is not positive, the
    /// whole texture is used.
    /// </summary>
    private static Rectangle Region(UiSprite s, Texture2D t) =>
        s.Region.Z > 0 && s.Region.W > 0 ? new Rectangle(s.Region.X, s.Region.Y, s.Region.Z, s.Region.W) : new Rectangle(0, 0, t.Width, t.Height);

    /// <summary>
    /// Largest centred box of the given aspect. For 200x50 and aspect 1, the full width would need
    /// height 200, so height becomes 50, width 50 and x moves by 75.
    /// </summary>
    private static Rectangle Fit(Rectangle r, float aspect)
    {
        if (aspect <= 0) return r;
        var w = r.Width;
        var h = w / aspect;
        if (h > r.Height) { h = r.Height; w = h * aspect; }
        return new Rectangle(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
    }

    private Texture2D? Texture(string path)
    {
        if (_textures.TryGetValue(path, out var cached)) return cached;
        Texture2D? result = null;
        var file = Engine.IsInstalled ? Engine.Services.Content?.FindFile(path, ".png") : null;
        if (file is null) Log.Error($"UI: there is no image '{path}.png' in the content; its icon or a square is drawn instead.");
        else
        {
            var t = Raylib.LoadTexture(file);
            if (Raylib.IsTextureValid(t))
            {
                Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                result = t;
            }
            else Log.Error($"UI: the image {file} could not be loaded.");
        }
        _textures[path] = result;
        return result;
    }

    // ---- text ----

    private void DrawText(UiText text, in UiElement e, Mapping m)
    {
        var lines = text.Lines;
        if (lines.Count == 0) return;
        // The list only grows; after a text loses lines, the spare entries stay for reuse and the
        // loop below ignores them.
        var encoded = _encoded.GetOrAdd(text, static _ => new List<Utf8Text>());
        while (encoded.Count < lines.Count) encoded.Add(new Utf8Text());
        var size = text.FontSize * m.Ky * e.DrawScale.Y;
        if (size < 1f) return;
        var color = text.DrawColor(e.Alpha);
        var shadow = text.ShadowColor with { A = text.ShadowColor.A * e.Alpha };
        // Canvas y points up, so the vertical offset changes sign for the window.
        var shadowOffset = new Vector2(text.ShadowOffset.X * m.Kx, -text.ShadowOffset.Y * m.Ky) * e.DrawScale;
        // The line box is the measurer's line height; the glyphs sit in its middle.
        var pad = (text.LineHeight - text.FontSize) * 0.5f;
        var box = e.Rect.Rect;
        var font = FontFor(text.Font);
        for (var i = 0; i < lines.Count; i++)
        {
            var t = encoded[i];
            t.Set(lines[i]);
            // Subtracting moves down in canvas space. With font size 20 and line height 24, pad is
            // 2.
            var origin = text.LineOrigin(i, box) - new Vector2(0, pad);
            var at = m.Point(e.ToDrawn(origin));
            // Whole pixels keep the glyphs from being smeared across neighbouring ones.
            at = new Vector2(MathF.Round(at.X), MathF.Round(at.Y));
            if (shadow.A > 0.004f) font.Draw(t, at + shadowOffset, size, shadow.ToRaylib());
            font.Draw(t, at, size, color.ToRaylib());
        }
    }

    /// <summary>A text's own typeface, loaded once; the program's font when it has none or its file is missing.</summary>
    private UiFont FontFor(UiTypeface? typeface)
    {
        if (typeface is null) return _font;
        if (_typefaces.TryGetValue(typeface, out var f)) return f;
        var file = Engine.IsInstalled ? Engine.Services.Content?.FindFile(typeface.File, ".ttf", ".otf") : null;
        if (file is null)
        {
            Log.Error($"UI: there is no font file '{typeface.File}.ttf' in the content; the program's font is used for {typeface.Path}.");
            f = _font;
        }
        else
        {
            f = new UiFont([file]);
            // A Source other than the requested file means the font fell back to something else,
            // so that copy is released and the shared font stands in.
            if (f.Source != file) { f.Dispose(); f = _font; Log.Error($"UI: the font {file} could not be loaded; the program's font is used."); }
        }
        _typefaces[typeface] = f;
        return f;
    }

    /// <summary>
    /// The shared _font belongs to RenderResources, which disposes it after the passes, so it is
    /// skipped here.
    /// </summary>
    public override void Dispose()
    {
        foreach (var t in _textures.Values)
            if (t is { } tex) Raylib.UnloadTexture(tex);
        _textures.Clear();
        foreach (var f in _typefaces.Values)
            if (f != _font) f.Dispose();
        _typefaces.Clear();
    }

    /// <summary>The program font's widths for the toolkit's line breaking (canvas units at the text's size).</summary>
    private sealed class FontMeasurer(UiCanvasPass pass) : IUiTextMeasurer
    {
        private byte[] _buffer = new byte[256];

        public float Measure(ReadOnlySpan<char> text, float fontSize, UiTypeface? typeface)
        {
            if (text.IsEmpty || fontSize <= 0) return 0;
            // Worst-case size plus the terminating zero: 100 characters need up to 303 + 1 bytes,
            // so the 256-byte buffer grows to 512.
            var n = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
            if (n > _buffer.Length) _buffer = new byte[Math.Max(n, _buffer.Length * 2)];
            var len = Encoding.UTF8.GetBytes(text, _buffer);
            // Raylib reads up to the zero; without it, bytes left from a longer earlier text would
            // be measured too.
            _buffer[len] = 0;
            fixed (byte* p = _buffer) return Raylib.MeasureTextEx(pass.FontFor(typeface).Font, (sbyte*)p, fontSize, UiFont.Spacing(fontSize)).X;
        }

        public float LineHeight(float fontSize, UiTypeface? typeface) => fontSize * 1.2f;
    }
}
