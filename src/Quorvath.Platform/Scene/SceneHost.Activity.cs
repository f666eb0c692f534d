namespace Quorvath.Platform;

public sealed partial class SceneHost
{
    /// <summary>Brings the object's subtree in line with its active flags and its parents'.</summary>
    internal void RefreshActivity(SceneObject obj)
    {
        if (obj.Host != this || obj.IsDestroyed) return;
        var parentActive = obj.Parent?.ActiveInHierarchy ?? true;
        SetTreeActive(obj, parentActive);
    }

    private void SetTreeActive(SceneObject o, bool parentActive)
    {
        var active = parentActive && o.ActiveSelf && !o.IsDestroyed;
        if (active != o.ActiveInHierarchy)
        {
            o.ActiveInHierarchy = active;
            // Components of this object first, then children, so a parent is ready before its children.
            var comps = o.ComponentList;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.Removed) continue;
                if (active) Activate(c); else Deactivate(c);
                // A hook may have flipped the object back; stop if so.
                if (o.ActiveInHierarchy != active) return;
            }
        }
        var children = o.Node.Children;
        var n = children.Count;
        if (n == 0) return;
        if (n == 1) { SetTreeActive(children[0].Object, o.ActiveInHierarchy); return; }
        // A child's OnCreate may move it out (an object kept across loads goes to the top), which would shift
        // its brothers under a live index and skip the next one: walk the children as they were.
        var snapshot = System.Buffers.ArrayPool<SceneNode>.Shared.Rent(n);
        try
        {
            for (var i = 0; i < n; i++) snapshot[i] = children[i];
            for (var i = 0; i < n; i++)
            {
                // One that left has had its own refresh where it went.
                if (snapshot[i].Parent == o.Node) SetTreeActive(snapshot[i].Object, o.ActiveInHierarchy);
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, n);
            System.Buffers.ArrayPool<SceneNode>.Shared.Return(snapshot);
        }
    }

    private void Activate(Component c)
    {
        if (!c.Created)
        {
            c.Created = true;
            if (c.Hooks.Create)
            {
                try { c.CallCreate(); } catch (Exception e) { Fault(c, "OnCreate", e); }
            }
            if (c.Removed || !c.Object.ActiveInHierarchy) return;
        }
        if (!c.Enabled || c.Activated) return;
        c.Activated = true;
        if (c.Hooks.Activate)
        {
            try { c.CallActivate(); } catch (Exception e) { Fault(c, "OnActivate", e); }
        }
        if (!c.Activated) return;
        if (c.Started) JoinPhases(c);
        else if (!c.StartQueued) { c.StartQueued = true; _pendingStart.Add(c); }
    }

    private void Deactivate(Component c)
    {
        if (!c.Activated) return;
        c.Activated = false;
        LeavePhases(c);
        if (c.Hooks.Deactivate)
        {
            try { c.CallDeactivate(); } catch (Exception e) { Fault(c, "OnDeactivate", e); }
        }
    }

    internal void OnComponentAdded(Component c)
    {
        if (c.Object.ActiveInHierarchy) Activate(c);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c.Removed || !c.Object.ActiveInHierarchy) return;
        if (c.Enabled) Activate(c); else Deactivate(c);
    }

    private void JoinPhases(Component c)
    {
        if (c.Hooks.Frame) _frame.Add(c);
        if (c.Hooks.LateFrame) _late.Add(c);
        if (c.Hooks.PhysicsStep) _physics.Add(c);
    }

    private void LeavePhases(Component c)
    {
        if (c.Hooks.Frame) _frame.Remove(c);
        if (c.Hooks.LateFrame) _late.Remove(c);
        if (c.Hooks.PhysicsStep) _physics.Remove(c);
    }

    /// <summary>
    /// Components of one phase in a stable order. Removal leaves a hole so a running iteration is not
    /// disturbed; holes are closed at the end of the frame.
    /// </summary>
    private sealed class PhaseList
    {
        private Component?[] _items = new Component?[64];
        private bool _holes;

        public int Count { get; private set; }

        public Component? this[int i] => _items[i];

        public void Add(Component c)
        {
            if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            _items[Count++] = c;
        }

        public void Remove(Component c)
        {
            for (var i = Count - 1; i >= 0; i--)
                if (ReferenceEquals(_items[i], c)) { _items[i] = null; _holes = true; return; }
        }

        public void Compact()
        {
            if (!_holes) return;
            var w = 0;
            for (var r = 0; r < Count; r++)
                if (_items[r] is { } c) _items[w++] = c;
            Array.Clear(_items, w, Count - w);
            Count = w;
            _holes = false;
        }
    }
}

/// <summary>Destroys objects after a delay of scaled time.</summary>
internal sealed class DelayedDestroySystem : EngineSystem
{
    private readonly List<(SceneObject Obj, float Left)> _items = new();

    public void Add(SceneObject obj, float seconds) => _items.Add((obj, seconds));

    protected internal override void AfterLateFrame()
    {
        var dt = Host.Clock.FrameDeltaTime;
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var (obj, left) = _items[i];
            left -= dt;
            if (obj.IsDestroyed) { _items.RemoveAt(i); continue; }
            if (left <= 0) { Host.Destroy(obj); _items.RemoveAt(i); }
            else _items[i] = (obj, left);
        }
    }
}
