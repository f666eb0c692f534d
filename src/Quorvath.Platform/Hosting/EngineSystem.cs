namespace Quorvath.Platform;

/// <summary>
/// A per-scene engine subsystem (physics, animation, effects, UI, audio). Created on first use through
/// <see cref="SceneHost.GetSystem{T}"/> and called in the frame's fixed places.
/// </summary>
public abstract class EngineSystem
{
    public SceneHost Host { get; internal set; } = null!;

    /// <summary>Lower runs first within a phase.</summary>
    public virtual int Order => 0;

    /// <summary>After input is read, before the physics steps.</summary>
    protected internal virtual void FrameBegin() { }
    /// <summary>After the components' OnPhysicsStep: trigger events belong here.</summary>
    protected internal virtual void PhysicsStep(float step) { }
    /// <summary>After pending OnStarts, before OnFrame: UI input handling.</summary>
    protected internal virtual void BeforeFrame() { }
    /// <summary>After OnFrame, before OnLateFrame: animation rigs advance and fire events.</summary>
    protected internal virtual void AfterFrame() { }
    /// <summary>After OnLateFrame: particles, layout.</summary>
    protected internal virtual void AfterLateFrame() { }
    /// <summary>After destroys and scene loads.</summary>
    protected internal virtual void FrameEnd() { }
    /// <summary>A scene finished loading.</summary>
    protected internal virtual void SceneLoaded(string name) { }
}
