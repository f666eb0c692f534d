using System.Numerics;
using Quorvath.Platform;
using Quorvath.Platform.Physics;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Platform.Physics;

public class CharacterMoverTests
{
    private const float Skin = 0.01f;

    [Fact]
    public void Slides_along_a_wall_keeping_the_skin_gap_and_reports_the_wall_once_per_move()
    {
        using var t = new TestHost();
        var wall = t.Scene.Box("Wall", new Vector3(3, 0, 0), new Vector3(0.2f, 20, 4));
        var m = t.Scene.Mover("Hero", Vector3.Zero);
        m.velocity = new Vector3(6, 6, 0);

        t.RunFrames(60);

        var p = m.Node.Position;
        Assert.Equal(2.9f - 0.5f - Skin, p.X, 0.003f);
        Assert.Equal(6f, p.Y, 0.05f);            // the blocked part of the motion is not lost along the wall
        Assert.Equal(0f, p.Z, 1e-4f);
        Assert.Equal(CollisionFlags.Sides, m.Mover.CollisionFlags);
        Assert.False(m.Mover.IsGrounded);
        Assert.All(m.hits, h => Assert.Same(wall, h.Collider));
        Assert.InRange(m.hits.Count, 30, 60);  // at most one per move
        var last = m.hits[^1];
        Assert.Equal(-1f, last.Normal.X, 0.01f);
        Assert.Equal(2.9f, last.Point.X, 0.01f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]   // a scaled fighter stands on its scaled capsule
    public void Lands_on_a_floor_and_stays_grounded_without_flicker_also_while_paused(float scale)
    {
        using var t = new TestHost();
        t.Scene.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 4));
        var m = t.Scene.Mover("Hero", new Vector3(0, 4, 0));
        m.Node.LocalScale = new Vector3(scale);
        m.gravity = -5;

        t.RunFrames(3);
        Assert.False(m.Mover.IsGrounded);
        t.RunFrames(120);
        var rest = scale + Skin;
        Assert.Equal(rest, m.Node.Position.Y, 0.002f);
        m.grounded.Clear();

        m.velocity = new Vector3(3, 0, 0);    // walking keeps contact too
        t.RunFrames(30);
        t.Scene.Clock.TimeScale = 0.01f;    // the pause: moves far smaller than the skin
        t.RunFrames(30);

