/*
 * Test fixtures for the animation rig: static builders turn short calls into parameters, states,
 * transitions and a controller, and Spawn puts that controller into a scene. The spawned object
 * also carries a Listener, whose public methods are the targets that rig events name in their Call
 * text. Each handler writes to the Listener's lists, so a test runs frames and then compares the
 * lists with what it expects.
 */
using Quorvath.Platform;
using Quorvath.Platform.Animation;

namespace Quorvath.Tests.Platform.Animation;

/// <summary>Short builders for controllers written in tests, and a component that records the events it receives.</summary>
internal static class RigKit
{
    public static RigParameter P(string name, RigParameterKind kind, string @default = "") => new() { Name = name, Kind = kind, Default = @default };

    public static RigState S(string name, float length = 1f, bool loop = false, string tag = "", params RigEvent[] events) =>
        new() { Name = name, Length = length, Loop = loop, Tag = tag, Events = events.ToList() };

    /// <summary>
    /// A null exit leaves the transition without an exit time, so its conditions decide alone.
    /// Because the conditions are a params array, a test may name the argument and pass one
    /// condition or an array.
    /// </summary>
    public static RigTransition T(string from, string to, float? exit = null, float duration = 0f, params RigCondition[] when) =>
        new() { From = from, To = to, ExitTime = exit, Duration = duration, Conditions = when.ToList() };

    public static RigCondition If(string parameter, RigConditionOp op = RigConditionOp.True, float value = 0f) =>
        new() { Parameter = parameter, Op = op, Value = value };

    public static RigEvent E(float at, string call, float? number = null, string? text = null) => new() { At = at, Call = call, Number = number, Text = text };

    public static RigController Controller(RigParameter[] parameters, RigState[] states, params RigTransition[] transitions) =>
        new() { Path = "Rigs/Test", Parameters = parameters.ToList(), States = states.ToList(), Transitions = transitions.ToList() };

    /// <summary>Spawns an object carrying a rig with <paramref name="controller"/> and a <see cref="Listener"/>.</summary>
    public static (AnimationRig Rig, Listener Listener) Spawn(SceneHost scene, RigController controller)
    {
        // Both components go on the template before the spawn, so the copy enters the scene
        // complete. The returned pair comes from the copy, the object the scene runs.
        var template = new SceneObject("Figure");
        template.AddComponent<AnimationRig>().Controller = controller;
        template.AddComponent<Listener>();
        var copy = scene.Spawn(template);
        return (copy.GetComponent<AnimationRig>()!, copy.GetComponent<Listener>()!);
    }
}

/// <summary>Receives animation events and writes "name" or "name:argument", with the frame it came in.</summary>
internal sealed class Listener : Component
{
    public readonly List<string> Calls = new();
    public readonly List<(string Call, long Frame)> Framed = new();
    public Action<Listener>? OnPing { get; set; }

    /// <summary>
    /// Adds to both lists together, so the same index in Calls and Framed means the same event.
    /// </summary>
    private void Note(string call)
    {
        Calls.Add(call);
        Framed.Add((call, Clock.FrameCount));
    }

    /// <summary>
    /// The call is noted before OnPing runs, so a callback already finds its own Ping in Calls.
    /// </summary>
    public void Ping() { Note("Ping"); OnPing?.Invoke(this); }
    public void Pong() => Note("Pong");
    public void Step(float speed) => Note($"Step:{speed}");
    public void Say(string text) => Note($"Say:{text}");
    /// <summary>
    /// A null argument is noted as an empty one, "Spawn:", while a marker labelled "x" gives
    /// "Spawn:x".
    /// </summary>
    public void Spawn(Marker marker) => Note($"Spawn:{marker?.label}");
    public void SpawnObject(SceneObject template) => Note($"SpawnObject:{template?.Name}");
    public void SpawnAt(SceneNode node) => Note($"SpawnAt:{node?.Object.Name}");
    public void PlayClip(AnimationClip clip) => Note($"PlayClip:{clip?.Path}");
    /// <summary>
    /// Throws without noting anything, so Calls shows no trace of it.
    /// </summary>
    public void Boom() => throw new InvalidOperationException("boom");
}

/// <summary>A component on a template that an event passes to its handler.</summary>
internal sealed class Marker : Component
{
    public string label = "";
}
