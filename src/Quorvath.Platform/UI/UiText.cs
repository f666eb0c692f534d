using System.Numerics;

namespace Quorvath.Platform.UI;

public enum UiAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>Measures text for line breaking; the program supplies its font's metrics, headless runs an estimate.</summary>
public interface IUiTextMeasurer
{
    /// <summary>Width of <paramref name="text"/> at <paramref name="fontSize"/>, both in canvas units.</summary>
    float Measure(ReadOnlySpan<char> text, float fontSize, UiTypeface? font);
    /// <summary>Distance between two baselines at <paramref name="fontSize"/>.</summary>
    float LineHeight(float fontSize, UiTypeface? font);
}

/// <summary>A fixed-width estimate (half the size per character) for headless runs.</summary>
public sealed class EstimatedTextMeasurer : IUiTextMeasurer
{
    /// <summary>The measurer of every display without fonts of its own.</summary>
    public static EstimatedTextMeasurer Instance { get; } = new();

    public float Measure(ReadOnlySpan<char> text, float fontSize, UiTypeface? font) => text.Length * fontSize * 0.5f;
    public float LineHeight(float fontSize, UiTypeface? font) => fontSize * 1.2f;
}

/// <summary>A text in the object's rectangle: size, colour, alignment, wrapping, optional font and shadow.</summary>
public sealed class UiText : UiGraphic
{
    public string Text = "";
    /// <summary>Height of the letters in canvas units.</summary>
    public float FontSize = 24;
    public UiAlign Alignment = UiAlign.Center;
    /// <summary>Breaks lines at spaces to fit the width (explicit line breaks always apply).</summary>
    public bool Wrap = true;
    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing = 1f;
    public UiTypeface? Font;
    /// <summary>Drawn behind the text, offset by <see cref="ShadowOffset"/>; clear for none.</summary>
    public Color ShadowColor = Color.Clear;
    public Vector2 ShadowOffset = new(2, -2);

    public UiText() => RaycastTarget = false;

    /// <summary>For handlers bound in layouts.</summary>
    public void SetText(string text) => Text = text ?? "";

    // ---- line cache: rebuilt only when the text, size or width changes, so steady frames do not allocate ----

    private readonly List<string> _lines = new();
    private readonly List<float> _widths = new();
    private string? _laidText;
    private float _laidSize = -1, _laidWidth = -1, _laidSpacing = -1;
    private bool _laidWrap;
    private UiTypeface? _laidFont;
    private IUiTextMeasurer? _laidMeasurer;
    private float _lineHeight;

    /// <summary>The lines from the last layout.</summary>
    public IReadOnlyList<string> Lines => _lines;
    public IReadOnlyList<float> LineWidths => _widths;
    /// <summary>Line height in canvas units from the last layout.</summary>
    public float LineHeight => _lineHeight;

    internal void LayoutLines(float width, IUiTextMeasurer m)
    {
        var text = Text ?? "";
        if (ReferenceEquals(text, _laidText) && _laidSize == FontSize && _laidWidth == width && _laidWrap == Wrap
            && _laidFont == Font && _laidMeasurer == m && _laidSpacing == LineSpacing) return;
        if (!ReferenceEquals(text, _laidText) && text == _laidText && _laidSize == FontSize && _laidWidth == width && _laidWrap == Wrap
            && _laidFont == Font && _laidMeasurer == m && _laidSpacing == LineSpacing)
        {
            _laidText = text; // same words in a new string: keep the lines
            return;
        }
        _laidText = text; _laidSize = FontSize; _laidWidth = width; _laidWrap = Wrap; _laidFont = Font; _laidMeasurer = m; _laidSpacing = LineSpacing;
        _lines.Clear();
        _widths.Clear();
        _lineHeight = m.LineHeight(FontSize, Font) * LineSpacing;
        var start = 0;
        while (start <= text.Length)
        {
            var nl = text.IndexOf('\n', start);
            var end = nl < 0 ? text.Length : nl;
            BreakParagraph(text.AsSpan(start, end - start), start, text, width, m);
            if (nl < 0) break;
            start = nl + 1;
        }
    }

    private void BreakParagraph(ReadOnlySpan<char> para, int offset, string text, float width, IUiTextMeasurer m)
    {
        para = para.TrimEnd('\r');
        if (!Wrap || width <= 0 || m.Measure(para, FontSize, Font) <= width)
        {
            AddLine(text.Substring(offset, para.Length), m);
            return;
        }
        var lineStart = 0;
        while (lineStart < para.Length)
        {
            // Take words while they fit; a word wider than the line is cut by characters.
            var lastFit = -1;
            var i = lineStart;
            while (i <= para.Length)
            {
                if (i == para.Length || para[i] == ' ')
                {
                    if (m.Measure(para[lineStart..i], FontSize, Font) <= width) { lastFit = i; if (i == para.Length) break; }
                    else break;
                }
                i++;
            }
            int lineEnd;
            if (lastFit > lineStart) lineEnd = lastFit;
            else
            {
                lineEnd = lineStart + 1;
                while (lineEnd < para.Length && m.Measure(para[lineStart..(lineEnd + 1)], FontSize, Font) <= width) lineEnd++;
            }
            AddLine(text.Substring(offset + lineStart, lineEnd - lineStart), m);
            lineStart = lineEnd;
            while (lineStart < para.Length && para[lineStart] == ' ') lineStart++;
        }
    }

    private void AddLine(string line, IUiTextMeasurer m)
    {
        _lines.Add(line);
        _widths.Add(m.Measure(line, FontSize, Font));
    }

    /// <summary>Top-left corner (canvas units, y up) of line <paramref name="index"/> inside <paramref name="box"/>, per the alignment.</summary>
    public Vector2 LineOrigin(int index, UiBox box)
    {
        var block = _lines.Count * _lineHeight;
        var top = Alignment switch
        {
            UiAlign.TopLeft or UiAlign.Top or UiAlign.TopRight => box.Top,
            UiAlign.BottomLeft or UiAlign.Bottom or UiAlign.BottomRight => box.Bottom + block,
            _ => box.Center.Y + block * 0.5f,
        };
        var w = index < _widths.Count ? _widths[index] : 0;
        var x = Alignment switch
        {
            UiAlign.TopLeft or UiAlign.Left or UiAlign.BottomLeft => box.Left,
            UiAlign.TopRight or UiAlign.Right or UiAlign.BottomRight => box.Right - w,
            _ => box.Center.X - w * 0.5f,
        };
        return new Vector2(x, top - index * _lineHeight);
    }
}
