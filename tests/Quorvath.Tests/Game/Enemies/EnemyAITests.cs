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

    [Fact]
    public void Without_the_attack_permission_a_chasing_enemy_closes_in_but_never_attacks()
    {
        var (ai, _, _) = Duel(2f, p => { Distances(p); p.canAttack = false; });
        ai.stateMachine!.TargetState(EnemyAI.Keys.Chase);
        _bed.Frames(1);
        Assert.Equal(EnemyAI.Keys.Chase, ai.stateMachine.activeState);
        Assert.True(ai.inputX > 0.9f, "the enemy heads for its target on +X");
    }
}
