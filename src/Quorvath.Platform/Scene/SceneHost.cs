using System.Numerics;

namespace Quorvath.Platform;

/// <summary>
/// Runs one scene at a time: objects, their components' hooks in the frame order, spawning copies of
/// templates, destroys, scene loads and quitting.
/// </summary>
/// <remarks>
/// One frame: input → fixed physics steps (OnPhysicsStep, then trigger events) → pending OnStart →
/// OnFrame → rigs advance and fire events → OnLateFrame → end of frame (destroys, scene load).
/// Drawing happens outside, after the frame.
/// </remarks>
public sealed partial class SceneHost
{
    private const int MaxPhysicsStepsPerFrame = 8;

    private readonly List<SceneObject> _objects = new();
    private readonly List<SceneObject> _roots = new();
    private readonly PhaseList _frame = new(), _late = new(), _physics = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<SceneObject> _pendingDestroy = new();
    private readonly List<Component> _pendingRemoval = new();
    private readonly List<EngineSystem> _systems = new();
    // Phases run over this snapshot: a hook that creates a system (the first effect spawned by a trigger event)
    // replaces it instead of changing a list that is being walked.
    private EngineSystem[] _systemOrder = [];
    private readonly FaultPolicy _faults = new();
    private readonly ISceneSource? _scenes;
    private string? _pendingScene;
    private bool _quitDone;

    public SceneHost(EngineServices services, ISceneSource? scenes = null)
    {
        Services = services;
        _scenes = scenes ?? services.Content;
        Engine.Install(services);
        Engine.Host = this;
    }

    public EngineServices Services { get; }
    public GameClock Clock => Services.Clock;

    /// <summary>Name of the scene last loaded ("" before the first load).</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>The scene that was active before the current one ("" before the second load): where "back" leads.</summary>
    public string PreviousSceneName { get; private set; } = "";

    /// <summary>Raised after a scene has loaded, with its name.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Every live object, parents and children alike.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>Objects without a parent, in creation order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>The first exceptions caught at component boundaries (see <see cref="FaultPolicy"/> for the bound).</summary>
    public IReadOnlyList<EngineFault> Faults => _faults.Faults;

    /// <summary>Every exception caught so far, the ones past the list included.</summary>
    public int FaultCount => _faults.Count;

    /// <summary>Raised for each fault as it happens (the test host fails the test).</summary>
    public event Action<EngineFault>? FaultRaised;

    public bool QuitRequested => _quitDone || Services.App.QuitRequested;

    // ---- frame ------------------------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="unscaledSeconds"/> (one logic tick by default).</summary>
    public void Tick(float unscaledSeconds = GameClock.TickSeconds)
    {
        Clock.BeginFrame(unscaledSeconds);
        Services.Input.Update(Clock.FrameCount);
        foreach (var s in _systemOrder) Guard(s, nameof(EngineSystem.FrameBegin), static s => s.FrameBegin());

        Clock.PhysicsAccumulator += Clock.FrameDeltaTime;
        var steps = 0;
        while (Clock.PhysicsAccumulator >= Clock.FixedDeltaTime && Clock.FixedDeltaTime > 0)
        {
            Clock.PhysicsAccumulator -= Clock.FixedDeltaTime;
            if (++steps > MaxPhysicsStepsPerFrame) { Clock.PhysicsAccumulator = 0; break; }
            RunPhysicsStep();
        }

        RunPendingStarts();
        foreach (var s in _systemOrder) Guard(s, nameof(EngineSystem.BeforeFrame), static s => s.BeforeFrame());

        var n = _frame.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _frame[i];
            if (c is null || !c.Activated) continue;
            try { c.CallFrame(); } catch (Exception e) { Fault(c, "OnFrame", e); }
        }
        foreach (var s in _systemOrder) Guard(s, nameof(EngineSystem.AfterFrame), static s => s.AfterFrame());

