using static Quorvath.Game.Widgets;

namespace Quorvath.Game;

/// <summary>One awakening tab of the upgrade screen: tab <see cref="level"/> N chooses the fighter's set N − 1.</summary>
public class GUIButtonAwakening : Component
{
    public UpgradeManager? upgradeManager;
    /// <summary>1-based number of the set the tab stands for.</summary>
    public int level = 1;
    public ImageWidget? selectedImageIndicator;
    /// <summary>Shows the set's name (the tab's own text stays while the set has none).</summary>
    public TextWidget? textLabel;

    public void ButtonSetAwakening()
    {
        if (upgradeManager is null) { Log.Error($"Awakening tab '{Object.Name}' has no catalogue to set."); return; }
        upgradeManager.SetAwakening(level);
    }

    public void Select() => SetIndicator(true);

    public void Unselect() => SetIndicator(false);

    public bool IsSelected => selectedImageIndicator is { } i && i.Object.ActiveSelf;

    internal void SetLabel(string? name)
    {
        if (!string.IsNullOrEmpty(name)) SetText(textLabel, name);
    }

    private void SetIndicator(bool shown)
    {
        SetShown(selectedImageIndicator?.Object, shown);
    }
}
