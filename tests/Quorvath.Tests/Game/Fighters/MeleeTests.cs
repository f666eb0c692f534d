/*
 * Tests close combat between spawned fighters by stepping a simulated bed frame by frame and
 * reading state, health, energy, guard and position back. A test opens a FightBed, places its
 * fighters, starts the attacker's combo with TriggerAbility and advances the bed until the swing's
 * effect can be checked. Strike does this for swings timed by the rig's own clips. Tests that need
 * exact timing use the Feinting recipe or set the hit flag themselves, then call the animation
 * events by hand between frames. Requests made between frames take effect when the bed next
 * advances, so the order of calls and frame counts is part of each test.
 */
using System.Numerics;
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Physics;

namespace Quorvath.Tests.Game.Fighters;

/// <summary>Swings, blocks, hit stun, knockback, the combo counter and the attack's exit rule, on the real fighter rig.</summary>
public class MeleeTests
{
    // An ability with no rig bool: the rig never plays an attack for it, so a test drives the hit events itself.
    private static FighterRecipe Feinting() => new() { Base = new FormRecipe { Combo = FightBed.Ability("Feint", Ability.AbilityType.Combo, "", energyRestore: 4) } };

    /// <summary>
    /// Holds plain copied values, so a reading taken before a frame stays as it was while the live
    /// stats move on.
    /// </summary>
    private readonly record struct Snapshot(long Health, float Energy, float Fatigue);

    /// <summary>
    /// Reads characterStats without a null check, so the fighter must already be spawned with its
    /// stats in place.
    /// </summary>
    private static Snapshot Of(CharacterCore f) => new(f.characterStats!.curHealth, f.characterStats.energy, f.characterStats.fatigue);

    /// <summary>Starts the attacker's combo and runs until its swing lands on <paramref name="defender"/>; returns the defender before and at that frame.</summary>
    private static (Snapshot Before, Snapshot After) Strike(FightBed bed, CharacterCore attacker, CharacterCore defender)
    {
        attacker.TriggerAbility(attacker.activeTransformation!.comboAttack);
        var before = Of(defender);
        for (var i = 0; i < 60; i++)
        {
            // Taken afresh on each pass, so the two readings are one frame apart. A single reading
            // before the loop would also count what the stats regain during the wind-up.
            before = Of(defender);
            bed.Frames(1);
            // The landing is recognised by hitCountdown rising above zero. A defender still
            // counting down from an earlier hit would end the loop after one frame, so let the old
            // hit run out before calling this again.
            if (defender.hitCountdown > 0) return (before, Of(defender));
        }
        throw new Xunit.Sdk.XunitException("the swing never landed");
    }

    public enum Guard { Open, Blocking, Unstoppable, Fatigued }

    /// <summary>
    /// The expected changes belong to the defender. An open one gains the full 4 energy, a blocking
    /// one half of it at the price of one guard point, and an unstoppable one nothing. A fighter
    /// whose guard is already broken is hurt like an open one but gets one guard point back.
    /// </summary>
    [Theory]
    [InlineData(Guard.Open, true, 4f, 0f, CharacterStates.Hit)]
    [InlineData(Guard.Blocking, false, 2f, -1f, CharacterStates.Block)]
    [InlineData(Guard.Unstoppable, false, 0f, 0f, CharacterStates.Idle)]
    [InlineData(Guard.Fatigued, true, 4f, 1f, CharacterStates.Hit)]
    public void A_swing_against_each_guard(Guard guard, bool damaged, float energyGain, float fatigueChange, CharacterStates after)
    {
        using var bed = new FightBed();
        // The defender starts with its back to the attacker, so the later check that it faces −X
        // shows that the hit turned it.
        var (a, d) = bed.Duel(facingAway: true);
        d.characterStats!.energy = 50;
        switch (guard)
        {
            case Guard.Blocking: d.inputBlock = true; break;
            case Guard.Unstoppable: d.disableInterupt = true; break;
            // The flag marks the guard as broken, and the value 3 keeps it so: at about 1.75
            // points a second, the way to the full 10 takes about four seconds, while Strike waits
            // one at most.
            case Guard.Fatigued: d.characterStats.fatigue = 3; d.isFatigue = true; break;
        }
        bed.Frames(2);

        var (before, hit) = Strike(bed, a, d);

        Assert.Equal(damaged, hit.Health < before.Health);
        Assert.Equal(energyGain, hit.Energy - before.Energy, 3);
        // Fatigue also refills a little by itself each frame.
        Assert.Equal(fatigueChange, hit.Fatigue - before.Fatigue, 1);
        Assert.True(d.IsState(after), $"state {d.stateMachine!.activeState}");
        // Whatever the guard, the struck fighter is stunned, turned to face the attacker and given the push;
        // the states that move it (Hit and Block) carry it away.
        Assert.True(d.isHit);
        Assert.True(Vector3.Dot(d.Node.Forward, -Vector3.UnitX) > 0.99f, $"faces {d.Node.Forward}");
        Assert.True(d.knockbackSpeed > 0);
        var x = d.Node.Position.X;
        bed.Frames(3);
        if (after is CharacterStates.Hit or CharacterStates.Block) Assert.True(d.Node.Position.X > x, "pushed back");
    }

