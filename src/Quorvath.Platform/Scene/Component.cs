using System.Numerics;

namespace Quorvath.Platform;

/// <summary>Base of everything attached to a scene object. Override the hooks the engine calls.</summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Object { get; internal set; } = null!;

    public SceneNode Node => Object.Node;

    /// <summary>Disabled components receive no per-frame hooks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Object.Host?.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>True once the component or its object was destroyed.</summary>
    public bool IsDestroyed => Removed || Object.IsDestroyed;

    /// <summary>Enabled, on an object that is active in the scene.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Object.ActiveInHierarchy;

    // Lifecycle bookkeeping, owned by SceneHost.
    internal bool Created;
    internal bool Started;
    internal bool StartQueued;
    internal bool Activated;
    internal bool Removed;
    internal bool PendingRemoval;
    internal TypeHooks Hooks = null!;

    protected SceneHost Host => Object.Host ?? throw new InvalidOperationException($"'{Object.Name}' is a template, not in a scene.");
    protected GameClock Clock => Engine.Clock;

    /// <summary>Called once when the component first becomes active in a scene.</summary>
    protected virtual void OnCreate() { }
    /// <summary>Called once, before the component's first <see cref="OnFrame"/>.</summary>
    protected virtual void OnStart() { }
    protected virtual void OnFrame() { }
    protected virtual void OnLateFrame() { }
    /// <summary>Called on each fixed physics step (0.02 s of scaled time).</summary>
    protected virtual void OnPhysicsStep() { }
    protected virtual void OnActivate() { }
    protected virtual void OnDeactivate() { }
    /// <summary>A trigger volume started to overlap: either this object's trigger, or <paramref name="other"/>'s.</summary>
    protected virtual void OnVolumeEnter(Physics.Collider other) { }
    /// <summary>This object's character mover touched a collider during a move.</summary>
    protected virtual void OnMoverHit(Physics.MoverHit hit) { }
    /// <summary>The application is quitting.</summary>
    protected virtual void OnQuit() { }


    // The engine calls the hooks through these, so every assembly overrides them as plain protected members.
    internal void CallCreate() => OnCreate();
    internal void CallStart() => OnStart();
    internal void CallFrame() => OnFrame();
    internal void CallLateFrame() => OnLateFrame();
    internal void CallPhysicsStep() => OnPhysicsStep();
    internal void CallActivate() => OnActivate();
    internal void CallDeactivate() => OnDeactivate();
    internal void CallQuit() => OnQuit();
    internal void CallVolumeEnter(Physics.Collider other) => OnVolumeEnter(other);
    internal void CallMoverHit(Physics.MoverHit hit) => OnMoverHit(hit);

    /// <summary>Engine components release what they registered (colliders, emitters). Game code uses OnDeactivate.</summary>
    internal virtual void OnRemovedByEngine() { }

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => Object.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();

    public override string ToString() => $"{Object?.Name}:{GetType().Name}";
}

/// <summary>Null-and-destroyed checks for scene references, which may outlive their objects.</summary>
public static class AliveExtensions
{
    public static bool IsAlive(this Component? c) => c is not null && !c.IsDestroyed;
    public static bool IsAlive(this SceneObject? o) => o is not null && !o.IsDestroyed;
    public static bool IsAlive(this SceneNode? n) => n is not null && !n.Object.IsDestroyed;
    public static Vector3 PositionOr(this SceneNode? n, Vector3 fallback) => n.IsAlive() ? n!.Position : fallback;
}
