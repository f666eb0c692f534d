/*
 * Runs particle emitters inside a headless test host and checks counts, ages, positions and
 * colours after a known stretch of simulated time. Template builds an unspawned object with quiet
 * defaults, Spawn puts a copy of it in the scene, and the test then advances frames of 1/60 second
 * before reading the copy. Expected numbers are worked out from rate, lifetime and burst settings,
 * so changing a default in Template shifts many of them. A second class loads an emitter and a
 * trail from content text, then runs them the same way.
 */
using System.Numerics;
using Quorvath.Platform;
using Quorvath.Platform.Effects;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Platform.Effects;

public class EffectEmitterTests
{
    /// <summary>
    /// Sets zero speed, a ten second lifetime and no steady rate before calling setup, so a test
    /// sees only the particles and motion it asks for. Setup runs last and can therefore override
    /// each of these.
    /// </summary>
    private static SceneObject Template(Action<EffectEmitter> setup)
    {
        var o = new SceneObject("fx");
        var e = o.AddComponent<EffectEmitter>();
        e.StartSpeed = new Vector2(0, 0);
        e.StartLifetime = new Vector2(10, 10);
        e.RateOverTime = 0;
        setup(e);
        return o;
    }

    /// <summary>
    /// Returns the emitter on the spawned copy, not the one setup received. Setup has finished
    /// before the copy is made, so later changes must go through the returned emitter.
    /// </summary>
    private static EffectEmitter Spawn(TestHost t, Action<EffectEmitter> setup) =>
        t.Scene.Spawn(Template(setup)).GetComponent<EffectEmitter>()!;

    [Fact]
    public void Rate_emits_per_second_and_lifetime_caps_the_steady_count()
    {
        using var t = new TestHost();
        var steady = Spawn(t, e => { e.RateOverTime = 100; e.StartLifetime = new Vector2(0.5f, 0.5f); });
        // Keeps the ten second lifetime from Template, so nothing dies within the three seconds
        // and the count equals the total emitted: 60 after one second, 180 after three, give or
        // take one at a frame boundary.
        var counting = Spawn(t, e => e.RateOverTime = 60);
        t.RunSeconds(1);
        Assert.InRange(counting.ParticleCount, 59, 61);
        t.RunSeconds(2);
        Assert.InRange(counting.ParticleCount, 179, 181);
        // 100 per second living half a second: about 50 alive at any time.
        Assert.InRange(steady.ParticleCount, 48, 52);
    }

