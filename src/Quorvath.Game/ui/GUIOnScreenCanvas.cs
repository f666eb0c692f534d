namespace Quorvath.Game;

/// <summary>A full-screen banner that plays its animation and removes itself.</summary>
public partial class GUIOnScreenCanvas : Component, IContentValidated
{
    public enum AnimationType { WaveInfo = 0, LevelUp = 1 }

    // Banner templates shown from more than one place.
    public const string waveInfoPath = "UI/UI-OnScreen-WaveInfo";
    public const string newDiscoveryPath = "UI/UI-OnScreen-NewDiscovery";
    public const string newCharacterPath = "UI/UI-OnScreen-NewDiscovery-Character";

    [Content] internal AnimationType animationType;
    internal AnimationRig? anim;
    public TextWidget? text_Info;

    /// <summary>Shows a banner: sets the template's message, then spawns a copy that carries it.</summary>
    public static void GUIOnScreenCanvasTrigger(GUIOnScreenCanvas? canvas, string textInput)
    {
        if (canvas is null) { Log.Error("On-screen canvas: no banner template to show \"" + textInput + "\"."); return; }
        if (Engine.Host is not { } host) return;
        if (canvas.text_Info is not null) canvas.text_Info.Text = textInput ?? "";
        host.Spawn(canvas.Object);
    }

    protected override void OnStart()
    {
        // The rig may sit on the canvas or on the panel it animates.
        anim = GetComponentInChildren<AnimationRig>();
        if (anim is null) Log.Error($"Banner '{Object.HierarchyPath}' has no AnimationRig; removed.");
        // Several banners may show at once (a wave and a level-up): each takes the nearest free line, off the
        // others, the player's panel and the fighters' panels, rather than covering them.
        var toolkit = Host.GetSystem<UiToolkit>();
        var rects = new List<UiRect>();
        Object.GetComponentsInChildren(rects);
        foreach (var rect in rects)
            if (rect.KeepClear) toolkit.MakeRoom(rect);
    }

    protected override void OnFrame()
    {
        if (anim is null || anim.GetCurrentStateInfo(0).NormalizedTime >= 1f) Host.Destroy(Object);
    }

    public IEnumerable<string> ValidateContent()
    {
        if (GetComponentInChildren<AnimationRig>(includeInactive: true) is null) yield return "a banner needs an AnimationRig (on its object or below): one play of it is the banner's life";
        if (text_Info is null) yield return "text_Info: the text widget for the banner's message is missing";
    }
}
