/*
 * Checks what an enemy derives from its template, its level and its AI profile once it is
 * deployed. Most of the setup happens in EnemyBed.Enemy, which generates the stats and picks the
 * forms, so those results can be read without running a frame. Capabilities, hub visibility and
 * the fallback profile are worked out while frames run, so those tests call Oppose, which links
 * the two fighters and runs one frame, before they assert. The expected values rest on the
 * fixtures' final max power, which grows with level.
 */
using System.Numerics;
using Quorvath.Game;

namespace Quorvath.Tests.Game.Enemies;

/// <summary>What an enemy takes from its fighter: the forms its level reaches, the abilities its power unlocks, its capabilities, its hub.</summary>
public class EnemySetupTests : IDisposable
{
    // Two sets: the first opens at level 5 (its first form's requirement) with a second form at 10; the other at 20.
    private const string Twin = """
        inherits: Test/Brawler
        name: Twin
        components:
          CharacterCore: { characterAwakeningSetList: [ ./Set-A, ./Set-B ] }
          CharacterStats: { characterName: Twin }
        children:
          - name: Base
            components: { Transformation: { rushAttackReq: 1500, teleportAttackReq: 100000, primaryBlastReq: 500, secondaryBlastReq: 3000 } }
          - name: -Surge
          - name: -Awakening
          - name: A1
            components: { AnimationRig: { controller: Rigs/Humanoid }, Transformation: { transformationName: A1, awakeningSet: ../Set-A, transformationLevelToUnlockReq: 5 } }
          - name: A2
            components: { AnimationRig: { controller: Rigs/Humanoid }, Transformation: { transformationName: A2, awakeningSet: ../Set-A, transformationLevelToUnlockReq: 10 } }
          - name: B1
            components: { AnimationRig: { controller: Rigs/Humanoid }, Transformation: { transformationName: B1, awakeningSet: ../Set-B, transformationLevelToUnlockReq: 20 } }
          - { name: Set-A, components: { AwakeningSet: { transformations: [ ../A1, ../A2 ] } } }
          - { name: Set-B, components: { AwakeningSet: { transformations: [ ../B1 ] } } }
        """;

    /// <summary>
    /// Weakling has half of Brawler's power settings, so at level 1 it ends with a max power of 200
    /// instead of 400, below the lowest capability threshold.
    /// </summary>
    private readonly EnemyBed _bed = new(new Dictionary<string, string>
    {
        ["Test/Twin"] = Twin,
        ["Test/Weakling"] = "inherits: Test/Brawler\nname: Weakling\ncomponents: { CharacterStats: { characterName: Weakling, characterBaseSettings: { basePowerLevel: 50, maxPowerLevel: 200 } } }\n",
    });

    public void Dispose() => _bed.Dispose();

    // Final max power: level 1 → 400, level 10 → 9 × 270 + 400 = 2830, level 25 → 24 × 720 + 400 = 17680.
    [Theory]
    [InlineData(1, "Set-A", new[] { "Brawler" }, false, false, false)]
    [InlineData(7, "Set-A", new[] { "Brawler", "A1" }, false, true, false)]
    [InlineData(10, "Set-A", new[] { "Brawler", "A1", "A2" }, true, true, false)]
    [InlineData(25, "Set-B", new[] { "Brawler", "B1" }, true, true, true)]
    public void The_level_picks_the_awakening_set_and_its_forms_and_the_power_unlocks_the_abilities(long level, string set, string[] forms,
        bool rush, bool primary, bool secondary)
    {
        // Level 7 gives 6 × 180 + 400 = 1480 power: enough for the primary blast at 500, just
        // short of the rush at 1500. Level 10 gives 2830, which passes the rush but not the
        // secondary blast at 3000. The teleport requirement of 100000 stays out of reach even at
        // level 25.
        var ai = _bed.Enemy(Vector3.Zero, level: level, template: "Test/Twin");
        var core = ai.characterCore!;
        Assert.Equal(set, core.activeAwakening?.Object.Name);
        Assert.Equal(forms, core.characterTransformationList.Select(f => f.transformationName));
        // The base form heads the list but is not a transformation, so it is left out of the
        // count.
        Assert.Equal(forms.Length - 1, ai.transformationCount);
        Assert.Equal(0, ai.transformationsUsed);
        var baseForm = core.baseForm!;
        Assert.Equal((rush, false, primary, secondary),
            (baseForm.isRushUnlocked, baseForm.isTeleportAttackUnlocked, baseForm.isPrimaryBlastUnlocked, baseForm.isSecondaryBlastUnlocked));
    }

