namespace Quorvath.Game;

/// <summary>The first scene's title animation; when it has played once, the next scene loads.</summary>
/// <remarks>A press of Submit or Cancel, or a click, skips the rest of it.</remarks>
public class SplashScreenController : Component
{
    public string nextScene = MenuScenes.startMenu;
    public AnimationRig? splashScreenAnimatorObject;

    private bool _leaving;

    protected override void OnFrame()
    {
        if (_leaving) return;
        var input = Engine.Input;
        var skipped = input.GetButtonDown("Submit") || input.GetButtonDown("Cancel") || input.PointerPressed();
        var played = splashScreenAnimatorObject is null || splashScreenAnimatorObject.GetCurrentStateInfo(0).NormalizedTime >= 1f;
        if (!played && !skipped) return;
        _leaving = true;
        Host.LoadScene(nextScene);
        MenuAdverts.BannerBottom();
    }

    /// <summary>Animation event: the splash's sting.</summary>
    public void PlaySound()
    {
        if (GetComponent<AudioChannel>() is not { } sting) return;
        sting.Volume *= GameSettingsController.GetCurrentSfxVolume();
        sting.Play();
    }
}
