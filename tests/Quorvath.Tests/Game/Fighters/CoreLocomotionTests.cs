/*
 * Runs a fighter through FightBed a few frames at a time and checks its state, position and
 * facing. Tests steer it through the fields that input would set, such as moveInput,
 * inputPowerDash and lookRotation, and then advance the bed, since movement and state changes
 * happen in the frame update. moveInput stays in force until a test changes it, so a fighter keeps
 * running across several waits. Full speed is 6 units a second, and beds built with ground: false
 * take the floor away where it would get in the way.
 */
using System.Numerics;
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Animation;

namespace Quorvath.Tests.Game.Fighters;

/// <summary>Standing, moving and dashing: the state changes, speeds, gravity, facing, the border clamp and corpses.</summary>
public class CoreLocomotionTests
{
    private static CharacterCore Standing(FightBed bed, Vector3? at = null)
    {
        var f = bed.Spawn(FightBed.Fighter("Deru"), at ?? new Vector3(0, 1, 0));
        bed.Frames(3);
        return f;
    }

    /// <summary>
    /// moveDirection carries the gravity term in its Y; taking it out leaves the speed that the
    /// input or the dash asks for.
    /// </summary>
    private static float Speed(CharacterCore f) => (f.moveDirection - new Vector3(0, f.gravity, 0)).Length();

    [Fact]
    public void Input_moves_an_idle_fighter_and_letting_go_stops_it_in_the_same_frame()
    {
        using var bed = new FightBed();
        var f = Standing(bed);
        Assert.True(f.IsState(CharacterStates.Idle));
        Assert.Contains(f.logName + ": Entered IDLE state!", bed.Log.Texts);

        f.moveInput = new Vector3(1, 0, 0);
        bed.Frames(1);
        Assert.True(f.IsState(CharacterStates.Move));
        Assert.True(f.characterAnimator!.GetBool("IsMoving"));
        bed.Seconds(0.5);
        Assert.True(f.Node.Position.X > 1.5f, $"it ran to {f.Node.Position}");
        Assert.Equal(0f, f.Node.Position.Z);
        Assert.True(f.characterMovementVelocity > 3f, "the smoothed velocity follows the run");

        f.moveInput = Vector3.Zero;
        bed.Frames(1);
        Assert.True(f.IsState(CharacterStates.Idle));
        Assert.Contains(f.logName + ": Exited MOVE state!", bed.Log.Texts);
    }

    [Fact]
    public void A_grounded_fighter_cannot_push_down_pushing_up_lifts_it_and_in_the_air_its_vertical_term_is_frozen()
    {
        using var bed = new FightBed();
        var f = Standing(bed);
        var y0 = f.Node.Position.Y;

        f.moveInput = new Vector3(0, -1, 0);
        bed.Seconds(0.5);
        Assert.True(f.isGrounded);
        Assert.Equal(y0, f.Node.Position.Y, 2);

        f.moveInput = new Vector3(0, 1, 0);
        bed.Seconds(0.5);
        Assert.False(f.isGrounded);
        Assert.True(f.Node.Position.Y > y0 + 1f, $"it flew up to {f.Node.Position.Y}");
        // The vertical term is read in flight and compared again after more airborne frames: if
        // gravity kept building up in the air, the two values would differ.
        var frozen = f.gravity;
        f.moveInput = new Vector3(1, 0, 0);
        bed.Seconds(0.3);
        Assert.True(f.IsState(CharacterStates.Move));
        Assert.Equal(frozen, f.gravity);
    }

    /// <summary>
    /// The length of the input vector counts, capped at 1, times 6. The last row has length 0.5
    /// from both axes together, so it gives 3, where scaling by the larger axis would give 2.4.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 6f)]      // past full deflection: exactly the speed
    [InlineData(0.5f, 0f, 3f)]    // half deflection, half the speed
    [InlineData(0.3f, 0.4f, 3f)]
    public void Input_speed_follows_the_deflection_up_to_full(float x, float y, float expected)
    {
        using var bed = new FightBed(ground: false);
        var f = Standing(bed, new Vector3(0, 20, 0));
        f.moveInput = new Vector3(x, y, 0);
        bed.Frames(3);
        Assert.True(f.IsState(CharacterStates.Move));
        Assert.Equal(expected, Speed(f), 3);
    }

