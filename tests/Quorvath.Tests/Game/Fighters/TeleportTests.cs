/*
 * Checks when a teleport fires, what it costs, where it lands and which state follows it, with
 * fighters stepped frame by frame in a FightBed. The tests set energy, input and unlock flags
 * straight on the CharacterCore, then run frames so that its state machine can react. Results are
 * read from the fighter's fields, its node and the bed's log, where "Teleport State Entered" marks
 * a jump. A landing point lies one unit less than the teleport distance behind the target,
 * measured against the target's facing.
 */
using System.Numerics;
using Quorvath.Game;
using Quorvath.Platform;

namespace Quorvath.Tests.Game.Fighters;

/// <summary>The armed counter-teleport, the teleport combo, the global teleport and where they land.</summary>
public class TeleportTests
{
    /// <summary>
    /// The attack costs 20 while a plain teleport costs 25, so the energy left over shows which of
    /// the two ran. Its distance of 6 likewise lands at 5 units, where the plain one lands at 3.
    /// </summary>
    private static FighterRecipe WithTeleportAttack(int cost = 20, float distance = 6) => new()
    {
        Base = new FormRecipe { TeleportAttack = FightBed.Ability("Vanish Strike", Ability.AbilityType.Teleport, "TeleportAttack", cost, teleportDistance: distance) },
    };

    [Theory]
    [InlineData(false, true, 5f, 10f, CharacterStates.Attack)]   // a teleport attack: 6 − 1 behind, its cost 20
    [InlineData(true, true, 3f, 5f, CharacterStates.Block)]      // blocking: a plain teleport, 4 − 1 behind, 25
    [InlineData(false, false, 3f, 5f, CharacterStates.Block)]    // locked attack: plain as well
    public void An_armed_fighter_struck_teleports_behind_its_target_instead_of_taking_the_blow(bool blocking, bool unlocked, float behind, float energyAfter, CharacterStates after)
    {
        using var bed = new FightBed();
        var (attacker, d) = bed.Duel(defender: WithTeleportAttack());
        d.activeTransformation!.isTeleportAttackUnlocked = unlocked;
        // 30 covers both prices: the attack leaves 10, the plain teleport 5.
        d.characterStats!.energy = 30;
        d.inputBlock = blocking;
        bed.Frames(2);
        // This only arms the fighter. The jump itself waits until a strike reaches it.
        d.TriggerTeleport();
        Assert.True(d.triggerTeleport);
        var health = d.characterStats.curHealth;
        var fatigue = d.characterStats.fatigue;

        attacker.TriggerAbility(attacker.activeTransformation!.comboAttack);
        // The wait ends on the frame that logs the teleport, so the state and position read below
        // are those right after the jump.
        Assert.True(bed.Until(() => bed.Log.Contains(d.logName + ": Teleport State Entered"), 1), "the strike set off the teleport");

        Assert.Equal(health, d.characterStats.curHealth);
        Assert.Equal(energyAfter, d.characterStats.energy, 1);
        Assert.True(d.characterStats.fatigue >= fatigue, "no block payout");
        Assert.True(d.IsState(after), $"in {d.stateMachine!.activeState}");
        Assert.False(d.triggerTeleport);
        var t = attacker.Node;
        // Measured from where the attacker stands now, as its strike may have carried it along. If
        // it faces +X and behind is 5, the expected spot is 5 units from it toward −X.
        Assert.True(Vector3.Distance(t.Position - t.Forward * behind, d.Node.Position) < 0.05f, $"landed at {d.Node.Position}, target at {t.Position} facing {t.Forward}");
        // A dot product above 0.99 allows about 8 degrees of error.
        Assert.True(Vector3.Dot(d.Node.Forward, Vector3.Normalize(t.Position - d.Node.Position)) > 0.99f, "faces the target");
        if (after == CharacterStates.Attack) Assert.Equal("Vanish Strike", d.activeAbility!.abilityName);
    }

