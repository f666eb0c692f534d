using System.Numerics;
using Quorvath.Game;
using Quorvath.Platform;

namespace Quorvath.Tests.Game.Enemies;

/// <summary>The enemy AI driving a fixture fighter headless: its states, its rules with fixed rolls, its defence and its reward.</summary>
public class EnemyAITests : IDisposable
{
    private readonly EnemyBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>An enemy at the origin and the player <paramref name="distance"/> away (surface to surface) on +X.</summary>
    private (EnemyAI Ai, CharacterCore Player, FixedRolls Rolls) Duel(float distance, Action<AIProfile>? profile = null, params int[] rolls)
    {
        var ai = _bed.Enemy(Vector3.Zero, _bed.Profile(profile));
        var player = _bed.Player(new Vector3(distance + 1f, 0, 0));
        var fixedRolls = new FixedRolls(rolls.Length == 0 ? [99] : rolls);
        ai.rollSource = fixedRolls.Next;
        _bed.Oppose(ai, player);
        return (ai, player, fixedRolls);
    }

    private static void Distances(AIProfile p)
    {
        p.awareDistance = 15;
        p.chaseDistance = 10;
        p.attackDistance = 3;
        p.retreatDistance = 5;
        p.canAttack = true;
    }

    [Theory]
    [InlineData("Idle", 14.75f, "Aware")]
    [InlineData("Idle", 15.25f, "Idle")]
    [InlineData("Aware", 15.75f, "Aware")]
    [InlineData("Aware", 16.25f, "Idle")]
    [InlineData("Aware", 9.75f, "Chase")]
    [InlineData("Aware", 12f, "Aware")]
    [InlineData("Chase", 2.75f, "Attack")]
    [InlineData("Chase", 3.25f, "Chase")]
    [InlineData("Chase", 10.75f, "Chase")]
    [InlineData("Chase", 11.25f, "Idle")]
    [InlineData("Attack", 3.75f, "Attack")]
    [InlineData("Attack", 4.25f, "Chase")]
    [InlineData("PowerUp", 9.75f, "Idle")]
    [InlineData("PowerUp", 10.25f, "PowerUp")]
    [InlineData("Retreat", 4.75f, "Retreat")]
    [InlineData("Retreat", 5.25f, "Idle")]
    public void Distances_move_the_enemy_between_its_states(string from, float distance, string to)
    {
        var (ai, _, _) = Duel(distance, Distances);
        ai.stateMachine!.TargetState(from);
        ai.actionTime = 1000;
        _bed.Frames(1);
        Assert.Equal(to, ai.stateMachine.activeState);
    }

    /// <summary>
    /// Aware but out of chase range, an enemy with nothing to do from afar walks in until it chases, so a target
    /// that keeps away cannot stall the fight; one whose rule passes does that instead and stands.
    /// </summary>
    [Theory]
    [InlineData(99, "Chase")]
    [InlineData(0, "Aware")]
    public void An_aware_enemy_with_nothing_to_do_from_afar_closes_in(int powerUpRoll, string after)
    {
        // The power-up rule rolls first; retreat and blast fail.
        var (ai, _, _) = StrongDuel(12f, powerUpRoll, 99, 99);
        ai.stateMachine!.TargetState(EnemyAI.Keys.Aware);
        ai.actionTime = 0;
        _bed.Frames(1);
        Assert.Equal(powerUpRoll == 0, ai.characterCore!.inputPowerUp);
        Assert.Equal(powerUpRoll == 0 ? 0f : 1f, ai.inputX, 2);
        _bed.Seconds(1.5);
        Assert.Equal(after, ai.stateMachine.activeState);
    }

    [Fact]
    public void Without_the_attack_permission_a_chasing_enemy_closes_in_but_never_attacks()
    {
        var (ai, _, _) = Duel(2f, p => { Distances(p); p.canAttack = false; });
        ai.stateMachine!.TargetState(EnemyAI.Keys.Chase);
        _bed.Frames(1);
        Assert.Equal(EnemyAI.Keys.Chase, ai.stateMachine.activeState);
        Assert.True(ai.inputX > 0.9f, "the enemy heads for its target on +X");
    }
    /// <summary>The player stands frozen in its Attack state, facing the enemy.</summary>
    private static void Attacking(CharacterCore player)
    {
        player.Node.Rotation = Rotations.LookRotation(-Vector3.UnitX);
        EnemyBed.Freeze(player, CharacterStates.Attack);
    }