    [Fact]
    public void Particles_die_when_their_lifetime_is_over()
    {
        using var t = new TestHost();
        var e = Spawn(t, e =>
        {
            e.Looping = false;
            e.Duration = 0.1f;
            e.StartLifetime = new Vector2(0.5f, 0.5f);
            e.Bursts = [new EmitterBurst { Time = 0, Count = 20 }];
        });
        t.RunFrames(1);
        Assert.Equal(20, e.ParticleCount);
        // Particles are not aged in the frame that emits them, so a burst at time 0 still shows
        // age 0 here.
        Assert.All(e.Particles.ToArray(), p => Assert.Equal(0f, p.Age));
        // The particles are now 28/60 = 0.467 seconds old, just short of 0.5, while the emitter is
        // well past its 0.1 second duration. That gap separates IsPlaying, which means still
        // emitting, from IsAlive, which also covers particles left over.
        t.RunFrames(28);
        Assert.Equal(20, e.ParticleCount);
        Assert.True(e.IsAlive);
        Assert.False(e.IsPlaying);
        // Three more frames bring the age to 31/60 = 0.517 seconds, past the lifetime.
        t.RunFrames(3);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsAlive);
    }

    /// <summary>
    /// One full cycle gives 10 + 3 × 2 = 16. Looping for 2.25 seconds gives two full cycles and the
    /// opening burst of the third, 32 + 10 = 42; by 2.6 seconds the third cycle's bursts at 2.5 and
    /// 2.55 have fired too, making 48.
    /// </summary>
    [Theory]
    // looping, duration, seconds run, expected particles from bursts at 0 (10) and 0.5 (3 × 2 cycles)
    [InlineData(false, 1f, 0.25f, 10)]
    [InlineData(false, 1f, 0.6f, 16)]
    [InlineData(false, 1f, 3f, 16)]
    [InlineData(true, 1f, 2.25f, 42)]
    [InlineData(true, 1f, 2.6f, 48)]
    public void Bursts_fire_at_their_times_and_again_each_cycle(bool looping, float duration, float seconds, int expected)
    {
        using var t = new TestHost();
        var e = Spawn(t, e =>
        {
            e.Looping = looping;
            e.Duration = duration;
            // Outlives the longest run, so the live count equals everything emitted.
            e.StartLifetime = new Vector2(100, 100);
            e.Bursts =
            [
                new EmitterBurst { Time = 0, Count = 10 },
                new EmitterBurst { Time = 0.5f, Count = 3, Cycles = 2, Interval = 0.05f },
            ];
        });
        t.RunSeconds(seconds);
        Assert.Equal(expected, e.ParticleCount);
        Assert.Equal(looping || seconds < duration, e.IsPlaying);
    }

    [Fact]
    public void A_burst_at_the_very_end_of_a_one_shot_still_fires()
    {
        using var t = new TestHost();
        var e = Spawn(t, e =>
        {
            e.Looping = false;
            e.Duration = 0.5f;
            // The burst time equals the duration, so the final step of a one-shot has to include
            // its end point before emission stops.
            e.Bursts = [new EmitterBurst { Time = 0.5f, Count = 4 }];
        });
        t.RunSeconds(1);
        Assert.Equal(4, e.ParticleCount);
    }

    [Fact]
    public void Stop_ends_emission_and_the_live_particles_die_out_while_clear_removes_them_at_once()
    {
        using var t = new TestHost();
        var e = Spawn(t, e => { e.RateOverTime = 60; e.StartLifetime = new Vector2(0.5f, 0.5f); });
        t.RunSeconds(1);
        var before = e.ParticleCount;
        // 60 per second living half a second settles near 30, so 20 leaves a margin and proves
        // there is something to die out.
        Assert.True(before > 20);
        e.Stop();
        // With about one particle emitted per frame, about one also expires per frame; with no
        // replacements a single frame is enough for the count to drop.
        t.RunFrames(1);
        Assert.True(e.ParticleCount < before);
        Assert.False(e.IsPlaying);
        Assert.True(e.IsAlive);
        // Half a second is the full lifetime, so even the youngest particle has expired by the
        // end.
        t.RunSeconds(0.5);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsAlive);

        e.Play();
        t.RunSeconds(0.5);
        Assert.True(e.ParticleCount > 20);
        e.Clear();
        Assert.Equal(0, e.ParticleCount);
        // Clear differs from Stop: it empties the particles but leaves the emitter playing, so new
        // ones appear without another Play.
        Assert.True(e.IsPlaying);
        t.RunSeconds(0.2);
        Assert.True(e.ParticleCount > 0);
    }

    [Fact]
    public void Max_particles_caps_emission()
    {
        using var t = new TestHost();
        // Both the burst of 100 and the rate of 1000 per second exceed the cap on their own, so
        // either one ignoring it would show.
        var e = Spawn(t, e => { e.RateOverTime = 1000; e.MaxParticles = 25; e.Bursts = [new EmitterBurst { Count = 100 }]; });
        t.RunSeconds(1);
        Assert.Equal(25, e.ParticleCount);
    }

    [Theory]
    [InlineData(SimulationSpace.Local)]
    [InlineData(SimulationSpace.World)]
    [InlineData(SimulationSpace.Custom)]
    public void Particles_follow_the_frame_they_simulate_in(SimulationSpace space)
    {
        using var t = new TestHost();
        var frame = t.Scene.CreateObject("frame");
        var e = Spawn(t, e =>
        {
            e.SimulationSpace = space;
            e.Shape = EmitterShape.Point;
            e.Bursts = [new EmitterBurst { Count = 1 }];
        });
        // Set before the first frame, because the burst is emitted in that frame.
        e.CustomSpace = frame.Node;
        t.RunFrames(1);
        // Emitter and frame both still sit at the origin, so the three spaces agree until
        // something moves.
        Assert.Equal(Vector3.Zero, e.Particles[0].WorldPosition);

        // The emitter moves along X and the custom frame along Y, so the particle's position tells
        // which of them it followed. Its own speed is zero and adds nothing.
        e.Node.Position = new Vector3(5, 0, 0);
        frame.Node.Position = new Vector3(0, 3, 0);
        t.RunFrames(1);
        var expected = space switch
        {
            SimulationSpace.Local => new Vector3(5, 0, 0),
            SimulationSpace.Custom => new Vector3(0, 3, 0),
            _ => Vector3.Zero,
        };
        Assert.True(Vector3.Distance(expected, e.Particles[0].WorldPosition) < 1e-4f, $"{e.Particles[0].WorldPosition}");
    }

    [Fact]
    public void Shape_speed_gravity_and_curves_shape_each_particle()
    {
        using var t = new TestHost();
        var e = Spawn(t, e =>
        {
            e.Shape = EmitterShape.Cone;
            // With no angle and no radius the cone shrinks to a single ray along +Z, which makes
            // the random start position and direction predictable.
            e.ShapeAngle = 0;
            e.ShapeRadius = 0;
            e.StartSpeed = new Vector2(3, 3);
            e.StartLifetime = new Vector2(1, 1);
            e.StartSize = new Vector2(2, 2);
            e.StartColor = new Color(1, 0.5f, 0, 1);
            e.GravityModifier = 1;
            e.SizeOverLifetime = [new FloatKey { Time = 0, Value = 1 }, new FloatKey { Time = 1, Value = 0 }];
            e.ColorOverLifetime = [new ColorKey { Time = 0, Color = Color.White }, new ColorKey { Time = 1, Color = Color.Clear }];
            e.Bursts = [new EmitterBurst { Count = 1 }];
        });
        // Turned to face +X: the cone's +Z axis follows the emitter.
        e.Node.Rotation = Rotations.FromEuler(0, 90, 0);
        // This frame only emits, at age 0, so the half second that follows gives an age of exactly
        // 0.5, the middle of the one second lifetime.
        t.RunFrames(1);
        t.RunSeconds(0.5);
        var p = e.Particles[0];
        Assert.Equal(0.5f, p.Age, 3);
        // Simulated in the emitter's frame: velocity is local, positions come out in the world.
        Assert.Equal(3f, p.Velocity.Z, 3);
        Assert.Equal(-9.81f * 0.5f, p.Velocity.Y, 1);
        // 3 units per second for 0.5 seconds is 1.5 along the local Z axis, which the 90 degree
        // turn maps to world X.
        Assert.Equal(1.5f, p.WorldPosition.X, 2);
        // The exact fall is 0.5 × 9.81 × 0.25 = 1.23; the range leaves room for the error of
        // integrating in frame steps.
        Assert.InRange(p.WorldPosition.Y, -1.35f, -1.1f);
        Assert.Equal(1f, p.Size, 2);
        Assert.Equal(0.5f, p.Color.R, 2);
        // The colour curve multiplies the start colour: halfway from white to clear is 0.5, and
        // 0.5 × 0.5 = 0.25. Size works alike, 2 × 0.5 = 1.
        Assert.Equal(0.25f, p.Color.G, 2);
        Assert.Equal(0.5f, p.Color.A, 2);
    }

    [Theory]
    [InlineData(EmitterShape.Sphere, false)]
    [InlineData(EmitterShape.Sphere, true)]
    [InlineData(EmitterShape.Hemisphere, false)]
    [InlineData(EmitterShape.Cone, false)]
    public void Shapes_keep_particles_inside_their_bounds(EmitterShape shape, bool shell)
    {
        using var t = new TestHost();
        var e = Spawn(t, e =>
        {
            e.Shape = shape;
            e.EmitFromShell = shell;
            e.ShapeRadius = 2;
            e.ShapeAngle = 30;
            e.StartSpeed = new Vector2(1, 1);
            e.Bursts = [new EmitterBurst { Count = 200 }];
        });
        // After one frame the particles have age 0, so Position is still the point of emission and
        // the bounds can be checked directly.
        t.RunFrames(1);
        foreach (var p in e.Particles.ToArray())
        {
            var r = p.Position.Length();
            Assert.True(r <= 2.0001f, $"{p.Position}");
            if (shell && shape != EmitterShape.Cone) Assert.Equal(2f, r, 3);
            if (shape == EmitterShape.Hemisphere) Assert.True(p.Position.Z >= 0);
            if (shape == EmitterShape.Cone)
            {
                // A cone emits from its flat base disc, so only the directions spread, not the
                // starting height.
                Assert.Equal(0f, p.Position.Z);
                // The Z part of the unit velocity is the cosine of its angle to the cone's axis.
                // This needs a nonzero velocity, hence the start speed of 1.
                var angle = MathF.Acos(Vector3.Normalize(p.Velocity).Z) * Rotations.Rad2Deg;
                Assert.True(angle <= 30.01f, $"{angle}");
            }
            else if (r > 1e-3f)
            {
                // Round shapes emit straight outward, so position and velocity must be parallel.
                // Points almost at the centre are skipped, as they have no dependable direction.
                Assert.True(Vector3.Dot(Vector3.Normalize(p.Position), Vector3.Normalize(p.Velocity)) > 0.999f);
            }
        }
    }

    /// <summary>
    /// The local case uses a multiplier of 1000 so that any inherited velocity would throw the
    /// particle far away; it passes only if inheritance is ignored there.
    /// </summary>
    [Theory]
    [InlineData(SimulationSpace.World, InheritVelocityMode.Initial, 1f)]
    [InlineData(SimulationSpace.World, InheritVelocityMode.Current, 1f)]
    [InlineData(SimulationSpace.Local, InheritVelocityMode.Current, 1000f)]
    public void Inherited_velocity_acts_only_outside_the_emitters_own_frame(SimulationSpace space, InheritVelocityMode mode, float multiplier)
    {
        using var t = new TestHost();
        var e = Spawn(t, e =>
        {
            e.SimulationSpace = space;
            e.Shape = EmitterShape.Point;
            e.InheritVelocity = new InheritVelocitySettings { Enabled = true, Mode = mode, Multiplier = multiplier };
        });
        var step = 6f / 60f; // 6 units per second
        // Moves the emitter for ten frames before emitting, so its measured velocity has reached
        // 0.1 × 60 = 6 units per second by then.
        for (var i = 0; i < 10; i++)
        {
            e.Node.Position += new Vector3(step, 0, 0);
            t.RunFrames(1);
        }
        Assert.Equal(6f, e.Velocity.X, 2);
        // Rate is zero and no bursts are set, so this is the only particle and index 0 is certain
        // to be it.
        e.Emit(1);
        for (var i = 0; i < 30; i++)
        {
            e.Node.Position += new Vector3(step, 0, 0);
            t.RunFrames(1);
        }
        var p = e.Particles[0];
        // The emitter moved 3 units after the emission; a particle that inherited its motion kept up.
        Assert.Equal(e.Node.Position.X, p.WorldPosition.X, 1);
    }

    [Fact]
    public void Deactivating_stops_and_clears_and_activating_plays_again()
    {
        using var t = new TestHost();
        var root = new SceneObject("aura");
        var child = new SceneObject("glow");
        child.Node.SetParent(root.Node);
        var ce = child.AddComponent<EffectEmitter>();
        ce.RateOverTime = 60;
        var aura = t.Scene.Spawn(root);
        // Looks the emitter up in the spawned copy, because ce belongs to the template and never
        // runs.
        var e = aura.FindChild("glow")!.GetComponent<EffectEmitter>()!;
        var system = t.Scene.GetSystem<EffectSystem>();
        t.RunSeconds(0.5);
        Assert.True(e.ParticleCount > 0);

        aura.FindChild("glow")!.SetActive(false);
        // No frame has run since SetActive, so clearing and leaving the system's list must happen
        // within that call.
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
        Assert.DoesNotContain(e, system.Emitters);
        t.RunSeconds(0.5);
        Assert.Equal(0, e.ParticleCount);

        aura.FindChild("glow")!.SetActive(true);
        Assert.True(e.IsPlaying);
        t.RunSeconds(0.5);
        Assert.True(e.ParticleCount > 0);

        t.Scene.Destroy(aura);
        t.RunFrames(1);
        Assert.Empty(system.Emitters);
    }

    [Fact]
    public void A_spawned_copy_carries_the_settings_but_starts_with_no_particles()
    {
        using var t = new TestHost();
        var first = Spawn(t, e => { e.RateOverTime = 60; e.Duration = 2.5f; e.Bursts = [new EmitterBurst { Count = 7 }]; });
        t.RunSeconds(0.5);
        // Uses a running emitter as the template, with about 30 live particles that must not come
        // along.
        var copy = t.Scene.Spawn(first.Object).GetComponent<EffectEmitter>()!;
        Assert.Equal(0, copy.ParticleCount);
        Assert.Equal(2.5f, copy.Duration);
        // A shared burst list would let an edit to one emitter change the other.
        Assert.NotSame(first.Bursts, copy.Bursts);
        Assert.Equal(7, copy.Bursts[0].Count);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_another_seed_does_not()
    {
        // Each run gets its own host and copies the particles out before the host is disposed. The
        // wide ranges make speed, size, lifetime and direction depend on random draws.
        static Particle[] Run(ulong seed)
        {
            using var t = new TestHost(seed: seed);
            var e = Spawn(t, e =>
            {
                e.Shape = EmitterShape.Sphere;
                e.RateOverTime = 90;
                e.StartSpeed = new Vector2(1, 4);
                e.StartSize = new Vector2(0.1f, 0.4f);
                e.StartLifetime = new Vector2(0.5f, 2f);
            });
            t.RunSeconds(1);
            return e.Particles.ToArray();
        }

        var a = Run(7);
        Assert.Equal(a, Run(7));
        Assert.NotEqual(a, Run(8));
    }

    [Fact]
    public void Effects_do_not_draw_from_the_games_random_stream()
    {
        using var t = new TestHost(seed: 3);
        // The first number of a fresh source with the host's seed. The host's own stream must
        // still be at that position after half a second of random emission.
        var expected = new RandomSource(3).NextUInt();
        Spawn(t, e => { e.Shape = EmitterShape.Sphere; e.RateOverTime = 100; });
        t.RunSeconds(0.5);
        Assert.Equal(expected, t.Host.Services.Random.NextUInt());
    }

    [Fact]
    public void Content_check_reports_bad_settings()
    {
        var e = new SceneObject().AddComponent<EffectEmitter>();
        Assert.Empty(e.ValidateContent());
        e.StartLifetime = new Vector2(0, 1);
        e.MaxParticles = 0;
        // The keys run from time 1 back to 0, which breaks the rising order the check expects.
        e.SizeOverLifetime = [new FloatKey { Time = 1 }, new FloatKey { Time = 0 }];
        var problems = e.ValidateContent().ToList();
        Assert.Contains(problems, p => p.Contains("StartLifetime"));
        Assert.Contains(problems, p => p.Contains("MaxParticles"));
        Assert.Contains(problems, p => p.Contains("SizeOverLifetime") && p.Contains("order"));
    }
}

