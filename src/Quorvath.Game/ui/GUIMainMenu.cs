namespace Quorvath.Game;

/// <summary>The main menu window: fight, fighter choice, upgrades, settings, practice and quit.</summary>
public class GUIMainMenu : Component
{
    /// <summary>Focused when this window is the one the settings window brings back as it closes.</summary>
    public UiSelectable? settingsButton;

    private GUIFunctions? gui;
    // The settings window takes this window's place and opens a new one as it closes: that one opens on Settings,
    // where the player left the menu, not on its first button.
    private static bool _backFromSettings;

    [ResetsRunState]
    internal static void ResetRunState() => _backFromSettings = false;

    protected override void OnStart()
    {
        DataSystem.Initialize();
        MenuAdverts.HideBanner();
        gui = GetComponent<GUIFunctions>();
        MenuAdverts.Interstitial();
        MenuAdverts.BannerTop();
        if (_backFromSettings) settingsButton?.Focus();
        _backFromSettings = false;
    }

    public void ButtonFight()
    {
        Host.LoadScene(MenuScenes.gameModeSelection);
        MenuAdverts.Interstitial();
    }

    public void ButtonCharacterSelect()
    {
        DataSystem.selectedGameMode = GameModes.CharacterSelect;
        Host.LoadScene(MenuScenes.characterSelection);
        MenuAdverts.Interstitial();
    }

    /// <summary>The upgrade screen of the selected fighter; its Back returns here.</summary>
    public void ButtonUpgrades()
    {
        Host.LoadScene(GUICharacterUpgrades.sceneName);
        MenuAdverts.Interstitial();
    }

    /// <summary>Swaps this window for the settings window (which brings the main menu back when it closes).</summary>
    public void ButtonSettings()
    {
        var settings = Engine.Services.Content?.LoadObject(MenuScenes.settingsWindowPath);
        Gui.OpenWindow(settings);
        Gui.CloseWindow(Object);
        _backFromSettings = true;
        MenuAdverts.InterstitialSecond();
    }

    public void ButtonVisit() => Engine.App.OpenUrl(ShareLinks.visitPage);

    /// <summary>The practice stage, beside the modes: every move open, nothing saved.</summary>
    public void ButtonPractice()
    {
        Host.LoadScene(MenuScenes.practice);
        MenuAdverts.Interstitial();
    }

    public void ButtonQuit() => Gui.QuitApplication();

    private GUIFunctions Gui => gui ??= GetComponent<GUIFunctions>() ?? Object.AddComponent<GUIFunctions>();
}