    private static void Stops(CharacterCore player) => player.TargetState(CharacterStates.Idle);

    private static void Defending(AIProfile p)
    {
        p.canDefend = true;
        p.defendChance = 0;
    }

    [Fact]
    public void One_defend_roll_is_made_per_attack_the_target_starts_and_again_after_a_hit_through_the_guard()
    {
        var (ai, player, rolls) = Duel(2f, Defending);
        Attacking(player);
        _bed.Frames(10);
        Assert.Equal(1, rolls.Drawn);
        Assert.Equal(EnemyAI.Keys.Idle, ai.stateMachine!.activeState);

        Stops(player);
        _bed.Frames(2);
        player.TargetState(CharacterStates.Attack);
        _bed.Frames(10);
        Assert.Equal(2, rolls.Drawn);

        // Struck (for one frame) while the attack goes on: the state ticks at once (one roll) and a fresh
        // defend roll follows.
        ai.characterCore!.hitTime = 0.02f;
        ai.characterCore.TriggerHitStatus();
        _bed.Frames(1);
        Assert.True(ai.defendHitListened);
        Assert.False(ai.defendListnened);
        _bed.Frames(5);
        Assert.Equal(4, rolls.Drawn);
    }

    [Fact]
    public void A_passing_defend_roll_blocks_until_the_attack_is_over()
    {
        var (ai, player, _) = Duel(2f, p => { Defending(p); p.defendChance = 100; });
        Attacking(player);
        _bed.Frames(3);
        Assert.Equal(EnemyAI.Keys.Defend, ai.stateMachine!.activeState);
        Assert.True(ai.characterCore!.inputBlock);

        Stops(player);
        _bed.Frames(2);
        Assert.Equal(EnemyAI.Keys.Idle, ai.stateMachine.activeState);
        Assert.False(ai.characterCore.inputBlock);
        Assert.False(ai.defendListnened);
    }

    [Fact]
    public void A_volley_in_flight_forces_one_immediate_tick_and_the_next_volley_another()
    {
        var (ai, player, rolls) = Duel(2f, Defending);
        Attacking(player);
        _bed.Frames(2);
        Assert.Equal(1, rolls.Drawn);   // the defend roll

        var a = _bed.Scene.CreateObject("Orb-A").Node;
        var b = _bed.Scene.CreateObject("Orb-B").Node;
        ai.AddIncomingProjectile(a);
        ai.AddIncomingProjectile(b);
        ai.AddIncomingProjectile(a);
        Assert.Equal(2, ai.incomingProjectiles.Count);
        _bed.Frames(10);
        Assert.Equal(2, rolls.Drawn);   // one Idle tick for the pair

        ai.ClearIncomingProjectile(a);
        _bed.Scene.Destroy(b.Object);   // gone without exploding: forgotten too
        _bed.Frames(2);
        Assert.Empty(ai.incomingProjectiles);
        Assert.False(ai.defendProjectiles);

        ai.AddIncomingProjectile(_bed.Scene.CreateObject("Orb-C").Node);
        _bed.Frames(5);
        Assert.Equal(3, rolls.Drawn);
    }

    // Energy 100 holds the full teleport weight; 50 holds half. The first roll is the teleport's, the second
    // whether the teleport runs on into a teleport attack (the block is let go).
    [Theory]
    [InlineData(100f, 30, false, new[] { 30, 99 }, true, true)]
    [InlineData(100f, 30, false, new[] { 31 }, false, true)]
    [InlineData(50f, 30, true, new[] { 30, 50 }, true, false)]     // under fire the weight doubles: 0.5 × 60
    [InlineData(50f, 30, false, new[] { 16 }, false, true)]
    [InlineData(20f, 100, false, new[] { 0 }, false, true)]         // short of the teleport's 25 energy: no roll
    public void Defending_decides_on_a_teleport_by_energy_and_fire(float energy, int chance, bool underFire, int[] rolls, bool teleports, bool keepsBlock)
    {
        var (ai, player, fixedRolls) = Duel(2f, p => p.teleportChance = chance, rolls);
        Attacking(player);
        if (underFire) ai.AddIncomingProjectile(_bed.Scene.CreateObject("Orb").Node);
        ai.characterStats!.energy = energy;
        ai.stateMachine!.TargetState(EnemyAI.Keys.Defend);
        _bed.Frames(1);
        Assert.Equal((teleports, keepsBlock), (ai.characterCore!.triggerTeleport, ai.characterCore.inputBlock));
        Assert.Equal(energy >= ai.characterCore.teleportCost ? rolls.Length : 0, fixedRolls.Drawn);
    }

