/*
 * Fires Blast.TriggerBlast from a bare launcher and follows the projectiles it makes. Launcher
 * builds a host, a core and a hand to shoot from; the test puts a template projectile on a Blast
 * and triggers it once. The copies exist as soon as TriggerBlast returns, so settings, start
 * positions and release effects can be read before any frame, while flight, homing and expiry need
 * RunFrames, at 60 frames to the second. Copies finds them by name among the scene's objects; the
 * template, made outside the scene, is not counted.
 */
using System.Numerics;
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Game.Fighters;

/// <summary>How a blast configures and spawns its projectiles, and where a projectile aims without a target.</summary>
public class BlastReleaseTests
{
    /// <summary>
    /// The hand is a child half a unit ahead of the fighter, so it follows the facing: with the
    /// fighter at (0, 1, 0) looking along +X it sits at (0.5, 1, 0). The caller owns the host and
    /// has to dispose it.
    /// </summary>
    private static (TestHost T, CharacterCore Core, SceneNode Hand) Launcher(Vector3 facing, Vector3 at)
    {
        var t = new TestHost();
        var fighter = t.Scene.CreateObject("Launcher");
        fighter.Node.Position = at;
        fighter.Node.Rotation = Rotations.LookRotation(facing);
        var core = fighter.AddComponent<CharacterCore>();
        var hand = t.Scene.CreateObject("Hand", fighter.Node);
        hand.Node.LocalPosition = new Vector3(0, 0, 0.5f);
        return (t, core, hand.Node);
    }

    private static List<EnergyProjectile> Copies(SceneHost scene, string name) =>
        scene.Objects.Where(o => o.Name == name).Select(o => o.GetComponent<EnergyProjectile>()!).ToList();

    /// <summary>
    /// Each row steps by spread / count and is centred on zero. For 4 copies over 2 the step is
    /// 0.5, and the top copy starts 1.5 steps up at 0.75; a single copy goes straight ahead.
    /// </summary>
    [Theory]
    [InlineData(3, 1.5f, new[] { 0.5f, 0f, -0.5f })]
    [InlineData(1, 1f, new[] { 0f })]
    [InlineData(4, 2f, new[] { 0.75f, 0.25f, -0.25f, -0.75f })]
    public void An_arcane_release_fans_evenly_from_the_top_with_a_little_spread_in_speed(int count, float spread, float[] offsets)
    {
        var (t, core, hand) = Launcher(Vector3.UnitX, new Vector3(0, 1, 0));
        using var _ = t;
        var orb = new SceneObject("Orb").AddComponent<EnergyProjectile>();
        var blast = new Blast { projectile = orb, spawnPoint = hand, numberOfProjectiles = count, projectileSpreadRange = spread, arcane = true, projectileSpeed = 10, projectileLifetime = 3 };

        blast.TriggerBlast(core);

        var copies = Copies(t.Scene, "Orb");
        Assert.Equal(offsets.Length, copies.Count);
        for (var i = 0; i < offsets.Length; i++)
        {
            // The direction is local to the launcher, with Z ahead and Y up, so the ratio of the
            // two gives the fan offset whatever the vector's length.
            var d = copies[i].arcaneDirection;
            Assert.Equal(offsets[i], d.Y / d.Z, 4);
            Assert.InRange(copies[i].speed, 9.5f, 10.5f);
            Assert.Equal(hand.Position, copies[i].Node.Position);
            Assert.Same(core, copies[i].origin);
        }
        Assert.True(copies.Select(c => c.speed).Distinct().Count() == copies.Count || count == 1, "each arcane copy draws its own speed");

        // At start each copy turns its local fan direction into the world: the fighter faces +X here.
        t.RunFrames(1);
        for (var i = 0; i < offsets.Length; i++)
        {
            var expected = Vector3.Normalize(new Vector3(1, offsets[i], 0));
            Assert.True(Vector3.Distance(expected, copies[i].Node.Forward) < 1e-3f, $"copy {i} flies along {copies[i].Node.Forward}, not {expected}");
        }
    }

    [Fact]
    public void A_plain_release_copies_the_blast_settings_and_flies_straight_along_the_spawn_point()
    {
        var (t, core, hand) = Launcher(Vector3.UnitX, new Vector3(0, 1, 0));
        using var _ = t;
        var orb = new SceneObject("Orb").AddComponent<EnergyProjectile>();
        var blast = new Blast
        {
            projectile = orb, spawnPoint = hand, numberOfProjectiles = 2, projectileType = Blast.ProjectileType.Normal, projectileSpeed = 12,
            projectileLifetime = 2, rotateToTargetSpeed = 3, knockbackSpeed = 4, knockbackTimer = 0.3f, damageMultiplier = 1.5f,
            stat = 77, targetEnergyRestore = 6, areaOfEffectDistance = 2.5f,
        };

        blast.TriggerBlast(core);

        var copies = Copies(t.Scene, "Orb");
        Assert.Equal(2, copies.Count);
        foreach (var c in copies)
        {
            // UnitZ is straight ahead in the same local terms as the arcane fan, so a plain
            // release has no offset. A setting added to Blast belongs in both tuples, or a copy
            // that loses it goes unnoticed.
            Assert.Equal((Vector3.UnitZ, 12f, 2f, 3f, 4f, 0.3f, 1.5f, 77L, 6, 2.5f),
                (c.arcaneDirection, c.speed, c.lifetime, c.rotateToTargetSpeed, c.knockbackSpeed, c.knockbackTimer, c.damageMultiplier, c.stat, c.targetEnergyRestore, c.areaOfEffectDistance));
        }
        // Half a second at 12 units a second: from the hand at 0.5 the copy should reach X = 6.5
        // at unchanged height.
        t.RunFrames(30);
        var p = copies[0].Node.Position;
        Assert.Equal(hand.Position.X + 12f * 0.5f, p.X, 2);
        Assert.Equal(hand.Position.Y, p.Y, 3);
    }