    [Fact]
    public void A_dash_runs_at_boosted_full_speed_at_any_deflection_drains_energy_and_stops_at_none_left()
    {
        using var bed = new FightBed();
        var f = Standing(bed);
        f.characterStats!.energy = 10;
        f.moveInput = new Vector3(0.2f, 0, 0);
        bed.Frames(1);
        f.inputPowerDash = true;
        bed.Frames(1);
        Assert.True(f.IsState(CharacterStates.PowerDash));
        Assert.False(f.isPowerDashing);
        Assert.Equal(1.2f, Speed(f), 3);   // the boost waits for the clip's dash event

        Assert.True(bed.Until(() => f.isPowerDashing, 1), "the dash clip reaches its trigger");
        bed.Frames(1);
        // Twice the full 6, although the input is only 0.2 deep: before the event the same input
        // gave 0.2 × 6 = 1.2.
        Assert.Equal(12f, Speed(f), 3);
        var before = f.characterStats.energy;
        bed.Frames(15);
        // The drain is 20 a second, so 15 frames take 5 of the starting 10, and what is left lasts
        // about another quarter of a second.
        Assert.Equal(before - 20f * 15 / 60f, f.characterStats.energy, 1);
        Assert.True(f.characterAudio!.IsPlaying, "the power loop plays while dashing");

        Assert.True(bed.Until(() => f.IsState(CharacterStates.Idle), 1));
        Assert.Equal(0f, f.characterStats.energy);
        Assert.False(f.isPowerDashing);
        bed.Frames(1);
        Assert.False(f.characterAudio.IsPlaying);
    }

    [Fact]
    public void Facing_straight_up_keeps_an_upright_fighter_looking_sideways_unless_it_dashes_in_the_air()
    {
        using var bed = new FightBed(ground: false);
        var f = Standing(bed, new Vector3(0, 20, 0));
        f.moveInput = new Vector3(0, 1, 0);
        bed.Frames(1);
        Assert.True(f.IsState(CharacterStates.Move));
        // Looking straight up has no horizontal part, so a small 0.01 along X keeps the upright
        // fighter's look direction from being zero. In the airborne dash the Y part is kept as
        // well.
        Assert.Equal(new Vector3(0.01f, 0, 0), f.lookRotation);

        f.inputPowerDash = true;
        bed.Frames(2);
        Assert.True(f.IsState(CharacterStates.PowerDash));
        Assert.Equal(new Vector3(0.01f, 1, 0), f.lookRotation);
    }

    [Fact]
    public void A_fighter_in_hit_stun_keeps_its_orientation_and_turns_once_the_stun_is_over()
    {
        using var bed = new FightBed();
        var f = Standing(bed);
        Assert.True(Vector3.Dot(f.Node.Forward, Vector3.UnitX) > 0.99f);
        f.TriggerHitStatus();
        // The new facing is asked for during the stun. It must be held back rather than lost,
        // since nothing sets it again before the turn is checked.
        f.lookRotation = -Vector3.UnitX;
        bed.Frames(4);
        Assert.True(f.isHit);
        Assert.True(Vector3.Dot(f.Node.Forward, Vector3.UnitX) > 0.99f, $"turned during the stun to {f.Node.Forward}");

        bed.Seconds(0.5);
        Assert.False(f.isHit);
        Assert.True(Vector3.Dot(f.Node.Forward, -Vector3.UnitX) > 0.99f, $"faces {f.Node.Forward}");
    }

    [Fact]
    public void The_border_clamp_puts_a_fighter_on_the_border_and_lets_a_dead_one_sink()
    {
        using var bed = new FightBed(ground: false);
        bed.Stage(left: -5, right: 5, top: 10, bottom: 0);
        var f = Standing(bed, new Vector3(0, 3, 0));
        f.Node.Position = new Vector3(7, 3, 0.5f);
        bed.Frames(1);
        Assert.Equal(5f, f.Node.Position.X);
        Assert.Equal(0f, f.Node.Position.Z);

        // Nothing under it: a living fighter is held on the floor line, a dead one is not.
        f.Node.Position = new Vector3(0, 0.2f, 0);
        bed.Frames(1);
        // The floor line lies half a unit above the bottom border at 0, so a height of 0.2 is
        // lifted to 0.5.
        Assert.Equal(0.5f, f.Node.Position.Y, 3);
        f.TriggerDeath();
        bed.Seconds(1);
        Assert.True(f.Node.Position.Y < 0f, $"the corpse sank to {f.Node.Position.Y}");
    }

