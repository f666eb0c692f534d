using System.Numerics;
using Quorvath.Platform;
using Quorvath.Platform.Physics;

namespace Quorvath.Bench;

/// <summary>
/// Single mover moves (free, pressed into a standing mover, into a wall) through BenchmarkDotNet; character movers
/// in a walled arena: 1,000 Move calls per frame among 20 colliders (16 boxes, 4 movers), 1,000 ray casts, and a
/// frame of 30 drifting triggers, with allocations.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    public string Name => "physics";
    public string Description => "one mover move free, against a mover and against a wall (BenchmarkDotNet); 1,000 moves per frame among 20 colliders; 1,000 ray casts; trigger step; bytes per frame";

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

    public void Run(Report report)
    {
        // One Move of a fighter-sized mover on a floor, free, pressed against a standing mover, and against a wall.
        var contacts = Micro.Run<MoverContacts>();
        var apart = contacts[nameof(MoverContacts.Apart)].Nanoseconds / 1000;
        report.Figure("move_apart", apart, "us");
        // Touching something costs a contact and a slide more than moving free; twice the free move is the aim.
        report.Figure("move_against_a_mover", contacts[nameof(MoverContacts.AgainstMover)].Nanoseconds / 1000, "us", 2 * apart);
        report.Figure("move_against_a_wall", contacts[nameof(MoverContacts.AgainstWall)].Nanoseconds / 1000, "us", 2 * apart);
        report.Figure("move_bytes", contacts.Values.Max(c => c.Bytes), "B", 0);

        using (var host = new HeadlessHost())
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
            report.Figure("frame_1000_moves_bytes", Measure.BytesPerCall(() => scene.Tick(), 200), "B", 0);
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
            report.Figure("raycast_1000_bytes", Measure.BytesPerCall(CastRays, 100), "B", 0);
        }

        // The trigger pass: 30 drifting trigger spheres among the same boxes, whole frames.
        using (var host = new HeadlessHost())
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
            report.Figure("frame_30_triggers_bytes", Measure.BytesPerCall(() => scene.Tick(), 1000), "B", 0);
        }
    }
}

/// <summary>Single moves of a fighter-sized mover (radius 0.35, height 1.8) on a floor at fighter speed.</summary>
[BenchmarkDotNet.Attributes.MemoryDiagnoser]
public class MoverContacts
{
    private HeadlessHost _host = null!;
    private CharacterMover _free = null!, _pusher = null!, _waller = null!;
    private float _sign = 1;
    private static readonly Vector3 Step = new(6f / 60, -0.1f / 60, 0);

    [BenchmarkDotNet.Attributes.GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var s = _host.Scene;
        CharacterMover Mover(float x)
        {
            var o = s.CreateObject("Mover");
            o.Node.Position = new Vector3(x, 0.91f, 0);
            var m = o.AddComponent<CharacterMover>();
            m.Radius = 0.35f;
            m.Height = 1.8f;
            return m;
        }
        var floor = s.CreateObject("Floor");
        floor.Node.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 10);
        var wall = s.CreateObject("Wall");
        wall.Node.Position = new Vector3(40.5f, 5, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1, 10, 10);
        _free = Mover(-40);
        _pusher = Mover(0);
        Mover(0.7f);
        _waller = Mover(39.64f);
        _host.RunFrames(2);
        // Settle each into its contact.
        for (var i = 0; i < 20; i++) { AgainstMover(); AgainstWall(); Apart(); }
    }

    [BenchmarkDotNet.Attributes.GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>To and fro on the floor, touching nothing else.</summary>
    [BenchmarkDotNet.Attributes.Benchmark]
    public CollisionFlags Apart()
    {
        _sign = -_sign;
        return _free.Move(Step with { X = Step.X * _sign });
    }

    // A fight puts fighters into each other without a move (the lock to the fight's plane, teleports,
    // knock-backs), so each move starts a little inside what it presses against, as they do there.
    [BenchmarkDotNet.Attributes.Benchmark]
    public CollisionFlags AgainstMover()
    {
        _pusher.Node.Position = new Vector3(0.03f, 0.91f, 0);
        return _pusher.Move(Step);
    }

    [BenchmarkDotNet.Attributes.Benchmark]
    public CollisionFlags AgainstWall()
    {
        _waller.Node.Position = new Vector3(39.67f, 0.91f, 0);
        return _waller.Move(Step);
    }
}