    [Fact]
    public void Without_a_target_a_homing_projectile_turns_toward_a_point_ahead_of_the_launcher_seen_from_the_world_origin()
    {
        // High above the origin and facing +X: the aim point is (100, 0, 0), below the launcher's line of flight.
        var (t, core, hand) = Launcher(Vector3.UnitX, new Vector3(0, 50, 0));
        using var _ = t;
        var orb = new SceneObject("Seeker").AddComponent<EnergyProjectile>();
        var blast = new Blast { projectile = orb, spawnPoint = hand, projectileType = Blast.ProjectileType.Homing, projectileSpeed = 10, projectileLifetime = 5, rotateToTargetSpeed = 5 };

        blast.TriggerBlast(core);
        t.RunFrames(60);

        var copy = Copies(t.Scene, "Seeker").Single();
        Assert.True(Vector3.Distance(new Vector3(100, 0, 0), copy.targetPosition) < 1e-3f, $"aims at {copy.targetPosition}");
        var toAim = Vector3.Normalize(copy.targetPosition - copy.Node.Position);
        // A dot product over 0.99 allows about 8 degrees of error, room for a turn that is still
        // closing in.
        Assert.True(Vector3.Dot(copy.Node.Forward, toAim) > 0.99f, $"after a second it flies at the aim point, forward {copy.Node.Forward}");
        Assert.True(copy.Node.Position.Y < 49f, "it has turned down toward the origin's line");
    }

    /// <summary>
    /// The emitter's duration becomes the effect's own: the release test finds 0.4 in the timer of
    /// the copies, though only Duration was set here.
    /// </summary>
    private static Gfx Flash(string name, float duration)
    {
        var o = new SceneObject(name);
        o.AddComponent<Quorvath.Platform.Effects.EffectEmitter>().Duration = duration;
        return o.AddComponent<Gfx>();
    }

    /// <summary>
    /// The clip is silent but two seconds long, well past the 32 frames the test runs, so a sound
    /// cannot be missing merely because its clip ended.
    /// </summary>
    private static Sfx Sound(string name)
    {
        var o = new SceneObject(name);
        o.AddComponent<Quorvath.Platform.Audio.AudioChannel>().Clip = Quorvath.Platform.Audio.PcmClip.Silence(2f);
        return o.AddComponent<Sfx>();
    }

    [Fact]
    public void Each_copy_leaves_with_its_flash_and_sound_at_the_spawn_point_and_ends_with_its_own_where_it_is()
    {
        var (t, core, hand) = Launcher(Vector3.UnitX, new Vector3(0, 1, 0));
        using var _ = t;
        var orb = new SceneObject("Orb").AddComponent<EnergyProjectile>();
        orb.releaseGfx = Flash("Muzzle-Flash", 0.4f);
        orb.releaseSfx = Sound("Whoosh");
        orb.explosionGfx = Flash("Burst", 0.6f);
        orb.explosionSfx = Sound("Bang");
        new Blast { projectile = orb, spawnPoint = hand, numberOfProjectiles = 2, projectileSpeed = 6, projectileLifetime = 0.5f }.TriggerBlast(core);

        // Looked up before any frame runs: the flashes and sounds have to be there when
        // TriggerBlast returns, one of each per copy.
        var flashes = t.Scene.Objects.Where(o => o.Name == "Muzzle-Flash").Select(o => o.GetComponent<Gfx>()!).ToList();
        Assert.Equal(2, flashes.Count);
        Assert.All(flashes, f => Assert.Equal((0.4f, hand.Position), (f.timer, f.Node.Position)));
        Assert.All(flashes, f => Assert.True(Vector3.Distance(Vector3.UnitX, f.Node.Forward) < 1e-4f));
        Assert.All(t.Scene.Objects.Where(o => o.Name == "Whoosh").ToList(), o => Assert.Equal(hand.Position, o.Node.Position));
        Assert.Equal(2, t.Scene.Objects.Count(o => o.Name == "Whoosh"));

        // The lifetime of 0.5 ends at about frame 30. Two frames more are enough for the copies to
        // go, while the bursts, with a duration of 0.6, are still alive to be counted.
        t.RunFrames(32);
        Assert.Empty(Copies(t.Scene, "Orb"));
        var bursts = t.Scene.Objects.Where(o => o.Name == "Burst" && !o.IsDestroyed).ToList();
        var bangs = t.Scene.Objects.Where(o => o.Name == "Bang" && !o.IsDestroyed).ToList();
        Assert.Equal((2, 2), (bursts.Count, bangs.Count));
        // Half a second at 6 units a second from the hand, along +X.
        Assert.All(bursts.Concat(bangs), o => Assert.Equal(hand.Position.X + 3f, o.Node.Position.X, 1));
    }

    [Fact]
    public void A_projectile_that_runs_out_of_lifetime_removes_itself()
    {
        var (t, core, hand) = Launcher(Vector3.UnitX, Vector3.Zero);
        using var _ = t;
        var orb = new SceneObject("Orb").AddComponent<EnergyProjectile>();
        new Blast { projectile = orb, spawnPoint = hand, projectileSpeed = 5, projectileLifetime = 0.5f }.TriggerBlast(core);

        // A lifetime of 0.5 is 30 frames. Checking at 29 and again at 31 leaves the exact last
        // frame open, since adding up frame times in floating point can land on either side of it.
        t.RunFrames(29);
        Assert.Single(Copies(t.Scene, "Orb"));
        t.RunFrames(2);
        Assert.Empty(Copies(t.Scene, "Orb"));
    }
}
