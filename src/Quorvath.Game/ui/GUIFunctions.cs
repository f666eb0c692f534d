namespace Quorvath.Game;

/// <summary>Shared menu component: scene loads, windows, pause and resume.</summary>
/// <remarks>
/// Buttons bind to it in their layouts (a window carries one of its own); the stage manager adds one to
/// itself. The menus' further operations join it as the menus are built.
/// </remarks>
public partial class GUIFunctions : Component
{
    /// <summary>The time scale of a paused match: not 0, so what is animated by scaled time still creeps on.</summary>
    public const float pausedTimeScale = 0.01f;

    public void LoadLevel(string sceneName) => Host.LoadScene(sceneName);

    public void RestartLevel() => Host.LoadScene(Host.ActiveSceneName);

    /// <summary>Spawns a copy of a window template.</summary>
    public void OpenWindow(SceneObject? window)
    {
        if (window is null) { Log.Error("Open Window: there is no window to open"); return; }
        Host.Spawn(window);
        Log.Info("Window Opened");
    }

    public void CloseWindow(SceneObject? window)
    {
        Log.Info("Window Closed");
        if (window is not null) Host.Destroy(window);
    }

    /// <summary>Stops the player (through the stage, when there is one) and slows time almost to a stop.</summary>
    public void PauseGame()
    {
        Stage?.PauseGame();
        Clock.TimeScale = pausedTimeScale;
    }

    public void ResumeMatch()
    {
        Stage?.ResumeGame();
        Clock.TimeScale = 1f;
    }

    public void ResumeGame()
    {
        Clock.TimeScale = 1f;
        // Music: menu music is asked for here once a music controller exists.
    }

    private StageManager? Stage => Host.FindWithTag(CharacterCore.Tags.GameController)?.GetComponent<StageManager>();
}