    // Teleport above 249 of final max power, power-up above 749, power dash above 1249; level 5 gives 880, level 7 1480.
    [Theory]
    [InlineData("Test/Weakling", 1, false, false, false)]
    [InlineData(EnemyBed.Brawler, 1, true, false, false)]
    [InlineData(EnemyBed.Brawler, 5, true, true, false)]
    [InlineData(EnemyBed.Brawler, 7, true, true, true)]
    public void Each_frame_the_enemy_writes_its_own_capabilities_into_the_shared_profile(string template, long level, bool teleport, bool powerUp, bool dash)
    {
        var shared = _bed.Profile();
        var ai = _bed.Enemy(Vector3.Zero, shared, level: level, template: template);
        // The frame run in here is what writes the flags. The profile's distances are -1, so the
        // enemy does not react to the player meanwhile.
        _bed.Oppose(ai, _bed.Player(new Vector3(30, 0, 0)));
        Assert.Equal((teleport, powerUp, dash), (shared.canTeleport, shared.canPowerUp, shared.canPowerDash));
        Assert.True(shared.canPrimaryBlast, "the fixture's base form unlocks its primary blast at any power");
        // Brawler's secondary blast requires 100000 power, far above the 1480 of the strongest
        // row.
        Assert.False(shared.canSecondaryBlast);
    }

    [Fact]
    public void The_hub_shows_only_on_the_enemy_the_player_targets_and_only_within_15()
    {
        // The player at 12 stands 4 from this enemy and 20 from the other, so the far one is out
        // of range as well as not being the target.
        var near = _bed.Enemy(new Vector3(8, 0, 0));
        var far = _bed.Enemy(new Vector3(-8, 0, 0));
        var player = _bed.Player(new Vector3(12, 0, 0));
        _bed.Oppose(near, player);
        _bed.Oppose(far, player);
        _bed.Frames(2);
        Assert.True(Hub(near).ActiveSelf);
        Assert.False(Hub(far).ActiveSelf);

        player.Node.Position = new Vector3(25, 0, 0);   // 17 apart less the two half widths: 16
        _bed.Frames(2);
        Assert.False(Hub(near).ActiveSelf);
    }

    /// <summary>
    /// Throws if the enemy has no hub, so a fighter deployed without one fails the test here.
    /// </summary>
    private static Quorvath.Platform.SceneObject Hub(EnemyAI ai) => ai.characterStats!.characterHub!.Object;

    [Fact]
    public void An_enemy_without_a_profile_plays_by_the_lowest_rank_on_a_copy_of_its_own()
    {
        // Needs a bed of its own because the fallback profile must exist in its content, while the
        // shared bed has to lack it for the test below.
        using var bed = new EnemyBed(new Dictionary<string, string>
        {
            ["Characters/AIProfiles/AIProfile-00"] = "name: AIProfile-00\ncomponents: { AIProfile: { rank: 1, awareDistance: 40, chaseDistance: 30 } }\n",
        });
        var ai = bed.Enemy(Vector3.Zero);
        // Cleared after spawning, since Enemy replaces a null profile argument with a quiet one.
        ai.profile = null;
        // At 21 apart the player is inside both the aware distance of 40 and the chase distance of
        // 30, hence the Chase state expected below.
        bed.Oppose(ai, bed.Player(new Vector3(21, 0, 0)));
        bed.Frames(2);
        var template = bed.Library.Load<AIProfile>("Characters/AIProfiles/AIProfile-00")!;
        Assert.NotNull(ai.profile);
        Assert.NotSame(template, ai.profile);
        Assert.Equal(40f, ai.profile!.awareDistance);
        Assert.False(template.canTeleport, "the shared template is never written");
        // Level 1 Brawler has 400 power, above the 249 for teleporting, so the flag shows that the
        // copy is the one being written.
        Assert.True(ai.profile.canTeleport);
        Assert.Equal(EnemyAI.Keys.Chase, ai.stateMachine!.activeState);
    }

    [Fact]
    public void Without_any_profile_to_fall_back_on_the_enemy_stands_still_and_says_so_once()
    {
        var ai = _bed.Enemy(Vector3.Zero);
        ai.profile = null;
        _bed.Oppose(ai, _bed.Player(new Vector3(3, 0, 0)));
        // Many frames are run so that an error logged on each of them would break the single-line
        // check below.
        _bed.Frames(30);
        Assert.Equal(Vector3.Zero, ai.characterCore!.moveInput);
        Assert.Single(_bed.Log.Lines, l => l.Level == Quorvath.Platform.LogLevel.Error && l.Text.Contains("has no AI profile", StringComparison.Ordinal));
    }
}