    [Fact]
    public void Attack_and_block_asked_in_one_idle_frame_end_in_block_passing_through_attack()
    {
        using var bed = new FightBed();
        var f = Standing(bed);
        f.inputAttack = true;
        f.inputBlock = true;
        bed.Frames(1);
        Assert.True(f.IsState(CharacterStates.Block));
        Assert.False(f.inputAttack);
        // The rig's flag is still set from Attack's entry, and inputAttack has been used up;
        // Block, reached later in the same frame, has the last word.
        Assert.True(f.characterAnimator!.GetBool("IsAttacking"), "Attack was entered on the way");
    }

    [Fact]
    public void Leaving_death_reports_that_it_has_no_exit()
    {
        using var bed = new FightBed();
        var f = Standing(bed);
        f.TriggerDeath();
        bed.Frames(1);
        // Asking for another state after death runs Dead's exit, which logs the line; isDead stays
        // true, so a state change alone does not revive the fighter.
        f.TargetState(CharacterStates.Idle);
        Assert.Contains("Dead does not have exit state.", bed.Log.Texts);
        Assert.True(f.isDead);
    }

    [Fact]
    public void A_showcase_fighter_stands_still_without_collisions_but_still_turns()
    {
        using var bed = new FightBed();
        var f = bed.Spawn(FightBed.Fighter("Deru"), new Vector3(0, 1, 0.5f), kind: CharacterDeploy.CharacterType.Showcase);
        bed.Frames(2);
        Assert.True(f.IsState(CharacterStates.Showcase));
        f.moveInput = new Vector3(1, 0, 0);
        f.lookRotation = -Vector3.UnitX;
        bed.Seconds(0.5);
        // The exact start position also shows that nothing pulled the fighter from Z = 0.5 to the
        // plane at 0 or let it fall.
        Assert.Equal(new Vector3(0, 1, 0.5f), f.Node.Position);
        Assert.False(f.characterController!.DetectCollisions);
        Assert.Equal(0f, f.characterStats!.energy);
        Assert.True(Vector3.Dot(f.Node.Forward, -Vector3.UnitX) > 0.99f);
    }

    [Fact]
    public void A_fighter_walks_through_a_corpse_but_not_through_the_living()
    {
        using var bed = new FightBed();
        var walker = Standing(bed);
        var other = bed.Spawn(FightBed.Fighter("Ruzed"), new Vector3(3, 1, 0), tag: "Enemy");
        bed.Frames(2);
        walker.moveInput = new Vector3(1, 0, 0);
        bed.Seconds(1);
        // A second at full speed would carry the walker well past 3, so stopping short of 2.1
        // means the living body held it back.
        Assert.True(walker.Node.Position.X < 2.1f, $"blocked by the living fighter at {walker.Node.Position.X}");

        other.TriggerDeath();
        // The input is still held, so the walker sets off again by itself once the body no longer
        // blocks it.
        bed.Seconds(1.5);
        Assert.True(walker.Node.Position.X > other.Node.Position.X + 0.5f || walker.Node.Position.X > 4f, $"passed the corpse: {walker.Node.Position.X} vs {other.Node.Position.X}");
    }

    [Fact]
    public void A_cloth_collider_is_walked_through_once_touched_and_the_cloth_layers_stop_colliding()
    {
        using var bed = new FightBed();
        var walker = Standing(bed);
        // The box covers X from 1.8 to 2.2, right across the path, so a walker on the ground gets
        // past 3 only by going through it.
        bed.Box("Cape", new Vector3(2, 1, 0), new Vector3(0.4f, 2, 2), tag: "ClothCollider");
        bed.Frames(1);
        walker.moveInput = new Vector3(1, 0, 0);
        bed.Seconds(1.5);
        Assert.True(walker.Node.Position.X > 3f, $"walked on to {walker.Node.Position.X}");
        Assert.True(Quorvath.Platform.Physics.PhysicsQueries.GetIgnoreLayerCollision(8, 13));
    }
}
