/*
 * Tests energy projectiles from launch to their end, and what each ending does to fighters nearby.
 * Each test opens a Range, which owns the bed, a shooter and the hand the shots leave from, then
 * adds enemies and fires a template through a Blast. Shots sent over the enemies' heads end by
 * lifetime and hurt by radius, while low ones end on contact. The bed then advances until the
 * projectile is gone or a victim's hitCountdown starts, and the test checks stats, states, effect
 * counts and log texts.
 */
using System.Numerics;
using Quorvath.Game;
using Quorvath.Platform;

namespace Quorvath.Tests.Game.Fighters;

/// <summary>Energy projectiles: area damage, what stops them, cancelling, the follow-up teleport and the AI's warning list.</summary>
public class ProjectileTests
{
    private sealed class Range : IDisposable
    {
        /// <summary>
        /// Created by its initializer, which runs before the constructor body, because the
        /// constructor already spawns into it.
        /// </summary>
        public readonly FightBed Bed = new();
        public readonly CharacterCore Shooter;
        public readonly SceneObject Hand;

        public Range(string tag = "Player", float x = 0, Vector3? facing = null)
        {
            Shooter = Bed.Spawn(FightBed.Fighter(tag == "Player" ? "Deru" : "Ruzed"), new Vector3(x, 1, 0), tag, facing: facing);
            // The hand is a child of the shooter, 0.8 ahead of it, so the muzzle follows the
            // fighter when it moves or turns.
            Hand = Bed.Scene.CreateObject("Hand", Shooter.Node);
            Hand.Node.LocalPosition = new Vector3(0, 0, 0.8f);
            Bed.Frames(2);
        }

        /// <summary>
        /// Links the new fighter to the shooter, so each test's enemies count as its opponents. The
        /// default kind is NPC; a test that needs the EnemyAI component has to ask for the Enemy
        /// kind.
        /// </summary>
        public CharacterCore Enemy(Vector3 at, string name = "Ruzed", CharacterDeploy.CharacterType kind = CharacterDeploy.CharacterType.NPC)
        {
            var e = Bed.Spawn(FightBed.Fighter(name), at, "Enemy", kind, facing: -Vector3.UnitX);
            FightBed.Link(Shooter, e);
            return e;
        }

        /// <summary>Fires one projectile from the hand, at <paramref name="height"/> above the ground.</summary>
        public void Fire(EnergyProjectile projectile, float height = 1.8f, float lifetime = 3, float radius = 3, float speed = 10, int count = 1, CharacterCore? from = null)
        {
            var shooter = from ?? Shooter;
            // A second shooter is searched for a child named Hand. Without one its own node is
            // used, and the next line would then lift the whole fighter to the firing height, so
            // give it a hand first.
            var hand = from is null ? Hand.Node : from.Node.Find("Hand") ?? from.Node;
            hand.Position = new Vector3(hand.Position.X, height, 0);
            // The shot flies the way the hand points, so the hand is turned with the fighter
            // before each launch.
            hand.Rotation = shooter.Node.Rotation;
            new Blast
            {
                projectile = projectile, spawnPoint = hand, numberOfProjectiles = count, projectileSpeed = speed, projectileLifetime = lifetime,
                areaOfEffectDistance = radius, stat = 100, damageMultiplier = 1, targetEnergyRestore = 6, knockbackSpeed = 2, knockbackTimer = 0.3f,
            }.TriggerBlast(shooter);
        }

        public void Dispose() => Bed.Dispose();
    }