    [Theory]
    [InlineData(true, 30f, CharacterStates.Attack, 10f)]   // from the guard: the teleport attack, its cost 20
    [InlineData(true, 10f, CharacterStates.Block, 0f)]     // the attack unaffordable: plain, and energy stops at 0
    [InlineData(false, 30f, CharacterStates.Block, 5f)]    // not blocking: plain, 25
    [InlineData(false, 10f, CharacterStates.Block, 0f)]    // below the teleport cost: it still goes
    public void A_free_counter_teleport_skips_the_energy_check_and_attacks_only_from_the_guard(bool blocking, float energy, CharacterStates after, float energyAfter)
    {
        using var bed = new FightBed();
        var (_, d) = bed.Duel(defender: WithTeleportAttack());
        d.activeTransformation!.isTeleportAttackUnlocked = true;
        d.characterStats!.energy = energy;
        d.inputBlock = blocking;
        bed.Frames(2);
        // The free flag and the armed flag are separate. Setting triggerTeleport by hand goes
        // round TriggerTeleport, which refuses to arm below 25 energy, so the rows with 10 energy
        // can run at all.
        d.FreeTeleportEneable();
        // Armed directly, as the enemy AI does, then stunned as a strike or a projectile would.
        d.triggerTeleport = true;
        d.TriggerHitStatus();
        bed.Frames(1);

        Assert.Contains(d.logName + ": Teleport State Entered", bed.Log.Texts);
        Assert.True(d.IsState(after), $"in {d.stateMachine!.activeState}");
        Assert.Equal(energyAfter, d.characterStats.energy, 1);
        // The jump uses up both flags, so one grant pays for a single teleport.
        Assert.False(d.freeTeleport);
        Assert.False(d.triggerTeleport);
    }

    [Fact]
    public void Arming_needs_the_teleport_cost_and_an_armed_teleport_drops_when_energy_falls_below_it()
    {
        using var bed = new FightBed();
        var (a, _) = bed.Duel();
        // 24 and 25 are the two sides of the limit: the teleport costs 25, and holding exactly
        // that much is enough to arm.
        a.characterStats!.energy = 24;
        a.TriggerTeleport();
        Assert.False(a.triggerTeleport);

        a.characterStats.energy = 25;
        a.TriggerTeleport();
        bed.Frames(1);
        Assert.True(a.triggerTeleport);
        // 25 − 1 = 24, which is below the cost again. The armed flag is checked while frames run,
        // so it drops on the next one and not inside AdjustEnergy.
        a.characterStats.AdjustEnergy(-1);
        bed.Frames(1);
        Assert.False(a.triggerTeleport);
    }

    /// <summary>The defender, blocking, pushed back for <paramref name="seconds"/>.</summary>
    private static void PushBack(FightBed bed, CharacterCore d, float seconds)
    {
        // The guard gets a frame to come up before the push begins.
        d.inputBlock = true;
        bed.Frames(1);
        d.TriggerKnockback(-Vector3.UnitX, seconds, 0.01f);
        // The opponent sees the knockback from the next frame on.
        bed.Frames(2);
        // The push has to outlast the two frames above, or the callers would be checking a combo
        // teleport against a target that is no longer reeling.
        Assert.True(d.isKnockback);
    }

    [Fact]
    public void The_teleport_combo_jumps_once_per_knockback_of_the_target()
    {
        using var bed = new FightBed();
        var (a, d) = bed.Duel(gap: 2);
        a.characterStats!.energy = 100;
        // The input is never released, so it spans both pushes and cannot itself be what limits
        // the jumps.
        a.teleportComboInput = true;
        PushBack(bed, d, 0.6f);
        Assert.Contains(a.logName + ": Teleport State Entered", bed.Log.Texts);
        // 100 − 25: one jump has been paid, not two.
        Assert.Equal(75f, a.characterStats.energy, 1);
        Assert.True(a.Node.Position.X > d.Node.Position.X, "it landed behind the target");

        // A fresh value makes a second jump easy to see, as it would leave 55. The 0.3 seconds
        // fall inside the 0.6 second push, so the target is still reeling.
        a.characterStats.energy = 80;
        bed.Seconds(0.3);
        Assert.Equal(80f, a.characterStats.energy, 1);      // holding on does nothing more

        // hasTeleportedCombo blocks further jumps and clears only after the push has ended, hence
        // the extra frame before it is read.
        Assert.True(bed.Until(() => !d.isKnockback, 1));
        bed.Frames(1);
        Assert.False(a.hasTeleportedCombo);
        PushBack(bed, d, 0.6f);
        Assert.Equal(55f, a.characterStats.energy, 1);      // a new knockback, a new jump
    }

