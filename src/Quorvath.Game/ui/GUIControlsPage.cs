using Quorvath.Platform.Input;

namespace Quorvath.Game;

/// <summary>
/// The settings window's controls page: every rebindable action with its two keys and two gamepad buttons.
/// Pressing a box waits for the new key (or button); Escape, or a click elsewhere, gives up waiting. While it
/// waits, keys and the pad do not move the menu, so any of them can be bound.
/// </summary>
public class GUIControlsPage : Component
{
    /// <summary>An inactive row with a "Label" and four house buttons "Key 1", "Key 2", "Pad 1", "Pad 2", copied once per action into its parent.</summary>
    public SceneObject? rowTemplate;
    public TextWidget? textStatus;

    public const string idleText = "Choose a box, then press the new key or gamepad button.";

    private static readonly string[] CellNames = ["Key 1", "Key 2", "Pad 1", "Pad 2"];

    private readonly List<(ControlSettings.Rebindable Action, UiButton[] Cells)> _rows = new();
    private ControlSettings.Rebindable? _waitingFor;
    private ControlSettings.Slot _waitingSlot;
    private long _waitFrom;
    // The key or button that ended a wait: the menus stay deaf to it until it is let go, or the press that was
    // just bound to a direction would move the focus off the box.
    private Key _endKey;
    private PadButton _endPad;

    /// <summary>True while a box waits for its new key or button.</summary>
    public bool isWaiting => _waitingFor is not null;

    private static InputBindings Bindings => Engine.Input.Bindings;

    protected override void OnStart()
    {
        BuildRows();
        Refresh();
        Say(idleText);
    }

    private void BuildRows()
    {
        if (rowTemplate is null || rowTemplate.Parent is not { } list) return;
        foreach (var action in ControlSettings.actions)
        {
            var row = Host.Spawn(rowTemplate, list.Node);
            row.SetActive(true);
            if (row.FindChild("Label")?.GetComponent<UiText>() is { } label) label.Text = action.label;
            var cells = new UiButton[4];
            for (var i = 0; i < 4; i++)
            {
                var cell = row.FindChild(CellNames[i])?.GetComponent<UiButton>();
                if (cell is null) { Log.Error($"Controls page: the row template has no button '{CellNames[i]}'."); return; }
                var slot = (ControlSettings.Slot)i;
                cell.Clicked += _ => Wait(action, slot);
                cell.Interactable = action.HasSlot(slot);
                cells[i] = cell;
            }
            _rows.Add((action, cells));
        }
    }

    private void Refresh()
    {
        foreach (var (action, cells) in _rows)
            for (var i = 0; i < 4; i++)
                SetCellText(cells[i], ControlSettings.Describe(Bindings, action, (ControlSettings.Slot)i));
    }

    private static void SetCellText(UiButton cell, string text)
    {
        if (cell.Object.FindChild("Label")?.GetComponent<UiText>() is { } label) label.Text = text;
    }

    private void Wait(ControlSettings.Rebindable action, ControlSettings.Slot slot)
    {
        _waitingFor = action;
        _waitingSlot = slot;
        _waitFrom = Clock.FrameCount;
        Keys(suspended: true);
        var row = _rows.Find(r => r.Action == action);
        if (row.Cells is { } cells) SetCellText(cells[(int)slot], "...");
        var what = slot <= ControlSettings.Slot.Key2 ? "key" : "gamepad button";
        Say($"Press the new {what} for {action.label} ({(slot <= ControlSettings.Slot.Key2 ? "Esc" : "Start or Back")}: keep the old one).");
    }

    protected override void OnFrame()
    {
        var input = Engine.Input;
        if (_endKey != Key.None || _endPad != PadButton.None)
        {
            if (input.KeyHeld(_endKey) || input.PadButtonHeld(_endPad)) return;
            _endKey = Key.None;
            _endPad = PadButton.None;
            if (!isWaiting) Keys(suspended: false);
        }
        if (_waitingFor is not { } action || Clock.FrameCount == _waitFrom) return;
        // A pad has no Escape: its Start and Back, which close windows, keep the old button.
        if (input.KeyPressed(Key.Escape) || input.PointerPressed()
            || (_waitingSlot > ControlSettings.Slot.Key2 && (input.PadButtonPressed(PadButton.Start) || input.PadButtonPressed(PadButton.Back))))
        {
            StopWaiting(idleText);
            return;
        }
        string? refused;
        if (_waitingSlot <= ControlSettings.Slot.Key2)
        {
            if (!input.TryGetPressedKey(out var key)) return;
            refused = ControlSettings.Rebind(Bindings, action, _waitingSlot, key);
            _endKey = key;
        }
        else
        {
            if (!input.TryGetPressedPadButton(out var button)) return;
            refused = ControlSettings.Rebind(Bindings, action, _waitingSlot, button);
            _endPad = button;
        }
        StopWaiting(refused ?? $"{action.label}: {ControlSettings.Describe(Bindings, action, _waitingSlot)}.");
    }

    private void StopWaiting(string message)
    {
        _waitingFor = null;
        if (_endKey == Key.None && _endPad == PadButton.None) Keys(suspended: false);
        Refresh();
        Say(message);
    }

    /// <summary>Every binding back to the defaults (the button under the list).</summary>
    public void ButtonResetControls()
    {
        if (isWaiting) StopWaiting(idleText);
        ControlSettings.ResetToDefaults(Bindings);
        Refresh();
        Say("Every key and button is back to its default.");
    }

    private void Say(string text)
    {
        if (textStatus is not null) textStatus.Text = text;
    }

    private void Keys(bool suspended)
    {
        if (Host.FindSystem<UiToolkit>() is { } ui) ui.KeysSuspended = suspended;
    }

    protected override void OnDeactivate()
    {
        // A page hidden or closed mid-wait must not leave the menus deaf to the keys.
        var deaf = isWaiting || _endKey != Key.None || _endPad != PadButton.None;
        _waitingFor = null;
        _endKey = Key.None;
        _endPad = PadButton.None;
        if (deaf) Keys(suspended: false);
    }
}
