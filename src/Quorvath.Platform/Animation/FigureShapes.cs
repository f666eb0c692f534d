/*
 * Builds the list of coloured primitives that make up one posed figure. Build solves the pose into
 * joint positions and bone orientations, fills the colours and radii from the figure's palette and
 * bone styles, then adds limbs, torso, head, hands and feet, and lastly the accessories. The
 * helpers Tip, At and HeadCentre read those shared arrays, so they are valid only after the solve
 * step of the current Build. The arrays and the result list are reused, so each Build overwrites
 * the one before.
 */
using System.Numerics;

namespace Quorvath.Platform.Animation;

/// <summary>
/// Decides which fields of a FigureShape carry meaning; the factory methods fill the others with
/// neutral values.
/// </summary>
public enum ShapeKind
{
    /// <summary>A rounded limb from A to B of radius RadiusA.</summary>
    Capsule,
    /// <summary>An ellipsoid at A with radii Size, turned by Rotation.</summary>
    Ellipsoid,
    /// <summary>A cone or cylinder from A (radius RadiusA) to B (radius RadiusB).</summary>
    Frustum,
    /// <summary>A box at A with half extents Size, turned by Rotation.</summary>
    Box,
}

/// <summary>One primitive of a posed figure, in the figure's own space (feet on y = 0, facing +Z).</summary>
public readonly record struct FigureShape(ShapeKind Kind, Vector3 A, Vector3 B, float RadiusA, float RadiusB, Vector3 Size, Quaternion Rotation, Color Color)
{
    /// <summary>
    /// The radius goes into both ends, which lets Top treat capsules and frustums alike.
    /// </summary>
    public static FigureShape Capsule(Vector3 a, Vector3 b, float radius, Color color) => new(ShapeKind.Capsule, a, b, radius, radius, Vector3.Zero, Quaternion.Identity, color);
    /// <summary>
    /// A and B both hold the centre, and the extent is in Size alone, with radii of 0.
    /// </summary>
    public static FigureShape Ellipsoid(Vector3 centre, Vector3 radii, Quaternion rotation, Color color) => new(ShapeKind.Ellipsoid, centre, centre, 0, 0, radii, rotation, color);
    public static FigureShape Frustum(Vector3 a, Vector3 b, float ra, float rb, Color color) => new(ShapeKind.Frustum, a, b, ra, rb, Vector3.Zero, Quaternion.Identity, color);
    public static FigureShape Box(Vector3 centre, Vector3 halfExtents, Quaternion rotation, Color color) => new(ShapeKind.Box, centre, centre, 0, 0, halfExtents, rotation, color);

    /// <summary>Highest point of the shape (tests and framing).</summary>
    public float Top => Kind is ShapeKind.Capsule or ShapeKind.Frustum
        ? MathF.Max(A.Y + RadiusA, B.Y + RadiusB)
        : A.Y + MathF.Max(Size.X, MathF.Max(Size.Y, Size.Z));
}

/// <summary>Turns a figure and a pose into the primitives the renderer draws.</summary>
public sealed class FigureShapes
{
    /// <summary>
    /// Work arrays indexed by the bone's number and refilled by each Build, to avoid allocating for
    /// each frame.
    /// </summary>
    private readonly Vector3[] _joints = new Vector3[Pose.BoneCount];
    private readonly Quaternion[] _orient = new Quaternion[Pose.BoneCount];
    private readonly Color[] _colors = new Color[Pose.BoneCount];
    private readonly float[] _radii = new float[Pose.BoneCount];

    /// <summary>
    /// The same list that Build returns and clears on its next call; copy it to keep a result. A
    /// figure without accessories takes 20 shapes: 8 limbs, 5 for torso and neck, 3 for the head, 4
    /// for hands and feet.
    /// </summary>
    public List<FigureShape> Shapes { get; } = new(48);

