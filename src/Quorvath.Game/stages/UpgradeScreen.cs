namespace Quorvath.Game;

/// <summary>The way the mode menus open the upgrade screen (its own scene, which returns to the menu it came from).</summary>
public static class UpgradeScreen
{
    public const string sceneName = "Upgrades";

    /// <summary>A button that opens the screen is offered only while the content has it; else it shows locked.</summary>
    public static void Offer(UiButton? button)
    {
        if (button is null) return;
        var open = MenuScenes.Exists(sceneName);
        button.Interactable = open;
        button.Object.FindChild("Locked")?.SetActive(!open);
    }

    public static void Open(GUIFunctions gui)
    {
        ArgumentNullException.ThrowIfNull(gui);
        if (!MenuScenes.Exists(sceneName)) { Log.Error($"Upgrades: there is no scene '{sceneName}' to open."); return; }
        gui.LoadLevel(sceneName);
        MenuAdverts.Interstitial();
    }
}
