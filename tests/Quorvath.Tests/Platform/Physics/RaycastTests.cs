/*
 * Pins down what PhysicsQueries.Raycast and Linecast report: the nearest hit, its point, normal
 * and distance, and which colliders are left out. Each test builds a small scene with the
 * PhysicsScene helpers and queries it at once, without running a frame, so the queries must see
 * new, moved and switched-off objects straight away. Vector3Comparer lets hit points be compared
 * within a tolerance.
 */
using System.Numerics;
using Quorvath.Platform;
using Quorvath.Platform.Physics;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Platform.Physics;

public class RaycastTests
{
    [Fact]
    public void Reports_the_nearest_hit_with_point_normal_and_distance_and_honours_the_length()
    {
        using var t = new TestHost();
        // The far box is created first, so returning the first collider made would fail.
        t.Scene.Box("Far", new Vector3(6, 0, 0), Vector3.One);
        var near = t.Scene.Box("Near", new Vector3(3, 0, 0), Vector3.One);

        // The direction is 2 long, yet the distance must come back as 2.5 world units (3 - 0.5):
        // the direction's length must not scale it.
        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, new Vector3(2, 0, 0), 100, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Same(near.Object, hit.Object);
        Assert.Equal(2.5f, hit.Distance, 1e-3f);
        Assert.Equal(2.5f, hit.Point.X, 1e-3f);
        Assert.Equal(-1f, hit.Normal.X, 1e-3f);

        Assert.False(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitX, 2.4f, out _));
        Assert.False(PhysicsQueries.Linecast(Vector3.Zero, new Vector3(2.4f, 0, 0), out _));
        Assert.True(PhysicsQueries.Linecast(Vector3.Zero, new Vector3(2.5f, 0, 0), out _));   // the end point on the surface counts
        // A zero direction is a miss, not an error.
        Assert.False(PhysicsQueries.Raycast(Vector3.Zero, Vector3.Zero, 100, out _));

        near.Node.Position = new Vector3(0, 5, 0);   // moved away: the ray now reaches the far box
        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitX, 100, out hit));
        Assert.Equal("Far", hit.Object.Name);
    }

    /// <summary>
    /// The boxes stand in a row at x 2, 4 and 6, so the expected name is the nearest one that
    /// passes both the mask and the trigger choice. With layers 2 and 8 and triggers ignored,
    /// Trigger2 passes the mask but not the choice, which leaves Solid8. Null means a miss.
    /// </summary>
    [Theory]
    [InlineData(new int[0], false, "Trigger2")]
    [InlineData(new int[0], true, "Solid5")]
    [InlineData(new[] { 8 }, false, "Solid8")]
    [InlineData(new[] { 2, 8 }, true, "Solid8")]
    [InlineData(new[] { 0, 1, 3 }, false, null)]
    public void Layer_masks_and_the_trigger_choice_pick_what_can_be_hit(int[] layers, bool ignoreTriggers, string? expected)
    {
        using var t = new TestHost();
        t.Scene.Box("Trigger2", new Vector3(2, 0, 0), Vector3.One, layer: 2, trigger: true);
        t.Scene.Box("Solid5", new Vector3(4, 0, 0), Vector3.One, layer: 5);
        t.Scene.Box("Solid8", new Vector3(6, 0, 0), Vector3.One, layer: 8);
        // An empty array stands for every layer here, since attribute data has to be constant.
        var mask = layers.Length == 0 ? PhysicsQueries.AllLayers : PhysicsQueries.LayerMask(layers);

        var found = PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitX, 50, mask, ignoreTriggers, out var hit);

        Assert.Equal(expected, found ? hit.Object.Name : null);
    }

    [Fact]
    public void A_line_starting_inside_a_fighter_skips_it_and_finds_the_wall_beyond_then_the_target()
    {
        using var t = new TestHost();
        var player = t.Scene.Mover("Player", Vector3.Zero, tag: "Player");
        var target = t.Scene.Mover("Target", new Vector3(8, 0, 0), tag: "Enemy");
        var wall = t.Scene.Box("Wall", new Vector3(4, 0, 0), new Vector3(0.5f, 4, 4), tag: "Boundary");

        // The line starts at the player's own centre, inside its capsule, and that capsule must
        // not be the answer.
        Assert.True(PhysicsQueries.Linecast(player.Node.Position, target.Node.Position, out var hit));
        Assert.Same(wall, hit.Collider);
        Assert.Equal(new Vector3(3.75f, 0, 0), hit.Point, new Vector3Comparer(1e-3f));

        wall.Object.SetActive(false);
        Assert.True(PhysicsQueries.Linecast(player.Node.Position, target.Node.Position, out hit));
        Assert.Same(target.Mover, hit.Collider);
        // The target's radius is 0.5, so its near side is at 8 - 0.5 = 7.5.
        Assert.Equal(7.5f, hit.Point.X, 1e-3f);
    }

    [Fact]
    public void Rotated_boxes_report_their_tilted_surface_normal()
    {
        using var t = new TestHost();
        var ramp = t.Scene.Box("Ramp", Vector3.Zero, new Vector3(4, 1, 4));
        ramp.Node.EulerAngles = new Vector3(0, 0, 45);

        Assert.True(PhysicsQueries.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10, out var hit));

        var n = hit.Normal;
        Assert.Equal(MathF.Sqrt(0.5f), n.Y, 1e-3f);
        Assert.Equal(MathF.Sqrt(0.5f), MathF.Abs(n.X), 1e-3f);
        // The top face lies 0.5 from the centre along a normal tilted 45 degrees, so straight
        // above the centre it is 0.5 × √2 ≈ 0.707 high.
        Assert.Equal(0.5f * MathF.Sqrt(2), hit.Point.Y, 1e-3f);
    }
}

internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Nearness within a tolerance is not transitive, so no finer hash could agree with Equals for
    /// all pairs. A constant one does.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
