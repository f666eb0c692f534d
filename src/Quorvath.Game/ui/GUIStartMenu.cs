namespace Quorvath.Game;

/// <summary>The title screen: its one button goes to the fighter choice on a fresh save, else to the main menu.</summary>
public class GUIStartMenu : Component
{
    /// <summary>The selected fighter of a save where none was chosen yet.</summary>
    public const string noFighter = "Null";

    protected override void OnStart() => DataSystem.Initialize();

    public void ButtonStart()
    {
        MenuAdverts.Interstitial();
        if (DataSystem.selectedCharacter == noFighter)
        {
            DataSystem.selectedGameMode = GameModes.CharacterSelect;
            Host.LoadScene(MenuScenes.characterSelection);
        }
        else
        {
            Host.LoadScene(MenuScenes.mainMenu);
        }
        MenuAdverts.Interstitial();
    }

    public void ButtonQuit() => Engine.App.Quit();
}
