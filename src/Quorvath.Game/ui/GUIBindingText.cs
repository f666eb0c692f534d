using Quorvath.Platform.Input;

namespace Quorvath.Game;

/// <summary>
/// Writes the keys (or gamepad buttons) bound to an action into the text on its object, so a screen that
/// lists the controls shows them as the player has set them, not as they shipped.
/// </summary>
public class GUIBindingText : Component
{
    /// <summary>The named button; "Move" for the four movement directions.</summary>
    public string action = "";
    public bool gamepad;
    /// <summary>"{0}" stands for the names, joined by " or " ("{0}, twice" for a double tap).</summary>
    public string format = "{0}";

    public const string move = "Move";

    protected override void OnStart()
    {
        if (GetComponent<UiText>() is { } text) text.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, Describe(Engine.Input.Bindings, action, gamepad));
    }

    public static string Describe(InputBindings bindings, string action, bool gamepad)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        if (action != move)
        {
            var b = bindings.Button(action);
            var names = gamepad ? b.PadButtons.Select(InputLabels.Of) : b.Keys.Select(InputLabels.Of);
            return Joined(names.ToList());
        }
        AxisBinding h = bindings.Axis("Horizontal"), v = bindings.Axis("Vertical");
        if (gamepad)
        {
            PadButton[] pads = [v.PositivePad, h.NegativePad, v.NegativePad, h.PositivePad];
            var dpad = pads.SequenceEqual([PadButton.DpadUp, PadButton.DpadLeft, PadButton.DpadDown, PadButton.DpadRight]);
            return "Left stick, " + (dpad ? "d-pad" : string.Join(" ", pads.Select(InputLabels.Of)));
        }
        // One set of four per slot: "W A S D or Up Left Down Right".
        var sets = new List<string>();
        for (var i = 0; i < 2; i++)
        {
            var four = new[] { v.Positive, h.Negative, v.Negative, h.Positive }.Select(l => i < l.Count ? InputLabels.Of(l[i]) : null).ToList();
            if (four.All(k => k is not null)) sets.Add(four.SequenceEqual(["Up", "Left", "Down", "Right"]) ? "arrows" : string.Join(" ", four));
        }
        return Joined(sets);
    }

    private static string Joined(List<string> names) => names.Count == 0 ? "-" : string.Join(" or ", names);
}
