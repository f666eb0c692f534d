using System.Numerics;

namespace Quorvath.Platform.Animation;

/// <summary>
/// How to draw a fighter's skeleton as primitive limbs: colours, thickness and silhouette accessories, so each
/// form reads differently. Data only; the renderer poses it with its rig's sampled pose.
/// </summary>
public sealed class FigureRenderer : Component
{
    /// <summary>The rig whose pose is drawn; empty takes the rig on this object or below it.</summary>
    public AnimationRig? Rig;

    /// <summary>Multiplies every limb's thickness (a heavy brawler, a slight one).</summary>
    public float Bulk = 1f;
    public float HeadSize = 1f;

    public Color Skin = new(0.91f, 0.71f, 0.54f);
    public Color Hair = new(0.12f, 0.09f, 0.07f);
    public Color Eyes = new(0.06f, 0.06f, 0.08f);
    public Color Torso = new(0.85f, 0.42f, 0.12f);
    /// <summary>Upper and lower arms (sleeves; give the skin colour for bare arms).</summary>
    public Color Arms = new(0.85f, 0.42f, 0.12f);
    public Color Hands = new(0.91f, 0.71f, 0.54f);
    /// <summary>Hips and legs.</summary>
    public Color Legs = new(0.18f, 0.22f, 0.45f);
    public Color Feet = new(0.15f, 0.12f, 0.1f);

    /// <summary>Per-bone colour and thickness, over the palette above.</summary>
    public List<BoneStyle> Bones = new();

    public List<FigureAccessory> Accessories = new();

    /// <summary>The rig to pose from: the one set, else the first on this object or its children.</summary>
    public AnimationRig? ResolveRig()
    {
        if (Rig.IsAlive()) return Rig;
        return Object.GetComponent<AnimationRig>() ?? Object.GetComponentInChildren<AnimationRig>();
    }
}

[Serializable]
public sealed class BoneStyle
{
    public Bone Bone;
    public Color? Color;
    /// <summary>Multiplies the bone's thickness.</summary>
    public float? Thickness;
}

public enum AccessoryKind
{
    /// <summary>A pad on each shoulder; <c>Size</c> is its radius.</summary>
    ShoulderPads,
    /// <summary><c>Count</c> spikes fanned over the head; <c>Size</c> is their length, <c>Angles</c> tilts the tuft.</summary>
    HairSpikes,
    /// <summary>A tail of <c>Count</c> segments from the hips; <c>Size</c> is its length. It sways.</summary>
    Tail,
    /// <summary>A band round the waist; <c>Size</c> is its height.</summary>
    Belt,
    /// <summary>A sphere on <c>Bone</c> (radius <c>Size</c> × <c>Scale</c>) at <c>Offset</c>.</summary>
    Sphere,
    /// <summary>A box on <c>Bone</c> (half extents <c>Size</c> × <c>Scale</c>).</summary>
    Box,
    /// <summary>A cone on <c>Bone</c> pointing along its local +Y after <c>Angles</c>; <c>Size</c> is its length.</summary>
    Cone,
    /// <summary>A cylinder like the cone, with equal ends.</summary>
    Cylinder,
}

[Serializable]
public sealed class FigureAccessory
{
    public AccessoryKind Kind;
    /// <summary>The bone it rides on (the shapes only; the named kinds know their place).</summary>
    public Bone Bone = Bone.Head;
    public Color Color = new(0.12f, 0.09f, 0.07f);
    public float Size = 0.1f;
    public int Count = 1;
    /// <summary>Offset from the bone's joint, in the bone's frame.</summary>
    public Vector3 Offset;
    /// <summary>Euler degrees turning the accessory in the bone's frame.</summary>
    public Vector3 Angles;
    public Vector3 Scale = Vector3.One;
}
