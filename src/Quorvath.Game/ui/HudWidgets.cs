namespace Quorvath.Game;

/// <summary>A bar with a front fill that jumps to the ratio and a second fill that follows it smoothly.</summary>
public partial class GUIStatusBar : Component
{
    public ImageWidget? fillMaskImage;
    public ImageWidget? fillMaskImageLerp;
    public TextWidget? statusText;

    public void UpdateStatusBar(string status, float ratio, float speed) => throw new NotImplementedException();
}

/// <summary>A fighter's overhead panel of bars.</summary>
public partial class GUICharacterHub : Component
{
    public bool billboard;
    public TextWidget? text_CharacterName;
    public GUIStatusBar? expBar;
    public GUIStatusBar? powerLevelStatus;
    public GUIStatusBar? healtBar;
    public GUIStatusBar? energyBar;
    public GUIStatusBar? fetigueBar;
    internal SceneNode? playerCamera;

    public static void LoadGUI(ref GUICharacterHub? hub) => throw new NotImplementedException();
    public void Enable() => throw new NotImplementedException();
    public void Disable() => throw new NotImplementedException();
}

/// <summary>A short-lived text at a screen point over a world position (damage numbers, pick-ups).</summary>
public partial class GUIFloatingText : Component
{
    public float timeToDie;
    public TextWidget? status;
    internal AnimationRig? textAnim;
    public bool critTrigger;

    public static void TriggerScreenText(Vector3 originPosition, string message, bool critTrigger, SceneObject? textToTrigger) => throw new NotImplementedException();
    public static void TriggerFloatingText(GUIFloatingText textObject, string message) => throw new NotImplementedException();
    public void Message(string message) => throw new NotImplementedException();
    public void Die() => throw new NotImplementedException();
}

/// <summary>A full-screen banner that plays its animation and removes itself.</summary>
public partial class GUIOnScreenCanvas : Component
{
    public enum AnimationType { WaveInfo = 0, LevelUp = 1 }

    [Content] internal AnimationType animationType;
    internal AnimationRig? anim;
    public TextWidget? text_Info;

    public static void GUIOnScreenCanvasTrigger(GUIOnScreenCanvas? canvas, string textInput) => throw new NotImplementedException();
}
