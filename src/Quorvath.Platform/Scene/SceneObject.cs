namespace Quorvath.Platform;

/// <summary>
/// A named thing in a scene (or a template held by the content library): a node, a tag, a layer and components.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Component> ComponentList = new();
    private bool _activeSelf = true;
    private string _name;

    public SceneObject(string name = "Object")
    {
        _name = name;
        Node = new SceneNode(this);
    }

    public string Name
    {
        get => _name;
        set
        {
            _name = value ?? "";
            _nameHash = 0;
        }
    }

    // The state fingerprint hashes every object's name at each checkpoint; names seldom change, so it is kept.
    private ulong _nameHash;
    internal ulong NameHash => _nameHash != 0 ? _nameHash : _nameHash = Fnv.Mix(Fnv.Start, _name) | 1;

    /// <summary>Tag that other parts of the game look objects up by ("Player", "Enemy", "GameController" …).</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer, 0–31.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are 0 to 31.");
    }
    private int _layer;

    public SceneNode Node { get; }

    /// <summary>The scene this object lives in; null for templates.</summary>
    public SceneHost? Host { get; internal set; }

    /// <summary>Templates belong to the content library (or to code) and are only ever copied, never run.</summary>
    public bool IsTemplate => Host is null;

    /// <summary>Resource path this object (or the template it was copied from) was loaded from.</summary>
    public string? SourcePath { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    internal bool PendingDestroy;
    internal int HostIndex = -1;

    /// <summary>Kept alive across scene loads.</summary>
    public bool KeepAcrossLoads { get; internal set; }

    public IReadOnlyList<Component> Components => ComponentList;

    public SceneObject? Parent => Node.Parent?.Object;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its parents are active; always false for templates.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>Activates or deactivates the object; in a scene this runs OnCreate/OnActivate/OnDeactivate as needed.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        Host?.RefreshActivity(this);
    }

    internal void SetActiveSilently(bool active) => _activeSelf = active;

    internal void OnParentChanged()
    {
        if (Host is null) return;
        Host.OnRootChanged(this, Parent is null);
        Host.RefreshActivity(this);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.Removed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList)
            if (type.IsInstanceOfType(c) && !c.Removed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>All components of a type on this object, appended to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.Removed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>First component of a type on this object or its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsActiveForSearch) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Node.Children)
        {
            var found = child.Object.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsActiveForSearch) return;
        GetComponents(results);
        foreach (var child in Node.Children)
            child.Object.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // Templates have no hierarchy activity, so searches on them follow the active flags instead.
    private bool IsActiveForSearch => Host is null ? _activeSelf : ActiveInHierarchy;

    /// <summary>Adds a component; in a scene it is created (and activated) at once, started before its first frame.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        var info = ComponentTypeInfo.Get(type);
        if (info.SingleOnObject && GetComponent(type) is not null)
            throw new InvalidOperationException($"'{Name}' already has a {type.Name}, which can only appear once on an object.");
        var c = info.Create();
        AttachComponent(c);
        Host?.OnComponentAdded(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.Object = this;
        c.Hooks = ComponentTypeInfo.Get(c.GetType()).Hooks;
        ComponentList.Add(c);
    }

    /// <summary>Child object by name or '/'-separated path.</summary>
    public SceneObject? FindChild(string path) => Node.Find(path)?.Object;

    public bool CompareTag(string tag) => Tag == tag;

    public override string ToString() => IsTemplate ? $"{Name} (template)" : Name;

    /// <summary>Path of names from the root, for log lines.</summary>
    public string HierarchyPath
    {
        get
        {
            var p = Parent;
            return p is null ? Name : p.HierarchyPath + "/" + Name;
        }
    }
}
