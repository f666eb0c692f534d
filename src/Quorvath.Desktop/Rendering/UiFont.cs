using System.Numerics;
using System.Text;
using Quorvath.Platform;
using Raylib_cs;

namespace Quorvath.Desktop.Rendering;

/// <summary>
/// The screen font: a TrueType font found on the system (DejaVu Sans on Debian), else raylib's built-in
/// one. Text is drawn from UTF-8 bytes the caller keeps (<see cref="Utf8Text"/>), so drawing allocates nothing.
/// </summary>
public sealed unsafe class UiFont : IDisposable
{
    /// <summary>Where Debian and most other distributions put DejaVu Sans (package fonts-dejavu-core).</summary>
    public static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
    ];

    private const int GlyphSize = 64;

    // Smaller copies of the glyphs for small text: drawn down more than about three times, bilinear sampling skips
    // whole strokes and text of a few pixels (a small window's HUD numbers) breaks up. Largest first.
    private static readonly int[] SmallGlyphSizes = [45, 32, 23, 16, 11];

    // Up to this much smaller than its glyphs, text still keeps its strokes and stays as crisp as at full size.
    private const float MaxShrink = 2.75f;

    private readonly Font _font;
    private readonly Font[] _small = [];
    private readonly bool _owned;

    public UiFont(IEnumerable<string>? candidates = null)
    {
        foreach (var path in candidates ?? Candidates)
        {
            if (!File.Exists(path)) continue;
            var codepoints = Codepoints();
            var font = Raylib.LoadFontEx(path, GlyphSize, codepoints, codepoints.Length);
            if (!Raylib.IsFontValid(font)) continue;
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            _font = font;
            _owned = true;
            _small = new Font[SmallGlyphSizes.Length];
            for (var i = 0; i < SmallGlyphSizes.Length; i++)
            {
                _small[i] = Raylib.LoadFontEx(path, SmallGlyphSizes[i], codepoints, codepoints.Length);
                Raylib.SetTextureFilter(_small[i].Texture, TextureFilter.Bilinear);
            }
            Source = path;
            return;
        }
        _font = Raylib.GetFontDefault();
        Source = "raylib's built-in font";
        Log.Info("No TrueType font found (install fonts-dejavu-core); using the built-in font.");
    }

    /// <summary>The file the font came from, or a note that it is the built-in one.</summary>
    public string Source { get; }

    public Font Font => _font;

    // Letters the game's texts use: ASCII, Latin-1 and Latin Extended-A, and common punctuation and arrows.
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 384; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x00D7]);
        return list.Distinct().ToArray();
    }

    /// <summary>Spacing between letters at a text height, in pixels.</summary>
    public static float Spacing(float size) => size / 32f;

    /// <summary>The copy of the glyphs drawn at <paramref name="size"/> pixels: the largest one not too far above it.</summary>
    private Font At(float size)
    {
        if (_font.BaseSize <= size * MaxShrink) return _font;
        var chosen = _font;
        foreach (var f in _small)
        {
            if (!Raylib.IsFontValid(f)) continue;
            chosen = f;
            if (f.BaseSize <= size * MaxShrink) break;
        }
        return chosen;
    }

    public Vector2 Measure(Utf8Text text, float size)
    {
        fixed (byte* p = text.Bytes) return Raylib.MeasureTextEx(At(size), (sbyte*)p, size, Spacing(size));
    }

    public void Draw(Utf8Text text, Vector2 position, float size, Raylib_cs.Color color)
    {
        fixed (byte* p = text.Bytes) Raylib.DrawTextEx(At(size), (sbyte*)p, position, size, Spacing(size), color);
    }

    public void Dispose()
    {
        // The built-in font belongs to raylib and must not be unloaded.
        if (!_owned) return;
        Raylib.UnloadFont(_font);
        foreach (var f in _small)
            if (Raylib.IsFontValid(f)) Raylib.UnloadFont(f);
    }
}

/// <summary>A string's null-terminated UTF-8 bytes, re-encoded only when the string changes.</summary>
public sealed class Utf8Text
{
    private string? _source;

    public byte[] Bytes { get; private set; } = [0];

    /// <summary>Points this at <paramref name="text"/>; returns false when it already was (no work done).</summary>
    public bool Set(string text)
    {
        if (ReferenceEquals(text, _source)) return false;
        _source = text;
        // HUD numbers change all fight long: the buffer is reused while the text fits.
        var needed = Encoding.UTF8.GetByteCount(text) + 1;
        if (Bytes.Length < needed) Bytes = new byte[Math.Max(needed, 2 * Bytes.Length)];
        var length = Encoding.UTF8.GetBytes(text, Bytes);
        Bytes[length] = 0;
        return true;
    }
}
