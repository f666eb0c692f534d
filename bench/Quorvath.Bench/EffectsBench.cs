/*
 * Measures what a frame costs once a steady population of particles is alive. Run spawns ten still
 * local-space auras and ten circling world-space streams with trails, all built by Emitter with
 * the same rate and lifetime, and runs the host until births and deaths balance. Only then does it
 * report the live count, the time per frame and the bytes per frame, so the filling phase stays
 * out of the figures.
 */
using System.Numerics;
using Quorvath.Platform;
using Quorvath.Platform.Effects;

namespace Quorvath.Bench;

/// <summary>2,000 live particles (auras in local space, streams behind moving emitters in world space) and trails.</summary>
public sealed class EffectsBench : IBenchmark
{
    public string Name => "effects";
    public string Description => "2,000 live particles and 10 trails per frame: frame cost and allocations";

    public void Run(Report report)
    {
        using var host = new HeadlessHost(seed: 5);
        for (var i = 0; i < 10; i++)
        {
            host.Scene.Spawn(Emitter($"aura-{i}", SimulationSpace.Local, EmitterShape.Sphere, moving: false, trail: false));
            host.Scene.Spawn(Emitter($"stream-{i}", SimulationSpace.World, EmitterShape.Cone, moving: true, trail: true));
        }
        // Fill up to the steady state (rate × lifetime per emitter).
        host.RunSeconds(2);
        var system = host.Scene.GetSystem<EffectSystem>();
        report.Figure("live_particles", system.LiveParticleCount, "particles");
        report.Figure("frame", Measure.MicrosPerCall(() => host.RunFrames(1), 2000, warmup: 200), "us");
        report.Figure("alloc_per_frame", Measure.BytesPerCall(() => host.RunFrames(1), 2000), "B", 0);
    }

    private static SceneObject Emitter(string name, SimulationSpace space, EmitterShape shape, bool moving, bool trail)
    {
        var o = new SceneObject(name);
        var e = o.AddComponent<EffectEmitter>();
        e.SimulationSpace = space;
        e.Shape = shape;
        // Rate and lifetime fix the load: 100 a second, each living 1 s, is 100 per emitter and
        // 2,000 over the twenty.
        e.RateOverTime = 100;
        e.StartLifetime = new Vector2(1, 1);
        e.StartSpeed = new Vector2(0.5f, 2f);
        e.StartSize = new Vector2(0.1f, 0.3f);
        e.GravityModifier = -0.2f;
        e.Drag = 0.5f;
        e.SizeOverLifetime = [new FloatKey { Time = 0, Value = 0.5f }, new FloatKey { Time = 0.3f, Value = 1 }, new FloatKey { Time = 1, Value = 0 }];
        e.ColorOverLifetime = [new ColorKey { Time = 0, Color = Color.Yellow }, new ColorKey { Time = 1, Color = Color.Red.WithAlpha(0) }];
        if (moving) o.AddComponent<Circler>();
        if (trail) o.AddComponent<TrailEmitter>();
        return o;
    }

    /// <summary>
    /// Drives an emitter round a circle of radius 4 at height 1, at 2 radians a second, so a turn
    /// takes about 3.1 s. Without this motion the world-space stream and the trail would have
    /// nothing to stretch along.
    /// </summary>
    private sealed class Circler : Component
    {
        private float _angle;
        protected override void OnFrame()
        {
            _angle += Clock.DeltaTime * 2f;
            Node.Position = new Vector3(MathF.Cos(_angle) * 4f, 1f, MathF.Sin(_angle) * 4f);
        }
    }
}
