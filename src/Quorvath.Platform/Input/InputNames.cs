/*
 * Keeps the known button and axis names in two sets and checks script names against them while a
 * script is parsed. A failed check throws FormatException, which InputScript.Parse catches and
 * rethrows with the source and line number in front.
 */
namespace Quorvath.Platform.Input;

/// <summary>The button and axis names the game reads, against which an input script's names are checked.</summary>
public sealed class InputNames
{
    /// <summary>
    /// Ordinal comparison makes names case-sensitive, and sorting gives the error messages a steady
    /// order.
    /// </summary>
    private readonly SortedSet<string> _buttons, _axes;

    public InputNames(IEnumerable<string> buttons, IEnumerable<string> axes)
    {
        _buttons = new SortedSet<string>(buttons, StringComparer.Ordinal);
        _axes = new SortedSet<string>(axes, StringComparer.Ordinal);
    }

    /// <summary>The names of <paramref name="bindings"/> and any further buttons the game binds as it runs.</summary>
    public static InputNames Of(InputBindings bindings, params string[] moreButtons)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        // Names are copied here, so a button bound later is unknown unless passed in moreButtons.
        return new InputNames(bindings.Buttons.Keys.Concat(moreButtons), bindings.Axes.Keys);
    }

    public IReadOnlyCollection<string> Buttons => _buttons;
    public IReadOnlyCollection<string> Axes => _axes;

    /// <summary>
    /// Returns the name unchanged so the parser can pass the call straight on as an argument.
    /// </summary>
    internal string CheckButton(string name)
    {
        if (_buttons.Contains(name)) return name;
        if (_axes.Contains(name)) throw new FormatException($"'{name}' is an axis, not a button: write 'axis {Quote(name)} VALUE'");
        throw new FormatException($"unknown button '{name}' (buttons: {string.Join(", ", _buttons.Select(Quote))})");
    }

    internal void CheckAxis(string name)
    {
        if (_axes.Contains(name)) return;
        if (_buttons.Contains(name)) throw new FormatException($"'{name}' is a button, not an axis: tap, hold or release it");
        throw new FormatException($"unknown axis '{name}' (axes: {string.Join(", ", _axes.Select(Quote))})");
    }

    /// <summary>
    /// The script tokenizer splits at whitespace, so a suggested name with a space needs quotes to
    /// be read back as one token.
    /// </summary>
    private static string Quote(string name) => name.Contains(' ', StringComparison.Ordinal) ? $"\"{name}\"" : name;
}