    /// <summary>
    /// Builds the shapes of <paramref name="figure"/> posed by <paramref name="pose"/>; <paramref name="time"/>
    /// (seconds) only moves the loose parts such as a tail.
    /// </summary>
    public List<FigureShape> Build(FigureRenderer figure, Pose pose, float time = 0f)
    {
        Shapes.Clear();
        // Must run before any shape is added, as the joints and orientations still hold the
        // previous pose until then.
        Skeleton.Solve(pose, _joints, _orient);
        Palette(figure);
        // The floor keeps a zero or negative Bulk from collapsing the body or turning it inside
        // out.
        var bulk = MathF.Max(0.2f, figure.Bulk);

        // Legs and arms as capsules joint to tip.
        foreach (var b in Limbs)
            Shapes.Add(FigureShape.Capsule(_joints[(int)b], Tip(b), _radii[(int)b] * bulk, _colors[(int)b]));

        // Hips, waist, chest: flattened so the body has a front and sides.
        var pelvis = (int)Bone.Pelvis;
        Shapes.Add(FigureShape.Ellipsoid(At(Bone.Pelvis, new(0, 0.02f, 0)), new Vector3(0.165f, 0.11f, 0.115f) * bulk, _orient[pelvis], _colors[pelvis]));
        var spine = (int)Bone.Spine;
        // Dividing by the default radius recovers the factor set by a bone style. With a spine
        // thickness of 1.5 and a bulk of 1.2 the waist is scaled by 1.8, so its half width goes
        // from 0.13 to 0.234.
        var waist = _radii[spine] / Skeleton.DefaultRadius(Bone.Spine) * bulk;
        Shapes.Add(FigureShape.Ellipsoid(At(Bone.Spine, new(0, 0.12f, 0)), new Vector3(0.13f, 0.15f, 0.09f) * waist, _orient[spine], _colors[spine]));
        var chest = (int)Bone.Chest;
        Shapes.Add(FigureShape.Ellipsoid(At(Bone.Chest, new(0, 0.12f, -0.01f)), new Vector3(0.17f, 0.155f, 0.105f) * bulk, _orient[chest], _colors[chest]));
        // A bar from shoulder to shoulder gives the torso its breadth without a rounded front.
        Shapes.Add(FigureShape.Capsule(_joints[(int)Bone.UpperArmL] + Vector3.Transform(new Vector3(0.04f, 0.01f, 0), _orient[chest]),
            _joints[(int)Bone.UpperArmR] + Vector3.Transform(new Vector3(-0.04f, 0.01f, 0), _orient[chest]), 0.07f * bulk, _colors[chest]));
        // The neck: it starts 0.04 below the chest's tip, inside the torso, so no gap shows, and
        // ends at the head joint.
        Shapes.Add(FigureShape.Capsule(Tip(Bone.Chest) - Vector3.Transform(new Vector3(0, 0.04f, 0), _orient[chest]), _joints[(int)Bone.Head], 0.045f * bulk, figure.Skin));

        // Head with eyes, so the facing reads at a glance.
        var head = (int)Bone.Head;
        // Combines HeadSize with the head bone's own thickness. Bulk is left out, so a heavy body
        // does not swell the head.
        var hs = MathF.Max(0.3f, figure.HeadSize) * (_radii[head] / Skeleton.HeadRadius);
        var centre = HeadCentre(hs);
        Shapes.Add(FigureShape.Ellipsoid(centre, new Vector3(0.105f, 0.125f, 0.115f) * hs, _orient[head], _colors[head]));
        // At scale 1 an eye's centre lies just inside the head: the surface there is at about z
        // 0.104 and the eye at 0.1. Its depth of 0.012 makes it stand out by some 0.008. Offsets
        // and radii share the head's scale, so this holds at other sizes.
        foreach (var side in Sides)
            Shapes.Add(FigureShape.Ellipsoid(centre + Vector3.Transform(new Vector3(0.042f * side, 0.018f, 0.1f) * hs, _orient[head]),
                new Vector3(0.018f, 0.024f, 0.012f) * hs, _orient[head], figure.Eyes));

        // Hands and feet.
        foreach (var b in Extremities)
        {
            var i = (int)b;
            // Hands are ellipsoids hung below the wrist and scaled by their style factor; feet are
            // capsules that start a little behind the ankle and run to the toe tip.
            if (b is Bone.HandL or Bone.HandR)
                Shapes.Add(FigureShape.Ellipsoid(At(b, new(0, -0.045f, 0)), new Vector3(0.05f, 0.058f, 0.045f) * bulk * (_radii[i] / Skeleton.DefaultRadius(b)), _orient[i], _colors[i]));
            else
                Shapes.Add(FigureShape.Capsule(At(b, new(0, -0.015f, -0.03f)), Tip(b), _radii[i] * bulk, _colors[i]));
        }

        foreach (var a in figure.Accessories ?? [])
            if (a is not null) AddAccessory(a, hs, bulk, time);
        return Shapes;
    }

