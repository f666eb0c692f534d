namespace Quorvath.Platform.UI;

/// <summary>
/// A horizontal value between <see cref="Min"/> and <see cref="Max"/>: the pointer sets it along the slider's
/// rectangle; left and right step it while it has focus. <see cref="Fill"/> shows the value as a fill amount,
/// <see cref="Handle"/> is moved along (its anchors follow the value).
/// </summary>
public sealed class UiSlider : UiSelectable
{
    public float Min;
    public float Max = 1;
    public float Value;
    public bool WholeNumbers;
    /// <summary>Change per key or pad step; 0 means 1 for whole numbers, else a tenth of the range.</summary>
    public float Step;
    public UiImage? Fill;
    public UiRect? Handle;
    /// <summary>Called with the new value (a method taking a float gets it).</summary>
    public UiHandler? OnValueChanged;

    public event Action<float>? ValueChanged;

    /// <summary>The value as a fraction of the range.</summary>
    public float NormalizedValue
    {
        get => Max > Min ? MathUtil.Clamp01((Value - Min) / (Max - Min)) : 0f;
        set => SetValue(Min + MathUtil.Clamp01(value) * (Max - Min));
    }

    /// <summary>Sets the value (clamped, rounded for whole numbers) and calls the handlers when it changed.</summary>
    public void SetValue(float value)
    {
        var v = Constrain(value);
        if (v == Value) return;
        Value = v;
        ShowValue();
        OnValueChanged?.Invoke(this, nameof(OnValueChanged), UiValue.Of(v));
        if (ValueChanged is { } handlers)
        {
            try { handlers(v); }
            catch (Exception e) { Host.ReportFault(this, "ValueChanged", e); }
        }
    }

    /// <summary>Sets the value without calling the handlers (a window showing stored settings).</summary>
    public void SetValueWithoutNotify(float value)
    {
        Value = Constrain(value);
        ShowValue();
    }

    private float Constrain(float v)
    {
        if (float.IsNaN(v)) v = Min;
        v = Math.Clamp(v, MathF.Min(Min, Max), MathF.Max(Min, Max));
        return WholeNumbers ? MathF.Round(v) : v;
    }

    private float StepSize => Step > 0 ? Step : WholeNumbers ? 1f : (Max - Min) / 10f;

    protected internal override bool Navigate(UiDirection direction)
    {
        if (direction is UiDirection.Up or UiDirection.Down) return false;
        if (IsInteractable) SetValue(Value + (direction == UiDirection.Right ? StepSize : -StepSize));
        return true;
    }

    public override bool YieldsDrag => false;

    protected override void PointerPressed(in UiPointerEvent e) => FollowPointer(e);
    protected override void PointerDragged(in UiPointerEvent e) => FollowPointer(e);

    private void FollowPointer(in UiPointerEvent e)
    {
        if (!IsInteractable || Rect is not { } r) return;
        var box = r.Visual;
        if (box.Width <= 0) return;
        NormalizedValue = (e.Position.X - box.X) / box.Width;
    }

    protected override void OnStart() => ShowValue();

    internal void ShowValue()
    {
        var n = NormalizedValue;
        if (Fill is not null)
        {
            if (Fill.Fill == UiFill.None) Fill.Fill = UiFill.Horizontal;
            Fill.FillAmount = n;
        }
        if (Handle is not null) Handle.AnchorMin.X = Handle.AnchorMax.X = n;
    }

    public override IEnumerable<string> ValidateContent()
    {
        foreach (var p in base.ValidateContent()) yield return p;
        if (!(Max > Min)) yield return $"Max ({Max}) must be greater than Min ({Min})";
        if (OnValueChanged is not null)
            foreach (var p in OnValueChanged.Check(this, nameof(OnValueChanged), UiValueKind.Float)) yield return p;
    }
}