    [Theory]
    [InlineData(50, true)]
    [InlineData(51, false)]
    public void Idling_wanders_on_half_the_ticks(int roll, bool wanders)
    {
        var (ai, _, _) = Duel(20f, null, roll);
        ai.rangeSource = (min, max) => max * 0.5f;
        ai.actionTime = 0;
        _bed.Frames(1);
        Assert.Equal(wanders ? (0.5f, 0.5f) : (0f, 0f), (ai.inputX, ai.inputY));
    }

    // Every weight is 0 here, so each rule's threshold is 0. The capability flags are set by hand after the
    // frames that wrote them, and each rule is asked straight away.
    public static TheoryData<string, int, bool, bool> ZeroWeightRules => new()
    {
        { "defend", 0, false, true },
        { "defend", 1, true, false },
        { "powerUp", 0, true, true },
        { "powerUp", 0, false, false },
        { "powerUp", 1, true, false },
        { "powerDash", 0, true, true },
        { "powerDash", 0, false, false },
        { "powerDash", 1, true, false },
        { "retreat", 0, true, true },
        { "retreat", 0, false, false },
        { "retreat", 1, true, false },
        { "blast", 0, true, true },
        { "blast", 0, false, false },
        { "blast", 1, true, false },
    };

    [Theory]
    [MemberData(nameof(ZeroWeightRules))]
    public void A_rule_of_weight_0_passes_on_a_roll_of_0_alone_needs_its_capability_and_always_draws_its_roll(
        string rule, int roll, bool capable, bool passes)
    {
        var (ai, _, rolls) = Duel(20f, null, roll);
        var p = ai.profile!;
        p.canPowerUp = p.canPowerDash = p.canRetreat = p.canPrimaryBlast = capable;
        p.canSecondaryBlast = false;
        Func<bool> chance = rule switch
        {
            "defend" => ai.ChanceToDefend,
            "powerUp" => ai.ChanceToPowerUp,
            "powerDash" => ai.ChanceToPowerDash,
            "retreat" => ai.ChanceToRetreat,
            _ => ai.ChanceToBlast,
        };
        var before = rolls.Drawn;
        Assert.Equal(passes, chance());
        Assert.Equal(1, rolls.Drawn - before);
    }

    [Theory]
    [InlineData(false, 30, true)]
    [InlineData(false, 31, false)]
    [InlineData(true, 60, true)]     // the target's charging doubles the weight
    [InlineData(true, 61, false)]
    public void A_target_that_is_powering_up_makes_the_enemy_twice_as_eager_to_power_up(bool targetCharging, int roll, bool passes)
    {
        var (ai, player, _) = Duel(20f, p => p.powerUpChance = 30, roll);
        Assert.Equal(ai.characterStats!.powerLevel, player.characterStats!.powerLevel);
        ai.profile!.canPowerUp = true;
        player.isPowerUp = targetCharging;
        player.inputPowerUp = !targetCharging;   // only the core's own charging state counts
        Assert.Equal(passes, ai.ChanceToPowerUp());
    }

    /// <summary>A level 10 fighter is strong enough to power up, dash and teleport; its blast is free to use.</summary>
    private (EnemyAI Ai, CharacterCore Player, FixedRolls Rolls) StrongDuel(float distance, params int[] rolls)
    {
        var ai = _bed.Enemy(Vector3.Zero, _bed.Profile(p =>
        {
            Distances(p);
            p.powerUpChance = 50;
            p.retreatChance = 50;
            p.canRetreat = true;
            p.blastChance = 50;
            p.powerDashChance = 50;
        }), level: 10);
        var player = _bed.Player(new Vector3(distance + 1f, 0, 0));
        var fixedRolls = new FixedRolls(rolls);
        ai.rollSource = fixedRolls.Next;
        _bed.Oppose(ai, player);
        fixedRolls.Then();
        return (ai, player, fixedRolls);
    }

