/*
 * Checks how a fighter picks its nearest opponent and how distance, direction, facing and range to
 * it are measured. Each test places fighters through one helper on a shared bed, registers
 * opponents by hand or through a trigger volume, and then steps frames. The frame steps matter,
 * because the choice of target and the sampled fields change only when a frame runs, while the
 * query methods compute their answer on the call. xUnit builds a new instance per test, so no
 * fighter carries over from one test to another.
 */
using System.Numerics;
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Physics;
using Quorvath.Tests.Platform.Physics;

namespace Quorvath.Tests.Game.Stats;

public class TargetingTests : IDisposable
{
    private readonly FighterBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The scale is uniform and matters to the results, because the measured distance subtracts
    /// half of each fighter's width.
    /// </summary>
    private CharacterTargeting Fighter(string name, Vector3 at, string tag = "Enemy", float scale = 1)
    {
        var s = _bed.Initialised(name, tag, at);
        s.Node.LocalScale = new Vector3(scale);
        return s.GetComponent<CharacterTargeting>()!;
    }

    [Fact]
    public void Without_opponents_the_queries_fall_back_to_a_point_ten_units_ahead()
    {
        var t = Fighter("Deru", new Vector3(1, 2, 0));
        // Looking along +X from (1, 2, 0) puts the fallback point at (1 + 10, 2, 0).
        t.Node.Rotation = Rotations.LookRotation(Vector3.UnitX);
        _bed.Frames(1);

        Assert.Null(t.target);
        Assert.Equal(10f, t.TargetDistance());
        Assert.True(Vector3.Distance(new Vector3(11, 2, 0), t.TargetPosition()) < 1e-4f);
        Assert.Equal(t.Node.Forward, t.TargetDirection(null, true));
        // With no target the direction is the fighter's own forward, and the dot product of a unit
        // vector with itself is 1.
        Assert.Equal(1f, t.IsFacingTarget(), 5);
        Assert.Null(t.TargetCharacterCore());
        Assert.Null(t.TargetCharacterStats());
        Assert.Equal(10f, t.targetDistance);
    }

    [Fact]
    public void The_nearest_opponent_becomes_the_target_and_the_sampled_fields_lag_a_frame()
    {
        var me = Fighter("Deru", Vector3.Zero);
        var far = Fighter("Far", new Vector3(6, 0, 0));
        var near = Fighter("Near", new Vector3(-3, 0, 0));
        me.AddTarget(far.Node);
        me.AddTarget(near.Node);
        // Adding the same node again must not grow the list, so the count stays at two.
        me.AddTarget(far.Node);
        Assert.Equal(2, me.targetArray.Count);

        _bed.Frames(1);
        Assert.Equal(near.Node, me.target);
        Assert.Same(near.characterStats, me.TargetCharacterStats());
        Assert.Same(near.characterCore, me.TargetCharacterCore());
        Assert.Equal(10f, me.targetDistance);         // sampled before the choice
        Assert.Equal(2f, me.TargetDistance());        // 3 apart, scale 1 each

        _bed.Frames(1);
        Assert.Equal(2f, me.targetDistance);
        Assert.Equal(-Vector3.UnitX, me.targetDirection);

        // At 9 units away this opponent now loses to the one at 6, so the next frame switches
        // target.
        near.Node.Position = new Vector3(-9, 0, 0);
        _bed.Frames(1);
        Assert.Equal(far.Node, me.target);
        Assert.Equal(new Vector3(-9, 0, 0), me.targetPosition);   // still the old target's, one frame late
        // Without an argument the query follows the current target; a node passed in overrides it.
        Assert.Same(far.characterStats, me.TargetCharacterStats());
        Assert.Same(near.characterStats, me.TargetCharacterStats(near.Node));
    }

    [Fact]
    public void A_removed_target_stays_the_target_until_the_next_frame()
    {
        var me = Fighter("Deru", Vector3.Zero);
        var foe = Fighter("Goon", new Vector3(4, 0, 0));
        me.AddTarget(foe.Node);
        _bed.Frames(1);

        // Removal changes the list only. Until a frame chooses again, the old target still answers
        // with 4 - 1 = 3.
        me.RemoveTarget(foe.Node);
        Assert.Equal(foe.Node, me.target);
        Assert.Equal(3f, me.TargetDistance());
        _bed.Frames(1);
        Assert.Null(me.target);
        Assert.Equal(10f, me.TargetDistance());
    }

    [Fact]
    public void An_opponent_destroyed_without_dying_leaves_the_list()
    {
        var me = Fighter("Deru", Vector3.Zero);
        var foe = Fighter("Goon", new Vector3(4, 0, 0));
        me.AddTarget(foe.Node);
        _bed.Frames(1);

        // The opponent goes without ever entering a dead state, so the list has to notice the
        // destroyed node itself.
        _bed.Scene.Destroy(foe.Object);
        _bed.Frames(1);
        Assert.Equal(10f, me.TargetDistance());
        _bed.Frames(1);
        Assert.Empty(me.targetArray);
        Assert.Null(me.target);
    }