    private static readonly Bone[] Limbs =
    [
        Bone.UpperLegL, Bone.LowerLegL, Bone.UpperLegR, Bone.LowerLegR,
        Bone.UpperArmL, Bone.LowerArmL, Bone.UpperArmR, Bone.LowerArmR,
    ];

    private static readonly Bone[] Extremities = [Bone.HandL, Bone.HandR, Bone.FootL, Bone.FootR];
    private static readonly float[] Sides = [-1f, 1f];
    /// <summary>
    /// The number is the X sign that mirrors a shape to that arm's side, so one set of offsets
    /// serves both shoulders.
    /// </summary>
    private static readonly (float Side, Bone Arm)[] Shoulders = [(-1f, Bone.UpperArmL), (1f, Bone.UpperArmR)];

    /// <summary>
    /// Starts from the defaults on each call, so styles from the figure built before do not carry
    /// over. The styles are then applied in list order.
    /// </summary>
    private void Palette(FigureRenderer f)
    {
        for (var i = 0; i < Pose.BoneCount; i++)
        {
            var b = (Bone)i;
            _radii[i] = Skeleton.DefaultRadius(b);
            _colors[i] = b switch
            {
                Bone.Head => f.Skin,
                Bone.Spine or Bone.Chest => f.Torso,
                Bone.UpperArmL or Bone.LowerArmL or Bone.UpperArmR or Bone.LowerArmR => f.Arms,
                Bone.HandL or Bone.HandR => f.Hands,
                Bone.FootL or Bone.FootR => f.Feet,
                _ => f.Legs,
            };
        }
        foreach (var s in f.Bones ?? [])
        {
            if (s is null) continue;
            var i = (int)s.Bone;
            if (s.Color is { } c) _colors[i] = c;
            // Thickness multiplies, so two styles of 2 on one bone give 4, while for colour the
            // last one wins. The factor is held at 0.1 or more.
            if (s.Thickness is { } t) _radii[i] *= MathF.Max(0.1f, t);
        }
    }

    private Vector3 Tip(Bone b) => Skeleton.Tip(b, _joints, _orient);

    /// <summary>
    /// Turns an offset in the bone's frame into figure space: rotate by the bone's orientation,
    /// then add its joint.
    /// </summary>
    private Vector3 At(Bone b, Vector3 local) => _joints[(int)b] + Vector3.Transform(local, _orient[(int)b]);

    /// <summary>
    /// The centre rises with the scale, so a larger head grows up from the neck instead of sinking
    /// into it.
    /// </summary>
    private Vector3 HeadCentre(float headScale) => At(Bone.Head, new Vector3(0, Skeleton.HeadRadius * headScale, 0));

