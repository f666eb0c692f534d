/*
 * Flips an on/off state on click or Submit through SetIsOn, which stores the state, syncs the
 * checkmark and only then calls OnValueChanged and ValueChanged, so handlers already see the new
 * state.
 */
namespace Quorvath.Platform.UI;

/// <summary>An on/off widget: a click or "Submit" flips it; <see cref="Checkmark"/> shows the on state.</summary>
public sealed class UiToggle : UiSelectable
{
    public bool IsOn;
    public SceneObject? Checkmark;
    /// <summary>Called with the new state (a method taking a bool gets it).</summary>
    public UiHandler? OnValueChanged;

    public event Action<bool>? ValueChanged;

    /// <summary>
    /// The state last applied to Checkmark; null before the first time, so an initial false is
    /// applied too and deactivates a checkmark that starts active.
    /// </summary>
    private bool? _shown;

    public void SetIsOn(bool on)
    {
        // Ends the recursion when a handler sets the same state again.
        if (on == IsOn) return;
        IsOn = on;
        ShowState();
        OnValueChanged?.Invoke(this, nameof(OnValueChanged), UiValue.Of(on));
        if (ValueChanged is { } handlers)
        {
            try { handlers(on); }
            catch (Exception e) { Host.ReportFault(this, "ValueChanged", e); }
        }
    }

    public void SetIsOnWithoutNotify(bool on)
    {
        IsOn = on;
        ShowState();
    }

    protected internal override void Submit()
    {
        Flash();
        if (IsInteractable) SetIsOn(!IsOn);
    }

    protected override void Click()
    {
        if (IsInteractable) SetIsOn(!IsOn);
    }

    protected override void OnStart() => ShowState();

    internal void ShowState()
    {
        // Returns before _shown is updated when there is no live checkmark, so the difference
        // remains for a later call to apply.
        if (Checkmark is null || Checkmark.IsDestroyed || _shown == IsOn) return;
        Checkmark.SetActive(IsOn);
        _shown = IsOn;
    }

    public override IEnumerable<string> ValidateContent()
    {
        foreach (var p in base.ValidateContent()) yield return p;
        if (OnValueChanged is not null)
            foreach (var p in OnValueChanged.Check(this, nameof(OnValueChanged), UiValueKind.Bool)) yield return p;
    }
}