    [Fact]
    public void A_projectile_that_runs_out_in_the_open_damages_every_opponent_in_its_radius()
    {
        using var r = new Range();
        var near = r.Enemy(new Vector3(6, 1, 0));
        var alsoNear = r.Enemy(new Vector3(7, 1, 0), "Vexa");
        var far = r.Enemy(new Vector3(14, 1, 0), "Korr");
        r.Bed.Frames(2);
        var health = new[] { near, alsoNear, far }.Select(e => e.characterStats!.curHealth).ToArray();

        // Over their heads, out of lifetime at x ≈ 6.3.
        r.Fire(FightBed.Projectile("Orb"), height: 4f, lifetime: 0.55f);
        // Outlasts the 0.55 s lifetime. The burst at 0.8 + 10 × 0.55 = 6.3 is well within reach of
        // the fighters at 6 and 7, while the one at 14 is 7.7 away against a radius of 3.
        r.Bed.Seconds(0.7);

        Assert.True(near.characterStats!.curHealth < health[0]);
        Assert.True(alsoNear.characterStats!.curHealth < health[1]);
        Assert.Equal(health[2], far.characterStats!.curHealth);
        Assert.True(near.IsState(CharacterStates.Hit) || near.isKnockback || near.knockbackSpeed > 0);
        // The burst lies slightly beyond this fighter, at 6.3 against 6, so facing −X means facing
        // where the shot came from and not the centre of the blast.
        Assert.True(Vector3.Dot(near.Node.Forward, -Vector3.UnitX) > 0.99f, "turned against the flight");
        Assert.Equal(0, r.Bed.Count("Orb"));
    }

    public enum Guard { Open, Blocking, Unstoppable }

    /// <summary>
    /// The victim gains the 6 energy set in Fire when open, half of it when blocking, at the cost
    /// of one guard point, and none when unstoppable.
    /// </summary>
    [Theory]
    [InlineData(Guard.Open, true, 6f, 0f)]
    [InlineData(Guard.Blocking, false, 3f, -1f)]
    [InlineData(Guard.Unstoppable, false, 0f, 0f)]
    public void A_blast_against_each_guard(Guard guard, bool damaged, float energyGain, float fatigueChange)
    {
        using var r = new Range();
        var e = r.Enemy(new Vector3(6, 1, 0));
        e.characterStats!.energy = 10;
        e.inputBlock = guard == Guard.Blocking;
        e.disableInterupt = guard == Guard.Unstoppable;
        r.Bed.Frames(2);
        var (health, energy, fatigue) = (e.characterStats.curHealth, e.characterStats.energy, e.characterStats.fatigue);

        r.Fire(FightBed.Projectile("Orb"), height: 4f, lifetime: 0.55f);
        Assert.True(r.Bed.Until(() => e.hitCountdown > 0, 1));

        Assert.Equal(damaged, e.characterStats.curHealth < health);
        Assert.Equal(energyGain, e.characterStats.energy - energy, 2);
        Assert.Equal(fatigueChange, e.characterStats.fatigue - fatigue, 1);
        // The push speed of 2 from Fire reaches the victim whatever its guard, even where the
        // blast does no damage.
        Assert.Equal(2f, e.knockbackSpeed, 0);
    }

    /// <summary>
    /// The guard chooses between the hit mark and the block mark, and an unstoppable victim gets
    /// neither. With isAoe off no mark appears, although the blast still strikes.
    /// </summary>
    [Theory]
    [InlineData(Guard.Open, true, 1, 0)]
    [InlineData(Guard.Blocking, true, 1, 1)]
    [InlineData(Guard.Unstoppable, true, 0, 0)]
    [InlineData(Guard.Open, false, 0, 0)]
    public void An_area_blast_marks_each_victim_by_its_guard(Guard guard, bool isAoe, int hitMarks, int blockMarks)
    {
        using var r = new Range();
        var e = r.Enemy(new Vector3(6, 1, 0));
        e.inputBlock = guard == Guard.Blocking;
        e.disableInterupt = guard == Guard.Unstoppable;
        var orb = FightBed.Projectile("Orb");
        orb.isAoe = isAoe;
        orb.aoeHitGfx = FightBed.Effect("Aoe-Hit");
        orb.aoeBlockGfx = FightBed.Effect("Aoe-Block");
        r.Bed.Frames(2);

        r.Fire(orb, height: 4f, lifetime: 0.55f);
        Assert.True(r.Bed.Until(() => e.hitCountdown > 0, 1));

        Assert.Equal((hitMarks, blockMarks), (r.Bed.Count("Aoe-Hit"), r.Bed.Count("Aoe-Block")));
        // The burst happens at height 4, so a mark within 0.2 of the victim shows that it is
        // placed on the fighter and not at the explosion.
        foreach (var mark in r.Bed.Scene.Objects.Where(o => o.Name.StartsWith("Aoe-") && !o.IsDestroyed))
            Assert.True(Vector3.Distance(e.Node.Position, mark.Node.Position) < 0.2f, $"{mark.Name} at {mark.Node.Position}, the victim at {e.Node.Position}");
    }