    [Fact]
    public void A_landing_point_beyond_a_boundary_is_moved_one_unit_short_of_the_wall_toward_the_fighter()
    {
        using var bed = new FightBed();
        // Centred at 4.5 and 0.5 thick, the wall has its near face at 4.5 − 0.25 = 4.25. One unit
        // short of that is the 3.25 expected below.
        bed.Box("Wall", new Vector3(4.5f, 2, 0), new Vector3(0.5f, 6, 4), tag: "Boundary");
        var (a, d) = bed.Duel(gap: 2);
        a.characterStats!.energy = 100;
        a.teleportComboInput = true;
        PushBack(bed, d, 0.5f);

        // Behind the target would be x = 5, inside the wall that starts at 4.25.
        Assert.Equal(3.25f, a.Node.Position.X, 2);
        Assert.Contains(a.logName + ": Hit Boundry", bed.Log.Errors);
    }

    [Fact]
    public void Without_a_target_a_teleport_stays_in_place_and_still_hands_over_to_block()
    {
        using var bed = new FightBed();
        var f = bed.Spawn(FightBed.Fighter("Deru"), new Vector3(2, 1, 0));
        // The fighter settles first, so that the 0.05 tolerance measures the teleport and not the
        // spawn.
        bed.Frames(3);
        var at = f.Node.Position;
        f.Teleport(false);
        bed.Frames(1);
        // Idle is accepted too, because no block input is held and the guard may already have
        // dropped after one frame.
        Assert.True(f.IsState(CharacterStates.Block) || f.IsState(CharacterStates.Idle));
        Assert.True(Vector3.Distance(at, f.Node.Position) < 0.05f, $"moved to {f.Node.Position}");

        // The global teleport has to stay put as well: a distance of 3 would show clearly against
        // the tolerance.
        CharacterCore._animationGlobalTeleportTrigger(f, 3);
        bed.Frames(1);
        Assert.True(Vector3.Distance(at, f.Node.Position) < 0.05f);
    }

    [Fact]
    public void The_global_teleport_ends_a_guard_break_and_goes_into_the_given_ability_or_the_guard()
    {
        using var bed = new FightBed();
        var (a, d) = bed.Duel(gap: 3);
        var strike = FightBed.Ability("Follow-up", Ability.AbilityType.Rush, "RushAttack", teleportDistance: 2);
        // The fatigue stays low, so the guard break can only end through the teleport and not by
        // refilling.
        a.characterStats!.fatigue = 2;
        a.isFatigue = true;
        var energy = a.characterStats.energy;

        // The ability's own distance of 2 decides the landing point when it attacks. The argument
        // of 1 would give 1 − 1 = 0, right on the target.
        CharacterCore.GlobalTeleportTrigger(a, strike, triggerTeleportAttack: true, teleportDistance: 1);

        Assert.False(a.isFatigue);
        Assert.True(a.IsState(CharacterStates.Attack));
        Assert.Same(strike, a.activeAbility);
        Assert.True(a.characterAnimator!.GetBool("RushAttack"));
        // Unlike the counter and the combo, the global teleport takes no energy.
        Assert.Equal(energy, a.characterStats.energy);
        // 2 − 1 behind the target, which faces the fighter (−X).
        Assert.Equal(d.Node.Position.X + 1, a.Node.Position.X, 2);

        // The first attack is given time to finish, so that the guard below comes from the second
        // call.
        bed.Until(() => !a.IsState(CharacterStates.Attack), 2);
        // With triggerTeleportAttack false the ability is passed but not started, and the guard
        // follows instead.
        CharacterCore.GlobalTeleportTrigger(a, strike, triggerTeleportAttack: false, teleportDistance: 4);
        Assert.True(a.IsState(CharacterStates.Block));
    }
}
