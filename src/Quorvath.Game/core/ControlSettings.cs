using Quorvath.Platform.Input;

namespace Quorvath.Game;

/// <summary>
/// The player's key and gamepad bindings: which actions can be rebound, their defaults, and their preference
/// entries ("Binding " + action, four fields "key 1,key 2,pad 1,pad 2" by the engine's names, empty for none).
/// A damaged entry, or a name the engine does not know, falls back to the default and says so in the log.
/// </summary>
public static class ControlSettings
{
    public enum Slot { Key1 = 0, Key2 = 1, Pad1 = 2, Pad2 = 3 }

    /// <summary>Bindings in one group never share a key: fight keys with fight keys, menu keys with menu keys.</summary>
    public enum Group { Fight, Menu }

    /// <summary>
    /// One rebindable action: a named button, or one direction of a named axis (its keys and d-pad button; the
    /// stick stays as it is and a direction has one pad slot).
    /// </summary>
    public sealed record Rebindable(string label, string name, Group group, int axisSign = 0)
    {
        public bool isAxis => axisSign != 0;

        public string entryKey => prefix + name + (axisSign > 0 ? "+" : axisSign < 0 ? "-" : "");

        public bool HasSlot(Slot slot) => !isAxis || slot != Slot.Pad2;
    }

    public const string prefix = "Binding ";

    public static readonly IReadOnlyList<Rebindable> actions =
    [
        new("Move left", "Horizontal", Group.Fight, -1),
        new("Move right", "Horizontal", Group.Fight, +1),
        new("Move up, fly up", "Vertical", Group.Fight, +1),
        new("Move down", "Vertical", Group.Fight, -1),
        new("Power up, power dash", "Power", Group.Fight),
        new("Attack", "Attack", Group.Fight),
        new("Block, teleport", "Block", Group.Fight),
        new("Teleport combo", "Teleport Combo", Group.Fight),
        new("Blast", "Blast", Group.Fight),
        new("Revert form", "Revert", Group.Fight),
        new("On-screen controls", PlayerCharacterInput.toggleTouchControlsButton, Group.Fight),
        new("Practice: next fighter", PracticeSession.nextFighterButton, Group.Fight),
        new("Practice: dummy", PracticeSession.dummyModeButton, Group.Fight),
        new("Awakening set 1", PlayerAwakeningSwitch.setButtons[0], Group.Fight),
        new("Awakening set 2", PlayerAwakeningSwitch.setButtons[1], Group.Fight),
        new("Awakening set 3", PlayerAwakeningSwitch.setButtons[2], Group.Fight),
        new("Next awakening set", PlayerAwakeningSwitch.nextButton, Group.Fight),
        new("Menus: select", "Submit", Group.Menu),
        new("Menus: back, pause", "Cancel", Group.Menu),
        new("Fighters: upgrades", GUICharacterSelection.upgradesButton, Group.Menu),
    ];

    /// <summary>
    /// The engine's defaults plus the game's own keys (on-screen controls, the practice keys, the awakening
    /// switch, the fighter selection's upgrades). None of them is a fight key; the trigger left free by the fight
    /// controls steps through the awakening sets.
    /// </summary>
    public static InputBindings CreateDefaults()
    {
        var b = InputBindings.CreateDefault();
        b.Button(PlayerCharacterInput.toggleTouchControlsButton).Keys.Add(Key.F1);
        b.Button(PracticeSession.nextFighterButton).Keys.Add(Key.F2);
        b.Button(PracticeSession.dummyModeButton).Keys.Add(Key.F3);
        Key[] digits = [Key.D1, Key.D2, Key.D3];
        for (var i = 0; i < PlayerAwakeningSwitch.setButtons.Length; i++) b.Button(PlayerAwakeningSwitch.setButtons[i]).Keys.Add(digits[i]);
        var next = b.Button(PlayerAwakeningSwitch.nextButton);
        next.Keys.Add(Key.Q);
        next.PadButtons.Add(PadButton.LeftTrigger);
        var upgrades = b.Button(GUICharacterSelection.upgradesButton);
        upgrades.Keys.Add(Key.Tab);
        upgrades.PadButtons.Add(PadButton.North);
        return b;
    }

