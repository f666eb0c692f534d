namespace Quorvath.Game;

/// <summary>The game-services panel: only the sign-in button shows, and signing in does nothing.</summary>
public class GooglePlayLogin : Component
{
    public SceneObject? buttonLogin, buttonLeaderboards;

    // Set to their final state once a frame, not hidden and shown again: a button switched off for a moment
    // would lose the keyboard focus every frame.
    protected override void OnFrame()
    {
        buttonLeaderboards?.SetActive(false);
        buttonLogin?.SetActive(true);
    }

    public void Login() { }

    public void ShowLeaderboards() { }
}
