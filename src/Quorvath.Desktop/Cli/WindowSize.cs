/*
 * Parses a WxH argument into a size whose sides are range-checked, or yields a message that quotes
 * the rejected text.
 */
using System.Globalization;

namespace Quorvath.Desktop.Cli;

/// <summary>A window size written WxH on the command line.</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    public const int MinWidth = 320, MinHeight = 240, MaxSide = 16384;

    public static readonly WindowSize Default = new(1280, 720);

    public static bool TryParse(string text, out WindowSize size, out string? problem)
    {
        size = default;
        problem = null;
        var parts = text.Trim().Split('x', 'X');
        // NumberStyles.None takes digits only, so "-1280x720" and "1280 x720" fail here, as does a
        // number too big for int.
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
        {
            problem = $"'{text}' is not a size; write it as WIDTHxHEIGHT, e.g. 1280x720";
            return false;
        }
        // Both bounds are inclusive, and only this path checks them; the constructor accepts any
        // numbers.
        if (w < MinWidth || h < MinHeight || w > MaxSide || h > MaxSide)
        {
            problem = $"'{text}' is out of range ({MinWidth}x{MinHeight} to {MaxSide}x{MaxSide})";
            return false;
        }
        size = new WindowSize(w, h);
        return true;
    }

    public override string ToString() => $"{Width}x{Height}";
}
