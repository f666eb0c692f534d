namespace Quorvath.Game;

/// <summary>The pause window over a stage; its leave button returns to the menu of the mode being played.</summary>
public class GUIPauseMenu : Component
{
    private GUIFunctions? guiFunctions;

    /// <summary>The leave button's label, named after where it goes.</summary>
    public TextWidget? textLeave;

    protected override void OnStart()
    {
        guiFunctions = GetComponent<GUIFunctions>();
        MenuAdverts.Interstitial();
        if (textLeave is not null) textLeave.Text = IsPractice ? "Leave practice" : "Leave fight";
    }

    /// <summary>Leaves the stage: time runs again, the menu theme plays, and the mode's menu loads.</summary>
    public void ButtonResumeGame()
    {
        (guiFunctions ?? GetComponent<GUIFunctions>())?.ResumeGame();
        Host.LoadScene(LeaveTo());
    }

    /// <summary>
    /// The menu of the mode; the practice stage and a fight with no mode menu go to the main menu, so the
    /// leave button always leaves.
    /// </summary>
    public string LeaveTo() => IsPractice ? MenuScenes.mainMenu : MenuScenes.OrMainMenu(MenuScenes.MenuOf(DataSystem.selectedGameMode));

    private bool IsPractice => Host.FindComponent<PracticeSession>() is not null;
}