    [Fact]
    public void What_a_projectile_flies_through_and_what_stops_it()
    {
        using var r = new Range();
        var e = r.Enemy(new Vector3(10, 1, 0));
        var friend = r.Bed.Spawn(FightBed.Fighter("Mira"), new Vector3(3, 1, 0), "Player");
        r.Bed.Box("Awareness", new Vector3(5, 1, 0), new Vector3(1, 3, 3), trigger: true).Object.Layer = 13;
        var boom = FightBed.Effect("Boom");
        var orb = FightBed.Projectile("Orb");
        orb.explosionGfx = boom;
        r.Bed.Frames(2);

        // Its own side and layer 13 are passed; the target stops it.
        r.Fire(orb, height: 1.2f, lifetime: 3);
        // The wait ends after 2 s and the lifetime is 3 s, so a projectile that is gone by then
        // was stopped and did not run out. Passing a friend is still logged, while the layer 13
        // box is passed without a log line.
        Assert.True(r.Bed.Until(() => r.Bed.Count("Orb") == 0, 2));
        Assert.Contains("Projectile hit Player", r.Bed.Log.Texts);
        Assert.Contains("Projectile hit Enemy", r.Bed.Log.Texts);
        Assert.DoesNotContain("Projectile hit Untagged", r.Bed.Log.Texts);
        Assert.Equal(1, r.Bed.Count("Boom"));
        Assert.True(e.IsState(CharacterStates.Hit));
        Assert.False(friend.IsState(CharacterStates.Hit));

        // A dead target lets it through, and scenery stops it.
        e.TriggerDeath();
        r.Bed.Box("Rock", new Vector3(14, 1, 0), new Vector3(1, 4, 3));
        r.Bed.Frames(1);
        r.Fire(orb, height: 1.2f, lifetime: 3);
        Assert.True(r.Bed.Until(() => r.Bed.Count("Orb") == 0, 2));
        Assert.Contains("Projectile hit Untagged", r.Bed.Log.Texts);
        Assert.True(r.Bed.Log.Count("Projectile hit Enemy") >= 2, "it touched the corpse on the way");
    }

    [Fact]
    public void Projectiles_of_two_fighters_cancel_and_only_the_players_shows_it_while_one_fighters_own_never_do()
    {
        using var r = new Range();
        var e = r.Enemy(new Vector3(12, 1, 0));
        // Fire looks for this name under a second shooter.
        var enemyHand = r.Bed.Scene.CreateObject("Hand", e.Node);
        enemyHand.Node.LocalPosition = new Vector3(0, 0, 0.8f);
        var mine = FightBed.Projectile("Mine");
        mine.explosionGfx = FightBed.Effect("Mine-Boom");
        var theirs = FightBed.Projectile("Theirs");
        theirs.explosionGfx = FightBed.Effect("Theirs-Boom");
        r.Bed.Frames(2);

        // Three from one launcher spawn on top of each other and fly on together.
        r.Fire(mine, height: 4, count: 3);
        r.Fire(theirs, height: 4, from: e);
        r.Bed.Frames(2);
        // Still three after two frames of overlapping, so shots from one launcher do not cancel
        // one another.
        Assert.Equal(3, r.Bed.Count("Mine"));

        // The muzzles are about 10.4 apart and the shots close at 20 a second, so they meet after
        // roughly half a second. At least one of the player's is spent with it, and the explosion
        // shown is the player's.
        Assert.True(r.Bed.Until(() => r.Bed.Count("Theirs") == 0, 1.5));
        Assert.True(r.Bed.Count("Mine") < 3);
        Assert.True(r.Bed.Count("Mine-Boom") >= 1);
        Assert.Equal(0, r.Bed.Count("Theirs-Boom"));
    }

