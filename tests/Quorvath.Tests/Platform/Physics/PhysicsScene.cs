using System.Numerics;
using Quorvath.Platform;
using Quorvath.Platform.Physics;

namespace Quorvath.Tests.Platform.Physics;

/// <summary>Builders for small physics scenes: boxes, spheres, movers driven like fighters.</summary>
internal static class PhysicsScene
{
    public static BoxCollider Box(this SceneHost s, string name, Vector3 position, Vector3 size, int layer = 0, string tag = "Untagged", bool trigger = false)
    {
        var o = s.CreateObject(name);
        o.Node.Position = position;
        o.Layer = layer;
        o.Tag = tag;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    public static SphereCollider Sphere(this SceneHost s, string name, Vector3 position, float radius, int layer = 0, string tag = "Untagged", bool trigger = false)
    {
        var o = s.CreateObject(name);
        o.Node.Position = position;
        o.Layer = layer;
        o.Tag = tag;
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>A 2-unit-tall mover (radius 0.5) whose <see cref="MoverDriver"/> moves it each late frame.</summary>
    public static MoverDriver Mover(this SceneHost s, string name, Vector3 position, int layer = 0, string tag = "Untagged")
    {
        var o = s.CreateObject(name);
        o.Node.Position = position;
        o.Layer = layer;
        o.Tag = tag;
        o.AddComponent<CharacterMover>();
        return o.AddComponent<MoverDriver>();
    }
}

/// <summary>Moves its object's mover by velocity × dt every late frame, as a fighter does, and records what happened.</summary>
internal sealed class MoverDriver : Component
{
    public Vector3 velocity;
    public float gravity;
    public readonly List<MoverHit> hits = new();
    public readonly List<bool> grounded = new();
    public Action<MoverHit>? onHit;

    public CharacterMover Mover => GetComponent<CharacterMover>()!;

    protected override void OnLateFrame()
    {
        var v = velocity + new Vector3(0, gravity, 0);
        Mover.Move(v * Clock.DeltaTime);
        grounded.Add(Mover.IsGrounded);
    }

    protected override void OnMoverHit(MoverHit hit)
    {
        hits.Add(hit);
        onHit?.Invoke(hit);
    }
}

/// <summary>Records every OnVolumeEnter its object hears, as "receiver&lt;-other".</summary>
internal sealed class VolumeLog : Component
{
    public static readonly List<string> Entries = new();
    public Action<Collider>? onEnter;

    protected override void OnVolumeEnter(Collider other)
    {
        Entries.Add(Object.Name + "<-" + other.Object.Name);
        onEnter?.Invoke(other);
    }
}

/// <summary>Moves its object by a fixed velocity every frame (projectiles fly like this).</summary>
internal sealed class Flyer : Component
{
    public Vector3 velocity;
    protected override void OnLateFrame() => Node.Position += velocity * Clock.DeltaTime;
}
