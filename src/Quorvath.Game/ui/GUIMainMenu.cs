namespace Quorvath.Game;

/// <summary>The main menu window: fight, fighter choice, upgrades, settings, practice and quit.</summary>
public class GUIMainMenu : Component
{
    private GUIFunctions? gui;

    protected override void OnStart()
    {
        DataSystem.Initialize();
        MenuAdverts.HideBanner();
        gui = GetComponent<GUIFunctions>();
        MenuAdverts.Interstitial();
        MenuAdverts.BannerTop();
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