    [Fact]
    public void Every_candidate_of_a_tick_draws_its_roll_and_a_chosen_blast_stays_chosen()
    {
        var (ai, _, rolls) = StrongDuel(12f, 0, 0, 0, 99);
        ai.stateMachine!.TargetState(EnemyAI.Keys.Aware);
        var before = rolls.Drawn;
        _bed.Frames(1);

        // Power-up won, yet retreat and blast rolled too; the passing blast roll picked the affordable small blast.
        Assert.Equal(3, rolls.Drawn - before);
        Assert.Equal(EnemyAI.Keys.Aware, ai.stateMachine.activeState);
        Assert.True(ai.characterCore!.inputPowerUp);
        Assert.True(ai.smallBlast);
        Assert.False(ai.bigBlast);     // the big blast is not unlocked at this power
        Assert.True(ai.ChanceToBlast(), "a failing roll still reports the blast chosen before");

        // The chase tick (closer in): the dash fails, the blast still stands, so it is fired and its choice cleared.
        _bed.Live("Brawler").Single(o => o.CompareTag("Player")).Node.Position = new Vector3(7, 0, 0);
        ai.stateMachine.TargetState(EnemyAI.Keys.Chase);
        ai.characterCore.inputPowerUp = false;
        _bed.Frames(1);
        Assert.Equal(EnemyAI.Keys.Blast, ai.stateMachine.activeState);
        _bed.Frames(3);
        Assert.True(ai.characterCore.IsState(CharacterStates.Attack), "the blast plays as an attack");
        Assert.Equal("Shot", ai.characterCore.activeAbility?.Object.Name);
        Assert.True(_bed.Test.Host.RunUntil(() => !ai.stateMachine.IsState(EnemyAI.Keys.Blast), 3));
        Assert.False(ai.smallBlast);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(99, false)]
    public void A_weaker_attacker_may_retreat_and_only_then_rolls_for_it(int roll, bool retreats)
    {
        var (ai, player, rolls) = Duel(2f, p => { Distances(p); p.canRetreat = true; p.retreatChance = 0; }, roll);
        ai.stateMachine!.TargetState(EnemyAI.Keys.Attack);
        player.characterStats!.energy = player.characterStats.characterFinalStats.energy;   // the player is now the stronger
        ai.characterStats!.energy = 0;
        var before = rolls.Drawn;
        ai.actionTime = 0;
        _bed.Frames(1);
        // Retreating also rolls whether to dash away.
        Assert.Equal(retreats ? 2 : 1, rolls.Drawn - before);
        Assert.Equal(retreats ? EnemyAI.Keys.Retreat : EnemyAI.Keys.Attack, ai.stateMachine.activeState);

        // As the stronger one it never considers retreating.
        ai.stateMachine.TargetState(EnemyAI.Keys.Attack);
        ai.characterStats.energy = ai.characterStats.characterFinalStats.energy;
        player.characterStats.energy = 0;
        before = rolls.Drawn;
        ai.actionTime = 0;
        _bed.Frames(1);
        Assert.Equal(0, rolls.Drawn - before);
        Assert.Equal(EnemyAI.Keys.Attack, ai.stateMachine.activeState);
    }

    [Theory]
    [InlineData(12, EnemyAI.Keys.Idle)]      // energy a quarter full: a roll up to 12 stops charging
    [InlineData(13, EnemyAI.Keys.PowerUp)]
    public void A_charging_enemy_short_of_its_power_stops_by_its_energy(int roll, string state)
    {
        var (ai, _, _) = Duel(20f, null, roll);
        ai.characterStats!.upgradePoints.maxPowerLevel = long.MaxValue;
        ai.characterStats.energy = ai.characterStats.characterFinalStats.energy * 0.25f;
        ai.stateMachine!.TargetState(EnemyAI.Keys.PowerUp);
        ai.actionTime = 0;
        _bed.Frames(1);
        Assert.Equal(state, ai.stateMachine.activeState);
    }
}

/// <summary>The transformation at a third of health, and the wait of every other enemy while the camera shows it.</summary>
public class EnemyTransformTests : IDisposable
{
    private readonly EnemyBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private static void SetHealthFraction(CharacterStats s, float fraction) => s.AdjustHealth((long)(s.maxHealth * fraction) - s.curHealth);