    /// <summary>Puts the defaults into <paramref name="bindings"/>, then every stored entry over them.</summary>
    public static void Load(InputBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        var defaults = CreateDefaults();
        var prefs = Engine.Preferences;
        foreach (var action in actions)
        {
            var slots = Read(defaults, action);
            if (prefs.HasKey(action.entryKey)) Parse(prefs.GetString(action.entryKey), action, slots);
            Write(bindings, action, slots);
        }
    }

    /// <summary>What is bound to each slot of <paramref name="action"/> (Key.None / PadButton.None when empty).</summary>
    public static (Key[] Keys, PadButton[] Pads) Read(InputBindings bindings, Rebindable action)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        ArgumentNullException.ThrowIfNull(action);
        var keys = new Key[2];
        var pads = new PadButton[2];
        if (action.isAxis)
        {
            var axis = bindings.Axis(action.name);
            var list = action.axisSign > 0 ? axis.Positive : axis.Negative;
            for (var i = 0; i < 2 && i < list.Count; i++) keys[i] = list[i];
            pads[0] = action.axisSign > 0 ? axis.PositivePad : axis.NegativePad;
        }
        else
        {
            var button = bindings.Button(action.name);
            for (var i = 0; i < 2 && i < button.Keys.Count; i++) keys[i] = button.Keys[i];
            for (var i = 0; i < 2 && i < button.PadButtons.Count; i++) pads[i] = button.PadButtons[i];
        }
        return (keys, pads);
    }

    /// <summary>
    /// Binds a key to a slot. The key leaves the other slots of its group, and the slot it leaves takes what
    /// this slot held (a swap). Refused, with the reason, when that would leave another action with no key.
    /// </summary>
    /// <returns>Null when done, else why not.</returns>
    public static string? Rebind(InputBindings bindings, Rebindable action, Slot slot, Key key) =>
        Rebind(bindings, action, slot, (int)key, isKey: true, InputLabels.Of(key));

    public static string? Rebind(InputBindings bindings, Rebindable action, Slot slot, PadButton button) =>
        Rebind(bindings, action, slot, (int)button, isKey: false, InputLabels.Of(button));

    private static string? Rebind(InputBindings bindings, Rebindable action, Slot slot, int code, bool isKey, string what)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        ArgumentNullException.ThrowIfNull(action);
        if (isKey != slot is Slot.Key1 or Slot.Key2 || !action.HasSlot(slot)) return $"{action.label} has no such slot.";
        var mine = Read(bindings, action);
        var index = isKey ? (int)slot : (int)slot - 2;
        var old = isKey ? (int)mine.Keys[index] : (int)mine.Pads[index];
        if (old == code) return null;
        var changes = new List<(Rebindable Rebindable, (Key[] Keys, PadButton[] Pads) Slots)>();
        foreach (var other in actions)
        {
            if (other.group != action.group || other == action) continue;
            var slots = Read(bindings, other);
            var changed = false;
            for (var i = 0; i < 2; i++)
            {
                if (isKey && (int)slots.Keys[i] == code) { slots.Keys[i] = (Key)old; changed = true; }
                if (!isKey && (int)slots.Pads[i] == code && other.HasSlot((Slot)(i + 2))) { slots.Pads[i] = (PadButton)old; changed = true; }
            }
            if (!changed) continue;
            if (isKey ? slots.Keys.All(k => k == Key.None) : slots.Pads.All(p => p == PadButton.None))
                return $"{what} is the only {(isKey ? "key" : "button")} of {other.label}: give {other.label} another one first.";
            changes.Add((other, slots));
        }
        // Within the action itself the key simply moves from its other slot.
        var otherSlot = 1 - index;
        if (isKey && (int)mine.Keys[otherSlot] == code) mine.Keys[otherSlot] = (Key)old;
        if (!isKey && (int)mine.Pads[otherSlot] == code) mine.Pads[otherSlot] = (PadButton)old;
        if (isKey) mine.Keys[index] = (Key)code;
        else mine.Pads[index] = (PadButton)code;
        foreach (var (other, slots) in changes) Store(bindings, other, slots);
        Store(bindings, action, mine);
        return null;
    }

    /// <summary>Every action back to its default; the stored entries go.</summary>
    public static void ResetToDefaults(InputBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        var defaults = CreateDefaults();
        foreach (var action in actions)
        {
            Engine.Preferences.DeleteKey(action.entryKey);
            Write(bindings, action, Read(defaults, action));
        }
    }

    /// <summary>The text of a slot: the key's or button's name, "-" when empty.</summary>
    public static string Describe(InputBindings bindings, Rebindable action, Slot slot)
    {
        var (keys, pads) = Read(bindings, action);
        if (!action.HasSlot(slot)) return "Left stick";
        return slot <= Slot.Key2 ? InputLabels.Of(keys[(int)slot]) : InputLabels.Of(pads[(int)slot - 2]);
    }

    private static void Store(InputBindings bindings, Rebindable action, (Key[] Keys, PadButton[] Pads) slots)
    {
        Write(bindings, action, slots);
        Engine.Preferences.SetString(action.entryKey, string.Join(',', Name(slots.Keys[0]), Name(slots.Keys[1]), Name(slots.Pads[0]), Name(slots.Pads[1])));
    }

    private static string Name(Key k) => k == Key.None ? "" : k.ToString();

    private static string Name(PadButton b) => b == PadButton.None ? "" : b.ToString();

    // Each field on its own: one unknown name costs only that slot its stored value.
    private static void Parse(string text, Rebindable action, (Key[] Keys, PadButton[] Pads) slots)
    {
        var fields = text.Split(',');
        if (fields.Length != 4)
        {
            Log.Error($"Controls: the entry '{action.entryKey}' = '{text}' is damaged; {action.label} keeps its default keys.");
            return;
        }
        for (var i = 0; i < 2; i++)
        {
            if (fields[i].Length == 0) slots.Keys[i] = Key.None;
            else if (Enum.TryParse<Key>(fields[i], out var k) && Enum.IsDefined(k) && !int.TryParse(fields[i], out _)) slots.Keys[i] = k;
            else Log.Error($"Controls: '{action.entryKey}' names an unknown key '{fields[i]}'; {action.label} keeps its default there.");
            if (fields[i + 2].Length == 0) slots.Pads[i] = PadButton.None;
            else if (Enum.TryParse<PadButton>(fields[i + 2], out var p) && Enum.IsDefined(p) && !int.TryParse(fields[i + 2], out _)) slots.Pads[i] = p;
            else Log.Error($"Controls: '{action.entryKey}' names an unknown gamepad button '{fields[i + 2]}'; {action.label} keeps its default there.");
        }
    }

    private static void Write(InputBindings bindings, Rebindable action, (Key[] Keys, PadButton[] Pads) slots)
    {
        if (action.isAxis)
        {
            var axis = bindings.Axis(action.name);
            var list = action.axisSign > 0 ? axis.Positive : axis.Negative;
            list.Clear();
            list.AddRange(slots.Keys.Where(k => k != Key.None).Distinct());
            if (action.axisSign > 0) axis.PositivePad = slots.Pads[0];
            else axis.NegativePad = slots.Pads[0];
            return;
        }
        var button = bindings.Button(action.name);
        button.Keys.Clear();
        button.Keys.AddRange(slots.Keys.Where(k => k != Key.None).Distinct());
        button.PadButtons.Clear();
        button.PadButtons.AddRange(slots.Pads.Where(p => p != PadButton.None).Distinct());
    }
}
