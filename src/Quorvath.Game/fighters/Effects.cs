namespace Quorvath.Game;

/// <summary>A fire-and-forget sound: a copy of the template plays once at a position and removes itself.</summary>
public partial class Sfx : Component, IContentValidated
{
    internal AudioChannel? clip;

    public static void TriggerSfx(Sfx? sfx, Vector3 sourcePosition)
    {
        if (sfx is null) { Log.Error("Sfx: no sound template to play."); return; }
        if (Engine.Host is not { } host) { Log.Error($"Sfx: '{sfx.Object.Name}' was triggered with no scene running."); return; }
        var copy = host.Spawn(sfx.Object);
        copy.Node.Position = sourcePosition;
    }

    protected override void OnStart()
    {
        clip = GetComponent<AudioChannel>();
        if (clip is null)
        {
            Log.Error($"Sfx '{Object.HierarchyPath}' has no AudioChannel; removed.");
            return;
        }
        clip.Volume *= GameSettingsController.GetCurrentSfxVolume();
        clip.Play();
    }

    protected override void OnFrame()
    {
        if (clip is null || !clip.IsPlaying) Host.Destroy(Object);
    }

    public IEnumerable<string> ValidateContent()
    {
        var channel = GetComponent<AudioChannel>();
        if (channel is null) yield return "a sound object needs an AudioChannel on its object";
        else if (channel.Clip is null) yield return "its AudioChannel has no clip";
    }
}

/// <summary>A fire-and-forget visual effect: a copy lives for its timer and removes itself.</summary>
public partial class Gfx : Component, IContentValidated
{
    public float timer;

    /// <summary>How long the effect's emitter runs one cycle; 0 without an emitter.</summary>
    public float particleDuration => GetComponent<EffectEmitter>()?.Duration ?? 0f;

    public static void TriggerGfx(Gfx? objectToTrigger, Vector3 position, float timeToDie, Vector3 rotationDirection, SceneNode? parent)
    {
        if (objectToTrigger is null || objectToTrigger.IsDestroyed) return;
        if (Engine.Host is not { } host) { Log.Error($"Gfx: '{objectToTrigger.Object.Name}' was triggered with no scene running."); return; }

        // The copy is born inactive and set up before it wakes, so its first frame already knows its lifetime.
        objectToTrigger.Object.SetActive(false);
        var copy = host.Spawn(objectToTrigger);
        var node = copy.Node;
        node.Position = position;
        if (rotationDirection.LengthSquared() > 1e-12f) node.Rotation = Rotations.LookRotation(rotationDirection);
        if (parent.IsAlive())
        {
            node.SetParent(parent);
            node.LocalScale = Vector3.One;
        }
        copy.timer = timeToDie;
        copy.Object.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (timer > 0) timer -= Clock.DeltaTime;
        else Host.Destroy(Object);
    }

    public IEnumerable<string> ValidateContent()
    {
        if (GetComponent<EffectEmitter>() is null)
            yield return "a visual effect needs an EffectEmitter (on its object, whose duration is the effect's lifetime)";
    }
}

/// <summary>Shows trail objects only while the fighter is in one of the listed states.</summary>
public partial class CharacterTrailEffect : Component
{
    public CharacterCore? master;
    public SceneObject?[] trailEffects = [];
    public CharacterStates[] activationStates = [];

    protected override void OnStart()
    {
        foreach (var trail in trailEffects) trail?.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (trailEffects.Length == 0 || activationStates.Length == 0 || !master.IsAlive()) return;
        var show = false;
        foreach (var state in activationStates)
            if (master!.IsState(state)) { show = true; break; }
        // Set once to the outcome: switching a trail off and on again every frame would wipe it each frame.
        foreach (var trail in trailEffects) trail?.SetActive(show);
    }
}

/// <summary>An accessory rig that mirrors the fighter's movement.</summary>
public partial class CharacterAccessoryArt : Component
{
    public CharacterCore? characterCore;
    public AnimationRig? animator;

    protected override void OnActivate() => animator ??= GetComponent<AnimationRig>();

    protected override void OnFrame()
    {
        if (animator is null || !characterCore.IsAlive()) return;
        animator.SetBool("IsMoving", characterCore!.IsState(CharacterStates.Move));
    }
}

/// <summary>Draws the sword while the rig plays an attack, sheathes it otherwise.</summary>
public partial class CharacterSwordItemController : Component
{
    public AnimationRig? characterAnimator;
    public SceneObject? drawnSwordItem;
    public SceneObject? sheddedSwordItem;

    protected override void OnFrame()
    {
        if (characterAnimator is null) return;
        var attacking = characterAnimator.GetCurrentStateInfo(0).IsTag("Attack");
        drawnSwordItem?.SetActive(attacking);
        sheddedSwordItem?.SetActive(!attacking);
    }
}

/// <summary>Makes locally simulated emitters inherit the emitter's velocity.</summary>
public partial class ParticleSystemAddedSettings : Component
{
    /// <summary>The emitters it looked at: its own and its direct children's.</summary>
    internal readonly List<EffectEmitter> emitters = new();

    protected override void OnStart()
    {
        emitters.Clear();
        if (GetComponent<EffectEmitter>() is { } own) emitters.Add(own);
        foreach (var child in Node.Children)
            if (child.Object.GetComponent<EffectEmitter>() is { } e) emitters.Add(e);
        foreach (var e in emitters)
        {
            if (e.SimulationSpace != SimulationSpace.Local) continue;
            e.InheritVelocity = new InheritVelocitySettings { Enabled = true, Mode = InheritVelocityMode.Current, Multiplier = 1000f };
        }
    }
}

/// <summary>Restarts the object's cloth when it is reactivated.</summary>
public partial class ClothFixScript : Component
{
    internal ClothSimulation? clothComponent;

    protected override void OnActivate()
    {
        clothComponent = GetComponent<ClothSimulation>();
        if (clothComponent is null) return;
        clothComponent.Enabled = false;
        clothComponent.Enabled = true;
    }
}

/// <summary>The mover stops colliding with whatever cloth collider it touches.</summary>
public partial class IgnoreClothCollider : Component
{
    private const string ClothColliderTag = "ClothCollider";

    protected override void OnMoverHit(MoverHit hit)
    {
        // Only cloth colliders: ignoring every touched collider would drop the fighter through the floor.
        if (!hit.Object.CompareTag(ClothColliderTag)) return;
        var own = (Collider?)GetComponent<CharacterMover>() ?? GetComponent<Collider>();
        if (own is null || own == hit.Collider) return;
        PhysicsQueries.IgnoreCollision(own, hit.Collider);
    }
}

/// <summary>Rebinds the object's rig when the object is reactivated.</summary>
public partial class AnimatorReset : Component
{
    protected override void OnActivate() => GetComponent<AnimationRig>()?.Rebind();
}