        Assert.True(m.grounded.All(g => g), string.Concat(m.grounded.Select(g => g ? "1" : "0")));
        Assert.Equal(rest, m.Node.Position.Y, 0.002f);
        Assert.Equal(CollisionFlags.Below, m.Mover.CollisionFlags);
        Assert.True(m.Node.Position.X > 1.4f);
    }

    [Fact]
    public void Grounded_flag_follows_take_off_falling_and_walking_off_a_ledge()
    {
        using var t = new TestHost();
        t.Scene.Box("Ledge", new Vector3(0, -0.5f, 0), new Vector3(6, 1, 4));  // top at y 0, ends at x 3
        var m = t.Scene.Mover("Hero", new Vector3(0, 1 + Skin, 0));
        m.gravity = -5;

        t.RunFrames(2);
        Assert.True(m.Mover.IsGrounded);

        m.velocity = new Vector3(0, 10, 0);    // lift off
        t.RunFrames(2);
        Assert.False(m.Mover.IsGrounded);
        Assert.Equal(CollisionFlags.None, m.Mover.CollisionFlags);

        m.velocity = Vector3.Zero;            // fall back
        t.RunFrames(60);
        Assert.True(m.Mover.IsGrounded);

        m.velocity = new Vector3(6, 0, 0);    // walk past the edge
        t.RunFrames(60);
        Assert.False(m.Mover.IsGrounded);
        Assert.True(m.Node.Position.Y < 0);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(120f)]
    [InlineData(3000f)]   // 50 units in one frame
    public void A_fast_mover_never_tunnels_through_a_thin_wall(float speed)
    {
        using var t = new TestHost();
        t.Scene.Box("Thin", new Vector3(5, 0, 0), new Vector3(0.02f, 10, 4));
        var m = t.Scene.Mover("Dasher", Vector3.Zero);
        m.velocity = new Vector3(speed, 0, 0);

        t.RunFrames(30);

        Assert.InRange(m.Node.Position.X, 4.4f, 4.99f - 0.5f);
        Assert.NotEmpty(m.hits);
    }

    [Fact]
    public void A_single_move_into_a_corner_stops_in_it_without_passing_either_wall()
    {
        using var t = new TestHost();
        var floor = t.Scene.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 4));
        var wall = t.Scene.Box("Wall", new Vector3(3.1f, 5, 0), new Vector3(0.2f, 10, 4));
        var m = t.Scene.Mover("Hero", new Vector3(0, 2, 0));

        var flags = m.Mover.Move(new Vector3(10, -10, 0));

        Assert.Equal(CollisionFlags.Sides | CollisionFlags.Below, flags);
        Assert.Equal(3f - 0.5f - Skin, m.Node.Position.X, 0.003f);
        Assert.Equal(1f + Skin, m.Node.Position.Y, 0.003f);
        Assert.Equal([floor, wall], m.hits.Select(h => h.Collider).OrderBy(c => c.Object.Name));
    }

    public enum Off { DetectCollisions, Disabled, Inactive }

    [Theory]
    [InlineData(Off.DetectCollisions)]
    [InlineData(Off.Disabled)]
    [InlineData(Off.Inactive)]
    public void With_collisions_off_it_moves_freely_and_nothing_sees_it(Off how)
    {
        using var t = new TestHost();
        t.Scene.Box("Wall", new Vector3(2, 0, 0), new Vector3(0.2f, 10, 4));
        var trigger = t.Scene.Sphere("Watcher", new Vector3(4, 0, 0), 1, trigger: true);
        trigger.Object.AddComponent<VolumeLog>();
        VolumeLog.Entries.Clear();
        var o = t.Scene.CreateObject("Ghost");
        var mover = o.AddComponent<CharacterMover>();
        switch (how)
        {
            case Off.DetectCollisions: mover.DetectCollisions = false; break;
            case Off.Disabled: mover.Enabled = false; break;
            case Off.Inactive: o.SetActive(false); break;
        }

        for (var i = 0; i < 60; i++)
        {
            mover.Move(new Vector3(0.1f, 0, 0));
            t.RunFrames(1);
        }

        Assert.Equal(6f, o.Node.Position.X, 1e-3f);
        Assert.Equal(CollisionFlags.None, mover.CollisionFlags);
        Assert.Empty(VolumeLog.Entries);
        o.Node.Position = new Vector3(4, 0, 0);
        Assert.True(PhysicsQueries.Raycast(new Vector3(4, 5, 0), -Vector3.UnitY, 20, PhysicsQueries.AllLayers, ignoreTriggers: true, out var hit) is false,
            $"the ray hit {hit.Collider}");
    }

    public enum Rule { None, Pair, Layers, LayersRestored }

    [Theory]
    [InlineData(Rule.None, false)]
    [InlineData(Rule.Pair, true)]
    [InlineData(Rule.Layers, true)]
    [InlineData(Rule.LayersRestored, false)]
    public void Movers_block_each_other_unless_their_pair_or_layers_are_ignored(Rule rule, bool passes)
    {
        using var t = new TestHost();
        var a = t.Scene.Mover("A", new Vector3(-3, 0, 0), layer: 8);
        var b = t.Scene.Mover("B", Vector3.Zero, layer: 9);
        var world = t.Scene.GetSystem<PhysicsWorld>();
        switch (rule)
        {
            case Rule.Pair: PhysicsQueries.IgnoreCollision(a.Mover, b.Mover); break;
            case Rule.Layers: world.IgnoreLayerCollision(9, 8); break;
            case Rule.LayersRestored: world.IgnoreLayerCollision(8, 9); world.IgnoreLayerCollision(9, 8, false); break;
        }
        a.velocity = new Vector3(6, 0, 0);

        t.RunFrames(60);

        if (passes)
        {
            Assert.Equal(3f, a.Node.Position.X, 0.01f);
            Assert.Empty(a.hits);
        }
        else
        {
            Assert.Equal(-1f - Skin, a.Node.Position.X, 0.003f);
            Assert.All(a.hits, h => Assert.Same(b.Mover, h.Collider));
            Assert.Equal(0f, b.Node.Position.X, 1e-4f);   // the one standing still is not pushed
        }
    }

    /// <summary>
    /// Two movers started inside each other (one spot, or one above the other on a line) used to lock together
    /// and climb as one; they part sideways and both go their way at their own height.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 0.3f)]
    [InlineData(0.01f, 0.3f)]
    public void Movers_started_inside_each_other_part_sideways_and_move_on(float dx, float dy)
    {
        using var t = new TestHost();
        var a = t.Scene.Mover("A", new Vector3(0, 1, 0));
        var b = t.Scene.Mover("B", new Vector3(dx, 1 + dy, 0));
        a.velocity = b.velocity = new Vector3(3, 0, 0);

        t.RunFrames(30);

        Assert.Equal((1f, 1 + dy), (a.Node.Position.Y, b.Node.Position.Y));
        Assert.True(a.Node.Position.X > 0.3f && b.Node.Position.X > 1.3f, $"A at {a.Node.Position}, B at {b.Node.Position}");
        Assert.True(MathF.Abs(a.Node.Position.X - b.Node.Position.X) >= 1f, "still inside each other");
    }

    [Fact]
    public void Ignoring_the_touched_mover_from_OnMoverHit_lets_the_next_moves_pass_through()
    {
        using var t = new TestHost();
        var runner = t.Scene.Mover("Runner", new Vector3(-3, 0, 0), tag: "Player");
        var corpse = t.Scene.Mover("Corpse", Vector3.Zero, tag: "Enemy");
        runner.onHit = hit =>
        {
            if (hit.Object.CompareTag("Enemy")) PhysicsQueries.IgnoreCollision(hit.Collider, runner.Mover);
        };
        runner.velocity = new Vector3(6, 0, 0);

        t.RunFrames(60);

        Assert.Single(runner.hits);
        Assert.Same(corpse.Mover, runner.hits[0].Collider);
        Assert.Equal(3f, runner.Node.Position.X, 0.05f);
    }

    [Fact]
    public void Colliders_follow_their_nodes_parents_and_edited_sizes()
    {
        using var t = new TestHost();
        var stage = t.Scene.CreateObject("Stage");
        var wall = t.Scene.Box("Wall", new Vector3(10, 0, 0), new Vector3(0.2f, 10, 4));
        wall.Node.SetParent(stage.Node);
        var m = t.Scene.Mover("Hero", Vector3.Zero);

        stage.Node.Position = new Vector3(-7, 0, 0);    // the wall is now at x 3
        m.Mover.Move(new Vector3(5, 0, 0));
        Assert.Equal(2.9f - 0.5f - Skin, m.Node.Position.X, 0.003f);

        wall.Size = new Vector3(2, 10, 4);              // now its face is at x 2
        m.Node.Position = Vector3.Zero;
        m.Mover.Move(new Vector3(5, 0, 0));
        Assert.Equal(2f - 0.5f - Skin, m.Node.Position.X, 0.003f);
    }

    [Fact]
    public void A_mover_placed_inside_a_box_is_pushed_out_by_its_next_move()
    {
        using var t = new TestHost();
        var box = t.Scene.Box("Crate", Vector3.Zero, Vector3.One);
        var m = t.Scene.Mover("Hero", new Vector3(0.8f, 0, 0));   // 0.2 inside the crate

        m.Mover.Move(new Vector3(0.001f, 0, 0));

        Assert.True(m.Node.Position.X >= 1f, $"still inside at {m.Node.Position.X}");
        Assert.Same(box, Assert.Single(m.hits).Collider);
    }

    [Fact]
    public void A_mover_ignores_colliders_on_its_own_object_and_children()
    {
        using var t = new TestHost();
        var m = t.Scene.Mover("Hero", Vector3.Zero);
        m.Object.AddComponent<BoxCollider>().Size = new Vector3(3, 3, 3);
        var shield = t.Scene.Box("Shield", new Vector3(0.6f, 0, 0), new Vector3(0.2f, 2, 2));
        shield.Node.SetParent(m.Node);
        m.velocity = new Vector3(6, 0, 0);

        t.RunFrames(30);

        Assert.Equal(3f, m.Node.Position.X, 0.01f);
        Assert.Empty(m.hits);
        Assert.Equal(3.6f, shield.Node.Position.X, 0.01f);
    }
}