    /// <summary>
    /// Two fighters whose swings come due in the same frame trade blows, whichever of them updates first: the
    /// order the engine runs them in decides nothing (it once handed every exchange to the first spawned).
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Swings_due_in_one_frame_trade_blows_whoever_updates_first(bool leftSpawnsFirst)
    {
        using var bed = new FightBed();
        // Local functions delay the spawning, so the branch below changes the order alone, while
        // positions, names and tags stay the same in both runs.
        CharacterCore Left() => bed.Spawn(FightBed.Fighter("Deru"), new Vector3(0, 1, 0));
        CharacterCore Right() => bed.Spawn(FightBed.Fighter("Ruzed"), new Vector3(1.2f, 1, 0), tag: "Enemy", facing: -Vector3.UnitX);
        CharacterCore left, right;
        if (leftSpawnsFirst) { left = Left(); right = Right(); }
        else { right = Right(); left = Left(); }
        FightBed.Link(left, right);
        bed.Frames(2);
        foreach (var f in new[] { left, right }) f.TriggerAbility(f.activeTransformation!.comboAttack);
        bed.Frames(1);
        Assert.True(left.IsState(CharacterStates.Attack) && right.IsState(CharacterStates.Attack), $"{left.stateMachine!.activeState} / {right.stateMachine!.activeState}");
        var (hl, hr) = (left.characterStats!.curHealth, right.characterStats!.curHealth);

        // Raising both flags between two frames makes both swings due in the next one, whatever
        // the clips would have done. The first fighter to update then strikes one whose own blow
        // is still pending, and that blow must survive the hit.
        left.attackHitEnable = right.attackHitEnable = true;
        bed.Frames(1);

        Assert.True(left.characterStats.curHealth < hl && right.characterStats.curHealth < hr, "one of the two blows was lost");
        Assert.False(left.IsState(CharacterStates.Attack) || right.IsState(CharacterStates.Attack), "a struck fighter went on with its attack");
        Assert.False(left.attackExit || right.attackExit, "an attack's exit latch outlived the attack");
    }

    [Fact]
    public void One_swing_strikes_every_opponent_in_reach_and_skips_the_dead()
    {
        using var bed = new FightBed();
        var (a, d1) = bed.Duel();
        var d2 = bed.Spawn(FightBed.Fighter("Ruzed"), new Vector3(1.2f, 2.2f, 0), tag: "Enemy", facing: -Vector3.UnitX);
        // Stacked on the first (their movers let through), so both stand in reach of one swing.
        PhysicsQueries.IgnoreCollision(d1.characterController!, d2.characterController!);
        // Duel has paired only its own two fighters, so the third must be linked to the attacker
        // before it counts as an opponent.
        FightBed.Link(a, d2);
        bed.Frames(1);
        var h1 = d1.characterStats!.curHealth;
        var h2 = d2.characterStats!.curHealth;

        Strike(bed, a, d1);
        Assert.True(d1.characterStats.curHealth < h1);
        Assert.True(d2.characterStats.curHealth < h2, "the second opponent in reach is struck by the same swing");

        // The first attack has to be over, because pressing attack during an attack raises the
        // combo count instead of starting a new swing.
        bed.Until(() => a.IsState(CharacterStates.Idle), 2);
        d2.TriggerDeath();
        bed.Frames(1);
        // Read again after the death, so the comparison covers the second swing alone. Strike
        // watches the living opponent to know when that swing has landed.
        h2 = d2.characterStats.curHealth;
        Strike(bed, a, d1);
        Assert.Equal(h2, d2.characterStats.curHealth);
    }