    [Fact]
    public void At_a_third_of_health_an_enemy_with_a_form_left_transforms_heals_holds_two_seconds_then_fights_on()
    {
        var ai = _bed.Enemy(Vector3.Zero);
        var player = _bed.Player(new Vector3(21, 0, 0));
        _bed.Oppose(ai, player);
        var stats = ai.characterStats!;
        var core = ai.characterCore!;
        Assert.Equal(1, ai.transformationCount);

        SetHealthFraction(stats, 0.34f);
        _bed.Frames(5);
        Assert.Equal(EnemyAI.Keys.Idle, ai.stateMachine!.activeState);

        SetHealthFraction(stats, 0.33f);
        _bed.Frames(1);
        Assert.Equal(EnemyAI.Keys.Transform, ai.stateMachine.activeState);
        Assert.Same(ai.Node, CameraController.eventTargetTransform);
        Assert.Equal(stats.characterFinalStats.energy, stats.energy);

        Assert.True(_bed.Test.Host.RunUntil(() => core.transformationLevel == 1, 5), "the held power-up transforms the fighter");
        _bed.Frames(1);
        Assert.Equal(stats.maxHealth, stats.curHealth);
        Assert.Equal(1, ai.transformationsUsed);

        var held = 0;
        while (ai.stateMachine.IsState(EnemyAI.Keys.Transform) && held < 300) { _bed.Frames(1); held++; }
        Assert.InRange(held, 118, 121);
        Assert.Equal(EnemyAI.Keys.Idle, ai.stateMachine.activeState);
        Assert.Null(CameraController.eventTargetTransform);
        Assert.False(core.inputPowerUp);

        // No form left: a third of health is just a wound now; below 1 the enemy dies.
        SetHealthFraction(stats, 0.2f);
        _bed.Frames(5);
        Assert.Equal(EnemyAI.Keys.Idle, ai.stateMachine.activeState);
        Assert.False(core.IsState(CharacterStates.Dead));
        stats.AdjustHealth(-stats.maxHealth);
        _bed.Frames(2);
        Assert.True(core.IsState(CharacterStates.Dead));
        Assert.True(ai.triggerDrop);
    }

    [Fact]
    public void While_one_enemy_transforms_every_other_stands_waiting_and_resumes_after()
    {
        var changing = _bed.Enemy(Vector3.Zero);
        var other = _bed.Enemy(new Vector3(-4, 0, 0), _bed.Profile(p => { p.awareDistance = 30; p.chaseDistance = 30; }));
        var player = _bed.Player(new Vector3(21, 0, 0));
        _bed.Oppose(changing, player);
        _bed.Oppose(other, player);
        _bed.Frames(2);
        Assert.NotEqual(0f, other.inputX);

        SetHealthFraction(changing.characterStats!, 0.3f);
        _bed.Frames(2);
        Assert.Equal(EnemyAI.Keys.Transform, changing.stateMachine!.activeState);
        for (var i = 0; i < 30; i++)
        {
            _bed.Frames(1);
            Assert.Equal(EnemyAI.Keys.Wait, other.stateMachine!.activeState);
            Assert.Equal((0f, 0f), (other.inputX, other.inputY));
            Assert.Equal(Vector3.Zero, other.characterCore!.moveInput with { Z = 0 });
        }

        Assert.True(_bed.Test.Host.RunUntil(() => CameraController.eventTargetTransform is null, 8));
        _bed.Frames(1);
        Assert.NotEqual(EnemyAI.Keys.Wait, other.stateMachine!.activeState);
    }

    [Fact]
    public void An_enemy_removed_mid_transformation_releases_the_camera_event()
    {
        var ai = _bed.Enemy(Vector3.Zero);
        _bed.Oppose(ai, _bed.Player(new Vector3(21, 0, 0)));
        SetHealthFraction(ai.characterStats!, 0.3f);
        _bed.Frames(2);
        Assert.Same(ai.Node, CameraController.eventTargetTransform);
        _bed.Scene.Destroy(ai.Object);
        _bed.Frames(1);
        Assert.Null(CameraController.eventTargetTransform);
    }
}
