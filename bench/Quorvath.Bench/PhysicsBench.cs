using System.Numerics;
using Quorvath.Platform;
using Quorvath.Platform.Physics;

namespace Quorvath.Bench;

/// <summary>
/// Character movers in a walled arena: 1,000 Move calls per frame among 20 colliders (16 boxes, 4 movers),
/// 1,000 ray casts, and a frame of 30 drifting triggers, with allocations.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    public string Name => "physics";
    public string Description => "1,000 mover moves per frame among 20 colliders; 1,000 ray casts; trigger step; bytes per frame";

    private const int Movers = 4;
    private const int MovesPerMover = 250;

    /// <summary>Moves its mover many times per late frame along a turning path at fighter speed, with gravity.</summary>
    private sealed class Swarm : Component
    {
        public int seed;
        private CharacterMover _mover = null!;
        protected override void OnStart() => _mover = GetComponent<CharacterMover>()!;
        protected override void OnLateFrame()
        {
            var dt = Clock.DeltaTime;
            var t0 = (float)Clock.Time;
            for (var i = 0; i < MovesPerMover; i++)
            {
                var a = seed * 1.7f + t0 * 0.9f + i * 0.05f;
                var v = new Vector3(MathF.Cos(a) * 12f, MathF.Sin(a * 1.3f) * 6f - 3f, 0);
                _mover.Move(v * dt);
            }
        }
    }

    private static void Box(SceneHost s, Vector3 position, Vector3 size)
    {
        var o = s.CreateObject("Box");
        o.Node.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
    }

    private static void Arena(SceneHost s)
    {
        Box(s, new Vector3(0, -0.5f, 0), new Vector3(40, 1, 4));     // floor
        Box(s, new Vector3(0, 15.5f, 0), new Vector3(40, 1, 4));     // ceiling
        Box(s, new Vector3(-20.5f, 7.5f, 0), new Vector3(1, 16, 4)); // walls
        Box(s, new Vector3(20.5f, 7.5f, 0), new Vector3(1, 16, 4));
        for (var i = 0; i < 12; i++)                                 // platforms and pillars
        {
            var x = -16 + i * 3f;
            Box(s, new Vector3(x, 2 + (i % 4) * 3, 0), i % 2 == 0 ? new Vector3(2.5f, 0.4f, 4) : new Vector3(0.3f, 2, 4));
        }
    }

    /// <summary>Drifts its object to and fro along X (a projectile-sized trigger).</summary>
    private sealed class Drift : Component
    {
        public float phase;
        protected override void OnLateFrame() =>
            Node.Position += new Vector3(MathF.Sin((float)Clock.Time * 2f + phase) * 8f * Clock.DeltaTime, 0, 0);
    }

    private static HeadlessHost NewHost() => new(Path.Combine(Path.GetTempPath(), "quorvath-bench-" + Guid.NewGuid().ToString("N")));

    public void Run(Report report)
    {
        using (var host = NewHost())
        {
            var scene = host.Scene;
            Arena(scene);
            for (var i = 0; i < Movers; i++)
            {
                var o = scene.CreateObject("Mover" + i);
                o.Node.Position = new Vector3(-12 + i * 8, 3, 0);
                o.AddComponent<CharacterMover>();
                o.AddComponent<Swarm>().seed = i;
            }
            var world = scene.GetSystem<PhysicsWorld>();
            host.RunFrames(60);

            var frame = Measure.MicrosPerCall(() => scene.Tick(), 300, warmup: 30);
            report.Figure("frame_1000_moves_20_colliders", frame / 1000.0, "ms");
            report.Figure("move", frame / (Movers * MovesPerMover), "us");
            report.Figure("frame_1000_moves_bytes", Measure.BytesPerCall(() => scene.Tick(), 200), "B");
            report.Figure("colliders", world.Colliders.Count, "");

            var rays = 0;
            void CastRays()
            {
                for (var i = 0; i < 1000; i++)
                {
                    var a = i * 0.0063f;
                    if (PhysicsQueries.Raycast(new Vector3(0, 4, 0), new Vector3(MathF.Cos(a), MathF.Sin(a), 0), 50, out _)) rays++;
                }
            }
            report.Figure("raycast", Measure.MicrosPerCall(CastRays, 300) / 1000, "us");
            report.Figure("raycast_1000_bytes", Measure.BytesPerCall(CastRays, 100), "B");
        }

        // The trigger pass: 30 drifting trigger spheres among the same boxes, whole frames.
        using (var host = NewHost())
        {
            var scene = host.Scene;
            Arena(scene);
            for (var i = 0; i < 30; i++)
            {
                var o = scene.CreateObject("Orb" + i);
                o.Node.Position = new Vector3(-18 + i * 1.2f, 1 + i % 10, 0);
                var c = o.AddComponent<SphereCollider>();
                c.IsTrigger = true;
                c.Radius = 0.4f;
                o.AddComponent<Drift>().phase = i;
            }
            host.RunFrames(60);
            report.Figure("frame_30_triggers", Measure.MicrosPerCall(() => scene.Tick(), 2000), "us");
            report.Figure("frame_30_triggers_bytes", Measure.BytesPerCall(() => scene.Tick(), 1000), "B");
        }
    }
}