public class EffectContentTests
{
    [Fact]
    public void An_aura_with_a_trail_is_authored_in_content_and_runs_when_spawned()
    {
        var lib = Quorvath.Platform.Content.ContentLibrary.FromFiles(new Dictionary<string, string>
        {
            ["Effects/Aura"] = """
                name: Aura
                components:
                  EffectEmitter:
                    duration: 1.5
                    looping: false
                    startLifetime: [0.4, 0.8]
                    startSpeed: [1, 2]
                    startSize: 0.3
                    startColor: "#FFCC33"
                    shape: Sphere
                    shapeRadius: 0.6
                    rateOverTime: 40
                    bursts: [ { time: 0, count: 12 } ]
                    sizeOverLifetime: [ { time: 0, value: 1 }, { time: 1, value: 0 } ]
                    colorOverLifetime: [ { time: 0, color: "#FFFFFF" }, { time: 1, color: "#FF000000" } ]
                    simulationSpace: World
                    inheritVelocity: { enabled: true, mode: Initial, multiplier: 0.5 }
                    blend: Alpha
                children:
                  - name: Streak
                    components:
                      TrailEmitter: { lifetime: 0.3, startWidth: 0.2, startColor: "#66CCFF", maxPoints: 16 }
                """,
        });
        var template = lib.LoadObject("Effects/Aura");
        Assert.Empty(lib.Errors);
        var e = template!.GetComponent<EffectEmitter>()!;
        Assert.Equal((1.5f, false, EmitterShape.Sphere, SimulationSpace.World, EffectBlend.Alpha), (e.Duration, e.Looping, e.Shape, e.SimulationSpace, e.Blend));
        // The content gives a single number, 0.3, which fills both ends of the range.
        Assert.Equal(new Vector2(0.3f, 0.3f), e.StartSize);
        Assert.Equal(12, e.Bursts[0].Count);
        Assert.Equal(InheritVelocityMode.Initial, e.InheritVelocity.Mode);
        Assert.Empty(e.ValidateContent());

        using var t = new TestHost();
        var copy = t.Scene.Spawn(template);
        t.RunFrames(1);
        // The burst gives 12, and one frame at 40 per second adds less than one, so 14 is a loose
        // upper limit.
        Assert.InRange(copy.GetComponent<EffectEmitter>()!.ParticleCount, 12, 14);
        copy.Node.Position = new Vector3(1, 0, 0);
        t.RunFrames(1);
        // One point at the origin from the first frame and one after the root moved a unit, which
        // carries the child along.
        Assert.Equal(2, copy.FindChild("Streak")!.GetComponent<TrailEmitter>()!.PointCount);
    }
}