    [Fact]
    public void A_swing_without_its_own_knockback_time_pushes_for_no_time_at_the_last_speed()
    {
        using var bed = new FightBed();
        var (a, d) = bed.Duel(attacker: Feinting());
        d.inputBlock = true;
        a.TriggerAbility(a.activeTransformation!.comboAttack);
        bed.Frames(2);
        Assert.True(a.IsState(CharacterStates.Attack));

        // A gentle push, so the defender stays in reach.
        a._animationAdjustKnockbackTime(0.2f);
        // The event's 0.02 becomes a target speed of 0.3, fifteen times as much. The swing then
        // uses up the time but leaves the speed, which is why the second swing below pushes at 0.3
        // for zero seconds.
        a._animationAdjustKnockbackSpeed(0.02f);
        a._animationAttackHitEnable();
        bed.Frames(1);
        Assert.True(d.isKnockback);
        Assert.Equal(0f, a.targetKnockbackTimer);
        Assert.Equal(0.3f, a.targetKnockbackSpeed, 4);

        // Long enough for the 0.2 s push to end, yet short enough for the attack. With no clip to
        // hold it, the attack gives up after half a second, and the second swing comes about 22
        // frames in, before the 30 that make up that time.
        bed.Seconds(0.3);
        Assert.False(d.isKnockback);
        var x = d.Node.Position.X;
        a._animationAttackHitEnable();
        bed.Frames(1);
        Assert.True(d.isHit, "the second swing reached it too");
        Assert.Equal(0.3f, d.knockbackSpeed, 4);
        Assert.True(d.knockbackTimer <= 0);
        bed.Frames(5);
        Assert.Equal(x, d.Node.Position.X, 3);
        Assert.True(d.IsState(CharacterStates.Block));
    }

    [Fact]
    public void A_blocker_that_lets_go_while_pushed_back_stays_in_block_until_the_push_ends()
    {
        using var bed = new FightBed();
        var (a, d) = bed.Duel(attacker: Feinting());
        d.inputBlock = true;
        a.TriggerAbility(a.activeTransformation!.comboAttack);
        bed.Frames(2);
        a._animationAdjustKnockbackTime(0.5f);
        a._animationAdjustKnockbackSpeed(0.5f);
        a._animationAttackHitEnable();
        bed.Frames(2);
        Assert.True(d.isKnockback);

        d.inputBlock = false;
        // On release the 0.5 s push is about two frames old. After another 0.3 s some 0.17 s of it
        // remain, so Block must still hold, and the 0.4 s allowed below covers the rest.
        bed.Seconds(0.3);
        Assert.True(d.IsState(CharacterStates.Block));
        Assert.True(bed.Until(() => d.IsState(CharacterStates.Idle), 0.4));
        Assert.False(d.isKnockback);
    }

