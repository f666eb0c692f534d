namespace Quorvath.Platform.Input;

/// <summary>One named button: any of its keys, pad buttons or pointer buttons holds it.</summary>
public sealed class ButtonBinding
{
    public List<Key> Keys { get; } = new();
    public List<PadButton> PadButtons { get; } = new();
    public List<PointerButton> PointerButtons { get; } = new();
}

/// <summary>One named axis in [-1, 1]: keys pull it to -1 or +1; a stick or d-pad adds to it.</summary>
public sealed class AxisBinding
{
    public List<Key> Negative { get; } = new();
    public List<Key> Positive { get; } = new();
    public PadAxis? Stick { get; set; }
    public bool InvertStick { get; set; }
    public PadButton NegativePad { get; set; }
    public PadButton PositivePad { get; set; }
    /// <summary>Stick values closer to zero than this read as zero.</summary>
    public float DeadZone { get; set; } = 0.2f;
}

/// <summary>The named axes and buttons and the device inputs behind them.</summary>
public sealed class InputBindings
{
    public Dictionary<string, ButtonBinding> Buttons { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, AxisBinding> Axes { get; } = new(StringComparer.Ordinal);

    public ButtonBinding Button(string name)
    {
        if (!Buttons.TryGetValue(name, out var b)) Buttons[name] = b = new ButtonBinding();
        return b;
    }

    public AxisBinding Axis(string name)
    {
        if (!Axes.TryGetValue(name, out var a)) Axes[name] = a = new AxisBinding();
        return a;
    }

    /// <summary>
    /// Keyboard: WASD or arrows move, Space powers up (tap: dash), J attacks, K blocks (double tap: teleport),
    /// L teleport combo, U blasts, R reverts, Enter submits, Escape cancels.
    /// Gamepad: left stick or d-pad move, RB power, A attack, X block, Y teleport combo, B blast, LB revert,
    /// Start/Back cancel, A submits in menus.
    /// </summary>
    public static InputBindings CreateDefault()
    {
        var b = new InputBindings();
        var h = b.Axis("Horizontal");
        h.Negative.AddRange([Key.A, Key.Left]); h.Positive.AddRange([Key.D, Key.Right]);
        h.Stick = PadAxis.LeftX; h.NegativePad = PadButton.DpadLeft; h.PositivePad = PadButton.DpadRight;
        var v = b.Axis("Vertical");
        v.Negative.AddRange([Key.S, Key.Down]); v.Positive.AddRange([Key.W, Key.Up]);
        v.Stick = PadAxis.LeftY; v.InvertStick = true; v.NegativePad = PadButton.DpadDown; v.PositivePad = PadButton.DpadUp;
        b.Axis("Mobile Horizontal");
        b.Axis("Mobile Vertical");

        void Btn(string name, Key[] keys, PadButton[] pads)
        {
            var bb = b.Button(name);
            bb.Keys.AddRange(keys);
            bb.PadButtons.AddRange(pads);
        }
        Btn("Power", [Key.Space, Key.LeftShift], [PadButton.RightShoulder, PadButton.RightTrigger]);
        Btn("Attack", [Key.J], [PadButton.South]);
        Btn("Block", [Key.K], [PadButton.West]);
        Btn("Teleport Combo", [Key.L], [PadButton.North]);
        Btn("Blast", [Key.U, Key.I], [PadButton.East]);
        Btn("Revert", [Key.R], [PadButton.LeftShoulder]);
        Btn("Submit", [Key.Enter], [PadButton.South]);
        Btn("Cancel", [Key.Escape, Key.Backspace], [PadButton.Start, PadButton.Back]);
        return b;
    }
}