    /// <summary>
    /// Worked for the second row: 3 - (2 + 1) / 2 = 1.5. For the third: 1 - (2 + 2) / 2 = -1, which
    /// is not clamped to zero.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f, 1f, 2f)]
    [InlineData(3f, 2f, 1f, 1.5f)]
    [InlineData(1f, 2f, 2f, -1f)]          // overlapping bodies measure below zero
    public void Distance_is_centre_to_centre_less_half_of_both_widths(float apart, float ownScale, float theirScale, float expected)
    {
        var me = Fighter("Deru", Vector3.Zero, scale: ownScale);
        var foe = Fighter("Goon", new Vector3(0, apart, 0), scale: theirScale);
        Assert.Equal(expected, me.TargetDistance(foe.Node), 5);
    }

    [Fact]
    public void Directions_drop_the_vertical_part_without_renormalising_and_facing_is_a_dot_product()
    {
        var me = Fighter("Deru", Vector3.Zero);
        var foe = Fighter("Goon", new Vector3(3, 4, 0));
        // The offset (3, 4, 0) has length 5 and normalises to (0.6, 0.8, 0). Clearing y afterwards
        // leaves a vector of length 0.6, not 1.
        Assert.Equal(new Vector3(0.6f, 0, 0), me.TargetDirection(foe.Node, true));
        Assert.Equal(new Vector3(0.6f, 0.8f, 0), me.TargetDirection(foe.Node, false));

        // Facing -X against the flattened (0.6, 0, 0) gives -0.6, so the result also shrinks with
        // height difference.
        me.Node.Rotation = Rotations.LookRotation(-Vector3.UnitX);
        Assert.Equal(-0.6f, me.IsFacingTarget(foe.Node), 5);

        // Two fighters on one spot have no direction between them, so forward is the answer.
        var onTop = Fighter("Twin", Vector3.Zero);
        Assert.Equal(me.Node.Forward, me.TargetDirection(onTop.Node));
    }

    [Fact]
    public void In_range_needs_distance_facing_and_a_living_fighter()
    {
        var me = Fighter("Deru", Vector3.Zero);
        var foe = Fighter("Goon", new Vector3(0, 0, 2));
        // The range check reads the fighter's state, so the core gets a small machine with just a
        // living and a dead state.
        var machine = new StateMachine();
        machine.AddState(CharacterCore.Keys.Idle, () => { }, null, null);
        machine.AddState(CharacterCore.Keys.Dead, () => { }, null, null);
        machine.TargetState(CharacterCore.Keys.Idle);
        me.characterCore!.stateMachine = machine;

        Assert.True(me.IsTargetInRange(foe.Node, 3f, 0.5f));
        Assert.False(me.IsTargetInRange(foe.Node, 1f, 0.5f));      // distance 1 is not below 1
        // Turned to +X, the dot product with a foe on +Z is 0, below the 0.5 asked for.
        me.Node.Rotation = Rotations.LookRotation(Vector3.UnitX);
        Assert.False(me.IsTargetInRange(foe.Node, 3f, 0.5f));
        // Restoring the rotation leaves the dead state as the sole difference from the first,
        // successful call.
        me.Node.Rotation = Quaternion.Identity;

        machine.TargetState(CharacterCore.Keys.Dead);
        Assert.False(me.IsTargetInRange(foe.Node, 3f, 0.5f));
    }

    [Fact]
    public void A_fighter_without_a_core_is_named_in_the_log()
    {
        var o = _bed.Scene.CreateObject("Dummy");
        o.AddComponent<CharacterTargeting>().CharacterTargetingInit();
        Assert.Contains("CharacterCore component missing on Dummy", _bed.Lines);
    }

    [Fact]
    public void A_player_walking_into_an_awareness_volume_links_both_fighters_and_nothing_else_does()
    {
        var watcher = Fighter("Watcher", new Vector3(0, 1, 0));
        var volume = watcher.Object.AddComponent<SphereCollider>();
        volume.Radius = 3;
        volume.IsTrigger = true;

        var player = Fighter("Deru", new Vector3(-8, 1, 0), tag: "Player");
        player.Object.AddComponent<CharacterMover>();
        // Each of these two lacks one condition: the stranger has the wrong tag, the ghost has the
        // right tag but no targeting component.
        var stranger = _bed.Scene.Mover("Stranger", new Vector3(8, 1, 0), tag: "Enemy");
        var ghost = _bed.Scene.Mover("Ghost", new Vector3(0, 1, 9), tag: "Player");

        _bed.Frames(5);
        Assert.Empty(watcher.targetArray);

        // All three now stand 2 units from the centre of a volume of radius 3, having started 8 or
        // 9 away.
        player.Node.Position = new Vector3(-2, 1, 0);
        stranger.Node.Position = new Vector3(2, 1, 0);
        ghost.Node.Position = new Vector3(0, 1, 2);
        _bed.Frames(3);

        Assert.Equal([player.Node], watcher.targetArray);
        Assert.Equal([watcher.Node], player.targetArray);
        Assert.Contains("There is no CharacterTargeting component on Ghost", _bed.Lines);

        // Leaving and entering again must not produce a second entry for the same player.
        player.Node.Position = new Vector3(-8, 1, 0);
        _bed.Frames(3);
        player.Node.Position = new Vector3(-2, 1, 0);
        _bed.Frames(3);
        Assert.Single(watcher.targetArray);
    }
}