    [Fact]
    public void A_projectile_touching_two_things_at_once_ends_once()
    {
        using var r = new Range();
        var e = r.Enemy(new Vector3(1.5f, 1, 0));
        r.Bed.Box("Ledge", new Vector3(0.8f, 2.6f, 0), new Vector3(0.4f, 0.4f, 2));
        // With radius 0.6 and a muzzle at x 0.8 and height 1.9, the orb reaches forward to 1.4 and
        // up to 2.5, into both the target and the ledge.
        var orb = FightBed.Projectile("Orb", radius: 0.6f);
        orb.explosionGfx = FightBed.Effect("Boom");
        r.Bed.Frames(2);
        var health = e.characterStats!.curHealth;

        // Born touching both the target and the ledge: one step reports both.
        r.Fire(orb, height: 1.9f, speed: 1);
        r.Bed.Frames(3);
        Assert.Equal(0, r.Bed.Count("Orb"));
        // A second contact in the same step must find the projectile already ended, or it would
        // explode twice.
        Assert.Equal(1, r.Bed.Count("Boom"));
        Assert.True(e.characterStats.curHealth < health);
    }

    [Fact]
    public void A_direct_hit_with_a_follow_up_takes_the_launcher_to_the_target_straight_into_its_ability()
    {
        using var r = new Range();
        var e = r.Enemy(new Vector3(8, 1, 0));
        var orb = FightBed.Projectile("Seeker");
        var follow = FightBed.Ability("Pounce", Ability.AbilityType.Rush, "RushAttack", teleportDistance: 2);
        // The trigger sits on the projectile's template, so the fired copy carries the follow-up
        // and a direct hit can start it.
        orb.Object.AddComponent<EnergyProjectileCollisionTrigger>().abilityToTrigger = follow;
        r.Bed.Frames(2);

        r.Fire(orb, height: 1.2f);
        Assert.True(r.Bed.Until(() => r.Bed.Count("Seeker") == 0, 2));
        Assert.True(r.Shooter.IsState(CharacterStates.Attack));
        // The launcher must hold the very ability given to the trigger, not its own combo. Its
        // teleportDistance of 2 puts it one unit from the target.
        Assert.Same(follow, r.Shooter.activeAbility);
        // One unit behind the target, which faces the launcher (−X).
        Assert.Equal(e.Node.Position.X + 1, r.Shooter.Node.Position.X, 1);
    }

    [Fact]
    public void An_ai_target_is_warned_of_an_incoming_projectile_until_it_explodes()
    {
        using var r = new Range();
        var e = r.Enemy(new Vector3(9, 1, 0), kind: CharacterDeploy.CharacterType.Enemy);
        r.Bed.Frames(1);
        var ai = e.GetComponent<EnemyAI>()!;

        // The shot ends at about 0.8 + 10 × 0.4 = 4.8, which is 4.2 short of the enemy and outside
        // the radius of 3. The warning is therefore cleared by the explosion itself, without a
        // hit.
        r.Fire(FightBed.Projectile("Orb"), height: 5, lifetime: 0.4f);
        r.Bed.Frames(2);
        Assert.Single(ai.incomingProjectiles);
        r.Bed.Seconds(0.5);
        Assert.Empty(ai.incomingProjectiles);
    }
}