    [Fact]
    public void A_blocker_whose_guard_breaks_under_a_swing_is_thrown_into_hit_and_then_falls_into_fatigue()
    {
        using var bed = new FightBed();
        var (a, d) = bed.Duel(attacker: Feinting());
        d.inputBlock = true;
        // A blocked swing costs one guard point, so 0.5 is too little to pay for it and this block
        // breaks the guard.
        d.characterStats!.fatigue = 0.5f;
        a.TriggerAbility(a.activeTransformation!.comboAttack);
        bed.Frames(2);
        Assert.True(d.IsState(CharacterStates.Block));
        var health = d.characterStats.curHealth;

        a._animationAdjustKnockbackTime(0.4f);
        a._animationAdjustKnockbackSpeed(0.02f);
        a._animationAttackHitEnable();
        bed.Frames(2);
        // The blocked swing still cost the last of the guard: broken, and pushed back while broken, it is a hit.
        Assert.True(d.isFatigue);
        Assert.True(d.isKnockback);
        Assert.True(d.IsState(CharacterStates.Hit), $"state {d.stateMachine!.activeState}");
        Assert.Equal(health, d.characterStats.curHealth);
        Assert.False(d.inputBlock);

        // The push is played out in Hit first. Fatigue follows as a separate change of state,
        // hence the extra frame before it is checked.
        Assert.True(bed.Until(() => !d.IsState(CharacterStates.Hit), 1));
        bed.Frames(1);
        Assert.True(d.IsState(CharacterStates.Fatigue), $"state {d.stateMachine!.activeState}");
    }

    [Fact]
    public void Pressing_attack_during_an_attack_counts_up_the_combo_for_the_rig_and_leaving_resets_it()
    {
        using var bed = new FightBed();
        var (a, d) = bed.Duel(gap: 4);
        var combo = a.activeTransformation!.comboAttack;
        a.TriggerAbility(combo);
        bed.Frames(2);
        Assert.True(a.IsState(CharacterStates.Attack));
        Assert.Equal(1, a.comboLevel);

        // Presses count even without a frame between them: 1 from the start plus 3 makes 4. The
        // next frame passes the number to the rig, which needs it to chain on as far as Combo-3.
        a.TriggerAbility(combo);
        a.TriggerAbility(combo);
        a.TriggerAbility(combo);
        bed.Frames(1);
        Assert.Equal(4, a.comboLevel);
        Assert.Equal(4, a.characterAnimator!.GetInteger("comboLevel"));

        Assert.True(bed.Until(() => a.characterAnimator.CurrentState.IsName("Combo-3"), 2), "the rig chains the strikes");
        // A hit throws the attacker out in mid-chain, so the reset is seen to come with leaving
        // the attack and not with the last strike's end.
        d.TriggerHitState();
        a.TriggerHitState();
        bed.Frames(1);
        Assert.Equal(0, a.comboLevel);
        Assert.Null(a.activeAbility);
    }

    [Fact]
    public void An_attack_whose_animation_never_starts_gives_up_after_half_a_second()
    {
        using var bed = new FightBed();
        var (a, _) = bed.Duel(attacker: Feinting());
        a.TriggerAbility(a.activeTransformation!.comboAttack);
        bed.Frames(1);
        Assert.True(a.IsState(CharacterStates.Attack));
        // These 29 frames make 29/60 ≈ 0.483 s, just short of the limit.
        bed.Frames(29);
        Assert.True(a.IsState(CharacterStates.Attack));
        // The thirtieth frame without an attack-tagged state runs the half second out and only latches the exit;
        // the next frame leaves.
        bed.Frames(1);
        Assert.True(a.IsState(CharacterStates.Attack));
        Assert.True(a.attackExit);
        bed.Frames(1);
        Assert.True(a.IsState(CharacterStates.Idle));
        // Leaving restores the timer and clears the latch, so the next attack starts with its full
        // half second. A latch left standing would carry over into that attack.
        Assert.Equal(0.5f, a.attackForceExitTimer);
        Assert.False(a.attackExit);
    }

    [Fact]
    public void A_struck_fighter_recovers_to_idle_once_the_push_and_the_hit_animation_are_over()
    {
        using var bed = new FightBed();
        var (a, d) = bed.Duel();
        Strike(bed, a, d);
        Assert.True(d.IsState(CharacterStates.Hit));
        // Strike returns on the frame of the blow, so the 1.5 s must cover both the push and the
        // hit clip. The checks after it make sure that Idle is not entered while the rig still
        // plays a state tagged Hit.
        Assert.True(bed.Until(() => d.IsState(CharacterStates.Idle), 1.5));
        Assert.False(d.characterAnimator!.CurrentState.IsTag("Hit"));
        Assert.False(d.isHit);
    }
}
