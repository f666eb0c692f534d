namespace Quorvath.Platform.UI;

/// <summary>A pressable widget: a release over it, or "Submit" while it has focus, calls <see cref="OnClick"/>.</summary>
public sealed class UiButton : UiSelectable
{
    public UiHandler? OnClick;

    /// <summary>For code that wires buttons itself (rows of buttons built at run time).</summary>
    public event Action<UiButton>? Clicked;

    /// <summary>Presses the button as a click would (nothing when it is not interactable).</summary>
    public void Press()
    {
        if (!IsInteractable) return;
        OnClick?.Invoke(this, nameof(OnClick));
        if (Clicked is { } handlers)
        {
            try { handlers(this); }
            catch (Exception e) { Host.ReportFault(this, "Clicked", e); }
        }
    }

    protected internal override void Submit()
    {
        Flash();
        Press();
    }

    protected override void Click() => Press();

    public override IEnumerable<string> ValidateContent()
    {
        foreach (var p in base.ValidateContent()) yield return p;
        if (OnClick is not null)
            foreach (var p in OnClick.Check(this, nameof(OnClick), UiValueKind.None)) yield return p;
    }
}
