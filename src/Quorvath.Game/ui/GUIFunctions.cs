namespace Quorvath.Game;

/// <summary>Shared menu component: scene loads, windows, pause and resume, links.</summary>
/// <remarks>
/// Buttons bind to it in their layouts (a window carries one of its own); the stage manager and the mode
/// selection add one to themselves. Windows close through their closing animation: a close button calls
/// <see cref="_animationTriggerCloseWindow"/>, and the animation's last event <see cref="_animationCanvasDestroy"/>.
/// </remarks>
public class GUIFunctions : Component
{
    /// <summary>The time scale of a paused match: not 0, so what is animated by scaled time still creeps on.</summary>
    public const float pausedTimeScale = 0.01f;

    public const string closeTrigger = "TriggerClose";

    public void LoadLevel(string sceneName) => Host.LoadScene(sceneName);

    public void RestartLevel() => Host.LoadScene(Host.ActiveSceneName);

    public void ResetChallenge() => DataSystem.SetLong(DataSystem.DataKeys.selectedChallenge, 1);

    public void QuitLevel() { }

    public void QuitApplication() => Engine.App.Quit();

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

    public void OpenURL(string url) => Engine.App.OpenUrl(url);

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

    /// <summary>Leaving a fight: time runs again and the menu theme plays.</summary>
    public void ResumeGame()
    {
        Clock.TimeScale = 1f;
        GameMusicController.instanceRef?.PlayMenuMusic();
    }

    public void ShareFacebook() => Engine.App.OpenUrl(ShareLinks.facebookShare + Uri.EscapeDataString(ShareLinks.StorePage));

    public void ShareGoogle() => Engine.App.OpenUrl(ShareLinks.googleShare + Uri.EscapeDataString(ShareLinks.StorePage));

    /// <summary>Starts the window's closing animation; its end destroys the window.</summary>
    public void _animationTriggerCloseWindow() => StartClosing(Object);

    /// <summary>
    /// Plays a window's closing animation (or removes it at once without one). While it fades it no longer
    /// holds the keys, the focus or Cancel, so a quick press already reaches the screen below.
    /// </summary>
    internal static void StartClosing(SceneObject window)
    {
        if (window.GetComponent<UiCanvas>() is { } canvas)
        {
            canvas.Modal = false;
            canvas.Navigation = false;
            canvas.OnCancel = null;
        }
        if (window.GetComponent<AnimationRig>() is { } rig) rig.SetTrigger(closeTrigger);
        else window.Host?.Destroy(window);
    }

    public void _animationCanvasDestroy() => Host.Destroy(Object);

    private StageManager? Stage => Host.FindWithTag(CharacterCore.Tags.GameController)?.GetComponent<StageManager>();
}