    private void AddAccessory(FigureAccessory a, float headScale, float bulk, float time)
    {
        // At least 1 because the tail divides by the count; at most 32 to bound the number of
        // shapes.
        var count = Math.Clamp(a.Count, 1, 32);
        var size = MathF.Max(0.001f, a.Size);
        var turn = Rotations.FromEuler(a.Angles);
        switch (a.Kind)
        {
            case AccessoryKind.ShoulderPads:
            {
                var chest = _orient[(int)Bone.Chest];
                foreach (var (side, arm) in Shoulders)
                {
                    // The X part of Offset is mirrored: 0.02 puts the pads at -0.05 and 0.05 from
                    // the shoulder joints, both outwards. The offset is read in the chest's frame,
                    // so the pads do not swing with the arms.
                    var at = _joints[(int)arm] + Vector3.Transform(new Vector3(0.03f * side, 0.035f, 0) + a.Offset * new Vector3(side, 1, 1), chest);
                    Shapes.Add(FigureShape.Ellipsoid(at, new Vector3(1.1f, 0.7f, 1f) * size * a.Scale, chest * Rotations.FromEuler(0, 0, -18f * side), a.Color));
                }
                break;
            }
            case AccessoryKind.HairSpikes:
            {
                var head = _orient[(int)Bone.Head];
                var centre = HeadCentre(headScale);
                var r = 0.1f * headScale;
                // A cap over the crown and the back, so the spikes grow out of hair rather than skin.
                Shapes.Add(FigureShape.Ellipsoid(centre + Vector3.Transform(new Vector3(0, 0.035f, -0.025f) * headScale, head),
                    new Vector3(0.11f, 0.11f, 0.115f) * headScale, head, a.Color));
                for (var i = 0; i < count; i++)
                {
                    // Fan from one side over the crown to the other, each spike leaning back a little.
                    var u = count == 1 ? 0.5f : i / (float)(count - 1);
                    // Spreads the spikes from -70 to 70 degrees. Three spikes get -70, 0 and 70,
                    // and a single one stands at 0.
                    var roll = (u - 0.5f) * 140f;
                    // Outer spikes lean further back, and odd ones by another 22 degrees to break
                    // up the row. Three spikes get -30, -34 and -30.
                    var pitch = -12f - 18f * MathF.Abs(u - 0.5f) * 2f + (i % 2 == 0 ? 0f : -22f);
                    // The rightmost rotation applies first: the fan, then the accessory's own
                    // angles, then the head's orientation.
                    var dir = Vector3.Transform(Vector3.UnitY, head * turn * Rotations.FromEuler(pitch, 0, roll));
                    // The base lies 0.075 from the centre at scale 1, less than the head's
                    // smallest radius of 0.105, so the root stays hidden.
                    var baseAt = centre + dir * r * 0.75f;
                    Shapes.Add(FigureShape.Frustum(baseAt, baseAt + dir * size, 0.045f * headScale, 0.004f, a.Color));
                }
                break;
            }
            case AccessoryKind.Tail:
            {
                var pelvis = _orient[(int)Bone.Pelvis];
                var at = At(Bone.Pelvis, new Vector3(0, -0.02f, -0.1f) + a.Offset);
                // Segments share the length, so changing Count makes the tail smoother, not
                // longer.
                var seg = size / count;
                var pitch = 60f; // starts pointing back and down, then curls up
                for (var i = 0; i < count; i++)
                {
                    // Swings up to 12 degrees either way. The 0.7 added per segment delays each
                    // one against the last, so a wave runs along the tail; at time 0 it is
                    // therefore already bent.
                    var sway = MathF.Sin(time * 2.2f + i * 0.7f) * 12f;
                    var dir = Vector3.Transform(-Vector3.UnitZ, pelvis * turn * Rotations.FromEuler(pitch, sway, 0));
                    var next = at + dir * seg;
                    // Thins towards the end: five segments get 1, 0.88, 0.76, 0.64 and 0.52 of the
                    // root's radius.
                    var taper = 1f - 0.6f * i / count;
                    Shapes.Add(FigureShape.Capsule(at, next, 0.045f * bulk * taper * a.Scale.X, a.Color));
                    at = next;
                    // The steps add up to 100 degrees whatever the count. Five segments point at
                    // 60, 40, 20, 0 and -20.
                    pitch -= 100f / count;
                }
                break;
            }
            case AccessoryKind.Belt:
                // Size is halved because an ellipsoid takes radii. At bulk 1 the belt is 0.01
                // wider and deeper than the pelvis shape, so it shows around it.
                Shapes.Add(FigureShape.Ellipsoid(At(Bone.Pelvis, new Vector3(0, 0.08f, 0) + a.Offset),
                    new Vector3(0.175f * bulk, size * 0.5f, 0.125f * bulk) * a.Scale, _orient[(int)Bone.Pelvis], a.Color));
                break;
            default:
            {
                var b = (int)a.Bone;
                var rot = _orient[b] * turn;
                // Uses the bone's orientation without the accessory's angles, so turning an
                // accessory spins it in place and does not move its anchor.
                var at = _joints[b] + Vector3.Transform(a.Offset, _orient[b]);
                var extent = size * a.Scale;
                switch (a.Kind)
                {
                    case AccessoryKind.Sphere: Shapes.Add(FigureShape.Ellipsoid(at, extent, rot, a.Color)); break;
                    case AccessoryKind.Box: Shapes.Add(FigureShape.Box(at, extent, rot, a.Color)); break;
                    default:
                        var tip = at + Vector3.Transform(new Vector3(0, extent.Y, 0), rot);
                        // Length comes from Scale.Y and thickness from Scale.X. A size of 0.1 with
                        // scale (1, 2, 1) gives a length of 0.2 and a base radius of 0.04; Scale.Z
                        // has no effect here.
                        var radius = size * 0.4f * a.Scale.X;
                        Shapes.Add(FigureShape.Frustum(at, tip, radius, a.Kind == AccessoryKind.Cylinder ? radius : 0.002f, a.Color));
                        break;
                }
                break;
            }
        }
    }
}