        n = _late.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _late[i];
            if (c is null || !c.Activated) continue;
            try { c.CallLateFrame(); } catch (Exception e) { Fault(c, "OnLateFrame", e); }
        }
        foreach (var s in _systemOrder) Guard(s, nameof(EngineSystem.AfterLateFrame), static s => s.AfterLateFrame());

        EndOfFrame();
        foreach (var s in _systemOrder) Guard(s, nameof(EngineSystem.FrameEnd), static s => s.FrameEnd());
        if (_faults.Count > 0) _faults.ReportIfDue(Clock.FrameCount);
        if (Services.App.QuitRequested && !_quitDone) RunQuit();
    }

    private void RunPhysicsStep()
    {
        Clock.InPhysicsStep = true;
        try
        {
            var n = _physics.Count;
            for (var i = 0; i < n; i++)
            {
                var c = _physics[i];
                if (c is null || !c.Activated) continue;
                try { c.CallPhysicsStep(); } catch (Exception e) { Fault(c, "OnPhysicsStep", e); }
            }
            var step = Clock.FixedDeltaTime;
            foreach (var s in _systemOrder)
            {
                try { s.PhysicsStep(step); } catch (Exception e) { SystemFault(s, nameof(EngineSystem.PhysicsStep), e); }
            }
        }
        finally { Clock.InPhysicsStep = false; }
    }

    private void RunPendingStarts()
    {
        // Components spawned by an OnStart are started in the same pass.
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            c.StartQueued = false;
            if (c.Started || !c.Activated || c.IsDestroyed) continue;
            c.Started = true;
            if (c.Hooks.Start)
            {
                try { c.CallStart(); } catch (Exception e) { Fault(c, "OnStart", e); }
            }
            if (c.Activated) JoinPhases(c);
        }
        _pendingStart.Clear();
    }

    private void EndOfFrame()
    {
        // Destroys requested by OnDeactivate of destroyed objects are handled in the same pass.
        for (var i = 0; i < _pendingRemoval.Count; i++) RemoveComponentNow(_pendingRemoval[i]);
        _pendingRemoval.Clear();
        for (var i = 0; i < _pendingDestroy.Count; i++)
        {
            var o = _pendingDestroy[i];
            if (!o.IsDestroyed) DestroyNow(o);
        }
        _pendingDestroy.Clear();
        if (_pendingScene is { } scene)
        {
            _pendingScene = null;
            LoadSceneNow(scene);
        }
        _frame.Compact(); _late.Compact(); _physics.Compact();
    }

    // ---- systems ----------------------------------------------------------------------------------------

    /// <summary>The subsystem of type <typeparamref name="T"/>, created on first use.</summary>
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return AddSystem(new T());
    }

    // Kept apart from GetSystem so the lookup path allocates nothing.
    private T AddSystem<T>(T created) where T : EngineSystem
    {
        created.Host = this;
        var at = _systems.FindIndex(s => s.Order > created.Order);
        if (at < 0) _systems.Add(created); else _systems.Insert(at, created);
        _systemOrder = _systems.ToArray();
        return created;
    }

    public T? FindSystem<T>() where T : EngineSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    public IReadOnlyList<EngineSystem> Systems => _systems;

    // ---- scenes -----------------------------------------------------------------------------------------

    /// <summary>Loads a scene at the end of this frame. Every object not kept across loads is destroyed first.</summary>
    public void LoadScene(string name) => _pendingScene = name;

    public bool IsSceneLoadPending => _pendingScene is not null;

    /// <summary>Loads a scene at once (start-up, tools); inside a frame prefer <see cref="LoadScene"/>.</summary>
    public bool LoadSceneNow(string name)
    {
        var template = _scenes?.FindScene(name);
        if (template is null)
        {
            Log.Error($"Scene '{name}' was not found.");
            return false;
        }
        for (var i = _roots.Count - 1; i >= 0; i--)
        {
            if (i >= _roots.Count) continue;
            var r = _roots[i];
            if (!r.KeepAcrossLoads && !r.IsDestroyed) DestroyNow(r);
        }
        _pendingDestroy.Clear();
        Services.Input.ReleaseVirtual();
        PreviousSceneName = ActiveSceneName;
        ActiveSceneName = name;

        // The whole scene is copied at once so references between its root objects point at the copies.
        var copy = ObjectCloner.Clone(template);
        var newRoots = copy.Node.Children.Select(c => c.Object).ToList();
        foreach (var r in newRoots)
        {
            r.Node.DetachFromParentSilently();
            Register(r);
        }
        foreach (var r in newRoots) RefreshActivity(r);
        foreach (var s in _systemOrder) Guard(s, nameof(EngineSystem.SceneLoaded), s => s.SceneLoaded(name));
        Log.Info($"Scene loaded: {name}");
        SceneLoaded?.Invoke(name);
        return true;
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.Host != this) return;
        if (obj.Parent is not null) obj.Node.SetParent(null);
        obj.KeepAcrossLoads = true;
    }

    // ---- spawning ---------------------------------------------------------------------------------------

    /// <summary>A new empty object in the scene.</summary>
    public SceneObject CreateObject(string name, SceneNode? parent = null)
    {
        var o = new SceneObject(name);
        Register(o);
        if (parent is not null) o.Node.SetParent(parent, keepWorldTransform: false);
        RefreshActivity(o);
        return o;
    }

    /// <summary>
    /// Spawns a copy of <paramref name="original"/> (a template or a live object). The copy keeps the
    /// original's local transform and active flag; a copy spawned active is created at once.
    /// </summary>
    public SceneObject Spawn(SceneObject original, SceneNode? parent = null) => SpawnCore(original, parent, null, null, out _);

    /// <summary>Spawns a copy at a world position and rotation, optionally under a parent.</summary>
    public SceneObject Spawn(SceneObject original, Vector3 position, Quaternion rotation, SceneNode? parent = null) =>
        SpawnCore(original, parent, position, rotation, out _);

    /// <summary>Spawns a copy of the component's object and returns the copy's matching component.</summary>
    public T Spawn<T>(T original, SceneNode? parent = null) where T : Component => SpawnComponent(original, parent, null, null);

    public T Spawn<T>(T original, Vector3 position, Quaternion rotation, SceneNode? parent = null) where T : Component =>
        SpawnComponent(original, parent, position, rotation);

    /// <summary>Spawns the template at a resource path, or logs an error and returns null.</summary>
    public SceneObject? Spawn(string resourcePath, SceneNode? parent = null)
    {
        var template = Services.Content?.LoadObject(resourcePath);
        if (template is null) { Log.Error($"Spawn: no template at '{resourcePath}'."); return null; }
        return Spawn(template, parent);
    }

    private T SpawnComponent<T>(T original, SceneNode? parent, Vector3? position, Quaternion? rotation) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        // A component on its way out is not copied, so there would be no copy to hand back.
        if (original.Removed || original.PendingRemoval)
            throw new InvalidOperationException($"Cannot spawn {original.GetType().Name} of '{original.Object.Name}': it is being removed.");
        SpawnCore(original.Object, parent, position, rotation, out var map);
        // Found through the copy map, not by position: components being removed are left out of the copy.
        return map.MapReference(original)!;
    }

    private SceneObject SpawnCore(SceneObject original, SceneNode? parent, Vector3? position, Quaternion? rotation, out CloneContext map)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new InvalidOperationException($"Cannot spawn '{original.Name}': it was destroyed.");
        var copy = ObjectCloner.Clone(original, out map);
        if (original.SourcePath is null && original.IsTemplate) copy.SourcePath = null;
        Register(copy);
        if (parent is not null)
        {
            if (parent.Object.Host != this) throw new InvalidOperationException($"Parent '{parent.Object.Name}' is not in this scene.");
            copy.Node.SetParentForSpawn(parent);
        }
        if (rotation is { } r) copy.Node.Rotation = r;
        if (position is { } p) copy.Node.Position = p;
        RefreshActivity(copy);
        return copy;
    }

    private void Register(SceneObject root)
    {
        RegisterTree(root);
        if (root.Parent is null) _roots.Add(root);
    }

    /// <summary>
    /// Objects that have joined this host since it started (spawned, created or loaded with a scene): a frame
    /// that leaves it unchanged spawned nothing, which is what measurements of steady frames look for.
    /// </summary>
    public long ObjectsAdded { get; private set; }

    private void RegisterTree(SceneObject o)
    {
        ObjectsAdded++;
        o.Host = this;
        o.HostIndex = _objects.Count;
        _objects.Add(o);
        foreach (var c in o.Node.Children) RegisterTree(c.Object);
    }

    private void Unregister(SceneObject o)
    {
        var last = _objects[^1];
        _objects[o.HostIndex] = last;
        last.HostIndex = o.HostIndex;
        _objects.RemoveAt(_objects.Count - 1);
        o.HostIndex = -1;
    }

    internal void OnRootChanged(SceneObject o, bool isRoot)
    {
        if (o.Host != this || o.IsDestroyed) return;
        if (isRoot) { if (!_roots.Contains(o)) _roots.Add(o); }
        else _roots.Remove(o);
    }

    // ---- destroying -------------------------------------------------------------------------------------

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.PendingDestroy) return;
        if (obj.Host != this) { Log.Error($"Destroy: '{obj.Name}' is a template or belongs to another scene; ignored."); return; }
        MarkPending(obj);
        _pendingDestroy.Add(obj);
    }

    /// <summary>Destroys the object after <paramref name="delaySeconds"/> of scaled time.</summary>
    public void Destroy(SceneObject? obj, float delaySeconds)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (delaySeconds <= 0) { Destroy(obj); return; }
        GetSystem<DelayedDestroySystem>().Add(obj, delaySeconds);
    }

    /// <summary>Removes a component at the end of the frame.</summary>
    public void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed || component.PendingRemoval) return;
        component.PendingRemoval = true;
        _pendingRemoval.Add(component);
    }

    /// <summary>Destroys at once, inside the current phase. Only for the places that cannot wait.</summary>
    public void DestroyImmediate(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (obj.Host != this) { Log.Error($"DestroyImmediate: '{obj.Name}' is not in this scene; ignored."); return; }
        DestroyNow(obj);
    }

    private static void MarkPending(SceneObject o)
    {
        o.PendingDestroy = true;
        foreach (var c in o.Node.Children) MarkPending(c.Object);
    }

    private void DestroyNow(SceneObject obj)
    {
        // Deactivate first (OnDeactivate sees a whole object), then cut it loose.
        if (obj.ActiveInHierarchy) SetTreeActive(obj, false);
        if (obj.Parent is null) _roots.Remove(obj);
        obj.Node.DetachFromParentSilently();
        DestroyTree(obj);
    }

    private void DestroyTree(SceneObject o)
    {
        o.IsDestroyed = true;
        o.PendingDestroy = false;
        foreach (var c in o.ComponentList)
        {
            c.Removed = true;
            LeavePhases(c);
            try { c.OnRemovedByEngine(); } catch (Exception e) { Fault(c, "destroy", e); }
        }
        if (o.HostIndex >= 0) Unregister(o);
        foreach (var child in o.Node.Children) DestroyTree(child.Object);
    }

    private void RemoveComponentNow(Component c)
    {
        if (c.Removed) return;
        if (c.Activated) Deactivate(c);
        c.Removed = true;
        LeavePhases(c);
        c.Object.ComponentList.Remove(c);
        try { c.OnRemovedByEngine(); } catch (Exception e) { Fault(c, "destroy", e); }
    }

    // ---- finding ----------------------------------------------------------------------------------------

    /// <summary>First active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in _objects)
            if (o.ActiveInHierarchy && !o.PendingDestroy && o.Tag == tag) return o;
        return null;
    }

    /// <summary>Every active object with the tag, appended to <paramref name="results"/>.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        foreach (var o in _objects)
            if (o.ActiveInHierarchy && !o.PendingDestroy && o.Tag == tag) results.Add(o);
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        FindAllWithTag(tag, list);
        return list;
    }

    /// <summary>First active object with the name, or null. A path "A/B" starts from a root named A.</summary>
    public SceneObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            var slash = name.IndexOf('/');
            var rootName = name[..slash];
            foreach (var r in _roots)
                if (r.Name == rootName && r.ActiveInHierarchy)
                {
                    var found = r.Node.Find(name[(slash + 1)..])?.Object;
                    if (found is not null && found.ActiveInHierarchy) return found;
                }
            return null;
        }
        foreach (var o in _objects)
            if (o.ActiveInHierarchy && !o.PendingDestroy && o.Name == name) return o;
        return null;
    }

    /// <summary>First active, enabled component of a type anywhere in the scene.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var o in _objects)
        {
            if (!o.ActiveInHierarchy || o.PendingDestroy) continue;
            foreach (var c in o.ComponentList)
                if (c is T t && c.Enabled && !c.Removed) return t;
        }
        return null;
    }

    public void FindComponents<T>(List<T> results) where T : class
    {
        foreach (var o in _objects)
        {
            if (!o.ActiveInHierarchy || o.PendingDestroy) continue;
            foreach (var c in o.ComponentList)
                if (c is T t && c.Enabled && !c.Removed) results.Add(t);
        }
    }

    // ---- quitting ---------------------------------------------------------------------------------------

    /// <summary>Calls OnQuit on every live component once; the program exits after it.</summary>
    public void RunQuit()
    {
        if (_quitDone) return;
        _quitDone = true;
        foreach (var o in _objects.ToArray())
        foreach (var c in o.ComponentList.ToArray())
        {
            if (!c.Hooks.Quit || c.Removed || !c.Created) continue;
            try { c.CallQuit(); } catch (Exception e) { Fault(c, "OnQuit", e); }
        }
        _faults.Report();
    }

    // ---- faults -----------------------------------------------------------------------------------------

    internal void Fault(Component c, string hook, Exception e)
    {
        var fault = new EngineFault(c.Object.HierarchyPath, c.GetType().Name, hook, e);
        // Switching off calls OnDeactivate, which may fail again: that fault is counted, not acted on twice.
        if (_faults.Record(c, fault, Clock.FrameCount) && !c.Removed) c.Enabled = false;
        FaultRaised?.Invoke(fault);
    }

    // The engine's own systems are counted and logged like components, never switched off: the frame needs them.
    internal void SystemFault(EngineSystem s, string hook, Exception e)
    {
        var fault = new EngineFault("(engine)", s.GetType().Name, hook, e);
        _faults.Record(s, fault, Clock.FrameCount, canSwitchOff: false);
        FaultRaised?.Invoke(fault);
    }

    private void Guard(EngineSystem s, string hook, Action<EngineSystem> call)
    {
        try { call(s); } catch (Exception e) { SystemFault(s, hook, e); }
    }

    /// <summary>Raised by engine code that calls into game code outside the hooks (animation events, UI handlers).</summary>
    public void ReportFault(Component c, string hook, Exception e) => Fault(c, hook, e);
}
