/*
 * Spawns short message texts and removes each one when its animation has played through.
 * TriggerScreenText projects a world point and places the copy on a canvas found by tag, while
 * TriggerFloatingText spawns a given text without placing it. Both fill in the message on the
 * fresh copy. From then on the copy runs itself: OnStart finds the rig, and OnLateFrame follows
 * its progress and ends in Die.
 */
namespace Quorvath.Game;

/// <summary>A short-lived text at a screen point over a world position (damage numbers, pick-ups).</summary>
public partial class GUIFloatingText : Component, IContentValidated
{
    public const string floatingCanvasPath = "UI/UI-Floating-Canvas";
    public const string damageTextPath = "UI/UI-Element-DamageText";
    private const string CanvasTag = "GUI";
    private const string CritParameter = "critTrigger";

    /// <summary>
    /// Progress of the animation, not seconds: OnLateFrame overwrites it with the rig's normalized
    /// time.
    /// </summary>
    public float timeToDie;
    public TextWidget? status;
    internal AnimationRig? textAnim;
    public bool critTrigger;

    public static void TriggerScreenText(Vector3 originPosition, string message, bool critTrigger, SceneObject? textToTrigger)
    {
        if (Engine.Host is not { } host) return;
        var content = Engine.Services.Content;

        var canvas = host.FindWithTag(CanvasTag);
        if (canvas is null)
        {
            // Later calls find this canvas only by its tag, so a template without that tag would
            // add another canvas on each call.
            canvas = host.Spawn(floatingCanvasPath);
            if (canvas is null) return;
            Log.Info("Creating the GUI canvas.");
        }

        // A point behind the camera has no place on the screen; its number would show mirrored.
        if (ScreenPoint.FromWorld(host, originPosition) is not { } screen) return;

        // The caller's template wins; the default is loaded only when none is given.
        var template = textToTrigger ?? content?.LoadObject(damageTextPath);
        if (template is null) { Log.Error("Floating text: no text template at '" + damageTextPath + "'."); return; }

        var copy = host.Spawn(template, canvas.Node);
        var text = copy.GetComponent<GUIFloatingText>();
        if (text is null)
        {
            Log.Error($"Floating text: '{template.Name}' has no GUIFloatingText.");
            host.Destroy(copy);
            return;
        }
        text.Message(message);
        // OnStart reads this flag once to set the rig's parameter, so it must be set before
        // OnStart runs.
        text.critTrigger = critTrigger;
        // Overrides the template's own rotation and scale, so the text sits upright and at full
        // size relative to the canvas.
        copy.Node.LocalRotation = Quaternion.Identity;
        copy.Node.LocalScale = Vector3.One;
        if (copy.GetComponent<UiRect>() is { } rect) rect.ScreenPosition = screen;
    }

    public static void TriggerFloatingText(GUIFloatingText textObject, string message)
    {
        if (textObject is null) { Log.Error("Floating text: no text object to show."); return; }
        if (Engine.Host is not { } host) return;
        host.Spawn(textObject).Message(message);
    }

    public void Message(string message)
    {
        if (status is not null) status.Text = message ?? "";
    }

    public void Die() => Host.Destroy(Object);

    protected override void OnStart()
    {
        textAnim ??= GetComponent<AnimationRig>();
        if (textAnim is null)
        {
            // Nothing would ever end it.
            Log.Error($"Floating text '{Object.HierarchyPath}' has no AnimationRig; removed.");
            Die();
            return;
        }
        if (critTrigger) textAnim.SetBool(CritParameter, true);
    }

    protected override void OnLateFrame()
    {
        if (textAnim is null) return;
        timeToDie = textAnim.GetCurrentStateInfo(0).NormalizedTime;
        // 1 means one full play: 1.5 s into a 2 s state reads 0.75 and the text stays, at 2 s it
        // goes.
        if (timeToDie >= 1f) Die();
    }

    /// <summary>
    /// Yields one message per problem; an empty sequence means the object passes.
    /// </summary>
    public IEnumerable<string> ValidateContent()
    {
        if (GetComponent<AnimationRig>() is null) yield return "a floating text needs an AnimationRig on its object: one play of it is the text's life";
        if (status is null) yield return "status: the text widget to show the message in is missing";
    }
}
