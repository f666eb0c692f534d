/*
 * Compares the closed-form capsule contacts in Contacts with Jitter's general convex solver, and
 * with gaps worked out by hand where the shapes are apart. The random test builds one collider in
 * a TestHost, takes its Proxy after a frame, and gives the same upright capsule to both methods at
 * many placements. The solver only answers for overlaps, so the box test covers separation without
 * a scene, calling CapsuleBox directly.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Quorvath.Platform;
using Quorvath.Platform.Physics;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Platform.Physics;

/// <summary>The closed-form contacts against the general convex solver they replace, on random placements.</summary>
public class ContactsTests
{
    /// <summary>
    /// HalfLength runs from the capsule's centre to the centre of an end ball, so the capsule
    /// reaches 0.55 + 0.35 = 0.9 up and down.
    /// </summary>
    private const float Radius = 0.35f, HalfLength = 0.55f;

    public enum Other { Box, TurnedBox, Sphere, Capsule, TurnedCapsule }

    [Theory]
    [InlineData(Other.Box)]
    [InlineData(Other.TurnedBox)]
    [InlineData(Other.Sphere)]
    [InlineData(Other.Capsule)]
    [InlineData(Other.TurnedCapsule)]
    public void A_capsule_meets_each_shape_as_deep_and_the_same_way_out_as_the_general_solver_finds(Other kind)
    {
        using var t = new TestHost();
        var o = t.Scene.CreateObject("Other");
        o.Node.Position = new Vector3(0.2f, 0.1f, -0.1f);
        if (kind is Other.TurnedBox or Other.TurnedCapsule) o.Node.Rotation = Quaternion.Normalize(new Quaternion(0.3f, -0.5f, 0.2f, 0.8f));
        Collider collider = kind switch
        {
            Other.Box or Other.TurnedBox => Sized(o.AddComponent<BoxCollider>()),
            Other.Sphere => SphereOf(o.AddComponent<SphereCollider>()),
            _ => CapsuleOf(o.AddComponent<CapsuleCollider>()),
        };
        // Position, rotation and size are all set before this frame, and Proxy, which can be null,
        // is read only after it. Keep that order.
        t.RunFrames(1);
        var proxy = collider.Proxy!;
        var shape = SupportPrimitives.CreateCapsule(Radius, HalfLength);
        // The fixed seed repeats the same placements, so a failure can be reproduced.
        var rng = new Random(17);
        var compared = 0;
        for (var i = 0; i < 400; i++)
        {
            var at = o.Node.Position + new Vector3(Next(rng, 1.6f), Next(rng, 2.2f), Next(rng, 1.4f));
            Contacts.Of(Contacts.Capsule.Upright(at, Radius, HalfLength), proxy, out var away, out var depth, out _);
            // Checked before the overlap filter: the way out must be a unit vector even when the
            // shapes are apart.
            Assert.Equal(1f, away.Length(), 3);
            // The general solver answers overlaps only; compare where it has a clear answer.
            if (!proxy.Collision(shape, Jitter2.LinearMath.JQuaternion.Identity, at.ToJ(), out _, out _, out var normal, out var reference) || reference < 0.01f) continue;
            compared++;
            Assert.True(MathF.Abs(depth - reference) < 0.01f, $"at {at}: depth {depth}, the solver's {reference}");
            // The solver's normal points the opposite way to away, hence the minus. A dot product
            // of 0.98 allows about 11 degrees between them.
            Assert.True(Vector3.Dot(away, -normal.ToV()) > 0.98f, $"at {at}: way out {away}, the solver's {-normal.ToV()}");
            // Moving out by the depth ends the overlap, to within a hair.
            Contacts.Of(Contacts.Capsule.Upright(at + away * (depth + 1e-3f), Radius, HalfLength), proxy, out _, out var after, out _);
            Assert.True(after <= 1e-4f, $"at {at}: still {after} deep after moving out");
        }
        // Without this the test could pass with nearly every placement skipped.
        Assert.True(compared > 40, $"only {compared} overlapping placements");
    }

    [Theory]
    [InlineData(0f, 2f, 0.6f)]        // straight above the box's top face (half height 0.5)
    [InlineData(1.5f, 0f, 0.15f)]     // beside it
    [InlineData(1.4f, 1.6f, 0.33f)]   // off its top edge: nearest to the edge, not to either face
    public void Apart_from_a_box_the_depth_is_minus_the_gap(float x, float y, float expectedGap)
    {
        var half = new Vector3(1, 0.5f, 1);
        var centre = new Vector3(x, y, 0);
        Contacts.CapsuleBox(Contacts.Capsule.Upright(centre, Radius, HalfLength), Vector3.Zero, Quaternion.Identity, half, out var away, out var depth, out var point);
        var bottom = centre - new Vector3(0, HalfLength, 0);
        var nearest = Vector3.Clamp(bottom, -half, half);
        // Testing just the centre and the lower end is enough because these capsules stand beside
        // or above the box. For (1.4, 1.6) the lower end is at y 1.05, so it is 0.4 across and
        // 0.55 up from the edge: 0.68 - 0.35 = 0.33.
        var gap = MathF.Min(Vector3.Distance(Vector3.Clamp(centre, -half, half), centre), Vector3.Distance(nearest, bottom)) - Radius;
        Assert.Equal(expectedGap, -depth, 0.02f);
        Assert.Equal(gap, -depth, 0.001f);
        Assert.True(Vector3.Dot(away, centre - point) > 0);
    }

    private static float Next(Random r, float range) => (float)(r.NextDouble() * 2 - 1) * range;

    private static BoxCollider Sized(BoxCollider b) { b.Size = new Vector3(1.4f, 0.6f, 1.0f); return b; }
    private static SphereCollider SphereOf(SphereCollider s) { s.Radius = 0.6f; return s; }
    /// <summary>
    /// Height counts the round ends, so the half length here is 1.6 / 2 - 0.3 = 0.5.
    /// </summary>
    private static CapsuleCollider CapsuleOf(CapsuleCollider c) { c.Radius = 0.3f; c.Height = 1.6f; return c; }
}
