namespace Quorvath.Game;

/// <summary>A fire-and-forget sound: a copy of the template plays once at a position and removes itself.</summary>
public partial class Sfx : Component
{
    internal AudioChannel? clip;

    public static void TriggerSfx(Sfx sfx, Vector3 sourcePosition) => throw new NotImplementedException();
}

/// <summary>A fire-and-forget visual effect: a copy lives for its timer and removes itself.</summary>
public partial class Gfx : Component
{
    public float timer;

    public float particleDuration => throw new NotImplementedException();

    public static void TriggerGfx(Gfx? objectToTrigger, Vector3 position, float timeToDie, Vector3 rotationDirection, SceneNode? parent) => throw new NotImplementedException();
}

/// <summary>Shows trail objects only while the fighter is in one of the listed states.</summary>
public partial class CharacterTrailEffect : Component
{
    public CharacterCore? master;
    public SceneObject?[] trailEffects = [];
    public CharacterStates[] activationStates = [];
}

/// <summary>An accessory rig that mirrors the fighter's movement.</summary>
public partial class CharacterAccessoryArt : Component
{
    public CharacterCore? characterCore;
    public AnimationRig? animator;
}

/// <summary>Draws the sword while the rig plays an attack, sheathes it otherwise.</summary>
public partial class CharacterSwordItemController : Component
{
    public AnimationRig? characterAnimator;
    public SceneObject? drawnSwordItem;
    public SceneObject? sheddedSwordItem;
}

/// <summary>Makes locally simulated emitters inherit the emitter's velocity.</summary>
public partial class ParticleSystemAddedSettings : Component;

/// <summary>Restarts the object's cloth when it is reactivated.</summary>
public partial class ClothFixScript : Component;

/// <summary>The mover stops colliding with whatever cloth collider it touches.</summary>
public partial class IgnoreClothCollider : Component;

/// <summary>Rebinds the object's rig when the object is reactivated.</summary>
public partial class AnimatorReset : Component;
